/*
 * Runs the squad screen as a state machine whose centre is ChangeState: it slides out the panels
 * of the state being left, slides in those of the new one, then sets camera, menu sub-state and
 * sound. The LoadSquad methods are the way in from outside; they set the mode, change state, dress
 * the story cards, settle the selection, sort, and keep the caller's callback. ToggleView lays the
 * upgrade and energy views over INFO and remembers where to return. InitializePanel subscribes to
 * the static events that drive the rest, and DestroyPanel must release the same set.
 */
using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Shell;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>
/// The squad screen: one state machine over <see cref="SquadState"/> serving the roster, team selection for story,
/// versus, alliance-rival and event fights, the scouting and defence-slot choices, and one character's information,
/// upgrade and health views. Each state slides one or two sub-panels in from the sides.
/// </summary>
public sealed partial class PanelMenuSquad : PanelBase
{
    public const int ScreenId = 6;
    /// <summary>
    /// HEALTH_REFRESH is in seconds of unscaled time. The panels' resting places lie 256, half of
    /// WIDTH_SIDES, in from the screen's edges.
    /// </summary>
    public const float WIDTH_SIDES = 512f, TIME_TRANSITION = 0.5f, HEALTH_REFRESH = 20f;
    public const string BUTTON_GREEN = "ButtonGreen", BUTTON_GRAY = "ButtonGray", PrefSort = "SquadSort";
    // The menu scene's camera poses, by their values there.
    public const int CameraSquadMain = (int)World.MenuManager.CameraState.SQUAD_MAIN, CameraSquadInfo = (int)World.MenuManager.CameraState.SQUAD_INFO,
        CameraScoutingSquad = (int)World.MenuManager.CameraState.SCOUTING_SQUAD, CameraStoryState = (int)World.MenuManager.CameraState.STORY,
        CameraSquadUpgrade = (int)World.MenuManager.CameraState.SQUAD_UPGRADE;

    /// <summary>
    /// These references may be null, so code that uses them tests for it and carries on without the
    /// missing panel.
    /// </summary>
    public SquadBasePanel? basePanel;
    public SquadInfoPanel? infoPanel;
    public SquadStoryPanel? storyPanel;
    public SquadEventPanel? eventPanel;
    public SquadScoutingPanel? scoutPanel;
    public SquadDefensePanel? defensePanel;
    public GameObject? rosterPanel;
    public UIGrid? gridRoster;
    public UIScrollView? scrollRoster;
    public UIWidget? widgetScroll;
    public UISprite? spriteSortRarity, spriteSortRating, spriteSortWeapon;
    public UILabel? labelSortRarity, labelSortRating, labelSortWeapon;
    public GameObject? specialPanel;
    public UILabel? labelSpecialName, labelSpecialCombo, labelSpecialDesc;
    public UISprite? spriteSpecialIcon;

    static PanelMenuSquad? _instance;
    /// <summary>Selects the short upgrade presentation once.</summary>
    public static bool dontUpgrade;

    eGameMode _mode = eGameMode.NONE;
    /// <summary>
    /// The event a team is being picked for; the other team selections set it to null so that an
    /// old event does not linger.
    /// </summary>
    Events.EventData? _data;
    /// <summary>
    /// May be None, and squadData may be null, before anything is selected. FallBackSelection
    /// writes this field directly, without the work SelectSquad does.
    /// </summary>
    ePlayerCharacter squadID = ePlayerCharacter.None;
    PlayerCharacterData? squadData;
    SquadSort squadSort = SquadSort.RATING;
    /// <summary>
    /// prevState is the state last left, used by the info button to go back. toggleState is the
    /// state in which the upgrade or energy view was last opened, used when that view closes.
    /// </summary>
    SquadState _state = SquadState.NONE, prevState = SquadState.NONE, toggleState = SquadState.NONE;
    SquadSelectCallback? _callback;
    SquadDefenseSelectCallback? _callbackDefense;
    bool upgradeActive, energyActive, specialActive, _tutorialActive, skipUpgrade, isCharacterSwitchActive, enableStoryCharSelection, isSquadScreen;
    int preIndex = -1, switchedCharCount;
    /// <summary>
    /// Unscaled time of the last health refresh, compared in LateUpdate.
    /// </summary>
    float prevTime;
    /// <summary>
    /// The scenario the story cards are measured against; it stays at its default when no scenario
    /// is given.
    /// </summary>
    ScenarioInfoData scenarioInfoData;
    ScenarioData? scenarioData;
    readonly List<SquadCard> rosterCards = [];
    // Every reader of the roster takes it whole: cards still to be made are made first.
    List<SquadCard> squadsMain { get { CompleteRoster(); return rosterCards; } }
    /// <summary>The roster as last shown, in its sort's order: the character screen's switcher steps through its neighbours there.</summary>
    List<SquadCard> rosterShown = [];
    /// <summary>
    /// Until a sort has filled the shown list, the complete roster stands in, so the switcher has
    /// neighbours from the start.
    /// </summary>
    IReadOnlyList<SquadCard> RosterShown => rosterShown.Count > 0 ? rosterShown : squadsMain;
    SquadCard? squadGetMoreRef;
    Vector3 posLeftOn, posLeftOff, posRightOn, posRightOff, posScrollOn, posScrollOff, posScrollAll;

