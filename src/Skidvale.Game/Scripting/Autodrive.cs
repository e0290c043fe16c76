using Skidvale.Game.Scenes.City.Missions;
using Skidvale.Kits.CarAI;

namespace Skidvale.Game.Scripting;

/// <summary>
/// The scenario's driver for long drives: hands the player's car to the kit's route follower
/// along junctions of the street grid (it steers, brakes and throttles the car's own controls,
/// as a steady player would). "autodrive off" gives the car back to the keys.
/// </summary>
internal static class Autodrive
{
    public const string Usage = "usage: autodrive KMH I,J [I,J | NESW moves] … | autodrive off";

    public static string? Run(string[] p, out string seen)
    {
        seen = "";
        var car = canvas_handler.instance?.Player;
        if (car == null || car.IsDestroyed) return "there is no player car";
        var old = car.GetComponent<CarAIControl>();
        if (p.Length == 2 && p[1] == "off")
        {
            if (old == null) return "the car is not on autodrive";
            // the driver lets go with the handbrake on; the next key or autodrive takes the car
            old.car?.SetInput(0, 0, 0, true);
            GameObject.Destroy(old);
            seen = "stopped at " + Where(car);
            return null;
        }
        if (p.Length < 3 || !float.TryParse(p[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var kmh) || kmh <= 0 || kmh > 300)
            return Usage;
        var junctions = new List<(int i, int j)>();
        foreach (var token in p.Skip(2))
        {
            var ij = token.Split(',');
            if (ij.Length == 2 && int.TryParse(ij[0], out int i) && int.TryParse(ij[1], out int j)) junctions.Add((i, j));
            else if (junctions.Count > 0 && token.All(c => "NESW".Contains(c))) junctions.AddRange(MissionCatalog.Walk(junctions[^1], token).Skip(1));
            else return Usage;
        }
        if (junctions.Any(q => q.i < 0 || q.j < 0 || q.i >= CityLayout.Lines || q.j >= CityLayout.Lines)) return "a junction off the street grid";
        var marks = new GameObject("AutodriveRoute").transform;
        var points = new List<Transform>();
        foreach (var (i, j) in junctions)
        {
            var m = new GameObject($"Junction{i},{j}", marks).transform;
            m.position = CityLayout.Intersection(i, j) + new System.Numerics.Vector3(0, 0.5f, 0);
            points.Add(m);
        }
        var ai = old ?? car.AddComponent(new CarAIControl { waypoints = points });
        ai.topSpeed = kmh;
        if (old != null) ai.SetRoute(points);
        seen = $"{junctions.Count} junctions at {kmh:0} km/h from " + Where(car);
        return null;
    }

    private static string Where(GameObject car)
    {
        var p = car.transform.position;
        return $"x {p.X:0} z {p.Z:0}";
    }
}
