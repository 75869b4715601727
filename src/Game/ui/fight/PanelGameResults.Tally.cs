using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>
/// The staged tally: the objective bar, the time bonus, the flawless bonus with its combo count, the total with its
/// reward thresholds, and the earned keys flying to the chest; the skip button jumps every count to its end.
/// </summary>
public sealed partial class PanelGameResults
{
    public const float TIME_TALLY = 1.0f, TIME_TALLY_EVENT = 1.75f, TIME_TALLY_BONUS = 0.5f;
    public const float TIME_OBJECTIVE = 0.5f, TIME_OBJECTIVE_TALLY = 0.125f, TIME_OBJECTIVE_COMPLETE = 0.35f;
    public const int WIDTH_OBJECTIVE = 512, WIDTH_RESULTS = 648;
    public const float COMBO_TWEEN_TIME = 1.0f;
    /// <summary>The key icon's flight to the chest and the check's fade after it.</summary>
    const float KeyFlight = 0.3f, KeyCheckFade = 0.5f, KeyCheckAlpha = 0.4f;

    public static readonly Color colorIconEmpty = Color.FromFloats(1f, 1f, 1f, 0.5f), colorIcon = Color.White;
    static readonly Color colorTimeMissed = Color.FromFloats(0.68f, 0.13f, 0.2f);

    // The objective row, three key slots indexed by eBonusType: the time bonus's, the flawless one's and the total's;
    // the last two are the fight's stars.
    public GameObject? widgetObjectives;
    public UIProgressBar? barObjective;
    public UISprite[] spriteObjectives = [], spriteGhostKeys = [], spriteObjectiveGlows = [], spriteKeyAwardedCheck = [], spriteBGStar = [];
    public UILabel[] labelObjectives = [];
    public UISprite[] spriteObjectiveMarkers = [];
    // The bonus rows and the combo count.
    public GameObject? widgetScoreTime, widgetScoreFlawless, widgetComboProgress, widgetStory;
    /// <summary>The rival war's crown bonus ("+ n"); the widget holding it stays hidden through the tally.</summary>
    public GameObject? widgetCrown;
    public UILabel? labelScoreCrown;
    public UISprite? spriteScoreTime, spriteScoreTimeGlow, spriteScoreFlawless, spriteScoreFlawlessGlow;
    public UIProgressBar? timeProgress, comboProgress;
    public UILabel? labelcomboProgress;
    /// <summary>Where the earned key icons fly.</summary>
    public GameObject? StarChest;
    /// <summary>
    /// The dim twins of the bonus and key labels: a bonus's twin comes on, holding what was earned, once the total
    /// has taken the bonus in and emptied its label.
    /// </summary>
    public UILabel? labelScoreTimeGhost, labelScoreFlawlessGhost, labelTimeKeyAwardedGhost, labelFlawlessKeyAwardedGhost, labelScoreKeyAwardedGhost;
    /// <summary>The bonus bars: they fill as a bonus counts up and drain as the total takes it in, their ghost fill left at the share earned.</summary>
    public ProgressBar? TimeBonusProgressBar, FlawlessBonusProgressBar;

    public int objectiveThresholdIndex;
    public float progressFillSpeed = CountUp.DefaultSpeed;
    public bool m_AchievedTimeBonus, m_AchievedFlawlessBonus;
    public string iconName = "key", iconNameEmpty = "key_empty";
    /// <summary>The fight's time, best combo and the combo the flawless bonus counts up to, taken when the screen is laid out.</summary>
    public float fightTime;
    public int bestCombo, maxCombo;

    /// <summary>The bursts: a key slot lighting, a bonus earned, a reward threshold reached (at its marker).</summary>
    public UIWidget? vfxIcon, vfxBonus, rewardVfx;
    public const string KeyEarnedEffect = "P_KeyEarned", BonusEffect = "P_BonusExplosion";
    /// <summary>The icon of the threshold reward beside the reward count.</summary>
    public UISprite? spriteReward;

