using Skidvale.Game.World.City;
using Skidvale.Game.Scenes.Stunt;

namespace Skidvale.Game.Scenes.City;

/// <summary>Builds the city's geometry from CityLayout: streets, blocks, buildings, lights, props, water.</summary>
internal sealed partial class CityBuilder
{
    private static readonly Color Asphalt = Color.Hex("#3a3d42"), LotAsphalt = Color.Hex("#34373b"), Paint = Color.Hex("#e9e9e2"),
        PaintYellow = Color.Hex("#e6c23a"), Pavement = Color.Hex("#a7a49c"), Kerb = Color.Hex("#c9c6bd"), Grass = Color.Hex("#5d8f3e"),
        ParkGrass = Color.Hex("#6aa247"), WaterBlue = Color.Hex("#2f6f9f"), Quay = Color.Hex("#8f8a80"), Glass = Color.Hex("#2c3e52"),
        ShopGlass = Color.Hex("#1f2a33"), Roof = Color.Hex("#5b5e63"), Pole = Color.Hex("#4a4e54"), Lamp = Color.Hex("#fff2c4"),
        Trunk = Color.Hex("#6b4a2f"), Leaves = Color.Hex("#3f7f35"), Leaves2 = Color.Hex("#57953f"), Conifer = Color.Hex("#2f5e34"), Poplar = Color.Hex("#6a9a3a"), RampPaint = Color.Hex("#d8a23a");

    private static readonly Color Worn = Color.Hex("#33363a"), Patch = Color.Hex("#45484c"), KerbTop = Color.Hex("#d8d5cc");

    private static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    public const float KerbHeight = 0.16f;
    /// <summary>Where the land ends and the water starts (east of the city).</summary>
    public static float WaterEdgeX => CityLayout.MaxX + 44f;
    /// <summary>How far out the grass and the sea reach: past the haze from anywhere in the city.</summary>
    private static float Far => CityLayout.FarthestEdge + 470f;
    private const float Half = CityLayout.RoadWidth / 2;

    private readonly Random rng = new(20240611);
    // details sit on layers of their own: the city camera leaves them out beyond a distance where
    // the haze has mostly hidden them (see DetailDistances); past 250 m a building is its walls and roof
    // roofs apart from the ground: from street level every roof faces away and the set is skipped
    private readonly MeshSink world = new(), roofs = new(), windows = new(layer: "Windows"), markings = new(layer: "Markings"),
        lights = new(layer: "StreetLights"), props = new(layer: "Props"), extras = new();

    /// <summary>The city camera's view distance per detail layer.</summary>
    public static readonly (string layer, float distance)[] DetailDistances =
        { ("Windows", 250f), ("Markings", 170f), ("StreetLights", 240f), ("Props", 220f) };
    public int BuildingCount, LightCount, TreeCount, ColliderCount;
    public int WorldVertices => world.Vertices + roofs.Vertices + windows.Vertices + markings.Vertices;
    public int LightVertices => lights.Vertices;
    public int PropVertices => props.Vertices;
    public int ExtraVertices => extras.Vertices;

    private GameObject colliders = null!, lightColliders = null!, propColliders = null!;
    private GameObject lightGroup = null!, propGroup = null!, extrasGroup = null!;
    /// <summary>Props a car knocks over rather than stops at.</summary>
    public readonly List<KnockableProp> Knockables = new();

    public void Build(GameObject city, GameObject streetLights, GameObject probs, GameObject offLevels)
    {
        colliders = new GameObject("Colliders", city.transform);
        lightColliders = new GameObject("Colliders", streetLights.transform);
        propColliders = new GameObject("Colliders", probs.transform);
        (lightGroup, propGroup, extrasGroup) = (streetLights, probs, offLevels);
        Ground();
        Roads();
        Blocks();
        StreetLights();
        Water();
        Boundary();
        Extras(offLevels);
        world.Emit(city.transform);
        roofs.Emit(city.transform);
        windows.Emit(city.transform);
        markings.Emit(city.transform);
        lights.Emit(streetLights.transform);
        props.Emit(probs.transform);
        extras.Emit(offLevels.transform);
    }

