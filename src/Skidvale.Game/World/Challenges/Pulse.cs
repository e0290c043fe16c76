namespace Skidvale.Game.World.Challenges;

/// <summary>A gentle bob of a marker so it catches the eye down the road.</summary>
public sealed class Pulse : Behaviour
{
    private Vector3 scale;
    public override void Start() => scale = transform.localScale;
    public override void Update()
    {
        float k = 1f + 0.04f * MathF.Sin(Time.time * 3f);
        transform.localScale = new Vector3(scale.X, scale.Y * k, scale.Z);
    }
}
