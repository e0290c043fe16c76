/*
 * Pins down the order and timing of coroutines, lifecycle hooks, destruction, scene loading and
 * template building. Each test builds a small world, steps whole frames and compares what Probe
 * behaviours recorded: Events holds hook names in order, while Updates counts frames. Several
 * tests act from a Probe's OnUpdate and look again in OnLateUpdate or after the step, to tell what
 * happens at once from what waits for the end of the frame. Frame numbers in conditions count from
 * the first step, so adding or removing a step shifts them.
 */
using System.Collections;

namespace Skidvale.Tests.Engine.Core;

public class SequenceTests
{
    [Fact]
    public void Sequence_ObjectHidden_StopsWhileInvokeOnItStillFires()
    {
        Probe p = null!;
        using var w = new TestWorld(() => p = new GameObject("Seq").AddComponent<Probe>());
        w.Step();
        var frames = new List<int>();
        p.StartCoroutine(p.Forever(frames));
        p.Invoke(nameof(Probe.A), 0.5f);
        w.Step(5);
        // Forever records once as it starts and once in each of the 5 frames after.
        Assert.Equal(6, frames.Count);
        p.gameObject.SetActive(false);
        w.RunFor(1f);
        Assert.Equal(6, frames.Count);
        // The Invoke was due at 0.5 s, while the object was hidden, and still fired.
        Assert.Equal(1, p.Count("A@"));
        Assert.Equal(0, w.Rt.RunningSequences);
        // Showing the object again does not resume the stopped sequence; it would have to be
        // started anew.
        p.gameObject.SetActive(true);
        w.Step(3);
        Assert.Equal(6, frames.Count);
        // disabling only the behaviour does not stop its sequences
        p.StartCoroutine(p.Forever(frames));
        p.enabled = false;
        w.Step(3);
        // 6 from before, 1 at the new start and 3 frames with the behaviour disabled.
        Assert.Equal(10, frames.Count);
    }

    [Fact]
    public void Sequence_StartedInUpdate_EachYieldResumesAtItsOwnTime()
    {
        Probe p = null!;
        var log = new List<string>();
        bool gate = false;
        // Frame in which the sequence starts; log entries are relative to it, and -1 means not
        // started yet.
        int started = -1;
        IEnumerator Inner()
        {
            log.Add($"inner {Time.frameCount - started}");
            yield return null;
            log.Add($"inner done {Time.frameCount - started}");
        }
        IEnumerator Run()
        {
            log.Add($"first {Time.frameCount - started}");
            yield return null;
            log.Add($"null {Time.frameCount - started}");
            // Even a zero wait gives up the rest of the frame, so this resumes in frame 2, not 1.
            yield return new WaitForSeconds(0f);
            log.Add($"zero wait {Time.frameCount - started}");
            // Resumes within the same frame but after LateUpdate, which the logged lateSeen value
            // proves.
            yield return new WaitForEndOfFrame();
            log.Add($"end of frame {Time.frameCount - started} late={lateSeen}");
            // Asked for when the end of this frame is already being handled, so it means the end
            // of the next one.
            yield return new WaitForEndOfFrame();
            log.Add($"next end of frame {Time.frameCount - started}");
            // The inner sequence starts in the same frame as this yield, and the outer one goes on
            // in the frame the inner one ends, with no frame lost on either side.
            yield return Inner();
            log.Add($"after inner {Time.frameCount - started}");
            // The gate opens after 10 steps, which are frames 0 to 9 of the sequence, so the wait
            // ends in frame 10. The 0.1 s after it is 6 frames, hence 16.
            yield return new WaitUntil(() => gate);
            log.Add($"until {Time.frameCount - started}");
            yield return new WaitForSeconds(0.1f);
            log.Add($"0.1 s {Time.frameCount - started}");
        }
        using var w = new TestWorld(() => p = new GameObject("Seq").AddComponent<Probe>());
        // The guard starts the sequence once, from inside Update, which fixes where in the frame
        // its first part runs.
        p.OnUpdate = self => { if (started < 0) { started = Time.frameCount; self.StartCoroutine(Run()); } };
        p.OnLateUpdate = _ => lateSeen = Time.frameCount - started;
        w.Step(10);
        gate = true;
        w.Step(10);
        Assert.Equal(new[]
        {
            "first 0", "null 1", "zero wait 2", "end of frame 2 late=2", "next end of frame 3",
            "inner 3", "inner done 4", "after inner 4", "until 10", "0.1 s 16",
        }, log);
    }
    /// <summary>
    /// Last frame whose LateUpdate has run, relative to the start; written by the probe's hook and
    /// read by the sequence.
    /// </summary>
    private int lateSeen;

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("FixedUpdate")]
    [InlineData("LateUpdate")]
    [InlineData("A")]
    [InlineData("sequence")]
    public void Exception_InHookOrSequence_LoggedWithObjectNameAndGameGoesOn(string hook)
    {
        Probe bad = null!, good = null!;
        // Throws after a yield, so the exception comes while the engine resumes the sequence and
        // not inside the StartCoroutine call.
        IEnumerator Throws() { yield return null; throw new InvalidOperationException("boom in sequence"); }
        using var w = new TestWorld(() =>
        {
            // ThrowIn is set before the component is added, so that even Awake can fail.
            bad = new GameObject("Faulty").AddComponent(new Probe { ThrowIn = hook });
            // Created after the faulty object, to show that a failure there does not keep later
            // objects from their hooks.
            good = new GameObject("Healthy").AddComponent<Probe>();
        });
        // A is a plain method and not a hook, so it has to be scheduled to run at all.
        if (hook == "A") bad.InvokeRepeating(nameof(Probe.A), 0f, 0.05f);
        if (hook == "sequence") bad.StartCoroutine(Throws());
        w.Step(10);
        Assert.Contains(Log.Recent, l => l.Contains("'Faulty'") && l.Contains("boom in " + hook));
        Assert.Equal(10, good.Updates);
        // the faulty object keeps its other hooks
        if (hook is not ("Awake" or "OnEnable" or "Start" or "Update")) Assert.Equal(10, bad.Updates);
        // An exception does not cancel the repetition: about 0.17 s has room for calls at 0, 0.05,
        // 0.1 and 0.15.
        if (hook == "A") Assert.True(bad.Count("A@") > 2);
    }
}

