/*
 * Shows quest cards in a popup with two modes, chosen by NewQuestAvailable before Initialize runs.
 * Open leads to the new-quests mode; InitializeVars with a key leads to one selected quest or the
 * list of running ones. InitializePanel subscribes to the quest system's static events, drops the
 * old cards and builds new ones through Card, which clones the template and lets
 * PanelMenuQuestPopupObject fill itself from the quest. The card's buttons then act on
 * DailyQuestSystem, and the popup closes when that system's events report a claim, a quit or a
 * start.
 */
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Shell;
using Quest = Qorvanguard.Game.Quests.KX_Quest<Qorvanguard.Game.Quests.QuestData>;

namespace Qorvanguard.Game.Ui.Campaign.Quests;

/// <summary>The popup of quest cards: the new quests when they arrive, or one quest (or the running ones) when asked.</summary>
public sealed class PanelQuestListPopup : PopUpBase
{
    public const string Template = "PanelQuestListPopup";
    public const string CardTemplate = "Prefabs/UI/Menu/PanelMenuQuestPopupObject";

    public UIPanel? panelQuestCards;
    public UIGrid? gridQuest;
    public GameObject? objQuest, singleQuestCardBase, multipleQuestCardBase;
    public UILabel? singleCardTitleLabel, multipleCardTitleLabel;
    /// <summary>
    /// Holds the cards of the two list layouts; the single layout puts its card in questObject
    /// instead and leaves this list empty.
    /// </summary>
    public readonly List<PanelMenuQuestPopupObject> questObjects = [];
    public PanelMenuQuestPopupObject? questObject;
    public string QuestKey = "";
    public bool showSelectedQuest;
    public static bool isOnHomescreen;
    public bool NewQuestAvailable;
    /// <summary>
    /// True while the three handlers are attached, which lets Listen be called repeatedly without
    /// attaching them twice.
    /// </summary>
    bool listening;

    /// <summary>What the UI manager runs when new quests are in: the popup in its new-quests mode.</summary>
    public static void Open()
    {
        if (PopupManager.GetInstance is not { } popups) return;
        var popup = popups.ActivatePopUp<PanelQuestListPopup>(Template, null);
        popup.restrictBackbutton = false;
        popup.ShowPopup();
        popup.InitializeVars();
    }

    public void ShowPopup() => AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Popup", false);

    public void InitializeVars()
    {
        // The mode has to be set before Initialize, because InitializePanel reads it to choose
        // which layout to build.
        NewQuestAvailable = true;
        isOnHomescreen = true;
        Initialize(false);
    }

    public void InitializeVars(string questKey, bool single)
    {
        NewQuestAvailable = false;
        isOnHomescreen = false;
        QuestKey = questKey;
        showSelectedQuest = single;
        Initialize(false);
    }

    protected override void InitializePanel()
    {
        Listen(true);
        // The popup manager builds a popup as it creates it and InitializeVars builds it again for its mode: the
        // first build's cards go, so each quest shows once.
        ClearCards();
        if (NewQuestAvailable) InitPanelObjectsforNewQuest();
        else InitPanelObjects();
    }

    protected override void DestroyPanel() => Listen(false);

    protected override void OnDestroy()
    {
        Listen(false);
        base.OnDestroy();
    }

    /// <summary>
    /// Attaches or detaches the handlers once per change of state. InitializePanel runs again on a
    /// rebuild, and both DestroyPanel and OnDestroy detach, so repeated calls must do nothing. The
    /// events are static: a handler left attached would keep a destroyed popup referenced and still
    /// call it.
    /// </summary>
    void Listen(bool on)
    {
        if (on == listening) return;
        listening = on;
        if (on)
        {
            DailyQuestSystem.OnQuestClaimEvent += QuestClaimed;
            // Quitting a quest shares the claim handler, since both simply close the popup.
            DailyQuestSystem.OnQuestQuitEvent += QuestClaimed;
            DailyQuestSystem.OnQuestStatusChangeEvent += QuestStatusChanged;
        }
        else
        {
            DailyQuestSystem.OnQuestClaimEvent -= QuestClaimed;
            DailyQuestSystem.OnQuestQuitEvent -= QuestClaimed;
            DailyQuestSystem.OnQuestStatusChangeEvent -= QuestStatusChanged;
        }
    }

    void ClearCards()
    {
        foreach (var card in questObjects) DestroyNow(card.GameObject);
        // The list must be emptied together with the objects: its count caps the new-quests
        // layout, so leftover entries would use up places and stay reachable through
        // GetQuestObject.
        questObjects.Clear();
        if (questObject is not null) DestroyNow(questObject.GameObject);
        questObject = null;
    }

