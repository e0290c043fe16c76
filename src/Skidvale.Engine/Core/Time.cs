namespace Skidvale.Engine;

/// <summary>Game clock and real clock. Set by the runtime at the start of each frame.</summary>
public static class Time
{
    internal static float scale = 1f;
    /// <summary>Game seconds of this frame (0 while the time scale is 0). Inside FixedUpdate it is fixedDeltaTime.</summary>
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    /// <summary>Game seconds since the start (scaled). Kept as a double inside so long sessions stay exact.</summary>
    public static float time { get => (float)timeD; internal set => timeD = value; }
    internal static double timeD;
    /// <summary>The game clock as kept, for sums that grow with it (a scroll, a phase).</summary>
    public static double timeAsDouble => timeD;
    public static float unscaledTime => (float)realtime;
    public static float realtimeSinceStartup => (float)realtime;
    internal static double realtime;
    private static float fixedDt = 0.02f;
    /// <summary>Game seconds per physics step (clamped to 0.001–1 s so the step loop always ends).</summary>
    public static float fixedDeltaTime { get => fixedDt; set => fixedDt = float.IsNaN(value) ? 0.02f : Math.Clamp(value, 0.001f, 1f); }
    public static float fixedTime { get; internal set; }
    public static int frameCount { get; internal set; }
    public static bool inFixedStep { get; internal set; }

    /// <summary>Game time speed; 0 stops game time, physics, Invoke and WaitForSeconds.</summary>
    public static float timeScale
    {
        get => scale;
        set => scale = MathF.Max(0f, value);
    }

    internal static void Reset()
    {
        scale = 1f; deltaTime = 0; unscaledDeltaTime = 0; timeD = 0; realtime = 0;
        fixedDeltaTime = 0.02f; fixedTime = 0; frameCount = 0; inFixedStep = false;
    }
}
