/*
 * Loads the gameplay scene headless at a given window size and compares screen rectangles. The
 * nested Scene prepares the engine, turns on the on-screen controls and works out both banner
 * rectangles in the UI's own coordinates, so the tests can compare them directly. One test
 * activates the top widgets and checks them, the HUD buttons and the controls against each other;
 * the second opens each result panel in turn. A frame is stepped after each activation, before any
 * rectangle is read.
 */
using Haulway.Desktop.Ads;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Core;
using Haulway.Game.LevelPlay;
using Haulway.Game.Scenes;
using Haulway.Packages.Ads;
using Haulway.Packages.Vehicles;

namespace Haulway.Desktop.Tests.Ads;

/// <summary>
/// The gameplay scene laid out at the window sizes players use, with the banners where the host
/// draws them: no HUD button or top widget under the small banner, the completion and failed cards
/// clear of both banners, and no two HUD buttons or on-screen controls on top of each other.
/// </summary>
public sealed class ScreenLayoutOverlapTests
{
    /// <summary>
    /// Mixes 4:3, 5:4 and 16:9 windows, because a layout that fits a wide window can still collide
    /// in a narrower one.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 800, 600 }, { 1024, 768 }, { 1280, 1024 }, { 1280, 720 }, { 1366, 768 }, { 1600, 900 }, { 1920, 1080 } };

    sealed class Scene : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor's body, so this holds the setting as it
        /// was before the constructor turns it off, and Dispose can put it back.
        /// </summary>
        readonly bool console = Debug.WriteToConsole;

        public Scene(int width, int height)
        {
            Debug.WriteToConsole = false;
            Host = new HeadlessHost();
            // The scenes must be registered before one is loaded by name, and the window is sized
            // before the load so that the scene starts at the tested size.
            GameBuildList.Register(Host.Runtime.Scenes.BuildList);
            Screen.SetSize(width, height);
            Host.LoadScene(SceneNames.GameScene);
            Host.Step(3);
            // The controls are switched on once the scene has run, and the next frame lets the
            // change take effect before anything is measured.
            VehicleSettings.MobileControls = true;
            Host.Step();
            // Example at 1280x720: the small banner, 0 to 67 from the top, becomes y 653 to 720
            // from the bottom; the medium one, 387 to 720 from the top, becomes y 0 to 333.
            SmallBanner = FromTop(AdLayout.BannerRect(AdSize.Banner, AdPosition.Top, width, height), height);
            MediumBanner = FromTop(AdLayout.BannerRect(AdSize.MediumRectangle, AdPosition.BottomLeft, width, height), height);
        }

        public HeadlessHost Host { get; }

        public GamePlayhandler Controller => GamePlayhandler.Instance!;

        public Rect SmallBanner { get; }

        public Rect MediumBanner { get; }

        /// <summary>
        /// Takes the buttons below the named object and leaves out inactive ones, since a hidden
        /// button covers nothing.
        /// </summary>
        public List<(string Name, Rect Rect)> Shown(string canvas)
        {
            var list = new List<(string, Rect)>();
            foreach (var b in EngineObject.FindObjectsOfType<Button>())
            {
                if (b.Transform.IsChildOf(GameObject.Find(canvas)!.Transform) && b.GameObject.ActiveInHierarchy)
                {
                    list.Add((b.Name, b.GetComponent<RectTransform>()!.ScreenRect));
                }
            }

            return list;
        }

        public Rect RectOf(string path) => GameObject.Find(path)!.GetComponent<RectTransform>()!.ScreenRect;

        public void Dispose()
        {
            Host.Dispose();
            Debug.WriteToConsole = console;
        }

        // The host's ad rectangles are measured from the top-left; the UI's from the bottom-left.
        static Rect FromTop(Rect r, int height) => new(r.X, height - r.YMax, r.Width, r.Height);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_HUD_keeps_clear_of_the_small_banner_and_of_itself(int width, int height)
    {
        using var s = new Scene(width, height);
        var buttons = s.Shown("HUD");
        // Guards against an empty list, with which the overlap loop would pass without checking
        // anything.
        Assert.Contains(buttons, b => b.Name == "Home Button");
        foreach (var (name, rect) in buttons)
        {
            Assert.False(rect.Overlaps(s.SmallBanner), $"{name} {rect} is under the small banner {s.SmallBanner}");
        }

        var widgets = new[]
        {
            GameObject.Find("Level Card")!, GameObject.Find("Coins")!, GameObject.Find("Cash")!, GameObject.Find("Odometer")!,
            GameObject.Find("Speedometer Panel")!, GameObject.Find("Key Hint")!, s.Controller.timer!,
        };
        foreach (var o in widgets)
        {
            var widget = o.Name;
            // A widget may be hidden at this point of the game. It is left active afterwards, so
            // the pairwise check below sees all of the widgets at once.
            o.SetActive(true);
            s.Host.Step();
            var rect = o.GetComponent<RectTransform>()!.ScreenRect;
            Assert.False(rect.Overlaps(s.SmallBanner), $"{widget} {rect} is under the small banner {s.SmallBanner}");
        }

        // The on-screen controls as drawn, with the buttons and the widgets: nothing stands on anything else.
        var controls = new List<(string Name, Rect Rect)>(buttons);
        foreach (var o in widgets)
        {
            // Rectangles are read again here, because activating later widgets may have moved the
            // earlier ones.
            controls.Add((o.Name, o.GetComponent<RectTransform>()!.ScreenRect));
        }

        foreach (var part in new[] { "Wheel", "Gas", "Brake", "Handbrake" })
        {
            // Looked up below the controls' own parent, so an object of the same name elsewhere in
            // the scene cannot be measured instead.
            controls.Add((part, GameObject.Find("On-screen Controls")!.Transform.Find(part)!.GameObject.GetComponent<RectTransform>()!.ScreenRect));
        }

        // Starting j after i compares each pair once and no rectangle with itself.
        for (var i = 0; i < controls.Count; i++)
        {
            for (var j = i + 1; j < controls.Count; j++)
            {
                Assert.False(controls[i].Rect.Overlaps(controls[j].Rect), $"{controls[i].Name} {controls[i].Rect} overlaps {controls[j].Name} {controls[j].Rect}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_completion_and_failed_cards_stand_beside_the_medium_banner_and_below_the_small_one(int width, int height)
    {
        using var s = new Scene(width, height);
        foreach (var panel in new[] { s.Controller.completedPanel!, s.Controller.failedPanel! })
        {
            panel.SetActive(true);
            s.Host.Step();
            var card = panel.Transform.Find("Card")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
            Assert.False(card.Overlaps(s.MediumBanner), $"{panel.Name}'s card {card} is under the medium banner {s.MediumBanner}");
            Assert.False(card.Overlaps(s.SmallBanner), $"{panel.Name}'s card {card} is under the small banner {s.SmallBanner}");
            // A card could avoid both banners by being pushed off the screen, so it must also lie
            // wholly inside the window.
            Assert.True(card.X >= 0f && card.XMax <= width && card.Y >= 0f && card.YMax <= height, $"{panel.Name}'s card {card} leaves the {width}x{height} window");
            foreach (var (name, rect) in s.Shown(panel.Name))
            {
                // The card's rectangle stands for its contents in the checks above, which holds
                // for the buttons just if none of them sticks out of it.
                Assert.True(rect.X >= card.X && rect.Y >= card.Y && rect.XMax <= card.XMax && rect.YMax <= card.YMax, $"{name} {rect} is outside its card {card}");
            }

            // Hidden again so that the completed panel is not open while the failed one is
            // measured.
            panel.SetActive(false);
        }
    }
}
