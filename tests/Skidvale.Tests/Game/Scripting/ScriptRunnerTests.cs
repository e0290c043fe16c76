/*
 * Checks ScriptRunner, which plays scenario lines on a running game and writes an ok or FAIL line
 * for a command. Runner ties it to a GameHarness, so seconds in a script turn into simulated
 * frames and can be counted exactly. RunLine takes one line and returns whether it passed, while
 * Run and RunFile take a whole script. A failed line is added to Failures and the script goes on,
 * but a launch that fails stops it. Many checks read the output, so its wording is part of what is
 * tested.
 */
using Skidvale.Game.Scripting;

namespace Skidvale.Tests.Game.Scripting;

public sealed class ScriptRunnerTests
{
    /// <summary>
    /// The host is looked up through a lambda, so after a relaunch the runner works on the
    /// harness's current one. The frame time it passes is ignored, and one call is one harness
    /// step.
    /// </summary>
    private static (ScriptRunner runner, StringWriter output) Runner(GameHarness h, Func<string, string?>? screenshot = null)
    {
        var output = new StringWriter();
        var runner = new ScriptRunner(() => h.Host, _ => h.Step(), () => h.Relaunch(), screenshot, output);
        return (runner, output);
    }

    /// <summary>Three titled screens chained by their "Next" buttons (95 → 96 → 97), apart from the game's own scenes.</summary>
    private static GameHarness PlaceholderWalk(Action<PreferenceStore>? prefs = null)
    {
        var h = new GameHarness(0, prefs: prefs);
        var reg = h.Rt.Scenes.Registry;
        reg.Add(95, "First", () => Skidvale.Game.Scenes.Placeholder.Build("FIRST", 96));
        reg.Add(96, "Second", () => Skidvale.Game.Scenes.Placeholder.Build("SECOND", 97));
        reg.Add(97, "Third", () => Skidvale.Game.Scenes.Placeholder.Build("THIRD", 95));
        // The scenes must be registered before this loads one of them. The step after it runs the
        // new scene's first frame, so callers find its objects in place.
        h.Rt.Scenes.LoadSceneNow(95);
        h.Step();
        return h;
    }

    /// <summary>
    /// Trimming also removes a carriage return, so the result is the same with either style of line
    /// ending. Empty lines are dropped, which keeps the index equal to the command's place.
    /// </summary>
    private static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void Scenario_WalksPlaceholderScenes_AllOk()
    {
        using var h = PlaceholderWalk();
        var (runner, output) = Runner(h);
        // Twelve lines give eleven results, because the comment line reports nothing. The last
        // line passes although no such object exists: what is absent counts as hidden.
        bool ok = runner.Run("""
            # through the screens by their buttons, by name and by operation
            expect scene 95
            expect visible Next
            expect text Title FIRST
            press Next
            wait 0.1
            expect scene 96
            press LoadScene 97
            until visible Title 2
            expect scene 97
            expect text Title THIRD
            expect hidden NoSuchPanel
            """);
        Assert.True(ok, output.ToString());
        var lines = Lines(output);
        Assert.Equal(11, lines.Length);
        Assert.All(lines, l => Assert.StartsWith("ok ", l));
        Assert.Equal(97, h.Scene);
    }

    [Fact]
    public void FailingExpectations_ReportFailWithWhatWasSeen_AndGoOn()
    {
        using var h = PlaceholderWalk();
        var (runner, output) = Runner(h);
        // Six lines are wrong in six different ways, and the seventh is right. Its ok shows that
        // the earlier failures did not end the script.
        bool ok = runner.Run("""
            expect scene 3
            expect text Title SECOND
            press Missing
            expect visible Nowhere
            expect speed >40
            bogus command
            expect scene 95
            """);
        Assert.False(ok);
        Assert.Equal(6, runner.Failures);
        var lines = Lines(output);
        // Script lines are numbered from 1 in the report.
        Assert.StartsWith("FAIL expect scene 3: scene is 95 (line 1)", lines[0]);
        Assert.Contains("saw \"FIRST\"", lines[1]);
        Assert.Contains("no visible button 'Missing'", lines[2]);
        Assert.Contains("no such object", lines[3]);
        Assert.Contains("no player car", lines[4]);
        Assert.Contains("unknown command", lines[5]);
        Assert.StartsWith("ok expect scene 95", lines[6]);
    }

