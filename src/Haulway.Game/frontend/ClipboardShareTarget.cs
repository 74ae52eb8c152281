using Haulway.Engine;
using Haulway.Packages.AndroidBridge;

namespace Haulway.Game.Frontend;

/// <summary>
/// Where a text share lands on the desktop: the text goes on the clipboard and a short message at
/// the bottom of the window says so.
/// </summary>
public sealed class ClipboardShareTarget : IShareTarget
{
    public const string Message = "Share text copied to the clipboard";

    public ToastOverlay Toast { get; } = new();

    public void ShareText(string text)
    {
        Clipboard.Text = text;
        Debug.Log($"share: {text.Length} characters put on the clipboard");
        ScreenOverlays.Add(Toast);
        Toast.Show(Message);
    }
}

/// <summary>A one-line message near the bottom of the window for a few seconds; it takes no input.</summary>
public sealed class ToastOverlay : ScreenOverlay
{
    /// <summary>Seconds (real time) the message stays.</summary>
    public const float Seconds = 2.5f;

    const float FontSize = 22f;

    static readonly Color Backing = Color.FromHex("#101820E6");

    double shownAt = double.NegativeInfinity;

    public ToastOverlay()
    {
        Order = 1000;
        Visible = false;
    }

    public string Text { get; private set; } = string.Empty;

    /// <summary>True while the message is on screen.</summary>
    public bool Showing => Visible && Time.UnscaledTimeSinceStart - shownAt < Seconds;

    public void Show(string text)
    {
        Text = text;
        shownAt = Time.UnscaledTimeSinceStart;
        Visible = true;
    }

    public override void Draw(GuiCommandList painter)
    {
        if (!Showing)
        {
            Visible = false;
            return;
        }

        var width = MathF.Min(Screen.Width - 40f, 520f);
        var box = new Rect((Screen.Width - width) * 0.5f, Screen.Height - 96f, width, 48f);
        painter.FillRect(box, Backing, 24f);
        painter.Text(box, Text, FontSize, Color.White, TextAnchor.MiddleCenter);
    }
}
