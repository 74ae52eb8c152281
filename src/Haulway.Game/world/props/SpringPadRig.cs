using System.Numerics;
using Haulway.Engine;

namespace Haulway.Game.World;

/// <summary>
/// The parts and the animation of a spring pad: a base plate, a coil and a top plate. The state
/// "L3_SP1" squeezes the coil and lowers the plate, then lets go: the plate shoots up past its rest
/// height and settles back. <see cref="SpringEffect.AddForce"/> is bound to <see cref="ReleaseTime"/>,
/// the moment the plate starts up, so a body on the pad leaves it as the pad kicks.
/// </summary>
public static class SpringPadRig
{
    public const string IdleState = "Idle";
    public const string PlateName = "Plate";
    public const string CoilName = "Coil";
    public const string BaseName = "Base";

    /// <summary>The length of one compress-and-release, seconds.</summary>
    public const float ClipLength = 1.1f;

    /// <summary>Seconds into "L3_SP1" at which the pad releases and launches what stands on it.</summary>
    public const float ReleaseTime = 0.38f;

    /// <summary>How high the trigger volume reaches above the pad's base, so a vehicle's chassis over it is inside.</summary>
    public const float TriggerHeight = 2.2f;

    const float BaseThickness = 0.08f;
    const float PlateThickness = 0.1f;
    const float Squeeze = 0.1f;
    const float Kick = 0.55f;

    /// <summary>The top plate's local height at rest, for a pad of <paramref name="size"/> centred on its object.</summary>
    public static float PlateRestY(Vector3 size) => (size.Y / 2f) - (PlateThickness / 2f);

    /// <summary>
    /// Builds the pad's parts and its spring under <paramref name="pad"/> (centred on the pad, the
    /// pad's full <paramref name="size"/>), with the trigger volume, the animator and the launch bound
    /// to the release. Returns the spring.
    /// </summary>
    public static SpringEffect Build(GameObject pad, Vector3 size, float delay, float repeatTime, PropAssets assets)
    {
        var footprint = new Vector3(size.X, 0f, size.Z);
        var bottom = -size.Y / 2f;

        var plateBase = new GameObject(BaseName, pad.Transform);
        plateBase.Transform.LocalPosition = new Vector3(0f, bottom + (BaseThickness / 2f), 0f);
        plateBase.Transform.LocalScale = footprint + new Vector3(0f, BaseThickness, 0f);
        AddRenderer(plateBase, PrimitiveMeshes.Cube, assets.Dark);

        var coil = new GameObject(CoilName, pad.Transform);
        AddRenderer(coil, PrimitiveMeshes.Cylinder, assets.Metal);

        var plate = new GameObject(PlateName, pad.Transform);
        AddRenderer(plate, PrimitiveMeshes.Cube, assets.SpringPlate);
        var stripe = new GameObject("Stripe", plate.Transform);
        stripe.Transform.LocalPosition = new Vector3(0f, 0.51f, 0f);
        stripe.Transform.LocalScale = new Vector3(0.6f, 0.02f, 0.6f);
        AddRenderer(stripe, PrimitiveMeshes.Cube, assets.Hazard);

        var trigger = pad.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(size.X, TriggerHeight, size.Z);
        trigger.Center = new Vector3(0f, bottom + (TriggerHeight / 2f), 0f);

        return AddSpring(pad, delay, repeatTime, assets.SpringController(size));
    }

    /// <summary>
    /// Makes a spring of a pad the level template built (<paramref name="size"/> its full size, centred
    /// on <paramref name="pad"/>): its trigger volume is raised to <see cref="TriggerHeight"/> (or one is
    /// added), and "L3_SP1" moves <paramref name="plate"/>, a part below the pad, down and then up from
    /// where it rests. Without a plate the pad still launches, unseen.
    /// </summary>
    public static SpringEffect AttachTo(GameObject pad, Vector3 size, float delay, float repeatTime, Transform? plate, PropAssets assets)
    {
        RaiseTrigger(pad, size);
        var path = plate == null ? null : PathBelow(pad.Transform, plate);
        if (plate != null && path == null)
        {
            Debug.LogWarning($"the spring pad '{pad.Name}' cannot animate '{plate.GameObject.Name}': it is not below the pad");
        }

        var controller = path == null
            ? assets.SpringController(string.Empty, null)
            : assets.SpringController(path, new PoseSample(0f, plate!.LocalPosition, plate.LocalRotation, plate.LocalScale));
        return AddSpring(pad, delay, repeatTime, controller);
    }

