using Skidvale.Game.Startup;

namespace Skidvale.Game.Menu;

/// <summary>A car's own figures as its template tunes it: top speed in km/h, drive torque in Nm, tyre grip in g.</summary>
public readonly record struct CarFigures(float TopSpeedKmh, float TorqueNm, float GripG);

/// <summary>
/// Controller of the menu scene: start panel, main menu, garage, mode selection, quit dialog.
/// Topics live in partial files: moving between screens, choosing a mode, the garage.
/// The city is loaded in the background from 1 s on and held until a mode is chosen.
/// </summary>
public partial class MainMenu : Behaviour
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
        RebuildCityIfItsSettingsChanged();
        if (Visible(LoadingPanel) && async != null && !async.isDone && LoadingFillImage != null)
            LoadingFillImage.fillAmount = async.progress;
        // before any choice the on-screen buttons steer, so that is the one lit
        ControlChoice.Highlight(choseControl, ControlChoice.Stored ?? 0);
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
        asyncCityKey = CityBuildKey();
        async = SceneManager.LoadSceneAsync(2);
        async.allowSceneActivation = false;
    }

    // what the city is built from: a held city built before the player changed these is stale
    private (CitySize, TimeOfDayChoice, TimeOfDayChoice?) asyncCityKey;
    private static (CitySize, TimeOfDayChoice, TimeOfDayChoice?) CityBuildKey() =>
        (GameSettings.Current.City, GameSettings.Current.TimeOfDay, GameSettings.TimeOfDayFixed);

    private void RebuildCityIfItsSettingsChanged()
    {
        if (async == null || async.allowSceneActivation || asyncCityKey == CityBuildKey()) return;
        if (!SceneManager.Abandon(async)) return;
        Log.Info("menu: the city's size or light changed; building it again");
        async = null;
        Load_next_Scene();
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
        Wallet.ShowIn(CoinText, garageTotalCoin, WingNoText);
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
        if (!ControlChoice.Store(index)) return;
        ControlChoice.Highlight(choseControl, index);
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
}
