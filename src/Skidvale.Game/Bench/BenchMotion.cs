namespace Skidvale.Game.Bench;

/// <summary>Keeps the bench's bodies awake: a push up every two seconds.</summary>
public sealed class BenchKicker : Behaviour
{
    private float t;
    public override void FixedUpdate()
    {
        t += Time.fixedDeltaTime;
        if (t < 2f) return;
        t = 0;
        int i = 0;
        foreach (var rb in gameObject.GetComponentsInChildren<Rigidbody>())
            rb.AddForce(new Vector3(((i++ % 5) - 2) * 0.6f, 7f, 0), ForceMode.VelocityChange);
    }
}

/// <summary>Turns the carousel of the bench scene.</summary>
public sealed class BenchSpinner : Behaviour
{
    public override void Update() => transform.Rotate(Vector3.UnitY, 30f * Time.deltaTime);
}

/// <summary>Sweeps the bench's bar so the HUD changes every frame.</summary>
public sealed class BenchBarSweep : Behaviour
{
    private Image? image;
    public override void Start() => image = GetComponent<Image>();
    public override void Update() { if (image != null) image.fillAmount = 0.5f + 0.5f * MathF.Sin(Time.time); }
}
