using Skidvale.Kits.Traffic;
using Xunit.Abstractions;
using Skidvale.Game.Scenes.City;

namespace Skidvale.Tests.Game.Scenes.City;

/// <summary>Boots a bare runtime holding only the city's world (no HUD, no controller).</summary>
public sealed class CityRig : Rig
{
    public override Runtime Rt { get; }
    public CitySceneContext Ctx = new();

    public CityRig(Action<CitySceneContext>? extra = null)
    {
        Log.Console = false;
        RenderSettings.Reset();
        Rt = new Runtime(new SceneRegistry().Add(0, "city", () => { CityWorld.Build(Ctx); extra?.Invoke(Ctx); }));
        Rt.Scenes.LoadSceneNow(0);
        Rt.RunFrame(0.02f);
    }

    public TrafficSystem Traffic => Component<TrafficSystem>("TrafficSystem");
    public override void Dispose() => Rt.Shutdown();
}

public class CityWorldTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(2)] // the world makes them under the city, the HUD takes those
    [InlineData(3)] // the stunt levels build the HUD without the city: it makes its own
    public void SpawnMarkers_AreMadeOnce_AndTheControllerHoldsThose(int scene)
    {
        using var h = new GameHarness(scene);
        Assert.True(h.RunUntil(() => h.Find("GamePlay") != null && canvas_handler.instance?.PosCity1 != null, 60));
        var c = canvas_handler.instance!;
        foreach (var (name, held) in new[] { ("PosCity1", c.PosCity1), ("position_to_creat", c.position_to_creat) })
        {
            var made = h.Rt.AllObjects(includeInactive: true).Where(g => g.name == name).ToList();
            Assert.Single(made);
            Assert.Same(made[0], held);
        }
    }

    [Fact]
    public void CityWorld_Build_CreatesControllerObjectsWithinVertexBudget()
    {
        using var rig = new CityRig();
        var stats = CityWorld.LastStats!;
        output.WriteLine(stats.ToString());
        // districts, roofs and evening lamp pools take 106k-110k, the parked cars (the player cars' looks)
        // a few thousand more; the frame pays for what is drawn, which the chunk, facing and distance culls keep
        // near 15k triangles in the city bench
        Assert.True(stats.TotalVertices < 120000, stats.ToString());
        Assert.Same(rig.Get("City1"), rig.Ctx.City1);
        foreach (var n in new[] { "streetLightsObjects", "probsObject", "offLevelsObjects", "allMissionStartObjects", "PosCity1" })
            Assert.Same(rig.Ctx.City1, rig.Get(n).transform.parent!.gameObject);
        var pos = rig.Get("PosCity1").transform;
        Assert.Equal(CityLayout.Spawn, pos.position);
        Assert.True(Vector3.Dot(pos.forward, Vector3.UnitZ) > 0.999f);
        Assert.Equal(CityLayout.Spawn, rig.Get("position_to_creat").transform.position);
        Assert.True(rig.Traffic.maps.Count == 1 && rig.Traffic.maps[0].Lanes.Count() == 360);
        // each toggled group draws its own merged meshes
        foreach (var n in new[] { "streetLightsObjects", "probsObject" })
            Assert.Contains(rig.Get(n).GetComponentsInChildren<MeshRenderer>(), r => r.gameObject.name == "StaticBatch");
    }

    [Fact]
    public void Roads_EveryLanePoint_IsFlatGroundWithNothingInTheWay()
    {
        using var rig = new CityRig();
        var graph = rig.Traffic.maps[0];
        int probes = 0;
        foreach (var p in graph.paths)
            for (float s = 0; s <= p.Length; s += 4f)
            {
                var at = p.PointAt(s);
                Assert.True(Physics.Raycast(at + new Vector3(0, 6, 0), -Vector3.UnitY, out var hit, 20f));
                Assert.True(MathF.Abs(hit.point.Y) < 0.02f, $"lane {p.id} at {at}: ground at {hit.point.Y} ({hit.collider.gameObject.name})");
                probes++;
            }
        Assert.True(probes > 3000);
    }

    [Fact]
    public void Buildings_SolidBoxes_StopAFastCarAtTheWall()
    {
        using var rig = new CityRig();
        // a car going 200 km/h along the first road north, then a hard right into the block's buildings
        var start = CityLayout.Between(1, 1, 1, 2, 0.5f) + new Vector3(0, 1f, 0);
        var car = new GameObject("Probe");
        car.SetActive(false);
        car.transform.position = start;
        car.AddComponent(new BoxCollider { size = new Vector3(1.8f, 1.2f, 4.2f) });
        var body = car.AddComponent(new Rigidbody { mass = 1200, useGravity = false });
        car.SetActive(true);
        body.velocity = new Vector3(55.5f, 0, 0);
        rig.Step(120);
        // the block east of line 1 begins at its kerb; buildings stand inside it: the car must not be past the block
        Assert.True(car.transform.position.X < CityLayout.LineX(2) - CityLayout.RoadWidth / 2, $"car went through to {car.transform.position}");
    }

    [Fact]
    public void Water_RespawnVolume_LiesBeyondTheQuay()
    {
        using var rig = new CityRig();
        var water = rig.Get("WaterRespawn");
        Assert.Equal("Respawn", water.tag);
        var box = water.GetComponent<BoxCollider>()!;
        Assert.True(box.isTrigger);
        Assert.True(box.bounds.min.X >= CityLayout.HalfExtent + CityLayout.RoadWidth);
    }
}

