using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Haulway.Engine;

/// <summary>
/// A piece of behaviour on a scene object. The engine calls, on the main thread:
/// <list type="bullet">
/// <item><see cref="Awake"/> once, when its object is first active in the hierarchy;</item>
/// <item><see cref="OnEnable"/> each time it becomes enabled and active, <see cref="OnDisable"/> each time it stops being so;</item>
/// <item><see cref="Start"/> once, before its first <see cref="Update"/>, only while enabled;</item>
/// <item><see cref="FixedUpdate"/> every physics step, <see cref="Update"/> and <see cref="LateUpdate"/> every frame, <see cref="OnGUI"/> in the immediate-mode GUI pass, while enabled;</item>
/// <item><see cref="OnTriggerEnter"/> / <see cref="OnTriggerExit"/> when a collider enters or leaves a trigger volume of its object or rigid body;</item>
/// <item><see cref="OnDestroy"/> once, when it or its object is destroyed, if it was ever created.</item>
/// </list>
/// A callback that throws is logged and the frame goes on.
/// </summary>
[DynamicallyAccessedMembers(ReflectedMembers)]
public abstract class Component : EngineObject
{
    /// <summary>
    /// The members of every component type the engine finds by name at run time: the frame callbacks it
    /// overrides, the operations scene data and delayed calls name, the fields a copy's references are
    /// remapped in. The annotation keeps them in a trimmed build.
    /// </summary>
    internal const DynamicallyAccessedMemberTypes ReflectedMembers =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods |
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    GameObject? gameObject;
    bool enabled = true;

    // Engine state, reset when a component is copied.
    internal bool Awoken;
    internal bool EnabledState;
    internal bool Started;
    internal bool StartQueued;
    internal int[] ListSlots = NewSlots();
    internal CallbackMask Callbacks;

    /// <summary>The object this component is on.</summary>
    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    /// <summary>Whether the component wants its callbacks. Changing it calls <see cref="OnEnable"/> or <see cref="OnDisable"/> when the object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (gameObject != null && Awoken && !IsDestroyed)
            {
                Runtime.Require().RefreshEnabledState(this);
            }
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => EnabledState;

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public virtual void Awake() { }

    public virtual void OnEnable() { }

    public virtual void Start() { }

    public virtual void FixedUpdate() { }

    public virtual void Update() { }

    public virtual void LateUpdate() { }

    public virtual void OnGUI() { }

    public virtual void OnDisable() { }

    public virtual void OnDestroy() { }

    /// <summary>Another collider entered a trigger volume of this object, or this object's collider entered one.</summary>
    public virtual void OnTriggerEnter(Collider other) { }

    public virtual void OnTriggerExit(Collider other) { }

    /// <summary>
    /// Starts a timed routine; its first step runs now. The routine stops when it ends, when it is
    /// stopped, or when this object is deactivated or destroyed. Starting one on an inactive object is
    /// an error.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || gameObject == null || !gameObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"cannot start a routine on {GetType().Name} of '{gameObject?.Name}': the object is inactive or destroyed");
        }

        return Runtime.Require().Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null)
        {
            Runtime.Require().Routines.Stop(routine);
        }
    }

    public void StopAllCoroutines() => Runtime.Require().Routines.StopAll(this);

    /// <summary>Calls the parameterless operation <paramref name="methodName"/> after <paramref name="delaySeconds"/> of scaled game time.</summary>
    public void Invoke(string methodName, float delaySeconds) => Runtime.Require().DelayedCalls.Schedule(this, methodName, delaySeconds, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delaySeconds"/>, then every <paramref name="repeatSeconds"/>.</summary>
    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds)
    {
        if (!(repeatSeconds > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(repeatSeconds), repeatSeconds, "the repeat interval must be above 0");
        }

        Runtime.Require().DelayedCalls.Schedule(this, methodName, delaySeconds, repeatSeconds);
    }

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => Runtime.Require().DelayedCalls.Cancel(this, null);

    /// <summary>Cancels the pending delayed calls of one operation.</summary>
    public void CancelInvoke(string methodName) => Runtime.Require().DelayedCalls.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Runtime.Require().DelayedCalls.IsPending(this, methodName);

    public bool IsInvoking() => Runtime.Require().DelayedCalls.IsPending(this, null);

    internal void Attach(GameObject owner)
    {
        if (gameObject != null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already on '{gameObject.Name}'");
        }

        gameObject = owner;
        Callbacks = CallbackMasks.For(GetType());
    }

    /// <summary>A shallow copy with fresh engine state, not yet on any object.</summary>
    internal Component CloneDetached()
    {
        var copy = (Component)MemberwiseClone();
        copy.gameObject = null;
        copy.Awoken = false;
        copy.EnabledState = false;
        copy.Started = false;
        copy.StartQueued = false;
        copy.IsDestroyed = false;
        copy.IsDestroyPending = false;
        copy.ListSlots = NewSlots();
        return copy;
    }

    static int[] NewSlots() => new[] { -1, -1, -1, -1 };
}
