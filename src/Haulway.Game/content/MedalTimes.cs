using System.Globalization;
using Haulway.Engine;
using Haulway.Engine.UI;

namespace Haulway.Game.Content;

/// <summary>The medal a delivery's time earns.</summary>
public enum Medal
{
    None,
    Bronze,
    Silver,
    Gold,
}

/// <summary>
/// A level's medal times in seconds, from its content file: a delivery at or under <see cref="Gold"/> earns
/// gold, and so on; slower than <see cref="Bronze"/> earns none. Always <c>Gold &lt; Silver &lt; Bronze</c>.
/// </summary>
public sealed record MedalTimes(float Gold, float Silver, float Bronze)
{
    /// <summary>The medal <paramref name="seconds"/> earns.</summary>
    public Medal For(double seconds) => seconds <= Gold ? Medal.Gold : seconds <= Silver ? Medal.Silver : seconds <= Bronze ? Medal.Bronze : Medal.None;

    /// <summary>The time a medal asks for, or null for <see cref="Medal.None"/>.</summary>
    public float? TimeFor(Medal medal) => medal switch
    {
        Medal.Gold => Gold,
        Medal.Silver => Silver,
        Medal.Bronze => Bronze,
        _ => null,
    };

    /// <summary>The medal's name as the game shows it ("Gold"), empty for none.</summary>
    public static string Name(Medal medal) => medal == Medal.None ? string.Empty : medal.ToString();

    /// <summary>The colour a medal is shown in; no medal is shown dim.</summary>
    public static Color Colour(Medal medal) => medal switch
    {
        Medal.Gold => Color.FromHex("#FFC83DFF"),
        Medal.Silver => Color.FromHex("#C9D3DEFF"),
        Medal.Bronze => Color.FromHex("#D9955BFF"),
        _ => UiTheme.TextDim,
    };

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"gold {Gold} s, silver {Silver} s, bronze {Bronze} s");
}
