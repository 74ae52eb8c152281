using System.Numerics;

namespace Haulway.Engine.UI;

/// <summary>
/// Turns the input of each frame into UI events: the pointer (the mouse, or the first finger on a
/// touch screen) enters, leaves, presses, releases, clicks, drags and scrolls on the topmost graphic
/// under it, and the event goes to the nearest component up the tree that handles it. One object is
/// selected at a time; it gets the typing (text fields), and, once selection came from the keyboard,
/// gamepad or code (<see cref="SetSelectedGameObject"/>), the arrow keys move it between controls and
/// Enter submits it. Works the same with no window (the input system drives it). Main thread only.
/// </summary>
public sealed class EventSystem
{
    const float DragThreshold = 5f;
    const float DoubleClickSeconds = 0.3f;
    const float MoveRepeatDelay = 0.4f;
    const float MoveRepeatRate = 0.12f;

    static readonly PerRuntime<EventSystem> Instance = new();

    readonly PointerEventData pointer = new();
    GameObject? hovered;
    GameObject? pressed;
    GameObject? clickTarget;
    GameObject? dragTarget;
    bool pressing;
    bool dragging;
    bool dragEligibleForClick;
    GameObject? selected;
    float lastClickTime = -10f;
    Vector2 lastClickPosition;
    int clickCount;
    MoveDirection? heldMove;
    float nextMoveAt;
    int processedFrame = -1;
    MoveDirection moveDirection;

    // Handler calls made once, so dispatching allocates nothing.
    readonly Action<IPointerEnterHandler> enterCall;
    readonly Action<IPointerExitHandler> exitCall;
    readonly Action<IPointerDownHandler> downCall;
    readonly Action<IPointerUpHandler> upCall;
    readonly Action<IPointerClickHandler> clickCall;
    readonly Action<IBeginDragHandler> beginDragCall;
    readonly Action<IDragHandler> dragCall;
    readonly Action<IEndDragHandler> endDragCall;
    readonly Action<IScrollHandler> scrollCall;
    readonly Action<IMoveHandler> moveCall;

    public EventSystem()
    {
        enterCall = e => e.OnPointerEnter(pointer);
        exitCall = e => e.OnPointerExit(pointer);
        downCall = e => e.OnPointerDown(pointer);
        upCall = e => e.OnPointerUp(pointer);
        clickCall = e => e.OnPointerClick(pointer);
        beginDragCall = e => e.OnBeginDrag(pointer);
        dragCall = e => e.OnDrag(pointer);
        endDragCall = e => e.OnEndDrag(pointer);
        scrollCall = e => e.OnScroll(pointer);
        moveCall = e => e.OnMove(moveDirection);
    }

    /// <summary>The event system of the running engine.</summary>
    public static EventSystem Current => Instance.Value;

    /// <summary>The selected object, or null.</summary>
    public GameObject? CurrentSelectedGameObject => selected != null && !selected.IsDestroyed ? selected : null;

    /// <summary>True when selection came from the keyboard, a gamepad or code, so arrows and Enter work the UI.</summary>
    public bool IsNavigating { get; private set; }

    /// <summary>The open dropdown list, which takes the pointer and keys first, or null.</summary>
    public Dropdown? OpenDropdown { get; internal set; }

    /// <summary>True when the pointer was over a UI graphic that catches touches, as of this frame's events.</summary>
    public bool IsPointerOverGameObject() => hovered != null || OpenDropdown != null || pointerOverGraphic;

    /// <summary>
    /// True when, as of this frame's events, the pointer belonged to a screen overlay (an ad's panel, the
    /// ads inspector) or to a control of the immediate-mode GUI rather than to the UI or the world.
    /// </summary>
    public bool IsPointerOverOverlay { get; private set; }

    bool pointerOverGraphic;

    /// <summary>Selects <paramref name="target"/> (null clears the selection) and switches keyboard and gamepad navigation on.</summary>
    public void SetSelectedGameObject(GameObject? target)
    {
        Select(target, byPointer: false);
    }

