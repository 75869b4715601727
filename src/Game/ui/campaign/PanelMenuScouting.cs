using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.World;
using Currency = Qorvanguard.Game.Rewards.Currency;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Ui.Campaign;

public enum eScoutingState { NONE = -1, LOCKED = 0, SCOUTING = 1, SQUAD = 2 }

public enum eSubstate { NONE = -1, CAMPAIGN = 0, SCOUTQUEST = 1 }

/// <summary>
/// The screen behind the story button's campaign and scouting options: over the territory map it shows the
/// campaign sub-panel with the mission in progress; over the scouting nodes, eight node tiles and the expeditions.
/// It announces the territories a captured share newly unlocks and steers to the territory of the mission in
/// progress.
/// </summary>
public sealed partial class PanelMenuScouting : PanelBase, ITutorialScoutingScreen
{
    public const float TIME_TRANSITION = 0.125f;
    public const string TileTemplate = "Prefabs/UI/Menu/PanelMenuScoutingObject";
    public const string AdPlacement = "ScoutingScreen";
    public const float UnlockAnnounceDelay = 3f;

    public static event Action<eScoutNode>? OnSelectScoutNodeEvent;
    public static event Action<eScoutNode, ePlayerCharacter, Currency>? OnSkipScoutNodeEvent;
    public static event Action<eScoutNode, ePlayerCharacter>? OnClaimScoutNodeEvent;

    public static bool defendedTerritory;
    public static readonly bool isNewScouting = true;
    public static bool movingToActiveTerritory;
    static PanelMenuScouting? _instance;

    public static PanelMenuScouting? Instance => _instance is { IsDestroyed: false } ? _instance : null;

    public static void RaiseSelectScoutNode(eScoutNode node) => OnSelectScoutNodeEvent?.Invoke(node);
    public static void RaiseSkipScoutNode(eScoutNode node, ePlayerCharacter c, Currency price) => OnSkipScoutNodeEvent?.Invoke(node, c, price);
    public static void RaiseClaimScoutNode(eScoutNode node, ePlayerCharacter c) => OnClaimScoutNodeEvent?.Invoke(node, c);

    public long totalScoutTime, reducedScoutTime;
    public int totalCost, reducedCost;
    public PanelBase? panelScouting, panelTerritories;
    public GameObject? panelBlocker;
    public UILabel? labelTitle, labelHint, labelQuestInfo;
    public UIWidget? questInfo;

    bool stateTransition, stateProgress;
    Currency selectedskipCost = new(eCurrency.Gems, 0);
    eScoutNode selectedNode = eScoutNode.Node1;
    ePlayerCharacter selectedCharacter = ePlayerCharacter.None;
    List<PanelMenuScoutingObject>? scoutingObjects;
    eScoutingState _state = eScoutingState.NONE;
    public eSubstate mSubstate = eSubstate.CAMPAIGN;
    bool _tutorialActive;
    TerritoryData? ShowUnlockTerritoryProgressOn;
    PanelMissionDetails? m_MissionDetails;

    /// <summary>The mission summary found at the last enable (shown over the map while a mission is under way).</summary>
    public PanelMissionDetails? MissionDetails => m_MissionDetails;

    public eScoutingState State { get => _state; set => ChangeState(value); }
    /// <summary>Forgets the state without a change running (the store is left for another screen): the next opening starts afresh.</summary>
    public void ForgetState() => _state = eScoutingState.NONE;
    public bool StateProgress => stateProgress;
    public bool StateTransition => stateTransition;
    public bool TutorialActive { get => _tutorialActive; set => _tutorialActive = value; }
    public eScoutNode SelectedNode => selectedNode;
    public ePlayerCharacter SelectedCharacter => selectedCharacter;
    public IReadOnlyList<PanelMenuScoutingObject> Tiles => scoutingObjects ?? [];
    public static bool isVideoAvaliable => PanelMenuScoutingObject.isVideoAvaliable;
    /// <summary>Whether the network is up; the tiles and the skip popup say so when it is not.</summary>
    public static Func<bool> NetworkAvailable { get; set; } = GameManager.IsNetworkConnected;

