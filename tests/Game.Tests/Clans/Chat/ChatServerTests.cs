using System.Text;
using System.Text.Json;
using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Chat;
using Qorvanguard.Game.Tests.Backend;

namespace Qorvanguard.Game.Tests.Clans.Chat;

/// <summary>The stand-in's chat server over raw sockets: identity, admission, relaying and its bounds, whatever a client sends.</summary>
[Trait("Category", "Chat")]
public sealed partial class ChatServerTests : IAsyncLifetime
{
    readonly BackendHost host = new();
    /// <summary>
    /// Null until InitializeAsync has started the host, which the client needs to be built from.
    /// </summary>
    StandInClient wire = null!;
    /// <summary>
    /// Filled by Open alone and emptied of connections in DisposeAsync; a test that makes its own
    /// TcpClient must dispose it itself.
    /// </summary>
    readonly List<RawIrc> sockets = [];

    public async Task InitializeAsync()
    {
        await host.StartAsync();
        wire = StandInClient.For(host);
    }

    /// <summary>
    /// The clients go first and the host last, so nothing here still holds a connection when the
    /// server goes down.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var s in sockets) s.Dispose();
        wire.Dispose();
        await host.DisposeAsync();
    }

    /// <summary>
    /// Valid only once the host has started. The limits that tests set on it belong to this test's
    /// own server and so don't reach other tests.
    /// </summary>
    ChatServer Server => host.Nimbrel.Chat!;

    /// <summary>
    /// The socket is already connected on return, but nothing has been sent, so the server sees an
    /// unregistered client until Register or Send is called.
    /// </summary>
    RawIrc Open(int receiveBuffer = 0)
    {
        var s = new RawIrc(Server.Port, receiveBuffer);
        sockets.Add(s);
        return s;
    }

    /// <summary>
    /// Both calls must answer "ok", so a broken setup fails here and not later in the chat part.
    /// With login: false the account exists but the login call is left out.
    /// </summary>
    async Task Account(string user, string display, bool login = true)
    {
        Assert.Equal("ok", (await wire.Post("profile/username/" + user + "/new", ("attrib:username", user), ("attrib:display_name", display))).GetProperty("status").GetString());
        if (login) Assert.Equal("ok", (await wire.Post("profile/username/" + user + "/login")).GetProperty("status").GetString());
    }

    /// <summary>
    /// Returns the whole answer unchecked, so that a caller can look at a refusal too. The sess_id
    /// key is sent twice on purpose, as two values of one request.
    /// </summary>
    async Task<JsonElement> Join(string user) => (await wire.Get("chat/user/username/" + user + "/join", ("sess_id", "s1"), ("sess_id", "s2")));

    /// <summary>
    /// Logs nobody in: it asks for the join answer of an account that already has a session and
    /// takes it apart. A refused join has no "connect", so GetProperty throws. Two calls for one
    /// account give two passwords, which the logout test depends on.
    /// </summary>
    async Task<(string Password, string Nick, List<string> Channels)> Login(string user)
    {
        var connect = (await Join(user)).GetProperty("connect");
        var auth = connect.GetProperty("auth");
        return (auth.GetProperty("password").GetString()!, auth.GetProperty("nick").GetString()!,
            connect.GetProperty("channels").EnumerateArray().Select(c => c.GetString()!).ToList());
    }

    /// <summary>
    /// Returns the clan's id; its chat channel is "#" followed by that id. The membership is open
    /// so that Enter can add users without an invitation.
    /// </summary>
    async Task<string> Clan(string owner, string name) =>
        (await wire.Post("groups/clan/user/username/" + owner + "/new", ("name", name), ("membership", "open"))).GetProperty("clan").GetProperty("id").GetString()!;

    /// <summary>
    /// Call it before Online for the same user: the join answer lists the clan's channel only for a
    /// member.
    /// </summary>
    async Task Enter(string clan, string user) =>
        Assert.Equal("ok", (await wire.Post("groups/clan/" + clan + "/user/username/" + user + "/join")).GetProperty("status").GetString());

    /// <summary>A registered socket of the user, on the channels of its join answer.</summary>
    async Task<(RawIrc Irc, string Nick, List<string> Channels)> Online(string user, int receiveBuffer = 0)
    {
        var (password, nick, channels) = await Login(user);
        var irc = Open(receiveBuffer).Register(password, nick);
        // 422 is the IRC reply for a missing message of the day and closes the welcome, so
        // registration is complete before JOIN is sent.
        Assert.NotNull(irc.Until(" 422 "));
        irc.Send("JOIN " + string.Join(',', channels));
        // 366 ends a channel's list of names. Waiting for one per channel means the user is in all
        // of them on return, so a line sent next by another client can't come too early. Until
        // keeps the lines it skips, so the replies may come in any order.
        foreach (var c in channels) Assert.NotNull(irc.Until(" 366 " + nick + " " + c));
        return (irc, nick, channels);
    }

    [Fact]
    public async Task The_join_answer_names_the_server_a_nick_and_the_channels_and_only_a_logged_in_account_gets_one()
    {
        // A dash in a user name becomes "~" in the nick, as cs-ann below shows. Were "~" allowed
        // in user names, cs-ann and cs~ann would both turn into cs~ann.
        Assert.Equal("E_BAD_REQUEST", StandInClient.CodeStr(await wire.Post("profile/username/cs~bad/new", ("attrib:username", "cs~bad"))));
        await Account("cs-ann", "Ann of, the *Hill*!");
        await Account("cs_out", "Out", login: false);
        // A caller with no session of the account's own gets none (one its creation issued joins as a login's does).
        using (var stranger = StandInClient.For(host))
            Assert.Equal("E_NOT_LOGGED_IN", StandInClient.CodeStr(await stranger.Get("chat/user/username/cs_out/join")));
        var clan = await Clan("cs-ann", "Chatter Hall");
        var connect = (await Join("cs-ann")).GetProperty("connect");
        Assert.Equal(Server.Address, connect.GetProperty("server").GetString());
        // The order is part of the check: the application's channel comes first and the clan's
        // after it. Other tests take channels[0] as the channel everybody shares.
        Assert.Equal(["#" + host.Nimbrel.Options.AppId, "#" + clan], connect.GetProperty("channels").EnumerateArray().Select(c => c.GetString()!));
        // Dashes separate the three parts, so the one in the user name is replaced. In the display
        // name each space, comma, star and exclamation mark turns into one underscore: ", " gives
        // two, and so do " *" and "*!".
        Assert.Equal("user-cs~ann-Ann_of__the__Hill__", connect.GetProperty("auth").GetProperty("nick").GetString());
        // The request log keeps paths, never the reply or its password.
        Assert.DoesNotContain(host.Requests.Entries, r => r.ToString()!.Contains(connect.GetProperty("auth").GetProperty("password").GetString()!, StringComparison.Ordinal));
    }

    /// <summary>
    /// The name attribute is set after the login, and the nick still shows it: the join answer
    /// reads the profile when asked, with no new login needed.
    /// </summary>
    [Fact]
    public async Task A_game_accounts_name_format_setting_is_no_name_its_nick_carries_its_profile_name()
    {
        await Account("cs_fmt", "Default");
        Assert.Equal("ok", (await wire.Post("profile/username/cs_fmt", ("attrib:name", "Ada Holt"))).GetProperty("status").GetString());
        Assert.Equal("user-cs_fmt-Ada_Holt", (await Join("cs_fmt")).GetProperty("connect").GetProperty("auth").GetProperty("nick").GetString());
    }

    // (display_name, name) → the name the nick carries.
    [Theory]
    [InlineData("Bram Stone", "bram", "Bram Stone")]
    [InlineData("Default", "AdaHolt", "AdaHolt")]
    [InlineData("firstname_lastname", "AdaHolt", "AdaHolt")]
    [InlineData("4", "AdaHolt", "AdaHolt")]
    [InlineData("", "AdaHolt", "AdaHolt")]
    [InlineData("Default", null, null)]
    public void The_shown_name_skips_a_name_format_setting(string display, string? name, string? shown) =>
        Assert.Equal(shown, Qorvanguard.StandIn.Nimbrel.ChatRoutes.ShownName(display, name));

    /// <summary>
    /// The refused characters have a meaning in IRC lines: a space parts parameters, a comma parts
    /// targets, "!" and "@" divide the sender's prefix, "*" and "?" belong to masks, a leading "#"
    /// marks a channel and a leading ":" a last parameter. A leading digit, pipes, braces and
    /// dashes must pass.
    /// </summary>
    [Theory]
    [InlineData("user-a-Long|{}-name-with-many-parts", true)]
    [InlineData("9lives", true)]
    [InlineData("has space", false)]
    [InlineData("comma,nick", false)]
    [InlineData("star*", false)]
    [InlineData("what?", false)]
    [InlineData("bang!", false)]
    [InlineData("at@", false)]
    [InlineData("#chan", false)]
    [InlineData(":colon", false)]
    [InlineData("tab\tnick", false)]
    public void Nick_syntax(string nick, bool valid) => Assert.Equal(valid, ChatServer.IsValidNick(nick));

    [Fact]
    public void A_nick_is_capped_and_a_long_one_still_valid()
    {
        // In the form user-name-shown this would be 7 + 200 = 207 characters, so the cut must
        // happen. A cap raised above 207 would need a longer name here.
        var nick = ChatServer.NickFor("u", new string('x', 200));
        Assert.Equal(ChatServer.MaxNickLength, nick.Length);
        Assert.True(ChatServer.IsValidNick(nick));
        Assert.False(ChatServer.IsValidNick(new string('x', ChatServer.MaxNickLength + 1)));
    }

    [Fact]
    public async Task Nobody_registers_under_another_nick_a_reserved_nick_or_a_bad_one()
    {
        await Account("cs_a", "A");
        await Account("cs_b", "B");
        var (passA, nickA, _) = await Login("cs_a");
        var (_, nickB, _) = await Login("cs_b");
        // The password is genuine but was issued with another nick: the pair is what is checked,
        // and a mismatch ends the connection as well.
        var steal = Open().Register(passA, nickB);
        Assert.NotNull(steal.Until(" 464 "));
        Assert.True(steal.Closed());
        foreach (var bad in (string[])["history", "joker", ":has space"])
        {
            var s = Open();
            s.Send("PASS " + passA);
            // No USER line follows, so 432 has to come from NICK alone. The colon in the last case
            // makes "has space" a single parameter; without it the server would be given just
            // "has".
            s.Send("NICK " + bad);
            Assert.NotNull(s.Until(" 432 "));
        }
        var wrongPass = Open().Register("not-the-password", nickA);
        Assert.NotNull(wrongPass.Until(" 464 "));
        // The right pair is let in, and a later NICK cannot change the issued one.
        var a = Open().Register(passA, nickA);
        // The password has been sent on four sockets by now, one with the wrong nick and three
        // with bad nicks, and still admits its owner: only a registration uses it up. The failure
        // message is built even when the check holds, so Drain also clears the rest of the welcome
        // before the next NICK.
        Assert.True(a.Until(" 001 ") != null, string.Join("|", a.Drain(0.5)) + " nick " + nickA);
        a.Send("NICK " + nickB);
        Assert.NotNull(a.Until(" 432 "));
    }

    [Fact]
    public async Task Texts_travel_only_as_texts_and_a_clients_kick_is_refused()
    {
        await Account("cs_ka", "Ka");
        await Account("cs_kb", "Kb");
        var clan = await Clan("cs_ka", "Kick Hall");
        await Enter(clan, "cs_kb");
        var (a, nickA, _) = await Online("cs_ka");
        var (b, nickB, _) = await Online("cs_kb");
        // The first colon opens the last parameter and the second is part of the text. The relayed
        // line must keep both, or a receiver could read the rest as a KICK command.
        a.Send("PRIVMSG #" + clan + " ::x KICK #" + clan + " " + nickB);
        var got = b.Until("PRIVMSG #" + clan);
        Assert.Equal(":" + nickA + "!cs_ka@127.0.0.1 PRIVMSG #" + clan + " ::x KICK #" + clan + " " + nickB, got);
        a.Send("KICK #" + clan + " " + nickB);
        Assert.NotNull(a.Until(" 481 "));
        a.Send("WHOIS " + nickB);
        Assert.NotNull(a.Until(" 421 " + nickA + " WHOIS"));
        // Looked up only after the replies to KICK and WHOIS have arrived, so the server has
        // already dealt with both.
        Assert.Contains(nickB, Server.NamesOf("#" + clan));
        // A private line to "user-" and the user name reaches the whole nick.
        a.Send("PRIVMSG user-cs_kb :psst");
        Assert.Equal(":" + nickA + "!cs_ka@127.0.0.1 PRIVMSG " + nickB + " :psst", b.Until("psst"));
    }

    [Fact]
    public async Task An_outsider_cannot_join_a_clan_channel_and_a_removed_member_is_kicked_and_kept_out()
    {
        await Account("cs_ra", "Ra");
        await Account("cs_rb", "Rb");
        await Account("cs_rc", "Rc");
        var clan = await Clan("cs_ra", "Guard Hall");
        await Enter(clan, "cs_rb");
        var (c, nickC, channels) = await Online("cs_rc");
        // Only the application's channel, as this user never entered the clan.
        Assert.Single(channels);
        c.Send("JOIN #" + clan);
        Assert.NotNull(c.Until(" 473 " + nickC + " #" + clan));
        c.Send("PRIVMSG #" + clan + " :let me in");
        Assert.NotNull(c.Until(" 404 "));

        var (a, _, _) = await Online("cs_ra");
        var (b, nickB, _) = await Online("cs_rb");
        // The user in the path is the one who removes; user:mode and user:id name the one to be
        // removed.
        Assert.Equal("ok", (await wire.Post("groups/clan/" + clan + "/user/username/cs_ra/remove", ("user:mode", "username"), ("user:id", "cs_rb"))).GetProperty("status").GetString());
        Assert.NotNull(b.Until("KICK #" + clan + " " + nickB));
        Assert.NotNull(a.Until("KICK #" + clan + " " + nickB));
        b.Send("JOIN #" + clan);
        // The clan is open, yet the channel refuses: admission to chat goes by present membership,
        // not by whether one could join the clan.
        Assert.NotNull(b.Until(" 473 "));
        Assert.DoesNotContain(nickB, Server.NamesOf("#" + clan));
    }

    [Fact]
    public async Task A_line_over_512_bytes_closes_the_connection()
    {
        await Account("cs_long", "L");
        var (irc, _, _) = await Online("cs_long");
        // 12 bytes of command, 600 of text and 2 of line end make 614. A line to a channel one
        // isn't in gets a 404 in the test above and leaves the socket open, so it is the length
        // that closes this one.
        irc.SendBytes(Encoding.ASCII.GetBytes("PRIVMSG #x :" + new string('y', 600) + "\r\n"));
        Assert.True(irc.Closed());
    }

    [Fact]
    public async Task A_flood_delivers_at_most_the_burst_and_a_far_flood_disconnects()
    {
        await Account("cs_fa", "Fa");
        await Account("cs_fb", "Fb");
        var clan = await Clan("cs_fa", "Flood Hall");
        await Enter(clan, "cs_fb");
        var (b, _, _) = await Online("cs_fb");
        var (a, _, _) = await Online("cs_fa");
        var bytes = new StringBuilder();
        for (int i = 0; i < 50; i++) bytes.Append("PRIVMSG #" + clan + " :line " + i + "\r\n");
        // Written in one go so the 50 lines arrive nearly together and the allowance has hardly
        // any time to refill; sent singly, more than the burst could rightly get through.
        a.SendBytes(Encoding.ASCII.GetBytes(bytes.ToString()));
        // Drain collects for the whole 1.5 seconds, because there is no last line to wait for when
        // an unknown number is dropped.
        var got = b.Drain(1.5).Count(l => l.Contains(" :line ", StringComparison.Ordinal));
        Assert.InRange(got, 1, ChatServer.Burst);
        Assert.True(a.Closed(2));
    }

    [Fact]
    public async Task The_history_nick_answers_a_scrollback_from_stored_lines_oldest_first()
    {
        await Account("cs_ha", "Ha");
        var clan = await Clan("cs_ha", "Memory Hall");
        var (a, nick, _) = await Online("cs_ha");
        for (int i = 0; i < 3; i++) a.Send("PRIVMSG #" + clan + " :said " + i);
        // Needs no wait before it: the three lines and the request travel on one socket and are
        // read in order. Asking for 2 of 3 must leave out "said 0" and keep the newest.
        a.Send("PRIVMSG history :scrollback #" + clan + " 2");
        Assert.NotNull(a.Until("BEGINHIST"));
        var one = a.Until("::!!::");
        var two = a.Until("::!!::");
        Assert.NotNull(a.Until("ENDHIST"));
        Assert.EndsWith("::!!::said 1", one);
        Assert.EndsWith("::!!::said 2", two);
        Assert.Contains("#" + clan + "::!!::" + nick + "::!!::", one);
        // A channel the user may not read answers an empty scrollback.
        a.Send("PRIVMSG history :scrollback #" + Qorvanguard.StandIn.Nimbrel.ClanFixtures.IdOf("Emberwatch") + " 50");
        Assert.NotNull(a.Until("BEGINHIST"));
        var next = a.Until("HIST");
        Assert.Contains("ENDHIST", next);
    }

    [Fact]
    public async Task A_member_who_stops_reading_is_dropped_and_the_others_hear_every_line()
    {
        // The speaker paces itself by the listener below, so the flood rule is not what drops anybody here.
        Server.LinesPerSecond = 100_000;
        // How long a write to a client may hang before that client is dropped; short, so the test
        // needn't wait long.
        Server.WriteTimeout = TimeSpan.FromSeconds(2);
        await Account("cs_sq", "Silent");
        await Account("cs_sl", "Listener");
        await Account("cs_sp", "Speaker");
        // The small receive buffer fills soon after Online has stopped reading, so the server's
        // writes to this member begin to stall.
        var (_, silentNick, _) = await Online("cs_sq", receiveBuffer: 1024);
        var (listener, _, _) = await Online("cs_sl");
        var (speaker, _, channels) = await Online("cs_sp");
        var app = channels[0];
        // Long enough to fill buffers quickly, yet a sent line stays under the 512-byte limit: at
        // most 398 bytes plus the channel's name.
        var text = new string('x', 380);
        for (int round = 0; round < 200; round++)
        {
            // The flood rule refills by the system's tick: each round waits for the next one, so its burst is full.
            for (long tick = Environment.TickCount64; Environment.TickCount64 == tick;) Thread.Yield();
            var batch = new StringBuilder();
            for (int i = 0; i < 10; i++) batch.Append("PRIVMSG " + app + " :" + round + "." + i + " " + text + "\r\n");
            speaker.SendBytes(Encoding.ASCII.GetBytes(batch.ToString()));
            for (int i = 0; i < 10; i++)
                Assert.True(listener.Until(" :" + round + "." + i + " ", 10) != null, "line " + round + "." + i + " never reached the listener");
        }
        // The silent member was dropped on the way, and the others were told.
        var quit = listener.Until(":" + silentNick + "!", 10);
        Assert.NotNull(quit);
        Assert.Contains(" QUIT ", quit);
        Assert.DoesNotContain(silentNick, Server.NamesOf(app));
    }

    [Fact]
    public async Task A_thousand_idle_sockets_never_take_a_members_place()
    {
        var idle = new List<System.Net.Sockets.TcpClient>();
        try
        {
            // Plain clients that never send a byte, so each stays unregistered. They aren't in the
            // sockets list, hence the finally below.
            for (int i = 0; i < 1000; i++)
            {
                var t = new System.Net.Sockets.TcpClient();
                await t.ConnectAsync("127.0.0.1", Server.Port);
                idle.Add(t);
            }
            await Account("cs_late", "Late");
            var (_, nick, channels) = await Online("cs_late");
            Assert.Contains(nick, Server.NamesOf(channels[0]));
            // The idle sockets kept to their own quota: the oldest were let go for the newer.
            Assert.InRange(Server.ConnectionCount, 1, ChatServer.MaxUnregistered + 1);
        }
        finally
        {
            foreach (var t in idle) t.Dispose();
        }
    }

    [Fact]
    public async Task A_connect_storm_never_pushes_out_a_socket_that_gave_a_live_password()
    {
        await Account("cs_storm", "Storm");
        var (password, nick, _) = await Login("cs_storm");
        var member = Open();
        member.Send("PASS " + password);
        // Answered only once the server has read the password before it.
        member.Send("PING :sync");
        Assert.NotNull(member.Until("PONG"));
        var idle = new List<System.Net.Sockets.TcpClient>();
        try
        {
            // Three times the quota, so unregistered sockets must be let go while the member is
            // still waiting.
            for (int i = 0; i < 3 * ChatServer.MaxUnregistered; i++)
            {
                var t = new System.Net.Sockets.TcpClient();
                await t.ConnectAsync("127.0.0.1", Server.Port);
                idle.Add(t);
            }
            // Sockets are taken in order: once a later one is answered, the storm has been let in before it.
            var last = Open();
            last.Send("PING :last");
            Assert.NotNull(last.Until("PONG"));
            // PASS isn't repeated: the registration can succeed only if this very connection, with
            // the password it gave, has survived.
            member.Send("NICK " + nick);
            member.Send("USER " + nick + " 0 * :" + nick);
            Assert.True(member.Until(" 001 ") != null, "the member waiting with a live password was pushed out");
            // A copy of the same password waiting beside it is no member on his way: it is let go like any idle socket.
            Assert.InRange(Server.ConnectionCount, 1, ChatServer.MaxUnregistered + 2);
        }
        finally
        {
            foreach (var t in idle) t.Dispose();
        }
    }

    [Fact]
    public async Task A_chat_password_registers_one_connection_and_its_sessions_logout_refuses_it_and_closes_what_it_registered()
    {
        await Account("cs_lo", "Lo");
        await Account("cs_peer", "Peer");
        var (peer, _, peerChannels) = await Online("cs_peer");
        var (password, nick, channels) = await Login("cs_lo");
        // A second password of the same session, kept back to show that the logout also ends those
        // not yet used.
        var (unused, _, _) = await Login("cs_lo");
        var first = Open().Register(password, nick);
        Assert.NotNull(first.Until(" 422 "));
        first.Send("JOIN " + channels[0]);
        // The first connection must share a channel with the peer before the logout, or the peer
        // would have no QUIT to hear.
        Assert.NotNull(first.Until(" 366 "));
        // The same password again, while its first connection is up and after: refused.
        var copy = Open().Register(password, nick);
        Assert.NotNull(copy.Until(" 464 "));
        Assert.True(copy.Closed());

        Assert.Equal("ok", (await wire.Post("profile/username/cs_lo/logout")).GetProperty("status").GetString());
        // The connection of the ended session is closed, its peers told; the password it had not used admits nobody.
        Assert.True(first.Closed());
        var quit = peer.Until(":" + nick + "!cs_lo@127.0.0.1 QUIT ", 5);
        Assert.NotNull(quit);
        Assert.EndsWith("Logged out", quit);
        Assert.DoesNotContain(nick, Server.NamesOf(peerChannels[0]));
        var late = Open().Register(unused, nick);
        Assert.NotNull(late.Until(" 464 "));
        // A new session's password does.
        Assert.Equal("ok", (await wire.Post("profile/username/cs_lo/login")).GetProperty("status").GetString());
        // The nick is the same as before, being made from the account and not the session, and it
        // is free again since its holder was closed.
        var (again, _, _) = await Login("cs_lo");
        Assert.NotNull(Open().Register(again, nick).Until(" 001 "));
    }

    [Fact]
    public async Task A_presence_notice_is_relayed_but_never_kept_for_the_scrollback()
    {
        await Account("cs_pa", "Pa");
        await Account("cs_pb", "Pb");
        var clan = await Clan("cs_pa", "Presence Hall");
        await Enter(clan, "cs_pb");
        var (a, _, _) = await Online("cs_pa");
        var (b, _, _) = await Online("cs_pb");
        a.Send("PRIVMSG #" + clan + " :<<::>>-<+>");
        a.Send("PRIVMSG #" + clan + " :a real line");
        // Both lines must reach the other member before the table is read, so an absent notice
        // there can't mean that it was never handled.
        Assert.NotNull(b.Until("<<::>>-<+>"));
        Assert.NotNull(b.Until("a real line"));
        // Reads the table itself, not the history nick's answer, and turns the rows into a list
        // inside the callback, while the transaction is open.
        var kept = await host.Nimbrel.Database.RunAsync(tx => tx.Rows("SELECT text FROM chat_messages WHERE channel = @p0", "#" + clan).Select(r => (string)r[0]!).ToList());
        Assert.Equal(["a real line"], kept);
    }

    [Fact]
    public async Task A_client_that_never_registers_is_dropped()
    {
        // Set before the socket opens, so the short limit is in force when the connection is made.
        // NICK alone must not count as registering.
        Server.RegisterTimeout = TimeSpan.FromSeconds(0.5);
        var idle = Open();
        idle.Send("NICK lonely");
        Assert.True(idle.Closed(3));
        // The rest of the body is synchronous; an async method without an await draws a compiler
        // warning.
        await Task.CompletedTask;
    }
}

