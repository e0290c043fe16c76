using Skidvale.Kits.Traffic;

namespace Skidvale.Kits.Minimap;

/// <summary>
/// Top-down map around its target, heading up. It keeps tracking while its drawing surface is
/// switched off; while the surface shows it lays out pooled images each frame: road pieces
/// clipped to the map circle, dots for traffic and the player's arrow in the middle.
/// </summary>
public class Minimap : Behaviour
{
    public Transform? target;
    /// <summary>The widget that draws the map (the second child of the MiniMap object).</summary>
    public GameObject? surface;
    /// <summary>Roads to draw; falls back to the traffic system's map.</summary>
    public RoadGraph? graph;
    /// <summary>Metres from the centre to the rim of the map.</summary>
    public float range = 150f;
    /// <summary>Radius of the map circle in canvas pixels.</summary>
    public float radiusPixels = 110f;
    public Color roadColor = new(0.78f, 0.8f, 0.84f, 0.95f);
    public Color trafficColor = Color.Hex("#ff5a4f");
    public readonly List<Image> roadPool = new();
    public readonly List<Image> dotPool = new();
    public Image? arrow;
    /// <summary>Where the player is sent (the next gate or mission point); null for none.</summary>
    public Func<Vector3?>? goal;
    /// <summary>The goal's dot while it lies on the map.</summary>
    public Image? goalMarker;
    /// <summary>An arrow at the rim pointing at a goal beyond the map: two head bars and a shaft.</summary>
    public Image? goalArrowLeft, goalArrowRight, goalArrowShaft;
    /// <summary>Canvas pixels between the rim and the tip of the edge arrow.</summary>
    public float edgeInset = 10f;
    /// <summary>What the last frame showed of the goal: its dot, the edge arrow, or neither.</summary>
    public bool GoalMarkerShown { get; private set; }
    public bool GoalArrowShown { get; private set; }
    /// <summary>Offset of the goal's dot, or of the edge arrow's tip, from the map centre (canvas pixels, y down).</summary>
    public Vector2 GoalPixels { get; private set; }
    /// <summary>Road pieces and dots drawn in the last frame.</summary>
    public int DrawnRoads { get; private set; }
    public int DrawnDots { get; private set; }
    private float lookForTarget;

    public override void LateUpdate()
    {
        if (target == null || target.gameObject.IsDestroyed)
        {
            target = null;
            lookForTarget -= Time.unscaledDeltaTime;
            if (lookForTarget <= 0)
            {
                lookForTarget = 1f;
                target = GameObject.FindGameObjectsWithTag("Player").FirstOrDefault()?.transform;
            }
        }
        if (surface == null || !surface.activeInHierarchy) return;
        Draw();
    }

    private void Draw()
    {
        int roads = 0, dots = 0;
        var g = graph ?? TrafficSystem.Instance?.ActiveGraph ?? TrafficSystem.Instance?.maps.FirstOrDefault();
        if (target != null)
        {
            var c = target.position;
            var f = target.forward; f.Y = 0;
            f = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
            var r = new Vector3(f.Z, 0, -f.X);
            float k = radiusPixels / range;
            Vector2 Local(Vector3 p) { var d = p - c; return new Vector2(Vector3.Dot(d, r), Vector3.Dot(d, f)); }
            if (g != null)
                foreach (var seg in g.roads)
                {
                    if (roads >= roadPool.Count) break;
                    var a = Local(seg.A); var b = Local(seg.B);
                    if (!ClipToCircle(ref a, ref b, range)) continue;
                    PlaceBar(roadPool[roads++], a * k, b * k, MathF.Max(3f, seg.Width * k));
                }
            if (TrafficSystem.Instance is { } ts)
                foreach (var v in ts.Vehicles)
                {
                    if (dots >= dotPool.Count) break;
                    var p = Local(v.Position);
                    if (p.LengthSquared() > range * range) continue;
                    var img = dotPool[dots++];
                    img.enabled = true;
                    var rt = img.GetComponent<UIRect>()!;
                    rt.anchoredPosition = new Vector2(p.X, -p.Y) * k;
                }
        }
        DrawGoal(target);
        for (int i = roads; i < roadPool.Count; i++) roadPool[i].enabled = false;
        for (int i = dots; i < dotPool.Count; i++) dotPool[i].enabled = false;
        if (arrow != null) arrow.enabled = target != null;
        DrawnRoads = roads; DrawnDots = dots;
    }

