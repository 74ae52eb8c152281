using System.Globalization;
using Haulway.Engine;

namespace Haulway.Game.LevelPlay;

/// <summary>
/// A frame-time overlay: a smoothed frame time, drawn through the immediate-mode GUI in the top-left
/// corner as milliseconds and frames per second, in white, sized to the screen height.
/// </summary>
public sealed class fpsDisplay : Component
{
    /// <summary>The overlay's text: milliseconds with one decimal, then frames per second with none.</summary>
    public const string Format = "{0:0.0} ms ({1:0.} fps)";

    /// <summary>The smoothed frame time in seconds.</summary>
    public float deltaTime;

    readonly GUIStyle style = new() { Alignment = TextAnchor.UpperLeft };
    string text = string.Empty;

    /// <summary>The text of the last GUI pass.</summary>
    public string Text => text;

    /// <summary>The label's rectangle and font size for a screen of the given size.</summary>
    public static (Rect Rect, int FontSize) Layout(int screenWidth, int screenHeight) =>
        (new Rect(0f, 0f, screenWidth, screenHeight * 2 / 100), screenHeight * 2 / 20);

    public override void Update() => deltaTime += (Time.DeltaTime - deltaTime) * 0.1f;

    public override void OnGUI()
    {
        var (rect, fontSize) = Layout(Screen.Width, Screen.Height);
        style.FontSize = fontSize;
        style.Normal.TextColor = Color.White;
        Refresh(deltaTime * 1000f, 1f / deltaTime);

        // A dark plate behind the white figures, so they read on a bright sky or floor.
        var plate = new Rect(rect.X, rect.Y, TextLayout.Measure(text, fontSize) + fontSize * 0.4f, fontSize * 1.3f);
        var tint = GUI.Color;
        GUI.Color = PlateColour;
        GUI.DrawTexture(plate, ProceduralTextures.White);
        GUI.Color = tint;
        GUI.Label(rect, text, style);
    }

    static readonly Color PlateColour = new(0f, 0f, 0f, 0.55f);

    // Writes the text of Format into a stack buffer, piece by piece, and makes a new string only when
    // the text changes, so a steady frame rate draws without allocating.
    void Refresh(float msec, float fps)
    {
        Span<char> buffer = stackalloc char[96];
        var n = 0;
        if (!msec.TryFormat(buffer, out var w, "0.0", CultureInfo.InvariantCulture))
        {
            text = string.Format(CultureInfo.InvariantCulture, Format, msec, fps);
            return;
        }

        n += w;
        n += Append(buffer[n..], " ms (");
        if (!fps.TryFormat(buffer[n..], out w, "0.", CultureInfo.InvariantCulture))
        {
            text = string.Format(CultureInfo.InvariantCulture, Format, msec, fps);
            return;
        }

        n += w;
        n += Append(buffer[n..], " fps)");
        var now = buffer[..n];
        if (!now.SequenceEqual(text))
        {
            text = new string(now);
        }
    }

    static int Append(Span<char> into, string piece)
    {
        piece.AsSpan().CopyTo(into);
        return piece.Length;
    }
}

/// <summary>
/// The frame-time overlay of the gameplay scenes: hidden at first, shown and hidden again with F3.
/// </summary>
public sealed class FrameTimeOverlay : Component
{
    public const KeyCode ToggleKey = KeyCode.F3;

    public fpsDisplay? display;

    /// <summary>Creates the overlay object: an <see cref="fpsDisplay"/>, off, and its F3 toggle.</summary>
    public static FrameTimeOverlay Create(Transform? parent = null)
    {
        var o = new GameObject("FrameTimeOverlay", parent);
        var display = o.AddComponent<fpsDisplay>();
        display.Enabled = false;
        var toggle = o.AddComponent<FrameTimeOverlay>();
        toggle.display = display;
        return toggle;
    }

    public override void Update()
    {
        if (display != null && Input.GetKeyDown(ToggleKey))
        {
            display.Enabled = !display.Enabled;
        }
    }
}
