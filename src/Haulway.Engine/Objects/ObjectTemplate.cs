namespace Haulway.Engine;

/// <summary>
/// A recipe for an object tree (a level, a vehicle, the trailer). Each <see cref="EngineObject.Instantiate(ObjectTemplate, Transform?)"/>
/// runs the recipe to build a fresh tree; its components are created and enabled only after the whole
/// tree exists and is placed.
/// </summary>
public sealed class ObjectTemplate
{
    readonly Func<GameObject> build;

    public ObjectTemplate(string name, Func<GameObject> build)
    {
        Name = name;
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    internal GameObject Build() => build();

    public override string ToString() => $"template '{Name}'";
}
