using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>
/// How the results screen is entered and left: the blur, the victory figure and the button row by mode, the
/// victory screen reported and the event results, the facade's answers releasing the waiting button, the
/// buttons and the fight-end analytics of the one pressed.
/// </summary>
public sealed partial class PanelGameResults
{
    public static readonly Vector3 CAMERA_POS = new(-1.2f, 0.9f, 6f);
    public static readonly Color BloodColor = Color.FromFloats(0.698f, 0.094f, 0.106f, 1f);

    public GameObject? dualButton, singleButton, widgetStats, widgetEvent, widgetNone;
    public UILabel? labelMilestone, labelRewardQuantity;
    public UISprite? spriteMilestoneFill, spriteMilestoneReward, spriteCharBG, spriteChar;
    public GameObject? goChest, goChar;
    public double eventScore;
    public int displayedMilestone;
    public float displayedMilestoneLimit, displayedScore;

    /// <summary>
    /// Sends an event fight's session to its league as won against the named computer opponent, tagged with the
    /// league's id (opponent name, league, score change); false when none was sent. The facade installs it.
    /// </summary>
    public static Func<string, Online.KX_League, double, bool>? SendEventSession { get; set; } = SendWonSession;

    /// <summary>
    /// The facade's sending: the opponent selected by name for the league, the session marked won with the score
    /// change against 0 and sent with the league's id as its tag. True while an upload is under way, so an answer
    /// will come; a refusal before sending has answered already or never will.
    /// </summary>
    public static bool SendWonSession(string opponent, Online.KX_League league, double delta)
    {
        if (KX_AsyncMultiplayer.Instance is not { } facade || !KX_AsyncMultiplayer.IsInitialized) return false;
        facade.SelectOpponent(new KX_User { userName = opponent }, null, league, null);
        if (facade.CurrentSession is not { } session || session.to_user != opponent) return false;
        session.result = KX_AsyncMultiplayer.KX_Result_Type.Win;
        session.from_score = delta;
        session.to_score = 0;
        facade.SendSession(session, league.id);
        return session.IsSending || session.IsSent;
    }
    public UIWidget? spriteBkg, spriteBkgCenter;
    public UIWidget? bloodSplat;

    /// <summary>
    /// Where the events screen opens after the fight (true: its squad view, false: its info view). The events
    /// screen sets it when it lands; until then the choice goes nowhere.
    /// </summary>
    public static Action<bool>? SetEventsProgressState { get; set; }

    /// <summary>Whether the settings' no-blood option is on (the settings screen answers; off without it).</summary>
    public static Func<bool> NoBlood { get; set; } = static () => ObjectManager.NoBlood;

    static bool EventMode(eGameMode m) => m is eGameMode.EVENT or eGameMode.ALLIANCE_EVENT or eGameMode.VERSUS_EVENT or eGameMode.BOUNTY or eGameMode.ALLEGIANCE_EVENT;
    static bool RivalMode(eGameMode m) => m is eGameMode.VERSUS_RIVAL or eGameMode.ALLIANCE_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT;
    // The modes whose fight sends its result to the event league and waits for the answer.
    static bool SessionMode(eGameMode m) => m is eGameMode.ALLIANCE_EVENT or eGameMode.EVENT or eGameMode.BOUNTY or eGameMode.ALLEGIANCE_EVENT or eGameMode.PITRUN;

