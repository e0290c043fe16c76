/*
 * Turns a downloaded feed into two sets of parallel lists (ad address, image address, texture)
 * that the banner widgets read by one-based index. Start launches one coroutine per list; each
 * gets its feed, filters and picks entries, then hands over to ImageStep, which loads the pictures
 * and only then marks the list ready and stamps its time. Widgets poll that flag and time and
 * reload when the time moves on. Both coroutines share the installed-app list and the in-memory
 * texture cache. A reset clears one list and runs its coroutine again on the feed already held.
 */
namespace Skidvale.Game.CrossPromo;

/// <summary>One screen's eligible feed entries, gathered while the main list is chosen.</summary>
public sealed class IAS_Grouping
{
    /// <summary>
    /// One-based, and equal to the grouping's position plus one. FetchMainBanners uses only the
    /// count of SlotIDs, not their contents.
    /// </summary>
    public int ScreenID { get; set; }
    public List<string> SlotIDs { get; set; } = new();
}

/// <summary>
/// The cross-promotion manager: fetches the publisher's feed, chooses the main list (one banner per
/// screen, rotating) and the backscreen list (a few, shuffled), loads their images through the
/// memory and file cache, and answers the banner widgets.
/// </summary>
public sealed class IAS_Manager : Behaviour
{
    public static IAS_Manager? Instance;

    public string BundleID = "com.Hollowmint.Rotorvale";
    /// <summary>
    /// Holds the timestamp of the texture stored under the same key in CachedTextures.
    /// SetCachedTexture writes both, and NeedToDownload trusts a texture only when the stamp
    /// matches.
    /// </summary>
    public Dictionary<string, int> CachedURLs = new(StringComparer.Ordinal);
    public Dictionary<string, Texture> CachedTextures = new(StringComparer.Ordinal);
    public bool Main_IASReady { get; private set; }
    /// <summary>
    /// Screen numbers whose main images should load; empty means no restriction. The backscreen
    /// list ignores it.
    /// </summary>
    public List<int> includedScreenIDs = new();
    public string IAS_AdURL = PromoSettings.FeedUrl();
    public string IAS_AdURL_Backscreen = PromoSettings.FeedUrl();
    /// <summary>
    /// The three main lists share one index, the screen number minus one, so they must be filled
    /// and cleared together.
    /// </summary>
    public List<string> Main_BannerURLs = new();
    public List<string> Main_BannerImageURLs = new();
    public List<Texture> Main_BannerTextures = new();
    public bool Backscreen_IASReady { get; private set; }
    /// <summary>
    /// Serves twice: fewer entries than this trigger the second backscreen pass, and ImageStep
    /// loads no more images than this.
    /// </summary>
    public int Backscreen_AdLimit = 3;
    public List<string> Backscreen_BannerURLs = new();
    public List<string> Backscreen_BannerImageURLs = new();
    public List<Texture> Backscreen_BannerTextures = new();
    public List<string> InstalledApps { get; private set; } = new();
    public float MainLastUpdated { get; private set; }
    public float BackscreenLastUpdated { get; private set; }
    public bool UseCaching = true;
    public bool DebugLogging;
    public bool CacheCleanedThisSession;
    public FeedDoc? BackscreenRootNode;
    public FeedDoc? MainRootNode;
    /// <summary>
    /// While a screen's switch is off, its rotation position is read but not saved, so the next
    /// fetch starts from the same stored value.
    /// </summary>
    public bool isAd1, isAd2, isAd3, isAd4, isAd5;

    /// <summary>Folder of the banner image files.</summary>
    public string CacheFolder = PromoCache.Folder;
    /// <summary>The backscreen shuffle's dice (tests seed it).</summary>
    public Random Rng = new();
    /// <summary>Texts handed to the silent hook, newest last (tests read them; nothing is written).</summary>
    public readonly List<string> SilentLines = new();

    public const string RerunText = "(This is a re-run to include apps already installed)";
    private static readonly Texture Blank = new(100, 100, new byte[100 * 100 * 4]) { name = "blank banner" };

    static IAS_Manager() => GameStatics.Register(() => Instance = null);

    public void DebugLog(string message)
    {
        SilentLines.Add(message);
        // The 601st text drops the oldest 300, which bounds the list without trimming on each
        // call.
        if (SilentLines.Count > 600) SilentLines.RemoveRange(0, 300);
    }

