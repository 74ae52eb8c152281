/*
 * Checks that an animator poses a child object from the clip of its current state and changes
 * state through Play or through bool parameters. The tests share a controller with a resting, a
 * squashing and a raised state, step a headless host, then read the state's name and the pad's
 * local height. Parameter changes are read after a step, because the frame is what applies them.
 */
using System.Numerics;

namespace Haulway.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    // A pad that rests at y 0, and a press state that squashes it to y -0.5 and back in 1 s.
    static AnimatorController PadController() =>
        new AnimatorController("Idle", new AnimationClip("Idle", 0f, false, new PoseCurve("pad", PoseSample.At(0, Vector3.Zero))))
            .AddState("Press", new AnimationClip("Press", 1f, false, new PoseCurve("pad",
                PoseSample.At(0f, Vector3.Zero), PoseSample.At(0.5f, new Vector3(0, -0.5f, 0)), PoseSample.At(1f, Vector3.Zero))))
            .AddState("Raised", new AnimationClip("Raised", 0f, false, new PoseCurve("pad", PoseSample.At(0, new Vector3(0, 2, 0)))))
            .AddBool("Up")
            .AddTransition(new AnimatorTransition(null, "Raised", "Up", true, 0f))
            .AddTransition(new AnimatorTransition("Raised", "Idle", "Up", false, 0f));

    /// <summary>
    /// The pad must be a child named "pad", since the controller's curves find their target by that
    /// name under the animator's object.
    /// </summary>
    static (Animator Animator, Transform Pad) Build()
    {
        var root = new GameObject("spring");
        var pad = new GameObject("pad", root.Transform).Transform;
        var animator = root.AddComponent<Animator>();
        animator.Controller = PadController();
        return (animator, pad);
    }

    /// <summary>
    /// At 0.25 s the pose is halfway between the keys 0 and -0.5, so y is -0.25. At 2 s the 1 s
    /// clip is over: its last key holds, and the state stays "Press" because no transition leads
    /// out of it.
    /// </summary>
    [Theory]
    [InlineData(0.25, -0.25)]
    [InlineData(0.5, -0.5)]
    [InlineData(2.0, 0.0)]
    public void Playing_a_state_runs_its_clip_from_the_start(double seconds, float y)
    {
        using var host = new HeadlessHost { FrameSeconds = 0.05f };
        var (animator, pad) = Build();
        host.Step();
        animator.Play("Press");
        host.StepSeconds(seconds);
        Assert.Equal("Press", animator.CurrentState);
        Assert.Equal(y, pad.LocalPosition.Y, 3);
    }

    [Fact]
    public void Bool_parameters_drive_the_transitions_both_ways()
    {
        using var host = new HeadlessHost();
        var (animator, pad) = Build();
        host.Step();
        // The transition to "Raised" names no source state, so it can be taken from Idle; the way
        // back names "Raised". One frame is enough to show the full new pose both times, so
        // nothing is left half blended.
        animator.SetBool("Up", true);
        host.Step();
        Assert.Equal("Raised", animator.CurrentState);
        Assert.Equal(2f, pad.LocalPosition.Y, 3);
        animator.SetBool("Up", false);
        host.Step();
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(0f, pad.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_disabled_animator_leaves_the_pose_and_unknown_names_are_ignored()
    {
        using var host = new HeadlessHost();
        var (animator, pad) = Build();
        var quiet = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        try
        {
            host.Step();
            // Disabling comes before the parameter change, so five frames pass with the condition
            // for "Raised" met and the state still does not move.
            animator.Enabled = false;
            animator.SetBool("Up", true);
            host.Step(5);
            Assert.Equal("Idle", animator.CurrentState);
            // Idle's curve would put the pad at zero, so a hand-set pose that survives a frame
            // shows that the disabled animator wrote nothing.
            pad.LocalPosition = new Vector3(1, 1, 1);
            host.Step();
            Assert.Equal(new Vector3(1, 1, 1), pad.LocalPosition);
            // Neither unknown name may throw or change the state; the console is muted meanwhile
            // and restored in the finally block.
            animator.SetBool("NoSuch", true);
            animator.Play("NoSuch");
            Assert.Equal("Idle", animator.CurrentState);
        }
        finally
        {
            Debug.WriteToConsole = quiet;
        }
    }
}
