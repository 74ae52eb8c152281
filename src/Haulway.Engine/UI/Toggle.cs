namespace Haulway.Engine.UI;

/// <summary>
/// An on/off switch. A click (or Enter while selected) flips it while it is interactable; its mark
/// (<see cref="Graphic"/>) shows while it is on. In a <see cref="ToggleGroup"/> at most one toggle is
/// on, and unless the group allows none, the one that is on cannot be switched off (switching another
/// on does that). Every change runs <see cref="OnValueChanged"/> with the new state.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    UIEvent<bool> onValueChanged = new();
    ToggleGroup? group;
    Graphic? mark;
    bool isOn = true;

    public UIEvent<bool> OnValueChanged
    {
        get
        {
            if (onValueChanged.Owner == null)
            {
                onValueChanged.Owner = this;
            }
            else if (!ReferenceEquals(onValueChanged.Owner, this))
            {
                onValueChanged = onValueChanged.CopyFor(this);
            }

            return onValueChanged;
        }
    }

    /// <summary>The mark shown while the toggle is on.</summary>
    public Graphic? Graphic
    {
        get => mark;
        set
        {
            mark = value;
            ShowMark();
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>Changes the state without running the change actions.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>The group this toggle belongs to; setting it joins the group (and, if this toggle is on, switches the group's other toggles off).</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (ReferenceEquals(group, value))
            {
                return;
            }

            group?.Unregister(this);
            group = value;
            if (value != null)
            {
                value.Register(this);
                if (isOn)
                {
                    value.NotifyToggleOn(this, true);
                }
            }
        }
    }

    internal void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }

        if (group != null && !group.IsDestroyed)
        {
            if (value)
            {
                isOn = true;
                group.NotifyToggleOn(this, notify);
            }
            else if (!group.AllowSwitchOff && !group.AnyOtherOn(this))
            {
                // The last toggle on in a group that must keep one stays on.
                return;
            }
            else
            {
                isOn = false;
            }
        }
        else
        {
            isOn = value;
        }

        ShowMark();
        if (notify)
        {
            OnValueChanged.Invoke(isOn);
        }
    }

    void ShowMark()
    {
        if (mark != null)
        {
            mark.CrossFadeAlpha = isOn ? 1f : 0f;
        }
    }

    void Flip()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            IsOn = !isOn;
        }
    }

    public void OnPointerClick(PointerEventData eventData) => Flip();

    public void OnSubmit() => Flip();

    public override void Awake()
    {
        base.Awake();
        ShowMark();
    }

    public override void OnDestroy()
    {
        group?.Unregister(this);
    }
}

/// <summary>
/// Keeps at most one of its toggles on. When <see cref="AllowSwitchOff"/> is false (the default) one
/// toggle is always on once the group starts: the first toggle if none was, the first of those on if
/// several were.
/// </summary>
public sealed class ToggleGroup : Component
{
    readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    /// <summary>The toggles of the group, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t))
        {
            toggles.Add(t);
        }
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    /// <summary>Switches every other toggle of the group off (their change actions run when <paramref name="notify"/>).</summary>
    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            var t = toggles[i];
            if (!ReferenceEquals(t, on) && t.IsOn)
            {
                t.Set(false, notify);
            }
        }
    }

    internal bool AnyOtherOn(Toggle except)
    {
        foreach (var t in toggles)
        {
            if (!ReferenceEquals(t, except) && t.IsOn)
            {
                return true;
            }
        }

        return false;
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in toggles)
        {
            if (t.IsOn)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? GetFirstActiveToggle()
    {
        foreach (var t in toggles)
        {
            if (t.IsOn)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Switches every toggle off, even when the group must keep one on.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        var keep = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            foreach (var t in toggles.ToArray())
            {
                t.Set(false, notify);
            }
        }
        finally
        {
            AllowSwitchOff = keep;
        }
    }

    /// <summary>Puts the group in a valid state: one toggle on unless none is allowed, never more than one.</summary>
    public void EnsureValidState()
    {
        if (!AllowSwitchOff && toggles.Count > 0 && !AnyTogglesOn())
        {
            toggles[0].IsOn = true;
        }

        var first = GetFirstActiveToggle();
        if (first != null)
        {
            NotifyToggleOn(first, true);
        }
    }

    public override void Start() => EnsureValidState();
}