    /// <summary>
    /// A bare number asks for equality. A preference that was not stored reads as 0, so with only
    /// "Other" set, "0" passes and "&gt;0" fails.
    /// </summary>
    [Theory]
    [InlineData("Coins", 250, "expect pref Coins 250", true)]
    [InlineData("Coins", 250, "expect pref Coins >200", true)]
    [InlineData("Coins", 250, "expect pref Coins >=250", true)]
    [InlineData("Coins", 250, "expect pref Coins <=249", false)]
    [InlineData("Coins", 250, "expect pref Coins <300", true)]
    [InlineData("Coins", 250, "expect pref Coins 251", false)]
    [InlineData("Other", 1, "expect pref Coins 0", true)]
    [InlineData("Other", 1, "expect pref Coins >0", false)]
    public void ExpectPref_ComparesStoredNumbers(string key, int value, string line, bool passes)
    {
        using var h = new GameHarness(0, prefs: s => s.SetInt(key, value));
        var (runner, output) = Runner(h);
        Assert.Equal(passes, runner.RunLine(line));
        Assert.StartsWith(passes ? "ok " : "FAIL ", output.ToString());
    }

    [Fact]
    public void ExpectPref_ReadsFloatsAndStrings()
    {
        using var h = new GameHarness(0, prefs: s => { s.SetFloat("Volume", 0.5f); s.SetString("Name", "two words"); });
        var (runner, output) = Runner(h);
        // The text after the name is compared as a whole, so a stored string may contain spaces.
        Assert.True(runner.Run("""
            expect pref Volume 0.5
            expect pref Volume <1
            expect pref Name two words
            """), output.ToString());
    }

    [Fact]
    public void Keys_HoldDownUpTap_ReachTheGame()
    {
        using var h = new GameHarness(0);
        var (runner, output) = Runner(h);
        Assert.True(runner.RunLine("down Up"));
        // The key stays down between commands until "up" is run, and a frame has to pass before
        // the game sees either change.
        h.Step();
        Assert.True(h.Rt.Input.GetKey(Key.Up));
        Assert.True(runner.RunLine("up Up"));
        h.Step();
        Assert.False(h.Rt.Input.GetKey(Key.Up));
        int before = Time.frameCount;
        Assert.True(runner.RunLine("hold Space 0.5"));
        // Half a second is 30 frames with the key down. One more follows, and afterwards the key
        // already reads as up.
        Assert.Equal(31, Time.frameCount - before);
        Assert.False(h.Rt.Input.GetKey(Key.Space));
        Assert.False(runner.RunLine("tap NoSuchKey"));
        Assert.Contains("unknown key", output.ToString());
    }

    [Fact]
    public void Wait_RunsSixtyFramesASecond()
    {
        using var h = new GameHarness(0);
        var (runner, _) = Runner(h);
        int before = Time.frameCount;
        runner.RunLine("wait 2.5");
        // 2.5 s * 60 = 150 frames, with none added for the command itself.
        Assert.Equal(150, Time.frameCount - before);
    }

    [Fact]
    public void Until_FailsAfterItsTime()
    {
        using var h = new GameHarness(0);
        var (runner, output) = Runner(h);
        int before = Time.frameCount;
        Assert.False(runner.RunLine("until visible NeverThere 1"));
        // The condition never holds, so the command must use its whole second and no more: 60
        // frames.
        Assert.Equal(60, Time.frameCount - before);
        Assert.Contains("after 1 s", output.ToString());
    }

    [Fact]
    public void Launch_StartsAgainAtSceneZero_KeepingData()
    {
        using var h = PlaceholderWalk();
        var (runner, output) = Runner(h);
        h.Prefs.SetInt("Kept", 7);
        // Saved before the launch, since the new run is meant to find the value in the store.
        h.Prefs.Save();
        Assert.True(runner.Run("""
            expect scene 95
            launch
            expect scene 0
            expect pref Kept 7
            """), output.ToString());
    }

    [Fact]
    public void Launch_ReturnsAfterTheNewRunsFirstFrame_RatingPromptAlreadyUp()
    {
        // the first splash counts the visit; the second one asks for a rating on its first frame
        using var h = new GameHarness(0);
        var (runner, output) = Runner(h);
        // There is no wait after the launch. The prompt is up only once a frame has run, so launch
        // must run that frame itself before it returns.
        Assert.True(runner.Run("""
            wait 0.1
            expect pref review 1
            launch
            expect visible starPanel
            """), output.ToString());
    }

    [Fact]
    public void Launch_GameCannotStartAgain_ScriptStopsThere()
    {
        using var h = new GameHarness(0);
        var output = new StringWriter();
        // The old host is disposed before the exception, so no game is left to run. The runner
        // must catch the error, report it, and leave the two remaining lines alone.
        var runner = new ScriptRunner(() => h.Host, _ => h.Step(), () => { h.Host.Dispose(); throw new IOException("disk full"); }, null, output);
        Assert.False(runner.Run("""
            launch
            wait 1
            expect scene 0
            """));
        Assert.True(runner.Stopped);
        // Only the launch was counted; "wait 1" and the expectation were not reached.
        Assert.Equal(1, runner.Commands);
        Assert.Contains("could not start again: disk full", output.ToString());
    }

