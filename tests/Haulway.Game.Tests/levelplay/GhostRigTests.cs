using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Core;
using Haulway.Game.LevelPlay;
using Haulway.Game.Tests.Core;
using Haulway.Game.Tests.Fixtures;

namespace Haulway.Game.Tests.LevelPlay;

/// <summary>
/// The ghost of a level's best run: where it stands at each step of the run, and when the level
/// shows it (a best run of that level and scene, ghosts on), that it cannot touch anything, and
/// that it goes when its run is over.
/// </summary>
public sealed class GhostRigTests
{
    static readonly Quaternion Turned = Quaternion.CreateFromYawPitchRoll(0.8f, 0f, 0f);

    // A drive that bends: straight on, then to the left and turned.
    static readonly RunCheckpoint[] Bend =
    {
        new(0, new Vector3(0f, 0f, 0f), Quaternion.Identity),
        new(50, new Vector3(0f, 0f, 10f), Quaternion.Identity),
        new(100, new Vector3(4f, 0f, 18f), Turned),
        new(150, new Vector3(12f, 0f, 22f), Turned),
    };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void At_a_checkpoints_step_the_ghost_stands_at_its_pose(int index)
    {
        Assert.True(GhostPath.TryPoseAt(Bend, Bend[index].Step, out var position, out var rotation));

        Assert.Equal(Bend[index].Position, position);
        Assert.Equal(Bend[index].Rotation, rotation);
    }

    [Theory]
    [InlineData(-20f, 0)]
    [InlineData(400f, 3)]
    public void Outside_the_checkpoints_it_stands_at_the_nearest_end(float step, int index)
    {
        Assert.True(GhostPath.TryPoseAt(Bend, step, out var position, out _));
        Assert.Equal(Bend[index].Position, position);
    }

    [Fact]
    public void Between_checkpoints_it_moves_smoothly()
    {
        // No jump from step to step, and no kink at a checkpoint: the step-to-step movement on either
        // side of each checkpoint is nearly the same.
        GhostPath.TryPoseAt(Bend, 0f, out var previous, out _);
        var lastMove = Vector3.Zero;
        for (var step = 1; step <= 150; step++)
        {
            GhostPath.TryPoseAt(Bend, step, out var position, out _);
            var move = position - previous;
            Assert.InRange(move.Length(), 0f, 0.5f);
            if (step is 51 or 101)
            {
                Assert.InRange((move - lastMove).Length(), 0f, 0.01f);
            }

            previous = position;
            lastMove = move;
        }

        // Half-way between two turned checkpoints the heading is half-way too.
        GhostPath.TryPoseAt(Bend, 75f, out _, out var halfTurned);
        Assert.Equal(0.4f, 2f * MathF.Atan2(halfTurned.Y, halfTurned.W), 3);
    }

    [Fact]
    public void A_steady_straight_drive_is_followed_exactly()
    {
        var straight = new[]
        {
            new RunCheckpoint(0, Vector3.Zero, Quaternion.Identity),
            new RunCheckpoint(50, new Vector3(0f, 0f, 5f), Quaternion.Identity),
            new RunCheckpoint(100, new Vector3(0f, 0f, 10f), Quaternion.Identity),
        };

        foreach (var step in new[] { 10f, 25f, 62.5f, 99f })
        {
            GhostPath.TryPoseAt(straight, step, out var position, out _);
            Assert.Equal(step / 10f, position.Z, 4);
        }
    }

    [Fact]
    public void A_run_without_checkpoints_has_no_pose()
    {
        Assert.False(GhostPath.TryPoseAt(Array.Empty<RunCheckpoint>(), 0f, out _, out _));
    }

    static readonly Vector3 HitchPoint = new(0f, 1f, 1.5f);
    static readonly Vector3 KingpinPoint = new(0f, 1.3f, -5.5f);
    const float AxleDistance = 10f;

    static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    // 20 m straight on (along -z), a left turn of radius 10 m, then 40 m straight on along -x.
    static readonly RunCheckpoint[] TurnLeft =
    {
        new(0, Vector3.Zero, Yaw(0f)),
        new(50, new Vector3(0f, 0f, -10f), Yaw(0f)),
        new(100, new Vector3(0f, 0f, -20f), Yaw(0f)),
        new(150, new Vector3(-10f, 0f, -30f), Yaw(90f)),
        new(200, new Vector3(-20f, 0f, -30f), Yaw(90f)),
        new(250, new Vector3(-30f, 0f, -30f), Yaw(90f)),
        new(300, new Vector3(-40f, 0f, -30f), Yaw(90f)),
        new(350, new Vector3(-50f, 0f, -30f), Yaw(90f)),
    };

