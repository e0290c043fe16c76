namespace Skidvale.Kits.Vehicle;

public enum SteeringInput { Buttons, Tilt, Wheel }

/// <summary>
/// On-screen driving controls: touch buttons, an on-screen steering wheel and tilt, one of them
/// steering as the game says (<see cref="UseSteering"/>); keyboard and gamepad always drive as
/// well (through the <see cref="bindings"/> the game hands over), summed with the touch input. The driving input is
/// read in the input phase, before the physics steps. The touch widgets show while the pointer
/// drives and hide once the keyboard or the pad drives (or always / never, as the bindings say).
/// The camera and reset actions raise <see cref="CameraRequested"/> / <see cref="ResetRequested"/>;
/// with nobody listening the controls act themselves (next mode of the main camera's
/// <see cref="CarCamera"/>, <see cref="CarController.ResetUpright"/>).
/// </summary>
public class MobileControls : Behaviour, IReadsInput
{
    public CarController? car;
    public SteeringInput steering = SteeringInput.Buttons;
    /// <summary>Keys and pad buttons of the driving actions; without them only the touch widgets and the stick drive.</summary>
    public DriveBindings? bindings;

    /// <summary>Touch widgets these controls read; filled by <see cref="OnScreenControls.Build"/> or found under this object.</summary>
    public readonly List<TouchPedal> pedals = new();
    public SteeringWheelControl? wheel;
    /// <summary>The container of the touch widgets (pedals and wheel); hidden while keys or the pad drive.</summary>
    public GameObject? touchRoot;
    /// <summary>True while the pointer is the driver: the touch widgets show.</summary>
    public bool TouchShown { get; private set; } = true;
    /// <summary>Tilt that gives full lock (Acceleration.x).</summary>
    public float tiltRange = 0.5f;
    /// <summary>False while a panel is up and the keys and the pad move its focus instead of driving (the game sets it).</summary>
    public bool keysDrive = true;

    /// <summary>Nitro held this frame (its keys, its pad button or the N2O pedal); the game runs the booster itself.</summary>
    public bool NitroHeld { get; private set; }
    /// <summary>The camera action went down this frame.</summary>
    public bool CameraPressed { get; private set; }
    /// <summary>The reset action went down this frame.</summary>
    public bool ResetPressed { get; private set; }
    public event Action? CameraRequested;
    public event Action? ResetRequested;

    public float Throttle { get; private set; }
    public float Brake { get; private set; }
    public float Steer { get; private set; }
    public bool Handbrake { get; private set; }

    public virtual void RegisterCar(CarController? c) => car = c;

    public void Register(TouchPedal p)
    {
        if (!pedals.Contains(p)) pedals.Add(p);
    }

    public override void Start()
    {
        foreach (var p in gameObject.GetComponentsInChildren<TouchPedal>(true)) Register(p);
        wheel ??= gameObject.GetComponentInChildren<SteeringWheelControl>(true);
    }

    /// <summary>Steers with the buttons, the wheel or tilt, and shows only the widgets that one needs.</summary>
    public void UseSteering(SteeringInput how)
    {
        steering = how;
        ShowWidgets();
    }

    /// <summary>Left/right pedals for buttons, the wheel for wheel steering, neither for tilt.</summary>
    private void ShowWidgets()
    {
        foreach (var p in pedals)
            if (p != null && !p.gameObject.IsDestroyed && p.kind is PedalKind.Left or PedalKind.Right)
            {
                bool want = steering == SteeringInput.Buttons;
                if (p.gameObject.ActiveSelf != want) p.gameObject.SetActive(want);
            }
        if (wheel != null && !wheel.gameObject.IsDestroyed && wheel.gameObject.ActiveSelf != (steering == SteeringInput.Wheel))
            wheel.gameObject.SetActive(steering == SteeringInput.Wheel);
    }

    private bool Held(DriveAction a) => bindings != null && Input.Held(bindings[a]);

    /// <summary>1 while a bound key is held, else how far the bound pad control is pressed (a trigger's travel).</summary>
    private float Amount(DriveAction a)
    {
        if (bindings == null) return 0f;
        var b = bindings[a];
        if (Input.Held(b with { Pad = null })) return 1f;
        return b.Pad is { } p ? Input.PadValue(p) : 0f;
    }

