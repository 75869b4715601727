using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Backend.Chat;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Tests.Backend;
using Qorvanguard.Game.Tests.Online;

namespace Qorvanguard.Game.Tests.Clans.Chat;

/// <summary>Chat through the facade: the game's client as A, clan mates B and C as bare chat clients on the stand-in.</summary>
[Trait("Category", "Chat")]
public sealed class ChatFacadeTests : FacadeFlowTest
{
    readonly List<(string Name, string? Tag, object? Value)> chat = [];
    readonly List<ChatHandler> peers = [];
    StandInClient wire = null!;

    public ChatFacadeTests()
    {
        KX_AsyncMultiplayer.OnJoinChatServerSuccessEvent += (l, t) => Add("joined", t, l);
        KX_AsyncMultiplayer.OnJoinChatServerFailureEvent += (c, s, t) => Add("join failed", t, s);
        KX_AsyncMultiplayer.OnChatMessageReceivedEvent += ch => Add("received", null, ch);
        KX_AsyncMultiplayer.OnChatMessageSentSuccessEvent += (ch, n, m, t) => Add("sent", n, m);
        KX_AsyncMultiplayer.OnChatChannelsRefreshedEvent += l => Add("refreshed", null, l);
        KX_AsyncMultiplayer.OnCreateClanSuccessEvent += (c, t) => Add("created", t, c);
    }

    public override void Dispose()
    {
        foreach (var p in peers) p.Quit();
        ChatHandler.AppId = static () => NBManager.instance?.app_id;
        wire?.Dispose();
        base.Dispose();
    }

    void Add(string name, string? tag, object? value)
    {
        lock (chat) chat.Add((name, tag, value));
    }

    int Count(string name, string? tag = null)
    {
        lock (chat) return chat.Count(c => c.Name == name && (tag == null || c.Tag == tag));
    }

    void Until(Func<bool> done, string what, double seconds = 15) => RunUntilReal(done, seconds, what);

    T Run<T>(Func<Task<T>> call) => Task.Run(call).GetAwaiter().GetResult();

    /// <summary>A wire account, logged in and in the clan, chatting through a bare adapter on its channels.</summary>
    KeepingHandler Peer(string user, string clan)
    {
        Run(() => wire.Post("profile/username/" + user + "/new", ("attrib:username", user), ("attrib:display_name", "Peer " + user)));
        Run(() => wire.Post("profile/username/" + user + "/login"));
        Run(() => wire.Post("groups/clan/" + clan + "/user/username/" + user + "/join"));
        var c = Run(() => wire.Get("chat/user/username/" + user + "/join")).GetProperty("connect");
        var a = c.GetProperty("auth");
        var info = new ChatConnectionInfo
        {
            server_addr = c.GetProperty("server").GetString()!, username = a.GetProperty("username").GetString()!,
            password = a.GetProperty("password").GetString()!, nick = a.GetProperty("nick").GetString()!,
        };
        info.channels.AddRange(c.GetProperty("channels").EnumerateArray().Select(x => x.GetString()!));
        var h = new KeepingHandler(info, clan);
        peers.Add(h);
        h.Connect();
        Until(() => h.Channels.Count == 2, user + " on the chat");
        return h;
    }

    (string Me, KX_Clan Clan) InClanWithChat()
    {
        var me = LoggedIn();
        wire = StandInClient.For(Server);
        ChatHandler.AppId = () => Server.Nimbrel.Options.AppId;
        Facade.CreateClan(me, new Dictionary<string, object?> { ["name"] = "Chat Keep " + me[^4..], ["membership"] = "open" }, "make");
        Until(() => Count("created", "make") == 1, "the clan");
        // The founding's follow-ups (its saved data, its score reset, the catalogue) are answered before a case begins.
        Until(() => !KX_AsyncMultiplayer.IsBusy, "the founding's follow-ups");
        // Chat comes on after the founding (which would join it at once), so each case makes its own joins.
        KX_ServerLayer.bEnableChat = true;
        return (me, Facade.CurrentPlayer!.clan!);
    }

    KX_ChatHandler Joined(string tag)
    {
        Facade.JoinChatServer(null, tag);
        Until(() => Count("joined", tag) == 1 && Facade.ChatHandler is { IsConnected: true }, "the chat join");
        return Facade.ChatHandler!;
    }