    public static TheoryData<int, float, float> TrailerHeadings => new()
    {
        // step, least and most degrees between the trailer's heading and the tractor's
        // Straight on: straight behind.
        { 0, 0f, 0.1f },
        { 40, 0f, 0.1f },
        // Out of the bend the trailer still points back into it...
        { 150, 15f, 60f },
        // ...and is pulled straight again along the road after it.
        { 350, 0f, 3f },
    };

    [Theory]
    [MemberData(nameof(TrailerHeadings))]
    public void The_ghosts_trailer_rides_on_its_hitch_and_follows_the_bend_behind_it(int step, float least, float most)
    {
        var path = GhostTrailerPath.Build(TurnLeft, 350, HitchPoint, KingpinPoint, AxleDistance);
        Assert.True(GhostPath.TryPoseAt(TurnLeft, step, out var tractor, out var turn));

        path.PoseAt(step, tractor, turn, out var position, out var rotation);

        var hitch = tractor + Vector3.Transform(HitchPoint, turn);
        var kingpin = position + Vector3.Transform(KingpinPoint, rotation);
        Assert.InRange(Vector3.Distance(hitch, kingpin), 0f, 1e-4f);
        var tractorAhead = Vector3.Transform(-Vector3.UnitZ, turn);
        var trailerAhead = Vector3.Transform(-Vector3.UnitZ, rotation);
        var degrees = MathF.Acos(Math.Clamp(Vector3.Dot(tractorAhead, trailerAhead), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(degrees, least, most);
        // Upright, as the tractor is.
        Assert.InRange(Vector3.Transform(Vector3.UnitY, rotation).Y, 0.999f, 1.001f);
    }

    public static TheoryData<string, bool, int, bool> Shown => new()
    {
        // A best run of this level's day scene, ghosts on (the default): the ghost drives.
        { "best of this level", true, -1, true },
        // Ghosts turned off in the settings.
        { "ghosts off", true, 0, false },
        // No best run of this level and scene: only one of the night scene.
        { "no best", false, -1, false },
    };

    [Theory]
    [MemberData(nameof(Shown))]
    public void The_ghost_drives_only_a_best_run_of_the_level_with_ghosts_on(string what, bool dayBest, int ghostsSetting, bool shown)
    {
        using var log = new LogCapture();
        using var game = new GameHost();
        if (ghostsSetting >= 0)
        {
            game.Settings.SetInt(SavedKeys.Ghosts.Key, ghostsSetting);
        }

        var run = RunRecordFileTests.Sample(level: 0, scene: dayBest ? RunScene.Day : RunScene.Night, steps: 60) with { Vehicle = 0 };
        RunRecords.Current.Save(run);
        game.Host.LoadScene(SceneNames.GameScene);
        game.Host.Step(2);

        var ghost = GamePlayhandler.Instance!.Ghost;
        Assert.True(shown == (ghost != null), $"{what}: ghost shown is {ghost != null}");
        if (ghost == null)
        {
            return;
        }

        // Meshes only, all see-through; nothing a body or a trigger could touch.
        Assert.Empty(ghost.GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true));
        Assert.Empty(ghost.GameObject.GetComponentsInChildren<Collider>(includeInactive: true));
        var renderers = ghost.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.True(r.SharedMaterial!.IsTransparent, r.GameObject.Name));

        // It tows a see-through tanker that touches nothing either.
        var trailer = ghost.Trailer!;
        Assert.Empty(trailer.GetComponentsInChildren<Rigidbody>(includeInactive: true));
        Assert.Empty(trailer.GetComponentsInChildren<Collider>(includeInactive: true));
        var tanker = trailer.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.NotEmpty(tanker);
        Assert.All(tanker, r => Assert.True(r.SharedMaterial!.IsTransparent, r.GameObject.Name));

        // It starts with the player's run and is gone, tanker and all, when its own run (60 steps) is over.
        var clock = ghost.Clock!;
        game.Host.StepUntil(() => clock.Steps > 0 && clock.Steps < 50, 200, "the player's run to start");
        Assert.True(ghost.Body!.ActiveInHierarchy);
        Assert.True(trailer.ActiveInHierarchy);
        game.Host.StepUntil(() => clock.Steps > run.Steps, 400, "the ghost's run to end");
        Assert.False(ghost.Body.ActiveInHierarchy);
        Assert.False(trailer.ActiveInHierarchy);
    }
}
