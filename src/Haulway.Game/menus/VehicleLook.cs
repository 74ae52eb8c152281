using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;
using Haulway.Game.Core;
using Haulway.Game.World;

namespace Haulway.Game.Menus;

/// <summary>
/// A vehicle's chosen looks, saved per vehicle and shown the same in the garage and on the road: the
/// rim applied last ("Car" + v + "CarRims") and the body paint ("Car" + v + "Paint", "#RRGGBB"). The
/// model built here carries the paint on a renderer of its own (its material colour tints the parts
/// of paint slot 0, drawn white) and one object per rim under a <see cref="WheelsManager"/>.
/// </summary>
public static class VehicleLook
{
    /// <summary>How many rims every vehicle offers; the caliper and disc rules reach rim 14.</summary>
    public const int RimCount = SavedKeys.RimCount;

    /// <summary>The name of the object whose renderer carries the paint.</summary>
    public const string PaintObjectName = "Paint";

    public static string OwnedKey(int vehicle) => SavedKeys.Owned(vehicle).Key;

    public static string UnlockedRimKey(int vehicle, int rim) => SavedKeys.UnlockedRim(vehicle, rim).Key;

    public static string AppliedRimKey(int vehicle) => SavedKeys.FittedRim(vehicle).Key;

    public static string PaintKey(int vehicle) => SavedKeys.Paint(vehicle).Key;

    /// <summary>The rim applied to <paramref name="vehicle"/>; a saved rim outside the set is logged and rim 0 is used.</summary>
    public static int SavedRim(int vehicle) => PlayerProgress.Current.FittedRim(vehicle);

    /// <summary>The saved paint of <paramref name="vehicle"/>, or null when none is saved; unreadable text is logged and ignored.</summary>
    public static Color? SavedPaint(int vehicle)
    {
        if (PlayerProgress.Current.PaintText(vehicle) is not { } text)
        {
            return null;
        }

        var key = PaintKey(vehicle);
        if (Rgb.TryParse(text, out var rgb))
        {
            return VehicleModelMesh.ToColor(rgb);
        }

        Debug.LogWarning($"saved \"{key}\" = \"{text}\" is not a colour \"#RRGGBB\"; using the factory paint");
        return null;
    }

    /// <summary>Saves <paramref name="colour"/> as the paint of <paramref name="vehicle"/>.</summary>
    public static void SavePaint(int vehicle, Color colour) =>
        PlayerProgress.Current.SetPaint(vehicle, ToRgb(colour).ToString());

