/*
 * Runs the main menu scene in a headless harness and checks its panels, stored preferences and the
 * loading of the next scene. A test seeds preferences before boot, advances game time, presses
 * buttons by name, then reads back visibility, keys or the scene number. Two delays shape most of
 * the waits: the start panel goes after about 3 s, and the background load of the city begins
 * after about 1 s. Seeding the garagebk flag skips the start panel.
 */
using Skidvale.Game.Menu;

namespace Skidvale.Tests.Game.Scenes.Menu;

public class MenuTests
{
    internal static GameHarness Menu(Action<PreferenceStore>? prefs = null)
    {
        // Replaces the static link opener with a stub that reports success, so store links can be
        // pressed in a test.
        Links.Opener = _ => true;
        return new GameHarness(1, prefs: prefs);
    }

    /// <summary>
    /// Read afresh on each use, so it follows the current harness's menu. Without a booted menu it
    /// fails with a clear message instead of a null reference.
    /// </summary>
    internal static MainMenu M => MainMenu.Instance ?? throw new Xunit.Sdk.XunitException("no menu controller");

    /// <summary>Boots the menu and opens the garage from the main menu.</summary>
    internal static GameHarness Garage(Action<PreferenceStore>? prefs = null)
    {
        var h = Menu(prefs);
        // Outlasts the 3 s start panel, so the main menu and its garage button are showing.
        h.RunFor(3.1f);
        h.Press("MainMenuToGarage");
        return h;
    }

    [Fact]
    public void Start_FirstLaunch_StartPanelFor3sSoundOnButtonsHighlighted()
    {
        using var h = Menu();
        h.Step();
        Assert.Equal(0, h.Prefs.GetInt("main"));
        Assert.True(h.Visible("startPanel"));
        // the icons sit on the main menu, still hidden behind the start panel: they are set all the same
        Assert.True(h.Get("SoundOnIcon").ActiveSelf);
        Assert.False(h.Get("SoundOffIcon").ActiveSelf);
        Assert.Equal(1f, AudioListener.volume);
        // With the step above this stays just short of 3 s; the next 0.2 s crosses it.
        h.RunFor(2.9f);
        Assert.True(h.Visible("startPanel"));
        h.RunFor(0.2f);
        Assert.False(h.Visible("startPanel"));
        Assert.True(h.Visible("MainMenuPanel"));
        Assert.True(h.Visible("SoundOnIcon"));
        Assert.False(h.Visible("SoundOffIcon"));
        // nothing chosen yet: the on-screen buttons steer, and that choice is the one lit
        Assert.Equal(new[] { true, false, false }, M.choseControl.Select(g => g!.ActiveSelf));
        Assert.Equal("0", h.TextOf("CoinText"));
        Assert.Equal("0.00Km", h.TextOf("totalDistanceMainMenu"));
    }

    [Fact]
    public void Start_TextsShowStoredCoinsAndDistance()
    {
        // Seeds are written before the scene starts, because the texts are checked without any
        // further action. The coin text comes from the DriftCount key.
        using var h = Menu(s => { s.SetInt("DriftCount", 1234); s.SetFloat("km", 3.5f); });
        h.RunFor(3.1f);
        Assert.Equal("1234", h.TextOf("CoinText"));
        Assert.Equal("3.50Km", h.TextOf("totalDistanceMainMenu"));
        Assert.Equal("3.50Km", h.TextOf("garageTotaldistance"));
    }

    [Fact]
    public void Start_GaragebkSet_OpensGarageAtOnceAndClearsFlag()
    {
        using var h = Menu(s => s.SetInt("garagebk", 1));
        h.Step();
        Assert.True(h.Visible("GaragePanel"));
        Assert.False(h.Visible("startPanel"));
        // The flag works once: it is cleared on use, so the next boot shows the start panel again.
        Assert.Equal(0, h.Prefs.GetInt("garagebk"));
        Assert.Equal("1/10", h.TextOf("CarNoText"));
    }

    [Fact]
    public void BackKey_OnStartPanel_QuitDialogStopsTimers()
    {
        using var h = Menu();
        h.RunFor(0.5f);
        h.Tap(Key.Escape);
        Assert.True(h.Visible("QuitPanel"));
        Assert.Equal(0f, Time.timeScale);
        // With the time scale at 0 these 5 s must not count. Only 0.5 s of game time has passed,
        // so neither the 3 s panel timer nor the 1 s load timer may fire. After closing the
        // dialog, 2.7 s more makes 3.2 s and both have.
        h.RunFor(5f);
        Assert.True(h.Visible("startPanel"));
        Assert.Null(M.async);
        h.Press("Quit.no");
        Assert.Equal(1f, Time.timeScale);
        h.RunFor(2.7f);
        Assert.True(h.Visible("MainMenuPanel"));
        Assert.NotNull(M.async);
    }