    int ITutorialScoutingScreen.Substate => (int)mSubstate;
    int ITutorialScoutingScreen.ScoutingState => (int)_state;
    ITutorialScoutingNode? ITutorialScoutingScreen.GetScoutingObject(int index) => GetScoutingObject(index);

    public void SetState(eScoutingState s) => _state = s;

    public PanelMenuScoutingObject? GetScoutingObject(int index) =>
        scoutingObjects is { } l && index >= 0 && index < l.Count ? l[index] : null;

    static UIManager? Ui => UIManager.Instance;
    static int PlayerLevel => GameManager.PlayerData?.Level ?? 1;
    static int UnlockLevel => BalanceData.Unlocks?.ScoutingUnlockLevel ?? 0;

    // ---- set-up and teardown ----

    protected override void InitializePanel()
    {
        _instance = this;
        InitScoutingObjects();
        InitFlags();
        OnSelectScoutNodeEvent += OnSelectScoutNode;
        OnSkipScoutNodeEvent += OnSkipScoutNode;
        OnClaimScoutNodeEvent += OnClaimScoutNode;
        MenuScreenBack.OnScoutingBackEvent += OnScoutingBack;
        Nav.OnAttemptNavigationEvent += OnAttemptNavigation;
        TerritoriesController.OnTerritoryProgressCompleteEvent += OnTerritoryProgressComplete;
        if (GameManager.ProgressionData?.TutorialData.GetTutorialComplete(Qorvanguard.Game.Player.eTutorial.SCOUTING) == false
            && GameManager.PlayerData?.ScoutingCache is { } cache)
        {
            cache.SetNodeToFree(eScoutNode.Node1);
            cache.SetTutorialNode(eScoutNode.Node1);
        }
        TerritoryData.OnAdjacentTerritoryUnlockedEvent += OnAdjacentTerritoryUnlocked;
        AsyncQORUserInventory.Install();
    }

    protected override void DestroyPanel()
    {
        OnSelectScoutNodeEvent -= OnSelectScoutNode;
        OnSkipScoutNodeEvent -= OnSkipScoutNode;
        OnClaimScoutNodeEvent -= OnClaimScoutNode;
        MenuScreenBack.OnScoutingBackEvent -= OnScoutingBack;
        Nav.OnAttemptNavigationEvent -= OnAttemptNavigation;
        TerritoriesController.OnTerritoryProgressCompleteEvent -= OnTerritoryProgressComplete;
        TerritoryData.OnAdjacentTerritoryUnlockedEvent -= OnAdjacentTerritoryUnlocked;
        claim = null;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    void InitScoutingObjects()
    {
        var template = Resources.Load<GameObject>(TileTemplate);
        if (template is null)
        {
            EngineLog.Error("No PanelMenuSquadScoutingObject!");
            return;
        }
        scoutingObjects = [];
        var parent = panelScouting?.Transform ?? Transform;
        var config = RewardServices.Scouting;
        for (int i = 0; i < 8; i++)
        {
            var go = Instantiate(template, parent);
            go.Name = i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture) + "_ScoutObject";
            var tile = go.GetComponent<PanelMenuScoutingObject>()!;
            tile.InitializeNode(config?.GetScoutingNode((eScoutNode)i), GameManager.PlayerData?.ScoutingCache.GetNodeCache((eScoutNode)i));
            tile.DisableNode();
            scoutingObjects.Add(tile);
        }
    }

    // ---- enable and disable ----

