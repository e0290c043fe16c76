using System.Diagnostics;
using Skidvale.Game.World.City;
using Skidvale.Game.Scenes.Shared;

namespace Skidvale.Game.Scenes.City;

/// <summary>Figures of the last city build, for benches and tests.</summary>
public sealed record CityStats(double BuildMs, int WorldVertices, int LightVertices, int PropVertices, int ExtraVertices,
    int Buildings, int Lights, int Trees, int Colliders, int Lanes)
{
    public int TotalVertices => WorldVertices + LightVertices + PropVertices + ExtraVertices;
    public override string ToString() =>
        $"city built in {BuildMs:0.0} ms: {TotalVertices} vertices (world {WorldVertices}, lights {LightVertices}, props {PropVertices}, extras {ExtraVertices}); " +
        $"{Buildings} buildings, {Lights} street lights, {Trees} trees, {Colliders} static colliders, {Lanes} lanes";
}

/// <summary>The city's world: roads, blocks, buildings, lights, props, ramps, water, spawn markers, traffic.</summary>
public static class CityWorld
{
    public static CityStats? LastStats { get; private set; }
    /// <summary>Blocks across for the next builds when set (benches); otherwise the settings' city size.</summary>
    public static int? BlocksOverride;

    public static void Build(CitySceneContext ctx)
    {
        var sw = Stopwatch.StartNew();
        CityLayout.SetBlocks(BlocksOverride ?? Game.Settings.GameSettings.Current.CityBlocks);
        // the traffic and the parked cars are the player cars' own looks
        TrafficCarMeshes.Use(TrafficLooks.Instance);
        var city = new GameObject("City1");
        ctx.City1 = city;
        var streetLights = new GameObject("streetLightsObjects", city.transform);
        var probs = new GameObject("probsObject", city.transform);
        var offLevels = new GameObject("offLevelsObjects", city.transform);
        new GameObject("allMissionStartObjects", city.transform);

        ctx.SpawnMarkers(city.transform);

        // the light is fixed first: the builder lights windows and lamps for the evening
        Sky(RenderSettings.Resolve(RenderSettings.timeOfDayChoice, Random.Shared.NextDouble()));
        var b = new CityBuilder();
        b.Build(city, streetLights, probs, offLevels);
        var knock = new GameObject("KnockableProps", city.transform).AddComponent<KnockableProps>();
        foreach (var p in b.Knockables) knock.Add(p);
        PlazaProps.Build(offLevels.transform, CityLayout.OpenBlocks.Where(o => o != CityLayout.DriftLot));
        // on the far corner of the first junction, facing the player coming up from the spawn
        Billboard.Build(city.transform, new Vector3(CityLayout.LineX(4) + CityLayout.RoadWidth / 2 + 2.2f, CityBuilder.KerbHeight, CityLayout.LineZ(4) + CityLayout.RoadWidth / 2 + 2.5f), 0f);
        new GameObject("WorldEdge", city.transform).AddComponent(new WorldEdge { HalfSize = CityBuilder.BoundaryDistance + 20f });

        var graph = BuildRoadGraph();
        var trafficGo = new GameObject("TrafficSystem");
        var traffic = trafficGo.AddComponent(new TrafficSystem());
        traffic.maps.Add(graph);
        trafficGo.AddComponent(new TrafficSound { traffic = traffic });

        LastStats = new CityStats(sw.Elapsed.TotalMilliseconds, b.WorldVertices, b.LightVertices, b.PropVertices, b.ExtraVertices,
            b.BuildingCount, b.LightCount, b.TreeCount, b.ColliderCount, graph.Lanes.Count());
        Log.Info(LastStats.ToString());
    }

    /// <summary>The city's lanes: right-hand traffic, one lane each way, junctions at every crossing.</summary>
    public static RoadGraph BuildRoadGraph() =>
        RoadGraph.BuildGrid(CityLayout.LinesX, CityLayout.LinesZ, CityLayout.Spacing, CityLayout.MinX, CityLayout.MinZ, CityLayout.RoadWidth, CityLayout.LaneOffset);

    private sealed record Look(Vector3 Sun, Color SunColor, Color Ambient, Color Fog, float FogStart, float FogEnd, Color SkyTop, Color SkyHorizon, Color Clouds, float CloudCover);

    private static readonly Look Noon = new(new Vector3(0.55f, -0.72f, 0.42f), new Color(1f, 0.9f, 0.74f), new Color(0.44f, 0.49f, 0.6f),
        Color.Hex("#c3d6e4"), 120f, 420f, Color.Hex("#3f84d4"), Color.Hex("#d4e4ee"), Color.Hex("#f6f7f9"), 0.5f);

    // the sun just above the west: long orange light on one side, a blue dusk on the other
    private static readonly Look Evening = new(new Vector3(0.85f, -0.28f, 0.3f), new Color(0.72f, 0.42f, 0.24f), new Color(0.2f, 0.22f, 0.34f),
        Color.Hex("#6c6480"), 90f, 380f, Color.Hex("#1f2a55"), Color.Hex("#e7926a"), Color.Hex("#c7788a"), 0.35f);

    /// <summary>A sunny afternoon (warm sun from the south-west, light haze) or a clear evening at dusk.</summary>
    public static void Sky(TimeOfDay time)
    {
        var l = time == TimeOfDay.Evening ? Evening : Noon;
        RenderSettings.timeOfDay = time;
        RenderSettings.fog = true;
        RenderSettings.sunDirection = Vector3.Normalize(l.Sun);
        RenderSettings.sunColor = l.SunColor;
        RenderSettings.ambientLight = l.Ambient;
        RenderSettings.fogColor = l.Fog;
        RenderSettings.fogStart = l.FogStart;
        RenderSettings.fogEnd = l.FogEnd;
        RenderSettings.skyTop = l.SkyTop;
        RenderSettings.skyHorizon = l.SkyHorizon;
        RenderSettings.cloudColor = l.Clouds;
        RenderSettings.cloudCover = l.CloudCover;
    }
}
