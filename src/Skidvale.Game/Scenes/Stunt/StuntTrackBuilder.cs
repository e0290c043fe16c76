/*
 * Turns a level's plan into a hidden object tree and hands back its start point. Road, pillars,
 * ground, gates and scenery are drawn into one shared MeshSink, which is emitted only after the
 * last of them is added; their colliders and triggers are separate objects. Pads, coins and cones
 * follow as objects with renderers of their own. For each deck piece, Frame gives the axes,
 * RotationOf makes a rotation of them, and Slab places the boxes.
 */
using Skidvale.Game.World.Stunt;

namespace Skidvale.Game.Scenes.Stunt;

/// <summary>Builds one level's objects from its plan: road, gates, pads, coins, props, fall zones, water, revive points.</summary>
public static class StuntTrackBuilder
{
    /// <summary>
    /// Plan points lie on the road surface, so decks reach this far below them and pillars stop
    /// this far short.
    /// </summary>
    public const float DeckThickness = 1f;
    private static readonly Color Stripe = Color.Hex("#f4f7fb");
    private static readonly Color Pillar = Color.Hex("#8b8f96");
    private static readonly Color WaterColor = Color.Hex("#2f7fb4");
    /// <summary>
    /// Indexed by pad number minus one, so a pad number must be 1 to 4.
    /// </summary>
    private static readonly Color[] PadColors = { Color.Hex("#2ec4ff"), Color.Hex("#3ddc84"), Color.Hex("#ff4f5e"), Color.Hex("#ffd23e") };

    /// <summary>Vertices of the last level built (for benches).</summary>
    public static int LastVertices { get; private set; }

    /// <summary>The level's root (GTLevels entry), hidden; start is its start point (positionForStunt entry).</summary>
    public static GameObject Build(StuntTrackPlan plan, Transform parent, AudioClip? coinSound, out GameObject start)
    {
        var root = new GameObject("GTLevel" + plan.Level, parent);
        root.SetActive(false);
        root.AddComponent(new StuntLookApplier { look = plan.Look });
        var look = plan.Look;
        var sink = new MeshSink(chunkSize: 120f);
        var solids = new GameObject("Colliders", root.transform);

        foreach (var piece in plan.Deck) Deck(sink, solids.transform, piece, look);
        Pillars(sink, plan, look);
        Ground(sink, solids.transform, plan, look);
        Gate(sink, root.transform, plan.Checks[0], "check1", look.Rail, look.Rail.Scale(0.6f));
        Gate(sink, root.transform, plan.Checks[1], "check2", look.Rail, look.Rail.Scale(0.6f));
        Gate(sink, root.transform, plan.Finish, "Finish", Color.white, Color.Hex("#111111"));
        Scenery(sink, plan, look);
        LastVertices = sink.Vertices;
        sink.Emit(root.transform);

        foreach (var (pose, pad) in plan.Pads) Pad(root.transform, pose, pad, plan.Level);
        var coins = new GameObject("Coins", root.transform);
        foreach (var c in plan.Coins) Coin(coins.transform, c, coinSound);
        var props = new GameObject("Props", root.transform);
        foreach (var p in plan.Props) Cone(props.transform, p, look.Prop);

        start = Marker(root.transform, "positionForStunt" + plan.Level, plan.Start);
        var revive = new GameObject("RevivePoints", root.transform);
        var holder = revive.AddComponent<PlayerPosAfterRevive>();
        // The plan must supply three revive poses and the holder three slots; their order is kept.
        for (int i = 0; i < 3; i++) holder.RevivePos[i] = Marker(revive.transform, "RevivePos" + i, plan.Revive[i]);
        return root;
    }

    private static GameObject Marker(Transform parent, string name, Pose p)
    {
        var go = new GameObject(name, parent);
        // a little above the deck so the wheels settle on it
        go.transform.position = p.Position + new Vector3(0, 1.2f, 0);
        go.transform.rotation = p.Rotation;
        return go;
    }

