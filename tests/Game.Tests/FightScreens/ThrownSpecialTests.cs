using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using State = Qorvanguard.Game.Combat.UnitController.UnitState;

namespace Qorvanguard.Game.Tests.FightScreens;

/// <summary>A dagger fighter's thrown special, as the roster gives it, in a running fight.</summary>
public sealed class ThrownSpecialTests : FightInPlayTest
{
    public ThrownSpecialTests() => StartInPlay(character: ePlayerCharacter.Osbrec);

    [Fact]
    public void The_thrown_special_flies_from_the_fighters_own_pool_and_deals_its_damage_on_arrival()
    {
        var record = BalanceData.PlayerStats!.GetCharacterData(ePlayerCharacter.Osbrec)!;
        var thrown = record.Specials.Single(s => s.Attack == UnitSpecial.AttackType.PROJECTILE).Copy();
        thrown.SetLevel(0f);
        Player.Specials.Clear();
        Player.Specials.Add(thrown);
        Player.TutorialSpecial(thrown.Combo);
        var target = Enemies[0];
        target.Transform.Position = Player.Position + new Vector3(0, 0, 2.5f);
        Physics.SyncTransforms();
        float health = target.Health;
        PlayerUnitController.AttemptSpecial(PlayerInput.Special(0, target.Position, target));
        Assert.Equal(State.SPECIAL, Player.State);
        RunTo(() => target.Health < health, 600, "the thrown blow");
        // The record's damage then steal: the later effect's value is the blow's, as for every special.
        Assert.Equal(UnitSpecialEffect.EffectType.STEAL, thrown.Effects[^1].Type);
        Assert.Equal(thrown.Effects[^1].GetValue(0f), health - target.Health, 0.01f);
        // The blade came from the fighter's own pool, built from the roster record when the fight loaded.
        Assert.Contains(Player.Projectiles, p => p is not ProjectileReturnController);
    }
}
