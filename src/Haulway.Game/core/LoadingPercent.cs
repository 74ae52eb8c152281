namespace Haulway.Game.Core;

/// <summary>
/// The label of a loading bar, shared by the loading scene and the menu's own loading panel. The 101
/// texts are made once, so a bar that moves every frame allocates nothing.
/// </summary>
public static class LoadingPercent
{
    static readonly string[] Texts = MakeTexts();

    /// <summary>The label for a bar fill of 0 to 1: "00%" to "100%".</summary>
    public static string Text(float fill)
    {
        var percent = (int)MathF.Round(Math.Clamp(fill, 0f, 1f) * 100f, MidpointRounding.AwayFromZero);
        return Texts[percent];
    }

    static string[] MakeTexts()
    {
        var texts = new string[101];
        for (var i = 0; i <= 100; i++)
        {
            texts[i] = i.ToString("00") + "%";
        }

        return texts;
    }
}
