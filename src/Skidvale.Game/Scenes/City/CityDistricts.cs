/*
 * Fills a city block with what its district calls for: towers, shops, brick terraces or a
 * container yard. Buildings takes a block's centre, size and indices, asks DistrictOf for the
 * district, then hands the lot to Terraces or Harbour, or cuts it into plots for Tower and Shop.
 * These add geometry to the shared world, roofs, windows and props builders and hang solids under
 * colliders, so those and rng must exist before Buildings runs. The draws come from the one rng in
 * call order, so adding, removing or moving a draw changes what is built after it.
 */
namespace Skidvale.Game.Scenes.City;

/// <summary>The kind of buildings a block gets: glass towers in the middle, shops round them, brick terraces out of town, the harbour by the water.</summary>
public enum District { Downtown, Shops, Terraces, Harbour }

internal sealed partial class CityBuilder
{
    /// <summary>
    /// Depends on the indices and the city size alone, with no random draw, so asking twice for a
    /// block gives the same answer; Buildings relies on that when it asks again after its switch.
    /// </summary>
    public static District DistrictOf(int i, int j)
    {
        int blocks = CityLayout.Lines - 1;
        // The harbour test comes first, so the last column is harbour whatever its distance from
        // the centre.
        if (i == blocks - 1) return District.Harbour;
        // The ring is the larger of the two index distances from the centre block, so rings are
        // squares. With 12 blocks a side the centre is (6, 6): block (4, 7) is in ring 2 and gets
        // shops, while (1, 1) is in ring 5 and, as 2 + 3 divides by 5, is a high street.
        int ring = Math.Max(Math.Abs(i - blocks / 2), Math.Abs(j - blocks / 2));
        // out of the old town a big city has a high street here and there among the terraces
        if (ring >= 5 && CityLayout.Mod(i * 2 + j * 3, 5) == 0) return District.Shops;
        return ring <= 1 ? District.Downtown : ring == 2 ? District.Shops : District.Terraces;
    }

    /// <summary>
    /// Read while the panels are being made, and the colours and glow are fixed at that point, so
    /// the time of day has to be set before the buildings are built.
    /// </summary>
    private bool Evening => RenderSettings.timeOfDay == TimeOfDay.Evening;

    private static readonly Color[] TowerFacades = { Color.Hex("#b8c2c9"), Color.Hex("#8f9aa6"), Color.Hex("#d9d6cf"), Color.Hex("#7f8c99"), Color.Hex("#c7cdd1") };
    private static readonly Color[] ShopFacades = { Color.Hex("#e3ddd2"), Color.Hex("#e8d59a"), Color.Hex("#cfa57a"), Color.Hex("#9fb3a0"), Color.Hex("#d9cbb0"), Color.Hex("#c7b299") };
    private static readonly Color[] Bricks = { Color.Hex("#8e4a36"), Color.Hex("#a0583f"), Color.Hex("#7a3f30"), Color.Hex("#b0705a"), Color.Hex("#c9b8a0"), Color.Hex("#96604a") };
    private static readonly Color[] Awnings = { Color.Hex("#c0392b"), Color.Hex("#1f7a5a"), Color.Hex("#2e5fa8"), Color.Hex("#d68a1a"), Color.Hex("#6b3d8f") };
    private static readonly Color[] Signs = { Color.Hex("#ff5a4e"), Color.Hex("#36d1c4"), Color.Hex("#ffd23f"), Color.Hex("#ff7ad0"), Color.Hex("#7fd35a") };
    private static readonly Color[] Containers = { Color.Hex("#b83a2e"), Color.Hex("#2e76b8"), Color.Hex("#d4a80d"), Color.Hex("#2a8a4f"), Color.Hex("#d9702a"), Color.Hex("#6e4a8f"), Color.Hex("#8c8f94") };
    /// <summary>
    /// The order matters here: evening tower lobbies take entry 1 directly, while Pane picks from
    /// the whole list.
    /// </summary>
    private static readonly Color[] LitWindows = { Color.Hex("#ffd27a"), Color.Hex("#ffe3a3"), Color.Hex("#f7c063"), Color.Hex("#d6e6ff") };
    private static readonly Color GlassTop = Color.Hex("#6f8ba8"), DarkPane = Color.Hex("#1b2330"), Slate = Color.Hex("#4a4f57"), Tile = Color.Hex("#8a4a3a"),
        Steel = Color.Hex("#6d7075"), CraneYellow = Color.Hex("#e0b12a"), Trim = Color.Hex("#e8e4da");

