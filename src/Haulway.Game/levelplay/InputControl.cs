using Haulway.Engine;

namespace Haulway.Game.LevelPlay;

/// <summary>
/// The look input of the free-look camera: each frame's look deltas, <see cref="lookX"/> to the right
/// and <see cref="lookY"/> upward, from the mouse (while <see cref="mouseButton"/> is held, unless
/// <see cref="mouseAlways"/>) and the gamepad's right stick. Readers call <see cref="Poll"/>, so the
/// values are this frame's whichever component updates first.
/// </summary>
public sealed class InputControl : Component
{
    /// <summary>This frame's look deltas (the mouse axes' units: 0.1 per pixel).</summary>
    public float lookX;

    public float lookY;

    /// <summary>Factor on the mouse axes.</summary>
    public float mouseSensitivity = 1f;

    /// <summary>Look units per second with the right stick fully over (real time, so a pause does not slow the aim).</summary>
    public float stickSpeed = 30f;

    /// <summary>The mouse button that must be held for the mouse to look (1: right), so the pointer stays free for the UI.</summary>
    public int mouseButton = 1;

    /// <summary>When true the mouse looks without a button held.</summary>
    public bool mouseAlways;

    int polledFrame = -1;

    public override void Update() => Poll();

    /// <summary>Reads this frame's look input once; later calls in the same frame keep it.</summary>
    public void Poll()
    {
        if (polledFrame == Time.FrameCount)
        {
            return;
        }

        polledFrame = Time.FrameCount;
        lookX = 0f;
        lookY = 0f;
        if (mouseAlways || Input.GetMouseButton(mouseButton))
        {
            lookX += Input.GetAxis("Mouse X") * mouseSensitivity;
            lookY += Input.GetAxis("Mouse Y") * mouseSensitivity;
        }

        var dt = Time.UnscaledDeltaTime;
        lookX += Input.GetGamepadAxis(GamepadAxis.RightX) * stickSpeed * dt;
        lookY += Input.GetGamepadAxis(GamepadAxis.RightY) * stickSpeed * dt;
    }
}

/// <summary>
/// Keeps its object at <see cref="offset"/> (world axes) from <see cref="target"/>, closing the gap at
/// <see cref="followRate"/> per second of scaled game time (0 or less: at once). With no live target it stays.
/// </summary>
public sealed class smoothFollowPosition : Component
{
    public Transform? target;

    public System.Numerics.Vector3 offset;

    public float followRate = 8f;

    public override void LateUpdate()
    {
        if (target == null || target.GameObject.IsDestroyed)
        {
            return;
        }

        var goal = target.Position + offset;
        var t = followRate <= 0f ? 1f : 1f - MathF.Exp(-followRate * Time.DeltaTime);
        Transform.Position = System.Numerics.Vector3.Lerp(Transform.Position, goal, t);
    }
}
