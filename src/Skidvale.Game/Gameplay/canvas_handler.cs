using Skidvale.Kits.Minimap;

namespace Skidvale.Game.Gameplay;

/// <summary>
/// Controller of both gameplay scenes (city and stunt levels). Topics live in partial files:
/// start-up, the car and the HUD here; pausing, leaving the scene, fuel, drift and coins, missions,
/// stunt levels, challenges, offers.
/// Object, text, image, clip and array fields are filled by scene data.
/// </summary>
public partial class canvas_handler : Behaviour
{
    public static canvas_handler? instance;
    public static int missionNo;
    public static int challengeCounters;
    public static int kmCount;
    public static int checkPoint;
    public static int checkPointReal;
    public static int deadCounter;
    public static bool check1, check2;

    /// <summary>Traffic is filled up to this many vehicles around the car.</summary>
    public const int TrafficTarget = 20;
    /// <summary>Number of stunt levels the stored "CurrentGTLevel" may point at.</summary>
    public int StuntLevelCount = 20;

    // car
    public GameObject? Player;
    public Template[] Player_to_creat = Array.Empty<Template>();
    public GameObject? position_to_creat;
    public GameObject? PosCity1;
    public GameObject? City1;
    public int PlayerNo;
    public int PlayerToSelect;
    public GameObject? TransformForTraffic;

    // camera and controls
    public GameObject? MainCamera;
    public PlayerControls? controls;
    public TrafficSystem? traffic;
    public GameObject?[] choseControl = new GameObject?[3];

    // panels and HUD objects
    public GameObject? GamePlay, MainMenuPanel, CitySelectionPanel, Pause_Panel, Quit_Panel, LoadingPanel, loading_advert_panel,
        blackScreen, hintPanel, trafficPanel, offLevelsObjects, probsObject, streetLightsObjects, finalCoins, ArrowHandlers,
        Timer_text_obj, FuelPanel1, FuelPanel2, mapObjNavi, MiniMap, missionPrefab;
    public Template? checkPointPrefab;

    // texts
    public Text? Total_Drift_forall, comChallenge, PriceTxt;

    // audio
    public AudioSource? Source;
    public AudioClip? btn_click, beep, winClip, failClip, collectClip, fallDown, assignClip;

    /// <summary>True while a free-roam mission runs.</summary>
    public bool mission_continue;

    // the fuel-end panel is read by the back key of this file and owned by the fuel topic
    public GameObject? fuelEndPanel;

    /// <summary>Plays a clip once at volume 1 on the controller's source.</summary>
    public void PlayClip(AudioClip? clip, float volume = 1f)
    {
        if (clip == null) return;
        (Source ?? GetComponent<AudioSource>())?.PlayOneShot(clip, volume);
    }

    public CarController? PlayerCar => Player != null && !Player.IsDestroyed ? Player.GetComponent<CarController>() : null;
    public Rigidbody? PlayerBody => Player != null && !Player.IsDestroyed ? Player.GetComponent<Rigidbody>() : null;
    public CarCamera? CarCam => MainCamera?.GetComponent<CarCamera>();
    private TrafficSystem? Traffic => traffic ?? TrafficSystem.Instance;
    private bool HasCar => Player != null && !Player.IsDestroyed;

    // hooks the other topics may fill in their own files
    partial void KeepDriftDial();
    partial void PointArrowAt(GameObject car);

    public override void Awake()
    {
        Prefs.Set(Keys.main, 1);
        instance = this;
        Time.timeScale = 1f;
        Screen.sleepTimeout = -1;
        for (int i = 0; i < mission_Prefabs.Count; i++)
        {
            if (i < mission_Prefabs2.Count) mission_Prefabs2[i] = mission_Prefabs[i];
            else mission_Prefabs2.Add(mission_Prefabs[i]);
        }
        for (int i = 0; i < Mission_description_string.Count; i++)
        {
            if (i < Mission_description_string2.Count) Mission_description_string2[i] = Mission_description_string[i];
            else Mission_description_string2.Add(Mission_description_string[i]);
        }
    }

    /// <summary>Build index of the scene that holds the stunt tracks.</summary>
    public const int StuntSceneIndex = 3;