    /// <summary>Darker towards the ground: the light the street canyon and the corner take away.</summary>
    private static Color Foot(Color c, float k = 0.72f) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>A window pane: glass with a sheen by day; by evening some glow and the rest are dark.</summary>
    private void Pane(Vector3 c, Vector3 n, float w, float h, float litShare = 0.45f)
    {
        // The day path returns before touching rng. By evening a pane uses one draw if dark and
        // two if lit, so the draws that follow depend on the time of day.
        if (!Evening) { windows.Panel(c, n, w, h, GlassTop, low: Glass); return; }
        if (rng.NextDouble() < litShare) windows.Panel(c, n, w, h, LitWindows[rng.Next(LitWindows.Length)], emissive: true);
        else windows.Panel(c, n, w, h, DarkPane);
    }

    /// <summary>
    /// Gives the outward normal of each wall, its width, and its distance from the centre. For a
    /// size of 10 by 6 in x and z, the walls facing z are 10 wide and 3 out, and the walls facing x
    /// are 6 wide and 5 out.
    /// </summary>
    private static (Vector3 n, float w, float off)[] Faces(Vector3 size) =>
        new[] { (Vector3.UnitZ, size.X, size.Z / 2), (-Vector3.UnitZ, size.X, size.Z / 2), (Vector3.UnitX, size.Z, size.X / 2), (-Vector3.UnitX, size.Z, size.X / 2) };

    private void Buildings(Vector3 c, float lot, int bi, int bj)
    {
        switch (DistrictOf(bi, bj))
        {
            case District.Terraces: Terraces(c, lot); return;
            case District.Harbour: Harbour(c, lot, bi + bj); return;
        }
        // Terraces and harbour have already returned, so a block that gets here is downtown or
        // shops and one flag tells them apart.
        bool downtown = DistrictOf(bi, bj) == District.Downtown;
        // One layout in four leaves the lot whole, two halve it along x or z, and the last
        // quarters it. The tuples are x and z start, then x and z end, as fractions of the lot.
        int layout = rng.Next(4);
        var parts = layout switch
        {
            0 => new[] { (0f, 0f, 1f, 1f) },
            1 => new[] { (0f, 0f, 0.5f, 1f), (0.5f, 0f, 1f, 1f) },
            2 => new[] { (0f, 0f, 1f, 0.5f), (0f, 0.5f, 1f, 1f) },
            _ => new[] { (0f, 0f, 0.5f, 0.5f), (0.5f, 0f, 1f, 0.5f), (0f, 0.5f, 0.5f, 1f), (0.5f, 0.5f, 1f, 1f) },
        };
        float x0 = c.X - lot / 2, z0 = c.Z - lot / 2;
        foreach (var (u0, v0, u1, v1) in parts)
        {
            // The margin of 1.2 to 2.7 comes off all four sides of the plot, so neighbours stand
            // 2.4 to 5.4 apart. Half of a 40 wide lot leaves a building 14.6 to 17.6 wide.
            float m = 1.2f + (float)rng.NextDouble() * 1.5f;
            float bx0 = x0 + u0 * lot + m, bx1 = x0 + u1 * lot - m, bz0 = z0 + v0 * lot + m, bz1 = z0 + v1 * lot - m;
            var foot = new Vector3((bx0 + bx1) / 2, 0, (bz0 + bz1) / 2);
            if (downtown)
            {
                // a skyline: most towers middling, a few very tall
                float h = 24f + (float)rng.NextDouble() * 26f + (rng.Next(3) == 0 ? 30f : 0f);
                // The height runs from 24 to 50, and for one tower in three from 54 to 80, so
                // those very tall ones always pass the height test for a stepped top in Tower.
                Tower(foot, new Vector3(bx1 - bx0, h, bz1 - bz0), TowerFacades[rng.Next(TowerFacades.Length)]);
            }
            else Shop(foot, new Vector3(bx1 - bx0, 9.5f + rng.Next(3) * 3.2f, bz1 - bz0), ShopFacades[rng.Next(ShopFacades.Length)]);
        }
    }

