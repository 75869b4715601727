using System.Numerics;
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests;

/// <summary>
/// An L-shaped prism one unit high standing at (10, 0, 0): the arms run 4 units along x and along z, 1 wide, so the
/// corner square (11..14, 1..4) is the notch outside it, which its bounding box would wrongly cover.
/// </summary>
public sealed class PrismColliderTests : EngineTest
{
    public PrismColliderTests()
    {
        var go = new GameObject("L");
        go.Transform.Position = new Vector3(10, 0, 0);
        var prism = go.AddComponent<PrismCollider>();
        prism.Outline = [new(0, 0), new(4, 0), new(4, 1), new(1, 1), new(1, 4), new(0, 4)];
        prism.Height = 1f;
    }

    public static TheoryData<string, Vector3, Vector3, float> Rays => new()
    {
        // case, origin, direction, expected distance (-1: no hit)
        { "down onto the z arm's top", new(10.5f, 5, 3.5f), -Vector3.UnitY, 4f },
        { "down into the notch", new(12.5f, 5, 2.5f), -Vector3.UnitY, -1f },
        { "along x into the near side", new(5, 0.5f, 0.5f), Vector3.UnitX, 5f },
        { "along x through the notch into the z arm's far face", new(16, 0.5f, 2.5f), -Vector3.UnitX, 5f },
        { "along x above the top", new(5, 1.5f, 0.5f), Vector3.UnitX, -1f },
        { "from inside, ignored", new(10.5f, 0.5f, 0.5f), Vector3.UnitX, -1f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_meets_the_outline_not_its_box(string name, Vector3 origin, Vector3 direction, float expected)
    {
        bool hit = Physics.Raycast(new Ray(origin, direction), out var h, 100f);
        Assert.True(hit == expected >= 0f, name);
        if (hit) Assert.Equal(expected, h.Distance, 3);
    }

    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(1.1f, true)]
    public void An_overlap_in_the_notch_measures_to_the_nearest_side(float radius, bool touches)
    {
        // (12, 0.5, 2) lies 1 from the x arm's inner side and 1 from the z arm's.
        Assert.Equal(touches, Physics.CheckSphere(new Vector3(12, 0.5f, 2), radius));
    }
}