    public override void Start()
    {
        DropStaleStuntFlag();
        Prefs.Set(Keys.mNo, 0);
        Prefs.Set(Keys.mNox, 0);
        Invoke(nameof(SceneStartSet), 1f);
        Prefs.Set(Keys.main, 1);
        Show(LoadingPanel, true);
        if (!Prefs.StuntMode)
        {
            BestScores();
            BestScoresKM();
        }
        KeepDriftDial();
        Sound();
        Wallet.ShowIn(Total_Drift_forall);
        if (comChallenge != null) comChallenge.text = Prefs.Int(Keys.winCheck).ToString();
        Source = MainCamera?.GetComponent<AudioSource>() ?? Source;
        Show(trafficPanel, Prefs.TrafficOn);
        if (Prefs.CheckpointMode)
        {
            Show(offLevelsObjects, false);
            if (checkPointPrefab != null) missionPrefab = Instantiate(checkPointPrefab);
            else Log.Warn("checkpoint mode without a checkpoint course template");
        }
        else Show(offLevelsObjects, true);
        if (Prefs.LevelsMode)
        {
            Invoke(nameof(RandomMission), FirstOfferDelay);
            Show(offLevelsObjects, false);
        }
        if (Prefs.StuntMode)
        {
            Show(offLevelsObjects, false);
            Show(trafficPanel, false);
            Play();
            Show(Timer_text_obj, false);
            Show(FuelPanel1, false);
            Show(FuelPanel2, false);
        }
    }

    /// <summary>
    /// Stunt levels run only in the stunt scene. A stunt flag left in the store (the city started on
    /// its own) would wait for a stunt start that never comes, behind a loading panel the back key
    /// cannot pass, so the city drops it and starts as the other flags say.
    /// </summary>
    private static void DropStaleStuntFlag()
    {
        if (!Prefs.StuntMode || SceneManager.GetActiveScene().buildIndex == StuntSceneIndex) return;
        Log.Warn("stored \"stuntmode\" = 1 outside the stunt scene; starting the city without it");
        Prefs.Set(Keys.stuntmode, 0);
    }

    public override void Update()
    {
        if (Input.BackKeyDown || Input.PauseDown) BackKey();
        HoldClockForDialogs();
        FocusPolicy();
        if (HasCar && !mission_continue) DriftCounter();
        if (Fill_fuel_start) AdvanceRefill();
    }

    private static bool Visible(GameObject? g) => g != null && g.activeInHierarchy;
    private static void Show(GameObject? g, bool on) => g?.SetActive(on);

    public void SceneStartSet()
    {
        Time.timeScale = 1f;
        Show(MainMenuPanel, false);
        Show(CitySelectionPanel, false);
        Show(GamePlay, false);
        Show(Pause_Panel, false);
        Sound();
        Invoke(nameof(CallAllFunction), 2f);
    }

    public void CallAllFunction()
    {
        Show(MainMenuPanel, false);
        Show(CitySelectionPanel, false);
        if (!Prefs.StuntMode) Play(true);
    }

    /// <summary>Stunt start with the stored level.</summary>
    public void Play()
    {
        PlayClip(btn_click);
        GTModeLevel(Prefs.Index(Keys.CurrentGTLevel, StuntLevelCount));
    }

    public void Play(bool City1Bool)
    {
        if (City1Bool)
        {
            Show(City1, true);
            if (position_to_creat != null && PosCity1 != null) position_to_creat.transform.position = PosCity1.transform.position;
            if (Prefs.TrafficOn) Traffic?.SetActiveMap(0);
        }
        StartCoroutine(PlayStep());
    }

    public IEnumerator PlayStep()
    {
        PlayClip(btn_click);
        Show(CitySelectionPanel, false);
        Show(LoadingPanel, true);
        CreatePlayer();
        yield return new WaitForSeconds(2f);
        Show(LoadingPanel, false);
        if (Prefs.HintSeen)
        {
            Show(GamePlay, true);
            Show(hintPanel, false);
        }
        else Show(hintPanel, true);
        StartTimer();
        if (Prefs.TrafficOn) RespawnTraffic();
    }

    /// <summary>The player's new car: the controls drive it and it handles as the drift button says.</summary>
    private void TakeCar(CarController? car)
    {
        (controls ?? GetComponent<MobileControls>())?.RegisterCar(car);
        car?.SetHandling(playerHandling);
    }

