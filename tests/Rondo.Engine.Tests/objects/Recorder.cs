using Rondo.Engine;

namespace Rondo.Engine.Tests.Objects;

/// <summary>Writes every lifecycle call into a shared log as "name.Method".</summary>
internal class Recorder : Component
{
    // Set before AddComponent so that Awake, which runs inside it, is recorded too.
    internal static List<string>? NextLog;
    internal static string NextId = "?";

    public List<string>? log = NextLog;
    public string id = NextId;
    public Action<Recorder>? onAwake;
    public Action<Recorder>? onStart;
    public Action<Recorder>? onUpdate;

    private void Write(string what) => log?.Add($"{id}.{what}");

    protected override void Awake() { Write("Awake"); onAwake?.Invoke(this); }
    protected override void OnEnable() => Write("OnEnable");
    protected override void Start() { Write("Start"); onStart?.Invoke(this); }
    protected override void Update() { Write("Update"); onUpdate?.Invoke(this); }
    protected override void LateUpdate() => Write("LateUpdate");
    protected override void OnDisable() => Write("OnDisable");
    protected override void OnDestroy() => Write("OnDestroy");
}

/// <summary>A component with no per-frame work.</summary>
internal sealed class Passive : Component;