    /// <summary>"L3_SP1" for a plate at <paramref name="path"/> resting at <paramref name="rest"/>: down, then up past its rest, then back.</summary>
    public static AnimatorController BuildPlateController(string path, PoseSample? rest)
    {
        if (rest is not { } r)
        {
            return new AnimatorController(IdleState, new AnimationClip(IdleState, 0f, false))
                .AddState(SpringEffect.StateName, new AnimationClip(SpringEffect.StateName, ClipLength, false));
        }

        PoseSample At(float time, float dy) => new(time, r.Position + new Vector3(0f, dy, 0f), r.Rotation, r.Scale);
        const float squeeze = 0.06f;
        var idle = new AnimationClip(IdleState, 0f, false, new PoseCurve(path, At(0f, 0f)));
        var press = new AnimationClip(SpringEffect.StateName, ClipLength, false, new PoseCurve(path,
            At(0f, 0f), At(0.34f, -squeeze), At(ReleaseTime, -squeeze), At(0.5f, Kick), At(0.75f, Kick * 0.35f), At(ClipLength, 0f)));
        return new AnimatorController(IdleState, idle).AddState(SpringEffect.StateName, press);
    }

    static SpringEffect AddSpring(GameObject pad, float delay, float repeatTime, AnimatorController controller)
    {
        var animator = pad.AddComponent<Animator>();
        animator.Controller = controller;

        var spring = pad.AddComponent<SpringEffect>();
        spring.delay = delay;
        spring.repeatTime = repeatTime;

        var events = pad.AddComponent<AnimationEvents>();
        events.Bind(SpringEffect.StateName, ReleaseTime, spring.AddForce);
        return spring;
    }

    // A pad's own trigger is often only as tall as the pad; a vehicle's chassis rides well above it.
    static void RaiseTrigger(GameObject pad, Vector3 size)
    {
        BoxCollider? trigger = null;
        var colliders = new List<BoxCollider>();
        pad.GetComponents(colliders);
        foreach (var c in colliders)
        {
            if (c.IsTrigger)
            {
                trigger = c;
                break;
            }
        }

        if (trigger == null)
        {
            trigger = pad.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = size;
        }

        var bottom = trigger.Center.Y - (trigger.Size.Y / 2f);
        var height = MathF.Max(trigger.Size.Y, TriggerHeight);
        trigger.Size = new Vector3(trigger.Size.X, height, trigger.Size.Z);
        trigger.Center = new Vector3(trigger.Center.X, bottom + (height / 2f), trigger.Center.Z);
    }

    /// <summary>The path of names from <paramref name="root"/> down to <paramref name="part"/>, or null when it is not below it.</summary>
    static string? PathBelow(Transform root, Transform part)
    {
        if (part == root)
        {
            return string.Empty;
        }

        var names = new List<string>();
        for (var t = part; t != null; t = t.Parent)
        {
            if (t == root)
            {
                names.Reverse();
                return string.Join('/', names);
            }

            names.Add(t.GameObject.Name);
        }

        return null;
    }

    /// <summary>The idle state and "L3_SP1" for a pad of <paramref name="size"/>.</summary>
    public static AnimatorController BuildController(Vector3 size)
    {
        var rest = PlateRestY(size);
        var idle = new AnimationClip(IdleState, 0f, false, PlateCurve(size, (0f, rest)), CoilCurve(size, (0f, rest)));
        var press = new AnimationClip(SpringEffect.StateName, ClipLength, false,
            PlateCurve(size, (0f, rest), (0.34f, rest - Squeeze), (ReleaseTime, rest - Squeeze), (0.5f, rest + Kick), (0.75f, rest + (Kick * 0.35f)), (ClipLength, rest)),
            CoilCurve(size, (0f, rest), (0.34f, rest - Squeeze), (ReleaseTime, rest - Squeeze), (0.5f, rest + Kick), (0.75f, rest + (Kick * 0.35f)), (ClipLength, rest)));
        return new AnimatorController(IdleState, idle).AddState(SpringEffect.StateName, press);
    }

    static PoseCurve PlateCurve(Vector3 size, params (float Time, float Y)[] keys)
    {
        var samples = new PoseSample[keys.Length];
        var scale = new Vector3(size.X * 0.92f, PlateThickness, size.Z * 0.92f);
        for (var i = 0; i < keys.Length; i++)
        {
            samples[i] = new PoseSample(keys[i].Time, new Vector3(0f, keys[i].Y, 0f), Quaternion.Identity, scale);
        }

        return new PoseCurve(PlateName, samples);
    }

    // The coil fills the gap between the base and the plate, so it squashes and stretches with the plate.
    static PoseCurve CoilCurve(Vector3 size, params (float Time, float PlateY)[] keys)
    {
        var samples = new PoseSample[keys.Length];
        var baseTop = (-size.Y / 2f) + BaseThickness;
        var width = MathF.Min(size.X, size.Z) * 0.55f;
        for (var i = 0; i < keys.Length; i++)
        {
            var plateBottom = keys[i].PlateY - (PlateThickness / 2f);
            var gap = MathF.Max(0.01f, plateBottom - baseTop);
            samples[i] = new PoseSample(keys[i].Time, new Vector3(0f, baseTop + (gap / 2f), 0f), Quaternion.Identity, new Vector3(width, gap, width));
        }

        return new PoseCurve(CoilName, samples);
    }

    static void AddRenderer(GameObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }
}
