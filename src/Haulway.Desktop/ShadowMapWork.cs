namespace Haulway.Desktop;

/// <summary>What a frame does to the sun's maps before the moving casters are drawn (see <see cref="GroundShadows.WorkFor"/>).</summary>
internal enum ShadowMapWork
{
    /// <summary>Last frame's map is used as it stands.</summary>
    None,

    /// <summary>The read map is cleared and the static casters drawn into it (no held map is kept).</summary>
    Whole,

    /// <summary>The static casters are drawn into the held map (made first if none is kept) and it is copied whole into the read map.</summary>
    Held,

    /// <summary>Where last frame's moving casters were is copied back from the held map.</summary>
    Dirty,
}
