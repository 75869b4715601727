/*
 * Drives the squad screen through its own handlers, static events and simulated input, then reads
 * back widgets, labels and draw commands. xUnit builds a new instance for every case, so each one
 * in the first class starts from the constructor's open, settled roster. A test there usually
 * arranges the player's data, picks a fighter through Squad.SquadID, steps simulated time with
 * Seconds or Host.RunFrames, and asserts. Data changed after a fighter is picked is followed by
 * UpdateInfo or UpdateCharacters before the widgets are read. The second class has no fixture and
 * raises the screen's events with nobody listening.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Ui.Squad;
using SquadSort = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadSort;
using SquadState = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState;

namespace Qorvanguard.Game.Tests.Squad;

/// <summary>The roster's sorts and the character, stats and event panels: unowned and top-level looks, records, times, dots.</summary>
public sealed class SquadPanelTests : SquadFixture
{
    public SquadPanelTests()
    {
        // The panel is enabled before the roster is loaded, and the second that follows lets the
        // opening play out, so tests begin on a roster at rest.
        Ui[UIPanelId.MenuSquad]!.Enable(true);
        Squad.LoadSquadAll();
        Seconds(1f);
    }

    /// <summary>
    /// Expected texts go through the same lookup as the screen, so the assertions hold whatever
    /// wording the keys resolve to.
    /// </summary>
    static string Loc(string k) => Game.Liveops.LocalizedText.Get(k);

    /// <summary>
    /// 3725 s is 1 h, 2 min and 5 s, so all three fields print. 59 s loses the hour field. 90000 s
    /// is one day and one hour, and only the hour is left, as 01:00:00.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(59, "00:59")]
    [InlineData(90000, "01:00:00")]
    public void The_refill_countdown_drops_days(double seconds, string text) => Assert.Equal(text, SquadTimeText.Countdown(seconds));

    /// <summary>
    /// Unlike the countdown, hours here run past a day: 90000 s reads 25h, with the zero minutes
    /// left out. With the flag set, 2710 s shows its 10 odd seconds while 2700 s shows minutes
    /// alone, and 30 s gives null, not an empty text.
    /// </summary>
    [Theory]
    [InlineData(5400, false, "1h  30m")]
    [InlineData(2700, true, "45m")]
    [InlineData(2710, true, "45m  10s")]
    [InlineData(90000, false, "25h")]
    [InlineData(30, true, null)]
    public void Scouting_short_times(long seconds, bool reduced, string? text) => Assert.Equal(text, SquadTimeText.Short(seconds, reduced));

    /// <summary>
    /// 999,999,999 is the ceiling and takes a plus sign; one less prints as a plain grouped number.
    /// </summary>
    [Theory]
    [InlineData(999_999_999d, "999,999,999+")]
    [InlineData(999_999_998d, "999,999,998")]
    [InlineData(0d, "0")]
    public void Fight_records(double value, string text) => Assert.Equal(text, SquadTimeText.Record(value));

    [Fact]
    public void Opening_the_roster_clears_the_new_and_upgrade_ready_marks_after_a_second_and_refreshes_the_squad_badge()
    {
        var hero = Player.GetCharacter(Owned[0])!;
        // Left, and opened again as the navigation bar's Squad button opens it.
        Squad.ChangeState(SquadState.NONE, 0f);
        Host.RunFrames(2);
        // The marks are set only after the roster has been left, so the opening below is the one
        // whose clearing is timed, not the constructor's.
        hero.IsNew = true;
        hero.IsUpgradeReady = true;
        var refreshed = new List<PanelMenuNavigation.NavigationState>();
        void Heard(PanelMenuNavigation.NavigationState s, PanelMenuNavigation.NavigationSubState _) => refreshed.Add(s);
        // The event is static and would keep this handler beyond the test, hence the removal in
        // the finally block even when an assertion throws.
        PanelMenuNavigation.OnRefreshNavigationEvent += Heard;
        try
        {
            Squad.LoadSquadAll();
            // The two waits bracket the one-second delay: at 0.5 s the marks must still stand, at
            // 1.5 s they must be gone.
            Seconds(0.5f);
            Assert.True(hero.IsNew, "cleared before the player had a second to see it");
            Seconds(1f);
            Assert.Equal((false, false), (hero.IsNew, hero.IsUpgradeReady));
            Assert.Contains(PanelMenuNavigation.NavigationState.SQUAD, refreshed);
        }
        finally { PanelMenuNavigation.OnRefreshNavigationEvent -= Heard; }
    }

    // A card popup's answer: Buy and Close open the trades again at once, every answer brings the traded fighter's
    // view up to date a second later (only when he is the fighter shown).
    [Theory]
    [InlineData(PopupButtonClick.RightButtonClick, true, true)]
    [InlineData(PopupButtonClick.CloseButtonClick, true, true)]
    [InlineData(PopupButtonClick.LeftButtonClick, false, true)]
    [InlineData(PopupButtonClick.RightButtonClick, true, false)]
    public void A_card_popups_answer_reopens_the_trades_and_updates_the_traded_fighter_a_second_later(PopupButtonClick button, bool reopened, bool shownFighter)
    {
        // Owned[0] is the fighter on view in every case. Only the traded fighter varies, so the
        // last case trades Owned[1] and expects no update at all.
        Squad.SquadID = Owned[0];
        Squad.config = new Game.Ui.Squad.Trade.TradeConfig { character = shownFighter ? Owned[0] : Owned[1] };
        var updated = new List<ePlayerCharacter>();
        void Heard(ePlayerCharacter c) => updated.Add(c);
        PanelMenuSquad.OnSquadUpdateEvent += Heard;
        try
        {
            // The popup's own callback does nothing; the answer is handed straight to
            // OnCardPopupConfirm, which is the method under test.
            var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>("PanelOk", "Ok", (_, _, _) => { });
            Squad.OnCardPopupConfirm("Ok", button, popup);
            // At 0.2 s the trades must already have reopened while the update is still pending; at
            // 1.2 s the delayed update has had its second.
            Seconds(0.2f);
            Assert.Equal(reopened, Squad.CardsPopup is { GameObject.ActiveSelf: true });
            Assert.Empty(updated);
            Seconds(1f);
            // The whole list is compared, so a second update for the same fighter would fail as
            // well as a missing one.
            Assert.Equal(shownFighter ? [Owned[0]] : [], updated);
        }
        finally { PanelMenuSquad.OnSquadUpdateEvent -= Heard; }
    }

    [Fact]
    public void Equal_stat_bounds_and_a_top_level_below_two_give_zero_not_a_division_by_zero()
    {
        // Both bounds are 3, so the range to divide by is zero. In Factor a top level of 1
        // likewise leaves no steps between first and last, level 0 of 10 gives 0, and the top
        // level gives exactly 1.
        Assert.Equal(0f, PanelMenuSquadStatObject.Frac(5f, 3f, 3f));
        Assert.Equal(0f, PanelMenuSquadStatObject.Factor(1, 1));
        Assert.Equal(0f, PanelMenuSquadStatObject.Factor(0, 10));
        Assert.Equal(1f, PanelMenuSquadStatObject.Factor(10, 10));
    }

    [Fact]
    public void A_character_not_owned_shows_level_zero_empty_health_its_card_limit_a_grey_upgrade_button_and_locked_specials()
    {
        // The fighter must have at least one special: the check over the active specials would
        // pass on an empty set, and specials[0] is read directly below.
        var id = Squad.Roster.First(c => !c.Owned && BalanceData.PlayerStats!.GetCharacterData(c.CharID)!.Specials.Count > 0).CharID;
        var stat = BalanceData.PlayerStats!.GetCharacterData(id)!;
        Squad.SquadID = id;
        var b = Squad.basePanel!;
        Assert.Equal(Loc("k_LEVEL") + "  0", Text(b.labelLevel));
        // An unowned fighter has no health of its own, so the label pairs 0 with the lowest value
        // of its health range, rounded down.
        Assert.Equal("0/" + (int)MathF.Floor(stat.Health.Min), Text(b.labelEnergy));
        // The limit is asked for at level 0, matching the level label. It also decides whether the
        // upgrade button is shown, so a limit of zero would hide the button instead of greying it.
        int limit = BalanceData.Calculations!.GetCardCountLimit(stat.Rarity, 0);
        Assert.Equal("0/" + limit, Text(b.labelCards));
        Assert.False(b.buttonEnergy!.ActiveSelf);
        Assert.False(b.buttonCards!.ActiveSelf);
        Assert.Equal(limit > 0, b.buttonUpgrade!.ActiveSelf);
        Assert.False(b.UpgradeLookGreen);
        Assert.Equal("", Text(b.labelEnergyCost));
        Assert.All(b.specials.Where(s => s.GameObject.ActiveSelf), s => Assert.True(s.IsLocked));
        Assert.StartsWith("LVL ", Text(b.specials[0].labelLocked));
        var info = Squad.infoPanel!;
        Assert.All(new[] { info.labelFights, info.labelKills, info.labelScore, info.labelDamage }, l => Assert.Equal("0", Text(l)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_character_screen_shows_the_characters_portrait_name_emblem_and_weapon_glyph(bool owned)
    {
        // The roster has to hold both owned and unowned fighters, because First throws when none
        // matches.
        var id = Squad.Roster.First(c => c.Owned == owned).CharID;
        var stat = BalanceData.PlayerStats!.GetCharacterData(id)!;
        Squad.SquadID = id;
        var info = Squad.infoPanel!;
        Assert.Equal(stat.Icon, info.spritePortrait!.SpriteName);
        // White leaves the portrait untinted, which is reserved for owned fighters; an unowned one
        // must carry some other colour.
        Assert.Equal(owned, info.spritePortrait.Color == Color.White);
        Assert.Equal(Loc(stat.Name).ToUpperInvariant(), Text(info.labelCharacter));
        Assert.Equal(FactionLooks.Emblem(stat.Group), info.spriteFaction!.SpriteName);
        Assert.Equal(PanelMenuSquadObject.GetWeaponSprite(stat.Weapon), info.spriteWeapon!.SpriteName);
        // The weapon is told by its glyph alone, so the label beside it has to be blank, not left
        // with an earlier text.
        Assert.Equal("", Text(info.labelWeapon));
        Assert.Equal(PanelMenuSquadObject.GetBackgroundGradientColor(stat.Rarity, true), info.spriteWeaponRarity!.Color);
    }

    [Fact]
    public void The_header_flies_the_characters_faction_banner_at_its_own_size_drawn_at_four_fifths()
    {
        // Two factions, and a season group, which has no faction banner and flies its own small flag.
        var groups = Squad.Roster.Select(c => (c.CharID, BalanceData.PlayerStats!.GetCharacterData(c.CharID)!.Group)).DistinctBy(x => x.Group)
            .Where(x => x.Group is CharacterStatData.GroupType.Ashborn or CharacterStatData.GroupType.Thornveil or CharacterStatData.GroupType.SEASON_2).ToList();
        // DistinctBy keeps one fighter per group. Without this count, a group missing from the
        // roster would just shorten the loop and the test would pass while checking less.
        Assert.Equal(3, groups.Count);
        var flag = Squad.basePanel!.spriteFactionFlag!;
        foreach (var (id, group) in groups)
        {
            Squad.SquadID = id;
            string name = group == CharacterStatData.GroupType.SEASON_2 ? "SEASON_2Small_01" : "Banner_" + group;
            var banner = Resources.Load<Texture>("Textures/Flags/" + name);
            // Checked before the flag itself, so a texture that is missing from the resources is
            // not mistaken for a wrong choice of banner.
            Assert.NotNull(banner);
            Assert.Equal(name, flag.MainTexture?.Name);
            // The widget keeps the texture's full size and the reduction sits in the transform: a
            // banner 100 wide stays 100 in Size and is drawn 80 wide.
            Assert.Equal(new System.Numerics.Vector2(banner!.Width, banner.Height), flag.Size);
            Assert.Equal(0.8f, flag.Transform.LocalScale.X, 3);
        }
    }

    [Fact]
    public void A_bars_upgrade_step_bursts_over_it_and_the_reset_turns_its_foreground_white_over_a_quarter_second()
    {
        var c = Player.GetCharacter(Owned[0])!;
        Squad.SquadID = c.CharID;
        // The stat bars are active in the hierarchy only with their panel open, so the information
        // state comes first and gets a second to settle.
        Squad.ChangeState(SquadState.INFO, 0f);
        Seconds(1f);
        var bar = Squad.infoPanel!.statHealth!;
        Assert.True(bar.GameObject.ActiveInHierarchy);
        bar.UpgradeStat(c.StatData!.Health, 0f, 100f, c.Level, c.LevelMax, false);
        Host.RunFrames(1);
        // One frame after the step the burst is on and more than half opaque; 0.6 s later it must
        // have faded to zero.
        Assert.True(bar.effectUpgrade!.GameObject.ActiveSelf);
        Assert.True(bar.effectUpgrade.Alpha > 0.5f);
        Seconds(0.6f);
        Assert.Equal(0f, bar.effectUpgrade.Alpha, 2);

        // Any colour other than white serves as the start, since from white the turn could not be
        // seen. At 0.1 s the fill must have left this tint without reaching white, and at 0.35 s
        // the quarter second is over.
        var tinted = new Color(90, 200, 60);
        bar.barStat!.FillColor = tinted;
        bar.ResetUpgrade();
        Seconds(0.1f);
        Assert.NotEqual(tinted, bar.barStat.FillColor);
        Assert.NotEqual(Color.White, bar.barStat.FillColor);
        Seconds(0.25f);
        Assert.Equal(Color.White, bar.barStat.FillColor);
    }

    [Fact]
    public void The_cards_button_and_the_upgrade_button_beat_while_the_cards_for_the_next_level_are_there()
    {
        var c = Player.GetCharacter(Owned[0])!;
        var b = Squad.basePanel!;
        Squad.SquadID = c.CharID;
        Assert.False(c.IsPlayerUpgradeReady);
        Assert.False(b.UpgradeTweenOn);
        // Adds just the cards that are missing: 4 held of 10 required gives 6. Math.Max keeps the
        // grant at one card or more if the difference is zero or negative.
        Own(Player, c.CharID, Math.Max(1, c.CardsRequired - c.CardCount));
        // The grant changes the player's data; this call brings the panel in line with it before
        // the buttons are read.
        Squad.UpdateInfo(c.CharID);
        Assert.True(c.IsPlayerUpgradeReady);
        Assert.True(b.UpgradeTweenOn);
        // The flag and the scale tween are checked separately, so a flag that is set without the
        // button really moving fails here.
        Assert.True(b.buttonUpgrade!.GetComponent<Qorvanguard.Engine.TweenScale>() is { Enabled: true });
        Assert.Equal(SquadButtonMotion.Pulse, SquadButtonMotion.StateOf(b.buttonCards));
    }

    [Fact]
    public void The_energy_button_pulses_at_no_health_idles_below_full_and_hides_at_full()
    {
        var c = Player.GetCharacter(Owned[0])!;
        var b = Squad.basePanel!;
        // Health is emptied before the fighter is picked, so the panel's first look at him already
        // finds none left. The later steps change a fighter already on view and need UpdateInfo.
        c.SetHealth(0, true);
        Squad.SquadID = c.CharID;
        Assert.True(b.buttonEnergy!.ActiveSelf);
        Assert.True(b.EnergyPulsing);
        // Out of health the button beats and its refill transition rests; with some health it idles and the transition plays.
        Assert.Equal(SquadButtonMotion.Pulse, SquadButtonMotion.StateOf(b.buttonEnergy));
        Assert.True(b.buttonEnergy.GetComponent<Qorvanguard.Engine.TweenScale>() is { Enabled: true });
        Assert.False(b.adRefillTransition!.run);
        c.SetHealth(1, true);
        Squad.UpdateInfo(c.CharID);
        Assert.True(b.buttonEnergy.ActiveSelf);
        Assert.False(b.EnergyPulsing);
        Assert.Equal(SquadButtonMotion.Idle, SquadButtonMotion.StateOf(b.buttonEnergy));
        // The negated pattern holds both when the tween is disabled and when the button has none.
        Assert.False(b.buttonEnergy.GetComponent<Qorvanguard.Engine.TweenScale>() is { Enabled: true });
        Assert.True(b.adRefillTransition!.run);
        c.RefillMaxHealth();
        Squad.UpdateInfo(c.CharID);
        Assert.False(b.buttonEnergy.ActiveSelf);
    }

    // The energy button's two icons: the plus and the heart of the refill offer.
    (UIWidget Plus, UIWidget Heart, TweenTransition? Pair) EnergyIcons()
    {
        // The icons are found by their place in the panel's hierarchy, so renaming or moving these
        // nodes breaks the tests that use them.
        var button = Squad.Transform.Find("Base/Left/Character/EnergyButton")!;
        return (button.Find("Icon")!.GameObject.GetComponent<UIWidget>()!, button.Find("Heart")?.GameObject.GetComponent<UIWidget>()!, button.GameObject.GetComponent<TweenTransition>());
    }

    // The character's own view (its energy button plays only while it is on screen).
    void OpenCharacter(Game.Player.Owned.PlayerCharacterData c)
    {
        // Callers set the health first, below full, because at full health the energy button is
        // hidden and the last check here would fail. The state change is given one frame before
        // the info is refreshed.
        Squad.SquadID = c.CharID;
        Squad.ChangeState(SquadState.INFO, 0f);
        Host.RunFrames(1);
        Squad.UpdateInfo(c.CharID);
        Assert.True(Squad.basePanel!.buttonEnergy!.ActiveInHierarchy);
    }

    /// <summary>
    /// An icon counts as shown only when it is opaque, sits at its resting height and the other one
    /// is transparent. In mid-slide neither condition holds and the result is "between", which
    /// matches no expected value.
    /// </summary>
    static string Shown(UIWidget plus, UIWidget heart) =>
        plus.Alpha > 0.99f && MathF.Abs(plus.Transform.LocalPosition.Y) < 0.01f && heart.Alpha < 0.01f ? "plus"
        : heart.Alpha > 0.99f && MathF.Abs(heart.Transform.LocalPosition.Y) < 0.01f && plus.Alpha < 0.01f ? "heart" : "between";

    [Theory]
    [InlineData(1, "heart")]
    [InlineData(0, "plus")]
    public void The_energy_buttons_refill_transition_turns_the_plus_and_the_heart_while_health_is_left_and_rests_on_the_plus_at_none(int health, string afterOneTurn)
    {
        var c = Player.GetCharacter(Owned[0])!;
        c.SetHealth(health, true);
        OpenCharacter(c);
        var (plus, heart, pair) = EnergyIcons();
        Assert.NotNull(pair);
        // At zero health the pair must be at rest from the start, so both later looks find the
        // plus.
        Assert.Equal(health != 0, pair!.run);
        // Each icon stays 2 s of real time and slides in over half a second.
        Seconds(2.75f);
        // Turns begin near 2 s and 4 s and take half a second, so the looks at 2.75 s and 4.75 s
        // fall on a settled icon: first the heart, then the plus again.
        Assert.Equal(afterOneTurn, Shown(plus, heart));
        Seconds(2f);
        Assert.Equal("plus", Shown(plus, heart));
    }

    [Fact]
    public void Running_out_of_health_while_the_heart_shows_brings_the_plus_back()
    {
        var c = Player.GetCharacter(Owned[0])!;
        c.SetHealth(1, true);
        OpenCharacter(c);
        Seconds(2.75f);
        var (plus, heart, pair) = EnergyIcons();
        Assert.Equal("heart", Shown(plus, heart));
        // Health runs out while the heart is up, so the pair cannot simply stop where it is; it
        // has to return to the plus first, for which 0.75 s is enough.
        c.SetHealth(0, true);
        Squad.UpdateInfo(c.CharID);
        Seconds(0.75f);
        Assert.Equal("plus", Shown(plus, heart));
        Assert.False(pair!.run);
        // Three seconds outlast one icon's stay, so a transition that was still turning would have
        // left the plus by now.
        Seconds(3f);
        Assert.Equal("plus", Shown(plus, heart));
    }

    [Fact]
    public void A_looted_character_offers_no_energy_or_cards_and_shows_the_biography()
    {
        var c = Player.GetCharacter(Owned[0])!;
        // With no health left the ordinary view would show the energy button, so its absence below
        // comes from the loot state and not from a full bar.
        c.SetHealth(0, true);
        Squad.LoadSquadLoot(c.CharID, 99);
        Seconds(1f);
        Assert.Equal(SquadState.LOOT, Squad.State);
        Assert.False(Squad.basePanel!.buttonEnergy!.ActiveSelf);
        Assert.False(Squad.basePanel.statsActive);
        Assert.Equal(c.CharID, MenuPreview.Shown);
    }

    [Fact]
    public void Rarity_puts_the_legendary_first_owned_cards_precede_unowned_but_not_by_advantage_and_equal_keys_go_by_rating_then_id()
    {
        // The fighter is picked among those not owned and then granted with one card, so a
        // legendary is sure to be among the owned ones that lead the list.
        var legend = BalanceData.PlayerStats!.GetCharacters(CharacterStatData.RarityType.LEGENDARY)!
            .Select(s => PlayerCharacterDataList.GetCharacterID(s.ID)).First(id => !Player.GetCharacterOwned(id));
        Own(Player, legend, 1);
        // The roster cards must take in the new ownership before the sort, or the legendary would
        // still be placed among the unowned.
        Squad.UpdateCharacters();
        Squad.OnButtonSortRarityCharSquad();
        var laid = PanelMenuSquad.LaidOut(Squad.Roster);
        Assert.Equal(legend, laid[0].CharID);
        // At least one fighter must remain unowned: FindIndex would otherwise give -1, Skip would
        // pass over nothing, and the check would fail on the owned cards.
        int firstUnowned = laid.FindIndex(c => !c.Owned);
        Assert.True(laid.Skip(firstUnowned).All(c => !c.Owned));

        var all = Squad.Roster.ToList();
        var byRating = PanelMenuSquad.Sorted(all, SquadSort.RATING, false, true);
        for (int i = 1; i < byRating.Count; i++)
        {
            var (x, y) = (byRating[i - 1], byRating[i]);
            // Only neighbours equal in ownership, unlocking and rating are compared, since the id
            // decides nothing else; among those the lower id comes first.
            if (x.Owned != y.Owned || x.Unlocked != y.Unlocked || x.Rating != y.Rating) continue;
            Assert.True((int)x.CharID < (int)y.CharID);
        }
        // By advantage only the advantage counts: an unowned card may lead.
        var adv = PanelMenuSquad.Sorted(all, SquadSort.ADVANTAGE, false, true);
        // Of several cards sharing the highest advantage, the first in roster order is expected in
        // front, whether owned or not.
        Assert.Equal(all.Where(c => c.Advantage == all.Max(a => a.Advantage)).First().CharID, adv[0].CharID);
    }

    [Fact]
    public void The_rosters_all_button_clears_the_green_sort_and_sorts_by_rating()
    {
        Press("Roster/Sort/Rarity");
        // The atlas draws the button sprites as white shapes: each takes its colour, or its white label would not read.
        Assert.Equal((SquadSort.RARITY, "ButtonGreen", SquadLooks.Green), (Squad.Sort, Squad.spriteSortRarity!.SpriteName, Squad.spriteSortRarity.Color));
        Press("Roster/Sort/All");
        Assert.Equal(SquadSort.RATING, Squad.Sort);
        Assert.All(new[] { Squad.spriteSortRarity, Squad.spriteSortRating, Squad.spriteSortWeapon }, s => Assert.Equal(("ButtonGray", SquadLooks.Gray), (s!.SpriteName, s.Color)));
        // The order on screen is compared with a separate rating sort, because the buttons' looks
        // do not tell it: even the rating button is grey after All.
        Assert.Equal(PanelMenuSquad.Sorted(Squad.Roster.ToList(), SquadSort.RATING, false, true).Select(c => c.CharID),
            PanelMenuSquad.LaidOut(Squad.Roster).Select(c => c.CharID));
    }

    [Fact]
    public void The_all_button_leaves_the_story_list_in_weapon_order_and_the_roster_in_rating()
    {
        // The same handler is called twice, and only the open list differs: the roster falls back
        // to rating, the story list to weapon.
        Squad.OnButtonSortAllCharSquad();
        Assert.Equal(SquadSort.RATING, Squad.Sort);
        OpenStory(3);
        Squad.OnButtonSortAllCharSquad();
        Assert.Equal(SquadSort.WEAPON, Squad.Sort);
    }

    [Fact]
    public void Back_in_information_with_the_block_shown_only_raises_the_toast()
    {
        int toasts = 0;
        UIManager.OnMenuShowToastEvent += () => toasts++;
        Squad.SquadID = Owned[0];
        Squad.ChangeState(SquadState.INFO, 0f);
        Ui.ShowBlocker();
        // The same back call is made twice. With the block up it may only raise the toast and must
        // keep the state; once the block is hidden it leads to the roster.
        Squad.OnSquadBack(SquadState.ALL);
        Assert.Equal(1, toasts);
        Assert.Equal(SquadState.INFO, Squad.State);
        Ui.HideBlocker();
        Squad.OnSquadBack(SquadState.ALL);
        Assert.Equal(SquadState.ALL, Squad.State);
    }

    [Fact]
    public void A_special_icon_opens_its_move_and_back_closes_it_before_anything_else()
    {
        // Not every owned fighter need have a special, so the first one that does is taken; its
        // first special supplies the expected combo and icon.
        var id = Owned.First(c => BalanceData.PlayerStats!.GetCharacterData(c)!.Specials.Count > 0);
        var special = BalanceData.PlayerStats!.GetCharacterData(id)!.Specials[0];
        Squad.SquadID = id;
        PanelMenuSquad.RaiseSquadSpecialSelect(0);
        Assert.True(Squad.SpecialActive);
        Assert.Equal("x" + special.Combo, Text(Squad.labelSpecialCombo));
        // The move's own icon, the popup growing in to its size.
        Assert.Equal(Engine.UIAtlas.Default.Contains(special.Icon) ? special.Icon : "IconStar", Squad.spriteSpecialIcon!.SpriteName);
        // Read before any time is stepped, while the popup is still growing; half a second later
        // it must be at full scale.
        Assert.True(Squad.specialPanel!.Transform.LocalScale.X < 1f);
        Seconds(0.5f);
        Assert.Equal(1f, Squad.specialPanel.Transform.LocalScale.X, 3);
        int quits = 0;
        // The roster is still the open state, so a back with no popup to close asks to quit. The
        // first call must use itself up on the special and raise no quit, the second raises one.
        UIManager.IsAppInPinnedMode = () => false;
        UIManager.OnMenuQuitPopupEvent += () => quits++;
        Squad.OnSquadBack(SquadState.ALL);
        Assert.False(Squad.SpecialActive);
        Assert.Equal(0, quits);
        Squad.OnSquadBack(SquadState.ALL);
        Assert.Equal(1, quits);
        PanelMenuSquad.RaiseSquadSpecialSelect(5);
        Assert.False(Squad.SpecialActive);
    }

    [Fact]
    public void The_fight_start_presentation_runs_only_in_story_and_event_and_leaves_the_block_shown()
    {
        PanelMenuSquad.RaiseSquadEnergy(2);
        // As long a wait as in the story run below, so the missing effect means that nothing was
        // started, not that the check came too early.
        Seconds(2f);
        Assert.DoesNotContain("ENERGY_DOWN", MenuPreview.Effects);
        OpenStory(3);
        var pulses = new List<(Game.Rules.Characters.CharacterStatData.RarityType, bool)>();
        void Pulse(Game.Rules.Characters.CharacterStatData.RarityType r, bool exit) => pulses.Add((r, exit));
        Game.World.MenuManager.OnUnitPulseEvent += Pulse;
        try
        {
            PanelMenuSquad.RaiseSquadEnergy(2);
            Seconds(2f);
        }
        finally { Game.World.MenuManager.OnUnitPulseEvent -= Pulse; }
        Assert.Contains("ENERGY_DOWN", MenuPreview.Effects);
        // The chosen fighter's pedestal pulses in its rarity as the energy goes.
        var rarity = Game.Rules.BalanceData.PlayerStats!.GetCharacterData(Squad.SquadID)!.Rarity;
        // Comparing the full list demands a single pulse, with its exit flag set.
        Assert.Equal([(rarity, true)], pulses);
        Assert.True(Ui[UIPanelId.Blocker]!.GameObject.ActiveSelf);
        Assert.False(Squad.storyPanel!.buttonSelect!.ActiveSelf);
    }

    static MissionData Mission(int scenarios)
    {
        // The same scenario object is added again and again, so only the number of entries
        // matters, and a change to one entry would show in all of them.
        var m = new MissionData { Scenarios = [] };
        var first = BalanceData.Adventures!.GetMissionData(0, 0)!.GetScenario(0)!;
        for (int i = 0; i < scenarios; i++) m.Scenarios.Add(first);
        return m;
    }

    /// <summary>
    /// A lone scenario has no arrows, the last of four leads only back, the second of four leads
    /// both ways, and the last of sixteen again only back.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, false)]
    [InlineData(4, 3, true, false)]
    [InlineData(4, 1, true, true)]
    [InlineData(16, 15, true, false)]
    public void Event_scenarios_show_a_dot_each_and_the_arrows_that_lead_somewhere(int count, int index, bool prev, bool next)
    {
        var ev = Squad.eventPanel!;
        ev.EnableEvent(Mission(count));
        ev.SetScenario(index);
        // Fifteen dots at most: a sixteenth scenario is reached by the arrows without a dot of its own.
        Assert.Equal(Math.Min(count, SquadEventPanel.Dots), ev.dotObjects.Count(d => d.GameObject.ActiveSelf));
        Assert.Equal(prev, ev.buttonPrev!.ActiveSelf);
        Assert.Equal(next, ev.buttonNext!.ActiveSelf);
        // The label counts from one: index 3 reads 4.
        Assert.Equal(Loc("k_BUTTON_FIGHT") + "  " + (index + 1), Text(ev.labelScenario));
        ev.NextScenario();
        // Next stops at the last scenario: index 1 of 4 moves to 2, index 3 of 4 stays. With
        // sixteen the index stays 15, although the dots end at 14.
        Assert.Equal(Math.Min(index + 1, count - 1), ev.DotIndex);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drag_or_the_wheel_over_the_roster_scrolls_its_rows(bool wheel)
    {
        Seconds(1f);
        var first = Squad.Roster.First(c => c.GameObject.ActiveInHierarchy).GameObject.GetComponent<Engine.UIWidget>()!;
        var at = first.ScreenRect.Center;
        float before = first.ScreenRect.Y;
        // Both gestures move the rows up, and screen Y grows downwards, so the card's Y must fall.
        // The margin of 40 keeps a slight drift from counting as a scroll.
        if (wheel) Backend.Wheel(at.X, at.Y, -3f);
        else Backend.Drag(at, at - new System.Numerics.Vector2(0f, 240f), frames: 8);
        Seconds(1f);
        Assert.True(first.ScreenRect.Y < before - 40f, (wheel ? "the wheel" : "a drag") + " left the roster at " + first.ScreenRect.Y + " from " + before);
        // The drag starts on a card, so this also shows that it was not taken for a tap that opens
        // the fighter.
        Assert.Equal(SquadState.ALL, Squad.State);
    }

    [Fact]
    public void A_card_then_back_brings_the_roster_and_its_sort_buttons_again()
    {
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.SQUAD, UIManager.MenuState.HOME, UIManager.GameState.NULL);
        Ui.Create(UIPanelId.MenuNavigation);
        Host.RunFrames(2);
        Ui.ToggleNavigation(true, true);
        Seconds(0.5f);
        var bar = (Game.Ui.Hub.PanelMenuNavigation)Ui[UIPanelId.MenuNavigation]!;
        var barButton = Game.Ui.Hub.PanelMenuNavigation.navObjects.First(b => b.GameObject.ActiveInHierarchy).GameObject;
        // The path of the portrait's parent serves as a prefix to recognise whatever the character
        // view's centre draws in a frame.
        var centrePath = Engine.UIRoot.PathOf(Squad.infoPanel!.spritePortrait!.GameObject.Transform.Parent!.GameObject)!;
        var card = Squad.Roster.First(c => c.Owned);
        // The second round starts from what the first left behind, so leftovers that only spoil a
        // repeated visit are caught too.
        for (int round = 0; round < 2; round++)
        {
            var at = card.GameObject.GetComponent<Engine.UIWidget>()!.ScreenRect.Center;
            Backend.Tap(at.X, at.Y);
            Seconds(1.5f);
            Assert.Equal(SquadState.INFO, Squad.State);
            Backend.Back();
            Seconds(1.5f);
            Assert.Equal(SquadState.ALL, Squad.State);
            Assert.True(Squad.rosterPanel!.ActiveInHierarchy, "the roster is hidden after round " + round);
            // The label is looked for among the texts drawn in the last frame, since an active
            // object may still not reach the screen.
            Assert.Contains(Text(Squad.labelSortRating), Backend.LastTexts);
            Assert.True(card.GameObject.ActiveInHierarchy && card.GameObject.GetComponent<Engine.UIWidget>()!.WasPlaced, "the card is not drawn after round " + round);
            // Nothing opaque is left over it: the topmost filled shape under the card's centre is the card's own.
            var centre = card.GameObject.GetComponent<Engine.UIWidget>()!.ScreenRect.Center;
            // Later commands are drawn over earlier ones, so Last picks the topmost. Requiring
            // full alpha passes over translucent layers, which do not hide the card.
            var top = Backend.LastFrame.Last(c => c.Kind is Engine.DrawKind.Quad or Engine.DrawKind.Texture && c.Color.A == 255 && c.Rect.Contains(centre));
            Assert.True((top.Path ?? "").StartsWith(Engine.UIRoot.PathOf(card.GameObject)!, StringComparison.Ordinal), "covered by " + top.Path + " after round " + round);
            // The character's portrait and name leave with the character view: once they stayed over the other cards.
            var left = Backend.LastFrame.FirstOrDefault(c => (c.Path ?? "").StartsWith(centrePath, StringComparison.Ordinal) && c.Color.A > 0);
            // When nothing matches, the default draw command has no path, so a null path means
            // that the view has left the frame.
            Assert.True(left.Path is null, "the character view's " + left.Path + " is still drawn after round " + round);
            // The navigation bar is back and nothing covers its buttons.
            Assert.True(bar.Active && barButton.ActiveInHierarchy, "the navigation bar is hidden after round " + round);
            var barAt = barButton.GetComponent<Engine.UIWidget>()!.ScreenRect.Center;
            var onBar = Backend.LastFrame.Last(c => c.Kind is Engine.DrawKind.Quad or Engine.DrawKind.Texture && c.Color.A == 255 && c.Rect.Contains(barAt));
            Assert.True((onBar.Path ?? "").StartsWith(Engine.UIRoot.PathOf(bar.GameObject)!, StringComparison.Ordinal), "the bar's button is covered by " + onBar.Path + " after round " + round);
        }
    }
}

/// <summary>The screen's events raised with no screen to hear them.</summary>
public sealed class SquadEventTests
{
    [Fact]
    public void Every_event_raised_without_a_screen_does_nothing()
    {
        // Handlers are static and could remain from a screen built elsewhere, so they are cleared
        // first. The raises then pass if none throws, even with None, null or default arguments,
        // and no screen may have come into being by the end.
        PanelMenuSquad.ResetEventsForTests();
        PanelMenuSquad.RaiseSquadMultiSelect(ePlayerCharacter.None, true);
        PanelMenuSquad.RaiseSquadSelect(ePlayerCharacter.None, true);
        PanelMenuSquad.RaiseSquadUpdate(ePlayerCharacter.None);
        PanelMenuSquad.RaiseSquadSpecialSelect(0);
        PanelMenuSquad.RaiseSquadEnergy(3);
        PanelMenuSquad.RaiseSquadEventScenario(null);
        PanelMenuSquad.RaiseSquadBack(SquadState.ALL);
        PanelMenuSquad.RaiseScenarioSelect(default, 0);
        PanelMenuSquad.RaiseSquadUpgrade(ePlayerCharacter.None);
        PanelMenuSquad.RaiseHealOrReviveSelect(ePlayerCharacter.None);
        PanelMenuSquad.RaiseHealReviveSuccess(ePlayerCharacter.None);
        Assert.Null(PanelMenuSquad.Instance);
    }

}
