/*
 * Checks that a transform's world matrix and its HasMeshRendererBelow answer stay right when the
 * hierarchy changes. Both tests read a value, change something above or below the transform, then
 * read again, so an answer kept from the first read would fail the second. The scene callback of
 * TestWorld builds the objects and has run by the time the constructor returns.
 */
namespace Skidvale.Tests.Engine.Core;

/// <summary>The answers a transform keeps between frames follow every change that should move them.</summary>
public class TransformCacheTests
{
    [Fact]
    public void WorldMatrix_FollowsOwnAndParentChanges()
    {
        GameObject root = null!, child = null!;
        using var w = new TestWorld(() =>
        {
            root = new GameObject("Root");
            child = new GameObject("Child", root.transform);
            child.transform.localPosition = new Vector3(1, 0, 0);
        });
        Assert.Equal(new Vector3(1, 0, 0), child.transform.position);
        root.transform.position = new Vector3(0, 5, 0);
        Assert.Equal(new Vector3(1, 5, 0), child.transform.position);
        root.transform.localRotation = MathUtil.Euler(0, 90, 0);
        // A 90° turn about Y carries the local offset (1, 0, 0) to (0, 0, -1); the root's height
        // of 5 is then added.
        var p = child.transform.localToWorldMatrix.Translation;
        Assert.Equal(0, p.X, 4); Assert.Equal(5, p.Y, 4); Assert.Equal(-1, p.Z, 4);
        // With false the local position is kept, so the world position becomes (1, 0, 0) again.
        child.transform.SetParent(null, false);
        Assert.Equal(new Vector3(1, 0, 0), child.transform.position);
    }

    [Fact]
    public void MeshRendererBelow_FollowsAddedRemovedAndMovedRenderers()
    {
        GameObject ui = null!, deep = null!, other = null!;
        using var w = new TestWorld(() =>
        {
            ui = new GameObject("Canvas");
            deep = new GameObject("Deep", new GameObject("Mid", ui.transform).transform);
            other = new GameObject("Other");
        });
        Assert.False(ui.transform.HasMeshRendererBelow);
        var r = deep.AddComponent(new MeshRenderer(Mesh.Box(), Color.white));
        Assert.True(ui.transform.HasMeshRendererBelow);
        Assert.False(other.transform.HasMeshRendererBelow);
        deep.transform.SetParent(other.transform);
        Assert.False(ui.transform.HasMeshRendererBelow);
        Assert.True(other.transform.HasMeshRendererBelow);
        // The answer is read only after a step, so the test does not rely on Destroy taking effect
        // at once.
        GameObject.Destroy(r);
        w.Step();
        Assert.False(other.transform.HasMeshRendererBelow);
    }
}