    // ---------------- lifecycle ----------------

    public override void Awake()
    {
        Instance = this;
        // Looks Instance up when the hook is called, so it reaches whichever manager is current
        // and does nothing when there is none.
        AdHooks.ResetMainBannersImpl = () => Instance?.ResetMainBanners();
        DebugLog("IAS Manager is awake!");
    }

    public override void Start()
    {
        if (string.IsNullOrEmpty(IAS_AdURL) && string.IsNullOrEmpty(IAS_AdURL_Backscreen))
            Log.Info("cross-promotion: no promotion server set, no banners");
        // Must come before the coroutines, whose filters read InstalledApps.
        UpdateInstalledPackages();
        StartCoroutine(FetchMainBanners(null));
        StartCoroutine(FetchBackscreenBanners(false));
    }

    public override void Update()
    {
        if (Input.GetKeyDown(Key.G)) ResetMainBanners();
    }

    public override void OnDestroy()
    {
        // A newer manager may have taken the place already; its reference must survive this one's
        // end.
        if (Instance == this) Instance = null;
    }

    public void FncStartBody() { }

    public void UpdateInstalledPackages()
    {
        InstalledApps.Clear();
        DebugLog("Updating Installed packages!");
        var answers = new[] { JarLoader.GetPackageList("com.hollowmint."), JarLoader.GetPackageList("com.quillo.") };
        // The list was cleared above, so without an answer it stays empty and no ad is filtered
        // out as installed.
        if (answers.All(a => string.IsNullOrWhiteSpace(a))) { DebugLog("Installed package list was null or empty!"); return; }
        foreach (var a in answers)
        {
            var t = (a ?? "").Trim();
            if (t.Length == 0) continue;
            // the lister ends its list with ","
            var pieces = t[..^1].Split(',', StringSplitOptions.RemoveEmptyEntries);
            // An answer of just "," reaches this point with no pieces, while "a.b,c.d," gives two
            // names.
            if (pieces.Length == 0) { Log.Info("Installed package array length was 0"); continue; }
            foreach (var p in pieces) if (p.Trim() is { Length: > 0 } name) InstalledApps.Add(name);
        }
    }

    public void OnIASComplete()
    {
        DebugLog("A set of IAS ads has completed loading!");
        UpdateInstalledPackages();
        // Called once per finished list, after its ready flag is set. The first list to finish
        // therefore skips the cleaning, and the second one triggers it.
        if (Main_IASReady && Backscreen_IASReady && !CacheCleanedThisSession) CleanOldCacheData();
    }

    public void ResetMainBanners()
    {
        // The flag is down for as long as a fetch is running, so a second reset is ignored.
        // Otherwise two coroutines would append to the same lists.
        if (!Main_IASReady) return;
        DebugLog("Resetting main banners");
        Main_IASReady = false;
        // The feed and the texture cache are kept, so choosing again needs no new feed and reloads
        // only images that are not in memory. Widgets go on showing their old picture meanwhile,
        // because LoadTexture returns early while the list is not ready.
        Main_BannerURLs.Clear(); Main_BannerImageURLs.Clear(); Main_BannerTextures.Clear();
        StartCoroutine(FetchMainBanners(null));
    }

    public void ResetBackscreenBanners()
    {
        if (!Backscreen_IASReady) return;
        DebugLog("Resetting backscreen banners");
        Backscreen_IASReady = false;
        Backscreen_BannerURLs.Clear(); Backscreen_BannerImageURLs.Clear(); Backscreen_BannerTextures.Clear();
        StartCoroutine(FetchBackscreenBanners(false));
    }

    public string GetAdURL(int bannerIndex, bool isBackscreen)
    {
        Log.Info("BannerIndex>>>>>>>>>>>" + bannerIndex);
        DebugLog("GetAdURL requested! bannerIndex:" + bannerIndex + ", isBackscreen:" + (isBackscreen ? "True" : "False"));
        var list = isBackscreen ? Backscreen_BannerURLs : Main_BannerURLs;
        // An index outside 1 to Count gives an empty address, which the widget's press handler
        // takes as nothing to open.
        var url = bannerIndex >= 1 && bannerIndex <= list.Count ? list[bannerIndex - 1] : "";
        DebugLog("GetAdURL return URL: " + url);
        return url;
    }

