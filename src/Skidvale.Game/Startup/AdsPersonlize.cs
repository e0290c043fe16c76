namespace Skidvale.Game.Startup;

/// <summary>
/// The advert-personalisation consent screen: shown at the start until the player confirms it
/// once. The choice is stored as "npa" (1 non-personalised, 0 personalised) and sent with every
/// ad request from the next launch on.
/// </summary>
public class AdsPersonlize : Behaviour
{
    public bool IsThisPlovex;
    public GameObject? Personlisedbar, Unpersonlisedbar, AcceptText, DeclineText, settingBar;
    public int npaTempValue = 1;
    /// <summary>What the scene does once the screen is confirmed (the splash goes on).</summary>
    public Action? onContinue;

    public static bool Needed => Prefs.Int(Keys.PolicyCheck) == 0;

    public override void Start()
    {
        gameObject.SetActive(Needed);
    }

    // Escape closes the settings bar; the screen itself waits for its Continue
    public override void Update()
    {
        if (Input.BackKeyDown && settingBar is { ActiveSelf: true }) settingBar.SetActive(false);
    }

    public void PersonalisedadsSet()
    {
        Unpersonlisedbar?.SetActive(false);
        Personlisedbar?.SetActive(true);
        AcceptText?.SetActive(true);
        DeclineText?.SetActive(false);
        npaTempValue = 0;
    }

    public void UnPersonalisedadsSet()
    {
        Unpersonlisedbar?.SetActive(true);
        Personlisedbar?.SetActive(false);
        AcceptText?.SetActive(false);
        DeclineText?.SetActive(true);
        npaTempValue = 1;
    }

    public void Manage()
    {
        settingBar?.SetActive(!settingBar.ActiveSelf);
    }

    public void Continue()
    {
        Prefs.Set(Keys.npa, npaTempValue);
        gameObject.SetActive(false);
        Prefs.Set(Keys.PolicyCheck, 1);
        Prefs.Set(Keys.yesprivacy, 1);
        AdmobManager.instance?.RequestBanner();
        var next = onContinue;
        onContinue = null;
        next?.Invoke();
    }

    public void OnClickPrivacyPolicy() => Links.Open(IsThisPlovex ? StoreLinks.PrivacyMaker : StoreLinks.PrivacyPublisher);
}
