/*
 * Turns touches into driving input and lays out the widgets that receive them. Build creates a
 * full-stretch container, adds the pedals and the wheel, and hands them to MobileControls, which
 * polls their state when it reads input. A pedal reports a held flag; the wheel reports a steer
 * value worked out from how far the pointer has been dragged round its centre. Pointer events set
 * that state and disabling a widget clears it, so hiding a widget also lets go of it.
 */
namespace Skidvale.Kits.Vehicle;

public enum PedalKind { Left, Right, Throttle, Brake, Handbrake, Nitro }

/// <summary>A hold-to-use touch widget: pressed while the pointer is down on it.</summary>
public class TouchPedal : Behaviour
{
    public PedalKind kind;
    public bool pressed;
    private Image? image;
    /// <summary>
    /// Resting colour, taken from the image in Start; Tint derives the lit colour from it, so
    /// repeated presses do not brighten the pedal further.
    /// </summary>
    private Color normal;

    public override void Start()
    {
        image = GetComponent<Image>();
        if (image != null) normal = image.color;
        // For pedals placed under the controls by hand; one made by Build is registered already,
        // and Register ignores duplicates.
        gameObject.GetComponentInParent<MobileControls>()?.Register(this);
    }

    public override void OnPointerDown() { pressed = true; Tint(); }
    public override void OnPointerUp() { pressed = false; Tint(); }
    /// <summary>
    /// A pedal hidden under a finger may get no pointer-up, so it releases here and does not come
    /// back still pressed.
    /// </summary>
    public override void OnDisable() { pressed = false; Tint(); }

    private void Tint()
    {
        if (image != null) image.color = pressed ? new Color(normal.r + 0.25f, normal.g + 0.25f, normal.b + 0.25f, Math.Min(1f, normal.a + 0.2f)) : normal;
    }
}

/// <summary>
/// On-screen steering wheel: dragging round its centre turns the wheel image (Image.rotation),
/// letting go brings it back to centre. <see cref="steer"/> is −1 (left) … 1 (right).
/// </summary>
public class SteeringWheelControl : Behaviour
{
    /// <summary>Wheel turn in degrees that gives full lock.</summary>
    public float maxAngle = 160f;
    /// <summary>Degrees per second the wheel returns to centre when released.</summary>
    public float returnSpeed = 600f;
    /// <summary>Clockwise turn in degrees (screen y points down, so clockwise is positive here).</summary>
    public float angle;
    public bool dragging;
    public Image? image;
    /// <summary>
    /// Pointer angle at the last sample; Update adds up differences from it, so grabbing the rim at
    /// some random point does not make the wheel jump there.
    /// </summary>
    private float lastPointerAngle;

    /// <summary>
    /// With maxAngle 160, a turn of 80 gives 0.5; a maxAngle of zero gives no steering instead of a
    /// division by zero.
    /// </summary>
    public float steer => maxAngle > 0 ? Math.Clamp(angle / maxAngle, -1f, 1f) : 0f;

    public override void Awake() => image ??= GetComponent<Image>();

    public override void OnPointerDown()
    {
        dragging = true;
        lastPointerAngle = PointerAngle();
    }

    public override void OnPointerUp() => dragging = false;
    /// <summary>
    /// Centres the wheel at once, since Update does not run while disabled to wind it back.
    /// </summary>
    public override void OnDisable() { dragging = false; angle = 0; Apply(); }

    private float PointerAngle()
    {
        var rect = GetComponent<UIRect>();
        var c = rect != null ? rect.rect.center : Vector2.Zero;
        var d = Input.mousePosition - c;
        // Within 2 units of the centre the direction is too jumpy to use, so the last angle is
        // returned and the wheel holds still.
        return d.LengthSquared() < 4f ? lastPointerAngle : MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg;
    }

    /// <summary>
    /// The return runs on unscaled time, so a slowed or stopped game clock does not hold it up:
    /// from 160 degrees at 600 per second it takes about 0.27 s.
    /// </summary>
    public override void Update()
    {
        // Ends the drag when the button is up even if no OnPointerUp reached the wheel.
        if (dragging && !Input.GetMouseButton(0)) dragging = false;
        if (dragging)
        {
            float a = PointerAngle();
            // The shortest difference carries the drag across the ±180 seam: from 170 to -170 is
            // +20, not -340. Turn beyond the limit is dropped, so dragging back responds
            // immediately.
            angle = Math.Clamp(angle + MathUtil.DeltaAngle(lastPointerAngle, a), -maxAngle, maxAngle);
            lastPointerAngle = a;
        }
        else angle = MathUtil.MoveTowards(angle, 0, returnSpeed * Time.unscaledDeltaTime);
        Apply();
    }

    // Image.rotation turns counter-clockwise for positive values
    private void Apply() { if (image != null) image.rotation = -angle; }
}

