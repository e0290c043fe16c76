/*
 * Drives a car through physical manoeuvres in a small test world and checks the figures a player
 * would feel: acceleration, grip, drifting, jumps, crashes, reversing and repair. Each test builds
 * its own world, usually brings the car up to a starting speed with full throttle, then sets the
 * controls from a callback on each frame while tracking a peak or a duration. Static helpers run
 * the longer manoeuvres and return their figures to one table-driven test. The bounds are ranges,
 * so retuning the car is allowed within them.
 */
using Xunit.Abstractions;

namespace Skidvale.Tests.Kits.Vehicle;

public class CarControllerTests(ITestOutputHelper output)
{
    /// <summary>
    /// The arguments are throttle, brake, steering (+1 is full right) and handbrake.
    /// </summary>
    private static void Full(CarTestWorld w) => w.Car.SetInput(1, 0, 0, false);

    [Fact]
    public void Car_FullThrottleOnFlat_ReachesHundredInTimeAndHoldsTopSpeed()
    {
        using var w = new CarTestWorld();
        // Lets the car settle on its wheels before the count of grounded ones is checked.
        w.RunFor(1);
        Assert.Equal(4, w.Car.GroundedWheels);
        float t100 = w.TimeUntil(() => w.Car.speed >= 100, 20, () => Full(w));
        w.RunFor(20, () => Full(w));
        float top = w.Car.speed;
        output.WriteLine($"0-100 km/h {t100:0.00} s, top speed {top:0.0} km/h (setting 120)");
        // A time-out gives NaN, which sorts below every number, so it fails this range as well.
        Assert.InRange(t100, 4f, 10f);
        Assert.InRange(top, 115f, 125f);
        Assert.Equal(1f, w.Car.direction);
    }

    [Fact]
    public void Car_NitroTorqueAndTopSpeed_PassesOneEightyButNotTheSetting()
    {
        using var w = new CarTestWorld();
        // Both settings are raised together: the extra torque has to carry the car past 180 km/h,
        // while the new top speed of 220 still caps it, with 5 km/h of leeway.
        w.Car.EngineTorque = 5000; w.Car.maxspeed = 220;
        float t180 = w.TimeUntil(() => w.Car.speed > 180, 30, () => Full(w));
        w.RunFor(10, () => Full(w));
        output.WriteLine($"torque 5000 / top 220: 0-180 {t180:0.0} s, top speed {w.Car.speed:0.0} km/h");
        Assert.False(float.IsNaN(t180));
        Assert.InRange(w.Car.speed, 180f, 225f);
    }

    [Fact]
    public void Car_StraightAtHundred_RearRightBarelySlips()
    {
        using var w = new CarTestWorld();
        w.RunUntil(() => w.Car.speed >= 100, 20, () => Full(w));
        float max = 0;
        // HoldSpeed keeps the car near 100 km/h, so the slip is not that of hard acceleration. The
        // absolute value catches sliding to either side.
        w.RunFor(2, () => { w.HoldSpeed(100); max = MathF.Max(max, MathF.Abs(w.Car.RearRightSideSlip)); });
        output.WriteLine($"straight at 100 km/h: max |rear-right slip| {max:0.000}");
        Assert.True(max < 0.1f);
    }

    [Fact]
    public void Car_FullLockTurnAtForty_RacingGripKeepsSlipLowAndTurnsRight()
    {
        using var w = new CarTestWorld();
        w.RunUntil(() => w.Car.speed >= 40, 20, () => Full(w));
        int frames = 0, over = 0; float max = 0, x0 = w.Car.transform.position.X;
        // The first half second only turns the car in and shows the steering direction; its slip
        // stays out of the counts below.
        w.RunFor(0.5f, () => w.HoldSpeed(40, 1));
        Assert.True(w.Car.transform.position.X > x0, "steering +1 turns right");
        w.RunFor(6, () =>
        {
            w.HoldSpeed(40, 1);
            float s = MathF.Abs(w.Car.RearRightSideSlip);
            frames++; if (s >= 0.25f) over++; max = MathF.Max(max, s);
        });
        output.WriteLine($"full lock at 40 km/h (racing): |slip| >= 0.25 in {over}/{frames} frames, max {max:0.000}, speed {w.Car.speed:0.0}");
        // Short spikes are allowed: at 60 frames a second, six seconds give 360 frames, of which
        // fewer than 36 may reach 0.25.
        Assert.True(over < frames * 0.1f);
        Assert.True(w.Car.transform.up.Y > 0.9f, "stays on its wheels");
    }

