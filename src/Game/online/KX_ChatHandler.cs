using System.Globalization;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Backend.Chat;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The game's chat client on top of the chat adapter: its channels with users and messages, presence notices that
/// tell clan mates who is online, a send cool-down, reconnection 4 s after a drop, the player's ban list in his saved
/// data, and the hand-off of everything that arrives on the IRC threads to the main thread, where <see cref="Update"/>
/// turns it into clan activities and facade events. One re-entrant lock (the adapter's) guards every shared field.
/// </summary>
public sealed partial class KX_ChatHandler : ChatHandler
{
    public delegate void OnUserJoinedChatServer(string? userName, KX_ChatChannel? channel, string? tag);

    public const string nickPreFix = "user-";
    public const string statusPrefix = "<<::>>";
    public const string onlinePrefix = "-<+>";
    public const string offlinePrefix = "-<->";
    public const string BanListKey = "ChatBanList";
    public const string PrivateChannelName = "Private";
    public const long HistoryAsk = 100;

    /// <summary>
    /// Files a clan chat message in the clan's activity feed and answers the entry (null when none); the activity
    /// feed wires itself in here. <see cref="ClanActivitiesRaised"/> announces the entries a tick gathered.
    /// </summary>
    public static Func<KX_Clan, KX_ChatMessage, object?> AddClanActivity = static (_, _) => null;
    public static Action<KX_Clan, List<object>?, string>? ClanActivitiesRaised;

    OnUserJoinedChatServer? OnUserJoinedChannel;
    string? tag;
    bool isConnected, isConnecting, bIsBusy;
    ulong busyTimestamp;
    List<KX_ChatChannel>? chatChannels = [];
    public ulong coolDownSec;
    bool bNotifyUserJoined;
    string? tempUserJoined, tempChannelJoined;
    KX_ChatChannel? temp_channel;
    KX_ChatChannel.ChannelType temp_channelType = KX_ChatChannel.ChannelType.None;
    string? temp_msg, temp_uName, temp_dName;
    List<KX_ChatMessage>? tempReceivedMessages = [];
    long reConnectTimeStamp;
    int failuresInARow;
    bool needsFreshPassword;
    List<KX_ChatChannel>? tempChannelsNotified = [];
    List<object>? tempClanActivities = [];
    List<KX_ChatChannel>? tempChannelsRefreshed = [];
    long tempWaitTimeStamp;
    /// <summary>Sent lines waiting for the main thread's notice to the facade.</summary>
    readonly List<(KX_ChatChannel? Channel, string? Nick, string Line)> sentNotices = [];
    bool cleared;

    public KX_ChatHandler(ChatConnectionInfo info, string? clan_id) : base(info, clan_id)
    {
        coolDownSec = 2;
        KX_AsyncMultiplayer.OnNetworkSuccessEvent += OnNetworkSuccessEvent;
        ConnectionComplete += OnConnectionComplete;
        UserJoined += OnUserJoined;
        UserParted += OnUserParted;
        UserQuit += OnUserQuit;
        ChannelListReceived += OnChannelListReceived;
        NetworkError += OnNetworkError;
        MessageSent += OnChatMsgSent;
        OnMsgHistoryReceived += OnChatHistoryReceived;
        busyTimestamp = 0;
        tempWaitTimeStamp = 0;
        Connect();
        lock (banLock)
            foreach (var c in info.channels) AddChannel(c);
        LoadBanList();
    }

    static long Now => KX_AsyncMultiplayer.TimeInSeconds;
    static KX_Player? Player => KX_AsyncMultiplayer.Instance?.CurrentPlayer;

    public bool IsConnected => isConnected;
    public bool IsConnecting => isConnecting;
    public ulong BusyTimestamp => busyTimestamp;
    public bool IsBusy
    {
        get => bIsBusy;
        set
        {
            if (bIsBusy == value) return;
            bIsBusy = value;
            busyTimestamp = value ? (ulong)Math.Max(0, Now) : 0;
        }
    }
    public List<KX_ChatChannel> ChatChannelsConnected
    {
        get { lock (banLock) return chatChannels == null ? [] : [.. chatChannels]; }
    }
    public bool IsCleared => cleared;

    /// <summary>Connection failures in a row after which the server's address and pass count as gone (about 12 s of retries).</summary>
    public const int StaleAfterFailures = 3;

    /// <summary>
    /// The address and pass this handler was given keep being refused, as after the server came back elsewhere (a
    /// restart on a new port, with new passes): only a fresh join learns the new ones.
    /// </summary>
    public bool IsStale
    {
        get { lock (banLock) return failuresInARow >= StaleAfterFailures; }
    }

