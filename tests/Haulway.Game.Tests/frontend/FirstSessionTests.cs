/*
 * Plays two runs of the game in a row over one settings file: the first goes from the privacy
 * notice through loading, garage and a level back to the menu, and the second must reach the menu
 * without a click. Run wires host, ad network, input and log together and offers the clicking and
 * waiting that the test is written in. The two runs share the data folder, so what the second
 * knows about the player has to come from disk. The first run is disposed before the second is
 * built, and the folder is deleted after both.
 */
using Haulway.Authoring;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Ads;
using Haulway.Game.Core;
using Haulway.Game.Frontend;
using Haulway.Game.LevelPlay;
using Haulway.Game.Menus;
using Haulway.Game.Scenes;
using Haulway.Packages.Ads;
using LogCapture = Haulway.Game.Tests.Menus.LogCapture;

namespace Haulway.Game.Tests.Frontend;

/// <summary>
/// A player's first session and a later start, headless on the frame clock and driven by pointer clicks
/// on named buttons, with the saved settings in a real file of a fresh data folder.
/// </summary>
public sealed class FirstSessionTests : IDisposable
{
    /// <summary>
    /// The new Guid gives each test instance a folder of its own, so no settings from an earlier
    /// run can make the player look known.
    /// </summary>
    readonly string dataFolder = Path.Combine(Path.GetTempPath(), "haulway-first-session-" + Guid.NewGuid().ToString("N"));

    sealed class Run : IDisposable
    {
        readonly SettingsStore settings;

        /// <summary>
        /// The order matters: the folder must exist before the store opens a file in it, and
        /// settings, network and log are in place before GameStart.Begin, so the start-up runs
        /// against them and its errors are captured. The closing frame means a caller gets a scene
        /// that has already run once.
        /// </summary>
        public Run(string dataFolder)
        {
            Directory.CreateDirectory(dataFolder);
            settings = SettingsStore.Open(Path.Combine(dataFolder, SettingsStore.FileName));
            var device = new DeviceFacts { DataFolder = dataFolder };
            Host = new HeadlessHost(device, settings);
            Network = SimulatedAdNetwork.Scripted(device);
            AdsSdk.UseNetwork(Network);
            GameBuildList.Register(Host.Runtime.Scenes.BuildList);
            Input = ScriptedInput.Install();
            Log = new LogCapture();
            GameStart.Begin(SceneNames.Privacy);
            Host.Step();
        }

        public HeadlessHost Host { get; }

        /// <summary>The ad network, answered by the test: its start-up and every ad request fill.</summary>
        public SimulatedAdNetwork Network { get; }

        /// <summary>Lets the network finish its start-up and fills every request made so far.</summary>
        public void FillAds()
        {
            Network.CompleteInitialization();
            // A frame runs before each round, so requests that follow from an earlier fill are
            // caught as well. A request first made after the fifth frame stays pending.
            for (var i = 0; i < 5; i++)
            {
                Host.Step();
                foreach (var load in Network.PendingLoads)
                {
                    Network.Fill(load);
                }
            }
        }

        public ScriptedInput Input { get; }

        public LogCapture Log { get; }

        public string Scene => SceneManager.GetActiveScene().Name;

        /// <summary>Presses and releases the mouse over the shown object named <paramref name="name"/>.</summary>
        public void Click(string name, Transform? under = null) => Click(Find(name, under));

        /// <summary>Presses and releases the mouse over <paramref name="rect"/>.</summary>
        public void Click(RectTransform rect)
        {
            // Pointing, pressing and releasing each get a frame of their own, so the UI sees three
            // separate states. The leading frame lets whatever the previous click showed come up
            // before it is pointed at. One click therefore costs four frames.
            Host.Step();
            Input.PointAt(rect);
            Host.Step();
            Input.PressMouse();
            Host.Step();
            Input.ReleaseMouse();
            Host.Step();
        }

        /// <summary>
        /// The time limit becomes a frame count at 60 per second, rounded up: 10.5 seconds allow
        /// 630 frames.
        /// </summary>
        public void StepUntilScene(string scene, double withinSeconds) =>
            Host.StepUntil(() => Scene == scene, (int)Math.Ceiling(withinSeconds * 60), $"the scene '{scene}'");

        /// <summary>
        /// The first match in the active scene wins, so a name used in several panels needs the
        /// under argument to pick the right one. A missing name throws and never gives null.
        /// </summary>
        public static RectTransform Find(string name, Transform? under = null)
        {
            foreach (var root in SceneManager.GetActiveScene().Roots)
            {
                foreach (var rect in root.GetComponentsInChildren<RectTransform>())
                {
                    if (rect.GameObject.Name == name && (under == null || rect.Transform.IsChildOf(under)))
                    {
                        return rect;
                    }
                }
            }

            throw new InvalidOperationException($"no shown object named '{name}' in '{SceneManager.GetActiveScene().Name}'");
        }

