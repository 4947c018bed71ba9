using Engine;

namespace Corvid.Utils;

/// <summary>Draws elements at random without repeating one until every element of the pass has been drawn.</summary>
public sealed class ExclusiveRandom<T>
{
    public readonly List<T> originalArray = new();
    public readonly List<T> elements = new();

    public ExclusiveRandom() { }

    public ExclusiveRandom(T[] array) => AddRange(array);

    public ExclusiveRandom(IEnumerable<T> collection) => AddRange(collection);

    public void AddElement(T element)
    {
        originalArray.Add(element);
        elements.Add(element);
    }

    public void AddRange(IEnumerable<T> collection)
    {
        foreach (var item in collection) AddElement(item);
    }

    public void RemoveRange(IEnumerable<T> collection)
    {
        foreach (var item in collection)
        {
            originalArray.Remove(item);
            elements.Remove(item);
        }
    }

    public void Clear()
    {
        originalArray.Clear();
        elements.Clear();
    }

    /// <summary>Starts a new pass.</summary>
    public void Reset()
    {
        elements.Clear();
        elements.AddRange(originalArray);
    }

    public bool HasNext() => elements.Count > 0;

    /// <summary>A random element not yet drawn in this pass; a new pass begins when all have been drawn.</summary>
    public T GetNext()
    {
        if (elements.Count == 0) Reset();
        if (elements.Count == 0) throw new InvalidOperationException("ExclusiveRandom has no elements to draw");
        int index = Rand.Range(0, elements.Count);
        var element = elements[index];
        elements.RemoveAt(index);
        return element;
    }
}
