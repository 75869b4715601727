/*
 * Moves the UI from one screen state to the next, once for the menu and once for the fight.
 * OnMenuUITransition and OnGameUITransition ignore a repeat of the current state, switch the old
 * state's panels off, switch the new one's on, and then store the new state in the shared
 * _stateMenu or _stateGame. The off step also decides, from where the player goes next, whether
 * background, navigation bar and camera return to their defaults; the on step may rely on that
 * having run. Menu entries also preload and request interstitials, which InterstitialMayOpen
 * judges by the state stored at that moment.
 */
using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Ads;

namespace Qorvanguard.Game.Shell;

/// <summary>The menu and fight UI state machines: the old state's panel off, the new one's on, the shared chrome in step.</summary>
public partial class UIManager
{
    /// <summary>
    /// Both transition halves need the old state, so _stateMenu is overwritten after them, and
    /// OnMenuStateChanged is raised later still: its listeners already read the new state.
    /// </summary>
    public void OnMenuUITransition(MenuState state)
    {
        if (state == _stateMenu) return;
        TransitionOffMenu(_stateMenu, state);
        TransitionOnMenu(_stateMenu, state);
        (this[UIPanelId.MenuBackground] as PanelMenuBackground)?.SetState(state);
        // Only states up to STORE in the enum's order are remembered as the place to return to. A
        // state above STORE leaves _stateMenuPrev alone, so closing it through HidePopupSettings
        // leads back to the screen that was there before.
        if (_stateMenu <= MenuState.STORE) _stateMenuPrev = _stateMenu;
        _stateMenu = state;
        OnMenuStateChanged?.Invoke(state);
        // The pattern covers the three states as a group and then the && applies to all of them.
        // Add returns false for a state already in the set, so going HOME, SQUAD, HOME starts the
        // routine for the first HOME only.
        if (state is MenuState.HOME or MenuState.INTRO_TOUCH or MenuState.EULA && firstShown.Add(state)) StartRoutine(MarkFirstFrame(state));
    }

    /// <summary>
    /// States whose first frame has been marked; nothing here empties it, so each of them is marked
    /// once per manager.
    /// </summary>
    readonly HashSet<MenuState> firstShown = [];

    /// <summary>Raised once a menu transition has happened, with the new state (however it was asked for).</summary>
    public static event Action<MenuState>? OnMenuStateChanged;

    // The cold start's figures: the first frame drawn with the gate or the home screen on it.
    static IEnumerator MarkFirstFrame(MenuState state)
    {
        // The frame of the transition itself is let pass, and then the end of a frame is awaited,
        // so the mark does not fall while the panel is still being switched on.
        yield return null;
        yield return WaitEndOfFrame.Instance;
        StartupTiming.Mark(state + " first frame");
    }

    /// <summary>
    /// A panel missing from the table is skipped without error, in Off and On alike; the cases
    /// below lean on this and do not check for their panels.
    /// </summary>
    void Off(UIPanelId id, bool instant = false) => this[id]?.Disable(instant);
    void On(UIPanelId id, bool instant = false) => this[id]?.Enable(instant);

    /// <summary>
    /// The shared look for screens that bring none of their own: background and navigation bar up,
    /// default camera.
    /// </summary>
    void Default()
    {
        ToggleBackground(true, true);
        ToggleCamera(CameraDefault);
    }

