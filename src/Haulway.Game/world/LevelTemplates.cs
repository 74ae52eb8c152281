using Haulway.Engine;
using Haulway.Game.Content;

namespace Haulway.Game.World;

/// <summary>
/// The level templates of the gameplay scenes: one per level of the content, in level order (index =
/// "SelectedLevel"). Creating a template's level builds a fresh object tree whose root carries the
/// <see cref="LevelHandler"/> with the start and trailer points and the <see cref="LevelRoute"/>.
/// Its geometry is worked out on the first creation and shared by later ones.
/// </summary>
public static class LevelTemplates
{
    /// <summary>The template of <paramref name="level"/>, built with <paramref name="options"/> (a daytime level when null).</summary>
    public static ObjectTemplate Create(LevelData level, LevelBuildOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        var o = options ?? LevelBuildOptions.Day;
        var geometry = new Lazy<LevelGeometry>(() => LevelGeometry.Build(level), LazyThreadSafetyMode.ExecutionAndPublication);
        return new ObjectTemplate($"Level {level.Number:00}", () => LevelBuilder.Build(level, o, geometry.Value));
    }

    /// <summary>The templates of every level of <paramref name="levels"/>, in order; an empty slot for a level that could not be loaded.</summary>
    public static ObjectTemplate?[] CreateAll(ContentSlots<LevelData> levels, LevelBuildOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var templates = new ObjectTemplate?[levels.Count];
        for (var i = 0; i < templates.Length; i++)
        {
            templates[i] = levels[i] is { } level ? Create(level, options) : null;
        }

        return templates;
    }
}
