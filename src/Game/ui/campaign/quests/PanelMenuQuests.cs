using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Quest = Qorvanguard.Game.Quests.KX_Quest<Qorvanguard.Game.Quests.QuestData>;

namespace Qorvanguard.Game.Ui.Campaign.Quests;

/// <summary>
/// The daily quests screen (menu state QUESTS): the running quests in a fixed number of slots, each slot's next
/// quest after a cool-down, claims and skips, the mega reward's chest with its quest-point bar, and the embedded
/// daily-reward calendar.
/// </summary>
public sealed class PanelMenuQuests : PanelBase
{
    public const string Template = "Prefabs/UI/Popups/PanelPopupQuests";
    public const string SkipTag = "QuestSkipConfirmation";
    /// <summary>Where the chests' store pictures are, by the store sprite name of a chest type.</summary>
    public const string ChestPictureRoot = "Materials/Store/";
    /// <summary>The calendar's size inside this screen (a panel of its own does not take its parent's scale).</summary>
    public const float EmbeddedCalendarScale = 0.76f;

    public static event Action? OnBackEvent;
    public static event Action<Quest>? OnQuestClaimEvent;
    public static event Action<Quest>? OnQuestQuitEvent;
    public static bool isActive;

    public UICollider? scrollCollider;
    public TweenScale? tweenContent;
    public UIGrid? questsGrid;
    public PanelMenuDailyReward? panelDailyReward;
    /// <summary>Where the embedded calendar is built; the calendar opened from HOME is built beside this screen.</summary>
    public GameObject? dailyRewardBase;
    PanelMenuDailyReward? homeCalendar;
    public UITexture? textureBG;
    /// <summary>The mega reward's chest picture; the tinted atlas shape stands in where a chest has no picture.</summary>
    public UITexture? textureChest;
    public UISprite? spriteChest;
    public UILabel? labelChestName, labelRewardProgress;
    public UIProgressBar? progressBar;
    public GameObject? rewardCard;
    public int displayCountMax = 3;
    public int currentQuestIndex = -1;
    public readonly List<PanelMenuQuestObject> panelMenuQuestObjects = [];
    public QuestChestReward? megaReward;
    public Quest? skippedQuestData;
    public float waitTime = 1f, currentTime;

    /// <summary>The clock of the slots' time stamps, Unix seconds; tests script it.</summary>
    internal static Func<long> Now = () => GameManager.TimeInSeconds;

    static KX_QuestSaveData? Save => DailyQuestSystem.QuestSaveData;
    static KX_QuestConfigData Config => QuestDataHandler.Config;
    static List<Quest> Quests => DailyQuestSystem.Instance?.LoadedQuests ?? [];
    float CellHeight => questsGrid?.CellHeight is > 0 and var h ? h : 150f;

    /// <summary>
    /// A mega reward with a count of 0 or less (or none drawn) counts as none: nothing is claimable and no progress
    /// divides by it.
    /// </summary>
    static bool HasMegaReward(QuestChestReward? r) => r is { chestType: not eChestType.NONE, chestRewardRequirement.count: > 0 };

    public bool CanClaimMegaReward => HasMegaReward(megaReward) && (Save?.questPointCollected ?? 0) >= megaReward!.chestRewardRequirement.count;

    /// <summary>The quest save's check when points arrive, through the screen of the menu state QUESTS when it exists.</summary>
    public static bool CanClaimMegaRewardNow() => UIManager.Instance?.GetPanel(UIManager.MenuState.QUESTS) is PanelMenuQuests { Init: true } screen
        ? screen.CanClaimMegaReward
        : Save is { } s && HasMegaReward(s.questChestReward) && s.questPointCollected >= s.questChestReward.chestRewardRequirement.count;

    public bool hasCooldownSlot => panelMenuQuestObjects.Exists(s => s.ContentState == PanelMenuQuestObject.State.LOCKED);

    public bool displayedInitialQuests => (Save?.displayedInitial3 ?? 0) >= Config.m_DisplayQuestNumber;

    public float megaRewardProgress => HasMegaReward(megaReward) ? (Save?.questPointCollected ?? 0) * 100f / megaReward!.chestRewardRequirement.count : 0f;

    public static void OnQuestClaimed(Quest quest) => OnQuestClaimEvent?.Invoke(quest);

