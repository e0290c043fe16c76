namespace Skidvale.Game.World;

/// <summary>On every player car: the nitro boost and the car's reaction to track triggers.</summary>
public partial class Booster : Behaviour
{
    public const float BoostTorque = 5000f, NormalTorque = 2500f;
    public const float BoostTopSpeed = 220f, NormalTopSpeed = 120f;
    /// <summary>The chase camera eases out to this while boosting …</summary>
    public const float BoostCameraDistance = 6.2f;
    /// <summary>… and back in, while at least this, when the boost ends.</summary>
    public const float NormalCameraDistance = 5f;
    /// <summary>Camera distance change per second of frame time.</summary>
    public const float CameraEase = 0.5f;

    /// <summary>The registered booster the nitro controls call.</summary>
    public static Booster? Instance;

    /// <summary>The car's nitro flame, hidden when the car starts.</summary>
    public GameObject? Nitro;
    public bool NextboostAllow;

    static Booster() => GameStatics.Register(() => Instance = null);

    public override void Awake()
    {
        // a car replaced in the same frame still counts as live, so its booster may stay registered;
        // that is harmless, the nitro only works on the controller's current car
        if (Instance == null || Instance.gameObject.IsDestroyed) Instance = this;
    }

    public override void Start()
    {
        Nitro?.SetActive(false);
        NextboostAllow = true;
    }

    /// <summary>One frame of boost, on the controller's current car.</summary>
    public void nitrous()
    {
        var ctrl = canvas_handler.instance;
        var car = ctrl?.PlayerCar;
        if (ctrl == null || car == null) return;
        if (!(car.speed > 1f) || !(car.throttleInput > 0.1f) || car.direction < 1f) return;
        car.EngineTorque = BoostTorque;
        var cam = ctrl.CarCam;
        if (cam != null && cam.distance < BoostCameraDistance) cam.distance += CameraEase * Time.deltaTime;
        car.maxspeed = BoostTopSpeed;
        ctrl.NosSound?.SetActive(true);
        FlameOf(ctrl.Player)?.SetActive(true);
    }

    /// <summary>End of boost; each call eases the camera back by one frame's worth only.</summary>
    public void nitrousoff()
    {
        var ctrl = canvas_handler.instance;
        if (ctrl == null) return;
        var car = ctrl.PlayerCar;
        if (car != null) car.EngineTorque = NormalTorque;
        var cam = ctrl.CarCam;
        if (cam != null && cam.distance >= NormalCameraDistance) cam.distance -= CameraEase * Time.deltaTime;
        ctrl.NosSound?.SetActive(false);
        if (car != null) car.maxspeed = NormalTopSpeed;
        FlameOf(ctrl.Player)?.SetActive(false);
    }

    public void Allow()
    {
        Nitro?.SetActive(false);
        NextboostAllow = true;
    }

    private static GameObject? FlameOf(GameObject? car)
    {
        if (car == null || car.IsDestroyed) return null;
        return car.GetComponent<Booster>()?.Nitro ?? car.FindChild("Nitro");
    }
}
