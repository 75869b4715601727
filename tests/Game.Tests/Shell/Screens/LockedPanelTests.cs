/*
 * Exercises PanelLocked through its static Raise calls and its own buttons. The constructor fixes
 * the unlock levels, loads the prefab under a new UI root and runs two frames, so each test starts
 * with a loaded panel. The tests on closing set PanelMenuNavigation's previous and current state
 * by hand, since the request made on closing depends on them, and listen to its attempt event.
 * That event is static, so they remove their handler in a finally block.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Shell;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationState;
using NavSub = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState;

namespace Qorvanguard.Game.Tests.Shell.Screens;

/// <summary>The locked-feature panel: the feature's sub-panel, its unlock level or "coming soon", and the login prompt's answer.</summary>
public sealed class LockedPanelTests : ShellTest
{
    readonly PanelLocked locked;

    public LockedPanelTests()
    {
        var calc = new GameCalculation();
        // The cap of 30 divides the two texts: levels 4, 6 and 8 lie below it and give the unlock
        // text, while EVENTS at 99 lies past it and gives the coming-soon text.
        calc.m_XpCalc.MAX_PLAYERLEVEL = 30;
        BalanceData.Calculations = calc;
        BalanceData.Unlocks = new UnlockCalculation { ScoutingUnlockLevel = 4, VersusUnlockLevel = 6, AllianceUnlockLevel = 8, EventsUnlockLevel = 99 };
        var root = UIRoot.Create("Root");
        locked = (PanelLocked)UIManager.LoadPanel("Prefabs/UI/PanelLocked", root.GameObject)!;
        Host.RunFrames(2);
    }

    public override void Dispose()
    {
        // The login stubs are assigned to static members and would outlive this instance, so the
        // panel is reset before the base teardown.
        PanelLocked.ResetForTests();
        base.Dispose();
    }

    [Theory]
    [InlineData(Nav.SCOUTING, "k_TOOL_SC_UNLOCK:4", "Scouting")]
    [InlineData(Nav.VERSUS, "k_TOOL_SC_UNLOCK:6", "Versus")]
    [InlineData(Nav.ALLIANCE, "k_TOOL_SC_UNLOCK:8", "Alliance")]
    [InlineData(Nav.EVENTS, "k_COMING_SOON", "Events")]
    [InlineData(Nav.STORE, "k_TOOL_SC_UNLOCK:1", "")]
    public void A_locked_feature_shows_its_panel_and_the_level_it_opens_at(Nav state, string text, string panel)
    {
        // Showing VERSUS first leaves its sub-panel on, so the next call must also switch the
        // earlier one off: for ALLIANCE the active children have to be Alliance alone.
        PanelLocked.RaiseShowLocked(Nav.VERSUS, true);
        PanelLocked.RaiseShowLocked(state, true);
        // A colon parts the key from the level: "k_TOOL_SC_UNLOCK:4" becomes that key's text
        // formatted with 4, while "k_COMING_SOON" is one part and is compared as it stands. STORE
        // has no level set in the constructor and expects level 1 with no sub-panel.
        var parts = text.Split(':');
        string expected = parts.Length == 2 ? string.Format(Localization.Get(parts[0]), parts[1]) : Localization.Get(parts[0]);
        Assert.Equal(expected, locked.Text);
        Assert.True(locked.GameObject.ActiveSelf);
        Assert.False(locked.objLogin!.ActiveSelf);
        var shown = new[] { "Scouting", "Versus", "Alliance", "Events" }.Where(n => locked.Transform.Find("Box/Features/" + n)!.GameObject.ActiveSelf);
        Assert.Equal(panel.Length == 0 ? [] : [panel], shown);
    }

    /// <summary>Either text takes the feature's level as {0}: a coming-soon text that names it shows the level past the cap.</summary>
    [Theory]
    [InlineData(Nav.EVENTS, "k_COMING_SOON 99")]
    [InlineData(Nav.SCOUTING, "k_TOOL_SC_UNLOCK 4")]
    public void Both_lock_texts_are_formatted_with_the_features_level(Nav state, string text)
    {
        var lookup = Qorvanguard.Game.Liveops.LocalizedText.Lookup;
        // The stub returns the key itself, so the result shows both which text was chosen and
        // which number went in: EVENTS gives "k_COMING_SOON {0}", then "k_COMING_SOON 99". Lookup
        // is static, hence the restore in finally.
        Qorvanguard.Game.Liveops.LocalizedText.Lookup = k => k + " {0}";
        try
        {
            PanelLocked.RaiseShowLocked(state, true);
            Assert.Equal(text, locked.Text);
        }
        finally { Qorvanguard.Game.Liveops.LocalizedText.Lookup = lookup; }
    }

    [Fact]
    public void Closing_a_level_lock_takes_the_player_back_where_he_came_from_and_a_login_prompt_stays()
    {
        var asked = new List<(Nav, Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState)>();
        Action<Nav, Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState> ask = (s, sub) => asked.Add((s, sub));
        Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.OnAttemptNavigationEvent += ask;
        try
        {
            // The previous state lies outside the locked ALLIANCE feature, so closing asks for
            // exactly this pair.
            Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.PrevState = Nav.HOME;
            Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.PrevSubState = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState.HOME_MAIN;
            Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.State = Nav.ALLIANCE;
            PanelLocked.RaiseShowLocked(Nav.ALLIANCE, true);
            Assert.True(UIEvents.Send(locked.Transform.Find("Box/Close")!.GameObject, UIEvents.Click));
            Assert.False(locked.GameObject.ActiveSelf);
            Assert.Equal([(Nav.HOME, Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState.HOME_MAIN)], asked);

            // Closing a login prompt must make no navigation request, so the list still holds only
            // the one from the level lock.
            PanelLocked.RaiseShowLogin(Nav.ALLIANCE, true, null);
            Assert.True(UIEvents.Send(locked.Transform.Find("Box/Close")!.GameObject, UIEvents.Click));
            Assert.Single(asked);
        }
        finally { Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.OnAttemptNavigationEvent -= ask; }
    }

    /// <summary>
    /// The news card's "Alliance Muster" asks for the alliance's rivals tab: the bar first selects the alliance's own
    /// tab, so the state before is another tab of the same locked feature. Closing the notice goes HOME then, not to
    /// that tab (which left an empty alliance screen with the bar's Alliance lit).
    /// </summary>
    [Theory]
    [InlineData(Nav.ALLIANCE, NavSub.ALLIANCE_MAIN, NavSub.ALLIANCE_RIVALS, Nav.HOME, NavSub.HOME_MAIN)]
    [InlineData(Nav.ALLIANCE, NavSub.ALLIANCE_MAIN, NavSub.ALLIANCE_MAIN, Nav.HOME, NavSub.HOME_MAIN)]
    [InlineData(Nav.STORY, NavSub.STORY_CAMPAIGN, NavSub.ALLIANCE_RIVALS, Nav.STORY, NavSub.STORY_CAMPAIGN)]
    public void Closing_a_level_lock_never_returns_to_another_tab_of_the_locked_feature(Nav prev, NavSub prevSub, NavSub sub, Nav back, NavSub backSub)
    {
        var asked = new List<(Nav, NavSub)>();
        Action<Nav, NavSub> ask = (s, x) => asked.Add((s, x));
        Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.OnAttemptNavigationEvent += ask;
        try
        {
            // The rule compares features, not tabs: ALLIANCE_MAIN before ALLIANCE_RIVALS is still
            // ALLIANCE, so closing asks for HOME. With STORY before, the stored state and
            // sub-state come back unchanged.
            Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.PrevState = prev;
            Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.PrevSubState = prevSub;
            Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.State = Nav.ALLIANCE;
            Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.SubState = sub;
            PanelLocked.RaiseShowLocked(Nav.ALLIANCE, true);
            locked.OnButton_Close();
            Assert.Equal([(back, backSub)], asked);
        }
        finally { Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.OnAttemptNavigationEvent -= ask; }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_login_prompt_answers_whether_the_player_is_signed_in_once_the_login_ends(bool notGuest, bool answer)
    {
        bool? heard = null;
        Action? ended = null;
        // Returning false while keeping the callback leaves the login pending, and the test
        // decides when it ends by calling `ended`.
        PanelLocked.IsLoginCreated = done => { ended = done; return false; };
        PanelLocked.IsNotGuest = () => notGuest;
        PanelLocked.RaiseShowLogin(Nav.ALLIANCE, true, login => heard = login);
        Assert.True(locked.objLogin!.ActiveSelf);
        Assert.False(locked.labelLocked!.Enabled);
        Assert.True(UIEvents.Send(locked.Transform.Find("Box/Login")!.GameObject, UIEvents.Click));
        // The click alone gives no answer; the listener hears the value of IsNotGuest only when
        // the stored callback runs.
        Assert.Null(heard);
        ended!();
        Assert.Equal(answer, heard);
        // Hiding the panel and running the same callback once more must neither throw nor change
        // the answer already given.
        PanelLocked.RaiseHideLocked(true);
        ended();
        Assert.Equal(answer, heard);
        Assert.False(locked.GameObject.ActiveSelf);
    }
}