    private GameObject Solid(Transform parent, string name, Vector3 center, Vector3 size, Quaternion? rot = null, string tag = "Untagged")
    {
        var go = new GameObject(name, parent) { tag = tag };
        go.transform.position = center;
        if (rot is { } r) go.transform.rotation = r;
        go.AddComponent(new BoxCollider { size = size });
        ColliderCount++;
        return go;
    }

    /// <summary>Records the shapes drawn by build into sink as one prop that a car can knock over.</summary>
    private void Knockable(MeshSink sink, GameObject group, GameObject standing, string kind, Vector3 centre, Vector3 size, float mass, Action build)
    {
        var piece = sink.BeginPiece(centre);
        build();
        sink.EndPiece();
        Knockables.Add(new KnockableProp { Kind = kind, Centre = centre, Size = size, Mass = mass, Piece = piece, Standing = standing, Group = group });
    }

    // ---------------- ground and water ----------------

    private void Ground()
    {
        float x0 = CityLayout.MinX - Half, x1 = CityLayout.MaxX + Half, z0 = CityLayout.MinZ - Half, z1 = CityLayout.MaxZ + Half, far = Far, wx = WaterEdgeX;
        // grass around the paved city (not under it, so nothing flickers)
        world.Flat(-far, -far, wx, z0, 0, Grass);
        world.Flat(-far, z1, wx, far, 0, Grass);
        world.Flat(-far, z0, x0, z1, 0, Grass);
        world.Flat(x1, z0, wx, z1, 0, Grass);
        Solid(colliders.transform, "Ground", new Vector3((-far + wx) / 2, -1f, 0), new Vector3(wx + far, 2f, 2 * far));
    }

    private void Water()
    {
        float wx = WaterEdgeX, far = Far;
        world.Flat(wx, -far, far, far, -0.6f, WaterBlue);
        // the quay's face down to the water, and a low wall along the edge, open at every street's end
        world.Box(new Vector3(wx + 0.05f, -0.35f, 0), new Vector3(0.1f, 0.7f, 2 * far), Quay, sides: true, topFace: false);
        float z0 = -far;
        for (int j = CityLayout.FirstLineZ; j <= CityLayout.LastLineZ; j++)
        {
            QuayWall(z0, CityLayout.LineZ(j) - QuayGap / 2);
            z0 = CityLayout.LineZ(j) + QuayGap / 2;
        }
        QuayWall(z0, far);
        // a car that goes over lands in this volume; the sea bed stops it falling for ever
        var water = Solid(colliders.transform, "WaterRespawn", new Vector3((wx + far) / 2, -2.2f, 0), new Vector3(far - wx, 3.2f, 2 * far), tag: "Respawn");
        water.GetComponent<BoxCollider>()!.isTrigger = true;
        water.AddComponent(new WaterSurface { Level = -0.6f });
        Solid(colliders.transform, "SeaBed", new Vector3((wx + far) / 2, -5f, 0), new Vector3(far - wx, 2f, 2 * far));
    }

    private const float QuayGap = 12f;

    private void QuayWall(float z0, float z1)
    {
        float wx = WaterEdgeX;
        var c = new Vector3(wx - 0.4f, 0.3f, (z0 + z1) / 2);
        var size = new Vector3(0.8f, 0.6f, z1 - z0);
        world.Box(c, size, Quay);
        Solid(colliders.transform, "QuayWall", c, size);
    }

    private const float BoundaryOut = Half + 30f;
    /// <summary>How far from the centre the boundary wall stands at most (north, south and west; the sea closes the east).</summary>
    public static float BoundaryDistance => MathF.Max(MathF.Max(-CityLayout.MinX, CityLayout.MaxZ), -CityLayout.MinZ) + BoundaryOut;

