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

        var alpha = myImage.Color.A;
        var step = alphaReduce * Time.DeltaTime;
        switch (type)
        {
            case Type.FadeOut:
                alpha -= step;
                SetAlpha(alpha);
                if (alpha <= 0f)
                {
                    GameObject.SetActive(false);
                    SetAlpha(1f);
                }

                break;
            case Type.FadeIn:
                alpha += step;
                SetAlpha(alpha);
                if (alpha >= 1f)
                {
                    GameObject.SetActive(false);
                    SetAlpha(0f);
                }

                break;
            default:
                if (isDecreasing)
                {
                    Debug.LogError("Pong");
                    alpha -= step;
                    SetAlpha(alpha);
                    if (alpha <= 0f)
                    {
                        isDecreasing = false;
                    }
                }
                else
                {
                    Debug.LogError("Ping");
                    alpha += step;
                    SetAlpha(alpha);
                    if (alpha >= 1f)
                    {
                        isDecreasing = true;
                    }
                }

                break;
        }
    }

    void SetAlpha(float alpha)
    {
        if (myImage != null)
        {
            myImage.Color = myImage.Color.WithAlpha(Math.Clamp(alpha, 0f, 1f));
        }
    }
}
