/*
 * Checks the data behind rendering without drawing anything: primitive and combined meshes,
 * textures, materials, levels of detail, quality settings, camera projection and the lists a
 * renderer reads. Mesh, texture and material tests work on plain objects, while those that need
 * game objects or quality levels first create a HeadlessHost. QualitySettings, Screen and
 * RenderWorld are static, so what a test sets or counts there is shared state rather than its own.
 * Expected numbers are worked out from the inputs and not read back from the code under test.
 */
using System.Numerics;

namespace Haulway.Engine.Tests.Rendering;

public sealed class RenderingModelTests
{
    /// <summary>
    /// Plane is left out because it is flat: its centre lies in its own surface, so the outward
    /// direction would be at right angles to the facing and the strict test would fail.
    /// </summary>
    public static TheoryData<PrimitiveType> Primitives => new()
    {
        PrimitiveType.Cube, PrimitiveType.Cylinder, PrimitiveType.Sphere, PrimitiveType.Wedge, PrimitiveType.Cone,
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Closed_primitives_face_outward_so_culling_keeps_their_outside(PrimitiveType type)
    {
        var mesh = PrimitiveMeshes.Get(type);
        var v = mesh.Vertices;
        // The mean of the vertices lies inside these convex solids.
        var center = v.Aggregate(Vector3.Zero, (sum, p) => sum + p) / v.Length;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            var b = v[t[i + 1]];
            var c = v[t[i + 2]];
            // With corners running counter-clockwise as seen from outside, this product points
            // away from the solid. Swapping any two indices turns it round.
            var facing = Vector3.Cross(b - a, c - a);
            var outward = (a + b + c) / 3f - center;
            Assert.True(Vector3.Dot(facing, outward) > 0f, $"{type}: triangle {i / 3} faces inward");
            // Winding decides culling and the stored normal decides lighting, so the two must
            // agree. Only the first corner's normal is compared.
            Assert.True(Vector3.Dot(facing, mesh.Normals[t[i]]) > 0f, $"{type}: triangle {i / 3} disagrees with its normal");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Plane, 1f, 0f, 1f)]
    [InlineData(PrimitiveType.Wedge, 1f, 1f, 1f)]
    public void Primitives_are_unit_sized_and_centred(PrimitiveType type, float x, float y, float z)
    {
        var b = PrimitiveMeshes.Get(type).Bounds;
        // The size is compared exactly, the centre with a small tolerance. A plane has no height,
        // hence its y of 0.
        Assert.Equal(new Vector3(x, y, z), b.Size);
        Assert.True(b.Center.Length() < 1e-5f);
    }

    [Fact]
    public void The_ramp_rises_toward_minus_z()
    {
        var v = PrimitiveMeshes.Wedge.Vertices;
        // In a unit solid centred on zero the top edge is at y 0.5. It must lie on the minus z
        // side, with nothing above the middle on the plus z side.
        Assert.Contains(v, p => p.Z < 0f && p.Y > 0.49f);
        Assert.DoesNotContain(v, p => p.Z > 0f && p.Y > 0f);
    }

    [Fact]
    public void Combining_parts_places_and_colours_them_and_a_mirrored_part_still_faces_out()
    {
        var b = new MeshBuilder();
        b.WithColor(Color.Red).AddBox(Vector3.Zero, Vector3.One);
        // Applies to the parts added after it, so the red box stays at the origin. A negative
        // scale on one axis mirrors the part and reverses its winding, which the builder has to
        // undo.
        b.Place(new Vector3(5f, 0f, 0f), Quaternion.Identity, new Vector3(-1f, 1f, 1f));
        b.WithColor(Color.Blue).AddMesh(PrimitiveMeshes.Cube);
        var mesh = b.ToMesh("Two boxes");
        // A box has four vertices on each of six faces, 24 in all. Parts are appended in order, so
        // vertex 0 is red and vertex 47 blue.
        Assert.Equal(48, mesh.VertexCount);
        Assert.Equal(new Color32(255, 0, 0), mesh.Colors![0]);
        Assert.Equal(new Color32(0, 0, 255), mesh.Colors![47]);
        Assert.Equal(5.5f, mesh.Bounds.Max.X, 4);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        // The first box uses 6 * 2 * 3 = 36 indices, so the loop sees the mirrored one only. Its
        // centre at x 5 replaces the mean used for single solids.
        for (var i = 36; i < t.Length; i += 3)
        {
            var facing = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var outward = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f - new Vector3(5f, 0f, 0f);
            Assert.True(Vector3.Dot(facing, outward) > 0f);
        }
    }

