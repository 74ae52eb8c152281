using System.Collections;
using System.Numerics;
using Haulway.Engine;

namespace Haulway.Game.World;

/// <summary>
/// A timed spring pad. It plays the animator state <see cref="StateName"/> on its own animator first
/// <see cref="delay"/> seconds after its first frame and then every <see cref="repeatTime"/> seconds
/// for as long as it exists (a <see cref="repeatTime"/> of 0 replays it every frame). Its trigger volume
/// remembers one body: the last to enter wins, and any collider leaving clears it. Scene data binds
/// <see cref="AddForce"/>, usually to the moment of the animation where the pad releases.
/// All times are scaled game time.
/// </summary>
public sealed class SpringEffect : Component
{
    /// <summary>The animator state of one compress-and-release of the pad.</summary>
    public const string StateName = "L3_SP1";

    /// <summary>The line logged for each launch.</summary>
    public const string LaunchLogLine = "Foreced";

    /// <summary>The velocity change of a launch, in metres per second along the world axes (whatever the body's mass).</summary>
    public static readonly Vector3 Launch = new(0f, 10f, 10f);

    /// <summary>Seconds from the first frame to the first release.</summary>
    public float delay;

    /// <summary>Seconds between releases.</summary>
    public float repeatTime;

    /// <summary>The body on the pad, or null.</summary>
    public Rigidbody? rb;

    Animator? animator;
    WaitForSeconds? wait;

    public override void Start()
    {
        animator = GetComponent<Animator>();
        if (animator == null)
        {
            Debug.LogWarning($"the spring '{Name}' has no animator to play '{StateName}' on");
        }

        StartCoroutine(Cycle());
    }

    IEnumerator Cycle()
    {
        yield return Wait(delay);
        while (true)
        {
            if (EngineObject.IsAlive(animator))
            {
                animator!.Play(StateName);
            }

            yield return Wait(repeatTime);
        }
    }

    // The same wait is handed back while the time is unchanged, so the cycle allocates nothing per release.
    WaitForSeconds Wait(float seconds)
    {
        if (wait == null || wait.Seconds != seconds)
        {
            wait = new WaitForSeconds(seconds);
        }

        return wait;
    }

    /// <summary>
    /// Remembers the body the entering collider belongs to: the rigid body on its own object, or the
    /// body it is a part of (a vehicle's chassis collider sits on a child of the vehicle's body); none
    /// for static geometry.
    /// </summary>
    public override void OnTriggerEnter(Collider other) => rb = other.GetComponent<Rigidbody>() ?? other.AttachedRigidbody;

    public override void OnTriggerExit(Collider other) => rb = null;

    /// <summary>Launches the body on the pad by <see cref="Launch"/> and logs <see cref="LaunchLogLine"/>; with none on it, does nothing.</summary>
    public void AddForce()
    {
        if (!EngineObject.IsAlive(rb))
        {
            return;
        }

        rb!.AddForce(Launch, ForceMode.VelocityChange);
        Debug.Log(LaunchLogLine);
    }
}
