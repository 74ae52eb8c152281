using System.Runtime.CompilerServices;
using Haulway.Engine;

namespace Haulway.Game.Core;

/// <summary>
/// The class-wide values of one owner (a set of fields in <typeparamref name="T"/>) that live as long as
/// one engine runtime, that is one run of the game: the first read under a runtime makes them at their
/// start-of-run values, every scene of that run shares them, and the next runtime starts afresh. Outside
/// any runtime a read gives the start-of-run values and a write is kept by nobody.
/// </summary>
/// <remarks>Any thread may read the set of the running runtime; its fields follow the rules of their owner.</remarks>
public static class PerRun<T> where T : class, new()
{
    static readonly ConditionalWeakTable<Runtime, T> Values = new();

    public static T Value => Runtime.Current is { } runtime ? Values.GetValue(runtime, static _ => new T()) : new T();
}
