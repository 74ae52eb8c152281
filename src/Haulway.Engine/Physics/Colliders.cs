using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Haulway.Engine;

/// <summary>A box of <see cref="Size"/> (full edge lengths in metres, 1x1x1 by default) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            Positive(value.X, "size x");
            Positive(value.Y, "size y");
            Positive(value.Z, "size z");
            size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new BoxShape(Thick(size.X * scale.X), Thick(size.Y * scale.Y), Thick(size.Z * scale.Z));
}

/// <summary>A ball of <see cref="Radius"/> metres (0.5 by default); the largest axis of the object's scale scales it.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = Positive(value, "radius");
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new SphereShape(Thick(radius * MaxAbs(scale)));

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>A round shape standing along the object's local Y axis: a radius and a full height, in metres.</summary>
public abstract class AxialCollider : Collider
{
    float radius = 0.5f;
    float height;

    protected AxialCollider(float height) => this.height = height;

    public float Radius
    {
        get => radius;
        set
        {
            radius = Positive(value, "radius");
            ShapeChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = Positive(value, "height");
            ShapeChanged();
        }
    }

    /// <summary>The radius at the object's scale: the wider of its X and Z scales.</summary>
    internal float ScaledRadius(Vector3 scale) => Thick(radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
}

/// <summary>
/// A capsule along the object's local Y axis: <see cref="AxialCollider.Height"/> is the full length
/// from tip to tip (2 m by default), <see cref="AxialCollider.Radius"/> the radius of its round ends (0.5 m).
/// </summary>
public sealed class CapsuleCollider : AxialCollider
{
    public CapsuleCollider()
        : base(2f)
    {
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var r = ScaledRadius(scale);
        // The straight middle part; a capsule shorter than its two ends is a ball.
        return new CapsuleShape(r, MathF.Max(Height * MathF.Abs(scale.Y) - 2f * r, 1e-3f));
    }
}

/// <summary>A cylinder along the object's local Y axis, centred: height 1 m and radius 0.5 m by default.</summary>
public sealed class CylinderCollider : AxialCollider
{
    public CylinderCollider()
        : base(1f)
    {
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new CylinderShape(Thick(Height * scale.Y), ScaledRadius(scale));
}

/// <summary>
/// A static triangle mesh for roads and terrain, in the object's own axes. Each triangle's front face,
/// the side bodies rest on and rays hit, is the one its corners wind anticlockwise around when seen
/// from the front (normal (b - a) x (c - a)). Only static geometry and kinematic bodies may carry one;
/// it cannot be a trigger.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] vertices = Array.Empty<Vector3>();
    int[] indices = Array.Empty<int>();

    public IReadOnlyList<Vector3> Vertices => vertices;

    public IReadOnlyList<int> Indices => indices;

    /// <summary>Sets the mesh: corner positions and three indices per triangle. Degenerate triangles are dropped.</summary>
    public void SetMesh(IReadOnlyList<Vector3> meshVertices, IReadOnlyList<int> triangleIndices)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(triangleIndices);
        if (triangleIndices.Count % 3 != 0)
        {
            throw new ArgumentException($"a mesh needs three indices per triangle; {triangleIndices.Count} is not a multiple of 3", nameof(triangleIndices));
        }

        for (var i = 0; i < triangleIndices.Count; i++)
        {
            if ((uint)triangleIndices[i] >= (uint)meshVertices.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(triangleIndices), triangleIndices[i], $"index {i} points past the {meshVertices.Count} vertices");
            }
        }

        for (var i = 0; i < meshVertices.Count; i++)
        {
            var v = meshVertices[i];
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            {
                throw new ArgumentException($"vertex {i} is not a finite position", nameof(meshVertices));
            }
        }

        vertices = meshVertices.ToArray();
        indices = triangleIndices.ToArray();
        ShapeChanged();
    }

    internal override bool IsConvex => false;

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        throw new InvalidOperationException("a mesh collider is not one convex shape");

    internal override void CreateShapes(List<RigidBodyShape> into, Matrix4x4 toBody)
    {
        if (indices.Length == 0)
        {
            return;
        }

        var points = new JVector[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            points[i] = Vector3.Transform(vertices[i], toBody);
        }

        var tris = new List<JTriangle>(indices.Length / 3);
        for (var i = 0; i < indices.Length; i += 3)
        {
            var a = points[indices[i]];
            var b = points[indices[i + 1]];
            var c = points[indices[i + 2]];
            var n = JVector.Cross(b - a, c - a);
            if (n.LengthSquared() > 1e-12f)
            {
                tris.Add(new JTriangle(a, b, c));
            }
        }

        if (tris.Count == 0)
        {
            return;
        }

        var mesh = new TriangleMesh(tris.ToArray(), ignoreDegenerated: true);
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
    }
}
