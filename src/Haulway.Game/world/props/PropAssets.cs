using System.Numerics;
using Haulway.Engine;
using Haulway.Game.Content;

namespace Haulway.Game.World;

/// <summary>
/// What the props of one level share: materials (one arrow material for every arrow sign, so they all
/// scroll together), the scenery meshes and the spring pad's animation controller. Create one per level
/// built and hand it to every <see cref="PropComponents"/> call of that level. Main thread only.
/// </summary>
public sealed class PropAssets
{
    readonly Dictionary<Vector3, AnimatorController> springControllers = new();
    readonly Dictionary<(string Path, PoseSample? Pose), AnimatorController> plateControllers = new();
    readonly Dictionary<float, Mesh> streetLights = new();
    Mesh? pine;
    Mesh? round;

    public PropAssets()
    {
        ArrowMaterial = new Material("Arrow Sign")
        {
            MainTexture = ProceduralTextures.Arrows(128, 64, 2, new Color(1f, 0.82f, 0.1f), new Color(0.08f, 0.08f, 0.1f), "Arrow Chevrons"),
            MainTextureScale = new Vector2(2f, 1f),
            Unlit = true,
        };
        Hazard = new Material("Hazard Stripes")
        {
            MainTexture = ProceduralTextures.Stripes(64, 16, 4, new Color(1f, 0.78f, 0.05f), new Color(0.1f, 0.1f, 0.1f), "Hazard Stripes"),
        };
        Checkpoint = new Material("Checkpoint Banner")
        {
            MainTexture = ProceduralTextures.Checker(64, 8, Color.White, new Color(0.08f, 0.08f, 0.08f), "Checkpoint Checker"),
            Unlit = true,
        };
        Scenery = new Material("Scenery");
        Metal = new Material(new Color(0.55f, 0.57f, 0.6f), "Metal");
        Dark = new Material(new Color(0.18f, 0.19f, 0.21f), "Dark Metal");
        SpringPlate = new Material(new Color(0.85f, 0.16f, 0.12f), "Spring Plate");
    }

    /// <summary>The chevrons of every arrow sign; its texture offset scrolls.</summary>
    public Material ArrowMaterial { get; }

    /// <summary>Yellow and black stripes on moving hazards.</summary>
    public Material Hazard { get; }

    public Material Checkpoint { get; }

    /// <summary>White: the scenery meshes carry their colours in their vertices.</summary>
    public Material Scenery { get; }

    public Material Metal { get; }

    public Material Dark { get; }

    public Material SpringPlate { get; }

    /// <summary>A tree one unit tall, trunk and crown in one mesh; scale it to its height.</summary>
    public Mesh Tree(TreeStyle style) => style == TreeStyle.Pine ? pine ??= BuildPine() : round ??= BuildRound();

    /// <summary>A street light <paramref name="height"/> metres tall, pole, arm and lamp in one mesh; the arm reaches along -Z.</summary>
    public Mesh StreetLight(float height)
    {
        if (!streetLights.TryGetValue(height, out var mesh))
        {
            mesh = BuildStreetLight(height);
            streetLights[height] = mesh;
        }

        return mesh;
    }

    /// <summary>The spring pad's controller for a pad of <paramref name="size"/> (pads of one size share it).</summary>
    public AnimatorController SpringController(Vector3 size)
    {
        if (!springControllers.TryGetValue(size, out var controller))
        {
            controller = SpringPadRig.BuildController(size);
            springControllers[size] = controller;
        }

        return controller;
    }

    /// <summary>The spring controller that moves only a pad's plate at <paramref name="path"/>, resting at <paramref name="rest"/> (pads alike share it).</summary>
    public AnimatorController SpringController(string path, PoseSample? rest)
    {
        var key = (path, rest);
        if (!plateControllers.TryGetValue(key, out var controller))
        {
            controller = SpringPadRig.BuildPlateController(path, rest);
            plateControllers[key] = controller;
        }

        return controller;
    }

    static Mesh BuildPine()
    {
        var b = new MeshBuilder();
        b.WithColor(new Color(0.42f, 0.28f, 0.16f)).AddCylinder(new Vector3(0f, 0.12f, 0f), 0.05f, 0.04f, 0.24f, 6);
        b.WithColor(new Color(0.13f, 0.42f, 0.2f)).AddCylinder(new Vector3(0f, 0.38f, 0f), 0.3f, 0.02f, 0.36f, 8);
        b.WithColor(new Color(0.15f, 0.47f, 0.22f)).AddCylinder(new Vector3(0f, 0.6f, 0f), 0.24f, 0.02f, 0.3f, 8);
        b.WithColor(new Color(0.18f, 0.52f, 0.25f)).AddCylinder(new Vector3(0f, 0.83f, 0f), 0.16f, 0f, 0.34f, 8);
        return b.ToMesh("Pine");
    }

    static Mesh BuildRound()
    {
        var b = new MeshBuilder();
        b.WithColor(new Color(0.45f, 0.3f, 0.18f)).AddCylinder(new Vector3(0f, 0.22f, 0f), 0.06f, 0.045f, 0.44f, 6);
        b.WithColor(new Color(0.28f, 0.55f, 0.2f)).AddSphere(new Vector3(0f, 0.66f, 0f), 0.32f, 6, 8);
        b.WithColor(new Color(0.33f, 0.6f, 0.24f)).AddSphere(new Vector3(0.12f, 0.78f, 0.05f), 0.2f, 5, 7);
        return b.ToMesh("Round Tree");
    }

    static Mesh BuildStreetLight(float height)
    {
        var b = new MeshBuilder();
        var pole = new Color(0.35f, 0.37f, 0.4f);
        b.WithColor(pole).AddCylinder(new Vector3(0f, 0.2f, 0f), 0.18f, 0.16f, 0.4f, 8);
        b.WithColor(pole).AddCylinder(new Vector3(0f, height / 2f, 0f), 0.09f, 0.07f, height, 8);
        b.WithColor(pole).AddBox(new Vector3(0f, height - 0.1f, -0.9f), new Vector3(0.12f, 0.12f, 1.8f));
        b.WithColor(new Color(1f, 0.95f, 0.7f)).AddBox(new Vector3(0f, height - 0.22f, -1.65f), new Vector3(0.35f, 0.12f, 0.6f));
        return b.ToMesh("Street Light");
    }
}
