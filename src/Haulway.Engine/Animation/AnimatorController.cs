namespace Haulway.Engine;

/// <summary>A move from one state to another when a bool parameter takes a value.</summary>
/// <param name="From">The state it leaves; null for any state.</param>
/// <param name="To">The state it enters.</param>
/// <param name="Parameter">The bool parameter tested.</param>
/// <param name="Value">The value that triggers the move.</param>
/// <param name="BlendSeconds">How long the old pose fades into the new one.</param>
public sealed record AnimatorTransition(string? From, string To, string Parameter, bool Value, float BlendSeconds = 0.25f);

/// <summary>
/// The states (each playing one clip), bool parameters and transitions an <see cref="Animator"/>
/// runs. Shared by every animator that uses it; an animator keeps its own parameter values.
/// </summary>
public sealed class AnimatorController
{
    readonly Dictionary<string, AnimationClip> states = new(StringComparer.Ordinal);
    readonly Dictionary<string, bool> parameters = new(StringComparer.Ordinal);
    readonly List<AnimatorTransition> transitions = new();

    public AnimatorController(string defaultState, AnimationClip defaultClip)
    {
        DefaultState = defaultState;
        AddState(defaultState, defaultClip);
    }

    public string DefaultState { get; }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>The parameters with their starting values.</summary>
    public IReadOnlyDictionary<string, bool> Parameters => parameters;

    public AnimatorController AddState(string name, AnimationClip clip)
    {
        states[name] = clip;
        return this;
    }

    public AnimatorController AddBool(string name, bool initial = false)
    {
        parameters[name] = initial;
        return this;
    }

    public AnimatorController AddTransition(AnimatorTransition transition)
    {
        if (!states.ContainsKey(transition.To) || transition.From != null && !states.ContainsKey(transition.From))
        {
            throw new ArgumentException($"a transition names a state the controller lacks: {transition}");
        }

        if (!parameters.ContainsKey(transition.Parameter))
        {
            throw new ArgumentException($"a transition tests the unknown parameter '{transition.Parameter}'");
        }

        transitions.Add(transition);
        return this;
    }

    public bool HasState(string name) => states.ContainsKey(name);

    public AnimationClip ClipOf(string state) => states[state];
}