    protected override void InitializePanel()
    {
        vfxIcon ??= UiBurst.Load(this, KeyEarnedEffect);
        vfxBonus ??= UiBurst.Load(this, BonusEffect);
        rewardVfx ??= UiBurst.Load(this, KeyEarnedEffect);
    }

    ScoreTally? tally;
    public ScoreTally? Tally => tally;
    public bool SequenceDone { get; private set; }

    /// <summary>The key slots (by eBonusType) lit in this showing, in the order they lit; the keys flown to the chest.</summary>
    public List<eBonusType> LitObjectives { get; } = [];
    public List<eBonusType> KeysFlown { get; } = [];
    /// <summary>Every label the combo count wrote, in order ("x0" first).</summary>
    public List<string> ComboShown { get; } = [];

    /// <summary>The later steps of the sequence that other features bring (daily quests); each runs in order when set.</summary>
    public static Action<PanelGameResults>? QuestReports { get; set; }

    bool ObjectivesLoaded => objectiveThresholds.Length > 0;

    IEnumerator DelayedLoadResults()
    {
        tallySkip = false;
        CalculateScore();
        LayOut();
        HandOnWin();
        yield return null;
        yield return RunTally();
    }

    /// <summary>The tally from the laid-out screen to its end, on the score fields as they stand.</summary>
    public IEnumerator RunTally()
    {
        int maxKeys = fightRewards?.m_maxKeys ?? 0;
        Fade(widgetObjectives, 1f, TIME_TALLY_ALPHA);

        if (scoreTime > 0)
        {
            ToggleBonusTime(true);
            yield return WaitSeconds.For(0.2f);
            if (labelTimeProgress is not null) labelTimeProgress.Color = Color.White;
            SetText(labeltargetTime, FightTexts.TallyTime(expectedTime));
            SetText(labelTimeProgress, FightTexts.TallyTime(expectedTime));
            SetBar(timeProgress, 0f);
            SetText(labelScoreTime, labelScoreTimeGhost, "+0");
            SetBonusBar(TimeBonusProgressBar, 0f, true);
            Fade(widgetScoreTime, 1f, TIME_TALLY_ALPHA);
            StartRoutine(DelayedTallyTime(expectedTime, fightTime));
            StartRoutine(DelayedTallyTimeKeys(timeKeysAwarded));
            percentageTimeBonus = Percent(timeKeysAwarded, maxKeys);
            yield return DelayedTallyTimeScore(scoreTimeMax, scoreTime);
            if (tallySkip)
            {
                SetText(labelTimeProgress, FightTexts.TallyTime(fightTime));
                SetBar(timeProgress, expectedTime > 0f ? fightTime / expectedTime : 0f);
                SetText(labelScoreTime, labelScoreTimeGhost, "+" + FightTexts.Count(scoreTime));
                SetBonusBar(TimeBonusProgressBar, Share(scoreTime, scoreTimeMax), true);
            }
            if (m_AchievedTimeBonus) LightObjective(eBonusType.TIME);
        }
        else
        {
            SetText(labeltargetTime, FightTexts.TallyTime(expectedTime));
            if (labelTimeProgress is not null) labelTimeProgress.Color = colorTimeMissed;
            SetText(labelTimeProgress, FightTexts.TallyTime(fightTime));
            percentageTimeBonus = 0f;
            ToggleBonusTime(false);
            Fade(widgetScoreTime, 1f, 0.25f);
            yield return WaitSeconds.For(0.25f);
        }
        if (!tallySkip) yield return WaitSeconds.For(0.25f);

        if (scoreFlawless >= 1)
        {
            ToggleBonusFlawless(true);
            Fade(widgetScoreFlawless, 1f, TIME_TALLY_ALPHA);
            StartRoutine(DelayedTallyFlawlessKeys(flawlessKeysAwarded));
            StartRoutine(ShowComboProgress(bestCombo, maxCombo));
            percentageFlawlessBonus = Percent(flawlessKeysAwarded, maxKeys);
            yield return DelayedTallyFlawlessBonus(scoreFlawless, scoreFlawlessMax);
        }
        else
        {
            percentageFlawlessBonus = 0f;
            flawlessKeysAwarded = 0;
            ToggleBonusFlawless(false);
            Fade(widgetScoreFlawless, 1f, 0.25f);
            yield return WaitSeconds.For(0.25f);
        }

        if (scoreBase >= 1)
        {
            Fade(widgetStory, 1f, 0.25f);
            percentageTotalScore = maxKeys > 0 ? scoreKeysAwarded * 100 / maxKeys : 0;
            StartRoutine(DelayedTallyScoreKeys(scoreKeysAwarded));
            yield return DelayedTallyScore();
        }
        else if (ScoreStarEarned)
        {
            // No total to count, yet the bonuses alone reached the top: its star shows all the same.
            LightObjective(eBonusType.SCORE);
            StartKeysAnimation(eBonusType.SCORE);
        }
        if (tallySkip)
        {
            SetText(labelTimeKeyAwarded, labelTimeKeyAwardedGhost, "+" + timeKeysAwarded.ToString(CultureInfo.InvariantCulture));
            SetText(labelFlawlessKeyAwarded, labelFlawlessKeyAwardedGhost, "+" + flawlessKeysAwarded.ToString(CultureInfo.InvariantCulture));
            SetText(labelScoreKeyAwarded, labelScoreKeyAwardedGhost, "+" + scoreKeysAwarded.ToString(CultureInfo.InvariantCulture));
        }

        ReportQuests();
        QuestReports?.Invoke(this);
        yield return WaitSeconds.For(TIME_TALLY_DELAY);
        FightPreviews.Instance?.OnUnitPreview(false, CAMERA_POS, Rules.Characters.ePlayerCharacter.None, 0.25f);
        if (CombatManager.Tutorial is not (eTutorial.GAMEPLAY_1 or eTutorial.GAMEPLAY_2) && widgetButtons is not null)
        {
            widgetButtons.SetActive(true);
            SetAlpha(widgetButtons.Transform, 0f);
            Fade(widgetButtons, 1f, TIME_TALLY_ALPHA);
        }
        yield return WaitSeconds.For(TIME_TALLY_ALPHA);
        yield return EndOfSequence();
    }

