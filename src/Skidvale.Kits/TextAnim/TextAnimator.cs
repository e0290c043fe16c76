namespace Skidvale.Kits.TextAnim;

/// <summary>
/// Text-animation kit: give it a text, then play one of its animations. The first one types the
/// text out letter by letter; the others reveal it word by word or fade it in. Runs on real
/// time (Update), so a text keeps animating while the game clock is stopped.
/// </summary>
public class TextAnimator : Behaviour
{
    public enum Action { Typewriter, Words, FadeIn }

    /// <summary>The text widget it writes into; defaults to the Text on the same object.</summary>
    public Text? target;
    public string fullText = "";
    /// <summary>The animations in play order; PlayFirst plays entry 0.</summary>
    public Action[] actions = { Action.Typewriter, Action.FadeIn };
    public float charsPerSecond = 45f;
    public float wordsPerSecond = 8f;
    public float fadeSeconds = 0.4f;

    private float elapsed;
    private float delay;
    private int current = -1;
    private Color baseColor;
    private bool haveColor;

    public bool IsPlaying => current >= 0;
    /// <summary>Characters of fullText shown so far.</summary>
    public int Shown { get; private set; }

    public override void Awake() { target ??= GetComponent<Text>(); }

    /// <summary>Sets the text to animate; nothing shows until an animation plays.</summary>
    public void SetText(string t)
    {
        target ??= GetComponent<Text>();
        fullText = t ?? "";
        Stop(false);
        Write(0);
    }

    /// <summary>Plays the first animation from its start, after delaySeconds (0: at once).</summary>
    public void PlayFirst(float delaySeconds = 0) => Play(0, delaySeconds);

    public void Play(int index, float delaySeconds = 0)
    {
        target ??= GetComponent<Text>();
        if (actions.Length == 0) { Log.Warn("TextAnimator: no animations; showing the text as it is"); Complete(); return; }
        if (index < 0 || index >= actions.Length) { Log.Warn($"TextAnimator: no animation {index}; playing the first"); index = 0; }
        RestoreColor();
        current = index;
        elapsed = 0;
        delay = Math.Max(0, delaySeconds);
        Step(0);
    }

    /// <summary>Shows the whole text at once.</summary>
    public void Complete() => Stop(true);

    public override void OnDisable() { if (current >= 0) Stop(true); }

    public override void Update()
    {
        if (current < 0) return;
        float dt = Time.unscaledDeltaTime;
        if (delay > 0) { delay -= dt; if (delay > 0) return; dt = -delay; delay = 0; }
        Step(dt);
    }

    private void Step(float dt)
    {
        if (target == null) { current = -1; return; }
        elapsed += dt;
        switch (actions[current])
        {
            case Action.Typewriter:
                {
                    int n = Math.Min(fullText.Length, (int)(elapsed * charsPerSecond));
                    Write(n);
                    if (n >= fullText.Length) current = -1;
                    break;
                }
            case Action.Words:
                {
                    int words = (int)(elapsed * wordsPerSecond);
                    int n = EndOfWord(words);
                    Write(n);
                    if (n >= fullText.Length) current = -1;
                    break;
                }
            case Action.FadeIn:
                {
                    if (!haveColor) { baseColor = target.color; haveColor = true; }
                    Write(fullText.Length);
                    float k = fadeSeconds <= 0 ? 1 : Math.Clamp(elapsed / fadeSeconds, 0, 1);
                    target.color = baseColor.WithAlpha(baseColor.a * k);
                    if (k >= 1) { RestoreColor(); current = -1; }
                    break;
                }
        }
    }

    private int EndOfWord(int words)
    {
        int i = 0;
        for (int w = 0; w < words && i < fullText.Length; w++)
        {
            while (i < fullText.Length && fullText[i] == ' ') i++;
            while (i < fullText.Length && fullText[i] != ' ') i++;
        }
        return i;
    }

    private void Stop(bool showAll)
    {
        current = -1;
        delay = 0;
        RestoreColor();
        if (showAll) Write(fullText.Length);
    }

    private void RestoreColor()
    {
        if (haveColor && target != null) target.color = baseColor;
        haveColor = false;
    }

    private void Write(int n)
    {
        Shown = n;
        if (target != null) target.text = n >= fullText.Length ? fullText : fullText[..n];
    }
}
