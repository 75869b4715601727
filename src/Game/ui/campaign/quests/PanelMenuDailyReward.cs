/*
 * Flattens the current daily-reward set into one list of slots, shows the page of three that holds
 * the due slot, and pays that slot out on a claim. The reward manager owns the day, slot, unlock
 * and reset state; the panel turns it into a flattened index with DueIndex and keeps its own lists
 * in step with that index. InitializePanel builds empty tiles, and ShowRewards must then fill the
 * lists, because a claim finds nothing to pay while they are empty. From there a routine refreshes
 * states and countdowns once a second until the panel closes. Taps arrive through static events
 * that the panel listens to only while it is enabled.
 */
using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using static Qorvanguard.Game.Quests.KX_DailyRewards;
using KX_RewardData = Qorvanguard.Game.Quests.KX_DailyRewards.KX_RewardData;

namespace Qorvanguard.Game.Ui.Campaign.Quests;

/// <summary>
/// The daily-reward calendar screen: three tiles of the current set with their states, the reward due and the next
/// one, the countdown to the next unlock (or to the next set while the calendar resets), and the claim.
/// </summary>
public sealed class PanelMenuDailyReward : PanelBase
{
    /// <summary>
    /// Both the number of tiles built and the page size by which ShowRewards steps through the set,
    /// so the two stay equal.
    /// </summary>
    public const int REWARD_MAX = 3;
    public const string Template = "Prefabs/UI/Menu/PanelMenuDailyReward";
    public const string TileTemplate = "Prefabs/UI/Menu/PanelMenuDailyRewardObject";
    public const string CardTemplate = "Prefabs/UI/Menu/PanelMenuSquadObject";

    /// <summary>
    /// A new panel starts at NONE, so its first change to WAITING or UNLOCKED passes the same-state
    /// check in ChangeSetState.
    /// </summary>
    public enum eSetState { NONE = 0, WAITING = 1, UNLOCKED = 2, MAX = 3 }

    public static event Action? OnBackEvent;
    public static event Action? OnClaimEvent;

    /// <summary>The store's "DailyBonus" rewards for a claim (copies, through the store's reward look-up); tests replace it.</summary>
    public static Func<List<RewardData>> DailyBonusRewards { get; set; } = DefaultBonus;

    static List<RewardData> DefaultBonus() => Store.UIStoreController.GetRewards("DailyBonus", "DailyBonus");

    /// <summary>
    /// Runs when the reward presentation ends. When null, an embedded screen falls back to
    /// OnDailyRewardClaimed, while a standalone one only runs its closing hook and the quest
    /// progress.
    /// </summary>
    PanelMenuReward.RewardCallback? _callback;
    public PanelMenuHeaderObject? header;
    public PanelMenuRewardObject? rewardCurrent, rewardNext;
    public GameObject? rewardCurrentBase, rewardNextBase;
    public UIGrid? gridRewards;
    public readonly List<PanelMenuDailyRewardObject> rewardObjects = [];
    /// <summary>
    /// Position in the flattened set, not on the page. It is -1 until ShowRewards runs, which
    /// matches no tile, so an early refresh leaves the tiles of a set that is not resetting alone.
    /// </summary>
    public int rewardIndex = -1;
    /// <summary>
    /// Parallel lists with one entry per slot in the same order, so one flattened index reads a
    /// reward and its quest reward.
    /// </summary>
    public List<RewardData> rewardData = [], questRewardData = [];
    /// <summary>
    /// Chest contents fixed by the reward data, keyed by flattened index. GetRewards fills it as a
    /// side effect and OnButton_Claim passes the entry to the chest manager.
    /// </summary>
    public readonly Dictionary<int, string> rewardDataForced = [];
    public eSetState setState;
    public UILabel? currentDayLabel, nextUnlockTimeLabel;
    public GameObject? claimButtonContainer, closeButtonContainer, titleBanner, shade, closeCorner;
    /// <summary>The claim button: green while a reward is due, grey while the next one counts down.</summary>
    public UISprite? claimButton;
    static readonly Color ClaimReady = new(0x3E, 0x8E, 0x4E), ClaimWaiting = new(0x4A, 0x50, 0x60);
    /// <summary>Opened on its own (from HOME): a claim closes it, and its closing runs <see cref="OnClosed"/> once.</summary>
    public bool standalone;
    public Action? OnClosed;
    public long timeLeft;
    /// <summary>The first flattened reward the three tiles show: the page of the reward due.</summary>
    public int firstShown;

