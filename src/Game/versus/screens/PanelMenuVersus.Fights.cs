/*
 * Runs a versus match from the enemy row to its result. Choosing a scenario leads to LoadSquad,
 * which starts the fight if the attacking squad is set and otherwise opens the squad screen, whose
 * pick starts it. Coming back, ReturnFromFight sets stateProgress and trophyAdd; OnVersusProgress
 * then sends an ended match and plays DelayedVersusProgress. While stateProgress is set the fight,
 * quit and chest buttons are ignored, so each path that sets it must end by clearing it and hiding
 * the blocker. Quitting sends the match as a loss, and the trophy chest in the header is drawn
 * from the same trophy counts.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Versus;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Versus.Screens;

/// <summary>The fights of a match: the row of enemies, the attacking squad, the fight's start, quitting, the result animation and the trophy chest.</summary>
public sealed partial class PanelMenuVersus
{
    /// <summary>
    /// LoadEnemies and DelayedVersusProgress both turn a fight's index into a row position with
    /// this width, so it has to match the grid's cell spacing.
    /// </summary>
    public const float EnemyCellWidth = 300f;
    /// <summary>
    /// Where the flying reward begins, in its parent's coordinates; it moves from here to the
    /// centre and then to RewardLanding.
    /// </summary>
    public static readonly Vector3 RewardStart = new(-247f, 260f, 0f);

    // ---- starting the match ----

    public void OnButton_Enemy()
    {
        if (InTransition || Rival is not { PvpSessionOn: true } rival) return;
        KXA.OnVersusEventBegin(GetVersusRivalGameMode(), 4);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Toggle", false);
        rival.MatchBegun = true;
        // A quick match has a single fight, so it skips the enemy row and goes to the squad with
        // scenario 0. Either the screen's type or the session's own is enough to choose this path.
        if (m_VersusType == eVersusType.QUICKMATCH || rival.PvpSession.VersusType == eVersusType.QUICKMATCH)
        {
            Scenario = 0;
            LoadSquad();
        }
        else ChangeState(eVersusState.ENEMY);
    }

    public void LoadEnemies()
    {
        var session = Session;
        if (session is null) return;
        // While a result is pending the row must still stand on the fight just played. In a
        // running match the index has already moved on, so index 2 gives 1; an ended match gives
        // its last fight, so 5 scenarios give 4. Without a pending result the row stands on the
        // current fight.
        int s = stateProgress
            ? session.State is eSessionState.NONE or eSessionState.INPROGRESS ? session.ScenarioIndex - 1 : session.ScenarioMax - 1
            : session.ScenarioIndex;
        // Kept for DelayedVersusProgress, which marks this enemy as beaten and slides on from it.
        progressIndex = s;
        int count = session.ScenarioLst.Count;
        for (int i = 0; i < enemyObjects.Count; i++)
        {
            if (i >= count) { enemyObjects[i].DisableEnemy(); continue; }
            // A scenario can point at another slot of the opponent's squad; without a link it
            // takes the slot of its own index. An empty or missing slot is drawn as None at level
            // 1.
            int link = i < session.ScenarioLinkCharIndexLst.Count ? session.ScenarioLinkCharIndexLst[i] : i;
            var slot = session.Opponent.DefenseSquad.ElementAtOrDefault(link);
            var status = session.ScenarioLst[i].Status;
            // Puts the row back to how it looked before the result, so the animation has something
            // to change. With s at 1, enemy 1 is drawn active and enemy 2 locked, while the others
            // keep their stored status.
            if (stateProgress) status = i == s ? eStatus.ACTIVE : i == s + 1 ? eStatus.LOCKED : status;
            enemyObjects[i].EnableEnemy(i, slot?.CharId ?? ePlayerCharacter.None, slot?.UpgradeLevel ?? 1, status);
        }
        // The index counts from zero and the label from one: s at 1 of 5 scenarios reads "2 / 5".
        // A negative index is shown as the first fight.
        SetLabel(labelEnemyProgress, session.OppDisplayName + " - " + N(Math.Max(0, s) + 1) + " / " + N(session.ScenarioMax));
        if (gridEnemies is not null)
        {
            // The row starts one cell beyond the right edge and slides until the current enemy is
            // in place: index 2 ends at -600.
            gridEnemies.Transform.LocalPosition = new Vector3(UIManager.RelativeSize.X + EnemyCellWidth, gridEnemies.Transform.LocalPosition.Y, 0f);
            TweenPosition.Begin(gridEnemies.GameObject, TIME_TRANSITION, new Vector3(-(EnemyCellWidth * Math.Max(0, s)), gridEnemies.Transform.LocalPosition.Y, 0f)).Ease = Ease.EaseInOut;
        }
        LoadAttackSquad();
        btnFightObj?.SetActive(session.ScenariosCompleted < session.ScenarioMax);
    }

    public void LoadAttackSquad()
    {
        var session = Session;
        // Characters the player does not own are dropped, so the cards and the count in the title
        // cover owned ones only.
        var squad = session?.VersusAttackSquad.CharSquad.Where(c => Player?.GetCharacterOwned(c) == true).ToList() ?? [];
        for (int i = 0; i < attackSquadObjects.Count; i++)
            if (i < squad.Count)
            {
                // Filling a card does not show it: a card made hidden stays hidden until a look is chosen.
                attackSquadObjects[i].InitSquad(squad[i], true);
                attackSquadObjects[i].EnableSquadInfo();
            }
            else attackSquadObjects[i].DisableSquad();
        // Types other than NORMAL fight with one character; NORMAL uses the balance's team size,
        // or 3 when there is no balance data.
        int team = session?.VersusType is { } t && t != eVersusType.NORMAL ? 1 : BalanceData.GameVariables?.maxTeamSize ?? 3;
        SetLabel(labelAttackSquadTitle, squad.Count == 0 ? "" : string.Format(CultureInfo.InvariantCulture, "Attacking Squad : {0} / {1}", squad.Count, team));
        SetLabel(labelBtn, Loc(session?.VersusAttackSquad.IsAttackSquadSet == true ? "k_BUTTON_CONTINUE" : "k_BUTTON_FIGHT"));
    }

    public void OnButton_Fight()
    {
        // The enemy row is still showing the previous fight while a result plays, so the button
        // waits for it to end.
        if (InTransition || stateProgress || Session is not { } session) return;
        RaiseSelectScenario(session.ScenarioIndex);
    }

    public void OnSelectScenario(int index)
    {
        if (UIManager.StateMenu != Menu.VERSUS || InTransition || Session is not { } session) return;
        // Only the active scenario can be fought; a locked, completed or unknown index does
        // nothing.
        if (session.GetScenarioProgressionData(index) is not { Status: eStatus.ACTIVE }) return;
        Scenario = index;
        LoadSquad();
    }

    public void LoadSquad()
    {
        var session = Session;
        if (session?.MissionSeed is not { } seed) return;
        // The mission is generated from the opponent's name and the session's seed before the
        // squad is checked, so it is ready both for an immediate start and for one from the squad
        // screen.
        GameManager.PersistentData.MissionSeeded?.Generate(session.OppDisplayName, seed);
        if (!session.VersusAttackSquad.IsAttackSquadSet)
        {
            ChangeState(eVersusState.SQUAD);
            return;
        }
        var p = GameManager.PersistentData;
        // The list is cleared and refilled in place, because characters of an earlier fight may
        // still be in it.
        p.CurrentCharacters.Clear();
        p.CurrentCharacters.AddRange(session.VersusAttackSquad.CharSquad);
        GameManager.AttemptLoadVersusScenario(GetVersusRivalGameMode(), p.CurrentCharacter, eDifficulty.EASY, Scenario);
    }

    public void OnSquadSelect(ePlayerCharacter id)
    {
        if (id == ePlayerCharacter.None)
        {
            ChangeState(eVersusState.ENEMY);
            Ui?.HideSquad();
            return;
        }
        // A second pick replaces the waiting one, so only one fight is started.
        StopRoutine(nameof(DelayedSquadSelect));
        StartRoutine(nameof(DelayedSquadSelect), id);
    }

    IEnumerator DelayedSquadSelect(ePlayerCharacter id)
    {
        Ui?.ShowBlocker();
        stateEnergy = true;
        var m = GetVersusRivalGameMode();
        // The status of each chosen character is written for this mode before the attack squad is
        // set and the fight is loaded.
        foreach (var c in GameManager.PersistentData.CurrentCharacters)
            Player?.GetCharacter(c)?.StatusData.Set(m, -1, 0, "");
        Session?.VersusAttackSquad.Set(m);
        yield return WaitSeconds.For(0.5f);
        // The fighter picked last on the squad screen leads, as in a story fight; the current one may be left over
        // from an earlier fight and still be in the squad.
        GameManager.AttemptLoadVersusScenario(m, id, eDifficulty.EASY, Scenario);
        KXA.OnVersusSelectTeam();
        Ui?.HideBlocker();
    }

    // ---- quitting ----

    public VersusQuitCost QuitCost => Player is { } p && Rival is { } r ? VersusQuitCost.Of(p, r.PvpSession, r.freeQuitCount) : default;

    public void SetQuitCost()
    {
        var cost = QuitCost;
        // This flag tells the popup's answer how to quit. It stays true for a free quit as well,
        // since that needs no debit; only the currency case below turns it off.
        _isTrophyAvailableToDeduct = true;
        if (labelQuitCost is not null)
        {
            labelQuitCost.Text = N(cost.Trophies);
            labelQuitCost.GameObject.SetActive(true);
        }
        if (spriteQuitCost is not null) spriteQuitCost.SpriteName = "Trophy";
        Scale(transQuitSpriteBase, 0.45f);
        SetLabel(labelFreeCost, "");
        // Three prices share these widgets: trophies as set above, a free quit with its remaining
        // count, or a currency with its own icon and scale. The trophy look is restored first
        // because an earlier call may have left another one.
        if (cost.IsFree)
        {
            labelQuitCost?.GameObject.SetActive(false);
            SetLabel(labelFreeCost, string.Format(CultureInfo.InvariantCulture, "{0} {1}", cost.FreeQuitsLeft, Loc("k_st_Free")));
        }
        else if (!cost.TakesTrophies)
        {
            SetLabel(labelQuitCost, cost.Text);
            if (spriteQuitCost is not null) spriteQuitCost.SpriteName = cost.Sprite;
            Scale(transQuitSpriteBase, cost.Currency == eCurrency.Gold ? 0.35f : 0.45f);
            _isTrophyAvailableToDeduct = false;
        }
        // The base's scale sizes the icon; the sprite keeps its atlas size whichever icon it shows.
        spriteQuitCost?.MakePixelPerfect();
    }

    static void Scale(GameObject? go, float s)
    {
        if (go is not null) go.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    public void OnButton_AttemptQuitSession()
    {
        if (stateProgress) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        // Has to run before the popup is answered, since it sets the flag that decides between
        // quitting at once and paying first.
        SetQuitCost();
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupYesNo>("PanelYesNo", "PanelYesNo", OnPopupButtonPressed);
        popup.ShowPopup(Loc("k_POP_VS_QUIT_HEADER"), Loc("k_POP_VS_QUIT"), "PanelYesNo", null);
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Versus_Quit);
        // Cleared as soon as the popup opens, whatever the answer; OnButton_Enemy sets it again.
        if (Rival is { } rival) rival.MatchBegun = false;
    }

    public void OnPopupButtonPressed(string tag, PopupButtonClick click, PopUpBase popup)
    {
        // Several popups report to this one handler and are told apart by their tag, so a new
        // popup needs its own case to be closed here.
        switch (tag)
        {
            case "PanelYesNo":
                if (click == PopupButtonClick.LeftButtonClick && NetworkAvailable())
                {
                    if (_isTrophyAvailableToDeduct) OnQuittingMatch();
                    else
                    {
                        var v = BalanceData.GameVariables?.VersusSquad ?? new Rules.Variables.VERSUS_SQUAD();
                        // The match is not quit here: OnQuitMatchDebit does that once the payment
                        // succeeds, and a failed one leaves the match on. The absolute value lets
                        // the cost be configured with either sign.
                        Player?.Wallet.AttemptDebit(v.QuitCurrencyType, Math.Abs(v.QuitMatchCost), "VERSUS_QUITMATCH", 1, OnQuitMatchDebit, false, null, null, ePlayerCharacter.None);
                    }
                }
                popup.ClosePopup(false);
                break;
            case "ok":
                if (click == PopupButtonClick.CenterButtonClick) popup.ClosePopup(true);
                break;
            case "TrophyChest":
                popup.ClosePopup(false);
                break;
        }
    }

    public void OnQuitMatchDebit(bool success)
    {
        if (success) OnQuittingMatch();
    }

    public void OnQuittingMatch()
    {
        if (!GameManager.IsNetworkConnected() || Rival is not { } rival || Player is not { } player) return;
        var v = BalanceData.GameVariables?.VersusSquad ?? new Rules.Variables.VERSUS_SQUAD();
        var mode = GetVersusRivalGameMode();
        // A free quit is used up only when some are left for this mode and the player's trophies
        // are at or below the minimum.
        if (rival.freeQuitCount.GetCount(mode) < v.FREEQUITCOUNT && player.Trophies <= Qorvanguard.Game.Player.PlayerData.MinTrophies)
            rival.freeQuitCount.UpdateCount(mode);
        KXA.OnVersusEventBegin(mode, 0);
        _revengeSessionId = "";
        // The loss is sent before the session is reset, since the reset follows on the same
        // session the result is sent for.
        rival.SendSessionData(KX_AsyncMultiplayer.KX_Result_Type.Loss);
        rival.PvpSession.ResetVersusMission();
        rival.PvpSessionOn = false;
        // PvpSessionOn is already false here, so this call cannot send the match a second time.
        if (_state == eVersusState.VERSUS) OnVersusProgress();
        ChangeState(eVersusState.VERSUS);
        GameManager.SaveData?.Save(false, false);
    }

    // ---- back from a fight ----

    void ReturnFromFight()
    {
        var session = Session;
        if (session is null) { ChangeState(eVersusState.VERSUS); return; }
        if (session.ScenariosCompleted == session.ScenarioMax)
        {
            btnFightObj?.SetActive(false);
            objButtonQuit?.SetActive(false);
        }
        // Without a played scenario or a running match there is no result to show, so the header's
        // pending trophies are dropped and the screen goes back to its start with navigation on.
        if (GameManager.PersistentData.CurrentScenario == -1 || session.ScenarioIndex == -1 || Rival is not { PvpSessionOn: true })
        {
            trophyAdd = 0;
            ChangeState(eVersusState.VERSUS);
            OnVersusProgressComplete(true, false);
            return;
        }
        // Only a won match has a reward to count up; a lost one's would stay off the header for good.
        trophyAdd = session.State == eSessionState.WON ? session.RewardOnWin : 0;
        // Comes before the change to ENEMY because LoadEnemies reads stateProgress to draw the row
        // as it was before the fight.
        OnVersusProgressBegin();
        ChangeState(eVersusState.ENEMY);
    }

    void OnVersusProgressBegin()
    {
        // Only a session with an unshown result locks the screen; otherwise a lock left on is
        // released and navigation is not touched.
        if (Session is not { ScenarioProgress: true })
        {
            OnVersusProgressComplete(false, false);
            return;
        }
        stateProgress = true;
        Ui?.ShowBlocker();
    }

    /// <summary>
    /// The one place that releases the lock taken for a result. With nav false the navigation stays
    /// as it is; instant is passed on to its toggle.
    /// </summary>
    void OnVersusProgressComplete(bool nav, bool instant)
    {
        stateProgress = false;
        Ui?.HideBlocker();
        if (nav) Ui?.ToggleNavigation(true, instant);
    }

    public void OnVersusProgress()
    {
        var rival = Rival;
        // Whether a match was on when the reward screen closed: the last fight's animation plays after its match is sent.
        bool wasOn = rival?.PvpSessionOn == true;
        if (rival is { PvpSessionOn: true } && rival.PvpSession.State is eSessionState.LOSE or eSessionState.WON)
        {
            rival.SendSessionData(rival.PvpSession.State == eSessionState.WON ? KX_AsyncMultiplayer.KX_Result_Type.Win : KX_AsyncMultiplayer.KX_Result_Type.Loss);
            rival.PvpSession.ResetVersusMission();
            rival.PvpSessionOn = false;
            // While a result is still to be played the state stays as it is, as
            // DelayedVersusProgress moves to VERSUS itself when it ends.
            if (!stateProgress) ChangeState(eVersusState.VERSUS);
            GameManager.SaveData?.Save(false, false);
        }
        if (rival is not null && stateProgress && wasOn)
        {
            StopRoutine(nameof(DelayedVersusProgress));
            StartRoutine(nameof(DelayedVersusProgress));
            return;
        }
        // With no match on and no lock there is nothing to finish. The other cases fall through
        // and release the screen, such as a lock whose match was already off when this was called.
        if (rival is { PvpSessionOn: false } && !stateProgress) return;
        OnVersusProgressComplete(true, true);
    }

    /// <summary>Sends a match that ended when the player lands on HOME from its reward screen.</summary>
    public static void GiveRewardAndCloseOpponent() => Rival?.SendEndedMatch();

    /// <summary>
    /// Set while the result animation runs and cleared by EndProgress.
    /// </summary>
    PVPSession? progressSession;

    /// <summary>The result: the beaten defender slashed, then the row slides on, or the reward flies into the trophy count, which counts up.</summary>
    IEnumerator DelayedVersusProgress()
    {
        var session = progressSession = Session;
        // OnVersusProgress has already switched off a match it sent, so a match that is off means
        // this was its last fight.
        bool over = Rival is not { PvpSessionOn: true };
        yield return WaitSeconds.For(0.75f);
        // Leaving early still goes through EndProgress, otherwise the blocker would stay over the
        // screen.
        if (session is null) { EndProgress(); yield break; }
        if (progressIndex >= 0 && progressIndex < enemyObjects.Count) enemyObjects[progressIndex].ToggleEnemy(eStatus.COMPLETED);
        yield return WaitSeconds.For(1f);
        // The last fight flies the reward into the header; an earlier one takes the shorter path
        // below, which slides the row to the next enemy.
        if (over || progressIndex + 1 >= session.ScenarioMax)
        {
            SetLabel(labelRewardComplete, N(session.RewardOnWin));
            if (widgetRewardComplete is not null)
            {
                widgetRewardComplete.Transform.LocalPosition = RewardStart;
                widgetRewardComplete.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
                Alpha(widgetRewardComplete, 1f);
            }
            if (panelReward is not null)
            {
                panelReward.SetActive(true);
                Alpha(panelReward, 0f);
                TweenAlpha.Begin(panelReward, 0.5f, 1f);
            }
            Alpha(widgetReward, 0f);
            if (widgetRewardComplete is not null)
            {
                TweenPosition.Begin(widgetRewardComplete, 0.5f, Vector3.Zero);
                TweenScale.Begin(widgetRewardComplete, 0.5f, Vector3.One);
            }
            yield return WaitSeconds.For(0.5f);
            AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Chest", false);
            yield return WaitSeconds.For(0.75f);
            if (widgetRewardComplete is not null)
            {
                TweenPosition.Begin(widgetRewardComplete, 0.25f, RewardLanding());
                TweenScale.Begin(widgetRewardComplete, 0.25f, new Vector3(0.1f, 0.1f, 1f));
            }
            yield return WaitSeconds.For(0.25f);
            Alpha(widgetRewardComplete, 0f);
            if (panelReward is not null) TweenAlpha.Begin(panelReward, 0.5f, 0f);
            if (widgetRewardComplete is not null) PlayBurst(widgetRewardComplete.Transform.Position);
            AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Pulse", false);
            if (labelTrophyPlayer is not null)
            {
                labelTrophyPlayer.Transform.LocalScale = new Vector3(1.25f, 1.25f, 1f);
                TweenScale.Begin(labelTrophyPlayer.GameObject, 0.125f, Vector3.One).Ease = Ease.EaseInOut;
            }
            double total = Player?.Trophies ?? 0;
            // The wallet already holds the reward, so the count starts below it. With 130 trophies
            // and 30 to add it runs from 100 at 60 a second, which takes half a second whatever
            // the amount.
            double shown = Math.Max(0, total - trophyAdd);
            double speed = (total - shown) * 2;
            // Cleared once the starting value is taken, so that the reward is not held back from
            // the count again.
            trophyAdd = 0;
            RefreshTrophyChest();
            yield return null;
            while (shown < total)
            {
                // Clamped to the total, so a long frame cannot overshoot; unscaled time keeps the
                // count moving when the game's time scale is changed.
                shown = Math.Min(shown + speed * Time.UnscaledDeltaTime, total);
                SetLabel(labelTrophyPlayer, Math.Floor(shown).ToString("n0", CultureInfo.InvariantCulture));
                CountUpShown = (long)Math.Floor(shown);
                yield return null;
            }
            SetLabel(labelTrophyPlayer, total.ToString("n0", CultureInfo.InvariantCulture));
            CountUpShown = (long)total;
            panelReward?.SetActive(false);
            // Marks the result as shown, so the next OnVersusProgressBegin does not play it again.
            session.ScenarioProgress = false;
            EndProgress();
            State = eVersusState.VERSUS;
            yield break;
        }
        if (gridEnemies is not null)
            TweenPosition.Begin(gridEnemies.GameObject, 0.5f, new Vector3(-(EnemyCellWidth * (progressIndex + 1)), gridEnemies.Transform.LocalPosition.Y, 0f)).Ease = Ease.EaseInOut;
        yield return WaitSeconds.For(1f);
        if (progressIndex + 1 < enemyObjects.Count) enemyObjects[progressIndex + 1].ToggleEnemy(eStatus.ACTIVE);
        SetLabel(labelEnemyProgress, session.OppDisplayName + " - " + N(progressIndex + 2) + " / " + N(session.ScenarioMax));
        yield return WaitSeconds.For(1.25f);
        session.ScenarioProgress = false;
        EndProgress();
    }

    /// <summary>
    /// Where the flying reward lands: just right of the header's trophy count. The overlay and the header have
    /// different parents, so the count's place is carried into the reward's own parent.
    /// </summary>
    Vector3 RewardLanding()
    {
        var offset = new Vector3(32f, 0f, 0f);
        if (widgetTrophyPlayer is null) return offset;
        if (widgetRewardComplete?.Transform.Parent is not { } parent) return widgetTrophyPlayer.Transform.LocalPosition + offset;
        // Goes through world space from the header into the reward's parent; the depth is dropped
        // so the reward stays in its own plane. Without a parent the count's local position is
        // used, and without a count widget only the offset.
        var at = parent.InverseTransformPoint(widgetTrophyPlayer.Transform.Position);
        return new Vector3(at.X, at.Y, 0f) + offset;
    }

    /// <summary>The trophy count the count-up last showed.</summary>
    public long CountUpShown { get; private set; }

    void EndProgress()
    {
        // Releases the session before unlocking; both branches of the animation and its early exit
        // end here.
        progressSession = null;
        OnVersusProgressComplete(true, false);
    }

    void OnUpdateProfileScoresSuccessEvent(KX_ProfileScores? scores, string? tag)
    {
        // Reacts only to the reward's own upload. A result naming another user is ignored, while
        // one without a name is accepted.
        if (tag != PVPRivalModeData.TagRewardOnWin || scores?.userName is { Length: > 0 } who && who != KX_AsyncMultiplayer.UserName) return;
        // The trophies have reached the profile, so their pending reward is removed, and the save
        // keeps it from coming back after a restart.
        GameManager.ChestManager?.RemovePendingReward(eRewardType.TROPHIES, -1);
        GameManager.SaveData?.Save(false, false);
    }

    // ---- trophy chest ----

    static KeyBasedChest? TrophyChest => GameManager.ProgressionData?.TrophyChest;

    public void RefreshTrophyChest()
    {
        var chest = TrophyChest;
        var view = VersusTrophyChestView.Of(chest);
        if (view.Visible && chest is not null)
        {
            // Remembered for OnToggleTrophyChest, which measures the bar against the maximum drawn
            // here.
            trophyMax = chest.CountMax;
            if (barTrophyChest is not null) barTrophyChest.Value = view.Bar;
            if (spriteTrophyChest is not null)
            {
                spriteTrophyChest.SpriteName = ChestData.GetChestSprite(chest.ChestType);
                spriteTrophyChest.MakePixelPerfect();
            }
            SetLabel(labelTrophyChest, view.CountText);
            SetLabel(labelChestCount, view.ChestCountText);
            if (spriteTrophyChestGlow is not null) TweenAlpha.Begin(spriteTrophyChestGlow.GameObject, 0.5f, view.Full ? 1f : 0f);
            objCollect?.SetActive(view.Full);
            objKey?.SetActive(!view.Full);
        }
        // The group is switched only when its visibility really changes, so repeated refreshes
        // leave it alone.
        if (view.Visible != trophyChestEnabled)
        {
            trophyChestEnabled = view.Visible;
            widgetTrophyChest?.SetActive(view.Visible);
        }
        trophyChestInit = true;
    }

    public void OnToggleTrophyChest()
    {
        // One trophy arrives per call, so the amount still held back shrinks by one and stops at
        // zero.
        if (trophyAdd > 0) trophyAdd--;
        if (TrophyChest is { } chest)
        {
            // Uses the maximum of the last refresh, so the bar keeps its scale while trophies
            // arrive; the chest's own maximum serves when none was recorded.
            var view = VersusTrophyChestView.Of(chest.ChestType, chest.Count, trophyMax > 0 ? trophyMax : chest.CountMax, chest.Quantity);
            if (barTrophyChest is not null) barTrophyChest.Value = view.Bar;
            SetLabel(labelTrophyChest, view.CountText);
            if (view.Full)
            {
                if (labelTrophyChest is not null)
                {
                    labelTrophyChest.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
                    TweenScale.Begin(labelTrophyChest.GameObject, 0.125f, Vector3.One);
                }
                SetLabel(labelChestCount, view.ChestCountText);
                if (spriteTrophyChestGlow is not null) TweenAlpha.Begin(spriteTrophyChestGlow.GameObject, 0.5f, 1f);
                objCollect?.SetActive(true);
                objKey?.SetActive(false);
            }
        }
        SetLabel(labelTrophyPlayer, (Player?.Trophies ?? 0).ToString("n0", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// True while the chest's reward screen is open; DelayedStoryProgressRewards waits on it and
    /// OnVersusProgressRewardsComplete clears it.
    /// </summary>
    bool stateProgressRewards;
    public bool StateProgressRewards => stateProgressRewards;

    /// <summary>
    /// The chest's opening in the header: the bar drains, the reward screen shows the chest from the header's
    /// sprite, then the group is redrawn and the sprite grows back. The loot page opens full chests; this is the
    /// same presentation for a caller that claims one here.
    /// </summary>
    public IEnumerator DelayedClaimChest(eChestType chest)
    {
        // Locks the screen for the whole presentation; the matching release is at the end of this
        // routine, after the reward screen has closed.
        stateProgress = true;
        Ui?.ShowBlocker();
        Ui?.ToggleNavigation(false, false);
        if (spriteTrophyChest is not null) spriteTrophyChest.Alpha = 0f;
        if (spriteTrophyChestGlow is not null) TweenAlpha.Begin(spriteTrophyChestGlow.GameObject, 0.5f, 0f);
        if (labelTrophyChest is not null)
        {
            labelTrophyChest.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
            TweenScale.Begin(labelTrophyChest.GameObject, 0.125f, Vector3.One);
        }
        objCollect?.SetActive(false);
        objKey?.SetActive(true);
        // Started without waiting, so the bar drains while the reward screen opens; the next line
        // is the one that waits.
        StartRoutine(DelayedClaimChestBar(0.5f));
        yield return StartRoutine(DelayedStoryProgressRewards("", chest, spriteTrophyChest?.Transform));
        // The chest is read again only after the reward screen closes, so the bar, count and
        // sprite show what is left once the claim is over.
        RefreshTrophyChest();
        if (spriteTrophyChest is not null)
        {
            spriteTrophyChest.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1f);
            TweenScale.Begin(spriteTrophyChest.GameObject, 0.5f, Vector3.One).Ease = Ease.EaseInOut;
            TweenAlpha.Begin(spriteTrophyChest.GameObject, 0.5f, 1f);
        }
        stateProgress = false;
        Ui?.HideBlocker();
        Ui?.ToggleNavigation(true, false);
    }

    IEnumerator DelayedClaimChestBar(float time)
    {
        float value = 1f;
        if (barTrophyChest is not null) barTrophyChest.Value = value;
        while (value > 0f)
        {
            yield return null;
            // Falls from 1 to 0 over the given seconds: with 0.5 a frame of 0.1 takes off 0.2, so
            // five such frames empty the bar.
            value = MathF.Max(0f, value - Time.DeltaTime / time);
            if (barTrophyChest is not null) barTrophyChest.Value = value;
        }
    }

    IEnumerator DelayedStoryProgressRewards(string origin, eChestType chest, Transform? from)
    {
        // Set before the screen is asked for, so that a completion arriving during that call is
        // not overwritten and waited for without end.
        stateProgressRewards = true;
        UIManager.ShowChestReward(origin, chest, from?.Position ?? Vector3.Zero, from?.Parent?.LocalScale ?? Vector3.One, OnVersusProgressRewardsComplete);
        // Without a reward screen there is no presentation to wait for.
        if (Ui?[UIPanelId.MenuReward] is null) stateProgressRewards = false;
        while (stateProgressRewards) yield return null;
    }

    public void OnVersusProgressRewardsComplete() => stateProgressRewards = false;

    public void OnButton_ClaimChest()
    {
        if (stateProgress || TrophyChest is not { } chest) return;
        switch (VersusTrophyChestView.Button(chest.ChestType, chest.IsToBeClaimed))
        {
            case VersusTrophyChestView.ButtonAction.LootPage:
                // Set before navigating, so the loot page can find the chest to scroll to when it
                // opens.
                PanelMenuLoot.ChestToScroll = chest.ChestType;
                Nav.RaiseAttemptNavigation(Nav.NavigationState.STASH, Nav.NavigationSubState.STASH_LOOT);
                break;
            case VersusTrophyChestView.ButtonAction.InfoPopup:
                PopupManager.GetInstance.ActivatePopUp<PanelPopupTerritoryReward>(PanelPopupTerritoryReward.Template, "TrophyChest", OnPopupButtonPressed)
                    .ShowPopup(eChestType.TROPHY_CHEST);
                break;
        }
    }

    /// <summary>
    /// InitEffects loads the burst by the same name, so the two have to change together.
    /// </summary>
    public const string BurstTemplate = Qorvanguard.Game.Ui.Fight.UiBurst.Folder + "P_GenericExplosionSmall";

    /// <summary>The result's burst, a glow and ring under the screen, hidden until played; none while its template is missing.</summary>
    void InitEffects() => vfxBurstSmall ??= Qorvanguard.Game.Ui.Fight.UiBurst.Load(this, "P_GenericExplosionSmall");

    public const float BurstTime = Qorvanguard.Game.Ui.Fight.UiBurst.Time;

    /// <summary>The burst at a point of the screen: it swells from half size and fades out.</summary>
    void PlayBurst(Vector3 at) => Qorvanguard.Game.Ui.Fight.UiBurst.Play(vfxBurstSmall, at);
}