    /// <summary>A stone wall with a hedge on it round the land side of the city; its collider reaches high so no jump clears it.</summary>
    private void Boundary()
    {
        float west = CityLayout.MinX - BoundaryOut, south = CityLayout.MinZ - BoundaryOut, north = CityLayout.MaxZ + BoundaryOut, wx = WaterEdgeX;
        Color stone = Color.Hex("#8c857a"), cap = Color.Hex("#a39c90"), hedge = Color.Hex("#3d6b2f"), hedgeTop = Color.Hex("#4d7d3a");
        void Wall(Vector3 from, Vector3 to)
        {
            var c = (from + to) / 2;
            var d = to - from;
            bool alongX = MathF.Abs(d.X) > MathF.Abs(d.Z);
            float len = d.Length() + 1.2f;
            Vector3 Size(float w, float h) => alongX ? new Vector3(len, h, w) : new Vector3(w, h, len);
            world.Box(c + new Vector3(0, 0.55f, 0), Size(1.2f, 1.1f), stone, cap);
            world.Box(c + new Vector3(0, 1.1f + 0.7f, 0), Size(0.9f, 1.4f), hedge, hedgeTop);
            Solid(colliders.transform, "BoundaryWall", c + new Vector3(0, 6f, 0), Size(1.2f, 14f));
        }
        Wall(new Vector3(west, 0, south), new Vector3(wx, 0, south));
        Wall(new Vector3(west, 0, north), new Vector3(wx, 0, north));
        Wall(new Vector3(west, 0, south), new Vector3(west, 0, north));
    }

    // ---------------- roads ----------------

    private void Roads()
    {
        for (int i = CityLayout.FirstLineX; i <= CityLayout.LastLineX; i++)
            for (int j = CityLayout.FirstLineZ; j <= CityLayout.LastLineZ; j++)
            {
                var c = CityLayout.Intersection(i, j);
                world.Flat(c.X - Half, c.Z - Half, c.X + Half, c.Z + Half, 0.01f, Asphalt);
                // where cars turn and brake the surface is darker, with a repaired patch here and there
                markings.Flat(c.X - Half + 2.5f, c.Z - Half + 2.5f, c.X + Half - 2.5f, c.Z + Half - 2.5f, 0.018f, Worn);
                if (CityLayout.Mod(i * 5 + j * 3, 4) == 0) markings.Flat(c.X - 1.5f, c.Z + 1f, c.X + 2.8f, c.Z + 4.2f, 0.022f, Patch);
                bool zebra = CityLayout.Mod(i + j, 2) == 0;
                if (i < CityLayout.LastLineX) Segment(c, CityLayout.Intersection(i + 1, j), zebra, !zebra);
                if (j < CityLayout.LastLineZ) Segment(c, CityLayout.Intersection(i, j + 1), zebra, !zebra);
            }
    }

    private void Segment(Vector3 a, Vector3 b, bool zebraA, bool zebraB)
    {
        var d = Vector3.Normalize(b - a);
        var r = RoadGraph.RightOf(d);
        float len = Vector3.Distance(a, b);
        var s0 = a + d * Half; var s1 = b - d * Half;
        // the surface laid in lengths of slightly different shade: a grain that shows at a glance
        const int pieces = 4;
        var shade = Shade(Asphalt, 0.95f + (float)rng.NextDouble() * 0.1f);
        for (int k = 0; k < pieces; k++)
        {
            // each length fades into the next one's shade, so the surface is mottled without seams
            var next = Shade(Asphalt, 0.95f + (float)rng.NextDouble() * 0.1f);
            world.Strip(Vector3.Lerp(s0, s1, k / (float)pieces), Vector3.Lerp(s0, s1, (k + 1) / (float)pieces), CityLayout.RoadWidth, 0.01f, next, shade);
            shade = next;
        }
        const float y = 0.035f;
        // edge lines
        world.Strip(s0 + r * (Half - 0.5f), s1 + r * (Half - 0.5f), 0.16f, y, Paint);
        world.Strip(s0 - r * (Half - 0.5f), s1 - r * (Half - 0.5f), 0.16f, y, Paint);
        // dashed centre line between the stop lines
        float from = 11.5f, to = len - 11.5f;
        for (float t = from; t + 3f <= to; t += 6.5f) markings.Strip(a + d * t, a + d * (t + 3f), 0.16f, y, PaintYellow);
        // stop lines across the lane that enters each end, and zebra crossings
        StopAndCross(b, -d, zebraB);
        StopAndCross(a, d, zebraA);
    }

