namespace Skidvale.Game.Scenes.City;

/// <summary>
/// Crates, barrels and barriers set out on the open plazas: frozen until the player's car hits
/// them, then they tumble. They stand with the free-drive extras, so hiding that group for a mode
/// and showing it again puts every one back.
/// </summary>
public static class PlazaProps
{
    private readonly record struct Kind(string Name, Vector3 Size, float Mass, Color Color, bool Round);

    private static readonly Kind Crate = new("Crate", new Vector3(1.1f, 1.1f, 1.1f), 40f, Color.Hex("#b07a3c"), false);
    private static readonly Kind Barrel = new("Barrel", new Vector3(0.7f, 1.0f, 0.7f), 30f, Color.Hex("#2f6fd0"), true);
    private static readonly Kind Barrier = new("Barrier", new Vector3(1.8f, 0.9f, 0.45f), 25f, Color.Hex("#e8442c"), false);

    /// <summary>Where the props stand round a plaza's centre: a wall of crates between the ramps, barrels and barriers round it.</summary>
    private static readonly (Kind kind, float x, float z, float yaw)[] Layout =
    {
        (Crate, -2.4f, 0, 0), (Crate, -1.2f, 0, 8), (Crate, 0, 0, -5), (Crate, 1.2f, 0, 3), (Crate, 2.4f, 0, -9),
        (Barrel, -4.5f, 2.5f, 0), (Barrel, -5.3f, 3.3f, 0), (Barrel, 4.5f, -2.5f, 0), (Barrel, 5.3f, -3.3f, 0),
        (Barrier, 0, 4f, 0), (Barrier, 0, -4f, 0), (Barrier, -7f, -1f, 90), (Barrier, 7f, 1f, 90),
    };

    /// <summary>Roadworks on the pavement a little ahead of the spawn, on the right: the first thing to hit.</summary>
    private static readonly (Kind kind, float x, float z, float yaw)[] Roadworks =
    {
        (Barrier, 0, 0, 90), (Barrel, 0, 2.2f, 0), (Barrel, 0, 3.2f, 0), (Barrel, 0, 4.2f, 0), (Barrier, 0, 6.4f, 90),
    };

    public static UnfreezeManager Build(Transform parent, IEnumerable<(int i, int j)> plazas)
    {
        var root = new GameObject("UnfreezeManager", parent);
        var meshes = new Dictionary<string, Mesh>
        {
            [Crate.Name] = Mesh.Box(), [Barrier.Name] = Mesh.Box(), [Barrel.Name] = Mesh.Cylinder(8),
        };
        var spots = plazas.Select(p => (CityLayout.BlockCenter(p.i, p.j), Layout)).ToList();
        var spawn = CityLayout.Spawn;
        spots.Add((new Vector3(CityLayout.LineX(4) + CityLayout.RoadWidth / 2 + 1.4f, 0, spawn.Z + 16f), Roadworks));
        foreach (var (c, layout) in spots)
        {
            foreach (var (k, x, z, yaw) in layout)
            {
                var go = new GameObject(k.Name, root.transform) { tag = "Prop", layer = LayerMask.NameToLayer("Props") };
                // the pavement stands a kerb above the road
                float ground = layout == Roadworks ? CityBuilder.KerbHeight : 0f;
                go.transform.SetPositionAndRotation(c + new Vector3(x, ground + k.Size.Y / 2 + 0.02f, z), MathUtil.Euler(0, yaw, 0));
                // the mesh is a unit shape: a child carries the size so the body keeps a plain pose
                var look = new GameObject("Look", go.transform) { layer = go.layer };
                look.transform.localScale = k.Size;
                look.AddComponent(new MeshRenderer(meshes[k.Name], k.Color));
                go.AddComponent(new BoxCollider { size = k.Size });
                // a car at speed covers most of a metre a step: the shell sees it coming
                var shell = new GameObject("HitShell", go.transform) { tag = "Prop" };
                shell.AddComponent(new BoxCollider { size = k.Size + new Vector3(1.2f), isTrigger = true });
                go.AddComponent(new Rigidbody { mass = k.Mass, angularDrag = 0.4f });
                go.AddComponent<UnfreezeOnCollision>();
            }
        }
        // the group shown again shows every prop in it
        root.AddComponent<ActivateAllObjects>();
        var manager = root.AddComponent<UnfreezeManager>();
        manager.PopulateList();
        return manager;
    }
}
