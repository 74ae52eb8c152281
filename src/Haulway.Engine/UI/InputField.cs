using System.Numerics;
using System.Text;

namespace Haulway.Engine.UI;

/// <summary>What a text field accepts.</summary>
public enum ContentType
{
    /// <summary>Any character.</summary>
    Standard,

    /// <summary>Digits, with a minus sign first.</summary>
    IntegerNumber,

    /// <summary>Digits, one decimal point, a minus sign first.</summary>
    DecimalNumber,

    /// <summary>Letters and digits.</summary>
    Alphanumeric,

    /// <summary>Letters, spaces, apostrophes and hyphens; each word starts with a capital.</summary>
    Name,

    /// <summary>Any character, shown as dots.</summary>
    Password,
}

/// <summary>
/// A one-line text field. A click focuses it and places the caret at the nearest character; dragging
/// selects. While focused it takes typing (within <see cref="CharacterLimit"/> and
/// <see cref="ContentType"/>), Backspace and Delete, the arrow keys (with Shift to select), Home and
/// End, and Ctrl+A, Ctrl+C, Ctrl+X and Ctrl+V. Enter ends the edit keeping the text; Escape ends it
/// restoring the text it had when the edit began. Every change of the text runs
/// <see cref="OnValueChanged"/>; ending an edit runs <see cref="OnEndEdit"/>.
/// </summary>
public sealed class InputField : Selectable, IBeginDragHandler, IDragHandler, IUpdateSelectedHandler, ISubmitHandler, IAfterChildrenPainter
{
    const float RepeatDelay = 0.45f;
    const float RepeatRate = 0.05f;

    static readonly List<TextLine> Scratch = new();

    UIEvent<string> onValueChanged = new();
    UIEvent<string> onEndEdit = new();
    string text = string.Empty;
    string originalText = string.Empty;
    int caret;
    int anchor;
    KeyCode repeatKey;
    float repeatAt;
    int characterLimit;

    public UIEvent<string> OnValueChanged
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

    public UIEvent<string> OnEndEdit
    {
        get
        {
            if (onEndEdit.Owner == null)
            {
                onEndEdit.Owner = this;
            }
            else if (!ReferenceEquals(onEndEdit.Owner, this))
            {
                onEndEdit = onEndEdit.CopyFor(this);
            }

            return onEndEdit;
        }
    }