    /// <summary>
    /// The rows cover durations that are too long, control characters in a command, and paths that
    /// are not script files.
    /// </summary>
    [Theory]
    [InlineData("wait 3601", "usage: wait SECONDS")]
    [InlineData("hold Up 1e9", "usage: hold KEY SECONDS")]
    [InlineData("wa\u0001it 1\u001b[2J", "FAIL wa\\u0001it 1\\u001b[2J: unknown command")]
    [InlineData("(directory)", "is a directory, not a script file")]
    [InlineData("/dev/zero", "is a character device, not a script file")]
    public void BadScripts_SayWhatIsWrong_Printably(string script, string said)
    {
        using var h = new GameHarness(0);
        var (runner, output) = Runner(h);
        int before = Time.frameCount;
        // "(directory)" stands for the harness's data folder. A script starting with a slash is
        // run as a file path, and its row ends early on systems without that path.
        if (script == "(directory)") runner.RunFile(h.DataDir);
        else if (script.StartsWith('/')) { if (!File.Exists(script)) return; runner.RunFile(script); }
        else runner.Run(System.Text.RegularExpressions.Regex.Unescape(script));
        Assert.Equal(1, runner.Failures);
        Assert.Contains(said, output.ToString());
        Assert.DoesNotContain(output.ToString(), c => char.IsControl(c) && c != '\n' && c != '\r');
        // A refused command must cost no frame, so the rejected waits do not run in part.
        Assert.Equal(before, Time.frameCount);
    }

    [Fact]
    public void Screenshot_HeadlessIsSkipped_WindowedCallsBack()
    {
        using var h = new GameHarness(0);
        var (headless, output) = Runner(h);
        // Without a screenshot callback the command still passes, so the same script can run with
        // or without a window.
        Assert.True(headless.RunLine("screenshot out.png"));
        Assert.Contains("skipped", output.ToString());

        var asked = new List<string>();
        // The callback returns null for success and a message for failure, which decides whether
        // the command passes.
        var (windowed, _) = Runner(h, f => { asked.Add(f); return f.EndsWith(".png") ? null : "not a png"; });
        Assert.True(windowed.RunLine("screenshot shots/a.png"));
        Assert.False(windowed.RunLine("screenshot shots/a.txt"));
        Assert.Equal(new[] { "shots/a.png", "shots/a.txt" }, asked);
    }

    [Fact]
    public void Autodrive_TakesTheCarUpItsStreet_InItsLane_AndLetsGo()
    {
        using var h = new GameHarness(2, prefs: p => { p.SetInt("traffic", 1); p.SetInt("hint", 1); });
        Assert.True(h.RunUntil(() => h.Visible("GamePlay"), 10));
        var (runner, output) = Runner(h);
        // The refused forms are: no arguments, "off" with nothing running, the unknown direction
        // Q, a second point where directions belong, and a speed that is not a number. The passing
        // script below gets a fresh runner.
        foreach (var bad in new[] { "autodrive", "autodrive off", "autodrive 90 4,4 Q", "autodrive 90 4,4 4,12", "autodrive fast 4,4 N" })
            Assert.False(runner.RunLine(bad), bad);
        (runner, output) = Runner(h);
        // After 5 s the car must be moving at more than 20, and 8 s later it must have come to
        // rest by itself at the end of its route.
        Assert.True(runner.Run("""
            autodrive 60 4,3 NN
            wait 5
            expect speed >20
            wait 8
            expect speed <1
            """), output.ToString());
        var car = Skidvale.Game.Gameplay.canvas_handler.instance!.Player!.transform.position;
        // up the street past the next junction, in the northbound lane
        Assert.True(car.Z > Skidvale.Game.Scenes.City.CityLayout.LineZ(4) + 10, $"at {car}");
        // The lane lies 1.5 to 5.5 units to the positive X side of the street's line, so driving
        // along the middle would fail.
        Assert.InRange(car.X, Skidvale.Game.Scenes.City.CityLayout.LineX(4) + 1.5f, Skidvale.Game.Scenes.City.CityLayout.LineX(4) + 5.5f);
        // The same words were refused above, when no autodrive was running. Now they pass, and a
        // frame later the driving component is gone from the car.
        Assert.True(runner.RunLine("autodrive off"));
        h.Step();
        Assert.Null(Skidvale.Game.Gameplay.canvas_handler.instance!.Player!.GetComponent<Skidvale.Kits.CarAI.CarAIControl>());
    }
}
