namespace Skidvale.Engine;

/// <summary>The scripts' view of the scene manager.</summary>
public static class SceneManager
{
    public static void LoadScene(int index) => Runtime.Current.Scenes.LoadScene(index);
    public static AsyncOperation LoadSceneAsync(int index) => Runtime.Current.Scenes.LoadSceneAsync(index);
    /// <summary>Drops a held background load that has not switched yet (see <see cref="SceneManagerCore.Abandon"/>).</summary>
    public static bool Abandon(AsyncOperation op) => Runtime.Current.Scenes.Abandon(op);
    public static Scene GetActiveScene() => Runtime.Current.Scenes.ActiveScene;
}
