using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Content;

/// <summary>
/// A special that throws takes its projectiles from the thrower's own pool, which the fight builds from the roster
/// record; a record without one leaves the special throwing nothing and dealing nothing.
/// </summary>
public sealed class RosterProjectileTests : HeadlessTest
{
    public static TheoryData<string> Rosters => ["Player", "Boss"];

    static IEnumerable<CharacterStatData> Records(string roster)
    {
        BalanceData.LoadAll();
        return roster == "Player" ? BalanceData.PlayerStats!.characterDataList : BalanceData.BossStats!.characterDataList;
    }

    [Theory]
    [MemberData(nameof(Rosters))]
    public void Every_fighter_whose_special_throws_carries_a_projectile_to_throw(string roster)
    {
        var records = Records(roster).ToList();
        var throwers = records.Where(c => c.Specials.Exists(s => s.Attack == UnitSpecial.AttackType.PROJECTILE)).ToList();
        Assert.NotEmpty(throwers);
        foreach (var c in throwers)
        {
            // One projectile for each target the special can throw at: a single-target throw needs one.
            Assert.True(c.Projectiles.Count >= 1 && CombatPaths.IsPlainName(c.Projectiles.Path),
                roster + " " + c.ID + " throws with a pool of " + c.Projectiles.Count + " \"" + c.Projectiles.Path + "\"");
            Assert.All(c.Specials.Where(s => s.Attack == UnitSpecial.AttackType.PROJECTILE),
                s => Assert.Equal(UnitSpecial.TargetType.SINGLE, s.Target));
        }
    }

    public override void Dispose()
    {
        BalanceData.ResetForTests();
        base.Dispose();
    }
}
