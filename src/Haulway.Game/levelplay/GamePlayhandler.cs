using System.Collections;
using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Content;
using Haulway.Game.Core;
using Haulway.Game.World;
using Haulway.Packages.Timeline;
using Haulway.Packages.Vehicles;

namespace Haulway.Game.LevelPlay;

/// <summary>
/// The controller of a gameplay scene (day or night). Before the first frame it builds the level
/// chosen in the menu with the vehicle chosen in the garage and the trailer, and fills the HUD; during
/// play it serves the HUD buttons and takes the goal-reached and time-up events. Completing a level
/// plays the cutscene, pays <see cref="LevelReward"/> coins and opens the next level.
/// </summary>
public sealed class GamePlayhandler : Component
{
    /// <summary>Coins paid for every completed level, whatever the level.</summary>
    public const int LevelReward = PlayerProgress.LevelReward;

    /// <summary>The time scale while paused: game time crawls instead of stopping.</summary>
    public const float PausedTimeScale = 0.001f;

    /// <summary>The far clip plane given to the main camera on devices with this much memory or less.</summary>
    public const int SmallDeviceMemoryMb = 2048;

    public const float SmallDeviceFarClip = 200f;

    /// <summary>The HUD's level label and objective line in free drive.</summary>
    public const string FreeDriveTitle = "Free Drive";

    public const string FreeDriveLine = "No goal, no clock: drive where you like";

    /// <summary>The completion card's title and line after a driven delivery, and after a replay.</summary>
    public const string CompletedTitle = "Level Completed!";

    public const string CompletedLine = "The tanker is at the depot.";

    public const string ReplayTitle = "Replay Finished";

    public const string ReplayLine = "This was a replay: it pays no reward.";

    const string RewardLabelText = "500";
    const float CutsceneLead = 0.8f;
    const float OtherLevelsWait = 0.25f;
    const float ParticlesWait = 1.5f;

    /// <summary>The live controller; a destroyed one counts as none, so each scene load registers its own.</summary>
    public static GamePlayhandler? Instance { get => ThisRun.Value.Instance; set => ThisRun.Value.Instance = value; }

    /// <summary>The level being played: the saved "SelectedLevel" as taken at spawn time.</summary>
    public static int selectedLevel { get => ThisRun.Value.selectedLevel; set => ThisRun.Value.selectedLevel = value; }

    /// <summary>Kept for older scenes; nothing reads it.</summary>
    public static int unlockedLevel { get => ThisRun.Value.unlockedLevel; set => ThisRun.Value.unlockedLevel = value; }

    /// <summary>How often a completion panel has opened in this run (a driver that waits for a delivery watches it).</summary>
    public static int CompletionsShown => ThisRun.Value.CompletionsShown;

    public GameObject? pausePanel;
    public GameObject? failedPanel;
    public GameObject? completedPanel;
    public GameObject? challangePanel;

    /// <summary>The full-screen fade; shown at spawn, at completion and at each respawn. It fades itself out.</summary>
    public GameObject? fadeInOutPanel;

    /// <summary>The countdown's HUD object (it carries the <see cref="TimeScript"/>).</summary>
    public GameObject? timer;

    /// <summary>The minimap, switched on when the player leaves the challenge.</summary>
    public Canvas? mapCanvas;

    public Label? titleText;
    public Label? rewardAmount;
    public Label? displayLevelNo;

    /// <summary>The HUD line under the level label that says what the player is doing (deliver, or drive free).</summary>
    public Label? objectiveText;

    public Label? rewardCountText;

    /// <summary>The HUD odometer, written by the vehicle's monitor.</summary>
    public Label? traveledDistance;

    public Label? displaycoins;
    public GameObject? cutScenesCam;

    /// <summary>The completion cutscene; it plays its timeline when shown.</summary>
    public GameObject? cutScenesObj;

    public TimelineAsset? cutScenesTimeline;
    public float targetScore = 500f;
    public float currentDisplayScore;
    public bool isPaused;
    public GameObject? playerVehicle;
    public GameObject? trailer;
    public Transform? respawnPosition;

    /// <summary>The vehicle's position right after spawning.</summary>
    public Vector3 tempPos;

