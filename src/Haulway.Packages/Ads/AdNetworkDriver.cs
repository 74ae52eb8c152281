using Haulway.Engine;

namespace Haulway.Packages.Ads;

/// <summary>
/// Joins the ad network to the frame loop: each frame, before input, network time moves on by the
/// frame's real duration and every answer due by then is delivered, so the handlers' jobs run in that
/// frame. Add it with <see cref="Runtime.AddSystem"/>.
/// </summary>
public sealed class AdNetworkDriver(SimulatedAdNetwork network) : IEngineSystem
{
    public SimulatedAdNetwork Network { get; } = network ?? throw new ArgumentNullException(nameof(network));

    public void PollInput() => Network.AdvanceTime(Time.UnscaledDeltaTime);
}
