using System.Numerics;
using Haulway.Engine;

namespace Haulway.Packages.Tweening;

/// <summary>Starts tweens. They advance every frame in scaled game time, on the main thread.</summary>
public static class Tweens
{
    /// <summary>Moves <paramref name="target"/> from where it is now to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween Move(Transform target, Vector3 to, float duration, bool snapping = false, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tween = new Tween(target, target.Position, to, duration, snapping, ease);
        TweenRunner.Get().Add(tween);
        return tween;
    }

    /// <summary>Number of tweens still running.</summary>
    public static int ActiveCount => TweenRunner.TryGet()?.Count ?? 0;
}

/// <summary>The kept object that advances every running tween once per frame.</summary>
internal sealed class TweenRunner : Component
{
    readonly List<Tween> tweens = new();
    readonly List<Tween> added = new();

    public int Count => tweens.Count + added.Count;

    static TweenRunner? current;

    public static TweenRunner? TryGet() => IsAlive(current) ? current : null;

    public static TweenRunner Get()
    {
        if (!IsAlive(current))
        {
            var o = new GameObject("[Tweens]");
            DontDestroyOnLoad(o);
            current = o.AddComponent<TweenRunner>();
        }

        return current!;
    }

    public void Add(Tween tween) => added.Add(tween);

    public override void Update()
    {
        // Tweens started during this pass (from a completion callback) begin next frame.
        tweens.AddRange(added);
        added.Clear();
        var dt = Time.DeltaTime;
        for (var i = 0; i < tweens.Count; i++)
        {
            try
            {
                tweens[i].Advance(dt);
            }
            catch (Exception e)
            {
                tweens[i].IsComplete = true;
                Debug.LogError($"a tween of '{tweens[i].Target.GameObject.Name}' failed: {e}");
            }
        }

        tweens.RemoveAll(static t => t.IsComplete);
    }
}