    // ---- nicks ----

    static string[] Parts(IrcUser? user) => user == null || string.IsNullOrEmpty(user.Nick) ? [] : user.Nick.Split('-');

    /// <summary>The user name in a nick "user-name-display"; the server writes a user name's "-" as "~".</summary>
    public static string NickName(IrcUser? user)
    {
        var p = Parts(user);
        return p.Length >= 2 ? p[1].Replace('~', '-') : "";
    }

    public static string DisplayName(IrcUser? user)
    {
        var p = Parts(user);
        if (p.Length < 3) return "";
        if (p[2].Length == 0) return p[1].Replace('~', '-');
        return user!.Nick.Replace(p[0] + "-" + p[1] + "-", "", StringComparison.Ordinal);
    }

    public static string IrcNickName(string? uName) =>
        string.IsNullOrEmpty(uName) ? "" : uName.StartsWith(nickPreFix, StringComparison.Ordinal) ? uName : nickPreFix + uName;

    public static KX_User? Create(IrcUser? user)
    {
        var n = NickName(user);
        if (n.Length == 0) return null;
        var u = new KX_User { userName = n };
        var d = DisplayName(user);
        if (d.Length > 0) u.name = ClanNames.Plain(d);
        return u;
    }

    public IrcUser? Create(string? uName) =>
        string.IsNullOrEmpty(uName) ? null : new IrcUser(IrcNickName(uName), string.Format(CultureInfo.InvariantCulture, "username-{0}", IrcNickName(uName))) { Password = Password };

    // ---- channels ----

    static KX_ChatChannel.ChannelType TypeOf(string? name, out bool clan)
    {
        clan = false;
        if (name == "#" + KX_ServerLayer.appId) return KX_ChatChannel.ChannelType.Global;
        if (Player is { HasJoinedClan: true } p && name == "#" + p.clan!.id)
        {
            clan = true;
            return KX_ChatChannel.ChannelType.Clan;
        }
        if (string.IsNullOrEmpty(name)) return KX_ChatChannel.ChannelType.UserToUser;
        return name.StartsWith('#') ? KX_ChatChannel.ChannelType.Group : KX_ChatChannel.ChannelType.UserToUser;
    }

    KX_ChatChannel NewChannel(string name)
    {
        var ch = new KX_ChatChannel { name = name, channelType = TypeOf(name, out bool clan) };
        if (clan)
        {
            ch.bAutoFetchHistory = true;
            var c = Player!.clan!;
            c.chatChannel = ch;
            c.chatHandler = this;
        }
        chatChannels ??= [];
        chatChannels.Add(ch);
        return ch;
    }

    public KX_ChatChannel? GetChannel(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (!name.StartsWith('#')) name = "#" + name;
        lock (banLock) return chatChannels?.Find(c => c.name == name);
    }

    public KX_ChatChannel? GetChannel(KX_ChatChannel.ChannelType type)
    {
        lock (banLock) return chatChannels?.Find(c => c.channelType == type);
    }

    /// <summary>The one user-to-user channel of a peer, made on first use.</summary>
    KX_ChatChannel PrivateChannel(string peer)
    {
        var ch = chatChannels?.Find(c => c.channelType == KX_ChatChannel.ChannelType.UserToUser && c.name == peer);
        if (ch != null) return ch;
        ch = new KX_ChatChannel { name = peer, channelType = KX_ChatChannel.ChannelType.UserToUser };
        chatChannels ??= [];
        chatChannels.Add(ch);
        return ch;
    }

    public KX_ChatChannel AddChannel(string channelName)
    {
        lock (banLock) return chatChannels?.Find(c => c.name == channelName) ?? NewChannel(channelName);
    }

    public KX_ChatChannel AddChannel(IrcChannel irc)
    {
        lock (banLock)
        {
            var ch = chatChannels?.Find(c => c.name == irc.Name) ?? NewChannel(irc.Name);
            ch.AddUsers(irc.Users);
            if (isConnected && ch.bAutoFetchHistory && !ch.bIsHistoryReceived && !ch.bIsHistoryFetching)
            {
                ch.bIsHistoryFetching = true;
                try { RequestHistory(ch.name, HistoryAsk); }
                catch (ArgumentException) { ch.bIsHistoryFetching = false; }
            }
            return ch;
        }
    }

    public void RefreshChannels()
    {
        lock (banLock)
            foreach (var c in Channels) AddChannel(c);
    }

