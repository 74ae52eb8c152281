using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;

namespace Haulway.Game.World;

/// <summary>
/// Turns a vehicle's or trailer's low-poly model from the content into one mesh with its colours in
/// the vertices: every primitive part and every wheel (tyre and rim), in the model's local space.
/// </summary>
public static class VehicleModelMesh
{
    /// <summary>The model as one mesh, its wheels <paramref name="wheelRadius"/> metres in radius; <paramref name="paint"/> replaces the model's paint slot colours when given.</summary>
    public static Mesh Build(VehicleModel model, float wheelRadius, string name, IReadOnlyList<Rgb>? paint = null) =>
        Build(model, wheelRadius, name, paint, null, tyres: true, rims: true);

    /// <summary>
    /// Part of the model as one mesh: the parts <paramref name="include"/> accepts (all when null), and
    /// the tyres and the plain rim discs when asked for.
    /// </summary>
    public static Mesh Build(VehicleModel model, float wheelRadius, string name, IReadOnlyList<Rgb>? paint, Func<ModelPart, bool>? include, bool tyres, bool rims)
    {
        ArgumentNullException.ThrowIfNull(model);
        var colours = paint ?? model.Paint;
        var b = new MeshBuilder();
        foreach (var part in model.Parts)
        {
            if (include != null && !include(part))
            {
                continue;
            }

            b.Color = ToColor(part.Colour.Resolve(colours));
            var rotation = EulerMath.FromEuler(part.Rotation);
            switch (part.Shape)
            {
                case PartShape.Cylinder:
                    // The unit cylinder stands along +Y; lay it along the part's axis, then scale it in that frame.
                    var (axisTurn, scale) = part.Axis switch
                    {
                        MoveAxis.X => (Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f), new Vector3(part.Size.Y, part.Size.X, part.Size.Z)),
                        MoveAxis.Z => (Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), new Vector3(part.Size.X, part.Size.Z, part.Size.Y)),
                        _ => (Quaternion.Identity, part.Size),
                    };
                    b.Transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(axisTurn) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(part.Offset);
                    b.AddCylinder(Vector3.Zero, 0.5f, 0.5f, 1f, 14);
                    break;
                case PartShape.Wedge:
                    // The content's wedge is tall at its rear (+Z); the builder's is tall at -Z: turn it round.
                    b.Transform = Matrix4x4.CreateScale(part.Size) * Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(part.Offset);
                    b.AddWedge(Vector3.Zero, Vector3.One);
                    break;
                default:
                    b.Transform = Matrix4x4.CreateScale(part.Size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(part.Offset);
                    b.AddBox(Vector3.Zero, Vector3.One);
                    break;
            }
        }

        var wheels = model.Wheels;
        var radius = wheelRadius > 0f ? wheelRadius : 0.4f;
        var side = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        foreach (var mount in wheels.Mounts)
        {
            var outward = mount.Position.X < 0f ? -1f : 1f;
            if (tyres)
            {
                b.Color = ToColor(wheels.Tyre);
                b.Transform = Matrix4x4.CreateFromQuaternion(side) * Matrix4x4.CreateTranslation(mount.Position);
                b.AddCylinder(Vector3.Zero, radius, radius, wheels.Width, 16);
            }

            if (!rims)
            {
                continue;
            }

            b.Color = ToColor(wheels.Rim);
            b.Transform = Matrix4x4.CreateFromQuaternion(side) * Matrix4x4.CreateTranslation(mount.Position + new Vector3(outward * wheels.Width * 0.5f, 0f, 0f));
            b.AddCylinder(Vector3.Zero, radius * 0.55f, radius * 0.55f, 0.02f, 12);
        }

        return b.ToMesh(name);
    }

    public static Color ToColor(Rgb c) => Color.FromBytes(c.R, c.G, c.B);
}
