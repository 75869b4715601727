using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// Which first-time menu tutorial is due, decided afresh on every call from the saved tutorial steps and the
/// player's state, in a fixed order: the story, the star-chest claim, loot and upgrade, scouting, then the territory
/// and the store tab asked for. The driver keeps nothing; it starts a tutorial, marks a step that needs none, or
/// hands over to the pending rewards.
/// </summary>
public partial class UIManager
{
    /// <summary>The character whose upgrade is taught.</summary>
    public const ePlayerCharacter UpgradeCharacter = TutorialPartner;
    /// <summary>The character sent on the first scouting expedition.</summary>
    public const ePlayerCharacter ScoutingCharacter = TutorialFighter;

    /// <summary>A tutorial routine was started by the driver (its name).</summary>
    public static event Action<string>? OnTutorialBegun;

    /// <summary>
    /// True when it started a tutorial, handed over to the pending-rewards presentation or opened the store tab
    /// asked for; false when nothing is due now.
    /// </summary>
    public bool GetMenuTutorialActive()
    {
        if (GameManager.ProgressionData is not { } progression) return false;
        var tutorial = progression.TutorialData;
        var story = progression.StoryModeData;
        var chests = GameManager.ChestManager;
        var player = GameManager.PlayerData;
        bool pending = chests is { PendingRewards.Count: > 0 };

        // Asked from the pre-fight screen, only the hand-over to the weapon lessons applies: the menu's branches
        // would quit the very story mission being entered, empty its rewards or open menu screens over the fight.
        if (_state == UIState.GAME)
            return !tutorial.GetTutorialComplete(eTutorial.STORY_1) && !story.GetScenarioComplete(0, eDifficulty.EASY, 1, 1) && _tutorialActive && WeaponLesson(story);

        if (!tutorial.GetTutorialComplete(eTutorial.STORY_1))
        {
            if (story.GetScenarioComplete(0, eDifficulty.EASY, 1, 1))
            {
                tutorial.SetTutorialComplete(eTutorial.STORY_1);
                return GetMenuTutorialActive();
            }
            if (_tutorialActive) return WeaponLesson(story);
            // Before the two opening fights are won (the menu reached without them: a lost or left tutorial fight)
            // the script would point at a mission still locked and hold the screen; the loader's gate comes first.
            if (!tutorial.GetTutorialComplete(eTutorial.GAMEPLAY_2) && !story.GetScenarioComplete(0, eDifficulty.EASY, 0, 1)) return false;
            if (story.ActiveStoryProgress.InProgress)
            {
                story.QuitMissionProgress();
                chests?.ResetPendingRewards();
                pending = false;
            }
            if (pending)
            {
                AttemptShowPendingRewards();
                return true;
            }
            return BeginTutorial(nameof(DelayedMenuTutorialStory));
        }
        if (!tutorial.GetTutorialComplete(eTutorial.CLAIM_CHEST))
        {
            if (story.StarChest is not { IsToBeClaimed: true }) return false;
            if (pending)
            {
                AttemptShowPendingRewards();
                return true;
            }
            return BeginTutorial(nameof(DelayedMenuTutorialStoryLoot));
        }
        if (!tutorial.GetTutorialComplete(eTutorial.LOOT_1))
        {
            if (chests is { ChestCount: >= 1 }) return BeginTutorial(nameof(DelayedMenuTutorialStoryLoot));
            // An unowned upgrade character counts as not upgradable.
            if (player?.GetCharacter(UpgradeCharacter) is { IsPlayerUpgradable: true }) return BeginTutorial(nameof(DelayedMenuTutorialUpgrade));
            tutorial.SetTutorialComplete(eTutorial.LOOT_1);
            return false;
        }
        if (!tutorial.GetTutorialComplete(eTutorial.SCOUTING))
        {
            if (player is null || GameManager.PersistentData.Unlocks is not { } unlocks || !unlocks.GetScoutingUnlocked(player.Level)) return false;
            if (player.GetCharacter(ScoutingCharacter) is not { } scout)
            {
                // Added as any grant is, so its inventory item exists: the claim of its expedition waits for that
                // item's write, and a quietly added record had none (the claim never ended).
                player.AddCharacter(ScoutingCharacter, 1, false, null);
                return BeginTutorial(nameof(DelayedMenuTutorialScouting1));
            }
            if (scout.StatusData.gameMode == eGameMode.SCOUTING) return BeginTutorial(nameof(DelayedMenuTutorialScouting2), true);
            return BeginTutorial(nameof(DelayedMenuTutorialScouting1));
        }
        if (CheckPlayerControlTerritoryTutorial()) return true;
        if (StateStore != eStoreState.NONE)
        {
            // The tab stays asked for: every later call opens it again.
            RaiseMenuUITransition(MenuState.STORE);
            Ui.Hub.PanelMenuStore.RaiseSubNavigation((int)StateStore);
            return true;
        }
        return false;
    }

