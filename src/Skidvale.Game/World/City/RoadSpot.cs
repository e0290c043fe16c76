namespace Skidvale.Game.World.City;

/// <summary>Where a car that left the drivable city goes back to: the nearest free lane spot, facing along the lane.</summary>
public static class RoadSpot
{
    /// <summary>Height of a placed car's origin above the road (as at the start point).</summary>
    public const float CarHeight = 0.6f;
    private const float KeepFromEnds = 5f, Step = 3f, FreeRadius = 7f;
    private static (RoadGraph graph, int blocks)? cityGraph;

    private static RoadGraph Graph => TrafficSystem.Instance is { maps.Count: > 0 } t ? t.ActiveGraph ?? t.maps[0] : CityGraph();

    // made again when the city's size changed since
    private static RoadGraph CityGraph()
    {
        if (cityGraph is not { } c || c.blocks != CityLayout.Blocks) cityGraph = c = (CityWorld.BuildRoadGraph(), CityLayout.Blocks);
        return c.graph;
    }

    /// <summary>The nearest spot on a lane to at, clear of traffic and of the car being placed; the pose faces along the lane.</summary>
    public static (Vector3 position, Quaternion rotation) Nearest(Vector3 at, GameObject? self = null)
    {
        var traffic = TrafficSystem.Instance?.Vehicles;
        float best = float.MaxValue;
        Vector3 pos = CityLayout.Spawn, dir = Vector3.UnitZ;
        foreach (var lane in Graph.Lanes)
            for (float s = KeepFromEnds; s <= lane.Length - KeepFromEnds; s += Step)
            {
                var p = lane.PointAt(s);
                float d = Vector3.DistanceSquared(new Vector3(p.X, 0, p.Z), new Vector3(at.X, 0, at.Z));
                if (d >= best || !Free(p, traffic, self)) continue;
                best = d; pos = p; dir = lane.DirectionAt(s);
            }
        dir.Y = 0;
        return (pos + new Vector3(0, CarHeight, 0), MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY));
    }

    private static bool Free(Vector3 p, IReadOnlyList<TrafficVehicle>? traffic, GameObject? self)
    {
        if (traffic == null) return true;
        foreach (var v in traffic)
            if (v.gameObject != self && Vector3.DistanceSquared(v.Position, p) < FreeRadius * FreeRadius) return false;
        return true;
    }

    /// <summary>Puts a car body back on the nearest road, still and upright.</summary>
    public static void PutBack(GameObject car)
    {
        var (p, r) = Nearest(car.transform.position, car);
        car.transform.SetPositionAndRotation(p, r);
        if (car.GetComponent<Rigidbody>() is { } rb)
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            rb.drag = 0;
        }
        Log.Info($"'{car.name}' put back on the road at {p.X:0.0}, {p.Z:0.0}");
    }
}
