/*
 * Draws the simulated adverts and runs the clock that their loads wait on. A load queues an action
 * through After, and Update runs it on the main thread once its time has come. ShowCard builds one
 * card, saves and stops the game clock, and keeps the caller's callback; Update counts a rewarded
 * card down, and PressClose removes the card, restores the clock and reports whether the reward
 * was earned. A non-null card field is what marks a card as up, so it decides which input,
 * countdown and show requests are accepted. Banner strips are built hidden, and Update switches
 * them on and off each frame from the state of their BannerView.
 */
using System.Globalization;

namespace Skidvale.Kits.Ads;

/// <summary>
/// Picks the card's button and whether a countdown runs. A rewarded interstitial has no value of
/// its own here, since it inherits RewardedAd's Show and comes up as Rewarded.
/// </summary>
public enum AdCardKind { Interstitial, Rewarded, AppOpen }

/// <summary>
/// The network's own object in the window: it times the loads on real time and draws the adverts
/// as the game's house cards over everything (full-screen card with a close button, rewarded
/// card with a countdown and a skip, banner strips at their anchor, a short notice). It lives for
/// the process (one per running engine) and stops the game clock while a card is up.
/// </summary>
public sealed class AdHost : Behaviour, IReadsInput
{
    public const int SortingOrder = 900;
    private static AdHost? current;
    private Runtime? runtime;
    /// <summary>
    /// Guards timers, because After may be called from any thread; the other fields are used
    /// without it.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// Due times are absolute, in seconds of realtimeSinceStartup, so a stopped game clock does not
    /// hold them back.
    /// </summary>
    private readonly List<(double due, Action act)> timers = new();
    private readonly Dictionary<BannerView, GameObject> banners = new();
    private GameObject? canvas, card, notice;
    private Text? countdown, closeCaption;
    private Button? closeButton;
    private AdCardKind cardKind;
    private Action<bool>? onClose;
    private float left;
    private float savedTimeScale = 1f;
    /// <summary>
    /// One running counter for cards and banners alike, so each of them moves the next one on to
    /// the following promo.
    /// </summary>
    private int promo;

    public static readonly Color Ink = Color.Hex("#0b121c"), Panel = Color.Hex("#152233"), Accent = Color.Hex("#ffb21e"),
        Accent2 = Color.Hex("#2ec4ff"), TextMain = Color.Hex("#f4f7fb"), TextDim = Color.Hex("#a9b8c9"), Dark = Color.Hex("#2b4060");

    /// <summary>The house adverts: the game's own features, one after another.</summary>
    public static readonly (string title, string line)[] Promos =
    {
        ("STUNT LEVELS", "Ramps, loops and long jumps. Land every one of them."),
        ("DRIFT FOR COINS", "Slide the car at speed and watch the coins roll in."),
        ("TEN CARS IN THE GARAGE", "Unlock the fastest with coins, or with videos."),
        ("CITY MISSIONS", "Reach the point, beat the clock, chase them down."),
    };

    public bool CardUp => card != null;
    /// <summary>
    /// cardKind keeps its last value after a close, so card has to be tested before it is believed.
    /// </summary>
    public AdCardKind? ShownCard => card != null ? cardKind : null;
    /// <summary>Seconds left before a rewarded card's reward is earned (0 once it is).</summary>
    public float RewardLeft => left;

    /// <summary>The host of the running engine, made on first use (main thread).</summary>
    public static AdHost Get()
    {
        var rt = Runtime.Current;
        // A host left from another engine, or one whose object was destroyed, is not reused; a new
        // one takes its place.
        if (current != null && current.runtime == rt && !current.gameObject.IsDestroyed) return current;
        var go = new GameObject("AdNetwork");
        GameObject.DontDestroyOnLoad(go);
        current = go.AddComponent(new AdHost { runtime = rt });
        return current;
    }

    /// <summary>
    /// Looks the host up without creating one, unlike Get.
    /// </summary>
    public static AdHost? Running => current != null && current.runtime == Runtime.CurrentOrNull && !current.gameObject.IsDestroyed ? current : null;

    public override void OnDestroy()
    {
        // The test keeps the late destruction of an old host from clearing the one that replaced
        // it.
        if (current == this) current = null;
    }

    private Transform Canvas()
    {
        // Cards, notices and banners share this canvas, which is built on first need and again if
        // it was destroyed.
        if (canvas == null || canvas.IsDestroyed)
        {
            canvas = new GameObject("AdCanvas", transform);
            canvas.AddComponent(new Canvas { sortingOrder = SortingOrder });
        }
        return canvas.transform;
    }

