using System.Collections;
using System.Globalization;
using Skidvale.Engine;
using Skidvale.Game.Ads;
using Skidvale.Game.Progress;
using Skidvale.Game.Startup;

namespace Skidvale.Game.Menu;

/// <summary>A car's own figures as its template tunes it: top speed in km/h, drive torque in Nm, tyre grip in g.</summary>
public readonly record struct CarFigures(float TopSpeedKmh, float TorqueNm, float GripG);

/// <summary>
/// Controller of the menu scene: start panel, main menu, garage, mode selection, quit dialog.
/// The city is loaded in the background from 1 s on and held until a mode is chosen.
/// </summary>
public class MainMenu : Behaviour
{
    public static MainMenu? Instance;

    public GameObject? MainMenuPanel, LoadingPanel, QuitPanel, GaragePanel, SoundOnIcon, SoundOffIcon, startPanel, modeSelection,
        loading_advert_panel, locked3okmPanel, locked50kmPanel, FullPanel, playMission_panel;
    public GameObject?[] choseControl = new GameObject?[3];
    public Image? LoadingFillImage;
    public Text? CoinText, garageTotalCoin, WingNoText, totalDistanceMainMenu, totalDistanceMode, garageTotaldistance;
    public AudioSource? Source;
    public AudioClip? Click1, Click2, ClickConfirm, ClickNaa;
    public AsyncOperation? async;
    public int CurrentCarNo, TempNo;

    // garage
    public GameObject?[] DummyCars = Array.Empty<GameObject?>();
    public GameObject?[] BuyBtns = Array.Empty<GameObject?>();
    public GameObject? playBtn;
    public Text? CarNoText, SpeedStat, EngineStat, SteerStat, GarageDesText, GarageDesTexts;
    public Image? SpeedStatImg, EngineStatImg, SteerStatImg;
    public GameObject? gText, coinImage, watchAdPanel, WarningVideo, WarningVideos;
    public GameObject?[] Perks = Array.Empty<GameObject?>();
    public int a;
    /// <summary>Figures of each car, by car number (scene data, read from the car templates).</summary>
    public CarFigures[] carFigures = Array.Empty<CarFigures>();

