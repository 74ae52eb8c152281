using System.Numerics;

namespace Haulway.Engine.UI;

/// <summary>
/// A choice among options. A click (or Enter while selected) opens the list under the control (above
/// it when there is no room below); a click on an item chooses it and closes the list, a click
/// anywhere else only closes it, and Escape closes it too. While open the list takes the pointer, the
/// wheel (it scrolls when there are more than <see cref="MaxVisibleItems"/> options) and the arrow
/// keys. <see cref="Value"/> is the chosen index, held within the options (0 when there are none);
/// every change runs <see cref="OnValueChanged"/>.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>One option: a text and an optional picture.</summary>
    public sealed class OptionData
    {
        public OptionData(string text, Sprite? image = null)
        {
            Text = text ?? string.Empty;
            Image = image;
        }

        public string Text { get; set; }

        public Sprite? Image { get; set; }
    }

    UIEvent<int> onValueChanged = new();
    List<OptionData> options = new();
    int value;
    int pressedItem = -1;

    public UIEvent<int> OnValueChanged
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

    public List<OptionData> Options
    {
        get => options;
        set
        {
            options = value ?? new List<OptionData>();
            RefreshShownValue();
        }
    }

    /// <summary>The label showing the chosen option's text.</summary>
    public Label? CaptionText { get; set; }

    /// <summary>The image showing the chosen option's picture.</summary>
    public Image? CaptionImage { get; set; }

    /// <summary>Height of one item of the open list, in canvas units.</summary>
    public float ItemHeight { get; set; } = 64f;

    public int MaxVisibleItems { get; set; } = 6;

    /// <summary>Text size of the list's items, in canvas units.</summary>
    public float ItemFontSize { get; set; } = UiTheme.FontSize;

    public bool IsExpanded { get; private set; }

    /// <summary>The first option shown in the open list (it scrolls with the wheel).</summary>
    public int ScrollIndex { get; private set; }

    /// <summary>The item under the pointer or moved to with the keys, or -1.</summary>
    public int HighlightedItem { get; private set; } = -1;

    /// <summary>The chosen index; setting it outside the options holds it to the nearest one.</summary>
    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int input) => Set(input, false);

    void Set(int input, bool notify)
    {
        if (options.Count == 0)
        {
            return;
        }

        var v = Math.Clamp(input, 0, options.Count - 1);
        if (v == value)
        {
            RefreshShownValue();
            return;
        }

        value = v;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts)
        {
            options.Add(new OptionData(t));
        }

        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> items)
    {
        options.AddRange(items);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        if (options.Count > 0 && value >= options.Count)
        {
            value = options.Count - 1;
        }

        var option = options.Count > 0 ? options[value] : null;
        if (CaptionText != null)
        {
            CaptionText.Text = option?.Text ?? string.Empty;
        }

        if (CaptionImage != null)
        {
            CaptionImage.Sprite = option?.Image;
            CaptionImage.Enabled = option?.Image != null;
        }
    }

    /// <summary>Opens the list (nothing happens without options or while not interactable).</summary>
    public void Show()
    {
        if (IsExpanded || options.Count == 0 || !IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        var events = EventSystem.Current;
        events.OpenDropdown?.Hide();
        IsExpanded = true;
        events.OpenDropdown = this;
        HighlightedItem = value;
        ScrollIndex = Math.Clamp(value - MaxVisibleItems / 2, 0, Math.Max(0, options.Count - VisibleCount));
        pressedItem = -1;
    }

    public void Hide()
    {
        if (!IsExpanded)
        {
            return;
        }

        IsExpanded = false;
        pressedItem = -1;
        var events = EventSystem.Current;
        if (ReferenceEquals(events.OpenDropdown, this))
        {
            events.OpenDropdown = null;
        }
    }

    /// <summary>Number of items the open list shows at once.</summary>
    public int VisibleCount => Math.Max(1, Math.Min(MaxVisibleItems, options.Count));

    /// <summary>The open list's rectangle in window pixels from the bottom-left: under the control, or above it when there is no room below.</summary>
    public Rect ListScreenRect
    {
        get
        {
            var own = RectTransform.ScreenRect;
            var scale = RectTransform.PixelScale;
            var height = VisibleCount * ItemHeight * scale + 8f * scale;
            var below = own.Y - height;
            var y = below >= 0f || own.YMax + height > Screen.Height ? below : own.YMax;
            return new Rect(own.X, MathF.Max(0f, y), own.Width, height);
        }
    }

    /// <summary>Item <paramref name="visibleSlot"/> of the open list (0 is the top one shown), in window pixels from the bottom-left.</summary>
    public Rect ItemScreenRect(int visibleSlot)
    {
        var list = ListScreenRect;
        var scale = RectTransform.PixelScale;
        var h = ItemHeight * scale;
        var pad = 4f * scale;
        return new Rect(list.X + pad, list.YMax - pad - (visibleSlot + 1) * h, list.Width - pad * 2f, h);
    }

    /// <summary>The option index under a window point of the open list, or -1.</summary>
    public int ItemAt(Vector2 screenPoint)
    {
        if (!IsExpanded)
        {
            return -1;
        }

        for (var slot = 0; slot < VisibleCount; slot++)
        {
            if (ItemScreenRect(slot).Contains(screenPoint))
            {
                var index = ScrollIndex + slot;
                return index < options.Count ? index : -1;
            }
        }

        return -1;
    }

    internal void HandleOpenList(Vector2 position, bool pressed, bool released, float wheel)
    {
        var item = ItemAt(position);
        if (item >= 0)
        {
            HighlightedItem = item;
        }

        if (wheel != 0f && ListScreenRect.Contains(position))
        {
            ScrollIndex = Math.Clamp(ScrollIndex - Math.Sign(wheel), 0, Math.Max(0, options.Count - VisibleCount));
        }

        if (pressed)
        {
            if (item >= 0)
            {
                pressedItem = item;
            }
            else if (!ListScreenRect.Contains(position))
            {
                Hide();
            }
        }

        if (released && pressedItem >= 0)
        {
            var chosen = pressedItem;
            pressedItem = -1;
            if (item == chosen)
            {
                Hide();
                Value = chosen;
            }
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsExpanded)
        {
            Show();
        }
    }

    public void OnSubmit()
    {
        if (!IsExpanded)
        {
            Show();
            return;
        }

        var chosen = HighlightedItem;
        Hide();
        if (chosen >= 0)
        {
            Value = chosen;
        }
    }

    public void OnCancel() => Hide();

    public override void OnMove(MoveDirection direction)
    {
        if (!IsExpanded)
        {
            base.OnMove(direction);
            return;
        }

        if (direction is MoveDirection.Up or MoveDirection.Down)
        {
            var next = Math.Clamp(HighlightedItem + (direction == MoveDirection.Down ? 1 : -1), 0, options.Count - 1);
            HighlightedItem = next;
            if (next < ScrollIndex)
            {
                ScrollIndex = next;
            }
            else if (next >= ScrollIndex + VisibleCount)
            {
                ScrollIndex = next - VisibleCount + 1;
            }
        }
    }

    public override void Start() => RefreshShownValue();

    public override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }
}
