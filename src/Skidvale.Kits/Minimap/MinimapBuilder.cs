/*
 * Assembles the widget tree a Minimap draws with and hands it the references it needs. The images
 * are created once here, most of them disabled; each frame the Minimap's LateUpdate enables,
 * places or hides them, so the pool sizes chosen here cap what can be shown. Build finishes by
 * calling AddGoal, which fills in the goal marker and the edge arrow on the same surface.
 */
using Skidvale.Kits.Traffic;

namespace Skidvale.Kits.Minimap;

/// <summary>Builds the MiniMap widget in a HUD corner: child 0 a frame anchor, child 1 the drawing surface.</summary>
public static class MinimapBuilder
{
    /// <param name="hudParent">The HUD widget to put it in.</param>
    /// <param name="graph">Roads to draw (else the traffic system's map).</param>
    /// <param name="anchor">Corner as anchor fractions (default bottom-left).</param>
    /// <param name="diameter">Size in canvas pixels.</param>
    public static GameObject Build(Transform hudParent, RoadGraph? graph = null, Vector2? anchor = null, float diameter = 220f, int roadPieces = 72, int dots = 24)
    {
        var an = anchor ?? new Vector2(0, 1);
        var root = new GameObject("MiniMap", hudParent);
        // The pivot equals the anchor, so the widget's own corner sits on the HUD corner, and the
        // 24-pixel offset then pushes it inward. With canvas y running down, the default (0, 1)
        // gives (24, -24), while top-right (1, 0) gives (-24, 24).
        var rr = root.AddComponent(new UIRect { anchorMin = an, anchorMax = an, pivot = an, sizeDelta = new Vector2(diameter, diameter), anchoredPosition = new Vector2(an.X < 0.5f ? 24 : -24, an.Y > 0.5f ? -24 : 24) });
        _ = rr;
        // The 6 pixels leave room inside the rim for bar widths: a diameter of 220 gives a radius
        // of 104, about 0.69 pixels per metre at the default range of 150.
        var map = root.AddComponent(new Minimap { graph = graph, radiusPixels = diameter / 2 - 6 });

        // child 0: kept when the map display is off (nothing drawn)
        var frame = new GameObject("MiniMapAnchor", root.transform);
        frame.AddComponent(Centred(diameter, diameter));

        // child 1: the drawing surface
        var surface = new GameObject("MiniMapSurface", root.transform);
        surface.AddComponent(Centred(diameter, diameter));
        surface.AddComponent(new Image { color = new Color(0.08f, 0.1f, 0.13f, 0.82f), shape = ImageShape.Circle, outlineColor = new Color(1, 1, 1, 0.55f), outlineWidth = 3f, raycastTarget = false });
        // The component sits on the root, not on the surface, so it goes on looking for its target
        // while the surface is inactive.
        map.surface = surface;

        var roads = new GameObject("MiniMapRoads", surface.transform);
        roads.AddComponent(Centred(0, 0));
        // Draw fills the pool in graph order and stops when it runs out, so surplus roads are
        // dropped regardless of distance.
        for (int i = 0; i < roadPieces; i++)
        {
            var g = new GameObject("Road", roads.transform);
            g.AddComponent(Centred(10, 4));
            map.roadPool.Add(g.AddComponent(new Image { color = map.roadColor, enabled = false, raycastTarget = false }));
        }
        var dotsRoot = new GameObject("MiniMapTraffic", surface.transform);
        dotsRoot.AddComponent(Centred(0, 0));
        for (int i = 0; i < dots; i++)
        {
            var g = new GameObject("Dot", dotsRoot.transform);
            // Draw only moves the dots, so this size stays; road bars are resized by PlaceBar.
            g.AddComponent(Centred(8, 8));
            map.dotPool.Add(g.AddComponent(new Image { color = map.trafficColor, shape = ImageShape.Circle, enabled = false, raycastTarget = false }));
        }
        var arrow = new GameObject("MiniMapPlayer", surface.transform);
        arrow.AddComponent(Centred(16, 16));
        map.arrow = arrow.AddComponent(new Image { color = Color.Hex("#2ec4ff"), rotation = 45f, outlineColor = Color.white, outlineWidth = 2f, raycastTarget = false });
        var nose = new GameObject("MiniMapHeading", arrow.transform);
        nose.AddComponent(new UIRect { anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), sizeDelta = new Vector2(4, 14), anchoredPosition = new Vector2(0, -14) });
        nose.AddComponent(new Image { color = Color.white, raycastTarget = false });
        AddGoal(map, surface.transform);
        return root;
    }

    /// <summary>The goal's dot and the edge chevron, drawn over the roads of a map's surface.</summary>
    public static void AddGoal(Minimap map, Transform surface, Color? color = null)
    {
        var c = color ?? Color.Hex("#3ddc84");
        var dot = new GameObject("MiniMapGoal", surface);
        dot.AddComponent(Centred(18, 18));
        map.goalMarker = dot.AddComponent(new Image { color = c, shape = ImageShape.Circle, outlineColor = Color.white, outlineWidth = 3f, enabled = false, raycastTarget = false });
        dot.AddComponent(new UIAnimator { defaultEffect = "pulse" });
        Image Bar(string name)
        {
            var g = new GameObject(name, surface);
            // Provisional size: PlaceBar makes the heads 16 + 7 = 23 pixels long and the shaft 23
            // + 7 = 30.
            g.AddComponent(Centred(16, 5));
            return g.AddComponent(new Image { color = c, outlineColor = Color.Hex("#0f1722"), outlineWidth = 1.5f, enabled = false, raycastTarget = false });
        }
        map.goalArrowShaft = Bar("MiniMapGoalArrowShaft");
        map.goalArrowLeft = Bar("MiniMapGoalArrowL");
        map.goalArrowRight = Bar("MiniMapGoalArrowR");
    }

    private static UIRect Centred(float w, float h) => new() { anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), sizeDelta = new Vector2(w, h) };
}
