/*
 * Plays a script file against a full game harness and then checks the saved preferences it left
 * behind. The runner gets the host through a delegate, so it asks again after a relaunch instead
 * of holding on to one host.
 */
using Skidvale.Game.Scripting;

namespace Skidvale.Tests.Game.Scripting;

public class WalkTests
{
    [Fact]
    public void Walk_FirstVisitScenario_AllExpectationsHold()
    {
        Links.Opener = _ => true;
        using var h = new GameHarness(0);
        var path = Path.Combine(HereDir(), "walk.skv");
        var output = new StringWriter();
        var runner = new ScriptRunner(() => h.Host, dt => h.Host.Frame(dt), () => h.Relaunch(), output: output);
        bool ok = runner.RunFile(path);
        // The script's output is the failure message, so a failed walk shows what the runner
        // wrote.
        Assert.True(ok, output.ToString());
        Assert.True(runner.Commands > 50);
        Assert.Equal(1, h.Prefs.GetInt("review"));
        Assert.Equal(1, h.Prefs.GetInt("hint"));
        Assert.Equal(0, h.Prefs.GetInt("PlayerNo"));
        Assert.Equal(1, h.Prefs.GetInt("traffic"));
        Assert.Equal(0, h.Prefs.GetInt("garagebk"));
    }

    /// <summary>
    /// The compiler fills in this source file's path, so walk.skv is found beside the source and
    /// not in the build output.
    /// </summary>
    private static string HereDir([System.Runtime.CompilerServices.CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;
}
