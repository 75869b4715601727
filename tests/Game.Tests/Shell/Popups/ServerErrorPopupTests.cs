/*
 * Checks how reports of network and server errors turn into popups, floating texts and restarts.
 * The constructor points the component's static hooks at this class's fields, so a test steers the
 * network and the variables by changing a field, and reads restarts, checks and announced counts
 * the same way. A test usually sends a report, looks at the current popup, then presses a button
 * or lets time run. The component is built in the constructor, so tests about its start destroy it
 * and add another.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Shell;
using Kind = Qorvanguard.Game.Shell.PanelQORNetworkServerErrorPopUp.AsyncErrorTypes;

namespace Qorvanguard.Game.Tests.Shell.Popups;

/// <summary>The network and server error popups: which report shows what, the retry, the relaunch offer and the quick restart.</summary>
public sealed class ServerErrorPopupTests : ShellTest
{
    bool network = true;
    readonly Dictionary<string, string> variables = [];
    readonly List<int> counts = [];
    int restarts, checks;
    readonly PanelQORNetworkServerErrorPopUp errors;

    public ServerErrorPopupTests()
    {
        // The hooks capture the fields and not their values, so setting network to false in the
        // middle of a test is seen at the next probe.
        PanelQORNetworkServerErrorPopUp.NetworkProbe = () => network;
        PanelQORNetworkServerErrorPopUp.Variable = n => variables.GetValueOrDefault(n);
        PanelQORNetworkServerErrorPopUp.RestartGame = _ => restarts++;
        PanelQORNetworkServerErrorPopUp.CheckNetworkAvailable = () => checks++;
        PanelQORNetworkServerErrorPopUp.OnServerErrorPopupEvent += counts.Add;
        // Switched off before the component is added, so that flipping the network field does not
        // send reports of its own. The test that needs those reports turns it on and builds the
        // component again.
        PanelQORNetworkServerErrorPopUp.ReportConnectivityChanges = false;
        errors = new GameObject("GameServices").AddComponent<PanelQORNetworkServerErrorPopUp>();
        // The first frame lets the component start, which announces a count of 0 and makes the
        // first network check.
        Host.RunFrames(1);
    }

    static void Report(Kind kind, string message = "The vault rejected the ledger") =>
        PanelQORNetworkServerErrorPopUp.RaiseAsyncError(500, message, "tag", kind);

    /// <summary>
    /// Null when nothing is open, and also when the current popup is of another class.
    /// </summary>
    static PanelPopupOk? Shown => PopupManager.Current as PanelPopupOk;

    /// <summary>
    /// Advances in steps of 0.1 s until the time is reached or just passed. Run(10.05f), for
    /// example, takes 101 steps, about 10.1 s, so the waits in the tests keep some distance from
    /// the limit they probe.
    /// </summary>
    void Run(float seconds)
    {
        for (float t = 0f; t < seconds; t += 0.1f) Host.Step(0.1f);
    }

    [Fact]
    public void At_start_the_count_is_announced_and_the_network_is_checked_every_ten_seconds()
    {
        Assert.Equal([0], counts);
        Assert.Equal(1, checks);
        // Goes just past the ten seconds: the check made at the start is joined by one more.
        Run(10.05f);
        Assert.Equal(2, checks);
    }

    // "ENABLE_SERVER_ERROR", "ENABLE_FLOATING_SERVER_ERROR", start-up complete, network → what shows.
    [Theory]
    [InlineData(false, false, true, true, "")]
    [InlineData(true, false, true, true, "popup own")]
    [InlineData(true, true, true, true, "floating generic")]
    [InlineData(false, true, true, true, "")]
    [InlineData(true, true, true, false, "")]
    [InlineData(false, false, false, true, "popup own")]
    [InlineData(false, true, false, true, "popup generic")]
    [InlineData(true, true, false, true, "popup generic")]
    [InlineData(false, false, false, false, "")]
    public void A_server_error_shows_by_its_variables_and_the_start_up(bool on, bool floating, bool ready, bool net, string outcome)
    {
        // A variable that is off is left out altogether, so the look-up gives null. After the
        // start-up, ENABLE_SERVER_ERROR decides whether anything shows, and the floating variable
        // turns the popup into a floating text. During the start-up a popup comes whatever the
        // first variable says, and the floating one only swaps the report's own message for the
        // generic text. Without a network nothing shows.
        if (on) variables["ENABLE_SERVER_ERROR"] = "1";
        if (floating) variables["ENABLE_FLOATING_SERVER_ERROR"] = "1";
        UIManager.InitializationComplete = ready;
        network = net;
        Report(Kind.serverError);
        string own = "The vault rejected the ledger", generic = Localization.Get("k_POP_ERROR_MISC");
        // Boils the result down to one string for the table. A popup with some other body puts
        // that body in the string, so a failing case shows what was really displayed.
        string seen = Shown is { } p ? "popup " + (p.Body == own ? "own" : p.Body == generic ? "generic" : p.Body)
            : FloatingText.Shown.Contains(generic) ? "floating generic" : "";
        Assert.Equal(outcome, seen);
        if (Shown is { } popup)
        {
            Assert.Equal("serverError", popup.CallbackTag);
            Assert.Equal(Localization.Get("k_POP_ERROR_HEADER"), popup.Title);
            // The 0 comes from the component's start and the 1 from this popup.
            Assert.Equal([0, 1], counts);
        }
    }

    [Fact]
    public void A_variable_counts_as_on_only_when_it_is_exactly_one()
    {
        // The text "true" is not "1", so the error stays hidden as if the variable were missing.
        variables["ENABLE_SERVER_ERROR"] = "true";
        UIManager.InitializationComplete = true;
        Report(Kind.serverError);
        Assert.Null(Shown);
    }

    [Fact]
    public void One_popup_of_a_kind_at_a_time_and_its_button_restarts_during_start_up()
    {
        Report(Kind.serverError);
        // The second report has another message but the same kind, and it is dropped rather than
        // queued behind the first.
        Report(Kind.serverError, "again");
        Assert.Single(PopupManager.GetInstance.Queue);
        Shown!.Press(PopupButtonClick.CenterButtonClick);
        Assert.Null(Shown);
        Assert.Equal(1, restarts);
        // Opening announces 1 and closing announces 0. The dropped duplicate announces nothing.
        Assert.Equal([0, 1, 0], counts);
    }

    // The kind → its title, text and tag; neither has a button, and the back key leaves it open.
    [Theory]
    [InlineData(Kind.UserLock, "k_POP_PROFILE_LOCKED_TITLE", "k_POP_PROFILE_LOCKED", "UserLock")]
    [InlineData(Kind.ServerMaintiance, "k_POP_NETWORK_MAIT_TITLE", "k_POP_NETWORK_MAIT", "ServerMaintiance")]
    public void Locked_and_maintenance_popups_stay_for_good(Kind kind, string title, string body, string tag)
    {
        Report(kind);
        // Sent twice to show that these kinds, too, keep to one popup each.
        Report(kind);
        var popup = Shown!;
        Assert.Single(PopupManager.GetInstance.Queue);
        Assert.Equal((Localization.Get(title), Localization.Get(body), tag), (popup.Title, popup.Body, popup.CallbackTag));
        Assert.False(popup.spriteButton!.GameObject.ActiveSelf);
        // The attempt to close is answered with true although the popup stays open, so the return
        // value does not mean that something was closed.
        Assert.True(PopupManager.GetInstance.AttemptClosePopup());
        // The button is hidden, but a press can still be sent from code. Neither press may close
        // the popup or restart the game.
        popup.Press(PopupButtonClick.CenterButtonClick);
        popup.Press(PopupButtonClick.CloseButtonClick);
        Assert.True(popup.IsOpen);
        Assert.Equal(0, restarts);
    }

    [Fact]
    public void Until_the_online_layer_reports_a_lost_connection_is_reported_as_offline_and_a_regained_one_as_online()
    {
        // Set before the new component is added, so that it starts with the watch on. The old one
        // is destroyed first, which leaves a single component answering the reports.
        PanelQORNetworkServerErrorPopUp.ReportConnectivityChanges = true;
        DestroyNow(errors.GameObject);
        new GameObject("GameServices").AddComponent<PanelQORNetworkServerErrorPopUp>();
        Host.RunFrames(1);
        var kinds = new List<Kind>();
        // The online layer has an error enum of its own, which is carried over by number, so the
        // two enums must keep the same values for the same kinds.
        Game.Online.AsyncErrorHandler.OnAsyncNetworkErrorEvent += (_, _, _, k) => kinds.Add((Kind)(int)k);
        network = false;
        // The loss of the network is noticed with a delay, and 1.2 s is long enough for the report
        // to arrive and the popup to open.
        Run(1.2f);
        Assert.Equal("Offline", Shown!.CallbackTag);
        network = true;
        Run(1.2f);
        Assert.Equal([Kind.Offline, Kind.Online], kinds);
        Assert.Null(Shown);
        // Once the facade's own check announces the changes, the stand-in falls silent.
        PanelQORNetworkServerErrorPopUp.FacadeWatchesNetwork = static () => true;
        network = false;
        // Waits longer than the earlier changes needed, so an unchanged list means that no report
        // was sent, not that it was late.
        Run(2.2f);
        Assert.Equal([Kind.Offline, Kind.Online], kinds);
    }

    [Fact]
    public void The_facades_reports_reach_the_popups_through_the_online_layers_error_road()
    {
        // Lives only for this test and is unsubscribed in the finally block, so a failed check
        // does not leave it listening during later tests.
        var handler = new Game.Online.AsyncErrorHandler();
        try
        {
            network = false;
            Game.Online.KX_AsyncMultiplayer.OnNetworkEvent(false, "tag");
            Assert.Equal("Offline", Shown!.CallbackTag);
            network = true;
            // No report of a regained connection is sent here: the popup closes because the probe
            // answers true again.
            Host.RunFrames(2);
            Assert.Null(Shown);
            Game.Online.AsyncErrorHandler.SendMessage(500, "The vault rejected the ledger", "tag", Game.Online.AsyncErrorHandler.AsyncErrorTypes.serverError);
            Assert.Equal(("serverError", "The vault rejected the ledger"), (Shown!.CallbackTag, Shown.Body));
            // Arrives while the server error is still open. Once that one is dismissed, the
            // maintenance popup must be found in the queue, so a different kind is kept and not
            // dropped.
            Game.Online.AsyncErrorHandler.SendMessage(-1, "", "tag", Game.Online.AsyncErrorHandler.AsyncErrorTypes.ServerMaintiance);
            Shown!.Press(PopupButtonClick.CenterButtonClick);
            Assert.Contains(PopupManager.GetInstance.Queue, p => p.CallbackTag == "ServerMaintiance");
        }
        finally { handler.UnSubscribeListener(); }
    }

    [Fact]
    public void Offline_with_a_network_opens_nothing()
    {
        // The probe still answers true, and it outweighs the report.
        Report(Kind.Offline);
        Assert.Null(Shown);
        Assert.Equal(0, restarts);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Retry_without_network_says_connecting_for_a_second_and_the_network_coming_back_closes_it(bool started, int restartsAfter)
    {
        // The start-up state decides what the returning network does: before completion the game
        // restarts once, after it the popup just closes.
        UIManager.InitializationComplete = started;
        network = false;
        // The message given here must not appear, as the offline popup takes its body from the
        // localised texts.
        Report(Kind.Offline, "not shown");
        var popup = Shown!;
        Assert.Equal(("Offline", Localization.Get("k_POP_NETWORK_HEADER"), Localization.Get("k_BUTTON_RETRY")), (popup.CallbackTag, popup.Title, popup.ButtonText));
        Host.RunFrames(2);
        Assert.Equal(Localization.Get("k_POP_NETWORK_INACTIVE"), popup.Body);
        // The press swaps the body for the connecting text. With the network still down, the
        // inactive text is back after about a second and the popup stays open for another try.
        popup.Press(PopupButtonClick.CenterButtonClick);
        Host.RunFrames(2);
        Assert.Equal(Localization.Get("k_POP_NETWORK_CONNECT"), popup.Body);
        Run(1.2f);
        Assert.Equal(Localization.Get("k_POP_NETWORK_INACTIVE"), popup.Body);
        Assert.True(popup.IsOpen);
        network = true;
        Host.RunFrames(2);
        Assert.False(popup.IsOpen);
        // The static reference has to be cleared with the popup, not only the popup closed.
        Assert.Null(PanelQORNetworkServerErrorPopUp.networkErrorPopup);
        Assert.Equal(restartsAfter, restarts);
        Assert.Equal([0, 1, 0], counts);
    }

    [Fact]
    public void Online_after_offline_offers_a_relaunch_when_the_start_up_has_not_completed_in_a_hundred_seconds()
    {
        // An Online report with no Offline before it starts no clock, so 101 s pass without an
        // offer.
        Report(Kind.Online);
        Run(101f);
        Assert.Null(Shown);
        // Opens no popup, because the probe says there is a network, yet it is remembered, and the
        // Online report after it starts the hundred seconds. Nothing shows after 99 s; the offer
        // is there after 101 s.
        Report(Kind.Offline);
        Report(Kind.Online);
        Run(99f);
        Assert.Null(Shown);
        Run(2f);
        var relaunch = Shown!;
        Assert.Equal("Restart", relaunch.CallbackTag);
        Assert.Equal(Localization.Get("k_POP_ERROR_MISC"), relaunch.Body);
        relaunch.Press(PopupButtonClick.CenterButtonClick);
        Assert.Equal(1, restarts);
    }

    [Fact]
    public void Online_after_offline_offers_nothing_once_the_start_up_has_completed()
    {
        Report(Kind.Offline);
        Report(Kind.Online);
        // Set only after the Online report, when the wait is already under way, so the state that
        // counts is not the one at the moment of the report.
        UIManager.InitializationComplete = true;
        Run(101f);
        Assert.Null(Shown);
    }

    [Fact]
    public void A_run_after_a_quick_restart_watches_its_own_start_up_and_clears_the_mark()
    {
        // The mark must be stored before the new component starts, since it is read and set back
        // to 0 within the first frame. The relaunch offer then comes after a hundred seconds
        // without any report being sent.
        PanelQORNetworkServerErrorPopUp.SetRestartPrefs(1);
        DestroyNow(errors.GameObject);
        new GameObject("GameServices").AddComponent<PanelQORNetworkServerErrorPopUp>();
        Host.RunFrames(1);
        Assert.Equal(0, KXPlayerPref.GetInt(PanelQORNetworkServerErrorPopUp.ISITRESTART));
        Run(100.5f);
        Assert.Equal("Restart", Shown!.CallbackTag);
    }

    static void DestroyNow(GameObject go) => EngineObject.DestroyNow(go);

    [Fact]
    public void The_quick_restart_tears_the_online_layer_down_and_keeps_the_login_for_the_next_run_as_a_user_name_login()
    {
        Game.Online.KX_AsyncMultiplayer.SaveLogin("hero-7", "Hero", Game.Online.KX_AsyncMultiplayer.KX_Login_Type.Guest);
        Game.Online.KX_AsyncMultiplayer.Load();
        // Puts the real restart in place of the counting one from the constructor, so this test
        // checks its effects and not a number of calls.
        PanelQORNetworkServerErrorPopUp.RestartGame = PanelQORNetworkServerErrorPopUp.ResetForTestsDefaultRestart;
        // The online layer goes with the managers: the next start-up makes its own.
        new GameObject("AsyncGameManager").AddComponent<Game.Online.AsyncGameManager>();
        Assert.NotNull(Game.Online.AsyncGameManager.GetInstance);
        errors.isRestartInitiated = false;
        errors.Restart();
        Assert.Null(Game.Online.AsyncGameManager.GetInstance);
        // Loads again so that the login compared is the one stored for the next run. The name is
        // kept, while the type has changed from Guest to UserName.
        Game.Online.KX_AsyncMultiplayer.Load();
        Assert.Equal(("hero-7", Game.Online.KX_AsyncMultiplayer.KX_Login_Type.UserName), (Game.Online.KX_AsyncMultiplayer.UserName, Game.Online.KX_AsyncMultiplayer.LoginType));
        Assert.True(PanelQORNetworkServerErrorPopUp.GetRestartPrefs());
        // Clears the stored login and loads the empty state, so later tests do not start out
        // logged in as this user.
        Game.Online.KX_AsyncMultiplayer.Clear();
        Game.Online.KX_AsyncMultiplayer.Load();
    }
}