    /// <summary>The frame of a deck piece: right, up (banked) and forward.</summary>
    public static (Vector3 right, Vector3 up, Vector3 fwd) Frame(DeckPiece p)
    {
        // A and B must be apart and not straight above each other, or normalizing a zero vector
        // gives NaN. For a piece along +Z, right is +X and up is +Y.
        var fwd = Vector3.Normalize(p.B - p.A);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));
        var up = Vector3.Cross(fwd, right);
        float b = p.Bank * MathF.PI / 180f;
        // Positive bank lowers the right side. At 30 degrees right2 is 0.87 right minus 0.5 up, so
        // the deck's right edge, 5.5 m out, drops 2.75 m. Both new axes come from the unbanked
        // pair, so up must stay unchanged until right2 is worked out.
        var up2 = up * MathF.Cos(b) + right * MathF.Sin(b);
        var right2 = right * MathF.Cos(b) - up * MathF.Sin(b);
        return (right2, up2, fwd);
    }

    /// <summary>
    /// The axes go in as rows because System.Numerics transforms row vectors: the result turns X
    /// into right, Y into up and Z into fwd. They must be perpendicular unit vectors.
    /// </summary>
    private static Quaternion RotationOf(Vector3 right, Vector3 up, Vector3 fwd) =>
        Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, fwd.X, fwd.Y, fwd.Z, 0, 0, 0, 0, 1)));

    /// <summary>
    /// Draws a box and, if solids is given, adds an object with a collider of the same size and
    /// pose. With null the name goes unused.
    /// </summary>
    private static void Slab(MeshSink sink, Transform? solids, string name, Vector3 centre, Quaternion rot, Vector3 size, Color col)
    {
        sink.Add(Mesh.Box(), Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(centre), col);
        if (solids == null) return;
        var go = new GameObject(name, solids);
        go.transform.position = centre;
        go.transform.rotation = rot;
        go.AddComponent(new BoxCollider { size = size });
    }

    private static void Deck(MeshSink sink, Transform solids, DeckPiece p, StuntLook look)
    {
        var (right, up, fwd) = Frame(p);
        var rot = RotationOf(right, up, fwd);
        float len = Vector3.Distance(p.A, p.B);
        var mid = (p.A + p.B) / 2;
        // pieces overlap a little so a curve's chords leave no slits
        float over = p.Kicker ? 0.1f : 0.8f;
        // Lowered by half its thickness along the banked up, so the top face runs through A and B.
        // The extra length is split between the ends: 0.4 m each for a deck, 0.05 m for a kicker.
        Slab(sink, solids, p.Kicker ? "Kicker" : "Deck", mid - up * (DeckThickness / 2), rot, new Vector3(StuntLevels.RoadWidth, DeckThickness, len + over), p.Kicker ? look.Rail : look.Deck);
        Slab(sink, null, "", mid + up * 0.02f, rot, new Vector3(0.35f, 0.02f, len), p.Kicker ? look.Deck : Stripe);
        if (p.Kicker) return;
        foreach (float side in new[] { -1f, 1f })
        {
            // Rail centres sit 5.25 m out, so a rail 0.5 m wide ends flush with the deck edge and
            // leaves 10 m of road between the two.
            var c = mid + right * side * (StuntLevels.RoadWidth / 2 - 0.25f) + up * 0.4f;
            Slab(sink, solids, "Rail", c, rot, new Vector3(0.5f, 0.8f, len + over), look.Rail);
        }
    }

    private static void Pillars(MeshSink sink, StuntTrackPlan plan, StuntLook look)
    {
        for (int i = 0; i < plan.Path.Count; i += 9)
        {
            var pt = plan.Path[i];
            if (pt.Airborne) continue;
            // Reaches from the ground at 0 to the deck's underside: a road at 8 m gets a pillar 7
            // m high, centred at 3.5.
            float h = pt.Position.Y - DeckThickness;
            sink.Box(new Vector3(pt.Position.X, h / 2, pt.Position.Z), new Vector3(1.4f, h, 1.4f), Pillar, bottom: false);
        }
    }

    /// <summary>Ground, fall zones (everywhere below the track but the pools) and pools of water.</summary>
    private static void Ground(MeshSink sink, Transform solids, StuntTrackPlan plan, StuntLook look)
    {
        var (min, max) = (plan.Min, plan.Max);
        sink.Flat(min.X, min.Z, max.X, max.Z, 0f, look.Ground);
        // The solid floor's top is at -4, level with the bottom of the Dead zones, so a falling
        // car passes the drawn ground and the trigger before it lands.
        Solid(solids, "Ground", new Vector3((min.X + max.X) / 2, -4.5f, (min.Z + max.Z) / 2), new Vector3(max.X - min.X, 1f, max.Z - min.Z), "Untagged", false);
        // The cast to a nullable makes a level without water give null instead of a pool of zeros.
        // Only the first water gap gets a pool.
        var pool = plan.Gaps.Where(g => g.Water).Select(StuntTrackPlan.PoolOf).Cast<(float x0, float z0, float x1, float z1)?>().FirstOrDefault();
        const float y0 = -4f, y1 = 2.5f;
        void Dead(float x0, float z0, float x1, float z1)
        {
            if (x1 - x0 < 0.1f || z1 - z0 < 0.1f) return;
            Solid(solids, "Dead", new Vector3((x0 + x1) / 2, (y0 + y1) / 2, (z0 + z1) / 2), new Vector3(x1 - x0, y1 - y0, z1 - z0), "Dead", true);
        }
        if (pool is not { } w) { Dead(min.X, min.Z, max.X, max.Z); return; }
        // Four strips frame the pool without covering it. With bounds 0 to 100 and a pool at x 40
        // to 60, z 30 to 50, the first two take x 0 to 40 and 60 to 100; the others fill z 0 to 30
        // and 50 to 100 between them.
        Dead(min.X, min.Z, w.x0, max.Z);
        Dead(w.x1, min.Z, max.X, max.Z);
        Dead(w.x0, min.Z, w.x1, w.z0);
        Dead(w.x0, w.z1, w.x1, max.Z);
        sink.Flat(w.x0, w.z0, w.x1, w.z1, 0.35f, WaterColor);
        sink.Box(new Vector3((w.x0 + w.x1) / 2, 0.15f, w.z0), new Vector3(w.x1 - w.x0 + 1, 0.6f, 1), look.Rail.Scale(0.5f));
        sink.Box(new Vector3((w.x0 + w.x1) / 2, 0.15f, w.z1), new Vector3(w.x1 - w.x0 + 1, 0.6f, 1), look.Rail.Scale(0.5f));
        // The tag Respawn sets a fall into water apart from the Dead zones; this trigger reaches 3
        // m, they end at 2.5.
        Solid(solids, "Water", new Vector3((w.x0 + w.x1) / 2, 0, (w.z0 + w.z1) / 2), new Vector3(w.x1 - w.x0, 6f, w.z1 - w.z0), "Respawn", true);
    }

    private static void Solid(Transform parent, string name, Vector3 centre, Vector3 size, string tag, bool trigger)
    {
        var go = new GameObject(name, parent) { tag = tag };
        go.transform.position = centre;
        go.AddComponent(new BoxCollider { size = size, isTrigger = trigger });
    }

    /// <summary>An arch across the road with a trigger volume named and tagged after it.</summary>
    private static void Gate(MeshSink sink, Transform root, Pose p, string name, Color a, Color b)
    {
        var rot = p.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        // Posts are centred 6.1 m out and 0.7 m wide, so their inner faces stay 0.25 m outside the
        // deck edge. They have no colliders.
        float half = StuntLevels.RoadWidth / 2 + 0.6f;
        foreach (float s in new[] { -1f, 1f })
            Slab(sink, null, "", p.Position + right * s * half + new Vector3(0, 3.2f, 0), rot, new Vector3(0.7f, 6.4f, 0.7f), a);
        // a chequered or two-tone bar
        const int tiles = 8;
        float w = 2 * half / tiles;
        for (int i = 0; i < tiles; i++)
            Slab(sink, null, "", p.Position + right * (-half + w * (i + 0.5f)) + new Vector3(0, 6.2f, 0), rot, new Vector3(w, 1f, 0.5f), i % 2 == 0 ? a : b);
        var trig = new GameObject(name, root) { tag = name };
        trig.transform.position = p.Position + new Vector3(0, 3f, 0);
        trig.transform.rotation = rot;
        trig.AddComponent(new BoxCollider { size = new Vector3(StuntLevels.RoadWidth, 6f, 1.5f), isTrigger = true });
    }

    /// <summary>A pad on the deck: its plate carries the mesh renderer, its child the trigger ("BoosterN", tagged "Finish").</summary>
    private static void Pad(Transform root, Pose p, int pad, int level)
    {
        // The plate's size goes into its mesh and not into its scale, so the trigger and chevrons
        // under it keep the sizes given to them.
        var plate = new GameObject("Pad" + pad, root);
        plate.transform.position = p.Position + new Vector3(0, 0.04f, 0);
        plate.transform.rotation = p.Rotation;
        // brake pads lie hidden on the harder levels and show once hit
        plate.AddComponent(new MeshRenderer(Mesh.Box(new Vector3(StuntLevels.RoadWidth - 2f, 0.06f, 4f), Color.white), PadColors[pad - 1]) { emissive = true, enabled = !(pad == 3 && level >= 12) });
        // The finish gate's trigger carries the same tag, so only the object name tells a pad from
        // the finish.
        var trig = new GameObject("Booster" + pad, plate.transform) { tag = "Finish" };
        trig.transform.localPosition = new Vector3(0, 1f, 0);
        trig.AddComponent(new BoxCollider { size = new Vector3(StuntLevels.RoadWidth - 1f, 2f, 3f), isTrigger = true });
        // chevrons on the plate show which way it pushes
        for (int i = 0; i < 2; i++)
        {
            var chev = new GameObject("Chevron", plate.transform);
            chev.transform.localPosition = new Vector3(0, 0.05f, -0.8f + 1.6f * i);
            chev.transform.localScale = new Vector3(3f, 0.04f, 0.35f);
            chev.AddComponent(new MeshRenderer(Mesh.Box(), pad == 3 ? Color.Hex("#5a0a10") : Color.white) { emissive = true });
        }
    }

    private static void Coin(Transform parent, Vector3 at, AudioClip? sound)
    {
        var coin = new GameObject("Coin", parent);
        coin.transform.position = at;
        coin.AddComponent(new BoxCollider { size = new Vector3(2.4f, 2.4f, 2.4f), isTrigger = true });
        // The visible disc is a child, so its spin and flat scale don't affect the larger pickup
        // trigger on the parent.
        var shown = new GameObject("CoinMesh", coin.transform);
        shown.transform.localScale = new Vector3(1.1f, 0.16f, 1.1f);
        shown.AddComponent(new MeshRenderer(Mesh.Cylinder(12), Color.Hex("#ffc83a")) { emissive = true });
        shown.AddComponent<CoinSpin>();
        var rs = coin.AddComponent(new RotateScript { CoinSound = sound });
        rs.Coin = shown;
    }

    /// <summary>A light traffic cone the car can knock about; it goes back to its place once the car is gone.</summary>
    private static void Cone(Transform parent, Pose p, Color col)
    {
        var go = new GameObject("Cone", parent);
        go.transform.position = p.Position + new Vector3(0, 0.5f, 0);
        go.AddComponent(new Rigidbody { mass = 12f });
        go.AddComponent(new BoxCollider { size = new Vector3(0.7f, 1f, 0.7f) });
        var mesh = new GameObject("ConeMesh", go.transform);
        mesh.transform.localScale = new Vector3(0.7f, 1f, 0.7f);
        mesh.AddComponent(new MeshRenderer(Mesh.Box(), col));
        var band = new GameObject("Band", go.transform);
        // Slightly wider than the cone's 0.7, so the band stands 0.02 m proud and its faces don't
        // flicker against it.
        band.transform.localScale = new Vector3(0.74f, 0.2f, 0.74f);
        band.AddComponent(new MeshRenderer(Mesh.Box(), Color.white));
        go.AddComponent<GetPosition>();
    }

    /// <summary>Trees or rocks on the ground either side of the track, in the level's colours.</summary>
    private static void Scenery(MeshSink sink, StuntTrackPlan plan, StuntLook look)
    {
        // Seeded by level, so a level gets the same scenery on each build. Adding or removing a
        // draw in the loop changes everything placed after it.
        var rng = new Random(plan.Level * 31 + 7);
        for (int i = 0; i < plan.Path.Count; i += 6)
        {
            var pt = plan.Path[i].Position;
            int k = Math.Min(i + 1, plan.Path.Count - 1);
            var d = plan.Path[k].Position - pt; d.Y = 0;
            // The last path point has no successor and gives a zero direction, which can't be
            // normalized, so it gets no prop.
            if (d.LengthSquared() < 1e-4f) continue;
            d = Vector3.Normalize(d);
            var right = new Vector3(d.Z, 0, -d.X);
            float side = rng.Next(2) == 0 ? -1 : 1;
            // Whole steps from 16 to 45 m to the side of this point, well clear of the deck's 5.5
            // m half width.
            var at = new Vector3(pt.X, 0, pt.Z) + right * side * (16f + rng.Next(0, 30));
            float s = 0.8f + (float)rng.NextDouble() * 0.8f;
            if (look.Trees)
            {
                // At s = 1 the trunk spans 0 to 3 m and the crown 2.5 to 5.9, so they overlap
                // without a gap at any scale.
                sink.Box(at + new Vector3(0, 1.5f * s, 0), new Vector3(0.6f, 3f, 0.6f) * s, Color.Hex("#6b4a2f"));
                sink.Box(at + new Vector3(0, 4.2f * s, 0), new Vector3(3.2f, 3.4f, 3.2f) * s, look.Prop);
            }
            else sink.Box(at + new Vector3(0, 1.2f * s, 0), new Vector3(3.5f, 2.4f, 2.8f) * s, look.Prop, look.Prop.Scale(1.2f));
        }
    }
}
