using System.Globalization;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Backend.Chat;

namespace Qorvanguard.Game.Online;

/// <summary>
/// One chat channel as the game keeps it: its type, the users on it, those who announced themselves online, its
/// recent messages (oldest first, at most <see cref="MessagesMaxLimit"/>) and its history state. No lock of its own:
/// the chat handler's lock guards every access.
/// </summary>
public sealed class KX_ChatChannel
{
    public enum ChannelType { None = -1, UserToUser = 0, Group = 1, Global = 2, Clan = 3, Max = 4 }

    public const int MessagesMinLimit = 20;
    public const string admin = "joker";
    public const string admin_histroy = "history";

    public bool bAutoFetchHistory;
    public bool bIsHistoryReceived;
    public bool bIsHistoryFetching;
    public ChannelType channelType = ChannelType.None;
    public string? name = "";
    public List<string>? users = [];
    public List<string>? usersOnline = [];
    public List<KX_ChatMessage>? messages = [];
    int messagesMaxLimit = 50;

    public int MessagesMaxLimit { get => messagesMaxLimit; set => messagesMaxLimit = value; }
    public int MessageCount => messages?.Count ?? 0;
    public int NewMessagesCount => messages?.Count(m => m.bIsNew) ?? 0;
    public int UserCount => users?.Count ?? 0;

    public void SetMessagesLimit(int max)
    {
        if (max > MessagesMinLimit) messagesMaxLimit = max;
    }

    public static ChannelType GetChannelType(ChatMsgType type) => type switch
    {
        ChatMsgType.P2P => ChannelType.UserToUser,
        ChatMsgType.SESSION => ChannelType.Group,
        ChatMsgType.BROADCAST => ChannelType.Global,
        ChatMsgType.GROUP => ChannelType.Clan,
        _ => ChannelType.None,
    };

    static bool Listable(string? u) => !string.IsNullOrEmpty(u) && u != admin && u != admin_histroy;

    /// <summary>Whether a held message has the same stamp, text and sender: two members saying the same in one second stay two.</summary>
    public bool IsMessagePresent(ChatMessage? msg) =>
        msg != null && messages != null && messages.Any(m => KX_ChatMessage.SameMoment(m.timeStampSec, (ulong)Math.Max(0, msg.timestamp)) &&
            m.message == ClanNames.Plain(msg.message_text) && m.fromName == KX_ChatHandler.NickName(msg.sender));

    public bool IsMessagePresent(KX_ChatMessage? msg) =>
        msg != null && messages != null && messages.Any(m => KX_ChatMessage.SameMoment(m.timeStampSec, msg.timeStampSec) && m.message == msg.message && m.fromName == msg.fromName);

    public void AddUsers(IEnumerable<IrcUser>? list)
    {
        if (list == null) return;
        users = list.Select(KX_ChatHandler.NickName).Where(Listable).Distinct().ToList();
    }

    public void AddUser(IrcUser? user) => AddUser(KX_ChatHandler.NickName(user));

    public void AddUser(string? uName)
    {
        if (!Listable(uName)) return;
        users ??= [];
        if (!users.Contains(uName!)) users.Add(uName!);
    }

    public void RemoveUser(IrcUser? user) => RemoveUser(KX_ChatHandler.NickName(user));

    public void RemoveUser(string? uName)
    {
        if (Listable(uName)) users?.Remove(uName!);
    }

    public bool HasUser(string? uName) => !string.IsNullOrEmpty(uName) && users is { Count: > 0 } && users.Contains(uName);

    public KX_ChatMessage? AddMessage(ChatMessage? msg, bool bIsHistory)
    {
        if (msg == null || IsMessagePresent(msg)) return null;
        var m = new KX_ChatMessage(msg, this, bIsHistory);
        if (string.IsNullOrEmpty(m.fromName)) return null;
        m.msgType = channelType;
        messages ??= [];
        messages.Add(m);
        if (!bIsHistory) AddUser(m.fromName);
        Trim();
        return m;
    }

