using System.Numerics;

namespace Haulway.Engine.UI;

/// <summary>The look state of a control.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>The tints a control multiplies its target graphic with in each state (values above 1 brighten).</summary>
public struct ColorBlock
{
    public Color Normal;
    public Color Highlighted;
    public Color Pressed;
    public Color Selected;
    public Color Disabled;

    /// <summary>The house look: a little brighter under the pointer, darker while pressed, faded when disabled.</summary>
    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(1.12f, 1.12f, 1.12f),
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        Selected = new Color(1.06f, 1.06f, 1.06f),
        Disabled = new Color(0.75f, 0.75f, 0.75f, 0.5f),
    };

    public readonly Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// Base of the controls the player uses (buttons, toggles, sliders, dropdowns, text fields): it can be
/// made non-interactable, tints its <see cref="TargetGraphic"/> by state (normal, under the pointer,
/// pressed, selected, disabled), takes selection, and moves selection to the nearest control in a
/// direction when navigated with the keyboard or a gamepad.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    Graphic? targetGraphic;
    bool hovered;
    bool pointerDown;
    bool selected;

    /// <summary>When false the control ignores the player and shows its disabled tint. A canvas group above can also lock it.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the control's state (by default the graphic on the same object).</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (targetGraphic != null && targetGraphic.TintSource == this)
            {
                targetGraphic.TintSource = null;
            }

            targetGraphic = value;
            if (value != null)
            {
                value.TintSource = this;
            }
        }
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>True when the player can use the control: it is interactable and no canvas group above locks it.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(Transform);

    public bool IsHovered => hovered;

    public bool IsPressed => pointerDown && hovered;

    public bool IsSelected => selected;

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : pointerDown && hovered ? SelectionState.Pressed
        : hovered ? SelectionState.Highlighted
        : selected && EventSystem.Current.IsNavigating ? SelectionState.Selected
        : SelectionState.Normal;

    /// <summary>The tint of the current state.</summary>
    public Color CurrentTint => Colors.For(CurrentState);

    /// <summary>Selects this control (and switches keyboard and gamepad navigation on).</summary>
    public void Select() => EventSystem.Current.SetSelectedGameObject(GameObject);

    public override void Awake()
    {
        var rect = RectTransform.Of(GameObject);
        rect.Selectable = this;
        if (targetGraphic == null)
        {
            TargetGraphic = GetComponent<Graphic>();
        }
        else
        {
            targetGraphic.TintSource = this;
        }
    }

    public override void OnEnable() => UiWorld.AddSelectable(this);

    public override void OnDisable()
    {
        UiWorld.RemoveSelectable(this);
        hovered = false;
        pointerDown = false;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => hovered = true;

    public virtual void OnPointerExit(PointerEventData eventData) => hovered = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            pointerDown = true;
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData) => pointerDown = false;

    public virtual void OnSelect() => selected = true;

    public virtual void OnDeselect()
    {
        selected = false;
        pointerDown = false;
    }

    /// <summary>Moves selection to the nearest usable control in <paramref name="direction"/>, if any.</summary>
    public virtual void OnMove(MoveDirection direction)
    {
        var next = FindSelectable(direction);
        next?.Select();
    }

    /// <summary>The usable control nearest in <paramref name="direction"/> on screen, or null.</summary>
    public Selectable? FindSelectable(MoveDirection direction)
    {
        var from = RectTransform.ScreenRect.Center;
        var dir = direction switch
        {
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => Vector2.UnitY,
            _ => -Vector2.UnitY,
        };

        Selectable? best = null;
        var bestScore = float.NegativeInfinity;
        var all = UiWorld.Selectables;
        for (var i = 0; i < all.Count; i++)
        {
            var other = all[i];
            if (other == this || !other.IsActiveAndEnabled || !other.IsInteractable() || other.RectTransform.LayoutFrame == 0)
            {
                continue;
            }

            var to = other.RectTransform.ScreenRect.Center - from;
            var along = Vector2.Dot(to, dir);
            if (along <= 0f)
            {
                continue;
            }

            // Favour controls straight ahead and near: the score falls with distance and with sideways offset.
            var score = along / to.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = other;
            }
        }

        return best;
    }

    /// <summary>The next usable control in reading order (top to bottom, left to right) after <paramref name="current"/>, wrapping round.</summary>
    internal static Selectable? NextInOrder(Selectable? current, bool backwards)
    {
        var all = UiWorld.Selectables;
        Selectable? first = null;
        Selectable? best = null;
        for (var i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (!s.IsActiveAndEnabled || !s.IsInteractable() || s.RectTransform.LayoutFrame == 0)
            {
                continue;
            }

            if (first == null || Before(s, first) != backwards)
            {
                first = s;
            }

            if (current != null && s != current && Before(current, s) != backwards && (best == null || Before(s, best) != backwards))
            {
                best = s;
            }
        }

        return best ?? first;
    }

    static bool Before(Selectable a, Selectable b)
    {
        var ra = a.RectTransform.ScreenRect;
        var rb = b.RectTransform.ScreenRect;
        if (MathF.Abs(ra.Center.Y - rb.Center.Y) > MathF.Min(ra.Height, rb.Height) * 0.5f)
        {
            return ra.Center.Y > rb.Center.Y;
        }

        return ra.Center.X < rb.Center.X;
    }
}

/// <summary>A push button: a click (or Enter while it is selected) runs <see cref="OnClick"/>'s actions while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    UIEvent onClick = new();

    /// <summary>The click actions, bound by scene data or code.</summary>
    public UIEvent OnClick
    {
        get
        {
            if (onClick.Owner == null)
            {
                onClick.Owner = this;
            }
            else if (!ReferenceEquals(onClick.Owner, this))
            {
                onClick = onClick.CopyFor(this);
            }

            return onClick;
        }
    }

    /// <summary>Runs the click actions as the player's click would: only while active and interactable.</summary>
    public void Click()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    public void OnPointerClick(PointerEventData eventData) => Click();

    public void OnSubmit() => Click();
}
