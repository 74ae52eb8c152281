/*
 * Checks that CheckPointLookAt and SpeedCheckDirection turn their object toward the object tagged
 * Player, about the vertical axis alone. Each test places bare objects, steps the host so that the
 * marker can act, and then reads the marker's directions or rotation.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Game.LevelPlay;
using Haulway.Game.World;

namespace Haulway.Game.Tests.World;

public sealed class MarkerTests
{
    public static TheoryData<Type, Vector3> Cases()
    {
        var data = new TheoryData<Type, Vector3>();
        foreach (var type in new[] { typeof(CheckPointLookAt), typeof(SpeedCheckDirection) })
        {
            // The player stands a little below the marker, then far above it, then well below it,
            // and none of these heights may tilt the marker.
            data.Add(type, new Vector3(10, 0, 0));
            data.Add(type, new Vector3(-3, 25, 4));
            data.Add(type, new Vector3(0, -8, -6));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_marker_turns_about_the_vertical_only_to_face_the_player(Type marker, Vector3 player)
    {
        using var host = new HeadlessHost();
        var truck = new GameObject("Truck") { Tag = "Player" };
        truck.Transform.Position = player;
        var sign = new GameObject("Marker");
        sign.Transform.Position = new Vector3(0, 1, 0);
        sign.AddComponent(marker);
        host.Step();

        var forward = sign.Transform.Forward;
        // The marker is at x = 0 and z = 0, so the player's position without its height is already
        // the direction to face: (-3, 25, 4) becomes (-0.6, 0, 0.8).
        var flat = Vector3.Normalize(new Vector3(player.X, 0, player.Z));
        Assert.Equal(0f, forward.Y, 5);
        Assert.Equal(flat.X, forward.X, 4);
        Assert.Equal(flat.Z, forward.Z, 4);
        Assert.Equal(1f, sign.Transform.Up.Y, 5);
    }

    [Fact]
    public void A_marker_follows_the_player_every_frame()
    {
        using var host = new HeadlessHost();
        var truck = new GameObject("Truck") { Tag = "Player" };
        truck.Transform.Position = new Vector3(0, 0, -10);
        var sign = new GameObject("Marker");
        sign.AddComponent<CheckPointLookAt>();
        host.Step();
        Assert.Equal(-1f, sign.Transform.Forward.Z, 4);
        truck.Transform.Position = new Vector3(10, 0, 0);
        host.Step();
        Assert.Equal(1f, sign.Transform.Forward.X, 4);
    }

    [Fact]
    public void With_no_object_tagged_Player_the_marker_stays_as_it_is()
    {
        using var host = new HeadlessHost();
        // The object has the truck's name but no Player tag, so a marker that turned would be
        // searching by something other than the tag.
        var other = new GameObject("Truck");
        other.Transform.Position = new Vector3(10, 0, 0);
        var sign = new GameObject("Marker");
        var start = EulerMath.FromEuler(0f, 33f, 0f);
        sign.Transform.Rotation = start;
        sign.AddComponent<CheckPointLookAt>();
        host.Step(3);
        Assert.Equal(start, sign.Transform.Rotation);
    }
}
