using Skidvale.Game.World.Challenges;

namespace Skidvale.Game.Scenes.City.Challenges;

/// <summary>
/// Loose wooden crates on the pavements that break when the player clicks them: the crate gives
/// way to its planks, which drop, tumble and fade out where it stood.
/// </summary>
public static class BreakableCrates
{
    public const float PieceSeconds = 3f;

    /// <summary>Pavement spots: beside the lane the car starts in, and at the c1 marker's corner.</summary>
    public static readonly Vector3[] Spots =
    {
        new(CityLayout.LineX(4) + CityLayout.RoadWidth / 2 + 1.4f, 0, -57f),
        new(CityLayout.LineX(4) + CityLayout.RoadWidth / 2 + 1.4f, 0, -55.6f),
        new(CityLayout.LineX(4) + CityLayout.RoadWidth / 2 + 1.5f, 1.1f, -56.3f),
        new(CityLayout.LineX(4) + CityLayout.RoadWidth / 2 + 1.4f, 0, -48f),
    };

    public static void Build(Transform? city)
    {
        var root = new GameObject("BreakableCrates", city);
        var broken = new Template("BrokenCrate", Broken);
        for (int k = 0; k < Spots.Length; k++)
        {
            var go = new GameObject("BreakableCrate" + k, root.transform) { tag = "Prop" };
            // built hidden and shown at the end, so the engine registers the body with its collider
            go.SetActive(false);
            go.transform.position = Spots[k] + new Vector3(0, CityBuilder.KerbHeight + 0.55f, 0);
            go.transform.rotation = MathUtil.Euler(0, 8f + 23f * k, 0);
            go.transform.localScale = new Vector3(1.1f);
            go.AddComponent(new MeshRenderer(ChallengeShapes.Crate(), Color.white));
            go.AddComponent(new BoxCollider { size = Vector3.One });
            go.AddComponent(new Rigidbody { mass = 25f, angularDrag = 0.3f });
            go.AddComponent(new DestruckObject { Destruck = broken });
            go.SetActive(true);
        }
    }

    /// <summary>Eight planks with bodies of their own, let loose by the broken crate's HitParent.</summary>
    private static GameObject Broken()
    {
        var root = new GameObject("BrokenCrate");
        for (int k = 0; k < 8; k++)
        {
            var p = new GameObject("Plank" + k, root.transform);
            p.transform.localPosition = new Vector3((k & 1) == 0 ? -0.28f : 0.28f, (k & 2) == 0 ? -0.28f : 0.28f, (k & 4) == 0 ? -0.28f : 0.28f);
            p.transform.localRotation = MathUtil.Euler(k * 23, k * 41, k * 17);
            p.AddComponent(new MeshRenderer(ChallengeShapes.Plank((k & 1) == 0), Color.white));
            p.AddComponent(new BoxCollider { size = new Vector3(0.5f, 0.5f, 0.12f) });
            p.AddComponent(new Rigidbody { mass = 2f, isKinematic = true });
            p.AddComponent(new DeadObjectScript { applyForce = true }).enabled = false;
        }
        root.AddComponent<HitParent>();
        root.AddComponent(new FadeAway { seconds = PieceSeconds, destroyAtEnd = true });
        return root;
    }
}
