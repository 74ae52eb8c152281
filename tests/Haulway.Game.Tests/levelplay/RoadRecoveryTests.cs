/*
 * The tests put a rig in trouble in a shipped level and check where the game puts it back.
 * FindZone searches the level catalog for a failure zone of the wanted kind, using At and Nearest
 * to measure along the authored route before any game runs. Rig then loads that level and moves
 * the vehicle by distance along the live LevelRoute, so both measures have to agree on where a
 * metre mark lies. After a fixed number of frames the tests read position, lean, speed and
 * coupling from the live objects.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Content;
using Haulway.Game.Core;
using Haulway.Game.LevelPlay;
using Haulway.Game.Tests.Fixtures;
using Haulway.Game.World;
using Haulway.Packages.Vehicles;

namespace Haulway.Game.Tests.LevelPlay;

/// <summary>
/// A rig that lands in a failure zone, beside a straight, beside a bend or in the river under a
/// bridge, is put back on the road before the zone: one "Level Failed" line, then within 3 s the
/// vehicle and its coupled trailer stand on the route, upright and at rest, with the message shown.
/// Reset off the road does the same; on the road it lifts the vehicle where it is.
/// </summary>
public sealed class RoadRecoveryTests
{
    /// <summary>
    /// FindZone tells these kinds apart by the zone's size and the route's turn beside it, as the
    /// level data carries no such label here.
    /// </summary>
    public enum Spot
    {
        Straight,
        Bend,
        Water,
    }

    sealed class Rig(GameHost game)
    {
        /// <summary>
        /// Looked up through the live controller at each use, so Load must have run first. The
        /// properties below depend on it in the same way.
        /// </summary>
        public GameObject Vehicle => GamePlayhandler.Instance!.playerVehicle!;

        public LevelRoute Route => GamePlayhandler.Instance!.level!.GetComponent<LevelRoute>()!;

        public TrailerHitch Hitch => Vehicle.GetComponent<TrailerHitch>()!;

        public RoadRecovery Recovery => Vehicle.GetComponent<RoadRecovery>()!;

        public void Load(int levelIndex)
        {
            game.Settings.SetInt(PlayerPrefKeys.SelectedLevelKey, levelIndex);
            game.Settings.SetInt(PlayerPrefKeys.UnlockedLevelKey, levelIndex);
            game.Settings.SetInt(OnScreenControlsSetting.KeyHintSeenKey, 1);
            // A fixed window size keeps the screen rectangles compared in MessageStandsClear the
            // same on each run.
            Screen.SetSize(1280, 720);
            game.Host.LoadScene(SceneNames.GameScene);
            game.Host.Step(30);
            // A precondition for the tests, which read the trailer through the hitch and later
            // check that it is still coupled.
            Assert.True(Hitch.IsCoupled);
        }

        /// <summary>Moves the rig (the hitch brings the trailer along) to a pose, at rest.</summary>
        public void Place(Vector3 position, Vector3 facing)
        {
            var body = Vehicle.GetComponent<Rigidbody>()!;
            // The vehicle's front is -z: facing (0, 0, -1) gives yaw 0 and facing (-1, 0, 0) gives
            // 90 degrees. The slope in facing.Y is ignored, so the rig is set down level.
            body.Teleport(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-facing.X, -facing.Z)));
            // Speed from before the move would carry on at the new place, so both velocities are
            // cleared.
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        public void PlaceOnRoute(float distance) => Place(Route.PointAt(distance) + new Vector3(0f, 0.15f, 0f), Route.DirectionAt(distance));
    }

    /// <summary>The first failure zone of the shipped levels of each kind: the level, the zone's centre and how far along the route it lies.</summary>
    static (int Level, Vector3 Centre, float Along) FindZone(Spot spot)
    {
        var root = ContentPaths.FindContentRoot();
        var levels = LevelCatalog.Load(root);
        for (var i = 0; i < levels.Levels.Count; i++)
        {
            var level = levels.Levels[i];
            foreach (var zone in level.FailureZones)
            {
                // Size alone marks a water zone, and it is tested before the bend, so a wide zone
                // beside a curve still counts as water.
                var water = MathF.Max(zone.Size.X, zone.Size.Z) >= 50f;
                var hit = Nearest(level.Route, zone.Center);
                // Zones nearer the start are skipped. The test starts 25 m before the zone and
                // accepts a return up to 40 m before it, and both stay on the route from 40 m on.
                if (hit.Along < 40f)
                {
                    continue;
                }

                // The turn is the difference between the heading over the 8 m before the zone and
                // the heading over the 8 m after it.
                var bend = MathF.Abs(Pose.HeadingDifference(Pose.HeadingOf(At(level.Route, hit.Along) - At(level.Route, hit.Along - 8f)), Pose.HeadingOf(At(level.Route, hit.Along + 8f) - At(level.Route, hit.Along))));
                // Turns from 0.5 to 8 are neither clearly straight nor clearly a bend, so they
                // give null and the search goes on.
                var kind = water ? Spot.Water : bend > 8f ? Spot.Bend : bend < 0.5f ? Spot.Straight : (Spot?)null;
                if (kind == spot)
                {
                    return (i, zone.Center, hit.Along);
                }
            }
        }

        throw new InvalidOperationException($"no shipped level has a failure zone by a {spot}");
    }

    /// <summary>
    /// Walks the legs until one contains the distance, then interpolates within it. With legs of 10
    /// m and 20 m, distance 15 lies 5 / 20 = 0.25 into the second. A distance past the end gives
    /// the last point, and a leg of zero length gives its start instead of dividing by zero.
    /// </summary>
    static Vector3 At(IReadOnlyList<Vector3> route, float distance)
    {
        var walked = 0f;
        for (var i = 1; i < route.Count; i++)
        {
            var leg = Vector3.Distance(route[i - 1], route[i]);
            if (walked + leg >= distance)
            {
                return Vector3.Lerp(route[i - 1], route[i], leg > 0f ? (distance - walked) / leg : 0f);
            }

            walked += leg;
        }

        return route[^1];
    }

    /// <summary>
    /// Projects the point onto each leg as seen from above and keeps the closest. For a leg from
    /// (0, 0, 0) to (0, 0, -20) and the point (3, 5, -5), t is 100 / 400 = 0.25, so Along is 5 and
    /// Offset 3. Height does not affect the choice, but Along adds up full 3D lengths, as At does.
    /// On a tie the earlier leg wins.
    /// </summary>
    static (float Along, float Offset) Nearest(IReadOnlyList<Vector3> route, Vector3 p)
    {
        var best = (Along: 0f, Offset: float.MaxValue);
        var walked = 0f;
        for (var i = 1; i < route.Count; i++)
        {
            var a = route[i - 1];
            var leg = route[i] - a;
            var length = leg.Length();
            var flat = new Vector2(leg.X, leg.Z);
            // Clamping keeps the foot of the projection on the leg. A vertical leg has no length
            // from above and uses its start.
            var t = flat.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(new Vector2(p.X - a.X, p.Z - a.Z), flat) / flat.LengthSquared(), 0f, 1f) : 0f;
            var q = a + (leg * t);
            var offset = new Vector2(p.X - q.X, p.Z - q.Z).Length();
            if (offset < best.Offset)
            {
                best = (walked + (length * t), offset);
            }

            walked += length;
        }

        return best;
    }

    /// <summary>Roll to either side in degrees (a slope's pitch does not count), or 180 when the body is upside down.</summary>
    static float Lean(Transform t)
    {
        var up = Vector3.Transform(Vector3.UnitY, t.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, t.Rotation);
        // The right axis stays level under pure pitch, so its height gives the roll alone: 0.5 is
        // 30 degrees. It is level again on an overturned body, which would read as 0, so an up
        // axis 60 degrees or more from vertical returns 180. The clamp keeps rounding from making
        // Asin return NaN.
        return up.Y <= 0.5f ? 180f : MathF.Abs(MathF.Asin(Math.Clamp(right.Y, -1f, 1f))) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(Spot.Straight)]
    [InlineData(Spot.Bend)]
    [InlineData(Spot.Water)]
    public void A_rig_in_a_failure_zone_is_back_on_the_road_before_it_upright_coupled_and_at_rest(Spot spot)
    {
        var (levelIndex, centre, along) = FindZone(spot);
        using var game = new GameHost();
        using var log = new LogCapture();
        var rig = new Rig(game);
        rig.Load(levelIndex);
        rig.PlaceOnRoute(along - 25f);
        game.Host.Step(20);

        rig.Place(new Vector3(centre.X, 0.3f, centre.Z), rig.Route.DirectionAt(along));
        // Drops what loading and the approach logged, so the count below covers only this stay in
        // the zone.
        log.Clear();
        var shown = false;
        // 180 frames are the 3 s allowed at 60 frames a second. The message is checked on the
        // first frame that shows it, while that frame's GUI commands can still be read.
        for (var i = 0; i < 180; i++)
        {
            game.Host.Step();
            if (rig.Recovery.ShowingMessage && !shown)
            {
                shown = true;
                MessageStandsClear();
            }
        }

        var where = $"{spot} zone of level {levelIndex + 1} at {along:0} m";
        var vehicle = rig.Vehicle;
        var hit = rig.Route.Nearest(vehicle.Transform.Position);
        Assert.Equal(1, log.Count("Level Failed"));
        Assert.True(shown, $"{where}: \"{RoadRecovery.Message}\" was not shown");
        Assert.InRange(hit.Distance, along - 40f, along);
        // Lateral is signed, so its size is compared with half the road's width.
        Assert.InRange(MathF.Abs(hit.Lateral), 0f, rig.Route.WidthAt(hit.Distance) / 2f);
        Assert.False(rig.Recovery.IsOffRoad, where);
        Assert.True(rig.Hitch.IsCoupled, $"{where}: the trailer is not coupled");
        Assert.InRange(Lean(vehicle.Transform), 0f, 5f);
        Assert.InRange(Lean(rig.Hitch.Trailer!.Transform), 0f, 5f);
        Assert.InRange(vehicle.GetComponent<Rigidbody>()!.Velocity.Length(), 0f, 0.3f);
        Assert.InRange(rig.Hitch.Trailer.Body.Velocity.Length(), 0f, 0.3f);
    }

    /// <summary>The message, drawn over the view, covers neither the minimap nor any HUD button nor the speedometer.</summary>
    static void MessageStandsClear()
    {
        var commands = GUI.FrameCommands;
        Rect? message = null;
        for (var i = 0; i < commands.Count; i++)
        {
            if (commands[i].Kind == GuiCommandKind.Text && commands[i].Text == RoadRecovery.Message)
            {
                // The immediate-mode GUI counts from the window's top-left, laid-out UI from its bottom-left.
                var r = commands[i].Rect;
                // The flip turns a top edge into a bottom edge: in a 720 high window, a text 40
                // high at y 100 has its bottom at 720 - 100 - 40 = 580.
                message = new Rect(r.X, Screen.Height - r.Y - r.Height, r.Width, r.Height);
            }
        }

        Assert.NotNull(message);
        // With the minimap off, the overlap check against it would prove nothing.
        Assert.True(GamePlayhandler.Instance!.mapCanvas!.Enabled, "the minimap guides the delivery");
        var others = new List<(string Name, Rect Rect)>
        {
            ("the minimap", GamePlayhandler.Instance!.mapCanvas!.GetComponentInChildren<MinimapView>()!.frame!.ScreenRect),
            ("the speedometer", GameObject.Find("Speedometer Panel")!.GetComponent<RectTransform>()!.ScreenRect),
        };
        foreach (var button in GameObject.Find("HUD")!.GetComponentsInChildren<Button>())
        {
            others.Add((button.Name, button.RectTransform.ScreenRect));
        }

        foreach (var (name, rect) in others)
        {
            Assert.False(message.Value.Overlaps(rect), $"\"{RoadRecovery.Message}\" at {message} covers {name} at {rect}");
        }
    }

    [Fact]
    public void Reset_off_the_road_puts_the_rig_back_on_it_and_on_the_road_lifts_it_where_it_is()
    {
        // Only the level is used; the rig is placed at 60 m, wherever the zone lies.
        var (levelIndex, _, _) = FindZone(Spot.Straight);
        using var game = new GameHost();
        using var log = new LogCapture();
        var rig = new Rig(game);
        rig.Load(levelIndex);
        rig.PlaceOnRoute(60f);
        game.Host.Step(20);

        var onRoad = rig.Vehicle.Transform.Position;
        GamePlayhandler.Instance!.OnClickResetCar();
        // Read straight after the call, before a frame lets the rig fall. The missing message
        // tells this plain lift from a recovery.
        Assert.Equal(onRoad.Y + 3f, rig.Vehicle.Transform.Position.Y, 2);
        Assert.False(rig.Recovery.ShowingMessage);

        game.Host.Step(120);
        // Direction cross up points level to the right of travel: for -z it is +x. The rig goes 25
        // m that way, off the road.
        var side = Vector3.Cross(rig.Route.DirectionAt(60f), Vector3.UnitY);
        rig.Place(rig.Route.PointAt(60f) + (side * 25f) + new Vector3(0f, 0.5f, 0f), rig.Route.DirectionAt(60f));
        game.Host.Step(5);
        Assert.True(rig.Recovery.IsOffRoad);
        GamePlayhandler.Instance.OnClickResetCar();
        game.Host.Step(120);

        var hit = rig.Route.Nearest(rig.Vehicle.Transform.Position);
        Assert.False(rig.Recovery.IsOffRoad);
        // The rig may come back up to 20 m before the place it left, but hardly any further on.
        Assert.InRange(hit.Distance, 40f, 62f);
        Assert.True(rig.Hitch.IsCoupled);
        Assert.InRange(rig.Vehicle.GetComponent<Rigidbody>()!.Velocity.Length(), 0f, 0.3f);
    }
}
