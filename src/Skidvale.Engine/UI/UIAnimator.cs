/*
 * Plays one named effect at a time on a clock, t. Play restarts the clock, UISystem.Animate moves
 * it on through Advance, and the layout reads Sample, whose scale, alpha and offset also carry
 * down to child widgets.
 */
namespace Skidvale.Engine;

/// <summary>Named effects on a widget: "pulse" (loops), "pop", "shake", "blink" (loops), "fadein", "slidein", "spin".</summary>
public sealed class UIAnimator : Behaviour
{
    public string? playing;
    public float t;
    public string? defaultEffect;
    public bool useUnscaledTime = true;
    public float speed = 1f;

    public override void OnEnable()
    {
        if (defaultEffect != null) Play(defaultEffect);
    }

    internal override void OnAttached() => Runtime.CurrentOrNull?.UI.Register(this);
    internal override void OnRemoved() => Runtime.CurrentOrNull?.UI.Unregister(this);

    public void Play(string effect) { playing = effect; t = 0; }
    public void Stop() { playing = null; t = 0; }
    public bool IsPlaying => playing != null;

    internal void Advance(float dt)
    {
        if (!enabled || playing == null) return;
        t += dt * speed;
        // One-shot effects end here; any other name runs until Stop or another Play. Keep these
        // durations equal to the divisors in Sample, or an effect is cut short or runs past its
        // end.
        float dur = playing switch { "pop" => 0.35f, "shake" => 0.4f, "fadein" => 0.3f, "slidein" => 0.35f, _ => float.PositiveInfinity };
        if (t >= dur) { playing = null; t = 0; }
    }

    internal (float scale, float alpha, Vector2 offset, float rot) Sample()
    {
        if (!enabled || playing == null) return (1, 1, Vector2.Zero, 0);
        switch (playing)
        {
            case "pulse": return (1f + 0.07f * MathF.Sin(t * MathF.Tau * 1.3f), 1, Vector2.Zero, 0);
            case "pop":
                {
                    float k = t / 0.35f;
                    // Swells, then settles back to 1: halfway, k = 0.5 gives 1 + 0.45 * 1 * 0.75,
                    // about 1.34.
                    return (1f + 0.45f * MathF.Sin(k * MathF.PI) * (1 - k * 0.5f), 1, Vector2.Zero, 0);
                }
            case "shake": return (1, 1, new Vector2(MathF.Sin(t * 60f) * 8f * (1 - t / 0.4f), 0), 0);
            case "blink": return (1, 0.55f + 0.45f * MathF.Cos(t * MathF.Tau * 1.5f), Vector2.Zero, 0);
            case "fadein": return (1, t / 0.3f, Vector2.Zero, 0);
            // Squaring k slows the arrival: the widget starts 40 below its place, is 10 below
            // halfway through and ends at 0.
            case "slidein": { float k = 1 - t / 0.35f; return (1, 1 - k, new Vector2(0, 40f * k * k), 0); }
            case "spin": return (1, 1, Vector2.Zero, t * -360f);
            default: return (1, 1, Vector2.Zero, 0);
        }
    }
}