    internal void Select(GameObject? target, bool byPointer)
    {
        IsNavigating = target != null && !byPointer;
        if (ReferenceEquals(target, selected))
        {
            return;
        }

        var old = selected;
        selected = target;
        if (old != null && !old.IsDestroyed)
        {
            Send<IDeselectHandler>(old, static h => h.OnDeselect(), bubble: false);
        }

        if (target != null)
        {
            Send<ISelectHandler>(target, static h => h.OnSelect(), bubble: false);
        }
    }

    /// <summary>Forgets the pointer's press and hover (an overlay took the input).</summary>
    internal void CancelPointer()
    {
        if (hovered != null)
        {
            var h = hovered;
            hovered = null;
            Send<IPointerExitHandler>(h, exitCall, bubble: false);
        }

        if (pressing && pressed != null)
        {
            var p = pressed;
            pressed = null;
            Send<IPointerUpHandler>(p, upCall, bubble: false);
        }

        pressing = false;
        dragging = false;
        clickTarget = null;
        dragTarget = null;
    }

    /// <summary>Lays out the UI and dispatches this frame's events (the input system calls it once per frame).</summary>
    public void Process(bool pointerBlocked = false)
    {
        if (processedFrame == Time.FrameCount)
        {
            return;
        }

        processedFrame = Time.FrameCount;
        IsPointerOverOverlay = pointerBlocked;
        UiWorld.Layout();
        DropLostSelection();

        var s = Input.S;
        Vector2 position;
        bool down;
        bool pressedNow;
        bool released;
        if (s.Raw.Touches.Count > 0 || (s.TouchCount > 0 && Input.TouchSupported && !Input.RawKey(KeyCode.Mouse0) && !Input.RawKeyUp(KeyCode.Mouse0)))
        {
            var t = s.Touches[0];
            position = t.Position;
            down = t.Phase != TouchPhase.Ended && t.Phase != TouchPhase.Canceled;
            pressedNow = t.Phase == TouchPhase.Began;
            released = !down;
        }
        else
        {
            position = Input.RawMousePosition;
            down = Input.RawKey(KeyCode.Mouse0);
            pressedNow = Input.RawKeyDown(KeyCode.Mouse0);
            released = Input.RawKeyUp(KeyCode.Mouse0);
        }

        pointer.Delta = position - pointer.Position;
        pointer.Position = position;
        pointer.ScrollDelta = s.Raw.Wheel;
        pointer.Used = false;

        if (OpenDropdown != null && (OpenDropdown.IsDestroyed || !OpenDropdown.IsActiveAndEnabled))
        {
            OpenDropdown.Hide();
        }

        var dropdown = OpenDropdown;
        if (dropdown != null)
        {
            pointerOverGraphic = true;
            dropdown.HandleOpenList(position, pressedNow, released, s.Raw.Wheel.Y);
            if (dropdown.IsExpanded)
            {
                NavigateKeys(dropdown.GameObject, listOnly: true);
                return;
            }

            // The list closed: the press that closed it goes no further.
            if (pressedNow)
            {
                return;
            }
        }

        // The pointer over an overlay or over a control of the immediate-mode GUI is not the UI's.
        var blocked = pointerBlocked || GUI.IsOverControl(new Vector2(position.X, Screen.Height - position.Y));
        IsPointerOverOverlay = blocked;
        var hit = blocked ? null : UiWorld.Raycast(position);
        pointerOverGraphic = hit != null;
        pointer.PointerCurrentRaycast = hit?.GameObject;
        UpdateHover(hit?.GameObject);

        if (pressedNow && !blocked)
        {
            Press(hit?.GameObject, position);
        }

        if (pressing)
        {
            Drag(position);
        }

        if (pressing && (released || !down))
        {
            Release(position);
        }

        if (s.Raw.Wheel != Vector2.Zero && hit != null)
        {
            Send<IScrollHandler>(hit.GameObject, scrollCall, bubble: true);
        }

        NavigateKeys(selected, listOnly: false);
    }

    void DropLostSelection()
    {
        if (selected != null && (selected.IsDestroyed || !selected.ActiveInHierarchy))
        {
            var old = selected;
            selected = null;
            IsNavigating = false;
            if (!old.IsDestroyed)
            {
                Send<IDeselectHandler>(old, static h => h.OnDeselect(), bubble: false);
            }
        }

        if (hovered != null && (hovered.IsDestroyed || !hovered.ActiveInHierarchy))
        {
            hovered = null;
        }
    }

