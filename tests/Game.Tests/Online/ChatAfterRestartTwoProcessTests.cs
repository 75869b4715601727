using System.Text.Json;
using Microsoft.Data.Sqlite;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Game.Tests.Backend;
using Qorvanguard.Game.Tests.Clans.Chat;
using static Qorvanguard.Game.Tests.Platform.GameProcess;

using Bar = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationState;
namespace Qorvanguard.Game.Tests.Online;

/// <summary>
/// Two clan mates, each a headless game process on the clan's chat, and the stand-in run alone: it is killed and
/// started again on the same database and address. A line typed while it is down stays in the box, both clients come
/// back on the clan's channel by themselves, and lines flow both ways again, each stored once.
/// </summary>
[Trait("Category", "TwoPlayers")]
public sealed class ChatAfterRestartTwoProcessTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "qv-chat-restart-" + Guid.NewGuid().ToString("N"));
    readonly string url = "http://127.0.0.1:" + Platform.LoopbackHttpServer.FreePort();
    readonly string secret = NimbrelOptions.NewSecret();
    readonly List<RawIrc> sockets = [];
    StandInProcess? standIn;
    readonly StandInClient wire;

    public ChatAfterRestartTwoProcessTests()
    {
        Directory.CreateDirectory(root);
        wire = new StandInClient(url, NimbrelOptions.DefaultAppId, secret);
    }

    public void Dispose()
    {
        StopUnder(root);
        foreach (var s in sockets) s.Dispose();
        wire.Dispose();
        standIn?.Dispose();
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    string Database => Path.Combine(root, "nimbrel.db");

    static JsonElement Run(Func<Task<JsonElement>> call) => Task.Run(call).GetAwaiter().GetResult();

    string Account(string prefix, string display)
    {
        var user = prefix + Guid.NewGuid().ToString("N")[..8];
        Assert.Equal("ok", Run(() => wire.Post("profile/username/" + user + "/new", ("attrib:username", user), ("attrib:display_name", display))).GetProperty("status").GetString());
        return user;
    }

    /// <summary>A bare member socket on the clan's channel of the running stand-in, from a fresh chat login.</summary>
    RawIrc Referee(string user, string clan)
    {
        var connect = Run(() => wire.Get("chat/user/username/" + user + "/join")).GetProperty("connect");
        var auth = connect.GetProperty("auth");
        var nick = auth.GetProperty("nick").GetString()!;
        var port = int.Parse(connect.GetProperty("server").GetString()!.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture);
        var irc = new RawIrc(port).Register(auth.GetProperty("password").GetString()!, nick);
        sockets.Add(irc);
        irc.Await(" 422 ", "the referee's registration");
        irc.Send("JOIN #" + clan);
        irc.Await(" 366 " + nick + " #" + clan, "the referee on the clan's channel");
        return irc;
    }

    /// <summary>Whether every user has a nick on the channel, as the server's NAMES answer lists them now.</summary>
    static bool OnChannel(RawIrc irc, string clan, params string[] users)
    {
        irc.Send("NAMES #" + clan);
        var names = new List<string>();
        for (var line = irc.Until(" 353 ", 2); line != null; line = irc.Until(" 353 ", 0.2)) names.AddRange(line[(line.LastIndexOf(':') + 1)..].Split(' '));
        return users.All(u => names.Any(n => n.StartsWith("user-" + u, StringComparison.Ordinal)));
    }

    long LinesStored(string text)
    {
        using var db = new SqliteConnection("Data Source=" + Database + ";Mode=ReadOnly;Pooling=False");
        db.Open();
        using var q = db.CreateCommand();
        q.CommandText = "SELECT COUNT(*) FROM chat_messages WHERE text = $t";
        q.Parameters.AddWithValue("$t", text);
        return Convert.ToInt64(q.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The game's no-connection popup, answered as a player would whenever it comes up.</summary>
    const string NoConnection = "whenever \"The road to the council is cut\" click PanelPopupOk/Box/Button";

    static readonly string Opening = $"""
        when "Accept" within 12000
        click PanelMenuEula/Accept
        when "Easy now" within 12000
        key shift+F10
        when "The Ashen March" within 12000
        wait 30
        key shift+F2
        wait 5
        click {BarButton(Bar.ALLIANCE)}
        when "Alliance info" within 12000
        wait 30
        click PanelMenuAlliance/Home/Tabs/Nav_2/Label
        when "Speak to your alliance" within 12000
        """;

    /// <summary>Whether a game's script has come through the opening to its clan's chat.</summary>
    static bool AtChat(string dir) => LogOf(dir).Contains("when \"Speak to your alliance\" within 12000): the text is on screen", StringComparison.Ordinal);

    /// <summary>Whether the log says the one thing and, later, the other.</summary>
    static bool ThenSaid(string dir, string first, string then)
    {
        var log = LogOf(dir);
        int at = log.LastIndexOf(first, StringComparison.Ordinal);
        return at >= 0 && log.IndexOf(then, at, StringComparison.Ordinal) > at;
    }

    [Fact]
    public void After_a_kill_and_a_restart_of_the_stand_in_both_clients_rejoin_the_clan_chat_and_talk_both_ways()
    {
        standIn = StandInProcess.Start(Database, secret, url);
        var founder = Account("ka", "Ada Keeper");
        var member = Account("kb", "Bram Keeper");
        var referee = Account("kr", "Referee");
        var clan = Run(() => wire.Post("groups/clan/user/username/" + founder + "/new", ("name", "Restart Hall"), ("membership", "open")))
            .GetProperty("clan").GetProperty("id").GetString()!;
        foreach (var u in new[] { member, referee })
            Assert.Equal("ok", Run(() => wire.Post("groups/clan/" + clan + "/user/username/" + u + "/join")).GetProperty("status").GetString());
        Assert.Equal("ok", Run(() => wire.Post("profile/username/" + referee + "/login")).GetProperty("status").GetString());

        const string FounderLine = "Holdthewestgate", MemberLine = "Ayethewestgate";
        var killed = Path.Combine(root, "killed");
        var back = Path.Combine(root, "back");
        // The founder's line, typed while the stand-in is down, stays in the box and goes once it is back. The outage's no-connection notice is answered whenever it shows. Once the stand-in is
        // back each waits 4 s of its own clock, past the 2 s cool-down of the presence notices the joins brought.
        var a = Platform.GameProcess.SignedInFolder(root, "founder", founder, wire.DeviceKey, Opening + $"""

            {NoConnection}
            when file "{killed}" within 900000
            click PanelMenuAlliance/Home/Chat/Input
            type "{FounderLine}"
            wait 5
            click PanelMenuAlliance/Home/Chat/Send
            when "{FounderLine}" within 300
            when file "{back}" within 900000
            wait 120
            click PanelMenuAlliance/Home/Chat/Send
            when "{MemberLine}" within 20000
            wait 30
            quit
            """);
        var b = Platform.GameProcess.SignedInFolder(root, "member", member, wire.DeviceKey, Opening + $"""

            {NoConnection}
            when file "{back}" within 900000
            wait 120
            click PanelMenuAlliance/Home/Chat/Input
            type "{MemberLine}"
            wait 5
            click PanelMenuAlliance/Home/Chat/Send
            when "{FounderLine}" within 20000
            wait 30
            quit
            """);
        var founderGame = Platform.GameProcess.RunScripted(a, url, secret, 2_000_000);
        var memberGame = Platform.GameProcess.RunScripted(b, url, secret, 2_000_000);
        var games = new[] { (founderGame, a), (memberGame, b) };
        var watcher = Referee(referee, clan);
        // The kill comes once both scripts stand at the chat: a kill in their opening would cut what they wait for.
        Await(() => AtChat(a) && AtChat(b) && OnChannel(watcher, clan, founder, member), "both clients at the clan's chat, on its channel", 300, games);

        // Killed as a crash would: both clients lose the chat, and the founder types his line into the outage.
        standIn.Kill();
        Await(() => LogOf(a).Contains("Chat: connection lost", StringComparison.Ordinal) && LogOf(b).Contains("Chat: connection lost", StringComparison.Ordinal),
            "both clients to notice the lost chat", 120, games);
        File.WriteAllText(killed, "");
        // Down until the founder has typed and sent his line and both have asked the missing server to join again.
        Await(() => LogOf(a).Contains(FounderLine + "\" within 300): the text is on screen", StringComparison.Ordinal) &&
            ThenSaid(a, "Chat: connection lost", "Chat: joining again") && ThenSaid(b, "Chat: connection lost", "Chat: joining again"),
            "the founder's line in the box and both clients trying the missing server", 120, games);

        standIn.Dispose();
        standIn = StandInProcess.Start(Database, secret, url);
        watcher = Referee(referee, clan);
        Await(() => OnChannel(watcher, clan, founder, member), "both clients back on the clan's channel", 300, games);
        File.WriteAllText(back, "");
        Finish(founderGame, memberGame);

        Assert.Contains("Chat: clan line from " + member + ": " + MemberLine, LogOf(a), StringComparison.Ordinal);
        Assert.Contains("Chat: clan line from " + founder + ": " + FounderLine, LogOf(b), StringComparison.Ordinal);
        standIn.Kill();
        Assert.Equal(1, LinesStored(FounderLine));
        Assert.Equal(1, LinesStored(MemberLine));
    }
}
