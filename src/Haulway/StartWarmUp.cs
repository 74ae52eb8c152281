using Haulway.Game.Content;
using Haulway.Game.Menus;

namespace Haulway;

/// <summary>
/// Makes what the first scenes need and the window does not (the content files read and checked, the
/// music synthesised) on a worker thread while the window opens, which takes about as long. Both are
/// made once per process behind their own lock, so a scene that asks before they are ready waits for them.
/// </summary>
internal static class StartWarmUp
{
    public static Task Begin() => Task.Run(static () =>
    {
        _ = SceneContent.Levels;
        _ = GameSounds.Music;
    });
}