    /// <summary>
    /// Pads the index to two digits, so 3 gives "QuestCards_03" and 12 gives "QuestCards_12". The
    /// index is the quest's place in the loaded list, so names have gaps where quests were passed
    /// over.
    /// </summary>
    static string CardName(int i) => "QuestCards_" + (i <= 9 ? "0" : "") + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Clones the template under the grid and fills it from the quest. Returns null without a grid
    /// or when the template lacks the card component, and callers then add nothing.
    /// </summary>
    PanelMenuQuestPopupObject? Card(GameObject template, string name, Quest quest)
    {
        if (gridQuest is null) return null;
        var card = Instantiate(template, gridQuest.Transform).GetComponent<PanelMenuQuestPopupObject>();
        if (card is null) return null;
        card.GameObject.Name = name;
        card.SetCaptions();
        card.InitProduct(quest);
        return card;
    }

    void InitPanelObjectsforNewQuest()
    {
        if (multipleCardTitleLabel is not null) multipleCardTitleLabel.Text = LocalizedText.Get("k_QUEST_MENU_TEX7");
        if (Resources.Load<GameObject>(CardTemplate) is not { } template)
        {
            EngineLog.Error("No Quest Object!");
            return;
        }
        var list = DailyQuestSystem.Instance?.LoadedQuests ?? [];
        // The limit counts cards made, not quests looked at. With a limit of 3 and a locked quest
        // first, the loop goes on to the fourth quest to fill the third place.
        for (int i = 0; i < list.Count && questObjects.Count < DailyQuestSystem.QuestsToDisplay; i++)
        {
            var q = list[i];
            if (q.State is Quest.eState.LOCKED or Quest.eState.SKIPPED or Quest.eState.ENDED) continue;
            // A level of -1 means none has been recorded yet; the player's current level, or 1
            // without player data, is written into the quest's data before its card is built.
            if (q.Data is { LoadedToPlayerLevel: -1 } d) d.LoadedToPlayerLevel = GameManager.PlayerData?.Level ?? 1;
            if (Card(template, CardName(i), q) is { } card) questObjects.Add(card);
        }
        gridQuest?.Reposition();
    }

    void InitPanelObjects()
    {
        var list = DailyQuestSystem.Instance?.LoadedQuests ?? [];
        var selected = list.Find(q => q.QuestKey == QuestKey);
        // One card is shown when the selected quest has not been started, or as long as the
        // DAILY_QUESTS_3 lesson is untaught. An unknown key leaves selected null, which does not
        // count as not started, so the lesson alone then decides.
        showSelectedQuest = selected?.State == Quest.eState.NOT_STARTED || !QuestLooks.Taught(eTutorial.DAILY_QUESTS_3);
        singleQuestCardBase?.SetActive(showSelectedQuest);
        multipleQuestCardBase?.SetActive(!showSelectedQuest);
        if (Resources.Load<GameObject>(CardTemplate) is not { } template)
        {
            EngineLog.Error("No Quest Object!");
            return;
        }
        if (showSelectedQuest)
        {
            if (singleCardTitleLabel is not null) singleCardTitleLabel.Text = LocalizedText.Get("k_QUEST_MENU_TEX1");
            if (selected is not null) questObject = Card(template, "QuestCards", selected);
            return;
        }
        if (multipleCardTitleLabel is not null) multipleCardTitleLabel.Text = LocalizedText.Get("k_QUEST_MENU_TEX4");
        for (int i = 0; i < list.Count; i++)
        {
            // Passes over quests that are not under way; started quests and those waiting to be
            // claimed get a card.
            if (list[i].State is Quest.eState.NOT_STARTED or Quest.eState.COMPLETED or Quest.eState.ENDED or Quest.eState.SKIPPED or Quest.eState.LOCKED) continue;
            if (Card(template, CardName(i), list[i]) is { } card) questObjects.Add(card);
        }
        gridQuest?.Reposition();
    }

    /// <summary>
    /// The single card wins whatever the index; otherwise an index outside the list gives null
    /// instead of throwing.
    /// </summary>
    public PanelMenuQuestPopupObject? GetQuestObject(int index) => questObject ?? (index >= 0 && index < questObjects.Count ? questObjects[index] : null);

    public void QuestClaimed(Quest quest) => ClosePopup(true);

    public void Close() => ClosePopup(true);

    public override void EscapeKeyHandler() => ClosePopup(true);

    public void QuestStatusChanged(string questKey, Quest.eState status)
    {
        // Other status changes leave the popup open; a start closes it because the choice it
        // offered has been made.
        if (status == Quest.eState.STARTED) ClosePopup(true);
    }
}