    public static Rgb ToRgb(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B));

    /// <summary>
    /// Gives a vehicle built with <see cref="BuildModel"/> the saved looks of <paramref name="vehicleIndex"/>:
    /// its rim (through <see cref="WheelsManager.rimIndex"/>) and its paint, or <paramref name="factoryPaint"/>
    /// when none is saved.
    /// </summary>
    public static void Apply(GameObject vehicleRoot, int vehicleIndex, Color? factoryPaint = null)
    {
        ArgumentNullException.ThrowIfNull(vehicleRoot);
        WheelsManager.rimIndex = SavedRim(vehicleIndex);
        foreach (var wheels in vehicleRoot.GetComponentsInChildren<WheelsManager>(includeInactive: true))
        {
            wheels.UpdateRims();
        }

        var paint = SavedPaint(vehicleIndex) ?? factoryPaint;
        if (paint is { } colour)
        {
            SetPaint(vehicleRoot, colour);
        }
    }

    /// <summary>Tints the paint renderers below <paramref name="vehicleRoot"/>.</summary>
    public static void SetPaint(GameObject vehicleRoot, Color colour)
    {
        foreach (var renderer in vehicleRoot.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.GameObject.Name == PaintObjectName && renderer.SharedMaterial != null)
            {
                renderer.SharedMaterial.Color = colour;
            }
        }
    }

    /// <summary>
    /// The model of <paramref name="data"/> below <paramref name="parent"/>: the body with its tyres, the
    /// paint, and the brake discs, calipers and the <see cref="RimCount"/> rim sets a
    /// <see cref="WheelsManager"/> switches (each rim set is built the first time it shows). Each object
    /// has its own material, so paint stays per vehicle.
    /// </summary>
    public static GameObject BuildModel(VehicleData data, Transform? parent, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        var model = data.Model;
        var radius = data.Tuning.WheelRadius;
        var root = new GameObject(name, parent);
        var white = new Rgb[model.Paint.Count];
        for (var i = 0; i < white.Length; i++)
        {
            white[i] = i == 0 ? new Rgb(255, 255, 255) : model.Paint[i];
        }

        AddRenderer(root, "Body", VehicleModelMesh.Build(model, radius, data.Name, model.Paint, p => !(p.Colour.IsPaint && p.Colour.PaintSlot == 0), tyres: true, rims: false), Color.White);
        AddRenderer(root, PaintObjectName, VehicleModelMesh.Build(model, radius, data.Name + " paint", white, p => p.Colour.IsPaint && p.Colour.PaintSlot == 0, tyres: false, rims: false),
            VehicleModelMesh.ToColor(model.Paint[0]));

        var wheels = root.AddComponent<WheelsManager>();
        wheels.disk = AddRenderer(root, "Disk", WheelParts(model.Wheels, radius, WheelPart.Disc, 0), Color.White);
        wheels.cliper = AddRenderer(root, "Caliper", WheelParts(model.Wheels, radius, WheelPart.Caliper, 0), Color.White);
        var rims = new GameObject("Rims", root.Transform);
        wheels.rims = new GameObject?[RimCount];
        wheels.buildRim = r => AddRenderer(rims, "Rim" + r, WheelParts(model.Wheels, radius, WheelPart.Rim, r), Color.White);

        return root;
    }

    /// <summary>The colour of rim <paramref name="rim"/>'s face.</summary>
    public static Color RimColour(int rim) => RimColours[((rim % RimColours.Length) + RimColours.Length) % RimColours.Length];

    static readonly Color[] RimColours =
    {
        Color.FromHex("#B8BEC6"), Color.FromHex("#2B2E33"), Color.FromHex("#E1C16E"), Color.FromHex("#D7DCE2"), Color.FromHex("#C0392B"),
        Color.FromHex("#8E959E"), Color.FromHex("#1F6FD1"), Color.FromHex("#F2F2F2"), Color.FromHex("#3A3F46"), Color.FromHex("#B87333"),
        Color.FromHex("#6CC04A"), Color.FromHex("#F2A62B"), Color.FromHex("#7D3CB5"), Color.FromHex("#101214"), Color.FromHex("#EDEDED"),
    };

    enum WheelPart
    {
        Rim,
        Disc,
        Caliper,
    }

    /// <summary>
    /// A vehicle for the road in its saved looks: <see cref="Painted"/> gives the data to build it from
    /// (its paint slot 0 in the saved colour), and <paramref name="decorate"/>, run on the built root,
    /// fits the saved rim (with its disc) on every child named "Wheel 0", "Wheel 1", ... so that it turns
    /// with the wheel.
    /// </summary>
    public static VehicleData ForRoad(VehicleData data, int vehicleIndex, out Action<GameObject> decorate)
    {
        ArgumentNullException.ThrowIfNull(data);
        var rim = SavedRim(vehicleIndex);
        decorate = root => FitRims(root, data, rim);
        return Painted(data, vehicleIndex);
    }

    /// <summary>
    /// A vehicle for the road in the look a recorded run was driven in: rim <paramref name="rim"/> (rim 0
    /// for one outside the set) and <paramref name="paint"/> ("#RRGGBB"; empty or unreadable keeps the
    /// factory paint), whatever the player has saved for it since.
    /// </summary>
    public static VehicleData ForRun(VehicleData data, int rim, string paint, out Action<GameObject> decorate)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(paint);
        var fitted = rim >= 0 && rim < RimCount ? rim : 0;
        decorate = root => FitRims(root, data, fitted);
        return paint.Length > 0 && Rgb.TryParse(paint, out var rgb) ? WithPaint(data, rgb) : data;
    }

    /// <summary><paramref name="data"/> with its paint slot 0 in the saved paint of <paramref name="vehicleIndex"/> (unchanged when none is saved).</summary>
    public static VehicleData Painted(VehicleData data, int vehicleIndex)
    {
        ArgumentNullException.ThrowIfNull(data);
        return SavedPaint(vehicleIndex) is { } colour ? WithPaint(data, ToRgb(colour)) : data;
    }

    static VehicleData WithPaint(VehicleData data, Rgb colour)
    {
        var paint = new Rgb[data.Model.Paint.Count];
        for (var i = 0; i < paint.Length; i++)
        {
            paint[i] = i == 0 ? colour : data.Model.Paint[i];
        }

        return data with { Model = data.Model with { Paint = paint } };
    }

    /// <summary>Fits rim <paramref name="rim"/> on each wheel child ("Wheel 0", "Wheel 1", ...) of a built vehicle.</summary>
    public static int FitRims(GameObject root, VehicleData data, int rim)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(data);
        var mounts = data.Model.Wheels.Mounts;
        var fitted = 0;
        for (var i = 0; i < mounts.Count; i++)
        {
            var wheel = root.Transform.Find("Wheel " + i);
            if (wheel == null)
            {
                continue;
            }

            // The wheel's own origin is its mount; build the rim for one wheel there, on its side.
            var single = data.Model.Wheels with { Mounts = new[] { new WheelMount(new Vector3(mounts[i].Position.X < 0f ? -0.001f : 0.001f, 0f, 0f), false) } };
            AddRenderer(wheel.GameObject, "Rim", WheelParts(single, data.Tuning.WheelRadius, WheelPart.Rim, rim, centred: true), Color.White);
            if (rim >= 6 && rim <= 13)
            {
                AddRenderer(wheel.GameObject, "Disk", WheelParts(single, data.Tuning.WheelRadius, WheelPart.Disc, 0, centred: true), Color.White);
            }

            fitted++;
        }

        return fitted;
    }

    static Mesh WheelParts(WheelSet wheels, float wheelRadius, WheelPart part, int rim, bool centred = false)
    {
        var radius = wheelRadius > 0f ? wheelRadius : 0.4f;
        var b = new MeshBuilder();
        var side = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        foreach (var mount in wheels.Mounts)
        {
            var outward = mount.Position.X < 0f ? -1f : 1f;
            var centre = centred ? Vector3.Zero : mount.Position;
            var face = centre + new Vector3(outward * wheels.Width * 0.5f, 0f, 0f);
            switch (part)
            {
                case WheelPart.Disc:
                    b.Color = Color.FromHex("#9AA0A8");
                    b.Transform = Matrix4x4.CreateFromQuaternion(side) * Matrix4x4.CreateTranslation(face + new Vector3(outward * 0.012f, 0f, 0f));
                    b.AddCylinder(Vector3.Zero, radius * 0.5f, radius * 0.5f, 0.01f, 16);
                    break;
                case WheelPart.Caliper:
                    b.Color = Color.FromHex("#D0342C");
                    b.Transform = Matrix4x4.CreateTranslation(face + new Vector3(outward * 0.03f, radius * 0.32f, radius * 0.22f));
                    b.AddBox(Vector3.Zero, new Vector3(0.05f, radius * 0.2f, radius * 0.3f));
                    break;
                default:
                    // Each rim: its own colour, rim ring width and spoke count.
                    var spokes = 3 + rim % 6;
                    var ring = 0.5f + (rim % 4) * 0.06f;
                    b.Color = RimColour(rim);
                    b.Transform = Matrix4x4.CreateFromQuaternion(side) * Matrix4x4.CreateTranslation(face + new Vector3(outward * 0.02f, 0f, 0f));
                    b.AddCylinder(Vector3.Zero, radius * 0.78f, radius * 0.78f, 0.012f, 20);
                    b.AddCylinder(Vector3.Zero, radius * ring * 0.3f, radius * ring * 0.3f, 0.03f, 12);
                    for (var s = 0; s < spokes; s++)
                    {
                        var angle = s * MathF.Tau / spokes + rim * 0.2f;
                        var dir = new Vector3(0f, MathF.Cos(angle), MathF.Sin(angle));
                        b.Transform = Matrix4x4.CreateScale(new Vector3(0.02f, radius * 0.8f, radius * (0.05f + ring * 0.1f)))
                            * Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle))
                            * Matrix4x4.CreateTranslation(face + new Vector3(outward * 0.025f, 0f, 0f) + dir * radius * 0.4f);
                        b.AddBox(Vector3.Zero, Vector3.One);
                    }

                    break;
            }
        }

        return b.ToMesh(part.ToString());
    }

    static GameObject AddRenderer(GameObject parent, string name, Mesh mesh, Color colour)
    {
        var o = new GameObject(name, parent.Transform);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(colour, name);
        r.CastShadows = true;
        return o;
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