/// <summary>The stand-in run alone serves chat too, at the address it prints and names in its join answer.</summary>
[Trait("Category", "Chat")]
public sealed class ChatServerAloneTests
{
    [Fact]
    public async Task The_stand_in_run_alone_prints_its_chat_address_and_admits_a_login_there()
    {
        var folder = Path.Combine(Path.GetTempPath(), "qv-chat-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var secret = Qorvanguard.StandIn.Nimbrel.NimbrelOptions.NewSecret();
            // Declared inside the try, so the process is stopped before the finally deletes the
            // folder with its database.
            using var alone = StandInProcess.Start(Path.Combine(folder, "db.sqlite"), secret);
            var printed = alone.StartLine[(alone.StartLine.IndexOf("chat on irc://", StringComparison.Ordinal) + 14)..].Trim();
            using var wire = new StandInClient(alone.BaseUrl, Qorvanguard.StandIn.Nimbrel.NimbrelOptions.DefaultAppId, secret);
            // The answers to these two calls aren't checked; if either failed, the join answer
            // below would lack "connect" and GetProperty would throw.
            await wire.Post("profile/username/alone_a/new", ("attrib:username", "alone_a"));
            await wire.Post("profile/username/alone_a/login");
            var connect = (await wire.Get("chat/user/username/alone_a/join")).GetProperty("connect");
            Assert.Equal(printed, connect.GetProperty("server").GetString());
            using var irc = new RawIrc(int.Parse(printed.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture));
            irc.Register(connect.GetProperty("auth").GetProperty("password").GetString()!, connect.GetProperty("auth").GetProperty("nick").GetString()!);
            Assert.NotNull(irc.Until(" 001 "));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