    [Fact]
    public void Mesh_data_that_does_not_fit_together_is_refused_and_shared_primitives_stay_unchanged()
    {
        var mesh = new Mesh("bad");
        var v = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var n = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ };
        var uv = new Vector2[3];
        // Three vertices allow indices 0 to 2, so 3 is refused; next come two indices that make no
        // whole triangle, and two normals for three vertices.
        Assert.Throws<ArgumentException>(() => mesh.SetData(v, n, uv, new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => mesh.SetData(v, n, uv, new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => mesh.SetData(v, new Vector3[2], uv, new[] { 0, 1, 2 }));
        mesh.SetData(v, n, uv, new[] { 0, 1, 2 });
        // One, not four: the refused calls did not count as changes.
        Assert.Equal(1, mesh.Version);
        Assert.Throws<InvalidOperationException>(() => PrimitiveMeshes.Cube.SetData(v, n, uv, new[] { 0, 1, 2 }));
    }

    [Theory]
    [InlineData(10, -3, 10, 61)]
    [InlineData(-1, 0, 63, 0)]
    [InlineData(64, 64, 0, 0)]
    public void Pixels_outside_a_repeating_texture_wrap_round(int x, int y, int wrappedX, int wrappedY)
    {
        var t = new Texture2D(64, 64);
        t.SetPixel(wrappedX, wrappedY, Color.Red);
        // Wrapping counts back from the far edge, so y = -3 reads row 64 - 3 = 61, and x = 64
        // reads column 0.
        Assert.Equal(Color.Red, t.GetPixel(x, y));
        t.WrapMode = TextureWrapMode.Clamp;
        // Clamping is applied when reading, so the same pixels now answer differently: x = -1
        // reads column 0 instead of 63.
        Assert.Equal(t.GetPixel(Math.Clamp(x, 0, 63), Math.Clamp(y, 0, 63)), t.GetPixel(x, y));
    }

    [Fact]
    public void The_main_texture_offset_is_reachable_by_its_property_name_and_changes_count()
    {
        var m = new Material(Color.White);
        var before = m.Version;
        m.SetTextureOffset("_MainTex", new Vector2(-1.5f, 0f));
        Assert.Equal(new Vector2(-1.5f, 0f), m.MainTextureOffset);
        Assert.Equal(new Vector2(-1.5f, 0f), m.GetTextureOffset("_MainTex"));
        Assert.True(m.Version > before);
        // Another property name must get an entry of its own and leave the main texture's offset
        // alone.
        m.SetTextureOffset("_DetailTex", Vector2.One);
        Assert.Equal(new Vector2(-1.5f, 0f), m.MainTextureOffset);
        Assert.True(m.HasProperty("_DetailTex"));
    }

    [Fact]
    public void A_renderer_shares_its_material_until_its_own_copy_is_asked_for()
    {
        using var host = new HeadlessHost();
        var shared = new Material(Color.Red);
        var a = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, "a", Color.White, Vector3.Zero, Vector3.One).GetComponent<MeshRenderer>()!;
        var b = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, "b", Color.White, Vector3.Zero, Vector3.One).GetComponent<MeshRenderer>()!;
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Reading Material gives b its own copy, which then also becomes its SharedMaterial.
        // Setting the colour through SharedMaterial would have recoloured a as well.
        b.Material.Color = Color.Blue;
        Assert.Equal(Color.Red, a.SharedMaterial!.Color);
        Assert.Equal(Color.Blue, b.SharedMaterial!.Color);
        Assert.NotSame(shared, b.SharedMaterial);
    }

    [Theory]
    [InlineData(0.2f, 0)]
    [InlineData(1f / 30f, 0)]
    [InlineData(1f / 31f, 1)]
    [InlineData(1f / 33f, 1)]
    [InlineData(1f / 34f, -1)]
    [InlineData(0f, -1)]
    public void A_level_of_detail_group_draws_nothing_below_its_last_level(float height, int level)
    {
        using var host = new HeadlessHost();
        var o = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, "prop", Color.White, Vector3.Zero, Vector3.One);
        var r = o.GetComponent<MeshRenderer>()!;
        var group = o.AddComponent<LodGroup>();
        // Each height is the least at which its level is still drawn, limits included: 1/30 gives
        // level 0, 1/31 falls to level 1, and 1/34 is below both and gives -1, nothing drawn.
        group.SetLods(new[] { new LOD(1f / 30f, new Renderer[] { r }), new LOD(1f / 33f, new Renderer[] { r }) });
        Assert.Equal(level, group.SelectLevel(height));
        Assert.Same(group, r.LodGroup);
    }

    [Fact]
    public void Level_heights_must_fall_from_level_to_level()
    {
        using var host = new HeadlessHost();
        var group = new GameObject("g").AddComponent<LodGroup>();
        // Assert.Throws wants the exact type, so rising heights must give a plain
        // ArgumentException and a height above 1 the more special ArgumentOutOfRangeException;
        // neither passes for the other.
        Assert.Throws<ArgumentException>(() => group.SetLods(new[] { new LOD(0.1f, Array.Empty<Renderer>()), new LOD(0.2f, Array.Empty<Renderer>()) }));
        Assert.Throws<ArgumentOutOfRangeException>(() => group.SetLods(new[] { new LOD(1.5f, Array.Empty<Renderer>()) }));
    }

    [Fact]
    public void The_screen_height_of_a_group_follows_size_distance_field_of_view_and_quality()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 60f;
        var prop = new GameObject("prop");
        prop.Transform.Position = new Vector3(0f, 0f, -10f);
        var group = prop.AddComponent<LodGroup>();
        group.Size = 2f;
        QualitySettings.SetQualityLevel(3);
        // Size over the height of the view at that distance: half of 60 degrees is pi / 6, so 2 /
        // (20 * 0.577) is about 0.173. Level 3 leaves this as it is and level 5 doubles it.
        var expected = 2f / (2f * 10f * MathF.Tan(MathF.PI / 6f));
        Assert.Equal(expected, group.GetScreenRelativeHeight(cam), 4);
        QualitySettings.SetQualityLevel(5);
        Assert.Equal(expected * 2f, group.GetScreenRelativeHeight(cam), 4);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, 2)]
    [InlineData(9, 5)]
    public void The_quality_level_is_held_to_the_levels_there_are(int set, int expected)
    {
        using var host = new HeadlessHost();
        QualitySettings.SetQualityLevel(set);
        // There are six levels, 0 to 5, and a value outside them goes to the nearest end: -1 gives
        // 0 and 9 gives 5.
        Assert.Equal(expected, QualitySettings.GetQualityLevel());
        Assert.Equal(QualitySettings.Names[expected], QualitySettings.Current.Name);
    }

    [Fact]
    public void Quality_levels_cost_more_as_they_rise_and_a_new_run_starts_at_the_default()
    {
        var levels = QualitySettings.Levels;
        for (var i = 1; i < levels.Count; i++)
        {
            // Neighbouring levels may be equal in a setting, but none may drop as the level rises.
            Assert.True(levels[i].DrawDistance >= levels[i - 1].DrawDistance);
            Assert.True(levels[i].PixelLightCount >= levels[i - 1].PixelLightCount);
            Assert.True(levels[i].ParticleBudget >= levels[i - 1].ParticleBudget);
            Assert.True(levels[i].AntiAliasing >= levels[i - 1].AntiAliasing);
        }

        using (var host = new HeadlessHost())
        {
            QualitySettings.SetQualityLevel(0);
        }

        // The level is static and would carry over from the first host, so a level of 0 here would
        // mean that it was not reset between runs.
        using (var host = new HeadlessHost())
        {
            Assert.Equal(QualitySettings.DefaultLevel, QualitySettings.GetQualityLevel());
        }
    }

    [Fact]
    public void The_draw_distance_and_particles_shrink_at_low_quality()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.FarClipPlane = 1000f;
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.MaxParticles = 200;
        QualitySettings.SetQualityLevel(0);
        Assert.Equal(350f, cam.EffectiveFarClipPlane, 3);
        // The component's own limits stay at 1000 and 200; only the effective values shrink, and
        // they return in full at level 5.
        Assert.Equal(50, ps.EffectiveMaxParticles);
        QualitySettings.SetQualityLevel(5);
        Assert.Equal(1000f, cam.EffectiveFarClipPlane, 3);
        Assert.Equal(200, ps.EffectiveMaxParticles);
    }

    [Fact]
    public void A_point_in_front_of_the_camera_lands_where_the_view_says()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1280, 720);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 2f, 10f);
        var center = cam.WorldToScreenPoint(new Vector3(0f, 2f, 0f));
        // The point lies straight ahead, as the camera at z 10 looks along minus z. It lands at
        // half of 1280 by 720, and Z holds its distance of 10.
        Assert.Equal(640f, center.X, 2);
        Assert.Equal(360f, center.Y, 2);
        Assert.Equal(10f, center.Z, 3);
        var right = cam.WorldToScreenPoint(new Vector3(1f, 2f, 0f));
        Assert.True(right.X > 640f);
        cam.ScreenPointToRay(new Vector2(640f, 360f), out _, out var direction);
        Assert.Equal(-1f, direction.Z, 3);
    }

    [Fact]
    public void Enabled_components_are_what_the_renderer_sees()
    {
        using var host = new HeadlessHost();
        var o = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, "box", Color.White, Vector3.Zero, Vector3.One);
        var r = o.GetComponent<MeshRenderer>()!;
        var light = o.AddComponent<Light>();
        Assert.True(RenderWorld.Renderers.Contains(r));
        Assert.True(RenderWorld.Lights.Contains(light));
        r.Enabled = false;
        Assert.False(RenderWorld.Renderers.Contains(r));
        o.SetActive(false);
        Assert.False(RenderWorld.Lights.Contains(light));
        o.SetActive(true);
        Assert.True(RenderWorld.Lights.Contains(light));
        EngineObject.Destroy(o);
        // The destroyed object is given a frame to go before the count is read.
        host.Step();
        Assert.Equal(0, RenderWorld.Lights.Count);
    }

    [Fact]
    public void Static_geometry_changes_are_counted_so_it_is_merged_again()
    {
        using var host = new HeadlessHost();
        var v0 = RenderWorld.StaticVersion;
        var o = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, "wall", Color.White, Vector3.Zero, Vector3.One);
        var r = o.GetComponent<MeshRenderer>()!;
        r.Static = true;
        var v1 = RenderWorld.StaticVersion;
        var moving = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, "crate", Color.White, Vector3.Zero, Vector3.One);
        moving.GetComponent<MeshRenderer>()!.Enabled = false;
        // The crate is not static, so neither creating nor disabling it may raise the count;
        // otherwise moving things would force the static geometry to be merged again.
        Assert.Equal(v1, RenderWorld.StaticVersion);
        o.SetActive(false);
        Assert.True(v1 > v0);
        Assert.True(RenderWorld.StaticVersion > v1);
    }
}