    /// <summary>The won fight to the daily quests, with the player's versus session.</summary>
    void ReportQuests()
    {
        var session = GameManager.ProgressionData?.PVPRivalModeData.PvpSession;
        FightQuestReports.ReportResults(new FightQuestReports.ResultsTally(mode, scoreTotal, starCount, fightSoftCurrency, scoreFlawless > 0,
            KXA.WeaponAdvantage, (Qorvanguard.Game.Quests.eVersusType)(session?.VersusType ?? Versus.eVersusType.NONE),
            mode == eGameMode.ALLIANCE_RIVAL ? AllianceRivalCrowns : 0, scenariosCompleted, session?.RewardOnWin ?? 0));
    }

    static float Percent(int keys, int maxKeys) => maxKeys > 0 ? keys * 100f / maxKeys : 0f;

    static void SetText(UILabel? label, string text) => FightTexts.Set(label, text);

    static void SetText(UILabel? label, UILabel? ghost, string text)
    {
        FightTexts.Set(label, text);
        FightTexts.Set(ghost, text);
    }

    /// <summary>A bonus bar's fill; with ghost its ghost fill follows, else the ghost stays where it was.</summary>
    static void SetBonusBar(ProgressBar? bar, float value, bool ghost) => bar?.Refresh(Math.Clamp(value, 0f, 1f), ghost);

    static float Share(int shown, int max) => max > 0 ? shown / (float)max : 0f;

    static void SetBar(UIProgressBar? bar, float value)
    {
        if (bar is not null) bar.Value = Math.Clamp(value, 0f, 1f);
    }

    static void Fade(GameObject? widget, float to, float seconds)
    {
        if (widget is not null && widget.GetComponent<UIWidget>() is not null) TweenAlpha.Begin(widget, seconds, to);
    }

    static void SetAlpha(Component? widget, float alpha)
    {
        if (widget?.GetComponent<UIWidget>() is { } w) w.Alpha = alpha;
    }

