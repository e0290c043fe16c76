/*
 * Forwards static preference calls to one shared PreferenceStore, which is created and loaded from
 * disk on first access.
 */
namespace Skidvale.Engine;

/// <summary>The scripts' view of the preference store. Flushes on its own every few seconds and at quit.</summary>
public static class PlayerPrefs
{
    private static PreferenceStore? store;
    /// <summary>
    /// The path is fixed at first use, so AppPaths.Override has to run before it.
    /// </summary>
    public static PreferenceStore Store => store ??= new PreferenceStore(Path.Combine(AppPaths.Data, "prefs.txt"));
    /// <summary>
    /// Null drops the current store without saving it; the next access loads a new one from disk.
    /// </summary>
    public static void Use(PreferenceStore? s) => store = s;
    public static int GetInt(string key, int def = 0) => Store.GetInt(key, def);
    public static float GetFloat(string key, float def = 0f) => Store.GetFloat(key, def);
    public static string GetString(string key, string def = "") => Store.GetString(key, def);
    public static void SetInt(string key, int v) => Store.SetInt(key, v);
    public static void SetFloat(string key, float v) => Store.SetFloat(key, v);
    public static void SetString(string key, string v) => Store.SetString(key, v);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void Save() => Store.Save();
}
