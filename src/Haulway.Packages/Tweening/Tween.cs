using System.Numerics;
using Haulway.Engine;

namespace Haulway.Packages.Tweening;

/// <summary>Easing of a tween's progress.</summary>
public enum Ease
{
    Linear,
    OutQuad,
    InOutQuad,
}

/// <summary>
/// A running move of a transform towards a position over a duration of scaled game time. The move
/// ends early, silently, when its transform's object is destroyed.
/// </summary>
public sealed class Tween
{
    internal Tween(Transform target, Vector3 from, Vector3 to, float duration, bool snapping, Ease ease)
    {
        Target = target;
        From = from;
        To = to;
        Duration = duration;
        Snapping = snapping;
        Ease = ease;
    }

    public Transform Target { get; }

    public Vector3 From { get; }

    public Vector3 To { get; }

    /// <summary>Seconds of scaled game time.</summary>
    public float Duration { get; }

    /// <summary>When true, positions are rounded to whole units as the tween moves.</summary>
    public bool Snapping { get; }

    public Ease Ease { get; }

    public float Elapsed { get; internal set; }

    public bool IsComplete { get; internal set; }

    /// <summary>Called once when the move reaches its end (not when killed).</summary>
    public Action? OnComplete { get; set; }

    /// <summary>Stops the move where it is.</summary>
    public void Kill() => IsComplete = true;

    internal void Advance(float dt)
    {
        if (IsComplete)
        {
            return;
        }

        if (Target.GameObject.IsDestroyed)
        {
            IsComplete = true;
            return;
        }

        Elapsed += dt;
        var t = Duration <= 0f ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);
        var p = Vector3.Lerp(From, To, Apply(Ease, t));
        if (Snapping)
        {
            p = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        }

        Target.Position = p;
        if (t >= 1f)
        {
            IsComplete = true;
            OnComplete?.Invoke();
        }
    }

    static float Apply(Ease ease, float t) => ease switch
    {
        Ease.OutQuad => 1f - (1f - t) * (1f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
        _ => t,
    };
}