    public void CreatePlayer()
    {
        if (HasCar)
        {
            var old = Player!;
            TransformForTraffic?.transform.SetParent(null, true);
            if (position_to_creat != null)
            {
                position_to_creat.transform.position = old.transform.position + new Vector3(0, 2, 0);
                position_to_creat.transform.rotation = old.transform.rotation;
            }
            Destroy(old);
            Player = null;
        }
        if (Player_to_creat.Length == 0) { Log.Error("no car templates to create the player's car from"); return; }
        PlayerNo = Prefs.Index(Keys.PlayerNo, Player_to_creat.Length);
        var at = position_to_creat?.transform.position ?? PosCity1?.transform.position ?? Vector3.Zero;
        Player = Instantiate(Player_to_creat[PlayerNo], at, Quaternion.Identity);
        TakeCar(Player.GetComponent<CarController>() ?? Player.GetComponentInChildren<CarController>());
        CarCam?.SetTarget(Player.transform);
        var map = MiniMap?.GetComponent<Minimap>();
        if (map != null) map.target = Player.transform;
        Show(finalCoins, true);
        Show(probsObject, true);
        if (Prefs.CheckpointMode)
        {
            Show(ArrowHandlers, true);
            PointArrowAt(Player);
        }
        Show(streetLightsObjects, true);
    }

    public void SelectPlayer()
    {
        PlayClip(btn_click, 0.7f);
        Prefs.Set(Keys.PlayerNo, PlayerToSelect);
        if (PriceTxt != null) PriceTxt.text = "Player selected. Hit play button";
        CreatePlayer();
        Time.timeScale = 1f;
        AudioListener.volume = 1f;
    }

    public void CallPrefabAgain() => Invoke(nameof(CallCheck), 1f);

    public void CallCheck()
    {
        if (checkPointPrefab == null) { Log.Warn("no checkpoint course template to start again"); return; }
        missionPrefab = Instantiate(checkPointPrefab);
    }

    public void RespawnTraffic()
    {
        if (TransformForTraffic == null || !HasCar) { Log.Warn("traffic respawn without a car or a traffic anchor"); return; }
        TransformForTraffic.transform.SetParent(Player!.transform, false);
        TransformForTraffic.transform.localPosition = Vector3.Zero;
        var t = Traffic;
        if (t == null) { Log.Warn("no traffic system in the scene"); return; }
        t.Watch(TransformForTraffic.transform);
        // a traffic system that cannot place a vehicle must not hang the frame
        int target = Settings.GameSettings.Current.TrafficCars;
        int attempts = target * 4;
        while (t.TotalCount < target && attempts-- > 0) t.SpawnRandomVehicle();
        if (t.TotalCount < target) Log.Warn($"traffic filled to {t.TotalCount} of {target}");
    }

    public void DeSpawnAllTrafic()
    {
        Traffic?.RemoveAll();
        TransformForTraffic?.transform.SetParent(null, true);
    }

    public void Sound() => AudioListener.volume = Prefs.SoundOn ? 1f : 0f;

    public void ChangeCamera()
    {
        PlayClip(btn_click);
        CarCam?.NextCameraMode();
    }

    public void ShowMiniMap() => SetMiniMapSurface(true);
    public void HideMiniMap() => SetMiniMapSurface(false);

    private void SetMiniMapSurface(bool on)
    {
        if (MiniMap == null || MiniMap.transform.childCount < 2) { Log.Warn("minimap has no drawing surface"); return; }
        MiniMap.transform.GetChild(1).gameObject.SetActive(on);
    }

    /// <summary>Puts the car back on its wheels.</summary>
    public void ResetCar()
    {
        PlayClip(btn_click);
        PlayerCar?.ResetUpright();
    }

    public void Black_screen_off() => Show(blackScreen, false);

    public void BtnClickSound() => PlayClip(btn_click);
    public void Beep_sound() => PlayClip(beep);
    public void CallWinSound() => PlayClip(winClip);
    public void CollectSound() => PlayClip(collectClip);
    public void CallFailSound() => PlayClip(failClip);
    public void CallFallDown() => PlayClip(fallDown);
}
