namespace Haulway.Game.Core;

/// <summary>
/// Tells a label when one saved value of the player's progress has changed, so it reads the value only
/// then. It reports a change once right after <see cref="Start"/>, so a label shows the value it finds.
/// Main thread only.
/// </summary>
public sealed class SavedValueWatch
{
    readonly string key;
    readonly Action<string?> onChanged;
    PlayerProgress? watched;
    bool changed;

    public SavedValueWatch(string key)
    {
        this.key = key;
        onChanged = OnChanged;
    }

    /// <summary>Starts listening to the running runtime's progress.</summary>
    public void Start()
    {
        Stop();
        watched = PlayerProgress.Current;
        watched.Changed += onChanged;
        changed = true;
    }

    public void Stop()
    {
        if (watched != null)
        {
            watched.Changed -= onChanged;
            watched = null;
        }
    }

    /// <summary>True once after each change of the value (and after <see cref="Start"/>).</summary>
    public bool TakeChange()
    {
        var was = changed;
        changed = false;
        return was;
    }

    void OnChanged(string? changedKey)
    {
        if (changedKey == null || changedKey == key)
        {
            changed = true;
        }
    }
}
