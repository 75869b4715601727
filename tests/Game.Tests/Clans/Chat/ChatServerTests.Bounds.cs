using System.Net.Sockets;
using Qorvanguard.StandIn.Chat;
using Qorvanguard.Game.Tests.Backend;

namespace Qorvanguard.Game.Tests.Clans.Chat;

/// <summary>What one account, or a storm of sockets, cannot take from the others; and a name that leaves the chat with its rename.</summary>
public sealed partial class ChatServerTests
{
    /// <summary>Opens sockets that send nothing, from a few connectors at once, as fast as the loopback takes them.</summary>
    async Task<List<TcpClient>> Storm(int count)
    {
        var opened = new System.Collections.Concurrent.ConcurrentBag<TcpClient>();
        int next = 0;
        await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
        {
            while (Interlocked.Increment(ref next) <= count)
            {
                var t = new TcpClient();
                opened.Add(t);
                try { await t.ConnectAsync("127.0.0.1", Server.Port); }
                catch (SocketException) { }
            }
        })));
        return [.. opened];
    }

    [Fact]
    public async Task One_accounts_passwords_held_on_waiting_sockets_never_turn_the_other_members_away()
    {
        await Account("cs_hog", "Hog");
        // The account fetches a password for every waiting place and holds each on a socket of its own.
        var passwords = new List<string>();
        for (int i = 0; i < ChatServer.MaxUnregistered; i++) passwords.Add((await Login("cs_hog")).Password);
        var (_, hogNick, _) = await Login("cs_hog");
        foreach (var p in passwords)
        {
            var s = Open();
            s.Send("PASS " + p);
            s.Send("PING :held");
            // Answered once the server has read the password before it (or the socket was turned away).
            s.Until("PONG", 10);
        }
        // Every other member still gets in.
        foreach (var user in (string[])["cs_m1", "cs_m2", "cs_m3"])
        {
            await Account(user, user);
            var (password, nick, _) = await Login(user);
            Open().Register(password, nick).Await(" 001 ", user + "'s welcome while one account holds its passwords on waiting sockets");
        }
        // The account held no more passwords than the connections it may have: the oldest admit nobody.
        var first = Open().Register(passwords[0], hogNick);
        Assert.NotNull(first.Until(" 464 "));
    }

    [Fact]
    public async Task A_member_who_sends_his_password_50_ms_after_connecting_in_a_connect_storm_always_gets_in()
    {
        await Account("cs_calm", "Calm");
        for (int round = 0; round < 5; round++)
        {
            var (password, nick, _) = await Login("cs_calm");
            var member = Open();
            var storm = Storm(2 * ChatServer.MaxUnregistered);
            await Task.Delay(50);
            member.Register(password, nick);
            try
            {
                var welcome = member.Until(" 001 ", 10);
                Assert.True(welcome != null, "round " + round + ": the member was pushed out by the storm: " + string.Join(" | ", member.Drain(0.2)));
            }
            finally
            {
                foreach (var t in await storm) t.Dispose();
            }
            member.Send("QUIT");
            Assert.True(member.Closed());
        }
    }

    [Fact]
    public async Task A_rename_takes_the_old_name_off_the_chat_and_the_name_goes_to_its_new_holder_alone()
    {
        await Account("cs_peer2", "Peer");
        var (peer, _, channels) = await Online("cs_peer2");
        await Account("cs_ren", "Same");
        var renamedSession = wire.SessionOf("username", "cs_ren")!;
        var (old, oldNick, _) = await Online("cs_ren");
        var (unused, _, _) = await Login("cs_ren");
        Assert.Equal("ok", (await wire.Post("profile/username/cs_ren", ("attrib:username", "cs_renx"))).GetProperty("status").GetString());
        // The old name's connection is closed, its peers told; its unused password admits nobody.
        Assert.True(old.Closed());
        Assert.EndsWith("Renamed", peer.Await(":" + oldNick + "!cs_ren@127.0.0.1 QUIT ", "the renamed player's quit"));
        Assert.DoesNotContain(oldNick, Server.NamesOf(channels[0]));
        Assert.NotNull(Open().Register(unused, oldNick).Until(" 464 "));

        // A new account takes the name (and, with the same shown name, the nick); a private line reaches him alone.
        await Account("cs_ren", "Same");
        var (fresh, freshNick, _) = await Online("cs_ren");
        Assert.Equal(oldNick, freshNick);
        wire.PinnedSession = renamedSession;
        var (renamed, renamedNick, _) = await Online("cs_renx");
        wire.PinnedSession = null;
        Assert.StartsWith("user-cs_renx-", renamedNick);
        peer.Send("PRIVMSG user-cs_ren :for the new one");
        Assert.NotNull(fresh.Await("for the new one", "the private line to the name's holder"));
        peer.Send("PRIVMSG " + renamedNick + " :sync");
        Assert.NotNull(renamed.Await(":sync", "the line to the renamed player's new nick"));
        Assert.DoesNotContain(renamed.Drain(0.2), l => l.Contains("for the new one", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_rename_that_leaves_the_nick_as_it_was_still_takes_the_old_user_name_off_the_chat()
    {
        // Alike in the nick's first 64 letters: the nick stays, the user name a private line may name changes.
        string before = "cs_" + new string('r', 60) + "a", after = "cs_" + new string('r', 60) + "b";
        await Account(before, "");
        var (old, nick, _) = await Online(before);
        Assert.Equal(nick, ChatServer.NickFor(after, null));
        Assert.Equal("ok", (await wire.Post("profile/username/" + before, ("attrib:username", after))).GetProperty("status").GetString());
        Assert.True(old.Closed());
    }

    [Fact]
    public async Task Registration_refuses_a_nick_another_account_is_on_under()
    {
        // Two user names alike in the nick's first 64 letters: one nick for two accounts.
        string a = "cs_" + new string('n', 60) + "a", b = "cs_" + new string('n', 60) + "b";
        await Account(a, "");
        await Account(b, "");
        var (first, nick, _) = await Online(a);
        var (password, nickB, _) = await Login(b);
        Assert.Equal(nick, nickB);
        var second = Open().Register(password, nickB);
        Assert.NotNull(second.Until(" 433 "));
        Assert.True(second.Closed());
        // The account's own second connection (another device) is on under its nick as before.
        var (again, _, _) = await Login(a);
        Assert.NotNull(Open().Register(again, nick).Await(" 001 ", "the account's second connection"));
        first.Send("QUIT");
    }
}
