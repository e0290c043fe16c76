namespace Skidvale.Engine;

/// <summary>
/// Call it once per show/hide group (a batch follows its parent's visibility, not the hidden
/// state of the objects merged into it).
/// Merges every static MeshRenderer under a root into a few meshes (chunked on a grid so distant
/// chunks can be culled). Vertex colours carry the tints, so one chunk holds every colour.
/// </summary>
public static class StaticBatcher
{
    public static List<GameObject> Combine(GameObject root, float chunkSize = 160f, int maxVertices = 60000)
    {
        var chunks = new Dictionary<(int, int, bool), List<Mesh>>();
        var result = new List<GameObject>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
        {
            if (!r.isStatic || r.mesh == null || !r.enabled || r.batched || r.texture != null) continue;
            var m = r.transform.localToWorldMatrix;
            var p = r.transform.position;
            var key = ((int)MathF.Floor(p.X / chunkSize), (int)MathF.Floor(p.Z / chunkSize), r.emissive);
            if (!chunks.TryGetValue(key, out var list)) chunks[key] = list = new List<Mesh> { new Mesh { name = $"static {key}" } };
            var target = list[^1];
            if (target.VertexCount + r.mesh.VertexCount > maxVertices) { target = new Mesh { name = $"static {key}" }; list.Add(target); }
            target.Append(r.mesh, m, r.color);
            r.batched = true;
        }
        foreach (var (key, list) in chunks)
            foreach (var mesh in list)
            {
                var go = new GameObject("StaticBatch", root.transform);
                go.transform.position = Vector3.Zero;
                go.transform.rotation = Quaternion.Identity;
                go.AddComponent(new MeshRenderer(mesh, Color.white) { emissive = key.Item3, batched = false });
                result.Add(go);
            }
        return result;
    }
}
