using System.Numerics;

namespace Haulway.Engine;

/// <summary>
/// Base of scene objects and components: a name, a destroyed state, and the class-wide operations to
/// create, copy, find and destroy objects. A destroyed object counts as none: use <see cref="IsAlive"/>
/// where a reference may outlive its object.
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the object has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True once <see cref="Destroy(EngineObject?, float)"/> was called, even before the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public abstract string Name { get; set; }

    /// <summary>True when <paramref name="o"/> is set and not destroyed.</summary>
    public static bool IsAlive(EngineObject? o) => o is { IsDestroyed: false };

    /// <summary>
    /// Destroys an object or component at the end of the current frame, or after
    /// <paramref name="delaySeconds"/> of scaled game time. Null or already destroyed objects are ignored.
    /// </summary>
    public static void Destroy(EngineObject? o, float delaySeconds = 0f) => Runtime.Require().Destroy(o, delaySeconds);

    /// <summary>Keeps a top-level object (and everything below it) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject o) => Runtime.Require().Scenes.Keep(o);

    public static void DontDestroyOnLoad(Component c) => DontDestroyOnLoad(c.GameObject.Transform.Root.GameObject);

    /// <summary>Builds a fresh object tree from a template, at the template's own pose.</summary>
    public static GameObject Instantiate(ObjectTemplate template, Transform? parent = null) =>
        Runtime.Require().Instantiate(template, null, null, parent);

    /// <summary>Builds a fresh object tree from a template at a world pose.</summary>
    public static GameObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Require().Instantiate(template, position, rotation, parent);

    /// <summary>Copies an existing object and everything below it (references inside the tree point into the copy).</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        Runtime.Require().Copy(original, parent, null, null);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Require().Copy(original, parent, position, rotation);

    /// <summary>The first component of type <typeparamref name="T"/> on a live, active object, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class => Runtime.Require().Scenes.FindObjectOfType<T>();

    /// <summary>Every component of type <typeparamref name="T"/> on live, active objects.</summary>
    public static List<T> FindObjectsOfType<T>() where T : class
    {
        var found = new List<T>();
        Runtime.Require().Scenes.FindObjectsOfType(found);
        return found;
    }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