    public VehicleCamera? cam;
    public Camera? maincam;
    public GameObject? levelCompleteParticles;

    /// <summary>The drivable vehicles in garage order; index = "SelectedVehicle".</summary>
    /// An empty entry is a vehicle whose content could not be loaded.
    public ObjectTemplate?[] vehicleModels = Array.Empty<ObjectTemplate?>();

    public ObjectTemplate? trailerModel;

    /// <summary>The tanker sized for each vehicle, index = "SelectedVehicle"; an empty or missing entry tows <see cref="trailerModel"/>.</summary>
    public ObjectTemplate?[] trailerModels = Array.Empty<ObjectTemplate?>();

    /// <summary>The levels in level-selection order; index = "SelectedLevel".</summary>
    /// An empty entry is a level whose content could not be loaded.
    public ObjectTemplate?[] levelPrefeb = Array.Empty<ObjectTemplate?>();

    /// <summary>The spawned level; null after leaving the challenge.</summary>
    public GameObject? level;

    /// <summary>The level's world (roads, ground, buildings, lamps, props) kept for free drive once its challenge is gone.</summary>
    public GameObject? freeDriveWorld;

    public float movingSpeed;
    public bool isOrbit;

    /// <summary>
    /// The countdown of each level in seconds, index = "SelectedLevel"; 0 or less (or no entry) means
    /// the level has no time limit. A level with one starts its countdown as soon as it is spawned.
    /// </summary>
    public float[] levelTimeLimits = Array.Empty<float>();

    /// <summary>The medal times of each level, index = "SelectedLevel"; a null (or missing) entry gives no medals.</summary>
    public MedalTimes?[] levelMedals = Array.Empty<MedalTimes?>();

    /// <summary>The completion card's line with the delivery's time and the best time ("Time 0:32.10   Best 0:30.45").</summary>
    public Label? runTimeText;

    /// <summary>The completion card's line with the medal earned and "new best".</summary>
    public Label? runMedalText;

    /// <summary>The completion card's title and the line under it: a delivery's, or a replay's.</summary>
    public Label? completedTitle;

    public Label? completedLine;

    /// <summary>The completion card's reward (caption, coin and amount), hidden after a replay, which pays nothing.</summary>
    public GameObject? rewardParts;

    /// <summary>The completion card's Replay button, shown when there is a run to replay.</summary>
    public GameObject? replayButton;

    /// <summary>HUD objects that belong to driving (the driving helpers, the pause button, the on-screen controls), hidden in a replay.</summary>
    public GameObject?[] drivingOnly = Array.Empty<GameObject?>();

    /// <summary>The replay's timeline bar, shown in a replay only.</summary>
    public GameObject? replayBar;

    /// <summary>The timeline of the replay this scene plays, or null while a level is driven.</summary>
    public ReplayTimeline? Replay { get; private set; }

    // The run this scene replays and how the replay carries on, taken at the start.
    RunRecord? replayRun;
    ReplayResume? replayResume;

    /// <summary>The run that reached the goal (driven and saved, or replayed), or null before.</summary>
    public RunRecord? LastRun { get; private set; }

    /// <summary>The level's best run before <see cref="LastRun"/>, day or night, or null when it was the first.</summary>
    public RunRecord? BestBefore { get; private set; }

    /// <summary>True when <see cref="LastRun"/> was driven and beat every earlier run of the level.</summary>
    public bool IsNewBest => LastRun != null && !IsReplaying && (BestBefore == null || LastRun.Seconds < BestBefore.Seconds);

    /// <summary>The medal <see cref="LastRun"/> earned.</summary>
    public Medal LastMedal => LastRun != null && MedalsOf(LastRun.Level) is { } medals ? medals.For(LastRun.Seconds) : Medal.None;

    /// <summary>The medal times of <paramref name="level"/>, or null.</summary>
    public MedalTimes? MedalsOf(int level) => level >= 0 && level < levelMedals.Length ? levelMedals[level] : null;

    Coroutine? completion;
    readonly List<Rigidbody> held = new();
    readonly List<Rigidbody> scratchBodies = new();

