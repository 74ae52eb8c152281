using Haulway.Engine;

namespace Haulway.Packages.Timeline;

/// <summary>
/// Plays a <see cref="TimelineAsset"/> on its object: it starts from the beginning each time the
/// object is shown (when <see cref="PlayOnEnable"/>), advances in scaled game time and holds the last
/// pose at the end.
/// </summary>
public sealed class PlayableDirector : Component
{
    Transform?[] targets = Array.Empty<Transform?>();

    public TimelineAsset? Asset;

    /// <summary>Start playing whenever the object becomes enabled.</summary>
    public bool PlayOnEnable = true;

    /// <summary>Seconds into the timeline.</summary>
    public float CurrentTime { get; private set; }

    public bool IsPlaying { get; private set; }

    public override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    /// <summary>Plays from the start.</summary>
    public void Play()
    {
        if (Asset == null)
        {
            return;
        }

        targets = new Transform?[Asset.Tracks.Length];
        for (var i = 0; i < targets.Length; i++)
        {
            var name = Asset.Tracks[i].Path;
            targets[i] = name.Length == 0 ? Transform : Transform.Find(name);
            if (targets[i] == null)
            {
                Debug.LogWarning($"the cutscene on '{GameObject.Name}' has no object '{name}' to move");
            }
        }

        CurrentTime = 0f;
        IsPlaying = true;
        Evaluate();
    }

    public void Stop() => IsPlaying = false;

    public override void Update()
    {
        if (!IsPlaying || Asset == null)
        {
            return;
        }

        CurrentTime = Math.Min(CurrentTime + Time.DeltaTime, Asset.Duration);
        Evaluate();
        if (CurrentTime >= Asset.Duration)
        {
            IsPlaying = false;
        }
    }

    void Evaluate()
    {
        var tracks = Asset!.Tracks;
        for (var i = 0; i < tracks.Length; i++)
        {
            var target = targets[i];
            if (target == null || target.GameObject.IsDestroyed)
            {
                continue;
            }

            var pose = tracks[i].Evaluate(CurrentTime);
            target.LocalPosition = pose.Position;
            target.LocalRotation = pose.Rotation;
        }
    }
}