    /// <summary>
    /// Never below 1 through SetTeamSize, and set to 1 by scouting and defence. The story and event
    /// states copy it into the dock count while entering, so it has to be set before the state
    /// changes. LoadSquadStory does not set it: after scouting it stays 1 until SetTeamSize is
    /// called.
    /// </summary>
    public int TeamSize { get; private set; } = 3;
    /// <summary>
    /// The object's own truth test is applied as well as the null test, so callers get null instead
    /// of a panel that is no longer usable.
    /// </summary>
    public static PanelMenuSquad? Instance => _instance is { } i && i ? i : null;
    public eGameMode CurrentMode => _mode;
    /// <summary>
    /// Assigning runs a full transition with panels, camera and sound; it is not a plain field
    /// write.
    /// </summary>
    public SquadState State { get => _state; set => ChangeState(value, TIME_TRANSITION); }
    public SquadState PrevState => prevState;
    public SquadSort Sort => squadSort;
    public bool UpgradeActive => upgradeActive;
    public bool EnergyActive => energyActive;
    public bool SpecialActive => specialActive;
    public bool BackValid => _state == SquadState.INFO || specialActive;
    /// <summary>
    /// Assigning goes through SelectSquad, so the views follow the new character.
    /// </summary>
    public ePlayerCharacter SquadID { get => squadID; set => SelectSquad(value, true, false); }
    public PlayerCharacterData? SquadData => squadData;
    public IReadOnlyList<SquadCard> Roster => squadsMain;
    /// <summary>The roster in its shown order, as the character screen's switcher steps through it.</summary>
    public IReadOnlyList<SquadCard> RosterInOrder => RosterShown;
    public IReadOnlyList<SquadCard> StoryCards => storyPanel?.SquadObjects ?? [];
    public int PreIndex => preIndex;
    public bool TutorialActive
    {
        // The setter passes the value on to every dock, so the docks and this flag do not drift
        // apart.
        get => _tutorialActive;
        set { _tutorialActive = value; SetTutorialState(value); }
    }

    static PersistentData Persistent => GameManager.PersistentData;
    static List<ePlayerCharacter> Team => GameManager.PersistentData.CurrentCharacters;
    static UIManager? UI => UIManager.Instance;
    static void Sound(eAudioSource source, string key) => AudioManager.Instance?.PlayAudio(source, key, false);
    static void ButtonSound() => Sound(eAudioSource.UI, "Button");
    /// <summary>
    /// The blocker counts as shown only when its object is switched on and the panel itself is
    /// active.
    /// </summary>
    bool BlockShown => UI?[UIPanelId.Blocker] is { } b && b.GameObject.ActiveSelf && b.Active;

    protected override void InitializePanel()
    {
        // The weapon-advantage popup measures against the scenario this screen was opened for.
        PanelPopupOk.SelectedScenario ??= () => Instance?.scenarioInfoData ?? default;
        // Identity and instance come before the sub-panels and cards are built, so code reached
        // from there can already find this screen through Instance.
        SetID(ScreenId);
        _instance = this;
        // Falls back to a width of 1920 when no size is known yet. At 1920 the left panel rests at
        // -704 and hides at -1984, and the right one mirrors it at 704 and 1984.
        float w = UIManager.RelativeSize.X > 0 ? UIManager.RelativeSize.X : 1920f;
        posLeftOn = new(-w / 2f + 256f, 0f, 0f);
        posLeftOff = new(-w / 2f - 1024f, 0f, 0f);
        posRightOn = new(w / 2f - 256f, 0f, 0f);
        posRightOff = new(w / 2f + 1024f, 0f, 0f);
        posScrollOn = Vector3.Zero;
        posScrollOff = new(0f, -512f, 0f);
        posScrollAll = new(0f, 128f, 0f);
        // An exit with time 0 puts each panel at its hidden place at once, so its first entrance
        // slides in from outside the screen.
        foreach (var p in SubPanels)
        {
            p.Init();
            p.Exit(posLeftOff, posRightOff, 0f);
            p.Disable();
        }
        eventPanel?.InitScenarios();
        squadSort = (SquadSort)Prefs.GetInt(PrefSort, (int)SquadSort.RATING);
        if (Resources.Load<GameObject>(SquadCard.Template) is null) EngineLog.Error("No PanelMenuSquadSelectObject!");
        else
        {
            defensePanel?.InitDefense();
            scoutPanel?.InitScoutingReward();
        }
        InitCharacters();
        // The saved sort is in force only while the characters are initialised; the story list
        // starts by rating whatever was saved.
        squadSort = SquadSort.RATING;
        SortSquads(StoryCards, storyPanel?.gridSquad, false, false);
        SquadTween.Move(widgetScroll, posScrollOff, 0f);
        SquadTween.Show(specialPanel, false);

        // These events outlive the panel. Each subscription from here on has its counterpart in
        // DestroyPanel, and a new one needs both lines, or a destroyed screen would go on being
        // called.
        OnSquadSelectEvent += OnSquadSelect;
        OnSquadUpdateEvent += OnSquadUpdate;
        OnSquadSpecialSelectEvent += OnSquadSpecialSelect;
        OnSquadEnergyEvent += OnSquadEnergy;
        OnSquadEventScenarioEvent += OnSquadEventScenario;
        OnSquadBackEvent += OnSquadBack;
        OnSquadMultiSelectEvent += SquadMultiSelect;
        OnSquadSelectForTeam += OnSelectForTeam;
        OnSquadShowToolInfo += ShowSquadInfoShow;
        OnSquadDockSelect += SquadDockSelect;
        OnScenarioSelect += OnScenarioSelection;
        OnSquadUpgrade += UpdateSquad;
        OnHealOrReviveSelect += HealOrReviveFor;
        OnHealReviveSuccessEvent += OnHealReviveSuccess;
        KitPopupEvents.HealRevive.OnAttemptItemUseEvent += OnTrayKitUse;
        PlayerData.OnCharacterAddedEvent += OnCharacterAdded;
        PlayerData.OnCharacterUpgradeEvent += OnCharacterUpgrade;
        PlayerData.OnCharacterCountChanged += OnCharacterCountChanged;
        UIManager.OnMenuUITransitionEvent += OnMenuUITransition;
        CardDebitAnswers.OnUserInventoryDebitedEvent += OnBackendCardDebited;
        CardDebitAnswers.OnUserInventroyDebitFailureEvent += OnUserInventroyDebitFailureEvent;
        Player.Wallet.PlayerWallet.OnLowCurrencyEvent += OnLowCurrency;
        PlayerData.OnUserInventoryDebitedEvent += OnLocalCardDebited;
        MenuScreenBack.OnSquadBackEvent += OnShellSquadBack;
        UIManager.OnMenuStateChanged += OnMenuStateChanged;
        CardDebitAnswers.Hook();
        KitPurchase.Hook();
        DeveloperKeys.Install<SquadDeveloperKeys>(Transform);
    }