    protected override void PrepareEnablePanel(bool instant)
    {
        panelScouting?.Disable(true);
        panelTerritories?.Disable(true);
        // The bar's sub-option decides the sub-state: the campaign map or the scouting nodes. The bar stores the
        // option before it asks for the screen; the menu state changes only after the screen is enabled.
        var option = Nav.SubState is Nav.NavigationSubState.STORY_QUESTS or Nav.NavigationSubState.STORY_CAMPAIGN ? Nav.SubState
            : UIManager.StateMenu == Menu.SCOUTING ? Nav.NavigationSubState.STORY_QUESTS
            : UIManager.StateMenu == Menu.CAMPAIGN ? Nav.NavigationSubState.STORY_CAMPAIGN : Nav.NavigationSubState.NONE;
        if (option != Nav.NavigationSubState.NONE) SelectSubstate(option);
        Ui?.ToggleBackground(false, true);
        UIManager.ToggleCamera(UIManager.CameraScouting);
        MenuManager.RaiseCameraBlur(false);
        if (PlayerLevel < UnlockLevel)
        {
            if (_state != eScoutingState.LOCKED) ChangeState(eScoutingState.LOCKED);
        }
        else if (_state is eScoutingState.NONE or eScoutingState.LOCKED) ChangeState(eScoutingState.SCOUTING);
        else if (_state == eScoutingState.SQUAD)
        {
            Ui?.ShowSquadSelect(RewardServices.Scouting?.GetScoutingNode(selectedNode), OnSquadSelect);
            OnStateChange(_state);
        }
        else OnStateChange(_state);
        if (_state == eScoutingState.LOCKED)
        {
            if (mSubstate == eSubstate.SCOUTQUEST) PanelLocked.RaiseShowLocked(Nav.NavigationState.SCOUTING, true);
            OnStateChange(eScoutingState.LOCKED);
        }
        if (mSubstate == eSubstate.SCOUTQUEST) EnableQuests(); else EnableCampaign();
        m_MissionDetails = Ui?.GetMissionDetailsPanel() as PanelMissionDetails;
        if (GameManager.ProgressionData?.StoryModeData.ActiveStoryProgress is { InProgress: true } active && mSubstate == eSubstate.CAMPAIGN)
            m_MissionDetails?.Enable(active.AdventureIndex, eDifficulty.EASY, active.MissionIndex, Nav.NavigationSubState.STORY_MAIN, true);
        if (TerritoriesController.HasProgress && GameObject.ActiveInHierarchy) ShowMapChange();
        else CheckForTutorial();
        if (defendedTerritory)
        {
            defendedTerritory = false;
            StoryBlocker()?.SetActive(false);
            panelBlocker?.SetActive(false);
            Ui?.HideBlocker();
        }
        if (movingToActiveTerritory)
        {
            StopRoutine(nameof(DelayedMovingToActiveTerritory));
            StartRoutine(nameof(DelayedMovingToActiveTerritory));
        }
        RefreshTexts();
    }

    protected override void PrepareDisablePanel(bool instant)
    {
        if (_state == eScoutingState.LOCKED) PanelLocked.RaiseHideLocked(instant);
        else if (_state == eScoutingState.SQUAD) Ui?.HideSquad();
        ExitQuestInfo();
        m_MissionDetails?.Disable(true);
    }

    void EnableCampaign()
    {
        if (QuestInfoShown) ExitQuestInfo();
        panelScouting?.Disable(true);
        panelTerritories?.Enable(true);
    }

    void EnableQuests()
    {
        panelTerritories?.Disable(true);
        panelScouting?.Enable(true);
        if (_state == eScoutingState.SCOUTING) LoadScoutingObjects();
    }

    // The header speaks for the scouting side only; the campaign's own tab strip names the map.
    void RefreshTexts()
    {
        labelTitle?.Transform.Parent?.GameObject.SetActive(mSubstate == eSubstate.SCOUTQUEST);
        if (labelTitle is not null) labelTitle.Text = Liveops.LocalizedText.Get(mSubstate == eSubstate.SCOUTQUEST ? "k_SC_TITLE" : "k_menu_story_campaign");
        if (labelHint is not null) labelHint.Text = Liveops.LocalizedText.Get(mSubstate == eSubstate.SCOUTQUEST ? "k_SC_HINT" : "");
    }

    /// <summary>The story screen's blocker, switched off with this screen's.</summary>
    static GameObject? StoryBlocker() => Ui?.GetPanel(Menu.STORY)?.Transform.Find("Blocker")?.GameObject;

    // ---- states ----

    public void ChangeState(eScoutingState next)
    {
        if (next == eScoutingState.NONE) return;
        OnStateChange(next);
        if (next == _state) return;
        if (!stateProgress) StopAllRoutines();
        StartRoutine(nameof(DelayedChangeState), next);
    }