    /// <summary>True while the completion routine runs (between the goal and the completion panel).</summary>
    public bool IsCompleting => completion is { IsDone: false };

    public override void Awake()
    {
        if (!IsAlive(Instance))
        {
            Instance = this;
        }
    }

    public override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public override void Start()
    {
        Time.TimeScale = 1f;
        TakeReplay();
        var shown = replayRun?.Level ?? ReadLevelIndex();
        if (displayLevelNo != null)
        {
            displayLevelNo.Text = (replayRun != null ? "Replay · Level " : "Level No ") + (shown + 1);
        }

        SpawnLevel();
        UpdateValue();
        if (maincam != null && Runtime.Current!.Device.TotalMemoryMb <= SmallDeviceMemoryMb)
        {
            maincam.FarClipPlane = SmallDeviceFarClip;
        }

        StartCountdown();
    }

    /// <summary>Takes the run waiting to be replayed, when this game has its level and vehicle.</summary>
    void TakeReplay()
    {
        var run = ReplayRequest.Take();
        var resume = ReplayRequest.TakeResume();
        if (run == null)
        {
            return;
        }

        if (!Has(levelPrefeb, run.Level) || !Has(vehicleModels, run.Vehicle))
        {
            Debug.LogWarning($"the run to replay was driven on level {run.Level + 1} with vehicle {run.Vehicle + 1}, which this game could not load; the saved level is driven instead");
            return;
        }

        replayRun = run;
        replayResume = resume;
    }

    /// <summary>The tanker <paramref name="vehicle"/> tows: its own, or <see cref="trailerModel"/> when it has none.</summary>
    ObjectTemplate? TrailerFor(int vehicle) => vehicle >= 0 && vehicle < trailerModels.Length ? trailerModels[vehicle] ?? trailerModel : trailerModel;

    static bool Has(ObjectTemplate?[] templates, int index) => index >= 0 && index < templates.Length && templates[index] != null;

    /// <summary>Builds the saved level (or the replayed run's), places the saved vehicle (or the run's) at its start and the trailer at its trailer point.</summary>
    void SpawnLevel()
    {
        selectedLevel = replayRun?.Level ?? ReadLevelIndex();
        if (selectedLevel < 0)
        {
            return;
        }

        var levelTemplate = levelPrefeb[selectedLevel]!;
        level = Instantiate(levelTemplate);
        var handler = level.GetComponent<LevelHandler>();
        if (handler == null)
        {
            Debug.LogError($"the level template '{levelTemplate.Name}' has no LevelHandler on its root: the vehicle and the trailer start at the level's origin");
        }

        var start = handler?.startingPosition ?? level.Transform;
        var vehicle = replayRun?.Vehicle ?? ReadVehicleIndex();
        if (vehicle >= 0)
        {
            playerVehicle = Instantiate(vehicleModels[vehicle]!, start.Position, start.Rotation);
        }

        var towed = TrailerFor(vehicle);
        if (towed != null)
        {
            var at = handler?.trailerPosition ?? start;
            trailer = Instantiate(towed, at.Position, at.Rotation);
        }

        if (playerVehicle != null)
        {
            tempPos = playerVehicle.Transform.Position;
            AttachRecording(vehicle);
        }

        fadeInOutPanel?.SetActive(true);
        HoldStillUntilStarted();
    }

    /// <summary>Records the drive, or replays the run waiting to be replayed on this vehicle.</summary>
    void AttachRecording(int vehicle)
    {
        if (replayRun != null)
        {
            var replayer = playerVehicle!.AddComponent<RunReplayer>();
            replayer.Record = replayRun;
            Replay = GameObject.AddComponent<ReplayTimeline>();
            Replay.Begin(replayer, replayResume);
            ShowReplayHud();
            if (replayResume is { Orbit: true })
            {
                ChangeCamera();
            }

            return;
        }

        var progress = PlayerProgress.Current;
        var recorder = playerVehicle!.AddComponent<RunRecorder>();
        recorder.Level = selectedLevel;
        recorder.Scene = SceneManager.GetActiveScene().Name == SceneNames.GamePlayNight ? RunScene.Night : RunScene.Day;
        recorder.Vehicle = vehicle;
        recorder.Rim = progress.FittedRim(vehicle);
        recorder.Paint = progress.PaintText(vehicle) ?? string.Empty;
        AttachGhost(recorder);
    }