public class CityMeshSetTests
{
    // a wall set may only be skipped when the camera is behind every one of its faces
    [Theory]
    [InlineData(1, 0, 0, 5, 1, 5, false)]   // +X walls, camera east of them: seen
    [InlineData(1, 0, 0, -11, 1, 5, true)]  // camera west of the westmost one: all turned away
    [InlineData(1, 0, 0, -10, 1, 5, true)]  // level with it: edge-on
    [InlineData(1, 0, 0, -9.9f, 1, 5, false)]
    [InlineData(0, 1, 0, 0, 3, 0, false)]   // ground and kerbs seen from a car
    [InlineData(0, 1, 0, 0, -1, 0, true)]   // from below
    public void FacesAway_SkipsOnlyWhenBehindEveryFace(float nx, float ny, float nz, float cx, float cy, float cz, bool away)
    {
        var min = new Vector3(-10, 0, -10);
        var max = new Vector3(10, 0.2f, 10);
        Assert.Equal(away, MeshRenderer.FacesAway(new Vector3(nx, ny, nz), Matrix4x4.Identity, min, max, new Vector3(cx, cy, cz)));
        // the same set turned half round and moved: the test follows the pose
        var pose = Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(100, 0, 0);
        var camTurned = Vector3.Transform(new Vector3(cx, cy, cz), pose);
        Assert.Equal(away, MeshRenderer.FacesAway(new Vector3(nx, ny, nz), pose, min, max, camTurned));
    }

    [Fact]
    public void CityMeshes_ThatClaimAFacing_HoldOnlyFacesLookingThatWay()
    {
        using var rig = new CityRig();
        int sets = 0, detail = 0;
        foreach (var r in rig.Rt.AllObjects(true).Select(g => g.GetComponent<MeshRenderer>()).OfType<MeshRenderer>())
        {
            if (r.gameObject.name != "StaticBatch" || r.mesh == null) continue;
            if (r.gameObject.layer != 0) detail++;
            if (r.facing == Vector3.Zero) continue;
            sets++;
            foreach (var n in r.mesh.normals)
                Assert.True(Vector3.Dot(n, r.facing) > 0.999f, $"{r.mesh.name}: normal {n} in a set facing {r.facing}");
        }
        Assert.True(sets > 100, $"only {sets} wall sets");
        Assert.True(detail > 20, $"only {detail} detail sets");
    }
}
