/*
 * Exercises the Java-style bridge that lets game code name Android classes and methods by string.
 * The first test walks the usual share sequence, from building an intent to starting it on the
 * current activity, and reads the text from a recording share target. The second feeds the bridge
 * calls it cannot serve and expects its own exception type for each.
 */
using Haulway.Packages.AndroidBridge;

namespace Haulway.Packages.Tests.AndroidBridge;

public sealed class JavaBridgeTests
{
    [Fact]
    public void A_text_share_intent_started_on_the_current_activity_reaches_the_share_target()
    {
        var target = new RecordingShareTarget();
        // The share target is process-wide, so the previous one is put back even when a call
        // throws.
        var previous = ShareTargets.Current;
        ShareTargets.Current = target;
        try
        {
            using var intentClass = new AndroidJavaClass(JavaBridge.IntentClassName);
            using var intent = new AndroidJavaObject(JavaBridge.IntentClassName);
            intent.Call("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
            intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), "Haulway\nfetch it");
            intent.Call("setType", "text/plain");
            using var player = new AndroidJavaClass(JavaBridge.PlayerClassName);
            using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
            activity.Call("startActivity", intent);
        }
        finally
        {
            ShareTargets.Current = previous;
        }

        // Exactly one share, with the line break intact.
        Assert.Equal(new[] { "Haulway\nfetch it" }, target.Shared);
    }

    /// <summary>
    /// Each case makes its objects inside the action, so the error is raised within the assertion
    /// and not while the cases are listed.
    /// </summary>
    public static TheoryData<string, Action> Failures => new()
    {
        { "unknown class", () => _ = new AndroidJavaObject("android.net.Uri") },
        { "unknown static", () => new AndroidJavaClass(JavaBridge.IntentClassName).GetStatic<string>("ACTION_VIEW") },
        { "static of the wrong type", () => new AndroidJavaClass(JavaBridge.IntentClassName).GetStatic<int>("ACTION_SEND") },
        { "unknown method", () => new AndroidJavaObject(JavaBridge.IntentClassName).Call("addFlags", 1) },
        { "wrong argument count", () => new AndroidJavaObject(JavaBridge.IntentClassName).Call("setType") },
        { "intent nobody handles", () => new AndroidJavaClass(JavaBridge.PlayerClassName).GetStatic<AndroidJavaObject>("currentActivity").Call("startActivity", new AndroidJavaObject(JavaBridge.IntentClassName)) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Calls_the_platform_cannot_serve_fail_with_a_bridge_error(string _, Action call)
    {
        // Throws accepts this exact type only; a cast or lookup error leaking out of the bridge
        // would fail the case.
        var e = Assert.Throws<AndroidJavaException>(call);
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }
}
