/*
 * Drives the defence-slot choice of PanelMenuSquad and reads the outcome from its defence panel. A
 * test first places defenders in the static DefenseSquads, where it needs any, then calls Open
 * with the slot, its present defender and the mode. The pick follows by docking a card, tapping a
 * slot or setting SquadID, and the button, notice, locks and cards are compared. A confirmed
 * choice comes back through the callback given to Open and lands in the answers list.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Squad;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;
using SquadState = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState;

namespace Qorvanguard.Game.Tests.Squad;

/// <summary>The defence-slot choice: the eight slots, the select or remove rule, the notice, locked and empty slots.</summary>
public sealed class SquadDefenseTests : SquadFixture
{
    /// <summary>
    /// One entry per confirmed choice; Add is true for a select and false for a remove.
    /// </summary>
    readonly List<(ePlayerCharacter Id, bool Add)> answers = [];

    /// <summary>
    /// Runs after the base constructor, which leaves the menu in STORY, and moves it to VERSUS.
    /// </summary>
    public SquadDefenseTests() => UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.VERSUS, Menu.HOME, UIManager.GameState.NULL);

    ePlayerCharacter A => Owned[0];
    ePlayerCharacter B => Owned[1];

    /// <summary>
    /// Opens the screen for one slot; inSlot is None when the slot is empty. The second of frames
    /// that follows is 30 steps of 1/30 s, run before anything is read or tapped.
    /// </summary>
    void Open(int slot, ePlayerCharacter inSlot, eGameMode mode)
    {
        Ui.ShowSquadSelect(slot, inSlot, mode, UIManager.eCharacterButtonState.SELECT, (c, add) => answers.Add((c, add)));
        Seconds(1f);
    }

    SquadDefensePanel Panel => Squad.defensePanel!;

    // (squad, slot edited, character selected, button shown, text, notice)
    [Theory]
    [InlineData("versus", 0, "A", false, "k_BUTTON_REMOVE", true)]
    [InlineData("versus", 1, "A", false, "k_BUTTON_REMOVE", false)]
    [InlineData("versus", 1, "B", true, "k_BUTTON_SELECT", false)]
    [InlineData("alliance", 0, "A", true, "k_BUTTON_REMOVE", false)]
    public void The_select_or_remove_rule_of_a_one_defender_squad(string squad, int slot, string pick, bool shown, string key, bool notice)
    {
        var mode = squad == "versus" ? eGameMode.VERSUS_DEFENSE : eGameMode.ALLIANCE_DEFENSE;
        // The lone defender A goes into the squad the mode reads, so in each row slot 0 is filled
        // and slot 1 is empty.
        if (mode == eGameMode.VERSUS_DEFENSE) DefenseSquads.Versus = [A];
        else DefenseSquads.Alliance = [A];
        var chosen = pick == "A" ? A : B;
        Open(slot, slot == 0 ? A : ePlayerCharacter.None, mode);
        Assert.Equal(SquadState.DEFENSE, Squad.State);
        // The slot's own defender comes docked and selected; another pick is docked with a tap.
        if (!(slot == 0 && chosen == A)) Squad.OnSelectForTeam(Card(chosen));
        Assert.Equal(chosen, Squad.SquadID);
        // Text and visibility are separate results. Picking A for versus slot 1 still reads as a
        // remove, because A already stands in slot 0, but the button is hidden without a notice.
        // Removing A from versus slot 0 would leave no defender, so there the notice replaces the
        // button, while the alliance squad may be emptied.
        Assert.Equal(Game.Liveops.LocalizedText.Get(key), Panel.SelectText);
        Assert.Equal(key == "k_BUTTON_REMOVE" ? "button_red" : "button_green", Panel.SelectSprite);
        Assert.Equal(shown, Panel.SelectShown);
        Assert.Equal(notice, Panel.RemoveNoticeShown);
        if (shown)
        {
            // Despite its name this handler answers for versus as well: B picked for versus slot 1
            // must give (B, true), and A removed from the alliance gives (A, false). Single also
            // proves that one press reports once.
            Squad.OnButton_SelectAllianceDefense();
            Assert.Equal((chosen, key == "k_BUTTON_SELECT"), answers.Single());
        }
    }

    // (squad in store, character picked, sprite the select button draws)
    [Theory]
    [InlineData(true, "button_red")]
    [InlineData(false, "button_green")]
    public void The_select_button_draws_the_atlas_button_of_its_action(bool inSquad, string sprite)
    {
        // The pick is A in both rows; only its membership changes. When B holds the slot, A has to
        // be docked over it, which turns the action from remove into select.
        DefenseSquads.Alliance = inSquad ? [A] : [B];
        Open(0, inSquad ? A : B, eGameMode.ALLIANCE_DEFENSE);
        if (!inSquad) Squad.OnSelectForTeam(Card(A));
        Assert.Equal(A, Squad.SquadID);
        Assert.Equal(sprite, Panel.spriteSelect!.SpriteName);
        // The sprite name alone would match even if the atlas had no such picture, so its presence
        // is checked separately.
        Assert.True(UIAtlas.Default.Contains(sprite), sprite + " is not in the atlas");
        Assert.Equal(inSquad ? SquadLooks.Red : SquadLooks.Green, Panel.spriteSelect.Color);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void An_alliance_in_a_paid_rival_war_keeps_its_entrys_minimum_of_defenders(bool paid, bool shown, bool notice)
    {
        DefenseSquads.Alliance = [A, B];
        // The entry needs two defenders and the alliance has exactly two, so removing A would
        // leave one. Once the entry is paid the button gives way to the notice; unpaid, the same
        // removal is allowed.
        var rival = new Events.AllianceRivalData(null, null) { charMin = 2, characterDataList = [new(A, 1, 0), new(B, 1, 1)] };
        rival.IsPaid = paid;
        DefenseSquads.AllianceRival = () => rival;
        Open(0, A, eGameMode.ALLIANCE_DEFENSE);
        Assert.Equal(Game.Liveops.LocalizedText.Get("k_BUTTON_REMOVE"), Panel.SelectText);
        Assert.Equal(shown, Panel.SelectShown);
        Assert.Equal(notice, Panel.RemoveNoticeShown);
        // The description carries the minimum of 2 in both rows, even in the one where the notice
        // is hidden.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Game.Liveops.LocalizedText.Get("k_RIVAL_DEF_MIN"), 2), Text(Panel.labelRemoveDesc));
    }

    /// <summary>The menu header's band: 110 of the layouts' 1080 units at the top of the screen.</summary>
    static float HeaderBottom => 110f * Screen.Height / 1080f;

    [Theory]
    [InlineData(eGameMode.VERSUS_DEFENSE)]
    [InlineData(eGameMode.ALLIANCE_DEFENSE)]
    public void The_title_and_the_whole_slot_grid_lie_below_the_header_and_above_the_rating(eGameMode mode)
    {
        Open(0, ePlayerCharacter.None, mode);
        Host.RunFrames(2);
        Assert.True(UIRoot.TryGetScreenRect("PanelMenuSquad/Defense/Left/Title", out var title));
        // Screen Y grows downwards, so lying below the header means a top edge with a larger or
        // equal Y.
        Assert.True(title.Y >= HeaderBottom, $"title's top {title.Y} under the header's bottom {HeaderBottom}");
        // Only active and enabled widgets count, as hidden parts of a slot could stretch the
        // measured area. The smallest top and the largest bottom then span the whole grid,
        // whichever slots they come from.
        var slots = Panel.defense.SelectMany(s => s.GameObject.GetComponentsInChildren<UIWidget>()).Where(w => w.IsActiveAndEnabled).Select(w => w.ScreenRect).ToList();
        // Min and Max throw on an empty list of floats, so a grid with nothing visible fails here
        // with a clearer cause.
        Assert.NotEmpty(slots);
        float top = slots.Min(r => r.Y), bottom = slots.Max(r => r.YMax);
        Assert.True(top >= title.YMax, $"slots' top {top} over the title's bottom {title.YMax}");
        Assert.True(UIRoot.TryGetScreenRect("PanelMenuSquad/Defense/Left/Weapon", out var weapon));
        Assert.True(bottom <= weapon.Y, $"slots' bottom {bottom} over the weapon's top {weapon.Y}");
    }

    [Theory]
    [InlineData(eGameMode.VERSUS_DEFENSE)]
    [InlineData(eGameMode.ALLIANCE_DEFENSE)]
    public void The_selection_shows_its_weapons_picture_on_its_raritys_gradient_and_its_rating(eGameMode mode)
    {
        Open(0, ePlayerCharacter.None, mode);
        Squad.OnSelectForTeam(Card(B));
        var record = Player.GetCharacter(B)!;
        var stat = record.StatData!;
        Assert.Equal(Game.Rewards.Screens.PanelMenuSquadObject.GetWeaponSprite(stat.Weapon), Panel.spriteWeapon!.SpriteName);
        // The weapon is shown by its picture alone, so its label has to stay empty.
        Assert.Equal("", Panel.labelWeapon!.Text);
        Assert.Equal(Game.Rewards.Screens.PanelMenuSquadObject.GetBackgroundGradientColor(stat.Rarity, true), Panel.spriteWeaponRarity!.Color);
        // The rating depends on the level in the player's own record, not just on the character's
        // base stats.
        Assert.Equal(stat.GetCombatRating(record.Level).ToString(System.Globalization.CultureInfo.InvariantCulture), Panel.labelRating!.Text);
    }

    // (squad, slot tapped, what it holds, selection after, select button's text or "" when hidden). Slots 0 and 1
    // hold A and a busy B, slot 2 is open at level 10 and a versus slot 3 is locked; slot 0 is edited, and C was
    // docked and selected before the tap.
    [Theory]
    [InlineData("versus", 0, "A", "A", "k_BUTTON_REMOVE")]
    [InlineData("versus", 1, "B", "B", "")]
    [InlineData("versus", 2, "", "C", "k_BUTTON_SELECT")]
    [InlineData("versus", 3, "", "C", "k_BUTTON_SELECT")]
    [InlineData("alliance", 0, "A", "A", "k_BUTTON_REMOVE")]
    [InlineData("alliance", 3, "", "C", "k_BUTTON_SELECT")]
    public void A_tap_on_a_filled_slot_selects_its_defender_and_an_empty_one_changes_nothing(string squad, int slot, string holds, string after, string button)
    {
        var (a, b, c) = (A, B, Owned[2]);
        // An empty name maps to None, which lets the rows write an empty slot as "".
        ePlayerCharacter Named(string n) => n switch { "A" => a, "B" => b, "C" => c, _ => ePlayerCharacter.None };
        bool versus = squad == "versus";
        Player.SetLevel(10);
        if (versus) DefenseSquads.Versus = [a, b];
        else DefenseSquads.Alliance = [a, b];
        // B is made busy here, which is why the row that taps B's slot expects the selection to
        // move but the select button to be hidden.
        Player.GetCharacter(b)!.StatusData.bIsActive = true;
        Open(0, a, versus ? eGameMode.VERSUS_DEFENSE : eGameMode.ALLIANCE_DEFENSE);
        // Docking C first gives the tap something to replace, or to leave alone when the slot is
        // empty.
        Squad.OnSelectForTeam(Card(c));
        Assert.Equal(c, Squad.SquadID);
        var tile = Panel.defense[slot];
        // The tile's character is read only when its card is in the defence state; otherwise the
        // slot counts as holding None.
        Assert.Equal(Named(holds), tile.CardState == SquadState.DEFENSE ? tile.squadObject!.CharID : ePlayerCharacter.None);
        Assert.Equal(versus && slot == 3, tile.LockShown);

        var shownBefore = MenuPreview.Shown;
        // The tap goes through the input backend at the border's centre, so it also proves that
        // nothing covers the slot. Six frames then let it take effect.
        var r = tile.spriteBorder!.ScreenRect;
        Backend.Tap(r.Center.X, r.Center.Y);
        Seconds(0.2f);

        Assert.Equal(SquadState.DEFENSE, Squad.State);
        Assert.Equal(Named(after), Squad.SquadID);
        // A defender tapped stands on the pedestal; an empty slot leaves the model shown before.
        Assert.Equal(holds.Length > 0 ? Named(after) : shownBefore, MenuPreview.Shown);
        Assert.Equal(button.Length > 0, Panel.SelectShown);
        if (button.Length > 0) Assert.Equal(Game.Liveops.LocalizedText.Get(button), Panel.SelectText);
        Assert.False(Panel.RemoveNoticeShown);
        // Tapping slots only moves the selection; nothing is reported until the select button is
        // pressed.
        Assert.Empty(answers);
    }

    // Both defenders stand in the versus squad (busy defending); slot 0 is edited. Every slot card draws its fighter
    // from the player's record; only the edited slot's is dimmed with the defending status, the other is shown plain.
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_slot_card_shows_its_defender_as_owned_dimmed_with_its_status_only_in_the_edited_slot(int slot, bool edited)
    {
        DefenseSquads.Versus = [A, B];
        // Both records get the defending status, so a plain card in slot 1 comes from the slot not
        // being edited and not from a missing status.
        foreach (var c in new[] { A, B }) Player.GetCharacter(c)!.StatusData.Set(eGameMode.VERSUS_DEFENSE, -1, 0, "");
        Open(0, A, eGameMode.VERSUS_DEFENSE);
        var frame = Panel.defense[slot].squadObject!;
        var card = frame.Card!;
        Assert.Equal(SquadState.DEFENSE, card.State);
        // The card must hold the very record the player owns, not an equal one, so that it shows
        // the owned level and health.
        Assert.Same(Player.GetCharacter(slot == 0 ? A : B), card.Record);
        Assert.Equal(edited, card.ActiveDefender);
        Assert.Equal(edited, card.labelStatus!.GameObject.ActiveSelf);
        Assert.Equal(edited, card.spriteStatus!.GameObject.ActiveSelf);
        if (edited)
        {
            Assert.Equal(Game.Liveops.LocalizedText.Get("k_STATUS_DEFENSE"), card.labelStatus.Text);
            Assert.Equal("NavVersus", card.spriteStatus.SpriteName);
        }
        // The frame's own away mark would stand over the card's status a second time.
        Assert.Equal("", Text(frame.labelStatus));
    }

    [Fact]
    public void A_busy_character_is_offered_only_in_its_own_slot()
    {
        DefenseSquads.Versus = [A, B];
        Player.GetCharacter(A)!.StatusData.bIsActive = true;
        Open(1, B, eGameMode.VERSUS_DEFENSE);
        // Setting SquadID directly, without docking a card, must also bring the button up to date.
        // A is busy and slot 1 is B's, so it is not offered here, yet it is offered below in slot
        // 0, which is its own.
        Squad.SquadID = A;
        Assert.False(Panel.ButtonActive);
        Open(0, A, eGameMode.VERSUS_DEFENSE);
        Squad.SquadID = A;
        Assert.True(Panel.ButtonActive);
    }

    [Fact]
    public void Slots_past_the_squad_or_holding_62_are_empty_versus_slots_above_the_level_are_locked_alliance_slots_never()
    {
        // Max fills the second place in the list without being a character, so slot 1 must look
        // just like the slots past the end of the squad.
        DefenseSquads.Versus = [A, ePlayerCharacter.Max];
        Open(0, A, eGameMode.VERSUS_DEFENSE);
        var slots = Panel.defense;
        Assert.Equal(8, slots.Count);
        Assert.True(slots[0].Edited);
        Assert.Equal(SquadState.DEFENSE, slots[0].CardState);
        Assert.Equal(SquadState.NONE, slots[1].CardState);
        int level = Player.Level;
        var unlocks = BalanceData.Unlocks!;
        // Slot 0 is filled and edited, so the loop over empty slots starts at 1. An open one
        // invites with its text, a locked one names the level that unlocks it.
        for (int i = 1; i < 8; i++)
        {
            bool open = unlocks.GetSlotUnlocked(i, level);
            Assert.Equal(!open, slots[i].LockShown);
            string expect = open ? Game.Liveops.LocalizedText.Get("k_BUTTON_OPEN") : "LVL " + unlocks.GetSlotLevelUnlocked(i);
            Assert.Equal(expect, slots[i].Text);
        }
        // Without at least one locked slot at this level, the loop above would never have tested
        // the lock.
        Assert.Contains(slots, s => s.LockShown);
        // A null squad must behave as an empty one, and the same level that locks versus slots
        // must lock none here.
        DefenseSquads.Alliance = null;
        Open(2, ePlayerCharacter.None, eGameMode.ALLIANCE_DEFENSE);
        Assert.All(Panel.defense, s => Assert.False(s.LockShown));
        // The edited empty slot reads as select, where other open empty slots read as open.
        Assert.Equal(Game.Liveops.LocalizedText.Get("k_BUTTON_SELECT"), Panel.defense[2].Text);
    }

    [Fact]
    public void With_the_first_dock_empty_the_select_button_stays_hidden_and_no_team_is_kept()
    {
        DefenseSquads.Versus = [A];
        Open(1, ePlayerCharacter.None, eGameMode.VERSUS_DEFENSE);
        // The slot was opened with None, so the first dock is empty. Selecting it must neither
        // offer a choice nor store a team for the versus defence.
        Squad.SquadDockSelect(Squad.storyPanel!.docks[0]);
        Assert.False(Panel.SelectShown);
        Assert.Null(GameManager.PersistentData.SelectedTeams.GetTeam(eGameMode.VERSUS_DEFENSE, null));
    }
}
