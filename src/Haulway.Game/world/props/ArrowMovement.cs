using System.Numerics;
using Haulway.Engine;

namespace Haulway.Game.World;

/// <summary>
/// Scrolls the main texture of <see cref="material"/> along its width: the offset is
/// (−game time × <see cref="scrollSpeed"/>, 0). The material is shared, so every sign using it scrolls together.
/// </summary>
public sealed class ArrowMovement : Component
{
    public Material? material;

    /// <summary>Texture widths per second.</summary>
    public float scrollSpeed = 0.5f;

    public override void Start()
    {
        if (material == null)
        {
            Debug.LogWarning($"the arrow '{Name}' has no material to scroll");
            return;
        }

        material.SetTextureOffset(Material.MainTexName, Vector2.Zero);
    }

    public override void Update() =>
        material?.SetTextureOffset(Material.MainTexName, new Vector2(-Time.Now * scrollSpeed, 0f));
}