    /// <summary>Queues the channel for the main thread, which marks the clan members on it as connected.</summary>
    public void RefreshChannelUsers(KX_ChatChannel? channel)
    {
        if (channel == null) return;
        lock (banLock)
        {
            tempChannelsRefreshed ??= [];
            if (!tempChannelsRefreshed.Contains(channel)) tempChannelsRefreshed.Add(channel);
        }
    }

    /// <summary>The members' connection marks of a clan channel (main thread).</summary>
    static void MarkMembers(KX_ChatChannel channel)
    {
        if (channel.channelType != KX_ChatChannel.ChannelType.Clan || Player is not { HasJoinedClan: true } p || channel.name != "#" + p.clan!.id) return;
        var clan = p.clan;
        foreach (var m in clan.members ?? [])
        {
            bool on = channel.users?.Contains(m.userName ?? "") == true;
            m.UpdateChannel(channel.name, on);
            if (clan.you != null && clan.you != m && m.userName == clan.you.userName) clan.you.UpdateChannel(channel.name, on);
        }
    }

    public void JoinChatChannel(string? channelName, OnUserJoinedChatServer? callback, string? callTag)
    {
        if (string.IsNullOrEmpty(channelName)) return;
        if (!channelName.StartsWith('#')) channelName = "#" + channelName;
        lock (banLock)
        {
            if (chatChannels?.Any(c => c.name == channelName) == true) return;
            if (callback != null)
            {
                OnUserJoinedChannel = callback;
                tag = callTag;
                tempChannelJoined = channelName;
            }
        }
        try { JoinChannel(channelName); }
        catch (ArgumentException) { }
    }

    public void GetChatHistory(KX_ChatChannel? channel, long limit, long timeStamp)
    {
        if (channel?.name is not { Length: > 0 } name) return;
        lock (banLock) channel.bIsHistoryFetching = true;
        try { RequestHistory(name, limit, timeStamp); }
        catch (ArgumentException) { }
    }

    // ---- connection ----

    /// <summary>A reconnection waits for a fresh password, which the facade asks the backend for (a new chat join).</summary>
    public bool NeedsFreshPassword
    {
        get { lock (banLock) return needsFreshPassword; }
    }

    /// <summary>The facade asked for the fresh password: the reconnection waits for its answer, or for the next retry.</summary>
    public void FreshPasswordAsked()
    {
        lock (banLock) needsFreshPassword = false;
    }

    public void ReConnectChat()
    {
        lock (banLock)
        {
            if (isConnecting || isConnected || cleared) return;
            if (PasswordSpent)
            {
                // The chat server admits a password once: this reconnection goes out with the next join's, and
                // the 4 s retry asks again when that join does not come.
                needsFreshPassword = true;
                reConnectTimeStamp = Math.Max(1, Now);
                return;
            }
            isConnecting = true;
            reConnectTimeStamp = Now;
            foreach (var c in chatChannels ?? [])
                if (!c.bIsHistoryReceived) c.bIsHistoryFetching = false;
            // The first connection, made at construction, may still be under way: never a second beside it.
            if (Client.IsConnected) return;
            try { Connect(); }
            catch (InvalidOperationException) { }
        }
    }

    public bool IsAvailable(ulong timestamp)
    {
        lock (banLock)
        {
            if (!isConnected)
            {
                ReConnectChat();
                return false;
            }
            if (!bIsBusy) return true;
            if (timestamp - busyTimestamp <= coolDownSec) return false;
            IsBusy = false;
            return true;
        }
    }

    public void OnNetworkSuccessEvent(string? t)
    {
        if (!isConnected) ReConnectChat();
    }

    void OnConnectionComplete(object? sender, EventArgs e)
    {
        if (sender != this) return;
        lock (banLock)
        {
            isConnected = true;
            isConnecting = false;
            needsFreshPassword = false;
            reConnectTimeStamp = 0;
            failuresInARow = 0;
            Qorvanguard.Engine.EngineLog.Info("Chat: connected to " + server_addr + " as " + Client.User.Nick);
            foreach (var c in chatChannels ?? [])
                if (!c.bIsHistoryReceived) c.bIsHistoryFetching = false;
            foreach (var c in Channels) AddChannel(c);
        }
    }

    void OnNetworkError(object? sender, int code)
    {
        if (sender != this) return;
        lock (banLock)
        {
            isConnected = false;
            isConnecting = false;
            reConnectTimeStamp = Math.Max(1, Now);
            failuresInARow++;
            Qorvanguard.Engine.EngineLog.Info("Chat: connection lost (" + code.ToString(CultureInfo.InvariantCulture) + "), retrying in 4 s");
        }
    }

    // ---- sending ----