    /// <summary>Runs the action after that many seconds of real time (any thread may ask).</summary>
    internal void After(float seconds, Action act)
    {
        // A negative delay counts as 0, and even then the action waits for an Update. Asked at
        // 10.0 s with a delay of 0.6, it runs in the first Update at or after 10.6 s.
        lock (gate) timers.Add((Time.realtimeSinceStartup + Math.Max(0, seconds), act));
    }

    public override void Update()
    {
        double now = Time.realtimeSinceStartup;
        List<Action>? due = null;
        lock (gate)
        {
            // Walks backwards so that RemoveAt does not shift entries still to be visited.
            for (int i = timers.Count - 1; i >= 0; i--)
                if (timers[i].due <= now) { (due ??= new()).Add(timers[i].act); timers.RemoveAt(i); }
        }
        // due was filled back to front, so a second backward walk restores the order of asking:
        // timers A, B, C give C, B, A and run as A, B, C. The lock is released first, so a slow
        // action does not hold up other threads calling After.
        if (due != null) for (int i = due.Count - 1; i >= 0; i--) due[i]();

        bool allowed = BannersAllowed();
        // A load finishes on a worker thread and just sets a flag; polling it here keeps the
        // change to the strip on the main thread.
        foreach (var (b, strip) in banners) strip.SetActive(b.OnScreen && allowed);

        if (card != null && cardKind == AdCardKind.Rewarded && left > 0)
        {
            // Unscaled time is needed because ShowCard sets the time scale to 0.
            left = Math.Max(0, left - Time.unscaledDeltaTime);
            // Rounding up means 4.2 shows as 5 and a running countdown does not show 0.
            if (countdown != null) countdown.text = left > 0
                ? "Reward in " + Math.Ceiling(left).ToString(CultureInfo.InvariantCulture) + " s"
                : "Reward earned!";
            // Reached once per card, since left is then 0 and the outer test fails. The skip
            // button becomes the claim button; its onClick stays PressClose, which reads left to
            // tell the two apart.
            if (left <= 0)
            {
                if (closeCaption != null) closeCaption.text = "CLAIM REWARD";
                closeButton!.gameObject.name = "AdClose";
                closeButton.operation = "AdClose";
            }
        }
    }

    /// <summary>Escape closes the card (a skip on a running countdown); Enter presses its button when the keys drive.</summary>
    public void ReadInput()
    {
        var input = Runtime.Current.Input;
        bool back = Engine.Input.BackKeyDown;
        bool enter = !Runtime.Current.UI.KeyboardFocus && (input.GetKeyDown(Key.Enter) || input.GetPadDown(GamepadButton.South));
        // With nothing up, the keys are left unconsumed for the game.
        if (card == null && notice == null) return;
        if (back || enter)
        {
            // A card goes before a notice, so with both up the first press closes the card.
            if (card != null) PressClose();
            else CloseNotice();
        }
        // Consumed whether pressed or not, after being read above, so later readers do not act on
        // a key meant for the card.
        input.Consume(Key.Escape); input.Consume(GamepadButton.East);
        input.Consume(Key.Enter); input.Consume(GamepadButton.South);
    }

    // ---------------- cards ----------------

