using Haulway.Engine;
using Haulway.Engine.UI;

namespace Haulway.Game.Frontend;

/// <summary>Raises <see cref="onStart"/> once, before the object's first frame (scene data binds operations to it).</summary>
public sealed class StartEvent : Component
{
    public readonly UIEvent onStart = new();

    public override void Start() => onStart.Invoke();
}
