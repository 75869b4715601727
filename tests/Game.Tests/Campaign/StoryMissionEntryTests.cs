/*
 * Checks where the story screen leads when the player enters a mission. Story.OnEnterMission opens
 * the squad pick, starts the fight at once or raises a warning popup, depending on whether a
 * mission is in progress, which one it is and whether its squad is still stored. Tests open the
 * screen with OpenOnMission, use StartedMission first when a mission should already be under way,
 * and step time with Run. The constructor's handlers record game state changes and squad energy
 * for the assertions. One further test covers the full heal.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Ui.Squad;

namespace Qorvanguard.Game.Tests.Campaign;

public sealed class StoryMissionEntryTests : StoryFixture
{
    /// <summary>
    /// Each state change is kept with the value of now, so a test can measure the delay between a
    /// choice and the fight's start.
    /// </summary>
    readonly List<(float At, GameManager.GameState State)> states = [];
    readonly List<int> energy = [];
    /// <summary>
    /// Game seconds counted by Run alone; frames stepped any other way, such as in the fixture's
    /// constructor, do not move it.
    /// </summary>
    float now;

    public StoryMissionEntryTests()
    {
        GameManager.OnGameStateChangedEvent += (_, s) => states.Add((now, s));
        PanelMenuSquad.OnSquadEnergyEvent += energy.Add;
    }

    void Run(float seconds)
    {
        // Time is rounded to whole steps, and now advances after the step, so an event raised
        // inside a step carries the time at which that step began.
        for (int i = 0, n = (int)MathF.Round(seconds / Dt); i < n; i++) { Host.Step(Dt); now += Dt; }
    }

    void OpenOnMission(int mission)
    {
        OpenFrom();
        Run(0.1f);
        // The page's default node or a tap selects the mission; the details' enter button enters it.
        PanelMenuStory.RaiseSelectMission(mission);
        Assert.Equal(mission, PanelMenuStory.Mission);
    }

    [Fact]
    public void The_first_fight_of_a_mission_goes_through_the_squad_pick_and_starts_two_seconds_after_the_choice_with_the_squads_energy()
    {
        // Missions and scenarios count from zero, so this is the adventure's second mission.
        OpenOnMission(1);
        // Fills the position with values the entry cannot produce, so a leftover cannot pass the
        // check. The expected (1, 2, 1) is the zero-based position (0, 1, 0) counted from one.
        Qorvanguard.Game.Store.Offers.OffersController.SetAMS(9, 9, 9);
        Story.OnEnterMission();
        // The offer rules learn the position at the entry, before the fight's own selection.
        Assert.Equal((1, 2, 1), (Qorvanguard.Game.Store.Offers.OffersController.m_adventure, Qorvanguard.Game.Store.Offers.OffersController.m_mission,
            Qorvanguard.Game.Store.Offers.OffersController.m_scenario));
        Qorvanguard.Game.Store.Offers.OffersController.ClearAMS();
        Run(0.5f);
        Assert.Equal(eStoryState.SQUAD, Story.State);
        Assert.True(Squad.Active);
        Assert.NotNull(PanelMenuStory.missionSelected);
        Team.Clear();
        Team.AddRange(Owned.Take(3));
        // Taken just before the choice, as the two seconds are measured from here.
        float chosen = now;
        Story.OnSquadSelect(Owned[0]);
        Assert.True(Story.StateEnergy);
        int scenarioEnergy = PanelMenuStory.missionSelected!.GetScenario(0)!.Energy;
        // One event carries the cost of the whole squad: a scenario energy of 5 would give a
        // single entry of 15 for three characters.
        Assert.Equal([scenarioEnergy * 3], energy);
        Assert.All(Owned.Take(3), c => Assert.Equal(eGameMode.STORY, Player.GetCharacter(c)!.StatusData.gameMode));
        // Slightly longer than the two-second wait, leaving room for the start to fall a step
        // late.
        Run(2.2f);
        var start = Assert.Single(states, s => s.State == GameManager.GameState.GAME);
        // The lower bound allows one step less than two seconds because states are stamped with
        // the time at which their step began.
        Assert.InRange(start.At - chosen, 2f - Dt, 2f + 2 * Dt);
        Assert.False(Story.StateEnergy);
        var active = Campaign.ActiveStoryProgress;
        Assert.True(active.InProgress);
        Assert.Equal((0, 1, 0), (active.AdventureIndex, active.MissionIndex, active.ScenarioIndex));
        Assert.Equal(Owned.Take(3), active.CharSquad);
        Assert.Equal((0, 1, 0), (GameManager.PersistentData.CurrentAdventure, GameManager.PersistentData.CurrentMission, GameManager.PersistentData.CurrentScenario));
    }

    // Scouting learnt, loot learnt, the mission tapped → whether its node shows the selection mark. Only the loot
    // lesson's hold on the first territory's third mission keeps the mark away; a new player sees what he picked.
    [Theory]
    [InlineData(false, true, 1, true)]
    [InlineData(true, true, 1, true)]
    [InlineData(false, true, 2, true)]
    [InlineData(false, false, 2, false)]
    public void A_tapped_mission_is_marked_on_its_node_unless_the_loot_lesson_holds_it(bool scouting, bool loot, int mission, bool marked)
    {
        // The fixture leaves the tutorials done, so a row only resets the lessons it wants
        // unlearnt.
        var tutorials = GameManager.ProgressionData!.TutorialData;
        if (!scouting) tutorials.ResetTutorial(eTutorial.SCOUTING);
        if (!loot) tutorials.ResetTutorial(eTutorial.LOOT_1);
        // Completes every fight of the missions before the tapped one; for mission 2 those are
        // missions 0 and 1.
        for (int m = 0; m < mission; m++)
            for (int f = 0; f < BalanceData.Adventures!.GetMissionData(0, m)!.GetScenarioCount(); f++)
                Campaign.CompleteAdventureScenario(0, eDifficulty.EASY, m, f, 3);
        // Starts on mission 0 so that the tap has a mark to move.
        OpenOnMission(0);
        Run(0.5f);
        PanelMenuStory.RaiseSelectMission(mission);
        var nodes = Story.GetAdventureObject(PanelMenuStory.Adventure)!.Missions;
        Assert.Equal(marked, nodes[mission].Selected);
        // The mark moves: the node picked before lets it go.
        Assert.False(nodes[0].Selected && marked);
    }

    [Fact]
    public void Leaving_the_squad_pick_without_a_choice_shows_the_missions_fights()
    {
        OpenOnMission(1);
        Story.OnEnterMission();
        Run(0.5f);
        // None stands for closing the pick without choosing. The state changes at once, while the
        // panel is checked only after some frames.
        Story.OnSquadSelect(ePlayerCharacter.None);
        Assert.Equal(eStoryState.SCENARIO, Story.State);
        Run(0.5f);
        Assert.True(Story.panelScenarios!.ActiveSelf);
        int fights = PanelMenuStory.missionSelected!.GetScenarioCount();
        // Only active entries are counted, and there must be one for each fight of the mission.
        Assert.Equal(fights, Story.scenarioObjects.Count(t => t.GameObject.ActiveSelf));
        // The title numbers missions from one, so mission index 1 reads "2 - ".
        Assert.Equal("2 - " + Localization.Get(BalanceData.Adventures!.GetMissionName(0, 1)), Story.labelScenarioTitle!.Text);
    }

    [Fact]
    public void A_later_fight_of_the_mission_in_progress_skips_the_squad_and_fields_the_stored_squad()
    {
        var squad = Owned.Take(2).ToList();
        StartedMission(1, squad);
        // The team now differs from the stored squad, so the check below shows which of the two
        // the fight fields.
        Team.Clear();
        Team.Add(Owned[3]);
        OpenOnMission(1);
        Story.OnEnterMission();
        // Entering the mission that is already in progress raises no warning.
        Assert.Null(PopupManager.Current);
        // Far shorter than the two-second wait after a squad choice, so the start must come
        // without it.
        Run(0.3f);
        Assert.Contains(states, s => s.State == GameManager.GameState.GAME);
        Assert.NotEqual(eStoryState.SQUAD, Story.State);
        Assert.Equal(squad, GameManager.PersistentData.CurrentCharacters);
        Assert.Equal(squad[0], GameManager.PersistentData.CurrentCharacter);
        Assert.Equal(1, GameManager.PersistentData.CurrentScenario);
    }

    [Fact]
    public void A_mission_in_progress_whose_stored_squad_is_gone_opens_the_squad_pick_at_its_fight()
    {
        // An empty squad leaves the mission in progress with nobody to field.
        StartedMission(1, []);
        OpenOnMission(1);
        Story.OnEnterMission();
        Run(0.5f);
        Assert.DoesNotContain(states, s => s.State == GameManager.GameState.GAME);
        Assert.Equal(eStoryState.SQUAD, Story.State);
        // The pick keeps the position at the second fight and does not fall back to the first.
        Assert.Equal(1, PanelMenuStory.Scenario);
    }

    /// <summary>The mission has been entered and its first fight won: it is in progress at its second fight.</summary>
    void StartedMission(int mission, List<ePlayerCharacter> squad)
    {
        // Sets the position directly without playing a fight; scenario index 1 is the second
        // fight.
        var p = GameManager.PersistentData;
        p.CurrentAdventure = 0;
        p.CurrentMission = mission;
        p.CurrentScenario = 1;
        p.CurrentCharacters.Clear();
        p.CurrentCharacters.AddRange(squad);
        Campaign.SelectScenarioFull(0, eDifficulty.EASY, mission, 1);
        // Comes last, once the position, the squad and the selected scenario are in place.
        Campaign.ActiveStoryProgress.SetActiveStoryProgresss();
    }

    [Fact]
    public void Entering_another_mission_while_one_is_in_progress_warns_and_confirming_abandons_the_old_one_first()
    {
        StartedMission(2, Owned.Take(1).ToList());
        OpenOnMission(1);
        Story.OnEnterMission();
        var popup = Assert.IsType<PanelPopupMissionQuitConfirmation>(PopupManager.Current);
        Assert.Contains(Localization.Get(BalanceData.Adventures!.GetAdventureName(0)), popup.Body);
        Assert.Equal("New mission", popup.labelYesbutton!.Text);
        Story.OnPopupButtonPressed(PanelMenuStory.WarningTag, PopupButtonClick.RightButtonClick, popup);
        // Checked before any frame runs, so the old mission is given up within the button handler
        // and the new squad pick follows.
        Assert.False(Campaign.ActiveStoryProgress.InProgress);
        Run(0.5f);
        Assert.Equal(eStoryState.SQUAD, Story.State);
        Assert.Equal(1, PanelMenuStory.Mission);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Cancelling_the_warning_keeps_the_mission_and_goes_to_its_node_or_back_to_the_map(bool sameTerritory)
    {
        var navigations = new List<PanelMenuNavigation.NavigationSubState>();
        PanelMenuNavigation.OnAttemptNavigationEvent += (_, sub) => navigations.Add(sub);
        StartedMission(2, Owned.Take(1).ToList());
        PanelMenuNavigation.m_SelectedTerritory = Qorvanguard.Game.Rules.Adventures.eTerritories.Territory_1;
        OpenOnMission(1);
        // Changed only after the screen is open, so the territory differs just when the mission is
        // entered and the warning answered.
        if (!sameTerritory) PanelMenuNavigation.m_SelectedTerritory = Qorvanguard.Game.Rules.Adventures.eTerritories.Territory_2;
        // Opening already recorded mission 1; clearing leaves only what the cancelled warning
        // selects.
        SelectedMissions.Clear();
        Story.OnEnterMission();
        var popup = PopupManager.Current!;
        Story.OnPopupButtonPressed(PanelMenuStory.WarningTag, PopupButtonClick.LeftButtonClick, popup);
        Run(0.2f);
        Assert.True(Campaign.ActiveStoryProgress.InProgress);
        if (sameTerritory)
        {
            // Cancelling selects mission 2, the one in progress, instead of mission 1 that was
            // tapped.
            Assert.Equal([2], SelectedMissions);
            Assert.Empty(navigations);
        }
        else
        {
            Assert.True(PanelMenuStory.MovingToActiveTerritory);
            Assert.Equal([PanelMenuNavigation.NavigationSubState.STORY_CAMPAIGN], navigations);
        }
    }

    [Fact]
    public void The_full_heal_gives_every_owned_character_its_whole_maximum_less_its_whole_health()
    {
        var c = Player.GetCharacter(Owned[0])!;
        var other = Player.GetCharacter(Owned[1])!;
        int max = c.HealthMax;
        // Builds a health of 37 plus a fraction. With a maximum of 100 the refill is 100 - 37 =
        // 63, and Health must read exactly 100 despite the extra 0.9.
        c.SetHealth(37, false);
        c.AddHealth(0.9f);
        other.SetHealth(1, false);
        PanelMenuStory.RefillCharacters();
        Assert.Equal(max, c.Health);
        // A second character shows that the refill is not limited to the first one owned.
        Assert.Equal(other.HealthMax, other.Health);
    }
}
