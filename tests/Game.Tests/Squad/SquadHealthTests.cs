/*
 * Covers the ways a fighter's health comes back: gems, a rewarded video, kits from the store list
 * and the free story heal. The constructor sets the price and the wallet, puts FakeAds in place
 * and enables the screen. Each test then lowers health on the player's records, drives
 * PanelMenuSquad through its handlers or real taps, and compares records, debits and cards.
 * StoryRefill.IsEnabled is static and outlives a test, so it is set to false both before and after
 * each one.
 */
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Ui.Squad;

namespace Qorvanguard.Game.Tests.Squad;

/// <summary>Health refills paid with gems or an advertisement, the kit list, and heal and revive landing on the right cards.</summary>
public sealed class SquadHealthTests : SquadFixture
{
    readonly PlayerCharacterData a, b;
    /// <summary>
    /// The fake keeps a shown video open until Answer is called, which lets a test change the
    /// selection in between.
    /// </summary>
    readonly FakeAds ads = new();

    public SquadHealthTests()
    {
        a = Player.GetCharacter(Owned[0])!;
        b = Player.GetCharacter(Owned[1])!;
        AdMediationManager.Mediation = ads;
        Player.Wallet.AttemptCredit(eCurrency.Gems, 100, null, false, null, "test");
        BalanceData.Calculations!.m_EnergyCalc.unit_energy_cost = 2;
        StoryRefill.IsEnabled = () => false;
        // Tests that never call OpenStory work on the screen as enabled and loaded here.
        Ui[UIPanelId.MenuSquad]!.Enable(true);
        Squad.LoadSquadAll();
    }

    public override void Dispose()
    {
        StoryRefill.IsEnabled = () => false;
        base.Dispose();
    }

    [Fact]
    public void Three_missing_health_at_two_gems_a_unit_cost_six_gems_and_the_refill_ends_the_countdown()
    {
        // Three missing units at 2 gems each make the price of 6, well within the 100 gems
        // credited.
        a.SetHealth(a.HealthMax - 3, true);
        Squad.SquadID = a.CharID;
        Seconds(0.2f);
        Assert.True(Squad.TimerRunning);
        long gems = Player.Wallet.Gems;
        Squad.OnButton_AttemptEnergy();
        Assert.Equal(gems - 6, Player.Wallet.Gems);
        Assert.Equal([(PanelMenuSquad.SinkEnergyRefill, 6)], Debits);
        Assert.Equal(a.HealthMax, a.Health);
        Assert.True(a.HealthRefillTime <= 0);
        Seconds(0.2f);
        Assert.False(Squad.TimerRunning);
        // At full health a second press must cost nothing, so the list of debits still holds one
        // entry.
        Squad.OnButton_AttemptEnergy();
        Assert.Single(Debits);
    }

    [Fact]
    public void An_advertised_refill_lands_on_the_character_it_was_asked_for_and_stops_at_full_health()
    {
        // A lacks one unit and the video grants three. The two left over must neither raise A
        // above its maximum nor pass to B.
        a.SetHealth(a.HealthMax - 1, true);
        b.SetHealth(b.HealthMax - 2, true);
        Squad.SquadID = a.CharID;
        Squad.OnButton_FreeRefill();
        // The selection moves to B while the video is still open, so the refill has to remember
        // whom it was asked for.
        Squad.SquadID = b.CharID;
        ads.Answer(true, 3);
        Assert.Equal(a.HealthMax, a.Health);
        Assert.Equal(b.HealthMax - 2, b.Health);
    }

    [Fact]
    public void An_unavailable_or_unfinished_advertisement_shows_the_video_popup_and_heals_nothing()
    {
        a.SetHealth(a.HealthMax - 1, true);
        Squad.SquadID = a.CharID;
        ads.Available = false;
        Squad.OnButton_FreeRefill();
        var popup = Assert.IsType<PanelPopupOk>(PopupManager.Current);
        Assert.Equal(Game.Liveops.LocalizedText.Get("k_POP_VIDEO_HEADER"), popup.Title);
        popup.ClosePopup(true);
        ads.Available = true;
        Squad.OnButton_FreeRefill();
        // The answer carries a quantity of 3 although the video was not finished; only the success
        // flag may decide, so the health stays one short.
        ads.Answer(false, 3);
        Assert.Equal(a.HealthMax - 1, a.Health);
    }

    [Theory]
    [InlineData(0.5f, UIProduct.eType.REVIVE)]
    [InlineData(1.0f, UIProduct.eType.HEAL)]
    public void The_kit_list_offers_revives_below_one_whole_health_and_heals_above(float health, UIProduct.eType kind)
    {
        UIStoreController.UseProductsForTests(
        [
            new UIProduct { name = "HealPack01", type = UIProduct.eType.HEAL, category = UIProductCategory.HEALTH, quantity = 25, maxlimit = 5 },
            new UIProduct { name = "RevivePack01", type = UIProduct.eType.REVIVE, category = UIProductCategory.HEALTH, quantity = 1, maxlimit = 3 },
        ]);
        Player.ItemPacks.Initialize();
        a.SetHealth(0, true);
        // Starting from zero gives an exact fraction: 0.5 is below one whole unit and offers
        // revives, while exactly 1.0 already counts as alive and offers heals.
        a.AddHealth(health);
        OpenStory(3);
        Squad.LoadHealthItems(a.CharID);
        var shown = Squad.storyPanel!.healthItems.Where(i => i.GameObject.ActiveSelf).Select(i => i.Info!.type).ToList();
        Assert.Equal([kind], shown);
        Assert.True(Squad.HealPanelEnabled);
        Squad.OnCloseHealOrRevive();
        Assert.False(Squad.HealPanelEnabled);
    }

