using System.Numerics;
using Haulway.Engine;

namespace Haulway.Game.Tests.Fixtures;

/// <summary>Sets the physics gravity for a test and puts the old value back afterwards.</summary>
public sealed class GravityScope : IDisposable
{
    readonly Vector3 old;

    public GravityScope(Vector3 gravity)
    {
        old = Physics.Gravity;
        Physics.Gravity = gravity;
    }

    public static GravityScope None() => new(Vector3.Zero);

    public void Dispose() => Physics.Gravity = old;
}