    public static void OnQuestSkipped(Quest quest) => OnQuestQuitEvent?.Invoke(quest);

    protected override void InitializePanel()
    {
        DeveloperKeys.Install<QuestDeveloperKeys>(Transform);
        OnQuestClaimEvent += ClaimHandler;
        OnQuestQuitEvent += SkipHandler;
        DailyQuestSystem.OnQuestClaimEvent += OnModelQuestClaimed;
        PanelMenuDailyReward.OnClaimEvent += OnDailyGiftClaimed;
        panelDailyReward ??= BuildCalendar(dailyRewardBase);
        if (panelDailyReward is { } daily)
        {
            daily.Embed(EmbeddedCalendarScale);
            daily.ShowRewards(null, false);
            daily.Disable(true);
        }
        PanelMenuHome.ShowDailyRewards = ShowCalendarFromHome;
        CreateSlots();
        InitQuests();
        InitMegaReward();
        Sort();
        if (CanClaimMegaReward) PanelQuests.UpdateMegaRewardBadge(1);
    }

    static PanelMenuDailyReward? BuildCalendar(GameObject? parent)
    {
        if (parent is null || Resources.Load<GameObject>(PanelMenuDailyReward.Template) is not { } template) return null;
        var calendar = Instantiate(template, parent.Transform).GetComponent<PanelMenuDailyReward>();
        calendar?.InitializeInPlace();
        return calendar;
    }

    /// <summary>HOME's Daily button: the calendar on its own, whose closing (or claim's presentation) brings HOME's bar back.</summary>
    public void ShowCalendarFromHome(Action onClose)
    {
        homeCalendar ??= BuildCalendar(GameObject.Transform.Parent?.GameObject ?? GameObject);
        if (homeCalendar is null)
        {
            onClose();
            return;
        }
        homeCalendar.standalone = true;
        homeCalendar.OnClosed = onClose;
        homeCalendar.Enable(false);
        homeCalendar.ShowRewards(null, false);
    }

    void CreateSlots()
    {
        displayCountMax = Config.m_DisplayQuestNumber;
        var template = Resources.Load<GameObject>(PanelMenuQuestObject.Template);
        if (template is null || questsGrid is null)
        {
            EngineLog.Error("No PanelMenuQuestObject!");
            return;
        }
        for (int i = 0; i < displayCountMax; i++)
        {
            var slot = Instantiate(template, questsGrid.Transform).GetComponent<PanelMenuQuestObject>();
            if (slot is null) continue;
            slot.GameObject.Name = "Quest_" + i.ToString(CultureInfo.InvariantCulture);
            panelMenuQuestObjects.Add(slot);
        }
        if (scrollCollider is not null)
        {
            scrollCollider.Size = new Vector2(740f, CellHeight * panelMenuQuestObjects.Count);
            scrollCollider.Center = new Vector2(0f, -(panelMenuQuestObjects.Count - 1) * CellHeight / 2f);
        }
        Sort();
    }

    protected override void PrepareEnablePanel(bool instant)
    {
        panelDailyReward?.Enable(false);
        if (tweenContent is not null)
        {
            tweenContent.ResetToBeginning();
            tweenContent.Enabled = true;
        }
        panelDailyReward?.ShowRewards(null, false);
        CheckMegaRewardStatus();
        Save?.CheckResetAvailableSkips();
        CheckQuestExploreKXA();
        foreach (var slot in panelMenuQuestObjects)
            if (slot.DisplayedQuest is not null) slot.Refresh(false);
        bool resumed = false;
        foreach (var slot in panelMenuQuestObjects) resumed |= ShowStartedElsewhere(slot);
        if (resumed) CoolDownNextQuest();
        PlaceLooseQuests();
        Sort();
        // Seeing his quests teaches the player to start them; on every showing, so a profile whose quests already
        // ran before this step existed learns it too.
        if (panelMenuQuestObjects.Exists(s => s.DisplayedQuest is not null)) MarkTaught(eTutorial.DAILY_QUESTS_1);
        OnBackEvent -= OnButton_ClosePopup;
        OnBackEvent += OnButton_ClosePopup;
        MenuScreenBack.OnQuestsBackEvent -= OnButton_ClosePopup;
        MenuScreenBack.OnQuestsBackEvent += OnButton_ClosePopup;
        MenuScreenBack.isQuestsActive = true;
        isActive = true;
    }

