/*
 * Drives the story's opening lessons over the real panels, with taps sent to the place the
 * overlay's hand points at. Each test builds a profile, brings up its screens, sets the UI state
 * and then waits on conditions, since the lessons advance over several frames. One follows the
 * first mission up to the fight, one the weapon lesson before the next fight, and one a docked
 * card's upgrade marker. The last shows that the pre-fight screen starts no lesson when the story
 * tutorial's hold is absent. OnTutorialBegun is recorded before the triggering call, so a lesson
 * begun at once is not missed.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Campaign;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.Ui.Squad;
using Qorvanguard.Game.World;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;

namespace Qorvanguard.Game.Tests.Shell.Tutorials;

/// <summary>The first story mission's tutorial over the game's story, mission and squad screens, on a campaign not yet begun.</summary>
public sealed class StoryTutorialRoadTests() : TutorialRoad(scene: false)
{
    /// <summary>
    /// Each tap is followed by a wait for the state it should cause, so the next tap cannot come
    /// before the lesson has moved on.
    /// </summary>
    [Fact]
    public void The_first_story_mission_is_taught_from_the_menu_loader_to_the_squad_confirmed()
    {
        // The listed steps are those still to be taught; the rest count as done. With STORY_1
        // among them the menu has the story lesson to begin.
        Profile(true, Menu.NULL, eTutorial.STORY_1, eTutorial.STORY_2, eTutorial.CLAIM_CHEST, eTutorial.LOOT_1, eTutorial.REVIVE, eTutorial.HEAL,
            eTutorial.SCOUTING, eTutorial.TERRITORY_CONTROLED, eTutorial.AI_ATTACK);
        // The two opening fights were won.
        GameManager.ProgressionData!.StoryModeData.CompleteAdventureScenario(0, eDifficulty.EASY, 0, 0, 3);
        // Scenarios 0 and 1 of mission 0 are now complete, which leaves mission 1 as the one to
        // enter.
        GameManager.ProgressionData.StoryModeData.CompleteAdventureScenario(0, eDifficulty.EASY, 0, 1, 3);
        var story = (PanelMenuStory)Ui[UIPanelId.MenuStory]!;
        var details = (PanelMissionDetails)Ui[UIPanelId.MenuMissionDetails]!;
        var squad = (PanelMenuSquad)Ui[UIPanelId.MenuSquad]!;
        var begun = new List<string>();
        UIManager.OnTutorialBegun += begun.Add;

        // As the menu loader does for a profile that has not played its first story scenarios.
        Assert.True(Ui.GetMenuTutorialActive(), "active " + Ui.TutorialActive + " " + string.Join("|", warnings));
        Ui.OnMenuUITransition(Menu.STORY);
        // Compares the whole list, so a second lesson begun by the same call would fail too.
        Assert.Equal([nameof(UIManager.DelayedMenuTutorialStory)], begun);

        TapWhereTheHandPoints(details.enterMissionButton!.GameObject, "the mission's enter button");
        // Entering the mission opens its squad pick at once, so the scenario step passes without a tap.
        Until(() => story.State == eStoryState.SQUAD, "the mission's squad pick");
        // The squad screen can be active before its card is lifted, so both are awaited.
        Until(() => squad.GameObject.ActiveInHierarchy && overlay.IsLifted(squad.GetStorySquadObject(Scout)!.GameObject), "the fighter's card");
        // The docks are lifted over the dimmer where their column has slid to, not where the slide had them.
        var docks = squad.storyPanel!.gridDocks!.Transform;
        // Lifting moves an object under the overlay, where it no longer follows the column it came
        // from. Docks lifted while the column was still sliding would therefore stay at a halfway
        // place.
        var column = squad.storyPanel.widgetRight!.Transform;
        Assert.True(overlay.IsLifted(docks.GameObject));
        // Passes when the column has no position tween at all or has one that is not playing.
        Assert.False(column.GameObject.GetComponent<TweenPosition>() is { IsPlaying: true }, "the team column is still sliding in");
        // Compared to one decimal place, which allows for float error in the two transforms.
        Assert.Equal(column.Position.X, docks.Position.X, 1);
        foreach (var dock in squad.storyPanel.docks)
        {
            // Checks the drawn rectangle as well as the transform: both edges of each dock must
            // lie within the window's width.
            var r = RectOf(dock.GameObject);
            Assert.True(r.X >= 0f && r.XMax <= Engine.Screen.Width, $"a dock is drawn at {r}, the window is {Engine.Screen.Width} wide");
        }
        TapWhereTheHandPoints(squad.GetStorySquadObject(Scout)!.GameObject, "the fighter's card");
        // The lesson asks for the fighter first and the partner second, so the pick must register
        // before the partner's card is tapped.
        Until(() => squad.SquadID == Scout, "the fighter picked");
        TapWhereTheHandPoints(squad.GetStorySquadObject(UIManager.UpgradeCharacter)!.GameObject, "the partner's card");
        Until(() => squad.SquadID == UIManager.UpgradeCharacter, "the partner picked");
        TapWhereTheHandPoints(squad.storyPanel!.buttonSelect!, "the squad's select button");
        Until(() => story.StateEnergy, "the fight entered");
        // The lesson's hold is still on once the fight is entered; the pre-fight screen relies on
        // it to begin the weapon lesson.
        Assert.True(Ui.TutorialActive);
        // A script that gave up with such a warning would otherwise go unnoticed here. The list is
        // locked while it is read.
        lock (warnings) Assert.DoesNotContain(warnings, w => w.Contains(" stops: "));
    }

    /// <summary>
    /// Begins where the story lesson leaves off, with the hold set by hand, and checks that the
    /// lesson changes the current fighter from Scout to the advantaged one.
    /// </summary>
    [Fact]
    public void The_pre_fight_screen_of_the_next_story_fight_hands_itself_to_the_weapon_lesson_which_has_the_advantaged_fighter_picked()
    {
        Profile(true, Menu.NULL, eTutorial.STORY_1, eTutorial.STORY_2, eTutorial.CLAIM_CHEST, eTutorial.LOOT_1, eTutorial.REVIVE, eTutorial.HEAL);
        GameManager.ProgressionData!.StoryModeData.CompleteAdventureScenario(0, eDifficulty.EASY, 0, 0, 3);
        GameManager.ProgressionData.StoryModeData.CompleteAdventureScenario(0, eDifficulty.EASY, 0, 1, 3);
        var p = GameManager.PersistentData;
        p.CurrentGameMode = eGameMode.STORY;
        p.CurrentCharacters = [Scout, UIManager.UpgradeCharacter];
        // Scout starts as the current fighter, so the later change to the partner can only come
        // from the pick made in the lesson.
        p.CurrentCharacter = Scout;
        Ui.Create(UIPanelId.GameInfo);
        Host.RunFrames(3, Dt);
        var info = (Qorvanguard.Game.Ui.Fight.PanelGameInfo)Ui[UIPanelId.GameInfo]!;
        var begun = new List<string>();
        UIManager.OnTutorialBegun += begun.Add;
        // The story tutorial keeps the hold into its fight.
        Ui.TutorialActive = true;
        // Set before the screen is enabled, because the lesson begins inside Enable: the next
        // assert runs without a frame in between.
        UIManager.SetStatesForTests(UIManager.UIState.GAME, Menu.NULL, Menu.NULL, UIManager.GameState.INFO);

        info.Enable(true);
        Assert.Equal(["DelayedGamePlayTutorialWeaponAdvantage1"], begun);
        Assert.True(info.TutorialState);
        Assert.Equal(Scout, Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject.current!.CharID);
        ReadOn("the weapons");
        Until(() => overlay.IsLifted(info.labelFightRating!.GameObject) && overlay.IsLifted(info.labelCharacterCombatRating!.GameObject), "the ratings lifted");
        ReadOn("the ratings");
        // The fighter with the advantage is pointed at; the other takes no tap now.
        TapWhereTheHandPoints(info.GetSquadObject(UIManager.UpgradeCharacter)!.GameObject, "the advantaged fighter's card");
        // With this collider off, the player cannot pick the wrong fighter while the lesson waits
        // for the other.
        Assert.False(info.GetSquadObject(Scout)!.GetComponent<UICollider>()!.Enabled);
        // The pick and the end of the screen's tutorial state are awaited together, as the fight
        // button is lifted only after that.
        Until(() => p.CurrentCharacter == UIManager.UpgradeCharacter && !info.TutorialState, "the advantaged fighter picked");
        var fight = info.colliderFightButton!.GameObject;
        Until(() => overlay.IsLifted(fight), "the fight button lifted");
        Until(() => overlay.animInput!.GameObject.ActiveInHierarchy && RectOf(fight).Contains(RectOf(overlay.animInput.GameObject).Center), "the hand on the fight button");
        // The hit must be the button itself, not a child or parent. It is not tapped, so the fight
        // does not start.
        Assert.Same(fight, UIRoot.HitTestAll(RectOf(overlay.animInput!.GameObject).Center));
    }

    /// <summary>
    /// No lesson runs here: the test taps the marker's own centre to prove that the object the
    /// upgrade lesson points at does its work.
    /// </summary>
    [Fact]
    public void The_upgrade_marker_of_a_docked_card_pointed_at_by_the_upgrade_lesson_opens_that_characters_upgrade()
    {
        Profile(true, Menu.NULL);
        var partner = UIManager.UpgradeCharacter;
        // One card more than the next level requires; the assert below confirms that this makes
        // the upgrade ready.
        Own(Player, partner, Player.GetCharacter(partner)!.CardsRequired + 1);
        Assert.True(Player.GetCharacter(partner)!.IsPlayerUpgradeReady);
        // The partner is the only member of the team, so it fills dock 0, whose marker is fetched
        // later.
        GameManager.PersistentData.SelectedTeams.SetTeam(eGameMode.STORY, [partner], null);
        var mission = BalanceData.Adventures!.GetMissionData(0, 0)!;
        Qorvanguard.Game.Ui.Squad.PanelMenuSquad.StoryMission = () => mission;
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.STORY, Menu.HOME, UIManager.GameState.NULL);
        Ui.ShowSquadSelect(eGameMode.STORY, mission.GetScenario(0), eDifficulty.EASY, 3, null, _ => { });
        Seconds(1f);
        var squad = (PanelMenuSquad)Ui[UIPanelId.MenuSquad]!;
        // Another character is selected first: the marker answers for the docked one.
        squad.SquadID = Scout;
        var marker = ((ITutorialSquadScreen)squad).GetDockUpgradeObject(0)!;
        // Lets the changed selection take effect before the marker is measured.
        Host.RunFrames(1, Dt);
        var at = RectOf(marker).Center;
        Assert.True(UIRoot.HitTestAll(at) is { } hit && (hit == marker || hit.Transform.IsChildOf(marker.Transform)), "the marker takes the tap");
        Backend.Tap(at.X, at.Y);
        Seconds(1f);
        Assert.Equal(PanelMenuSquad.SquadState.INFO, squad.State);
        // Had the marker acted on the current selection, this would still be Scout.
        Assert.Equal(partner, squad.SquadID);
        Assert.True(squad.UpgradeActive);
    }

    /// <summary>
    /// The counterpart of the weapon lesson test: the same profile, fighters and UI state, but
    /// TutorialActive is never set.
    /// </summary>
    [Fact]
    public void A_pre_fight_screen_opened_without_the_story_tutorials_hold_leaves_the_mission_being_entered_alone()
    {
        Profile(true, Menu.NULL, eTutorial.STORY_1, eTutorial.STORY_2, eTutorial.CLAIM_CHEST, eTutorial.LOOT_1, eTutorial.REVIVE, eTutorial.HEAL);
        var story = GameManager.ProgressionData!.StoryModeData;
        story.CompleteAdventureScenario(0, eDifficulty.EASY, 0, 0, 3);
        story.CompleteAdventureScenario(0, eDifficulty.EASY, 0, 1, 3);
        var p = GameManager.PersistentData;
        (p.CurrentGameMode, p.CurrentAdventure, p.CurrentMission, p.CurrentScenario) = (eGameMode.STORY, 0, 1, 0);
        p.CurrentCharacters = [Scout, UIManager.UpgradeCharacter];
        p.CurrentCharacter = Scout;
        // The fight being entered: its progress runs and a reward of it waits.
        story.ActiveStoryProgress.SetActiveStoryProgresss();
        // This single reward and the running progress serve as tracers: a lesson that began and
        // reset the mission would disturb them.
        Qorvanguard.Game.Rewards.RewardServices.ChestManager!.AddPendingRewards([new Qorvanguard.Game.Rewards.RewardData(Qorvanguard.Game.Rules.eRewardType.CURRENCY_SOFT, 0, 50)], false, false);
        Ui.Create(UIPanelId.GameInfo);
        Host.RunFrames(3, Dt);
        var begun = new List<string>();
        UIManager.OnTutorialBegun += begun.Add;
        UIManager.SetStatesForTests(UIManager.UIState.GAME, Menu.NULL, Menu.NULL, UIManager.GameState.INFO);

        Ui[UIPanelId.GameInfo]!.Enable(true);
        // Gives a lesson that starts late a few frames to show itself before the list is checked
        // as empty.
        Host.RunFrames(3, Dt);
        Assert.Empty(begun);
        Assert.True(story.ActiveStoryProgress.InProgress);
        Assert.Single(Qorvanguard.Game.Rewards.RewardServices.ChestManager!.PendingRewards);
        Assert.False(Ui.TutorialActive);
    }
}
