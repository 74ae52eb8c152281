using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;

namespace Haulway.Game.World;

/// <summary>
/// Turns the props of a level file into working scene objects: moving platforms that slide back and
/// forth, spinning bars, spring pads that launch what stands on them, checkpoint markers that turn to
/// face the player, arrow signs whose chevrons scroll on one shared material, and scenery (trees,
/// buildings, street lights) that stops drawing when it is small on screen.
/// <para>
/// Three ways in, all run while the level is built (inside the template's construction) so the
/// components start with the level: <see cref="Build"/> creates a whole prop; <see cref="AddParts"/>
/// builds the parts, colliders and behaviour under an empty object already placed at the prop's pose
/// (position and heading); <see cref="Attach"/> adds only the behaviour to a prop whose look and
/// colliders the level template has built itself.
/// </para>
/// </summary>
public static class PropComponents
{
    /// <summary>How high a spinner's pivot stands above the ground it is placed on (the post's height).</summary>
    public const float SpinnerPivotHeight = 0.9f;

    /// <summary>Creates a prop under <paramref name="parent"/> at its pose and attaches its parts.</summary>
    public static GameObject Build(LevelProp prop, Transform? parent, PropAssets assets)
    {
        ArgumentNullException.ThrowIfNull(prop);
        var root = new GameObject(NameOf(prop.Kind), parent);
        root.Transform.Position = prop.Position;
        root.Transform.Rotation = EulerMath.FromEuler(0f, prop.Heading, 0f);
        AddParts(root, prop, assets);
        return root;
    }

    /// <summary>The object name <see cref="Build"/> gives a prop of <paramref name="kind"/>.</summary>
    public static string NameOf(PropKind kind) => kind switch
    {
        PropKind.Tree => "Tree",
        PropKind.Building => "Building",
        PropKind.StreetLight => "Street Light",
        PropKind.ArrowSign => "Arrow Sign",
        PropKind.Checkpoint => "Checkpoint",
        PropKind.MovingPlatform => "Moving Platform",
        PropKind.Spinner => "Spinner",
        PropKind.SpringPad => "Spring Pad",
        _ => kind.ToString(),
    };

    /// <summary>
    /// Builds the parts, colliders and behaviour of <paramref name="prop"/> on and under
    /// <paramref name="slot"/>, an object standing at the prop's position with its heading.
    /// </summary>
    public static void AddParts(GameObject slot, LevelProp prop, PropAssets assets)
    {
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(prop);
        ArgumentNullException.ThrowIfNull(assets);
        switch (prop)
        {
            case TreeProp tree:
                AttachTree(slot, tree, assets);
                break;
            case BuildingProp building:
                AttachBuilding(slot, building, assets);
                break;
            case StreetLightProp light:
                AttachStreetLight(slot, light, assets);
                break;
            case ArrowSignProp sign:
                AttachArrowSign(slot, sign, assets);
                break;
            case CheckpointProp:
                AttachCheckpoint(slot, assets);
                break;
            case MovingPlatformProp platform:
                AttachMovingPlatform(slot, platform, assets);
                break;
            case SpinnerProp spinner:
                AttachSpinner(slot, spinner, assets);
                break;
            case SpringPadProp pad:
                SpringPadRig.Build(slot, pad.Size, pad.Delay, pad.RepeatTime, assets);
                break;
            default:
                throw new ArgumentException($"no parts are known for a prop of kind {prop.Kind}", nameof(prop));
        }
    }

    /// <summary>
    /// Adds the behaviour of <paramref name="prop"/> to <paramref name="o"/>, a prop the level template
    /// built with its place, heading, look and colliders: a kinematic body on moving platforms and
    /// spinners, a trigger volume on spring pads. Arrow signs scroll <paramref name="scrollMaterial"/>
    /// (the level's shared arrow material; <see cref="PropAssets.ArrowMaterial"/> without one); a spring
    /// pad animates <paramref name="movingPart"/>, its plate, and its trigger is raised to reach a
    /// vehicle's chassis; scenery gets level-of-detail groups on its own (not static) renderers.
    /// </summary>
    public static void Attach(GameObject o, LevelProp prop, PropAssets assets, Material? scrollMaterial = null, Transform? movingPart = null)
    {
        ArgumentNullException.ThrowIfNull(o);
        ArgumentNullException.ThrowIfNull(prop);
        ArgumentNullException.ThrowIfNull(assets);
        switch (prop)
        {
            case TreeProp or BuildingProp or StreetLightProp:
                AddLodGroups(o);
                break;
            case ArrowSignProp:
                o.AddComponent<ArrowMovement>().material = scrollMaterial ?? assets.ArrowMaterial;
                break;
            case CheckpointProp:
                o.AddComponent<CheckPointLookAt>();
                break;
            case MovingPlatformProp platform:
                var mover = o.AddComponent<ObjectMovement>();
                mover.position = AxisOf(platform.Axis);
                mover.distance = platform.Distance;
                mover.speed = platform.Speed;
                break;
            case SpinnerProp spinner:
                var spin = o.AddComponent<Rotate>();
                spin.speed = spinner.Speed;
                spin.Direct = spinner.Direct;
                break;
            case SpringPadProp pad:
                SpringPadRig.AttachTo(o, pad.Size, pad.Delay, pad.RepeatTime, movingPart, assets);
                break;
            default:
                throw new ArgumentException($"no behaviour is known for a prop of kind {prop.Kind}", nameof(prop));
        }
    }

