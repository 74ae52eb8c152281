using System.Numerics;
using Haulway.Engine;

namespace Haulway.Game.Menus;

/// <summary>
/// Orbits the garage camera round a target while the player inspects a vehicle: drag with the mouse or
/// a finger, or push the right stick. The pitch stays between <see cref="minPitch"/> and
/// <see cref="maxPitch"/> degrees so the camera never dips under the floor. The distance is the one the
/// camera has when the orbit is switched on; zooming is the field of view's (<c>CameraZoom</c>).
/// </summary>
public sealed class CameraRotate : Component
{
    /// <summary>The point orbited.</summary>
    public Transform? target;

    /// <summary>Height above the target's origin that the camera looks at, metres.</summary>
    public float lookHeight = 1.4f;

    /// <summary>Degrees per pixel of drag.</summary>
    public float dragSpeed = 0.3f;

    /// <summary>Degrees per second at full stick.</summary>
    public float stickSpeed = 90f;

    public float minPitch = 3f;

    public float maxPitch = 60f;

    float yaw;
    float pitch;
    float distance;

    /// <summary>Yaw about the vertical, degrees.</summary>
    public float Yaw => yaw;

    /// <summary>Pitch above the horizontal, degrees.</summary>
    public float Pitch => pitch;

    public override void OnEnable()
    {
        if (target == null)
        {
            return;
        }

        // Carry on from where the camera is, so switching the orbit on does not jump.
        var offset = Transform.Position - Focus;
        distance = offset.Length();
        if (distance < 0.01f)
        {
            distance = 10f;
            offset = new Vector3(0f, 0f, distance);
        }

        yaw = MathF.Atan2(offset.X, offset.Z) * (180f / MathF.PI);
        pitch = Math.Clamp(MathF.Asin(Math.Clamp(offset.Y / distance, -1f, 1f)) * (180f / MathF.PI), minPitch, maxPitch);
        Place();
    }

    public override void LateUpdate()
    {
        if (target == null)
        {
            return;
        }

        var dx = 0f;
        var dy = 0f;
        if (Input.TouchCount == 1)
        {
            var touch = Input.GetTouch(0);
            dx = touch.DeltaPosition.X * dragSpeed;
            dy = touch.DeltaPosition.Y * dragSpeed;
        }
        else if (Input.TouchCount == 0 && (Input.GetMouseButton(0) || Input.GetMouseButton(1)))
        {
            var delta = Input.MouseDelta;
            dx = delta.X * dragSpeed;
            dy = delta.Y * dragSpeed;
        }

        dx += Input.GetGamepadAxis(GamepadAxis.RightX) * stickSpeed * Time.UnscaledDeltaTime;
        dy -= Input.GetGamepadAxis(GamepadAxis.RightY) * stickSpeed * Time.UnscaledDeltaTime;
        Orbit(dx, dy);
    }

    /// <summary>Turns the camera <paramref name="yawDegrees"/> round the target and <paramref name="pitchDegrees"/> up, pitch kept within its bounds.</summary>
    public void Orbit(float yawDegrees, float pitchDegrees)
    {
        yaw -= yawDegrees;
        pitch = Math.Clamp(pitch - pitchDegrees, minPitch, maxPitch);
        Place();
    }

    Vector3 Focus => target!.Position + new Vector3(0f, lookHeight, 0f);

    void Place()
    {
        if (target == null)
        {
            return;
        }

        var y = yaw * (MathF.PI / 180f);
        var p = pitch * (MathF.PI / 180f);
        var offset = new Vector3(MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p)) * distance;
        Transform.Position = Focus + offset;
        Transform.LookAt(Focus);
    }
}