    static void SetEnabled(Behaviour? b, bool on)
    {
        if (b is not null) b.Enabled = on;
    }

    static T? At<T>(T[] items, int i) where T : class => i >= 0 && i < items.Length ? items[i] : null;

    void PlayStar() => AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Star", false);

    // ---- the objective bar ----

    /// <summary>Lays the objective bar out: a time objective starts full and counts down its thresholds, any other starts empty.</summary>
    public void LoadObjectives(eGameObjective type, int[] thresholds)
    {
        thresholds ??= [];
        bool time = type == eGameObjective.TIME;
        SetBar(barObjective, time ? 1f : 0f);
        objectiveThresholdIndex = time ? Math.Max(0, thresholds.Length - 1) : 0;
        float max = time ? (thresholds.Length > 0 ? thresholds[0] : 1) : Math.Max(1, thresholds.Length > 0 ? thresholds[^1] : 1);
        for (int i = 0; i < thresholds.Length; i++)
        {
            if (i < 2 && At(spriteObjectiveMarkers, i) is { } marker && max > 0f)
            {
                float x = time ? (1f - thresholds[i] / max) * WIDTH_OBJECTIVE - WIDTH_OBJECTIVE / 2f : thresholds[i] / max * WIDTH_OBJECTIVE - WIDTH_OBJECTIVE / 2f;
                var p = marker.Transform.LocalPosition;
                marker.Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
            }
            if (At(spriteObjectives, i) is { } icon) { icon.SpriteName = iconName; icon.Color = colorIcon; }
            if (At(spriteGhostKeys, i) is { } ghost) ghost.SpriteName = iconName;
            SetEnabled(At(spriteObjectiveGlows, i), false);
            if (At(labelObjectives, i) is { } label)
            {
                label.Text = time
                    ? string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", thresholds[i] / 60, thresholds[i] % 60)
                    : SlotText((eBonusType)i, thresholds);
                label.Enabled = true;
            }
        }
        objectiveThresholds = thresholds;
    }

    /// <summary>
    /// What an unlit key slot of a score objective asks: the target time, no hit taken, the top threshold. A lower
    /// threshold's number there read as a key missed by a total that had passed it.
    /// </summary>
    string SlotText(eBonusType slot, int[] thresholds) => slot switch
    {
        eBonusType.TIME => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", (int)expectedTime / 60, (int)expectedTime % 60),
        eBonusType.FLAWLESS => LocalizedText.Get("k_RESULTS_KEY_FLAWLESS"),
        _ => FightTexts.Count(thresholds[^1]),
    };

    /// <summary>Lights the key slot of a bonus.</summary>
    public void LightObjective(eBonusType type)
    {
        int slot = (int)type;
        if (ObjectivesLoaded && slot >= 0 && slot < objectiveThresholds.Length) StartRoutine(nameof(DelayedTallyObjective), slot);
    }

    IEnumerator DelayedTallyObjective(int index)
    {
        SetEnabled(At(spriteObjectives, index), true);
        SetEnabled(At(spriteObjectiveGlows, index), true);
        SetEnabled(At(labelObjectives, index), false);
        if (!LitObjectives.Contains((eBonusType)index)) LitObjectives.Add((eBonusType)index);
        if (At(spriteObjectives, index) is { } icon) UiBurst.Play(vfxIcon, icon.Transform.Position);
        PlayStar();
        yield return null;
    }

    /// <summary>An objective slot back to unlit: icon off on its star, check hidden.</summary>
    public void ResetObjective(int i)
    {
        if (At(spriteObjectives, i) is { } icon)
        {
            icon.Enabled = false;
            if (At(spriteBGStar, i) is { } star) icon.Transform.Position = star.Transform.Position;
        }
        SetAlpha(At(spriteKeyAwardedCheck, i), 0f);
    }

    /// <summary>The earned key icon of a lit slot flies to the chest, then its check shows and the icon goes.</summary>
    public void StartKeysAnimation(eBonusType type)
    {
        int i = (int)type;
        if (At(spriteObjectives, i) is not { Enabled: true } icon) return;
        KeysFlown.Add(type);
        if (StarChest is { } chest)
        {
            var flight = TweenPosition.Begin(icon.GameObject, KeyFlight, chest.Transform.Position, worldSpace: true);
            flight.Ease = Ease.EaseIn;
        }
        StartRoutine(KeyLanded(i));
    }

