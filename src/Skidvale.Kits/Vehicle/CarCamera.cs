using Skidvale.Engine;

namespace Skidvale.Kits.Vehicle;

/// <summary>Chase camera of the vehicle kit. Disabled (enabled = false) it stops following.</summary>
public class CarCamera : Behaviour
{
    public Transform? target;
    /// <summary>Chase distance behind the car (nitro eases it out to 6.2).</summary>
    public float distance = 5.5f;
    public float height = 2.2f;
    public int mode;
    public static readonly string[] ModeNames = { "chase", "far chase", "bonnet" };

    public void SetTarget(Transform? t) => target = t;
    public virtual void NextCameraMode() => mode = (mode + 1) % ModeNames.Length;
}
