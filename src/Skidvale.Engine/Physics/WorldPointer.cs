namespace Skidvale.Engine;

/// <summary>
/// The pointer in the 3D world: a ray from the main camera through the pointer picks the nearest
/// solid collider, whose object's behaviours get the pointer hooks (enter, exit, down, up, click),
/// as UI widgets get them. Runs in the input phase right after the UI, which wins: a pointer over a
/// widget picks nothing in the world.
/// </summary>
public sealed class WorldPointer
{
    /// <summary>Farther than this a tap picks nothing (the fog hides it anyway).</summary>
    public const float MaxDistance = 300f;

    private readonly Runtime rt;
    private GameObject? hover, pressed;
    private Vector3 lastCamPos;
    private Quaternion lastCamRot;

    internal WorldPointer(Runtime rt) => this.rt = rt;

    /// <summary>The object under the pointer this frame, or null.</summary>
    public GameObject? Hovered => hover;

    /// <summary>
    /// The ray through a window pixel (origin top-left) of a camera whose vertical view angle is
    /// fov degrees, drawn into a window of that size.
    /// </summary>
    public static (Vector3 origin, Vector3 direction) ScreenRay(Transform cam, float fov, Vector2 pixel, int width, int height)
    {
        float tanV = MathF.Tan(Math.Clamp(fov, 5f, 170f) * MathUtil.Deg2Rad / 2);
        float tanH = tanV * width / Math.Max(1, height);
        float x = 2f * pixel.X / Math.Max(1, width) - 1f, y = 1f - 2f * pixel.Y / Math.Max(1, height);
        var dir = cam.forward + cam.right * (x * tanH) + cam.up * (y * tanV);
        return (cam.position, Vector3.Normalize(dir));
    }

    /// <summary>The solid object the pointer is over, or null.</summary>
    public GameObject? Pick()
    {
        var input = rt.Input;
        var cam = Camera.main;
        if (cam == null || !input.PointerPresent || rt.UI.PointerOverUI) return null;
        var (o, d) = ScreenRay(cam.transform, cam.fieldOfView, input.PointerPixels, Screen.width, Screen.height);
        return rt.Physics.Raycast(o, d, out var hit, MathF.Min(MaxDistance, cam.farClipPlane)) ? hit.collider.gameObject : null;
    }

    internal void Process()
    {
        var input = rt.Input;
        // a still pointer over a still camera cannot have come onto anything new: nothing is asked
        // for unless the pointer moved or clicked, the camera moved, or something is hovered
        bool camMoved = false;
        if (Camera.main is { } cam)
        {
            var t = cam.transform;
            Vector3 p = t.position; Quaternion r = t.rotation;
            camMoved = p != lastCamPos || r != lastCamRot;
            lastCamPos = p; lastCamRot = r;
        }
        if (!input.PointerMoved && !input.PointerDownThisFrame && !input.PointerUpThisFrame && !(camMoved && input.PointerPresent) && hover == null && pressed == null) return;
        var hit = Pick();
        if (hit != hover)
        {
            if (hover != null) Send(hover, b => b.OnPointerExit());
            hover = hit;
            if (hit != null) Send(hit, b => b.OnPointerEnter());
        }
        if (input.PointerDownThisFrame && hit != null)
        {
            pressed = hit;
            Send(hit, b => b.OnPointerDown());
        }
        if (input.PointerUpThisFrame && pressed != null)
        {
            var down = pressed;
            pressed = null;
            Send(down, b => b.OnPointerUp());
            if (hit == down) Send(down, b => b.OnPointerClick());
        }
    }

    private static void Send(GameObject go, Action<Behaviour> a)
    {
        if (go.destroyed || !go.activeInHierarchy) return;
        foreach (var b in go.GetComponents<Behaviour>().ToArray())
            if (b.isActiveAndEnabled) Runtime.Guard(b, "world pointer", () => a(b));
    }
}
