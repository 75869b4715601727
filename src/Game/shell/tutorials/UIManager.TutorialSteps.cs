using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Rewards.Screens;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The moves every tutorial script is made of: the overlay's events, lifting and pointing at one object, saying and
/// telling texts, the intro gate, and the screens the scripts guide, looked up when a step runs. A script whose
/// screen is missing (not built, or gone) stops cleanly instead of holding the menu.
/// </summary>
public partial class UIManager
{
    /// <summary>The menu world behind the screens; until the 3D menu exists the loot screen's stage stands in for its chest opening.</summary>
    public static ITutorialMenuWorld? TutorialWorld { get; set; }

    public bool TutorialActive { get => _tutorialActive; set => _tutorialActive = value; }

    /// <summary>What the tutorials have lifted and not yet put back, so a stopped script puts everything back once.</summary>
    readonly List<GameObject> tutorialLifted = [];

    public IReadOnlyList<GameObject> TutorialLifted => tutorialLifted;

    Nav? Navigation => this[UIPanelId.MenuNavigation] as Nav;
    ITutorialStoryScreen? StoryScreen => this[UIPanelId.MenuStory] as ITutorialStoryScreen;
    ITutorialSquadScreen? SquadScreen => this[UIPanelId.MenuSquad] as ITutorialSquadScreen;
    ITutorialMissionDetails? MissionDetailsScreen => this[UIPanelId.MenuMissionDetails] as ITutorialMissionDetails;
    ITutorialScoutingScreen? ScoutingScreen => this[UIPanelId.MenuScout] as ITutorialScoutingScreen;
    ITutorialKeyChestScreen? KeyChestScreen => this[UIPanelId.MenuTerritoryKeyChest] as ITutorialKeyChestScreen;
    ITutorialPreFightScreen? PreFightScreen => this[UIPanelId.GameInfo] as ITutorialPreFightScreen;
    // The pause screen is drawn by the fight's HUD, not a registry panel: the registry's entry only stands in for it.
    ITutorialPauseScreen? PauseScreen => this[UIPanelId.GamePause] as ITutorialPauseScreen ?? Ui.Fight.PanelGamePause.Instance;
    ITutorialDefeatScreen? DefeatScreen => this[UIPanelId.GameDeath] as ITutorialDefeatScreen;
    ITutorialHealRevivePopup? HealRevivePopup => this[UIPanelId.HealRevives] as ITutorialHealRevivePopup;

    ITutorialLootScreen? LootScreen => this[UIPanelId.MenuLoot] switch
    {
        ITutorialLootScreen view => view,
        PanelMenuLoot loot => new LootTutorialView(loot),
        _ => null,
    };

    ITutorialMenuWorld? MenuWorld => TutorialWorld ?? (this[UIPanelId.MenuLoot] is PanelMenuLoot loot ? new LootTutorialView(loot) : null);

    static float DelayOnOf(object? screen) => screen is PanelBase p ? p.delayOn : 0f;

    /// <summary>
    /// The squad screen's opening delay, then until its side columns have slid into place: a part of a column lifted
    /// over the overlay mid-slide would stay where the slide had it, half off the screen.
    /// </summary>
    static IEnumerator SquadInPlace(ITutorialSquadScreen squad)
    {
        yield return WaitRealSeconds.For(DelayOnOf(squad));
        while (squad.SidesSliding) yield return null;
    }

    /// <summary>A button of the navigation bar (the bar shows SCOUTING on STORY and LOOT on STASH).</summary>
    public GameObject? GetNavigationObject(Nav.NavigationState state)
    {
        if (Navigation is not { } nav) return null;
        int i = Nav.GetNavigationIndex(state);
        return i >= 0 ? Nav.navObjects[i].GameObject : null;
    }

    /// <summary>The tab of a button's sub-option on the bar's strip, and that tab's label.</summary>
    public (GameObject? Tab, GameObject? Label) GetSubNavigationOption(Nav.NavigationState state, Nav.NavigationSubState sub)
    {
        if (Navigation is not { } nav) return (null, null);
        int i = Nav.GetNavigationIndex(state);
        if (i < 0) return (null, null);
        var button = Nav.navObjects[i];
        // A lesson points at a tab of its button: the strip shows that button's options for it.
        if (nav.GetSubNavigationOption(button.state, sub) is null && nav.GetSelectedNavigation() != button) nav.InitNavigationOptions(button);
        if (nav.GetSubNavigationOption(button.state, sub) is not { } option) return (null, null);
        return (option.GameObject, option.labelNav?.GameObject ?? option.GameObject);
    }

    /// <summary>
    /// The navigation bar's top widget: of its home, back and settings buttons the one shown, as its press takes
    /// them. On the story's mission view that is back; its hidden home button, pointed at there, took no tap.
    /// </summary>
    public GameObject? NavigationTop => Navigation is not { } nav ? null
        : new[] { nav.homeButton, nav.backButton, nav.settingButton }.FirstOrDefault(b => b is { ActiveSelf: true }) ?? nav.homeButton;

