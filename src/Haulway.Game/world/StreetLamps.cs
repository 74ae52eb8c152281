using Haulway.Engine;

namespace Haulway.Game.World;

/// <summary>
/// Switches a level's street lamps and lit windows: with <see cref="LampsOn"/> the lamps' point lights
/// shine and the lamp heads and windows glow; off, they are dark (a day scene). It sits on the level's
/// root. Main thread only.
/// </summary>
public sealed class StreetLamps : Component
{
    bool lampsOn;

    /// <summary>The light of a lamp head or a lit window at night.</summary>
    public static readonly Color GlowColour = new(1f, 0.82f, 0.5f);

    /// <summary>The point lights of the street lamps.</summary>
    public Light[] Lights { get; set; } = Array.Empty<Light>();

    /// <summary>The material of the lamp heads and windows.</summary>
    public Material? GlowMaterial { get; set; }

    public bool LampsOn
    {
        get => lampsOn;
        set
        {
            lampsOn = value;
            Apply();
        }
    }

    public override void Awake() => Apply();

    void Apply()
    {
        for (var i = 0; i < Lights.Length; i++)
        {
            if (Lights[i] != null)
            {
                Lights[i].Enabled = lampsOn;
            }
        }

        if (GlowMaterial != null)
        {
            GlowMaterial.EmissionColor = lampsOn ? GlowColour : Color.Black;
        }
    }
}
