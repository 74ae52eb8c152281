using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;

namespace Haulway.Game.Ads;

/// <summary>
/// Keeps a group of top-edge widgets clear of the small banner at the top centre: on a window narrow
/// enough for one of <see cref="Probes"/> to reach under the banner (a 4:3 window), the whole group
/// drops below the banner; on a wide one it stays at the top. Put it on a rect stretched over the
/// canvas that holds the group; the probes are its children. Main thread; no allocation.
/// </summary>
public sealed class TopBannerClearance : Component
{
    RectTransform? group;
    Canvas? canvas;

    /// <summary>The group's widgets that stand at the top edge, checked against the banner.</summary>
    public RectTransform[] Probes { get; set; } = Array.Empty<RectTransform>();

    /// <summary>How far the group is moved down now, canvas units.</summary>
    public float Drop { get; private set; }

    public override void Awake() => group = RectTransform.Of(GameObject);

    public override void LateUpdate()
    {
        canvas ??= GetComponentInParent<Canvas>();
        if (group == null || canvas == null)
        {
            return;
        }

        var drop = DropFor(BannerSlots.CanvasSize(canvas), Probes);
        if (drop != Drop)
        {
            Drop = drop;
            group.AnchoredPosition = new Vector2(group.AnchoredPosition.X, -drop);
        }
    }

    /// <summary>How far widgets laid out on a canvas of <paramref name="canvasSize"/> must move down to clear the small banner (0: not at all).</summary>
    public static float DropFor(Vector2 canvasSize, RectTransform[] probes)
    {
        var banner = BannerSlots.SmallBannerRect(canvasSize);
        var gap = BannerSlots.Gap;
        var keepOut = new Rect(banner.X - gap, banner.Y - gap, banner.Width + 2f * gap, banner.Height + gap);
        var whole = new Rect(Vector2.Zero, canvasSize);
        var drop = 0f;
        for (var i = 0; i < probes.Length; i++)
        {
            var r = probes[i].ComputeRect(whole);
            if (r.Overlaps(keepOut))
            {
                drop = MathF.Max(drop, r.YMax - keepOut.Y);
            }
        }

        return drop;
    }
}