    internal void ShowCard(AdCardKind kind, string adUnitId, Action<bool> closed)
    {
        // A refused request still gets its callback, with false, so its caller is not left
        // waiting.
        if (card != null) { Log.Warn("ads: a card is already up; " + kind + " not shown"); closed(false); return; }
        cardKind = kind;
        onClose = closed;
        // the unit id is for the log; a player has no use for it on the card
        Log.Info("ads: showing " + kind + " of " + adUnitId);
        // Saved before the clock stops; if the game was already paused, 0 is saved and it stays
        // paused after the close.
        savedTimeScale = Time.timeScale;
        Time.timeScale = 0f;
        // The floor of 0.1 makes even a zero RewardSeconds pass through Update's countdown, the
        // one place where the button turns into a claim.
        left = kind == AdCardKind.Rewarded ? Math.Max(0.1f, AdNetwork.RewardSeconds) : 0;
        var (title, line) = Promos[promo++ % Promos.Length];
        if (kind == AdCardKind.AppOpen) (title, line) = ("WELCOME BACK", "Your car is warmed up and the city is waiting.");

        card = Backdrop("AdCard", Canvas(), Ink);
        var box = Box("AdBox", card.transform, 0.5f, 0.5f, 0, 0, 900, 520, Panel, Accent);
        var t = box.transform;
        var badge = Box("AdBadge", t, 0, 0, 60, 36, 80, 36, Accent, null);
        Label("Text", badge.transform, "AD", 0.5f, 0.5f, 0, 0, 80, 36, 22, Ink);
        Label("AdBrand", t, "SKIDVALE", 0.5f, 0, 0, 90, 800, 50, 34, Accent2);
        Label("AdTitle", t, title, 0.5f, 0, 0, 175, 840, 90, 64, Accent);
        Label("AdLine", t, line, 0.5f, 0, 0, 255, 820, 60, 28, TextMain);
        Stripe(t);

        switch (kind)
        {
            case AdCardKind.Interstitial:
                closeButton = Btn("AdClose", t, "X", 1, 0, -40, 40, 56, 56, Dark, TextMain, 28);
                break;
            case AdCardKind.AppOpen:
                closeButton = Btn("AdClose", t, "CONTINUE TO GAME", 0.5f, 1, 0, -80, 360, 70, Accent, Ink, 26);
                break;
            default:
                countdown = Label("AdCountdown", t, "", 0.5f, 1, 0, -150, 600, 44, 30, TextMain);
                closeButton = Btn("AdSkip", t, "SKIP (NO REWARD)", 0.5f, 1, 0, -80, 360, 64, Dark, TextMain, 24);
                break;
        }
        closeCaption = closeButton.GetComponentInChildren<Text>();
        closeButton.preferFocus = true;
        closeButton.onClick = PressClose;
        // Fills in the countdown text at once instead of leaving it empty until the next frame; it
        // is a full pass, so due timers run too.
        Update();
    }

    /// <summary>The card's button: a close, or on a rewarded card still counting, a skip that forfeits the reward.</summary>
    public void PressClose()
    {
        if (card == null) return;
        // Worked out before the fields are cleared.
        bool earned = cardKind == AdCardKind.Rewarded && left <= 0;
        if (cardKind == AdCardKind.Rewarded) Log.Info(earned ? "ads: rewarded card closed, reward earned" : "ads: rewarded card skipped, no reward");
        Destroy(card);
        card = null; countdown = null; closeButton = null; closeCaption = null;
        // the clock comes back as it was, unless the game changed it meanwhile
        if (Time.timeScale == 0f) Time.timeScale = savedTimeScale;
        // The callback is taken out and runs last, when card is already null, so it may show
        // another card without being refused.
        var c = onClose; onClose = null;
        c?.Invoke(earned);
    }

    /// <summary>A short message card with an OK (no video to show, no connection).</summary>
    public void ShowNotice(string text)
    {
        // A new notice replaces the old one. Unlike a card, a notice leaves the game clock alone.
        CloseNotice();
        notice = Backdrop("AdNotice", Canvas(), Color.Hex("#000000a0"));
        var box = Box("AdNoticeBox", notice.transform, 0.5f, 0.5f, 0, 0, 560, 220, Panel, Accent);
        Label("AdNoticeText", box.transform, text, 0.5f, 0, 0, 75, 500, 70, 28, TextMain);
        var ok = Btn("AdNoticeOk", box.transform, "OK", 0.5f, 1, 0, -50, 180, 60, Accent, Ink, 26);
        ok.preferFocus = true;
        ok.onClick = CloseNotice;
        Log.Info("ads: notice \"" + text + "\"");
    }

    public void CloseNotice()
    {
        if (notice != null) Destroy(notice);
        notice = null;
    }

    public bool NoticeUp => notice != null;

    // ---------------- banners ----------------

