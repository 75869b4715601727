/*
 * Plays fights to defeat headless and checks what the defeat screen does next: the events it
 * sends, the energy it spends or buys, and the popups and views it opens. Nearly every test starts
 * from Lose, which drives a fight from selection to the defeat panel; the quick fight has its own
 * route. Buttons are then clicked by path or their handlers called directly. Results are read from
 * the panel, from the static KXA counters and from the recorded plugin calls. Because those
 * statics outlive a test, they are reset before and after each one.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Liveops.Native;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Ui.Fight;
using GState = Qorvanguard.Game.Shell.UIManager.GameState;

namespace Qorvanguard.Game.Tests.FightScreens;

/// <summary>
/// The defeat screen's ways on, headless: what each button reports to analytics, the retry's label, drain and
/// context, the energy widget and its countdown, the refill popup's three answers and the energy view.
/// </summary>
public sealed class DefeatButtonsTests : FightScreensTest
{
    public DefeatButtonsTests()
    {
        KXA.ResetForTests();
        KXPluginsCPPManager.ResetForTests();
    }

    /// <summary>
    /// The ad mediation is reset here as well because the refill popup test installs a fake one,
    /// which would otherwise stay in place for later tests. The base teardown runs last.
    /// </summary>
    public override void Dispose()
    {
        KXA.ResetForTests();
        KXPluginsCPPManager.ResetForTests();
        Qorvanguard.Game.Liveops.Ads.AdMediationManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Reads the recorded _SendEvent calls as pairs of event name and record, with a null argument
    /// turned into an empty string. The list covers everything since the reset, so a test that
    /// cares about one click must count or filter.
    /// </summary>
    static List<(string Name, string Record)> Sent() =>
        KXPluginsCPPManager.Recorder!.CallsOf("_SendEvent").Select(c => (c.Arg(0) ?? "", c.Arg(1) ?? "")).ToList();

    /// <summary>
    /// A record is one string of values joined by semicolons; the tests address its values by
    /// zero-based position.
    /// </summary>
    static string[] Fields(string record) => record.Split(';');

    /// <summary>
    /// The mode is set only after the pre-fight screen has opened, so the opening does not see it
    /// but the loss and the defeat screen do. The mode data is replaced to allow both retry and
    /// revive, which keeps the retry button on offer in whichever mode a test passes.
    /// </summary>
    PanelGameDeath Lose(eGameMode mode = eGameMode.STORY)
    {
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        OpenPreFight();
        GameManager.PersistentData.CurrentGameMode = mode;
        PanelGameDeath.CurrentModeData = static () => new Events.ModeData(null, null) { CanRetryFight = true, CanReviveChar = true };
        LearnTheLootLesson();
        LoseFight();
        return Screens.Death!;
    }

    /// <summary>
    /// Looks up the progress of the same adventure and mission that Lose selects, on EASY. A
    /// missing level in the chain throws rather than reading as a count of zero.
    /// </summary>
    Qorvanguard.Game.Player.Progression.ScenarioProgressionData ScenarioRecord() =>
        GameManager.ProgressionData!.StoryModeData.GetAdventureProgressData(FightScreensArena.Adventure)!
            .GetDifficultyProgressionData((int)eDifficulty.EASY)!.GetMissionProgressionData(FightScreensArena.Mission)!.GetScenarioProgressionData(0)!;

    // The mode of the lost fight → the fight-end event its Menu button reports; a story fight before the fourth lesson
    // reports as a tutorial fight.
    [Theory]
    [InlineData(eGameMode.STORY, true, "Fight_End")]
    [InlineData(eGameMode.STORY, false, "Tutorial_Fight_End")]
    [InlineData(eGameMode.EVENT, true, "Event_Fight_End")]
    [InlineData(eGameMode.VERSUS_RIVAL, true, "Versus_Fight_End")]
    [InlineData(eGameMode.ALLIANCE_RIVAL, true, null)]
    public void Menu_reports_the_lost_fights_end_by_mode_and_a_story_fight_counts_as_played_with_the_input_counters_started_again(
        eGameMode mode, bool fourthLesson, string? expected)
    {
        if (fourthLesson) GameManager.ProgressionData!.TutorialData.SetTutorialComplete(eTutorial.GAMEPLAY_4);
        var death = Lose(mode);
        int played = ScenarioRecord().PlayedCount;
        KXA.UserTapCount = 7;
        KXA.WrongSwipeCount = 2;
        var selection = GameManager.PersistentData.CurrentIngameSelection;
        // Events sent before the click are skipped by this count, so only what the menu button
        // itself reports is judged.
        int before = Sent().Count;
        // In an event the menu button is hidden (Quit is the way out there); its handler reports alike.
        if (death.buttonMenu!.ActiveSelf) Click(death, "Content/Buttons/Menu");
        else death.OnButton_Menu();
        // The suffix matches all the expected names, Tutorial_Fight_End and Versus_Fight_End
        // included, so a second report under another mode's name would fail the single-event check
        // too.
        var ends = Sent().Skip(before).Where(e => e.Name.EndsWith("Fight_End", StringComparison.Ordinal)).ToList();
        if (expected is null) Assert.Empty(ends);
        else Assert.Equal(expected, Assert.Single(ends).Name);
        bool story = mode == eGameMode.STORY;
        Assert.Equal(played + (story ? 1 : 0), ScenarioRecord().PlayedCount);
        // Only the story branch clears the counters; in the other modes the 7 taps and 2 wrong
        // swipes set above must survive the click.
        Assert.Equal(story ? (0, 0) : (7, 2), (KXA.UserTapCount, KXA.WrongSwipeCount));
        // Menu leaves the in-fight choice as it was; the button that records MENU is the other menu way.
        Assert.Equal(selection, GameManager.PersistentData.CurrentIngameSelection);
        // The record still carries 7 taps and 2 wrong swipes although both counters read 0 by now,
        // so it has to be built before they are cleared. Position 17 already counts this fight:
        // after 0 earlier plays it reads 1.
        if (expected == "Tutorial_Fight_End") Assert.Equal(("7", "2", (played + 1).ToString()), (Fields(ends[0].Record)[7], Fields(ends[0].Record)[11], Fields(ends[0].Record)[17]));
        if (expected == "Fight_End") Assert.Equal(("1", "0"), (Fields(ends[0].Record)[12], Fields(ends[0].Record)[13]));
    }

    [Fact]
    public void Quit_asks_first_reporting_the_question_and_a_yes_reports_QUIT_while_without_a_retry_it_leaves_at_once()
    {
        GameManager.ProgressionData!.TutorialData.SetTutorialComplete(eTutorial.GAMEPLAY_4);
        var death = Lose();
        Click(death, "Content/Buttons/Quit");
        var popup = Assert.IsType<PanelPopupCustomYesNo>(PopupManager.Current);
        Assert.Equal(KXA.eScreenNames.Pop_Up_Quit_Mission, KXA.CurrentScreen());
        // Opening the question must not report anything; the fight end is sent only once the
        // answer is yes.
        Assert.DoesNotContain(Sent(), e => e.Name == "Fight_End");
        popup.RightButtonClick();
        Assert.Equal(eIngameButtonType.QUIT, GameManager.PersistentData.CurrentIngameSelection);
        var end = Assert.Single(Sent(), e => e.Name == "Fight_End");
        Assert.Equal(((int)KXA.eResultButton.QUIT).ToString(), Fields(end.Record)[12]);

        // No retry on offer: the quit needs no question and still reports.
        GameManager.PersistentData.CurrentIngameSelection = eIngameButtonType.NEXT;
        // With the retry button hidden the quit skips the popup. The selection was moved to NEXT
        // just before, so finding QUIT afterwards proves that this second call wrote it.
        death.buttonRetry!.SetActive(false);
        death.OnQuitMission();
        Assert.Equal(eIngameButtonType.QUIT, GameManager.PersistentData.CurrentIngameSelection);
        // One event came from the confirmed popup and one from the direct quit.
        Assert.Equal(2, Sent().Count(e => e.Name == "Fight_End"));

        death.OnButton_GoToMenu();
        Assert.Equal(eIngameButtonType.MENU, GameManager.PersistentData.CurrentIngameSelection);
    }

    [Fact]
    public void A_retry_reports_RETRY_with_the_rating_block_as_its_context_counts_the_retry_and_drains_the_energy_in_real_time()
    {
        GameManager.ProgressionData!.TutorialData.SetTutorialComplete(eTutorial.GAMEPLAY_4);
        var death = Lose();
        var owned = Player.GetCharacter(ePlayerCharacter.Hathra)!;
        owned.RefillMaxHealth();
        // The rating is worked out again after the health refill, so the values compared with the
        // analytics context below belong to the refilled fighter.
        death.UpdateFightRating();
        int cost = death.energyCost;
        // The priced layout checked next, with a shifted label and a visible energy icon, applies
        // only when the retry costs something; a free retry is covered by its own test.
        Assert.True(cost >= 1);
        Assert.Equal(PanelGameDeath.RetryLabelAt, death.labelRetry!.Transform.LocalPosition);
        Assert.True(death.spriteEnergyRetry!.GameObject.ActiveSelf);
        // Starting from 2 shows that the retry adds one to the count instead of setting it to 1.
        KXA.RetryCount = 2;
        // A slow fight clock must not slow the drain: it runs on real time.
        Time.TimeScale = 0.1f;
        Click(death, "Content/Buttons/Retry");
        RunTo(() => death.RetryRunning && death.objBlocker!.ActiveSelf, what: "the retry routine");
        Assert.Equal(3, KXA.RetryCount);
        Assert.Equal((death.CurrentPlayerRating, death.CurrentWeaponAdvantage, (int)ePlayerCharacter.Hathra),
            (KXA.PlayerCombatRating, KXA.WeaponAdvantage, KXA.Playerchar));
        var end = Assert.Single(Sent(), e => e.Name == "Fight_End");
        Assert.Equal(((int)KXA.eResultButton.RETRY).ToString(), Fields(end.Record)[12]);
        Assert.Equal(Player.Energy + "/" + Player.MaxEnergy, death.labelEnergyLevel!.Text);
        Assert.True(death.labelEnergyLevel.Transform.LocalScale.X > 1.2f, "the energy label pops");
        // The retry's cost has already been taken from the player here, so this fraction is where
        // the bar must end, not where it starts.
        float start = Time.RealtimeSinceStartup, full = Player.Energy / (float)Player.MaxEnergy;
        RunTo(() => Math.Abs(death.barEnergy!.Value - full) < 1e-4f, 120, "the drained bar");
        // At a time scale of 0.1, a drain of half a second on the fight clock would take about 5
        // real seconds and miss this range.
        Assert.InRange(Time.RealtimeSinceStartup - start, 0.4f, 0.7f);
        Assert.Equal(1f, death.labelEnergyLevel.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_free_retry_centres_its_label_without_the_energy_price()
    {
        var death = Lose();
        ObjectManager.Instance!.Scenario!.Energy = 0;
        // The price is worked out when the panel is enabled, so it is switched off and on again to
        // pick up the scenario's new cost of zero.
        death.Disable(true);
        death.Enable(true);
        Assert.Equal(0, death.energyCost);
        Assert.Equal(System.Numerics.Vector3.Zero, death.labelRetry!.Transform.LocalPosition);
        Assert.False(death.spriteEnergyRetry!.GameObject.ActiveSelf);
        Assert.Equal("", death.labelEnergyRetry!.Text);
    }

    [Fact]
    public void A_lost_quick_fight_builds_its_end_record_before_the_match_closes_and_Menu_sends_that_record()
    {
        var death = LoseQuickFight(out _);
        var rival = GameManager.ProgressionData!.PVPRivalModeData;
        Assert.Equal(-12, KXA.TrophyCnt);
        // The record is kept before Menu is clicked. By then the rival session is already closed,
        // so the click has to send this stored string unchanged instead of building a new one.
        var record = KXA.QuickFightEndString;
        Assert.False(string.IsNullOrEmpty(record));
        Assert.Equal(("0", ((int)KXA.eResultButton.MENU).ToString(), "-12"), (Fields(record!)[9], Fields(record!)[10], Fields(record!)[14]));
        Assert.False(rival.PvpSessionOn);
        Click(death, "Content/Buttons/Menu");
        var end = Assert.Single(Sent(), e => e.Name == "Versus_Fight_End");
        Assert.Equal(record, end.Record);
    }

    [Fact]
    public void The_energy_widget_shows_energy_against_its_maximum_with_the_countdown_while_below_and_follows_each_energy_change()
    {
        var death = Lose();
        // UpdateEnergy takes the amount to remove, not the new value: with 30 energy it removes 23
        // and leaves 7. The widget is redrawn by the event raised next.
        Player.UpdateEnergy(Player.Energy - 7);
        Events.EventManager.RaiseEnergyUpdate();
        Assert.Equal("7 / " + Player.MaxEnergy, death.labelEnergyLevel!.Text);
        Assert.Equal(7f / Player.MaxEnergy, death.barEnergy!.Value, 4);
        Assert.True(death.energyTimeObject!.ActiveSelf);
        // The countdown text is written during a frame, so one must pass before it is read. Hours
        // appear in it only in the longer of the two accepted forms.
        Frame();
        Assert.Matches(@"^\d\dm \d\ds$|^\d\dh \d\dm \d\ds$", death.labelEnergyTime2!.Text);
        Player.RefillFullEnergy();
        Events.EventManager.RaiseEnergyUpdate();
        Assert.Equal(Player.MaxEnergy + " / " + Player.MaxEnergy, death.labelEnergyLevel.Text);
        Assert.False(death.energyTimeObject.ActiveSelf);
    }

    [Fact]
    public void The_refill_popup_offers_a_video_or_the_missing_energys_price_with_the_time_to_the_next_unit_and_short_gems_lead_to_the_packs()
    {
        var ads = new Squad.FakeAds { Available = false };
        Qorvanguard.Game.Liveops.Ads.AdMediationManager.Mediation = ads;
        var death = Lose();
        Player.UpdateEnergy(Player.Energy - 5);
        // The player is left with 5 energy, so the price covers the rest: with a maximum of 30 and
        // a unit cost of 2 it would be 25 × 2 = 50 gems.
        int price = BalanceData.Calculations!.GetUnitEnergyCost() * (Player.MaxEnergy - 5);
        Click(death, "Content/Energy/Refill");
        var popup = Assert.IsType<PanelPopupPurchase>(PopupManager.Current);
        Assert.True(popup.isAdPurchase);
        Assert.Equal(price, popup.amount);
        Assert.Contains("[FFBA4FFF]" + price + "[FFFFFF]", popup.Body);
        Assert.StartsWith(LocalizedTextOf("k_ENERGY_NEXT") + " ", popup.TimeText);
        Assert.Equal(KXA.eScreenNames.Pop_Up_Energy_Ads, KXA.CurrentScreen());

        // The video button with no video: the popup closes and the video-unavailable message says so.
        popup.CenterButtonClick();
        Assert.Equal(LocalizedTextOf("k_POP_VIDEO_HEADER"), Assert.IsType<PanelPopupOk>(PopupManager.Current).Title);
        Assert.Equal(KXA.eScreenNames.Pop_Up_Ads_Unavailable, KXA.CurrentScreen());
        PopupManager.GetInstance.DeactivatePopup();

        // A video watched to its end gives its unit to the fighter's own energy, not the player's.
        ads.Available = true;
        Click(death, "Content/Energy/Refill");
        ((PanelPopupPurchase)PopupManager.Current!).CenterButtonClick();
        var owned = Player.GetCharacter(ePlayerCharacter.Hathra)!;
        // Spending one unit first makes room, so the unit granted by the video shows even if the
        // fighter started full.
        owned.AttemptSpendEnergy(1);
        int fighterEnergy = owned.Energy;
        ads.Answer(true, 1);
        Assert.Equal(KXA.eScreenNames.Watch_Ads, KXA.CurrentScreen());
        Assert.Equal(5, Player.Energy);
        Assert.Equal(fighterEnergy + 1, owned.Energy);

        // Short of gems the pay button asks about the gem packs; enough gems fill the energy.
        Player.Wallet.Init(0, price - 1);
        Click(death, "Content/Energy/Refill");
        ((PanelPopupPurchase)PopupManager.Current!).LeftButtonClick();
        var question = Assert.IsType<PanelPopupYesNo>(PopupManager.Current);
        Assert.Equal(KXA.eScreenNames.Pop_Up_Gems_Pack, KXA.CurrentScreen());
        Assert.Equal(5, Player.Energy);
        // This answer turns the gem packs down: the question closes and no other popup takes its
        // place.
        question.LeftButtonClick();
        Assert.Null(PopupManager.Current);
        // Paid gems fill the energy even when the screen holds no record of the fighter.
        Player.Wallet.Init(0, price);
        death.charData = null;
        Click(death, "Content/Energy/Refill");
        ((PanelPopupPurchase)PopupManager.Current!).LeftButtonClick();
        Assert.Equal(0, Player.Wallet.Gems);
        Assert.Equal(Player.MaxEnergy, Player.Energy);
    }

    [Fact]
    public void The_energy_view_slides_the_fighter_block_aside_for_the_gems_and_the_back_key_or_its_close_slides_it_back()
    {
        var death = Lose();
        RunTo(() => !death.InTransition, what: "the opened screen");
        death.ToggleEnergy(true, false);
        Assert.True(death.energyActive);
        var block = death.widgetCharacter!.Transform;
        // The bounds follow the direction of travel, down to ViewShownX and later up to
        // CharacterX, with 0.01 allowed for rounding.
        RunTo(() => block.LocalPosition.X <= PanelGameDeath.ViewShownX + 0.01f, 60, "the block aside");
        Assert.Equal(0f, death.widgetButtons!.Alpha, 3);
        death.OnDeathBack();
        Assert.False(death.energyActive);
        RunTo(() => block.LocalPosition.X >= PanelGameDeath.CharacterX - 0.01f, 60, "the block back");
        Assert.Equal(1f, death.widgetButtons.Alpha, 3);
        death.ToggleEnergy(true, true);
        death.OnButton_EnergyClose();
        Assert.False(death.energyActive);
    }

    [Fact]
    public void The_gem_balance_opens_the_energy_view_whose_own_controls_refill_for_gems_and_close_it_again()
    {
        var death = Lose();
        RunTo(() => !death.InTransition, what: "the opened screen");
        Player.UpdateEnergy(Player.Energy - 5);
        Events.EventManager.RaiseEnergyUpdate();
        int price = BalanceData.Calculations!.GetUnitEnergyCost() * (Player.MaxEnergy - 5);
        // The wallet holds exactly the price, so a correct refill leaves 0 gems and a full gauge.
        Player.Wallet.Init(0, price);
        death.charData!.SetHealth(0, false);
        var view = death.widgetCurrency!;
        Assert.Equal(0f, view.Alpha);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(death, "Content/Currency/Refill/Cost"));

        Click(death, "Content/Energy/Gems");
        Assert.True(death.energyActive);
        RunTo(() => view.Alpha >= 0.999f, 60, "the gem balance shown");
        Assert.Equal(death.labelCurrency!.Text, Text(death, "Content/Currency/Gems"));

        // The direct refill pays the missing energy's price with no popup between.
        Click(death, "Content/Currency/Refill");
        Assert.Null(PopupManager.Current);
        Assert.Equal((0, Player.MaxEnergy), (Player.Wallet.Gems, Player.Energy));
        Assert.Equal("0", Text(death, "Content/Currency/Gems"));

        Click(death, "Content/Currency/Close");
        Assert.False(death.energyActive);
        RunTo(() => view.Alpha <= 0.001f && death.widgetButtons!.Alpha >= 0.999f, 60, "the buttons back");
    }

    [Fact]
    public void Both_fight_screens_burst_the_generic_explosion_on_their_energy_widget()
    {
        var death = Lose();
        var info = Screens.Info!;
        foreach (Component screen in new Component[] { info, death })
        {
            var bursts = Enumerable.Range(0, screen.Transform.ChildCount).Select(i => screen.Transform.GetChild(i).GameObject.Name)
                .Where(n => n.StartsWith("P_Generic", StringComparison.Ordinal)).ToList();
            // Exactly one direct child may match on each screen; the suffix of an instantiated
            // copy is stripped before the names are compared.
            Assert.Equal("P_GenericExplosion", Assert.Single(bursts).Replace("(Clone)", "", StringComparison.Ordinal));
        }
    }
}
