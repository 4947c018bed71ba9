using System.Collections;

namespace Engine.Tests.Core;

/// <summary>Counts the frames a routine of it has stepped.</summary>
public class Counter : Component
{
    public int steps;
    public IEnumerator Count()
    {
        while (true)
        {
            steps++;
            yield return null;
        }
    }
}
