/*
 * Adds an amount to the coin total stored under "DriftCount", then shows the stored total if the
 * text is assigned; an absent total counts as zero.
 */
using Skidvale.Engine;

namespace Skidvale.Game.Gameplay;

// Drift scoring and the coin wallet.
public partial class canvas_handler
{
    public float driftAmount;
    public bool candrift;

    public void DriftCounter() { }
    public void update_cash(int amount)
    {
        PlayerPrefs.SetInt("DriftCount", PlayerPrefs.GetInt("DriftCount", 0) + amount);
        if (Total_Drift_forall != null) Total_Drift_forall.text = PlayerPrefs.GetInt("DriftCount", 0).ToString();
    }
}
