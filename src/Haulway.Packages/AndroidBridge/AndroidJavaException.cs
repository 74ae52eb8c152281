namespace Haulway.Packages.AndroidBridge;

/// <summary>A call through the bridge failed: an unknown class, field or method, or the platform refused it.</summary>
public sealed class AndroidJavaException(string message) : Exception(message);
