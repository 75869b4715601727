/*
 * Checks the chat's records in memory, with no server started: how nicks map to user and display
 * names, what a channel keeps, drops or counts as new, whom it lists, and which addresses a client
 * accepts. Lines go into a channel through AddMessage, whose second argument marks them as history
 * and whose null result means the line was not kept. Each test that needs a channel makes its own,
 * so the tests share no state.
 */
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Backend.Chat;
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Clans.Chat;

/// <summary>The chat records on their own: nicks, channels, messages and their limits.</summary>
[Trait("Category", "Chat")]
public sealed class ChatRecordTests
{
    /// <summary>
    /// With the default stamp, two calls with the same nick and text make duplicates; a test that
    /// wants separate messages has to vary one of the three.
    /// </summary>
    static ChatMessage Line(string nick, string text, long stamp = 5) =>
        new() { sender = new IrcUser(nick), message_text = text, timestamp = stamp, channel = "#c" };

    /// <summary>
    /// The user name ends at the second dash and the rest is the display name, dashes included, so
    /// "Xy-Z" stays whole. An empty rest after that dash falls back to the user name, while a
    /// missing dash gives an empty display name.
    /// </summary>
    [Theory]
    [InlineData("user-abc-Xy-Z", "abc", "Xy-Z")]
    [InlineData("user-abc", "abc", "")]
    [InlineData("nodash", "", "")]
    [InlineData("user-abc-", "abc", "abc")]
    // The server writes a user name's "-" as "~": it is read back whole.
    [InlineData("user-swift~fox~12-Swift_Fox", "swift-fox-12", "Swift_Fox")]
    [InlineData("user-swift~fox", "swift-fox", "")]
    public void Nick_table(string nick, string userName, string displayName)
    {
        var u = new IrcUser(nick);
        Assert.Equal((userName, displayName), (KX_ChatHandler.NickName(u), KX_ChatHandler.DisplayName(u)));
    }

    /// <summary>
    /// The prefix is added only where it is missing, so converting twice does no harm, and an empty
    /// name stays empty instead of becoming a bare prefix.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("abc", "user-abc")]
    [InlineData("user-abc", "user-abc")]
    public void Irc_nick_of_a_user_name(string name, string nick) => Assert.Equal(nick, KX_ChatHandler.IrcNickName(name));

    /// <summary>
    /// The server's writer and the client's reader of nicks must agree. A dash left as it is would
    /// end the user name early, and "brave-otter-7" would come back as "brave".
    /// </summary>
    [Fact]
    public void A_generated_user_name_with_dashes_survives_the_server_nick_and_back()
    {
        var nick = Qorvanguard.StandIn.Chat.ChatServer.NickFor("brave-otter-7", "Brave Otter");
        Assert.Equal("brave-otter-7", KX_ChatHandler.NickName(new IrcUser(nick)));
        // A space is refused in a nick: the stand-in writes it as "_".
        Assert.Equal("Brave_Otter", KX_ChatHandler.DisplayName(new IrcUser(nick)));
    }

    [Fact]
    public void The_51st_message_trims_the_oldest_and_the_limit_takes_only_values_above_20()
    {
        var ch = new KX_ChatChannel { name = "#c", channelType = KX_ChatChannel.ChannelType.Clan };
        // Text and stamp differ on each pass, so none of the 51 is dropped as a duplicate and only
        // the limit can remove one, here "m0".
        for (int i = 0; i < 51; i++) Assert.NotNull(ch.AddMessage(Line("user-a", "m" + i, i), true));
        Assert.Equal(50, ch.MessageCount);
        Assert.Equal("m1", ch.messages![0].message);
        ch.SetMessagesLimit(20);
        Assert.Equal(50, ch.MessagesMaxLimit);
        ch.SetMessagesLimit(21);
        Assert.Equal(21, ch.MessagesMaxLimit);
        // One removal per add.
        ch.AddMessage(Line("user-a", "late", 99), true);
        // 50 held, one added and one removed leaves 50: lowering the limit to 21 does not shrink a
        // channel that is already fuller.
        Assert.Equal(50, ch.MessageCount);
    }