public class LifecycleTests
{
    [Fact]
    public void Hooks_SetActive_AwakeOnceEnableDisableStartOnceBeforeUpdate()
    {
        Probe shown = null!, hidden = null!;
        using var w = new TestWorld(() =>
        {
            shown = new GameObject("Shown").AddComponent<Probe>();
            var h = new GameObject("Hidden");
            hidden = h.AddComponent<Probe>();
            // Hidden while the scene is still being built, so not even Awake has run when the test
            // first looks.
            h.SetActive(false);
        });
        Assert.Equal(new[] { "Awake", "OnEnable" }, shown.Events);
        Assert.Empty(hidden.Events);
        w.Step();
        shown.gameObject.SetActive(false);
        shown.gameObject.SetActive(true);
        w.Step();
        // No second "Update" appears after the second frame because Events lists it once; use
        // Updates to count frames. Start does not repeat after re-enabling.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "OnDisable", "OnEnable" }, shown.Events);

        // never-activated objects are neither updated nor found as shown
        Assert.Null(GameObject.Find("Hidden"));
        Assert.False(hidden.gameObject.IsLive);
        // The first activation runs Awake and OnEnable inside this call, without waiting for a
        // frame.
        hidden.gameObject.SetActive(true);
        Assert.True(hidden.gameObject.IsLive);
        Assert.Equal(new[] { "Awake", "OnEnable" }, hidden.Events);
        // Hidden again before a frame could pass, so Start and Update stay owed and come after the
        // second OnEnable.
        hidden.gameObject.SetActive(false);
        w.Step();
        Assert.Equal(0, hidden.Updates);
        hidden.gameObject.SetActive(true);
        w.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "Update" }, hidden.Events);
    }

    [Fact]
    public void Hooks_ParentHidden_ChildGoesWithIt()
    {
        Probe child = null!;
        GameObject parent = null!;
        using var w = new TestWorld(() =>
        {
            parent = new GameObject("Parent");
            child = new GameObject("Child", parent.transform).AddComponent<Probe>();
        });
        w.Step();
        parent.SetActive(false);
        // The child's own flag was not touched; it is inactive through its parent.
        Assert.False(child.gameObject.activeInHierarchy);
        w.Step(3);
        // Still the one update from before the parent was hidden, in spite of 3 more frames.
        Assert.Equal(1, child.Updates);
        parent.SetActive(true);
        w.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "OnDisable", "OnEnable" }, child.Events);
        Assert.Equal(2, child.Updates);
    }

    [Fact]
    public void Instantiate_Template_AwakeAndEnableSeeFinalPose()
    {
        var template = new Template("Crate", () =>
        {
            var g = new GameObject("Crate");
            // The probe sits on a child with no offset of its own, so its world position equals
            // the root's and shows whether the whole tree was placed before its hooks ran.
            new GameObject("Lid", g.transform).AddComponent<Probe>();
            return g;
        });
        GameObject holder = null!;
        using var w = new TestWorld(() => { holder = new GameObject("Holder"); holder.transform.position = new Vector3(1, 0, 0); });
        w.Step();
        // The position is in world space: taken as local to the holder at x = 1, it would end up
        // at (6, 2, 3).
        var copy = GameObject.Instantiate(template, new Vector3(5, 2, 3), MathUtil.Euler(0, 90, 0), holder.transform);
        var lid = copy.FindChild("Lid")!.GetComponent<Probe>()!;
        Assert.Equal(new[] { "Awake", "OnEnable" }, lid.Events);
        Assert.True(Vector3.Distance(new Vector3(5, 2, 3), lid.AwakePosition) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(5, 2, 3), lid.EnablePosition) < 1e-4f);
        Assert.Same(holder.transform, copy.transform.parent);
        var second = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // Each call builds its own objects; the template shares none of them between copies.
        Assert.NotSame(lid, second.FindChild("Lid")!.GetComponent<Probe>());
    }

    [Fact]
    public void NewObject_MadeAtRunTime_IsLiveAtOnce()
    {
        Probe maker = null!, made = null!;
        using var w = new TestWorld(() => maker = new GameObject("Maker").AddComponent<Probe>());
        maker.OnUpdate = _ => { if (made == null) made = new GameObject("Made").AddComponent<Probe>(); };
        w.Step(3);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, made.Events);
        // Made during the Update of the first frame, it gets its own first Update in the second,
        // so 3 frames give 2.
        Assert.Equal(2, made.Updates);
        Assert.NotNull(GameObject.Find("Made"));
    }

    [Fact]
    public void Destroy_TakesEffectAfterTheFrame_DestroyImmediateAtOnce()
    {
        Probe killer = null!, victim = null!, other = null!;
        using var w = new TestWorld(() =>
        {
            killer = new GameObject("Killer").AddComponent<Probe>();
            victim = new GameObject("Victim").AddComponent<Probe>();
            // A child without a behaviour, to check that destroying the parent takes the whole
            // tree.
            new GameObject("Part", victim.transform);
            other = new GameObject("Other").AddComponent<Probe>();
        });
        w.Step();
        var frames = new List<int>();
        // The sequence and the Invoke give the victim unfinished work, which has to vanish with
        // it.
        victim.StartCoroutine(victim.Forever(frames));
        victim.Invoke(nameof(Probe.A), 0.5f);
        bool foundLate = false, validLate = false;
        // The first step was frame 1 and two more follow, so this destroys in the last of them and
        // the LateUpdate below sees the same frame.
        killer.OnUpdate = _ => { if (!victim.gameObject.IsDestroyed && Time.frameCount == 3) GameObject.Destroy(victim.gameObject); };
        killer.OnLateUpdate = _ =>
        {
            if (Time.frameCount != 3) return;
            // Until the frame ends, the victim and its child can still be found and count as
            // active, so code running later in the frame can still use them.
            foundLate = GameObject.Find("Victim") != null && GameObject.Find("Part") != null;
            validLate = !victim.gameObject.IsDestroyed && victim.gameObject.activeInHierarchy;
        };
        w.Step(2);
        Assert.True(foundLate);
        Assert.True(validLate);
        Assert.True(victim.gameObject.IsDestroyed);
        Assert.Null(GameObject.FindAny("Victim"));
        Assert.Null(GameObject.FindAny("Part"));
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, victim.Events.TakeLast(2));
        int seen = frames.Count;
        // Runs past the 0.5 s of the pending Invoke, so a leftover call would have shown up.
        w.RunFor(1f);
        Assert.Equal(seen, frames.Count);
        Assert.Equal(0, victim.Count("A@"));
        Assert.Equal(0, w.Rt.PendingInvokes);
        Assert.Equal(0, w.Rt.RunningSequences);

        GameObject.DestroyImmediate(other.gameObject);
        Assert.Null(GameObject.FindAny("Other"));
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, other.Events.TakeLast(2));
        int updates = other.Updates;
        w.Step(2);
        Assert.Equal(updates, other.Updates);
        // Just the killer's probe remains; the victim's and the other's no longer count.
        Assert.Equal(1, w.Rt.BehaviourCount);
    }
}

