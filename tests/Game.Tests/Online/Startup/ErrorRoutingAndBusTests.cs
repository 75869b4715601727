/*
 * Checks how the facade's troubles are routed to the hub and the screens, and how the message bus
 * passes payloads on. The constructor resets the static events, then subscribes two recorders that
 * turn hub and screen events into lines of text. The routing test raises facade events in a fixed
 * order and compares both lists; the bus tests add listeners of their own. As the events are
 * static, they are reset again on disposal, so a listener of one test does not hear the next.
 */
using Qorvanguard.Game.Online;
using Kind = Qorvanguard.Game.Online.AsyncErrorHandler.AsyncErrorTypes;

namespace Qorvanguard.Game.Tests.Online.Startup;

/// <summary>The facade's game-wide troubles routed to the hub and the screens, and the message bus between modules and screens.</summary>
[Trait("Category", "OnlineStartup")]
public sealed class ErrorRoutingAndBusTests : IDisposable
{
    readonly List<string> hub = [];
    readonly List<string> screens = [];

    public ErrorRoutingAndBusTests()
    {
        KX_AsyncMultiplayer.ResetEventsForTests();
        AsyncGameManager.ResetForTests();
        AsyncErrorHandler.ResetForTests();
        AsyncMessageManager.ResetForTests();
        // A null in the payload is written out as "null"; string.Join alone would turn it into an
        // empty entry that is easy to miss in a comparison.
        AsyncGameManager.AsyncModuleCallBackEvent += (t, ok, p) => hub.Add(t + " " + ok + " [" + string.Join(", ", p.Select(x => x?.ToString() ?? "null")) + "]");
        AsyncErrorHandler.OnAsyncNetworkErrorEvent += (c, m, t, k) => screens.Add(c + " " + (m ?? "null") + " " + t + " " + k);
    }

    [Fact]
    public void Each_trouble_reaches_the_hub_then_the_screens_with_its_kind()
    {
        // The test makes no separate subscribe call: creating the handler is what connects it to
        // the facade, so it has to stand before the first event.
        var handler = new AsyncErrorHandler();
        Assert.Equal("NetWorkServerErrors", handler.callTag);
        KX_AsyncMultiplayer.OnNetworkEvent(false, "t1");
        KX_AsyncMultiplayer.OnNetworkEvent(true, "t2");
        Raise("OnServerErrorEvent", -20, "UserName: u FiringUrl: x Tag: t3", "t3");
        Raise("OnUserLockedEvent", "Profile locked", "t4");
        Raise("OnServerUnderMaintenanceEvent", "Back soon", "t5");
        // The expected text is looked up by its key, so the test does not depend on the wording.
        var offline = Qorvanguard.Engine.Localization.Get("k_POP_NETWORK_NULL");
        Assert.Equal([
            "ErrorsHandlers False [-10, " + offline + ", t1]", "ErrorsHandlers True [t2]", "ErrorsHandlers False [-20, UserName: u FiringUrl: x Tag: t3, t3]",
            "ErrorsHandlers False [Profile locked, t4]", "ErrorsHandlers False [Back soon, t5]"], hub);
        // The screens get four values whatever the trouble. Where the source gives no code, as for
        // going online, a locked profile or maintenance, the code is -1, and going online has no
        // message either.
        Assert.Equal([
            "-10 " + offline + " t1 Offline", "-1 null t2 Online", "-20 UserName: u FiringUrl: x Tag: t3 t3 serverError",
            "-1 Profile locked t4 UserLock", "-1 Back soon t5 ServerMaintiance"], screens);

        handler.UnSubscribeListener();
        KX_AsyncMultiplayer.OnNetworkEvent(false, "after");
        AsyncErrorHandler.SendMessage(-10, "offline", "direct", Kind.Offline);
        // The count still being five shows two things: the unsubscribed handler no longer passes
        // facade events on, and the static SendMessage goes to the screens without the hub.
        Assert.Equal(5, hub.Count);
        Assert.Equal("-10 offline direct Offline", screens[^1]);
    }

    /// <summary>
    /// An event can be invoked only inside its own class, so this reads the private static field of
    /// the same name that holds its delegate. The arguments must fit the delegate's signature; with
    /// no subscriber the field is null and nothing runs.
    /// </summary>
    static void Raise(string eventName, params object?[] args)
    {
        var field = typeof(KX_AsyncMultiplayer).GetField(eventName, System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
        ((Delegate?)field.GetValue(null))?.DynamicInvoke(args);
    }

    [Fact]
    public void Raisers_without_subscribers_do_nothing_and_a_handler_added_twice_runs_twice()
    {
        AsyncErrorHandler.ResetForTests();
        AsyncErrorHandler.SendMessage(1, "m", "t", Kind.serverError);
        AsyncMessageManager.OnShowProfileSelection([new KX_Login()]);
        AsyncMessageManager.OnGetMatchLogsFailure("m", "t");
        AsyncMessageManager.OnGetSearchClansSuccess([], "t");
        var names = new List<string?>();
        void Name(string? n) => names.Add(n);
        AsyncMessageManager.AsyncUserNameEvent += Name;
        // A delegate keeps one entry per addition and each removal takes out one: "wren" is heard
        // twice, "rook" once and "mara" not at all. The third removal finds no entry and changes
        // nothing.
        AsyncMessageManager.AsyncUserNameEvent += Name;
        AsyncMessageManager.OnAsyncUserName("wren");
        AsyncMessageManager.AsyncUserNameEvent -= Name;
        AsyncMessageManager.OnAsyncUserName("rook");
        AsyncMessageManager.AsyncUserNameEvent -= Name;
        AsyncMessageManager.AsyncUserNameEvent -= Name;
        AsyncMessageManager.OnAsyncUserName("mara");
        Assert.Equal(["wren", "wren", "rook"], names);
    }

    [Fact]
    public void The_bus_hands_each_payload_over_unchanged()
    {
        var seen = new List<object?>();
        AsyncMessageManager.ShowUserChoiceSelectionEvent += l => seen.Add(l);
        AsyncMessageManager.LinkingSocialAccount += (t, tag, ok) => seen.Add(t + " " + tag + " " + ok);
        AsyncMessageManager.SendsessionSuccessEvent += (ok, tag) => seen.Add(ok + " " + tag);
        AsyncMessageManager.GetUserSaveDataFailureEvent += (m, tag) => seen.Add(m + " " + tag);
        var login = new KX_Login { userName = "wren" };
        AsyncMessageManager.ShowUserChoiceSelection(login);
        AsyncMessageManager.OnLinkingSocialAccount(KX_AsyncMultiplayer.KX_Login_Type.Google, "link", false);
        AsyncMessageManager.OnSendsessionSuccess(true, "pvpsession");
        AsyncMessageManager.OnGetUserSaveDataFailure("E_STORAGE_NO_STATE", "save");
        Assert.Equal([login, "Google link False", "True pvpsession", "E_STORAGE_NO_STATE save"], seen);
    }

    public void Dispose()
    {
        KX_AsyncMultiplayer.ResetEventsForTests();
        AsyncGameManager.ResetForTests();
        AsyncErrorHandler.ResetForTests();
        AsyncMessageManager.ResetForTests();
    }
}
