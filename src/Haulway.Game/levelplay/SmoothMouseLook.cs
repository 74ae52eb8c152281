using System.Numerics;
using Haulway.Engine;
using Haulway.Game.World;

namespace Haulway.Game.LevelPlay;

/// <summary>
/// A smoothed free look driven by the look deltas of an <see cref="InputControl"/> on the same object.
/// <see cref="rotationX"/> turns the view to the right about the world's up axis and
/// <see cref="rotationY"/> raises it about the world's left-right axis, both in degrees, on top of a base
/// rotation taken before the first frame. Pending recoil (<see cref="recoilX"/>, <see cref="recoilY"/>)
/// set from outside is folded into the look. In <see cref="thirdPerson"/> mode the angles are tracked
/// but the object is not turned. Every frame.
/// </summary>
public sealed class SmoothMouseLook : Component
{
    /// <summary>The look input, taken from the same object before the first frame.</summary>
    public InputControl? InputComponent;

    public GameObject? playerObj;

    /// <summary>Look sensitivity; <see cref="sensitivityAmt"/> is the one applied, copied from it before the first frame.</summary>
    public float sensitivity = 4f;

    public float sensitivityAmt = 4f;

    /// <summary>Yaw bounds. The clamp takes the angle modulo 360 first, so bounds of ±360 wrap the yaw rather than stop it.</summary>
    public float minimumX = -360f;

    public float maximumX = 360f;

    /// <summary>Pitch bounds.</summary>
    public float minimumY = -85f;

    public float maximumY = 85f;

    /// <summary>Accumulated yaw (to the right) and pitch (upward), degrees.</summary>
    public float rotationX;

    public float rotationY;

    /// <summary>This frame's yaw and pitch rotations.</summary>
    public Quaternion xQuaternion = Quaternion.Identity;

    public Quaternion yQuaternion = Quaternion.Identity;

    /// <summary>The pitch including recoil, for other components.</summary>
    public float inputY;

    /// <summary>This frame's yaw change, degrees within [−180, 180].</summary>
    public float horizontalDelta;

    /// <summary>Smoothing factor per 1/60 s.</summary>
    public float smoothSpeed = 0.35f;

    /// <summary>Game time of the player's last move; within 0.1 s of it the look is applied without smoothing.</summary>
    public float playerMovedTime;

    /// <summary>The base rotation the look is applied to.</summary>
    public Quaternion originalRotation = Quaternion.Identity;

    public Transform? myTransform;

    /// <summary>Pending recoil angles, degrees.</summary>
    public float recoilX;

    public float recoilY;

    /// <summary>While true, look input is ignored.</summary>
    public bool dzAiming;

    public bool invertVerticalLook;

    /// <summary>While true, the angles are tracked but the object is not turned.</summary>
    public bool thirdPerson;

    public bool tpIdleCamRotate;

    /// <summary>True: the base rotation is the parent's pitch and yaw; false: the yaw of the follow target.</summary>
    public bool startingRotationNotZero;

    /// <summary>The local rotation the object was created with.</summary>
    public Vector3 myLocalEuler;

    public Quaternion myLocalRotation = Quaternion.Identity;

    public override void Awake()
    {
        myLocalEuler = Transform.LocalEulerAngles;
        myLocalRotation = Transform.LocalRotation;
    }

    public override void Start()
    {
        InputComponent = GetComponent<InputControl>();
        var body = GetComponent<Rigidbody>();
        if (body != null)
        {
            body.FreezeRotation = true;
        }

        myTransform = Transform;
        if (startingRotationNotZero)
        {
            // With no parent the base is the world's axes.
            var parent = Transform.Parent?.EulerAngles ?? Vector3.Zero;
            originalRotation = EulerMath.FromEuler(parent.X, parent.Y, 0f);
        }
        else
        {
            var follow = GetComponent<smoothFollowPosition>()?.target;
            var yaw = follow == null ? 0f : follow.EulerAngles.Y;
            originalRotation = EulerMath.FromEuler(0f, yaw, 0f);
        }

        sensitivityAmt = sensitivity;
        if (startingRotationNotZero)
        {
            // An approximation of the local angle in degrees.
            rotationX = rotationY = myLocalRotation.X * 2f * 57f;
        }
    }

    public override void Update()
    {
        if (Time.TimeScale <= 0f || Time.SmoothDeltaTime <= 0f)
        {
            Cursor.LockState = CursorLockMode.None;
            Cursor.Visible = true;
            return;
        }

        var scale = Time.TimeScale;
        float lookX = 0f, lookY = 0f;
        if (InputComponent != null && !InputComponent.IsDestroyed)
        {
            InputComponent.Poll();
            lookX = InputComponent.lookX;
            lookY = InputComponent.lookY;
        }

        horizontalDelta = rotationX;
        if (!dzAiming)
        {
            rotationX += lookX * sensitivityAmt * scale;
            rotationY += (invertVerticalLook ? -lookY : lookY) * sensitivityAmt * scale;
        }

        // Recoil beyond what the look can still add before the bound is taken in whole, at once.
        if (recoilY > maximumY - (lookY * sensitivityAmt * scale))
        {
            rotationY += recoilY;
            recoilY = 0f;
        }

        if (recoilX > maximumX - (lookX * sensitivityAmt * scale))
        {
            rotationX += recoilX;
            recoilX = 0f;
        }

        rotationX = ClampAngle(rotationX, minimumX, maximumX);
        rotationY = ClampAngle(rotationY, minimumY - recoilY, maximumY - recoilY);
        inputY = rotationY + recoilY;

        // This world is right-handed: a turn to the right is a negative angle about up, and raising the
        // view is a negative angle about the left axis.
        xQuaternion = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -(rotationX + recoilX) * Deg);
        yQuaternion = Quaternion.CreateFromAxisAngle(-Vector3.UnitX, -(rotationY + recoilY) * Deg);
        horizontalDelta = PropMath.DeltaAngle(horizontalDelta, rotationX);

        if (thirdPerson)
        {
            return;
        }

        var wanted = originalRotation * xQuaternion * yQuaternion;
        var turned = Time.Now > playerMovedTime + 0.1f
            ? Quaternion.Slerp(Transform.Rotation, wanted, PropMath.Clamp01(smoothSpeed * Time.SmoothDeltaTime * 60f / scale))
            : wanted;

        // No roll: keep pitch and yaw only.
        var e = EulerMath.ToEuler(turned);
        Transform.Rotation = EulerMath.FromEuler(e.X, e.Y, 0f);
    }

    /// <summary>Takes the angle modulo 360 (keeping its sign), then clamps it to [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float ClampAngle(float angle, float min, float max) => PropMath.Clamp(angle % 360f, min, max);

    /// <summary>Writes <see cref="myLocalEuler"/> to the debug log.</summary>
    public void reAng() => Debug.Log(myLocalEuler.ToString());

    const float Deg = MathF.PI / 180f;
}
