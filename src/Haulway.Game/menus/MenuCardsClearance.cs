using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Ads;

namespace Haulway.Game.Menus;

/// <summary>
/// Keeps the main menu's odometer card clear of the button column: on a wide window it stands beside the
/// vehicle card at the bottom right; on one too narrow for the column and both cards side by side (4:3, 5:4)
/// it stands on top of the vehicle card instead. Put it on the panel that holds the cards. Main thread; no allocation.
/// </summary>
public sealed class MenuCardsClearance : Component
{
    /// <summary>Space kept between the card and its neighbours, canvas units.</summary>
    public const float Gap = 8f;

    Canvas? canvas;
    bool stacked;
    Vector2 besidePosition;

    /// <summary>The card that moves.</summary>
    public RectTransform? OdometerCard { get; set; }

    /// <summary>The card it stands beside or on top of.</summary>
    public RectTransform? VehicleCard { get; set; }

    /// <summary>The widest button of the column it must keep clear of.</summary>
    public RectTransform? ButtonColumn { get; set; }

    /// <summary>True while the odometer card stands on top of the vehicle card.</summary>
    public bool Stacked => stacked;

    public override void Start()
    {
        if (OdometerCard != null)
        {
            besidePosition = OdometerCard.AnchoredPosition;
        }
    }

    public override void LateUpdate()
    {
        canvas ??= GetComponentInParent<Canvas>();
        if (canvas == null || OdometerCard == null || VehicleCard == null || ButtonColumn == null)
        {
            return;
        }

        var whole = new Rect(Vector2.Zero, BannerSlots.CanvasSize(canvas));
        var column = ButtonColumn.ComputeRect(whole);

        // The card's left edge where it would stand beside the vehicle card (its rectangle moves with its position).
        var leftEdge = OdometerCard.ComputeRect(whole).X + (besidePosition.X - OdometerCard.AnchoredPosition.X);
        var stack = leftEdge < column.XMax + Gap;
        if (stack == stacked)
        {
            return;
        }

        stacked = stack;
        var vehicle = VehicleCard.AnchoredPosition;
        OdometerCard.AnchoredPosition = stack
            ? new Vector2(vehicle.X, vehicle.Y + VehicleCard.SizeDelta.Y + Gap)
            : besidePosition;
    }
}
