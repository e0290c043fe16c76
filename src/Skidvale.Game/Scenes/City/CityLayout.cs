using System.Numerics;

namespace Skidvale.Game.Scenes.City;

/// <summary>
/// The city's street grid, shared by every builder that places things on the roads.
/// Roads run along X and Z at the grid lines; blocks lie between them. Road surfaces (within
/// RoadWidth/2 of a grid line) are kept free of props.
/// </summary>
public static class CityLayout
{
    /// <summary>Grid lines per direction (so Lines-1 blocks across).</summary>
    public const int Lines = 10;
    public const float Spacing = 64f;
    public const float RoadWidth = 14f;
    public const float SidewalkWidth = 3f;
    /// <summary>Distance of a lane's centre from the road's centre line (right-hand traffic).</summary>
    public const float LaneOffset = 3.5f;
    public static float Origin => -(Lines - 1) * Spacing / 2f;

    /// <summary>World X of grid line i (0 … Lines-1).</summary>
    public static float LineX(int i) => Origin + i * Spacing;
    public static float LineZ(int j) => Origin + j * Spacing;
    public static Vector3 Intersection(int i, int j) => new(LineX(i), 0, LineZ(j));
    /// <summary>Point on the road between two neighbouring intersections, t in 0…1.</summary>
    public static Vector3 Between(int i0, int j0, int i1, int j1, float t) => Vector3.Lerp(Intersection(i0, j0), Intersection(i1, j1), t);
    /// <summary>Centre of the block whose lower corner is intersection (i, j).</summary>
    public static Vector3 BlockCenter(int i, int j) => new(LineX(i) + Spacing / 2, 0, LineZ(j) + Spacing / 2);
    public static float HalfExtent => (Lines - 1) * Spacing / 2f;

    /// <summary>Where the player's car appears (PosCity1): in the right-hand lane south of the centre, facing +Z.</summary>
    public static Vector3 Spawn => Between(4, 3, 4, 4, 0.5f) + new Vector3(LaneOffset, 0.6f, 0);
    /// <summary>Blocks kept free for the drifting lot and later mission and challenge areas.</summary>
    public static readonly (int i, int j)[] OpenBlocks = { (6, 6), (2, 6), (6, 2) };
    /// <summary>The drifting lot (an open, paved block).</summary>
    public static (int i, int j) DriftLot => (6, 6);
}
