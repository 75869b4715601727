/*
 * Runs the inbox screen from one service answer: each opening asks the inbox service for its list,
 * and OnRewardList splits it into messages and rewards, which are drawn into two pools of reusable
 * rows. Presses come back as static events that the panel listens to from InitializePanel until
 * DestroyPanel, and the handlers change the lists first, then redraw the rows and recount the
 * badges. The tab shown, the message open in the detail view and the product of a visited link are
 * kept as fields between those calls. A visited link's product waits there until the application
 * regains focus, when its rewards are granted and shown through the same reward screen as
 * collected ones.
 */
using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Liveops.Inbox;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// The inbox from the header: messages (picture, text, link, expiry countdown, read and delete) and rewards
/// (collected one by one or all at once, online only) in two tabs, rebuilt from the inbox service at every
/// opening. A link's store product is delivered, once, when the window has the focus again and the network is there.
/// </summary>
public sealed class PanelMenuInbox : PanelBase
{
    /// <summary>
    /// MESSAGE and REWARDS double as tab indexes: OnStripPressed casts the pressed index to this
    /// enum and ChangeState casts back, so the values must follow the order of GetSubNavigation.
    /// NONE stands for no tab chosen yet, and ChangeState ignores it as a target.
    /// </summary>
    public enum eInboxState { NONE = -1, MESSAGE = 0, REWARDS = 1 }

    /// <summary>
    /// Rows made ahead for each list; Row adds more when a list is longer.
    /// </summary>
    public const int INIT_INBOX = 8;
    public const string RowTemplate = "Prefabs/UI/Menu/PanelMenuInboxObject";
    public const string MessageRowTemplate = "Prefabs/UI/Menu/PanelMenuInboxMessageObject";
    public const float DeliverDelay = 0.5f;

    public static event Action<eInboxState>? OnInboxSubNavigationEvent;
    /// <summary>
    /// Static, so whoever raises one needs no reference to the panel; in return the panel has to
    /// detach itself in DestroyPanel.
    /// </summary>
    public static event Action<UIMessage>? OnInboxCollectEvent, OnInboxReadEvent, OnInboxDeleteEvent, OnInboxExpireEvent, OnInboxURLClick;
    public static event Action? OnInboxBackEvent;

    public static void RaiseSubNavigation(eInboxState s) => OnInboxSubNavigationEvent?.Invoke(s);
    public static void RaiseCollect(UIMessage m) => OnInboxCollectEvent?.Invoke(m);
    public static void RaiseRead(UIMessage m) => OnInboxReadEvent?.Invoke(m);
    public static void RaiseDelete(UIMessage m) => OnInboxDeleteEvent?.Invoke(m);
    public static void RaiseExpire(UIMessage m) => OnInboxExpireEvent?.Invoke(m);
    public static void RaiseUrlClick(UIMessage m) => OnInboxURLClick?.Invoke(m);
    public static void RaiseBack() => OnInboxBackEvent?.Invoke();

    /// <summary>The screen was opened from the header's inbox button (the header sets it).</summary>
    public static bool inbox_iconClicked { get => MenuScreenLinks.inbox_iconClicked; set => MenuScreenLinks.inbox_iconClicked = value; }

    /// <summary>Whether the network is there for collecting and delivering.</summary>
    public static Func<bool> NetworkAvailable { get; set; } = GameManager.IsNetworkConnected;

    /// <summary>The store's limited rewards of a product by name (each given once per player).</summary>
    public static Func<string, List<RewardData>> LimitedRewards { get; set; } = DefaultLimitedRewards;

    public PanelMenuSubNavigation? subNavigation;
    public UIScrollView? scrollRewards, scrollMessages;
    public UIGrid? gridRewards, gridMessages;
    public UILabel? labelEmpty;
    public GameObject? buttonCollect;
    public GameObject? viewMessages, viewRewards, viewTabs, viewDetail;
    public PanelMenuInboxObject? messageView;