    public Texture? GetAdTexture(int bannerIndex, bool isBackscreen)
    {
        Log.Info("GetAdTexture requested! bannerIndex:" + bannerIndex + ", isBackscreen:" + (isBackscreen ? "True" : "False"));
        Log.Info("COUNT IS>>>>>>>>>>>>>>" + Backscreen_BannerTextures.Count);
        var list = isBackscreen ? Backscreen_BannerTextures : Main_BannerTextures;
        // For a widget without a texture, null means "not yet": it asks again on its next update.
        return bannerIndex >= 1 && bannerIndex <= list.Count ? list[bannerIndex - 1] : null;
    }

    // ---------------- feed and selection ----------------

    /// <summary>The screen number of a slot id (its second-to-last character, 1 to 9), or -1.</summary>
    public static int ScreenOf(string slotid) =>
        slotid.Length >= 2 && slotid[^2] is >= '1' and <= '9' ? slotid[^2] - '0' : -1;

    /// <summary>
    /// A package name occurring anywhere in the ad address counts as a match. The length check
    /// matters because every string contains the empty one.
    /// </summary>
    private bool IsInstalled(string adurl) => InstalledApps.Any(p => p.Length > 0 && adurl.Contains(p, StringComparison.Ordinal));

    /// <summary>
    /// Keeps the game from advertising itself in the main list, even on the re-run. An empty
    /// BundleID switches the test off instead of matching every entry.
    /// </summary>
    private bool NamesSelf(FeedSlot e) => BundleID.Length > 0 && e.adurl.Contains(BundleID, StringComparison.Ordinal);

    /// <summary>
    /// A true at index screen - 1 waives the installed check for that screen. Screens beyond the
    /// end of the list, or a null list, are checked as usual.
    /// </summary>
    private bool MainInstalled(FeedSlot e, int screen, List<bool>? skip) =>
        !(skip != null && screen - 1 < skip.Count && skip[screen - 1]) && IsInstalled(e.adurl);

    private bool Switch(int screen) => screen switch { 1 => isAd1, 2 => isAd2, 3 => isAd3, 4 => isAd4, 5 => isAd5, _ => false };

    private IEnumerator DownloadFeed(string url, bool main)
    {
        // A missing address becomes a failed request, so both cases leave by the same error path,
        // with the root node still null. Callers take that null as the sign to stop.
        var req = string.IsNullOrEmpty(url) ? PromoFetch.Failed("no promotion server set") : PromoFetch.Feed(url);
        yield return req;
        if (req.error != null)
        {
            if (!string.IsNullOrEmpty(url)) Log.Info("cross-promotion feed unavailable (" + (main ? "main" : "backscreen") + "): " + req.error);
            yield break;
        }
        // The main list works on what Reversed returns, the backscreen list on the feed as it
        // came. Both are kept for later resets.
        if (main) MainRootNode = req.feed!.Reversed();
        else BackscreenRootNode = req.feed;
    }

    private bool BadSlot(FeedSlot e, string list)
    {
        // Once a slot has passed, its screen number is 1 to 9, so the code that follows can index
        // with it minus one.
        if (ScreenOf(e.slotid) > 0) return false;
        Log.Warn("cross-promotion " + list + " list stopped: slot id '" + Trim(e.slotid) + "' has no screen number");
        return true;
    }

    private static string Trim(string s) => s.Length > 40 ? s[..40] + "…" : s;

