namespace Skidvale.Game.Scenes.City;

/// <summary>
/// A lit roadside billboard whose screen runs a band of chevrons upwards (its picture scrolls
/// with the game clock), on two posts beside the road.
/// </summary>
public static class Billboard
{
    public static GameObject Build(Transform parent, Vector3 foot, float yaw)
    {
        var root = new GameObject("Billboard", parent);
        root.transform.SetPositionAndRotation(foot, MathUtil.Euler(0, yaw, 0));
        const float w = 4.2f, h = 2.4f, up = 3.2f;
        var frame = Color.Hex("#2a2e36");
        foreach (float x in new[] { -w * 0.35f, w * 0.35f })
        {
            var post = new GameObject("Post", root.transform);
            post.transform.localPosition = new Vector3(x, up / 2, 0.1f);
            post.transform.localScale = new Vector3(0.22f, up, 0.22f);
            post.AddComponent(new MeshRenderer(Mesh.Box(), frame));
            post.AddComponent(new BoxCollider());
        }
        var board = new GameObject("Frame", root.transform);
        board.transform.localPosition = new Vector3(0, up + h / 2, 0.12f);
        board.transform.localScale = new Vector3(w + 0.3f, h + 0.3f, 0.2f);
        board.AddComponent(new MeshRenderer(Mesh.Box(), frame));

        var screen = new GameObject("Screen", root.transform);
        screen.transform.localPosition = new Vector3(0, up + h / 2, 0);
        var m = new Mesh { name = "billboard screen" };
        // facing back along the root's -Z, towards the traffic that comes up the road
        m.vertices.AddRange(new Vector3[] { new(w / 2, -h / 2, 0), new(-w / 2, -h / 2, 0), new(-w / 2, h / 2, 0), new(w / 2, h / 2, 0) });
        m.uvs.AddRange(new Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) });
        for (int k = 0; k < 4; k++) { m.normals.Add(-Vector3.UnitZ); m.colors.Add(Color.white); }
        m.triangles.AddRange(new[] { 0, 1, 2, 0, 2, 3 });
        m.FixWinding();
        screen.AddComponent(new MeshRenderer(m, Color.white) { texture = Chevrons(), emissive = true });
        screen.AddComponent(new ColorChange { scrollSpeed = 1 });
        return root;
    }

    /// <summary>Orange chevrons pointing up on a dark blue screen; the picture repeats along v.</summary>
    public static Texture Chevrons()
    {
        const int W = 64, H = 64;
        var px = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // two chevrons a picture: stripes that bend at the middle
                int d = (y + Math.Abs(x - W / 2)) % (H / 2);
                bool stripe = d < H / 8;
                var (r, g, b) = stripe ? (255, 178, 30) : (18, 30, 58);
                int i = (y * W + x) * 4;
                px[i] = (byte)r; px[i + 1] = (byte)g; px[i + 2] = (byte)b; px[i + 3] = 255;
            }
        return new Texture(W, H, px) { name = "billboard chevrons" };
    }
}
