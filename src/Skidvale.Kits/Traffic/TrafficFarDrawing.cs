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
    /// <summary>Cars nearer than this are drawn in full: see-through glass, wheels that roll and steer. Between the two, one mesh a car.</summary>
    public float fullDrawDistance = 16f;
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
            foreach (var v in cars) ShowNear(v, true, true);
            return;
        }
        float dt = Time.deltaTime;
        float full2 = fullDrawDistance * fullDrawDistance;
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
            ShowNear(v, !isFar, d2 <= full2);
            if (v.drawnFull) TurnWheels(v, dt);
            if (!isFar) continue;
            // behind the camera or past the haze: nothing to write
            if (Vector3.Dot(rel, fwd) < -v.halfLength || d2 > reach * reach) continue;
            AppendFar(TrafficCarMeshes.GetFar(v.shape, v.paint), Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(p));
        }
        farMesh!.MarkChanged();
    }

    private static void ShowNear(TrafficVehicle v, bool near, bool full)
    {
        v.drawnFar = !near;
        v.drawnNear = near && Camera.main != null;
        bool wasFull = v.drawnFull;
        v.drawnFull = near && full;
        if (v.renderer == null) v.renderer = v.GetComponent<MeshRenderer>();
        if (v.renderer != null)
        {
            v.renderer.enabled = near;
            v.renderer.mesh = v.drawnFull ? v.model.Near : v.model.Whole;
        }
        // the glass and the turning wheels only near the camera; the lamps with every near model
        if (v.glass != null) v.glass.enabled = v.drawnFull;
        if (v.brakeLamps != null) v.brakeLamps.enabled = near;
        if (v.wheelRenderers != null) foreach (var w in v.wheelRenderers) w.enabled = v.drawnFull;
        // a car that comes near starts steering from its heading now, not from when it left
        if (v.drawnFull && !wasFull) v.lastHeading = Vector3.Zero;
    }

    /// <summary>Rolls the wheels by the way driven and steers the front ones by how fast the car turns.</summary>
    private static void TurnWheels(TrafficVehicle v, float dt)
    {
        if (v.wheels == null) return;
        float r = MathF.Max(0.05f, v.model.WheelRadius);
        v.wheelRoll = (v.wheelRoll + v.speed * dt / r) % MathF.Tau;
        var fwd = v.transform.forward; fwd.Y = 0;
        float steer = 0;
        if (fwd.LengthSquared() > 1e-6f)
        {
            fwd = Vector3.Normalize(fwd);
            if (v.lastHeading != Vector3.Zero && dt > 0 && v.speed > 0.5f)
            {
                // the turn's rate over the speed is the path's curvature; the front wheels follow it
                float yaw = MathF.Atan2(v.lastHeading.Z * fwd.X - v.lastHeading.X * fwd.Z, Vector3.Dot(v.lastHeading, fwd));
                steer = Math.Clamp(MathF.Atan(v.model.WheelBase * yaw / dt / v.speed), -0.6f, 0.6f);
            }
            v.lastHeading = fwd;
        }
        // eased, so the wheels do not twitch from step to step
        v.wheelSteer += (steer - v.wheelSteer) * MathF.Min(1f, dt * 10f);
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, v.wheelRoll);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, v.wheelSteer) * roll;
        for (int i = 0; i < 4; i++) v.wheels[i].localRotation = i < 2 ? turned : roll;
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
