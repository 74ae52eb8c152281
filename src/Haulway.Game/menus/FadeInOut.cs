using Haulway.Engine;
using Haulway.Engine.UI;

namespace Haulway.Game.Menus;

/// <summary>
/// Fades the image on its object and then hides the object: a <see cref="Type.FadeIn"/> overlay
/// starts opaque and turns transparent (a curtain lifting), a <see cref="Type.FadeOut"/> overlay turns
/// opaque, and a <see cref="Type.FadeInOut"/> one flashes up and back down once. Each time the
/// object is shown again the fade starts over. Rates are alpha per second of scaled frame time.
/// </summary>
public sealed class FadeInOut : Component
{
    public enum Type
    {
        FadeIn = 0,
        FadeOut = 1,
        FadeInOut = 2,
    }

    public Type type;

    /// <summary>Alpha per second.</summary>
    public float speed = 1f;

    Image? myImage;
    bool isActive;
    bool isDecreasing;

    /// <summary>True while the fader is enabled.</summary>
    public bool IsActive => isActive;

    public override void OnEnable()
    {
        isActive = true;
        myImage ??= GetComponent<Image>();
        SetAlpha(type == Type.FadeIn ? 1f : 0f);
    }

    public override void Start() => myImage = GetComponent<Image>();

    public override void Update()
    {
        if (myImage == null)
        {
            return;
        }

        var alpha = myImage.Color.A;
        var step = speed * Time.DeltaTime;
        switch (type)
        {
            case Type.FadeIn:
                alpha -= step;
                SetAlpha(alpha);
                if (alpha <= 0f)
                {
                    GameObject.SetActive(false);
                    SetAlpha(1f);
                }

                break;
            case Type.FadeOut:
                alpha += step;
                SetAlpha(alpha);
                if (alpha >= 1f)
                {
                    GameObject.SetActive(false);
                    SetAlpha(0f);
                }

                break;
            default:
                if (!isDecreasing)
                {
                    alpha += step;
                    SetAlpha(alpha);
                    if (alpha >= 1f)
                    {
                        isDecreasing = true;
                    }
                }
                else
                {
                    alpha -= step;
                    SetAlpha(alpha);
                    if (alpha <= 0f)
                    {
                        isDecreasing = false;
                        GameObject.SetActive(false);
                    }
                }

                break;
        }
    }

    public override void OnDisable() => isActive = false;

    void SetAlpha(float alpha)
    {
        if (myImage != null)
        {
            myImage.Color = myImage.Color.WithAlpha(Math.Clamp(alpha, 0f, 1f));
        }
    }
}
