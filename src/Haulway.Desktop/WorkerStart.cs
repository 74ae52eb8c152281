using System.Diagnostics.CodeAnalysis;

namespace Haulway.Desktop;

/// <summary>
/// Starts making a value on a worker while the caller goes on with other work, and hands it over when the
/// caller takes it (waiting for the worker then if it has not finished). Whatever the making throws stays
/// with the value and is thrown where the value is taken, on the thread that takes it, as if it had been
/// made there: it never escapes on the worker, where it would end the process.
/// </summary>
internal static class WorkerStart
{
    // Lazy<T> may make a T with its parameterless constructor when it is given no factory; it is always
    // given one here, but the trimming analysis asks for the constructor to be kept all the same.
    public static Lazy<T> Of<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>(Func<T> make)
    {
        var value = new Lazy<T>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        // The task keeps the failure to itself; the Lazy keeps it for whoever takes the value.
        _ = Task.Run(() => _ = value.Value);
        return value;
    }
}
