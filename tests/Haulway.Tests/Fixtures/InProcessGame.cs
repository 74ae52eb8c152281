namespace Haulway.Tests.Fixtures;

/// <summary>
/// The tests that run the game's own code inside the test process. They share what a process holds once:
/// the engine's running runtime (one at a time), the console's output and error writers they redirect,
/// the debug log's listeners and file, and the ad network and analytics client a run sets up. So they
/// run one at a time, as this one collection. The tests that start the built game as a process of its
/// own share none of that and run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessGame
{
    public const string Name = "the game inside the test process";
}
