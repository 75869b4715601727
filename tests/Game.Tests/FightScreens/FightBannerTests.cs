/*
 * Plays one story mission from the pre-fight screen to the boss's intro and checks both banners on
 * the way. The steps must keep their order: the location banner is awaited before the bot joins
 * and fights through to the boss, whose banner is then compared with the active boss unit and with
 * the drawn texts.
 */
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Ui.Fight;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Combat;
using CState = Qorvanguard.Game.Combat.CombatManager.CombatState;

namespace Qorvanguard.Game.Tests.FightScreens;

/// <summary>The banners of a story fight played by the bot: the location's name at the start, the boss's at its intro.</summary>
public sealed class FightBannerTests : FightTest
{
    [Fact]
    public void The_location_banner_opens_the_fight_and_the_boss_banner_names_the_boss_during_its_intro()
    {
        Select(ePlayerCharacter.Hathra, 1, 2, 0);
        StartFight();
        RunTo(() => UIManager.StateGame == UIManager.GameState.INFO, what: "the pre-fight screen");
        Assert.True(PreFightStart.Play());
        var level = Engine.EngineObject.FindFirst<PanelGameLevel>()!;
        RunTo(() => level.shown, what: "the location banner");
        Assert.NotEqual("", level.labelLocation);
        ObjectManager.Instance!.GameObject.AddComponent<FightBot>();
        var boss = Engine.EngineObject.FindFirst<PanelGameBoss>()!;
        RunTo(() => CombatManager.State == CState.BOSS, maxFrames: 30 * 300, what: "the boss intro");
        RunTo(() => boss.shown, maxFrames: 60, what: "the boss banner");
        // Single fails unless exactly one boss is out of its INACTIVE state, so the name cannot
        // come from one still waiting.
        var b = Engine.EngineObject.FindAll<BossUnitController>().Single(u => u.State != UnitController.UnitState.INACTIVE);
        Assert.Equal(PanelGamePlayer.NameOf(b), boss.labelName);
        Frame();
        Assert.Contains(Host.DrawList.Texts(), t => t == boss.labelName);
        RunTo(() => !boss.shown, maxFrames: 30 * 10, what: "the banner's end");
    }
}
