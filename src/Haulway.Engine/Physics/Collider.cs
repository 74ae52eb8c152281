namespace Haulway.Engine;

/// <summary>
/// Base of the collision shapes on a scene object. A collider marked <see cref="IsTrigger"/> collides
/// with nothing and reports colliders entering and leaving it.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>When true the shape is a trigger volume: it reports enter and leave and blocks nothing.</summary>
    public bool IsTrigger { get; set; }
}
