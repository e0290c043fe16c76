/*
 * Builds a repeatable scene that gives the render and step benches a steady load of static blocks,
 * physics bodies, moving meshes and HUD. Build creates everything in one call, with a fixed random
 * seed for the blocks. Blocks are merged under one root, while crates and carousel boxes hang from
 * roots of their own, where BenchKicker and BenchSpinner keep them moving.
 */
namespace Skidvale.Game.Bench;

/// <summary>
/// A fixed test scene for the benches: 1000 lit boxes (900 merged static blocks, 60 falling
/// bodies and 40 boxes on a carousel), fog, sky and a small HUD. Loaded by index 90, outside the
/// game's catalog.
/// </summary>
public static class BenchScene
{
    public const int Index = 90;

    public static void Build()
    {
        RenderSettings.fogStart = 80f;
        // The last block row stands at z = 300, about 395 units from the camera: beyond the fog's
        // end but inside the far plane of 600.
        RenderSettings.fogEnd = 300f;

        var cam = new GameObject("MainCamera") { tag = "MainCamera" };
        cam.AddComponent(new Camera { fieldOfView = 60f, farClipPlane = 600f });
        cam.transform.position = new Vector3(0, 30, -95);
        cam.transform.LookAt(new Vector3(0, 0, 5));

        var world = new GameObject("BenchWorld");
        var ground = new GameObject("Ground", world.transform);
        ground.transform.localScale = new Vector3(700, 1, 700);
        // One unit thick and centred at -0.5, so the top lies at y = 0, where the blocks stand.
        ground.transform.position = new Vector3(0, -0.5f, 60);
        ground.AddComponent(new MeshRenderer(Mesh.Box(Color.Hex("#5b7f4a")), Color.white) { isStatic = true });
        ground.AddComponent(new BoxCollider { size = Vector3.One });

        // The fixed seed repeats the same city on each run; adding, removing or reordering a draw
        // in the loop changes the blocks after it and makes figures harder to compare.
        var rng = new Random(7);
        var palette = new[] { "#d9d4c7", "#b9c3cf", "#c98f6b", "#8fa7b8", "#e2c48d", "#9d8fb3" }.Select(Color.Hex).ToArray();
        var unit = Mesh.Box();
        int blocks = 0;
        // The grid has 40 x 30 = 1200 cells and the plaza takes 60 (columns 12 to 17 of rows 0 to
        // 9), so the cap of 900 is reached at the end of row 31.
        for (int gz = 0; gz < 40 && blocks < 900; gz++)
            for (int gx = 0; gx < 30 && blocks < 900; gx++)
            {
                float x = (gx - 14.5f) * 12f, z = (gz - 6f) * 12f;
                // an open plaza in front of the camera for the moving boxes
                if (MathF.Abs(x) < 40 && z > -80 && z < 40) continue;
                float h = 4 + (float)rng.NextDouble() * 26f;
                var b = new GameObject("Block", world.transform);
                b.transform.position = new Vector3(x, h / 2, z);
                b.transform.localScale = new Vector3(7 + (float)rng.NextDouble() * 3, h, 7 + (float)rng.NextDouble() * 3);
                b.AddComponent(new MeshRenderer(unit, palette[rng.Next(palette.Length)]) { isStatic = true });
                b.AddComponent(new BoxCollider { size = Vector3.One });
                blocks++;
            }
        // Runs once the blocks exist under world; the moving objects are created later under other
        // roots, so they stay out of the merge.
        StaticBatcher.Combine(world);

        var movers = new GameObject("Movers");
        for (int i = 0; i < 60; i++)
        {
            var c = new GameObject("Crate", movers.transform);
            // Ten crates a layer, six layers 2.5 apart, by integer division: crate 27 gets x =
            // 7.4, y = 7 and z = -20.
            c.transform.position = new Vector3(-15 + (i % 10) * 3.2f, 2 + (i / 10) * 2.5f, -20 + (i % 3) * 2.5f);
            c.transform.rotation = MathUtil.Euler(0, i * 17f, 0);
            c.transform.localScale = new Vector3(1.6f, 1.6f, 1.6f);
            c.AddComponent(new MeshRenderer(unit, Color.Hex(i % 2 == 0 ? "#ff8a3d" : "#ffd23d")));
            c.AddComponent(new BoxCollider { size = Vector3.One });
            c.AddComponent(new Rigidbody { mass = 20f });
        }
        // The kicker looks for rigidbodies among its children, so crates must stay under this
        // object to be pushed.
        movers.AddComponent(new BenchKicker());

        var carousel = new GameObject("Carousel");
        carousel.transform.position = new Vector3(0, 0, 5);
        carousel.AddComponent(new BenchSpinner());
        for (int i = 0; i < 40; i++)
        {
            // Spaces the 40 boxes 9 degrees apart on a circle of radius 24; their positions are
            // local, so turning the parent carries them round.
            float a = MathF.Tau * i / 40;
            var s = new GameObject("Spinner", carousel.transform);
            s.transform.localPosition = new Vector3(MathF.Cos(a) * 24, 1.5f + (i % 4), MathF.Sin(a) * 24);
            s.transform.localScale = new Vector3(2, 2, 2);
            s.AddComponent(new MeshRenderer(unit, Color.Hex(i % 4 == 0 ? "#2ec4ff" : "#e8eef5")) { emissive = i % 4 == 0 });
        }

        var canvas = Ui.Canvas("BenchHud");
        var panel = Ui.Panel("BenchPanel", canvas.transform, 0, 0, 190, 70, 340, 100);
        Ui.Label("BenchTitle", panel.transform, "RENDER BENCH", 0.5f, 0.3f, 0, 0, 320, 40, 28, Style.Accent, bold: true);
        Ui.Label("BenchInfo", panel.transform, "1000 boxes · fog · HUD", 0.5f, 0.72f, 0, 0, 320, 30, 20, Style.TextDim);
        var bar = Ui.Bar("BenchBar", canvas.transform, 0.5f, 1f, 0, -50, 420, 22, Style.Good, 0.65f);
        // Sits on the bar's own object because the sweep fetches its Image from there; the
        // starting fill of 0.65 is then overwritten on every update.
        bar.gameObject.AddComponent(new BenchBarSweep());
        var dial = Ui.Rect("BenchDial", canvas.transform, 1f, 0f, -90, 90, 120, 120);
        dial.AddComponent(new Image { color = Style.Accent2, shape = ImageShape.Circle, fillMethod = FillMethod.Radial360, fillAmount = 0.7f });
        Ui.Button("BenchButton", canvas.transform, "BOOST", 1f, 1f, -110, -60, 180, 64, () => { }, "BenchButton");
    }
}
