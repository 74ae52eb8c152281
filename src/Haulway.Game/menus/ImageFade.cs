using Haulway.Engine;
using Haulway.Engine.UI;

namespace Haulway.Game.Menus;

/// <summary>The alpha steps the menu's faders share: move an image's alpha, and fade it to an end that hides its object.</summary>
static class ImageFade
{
    /// <summary>Sets the image's alpha, held within 0 and 1.</summary>
    public static void SetAlpha(Image image, float alpha) => image.Color = image.Color.WithAlpha(Math.Clamp(alpha, 0f, 1f));

    /// <summary>Moves the alpha by <paramref name="step"/> (down when <paramref name="falling"/>) and returns the value before it is held within 0 and 1.</summary>
    public static float Step(Image image, float step, bool falling)
    {
        var alpha = image.Color.A + (falling ? -step : step);
        SetAlpha(image, alpha);
        return alpha;
    }

    /// <summary>
    /// One step of a fade that hides <paramref name="owner"/> on reaching its end (0 when falling,
    /// 1 when rising), leaving the alpha at the other end, ready for the next showing.
    /// </summary>
    public static void StepAndHide(Image image, GameObject owner, float step, bool falling)
    {
        var alpha = Step(image, step, falling);
        if (falling ? alpha <= 0f : alpha >= 1f)
        {
            owner.SetActive(false);
            SetAlpha(image, falling ? 1f : 0f);
        }
    }
}
