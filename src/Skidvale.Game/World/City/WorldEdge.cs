namespace Skidvale.Game.World.City;

/// <summary>
/// The last safety net under the city: a car below the ground or past the city's walls for more than a
/// moment is put back on the road (the player's car through the controller's fade, others at once).
/// </summary>
public class WorldEdge : Behaviour
{
    /// <summary>Below this height a car has left the world (the water's volume ends above it).</summary>
    public float Floor = -3f;
    /// <summary>Half the side of the square a car must stay inside.</summary>
    public float HalfSize = 400f;
    /// <summary>How long a car may be out before it is put back.</summary>
    public float Grace = 0.5f;
    private readonly Dictionary<GameObject, float> outFor = new();
    private readonly List<GameObject> cars = new();
    private float scan;

    public override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        scan -= dt;
        if (scan <= 0)
        {
            scan = 0.5f;
            cars.Clear();
            foreach (var go in GameObject.FindGameObjectsWithTag("Player"))
                if (go.GetComponent<Rigidbody>() != null) cars.Add(go);
            foreach (var gone in outFor.Keys.Where(g => g.IsDestroyed).ToList()) outFor.Remove(gone);
        }
        foreach (var car in cars)
        {
            if (car.IsDestroyed) continue;
            if (!Outside(car.transform.position)) { outFor.Remove(car); continue; }
            float t = outFor.GetValueOrDefault(car) + dt;
            outFor[car] = t;
            if (t < Grace) continue;
            outFor.Remove(car);
            var ctrl = canvas_handler.instance;
            if (ctrl != null && ctrl.Player == car) ctrl.DroppedIntoWater();
            else RoadSpot.PutBack(car);
        }
    }

    public bool Outside(Vector3 p) => p.Y < Floor || MathF.Abs(p.X) > HalfSize || MathF.Abs(p.Z) > HalfSize;
}
