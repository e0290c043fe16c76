namespace Skidvale.Game.Startup;

/// <summary>The splash: on to the menu after 2 s, or first the five-star rating prompt when one is due.</summary>
public class StartScene : Behaviour
{
    public GameObject? LoadingPanel, starPanel, thankyouPanel;
    /// <summary>The progress bar of the way to the menu: it waits, hidden, while the prompt waits.</summary>
    public GameObject? splashBar;
    public GameObject?[] starImage = new GameObject?[5];
    public int startcOUNT;

    /// <summary>The consent screen; while it waits for its Continue the splash waits too.</summary>
    public AdsPersonlize? consent;

    public override void Start()
    {
        if (consent != null && AdsPersonlize.Needed)
        {
            splashBar?.SetActive(false);
            LoadingPanel?.SetActive(false);
            consent.onContinue = BeginSplash;
            return;
        }
        BeginSplash();
    }

    private void BeginSplash()
    {
        splashBar?.SetActive(true);
        if (Prefs.Int(Keys.review) == 1)
        {
            starPanel?.SetActive(true);
            splashBar?.SetActive(false);
            Log.Info("is this calling two");
            foreach (var s in starImage) s?.SetActive(false);
            return;
        }
        LoadingPanel?.SetActive(false);
        Prefs.Add(Keys.review, 1);
        Invoke(nameof(LoadNextScene), 2f);
    }

    // Escape / pad B on the rating prompt closes it as its close button does
    public override void Update()
    {
        if (Input.BackKeyDown && starPanel != null && starPanel.activeInHierarchy) CloseStarPanel();
    }

    public void LoadNextScene() => SceneManager.LoadScene(1);

    private void OnTheWay(float seconds)
    {
        splashBar?.SetActive(true);
        Invoke(nameof(LoadNextScene), seconds);
    }

    public void Stars(int star)
    {
        if (star < 1 || star > 5) return;
        startcOUNT = star;
        for (int i = 0; i < star && i < starImage.Length; i++) starImage[i]?.SetActive(true);
        if (star <= 3) Invoke(nameof(CancelRate), 0.5f);
        else Invoke(nameof(OkThanks), 1f);
    }

    public void CancelRate()
    {
        starPanel?.SetActive(false);
        thankyouPanel?.SetActive(true);
        Invoke(nameof(OffThanks), 1f);
        Prefs.Set(Keys.review, 0);
        LoadingPanel?.SetActive(false);
        OnTheWay(2f);
    }

    public void OkThanks()
    {
        starPanel?.SetActive(false);
        if (startcOUNT > 3) callForReview();
        thankyouPanel?.SetActive(false);
    }

    public void callForReview()
    {
        Log.Info("opening the store page for a review");
        LoadingPanel?.SetActive(false);
        OnTheWay(1.4f);
        Prefs.Set(Keys.review, 5);
        RateUs();
    }

    public void RateUs() => Links.Open(StoreLinks.AppPage);

    public void RatePanel()
    {
        starPanel?.SetActive(false);
        thankyouPanel?.SetActive(true);
    }

    public void OffThanks() => thankyouPanel?.SetActive(false);

    public void OffStar_Panel()
    {
        starPanel?.SetActive(false);
        Prefs.Set(Keys.review, 5);
    }

    /// <summary>The prompt's close button: answered for good, and on to the menu so nobody is stuck here.</summary>
    public void CloseStarPanel()
    {
        OffStar_Panel();
        OnTheWay(0.3f);
    }
}
