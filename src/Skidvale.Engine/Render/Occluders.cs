namespace Skidvale.Engine;

/// <summary>
/// The solid boxes of a scene that hide what is behind them (the city's buildings), in world space.
/// The renderer draws the <see cref="Active"/> set into its <see cref="OcclusionBuffer"/> each frame.
/// Only boxes that are drawn whole and opaque belong here: a box that is not there would hide things.
/// </summary>
public sealed class Occluders : Behaviour
{
    public static Occluders? Active { get; private set; }

    public readonly List<(Vector3 min, Vector3 max)> Boxes = new();

    public void Add(Vector3 centre, Vector3 size) => Boxes.Add((centre - size / 2, centre + size / 2));

    public override void Awake() => Active = this;
    public override void OnEnable() => Active = this;

    public override void OnDisable()
    {
        if (Active == this) Active = null;
    }

    public override void OnDestroy()
    {
        if (Active == this) Active = null;
    }
}
