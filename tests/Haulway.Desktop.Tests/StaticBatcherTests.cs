using System.Numerics;
using Haulway.Engine;
using Color = Haulway.Engine.Color;
using Material = Haulway.Engine.Material;
using Mesh = Haulway.Engine.Mesh;

namespace Haulway.Desktop.Tests;

/// <summary>
/// The merged static geometry: which renderers share a mesh, where their vertices land, which way their
/// triangles turn, and that a scene change lets go of every GPU copy the old scene had. Opens a small
/// hidden window in this process, as merging uploads meshes.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed unsafe class StaticBatcherTests(WindowDisplay display)
{
    /// <summary>Vertices of a "comb" mesh: more than half of what one merged mesh holds.</summary>
    const int CombTriangles = 12_000;

    [WindowFact]
    public void Static_renderers_merge_by_surface_and_square_up_to_the_mesh_size_with_their_geometry_in_world_space()
    {
        InProcessWindow.Run(display, "static batcher test", () =>
        {
            var keep = GpuCache.KeepGeometryInMemory;
            GpuCache.KeepGeometryInMemory = true;
            using var host = new HeadlessHost();
            using var batcher = new StaticBatcher();
            try
            {
                var unlit = new Material(Color.White, "marker") { Unlit = true };
                var comb = Comb();
                var a = Place(comb, unlit, new Vector3(1f, 0f, 1f), Vector3.One);
                var b = Place(comb, unlit, new Vector3(2f, 0f, 2f), Vector3.One);
                // Mirrored: its triangles must turn the other way to keep facing out.
                var c = Place(PrimitiveMeshes.Cube, unlit, new Vector3(3f, 0f, 3f), new Vector3(-1f, 1f, 1f));
                var wide = Place(PrimitiveMeshes.Cube, null, new Vector3(0f, -1f, 0f), new Vector3(400f, 0.1f, 400f));
                var lit = Place(PrimitiveMeshes.Cube, null, new Vector3(20f, 0f, 40f), new Vector3(40f, 2f, 2f));
                batcher.Update();

                Assert.Equal(5, batcher.MemberCount);
                var unlitBatches = batcher.Batches.Where(x => x.Unlit).ToList();
                // The two combs do not fit in one mesh: the first is alone, the second shares with the cube, in that order.
                Assert.Equal(new[] { comb.VertexCount, comb.VertexCount + c.Mesh!.VertexCount }, unlitBatches.Select(x => x.VertexCount));
                AssertPlaced(unlitBatches[0], 0, a, flipped: false);
                AssertPlaced(unlitBatches[1], 0, b, flipped: false);
                AssertPlaced(unlitBatches[1], comb.VertexCount, c, flipped: true);

                // The wide surface is drawn whole; the lit square in pieces that together draw every triangle once.
                var whole = batcher.Batches.Single(x => !x.Unlit && x.Pieces == null);
                Assert.Equal(wide.Mesh!.VertexCount, whole.VertexCount);
                var pieced = batcher.Batches.Where(x => x.Pieces != null).ToList();
                Assert.NotEmpty(pieced);
                foreach (var batch in pieced)
                {
                    var next = 0;
                    foreach (var piece in batch.Pieces!)
                    {
                        Assert.Equal(next, piece.FirstIndex);
                        next += piece.IndexCount;
                    }

                    Assert.Equal(batch.Mesh.TriangleCount * 3, next);
                }

                Assert.True(pieced.Count(x => x.Pieces!.Length > 1) > 0, "a 40 m wall across pieces of 16 m is cut");

                // Let go of for a scene change, then merged again from what is there.
                var count = batcher.Batches.Count;
                batcher.ReleaseScene();
                Assert.Empty(batcher.Batches);
                Assert.Equal(0, batcher.MemberCount);
                batcher.Update();
                Assert.Equal(count, batcher.Batches.Count);
                Assert.True(batcher.Contains(lit));
            }
            finally
            {
                GpuCache.KeepGeometryInMemory = keep;
            }
        });
    }

    [WindowFact]
    public void A_scene_change_unloads_every_cached_mesh_and_texture_but_the_shared_ones()
    {
        InProcessWindow.Run(display, "gpu cache test", () =>
        {
            using var gpu = new GpuCache();
            var own = Comb();
            var picture = new Haulway.Engine.Texture2D(4, 4, "sign");
            gpu.Mesh(own);
            gpu.Mesh(PrimitiveMeshes.Cube);
            gpu.Texture(picture);
            Assert.Equal((2, 2), gpu.Held);

            gpu.ReleaseScene();
            Assert.Equal((1, 1), gpu.Held);

            // What the next scene draws comes back on first use.
            gpu.Mesh(own);
            gpu.Texture(picture);
            Assert.Equal((2, 2), gpu.Held);
        });
    }

    static MeshRenderer Place(Mesh mesh, Material? material, Vector3 position, Vector3 scale)
    {
        var o = new GameObject(mesh.Name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.Static = true;
        return r;
    }

    /// <summary>Many small separate triangles in a metre square.</summary>
    static Mesh Comb()
    {
        var n = CombTriangles * 3;
        var v = new Vector3[n];
        var normals = new Vector3[n];
        var uv = new Vector2[n];
        var t = new int[n];
        for (var i = 0; i < CombTriangles; i++)
        {
            var x = i % 100 / 100f;
            var z = i / 100 / 120f;
            v[i * 3] = new Vector3(x, 0f, z);
            v[i * 3 + 1] = new Vector3(x, 0f, z + 0.005f);
            v[i * 3 + 2] = new Vector3(x + 0.005f, 0f, z);
            for (var k = 0; k < 3; k++)
            {
                normals[i * 3 + k] = Vector3.UnitY;
                t[i * 3 + k] = i * 3 + k;
            }
        }

        var mesh = new Mesh("comb");
        mesh.SetData(v, normals, uv, t);
        return mesh;
    }

    /// <summary>The renderer's vertices from <paramref name="first"/> on in world space, and its triangles turned as its transform needs.</summary>
    static void AssertPlaced(StaticBatcher.Batch batch, int first, MeshRenderer r, bool flipped)
    {
        var mesh = r.Mesh!;
        var world = r.Transform.LocalToWorld;
        var m = batch.Mesh;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var at = new Vector3(m.Vertices[(first + i) * 3], m.Vertices[(first + i) * 3 + 1], m.Vertices[(first + i) * 3 + 2]);
            Assert.True(Vector3.Distance(Vector3.Transform(mesh.Vertices[i], world), at) < 1e-4f, $"{mesh.Name} vertex {i} at {at}");
        }

        // The renderer's triangles follow those of the renderers before it in the same mesh.
        var start = 0;
        while (m.Indices[start] < first)
        {
            start += 3;
        }

        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var expected = flipped ? new[] { t[i], t[i + 2], t[i + 1] } : new[] { t[i], t[i + 1], t[i + 2] };
            var actual = new[] { m.Indices[start + i] - first, m.Indices[start + i + 1] - first, m.Indices[start + i + 2] - first };
            Assert.Equal(expected, actual);
        }
    }
}