    protected override void PrepareEnablePanel(bool instant)
    {
        KX_AsyncMultiplayer.OnNetworkFailureEvent += OnNetworkFailureEvent;
        KX_AsyncMultiplayer.OnServerErrorEvent += OnServerErrorEvent;
        KX_AsyncMultiplayer.OnGetNearByGameScoresSuccessEvent += OnGetNearByGameScoresSuccessEvent;
        KX_AsyncMultiplayer.OnSendSessionSuccessEvent += OnSendSessionSuccessEvent;
        KX_AsyncMultiplayer.OnSendSessionFailureEvent += OnSendSessionFailureEvent;
        if (QualityLevel.m_iQualityLevel > 3) CameraManager.RaiseEffect(PostProcessManager.EffectType.BLUR, 1f);
        FightPreviews.Ensure().OnUnitPreview(true, CAMERA_POS, GameManager.PersistentData.CurrentCharacter);
        Show(buttonMenu, false);
        var tutorial = CombatManager.Tutorial;
        mode = GameManager.PersistentData.CurrentGameMode;
        autoNext = tutorial is eTutorial.GAMEPLAY_1 or eTutorial.GAMEPLAY_2 or eTutorial.STORY_1;
        Show(buttonPlzWait, false);
        if (autoNext)
        {
            Show(buttonRetry, false);
            Show(buttonContinue, false);
            Show(buttonMenu, false);
        }
        else if (EventMode(mode) || RivalMode(mode) || mode == eGameMode.PITRUN)
        {
            Show(buttonRetry, false);
            if (SessionMode(mode))
            {
                // The league's answer to the session releases the waiting button; a fight that sends none
                // releases it at once (the sending says which).
                if (buttonPlzWait is not null) buttonPlzWait.Transform.LocalPosition = new Vector3(0f, 88f, 0f);
                Show(buttonPlzWait, true);
                Show(buttonContinue, false);
                Show(buttonMenu, false);
            }
        }
        else
        {
            Show(buttonRetry, true);
            Show(buttonContinue, true);
        }
        if (spriteBkg is not null) spriteBkg.Alpha = 0.75f;
        if (spriteBkgCenter is not null) spriteBkgCenter.Alpha = 1f;
        if (widgetObjectives?.GetComponent<UIWidget>() is { } objectives) objectives.Alpha = 1f;
        AudioManager.Instance?.SetMusic("GameIdle", 3f);
        bool single = mode == eGameMode.PITRUN;
        Show(singleButton, single);
        Show(dualButton, !single);
        // The row by mode, the lessons' too: the loot lesson's check below takes Menu and Quit off its first
        // mission, and the first two lessons never fade the row in.
        bool versus = mode is eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT;
        Show(buttonMenu, !single && mode != eGameMode.BOUNTY && !versus);
        Show(buttonQuit, !versus);
        // The story's stars stand behind the two slots that earn them, the flawless one and the total's; the time
        // bonus earns keys, not a star.
        for (int i = 0; i < spriteBGStar.Length; i++) spriteBGStar[i].GameObject.SetActive(mode == eGameMode.STORY && i != (int)eBonusType.TIME);
        Show(objSkip, TutorialDone(eTutorial.GAMEPLAY_2));
        RefreshStarChest();
        SetButtonState();
        if (bloodSplat is not null) bloodSplat.Color = NoBlood() ? Color.Black : BloodColor;
        widgetButtons?.SetActive(false);
    }

    protected override void CompleteEnablePanel()
    {
        KXAdSupportManager.PreloadInterstitialAd("result_screen", null);
        LoadResults();
    }

    protected override void PrepareDisablePanel(bool instant)
    {
        KX_AsyncMultiplayer.OnNetworkFailureEvent -= OnNetworkFailureEvent;
        KX_AsyncMultiplayer.OnServerErrorEvent -= OnServerErrorEvent;
        KX_AsyncMultiplayer.OnGetNearByGameScoresSuccessEvent -= OnGetNearByGameScoresSuccessEvent;
        KX_AsyncMultiplayer.OnSendSessionSuccessEvent -= OnSendSessionSuccessEvent;
        KX_AsyncMultiplayer.OnSendSessionFailureEvent -= OnSendSessionFailureEvent;
        CameraManager.RaiseEffect(PostProcessManager.EffectType.NONE, 1f);
        if (widgetObjectives?.GetComponent<UIWidget>() is { } objectives) FadeTo(objectives, 0f, instant ? 0f : delayOff);
        if (widgetButtons?.GetComponent<UIWidget>() is { } buttons) FadeTo(buttons, 0f, instant ? 0f : delayOff);
        if (!instant)
        {
            if (widgetStats?.GetComponent<UIWidget>() is { } stats) stats.Alpha = 0f;
            if (spriteBkg is not null) spriteBkg.Alpha = 0f;
            if (spriteBkgCenter is not null) spriteBkgCenter.Alpha = 0f;
        }
    }

