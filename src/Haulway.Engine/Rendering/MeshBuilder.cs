using System.Numerics;

namespace Haulway.Engine;

/// <summary>
/// Builds low-poly meshes from primitives: boxes, cylinders and cones, spheres, planes, wedges (ramps)
/// and copies of other meshes, each placed by <see cref="Transform"/> and coloured by
/// <see cref="Color"/> (baked into vertex colours). Faces are flat-shaded and wound counter-clockwise
/// seen from outside.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color32> colors = new();
    readonly List<int> indices = new();
    bool anyColor;
    Color color = Color.White;
    Matrix4x4 transform = Matrix4x4.Identity;
    Matrix4x4 normalTransform = Matrix4x4.Identity;
    bool flips;

    public int VertexCount => positions.Count;

    /// <summary>The colour of the parts added from now on (white: the material's colour alone).</summary>
    public Color Color
    {
        get => color;
        set
        {
            color = value;
            if (value != Color.White)
            {
                anyColor = true;
            }
        }
    }

    /// <summary>The placement of the parts added from now on (row-vector matrix, as System.Numerics).</summary>
    public Matrix4x4 Transform
    {
        get => transform;
        set
        {
            transform = value;
            normalTransform = Matrix4x4.Invert(value, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
            flips = value.GetDeterminant() < 0f;
        }
    }

    /// <summary>Sets the placement from a position, rotation and scale.</summary>
    public MeshBuilder Place(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return this;
    }

    public MeshBuilder Place(Vector3 position) => Place(position, Quaternion.Identity, Vector3.One);

    public MeshBuilder WithColor(Color c)
    {
        Color = c;
        return this;
    }

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="center"/>; each face maps the whole texture.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Face(center, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h.X, h.Z, h.Y);
        Face(center, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h.X, h.Z, h.Y);
        Face(center, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h.Y, h.X, h.Z);
        Face(center, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h.Y, h.X, h.Z);
        Face(center, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h.Z, h.X, h.Y);
        Face(center, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h.Z, h.X, h.Y);
        return this;
    }

    /// <summary>
    /// A cylinder (or a cone or frustum when the radii differ) along +Y, centred on
    /// <paramref name="center"/>, with <paramref name="segments"/> flat sides.
    /// </summary>
    public MeshBuilder AddCylinder(Vector3 center, float radiusBottom, float radiusTop, float height, int segments = 16, bool caps = true)
    {
        segments = Math.Max(3, segments);
        var y0 = center.Y - height * 0.5f;
        var y1 = center.Y + height * 0.5f;
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0f, -MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, -MathF.Sin(a1));
            var b0 = center with { Y = y0 } + d0 * radiusBottom;
            var b1 = center with { Y = y0 } + d1 * radiusBottom;
            var t0 = center with { Y = y1 } + d0 * radiusTop;
            var t1 = center with { Y = y1 } + d1 * radiusTop;
            var outward = Vector3.Normalize(d0 + d1);
            var u0 = (float)i / segments;
            var u1 = (float)(i + 1) / segments;
            if (radiusTop <= 0f)
            {
                Triangle(b0, b1, t0, outward, new Vector2(u0, 0f), new Vector2(u1, 0f), new Vector2((u0 + u1) * 0.5f, 1f));
            }
            else if (radiusBottom <= 0f)
            {
                Triangle(b0, t1, t0, outward, new Vector2((u0 + u1) * 0.5f, 0f), new Vector2(u1, 1f), new Vector2(u0, 1f));
            }
            else
            {
                Quad(b0, b1, t1, t0, outward, new Vector2(u0, 0f), new Vector2(u1, 0f), new Vector2(u1, 1f), new Vector2(u0, 1f));
            }

            if (caps && radiusTop > 0f)
            {
                Triangle(center with { Y = y1 }, t0, t1, Vector3.UnitY, new Vector2(0.5f, 0.5f), Disc(d0), Disc(d1));
            }

            if (caps && radiusBottom > 0f)
            {
                Triangle(center with { Y = y0 }, b1, b0, -Vector3.UnitY, new Vector2(0.5f, 0.5f), Disc(d1), Disc(d0));
            }
        }

        return this;
    }

    static Vector2 Disc(Vector3 d) => new(0.5f + d.X * 0.5f, 0.5f - d.Z * 0.5f);

    /// <summary>A faceted sphere of <paramref name="radius"/> with <paramref name="rings"/> bands and <paramref name="segments"/> slices.</summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, int rings = 8, int segments = 12)
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        for (var r = 0; r < rings; r++)
        {
            var p0 = MathF.PI * r / rings - MathF.PI / 2f;
            var p1 = MathF.PI * (r + 1) / rings - MathF.PI / 2f;
            for (var s = 0; s < segments; s++)
            {
                var a0 = MathF.Tau * s / segments;
                var a1 = MathF.Tau * (s + 1) / segments;
                var v00 = center + Spherical(p0, a0) * radius;
                var v01 = center + Spherical(p0, a1) * radius;
                var v10 = center + Spherical(p1, a0) * radius;
                var v11 = center + Spherical(p1, a1) * radius;
                var outward = Vector3.Normalize(Spherical((p0 + p1) * 0.5f, (a0 + a1) * 0.5f));
                var uv00 = new Vector2((float)s / segments, (float)r / rings);
                var uv01 = new Vector2((float)(s + 1) / segments, (float)r / rings);
                var uv10 = new Vector2((float)s / segments, (float)(r + 1) / rings);
                var uv11 = new Vector2((float)(s + 1) / segments, (float)(r + 1) / rings);
                if (r == 0)
                {
                    Triangle(v00, v11, v10, outward, uv00, uv11, uv10);
                }
                else if (r == rings - 1)
                {
                    Triangle(v00, v01, v10, outward, uv00, uv01, uv10);
                }
                else
                {
                    Quad(v00, v01, v11, v10, outward, uv00, uv01, uv11, uv10);
                }
            }
        }

        return this;
    }

    static Vector3 Spherical(float pitch, float yaw) => new(MathF.Cos(pitch) * MathF.Cos(yaw), MathF.Sin(pitch), -MathF.Cos(pitch) * MathF.Sin(yaw));

    /// <summary>A flat rectangle in the XZ plane facing +Y, split into <paramref name="cellsX"/> by <paramref name="cellsZ"/> cells; the texture spans it once.</summary>
    public MeshBuilder AddPlane(Vector3 center, float width, float length, int cellsX = 1, int cellsZ = 1)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        for (var z = 0; z < cellsZ; z++)
        {
            for (var x = 0; x < cellsX; x++)
            {
                var fx0 = (float)x / cellsX;
                var fx1 = (float)(x + 1) / cellsX;
                var fz0 = (float)z / cellsZ;
                var fz1 = (float)(z + 1) / cellsZ;
                var p00 = center + new Vector3((fx0 - 0.5f) * width, 0f, (0.5f - fz0) * length);
                var p10 = center + new Vector3((fx1 - 0.5f) * width, 0f, (0.5f - fz0) * length);
                var p11 = center + new Vector3((fx1 - 0.5f) * width, 0f, (0.5f - fz1) * length);
                var p01 = center + new Vector3((fx0 - 0.5f) * width, 0f, (0.5f - fz1) * length);
                Quad(p00, p10, p11, p01, Vector3.UnitY, new Vector2(fx0, fz0), new Vector2(fx1, fz0), new Vector2(fx1, fz1), new Vector2(fx0, fz1));
            }
        }

        return this;
    }

    /// <summary>
    /// A ramp filling the box of <paramref name="size"/> around <paramref name="center"/>: flat bottom,
    /// full-height face at the back (-Z, the way an object looks), and a slope rising from the bottom
    /// front edge (+Z) to the top back edge, so driving along -Z climbs it.
    /// </summary>
    public MeshBuilder AddWedge(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        var bfl = center + new Vector3(-h.X, -h.Y, h.Z);
        var bfr = center + new Vector3(h.X, -h.Y, h.Z);
        var bbl = center + new Vector3(-h.X, -h.Y, -h.Z);
        var bbr = center + new Vector3(h.X, -h.Y, -h.Z);
        var tbl = center + new Vector3(-h.X, h.Y, -h.Z);
        var tbr = center + new Vector3(h.X, h.Y, -h.Z);
        Quad(bfl, bfr, bbr, bbl, -Vector3.UnitY, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
        Quad(bbl, bbr, tbr, tbl, -Vector3.UnitZ, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
        var slope = Vector3.Normalize(new Vector3(0f, size.Z, size.Y));
        Quad(bfl, bfr, tbr, tbl, slope, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
        Triangle(bfl, bbl, tbl, -Vector3.UnitX, new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 1));
        Triangle(bfr, bbr, tbr, Vector3.UnitX, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1));
        return this;
    }

    /// <summary>Adds a copy of <paramref name="mesh"/> at the current placement, in the current colour multiplied by the mesh's own colours.</summary>
    public MeshBuilder AddMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var start = positions.Count;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.Uv;
        var c = mesh.Colors;
        Color32 tint = color;
        if (c != null)
        {
            anyColor = true;
        }

        for (var i = 0; i < v.Length; i++)
        {
            positions.Add(Vector3.Transform(v[i], transform));
            normals.Add(SafeNormalize(Vector3.TransformNormal(n[i], normalTransform)));
            uvs.Add(uv[i]);
            colors.Add(c == null ? tint : Multiply(c[i], tint));
        }

        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            if (flips)
            {
                indices.Add(start + t[i]);
                indices.Add(start + t[i + 2]);
                indices.Add(start + t[i + 1]);
            }
            else
            {
                indices.Add(start + t[i]);
                indices.Add(start + t[i + 1]);
                indices.Add(start + t[i + 2]);
            }
        }

        return this;
    }

    static Color32 Multiply(Color32 a, Color32 b) => new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    /// <summary>A quad given counter-clockwise seen from the side <paramref name="outward"/> points to (the order is fixed if it is not).</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        Quad(a, b, c, d, outward, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
        return this;
    }

    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        Triangle(a, b, c, outward, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1));
        return this;
    }

    /// <summary>Removes everything added so far and resets colour and placement.</summary>
    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        indices.Clear();
        anyColor = false;
        color = Color.White;
        Transform = Matrix4x4.Identity;
    }

    /// <summary>A new mesh holding everything added so far (vertex colours only when a part was coloured).</summary>
    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh(name);
        mesh.SetData(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray(), anyColor ? colors.ToArray() : null);
        return mesh;
    }

    void Face(Vector3 center, Vector3 n, Vector3 u, Vector3 v, float hn, float hu, float hv)
    {
        var c = center + n * hn;
        Quad(c - u * hu - v * hv, c + u * hu - v * hv, c + u * hu + v * hv, c - u * hu + v * hv, n,
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
    }

    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-20f)
        {
            n = Vector3.Cross(c - a, d - a);
        }

        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, d) = (d, b);
            (ub, ud) = (ud, ub);
        }

        var start = positions.Count;
        Vertex(a, outward, ua);
        Vertex(b, outward, ub);
        Vertex(c, outward, uc);
        Vertex(d, outward, ud);
        Indices(start, start + 1, start + 2);
        Indices(start, start + 2, start + 3);
    }

    void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f)
        {
            (b, c) = (c, b);
            (ub, uc) = (uc, ub);
        }

        Emit(a, b, c, outward, ua, ub, uc);
    }

    void Emit(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        var start = positions.Count;
        Vertex(a, outward, ua);
        Vertex(b, outward, ub);
        Vertex(c, outward, uc);
        Indices(start, start + 1, start + 2);
    }

    void Indices(int a, int b, int c)
    {
        indices.Add(a);
        if (flips)
        {
            indices.Add(c);
            indices.Add(b);
        }
        else
        {
            indices.Add(b);
            indices.Add(c);
        }
    }

    void Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        positions.Add(Vector3.Transform(p, transform));
        normals.Add(SafeNormalize(Vector3.TransformNormal(n, normalTransform)));
        uvs.Add(uv);
        colors.Add(color);
    }

    static Vector3 SafeNormalize(Vector3 v)
    {
        var l = v.Length();
        return l > 1e-12f ? v / l : Vector3.UnitY;
    }
}