    /// <summary>
    /// The player header's back button. "Top/Back" is the header's backdrop band: pointed at, it took no tap and the
    /// upgrade lesson waited for good for a back press.
    /// </summary>
    public GameObject? HeaderBackButton => (GetPanelPlayer() as Ui.Hub.PanelMenuPlayer)?.backButton;

    /// <summary>Whether the navigation bar is shown and settled.</summary>
    bool NavigationReady => Navigation is { } nav && nav.Active && nav.IsActiveAndEnabled;

    static void Enable(bool enable, bool raised, bool instant) => PanelTutorial.RaiseEnable(enable, raised, instant);
    static void Hide(bool hide, bool instant) => PanelTutorial.RaiseHide(hide, instant);
    static void HideBanner(bool hideBackground, bool hideBanner, bool instant) => PanelTutorial.RaiseHideBanner(hideBackground, hideBanner, instant);
    static void ClearText() => PanelTutorial.RaiseText(null, true, null);
    static void Unpoint() => PanelTutorial.RaiseInput("", Vector3.Zero);

    static void Point(GameObject? x, string anim = TutorialHand.Default)
    {
        if (x is not null) PanelTutorial.RaiseInput(anim, UIPlacement.Centre(x.Transform));
    }

    static void PointDrag(GameObject? x) => Point(x, TutorialHand.Drag);

    /// <summary>Points again at an object that has moved since it was pointed at (a new point restarts the hand's play).</summary>
    static void FollowPoint(GameObject x, ref Vector3 pointedAt)
    {
        var now = UIPlacement.Centre(x.Transform);
        if (Vector3.DistanceSquared(now, pointedAt) < 1f) return;
        pointedAt = now;
        Point(x);
    }

    void Lift(GameObject? x, bool highlight = false)
    {
        if (x is null) return;
        PanelTutorial.RaiseWidget(x, true, highlight);
        if (!tutorialLifted.Contains(x)) tutorialLifted.Add(x);
    }

    void LiftLit(GameObject? x) => Lift(x, true);

    /// <summary>Puts back an object the tutorials lifted; one they did not lift (or put back already) is left alone.</summary>
    void Drop(GameObject? x, bool highlight = false)
    {
        if (x is null || !tutorialLifted.Remove(x)) return;
        if (x) PanelTutorial.RaiseWidget(x, false, highlight);
    }

    /// <summary>Says a text and goes on; it stays in the banner until cleared.</summary>
    void Say(string key) => StartRoutine(DelayedTutorialText([key], false));

    /// <summary>Tells texts page by page; the routine it returns ends once the player has read them all.</summary>
    Routine? Tell(params string[] keys) => StartRoutine(DelayedTutorialText(keys, true));

    /// <summary>Until the intro is over, then a short settle.</summary>
    IEnumerator IntroGate(float settle = 0.5f)
    {
        while (!IntroComplete) yield return null;
        yield return WaitSeconds.For(settle);
    }

    /// <summary>
    /// Until no popup is up. A popup opened before the lesson began (an offer after a level-up) lay over the controls
    /// the lesson lifts: its taps went to the popup and the hand stayed hidden under it. Offers due once the lesson
    /// holds the screen wait for the lesson's end.
    /// </summary>
    static IEnumerator PopupsClosed()
    {
        while (PopupManager.HasInstance && PopupManager.GetInstance.isPopupActive) yield return null;
    }

    static void Report(KXA.eEventNames e, int a, int b) => KXA.SendTutorialGameInput(e, a, b, KXA.eInputType.NONE, KXA.eInputType.NONE);

    /// <summary>
    /// Says the texts in the banner and waits until the player has read them: the overlay calls back once every key
    /// has printed (and, blocking, been tapped through).
    /// </summary>
    public IEnumerator DelayedTutorialText(IReadOnlyList<string> text, bool continueEnabled)
    {
        _tutorialText = true;
        PanelTutorial.RaiseContinue(continueEnabled);
        PanelTutorial.RaiseText(text, true, OnTutorialTextComplete);
        while (_tutorialText) yield return null;
    }

    public void OnTutorialTextComplete() => _tutorialText = false;

    /// <summary>
    /// A script met a screen or object it cannot guide: everything it lifted goes back, the overlay closes, the
    /// screens' tutorial flags and the tutorial hold clear, and nothing is marked, so the driver offers it again later.
    /// </summary>
    void AbandonTutorial(string routine, string missing)
    {
        EngineLog.Warning("UIManager >> " + routine + " stops: no " + missing + " to guide");
        for (int i = tutorialLifted.Count - 1; i >= 0; i--) Drop(tutorialLifted[i]);
        Unpoint();
        ClearText();
        Enable(false, false, true);
        _tutorialActive = false;
        if (StoryScreen is { } story) story.StateTutorial = false;
        if (SquadScreen is { } squad)
        {
            squad.TutorialActive = false;
            squad.BlockPanel?.SetActive(false);
        }
        if (ScoutingScreen is { } scouting) scouting.TutorialActive = false;
        if (Navigation is { } nav) nav.TutorialActive = false;
    }

    static void ResetTutorialsForTests()
    {
        TutorialWorld = null;
        OnTutorialBegun = null;
        PanelTutorial.ResetForTests();
    }
}