    /// <summary>
    /// Switches off what prev had on. The lists of next states name the screens entered without
    /// Default; for others it runs first, and the entry step may change the chrome again
    /// afterwards. A prev without a case changes nothing.
    /// </summary>
    public void TransitionOffMenu(MenuState prev, MenuState next)
    {
        // Going to NULL means no menu screen follows, so the gate panels are taken off instantly.
        bool toNull = next == MenuState.NULL;
        static bool In(MenuState s, params MenuState[] set) => Array.IndexOf(set, s) >= 0;
        var common = new[] { MenuState.HOME, MenuState.SQUAD, MenuState.CAMPAIGN, MenuState.SCOUTING, MenuState.LOOT, MenuState.INVENTORY, MenuState.STORE };
        switch (prev)
        {
            case MenuState.INTRO_TOUCH:
                // A destroyed intro panel is skipped: the entry is simply empty.
                if (this[UIPanelId.MenuIntro] is { } intro)
                {
                    intro.Disable(toNull);
                    Destroy(intro.GameObject);
                    // The entry is emptied before the unload routine starts, so the table no
                    // longer holds the destroyed panel. A later INTRO_TOUCH finds no panel and
                    // shows nothing unless the entry is filled again.
                    this[UIPanelId.MenuIntro] = null;
                    StartRoutine(MemoryHandler.UnloadUnusedAssets(0.3f));
                }
                break;
            case MenuState.EULA: Off(UIPanelId.MenuEula, toNull); break;
            case MenuState.SKIP_FTUE: Off(UIPanelId.MenuSkipFtue, toNull); break;
            case MenuState.HOME:
                Off(UIPanelId.MenuHome);
                // EVENTS is not in the common list, so without this branch Default would set the
                // default camera in place of the scouting one.
                if (next == MenuState.EVENTS) ToggleCamera(CameraScouting);
                else if (!In(next, common)) Default();
                break;
            case MenuState.SQUAD or MenuState.TRADE:
                Off(prev == MenuState.SQUAD ? UIPanelId.MenuSquad : UIPanelId.MenuTrade);
                if (!In(next, common)) Default();
                break;
            case MenuState.STORY:
                Off(UIPanelId.MenuStory);
                // Back to the map: the scouting screen moves the camera itself, and the default camera on the way
                // would drop the colour look the bar's tab has just asked for (the map then greys after a fight).
                if (!In(next, MenuState.HOME, MenuState.SQUAD, MenuState.CAMPAIGN, MenuState.SCOUTING, MenuState.LOOT, MenuState.INVENTORY, MenuState.STORE)) Default();
                break;
            case MenuState.CAMPAIGN or MenuState.SCOUTING:
                Off(UIPanelId.MenuScout);
                // This branch comes before the list, so going to STORY leaves camera and
                // background as they are. A territory already picked is kept; the active mission's
                // adventure only fills an empty pick.
                if (next == MenuState.STORY)
                {
                    // With a mission under way and no territory picked, the story opens on that mission's adventure.
                    if (GameManager.ProgressionData?.StoryModeData.ActiveStoryProgress is { InProgress: true } active
                        && Ui.Hub.PanelMenuNavigation.m_SelectedTerritory == Rules.Adventures.eTerritories.None)
                        Ui.Hub.PanelMenuNavigation.m_SelectedTerritory = (Rules.Adventures.eTerritories)active.AdventureIndex;
                }
                else if (next == MenuState.EVENTS)
                {
                    // With the pick cleared, a later step from the map to STORY can fall back to
                    // the active mission's adventure, unless a territory is picked in between.
                    Ui.Hub.PanelMenuNavigation.m_SelectedTerritory = Rules.Adventures.eTerritories.None;
                    ToggleCamera(CameraScouting);
                }
                // Its two sides are one screen with its own camera: the default camera between them would drop the
                // side's colour look for the default one.
                else if (!In(next, MenuState.HOME, MenuState.SQUAD, MenuState.CAMPAIGN, MenuState.SCOUTING, MenuState.LOOT, MenuState.INVENTORY, MenuState.STORE)) Default();
                break;
            case MenuState.ALLIANCE:
                Off(UIPanelId.MenuAlliance);
                // CAMPAIGN and SCOUTING are missing from this list and from those of VERSUS and
                // EVENTS: going to the map from any of the three runs Default first.
                if (!In(next, MenuState.HOME, MenuState.SQUAD, MenuState.EVENTS, MenuState.LOOT, MenuState.INVENTORY, MenuState.STORE)) Default();
                break;
            case MenuState.VERSUS:
                Off(UIPanelId.MenuVersus);
                if (!In(next, MenuState.HOME, MenuState.SQUAD, MenuState.LOOT, MenuState.INVENTORY, MenuState.STORE)) Default();
                break;
            case MenuState.EVENTS:
                Off(UIPanelId.MenuEvents);
                if (!In(next, MenuState.HOME, MenuState.SQUAD, MenuState.LOOT, MenuState.STORE)) Default();
                break;
            case MenuState.LOOT:
                Off(UIPanelId.MenuLoot);
                if (!In(next, MenuState.HOME, MenuState.SQUAD, MenuState.CAMPAIGN, MenuState.SCOUTING, MenuState.INVENTORY, MenuState.STORE)) Default();
                break;
            case MenuState.INVENTORY:
                Off(UIPanelId.MenuInventory);
                // Undoes the blur that entering INVENTORY or INBOX puts on. As leaving runs before
                // entering, INVENTORY to INBOX turns it off and on again and ends blurred.
                ToggleBlur(false);
                if (!In(next, MenuState.HOME, MenuState.SQUAD, MenuState.CAMPAIGN, MenuState.SCOUTING, MenuState.LOOT, MenuState.STORE)) Default();
                break;
            case MenuState.TERRITORYINFO:
                Off(UIPanelId.MenuTerritoryInfo);
                // Only the bar is made sure of here, as for SETTINGS and INBOX; camera and
                // background stay as the state left them.
                ToggleNavigation(true, false);
                break;
            case MenuState.STORE:
                Off(UIPanelId.MenuStore);
                if (In(next, MenuState.SQUAD, MenuState.CAMPAIGN, MenuState.ALLIANCE, MenuState.VERSUS, MenuState.LOOT))
                {
                    // The squad panel goes off even when SQUAD is next; TransitionOnMenu then
                    // switches it on again, after its state was reset to NONE below.
                    Off(UIPanelId.MenuSquad);
                    // The screens the store was opened over start afresh, not in the sub-screen they were left in
                    // (a scouting squad pick would open again over the map).
                    (this[UIPanelId.MenuStory] as Ui.Campaign.PanelMenuStory)?.ForgetState();
                    (this[UIPanelId.MenuScout] as Ui.Campaign.PanelMenuScouting)?.ForgetState();
                    if (this[UIPanelId.MenuSquad] is Ui.Squad.PanelMenuSquad squad) squad.State = Ui.Squad.PanelMenuSquad.SquadState.NONE;
                    // The background that the store hid comes back, but the bar is taken down. For
                    // ALLIANCE and VERSUS the entry step that follows puts the bar up again.
                    ToggleBackground(true, false);
                }
                break;
            case MenuState.SETTINGS:
                Off(UIPanelId.MenuSettings);
                ToggleNavigation(true, false);
                break;
            case MenuState.INBOX:
                Off(UIPanelId.MenuInbox);
                ToggleBlur(false);
                ToggleNavigation(true, false);
                break;
        }
    }