    /// <summary>A box of a building: walls darkening to the ground, a roof, and the collider that stops a car.</summary>
    private void Shell(Vector3 foot, Vector3 size, Color facade, float baseY)
    {
        BuildingCount++;
        // The box has no top face because the flat roof below closes it at the same height.
        world.Box(new Vector3(foot.X, baseY + size.Y / 2, foot.Z), size, facade, topFace: false, foot: Foot(facade));
        roofs.Flat(foot.X - size.X / 2, foot.Z - size.Z / 2, foot.X + size.X / 2, foot.Z + size.Z / 2, baseY + size.Y, Roof);
        // The numbers work out to a collider from 0.6 below zero up to the roof line, so it
        // reaches past the kerb and leaves no gap at street level.
        Solid(colliders.transform, "Building", new Vector3(foot.X, (baseY + size.Y - 0.6f) / 2, foot.Z), new Vector3(size.X, baseY + size.Y + 0.6f, size.Z));
    }

    private void Tower(Vector3 foot, Vector3 size, Color facade)
    {
        float baseY = KerbHeight;
        // tall ones step back: a narrower top half on the lower body
        bool stepped = size.Y > 40f && size.X > 12f && size.Z > 12f;
        // A 60 high tower gets a 36 high body and a 24 high top. The top is 5 narrower in x and z,
        // which leaves a ledge of 2.5 on each side; the width test above keeps it at least 7 wide.
        float lowH = stepped ? size.Y * 0.6f : size.Y;
        Shell(foot, new Vector3(size.X, lowH, size.Z), facade, baseY);
        TowerWindows(foot, new Vector3(size.X, lowH, size.Z), baseY, 0);
        float topY = baseY + lowH;
        var top = new Vector3(size.X, lowH, size.Z);
        if (stepped)
        {
            top = new Vector3(size.X - 5f, size.Y - lowH, size.Z - 5f);
            // Drawn directly and not through Shell, so the tower counts as one building and its
            // upper part has no collider.
            world.Box(new Vector3(foot.X, topY + top.Y / 2, foot.Z), top, facade, topFace: false, foot: Foot(facade, 0.86f));
            roofs.Flat(foot.X - top.X / 2, foot.Z - top.Z / 2, foot.X + top.X / 2, foot.Z + top.Z / 2, topY + top.Y, Roof);
            TowerWindows(foot, top, topY, 1);
            topY += top.Y;
        }
        Rooftop(foot, top, topY);
    }

    private void TowerWindows(Vector3 foot, Vector3 size, float baseY, int first)
    {
        // The 4 taken off keeps windows clear of the roof. A 38 high body gives 34 / 3.2, cut to
        // 10 floors; being over 9 it gets a window band on every second floor, which halves the
        // panes on tall towers.
        int floors = (int)((size.Y - 4f) / 3.2f);
        int stride = floors > 9 ? 2 : 1;
        foreach (var (n, w, off) in Faces(size))
        {
            // The 0.04 holds the glass just off the wall, since two surfaces in one plane would
            // flicker.
            var onWall = new Vector3(foot.X, 0, foot.Z) + n * (off + 0.04f);
            var along = new Vector3(n.Z, 0, -n.X);
            // Only the part standing on the ground has this lobby strip, from 0.4 to 2.8 up. The
            // floor loop then starts at 1, because the band of floor 0, centred 2.0 up, would
            // overlap it.
            if (first == 0) windows.Panel(onWall + new Vector3(0, baseY + 1.6f, 0), n, w - 1.6f, 2.4f, Evening ? LitWindows[1] : ShopGlass, emissive: Evening);
            // by evening each floor in two halves, so the lit rooms do not run the whole width
            int split = Evening ? 2 : 1;
            // On a wall 22.2 wide the evening halves are 10 each, centred 5 either side of the
            // middle; by day one band is centred on the wall. The 0.3 taken off each pane leaves a
            // gap between the halves.
            float part = (w - 2.2f) / split;
            for (int f = first == 0 ? 1 : 0; f < floors; f += stride)
                for (int s = 0; s < split; s++)
                    Pane(onWall + along * ((s - (split - 1) / 2f) * part) + new Vector3(0, baseY + 3.2f + f * 3.2f - 1.2f, 0), n, part - 0.3f, 1.35f);
        }
    }

