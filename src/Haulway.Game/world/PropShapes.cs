using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;

namespace Haulway.Game.World;

/// <summary>
/// Builds the objects of the props that move or react: arrow signs, checkpoints, moving platforms,
/// spinners and spring pads. Each gets its place, heading, look and collider and a
/// <see cref="PropSlot"/> naming it; the behaviour is added by the track props.
/// </summary>
internal static class PropShapes
{
    public static PropSlot Build(Transform parent, LevelProp prop, int index, LevelMaterials materials)
    {
        var o = new GameObject($"{prop.Kind} {index + 1}", parent);
        o.Transform.LocalPosition = prop.Position;
        o.Transform.LocalRotation = EulerMath.FromEuler(0f, prop.Heading, 0f);
        var slot = o.AddComponent<PropSlot>();
        slot.Prop = prop;
        switch (prop)
        {
            case ArrowSignProp sign:
                ArrowSign(o, sign, slot, materials);
                break;
            case CheckpointProp:
                Checkpoint(o, materials);
                break;
            case MovingPlatformProp platform:
                Solid(o, Striped(platform.Size), platform.Size, materials);
                break;
            case SpinnerProp spinner:
                Solid(o, Striped(spinner.Size), spinner.Size, materials);
                break;
            case SpringPadProp pad:
                SpringPad(o, pad, slot, materials);
                break;
        }

        return slot;
    }

    /// <summary>A board on two posts whose face (towards the driver, along the sign's forward) shows running chevrons pointing into the turn.</summary>
    static void ArrowSign(GameObject o, ArrowSignProp sign, PropSlot slot, LevelMaterials materials)
    {
        const float width = 2.4f;
        const float height = 0.8f;
        const float bottom = 1.4f;
        var b = new MeshBuilder();
        b.Box(WorldPalette.SignPost, new Vector3(-0.9f, (bottom + height) / 2f, 0.08f), new Vector3(0.1f, bottom + height, 0.1f));
        b.Box(WorldPalette.SignPost, new Vector3(0.9f, (bottom + height) / 2f, 0.08f), new Vector3(0.1f, bottom + height, 0.1f));
        b.Box(WorldPalette.HazardBlack, new Vector3(0f, bottom + height / 2f, 0.03f), new Vector3(width + 0.1f, height + 0.1f, 0.06f));
        Attach(o, b.ToMesh("Arrow Sign"), materials.World, isStatic: true);

        // The face: the texture's chevrons point along +U; the driver, looking at the face, has
        // their left towards the sign's +X, so a left turn runs U towards +X.
        var left = sign.Turn == TurnDirection.Left;
        var x0 = left ? -width / 2f : width / 2f;
        var x1 = -x0;
        var z = -0.005f;
        var face = new Mesh("Arrow Face");
        face.SetData(
            [new Vector3(x0, bottom, z), new Vector3(x1, bottom, z), new Vector3(x1, bottom + height, z), new Vector3(x0, bottom + height, z)],
            [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            [new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f)],
            WindFacing(new Vector3(x0, bottom, z), new Vector3(x1, bottom, z), new Vector3(x1, bottom + height, z), -Vector3.UnitZ));
        var faceObject = new GameObject("Arrow Face", o.Transform);
        var r = faceObject.AddComponent<MeshRenderer>();
        r.Mesh = face;
        r.SharedMaterial = materials.Arrow;
        slot.ScrollMaterial = materials.Arrow;
    }

    /// <summary>Indices of a quad a, b, c, d wound so its front faces <paramref name="normal"/>.</summary>
    static int[] WindFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 normal) =>
        Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0f ? [0, 1, 2, 0, 2, 3] : [0, 2, 1, 0, 3, 2];

    /// <summary>A checkered banner between two posts, its face along the object's forward (it turns to face the player).</summary>
    static void Checkpoint(GameObject o, LevelMaterials materials)
    {
        var posts = new MeshBuilder();
        posts.Box(WorldPalette.SignPost, new Vector3(-1.1f, 1.6f, 0f), new Vector3(0.14f, 3.2f, 0.14f));
        posts.Box(WorldPalette.SignPost, new Vector3(1.1f, 1.6f, 0f), new Vector3(0.14f, 3.2f, 0.14f));
        posts.Box(WorldPalette.DepotRed, new Vector3(-1.1f, 3.3f, 0f), new Vector3(0.3f, 0.2f, 0.3f));
        posts.Box(WorldPalette.DepotRed, new Vector3(1.1f, 3.3f, 0f), new Vector3(0.3f, 0.2f, 0.3f));
        Attach(o, posts.ToMesh("Checkpoint Posts"), materials.World, isStatic: false);

        var banner = new MeshBuilder();
        banner.AddBox(new Vector3(0f, 2.55f, 0f), new Vector3(2.06f, 0.9f, 0.05f));
        var bannerObject = new GameObject("Banner", o.Transform);
        var r = bannerObject.AddComponent<MeshRenderer>();
        r.Mesh = banner.ToMesh("Checkpoint Banner");
        r.SharedMaterial = materials.Checker;

        // The banner hangs between the posts: it shades the road in the sun, and its soft shadow is the posts'.
        r.CastShadows = true;
        r.ShadowFootprints = Array.Empty<ShadowFootprint>();
    }

    static Mesh Striped(Vector3 size)
    {
        var b = new MeshBuilder();
        SceneryShapes.StripedBox(b, Vector3.Zero, size, WorldPalette.HazardYellow, WorldPalette.HazardBlack);
        return b.ToMesh("Hazard");
    }

    /// <summary>A solid moving block: its mesh, a box collider of its size and a kinematic body (it is moved by code and pushes what it meets).</summary>
    static void Solid(GameObject o, Mesh mesh, Vector3 size, LevelMaterials materials)
    {
        Attach(o, mesh, materials.World, isStatic: false);
        o.AddComponent<BoxCollider>().Size = size;
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Mass = 500f;
    }

    /// <summary>A striped base plate and, on it, the plate that springs up (<see cref="PropSlot.MovingPart"/>), inside its trigger volume.</summary>
    static void SpringPad(GameObject o, SpringPadProp pad, PropSlot slot, LevelMaterials materials)
    {
        var size = pad.Size;
        var baseHeight = MathF.Min(0.12f, size.Y * 0.4f);
        var bottom = -size.Y / 2f;
        var b = new MeshBuilder();
        SceneryShapes.StripedBox(b, new Vector3(0f, bottom + baseHeight / 2f, 0f), new Vector3(size.X, baseHeight, size.Z), WorldPalette.HazardYellow, WorldPalette.HazardBlack);
        Attach(o, b.ToMesh("Spring Pad"), materials.World, isStatic: false);

        var plate = new GameObject("Plate", o.Transform);
        plate.Transform.LocalPosition = new Vector3(0f, bottom + baseHeight, 0f);
        var p = new MeshBuilder();
        p.Box(WorldPalette.DepotRed, new Vector3(0f, 0.04f, 0f), new Vector3(size.X * 0.8f, 0.08f, size.Z * 0.8f));
        p.Box(WorldPalette.Marking, new Vector3(0f, 0.085f, 0f), new Vector3(size.X * 0.3f, 0.01f, size.Z * 0.3f));
        Attach(plate, p.ToMesh("Spring Plate"), materials.World, isStatic: false);
        slot.MovingPart = plate.Transform;

        var trigger = o.AddComponent<BoxCollider>();
        trigger.Size = size;
        trigger.IsTrigger = true;
    }

    static void Attach(GameObject o, Mesh mesh, Material material, bool isStatic)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.Static = isStatic;
        r.CastShadows = true;
    }
}
