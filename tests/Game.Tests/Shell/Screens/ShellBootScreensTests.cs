/*
 * Checks what the UI manager loads, and when, as the game starts from the Intro scene. Most tests
 * hook their static events or delegates first, call BootIntro, and then use Step to run frames
 * until a given app or UI state is reached. The panels are compared with the manager's own lists,
 * MenuPanels and Templates, so a panel without a template is left out of the checks. The updater
 * periods are checked directly, without a start-up.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using State = Qorvanguard.Game.Shell.GameManager.GameState;

namespace Qorvanguard.Game.Tests.Shell.Screens;

/// <summary>The start-up through the UI manager's loaders, headless against the stand-in on loopback.</summary>
public sealed class ShellBootScreensTests : ScreensBootTest
{
    /// <summary>
    /// Looks for a draw entry whose path begins with the given text, compared by ordinal; entries
    /// without a path are passed over. It shows that something was really drawn, which an active
    /// object alone does not prove.
    /// </summary>
    bool DrawnUnder(string path)
    {
        var list = Host.DrawList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Path is { } p && p.StartsWith(path, StringComparison.Ordinal)) return true;
        return false;
    }

    [Fact]
    public void The_splash_and_the_loading_cover_survive_the_scene_changes_and_the_menu_panels_do_not()
    {
        BootIntro();
        Step(() => UIManager.State == UIManager.UIState.INITIALIZATION, "the initialisation UI");
        var ui = UIManager.Instance!;
        var splash = ui[UIPanelId.Splash];
        Assert.NotNull(splash);
        Assert.NotNull(ui[UIPanelId.Loading]);
        Assert.True(splash!.GameObject.ActiveInHierarchy);
        Host.RunFrames(3);
        Assert.Contains(ui.UICamera!.GetComponent<UIRoot>(), UIRoot.All);
        Assert.True(DrawnUnder("PanelSplash/Bars") || DrawnUnder("PanelLoading"), "neither the splash's bar nor the loading cover is drawn");
        Step(() => UIManager.State == UIManager.UIState.MENU && UIManager.StateMenu == UIManager.MenuState.EULA, "the licence screen");
        // The same object as before the scene change, not a new splash of the same kind.
        Assert.Same(splash, ui[UIPanelId.Splash]);
        Assert.All(UIManager.MenuPanels.Where(id => UIManager.Templates[(int)id] is not null), id => Assert.NotNull(ui[id]));
    }

    [Fact]
    public void The_menu_loader_makes_its_panels_in_order_over_frames_with_the_heavy_screens_apart()
    {
        BootIntro();
        Step(() => UIManager.State == UIManager.UIState.INITIALIZATION, "the initialisation UI");
        var ui = UIManager.Instance!;
        // Keeps the order of MenuPanels, which the order check below relies on. Loading and
        // Blocker are left out along with the panels that have no template.
        var made = UIManager.MenuPanels.Where(id => UIManager.Templates[(int)id] is not null && id is not (UIPanelId.Loading or UIPanelId.Blocker)).ToList();
        var frameOf = new Dictionary<UIPanelId, int>();
        // The condition doubles as a sampler: it is evaluated between steps and notes the frame
        // count at which each panel is first seen. Nothing is noted before the app reaches MENU,
        // and the wait ends when every panel has its frame.
        Step(() =>
        {
            if (GameManager.State != State.MENU) return false;
            foreach (var id in made)
                if (!frameOf.ContainsKey(id) && ui[id] is not null) frameOf[id] = Time.FrameCount;
            return frameOf.Count == made.Count;
        }, "every menu panel");
        // Made in the loader's order, never all in one frame, and no heavy screen beside another heavy one.
        var frames = made.Select(id => frameOf[id]).ToList();
        // Compares the frames with a sorted copy of themselves, so panels may share a frame but
        // not go back: 5, 5, 7 passes, 5, 7, 6 does not.
        Assert.Equal(frames.Order(), frames);
        Assert.True(frames.Distinct().Count() >= 5, "the menu panels were made in " + frames.Distinct().Count() + " frames");
        UIPanelId[] heavy = [UIPanelId.MenuHome, UIPanelId.MenuSquad, UIPanelId.MenuStory, UIPanelId.MenuAlliance, UIPanelId.MenuVersus, UIPanelId.MenuEvents, UIPanelId.MenuStore];
        // Seven heavy screens must give seven different frames; two of them made together would
        // bring the count down to six.
        Assert.Equal(heavy.Length, heavy.Select(id => frameOf[id]).Distinct().Count());
        // The store's frame holds nothing of the screens made after it.
        Assert.NotEqual(frameOf[UIPanelId.MenuStore], frameOf[UIPanelId.MenuTerritoryInfo]);
    }

    [Fact]
    public void The_menu_panels_and_their_parts_templates_are_built_while_the_start_up_waits_and_let_go_once_the_panels_are_made()
    {
        // Collects the template paths of the menu panels and of their parts; OfType drops the null
        // entries of panels that have no template.
        var ahead = UIManager.MenuPanels.Select(id => UIManager.Templates[(int)id]).OfType<string>().Concat(UIManager.MenuPartTemplates).ToList();
        List<string>? missing = null;
        // Subscribed before the boot so that the change from INITIALIZATION to MENU cannot be
        // missed. The list is taken at that very moment, because the menu loader itself would load
        // the templates soon after and hide a gap. If it is still null later, the change never
        // happened.
        GameManager.OnGameStateChangedEvent += (from, to) =>
        {
            if (from == State.INITIALIZATION && to == State.MENU) missing = ahead.Where(p => !Resources.IsLoaded(p, typeof(GameObject))).ToList();
        };
        BootIntro();
        Step(() => UIManager.State == UIManager.UIState.MENU && UIManager.StateMenu == UIManager.MenuState.EULA, "the licence screen");

        Assert.NotNull(missing);
        Assert.True(missing!.Count == 0, "not built before the menu loader: " + string.Join(", ", missing));
        // Only kept until the panels are made, HOME's parts until the first screen: the next unload lets the rest go.
        Resources.UnloadUnused();
        // Checks both directions: HOME's part templates must still be loaded after the unload, and
        // each other path must be gone.
        Assert.All(ahead, p => Assert.Equal(UIManager.HomePartTemplates.Contains(p), Resources.IsLoaded(p, typeof(GameObject))));
    }

    /// <summary>
    /// Each updater drops to 0.75 on its own screen and keeps its slower period elsewhere, 5 for
    /// scouting and 2.5 for versus; HOME shows both slow ones together.
    /// </summary>
    [Theory]
    [InlineData(UIManager.MenuState.SCOUTING, 0.75f, 2.5f)]
    [InlineData(UIManager.MenuState.VERSUS, 5f, 0.75f)]
    [InlineData(UIManager.MenuState.HOME, 5f, 2.5f)]
    public void The_scouting_and_versus_updaters_run_quick_on_their_own_screens(UIManager.MenuState state, float scouting, float versus)
    {
        Assert.Equal((scouting, versus), (UIManager.ScoutingPeriod(state), UIManager.VersusPeriod(state)));
    }

    [Fact]
    public void The_energy_updater_holds_without_the_servers_timer_and_steps_once_a_second_with_it()
    {
        UIManager.EnergyTimerExists = () => false;
        int ticks = 0;
        UIManager.OnEnergyTick += () => ticks++;
        // An accepted licence and a shortcut start: no gate, straight into the first tutorial fight, whose UI runs the energy updater.
        UIManager.ShortcutPressed = () => "com.tovringames.qorvanguard.ALLIANCE";
        // The licence is marked accepted during the state change, before the menu gets to ask for
        // it, so the start-up passes the licence screen that the other tests stop at.
        GameManager.OnGameStateChangedEvent += (from, to) =>
        {
            if (from == State.INITIALIZATION && to == State.MENU) GameManager.ProgressionData!.IsEulaAccepted = true;
        };
        BootIntro();
        Step(() => UIManager.State == UIManager.UIState.GAME && UIManager.Loaded, "the fight UI");
        Host.RunFrames(120);
        Assert.Equal(0, ticks);
        // The timer appears while the updater is already running, so it must look again on each
        // round and not just once at its start. The count is a range because the point in its
        // second at which the updater notices is not fixed.
        UIManager.EnergyTimerExists = () => true;
        Host.RunFrames(95);
        Assert.InRange(ticks, 2, 4);
    }
}