    protected override void PrepareDisablePanel(bool instant)
    {
        isActive = false;
        MenuScreenBack.isQuestsActive = false;
        OnBackEvent -= OnButton_ClosePopup;
        MenuScreenBack.OnQuestsBackEvent -= OnButton_ClosePopup;
        panelDailyReward?.Disable(false);
    }

    protected override void DestroyPanel()
    {
        OnQuestClaimEvent -= ClaimHandler;
        OnQuestQuitEvent -= SkipHandler;
        DailyQuestSystem.OnQuestClaimEvent -= OnModelQuestClaimed;
        PanelMenuDailyReward.OnClaimEvent -= OnDailyGiftClaimed;
        OnBackEvent -= OnButton_ClosePopup;
        MenuScreenBack.OnQuestsBackEvent -= OnButton_ClosePopup;
        if (PanelMenuHome.ShowDailyRewards == ShowCalendarFromHome) PanelMenuHome.ShowDailyRewards = null;
    }

    public static void RaiseBack() => OnBackEvent?.Invoke();

    void OnDailyGiftClaimed()
    {
        PanelQuests.UpdateGiftBadge(-1);
        Disable(false);
    }

    public void OnButton_ClosePopup() => Disable(false);

    /// <summary>
    /// Marks the daily-quest lessons up to a step. No lesson screen teaches them: meeting the screen and seeing a
    /// quest through to its claim does, and the list popup's buttons and the new-quests popup wait for these steps.
    /// </summary>
    static void MarkTaught(eTutorial last)
    {
        if (GameManager.ProgressionData?.TutorialData is not { } tutorials || tutorials.GetTutorialComplete(last)) return;
        for (var step = eTutorial.DAILY_QUESTS_1; step <= last; step++) tutorials.SetTutorialComplete(step);
        GameManager.SaveData?.Save(false, false);
    }

    public void UpdateQuestBadge()
    {
        if (CanClaimMegaReward) PanelQuests.UpdateMegaRewardBadge(1);
    }

    // ---- filling ----

    Quest? BoundTo(int slot, Quest.eState state) => Quests.Find(q => q.NodeID == slot && q.State == state);

    public void InitQuests()
    {
        var save = Save;
        if (save is null) return;
        if (!displayedInitialQuests)
        {
            for (int i = 0; i < displayCountMax && i < panelMenuQuestObjects.Count; i++)
            {
                var slot = panelMenuQuestObjects[i];
                if (GetNextQuest(i) is not { } quest)
                {
                    slot.Unavailable(i);
                    continue;
                }
                slot.Init(quest, i);
                if (quest.State == Quest.eState.CLAIM) slot.Claim();
                else slot.Unlock();
                save.displayedInitial3++;
            }
        }
        else
        {
            for (int i = 0; i < panelMenuQuestObjects.Count; i++)
            {
                var slot = panelMenuQuestObjects[i];
                if (BoundTo(i, Quest.eState.NOT_STARTED) is { } waiting)
                {
                    slot.Init(waiting, i);
                    long r = (long)slot.Timestamp - Now();
                    if (r < 1) slot.Unlock();
                    else slot.Lock(r);
                }
                else if (BoundTo(i, Quest.eState.CLAIM) is { } claim)
                {
                    slot.Init(claim, i);
                    slot.Claim();
                }
                else if (BoundTo(i, Quest.eState.STARTED) is { } started)
                {
                    slot.Init(started, i);
                    slot.Unlock();
                }
                else slot.Unavailable(i);
            }
        }
        PlaceLooseQuests();
        FillFreeSlot();
    }

    /// <summary>
    /// A quest running or claimable that no slot holds (a next set's quest that arrives started, one started from the
    /// list popup) would show nowhere and could be neither finished nor claimed here: each takes a free slot, running
    /// at once. A waiting quest bound to a hidden slot goes back to the unbound ones, so no slot holds two.
    /// </summary>
    void PlaceLooseQuests()
    {
        while (Quests.Find(q => Unbound(q) && q.State is Quest.eState.STARTED or Quest.eState.CLAIM) is { } loose
            && GetUnavailableSlot() is { slotIndex: >= 0 } free)
        {
            if (free.DisplayedQuest is { State: Quest.eState.NOT_STARTED } held && held.NodeID == free.slotIndex) held.NodeID = -1;
            free.Init(loose, -1);
            if (loose.State == Quest.eState.CLAIM) free.Claim();
            else free.Unlock();
        }
    }

