/*
 * Turns a GameSettings object into the text of an ini file and back. One static table, Entries,
 * drives both directions: Format walks it and asks each entry's Get for text, while Load looks up
 * the entry for a line's key and hands the value to its Set, which refuses by returning false.
 * Load fills a fresh object and gathers problems instead of throwing; Save formats, writes and
 * lowers the Dirty flag that Load raises after a problem. The table holds no settings itself,
 * since Get and Set receive the object to work on.
 */
using System.Text;

namespace Skidvale.Game.Settings;

/// <summary>
/// settings.ini in the settings folder: one "key = value" a line, "#" comments. A missing or
/// unreadable file, an unknown key or a value out of range loads the default for what is wrong,
/// keeps the rest and logs one line; nothing here stops the game.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.ini";
    /// <summary>A settings file is a few hundred bytes; anything this big is not one.</summary>
    public const long MaxBytes = 64 * 1024;

    public static string DefaultPath => Path.Combine(AppPaths.Config, FileName);

    /// <summary>
    /// One setting in the file. Set must leave the settings untouched when it returns false,
    /// because Load then reports the default as kept. A null Comment makes Format write the key
    /// without a comment line above it.
    /// </summary>
    private sealed record Entry(string Key, string Comment, Func<GameSettings, string> Get, Func<GameSettings, string, bool> Set);

    /// <summary>
    /// Built once, on first use of the class. The order here is the order of the written file, and
    /// keys must be lower case because Load lowers what it reads before comparing.
    /// </summary>
    private static readonly Entry[] Entries = BuildEntries().ToArray();

    private static IEnumerable<Entry> BuildEntries()
    {
        Entry Volume(string key, string what, Func<GameSettings, int> get, Action<GameSettings, int> set) =>
            new(key, what + ", 0 to 100", s => get(s).ToString(CultureInfo.InvariantCulture), (s, v) => Int(v, 0, 100, x => set(s, x)));
        Entry Flag(string key, string what, Func<GameSettings, bool> get, Action<GameSettings, bool> set) =>
            new(key, what + ": on or off", s => get(s) ? "on" : "off", (s, v) => Bool(v, x => set(s, x)));
        // Enum.TryParse also takes numbers, so "1" would become CitySize.Big; the digit test
        // refuses it and only names such as "big" pass. Reading v[0] needs a value that is not
        // empty, which Load checks before calling Set.
        Entry Choice<T>(string key, string what, Func<GameSettings, T> get, Action<GameSettings, T> set) where T : struct, Enum =>
            new(key, what + ": " + string.Join(", ", Enum.GetNames<T>().Select(n => n.ToLowerInvariant())), s => get(s).ToString().ToLowerInvariant(),
                (s, v) => { if (!Enum.TryParse<T>(v, true, out var x) || !Enum.IsDefined(x) || char.IsDigit(v[0])) return false; set(s, x); return true; });

        // The key strings are the file format: rename one and the line in an existing file is
        // reported as unknown and its value falls back to the default.
        yield return Volume("sound.master", "all sound", s => s.MasterVolume, (s, v) => s.MasterVolume = v);
        yield return Volume("sound.engine", "car engines", s => s.EngineVolume, (s, v) => s.EngineVolume = v);
        yield return Volume("sound.effects", "tyres, impacts and the world", s => s.EffectsVolume, (s, v) => s.EffectsVolume = v);
        yield return Volume("sound.interface", "clicks and jingles", s => s.InterfaceVolume, (s, v) => s.InterfaceVolume = v);
        yield return Flag("display.fullscreen", "fullscreen (also Alt+Enter and F11)", s => s.Fullscreen, (s, v) => s.Fullscreen = v);
        yield return Flag("display.vsync", "wait for the screen's refresh", s => s.VSync, (s, v) => s.VSync = v);
        // Passing the range is not enough: 100 lies within 0 to 1000 but is refused because
        // FrameCaps does not list it.
        yield return new("display.frame_cap", "frames a second at most: 30, 60, 120, 144, or 0 for no cap",
            s => s.FrameCap.ToString(CultureInfo.InvariantCulture), (s, v) => Int(v, 0, 1000, x => s.FrameCap = x, x => Array.IndexOf(GameSettings.FrameCaps, x) >= 0));
        yield return Choice<DrawDistance>("display.draw_distance", "how far details are drawn", s => s.DrawDistance, (s, v) => s.DrawDistance = v);
        yield return Choice<TrafficDensity>("display.traffic", "road traffic", s => s.Traffic, (s, v) => s.Traffic = v);
        yield return Choice<CitySize>("display.city", "the city: the old town alone, or big (four times the area)", s => s.City, (s, v) => s.City = v);
        yield return Flag("display.shadows", "car shadows", s => s.Shadows, (s, v) => s.Shadows = v);
        yield return Flag("display.particles", "smoke, sparks and splashes", s => s.Particles, (s, v) => s.Particles = v);
        yield return Flag("display.camera_shake", "camera shake on hits and nitro", s => s.CameraShake, (s, v) => s.CameraShake = v);
        yield return Choice<TimeOfDayChoice>("display.time_of_day", "the city's light", s => s.TimeOfDay, (s, v) => s.TimeOfDay = v);
        // The "0.0#" format writes 1 as "1.0" and 1.25 as "1.25"; digits past the second decimal
        // do not survive a save and load.
        yield return new("controls.steer_sensitivity", $"steering sensitivity, {InputBindings.MinSensitivity:0.0} to {InputBindings.MaxSensitivity:0.0}",
            s => s.Controls.Drive.steerSensitivity.ToString("0.0#", CultureInfo.InvariantCulture),
            (s, v) => Float(v, InputBindings.MinSensitivity, InputBindings.MaxSensitivity, x => s.Controls.Drive.steerSensitivity = x));
        yield return new("controls.dead_zone", $"gamepad stick dead zone, {InputBindings.MinDeadZone:0.0} to {InputBindings.MaxDeadZone:0.0}",
            s => s.Controls.DeadZone.ToString("0.0#", CultureInfo.InvariantCulture),
            (s, v) => Float(v, InputBindings.MinDeadZone, InputBindings.MaxDeadZone, x => s.Controls.DeadZone = x));
        yield return Choice<TouchShow>("controls.touch_controls", "on-screen driving controls", s => s.Controls.Drive.touchShow, (s, v) => s.Controls.Drive.touchShow = v);
        // Each pass has its own a, so the lambdas kept in the table stay tied to their action.
        // SteerLeft yields "key.steerleft" followed by "pad.steerleft".
        foreach (var a in InputBindings.Actions)
        {
            var name = a.ToString().ToLowerInvariant();
            yield return new("key." + name, InputBindings.Title(a).ToLowerInvariant() + ": up to two keys, comma between",
                s => KeysText(s.Controls[a]), (s, v) => Keys(v, s, a));
            // No comment text, so in the file the pad line follows directly under its action's key
            // line.
            yield return new("pad." + name, null!, s => InputBindings.PadName(s.Controls[a].Pad), (s, v) => Pad(v, s, a));
        }
        yield return Flag("game.pause_on_focus_loss", "pause when the window loses focus", s => s.PauseOnFocusLoss, (s, v) => s.PauseOnFocusLoss = v);
        yield return Choice<SpeedUnits>("game.units", "speedometer units", s => s.Units, (s, v) => s.Units = v);
    }

    /// <summary>
    /// Parses, checks and only then calls set, so a refused value changes nothing. Without an
    /// allowed test the last condition compares null with false, which does not match, and the
    /// range alone decides.
    /// </summary>
    private static bool Int(string v, int min, int max, Action<int> set, Func<int, bool>? allowed = null)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var x) || x < min || x > max || allowed?.Invoke(x) == false) return false;
        set(x);
        return true;
    }

    /// <summary>
    /// The IsFinite test is needed for NaN: both range comparisons are false for it, so it would
    /// otherwise pass as in range.
    /// </summary>
    private static bool Float(string v, float min, float max, Action<float> set)
    {
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x) || x < min || x > max) return false;
        set(x);
        return true;
    }

    /// <summary>
    /// Reads more spellings than Flag writes: "YES" or "1" load as true and are saved as "on".
    /// </summary>
    private static bool Bool(string v, Action<bool> set)
    {
        switch (v.ToLowerInvariant())
        {
            case "on" or "true" or "yes" or "1": set(true); return true;
            case "off" or "false" or "no" or "0": set(false); return true;
            default: return false;
        }
    }

    /// <summary>
    /// An empty second slot is left out, giving "Space"; an empty first slot with a filled second
    /// keeps its place as "-, W", so Keys puts W back in the second slot.
    /// </summary>
    private static string KeysText(Binding b) =>
        b.Alt == Key.None ? InputBindings.KeyName(b.Key) : InputBindings.KeyName(b.Key) + ", " + InputBindings.KeyName(b.Alt);

    private static bool Keys(string v, GameSettings s, ControlAction a)
    {
        var parts = v.Split(',');
        if (parts.Length > 2) return false;
        // A line with one key leaves keys[1] at the enum's zero value, so the line replaces both
        // slots, not just the first.
        var keys = new Key[2];
        for (int i = 0; i < parts.Length; i++)
        {
            // One bad part refuses the whole line before anything is assigned. "W," fails too, as
            // the empty text after the comma is no key name.
            if (InputBindings.ParseKey(parts[i]) is not { } k || InputBindings.IsReserved(k)) return false;
            keys[i] = k;
        }
        // Only the two keys are replaced, so the "key." and "pad." lines of an action may come in
        // either order.
        s.Controls[a] = s.Controls[a] with { Key = keys[0], Alt = keys[1] };
        return true;
    }

    private static bool Pad(string v, GameSettings s, ControlAction a)
    {
        // Null has two meanings here, "no button" and "unknown name"; ok tells them apart.
        var b = InputBindings.ParsePad(v, out bool ok);
        if (!ok || (b is { } p && InputBindings.IsReserved(p))) return false;
        s.Controls[a] = s.Controls[a] with { Pad = b };
        return true;
    }

    /// <summary>Reads the file; every problem is named in the one log line (and returned for tests).</summary>
    public static GameSettings Load(string path, out List<string> problems)
    {
        // Starts from the defaults and never touches GameSettings.Current or calls Apply; that is
        // left to the caller.
        var s = new GameSettings();
        problems = new List<string>();
        string? text = null;
        // A missing file returns early without a problem, leaving Dirty false. The size is checked
        // before the bytes are read, and the decoder is set to throw on invalid UTF-8, which the
        // catch reports as "it is not text".
        try
        {
            if (Directory.Exists(path)) problems.Add("it is a folder");
            else if (!File.Exists(path)) { Log.Info($"settings: no {FileName} yet, using the defaults"); return s; }
            else if (new FileInfo(path).Length > MaxBytes) problems.Add($"it is over {MaxBytes / 1024} KiB");
            else text = new UTF8Encoding(false, true).GetString(File.ReadAllBytes(path));
        }
        catch (Exception e) { problems.Add(e is DecoderFallbackException ? "it is not text" : e.Message); }
        // A zero character is valid UTF-8, so the decoder lets it through. Clearing text skips the
        // parsing and selects the "using the defaults" wording in the log.
        if (text != null && text.Contains('\0')) { problems.Add("it is not text"); text = null; }

        if (text != null)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var lines = text.Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                // Trim also drops the carriage return that Windows line endings leave after the
                // split.
                var line = lines[i].Trim();
                if (line.Length == 0 || line[0] == '#' || line[0] == ';') continue;
                int eq = line.IndexOf('=');
                // Catches both a line without "=" (-1) and one with nothing before it (0). Later
                // "=" signs belong to the value.
                if (eq <= 0) { problems.Add($"line {i + 1} is not \"key = value\""); continue; }
                var key = line[..eq].Trim().ToLowerInvariant();
                var value = line[(eq + 1)..].Trim();
                var entry = Array.Find(Entries, e => e.Key == key);
                if (entry == null) { problems.Add($"line {i + 1}: unknown key \"{Short(key)}\""); continue; }
                // The key is claimed before its value is checked: after "sound.master = 500", a
                // later "sound.master = 50" is still a duplicate and the default of 100 stays.
                if (!seen.Add(key)) { problems.Add($"line {i + 1}: \"{key}\" given twice, the first kept"); continue; }
                if (value.Length == 0 || !entry.Set(s, value)) problems.Add($"line {i + 1}: \"{key}\" = \"{Short(value)}\" is not allowed");
            }
        }
        if (problems.Count > 0)
        {
            // a bad line leaves that setting at its default; rewriting the file tidies it
            s.Dirty = true;
            Log.Warn($"settings: {path}: " + string.Join("; ", problems) + (text == null ? "; using the defaults" : "; defaults used for those"));
        }
        return s;
    }

    private static string Short(string v) => Log.Printable(v, 40);

    /// <summary>The file's text: a header, then each key with a comment.</summary>
    public static string Format(GameSettings s)
    {
        var sb = new StringBuilder();
        sb.Append("# Skidvale settings. One \"key = value\" a line; a line starting with # is a comment.\n");
        sb.Append("# A value the game does not know falls back to its default.\n");
        // These two header lines repeat by hand the names from KeyName and PadName and the
        // reserved lists in InputBindings, so a change there needs one here.
        sb.Append("# Key names: Up, W, Space, Shift, Ctrl, Alt, 1 ... or - for none. Pad: A B X Y LB RB LT RT Back Start D-Up D-Down D-Left D-Right LS RS.\n");
        sb.Append("# Escape and pad B always go back; Enter, Tab, Backspace, F3 and F11 cannot be bound.\n");
        string? section = null;
        foreach (var e in Entries)
        {
            // The part before the dot is the section, "sound" for "sound.master", and a change of
            // section adds a blank line. A key without a dot would make this slice throw.
            var head = e.Key[..e.Key.IndexOf('.')];
            // an action's keys and pad button sit together
            if (head == "pad") head = "key";
            if (head != section) { sb.Append('\n'); section = head; }
            if (e.Comment != null) sb.Append("# ").Append(e.Comment).Append('\n');
            sb.Append(e.Key).Append(" = ").Append(e.Get(s)).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Writes the file atomically; false (and a log line) when it could not be written.</summary>
    public static bool Save(GameSettings s, string path)
    {
        try
        {
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(Format(s)));
            // Lowered only once the write has returned. After a failure the flag is lowered as
            // well, and the next GameSettings.Changed raises it again.
            s.Dirty = false;
            return true;
        }
        catch (Exception e)
        {
            // the values stay in force; the next change tries again rather than every few seconds
            s.Dirty = false;
            Log.Warn($"settings: could not write {path}: {e.Message}");
            return false;
        }
    }
}
