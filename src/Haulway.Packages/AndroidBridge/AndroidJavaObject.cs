namespace Haulway.Packages.AndroidBridge;

/// <summary>An object of a bridged class: create it by class name, then call its methods by name.</summary>
public sealed class AndroidJavaObject : IDisposable
{
    public AndroidJavaObject(string className, params object?[] args)
    {
        ClassName = className;
        State = JavaBridge.CreateState(className, args);
    }

    internal AndroidJavaObject(object state)
    {
        ClassName = state.GetType().Name;
        State = state;
    }

    public string ClassName { get; }

    internal object State { get; }

    /// <summary>Calls a method that returns nothing.</summary>
    public void Call(string method, params object?[] args) => JavaBridge.Call(State, method, args);

    public void Dispose()
    {
    }
}

/// <summary>A bridged class, for its static fields.</summary>
public sealed class AndroidJavaClass(string className) : IDisposable
{
    public string ClassName { get; } = className;

    /// <summary>Reads a static field; fails when the class has no such field or it is of another type.</summary>
    public T GetStatic<T>(string field)
    {
        var value = JavaBridge.GetStatic(ClassName, field);
        return value is T t ? t : throw new AndroidJavaException($"the static field {field} of {ClassName} is not a {typeof(T).Name}");
    }

    public void Dispose()
    {
    }
}
