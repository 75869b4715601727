/*
 * Exercises the squad panel's team selection by calling the handlers behind its buttons, then
 * reading the team list, the docks, the saved teams and the draw list. Apart from the scouting
 * test, the tests open the panel through OpenStory, which takes the number of docks, go on with
 * OnSelectForTeam for a card and finish with OnButton_Select, whose result arrives in Answers. A
 * team is written slot by slot, with ePlayerCharacter.None for an empty dock, so the expected
 * lists also check positions. Tests that read rectangles or animated values run frames first,
 * since these follow from drawing and updating. The second class checks the card layout on a panel
 * that has not been shown before.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Squad;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;
using SquadSort = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadSort;
using SquadState = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState;

namespace Qorvanguard.Game.Tests.Squad;

/// <summary>Team selection for a story fight: docks, fight rows and their advantage order, the fight button and its warning.</summary>
public sealed class SquadTeamTests : SquadFixture
{
    /// <summary>
    /// A and B read Owned anew on each use, so the tests need at least two owned characters.
    /// </summary>
    ePlayerCharacter A => Owned[0];
    ePlayerCharacter B => Owned[1];

    [Fact]
    public void A_story_selection_of_three_restores_the_last_team_into_its_docks_and_resets_the_sort_to_rating()
    {
        // One saved fighter for three docks makes the restore pad the team: [B] comes back as [B,
        // None, None].
        GameManager.PersistentData.SelectedTeams.SetTeam(eGameMode.STORY, [B], null);
        // A sort other than rating is set first, so that the RATING found below must come from
        // opening the selection.
        Squad.SortSquad(SquadSort.WEAPON, true);
        OpenStory(3);
        Assert.Equal(SquadState.STORY, Squad.State);
        Assert.Equal(SquadSort.RATING, Squad.Sort);
        var docks = Squad.storyPanel!.docks;
        Assert.Equal(3, docks.Count);
        Assert.Equal([B, ePlayerCharacter.None, ePlayerCharacter.None], Team);
        Assert.Equal(B, docks[0].Docked!.CharID);
        // The first empty dock is the one to fill next.
        Assert.Equal(1, Squad.storyPanel.currentDock);
        Assert.True(docks[1].state);
        // Cards are built for characters not owned too and are merely inactive, so the count of
        // StoryCards is not the number of cards on screen.
        Assert.Equal(62, Squad.StoryCards.Count);
        Assert.All(Squad.StoryCards, c => Assert.Equal(c.Owned, c.GameObject.ActiveSelf));
    }

    [Fact]
    public void With_two_docks_A_then_B_fill_both_and_wrap_to_the_first_A_again_empties_it_and_a_filled_dock_tapped_gives_its_character_back()
    {
        // The current dock moves on with each pick: A goes into 0, B into 1, and with two docks
        // the index wraps from 1 back to 0.
        OpenStory(2);
        Squad.OnSelectForTeam(Card(A));
        Squad.OnSelectForTeam(Card(B));
        Assert.Equal([A, B], Team);
        Assert.Equal(0, Squad.storyPanel!.currentDock);
        // The mode's team is already stored at this point, although the fight button has not been
        // pressed.
        Assert.Equal([A, B], GameManager.PersistentData.SelectedTeams.GetTeam(eGameMode.STORY, null));
        // Picking a docked character again takes it out and leaves the hole where it was: [A, B]
        // becomes [None, B], and B does not move up.
        Squad.OnSelectForTeam(Card(A));
        Assert.Equal([ePlayerCharacter.None, B], Team);
        Assert.Equal(0, Squad.storyPanel.currentDock);
        Assert.Null(Squad.storyPanel.docks[0].Docked);
        // Tapping a filled dock empties it and makes it the current one, so the index is 1
        // although dock 0 is free as well.
        Squad.SquadDockSelect(Squad.storyPanel.docks[1]);
        Assert.Equal([ePlayerCharacter.None, ePlayerCharacter.None], Team);
        Assert.Equal(1, Squad.storyPanel.currentDock);
        Assert.False(Squad.storyPanel.FightButtonAvailable);
    }

    /// <summary>
    /// A card's name reads wherever the card stands: on the grid, as the card picked (drawn smaller) and in its team
    /// slot. At 26 units the slot drew "KORVATH" 7 px high, its capitals 4 px; at 9 px they are 6.
    /// </summary>
    [Fact]
    public void A_cards_name_is_drawn_at_least_nine_pixels_high_within_its_band_on_the_grid_as_the_card_picked_and_in_its_team_slot()
    {
        OpenStory(3);
        Squad.OnSelectForTeam(Card(A));
        // Let the animations settle, so that the font sizes and rectangles are measured at rest.
        Seconds(1f);
        var names = Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i])
            .Where(c => c.Kind == DrawKind.Text && c.Path?.EndsWith("/Content/Name", StringComparison.Ordinal) == true && !string.IsNullOrEmpty(c.Text)).ToList();
        // The next three checks make sure the list holds the picked card, the dock and further
        // grid cards. Without them the size check would also pass on a list that lacks one of
        // these places, or on an empty one.
        string picked = UIRoot.PathOf(Card(A).GameObject)!;
        Assert.Contains(names, c => c.Path!.StartsWith(picked + "/", StringComparison.Ordinal));
        Assert.Contains(names, c => c.Path!.Contains("/Docks/Dock_0/", StringComparison.Ordinal));
        Assert.True(names.Count > 2, "names drawn: " + names.Count);
        Assert.All(names, c => Assert.True(c.FontSize >= 9f, $"\"{c.Text}\" is drawn {c.FontSize:0.0} px high at {c.Path}"));
        // Larger, it stays on the card's dark band and clear of the weapon's disc (white on the light border is lost).
        var drawn = Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i]).ToList();
        foreach (var name in names)
        {
            // A name's path ends in "/Content/Name". Cutting off the last four letters leaves the
            // card's own "/Content/", under which its band and weapon disc are found, so a name is
            // compared with the parts of its own card.
            string content = name.Path![..^"Name".Length];
            var band = drawn.Single(c => c.Path == content + "Gradient").Rect;
            var disc = drawn.Single(c => c.Path == content + "Info/WeaponFrame").Rect;
            // Half a pixel is allowed at the left edge and a full pixel is kept free before the
            // disc. With the band starting at 100 and the disc at 160, a name may span 99.5 to
            // 159.
            Assert.True(name.Rect.X >= band.X - 0.5f && name.Rect.XMax <= disc.X - 1f,
                $"\"{name.Text}\" spans {name.Rect.X:0.0} to {name.Rect.XMax:0.0}; the band starts at {band.X:0.0}, the disc at {disc.X:0.0} ({name.Path})");
        }
    }

    /// <summary>
    /// Picking a card marks it with its highlight, and taking it back clears the mark; its face keeps the size of
    /// the cards never touched (the picked card had shrunk to 0.8 of it, a card put back to 0.7).
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_card_picked_or_put_back_keeps_the_size_of_the_untouched_cards(int taps)
    {
        OpenStory(3);
        Seconds(0.5f);
        // B is never tapped, and its width is taken before the first tap, so it serves as the
        // reference for both cards afterwards.
        float untouched = FaceWidth(B);
        // Each tap toggles the card: one tap picks it, two put it back, three pick it again. An
        // odd number therefore means picked.
        for (int i = 0; i < taps; i++) Squad.OnSelectForTeam(Card(A));
        Seconds(0.5f);
        bool picked = taps % 2 == 1;
        Assert.Equal(picked, Card(A).Highlighted);
        // The last argument is the number of decimals compared: two for the highlight's alpha, one
        // for the widths below.
        Assert.Equal(picked ? 1f : 0f, Card(A).spriteHighlight!.Alpha, 2);
        Assert.Equal(untouched, FaceWidth(A), 1);
        Assert.Equal(untouched, FaceWidth(B), 1);
    }

    /// <summary>The width the card's shared face is drawn at.</summary>
    float FaceWidth(ePlayerCharacter c)
    {
        // The width is taken over everything drawn below the face: the rightmost edge minus the
        // leftmost. Parts at 10 to 60 and 40 to 110 give 100. An empty list is caught first,
        // because Min and Max would throw on it without saying which check failed.
        string content = UIRoot.PathOf(Card(c).Card!.GameObject)! + "/";
        var face = Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i]).Where(d => d.Path?.StartsWith(content, StringComparison.Ordinal) == true).ToList();
        Assert.NotEmpty(face);
        return face.Max(d => d.Rect.XMax) - face.Min(d => d.Rect.X);
    }

    [Fact]
    public void A_mouse_click_on_a_card_docks_its_character()
    {
        OpenStory(2);
        // The card must have been drawn before its place can be read from the draw list.
        Host.RunFrames(2);
        // The card's face as drawn; the click lands in its middle, where the window's player taps.
        string path = UIRoot.PathOf(Card(A).GameObject)!;
        var face = Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i]).Where(d => d.Path?.StartsWith(path + "/") == true).ToList();
        Assert.NotEmpty(face);
        float x = (face.Min(d => d.Rect.X) + face.Max(d => d.Rect.XMax)) / 2f, y = (face.Min(d => d.Rect.Y) + face.Max(d => d.Rect.YMax)) / 2f;
        // The point is rounded to whole pixels and written in the invariant culture, so the script
        // text does not depend on the machine's locale.
        var input = new ScriptedInput(InputScript.Parse(string.Format(System.Globalization.CultureInfo.InvariantCulture, "click {0:0} {1:0}\nwait 3", x, y)), Host.DrawList);
        Host.InputSource = input;
        // The limit of ten frames keeps a script that does not finish from hanging the test; the
        // asserts below then report the missing character.
        for (int i = 0; i < 10 && !input.Finished; i++) Host.RunFrames(1);
        Host.InputSource = null;
        Assert.Equal([A, ePlayerCharacter.None], Team);
        Assert.Equal(A, Squad.storyPanel!.docks[0].Docked!.CharID);
    }

    [Fact]
    public void A_character_without_health_is_not_docked()
    {
        OpenStory(3);
        // Health is taken away after the panel has opened, so the refusal has to follow the
        // character's health at the time of the pick.
        Player.GetCharacter(A)!.SetHealth(0, true);
        Squad.OnSelectForTeam(Card(A));
        Assert.DoesNotContain(A, Team);
    }

    [Fact]
    public void A_fight_row_orders_the_list_by_advantage_leaving_the_first_cell_free_and_the_same_row_again_returns_to_rating()
    {
        OpenStory(3);
        // The order before any row is chosen, kept to compare with the order after the row is
        // released.
        var rating = PanelMenuSquad.LaidOut(Squad.StoryCards).Select(c => c.CharID).ToList();
        // A row whose main weapon one owned character beats.
        var strong = BalanceData.PlayerStats!.GetCharacterData(A)!;
        // Takes the first weapon type that A's weapon has an advantage of 1 over, so A must lead
        // the list whatever weapon it carries. First throws if there is no such type.
        var weak = Enum.GetValues<CharacterStatData.WeaponType>().First(w => CharacterStatData.GetWeaponAdvantage(strong.Weapon, w) == 1);
        var info = new ScenarioInfoData { weaponMain = weak, enemiesMain = 3 };
        Squad.OnScenarioSelection(info, 0);
        Assert.Equal(SquadSort.ADVANTAGE, Squad.Sort);
        var laid = PanelMenuSquad.LaidOut(Squad.StoryCards);
        Assert.Equal(A, laid[0].CharID);
        // Other cards may tie with A's advantage; none may exceed it.
        Assert.All(laid.Skip(1), c => Assert.True(c.Advantage <= laid[0].Advantage));
        var grid = Squad.storyPanel!.gridSquad!;
        // The centre of the first cell in a row centred on zero. With a cell width of 100 and five
        // cells per line it is 50 - 250 = -200. The first card is expected one cell further, at
        // -100, because the first cell stays free in this order.
        float startX = grid.CellWidth * 0.5f - grid.CellWidth * grid.MaxPerLine * 0.5f;
        Assert.Equal(startX + grid.CellWidth, laid[0].Transform.LocalPosition.X, 2);
        // Checks colour and opacity together: the glow must have the Glow colour, and its own
        // alpha must be 1.
        Assert.Equal(SquadCard.Glow.WithAlpha(1f), laid[0].spriteSelectedGlow!.Color.WithAlpha(laid[0].spriteSelectedGlow!.Alpha));
        Assert.Contains(laid, c => c.Advantage < 1 && c.Tint == SquadCard.Disadvantaged);

        // The same index a second time releases the row. PreIndex is -1 while no row is chosen.
        Squad.OnScenarioSelection(info, 0);
        Assert.Equal(SquadSort.RATING, Squad.Sort);
        Assert.Equal(-1, Squad.PreIndex);
        Assert.Equal(rating, PanelMenuSquad.LaidOut(Squad.StoryCards).Select(c => c.CharID).ToList());
    }

    [Fact]
    public void The_fight_rows_are_the_missions_scenarios_and_a_tap_on_one_raises_its_selection()
    {
        var mission = OpenStory(3);
        var rows = Squad.storyPanel!.fightInfos;
        Assert.Equal(mission.GetScenarioCount(), rows.Count);
        // The labels count from 1 while the row index counts from 0, so "FIGHT 2" is row 1 in the
        // tap below.
        Assert.Equal(["FIGHT 1", "FIGHT 2"], rows.Take(2).Select(r => r.labelFightCount!.Text));
        // Goes through the row's own button, which must hand its index on to the panel for
        // PreIndex to change.
        rows[1].OnButton_Select();
        Assert.Equal(1, Squad.PreIndex);
        Assert.Equal([false, true], rows.Take(2).Select(r => r.spriteHilight!.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_fight_button_compacts_the_team_keeps_it_as_the_modes_last_team_and_answers_with_the_selection()
    {
        OpenStory(3);
        // Tapping the empty dock 1 makes it current. A then fills slot 1 and B slot 2, which
        // leaves a hole in front for the fight button to close.
        Squad.SquadDockSelect(Squad.storyPanel!.docks[1]);
        Squad.OnSelectForTeam(Card(A));
        Squad.OnSelectForTeam(Card(B));
        Assert.Equal([ePlayerCharacter.None, A, B], Team);
        Squad.OnButton_Select();
        // Compacting drops the empty slots and shortens the list: [None, A, B] becomes [A, B], two
        // entries instead of three.
        Assert.Equal([A, B], Team);
        // The answer is a single character, here B, the one picked last.
        Assert.Equal([B], Answers);
        Assert.Null(Squad.WarningPopup);
        Assert.Equal([A, B], GameManager.PersistentData.SelectedTeams.GetTeam(eGameMode.STORY, null));
    }

    /// <summary>
    /// Gives the warning test a mission that counts as hard whichever characters are owned, so the
    /// warning does not depend on their ratings.
    /// </summary>
    static MissionData Hard()
    {
        var mission = BalanceData.Adventures!.GetMissionData(0, 0)!;
        // A power factor no team reaches: the mission is hard (2) for anyone.
        mission.powerMult = 0.0001f;
        return mission;
    }

    /// <summary>
    /// The cases leave two, one and no empty docks, so the padding after editing is checked with
    /// and without something to add.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 3)]
    [InlineData(2, 2)]
    public void A_weak_team_is_warned_with_its_ratings_and_edit_pads_it_back_to_its_docks(int chosen, int docks)
    {
        var mission = Hard();
        OpenStory(docks, mission);
        var picked = Owned.Take(chosen).ToList();
        foreach (var c in picked) Squad.OnSelectForTeam(Card(c));
        Squad.OnButton_Select();
        var popup = Assert.IsType<PanelPopupCustomYesNo>(Squad.WarningPopup);
        // Sorted upwards, so the first entry is the lowest rating and the last the highest. The
        // text for several fighters names both; a single fighter has a text with one rating.
        var ratings = picked.Select(c => Player.GetCombatRating(c)).OrderBy(r => r).ToList();
        string fighters = chosen == 1
            ? string.Format(Game.Liveops.LocalizedText.Get("k_Rating_Warning_2"), ratings[0])
            : string.Format(Game.Liveops.LocalizedText.Get("k_Rating_Warning_1"), ratings[0], ratings[^1]);
        Assert.Contains(fighters, popup.Body);
        // While the warning is open the selection has not been answered yet.
        Assert.Empty(Answers);
        // The left button goes back to editing. One fighter with three docks has to become [A,
        // None, None] again, or the docks would no longer match the team's slots.
        Squad.LoadFight("", PopupButtonClick.LeftButtonClick, popup);
        Assert.Equal(docks, Team.Count);
        Assert.Equal(picked, Team.Take(chosen));
        Assert.All(Team.Skip(chosen), c => Assert.Equal(ePlayerCharacter.None, c));
        // The unchanged team is warned again, and the right button accepts it. Exactly one answer
        // shows that neither warning nor the edit sent one.
        Squad.OnButton_Select();
        Squad.LoadFight("", PopupButtonClick.RightButtonClick, Squad.WarningPopup);
        Assert.Single(Answers);
    }

    [Fact]
    public void A_mode_without_a_mission_starts_without_the_check_and_outside_the_fight_menus_the_team_is_answered_as_it_stands()
    {
        OpenStory(3);
        // With no mission there is nothing to rate the team against, so the fight starts without a
        // warning.
        PanelMenuSquad.StoryMission = () => null;
        Squad.OnSelectForTeam(Card(A));
        Squad.OnButton_Select();
        Assert.Single(Answers);
        Assert.Null(Squad.WarningPopup);

        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.ALLIANCE, Menu.HOME, UIManager.GameState.NULL);
        // The slots are written straight into the team list to get a hole on both sides of A.
        // Compacting would give [A], so the unchanged list shows that this menu skips it.
        Team.Clear();
        Team.AddRange([ePlayerCharacter.None, A, ePlayerCharacter.None]);
        Squad.OnButton_Select();
        Assert.Equal(2, Answers.Count);
        Assert.Equal([ePlayerCharacter.None, A, ePlayerCharacter.None], Team);
    }

    [Fact]
    public void The_fight_and_weapon_information_popups_show_the_fight_shown_and_close_on_any_button()
    {
        OpenStory(3);
        Squad.OnButtonFightInfo();
        var fight = Assert.IsType<PanelPopupOk>(PopupManager.Current);
        // No row has been chosen, so the popup is expected to show the first scenario, index 0, at
        // EASY.
        Assert.Contains(BalanceData.Adventures!.GetMissionData(0, 0)!.GetScenario(0)!.GetInfo(eDifficulty.EASY).CombatRating.ToString(), fight.Body);
        fight.Press(PopupButtonClick.CenterButtonClick);
        // Closing takes some frames, so Current is read only after a pause.
        Seconds(0.5f);
        Assert.Null(PopupManager.Current);
        Squad.OnMissionInfoClicked();
        // The weapon classes: the advantage wheel with its explanation, closable by the back key.
        var weapons = Assert.IsType<PanelInfoPopup>(PopupManager.Current);
        Assert.Equal(Game.Liveops.LocalizedText.Get("k_CLASS_DETAILS"), weapons.Title);
        Assert.True(weapons.weaponContentObj!.ActiveSelf);
        Assert.Equal(Game.Liveops.LocalizedText.Get("k_WEAPON_INFO"), weapons.labelWeaponDesc!.Text);
        Assert.False(weapons.restrictBackbutton);
    }

    /// <summary>The story panel's three information buttons, pressed where the player would, open their popups.</summary>
    [Theory]
    [InlineData("Story/Left/List/FightInfo", "k_BUTTON_FIGHT")]
    [InlineData("Story/Left/Player/Info", "")]
    [InlineData("Story/Left/WeaponInfo", "k_CLASS_DETAILS")]
    public void The_story_panels_information_buttons_open_their_popups(string button, string titleKey)
    {
        OpenStory(3);
        Squad.OnSelectForTeam(Card(A));
        // An empty titleKey marks the case titled with a fighter's name. Setting the current
        // character to A fixes which name that is.
        GameManager.PersistentData.CurrentCharacter = A;
        Seconds(0.5f);
        var go = Squad.Transform.Find(button)?.GameObject;
        // The pattern fails for a missing object as well as a hidden one, and the go! below relies
        // on that.
        Assert.True(go is { ActiveInHierarchy: true }, button + " is not shown");
        var r = go!.GetComponent<UIWidget>()!.ScreenRect;
        // The hit test must return the button itself. If another widget lay over its centre, the
        // tap below would go there instead.
        Assert.Same(go, UIRoot.HitTestAll(r.Center));
        Backend.Tap(r.Center.X, r.Center.Y);
        Seconds(0.2f);
        // The character popup is titled with the current fighter's name.
        string title = titleKey.Length > 0 ? Game.Liveops.LocalizedText.Get(titleKey)
            : Game.Liveops.LocalizedText.Get(BalanceData.PlayerStats!.GetCharacterData(A)!.Name).ToUpperInvariant();
        // The popup kinds have separate Title properties. Any other kind, and null too, falls to
        // the last arm, whose text cannot equal the title and names what was found.
        var shown = PopupManager.Current switch
        {
            PanelPopupOk ok => ok.Title,
            PanelInfoPopup info => info.Title,
            var other => "no popup of its kind: " + other,
        };
        Assert.Equal(title, shown);
    }

    [Fact]
    public void Offline_or_with_no_fighter_the_fight_button_does_nothing()
    {
        OpenStory(3);
        // The first press has an empty team, the second a fighter but no network. The check of
        // Answers at the end covers both.
        Squad.OnButton_Select();
        PanelMenuSquad.NetworkAvailable = () => false;
        Squad.OnSelectForTeam(Card(A));
        Squad.OnButton_Select();
        Assert.Empty(Answers);
        // The team still has its three slots, so the refused press did not compact it either.
        Assert.Equal(3, Team.Count);
    }

    [Fact]
    public void The_same_state_again_changes_nothing_and_the_upgrade_view_opened_from_story_returns_to_story()
    {
        OpenStory(3);
        int prev = (int)Squad.PrevState;
        // A change to the current state has to leave early. If it ran through, PrevState would
        // become STORY and the way back would be lost.
        Squad.ChangeState(SquadState.STORY, 0.5f);
        Assert.Equal(prev, (int)Squad.PrevState);
        Squad.SquadID = A;
        // Opening the upgrade view from the team selection leads to INFO, and closing it must
        // return to STORY. The pauses let each transition finish before the state is read.
        Squad.ToggleUpgrade(true, false);
        Seconds(1f);
        Assert.Equal(SquadState.INFO, Squad.State);
        Squad.ToggleUpgrade(false, false);
        Seconds(1f);
        Assert.Equal(SquadState.STORY, Squad.State);
    }

    [Fact]
    public void Scouting_and_defence_keep_no_team_and_a_tapped_character_always_takes_the_one_dock()
    {
        // The menu state is set before the panel is opened, which then comes up in SCOUTING.
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.SCOUTING, Menu.HOME, UIManager.GameState.NULL);
        Ui.ShowSquadSelect(RewardServicesNode(), c => Answers.Add(c));
        Seconds(1f);
        Assert.Equal(SquadState.SCOUTING, Squad.State);
        Assert.Single(Squad.storyPanel!.docks);
        Squad.OnSelectForTeam(Card(A));
        // With a single dock the index wraps to 0 after a pick, so B replaces A instead of being
        // turned away.
        Squad.OnSelectForTeam(Card(B));
        Assert.Equal([B], Team);
        Assert.Null(GameManager.PersistentData.SelectedTeams.GetTeam(eGameMode.SCOUTING, null));
        // Scouting answers through a button handler of its own, not through OnButton_Select.
        Squad.OnButton_AttemptScout();
        Assert.Single(Answers);
    }

    /// <summary>
    /// Gives null when there is no scouting service, and the test passes that on as it is.
    /// </summary>
    static Game.Rewards.ScoutingNodeData? RewardServicesNode() => Game.Rewards.RewardServices.Scouting?.GetScoutingNode(Game.Rewards.eScoutNode.Node1);
}

/// <summary>Team selection on a screen built as the menu loader builds it: hidden before its first frame.</summary>
public sealed class SquadTeamFirstShownTests() : SquadFixture(builtByLoader: true)
{
    [Fact]
    public void The_first_team_choice_of_a_run_lays_its_cards_out_by_rating_from_the_first_cell_as_the_next_one_does()
    {
        OpenStory(3);
        Host.RunFrames(3);
        var grid = Squad.storyPanel!.gridSquad!;
        // The same first cell centre as in the advantage test. Sorted by rating, the first card
        // stands on it, with no cell left free.
        float startX = grid.CellWidth * 0.5f - grid.CellWidth * grid.MaxPerLine * 0.5f;
        // Hidden cards are taken out of the sorted list, because the layout is expected to hold
        // the shown ones.
        var byRating = PanelMenuSquad.Sorted(Squad.StoryCards, SquadSort.RATING, true, false).Where(c => c.GameObject.ActiveSelf).ToList();
        // A single card would be in order whatever the sort does.
        Assert.True(byRating.Count > 1);
        var first = PanelMenuSquad.LaidOut(Squad.StoryCards);
        Assert.Equal(byRating.Select(c => c.CharID), first.Select(c => c.CharID));
        Assert.Equal(new Vector2(startX, 0f), new Vector2(first[0].Transform.LocalPosition.X, first[0].Transform.LocalPosition.Y));
        // ToList reads the positions now. A lazy query would read them after reopening and compare
        // the second layout with itself.
        var places = first.Select(c => c.Transform.LocalPosition).ToList();

        // Back out and in again: the same cards in the same places.
        Squad.ChangeState(SquadState.NONE, 0f);
        Seconds(1f);
        OpenStory(3);
        Host.RunFrames(3);
        var again = PanelMenuSquad.LaidOut(Squad.StoryCards);
        Assert.Equal(first.Select(c => c.CharID), again.Select(c => c.CharID));
        Assert.Equal(places, again.Select(c => c.Transform.LocalPosition).ToList());
    }
}