    /// <summary>Markings on the approach to junction j for cars travelling along dir (towards j is -dir from the far end).</summary>
    private void StopAndCross(Vector3 junction, Vector3 awayDir, bool zebra)
    {
        // the lane arriving at the junction drives along -awayDir, on its right
        var travel = -awayDir;
        var r = RoadGraph.RightOf(travel);
        var stop = junction + awayDir * 10.9f;
        markings.Strip(stop + r * 0.2f, stop + r * (Half - 0.6f), 0.45f, 0.035f, Paint);
        if (!zebra) return;
        for (float x = -Half + 1.2f; x < Half - 0.8f; x += 1.9f)
        {
            var p = junction + awayDir * 7.8f + RoadGraph.RightOf(awayDir) * x;
            markings.Strip(p, p + awayDir * 2.6f, 0.9f, 0.035f, Paint);
        }
    }

    // ---------------- blocks and buildings ----------------

    private void Blocks()
    {
        for (int i = CityLayout.FirstLineX; i < CityLayout.LastLineX; i++)
            for (int j = CityLayout.FirstLineZ; j < CityLayout.LastLineZ; j++)
            {
                var c = CityLayout.BlockCenter(i, j);
                float inner = CityLayout.Spacing - CityLayout.RoadWidth; // 50 m between kerbs
                if ((i, j) == CityLayout.DriftLot) { DriftLot(c, inner); continue; }
                if (Array.IndexOf(CityLayout.OpenBlocks, (i, j)) >= 0) { Plaza(c, inner, i * 31 + j); continue; }
                // raised pavement slab: its sides are the kerb
                world.Box(new Vector3(c.X, KerbHeight / 2, c.Z), new Vector3(inner, KerbHeight, inner), Kerb, Pavement, foot: Shade(Kerb, 0.7f));
                Kerbs(c, inner);
                PavementTiles(c, inner);
                Solid(colliders.transform, "Block", new Vector3(c.X, (KerbHeight - 0.6f) / 2, c.Z), new Vector3(inner, KerbHeight + 0.6f, inner));
                bool park = CityLayout.Mod(i * 7 + j * 3, 11) == 4;
                float lot = inner - 2 * CityLayout.SidewalkWidth;
                if (park) Park(c, lot);
                else Buildings(c, lot, i, j);
                PavementProps(c, inner);
            }
    }

