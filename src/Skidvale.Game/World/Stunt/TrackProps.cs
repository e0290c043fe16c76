namespace Skidvale.Game.World.Stunt;

/// <summary>A roadside coin: 10 coins into the wallet every time the car drives through it.</summary>
public class RotateScript : Behaviour
{
    public const int Value = 10;
    public AudioClip? CoinSound;
    public AudioSource? audio;
    public GameObject? Coin;
    public Vector3 pos;

    public override void Start() => pos = transform.position;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != "Player") return;
        var shown = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
        var spin = shown?.GetComponent<CoinSpin>();
        if (spin != null) spin.collected = true;
        if (CoinSound != null) (audio ?? canvas_handler.instance?.Source)?.PlayOneShot(CoinSound, 1f);
        Wallet.Add(Value);
        Wallet.ShowIn(canvas_handler.instance?.Total_Drift_forall);
        if (shown != null) StartCoroutine(HideLater(shown));
    }

    private static IEnumerator HideLater(GameObject shown)
    {
        yield return new WaitForSeconds(1f);
        shown.SetActive(false);
    }
}

/// <summary>The visible coin: turns slowly; once collected it spins fast and rises until hidden.</summary>
public class CoinSpin : Behaviour
{
    public bool collected;
    private float yaw;

    public override void Update()
    {
        yaw += (collected ? 720f : 120f) * Time.deltaTime;
        transform.localRotation = MathUtil.Euler(0, yaw, 90);
        if (collected) transform.localPosition += new Vector3(0, 2.5f * Time.deltaTime, 0);
    }
}

/// <summary>A prop that goes back to its place once the car is more than 15 away.</summary>
public class GetPosition : Behaviour
{
    public const float Reach = 15f;
    public Vector3 pos;
    public Quaternion rot;

    public override void Awake() => Remember();
    public override void OnEnable() => Remember();

    private void Remember()
    {
        pos = transform.position;
        rot = transform.rotation;
    }

    public override void Update()
    {
        var car = canvas_handler.instance?.Player;
        if (car == null || car.IsDestroyed) return;
        if (Vector3.Distance(car.transform.position, transform.position) > Reach) CallFunc();
    }

    public void CallFunc()
    {
        if (transform.position == pos && transform.rotation == rot) return;
        transform.position = pos;
        transform.rotation = rot;
        var body = GetComponent<Rigidbody>();
        if (body != null) { body.velocity = Vector3.Zero; body.angularVelocity = Vector3.Zero; }
    }
}

/// <summary>The revive points of a level: 0 before any checkpoint, 1 after "check1", 2 after "check2".</summary>
public class PlayerPosAfterRevive : Behaviour
{
    public static PlayerPosAfterRevive? posRevive;
    public GameObject?[] RevivePos = new GameObject?[3];

    static PlayerPosAfterRevive() => GameStatics.Register(() => posRevive = null);

    public override void Awake() => posRevive = this;
    // every level of the scene holds one; the level shown last is the one played
    public override void OnEnable() => posRevive = this;
}

/// <summary>Picks a wheel set by "levels" and "wheeltruck1".."wheeltruck5" (nothing in the game writes them).</summary>
public class Wheel_OnOff : Behaviour
{
    public GameObject?[] offWheels = Array.Empty<GameObject?>();
    public GameObject?[] firstWheels = Array.Empty<GameObject?>();
    public GameObject?[] secondWheels = Array.Empty<GameObject?>();

    /// <summary>The key for a "levels" value and its two log lines; null above 20.</summary>
    public static (string key, string one, string two)? RowFor(int levels) => levels switch
    {
        <= 5 => (Keys.wheeltruck(1), "wheel 1", "wheel 2"),
        <= 10 => (Keys.wheeltruck(2), "wheel 1 truck 2", "wheel 2 truck 2"),
        <= 15 => (Keys.wheeltruck(3), "wheel 1", "wheel 2"),
        <= 18 => (Keys.wheeltruck(4), "wheel 1", "wheel 2"),
        <= 20 => (Keys.wheeltruck(5), "wheel 1", "wheel 2"),
        _ => null,
    };

    public override void Awake()
    {
        if (RowFor(Prefs.Int(Keys.levels)) is not { } row) return;
        int v = Prefs.Int(row.key);
        if (v != 1 && v != 2) return;
        Log.Info(v == 1 ? row.one : row.two);
        foreach (var w in offWheels)
        {
            var r = w?.GetComponent<MeshRenderer>();
            if (r != null) r.enabled = false;
        }
        foreach (var w in v == 1 ? firstWheels : secondWheels) w?.SetActive(true);
    }
}

/// <summary>Menu level list: hides the lock icon of every unlocked stunt level.</summary>
public class StuntLevelLocking : Behaviour
{
    /// <summary>Icon i locks level index i + 1; the first level is always open.</summary>
    public GameObject?[] LevelLocksGt = Array.Empty<GameObject?>();
    public int a;

    public override void Awake()
    {
        Log.Info("is this Calling........");
        for (int i = 0; i < Prefs.Int(Keys.SavedGTLevels) && i < LevelLocksGt.Length; i++)
        {
            Log.Info("is this Calling........");
            LevelLocksGt[i]?.SetActive(false);
        }
    }

    /// <summary>Level index k can be started when k is at most "SavedGTLevels".</summary>
    public static bool Unlocked(int level) => level == 0 || level <= Prefs.Int(Keys.SavedGTLevels);
}