    private void DrawGoal(Transform? centre)
    {
        var at = centre != null ? goal?.Invoke() : null;
        bool onMap = false, edge = false;
        if (at is { } p)
        {
            var c = centre!.position;
            var f = centre.forward; f.Y = 0;
            f = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
            var r = new Vector3(f.Z, 0, -f.X);
            var d = p - c;
            var local = new Vector2(Vector3.Dot(d, r), Vector3.Dot(d, f));
            float k = radiusPixels / range;
            float rim = radiusPixels - edgeInset;
            if (local.Length() * k <= rim)
            {
                onMap = goalMarker != null;
                GoalPixels = new Vector2(local.X, -local.Y) * k;
                if (goalMarker != null) goalMarker.GetComponent<UIRect>()!.anchoredPosition = GoalPixels;
            }
            else if (goalArrowLeft != null && goalArrowRight != null)
            {
                // a chevron on the rim, its tip pointing the way to the goal
                edge = true;
                var dir = Vector2.Normalize(local);
                var tip = dir * rim;
                const float length = 16f, spread = 0.7f, width = 7f;
                PlaceBar(goalArrowLeft, tip, tip - Rotate(dir, spread) * length, width);
                PlaceBar(goalArrowRight, tip, tip - Rotate(dir, -spread) * length, width);
                if (goalArrowShaft != null) PlaceBar(goalArrowShaft, tip - dir * 3f, tip - dir * 26f, width);
                GoalPixels = new Vector2(tip.X, -tip.Y);
            }
        }
        if (goalMarker != null) goalMarker.enabled = onMap;
        if (!edge)
        {
            if (goalArrowLeft != null) goalArrowLeft.enabled = false;
            if (goalArrowRight != null) goalArrowRight.enabled = false;
            if (goalArrowShaft != null) goalArrowShaft.enabled = false;
        }
        GoalMarkerShown = onMap;
        GoalArrowShown = edge;
    }

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        float cs = MathF.Cos(radians), sn = MathF.Sin(radians);
        return new Vector2(v.X * cs - v.Y * sn, v.X * sn + v.Y * cs);
    }

    private static void PlaceBar(Image img, Vector2 a, Vector2 b, float width)
    {
        img.enabled = true;
        var rt = img.GetComponent<UIRect>()!;
        var mid = (a + b) / 2;
        var d = b - a;
        // map y is forward (up on screen); canvas y runs down
        rt.anchoredPosition = new Vector2(mid.X, -mid.Y);
        rt.sizeDelta = new Vector2(d.Length() + width, width);
        img.rotation = MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg;
    }

    /// <summary>Cuts segment a–b to the part inside a circle of radius R about the origin; false when none is.</summary>
    public static bool ClipToCircle(ref Vector2 a, ref Vector2 b, float R)
    {
        var d = b - a;
        float A = Vector2.Dot(d, d);
        if (A < 1e-8f) return a.LengthSquared() <= R * R;
        float B = 2 * Vector2.Dot(a, d), C = Vector2.Dot(a, a) - R * R;
        float disc = B * B - 4 * A * C;
        if (disc <= 0) return false;
        float sq = MathF.Sqrt(disc);
        float t0 = MathF.Max(0, (-B - sq) / (2 * A)), t1 = MathF.Min(1, (-B + sq) / (2 * A));
        if (t1 <= t0) return false;
        var a0 = a;
        a = a0 + d * t0;
        b = a0 + d * t1;
        return true;
    }
}