public class SceneTests
{
    private static Probe? kept;

    [Fact]
    public void LoadScene_SwitchesAtEndOfFrame_KeptObjectSurvives()
    {
        Probe old = null!;
        // A value that no scene index has, so the check below fails if the hook did not run.
        int sceneSeenInLate = -9;
        using var w = new TestWorld(
            () =>
            {
                old = new GameObject("Old").AddComponent<Probe>();
                kept = new GameObject("Keeper").AddComponent<Probe>();
                GameObject.DontDestroyOnLoad(kept.gameObject);
            },
            () => Build1());
        w.Step();
        // Asked for in Update of frame 2; the LateUpdate of that frame must still see scene 0, as
        // the switch waits for the end of the frame.
        old.OnUpdate = _ => { if (Time.frameCount == 2) SceneManager.LoadScene(1); };
        old.OnLateUpdate = _ => { if (Time.frameCount == 2) sceneSeenInLate = SceneManager.GetActiveScene().buildIndex; };
        w.Step();
        Assert.Equal(0, sceneSeenInLate);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Contains("OnDestroy", old.Events);
        Assert.Null(GameObject.FindAny("Old"));
        Assert.NotNull(GameObject.Find("New"));
        Assert.Same(kept!.gameObject, GameObject.Find("Keeper"));
        int u = kept.Updates;
        w.Step(3);
        // The kept object misses no frame and gets no second life: it goes on updating in the new
        // scene.
        Assert.Equal(u + 3, kept.Updates);
        Assert.DoesNotContain("OnDestroy", kept.Events);
    }

