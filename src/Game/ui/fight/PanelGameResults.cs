using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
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

    /// <summary>The fight's stars as the font's star glyphs: one filled per star earned, hollow for the rest of a fight's two.</summary>
    public static string StarsText(int stars)
    {
        int filled = Math.Clamp(stars, 0, ObjectiveManager.MaxStars);
        return new string('\u2605', filled) + new string('\u2606', ObjectiveManager.MaxStars - filled);
    }

    /// <summary>
    /// The total's star: the stars less the flawless one. Its key slot lights by it, not by the total shown, which
    /// the lessons replace with fixed values.
    /// </summary>
    public bool ScoreStarEarned => starCount > (m_AchievedFlawlessBonus ? 1 : 0);

    public void OnButton_Skip()
    {
        if (TutorialDone(eTutorial.GAMEPLAY_1) || TutorialDone(eTutorial.GAMEPLAY_2)) tallySkip = true;
    }

    static string L(string key) => Liveops.LocalizedText.Get(key);
}