    /// <summary>What stands on a tower's roof: plant, a water tank, a mast with a warning light.</summary>
    private void Rooftop(Vector3 foot, Vector3 size, float y)
    {
        // The plant scales with the roof up to a limit, so it also fits the narrower top of a
        // stepped tower.
        var plant = new Vector3(MathF.Min(6f, size.X * 0.4f), 2.2f, MathF.Min(5f, size.Z * 0.35f));
        roofs.Box(new Vector3(foot.X + size.X * 0.18f, y + plant.Y / 2, foot.Z - size.Z * 0.12f), plant, Steel, Color.Hex("#7c8085"));
        // A draw of 2 matches no case and leaves the plant alone on the roof.
        switch (rng.Next(3))
        {
            case 0:
                // The tank spans 1.9 to 4.5 above the roof and rests on the 1.9 high stand drawn
                // next, which needs no top face because the tank covers it.
                roofs.Box(new Vector3(foot.X - size.X * 0.22f, y + 3.2f, foot.Z + size.Z * 0.2f), new Vector3(2.4f, 2.6f, 2.4f), Color.Hex("#7a5a3e"), Color.Hex("#5e4530"));
                roofs.Box(new Vector3(foot.X - size.X * 0.22f, y + 0.95f, foot.Z + size.Z * 0.2f), new Vector3(1.8f, 1.9f, 1.8f), Steel, sides: true, topFace: false);
                break;
            case 1:
                roofs.Box(new Vector3(foot.X - size.X * 0.2f, y + 5f, foot.Z + size.Z * 0.2f), new Vector3(0.3f, 10f, 0.3f), Pole);
                roofs.Box(new Vector3(foot.X - size.X * 0.2f, y + 10.2f, foot.Z + size.Z * 0.2f), new Vector3(0.5f, 0.4f, 0.5f), Color.Hex("#ff3b30"), emissive: true);
                break;
        }
    }

    private void Shop(Vector3 foot, Vector3 size, Color facade)
    {
        float baseY = KerbHeight;
        Shell(foot, size, facade, baseY);
        // a light cornice round the roof line
        world.Box(new Vector3(foot.X, baseY + size.Y - 0.3f, foot.Z), new Vector3(size.X + 0.5f, 0.6f, size.Z + 0.5f), Trim);
        // The three shop heights of 9.5, 12.7 and 15.9 give one, two and three upper floors; the
        // 4.2 is kept for the shop front and its sign.
        int floors = (int)((size.Y - 4.2f) / 3.2f);
        foreach (var (n, w, off) in Faces(size))
        {
            var onWall = new Vector3(foot.X, 0, foot.Z) + n * (off + 0.04f);
            var along = new Vector3(n.Z, 0, -n.X);
            // the shop front glows in the evening; its awning sticks out over the pavement
            windows.Panel(onWall + new Vector3(0, baseY + 1.5f, 0), n, w - 1.6f, 2.6f, Evening ? Color.Hex("#ffe6b0") : ShopGlass, emissive: Evening, low: Evening ? null : Color.Hex("#10161c"));
            var awning = Awnings[rng.Next(Awnings.Length)];
            float aw = (w - 1.4f) / 2;
            Vector3 a0 = onWall + new Vector3(0, baseY + 3.3f, 0), a1 = a0 + n * 1.5f - new Vector3(0, 0.7f, 0);
            // The awning goes 1.5 out and 0.7 down, so 0.7 out and 1.5 up is square to it. Change
            // the drop or the reach in a1 and this normal has to change too.
            var slopeN = Vector3.Normalize(n * 0.7f + Vector3.UnitY * 1.5f);
            world.Quad(onWall, false, a1 - along * aw, a1 + along * aw, a0 + along * aw, a0 - along * aw, slopeN, awning, Foot(awning, 0.8f));
            // The same quad with its corners in the opposite order and the normal turned round
            // gives the underside, in a darker shade.
            world.Quad(onWall, false, a1 + along * aw, a1 - along * aw, a0 - along * aw, a0 + along * aw, -slopeN, Foot(awning, 0.55f));
            // a sign over the awning, lit day and night
            float sw = MathF.Min(7f, w * 0.45f);
            windows.Panel(onWall + n * 0.06f + along * (rng.Next(2) == 0 ? -1 : 1) * (w / 2 - sw / 2 - 1.2f) + new Vector3(0, baseY + 4.05f, 0), n, sw, 0.8f, Signs[rng.Next(Signs.Length)], emissive: true);
            // A narrow wall still gets one bay. A 17 wide wall gets two, each 7.7 wide, with pane
            // centres 3.85 either side of the middle.
            int bays = Math.Max(1, (int)(w / 6f));
            float bw = (w - 1.6f) / bays;
            for (int f = 0; f < floors; f++)
                for (int b = 0; b < bays; b++)
                    Pane(onWall + along * (-(w - 1.6f) / 2 + bw * (b + 0.5f)) + new Vector3(0, baseY + 5.6f + f * 3.2f, 0), n, bw * 0.55f, 1.5f, 0.5f);
        }
    }

