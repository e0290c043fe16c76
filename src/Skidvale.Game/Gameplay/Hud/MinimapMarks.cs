/*
 * Builds one square image per challenge marker on the minimap, then places the squares each frame.
 * Build pairs each child of the markers object with its image in marks, and LateUpdate walks those
 * pairs. Markers added after Build get no square.
 */
using Skidvale.Kits.Minimap;
using Skidvale.Game.Scenes.City.Challenges;

namespace Skidvale.Game.Gameplay.Hud;

/// <summary>The challenge markers on the minimap: a small square in the marker's colour for each one on the map.</summary>
public sealed class MinimapMarks : Behaviour
{
    public Minimap? map;
    public GameObject? markers;
    public readonly List<(Transform marker, Image mark)> marks = new();

    public static MinimapMarks Build(Minimap map, GameObject markers)
    {
        var mm = map.gameObject.AddComponent(new MinimapMarks { map = map, markers = markers });
        for (int i = 0; i < markers.transform.childCount; i++)
        {
            var m = markers.transform.GetChild(i);
            bool radar = m.gameObject.tag.StartsWith('r');
            var img = Ui.Rect("MiniMapMark_" + m.gameObject.tag, map.surface!.transform, 0.5f, 0.5f, 0, 0, 14, 14)
                .AddComponent(new Image { color = radar ? ChallengeShapes.RadarColor : ChallengeShapes.CrateColor, rotation = 45f, outlineColor = Color.white, outlineWidth = 2f, raycastTarget = false, enabled = false });
            mm.marks.Add((m, img));
        }
        return mm;
    }

    public override void LateUpdate()
    {
        var centre = map?.target;
        bool on = map != null && centre != null && !centre.gameObject.IsDestroyed && markers != null && markers.activeInHierarchy;
        Vector3 c = default, f = Vector3.UnitZ;
        if (on)
        {
            c = centre!.position;
            f = centre.forward; f.Y = 0;
            // Looking straight up or down leaves no flat heading to normalize, so +Z stands in.
            f = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
        }
        // A quarter turn of f gives the right-hand axis: heading (0,0,1) makes r (1,0,0).
        var r = new Vector3(f.Z, 0, -f.X);
        foreach (var (marker, mark) in marks)
        {
            bool show = on && !marker.gameObject.IsDestroyed;
            if (show)
            {
                var d = marker.position - c;
                // Metres become pixels along the car's right and forward axes. With range 100 and
                // radiusPixels 50, a marker 40 ahead lands at (0, 20) and is anchored at y -20.
                var local = new Vector2(Vector3.Dot(d, r), Vector3.Dot(d, f)) * (map!.radiusPixels / map.range);
                show = local.Length() <= map.radiusPixels - 8f;
                if (show) mark.GetComponent<UIRect>()!.anchoredPosition = new Vector2(local.X, -local.Y);
            }
            mark.enabled = show;
        }
    }
}
