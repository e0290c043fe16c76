/*
 * Checks delayed calls and the game clock by stepping a test world frame by frame and reading what
 * a Probe recorded. Probe events look like "A@12", the method and the frame it ran in, so tests
 * count by the "A@" prefix or compare frames. A plain step is 1/60 s, and the expected counts
 * follow from that. The first class covers scheduling, cancelling, ordering and object lifetime;
 * the second covers time scale, fixed steps and the cap on slow frames.
 */
using System.Collections;

namespace Skidvale.Tests.Engine.Core;

public class ScheduledCallTests
{
    /// <summary>
    /// Runs one frame before returning, so delays are measured from a world that is already going.
    /// The caller owns the world and disposes it.
    /// </summary>
    private static (TestWorld w, Probe p) World()
    {
        Probe p = null!;
        var w = new TestWorld(() => p = new GameObject("Caller").AddComponent<Probe>());
        w.Step();
        return (w, p);
    }

    [Fact]
    public void Invoke_ScheduledTwice_RunsTwiceAndOneCancelRemovesBoth()
    {
        var (w, p) = World();
        using var _ = w;
        p.Invoke(nameof(Probe.A), 0.1f);
        p.Invoke(nameof(Probe.A), 0.1f);
        p.Invoke(nameof(Probe.B), 0.1f);
        w.RunFor(0.2f);
        Assert.Equal(2, p.Count("A@"));

        // Two pending calls with different delays, to show that a cancel goes by method name and
        // takes both, leaving B alone.
        p.Invoke(nameof(Probe.A), 0.1f);
        p.Invoke(nameof(Probe.A), 0.3f);
        p.Invoke(nameof(Probe.B), 0.1f);
        Assert.True(p.IsInvoking(nameof(Probe.A)));
        p.CancelInvoke(nameof(Probe.A));
        Assert.False(p.IsInvoking(nameof(Probe.A)));
        Assert.True(p.IsInvoking(nameof(Probe.B)));
        // Long enough to pass both 0.1 and 0.3, so a call that survived the cancel would raise A
        // above 2. B reaches 2 with one call from each round.
        w.RunFor(0.5f);
        Assert.Equal(2, p.Count("A@"));
        Assert.Equal(2, p.Count("B@"));
        Assert.False(p.IsInvoking());
    }

    [Theory]
    [InlineData(0.5f, 1f, 144, 2)]   // 2.4 s: 0.5, 1.5
    [InlineData(0.5f, 1f, 186, 3)]   // 3.1 s: 0.5, 1.5, 2.5
    [InlineData(0f, 0.25f, 66, 5)]   // 1.1 s: 0, .25, .5, .75, 1
    [InlineData(1f, 0.1f, 57, 0)]    // 0.95 s: first delay not over yet
    [InlineData(0f, 0.01f, 6, 11)]   // interval shorter than a frame catches up: 0 … 0.1
    public void InvokeRepeating_FirstDelayThenInterval_CountsCalls(float first, float interval, int frames, int expected)
    {
        var (w, p) = World();
        using var _ = w;
        // Calls fall at first + k * interval up to frames / 60: 186 frames are 3.1 s, which fits
        // 0.5, 1.5 and 2.5.
        p.InvokeRepeating(nameof(Probe.A), first, interval);
        w.Step(frames);
        Assert.Equal(expected, p.Count("A@"));
        // A repeating call stays pending after each run, and also before its first one, as in the
        // row that expects 0.
        Assert.True(p.IsInvoking(nameof(Probe.A)));
    }

    [Fact]
    public void CancelInvoke_InsideCallback_IsSafeAndZeroDelayWaitsForNextFrame()
    {
        var (w, p) = World();
        using var _ = w;
        int scheduledAt = -1;
        p.OnA = self =>
        {
            self.CancelInvoke(nameof(Probe.A));   // itself, repeating
            self.CancelInvoke(nameof(Probe.B));   // due in this same pass
            self.Invoke(nameof(Probe.C), 0f);     // due now, but scheduled during the pass
            scheduledAt = Time.frameCount;
        };
        p.InvokeRepeating(nameof(Probe.A), 0.05f, 0.01f);
        p.Invoke(nameof(Probe.B), 0.06f);
        w.RunFor(0.5f);
        // Left alone, A would repeat every 0.01 s for the rest of the half second; a single call
        // proves that the cancel inside its own callback held.
        Assert.Equal(1, p.Count("A@"));
        Assert.Equal(0, p.Count("B@"));
        // The zero-delay call runs one frame later, so a callback that reschedules itself cannot
        // keep a single pass going forever.
        Assert.Equal(new[] { $"C@{scheduledAt + 1}" }, p.Events.Where(e => e.StartsWith("C@")).ToArray());
        Assert.Equal(0, w.Rt.PendingInvokes);
    }

    [Fact]
    public void Invoke_SeveralDueInOnePass_RunByDueTimeThenSchedulingOrder()
    {
        var (w, p) = World();
        using var _ = w;
        p.Invoke(nameof(Probe.C), 0.010f);
        p.Invoke(nameof(Probe.A), 0.005f);
        p.Invoke(nameof(Probe.B), 0.010f);
        // One frame of about 0.0167 s covers all three delays, so they fall due together.
        w.Step();
        // A was scheduled second but is due first; C and B tie at 0.010 and keep their scheduling
        // order. The '@' filter drops the lifecycle entries.
        Assert.Equal(new[] { "A", "C", "B" }, p.Events.Where(e => e.Contains('@')).Select(e => e[..1]).ToArray());
    }

