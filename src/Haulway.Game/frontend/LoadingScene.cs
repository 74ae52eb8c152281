using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Core;

namespace Haulway.Game.Frontend;

/// <summary>
/// A loading bar that fills over a fixed seven seconds while "Main_Scene" loads in the background; the
/// new scene takes over once the bar is full and the load is ready, whichever comes later.
/// </summary>
public sealed class LoadingScene : Component
{
    /// <summary>Seconds the bar takes to fill.</summary>
    public const float FillSeconds = 7f;

    public Image? loadingBar;
    public Label? loadingText;
    public bool isLoading;

    /// <summary>Kept for the scene's buttons; this controller plays nothing itself.</summary>
    public AudioSource? clickSound;

    public SceneLoadOperation? asyncOperation;

    public void GameStart()
    {
        // A second start would queue a second held load that no one ever lets through.
        if (asyncOperation != null)
        {
            return;
        }

        if (loadingBar != null)
        {
            loadingBar.FillAmount = 0f;
        }

        isLoading = true;
        asyncOperation = SceneManager.LoadSceneAsync(SceneNames.MainScene);
        asyncOperation.AllowSceneActivation = false;
    }

    public override void Update()
    {
        if (!isLoading)
        {
            return;
        }

        if (loadingBar == null)
        {
            // Without a bar there is nothing to wait for.
            Finish();
            return;
        }

        loadingBar.FillAmount += Time.DeltaTime / FillSeconds;
        if (loadingText != null)
        {
            loadingText.Text = LoadingPercent.Text(loadingBar.FillAmount);
        }

        if (loadingBar.FillAmount >= 1f)
        {
            Finish();
        }
    }

    void Finish()
    {
        isLoading = false;
        if (asyncOperation != null)
        {
            asyncOperation.AllowSceneActivation = true;
        }
    }
}
