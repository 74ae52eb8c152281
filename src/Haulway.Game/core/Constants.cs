using Haulway.Engine;

namespace Haulway.Game.Core;

/// <summary>Values read by the ads and analytics code, kept for the life of a run.</summary>
public static class Constants
{
    /// <summary>"0" stops the small banner.</summary>
    public static string bannerRemoteStatus { get => ThisRun.Value.bannerRemoteStatus; set => ThisRun.Value.bannerRemoteStatus = value; }

    /// <summary>Set by the analytics start-up once the analytics client is ready; gates every analytics event.</summary>
    public static bool firebaseInitialized { get => ThisRun.Value.firebaseInitialized; set => ThisRun.Value.firebaseInitialized = value; }

    // The class-wide values of this type, one set per run of the game.
    static readonly PerRuntime<ClassWide> ThisRun = new();

    sealed class ClassWide
    {
        public string bannerRemoteStatus = "1";
        public bool firebaseInitialized;
    }
}