    /// <summary>
    /// Both lists are replaced whole by each service answer, so a reference kept from before an
    /// opening goes stale.
    /// </summary>
    public List<UIMessage> rewards = [];
    public List<UIMessage> messages = [];
    /// <summary>
    /// Row i shows item i of its list. Rows past the end of the list are disabled and kept for
    /// reuse, not destroyed.
    /// </summary>
    public readonly List<PanelMenuInboxObject> inboxObjects = [];
    public readonly List<PanelMenuInboxObject> inboxMessageObjects = [];

    /// <summary>
    /// Not reset on closing, so the next opening returns to the tab last shown.
    /// </summary>
    eInboxState _state = eInboxState.NONE;
    /// <summary>
    /// Set by OnRead. Each way of leaving the message reports its own action and then sets this to
    /// null, so one reading is not reported twice.
    /// </summary>
    UIMessage? messageOpen;
    /// <summary>
    /// Product still owed for a visited link; empty means nothing is owed. OnUrl sets it and
    /// DeliverReward empties it.
    /// </summary>
    public string rewardProduct = "";
    /// <summary>
    /// The message whose link was followed last; DeliverReward writes the granted type and quantity
    /// into it.
    /// </summary>
    public UIMessage? curMessage;

    public eInboxState State { get => _state; set => ChangeState(value); }
    public UIMessage? MessageOpen => messageOpen;

    /// <summary>
    /// Every reward counts, but only unread messages do: 3 rewards and 5 messages with 2 unread
    /// give 5.
    /// </summary>
    public int GetBadgeCount() => (rewards?.Count ?? 0) + (messages?.Count(m => m.isUNRead) ?? 0);

    public static IReadOnlyList<string> GetSubNavigation() => [LocalizedText.Get("k_tab_MESSAGES"), LocalizedText.Get("k_tab_REWARDS")];

    protected override void InitializePanel()
    {
        subNavigation?.InitializeSubNavigation(GetSubNavigation());
        subNavigation?.MarkCaptions(PanelMenuSettings.TabCaptionMarked);
        viewDetail?.SetActive(false);
        viewRewards?.SetActive(false);
        viewMessages?.SetActive(false);
        if (Resources.Load<GameObject>(RowTemplate) is null) EngineLog.Error("No Inbox Object!");
        else
        {
            for (int i = 0; i < INIT_INBOX; i++) Row(inboxObjects, gridRewards, RowTemplate, i)?.Disable();
            for (int i = 0; i < INIT_INBOX; i++) Row(inboxMessageObjects, gridMessages, MessageRowTemplate, i)?.Disable();
        }
        // The handlers stay attached while the panel is closed, and each needs its counterpart in
        // DestroyPanel.
        OnInboxCollectEvent += OnCollect;
        OnInboxReadEvent += OnRead;
        OnInboxSubNavigationEvent += OnSubNavigation;
        OnInboxDeleteEvent += OnDelete;
        OnInboxExpireEvent += OnExpire;
        OnInboxURLClick += OnUrl;
        PanelMenuSubNavigation.OnSubNavigationEvent += OnStripPressed;
    }

    /// <summary>
    /// A static event left attached would keep the destroyed panel in memory and go on calling it.
    /// </summary>
    protected override void DestroyPanel()
    {
        OnInboxCollectEvent -= OnCollect;
        OnInboxReadEvent -= OnRead;
        OnInboxSubNavigationEvent -= OnSubNavigation;
        OnInboxDeleteEvent -= OnDelete;
        OnInboxExpireEvent -= OnExpire;
        OnInboxURLClick -= OnUrl;
        PanelMenuSubNavigation.OnSubNavigationEvent -= OnStripPressed;
        // Cleared only while it is still this panel's handler, so a hook another screen has set
        // since is left alone.
        if (MenuScreenBack.InnerPageBack == InnerPageBack) MenuScreenBack.InnerPageBack = null;
    }

