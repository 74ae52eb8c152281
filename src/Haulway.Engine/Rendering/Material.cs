using System.Numerics;

namespace Haulway.Engine;

/// <summary>
/// How a surface looks: a colour (its alpha below 1 makes it see-through), an emitted colour that
/// lighting does not darken (lamps, lit windows, headlights), and an optional texture with a tiling
/// scale and a scrolling offset. Properties can also be reached by name: "_Color",
/// "_EmissionColor" and "_MainTex" (texture, offset and scale). One material may be shared by many
/// renderers; a change shows on all of them. Main thread only.
/// </summary>
public sealed class Material
{
    /// <summary>The name of the main texture's properties.</summary>
    public const string MainTexName = "_MainTex";

    Color color = Color.White;
    Color emission = Color.Black;
    Texture2D? mainTexture;
    Vector2 offset;
    Vector2 scale = Vector2.One;
    bool unlit;
    Dictionary<string, (Vector2 Offset, Vector2 Scale, Texture2D? Texture)>? otherTextures;
    Dictionary<string, Color>? otherColors;

    public Material(string name = "Material") => Name = name;

    public Material(Color color, string name = "Material")
    {
        Name = name;
        this.color = color;
    }

    /// <summary>A copy with the same properties.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        color = source.color;
        emission = source.emission;
        mainTexture = source.mainTexture;
        offset = source.offset;
        scale = source.scale;
        unlit = source.unlit;
        if (source.otherTextures != null)
        {
            otherTextures = new Dictionary<string, (Vector2, Vector2, Texture2D?)>(source.otherTextures);
        }

        if (source.otherColors != null)
        {
            otherColors = new Dictionary<string, Color>(source.otherColors);
        }
    }

    public string Name { get; set; }

    /// <summary>Rises with every change of a drawn property.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => color;
        set => Set(ref color, value);
    }

    /// <summary>Light the surface gives off itself, added after lighting and fog (black: none).</summary>
    public Color EmissionColor
    {
        get => emission;
        set => Set(ref emission, value);
    }

    public Texture2D? MainTexture
    {
        get => mainTexture;
        set
        {
            if (!ReferenceEquals(mainTexture, value))
            {
                mainTexture = value;
                Version++;
            }
        }
    }

    /// <summary>The main texture's offset in texture widths and heights.</summary>
    public Vector2 MainTextureOffset
    {
        get => offset;
        set => Set(ref offset, value);
    }

    /// <summary>How many times the main texture repeats across the surface.</summary>
    public Vector2 MainTextureScale
    {
        get => scale;
        set => Set(ref scale, value);
    }

    /// <summary>When true the surface shows its colour as is, without lighting (sky objects, markers).</summary>
    public bool Unlit
    {
        get => unlit;
        set
        {
            if (unlit != value)
            {
                unlit = value;
                Version++;
            }
        }
    }

    /// <summary>True when the colour's alpha makes it see-through (drawn after solid surfaces).</summary>
    public bool IsTransparent => color.A < 0.999f;

    /// <summary>True when the surface gives off light.</summary>
    public bool IsEmissive => emission.R > 0f || emission.G > 0f || emission.B > 0f;

    public void SetTextureOffset(string name, Vector2 value)
    {
        if (name == MainTexName)
        {
            MainTextureOffset = value;
            return;
        }

        var e = Other(name);
        otherTextures![name] = (value, e.Scale, e.Texture);
    }

    public Vector2 GetTextureOffset(string name) => name == MainTexName ? offset : Other(name).Offset;

    public void SetTextureScale(string name, Vector2 value)
    {
        if (name == MainTexName)
        {
            MainTextureScale = value;
            return;
        }

        var e = Other(name);
        otherTextures![name] = (e.Offset, value, e.Texture);
    }

    public Vector2 GetTextureScale(string name) => name == MainTexName ? scale : Other(name).Scale;

    public void SetTexture(string name, Texture2D? texture)
    {
        if (name == MainTexName)
        {
            MainTexture = texture;
            return;
        }

        var e = Other(name);
        otherTextures![name] = (e.Offset, e.Scale, texture);
    }

    public Texture2D? GetTexture(string name) => name == MainTexName ? mainTexture : Other(name).Texture;

    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case "_Color":
                Color = value;
                break;
            case "_EmissionColor":
                EmissionColor = value;
                break;
            default:
                (otherColors ??= new Dictionary<string, Color>(StringComparer.Ordinal))[name] = value;
                break;
        }
    }

    public Color GetColor(string name) => name switch
    {
        "_Color" => color,
        "_EmissionColor" => emission,
        _ => otherColors != null && otherColors.TryGetValue(name, out var c) ? c : Color.Black,
    };

    /// <summary>True for the properties the drawing uses ("_Color", "_EmissionColor", "_MainTex") and any set by name.</summary>
    public bool HasProperty(string name) =>
        name is "_Color" or "_EmissionColor" or MainTexName || (otherTextures?.ContainsKey(name) ?? false) || (otherColors?.ContainsKey(name) ?? false);

    (Vector2 Offset, Vector2 Scale, Texture2D? Texture) Other(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        otherTextures ??= new Dictionary<string, (Vector2, Vector2, Texture2D?)>(StringComparer.Ordinal);
        return otherTextures.TryGetValue(name, out var e) ? e : (Vector2.Zero, Vector2.One, null);
    }

    void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            Version++;
        }
    }

    public override string ToString() => $"Material '{Name}'";
}
