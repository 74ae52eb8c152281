namespace Haulway.Game.Core;

/// <summary>Process-wide values read by the ads and analytics code.</summary>
public static class Constants
{
    /// <summary>"0" stops the small banner.</summary>
    public static string bannerRemoteStatus = "1";

    /// <summary>Set by the analytics start-up once the analytics client is ready; gates every analytics event.</summary>
    public static bool firebaseInitialized;

    internal static void ResetForTests()
    {
        bannerRemoteStatus = "1";
        firebaseInitialized = false;
    }
}
