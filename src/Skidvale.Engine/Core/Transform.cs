/*
 * Places objects in a tree and converts between local and world space. Only the local position,
 * rotation and scale can be set directly; world values are worked out by going up through the
 * parents, and setting one solves for the local value. The pose setters end in Changed, which
 * raises version on the whole subtree, and localToWorldMatrix compares that number with the one it
 * was built at. SetParent keeps the child lists, the scene's root list and the object's activation
 * in step with the new place in the tree.
 */
namespace Skidvale.Engine;

/// <summary>Position, rotation and scale of an object relative to its parent.</summary>
public sealed class Transform
{
    public readonly GameObject gameObject;
    internal Transform? parentT;
    /// <summary>
    /// Changed here only by SetParent, together with the child's parentT; the two must agree, or
    /// Changed would miss a subtree.
    /// </summary>
    internal readonly List<Transform> children = new();
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;

    internal Transform(GameObject go) => gameObject = go;

    public Transform? parent
    {
        get => parentT;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentT != null) t = t.parentT;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public IReadOnlyList<Transform> Children => children;
    public string name => gameObject.name;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentT) return;
        // Walks from the new parent up to its root. Meeting this object there would close a loop,
        // and upward walks such as root would never end.
        for (var t = newParent; t != null; t = t.parentT)
            if (t == this) throw new InvalidOperationException("cannot parent an object to its own child");
        // Read while the old parent is still linked, since the world pose is derived from it.
        var wp = position; var wr = rotation;
        // Compared with the value after relinking, so a move that changes it activates or
        // deactivates the object.
        bool wasActive = gameObject.activeInHierarchy;
        if (parentT != null) parentT.children.Remove(this);
        else gameObject.scene?.RemoveRoot(gameObject);
        parentT = newParent;
        // The counter is shared by all transforms, so every kept HasMeshRendererBelow answer
        // becomes stale.
        Interlocked.Increment(ref GameObject.structureVersion);
        if (newParent != null)
        {
            newParent.children.Add(this);
            gameObject.scene = newParent.gameObject.scene;
        }
        else
        {
            // An object without a parent becomes a root of the active scene, or of its own scene
            // when there is no runtime or active scene.
            var sc = Runtime.CurrentOrNull?.ActiveScene ?? gameObject.scene;
            gameObject.scene = sc;
            sc?.AddRoot(gameObject);
        }
        // The setters now solve for local values under the new parent. Local scale is not
        // adjusted, so the world scale can change.
        if (worldPositionStays) { position = wp; rotation = wr; }
        bool nowActive = gameObject.activeInHierarchy;
        if (Runtime.CurrentOrNull is { } rt)
        {
            // moving a built-but-never-activated object under a live parent brings it to life
            bool wake = nowActive && !gameObject.awoken && (newParent == null || newParent.gameObject.awoken);
            if (wasActive != nowActive || wake)
            {
                if (nowActive) rt.Activate(gameObject); else rt.Deactivate(gameObject);
            }
        }
        // Needed even when the local values were kept, because the same local pose under another
        // parent gives another world pose.
        Changed();
    }

    /// <summary>
    /// Value of structureVersion at the last scan; drawsBelow holds only while the two are equal.
    /// </summary>
    private int drawScan = -1;
    private bool drawsBelow;

    /// <summary>
    /// Whether this object or one under it has a mesh renderer: the renderer passes over trees that
    /// draw nothing (the UI, the colliders). Worked out again after a component is added or removed
    /// or an object changes parent.
    /// </summary>
    public bool HasMeshRendererBelow
    {
        get
        {
            if (drawScan == GameObject.structureVersion) return drawsBelow;
            bool any = gameObject.GetComponent<MeshRenderer>() != null;
            // every child is asked, so each keeps its answer for the next frames
            foreach (var c in children) any |= c.HasMeshRendererBelow;
            drawScan = GameObject.structureVersion;
            drawsBelow = any;
            return any;
        }
    }

    /// <summary>Bumped on every change of this or a parent's pose, so renderers and bodies can sync.</summary>
    internal int version;
    /// <summary>
    /// Goes down to all descendants because their world matrices include this pose, so the cost of
    /// a move grows with the subtree.
    /// </summary>
    private void Changed()
    {
        version++;
        foreach (var c in children) c.Changed();
    }

    public Vector3 localPosition { get => localPos; set { localPos = value; Changed(); } }
    /// <summary>
    /// Normalized so that rounding errors do not build up over repeated products, as in Rotate.
    /// </summary>
    public Quaternion localRotation { get => localRot; set { localRot = Quaternion.Normalize(value); Changed(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; Changed(); } }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(localRot);
        set => localRotation = MathUtil.Euler(value);
    }

    private Matrix4x4 world;
    /// <summary>
    /// Differs from the starting version 0, so the first read builds the matrix.
    /// </summary>
    private int worldVersion = -1;

    /// <summary>Kept until this or a parent's pose changes (the version says): most objects stand still.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (worldVersion == version) return world;
            // Vectors multiply from the left, so scale acts first, then rotation, then
            // translation, then the parent. With scale 2, no rotation and position (5,0,0), local
            // point (1,0,0) lands at (7,0,0).
            var m = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
            world = parentT == null ? m : m * parentT.localToWorldMatrix;
            worldVersion = version;
            return world;
        }
    }

    public Vector3 position
    {
        // Only the parent's matrix is used, as an object's own rotation and scale do not move its
        // origin.
        get => parentT == null ? localPos : Vector3.Transform(localPos, parentT.localToWorldMatrix);
        set
        {
            if (parentT == null) localPosition = value;
            else
            {
                // Brings the world point into the parent's space: with an unrotated, unscaled
                // parent at (10,0,0), world (12,0,0) becomes local (2,0,0).
                Matrix4x4.Invert(parentT.localToWorldMatrix, out var inv);
                localPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion rotation
    {
        // The right factor acts first: own rotation, then the parent's. The setter cancels the
        // parent's part with its inverse on the left.
        get => parentT == null ? localRot : Quaternion.Normalize(parentT.rotation * localRot);
        set => localRotation = parentT == null ? value : Quaternion.Inverse(parentT.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale, assuming no shear (parents are not rotated non-uniformly).</summary>
    public Vector3 lossyScale => parentT == null ? localScl : localScl * parentT.lossyScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    /// <summary>
    /// Uses rotation only, so position and scale have no effect and the length is kept, unlike
    /// TransformPoint.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(p, inv);
    }

    /// <summary>
    /// Moves along the world axes, whatever the object's rotation.
    /// </summary>
    public void Translate(Vector3 d) => position += d;
    /// <summary>
    /// Multiplying on the right turns about the object's own axes. The axis may have any length but
    /// zero.
    /// </summary>
    public void Rotate(Vector3 axis, float degrees) => localRotation = localRot * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathUtil.Deg2Rad * degrees);
    public void Rotate(Vector3 euler) => localRotation = localRot * MathUtil.Euler(euler);

    public void LookAt(Vector3 target)
    {
        var d = target - position;
        // Within 0.0001 units there is no usable direction to normalize, so the rotation stays as
        // it is.
        if (d.LengthSquared() < 1e-8f) return;
        rotation = MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>
    /// Looks at direct children only and returns the first with exactly this name, or null.
    /// </summary>
    public Transform? Find(string childName)
    {
        foreach (var c in children) if (c.gameObject.name == childName) return c;
        return null;
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }
}
