using Haulway.Engine;
using Haulway.Game.LevelPlay;
using Haulway.Game.Menus;

namespace Haulway.Game.Core;

/// <summary>
/// Puts every class-wide value of the game back to its start-of-process value. A real run never calls
/// it (those values live for the process); tests do, so that one test's play does not leak into the next.
/// Each subsystem adds its reset here.
/// </summary>
public static class ClassWideState
{
    public static void ResetAll()
    {
        Ads.AdmobAdsManager.ResetForTests();
    }
}