    static KX_DailyRewardManager? Manager => GameManager.DailyRewardManager;

    protected override void InitializePanel()
    {
        SetID((int)KXA.eScreenNames.Pop_Up_Daily_Rewards);
        header?.SetHeader(LocalizedText.Get("k_DR_HEADER"), 948f, 0f);
        InitRewards();
        // Comes after InitRewards because the refresh looks for the due tile among the tiles built
        // there.
        RefreshRewardStatus();
    }

    /// <summary>
    /// Builds the tiles once, without rewards; ShowRewards fills them later. A missing tile
    /// template is logged and leaves the screen with no tiles, and a missing grid gives none
    /// either.
    /// </summary>
    void InitRewards()
    {
        if (nextUnlockTimeLabel is not null) nextUnlockTimeLabel.Text = "";
        var template = Resources.Load<GameObject>(TileTemplate);
        var cardTemplate = Resources.Load<GameObject>(CardTemplate);
        if (template is null)
        {
            EngineLog.Error("No PanelMenuDailyRewardObject!");
            return;
        }
        rewardDataForced.Clear();
        rewardObjects.Clear();
        for (int i = 0; i < REWARD_MAX && gridRewards is not null; i++)
        {
            var tile = Instantiate(template, gridRewards.Transform).GetComponent<PanelMenuDailyRewardObject>();
            if (tile is null) continue;
            tile.GameObject.Name = "Chat_" + i;
            tile.InitReward(Card(cardTemplate, tile.squadBase));
            // The place on the page, 0 to 2, which DueTile compares with the due index less the
            // page's start.
            tile.slotIndex = i;
            rewardObjects.Add(tile);
        }
        rewardCurrent?.InitReward(Card(cardTemplate, rewardCurrent.squadBase));
        rewardNext?.InitReward(Card(cardTemplate, rewardNext.squadBase));
    }

    /// <summary>
    /// Gives null when the template or the parent is missing, so the caller's InitReward then gets
    /// no card.
    /// </summary>
    static PanelMenuSquadObject? Card(GameObject? template, GameObject? parent) =>
        template is not null && parent is not null ? Instantiate(template, parent.Transform).GetComponent<PanelMenuSquadObject>() : null;