    protected override void DestroyPanel()
    {
        KX_AsyncMultiplayer.OnNetworkFailureEvent -= OnNetworkFailureEvent;
        KX_AsyncMultiplayer.OnServerErrorEvent -= OnServerErrorEvent;
        KX_AsyncMultiplayer.OnGetNearByGameScoresSuccessEvent -= OnGetNearByGameScoresSuccessEvent;
        KX_AsyncMultiplayer.OnSendSessionSuccessEvent -= OnSendSessionSuccessEvent;
        KX_AsyncMultiplayer.OnSendSessionFailureEvent -= OnSendSessionFailureEvent;
    }

    static void FadeTo(UIWidget w, float to, float time)
    {
        if (time <= 0f) w.Alpha = to;
        else TweenAlpha.Begin(w.GameObject, time, to);
    }

    /// <summary>Leaving the results: the victory figure goes and the fight view comes back.</summary>
    static void HidePreview()
    {
        var previews = FightPreviews.Instance;
        previews?.OnHidePreview();
        previews?.OnUnitPreview(false, default, Rules.Characters.ePlayerCharacter.None);
    }

    static void Show(GameObject? go, bool on) => go?.SetActive(on);

    static bool TutorialDone(eTutorial step) => GameManager.ProgressionData?.TutorialData.GetTutorialComplete(step) ?? true;

