/*
 * Checks that a transform's world pose follows changes to itself, to its ancestors and to its
 * parent link. The constructor builds a three-level chain and a separate root, and the theory
 * reads poses to fill the caches, makes one named change and compares each transform with a matrix
 * multiplied out afresh from the local ones. A last test covers a copy made from a template whose
 * pose was already read.
 */
using System.Numerics;

namespace Qorvanguard.Engine.Tests;

/// <summary>The cached world pose is never stale: every change above or at a transform shows in it.</summary>
public sealed class TransformCacheTests : Fixtures.EngineTest
{
    readonly Transform root, mid, leaf, other;

    /// <summary>
    /// The links are made while the transforms still stand at the origin, and the offsets are set
    /// afterwards, so they are local ones. The leaf therefore starts at (11, 5, 0) in the world.
    /// </summary>
    public TransformCacheTests()
    {
        root = new GameObject("Root").Transform;
        mid = new GameObject("Mid").Transform;
        leaf = new GameObject("Leaf").Transform;
        other = new GameObject("Other").Transform;
        mid.SetParent(root);
        leaf.SetParent(mid);
        root.LocalPosition = new Vector3(10, 0, 0);
        mid.LocalPosition = new Vector3(0, 5, 0);
        leaf.LocalPosition = new Vector3(1, 0, 0);
        other.LocalPosition = new Vector3(0, 0, 100);
    }

    // The world pose computed from scratch, walking up the parents.
    static Matrix4x4 Expected(Transform t) => t.Parent is null ? t.LocalMatrix : t.LocalMatrix * Expected(t.Parent);

    /// <summary>
    /// Each string has to equal a case label in the switch below.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "move the root", "turn the root", "scale the middle", "move the leaf", "reparent the middle",
        "reparent the leaf keeping its world pose", "set the leaf's world position", "detach the leaf",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_the_world_pose_of_every_level_matches_a_fresh_computation(string change)
    {
        // Read everything first so every cache is warm.
        _ = leaf.Position; _ = mid.Rotation; _ = leaf.LossyScale;
        switch (change)
        {
            case "move the root": root.LocalPosition += new Vector3(3, 0, 0); break;
            case "turn the root": root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); break;
            case "scale the middle": mid.LocalScale = new Vector3(2, 2, 2); break;
            case "move the leaf": leaf.LocalPosition = new Vector3(0, 0, 4); break;
            case "reparent the middle": mid.SetParent(other, keepWorld: false); break;
            case "reparent the leaf keeping its world pose": leaf.SetParent(other); break;
            case "set the leaf's world position": leaf.Position = new Vector3(7, 7, 7); break;
            case "detach the leaf": leaf.SetParent(null, keepWorld: false); break;
        }
        foreach (var t in new[] { root, mid, leaf, other })
        {
            var expected = Expected(t);
            var actual = t.LocalToWorld;
            // The flat index splits into row and column: 13 gives row 3, column 1, the Y part of
            // the translation.
            for (int i = 0; i < 16; i++) Assert.Equal(expected[i / 4, i % 4], actual[i / 4, i % 4], 0.0001f);
            Assert.Equal(Vector3.Transform(Vector3.Zero, expected).X, t.Position.X, 0.0001f);
        }
        // The computed matrix is built from the local values, so it cannot tell whether a setter
        // stored the right ones. These two checks use fixed numbers instead: the position asked
        // for, and the leaf's old world X of 10 + 0 + 1.
        if (change == "set the leaf's world position") Assert.Equal(7f, leaf.Position.Y, 0.0001f);
        if (change == "reparent the leaf keeping its world pose") Assert.Equal(11f, leaf.Position.X, 0.0001f);
    }

    [Fact]
    public void Copies_start_with_their_own_pose_under_their_new_parent()
    {
        var template = GameObject.CreateTemplate("T");
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        // Reading the position fills the template's cache before the copy is made. A copy that
        // took that cached pose along would report (1, 2, 3) instead of adding its parent's 100 on
        // Z.
        _ = template.Transform.Position;
        var copy = EngineObject.Instantiate(template, other);
        Assert.Equal(new Vector3(1, 2, 103), copy.Transform.Position);
    }
}
