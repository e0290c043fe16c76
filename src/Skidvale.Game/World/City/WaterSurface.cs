namespace Skidvale.Game.World.City;

/// <summary>
/// On the water's trigger volume: what falls in splashes; the player's car is slowed hard and the
/// controller puts it back on the road behind a fade, any other car is put back at once.
/// </summary>
public class WaterSurface : Behaviour
{
    /// <summary>Height of the water surface.</summary>
    public float Level = -0.6f;
    /// <summary>Linear drag of a car in the water, so it sinks slowly instead of driving along the bottom.</summary>
    public const float WaterDrag = 10f;
    private readonly HashSet<GameObject> inside = new();

    public override void OnTriggerEnter(Collider other)
    {
        var rb = other.attachedRigidbody;
        if (rb == null || rb.isKinematic) return;
        var go = rb.gameObject;
        // a car made of several colliders enters once
        inside.RemoveWhere(g => g.IsDestroyed);
        if (!inside.Add(go)) return;
        var p = go.transform.position;
        if (rb.mass >= 30f) Splash.At(new Vector3(p.X, Level, p.Z), rb.velocity, transform);
        if (go.tag != "Player") return;
        rb.drag = WaterDrag;
        var ctrl = canvas_handler.instance;
        if (ctrl != null && ctrl.Player == go) ctrl.DroppedIntoWater();
        else RoadSpot.PutBack(go);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.attachedRigidbody is { } rb) inside.Remove(rb.gameObject);
    }
}
