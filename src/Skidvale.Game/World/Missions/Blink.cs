namespace Skidvale.Game.World.Missions;

/// <summary>Switches a light on and off a few times a second.</summary>
public sealed class Blink : Behaviour
{
    private MeshRenderer? r;
    public override void Start() => r = GetComponent<MeshRenderer>();
    public override void Update() { if (r != null) r.enabled = ((int)(Time.time * 4f) & 1) == 0; }
}