    /// <summary>Gives every object at or below <paramref name="o"/> that draws with a renderer not merged into static geometry a level-of-detail group.</summary>
    static void AddLodGroups(GameObject o)
    {
        var renderers = o.GetComponentsInChildren<Renderer>(includeInactive: true);
        foreach (var r in renderers)
        {
            if (r is MeshRenderer { Static: true } || r.GameObject.GetComponent<Create_LOD_Group>() != null)
            {
                continue;
            }

            r.GameObject.AddComponent<Create_LOD_Group>();
        }
    }

    /// <summary>The mover's axis for a level file's axis.</summary>
    public static ObjectMovement.direction AxisOf(MoveAxis axis) => axis switch
    {
        MoveAxis.X => ObjectMovement.direction.x,
        MoveAxis.Y => ObjectMovement.direction.y,
        _ => ObjectMovement.direction.z,
    };

    static void AttachTree(GameObject slot, TreeProp tree, PropAssets assets)
    {
        var visual = Visual(slot, "Crown", assets.Tree(tree.Style), assets.Scenery);
        visual.Transform.LocalScale = new Vector3(tree.Height);
        visual.AddComponent<Create_LOD_Group>();

        var trunk = slot.AddComponent<CylinderCollider>();
        trunk.Radius = tree.Height * 0.05f;
        trunk.Height = tree.Height * 0.5f;
        trunk.Center = new Vector3(0f, tree.Height * 0.25f, 0f);
    }

    static void AttachBuilding(GameObject slot, BuildingProp building, PropAssets assets)
    {
        var size = building.Size;
        var b = new MeshBuilder();
        var wall = ToColor(building.Colour);
        b.WithColor(wall).AddBox(new Vector3(0f, size.Y / 2f, 0f), size);
        b.WithColor(wall * 0.6f).AddBox(new Vector3(0f, size.Y + 0.15f, 0f), new Vector3(size.X * 1.04f, 0.3f, size.Z * 1.04f));
        var window = new Color(0.22f, 0.3f, 0.42f);
        for (var y = 2f; y < size.Y - 1f; y += 3f)
        {
            b.WithColor(window).AddBox(new Vector3(0f, y, -size.Z / 2f), new Vector3(size.X * 0.8f, 1.1f, 0.08f));
            b.WithColor(window).AddBox(new Vector3(0f, y, size.Z / 2f), new Vector3(size.X * 0.8f, 1.1f, 0.08f));
        }

        var visual = Visual(slot, "Walls", b.ToMesh("Building"), assets.Scenery);
        visual.AddComponent<Create_LOD_Group>();

        var box = slot.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
    }

    static void AttachStreetLight(GameObject slot, StreetLightProp light, PropAssets assets)
    {
        var visual = Visual(slot, "Pole", assets.StreetLight(light.Height), assets.Scenery);
        visual.AddComponent<Create_LOD_Group>();

        var pole = slot.AddComponent<CylinderCollider>();
        pole.Radius = 0.12f;
        pole.Height = light.Height;
        pole.Center = new Vector3(0f, light.Height / 2f, 0f);
    }