    void UpdateHover(GameObject? hit)
    {
        var target = hit == null ? null : FindHandlerObject<IPointerEnterHandler>(hit);
        if (ReferenceEquals(target, hovered))
        {
            return;
        }

        var old = hovered;
        hovered = target;
        if (old != null && !old.IsDestroyed)
        {
            Send<IPointerExitHandler>(old, exitCall, bubble: false);
        }

        if (target != null)
        {
            Send<IPointerEnterHandler>(target, enterCall, bubble: false);
        }
    }

    void Press(GameObject? hit, Vector2 position)
    {
        pressing = true;
        dragging = false;
        dragEligibleForClick = true;
        pointer.PressPosition = position;
        pointer.Button = 0;
        pointer.Dragging = false;
        var now = (float)Time.UnscaledTimeSinceStart;
        clickCount = now - lastClickTime < DoubleClickSeconds && Vector2.Distance(position, lastClickPosition) < DragThreshold * 2f ? clickCount + 1 : 1;
        pointer.ClickCount = clickCount;

        if (hit == null)
        {
            pressed = null;
            clickTarget = null;
            dragTarget = null;
            pointer.PointerPress = null;
            Select(null, byPointer: true);
            return;
        }

        var selectable = FindHandlerObject<ISelectHandler>(hit);
        Select(selectable, byPointer: true);
        pressed = FindHandlerObject<IPointerDownHandler>(hit);
        clickTarget = FindHandlerObject<IPointerClickHandler>(hit);
        dragTarget = FindHandlerObject<IDragHandler>(hit);
        pointer.PointerPress = pressed ?? clickTarget;
        if (pressed != null)
        {
            Send<IPointerDownHandler>(pressed, downCall, bubble: false);
        }
    }

    void Drag(Vector2 position)
    {
        if (dragTarget == null || dragTarget.IsDestroyed)
        {
            return;
        }

        if (!dragging && Vector2.Distance(position, pointer.PressPosition) >= DragThreshold)
        {
            dragging = true;
            pointer.Dragging = true;
            Send<IBeginDragHandler>(dragTarget, beginDragCall, bubble: false);
            if (!ReferenceEquals(dragTarget, pressed) && !ReferenceEquals(dragTarget, clickTarget))
            {
                // Dragging something else than what was pressed (a list under a button) cancels the click.
                dragEligibleForClick = false;
            }
        }

        if (dragging && pointer.Delta != Vector2.Zero)
        {
            Send<IDragHandler>(dragTarget, dragCall, bubble: false);
        }
    }

    void Release(Vector2 position)
    {
        pressing = false;
        if (pressed != null && !pressed.IsDestroyed)
        {
            Send<IPointerUpHandler>(pressed, upCall, bubble: false);
        }

        var hit = UiWorld.Raycast(position);
        var releasedOn = hit == null ? null : FindHandlerObject<IPointerClickHandler>(hit.GameObject);
        if (clickTarget != null && dragEligibleForClick && ReferenceEquals(releasedOn, clickTarget) && !clickTarget.IsDestroyed)
        {
            lastClickTime = (float)Time.UnscaledTimeSinceStart;
            lastClickPosition = position;
            Send<IPointerClickHandler>(clickTarget, clickCall, bubble: false);
        }

        if (dragging && dragTarget != null && !dragTarget.IsDestroyed)
        {
            Send<IEndDragHandler>(dragTarget, endDragCall, bubble: false);
        }

        dragging = false;
        pointer.Dragging = false;
        pressed = null;
        clickTarget = null;
        dragTarget = null;
        pointer.PointerPress = null;
    }