    /// <summary>Hides what belongs to driving and shows the timeline; the level card says what is replayed.</summary>
    void ShowReplayHud()
    {
        foreach (var o in drivingOnly)
        {
            HideIfActive(o);
        }

        replayBar?.SetActive(true);
        if (cam != null && replayBar?.GetComponentInChildren<ReplayTimelineView>(includeInactive: true) is { } view)
        {
            cam.OrbitInput = view;
        }

        if (objectiveText != null && replayRun != null)
        {
            objectiveText.Text = "A " + RunRecord.FormatTime(replayRun.Seconds) + " run by " + (replayRun.Scene == RunScene.Night ? "night" : "day");
        }
    }

    /// <summary>The ghost of the best run of this level and scene, when there is one and ghosts are on.</summary>
    public GhostRig? Ghost { get; private set; }

    void AttachGhost(RunRecorder recorder)
    {
        if (SavedKeys.Ghosts.ReadInRange(SettingsStore.Current) == 0)
        {
            return;
        }

        var best = RunRecords.Current.Best(recorder.Level, recorder.Scene);
        var template = best != null && best.Vehicle >= 0 && best.Vehicle < vehicleModels.Length ? vehicleModels[best.Vehicle] : null;
        if (best != null && template != null && best.Checkpoints.Count > 0)
        {
            Ghost = GhostRig.Create(template, best, recorder, TrailerFor(best.Vehicle));
        }
    }

    /// <summary>True while the level replays a recorded run: it neither pays nor records.</summary>
    public bool IsReplaying => playerVehicle != null && !playerVehicle.IsDestroyed && playerVehicle.GetComponent<RunReplayer>() != null;

    /// <summary>
    /// Keeps the spawned rig's bodies still until the rig's own components have started. The vehicle's
    /// and trailer's components start in the next frame, after that frame's physics steps; the spawn
    /// makes that frame long, so it catches up many steps in which gravity would act on the bodies with
    /// no wheels holding them up (they drop onto their chassis, and the springs then throw them about).
    /// </summary>
    void HoldStillUntilStarted()
    {
        held.Clear();
        Hold(playerVehicle);
        Hold(trailer);
        if (held.Count > 0)
        {
            StartCoroutine(ReleaseHeldBodies());
        }
    }

    void Hold(GameObject? o)
    {
        if (o == null)
        {
            return;
        }

        o.GetComponentsInChildren(scratchBodies, includeInactive: true);
        foreach (var body in scratchBodies)
        {
            if (!body.IsKinematic)
            {
                body.IsKinematic = true;
                held.Add(body);
            }
        }

        scratchBodies.Clear();
    }

    IEnumerator ReleaseHeldBodies()
    {
        // Resumes in the next frame after its before-first-frame calls, so the rig's components have started.
        yield return null;
        foreach (var body in held)
        {
            if (IsAlive(body))
            {
                body.IsKinematic = false;
            }
        }

        held.Clear();
    }

    /// <summary>
    /// "SelectedLevel" checked against the level templates. A saved index outside them (an old save, a
    /// hand-edited one) is logged and replaced by the nearest level; a level whose content could not be
    /// loaded by the next one that could. The replacement is saved back so the rest of the scene
    /// (completion, unlocking) sees the level actually played. -1 when there is no level to play at all.
    /// </summary>
    int ReadLevelIndex()
    {
        if (levelPrefeb.Length == 0)
        {
            Debug.LogError("the gameplay scene has no level templates: nothing to play");
            return -1;
        }

        var progress = PlayerProgress.Current;
        var saved = progress.LevelToPlay(levelPrefeb.Length);
        if (levelPrefeb[saved] != null)
        {
            return saved;
        }

        var chosen = NextPlayable(levelPrefeb, saved);
        if (chosen < 0)
        {
            Debug.LogError("the gameplay scene has no level that could be loaded: nothing to play");
            return -1;
        }

        Debug.LogWarning($"the saved level {saved + 1} could not be loaded; playing level {chosen + 1} instead");
        progress.SelectLevel(chosen);
        return chosen;
    }

