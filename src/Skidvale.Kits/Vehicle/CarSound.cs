using Skidvale.Kits.Traffic;

namespace Skidvale.Kits.Vehicle;

/// <summary>
/// A driven car's sound on the game's mixer: its engine, tyre screech from the rear wheels'
/// sideways slip, a rumble off the road, a thump on landing and a crash scaled by the hit.
/// Silent (and cheap) when the game has no mixer.
/// </summary>
public class CarSound : Behaviour
{
    /// <summary>Rear-wheel slip (tangent of the slip angle) where the screech starts and where it is full.</summary>
    public const float ScreechFrom = 0.2f, ScreechFull = 0.5f;
    /// <summary>Speed change in one physics step (m/s) below which a contact is not heard as a hit.</summary>
    public const float ImpactFrom = 2.5f;
    /// <summary>Seconds in the air before touching down is heard as a landing.</summary>
    public const float LandingAfter = 0.25f;

    public EngineCharacter character = EngineCharacter.Default;
    public float volume = 1f;
    /// <summary>True where a wheel stands on rough ground (grass, gravel, pavement); unset means all is road.</summary>
    public Func<CarWheel, bool>? roughGround;

    private CarController? car;
    private EngineVoice? engine;
    private AudioVoice? screech, rumble;
    private Mixer? mixer;
    private Vector3 velocityBefore;
    private float airTime, fallSpeed, lastHitAt = -1f, gearingTop;

    public EngineVoice? Engine => engine;
    public float ScreechLevel { get; private set; }
    public float RumbleLevel { get; private set; }
    /// <summary>Speed change of the last hit heard, m/s.</summary>
    public float LastImpact { get; private set; }
    /// <summary>Volume the last hit was played at (before the car's own volume).</summary>
    public float LastHitVolume { get; private set; }
    public int Hits { get; private set; }
    public int Landings { get; private set; }

    public override void Awake()
    {
        car = GetComponent<CarController>();
        if (car == null) Log.Warn($"CarSound on '{name}' has no car controller");
        engine = new EngineVoice(character);
    }

    public override void Update()
    {
        if (car == null || engine == null) return;
        if (engine.character != character) { engine.Release(); engine = new EngineVoice(character); }
        var m = Runtime.Current.Audio as Mixer;
        if (m != mixer) { ReleaseVoices(); mixer = m; }
        float dt = Time.deltaTime;
        bool reversing = car.ForwardSpeed < -0.3f;
        float pedal = !car.engineRunning || !car.canControl ? 0f : reversing ? car.brakeInput : car.throttleInput;
        // the gearbox is laid out for the car's own top speed; a boost past it holds the redline
        if (gearingTop <= 0f) gearingTop = car.EffectiveTopSpeed;
        engine.Step(car.speed, pedal, gearingTop, dt, freeSpin: !car.AnyWheelGrounded);

        float slip = 0f, rough = 0f;
        int down = 0;
        foreach (var w in car.wheels)
        {
            if (!w.grounded) continue;
            down++;
            if (!w.front) slip = MathF.Max(slip, MathF.Abs(w.sideSlip));
            if (roughGround?.Invoke(w) == true) rough++;
        }
        float moving = Math.Clamp((car.speed - 8f) / 20f, 0f, 1f);
        ScreechLevel = SmoothStep(ScreechFrom, ScreechFull, slip) * moving;
        RumbleLevel = down == 0 ? 0f : rough / down * Math.Clamp(car.speed / 40f, 0f, 1f);
        if (m == null) return;
        engine.Apply(m, car.engineRunning ? volume : 0f);
        screech ??= m.Play(SoundBank.Get("screech"), AudioBus.Game, 0f, 1f, loop: true);
        rumble ??= m.Play(SoundBank.Get("rumble"), AudioBus.Game, 0f, 1f, loop: true);
        screech.volume = ScreechLevel * 0.6f * volume;
        screech.pitch = 0.92f + 0.18f * ScreechLevel;
        rumble.volume = RumbleLevel * 0.7f * volume;
        rumble.pitch = 0.7f + Math.Clamp(car.speed / 120f, 0f, 0.6f);
    }

    public override void FixedUpdate()
    {
        if (car?.body == null) return;
        var v = car.body.velocity;
        if (!car.AnyWheelGrounded)
        {
            airTime += Time.fixedDeltaTime;
            fallSpeed = MathF.Max(fallSpeed, -v.Y);
        }
        else
        {
            if (airTime > LandingAfter && fallSpeed > 1f)
            {
                Landings++;
                OneShot("thump", Math.Clamp(fallSpeed / 7f, 0.2f, 1f), 1f);
            }
            airTime = 0; fallSpeed = 0;
        }
        velocityBefore = v;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (car?.body == null) return;
        float impact = (velocityBefore - car.body.velocity).Length();
        // one scrape along a wall is one hit, not one a step
        if (impact < ImpactFrom || Time.time - lastHitAt < 0.2f) return;
        lastHitAt = Time.time;
        LastImpact = impact;
        Hits++;
        float strength = Math.Clamp((impact - ImpactFrom) / 12f, 0f, 1f);
        LastHitVolume = 0.2f + 0.8f * strength;
        OneShot("crash", LastHitVolume, 1.2f - 0.35f * strength);
    }