    [Fact]
    public void A_heal_refreshes_both_the_story_card_and_the_dock_card()
    {
        OpenStory(3);
        Squad.OnSelectForTeam(Card(a.CharID));
        // Changing the record is not enough for this check; the success event raised next is what
        // both cards must answer to.
        a.SetHealth(a.HealthMax / 2, true);
        PanelMenuSquad.RaiseHealReviveSuccess(a.CharID);
        var dock = Squad.storyPanel!.DockCard(a.CharID)!;
        // A wounded fighter's cards show a fraction between 0 and 1, while -1 means full health
        // with no value to show.
        Assert.InRange(Card(a.CharID).HealthShown, 0.01f, 0.99f);
        Assert.Equal(Card(a.CharID).HealthShown, dock.HealthShown);
        a.RefillMaxHealth();
        PanelMenuSquad.RaiseHealReviveSuccess(a.CharID);
        Assert.Equal(-1f, Card(a.CharID).HealthShown);
        Assert.Equal(-1f, dock.HealthShown);
    }

    [Fact]
    public void Refill_all_heals_every_owned_character_by_its_whole_missing_health()
    {
        // One fighter is at zero and the other one unit short, so a fixed amount for everyone
        // would not pass.
        a.SetHealth(0, true);
        b.SetHealth(b.HealthMax - 1, true);
        PanelMenuSquad.RefillCharacters();
        Assert.Equal(a.HealthMax, a.Health);
        Assert.Equal(b.HealthMax, b.Health);
    }


    /// <summary>
    /// False for a path that does not exist as well as for a control that is inactive or under an
    /// inactive parent.
    /// </summary>
    bool Shown(string path) => Squad.Transform.Find(path)?.GameObject is { ActiveInHierarchy: true };

    [Fact]
    public void The_story_panels_kits_button_opens_the_selected_fighters_kit_list_and_its_close_button_parks_it()
    {
        UIStoreController.UseProductsForTests(
        [
            new UIProduct { name = "HealPack01", type = UIProduct.eType.HEAL, category = UIProductCategory.HEALTH, quantity = 25, maxlimit = 5 },
            new UIProduct { name = "RevivePack01", type = UIProduct.eType.REVIVE, category = UIProductCategory.HEALTH, quantity = 1, maxlimit = 3 },
        ]);
        Player.ItemPacks.Initialize();
        // At zero health only the revive kit may be listed, though the heal kit is in the store
        // too.
        a.SetHealth(0, true);
        OpenStory(3);
        Squad.OnSelectForTeam(Card(a.CharID));
        Seconds(0.5f);
        Press("Story/Right/HealthItems");
        Assert.True(Squad.HealPanelEnabled);
        Assert.Equal([UIProduct.eType.REVIVE], Squad.storyPanel!.healthItems.Where(i => i.GameObject.ActiveSelf).Select(i => i.Info!.type));
        // A use pressed on the list hands the fighter to the heal and revive popup, which carries uses out.
        var asked = new List<Qorvanguard.Game.Rules.Characters.ePlayerCharacter>();
        // The recorder takes the popup's place, so the test sees which fighter is handed over
        // without any kit being used up.
        SquadScreens.ShowHealRevive = asked.Add;
        var row = Squad.storyPanel.healthItems.First(i => i.GameObject.ActiveSelf);
        row.OnButton_Add();
        row.OnButton_Use();
        Assert.Equal([a.CharID], asked);
        Seconds(0.5f);
        Press("Story/HealthProducts/Close");
        Assert.False(Squad.HealPanelEnabled);
        // Closing moves the list down by 1080 units, the full height of the layout, besides
        // clearing the enabled flag.
        Assert.Equal(-1080f, Squad.storyPanel.widgetHealthProducts!.Transform.LocalPosition.Y);
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void Which_health_buttons_the_story_panel_shows_follows_the_free_story_heal(bool free, bool kits, bool healAll)
    {
        StoryRefill.IsEnabled = () => free;
        a.SetHealth(a.HealthMax / 2, true);
        OpenStory(3);
        Squad.OnSelectForTeam(Card(a.CharID));
        Seconds(0.5f);
        // The two buttons exclude each other in both rows: kits while healing costs something,
        // heal all while it is free.
        Assert.Equal(kits, Shown("Story/Right/HealthItems"));
        Assert.Equal(healAll, Shown("Story/Right/HealAll"));
    }

    [Fact]
    public void The_heal_all_button_shown_while_story_fights_heal_for_free_heals_every_fighter_and_then_hides()
    {
        StoryRefill.IsEnabled = () => true;
        a.SetHealth(0, true);
        b.SetHealth(b.HealthMax - 1, true);
        OpenStory(3);
        Squad.OnSelectForTeam(Card(a.CharID));
        Seconds(0.5f);
        // Only A is selected, yet B must be healed too. The press also runs three frames, within
        // which the button has to hide because nobody is wounded any more.
        Press("Story/Right/HealAll");
        Assert.Equal(a.HealthMax, a.Health);
        Assert.Equal(b.HealthMax, b.Health);
        Assert.False(Shown("Story/Right/HealAll"));
    }
}