    /// <summary>The menu's SQUAD state opens the roster.</summary>
    void OnMenuStateChanged(UIManager.MenuState state)
    {
        // The menu event reaches this handler even when the screen is switched off, so the roster
        // is loaded only while its object is on.
        if (state == UIManager.MenuState.SQUAD && GameObject.ActiveSelf) LoadSquadAll();
    }

    IEnumerable<SquadPanel> SubPanels
    {
        // Yields only the panels that exist, so loops over it need no null tests.
        get
        {
            if (basePanel is not null) yield return basePanel;
            if (infoPanel is not null) yield return infoPanel;
            if (storyPanel is not null) yield return storyPanel;
            if (eventPanel is not null) yield return eventPanel;
            if (defensePanel is not null) yield return defensePanel;
            if (scoutPanel is not null) yield return scoutPanel;
        }
    }

    protected override void PrepareEnablePanel(bool instant)
    {
        UIManager.ToggleBlur(true);
        // Each opening starts from the character stored in the persistent data, not from the one
        // last looked at here.
        squadID = Persistent.CurrentCharacter;
        if (scrollRoster is not null) scrollRoster.ResetPosition();
        storyPanel?.ParkHealthProducts();
    }

    protected override void CompleteEnablePanel()
    {
        squadSort = SquadSort.RATING;
        UpdateCharacters();
        // The labels are looked up on each opening, so they follow the language in force at that
        // moment.
        if (labelSortRarity is not null) labelSortRarity.Text = Loc("k_SQ_SORT_RARITY");
        if (labelSortRating is not null) labelSortRating.Text = Loc("k_SQ_SORT_RATING");
        if (labelSortWeapon is not null) labelSortWeapon.Text = Loc("k_SQ_SORT_WEAPON");
    }

    protected override void PrepareDisablePanel(bool instant)
    {
        // Stopping the routines below can cut off an upgrade presentation before its own
        // HideBlocker, so the blocker is lowered here.
        UI?.HideBlocker();
        if (_state != SquadState.NONE) UIManager.ToggleBlur(false);
        // The state changes first and the routines stop afterwards, so that anything the change
        // has started does not run on in a closed screen.
        ChangeState(SquadState.NONE, instant ? 0f : delayOff);
        StopAllRoutines();
        UI?.HideHealRevive();
    }

    protected override void CompleteDisablePanel()
    {
        basePanel?.Disable();
        infoPanel?.Disable();
        storyPanel?.Disable();
        defensePanel?.Disable();
    }

    protected override void DestroyPanel()
    {
        Prefs.SetInt(PrefSort, (int)squadSort);
        OnSquadSelectEvent -= OnSquadSelect;
        OnSquadUpdateEvent -= OnSquadUpdate;
        OnSquadSpecialSelectEvent -= OnSquadSpecialSelect;
        OnSquadEnergyEvent -= OnSquadEnergy;
        OnSquadEventScenarioEvent -= OnSquadEventScenario;
        OnSquadBackEvent -= OnSquadBack;
        OnSquadMultiSelectEvent -= SquadMultiSelect;
        OnSquadSelectForTeam -= OnSelectForTeam;
        OnSquadShowToolInfo -= ShowSquadInfoShow;
        OnSquadDockSelect -= SquadDockSelect;
        OnScenarioSelect -= OnScenarioSelection;
        OnSquadUpgrade -= UpdateSquad;
        OnHealOrReviveSelect -= HealOrReviveFor;
        OnHealReviveSuccessEvent -= OnHealReviveSuccess;
        KitPopupEvents.HealRevive.OnAttemptItemUseEvent -= OnTrayKitUse;
        PlayerData.OnCharacterAddedEvent -= OnCharacterAdded;
        PlayerData.OnCharacterUpgradeEvent -= OnCharacterUpgrade;
        PlayerData.OnCharacterCountChanged -= OnCharacterCountChanged;
        UIManager.OnMenuUITransitionEvent -= OnMenuUITransition;
        CardDebitAnswers.OnUserInventoryDebitedEvent -= OnBackendCardDebited;
        CardDebitAnswers.OnUserInventroyDebitFailureEvent -= OnUserInventroyDebitFailureEvent;
        Player.Wallet.PlayerWallet.OnLowCurrencyEvent -= OnLowCurrency;
        PlayerData.OnUserInventoryDebitedEvent -= OnLocalCardDebited;
        MenuScreenBack.OnSquadBackEvent -= OnShellSquadBack;
        UIManager.OnMenuStateChanged -= OnMenuStateChanged;
        // Cleared only if it still points here; a newer screen that has taken the slot keeps it.
        if (_instance == this) _instance = null;
    }

