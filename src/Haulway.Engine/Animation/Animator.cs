namespace Haulway.Engine;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object and the objects below it:
/// bool parameters drive the transitions, <see cref="Play"/> jumps to a state and restarts it. Time is
/// scaled game time; a disabled animator leaves the poses where they are.
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, bool> values = new(StringComparer.Ordinal);

    // The objects each clip's curves drive, found once per clip so that entering a state allocates
    // nothing; looked up again when one of them is missing or destroyed.
    readonly Dictionary<AnimationClip, Transform?[]> resolved = new();
    AnimatorController? controller;
    Transform?[] targets = Array.Empty<Transform?>();
    bool blending;
    float blendElapsed;
    float blendSeconds;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            values.Clear();
            resolved.Clear();
            if (value == null)
            {
                CurrentState = null;
                return;
            }

            foreach (var p in value.Parameters)
            {
                values[p.Key] = p.Value;
            }

            Enter(value.DefaultState, 0f);
        }
    }

    /// <summary>The state playing, or null without a controller.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>Seconds into the current state.</summary>
    public float StateTime { get; private set; }

    /// <summary>Raised with the state's name each time a state is entered.</summary>
    public event Action<string>? StateEntered;

    public bool GetBool(string name) => values.TryGetValue(name, out var v) && v;

    /// <summary>Sets a bool parameter; an unknown name is logged and ignored.</summary>
    public void SetBool(string name, bool value)
    {
        if (!values.ContainsKey(name))
        {
            Debug.LogWarning($"the animator on '{Name}' has no parameter '{name}'");
            return;
        }

        values[name] = value;
    }

    /// <summary>Starts a state from its beginning, now; an unknown state is logged and ignored.</summary>
    public void Play(string state)
    {
        if (controller == null || !controller.HasState(state))
        {
            Debug.LogWarning($"the animator on '{Name}' has no state '{state}'");
            return;
        }

        Enter(state, 0f);
        Sample();
    }

    public override void Update()
    {
        if (controller == null || CurrentState == null)
        {
            return;
        }

        var transitions = controller.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.To != CurrentState && (t.From == null || t.From == CurrentState) && GetBool(t.Parameter) == t.Value)
            {
                Enter(t.To, t.BlendSeconds);
                break;
            }
        }

        var dt = Time.DeltaTime;
        StateTime += dt;
        if (blending)
        {
            blendElapsed += dt;
            blending = blendElapsed < blendSeconds;
        }

        Sample();
    }

    void Enter(string state, float blend)
    {
        var clip = controller!.ClipOf(state);
        blending = blend > 0f && CurrentState != null;
        blendElapsed = 0f;
        blendSeconds = blend;

        CurrentState = state;
        StateTime = 0f;
        targets = Resolve(clip);
        StateEntered?.Invoke(state);
    }

    Transform?[] Resolve(AnimationClip clip)
    {
        if (resolved.TryGetValue(clip, out var known) && AllAlive(known))
        {
            return known;
        }

        var found = new Transform?[clip.Curves.Length];
        for (var i = 0; i < found.Length; i++)
        {
            var path = clip.Curves[i].Path;
            found[i] = path.Length == 0 ? Transform : Transform.Find(path);
        }

        resolved[clip] = found;
        return found;
    }

    static bool AllAlive(Transform?[] targets)
    {
        foreach (var t in targets)
        {
            if (t == null || t.GameObject.IsDestroyed)
            {
                return false;
            }
        }

        return true;
    }

    static float ClipTime(AnimationClip clip, float time) =>
        clip.Loop && clip.Length > 0f ? time % clip.Length : Math.Min(time, clip.Length);

    void Sample()
    {
        var clip = controller!.ClipOf(CurrentState!);
        var time = ClipTime(clip, StateTime);
        var weight = !blending ? 1f : Math.Clamp(blendElapsed / blendSeconds, 0f, 1f);
        for (var i = 0; i < clip.Curves.Length; i++)
        {
            var target = targets[i];
            if (target == null)
            {
                continue;
            }

            var pose = clip.Curves[i].Evaluate(time);
            if (weight < 1f)
            {
                // Fade from where the object is now, which is the last sampled pose of the old state.
                target.LocalPosition = System.Numerics.Vector3.Lerp(target.LocalPosition, pose.Position, weight);
                target.LocalRotation = System.Numerics.Quaternion.Slerp(target.LocalRotation, pose.Rotation, weight);
                target.LocalScale = System.Numerics.Vector3.Lerp(target.LocalScale, pose.Scale, weight);
            }
            else
            {
                target.LocalPosition = pose.Position;
                target.LocalRotation = pose.Rotation;
                target.LocalScale = pose.Scale;
            }
        }
    }
}
