/*
 * Start looks up the toggle once and subscribes Recolour to its value changes, so no per-frame
 * work is needed.
 */
using Haulway.Engine;
using Haulway.Engine.UI;

namespace Haulway.Game.Menus;

/// <summary>Recolours a toggle's caption (child 1) and icon (child 2): black while it is on, white while it is off.</summary>
public sealed class ColorChangeButton : Component
{
    Toggle? isToggle;

    public override void Start()
    {
        isToggle = GetComponent<Toggle>();
        if (isToggle == null)
        {
            Debug.LogWarning($"'{Name}' has no toggle to recolour");
            return;
        }

        isToggle.OnValueChanged.AddListener(_ => Recolour());
        // Colours the starting state, which the listener has had no change to report.
        Recolour();
    }

    void Recolour()
    {
        // Never null here, since Start returns before either route to this method when no toggle
        // exists.
        var toggle = isToggle!;
        var colour = toggle.IsOn ? Color.Black : Color.White;
        var t = toggle.Transform;
        // Indices count from 0, so child 1 needs two children; a missing child or label is
        // skipped.
        if (t.ChildCount > 1 && t.GetChild(1).GameObject.GetComponent<Label>() is { } label)
        {
            label.Color = colour;
        }

        if (t.ChildCount > 2 && t.GetChild(2).GameObject.GetComponent<Image>() is { } image)
        {
            image.Color = colour;
        }
    }
}
