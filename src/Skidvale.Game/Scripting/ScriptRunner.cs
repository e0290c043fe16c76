/*
 * Plays text scenarios against a running game and records a pass or failure for each command.
 * RunFile checks and reads a script and hands it to Run, which feeds its lines to RunLine; that
 * strips comments, splits the words and calls Execute, which reports success as null and trouble
 * as a text. Game time moves when a command calls Step, directly or through Frames, so checks such
 * as expect look at the game as the previous command left it. Stopped is shared by the loops and
 * ends them early, while Failures adds up over the runner's whole life and decides what Run
 * returns.
 */
namespace Skidvale.Game.Scripting;

/// <summary>
/// Plays a scenario as the player: one command a line, stepping the real game at 1/60 s a frame.
/// The executable drives it windowed or headless; tests drive it through the harness. Prints one
/// line per command, "ok …" or "FAIL …" with what it saw.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>
    /// Every Step passes this same length, so a number of seconds maps to a fixed number of frames:
    /// 0.5 s is 30 frames.
    /// </summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// Asked anew at each use and not kept, because a launch can replace the game and a stored host
    /// would then be the old one.
    /// </summary>
    private readonly Func<GameHost> host;
    private readonly Action<float> frame;
    /// <summary>
    /// When null, the launch command fails; a null screenshot, in contrast, lets its command pass
    /// as skipped.
    /// </summary>
    private readonly Action? relaunch;
    private readonly Func<string, string?>? screenshot;
    private readonly TextWriter output;

    /// <summary>Commands run so far.</summary>
    public int Commands { get; private set; }
    /// <summary>Commands that failed (a bad line counts as a failure).</summary>
    public int Failures { get; private set; }
    /// <summary>Every FAIL line printed, for callers that report them.</summary>
    public List<string> FailLines { get; } = new();
    /// <summary>Polled between frames; when it turns true the scenario stops (window closed).</summary>
    public Func<bool>? Cancelled { get; set; }
    /// <summary>
    /// Turns true when Cancelled says so, when the game is found disposed or when a relaunch
    /// throws. Nothing here resets it, so a later Run on the same runner plays no lines.
    /// </summary>
    public bool Stopped { get; private set; }

    /// <param name="host">the running game (it changes on launch)</param>
    /// <param name="frame">runs one game frame of the given seconds (and draws it, when windowed)</param>
    /// <param name="relaunch">quits and starts the game again from scene 0 with the same data folder</param>
    /// <param name="screenshot">saves the current picture to a file; returns an error text or null. Null when headless.</param>
    public ScriptRunner(Func<GameHost> host, Action<float> frame, Action? relaunch = null, Func<string, string?>? screenshot = null, TextWriter? output = null)
    {
        this.host = host;
        this.frame = frame;
        this.relaunch = relaunch;
        this.screenshot = screenshot;
        this.output = output ?? Console.Out;
    }

    private Runtime Rt => host().Runtime;

    /// <summary>
    /// Checked against the file's length before the text is loaded; a file of exactly this size is
    /// still accepted.
    /// </summary>
    public const long MaxScriptBytes = 1024 * 1024;

    public bool RunFile(string path)
    {
        string text;
        // a device or FIFO would never end or never start
        var kind = Directory.Exists(path) ? "directory" : FileKind.Of(path);
        // Line number 0 keeps the "(line N)" suffix off, since the trouble is with the file and
        // not with one of its lines.
        if (kind != null && kind != FileKind.Regular) { Fail($"script {Log.Printable(path)}: is a {kind}, not a script file", 0); return false; }
        try
        {
            // Asking for the length throws when the file does not exist, so a wrong path ends in
            // the catch below as a FAIL and not as an exception to the caller.
            if (new FileInfo(path).Length > MaxScriptBytes) { Fail($"script {Log.Printable(path)}: larger than {MaxScriptBytes} bytes, not a script", 0); return false; }
            text = File.ReadAllText(path);
        }
        catch (Exception e)
        {
            Fail($"script {path}: cannot read it: {e.Message}", 0);
            return false;
        }
        return Run(text);
    }

    /// <summary>Runs every line; true when no command failed.</summary>
    public bool Run(string script)
    {
        var lines = script.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length && !Stopped; i++) RunLine(lines[i], i + 1);
        // Failures is never set back, so a clean script still returns false if an earlier one on
        // this runner failed. A stop through Cancelled does not by itself count as a failure.
        return Failures == 0;
    }

    /// <summary>Runs one line (blank lines and # comments do nothing). True unless it failed.</summary>
    public bool RunLine(string line, int lineNo = 0)
    {
        // The cut is made at the first # anywhere, even inside an expected text, so an expectation
        // cannot contain that character.
        int hash = line.IndexOf('#');
        if (hash >= 0) line = line[..hash];
        line = line.Trim();
        if (line.Length == 0) return true;
        Commands++;
        // The command is already counted here, so a line that meets a game that has quit adds to
        // both Commands and Failures. Stopping now keeps the remaining lines from each failing the
        // same way.
        if (host().Disposed) { Fail(Log.Printable(line) + ": the game has already quit", lineNo); Stopped = true; return false; }
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        try
        {
            // The unsplit line goes along with the words because expected texts are cut from it
            // with their inner spaces intact.
            string? problem = Execute(parts, line, out string seen);
            if (problem == null) { Ok(Log.Printable(line) + (seen.Length > 0 ? " (" + Log.Printable(seen) + ")" : "")); return true; }
            Fail(Log.Printable(line) + ": " + Log.Printable(problem), lineNo);
            return false;
        }
        catch (Exception e)
        {
            // An exception from the game or a command fails this line alone; Stopped is left as it
            // is, so Run goes on with the next line.
            Fail(Log.Printable(line) + ": " + e.GetType().Name + ": " + Log.Printable(e.Message), lineNo);
            return false;
        }
    }

    private void Ok(string text) => output.WriteLine("ok " + text);

    private void Fail(string text, int lineNo)
    {
        Failures++;
        var l = "FAIL " + text + (lineNo > 0 ? $" (line {lineNo})" : "");
        FailLines.Add(l);
        output.WriteLine(l);
    }

    /// <summary>Runs the command; null when it passed, else what went wrong. seen says what it observed.</summary>
    private string? Execute(string[] p, string line, out string seen)
    {
        seen = "";
        // Case is ignored for the command word alone; words after it, such as "pause" or
        // "visible", must match exactly.
        string cmd = p[0].ToLowerInvariant();
        switch (cmd)
        {
            case "wait":
                {
                    if (p.Length != 2 || !TrySeconds(p[1], out var s)) return $"usage: wait SECONDS (0 to {MaxSeconds:0})";
                    Frames(s);
                    return null;
                }
            case "app":
                {
                    // the window leaving and regaining the foreground
                    if (p.Length != 2 || (p[1] != "pause" && p[1] != "resume")) return "usage: app pause|resume";
                    Rt.ApplicationPause(p[1] == "pause");
                    Step();
                    return null;
                }
            case "press":
                {
                    if (p.Length < 2 || p.Length > 3) return "usage: press NAME [ARG]";
                    string? arg = p.Length == 3 ? p[2] : null;
                    var b = Rt.UI.FindButton(p[1], arg);
                    if (b == null) return $"no visible button '{p[1]}'" + (arg != null ? $" with argument {arg}" : "");
                    // The name is taken before the click, so the report does not depend on what
                    // the click does to the button.
                    seen = b.gameObject.name;
                    b.Click();
                    Step();
                    return null;
                }
            case "hold":
                {
                    if (p.Length != 3 || !TrySeconds(p[2], out var s)) return "usage: hold KEY SECONDS";
                    var k = Input.ParseKey(p[1]);
                    if (k == Key.None) return $"unknown key '{p[1]}'";
                    // The key stays down for the rounded number of frames, then one more frame
                    // runs with it released. When the time rounds to 0 frames, no frame runs
                    // between press and release.
                    Rt.Input.SetKey(k, true);
                    Frames(s);
                    Rt.Input.SetKey(k, false);
                    Step();
                    return null;
                }
            case "down":
            case "up":
            case "tap":
                {
                    if (p.Length != 2) return $"usage: {cmd} KEY";
                    var k = Input.ParseKey(p[1]);
                    if (k == Key.None) return $"unknown key '{p[1]}'";
                    // "down" and "up" change the key without running a frame, so several keys can
                    // change together before the next wait. "tap" runs one frame with the key down
                    // and one with it up.
                    if (cmd == "down") Rt.Input.SetKey(k, true);
                    else if (cmd == "up") { Rt.Input.SetKey(k, false); }
                    else { Rt.Input.SetKey(k, true); Step(); Rt.Input.SetKey(k, false); Step(); }
                    return null;
                }
            case "launch":
                {
                    if (p.Length != 1) return "usage: launch";
                    if (relaunch == null) return "this runner cannot relaunch the game";
                    try { relaunch(); }
                    catch (Exception e)
                    {
                        // the old game is gone and no new one runs: nothing after this line can be played
                        Stopped = true;
                        return "the game could not start again: " + e.Message;
                    }
                    // the player sees the new run's first frame before doing anything
                    Step();
                    return null;
                }
            case "expect":
                return Expect(p, line, out seen);
            case "until":
                {
                    if (p.Length != 4 || (p[1] != "visible" && p[1] != "hidden") || !TrySeconds(p[3], out var s))
                        return "usage: until visible|hidden NAME SECONDS";
                    bool want = p[1] == "visible";
                    // There is one more check than there are frames: 0.05 s gives 3 frames and 4
                    // checks. The first comes before any frame, so a condition that already holds
                    // passes "after 0 s", and the last comes after the final frame.
                    int frames = (int)MathF.Round(s / FrameSeconds);
                    for (int i = 0; i <= frames; i++)
                    {
                        if (IsVisible(p[2]) == want) { seen = $"after {i * FrameSeconds:0.##} s"; return null; }
                        if (i < frames) Step();
                        // A cancelled wait has not seen its condition, so it is reported as a
                        // failure.
                        if (Stopped) return "stopped";
                    }
                    return $"still {(want ? Describe(p[2]) : "visible")} after {s:0.##} s";
                }
            case "autodrive":
                // This sets the route and returns without running a frame; the car drives during
                // the commands that follow, such as wait or until.
                return Autodrive.Run(p, out seen);
            case "screenshot":
                {
                    if (p.Length != 2) return "usage: screenshot FILE";
                    if (screenshot == null) { seen = "skipped: headless"; return null; }
                    var err = screenshot(p[1]);
                    if (err != null) return err;
                    seen = "saved";
                    return null;
                }
            default:
                return $"unknown command '{p[0]}'";
        }
    }

    private string? Expect(string[] p, string line, out string seen)
    {
        seen = "";
        if (p.Length < 2) return "usage: expect visible|hidden|text|pref|speed|scene …";
        switch (p[1])
        {
            case "visible":
            case "hidden":
                {
                    if (p.Length != 3) return $"usage: expect {p[1]} NAME";
                    bool vis = IsVisible(p[2]);
                    bool want = p[1] == "visible";
                    return vis == want ? null : "saw it " + (want ? Describe(p[2]) : "visible");
                }
            case "text":
                {
                    if (p.Length < 3) return "usage: expect text NAME TEXT";
                    var go = GameObject.FindAny(p[2]);
                    if (go == null) return $"no object named '{p[2]}'";
                    var t = go.GetComponent<Text>() ?? go.GetComponentInChildren<Text>(true);
                    if (t == null) return $"'{p[2]}' has no text";
                    // With only a name given, this is empty and the check passes when the text is
                    // blank. Otherwise the comparison is case-sensitive and ignores spaces only at
                    // the ends.
                    string want = RestAfter(line, 3);
                    return t.text.Trim() == want ? null : $"saw \"{t.text}\"";
                }
            case "pref":
                {
                    if (p.Length < 4) return "usage: expect pref KEY VALUE";
                    var prefs = host().Prefs;
                    string key = p[2], want = RestAfter(line, 3);
                    string actual; double? number;
                    // An unset key matches both "unset" and 0. For a set key the type is probed by
                    // reading it twice with different defaults: equal answers mean the value was
                    // really stored as that type, while differing ones are just the defaults
                    // coming back.
                    if (!prefs.HasKey(key)) { actual = "unset"; number = 0; }
                    else if (prefs.GetInt(key, 0) == prefs.GetInt(key, 1)) { var v = prefs.GetInt(key); actual = v.ToString(CultureInfo.InvariantCulture); number = v; }
                    else if (prefs.GetFloat(key, 0) == prefs.GetFloat(key, 1)) { var v = prefs.GetFloat(key); actual = v.ToString(CultureInfo.InvariantCulture); number = v; }
                    else
                    {
                        actual = prefs.GetString(key);
                        number = double.TryParse(actual, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : null;
                    }
                    seen = actual;
                    var r = Compare(want, number, actual, exactText: true);
                    return r == null ? null : $"saw {actual}" + (r.Length > 0 ? " (" + r + ")" : "");
                }
            case "speed":
                {
                    // The comparison must be one word: ">50" is read, "> 50" gives the usage text.
                    // The pref check takes the rest of the line and allows the space.
                    if (p.Length != 3) return "usage: expect speed [>|<|>=|<=]KMH";
                    var car = canvas_handler.instance?.PlayerCar;
                    if (car == null) return "there is no player car";
                    float v = car.speed;
                    seen = $"{v:0.#} km/h";
                    var r = Compare(p[2], v, null, exactText: false);
                    return r == null ? null : $"saw {v:0.#} km/h" + (r.Length > 0 ? " (" + r + ")" : "");
                }
            case "scene":
                {
                    if (p.Length != 3 || !int.TryParse(p[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var want))
                        return "usage: expect scene INDEX";
                    int now = Rt.Scenes.ActiveScene.buildIndex;
                    return now == want ? null : $"scene is {now}";
                }
            default:
                return $"unknown expectation '{p[1]}'";
        }
    }

    /// <summary>
    /// want is "N", ">N", "<N", ">=N" or "<=N". Returns null when it holds, "" when it does not,
    /// or a reason when the expectation cannot be read.
    /// </summary>
    private static string? Compare(string want, double? actual, string? actualText, bool exactText)
    {
        // Two-character operators are tested first; otherwise ">=5" would be taken as ">" with the
        // unreadable number "=5".
        string op = want.StartsWith(">=") ? ">=" : want.StartsWith("<=") ? "<=" : want.StartsWith('>') ? ">" : want.StartsWith('<') ? "<" : "";
        string rest = want[op.Length..].Trim();
        // Equal text passes before any number is parsed, which lets values that are not numbers be
        // expected.
        if (op.Length == 0 && exactText && actualText != null && actualText == want) return null;
        if (!double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out var n))
            return op.Length == 0 && exactText ? "" : $"'{want}' is not a number";
        if (actual is not { } a) return "not a number";
        // Without an operator a pref must agree to within 0.0001, while a speed has half a km/h of
        // play: "60" holds at 60.4 but not at 60.5.
        bool holds = op switch
        {
            ">" => a > n,
            "<" => a < n,
            ">=" => a >= n,
            "<=" => a <= n,
            _ => exactText ? Math.Abs(a - n) < 1e-4 : Math.Abs(a - n) < 0.5,
        };
        return holds ? null : "";
    }

    private static string RestAfter(string line, int tokens)
    {
        // the text after the first `tokens` words, spaces inside kept
        int i = 0;
        // Each turn skips the spaces before a word and then the word. For "expect text Title Level
        // 2" and 3 tokens, "Level  2" is left with both its spaces; with too few words the result
        // is empty.
        for (int t = 0; t < tokens; t++)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
        }
        return line[i..].Trim();
    }

    /// <summary>
    /// An object that does not exist counts as hidden, so "hidden" also passes for a misspelled
    /// name. An object that is active itself is still hidden when a parent is inactive.
    /// </summary>
    private static bool IsVisible(string name) => GameObject.FindAny(name)?.activeInHierarchy ?? false;
    private static string Describe(string name) => GameObject.FindAny(name) == null ? "missing (no such object)" : "hidden";

    /// <summary>Longest wait, hold or until: an hour of game time.</summary>
    public const float MaxSeconds = 3600f;

    /// <summary>
    /// The range test also refuses NaN and infinity, which the parser can accept. The decimal mark
    /// is a point whatever the machine's language.
    /// </summary>
    private static bool TrySeconds(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && v >= 0 && v <= MaxSeconds;

    private void Frames(float seconds)
    {
        // Rounds to the nearest frame, so 1 s is 60 frames and anything under half a frame runs
        // none.
        int n = (int)MathF.Round(seconds / FrameSeconds);
        for (int i = 0; i < n && !Stopped; i++) Step();
    }

    private void Step()
    {
        // Cancelled is asked before the frame, so once it turns true no further frame is run from
        // here.
        if (Cancelled?.Invoke() == true) { Stopped = true; return; }
        frame(FrameSeconds);
    }
}