    public KX_ChatMessage? AddMessage(KX_ChatMessage? chatMsg)
    {
        if (chatMsg == null || IsMessagePresent(chatMsg)) return null;
        messages ??= [];
        messages.Add(chatMsg);
        if (!chatMsg.bHistory) AddUser(chatMsg.fromName);
        Trim();
        return chatMsg;
    }

    /// <summary>One removal per add: the oldest goes once the list is over its limit.</summary>
    void Trim()
    {
        if (messages!.Count > messagesMaxLimit) messages.RemoveAt(0);
    }

    public void Clear()
    {
        users?.Clear();
        users = null;
        usersOnline?.Clear();
        usersOnline = null;
        if (messages != null)
            foreach (var m in messages) m.Clear();
        messages?.Clear();
        messages = null;
        name = null;
        bIsHistoryFetching = false;
        channelType = ChannelType.None;
        bAutoFetchHistory = false;
        bIsHistoryReceived = false;
    }

    public override string ToString() => (name ?? "") + " (" + channelType + ", " + UserCount.ToString(CultureInfo.InvariantCulture) + " users)";
}

/// <summary>One chat message as the game shows it. Another player's text has its colour markup taken out.</summary>
public sealed class KX_ChatMessage
{
    public KX_ChatChannel.ChannelType msgType = KX_ChatChannel.ChannelType.None;
    public string? fromName;
    public string? displayName;
    public string? message;
    public ulong timeStampSec;
    public string? id;
    public bool bHistory;
    public bool bIsNew;

    public KX_ChatChannel? Channel { get; set; }

    /// <summary>
    /// A live line is stamped by the receiving clock as it arrives, the same line read back from the history (as
    /// after a reconnection) by the server's at sending, so the two stamps may be a second or two apart. One client
    /// sends a line at most every 3 s: the same text from the same sender within this slack is that one line.
    /// </summary>
    public const ulong StampSlackSec = 2;

    public static bool SameMoment(ulong a, ulong b) => (a > b ? a - b : b - a) <= StampSlackSec;

    /// <summary>From a received line or a scrollback entry.</summary>
    public KX_ChatMessage(ChatMessage msg, KX_ChatChannel? channel, bool bHistroyMsg)
    {
        bHistory = bHistroyMsg;
        Channel = channel;
        msgType = channel?.channelType ?? KX_ChatChannel.ChannelType.None;
        fromName = KX_ChatHandler.NickName(msg.sender);
        var display = KX_ChatHandler.DisplayName(msg.sender);
        displayName = string.IsNullOrEmpty(display) ? fromName : ClanNames.Plain(display);
        message = ClanNames.Plain(msg.message_text);
        timeStampSec = bHistroyMsg ? (ulong)Math.Max(0, msg.timestamp) : (ulong)Math.Max(0, KX_AsyncMultiplayer.TimeInSeconds);
        id = timeStampSec.ToString(CultureInfo.InvariantCulture);
        bIsNew = !bHistroyMsg;
    }

    /// <summary>The player's own message, stamped now by the server clock (the time argument does not set it).</summary>
    public KX_ChatMessage(string? uName, string? dName, string? msg, ulong timeStamp, KX_ChatChannel? channel)
    {
        fromName = uName;
        displayName = string.IsNullOrEmpty(dName) ? uName : dName;
        message = msg;
        Channel = channel;
        msgType = channel?.channelType ?? KX_ChatChannel.ChannelType.None;
        timeStampSec = (ulong)Math.Max(0, KX_AsyncMultiplayer.TimeInSeconds);
        id = timeStampSec.ToString(CultureInfo.InvariantCulture);
        bIsNew = true;
    }

    public KX_ChatMessage(string? uName, string? dName, string? msg, KX_ChatChannel? channel) : this(uName, dName, msg, 0, channel) { }

    public void Clear()
    {
        msgType = KX_ChatChannel.ChannelType.None;
        fromName = displayName = message = id = null;
        Channel = null;
        bHistory = bIsNew = false;
    }

    public override string ToString() =>
        "from " + displayName + " msg " + message + " time " + timeStampSec.ToString(CultureInfo.InvariantCulture);
}