    private bool Pressed(PedalKind k)
    {
        foreach (var p in pedals) if (p != null && p.kind == k && p.pressed && p.isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>
    /// Shows the touch widgets when the pointer goes down on the road view (not on a HUD button)
    /// and hides them when a driving key, the stick or a trigger is used.
    /// </summary>
    private void FollowDriver()
    {
        if (touchRoot == null || touchRoot.IsDestroyed) return;
        var show = bindings?.touchShow ?? TouchShow.WhenPointer;
        bool keys = Held(DriveAction.Accelerate) || Held(DriveAction.Brake) || Held(DriveAction.SteerLeft) || Held(DriveAction.SteerRight)
            || Input.LeftStick.LengthSquared() > 0.09f || Input.RightTrigger > 0.1f || Input.LeftTrigger > 0.1f;
        if (show != TouchShow.WhenPointer) TouchShown = show == TouchShow.Always;
        else if (keys) TouchShown = false;
        else if (Input.GetMouseButtonDown(0) && !Runtime.Current.UI.PointerOverUI) TouchShown = true;
        if (touchRoot.ActiveSelf != TouchShown) touchRoot.SetActive(TouchShown);
    }

    private bool wroteInput;

    public virtual void ReadInput()
    {
        FollowDriver();

        float throttle = 0, brake = 0, steer = 0;
        bool hb = false;
        if (keysDrive)
        {
            throttle += Amount(DriveAction.Accelerate);
            brake += Amount(DriveAction.Brake);
            steer += Amount(DriveAction.SteerRight) - Amount(DriveAction.SteerLeft);
            hb = Held(DriveAction.Handbrake);
            // the stick steers whatever the buttons are (the input's dead zone already applied)
            steer += Input.LeftStick.X;
        }

        if (Pressed(PedalKind.Throttle)) throttle += 1;
        if (Pressed(PedalKind.Brake)) brake += 1;
        if (Pressed(PedalKind.Handbrake)) hb = true;
        switch (steering)
        {
            case SteeringInput.Buttons:
                if (Pressed(PedalKind.Left)) steer -= 1;
                if (Pressed(PedalKind.Right)) steer += 1;
                break;
            case SteeringInput.Wheel:
                if (wheel != null && wheel.isActiveAndEnabled) steer += wheel.steer;
                break;
            case SteeringInput.Tilt:
                if (tiltRange > 0) steer += Math.Clamp(Input.acceleration.X / tiltRange, -1f, 1f);
                break;
        }

        Throttle = Math.Clamp(throttle, 0, 1);
        Brake = Math.Clamp(brake, 0, 1);
        Steer = Math.Clamp(steer * (bindings?.steerSensitivity ?? 1f), -1, 1);
        Handbrake = hb;
        NitroHeld = Held(DriveAction.Nitro) || Pressed(PedalKind.Nitro);

        if (car != null && !car.gameObject.IsDestroyed)
        {
            // idle controls leave the car to whoever else drives it (a bench lap, an autopilot) and
            // write once more on release, so a let-go key still lets go of the car
            bool active = Throttle > 0 || Brake > 0 || Steer != 0 || Handbrake;
            if (!car.canControl) car.SetInput(0, 0, 0, false);
            else if (active || wroteInput) car.SetInput(Throttle, Brake, Steer, Handbrake);
            wroteInput = active && car.canControl;
        }
    }

    public override void Update()
    {
        CameraPressed = bindings != null && Input.Down(bindings[DriveAction.Camera]);
        ResetPressed = bindings != null && Input.Down(bindings[DriveAction.Reset]);
        if (CameraPressed)
        {
            if (CameraRequested != null) CameraRequested();
            else Camera.main?.GetComponent<CarCamera>()?.NextCameraMode();
        }
        if (ResetPressed)
        {
            if (ResetRequested != null) ResetRequested();
            else if (car != null && !car.gameObject.IsDestroyed) car.ResetUpright();
        }
    }
}
