using System.Numerics;

namespace Haulway.Engine;

/// <summary>
/// Base of the components that draw something in the 3D world. A renderer draws while it is enabled
/// and its object is active; a level-of-detail group may hide it when it is small on screen.
/// </summary>
public abstract class Renderer : Component
{
    Material? sharedMaterial;
    Material? ownMaterial;
    bool registered;

    /// <summary>The material drawn with; may be shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            if (!ReferenceEquals(sharedMaterial, value))
            {
                sharedMaterial = value;
                ownMaterial = null;
                OnGeometryChanged();
            }
        }
    }

    /// <summary>
    /// This renderer's own material: on first read, a copy of <see cref="SharedMaterial"/> (or a new
    /// white one) replaces the shared one, so changing it affects this renderer alone.
    /// </summary>
    public Material Material
    {
        get
        {
            if (ownMaterial == null)
            {
                ownMaterial = sharedMaterial == null ? new Material(Name) : new Material(sharedMaterial);
                sharedMaterial = ownMaterial;
                OnGeometryChanged();
            }

            return ownMaterial;
        }
        set => SharedMaterial = value;
    }

    /// <summary>The box around what is drawn, in the object's own units.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>The box around what is drawn, in world units.</summary>
    public Bounds Bounds => LocalBounds.Transform(Transform.LocalToWorld);

    /// <summary>True when the renderer was drawn by a camera in the last frame drawn (the renderer keeps it).</summary>
    public bool IsVisible { get; set; }

    /// <summary>The level-of-detail group that decides when this renderer shows, if any.</summary>
    public LodGroup? LodGroup { get; internal set; }

    public sealed override void OnEnable()
    {
        registered = true;
        RenderWorld.Renderers.Add(this);
        OnRegistered(true);
    }

    public sealed override void OnDisable()
    {
        if (registered)
        {
            registered = false;
            RenderWorld.Renderers.Remove(this);
            IsVisible = false;
            OnRegistered(false);
        }
    }

    private protected virtual void OnRegistered(bool added)
    {
    }

    private protected virtual void OnGeometryChanged()
    {
    }
}

/// <summary>
/// Draws a <see cref="Mesh"/> with a <see cref="Renderer.SharedMaterial"/> at its object's pose. A renderer
/// marked <see cref="Static"/> is merged with the other static geometry into a few large meshes the
/// first time it is drawn, which is much cheaper to draw than one mesh per object; a static object must
/// not move afterwards (hiding, showing or destroying it is fine).
/// </summary>
public sealed class MeshRenderer : Renderer
{
    Mesh? mesh;
    bool isStatic;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            if (!ReferenceEquals(mesh, value))
            {
                mesh = value;
                OnGeometryChanged();
            }
        }
    }

    /// <summary>Marks geometry that never moves, to be merged with the rest of the static geometry.</summary>
    public bool Static
    {
        get => isStatic;
        set
        {
            if (isStatic != value)
            {
                isStatic = value;
                if (IsActiveAndEnabled)
                {
                    RenderWorld.NoteStaticChange();
                }
            }
        }
    }

    /// <summary>
    /// When true the object throws a shadow: into the sun's shadow map by day where the quality level
    /// draws one, else a soft shadow on the ground under it.
    /// </summary>
    public bool CastShadows { get; set; }

    /// <summary>
    /// Where one mesh holds many objects standing on the ground (merged scenery), the soft shadow of
    /// each; null gives one soft shadow under the renderer's own box.
    /// </summary>
    public IReadOnlyList<ShadowFootprint>? ShadowFootprints { get; set; }

    public override Bounds LocalBounds => mesh?.Bounds ?? default;

    private protected override void OnRegistered(bool added)
    {
        if (isStatic)
        {
            RenderWorld.NoteStaticChange();
        }
    }

    private protected override void OnGeometryChanged()
    {
        if (isStatic && IsActiveAndEnabled)
        {
            RenderWorld.NoteStaticChange();
        }
    }
}

/// <summary>
/// Draws a <see cref="Sprite"/> as a flat picture in the object's XY plane, facing its -Z (the way it
/// looks), <see cref="PixelsPerUnit"/> texture pixels to a world unit, optionally mirrored.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the sprite's pixels.</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>The sprite's size in the object's units.</summary>
    public Vector2 Size => Sprite == null || PixelsPerUnit <= 0f ? Vector2.Zero : Sprite.Rect.Size / PixelsPerUnit;

    public override Bounds LocalBounds => new(Vector3.Zero, new Vector3(Size, 0.01f));
}