    [Fact]
    public void Clan_mates_exchange_lines_see_presence_and_history_and_a_dropped_connection_comes_back()
    {
        var (me, clan) = InClanWithChat();
        var b = Peer("cf_bee", clan.id);
        b.PostClanMessage(clan.id, "first");
        b.PostClanMessage(clan.id, "second");
        Thread.Sleep(100);

        var h = Joined("chat");
        Assert.False(Facade.IsJoiningChat);
        // The clan channel fetches its history by itself: both lines once, oldest first.
        Until(() => clan.chatChannel is { bIsHistoryReceived: true }, "the clan's history");
        Until(() => clan.chatChannel!.MessageCount == 2 && Count("received") > 0, "the history delivered");
        Assert.Same(h, clan.chatHandler);
        Assert.Equal(["first", "second"], clan.chatChannel!.messages!.Select(m => m.message));
        Assert.All(clan.chatChannel.messages!, m => Assert.True(m.bHistory));
        Assert.Equal(KX_ChatChannel.ChannelType.Global, h.GetChannel("#" + Server.Nimbrel.Options.AppId)!.channelType);

        // A's join announces him online to his clan mates.
        Until(() => b.Got.Any(m => m.message_text == "<<::>>-<+>"), "A's presence");
        // B's presence flips A's online list once per change.
        b.PostClanMessage(clan.id, "<<::>>-<+>");
        b.PostClanMessage(clan.id, "<<::>>-<+>");
        Until(() => clan.IsMemberOnline("cf_bee"), "B online");
        Thread.Sleep(200);
        Host.Step(1f / 30f);
        Assert.Single(clan.chatChannel.usersOnline!, "cf_bee");
        Assert.Equal(2, clan.MembersOnline);
        Until(() => clan.members!.Any(m => m.userName == "cf_bee") || Count("refreshed") > 0, "a refresh of the channel's users");
        b.PostClanMessage(clan.id, "<<::>>-<->");
        Until(() => !clan.IsMemberOnline("cf_bee"), "B offline");
        b.PostClanMessage(clan.id, "<<::>>-<+>");
        Until(() => clan.IsMemberOnline("cf_bee"), "B online again");
        // A member listing marks who of the clan is on its channel (A and B are; the listing also finds B's record).
        Facade.GetClanMembers("members");
        Until(() => clan.GetMember("cf_bee")?.IsJoinedToChannel("#" + clan.id) == true, "B marked on the clan channel");
        Assert.True(clan.you!.IsJoinedToChannel("#" + clan.id));
        // Presence lines are no chat messages.
        Assert.DoesNotContain(clan.chatChannel.messages!, m => m.message!.StartsWith("<<::>>", StringComparison.Ordinal));

        // Live lines in both directions; the sender is A's own nick.
        Until(() => !h.IsBusy || h.IsAvailable((ulong)KX_AsyncMultiplayer.TimeInSeconds), "the presence cool-down", 6);
        Assert.True(clan.SendChatMessage("hello clan"));
        Assert.False(clan.SendChatMessage("too soon"));
        Until(() => b.Got.Any(m => m.message_text == "hello clan" && m.type == ChatMsgType.GROUP), "B hears A");
        Until(() => Count("sent", me) >= 1, "A's sent notice");
        Assert.Contains(clan.chatChannel.messages!, m => m.message == "hello clan" && m.fromName == me);
        Assert.DoesNotContain(b.Got, m => m.message_text == "too soon");
        b.PostBroadcastMessage("[FF0000]everyone[-]");
        b.PostP2PMessage(new IrcUser("user-" + me), "just you");
        Until(() => h.GetChannel(KX_ChatChannel.ChannelType.Global)!.MessageCount == 1, "the broadcast");
        Assert.Equal("everyone", h.GetChannel(KX_ChatChannel.ChannelType.Global)!.messages![0].message);
        Until(() => h.ChatChannelsConnected.Any(c => c.channelType == KX_ChatChannel.ChannelType.UserToUser && c.MessageCount == 1), "the private line");
        Until(() => Facade.SendChatMessage("cf_bee", "back to you"), "a private answer", 6);
        Until(() => b.Got.Any(m => m.type == ChatMsgType.P2P && m.message_text == "back to you"), "B's private line");
        Until(() => Facade.SendChatMessage("cf_bee", "and again"), "a second private answer", 6);
        Until(() => b.Got.Any(m => m.message_text == "and again"), "B's second private line");
        // Both private lines to B, and B's to A, share one channel.
        Assert.Single(h.ChatChannelsConnected, c => c.channelType == KX_ChatChannel.ChannelType.UserToUser);
        Assert.False(Facade.SendChatMessage(me, "to myself"));

        // A second join while connected makes no second handler.
        Facade.JoinChatServer(null, "again");
        Assert.Same(h, Facade.ChatHandler);
        Assert.False(Facade.IsJoiningChat);

        // The stand-in drops A's socket: A is back within about 5 s and can ask for history again.
        Assert.Equal(1, Server.Nimbrel.Chat!.CloseConnectionsOf(me));
        Until(() => !h.IsConnected, "the drop", 5);
        long dropped = KX_AsyncMultiplayer.TimeInSeconds;
        Until(() => h.IsConnected, "the reconnection", 8);
        // The retry waits a little over 4 s of the server clock after the drop.
        Assert.InRange(KX_AsyncMultiplayer.TimeInSeconds - dropped, 4, 6);
        Until(() => Server.Nimbrel.Chat.NamesOf("#" + clan.id).Count == 2, "A back on the clan channel");
        int before = clan.chatChannel.MessageCount;
        b.PostClanMessage(clan.id, "while you were away");
        Until(() => clan.chatChannel.messages!.Any(m => m.message == "while you were away"), "a line after the reconnection");
        Facade.GetChatHistory(clan.chatChannel, 0, 30);
        Until(() => clan.chatChannel.MessageCount > before, "history after the reconnection");

        // Logging out parts the chat.
        Facade.Logout();
        Assert.Null(Facade.ChatHandler);
        Until(() => Server.Nimbrel.Chat.NamesOf("#" + clan.id).Count == 1, "A gone from the channel");
    }

