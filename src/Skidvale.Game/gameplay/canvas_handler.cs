using Skidvale.Engine;
using Skidvale.Kits.Minimap;
using Skidvale.Kits.Traffic;
using Skidvale.Kits.Vehicle;

namespace Skidvale.Game.Gameplay;

/// <summary>
/// Controller of both gameplay scenes (city and stunt levels). Topics live in partial files:
/// start-up and HUD here, fuel, drift and coins, missions, stunt levels, challenges, offers.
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
    public MobileControls? controls;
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
}
