using Haulway.Engine;

namespace Haulway.Game.World;

/// <summary>
/// A vehicle's or trailer's lamps: with <see cref="On"/> the head lamps and tail lamps glow and the
/// headlights light the road ahead (the night scene); off, they are plain coloured parts. Sits on the
/// root of the vehicle and trailer templates. Main thread only.
/// </summary>
public sealed class VehicleLamps : Component
{
    bool on;

    public static readonly Color HeadGlow = new(1f, 0.95f, 0.8f);
    public static readonly Color TailGlow = new(0.9f, 0.08f, 0.06f);

    /// <summary>The head lamp parts' material, or null.</summary>
    public Material? HeadMaterial { get; set; }

    /// <summary>The tail lamp parts' material, or null.</summary>
    public Material? TailMaterial { get; set; }

    /// <summary>The spot lights of the head lamps.</summary>
    public Light[] Headlights { get; set; } = Array.Empty<Light>();

    public bool On
    {
        get => on;
        set
        {
            on = value;
            Apply();
        }
    }

    public override void Awake() => Apply();

    void Apply()
    {
        if (HeadMaterial != null)
        {
            HeadMaterial.EmissionColor = on ? HeadGlow : Color.Black;
        }

        if (TailMaterial != null)
        {
            TailMaterial.EmissionColor = on ? TailGlow : Color.Black;
        }

        for (var i = 0; i < Headlights.Length; i++)
        {
            if (Headlights[i] != null)
            {
                Headlights[i].Enabled = on;
            }
        }
    }
}