    /// <summary>
    /// Switches on what next needs. prev tells whether the shared chrome is already up: between
    /// ordinary screens it is left alone, while coming from NULL or an intro state it has to be
    /// enabled first.
    /// </summary>
    public void TransitionOnMenu(MenuState prev, MenuState next)
    {
        PreloadOrShowAd(next, true);
        // Goes by the enum's order, so a state inserted before or after SQUAD gains or loses the
        // quests panel by its position; HOME enables it in its own case.
        if (next >= MenuState.SQUAD) On(UIPanelId.MenuQuests);
        bool fresh = prev is MenuState.NULL or MenuState.INTRO;
        switch (next)
        {
            case MenuState.INTRO_TOUCH: On(UIPanelId.MenuIntro); break;
            case MenuState.EULA: On(UIPanelId.MenuEula); break;
            case MenuState.SKIP_FTUE: On(UIPanelId.MenuSkipFtue); break;
            case MenuState.HOME:
                // Also straight from a gate (no menu tutorial took over): the chrome is not up yet then either.
                if (fresh || prev is MenuState.INTRO_TOUCH or MenuState.EULA or MenuState.SKIP_FTUE)
                {
                    On(UIPanelId.MenuBackground);
                    On(UIPanelId.MenuNavigation);
                    On(UIPanelId.MenuPlayer);
                }
                On(UIPanelId.MenuHome);
                On(UIPanelId.MenuQuests);
                break;
            case MenuState.SQUAD: On(UIPanelId.MenuSquad); break;
            case MenuState.STORY:
                if (prev is MenuState.NULL or MenuState.INTRO_TOUCH or MenuState.INTRO or MenuState.SKIP_FTUE)
                {
                    On(UIPanelId.MenuBackground);
                    On(UIPanelId.MenuPlayer);
                }
                On(UIPanelId.MenuStory);
                KeyChestStep();
                break;
            case MenuState.CAMPAIGN:
                On(UIPanelId.MenuScout);
                KeyChestStep();
                break;
            case MenuState.ALLIANCE or MenuState.VERSUS:
                if (fresh)
                {
                    On(UIPanelId.MenuBackground);
                    On(UIPanelId.MenuPlayer);
                }
                ToggleBackground(true, true);
                On(next == MenuState.ALLIANCE ? UIPanelId.MenuAlliance : UIPanelId.MenuVersus);
                break;
            case MenuState.EVENTS:
                if (fresh)
                {
                    Off(UIPanelId.MenuBackground);
                    On(UIPanelId.MenuPlayer);
                }
                // The camera is not set here: HOME, CAMPAIGN and SCOUTING switch to the scouting
                // one on their way out.
                ToggleBackground(false, true);
                On(UIPanelId.MenuEvents);
                break;
            case MenuState.SCOUTING: On(UIPanelId.MenuScout); break;
            case MenuState.LOOT: On(UIPanelId.MenuLoot); break;
            case MenuState.TRADE: On(UIPanelId.MenuTrade); break;
            case MenuState.TERRITORYINFO: On(UIPanelId.MenuTerritoryInfo); break;
            case MenuState.SETTINGS: On(UIPanelId.MenuSettings); break;
            case MenuState.INVENTORY or MenuState.INBOX:
                On(next == MenuState.INVENTORY ? UIPanelId.MenuInventory : UIPanelId.MenuInbox);
                ToggleBlur(true);
                break;
            case MenuState.STORE:
                ToggleBackground(false, true);
                On(UIPanelId.MenuStore);
                break;
        }
        // The pattern on prev is one group, and next must then lie outside STORY and CAMPAIGN.
        // CAMPAIGN to STORY keeps the widget; STORY to SCOUTING hides it.
        if (prev is MenuState.STORY or MenuState.CAMPAIGN or MenuState.SCOUTING && next is not (MenuState.STORY or MenuState.CAMPAIGN))
            OnShowKeyChestEvent?.Invoke(false, KeyChestFade);
        // _stateMenu still holds the old state during this call, so a check such as
        // InterstitialMayOpen can match the new screen only once OnMenuUITransition has stored it.
        PreloadOrShowAd(next, false);
    }