    [Fact]
    public void Car_HandbrakeTurnFromSixtyInDrift_SlidesLongEnoughToScore()
    {
        using var w = new CarTestWorld(handling: Handling.Drift);
        Assert.Equal(Handling.Drift, w.Car.handling);
        w.RunUntil(() => w.Car.speed >= 60, 20, () => Full(w));
        float run = 0, best = 0, max = 0, t0 = w.Seconds;
        // Full lock and half throttle last all three seconds, the handbrake only the first, so the
        // slide has to carry on partly by itself.
        w.RunFor(3, () =>
        {
            float s = MathF.Abs(w.Car.RearRightSideSlip);
            max = MathF.Max(max, s);
            // run is the current unbroken slide and falls to 0 as soon as slip or speed drops out.
            // Slides of 0.3 s and 0.4 s with a gap give a best of 0.4 s, not 0.7 s.
            run = s > 0.35f && w.Car.speed > 20 ? run + CarTestWorld.Frame : 0;
            best = MathF.Max(best, run);
            w.Car.SetInput(0.5f, 0, 1, w.Seconds - t0 < 1f);
        });
        output.WriteLine($"handbrake turn from 60 km/h (drift): |slip| > 0.35 above 20 km/h for {best:0.00} s, max {max:0.00}");
        Assert.True(best >= 0.5f);
    }

