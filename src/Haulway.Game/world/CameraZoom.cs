using Haulway.Engine;

namespace Haulway.Game.World;

/// <summary>
/// Zooms the camera on its object by changing its field of view: on a touch device by pinching with
/// exactly two fingers, elsewhere with the mouse wheel. The raw input of each frame is applied, with no
/// smoothing and no time factor, and the field of view is kept within
/// [<see cref="ZoomMinBound"/>, <see cref="ZoomMaxBound"/>] every frame. Used in play and in the garage.
/// </summary>
public sealed class CameraZoom : Component
{
    public const string WheelAxis = "Mouse ScrollWheel";

    /// <summary>Degrees of field of view per unit of input.</summary>
    public float zoomSpeed = 40f;

    /// <summary>Smallest field of view, degrees.</summary>
    public float ZoomMinBound = 7f;

    /// <summary>Largest field of view, degrees.</summary>
    public float ZoomMaxBound = 14f;

    /// <summary>The camera zoomed: the one on the same object, taken before the first frame.</summary>
    public Camera? cam;

    public override void Start() => cam = GetComponent<Camera>() ?? cam;

    public override void Update()
    {
        if (Input.TouchSupported)
        {
            if (Input.TouchCount != 2)
            {
                return;
            }

            var a = Input.GetTouch(0);
            var b = Input.GetTouch(1);
            var before = System.Numerics.Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
            var now = System.Numerics.Vector2.Distance(a.Position, b.Position);

            // Spreading the fingers gives a negative input, which narrows the view (zooms in).
            Zoom(before - now, zoomSpeed);
            return;
        }

        Zoom(Input.GetAxis(WheelAxis), zoomSpeed);
    }

    /// <summary>Widens the field of view by <paramref name="input"/> × <paramref name="speed"/> degrees, then keeps it within the bounds.</summary>
    public void Zoom(float input, float speed)
    {
        if (cam == null || cam.IsDestroyed)
        {
            return;
        }

        var fov = cam.FieldOfView + (input * speed);
        cam.FieldOfView = PropMath.Clamp(fov, ZoomMinBound, ZoomMaxBound);
    }
}