/// <summary>Builds the touch pedals and the steering wheel under a HUD object, wired to the controls.</summary>
public static class OnScreenControls
{
    public static readonly Color Disc = new(0.05f, 0.07f, 0.1f, 0.55f);
    public static readonly Color Glyph = new(1f, 1f, 1f, 0.92f);
    public static readonly Color NitroDisc = new(0.05f, 0.25f, 0.45f, 0.62f);

    /// <summary>
    /// Adds "MobileControlsUI" under hudParent: ◀ ▶ bottom left (or the wheel there), ▲ ▼ HB N2O bottom
    /// right. Returns the container.
    /// </summary>
    public static GameObject Build(Transform hudParent, MobileControls mc)
    {
        var root = new GameObject("MobileControlsUI", hudParent);
        root.AddComponent(new UIRect { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        // Anchor y = 1 is the bottom edge, so negative y offsets lift the pedals up from it.
        Pedal(root, mc, "Pedal_Left", PedalKind.Left, "◀", 0f, 1f, 95, -105, 128);
        Pedal(root, mc, "Pedal_Right", PedalKind.Right, "▶", 0f, 1f, 245, -105, 128);
        Pedal(root, mc, "Pedal_Throttle", PedalKind.Throttle, "▲", 1f, 1f, -95, -120, 140);
        Pedal(root, mc, "Pedal_Brake", PedalKind.Brake, "▼", 1f, 1f, -245, -95, 116);
        Pedal(root, mc, "Pedal_Handbrake", PedalKind.Handbrake, "HB", 1f, 1f, -235, -225, 92);
        Pedal(root, mc, "Pedal_Nitro", PedalKind.Nitro, "N2O", 1f, 1f, -95, -270, 100, NitroDisc);

        var wheelGo = Widget(root, "SteeringWheel", 0f, 1f, 170, -150, 230);
        var img = wheelGo.AddComponent(new Image { color = Disc, shape = ImageShape.Circle, outlineColor = Glyph.WithAlpha(0.8f), outlineWidth = 10 });
        // Widget makes squares, so the size passed is 0 and the real one is set next. The spoke
        // and the mark ignore raycasts to leave the pointer to the wheel image.
        var spoke = Widget(wheelGo, "Spoke", 0.5f, 0.5f, 0, 0, 0);
        spoke.GetComponent<UIRect>()!.sizeDelta = new Vector2(180, 16);
        spoke.AddComponent(new Image { color = Glyph.WithAlpha(0.7f), raycastTarget = false });
        var mark = Widget(wheelGo, "TopMark", 0.5f, 0f, 0, 12, 0);
        mark.GetComponent<UIRect>()!.sizeDelta = new Vector2(18, 24);
        mark.AddComponent(new Image { color = new Color(1f, 0.7f, 0.12f), raycastTarget = false });
        var wheel = wheelGo.AddComponent(new SteeringWheelControl { image = img });
        mc.wheel = wheel;
        mc.touchRoot = root;
        // Starting visibility only; later changes of steering go through
        // MobileControls.UseSteering.
        wheelGo.SetActive(mc.steering == SteeringInput.Wheel);
        return root;
    }

    private static GameObject Widget(GameObject parent, string name, float ax, float ay, float x, float y, float size)
    {
        var go = new GameObject(name, parent.transform);
        go.AddComponent(new UIRect { anchorMin = new(ax, ay), anchorMax = new(ax, ay), pivot = new(0.5f, 0.5f), anchoredPosition = new(x, y), sizeDelta = new(size, size) });
        return go;
    }

    private static TouchPedal Pedal(GameObject root, MobileControls mc, string name, PedalKind kind, string glyph, float ax, float ay, float x, float y, float size, Color? disc = null)
    {
        var go = Widget(root, name, ax, ay, x, y, size);
        go.AddComponent(new Image { color = disc ?? Disc, shape = ImageShape.Circle, outlineColor = Glyph.WithAlpha(0.35f), outlineWidth = 3 });
        var label = new GameObject("Glyph", go.transform);
        label.AddComponent(new UIRect { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        // Longer labels get a smaller font to fit the disc: "N2O" on 100 gives 28, a single arrow
        // on 140 gives 56.
        label.AddComponent(new Text { text = glyph, fontSize = glyph.Length > 1 ? size * 0.28f : size * 0.4f, bold = true, color = Glyph });
        var p = go.AddComponent(new TouchPedal { kind = kind });
        // Registered before it may be hidden, because a hidden pedal has not run Start and
        // UseSteering must still find it to show it.
        mc.Register(p);
        if (kind is PedalKind.Left or PedalKind.Right) go.SetActive(mc.steering == SteeringInput.Buttons);
        return p;
    }
}