    /// <summary>
    /// Zero points along +Z and the angle grows to the right: +X gives 90, -X gives -90.
    /// </summary>
    private static float HeadingDeg(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;
    /// <summary>
    /// Brings the difference of two headings back to -180..180. Turning from 170 to -170 gives
    /// -340, which becomes 20. One correction is enough, since two such headings differ by at most
    /// 360.
    /// </summary>
    private static float Wrap(float deg) => deg > 180 ? deg - 360 : deg < -180 ? deg + 360 : deg;

    /// <summary>
    /// A right-hand 90° corner taken in a drift from 60 km/h: a flick of the wheel, then the
    /// driver holds about 30° of slide by counter-steering and keeps the pedal down. The share
    /// is of the frames from the first one in the drift band to the end of the corner.
    /// </summary>
    private static (float inBand, float seconds, float exitKmh) DriftCorner()
    {
        using var w = new CarTestWorld(handling: Handling.Drift);
        w.RunUntil(() => w.Car.speed >= 60, 20, () => Full(w));
        // The corner is measured from the direction of travel at 60 km/h, not from the nose, which
        // swings ahead of it in a slide.
        float t0 = w.Seconds, course0 = HeadingDeg(w.Body.velocity);
        int frames = 0, inBand = 0;
        float done = float.NaN, exit = 0;
        w.RunFor(6, () =>
        {
            float t = w.Seconds - t0;
            float turned = Wrap(HeadingDeg(w.Body.velocity) - course0);
            // Nose minus direction of travel: positive when the nose points to the right of the
            // path, as it does in a right-hand drift.
            float slide = Wrap(HeadingDeg(w.Car.transform.forward) - HeadingDeg(w.Body.velocity));
            // Set once, at the first frame with 90° turned. If the corner is never completed, done
            // stays NaN and exit stays 0, and both miss their ranges in the table.
            if (float.IsNaN(done) && turned >= 90) { done = t; exit = w.Car.speed; }
            // The flick that starts the slide: full right lock on light throttle, without the
            // handbrake.
            if (t < 0.35f) w.Car.SetInput(0.3f, 0, 1, false);
            else if (float.IsNaN(done))
            {
                float s = MathF.Abs(w.Car.RearRightSideSlip);
                bool band = s > DriftBand.min && s < DriftBand.max && w.Car.speed > 20;
                // counted from the moment the slide is caught
                if (band || frames > 0) frames++;
                if (band) inBand++;
                // Steers in proportion to the error from 30°: at 30° the wheel is straight, at 36°
                // it is half left, and from 42° up it is full left. At 18° or less it is full
                // right, to bring the slide back.
                w.Car.SetInput(0.9f, 0, Math.Clamp((30f - slide) / 12f, -1, 1), false);
            }
            else w.Car.SetInput(0.5f, 0, Math.Clamp(-slide / 20f, -1, 1), false);
        });
        // Without a single frame in the band the share is 0; dividing would give NaN.
        return (frames == 0 ? 0 : inBand / (float)frames, done, exit);
    }

    // the scoring slip, up to a slide that is still going forwards (about 50°)
    private static readonly (float min, float max) DriftBand = (0.35f, 1.2f);

    /// <summary>Handbrake and full lock for a second at 78 km/h, then hands off: speed and turn 3 s later.</summary>
    private static (float kmh, float turned) HandbrakeTurn(Handling h)
    {
        using var w = new CarTestWorld(handling: h);
        w.RunUntil(() => w.Car.speed >= 78, 20, () => Full(w));
        float t0 = w.Seconds, h0 = HeadingDeg(w.Car.transform.forward);
        // The steering outlasts the handbrake by 0.2 s, so the front wheels still turn the car as
        // the rear regains grip. After 1.2 s all controls are released.
        w.RunFor(3, () => { float t = w.Seconds - t0; w.Car.SetInput(0, 0, t < 1.2f ? 1 : 0, t < 1f); });
        // The turn is folded into 0..180, so 200° to the right would read as 160.
        return (w.Car.speed, MathF.Abs(Wrap(HeadingDeg(w.Car.transform.forward) - h0)));
    }

    /// <summary>Drift handling held at a steady speed and steering for 3 s: the largest body slip angle, degrees.</summary>
    private static float DriftHandlingBend(float kmh, float steer)
    {
        using var w = new CarTestWorld(handling: Handling.Drift);
        w.RunUntil(() => w.Car.speed >= kmh, 20, () => Full(w));
        float most = 0;
        w.RunFor(3, () =>
        {
            w.HoldSpeed(kmh, steer);
            // Body slip angle: how far the nose points away from the direction of travel. The
            // largest value counts, including the moment of turning in.
            most = MathF.Max(most, MathF.Abs(Wrap(HeadingDeg(w.Car.transform.forward) - HeadingDeg(w.Body.velocity))));
        });
        return most;
    }

    private static float CoastFromHundred(float seconds)
    {
        using var w = new CarTestWorld();
        w.RunUntil(() => w.Car.speed >= 100, 20, () => Full(w));
        // The argument also selects what is returned: a positive time gives the speed in km/h
        // after coasting that long, zero or less gives the seconds until the car is below 1 km/h,
        // or NaN after 60 s.
        return seconds <= 0
            ? w.TimeUntil(() => w.Car.speed < 1f, 60, () => w.Car.SetInput(0, 0, 0, false))
            : RunThen(w, seconds);
        static float RunThen(CarTestWorld w, float s) { w.RunFor(s, () => w.Car.SetInput(0, 0, 0, false)); return w.Car.speed; }
    }

    [Theory]
    [InlineData("drift corner: share of it in the drift band", 0.7f, 1f)]
    [InlineData("drift corner: seconds to turn 90°", 1.5f, 4f)]
    [InlineData("drift corner: km/h out of it", 35f, 75f)]
    [InlineData("racing handbrake turn from 78: km/h after", 18f, 50f)]
    [InlineData("racing handbrake turn from 78: degrees turned", 35f, 180f)]
    [InlineData("drift handbrake turn from 78: km/h after", 18f, 50f)]
    [InlineData("drift handbrake turn from 78: degrees turned", 35f, 180f)]
    [InlineData("drift handling, gentle bend at 60: degrees of slide", 0f, 5f)]
    [InlineData("drift handling, full lock at 40: degrees of slide", 8f, 35f)]
    [InlineData("coast from 100: km/h after 3 s", 65f, 85f)]
    [InlineData("coast from 100: seconds to a stop", 8f, 25f)]
    public void Car_HandlingAPlayerCanHold_Figures(string figure, float min, float max)
    {
        // Each row runs its manoeuvre afresh in a new world, so the three drift corner rows drive
        // the same corner three times. The texts must match the rows above exactly, or the default
        // case throws.
        float v = figure switch
        {
            "drift corner: share of it in the drift band" => DriftCorner().inBand,
            "drift corner: seconds to turn 90°" => DriftCorner().seconds,
            "drift corner: km/h out of it" => DriftCorner().exitKmh,
            "racing handbrake turn from 78: km/h after" => HandbrakeTurn(Handling.Racing).kmh,
            "racing handbrake turn from 78: degrees turned" => HandbrakeTurn(Handling.Racing).turned,
            "drift handbrake turn from 78: km/h after" => HandbrakeTurn(Handling.Drift).kmh,
            "drift handbrake turn from 78: degrees turned" => HandbrakeTurn(Handling.Drift).turned,
            "drift handling, gentle bend at 60: degrees of slide" => DriftHandlingBend(60, 0.2f),
            "drift handling, full lock at 40: degrees of slide" => DriftHandlingBend(40, 1f),
            "coast from 100: km/h after 3 s" => CoastFromHundred(3),
            "coast from 100: seconds to a stop" => CoastFromHundred(0),
            _ => throw new ArgumentException(figure),
        };
        output.WriteLine($"{figure}: {v:0.00} (expected {min} … {max})");
        Assert.InRange(v, min, max);
    }

    /// <summary>
    /// A 0.6 s handbrake flick at full lock from 60 km/h must swing the tail out, and only
    /// because the handbrake loosens the rear: a weaker factor (or none) leaves it planted.
    /// </summary>
    [Theory]
    [InlineData(Handling.Racing, null, true)]
    [InlineData(Handling.Racing, 0.7f, false)]
    [InlineData(Handling.Racing, 1f, false)]
    [InlineData(Handling.Drift, null, true)]
    [InlineData(Handling.Drift, 0.5f, false)]
    [InlineData(Handling.Drift, 1f, false)]
    public void Car_HandbrakeFlick_RearGripFactorSwingsTheTail(Handling h, float? factor, bool swings)
    {
        using var w = new CarTestWorld(handling: h);
        // Null keeps the handling's own factor. Otherwise only this value is replaced in a copy of
        // the tuning, so a changed result comes from rear grip alone.
        if (factor is { } f) w.Car.tuning = w.Car.tuning with { HandbrakeRearGrip = f };
        w.RunUntil(() => w.Car.speed >= 60, 20, () => Full(w));
        float peak = 0;
        w.RunFor(0.6f, () => { peak = MathF.Max(peak, MathF.Abs(w.Car.RearRightSideSlip)); w.Car.SetInput(0.3f, 0, 1, true); });
        // the flick's tail swing: racing grip holds more, so its line sits lower
        float line = h == Handling.Racing ? 0.25f : 0.4f;
        output.WriteLine($"{h}, rear factor {w.Car.tuning.HandbrakeRearGrip}: peak |slip| {peak:0.00} in the flick (line {line})");
        // Both outcomes are checked: rows with swings = false fail if the tail passes the line in
        // spite of the stronger rear grip.
        Assert.Equal(swings, peak > line);
    }

    [Fact]
    public void Car_RampAtEighty_FliesAndLandsOnItsWheels()
    {
        using var w = new CarTestWorld(extra: () =>
        {
            var rot = MathUtil.Euler(-15, 0, 0);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            var fw = Vector3.Transform(Vector3.UnitZ, rot);
            // The centre lies 6 m up the slope and 0.5 m below the surface from z = 150, which
            // puts the lower edge of the top face at ground level there. The 12 m slope rises 12 *
            // sin 15°, about 3.1 m.
            CarTestWorld.StaticBox("Ramp", new Vector3(0, 0, 150) + fw * 6 - up * 0.5f, new Vector3(8, 1, 12), rot);
        });
        w.RunUntil(() => w.Car.speed >= 80, 20, () => Full(w));
        float air = 0, best = 0;
        w.RunFor(8, () =>
        {
            w.HoldSpeed(80);
            // Counts only time with all wheels off the ground; a single wheel touching resets it,
            // so hops do not add up.
            air = w.Car.AnyWheelGrounded ? 0 : air + CarTestWorld.Frame;
            best = MathF.Max(best, air);
        });
        output.WriteLine($"ramp at 80 km/h: airborne {best:0.00} s, landed up.y {w.Car.transform.up.Y:0.00}, wheels down {w.Car.GroundedWheels}");
        Assert.True(best >= 0.4f);
        Assert.True(w.Car.transform.up.Y > 0.95f);
        Assert.Equal(4, w.Car.GroundedWheels);
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(200f)]
    public void Car_IntoThickWall_NeverPassesThrough(float kmh)
    {
        // The wall is 10 m thick and centred on z = 80, so its near face is at z = 75.
        using var w = new CarTestWorld(extra: () => CarTestWorld.StaticBox("Wall", new Vector3(0, 2, 80), new Vector3(30, 4, 10)));
        // Starts at impact speed without a run-up: 200 km/h is 55.6 m/s, almost 1 m per frame at
        // 60 frames a second, which makes tunnelling a real risk.
        w.Body.velocity = new Vector3(0, 0, kmh / 3.6f);
        float maxZ = 0;
        w.RunFor(4, () => { Full(w); maxZ = MathF.Max(maxZ, w.Car.transform.position.Z); });
        output.WriteLine($"wall at {kmh} km/h: deepest nose {maxZ + 2.1f - 75f:0.00} m into the 10 m wall, damage {w.Car.damage:0.00}");
        // The nose is taken as 2.1 m ahead of the car's centre. It may sink up to 2 m into the
        // wall during the hit, but the centre must end up in front of it.
        Assert.True(maxZ + 2.1f < 77f);
        Assert.True(w.Car.transform.position.Z < 75f);
        Assert.True(w.Car.damage > 0);
    }

    [Fact]
    public void Car_EngineStopped_NoDriveAndRollsToHalt()
    {
        using var w = new CarTestWorld();
        w.RunUntil(() => w.Car.speed >= 60, 20, () => Full(w));
        w.Car.StopEngine();
        // Full throttle stays pressed while the car rolls out, so coming to a halt shows that a
        // stopped engine ignores the pedal.
        float t = w.TimeUntil(() => w.Car.speed < 0.5f, 15, () => Full(w));
        Assert.False(float.IsNaN(t));
        w.Car.StartEngine();
        w.RunFor(2, () => Full(w));
        Assert.True(w.Car.speed > 20);
    }

    [Fact]
    public void Car_BrakeFromStandstill_ReversesSlowly()
    {
        using var w = new CarTestWorld();
        w.RunFor(1);
        w.RunFor(8, () => w.Car.SetInput(0, 1, 0, false));
        // The sign of travel is in direction; speed stays positive in reverse.
        Assert.Equal(-1f, w.Car.direction);
        Assert.InRange(w.Car.speed, 20f, 40f);
    }

    [Fact]
    public void Car_ResetUprightOnRoof_UprightTurnedTenAndLifted()
    {
        using var w = new CarTestWorld();
        // Upside down with a heading of 30°, which the reset should turn to 40°.
        w.Car.transform.rotation = MathUtil.Euler(0, 30, 180);
        w.RunFor(2);
        Assert.True(w.Car.transform.up.Y < 0);
        // Taken after the car has come to rest on its roof, because the 3 m lift is measured from
        // there.
        var before = w.Car.transform.position;
        w.Car.ResetUpright();
        var e = w.Car.transform.eulerAngles;
        Assert.Equal(40f, e.Y, 1f);
        Assert.True(w.Car.transform.up.Y > 0.999f);
        Assert.Equal(before.Y + 3f, w.Car.transform.position.Y, 2);
        w.RunFor(2);
        Assert.Equal(4, w.Car.GroundedWheels);
    }

    [Fact]
    public void Car_HardHitThenRepair_BodyDarkensAndIsRestored()
    {
        using var w = new CarTestWorld(buildCar: () =>
        {
            // The basic car gets a painted child named "Body", whose colour this test looks up and
            // follows.
            var car = CarTestWorld.BasicCar();
            var bodyVis = new GameObject("Body", car.transform);
            bodyVis.AddComponent(new MeshRenderer(Mesh.Box(), new Color(0.9f, 0.1f, 0.1f)));
            return car;
        }, extra: () => CarTestWorld.StaticBox("Wall", new Vector3(0, 2, 40), new Vector3(30, 4, 10)));
        var paint = w.Car.transform.Find("Body")!.gameObject.GetComponent<MeshRenderer>()!;
        w.Body.velocity = new Vector3(0, 0, 25);
        w.RunFor(3);
        Assert.True(w.Car.damage > 0);
        // Red started at 0.9, so the drop must be clearly more than rounding.
        Assert.True(paint.color.r < 0.85f);
        w.Car.Repair();
        Assert.Equal(0f, w.Car.damage);
        Assert.Equal(0.9f, paint.color.r, 3);
    }

    [Fact]
    public void Car_WheelVisuals_SpinWithSpeedAndFrontOnesSteer()
    {
        using var w = new CarTestWorld();
        w.RunFor(1);
        var fl = w.Car.wheels[0];
        var rl = w.Car.wheels[2];
        // The rotation is copied before driving, to compare with the spun tyre afterwards. Spin
        // shows on the tyre and steering on the pivot, so each can be checked by itself.
        var tyreBefore = fl.tyre!.localRotation;
        w.RunFor(2, () => w.Car.SetInput(1, 0, 1, false));
        Assert.NotEqual(tyreBefore, fl.tyre.localRotation);
        Assert.True(w.Car.steerAngle > 5f);
        // The sideways part of the pivot's forward axis is the sine of its angle: 0.05 is about 3°
        // to the right. The rear pivot must stay straight.
        Assert.True(Vector3.Transform(Vector3.UnitZ, fl.pivot!.localRotation).X > 0.05f);
        Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitZ, rl.pivot!.localRotation).X) < 1e-4f);
    }
}
