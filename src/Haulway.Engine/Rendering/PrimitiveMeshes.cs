using System.Numerics;

namespace Haulway.Engine;

/// <summary>The shapes of <see cref="PrimitiveMeshes"/>.</summary>
public enum PrimitiveType
{
    /// <summary>A 1 x 1 x 1 box centred on the origin.</summary>
    Cube,

    /// <summary>A cylinder of diameter 1 and height 1 along +Y, centred on the origin.</summary>
    Cylinder,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>A 1 x 1 square in the XZ plane facing +Y.</summary>
    Plane,

    /// <summary>A ramp filling the unit box, rising toward -Z (see <see cref="MeshBuilder.AddWedge"/>).</summary>
    Wedge,

    /// <summary>A cone of base diameter 1 and height 1 along +Y, centred on the origin.</summary>
    Cone,
}

/// <summary>
/// Shared unit-sized primitive meshes: scale the object to size them. They are built once per
/// process and refuse changes (<see cref="Mesh.IsShared"/>).
/// </summary>
public static class PrimitiveMeshes
{
    static readonly Mesh?[] Cache = new Mesh?[6];
    static readonly object Gate = new();

    public static Mesh Cube => Get(PrimitiveType.Cube);
    public static Mesh Cylinder => Get(PrimitiveType.Cylinder);
    public static Mesh Sphere => Get(PrimitiveType.Sphere);
    public static Mesh Plane => Get(PrimitiveType.Plane);
    public static Mesh Wedge => Get(PrimitiveType.Wedge);
    public static Mesh Cone => Get(PrimitiveType.Cone);

    public static Mesh Get(PrimitiveType type)
    {
        var i = (int)type;
        if ((uint)i >= (uint)Cache.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, "no such primitive");
        }

        lock (Gate)
        {
            if (Cache[i] == null)
            {
                var b = new MeshBuilder();
                switch (type)
                {
                    case PrimitiveType.Cube:
                        b.AddBox(Vector3.Zero, Vector3.One);
                        break;
                    case PrimitiveType.Cylinder:
                        b.AddCylinder(Vector3.Zero, 0.5f, 0.5f, 1f, 16);
                        break;
                    case PrimitiveType.Sphere:
                        b.AddSphere(Vector3.Zero, 0.5f, 8, 12);
                        break;
                    case PrimitiveType.Plane:
                        b.AddPlane(Vector3.Zero, 1f, 1f);
                        break;
                    case PrimitiveType.Wedge:
                        b.AddWedge(Vector3.Zero, Vector3.One);
                        break;
                    default:
                        b.AddCylinder(Vector3.Zero, 0.5f, 0f, 1f, 16);
                        break;
                }

                var mesh = b.ToMesh(type.ToString());
                mesh.IsShared = true;
                Cache[i] = mesh;
            }

            return Cache[i]!;
        }
    }

    /// <summary>
    /// Creates a scene object showing a primitive: a mesh renderer with a new material of
    /// <paramref name="color"/>, placed at <paramref name="position"/> and scaled to <paramref name="scale"/>.
    /// </summary>
    public static GameObject CreateObject(PrimitiveType type, string name, Color color, Vector3 position, Vector3 scale, Transform? parent = null)
    {
        var o = new GameObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Get(type);
        r.SharedMaterial = new Material(color, name);
        return o;
    }
}
