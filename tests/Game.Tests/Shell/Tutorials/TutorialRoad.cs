using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Campaign;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.Ui.Squad;
using Qorvanguard.Game.World;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Tests.Shell.Tutorials;

/// <summary>
/// The menu tutorials over the game's own screens: every text is tapped through and every step is answered by a
/// tap where the hand points, through the touch router, as a player would; the routines start where the game
/// starts them.
/// </summary>
public abstract class TutorialRoad : ScoutingFixture
{
    protected static readonly ePlayerCharacter Scout = UIManager.ScoutingCharacter;
    protected PanelTutorial overlay = null!;
    protected readonly List<string> warnings = [];
    readonly IDisposable sink;

    protected TutorialRoad(bool scene) : base(scene)
    {
        sink = EngineLog.AddSink((level, text) => { if (level != LogLevel.Info || text.StartsWith("UIManager >>", StringComparison.Ordinal) || text.StartsWith("PanelMenuNavigation >>", StringComparison.Ordinal)) lock (warnings) warnings.Add(text); });
    }

    public override void Dispose()
    {
        sink.Dispose();
        base.Dispose();
    }

    /// <summary>A profile past its loot lessons, owning its two starters, with the given steps still to learn; the menu on HOME.</summary>
    protected void Profile(params eTutorial[] toLearn) => Profile(true, toLearn);

    protected void Profile(bool starters, params eTutorial[] toLearn) => Profile(starters, Menu.HOME, toLearn);

    protected void Profile(bool starters, Menu first, params eTutorial[] toLearn)
    {
        var steps = GameManager.ProgressionData!.TutorialData;
        if (starters) foreach (var c in GameManager.StarterCharacters) if (!Player.GetCharacterOwned(c)) Own(Player, c, 1);
        foreach (var step in toLearn) steps.ResetTutorial(step);
        GameManager.RequestSave(true, false);
        Core!.Hub.Flush();
        // The screens are made as a menu load makes them, from the saved steps (the scouting screen turns its first
        // node into the tutorial's free node while scouting is unlearnt).
        StartRun();
        foreach (var id in new[] { UIPanelId.MenuBackground, UIPanelId.MenuPlayer, UIPanelId.MenuNavigation, UIPanelId.MenuHome, UIPanelId.MenuStory,
            UIPanelId.MenuMissionDetails, UIPanelId.MenuLoot, UIPanelId.MenuTerritoryKeyChest, UIPanelId.Tutorial, UIPanelId.Tooltip })
            Ui.Create(id);
        Host.RunFrames(3, Dt);
        overlay = (PanelTutorial)Ui[UIPanelId.Tutorial]!;
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.NULL, Menu.NULL, UIManager.GameState.NULL);
        UIManager.IntroComplete = true;
        if (first == Menu.NULL) return;
        Ui.OnMenuUITransition(first);
        Seconds(1f);
    }

    protected void Until(Func<bool> condition, string what, float seconds = 20f)
    {
        for (int i = 0; i < seconds / Dt && !condition(); i++) Host.RunFrames(1, Dt);
        string log;
        lock (warnings) log = string.Join("\n", warnings.Where(w => !w.StartsWith("PackSave", StringComparison.Ordinal)).TakeLast(8));
        Assert.True(condition(), "never: " + what + " (menu " + UIManager.StateMenu + ", bar " + Nav.State + ", scouting " + Screen.State + "/" + Screen.mSubstate + ")\n" + log);
    }

    protected static Rect RectOf(GameObject go) => (go.GetComponent<UIWidget>() ?? go.GetComponentInChildren<UIWidget>())!.ScreenRect;

    /// <summary>Waits until the object is lifted above the overlay and the hand points at it, then taps where the hand points: that tap must land on it.</summary>
    protected void TapWhereTheHandPoints(GameObject target, string what)
    {
        var hand = overlay.animInput!.GameObject;
        Until(() => overlay.IsLifted(target) || overlay.IsLifted(Lifted(target)), what + " lifted");
        Until(() => hand.ActiveInHierarchy && RectOf(target).Contains(RectOf(hand).Center), "the hand on " + what + " (hand " + RectOf(hand) + " target " + RectOf(target) + ")");
        Host.RunFrames(1, Dt);
        var at = RectOf(hand).Center;
        var hit = UIRoot.HitTestAll(at);
        Assert.True(hit is not null && (hit == target || hit.Transform.IsChildOf(target.Transform) || target.Transform.IsChildOf(hit.Transform)),
            "the hand's tap on " + what + " lands on " + (hit?.Name ?? "nothing"));
        Backend.Tap(at.X, at.Y);
        Host.RunFrames(3, Dt);
    }

    // The object a step lifts: the target or the nearest lifted one above it.
    GameObject Lifted(GameObject target)
    {
        for (var t = target.Transform; t is not null; t = t.Parent!)
            if (overlay.IsLifted(t.GameObject)) return t.GameObject;
        return target;
    }

    /// <summary>Waits until the told page has printed, then taps the overlay to go on, as a player reads on.</summary>
    protected void ReadOn(string what)
    {
        Until(() => overlay.labelContinue!.GameObject.ActiveInHierarchy, what + " printed");
        var skip = RectOf(overlay.objSkip!).Center;
        Backend.Tap(skip.X, skip.Y);
        Host.RunFrames(3, Dt);
    }

    protected GameObject NavButton(Nav.NavigationState state) => Ui.GetNavigationObject(state)!;
}