    IEnumerator KeyLanded(int i)
    {
        yield return WaitSeconds.For(KeyFlight);
        if (At(spriteKeyAwardedCheck, i) is { } check) TweenAlpha.Begin(check.GameObject, KeyCheckFade, KeyCheckAlpha);
        SetEnabled(At(spriteObjectives, i), false);
    }

    // ---- the bonus rows ----

    public void ToggleBonusTime(bool earned)
    {
        if (!earned)
        {
            SetText(labelScoreTime, labelScoreTimeGhost, "+0");
            SetText(labelTimeKeyAwarded, labelTimeKeyAwardedGhost, "+0");
        }
        SetAlpha(spriteScoreTime, earned ? 1f : 0.25f);
        SetEnabled(spriteScoreTimeGlow, earned);
        if (!earned) return;
        if (spriteScoreTime is not null) UiBurst.Play(vfxBonus, spriteScoreTime.Transform.Position);
        PlayStar();
    }

    public void ToggleBonusFlawless(bool earned)
    {
        SetAlpha(widgetComboProgress?.Transform, earned ? 1f : 0f);
        if (earned)
        {
            SetAlpha(spriteScoreFlawless, 1f);
            SetEnabled(spriteScoreFlawlessGlow, true);
            if (spriteScoreFlawless is not null) UiBurst.Play(vfxBonus, spriteScoreFlawless.Transform.Position);
            PlayStar();
            return;
        }
        // The statistics' combo stays: a row with its caption and no value reads as a fault, flawless or not.
        SetText(labelScoreFlawless, labelScoreFlawlessGhost, "+0");
        SetText(labelFlawlessKeyAwarded, labelFlawlessKeyAwardedGhost, "+0");
        SetAlpha(spriteScoreFlawless, 0.25f);
        SetEnabled(spriteScoreFlawlessGlow, false);
    }

    // ---- the count-ups ----

    /// <summary>One count from start to end at the tally's speed: each frame writes the value of the frame before.</summary>
    IEnumerator Count(float from, float to, Action<int> show)
    {
        var count = new CountUp(from, to, progressFillSpeed);
        int shown = count.Shown;
        while (true)
        {
            if (tallySkip) { show(count.Step(0f, true)); yield break; }
            show(shown);
            shown = count.Step(Time.DeltaTime, false);
            if (count.Done) { show(shown); yield break; }
            yield return null;
        }
    }

    IEnumerator DelayedTallyTime(float expected, float achieved) => Count(expected, achieved, shown =>
    {
        SetText(labelTimeProgress, FightTexts.TallyTime(Math.Max(shown, achieved)));
        SetBar(timeProgress, expected > 0f ? shown / expected : 0f);
    });

