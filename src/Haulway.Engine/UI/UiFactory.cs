/*
 * Assembles control trees out of game objects and components, holding no state of its own between
 * calls. Every builder starts from CreateRect, adds its components to that root object, and hangs
 * child images and labels under it. The interactive controls follow a fixed order: parts are
 * created, the control component is pointed at them, and starting values go in last through the
 * calls that do not notify. Children are created in the order of their documented child numbers,
 * so moving a creation call renumbers them. Callers get the main component back and reach the
 * object and its rectangle through it.
 */
using System.Numerics;

namespace Haulway.Engine.UI;

/// <summary>
/// Builds UI objects in the house look (<see cref="UiTheme"/>): canvases, panels, labels, buttons,
/// toggles, sliders, dropdowns and text fields, each a small tree wired up and ready to place with its
/// <see cref="RectTransform"/>. Sizes are canvas units of the 1920 x 1080 reference.
/// </summary>
public static class UiFactory
{
    /// <summary>A new object with a rectangle under <paramref name="parent"/>.</summary>
    public static RectTransform CreateRect(string name, Transform? parent)
    {
        // A null parent makes a root object, which is how CreateCanvas uses it.
        var o = new GameObject(name, parent);
        return o.AddComponent<RectTransform>();
    }

    /// <summary>A canvas covering the window.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var rect = CreateRect(name, null);
        var canvas = rect.GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A rounded panel.</summary>
    public static Image CreatePanel(Transform parent, string name, Color? color = null, float radius = UiTheme.PanelRadius)
    {
        var rect = CreateRect(name, parent);
        var image = rect.GameObject.AddComponent<Image>();
        // Only null selects the theme colour, so a caller can pass a fully clear colour and keep
        // it.
        image.Color = color ?? UiTheme.Panel;
        image.CornerRadius = radius;
        image.OutlineColor = UiTheme.PanelOutline;
        image.OutlineWidth = 2f;
        return image;
    }