    protected override void PrepareEnablePanel(bool instant)
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Popup", false);
        // Removing each handler before adding it keeps a single subscription if the panel is
        // enabled twice in a row; a double one would run the claim twice for one tap.
        OnBackEvent -= OnBack;
        OnBackEvent += OnBack;
        OnClaimEvent -= OnButton_Claim;
        OnClaimEvent += OnButton_Claim;
    }

    protected override void PrepareDisablePanel(bool instant)
    {
        OnBackEvent -= OnBack;
        OnClaimEvent -= OnButton_Claim;
        StopRoutine(nameof(DelayedUpdate));
        // The hook is taken and cleared before it runs, so a hook that opens or closes the panel
        // again cannot set itself off a second time.
        var closed = OnClosed;
        OnClosed = null;
        closed?.Invoke();
    }

    /// <summary>Inside the quests screen: no shade or close corner of its own, drawn at the size of its place there.</summary>
    public void Embed(float scale)
    {
        standalone = false;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        shade?.SetActive(false);
        closeCorner?.SetActive(false);
    }

    /// <summary>
    /// Static, so a widget needs no reference to the panel; with no enabled panel listening, the
    /// call does nothing.
    /// </summary>
    public static void RaiseBack() => OnBackEvent?.Invoke();

    public static void RaiseClaim() => OnClaimEvent?.Invoke();

    /// <summary>
    /// The flattened position of the manager's due reward: the slots of the days before the current day, plus the
    /// slots claimed in it. (Indexing the flattened set by the claimed count alone pays a multi-day set's wrong reward.)
    /// </summary>
    public static int DueIndex(KX_DailyRewardManager m)
    {
        // A missing collection or a set number out of range gives no days, and the result is then
        // just the slots claimed in the current day.
        var days = m.Rewards?.DailyRewardSetDataCollection is { } sets && m.CurrentSet >= 0 && m.CurrentSet < sets.Count ? sets[m.CurrentSet].SetDataCollection : [];
        int index = 0;
        // With days of 1, 2 and 1 slots, day 2 and no slot claimed in it, the sum is 1 + 2 + 0 =
        // 3, the fourth entry of the flattened list.
        for (int d = 0; d < m.CurrentDay && d < days.Count; d++) index += days[d].RewardsList.Count;
        return index + m.CurrentReward;
    }

    public void ShowRewards(PanelMenuReward.RewardCallback? callback, bool viewRewards)
    {
        _callback = callback;
        // GetRewards only adds or overwrites entries, so the fixed chests of an earlier set must
        // go first or they could be paid for a plain chest at the same index.
        rewardDataForced.Clear();
        if (Manager is not { } m) return;
        rewardData = GetRewards(m.Rewards, m.CurrentSet);
        questRewardData = GetQuestRewards(m.Rewards, m.CurrentSet);
        rewardIndex = DueIndex(m);
        // The due index in the log, where a wrong tile is traced from; a plain line, as showing is no fault.
        EngineLog.Info("ShowRewards() - " + rewardIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Integer division rounds down to the page's start: due index 4 gives 4 / 3 * 3 = 3, so
        // the tiles show 3, 4 and 5. A negative index counts as 0.
        firstShown = Math.Max(0, rewardIndex) / REWARD_MAX * REWARD_MAX;
        for (int a = 0; a < rewardObjects.Count; a++)
        {
            int i = firstShown + a;
            var tile = rewardObjects[a];
            if (i < rewardData.Count)
            {
                tile.EnableReward(i, rewardIndex, rewardData[i], false);
                if (i < questRewardData.Count) tile.EnableQuestReward(questRewardData[i]);
            }
            else tile.DisableReward();
        }
        // With the last slot due there is no next reward, and with the whole set claimed no
        // current one; the widget is then left as it was.
        if (rewardIndex >= 0 && rewardIndex < rewardData.Count) rewardCurrent?.EnableReward(rewardData[rewardIndex]);
        if (rewardIndex + 1 >= 0 && rewardIndex + 1 < rewardData.Count) rewardNext?.EnableReward(rewardData[rewardIndex + 1]);
        rewardCurrentBase?.SetActive(true);
        if (gridRewards is not null)
        {
            gridRewards.Enabled = true;
            gridRewards.Reposition();
        }
        ViewOptionVisibility(viewRewards);
        CloseOptionVisibility(viewRewards);
    }

    /// <summary>Every reward of a set, days in order, as the screen shows it; reading never unlocks anything.</summary>
    public List<RewardData> GetRewards(KX_RewardData? data, int setIndex)
    {
        var list = new List<RewardData>();
        if (data is null || setIndex < 0 || setIndex >= data.DailyRewardSetDataCollection.Count) return list;
        string origin = LocalizedText.Get("k_DR_HEADER");
        foreach (var day in data.DailyRewardSetDataCollection[setIndex].SetDataCollection)
            foreach (var slot in day.RewardsList)
            {
                // A slot without rewards still adds an entry, built from an empty record. Skipping
                // it would shift every later index away from DueIndex and the quest list. Only the
                // first reward of a slot is read.
                var b = slot.Rewards.Count > 0 ? slot.Rewards[0] : new KX_BaseRawRewardData();
                var type = KX_DailyRewardManager.RewardType(b.type);
                // The count before the add is the index this reward is about to take.
                if (type == eRewardType.CHEST && !string.IsNullOrEmpty(b.data)) rewardDataForced[list.Count] = b.data;
                list.Add(new RewardData(origin, type, KX_DailyRewardManager.Subtype(type, b.value), b.quantity));
            }
        return list;
    }

    /// <summary>
    /// Walks the days and slots in the same order as GetRewards to keep the indexes equal. A slot
    /// without a type gives quest points.
    /// </summary>
    public static List<RewardData> GetQuestRewards(KX_RewardData? data, int setIndex)
    {
        var list = new List<RewardData>();
        if (data is null || setIndex < 0 || setIndex >= data.DailyRewardSetDataCollection.Count) return list;
        string origin = LocalizedText.Get("k_DR_HEADER");
        foreach (var day in data.DailyRewardSetDataCollection[setIndex].SetDataCollection)
            foreach (var slot in day.RewardsList)
            {
                var type = string.IsNullOrEmpty(slot.type) ? eRewardType.QUEST_POINT : KX_DailyRewardManager.RewardType(slot.type);
                list.Add(new RewardData(origin, type, -1, slot.quantity));
            }
        return list;
    }

    public void ViewOptionVisibility(bool value)
    {
        if (currentDayLabel is not null) currentDayLabel.Text = LocalizedText.Get(value ? "k_DR_TOMORROW" : "k_DR_TODAY");
        // The old routine is stopped before a new one starts, so repeated calls never leave two
        // running. It is started by name because the stop calls find it by name.
        StopRoutine(nameof(DelayedUpdate));
        if (GameObject.ActiveInHierarchy) StartRoutine(nameof(DelayedUpdate));
    }

    public void CloseOptionVisibility(bool value)
    {
        closeButtonContainer?.SetActive(value);
        claimButtonContainer?.SetActive(!value);
    }

    /// <summary>
    /// Has no end of its own; closing the panel stops it.
    /// </summary>
    IEnumerator DelayedUpdate()
    {
        while (true)
        {
            RefreshRewardStatus();
            yield return WaitSeconds.For(1f);
        }
    }

    /// <summary>
    /// Turns the flattened index into a place on the page: due index 4 on the page starting at 3 is
    /// slot 1. Null when the due reward has no tile.
    /// </summary>
    PanelMenuDailyRewardObject? DueTile => rewardObjects.Find(t => t.slotIndex == rewardIndex - firstShown);

    /// <summary>Something can be claimed now: the due reward is unlocked and no set change counts down.</summary>
    public static bool Claimable => Manager is { CurrentRewardUnlocked: true } m && !m.SaveData.IsSetResetting;

    public void RefreshRewardStatus()
    {
        // Set before the manager check, so without a manager the button still turns grey.
        if (claimButton is not null) claimButton.Color = Claimable ? ClaimReady : ClaimWaiting;
        if (Manager is not { } m) return;
        long now = KX_DailyRewardManager.Now();
        // Outside a reset only the due tile changes here; the others keep the state ShowRewards or
        // ChangeSetState gave them.
        if (!m.SaveData.IsSetResetting)
        {
            if (DueTile is not { } tile) return;
            if (m.CurrentRewardUnlocked) tile.ChangeState(PanelMenuDailyRewardObject.eSlotState.CLAIM);
            else
            {
                tile.ChangeState(PanelMenuDailyRewardObject.eSlotState.UNLOCKED);
                timeLeft = m.GetTimeRemaining(now);
                tile.SetStatusLabel(Online.KX_AsyncMultiplayer.FormattedTime(timeLeft));
            }
            return;
        }
        long remaining = m.GetResetRemainingTime(now);
        if (remaining < 1)
        {
            // Remaining time is zero or negative here, so the unlock is dated to the moment the
            // reset ran out: at -30 it lies 30 before now, not at the time the screen noticed.
            m.UnlockTimestamp = now + remaining;
            ChangeSetState(eSetState.UNLOCKED);
        }
        else
        {
            ChangeSetState(eSetState.WAITING);
            if (nextUnlockTimeLabel is not null)
                nextUnlockTimeLabel.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedText.Get("k_next_reward_in"), Online.KX_AsyncMultiplayer.FormattedTime(remaining));
        }
    }

    public void ChangeSetState(eSetState newState)
    {
        // The refresh asks for the same state each second; returning here means tiles, banner and
        // saved flags are touched only on a real change.
        if (setState == newState) return;
        setState = newState;
        if (newState == eSetState.UNLOCKED)
        {
            if (nextUnlockTimeLabel is not null) nextUnlockTimeLabel.Text = "";
            if (titleBanner is not null) titleBanner.Transform.LocalPosition = new Vector3(0f, -15f, 0f);
            if (Manager is { } m)
            {
                // Ends the reset in the save data, so the next refresh takes the normal branch and
                // Claimable no longer refuses.
                m.SaveData.IsSetResetting = false;
                m.SaveData.SetResetTimestamp = 0;
            }
            foreach (var t in rewardObjects)
                t.ChangeState(t.slotIndex == rewardIndex - firstShown ? PanelMenuDailyRewardObject.eSlotState.SELECTED : PanelMenuDailyRewardObject.eSlotState.UNLOCKED);
        }
        else if (newState == eSetState.WAITING)
        {
            if (titleBanner is not null) titleBanner.Transform.LocalPosition = new Vector3(0f, 25f, 0f);
            foreach (var t in rewardObjects) t.ChangeState(PanelMenuDailyRewardObject.eSlotState.LOCKED);
        }
    }

    /// <summary>
    /// Claims the manager's due reward (its current day and slot) when it is unlocked: grants it by type, queues the
    /// quest reward and the daily bonus, shows the reward screen and saves at once. A locked reward claims nothing.
    /// </summary>
    public void OnButton_Claim()
    {
        if (Manager is not { } m) return;
        if (!Claimable)
        {
            // A tap before the reward is due says when it will be, where the player tapped.
            AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Failed", false);
            PanelTooltip.RaiseShowTooltip(claimButton?.Transform ?? claimButtonContainer?.Transform, WaitText(m), 48f);
            return;
        }
        // Worked out afresh from the manager, since its state may have moved since ShowRewards.
        // The slot's own status must also be UNLOCKED before anything is granted.
        int due = DueIndex(m);
        if (due < 0 || due >= rewardData.Count || m.CurrentReward >= m.RewardsList.Count || m.RewardsList[m.CurrentReward].status != RewardStatus.UNLOCKED) return;
        rewardIndex = due;
        var r = rewardData[due];
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        KXA.SendOnDailyRewardClaim(m.CurrentReward, m.CurrentSet);
        var chests = GameManager.ChestManager;
        var player = GameManager.PlayerData;
        switch (r.Type)
        {
            case eRewardType.CHARACTER:
                // The character is granted here; the pending entry added next is what the reward
                // screen presents.
                player?.AddCharacter((ePlayerCharacter)r.Subtype, r.Count, false, null);
                chests?.AddPendingReward(r, false, true);
                break;
            case eRewardType.CHARACTER_RARITY:
                var rarity = (CharacterStatData.RarityType)r.Subtype;
                var owned = player?.GetCharactersOwned(rarity, CharacterStatData.GroupType.NONE);
                // Picks among the characters of this rarity the player owns, or from the default
                // list when there are none. If both are empty, this case grants and queues
                // nothing.
                var pool = owned is { Count: > 0 } ? owned : DefaultCharacters(rarity);
                if (pool.Count > 0)
                {
                    var pick = pool[Rand.Range(0, pool.Count)];
                    player?.AddCharacter(pick, r.Count, false, null);
                    // Queued as the character picked, not as the rarity, so the presentation names
                    // what was really granted.
                    chests?.AddPendingReward(new RewardData("Daily Rewards", eRewardType.CHARACTER, (int)pick, r.Count), false, true);
                }
                break;
            case eRewardType.CHEST:
                // Without player data the chest is given for level 1 and 0 trophies. The forced
                // text is empty unless the set fixed this chest's contents.
                chests?.GiveReward((eChestType)r.Subtype, eGameMode.DAILY_REWARD, player?.Level ?? 1, player?.Trophies ?? 0,
                    rewardDataForced.TryGetValue(due, out var forced) ? forced : "", false);
                chests?.AddPendingReward(r, false, true);
                break;
            default:
                chests?.AddPendingReward(r, false, true);
                break;
        }
        if (due < questRewardData.Count) chests?.PendingRewards.Add(questRewardData[due]);
        GameManager.LpnManager?.SetDailyRewardsNotification();
        // Runs after the grant and the analytics call, which both use the position as it was
        // before the claim.
        m.ClaimReward(m.CurrentReward);
        if (DailyBonusRewards() is { Count: > 0 } bonus) chests?.AddPendingRewards(bonus, false, true);
        var callback = _callback ?? OnDailyRewardClaimed;
        if (standalone)
        {
            // The screen closes for the reward screen; its closing hook waits for the presentation's end.
            var closed = OnClosed;
            // Must be cleared before Disable, because PrepareDisablePanel would otherwise run the
            // hook at once, before the rewards have been shown.
            OnClosed = null;
            Disable(false);
            callback = () =>
            {
                _callback?.Invoke();
                closed?.Invoke();
                // As after any presentation: the quest button recounts its badge and plays its toasts.
                UIManager.QuestsShowProgress?.Invoke();
            };
        }
        // Passes a copy of the pending list, or an empty one without a chest manager, so later
        // changes to the list do not alter what is shown.
        UIManager.ShowRewards(chests?.PendingRewards.ToList() ?? [], callback);
        (UIManager.Instance?.GetPanel(UIManager.MenuState.HOME) as Hub.PanelMenuHome)?.homeRewards?.RefreshDailyReward();
        GameManager.SaveData?.Save(true, true);
    }

    /// <summary>When the next reward can be claimed: after the set change's countdown, or the unlock's.</summary>
    public static string WaitText(KX_DailyRewardManager m)
    {
        long now = KX_DailyRewardManager.Now();
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        return m.SaveData.IsSetResetting
            ? string.Format(ci, LocalizedText.Get("k_next_reward_in"), Online.KX_AsyncMultiplayer.FormattedTime(m.GetResetRemainingTime(now)))
            : string.Format(ci, LocalizedText.Get("k_DR_CLAIM_WAIT"), Online.KX_AsyncMultiplayer.FormattedTime(m.GetTimeRemaining(now)));
    }

    static List<ePlayerCharacter> DefaultCharacters(CharacterStatData.RarityType rarity) => RewardServices.DefaultCharacters(rarity);

    public void OnButtonClick_Close()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        StopRoutine(nameof(DelayedUpdate));
        Disable(false);
    }

    public void OnBack() => Disable(false);

    /// <summary>
    /// The default ending for an embedded claim: returns the player to the quests panel.
    /// </summary>
    public void OnDailyRewardClaimed() => UIManager.Instance?.GetPanel(UIManager.MenuState.QUESTS)?.Enable(false);

    /// <summary>
    /// Static events and the bonus source outlive any panel, so a test would otherwise pass its
    /// handlers on to the next.
    /// </summary>
    internal static void ResetForTests()
    {
        OnBackEvent = null;
        OnClaimEvent = null;
        DailyBonusRewards = DefaultBonus;
    }
}