    internal void AddBanner(BannerView b)
    {
        // Loading the same view again keeps its strip.
        if (banners.ContainsKey(b)) return;
        float scale = 1f;
        float w = b.Size.Width <= 0 ? Engine.Canvas.Reference.X : b.Size.Width * scale, h = b.Size.Height * scale;
        // Gives the anchor as a fraction of the canvas and the offset from it to the strip's
        // centre, with y growing downwards. A 320 by 50 banner at BottomRight gets anchor (1, 1)
        // and offset (-160, -25); a custom point (10, 20) is the top left corner, so its centre is
        // (170, 45).
        var (ax, ay, x, y) = b.Position switch
        {
            AdPosition.Top => (0.5f, 0f, 0f, h / 2),
            AdPosition.Bottom => (0.5f, 1f, 0f, -h / 2),
            AdPosition.TopLeft => (0f, 0f, w / 2, h / 2),
            AdPosition.TopRight => (1f, 0f, -w / 2, h / 2),
            AdPosition.BottomLeft => (0f, 1f, w / 2, -h / 2),
            AdPosition.BottomRight => (1f, 1f, -w / 2, -h / 2),
            AdPosition.Center => (0.5f, 0.5f, 0f, 0f),
            _ => (0f, 0f, b.X * scale + w / 2, b.Y * scale + h / 2),
        };
        var strip = Box("AdBanner", Canvas(), ax, ay, x, y, w, h, Panel, Accent);
        strip.GetComponent<Image>()!.raycastTarget = false;
        var (title, _) = Promos[promo++ % Promos.Length];
        var badge = Box("AdBadge", strip.transform, 0, 0.5f, 24, 0, 34, 20, Accent, null);
        Label("Text", badge.transform, "AD", 0.5f, 0.5f, 0, 0, 34, 20, 13, Ink);
        var text = Label("AdBannerText", strip.transform, title, 0.5f, 0.5f, 14, 0, w - 64, h - 6, Math.Min(20, h * 0.4f), TextMain);
        text.wrap = false;
        // Stays hidden until Update finds the banner loaded, not hidden by its owner, and allowed
        // by the game.
        strip.SetActive(false);
        banners[b] = strip;
    }

    internal void RemoveBanner(BannerView b)
    {
        if (banners.Remove(b, out var strip)) Destroy(strip);
    }

    /// <summary>Banner strips drawn now.</summary>
    public int BannersOnScreen => banners.Values.Count(s => s.ActiveSelf);

    /// <summary>Whether the game lets banners be drawn now (it keeps them off its driving HUD).</summary>
    public static Func<bool> BannersAllowed = () => true;

    // ---------------- widgets ----------------

    private static GameObject Rect(string name, Transform parent, float ax, float ay, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent);
        // Equal anchors pin the rectangle to one point, so sizeDelta is its full size.
        go.AddComponent(new UIRect { anchorMin = new(ax, ay), anchorMax = new(ax, ay), anchoredPosition = new(x, y), sizeDelta = new(w, h) });
        return go;
    }

    private static GameObject Backdrop(string name, Transform parent, Color color)
    {
        var go = new GameObject(name, parent);
        // Anchors from zero to one stretch it over the whole parent.
        go.AddComponent(new UIRect { anchorMin = Vector2.Zero, anchorMax = Vector2.One });
        go.AddComponent(new Image { color = color });
        return go;
    }

    private static GameObject Box(string name, Transform parent, float ax, float ay, float x, float y, float w, float h, Color bg, Color? outline)
    {
        var go = Rect(name, parent, ax, ay, x, y, w, h);
        // Half the height caps the corner radius: a dash 8 high gets 4, not 18.
        go.AddComponent(new Image { color = bg, shape = ImageShape.Rounded, cornerRadius = Math.Min(18, h / 2), outlineColor = outline ?? Color.clear, outlineWidth = outline != null ? 3 : 0 });
        return go;
    }

    private static Text Label(string name, Transform parent, string text, float ax, float ay, float x, float y, float w, float h, float size, Color color) =>
        Rect(name, parent, ax, ay, x, y, w, h).AddComponent(new Text { text = text, fontSize = size, color = color, bold = true });

    private static Button Btn(string name, Transform parent, string caption, float ax, float ay, float x, float y, float w, float h, Color bg, Color fg, float size)
    {
        var go = Box(name, parent, ax, ay, x, y, w, h, bg, null);
        // The name doubles as the operation, which is why Update changes both when a skip becomes
        // a claim.
        var b = go.AddComponent(new Button { operation = name });
        var t = new GameObject("Caption", go.transform);
        t.AddComponent(new UIRect { anchorMin = Vector2.Zero, anchorMax = Vector2.One });
        t.AddComponent(new Text { text = caption, fontSize = size, color = fg, bold = true, shadowColor = Color.clear });
        return b;
    }

    /// <summary>A road of dashes under the title: the card's picture.</summary>
    private static void Stripe(Transform t)
    {
        var road = Box("AdRoad", t, 0.5f, 0, 0, 330, 760, 44, Dark, null);
        // Dash centres run from 55 to 715 in steps of 110, leaving 25 free at each end of the 760
        // wide road.
        for (int i = 0; i < 7; i++)
            Box("Dash", road.transform, 0, 0.5f, 55 + i * 110, 0, 60, 8, Accent, null);
    }
}
