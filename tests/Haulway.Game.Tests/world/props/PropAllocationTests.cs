/*
 * Builds the props of one shipped level together with a fast spring pad, a moving player and a
 * camera that follows it, and checks that 600 further frames allocate nothing.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;
using Haulway.Game.LevelPlay;
using Haulway.Game.World;
using Haulway.TestSupport;

namespace Haulway.Game.Tests.World;

public sealed class PropAllocationTests
{
    [Fact]
    public void A_level_full_of_props_plays_without_allocating()
    {
        using var host = new HeadlessHost();
        var level = LevelCatalog.Load(ContentPaths.FindContentRoot())[8];
        var assets = new PropAssets();
        var root = new GameObject("Props");
        foreach (var prop in level.Props)
        {
            PropComponents.Build(prop, root.Transform, assets);
        }

        // A quick spring, so pads release many times during the measurement.
        PropComponents.Build(new SpringPadProp(new Vector3(0, 0.15f, 0), 0f, new Vector3(2.4f, 0.3f, 2.4f), 0.1f, 0.5f), root.Transform, assets);
        // The tag gives the markers a target, and the steady motion gives them and the camera new
        // work each frame.
        var player = new GameObject("Truck") { Tag = "Player" };
        player.AddComponent<Movement>().movementVector = new Vector3(3, 0, -4);
        var camera = new GameObject("Camera");
        camera.AddComponent<Camera>();
        camera.AddComponent<CameraFollowRotate>().target = player.Transform;

        // These frames run outside the measurement, so one-time set-up in the first frames is not
        // counted.
        host.Step(240);
        Assert.Equal(0, SteadyAllocation.Of(() => host.Step(600)));
    }
}