    IEnumerator DelayedChangeState(eScoutingState next)
    {
        float time = _state == eScoutingState.NONE ? 0f : TIME_TRANSITION;
        stateTransition = true;
        // The state is stored after the enable that asked for it has finished, also from NONE.
        yield return null;
        if (_state == eScoutingState.SQUAD && next == eScoutingState.SCOUTING)
        {
            Ui?.HideSquad();
            PanelMenuTerritoryKeyChest.RaiseTweenAlpha(true);
            if (!stateProgress)
            {
                UIManager.ToggleCamera(UIManager.CameraScouting);
                Ui?.ToggleNavigation(true, false);
            }
            StartRoutine(nameof(DelayedScoutingUpdate));
        }
        if (_state == eScoutingState.SCOUTING)
        {
            FadeScouting(0f, time);
            if (time > 0f) yield return WaitSeconds.For(time);
        }
        switch (next)
        {
            case eScoutingState.SQUAD:
                // The map's star chest fades while the squad is picked, as over the story's squad: a squad opened
                // from the campaign tab had it drawn over its cards.
                PanelMenuTerritoryKeyChest.RaiseTweenAlpha(false);
                Ui?.ShowSquadSelect(RewardServices.Scouting?.GetScoutingNode(selectedNode), OnSquadSelect);
                _state = next;
                if (time > 0f) yield return WaitSeconds.For(time);
                break;
            case eScoutingState.SCOUTING:
                // The route cards belong to the scouting side: shown over the campaign map they took its taps.
                if (mSubstate == eSubstate.SCOUTQUEST) panelScouting?.Enable(false);
                FadeScouting(stateProgress ? 0f : 1f, time);
                if (time > 0f) yield return WaitRealSeconds.For(time);
                if (mSubstate == eSubstate.SCOUTQUEST) LoadScoutingObjects();
                _state = next;
                if (time > 0f) yield return WaitSeconds.For(time);
                break;
            default:
                _state = next;
                if (time > 0f) yield return WaitSeconds.For(time);
                break;
        }
        stateTransition = false;
    }

    void FadeScouting(float alpha, float time)
    {
        if (panelScouting is null) return;
        if (time <= 0f)
        {
            if (panelScouting.GetComponent<UIPanel>() is { } p) p.Alpha = alpha;
            return;
        }
        TweenAlpha.Begin(panelScouting.GameObject, time, alpha);
    }

    /// <summary>The menu's sub-state notice: LOCKED and SCOUTING are top-level screens, SQUAD a sub-screen.</summary>
    void OnStateChange(eScoutingState s)
    {
        switch (s)
        {
            case eScoutingState.LOCKED or eScoutingState.SCOUTING: UIManager.RaiseMenuSubstateChange(0, 1); break;
            case eScoutingState.SQUAD: UIManager.RaiseMenuSubstateChange(1, 1); break;
            default: UIManager.RaiseMenuSubstateChange(-1, 0); break;
        }
    }

    // ---- navigation and back ----

    void SelectSubstate(Nav.NavigationSubState option)
    {
        if (option == Nav.NavigationSubState.STORY_QUESTS)
        {
            MenuManager.Instance?.map?.GameObject.SetActive(true);
            KXA.OnScreen(KXA.eScreenNames.Scouting);
            KXA.gameMode = eGameMode.SCOUTING;
            mSubstate = eSubstate.SCOUTQUEST;
        }
        else if (option == Nav.NavigationSubState.STORY_CAMPAIGN)
        {
            MenuManager.Instance?.map?.GameObject.SetActive(false);
            KXA.OnScreen(KXA.eScreenNames.Campaign);
            KXA.gameMode = eGameMode.STORY;
            mSubstate = eSubstate.CAMPAIGN;
        }
        MenuManager.Instance?.territories?.RefreshMap(option);
    }

    void OnAttemptNavigation(Nav.NavigationState state, Nav.NavigationSubState sub)
    {
        if (sub is Nav.NavigationSubState.STORY_MAIN or Nav.NavigationSubState.STORY_CAMPAIGN && MenuManager.Instance?.territories is { } map)
        {
            bool on = sub == Nav.NavigationSubState.STORY_CAMPAIGN;
            map.Activate(on);
            map.RefreshMissionScreen(on);
        }
    }

