/*
 * Pins down how the settings file is read, applied and written. Tests write a file into a folder
 * of their own, load it, and compare both the values and the list of problems found. The rule
 * throughout is that a bad line costs only itself: its setting keeps the default and the other
 * lines still count. A file that cannot be read as text at all gives one problem and all the
 * checked defaults.
 */
using System.Text;
using Skidvale.Game.Settings;

namespace Skidvale.Tests.Game.Settings;

public class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder, made in
    /// the constructor and deleted in Dispose.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skv-settings-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(dir, SettingsFile.FileName);

    public SettingsFileTests() { Directory.CreateDirectory(dir); Log.Console = false; }
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// Puts the file into the state that kind names. Text rows use | for a new line, so a whole
    /// file fits in one attribute; the other kinds ignore the text.
    /// </summary>
    private void Write(string kind, string text)
    {
        switch (kind)
        {
            case "missing": break;
            // A folder sits where the file should be, so the path exists but cannot be opened as a
            // file.
            case "folder": Directory.CreateDirectory(FilePath); break;
            case "binary": File.WriteAllBytes(FilePath, new byte[] { 0x73, 0x6f, 0x00, 0x00, 0xff, 0x01 }); break;
            case "notutf8": File.WriteAllBytes(FilePath, new byte[] { 0x73, 0x6f, 0x75, 0x6e, 0x64, 0xc3, 0x28, 0x0a }); break;
            // The good first line is 18 bytes, so the file ends up 18 bytes over MaxBytes. The
            // expected engine volume is 80 and not 40, which shows that an oversized file is
            // dropped whole and not read up to the limit.
            case "huge": File.WriteAllText(FilePath, "sound.engine = 40\n" + new string('#', (int)SettingsFile.MaxBytes)); break;
            default: File.WriteAllText(FilePath, text.Replace('|', '\n')); break;
        }
    }

    /// <summary>
    /// A value out of range is refused, not clamped: 300 gives the default 80, not 100. When a name
    /// comes twice the first line wins, so 40 then 10 loads 40 and counts one problem; the same
    /// row's "game.units = 1" is the second, as units go by name only. Case, missing spaces and a
    /// trailing carriage return do no harm, but an empty value or a decimal comma is a problem.
    /// </summary>
    [Theory]
    // kind, file (| = new line), problems, then what must have loaded: engine volume, units, dead zone
    [InlineData("missing", "", 0, 80, SpeedUnits.Kmh, 0.12f)]
    [InlineData("folder", "", 1, 80, SpeedUnits.Kmh, 0.12f)]
    [InlineData("binary", "", 1, 80, SpeedUnits.Kmh, 0.12f)]
    [InlineData("notutf8", "", 1, 80, SpeedUnits.Kmh, 0.12f)]
    [InlineData("huge", "", 1, 80, SpeedUnits.Kmh, 0.12f)]
    [InlineData("text", "# mine|sound.engine = 40|game.units = mph|controls.dead_zone = 0.3", 0, 40, SpeedUnits.Mph, 0.3f)]
    [InlineData("text", "Sound.Engine=40|GAME.UNITS = MPH", 0, 40, SpeedUnits.Mph, 0.12f)]
    [InlineData("text", "sound.engine = 40|turbo.mode = on|game.units = mph", 1, 40, SpeedUnits.Mph, 0.12f)]
    [InlineData("text", "sound.engine = 300|game.units = mph", 1, 80, SpeedUnits.Mph, 0.12f)]
    [InlineData("text", "sound.engine = -1|game.units = furlongs|controls.dead_zone = NaN", 3, 80, SpeedUnits.Kmh, 0.12f)]
    [InlineData("text", "sound.engine = 40|controls.dead_zone = 0.9|this line has no sign", 2, 40, SpeedUnits.Kmh, 0.12f)]
    [InlineData("text", "sound.engine = 40|sound.engine = 10|game.units = 1", 2, 40, SpeedUnits.Kmh, 0.12f)]
    [InlineData("text", "sound.engine =|game.units = mph\r|controls.dead_zone = 0,3", 2, 80, SpeedUnits.Mph, 0.12f)]
    public void BadFile_KeepsTheGoodLines_DefaultsTheRest_LogsOneLine(string kind, string text, int problems, int engine, SpeedUnits units, float deadZone)
    {
        Write(kind, text);
        // Lines from earlier loads are cleared first, or the check below could find one of those.
        Log.ClearRecent();
        var s = SettingsFile.Load(FilePath, out var found);
        Assert.Equal(problems, found.Count);
        Assert.Equal((engine, units, deadZone), (s.EngineVolume, s.Units, s.Controls.DeadZone));
        // A clean or missing file must log nothing under this path; any problem must name the
        // file.
        Assert.Equal(problems > 0, Log.Saw("settings: " + FilePath));
        // everything not named stays at its default
        Assert.Equal((100, true, TrafficDensity.Normal), (s.MasterVolume, s.PauseOnFocusLoss, s.Traffic));
    }

    /// <summary>
    /// A line may name two keys, main and alternative. One bad name or a third key drops the whole
    /// line, so "Q, E, F" leaves Space and not Q. A lone "-" is valid and clears both slots, which
    /// is not the same as a refused line.
    /// </summary>
    [Theory]
    [InlineData("key.handbrake = Escape", Key.Space, Key.None)]
    [InlineData("key.handbrake = Q, E, F", Key.Space, Key.None)]
    [InlineData("key.handbrake = Tab", Key.Space, Key.None)]
    [InlineData("key.handbrake = Flux", Key.Space, Key.None)]
    [InlineData("key.handbrake = Q, shift", Key.Q, Key.LeftShift)]
    [InlineData("key.handbrake = 7", Key.Alpha7, Key.None)]
    [InlineData("key.handbrake = -", Key.None, Key.None)]
    public void KeyLines_ReservedOrUnknownKeys_KeepTheDefault(string line, Key key, Key alt)
    {
        // The pad line is the same in all rows; its refusal must not disturb the key line above
        // it.
        File.WriteAllText(FilePath, line + "\npad.handbrake = B\n");
        var b = SettingsFile.Load(FilePath, out _).Controls[ControlAction.Handbrake];
        Assert.Equal((key, alt), (b.Key, b.Alt));
        // pad B is the back button everywhere
        Assert.Equal(GamepadButton.South, b.Pad);
    }

    /// <summary>
    /// Only names are accepted, in any case. A number such as 2 is a problem and leaves Random,
    /// even though the setting is an enum.
    /// </summary>
    [Theory]
    [InlineData("display.time_of_day = evening", TimeOfDayChoice.Evening, 0)]
    [InlineData("display.time_of_day = NOON", TimeOfDayChoice.Noon, 0)]
    [InlineData("display.time_of_day = 2", TimeOfDayChoice.Random, 1)]
    [InlineData("display.time_of_day = dusk", TimeOfDayChoice.Random, 1)]
    public void TimeOfDay_ReadsItsNames_AndTheLightFollowsUnlessARunFixesIt(string line, TimeOfDayChoice expected, int problems)
    {
        Write("text", line);
        var s = SettingsFile.Load(FilePath, out var found);
        Assert.Equal((expected, problems), (s.TimeOfDay, found.Count));
        // Apply writes to static state, so the old choice is kept here and restored in the finally
        // block, along with the fixed value.
        var keep = RenderSettings.timeOfDayChoice;
        try
        {
            s.Apply();
            Assert.Equal(expected, RenderSettings.timeOfDayChoice);
            // A fixed time of day beats the setting: Evening is applied next, yet Noon must come
            // out.
            GameSettings.TimeOfDayFixed = TimeOfDayChoice.Noon;
            s.TimeOfDay = TimeOfDayChoice.Evening;
            s.Apply();
            Assert.Equal(TimeOfDayChoice.Noon, RenderSettings.timeOfDayChoice);
        }
        finally
        {
            GameSettings.TimeOfDayFixed = null;
            RenderSettings.timeOfDayChoice = keep;
        }
    }

    [Fact]
    public void SavedFile_ReadsBackTheSame_AndIsCommentedText()
    {
        var s = new GameSettings { MasterVolume = 35, Fullscreen = true, FrameCap = 0, DrawDistance = DrawDistance.Far, CameraShake = false, Units = SpeedUnits.Mph, TimeOfDay = TimeOfDayChoice.Evening };
        s.Controls[ControlAction.Nitro] = new Binding(Key.X, Key.LeftControl, GamepadButton.LeftTrigger);
        s.Controls.Drive.steerSensitivity = 1.5f;
        s.Controls.Drive.touchShow = TouchShow.Never;
        Assert.True(SettingsFile.Save(s, FilePath));
        // No temporary file may stay behind after a successful save.
        Assert.False(File.Exists(FilePath + ".tmp"));
        var text = File.ReadAllText(FilePath, Encoding.UTF8);
        Assert.Contains("# all sound, 0 to 100\nsound.master = 35\n", text);
        Assert.Contains("key.nitro = X, Ctrl\npad.nitro = LT\n", text);

        var back = SettingsFile.Load(FilePath, out var problems);
        Assert.Empty(problems);
        // Comparing the formatted text covers all that Format writes, so a setting it writes but
        // Load does not read back shows up here without its own assert.
        Assert.Equal(SettingsFile.Format(s), SettingsFile.Format(back));

        // a folder in the way: logged, the game goes on with the values it has
        var blocked = Path.Combine(dir, "blocked");
        Directory.CreateDirectory(Path.Combine(blocked, SettingsFile.FileName));
        s.Dirty = true;
        Assert.False(SettingsFile.Save(s, Path.Combine(blocked, SettingsFile.FileName)));
        // Dirty is cleared even when the save fails, so the flag does not tell whether the values
        // reached the disk.
        Assert.False(s.Dirty);
        Assert.True(Log.Saw("settings: could not write"));
    }
}
