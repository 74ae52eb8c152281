/*
 * Tests what the ads code reports: the log lines of the helper and the manager, the list of event
 * names, and the events the analytics client stores. Each test that logs or sends builds its own
 * AdsTestBed, which captures the log and supplies the device folder and frame loop. The start-up
 * tests install a client with AnalyticsClient.Use before adding AnalyticsStartup, wait for its
 * Answering task, then step a frame, because the answer takes effect there and not when the task
 * ends.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Haulway.Engine;
using Haulway.Game.Ads;
using Haulway.Game.Core;
using Haulway.Packages.Analytics;

namespace Haulway.Game.Tests.Ads;

public sealed class AdAnalyticsTests
{
    /// <summary>
    /// 186 is InterstialOffline, the one value here that logs; 185 and 187 are its neighbours. 190,
    /// -1 and int.MaxValue lie outside the enum, which the cast lets through, so GA_Log must take
    /// undefined values quietly.
    /// </summary>
    [Theory]
    [InlineData(186, new[] { "QV >> Admob_iad_ShowCall_Offline" })]
    [InlineData(0, new string[0])]
    [InlineData(185, new string[0])]
    [InlineData(187, new string[0])]
    [InlineData(189, new string[0])]
    [InlineData(190, new string[0])]
    [InlineData(-1, new string[0])]
    [InlineData(int.MaxValue, new string[0])]
    public void GA_Log_writes_a_line_only_for_an_offline_interstitial_show(int value, string[] expected)
    {
        using var bed = new AdsTestBed();
        AdmobGA_Helper.GA_Log((AdmobGAEvents)value);
        Assert.Equal(expected, bed.AllLines.Select(l => l.Text));
    }

    [Fact]
    public void The_report_vocabulary_has_190_values_with_the_spelled_names()
    {
        var values = Enum.GetValues<AdmobGAEvents>();
        // GetValues returns the values in ascending order, so equality with 0 to 189 proves that
        // there are no gaps, duplicates or extra values. The names below are pinned with their odd
        // spelling.
        Assert.Equal(Enumerable.Range(0, 190), values.Select(v => (int)v));
        Assert.Equal(186, (int)AdmobGAEvents.InterstialOffline);
        Assert.Equal(185, (int)AdmobGAEvents.SmallBannerOflline);
        Assert.Equal(58, (int)AdmobGAEvents.InterstitialAdNoInventorylow);
        Assert.Equal(189, (int)AdmobGAEvents.AdopterNotReadyNoInternet);
    }

    [Fact]
    public void The_event_names_follow_the_format_scheme()
    {
        var names = AdmobGA_Helper.EventNames;
        Assert.Equal(134, names.Count);
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Equal(["Admob_Initializing", "Admob_Initialized", "Admob_Adapters_Initialized", "Admob_Adapters_NotInitialized"], names.Take(4));
        // The suffix is written both Ecpm and ECPM, and Contains compares case, so evening out the
        // spelling would fail here.
        foreach (var example in new[] { "Admob_iAd_Request_H_Ecpm", "Admob_vAd_Loaded_M_ECPM", "Admob_rAd_RewardFailedToShow", "Admob_SMB_ShowCall_L_Ecpm", "Admob_rAd_Loaded_H_Ecpm", "Admob_rAd_Reward_M_Ecpm" })
        {
            Assert.Contains(example, names);
        }

        // These two names would fit the scheme but are not in the list; the tiers are not complete
        // for each event.
        Assert.DoesNotContain("Admob_rAd_Loaded_M_Ecpm", names);
        Assert.DoesNotContain("Admob_rAd_Reward_L_Ecpm", names);
        // Format, then a word of letters, then an optional tier H, M or L with either suffix
        // spelling. The first four names have no format part, hence the Skip(4) below.
        var scheme = new Regex("^Admob_(iAd|vAd|rAd|SB|AB|SMB|MB)_[A-Za-z]+(_[HML]_(Ecpm|ECPM))?$");
        Assert.All(names.Skip(4), n => Assert.Matches(scheme, n));
        Assert.Equal(22, names.Count(n => n.StartsWith("Admob_iAd_", StringComparison.Ordinal)));
        Assert.Equal(26, names.Count(n => n.StartsWith("Admob_rAd_", StringComparison.Ordinal)));
        Assert.Equal(15, names.Count(n => n.StartsWith("Admob_MB_", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Mode and level go into the name unchecked: an empty mode leaves two underscores in a row,
    /// and zero or negative levels are written as they are.
    /// </summary>
    [Theory]
    [InlineData(0, "Classic", 3, "LevelStarted_Classic_Level_3")]
    [InlineData(1, "Classic", 12, "LevelFail_Classic_Level_12")]
    [InlineData(2, "Night", 7, "LevelComplete_Night_Level_7")]
    [InlineData(0, "", 5, "LevelStarted__Level_5")]
    [InlineData(0, "Classic", 0, "LevelStarted_Classic_Level_0")]
    [InlineData(2, "Classic", -4, "LevelComplete_Classic_Level_-4")]
    public void Level_events_are_named_by_kind_mode_and_number_and_logged_with_LogTest(int kind, string mode, int level, string expected)
    {
        using var bed = new AdsTestBed();
        var manager = bed.CreateManager(logTest: true);
        // Drops whatever creating the manager logged, so that the assertion sees the event's line
        // alone.
        bed.ClearLines();

        Send(manager, kind, mode, level);

        Assert.Equal([expected], bed.AllLines.Select(l => l.Text));
    }

    [Fact]
    public void Without_LogTest_a_level_event_writes_no_line()
    {
        using var bed = new AdsTestBed();
        var manager = bed.CreateManager(logTest: false);
        bed.ClearLines();
        manager.MissionOrLevelStartedEventLog("Classic", 1);
        Assert.Empty(bed.AllLines);
    }

    [Fact]
    public void Analytics_events_before_the_dependency_answer_are_dropped_and_later_ones_sent()
    {
        using var bed = new AdsTestBed();
        // Holds the dependency check open until SetResult, so the test decides which events come
        // before the answer.
        var answer = new TaskCompletionSource();
        var clock = bed.Host.Runtime.Clock;
        // A fixed clock makes the stored time predictable; the last assertion compares it to the
        // millisecond.
        clock.Fixed = new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc);
        var client = new AnalyticsClient(bed.Device.DataFolder, clock, answer.Task);
        AnalyticsClient.Use(client);
        var manager = bed.CreateManager(logTest: true);
        var startup = new GameObject("AnalyticsStartup").AddComponent<AnalyticsStartup>();
        // Runs a frame with the answer still pending, so the component has begun waiting before
        // the events are sent.
        bed.Host.Step();
        bed.ClearLines();

        manager.MissionOrLevelStartedEventLog("Classic", 1);
        AdmobAdsManager.DesignEvent("OpenedGarage");
        // The level event is logged even while analytics is off, and DesignEvent adds no line of
        // its own.
        Assert.Equal(["LevelStarted_Classic_Level_1"], bed.AllLines.Select(l => l.Text));
        // Passes when the file is missing as well as when it is empty; either way nothing was
        // stored.
        Assert.False(File.Exists(client.FilePath) && File.ReadAllText(client.FilePath).Length > 0);

        answer.SetResult();
        // The answer comes from a worker thread and is applied in the next frame.
        Assert.True(SpinWait.SpinUntil(() => startup.Answering.IsCompleted, TimeSpan.FromMinutes(1)), "the dependency check did not answer");
        // The task has ended but no frame has run, so the flag must still be false; the step that
        // follows sets it.
        Assert.False(startup.answered);
        bed.Host.Step();
        Assert.True(startup.answered);
        Assert.Equal(DependencyStatus.Available, startup.dependencyStatus);
        Assert.True(Constants.firebaseInitialized);
        Assert.True(AnalyticsStartup.firebaseInitialized);
        Assert.True(AnalyticsStartup.FireBaseRemoteInitialized);
        Assert.False(AnalyticsStartup.FetchDataComplete);
        Assert.True(client.IsCollectionEnabled);

        manager.MissionOrLevelCompletedEventLog("Classic", 1);
        AdmobAdsManager.DesignEvent("OpenedGarage");

        var stored = File.ReadAllLines(client.FilePath).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Just the two later events are stored, one JSON object per line. The early ones were
        // dropped and not queued, or four lines would be here.
        Assert.Equal(["LevelComplete_Classic_Level_1", "OpenedGarage"], stored.Select(e => e.GetProperty("name").GetString()));
        Assert.All(stored, e => Assert.Equal("2026-05-01T10:00:00.000Z", e.GetProperty("time").GetString()));
    }

    [Fact]
    public void An_answer_that_comes_after_the_run_has_ended_switches_nothing_on()
    {
        using var bed = new AdsTestBed();
        var answer = new TaskCompletionSource();
        AnalyticsClient.Use(new AnalyticsClient(bed.Device.DataFolder, bed.Host.Runtime.Clock, answer.Task));
        var startup = new GameObject("AnalyticsStartup").AddComponent<AnalyticsStartup>();
        bed.Host.Step();

        // Ends the run while the check is still pending, so no later frame can apply the answer.
        // The bed disposes the host again at the end, so HeadlessHost.Dispose has to bear a second
        // call.
        bed.Host.Dispose();
        answer.SetResult();
        Assert.True(SpinWait.SpinUntil(() => startup.Answering.IsCompleted, TimeSpan.FromMinutes(1)), "the dependency check did not answer");

        Assert.False(startup.answered);
        Assert.False(Constants.firebaseInitialized);
        Assert.False(AnalyticsStartup.firebaseInitialized);
    }

    [Fact]
    public void A_dependency_answer_other_than_available_leaves_analytics_off()
    {
        using var bed = new AdsTestBed();
        Directory.CreateDirectory(bed.Device.DataFolder);
        // A folder where the events file should be makes the file impossible to open.
        var blocked = Path.Combine(bed.Device.DataFolder, "blocked");
        Directory.CreateDirectory(Path.Combine(blocked, AnalyticsClient.FileName));
        // No task is passed here, so the answer comes from the client's own check, which meets the
        // blocked path.
        AnalyticsClient.Use(new AnalyticsClient(blocked, bed.Host.Runtime.Clock));
        var startup = new GameObject("AnalyticsStartup").AddComponent<AnalyticsStartup>();
        bed.Host.Step();

        Assert.True(SpinWait.SpinUntil(() => startup.Answering.IsCompleted, TimeSpan.FromMinutes(1)), "the dependency check did not answer");
        bed.Host.Step();
        Assert.True(startup.answered);
        // Answered and available are separate: the check has finished, yet both flags below stay
        // false. The exact failure status is left open.
        Assert.NotEqual(DependencyStatus.Available, startup.dependencyStatus);
        Assert.False(Constants.firebaseInitialized);
        Assert.False(AnalyticsStartup.firebaseInitialized);
    }

    /// <summary>
    /// Maps the theory's number to a manager call: 0 started, 1 fail, and any other value, such as
    /// the 2 used above, completed.
    /// </summary>
    static void Send(AdmobAdsManager manager, int kind, string mode, int level)
    {
        switch (kind)
        {
            case 0:
                manager.MissionOrLevelStartedEventLog(mode, level);
                break;
            case 1:
                manager.MissionOrLevelFailEventLog(mode, level);
                break;
            default:
                manager.MissionOrLevelCompletedEventLog(mode, level);
                break;
        }
    }
}
