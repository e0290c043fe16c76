namespace Skidvale.Tests.Harness;

/// <summary>
/// What every headless rig does on a manual 1/60 s clock: step, run for a time or until something
/// holds, find objects, read texts and visibility, press buttons, hold keys, touch with the pointer.
/// </summary>
public abstract class Rig : IDisposable
{
    public const float Frame = 1f / 60f;
    public abstract Runtime Rt { get; }
    /// <summary>Seconds stepped by this rig so far.</summary>
    public float Seconds { get; private set; }

    /// <summary>One frame of whatever drives the rig (the game's host, or a bare runtime).</summary>
    protected virtual void Advance() => Rt.RunFrame(Frame);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) { Advance(); Seconds += Frame; }
    }

    public void RunFor(float seconds, Action? eachFrame = null)
    {
        int n = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < n; i++) { eachFrame?.Invoke(); Step(); }
    }

    /// <summary>Runs until the condition holds; false if it did not within the time.</summary>
    public bool RunUntil(Func<bool> cond, float maxSeconds, Action? eachFrame = null) => !float.IsNaN(TimeUntil(cond, maxSeconds, eachFrame));

    /// <summary>Runs until the condition holds; the seconds it took, or NaN if it did not within the time.</summary>
    public float TimeUntil(Func<bool> cond, float maxSeconds, Action? eachFrame = null)
    {
        float start = Seconds;
        int n = (int)(maxSeconds / Frame);
        for (int i = 0; i < n; i++)
        {
            if (cond()) return Seconds - start;
            eachFrame?.Invoke();
            Step();
        }
        return cond() ? Seconds - start : float.NaN;
    }

    public GameObject? Find(string name) => Rt.FindObject(name, includeInactive: true);
    public GameObject Get(string name) => Find(name) ?? throw new Xunit.Sdk.XunitException($"no object named '{name}'");
    public bool Visible(string name) => Find(name)?.activeInHierarchy ?? false;
    public string TextOf(string name) => Get(name).GetComponentInChildren<Text>(true)?.text ?? throw new Xunit.Sdk.XunitException($"'{name}' has no text");
    public T Component<T>(string name) where T : class => Get(name).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{name}' has no {typeof(T).Name}");

    /// <summary>Clicks the visible button of that name (or bound to that operation), then runs one frame.</summary>
    public void Press(string nameOrOperation, string? argument = null)
    {
        var b = Rt.UI.FindButton(nameOrOperation, argument) ?? throw new Xunit.Sdk.XunitException($"no visible button '{nameOrOperation}'{(argument != null ? " " + argument : "")}");
        b.Click();
        Step();
    }

    public bool CanPress(string nameOrOperation, string? argument = null) => Rt.UI.FindButton(nameOrOperation, argument) != null;

    public void KeyDown(Key k) => Rt.Input.SetKey(k, true);
    public void KeyUp(Key k) => Rt.Input.SetKey(k, false);
    public void Tap(Key k) { KeyDown(k); Step(); KeyUp(k); Step(); }
    public void Hold(Key k, float seconds) { KeyDown(k); RunFor(seconds); KeyUp(k); Step(); }

    /// <summary>Holds the pointer down over a widget (the mouse plays the finger).</summary>
    public void PointerDownOn(string name)
    {
        Rt.UI.Layout();
        var r = Get(name).GetComponent<UIRect>()!.rect;
        Rt.Input.PointerPixels = r.center * Screen.UIScale;
        Rt.Input.SetPointer(true);
    }

    public void PointerUp() => Rt.Input.SetPointer(false);

    public abstract void Dispose();
}
