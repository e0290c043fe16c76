namespace Skidvale.Game.Gameplay;

// Drift scoring and the coin wallet.
public partial class canvas_handler
{
    /// <summary>Degrees per second the dial turns while a drift scores (negative: clockwise).</summary>
    public const float DriftDialSpeed = -500f;
    /// <summary>Seconds from the end of a drift to its payment (the end animation plays meanwhile).</summary>
    public const float DriftPayDelay = 0.75f;

    /// <summary>Accumulated slide of the current drift; written by the car each physics step.</summary>
    public float driftAmount;
    /// <summary>True while the car drifts fast enough to score; written by the car.</summary>
    public bool candrift;
    public int earnCoins;
    /// <summary>Coins the current drift will pay.</summary>
    public int calculator;
    public bool once;
    public bool allowanimator;
    /// <summary>Tick counter of the counted-up coin reward.</summary>
    public int a;

    public GameObject? driftWheel;
    public Image? driftwheelpng;
    public Text? driftText, driftXText, CurrentCoinAdd, totalCoinsGet;
    public GameObject? driftOnImage, watchAdPanel;
    /// <summary>Looping nitro sound, shown while the nitro boosts.</summary>
    public GameObject? NosSound;

    private Image? DriftDial => driftwheelpng ??= driftWheel?.GetComponent<Image>();

    partial void KeepDriftDial() => driftwheelpng = driftWheel?.GetComponent<Image>() ?? driftwheelpng;

    public void DriftCounter()
    {
        float f = driftAmount / 100f;
        var dial = DriftDial;
        // a new slide settles the one before it first, so each drift is paid once with its own coins
        if ((f > 1f || candrift) && IsInvoking(nameof(offANimator)))
        {
            CancelInvoke(nameof(offANimator));
            offANimator();
        }
        if (f > 1f)
        {
            earnCoins = (int)(driftAmount - 100f);
            if (dial != null)
            {
                dial.fillAmount = 1;
                dial.rotation = (dial.rotation + DriftDialSpeed * Time.deltaTime) % 360f;
            }
            if (driftText != null) driftText.text = driftAmount.ToString(CultureInfo.InvariantCulture);
            once = true;
            calculator = (int)driftAmount / 10;
            if (CurrentCoinAdd != null) CurrentCoinAdd.text = "+" + calculator.ToString(CultureInfo.InvariantCulture);
            if (driftXText != null)
            {
                driftXText.gameObject.SetActive(true);
                // the label climbs one step at a time, never skipping 2X
                if (earnCoins > 300 && driftXText.text == "2X")
                {
                    PlayLabelAnimation();
                    driftXText.text = "3X";
                }
                else if (earnCoins > 150 && earnCoins <= 300 && driftXText.text == "1X")
                {
                    PlayLabelAnimation();
                    driftXText.text = "2X";
                }
                else if (earnCoins >= 1 && earnCoins <= 150)
                {
                    driftXText.text = "1X";
                }
            }
            allowanimator = true;
        }
        else if (candrift)
        {
            if (dial != null) { dial.fillAmount = f; dial.rotation = 0; }
            allowanimator = true;
            driftXText?.gameObject.SetActive(false);
        }
        else
        {
            driftAmount = 0;
            if (dial != null) { dial.fillAmount = 0; dial.rotation = 0; }
            driftXText?.gameObject.SetActive(false);
            if (allowanimator)
            {
                var anim = driftText?.GetComponent<UIAnimator>();
                if (anim != null && !anim.IsPlaying) anim.Play("pop");
                // one payment per drift end: later frames of the same end schedule nothing more
                if (!IsInvoking(nameof(offANimator))) Invoke(nameof(offANimator), DriftPayDelay);
            }
        }
    }

    private void PlayLabelAnimation() => driftXText?.GetComponent<UIAnimator>()?.Play("pop");

    public void offANimator()
    {
        allowanimator = false;
        if (driftText != null) driftText.text = "";
        if (CurrentCoinAdd != null) CurrentCoinAdd.text = "";
        if (once)
        {
            update_cash(calculator);
            once = false;
        }
    }

    public void update_cash(int amount)
    {
        Wallet.Add(amount);
        ShowBalance();
    }

    /// <summary>How the player's car handles in this scene, as the drift button shows it; a car made later takes it too.</summary>
    public Handling playerHandling = Handling.Racing;

    /// <summary>The drift button: switches between drift and racing handling.</summary>
    public void DriftOn_Off()
    {
        bool drift = !(driftOnImage != null && driftOnImage.ActiveSelf);
        driftOnImage?.SetActive(drift);
        playerHandling = drift ? Handling.Drift : Handling.Racing;
        PlayerCar?.SetHandling(playerHandling);
    }

    public void usenitrous() => Booster.Instance?.nitrous();

    public void leavenitrous() => Booster.Instance?.nitrousoff();

    public void WatchVideoAdForFreeCoin()
    {
        Prefs.Set(Keys.AdForCoin, 2);
        Prefs.Set(Keys.AdForCar, 0);
        Prefs.Set(Keys.AdForFuel, 0);
        AdHooks.ShowRewardBasedVideo();
    }

    /// <summary>Reward of the gameplay coin video.</summary>
    public void RewardForCoins()
    {
        Wallet.Add(75);
        ShowBalance();
        watchAdPanel?.SetActive(false);
    }

    /// <summary>The counted-up reward of 100 coins (radar reward button).</summary>
    public void OnTheCoin() => StartCoroutine(OnTheCoinSequence());

    private IEnumerator OnTheCoinSequence()
    {
        yield return new WaitForSeconds(0.5f);
        a = 0;
        InvokeRepeating(nameof(CoinsAnim), 0.01f, 0.03f);
    }

    public void CoinsAnim()
    {
        a += 1;
        Wallet.Add(1);
        Wallet.ShowIn(Total_Drift_forall, totalCoinsGet);
        if (a >= 100) CancelInvoke(nameof(CoinsAnim));
    }

    private void ShowBalance() => Wallet.ShowIn(Total_Drift_forall);
}
