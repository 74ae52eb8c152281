using System.Collections;
using System.Globalization;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Packages.AndroidBridge;

namespace Haulway.Game.Frontend;

/// <summary>
/// The share button: sends a text share request inviting others to download the game, with the
/// store's address for the game. One share runs at a time; a tap while one is under way only logs.
/// </summary>
public sealed class ShareGame : Component
{
    public const string DefaultGameLink = "Download the game on play store at \n ";

    /// <summary>The first share component created.</summary>
    public static ShareGame? instance { get => ThisRun.Value.instance; set => ThisRun.Value.instance = value; }

    public bool isProcessing;
    public string shareText = string.Empty;
    public string gameLink = DefaultGameLink;

    /// <summary>Not read or written by anything in the game.</summary>
    public string AppLinkURL { get; set; } = string.Empty;

    /// <summary>The path the last share would have written its picture to (none is written).</summary>
    public string? LastScreenshotPath { get; private set; }

    public override void Awake()
    {
        if (instance == null || !IsAlive(instance))
        {
            instance = this;
        }

        shareText = Application.ProductName + "\n";
        gameLink = DefaultGameLink + StoreLinks.AddressFor(Application.Identifier);
    }

    public override void Start() => LinkButton.Listen(this, ShareImage);

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public void ShareImage()
    {
        Debug.Log("ShareImage");
        if (!isProcessing)
        {
            StartCoroutine(ShareScreenshot());
        }
    }

    public IEnumerator ShareScreenshot()
    {
        Debug.Log("ShareScreenshot");
        isProcessing = true;
        try
        {
            yield return WaitForEndOfFrame.Instance;
            var name = WallClock.CurrentUtcNow.ToLocalTime().ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture) + ".png";
            LastScreenshotPath = Path.Combine(Application.PersistentDataPath, name);
            Debug.Log(LastScreenshotPath);
            if (Application.IsEditor)
            {
                yield break;
            }

            SendShare(shareText + gameLink);
        }
        finally
        {
            // Also on a bridge error and when the routine is stopped, so the button keeps working.
            isProcessing = false;
        }
    }

    static void SendShare(string text)
    {
        try
        {
            using var intentClass = new AndroidJavaClass(JavaBridge.IntentClassName);
            using var intent = new AndroidJavaObject(JavaBridge.IntentClassName);
            intent.Call("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
            intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), text);
            intent.Call("setType", "text/plain");
            using var player = new AndroidJavaClass(JavaBridge.PlayerClassName);
            using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
            activity.Call("startActivity", intent);
        }
        catch (AndroidJavaException e)
        {
            Debug.LogError($"share: the share request failed: {e.Message}");
        }
    }

    // The class-wide values of this type, one set per run of the game.
    static readonly PerRuntime<ClassWide> ThisRun = new();

    sealed class ClassWide
    {
        public ShareGame? instance;
    }
}
