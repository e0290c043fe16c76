namespace Skidvale.Engine;

/// <summary>One piece of a skid mark: a thin quad on the ground from the last edge (a) to the new one (b).</summary>
public struct MarkQuad
{
    public Vector3 a0, a1, b0, b1;
    public float born, strength;
}
