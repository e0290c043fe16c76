/*
 * Sets up the 3D scene behind the menu: render settings, camera, a batched static room, a
 * turntable and one display car per index. Build does it in one pass and returns two arrays with
 * matching indexes: the car objects, and the figures GarageModels.Build took from their templates.
 * The cars hang under the spinning node, share one hover glow, and only car 0 starts active.
 * LocalBounds measures each car's meshes, which gives both its height on the disc and its pointer
 * collider.
 */
using Skidvale.Game.Menu;

namespace Skidvale.Game.Scenes.Menu;

/// <summary>The 3D garage behind the menu panels: a lit showroom with a turntable carrying the display cars.</summary>
public static class GarageRoom
{
    /// <summary>Builds the room and one display car per car; returns them with each car's figures.</summary>
    public static (GameObject[] cars, CarFigures[] figures) Build(int cars)
    {
        RenderSettings.fog = false;
        RenderSettings.ambientLight = new Color(0.55f, 0.57f, 0.62f);
        RenderSettings.sunDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.45f));

        var cam = new GameObject("MainCamera") { tag = "MainCamera" };
        cam.AddComponent(new Camera { fieldOfView = 48f, backgroundColor = Color.Hex("#0d131c") });
        cam.transform.position = new Vector3(-1.6f, 2.3f, -8.4f);
        // The aim is left of the turntable at x = 0, so the cars show right of the middle and
        // leave the left side to the menu column.
        cam.transform.LookAt(new Vector3(-1.1f, 0.8f, 0));

        var room = new GameObject("GarageRoom");
        room.AddComponent<GarageLighting>();
        var box = Mesh.Box();
        void Static(string n, Vector3 p, Vector3 s, Color c, bool emissive = false)
        {
            var g = new GameObject(n, room.transform);
            g.transform.position = p;
            g.transform.localScale = s;
            g.AddComponent(new MeshRenderer(box, c) { isStatic = true, emissive = emissive });
        }
        Static("Floor", new(0, -0.05f, 0), new(26, 0.1f, 26), Color.Hex("#2b313b"));
        Static("BackWall", new(0, 4, 7), new(26, 8, 0.2f), Color.Hex("#39424f"));
        Static("LeftWall", new(-11, 4, 0), new(0.2f, 8, 26), Color.Hex("#333b47"));
        Static("RightWall", new(11, 4, 0), new(0.2f, 8, 26), Color.Hex("#333b47"));
        Static("Ceiling", new(0, 8, 0), new(26, 0.2f, 26), Color.Hex("#1b2029"));
        Static("Stripe", new(0, 2.2f, 6.88f), new(26, 0.18f, 0.05f), Color.Hex("#ffb21e"), emissive: true);
        for (int i = -2; i <= 2; i++)
            Static("Lamp", new(i * 3.2f, 7.85f, 1.5f), new(2.2f, 0.1f, 0.5f), Color.Hex("#f4f7fb"), emissive: true);
        for (int i = -3; i <= 3; i++)
            Static("Panel", new(i * 3.4f, 4.6f, 6.85f), new(3.0f, 3.2f, 0.05f), Color.Hex("#303845"));
        // Has to follow the last Static call, since it works on what hangs under the room by then.
        // The turntable has a root of its own because it must keep moving.
        StaticBatcher.Combine(room);

        var plate = new GameObject("Turntable");
        plate.transform.position = Vector3.Zero;
        var ring = new GameObject("Ring", plate.transform);
        ring.transform.localScale = new Vector3(6.4f, 0.16f, 6.4f);
        ring.AddComponent(new MeshRenderer(Mesh.Cylinder(40), Color.Hex("#ffb21e")) { emissive = true });
        var disc = new GameObject("Disc", plate.transform);
        disc.transform.localPosition = new Vector3(0, 0.04f, 0);
        disc.transform.localScale = new Vector3(6.0f, 0.18f, 6.0f);
        disc.AddComponent(new MeshRenderer(Mesh.Cylinder(40), Color.Hex("#4a5563")));
        var spin = new GameObject("Spin", plate.transform);
        // Level with the top of the disc: 0.04 + 0.18 / 2 = 0.13. If the disc's height or
        // thickness changes, this must follow, or the cars float or sink.
        spin.transform.localPosition = new Vector3(0, 0.13f, 0);
        spin.AddComponent<Turntable>();

        // the pointer over the car lights it and a ring round the turntable
        var glow = new GameObject("HoverGlow", plate.transform);
        var halo = new GameObject("Halo", glow.transform);
        halo.transform.localPosition = new Vector3(0, -0.02f, 0);
        halo.transform.localScale = new Vector3(7.0f, 0.1f, 7.0f);
        halo.AddComponent(new MeshRenderer(Mesh.Cylinder(40), Color.Hex("#5fd4ff")) { emissive = true });
        // One switcher is handed to every car's MouseClick below, so a single glow does for all of
        // them.
        var switcher = glow.AddComponent(new FocusSwitcher { FocusedLayer = "Highlight" });
        glow.AddComponent(new FocusGlow { switcher = switcher });
        glow.SetActive(false);

        var list = new GameObject[cars];
        var figures = new CarFigures[cars];
        for (int i = 0; i < cars; i++)
        {
            list[i] = GarageModels.Build(i, spin.transform, out figures[i]);
            // Measured in the car's own space, so the collider still fits after the car is
            // shifted. A lowest point of -0.5 lifts the car by 0.5.
            var pick = LocalBounds(list[i]);
            // the template's root is the chassis centre: stand the tyres on the disc
            list[i].transform.localPosition = new Vector3(0, -pick.min.Y, 0);
            list[i].AddComponent(new BoxCollider { size = pick.size, center = pick.center });
            list[i].AddComponent(new MouseClick { focus = switcher });
            list[i].SetActive(i == 0);
        }
        return (list, figures);
    }

    /// <summary>The box round an object's meshes, in its own space (what the pointer picks).</summary>
    private static Bounds LocalBounds(GameObject root)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.mesh == null || r.mesh.VertexCount == 0) continue;
            var b = r.mesh.Bounds;
            for (int c = 0; c < 8; c++)
            {
                // The bits of c pick the corner: c = 5 gives max X, min Y, max Z. All eight are
                // tested because a turned part, such as a steered front wheel, can reach furthest
                // at any of them.
                var corner = new Vector3((c & 1) == 0 ? b.min.X : b.max.X, (c & 2) == 0 ? b.min.Y : b.max.Y, (c & 4) == 0 ? b.min.Z : b.max.Z);
                var p = root.transform.InverseTransformPoint(r.transform.TransformPoint(corner));
                min = Vector3.Min(min, p); max = Vector3.Max(max, p);
            }
        }
        // With no usable mesh, min and max keep their inverted start values; a fixed car-sized box
        // then keeps the car pickable.
        return min.X > max.X ? new Bounds(Vector3.Zero, new Vector3(2, 1.4f, 4.4f)) : new Bounds((min + max) / 2, max - min);
    }
}