    void OnScoutingBack()
    {
        if (InTransition || stateTransition) return;
        if (stateProgress)
        {
            UIManager.RaiseMenuShowToast();
            return;
        }
        if (_state != eScoutingState.SQUAD)
        {
            UIManager.RaiseMenuQuitPopup();
            return;
        }
        // A character's details or a special on the squad screen step back there first.
        if (Ui?[UIPanelId.MenuSquad] is Squad.PanelMenuSquad { BackValid: true })
        {
            MenuScreenBack.RaiseSquadBack((int)Squad.PanelMenuSquad.SquadState.SCOUTING);
            return;
        }
        ChangeState(eScoutingState.SCOUTING);
    }

    // ---- territories ----

    void OnTerritoryProgressComplete(eTerritories t) => panelBlocker?.SetActive(false);

    void OnAdjacentTerritoryUnlocked(TerritoryData? territory)
    {
        ShowUnlockTerritoryProgressOn = territory;
        if (territory is null)
        {
            panelBlocker?.SetActive(false);
            return;
        }
        StopRoutine(nameof(DelayedShowTerritoriesUnlockInfo));
        StartRoutine(nameof(DelayedShowTerritoriesUnlockInfo));
    }

    /// <summary>The territories the announcement is showing, for the screen's readers; empty when none.</summary>
    public List<eTerritories> Announcing { get; } = [];

    IEnumerator DelayedShowTerritoriesUnlockInfo()
    {
        Ui?.HideBlocker();
        while (TerritoriesController.HasProgress) yield return null;
        var source = ShowUnlockTerritoryProgressOn;
        var list = new List<eTerritories>();
        foreach (var t in source?.m_AdjacentTerritoriesToUnlock ?? [])
            if (BalanceData.Adventures?.GetTerritory(t) is { IsUnlocked: false }) list.Add(t);
        if (list.Count == 0)
        {
            panelBlocker?.SetActive(false);
            StoryBlocker()?.SetActive(false);
            ShowUnlockTerritoryProgressOn = null;
            yield break;
        }
        yield return WaitRealSeconds.For(UnlockAnnounceDelay);
        panelBlocker?.SetActive(false);
        StoryBlocker()?.SetActive(false);
        Announcing.Clear();
        Announcing.AddRange(list);
        // The announcement panel calls back once the player has tapped through; without one (a menu built
        // without it) the neighbours count as seen at once, so their status still moves on and is saved.
        if (PanelMenuTerritoryUnlocked.Listening) PanelMenuTerritoryUnlocked.RaiseShowUnlockTerritory(list, ShowTerritoriesUnlockInfoComplete);
        else ShowTerritoriesUnlockInfoComplete();
    }

    void ShowTerritoriesUnlockInfoComplete()
    {
        ShowUnlockTerritoryProgressOn?.UnlockedAdjacentTerritory();
        ShowUnlockTerritoryProgressOn = null;
        Announcing.Clear();
        GameManager.RequestSave(true, false);
        CheckForTutorial();
    }

    void CheckForTutorial()
    {
        Ui?.CheckPlayerControlTerritoryTutorial();
        if (MenuManager.Instance?.territories is { Initialized: true }) Ui?.CheckAIAttackTutorial();
    }

    IEnumerator DelayedMovingToActiveTerritory()
    {
        Ui?.ShowBlocker();
        while (InTransition || Ui?.GetPanelNavigation() is { InTransition: true }) yield return null;
        yield return WaitSeconds.For(0.25f);
        movingToActiveTerritory = false;
        var progress = GameManager.ProgressionData?.StoryModeData.ActiveStoryProgress;
        if (progress is not null && MenuManager.Instance?.territories?.GetTerritory((eTerritories)progress.AdventureIndex) is { } t) t.TerritoryClicked();
        Ui?.HideBlocker();
    }

    public void PrepareTerritoryForTutorial(int territory) => PrepareTerritoryForTutorial((eTerritories)territory);

    /// <summary>The territory's flag on the map answers a tap as the territory does.</summary>
    public void PrepareTerritoryForTutorial(eTerritories territory)
    {
        if (GetFlag((int)territory) is not { } flag || MenuManager.Instance?.territories?.GetTerritory(territory) is not { } target) return;
        var w = flag.GetComponent<UIWidget>();
        var collider = flag.GetComponent<UICollider>() ?? flag.AddComponent<UICollider>();
        if (w is not null) collider.Size = w.Size;
        var button = flag.GetComponent<PanelInputButton>() ?? flag.AddComponent<PanelInputButton>();
        button.inputTarget = target.GameObject;
        button.inputFunction = "TerritoryClicked";
    }

