using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.LevelPlay;

namespace Haulway.Game.Scenes.Gameplay;

/// <summary>
/// The minimap: a top-down picture of the played level's route (north up), drawn once when the map is
/// first shown, and a marker at the player's vehicle, kept inside the map's edge when the vehicle
/// drives off it.
/// </summary>
public sealed class MinimapView : Component
{
    const int Size = 256;

    static readonly Color Background = new(0.07f, 0.1f, 0.14f, 0.88f);
    static readonly Color Road = new(0.93f, 0.93f, 0.96f);
    static readonly Color StartColor = new(0.3f, 0.85f, 0.4f);
    static readonly Color GoalColor = new(0.95f, 0.3f, 0.25f);

    /// <summary>The map's canvas; nothing is drawn or moved while it is switched off.</summary>
    public Canvas? canvas;

    public RawImage? map;
    public RectTransform? marker;

    /// <summary>The route of each level (index = "SelectedLevel"), in world units.</summary>
    public Vector3[][] routes = Array.Empty<Vector3[]>();

    int drawnLevel = -1;
    Vector2 origin;
    float extent = 1f;

    /// <summary>Where a world point lies on the map, 0 to 1 across and up (north up), not clamped.</summary>
    public Vector2 MapPoint(Vector3 world) => new((world.X - origin.X) / extent, 1f - (world.Z - origin.Y) / extent);

    public override void LateUpdate()
    {
        if (canvas == null || !canvas.Enabled || map == null)
        {
            return;
        }

        var level = GamePlayhandler.selectedLevel;
        if (level != drawnLevel && level >= 0 && level < routes.Length)
        {
            Draw(routes[level]);
            drawnLevel = level;
        }

        var vehicle = GamePlayhandler.Instance?.playerVehicle;
        if (marker == null || vehicle == null || vehicle.IsDestroyed)
        {
            return;
        }

        var p = MapPoint(vehicle.Transform.Position);
        p = Vector2.Clamp(p, new Vector2(0.03f), new Vector2(0.97f));
        var size = map.RectTransform.SizeDelta;
        marker.AnchoredPosition = new Vector2((p.X - 0.5f) * size.X, (p.Y - 0.5f) * size.Y);
    }

    void Draw(Vector3[] route)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in route)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }

        if (route.Length == 0)
        {
            min = max = Vector2.Zero;
        }

        // A square around the route with a margin, so the map keeps the world's proportions.
        var span = max - min;
        extent = MathF.Max(MathF.Max(span.X, span.Y), 20f) * 1.25f;
        var centre = (min + max) / 2f;
        origin = centre - new Vector2(extent / 2f);

        var texture = map!.Texture ?? new Texture2D(Size, Size, "Minimap") { WrapMode = TextureWrapMode.Clamp };
        texture.Fill(Background);
        for (var i = 1; i < route.Length; i++)
        {
            var a = Pixel(route[i - 1]);
            var b = Pixel(route[i]);
            var steps = (int)MathF.Ceiling(Vector2.Distance(a, b)) + 1;
            for (var s = 0; s <= steps; s++)
            {
                Disc(texture, Vector2.Lerp(a, b, s / (float)steps), 3.2f, Road);
            }
        }

        if (route.Length > 0)
        {
            Disc(texture, Pixel(route[0]), 7f, StartColor);
            Disc(texture, Pixel(route[^1]), 7f, GoalColor);
        }

        texture.Apply();
        map.Texture = texture;
    }

    Vector2 Pixel(Vector3 world)
    {
        var p = MapPoint(world);
        return new Vector2(p.X * (Size - 1), p.Y * (Size - 1));
    }

    static void Disc(Texture2D texture, Vector2 centre, float radius, Color color)
    {
        var r = (int)MathF.Ceiling(radius);
        for (var y = -r; y <= r; y++)
        {
            for (var x = -r; x <= r; x++)
            {
                var d = MathF.Sqrt(x * x + y * y);
                if (d <= radius)
                {
                    texture.SetPixel((int)MathF.Round(centre.X) + x, (int)MathF.Round(centre.Y) + y, color);
                }
            }
        }
    }
}
