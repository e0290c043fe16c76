/*
 * Tests boxes that may be turned, each held as a centre, a rotation and half extents along its own
 * axes. Aabb and Overlaps project the half extents onto other axes, while ClosestPoint moves the
 * point into the box's own frame. The fields are read-only, so results depend only on them and the
 * arguments.
 */
namespace Skidvale.Engine;

/// <summary>Oriented box used for trigger overlap tests.</summary>
public readonly struct Obb
{
    public readonly Vector3 Center;
    public readonly Quaternion Rotation;
    public readonly Vector3 Half;
    public Obb(Vector3 c, Quaternion r, Vector3 h) { Center = c; Rotation = r; Half = h; }

    public Bounds Aabb
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Rotation);
            // Sums how far each turned half edge reaches along a world axis. Halves (2,1,1) turned
            // 45° about Z give X and Y extents of about 2.12.
            var e = new Vector3(
                MathF.Abs(m.M11) * Half.X + MathF.Abs(m.M21) * Half.Y + MathF.Abs(m.M31) * Half.Z,
                MathF.Abs(m.M12) * Half.X + MathF.Abs(m.M22) * Half.Y + MathF.Abs(m.M32) * Half.Z,
                MathF.Abs(m.M13) * Half.X + MathF.Abs(m.M23) * Half.Y + MathF.Abs(m.M33) * Half.Z);
            return new Bounds { center = Center, extents = e };
        }
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    public bool Overlaps(in Obb b)
    {
        Span<Vector3> A = stackalloc Vector3[3];
        Span<Vector3> B = stackalloc Vector3[3];
        A[0] = Vector3.Transform(Vector3.UnitX, Rotation); A[1] = Vector3.Transform(Vector3.UnitY, Rotation); A[2] = Vector3.Transform(Vector3.UnitZ, Rotation);
        B[0] = Vector3.Transform(Vector3.UnitX, b.Rotation); B[1] = Vector3.Transform(Vector3.UnitY, b.Rotation); B[2] = Vector3.Transform(Vector3.UnitZ, b.Rotation);
        var t = b.Center - Center;
        // Room for 3 + 3 face axes and up to 3 × 3 edge cross products.
        Span<Vector3> axes = stackalloc Vector3[15];
        int n = 0;
        for (int i = 0; i < 3; i++) axes[n++] = A[i];
        for (int i = 0; i < 3; i++) axes[n++] = B[i];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var c = Vector3.Cross(A[i], B[j]);
                // Nearly parallel edges give a cross product too short to normalize; n then counts
                // only the axes stored.
                if (c.LengthSquared() > 1e-6f) axes[n++] = Vector3.Normalize(c);
            }
        for (int k = 0; k < n; k++)
        {
            var ax = axes[k];
            float ra = Half.X * MathF.Abs(Vector3.Dot(A[0], ax)) + Half.Y * MathF.Abs(Vector3.Dot(A[1], ax)) + Half.Z * MathF.Abs(Vector3.Dot(A[2], ax));
            float rb = b.Half.X * MathF.Abs(Vector3.Dot(B[0], ax)) + b.Half.Y * MathF.Abs(Vector3.Dot(B[1], ax)) + b.Half.Z * MathF.Abs(Vector3.Dot(B[2], ax));
            // A centre distance above both projected half widths on one axis proves a gap.
            // Equality counts as overlap.
            if (MathF.Abs(Vector3.Dot(t, ax)) > ra + rb) return false;
        }
        return true;
    }

    /// <summary>Closest point of this box to p.</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        var inv = Quaternion.Inverse(Rotation);
        var l = Vector3.Transform(p - Center, inv);
        // Leaves a point inside the box where it is, so the result is then p itself, up to
        // rounding.
        l = Vector3.Clamp(l, -Half, Half);
        return Center + Vector3.Transform(l, Rotation);
    }
}
