/*
 * Runs the scouting, territory and first-attack routines of the UI manager against the real
 * navigation bar and tutorial overlay, with fakes for the other screens and the world. Each test
 * sets a menu state, starts a routine by name, then plays the player's part by changing the fakes'
 * state or the menu state and tapping through the overlay's pages. Progress is read from the names
 * in the shared lifted list, the hold flag on the UI and the steps marked in the tutorial data.
 * The fakes don't move on by themselves, so every step the routine waits for has to be set by the
 * test.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;
using MenuState = Qorvanguard.Game.Shell.UIManager.MenuState;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Tests.Shell.Tutorials;

/// <summary>The scouting, territory and first-attack tutorials: their branches by where they start, and what they change and restore.</summary>
public sealed class ScoutingTutorialsTests : TutorialTest
{
    readonly FakeTutorialScreens.Scouting scouting;
    readonly FakeTutorialScreens.Squad squad;
    readonly FakeTutorialScreens.World world = new();
    readonly PanelTutorial overlay;
    /// <summary>
    /// Names of the objects the overlay has lifted, in order and never cleared: Contains means
    /// lifted at some point so far, and DoesNotContain covers the whole run up to that line.
    /// </summary>
    readonly List<string> lifted = [];

    public ScoutingTutorialsTests()
        : base(UIPanelId.MenuNavigation, UIPanelId.Tutorial)
    {
        ((Nav)ui.GetPanelNavigation()!).Enable(true);
        overlay = (PanelTutorial)ui[UIPanelId.Tutorial]!;
        FakeTutorialScreens.AddStory(ui);
        FakeTutorialScreens.AddDetails(ui);
        squad = FakeTutorialScreens.AddSquad(ui);
        scouting = FakeTutorialScreens.AddScouting(ui);
        FakeTutorialScreens.AddLoot(ui);
        UIManager.TutorialWorld = world;
        UIManager.IntroComplete = true;
        Menu(MenuState.HOME);
        Nav.State = Nav.NavigationState.HOME;
        // The event also comes with the flag false or with no object; those are dropped, so the
        // list holds lifts only.
        PanelTutorial.OnTutorialWidgetEvent += (o, reset, _) => { if (reset && o is not null) lifted.Add(o.Name); };
    }

    static void Menu(MenuState state) => UIManager.SetStatesForTests(UIManager.UIState.MENU, state, MenuState.HOME, UIManager.GameState.NULL);

    void Until(Func<bool> condition, string what) => RunUntil(condition, 600, what);

    /// <summary>Waits until the told page has printed and taps on.</summary>
    void TapThrough(string what)
    {
        // The continue label turns active once the page is printed, so the skip lands on a
        // finished page. The two frames afterwards let the routine act on the tap before a
        // following wait reads the label again.
        Until(() => overlay.labelContinue!.GameObject.ActiveSelf, what + " printed");
        overlay.OnButton_Skip();
        Host.RunFrames(2);
    }

    /// <summary>
    /// Adds a level 1 scout and spends its surplus: with 2 asked for, everything above 2 goes. The
    /// figure asked for must not exceed the energy the scout starts with, or the amount to spend
    /// turns negative.
    /// </summary>
    PlayerCharacterData Scout(int energy)
    {
        var scout = GameManager.PlayerData!.AddCharacter(UIManager.ScoutingCharacter, 1, true, null)!;
        scout.AttemptSpendEnergy(scout.Energy - energy);
        return scout;
    }

    // The scout's energy before → after the rewards are shown.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    public void Started_on_the_scouting_screen_the_first_tutorial_goes_straight_to_the_node_and_tops_up_an_empty_scout(int before, int after)
    {
        var scout = Scout(before);
        // An empty first slot sends the routine through the step that points at the scout's card;
        // filling slot 0 further down is what ends that step.
        GameManager.PersistentData.CurrentCharacters = [ePlayerCharacter.None];
        Menu(MenuState.SCOUTING);
        ui.StartRoutine(nameof(UIManager.DelayedMenuTutorialScouting1));
        TapThrough("the routes");
        var node = scouting.node!;
        Until(() => lifted.Contains("Node0"), "the first node lifted");
        // Starting on the scouting screen skips the way there, so neither the campaign button nor
        // the bar's top widget may have been lifted.
        Assert.DoesNotContain(lifted, n => n == "Story" || n == "Home");
        // Stands for the player's tap on the node: the routine watches the screen's state, not the
        // tap itself.
        scouting.state = ITutorialScoutingScreen.StateSquad;
        Until(() => lifted.Contains("ScoutRewards"), "the route's rewards lifted");
        Assert.Equal(after, scout.Energy);
        TapThrough("the rewards");
        TapThrough("the energy");
        // The first squad slot is empty: the scout's card is pointed at until the scout is in it.
        Until(() => lifted.Contains("Card" + (int)UIManager.ScoutingCharacter), "the scout's card lifted");
        GameManager.PersistentData.CurrentCharacters[0] = UIManager.ScoutingCharacter;
        Until(() => lifted.Contains("ScoutSelect"), "the send button lifted");
        scouting.state = ITutorialScoutingScreen.StateScouting;
        TapThrough("the scout on the road");
        // The second tutorial follows at once: the node is shown complete and pointed at.
        TapThrough("the scout back");
        Until(() => node.enabled.Count == 1, "the node shown complete");
        Assert.Equal([ePlayerCharacter.Hathra], node.enabled);
        Assert.True(ui.TutorialActive);
    }

    [Fact]
    public void Started_from_the_story_mission_view_the_hold_lifts_while_the_player_goes_to_the_map()
    {
        Scout(3);
        Menu(MenuState.STORY);
        ui.StartRoutine(nameof(UIManager.DelayedMenuTutorialScouting1));
        Until(() => lifted.Contains("Home"), "the bar's top widget lifted");
        // With the hold still on, the player could not use the bar to leave the mission view, so
        // it is dropped for the walk and taken again once the menu state is the campaign map.
        Assert.False(ui.TutorialActive);
        Menu(MenuState.CAMPAIGN);
        Until(() => ui.TutorialActive, "the hold back on the map");
        Until(() => lifted.Contains("Option_1"), "the scouting tab lifted");
        Assert.DoesNotContain("Story", lifted);
    }

    [Fact]
    public void The_second_tutorial_on_a_completed_node_says_nothing_about_it_and_leaves_it_as_it_is()
    {
        var node = (FakeTutorialScreens.Node)scouting.GetScoutingObject(0)!;
        // Set before the routine starts, so it finds the node already complete. No page is tapped
        // through below, which shows that the routine reaches the node without telling anything
        // first, and the empty enabled list shows that it did not complete the node again.
        node.state = ITutorialScoutingNode.Complete;
        Menu(MenuState.SCOUTING);
        ui.StartRoutine(nameof(UIManager.DelayedMenuTutorialScouting2), true);
        Until(() => lifted.Contains("Node0"), "the node lifted");
        Assert.Empty(node.enabled);
        Assert.True(ui.TutorialActive);
    }

    [Fact]
    public void The_territory_tutorial_recentres_the_flag_while_pointing_restores_it_and_marks_the_step_on_a_buff()
    {
        var territory = new FakeTutorialScreens.Territory();
        world.territory = territory;
        Menu(MenuState.CAMPAIGN);
        var driverCalls = 0;
        ui.StartRoutine(nameof(UIManager.DelayedMenuTutorialTerritoryControled));
        // Checked before any frame has run, so the routine must raise the territory's flag, the
        // scouting screen's flag and the hold before its first wait.
        Assert.True(territory.tutorial && scouting.tutorial && ui.TutorialActive);
        var flag = ui.GetFlag(0)!;
        var collider = flag.GetComponent<UICollider>()!;
        Until(() => lifted.Contains(flag.Name), "the flag lifted");
        Assert.DoesNotContain("Story", lifted);
        Assert.Equal(System.Numerics.Vector2.Zero, collider.Center);
        var popup = FakeTutorialScreens.TerritoryPopup.Make(ui.UICamera!);
        territory.popup = popup;
        territory.showing = true;
        Until(() => lifted.Contains("Income"), "the income content lifted");
        // The flag's own collider centre is (12, -30); it is zero only while the flag is pointed
        // at. Both the centre and the parent must return once the popup shows, or the flag would
        // stay in the overlay with a shifted tap area.
        Assert.Equal(new System.Numerics.Vector2(12f, -30f), collider.Center);
        Assert.Same(scouting.GameObject.Transform, flag.Transform.Parent);

        // Subscribed only now, so the start of the territory tutorial itself is not counted. The
        // two opening steps are marked because the driver starts nothing without them, and a call
        // to it would then go unseen.
        UIManager.OnTutorialBegun += _ => driverCalls++;
        Steps.SetTutorialComplete(eTutorial.GAMEPLAY_1);
        Steps.SetTutorialComplete(eTutorial.GAMEPLAY_2);
        // The routine waits for a buff on the territory, not for a tap on the income content, so a
        // blank buff put straight into the save data is enough to finish the lesson.
        BuffManager.Instance.SaveData.TerritoryBuff[eTerritories.Territory_1] = [new Buff()];
        Until(() => GameManager.ProgressionData!.TutorialData.GetTutorialComplete(eTutorial.TERRITORY_CONTROLED), "the territory step marked");
        Assert.False(popup.tutorial);
        Assert.False(territory.tutorial);
        Assert.False(ui.TutorialActive);
        // The driver is asked again only once the territory information has closed.
        Host.RunFrames(10);
        Assert.Equal(0, driverCalls);
        territory.showing = false;
        Host.RunFrames(3);
        // A profile past its opening fights and no further gets its story tutorial from that call.
        Assert.Equal(1, driverCalls);
        // The buff sits in the shared manager and would otherwise outlive this test, leaving the
        // territory already boosted for a later one.
        BuffManager.ResetForTests();
    }

    [Fact]
    public void A_flag_whose_tap_leads_off_the_map_lets_the_territory_tutorial_go_with_everything_put_back_and_nothing_marked()
    {
        var territory = new FakeTutorialScreens.Territory();
        world.territory = territory;
        Menu(MenuState.CAMPAIGN);
        ui.StartRoutine(nameof(UIManager.DelayedMenuTutorialTerritoryControled));
        var flag = ui.GetFlag(0)!;
        var collider = flag.GetComponent<UICollider>()!;
        Until(() => lifted.Contains(flag.Name), "the flag lifted");

        // The territory lost a node meanwhile: its tap opens its story, not its information.
        Menu(MenuState.STORY);
        // The change of menu state alone has to end the routine here, as no popup ever shows. The
        // checks below cover all it had changed: the flag's parent and centre, both tutorial
        // flags, the lifted objects and the overlay. The step stays unmarked, so the lesson is
        // still to be learnt.
        Until(() => !ui.TutorialActive, "the tutorial let go");
        Assert.Same(scouting.GameObject.Transform, flag.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector2(12f, -30f), collider.Center);
        Assert.False(territory.tutorial || scouting.tutorial);
        Assert.Empty(ui.TutorialLifted);
        Assert.False(overlay.GameObject.ActiveSelf);
        Assert.False(GameManager.ProgressionData!.TutorialData.GetTutorialComplete(eTutorial.TERRITORY_CONTROLED));
    }

    [Fact]
    public void The_attack_tutorial_waits_for_the_map_then_tells_of_the_attack_and_marks_its_step()
    {
        ui.StartRoutine(nameof(UIManager.DelayedMenuTutorialAIAttack));
        // The constructor left the menu at home, so these thirty frames give the routine time to
        // begin too early if it did not wait for the map.
        Host.RunFrames(30);
        Assert.False(ui.TutorialActive);
        Menu(MenuState.CAMPAIGN);
        Until(() => ui.TutorialActive, "the attack begun");
        // Marked with the attack itself; the hold goes with the text.
        Assert.True(GameManager.ProgressionData!.TutorialData.GetTutorialComplete(eTutorial.AI_ATTACK), "the attack step unmarked");
        TapThrough("the attack");
        Until(() => !ui.TutorialActive, "the attack's hold let go");
    }
}
