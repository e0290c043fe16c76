namespace Skidvale.Game.Progress;

/// <summary>
/// Every key the game keeps in the preference store, spelled exactly as stored (the misspelled
/// "TotoalWatchedVideos" is a different key from "TotalWatchedVideos" on purpose).
/// </summary>
public static class Keys
{
    // economy
    public const string DriftCount = "DriftCount";
    public const string km = "km";
    public const string TotoalWatchedVideos = "TotoalWatchedVideos";
    public const string TotalWatchedVideos = "TotalWatchedVideos";

    // car choice and settings
    public const string PlayerNo = "PlayerNo";
    public const string CurrentSelectedCar = "CurrentSelectedCar";
    public const string Sound = "Sound";
    public const string btn = "btn";
    public const string steer = "steer";
    public const string gyro = "gyro";

    // mode flags
    public const string traffic = "traffic";
    public const string checkpoint = "checkpoint";
    public const string levelsMode = "levelsMode";
    public const string stuntmode = "stuntmode";
    public const string CurrentGTLevel = "CurrentGTLevel";
    public const string GTMODE = "GTMODE";

    // progress
    public const string SavedGTLevels = "SavedGTLevels";
    public const string MissionPlayed = "MissionPlayed";
    public const string mNox = "mNox";
    public const string mNo = "mNo";
    public const string hint = "hint";
    public const string winCheck = "winCheck";
    public const string bestscore = "bestscore";
    public const string bestscoreKm = "bestscoreKm";
    public const string c1 = "c1";
    /// <summary>Fastest lap of the checkpoint course in seconds (float; absent or 0: none yet).</summary>
    public const string BestLap = "BestLap";
    public const string r1 = "r1";

    // scene return and identity
    public const string main = "main";
    public const string garagebk = "garagebk";

    // adverts, consent, rating
    public const string AdForCoin = "AdForCoin";
    public const string AdForCar = "AdForCar";
    public const string AdForFuel = "AdForFuel";
    public const string PolicyCheck = "PolicyCheck";
    public const string npa = "npa";
    public const string yesprivacy = "yesprivacy";
    public const string review = "review";
    /// <summary>Per-screen banner rotation index; screen is 1-based (key suffix is screen - 1).</summary>
    public static string IAS_ADSlot(int screen) => "IAS_ADSlot_" + (screen - 1);

    // read only (always the default) or written only
    public const string levels = "levels";
    public static string wheeltruck(int n) => "wheeltruck" + n;
    public const string home = "home";
    public const string UnlockTrafficMode = "UnlockTrafficMode";
    public const string MRMODE = "MRMODE";
    public const string FreeMode = "FreeMode";
    public const string gm = "gm";
    public const string GameWon = "Game Won";
    public const string s_hit = "s_hit";
    public const string nogarage = "nogarage";
}

/// <summary>Typed reads and writes with the game's defaults. Every "add" is a read then a write.</summary>
public static class Prefs
{
    public static int Int(string key, int def = 0) => PlayerPrefs.GetInt(key, def);
    public static void Set(string key, int v) => PlayerPrefs.SetInt(key, v);
    public static float Float(string key, float def = 0f) => PlayerPrefs.GetFloat(key, def);
    public static void Set(string key, float v) => PlayerPrefs.SetFloat(key, v);
    public static int Add(string key, int amount) { int v = Wallet.Saturate((long)Int(key) + amount); Set(key, v); return v; }
    public static float Add(string key, float amount) { float v = Float(key) + amount; Set(key, v); return v; }
    public static void Flush() => PlayerPrefs.Save();

    /// <summary>Reader that tests for 1: every other value is false.</summary>
    public static bool IsOne(string key, int def = 0) => Int(key, def) == 1;

    public static int Coins => Wallet.Balance;
    public static float Km => Float(Keys.km);
    /// <summary>Sound is on only when "Sound" (default 1) is exactly 1.</summary>
    public static bool SoundOn => Int(Keys.Sound, 1) == 1;
    /// <summary>Consent reader of the ad manager: default 1 there.</summary>
    public static int Npa => Int(Keys.npa, 1);
    /// <summary>Only "traffic" = 0 means the city has road traffic.</summary>
    public static bool TrafficOn => Int(Keys.traffic) == 0;
    public static bool CheckpointMode => IsOne(Keys.checkpoint);
    public static bool LevelsMode => IsOne(Keys.levelsMode);
    public static bool StuntMode => IsOne(Keys.stuntmode);
    public static bool HintSeen => Int(Keys.hint) != 0;
    public static int PlayerNo => Int(Keys.PlayerNo);
    public static int CurrentGTLevel => Int(Keys.CurrentGTLevel);
    public static int WatchedVideosForGarage => Int(Keys.TotoalWatchedVideos);

    /// <summary>A stored index outside 0…count-1 reads as 0, with a warning (a bad store must not crash the scene).</summary>
    public static int Index(string key, int count)
    {
        int v = Int(key);
        if (count <= 0) return 0;
        if (v < 0 || v >= count)
        {
            Log.Warn($"stored \"{key}\" = {v} is outside 0..{count - 1}; using 0");
            return 0;
        }
        return v;
    }
}
