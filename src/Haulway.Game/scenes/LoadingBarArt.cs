using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;

namespace Haulway.Game.Scenes;

/// <summary>The loading bar of the loading screens: a rounded track, centred below the middle, and the empty bar that fills it from the left.</summary>
internal static class LoadingBarArt
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds the bar under <paramref name="parent"/>; the bar is what the loading code fills.</summary>
    public static Image Create(Transform parent, out Image track)
    {
        track = UiFactory.CreateImage(parent, "BarTrack", null, UiTheme.Track);
        track.CornerRadius = 22f;
        track.OutlineColor = UiTheme.FieldOutline;
        track.OutlineWidth = 2f;
        track.RectTransform.Place(Centre, new Vector2(0f, -30f), new Vector2(1200f, 44f));
        var bar = UiFactory.CreateImage(track.Transform, "Bar", null, UiTheme.Accent);
        bar.CornerRadius = 22f;
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.RaycastTarget = false;
        bar.RectTransform.Stretch(4f, 4f, 4f, 4f);
        return bar;
    }
}
