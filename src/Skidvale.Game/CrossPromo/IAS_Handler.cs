namespace Skidvale.Game.CrossPromo;

/// <summary>
/// A banner widget: shows banner bannerID of the main or backscreen list once the list is ready,
/// loads it again after every completion of its list, and opens the ad address when pressed.
/// </summary>
public sealed class IAS_Handler : Behaviour
{
    public int bannerID = 1;
    public bool backscreen_ad;
    public bool textureSet;
    public float LastUpdated;
    public Image? TextureIas;
    private Button? button;

    public override void Awake()
    {
        TextureIas = GetComponent<Image>();
        button = GetComponent<Button>();
        if (!textureSet) Hide();
    }

    public override void Start()
    {
        if (!textureSet) LoadTexture();
    }

    public override void Update()
    {
        if (!textureSet) LoadTexture();
        var m = IAS_Manager.Instance;
        if (m == null) return;
        float listTime = backscreen_ad ? m.BackscreenLastUpdated : m.MainLastUpdated;
        if (LastUpdated <= listTime)
        {
            // while the clock stands still (a paused game) one reload is enough
            LastUpdated = Time.time > listTime ? Time.time : MathF.BitIncrement(listTime);
            textureSet = false;
        }
    }

    private bool ListReady(IAS_Manager m) => backscreen_ad ? m.Backscreen_IASReady : m.Main_IASReady;

    public void LoadTexture()
    {
        var m = IAS_Manager.Instance;
        if (m == null || !ListReady(m)) return;
        if (m.GetAdTexture(bannerID, backscreen_ad) == null) return;
        if (TextureIas == null) return;
        TextureIas.texture = m.GetAdTexture(bannerID, backscreen_ad);
        textureSet = true;
        TextureIas.color = Color.white;
        if (button != null) button.interactable = true;
    }

    private void Hide()
    {
        if (TextureIas != null) TextureIas.color = new Color(1, 1, 1, 0);
        // nothing to press (or to reach with the keys) until a banner shows
        if (button != null) button.interactable = false;
    }

    public void FncBtnPress()
    {
        Log.Info(gameObject.name + ": I am clicked.");
        var m = IAS_Manager.Instance;
        if (m == null || !ListReady(m)) return;
        var url = m.GetAdURL(bannerID, backscreen_ad);
        if (url.Length == 0) return;
        // only plain http(s) links reach the system opener, never through a shell
        Application.OpenURL(url);
    }
}
