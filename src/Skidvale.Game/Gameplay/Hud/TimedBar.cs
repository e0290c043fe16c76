namespace Skidvale.Game.Gameplay.Hud;

/// <summary>A bar whose fill follows the game time since its panel was last shown.</summary>
public abstract class TimedBar : Behaviour
{
    public Image? bar;
    public float seconds = 2f;
    private float t;

    protected abstract float Fill(float elapsed);

    public override void OnEnable() { t = 0; if (bar != null) bar.fillAmount = Fill(0); }

    public override void Update()
    {
        t += Time.deltaTime;
        if (bar != null) bar.fillAmount = Fill(t);
    }
}
