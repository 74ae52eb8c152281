namespace Haulway.Engine;

public enum LightType
{
    /// <summary>Light from far away along the object's forward (the sun, the moon).</summary>
    Directional,

    /// <summary>Light from the object's position in every direction, fading out at <see cref="Light.Range"/> (street lamps).</summary>
    Point,

    /// <summary>A cone of light along the object's forward, <see cref="Light.SpotAngle"/> wide (headlights).</summary>
    Spot,
}

/// <summary>
/// A light in the scene. The renderer uses the brightest directional light as the sun (unless the
/// scene's <see cref="RenderSettings.Sun"/> names one) and the point and spot lights nearest the
/// camera, as many as the quality level allows (<see cref="QualityLevel.PixelLightCount"/>).
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier of <see cref="Color"/>.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Distance in world units at which a point or spot light has faded out.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full opening angle of a spot light's cone, in degrees.</summary>
    public float SpotAngle { get; set; } = 60f;

    public override void OnEnable() => RenderWorld.Lights.Add(this);

    public override void OnDisable() => RenderWorld.Lights.Remove(this);
}