    /// <summary>
    /// Builds a plain image; null colour means white, which suits a sprite shown in its own
    /// colours. The controls below pass a null sprite and rely on colour and corner radius alone.
    /// </summary>
    public static Image CreateImage(Transform parent, string name, Sprite? sprite = null, Color? color = null)
    {
        var rect = CreateRect(name, parent);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>
    /// Builds a text label, left-aligned and vertically centred unless told otherwise. The
    /// rectangle is not sized here, so the caller must stretch or place it.
    /// </summary>
    public static Label CreateLabel(Transform parent, string name, string text, float fontSize = UiTheme.FontSize, TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null)
    {
        var rect = CreateRect(name, parent);
        var label = rect.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color ?? UiTheme.Text;
        return label;
    }

    /// <summary>A rounded button with a centred caption (child 0 "Text").</summary>
    public static Button CreateButton(Transform parent, string name, string caption, Action? onClick = null, Color? color = null)
    {
        var rect = CreateRect(name, parent);
        // Starting size only; the caller may resize the returned button, and the caption is
        // stretched to the root rather than given a size.
        rect.SizeDelta = new Vector2(320f, 96f);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color ?? UiTheme.Button;
        image.CornerRadius = UiTheme.ControlRadius;
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = CreateLabel(rect.Transform, "Text", caption, UiTheme.FontSize, TextAnchor.MiddleCenter, UiTheme.ButtonText);
        label.FontStyle = FontStyle.Bold;
        label.RectTransform.Stretch(12f, 6f, 12f, 6f);
        label.BestFit = true;
        if (onClick != null)
        {
            // AddListener throws on null, so a button without an action must skip it; listeners
            // can still be added later through OnClick.
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>A toggle: a box (child 0 "Background") with a check mark (its child "Checkmark") and a caption (child 1 "Label").</summary>
    public static Toggle CreateToggle(Transform parent, string name, string caption, bool isOn = false, ToggleGroup? group = null)
    {
        var rect = CreateRect(name, parent);
        rect.SizeDelta = new Vector2(420f, 72f);
        // A clear graphic over the whole row, so the caption is part of what can be clicked.
        var hit = rect.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var toggle = rect.GameObject.AddComponent<Toggle>();
        var box = CreateImage(rect.Transform, "Background", null, UiTheme.Field);
        box.CornerRadius = 12f;
        box.OutlineColor = UiTheme.FieldOutline;
        box.OutlineWidth = 2f;
        box.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));
        var check = CreateImage(box.Transform, "Checkmark", null, UiTheme.Accent);
        check.CornerRadius = 8f;
        // The mark lies over the box and must not take the pointer itself.
        check.RaycastTarget = false;
        check.RectTransform.Stretch(12f, 12f, 12f, 12f);
        var label = CreateLabel(rect.Transform, "Label", caption, UiTheme.FontSize);
        label.RectTransform.Stretch(80f, 0f, 0f, 0f);
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        // A new Toggle starts on, so the state has to be written even for false: that call flips
        // it and hides the mark. For true it returns early, the mark having been shown already
        // when Graphic was assigned.
        toggle.SetIsOnWithoutNotify(isOn);
        if (group != null)
        {
            // Joining comes after the state is set, because a toggle that is on when it joins
            // switches the others off and runs their change actions. Joined earlier, a toggle
            // meant to be off would still be on: it would switch off the current choice, then
            // refuse to go off as the last one on, unless the group allows none.
            toggle.Group = group;
        }

        return toggle;
    }

    /// <summary>A horizontal slider: a track (child 0 "Background"), a fill (child 1 "Fill Area"/"Fill") and a round handle (child 2 "Handle Slide Area"/"Handle").</summary>
    public static Slider CreateSlider(Transform parent, string name, float min = 0f, float max = 1f, float value = 0f, bool wholeNumbers = false)
    {
        var rect = CreateRect(name, parent);
        rect.SizeDelta = new Vector2(520f, 56f);
        var track = CreateImage(rect.Transform, "Background", null, UiTheme.Track);
        track.CornerRadius = 12f;
        // The anchors span 0.3 to 0.7 of the height, 22.4 of the 56 units; the fill area uses the
        // same pair so the fill lines up with the track.
        track.RectTransform.SetAnchors(new Vector2(0f, 0.3f), new Vector2(1f, 0.7f));
        var fillArea = CreateRect("Fill Area", rect.Transform);
        fillArea.SetAnchors(new Vector2(0f, 0.3f), new Vector2(1f, 0.7f));
        var fill = CreateImage(fillArea.Transform, "Fill", null, UiTheme.Accent);
        fill.CornerRadius = 12f;
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        var handleArea = CreateRect("Handle Slide Area", rect.Transform);
        // The 24 unit insets are half the handle's width of 48, so a handle centred on either end
        // of this area stays within the slider.
        handleArea.Stretch(24f, 0f, 24f, 0f);
        var handle = CreateImage(handleArea.Transform, "Handle", null, UiTheme.Text);
        handle.CornerRadius = 24f;
        handle.RectTransform.SizeDelta = new Vector2(48f, 0f);
        // A clear graphic on the root makes the whole slider rectangle a pointer target, including
        // the strips above and below the thin track.
        var hit = rect.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var slider = rect.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        // The track rectangle is the inset handle area, not the visible background, so that
        // pointer positions and handle travel share one range.
        slider.TrackRect = handleArea;
        slider.TargetGraphic = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        // The range and whole-number setting go in before the value, so the value is set against
        // the final limits rather than the defaults.
        slider.SetValueWithoutNotify(value);
        // Called explicitly so the fill and handle are laid out even if the value equals the one
        // the slider already had.
        slider.UpdateVisuals();
        return slider;
    }

    /// <summary>A dropdown with a caption (child 0 "Label") and an arrow (child 1 "Arrow").</summary>
    public static Dropdown CreateDropdown(Transform parent, string name, IEnumerable<string> options, int value = 0)
    {
        var rect = CreateRect(name, parent);
        rect.SizeDelta = new Vector2(420f, 80f);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = UiTheme.Field;
        image.CornerRadius = UiTheme.ControlRadius;
        image.OutlineColor = UiTheme.FieldOutline;
        image.OutlineWidth = 2f;
        var dropdown = rect.GameObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = image;
        var label = CreateLabel(rect.Transform, "Label", string.Empty, UiTheme.FontSize);
        // The right inset of 72 leaves room for the arrow: its 48 units plus the 12 unit offset
        // take 60, leaving 12 between them.
        label.RectTransform.Stretch(24f, 0f, 72f, 0f);
        var arrow = CreateLabel(rect.Transform, "Arrow", "▾", UiTheme.FontSize, TextAnchor.MiddleCenter, UiTheme.TextDim);
        arrow.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(48f, 48f));
        dropdown.CaptionText = label;
        dropdown.AddOptions(options);
        // The value is an index into the options, so they must be added first; the caption label
        // is attached earlier still.
        dropdown.SetValueWithoutNotify(value);
        return dropdown;
    }

    /// <summary>A text field with a placeholder (child 0 "Placeholder") and its text (child 1 "Text").</summary>
    public static InputField CreateInputField(Transform parent, string name, string placeholder = "Enter text...", string text = "")
    {
        var rect = CreateRect(name, parent);
        rect.SizeDelta = new Vector2(520f, 80f);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = UiTheme.Field;
        image.CornerRadius = UiTheme.ControlRadius;
        image.OutlineColor = UiTheme.FieldOutline;
        image.OutlineWidth = 2f;
        var field = rect.GameObject.AddComponent<InputField>();
        field.TargetGraphic = image;
        var hint = CreateLabel(rect.Transform, "Placeholder", placeholder, UiTheme.FontSize, TextAnchor.MiddleLeft, UiTheme.TextDim);
        hint.RectTransform.Stretch(22f, 6f, 22f, 6f);
        var label = CreateLabel(rect.Transform, "Text", text, UiTheme.FontSize);
        label.RectTransform.Stretch(22f, 6f, 22f, 6f);
        // The text stays on one line and is clipped to its rectangle, so a long entry does not
        // spill over the field's edge.
        label.WordWrap = false;
        label.ClipToRect = true;
        field.Placeholder = hint;
        field.TextComponent = label;
        field.SetTextWithoutNotify(text);
        // The hint shows only while the field is empty; it is set here to match the starting text.
        // A null text is not accepted, since its length is read.
        hint.Enabled = text.Length == 0;
        return field;
    }
}
