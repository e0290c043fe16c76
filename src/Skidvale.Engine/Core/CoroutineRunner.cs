/*
 * Keeps the running sequences in one list and steps each through its stack of enumerators. Start
 * runs the first step at once; later steps come from RunFrame, which is called twice a frame, once
 * after scheduled calls and once after drawing. Ready decides whether a sequence's current wait is
 * over in that phase. The done flag is what ends a sequence, and finished entries may stay listed
 * until a later clean-up.
 */
using System.Collections;

namespace Skidvale.Engine;

/// <summary>
/// Timed sequences: resumed once per frame after scheduled calls; end-of-frame waits after drawing.
/// A sequence never resumes twice in one frame: null, WaitForSeconds(0) and a met condition
/// continue on the next frame.
/// </summary>
internal sealed class CoroutineRunner
{
    private readonly List<Coroutine> running = new();

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        // A refused start still returns a handle already marked done, so a sequence that waits on
        // it continues instead of hanging.
        if (routine == null || owner.removed || owner.gameObject == null || !owner.gameObject.activeInHierarchy)
        {
            Log.Warn($"StartCoroutine on hidden or destroyed object '{owner.gameObject?.name}' ignored");
            c.done = true;
            return c;
        }
        running.Add(c);
        // the first step runs at once, as the game expects
        Step(c, endOfFrame: false, first: true);
        return c;
    }

    public void Stop(Coroutine c) { c.done = true; running.Remove(c); }

    public void StopAll(Behaviour b)
    {
        bool any = false;
        foreach (var c in running) if (c.owner == b) { c.done = true; any = true; }
        if (any) running.RemoveAll(c => c.done);
    }

    public void StopFor(GameObject go)
    {
        if (running.Count == 0) return;
        bool any = false;
        foreach (var c in running) if (c.owner.gameObject == go) { c.done = true; any = true; }
        if (any) running.RemoveAll(c => c.done);
    }

    public int Count => running.Count;

    private Coroutine[] snapshot = new Coroutine[16];

    public void RunFrame(bool endOfFrame)
    {
        int n = running.Count;
        if (n == 0) return;
        if (snapshot.Length < n) snapshot = new Coroutine[Math.Max(n, snapshot.Length * 2)];
        // Steps run game code that can start or stop sequences, so the loop walks a copy.
        // Sequences started meanwhile are not in it and get their next turn in a later pass.
        running.CopyTo(snapshot);
        for (int i = 0; i < n; i++)
        {
            var c = snapshot[i];
            snapshot[i] = null!;
            if (c.done) continue;
            if (c.owner.removed || !c.owner.gameObject.activeInHierarchy) { c.done = true; continue; }
            Step(c, endOfFrame, first: false);
        }
        running.RemoveAll(c => c.done);
    }

    private static bool Ready(Coroutine c, bool endOfFrame)
    {
        bool newFrame = Time.frameCount > c.stepFrame;
        // A sequence that yields this in frame 10's normal pass resumes at the end of frame 10;
        // one that yields it at the end of frame 10 waits for the end of frame 11.
        if (c.waiting is WaitForEndOfFrame) return endOfFrame && (newFrame || !c.stepAtEnd);
        if (endOfFrame || !newFrame) return false;
        switch (c.waiting)
        {
            case null: return true;
            case WaitForSeconds: return Time.timeD >= c.until - 1e-6;
            case WaitForSecondsRealtime: return Time.realtime >= c.until - 1e-9;
            case WaitUntil u: return u.condition();
            case IYieldable y: return !y.keepWaiting;
            case Coroutine other: return other.done;
            default: return true;
        }
    }

    private void Step(Coroutine c, bool endOfFrame, bool first)
    {
        bool ok = Runtime.Guard(c.owner, "sequence", () =>
        {
            if (!first && !Ready(c, endOfFrame)) return;
            c.waiting = null;
            c.stepFrame = Time.frameCount;
            c.stepAtEnd = endOfFrame;
            while (c.stack.Count > 0 && !c.done)
            {
                var top = c.stack.Peek();
                if (!top.MoveNext()) { c.stack.Pop(); continue; }
                var y = top.Current;
                // A yielded enumerator starts within this same step, and when it runs out its
                // parent continues without waiting a frame.
                if (y is IEnumerator nested) { c.stack.Push(nested); continue; }
                switch (y)
                {
                    case WaitForSeconds w: c.until = Time.timeD + w.seconds; break;
                    case WaitForSecondsRealtime r: c.until = Time.realtime + r.seconds; break;
                }
                c.waiting = y;
                return;
            }
            c.done = true;
        });
        // An exception anywhere in the stack ends the whole sequence, outer enumerators included.
        if (!ok || c.stack.Count == 0) c.done = true;
    }
}
