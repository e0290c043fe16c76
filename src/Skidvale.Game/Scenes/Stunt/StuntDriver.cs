namespace Skidvale.Game.Scenes.Stunt;

/// <summary>
/// A simulated driver for a stunt level: follows the centre line a few metres ahead, at the speed
/// the plan gives each point, hands off the wheel in the air. Used by the level tests and the bench.
/// SpeedCap (km/h) makes a timid driver who takes the jumps too slowly.
/// </summary>
public sealed class StuntDriver
{
    private readonly StuntTrackPlan plan;
    private int index;
    public float SpeedCap = float.MaxValue;
    public float LookAhead = 9f;

    public StuntDriver(StuntTrackPlan plan) => this.plan = plan;

    /// <summary>Index of the centre-line point the car is at (it only moves forward, within a window).</summary>
    public int Progress => index;

    public void Reset() => index = 0;

    public void Drive(CarController car)
    {
        var path = plan.Path;
        var at = car.transform.position;
        int best = index;
        float bestD = float.MaxValue;
        for (int i = Math.Max(0, index - 10); i < Math.Min(path.Count, index + 40); i++)
        {
            float d = Vector3.DistanceSquared(path[i].Position, at);
            if (d < bestD) { bestD = d; best = i; }
        }
        // a revived car starts far back: search the whole line once
        if (bestD > 400f)
            for (int i = 0; i < path.Count; i++)
            {
                float d = Vector3.DistanceSquared(path[i].Position, at);
                if (d < bestD) { bestD = d; best = i; }
            }
        index = best;
        int ahead = Math.Min(path.Count - 1, index + (int)(LookAhead / StuntTrackPlan.Step));
        float want = SpeedCap;
        for (int i = index; i < Math.Min(path.Count, index + 14); i++) want = MathF.Min(want, path[i].Speed);
        bool air = !car.AnyWheelGrounded;
        var local = car.transform.InverseTransformDirection(path[ahead].Position - at);
        float steer = air ? 0f : Math.Clamp(MathF.Atan2(local.X, local.Z) / 0.35f, -1f, 1f);
        float kmh = car.speed;
        float throttle = air ? 0f : kmh < want ? 1f : 0f;
        float brake = !air && kmh > want + 8f ? 0.7f : 0f;
        car.SetInput(throttle, brake, steer, false);
    }
}