    /// <summary>
    /// The strip event is shared by several screens, hence the type check. The press is passed on
    /// as the inbox's own event, so its other listeners hear it too.
    /// </summary>
    void OnStripPressed(PanelMenuSubNavigation.SubNavType type, int _, int index)
    {
        if (type != PanelMenuSubNavigation.SubNavType.INBOX) return;
        if (index is 0 or 1) RaiseSubNavigation((eInboxState)index);
    }

    /// <summary>Row <paramref name="index"/> of a list, made from its template when the pool is too short.</summary>
    PanelMenuInboxObject? Row(List<PanelMenuInboxObject> pool, UIGrid? grid, string template, int index)
    {
        // Fills every gap up to the index: with 8 rows, asking for index 10 makes Item_08, Item_09
        // and Item_10. Without a grid, a template or the row component it returns null, which the
        // callers skip.
        while (pool.Count <= index)
        {
            if (grid is null || Resources.Load<GameObject>(template) is not { } t) return null;
            var go = Instantiate(t, grid.Transform);
            go.Name = "Item_" + pool.Count.ToString("00", CultureInfo.InvariantCulture);
            if (go.GetComponent<PanelMenuInboxObject>() is not { } row) return null;
            pool.Add(row);
        }
        return pool[index];
    }

    protected override void PrepareEnablePanel(bool instant)
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Transition", false);
        UIManager.RaiseMenuSubstateChange(1, 0);
        UIManager.Instance?.ToggleNavigation(false, false);
        // ChangeState also runs for an unchanged tab, because the page, the strip mark and the
        // screen report are needed at each opening.
        if (_state == eInboxState.NONE) ChangeState(eInboxState.MESSAGE);
        else ChangeState(_state);
        MenuScreenBack.InnerPageBack = InnerPageBack;
        // Must come before the request: if the answer arrives within the call, disabling
        // afterwards would hide the rows just filled.
        foreach (var row in inboxObjects) row.Disable();
        Inbox.GetRewardList(OnRewardList);
    }

    void OnRewardList(List<Reward>? list)
    {
        messages = list.ToUIMessages(false);
        rewards = list.ToUIMessages(true);
        // Rewards count as visited as soon as they are listed, while a message is marked only when
        // OnRead opens it.
        foreach (var r in rewards) r.kxReward?.SetIsRewardVisited(true);
        UpdateBadges();
        RefreshRewards();
        RefreshMessages();
        // Reports an opening from the header once. A null answer leaves the flag set, so the next
        // answer with a list makes the report.
        if (inbox_iconClicked && list is not null)
        {
            int unread = messages.Count(m => m.isUNRead);
            // Unread, read, total, then rewards: 5 messages with 2 unread send 2, 3 and 5.
            KXA.OnInbox_Icon(unread, messages.Count - unread, messages.Count, rewards.Count);
            inbox_iconClicked = false;
        }
    }

    public void OnSubNavigation(eInboxState state)
    {
        // Presses during the opening or closing transition are dropped.
        if (InTransition) return;
        if (state == eInboxState.REWARDS) RefreshRewards();
        else if (state == eInboxState.MESSAGE) RefreshMessages();
        ChangeState(state);
        ShowListState();
    }

    /// <summary>
    /// Hides the old page before showing the new one; the other way round, choosing the current tab
    /// again would leave its page hidden. An old state of NONE is treated as the message page.
    /// </summary>
    public void ChangeState(eInboxState newState)
    {
        if (newState == eInboxState.NONE) return;
        (_state == eInboxState.REWARDS ? viewRewards : viewMessages)?.SetActive(false);
        (newState == eInboxState.REWARDS ? viewRewards : viewMessages)?.SetActive(true);
        KXA.OnScreen(newState == eInboxState.REWARDS ? KXA.eScreenNames.Inbox_Rewards : KXA.eScreenNames.Inbox_Messages);
        _state = newState;
        subNavigation?.SetNavigationObject((int)newState);
        ShowListState();
    }

    /// <summary>The empty-list text and the collect-all button of the tab shown.</summary>
    void ShowListState()
    {
        // Any state but REWARDS is treated as the message tab, so the collect button stays hidden
        // there.
        bool onRewards = _state == eInboxState.REWARDS;
        if (labelEmpty is not null)
        {
            labelEmpty.Text = onRewards ? (rewards.Count == 0 ? "NO REWARDS" : "") : (messages.Count == 0 ? "NO MESSAGES" : "");
            labelEmpty.GameObject.SetActive(labelEmpty.Text.Length > 0);
        }
        buttonCollect?.SetActive(onRewards && rewards.Count > 0);
    }

    public void RefreshRewards()
    {
        // The second loop goes on from where the first stopped: 3 rewards in 8 rows enable rows 0
        // to 2 and disable 3 to 7.
        int i = 0;
        for (; i < rewards.Count; i++) Row(inboxObjects, gridRewards, RowTemplate, i)?.Enable(rewards[i]);
        for (; i < inboxObjects.Count; i++) inboxObjects[i].Disable();
        scrollRewards?.ResetPosition();
        gridRewards?.Reposition();
        ShowListState();
    }

    public void RefreshMessages()
    {
        long now = GameManager.TimeInSeconds;
        // The record's expiry is in milliseconds and the clock in seconds. A stamp of 1000600000
        // at time 1000000 leaves 600 seconds; a passed expiry gives a negative number. Despite its
        // name, elapseTime holds the time left, and it is set before the rows are enabled with it.
        foreach (var m in messages)
            if (m.kxReward is { } record) m.elapseTime = record.expiredTimeStamp / 1000 - now;
        int i = 0;
        for (; i < messages.Count; i++) Row(inboxMessageObjects, gridMessages, MessageRowTemplate, i)?.Enable(messages[i]);
        for (; i < inboxMessageObjects.Count; i++) inboxMessageObjects[i].Disable();
        scrollMessages?.ResetPosition();
        gridMessages?.Reposition();
        ShowListState();
    }

    void UpdateBadges()
    {
        // Same rule as GetBadgeCount: the header gets the sum, while the strip gets unread
        // messages on tab 0 and rewards on tab 1.
        int unread = messages.Count(m => m.isUNRead);
        PanelMenuPlayer.RaiseInboxRefresh(unread + rewards.Count);
        subNavigation?.SetBatchCount(1, rewards.Count);
        subNavigation?.SetBatchCount(0, unread);
        if (GameManager.LpnManager is { } lpn) lpn.InboxCliamCnt = rewards.Count;
    }

    void OnRead(UIMessage message)
    {
        messageView?.Enable(message);
        viewDetail?.SetActive(true);
        // Marked before UpdateBadges, so the recount comes after the visit is recorded.
        message.SetIsRewardVisited(true);
        viewTabs?.SetActive(false);
        viewMessages?.SetActive(false);
        UpdateBadges();
        SendGameEvent(message, TapEvent);
        messageOpen = message;
    }

    public const string GameEventName = "Inbox_Messages", TapEvent = "MessageIconTap", DeleteEvent = "MessageIconDelete";

    /// <summary>The message's game event: the record's name first, the action third.</summary>
    static void SendGameEvent(UIMessage message, string action)
    {
        // A message without a service record is reported under its own reward name.
        var e = new Online.KXAGameEvent { EventName = GameEventName, Param_0 = message.kxReward?.RewardName ?? message.rewardName, Param_2 = action };
        e.SendEvent();
        KXA.OnGameEvent(e.EventName, e.GetSubEvent(), e.currencyID, e.currencyAmount, e.accountBalance);
    }

    /// <summary>
    /// Also the path of an expired message. It leaves the list before RefreshMessages and
    /// UpdateBadges, since both work from that list.
    /// </summary>
    void OnDelete(UIMessage message)
    {
        if (messageOpen is not null)
        {
            KXA.OnInbox_Message(messageOpen, KXA.msgaction.delete);
            messageOpen = null;
        }
        messages.Remove(message);
        message.kxReward?.SetIsRewardCollected(true);
        RefreshMessages();
        CloseDetail();
        gridMessages?.Reposition();
        UpdateBadges();
        SendGameEvent(message, DeleteEvent);
    }

    /// <summary>
    /// Acts only while the message list or the detail view is switched on; on the rewards tab the
    /// message stays in the list.
    /// </summary>
    void OnExpire(UIMessage message)
    {
        if ((viewDetail?.ActiveSelf ?? false) || (viewMessages?.ActiveSelf ?? false)) OnDelete(message);
    }

    void OnUrl(UIMessage message)
    {
        if (message.url.Length == 0) return;
        // Stored before the address opens, so the product is already known when the focus returns.
        rewardProduct = message.rewardProduct;
        curMessage = message;
        if (PanelMenuSettings.IsWebAddress(message.url))
            PanelMenuEula.OpenShowingAddress(message.url, message.urlText.Length > 0 ? message.urlText : message.rewardName);
        else EngineLog.Warning("PanelMenuInbox >> refused the link " + Platform.SystemUrlOpener.Redact(message.url));
        // Only a link followed from an open message is reported and closes the detail view.
        if (messageOpen is not null)
        {
            KXA.OnInbox_Message(messageOpen, KXA.msgaction.url_click);
            messageOpen = null;
            CloseDetail();
        }
    }

    /// <summary>
    /// Each return of focus tries again while a product is owed, so a delivery skipped for lack of
    /// network gets another chance.
    /// </summary>
    protected override void OnAppFocus(bool focused)
    {
        if (focused && rewardProduct.Length > 0) StartRoutine(DelayedDeliverReward());
    }

    IEnumerator DelayedDeliverReward()
    {
        // Two quick focus changes can start two waits; the first delivery empties rewardProduct
        // and the second then returns at once.
        yield return WaitRealSeconds.For(DeliverDelay);
        DeliverReward();
    }

    /// <summary>The visited link's product: its limited rewards, once, and only for a product that has a limiter.</summary>
    public void DeliverReward()
    {
        // Returning here without network keeps the product owed.
        if (rewardProduct.Length == 0 || !NetworkAvailable()) return;
        var list = LimitedRewards(rewardProduct);
        var chests = GameManager.ChestManager;
        var player = GameManager.PlayerData;
        foreach (var r in list)
        {
            r.bIsAd = false;
            // Chests and characters are handed to the player here, chests one at a time: a Count
            // of 3 makes three GiveChest calls. Other types, such as currency, get no grant in
            // this loop and go only through the pending rewards below.
            if (r.Type == eRewardType.CHEST)
            {
                if (player is not null)
                    for (int i = 0; i < r.Count; i++)
                        chests?.GiveChest(new ChestData((eChestType)r.Subtype, eGameMode.Forum_Visit_Reward, player.Level, player.Trophies, (string?)null), 1, false);
            }
            else if (r.Type == eRewardType.CHARACTER) player?.AddCharacter((ePlayerCharacter)r.Subtype, r.Count, false, null);
        }
        if (list.Count > 0)
        {
            chests?.AddPendingRewards(list, false, true);
            UIManager.Instance?.ShowBlocker();
            // Shows a copy of all that is pending, so later changes to the manager's list do not
            // reach the screen. Without a chest manager the product's own list is shown.
            UIManager.ShowRewards(new List<RewardData>(chests?.PendingRewards ?? list), OnRewardsClosed);
            if (curMessage is { } m)
            {
                var first = list[0];
                // The message can carry one reward type, so the first of the list stands for all;
                // a type with no match keeps the old one.
                m.rewardType = first.Type switch
                {
                    eRewardType.CHARACTER => UIRewardType.CHARACTER,
                    eRewardType.CHEST => UIRewardType.CHEST,
                    eRewardType.CURRENCY_SOFT => UIRewardType.GOLD,
                    eRewardType.CURRENCY_HARD => UIRewardType.GEM,
                    _ => m.rewardType,
                };
                m.rewardQuantity = first.Count;
            }
        }
        // Emptied even when the list was empty, for instance for a product without a limiter, so
        // later focus changes do not ask again.
        rewardProduct = "";
    }

    static List<RewardData> DefaultLimitedRewards(string name)
    {
        // Only a product that limits itself may be handed out for a visit: anything else would pay on every visit.
        var product = UIStoreController.Products.Find(p => p is not null && p.name == name);
        if (product is null || product.limiterID.Length == 0) return [];
        return UIStoreController.GetLimitedRewards(name, "");
    }

    /// <summary>
    /// Counterpart of the ShowBlocker calls in DeliverReward and PresentPending; the pending
    /// rewards are kept until the reward screen closes.
    /// </summary>
    static void OnRewardsClosed()
    {
        GameManager.ChestManager?.ResetPendingRewards();
        UIManager.Instance?.HideBlocker();
    }

    void OnCollect(UIMessage message)
    {
        // Offline the press does nothing and the reward stays listed.
        if (!NetworkAvailable()) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        message.CollectReward();
        rewards.Remove(message);
        RefreshRewards();
        // Comes after CollectReward, because it shows whatever is pending at that moment.
        PresentPending();
        UpdateBadges();
    }

    public void OnButton_Collect()
    {
        if (!NetworkAvailable()) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        // All are collected first and the list is cleared afterwards, as removing items inside the
        // loop would break the enumeration. One presentation then covers them all.
        foreach (var r in rewards) r.CollectReward();
        rewards.Clear();
        RefreshRewards();
        PresentPending();
        UpdateBadges();
    }

    static void PresentPending()
    {
        // With nothing pending the blocker must not go up, since only closing the reward screen
        // takes it down.
        if (GameManager.ChestManager is not { PendingRewards.Count: > 0 } chests) return;
        UIManager.Instance?.ShowBlocker();
        UIManager.ShowRewards(new List<RewardData>(chests.PendingRewards), OnRewardsClosed);
    }

    void CloseDetail()
    {
        messageView?.Disable();
        viewDetail?.SetActive(false);
        // The message list returns only on its own tab; otherwise it would appear together with
        // the rewards page.
        if (_state == eInboxState.MESSAGE) viewMessages?.SetActive(true);
        viewTabs?.SetActive(true);
    }

    public void OnClose()
    {
        CloseDetail();
        if (messageOpen is not null)
        {
            KXA.OnInbox_Message(messageOpen, KXA.msgaction.back);
            messageOpen = null;
        }
    }

    /// <summary>The back key with a message open closes it first.</summary>
    bool InnerPageBack()
    {
        // True means the key was used up by closing the message; false means there was nothing to
        // close here.
        if (messageOpen is null && !(viewDetail?.ActiveSelf ?? false)) return false;
        OnClose();
        return true;
    }

    protected override void PrepareDisablePanel(bool instant)
    {
        if (!instant) AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Transition", false);
        if (MenuScreenBack.InnerPageBack == InnerPageBack) MenuScreenBack.InnerPageBack = null;
    }

    protected override void CompleteDisablePanel()
    {
        CloseDetail();
        // Reached only when the panel closes over an open message, as the other exits have already
        // reported and cleared it.
        if (messageOpen is not null)
        {
            KXA.OnInbox_Message(messageOpen, KXA.msgaction.none);
            messageOpen = null;
        }
    }

    /// <summary>
    /// These members are static and outlive any panel, so handlers and replaced delegates would
    /// otherwise carry over into the next test.
    /// </summary>
    internal static void ResetForTests()
    {
        OnInboxSubNavigationEvent = null;
        OnInboxCollectEvent = OnInboxReadEvent = OnInboxDeleteEvent = OnInboxExpireEvent = OnInboxURLClick = null;
        OnInboxBackEvent = null;
        NetworkAvailable = GameManager.IsNetworkConnected;
        LimitedRewards = DefaultLimitedRewards;
    }
}