    private void Park(Vector3 c, float lot)
    {
        world.Flat(c.X - lot / 2, c.Z - lot / 2, c.X + lot / 2, c.Z + lot / 2, KerbHeight + 0.01f, ParkGrass);
        // a cross of paths and trees in the quarters
        world.Flat(c.X - 1.5f, c.Z - lot / 2, c.X + 1.5f, c.Z + lot / 2, KerbHeight + 0.02f, Pavement);
        world.Flat(c.X - lot / 2, c.Z - 1.5f, c.X + lot / 2, c.Z + 1.5f, KerbHeight + 0.02f, Pavement);
        foreach (var (qx, qz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            for (int k = 0; k < 2; k++)
            {
                float u = 5f + (float)rng.NextDouble() * (lot / 2 - 10f), v = 5f + (float)rng.NextDouble() * (lot / 2 - 10f);
                Tree(new Vector3(c.X + qx * u, KerbHeight, c.Z + qz * v), 0.9f + (float)rng.NextDouble() * 0.5f);
            }
        Bench(new Vector3(c.X + 3f, KerbHeight, c.Z + 8f), 90f);
        Bench(new Vector3(c.X - 3f, KerbHeight, c.Z - 8f), -90f);
    }

    /// <summary>A pale kerb stone along the slab's edge.</summary>
    private void Kerbs(Vector3 c, float inner)
    {
        float h = inner / 2, y = KerbHeight + 0.006f;
        foreach (var (n, side) in new[] { (Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitZ, Vector3.UnitX), (Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ) })
        {
            var edge = new Vector3(c.X, 0, c.Z) + n * (h - 0.2f);
            markings.Strip(edge - side * h, edge + side * h, 0.4f, y, KerbTop);
        }
    }

    private static readonly Color Joint = Color.Hex("#918e86");

    /// <summary>
    /// Flagstone joints across the pavement band every few metres: thin strips on the markings
    /// layer, so they go with the other details at a distance. Few of them: every one costs
    /// vertices across the whole city.
    /// </summary>
    private void PavementTiles(Vector3 c, float inner)
    {
        const float Step = 8f, Width = 0.07f;
        float h = inner / 2, outer = h - 0.4f, innerEdge = h - CityLayout.SidewalkWidth, y = KerbHeight + 0.005f;
        var centre = new Vector3(c.X, 0, c.Z);
        foreach (var (n, side) in new[] { (Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitZ, Vector3.UnitX), (Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ) })
            for (float t = -h + Step; t < h - 0.5f * Step; t += Step)
                markings.Strip(centre + n * innerEdge + side * t, centre + n * outer + side * t, Width, y, Joint);
    }

    private void PavementProps(Vector3 c, float inner)
    {
        float e = inner / 2 - 1.2f;
        // one tree and one small prop per side, at random spots away from the corners
        foreach (var (n, side) in new[] { (Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitZ, Vector3.UnitX), (Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ) })
        {
            float t = -14f + (float)rng.NextDouble() * 28f;
            if (MathF.Abs(t) < 3.5f) t = t < 0 ? -5f : 5f; // the lamp post stands mid-side
            var basePt = new Vector3(c.X, KerbHeight, c.Z) + n * e + side * t;
            if (rng.Next(5) < 2) Tree(basePt, 0.7f + (float)rng.NextDouble() * 0.2f);
            var q = basePt + side * (t > 0 ? -6f : 6f);
            switch (rng.Next(6))
            {
                case 0: Bench(q - n * 0.4f, MathF.Atan2(n.X, n.Z) * MathUtil.Rad2Deg + 180f); break;
                case 1: Bin(q); break;
                case 2: Hydrant(q); break;
            }
        }
    }

    // ---------------- props ----------------

    private void Tree(Vector3 at, float scale)
    {
        TreeCount++;
        var foot = Shade(Trunk, 0.6f);
        switch (rng.Next(3))
        {
            case 0:
                // a broad crown in two tiers; the lower one is seen from below, the upper one's bottom never is
                props.Box(at + new Vector3(0, 1.4f * scale, 0), new Vector3(0.35f, 2.8f * scale, 0.35f), Trunk, topFace: false, foot: foot);
                props.Box(at + new Vector3(0, 3.6f * scale, 0), new Vector3(3.2f, 2.2f, 3.2f) * scale, Leaves, bottom: true, foot: Shade(Leaves, 0.75f));
                props.Box(at + new Vector3(0, 5.1f * scale, 0), new Vector3(2.0f, 1.3f, 2.0f) * scale, Leaves2);
                break;
            case 1:
                // a conifer: three narrowing tiers of dark needles
                props.Box(at + new Vector3(0, 0.8f * scale, 0), new Vector3(0.3f, 1.6f * scale, 0.3f), Trunk, topFace: false, foot: foot);
                props.Box(at + new Vector3(0, 2.5f * scale, 0), new Vector3(2.8f, 1.8f, 2.8f) * scale, Conifer, bottom: true, foot: Shade(Conifer, 0.7f));
                props.Box(at + new Vector3(0, 4.1f * scale, 0), new Vector3(1.9f, 1.6f, 1.9f) * scale, Conifer, foot: Shade(Conifer, 0.8f));
                props.Box(at + new Vector3(0, 5.5f * scale, 0), new Vector3(0.9f, 1.4f, 0.9f) * scale, Shade(Conifer, 1.15f));
                break;
            default:
                // a tall slim poplar
                props.Box(at + new Vector3(0, 1.1f * scale, 0), new Vector3(0.3f, 2.2f * scale, 0.3f), Trunk, topFace: false, foot: foot);
                props.Box(at + new Vector3(0, 4.4f * scale, 0), new Vector3(1.5f, 5.2f, 1.5f) * scale, Poplar, bottom: true, foot: Shade(Poplar, 0.7f));
                break;
        }
        Solid(propColliders.transform, "Tree", at + new Vector3(0, 1.5f, 0), new Vector3(0.4f, 3f, 0.4f));
    }

    private void Bench(Vector3 at, float yaw)
    {
        // benches face a side of the block, so a quarter turn is all they need
        bool alongX = MathF.Abs(MathF.Sin(yaw * MathUtil.Deg2Rad)) < 0.5f;
        var back = Vector3.Transform(new Vector3(0, 0, -0.22f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad));
        var wood = Color.Hex("#8a5a34");
        var centre = at + back * 0.5f + new Vector3(0, 0.5f, 0);
        var size = alongX ? new Vector3(1.8f, 1f, 0.6f) : new Vector3(0.6f, 1f, 1.8f);
        var standing = Solid(propColliders.transform, "Bench", centre, size);
        Knockable(props, propGroup, standing, "Bench", centre, size, 45f, () =>
        {
            props.Box(at + new Vector3(0, 0.45f, 0), alongX ? new Vector3(1.8f, 0.12f, 0.5f) : new Vector3(0.5f, 0.12f, 1.8f), wood, bottom: true);
            props.Box(at + back + new Vector3(0, 0.75f, 0), alongX ? new Vector3(1.8f, 0.5f, 0.1f) : new Vector3(0.1f, 0.5f, 1.8f), wood);
        });
    }

    private void Bin(Vector3 at)
    {
        var centre = at + new Vector3(0, 0.45f, 0);
        var size = new Vector3(0.55f, 0.9f, 0.55f);
        Knockable(props, propGroup, Solid(propColliders.transform, "Bin", centre, size), "Bin", centre, size, 15f,
            () => props.Box(centre, size, Color.Hex("#2f5f3a"), Color.Hex("#1d1d1d"), bottom: true));
    }

    private void Hydrant(Vector3 at)
    {
        var centre = at + new Vector3(0, 0.35f, 0);
        var size = new Vector3(0.4f, 0.7f, 0.4f);
        Knockable(props, propGroup, Solid(propColliders.transform, "Hydrant", centre, size), "Hydrant", centre, size, 40f, () =>
        {
            props.Box(centre, new Vector3(0.3f, 0.7f, 0.3f), Color.Hex("#c8262c"), bottom: true);
            props.Box(at + new Vector3(0, 0.45f, 0), new Vector3(0.5f, 0.12f, 0.14f), Color.Hex("#c8262c"), sides: true, topFace: false);
        });
    }

    // ---------------- street lights ----------------

    private void StreetLights()
    {
        int k = 0;
        for (int i = CityLayout.FirstLineX; i <= CityLayout.LastLineX; i++)
            for (int j = CityLayout.FirstLineZ; j <= CityLayout.LastLineZ; j++)
            {
                var a = CityLayout.Intersection(i, j);
                if (i < CityLayout.LastLineX) LightOn(a, CityLayout.Intersection(i + 1, j), k++);
                if (j < CityLayout.LastLineZ) LightOn(a, CityLayout.Intersection(i, j + 1), k++);
            }
    }

    private void LightOn(Vector3 a, Vector3 b, int k)
    {
        var d = Vector3.Normalize(b - a);
        var side = RoadGraph.RightOf(d) * ((k & 1) == 0 ? 1 : -1);
        var foot = (a + b) / 2 + side * (Half + 0.6f) + new Vector3(0, KerbHeight, 0);
        LightCount++;
        var standing = Solid(lightColliders.transform, "LampPost", foot + new Vector3(0, 2f, 0), new Vector3(0.25f, 4f, 0.25f));
        var centre = foot + new Vector3(0, 3.6f, 0);
        Knockable(lights, lightGroup, standing, "LampPost", centre, new Vector3(0.25f, 7.2f, 0.25f), 160f, () =>
        {
            lights.Box(centre, new Vector3(0.2f, 7.2f, 0.2f), Pole, topFace: false);
            var armC = foot - side * 1.1f + new Vector3(0, 7.1f, 0);
            var armSize = MathF.Abs(side.X) > 0.5f ? new Vector3(2.4f, 0.14f, 0.14f) : new Vector3(0.14f, 0.14f, 2.4f);
            // the arm is seen from below and from above only (while it stands)
            lights.Box(armC, armSize, Pole, bottom: true, sides: false);
            var headC = foot - side * 2.1f + new Vector3(0, 6.98f, 0);
            var headSize = MathF.Abs(side.X) > 0.5f ? new Vector3(0.9f, 0.16f, 0.45f) : new Vector3(0.45f, 0.16f, 0.9f);
            // the glowing underside, and a dark lid over it
            lights.Box(headC, headSize, Lamp, bottom: true, emissive: true, sides: false, topFace: false);
            lights.Box(headC + new Vector3(0, 0.02f, 0), headSize, Pole, sides: false);
        });
        if (RenderSettings.timeOfDay == TimeOfDay.Evening) LightPool(new Vector3(foot.X - side.X * 2.1f, 0.03f, foot.Z - side.Z * 2.1f));
    }

    /// <summary>
    /// The light a lamp throws on the road: a glowing disc whose rim is the colour the road has in the
    /// evening light anyway, so the pool fades into it.
    /// </summary>
    private void LightPool(Vector3 at)
    {
        var sun = -Vector3.Normalize(RenderSettings.sunDirection);
        float lit = MathF.Max(0, sun.Y);
        var am = RenderSettings.ambientLight; var sc = RenderSettings.sunColor;
        var rim = new Color(Asphalt.r * (am.r + sc.r * lit), Asphalt.g * (am.g + sc.g * lit), Asphalt.b * (am.b + sc.b * lit));
        lights.Disc(at, 7f, 12, Color.Hex("#c4a46e"), rim, emissive: true);
    }

    // ---------------- open blocks ----------------

    private void DriftLot(Vector3 c, float inner)
    {
        float h = inner / 2 + 0.01f;
        world.Flat(c.X - h, c.Z - h, c.X + h, c.Z + h, 0.01f, LotAsphalt);
        // painted circle guides and a border
        for (int k = 0; k < 24; k++)
        {
            float a0 = MathF.Tau * k / 24, a1 = MathF.Tau * (k + 0.55f) / 24;
            foreach (float rad in new[] { 9f, 17f })
                markings.Strip(c + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * rad, c + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * rad, 0.3f, 0.035f, PaintYellow);
        }
        foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            var mid = c + new Vector3(dx, 0, dz) * (h - 1.5f);
            var along = new Vector3(dz, 0, dx) * (h - 1.5f);
            markings.Strip(mid - along, mid + along, 0.25f, 0.035f, Paint);
        }
    }

    private void Plaza(Vector3 c, float inner, int salt)
    {
        float h = inner / 2 + 0.01f;
        world.Flat(c.X - h, c.Z - h, c.X + h, c.Z + h, 0.012f, Color.Hex("#8e8b85"));
        // two ramps across the block, both along Z so they are taken off the east-west roads
        Ramp(c + new Vector3(-10f, 0, -6f), 0f, 6f, 11f, 2.2f);
        Ramp(c + new Vector3(10f, 0, 6f), 180f, 6f, 11f, 2.2f);
        for (int k = 0; k < 4; k++) Tree(new Vector3(c.X + (k < 2 ? -h + 3 : h - 3), 0, c.Z + (k % 2 == 0 ? -h + 3 : h - 3)), 1f);
        _ = salt;
    }

    /// <summary>A wedge ramp rising along its heading: a rotated slab for the slope and a block for the high end.</summary>
    private void Ramp(Vector3 start, float yaw, float width, float length, float height)
    {
        var rot = MathUtil.Euler(0, yaw, 0);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var centre = start + fwd * (length / 2);
        RampFaces(start, fwd, width, length, height);
        float slope = MathF.Atan2(height, length);
        float slabLen = MathF.Sqrt(length * length + height * height);
        const float thick = 0.5f;
        var up = Vector3.Transform(Vector3.UnitY, rot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope));
        var slabCentre = centre + new Vector3(0, height / 2, 0) - up * (thick / 2);
        Solid(colliders.transform, "Ramp", slabCentre, new Vector3(width, thick, slabLen), rot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope));
        Solid(colliders.transform, "RampBack", start + fwd * (length - 0.5f) + new Vector3(0, height / 2 - 0.2f, 0), new Vector3(width, height - 0.4f, 1f), rot);
    }

    private static readonly Color RampConcrete = Color.Hex("#a29e95"), RampBack = Color.Hex("#84817a"), RampDark = Color.Hex("#2e3035");

    /// <summary>
    /// A ramp that reads as a slope from afar: hazard bands across the slope (yellow and dark, so the
    /// rise shows in the spacing), concrete sides and a darker back, each face lit by its true normal.
    /// </summary>
    private void RampFaces(Vector3 start, Vector3 fwd, float width, float length, float height)
    {
        var right = RoadGraph.RightOf(fwd) * (width / 2);
        var up = Vector3.UnitY * height;
        var along = fwd * length;
        var slopeN = Vector3.Normalize(Vector3.UnitY * length - fwd * height);
        var mid = start + along / 2;
        int bands = Math.Max(4, (int)MathF.Round(length / 1.3f));
        for (int k = 0; k < bands; k++)
        {
            float t0 = k / (float)bands, t1 = (k + 1) / (float)bands;
            Vector3 a = start + (along + up) * t0, b = start + (along + up) * t1;
            // a pale lip at the top edge, so the end of the ramp shows against the road beyond
            var col = k == bands - 1 ? Paint : k % 2 == 0 ? RampPaint : RampDark;
            world.Quad(mid, false, a - right, a + right, b + right, b - right, slopeN, col);
        }
        var top = start + along + up;
        world.Quad(mid, false, start + along - right, start + along + right, top + right, top - right, fwd, RampBack);
        // the sides are triangles: the last corner repeats
        world.Quad(mid, false, start - right, start + along - right, top - right, top - right, -Vector3.Normalize(right), RampConcrete);
        world.Quad(mid, false, start + right, start + along + right, top + right, top + right, Vector3.Normalize(right), RampConcrete);
    }

    // ---------------- free-drive extras ----------------

    private void Extras(GameObject offLevels)
    {
        var (li, lj) = CityLayout.DriftLot;
        var lot = CityLayout.BlockCenter(li, lj);
        // parked cars along the lot's north edge, static
        for (int k = 0; k < 5; k++)
        {
            var at = lot + new Vector3(-14f + k * 6.5f, 0, 20f);
            var centre = at + new Vector3(0, 0.9f, 0);
            var size = new Vector3(2f, 1.5f, 4.6f);
            int kind = k;
            Knockable(extras, extrasGroup, Solid(offLevels.transform, "ParkedCar", centre, size), "ParkedCar", centre, size, 1100f,
                () => extras.Add(TrafficCarMeshes.Get(kind, kind * 3 + 1), Matrix4x4.CreateRotationY(MathF.PI / 2 * (kind % 2 == 0 ? 1 : -1) + MathF.PI / 2) * Matrix4x4.CreateTranslation(at), Color.white));
        }
        // a slalom of cones across the lot
        for (int k = 0; k < 8; k++)
        {
            var at = lot + new Vector3(-17.5f + k * 5f, 0, -18f);
            var centre = at + new Vector3(0, 0.36f, 0);
            var size = new Vector3(0.4f, 0.72f, 0.4f);
            Knockable(extras, extrasGroup, Solid(offLevels.transform, "Cone", centre, size), "Cone", centre, size, 4f, () =>
            {
                extras.Box(centre, new Vector3(0.34f, 0.72f, 0.34f), Color.Hex("#ff6a13"), sides: true);
                extras.Box(at + new Vector3(0, 0.03f, 0), new Vector3(0.6f, 0.06f, 0.6f), Color.Hex("#ff6a13"), bottom: true);
            });
        }
        // a kicker ramp on the promenade towards the water
        Ramp(new Vector3(CityLayout.HalfExtent + 22f, 0, CityLayout.LineZ(5) + 20f), 90f, 6f, 9f, 1.6f);
    }
}