    public bool SendMessage(KX_ChatChannel? channel, string? msg, string? to_user_name)
    {
        lock (banLock)
        {
            if (cleared) return false;
            if (!isConnected) ReConnectChat();
            if (channel == null)
            {
                if (string.IsNullOrEmpty(to_user_name)) return false;
                channel = PrivateChannel(IrcNickName(to_user_name));
            }
            if (string.IsNullOrEmpty(msg) || !isConnected) return false;
            // A presence notice is the client's own, answering someone's join: it neither waits for the player's
            // cool-down nor starts one, else a line typed just after a mate came online would be refused.
            if (IsPresence(msg))
            {
                if (channel.channelType != KX_ChatChannel.ChannelType.Clan) return false;
                try { PostClanMessage(channel.name!, msg); }
                catch (ArgumentException) { return false; }
                return true;
            }
            if (!IsAvailable((ulong)Math.Max(0, Now))) return false;
            if (channel.channelType == KX_ChatChannel.ChannelType.UserToUser && string.IsNullOrEmpty(to_user_name)) return false;
            if (channel.channelType is not (KX_ChatChannel.ChannelType.UserToUser or KX_ChatChannel.ChannelType.Group or KX_ChatChannel.ChannelType.Global or KX_ChatChannel.ChannelType.Clan))
                return false;
            // The pending send is noted before the line goes out: the sent notice may come back on this very call.
            temp_channel = channel;
            temp_msg = msg;
            temp_channelType = channel.channelType;
            temp_uName = KX_AsyncMultiplayer.UserName;
            temp_dName = KX_AsyncMultiplayer.DisplayName;
            try
            {
                switch (channel.channelType)
                {
                    case KX_ChatChannel.ChannelType.UserToUser: PostP2PMessage(Create(to_user_name)!, msg); break;
                    case KX_ChatChannel.ChannelType.Group: PostSessMessage(channel.name!, msg); break;
                    case KX_ChatChannel.ChannelType.Global: PostBroadcastMessage(msg); break;
                    case KX_ChatChannel.ChannelType.Clan: PostClanMessage(channel.name!, msg); break;
                }
            }
            catch (ArgumentException)
            {
                ResetPending();
                return false;
            }
            IsBusy = true;
            return true;
        }
    }

    static bool IsPresence(string msg) => msg.StartsWith(statusPrefix, StringComparison.Ordinal);

    public bool SendPrivateMessage(string? uName, string? msg) =>
        SendMessage(string.IsNullOrEmpty(uName) ? null : PrivateChannelOf(uName), msg, uName);

    KX_ChatChannel? PrivateChannelOf(string uName)
    {
        lock (banLock) return chatChannels?.Find(c => c.channelType == KX_ChatChannel.ChannelType.UserToUser && c.name == IrcNickName(uName));
    }

    public void SendStatus(bool bIsOnline)
    {
        var clan = GetChannel(KX_ChatChannel.ChannelType.Clan);
        if (clan != null) SendMessage(clan, statusPrefix + (bIsOnline ? onlinePrefix : offlinePrefix), null);
    }

    void ResetPending()
    {
        temp_channelType = KX_ChatChannel.ChannelType.None;
        temp_msg = temp_uName = temp_dName = "";
    }

    void OnChatMsgSent(object? sender, string line)
    {
        if (sender != this) return;
        lock (banLock)
        {
            if (!isConnected)
            {
                ReConnectChat();
                return;
            }
            if (line.StartsWith("PING :", StringComparison.Ordinal))
            {
                RefreshChannels();
                return;
            }
            // A presence notice never took the pending fields, which may still await the player's own line.
            if (line.Contains(" :" + statusPrefix, StringComparison.Ordinal)) return;
            if (temp_channel == null || temp_channelType == KX_ChatChannel.ChannelType.None && temp_channel.channelType == KX_ChatChannel.ChannelType.None) return;
            if (temp_channelType == temp_channel.channelType && !string.IsNullOrEmpty(temp_uName) && temp_uName == KX_AsyncMultiplayer.UserName)
            {
                var own = new KX_ChatMessage(temp_uName, temp_dName, temp_msg, temp_channel);
                if (temp_channel.AddMessage(own) != null) tempReceivedMessages?.Add(own);
            }
            var nick = temp_uName;
            ResetPending();
            sentNotices.Add((temp_channel, nick, line));
        }
    }

    // ---- the main thread ----

