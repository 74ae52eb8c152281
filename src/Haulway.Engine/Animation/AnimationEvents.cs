namespace Haulway.Engine;

/// <summary>
/// Calls bound to moments of the states an <see cref="Animator"/> on the same object plays: a call bound
/// to state S at time t runs once each time S's clip passes t (every lap of a looping clip), in the
/// late update of the frame it passes it. Scene data uses it to tie game operations to a point of an
/// animation (a spring pad launches what stands on it at the moment it releases). A state that is
/// restarted before it reaches t never runs the call; a call bound to time 0 runs in the frame the
/// state is entered. Time is the animator's, so it follows scaled game time. Main thread only.
/// </summary>
public sealed class AnimationEvents : Component
{
    readonly List<Binding> bindings = new();
    readonly Action<string> onEntered;
    Animator? animator;
    string? lastState;
    float lastTime;
    bool entered;

    public AnimationEvents() => onEntered = _ => entered = true;

    readonly record struct Binding(string State, float Time, Action Call);

    /// <summary>Number of calls bound.</summary>
    public int Count => bindings.Count;

    /// <summary>
    /// Binds <paramref name="call"/> to <paramref name="seconds"/> into state <paramref name="state"/>
    /// (0 or more; a time past the clip's end is never reached by a clip that does not loop).
    /// </summary>
    public void Bind(string state, float seconds, Action call)
    {
        ArgumentException.ThrowIfNullOrEmpty(state);
        ArgumentNullException.ThrowIfNull(call);
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"an animation event on '{state}' needs a time of 0 or more seconds");
        }

        bindings.Add(new Binding(state, seconds, call));
    }

    /// <summary>Removes every call bound to <paramref name="state"/>.</summary>
    public void Unbind(string state) => bindings.RemoveAll(b => b.State == state);

    public override void OnEnable() => Attach();

    public override void OnDisable() => Detach();

    public override void OnDestroy() => Detach();

    // Late in the frame, after the animator's own update and after any routine that restarted a state.
    public override void LateUpdate()
    {
        if (animator == null || animator.IsDestroyed)
        {
            Detach();
            if (!Attach())
            {
                return;
            }
        }

        var state = animator!.CurrentState;
        if (state == null || animator.Controller == null)
        {
            lastState = null;
            return;
        }

        if (entered || state != lastState)
        {
            // A fresh entry: everything from the clip's start onwards is still to come.
            entered = false;
            lastState = state;
            lastTime = -1f;
        }

        var now = animator.StateTime;
        if (now < lastTime)
        {
            lastTime = -1f;
        }

        if (!animator.IsActiveAndEnabled || now == lastTime)
        {
            return;
        }

        var clip = animator.Controller.ClipOf(state);
        for (var i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (b.State != state)
            {
                continue;
            }

            var times = Crossings(b.Time, lastTime, now, clip.Length, clip.Loop);
            for (var k = 0; k < times; k++)
            {
                try
                {
                    b.Call();
                }
                catch (Exception e)
                {
                    Debug.LogError($"an animation event of '{state}' at {b.Time} s on '{Name}' failed: {e}");
                }
            }
        }

        lastTime = now;
    }

    /// <summary>
    /// How many times the clip moment <paramref name="at"/> of a clip <paramref name="length"/> seconds
    /// long lies in the state time span (<paramref name="from"/>, <paramref name="to"/>]: once at most for
    /// a clip that does not loop (and never past its end), once per lap for a looping one.
    /// </summary>
    internal static int Crossings(float at, float from, float to, float length, bool loop)
    {
        if (at > length)
        {
            return 0;
        }

        if (!loop || length <= 0f)
        {
            return at > from && at <= to ? 1 : 0;
        }

        var lap = length;

        // Moments at + k * lap for k = 0, 1, ...; count those inside the span.
        var first = from < at ? 0 : (int)MathF.Floor((from - at) / lap) + 1;
        var count = 0;
        for (var k = first; at + (k * lap) <= to; k++)
        {
            if (at + (k * lap) > from)
            {
                count++;
            }
        }

        return count;
    }

    bool Attach()
    {
        if (animator != null)
        {
            return true;
        }

        animator = GetComponent<Animator>();
        if (animator == null)
        {
            return false;
        }

        // Only moments still ahead count: a state already under way when the events attach is not replayed.
        animator.StateEntered += onEntered;
        entered = false;
        lastState = animator.CurrentState;
        lastTime = animator.StateTime;
        return true;
    }

    void Detach()
    {
        if (animator != null)
        {
            animator.StateEntered -= onEntered;
            animator = null;
        }
    }
}
