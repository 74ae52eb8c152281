using System.Numerics;

namespace Haulway.Engine.UI;

/// <summary>A direction of keyboard or gamepad navigation.</summary>
public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
}

/// <summary>
/// The pointer as the UI sees it. One instance is reused for every event; copy what you keep.
/// Positions are window pixels from the bottom-left.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The mouse button (0 left) of the press.</summary>
    public int Button { get; internal set; }

    /// <summary>Wheel notches this frame (up positive).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>Presses in quick succession at this spot (2 for a double click).</summary>
    public int ClickCount { get; internal set; }

    /// <summary>The object that took the current press, or null.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The graphic under the pointer when the event was made, or null.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Set by a handler to stop the event from going further (for events that bubble).</summary>
    public bool Used { get; set; }
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>A press and release on the same object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>The pointer moved while pressed on this object (every frame it moves).</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}

public interface ISelectHandler
{
    void OnSelect();
}

public interface IDeselectHandler
{
    void OnDeselect();
}

/// <summary>Every frame while this object is selected (text fields read typing here).</summary>
public interface IUpdateSelectedHandler
{
    void OnUpdateSelected();
}

/// <summary>Enter or the gamepad's South button on the selected object.</summary>
public interface ISubmitHandler
{
    void OnSubmit();
}

/// <summary>Escape or the gamepad's East button on the selected object.</summary>
public interface ICancelHandler
{
    void OnCancel();
}

/// <summary>Arrow keys, the d-pad or the left stick on the selected object.</summary>
public interface IMoveHandler
{
    void OnMove(MoveDirection direction);
}