    // Dropping the clan drops its chat with it, whichever path drops the clan: here the player's own join found in
    // another clan's feed, which clears the clan record without going through a leave.
    [Fact]
    public void The_players_own_join_in_another_clans_feed_drops_his_old_clan_chat()
    {
        var (me, clan) = InClanWithChat();
        var h = Joined("chat");
        Until(() => Server.Nimbrel.Chat!.NamesOf("#" + clan.id).Count == 1, "A on the clan channel");
        var self = new NBUser();
        self.update_attribs(new Dictionary<string, object?> { ["attribs"] = new Dictionary<string, object?> { ["username"] = me } });
        var join = new NBActivityRecord { id = "j1", activity_type = "CLAN_JOINED", creator = self, creation_ts = (ulong)KX_AsyncMultiplayer.TimeInSeconds };
        Facade.ReceiveClanActivities("00000000000040008000000000000abc", [join], "poll");

        Assert.Null(Facade.CurrentPlayer!.clan);
        Assert.Null(Facade.ChatHandler);
        Assert.True(h.IsCleared);
        Until(() => Server.Nimbrel.Chat!.NamesOf("#" + clan.id).Count == 0, "A gone from the old clan's channel");
        // The next join makes a handler of its own rather than finding the cleared one.
        KX_ServerLayer.bEnableChat = true;
        Facade.JoinChatServer(null, "after");
        Assert.NotSame(h, Facade.ChatHandler);
    }

    [Fact]
    public void A_score_answer_brings_a_dropped_clan_chat_back_before_its_own_retry()
    {
        var (me, _) = InClanWithChat();
        var h = Joined("chat");
        int answers = 0;
        KX_AsyncMultiplayer.OnGetProfileScoresSuccessEvent += (_, t) => { if (t == "probe") answers++; };
        KX_AsyncMultiplayer.OnGetProfileScoresFailureEvent += (_, _, t) => { if (t == "probe") answers++; };
        Assert.Equal(1, Server.Nimbrel.Chat!.CloseConnectionsOf(me));
        Until(() => !h.IsConnected && !h.IsConnecting, "the drop", 5);
        long dropped = KX_AsyncMultiplayer.TimeInSeconds;
        Assert.True(Facade.GetProfileScores(me, "probe"));
        Until(() => answers == 1, "the score answer");
        // The handler's own retry waits over 4 s of the server clock; the answer's check reconnects at once.
        Until(() => h.IsConnected, "the reconnection", 3);
        Assert.InRange(KX_AsyncMultiplayer.TimeInSeconds - dropped, 0, 3);
    }

