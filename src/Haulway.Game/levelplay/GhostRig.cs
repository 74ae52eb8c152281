using Haulway.Engine;
using Haulway.Game.Core;
using Haulway.Packages.Vehicles;

namespace Haulway.Game.LevelPlay;

/// <summary>
/// A see-through copy of a best run's vehicle that drives that run beside the player. It is only
/// meshes: no rigid body, no collider, no trigger, nothing on the minimap's route, so it never
/// touches the player's drive. Its clock is the player's <see cref="RunRecorder"/>: at the recorder's
/// step count it stands where the recorded vehicle stood at that step (see <see cref="GhostPath"/>),
/// so both runs start together. A run towed its tanker, so the ghost tows a see-through one too, pulled
/// along the ghost's path (<see cref="GhostTrailerPath"/>). When its run is over it hides. Nothing
/// allocates per frame.
/// </summary>
public sealed class GhostRig : Component
{
    /// <summary>The ghost's opacity.</summary>
    public const float Opacity = 0.35f;

    /// <summary>The run the ghost drives.</summary>
    public RunRecord? Record { get; set; }

    /// <summary>The player's recorder, whose step count is the ghost's clock.</summary>
    public RunRecorder? Clock { get; set; }

    /// <summary>The ghost's meshes (a child tree of this object), shown while its run lasts.</summary>
    public GameObject? Body { get; set; }

    /// <summary>The ghost's trailer (meshes only, an object of its own), or null for a rig without one.</summary>
    public GameObject? Trailer { get; set; }

    /// <summary>Where the ghost's trailer goes along the run, or null without a trailer.</summary>
    public GhostTrailerPath? TrailerPath { get; set; }

    /// <summary>
    /// Builds a ghost of <paramref name="record"/>'s vehicle from <paramref name="vehicleTemplate"/>, towing
    /// one of <paramref name="trailerTemplate"/> when given: the templates' meshes only, each with a
    /// see-through copy of its material.
    /// </summary>
    public static GhostRig Create(ObjectTemplate vehicleTemplate, RunRecord record, RunRecorder clock, ObjectTemplate? trailerTemplate = null)
    {
        ArgumentNullException.ThrowIfNull(vehicleTemplate);
        ArgumentNullException.ThrowIfNull(record);

        // The template is built under an inactive holder so none of its components (bodies, colliders,
        // the vehicle's own behaviour) ever starts; its meshes are copied out and the holder goes.
        var holder = new GameObject("Ghost source");
        holder.SetActive(false);
        var source = Instantiate(vehicleTemplate, holder.Transform);
        var root = new GameObject("Ghost");
        var body = new GameObject("Ghost body", root.Transform);
        var copies = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        CopyMeshes(source.Transform, body.Transform, copies);

        GameObject? trailer = null;
        GhostTrailerPath? path = null;
        if (trailerTemplate != null && source.GetComponent<TrailerHitch>() is { } hitch)
        {
            var towed = Instantiate(trailerTemplate, holder.Transform);
            trailer = new GameObject("Ghost trailer");
            CopyMeshes(towed.Transform, trailer.Transform, copies);
            var profile = towed.GetComponent<Trailer>()?.Profile ?? Packages.Vehicles.Trailer.DefaultProfile;
            path = GhostTrailerPath.Build(record.Checkpoints, record.Steps, hitch.HitchPoint, profile.KingpinPoint, AxleDistance(profile));
        }

        Destroy(holder);

        var ghost = root.AddComponent<GhostRig>();
        ghost.Record = record;
        ghost.Clock = clock;
        ghost.Body = body;
        ghost.Trailer = trailer;
        ghost.TrailerPath = path;
        ghost.Place();
        return ghost;
    }

    // From the kingpin back to the middle of the trailer's axles.
    static float AxleDistance(TrailerProfile profile)
    {
        if (profile.Wheels.Count == 0)
        {
            return 0f;
        }

        var z = 0f;
        foreach (var w in profile.Wheels)
        {
            z += w.Position.Z;
        }

        return z / profile.Wheels.Count - profile.KingpinPoint.Z;
    }

    static void CopyMeshes(Transform from, Transform to, Dictionary<Material, Material> copies)
    {
        if (from.GameObject.TryGetComponent<MeshRenderer>(out var renderer) && renderer.Mesh != null)
        {
            var copy = to.GameObject.AddComponent<MeshRenderer>();
            copy.Mesh = renderer.Mesh;
            copy.SharedMaterial = renderer.SharedMaterial is { } m ? SeeThrough(m, copies) : null;
        }

        for (var i = 0; i < from.ChildCount; i++)
        {
            var child = from.GetChild(i);
            if (!child.GameObject.ActiveSelf)
            {
                continue;
            }

            var into = new GameObject(child.GameObject.Name, to);
            into.Transform.LocalPosition = child.LocalPosition;
            into.Transform.LocalRotation = child.LocalRotation;
            into.Transform.LocalScale = child.LocalScale;
            CopyMeshes(child, into.Transform, copies);
        }
    }

    static Material SeeThrough(Material source, Dictionary<Material, Material> copies)
    {
        if (!copies.TryGetValue(source, out var copy))
        {
            copy = new Material(source) { Name = source.Name + " (ghost)" };
            var c = copy.Color;
            copy.Color = new Color(c.R, c.G, c.B, Math.Min(c.A, 1f) * Opacity);
            copies.Add(source, copy);
        }

        return copy;
    }

    public override void LateUpdate() => Place();

    /// <summary>Puts the ghost at the pose of the run at the clock's step, or hides it once the run is over.</summary>
    public void Place()
    {
        if (Record == null || Body == null)
        {
            return;
        }

        var step = IsAlive(Clock) ? Clock!.Steps : 0;
        var running = false;
        if (step <= Record.Steps && GhostPath.TryPoseAt(Record.Checkpoints, step, out var position, out var rotation))
        {
            Transform.SetPositionAndRotation(position, rotation);
            if (Trailer != null && TrailerPath != null)
            {
                TrailerPath.PoseAt(step, position, rotation, out var at, out var facing);
                Trailer.Transform.SetPositionAndRotation(at, facing);
            }

            running = true;
        }

        if (Body.ActiveSelf != running)
        {
            Body.SetActive(running);
        }

        if (Trailer != null && Trailer.ActiveSelf != running)
        {
            Trailer.SetActive(running);
        }
    }

    public override void OnDestroy() => Destroy(Trailer);
}
