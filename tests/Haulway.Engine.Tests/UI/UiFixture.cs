using System.Numerics;
using Haulway.Engine.UI;

namespace Haulway.Engine.Tests.UI;

/// <summary>
/// A headless engine with scripted input and one canvas at 1920 x 1080 (canvas units are pixels then),
/// with helpers that press, release and click at UI elements and step the frames in between.
/// </summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        Host = new HeadlessHost();
        Debug.WriteToConsole = false;
        Screen.SetSize(width, height);
        Input = ScriptedInput.Install();
        Canvas = UiFactory.CreateCanvas();
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Input { get; }

    public Canvas Canvas { get; }

    public Transform Root => Canvas.Transform;

    /// <summary>A rectangle placed from the canvas's top-left corner: x right, y down, in canvas units.</summary>
    public static RectTransform PlaceTopLeft(RectTransform rect, float x, float y, float w, float h) =>
        rect.Place(new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(w, h));

    /// <summary>Runs one frame (input is read at its start; the layout happens then too).</summary>
    public void Step(int frames = 1) => Host.Step(frames);

    public void MoveTo(float x, float y)
    {
        Input.MoveMouse(x, y);
        Step();
    }

    public void Press(float x, float y)
    {
        Input.MoveMouse(x, y).PressMouse();
        Step();
    }

    public void Release(float x, float y)
    {
        Input.MoveMouse(x, y).ReleaseMouse();
        Step();
    }

    public void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    /// <summary>Clicks the centre of an element as laid out in the last frame.</summary>
    public void Click(Component target)
    {
        var p = ScriptedInput.CenterOf(RectTransform.Of(target.GameObject));
        Click(p.X, p.Y);
    }

    public void Key(KeyCode key)
    {
        Input.PressKey(key);
        Step();
        Input.ReleaseKey(key);
        Step();
    }

    public void Type(string text)
    {
        Input.Type(text);
        Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        Debug.WriteToConsole = true;
    }
}
