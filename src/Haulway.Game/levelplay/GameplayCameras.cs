using System.Numerics;
using Haulway.Engine;

namespace Haulway.Game.LevelPlay;

/// <summary>
/// Ready-made camera objects for scene data: a rigid follower, a smoothed orbit, and a free-look
/// spectator for development (mouse with the right button held, or the right stick). Each is a new
/// top-level object carrying a <see cref="Camera"/>.
/// </summary>
public static class GameplayCameras
{
    /// <summary>A camera at <paramref name="offset"/> in the target's own axes that looks at it.</summary>
    public static CameraFollowRotate CreateFollow(Transform target, Vector3 offset, string name = "Follow Camera")
    {
        var o = NewCamera(name);
        var follow = o.AddComponent<CameraFollowRotate>();
        follow.target = target;
        follow.offsetPosition = offset;
        return follow;
    }

    /// <summary>
    /// An orbit round <paramref name="target"/> at <paramref name="distance"/>, starting at yaw
    /// <paramref name="xDeg"/> and pitch <paramref name="yDeg"/> (negative looks down); the mouse wheel
    /// moves it in and out, and after a second it starts a slow spin.
    /// </summary>
    public static RotateArround CreateOrbit(Transform target, float xDeg, float yDeg, float distance, string name = "Orbit Camera")
    {
        var o = NewCamera(name);
        var orbit = o.AddComponent<RotateArround>();
        orbit.target = target;
        orbit.xDeg = xDeg;
        orbit.yDeg = yDeg;
        orbit.distance = distance;
        orbit.currentDistance = distance;
        orbit.desiredDistance = distance;
        o.Transform.Position = target.Position + new Vector3(0f, distance * 0.5f, distance);
        o.Transform.LookAt(target);
        return orbit;
    }

    /// <summary>
    /// A free-look spectator that rides at <paramref name="offset"/> (world axes) from
    /// <paramref name="follow"/>, or stays where it is put without one, and looks about with the mouse
    /// (right button held) or the right stick.
    /// </summary>
    public static SmoothMouseLook CreateSpectator(Transform? follow, Vector3 offset, string name = "Spectator Camera")
    {
        var o = NewCamera(name);
        var ride = o.AddComponent<smoothFollowPosition>();
        ride.target = follow;
        ride.offset = offset;
        if (follow != null)
        {
            o.Transform.Position = follow.Position + offset;
        }

        o.AddComponent<InputControl>();
        var look = o.AddComponent<SmoothMouseLook>();
        look.sensitivity = 2f;
        return look;
    }

    static GameObject NewCamera(string name)
    {
        var o = new GameObject(name);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 600f;
        return o;
    }
}

/// <summary>
/// Switches the view between the scene's main camera and other camera objects, each on its own key:
/// pressing a view's key shows that view (hiding the others), pressing it again goes back to the main one.
/// </summary>
public sealed class CameraSwitcher : Component
{
    readonly List<(KeyCode Key, GameObject View)> views = new();

    /// <summary>The view shown when no other is chosen.</summary>
    public GameObject? main;

    /// <summary>The view shown now (the main one at first).</summary>
    public GameObject? Current { get; private set; }

    /// <summary>Adds a view shown by <paramref name="key"/>; it is hidden until chosen.</summary>
    public void Add(KeyCode key, GameObject view)
    {
        ArgumentNullException.ThrowIfNull(view);
        views.Add((key, view));
        if (view != Current)
        {
            view.SetActive(false);
        }
    }

    public override void Start() => Current ??= main;

    public override void Update()
    {
        for (var i = 0; i < views.Count; i++)
        {
            var (key, view) = views[i];
            if (Input.GetKeyDown(key))
            {
                Show(view == Current ? main : view);
                return;
            }
        }
    }

    /// <summary>Shows <paramref name="view"/> and hides every other view.</summary>
    public void Show(GameObject? view)
    {
        for (var i = 0; i < views.Count; i++)
        {
            var other = views[i].View;
            if (other != view && EngineObject.IsAlive(other))
            {
                other.SetActive(false);
            }
        }

        if (EngineObject.IsAlive(main))
        {
            main!.SetActive(view == main);
        }

        if (EngineObject.IsAlive(view))
        {
            view!.SetActive(true);
        }

        Current = view;
    }
}
