using System.Numerics;

namespace Haulway.Engine;

/// <summary>One level of a <see cref="LodGroup"/>: the renderers it shows, down to a screen-relative height.</summary>
public readonly struct LOD
{
    public LOD(float screenRelativeTransitionHeight, Renderer[] renderers)
    {
        ScreenRelativeTransitionHeight = screenRelativeTransitionHeight;
        Renderers = renderers ?? Array.Empty<Renderer>();
    }

    /// <summary>The level shows while the group's height on screen, as a share of the screen height, is at least this.</summary>
    public float ScreenRelativeTransitionHeight { get; }

    public Renderer[] Renderers { get; }
}

/// <summary>How one level gives way to the next.</summary>
public enum LodFadeMode
{
    /// <summary>Levels switch at once.</summary>
    None,
}

/// <summary>
/// Levels of detail for an object: each level names the renderers to draw while the object's height
/// on screen (its <see cref="Size"/> seen from the camera, as a share of the screen height, times the
/// quality level's <see cref="QualityLevel.LodBias"/>) is at or above the level's transition height.
/// The first level that fits is drawn; below the last one the object is not drawn at all.
/// </summary>
public sealed class LodGroup : Component
{
    LOD[] lods = Array.Empty<LOD>();

    /// <summary>The centre of the group in the object's own units.</summary>
    public Vector3 LocalReferencePoint { get; set; }

    /// <summary>The size of the group in the object's own units (its largest side).</summary>
    public float Size { get; set; } = 1f;

    public LodFadeMode FadeMode { get; set; } = LodFadeMode.None;

    public int LodCount => lods.Length;

    /// <summary>The level drawn in the last frame, or -1 when the object was too small to draw (the renderer keeps it).</summary>
    public int CurrentLevel { get; set; }

    public LOD[] GetLods() => (LOD[])lods.Clone();

    /// <summary>
    /// Sets the levels, largest first: each transition height must lie in 0..1 and below the
    /// previous level's. The renderers named become this group's to show and hide.
    /// </summary>
    public void SetLods(LOD[] levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        for (var i = 0; i < levels.Length; i++)
        {
            var h = levels[i].ScreenRelativeTransitionHeight;
            if (!(h >= 0f && h <= 1f))
            {
                throw new ArgumentOutOfRangeException(nameof(levels), h, $"level {i}: a transition height is a share of the screen, 0 to 1");
            }

            if (i > 0 && h >= levels[i - 1].ScreenRelativeTransitionHeight)
            {
                throw new ArgumentException($"level {i}: transition heights must fall from level to level ({h} follows {levels[i - 1].ScreenRelativeTransitionHeight})", nameof(levels));
            }
        }

        foreach (var old in lods)
        {
            foreach (var r in old.Renderers)
            {
                if (r != null && r.LodGroup == this)
                {
                    r.LodGroup = null;
                }
            }
        }

        lods = (LOD[])levels.Clone();
        foreach (var level in lods)
        {
            foreach (var r in level.Renderers)
            {
                if (r != null)
                {
                    r.LodGroup = this;
                }
            }
        }
    }

    /// <summary>Sets <see cref="LocalReferencePoint"/> and <see cref="Size"/> to take in every renderer of every level.</summary>
    public void RecalculateBounds()
    {
        var any = false;
        var box = default(Bounds);
        var toLocal = Transform.WorldToLocal;
        foreach (var level in lods)
        {
            foreach (var r in level.Renderers)
            {
                if (r == null || r.IsDestroyed)
                {
                    continue;
                }

                var b = r.Bounds.Transform(toLocal);
                if (!any)
                {
                    box = b;
                    any = true;
                }
                else
                {
                    box.Encapsulate(b);
                }
            }
        }

        if (any)
        {
            LocalReferencePoint = box.Center;
            var s = box.Size;
            Size = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    /// <summary>The level to draw at a screen-relative height, or -1 when the object is too small to draw.</summary>
    public int SelectLevel(float screenRelativeHeight)
    {
        for (var i = 0; i < lods.Length; i++)
        {
            if (screenRelativeHeight >= lods[i].ScreenRelativeTransitionHeight)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>How tall the group looks through <paramref name="camera"/>, as a share of the screen height, with the quality level's bias.</summary>
    public float GetScreenRelativeHeight(Camera camera)
    {
        var scale = Transform.LossyScale;
        var worldSize = Size * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        float h;
        if (camera.Orthographic)
        {
            h = camera.OrthographicSize > 0f ? worldSize / (2f * camera.OrthographicSize) : 1f;
        }
        else
        {
            var center = Transform.TransformPoint(LocalReferencePoint);
            var distance = Vector3.Distance(camera.Transform.Position, center);
            var halfTan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
            h = distance <= 1e-6f ? float.PositiveInfinity : worldSize / (2f * distance * halfTan);
        }

        return h * QualitySettings.Current.LodBias;
    }

    /// <summary>True when <paramref name="renderer"/> belongs to level <paramref name="level"/>.</summary>
    public bool LevelContains(int level, Renderer renderer)
    {
        if ((uint)level >= (uint)lods.Length)
        {
            return false;
        }

        var list = lods[level].Renderers;
        for (var i = 0; i < list.Length; i++)
        {
            if (ReferenceEquals(list[i], renderer))
            {
                return true;
            }
        }

        return false;
    }

    public override void OnEnable() => RenderWorld.LodGroups.Add(this);

    public override void OnDisable() => RenderWorld.LodGroups.Remove(this);

    public override void OnDestroy() => SetLods(Array.Empty<LOD>());
}
