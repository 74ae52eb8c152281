/*
 * Builds the full template set for a day and a night scene, then spawns one level, one vehicle and
 * the trailer to check names, order and lamps.
 */
using Haulway.Engine;
using Haulway.Game.World;

namespace Haulway.Game.Tests.World;

/// <summary>The set of templates a gameplay scene spawns from.</summary>
public sealed class GameplayTemplatesTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_s_templates_follow_the_content_order_and_light_everything_only_at_night(bool night)
    {
        using var world = new WorldFixture();
        var decorated = 0;
        var set = GameplayTemplates.Create(ShippedContent.Levels, ShippedContent.Vehicles, night, _ => decorated++);
        Assert.Equal(ShippedContent.Levels.Count, set.Levels.Length);
        // Names are compared in sequence, because a vehicle's index in the content is also its
        // index among the templates.
        Assert.Equal(ShippedContent.Vehicles.Vehicles.Select(v => v.Name), set.Vehicles.Select(t => t!.Name));

        var level = EngineObject.Instantiate(set.Levels[3]!);
        var vehicle = EngineObject.Instantiate(set.Vehicles[5]!);
        var trailer = EngineObject.Instantiate(set.Trailer!);
        Assert.Equal(night, level.GetComponent<StreetLamps>()!.LampsOn);
        Assert.Equal(night, vehicle.GetComponent<VehicleLamps>()!.On);
        Assert.Equal(night, trailer.GetComponent<VehicleLamps>()!.On);
        // The callback must have run once in total, over building the set and the three spawns.
        Assert.Equal(1, decorated);
        // Indexes start at 0 and level names at 1, so index 3 is "Level 04".
        Assert.StartsWith("Level 04", level.Name);
    }
}
