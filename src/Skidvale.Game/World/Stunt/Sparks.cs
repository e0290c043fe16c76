/*
 * Build creates a parent with eight small boxes, each given a random velocity, and Update then
 * moves them by hand under gravity. SelfDestroy.Life sets both the shrinking and the removal, so
 * the two end together.
 */
namespace Skidvale.Game.World.Stunt;

/// <summary>The spark burst left on a pad: bright bits flying apart and shrinking (removed by SelfDestroy).</summary>
public sealed class Sparks : Behaviour
{
    private readonly List<(Transform t, Vector3 v)> bits = new();
    private float age;

    public static GameObject Build()
    {
        var go = new GameObject("ContactPaticles");
        var s = go.AddComponent<Sparks>();
        var rng = new Random();
        for (int i = 0; i < 8; i++)
        {
            var bit = new GameObject("Spark", go.transform);
            bit.transform.localScale = new Vector3(0.18f);
            bit.AddComponent(new MeshRenderer(Mesh.Box(), i % 2 == 0 ? Color.Hex("#ffe066") : Color.Hex("#7fe3ff")) { emissive = true });
            // low and sideways, so none flies into the chase camera
            var v = new Vector3(((float)rng.NextDouble() * 2 - 1) * 5f, 1.5f + (float)rng.NextDouble() * 1.5f, ((float)rng.NextDouble() * 2 - 1) * 2f);
            s.bits.Add((bit.transform, v));
        }
        go.AddComponent<SelfDestroy>();
        return go;
    }

    public override void Update()
    {
        age += Time.deltaTime;
        // Falls from 1 to 0 over the 2 s life: at 0.5 s it is 0.75, giving a size of 0.135. The
        // clamp prevents negative scales.
        float k = MathF.Max(0f, 1f - age / SelfDestroy.Life);
        for (int i = 0; i < bits.Count; i++)
        {
            var (t, v) = bits[i];
            v.Y -= 9.8f * Time.deltaTime;
            // The tuple is a copy, so without this write the gained fall speed would be lost each
            // frame.
            bits[i] = (t, v);
            t.localPosition += v * Time.deltaTime;
            t.localScale = new Vector3(0.18f * k);
        }
    }
}
