/*
 * Builds squad cards from the reward panel's card template and checks what each look draws, what
 * its buttons send and how cards are sorted, healed and picked. Most tests follow one path:
 * NewCard gives a disabled card, InitSquad binds a character and says whether it is owned, an
 * Enable call or ChangeState picks the look, and the widgets are then read. The player record, the
 * select events and the current card are reached through static members, so they are shared
 * between cards and Dispose resets the card classes after each test.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Ui.Squad;
using SquadState = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState;
using Object = Qorvanguard.Engine.EngineObject;

namespace Qorvanguard.Game.Tests.Rewards.Screens;

/// <summary>The character card from its template over the game's roster and gacha tables.</summary>
public sealed class CharacterCardTests : RewardScreenFixture
{
    /// <summary>
    /// Unlocks at level 12, as the first test confirms through card.Unlock. The tap cases spell out
    /// its name in their expected strings, so a change here must be carried over to them.
    /// </summary>
    const ePlayerCharacter LevelTwelve = ePlayerCharacter.Vesk;

    public override void Dispose()
    {
        // Tests add lambdas to the static events of these two classes and do not remove them, so
        // the clean-up rests on these resets. They run before the base class takes the fixture
        // down.
        PanelMenuSquadObject.ResetForTests();
        PanelMenuSquad.ResetEventsForTests();
        base.Dispose();
    }

    /// <summary>
    /// The clone hangs under Root and is disabled before it is returned, so a test starts from a
    /// card with no look and switches on what it needs itself.
    /// </summary>
    PanelMenuSquadObject NewCard()
    {
        var template = Resources.Load<GameObject>(PanelMenuReward.TemplateCard)!;
        var card = Object.Instantiate(template, Root!.Transform).GetComponent<PanelMenuSquadObject>()!;
        card.DisableSquad();
        return card;
    }

    /// <summary>
    /// Read from GameManager on each use and not kept in a field, so a test gets the player of the
    /// run that is current.
    /// </summary>
    static PlayerData Player => GameManager.PlayerData!;

    /// <summary>
    /// The two levels sit on either side of the unlock level: 11 is the last locked one and 12 the
    /// first open one. The name stays at alpha 0.125 in both rows because the character is not
    /// owned in either.
    /// </summary>
    [Theory]
    [InlineData(11, "LockClosed", "LVL 12", false)]
    [InlineData(12, "StatusMissing", "NOT FOUND", true)]
    public void A_roster_card_in_INFO_shows_its_lock_until_its_unlock_level(int level, string sprite, string text, bool unlocked)
    {
        Player.SetLevel(level);
        var card = NewCard();
        card.InitSquad(LevelTwelve, false, false);
        card.EnableSquadInfo(false);
        Assert.Equal(SquadState.INFO, card.State);
        Assert.Equal(sprite, card.spriteStatus!.SpriteName);
        Assert.Equal(text, card.labelStatus!.Text);
        Assert.Equal(unlocked, card.Unlocked);
        Assert.Equal(12, card.Unlock);
        Assert.Equal(0.125f, card.labelName!.Alpha);
        // A character the player can find greys its portrait; one still locked shows a black one.
        Assert.Equal(unlocked, card.spritePortrait!.Color != Color.Black);
    }

    [Fact]
    public void A_character_no_chest_gives_reads_unknown_with_a_black_portrait_and_INFO_all_hides_it()
    {
        // Takes the gacha table away before the card is bound. With no chest to find the character
        // in, the unlock level comes out as -1 and the label as ??? instead of a level.
        RewardServices.NewGacha = null;
        var card = NewCard();
        card.InitSquad(LevelTwelve, false, false);
        card.EnableSquadInfo(false);
        Assert.Equal("StatusMissing", card.spriteStatus!.SpriteName);
        Assert.Equal("???", card.labelStatus!.Text);
        Assert.Equal(-1, card.Unlock);
        Assert.Equal(Color.Black, card.spritePortrait!.Color);
        // The argument asks the same card for the INFO look again with true. A character without a
        // source then ends in NONE with its object switched off, where false left it visible.
        card.EnableSquadInfo(true);
        Assert.Equal(SquadState.NONE, card.State);
        Assert.False(card.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_opponents_card_in_VERSUS_INFO_is_drawn_available_and_rated_at_the_given_level()
    {
        var card = NewCard();
        card.InitSquad(LevelTwelve, false, false);
        // The card was bound as not owned, yet this look gives the full alpha of 1 and no status
        // label. The expected rating is worked out from the same stats at level 7, so a change of
        // the balance tables does not break the test.
        card.EnableSquadVersusInfo(7);
        var stat = BalanceData.PlayerStats!.GetCharacterData(LevelTwelve)!;
        Assert.Equal(1f, card.labelName!.Alpha);
        Assert.False(card.labelStatus!.GameObject.ActiveSelf);
        Assert.Equal(stat.GetCombatRating(7).ToString(), card.labelRating!.Text);
        Assert.Equal(1f, card.widgetStory!.Alpha);
    }

    [Theory]
    [InlineData(SquadState.LOOT, true)]
    [InlineData(SquadState.REWARD, true)]
    [InlineData(SquadState.INFO, false)]
    public void A_dead_owned_character_looks_available_only_in_the_loot_and_reward_looks(SquadState state, bool available)
    {
        var hero = ePlayerCharacter.Meliska;
        Own(Player, hero, 3);
        // Zero health is what makes the record dead. That one record gives alpha 1 and no status
        // label in LOOT and REWARD, but 0.125 with the label in INFO, so the state alone separates
        // the rows.
        Player.GetCharacter(hero)!.SetHealth(0, false);
        var card = NewCard();
        card.InitSquad(hero, true, false);
        card.ChangeState(state);
        card.RefreshSquad(Player.GetCharacter(hero));
        Assert.Equal(available ? 1f : 0.125f, card.labelName!.Alpha);
        Assert.Equal(!available, card.labelStatus!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_rebinding_to_a_character_not_owned_drops_the_last_record()
    {
        var hero = ePlayerCharacter.Meliska;
        // The last argument becomes the duplicate count, which the card later reads back as 4 and
        // prints as x4.
        Own(Player, hero, 4);
        var card = NewCard();
        card.InitSquad(hero, true, false);
        card.EnableSquadLoot(true);
        card.ShowDuplication();
        Assert.Equal(4, card.duplicateCount);
        Assert.Equal("x4", card.labelduplicateCount!.Text);
        // The same card is bound again on purpose. If the old record stayed, the card would still
        // count 4 duplicates for a character the player does not have; instead the record is null,
        // the count 0 and the duplicate block stays hidden when asked for.
        card.InitSquad(LevelTwelve, false, false);
        card.EnableSquadLoot(false);
        Assert.Null(card.Record);
        Assert.Equal(0, card.GetDuplicationCount());
        card.ShowDuplication();
        Assert.False(card.widgetduplicateInfo!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(SquadState.REWARD, false)]
    [InlineData(SquadState.STORE, false)]
    [InlineData(SquadState.STORE_POPUP, true)]
    [InlineData(SquadState.LOOT, true)]
    public void The_state_table_switches_taps_and_the_info_block(SquadState state, bool touches)
    {
        var card = NewCard();
        card.InitSquad(LevelTwelve, false, false);
        card.ChangeState(state);
        Assert.Equal(touches, card.TakesTouches);
        // The store and loot looks hide the info block and bring it back when left; the reward look leaves it alone.
        Assert.Equal(state == SquadState.REWARD, card.widgetInfo!.GameObject.ActiveSelf);
        card.ChangeState(SquadState.ALL);
        Assert.True(card.widgetInfo.GameObject.ActiveSelf);
        // The result depends on the state left as well as the one entered. Going to ALL turns taps
        // on after REWARD and STORE, keeps them on after LOOT, and turns them off after
        // STORE_POPUP.
        Assert.Equal(state != SquadState.STORE_POPUP, card.TakesTouches);
    }

    [Fact]
    public void The_sort_puts_owned_then_obtainable_then_locked_by_level_and_breaks_rating_ties_by_number()
    {
        // Level 6 splits the three characters not owned: Sablewyn at 5 is obtainable, while Vesk
        // at 12 and Tessamir at 16 are still locked.
        Player.SetLevel(6);
        Own(Player, ePlayerCharacter.Meliska);
        Own(Player, ePlayerCharacter.Korvath);
        PanelMenuSquadObject Bound(ePlayerCharacter id, bool owned)
        {
            var c = NewCard();
            c.InitSquad(id, owned, false);
            c.EnableSquadInfo(false);
            return c;
        }
        // The list starts in nearly the reverse of the wanted order, so a comparer that does
        // nothing would fail.
        var cards = new List<PanelMenuSquadObject>
        {
            Bound(ePlayerCharacter.Tessamir, false), // level 16
            Bound(LevelTwelve, false),
            Bound(ePlayerCharacter.Sablewyn, false), // level 5: obtainable now
            Bound(ePlayerCharacter.Meliska, true),
            Bound(ePlayerCharacter.Korvath, true),
        };
        // List.Sort is not stable, so cards of equal rating get a fixed order only if the comparer
        // itself decides the tie.
        cards.Sort((x, y) => PanelMenuSquadObject.Compare(x, y, 0, 0, true));
        var owned = cards.Take(2).Select(c => c.CharID).ToList();
        Assert.Contains(ePlayerCharacter.Meliska, owned);
        Assert.Contains(ePlayerCharacter.Korvath, owned);
        var r = cards.Take(2).Select(c => c.Rating).ToList();
        // The ratings come from the balance tables, so the test takes either outcome: the higher
        // rating first or, when they are equal, the lower character number first.
        if (r[0] == r[1]) Assert.True(cards[0].CharID < cards[1].CharID);
        else Assert.True(r[0] > r[1]);
        Assert.Equal([ePlayerCharacter.Sablewyn, LevelTwelve, ePlayerCharacter.Tessamir], cards.Skip(2).Select(c => c.CharID));
        Assert.True(PanelMenuSquadObject.GetWeaponSort(CharacterStatData.WeaponType.HAND) < PanelMenuSquadObject.GetWeaponSort(CharacterStatData.WeaponType.SWORD_DUAL));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Highlighting_a_new_character_clears_its_mark_once_except_in_loot(bool loot)
    {
        var hero = ePlayerCharacter.Meliska;
        Own(Player, hero);
        Player.GetCharacter(hero)!.IsNew = true;
        int refreshes = 0;
        // Counts refreshes from before the first highlight, so a second one raised by a later
        // highlight would show as 2.
        PanelMenuNavigation.OnRefreshNavigationEvent += (_, _) => refreshes++;
        var card = NewCard();
        card.InitSquad(hero, true, false);
        card.ChangeState(SquadState.ALL);
        card.RefreshSquad(Player.GetCharacter(hero));
        // On, off and on again: the first call clears the mark and raises one refresh, and the
        // third finds the mark already gone and raises none. With loot set, the mark survives all
        // three calls and the count stays 0.
        card.HighlightSquad(true, loot, false);
        card.HighlightSquad(false, loot, false);
        card.HighlightSquad(true, loot, false);
        Assert.Equal(loot, Player.GetCharacter(hero)!.IsNew);
        Assert.Equal(loot ? 0 : 1, refreshes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_highlight_calling_for_a_tap_pulses_while_one_without_settles(bool cta)
    {
        var card = NewCard();
        card.InitSquad(LevelTwelve, false, false);
        card.ChangeState(SquadState.ALL);
        card.needsCTA = cta;
        card.HighlightSquad(true, true, false);
        // Thirty frames give the card time to grow to its highlight size. Eight frames later a
        // pulsing card has moved to another scale, while a settled one still stands at
        // hilightSize; both are compared to three decimals.
        Host.RunFrames(30, Dt);
        var content = card.widgetCard!.Transform;
        float at1s = content.LocalScale.X;
        Host.RunFrames(8, Dt);
        if (cta) Assert.NotEqual(at1s, content.LocalScale.X, 3);
        else Assert.Equal(card.hilightSize, content.LocalScale.X, 3);
    }

    [Fact]
    public void The_fight_pick_is_blocked_in_the_intro_and_the_current_card_dies_with_its_card()
    {
        var picks = new List<ePlayerCharacter>();
        PanelMenuSquadObject.OnSelectChar += picks.Add;
        Own(Player, ePlayerCharacter.Meliska);
        var card = NewCard();
        card.InitSquad(ePlayerCharacter.Meliska, true, false);
        card.ChangeState(SquadState.STORY);
        // The other three states are passed back as they are, so only the game state changes. In
        // INTRO the pick raises no event; the same call after the change to INFO raises exactly
        // one.
        UIManager.SetStatesForTests(UIManager.State, UIManager.StateMenu, UIManager.StateMenuPrev, UIManager.GameState.INTRO);
        card.StartFight();
        Assert.Empty(picks);
        UIManager.SetStatesForTests(UIManager.State, UIManager.StateMenu, UIManager.StateMenuPrev, UIManager.GameState.INFO);
        card.StartFight();
        Assert.Equal([ePlayerCharacter.Meliska], picks);
        Assert.Same(card, PanelMenuSquadObject.current);
        Assert.Equal(ePlayerCharacter.Meliska, GameManager.PersistentData.CurrentCharacter);
        // The current card is a static reference and would outlive its object unless the
        // destruction clears it. DestroyNow is used so that the next line can check this without
        // running a frame.
        Object.DestroyNow(card.GameObject);
        Assert.Null(PanelMenuSquadObject.current);
    }

    /// <summary>
    /// Both values lie halfway between two whole numbers and go to the even one: 49.5 up to 50,
    /// 50.5 down to 50, and 2.5 down to 2. Rounding halves away from zero would give 51 and 3. Only
    /// the part of the label before the slash is used.
    /// </summary>
    [Theory]
    [InlineData(49.5, "50/100")]
    [InlineData(50.5, "50/100")]
    public void Health_rounds_halves_to_even(double health, string label)
    {
        Assert.Equal(int.Parse(label.Split('/')[0]), PanelMenuSquadObject.RoundHealth(health));
        Assert.Equal(50, PanelMenuSquadObject.RoundHealth(50.5));
        Assert.Equal(2, PanelMenuSquadObject.RoundHealth(2.5));
    }

    [Fact]
    public void A_wounded_character_shows_heal_a_dead_one_revive_and_a_roster_card_no_health()
    {
        var hero = ePlayerCharacter.Meliska;
        Own(Player, hero);
        var record = Player.GetCharacter(hero)!;
        var card = NewCard();
        card.InitSquad(hero, true, false);
        card.ChangeState(SquadState.ALL);
        // The label is later checked against this same expression, so the test holds for whatever
        // maximum the tables give the hero.
        record.SetHealth(record.HealthMax / 2, false);
        card.ShowHealth(true, true, true, false);
        Assert.True(card.buttonHeal!.ActiveSelf);
        Assert.False(card.buttonRevive!.ActiveSelf);
        Assert.Equal((record.HealthMax / 2) + "/" + record.HealthMax, card.labelhealthval!.Text);
        record.SetHealth(0, false);
        // Revive appears although the second and third arguments are now false, and heal goes
        // away, so the record's zero health decides which button is shown.
        card.ShowHealth(true, false, false, false);
        Assert.False(card.buttonHeal.ActiveSelf);
        Assert.True(card.buttonRevive.ActiveSelf);
        Assert.Equal("REVIVE", card.labelRevive!.Text);
        // A card bound as not owned has no health to show: the same arguments that gave the
        // wounded hero a bar leave this one hidden.
        var roster = NewCard();
        roster.InitSquad(LevelTwelve, false, false);
        roster.ChangeState(SquadState.ALL);
        roster.ShowHealth(true, true, true, false);
        Assert.False(roster.healthBar!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Every_fighter_at_full_health_shows_a_full_bar_and_no_heal()
    {
        var card = NewCard();
        // One card is bound to each fighter in turn, so a heal button or bar value left over from
        // the one before would also fail. The bar must be exactly 1, with no tolerance, whatever
        // the fighter's maximum.
        foreach (var stat in BalanceData.PlayerStats!.characterDataList)
        {
            Own(Player, stat.CharID);
            var record = Player.GetCharacter(stat.CharID)!;
            record.RefillMaxHealth();
            card.InitSquad(stat.CharID, true, false);
            card.ChangeState(SquadState.ALL);
            card.ShowHealth(true, true, true, false);
            Assert.False(card.buttonHeal!.ActiveSelf, stat.CharID + " at full health is offered a heal");
            Assert.Equal(1f, card.healthBar!.Value);
            Assert.Equal(record.HealthMax + "/" + record.HealthMax, card.labelhealthval!.Text);
        }
    }

    [Fact]
    public void Eligibility_asks_every_named_part_of_a_roster_card_and_the_events_own_test_of_an_owned_one()
    {
        var stat = BalanceData.PlayerStats!.GetCharacterData(LevelTwelve)!;
        var card = NewCard();
        card.InitSquad(LevelTwelve, false, false);
        // An empty eligibility names no part and lets the card through. Once parts are named all
        // must hold: the right rarity with a faction one off is refused.
        Assert.True(card.EligibleSquad(new CardEligibility()));
        Assert.True(card.EligibleSquad(new CardEligibility { Rarities = [stat.Rarity], Weapons = [stat.Weapon] }));
        Assert.False(card.EligibleSquad(new CardEligibility { Rarities = [stat.Rarity], Factions = [stat.Group + 1] }));
        int rating = stat.GetCombatRating(0f);
        // Both ends of the rating range are inclusive, since a range of just the card's own rating
        // passes and a minimum one higher fails.
        Assert.True(card.EligibleSquad(new CardEligibility { RatingMin = rating, RatingMax = rating }));
        Assert.False(card.EligibleSquad(new CardEligibility { RatingMin = rating + 1 }));
        Assert.False(card.EligibleSquad(new CardEligibility { Characters = [ePlayerCharacter.Korvath] }));
        Own(Player, LevelTwelve);
        // The card is not bound again after the character becomes owned, yet the event's own test,
        // which answers false, is enough to turn it down.
        Assert.False(card.EligibleSquad(new CardEligibility { OwnedTest = _ => false }));
    }

    [Theory]
    [InlineData(SquadState.ALL, "OnButton_Select", "select Vesk True")]
    [InlineData(SquadState.LOOT, "OnButton_Select", "")]
    [InlineData(SquadState.VERSUS_INFO, "OnButton_Select", "")]
    [InlineData(SquadState.ALL, "OnButton_SelectForTeam", "team Vesk")]
    [InlineData(SquadState.ALL, "OnButton_SelectForTrade", "trade Vesk")]
    [InlineData(SquadState.ALL, "OnButton_Upgrade", "upgrade Vesk")]
    [InlineData(SquadState.ALL, "", "")]
    public void A_tap_sends_what_its_button_names_by_state(SquadState state, string function, string sent)
    {
        // All four listeners write to this one list, so the joined text also shows that no other
        // event fired. An empty string means the tap sent nothing.
        var seen = new List<string>();
        PanelMenuSquad.OnSquadSelectEvent += (id, preview) => seen.Add("select " + id + " " + preview);
        // The team docks take the squad screen's frame around the card.
        PanelMenuSquad.OnSquadSelectForTeam += c => seen.Add("team " + c.Card!.CharID);
        PanelMenuSquadObject.OnSquadSelectForTradeEvent += c => seen.Add("trade " + c.CharID);
        PanelMenuSquad.OnSquadUpgrade += id => seen.Add("upgrade " + id);
        var card = SquadCard.Create(Root!.Transform, "Frame")!.Card!;
        card.DisableSquad();
        card.InitSquad(LevelTwelve, false, false);
        card.ChangeState(state);
        // Names the function the click will call. In LOOT and VERSUS_INFO the select function is
        // named too but sends nothing, and with an empty name no event comes even in ALL.
        card.ChangeSelection(function);
        UIEvents.Send(card.GameObject, UIEvents.Click);
        Assert.Equal(sent, string.Join(", ", seen));
    }

    [Fact]
    public void A_heal_list_pick_moves_the_current_card_only_from_another_card()
    {
        int picks = 0;
        PanelMenuSquadObject.OnItemsTeamSelectEvent += () => picks++;
        var a = NewCard();
        var b = NewCard();
        a.InitSquad(ePlayerCharacter.Meliska, false, false);
        b.InitSquad(LevelTwelve, false, false);
        // With no current card a pick leaves it null. Picking the card that is already current
        // raises no event; picking another moves the current card, raises one event and swaps the
        // highlight.
        a.HealCharSelect();
        Assert.Null(PanelMenuSquadObject.current);
        PanelMenuSquadObject.current = a;
        a.HealCharSelect();
        Assert.Equal(0, picks);
        b.HealCharSelect();
        Assert.Same(b, PanelMenuSquadObject.current);
        Assert.Equal(1, picks);
        Assert.True(b.Highlighted);
        Assert.False(a.Highlighted);
    }
}