    void OnShellSquadBack(int state) => OnSquadBack((SquadState)state);

    void OnMenuUITransition(UIManager.MenuState state) => isSquadScreen = state == UIManager.MenuState.SQUAD;

    static string Loc(string key) => Liveops.LocalizedText.Get(key);

    /// <summary>
    /// On a device with a notch the info panel's right side sits 88 further in, both shown and
    /// hidden. At a width of 1920 that is 616 instead of 704, and 1896 instead of 1984.
    /// </summary>
    Vector3 RightOn(bool info) => info && UIManager.HasNotch ? posRightOn - new Vector3(88f, 0f, 0f) : posRightOn;
    Vector3 RightOff(bool info) => info && UIManager.HasNotch ? posRightOff - new Vector3(88f, 0f, 0f) : posRightOff;

    /// <summary>Leaves the current state and enters the new one over time seconds (0 or less: at once).</summary>
    public void ChangeState(SquadState newState, float time)
    {
        // A repeated call for the same state does nothing at all, so callers that bring new
        // content must refresh the views themselves, as the LoadSquad methods do.
        if (newState == _state) return;
        // Hidden on every change and shown again only by the INFO branch, so no other state has to
        // think of the trade button.
        basePanel?.ShowTrade(false);
        prevState = _state;
        bool instant = time <= 0f;
        // First half: the state being left puts away its own panels. _state keeps the old value
        // until after the second switch, and both halves rely on that.
        switch (_state)
        {
            case SquadState.ALL:
                infoPanel?.Exit(posLeftOff, RightOff(true), time);
                SquadTween.Show(rosterPanel, false);
                break;
            case SquadState.INFO or SquadState.LOOT:
                infoPanel?.Exit(posLeftOff, RightOff(true), time);
                basePanel?.Exit(posLeftOff, posRightOff, time);
                SetUpgradeElements(_state == SquadState.INFO, newState);
                SetUpgradeCharSelection(false);
                break;
            case SquadState.STORY or SquadState.EVENT:
                KXA.OnScreen(_state == SquadState.STORY ? KXA.eScreenNames.Squad_Story : KXA.eScreenNames.Squad_Event);
                if (_state == SquadState.EVENT) eventPanel?.Exit(posLeftOff, posRightOff, time);
                // The left side, hidden on entry to these states, is restored before the panel
                // goes, so the next user of the story panel finds it whole.
                storyPanel?.ShowLeft(true);
                storyPanel?.Exit(posLeftOff, posRightOff, time);
                storyPanel?.Disable();
                UI?.ToggleNavigation(true, false);
                break;
            case SquadState.SCOUTING or SquadState.DEFENSE:
                KXA.OnScreen(_state == SquadState.SCOUTING ? KXA.eScreenNames.Squad_Scouting : KXA.eScreenNames.Squad_Defense);
                storyPanel?.ShowLeft(true);
                storyPanel?.Exit(posLeftOff, posRightOff, time);
                // Scouting and defence leave in the same way and differ only in the side panel
                // that goes with them.
                SquadPanel? side = _state == SquadState.SCOUTING ? scoutPanel : defensePanel;
                side?.Exit(posLeftOff, posRightOff, time);
                storyPanel?.Disable();
                UI?.ToggleNavigation(true, false);
                CameraManager.RaiseEffect(PostProcessManager.EffectType.NONE, 0.5f);
                side?.Disable();
                break;
        }

        switch (newState)
        {
            case SquadState.NONE:
                ResetSquad();
                basePanel?.Exit(posLeftOff, posRightOff, time);
                SquadTween.Move(widgetScroll, posScrollOff, time);
                if (upgradeActive) ToggleUpgrade(false, instant);
                else if (energyActive) ToggleEnergy(false, instant);
                // Written last because closing the upgrade view above can itself change the state
                // through toggleState. The branch then returns, so closing the screen moves no
                // camera, raises no sub-state and plays no sound.
                _state = SquadState.NONE;
                return;
            case SquadState.ALL:
                KXA.OnScreen(KXA.eScreenNames.Squad);
                SetSortingSprites(true);
                SquadTween.Show(rosterPanel, true);
                UpdateCharacters(enteringRoster: true);
                SortCharacWithRating(true, false);
                break;
            case SquadState.INFO or SquadState.LOOT:
                if (newState == SquadState.INFO)
                {
                    KXA.OnScreen(KXA.eScreenNames.Squad_Info);
                    // The unload count belongs to one visit to the info view and starts over with
                    // each.
                    switchedCharCount = 0;
                }
                infoPanel?.Enable(posLeftOn, RightOn(true), time);
                infoPanel?.Update(newState, instant);
                SquadTween.Move(widgetScroll, posScrollOff, time);
                SetUpgradeElements(newState == SquadState.INFO, newState);
                SetUpgradeCharSelection(newState == SquadState.INFO);
                // Has to run while _state still names the state being left, since CommonEnter
                // decides by it whether the base panel must slide in.
                CommonEnter(newState, time);
                basePanel?.ShowTrade(newState == SquadState.INFO);
                break;
            case SquadState.STORY or SquadState.EVENT:
                SetSortingSprites(false);
                SquadTween.Show(rosterPanel, false);
                storyPanel?.ShowLeft(false);
                // The dock count is set before the panel is enabled, so its docks come up for the
                // right team size.
                if (storyPanel is not null) storyPanel.slotCount = TeamSize;
                storyPanel?.Enable(posLeftOn, posRightOn, time);
                if (newState == SquadState.EVENT) eventPanel?.Enable(posLeftOn, posRightOn, time);
                else basePanel?.Exit(posLeftOff, posRightOff, time);
                // Gets both the new state and the one being left, another reason why _state is not
                // updated yet.
                storyPanel?.SetState(newState, _state);
                squadSort = SquadSort.RATING;
                storyPanel?.SetSortLabel(Loc("k_SQ_SORT_RATING"));
                // An event always shows the fight information; a story state does so only when the
                // menu itself is on story, versus or events.
                if (newState == SquadState.EVENT || UIManager.StateMenu is UIManager.MenuState.STORY or UIManager.MenuState.VERSUS or UIManager.MenuState.EVENTS)
                {
                    storyPanel?.InitFightInfo();
                    if (storyPanel is not null) StartRoutine(storyPanel.ResetPosition(0.25f));
                }
                preIndex = -1;
                ResetCharacters();
                if (newState == SquadState.STORY) UI?.ToggleNavigation(false, false);
                storyPanel?.FadeStrip(1f, 0.1f);
                storyPanel?.ShowFightButtons(true);
                UpdateFightButton();
                // Stopping first leaves one refresh waiting even when the state changes twice
                // within a frame.
                StopRoutine(nameof(DelayedGridRefresh));
                StartRoutine(nameof(DelayedGridRefresh));
                break;
            case SquadState.SCOUTING:
                SetSortingSprites(false);
                SquadTween.Show(rosterPanel, false);
                // Scouting sends a single character, so the team size is forced to 1 here whatever
                // the caller had set; defence does the same below.
                TeamSize = 1;
                if (storyPanel is not null) storyPanel.slotCount = 1;
                basePanel?.Exit(posLeftOff, posRightOff, time);
                scoutPanel?.Enable(posLeftOn, posRightOn, time);
                storyPanel?.ShowLeft(false);
                storyPanel?.Enable(posLeftOn, posRightOn, time);
                storyPanel?.SetState(newState, _state);
                preIndex = -1;
                ResetCharacters();
                scoutPanel?.DisableEnter();
                StopRoutine(nameof(DelayedGridRefresh));
                StartRoutine(nameof(DelayedGridRefresh));
                break;
            case SquadState.DEFENSE:
                SetSortingSprites(false);
                defensePanel?.Enable(posLeftOn, posRightOn, time);
                SquadTween.Move(widgetScroll, posScrollOn, time);
                TeamSize = 1;
                if (storyPanel is not null) storyPanel.slotCount = 1;
                basePanel?.Exit(posLeftOff, posRightOff, time);
                SquadTween.Show(rosterPanel, false);
                storyPanel?.ShowLeft(false);
                storyPanel?.Enable(posLeftOn, posRightOn, time);
                storyPanel?.SetState(newState, _state);
                storyPanel?.ShowFightButtons(false);
                break;
            default:
                CommonEnter(newState, time);
                break;
        }

        // From here on the new state is official: the camera, the sub-state, the card refresh and
        // UpdateInfo work with it.
        _state = newState;
        ChangeCamera(newState);
        ChangeMenuSubstate(newState);
        if (squadData is not null) RefreshSquad(squadData);
        UpdateInfo(squadID);
        // Scouting and loot enter without the toggle sound.
        if (newState is not (SquadState.SCOUTING or SquadState.LOOT)) Sound(eAudioSource.UI_STATE, "Toggle");
        // The unload waits until just after the slide in (delayOn plus 0.1 seconds), so it does
        // not make the transition stutter. INFO is left out because the switcher does its own
        // unloading.
        if (newState is SquadState.ALL or SquadState.STORY or SquadState.EVENT or SquadState.SCOUTING or SquadState.DEFENSE
            or SquadState.DEFENSE_INFO or SquadState.VERSUS_INFO)
            StartRoutine(MemoryHandler.UnloadUnusedAssets(delayOn + 0.1f));
    }

