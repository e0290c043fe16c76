namespace Skidvale.Engine;

/// <summary>Window size in pixels; set by the desktop backend (1280×720 headless).</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1280;
    public static int height { get; internal set; } = 720;
    public static bool fullScreen { get; set; }
    public static int sleepTimeout { get; set; }
    public static void SetSize(int w, int h) { width = Math.Max(1, w); height = Math.Max(1, h); }

    /// <summary>Size of the UI canvas in reference pixels for the current window aspect.</summary>
    public static Vector2 CanvasSize
    {
        get
        {
            float aspect = (float)width / height;
            float refAspect = Canvas.Reference.X / Canvas.Reference.Y;
            return aspect >= refAspect ? new Vector2(Canvas.Reference.Y * aspect, Canvas.Reference.Y) : new Vector2(Canvas.Reference.X, Canvas.Reference.X / aspect);
        }
    }

    /// <summary>Window pixels per canvas pixel.</summary>
    public static float UIScale => height / CanvasSize.Y;
}
