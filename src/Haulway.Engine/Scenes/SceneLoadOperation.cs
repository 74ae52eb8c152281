namespace Haulway.Engine;

/// <summary>
/// A scene loading in the background. <see cref="Progress"/> reaches 0.9 when the scene is ready and
/// stays there while <see cref="AllowSceneActivation"/> is false; once allowed, the scene replaces the
/// active one at the start of the next frame and progress becomes 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        SceneName = name;
    }

    public int BuildIndex { get; }

    public string SceneName { get; }

    /// <summary>0 to 1; 0.9 means loaded and waiting for activation.</summary>
    public float Progress { get; internal set; }

    /// <summary>When false, the loaded scene waits before it replaces the active one.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>When the load was asked for, in unscaled seconds since the start.</summary>
    internal double QueuedAt { get; init; }

    /// <summary>True once the scene is active.</summary>
    public bool IsDone { get; internal set; }
}