    void CommonEnter(SquadState newState, float time)
    {
        // Slides the base panel in only from the listed states; coming from any other, it is just
        // updated with the new content.
        if (_state is SquadState.NONE or SquadState.ALL or SquadState.STORY or SquadState.EVENT or SquadState.SCOUTING or SquadState.DEFENSE)
            basePanel?.Enable(posLeftOn, posRightOn, time);
        basePanel?.Update(newState, time <= 0f);
    }

    IEnumerator DelayedGridRefresh()
    {
        // The LoadSquad methods show and hide cards after ChangeState has started this routine.
        // Waiting one frame lets the grid be laid out with the final set of cards.
        yield return null;
        storyPanel?.RefreshStorySquadGrid();
    }

    void ChangeCamera(SquadState s)
    {
        // States without a case keep the camera and background they find. STORY moves the camera
        // but leaves the background as it is.
        switch (s)
        {
            case SquadState.ALL: UIManager.ToggleCamera(CameraSquadMain); UI?.ToggleBackground(false, true); break;
            case SquadState.INFO or SquadState.LOOT: UIManager.ToggleCamera(CameraSquadInfo); UI?.ToggleBackground(false, false); break;
            case SquadState.STORY: UIManager.ToggleCamera(CameraStoryState); break;
            case SquadState.EVENT or SquadState.DEFENSE: UIManager.ToggleCamera(CameraSquadMain); UI?.ToggleBackground(false, false); break;
            case SquadState.SCOUTING: UIManager.ToggleCamera(CameraScoutingSquad); UI?.ToggleBackground(false, false); break;
        }
    }

