/*
 * Tests coins in three places: pickups the vehicle drives through, which add to the "Cash" setting
 * and its counter; the label that shows the separate Coins balance; and the burst of coin copies
 * flying to a target. The pickup tests load a LevelPlayFixture level and move the vehicle by hand,
 * while the others build the few objects they need on a bare GameHost. Settings are written before
 * the scene or component starts, since the labels are expected to show them from the first frame.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Core;
using Haulway.Game.LevelPlay;
using Haulway.Game.Tests.Fixtures;

namespace Haulway.Game.Tests.LevelPlay;

/// <summary>Coin pickups on the track, the "Cash" counter, the balance label and the coin burst.</summary>
public sealed class CoinTests
{
    const string Cash = CoinManagerScript.CashKey;

    /// <summary>
    /// The number of vehicle colliders varies because each one can report its own contact with the
    /// pickup, yet the count may rise by one only.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)] // two of the vehicle's colliders touch the pickup in the same physics step
    [InlineData(3, 41)]
    public void A_pickup_counts_once_into_Cash_and_vanishes_at_once(int vehicleColliders, int cashBefore)
    {
        using var f = new LevelPlayFixture(new LevelPlayOptions { Coins = 1, VehicleColliders = vehicleColliders });
        f.Settings.SetInt(Cash, cashBefore);
        f.Settings.SetInt(PlayerPrefKeys.CoinsKey, 900);
        f.Load();
        var counter = CoinManagerScript.instance!;
        // The counter gets its sound only after the load; the single voice checked below then
        // shows that one pickup plays it once, even with several colliders touching.
        counter.audioSource = counter.GameObject.AddComponent<AudioSource>();
        counter.coinSound = AudioClip.Create("coin", 4410, 1, 44100);
        Assert.Equal(cashBefore.ToString(), counter.coinText!.Text);
        var coin = f.Find("Coin 0")!;

        f.PlaceVehicle(LevelPlayFixture.CoinPosition(0));
        var collected = f.Now;

        Assert.Equal(cashBefore + 1, f.Settings.GetInt(Cash));
        Assert.Equal(cashBefore + 1, CoinManagerScript.cointCount);
        Assert.Equal((cashBefore + 1).ToString(), counter.coinText.Text);
        Assert.Equal(900, f.Settings.GetInt(PlayerPrefKeys.CoinsKey)); // pickups are not the garage's coins
        Assert.Equal(1, AudioSystem.VoiceCount);
        // The object outlives the pickup by a second so that its effect can play. Until then the
        // disabled renderer hides it and the disabled collider keeps it from being collected
        // again.
        Assert.True(coin.Transform.GetChild(0).GameObject.ActiveSelf); // its effect
        Assert.False(coin.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(coin.GetComponent<BoxCollider>()!.Enabled);

        // Standing in it, leaving and driving back through it count nothing more.
        f.Host.Step(10);
        f.PlaceVehicle(LevelPlayFixture.OpenGround);
        f.PlaceVehicle(LevelPlayFixture.CoinPosition(0));
        Assert.Equal(cashBefore + 1, f.Settings.GetInt(Cash));

        f.SecondsUntil(() => coin.IsDestroyed, "the pickup's removal");
        // Removal is due one second after collection, give or take one frame of 1/60 second.
        Assert.InRange(f.Now - collected, 1.0 - 1.0 / 60, 1.0 + 1.0 / 60);
    }

    [Theory]
    [InlineData(6, 4f)] // a pickup every physics step, some steps touching two
    [InlineData(6, 1f)] // several steps inside each pickup
    [InlineData(10, 2f)]
    public void Pickups_following_one_another_each_count_once(int coins, float metresPerStep)
    {
        using var f = new LevelPlayFixture(new LevelPlayOptions { Coins = coins, VehicleColliders = 2 });
        f.Load();
        // The coins are passed in the direction of falling Z, so the drive starts 4 m before the
        // first and ends 4 m beyond the last, leaving none touched only at the edge.
        var from = LevelPlayFixture.CoinPosition(0) + new Vector3(0f, 0f, 4f);
        var to = LevelPlayFixture.CoinPosition(coins - 1) - new Vector3(0f, 0f, 4f);
        for (var p = from; p.Z >= to.Z; p.Z -= metresPerStep)
        {
            f.PlaceVehicle(p);
        }

        Assert.Equal(coins, f.Settings.GetInt(Cash));
        Assert.Equal(coins.ToString(), CoinManagerScript.instance!.coinText!.Text);
    }

    [Fact]
    public void A_pickup_in_a_scene_without_a_counter_is_reported_and_nothing_breaks()
    {
        using var f = new LevelPlayFixture(new LevelPlayOptions { Coins = 1 });
        f.Load();
        // The frame after Destroy lets the removal take effect before the vehicle reaches the
        // pickup. The pickup then finds no counter, leaves Cash at 0 and logs a warning, not an
        // error.
        EngineObject.Destroy(CoinManagerScript.instance!.GameObject);
        f.Host.Step();
        f.PlaceVehicle(LevelPlayFixture.CoinPosition(0));
        Assert.Equal(0, f.Settings.GetInt(Cash));
        Assert.Contains(f.Log, l => l.Level == LogLevel.Warning && l.Text.Contains("coin counter"));
        Assert.DoesNotContain(f.Log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_balance_label_follows_Coins_within_a_frame_and_is_rewritten_only_on_change()
    {
        using var game = new GameHost();
        game.Settings.SetInt(PlayerPrefKeys.CoinsKey, 1250);
        var label = UiFactory.CreateLabel(UiFactory.CreateCanvas().Transform, "Balance", string.Empty);
        var balance = label.GameObject.AddComponent<CoinsText>();
        game.Host.Step();
        Assert.Same(label, balance.displaytext);
        Assert.Equal("1250", label.Text);

        // Keeps the string object itself: a label rewritten with equal text would hold a new
        // string, which Assert.Same detects and Assert.Equal would miss.
        var shown = label.Text;
        game.Host.Step(20);
        Assert.Same(shown, label.Text);

        game.Settings.SetInt(PlayerPrefKeys.CoinsKey, 1750);
        game.Host.Step();
        Assert.Equal("1750", label.Text);
    }

    /// <summary>
    /// The last copy is due at count times 0.07 seconds and lives for one second: 10 coins give 0.7
    /// and 1.7.
    /// </summary>
    [Theory]
    [InlineData(10, 0.7, 1.7)]
    [InlineData(3, 0.21, 1.21)]
    [InlineData(1, 0.07, 1.07)]
    public void A_burst_makes_a_copy_every_0_07_s_and_is_over_a_second_after_the_last(int count, double lastCopy, double over)
    {
        using var game = new GameHost();
        var (burst, icon, target, sound) = Burst();
        game.Host.Step();
        var start = Time.TimeSinceStart;
        burst.SpawnCoins(count);
        Assert.True(sound.IsPlaying);

        var copies = new List<GameObject>();
        var lastMadeAt = double.NaN;
        var closest = float.MaxValue;
        var path = Vector3.Distance(icon.Position, target.Position);
        while (Time.TimeSinceStart - start < over + 0.1)
        {
            game.Host.Step();
            // burst.temp holds the newest copy, so a changed object means a new one was made.
            // Copies come about four frames apart, so looking once per frame misses none.
            if (burst.temp != null && (copies.Count == 0 || copies[^1] != burst.temp.GameObject))
            {
                copies.Add(burst.temp.GameObject);
                lastMadeAt = Time.TimeSinceStart - start;
                Assert.True(burst.temp.GameObject.ActiveSelf);
                Assert.Same(icon.Parent, burst.temp.Parent);
            }

            foreach (var c in copies)
            {
                if (!c.IsDestroyed)
                {
                    closest = MathF.Min(closest, Vector3.Distance(c.Transform.Position, target.Position));
                }
            }

            Assert.Equal(copies.Count < count, sound.IsPlaying); // the sound stops as soon as the last copy is made
        }

        Assert.Equal(count, copies.Count);
        // A copy can only appear on a frame, so it may come up to 1/60 second late; the 1e-6
        // absorbs rounding.
        Assert.InRange(lastMadeAt, lastCopy - 1e-6, lastCopy + 1.0 / 60 + 1e-6);
        // The icon is about 42.5 units from the target, so some copy must come within about 2.1 of
        // it.
        Assert.True(closest < 0.05f * path, $"the copies came no nearer than {closest} to the target"); // they fly to it
        Assert.All(copies, c => Assert.True(c.IsDestroyed)); // each is gone a second after it was made
        Assert.False(icon.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_burst_is_still_flying_just_before_its_end()
    {
        using var game = new GameHost();
        var (burst, icon, _, _) = Burst();
        game.Host.Step();
        var start = Time.TimeSinceStart;
        burst.SpawnCoins(10);
        // The tenth copy is made at about 0.7 seconds and lasts until about 1.7, so it must be
        // alive at 1.65 and gone one frame after 1.7.
        game.Host.StepUntil(() => Time.TimeSinceStart - start >= 1.65, 500);
        Assert.True(EngineObject.IsAlive(burst.temp!.GameObject));
        game.Host.StepUntil(() => Time.TimeSinceStart - start >= 1.7 + 1.0 / 60, 500);
        Assert.False(EngineObject.IsAlive(burst.temp.GameObject));
        Assert.Equal(2, icon.Parent!.ChildCount); // the icon and the target
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_burst_of_no_coins_starts_and_stops_the_sound_at_once(int count)
    {
        using var game = new GameHost();
        var (burst, icon, _, sound) = Burst();
        game.Host.Step();
        burst.SpawnCoins(count);
        // Checked before any frame runs, so the sound must already be off when SpawnCoins returns.
        // No copy is made, so temp stays null.
        Assert.False(sound.IsPlaying);
        game.Host.StepSeconds(0.5);
        Assert.Null(burst.temp);
        Assert.Equal(2, icon.Parent!.ChildCount);
    }

    /// <summary>
    /// Icon and target are the root's only children, so a child count of 2 means no copies are
    /// left. The icon starts inactive, and the copies, not the icon, must be switched on. The
    /// three-second clip loops, so it cannot end by itself, and a silent source means the burst
    /// stopped it.
    /// </summary>
    static (CoinsSpawnAnimation Burst, Transform Icon, Transform Target, AudioSource Sound) Burst()
    {
        var root = new GameObject("Burst");
        var icon = new GameObject("Coin Icon", root.Transform);
        icon.Transform.LocalPosition = new Vector3(2f, 1f, 0f);
        icon.SetActive(false);
        var target = new GameObject("Balance", root.Transform);
        target.Transform.LocalPosition = new Vector3(40f, 20f, 0f);
        var sound = root.AddComponent<AudioSource>();
        sound.Clip = AudioClip.Create("jingle", 44100 * 3, 1, 44100);
        sound.Loop = true;
        var burst = root.AddComponent<CoinsSpawnAnimation>();
        burst.coins = icon.Transform;
        burst.target = target.Transform;
        burst.coinsSound = sound;
        return (burst, icon.Transform, target.Transform, sound);
    }
}
