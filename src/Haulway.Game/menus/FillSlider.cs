using Haulway.Engine;
using Haulway.Engine.UI;

namespace Haulway.Game.Menus;

/// <summary>
/// Fills the slider on its object from 0 up to the value it had when shown, at <see cref="Speed"/>
/// slider units per second of scaled frame time, each time it is shown. The last step may pass the
/// target a little.
/// </summary>
public sealed class FillSlider : Component
{
    /// <summary>True once the fill is done.</summary>
    public bool isFill;

    Slider? slider;

    /// <summary>Slider units per second.</summary>
    public float Speed = 1f;

    /// <summary>The value to fill to (the slider's value when it was shown).</summary>
    public float endvalue;

    public override void OnEnable()
    {
        slider = GetComponent<Slider>();
        if (slider == null)
        {
            return;
        }

        endvalue = slider.Value;
        slider.Value = 0f;
        isFill = false;
    }

    public override void Start() => slider = GetComponent<Slider>();

    public override void Update()
    {
        if (isFill || slider == null)
        {
            return;
        }

        if (slider.Value < endvalue)
        {
            slider.Value += Speed * Time.DeltaTime;
        }

        if (slider.Value >= endvalue)
        {
            isFill = true;
        }
    }
}
