using Haulway.Engine.Tests.Fixtures;

namespace Haulway.Engine.Tests.Behavior;

/// <summary>
/// Systems that join or leave the frame loop from inside a pass over the systems (a button clicked during
/// input polling starting the first sound, a trigger in a physics step making a vehicle) never break the
/// pass: the change takes effect when the pass ends.
/// </summary>
public sealed class SystemJoinLeaveTests
{
    public enum Pass
    {
        PhysicsStep,
        PollInput,
        BeginDraw,
        EndDraw,
    }

    /// <summary>Logs "name" for each call of the watched pass and runs <see cref="OnCall"/> once, on its first.</summary>
    class Recording(string name, Pass watched, CallbackLog log) : IEngineSystem
    {
        public Action? OnCall;

        public void PhysicsStep(float dt) => Called(Pass.PhysicsStep);

        public void PollInput() => Called(Pass.PollInput);

        public void BeginDraw() => Called(Pass.BeginDraw);

        public void EndDraw() => Called(Pass.EndDraw);

        void Called(Pass pass)
        {
            if (pass != watched)
            {
                return;
            }

            log.Add(name);
            var act = OnCall;
            OnCall = null;
            act?.Invoke();
        }
    }

    sealed class Joiner(Pass watched, CallbackLog log) : Recording("joiner", watched, log);

    sealed class Leaver(Pass watched, CallbackLog log) : Recording("leaver", watched, log);

    [Theory]
    [InlineData(Pass.PhysicsStep)]
    [InlineData(Pass.PollInput)]
    [InlineData(Pass.BeginDraw)]
    [InlineData(Pass.EndDraw)]
    public void A_system_added_and_one_removed_inside_a_pass_take_effect_after_it(Pass pass)
    {
        using var host = new HeadlessHost { FrameSeconds = 0.02f }; // one physics step per frame
        var runtime = host.Runtime;
        var log = new CallbackLog();
        var trigger = new Recording("trigger", pass, log);
        var leaver = new Leaver(pass, log);
        var joiner = new Joiner(pass, log);
        var seenInside = "";
        trigger.OnCall = () =>
        {
            runtime.AddSystem(joiner);
            runtime.RemoveSystem(leaver);
            // Lookups answer as the list will be, so a system that installs itself once is not added twice.
            seenInside = $"joiner {runtime.GetSystem<Joiner>() != null}, leaver {runtime.GetSystem<Leaver>() != null}";
        };
        runtime.AddSystem(trigger);
        runtime.AddSystem(leaver);

        host.Step();
        Assert.Equal("joiner True, leaver False", seenInside);
        // The pass in progress calls the systems it started with.
        Assert.Equal(new[] { "trigger", "leaver" }, log.Take());

        host.Step();
        Assert.Equal(new[] { "trigger", "joiner" }, log.Take());
    }

    [Theory]
    [InlineData(Pass.PhysicsStep)]
    [InlineData(Pass.PollInput)]
    [InlineData(Pass.BeginDraw)]
    [InlineData(Pass.EndDraw)]
    public void A_system_that_removes_itself_and_rejoins_in_one_pass_stays_once(Pass pass)
    {
        using var host = new HeadlessHost { FrameSeconds = 0.02f };
        var runtime = host.Runtime;
        var log = new CallbackLog();
        var s = new Recording("s", pass, log);
        s.OnCall = () =>
        {
            runtime.RemoveSystem(s);
            runtime.AddSystem(s);
            runtime.AddSystem(s);
        };
        runtime.AddSystem(s);

        host.Step(3);
        Assert.Equal(new[] { "s", "s", "s" }, log.Take());
    }

    [Fact]
    public void A_system_that_throws_from_a_pass_does_not_leave_the_list_holding_changes()
    {
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        var log = new CallbackLog();
        var thrower = new Recording("thrower", Pass.PollInput, log);
        var joiner = new Joiner(Pass.PollInput, log);
        thrower.OnCall = () =>
        {
            runtime.AddSystem(joiner);
            throw new InvalidOperationException("boom");
        };
        runtime.AddSystem(thrower);

        Assert.Throws<InvalidOperationException>(() => host.Step());
        log.Clear();
        // Added straight away now that no pass is running, and called in the next frame.
        host.Step();
        Assert.Equal(new[] { "thrower", "joiner" }, log.Take());
    }
}
