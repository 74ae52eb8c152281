using System.Numerics;
using Haulway.Engine;
using Haulway.Game.LevelPlay;
using Haulway.Packages.Timeline;

namespace Haulway.Game.LevelPlay;

/// <summary>
/// The completion cutscene's stage. When shown it moves to where the player's (now hidden) vehicle
/// stopped, builds a look-alike of the rig there from the vehicle's and the trailer's renderers, and
/// hides the real trailer; the timeline then rolls the look-alike in under the depot canopy while the
/// cutscene camera sweeps round it. When the timeline ends the real trailer is shown again where its
/// look-alike stands; the look-alike tractor stays, parked. The main camera rests meanwhile, so the
/// scene is drawn once per frame.
/// </summary>
public sealed class CompletionCutscene : Component
{
    /// <summary>The object the timeline moves; the look-alike is built under it.</summary>
    public Transform? rig;

    public PlayableDirector? director;

    readonly List<MeshRenderer> scratch = new();
    GameObject? tractorCopy;
    GameObject? trailerCopy;
    GameObject? hiddenTrailer;
    Camera? restingCamera;

    public override void OnEnable()
    {
        var controller = GamePlayhandler.Instance;
        var vehicle = controller?.playerVehicle;
        if (controller == null || vehicle == null || vehicle.IsDestroyed || rig == null)
        {
            return;
        }

        var v = vehicle.Transform;
        Transform.SetPositionAndRotation(v.Position, EulerMath.FromEuler(0f, v.EulerAngles.Y, 0f));
        Clear();
        tractorCopy = LookAlike(vehicle, "Tractor");
        var trailer = controller.trailer;
        if (trailer != null && !trailer.IsDestroyed && trailer.ActiveSelf)
        {
            trailerCopy = LookAlike(trailer, "Trailer");
            hiddenTrailer = trailer;
            trailer.SetActive(false);
        }

        if (controller.maincam != null && controller.maincam.Enabled)
        {
            restingCamera = controller.maincam;
            restingCamera.Enabled = false;
        }
    }

    public override void Update()
    {
        if (director != null && !director.IsPlaying)
        {
            RevealTrailer();
        }
    }

    public override void OnDisable()
    {
        RevealTrailer();
        if (restingCamera != null && !restingCamera.IsDestroyed)
        {
            restingCamera.Enabled = true;
        }

        restingCamera = null;
    }

    void RevealTrailer()
    {
        if (hiddenTrailer == null)
        {
            return;
        }

        if (!hiddenTrailer.IsDestroyed)
        {
            hiddenTrailer.SetActive(true);
        }

        hiddenTrailer = null;
        if (trailerCopy != null)
        {
            Destroy(trailerCopy);
            trailerCopy = null;
        }
    }

    void Clear()
    {
        Destroy(tractorCopy);
        Destroy(trailerCopy);
        tractorCopy = trailerCopy = null;
    }

    /// <summary>Copies every mesh renderer of <paramref name="source"/> under the rig, at its place relative to the stage.</summary>
    GameObject LookAlike(GameObject source, string name)
    {
        var copy = new GameObject(name, rig);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        var toStage = Transform.WorldToLocal;
        scratch.Clear();
        source.GetComponentsInChildren(scratch, includeInactive: true);
        foreach (var r in scratch)
        {
            if (r.Mesh == null || !r.Enabled)
            {
                continue;
            }

            var relative = r.Transform.LocalToWorld * toStage;
            if (!Matrix4x4.Decompose(relative, out var scale, out var rotation, out var position))
            {
                continue;
            }

            var part = new GameObject(r.GameObject.Name, copy.Transform);
            part.Transform.LocalPosition = position;
            part.Transform.LocalRotation = rotation;
            part.Transform.LocalScale = scale;
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = r.Mesh;
            renderer.SharedMaterial = r.SharedMaterial;
            renderer.CastShadows = r.CastShadows;
        }

        scratch.Clear();
        return copy;
    }

    /// <summary>
    /// The cutscene's timeline, <paramref name="seconds"/> long: the rig rolls the last 22 m in and
    /// stops, while the camera (object <paramref name="cameraPath"/>) sweeps from behind the rig round
    /// its side to the front, looking at it.
    /// </summary>
    public static TimelineAsset Timeline(float seconds, string rigPath, string cameraPath)
    {
        var arrive = seconds * 0.6f;
        var rigSamples = new List<PoseSample>();
        for (var i = 0; i <= 8; i++)
        {
            var t = i / 8f;
            var eased = 1f - (1f - t) * (1f - t);
            rigSamples.Add(PoseSample.At(arrive * t, new Vector3(0f, 0f, 22f * (1f - eased))));
        }

        var cameraSamples = new List<PoseSample>();
        const int steps = 16;
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            var eased = t * t * (3f - 2f * t);
            // From behind the rig on its right, round to its left side (the depot's booth stands on its right).
            var angle = (20f - 140f * eased) * MathF.PI / 180f;
            var radius = 30f - 10f * eased;
            var height = 7.5f - 1.5f * eased;
            var at = new Vector3(MathF.Sin(angle) * radius, height, MathF.Cos(angle) * radius);
            var rolled = Math.Min(t / 0.6f, 1f);
            var look = new Vector3(0f, 1.8f, 22f * (1f - rolled) * (1f - rolled) - 2f);
            cameraSamples.Add(PoseSample.At(seconds * t, at, EulerMath.LookRotation(look - at, Vector3.UnitY)));
        }

        return new TimelineAsset(seconds, new[] { new PoseCurve(rigPath, rigSamples.ToArray()), new PoseCurve(cameraPath, cameraSamples.ToArray()) });
    }
}