    [Fact]
    public void A_notification_poll_answer_brings_a_dropped_clan_chat_back_before_its_own_retry()
    {
        var (me, _) = InClanWithChat();
        var h = Joined("chat");
        Assert.Equal(1, Server.Nimbrel.Chat!.CloseConnectionsOf(me));
        Until(() => !h.IsConnected && !h.IsConnecting, "the drop", 5);
        long dropped = KX_AsyncMultiplayer.TimeInSeconds;
        // Every poll answer, an empty batch too, checks the clan chat; the handler's own retry waits over 4 s.
        Facade.OnNotificationMsgsReceivedEvent([], "poll");
        Until(() => h.IsConnected, "the reconnection", 3);
        Assert.InRange(KX_AsyncMultiplayer.TimeInSeconds - dropped, 0, 3);
    }

    [Fact]
    public void A_presence_notice_neither_holds_back_the_players_next_line_nor_waits_for_his_cool_down()
    {
        var (me, clan) = InClanWithChat();
        var h = Joined("chat");
        Until(() => h.IsAvailable((ulong)KX_AsyncMultiplayer.TimeInSeconds), "the chat free after the join", 6);

        // B comes on: A answers with his presence, and the line A types at once still goes out.
        var b = Peer("cf_late", clan.id);
        Until(() => b.Got.Any(m => m.message_text == "<<::>>-<+>"), "A's presence answering B's join");
        Assert.True(clan.SendChatMessage("right after you came"));
        Until(() => b.Got.Any(m => m.message_text == "right after you came"), "B hears A's line");

        // C comes on within A's cool-down after that line: A's presence answers him all the same.
        var c = Peer("cf_next", clan.id);
        Until(() => c.Got.Any(m => m.message_text == "<<::>>-<+>"), "A's presence answering C's join");
        Until(() => Count("sent", me) >= 1, "A's sent notice");
        // A's own line is filed once, under his name, though a presence notice went out behind it.
        Assert.Single(clan.chatChannel!.messages!, m => m.message == "right after you came" && m.fromName == me);
    }

    [Fact]
    public void A_chat_server_back_on_another_port_is_joined_again_and_the_clan_talks_on()
    {
        var (me, clan) = InClanWithChat();
        var h = Joined("chat");
        var server = Server.Nimbrel.Chat!;
        Until(() => server.NamesOf("#" + clan.id).Any(n => n.StartsWith("user-" + me, StringComparison.Ordinal)), "A on the clan channel");
        int before = server.Port;
        // As a restarted stand-in: the old port closed, the server listening elsewhere.
        void Stop() => Run(async () => { await server.StopAsync(); return 0; });
        Stop();
        Until(() => Facade.ChatHandler is not { IsConnected: true }, "the drop", 10);
        do
        {
            server.Start();
            if (server.Port == before) Stop();
        } while (server.Port == before);
        // A reconnection goes out with a fresh join's password, and the join names the server's new address.
        Until(() => Facade.ChatHandler is { IsConnected: true }, "a fresh join to the moved server", 60);
        Until(() => server.NamesOf("#" + clan.id).Any(n => n.StartsWith("user-" + me, StringComparison.Ordinal)), "A back on the clan channel");
        var b = Peer("cf_back", clan.id);
        b.PostClanMessage(clan.id, "you are back");
        Until(() => clan.chatChannel?.messages?.Any(m => m.message == "you are back") == true, "B's line on the new connection");
    }