    [Theory]
    [InlineData("hide", 3)]
    [InlineData("destroy object", 0)]
    [InlineData("destroy behaviour", 0)]
    public void InvokeRepeating_ObjectHiddenOrDestroyed_KeepsRunningOnlyWhileAlive(string action, int expectedAfter)
    {
        var (w, p) = World();
        using var _ = w;
        p.InvokeRepeating(nameof(Probe.A), 0.1f, 0.1f);
        w.RunFor(0.15f);
        Assert.Equal(1, p.Count("A@"));
        switch (action)
        {
            case "hide": p.gameObject.SetActive(false); break;
            case "destroy object": GameObject.Destroy(p.gameObject); break;
            default: GameObject.Destroy(p); break;
        }
        // Destroy takes effect at the end of a frame, so this step completes it. For "hide" the
        // clock goes from 0.15 to about 0.47 s, which lets the calls at 0.2, 0.3 and 0.4 through.
        w.Step();
        w.RunFor(0.3f);
        Assert.Equal(1 + expectedAfter, p.Count("A@"));
        // The dead object's entry must leave the queue too, not just be skipped when due.
        if (expectedAfter == 0) Assert.Equal(0, w.Rt.PendingInvokes);
    }

    [Fact]
    public void Invoke_UnknownMethod_WarnsAndGoesOn()
    {
        var (w, p) = World();
        using var _ = w;
        p.Invoke("NoSuchMethod", 0f);
        // Due in the same pass as the unknown method, so it runs only if the failed lookup does
        // not end the pass.
        p.Invoke(nameof(Probe.A), 0f);
        w.Step();
        Assert.True(Log.Saw("has no method 'NoSuchMethod'"));
        Assert.Equal(1, p.Count("A@"));
    }
}

public class TimeTests
{
    /// <summary>
    /// Turns the end of a wait into a callback, so a test can see whether that wait finished.
    /// </summary>
    private static IEnumerator Flag(object wait, Action done) { yield return wait; done(); }

    [Fact]
    public void TimeScaleZero_GameClockStands_RealtimeWaitRunsAndNoPhysicsSteps()
    {
        Probe p = null!;
        Rigidbody body = null!;
        using var w = new TestWorld(() =>
        {
            p = new GameObject("Clocked").AddComponent<Probe>();
            var box = new GameObject("Falling");
            box.transform.position = new Vector3(0, 50, 0);
            box.AddComponent(new BoxCollider());
            body = box.AddComponent(new Rigidbody());
        });
        w.Step();
        Time.timeScale = 0f;
        bool game = false, real = false;
        p.Invoke(nameof(Probe.A), 0.5f);
        p.StartCoroutine(Flag(new WaitForSeconds(0.5f), () => game = true));
        p.StartCoroutine(Flag(new WaitForSecondsRealtime(0.5f), () => real = true));
        float t0 = Time.time, y0 = body.transform.position.Y;
        int fixed0 = p.Fixeds, steps0 = w.Rt.Physics.StepCount;
        // Two real seconds outlast the 0.5 s waits four times over; only the realtime one may
        // finish while the game clock stands.
        w.RunFor(2f);
        Assert.True(real);
        Assert.False(game);
        Assert.Equal(0, p.Count("A@"));
        Assert.Equal(t0, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(fixed0, p.Fixeds);
        Assert.Equal(steps0, w.Rt.Physics.StepCount);
        Assert.Equal(y0, body.transform.position.Y);

        Time.timeScale = 1f;
        // The scaled wait and the Invoke were held, not lost: both still need their full 0.5 s of
        // game time, which 0.6 s covers.
        w.RunFor(0.6f);
        Assert.True(game);
        Assert.Equal(1, p.Count("A@"));
        Assert.True(body.transform.position.Y < y0 - 0.5f);
    }

    [Theory]
    [InlineData(1f, 60, 50)]
    [InlineData(0.5f, 60, 25)]
    [InlineData(2f, 30, 50)]
    [InlineData(0.1f, 120, 10)]
    public void FixedSteps_PerFrame_FollowAccumulatedGameTime(float scale, int frames, int expectedSteps)
    {
        Probe p = null!;
        using var w = new TestWorld(() => p = new GameObject("Stepper").AddComponent<Probe>());
        w.Step();
        Time.timeScale = scale;
        int before = p.Fixeds;
        w.Step(frames);
        // Expected steps are frames / 60 * scale * 50: 120 frames at 0.1 give 0.2 s, so 10 steps.
        // One either way allows for the fraction of a step carried over.
        Assert.InRange(p.Fixeds - before, expectedSteps - 1, expectedSteps + 1);
    }

    [Fact]
    public void SlowFrame_CatchUp_CappedAtAQuarterSecond()
    {
        Probe p = null!;
        using var w = new TestWorld(() => p = new GameObject("Stepper").AddComponent<Probe>());
        w.Step();
        float t0 = Time.time;
        int before = p.Fixeds;
        // A 3 s frame counts as 0.25 s of game time, which is 12.5 fixed steps of 0.02 s.
        w.Rt.RunFrame(3f);
        Assert.InRange(Time.time - t0, 0.24f, 0.26f);
        Assert.InRange(p.Fixeds - before, 11, 13);
        before = p.Fixeds;
        w.Step();
        // The time cut off is dropped, not owed: a normal frame afterwards runs its usual step or
        // so and no backlog.
        Assert.InRange(p.Fixeds - before, 0, 2);
    }
}