    private const float FrontGarden = 3.5f;

    /// <summary>Rows of narrow brick houses along the north and south streets, gardens between, a hedge on the other sides.</summary>
    private void Terraces(Vector3 c, float lot)
    {
        float baseY = KerbHeight, depth = 10f;
        world.Flat(c.X - lot / 2, c.Z - lot / 2, c.X + lot / 2, c.Z + lot / 2, baseY + 0.01f, Color.Hex("#5f9442"));
        foreach (int side in new[] { -1, 1 })
        {
            var n = new Vector3(0, 0, side);
            // set back behind small front gardens, so a car off the road has room before the walls
            float zf = c.Z + side * (lot / 2 - FrontGarden), zc = zf - side * depth / 2;
            float x = c.X - lot / 2 + 0.6f, end = c.X + lot / 2 - 0.6f, tallest = 0;
            while (end - x > 4.5f)
            {
                float w = MathF.Min(end - x, 5.5f + (float)rng.NextDouble() * 2.5f);
                // A remainder under 4.5 is too narrow for a house, so this one takes it. With 10
                // left and a width of 6, the 4 over is added and the row ends flush at 10.
                if (end - x - w < 4.5f) w = end - x;
                float h = 6.4f + rng.Next(3) * 1.6f;
                // The row shares one collider, made after the loop, and it must reach the top of
                // its highest house.
                tallest = MathF.Max(tallest, h);
                var brick = Bricks[rng.Next(Bricks.Length)];
                BuildingCount++;
                var centre = new Vector3(x + w / 2, baseY + h / 2, zc);
                world.Box(centre, new Vector3(w, h, depth), brick, topFace: false, foot: Foot(brick, 0.68f));
                roofs.Gable(new Vector3(x + w / 2, baseY + h, zc), w, depth, 2.6f, true, rng.Next(2) == 0 ? Slate : Tile, brick);
                if (rng.Next(3) == 0) roofs.Box(new Vector3(x + w * 0.8f, baseY + h + 2.4f, zc), new Vector3(0.7f, 1.6f, 0.9f), brick, Color.Hex("#3a3a3a"));
                // the street front: a door and two windows a floor
                var front = new Vector3(x + w / 2, 0, zf) + n * 0.04f;
                var along = new Vector3(1, 0, 0);
                windows.Panel(front + along * (-w / 4) + new Vector3(0, baseY + 1.1f, 0), n, 1.1f, 2.2f, Awnings[rng.Next(Awnings.Length)]);
                Pane(front + along * (w / 4) + new Vector3(0, baseY + 1.6f, 0), n, 1.4f, 1.5f, 0.6f);
                // Houses 6.4 and 8 high get one upper row of windows, at 4.4; a 9.6 high house
                // gets a second at 7.5.
                for (float y = baseY + 4.4f; y < baseY + h - 1f; y += 3.1f)
                    for (int s = -1; s <= 1; s += 2) Pane(front + along * (s * w / 4) + new Vector3(0, y, 0), n, 1.3f, 1.5f, 0.55f);
                x += w;
            }
            Solid(colliders.transform, "Building", new Vector3(c.X, (baseY + tallest - 0.6f) / 2, zc), new Vector3(lot - 1.2f, baseY + tallest + 0.6f, depth));
        }
        foreach (int side in new[] { -1, 1 })
        {
            var hc = new Vector3(c.X + side * (lot / 2 - 0.8f), baseY + 0.6f, c.Z);
            // The hedge fills the gap between the two rows of houses with 0.5 free at each end, so
            // its length is the lot less 28 and the lot must be larger than that.
            var size = new Vector3(0.9f, 1.2f, lot - 2 * (depth + FrontGarden) - 1f);
            props.Box(hc, size, Color.Hex("#3d6b2f"), Color.Hex("#4d7d3a"), foot: Color.Hex("#2a4d20"));
            Solid(colliders.transform, "Hedge", hc, size);
        }
        for (int k = 0; k < 3; k++)
            Tree(new Vector3(c.X - 12f + k * 12f + (float)rng.NextDouble() * 3f, baseY, c.Z + ((float)rng.NextDouble() - 0.5f) * 8f), 0.8f + (float)rng.NextDouble() * 0.4f);
    }