    public IEnumerator FetchMainBanners(List<bool>? SkipInstalledCheck)
    {
        // Null and an empty list both mean a first run; only the flags built below make it a
        // re-run.
        bool rerun = SkipInstalledCheck is { Count: > 0 };
        DebugLog("Fetching main banners.." + (rerun ? RerunText : ""));
        if (MainRootNode == null) yield return DownloadFeed(IAS_AdURL, main: true);
        if (MainRootNode == null) yield break;
        var slots = MainRootNode.slots;
        // Checks the whole feed before anything is chosen, and stops at the first bad slot, so at
        // most one warning is logged.
        if (slots.Any(e => BadSlot(e, "main"))) yield break;

        // pass 1: the eligible entries of each screen
        var groupings = new List<IAS_Grouping>();
        foreach (var e in slots)
        {
            int s = ScreenOf(e.slotid);
            // a screen met out of order still gets its own place, so positions stay screen numbers
            while (groupings.Count < s) groupings.Add(new IAS_Grouping { ScreenID = groupings.Count + 1 });
            // Pass 2 must apply this same filter. Its rotation index is measured against the
            // counts made here, and a difference could leave a screen with no pick.
            if (NamesSelf(e) || MainInstalled(e, s, SkipInstalledCheck)) continue;
            groupings[s - 1].SlotIDs.Add(e.slotid[^1].ToString());
        }

        // a screen whose apps are all installed is re-run once with them allowed; never a second time
        var skip = SkipInstalledCheck ?? new List<bool>();
        bool again = false;
        foreach (var g in groupings)
        {
            bool empty = g.SlotIDs.Count == 0;
            if (empty) Log.Info("All games in slot installed (Main) Screen ID: " + g.ScreenID);
            if (!rerun) { skip.Add(empty); again |= empty; }
        }
        // Nothing has been added to the main lists yet, so the re-run starts clean. With flags
        // such as [false, true], only screen 2 lets installed apps in.
        if (again) { StartCoroutine(FetchMainBanners(skip)); yield break; }

        // pass 2: one banner per screen, the rotation index advancing once per fetch
        var number = new int[groupings.Count];
        var pick = new int[groupings.Count];
        var chosen = new FeedSlot?[groupings.Count];
        foreach (var e in slots)
        {
            int s = ScreenOf(e.slotid);
            if (NamesSelf(e) || MainInstalled(e, s, SkipInstalledCheck)) continue;
            // Position of this entry among its screen's eligible ones. The first of them settles
            // the pick for the whole screen.
            int k = number[s - 1]++;
            if (k == 0)
            {
                var key = Keys.IAS_ADSlot(s);
                int r = Prefs.Int(key);
                // With three entries, a stored 0 gives 1 and a stored 2 wraps to 0. A stored
                // position too large for a shorter feed also goes to 0, as does a negative one.
                int idx = r + 1 < groupings[s - 1].SlotIDs.Count ? Math.Max(0, r + 1) : 0;
                if (s <= 5 && Switch(s)) Prefs.Set(key, idx);
                pick[s - 1] = idx;
            }
            if (k == pick[s - 1]) chosen[s - 1] = e;
        }
        // a screen left without any entry keeps its place with an empty banner
        foreach (var c in chosen)
        {
            // Added in screen order, empty strings included, so an address's index always remains
            // its screen number minus one.
            Main_BannerURLs.Add(c?.adurl ?? "");
            Main_BannerImageURLs.Add(c?.imgurl ?? "");
        }
        yield return ImageStep(backscreen: false);
    }

    /// <summary>The text after the first "=" up to a second one: the app's store id, or null.</summary>
    public static string? StoreId(string adurl)
    {
        // "page?id=app.one" gives "app.one"; "page?id=app.one&ref=x" gives "app.one&ref", because
        // the cut falls at the second "=" and not at the "&".
        int eq = adurl.IndexOf('=');
        if (eq < 0) return null;
        var rest = adurl[(eq + 1)..];
        int eq2 = rest.IndexOf('=');
        var id = eq2 >= 0 ? rest[..eq2] : rest;
        return id.Length > 0 ? id : null;
    }

    // an address without a store id only matches itself, else it would match everything
    private static bool Duplicate(string adurl, string listed) =>
        StoreId(listed) is { } id ? adurl.Contains(id, StringComparison.Ordinal) : adurl == listed;

