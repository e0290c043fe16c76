/*
 * Freezes the hint button's animation and shows its text, then after 2.4 seconds swaps the hint
 * panel for the driving HUD.
 */
namespace Skidvale.Game.Gameplay;

// The first-time driving hint.
public partial class canvas_handler
{
    public GameObject? openHintText;
    public GameObject? hitBtn;

    public void OpenHint()
    {
        var anim = hitBtn?.GetComponent<UIAnimator>();
        if (anim != null) anim.enabled = false;
        openHintText?.SetActive(true);
        Invoke(nameof(OffHint), 2.4f);
    }

    /// <summary>
    /// BackKey also calls this directly, skipping the delay.
    /// </summary>
    public void OffHint()
    {
        GamePlay?.SetActive(true);
        hintPanel?.SetActive(false);
        Prefs.Set(Keys.hint, 1);
    }
}
