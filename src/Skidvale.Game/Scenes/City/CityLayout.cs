namespace Skidvale.Game.Scenes.City;

/// <summary>
/// The city's street grid, shared by every builder that places things on the roads.
/// Roads run along X and Z at the grid lines; blocks lie between them. Road surfaces (within
/// RoadWidth/2 of a grid line) are kept free of props.
/// </summary>
public static class CityLayout
{
    /// <summary>Grid lines per direction of the city's old town (so Lines-1 blocks across); every mission and marker lies in it.</summary>
    public const int Lines = 10;
    /// <summary>Blocks across the normal city and the big one.</summary>
    public const int NormalBlocks = Lines - 1, BigBlocks = 18, MaxBlocks = 24;

    /// <summary>Blocks across the whole city (the old town plus what grows round it), set before the city is built.</summary>
    public static int Blocks { get; private set; } = NormalBlocks;
    /// <summary>Grid line indexes the streets run between: the old town keeps 0 … Lines-1, a bigger city adds lines west, south and north (the sea stays east).</summary>
    public static int FirstLineX { get; private set; }
    public static int LastLineX { get; private set; } = Lines - 1;
    public static int FirstLineZ { get; private set; }
    public static int LastLineZ { get; private set; } = Lines - 1;
    public static int LinesX => LastLineX - FirstLineX + 1;
    public static int LinesZ => LastLineZ - FirstLineZ + 1;

    /// <summary>Sizes the city: blocks across, from NormalBlocks to MaxBlocks (others are brought into that range).</summary>
    public static void SetBlocks(int blocks)
    {
        Blocks = Math.Clamp(blocks, NormalBlocks, MaxBlocks);
        int extra = Blocks - NormalBlocks;
        FirstLineX = -extra;
        LastLineX = Lines - 1;
        FirstLineZ = -(extra / 2);
        LastLineZ = Lines - 1 + extra - extra / 2;
    }

    /// <summary>The paved city's edges (road centre lines of the outer streets).</summary>
    public static float MinX => LineX(FirstLineX);
    public static float MaxX => LineX(LastLineX);
    public static float MinZ => LineZ(FirstLineZ);
    public static float MaxZ => LineZ(LastLineZ);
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
    /// <summary>Half the old town's side, from its centre to its outer streets.</summary>
    public static float HalfExtent => (Lines - 1) * Spacing / 2f;
    /// <summary>How far the paved city reaches from the centre at most, on any side.</summary>
    public static float FarthestEdge => MathF.Max(MathF.Max(-MinX, MaxX), MathF.Max(-MinZ, MaxZ));
    /// <summary>Whether p lies beyond the paved city's outer streets (more than margin past their centre lines).</summary>
    public static bool OutsidePaved(Vector3 p, float margin) => p.X < MinX - margin || p.X > MaxX + margin || p.Z < MinZ - margin || p.Z > MaxZ + margin;
    /// <summary>x mod m, never negative (the grid's indexes go below zero in a big city).</summary>
    public static int Mod(int x, int m) => ((x % m) + m) % m;

    /// <summary>Where the player's car appears (PosCity1): in the right-hand lane south of the centre, facing +Z.</summary>
    public static Vector3 Spawn => Between(4, 3, 4, 4, 0.5f) + new Vector3(LaneOffset, 0.6f, 0);
    /// <summary>Blocks kept free for the drifting lot and later mission and challenge areas.</summary>
    public static readonly (int i, int j)[] OpenBlocks = { (6, 6), (2, 6), (6, 2) };
    /// <summary>The drifting lot (an open, paved block).</summary>
    public static (int i, int j) DriftLot => (6, 6);
}