    static void ChangeMenuSubstate(SquadState s)
    {
        // The info view and the team selections raise 1, loot raises -1, and what remains, the
        // roster included, raises 0. NONE does not get this far, because ChangeState returns
        // before it.
        if (s is SquadState.INFO or SquadState.STORY or SquadState.EVENT or SquadState.SCOUTING or SquadState.DEFENSE) UIManager.RaiseMenuSubstateChange(1, -1);
        else if (s == SquadState.LOOT) UIManager.RaiseMenuSubstateChange(-1, -1);
        else UIManager.RaiseMenuSubstateChange(0, 0);
    }

    // ---- entry points ----

    public void LoadSquadAll()
    {
        _mode = eGameMode.NONE;
        _data = null;
        ChangeState(SquadState.ALL, TIME_TRANSITION);
        SelectSquad(squadID, true, false);
        squadSort = SquadSort.RATING;
        SortSquad(SquadSort.RATING, true);
        // Browsing the roster answers to nobody, so a callback from an earlier team selection is
        // dropped.
        _callback = null;
    }

    /// <summary>Team selection for a story, versus or alliance-rival fight; eligible (when given) picks the cards shown.</summary>
    public void LoadSquadStory(eGameMode mode, ScenarioData? scenario, eDifficulty difficulty, Predicate<PlayerCharacterStatData>? eligible, SquadSelectCallback? callback)
    {
        var player = GameManager.PlayerData;
        var tutorial = GameManager.ProgressionData?.TutorialData;
        // The health lessons wait until the first loot tutorial is done.
        if (player is not null && tutorial is not null && tutorial.GetTutorialComplete(eTutorial.LOOT_1))
        {
            // A character with no health goes before one that is merely hurt, and decides which
            // lesson counts. With one at zero and another at half, the revive lesson is offered
            // for the first; if that lesson is already done, none is shown, even with the heal
            // lesson still open.
            var zero = player.GetCharacterWithZeroHealth;
            var hurt = zero ?? player.GetCharacterWithReducedHealth;
            if (hurt is not null && !tutorial.GetTutorialComplete(zero is not null ? eTutorial.REVIVE : eTutorial.HEAL))
            {
                // The screen's own layer, under the lesson's overlay: the lifted card stays tappable.
                ShowBlockPanel(true);
                SquadScreens.ShowHealOrReviveTutorial?.Invoke(hurt.CharID, zero is not null ? eRewardType.REVIVE : eRewardType.HEAL_LARGE);
            }
        }
        _mode = mode;
        _data = null;
        ChangeState(SquadState.STORY, TIME_TRANSITION);
        // Has to be set before ApplyStoryLooks, which compares each card with this scenario. A
        // null scenario gives default figures and an energy cost of 0.
        scenarioInfoData = scenario?.GetInfo(difficulty) ?? default;
        scenarioData = scenario;
        storyPanel?.EnableStory(scenario?.GetEnergyCost() ?? 0, scenarioInfoData, mode);
        ApplyStoryLooks(eligible, false);
        // Follows the looks because it reads each card's State, which they have just set.
        FallBackSelection();
        SelectSquad(squadID, true, false);
        SortSquad(squadSort, true);
        _callback = callback;
    }

    public void LoadSquadEvent(MissionData? mission, int teamSize, Predicate<PlayerCharacterStatData>? eligible, SquadSelectCallback? callback, int scenarioIndex, Events.EventData? eventData)
    {
        // The squad is picked for the event's own mode (a bounty's or a pit run's rules, not a plain event's).
        _mode = eventData?.Mode ?? eGameMode.EVENT;
        _data = eventData;
        // Comes before the state change, which copies the team size into the docks.
        SetTeamSize(teamSize);
        ChangeState(SquadState.EVENT, TIME_TRANSITION);
        eventPanel?.EnableEvent(mission);
        var scenario = mission?.GetScenario(scenarioIndex);
        eventPanel?.SetScenario(scenarioIndex);
        RefreshSquadEvent(scenario);
        // An event's cards are compared with its scenario only when no eligibility picks them.
        ApplyStoryLooks(eligible, refresh: eligible is null);
        FallBackSelection();
        SelectSquad(squadID, true, false);
        SortSquads(StoryCards, storyPanel?.gridSquad, false, false);
        _callback = callback;
    }