    /// <summary>The weapon lesson of the pre-fight screen shown now, the second once the mission's first fight is won.</summary>
    bool WeaponLesson(Player.Progression.StoryModeProgressionData story)
    {
        if (this[UIPanelId.GameInfo] is not { } info || !info.GameObject.ActiveInHierarchy) return false;
        return BeginTutorial(story.GetScenarioComplete(0, eDifficulty.EASY, 1, 0) ? "DelayedGamePlayTutorialWeaponAdvantage2" : "DelayedGamePlayTutorialWeaponAdvantage1");
    }

    /// <summary>Starts the territory tutorial once the player's faction holds the first territory whole; true when started.</summary>
    public bool CheckPlayerControlTerritoryTutorial()
    {
        // The map checks each time it opens, also while another tutorial leads the player across it: a second
        // script would lift and point over the first one's.
        if (_tutorialActive) return false;
        if (GameManager.ProgressionData?.TutorialData is not { } tutorial || tutorial.GetTutorialComplete(eTutorial.TERRITORY_CONTROLED)) return false;
        if (GameManager.PlayerData?.Faction is not { } faction || !faction.IsCaptured(eTerritories.Territory_1)) return false;
        return BeginTutorial(nameof(DelayedMenuTutorialTerritoryControled));
    }

    /// <summary>Starts the first-attack tutorial after the territory tutorial; true when started.</summary>
    public bool CheckAIAttackTutorial()
    {
        if (_tutorialActive || GameManager.ProgressionData?.TutorialData is not { } tutorial) return false;
        if (tutorial.GetTutorialComplete(eTutorial.AI_ATTACK) || !tutorial.GetTutorialComplete(eTutorial.TERRITORY_CONTROLED)) return false;
        return BeginTutorial(nameof(DelayedMenuTutorialAIAttack));
    }

    /// <summary>Starts a tutorial routine by name once the screens it guides are there; a tutorial without them is not due yet.</summary>
    bool BeginTutorial(string routine, object? argument = null)
    {
        if (MissingTutorialScreen(routine) is { } missing)
        {
            EngineLog.Info("UIManager >> " + routine + " waits for " + missing);
            return false;
        }
        StartRoutine(routine, argument);
        OnTutorialBegun?.Invoke(routine);
        return true;
    }

    /// <summary>The first screen a tutorial guides that is not there (or has no tutorial hooks yet); none when all are.</summary>
    public string? MissingTutorialScreen(string routine)
    {
        bool story = StoryScreen is not null, squad = SquadScreen is not null, details = MissionDetailsScreen is not null;
        bool scouting = ScoutingScreen is not null, loot = LootScreen is not null, nav = Navigation is not null;
        return routine switch
        {
            nameof(DelayedMenuTutorialStory) => !nav ? "the navigation bar" : !story ? "the story screen" : !squad ? "the squad screen" : !details ? "the mission details" : null,
            nameof(DelayedMenuTutorialStoryLoot) => !nav ? "the navigation bar" : !story ? "the story screen" : KeyChestScreen is null ? "the territory key-chest screen" : !loot ? "the loot screen" : !squad ? "the squad screen" : null,
            nameof(DelayedMenuTutorialUpgrade) => !nav ? "the navigation bar" : !story ? "the story screen" : !squad ? "the squad screen" : !details ? "the mission details" : !scouting ? "the scouting screen" : null,
            nameof(DelayedMenuTutorialScouting1) => !nav ? "the navigation bar" : !scouting ? "the scouting screen" : !squad ? "the squad screen" : !loot ? "the loot screen" : null,
            nameof(DelayedMenuTutorialScouting2) => !nav ? "the navigation bar" : !scouting ? "the scouting screen" : !loot ? "the loot screen" : null,
            nameof(DelayedMenuTutorialTerritoryControled) => !nav ? "the navigation bar" : !story ? "the story screen" : !scouting ? "the scouting screen" : MenuWorld?.GetTerritory((int)eTerritories.Territory_1) is null ? "the territory map" : null,
            "DelayedGamePlayTutorialWeaponAdvantage1" or "DelayedGamePlayTutorialWeaponAdvantage2" => PreFightScreen is null ? "the pre-fight screen" : null,
            _ => null,
        };
    }
}
