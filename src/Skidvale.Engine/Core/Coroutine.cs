using System.Collections;

namespace Skidvale.Engine;

/// <summary>Handle of a running sequence.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waiting;
    internal bool done;
    /// <summary>Clock value the current wait ends at (game or real time by the wait's kind).</summary>
    internal double until;
    /// <summary>Frame (and phase) of the last step, so a sequence resumes at most once a frame.</summary>
    internal int stepFrame;
    internal bool stepAtEnd;
    internal Coroutine(Behaviour owner, IEnumerator r) { this.owner = owner; stack.Push(r); }
    public bool IsDone => done;
}
