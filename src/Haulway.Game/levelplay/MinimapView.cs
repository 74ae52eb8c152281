using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Ads;
using Haulway.Game.LevelPlay;

namespace Haulway.Game.LevelPlay;

/// <summary>
/// The minimap: a top-down picture of the played level's route (north up) from the start (green) to
/// the goal (red), drawn once when the map is first shown, and a marker at the player's vehicle, kept
/// inside the map's edge when the vehicle drives off it. It guides every delivery: once the key hint
/// is gone it shows while the rig is on its way, beside the left column of counters (out of the road
/// ahead, and dropping with that column below the small banner on a narrow window); free drive shows
/// it larger at the top centre, where the countdown stood.
/// </summary>
public sealed class MinimapView : Component
{
    /// <summary>The map's place during a delivery: its top-left corner from the canvas's top-left, and its side, canvas units.</summary>
    public static readonly Vector2 DeliveryPosition = new(392f, -200f);

    public const float DeliverySize = 264f;

    /// <summary>The map's place in free drive: its top centre from the canvas's top centre, and its side.</summary>
    public static readonly Vector2 FreeDrivePosition = new(0f, -118f);

    public const float FreeDriveSize = 300f;

    const int Size = 256;

    static readonly Color Background = new(0.07f, 0.1f, 0.14f, 0.88f);
    static readonly Color Road = new(0.93f, 0.93f, 0.96f);
    static readonly Color StartColor = new(0.3f, 0.85f, 0.4f);
    static readonly Color GoalColor = new(0.95f, 0.3f, 0.25f);

    /// <summary>The map's canvas; nothing is drawn or moved while it is switched off.</summary>
    public Canvas? canvas;

    public RawImage? map;
    public RectTransform? marker;

    /// <summary>The map's frame, placed for a delivery or for free drive.</summary>
    public RectTransform? frame;

    /// <summary>The first level's key hint: the map waits until it is gone.</summary>
    public GameObject? keyHint;

    /// <summary>The left column's banner clearance: during a delivery the map drops as far as the column does.</summary>
    public TopBannerClearance? column;

    /// <summary>The route of each level (index = "SelectedLevel"), in world units.</summary>
    public Vector3[][] routes = Array.Empty<Vector3[]>();

    int drawnLevel = -1;
    Vector2 origin;
    float extent = 1f;
    int placedFor = -1;
    float placedDrop = float.NaN;

    /// <summary>True while the map shows for a delivery (not free drive).</summary>
    public bool GuidingDelivery { get; private set; }

    public override void Update()
    {
        if (canvas == null)
        {
            return;
        }

        var controller = GamePlayhandler.Instance;
        var freeDrive = controller?.freeDriveWorld != null;
        var vehicle = controller?.playerVehicle;
        var onItsWay = vehicle != null && !vehicle.IsDestroyed && vehicle.ActiveInHierarchy;
        var hintUp = keyHint != null && keyHint.ActiveInHierarchy;
        GuidingDelivery = !freeDrive && onItsWay && !hintUp;
        if (!freeDrive)
        {
            // Free drive switches the map on itself and leaves it on.
            canvas.Enabled = GuidingDelivery;
        }

        if (canvas.Enabled)
        {
            Place(freeDrive);
        }
    }

    void Place(bool freeDrive)
    {
        if (frame == null)
        {
            return;
        }

        var drop = freeDrive || column == null ? 0f : column.Drop;
        var mode = freeDrive ? 1 : 0;
        if (mode == placedFor && drop == placedDrop)
        {
            return;
        }

        placedFor = mode;
        placedDrop = drop;
        if (freeDrive)
        {
            frame.Place(new Vector2(0.5f, 1f), FreeDrivePosition, new Vector2(FreeDriveSize));
        }
        else
        {
            frame.Place(new Vector2(0f, 1f), DeliveryPosition - new Vector2(0f, drop), new Vector2(DeliverySize));
        }
    }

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
        // The picture's size as laid out (it is stretched inside the frame, whose size changes with the mode).
        var size = map.RectTransform.Size;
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
