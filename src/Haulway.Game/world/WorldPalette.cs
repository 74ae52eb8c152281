/*
 * Supplies fixed colours as static read-only fields, set once when the type is initialised, plus
 * two helpers that keep no state. Of turns a content colour's three bytes into an engine colour,
 * the same way most fields here are made. Shade derives a darker or lighter variant by scaling
 * red, green and blue and clamping each to 0..1, so a field is never altered by shading it.
 */
using Haulway.Engine;
using Haulway.Game.Content;

namespace Haulway.Game.World;

/// <summary>The colours of the world's generated geometry, where the content does not give one.</summary>
internal static class WorldPalette
{
    public static readonly Color Asphalt = Color.FromBytes(0x4d, 0x50, 0x55);
    public static readonly Color Concrete = Color.FromBytes(0xb4, 0xb0, 0xa8);
    public static readonly Color Stone = Color.FromBytes(0x9a, 0x93, 0x88);
    public static readonly Color DarkConcrete = Color.FromBytes(0x8a, 0x86, 0x80);
    public static readonly Color Marking = Color.FromBytes(0xf2, 0xf2, 0xee);
    public static readonly Color BayMarking = Color.FromBytes(0xf4, 0xc4, 0x20);
    public static readonly Color Water = Color.FromBytes(0x2f, 0x6f, 0xa8);
    public static readonly Color Shore = Color.FromBytes(0xc9, 0xb9, 0x86);
    public static readonly Color Bark = Color.FromBytes(0x6b, 0x4a, 0x2f);
    /// <summary>
    /// PropAssets bakes its own greens into the pine mesh it builds, so a change here does not
    /// recolour those trees.
    /// </summary>
    public static readonly Color Pine = Color.FromBytes(0x2f, 0x6b, 0x3a);
    /// <summary>
    /// A separate value, not Shade of Pine: red rises by about 1.3 and green by about 1.2, so
    /// retune the two together.
    /// </summary>
    public static readonly Color PineLight = Color.FromBytes(0x3d, 0x80, 0x46);
    public static readonly Color Leaves = Color.FromBytes(0x4f, 0x8f, 0x3a);
    public static readonly Color LeavesLight = Color.FromBytes(0x6a, 0xa8, 0x4a);
    public static readonly Color Roof = Color.FromBytes(0x7a, 0x3b, 0x32);
    public static readonly Color Window = Color.FromBytes(0x34, 0x46, 0x5a);
    public static readonly Color Door = Color.FromBytes(0x4a, 0x36, 0x28);
    public static readonly Color Pole = Color.FromBytes(0x5c, 0x62, 0x68);
    public static readonly Color LampGlass = Color.FromBytes(0xff, 0xf1, 0xc8);
    public static readonly Color SignPost = Color.FromBytes(0x9a, 0xa0, 0xa6);
    public static readonly Color SignBoard = Color.FromBytes(0x1f, 0x3f, 0x8a);
    /// <summary>
    /// The stripes of the PropAssets.Hazard material use their own literals and do not follow this
    /// value.
    /// </summary>
    public static readonly Color HazardYellow = Color.FromBytes(0xf2, 0xb8, 0x1c);
    public static readonly Color HazardBlack = Color.FromBytes(0x26, 0x26, 0x28);
    public static readonly Color DepotRed = Color.FromBytes(0xc2, 0x3a, 0x30);
    public static readonly Color DepotSteel = Color.FromBytes(0x6f, 0x78, 0x80);
    public static readonly Color DepotRoof = Color.FromBytes(0xd8, 0xdc, 0xdf);
    public static readonly Color FencePost = Color.FromBytes(0x6e, 0x55, 0x3c);
    public static readonly Color FenceRail = Color.FromBytes(0x9b, 0x7c, 0x58);
    public static readonly Color Gold = Color.FromBytes(0xf6, 0xc2, 0x2a);
    public static readonly Color GoldLight = Color.FromBytes(0xff, 0xe0, 0x6a);
    /// <summary>
    /// Built from floats because it needs a fourth component, an alpha of 0.35, which Shade keeps:
    /// a factor of 1.2 gives 0.42, 1 (clamped), 0.54 and still 0.35.
    /// </summary>
    public static readonly Color GoalGlow = new(0.35f, 1f, 0.45f, 0.35f);

    /// <summary>Warm light of street lamps and lit windows.</summary>
    public static readonly Color LampLight = new(1f, 0.86f, 0.6f);

    /// <summary>A content colour as an engine colour.</summary>
    public static Color Of(Rgb c) => Color.FromBytes(c.R, c.G, c.B);

    /// <summary>The colour a little darker (<paramref name="k"/> below 1) or lighter (above 1), alpha kept.</summary>
    public static Color Shade(Color c, float k) =>
        new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);
}
