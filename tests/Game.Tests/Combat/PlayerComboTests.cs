/*
 * These tests drive a bare PlayerCombo, with no host or fight, through its hit, special, reset and
 * decay calls, and a PlayerInput through being filled and emptied. Each meter test calls
 * Reset(true) before it gains anything, since a new meter stands at level 0 and only the reset
 * lifts it to level 1.
 */
using System.Numerics;
using Qorvanguard.Game.Combat;
using Attack = Qorvanguard.Game.Combat.UnitController.UnitAttackType;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>The combo and special meters, and the player's command record.</summary>
public sealed class PlayerComboTests
{
    [Fact]
    public void One_large_hit_gains_several_levels_and_the_same_damage_toward_charges()
    {
        // With 100 per level, 90 + 250 = 340 crosses three thresholds and leaves 40, so the level
        // is 1 + 3 and both meters keep the same remainder.
        var c = new PlayerCombo(100f);
        c.Reset(true);
        c.Increment(90f, false);
        c.Increment(250f, false);
        Assert.Equal((40f, 1 + 3, 3, 40f), (c.IncrementCount, c.Combo, c.ComboSpecial, c.IncrementSpecial));
        Assert.Equal(0.4f, c.IncrementFactor, 4);
    }

    [Fact]
    public void A_hit_during_a_timed_special_fills_the_combo_but_not_the_special_meter()
    {
        var c = new PlayerCombo(100f);
        c.Reset(true);
        c.Hit(150f, true);
        Assert.Equal((2, 1, 0, 0f), (c.Combo, c.ComboHit, c.ComboSpecial, c.IncrementSpecial));
    }

    [Fact]
    public void A_special_spends_every_charge_even_with_no_damage()
    {
        // 350 gives three charges and 50 toward the next. Special(0f) clears both, while the level
        // stays at the 1 + 3 already earned.
        var c = new PlayerCombo(100f);
        c.Reset(true);
        c.Increment(350f, false);
        Assert.Equal(3, c.ComboSpecial);
        c.Special(0f);
        Assert.Equal((0, 0f, 4), (c.ComboSpecial, c.IncrementSpecial, c.Combo));
    }

    [Theory]
    [InlineData(true, 0, 0f)]
    [InlineData(false, 2, 30f)]
    public void A_reset_returns_to_level_one_and_only_a_full_one_clears_the_charges(bool full, int charges, float toward)
    {
        var c = new PlayerCombo(100f);
        Assert.Equal(0, c.Combo);
        c.Reset(true);
        // 230 leaves two charges and 30 toward a third, which only the full reset drops.
        c.Hit(230f, false);
        c.ResetTime(2f);
        c.Reset(full);
        Assert.Equal((1, 0, 0f, 0f), (c.Combo, c.ComboHit, c.ComboTime, c.IncrementCount));
        Assert.Equal((charges, toward), (c.ComboSpecial, c.IncrementSpecial));
    }

    [Fact]
    public void The_decay_waits_out_the_grace_then_drains_a_full_bar_in_four_seconds_without_lowering_the_level()
    {
        var c = new PlayerCombo(100f);
        c.Reset(true);
        Assert.False(c.UpdateTime(1f));
        // 150 leaves level 2 with 50 in the bar. The first two seconds only use up the grace, the
        // next drains 25, and the one after empties the bar, which UpdateTime reports with true.
        c.Increment(150f, false);
        c.ResetTime(2f);
        Assert.False(c.UpdateTime(2f));
        Assert.False(c.UpdateTime(1f));
        Assert.Equal(25f, c.IncrementCount, 3);
        Assert.True(c.UpdateTime(1f));
        Assert.Equal(2, c.Combo);
    }

    [Fact]
    public void A_meter_without_a_maximum_gains_no_levels_instead_of_looping()
    {
        var c = new PlayerCombo(0f);
        c.Reset(true);
        c.Hit(50f, false);
        Assert.Equal((1, 0), (c.Combo, c.ComboSpecial));
    }

    [Fact]
    public void The_command_record_keeps_the_start_of_a_swipe_and_prints_type_position_and_target()
    {
        var input = PlayerInput.Empty;
        Assert.Equal((PlayerInput.InputType.NONE, -1, Attack.NONE), (input.Type, input.Index, input.Attack));
        // Of the two points the first is kept as Position. With a null target the printed text
        // ends in the bare separator.
        input.SetInput(PlayerInput.InputType.ATTACK, new Vector3(1, 0, 2), new Vector3(5, 0, 5), null, Attack.DIFFUSE, -1);
        Assert.Equal(new Vector3(1, 0, 2), input.Position);
        Assert.EndsWith(", ", input.ToString());
        Assert.StartsWith("ATTACK, ", input.ToString());
        var special = PlayerInput.Special(2, Vector3.UnitX, null);
        Assert.Equal((PlayerInput.InputType.SPECIAL, 2, Attack.NONE), (special.Type, special.Index, special.Attack));
        input.ResetInput();
        Assert.Equal(PlayerInput.Empty, input);
    }
}