    [Fact]
    public void BackKey_PerPanel_FollowsMenuRules()
    {
        // Walks the back key through each state in turn: garage to main menu, mode selection to
        // main menu, main menu to quit dialog, and quit dialog closed again. Once a mode is
        // chosen, the key must no longer bring up the dialog.
        using var h = Garage();
        h.Tap(Key.Escape);
        Assert.True(h.Visible("MainMenuPanel"));
        Assert.False(h.Visible("GaragePanel"));
        h.Press("DriveNow");
        h.Tap(Key.Escape);
        Assert.True(h.Visible("MainMenuPanel"));
        h.Tap(Key.Escape);
        Assert.True(h.Visible("QuitPanel"));
        h.Tap(Key.Escape);
        Assert.False(h.Visible("QuitPanel"));
        h.Press("DriveNow");
        h.Press("PlayFreeMode");
        h.Tap(Key.Escape);
        Assert.False(h.Visible("QuitPanel"));
    }

    [Fact]
    public void BackgroundLoad_HeldUntilModeThenReleasedAfterHalfSecond()
    {
        using var h = Menu();
        h.RunFor(0.9f);
        Assert.Null(M.async);
        h.RunFor(0.2f);
        Assert.NotNull(M.async);
        Assert.False(M.async!.allowSceneActivation);
        // With activation disallowed, a finished load waits at 0.9 progress and the menu stays,
        // however long the player takes.
        h.RunFor(6f);
        Assert.Equal(1, h.Scene);
        Assert.Equal(0.9f, M.async.progress, 3);
        h.Press("DriveNow");
        h.Press("PlayFreeMode");
        Assert.True(h.Visible("LoadingPanel"));
        // Brackets the delay after the choice: still in the menu at 0.4 s, in the city within a
        // further second.
        h.RunFor(0.4f);
        Assert.Equal(1, h.Scene);
        Assert.True(h.RunUntil(() => h.Scene == 2, 1f));
    }

    [Fact]
    public void LoadingBar_FollowsLoadProgress()
    {
        using var h = Menu(s => s.SetInt("garagebk", 1));
        // Stops just after the background load starts, so the bar is sampled from early in the
        // load.
        h.RunFor(1.02f);
        h.Press("playBtn");
        h.Press("PlayTrafficMode");
        var bar = M.LoadingFillImage!;
        var seen = new List<float>();
        for (int i = 0; i < 200 && h.Scene == 1; i++) { seen.Add(bar.fillAmount); h.Step(); }
        Assert.Equal(2, h.Scene);
        // Pairs each sample with the next; equal neighbours are allowed, since progress may stand
        // still for a frame.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), "bar went backwards");
        Assert.True(seen.Max() > 0.5f, $"bar only reached {seen.Max()}");
    }

    [Fact]
    public void ModeChosenBeforeBackgroundLoadBegan_CityStillLoads()
    {
        using var h = Menu(s => s.SetInt("garagebk", 1));
        // One step is far short of the 1 s mark, so the mode is chosen while no load exists yet to
        // be released.
        h.Step();
        h.Press("playBtn");
        h.Press("PlayFreeMode");
        Assert.True(h.RunUntil(() => h.Scene == 2, 3f));
    }

    [Theory]
    [InlineData("PlayFreeMode", 1, 0, 0, 0)]
    [InlineData("PlayCheckPointMode", 1, 1, 0, 0)]
    [InlineData("PlayTrafficMode", 0, 0, 0, 0)]
    [InlineData("PlayLevelsModeMode", 0, 0, 1, 0)]
    public void Mode_WritesFlagsAndOpensCity(string mode, int traffic, int checkpoint, int levels, int stunt)
    {
        // Starts from stale checkpoint and stunt flags, so each mode must overwrite keys it does
        // not use, not just set its own. Car 4 is stored so that Previous followed by play must
        // save 3.
        using var h = Garage(s => { s.SetInt("checkpoint", 5); s.SetInt("stuntmode", 1); s.SetInt("PlayerNo", 4); s.SetInt("DriftCount", 40000); });
        h.Press("Previous");
        h.Press("playBtn");
        Assert.True(h.Visible("modeSelection"));
        Assert.Equal(3, h.Prefs.GetInt("PlayerNo"));
        h.Press(mode);
        Assert.Equal(traffic, h.Prefs.GetInt("traffic"));
        Assert.Equal(checkpoint, h.Prefs.GetInt("checkpoint"));
        Assert.Equal(levels, h.Prefs.GetInt("levelsMode"));
        Assert.Equal(stunt, h.Prefs.GetInt("stuntmode"));
        Assert.True(h.RunUntil(() => h.Scene == 2, 3f));
    }

    [Fact]
    public void StuntLevel_WritesFlagsAndLoadsStuntSceneAtOnce()
    {
        using var h = Menu(s => { s.SetInt("checkpoint", 1); s.SetInt("SavedGTLevels", 6); });
        h.RunFor(3.1f);
        h.Press("DriveNow");
        h.Press("GTModeLevel", "6");
        // No time is run between the press and this check: unlike the city, the stunt scene does
        // not wait for a background load.
        Assert.Equal(3, h.Scene);
        Assert.Equal(6, h.Prefs.GetInt("CurrentGTLevel"));
        Assert.Equal(1, h.Prefs.GetInt("stuntmode"));
        Assert.Equal(0, h.Prefs.GetInt("checkpoint"));
        Assert.Equal(1, h.Prefs.GetInt("traffic"));
        h.RunFor(2.5f);
        h.Press("Home");
        h.Step();
        Assert.Equal(1, h.Scene);
    }