    /// <summary>
    /// A scene builder yields its progress from 0 to 1 as it goes; this one finishes in a single
    /// piece.
    /// </summary>
    private static IEnumerable<float> Build1()
    {
        new GameObject("New").AddComponent<Probe>();
        yield return 1f;
    }

    [Fact]
    public void LoadSceneAsync_ReportsProgressAndHoldsAtActivationUntilReleased()
    {
        Probe? next = null;
        IEnumerable<float> Chunks()
        {
            for (int i = 1; i <= 4; i++)
            {
                var g = new GameObject("Chunk" + i);
                // The first chunk carries a probe and a canvas, so hooks or layout that ran too
                // early would leave a trace.
                if (i == 1) { next = g.AddComponent<Probe>(); g.AddComponent<Canvas>(); g.AddComponent<UIRect>(); }
                yield return i / 4f;
            }
        }
        using var w = new TestWorld(() => new GameObject("Menu"), Chunks);
        w.Rt.Scenes.AsyncBudgetMs = 0; // one chunk a frame
        w.Step();
        var op = SceneManager.LoadSceneAsync(1);
        op.allowSceneActivation = false;
        var progress = new List<float>();
        // 8 frames for 4 chunks, so building is done well before the end and the load sits waiting
        // for its release.
        for (int i = 0; i < 8; i++) { w.Step(); progress.Add(op.progress); }
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second >= p.First));
        Assert.True(progress[0] < 0.9f);
        // Building alone takes progress to 0.9; the rest comes with activation.
        Assert.Equal(0.9f, progress[^1], 3);
        Assert.False(op.isDone);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        // built but not yet active: not updated, not found, not laid out
        Assert.Empty(next!.Events);
        Assert.Null(GameObject.FindAny("Chunk1"));
        Assert.Empty(w.Rt.UI.DrawList);

        op.allowSceneActivation = true;
        // With everything built, one frame is enough to activate the scene, remove the old one and
        // finish the operation.
        w.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Null(GameObject.FindAny("Menu"));
        Assert.NotNull(GameObject.Find("Chunk4"));
        w.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, next.Events);
    }
}

public class TemplateFailureTests
{
    [Fact]
    public void Instantiate_BuildThrows_LeavesNothingBehind()
    {
        // Fails after an object and a component exist, so there is something half made to clean
        // up.
        var broken = new Template("Broken", () =>
        {
            var g = new GameObject("HalfBuilt");
            g.AddComponent<Probe>();
            throw new InvalidOperationException("missing mesh");
        });
        using var w = new TestWorld(() => new GameObject("Ground"));
        w.Step();
        // The caller gets the builder's own exception, besides the log entry checked below.
        Assert.Throws<InvalidOperationException>(() => GameObject.Instantiate(broken));
        w.Step();
        Assert.Null(GameObject.FindAny("HalfBuilt"));
        Assert.True(Log.Saw("template 'Broken' failed to build"));
        // The ground has no behaviour, so zero means the half-built probe is gone as well.
        Assert.Equal(0, w.Rt.BehaviourCount);
    }
}
