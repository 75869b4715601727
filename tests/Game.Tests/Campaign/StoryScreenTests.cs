/*
 * Drives the campaign story screen the way the game does and checks which page, mission, camera
 * move or navigation results. A test first sets stored preferences or the static selections on
 * PanelMenuStory and PanelMenuNavigation, because the screen reads them while it opens. It then
 * opens the screen with OpenFrom for a plain visit or OpenAfterFight for a return from battle.
 * State changes and loads are spread over frames, so the tests step the host or wait with Until
 * before checking anything that settles later. Requests the screen sends out are caught by
 * handlers that add to local lists.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.Ui.Hub;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;

namespace Qorvanguard.Game.Tests.Campaign;

public sealed class StoryScreenTests : StoryFixture
{
    [Fact]
    public void The_layout_is_sound_and_the_screen_binds_its_panels()
    {
        Assert.Empty(UILayout.Check("Prefabs/UI/Menu/PanelMenuStory"));
        Assert.NotNull(Story.panelAdventure);
        Assert.NotNull(Story.panelScenarios);
        Assert.NotNull(Story.gridScenarios);
        Assert.False(Story.panelBlocker!.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(0f, -1024f, 0f), Story.panelScenarios!.Transform.LocalPosition);
    }

    [Fact]
    public void A_first_opening_without_preferences_shows_adventure_zero_at_once_and_a_second_keeps_it_at_easy()
    {
        OpenFrom();
        Assert.Equal(0, PanelMenuStory.Adventure);
        Assert.Equal(eDifficulty.EASY, PanelMenuStory.Difficulty);
        Assert.Equal(eStoryState.ADVENTURE, Story.State);
        // From NONE the transition takes no time.
        Host.Step(Dt);
        Assert.False(Story.StateTransition);
        Assert.Contains((int)eStoryState.ADVENTURE, Substates);
        // The title counts from one while the index counts from zero, so adventure 0 reads "1: "
        // and then its name.
        Assert.Equal("1: " + Localization.Get(BalanceData.Adventures!.GetAdventureName(0)), Story.labelAdventureTitle!.Text);
        Close();
        // The selection is static and outlives Close, so this stored 5 must lose to the adventure
        // 0 already selected. The preference only counts when nothing is selected.
        KXPlayerPref.SetInt(GameManager.StoryAdventureKey, 5);
        OpenFrom();
        Assert.Equal(0, PanelMenuStory.Adventure);
    }

    [Fact]
    public void Entering_the_adventure_page_asks_the_bar_to_hide_its_story_legend()
    {
        var legend = new List<bool>();
        PanelMenuNavigation.OnAttemptShowLegendEvent += legend.Add;
        OpenFrom();
        // The event is static, so the handler is taken off before the asserts can end the test.
        // The single false below means one request to hide and none to show.
        PanelMenuNavigation.OnAttemptShowLegendEvent -= legend.Add;
        Assert.Equal(eStoryState.ADVENTURE, Story.State);
        Assert.Equal([false], legend);
    }

    /// <summary>
    /// The list holds eight adventures, so indexes 0 to 7 are valid: a stored 3 is kept, while 99
    /// and -4 lie beyond either end and become 0.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(99, 0)]
    [InlineData(-4, 0)]
    public void The_stored_adventure_is_taken_when_nothing_is_selected_and_one_outside_the_list_falls_back_to_the_first(int stored, int expected)
    {
        KXPlayerPref.SetInt(GameManager.StoryAdventureKey, stored);
        KXPlayerPref.SetInt(GameManager.StoryDifficultyKey, 0);
        OpenFrom();
        Assert.Equal(expected, PanelMenuStory.Adventure);
        // The campaign data must follow the index the screen settled on, so after a stored 99 it
        // holds 0 and not the raw preference.
        Assert.Equal(expected, Campaign.AdventureIndex);
        Assert.Equal(eStoryState.ADVENTURE, Story.State);
    }

    [Fact]
    public void A_territory_picked_on_the_map_selects_its_adventure_and_moves_the_camera_to_it()
    {
        var cameras = new List<int>();
        UIManager.OnCameraTransitionRequest += cameras.Add;
        // Territory names count from one and adventures from zero, so picking Territory_3 has to
        // select adventure 2.
        PanelMenuNavigation.m_SelectedTerritory = eTerritories.Territory_3;
        OpenFrom();
        Assert.Equal(2, PanelMenuStory.Adventure);
        Assert.Contains((int)Qorvanguard.Game.World.MenuManager.CameraState.TERRITORY_3, cameras);
    }

    /// <summary>
    /// The two rows differ only in what was picked on the map. With no pick, the screen must work
    /// out Territory_3 from the fought adventure 2 and store it as the selected territory.
    /// </summary>
    [Theory]
    [InlineData(eTerritories.None, 2, eTerritories.Territory_3)]
    [InlineData(eTerritories.Territory_3, 2, eTerritories.Territory_3)]
    public void After_a_fight_entered_without_a_pick_on_the_map_the_camera_still_goes_to_the_fought_territory(eTerritories picked, int fought, eTerritories expected)
    {
        var cameras = new List<int>();
        UIManager.OnCameraTransitionRequest += cameras.Add;
        PanelMenuNavigation.m_SelectedTerritory = picked;
        OpenAfterFight(fought, 0, 1);
        // Testing for NONE as well keeps the wait from ending on a screen that has not chosen a
        // state yet.
        Until(() => !Story.StateLoading && !Story.StateTransition && Story.State != eStoryState.NONE, what: "the screen to settle");
        Assert.Equal(fought, PanelMenuStory.Adventure);
        Assert.Equal(expected, PanelMenuNavigation.m_SelectedTerritory);
        // The expected camera is an offset from TERRITORY_1, which holds only while the territory
        // cameras are consecutive and in the order of eTerritories.
        Assert.Contains((int)Qorvanguard.Game.World.MenuManager.CameraState.TERRITORY_1 + (int)expected, cameras);
    }

    [Fact]
    public void Selecting_an_adventure_outside_the_list_is_refused_and_changes_nothing()
    {
        OpenFrom();
        int count = BalanceData.Adventures!.Count;
        Assert.Equal(8, count);
        // The count is the first index past the end, so 8 and -1 try both edges, and 7 further
        // down is the last index accepted.
        Assert.False(Story.SelectAdventure(count));
        Assert.False(Story.SelectAdventure(-1));
        Assert.Equal(0, PanelMenuStory.Adventure);
        Assert.True(Story.SelectAdventure(7));
        // The previous adventure is 0, which shows that neither refused call moved the selection
        // history before 7 was taken.
        Assert.Equal(0, PanelMenuStory.AdventurePrev);
        // The index is padded to two digits, so 7 gives "07" and 10 stays "10". The name is built
        // from the number alone: 10 works although the list ends at 7.
        Assert.Equal("07_AdventureObject", PanelMenuStory.AdventureObjectName(7));
        Assert.Equal("10_AdventureObject", PanelMenuStory.AdventureObjectName(10));
    }

    [Fact]
    public void A_state_change_to_the_current_state_only_repeats_the_music_request_and_others_take_a_third_of_a_second_of_real_time()
    {
        OpenFrom();
        Host.Step(Dt);
        // Drops the requests sent while opening, so the list below holds only what the repeated
        // state change sends.
        Substates.Clear();
        Story.ChangeState(eStoryState.ADVENTURE);
        Assert.Equal([(int)eStoryState.ADVENTURE], Substates);
        Assert.False(Story.StateTransition);
        Story.ChangeState(eStoryState.SCENARIO);
        // The new state is readable at once, while StateTransition stays set until the animation
        // time has passed. Code that needs the page to be settled must check both.
        Assert.Equal(eStoryState.SCENARIO, Story.State);
        Assert.True(Story.StateTransition);
        float t = Until(() => !Story.StateTransition);
        // The end of the transition is only noticed on a frame boundary, so the measured time may
        // be one frame off either way.
        Assert.InRange(t, PanelMenuStory.TIME_TRANSITION - Dt, PanelMenuStory.TIME_TRANSITION + Dt);
    }

    [Fact]
    public void After_a_fight_the_screen_resumes_the_fought_mission_in_progress_mode_but_not_after_the_very_first_fight()
    {
        // Adventure 0, mission 0 is the very first fight. It opens the ordinary page with no
        // progress mode, yet a mission must still end up selected.
        OpenAfterFight(0, 0, 0);
        Assert.False(Story.StateProgress);
        Until(() => !Story.StateLoading && Story.State == eStoryState.ADVENTURE, what: "the adventure page");
        Assert.NotNull(PanelMenuStory.missionSelected);
        Close();

        OpenAfterFight(0, 1, 0);
        Assert.True(Story.StateProgress);
        // The blocker is up for as long as progress mode lasts; the back key test below sees it go
        // down when the replay ends.
        Assert.True(Story.panelBlocker!.ActiveSelf);
        Assert.Equal(1, PanelMenuStory.Mission);
        Until(() => !Story.StateLoading, what: "the mission's load");
        Assert.Equal(eStoryState.ADVENTURE, Story.State);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_forced_adventure_opening_after_a_fight_shows_the_page_without_progress_and_forgets_the_request(bool fromPause)
    {
        if (fromPause)
        {
            // Leaving a story fight from the pause screen on a node the player does not hold asks for the page.
            var run = GameManager.PersistentData;
            (run.CurrentAdventure, run.CurrentMission, run.CurrentGameMode) = (0, 1, eGameMode.STORY);
            // The request is made only for a node the player does not hold, so this guards the
            // setup: on a captured node the next call would ask for nothing.
            Assert.False(GameManager.PlayerData!.IsNodeCaptured(eTerritories.Territory_1, (eNodes)1));
            Qorvanguard.Game.Ui.Fight.PanelGamePause.ForceStoryViewIfUncaptured();
        }
        else PanelMenuStory.ForceState = eStoryState.ADVENTURE;
        OpenAfterFight(0, 1, 1);
        Assert.False(Story.StateProgress);
        Assert.Equal(eStoryState.ADVENTURE, Story.State);
        // One opening uses up the request. Were it kept, the next return from a fight would be
        // forced to the page too.
        Assert.Equal(eStoryState.NONE, PanelMenuStory.ForceState);
    }

    [Fact]
    public void Back_while_busy_shows_the_inactive_toast_and_from_the_page_goes_to_the_campaign_map()
    {
        var toasts = 0;
        var navigations = new List<(PanelMenuNavigation.NavigationState, PanelMenuNavigation.NavigationSubState)>();
        UIManager.OnMenuShowToastEvent += () => toasts++;
        PanelMenuNavigation.OnAttemptNavigationEvent += (s, sub) => navigations.Add((s, sub));
        // The territory has no change waiting for the map, so the replay ends on this screen.
        var t = BalanceData.Adventures!.GetTerritory(eTerritories.Territory_1)!;
        t.m_TerritoryStatus = t.m_AdjacentTerritoryStatus = t.m_PlayerControlStatus = eStatus.COMPLETED;
        OpenAfterFight(0, 1, 0);
        MenuScreenBack.RaiseStoryBack();
        Assert.Empty(navigations);
        // Loading is over but progress mode is not, so the second press must not navigate either.
        // The toasts are counted over both presses.
        Until(() => !Story.StateLoading);
        MenuScreenBack.RaiseStoryBack();
        Assert.True(toasts >= 1);
        Assert.Empty(navigations);
        // The UI manager's progress call runs the replay; at its end the screen takes the back key again.
        PanelMenuStory.RaiseStoryProgress();
        Until(() => !Story.StateProgress, what: "the end of the replay");
        Assert.False(Story.panelBlocker!.ActiveSelf);
        MenuScreenBack.RaiseStoryBack();
        // Three presses leave one entry, so only the press after the replay got through.
        Assert.Equal([(PanelMenuNavigation.NavigationState.STORY, PanelMenuNavigation.NavigationSubState.STORY_CAMPAIGN)], navigations);
    }

    [Theory]
    [InlineData(true, eStoryState.SCENARIO)]
    [InlineData(false, eStoryState.ADVENTURE)]
    public void Back_in_the_squad_pick_returns_to_the_fights_on_a_held_node_and_to_the_page_otherwise(bool held, eStoryState expected)
    {
        OpenFrom();
        Host.Step(Dt);
        // The node is not held yet in either case, so the mission leads straight to the squad
        // pick. The capture comes afterwards, which shows that the way back is decided when back
        // is pressed.
        Story.SelectMission(1);
        Until(() => Story.State == eStoryState.SQUAD && !Story.StateTransition && !Story.StateLoading, what: "the squad pick");
        Assert.True(Squad.Active);
        if (held) Qorvanguard.Game.World.WarAI.Instance.PlayerAttack(eTerritories.Territory_1, eNodes.Node_2);
        MenuScreenBack.RaiseStoryBack();
        Assert.Equal(expected, Story.State);
        // The state has already changed here, but the squad panel is only expected to be inactive
        // once the transition is done.
        Until(() => !Story.StateTransition);
        Assert.False(Squad.Active);
    }

    [Fact]
    public void The_territory_header_sits_clear_of_the_key_chest_widget_shown_over_the_story_screen()
    {
        Ui.Create(UIPanelId.MenuTerritoryKeyChest);
        Host.RunFrames(2);
        var keyChest = (PanelMenuTerritoryKeyChest)Ui[UIPanelId.MenuTerritoryKeyChest]!;
        OpenFrom();
        PanelMenuTerritoryKeyChest.RaiseShowKeyChest(true, 0f);
        Host.RunFrames(3);
        Assert.True(PanelMenuTerritoryKeyChest.bIsActive);
        // Single also fails when two adventure pages are active together, which would make the
        // header measured below ambiguous.
        var page = EngineObject.FindAll<PanelMenuStoryAdventureObject>().Single(p => p.GameObject.ActiveInHierarchy);
        var header = page.Transform.Find("Header")!.GameObject;
        Assert.True(UIRoot.TryGetScreenRect(UIRoot.PathOf(header)! + "/Back", out var back), "the header's backing is drawn");
        Assert.True(UIRoot.TryGetScreenRect(UIRoot.PathOf(keyChest.widgetStarChest!.GameObject)!, out var chest), "the key chest is drawn");
        // Two rectangles are apart when one ends before the other begins on either axis. Touching
        // edges pass: a header ending at 90 and a chest starting at 90 do not overlap.
        Assert.True(back.YMax <= chest.Y || back.Y >= chest.YMax || back.XMax <= chest.X || back.X >= chest.XMax,
            $"header {back} overlaps the key chest {chest}");
        // The header stays whole on the screen.
        Assert.True(back.Y >= 0f && back.YMax <= Screen.Height && back.X >= 0f, $"header {back} off the screen");
    }
}
