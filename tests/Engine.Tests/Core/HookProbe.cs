/*
 * Gives the tests components whose behaviour can be read off afterwards. The probe passes its
 * lifecycle hooks through one helper into a list that the test supplies, so probes sharing a list
 * also show their order relative to each other. A counting routine body and a holder of references
 * and plain values serve beside it.
 */
using System.Collections;

namespace Engine.Tests.Core;

/// <summary>Records every hook it receives into a shared log as "name:Hook".</summary>
public class HookProbe : Component
{
    public List<string> log = null!;
    public string tagName = "";

    /// <summary>
    /// With no log set, the null-conditional call skips its argument too, so no string is built and
    /// the hook allocates nothing.
    /// </summary>
    void Add(string hook) => log?.Add($"{tagName}:{hook}");

    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() => Add("Start");
    protected internal override void Update() => Add("Update");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
}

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

    [Serializable]
    public class Record
    {
        public Transform? target;
        public int number;
    }
}
