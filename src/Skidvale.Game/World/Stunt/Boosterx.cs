namespace Skidvale.Game.World.Stunt;

/// <summary>On a car: boost and brake pads (volumes tagged "Finish" named "Booster1".."Booster4") and water ("Respawn").</summary>
public class Boosterx : Behaviour
{
    public Rigidbody? controller;
    public bool NextboostAllow;
    /// <summary>The spark effect left on the last pad.</summary>
    public GameObject? PS;
    /// <summary>Drag of a car that dropped into water.</summary>
    public const float WaterDrag = 10f;
    public const float PadPause = 4f;

    // a car of several colliders enters one volume once per collider, a few steps apart; a pad acts once a pass
    private readonly Dictionary<Collider, float> lastMet = new();
    private const float SamePass = 0.6f;

    public override void Start()
    {
        controller = GetComponent<Rigidbody>();
        NextboostAllow = true;
    }

    /// <summary>Velocity change of each pad along the car's motion; Booster1 and 2 rest 4 s after acting.</summary>
    public static float PadChange(string name) => name switch
    {
        "Booster1" => 20f,
        "Booster2" => 30f,
        "Booster3" => -15f,
        "Booster4" => 8f,
        _ => 0f,
    };

    public override void OnTriggerEnter(Collider other)
    {
        if (lastMet.TryGetValue(other, out float t) && Time.time - t < SamePass) return;
        lastMet[other] = Time.time;
        var go = other.gameObject;
        if (go.tag == "Finish")
        {
            var name = go.name;
            if (name is "Booster1" or "Booster2")
            {
                if (NextboostAllow)
                {
                    Push(PadChange(name));
                    NextboostAllow = false;
                    Invoke(nameof(Allow), PadPause);
                }
            }
            else if (name == "Booster3")
            {
                Push(PadChange(name));
                var r = go.transform.parent?.gameObject.GetComponent<MeshRenderer>();
                if (r != null && !r.enabled) r.enabled = true;
            }
            else if (name == "Booster4") Push(PadChange(name));
            var sparks = canvas_handler.instance?.ContactPaticles;
            if (sparks != null)
            {
                PS = Instantiate(sparks, go.transform.position, Quaternion.Identity);
                if (PS.GetComponent<SelfDestroy>() == null) PS.AddComponent<SelfDestroy>();
            }
        }
        else if (go.tag == "Respawn")
        {
            if (controller != null) controller.drag = WaterDrag;
            canvas_handler.instance?.DroppedIntoWater();
        }
    }

    /// <summary>A velocity change along the car's current direction of motion (none when it stands still).</summary>
    private void Push(float amount)
    {
        var body = controller ?? GetComponent<Rigidbody>();
        if (body == null) return;
        var v = body.velocity;
        if (v.LengthSquared() < 1e-6f) return;
        body.AddForce(Vector3.Normalize(v) * amount, ForceMode.VelocityChange);
    }

    public void Allow() => NextboostAllow = true;
}

/// <summary>On a spark effect: removes it 2 s after it appears.</summary>
public class SelfDestroy : Behaviour
{
    public const float Life = 2f;
    public override void Start() => Invoke(nameof(DestroyItSelf), Life);

    public void DestroyItSelf()
    {
        Destroy(gameObject);
        Log.Info("Destroyed");
    }
}