    private void OneShot(string clip, float vol, float pitch) =>
        (Runtime.Current.Audio as Mixer)?.Play(SoundBank.Get(clip), AudioBus.Game, vol * volume, pitch);

    public override void OnDisable() => ReleaseVoices();

    private void ReleaseVoices()
    {
        engine?.Release();
        mixer?.Stop(screech);
        mixer?.Stop(rumble);
        screech = rumble = null;
        mixer = null;
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}

/// <summary>Engines of the nearest traffic cars, quieter with distance; a few voices shared among them.</summary>
public class TrafficSound : Behaviour
{
    public const int MaxVoices = 4;
    /// <summary>Beyond this distance (m) a traffic car is not heard.</summary>
    public const float Hearing = 70f;
    public TrafficSystem? traffic;
    /// <summary>Where the player hears from; the main camera when unset.</summary>
    public Transform? listener;
    public float volume = 0.45f;

    private static readonly EngineCharacter[] Characters =
    {
        new("traffic four", 4, 750, 6000, 5, 0.6f, 0.08f, 0.1f),
        new("traffic three", 3, 850, 6200, 5, 0.8f, 0.15f, 0.25f),
        new("traffic diesel", 6, 650, 4200, 5, 0.5f, 0.3f, 0.2f),
    };
    private readonly (EngineVoice voice, TrafficVehicle? car)[] slots = new (EngineVoice, TrafficVehicle?)[MaxVoices];
    private readonly List<TrafficVehicle> nearest = new(MaxVoices + 1);
    private float nextPick;

    public int Heard => slots.Count(s => s.car != null);

    public override void Awake()
    {
        for (int i = 0; i < MaxVoices; i++) slots[i] = (new EngineVoice(Characters[i % Characters.Length]), null);
    }

    public override void Update()
    {
        var t = traffic ?? TrafficSystem.Instance;
        var ear = listener ?? Camera.main?.transform;
        var m = Runtime.Current.Audio as Mixer;
        if (t == null || ear == null || m == null) { Silence(); return; }
        var at = ear.position;
        bool lost = false;
        for (int i = 0; i < MaxVoices; i++) lost |= slots[i].car is { } c && !c.gameObject.activeInHierarchy;
        if (Time.unscaledTime >= nextPick || lost)
        {
            nextPick = Time.unscaledTime + 0.25f;
            Pick(t, at);
        }
        for (int i = 0; i < MaxVoices; i++)
        {
            var (voice, car) = slots[i];
            if (car == null || !car.gameObject.activeInHierarchy) { voice.Apply(m, 0f); continue; }
            float d = Vector3.Distance(car.Position, at);
            float near = Math.Clamp(1f - d / Hearing, 0f, 1f);
            float pedal = car.speed < car.desiredSpeed - 1f ? 0.6f : 0.2f;
            voice.Step(car.SpeedKmh, pedal, 60f, Time.deltaTime);
            voice.Apply(m, volume * near * near);
        }
    }

    // keeps a car on its voice while it stays among the nearest, so voices do not jump about
    private void Pick(TrafficSystem t, Vector3 at)
    {
        nearest.Clear();
        foreach (var v in t.Vehicles)
        {
            if (v == null || !v.gameObject.activeInHierarchy) continue;
            float d = Vector3.DistanceSquared(v.Position, at);
            if (d > Hearing * Hearing) continue;
            int k = nearest.Count;
            while (k > 0 && Vector3.DistanceSquared(nearest[k - 1].Position, at) > d) k--;
            if (k < MaxVoices) { nearest.Insert(k, v); if (nearest.Count > MaxVoices) nearest.RemoveAt(MaxVoices); }
        }
        for (int i = 0; i < MaxVoices; i++)
            if (slots[i].car != null && !nearest.Contains(slots[i].car!)) slots[i].car = null;
        foreach (var v in nearest)
        {
            int free = -1;
            bool held = false;
            for (int i = 0; i < MaxVoices; i++)
            {
                held |= slots[i].car == v;
                if (free < 0 && slots[i].car == null) free = i;
            }
            if (held || free < 0) continue;
            slots[free].car = v;
            slots[free].voice.rpm = slots[free].voice.character.IdleRpm;
        }
    }

    private void Silence()
    {
        for (int i = 0; i < MaxVoices; i++) { slots[i].voice.Release(); slots[i].car = null; }
    }

    public override void OnDisable() => Silence();
}
