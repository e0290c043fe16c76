/*
 * Recolours a car's brake and reverse lamps from the Braking and Reversing flags of the
 * CarController on the same object, touching the renderers only on a frame where a flag has
 * changed.
 */
namespace Skidvale.Game.World;

/// <summary>On a car: the tail lights brighten while it brakes, the reverse lights shine while it backs.</summary>
public class CarLamps : Behaviour
{
    public static readonly Color TailDim = new(0.55f, 0.04f, 0.06f), TailBright = new(1f, 0.16f, 0.14f);
    public static readonly Color ReverseOff = new(0.32f, 0.33f, 0.35f), ReverseOn = new(1f, 0.98f, 0.92f);
    public MeshRenderer[] brakeLamps = Array.Empty<MeshRenderer>();
    public MeshRenderer[] reverseLamps = Array.Empty<MeshRenderer>();
    private CarController? car;
    /// <summary>
    /// Null until the first LateUpdate that finds a car, so either flag value differs from it and
    /// the lamps get painted once.
    /// </summary>
    private bool? braking, reversing;

    public override void Awake() => car = GetComponent<CarController>();

    public override void LateUpdate()
    {
        if (car == null) return;
        bool b = car.Braking, r = car.Reversing;
        if (b != braking) foreach (var l in brakeLamps) l.color = b ? TailBright : TailDim;
        if (r != reversing) foreach (var l in reverseLamps) l.color = r ? ReverseOn : ReverseOff;
        braking = b; reversing = r;
    }
}
