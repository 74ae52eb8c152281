namespace Haulway.Engine;

/// <summary>Loads scenes of the build list by name or index, now or in the background. Main thread only.</summary>
public static class SceneManager
{
    /// <summary>Replaces the active scene at the start of the next frame.</summary>
    public static void LoadScene(string name) => Runtime.Require().Scenes.Load(name, allowActivation: true);

    public static void LoadScene(int buildIndex) => Runtime.Require().Scenes.Load(buildIndex, allowActivation: true);

    /// <summary>Loads a scene in the background; see <see cref="SceneLoadOperation"/> for held activation.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name) => Runtime.Require().Scenes.Load(name, allowActivation: true);

    public static SceneLoadOperation LoadSceneAsync(int buildIndex) => Runtime.Require().Scenes.Load(buildIndex, allowActivation: true);

    /// <summary>The scene in play.</summary>
    public static Scene GetActiveScene() => Runtime.Require().Scenes.Active;

    /// <summary>Number of scenes in the build list.</summary>
    public static int SceneCountInBuildSettings => Runtime.Require().Scenes.BuildList.Count;
}