    /// <summary>
    /// The campaign overlay's flag of each territory: a tap area over the banner the menu background draws for it,
    /// following the banner each frame, so the tutorials can point at it and hand its tap to the territory.
    /// </summary>
    public GameObject? GetFlag(int index) => index >= 0 && index < m_Flags.Count ? m_Flags[index].GameObject : null;

    public readonly List<UIWidget> m_Flags = [];

    void InitFlags()
    {
        var parent = panelTerritories?.Transform ?? Transform;
        for (int i = 0; i < (int)eTerritories.Max; i++)
        {
            var go = new GameObject("Flag_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            go.Transform.SetParent(parent, false);
            var w = go.AddComponent<UIWidget>();
            w.Size = new Vector2(64f, 72f);
            m_Flags.Add(w);
        }
    }

    protected override void Update()
    {
        if (mSubstate != eSubstate.CAMPAIGN || MenuManager.Instance?.territories is not { } map) return;
        var icons = map.FlagIcons;
        for (int i = 0; i < m_Flags.Count && i < icons.Length; i++)
        {
            if (icons[i] is not { } icon) continue;
            var ui = UIRoot.ScreenToUI(icon.Position);
            // The banner hangs above its point; the tap area covers the pennant.
            m_Flags[i].Transform.Position = new Vector3(ui.X + 16f, ui.Y + 36f, 0f);
        }
    }

    public void OnButton_TerritoryInfo()
    {
        if (InTransition || _tutorialActive) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        UIManager.RaiseMenuUITransition(Menu.TERRITORYINFO);
    }

    public void OnEnterMission() => Debug.Log("Should enter mission");

    public void OnPopupLogin(bool success)
    {
        if (!success) return;
        if (_state == eScoutingState.LOCKED) PanelLocked.RaiseHideLocked(false);
        PrepareEnablePanel(false);
    }

    // ---- the quest information widget ----

    public Qorvanguard.Game.Ui.Campaign.Quests.PanelQuestInfo? PanelInfo;
    public Qorvanguard.Game.Ui.Campaign.Quests.PanelMenuQuestObject? selectedQuestObject;

    /// <summary>How far below its place the quest information widget waits while out of sight, in UI units.</summary>
    public const float QuestInfoSlide = 400f, QuestInfoSlideTime = 0.5f;

    TweenPosition? scoutInfoTween;

    /// <summary>The widget's slide: forward brings it up into its place, reverse takes it down out of sight.</summary>
    TweenPosition? QuestInfoTween()
    {
        if (scoutInfoTween is not null || questInfo is null) return scoutInfoTween;
        var shown = questInfo.Transform.LocalPosition;
        scoutInfoTween = questInfo.GameObject.AddComponent<TweenPosition>();
        scoutInfoTween.From = shown - new Vector3(0f, QuestInfoSlide, 0f);
        scoutInfoTween.To = shown;
        scoutInfoTween.Duration = QuestInfoSlideTime;
        scoutInfoTween.Ease = Ease.EaseOut;
        scoutInfoTween.OnFinished = static t =>
        {
            // Out of sight it takes no taps either.
            if (!t.IsForward) t.GameObject.SetActive(false);
        };
        scoutInfoTween.Enabled = false;
        return scoutInfoTween;
    }

    /// <summary>The widget is up (or on its way up).</summary>
    public bool QuestInfoShown => questInfo is { GameObject.ActiveSelf: true } && scoutInfoTween is not { IsForward: false };

    /// <summary>Shows the quest's information; with "skip" the widget first slides out and back with the new text.</summary>
    public void ShowQuestInfo(Game.Quests.KX_Quest<Game.Quests.QuestData>? quest, string tag)
    {
        StopRoutine(nameof(DelayedQuestInfo));
        StartRoutine(DelayedQuestInfo(quest, tag));
    }

    System.Collections.IEnumerator DelayedQuestInfo(Game.Quests.KX_Quest<Game.Quests.QuestData>? quest, string tag)
    {
        if (questInfo is null || QuestInfoTween() is not { } slide) yield break;
        bool skip = tag == "skip";
        if (skip)
        {
            ExitQuestInfo();
            yield return WaitSeconds.For(QuestInfoSlideTime);
        }
        questInfo.GameObject.SetActive(true);
        if (PanelInfo is { } info)
        {
            info.m_ScoutingScript = this;
            info.Refresh(quest);
        }
        if (labelQuestInfo is not null) labelQuestInfo.Text = quest is null ? Liveops.LocalizedText.Get("k_SC_QUEST_SOON") : "";
        slide.Play(true);
        slide.Stop();
        slide.ResetToBeginning();
        if (skip) yield return WaitSeconds.For(1f);
        else yield return WaitEndOfFrame.Instance;
        slide.PlayForward();
    }

    /// <summary>A quest node tapped: the one before shrinks back, this one grows, and its quest's information shows.</summary>
    public void NodeSelected(Qorvanguard.Game.Ui.Campaign.Quests.PanelMenuQuestObject? node, Game.Quests.KX_Quest<Game.Quests.QuestData>? quest)
    {
        if (selectedQuestObject is { } before && before) TweenScale.Begin(before.GameObject, 0.2f, Vector3.One).Ease = Ease.EaseOut;
        selectedQuestObject = node;
        if (node is not null) TweenScale.Begin(node.GameObject, 0.2f, new Vector3(1.2f)).Ease = Ease.EaseOut;
        ShowQuestInfo(quest, "");
    }

    /// <summary>The map's quest node: the quest running (or waiting to be claimed) first, else the next one to start.</summary>
    public void OnButton_QuestNode()
    {
        var list = Game.Quests.DailyQuestSystem.Instance?.LoadedQuests ?? [];
        var quest = list.Find(q => q.State == Game.Quests.KX_Quest<Game.Quests.QuestData>.eState.CLAIM)
            ?? list.Find(q => q.State == Game.Quests.KX_Quest<Game.Quests.QuestData>.eState.STARTED)
            ?? list.Find(q => q.State == Game.Quests.KX_Quest<Game.Quests.QuestData>.eState.NOT_STARTED);
        NodeSelected(null, quest);
    }

    /// <summary>Slides the quest information widget down out of sight.</summary>
    public void ExitQuestInfo()
    {
        if (questInfo is not { GameObject.ActiveSelf: true } || QuestInfoTween() is not { } slide) return;
        slide.PlayReverse();
    }

    // ---- tile placement ----

    IEnumerator DelayedScoutingUpdate()
    {
        var menu = MenuManager.Instance;
        var cam = menu?.cameraMain?.GetComponent<Camera>();
        var nodes = menu?.GetMapNodes();
        if (cam is null || nodes is null || scoutingObjects is null) yield break;
        while (true)
        {
            int n = Math.Min(Math.Min(scoutingObjects.Count, nodes.Count), tileCentres.Length);
            for (int i = 0; i < n; i++)
            {
                var screen = cam.WorldToScreenPoint(nodes[i]);
                var ui = UIRoot.ScreenToUI(new Vector2(screen.X, screen.Y));
                tileCentres[i] = new Vector2(ui.X, ui.Y + TileLift);
                tileShown[i] = scoutingObjects[i].GameObject.ActiveInHierarchy;
            }
            KeepTilesClear(tileCentres, tileShown, n, FreeArea());
            for (int i = 0; i < n; i++) scoutingObjects[i].UpdateNode(new Vector3(tileCentres[i], 0f));
            yield return null;
        }
    }

    /// <summary>UI units between a node and its tile's centre, so the tile stands over the node and its figure.</summary>
    public const float TileLift = 150f;

    /// <summary>A node tile's size and the gap kept between tiles and the screen's bars, in UI units.</summary>
    public const float TileWidth = 250f, TileHeight = 184f, TileGap = 8f;

    readonly Vector2[] tileCentres = new Vector2[16];
    readonly bool[] tileShown = new bool[16];

    /// <summary>
    /// The map's part a tile may cover, in UI units (x right, y up): right of the navigation bar and below its strip
    /// of tabs when they are shown, inside the window.
    /// </summary>
    static (float Left, float Bottom, float Right, float Top) FreeArea()
    {
        float half = UIRoot.UnitWidth / 2f, halfH = UIRoot.ReferenceHeight / 2f;
        float left = -half, top = halfH;
        if (UIManager.Instance?.GetPanelNavigation() is PanelMenuNavigation bar)
        {
            if (bar.spriteBackground is { WasPlaced: true } back && back.GameObject.ActiveInHierarchy)
                left = UIRoot.ScreenToUI(new Vector2(back.ScreenRect.XMax, 0f)).X;
            if (bar.spriteSubNavBg is { WasPlaced: true } strip && strip.GameObject.ActiveInHierarchy)
                top = UIRoot.ScreenToUI(new Vector2(0f, strip.ScreenRect.YMax)).Y;
        }
        return (left, -halfH, half, top);
    }

    /// <summary>
    /// Keeps the shown tiles readable: a tile past an edge of the free area comes back inside it, and one that
    /// would cover a shown tile to its left moves right beside it. A tile with room stays over its node.
    /// </summary>
    internal static void KeepTilesClear(Vector2[] centres, bool[] shown, int count, (float Left, float Bottom, float Right, float Top) area)
    {
        float hw = TileWidth / 2f + TileGap, hh = TileHeight / 2f + TileGap;
        // Before the first layout the bars have no place yet; a tile off the projection has none either.
        if (!float.IsFinite(area.Left) || !float.IsFinite(area.Right) || !float.IsFinite(area.Top) || !float.IsFinite(area.Bottom)) return;
        count = Math.Min(count, Math.Min(centres.Length, shown.Length));
        if (order.Length < count) order = new int[count];
        for (int i = 0; i < count; i++)
        {
            if (!shown[i]) continue;
            var c = centres[i];
            if (!float.IsFinite(c.X) || !float.IsFinite(c.Y)) continue;
            centres[i] = new Vector2(Math.Clamp(c.X, area.Left + hw, MathF.Max(area.Left + hw, area.Right - hw)),
                Math.Clamp(c.Y, MathF.Min(area.Top - hh, area.Bottom + hh), area.Top - hh));
        }
        // Left to right, each tile clears the ones already placed; moving only right, the pass ends.
        for (int placed = 0; placed < count; placed++)
        {
            int next = -1;
            for (int i = 0; i < count; i++)
                if (shown[i] && float.IsFinite(centres[i].X) && float.IsFinite(centres[i].Y) && !Placed(i, placed) && (next < 0 || centres[i].X < centres[next].X)) next = i;
            if (next < 0) break;
            order[placed] = next;
            // Each move passes one placed tile for good, so there are at most as many rounds as tiles placed.
            bool moved = true;
            for (int round = 0; moved && round <= placed; round++)
            {
                moved = false;
                for (int k = 0; k < placed; k++)
                {
                    var o = centres[order[k]];
                    var c = centres[next];
                    if (MathF.Abs(c.Y - o.Y) < TileHeight + TileGap && c.X - o.X < TileWidth + TileGap)
                    {
                        centres[next] = new Vector2(o.X + TileWidth + TileGap, c.Y);
                        moved = true;
                    }
                }
            }
        }

        static bool Placed(int i, int placed)
        {
            for (int k = 0; k < placed; k++) if (order[k] == i) return true;
            return false;
        }
    }

    static int[] order = new int[16];

    internal static void ResetForTests()
    {
        OnSelectScoutNodeEvent = null;
        OnSkipScoutNodeEvent = null;
        OnClaimScoutNodeEvent = null;
        OnScoutQuestActionsEvent = null;
        defendedTerritory = false;
        movingToActiveTerritory = false;
        NetworkAvailable = GameManager.IsNetworkConnected;
        WeaponUsed = static () => CharacterStatData.WeaponType.NONE;
        OnScottingComplete = null;
        _instance = null;
        PanelMenuScoutingObject.waitCurSec = 3f;
        PanelMenuScoutingObject.AdVariable = static () => Platform.PluginsManager.GetVariableValue("SCOUTING_AD");
    }
}
