/*
 * Builds the story screen from its prefab and checks the star-chest bar, the chest claim and the
 * territory panel without playing a fight. The constructor prepares a chest and the tutorial
 * state, and Screen() then gives a shown screen that has not gone through its opening. Tests
 * change keys or territory rulers, call the screen's methods or raise its static events, and let
 * time pass with Seconds or RunFrames before reading the widgets. Chest, screen and popup state is
 * static, so it is reset around the tests.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.Campaign;

/// <summary>The story screen's star-chest bar and territory panel on the screen built from its layout.</summary>
public sealed class StoryScreenPartsTests : StoryWidgetTest
{
    /// <summary>
    /// The tables are loaded before the chest is created from them. The two tutorials are marked
    /// complete because the bar stays hidden on fresh progression data, as the test of the second
    /// lesson shows.
    /// </summary>
    public StoryScreenPartsTests()
    {
        KeyBasedChest.ResetForTests();
        RewardServices.LoadTables();
        Story.StarChest = KeyBasedChest.Create(eChestType.TERRITORY_CHEST, eGameMode.STORY);
        var tutorials = GameManager.ProgressionData!.TutorialData;
        tutorials.SetTutorialComplete(eTutorial.GAMEPLAY_2);
        tutorials.SetTutorialComplete(eTutorial.LOOT_1);
    }

    /// <summary>
    /// Clears the static chest and screen state before the base class tears down the rest, so that
    /// nothing carries over into the next test.
    /// </summary>
    public override void Dispose()
    {
        KeyBasedChest.ResetForTests();
        PanelMenuStory.ResetForTests();
        base.Dispose();
    }

    static KeyBasedChest Chest => Story.StarChest!;

    /// <summary>
    /// Adds to the keys already held; it does not set the total.
    /// </summary>
    static void Keys(int n) => GameManager.PlayerData!.Keys.Add(eRewardType.KEY_TERRITORY, n, true);

    PanelMenuStory Screen()
    {
        var screen = Make<PanelMenuStory>("Prefabs/UI/Menu/PanelMenuStory");
        // Initialised while not yet shown by this helper, then activated directly. No opening
        // runs, so a test that needs the base panel has to show it itself.
        screen.Initialize(true);
        screen.GameObject.SetActive(true);
        return screen;
    }

    [Fact]
    public void Stars_not_yet_shown_hold_the_bar_back_until_each_arrives_then_it_reads_x_1()
    {
        int max = Chest.CountMax;
        // The bar shows keys held minus stars still to arrive: max + 1 - 3 = max - 2. With a max
        // of 10 that is 11 keys read as "8 / 10", and after three toggles all 11 count, which is
        // one full chest, "x 1".
        Keys(max + 1);
        var screen = Screen();
        screen.starAdd = 3;
        screen.RefreshStarChest();
        Assert.True(screen.starChestInit);
        Assert.Equal((max - 2) / (float)max, screen.barStarChest!.Value, 3);
        Assert.Equal((max - 2) + " / " + max, screen.labelStarChest!.Text);
        // The keys held already fill a chest, but the animation follows the shown count and must
        // stay idle until the stars have arrived.
        Assert.Equal(PanelMenuStory.TriggerIdle, screen.StarChestAnimation);
        for (int i = 0; i < 3; i++) PanelMenuStory.RaiseToggleStarChest();
        Assert.Equal("x 1", screen.labelStarChest.Text);
        Assert.Equal(0, screen.starAdd);
        // A star with nothing left to show only bounces the label.
        PanelMenuStory.RaiseToggleStarChest();
        Assert.Equal("x 1", screen.labelStarChest.Text);
        screen.RefreshStarChest();
        Assert.Equal(PanelMenuStory.TriggerActive, screen.StarChestAnimation);
    }

    [Fact]
    public void A_full_chest_breathes_its_picture_and_an_emptied_one_rests_at_its_own_size()
    {
        var screen = Screen();
        // The bar stands on the screen's base panel, which an opening shows.
        screen.panelBase!.SetActive(true);
        // Exactly one chest's worth, so consuming the same number later leaves the chest empty.
        Keys(Chest.CountMax);
        screen.RefreshStarChest();
        var picture = screen.spriteStarChest!.Transform;
        var seen = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            Seconds(Frame);
            seen.Add(picture.LocalScale.X);
        }
        // Up to the swell and back down within two seconds: a pulse, not a single grow.
        Assert.InRange(seen.Max(), PanelMenuStory.StarChestPulseScale - 0.01f, PanelMenuStory.StarChestPulseScale + 0.001f);
        // The first peak must come before the last sample near rest size. A picture that only grew
        // would have its small samples before the peak and fail here.
        Assert.True(seen.IndexOf(seen.Max()) < seen.FindLastIndex(v => v < 1.02f));

        GameManager.PlayerData!.Keys.Consume(eRewardType.KEY_TERRITORY, Chest.CountMax);
        screen.RefreshStarChest();
        Assert.Equal(PanelMenuStory.TriggerIdle, screen.StarChestAnimation);
        // Leaves time to settle: a pulse stopped halfway must not freeze the picture at a swollen
        // size.
        Seconds(1f);
        Assert.Equal(1f, picture.LocalScale.X, 3);
    }

    [Fact]
    public void Before_the_second_lesson_the_bar_is_hidden_and_stays_unrefreshed()
    {
        // Fresh progression data drops the tutorials completed in the constructor. It also drops
        // the chest, which is put back so that a missing chest cannot be the reason the bar stays
        // hidden.
        GameManager.ProgressionData = new Qorvanguard.Game.Player.Progression.PlayerProgressionData();
        GameManager.ProgressionData.StoryModeData.StarChest = KeyBasedChest.Create(eChestType.TERRITORY_CHEST, eGameMode.STORY);
        var screen = Screen();
        screen.RefreshStarChest();
        // Still false after the refresh, which shows that the refresh stopped before setting up
        // the bar.
        Assert.False(screen.starChestInit);
        Assert.False(screen.starChestBar!.ActiveSelf);
    }

    [Fact]
    public void A_claim_with_nothing_ready_only_explains_and_a_ready_one_runs_in_progress_mode_to_its_end_without_a_reward_screen()
    {
        var tips = new List<string>();
        PanelTooltip.OnShowTooltipEvent += (_, text, _) => tips.Add(text);
        var claimed = new List<eChestType>();
        KeyBasedChest.OnChestClaimed += (c, _) => claimed.Add(c.ChestType);
        var screen = Screen();
        screen.RefreshStarChest();
        screen.OnButton_ClaimChest();
        // With no keys the claim gives a single tip and raises no claim event.
        Assert.Equal([Localization.Get("k_STORY_STAR_EARN")], tips);
        Assert.Empty(claimed);

        Keys(Chest.CountMax);
        // The bar is not refreshed after the keys are added, so the claim has to go by the keys
        // held and not by what the bar last showed.
        screen.OnButton_ClaimChest();
        Assert.Equal([eChestType.TERRITORY_CHEST], claimed);
        Assert.True(screen.StateProgress);
        Assert.True(screen.panelBlocker!.ActiveSelf);
        // A second claim while the first runs is refused.
        screen.OnButton_ClaimChest();
        Assert.Single(claimed);
        // The claim must end by itself within this second and release both progress flags and the
        // blocker.
        Seconds(1f);
        Assert.False(screen.StateProgress);
        Assert.False(screen.stateProgressRewards);
        Assert.False(screen.panelBlocker.ActiveSelf);
    }

    [Fact]
    public void A_held_territory_shows_the_hire_buttons_and_a_war_capture_reopens_its_node_and_redraws_the_rulers_after_1_s()
    {
        TakeAll(0);
        var screen = Screen();
        screen.SelectAdventure(0);
        screen.LoadAdventure();
        Assert.True(screen.hireCogButton!.ActiveSelf);
        Assert.True(screen.hireProtectionButton!.ActiveSelf);
        Assert.NotNull(PanelMenuStory.loadedTerritoryData);
        // The screen keeps its own territory object apart from the live one, so a change to the
        // live rulers does not alter what was loaded.
        Assert.NotSame(Territory(0), PanelMenuStory.loadedTerritoryData);
        // Mission objects count from zero, so index 2 is the node attacked below as Node_3.
        var node = screen.adventureObjects[0].missionObjects[2];
        // Put into the completed state by hand, so that the UNLOCKED status checked later can only
        // come from the capture.
        node.UpdateStatus(eStatus.COMPLETED);
        node.GameObject.SetActive(false);

        var attacker = (eFactionNames)4;
        WarAI.AttackSuccessful(new AttackData(attacker, eFactionNames.Player, eTerritories.Territory_1, eNodes.Node_3, 0f), Territory(0));
        Assert.Equal(eStatus.UNLOCKED, node.Status);
        Assert.Equal("Shield_" + attacker, node.spriteNodeBorder!.SpriteName);
        var bars = screen.factionInformation!.m_Sprites;
        Assert.Equal(4, bars.Count);
        // Used as a marker: redrawing sets the alpha back to 1. It is still 0 after 0.9 s and 1
        // after 1.1 s, which places the redraw around one second.
        bars[0].Alpha = 0f;
        Seconds(0.9f);
        Assert.Equal(0f, bars[0].Alpha);
        Seconds(0.2f);
        Assert.Equal(1f, bars[0].Alpha);
        Assert.Equal(StoryLooks.FactionColor(Territory(0).m_TerritoryRulers[0].FactionID), bars[0].Color);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_faction_caption_names_the_territorys_ruler_and_follows_a_capture_after_1_s(bool heldWhole)
    {
        if (heldWhole) TakeAll(0);
        var screen = Screen();
        screen.SelectAdventure(0);
        screen.LoadAdventure();
        var ruler = Territory(0).GetRuler(eNodes.Max);
        // Confirms the starting point of both cases: the player rules only when holding the whole
        // territory.
        Assert.Equal(heldWhole, ruler == eFactionNames.Player);
        string Caption(eFactionNames f) => Qorvanguard.Game.Liveops.LocalizedText.Get(PanelMenuStory.FactionCaptionKey) + " " + BalanceData.Factions!.GetFaction(f)!.Name;
        Assert.Equal(Caption(ruler), screen.labelRulingFaction!.Text);
        Assert.NotEqual(Qorvanguard.Game.Liveops.LocalizedText.Get(PanelMenuStory.FactionCaptionKey), screen.labelRulingFaction.Text);

        // A rival takes a node: the caption names the new ruler when the rulers are redrawn.
        var attacker = (eFactionNames)4;
        Assert.NotEqual(attacker, ruler);
        // The attack has to aim at a node the current ruler holds, since the call below is
        // expected to return that faction as the one attacked.
        var held = Territory(0).m_TerritoryRulers.Find(r => r.FactionID == ruler)!.nodesCaptured![0];
        var attack = new AttackData(attacker, ruler, eTerritories.Territory_1, held, 0f);
        Assert.Equal(ruler, Territory(0).Attack(attack, false));
        WarAI.AttackSuccessful(attack, Territory(0));
        // Read from the territory and not assumed, because losing one node of a divided territory
        // need not change its ruler.
        var after = Territory(0).GetRuler(eNodes.Max);
        Seconds(1.1f);
        Assert.Equal(Caption(after), screen.labelRulingFaction.Text);
        // Only from a wholly held territory is the outcome fixed: the loss of a single node hands
        // the rule to the attacker.
        if (heldWhole) Assert.Equal(attacker, after);
    }

    [Fact]
    public void The_rulers_bar_opens_the_faction_popup_only_while_the_screen_is_idle()
    {
        PopupManager.ResetForTests();
        var screen = Screen();
        screen.SelectAdventure(2);
        screen.LoadAdventure();
        Host.RunFrames(2);
        // Inactive children are included, and Single fails unless the screen has exactly one such
        // button.
        var bar = screen.GetComponentsInChildren<StoryFactionInfoButton>(true).Single();
        Assert.NotNull(bar.GetComponent<PanelInputButton>());
        bar.OnFactionInfoClicked();
        Host.RunFrames(2);
        Assert.IsType<PanelPopupFactionInfo>(PopupManager.Current);
        // Closed and given two frames, so that the final null check can only be met if no new
        // popup opened.
        PopupManager.Current!.ClosePopup(true);
        Host.RunFrames(2);
        Keys(Chest.CountMax);
        // The claim puts the screen into progress mode, and the click follows at once, while the
        // claim is still running.
        screen.OnButton_ClaimChest();
        screen.OnFactionInfoClicked();
        Host.RunFrames(2);
        Assert.Null(PopupManager.Current);
        PopupManager.ResetForTests();
    }
}
