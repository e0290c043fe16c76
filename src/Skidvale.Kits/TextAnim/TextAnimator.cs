using Skidvale.Engine;

namespace Skidvale.Kits.TextAnim;

/// <summary>Text-animation kit: set a text and play its first animation (it types itself out).</summary>
public class TextAnimator : Behaviour
{
    public Text? target;
    public string fullText = "";
    public float charsPerSecond = 40f;
    private float shown;
    private bool playing;

    public void SetText(string t) { fullText = t ?? ""; if (target != null) target.text = ""; shown = 0; playing = false; }
    public void PlayFirst() { shown = 0; playing = true; if (target != null) target.text = ""; }

    public override void Update()
    {
        if (!playing || target == null) return;
        shown += Time.unscaledDeltaTime * charsPerSecond;
        int n = Math.Min(fullText.Length, (int)shown);
        target.text = fullText[..n];
        if (n >= fullText.Length) playing = false;
    }
}
