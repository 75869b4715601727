using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Ui.Fight;
using Qorvanguard.Tests.Support;
using CState = Qorvanguard.Game.Combat.CombatManager.CombatState;
using UState = Qorvanguard.Game.Combat.UnitController.UnitState;

namespace Qorvanguard.Game.Tests.FightScreens;

/// <summary>
/// Everything a fight shows is made while it loads: from control to the outro of a whole fight with its screens,
/// the engine hears no object and no component made, whoever would make it.
/// </summary>
public sealed class FightMakesNothingTests : FightScreensTest
{
    /// <summary>
    /// The fight bot plays the fight through the fight's touch input; the player starts clumsy (a wrong-input hint,
    /// whose banner slides in and types) and fires every special the meter earns through its button and an aimed
    /// touch on the nearest foe.
    /// </summary>
    [Theory]
    [InlineData(0, false)] // the first story mission
    [InlineData(2, true)] // the story fight with a boss wave
    public void A_whole_fight_with_a_hint_and_specials_makes_no_engine_object_from_control_to_the_outro(int mission, bool boss)
    {
        // The bot reads the hint and taps it away through the panel, as a player does.
        CloseTutorialTexts = false;
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, mission, 0);
        FightScreensArena.StartMission = mission;
        OpenPreFight();
        Click(Screens.Info!, "Play");
        RunTo(() => CombatManager.State == CState.ACTIVE, what: "control");
        var bot = EngineObject.FindFirst<FightBot>()!;
        int specials = 0, waves = 0;
        bool bossFought = false, inSpecial = false, hinted = false;
        string made;
        using (var watch = new MadeObjects())
        {
            RunTo(() =>
            {
                if (!hinted) hinted = TouchTooOften();
                else UseReadySpecial();
                bool nowSpecial = PlayerUnitController.Instance is { State: UState.SPECIAL };
                if (nowSpecial && !inSpecial) specials++;
                inSpecial = nowSpecial;
                waves = Math.Max(waves, ObjectManager.Instance!.WaveIndex);
                bossFought |= CombatManager.State == CState.BOSS;
                return CombatManager.State == CState.OUTRO;
            }, 30 * 600, "the outro");
            made = watch.None ? "" : watch.Describe();
        }
        Assert.True(made.Length == 0, "made in the fight:\n" + made);
        int all = ObjectManager.Instance!.NumWaves;
        Assert.True(hinted && bot.HintsClosed > 0 && bot.Taps > 0 && specials > 0 && waves == all,
            $"hint {hinted} ({bot.HintsClosed} closed), {bot.Taps} taps, {specials} specials, {waves} of {all} waves; " + TimelineText);
        Assert.Equal(boss, bossFought);
        Assert.NotEqual(UState.DEATH, PlayerUnitController.Instance!.State);
    }

    /// <summary>
    /// A new player's clumsy start: he taps the nearest foe on every frame until the repeat calls a wrong-input hint,
    /// which the bot reads and taps away. True once the hint is up.
    /// </summary>
    static bool TouchTooOften()
    {
        if (PlayerUnitController.Instance is not { } player) return false;
        if (player.InputTutorialKey is not null) return true;
        if (CombatManager.State != CState.ACTIVE || LevelManager.State != LevelManager.LevelState.GAME) return false;
        if (Nearest(player) is { } foe) PlayerUnitController.AttemptAttack(foe, UnitController.UnitAttackType.FAST);
        return false;
    }

    static EnemyUnitController? Nearest(PlayerUnitController player)
    {
        EnemyUnitController? nearest = null;
        float best = float.MaxValue;
        foreach (var e in CombatManager.Instance!.GetEnemies())
        {
            if (e.State is UState.DEATH or UState.INACTIVE) continue;
            float d = (e.Position - player.Position).LengthSquared();
            if (d < best) (best, nearest) = (d, e);
        }
        return nearest;
    }

    /// <summary>Chooses a ready special on its button, then presses and releases the aimed touch on the nearest foe's marker.</summary>
    static void UseReadySpecial()
    {
        if (CombatManager.State is not (CState.ACTIVE or CState.SPECIAL) || LevelManager.State != LevelManager.LevelState.GAME) return;
        if (PanelGameInput.Instance is not { } input || PanelGameSpecial.Instance is not { } buttons || PlayerUnitController.Instance is not { } player) return;
        if (input.inputSpecialActive)
        {
            if (buttons.specialTransition || Nearest(player) is not { } foe) return;
            input.UpdateInputObjects();
            foreach (var m in input.inputObjects)
            {
                if (!m.Collider || !ReferenceEquals(m.Enemy, foe)) continue;
                input.AttemptBeginInput(m.Position);
                input.AttemptEndInput(m.Position, Time.UnscaledTime);
                return;
            }
            return;
        }
        if (buttons.specialInfo || buttons.specialTransition) return;
        foreach (var b in buttons.specialObjects)
            if (b.Valid) { PanelGameSpecial.RaiseSpecialSelect(b.Index); return; }
    }
}
