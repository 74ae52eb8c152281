/*
 * Checks ray casts against colliders: what is hit, where, and what distance limits, layer masks
 * and a skipped body leave out. The tests build a scene with PhysicsFixture and mostly cast at
 * once, without stepping, so new colliders must be visible to queries straight away. Only the mesh
 * and moved wall tests step first, to let a ball fall or a changed transform reach the physics
 * world.
 */
using System.Numerics;

namespace Haulway.Engine.Tests.Physics;

/// <summary>
/// Calls are written Engine.Physics because the namespace Haulway.Engine.Tests.Physics hides the
/// class of that name.
/// </summary>
public sealed class QueryTests
{
    [Fact]
    public void A_ray_reports_the_nearest_hit_with_its_point_normal_and_distance()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var crate = f.Box(new Vector3(0, 2, 0), 1f, new Vector3(2, 2, 2), "Crate");
        crate.IsKinematic = true;

        // The direction has length 2 on purpose: distance is measured in world units, not in
        // multiples of the direction. The crate's top is at 2 + 1 = 3, so a ray from y = 10
        // travels 7, not 3.5.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 10, 0), new Vector3(0, -2, 0), out var hit));

        Assert.Equal("Crate", hit.Collider.Name);
        Assert.Same(crate, hit.Rigidbody);
        Assert.Equal(7f, hit.Distance, 3);
        Assert.Equal(3f, hit.Point.Y, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
    }