    IEnumerator DelayedTallyTimeScore(int max, int earned)
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Tally", true);
        yield return Count(0, earned, shown =>
        {
            SetText(labelScoreTime, labelScoreTimeGhost, "+" + FightTexts.Count(shown));
            SetBonusBar(TimeBonusProgressBar, Share(shown, max), true);
        });
        AudioManager.Instance?.StopAudio(eAudioSource.UI_STATE);
    }

    IEnumerator DelayedTallyTimeKeys(int keys) => Count(0, keys, shown => SetText(labelTimeKeyAwarded, labelTimeKeyAwardedGhost, "+" + shown.ToString(CultureInfo.InvariantCulture)));

    IEnumerator DelayedTallyFlawlessKeys(int keys) => Count(0, keys, shown => SetText(labelFlawlessKeyAwarded, labelFlawlessKeyAwardedGhost, "+" + shown.ToString(CultureInfo.InvariantCulture)));

    IEnumerator DelayedTallyScoreKeys(int keys) => Count(0, keys, shown => SetText(labelScoreKeyAwarded, labelScoreKeyAwardedGhost, "+" + shown.ToString(CultureInfo.InvariantCulture)));

    IEnumerator DelayedTallyFlawlessBonus(int bonus, int max)
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Tally", true);
        yield return Count(0, bonus, shown =>
        {
            SetText(labelScoreFlawless, labelScoreFlawlessGhost, "+" + FightTexts.Count(shown));
            SetBonusBar(FlawlessBonusProgressBar, Share(shown, max), true);
        });
        if (m_AchievedFlawlessBonus) LightObjective(eBonusType.FLAWLESS);
        // "Tally" keeps playing: the total's count takes the source over.
        yield return WaitSeconds.For(tallySkip ? SkippedWait : TIME_TALLY_DELAY);
    }

    /// <summary>The best combo counted up from "x0" beside the flawless bonus.</summary>
    public IEnumerator ShowComboProgress(int combo, int maxCombo)
    {
        ComboShown.Clear();
        void Show(int shown)
        {
            string text = "x" + shown.ToString(CultureInfo.InvariantCulture);
            if (ComboShown.Count == 0 || ComboShown[^1] != text) ComboShown.Add(text);
            SetText(labelcomboProgress, text);
            SetBar(comboProgress, maxCombo > 0 ? shown / (float)maxCombo : 0f);
        }
        Show(0);
        yield return Count(0, combo, Show);
    }

    /// <summary>The total in three phases (base, time bonus, flawless bonus), granting each reward threshold the shown total reaches.</summary>
    IEnumerator DelayedTallyScore()
    {
        tally = new ScoreTally(scoreBase, scoreTime, scoreFlawless, objectiveThresholds, fightRewards?.m_rewardQuantity ?? 0, OnThresholdReached, progressFillSpeed);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Tally", true);
        while (!tally.Done)
        {
            bool phaseEnded = tally.Step(Time.DeltaTime, tallySkip);
            ShowTally();
            if (!phaseEnded) { yield return null; continue; }
            AudioManager.Instance?.StopAudio(eAudioSource.UI_STATE);
            if (tally.Done) break;
            if (!tallySkip) yield return WaitRealSeconds.For(TIME_TALLY_DELAY);
            AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Tally", true);
        }
        ShowTally();
        if (tallySkip)
        {
            // A skipped total leaves each bonus bar a sliver over its earned ghost.
            SetBonusBar(TimeBonusProgressBar, 0.01f, false);
            SetBonusBar(FlawlessBonusProgressBar, 0.01f, false);
        }
        if (ScoreStarEarned) LightObjective(eBonusType.SCORE);
        // The keys of each lit slot fly to the chest side by side.
        StartKeysAnimation(eBonusType.TIME);
        StartKeysAnimation(eBonusType.SCORE);
        StartKeysAnimation(eBonusType.FLAWLESS);
    }

    void ShowTally()
    {
        if (tally is null) return;
        SetText(labelScore, FightTexts.Count(tally.ShownTotal));
        SetText(labelRewardCount, tally.RewardText);
        SetText(labelScoreTime, tally.Phase == 1 ? "+" + FightTexts.Count(tally.ShownTime) : tally.Phase > 1 ? "" : labelScoreTime?.Text ?? "");
        SetText(labelScoreFlawless, tally.Phase == 2 ? "+" + FightTexts.Count(tally.ShownFlawless) : tally.Phase > 2 ? "" : labelScoreFlawless?.Text ?? "");
        // A bonus taken into the total drains from its bar; its dim twin then keeps what was earned on show.
        SetBonusBar(TimeBonusProgressBar, Share(tally.ShownTime, scoreTimeMax), false);
        SetBonusBar(FlawlessBonusProgressBar, Share(tally.ShownFlawless, scoreFlawlessMax), false);
        SetEnabled(labelScoreTimeGhost, tally.Phase > 1);
        SetEnabled(labelScoreFlawlessGhost, tally.Phase > 2);
        SetBar(TotalScoreProgressBar, tally.Fill);
        for (int i = 0; i < thresholdMarkers.Length; i++)
            if (thresholdMarkers[i].GetComponent<UIWidget>() is { } marker) marker.Alpha = i < tally.NextThreshold ? 1f : 0.35f;
    }

    /// <summary>
    /// A threshold the shown total reached: each grants the mode's threshold reward; the top one lights the total's
    /// key slot when the fight earned that star (a lesson's fixed total may pass a top its own fight did not).
    /// </summary>
    void OnThresholdReached(int index)
    {
        if (index == (int)eBonusType.SCORE && ScoreStarEarned) LightObjective(eBonusType.SCORE);
        if (index < thresholdMarkers.Length) UiBurst.Play(rewardVfx, thresholdMarkers[index].Transform.Position);
        GiveThresholRewards();
    }

    /// <summary>
    /// One threshold's reward: soft or hard currency becomes pending; versus trophies are counted for the session's
    /// win and for analytics; other kinds grant nothing here.
    /// </summary>
    public void GiveThresholRewards()
    {
        if (fightRewards is not { } r) return;
        switch (r.m_thresholdReward)
        {
            case eRewardType.CURRENCY_SOFT or eRewardType.CURRENCY_HARD:
                GameManager.ChestManager?.AddPendingRewards([new RewardData(LocalizedText.Get("k_RESULTS_FIGHT_COM"), r.m_thresholdReward, -1, r.m_rewardQuantity)], false, false);
                break;
            case eRewardType.TROPHIES when mode is eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT:
                KXA.TrophyCnt += r.m_rewardQuantity;
                if (GameManager.ProgressionData?.PVPRivalModeData.PvpSession is { } session) session.RewardOnWin += r.m_rewardQuantity;
                break;
        }
    }

    /// <summary>The first step's layout: stats, objective bar by mode, slots reset, markers placed on the total bar and ghosted.</summary>
    void LayOut()
    {
        var obj = ObjectiveManager.Instance;
        LitObjectives.Clear();
        KeysFlown.Clear();
        SetText(labelTitle, LocalizedText.Get("k_RESULTS_VICTORY"));
        FightTexts.ShowStats(obj, labelTime, labelCombo, labelKills, labelFinishers, labelSpecialMoves);
        SetText(labelStars, StarsText(starCount));
        iconName = iconNameEmpty = GetKeyIcon(mode);
        SetAlpha(widgetObjectives?.Transform, 1f);
        SetAlpha(widgetScoreTime?.Transform, 0f);
        SetAlpha(widgetScoreFlawless?.Transform, 0f);
        SetAlpha(widgetCrown?.Transform, 0f);
        SetAlpha(widgetStory?.Transform, 0f);
        SetAlpha(widgetEvent?.Transform, 0f);
        var objective = obj?.Objective;
        if (mode is eGameMode.EVENT or eGameMode.ALLIANCE_EVENT or eGameMode.BOUNTY or eGameMode.ALLEGIANCE_EVENT or eGameMode.PITRUN)
            LoadObjectives(eGameObjective.SCORE, objective?.Thresholds ?? []);
        if (mode != eGameMode.PITRUN) LoadObjectives(objective?.Type ?? eGameObjective.SCORE, objective?.Thresholds ?? []);
        for (int i = 0; i < 3; i++) ResetObjective(i);
        fightTime = obj?.Time ?? 0f;
        bestCombo = obj?.Combo ?? 0;
        maxCombo = obj?.MaxCombo ?? 0;
        m_AchievedTimeBonus = obj?.AchievedTimeBonus ?? false;
        m_AchievedFlawlessBonus = obj?.Flawless ?? false;
        SetText(labelScore, "0");
        SetText(labelRewardCount, "+0");
        foreach (var l in new[] { labelScoreTime, labelScoreFlawless, labelTimeKeyAwarded, labelFlawlessKeyAwarded, labelScoreKeyAwarded,
                     labelTimeKeyAwardedGhost, labelFlawlessKeyAwardedGhost, labelScoreKeyAwardedGhost }) SetText(l, "");
        SetEnabled(labelScoreTimeGhost, false);
        SetEnabled(labelScoreFlawlessGhost, false);
        SetBar(TotalScoreProgressBar, 0f);
        SetBonusBar(TimeBonusProgressBar, 0f, true);
        SetBonusBar(FlawlessBonusProgressBar, 0f, true);
        SetBar(timeProgress, 0f);
        SetText(labelcomboProgress, "");
        SetBar(comboProgress, 0f);
        ComboShown.Clear();
        tally = null;
        ShowThresholdReward();
        ShowChestOfMode();
        // The third threshold is the bar's end; with fewer than three there are no markers to place.
        bool markers = objectiveThresholds.Length >= 3 && objectiveThresholds[2] > 0;
        for (int i = thresholdMarkers.Length - 1; i >= 0; i--)
        {
            var m = thresholdMarkers[i];
            m.SetActive(markers && i < 3);
            if (m.GetComponent<UIWidget>() is { } w) w.Alpha = 0.35f;
            if (!markers || i >= 3 || TotalScoreProgressBar is not { } bar) continue;
            var pos = m.Transform.LocalPosition;
            m.Transform.LocalPosition = new Vector3(objectiveThresholds[i] / (float)objectiveThresholds[2] * bar.Width - bar.Width / 2f, pos.Y, pos.Z);
        }
    }

    /// <summary>The threshold reward's sprite beside the reward count and on each threshold marker; a coin shows a little smaller.</summary>
    void ShowThresholdReward()
    {
        if (fightRewards is not { } r) return;
        string sprite = Rewards.Screens.PanelMenuRewardObject.GetRewardSpriteName(r.m_thresholdReward);
        if (!UIAtlas.Default.Contains(sprite)) return;
        if (spriteReward is not null)
        {
            spriteReward.SpriteName = sprite;
            float scale = r.m_thresholdReward switch { eRewardType.CURRENCY_HARD => 1f, eRewardType.CURRENCY_SOFT => 0.8f, _ => spriteReward.Transform.LocalScale.X };
            spriteReward.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
        foreach (var m in thresholdMarkers)
            if (m.GetComponent<UISprite>() is { } marker) marker.SpriteName = sprite;
    }

    /// <summary>The chest the mode's keys lead to: the story's star chest, the event chest, the versus trophy chest, else the event picture.</summary>
    void ShowChestOfMode()
    {
        if (spriteStarChest is null) return;
        var progress = GameManager.ProgressionData;
        spriteStarChest.SpriteName = mode switch
        {
            eGameMode.STORY when progress?.StoryModeData.StarChest is { } chest => ChestData.GetChestSprite(chest.ChestType),
            eGameMode.EVENT or eGameMode.ALLIANCE_EVENT or eGameMode.BOUNTY or eGameMode.ALLEGIANCE_EVENT or eGameMode.PITRUN => ChestData.GetChestSprite(eChestType.EVENT_CHEST),
            eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT when progress?.TrophyChest is { } trophy => ChestData.GetChestSprite(trophy.ChestType),
            _ => "ChestEvent",
        };
        if (!UIAtlas.Default.Contains(spriteStarChest.SpriteName)) spriteStarChest.SpriteName = "ChestBW";
    }

    /// <summary>After the tally: the automatic Next of the first lessons, else the interstitial; the war's trigger on a completed mission; the star chest.</summary>
    IEnumerator EndOfSequence()
    {
        if (autoNext)
        {
            tallySkip = false;
            yield return DelayedTallySkip(1.5f);
            OnButton_Next();
        }
        else KXAdSupportManager.ShowInterstitialAd("result_screen", null);
        if (scenariosCompleted && World.AttackController.Instance.Trigger(World.AttackEvent.Type.Mission_Complete, 1) is not null)
            World.TerritoriesController.Log("Trigger activated on mission complete");
        RefreshStarChest();
        yield return null;
        Show(objSkip, false);
        SequenceDone = true;
    }

    /// <summary>Waits real seconds, or until the skip button is tapped again.</summary>
    IEnumerator DelayedTallySkip(float seconds)
    {
        float end = Time.RealtimeSinceStartup + seconds;
        while (!tallySkip && Time.RealtimeSinceStartup < end) yield return null;
    }
}
