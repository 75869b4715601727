/*
 * Runs the chat adapter over real sockets, against the backend host's chat server and against a
 * small scripted one. For the backend tests, accounts and clans are made through web requests, the
 * join reply becomes a ChatConnectionInfo, and Connected waits until the handler is on its
 * channels. Lines, kicks and histories arrive on other threads, so they are gathered in concurrent
 * queues and polled with Wait. The history and kick events and the AppId lookup are static on
 * ChatHandler, so each test hooks them at the start and releases them at the end.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Qorvanguard.StandIn;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Backend.Chat;
using Qorvanguard.Game.Tests.Backend;

namespace Qorvanguard.Game.Tests.Clans.Chat;

/// <summary>A chat adapter that keeps what it is handed.</summary>
sealed class KeepingHandler(ChatConnectionInfo info, string? group) : ChatHandler(info, group)
{
    public readonly ConcurrentQueue<ChatMessage> Got = new();
    public readonly ConcurrentQueue<int> ReceivedOn = new();
    public override void OnChatMsgReceived(ChatMessage msg)
    {
        // The thread id goes in before the message, so a test that has seen a message in Got will
        // also find its thread here.
        ReceivedOn.Enqueue(Environment.CurrentManagedThreadId);
        Got.Enqueue(msg);
    }
}

/// <summary>The chat adapter against the stand-in's server (members A and B, outsider C) and against a scripted server.</summary>
[Trait("Category", "Chat")]
public sealed class ChatAdapterTests : IAsyncLifetime
{
    readonly BackendHost host = new();
    StandInClient wire = null!;
    /// <summary>
    /// Each handler is listed before it connects, so teardown can quit it even when the test fails
    /// halfway.
    /// </summary>
    readonly List<ChatHandler> handlers = [];
    readonly ConcurrentQueue<List<ChatMessage>> histories = new();
    readonly ConcurrentQueue<(object? Sender, string Channel)> kicks = new();
    /// <summary>
    /// Kept in fields because removing a handler from an event needs the same delegate that was
    /// added.
    /// </summary>
    readonly Action<List<ChatMessage>> onHistory;
    readonly Action<object?, IrcChannel, IrcUser, IrcUser, string> onKick;

    public ChatAdapterTests()
    {
        onHistory = l => histories.Enqueue(l);
        onKick = (s, c, _, _, _) => kicks.Enqueue((s, c.Name));
        ChatHandler.OnMsgHistoryReceived += onHistory;
        ChatHandler.UserKicked += onKick;
    }

    public async Task InitializeAsync()
    {
        // The host has to be running before a client is made for it.
        await host.StartAsync();
        wire = StandInClient.For(host);
        ChatHandler.AppId = () => host.Nimbrel.Options.AppId;
    }

    public async Task DisposeAsync()
    {
        ChatHandler.OnMsgHistoryReceived -= onHistory;
        ChatHandler.UserKicked -= onKick;
        // The chat clients quit while the server is still up, and the host is disposed last.
        foreach (var h in handlers) h.Quit();
        // Lets go of the lookup that reads this host, so no later test gets its app id from a
        // disposed one.
        ChatHandler.AppId = static () => NBManager.instance?.app_id;
        wire.Dispose();
        await host.DisposeAsync();
    }

    /// <summary>
    /// Polls every 10 ms and fails with the given name once the time is up. The condition is tried
    /// first, so one that already holds costs no wait.
    /// </summary>
    static void Wait(Func<bool> done, string what, double seconds = 5)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < end, "waited for " + what);
            Thread.Sleep(10);
        }
    }

    async Task Account(string user)
    {
        // The display name is the user name in capitals, "AD_A" for "ad_a", so a test can tell
        // which of the two a nick or ban goes by.
        await wire.Post("profile/username/" + user + "/new", ("attrib:username", user), ("attrib:display_name", user.ToUpperInvariant()));
        await wire.Post("profile/username/" + user + "/login");
    }

    async Task<ChatConnectionInfo> Info(string user)
    {
        var c = (await wire.Get("chat/user/username/" + user + "/join")).GetProperty("connect");
        var a = c.GetProperty("auth");
        var info = new ChatConnectionInfo
        {
            server_addr = c.GetProperty("server").GetString()!, username = a.GetProperty("username").GetString()!,
            password = a.GetProperty("password").GetString()!, nick = a.GetProperty("nick").GetString()!,
        };
        info.channels.AddRange(c.GetProperty("channels").EnumerateArray().Select(x => x.GetString()!));
        return info;
    }

    /// <summary>
    /// The wait ends as soon as the count is reached, so a test that must rule out one more join
    /// pauses and looks again.
    /// </summary>
    KeepingHandler Connected(ChatConnectionInfo info, string? group, int channels)
    {
        var h = new KeepingHandler(info, group);
        handlers.Add(h);
        h.Connect();
        Wait(() => h.Channels.Count == channels, info.nick + " on its channels");
        return h;
    }

    [Fact]
    public async Task Members_exchange_clan_broadcast_and_private_lines_each_classified_and_an_outsider_stays_out()
    {
        foreach (var u in (string[])["ad_a", "ad_b", "ad_c"]) await Account(u);
        var clan = (await wire.Post("groups/clan/user/username/ad_a/new", ("name", "Adapter Hall"), ("membership", "open"))).GetProperty("clan").GetProperty("id").GetString()!;
        await wire.Post("groups/clan/" + clan + "/user/username/ad_b/join");
        var infoA = await Info("ad_a");
        // The reply's channels, a repeat and a name without "#" (joined as given, and refused by the server).
        infoA.channels.Add(infoA.channels[0]);
        var a = Connected(infoA, clan, 2);
        // The repeated channel is folded into the first, so three entries leave two configured.
        Assert.Equal(2, a.ConfiguredChannels.Count);
        var b = Connected(await Info("ad_b"), clan, 2);
        var infoC = await Info("ad_c");
        // C is no clan member but asks for the clan channel anyway, and must end up on one channel
        // only.
        infoC.channels.Add("#" + clan);
        var c = Connected(infoC, clan, 1);
        Thread.Sleep(200);
        Assert.DoesNotContain(c.Channels, ch => ch.Name == "#" + clan);

        a.PostClanMessage(clan, "to the clan");
        a.PostBroadcastMessage("to everyone");
        a.PostP2PMessage(new IrcUser("user-ad_b"), "just you");
        Wait(() => b.Got.Count == 3, "B's three lines");
        var got = b.Got.ToArray();
        // The clan id comes without "#" in group_id and with it in channel. The fixed indexes rely
        // on A's lines arriving in the order they were sent.
        Assert.Equal((ChatMsgType.GROUP, "#" + clan, clan, ""), (got[0].type, got[0].channel, got[0].group_id, got[0].session_id));
        Assert.Equal((ChatMsgType.BROADCAST, "#" + host.Nimbrel.Options.AppId), (got[1].type, got[1].channel));
        Assert.Equal((ChatMsgType.P2P, "", "just you"), (got[2].type, got[2].channel, got[2].message_text));
        Assert.Equal(infoA.nick, got[0].sender!.Nick);
        // Messages arrive on the chat client's threads, never on the test's.
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, b.ReceivedOn);
        // The clan line was sent before the broadcast, and C holds only the broadcast.
        Wait(() => c.Got.Count == 1, "C's broadcast");
        Assert.Equal("to everyone", Assert.Single(c.Got).message_text);

        // A ban on "user-" and the user name drops that member's lines, whatever display name follows.
        b.BanUser("user-ad_a");
        b.BanUser("user-ad_a");
        // Banning the same nick twice leaves one entry, so a single unban lifts it.
        Assert.Single(b.BanList);
        // The clan may be given with or without "#"; the first post above used the bare id.
        a.PostClanMessage("#" + clan, "unheard");
        c.PostBroadcastMessage("heard");
        Wait(() => b.Got.Count == 4, "C's line");
        Assert.Equal("heard", b.Got.Last().message_text);
        b.UnbanUser("user-ad_a");
        Assert.Equal("Nick nobody not found in ban list", Assert.Throws<InvalidOperationException>(() => b.UnbanUser("nobody")).Message);
        Assert.Equal("Cannot query history for null channel", Assert.Throws<ArgumentException>(() => b.RequestHistory("", 5)).Message);
        // A line break ends an IRC command, so text holding one could pass its remainder off as a
        // new command. It is refused before sending.
        Assert.Throws<ArgumentException>(() => b.PostClanMessage(clan, "two\r\nlines"));
    }

    [Fact]
    public async Task A_kicked_member_loses_the_channel_and_a_reconnection_does_not_rejoin_it()
    {
        foreach (var u in (string[])["ad_ko", "ad_kb"]) await Account(u);
        var clan = (await wire.Post("groups/clan/user/username/ad_ko/new", ("name", "Kick Court"), ("membership", "open"))).GetProperty("clan").GetProperty("id").GetString()!;
        await wire.Post("groups/clan/" + clan + "/user/username/ad_kb/join");
        var b = Connected(await Info("ad_kb"), clan, 2);
        // The owner removes the member through a web request, and the chat server turns that into
        // a kick on the open connection.
        await wire.Post("groups/clan/" + clan + "/user/username/ad_ko/remove", ("user:mode", "username"), ("user:id", "ad_kb"));
        Wait(() => kicks.Any(k => k.Sender == b), "the kick");
        Assert.Single(kicks, k => k.Sender == b && k.Channel == "#" + clan);
        // A reconnection must not bring the clan channel back, so the name has to leave the
        // configured list as well as the joined one.
        Assert.DoesNotContain("#" + clan, b.ConfiguredChannels);
        // Its password has registered once: the reconnection goes out with a fresh one.
        Assert.True(b.PasswordSpent);
        b.Renew(await Info("ad_kb"));
        Assert.False(b.PasswordSpent);
        b.Reconnect();
        Wait(() => b.Channels.Count == 1, "the app channel again");
        Thread.Sleep(300);
        Assert.Single(b.Channels);
    }

    /// <summary>A server that registers anyone and then says the given lines.</summary>
    static (TcpListener Listener, Task Served) Scripted(params string[] lines)
    {
        // Port 0 lets the system choose a free port, which the test reads back from the listener.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var served = Task.Run(async () =>
        {
            using var s = await l.AcceptTcpClientAsync();
            var stream = s.GetStream();
            var reader = new StreamReader(stream);
            // USER belongs to the client's registration, so the replies wait until it has been
            // read.
            while (await reader.ReadLineAsync() is { } line && !line.StartsWith("USER ", StringComparison.Ordinal)) { }
            // 001 is the IRC welcome and 422 says there is no message of the day; together they
            // end the registration.
            var all = new StringBuilder(":srv 001 me :hi\r\n:srv 422 me :none\r\n");
            foreach (var x in lines) all.Append(x).Append("\r\n");
            await stream.WriteAsync(Encoding.UTF8.GetBytes(all.ToString()));
            // Reads on until the client hangs up. Returning earlier would close the socket and
            // look like a lost connection.
            while (await reader.ReadLineAsync() != null) { }
        });
        return (l, served);
    }

    [Fact]
    public void A_nested_scrollback_is_delivered_once_as_one_list_and_a_stray_end_is_an_ordinary_line()
    {
        const string H = ":history!history@srv PRIVMSG me :";
        // The block for #b opens and closes inside the one for #a, so nothing may be delivered
        // until the outer end. Each entry is channel, sender, time and text, split at "::!!::".
        var (listener, _) = Scripted(
            H + "ENDHIST stray",
            H + "BEGINHIST #a", H + "BEGINHIST #b",
            H + "#a::!!::user-x-X::!!::100::!!::one",
            H + "#b::!!::user-y!uy@host::!!::90::!!::two::!!::parts",
            H + "ENDHIST #b",
            H + "#a::!!::user-z::!!::80",
            H + "#a::!!::user-banned::!!::85::!!::never",
            H + "#a::!!::user-q::!!::not-a-number::!!::skipped",
            H + "ENDHIST #a");
        using var _l = new Disposer(listener.Stop);
        var info = new ChatConnectionInfo { server_addr = "127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port, username = "me", password = "p" };
        var h = new KeepingHandler(info, null);
        handlers.Add(h);
        // Loaded before connecting, so the ban already applies to the first scrollback.
        h.LoadBanList(["user-banned"]);
        h.Connect();
        Wait(() => !histories.IsEmpty, "the scrollback");
        // Leaves time for a wrongly split second list to turn up before Single counts them.
        Thread.Sleep(100);
        var list = Assert.Single(histories);
        // Five entries give three messages, in order of arrival and not of time. The sender is cut
        // at "!", extra text parts are joined with a space, and a missing text becomes empty. The
        // banned sender and the unreadable time are dropped.
        Assert.Equal(["#a|user-x-X|100|one", "#b|user-y|90|two parts", "#a|user-z|80|"],
            list.Select(m => m.channel + "|" + m.sender!.Nick + "|" + m.timestamp + "|" + m.message_text));
        Assert.All(list, m => Assert.Equal((ChatMsgType.P2P, (IrcMessageData?)null), (m.type, m.raw_msg)));
        var stray = Assert.Single(h.Got);
        Assert.Equal(("ENDHIST stray", ChatMsgType.P2P), (stray.message_text, stray.type));
        Assert.Equal("me", h.Client.User.Nick);
    }

    sealed class Disposer(Action a) : IDisposable
    {
        public void Dispose() => a();
    }
}
