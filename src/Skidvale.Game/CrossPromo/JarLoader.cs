using Skidvale.Kits.Packages;

namespace Skidvale.Game.CrossPromo;

/// <summary>
/// The bridge to the package lister. On the phone it reached a Java plug-in; on the desktop the
/// "class" is the desktop package lister and the "activity" is the running game.
/// </summary>
public sealed class JarLoader : Behaviour
{
    public static bool LoggingEnabled;
    public static bool ScriptReady;
    public static object? ActivityContext;
    public static PackageLister? JavaClass;
    /// <summary>The lister bound on first use; tests point it at folders of their own.</summary>
    public static Func<PackageLister> MakeLister = () => new PackageLister();

    static JarLoader() => GameStatics.Register(() =>
    {
        ScriptReady = false; ActivityContext = null; JavaClass = null; LoggingEnabled = false;
        MakeLister = () => new PackageLister();
    });

    public override void Awake()
    {
        if (ScriptReady) { DebugLog("Destroyed duplicate JarLoader!"); Destroy(gameObject); return; }
        ScriptReady = true;
    }

    private static void DebugLog(string m) { if (LoggingEnabled) Log.Info(m); }

    public static void GetInstance()
    {
        DebugLog("Running GetInstance..");
        if (!ScriptReady)
        {
            new GameObject("JarLoaderObj").AddComponent<JarLoader>();
            ScriptReady = true;
            DebugLog("JarLoader was created");
        }
        if (ActivityContext == null || JavaClass == null)
        {
            try { JavaClass = MakeLister(); ActivityContext = "desktop"; }
            catch (Exception e) { DebugLog("Failed to attach current thread to Java (Dalvik) VM"); Log.Warn("package lister unavailable: " + e.Message); }
        }
    }

    public static string GetPackageList(string searchString)
    {
        GetInstance();
        DebugLog("Getting package list..");
        string result = "";
        if (JavaClass != null && ActivityContext != null)
        {
            DebugLog("About to get package list, here we go!");
            try { result = JavaClass.GetPackageList(searchString); }
            catch (Exception e) { Log.Warn("package list failed: " + e.Message); result = ""; }
        }
        else DebugLog("The Java class or ActivityContext wasn't ready when getting package list!");
        DebugLog("Getting package list..");
        DebugLog(string.IsNullOrEmpty(result) ? "Output was null or empty!" : "Output: " + result);
        return result;
    }

    // a desktop has no toasts; the log stands in for them
    public static void DisplayToastMessage(string inString)
    {
        GetInstance();
        if (JavaClass != null) { Log.Info("toast: " + inString); DebugLog("Toast has been popped!"); }
        else DebugLog("The Java class wasn't ready when displaying a toast!");
    }

    public static void CancelToastMessage()
    {
        GetInstance();
        DebugLog(JavaClass != null ? "Toast has been cancelled!" : "The Java class wasn't ready when cancelling a toast!");
    }

    public static int GetDensity()
    {
        GetInstance();
        DebugLog("Getting display density..");
        // desktops report 96 dots per inch unless told otherwise
        return 96;
    }
}