    public const float KeyChestFade = 0.25f;

    /// <summary>The territory key-chest widget's show or hide: (show, fade seconds); the campaign screens' widget listens.</summary>
    public static event Action<bool, float>? OnShowKeyChestEvent;

    /// <summary>The key-chest widget was shown when the campaign was last left; false until that widget exists.</summary>
    public static Func<bool> KeyChestWasPreviouslyActive { get; set; } = static () => false;

    /// <summary>
    /// Only ever asks for a show; the hide comes from the end of TransitionOnMenu.
    /// </summary>
    static void KeyChestStep()
    {
        if (KeyChestWasPreviouslyActive()) OnShowKeyChestEvent?.Invoke(true, KeyChestFade);
    }

    public void ToggleBackground(bool background, bool nav)
    {
        if (background) On(UIPanelId.MenuBackground);
        else Off(UIPanelId.MenuBackground);
        ToggleNavigation(nav, false);
    }

    /// <summary>
    /// Repeated calls do nothing, so transitions may ask freely. A bar that counts as active while
    /// its object is switched off is enabled again.
    /// </summary>
    public void ToggleNavigation(bool toggle, bool instant)
    {
        if (this[UIPanelId.MenuNavigation] is not { } nav) return;
        if (toggle && !(nav.Active && nav.GameObject.ActiveSelf)) nav.Enable(instant);
        else if (!toggle && nav.Active) nav.Disable(instant);
    }

    /// <summary>The interstitial placement of a menu state: "home", "squad", "story", or none.</summary>
    public static string? AdPlacement(MenuState state) => state switch
    {
        MenuState.HOME => "home",
        MenuState.SQUAD => "squad",
        MenuState.STORY => "story",
        _ => null,
    };

    /// <summary>
    /// An interstitial opens only over a screen the player is only looking at: not over a reward strip, a popup, the
    /// input blocker or a lesson, and a menu screen's own one only while that screen still shows (its 2 s delay may
    /// outlast the visit).
    /// </summary>
    static bool InterstitialMayOpen(string placement)
    {
        // Without a manager there is no screen to cover, so the remaining checks are skipped.
        if (Instance is not { } ui) return true;
        if (ui._rewardActive || ui._tutorialActive || PopupManager.Current is not null) return false;
        foreach (var id in (ReadOnlySpan<UIPanelId>)[UIPanelId.MenuReward, UIPanelId.Blocker])
            if (ui[id] is { } panel && panel.GameObject.ActiveInHierarchy) return false;
        // A placement tied to no menu screen yields null and needs only the checks above.
        MenuState? own = placement switch
        {
            KXAdSupportManager.MENU_HOME => MenuState.HOME,
            KXAdSupportManager.MENU_SQUAD => MenuState.SQUAD,
            KXAdSupportManager.MENU_STORY => MenuState.STORY,
            KXAdSupportManager.IAP_STORE => MenuState.STORE,
            _ => null,
        };
        // If the home placement was asked for and the player has moved on to SQUAD within the
        // delay, own is HOME, _stateMenu is SQUAD, and the answer is no.
        return own is not { } screen || (_state == UIState.MENU && _stateMenu == screen);
    }