    void NavigateKeys(GameObject? target, bool listOnly)
    {
        if (target != null && !listOnly && !target.IsDestroyed)
        {
            Send<IUpdateSelectedHandler>(target, static h => h.OnUpdateSelected(), bubble: false);
            if (!ReferenceEquals(target, selected))
            {
                return;
            }
        }

        var tab = Input.RawKeyDown(KeyCode.Tab);
        if (!listOnly && tab && !(selected != null && FocusedField(selected)))
        {
            var back = Input.RawKey(KeyCode.LeftShift) || Input.RawKey(KeyCode.RightShift);
            var next = Selectable.NextInOrder(selected?.GetComponent<Selectable>(), back);
            if (next != null)
            {
                Select(next.GameObject, byPointer: false);
            }

            return;
        }

        if (!listOnly && (!IsNavigating || selected == null))
        {
            heldMove = null;
            return;
        }

        var move = ReadMove();
        var now = (float)Time.UnscaledTimeSinceStart;
        if (move == null)
        {
            heldMove = null;
        }
        else if (heldMove != move)
        {
            heldMove = move;
            nextMoveAt = now + MoveRepeatDelay;
            SendMove(listOnly ? OpenDropdown?.GameObject : selected, move.Value);
        }
        else if (now >= nextMoveAt)
        {
            nextMoveAt = now + MoveRepeatRate;
            SendMove(listOnly ? OpenDropdown?.GameObject : selected, move.Value);
        }

        var submit = Input.RawKeyDown(KeyCode.Return) || Input.RawKeyDown(KeyCode.KeypadEnter) || PadDown(GamepadButton.South);
        var cancel = Input.RawKeyDown(KeyCode.Escape) || PadDown(GamepadButton.East);
        var t = listOnly ? OpenDropdown?.GameObject : selected;
        if (t == null)
        {
            return;
        }

        if (submit && !FocusedField(t))
        {
            Send<ISubmitHandler>(t, static h => h.OnSubmit(), bubble: false);
        }
        else if (cancel && !FocusedField(t))
        {
            Send<ICancelHandler>(t, static h => h.OnCancel(), bubble: false);
        }
    }

    static bool FocusedField(GameObject o) => o.GetComponent<InputField>() is { IsFocused: true };

    static bool PadDown(GamepadButton b) => Input.GetGamepadButtonDown(b);

    static MoveDirection? ReadMove()
    {
        if (Input.RawKey(KeyCode.LeftArrow) || Input.GetGamepadButton(GamepadButton.DpadLeft) || Input.GetGamepadAxis(GamepadAxis.LeftX) < -0.5f)
        {
            return MoveDirection.Left;
        }

        if (Input.RawKey(KeyCode.RightArrow) || Input.GetGamepadButton(GamepadButton.DpadRight) || Input.GetGamepadAxis(GamepadAxis.LeftX) > 0.5f)
        {
            return MoveDirection.Right;
        }

        if (Input.RawKey(KeyCode.UpArrow) || Input.GetGamepadButton(GamepadButton.DpadUp) || Input.GetGamepadAxis(GamepadAxis.LeftY) > 0.5f)
        {
            return MoveDirection.Up;
        }

        if (Input.RawKey(KeyCode.DownArrow) || Input.GetGamepadButton(GamepadButton.DpadDown) || Input.GetGamepadAxis(GamepadAxis.LeftY) < -0.5f)
        {
            return MoveDirection.Down;
        }

        return null;
    }

    void SendMove(GameObject? target, MoveDirection direction)
    {
        if (target != null && !FocusedField(target))
        {
            moveDirection = direction;
            Send<IMoveHandler>(target, moveCall, bubble: false);
        }
    }

    /// <summary>The nearest object at or above <paramref name="start"/> with an enabled component handling <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandlerObject<T>(GameObject start) where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            if (FindHandler<T>(t.GameObject) != null)
            {
                return t.GameObject;
            }
        }

        return null;
    }

    static T? FindHandler<T>(GameObject o) where T : class
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T handler && !c.IsDestroyed && c.IsActiveAndEnabled)
            {
                return handler;
            }
        }

        return null;
    }

    /// <summary>Sends an event to every handling component of <paramref name="target"/> (or, bubbling, of the nearest object above that handles it).</summary>
    static void Send<T>(GameObject target, Action<T> call, bool bubble) where T : class
    {
        var o = bubble ? FindHandlerObject<T>(target) : target;
        if (o == null || o.IsDestroyed)
        {
            return;
        }

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T handler && !c.IsDestroyed && c.IsActiveAndEnabled)
            {
                try
                {
                    call(handler);
                }
                catch (Exception e)
                {
                    Debug.LogError($"{c.GetType().Name} on '{o.Name}' failed to handle {typeof(T).Name}: {e}");
                }
            }
        }
    }
}