    public void Update()
    {
        List<(KX_ChatChannel?, string?, string)>? notices = null;
        OnUserJoinedChatServer? callback = null;
        string? joinedUser = null, joinedTag = null;
        KX_ChatChannel? joinedChannel = null;
        List<KX_ChatChannel>? refreshed = null;
        lock (banLock)
        {
            if (cleared) return;
            // Copied out only when a line was sent: an idle frame allocates nothing.
            if (sentNotices.Count > 0)
            {
                notices = [.. sentNotices];
                sentNotices.Clear();
            }
            if (bNotifyUserJoined)
            {
                callback = OnUserJoinedChannel;
                joinedUser = tempUserJoined;
                joinedChannel = GetChannel(tempChannelJoined);
                joinedTag = tag;
                bNotifyUserJoined = false;
                OnUserJoinedChannel = null;
                tag = tempUserJoined = tempChannelJoined = null;
            }
            if (isConnected && tempChannelsRefreshed is { Count: > 0 })
            {
                refreshed = [.. tempChannelsRefreshed];
                tempChannelsRefreshed.Clear();
            }
        }
        if (notices != null)
            foreach (var (ch, nick, line) in notices) KX_AsyncMultiplayer.Instance?.OnChatMsgSentSuccess(ch, nick, line, "");
        callback?.Invoke(joinedUser, joinedChannel, joinedTag);
        if (refreshed != null)
        {
            foreach (var ch in refreshed) MarkMembers(ch);
            KX_AsyncMultiplayer.RaiseChatChannelsRefreshed(refreshed);
        }
        if (reConnectTimeStamp > 0 && Now - reConnectTimeStamp > 4) ReConnectChat();
        if (tempWaitTimeStamp >= 1)
        {
            // A history batch is still coming in: deliver it once a second has passed since its first reply.
            if (Now - tempWaitTimeStamp <= 1) return;
            tempWaitTimeStamp = 0;
            return;
        }
        List<KX_ChatChannel> notified;
        List<object> activities;
        lock (banLock)
        {
            if (tempReceivedMessages is not { Count: > 0 }) return;
            tempChannelsNotified ??= [];
            tempClanActivities ??= [];
            tempChannelsNotified.Clear();
            tempClanActivities.Clear();
            foreach (var m in tempReceivedMessages)
            {
                if (m.Channel == null) continue;
                if (!tempChannelsNotified.Contains(m.Channel)) tempChannelsNotified.Add(m.Channel);
                if (m.Channel.channelType == KX_ChatChannel.ChannelType.Clan && PostClanActivity(m.Channel, m, false) is { } a)
                {
                    tempClanActivities.Add(a);
                    // A live line of another member, as a check run reads it in the log; the history is not logged again.
                    if (!m.bHistory && m.fromName != KX_AsyncMultiplayer.UserName)
                        Qorvanguard.Engine.EngineLog.Info("Chat: clan line from " + m.fromName + ": " + ClanNames.Plain(m.message));
                }
            }
            notified = [.. tempChannelsNotified];
            activities = [.. tempClanActivities];
            tempReceivedMessages.Clear();
            tempChannelsNotified.Clear();
        }
        if (activities.Count > 0 && Player?.clan is { } clan) ClanActivitiesRaised?.Invoke(clan, activities, "KX_ChatMessage");
        foreach (var ch in notified) KX_AsyncMultiplayer.RaiseChatMessageReceived(ch);
        tempWaitTimeStamp = 0;
    }

    // ---- teardown ----

    public void QuitUser()
    {
        SendStatus(false);
        Quit();
    }

    public void Clear()
    {
        SendStatus(false);
        Quit();
        KX_AsyncMultiplayer.OnNetworkSuccessEvent -= OnNetworkSuccessEvent;
        ConnectionComplete -= OnConnectionComplete;
        UserJoined -= OnUserJoined;
        UserParted -= OnUserParted;
        UserQuit -= OnUserQuit;
        ChannelListReceived -= OnChannelListReceived;
        NetworkError -= OnNetworkError;
        MessageSent -= OnChatMsgSent;
        OnMsgHistoryReceived -= OnChatHistoryReceived;
        lock (banLock)
        {
            cleared = true;
            OnUserJoinedChannel = null;
            tag = null;
            isConnected = isConnecting = false;
            reConnectTimeStamp = 0;
            if (Player?.clan is { } c && c.chatHandler == this)
            {
                c.chatHandler = null;
                c.chatChannel = null;
            }
            foreach (var ch in chatChannels ?? []) ch.Clear();
            chatChannels = null;
            tempReceivedMessages?.Clear();
            tempReceivedMessages = null;
            tempWaitTimeStamp = 0;
            tempChannelsNotified = null;
            tempClanActivities = null;
            tempChannelsRefreshed = null;
            sentNotices.Clear();
        }
    }
}