    /// <summary>
    /// The shape sits at the origin, so top and side are its half extents times the scale. A box 4
    /// high reaches 2 at scale 1 and 4 at scale 2.
    /// </summary>
    [Theory]
    [InlineData("box", 1f, 2f, 1f)]
    [InlineData("sphere", 1f, 1.5f, 1.5f)]
    [InlineData("capsule", 1f, 1.5f, 0.5f)]
    [InlineData("cylinder", 1f, 1f, 0.5f)]
    [InlineData("box", 2f, 4f, 2f)]
    [InlineData("capsule", 2f, 3f, 1f)]
    [InlineData("cylinder", 2f, 2f, 1f)]
    public void Each_shape_reaches_as_far_as_its_size_and_its_objects_scale_say(string shape, float scale, float top, float side)
    {
        using var f = new PhysicsFixture();
        var o = new GameObject("Shape");
        o.Transform.LocalScale = new Vector3(scale);
        switch (shape)
        {
            case "box":
                o.AddComponent<BoxCollider>().Size = new Vector3(2, 4, 2);
                break;
            case "sphere":
                o.AddComponent<SphereCollider>().Radius = 1.5f;
                break;
            case "capsule":
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.5f;
                // Height includes the round caps: 3 gives a top at 1.5, where caps added on top of
                // it would reach 2.
                capsule.Height = 3f;
                break;
            default:
                var cylinder = o.AddComponent<CylinderCollider>();
                cylinder.Radius = 0.5f;
                cylinder.Height = 2f;
                break;
        }

        Assert.True(Engine.Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var down));
        Assert.True(Engine.Physics.Raycast(new Vector3(20, 0, 0), -Vector3.UnitX, out var across));
        Assert.Equal(top, down.Point.Y, 2);
        Assert.Equal(side, across.Point.X, 2);
    }

    [Fact]
    public void A_ray_starting_inside_its_own_body_sees_past_it_when_told_to_skip_it()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var chassis = f.Box(new Vector3(0, 1.5f, 0), 1f, new Vector3(2, 1, 4), "Chassis");
        chassis.IsKinematic = true;

        // The ray starts at the chassis centre, so without a body to skip it hits the chassis at
        // distance zero.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 1.5f, 0), -Vector3.UnitY, out var own));
        Assert.Equal("Chassis", own.Collider.Name);
        Assert.Equal(0f, own.Distance);

        // With the chassis passed as the body to skip, the ray goes on from y = 1.5 to the
        // ground's top at y = 0.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 1.5f, 0), -Vector3.UnitY, out var ground, 5f, Engine.Physics.AllLayers, chassis));
        Assert.Equal("Ground", ground.Collider.Name);
        Assert.Equal(1.5f, ground.Distance, 3);
    }

    /// <summary>
    /// The ground lies exactly 5 below the start, so 4.9 stops just short of it.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(4.9f, false)]
    public void A_ray_ends_at_its_maximum_distance(float maxDistance, bool hits)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        Assert.Equal(hits, Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, maxDistance));
    }

    [Fact]
    public void Layer_masks_and_the_static_only_cast_skip_what_they_exclude()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var crate = f.Box(new Vector3(0, 2, 0), 1f, null, "Crate");
        // Kinematic keeps the crate in place, yet it still has a Rigidbody, so the static cast
        // below must pass through it.
        crate.IsKinematic = true;
        crate.GameObject.Layer = 3;
        var from = new Vector3(0, 10, 0);

        Assert.True(Engine.Physics.Raycast(from, -Vector3.UnitY, out var all));
        // The mask has a bit for each layer, and ~(1 << 3) clears only bit 3, the crate's layer.
        Assert.True(Engine.Physics.Raycast(from, -Vector3.UnitY, out var notThree, float.PositiveInfinity, ~(1 << 3)));
        Assert.True(Engine.Physics.RaycastStatic(from, -Vector3.UnitY, out var fixedOnly));

        Assert.Equal("Crate", all.Collider.Name);
        Assert.Equal("Ground", notThree.Collider.Name);
        Assert.Equal("Ground", fixedOnly.Collider.Name);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_mesh_collider_is_hit_and_carries_bodies_on_its_front_face_only(bool reversed, bool holds)
    {
        using var f = new PhysicsFixture();
        var road = new GameObject("Road");
        var mesh = road.AddComponent<MeshCollider>();
        var corners = new[] { new Vector3(-20, 0, -20), new Vector3(20, 0, -20), new Vector3(20, 0, 20), new Vector3(-20, 0, 20) };
        // Anticlockwise seen from above: the front faces up.
        var up = new[] { 0, 2, 1, 0, 3, 2 };
        // The same two triangles with their winding reversed, so the front faces down.
        var down = new[] { 0, 1, 2, 0, 2, 3 };
        mesh.SetMesh(corners, reversed ? down : up);
        // The ball is dropped well away from the ray at (5, -3), so the ray can only be answered
        // by the road.
        var ball = f.Ball(new Vector3(4, 3, -6));

        // Long enough for the ball to fall 3 units and either settle on the road or drop through
        // it.
        f.Step(150);

        Assert.Equal(holds, Engine.Physics.Raycast(new Vector3(5, 5, -3), -Vector3.UnitY, out _));
        Assert.Equal(holds, ball.Transform.Position.Y > 0f);
    }

    [Fact]
    public void A_bad_mesh_is_refused_with_a_message()
    {
        using var f = new PhysicsFixture();
        var mesh = new GameObject("Road").AddComponent<MeshCollider>();
        var e1 = Assert.Throws<ArgumentException>(() => mesh.SetMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 1 }));
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range.
        var e2 = Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 1, 3 }));
        Assert.Contains("multiple of 3", e1.Message);
        Assert.Contains("past the 3 vertices", e2.Message);
    }

    [Fact]
    public void A_static_collider_moved_by_game_code_moves_in_the_world()
    {
        using var f = new PhysicsFixture();
        var wall = new GameObject("Wall");
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 4, 4);
        // Stepping first puts the wall into the physics world at its old place, so the test covers
        // a move and not just a late first placement.
        f.Step();

        wall.Transform.Position = new Vector3(10, 0, 0);
        f.Step();

        // This ray covers x from -5 to 5, right through the old place, and must find nothing left
        // there.
        Assert.False(Engine.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out _, 10f));
        Assert.True(Engine.Physics.Raycast(new Vector3(5, 0, 0), Vector3.UnitX, out var hit, 10f));
        // The wall is 1 thick and centred at x = 10, so its near face is at 9.5, which is 4.5 from
        // the start.
        Assert.Equal(4.5f, hit.Distance, 3);
    }
}
