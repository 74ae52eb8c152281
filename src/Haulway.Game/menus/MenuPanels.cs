using Haulway.Engine;
using Haulway.Engine.UI;

namespace Haulway.Game.Menus;

/// <summary>
/// Switches the menu's panels, one at a time, and makes them work from the keyboard and a gamepad:
/// Escape or the gamepad's B goes back a panel (from the main panel to the exit question), and the
/// first arrow, d-pad or Tab press puts the focus on the panel's first control, from where the arrows
/// move it and Enter or A activates it. A panel opened from the keyboard gets the focus at once. Each
/// switch replays the curtain fade. Nothing navigates while the loading panel is up.
/// </summary>
public sealed class MenuPanels : Component
{
    /// <summary>The panels, one shown at a time; index 0 is the one shown first.</summary>
    public GameObject[] panels = Array.Empty<GameObject>();

    /// <summary>For each panel, the panel that Escape or B goes back to (-1: none).</summary>
    public int[] backTo = Array.Empty<int>();

    /// <summary>For each panel, the control that takes the focus first (null: its first usable control).</summary>
    public Selectable?[] firstControl = Array.Empty<Selectable?>();

    /// <summary>While shown, the panels do not switch by key.</summary>
    public GameObject? loadingPanel;

    /// <summary>A fader shown again on every switch, so panels change behind a short fade.</summary>
    public GameObject? curtain;

    /// <summary>Played when going back.</summary>
    public AudioSource? backSound;

    static readonly List<Selectable> Scratch = new();

    // Whether, at the end of the last frame, a dropdown list was open or a text field had the typing:
    // their Escape belongs to them (it was handled before this frame's update).
    bool controlOwnedEscape;
    bool stickWasCentred = true;

    /// <summary>The panel on show (the first active one), or -1.</summary>
    public int Current
    {
        get
        {
            for (var i = 0; i < panels.Length; i++)
            {
                if (panels[i] != null && panels[i].ActiveSelf)
                {
                    return i;
                }
            }

            return -1;
        }
    }

    public override void Start()
    {
        if (Current < 0 && panels.Length > 0)
        {
            Show(0);
        }
    }

    /// <summary>Shows panel <paramref name="index"/> and hides the others.</summary>
    public void Show(int index)
    {
        if (index < 0 || index >= panels.Length || panels[index] == null)
        {
            return;
        }

        var byKeys = EventSystem.Current.IsNavigating;
        for (var i = 0; i < panels.Length; i++)
        {
            if (i != index)
            {
                panels[i]?.SetActive(false);
            }
        }

        panels[index].SetActive(true);
        if (curtain != null)
        {
            curtain.SetActive(false);
            curtain.SetActive(true);
        }

        if (byKeys)
        {
            Focus(index);
        }
        else
        {
            EventSystem.Current.SetSelectedGameObject(null);
        }
    }

    /// <summary>Shows <paramref name="panel"/> if it is one of the panels.</summary>
    public void Show(GameObject panel) => Show(Array.IndexOf(panels, panel));

    /// <summary>Goes back from the panel on show, if it has somewhere to go back to.</summary>
    public void Back()
    {
        var current = Current;
        if (current < 0 || current >= backTo.Length || backTo[current] < 0)
        {
            return;
        }

        backSound?.Play();
        Show(backTo[current]);
    }

    public override void Update()
    {
        if (loadingPanel != null && loadingPanel.ActiveInHierarchy)
        {
            return;
        }

        if ((Input.GetKeyDown(KeyCode.Escape) || Input.GetGamepadButtonDown(GamepadButton.East)) && !controlOwnedEscape)
        {
            var wasNavigating = EventSystem.Current.IsNavigating;
            Back();
            if (wasNavigating || Input.GetGamepadButtonDown(GamepadButton.East))
            {
                Focus(Current);
            }

            return;
        }

        var stick = Input.GetGamepadAxis(GamepadAxis.LeftX);
        var stickY = Input.GetGamepadAxis(GamepadAxis.LeftY);
        var centred = MathF.Abs(stick) < 0.5f && MathF.Abs(stickY) < 0.5f;
        var stickMoved = stickWasCentred && !centred;
        stickWasCentred = centred;

        var move = Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.LeftArrow)
            || Input.GetKeyDown(KeyCode.RightArrow) || Input.GetGamepadButtonDown(GamepadButton.DpadUp)
            || Input.GetGamepadButtonDown(GamepadButton.DpadDown) || Input.GetGamepadButtonDown(GamepadButton.DpadLeft)
            || Input.GetGamepadButtonDown(GamepadButton.DpadRight) || stickMoved;
        if (move && !HasFocusIn(Current))
        {
            Focus(Current);
        }
    }

    public override void LateUpdate()
    {
        var events = EventSystem.Current;
        var selected = events.CurrentSelectedGameObject;
        controlOwnedEscape = events.OpenDropdown != null || (selected != null && selected.GetComponent<InputField>() is { IsFocused: true });
    }

    /// <summary>Puts the keyboard and gamepad focus on the first control of panel <paramref name="index"/>.</summary>
    public void Focus(int index)
    {
        if (index < 0 || index >= panels.Length || panels[index] == null)
        {
            return;
        }

        var target = index < firstControl.Length ? firstControl[index] : null;
        if (target == null || !target.IsActiveAndEnabled || !target.IsInteractable())
        {
            target = FirstUsable(panels[index]);
        }

        target?.Select();
    }

    bool HasFocusIn(int index)
    {
        var selected = EventSystem.Current.CurrentSelectedGameObject;
        return selected != null && index >= 0 && index < panels.Length && panels[index] != null
            && selected.ActiveInHierarchy && selected.Transform.IsChildOf(panels[index].Transform);
    }

    static Selectable? FirstUsable(GameObject panel)
    {
        Scratch.Clear();
        panel.GetComponentsInChildren(Scratch);
        Selectable? found = null;
        foreach (var s in Scratch)
        {
            if (s.IsActiveAndEnabled && s.IsInteractable())
            {
                found = s;
                break;
            }
        }

        Scratch.Clear();
        return found;
    }
}
