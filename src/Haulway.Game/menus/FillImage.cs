using Haulway.Engine;
using Haulway.Engine.UI;

namespace Haulway.Game.Menus;

/// <summary>
/// Fills the filled image on its object from 0 up to the fill it had when shown, at <see cref="Speed"/>
/// per second of scaled frame time, each time it is shown. It counts as done only when the fill
/// equals the target (a full bar); below a full target the fill simply stops growing once it passes it.
/// </summary>
public sealed class FillImage : Component
{
    bool isFill;
    Image? img;

    /// <summary>Fill per second.</summary>
    public float Speed = 1f;

    float endvalue;

    public override void OnEnable()
    {
        img = GetComponent<Image>();
        if (img == null)
        {
            return;
        }

        endvalue = img.FillAmount;
        img.FillAmount = 0f;
        isFill = false;
    }

    public override void Start() => img = GetComponent<Image>();

    public override void Update()
    {
        if (isFill || img == null)
        {
            return;
        }

        if (img.FillAmount < endvalue)
        {
            img.FillAmount += Speed * Time.DeltaTime;
        }

        if (img.FillAmount == endvalue)
        {
            isFill = true;
        }
    }
}