    public void RefreshSquadEvent(ScenarioData? scenario)
    {
        // Events are shown with the EASY figures of their scenario; the event callers pass no
        // difficulty.
        scenarioInfoData = scenario?.GetInfo(eDifficulty.EASY) ?? default;
        scenarioData = scenario;
        eventPanel?.EnableStory(scenario?.GetEnergyCost() ?? 0, scenarioInfoData, eGameMode.EVENT);
        UpdateInfo(squadID);
    }

    /// <summary>The story look on every card the eligibility admits (all without one); the others are hidden.</summary>
    void ApplyStoryLooks(Predicate<PlayerCharacterStatData>? eligible, bool refresh)
    {
        foreach (var c in StoryCards)
        {
            var stat = BalanceData.PlayerStats?.GetCharacterData(c.CharID);
            // With an eligibility given, a card whose character has no balance data is hidden too,
            // as there is nothing to judge it by.
            if (eligible is not null && (stat is null || !eligible(stat))) c.DisableSquad();
            else c.EnableSquadStory(scenarioInfoData, scenarioData?.GetEnergyCost() ?? 0, refresh);
        }
    }

    /// <summary>A selection that no card of the story list shows is replaced by the first card with a look.</summary>
    void FallBackSelection()
    {
        var cards = StoryCards;
        var mine = cards.FirstOrDefault(c => c.CharID == squadID);
        // A selection that is visible is kept. Otherwise the first visible card in list order
        // takes over, and with no visible card at all squadID stays as it was. The field alone
        // changes, so callers follow up with SelectSquad or UpdateInfo.
        if (mine is not null && mine.State != SquadState.NONE) return;
        var first = cards.FirstOrDefault(c => c.State != SquadState.NONE);
        if (first is not null) squadID = first.CharID;
    }

    public void LoadSquadScouting(ScoutingNodeData? node, SquadSelectCallback? callback)
    {
        _mode = eGameMode.SCOUTING;
        _data = null;
        ChangeState(SquadState.SCOUTING, TIME_TRANSITION);
        scoutPanel?.EnableScouting(node);
        // Scouting applies no eligibility: every story card gets the scouting look.
        foreach (var c in StoryCards) c.EnableSquadScouting();
        FallBackSelection();
        UpdateInfo(squadID);
        SortSquad(squadSort, true);
        _callback = callback;
    }

    public void LoadSquadDefense(int slotIndex, ePlayerCharacter character, eGameMode mode, UIManager.eCharacterButtonState buttonState, SquadDefenseSelectCallback? callback)
    {
        storyPanel?.ResetHighlight();
        _mode = mode;
        _data = null;
        ChangeState(SquadState.DEFENSE, TIME_TRANSITION);
        defensePanel?.EnableDefense(slotIndex, character, mode, buttonState);
        foreach (var c in StoryCards) c.EnableSquadDefenseInfo();
        FallBackSelection();
        // An empty slot arrives as None and then starts on the current selection, which
        // FallBackSelection has just made sure is a visible card if there is one.
        if (character == ePlayerCharacter.None) character = squadID;
        SelectSquad(character, true, false);
        // Defence has its own callback type and field; _callback is not touched here.
        _callbackDefense = callback;
        SortSquads(StoryCards, storyPanel?.gridSquad, false, false);
    }

    /// <summary>One character after a chest reveal; the count is not used.</summary>
    public void LoadSquadLoot(ePlayerCharacter character, int count)
    {
        _mode = eGameMode.NONE;
        ChangeState(SquadState.LOOT, TIME_TRANSITION);
        SelectSquad(character, true, true);
        _callback = null;
        // ChangeState does this on entering LOOT, but returns early when the screen is already
        // there, as with a second character revealed in a row.
        SetUpgradeElements(false, SquadState.LOOT);
    }

    public void LoadSquad(SquadSelectCallback? callback) => _callback = callback;

    /// <summary>
    /// Zero and negative sizes become 1, so there is at least one dock to fill.
    /// </summary>
    public void SetTeamSize(int size) => TeamSize = Math.Max(1, size);

    public void SetTutorialState(bool on)
    {
        foreach (var d in storyPanel?.docks ?? []) d.TutorialActive = on;
    }

    public void ResetSquad() => MenuPreview.Raise(ePlayerCharacter.None);

    public SquadCard? GetStorySquadObject(ePlayerCharacter c) => StoryCards.FirstOrDefault(s => s.CharID == c);
    /// <summary>
    /// Reading squadsMain makes any roster cards still missing first, so a null here means that no
    /// card carries the character.
    /// </summary>
    public SquadCard? GetMainSquadObject(ePlayerCharacter c) => squadsMain.FirstOrDefault(s => s.CharID == c);

    // ---- upgrade and energy views ----

    public void ToggleUpgrade(bool toggle, bool instant) => ToggleView(toggle, instant, upgrade: true);
    public void ToggleEnergy(bool toggle, bool instant) => ToggleView(toggle, instant, upgrade: false);

