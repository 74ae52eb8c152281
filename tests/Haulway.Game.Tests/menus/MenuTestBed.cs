using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Core;
using Haulway.Game.Menus;
using Haulway.Game.Tests.Fixtures;

namespace Haulway.Game.Tests.Menus;

/// <summary>Collects the debug log while alive.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<(LogLevel Level, string Text)> lines = new();

    public LogCapture()
    {
        Debug.LineLogged += OnLine;
    }

    public IReadOnlyList<(LogLevel Level, string Text)> Lines => lines;

    public IEnumerable<string> Info => lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text);

    public IEnumerable<string> Warnings => lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    public IEnumerable<string> Errors => lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Clear() => lines.Clear();

    void OnLine(LogLevel level, string text)
    {
        lock (lines)
        {
            lines.Add((level, text));
        }
    }

    public void Dispose() => Debug.LineLogged -= OnLine;
}

/// <summary>
/// The menu scene run headless: a game host (with a chosen device memory), saved values set before the
/// scene loads, and the scene loaded and started. Finds reach inactive objects too.
/// </summary>
public sealed class MenuScene : IDisposable
{
    public MenuScene(int memoryMb = 8192, Action<SettingsStore>? saved = null, bool input = true, int settleFrames = 2)
    {
        Game = new GameHost(new DeviceFacts { TotalMemoryMb = memoryMb });
        Input = input ? ScriptedInput.Install() : null;
        saved?.Invoke(Game.Settings);
        Log = new LogCapture();
        Game.Host.LoadScene(SceneNames.MainScene);
        Game.Host.Step(settleFrames);
    }

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public SettingsStore Settings => Game.Settings;

    public ScriptedInput? Input { get; }

    public LogCapture Log { get; }

    public MainMenuHandler Menu => MainMenuHandler.instance ?? throw new InvalidOperationException("no menu controller");

    public MenuPanels Panels => EngineObject.FindObjectOfType<MenuPanels>() ?? throw new InvalidOperationException("no menu panels");

    public GameObject Panel(int index) => Panels.panels[index];

    /// <summary>The first object named <paramref name="name"/> anywhere in the active scene, active or not.</summary>
    public GameObject Find(string name)
    {
        foreach (var root in SceneManager.GetActiveScene().Roots)
        {
            var found = FindIn(root, name);
            if (found != null)
            {
                return found;
            }
        }

        throw new InvalidOperationException($"no object named '{name}' in the scene");
    }

    public T Find<T>(string name) where T : Component =>
        Find(name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}");

    public T FindInPanel<T>(int panel) where T : class =>
        Panel(panel).GetComponentInChildren<T>(includeInactive: true) ?? throw new InvalidOperationException($"panel {panel} has no {typeof(T).Name}");

    /// <summary>Opens a panel as a button of the scene would.</summary>
    public void Show(int panel)
    {
        Panels.Show(panel);
        Host.Step();
    }

    /// <summary>Clicks a button as the player's click would (only while it is shown and interactable), then runs a frame.</summary>
    public void Click(string buttonName)
    {
        Find<Button>(buttonName).Click();
        Host.Step();
    }

    /// <summary>Clicks with the mouse at the centre of an element (laid out first), pressed over two frames.</summary>
    public void PointerClick(RectTransform rect)
    {
        var input = Input ?? throw new InvalidOperationException("no scripted input");
        Host.Step();
        input.PointAt(rect);
        Host.Step();
        input.PressMouse();
        Host.Step();
        input.ReleaseMouse();
        Host.Step();
    }

    /// <summary>A key pressed for one frame and released.</summary>
    public void Tap(KeyCode key)
    {
        var input = Input ?? throw new InvalidOperationException("no scripted input");
        input.PressKey(key);
        Host.Step();
        input.ReleaseKey(key);
        Host.Step();
    }

    static GameObject? FindIn(GameObject o, string name)
    {
        if (o.Name == name)
        {
            return o;
        }

        for (var i = 0; i < o.Transform.ChildCount; i++)
        {
            var found = FindIn(o.Transform.GetChild(i).GameObject, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void Dispose()
    {
        Log.Dispose();
        Game.Dispose();
    }
}

/// <summary>Small object builders for the component tests.</summary>
public static class MenuObjects
{
    /// <summary>An object that stays inactive until the test has filled its components in.</summary>
    public static GameObject Inactive(string name = "Test")
    {
        var o = new GameObject(name);
        o.SetActive(false);
        return o;
    }

    /// <summary>An audio source with a short clip, ready to play.</summary>
    public static AudioSource Source(string name = "Sound")
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.Clip = ToneSynth.Tone(name, 440f, 0.5f);
        return source;
    }
}
