namespace Skidvale.Game.World;

/// <summary>
/// Puts one object at a time on the focus layer (what a highlight draws), handing its own layer
/// back when the focus moves on. The switcher's own object shows while something is focused.
/// </summary>
public class FocusSwitcher : Behaviour
{
    public string FocusedLayer = "Player";
    public GameObject? currentlyFocused;
    public int previousLayer;

    public void SetFocused(GameObject? obj)
    {
        gameObject.SetActive(true);
        if (currentlyFocused != null) currentlyFocused.layer = previousLayer;
        currentlyFocused = obj;
        if (obj == null)
        {
            gameObject.SetActive(false);
            return;
        }
        previousLayer = obj.layer;
        int layer = LayerMask.NameToLayer(FocusedLayer);
        // an unknown layer name leaves the object where it is rather than on a made-up layer
        if (layer >= 0) obj.layer = layer;
    }

    public override void OnDisable()
    {
        if (currentlyFocused != null) currentlyFocused.layer = previousLayer;
        currentlyFocused = null;
    }
}

/// <summary>On an object with a collider: the pointer over it focuses it.</summary>
public class MouseClick : Behaviour
{
    public FocusSwitcher? focus;

    public override void OnPointerEnter() => focus?.SetFocused(gameObject);
    public override void OnPointerExit() => focus?.SetFocused(null);
}

/// <summary>
/// The garage's highlight: while a switcher has something on its focus layer, that object's
/// meshes are drawn lifted towards white (restored when the focus moves on).
/// </summary>
public class FocusGlow : Behaviour
{
    public FocusSwitcher? switcher;
    /// <summary>Share of the way to white the focused meshes are lifted.</summary>
    public float lift = 0.18f;
    private GameObject? lit;
    private readonly List<(MeshRenderer r, Color c)> saved = new();

    public override void LateUpdate()
    {
        var target = switcher?.currentlyFocused;
        if (target != null && target.layer != LayerMask.NameToLayer(switcher!.FocusedLayer)) target = null;
        if (target == lit) return;
        Restore();
        lit = target;
        if (target == null) return;
        foreach (var r in target.GetComponentsInChildren<MeshRenderer>(true))
        {
            saved.Add((r, r.color));
            if (!r.emissive) r.color = Color.Lerp(r.color, Color.white, lift) with { a = r.color.a };
        }
    }

    public override void OnDisable() { Restore(); lit = null; }

    private void Restore()
    {
        foreach (var (r, c) in saved) r.color = c;
        saved.Clear();
    }
}
