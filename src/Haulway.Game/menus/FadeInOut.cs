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
        if (myImage != null)
        {
            ImageFade.SetAlpha(myImage, type == Type.FadeIn ? 1f : 0f);
        }
    }

    public override void Start() => myImage = GetComponent<Image>();

    public override void Update()
    {
        if (myImage == null)
        {
            return;
        }

        var step = speed * Time.DeltaTime;
        switch (type)
        {
            case Type.FadeIn:
                ImageFade.StepAndHide(myImage, GameObject, step, falling: true);
                break;
            case Type.FadeOut:
                ImageFade.StepAndHide(myImage, GameObject, step, falling: false);
                break;
            default:
                // A flash: up to opaque, then back down, and the object hides.
                var alpha = ImageFade.Step(myImage, step, falling: isDecreasing);
                if (!isDecreasing && alpha >= 1f)
                {
                    isDecreasing = true;
                }
                else if (isDecreasing && alpha <= 0f)
                {
                    isDecreasing = false;
                    GameObject.SetActive(false);
                }

                break;
        }
    }

    public override void OnDisable() => isActive = false;
}