    public IEnumerator FetchBackscreenBanners(bool SkipInstalledCheck)
    {
        DebugLog("Fetching backscreen banners.." + (SkipInstalledCheck ? RerunText : ""));
        if (BackscreenRootNode == null) yield return DownloadFeed(IAS_AdURL_Backscreen, main: false);
        if (BackscreenRootNode == null) yield break;
        foreach (var e in BackscreenRootNode.slots)
        {
            if (BadSlot(e, "backscreen")) yield break;
            Log.Info(ScreenOf(e.slotid).ToString());
            bool installed = !SkipInstalledCheck && IsInstalled(e.adurl);
            // Also matters on the re-run, which keeps the entries of the first pass: they are
            // recognised here, and only those turned away as installed get added.
            bool dup = Backscreen_BannerURLs.Any(u => Duplicate(e.adurl, u));
            if (installed || dup) continue;
            Backscreen_BannerURLs.Add(e.adurl);
            Backscreen_BannerImageURLs.Add(e.imgurl);
        }
        // Too few entries start a second pass with the installed check off. That pass cannot start
        // a third, so a short feed simply ends with a short list.
        if (!SkipInstalledCheck && Backscreen_BannerURLs.Count < Backscreen_AdLimit)
        {
            DebugLog("Less than " + Backscreen_AdLimit + " games in slot installed (Backscreen)");
            StartCoroutine(FetchBackscreenBanners(true));
            yield break;
        }
        for (int i = 0; i < Backscreen_BannerURLs.Count; i++)
        {
            // Draws from position i to the end, i included, for an even shuffle. Both lists swap
            // alike to keep each image with its address. As ImageStep takes entries from the
            // front, this also decides which banners are shown at all.
            int j = Rng.Next(i, Backscreen_BannerURLs.Count);
            (Backscreen_BannerURLs[i], Backscreen_BannerURLs[j]) = (Backscreen_BannerURLs[j], Backscreen_BannerURLs[i]);
            (Backscreen_BannerImageURLs[i], Backscreen_BannerImageURLs[j]) = (Backscreen_BannerImageURLs[j], Backscreen_BannerImageURLs[i]);
        }
        yield return ImageStep(backscreen: true);
    }

    // ---------------- images ----------------

    private sealed record StepTexts(string Redownload, string Local, string Network, string Error, string Corrupt, string Write, string Touch, string TouchFailed, string Ready);

    private static readonly StepTexts MainTexts = new("Re-downloading (main) ", "A local file was found and caching is enabled! (Main)",
        "Re-downloading (main) banner from URL: ", "IAS Image (Main) Error: ", "IAS Image (Main) is corrupt and will be deleted!",
        "IAS Image (Main) WritingAllBytes!", "IAS Image (Main) SettingLastWriteTime!", "IAS Image (Main) File IO Exception with set last write time: ",
        "Main IAS marked as ready!");

    private static readonly StepTexts BackTexts = new("Re-downloading (backscreen) ", "A local file was found and caching is enabled!",
        "Re-downloading banner from URL: ", "IAS Image (Backscreen) Error: ", "IAS Image (Backscreen) is corrupt and will be deleted!",
        "IAS Image (Backscreen) WritingAllBytes!", "IAS Image (Backscreen) SettingLastWriteTime!", "IAS Image (Backscreen) File IO Exception with set last write time: ",
        "Backscreen IAS marked as ready!");

    public bool NeedToDownload(string URL, int TimeStamp)
    {
        if (CachedURLs.TryGetValue(URL, out var ts))
        {
            // Any difference in the stamp asks for a download, an older one included. The texture
            // is checked as well, since a stamp alone gives nothing to show.
            if (ts == TimeStamp && CachedTextures.ContainsKey(URL))
            {
                DebugLog("Don't need to re-download " + URL + " because we have it stored in a list and the timestamp is up to date!");
                return false;
            }
            DebugLog("We need to re-download " + URL + " because it's out of date!");
            return true;
        }
        DebugLog("We need to download " + URL + " because we haven't cached it yet!");
        return true;
    }

    public void SetCachedTexture(string URL, int TimeStamp, Texture DLTexture)
    {
        CachedTextures[URL] = DLTexture;
        CachedURLs[URL] = TimeStamp;
    }

