/*
 * Gives engine tests a small world to run in and a behaviour that records what the engine calls on
 * it. TestWorld loads scene 0 inside its constructor, so objects the scene callback stores in
 * captured locals can be used on the next line. Scenes attach Probe components, and after some
 * steps the test reads their events, counters and positions. Log and Screen are static, so the
 * constructor clears the log and Dispose puts the window size back for the next test.
 */
using System.Collections;

namespace Skidvale.Tests.Engine;

/// <summary>A bare runtime with scenes built by the test, stepped at 1/60 s.</summary>
internal sealed class TestWorld : Rig
{
    public override Runtime Rt { get; }

    public TestWorld(Action scene0, Func<IEnumerable<float>>? scene1 = null)
    {
        Log.Console = false;
        Log.ClearRecent();
        var reg = new SceneRegistry().Add(0, "zero", scene0);
        if (scene1 != null) reg.Add(1, "one", scene1);
        Rt = new Runtime(reg);
        Rt.Scenes.LoadSceneNow(0);
    }

    public override void Dispose()
    {
        Rt.Shutdown();
        Screen.SetSize(1280, 720);
    }
}

/// <summary>Records its hooks; callbacks let a test act inside a hook.</summary>
internal sealed class Probe : Behaviour
{
    public readonly List<string> Events = new();
    public Action<Probe>? OnUpdate, OnLateUpdate, OnFixed, OnA;
    public string? ThrowIn;
    public int Updates, Fixeds;
    public Vector3 AwakePosition, EnablePosition;

    /// <summary>
    /// Records the hook before throwing, so a hook that failed still appears in Events.
    /// </summary>
    private void Note(string hook)
    {
        Events.Add(hook);
        if (ThrowIn == hook) throw new InvalidOperationException("boom in " + hook);
    }

    public override void Awake() { AwakePosition = transform.position; Note("Awake"); }
    public override void OnEnable() { EnablePosition = transform.position; Note("OnEnable"); }
    public override void Start() => Note("Start");
    /// <summary>
    /// Only the first call goes into Events, which keeps the list short; Updates counts them all,
    /// even one that throws. A throw skips OnUpdate.
    /// </summary>
    public override void Update() { Updates++; if (Updates == 1) Events.Add("Update"); if (ThrowIn == "Update") throw new InvalidOperationException("boom in Update"); OnUpdate?.Invoke(this); }
    public override void FixedUpdate() { Fixeds++; if (ThrowIn == "FixedUpdate") throw new InvalidOperationException("boom in FixedUpdate"); OnFixed?.Invoke(this); }
    public override void LateUpdate() { if (ThrowIn == "LateUpdate") throw new InvalidOperationException("boom in LateUpdate"); OnLateUpdate?.Invoke(this); }
    public override void OnDisable() => Events.Add("OnDisable");
    public override void OnDestroy() => Events.Add("OnDestroy");
    public override void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.tag);
    public override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.tag);

    // targets for scheduled calls
    public void A() { Events.Add($"A@{Time.frameCount}"); if (ThrowIn == "A") throw new InvalidOperationException("boom in A"); OnA?.Invoke(this); }
    public void B() => Events.Add($"B@{Time.frameCount}");
    public void C() => Events.Add($"C@{Time.frameCount}");

    /// <summary>
    /// Matches by prefix: "enter:" counts all tags together, while "A" would also match "Awake", so
    /// scheduled calls need "A@".
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// Never ends by itself, so the frame numbers show exactly when it was resumed and when that
    /// stopped.
    /// </summary>
    public IEnumerator Forever(List<int> frames)
    {
        while (true) { frames.Add(Time.frameCount); yield return null; }
    }
}
