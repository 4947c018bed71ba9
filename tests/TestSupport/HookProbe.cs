using Engine;

namespace TestSupport;

/// <summary>Records every lifecycle hook it receives into a shared log as "name:Hook".</summary>
public class HookProbe : Component
{
    public List<string> log = null!;
    public string tagName = "";

    void Add(string hook) => log?.Add($"{tagName}:{hook}");

    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void Update() => Add("Update");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}
