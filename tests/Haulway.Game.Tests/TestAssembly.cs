// The tests run one at a time: each runs the game on an engine runtime, of which a process holds one
// (Runtime.Current), and the game's class-wide values last one runtime (each test starts afresh, but two
// at once would share them). The ad network (AdsSdk), the analytics client, the content folder the
// damaged-content tests load from, and the debug log's listeners, through which the tests read what
// was logged, are process-wide as well.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Haulway.Game.Tests;

using System.Runtime.CompilerServices;
using Haulway.Authoring;

static class TestAssemblySetup
{
    // The development tools are installed as the executable installs them, before any test runs:
    // the tests drive vehicles with the autopilot and load the development scenes.
#pragma warning disable CA2255 // a test assembly, not a library: its start is the place to install them
    [ModuleInitializer]
    internal static void InstallDevelopmentTools() => AuthoringTools.Install();
#pragma warning restore CA2255
}
