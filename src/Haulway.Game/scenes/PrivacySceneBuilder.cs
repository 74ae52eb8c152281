using Haulway.Engine;
using Haulway.Game.Core;

namespace Haulway.Game.Scenes;

/// <summary>Scene 0: the objects that live for the whole run (the saved-key registry).</summary>
public static class PrivacySceneBuilder
{
    public static void Build(Scene scene)
    {
        var registry = new GameObject("PlayerPrefKeys");
        registry.AddComponent<PlayerPrefKeys>();
    }
}
