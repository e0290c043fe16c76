namespace Skidvale.Kits.Traffic;

/// <summary>
/// Far traffic drawn as one mesh: every frame the cars beyond farDrawDistance from the camera are
/// written, as a few boxes each, into a single world-space mesh, so a busy city costs one draw and
/// a few dozen vertices a car instead of a draw and a full model per car. Near cars keep their own
/// renderer and full model.
/// </summary>
public partial class TrafficSystem
{
    /// <summary>Cars farther than this from the camera are drawn merged, in their simple shape.</summary>
    public float farDrawDistance = 60f;
    private GameObject? farHolder;
    private Mesh? farMesh;

    /// <summary>Vertices of the merged far cars last frame (for benches).</summary>
    public int FarVertices => farMesh?.VertexCount ?? 0;

    public override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam == null || cars.Count == 0)
        {
            if (farMesh != null && farMesh.VertexCount > 0) { ClearFar(); farMesh.MarkChanged(); }
            foreach (var v in cars) ShowNear(v, true);
            return;
        }
        EnsureFarHolder();
        ClearFar();
        var ct = cam.transform;
        Vector3 eye = ct.position, fwd = ct.forward;
        float far2 = farDrawDistance * farDrawDistance;
        float reach = RenderSettings.fog ? RenderSettings.fogEnd * MathF.Max(1f, RenderSettings.drawDistanceScale) : cam.farClipPlane;
        foreach (var v in cars)
        {
            if (v.gameObject.IsDestroyed) continue;
            var t = v.transform;
            var p = t.position;
            var rel = p - eye;
            float d2 = rel.LengthSquared();
            bool isFar = d2 > far2;
            ShowNear(v, !isFar);
            if (!isFar) continue;
            // behind the camera or past the haze: nothing to write
            if (Vector3.Dot(rel, fwd) < -v.halfLength || d2 > reach * reach) continue;
            AppendFar(TrafficCarMeshes.GetFar(v.shape, v.paint), Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(p));
        }
        farMesh!.MarkChanged();
    }

    private static void ShowNear(TrafficVehicle v, bool near)
    {
        v.drawnFar = !near;
        v.drawnNear = near && Camera.main != null;
        if (v.renderer == null) v.renderer = v.GetComponent<MeshRenderer>();
        if (v.renderer != null) v.renderer.enabled = near;
        // the glass and lamps go with the full model: a far car is drawn merged, without them
        if (v.glass != null) v.glass.enabled = near;
        if (v.brakeLamps != null) v.brakeLamps.enabled = near;
    }

    private void EnsureFarHolder()
    {
        if (farHolder != null && !farHolder.IsDestroyed) return;
        farMesh = new Mesh { name = "far traffic" };
        // a root object of its own: the traffic object's children are the cars
        farHolder = new GameObject("FarTraffic");
        farHolder.AddComponent(new MeshRenderer(farMesh, Color.white));
    }

    private void ClearFar()
    {
        if (farMesh == null) return;
        farMesh.vertices.Clear(); farMesh.normals.Clear(); farMesh.colors.Clear(); farMesh.uvs.Clear(); farMesh.triangles.Clear();
    }

    private void AppendFar(Mesh src, Matrix4x4 pose)
    {
        var m = farMesh!;
        int baseIndex = m.vertices.Count;
        if (baseIndex + src.vertices.Count > 65535) return;
        var rot = pose; rot.Translation = Vector3.Zero;
        for (int i = 0; i < src.vertices.Count; i++)
        {
            m.vertices.Add(Vector3.Transform(src.vertices[i], pose));
            m.normals.Add(Vector3.TransformNormal(src.normals[i], rot));
            m.colors.Add(src.colors[i]);
            m.uvs.Add(Vector2.Zero);
        }
        foreach (int k in src.triangles) m.triangles.Add(baseIndex + k);
    }

    private void DropFarDrawing()
    {
        if (farHolder != null && !farHolder.IsDestroyed) GameObject.Destroy(farHolder);
        farHolder = null;
        farMesh = null;
    }
}
