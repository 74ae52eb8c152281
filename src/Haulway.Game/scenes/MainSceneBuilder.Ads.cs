using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Ads;

namespace Haulway.Game.Scenes;

public static partial class MainSceneBuilder
{
    static readonly Color BannerPlate = Color.FromHex("#0B0F14B3");

    /// <summary>
    /// The plate the small banner sits on, at the top between the badge and the coins: it marks the
    /// banner's place while the ad loads. A banner canvas switches it off when ads are off.
    /// </summary>
    static GameObject BuildBannerFrame(Transform root)
    {
        var plate = UiFactory.CreateImage(root, "BannerFrame", null, BannerPlate);
        plate.CornerRadius = 12f;
        plate.RaycastTarget = false;
        // The standard banner is 640 by 100 reference pixels at the top centre; the plate frames it.
        plate.RectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(672f, 112f));
        var caption = UiFactory.CreateLabel(plate.Transform, "BannerCaption", "Advertisement", UiTheme.SmallFontSize, TextAnchor.MiddleCenter, UiTheme.TextDim);
        caption.RaycastTarget = false;
        caption.RectTransform.Stretch();
        plate.GameObject.AddComponent<BannerCanvas>();
        return plate.GameObject;
    }
}