    /// <summary>
    /// Fills one list's textures in order: from memory if the stamp matches, else from the cached
    /// file, else from the network. Failures end in a blank picture, so the list still becomes
    /// ready.
    /// </summary>
    private IEnumerator ImageStep(bool backscreen)
    {
        var urls = backscreen ? Backscreen_BannerImageURLs : Main_BannerImageURLs;
        var textures = backscreen ? Backscreen_BannerTextures : Main_BannerTextures;
        var T = backscreen ? BackTexts : MainTexts;
        Action<string> fileLog = backscreen ? Log.Info : DebugLog;
        // a short backscreen list loads what it has instead of waiting for entries that never come
        int count = backscreen ? Math.Min(Backscreen_AdLimit, urls.Count) : urls.Count;
        // Main textures are set by position, in a place the loop has already added. Backscreen
        // textures are appended, which keeps them in step because each entry puts exactly one.
        void Put(int i, Texture t)
        {
            if (!backscreen) { textures[i] = t; return; }
            textures.Add(t);
            Log.Info("test>>>>>>" + textures.Count);
        }

        bool repairing = false;
        // No increment here: each finished entry advances i itself, and a plain continue tries the
        // same entry again.
        for (int i = 0; i < count;)
        {
            if (!backscreen) textures.Add(Blank);
            // A screen left out keeps its blank, so later screens do not shift down.
            if (!backscreen && includedScreenIDs.Count > 0 && !includedScreenIDs.Contains(i + 1)) { i++; continue; }
            var (key, stamp) = PromoCache.Split(urls[i]);
            if (key.Length == 0) { if (backscreen) Put(i, Blank); i++; continue; }
            if (!NeedToDownload(key, stamp)) { Put(i, CachedTextures[key]); i++; continue; }

            DebugLog(T.Redownload + key);
            var localName = PromoCache.LocalPath(CacheFolder, key, stamp);
            // While repairing, the file is treated as absent, which sends the retry to the network
            // and prevents an endless loop over a broken file.
            bool fileExists = !repairing && localName != null && File.Exists(localName);
            var (name, ext) = PromoCache.Parts(key);
            fileLog("Filename: " + name);
            fileLog("Filetype: " + ext);
            fileLog("FullFilename: " + PromoCache.FileName(key, stamp));
            fileLog("LocalName: " + localName);

            bool needToRewrite = false;
            PromoFetch req;
            if (fileExists && UseCaching)
            {
                DebugLog(T.Local);
                req = PromoFetch.LocalImage(localName!);
            }
            else
            {
                DebugLog(T.Network + urls[i]);
                // The request uses the full address, while the memory cache is keyed by the part
                // Split returned.
                req = PromoFetch.Image(urls[i], localName);
                needToRewrite = true;
            }
            // The other list's coroutine can run during this wait and fill the shared cache, so
            // cache answers from before it may be out of date.
            yield return req;

            if (req.error != null)
            {
                DebugLog(T.Error + req.error);
                if (!needToRewrite)
                {
                    DebugLog(T.Corrupt);
                    // the other list may have mended the file already; its good copy stays
                    if (!NeedToDownload(key, stamp)) continue;
                    try { File.Delete(localName!); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn("banner cache: could not remove a broken file: " + e.Message); }
                    // the same banner again, from the network even if the file could not go
                    repairing = true;
                    continue;
                }
                Log.Info("banner image unavailable: " + req.error);
                // The blank is not put in the cache, so the next fetch tries this address again.
                Put(i, Blank);
                repairing = false;
                i++;
                continue;
            }
            if (needToRewrite)
            {
                DebugLog(T.Write);
                // A failed write costs only the file; the picture in hand is still cached in
                // memory and shown.
                if (req.writeError != null) Log.Warn("banner cache: could not store an image: " + req.writeError);
            }
            else
            {
                DebugLog(T.Touch);
                if (req.touchError != null) DebugLog(T.TouchFailed + req.touchError);
            }
            SetCachedTexture(key, stamp, req.texture!);
            Put(i, req.texture!);
            repairing = false;
            i++;
        }

        yield return new WaitForEndOfFrame();
        DebugLog(T.Ready);
        // The time is stamped along with the flag because widgets compare it with their own last
        // update to notice a new list.
        if (backscreen) { Backscreen_IASReady = true; BackscreenLastUpdated = Time.time; }
        else { Main_IASReady = true; MainLastUpdated = Time.time; }
        // Has to follow the flags, since it tests both of them before cleaning.
        OnIASComplete();
    }

    public void CleanOldCacheData()
    {
        // Set before anything else, so cleaning is tried once per manager even when there is no
        // folder.
        CacheCleanedThisSession = true;
        if (string.IsNullOrEmpty(CacheFolder)) return;
        int n = PromoCache.CleanOld(CacheFolder, DateTime.Now);
        if (n > 0) Log.Info("banner cache: removed " + n + " old file(s)");
    }

    public void ProcessRequest(string URL) => StartCoroutine(Ping(URL));

    private static IEnumerator Ping(string url)
    {
        // An address that is not http(s) turns into a failed request instead of a ping. The
        // outcome is not examined in either case.
        yield return PromoFetch.IsWebAddress(url, out _) ? PromoFetch.Ping(url) : PromoFetch.Failed("not an http(s) address");
    }
}