    /// <summary>
    /// "SelectedVehicle" checked against the vehicle templates. A saved index outside them, or of a vehicle
    /// whose content could not be loaded, is logged and replaced by vehicle 0, which every player owns (or
    /// the first vehicle that loaded, when vehicle 0 did not), and saved back. -1 when there is no vehicle.
    /// </summary>
    int ReadVehicleIndex()
    {
        if (vehicleModels.Length == 0)
        {
            Debug.LogError("the gameplay scene has no vehicle templates: nothing to drive");
            return -1;
        }

        var progress = PlayerProgress.Current;
        var saved = progress.VehicleToDrive(vehicleModels.Length);
        if (vehicleModels[saved] != null)
        {
            return saved;
        }

        var chosen = NextPlayable(vehicleModels, 0);
        if (chosen < 0)
        {
            Debug.LogError("the gameplay scene has no vehicle that could be loaded: nothing to drive");
            return -1;
        }

        Debug.LogWarning($"the saved vehicle {saved + 1} could not be loaded; driving vehicle {chosen + 1} instead");
        progress.ChooseVehicle(chosen);
        return chosen;
    }

    /// <summary>The first template at or after <paramref name="from"/> that is there, wrapping round; -1 when none is.</summary>
    static int NextPlayable(ObjectTemplate?[] templates, int from)
    {
        for (var k = 0; k < templates.Length; k++)
        {
            var i = (from + k) % templates.Length;
            if (templates[i] != null)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Runs the countdown of a level with a time limit; hides it for a level without one.</summary>
    void StartCountdown()
    {
        var limit = selectedLevel >= 0 && selectedLevel < levelTimeLimits.Length ? levelTimeLimits[selectedLevel] : 0f;
        var countdown = timer?.GetComponent<TimeScript>();
        if (limit > 0f && countdown != null)
        {
            countdown.time = limit;
            timer!.SetActive(true);
            TimeScript.TimerOn = true;
        }
        else
        {
            TimeScript.TimerOn = false;
            timer?.SetActive(false);
        }
    }

    /// <summary>Pauses (time scale 0.001, pause panel shown) or resumes (time scale 1).</summary>
    public void OnClickPause(bool pause)
    {
        isPaused = pause;
        pausePanel?.SetActive(pause);
        Time.TimeScale = pause ? PausedTimeScale : 1f;
        Debug.Log("Game is Paused " + (pause ? "True" : "False"));
    }

    /// <summary>Plays the next level. After the last level it starts again at the first.</summary>
    public void OnClickNext()
    {
        completedPanel?.SetActive(false);
        levelCompleteParticles?.SetActive(false);
        Destroy(level);
        var progress = PlayerProgress.Current;
        var next = progress.SelectNextLevel(levelPrefeb.Length);

        // A level that could not be loaded is passed over.
        var playable = NextPlayable(levelPrefeb, next);
        if (playable >= 0 && playable != next)
        {
            progress.SelectLevel(playable);
        }
        ReloadActiveScene();
    }

    /// <summary>Drives the level again from its start; in a replay, replays the run again from its start.</summary>
    public void OnClickRestart()
    {
        TimeScript.TimerOn = false;
        if (replayRun != null)
        {
            ReplayRequest.Pending = replayRun;
        }

        ReloadActiveScene();
    }

    /// <summary>
    /// Replays the run that just reached the goal (the one driven, or the one just replayed) in the
    /// scene it was driven in, with its vehicle and look; the saved choices of the player stay as they are.
    /// </summary>
    public void OnClickReplay()
    {
        var run = LastRun;
        if (run == null)
        {
            return;
        }

        TimeScript.TimerOn = false;
        ReplayRequest.Pending = run;
        ReplayRequest.Resume = null;
        SceneManager.LoadScene(ReplayRequest.SceneOf(run));
    }

    public void OnClickHome() => SceneManager.LoadScene(SceneNames.MainScene);

    /// <summary>Loads the night scene when true, the day scene when false.</summary>
    public void NightMode(bool nightmode)
    {
        TimeScript.TimerOn = false;
        SceneManager.LoadScene(nightmode ? SceneNames.GamePlayNight : SceneNames.GameScene);
    }

    /// <summary>
    /// Ends the level's challenge and lets the vehicle drive free, 5 units along -x from where it
    /// spawned, with the minimap on. The challenge (goal, failure zones, pickups, countdown) goes; the
    /// level's world (roads, ground, buildings, lamps, props) stays, kept in <see cref="freeDriveWorld"/>,
    /// so free drive happens in the level's own streets, lit by its lamps at night. A vehicle already
    /// hidden by a completed level is shown again with its chase camera, so free drive always has
    /// something to drive.
    /// </summary>
    public void LeaveChallange()
    {
        TimeScript.TimerOn = false;
        timer?.SetActive(false);
        OnClickPause(false);
        HideIfActive(failedPanel);
        HideIfActive(completedPanel);
        HideIfActive(levelCompleteParticles);
        if (level != null)
        {
            RemoveChallenge(level);
            freeDriveWorld = level;
        }

        level = null;
        if (displayLevelNo != null)
        {
            displayLevelNo.Text = FreeDriveTitle;
        }

        if (objectiveText != null)
        {
            objectiveText.Text = FreeDriveLine;
        }

        if (playerVehicle != null)
        {
            playerVehicle.Transform.Position = new Vector3(tempPos.X - 5f, tempPos.Y, tempPos.Z);
            if (!playerVehicle.ActiveSelf && !playerVehicle.IsDestroyed)
            {
                cutScenesCam?.SetActive(false);
                cutScenesObj?.SetActive(false);
                playerVehicle.SetActive(true);
                if (cam != null)
                {
                    cam.Enabled = true;
                }
            }
        }

        if (mapCanvas != null)
        {
            mapCanvas.Enabled = true;
        }
    }

    /// <summary>
    /// Off the road, puts the rig back on the road where it left it; on the road, sets the vehicle
    /// upright, keeping its heading, 3 units above where it is.
    /// </summary>
    public void OnClickResetCar()
    {
        if (playerVehicle == null || playerVehicle.IsDestroyed)
        {
            return;
        }

        var recovery = playerVehicle.GetComponent<RoadRecovery>();
        if (recovery != null && recovery.IsOffRoad && recovery.PutBackOnRoad())
        {
            Debug.Log("Reset Postion");
            return;
        }

        var t = playerVehicle.Transform;
        var yaw = t.EulerAngles.Y;
        t.Rotation = EulerMath.FromEuler(0f, yaw, 0f);
        t.Position += new Vector3(0f, 3f, 0f);
        Debug.Log("Reset Postion");
    }

    /// <summary>Asks the vehicle package to repair the vehicle.</summary>
    public void OnClickRepairCar()
    {
        var controller = playerVehicle?.GetComponent<VehicleController>();
        if (controller != null)
        {
            controller.RepairRequest = true;
        }
    }

    /// <summary>Toggles the chase camera's orbit.</summary>
    public void ChangeCamera()
    {
        isOrbit = !isOrbit;
        if (cam != null)
        {
            cam.OrbitInThirdPerson = isOrbit;
        }
    }

    /// <summary>The goal was reached: hides the vehicle, plays the cutscene, then opens the completion panel and pays.</summary>
    public void LevelCompleted()
    {
        if (playerVehicle != null)
        {
            var records = RunRecords.Current;
            BestBefore = records.Best(selectedLevel);
            var monitor = playerVehicle.GetComponent<PlayerTruckManager>();
            LastRun = playerVehicle.GetComponent<RunRecorder>()?.Complete(monitor?.totalDistance ?? 0f, records);
            if (playerVehicle.GetComponent<RunReplayer>() is { } replayer)
            {
                replayer.Complete();
                LastRun = replayer.Record;
            }
        }

        playerVehicle?.SetActive(false);
        if (cam != null)
        {
            cam.Enabled = false;
        }

        cutScenesCam?.SetActive(true);
        cutScenesObj?.SetActive(true);
        fadeInOutPanel?.SetActive(true);
        HideIfActive(timer);
        HideIfActive(replayBar);
        TimeScript.TimerOn = false;
        completion = StartCoroutine(CompletionRoutine());
    }

    IEnumerator CompletionRoutine()
    {
        var progress = PlayerProgress.Current;
        var firstLevel = progress.SelectedLevel == 0;
        var cutscene = cutScenesTimeline?.Duration ?? 0f;
        yield return new WaitForSeconds(firstLevel ? cutscene - CutsceneLead : OtherLevelsWait);

        levelCompleteParticles?.SetActive(true);
        yield return new WaitForSeconds(ParticlesWait);

        ShowCompletionCard();
        completedPanel?.SetActive(true);
        currentDisplayScore = 0f;

        // The pay and the unlock are saved together: a kill in between cannot open a level unpaid.
        if (!IsReplaying)
        {
            progress.CompleteLevel();
        }

        ShowRunResult();
        UpdateValue();
        ThisRun.Value.CompletionsShown++;
    }

    /// <summary>A delivery's card shows the reward it pays; a replay's says it was a replay and shows no reward.</summary>
    void ShowCompletionCard()
    {
        var replay = IsReplaying;
        SetText(completedTitle, replay ? ReplayTitle : CompletedTitle);
        SetText(completedLine, replay ? ReplayLine : CompletedLine);
        rewardParts?.SetActive(!replay);
        SetText(rewardCountText, replay ? string.Empty : RewardLabelText);
        replayButton?.SetActive(LastRun != null);
    }

    /// <summary>Writes the delivery's time, the best time and the medal into the completion card.</summary>
    void ShowRunResult()
    {
        var run = LastRun;
        if (run == null)
        {
            SetText(runTimeText, string.Empty);
            SetText(runMedalText, string.Empty);
            return;
        }

        var best = BestBefore != null && BestBefore.Seconds < run.Seconds ? BestBefore : run;
        SetText(runTimeText, "Time " + RunRecord.FormatTime(run.Seconds) + "   Best " + RunRecord.FormatTime(best.Seconds));
        var medal = LastMedal;
        var line = medal != Medal.None
            ? MedalTimes.Name(medal) + " medal"
            : MedalsOf(run.Level) is { } medals ? "No medal: bronze is " + RunRecord.FormatTime(medals.Bronze) : string.Empty;
        if (IsNewBest)
        {
            line = line.Length > 0 ? line + "  ·  new best" : "new best";
        }

        SetText(runMedalText, line);
        if (runMedalText != null)
        {
            runMedalText.Color = MedalTimes.Colour(medal);
        }
    }

    static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    /// <summary>Time is up: shows the failed panel and stops the countdown.</summary>
    public void LevelFailed()
    {
        failedPanel?.SetActive(true);
        HideIfActive(timer);
        TimeScript.TimerOn = false;
    }

    /// <summary>Closes the failed panel; the countdown stays stopped.</summary>
    public void OnClickRetry()
    {
        failedPanel?.SetActive(false);
        TimeScript.timeup = false;
    }

    /// <summary>Writes the coin balance into the HUD.</summary>
    public void UpdateValue()
    {
        if (displaycoins != null)
        {
            displaycoins.Text = PlayerProgress.Current.Coins.ToString();
        }
    }

    /// <summary>Destroys what makes a level a challenge: the goal, the failure zones and the pickups, found by their tags.</summary>
    static void RemoveChallenge(GameObject o)
    {
        var tag = o.Tag;
        if (tag == ContentTags.Goal || tag == ContentTags.FailureZone || tag == ContentTags.Coin)
        {
            Destroy(o);
            return;
        }

        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            RemoveChallenge(t.GetChild(i).GameObject);
        }
    }

    static void HideIfActive(GameObject? o)
    {
        if (o != null && o.ActiveSelf)
        {
            o.SetActive(false);
        }
    }

    static void ReloadActiveScene() => SceneManager.LoadScene(SceneManager.GetActiveScene().BuildIndex);

    // The class-wide values of this type, one set per run of the game.
    static readonly PerRuntime<ClassWide> ThisRun = new();

    sealed class ClassWide
    {
        public GamePlayhandler? Instance;
        public int selectedLevel;
        public int unlockedLevel;
        public int CompletionsShown;
    }
}