    /// <summary>While no slot cools down, the first free slot takes the next unbound quest and starts its cool-down.</summary>
    void FillFreeSlot()
    {
        if (hasCooldownSlot || GetUnavailableSlot() is not { } free || GetNextQuest(-1) is not { } next) return;
        free.Init(next, -1);
        free.Lock(Config.m_QuestCoolDownTime);
    }

    /// <summary>
    /// The quest a slot shows next: for a slot, its own running or claimable quest, else its waiting one; then a
    /// quest running or claimable that no slot holds (one started outside this screen, which must still show and
    /// be claimable); then the first unbound quest not started. For -1, only the last.
    /// </summary>
    public Quest? GetNextQuest(int slotIndex)
    {
        var list = Quests;
        int Find(Predicate<Quest> match) => currentQuestIndex = list.FindIndex(match);
        if (slotIndex >= 0)
        {
            if (Find(q => q.NodeID == slotIndex && q.State is Quest.eState.STARTED or Quest.eState.CLAIM) >= 0) return list[currentQuestIndex];
            if (Find(q => q.NodeID == slotIndex && q.State == Quest.eState.NOT_STARTED) >= 0) return list[currentQuestIndex];
            if (Find(q => Unbound(q) && q.State is Quest.eState.STARTED or Quest.eState.CLAIM) >= 0) return list[currentQuestIndex];
        }
        return Find(q => Unbound(q) && q.State == Quest.eState.NOT_STARTED) >= 0 ? list[currentQuestIndex] : null;
    }

    static bool Unbound(Quest q) => q.NodeID < 0;

    public Quest? GetLoadedQuest(int slotIndex) => slotIndex < 0 ? null
        : Quests.Find(q => q.NodeID == slotIndex && q.State is Quest.eState.NOT_STARTED or Quest.eState.STARTED or Quest.eState.CLAIM);

    public PanelMenuQuestObject? GetSlot(string? questKey) => panelMenuQuestObjects.Find(s => s.DisplayedQuest is { } q && q.QuestKey == questKey);

    public PanelMenuQuestObject? GetUnavailableSlot() => panelMenuQuestObjects.Find(s => s.ContentState is PanelMenuQuestObject.State.NONE or PanelMenuQuestObject.State.UNAVAILABLE);

    public int UsedSlots => panelMenuQuestObjects.Count(s => s.GameObject.ActiveSelf);

    // ---- the 1 s slot update ----

    protected override void Update()
    {
        if (!isActive) return;
        currentTime += Time.DeltaTime;
        if (currentTime < waitTime) return;
        currentTime = 0f;
        UpdateSlots();
    }

    /// <summary>One pass of the slot update: progress animations, countdowns, and a finished cool-down's start.</summary>
    public void UpdateSlots()
    {
        foreach (var slot in panelMenuQuestObjects.ToArray())
        {
            if (slot.DisplayedQuest is not null && slot.ContentState is PanelMenuQuestObject.State.UNLOCKED or PanelMenuQuestObject.State.CLAIM)
            {
                slot.Refresh(false);
                if (slot.DisplayedQuest.State == Quest.eState.CLAIM && slot.ContentState != PanelMenuQuestObject.State.CLAIM) slot.Claim();
            }
            if (slot.hasProgress && slot.GameObject.ActiveSelf) slot.ShowProgress();
            if (!ShowStartedElsewhere(slot))
            {
                if (slot.ContentState != PanelMenuQuestObject.State.LOCKED) continue;
                slot.DelayedUpdate();
                if ((long)slot.Timestamp - Now() >= 1) continue;
                slot.Unlock();
            }
            CoolDownNextQuest();
            Sort();
        }
    }

    /// <summary>
    /// A cooling or hidden slot whose quest was started elsewhere (a card of the new-quests popup, the scouting map's
    /// quest) shows it at once, running or claimable: the quest already counts, and starting it again when the
    /// cool-down ends would start it over. False when the slot has no such quest.
    /// </summary>
    static bool ShowStartedElsewhere(PanelMenuQuestObject slot)
    {
        if (slot.ContentState is not (PanelMenuQuestObject.State.LOCKED or PanelMenuQuestObject.State.UNAVAILABLE)
            || slot.DisplayedQuest is not { State: Quest.eState.STARTED or Quest.eState.CLAIM } quest || quest.NodeID != slot.slotIndex) return false;
        if (quest.State == Quest.eState.CLAIM)
        {
            slot.Timestamp = (ulong)Math.Max(0, Now());
            slot.Refresh(false);
            slot.Claim();
        }
        else slot.ShowRunning();
        GameManager.SaveData?.Save(false, false);
        return true;
    }

