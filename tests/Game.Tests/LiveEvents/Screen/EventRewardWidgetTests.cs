/*
 * Checks the milestone step and the reward icon of the events screen as single widgets, without
 * opening the screen. The step cases instantiate the milestone template through Milestone, feed it
 * one reward step from Step, and read back its fill, alpha, markers and label. The icon cases
 * assemble an icon by hand in Icon, give it a reward, and check how it matches, merges or hides.
 * Balance and reward tables are static, so the constructor loads them before a case runs and
 * Dispose resets the reward services and the panel's static state afterwards.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Events.Screens;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Shell;

using EngineObject = Qorvanguard.Engine.EngineObject;

namespace Qorvanguard.Game.Tests.LiveEvents.Screen;

/// <summary>The milestone step and the pit-run reward icon: fills between thresholds, counts, matching and the tally onto another icon.</summary>
[Trait("Category", "EventsScreen")]
public sealed class EventRewardWidgetTests : ShellTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every row of a theory.
    /// The panel's statics are reset first, so a case does not start with what an earlier one left
    /// there.
    /// </summary>
    public EventRewardWidgetTests()
    {
        PanelMenuEvents.ResetForTests();
        BalanceData.LoadAll();
        RewardServices.LoadTables();
    }

    public override void Dispose()
    {
        PanelMenuEvents.ResetForTests();
        RewardServices.ResetForTests();
        base.Dispose();
    }

    static PanelMenuEventsMilestoneObject Milestone() =>
        EngineObject.Instantiate(Resources.Load<GameObject>(PanelMenuEvents.MilestoneTemplate)!).GetComponent<PanelMenuEventsMilestoneObject>()!;

    /// <summary>
    /// Builds a step with a single reward entry: one gold event chest type whose quantity is qty.
    /// The limit must also be passed to EnableMilestone separately, which is why the callers repeat
    /// it.
    /// </summary>
    static RwdData Step(double limit, int qty) => new() { limit = limit, rewards = [new Rwd(new ChestData(eChestType.GOLD_EVENT_CHEST, eGameMode.EVENT, 1, 0, (string?)null), qty)] };

    [Theory]
    // score, previous limit, limit: the fill
    [InlineData(150, 100, 200, 0.5f)]
    [InlineData(100, 100, 200, 0f)]
    [InlineData(250, 100, 200, 1f)]
    [InlineData(50, 0, 100, 0.5f)]
    // A step whose limit equals the one before has nothing to fill across: it draws full.
    [InlineData(0, 300, 300, 1f)]
    [InlineData(300, 300, 300, 1f)]
    public void A_step_fills_from_the_previous_limit_to_its_own(double score, double previous, double limit, float fill)
    {
        var m = Milestone();
        // The fill is the score's share of the span between the two limits, held within 0 and 1:
        // (150 - 100) / (200 - 100) gives 0.5, while 250 would give 1.5 and draws 1. Equal limits
        // leave a span of zero, so they need a case of their own.
        m.EnableMilestone(Step(limit, 1), score, previous, limit, 0f, false, false);
        Assert.Equal(fill, m.Fill, 3);
    }

    [Theory]
    // the running score, its threshold and the limit before: the fill while the score counts up
    [InlineData(2.5, 3, 2, 0.5f)]
    [InlineData(0.25, 1, 0, 0.25f)]
    [InlineData(150.5, 200, 100, 0.505f)]
    [InlineData(3.5, 3, 2, 1f)]
    [InlineData(4, 4, 4, 1f)]
    public void A_step_of_a_few_wins_fills_as_the_score_counts_up(double score, double threshold, double previous, float fill)
    {
        var m = Milestone();
        m.EnableMilestone(Step(threshold, 1), 0, previous, threshold, 0f, true, false);
        // The step is enabled at score 0 first, so the fill checked can only come from this
        // update. Mind the argument order: here the threshold comes before the previous limit, the
        // reverse of EnableMilestone. For 150.5 between 100 and 200 the fill is 50.5 / 100 =
        // 0.505.
        m.UpdateMilestone(score, threshold, previous);
        Assert.Equal(fill, m.Fill, 3);
    }

    [Theory]
    // progress, current: the alpha of the step and whether its markers show
    [InlineData(1f, false, 0.25f, false)]
    [InlineData(0.5f, false, 1f, true)]
    [InlineData(0f, true, 1f, true)]
    [InlineData(0f, false, 0.5f, false)]
    public void A_step_reads_completed_current_or_future(float progress, bool current, float alpha, bool markers)
    {
        var m = Milestone();
        // Score and limits are the same in all rows, so only progress and the current flag decide
        // the look. A progress of 0.5 counts as current even with the flag down; a progress of 1
        // dims the step to 0.25, and an untouched future step draws at 0.5.
        m.EnableMilestone(Step(200, 1), 150, 100, 200, progress, current, false);
        Assert.Equal(alpha, m.spriteReward!.Alpha);
        Assert.Equal(markers, m.spriteGlow!.Enabled);
    }

    [Theory]
    [InlineData(1, "")]
    [InlineData(3, "x3")]
    public void A_step_counts_its_chests_only_above_one(int qty, string text)
    {
        var m = Milestone();
        m.EnableMilestone(Step(100, qty), 0, 0, 100, 0f, true, false);
        Assert.Equal(text, m.labelAmount!.Text);
        Assert.Equal(ChestData.GetChestSprite(eChestType.GOLD_EVENT_CHEST), m.spriteReward!.SpriteName);
    }

    /// <summary>
    /// Sets the label, sprite and card fields by hand, since no template fills them here. The card
    /// stays outside the icon's own hierarchy, while the label and sprite are children and so go
    /// inactive with it.
    /// </summary>
    static PanelMenuEventsRewardObject Icon(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<UIWidget>();
        var icon = go.AddComponent<PanelMenuEventsRewardObject>();
        icon.labelAmount = new GameObject("Amount").AddComponent<UILabel>();
        icon.labelAmount.Transform.SetParent(go.Transform, false);
        icon.spriteReward = new GameObject("Icon").AddComponent<UISprite>();
        icon.spriteReward.Transform.SetParent(go.Transform, false);
        var card = new GameObject("Card").AddComponent<Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject>();
        icon.squadObj = card;
        return icon;
    }

    /// <summary>
    /// The subtype counts for characters, where 5 does not match 4, but not for gold, where 7 still
    /// matches -1. Trophies and chests are refused even when type and subtype are equal.
    /// </summary>
    [Theory]
    // type, subtype against an icon holding gold (3, -1) or character 4 (1, 4)
    [InlineData(eRewardType.CURRENCY_SOFT, -1, eRewardType.CURRENCY_SOFT, -1, true)]
    [InlineData(eRewardType.CURRENCY_SOFT, 7, eRewardType.CURRENCY_SOFT, -1, true)]
    [InlineData(eRewardType.CHARACTER, 4, eRewardType.CHARACTER, 4, true)]
    [InlineData(eRewardType.CHARACTER, 5, eRewardType.CHARACTER, 4, false)]
    [InlineData(eRewardType.TROPHIES, -1, eRewardType.TROPHIES, -1, false)]
    [InlineData(eRewardType.CHEST, 3, eRewardType.CHEST, 3, false)]
    [InlineData(eRewardType.ENERGY_SMALL, -1, eRewardType.ENERGY_SMALL, -1, true)]
    public void Only_alike_rewards_tally_onto_an_icon(eRewardType type, int sub, eRewardType held, int heldSub, bool matches)
    {
        var icon = Icon("held");
        icon.Reward = held;
        icon.SubReward = heldSub;
        Assert.Equal(matches, icon.MatchReward(type, sub));
    }

    [Fact]
    public void Gold_tallied_onto_shown_gold_adds_up_and_reports_no_chest()
    {
        var target = Icon("target");
        target.EnablePitReward(new RewardData(eRewardType.CURRENCY_SOFT, -1, 100));
        var flying = Icon("flying");
        flying.EnablePitReward(new RewardData(eRewardType.CURRENCY_SOFT, -1, 50));
        var reports = new List<bool>();
        PanelMenuEvents.OnEventsProgressRewardEvent += (_, chest) => reports.Add(chest);
        flying.TallyReward(0f, 0f, 0f, 0.25f, target);
        // Fifteen frames of 1/30 second make half a second, twice the 0.25 passed to the tally, so
        // it has finished before the checks.
        Host.RunFrames(15, 1f / 30f);
        Assert.Equal("x150", target.labelAmount!.Text);
        Assert.Equal(150, target.Amount);
        Assert.Equal([false], reports);
        Assert.False(flying.GameObject.ActiveSelf);
        Assert.Equal(eRewardType.NONE, flying.Reward);

        var alone = Icon("alone");
        alone.EnablePitReward(new RewardData(eRewardType.CURRENCY_HARD, -1, 5));
        alone.TallyReward(0f, 0f, 0f, 0.25f, null);
        Host.RunFrames(15, 1f / 30f);
        // The list still holds the false of the first tally. The second had no target icon to
        // merge into, and reports true.
        Assert.Equal([false, true], reports);
    }

    [Fact]
    public void A_reward_tallied_onto_a_hidden_icon_shows_there_but_leaves_its_own_kind()
    {
        var hidden = Icon("hidden");
        hidden.DisablePitReward();
        // The 7 is a marker: ToggleReward puts its 40 into rewardref only, and an overwritten
        // Amount would show up in the last check.
        hidden.Amount = 7;
        hidden.ToggleReward(eRewardType.CURRENCY_SOFT, -1, 40);
        Assert.True(hidden.GameObject.ActiveSelf);
        Assert.Equal(40, hidden.rewardref!.Count);
        Assert.Equal((eRewardType.NONE, -1, 7), (hidden.Reward, hidden.SubReward, hidden.Amount));
    }

    [Theory]
    [InlineData(Game.Rules.Characters.CharacterStatData.RarityType.RARE, "CardRareReward")]
    [InlineData(Game.Rules.Characters.CharacterStatData.RarityType.LEGENDARY, "CardLegendaryReward")]
    [InlineData(Game.Rules.Characters.CharacterStatData.RarityType.COMMON, "CardCommonReward")]
    public void Rarity_cards(Game.Rules.Characters.CharacterStatData.RarityType rarity, string sprite) =>
        Assert.Equal(sprite, PanelMenuEventsRewardObject.GetRarityCard(rarity));
}