    /// <summary>
    /// States without a placement, such as LOOT, never reach the ad manager.
    /// </summary>
    public static void PreloadOrShowAd(MenuState state, bool shouldPreload)
    {
        if (AdPlacement(state) is not { } placement) return;
        if (shouldPreload) KXAdSupportManager.PreloadInterstitialAd(placement, null);
        else KXAdSupportManager.ShowInterstitialAd_Delay(placement, 2f, null);
    }

    public static void HidePopupSettings() => RaiseMenuUITransition(_stateMenuPrev);

    public void OnMenuSubstateChange(int substate, int music)
    {
        // A negative index means keep the current music, and an unchanged one is not sent again.
        if (music < 0 || music == musicIndex) return;
        musicIndex = music;
        AudioManager.Instance?.SetMusicIntensity(music, 1f, true);
    }

    /// <summary>
    /// Same order as for the menu, but here the previous state is recorded for each change.
    /// </summary>
    public void OnGameUITransition(GameState state)
    {
        if (state == _stateGame) return;
        TransitionOffGame(_stateGame, state);
        TransitionOnGame(_stateGame, state);
        _stateGamePrev = _stateGame;
        _stateGame = state;
    }

    public void TransitionOffGame(GameState prev, GameState next)
    {
        switch (prev)
        {
            case GameState.INFO: Off(UIPanelId.GameInfo, next == GameState.STORY); break;
            case GameState.STORY: Off(UIPanelId.GameStory); break;
            case GameState.INTRO: Off(UIPanelId.GameIntro); break;
            case GameState.PLAYER:
                Off(UIPanelId.GameSpecial);
                Off(UIPanelId.GamePlayer);
                Off(UIPanelId.GameInput);
                break;
            case GameState.PAUSE: Off(UIPanelId.GamePause); break;
            // Pairs with the entry of DEATH: from RESULTS to DEATH neither panel is switched
            // instantly, while RESULTS to any other state cuts at once.
            case GameState.RESULTS: Off(UIPanelId.GameResults, next != GameState.DEATH); break;
            case GameState.DEATH: Off(UIPanelId.GameDeath); break;
            case GameState.HEALREVIVE: Off(UIPanelId.HealRevives, true); break;
        }
    }

    public void TransitionOnGame(GameState prev, GameState next)
    {
        switch (next)
        {
            case GameState.INFO:
                // Leaving INFO does not take the health panel off; entering RESULTS does, so it
                // stays up through the states between.
                On(UIPanelId.GameHealth);
                On(UIPanelId.GameInfo);
                break;
            case GameState.STORY: On(UIPanelId.GameStory); break;
            case GameState.INTRO: On(UIPanelId.GameIntro); break;
            case GameState.PLAYER:
                // Only the step from INTRO brings these two in gradually; a return from PAUSE, for
                // example, puts them back instantly.
                On(UIPanelId.GameSpecial, prev != GameState.INTRO);
                On(UIPanelId.GamePlayer, prev != GameState.INTRO);
                On(UIPanelId.GameInput);
                break;
            case GameState.PAUSE: On(UIPanelId.GamePause); break;
            case GameState.RESULTS:
                Off(UIPanelId.GameHealth);
                On(UIPanelId.GameResults);
                break;
            case GameState.DEATH: On(UIPanelId.GameDeath, prev != GameState.RESULTS); break;
            case GameState.HEALREVIVE:
                // Empty slots (None) are filtered into a new collection, so the stored team itself
                // is not changed by the filtering.
                ShowHealRevive([.. GameManager.PersistentData.CurrentCharacters.Where(c => c != Rules.Characters.ePlayerCharacter.None)]);
                break;
        }
    }
}