    /// <summary>
    /// A cool-down ended: a hidden slot may already hold its next quest (bound while another slot cooled): it cools
    /// down with that one, else with the next unbound quest, so no quest is left bound to a slot nobody sees.
    /// </summary>
    void CoolDownNextQuest()
    {
        if (hasCooldownSlot) return;
        if (GetUnavailableSlot() is { } free && (free.DisplayedQuest is { State: Quest.eState.NOT_STARTED } own ? own : GetNextQuest(-1)) is { } next)
        {
            free.Init(next, -1);
            free.Lock(Config.m_QuestCoolDownTime);
        }
    }

    // ---- claims and skips ----

    sealed record AnalyticsQuest(Quest Quest) : IAnalyticsQuest
    {
        public string QuestKey => Quest.QuestKey;
        public float Progress => Quest.Data?.GetProgress() ?? 0f;
        public int State => (int)Quest.State;
    }

    void ClaimHandler(Quest quest)
    {
        KXA.SendOnQuestAction(new AnalyticsQuest(quest), (int)Quest.eState.CLAIM);
        if (Save is { } save) save.questsToClaim = Math.Max(0, save.questsToClaim - 1);
        bool shown = GetSlot(quest.QuestKey) is not null;
        MarkTaught(eTutorial.DAILY_QUESTS_3);
        // The model's claim event refills the slot (OnModelQuestClaimed); a quest no slot shows only logs here.
        DailyQuestSystem.OnQuestClaim(quest);
        if (!shown) ClaimQuestReward(quest, false);
        PanelQuests.UpdateQuestBadge(-1);
        Disable(false);
        GameManager.SaveData?.Save(false, false);
    }

    /// <summary>
    /// A claim made anywhere (this screen, a list-popup card, the scouting widget): the slot that shows the quest
    /// takes its next one, as the screen's own claim does, so it never keeps a finished quest with dead buttons.
    /// </summary>
    void OnModelQuestClaimed(Quest quest)
    {
        if (GetSlot(quest.QuestKey) is null) return;
        ClaimQuestReward(quest, false);
    }

    void SkipHandler(Quest quest)
    {
        Disable(false);
        skippedQuestData = quest;
        var save = Save;
        if (PopupManager.GetInstance is not { } popups) return;
        if ((save?.skipsAvailable ?? 0) < 1)
        {
            var ok = popups.ActivatePopUp<PanelPopupOk>("PanelOk", SkipTag, OnPopupButton);
            ok.ShowCustomPopup(LocalizedText.Get("k_replace_quest_title"),
                string.Format(CultureInfo.InvariantCulture, LocalizedText.Get("k_quest_skip_available2"), Config.m_AvailableSkips.ToString(CultureInfo.InvariantCulture)),
                LocalizedText.Get("k_BUTTON_OK"));
        }
        else
        {
            var yesNo = popups.ActivatePopUp<PanelPopupCustomYesNo>("PanelCustomYesNo", SkipTag, OnPopupButton);
            yesNo.ShowPopup(LocalizedText.Get("k_replace_quest_title"),
                string.Format(CultureInfo.InvariantCulture, LocalizedText.Get("k_quest_skip_available1"),
                    save!.skipsAvailable.ToString(CultureInfo.InvariantCulture) + "/" + Config.m_AvailableSkips.ToString(CultureInfo.InvariantCulture)),
                LocalizedText.Get("k_BUTTON_YES"), LocalizedText.Get("k_BUTTON_NO"), "", null);
        }
        GameManager.SaveData?.Save(false, false);
    }

