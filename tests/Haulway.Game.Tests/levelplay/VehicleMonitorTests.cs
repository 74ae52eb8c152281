/*
 * Two duties of the vehicle monitor are tested: adding up the distance driven, and lifting a
 * vehicle that enters a failure zone. The odometer tests start from Loaded, which gives a known
 * stored total and a drive of zero, then move the vehicle with Drive and compare label, running
 * total and saved setting. The stored total is in kilometres and the running one in metres, hence
 * the divisions by 1000. The failure zone tests load the fixture themselves and follow the log to
 * see when a respawn happens.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Game.LevelPlay;

namespace Haulway.Game.Tests.LevelPlay;

/// <summary>The vehicle monitor: the odometer label and its save, and the failure zones.</summary>
public sealed class VehicleMonitorTests
{
    const string Key = PlayerTruckManager.TotalTraveledKey;

    /// <summary>Drives the vehicle <paramref name="metres"/> along -z in steps of at most 2 m per frame, from open ground.</summary>
    static void Drive(LevelPlayFixture f, float metres)
    {
        // The transform is moved directly, one frame a step, so the monitor sees each piece: 5 m
        // becomes 2, 2 and 1.
        var t = f.Vehicle.Transform;
        var done = 0f;
        while (done < metres)
        {
            var step = MathF.Min(2f, metres - done);
            t.Position += new Vector3(0f, 0f, -step);
            done += step;
            f.Host.Step();
        }
    }

    static LevelPlayFixture Loaded(float storedKm)
    {
        var f = new LevelPlayFixture();
        // For zero the key is left unset, so that case covers a total that was never saved.
        if (storedKm != 0f)
        {
            f.Settings.SetFloat(Key, storedKm);
        }

        f.Load();
        f.Vehicle.Transform.Position = LevelPlayFixture.OpenGround;
        f.Host.Step();
        // The jump to open ground could count as driving, so the total is cleared only after a
        // frame has seen it. The next frame brings the label in line with zero.
        f.Monitor.totalDistance = 0f;
        f.Host.Step();
        return f;
    }

    /// <summary>
    /// The 1004 m and 1006 m rows pin rounding to the nearest hundredth: 13.004 shows 13.00 and
    /// 13.006 shows 13.01.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "0.00 Km")] // a fresh install
    [InlineData(0f, 120f, "0.12 Km")]
    [InlineData(1.5f, 250f, "1.75 Km")]
    [InlineData(12f, 1004f, "13.00 Km")]
    [InlineData(12f, 1006f, "13.01 Km")]
    [InlineData(99.99f, 30f, "100.02 Km")]
    public void The_odometer_shows_the_saved_total_plus_this_drive_in_km_to_two_decimals(float storedKm, float metres, string label)
    {
        using var f = Loaded(storedKm);
        Drive(f, metres);
        Assert.Equal(label, f.Controller.traveledDistance!.Text);
        Assert.Equal(storedKm, f.Settings.GetFloat(Key)); // nothing saved while driving
    }

    [Fact]
    public void The_odometer_label_is_not_rewritten_while_its_value_stays()
    {
        using var f = Loaded(3f);
        Drive(f, 40f);
        var shown = f.Controller.traveledDistance!.Text;
        f.Host.Step(30); // standing still
        Drive(f, 2f); // 3.042 km still reads 3.04
        // Same compares references, so a new string with equal text would fail. The next 6 m make
        // 3.048 km, which rounds to 3.05.
        Assert.Same(shown, f.Controller.traveledDistance.Text);
        Drive(f, 6f);
        Assert.Equal("3.05 Km", f.Controller.traveledDistance.Text);
    }

    [Fact]
    public void Reaching_the_goal_saves_the_drive_once_and_the_scene_unload_adds_nothing_more()
    {
        using var f = Loaded(2f);
        Drive(f, 300f);
        var driven = f.Monitor.totalDistance;
        f.PlaceVehicle(LevelPlayFixture.GoalCentre);
        var saved = f.Settings.GetFloat(Key);
        // Placing the vehicle at the goal may itself add distance, so the save is compared with
        // the monitor's own total and not with 300 m.
        Assert.True(f.Monitor.totalDistance >= driven);
        Assert.Equal(2f + f.Monitor.totalDistance / 1000f, saved, 5);
        Assert.Equal(f.Monitor.totalDistance / 1000f, f.Monitor.tempdist, 5);
        Assert.Equal(1, f.Log.Count(l => l.Text.StartsWith("Total distance travelled:", StringComparison.Ordinal)));
        Assert.Equal("Total distance travelled:" + saved.ToString(System.Globalization.CultureInfo.InvariantCulture),
            f.Log.Single(l => l.Text.StartsWith("Total distance travelled:", StringComparison.Ordinal)).Text);

        f.Host.Step(30); // the hidden vehicle counts nothing
        // The restart unloads the scene, a second occasion to save. The value must stay exactly as
        // the goal left it.
        f.Controller.OnClickRestart();
        f.Host.Step(2);
        Assert.Equal(saved, f.Settings.GetFloat(Key));
    }

    [Fact]
    public void A_level_left_before_the_goal_adds_its_distance_when_the_scene_unloads()
    {
        using var f = Loaded(0f);
        Drive(f, 500f);
        var driven = f.Monitor.totalDistance;
        f.Controller.OnClickHome();
        f.Host.Step();
        Assert.Equal(driven / 1000f, f.Settings.GetFloat(Key), 5);
    }

    [Fact]
    public void A_vehicle_hidden_shown_and_hidden_again_adds_each_metre_once()
    {
        using var f = Loaded(1f);
        Drive(f, 200f);
        f.Vehicle.SetActive(false);
        var first = f.Settings.GetFloat(Key);
        Assert.Equal(1.2f, first, 4);
        f.Vehicle.SetActive(true);
        Drive(f, 100f);
        Assert.Equal("1.30 Km", f.Controller.traveledDistance!.Text);
        f.Vehicle.SetActive(false);
        // Hiding saves what was driven since the last save: 1 + 0.2, then 0.1 more. Adding the
        // whole 300 m again would give 1.5.
        Assert.Equal(1.3f, f.Settings.GetFloat(Key), 4);
    }

    [Fact]
    public void A_failure_zone_rights_the_vehicle_three_units_up_where_it_is_after_a_tenth_of_a_second_behind_the_fade()
    {
        using var f = new LevelPlayFixture();
        f.Load();
        var c = f.Controller;
        c.fadeInOutPanel!.SetActive(false);
        // Off the centre and nearly upside down, so the checks can tell a lift on the spot from a
        // move to the zone's centre, and see the vehicle righted.
        var inZone = LevelPlayFixture.FailureCentre + new Vector3(2f, 0f, 1f);
        f.Vehicle.Transform.SetPositionAndRotation(inZone, EulerMath.FromEuler(0f, 40f, 170f));
        f.StepPhysics();
        Assert.Equal(1, f.Log.Count(l => l.Level == LogLevel.Error && l.Text == "Level Failed"));

        var waited = f.SecondsUntil(() => f.Count("Reset Postion") == 1, "the respawn");
        // The wait may fall short of 0.1 s by one 0.02 s physics step or run over by one frame, so
        // 0.08 to about 0.117 s passes.
        Assert.InRange(waited, 0.1 - 0.02, 0.1 + 1.0 / 60 + 1e-6);
        Assert.True(c.fadeInOutPanel.ActiveSelf);
        Assert.True(Vector3.Distance(inZone + new Vector3(0f, 3f, 0f), f.Vehicle.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitY, f.Vehicle.Transform.Up) < 1e-4f);
        Assert.Equal(LevelPlayFixture.SceneName, SceneManager.GetActiveScene().Name); // the level goes on
        Assert.False(c.failedPanel!.ActiveSelf);
    }

    [Fact]
    public void Entering_a_failure_zone_twice_within_a_tenth_of_a_second_lifts_the_vehicle_twice()
    {
        using var f = new LevelPlayFixture();
        f.Load();
        var inZone = LevelPlayFixture.FailureCentre;
        var first = f.Now;
        f.PlaceVehicle(inZone);
        // The vehicle has to leave the zone for the second placing to count as a new entry.
        f.PlaceVehicle(LevelPlayFixture.OpenGround);
        f.PlaceVehicle(inZone);
        // Both entries must fall before the first respawn is due, or the two waits would not
        // overlap.
        Assert.True(f.Now - first < 0.1);
        Assert.Equal(2, f.Count("Level Failed"));

        f.SecondsUntil(() => f.Count("Reset Postion") == 2, "both respawns");
        // Each respawn lifts from where the vehicle is at that moment, so two lifts of 3 add up to
        // 6.
        Assert.True(Vector3.Distance(inZone + new Vector3(0f, 6f, 0f), f.Vehicle.Transform.Position) < 1e-4f);
    }
}