    [Fact]
    public void DriveNow_KeepsStoredCar()
    {
        using var h = Menu(s => s.SetInt("PlayerNo", 3));
        h.RunFor(3.1f);
        h.Press("DriveNow");
        Assert.True(h.Visible("modeSelection"));
        Assert.Equal(3, h.Prefs.GetInt("PlayerNo"));
    }

    /// <summary>
    /// The index order is not the key order: 0 sets btn, 1 sets gyro and 2 sets steer. Exactly one
    /// key is 1 afterwards.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 0)]
    [InlineData(1, 0, 0, 1)]
    [InlineData(2, 0, 1, 0)]
    public void ChangeController_ValidIndex_HighlightsAndWritesKeys(int index, int btn, int steer, int gyro)
    {
        using var h = Menu();
        h.RunFor(3.1f);
        h.Press("ChangeController", index.ToString());
        Assert.Equal((btn, steer, gyro), (h.Prefs.GetInt("btn"), h.Prefs.GetInt("steer"), h.Prefs.GetInt("gyro")));
        for (int i = 0; i < 3; i++) Assert.Equal(i == index, M.choseControl[i]!.activeInHierarchy);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void ChangeController_OutOfRange_ChangesNothing(int index)
    {
        using var h = Menu();
        h.RunFor(3.1f);
        // Picks a choice other than the default first, so a wrongful reset to 0 would show.
        h.Press("ChangeController", "2");
        M.ChangeController(index);
        h.Step();
        Assert.Equal((0, 1, 0), (h.Prefs.GetInt("btn"), h.Prefs.GetInt("steer"), h.Prefs.GetInt("gyro")));
        Assert.True(M.choseControl[2]!.ActiveSelf);
    }

    [Fact]
    public void Highlight_SeveralKeysSet_LastMatchWins()
    {
        using var h = Menu(s => { s.SetInt("btn", 1); s.SetInt("steer", 1); s.SetInt("gyro", 1); });
        h.Step();
        // Index 1 is the gyro choice, so gyro beats both other keys when all are set.
        Assert.True(M.choseControl[1]!.ActiveSelf);
        Assert.False(M.choseControl[0]!.ActiveSelf);
        Assert.False(M.choseControl[2]!.ActiveSelf);
    }

    /// <summary>
    /// A missing key counts as sound on, so the first press writes 0. Any stored value other than 1
    /// counts as off, so 7 and -3 both become 1.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0f)]
    [InlineData(1, 0, 0f)]
    [InlineData(0, 1, 1f)]
    [InlineData(7, 1, 1f)]
    [InlineData(-3, 1, 1f)]
    public void SetSound_TogglesOnlyFromExactlyOne(int? stored, int written, float volume)
    {
        using var h = Menu(s => { if (stored is { } v) s.SetInt("Sound", v); });
        h.RunFor(3.1f);
        h.Press("SetSound");
        Assert.Equal(written, h.Prefs.GetInt("Sound"));
        Assert.Equal(volume, AudioListener.volume);
        Assert.Equal(written == 1, h.Visible("SoundOnIcon"));
        Assert.Equal(written != 1, h.Visible("SoundOffIcon"));
    }

    [Fact]
    public void Quit_ClosingRestoresClock_YesQuitsApp()
    {
        using var h = Menu();
        h.RunFor(3.1f);
        h.Press("Quit");
        Assert.Equal(0f, Time.timeScale);
        h.Press("Quit.no");
        Assert.Equal(1f, Time.timeScale);
        h.Press("Quit");
        h.Press("Quit_Yes");
        // The host only records the request, which lets the test run on and read it.
        Assert.True(h.Host.QuitRequested);
    }

    [Fact]
    public void StoreLinks_OpenHttpsPages()
    {
        using var h = Menu();
        h.RunFor(3.1f);
        // The list of opened links is static, so entries left by other tests must go before
        // counting.
        Links.Opened.Clear();
        h.Press("RateUs");
        h.Press("MoreGames");
        Assert.Equal(2, Links.Opened.Count);
        Assert.All(Links.Opened, u => Assert.StartsWith("https://", u));
        Assert.NotEqual(Links.Opened[0], Links.Opened[1]);
    }

    [Theory]
    [InlineData("Twenty", "locked3okmPanel")]
    [InlineData("Fifty", "locked50kmPanel")]
    [InlineData("PlayMissionToUnlock", "playMission_panel")]
    public void InfoPopup_ShownFor2s(string op, string panel)
    {
        using var h = Menu();
        h.RunFor(3.1f);
        // Called by name through reflection, so each must stay a public method without parameters;
        // a rename fails here at run time, not at compile time.
        typeof(MainMenu).GetMethod(op)!.Invoke(M, null);
        h.Step();
        Assert.True(h.Visible(panel));
        Assert.True(h.Visible("FullPanel"));
        h.RunFor(2.05f);
        Assert.False(h.Visible(panel));
        Assert.False(h.Visible("FullPanel"));
    }
}