    /// <summary>The mission's last scenario offers only Next (which then leaves for the menu); the loot lesson keeps Menu and Quit off its first mission.</summary>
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
        TutorialCheck();
    }

    void TutorialCheck()
    {
        if (TutorialDone(eTutorial.LOOT_1)) return;
        var p = GameManager.PersistentData;
        if (p.CurrentAdventure == 0 && p.CurrentMission == 1)
        {
            Show(buttonMenu, false);
            Show(buttonQuit, false);
        }
    }

    /// <summary>The victory screen reported by mode, the event results sent, then the tally.</summary>
    public void LoadResults()
    {
        StopAllRoutines();
        bScoreCalculated = false;
        SequenceDone = false;
        KXA.TrophyCnt = 0;
        if (mode is eGameMode.EVENT or eGameMode.ALLIANCE_EVENT or eGameMode.VERSUS_EVENT or eGameMode.PITRUN or eGameMode.BOUNTY or eGameMode.ALLEGIANCE_EVENT)
        {
            KXA.OnScreen(KXA.eScreenNames.Fight_Victory_Event);
            SendEventResults();
        }
        else if (mode is eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT) KXA.OnScreen(KXA.eScreenNames.Fight_Victory_Versus);
        else if (mode == eGameMode.STORY) KXA.OnScreen(KXA.eScreenNames.Fight_Victory_Story);
        StartRoutine(nameof(DelayedLoadResults));
    }

    /// <summary>
    /// An event fight's result: scored, the milestone display prepared, the session sent to a session-based
    /// league as won against a computer opponent, the win counted and its bonus offer added. A failure on the
    /// way still sends the session, with no score change. When no session goes out, no answer will come, so
    /// Continue shows at once.
    /// </summary>
    public void SendEventResults()
    {
        CalculateScore();
        var e = EventMilestone.Current();
        bool sent = false;
        try
        {
            if (e is not null && e.Mode is eGameMode.EVENT or eGameMode.ALLIANCE_EVENT or eGameMode.BOUNTY or eGameMode.ALLEGIANCE_EVENT) LoadEvent(e);
            if (ObjectManager.Instance?.Mission is not null)
            {
                if (SessionMode(mode) && e?.League is { bIsSessionBased: true } league && SendEventSession is { } send)
                    sent = send(GameManager.DummyOpponent, league, e.ValidateDeltaScore(mode == eGameMode.BOUNTY ? 1 : scoreTotal));
                Player.Progression.PlayActivities.CountFight(mode);
                var bonus = new List<Game.Rewards.RewardData>();
                AddBonusRewards(bonus, "FightWin_Event", scoreTotal, Player.Progression.PlayActivities.eventFightWins);
                if (bonus.Count > 0) GameManager.ChestManager?.AddPendingRewards(bonus, false, false);
            }
        }
        catch (Exception x)
        {
            EngineLog.Error("event results: " + x.Message);
            if (!sent && ObjectManager.Instance?.Mission is not null && SessionMode(mode) && e?.League is { bIsSessionBased: true } league && SendEventSession is { } send)
                sent = send("Bot_01", league, mode == eGameMode.BOUNTY ? 1 : 0);
        }
        if (!sent && SessionMode(mode)) Release();
    }

    /// <summary>The event's milestone as the results show it: the score held within the ladder, the bar through the current milestone.</summary>
    public void LoadEvent(EventStanding e)
    {
        eventScore = e.Score;
        displayedMilestone = e.CurrentRewardIndex;
        var milestone = e.Current ?? throw new InvalidOperationException("no progress reward at index " + e.CurrentRewardIndex);
        displayedMilestoneLimit = (float)milestone.limit;
        displayedScore = (float)Math.Clamp(e.Score, 0, Math.Max(0, e.ScoreMax));
        SetAlpha(widgetStory?.Transform, 0f);
        SetAlpha(widgetNone?.Transform, 0f);
        SetAlpha(widgetEvent?.Transform, 1f);
        double from = e.PreviousLimit, span = displayedMilestoneLimit - from;
        new EventMilestone
        {
            labelMilestone = labelMilestone, labelRewardQuantity = labelRewardQuantity, spriteMilestoneFill = spriteMilestoneFill,
            spriteMilestoneReward = spriteMilestoneReward, spriteCharBG = spriteCharBG, spriteChar = spriteChar, goChest = goChest, goChar = goChar,
            smallPortrait = true,
        }.Show(e, displayedScore, span > 0 ? (float)((displayedScore - from) / span) : 1f);
    }

    // The facade's answers to the event session, matched by the league's tag.
    void OnSendSessionSuccessEvent(KX_Session? session, int index, string? tag) => ReleaseWaiting(tag);
    void OnSendSessionFailureEvent(int code, string? message, string? tag) => ReleaseWaiting(tag);
    void OnNetworkFailureEvent(int code, string? message, string? tag) => ReleaseWaiting(tag);

    /// <summary>A fetched board with the player's entry: his rank to the daily quests, versus-aware while any league event has started.</summary>
    public void OnGetNearByGameScoresSuccessEvent(KX_GameScores? scores, string? tag)
    {
        if (scores?.you is not { } you) return;
        var session = GameManager.ProgressionData?.PVPRivalModeData.PvpSession;
        Game.Quests.DailyQuestSystem.ReportRank((int)you.rank, LeagueEventStarted(), (Game.Quests.eVersusType)(session?.VersusType ?? Versus.eVersusType.NONE));
    }

    static readonly eGameMode[] LeagueModes = [eGameMode.EVENT, eGameMode.ALLIANCE_EVENT, eGameMode.PITRUN, eGameMode.BOUNTY, eGameMode.ALLEGIANCE_EVENT];

    /// <summary>
    /// Whether any league event of the five modes has started, whatever the fight was: a rank counts for the
    /// event objectives while one runs, not only after a fight of that event.
    /// </summary>
    public static bool LeagueEventStarted()
    {
        if (GameManager.EventManager is not { } events) return false;
        foreach (var m in LeagueModes)
            if (events.GetEvents(m, Online.KX_AsyncMultiplayer.KX_LeagueStatus.Started, false) is { Count: > 0 }) return true;
        return false;
    }
    void OnServerErrorEvent(int code, string? message, string? tag) => ReleaseWaiting(tag);

    /// <summary>The league the fight's session went to: the current event's.</summary>
    public static string? CurrentLeagueId() => EventMilestone.Current()?.League?.id;

    /// <summary>An answer of the league to the session (success or any failure alike): only the event league's own tag lets the player go on.</summary>
    public void ReleaseWaiting(string? tag)
    {
        if (string.IsNullOrEmpty(tag) || tag != CurrentLeagueId()) return;
        Release();
    }

    void Release()
    {
        Show(buttonPlzWait, false);
        Show(buttonContinue, true);
        SetMenuButtonActive(EventMode(mode));
    }

    void SetMenuButtonActive(bool flag)
    {
        if (buttonMenu is null) return;
        if (mode == eGameMode.BOUNTY) flag = false;
        var mission = ObjectManager.Instance?.Mission;
        if (flag && mission is not null && (mission.GetScenarioNext(GameManager.PersistentData.CurrentScenario) == -1 || EventMilestone.Current()?.LeagueCompleted == true))
        {
            Show(buttonContinue, false);
            buttonMenu.Transform.LocalPosition = Vector3.Zero;
        }
        buttonMenu.SetActive(flag);
    }

    /// <summary>Next: the menu after an event's single fight or on a story node already held, else the next scenario.</summary>
    public void OnButton_Next()
    {
        GameManager.PersistentData.CurrentIngameSelection = eIngameButtonType.NEXT;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Toggle", false);
        HidePreview();
        if (NextGoesToMenu(CombatManager.Tutorial)) GameManager.AttemptQuitStoryScenario();
        else LevelManager.Instance?.AttemptNext();
        SendKXA(eButtonType.NEXT);
    }

    public static bool NextGoesToMenu(eTutorial tutorial)
    {
        var p = GameManager.PersistentData;
        if (tutorial == eTutorial.GAMEPLAY_1 || EventMode(p.CurrentGameMode))
            return EventMode(p.CurrentGameMode) && EventMilestone.Current() is { } e && (e.IsSingleFight || e.LeagueCompleted);
        if (p.CurrentGameMode != eGameMode.STORY) return true;
        return GameManager.PlayerData?.IsNodeCaptured((Rules.Adventures.eTerritories)p.CurrentAdventure, (Rules.Adventures.eNodes)p.CurrentMission) == true;
    }

    /// <summary>Retry hands over to the defeat screen, which offers the retry.</summary>
    public void OnButton_Retry()
    {
        GameManager.PersistentData.CurrentIngameSelection = eIngameButtonType.RETRY;
        HidePreview();
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Toggle", false);
        UIManager.RaiseGameUITransition(UIManager.GameState.DEATH);
        SendKXA(eButtonType.RETRY);
    }

    public void OnButton_Menu()
    {
        if (InTransition) return;
        GameManager.PersistentData.CurrentIngameSelection = eIngameButtonType.MENU;
        GoToMenu(false);
        SendKXA(eButtonType.MENU);
    }

    public void OnButton_Quit()
    {
        FightPreviews.Instance?.UpdatePreviewCam(false);
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupCustomYesNo>("PanelCustomYesNo", "OnQuitMission", OnPopupButtonPressed);
        popup.callbackOnEscape = true;
        popup.ShowPopup(L("k_story_warning"), string.Format(CultureInfo.InvariantCulture, L("k_story_mission_quit"),
            (GameManager.ProgressionData?.StoryModeData.AdventureIndex ?? GameManager.PersistentData.CurrentAdventure) + 1), L("k_BUTTON_YES"), L("k_BUTTON_NO"), "OnQuitMission", null);
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Quit_Mission);
    }

    public void OnPopupButtonPressed(string tag, PopupButtonClick button, PopUpBase popup)
    {
        switch (button)
        {
            case PopupButtonClick.LeftButtonClick or PopupButtonClick.CloseButtonClick:
                FightPreviews.Instance?.UpdatePreviewCam(true);
                popup.ClosePopup(false);
                break;
            case PopupButtonClick.RightButtonClick when tag == "OnQuitMission":
                if (GameManager.PersistentData.CurrentGameMode == eGameMode.STORY) GameManager.ProgressionData?.StoryModeData.QuitMissionProgress();
                popup.ClosePopup(false);
                GoToMenu(true);
                SendKXA(eButtonType.QUIT);
                break;
            case PopupButtonClick.RightButtonClick:
                popup.ClosePopup(false);
                break;
        }
    }

    void GoToMenu(bool quit)
    {
        var p = GameManager.PersistentData;
        if (quit) p.CurrentIngameSelection = eIngameButtonType.QUIT;
        FightPreviews.Instance?.UpdatePreviewCam(false);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Toggle", false);
        if (ObjectManager.Instance?.Mission is { } mission)
            SetEventsProgressState?.Invoke(p.CurrentIngameSelection == eIngameButtonType.MENU && mission.GetScenarioNext(p.CurrentScenario) != -1
                && EventMilestone.Current()?.LeagueCompleted != true);
        GameManager.AttemptQuitStoryScenario();
    }

    /// <summary>The fight-end analytics of the button pressed, by mode; then the node's end when the mission was completed.</summary>
    public void SendKXA(eButtonType button)
    {
        var p = GameManager.PersistentData;
        var b = (KXA.eResultButton)(int)button;
        switch (mode)
        {
            case eGameMode.STORY:
                if (TutorialDone(eTutorial.GAMEPLAY_4))
                {
                    if (GameManager.PlayerData?.GetCharacter(p.CurrentCharacter) is { } record)
                        KXA.SendStoryFightEnd(p.CurrentAdventure, p.CurrentMission, p.CurrentScenario, record, b, true, percentageTimeBonus, percentageFlawlessBonus, percentageTotalScore);
                }
                else
                    KXA.SendTutorialFightEnd(p.CurrentAdventure, p.CurrentMission, p.CurrentScenario, KXA.ExpectedTapCount, KXA.UserTapCount, KXA.WrongTapCount,
                        KXA.ExpectedSwipeCount, KXA.UserSwipeCount, KXA.WrongSwipeCount, KXA.ExpectedDoubleTapCount, KXA.UserDoubleTapCount, KXA.WrongDoubleTapCount,
                        true, percentageTotalScore, 0, percentageTimeBonus, percentageFlawlessBonus);
                KXA.ExpectedTapCount = KXA.UserTapCount = KXA.WrongTapCount = 0;
                KXA.ExpectedSwipeCount = KXA.UserSwipeCount = KXA.WrongSwipeCount = 0;
                KXA.ExpectedDoubleTapCount = KXA.UserDoubleTapCount = KXA.WrongDoubleTapCount = 0;
                break;
            case eGameMode.EVENT or eGameMode.BOUNTY or eGameMode.ALLEGIANCE_EVENT:
                KXA.OnEventFightEnd(b, percentageTimeBonus, percentageFlawlessBonus, scoreTotal, EventMilestone.Current()?.Score ?? 0, true);
                break;
            case eGameMode.PITRUN:
                // A pit run reports where it stands on its ranked board, not its milestone score.
                KXA.OnEventFightEnd(b, percentageTimeBonus, percentageFlawlessBonus, scoreTotal, EventMilestone.Current()?.RankedScore ?? 0, true);
                break;
            case eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT:
                KXA.OnVersusFightEnd(b, percentageTimeBonus, percentageFlawlessBonus, percentageTotalScore, true);
                break;
        }
        if (!scenariosCompleted) return;
        int node = Ui.Campaign.PanelMenuStory.Mission >= 0 ? Ui.Campaign.PanelMenuStory.Mission : p.CurrentMission;
        float control = GameManager.PlayerData?.Faction?.GetControl((Rules.Adventures.eTerritories)p.CurrentAdventure) ?? 0f;
        KXA.SendNodeEnd(node, control);
    }
}
