using System.Numerics;
using Qorvanguard.Game.Combat;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>The pillar fade's sight test: a pillar hides a fighter only when it stands in the sight line, before the fighter, and high enough.</summary>
public sealed class WallFadeTests
{
    static readonly Vector3 Eye = new(0f, 3f, -10f), Fighter = new(0f, 1.1f, 0f);

    [Theory]
    [InlineData(0f, -2f, 0.8f, 2f, true)]   // in the line, before the fighter, taller than the line there
    [InlineData(3f, -2f, 0.8f, 2f, false)]  // beside the line
    [InlineData(0f, 2f, 0.8f, 2f, false)]   // behind the fighter
    [InlineData(0f, -2f, 0.8f, 1f, false)]  // too low: the line passes over it
    [InlineData(0.7f, -5f, 0.8f, 3f, true)] // the line grazes its side
    public void A_pillar_hides_a_fighter_only_in_the_sight_line_before_it_and_above_it(float x, float z, float radius, float height, bool hides) =>
        Assert.Equal(hides, WallFade.Hides(Eye, Fighter, new Vector2(x, z), radius, height));
}