    public void OnPopupButton(string tag, PopupButtonClick button, PopUpBase? popup)
    {
        popup?.ClosePopup(true);
        if (button == PopupButtonClick.RightButtonClick && Save is { skipsAvailable: >= 1 } save && skippedQuestData is { } quest)
        {
            KXA.SendOnQuestAction(new AnalyticsQuest(quest), (int)Quest.eState.SKIPPED);
            DailyQuestSystem.OnQuestQuit(quest);
            ClaimQuestReward(quest, true);
            save.skipsAvailable--;
            save.CheckSkipStatus();
            GameManager.SaveData?.Save(true, false);
            Sort();
            skippedQuestData = null;
            Enable(false);
            return;
        }
        if (button != PopupButtonClick.CloseButtonClick || tag == SkipTag) Enable(false);
    }

    /// <summary>Refills the slot of a claimed or skipped quest.</summary>
    public void ClaimQuestReward(Quest quest, bool skipped)
    {
        if (GetSlot(quest.QuestKey) is not { } slot)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Quest {0} not found in set {1} - This shoudl not happen ", quest.QuestKey, quest.QuestSetKey));
            GameManager.SaveData?.Save(false, false);
            return;
        }
        // The next set's running quest takes the freed slot before a waiting one does (that one then cools down in
        // another slot, as the screen's filling gives it).
        slot.Reset();
        slot.Unavailable();
        PlaceLooseQuests();
        if (slot.DisplayedQuest is not null)
        {
            FillFreeSlot();
            Sort();
            GameManager.SaveData?.Save(false, false);
            return;
        }
        var next = GetNextQuest(-1);
        bool cooling = hasCooldownSlot;
        if (next is not null && !cooling)
        {
            slot.Init(next, -1);
            if (skipped) slot.Unlock();
            else slot.Lock(Config.m_QuestCoolDownTime);
        }
        else if (next is not null)
        {
            slot.Init(next, -1);
            if (skipped) slot.Unlock();
            else slot.Unavailable();
        }
        else if (!cooling)
        {
            slot.Reset();
            slot.Unavailable();
            RestartLoadedQuest();
            InitQuests();
        }
        else
        {
            slot.Reset();
            slot.Unavailable();
        }
        Sort();
        GameManager.SaveData?.Save(false, false);
    }

    /// <summary>Locked, skipped and completed quests wait again, unbound and drawn anew for the player's level.</summary>
    public void RestartLoadedQuest()
    {
        foreach (var q in Quests)
        {
            if (q.State is not (Quest.eState.LOCKED or Quest.eState.SKIPPED or Quest.eState.COMPLETED)) continue;
            q.State = Quest.eState.NOT_STARTED;
            q.NodeID = -1;
            DailyQuestSystem.Instance?.QuestWhichAreSetToRandom(q, Quest.eState.LOCKED);
            Save?.UpdateQuest(q);
        }
    }

    public void Sort()
    {
        panelMenuQuestObjects.Sort();
        float cell = CellHeight;
        Vector3 previous = Vector3.Zero;
        for (int i = 0; i < panelMenuQuestObjects.Count; i++)
        {
            var slot = panelMenuQuestObjects[i];
            slot.Refresh(false);
            if (slot.ContentState != PanelMenuQuestObject.State.UNAVAILABLE) slot.Position = previous = new Vector3(0f, -i * cell, 0f);
            else slot.Position = previous;
        }
    }

    // ---- the mega reward ----

    public void InitMegaReward()
    {
        var save = Save;
        if (save is null) return;
        if (save.questChestReward.chestType == eChestType.NONE
            && QuestDataHandler.megaReward.GetQuestChestReward(save.questChestReward.chestType, GameManager.PlayerData?.Level ?? 1) is { } drawn)
            save.questChestReward = drawn;
        megaReward = save.questChestReward;
        CheckMegaRewardStatus();
        GameManager.SaveData?.Save(false, false);
    }

    public void CheckMegaRewardStatus()
    {
        var save = Save;
        if (rewardCard is not null)
        {
            rewardCard.Transform.LocalScale = Vector3.One;
            var pulse = rewardCard.GetComponent<TweenScale>();
            if (!CanClaimMegaReward) { if (pulse is not null) pulse.Enabled = false; }
            else
            {
                var t = TweenScale.Begin(rewardCard, 0.5f, new Vector3(1.05f, 1.05f, 1f));
                t.Style = TweenStyle.PingPong;
            }
        }
        rewardCard?.SetActive(HasMegaReward(megaReward));
        if (!HasMegaReward(megaReward) || save is null) return;
        var type = megaReward!.chestType;
        int collected = save.questPointCollected, count = megaReward.chestRewardRequirement.count;
        // The card wears the grade background of its chest, as the chest's own popup does.
        if (textureBG is not null && Resources.Load<Texture>(Store.PanelPopupChest.BackgroundRoot + Store.PanelPopupChest.GetBgImageName(type)) is { } back)
            textureBG.MainTexture = back;
        var picture = Resources.Load<Texture>(ChestPictureRoot + Store.PanelPopupChest.GetChestStoreSprite(type));
        if (textureChest is not null)
        {
            textureChest.MainTexture = picture;
            textureChest.GameObject.SetActive(picture is not null);
        }
        if (spriteChest is not null)
        {
            // The atlas draws the chest as a white shape: it takes the chest's own colour, at the card's size.
            spriteChest.SpriteName = ChestData.GetChestSprite(type);
            spriteChest.Color = Rewards.Screens.RewardLooks.Tint(spriteChest.SpriteName);
            spriteChest.GameObject.SetActive(picture is null || textureChest is null);
        }
        if (labelChestName is not null) labelChestName.Text = ChestData.GetChestName(type);
        if (labelRewardProgress is not null) labelRewardProgress.Text = collected.ToString(CultureInfo.InvariantCulture) + "/" + count.ToString(CultureInfo.InvariantCulture);
        if (progressBar is not null) progressBar.Value = Math.Clamp(collected / (float)count, 0f, 1f);
    }

    public void OnButton_ClaimMegaReward()
    {
        var save = Save;
        if (save is null || !HasMegaReward(megaReward)) return;
        var type = megaReward!.chestType;
        var player = GameManager.PlayerData;
        int level = player?.Level ?? 1;
        long trophies = player?.Trophies ?? 0;
        if (!CanClaimMegaReward)
        {
            Disable(false);
            var chest = GameManager.ChestManager?.GetChest(type) ?? new ChestData(type, eGameMode.STORY, level, trophies, (string?)null);
            if (PopupManager.GetInstance is { } popups)
                popups.ActivatePopUp<Store.PanelPopupChest>(Store.PanelPopupChest.Template, "ok", (_, _, p) => { Enable(false); p.ClosePopup(true); })
                    .ShowInfoPopUp(chest, false, true);
            return;
        }
        int count = megaReward.chestRewardRequirement.count;
        GameManager.ChestManager?.GiveReward(type, eGameMode.STORY, level, trophies, "", false);
        GameManager.ChestManager?.AddPendingReward(new RewardData(ChestData.GetChestName(type), eRewardType.CHEST, (int)type, 1), false, false);
        UIManager.ShowRewards(GameManager.ChestManager?.PendingRewards.ToList() ?? [], null);
        Qorvanguard.Game.Rewards.Screens.PanelMenuLoot.RaiseStashRefresh();
        KXA.OnTransaction(KXA.eTransactionType.Sink, KXA.GetReward("QUEST_POINT"), count, Math.Max(0, save.questPointCollected - count), -1, null, null, null, null);
        save.questPointCollected = 0;
        save.questChestReward = QuestDataHandler.megaReward.GetQuestChestReward(type, level) ?? new QuestChestReward();
        KXA.SendOnMegaRewardClaim(type);
        PanelQuests.megaRewardBadge = false;
        PanelQuests.UpdateMegaRewardBadge(-1);
        PanelQuests.megaRewardBadge = false;
        InitMegaReward();
        Disable(false);
    }

    void CheckQuestExploreKXA()
    {
        var daily = GameManager.DailyRewardManager;
        long now = GameManager.TimeInSeconds;
        var shown = panelMenuQuestObjects.Where(s => s.DisplayedQuest is not null).Select(s => (IAnalyticsQuest)new AnalyticsQuest(s.DisplayedQuest!)).ToList();
        KXA.SendOnQuestExplore((ulong)Math.Max(0, daily?.GetTimeRemaining(now) ?? 0), daily?.CurrentReward ?? 0, daily?.CurrentSet ?? 0,
            daily?.CurrentRewardUnlocked ?? false, shown, megaReward?.chestType ?? eChestType.NONE, megaRewardProgress);
    }

    internal static void ResetForTests()
    {
        OnBackEvent = null;
        OnQuestClaimEvent = null;
        OnQuestQuitEvent = null;
        isActive = false;
        Now = () => GameManager.TimeInSeconds;
    }
}
