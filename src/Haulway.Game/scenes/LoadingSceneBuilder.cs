/*
 * Builds the loading screen in one call: a canvas with a backdrop, labels and the progress bar
 * from LoadingBarArt, then a controller object that drives them. The visual parts come first
 * because the LoadingScene component is handed the bar and the percent label it works on. Last, a
 * StartEvent is wired to its GameStart, so loading begins when the scene starts and nothing here
 * runs it directly.
 */
using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Core;
using Haulway.Game.Frontend;
using Haulway.Game.Menus;

namespace Haulway.Game.Scenes;

/// <summary>Scene 1, "Loading": the seven-second bar into "Main_Scene", started when the scene starts.</summary>
public static class LoadingSceneBuilder
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas("LoadingCanvas");
        var root = canvas.Transform;
        var back = UiFactory.CreateImage(root, "Backdrop", null, Color.FromHex("#0F151DFF"));
        back.RaycastTarget = false;
        back.RectTransform.Stretch();
        var glow = UiFactory.CreateImage(root, "Glow", null, Color.FromHex("#18202BFF"));
        glow.RaycastTarget = false;
        glow.CornerRadius = 260f;
        glow.RectTransform.Place(Centre, new Vector2(0f, 60f), new Vector2(1500f, 520f));
        var title = UiFactory.CreateLabel(root, "Title", "LOADING", 96f, TextAnchor.MiddleCenter, UiTheme.Accent);
        title.FontStyle = FontStyle.Bold;
        title.RectTransform.Place(Centre, new Vector2(0f, 200f), new Vector2(1200f, 130f));
        var caption = UiFactory.CreateLabel(root, "Caption", "Opening the yard", 40f, TextAnchor.MiddleCenter, UiTheme.Text);
        caption.RectTransform.Place(Centre, new Vector2(0f, 90f), new Vector2(1400f, 60f));

        var bar = LoadingBarArt.Create(root, out var track);
        track.RaycastTarget = false;
        // Shows the text for zero to match the bar, which LoadingBarArt leaves with a fill amount
        // of 0.
        var percent = UiFactory.CreateLabel(root, "Percent", LoadingPercent.Text(0f), 44f, TextAnchor.MiddleCenter, UiTheme.Text);
        percent.FontStyle = FontStyle.Bold;
        percent.RectTransform.Place(Centre, new Vector2(0f, -110f), new Vector2(400f, 60f));
        var tip = UiFactory.CreateLabel(root, "Tip", "Tip: a trailer swings wide, so take bends slowly and brake in a straight line.", 30f, TextAnchor.MiddleCenter, UiTheme.TextDim);
        // Anchored to the bottom edge, 80 units up, while the other labels are measured from the
        // centre.
        tip.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(1500f, 50f));

        var controller = new GameObject("LoadingScene");
        var loading = controller.AddComponent<LoadingScene>();
        loading.loadingBar = bar;
        loading.loadingText = percent;
        controller.AddComponent<StartEvent>().onStart.AddPersistentListener(loading, nameof(LoadingScene.GameStart));
    }
}
