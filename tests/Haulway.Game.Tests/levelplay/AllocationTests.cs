using System.Numerics;
using Haulway.TestSupport;

namespace Haulway.Game.Tests.LevelPlay;

/// <summary>Steady play in a level allocates nothing per frame: labels change only with their values.</summary>
public sealed class AllocationTests
{
    [Theory]
    [InlineData(0f)] // standing
    [InlineData(0.3f)] // creeping: the odometer's hundredths do not change in ten seconds
    public void A_frame_of_play_with_the_HUD_allocates_nothing(float metresPerSecond)
    {
        using var f = new LevelPlayFixture(new LevelPlayOptions { Coins = 4 });
        f.Load();
        f.Vehicle.Transform.Position = LevelPlayFixture.OpenGround;
        f.Host.Step(120); // warm up
        f.Monitor.totalDistance = 0f;
        f.Host.Step();
        var t = f.Vehicle.Transform;
        // Three stretches at most: under 10 m of creeping in all, so the odometer's hundredths still hold.
        Assert.Equal(0, SteadyAllocation.Of(() =>
        {
            for (var i = 0; i < 600; i++)
            {
                t.Position += new Vector3(0f, 0f, metresPerSecond / 60f);
                f.Host.Step();
            }
        }));
    }
}
