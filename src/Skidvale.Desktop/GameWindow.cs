using System.Diagnostics;
using Raylib_cs;
using Skidvale.Game;
using EKey = Skidvale.Engine.Key;
using EPad = Skidvale.Engine.GamepadButton;
using RPad = Raylib_cs.GamepadButton;

namespace Skidvale.Desktop;

/// <summary>
/// The Raylib window: frame loop, input mapping, drawing, F3 counter, screenshots, and the display
/// settings (fullscreen, also by F11 and Alt+Enter; VSync; frame cap); losing the focus may pause.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private readonly RenderWorld world = new();
    private readonly RenderUi ui;
    private readonly RaylibAudio audio = new();
    private Runtime? attached;
    private bool silent, warm;
    private bool showFrameTime;
    private readonly double[] frameMs = new double[60];
    private int frameIdx;
    private readonly Stopwatch frameClock = new();

    public int DrawCalls => world.DrawCalls;
    public int Triangles => world.Triangles;
    /// <summary>Last frame, in ms: sending the world, sending the UI, and the present (waiting for the rasteriser).</summary>
    public (double world, double ui, double present) Phases => (worldMs, uiMs, presentMs);
    private double worldMs, uiMs, presentMs;
    private readonly Stopwatch phaseClock = new();
    /// <summary>When false the real keyboard, mouse and pad are ignored (a script is the player).</summary>
    public bool LiveInput { get; set; } = true;

    private static readonly (EKey key, KeyboardKey rl)[] Keys =
    {
        (EKey.Up, KeyboardKey.Up), (EKey.Down, KeyboardKey.Down), (EKey.Left, KeyboardKey.Left), (EKey.Right, KeyboardKey.Right),
        (EKey.W, KeyboardKey.W), (EKey.A, KeyboardKey.A), (EKey.S, KeyboardKey.S), (EKey.D, KeyboardKey.D),
        (EKey.Space, KeyboardKey.Space), (EKey.LeftShift, KeyboardKey.LeftShift), (EKey.RightShift, KeyboardKey.RightShift),
        (EKey.N, KeyboardKey.N), (EKey.C, KeyboardKey.C), (EKey.R, KeyboardKey.R), (EKey.M, KeyboardKey.M), (EKey.P, KeyboardKey.P),
        (EKey.H, KeyboardKey.H), (EKey.T, KeyboardKey.T), (EKey.F, KeyboardKey.F), (EKey.G, KeyboardKey.G), (EKey.B, KeyboardKey.B),
        (EKey.E, KeyboardKey.E), (EKey.Q, KeyboardKey.Q), (EKey.Escape, KeyboardKey.Escape), (EKey.Enter, KeyboardKey.Enter),
        (EKey.Tab, KeyboardKey.Tab), (EKey.F1, KeyboardKey.F1), (EKey.F2, KeyboardKey.F2), (EKey.F3, KeyboardKey.F3),
        (EKey.F11, KeyboardKey.F11), (EKey.Alpha1, KeyboardKey.One), (EKey.Alpha2, KeyboardKey.Two), (EKey.Alpha3, KeyboardKey.Three),
        (EKey.Alpha4, KeyboardKey.Four), (EKey.Alpha5, KeyboardKey.Five),
        (EKey.I, KeyboardKey.I), (EKey.J, KeyboardKey.J), (EKey.K, KeyboardKey.K), (EKey.L, KeyboardKey.L), (EKey.O, KeyboardKey.O),
        (EKey.U, KeyboardKey.U), (EKey.V, KeyboardKey.V), (EKey.X, KeyboardKey.X), (EKey.Y, KeyboardKey.Y), (EKey.Z, KeyboardKey.Z),
        (EKey.Alpha6, KeyboardKey.Six), (EKey.Alpha7, KeyboardKey.Seven), (EKey.Alpha8, KeyboardKey.Eight), (EKey.Alpha9, KeyboardKey.Nine),
        (EKey.Alpha0, KeyboardKey.Zero), (EKey.LeftControl, KeyboardKey.LeftControl), (EKey.RightControl, KeyboardKey.RightControl),
        (EKey.LeftAlt, KeyboardKey.LeftAlt), (EKey.RightAlt, KeyboardKey.RightAlt), (EKey.Backspace, KeyboardKey.Backspace),
        (EKey.Insert, KeyboardKey.Insert), (EKey.Delete, KeyboardKey.Delete), (EKey.Home, KeyboardKey.Home), (EKey.End, KeyboardKey.End),
        (EKey.PageUp, KeyboardKey.PageUp), (EKey.PageDown, KeyboardKey.PageDown), (EKey.Comma, KeyboardKey.Comma), (EKey.Period, KeyboardKey.Period),
        (EKey.Slash, KeyboardKey.Slash), (EKey.Semicolon, KeyboardKey.Semicolon), (EKey.Apostrophe, KeyboardKey.Apostrophe),
        (EKey.LeftBracket, KeyboardKey.LeftBracket), (EKey.RightBracket, KeyboardKey.RightBracket), (EKey.Minus, KeyboardKey.Minus),
        (EKey.Equal, KeyboardKey.Equal), (EKey.Backslash, KeyboardKey.Backslash), (EKey.Grave, KeyboardKey.Grave),
        (EKey.Keypad0, KeyboardKey.Kp0), (EKey.Keypad1, KeyboardKey.Kp1), (EKey.Keypad2, KeyboardKey.Kp2), (EKey.Keypad3, KeyboardKey.Kp3),
        (EKey.Keypad4, KeyboardKey.Kp4), (EKey.Keypad5, KeyboardKey.Kp5), (EKey.Keypad6, KeyboardKey.Kp6), (EKey.Keypad7, KeyboardKey.Kp7),
        (EKey.Keypad8, KeyboardKey.Kp8), (EKey.Keypad9, KeyboardKey.Kp9), (EKey.KeypadEnter, KeyboardKey.KpEnter),
        (EKey.KeypadPlus, KeyboardKey.KpAdd), (EKey.KeypadMinus, KeyboardKey.KpSubtract),
        (EKey.F4, KeyboardKey.F4), (EKey.F5, KeyboardKey.F5), (EKey.F6, KeyboardKey.F6), (EKey.F7, KeyboardKey.F7),
        (EKey.F8, KeyboardKey.F8), (EKey.F9, KeyboardKey.F9), (EKey.F10, KeyboardKey.F10),
    };

    private static readonly Dictionary<KeyboardKey, EKey> KeyOf = Keys.ToDictionary(k => k.rl, k => k.key);

    private static readonly (EPad pad, RPad rl)[] Pads =
    {
        (EPad.South, RPad.RightFaceDown), (EPad.East, RPad.RightFaceRight), (EPad.West, RPad.RightFaceLeft), (EPad.North, RPad.RightFaceUp),
        (EPad.LeftBumper, RPad.LeftTrigger1), (EPad.RightBumper, RPad.RightTrigger1), (EPad.Back, RPad.MiddleLeft), (EPad.Start, RPad.MiddleRight),
        (EPad.DpadUp, RPad.LeftFaceUp), (EPad.DpadDown, RPad.LeftFaceDown), (EPad.DpadLeft, RPad.LeftFaceLeft), (EPad.DpadRight, RPad.LeftFaceRight),
        (EPad.LeftStick, RPad.LeftThumb), (EPad.RightStick, RPad.RightThumb),
    };

    public GameWindow() => ui = new RenderUi(world);

    // benches run uncapped whatever the settings say
    private bool capFrames = true;
    private (bool full, bool vsync, int cap)? shown;

    public void Open(bool frameCap)
    {
        capFrames = frameCap;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        RenderUi.PrepareFonts();
        MouseButtonEvents.Prepare();
        Task.Run(CompileFrameCode);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Skidvale");
        Program.ReleaseDisplayCheck();
        StartTimes.Mark("window");
        // Escape is the game's back key, not quit
        Raylib.SetExitKey(KeyboardKey.Null);
        FirstPicture();
        Raylib.SetTargetFPS(frameCap ? 60 : 0);
        MouseButtonEvents.TryHook();
        // the game's first frame needs the fonts; the world's shaders and the sound device come after it
        ui.Init();
        StartTimes.Mark("fonts");
        frameClock.Start();
    }

    /// <summary>When the first picture was shown, in ms since the process started.</summary>
    public double FirstPictureMs { get; private set; } = -1;

    /// <summary>
    /// The splash's backdrop, shown the moment the window is up: the fonts, the game's first step
    /// and the UI it lays out come a frame later, over the same backdrop.
    /// </summary>
    private void FirstPicture()
    {
        var top = RenderWorld.C(Game.Scenes.Shared.Style.PanelSolid);
        var bottom = RenderWorld.C(Game.Scenes.Shared.Style.Ink);
        Raylib.BeginDrawing();
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), top, bottom);
        Raylib.EndDrawing();
        FirstPictureMs = IdleBench.SinceStart();
        StartTimes.Mark("first picture");
    }

    /// <summary>
    /// Compiles the frame loop's own methods (input, UI, drawing) on a worker while the window
    /// opens: the first frame would otherwise compile them on the main thread before its picture.
    /// </summary>
    private static void CompileFrameCode()
    {
        Type[] types = [typeof(GameWindow), typeof(RenderUi), typeof(RenderWorld), typeof(Gl), typeof(InputState), typeof(UISystem), typeof(Runtime), typeof(Screen), typeof(Engine.Transform)];
        const System.Reflection.BindingFlags All = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static
            | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        foreach (var t in types)
            foreach (var m in t.GetMethods(All))
            {
                if (m.IsAbstract || m.ContainsGenericParameters) continue;
                try { System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                catch (Exception) { /* one that cannot be compiled ahead is compiled when called */ }
            }
        StartTimes.Mark("frame code compiled");
    }

    public void SetFrameCap(bool cap)
    {
        capFrames = cap;
        shown = null;
    }

    /// <summary>Hands the runtime its sound device (or silence once there turned out to be none).</summary>
    public void Attach(Runtime rt)
    {
        attached = rt;
        audio.Mixer.StopAll();
        silent = audio.Ready == false;
        rt.Audio = silent ? new NullAudio() : audio.Mixer;
        rt.Audio.SetMasterVolume(AudioListener.volume);
    }

    /// <summary>After a present: the sound device opens, and what the first picture did not need is made a piece a frame, in the time the frame cap leaves.</summary>
    private void AfterPresent()
    {
        audio.OpenInBackground();
        if (!silent && audio.Ready == false && attached != null) Attach(attached);
        if (!warm && (warm = world.WarmUp())) StartTimes.Mark("world's shaders");
    }

    private bool wasFocused, everFocused;

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>One frame: input, the game's frame with the world and UI drawn in it, the counter, present.</summary>
    public void Frame(GameHost host, float dt)
    {
        var rt = host.Runtime;
        bool toggle = LiveInput ? MapInput(rt)
            : Raylib.IsKeyPressed(KeyboardKey.F11) || (AltHeld && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)));
        if (toggle)
        {
            host.Settings.Fullscreen = !host.Settings.Fullscreen;
            host.Settings.Changed();
        }
        ApplyDisplay(host.Settings);
        if (LiveInput) FollowFocus(host);
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) showFrameTime = !showFrameTime;
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginDrawing();
        keep.Check();
        host.Frame(dt, () => DrawScene(rt));
        if (showFrameTime) DrawCounter();
        if (keep.Mark()) redrawAll = true;
        phaseClock.Restart();
        Raylib.EndDrawing();
        presentMs = phaseClock.Elapsed.TotalMilliseconds;
        AfterPresent();
        frameMs[frameIdx++ % frameMs.Length] = frameClock.Elapsed.TotalMilliseconds;
        frameClock.Restart();
    }

    private readonly FrameDamage damage = new();
    private readonly BackBufferCheck keep = new();
    private bool redrawAll = true, uiUnseen;
    private int drawnW, drawnH;

    /// <summary>
    /// World and UI. Where the back buffer still holds the last frame, only the box round what
    /// changed is drawn again (nothing at all when nothing changed); full asks for the whole frame.
    /// </summary>
    private void DrawScene(Runtime rt, bool full = false)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        bool track = keep.Kept;
        damage.Reset();
        // a frame after one whose UI was not followed is drawn whole: the UI may have changed unseen
        if (!track || full || redrawAll || uiUnseen || showFrameTime || w != drawnW || h != drawnH) damage.All();
        (drawnW, drawnH, redrawAll) = (w, h, false);
        phaseClock.Restart();
        world.Prepare(rt, w, h, track ? damage : null);
        if (damage.Full)
        {
            // a whole frame (the view moves): the world goes to the rasteriser before the UI is laid
            // out, so its threads draw while this one works; while the world changes all over, the
            // UI's look is not followed (the first frame after that is drawn whole)
            world.Render(rt);
            worldMs = phaseClock.Elapsed.TotalMilliseconds;
            phaseClock.Restart();
            bool follow = track && !world.ViewMoved;
            ui.Prepare(rt, follow ? damage : null);
            uiUnseen = track && !follow;
            DrawUi(rt, false);
            return;
        }
        ui.Prepare(rt, damage);
        uiUnseen = false;
        var (x, y, bw, bh) = damage.Full ? (0, 0, w, h) : damage.Pixels(w, h, 2);
        // nothing changed: the back buffer holds this very picture
        if (bw == 0 || bh == 0) { worldMs = phaseClock.Elapsed.TotalMilliseconds; uiMs = 0; return; }
        bool part = !damage.Full;
        if (part)
        {
            // the scissor is in the frame's own pixels, from the bottom left
            float sx = Raylib.GetRenderWidth() / (float)Math.Max(1, w), sy = Raylib.GetRenderHeight() / (float)Math.Max(1, h);
            int gx = (int)MathF.Floor(x * sx), gy = (int)MathF.Floor((h - y - bh) * sy);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(gx, gy, (int)MathF.Ceiling(bw * sx) + 1, (int)MathF.Ceiling(bh * sy) + 1);
        }
        world.Render(rt);
        worldMs = phaseClock.Elapsed.TotalMilliseconds;
        phaseClock.Restart();
        DrawUi(rt, part);
        if (part && RedrawCheck) CompareWithWhole(rt, x, y, bw, bh);
    }

    private void DrawUi(Runtime rt, bool scissored)
    {
        PassProbe.Begin();
        ui.Render(rt);
        Rlgl.DrawRenderBatchActive();
        PassProbe.Mark("ui");
        if (scissored) Rlgl.DisableScissorTest();
        uiMs = phaseClock.Elapsed.TotalMilliseconds;
    }

    /// <summary>SKIDVALE_REDRAW_CHECK=1: each part-drawn frame is drawn again whole and any pixel that differs is logged (for testing; slow).</summary>
    private static readonly bool RedrawCheck = Environment.GetEnvironmentVariable("SKIDVALE_REDRAW_CHECK") == "1";
    public int RedrawMismatches { get; private set; }

    private int redrawChecked;

    private unsafe void CompareWithWhole(Runtime rt, int px, int py, int pw, int ph)
    {
        redrawChecked++;
        var partImg = Raylib.LoadImageFromScreen();
        world.Render(rt);
        ui.Render(rt);
        Rlgl.DrawRenderBatchActive();
        var wholeImg = Raylib.LoadImageFromScreen();
        var a = (byte*)partImg.Data; var b = (byte*)wholeImg.Data;
        int n = partImg.Width * partImg.Height, bad = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int i = 0; i < n; i++)
        {
            int k = i * 4;
            if (Math.Abs(a[k] - b[k]) + Math.Abs(a[k + 1] - b[k + 1]) + Math.Abs(a[k + 2] - b[k + 2]) <= 3) continue;
            bad++;
            int x = i % partImg.Width, y = i / partImg.Width;
            x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
        }
        if (bad > 0)
        {
            RedrawMismatches++;
            Log.Warn($"redraw check: {bad} pixels differ in {x0},{y0}-{x1},{y1}; the redrawn box was {px},{py} {pw}x{ph}");
        }
        Raylib.UnloadImage(partImg);
        Raylib.UnloadImage(wholeImg);
    }

    /// <summary>Draws the current state again (no game step) and saves it as a PNG; an error text or null.</summary>
    public string? Screenshot(GameHost host, string file)
    {
        try
        {
            var full = Path.GetFullPath(file);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.BeginDrawing();
            DrawScene(host.Runtime, full: true);
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            Raylib.EndDrawing();
            return ok ? null : "could not write " + full;
        }
        catch (Exception e) { return "screenshot failed: " + e.Message; }
    }

    private void DrawCounter()
    {
        int n = Math.Min(frameIdx, frameMs.Length);
        double avg = 0, worst = 0;
        for (int i = 0; i < n; i++) { avg += frameMs[i]; worst = Math.Max(worst, frameMs[i]); }
        avg = n > 0 ? avg / n : 0;
        var text = $"{avg:0.0} ms  ({(avg > 0 ? 1000 / avg : 0):0} fps)  worst {worst:0.0} ms  draws {world.DrawCalls}  tris {world.Triangles}";
        // sized with the UI, in the bottom-left strip under the steering controls: the gauges stay clear
        float s = Screen.UIScale;
        float size = MathF.Max(11f, 15f * s), pad = MathF.Max(3f, 5f * s);
        float w = ui.MeasureLabel(text, size) + 2 * pad, h = size + 2 * pad;
        float x = 8f * s, y = Raylib.GetScreenHeight() - h - 3f * s;
        Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), new Raylib_cs.Color(0, 0, 0, 140));
        ui.Label(text, x + pad, y + pad, size, Engine.Color.white);
    }

    private static bool AltHeld => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    /// <summary>Puts the window in the state the settings ask for, when they changed.</summary>
    private void ApplyDisplay(Game.Settings.GameSettings s)
    {
        (bool full, bool vsync, int cap) want = (s.Fullscreen, capFrames && s.VSync, capFrames ? s.FrameCap : 0);
        if (shown == want) return;
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != want.full) Raylib.ToggleBorderlessWindowed();
        Screen.fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (want.vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint); else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(want.cap);
        shown = want;
    }

    /// <summary>The window losing the focus pauses a drive (when the player wants that); only a change counts.</summary>
    private void FollowFocus(GameHost host)
    {
        // the window going to the background and coming back is the desktop's pause and resume
        // (a window that gets its first focus late has not resumed from anything)
        bool focused = Raylib.IsWindowFocused();
        if (!everFocused) { everFocused = wasFocused = focused; return; }
        if (focused == wasFocused) return;
        wasFocused = focused;
        host.Runtime.ApplicationPause(!focused);
        if (!focused) host.FocusChanged(false);
    }

    /// <summary>Hands the window's input to the game; true when F11 or Alt+Enter asks for fullscreen (that Enter is the window's, not a press of the focused button).</summary>
    private static bool MapInput(Runtime rt)
    {
        var input = rt.Input;
        bool alt = AltHeld, altEnter = false, f11 = false;
        // presses since the last frame count even when the key is already up again
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (!KeyOf.TryGetValue((KeyboardKey)k, out var pressed)) continue;
            // a quick Alt+Enter may be over before this frame: the queue still has Alt first
            if (pressed is EKey.LeftAlt or EKey.RightAlt) alt = true;
            if (pressed is EKey.Enter or EKey.KeypadEnter && alt) { altEnter = true; continue; }
            if (pressed == EKey.F11) f11 = true;
            input.PressKey(pressed);
        }
        foreach (var (k, rl) in Keys) input.SetKey(k, Raylib.IsKeyDown(rl) && !(k is EKey.Enter or EKey.KeypadEnter && (alt || altEnter)));
        input.PointerPresent = Raylib.IsCursorOnScreen();
        input.PointerPixels = Raylib.GetMousePosition();
        // so does a click whose press and release both came since the last frame
        MouseButtonEvents.Drain(input);
        input.SetPointer(Raylib.IsMouseButtonDown(MouseButton.Left));
        bool pad = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        if (pad)
        {
            foreach (var (p, rl) in Pads) input.SetPad(p, Raylib.IsGamepadButtonDown(0, rl));
            // the input applies the player's dead zone to the left stick itself
            input.LeftStick = (new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
            input.LeftTrigger = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
            input.RightTrigger = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));
            var rs = input.ApplyDeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)));
            // the right stick stands in for tilting the phone
            input.Acceleration = new Vector3(rs.X, -rs.Y, 0);
        }
        else
        {
            foreach (var (p, _) in Pads) input.SetPad(p, false);
            input.LeftStick = Vector2.Zero;
            input.LeftTrigger = input.RightTrigger = 0;
            input.Acceleration = Vector3.Zero;
        }
        return altEnter || f11;
    }

    // triggers rest at -1; a pad that never reports them reads exactly 0
    private static float Trigger(float axis) => axis == 0f ? 0f : Math.Clamp((axis + 1f) / 2f, 0f, 1f);

    public void Dispose()
    {
        if (RedrawCheck) Log.Info($"redraw check: {redrawChecked} part-drawn frames compared with whole ones, {RedrawMismatches} differed");
        PassProbe.Print();
        ui.Dispose();
        world.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
    }
}
