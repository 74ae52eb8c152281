using Haulway.Engine;
using Haulway.Game.Scenes;

namespace Haulway.Game.Tests.Fixtures;

/// <summary>A headless host with the game's build list, an in-memory settings store, and fresh class-wide values.</summary>
public sealed class GameHost : IDisposable
{
    public GameHost(DeviceFacts? device = null)
    {
        Host = new HeadlessHost(device);
        GameBuildList.Register(Host.Runtime.Scenes.BuildList);
    }

    public HeadlessHost Host { get; }

    public SettingsStore Settings => Host.Runtime.Settings;

    public void Dispose()
    {
        Host.Dispose();
    }
}
