using Haulway.Engine;

namespace Haulway.Engine.Tests.Fixtures;

/// <summary>A shared list of "object.Callback" entries that recording components write to.</summary>
public sealed class CallbackLog
{
    readonly List<string> entries = new();

    public IReadOnlyList<string> Entries => entries;

    public void Add(string entry) => entries.Add(entry);

    public void Clear() => entries.Clear();

    /// <summary>The entries since the last <see cref="Clear"/>, then clears.</summary>
    public string[] Take()
    {
        var result = entries.ToArray();
        entries.Clear();
        return result;
    }
}

/// <summary>Records every lifecycle callback it receives as "objectName.Callback".</summary>
public class Recorder : Component
{
    public CallbackLog? Log;

    /// <summary>Runs inside <see cref="Update"/>, once, then clears itself.</summary>
    public Action<Recorder>? OnNextUpdate;

    string Who => IsDestroyed ? "?" : GameObject.Name;

    protected void Record(string callback) => Log?.Add($"{Who}.{callback}");

    public override void Awake() => Record("Awake");
    public override void OnEnable() => Record("OnEnable");
    public override void Start() => Record("Start");
    public override void Update()
    {
        Record("Update");
        var action = OnNextUpdate;
        OnNextUpdate = null;
        action?.Invoke(this);
    }

    public override void LateUpdate() => Record("LateUpdate");
    public override void OnDisable() => Record("OnDisable");
    public override void OnDestroy() => Record("OnDestroy");
}

/// <summary>A <see cref="Recorder"/> that also records its physics steps.</summary>
public sealed class PhysicsRecorder : Recorder
{
    public override void FixedUpdate() => Record("FixedUpdate");
}

/// <summary>Records only the created / enabled / disabled / destroyed callbacks, for order tests that don't need frames.</summary>
public sealed class StateRecorder : Component
{
    public CallbackLog? Log;

    string Who => GameObject.Name;

    public override void Awake() => Log?.Add($"{Who}.Awake");
    public override void OnEnable() => Log?.Add($"{Who}.OnEnable");
    public override void Start() => Log?.Add($"{Who}.Start");
    public override void OnDisable() => Log?.Add($"{Who}.OnDisable");
    public override void OnDestroy() => Log?.Add($"{Who}.OnDestroy");
}

public static class Build
{
    /// <summary>Creates an object with a <see cref="StateRecorder"/> writing to <paramref name="log"/>, inside one construction scope.</summary>
    public static GameObject Recorded(CallbackLog log, string name, Transform? parent = null, bool active = true)
    {
        using (Runtime.Current!.BeginConstruction())
        {
            var o = new GameObject(name, parent);
            o.SetActive(active);
            o.AddComponent<StateRecorder>().Log = log;
            return o;
        }
    }
}
