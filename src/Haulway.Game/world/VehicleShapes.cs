using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;

namespace Haulway.Game.World;

/// <summary>Where a model part sits on the body, which decides the panel it dents with.</summary>
internal enum BodyRegion
{
    Core,
    Front,
    Rear,
    Left,
    Right,
    Roof,
}

/// <summary>The meshes of a vehicle or trailer model: its parts as low-poly primitives and its wheels.</summary>
internal static class VehicleShapes
{
    static readonly Quaternion CylinderToX = EulerMath.FromEuler(0f, 0f, -90f);
    static readonly Quaternion CylinderToZ = EulerMath.FromEuler(90f, 0f, 0f);
    static readonly Quaternion WedgeFlip = EulerMath.FromEuler(0f, 180f, 0f);

    /// <summary>Adds <paramref name="part"/> in <paramref name="colour"/>, placed relative to <paramref name="pivot"/> of the model.</summary>
    public static void AddPart(MeshBuilder b, ModelPart part, Color colour, Vector3 pivot)
    {
        var pre = part.Shape switch
        {
            PartShape.Cylinder => part.Axis switch
            {
                MoveAxis.X => CylinderToX,
                MoveAxis.Z => CylinderToZ,
                _ => Quaternion.Identity,
            },
            // The engine's wedge is tall at -Z; the content's is tall at its rear, +Z.
            PartShape.Wedge => WedgeFlip,
            _ => Quaternion.Identity,
        };

        b.Transform = Matrix4x4.CreateFromQuaternion(pre)
            * Matrix4x4.CreateScale(part.Size)
            * Matrix4x4.CreateFromQuaternion(EulerMath.FromEuler(part.Rotation))
            * Matrix4x4.CreateTranslation(part.Offset - pivot);
        b.Color = colour;
        switch (part.Shape)
        {
            case PartShape.Cylinder:
                b.AddCylinder(Vector3.Zero, 0.5f, 0.5f, 1f, part.Size.Y > 1.5f || part.Size.X > 1.5f ? 18 : 12);
                break;
            case PartShape.Wedge:
                b.AddWedge(Vector3.Zero, Vector3.One);
                break;
            default:
                b.AddBox(Vector3.Zero, Vector3.One);
                break;
        }
    }

    /// <summary>The box round every part that is not a lamp: full size and centre.</summary>
    public static (Vector3 Center, Vector3 Size) Bounds(IReadOnlyList<ModelPart> parts)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in parts)
        {
            var rotation = EulerMath.FromEuler(part.Rotation);
            var h = part.Size / 2f;
            for (var corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? -h.X : h.X, (corner & 2) == 0 ? -h.Y : h.Y, (corner & 4) == 0 ? -h.Z : h.Z);
                var p = part.Offset + Vector3.Transform(local, rotation);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        return ((min + max) / 2f, max - min);
    }

    /// <summary>The panel of the body <paramref name="part"/> belongs to: the side it sticks out to, or the core for parts near the middle.</summary>
    public static BodyRegion RegionOf(ModelPart part, Vector3 center, Vector3 size)
    {
        var d = (part.Offset - center) / Vector3.Max(size / 2f, new Vector3(0.01f));
        var x = MathF.Abs(d.X);
        var z = MathF.Abs(d.Z);
        var y = d.Y;
        var most = MathF.Max(x, MathF.Max(z, y));
        if (most < 0.45f)
        {
            return BodyRegion.Core;
        }

        if (most == z)
        {
            return d.Z < 0f ? BodyRegion.Front : BodyRegion.Rear;
        }

        if (most == x)
        {
            return d.X < 0f ? BodyRegion.Left : BodyRegion.Right;
        }

        return BodyRegion.Roof;
    }

    /// <summary>
    /// A wheel about its centre with its axle along X: a tyre of <paramref name="radius"/> and
    /// <paramref name="width"/>, a rim and five spokes on each face so its turning shows.
    /// </summary>
    public static Mesh Wheel(float radius, float width, Rgb tyre, Rgb rim)
    {
        var b = new MeshBuilder();
        b.Place(Vector3.Zero, CylinderToX, Vector3.One);
        b.Color = WorldPalette.Of(tyre);
        b.AddCylinder(Vector3.Zero, radius, radius, width, 14);
        var rimColour = WorldPalette.Of(rim);
        b.Color = rimColour;
        b.AddCylinder(Vector3.Zero, radius * 0.62f, radius * 0.62f, width + 0.02f, 12);
        b.Color = WorldPalette.Shade(rimColour, 0.6f);
        b.AddCylinder(Vector3.Zero, radius * 0.18f, radius * 0.18f, width + 0.06f, 8);
        b.Color = WorldPalette.Shade(rimColour, 0.75f);
        foreach (var side in new[] { -1f, 1f })
        {
            for (var s = 0; s < 5; s++)
            {
                var angle = s * 72f;
                b.Place(new Vector3(side * (width / 2f + 0.015f), 0f, 0f), EulerMath.FromEuler(angle, 0f, 0f), Vector3.One);
                b.AddBox(new Vector3(0f, radius * 0.36f, 0f), new Vector3(0.02f, radius * 0.46f, radius * 0.12f));
            }
        }

        return b.ToMesh("Wheel");
    }
}
