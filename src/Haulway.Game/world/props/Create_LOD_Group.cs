using Haulway.Engine;

namespace Haulway.Game.World;

/// <summary>
/// Before the first frame, gives its object a level-of-detail group of two levels that both draw the
/// object's own renderer: level i lasts down to 1 / (30 + 3i) of the screen height, so below 1/33 the
/// object is not drawn at all. Levels switch at once.
/// </summary>
public sealed class Create_LOD_Group : Component
{
    /// <summary>How many levels the group gets.</summary>
    public const int LevelCount = 2;

    /// <summary>The group created, once the first frame has begun.</summary>
    public LodGroup? group;

    /// <summary>The screen-relative height at which level <paramref name="level"/> gives way.</summary>
    public static float TransitionHeight(int level) => 1f / (30f + (3f * level));

    public override void Start()
    {
        group = GameObject.AddComponent<LodGroup>();
        var own = GetComponent<Renderer>();
        var renderers = own == null ? Array.Empty<Renderer>() : new[] { own };
        if (own == null)
        {
            Debug.LogWarning($"'{Name}' has no renderer for its level-of-detail group");
        }

        var levels = new LOD[LevelCount];
        for (var i = 0; i < levels.Length; i++)
        {
            levels[i] = new LOD(TransitionHeight(i), renderers);
        }

        group.FadeMode = LodFadeMode.None;
        group.SetLods(levels);
        group.RecalculateBounds();
    }
}
