/*
 * Checks which point on the menu a reward flies to, by comparing CountingPosition with the
 * positions of known widgets. The constructor builds only the header and story panels; tests that
 * need the quests, navigation or reward panel create it themselves, which also allows the case
 * with no quests button. Panels are given a few frames after creation before positions are read.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Shell;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Tests.Rewards.Screens;

/// <summary>Where each kind of reward flies on the menu: the header's displays, the story screen's star chest, the quests button.</summary>
public sealed class RewardFlightTargetTests : ShellTest
{
    readonly UIManager ui;
    /// <summary>
    /// Fetched from the manager once its panel has run three frames; the cases read its labels as
    /// the expected targets.
    /// </summary>
    readonly PanelMenuPlayer header;

    /// <summary>
    /// Balance data is loaded before the first panel is created, so keep that order when adding
    /// panels.
    /// </summary>
    public RewardFlightTargetTests()
    {
        Game.Rules.BalanceData.LoadAll();
        ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.Create(UIPanelId.MenuPlayer);
        ui.Create(UIPanelId.MenuStory);
        Host.RunFrames(3);
        header = (PanelMenuPlayer)ui[UIPanelId.MenuPlayer]!;
    }

    /// <summary>
    /// The reward panel's events are static and would outlive this test, so they are cleared before
    /// the base class tears down.
    /// </summary>
    public override void Dispose()
    {
        PanelMenuReward.ResetEventsForTests();
        base.Dispose();
    }

    // Each case: the reward's kind, whether it lands from a row (else shown alone) → what it flies to.
    [Theory]
    [InlineData(eRewardType.CURRENCY_SOFT, false, "gold")]
    [InlineData(eRewardType.CURRENCY_HARD, true, "gems")]
    [InlineData(eRewardType.EXPERIENCE, false, "level")]
    [InlineData(eRewardType.ENERGY, true, "energy")]
    [InlineData(eRewardType.ENERGY_MEDIUM, false, "energy")]
    [InlineData(eRewardType.STAR, false, "star chest")]
    [InlineData(eRewardType.KEY_TERRITORY, true, "star chest")]
    [InlineData(eRewardType.KEY_TROPHY, true, "star chest")]
    [InlineData(eRewardType.KEY_TROPHY, false, "none")]
    [InlineData(eRewardType.QUEST_POINT, false, "quests")]
    [InlineData(eRewardType.QUEST_POINT, true, "quests")]
    [InlineData(eRewardType.KEY_EPIC, false, "none")]
    public void Each_reward_flies_to_what_it_counts_on(eRewardType type, bool row, string target)
    {
        // The menu's quests button, where it is drawn.
        ui.Create(UIPanelId.MenuQuests);
        Host.RunFrames(2);
        var quests = PanelMenuReward.UIPosition(((Qorvanguard.Game.Ui.Campaign.Quests.PanelQuests)ui[UIPanelId.MenuQuests]!).buttonShowQuests!);
        // Positions stand for names here: a result is identified by the widget whose point it
        // equals exactly. Both sides are read with no frame run in between, so the layout cannot
        // shift.
        var named = new (string Name, Vector3 At)[]
        {
            ("gold", PanelMenuReward.UIPosition(header.labelGold!)), ("gems", PanelMenuReward.UIPosition(header.labelGems!)),
            ("level", PanelMenuReward.UIPosition(header.labelLevel!)), ("energy", PanelMenuReward.UIPosition(header.labelEnergy!)),
            ("star chest", PanelMenuStory.GetStarChestPosition()), ("quests", quests),
        };
        // Two targets at one point would make the lookup below ambiguous, so all six must differ
        // first.
        Assert.Equal(named.Length, named.Select(n => n.At).Distinct().Count());
        var at = PanelMenuReward.CountingPosition(type, row);
        // A null position reads as "none", as for KEY_TROPHY shown alone; from a row the same kind
        // gives the star chest. A point that matches no known target makes Single throw, so an
        // unexpected position fails too.
        Assert.Equal(target, at is { } p ? named.Single(n => n.At == p).Name : "none");
    }

    /// <summary>
    /// The reward panel has its own squad and loot widgets; they must lie exactly over the bar's
    /// SQUAD and STASH buttons once a show has begun.
    /// </summary>
    [Fact]
    public void Cards_and_chests_fly_into_the_navigation_bars_squad_and_stash_buttons()
    {
        ui.Create(UIPanelId.MenuNavigation);
        ui.Create(UIPanelId.MenuReward);
        Host.RunFrames(2);
        var bar = (PanelMenuNavigation)ui[UIPanelId.MenuNavigation]!;
        // The bar is enabled and run for two frames before the reward panel is shown, so its
        // buttons are in place by then.
        bar.Enable(true);
        Host.RunFrames(2);
        var reward = (PanelMenuReward)ui[UIPanelId.MenuReward]!;
        reward.Enable(true);
        // The reward's kind does not matter to the check; any show will do, and no callback is
        // needed.
        reward.ShowRewards([new RewardData("", eRewardType.CURRENCY_SOFT, -1, 5)], null);
        Host.RunFrames(2);
        // Reads the button's position at the moment of the call, after the show's frames, so both
        // sides of each comparison come from the same layout.
        Vector3 At(PanelMenuNavigation.NavigationState s) => PanelMenuReward.UIPosition(bar.GetNavigation(s)!.GetComponent<UIWidget>()!);
        Assert.Equal(At(PanelMenuNavigation.NavigationState.SQUAD), PanelMenuReward.UIPosition(reward.widgetSquad!));
        Assert.Equal(At(PanelMenuNavigation.NavigationState.STASH), PanelMenuReward.UIPosition(reward.widgetLoot!));
    }

    /// <summary>
    /// The constructor never creates the quests panel, so the result must be null rather than an
    /// error or another widget's position.
    /// </summary>
    [Fact]
    public void Without_the_quests_button_a_quest_point_has_no_target_of_its_own()
    {
        Assert.Null(PanelMenuReward.CountingPosition(eRewardType.QUEST_POINT, false));
    }
}
