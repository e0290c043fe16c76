namespace Skidvale.Game.Scenes.Shared;

/// <summary>The round HUD buttons' pictures, made of the UI's own shapes; sizes are for a 60 px button.</summary>
public enum HudIcon { Home, Car, Flip, Camera, Pause }

public static class HudIcons
{
    private static readonly Color Ink = Style.TextMain, Hole = Color.Hex("#22344b");

    private static Image Shape(Transform parent, string name, float x, float y, float w, float h, Color col, ImageShape shape = ImageShape.Rounded, float corner = 2f, float rotation = 0f)
    {
        var go = Ui.Rect(name, parent, 0.5f, 0.5f, x, y, w, h);
        return go.AddComponent(new Image { color = col, shape = shape, cornerRadius = corner, rotation = rotation, raycastTarget = false });
    }

    /// <summary>Puts the picture on a round button in place of its caption (the caption stays, blank, for anything that looks it up).</summary>
    public static void Put(Button button, HudIcon icon)
    {
        var t = button.transform;
        if (t.Find("Caption")?.gameObject.GetComponent<Text>() is { } caption) caption.text = "";
        var root = Ui.Fill("Icon", t).transform;
        switch (icon)
        {
            case HudIcon.Pause:
                Shape(root, "Left", -6, 0, 7, 22, Ink);
                Shape(root, "Right", 6, 0, 7, 22, Ink);
                break;
            case HudIcon.Home:
                // a roof as a turned square whose lower half the walls cover, and a door in them
                Shape(root, "Roof", 0, -5, 19, 19, Ink, ImageShape.Rect, rotation: 45);
                Shape(root, "Walls", 0, 6, 20, 14, Ink, ImageShape.Rect);
                Shape(root, "Door", 0, 9, 6, 8, Hole, ImageShape.Rect);
                break;
            case HudIcon.Car:
                Shape(root, "Cabin", -1, -5, 18, 10, Ink, corner: 4);
                Shape(root, "Body", 0, 2, 30, 10, Ink, corner: 4);
                Shape(root, "Window", -1, -4, 12, 5, Hole, corner: 1);
                foreach (float x in new[] { -8f, 8f })
                {
                    Shape(root, "Wheel", x, 8, 9, 9, Hole, ImageShape.Circle);
                    Shape(root, "Hub", x, 8, 4, 4, Ink, ImageShape.Circle);
                }
                break;
            case HudIcon.Flip:
                {
                    // three quarters of a ring with an arrow head where it ends: turn the car back over
                    var ring = Shape(root, "Ring", 0, 0, 28, 28, Ink, ImageShape.Circle);
                    ring.fillMethod = FillMethod.Radial360; ring.fillAmount = 0.75f; ring.fillOrigin = 1;
                    Shape(root, "Inner", 0, 0, 18, 18, Hole, ImageShape.Circle);
                    // a turned square on the ring's end: the half past it is the arrow's point
                    Shape(root, "Head", 1, -11.5f, 11, 11, Ink, ImageShape.Rect, rotation: 45);
                    break;
                }
            case HudIcon.Camera:
                Shape(root, "Body", 0, 2, 30, 19, Ink, corner: 4);
                Shape(root, "Top", -5, -9, 10, 5, Ink, corner: 1);
                Shape(root, "Lens", 0, 2, 13, 13, Hole, ImageShape.Circle);
                Shape(root, "Glass", 0, 2, 7, 7, Ink, ImageShape.Circle);
                break;
        }
    }

    /// <summary>A round speed dial: a three-quarter track from lower left over the top to lower right, ticks, and the reading in the middle.</summary>
    public static void Dial(GameObject speedo, SpeedReadout read, float d)
    {
        var t = speedo.transform;
        const float sweep = 0.75f;
        // the fill starts at the top; turned 135° it starts at the lower left
        Image Arc(string name, float margin, Color col, float amount) =>
            Ui.Fill(name, t, margin).AddComponent(new Image { color = col, shape = ImageShape.Circle, fillMethod = FillMethod.Radial360, fillAmount = amount, rotation = 135f, raycastTarget = false });
        Arc("SpeedTrack", 7, Color.Hex("#ffffff2a"), sweep);
        read.dial = Arc("SpeedBar", 7, Style.Accent, 0);
        read.dialSweep = sweep;
        Ui.Fill("SpeedHole", t, 17).AddComponent(new Image { color = Color.Hex("#152233"), shape = ImageShape.Circle, raycastTarget = false });
        // a tick every 40 km/h round the track
        float rad = d / 2 - 12;
        for (int k = 0; k <= 5; k++)
        {
            float a = (225f - 270f * k / 5f) * MathUtil.Deg2Rad;
            var p = new Vector2(MathF.Cos(a), -MathF.Sin(a)) * rad;
            Shape(t, "Tick", p.X, p.Y, 3, 9, Style.TextMain, ImageShape.Rect, rotation: a * MathUtil.Rad2Deg - 90f);
        }
    }
}
