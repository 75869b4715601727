using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rules.Characters;
using State = Qorvanguard.Game.Combat.UnitController.UnitState;

namespace Qorvanguard.Game.Tests.FightScreens;

/// <summary>The player's special moves in a running fight: target searches, the charges they cost, the spin's slow motion and the aim point.</summary>
public sealed class PlayerSpecialMoveTests : FightInPlayTest
{
    public PlayerSpecialMoveTests() => StartInPlay();

    static UnitSpecial Special(UnitSpecial.InputType input, UnitSpecial.TargetType target, UnitSpecial.MoveType move, float distance)
    {
        var s = new UnitSpecial
        {
            Input = input, Target = target, Move = move, Attack = UnitSpecial.AttackType.WEAPON, Combo = 3, Anim = "Special_POLEARM_01",
            Distance = new CharacterStatValue(distance, distance), Size = new CharacterStatValue(0.25f, 0.25f),
            Effects = [new UnitSpecialEffect { Type = UnitSpecialEffect.EffectType.DAMAGE, Value = new CharacterStatValue(5f, 5f) }],
        };
        s.SetLevel(0f);
        return s;
    }

    void Give(UnitSpecial special)
    {
        Player.Specials.Clear();
        Player.Specials.Add(special);
        Player.TutorialSpecial(2);
    }

    /// <summary>The enemies stand at these ground points round the player.</summary>
    void Place(params Vector3[] at)
    {
        for (int i = 0; i < at.Length; i++) Enemies[i].Transform.Position = Player.Position + at[i];
    }

    void Fire(Vector3 aim)
    {
        PlayerUnitController.AttemptSpecial(PlayerInput.Special(0, aim, null));
        Assert.Equal(State.SPECIAL, Player.State);
        RunTo(() => Player.State != State.SPECIAL, 300, "the special's end");
    }

    [Fact]
    public void A_radial_special_hits_the_enemies_inside_its_radius_and_no_others_and_spends_every_charge()
    {
        Assert.True(Enemies.Count >= 3);
        Give(Special(UnitSpecial.InputType.TAP, UnitSpecial.TargetType.RADIAL, UnitSpecial.MoveType.NONE, 3f));
        var centre = Player.Position + new Vector3(0, 0, 3f);
        Place(new Vector3(0.5f, 0, 3f), new Vector3(0, 0, 5.9f), new Vector3(0, 0, 6.1f));
        Assert.Equal([Enemies[0], Enemies[1]], PlayerUnitController.ActivateSpecialRadial(centre, 3f));
        var health = Enemies.Select(e => e.Health).ToArray();
        Fire(centre);
        Assert.True(Enemies[0].Health < health[0] && Enemies[1].Health < health[1]);
        Assert.Equal(health[2], Enemies[2].Health);
        Assert.Equal(0, Player.Combo.ComboSpecial);
    }

    [Fact]
    public void A_radial_special_aimed_where_no_enemy_stands_still_plays_and_spends_its_charges()
    {
        Give(Special(UnitSpecial.InputType.TAP, UnitSpecial.TargetType.RADIAL, UnitSpecial.MoveType.NONE, 1f));
        var empty = Player.Position + new Vector3(0, 0, -4f);
        Place(Enumerable.Range(0, Enemies.Count).Select(i => new Vector3(i * 1.5f - 3f, 0, 5f)).ToArray());
        PlayerUnitController.AttemptSpecial(PlayerInput.Special(0, empty, null));
        Assert.Equal(1, Player.specialCount);
        Assert.Empty(Player.specialTargets);
        RunTo(() => Player.State != State.SPECIAL, 300, "the special's end");
        Assert.Equal(0, Player.Combo.ComboSpecial);
    }

    [Fact]
    public void A_spin_gives_the_director_its_own_time_scale_back_when_it_ends()
    {
        Give(Special(UnitSpecial.InputType.SPIN, UnitSpecial.TargetType.RADIAL, UnitSpecial.MoveType.NONE, 2f));
        PlayerUnitController.AttemptSpecial(PlayerInput.Special(0, Vector3.Zero, null));
        Assert.Equal(State.SPECIAL, Player.State);
        Assert.Equal(PlayerUnitController.TIME_SPIN, Time.TimeScale);
        RunTo(() => Player.State != State.SPECIAL, 1500, "the spin's end");
        Assert.Equal(CombatManager.SpecialSlow, Time.TimeScale);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_special_aims_at_its_own_point_not_at_the_point_of_the_line_dash_before_it()
    {
        var dash = Special(UnitSpecial.InputType.TAP, UnitSpecial.TargetType.LINE, UnitSpecial.MoveType.LINE, 2f);
        Give(dash);
        var dashTo = Player.Position + new Vector3(3f, 0, 0);
        Fire(dashTo);
        Player.Specials[0] = Special(UnitSpecial.InputType.TAP, UnitSpecial.TargetType.RADIAL, UnitSpecial.MoveType.NONE, 2f);
        Player.TutorialSpecial(2);
        var aim = Player.Position + new Vector3(0, 0, -2.5f);
        PlayerUnitController.AttemptSpecial(PlayerInput.Special(0, aim, null));
        Assert.Equal(aim, Player.specialTargetPosition);
        // The fighter turns toward this aim, not the dash's end.
        Assert.True(Vector3.Dot(Player.Transform.Forward, Vector3.Normalize(aim - Player.Position)) > 0.9f);
    }

    [Fact]
    public void A_point_special_aimed_ten_away_runs_there_first_and_starts_only_on_arrival()
    {
        Give(Special(UnitSpecial.InputType.TAP, UnitSpecial.TargetType.RADIAL, UnitSpecial.MoveType.POINT, 2f));
        var start = Player.Position;
        var to = start + new Vector3(0, 0, 10f);
        PlayerUnitController.AttemptSpecial(PlayerInput.Special(0, to, null));
        Assert.Equal(State.SPECIAL, Player.State);
        Assert.False(Player.navComplete);
        for (int i = 0; i < 5; i++) Frame();
        Assert.True(Vector3.Distance(Player.Position, start) > 0.1f);
        RunTo(() => Player.State != State.SPECIAL, 600, "the special's end");
        Assert.True(Vector3.Distance(Player.Position, to) < Vector3.Distance(start, to));
        Assert.Equal(0, Player.Combo.ComboSpecial);
    }
}