    [Fact]
    public void Bans_drop_a_members_lines_and_survive_a_new_chat_handler()
    {
        var (_, clan) = InClanWithChat();
        var b = Peer("cf_abc", clan.id);
        var c = Peer("cf_xyz", clan.id);
        var h = Joined("chat");
        b.PostClanMessage(clan.id, "b here");
        c.PostClanMessage(clan.id, "c here");
        Until(() => clan.chatChannel!.HasUser("cf_abc") && clan.chatChannel.HasUser("cf_xyz"), "both members listed");
        Assert.False(h.BanUser(KX_AsyncMultiplayer.UserName));
        Assert.False(h.BanUser("nobody_here"));
        Assert.True(h.BanUser("cf_abc"));
        Assert.False(h.BanUser("cf_abc"));
        Assert.True(h.BanUser("cf_xyz"));
        Until(() => KX_AsyncMultiplayer.SavedData?.GetValueOrDefault(KX_ChatHandler.BanListKey) == "user-cf_abc$user-cf_xyz", "the stored ban list");
        b.PostClanMessage(clan.id, "banned line");
        Thread.Sleep(300);
        Host.Step(1f / 30f);
        Assert.DoesNotContain(clan.chatChannel!.messages!, m => m.message == "banned line");

        // A new handler reads the list back from the saved data.
        Facade.DisconnectChatServer();
        // The old handler, still referenced, delivers and sends nothing.
        int received = Count("received");
        h.Update();
        Assert.Equal(received, Count("received"));
        Assert.True(h.IsCleared);
        Assert.False(h.SendMessage(h.GetChannel(KX_ChatChannel.ChannelType.Clan), "from the grave", null));
        var again = Joined("rejoin");
        Assert.NotSame(h, again);
        Assert.Equal(["user-cf_abc", "user-cf_xyz"], again.BanList);
        Until(() => clan.chatChannel is { } ch && ch.HasUser("cf_abc") && ch.HasUser("cf_xyz"), "the members on the new handler");
        b.PostClanMessage(clan.id, "still banned");
        Assert.True(again.UnbanUser("cf_xyz"));
        Until(() => KX_AsyncMultiplayer.SavedData?.GetValueOrDefault(KX_ChatHandler.BanListKey) == "user-cf_abc", "the shorter ban list");
        c.PostClanMessage(clan.id, "c again");
        Until(() => clan.chatChannel!.messages?.Any(m => m.message == "c again") == true, "the unbanned member's line");
        Assert.DoesNotContain(clan.chatChannel!.messages!, m => m.message is "still banned" or "banned line" or "b here");
    }

    [Fact]
    public void A_feed_batch_joins_the_chat_of_a_clan_player_who_has_none()
    {
        var (_, clan) = InClanWithChat();
        Assert.Null(Facade.ChatHandler);
        Facade.ReceiveClanActivities(clan.id, [], "poll");
        Assert.True(Facade.IsJoiningChat);
        Until(() => Facade.ChatHandler is { IsConnected: true }, "the chat join");
    }

    [Fact]
    public void A_refused_join_clears_the_mark_so_a_later_join_goes_out()
    {
        var (me, _) = InClanWithChat();
        // The session ended on the server (as a restore of an older database would end it), while this client still holds it.
        const string OfMe = "account_id = (SELECT account_id FROM identities WHERE mode = 'username' AND ident = @p0)";
        var kept = Run(() => Server.Nimbrel.Database.RunAsync(tx =>
        {
            var rows = tx.Rows("SELECT token_hash, account_id, created, last_used FROM caller_sessions WHERE " + OfMe, me);
            tx.Execute("DELETE FROM caller_sessions WHERE " + OfMe, me);
            return rows;
        }));
        Facade.JoinChatServer(null, "refused");
        Assert.True(Facade.IsJoiningChat);
        Until(() => Count("join failed", "refused") == 1, "the refusal");
        Assert.False(Facade.IsJoiningChat);
        Assert.Null(Facade.ChatHandler);
        Assert.False(KX_AsyncMultiplayer.IsBusy);
        Run(() => Server.Nimbrel.Database.RunAsync(tx =>
        {
            foreach (var r in kept) tx.Execute("INSERT INTO caller_sessions (token_hash, account_id, created, last_used) VALUES (@p0, @p1, @p2, @p3)", r[0], r[1], r[2], r[3]);
            return 0;
        }));
        Joined("accepted");
    }
}
