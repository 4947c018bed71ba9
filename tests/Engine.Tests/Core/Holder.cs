namespace Engine.Tests.Core;

/// <summary>Fields of every kind a template copy remaps or shares.</summary>
public class Holder : Component
{
    public GameObject? inner;
    public Transform? innerTransform;
    public Counter? innerComponent;
    public Holder? self;
    public List<Transform> list = new();
    public Transform[] array = Array.Empty<Transform>();
    public Engine.Rendering.Material? sharedAsset;
    public Record record = new();
    public float[] numbers = Array.Empty<float>();
    public List<List<Transform>> nested = new();
    public Pair copiedPair;
    public PlainPair plainPair;

    [Serializable]
    public class Record
    {
        public Transform? target;
        public int number;
    }

    [Copied]
    public struct Pair
    {
        public Transform? target;
        public int number;
    }

    /// <summary>Not marked: copied as a value, its reference shared.</summary>
    public struct PlainPair
    {
        public Transform? target;
    }
}