    /// <summary>A container yard: sheds, stacks of containers and a gantry crane reaching out over the street to the quay.</summary>
    private void Harbour(Vector3 c, float lot, int salt)
    {
        float baseY = KerbHeight;
        world.Flat(c.X - lot / 2, c.Z - lot / 2, c.X + lot / 2, c.Z + lot / 2, baseY + 0.01f, Color.Hex("#7d7a74"));
        // a long shed on the west half
        var shed = new Vector3(14f, 8f, lot - 6f);
        var shedFoot = new Vector3(c.X - lot / 2 + 3f + shed.X / 2, 0, c.Z);
        // The salt is the sum of the block indices, so along the harbour column the shed colour
        // alternates, and the crane below stands on every second block.
        var corrugated = salt % 2 == 0 ? Color.Hex("#6f8796") : Color.Hex("#9a8a6a");
        Shell(shedFoot, shed, corrugated, baseY);
        roofs.Gable(new Vector3(shedFoot.X, baseY + shed.Y, shedFoot.Z), shed.X, shed.Z, 2f, false, Steel, corrugated);
        // Doors are set every 9 along the shed's east wall. A 34 long shed gets three, at -12, -3
        // and 6.
        for (float z = -shed.Z / 2 + 5f; z < shed.Z / 2 - 3f; z += 9f)
            windows.Panel(new Vector3(shedFoot.X + shed.X / 2 + 0.04f, baseY + 2.4f, c.Z + z), Vector3.UnitX, 4f, 4.8f, Color.Hex("#3b4046"));
        // container stacks in rows on the east half
        for (int row = 0; row < 3; row++)
            for (int k = 0; k < 3; k++)
            {
                int high = 1 + rng.Next(3);
                // These offsets do not scale with the lot. The stacks reach 20 from the centre in
                // z, so a lot under 40 would not hold them.
                var at = new Vector3(c.X + 2f + row * 5.5f, baseY, c.Z - 14f + k * 14f);
                var box = new Vector3(2.5f, 2.6f, 12f);
                for (int s = 0; s < high; s++)
                {
                    var col = Containers[rng.Next(Containers.Length)];
                    world.Box(at + new Vector3(0, box.Y * (s + 0.5f), 0), box, col, Foot(col, 1.15f), foot: s == 0 ? Foot(col, 0.7f) : Foot(col, 0.9f));
                }
                // One collider covers the whole stack, such as 7.8 high for three containers.
                Solid(colliders.transform, "Container", at + new Vector3(0, box.Y * high / 2, 0), new Vector3(box.X, box.Y * high, box.Z));
            }
        if (salt % 2 == 0) Crane(new Vector3(c.X + 8f, baseY, c.Z));
    }

    /// <summary>
    /// Only the four legs are solid. They stand 9 either side of the centre in x, which clears the
    /// container rows between them.
    /// </summary>
    private void Crane(Vector3 at)
    {
        const float h = 22f, span = 18f;
        foreach (var (dx, dz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            var leg = at + new Vector3(dx * span / 2, h / 2, dz * 5f);
            world.Box(leg, new Vector3(0.9f, h, 0.9f), CraneYellow, foot: Foot(CraneYellow, 0.6f));
            Solid(colliders.transform, "CraneLeg", leg, new Vector3(0.9f, h, 0.9f));
        }
        // the beam runs east out over the street towards the water; the cab hangs under it
        float beamLen = span + 44f;
        // The beam is 62 long and centred 20 east, so it runs from 2 past the western legs to 42
        // past the eastern ones. It rests on the leg tops at 22, and its bottom face is drawn
        // because it is seen from the street.
        world.Box(at + new Vector3(beamLen / 2 - span / 2 - 2f, h + 0.8f, -5f), new Vector3(beamLen, 1.6f, 1.2f), CraneYellow, bottom: true);
        world.Box(at + new Vector3(beamLen / 2 - span / 2 - 2f, h + 0.8f, 5f), new Vector3(beamLen, 1.6f, 1.2f), CraneYellow, bottom: true);
        world.Box(at + new Vector3(span * 0.7f, h - 1.2f, 0), new Vector3(3f, 2.4f, 11f), Color.Hex("#c8c2b4"), bottom: true);
        world.Box(at + new Vector3(-span / 2 - 1f, h + 2.5f, 0), new Vector3(2.5f, 5f, 11f), CraneYellow, Color.Hex("#a07a1a"));
    }
}