    /// <summary>The label that shows the text.</summary>
    public Label? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters the field holds (0: no limit). Lowering it cuts the text.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            if (characterLimit > 0 && text.Length > characterLimit)
            {
                Text = text[..characterLimit];
            }
        }
    }

    public ContentType ContentType { get; set; } = ContentType.Standard;

    /// <summary>When true the text can be selected and copied but not changed.</summary>
    public bool ReadOnly { get; set; }

    public Color CaretColor { get; set; } = UiTheme.Text;

    public Color SelectionColor { get; set; } = UiTheme.Selection;

    /// <summary>Caret blinks per second.</summary>
    public float CaretBlinkRate { get; set; } = 1.1f;

    public bool IsFocused { get; private set; }

    /// <summary>The text; setting it runs the change actions when it differs (it is cut to the character limit).</summary>
    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>The caret's index in the text (0 to its length).</summary>
    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, text.Length);
            anchor = caret;
        }
    }

    public int SelectionAnchorPosition
    {
        get => anchor;
        set => anchor = Math.Clamp(value, 0, text.Length);
    }

    /// <summary>The selected range's start and end (equal when nothing is selected).</summary>
    public int SelectionStart => Math.Min(caret, anchor);

    public int SelectionEnd => Math.Max(caret, anchor);

    public string SelectedText => text.Substring(SelectionStart, SelectionEnd - SelectionStart);

    /// <summary>The text as the label shows it (dots for a password).</summary>
    public string DisplayText => ContentType == ContentType.Password ? new string('•', text.Length) : text;

    /// <summary>Game time of the last caret move, for its blinking.</summary>
    public float CaretMovedAt { get; private set; }

    void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (characterLimit > 0 && value.Length > characterLimit)
        {
            value = value[..characterLimit];
        }

        if (value == text)
        {
            return;
        }

        text = value;
        caret = Math.Clamp(caret, 0, text.Length);
        anchor = Math.Clamp(anchor, 0, text.Length);
        Refresh();
        if (notify)
        {
            OnValueChanged.Invoke(text);
        }
    }

    void Refresh()
    {
        if (TextComponent != null)
        {
            TextComponent.Text = DisplayText;
            TextComponent.ClipToRect = true;
            TextComponent.WordWrap = false;
        }

        if (Placeholder != null)
        {
            Placeholder.Enabled = text.Length == 0;
        }

        KeepCaretInView();
    }

    /// <summary>Focuses the field: typing goes to it from now on, with the whole text selected.</summary>
    public void ActivateInputField()
    {
        if (IsFocused || !IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        IsFocused = true;
        originalText = text;
        anchor = 0;
        caret = text.Length;
        CaretMovedAt = (float)Time.UnscaledTimeSinceStart;
        RectTransform.AfterChildren = this;
        if (!ReferenceEquals(EventSystem.Current.CurrentSelectedGameObject, GameObject))
        {
            EventSystem.Current.Select(GameObject, byPointer: true);
        }
    }

    /// <summary>Ends the edit, keeping the text, and runs the end-of-edit actions.</summary>
    public void DeactivateInputField() => EndEdit(false);

    void EndEdit(bool cancel)
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        var rect = GameObject.GetComponent<RectTransform>();
        if (rect != null && ReferenceEquals(rect.AfterChildren, this))
        {
            rect.AfterChildren = null;
        }

        if (cancel)
        {
            Text = originalText;
        }

        anchor = caret;
        OnEndEdit.Invoke(text);
    }

    public override void OnSelect()
    {
        base.OnSelect();
        ActivateInputField();
    }

    public override void OnDeselect()
    {
        EndEdit(false);
        base.OnDeselect();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        ActivateInputField();
        var index = IndexAt(eventData.Position);
        if (eventData.ClickCount >= 2)
        {
            anchor = 0;
            caret = text.Length;
        }
        else
        {
            caret = index;
            anchor = index;
        }

        CaretMovedAt = (float)Time.UnscaledTimeSinceStart;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsFocused)
        {
            caret = IndexAt(eventData.Position);
            KeepCaretInView();
        }
    }

    public void OnSubmit() => ActivateInputField();

    /// <summary>The caret index nearest a window point (pixels from the bottom-left).</summary>
    public int IndexAt(Vector2 screenPoint)
    {
        var label = TextComponent;
        if (label == null)
        {
            return text.Length;
        }

        var rt = label.RectTransform;
        var r = rt.ScreenRect;
        var scale = rt.PixelScale > 0f ? rt.PixelScale : 1f;
        var local = new Vector2((screenPoint.X - r.X) / scale, (r.YMax - screenPoint.Y) / scale);
        var size = rt.LocalRect.Size;
        TextLayout.BreakLines(label.Text, label.FontSize, label.FontStyle, false, size.X, Scratch);
        return Math.Clamp(TextLayout.CaretIndexAt(label.Text, Scratch, local, size.X, size.Y, label.FontSize, label.FontStyle, label.Alignment, label.ScrollX), 0, text.Length);
    }

    public void OnUpdateSelected()
    {
        if (!IsFocused)
        {
            return;
        }

        var ctrl = Input.RawKey(KeyCode.LeftControl) || Input.RawKey(KeyCode.RightControl) || Input.RawKey(KeyCode.LeftCommand) || Input.RawKey(KeyCode.RightCommand);
        var shift = Input.RawKey(KeyCode.LeftShift) || Input.RawKey(KeyCode.RightShift);

        if (Input.RawKeyDown(KeyCode.Return) || Input.RawKeyDown(KeyCode.KeypadEnter))
        {
            EventSystem.Current.Select(null, byPointer: true);
            return;
        }

        if (Input.RawKeyDown(KeyCode.Escape))
        {
            EndEdit(true);
            EventSystem.Current.Select(null, byPointer: true);
            return;
        }

        if (ctrl)
        {
            if (Input.RawKeyDown(KeyCode.A))
            {
                anchor = 0;
                caret = text.Length;
            }
            else if (Input.RawKeyDown(KeyCode.C) && SelectionEnd > SelectionStart && ContentType != ContentType.Password)
            {
                Clipboard.Text = SelectedText;
            }
            else if (Input.RawKeyDown(KeyCode.X) && SelectionEnd > SelectionStart && ContentType != ContentType.Password)
            {
                Clipboard.Text = SelectedText;
                if (!ReadOnly)
                {
                    ReplaceSelection(string.Empty);
                }
            }
            else if (Input.RawKeyDown(KeyCode.V) && !ReadOnly)
            {
                ReplaceSelection(Filter(Clipboard.Text.Replace("\r", string.Empty).Replace('\n', ' ')));
            }
        }
        else
        {
            var typed = Input.InputString;
            if (typed.Length > 0 && !ReadOnly)
            {
                var accepted = Filter(typed);
                if (accepted.Length > 0)
                {
                    ReplaceSelection(accepted);
                }
            }
        }

        if (Repeats(KeyCode.Backspace) && !ReadOnly)
        {
            if (SelectionEnd > SelectionStart)
            {
                ReplaceSelection(string.Empty);
            }
            else if (caret > 0)
            {
                anchor = caret - 1;
                ReplaceSelection(string.Empty);
            }
        }

        if (Repeats(KeyCode.Delete) && !ReadOnly)
        {
            if (SelectionEnd > SelectionStart)
            {
                ReplaceSelection(string.Empty);
            }
            else if (caret < text.Length)
            {
                anchor = caret + 1;
                ReplaceSelection(string.Empty);
            }
        }

        if (Repeats(KeyCode.LeftArrow))
        {
            MoveCaret(SelectionEnd > SelectionStart && !shift ? SelectionStart : caret - 1, shift);
        }

        if (Repeats(KeyCode.RightArrow))
        {
            MoveCaret(SelectionEnd > SelectionStart && !shift ? SelectionEnd : caret + 1, shift);
        }

        if (Input.RawKeyDown(KeyCode.Home))
        {
            MoveCaret(0, shift);
        }

        if (Input.RawKeyDown(KeyCode.End))
        {
            MoveCaret(text.Length, shift);
        }
    }

    bool Repeats(KeyCode key)
    {
        var now = (float)Time.UnscaledTimeSinceStart;
        if (Input.RawKeyDown(key))
        {
            repeatKey = key;
            repeatAt = now + RepeatDelay;
            return true;
        }

        if (repeatKey == key && Input.RawKey(key) && now >= repeatAt)
        {
            repeatAt = now + RepeatRate;
            return true;
        }

        return false;
    }

    void MoveCaret(int to, bool extend)
    {
        caret = Math.Clamp(to, 0, text.Length);
        if (!extend)
        {
            anchor = caret;
        }

        CaretMovedAt = (float)Time.UnscaledTimeSinceStart;
        KeepCaretInView();
    }

    /// <summary>Replaces the selection (or inserts at the caret) with <paramref name="insert"/>, within the character limit.</summary>
    void ReplaceSelection(string insert)
    {
        var start = SelectionStart;
        var end = SelectionEnd;
        var kept = text.Length - (end - start);
        if (characterLimit > 0 && kept + insert.Length > characterLimit)
        {
            insert = insert[..Math.Max(0, characterLimit - kept)];
        }

        var next = string.Concat(text.AsSpan(0, start), insert, text.AsSpan(end));
        if (ContentType == ContentType.Name)
        {
            next = Capitalise(next);
        }

        caret = start + insert.Length;
        anchor = caret;
        CaretMovedAt = (float)Time.UnscaledTimeSinceStart;
        SetText(next, true);
        KeepCaretInView();
    }

    /// <summary>The characters of <paramref name="typed"/> the field accepts at the caret (control characters never).</summary>
    string Filter(string typed)
    {
        var sb = new StringBuilder(typed.Length);
        var hasPoint = text.Contains('.') && !(SelectionEnd > SelectionStart && SelectedText.Contains('.'));
        var position = SelectionStart;
        foreach (var c in typed)
        {
            if (char.IsControl(c))
            {
                continue;
            }

            var ok = ContentType switch
            {
                ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && position == 0 && sb.Length == 0 && !text.StartsWith('-')),
                ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '.' && !hasPoint) || (c == '-' && position == 0 && sb.Length == 0 && !text.StartsWith('-')),
                ContentType.Alphanumeric => char.IsLetterOrDigit(c),
                ContentType.Name => char.IsLetter(c) || c == ' ' || c == '\'' || c == '-',
                _ => true,
            };

            if (ok)
            {
                if (c == '.')
                {
                    hasPoint = true;
                }

                sb.Append(c);
            }
        }

        return sb.ToString();
    }

    static string Capitalise(string s)
    {
        var chars = s.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsLetter(chars[i]) && (i == 0 || chars[i - 1] == ' ' || chars[i - 1] == '-'))
            {
                chars[i] = char.ToUpperInvariant(chars[i]);
            }
        }

        return new string(chars);
    }

    /// <summary>Scrolls the label so the caret stays inside the field.</summary>
    void KeepCaretInView()
    {
        var label = TextComponent;
        if (label == null)
        {
            return;
        }

        var width = label.RectTransform.LocalRect.Width;
        if (width <= 0f)
        {
            return;
        }

        var display = label.Text;
        var full = TextLayout.Measure(display, label.FontSize, label.FontStyle);
        if (full <= width)
        {
            label.ScrollX = 0f;
            return;
        }

        var caretX = TextLayout.Measure(display.AsSpan(0, Math.Min(caret, display.Length)), label.FontSize, label.FontStyle);
        var scroll = label.ScrollX;
        if (caretX - scroll > width)
        {
            scroll = caretX - width;
        }
        else if (caretX - scroll < 0f)
        {
            scroll = caretX;
        }

        label.ScrollX = Math.Clamp(scroll, 0f, full - width);
    }

    public override void Start() => Refresh();

    public override void OnDisable()
    {
        EndEdit(false);
        base.OnDisable();
    }
}
