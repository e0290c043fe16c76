using Skidvale.Engine;

namespace Skidvale.Kits.Traffic;

/// <summary>Lane-based road traffic around watched objects.</summary>
public class TrafficSystem : Behaviour
{
    public static TrafficSystem? Instance;
    public int activeMap = -1;
    public readonly List<Transform> watched = new();

    public override void Awake() => Instance = this;

    public virtual void SetActiveMap(int map) => activeMap = map;
    public virtual void Watch(Transform t) { if (!watched.Contains(t)) watched.Add(t); }
    public virtual int TotalCount => 0;
    public virtual void SpawnRandomVehicle() { }
    public virtual void RemoveAll() { }
}
