namespace Skidvale.Engine;

/// <summary>The scripts' view of the scene manager.</summary>
public static class SceneManager
{
    public static void LoadScene(int index) => Runtime.Current.Scenes.LoadScene(index);
    public static AsyncOperation LoadSceneAsync(int index) => Runtime.Current.Scenes.LoadSceneAsync(index);
    public static Scene GetActiveScene() => Runtime.Current.Scenes.ActiveScene;
}
