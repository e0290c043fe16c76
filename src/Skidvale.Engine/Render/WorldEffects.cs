namespace Skidvale.Engine;

/// <summary>
/// The scene's effects: skid marks, particles, car shadows and baked ground shade. The game decides
/// what exists; the renderer only draws the <see cref="Active"/> one.
/// </summary>
public sealed class WorldEffects : Behaviour
{
    public static WorldEffects? Active { get; private set; }

    public readonly TyreMarks Marks = new();
    public readonly ParticlePool Particles = new();
    public readonly BlobShadows Shadows = new();
    public readonly GroundShade Shade = new();
    /// <summary>Game seconds since the effects started; marks age by it.</summary>
    public float Now { get; private set; }

    public override void Awake() => Active = this;
    public override void OnEnable() => Active = this;

    public override void OnDestroy()
    {
        if (Active == this) Active = null;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        Now += dt;
        Particles.Update(dt);
        Marks.Expire(Now);
    }
}