    public override void Awake()
    {
        Time.timeScale = 1f;
        Prefs.Set(Keys.main, 0);
        Instance = this;
        Screen.sleepTimeout = -1;
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void Start()
    {
        Source = GetComponent<AudioSource>() ?? Source;
        SoundStatus();
        // the entry car is known before the garage may open, so a return from the city shows the car just driven
        CurrentCarNo = TempNo = DrivenCar();
        ShowCarsInGarage(TempNo);
        if (Prefs.Int(Keys.garagebk) == 1)
        {
            MainMenuToGarage2();
            Prefs.Set(Keys.garagebk, 0);
        }
        else
        {
            Invoke(nameof(StartPanel), 3f);
            Show(startPanel, true);
            Show(QuitPanel, false);
            Show(GaragePanel, false);
        }
        Show(LoadingPanel, false);
        Invoke(nameof(Load_next_Scene), 1f);
        UpdateCash();
    }

    public override void Update()
    {
        if (Visible(GaragePanel)) modeFromGarage = true;
        else if (Visible(MainMenuPanel)) modeFromGarage = false;
        if (Input.BackKeyDown) BackKey();
        if (Visible(LoadingPanel) && async != null && !async.isDone && LoadingFillImage != null)
            LoadingFillImage.fillAmount = async.progress;
        bool chosen = false;
        if (Prefs.Int(Keys.btn) == 1) { Highlight(0); chosen = true; }
        if (Prefs.Int(Keys.steer) == 1) { Highlight(2); chosen = true; }
        if (Prefs.Int(Keys.gyro) == 1) { Highlight(1); chosen = true; }
        // before any choice the on-screen buttons steer, so that is the one lit
        if (!chosen) Highlight(0);
    }

    // the mode panel goes back to where the player came from
    private bool modeFromGarage;

    /// <summary>
    /// Escape / pad B: a dialog or pop-up closes as its cancel button would; otherwise one screen
    /// back (mode selection → garage or main menu, garage → main menu); at the top the quit dialog.
    /// </summary>
    private void BackKey()
    {
        if (Visible(QuitPanel)) Quit();
        // an advert on its way covers the screen: nothing under it takes the back key
        else if (Visible(LoadingPanel) || Visible(loading_advert_panel)) { }
        else if (Visible(FullPanel)) { CancelInvoke(nameof(offAll)); offAll(); }
        else if (Visible(WarningVideo) || Visible(WarningVideos)) WaringVideoOff();
        else if (Visible(watchAdPanel)) Show(watchAdPanel, false);
        else if (Visible(modeSelection))
        {
            Click(ClickConfirm);
            Show(modeSelection, false);
            if (modeFromGarage) MainMenuToGarage2();
            else Show(MainMenuPanel, true);
            AdHooks.ResetMainBanners();
        }
        else if (Visible(GaragePanel)) GarageToMainMenu();
        else Quit();
    }

    private void Highlight(int index)
    {
        for (int i = 0; i < choseControl.Length; i++) choseControl[i]?.SetActive(i == index);
    }

    private static bool Visible(GameObject? g) => g != null && g.activeInHierarchy;
    private static void Show(GameObject? g, bool on) => g?.SetActive(on);
    private void Click(AudioClip? c) { if (c != null) Source?.PlayOneShot(c, 1f); }

    public void StartPanel()
    {
        Show(startPanel, false);
        Show(MainMenuPanel, true);
    }

    public void Load_next_Scene()
    {
        if (async != null) return;
        async = SceneManager.LoadSceneAsync(2);
        async.allowSceneActivation = false;
    }

    public void Gameplay_active()
    {
        // chosen before the background load began (garage entry right at start): load now, unheld
        if (async == null)
        {
            CancelInvoke(nameof(Load_next_Scene));
            async = SceneManager.LoadSceneAsync(2);
        }
        async.allowSceneActivation = true;
    }

    public void UpdateCash()
    {
        var coins = Prefs.Int(Keys.DriftCount).ToString(CultureInfo.InvariantCulture);
        foreach (var t in new[] { CoinText, garageTotalCoin, WingNoText }) if (t != null) t.text = coins;
        var km = Prefs.Float(Keys.km).ToString("0.00", CultureInfo.InvariantCulture) + "Km";
        foreach (var t in new[] { totalDistanceMainMenu, totalDistanceMode, garageTotaldistance }) if (t != null) t.text = km;
    }

    public void SoundStatus()
    {
        bool on = Prefs.SoundOn;
        AudioListener.volume = on ? 1f : 0f;
        Show(SoundOnIcon, on);
        Show(SoundOffIcon, !on);
    }

    public void SetSound()
    {
        Click(Click1);
        Prefs.Set(Keys.Sound, Prefs.Int(Keys.Sound, 1) == 1 ? 0 : 1);
        SoundStatus();
    }

    public void ChangeController(int index)
    {
        if (index < 0 || index > 2) return;
        Highlight(index);
        Prefs.Set(Keys.btn, index == 0 ? 1 : 0);
        Prefs.Set(Keys.steer, index == 2 ? 1 : 0);
        Prefs.Set(Keys.gyro, index == 1 ? 1 : 0);
    }

    public void Quit()
    {
        Click(ClickNaa);
        if (Visible(QuitPanel))
        {
            Show(QuitPanel, false);
            AdHooks.ResetMainBanners();
            Time.timeScale = 1f;
        }
        else
        {
            Show(QuitPanel, true);
            Time.timeScale = 0f;
        }
    }

    public void Quit_Yes()
    {
        Click(ClickNaa);
        Application.Quit();
    }

    public void RateUs()
    {
        Click(Click2);
        Links.Open(StoreLinks.AppPage);
    }

    public void MoreGames()
    {
        Click(Click2);
        Links.Open(StoreLinks.DeveloperPage);
    }

    public void BtnClickSound() => Click(ClickConfirm);
    public void Click_Btn() => Click(ClickConfirm);

    public void FireBaseEvenetClick(string name) =>
        AdHooks.LogEvent("ButtonPressedGravmoor", ("ScreenName", "MainMenu"), ("ButtonClicked", name));

    // ---- navigation ----

    public void MainMenuToGarage()
    {
        Click(ClickConfirm);
        Show(GaragePanel, true);
        Show(MainMenuPanel, false);
        ShowCarsInGarage(TempNo);
    }

    public void MainMenuToGarage2()
    {
        Show(GaragePanel, true);
        Show(MainMenuPanel, false);
        ShowCarsInGarage(TempNo);
    }

    public void GarageToMainMenu()
    {
        Show(MainMenuPanel, true);
        Show(GaragePanel, false);
        CloseGarageDialogs();
        // browsing ends: the turntable goes back to the car that will be driven
        TempNo = CurrentCarNo;
        ShowCarsInGarage(TempNo);
        AdHooks.ResetMainBanners();
    }

    public void ModeToGarage()
    {
        Click(ClickConfirm);
        Show(GaragePanel, true);
        Show(MainMenuPanel, false);
        Show(modeSelection, false);
        ShowCarsInGarage(TempNo);
        AdHooks.ShowInterstitial();
        AdHooks.ResetMainBanners();
    }

    public void Play()
    {
        Click(ClickConfirm);
        Show(modeSelection, true);
        Show(GaragePanel, false);
        Show(MainMenuPanel, false);
        SelectCarFn();
        AdHooks.ShowInterstitial();
    }

    public void DriveNow()
    {
        Click(ClickConfirm);
        Show(modeSelection, true);
        Show(GaragePanel, false);
        Show(MainMenuPanel, false);
        AdHooks.ShowInterstitial();
    }

    // ---- modes ----

    public void PlayFreeMode() => PlayCity(traffic: 1, checkpoint: 0, levels: 0);
    public void PlayCheckPointMode() => PlayCity(traffic: 1, checkpoint: 1, levels: 0);
    public void PlayTrafficMode() => PlayCity(traffic: 0, checkpoint: 0, levels: 0);
    public void PlayLevelsModeMode() => PlayCity(traffic: 0, checkpoint: 0, levels: 1);

    private void PlayCity(int traffic, int checkpoint, int levels)
    {
        Click(ClickConfirm);
        Show(GaragePanel, false);
        Show(LoadingPanel, true);
        WriteFlags(traffic, checkpoint, levels, stunt: 0);
        Invoke(nameof(Gameplay_active), 0.5f);
    }

    private static void WriteFlags(int traffic, int checkpoint, int levels, int stunt)
    {
        Prefs.Set(Keys.traffic, traffic);
        Prefs.Set(Keys.checkpoint, checkpoint);
        Prefs.Set(Keys.levelsMode, levels);
        Prefs.Set(Keys.stuntmode, stunt);
    }

    public void GTModeLevel(int Value)
    {
        if (!World.Stunt.StuntLevelLocking.Unlocked(Value))
        {
            Log.Info($"stunt level {Value + 1} is locked");
            return;
        }
        Prefs.Set(Keys.CurrentGTLevel, Value);
        WriteFlags(traffic: 1, checkpoint: 0, levels: 0, stunt: 1);
        Prefs.Set(Keys.FreeMode, 0);
        SceneManager.LoadScene(3);
    }

    // ---- info pop-ups ----

    public void Twenty() { Show(FullPanel, true); Show(locked3okmPanel, true); Invoke(nameof(offAll), 2f); }
    public void Fifty() { Show(FullPanel, true); Show(locked50kmPanel, true); Invoke(nameof(offAll), 2f); }
    public void PlayMissionToUnlock() { Show(FullPanel, true); Show(playMission_panel, true); Invoke(nameof(offAll), 2f); }

    public void offAll()
    {
        Show(locked3okmPanel, false);
        Show(locked50kmPanel, false);
        Show(playMission_panel, false);
        Show(FullPanel, false);
    }

    // ---- garage ----

    /// <summary>The car the city will create from the stored "PlayerNo"; one outside the garage is car 0 there too.</summary>
    private int DrivenCar()
    {
        int no = Prefs.Int(Keys.PlayerNo);
        if (no >= 0 && no < DummyCars.Length) return no;
        if (DummyCars.Length > 0) Log.Warn($"stored \"PlayerNo\" = {no} is not a car of the garage; showing car 0, which the city creates for it");
        return 0;
    }

    public bool CarIsLocked(int no) =>
        Wallet.Balance < Wallet.CarPrice(no) && Prefs.Int(Keys.TotoalWatchedVideos) < (long)no * 10;

    public void ShowCarsInGarage(int No)
    {
        for (int i = 0; i < DummyCars.Length; i++) DummyCars[i]?.SetActive(i == No);
        foreach (var b in BuyBtns) b?.SetActive(false);
        if (CarNoText != null) CarNoText.text = (No + 1).ToString(CultureInfo.InvariantCulture) + "/10";
        ShowFigures(No);
        if (CarIsLocked(No))
        {
            if (No - 1 >= 0 && No - 1 < BuyBtns.Length) BuyBtns[No - 1]?.SetActive(true);
            Show(playBtn, false);
            if (GarageDesText != null) GarageDesText.text = "Unlock this car with " + Wallet.CarPrice(No).ToString(CultureInfo.InvariantCulture) + " Coins or buy";
        }
        else
        {
            Show(playBtn, true);
            if (GarageDesText != null) GarageDesText.text = "Hit Drive button.";
        }
    }

    /// <summary>The three stats from the car's own figures; each bar spans the garage's range, so the cars tell apart.</summary>
    private void ShowFigures(int no)
    {
        if (no < 0 || no >= carFigures.Length)
        {
            Log.Warn($"garage: no figures for car {no}");
            foreach (var t in new[] { SpeedStat, EngineStat, SteerStat }) if (t != null) t.text = "-";
            foreach (var i in new[] { SpeedStatImg, EngineStatImg, SteerStatImg }) if (i != null) i.fillAmount = 0;
            return;
        }
        var f = carFigures[no];
        Stat(SpeedStat, SpeedStatImg, f.TopSpeedKmh, c => c.TopSpeedKmh, Math.Round(f.TopSpeedKmh).ToString(CultureInfo.InvariantCulture) + " km/h");
        Stat(EngineStat, EngineStatImg, f.TorqueNm, c => c.TorqueNm, Math.Round(f.TorqueNm).ToString(CultureInfo.InvariantCulture) + " Nm");
        Stat(SteerStat, SteerStatImg, f.GripG, c => c.GripG, f.GripG.ToString("0.00", CultureInfo.InvariantCulture) + " g");
    }

    private void Stat(Text? text, Image? bar, float value, Func<CarFigures, float> of, string shown)
    {
        if (text != null) text.text = shown;
        if (bar != null) bar.fillAmount = BarFill(value, carFigures.Min(of), carFigures.Max(of));
    }

    /// <summary>The weakest car of the garage fills a quarter of the bar, the strongest all of it.</summary>
    private static float BarFill(float value, float lowest, float highest) =>
        highest - lowest < 1e-4f ? 1f : 0.25f + 0.75f * (value - lowest) / (highest - lowest);

    public void Next()
    {
        Click(Click2);
        TempNo = TempNo < DummyCars.Length - 1 ? TempNo + 1 : 0;
        ShowCarsInGarage(TempNo);
    }

    public void Previous()
    {
        Click(Click2);
        TempNo = TempNo <= 0 ? Math.Max(0, DummyCars.Length - 1) : TempNo - 1;
        ShowCarsInGarage(TempNo);
    }

    public void SelectCarFn()
    {
        Prefs.Set(Keys.PlayerNo, TempNo);
        CurrentCarNo = TempNo;
    }

    public void Buy()
    {
        Show(gText, false);
        Show(coinImage, false);
        if (GarageDesTexts != null) GarageDesTexts.text = "You don't have enough coins to buy this.";
        Invoke(nameof(OffThis), 1.5f);
    }

    public void OffThis()
    {
        if (GarageDesTexts != null) GarageDesTexts.text = "";
        Show(gText, true);
        Show(coinImage, true);
    }

    public void WatchVideoAdForFreeCar()
    {
        Prefs.Set(Keys.AdForCar, 1);
        Prefs.Set(Keys.AdForFuel, 0);
        Prefs.Set(Keys.AdForCoin, 0);
        AdHooks.ShowRewardBasedVideo();
    }

    public void WatchVideoAdForFreeCoin()
    {
        Prefs.Set(Keys.AdForCoin, 1);
        Prefs.Set(Keys.AdForCar, 0);
        Prefs.Set(Keys.AdForFuel, 0);
        AdHooks.ShowRewardBasedVideo();
    }

    public void RewardForCar()
    {
        Prefs.Add(Keys.TotoalWatchedVideos, 1);
        ShowCarsInGarage(TempNo);
    }

    public void RewardForCoin()
    {
        StartCoroutine(OnTheCoin());
        Show(watchAdPanel, false);
    }

    public IEnumerator OnTheCoin()
    {
        yield return new WaitForSeconds(0.3f);
        a = 0;
        InvokeRepeating(nameof(CoinsAnim), 0.01f, 0.01f);
    }

    public void CoinsAnim()
    {
        a += 1;
        Wallet.Add(1);
        UpdateCash();
        if (a > 74)
        {
            Log.Info("coin count-up done");
            CancelInvoke(nameof(CoinsAnim));
        }
    }

    private void CloseGarageDialogs()
    {
        Show(watchAdPanel, false);
        WaringVideoOff();
    }

    public void WaringVideoOff() { Show(WarningVideo, false); Show(WarningVideos, false); }
    public void WingNext() => Click(Click1);
    public void WingPrevious() => Click(Click1);

    public void HandlePerks(int no)
    {
        for (int i = 0; i < Perks.Length; i++) Perks[i]?.SetActive(i == no);
    }
}
