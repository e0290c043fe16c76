namespace Skidvale.Game.World;

/// <summary>On every player car: measures the slide each physics step into the controller's drift amount.</summary>
public class DriftMeasure : Behaviour
{
    public const float StopSlip = 0.25f, ScoreSlip = 0.35f, MinSpeed = 20f, Increment = 6f;

    private CarController? car;

    public override void Start()
    {
        car = GetComponent<CarController>();
        if (car == null) { Log.Warn($"DriftMeasure on '{name}' has no car controller"); return; }
        car.driftIncrement = Increment;
    }

    public override void FixedUpdate()
    {
        var ctrl = canvas_handler.instance;
        // only the controller's current car scores (a car on its way out or a display car does not)
        if (car == null || ctrl == null || ctrl.Player != gameObject) return;
        float s = MathF.Abs(car.RearRightSideSlip);
        if (s <= StopSlip)
        {
            ctrl.driftAmount = 0;
            ctrl.candrift = false;
        }
        if (car.speed > MinSpeed && s > ScoreSlip)
        {
            ctrl.candrift = true;
            ctrl.driftAmount += car.driftIncrement;
        }
        else
        {
            ctrl.driftAmount = 0;
            ctrl.candrift = false;
        }
    }
}
