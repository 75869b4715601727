using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>
/// The victory screen: scores the fight, hands the win on (completion, rewards, streak, save), then tallies the
/// time bonus, the flawless bonus and the total with its reward thresholds; Next, Retry, Menu and Quit leave it.
/// </summary>
public sealed partial class PanelGameResults : PanelBase
{
    public enum eBonusType { NONE = -1, TIME = 0, FLAWLESS = 1, SCORE = 2 }
    public enum eButtonType { NONE = -1, QUIT = 0, MENU = 1, RETRY = 2, NEXT = 3, BEGIN = 4 }

    public const float TIME_TALLY_ALPHA = 0.35f, TIME_TALLY_DELAY = 0.5f, SkippedWait = 0.15f;

    public UILabel? labelTitle, labelTime, labelCombo, labelKills, labelFinishers, labelSpecialMoves;
    public UILabel? labelTimeProgress, labeltargetTime, labelScoreTime, labelScoreFlawless, labelScore, labelRewardCount;
    public UILabel? labelTimeKeyAwarded, labelFlawlessKeyAwarded, labelScoreKeyAwarded, labelStars;
    public UIProgressBar? TotalScoreProgressBar;
    public GameObject[] thresholdMarkers = [];
    public GameObject? buttonContinue, buttonRetry, buttonMenu, buttonQuit, buttonPlzWait, objSkip, widgetButtons;

    public int scoreBase, scoreTime, scoreTimeMax, scoreFlawless, scoreFlawlessMax, scoreTotal;
    public int timeKeysAwarded, flawlessKeysAwarded, scoreKeysAwarded, starCount;
    public float expectedTime;
    public bool bScoreCalculated, tallySkip, autoNext, scenariosCompleted;
    public int[] objectiveThresholds = [];
    public FightReward? fightRewards;
    public eGameMode mode;
    public float percentageTimeBonus, percentageFlawlessBonus, percentageTotalScore;

    protected override void PrepareEnablePanel(bool instant)
    {
        var tutorial = CombatManager.Tutorial;
        autoNext = tutorial is eTutorial.GAMEPLAY_1 or eTutorial.GAMEPLAY_2 or eTutorial.STORY_1;
        mode = GameManager.PersistentData.CurrentGameMode;
        bool eventMode = mode is eGameMode.EVENT or eGameMode.ALLIANCE_EVENT or eGameMode.BOUNTY or eGameMode.ALLEGIANCE_EVENT or eGameMode.PITRUN;
        bool rival = mode is eGameMode.VERSUS_RIVAL or eGameMode.ALLIANCE_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT or eGameMode.VERSUS_EVENT;
        Show(buttonMenu, !autoNext && mode is not (eGameMode.BOUNTY or eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT));
        Show(buttonRetry, !autoNext && !eventMode && !rival);
        Show(buttonContinue, !autoNext && !eventMode);
        // No session goes to an event league here, so no answer could ever release a waiting button: Continue shows.
        Show(buttonPlzWait, false);
        if (eventMode && !autoNext) Show(buttonContinue, true);
        Show(buttonQuit, !autoNext && mode is not (eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT));
        Show(objSkip, TutorialDone(eTutorial.GAMEPLAY_2));
        SetButtonState();
        widgetButtons?.SetActive(false);
    }

    protected override void CompleteEnablePanel()
    {
        FightPreviews.Ensure().OnUnitPreview(true, new System.Numerics.Vector3(-1.2f, 0.9f, 6f), GameManager.PersistentData.CurrentCharacter);
        LoadResults();
    }

    /// <summary>Leaving the results: the victory figure goes and the fight view comes back.</summary>
    static void HidePreview()
    {
        var previews = FightPreviews.Instance;
        previews?.OnHidePreview();
        previews?.OnUnitPreview(false, default, ePlayerCharacterNone);
    }

    const Rules.Characters.ePlayerCharacter ePlayerCharacterNone = Rules.Characters.ePlayerCharacter.None;

    static void Show(GameObject? go, bool on) => go?.SetActive(on);

    static bool TutorialDone(eTutorial step) => GameManager.ProgressionData?.TutorialData.GetTutorialComplete(step) ?? true;

    /// <summary>The mission's last scenario offers only Next (which then leaves for the menu).</summary>
    void SetButtonState()
    {
        var mission = ObjectManager.Instance?.Mission;
        if (mission is not null && mission.GetScenarioNext(GameManager.PersistentData.CurrentScenario) == -1)
        {
            Show(buttonMenu, false);
            Show(buttonQuit, false);
            Show(buttonRetry, false);
            if (!autoNext) Show(buttonContinue, true);
        }
    }

    public void LoadResults()
    {
        StopAllRoutines();
        bScoreCalculated = false;
        SequenceDone = false;
        StartRoutine(nameof(DelayedLoadResults));
    }

