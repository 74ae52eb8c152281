/*
 * Checks that each vehicle and the tanker it tows suit each other and the levels. One test spawns
 * the pair in a level and lets the simulation couple them, while the others only compare figures
 * in the shipped content. A vehicle with no Tanker of its own tows the shared Trailer, and each
 * test applies that fallback.
 */
using System.Numerics;
using Haulway.Authoring;
using Haulway.Engine;
using Haulway.Game.Content;
using Haulway.Game.LevelPlay;
using Haulway.Game.World;
using Haulway.Packages.Vehicles;

namespace Haulway.Game.Tests.World;

/// <summary>Each vehicle tows the tanker sized for its class: it couples on the vehicle's hitch and fits every level's goal.</summary>
public sealed class TankerFitTests
{
    [Theory]
    [MemberData(nameof(ShippedContent.VehicleIndexes), MemberType = typeof(ShippedContent))]
    public void The_scene_s_tanker_for_a_vehicle_couples_level_on_its_hitch(int index)
    {
        using var world = new WorldFixture();
        // Vehicles and trailers are matched by index, so set.Trailers[index] must be the tanker
        // for set.Vehicles[index].
        var set = GameplayTemplates.Create(ShippedContent.Levels, ShippedContent.Vehicles, night: false);
        var level = EngineObject.Instantiate(set.Levels[0]!);
        var handler = level.GetComponent<LevelHandler>()!;
        var vehicle = EngineObject.Instantiate(set.Vehicles[index]!, handler.startingPosition!.Position, handler.startingPosition.Rotation);
        var trailer = EngineObject.Instantiate(set.Trailers[index]!, handler.trailerPosition!.Position, handler.trailerPosition.Rotation);
        // Nothing here calls Couple: the pair has these 150 steps to join by itself from the
        // level's two starting points.
        world.Step(150);

        var data = ShippedContent.Vehicles[index];
        var tanker = data.Tanker ?? ShippedContent.Vehicles.Trailer;
        Assert.Equal(tanker.Name, trailer.Name);
        var hitch = vehicle.GetComponent<TrailerHitch>()!;
        Assert.True(hitch.IsCoupled, $"{data.Name}: the {tanker.Name} did not couple");
        Assert.Same(trailer.GetComponent<Trailer>(), hitch.Trailer);
        Assert.InRange(hitch.Gap, 0f, 0.1f);
        // The dot product of the two up vectors is the cosine of the tilt, clamped so that
        // rounding cannot turn Acos into NaN.
        var tilt = MathF.Acos(Math.Clamp(Vector3.Dot(trailer.Transform.Up, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(tilt < 3f, $"{data.Name}: the {tanker.Name} rides tilted by {tilt:0.0} degrees");
    }

    [Fact]
    public void Light_pickups_tow_a_small_tanker_and_tractors_the_full_semi()
    {
        var vehicles = ShippedContent.Vehicles;
        var semi = vehicles.Trailer;
        foreach (var v in vehicles.Vehicles)
        {
            var tanker = v.Tanker ?? semi;
            // A type with neither word in it skips both branches and meets only the mass and
            // height limits below.
            if (v.Type.Contains("Pickup", StringComparison.Ordinal))
            {
                Assert.True(tanker.Length < 0.7f * semi.Length && tanker.MassKg < semi.MassKg / 2, $"{v.Name} tows the {tanker.Name}");
            }
            else if (v.Type.Contains("Tractor", StringComparison.Ordinal))
            {
                Assert.Same(semi, tanker);
            }

            Assert.InRange(tanker.MassKg, 1, DrivabilityRules.MaxTankerShare * v.MassKg);
            // Kingpin and hitch heights must agree within 5 cm, since a larger difference would
            // tilt the coupled tanker.
            Assert.Equal(v.Hitch.Y, tanker.Kingpin.Y, 0.05f);
        }

        // Each class has its own tanker: more than one size is towed.
        Assert.True(vehicles.Vehicles.Select(v => (v.Tanker ?? semi).Name).Distinct().Count() >= 3);
    }

    [Fact]
    public void Every_tanker_fits_between_the_bay_lines_and_under_the_canopy_of_every_goal()
    {
        // Vehicles that share a tanker would repeat the same checks, so each tanker is kept once.
        var tankers = ShippedContent.Vehicles.Vehicles.Select(v => v.Tanker ?? ShippedContent.Vehicles.Trailer).Distinct().ToList();
        foreach (var level in ShippedContent.Levels.Levels)
        {
            foreach (var tanker in tankers)
            {
                // The bay's side lines stand 0.9 m inside the goal's width.
                var between = level.Goal.Size.X - 1.8f;
                // A goal 6 m wide leaves 4.2 m, and the model must be narrower than that, not
                // equal to it.
                Assert.True(DrivabilityRules.ModelWidth(tanker.Model) < between, $"{level.File}: the {tanker.Name} is wider than the bay ({between:0.0} m)");
                Assert.True(tanker.Height < DepotShapes.CanopyHeight - 1f, $"{level.File}: the {tanker.Name} reaches the canopy");
                // Height of the goal's top above the road: with its centre at 2.5, a size of 5 and
                // the road at 0, the tanker must be lower than 5 m.
                var top = level.Goal.Center.Y + (level.Goal.Size.Y / 2f) - level.NearestRoadPoint(level.Goal.Center).SurfaceHeight;
                Assert.True(tanker.Height < top, $"{level.File}: the {tanker.Name} stands taller than the goal");
            }
        }
    }
}