/// <summary>One card of the quest popup: the quest's mode, texts and reward icon with its start, claim and quit buttons.</summary>
public sealed class PanelMenuQuestPopupObject : GameBehaviour
{
    public UITexture? TextureBG;
    public UISprite? TextureIcon, TextureFrame;
    public UILabel? m_ObjectiveLable, m_CountLable, m_TargetProgressLable, m_StartButtonLable, m_SkipButtonLable, m_ClaimButtonLable, m_GameModeLable;
    public GameObject? m_StartButton, m_ClaimButton, m_QuitButton;
    /// <summary>
    /// Set by InitProduct; the button handlers act on this quest and skip the quest system while it
    /// is null.
    /// </summary>
    public Quest? m_QuestData;

    public void SetCaptions()
    {
        if (m_StartButtonLable is not null) m_StartButtonLable.Text = LocalizedText.Get("k_QUEST_MENU_TEX2");
        if (m_SkipButtonLable is not null) m_SkipButtonLable.Text = LocalizedText.Get("k_QUEST_MENU_TEX5");
        if (m_ClaimButtonLable is not null) m_ClaimButtonLable.Text = LocalizedText.Get("k_QUEST_MENU_TEX8");
    }

    /// <summary>
    /// Turns "gift" into "Gift"; null or empty text gives an empty string, which keeps text[0] from
    /// being read out of range.
    /// </summary>
    public static string UppercaseFirst(string? text) => string.IsNullOrEmpty(text) ? "" : char.ToUpperInvariant(text[0]) + text[1..];

    /// <summary>
    /// Fills the card in layers: buttons by quest state, then texts and pictures, then the lessons'
    /// restrictions. States other than CLAIM and STARTED leave the buttons as the template has
    /// them.
    /// </summary>
    public void InitProduct(Quest quest)
    {
        m_QuestData = quest;
        var data = quest.Data;
        if (m_GameModeLable is not null) m_GameModeLable.Text = QuestLooks.ModeLabel(data);
        if (quest.State == Quest.eState.CLAIM)
        {
            if (m_TargetProgressLable is not null) m_TargetProgressLable.Enabled = false;
            m_StartButton?.SetActive(false);
            m_QuitButton?.SetActive(false);
            m_ClaimButton?.SetActive(true);
        }
        else if (quest.State == Quest.eState.STARTED)
        {
            if (m_TargetProgressLable is not null) m_TargetProgressLable.Enabled = true;
            m_StartButton?.SetActive(false);
            // Comparing with true makes missing data count as not skippable, so the quit button is
            // hidden.
            m_QuitButton?.SetActive(data?.m_IsSkippable == true);
        }
        if (data is not null && quest.State != Quest.eState.COMPLETED)
        {
            if (m_ObjectiveLable is not null) m_ObjectiveLable.Text = LocalizedText.Get(data.m_TitleKey);
            if (m_CountLable is not null) m_CountLable.Text = data.GetDescription();
            if (m_TargetProgressLable is not null) m_TargetProgressLable.Text = data.GetTarget();
            string icon = QuestLooks.RewardIcon(data);
            if (TextureBG is not null) TextureBG.MainTexture = Resources.Load<Texture>(QuestLooks.BackgroundRoot + icon + QuestLooks.BackgroundSuffix);
            QuestLooks.ShowIcon(TextureIcon, icon);
        }
        // The lesson checks come last so that they override what the state switched on: a quest in
        // CLAIM still shows no claim button until DAILY_QUESTS_3 is taught.
        if (!QuestLooks.Taught(eTutorial.DAILY_QUESTS_3))
        {
            m_QuitButton?.SetActive(false);
            m_ClaimButton?.SetActive(false);
        }
        if (!QuestLooks.Taught(eTutorial.DAILY_QUESTS_1)) m_StartButton?.SetActive(false);
    }

    public void OnStartButton()
    {
        // Hidden before the quest is started, so the button is already gone when the system's
        // events arrive.
        m_StartButton?.SetActive(false);
        if (m_QuestData is not { } q) return;
        Debug.Log("Start clicked " + q.QuestKey);
        DailyQuestSystem.Instance?.StartQuest(q.QuestKey);
        GameManager.SaveData?.Save(false, false);
    }

    public void OnClaimButton()
    {
        // Requires the CLAIM state at the moment of the press, so a press in another state changes
        // neither the counters nor the save.
        if (m_QuestData is not { State: Quest.eState.CLAIM } q) return;
        Destroy(GameObject);
        DailyQuestSystem.OnQuestClaim(q);
        // Stops at zero: 2 becomes 1, and 0 stays 0. The save comes after this so that it includes
        // the lowered count.
        if (DailyQuestSystem.QuestSaveData is { } save) save.questsToClaim = Math.Max(0, save.questsToClaim - 1);
        PanelQuests.UpdateQuestBadge(-1);
        GameManager.SaveData?.Save(false, false);
    }

    public void OnQuitButton()
    {
        m_StartButton?.SetActive(true);
        m_QuitButton?.SetActive(false);
        if (m_QuestData is { } q) DailyQuestSystem.OnQuestQuit(q);
    }
}