    void ToggleView(bool toggle, bool instant, bool upgrade)
    {
        // The panel of the state the view is opened or closed from takes part along with the info
        // and base panels. Defence joins in for the upgrade only, and in other states just the two
        // common panels change.
        SquadPanel? sub = _state switch
        {
            SquadState.STORY => storyPanel, SquadState.EVENT => eventPanel, SquadState.SCOUTING => scoutPanel,
            SquadState.DEFENSE when upgrade => defensePanel, _ => null,
        };
        foreach (var p in new SquadPanel?[] { sub, infoPanel, basePanel })
        {
            if (p is null) continue;
            if (upgrade) p.ToggleUpgrade(toggle);
            else p.ToggleEnergy(toggle);
        }
        if (upgrade) upgradeActive = toggle;
        else energyActive = toggle;
        if (toggle)
        {
            // Opened from STORY, the view stores STORY, moves to INFO, and on closing goes back to
            // STORY. Opened again while already in INFO it stores INFO, and closing then stays
            // there.
            toggleState = _state;
            if (_state != SquadState.INFO)
            {
                ChangeState(SquadState.INFO, TIME_TRANSITION);
                // Entering INFO has already updated both panels, so the updates below are left to
                // the cases without such a change.
                return;
            }
        }
        else if (toggleState != SquadState.NONE) ChangeState(toggleState, TIME_TRANSITION);
        infoPanel?.Update(_state, instant);
        basePanel?.Update(_state, instant);
    }

    // ---- back and the special popup ----

    public void OnSquadBack(SquadState defaultState)
    {
        // A press during a slide is dropped, because a second state change would start from panels
        // that are still moving.
        if (InTransition) return;
        switch (_state)
        {
            case SquadState.ALL:
                // One press undoes one layer: the special popup closes first, and only the next
                // press offers to quit.
                if (specialActive) HideSquadSpecial();
                else UIManager.RaiseMenuQuitPopup();
                break;
            case SquadState.INFO:
                // While the blocker is up, for example during an upgrade, going back is refused
                // with a toast and the view stays.
                if (BlockShown) { UIManager.RaiseMenuShowToast(); return; }
                if (specialActive) { HideSquadSpecial(); return; }
                if (upgradeActive) ToggleUpgrade(false, false);
                else if (energyActive) ToggleEnergy(false, false);
                // Closing a view may already have returned the screen to its toggleState. When
                // that equals defaultState, say both are STORY, this call changes nothing;
                // otherwise it moves on to defaultState.
                ChangeState(defaultState, TIME_TRANSITION);
                CheckForEnablingCharSelection();
                break;
            default:
                // The other states handle only the special popup here; leaving them is not this
                // method's business.
                if (specialActive) HideSquadSpecial();
                break;
        }
    }

    void OnSquadSpecialSelect(int index)
    {
        // None and Max are bounds of the enum and not characters, so they have no specials to look
        // up.
        if (InTransition || squadID is ePlayerCharacter.None or ePlayerCharacter.Max) return;
        var specials = BalanceData.PlayerStats?.GetCharacterData(squadID)?.Specials;
        // An index outside the character's list of specials is ignored and opens no popup.
        if (specials is not null && index >= 0 && index < specials.Count) LoadSquadSpecial(specials[index]);
    }

    public void LoadSquadSpecial(UnitSpecial special)
    {
        specialActive = true;
        if (labelSpecialName is not null) labelSpecialName.Text = Loc(special.Name);
        if (labelSpecialCombo is not null) labelSpecialCombo.Text = "x" + special.Combo.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (labelSpecialDesc is not null) labelSpecialDesc.Text = Loc(special.DescLong);
        // An icon name that is empty or not in the default atlas is replaced by IconStar, so the
        // popup does not show a blank.
        if (spriteSpecialIcon is not null) spriteSpecialIcon.SpriteName = special.Icon.Length > 0 && UIAtlas.Default.Contains(special.Icon) ? special.Icon : "IconStar";
        SquadTween.Show(specialPanel, true);
        // The popup grows in from a little under its size each time it opens.
        if (specialPanel is not null)
        {
            specialPanel.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1f);
            TweenScale.Begin(specialPanel, 0.15f, Vector3.One).Ease = Ease.EaseOut;
        }
        Sound(eAudioSource.UI_STATE, "Popup");
    }

    public void HideSquadSpecial()
    {
        // The flag is lowered together with the popup, because OnSquadBack and BackValid read it
        // to decide what a back press does.
        specialActive = false;
        SquadTween.Show(specialPanel, false);
    }

    public void OnButton_CloseSpecial()
    {
        if (InTransition) return;
        ButtonSound();
        HideSquadSpecial();
    }

    protected override void LateUpdate()
    {
        // The block panel covers the screen while an upgrade is presented: a tap anywhere shortens the presentation.
        if (Upgrading && Input.PointerDown) OnButton_Skip();
        if (!UIManager.InitializationComplete || storyPanel is null) return;
        // Asks the story panel for its own state, so health is refreshed only while that panel is
        // serving a story or event selection.
        if (storyPanel.InState is not (SquadState.STORY or SquadState.EVENT)) return;
        // Unscaled time keeps the refresh going when the game's time is slowed or stopped. The
        // clock is not reset on entry: with the last refresh at 100 seconds, a screen entered at
        // 110 refreshes just after 120, and one entered at 130 refreshes on its first pass.
        if (Time.UnscaledTime - prevTime > HEALTH_REFRESH)
        {
            prevTime = Time.UnscaledTime;
            storyPanel.RefreshHealth();
        }
    }
}