    /// <summary>The sign faces along its heading, at the approaching driver; its chevrons run toward the turn.</summary>
    static void AttachArrowSign(GameObject slot, ArrowSignProp sign, PropAssets assets)
    {
        const float width = 2.6f;
        const float height = 0.9f;
        const float centre = 1.7f;
        var frame = new MeshBuilder();
        frame.WithColor(new Color(0.3f, 0.32f, 0.35f));
        frame.AddBox(new Vector3(-width * 0.38f, centre / 2f, 0.16f), new Vector3(0.1f, centre, 0.1f));
        frame.AddBox(new Vector3(width * 0.38f, centre / 2f, 0.16f), new Vector3(0.1f, centre, 0.1f));
        frame.WithColor(new Color(0.12f, 0.12f, 0.14f)).AddBox(new Vector3(0f, centre, 0.06f), new Vector3(width + 0.16f, height + 0.16f, 0.08f));
        var board = Visual(slot, "Board", frame.ToMesh("Sign Board"), assets.Scenery);
        board.GetComponent<MeshRenderer>()!.Static = true;

        // The face stands just in front of the board (local -Z faces the driver). The driver looks at it
        // along +Z, so their right is the sign's -X: chevrons that point along +U must run toward -X for
        // a right turn and toward +X for a left one.
        const float faceZ = -0.01f;
        var face = new MeshBuilder();
        var toward = sign.Turn == TurnDirection.Right ? -1f : 1f;
        var start = -toward * width / 2f;
        var end = toward * width / 2f;
        face.AddQuad(
            new Vector3(start, centre - (height / 2f), faceZ),
            new Vector3(end, centre - (height / 2f), faceZ),
            new Vector3(end, centre + (height / 2f), faceZ),
            new Vector3(start, centre + (height / 2f), faceZ),
            -Vector3.UnitZ);
        Visual(slot, "Face", face.ToMesh(sign.Turn == TurnDirection.Right ? "Arrow Face Right" : "Arrow Face Left"), assets.ArrowMaterial);

        slot.AddComponent<ArrowMovement>().material = assets.ArrowMaterial;
        var box = slot.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, centre + (height / 2f), 0.2f);
        box.Center = new Vector3(0f, (centre + (height / 2f)) / 2f, 0.1f);
    }

    /// <summary>A banner on two poles that turns about the vertical to face the player; it blocks nothing.</summary>
    static void AttachCheckpoint(GameObject slot, PropAssets assets)
    {
        var frame = new MeshBuilder();
        frame.WithColor(new Color(0.85f, 0.85f, 0.88f));
        frame.AddCylinder(new Vector3(-0.9f, 1.4f, 0f), 0.06f, 0.06f, 2.8f, 8);
        frame.AddCylinder(new Vector3(0.9f, 1.4f, 0f), 0.06f, 0.06f, 2.8f, 8);
        frame.WithColor(new Color(0.95f, 0.3f, 0.1f)).AddSphere(new Vector3(-0.9f, 2.85f, 0f), 0.12f, 4, 6);
        frame.WithColor(new Color(0.95f, 0.3f, 0.1f)).AddSphere(new Vector3(0.9f, 2.85f, 0f), 0.12f, 4, 6);
        Visual(slot, "Poles", frame.ToMesh("Checkpoint Poles"), assets.Scenery);

        var banner = Visual(slot, "Banner", PrimitiveMeshes.Cube, assets.Checkpoint);
        banner.Transform.LocalPosition = new Vector3(0f, 2.3f, 0f);
        banner.Transform.LocalScale = new Vector3(1.7f, 0.8f, 0.05f);

        slot.AddComponent<CheckPointLookAt>();
    }

    /// <summary>A solid striped block on a kinematic body (it pushes what it meets), sliding along a world axis.</summary>
    static void AttachMovingPlatform(GameObject slot, MovingPlatformProp platform, PropAssets assets)
    {
        KinematicHazardBlock(slot, "Block", platform.Size, assets);

        var mover = slot.AddComponent<ObjectMovement>();
        mover.position = AxisOf(platform.Axis);
        mover.distance = platform.Distance;
        mover.speed = platform.Speed;
    }

    /// <summary>A post with a striped bar on top that turns about its own axes by a fixed amount every frame.</summary>
    static void AttachSpinner(GameObject slot, SpinnerProp spinner, PropAssets assets)
    {
        const float pivotHeight = SpinnerPivotHeight;
        var post = Visual(slot, "Post", PrimitiveMeshes.Cylinder, assets.Dark);
        post.Transform.LocalPosition = new Vector3(0f, -pivotHeight / 2f, 0f);
        post.Transform.LocalScale = new Vector3(0.35f, pivotHeight, 0.35f);
        var postCollider = slot.AddComponent<CylinderCollider>();
        postCollider.Radius = 0.18f;
        postCollider.Height = pivotHeight;
        postCollider.Center = new Vector3(0f, -pivotHeight / 2f, 0f);

        var rotor = new GameObject("Rotor", slot.Transform);
        KinematicHazardBlock(rotor, "Bar", spinner.Size, assets);

        var spin = rotor.AddComponent<Rotate>();
        spin.speed = spinner.Speed;
        spin.Direct = spinner.Direct;
    }

    /// <summary>A striped box of <paramref name="size"/> on <paramref name="owner"/>, solid on a kinematic body that pushes what it meets.</summary>
    static void KinematicHazardBlock(GameObject owner, string name, Vector3 size, PropAssets assets)
    {
        var block = Visual(owner, name, PrimitiveMeshes.Cube, assets.Hazard);
        block.Transform.LocalScale = size;
        block.GetComponent<MeshRenderer>()!.CastShadows = true;
        owner.AddComponent<BoxCollider>().Size = size;
        var body = owner.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
    }

    static GameObject Visual(GameObject parent, string name, Mesh mesh, Material material)
    {
        var o = new GameObject(name, parent.Transform);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return o;
    }

    static Color ToColor(Rgb c) => Color.FromBytes(c.R, c.G, c.B);
}
