namespace Haulway.Engine;

public enum FogMode
{
    /// <summary>Fog grows evenly from <see cref="RenderSettings.FogStartDistance"/> to full at <see cref="RenderSettings.FogEndDistance"/>.</summary>
    Linear,

    /// <summary>Fog grows as 1 - e^(-density x distance).</summary>
    Exponential,
}

/// <summary>
/// The look of a scene's world: ambient light (a sky and a ground colour that shade surfaces facing up
/// and down), fog, and the sky painted behind everything. Each scene carries its own; scene builders set
/// it through <see cref="Active"/> or <see cref="Scene.GetService{T}"/>. Main thread only.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>The settings of the scene in play.</summary>
    public static RenderSettings Active => SceneManager.GetActiveScene().GetService<RenderSettings>();

    public Color AmbientSkyColor { get; set; } = new(0.55f, 0.6f, 0.7f);

    public Color AmbientGroundColor { get; set; } = new(0.35f, 0.32f, 0.3f);

    /// <summary>Multiplier of both ambient colours.</summary>
    public float AmbientIntensity { get; set; } = 1f;

    public bool Fog { get; set; } = true;

    public FogMode FogMode { get; set; } = FogMode.Linear;

    public Color FogColor { get; set; } = new(0.74f, 0.83f, 0.92f);

    public float FogStartDistance { get; set; } = 80f;

    public float FogEndDistance { get; set; } = 450f;

    public float FogDensity { get; set; } = 0.01f;

    /// <summary>The sky straight up.</summary>
    public Color SkyColor { get; set; } = new(0.33f, 0.55f, 0.86f);

    /// <summary>The sky at the horizon (fog should match it so far objects melt into the sky).</summary>
    public Color HorizonColor { get; set; } = new(0.74f, 0.83f, 0.92f);

    /// <summary>What shows below the horizon where nothing is drawn (far ground lost in haze, so close to the fog colour).</summary>
    public Color GroundColor { get; set; } = new(0.64f, 0.72f, 0.76f);

    /// <summary>The light used as the sun; null takes the brightest enabled directional light.</summary>
    public Light? Sun { get; set; }

    /// <summary>A bright day: blue sky, light haze.</summary>
    public void ApplyDay()
    {
        AmbientSkyColor = new Color(0.55f, 0.6f, 0.7f);
        AmbientGroundColor = new Color(0.35f, 0.32f, 0.3f);
        AmbientIntensity = 1f;
        Fog = true;
        FogMode = FogMode.Linear;
        FogColor = new Color(0.74f, 0.83f, 0.92f);
        FogStartDistance = 80f;
        FogEndDistance = 450f;
        SkyColor = new Color(0.33f, 0.55f, 0.86f);
        HorizonColor = new Color(0.74f, 0.83f, 0.92f);
        GroundColor = new Color(0.64f, 0.72f, 0.76f);
    }

    /// <summary>A night: dark blue sky, low ambient light, close dark fog; street lights and headlights carry the scene.</summary>
    public void ApplyNight()
    {
        AmbientSkyColor = new Color(0.12f, 0.15f, 0.26f);
        AmbientGroundColor = new Color(0.05f, 0.05f, 0.07f);
        AmbientIntensity = 1f;
        Fog = true;
        FogMode = FogMode.Linear;
        FogColor = new Color(0.04f, 0.06f, 0.11f);
        FogStartDistance = 40f;
        FogEndDistance = 260f;
        SkyColor = new Color(0.01f, 0.02f, 0.06f);
        HorizonColor = new Color(0.04f, 0.06f, 0.11f);
        GroundColor = new Color(0.03f, 0.03f, 0.04f);
    }
}
