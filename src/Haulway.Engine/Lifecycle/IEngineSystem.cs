namespace Haulway.Engine;

/// <summary>
/// A part of the engine that joins the frame loop at fixed points: the physics bridge steps in
/// <see cref="PhysicsStep"/>, input backends poll in <see cref="PollInput"/>, renderers draw between
/// <see cref="BeginDraw"/> and <see cref="EndDraw"/> (the immediate-mode GUI pass runs between them).
/// All calls are on the main thread.
/// </summary>
public interface IEngineSystem
{
    /// <summary>One physics step of <paramref name="dt"/> seconds of game time, after the components' fixed updates.</summary>
    void PhysicsStep(float dt) { }

    /// <summary>Reads input for this frame, before the before-first-frame calls and frame updates.</summary>
    void PollInput() { }

    /// <summary>Starts drawing the frame (after main-thread jobs).</summary>
    void BeginDraw() { }

    /// <summary>Finishes drawing the frame (after the immediate-mode GUI pass).</summary>
    void EndDraw() { }
}
