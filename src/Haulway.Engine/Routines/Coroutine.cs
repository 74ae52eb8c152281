using System.Collections;

namespace Haulway.Engine;

/// <summary>
/// A running timed routine. It may be yielded from another routine to wait until it ends.
/// </summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    /// <summary>The component that started the routine.</summary>
    public Component Owner { get; }

    /// <summary>True once the routine ended or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Nested routines: the top is the one running.</summary>
    internal Stack<IEnumerator> Stack { get; } = new();

    internal WaitKind Wait;
    internal int EarliestFrame;
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal Coroutine? AwaitedRoutine;
    internal SceneLoadOperation? AwaitedLoad;
}

internal enum WaitKind
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    EndOfFrame,
    Until,
    While,
    Routine,
    SceneLoad,
}
