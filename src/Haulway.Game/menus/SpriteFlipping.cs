using System.Numerics;
using Haulway.Engine;

namespace Haulway.Game.Menus;

/// <summary>
/// Mirrors the sprite on its object back and forth every 0.05 seconds of game time, the first time
/// 0.1 seconds after it starts: horizontally when <see cref="direction"/>.X is 1 or more, vertically
/// when .Y is. A lit spot on one side of the sprite then flashes like a turning beacon.
/// </summary>
public sealed class SpriteFlipping : Component
{
    SpriteRenderer? sprite;

    /// <summary>A component of 1 or more switches flipping on for that axis.</summary>
    public Vector2 direction = new(1f, 0f);

    public override void Start()
    {
        sprite = GetComponent<SpriteRenderer>();
        InvokeRepeating(nameof(splashing), 0.1f, 0.05f);
    }

    void splashing()
    {
        if (sprite == null)
        {
            return;
        }

        if (direction.X >= 1f)
        {
            sprite.FlipX = !sprite.FlipX;
        }

        if (direction.Y >= 1f)
        {
            sprite.FlipY = !sprite.FlipY;
        }
    }
}
