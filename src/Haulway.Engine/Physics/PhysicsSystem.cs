namespace Haulway.Engine;

/// <summary>
/// Steps the physics worlds of the active scene and of the kept scene at each of the runtime's fixed
/// physics steps (0.02 s of scaled game time, after the components' fixed updates). It joins the
/// runtime by itself when the first physics component is enabled.
/// </summary>
public sealed class PhysicsSystem : IEngineSystem
{
    readonly Runtime runtime;

    PhysicsSystem(Runtime runtime) => this.runtime = runtime;

    internal static void EnsureInstalled(Runtime runtime)
    {
        if (runtime.GetSystem<PhysicsSystem>() != null)
        {
            return;
        }


        runtime.AddSystem(new PhysicsSystem(runtime));
    }

    public void PhysicsStep(float dt)
    {
        var scenes = runtime.Scenes;
        if (scenes.Active.TryGetService<PhysicsWorld>(out var active))
        {
            active.Step(dt);
        }

        if (scenes.Kept.TryGetService<PhysicsWorld>(out var kept))
        {
            kept.Step(dt);
        }
    }
}