    /// <summary>The fight's score, bonuses, keys and stars, once per showing; nothing without a mission.</summary>
    public void CalculateScore()
    {
        if (bScoreCalculated) return;
        var om = ObjectManager.Instance;
        var obj = ObjectiveManager.Instance;
        mode = GameManager.PersistentData.CurrentGameMode;
        fightRewards = RewardServices.FightRewardConfig?.GetFightReward(mode);
        scoreBase = obj?.Score ?? 0;
        scoreTime = scoreTimeMax = scoreFlawless = scoreFlawlessMax = timeKeysAwarded = flawlessKeysAwarded = scoreKeysAwarded = starCount = 0;
        expectedTime = 0f;
        if (om?.Mission is null || obj is null) return;
        var info = om.ScenarioInfo;
        starCount = obj.GetObjectiveThresholds(mode, info.enemies, info.enemyHealth, out scoreTime, out scoreTimeMax, out scoreFlawless, out scoreFlawlessMax,
            out expectedTime, out timeKeysAwarded, out flawlessKeysAwarded, out scoreKeysAwarded);
        scoreBase = obj.Score;
        scoreTotal = scoreBase + scoreTime + scoreFlawless;
        objectiveThresholds = obj.Objective.Thresholds;
        bScoreCalculated = true;
    }

    /// <summary>The key sprite of the mode's fight reward; a mode without one shows the territory key.</summary>
    public static string GetKeyIcon(eGameMode mode) => (RewardServices.FightRewardConfig?.GetFightReward(mode)?.m_rewardType) switch
    {
        eRewardType.KEY_TROPHY => "Key_Trophy",
        eRewardType.KEY_KELVARO => "Key_Kelvaro",
        eRewardType.KEY_EPIC => "Key_Epic",
        eRewardType.KEY_LEGENDARY => "Key_Legendary",
        eRewardType.KEY_EVENT => "Key_Event",
        eRewardType.KEY_COMMON => "Key_Common",
        eRewardType.KEY_RARE => "Key_Rare",
        eRewardType.KEY_WEAPONLONGARM => "Key_WeaponLongarm",
        eRewardType.KEY_WEAPONMELEE => "Key_WeaponMelee",
        eRewardType.KEY_WEAPONSWORD => "Key_WeaponSword",
        _ => "Key_Territory",
    };

    /// <summary>The fight's stars as the font's star glyphs: one filled per star earned, hollow for the rest of three.</summary>
    public static string StarsText(int stars)
    {
        int filled = Math.Clamp(stars, 0, 3);
        return new string('\u2605', filled) + new string('\u2606', 3 - filled);
    }

    public void OnButton_Skip()
    {
        if (TutorialDone(eTutorial.GAMEPLAY_1) || TutorialDone(eTutorial.GAMEPLAY_2)) tallySkip = true;
    }

    /// <summary>Next: the menu after an event's single fight or on a story node already held, else the next scenario.</summary>
    public void OnButton_Next()
    {
        GameManager.PersistentData.CurrentIngameSelection = eIngameButtonType.NEXT;
        HidePreview();
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        if (NextGoesToMenu(CombatManager.Tutorial)) GameManager.AttemptQuitStoryScenario();
        else LevelManager.Instance?.AttemptNext();
    }

    public static bool NextGoesToMenu(eTutorial tutorial)
    {
        var p = GameManager.PersistentData;
        bool eventMode = p.CurrentGameMode is eGameMode.EVENT or eGameMode.ALLIANCE_EVENT or eGameMode.VERSUS_EVENT or eGameMode.BOUNTY or eGameMode.ALLEGIANCE_EVENT;
        if (tutorial == eTutorial.GAMEPLAY_1 || eventMode)
            // The event's single-fight and completed-league rules need the live events; until then the series goes on.
            return false;
        if (p.CurrentGameMode != eGameMode.STORY) return true;
        return GameManager.PlayerData?.IsNodeCaptured((Rules.Adventures.eTerritories)p.CurrentAdventure, (Rules.Adventures.eNodes)p.CurrentMission) == true;
    }

    /// <summary>Retry hands over to the defeat screen, which offers the retry.</summary>
    public void OnButton_Retry()
    {
        GameManager.PersistentData.CurrentIngameSelection = eIngameButtonType.RETRY;
        HidePreview();
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        UIManager.RaiseGameUITransition(UIManager.GameState.DEATH);
    }

    public void OnButton_Menu()
    {
        if (InTransition) return;
        GameManager.PersistentData.CurrentIngameSelection = eIngameButtonType.MENU;
        GoToMenu(false);
    }

    public void OnButton_Quit() =>
        PopupManager.GetInstance.ActivatePopUp<PanelPopupCustomYesNo>("PanelCustomYesNo", "OnQuitMission", OnPopupButtonPressed)
            .ShowPopup(L("k_story_warning"), string.Format(CultureInfo.InvariantCulture, L("k_story_mission_quit"), (GameManager.ProgressionData?.StoryModeData.AdventureIndex ?? GameManager.PersistentData.CurrentAdventure) + 1), L("k_BUTTON_YES"), L("k_BUTTON_NO"), "OnQuitMission", null);

    public void OnPopupButtonPressed(string tag, PopupButtonClick button, PopUpBase popup)
    {
        if (button == PopupButtonClick.RightButtonClick && tag == "OnQuitMission")
        {
            if (GameManager.PersistentData.CurrentGameMode == eGameMode.STORY) GameManager.ProgressionData?.StoryModeData.QuitMissionProgress();
            popup.ClosePopup(false);
            GoToMenu(true);
            return;
        }
        if (button is PopupButtonClick.LeftButtonClick or PopupButtonClick.CloseButtonClick or PopupButtonClick.RightButtonClick) popup.ClosePopup(false);
    }

    void GoToMenu(bool quit)
    {
        if (quit) GameManager.PersistentData.CurrentIngameSelection = eIngameButtonType.QUIT;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        GameManager.AttemptQuitStoryScenario();
    }

    static string L(string key) => Liveops.LocalizedText.Get(key);
}