    [Fact]
    public void Duplicates_are_the_same_stamp_text_and_sender_and_senders_without_a_user_name_are_dropped()
    {
        var ch = new KX_ChatChannel { name = "#c", channelType = KX_ChatChannel.ChannelType.Clan };
        Assert.NotNull(ch.AddMessage(Line("user-a", "hi"), true));
        Assert.Null(ch.AddMessage(Line("user-a", "hi"), true));
        // The same text from another member in the same second is a message of its own.
        Assert.NotNull(ch.AddMessage(Line("user-b", "hi"), true));
        // "nodash" yields an empty user name, so the line is refused whatever its text.
        Assert.Null(ch.AddMessage(Line("nodash", "x"), false));
        Assert.Equal(2, ch.MessageCount);
        // A line taken live, stamped by the receiving clock, and read back from the history with the server's
        // stamp of its sending is one message; the same words from him 3 s on are another.
        var live = ch.AddMessage(new KX_ChatMessage("d", "Dee", "hold", ch) { timeStampSec = 100, bHistory = true, bIsNew = false });
        Assert.NotNull(live);
        // Stamp 98 is 2 s from the kept 100 and counts as the same line; 103 is 3 s away and is
        // kept.
        Assert.Null(ch.AddMessage(Line("user-d-Dee", "hold", 98), true));
        Assert.NotNull(ch.AddMessage(Line("user-d-Dee", "hold", 103), true));
        Assert.Equal(4, ch.MessageCount);
        Assert.Equal(0, ch.NewMessagesCount);
        // Live messages are new and list their sender; history ones are neither.
        Assert.NotNull(ch.AddMessage(Line("user-c-Cee", "live"), false));
        Assert.Equal(1, ch.NewMessagesCount);
        // Senders a, b and d have messages here too, but theirs came in as history, so only c is
        // listed.
        Assert.Equal(["c"], ch.users!);
    }

    [Fact]
    public void The_admin_and_the_history_service_are_never_users()
    {
        var ch = new KX_ChatChannel();
        // "plain" carries no user name and is left out as well; the single adds below take user
        // names, not nicks, and must keep the same rules.
        ch.AddUsers([new IrcUser("user-joker"), new IrcUser("user-history"), new IrcUser("user-amy-Amy"), new IrcUser("plain")]);
        Assert.Equal(["amy"], ch.users!);
        ch.AddUser("joker");
        ch.AddUser("history");
        ch.AddUser("amy");
        Assert.Equal(["amy"], ch.users!);
        Assert.False(ch.HasUser(""));
        ch.RemoveUser("amy");
        Assert.Equal(0, ch.UserCount);
    }

    [Fact]
    public void A_message_reads_itself_and_other_players_markup_is_taken_out()
    {
        var ch = new KX_ChatChannel { name = "#c", channelType = KX_ChatChannel.ChannelType.Global };
        // The display name holds a dash inside its closing markup, so it must be split off whole
        // before the markup is removed.
        var m = ch.AddMessage(new ChatMessage { sender = new IrcUser("user-abc-[FF0000]abc[-]"), message_text = "[00FF00]hi[-]", timestamp = 5 }, true)!;
        Assert.Equal("from abc msg hi time 5", m.ToString());
        // The id is the stamp written as text, and a history line does not start as new.
        Assert.Equal((KX_ChatChannel.ChannelType.Global, "5", false), (m.msgType, m.id, m.bIsNew));
        ch.Clear();
        Assert.Equal((0, KX_ChatChannel.ChannelType.None, (string?)null), (ch.MessageCount, ch.channelType, ch.name));
    }

    /// <summary>
    /// The cast 9 shows that a type without a mapping gives None instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(ChatMsgType.P2P, KX_ChatChannel.ChannelType.UserToUser)]
    [InlineData(ChatMsgType.SESSION, KX_ChatChannel.ChannelType.Group)]
    [InlineData(ChatMsgType.BROADCAST, KX_ChatChannel.ChannelType.Global)]
    [InlineData(ChatMsgType.GROUP, KX_ChatChannel.ChannelType.Clan)]
    [InlineData((ChatMsgType)9, KX_ChatChannel.ChannelType.None)]
    public void Channel_type_of_a_message_type(ChatMsgType type, KX_ChatChannel.ChannelType expected) =>
        Assert.Equal(expected, KX_ChatChannel.GetChannelType(type));

    [Theory]
    [InlineData("127.0.0.1:6667", true)]
    [InlineData("chat.local", true)]
    [InlineData("a:b:c", false)]
    [InlineData("host:port", false)]
    [InlineData(":6667", false)]
    public void Server_address(string address, bool valid)
    {
        // The address is checked in the constructor, before any connecting: the port may be
        // missing, but an empty host, a port that is no number or a second colon throws.
        var made = Record.Exception(() => new IrcClient(address, new IrcUser("n")));
        Assert.Equal(valid, made == null);
    }
}
