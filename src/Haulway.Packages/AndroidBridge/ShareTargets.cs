using Haulway.Engine;

namespace Haulway.Packages.AndroidBridge;

/// <summary>Where a text share sent through the bridge ends up on this platform.</summary>
public interface IShareTarget
{
    void ShareText(string text);
}

/// <summary>Keeps shared texts (headless runs and tests); the desktop host puts them on the clipboard instead.</summary>
public sealed class RecordingShareTarget : IShareTarget
{
    readonly List<string> shared = new();

    public IReadOnlyList<string> Shared => shared;

    public void ShareText(string text)
    {
        shared.Add(text);
        Debug.Log($"shared text ({text.Length} characters)");
    }
}

/// <summary>The share target the bridge's activity hands text shares to.</summary>
public static class ShareTargets
{
    public static IShareTarget Current { get; set; } = new RecordingShareTarget();
}