        /// <summary>
        /// The network is detached from AdsSdk before it is disposed, so the SDK is not left
        /// holding a disposed one. The settings go last because the host was built on them.
        /// </summary>
        public void Dispose()
        {
            Log.Dispose();
            Host.Dispose();
            AdsSdk.UseNetwork(null);
            Network.Dispose();
            settings.Dispose();
        }
    }

    [Fact]
    public void A_new_player_accepts_the_notice_reaches_the_menu_completes_a_level_comes_back_and_a_later_start_needs_no_input()
    {
        using (var first = new Run(dataFolder))
        {
            Autopilot.EnabledForRun = true; // drives the level the player picks, as haulway --autopilot does
            first.Host.StepSeconds(30);
            Assert.Equal(SceneNames.Privacy, first.Scene);

            first.Click("AcceptButton");
            // Read after the click's last frame, when the ten-second wait may already have begun,
            // which is why the range below starts at 9.9.
            var accepted = Time.TimeSinceStart;
            first.FillAds();
            first.StepUntilScene(SceneNames.Loading, 10.2);
            Assert.InRange(Time.TimeSinceStart - accepted, 9.9, 10.2);

            first.StepUntilScene(SceneNames.MainScene, 7.3);
            first.Host.Step();
            Assert.Equal(MainSceneBuilder.MainPanel, EngineObject.FindObjectOfType<MenuPanels>()!.Current);
            var banner = EngineObject.FindObjectOfType<AdmobAdsManager>()!.SmallBanner_High_ECPM!;
            Assert.Equal((true, true, AdPosition.Top), (banner.IsLoaded, banner.IsVisible, banner.Position));

            // The garage: vehicle 0 is the player's from the start; choosing it opens the levels after its loading.
            first.Click("GarageButton");
            first.Click("SelectButton");
            // The default of -1 tells a saved vehicle 0 from a key that was never written; the
            // level check below does the same.
            Assert.Equal(0, SettingsStore.Current.GetInt("SelectedVehicle", -1));
            first.Host.StepSeconds(7.2);
            first.Click("Level1");
            first.Click("PlayDayButton");
            Assert.Equal(0, SettingsStore.Current.GetInt("SelectedLevel", -1));
            Assert.StartsWith("Level 1  ·  ", Run.Find("Caption").GetComponent<Label>()!.Text);
            first.StepUntilScene(SceneNames.GameScene, 10.5);

            var drive = AutopilotRun.Run(first.Host, AutopilotRun.DefaultFrameLimit);
            Assert.True(drive.Completed, drive.Where);
            var completed = GamePlayhandler.Instance!.completedPanel!.Transform;
            // The search is limited to the completed panel, so a button of the same name elsewhere
            // in the scene cannot be hit.
            first.Click("Home Button", completed);
            first.StepUntilScene(SceneNames.MainScene, 1);
            first.Host.Step(3);
            Assert.Equal("500", EngineObject.FindObjectOfType<CoinBalance>()!.label!.Text);
            // One finished level stores 1, which opens Level2 and leaves Level3 locked, as the two
            // button checks below confirm.
            Assert.Equal(1, SettingsStore.Current.GetInt("UnlockedLevel", 0));
            first.Click("PlayButton");
            first.Click("Mode1Button");
            Assert.True(Run.Find("Level2").GetComponent<Button>()!.Interactable);
            Assert.False(Run.Find("Level3").GetComponent<Button>()!.Interactable);
            Assert.Empty(first.Log.Errors);
            // The flag is static and outlives the run, so it is cleared before the later start.
            Autopilot.EnabledForRun = false;
        }

        using (var later = new Run(dataFolder))
        {
            // The constructor has run just one frame and the notice is already hidden. FillAds is
            // not called in this run, so the menu must come up although the network was never told
            // to finish its start-up.
            Assert.False(EngineObject.FindObjectOfType<Privacy_Policy>()!.Privacy_Panel!.ActiveSelf);
            later.StepUntilScene(SceneNames.Loading, 10.2);
            later.StepUntilScene(SceneNames.MainScene, 7.3);
            Assert.Empty(later.Log.Errors);
        }
    }

    public void Dispose()
    {
        // The folder is missing if the test failed before a Run created it, and deleting a missing
        // folder would throw.
        if (Directory.Exists(dataFolder))
        {
            Directory.Delete(dataFolder, recursive: true);
        }
    }
}
