using Haulway.Engine;
using Haulway.Engine.UI;

namespace Haulway.Game.Menus;

/// <summary>
/// Fades the image on its object from whatever alpha it has: <see cref="Type.FadeOut"/> lowers it and
/// hides the object at 0 (ready at alpha 1 for the next showing), <see cref="Type.FadeIn"/> raises it
/// and hides the object at 1, and <see cref="Type.FadeInOut"/> pulses without end, writing "Ping"
/// (rising) or "Pong" (falling) to the error log every frame. Nothing is reset when the object is
/// shown again. Rates are alpha per second of scaled frame time.
/// </summary>
public sealed class AlphaReducing : Component
{
    public enum Type
    {
        FadeOut = 0,
        FadeIn = 1,
        FadeInOut = 2,
    }

    public Type type;

    /// <summary>Alpha per second.</summary>
    public float alphaReduce = 1f;

    Image? myImage;
    bool isDecreasing;

    public override void Start() => myImage = GetComponent<Image>();

    public override void Update()
    {
        if (myImage == null)
        {
            return;
        }

        var step = alphaReduce * Time.DeltaTime;
        switch (type)
        {
            case Type.FadeOut:
                ImageFade.StepAndHide(myImage, GameObject, step, falling: true);
                break;
            case Type.FadeIn:
                ImageFade.StepAndHide(myImage, GameObject, step, falling: false);
                break;
            default:
                Debug.LogError(isDecreasing ? "Pong" : "Ping");
                var alpha = ImageFade.Step(myImage, step, falling: isDecreasing);
                if (isDecreasing ? alpha <= 0f : alpha >= 1f)
                {
                    isDecreasing = !isDecreasing;
                }

                break;
        }
    }
}
