using System.Numerics;

namespace Haulway.Engine;

/// <summary>What a camera does with its part of the screen before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Paints the scene's sky (see <see cref="RenderSettings"/>).</summary>
    Skybox,

    /// <summary>Paints <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Keeps the picture of the cameras drawn before it and clears only depth, so its view lies on top.</summary>
    Depth,

    /// <summary>Clears nothing.</summary>
    Nothing,
}

/// <summary>
/// A view of the world from its object: it looks along the object's forward (-Z) with +Y up. Every
/// enabled camera draws, in rising <see cref="Depth"/> order, into its <see cref="Rect"/> of the screen;
/// the one drawn last over the full screen is what the player sees. Distances are in world units,
/// angles in degrees.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    float fieldOfView = 60f;
    float near = 0.3f;
    float far = 1000f;

    /// <summary>Vertical field of view in degrees, kept within 1 to 179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : fieldOfView;
    }

    /// <summary>The nearest distance drawn (above 0).</summary>
    public float NearClipPlane
    {
        get => near;
        set => near = float.IsFinite(value) && value > 0f ? value : near;
    }

    /// <summary>The farthest distance drawn; the quality level may shorten it (<see cref="QualityLevel.DrawDistance"/>).</summary>
    public float FarClipPlane
    {
        get => far;
        set => far = float.IsFinite(value) && value > 0f ? value : far;
    }

    /// <summary>Drawing order among cameras: higher draws later, on top.</summary>
    public float Depth { get; set; }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The part of the screen drawn into, from 0 to 1 of its width and height (origin bottom-left).</summary>
    public Rect Rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>When true the view is parallel (no perspective), <see cref="OrthographicSize"/> half-heights tall.</summary>
    public bool Orthographic { get; set; }

    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The object layers this camera draws, one bit per <see cref="GameObject.Layer"/> (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Width over height of the camera's part of the screen.</summary>
    public float Aspect
    {
        get
        {
            var w = Screen.Width * Rect.Width;
            var h = Screen.Height * Rect.Height;
            return h > 0f ? w / h : 16f / 9f;
        }
    }

    /// <summary>The far distance actually drawn at the current quality level.</summary>
    public float EffectiveFarClipPlane => MathF.Max(near * 2f, far * QualitySettings.Current.DrawDistance);

    /// <summary>The main camera: the first enabled one tagged "MainCamera", else the enabled camera drawn last.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = RenderWorld.Cameras;
            Camera? best = null;
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.GameObject.Tag == MainCameraTag)
                {
                    return c;
                }

                if (best == null || c.Depth >= best.Depth)
                {
                    best = c;
                }
            }

            return best;
        }
    }

    /// <summary>Number of enabled cameras.</summary>
    public static int AllCamerasCount => RenderWorld.Cameras.Count;

    /// <summary>The world-to-camera matrix (row vectors, as System.Numerics).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateLookAt(t.Position, t.Position + t.Forward, t.Up);
        }
    }

    /// <summary>The camera-to-clip matrix for the camera's aspect (depth 0 to 1, as System.Numerics).</summary>
    public Matrix4x4 ProjectionMatrix => Orthographic
        ? Matrix4x4.CreateOrthographic(OrthographicSize * 2f * Aspect, OrthographicSize * 2f, near, EffectiveFarClipPlane)
        : Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathF.PI / 180f, Aspect, near, EffectiveFarClipPlane);

    /// <summary>
    /// Where a world point shows on the screen: x and y in pixels from the bottom-left, z its distance
    /// in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        var depth = -view.Z;
        if (MathF.Abs(clip.W) < 1e-12f)
        {
            return new Vector3(0f, 0f, depth);
        }

        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        var x = (Rect.X + (ndcX * 0.5f + 0.5f) * Rect.Width) * Screen.Width;
        var y = (Rect.Y + (ndcY * 0.5f + 0.5f) * Rect.Height) * Screen.Height;
        return new Vector3(x, y, depth);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the bottom-left).</summary>
    public void ScreenPointToRay(Vector2 screen, out Vector3 origin, out Vector3 direction)
    {
        var nx = ((screen.X / Screen.Width) - Rect.X) / Rect.Width * 2f - 1f;
        var ny = ((screen.Y / Screen.Height) - Rect.Y) / Rect.Height * 2f - 1f;
        Matrix4x4.Invert(ViewMatrix * ProjectionMatrix, out var inverse);
        var nearPoint = Vector4.Transform(new Vector4(nx, ny, 0f, 1f), inverse);
        var farPoint = Vector4.Transform(new Vector4(nx, ny, 1f, 1f), inverse);
        var a = new Vector3(nearPoint.X, nearPoint.Y, nearPoint.Z) / nearPoint.W;
        var b = new Vector3(farPoint.X, farPoint.Y, farPoint.Z) / farPoint.W;
        origin = a;
        direction = Vector3.Normalize(b - a);
    }

    public override void OnEnable() => RenderWorld.Cameras.Add(this);

    public override void OnDisable() => RenderWorld.Cameras.Remove(this);
}
