/*
 * Decides whether a tutorial fight has to run before the menu, and starts it if so.
 * GetGameplayTutorialActive checks GAMEPLAY_1 and then GAMEPLAY_2, comparing each tutorial flag
 * with story progress. If the matching scenario is still open, it starts a routine that selects
 * and loads that scenario a little later. A true result therefore means a fight is on its way, not
 * that it has loaded.
 */
using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Shell;

/// <summary>The gate before the menu: a profile that has not fought its first two tutorial fights goes straight into them.</summary>
public partial class UIManager
{
    public const ePlayerCharacter TutorialFighter = (ePlayerCharacter)4;
    /// <summary>
    /// Used only for the health refill; the fight itself is requested with TutorialFighter alone.
    /// </summary>
    public const ePlayerCharacter TutorialPartner = (ePlayerCharacter)25;

    /// <summary>Every tutorial fight the gate asked for in this run: (fighter, adventure, difficulty, mission, scenario).</summary>
    public static readonly List<(ePlayerCharacter Fighter, int Adventure, eDifficulty Difficulty, int Mission, int Scenario)> TutorialFightRequests = [];

    /// <summary>True when it has started a tutorial fight (the menu loader then stops before showing the menu).</summary>
    public bool GetGameplayTutorialActive()
    {
        var progression = GameManager.ProgressionData;
        var player = GameManager.PlayerData;
        if (progression is null) return false;
        var tutorial = progression.TutorialData;
        var story = progression.StoryModeData;
        // Loops so that a flag lagging behind story progress is set and the checks start again.
        // With scenarios 0 and 1 both won but neither flag set, two passes set the flags and the
        // third returns false. This ends only because a flag, once set, reads as complete.
        while (true)
        {
            if (!tutorial.GetTutorialComplete(eTutorial.GAMEPLAY_1))
            {
                RefillTutorialFighters(player);
                player?.ResetOwnedCharacters(eGameMode.NONE);
                if (story.GetScenarioComplete(0, eDifficulty.EASY, 0, 0)) { tutorial.SetTutorialComplete(eTutorial.GAMEPLAY_1); continue; }
                StartRoutine(DelayedGameplayTutorialActive(TutorialFighter, 0, eDifficulty.EASY, 0, 0));
                return true;
            }
            if (!tutorial.GetTutorialComplete(eTutorial.GAMEPLAY_2))
            {
                RefillTutorialFighters(player);
                if (story.GetScenarioComplete(0, eDifficulty.EASY, 0, 1)) { tutorial.SetTutorialComplete(eTutorial.GAMEPLAY_2); continue; }
                StartRoutine(DelayedGameplayTutorialActive(TutorialFighter, 0, eDifficulty.EASY, 0, 1));
                return true;
            }
            // Reached only when both opening tutorials are complete.
            if (!tutorial.GetTutorialComplete(eTutorial.GAMEPLAY_7) && _tutorialActive) _tutorialActive = false;
            return false;
        }
    }

    static void RefillTutorialFighters(PlayerData? player)
    {
        if (player is null) return;
        foreach (var c in player.GetAllCharacters)
            if (c.CharID == TutorialFighter || c.CharID == TutorialPartner) c.RefillMaxHealth();
    }

    IEnumerator DelayedGameplayTutorialActive(ePlayerCharacter id, int aIndex, eDifficulty diff, int mIndex, int sIndex)
    {
        PanelLoading.RaiseTipRefresh();
        // These three yields let the caller receive its true result before the scenario is
        // selected and loaded.
        yield return WaitEndOfFrame.Instance;
        yield return null;
        yield return WaitEndOfFrame.Instance;
        GameManager.ProgressionData?.StoryModeData.SelectScenarioFull(aIndex, diff, mIndex, sIndex);
        TutorialFightRequests.Add((id, aIndex, diff, mIndex, sIndex));
        EngineLog.Info("UIManager >> tutorial fight requested: story (" + aIndex + ", " + diff + ", " + mIndex + ", " + sIndex + ") with fighter " + (int)id);
        GameManager.AttemptLoadStoryScenario(id, aIndex, eDifficulty.EASY, mIndex, sIndex);
        // Without a profile, or when the character is not an IAnalyticsCharacter, the event goes
        // out with null for the fighters.
        KXA.SendNodeStart(aIndex, mIndex, sIndex, GameManager.PlayerData?.GetCharacter(id) is IAnalyticsCharacter fighter ? [fighter] : null);
    }
}
