using System.Globalization;
using Qorvanguard.Game.Backend.Chat;

namespace Qorvanguard.Game.Backend;

public enum ChatMsgType { P2P = 0, SESSION = 1, BROADCAST = 2, GROUP = 3 }

/// <summary>The chat-join reply: where to connect, as whom, and which channels to join. The password stays in memory only.</summary>
public sealed class ChatConnectionInfo
{
    public string server_addr = "";
    public string username = "";
    public string password = "";
    public string nick = "";
    public List<string> channels = [];

    /// <summary>Never shows the password: the record may end up in a log line.</summary>
    public override string ToString() => "chat " + server_addr + " as " + (nick.Length > 0 ? nick : username) + " on " + string.Join(",", channels);
}

/// <summary>One received message, or one scrollback entry (which has no raw record and type 0).</summary>
public sealed class ChatMessage
{
    public IrcMessageData? raw_msg;
    public ChatMsgType type;
    public long timestamp;
    public IrcUser? sender;
    public string message_text = "";
    public string channel = "";
    public string session_id = "";
    public string group_id = "";
}

/// <summary>
/// The chat adapter: connects our IRC client with the join reply's data, joins the channels on every completed
/// connection, posts to a user, a session, the app and a group, reassembles the "history" user's scrollbacks, drops
/// lines from banned nicks and forwards the client's events as static events. Everything it raises runs on the IRC
/// client's threads; a subclass hands it over to its main thread itself.
/// </summary>
public abstract class ChatHandler
{
    public const string HistoryNick = "history";

    protected readonly string username, nick;
    protected string server_addr, password;
    bool passwordSpent;
    protected readonly string group_id;
    protected readonly List<string> channels = [];
    protected readonly IrcClient _client;
    int history_segment;
    public readonly string HISTORY_MSG_FIELD_SEP = "::!!::";
    List<ChatMessage> history = [];
    readonly List<string> ban_list = [];
    /// <summary>Guards the ban list and the scrollback state: read on the reading thread, changed on the owner's.</summary>
    protected readonly object banLock = new();

    public static event Action<object?, EventArgs>? ConnectionComplete;
    public static event Action<object?, IrcChannel, IrcUser>? UserJoined;
    public static event Action<object?, IrcChannel, IrcUser>? UserParted;
    public static event Action<object?, IrcChannel, IrcUser, IrcUser, string>? UserKicked;
    public static event Action<object?, IrcChannel>? ChannelListReceived;
    public static event Action<object?, int>? NetworkError;
    public static event Action<object?, string>? MessageSent;
    public static event Action<object?, IrcUser>? UserQuit;
    public static event Action<List<ChatMessage>>? OnMsgHistoryReceived;

    /// <summary>The app id whose channel is the broadcast one (the manager's, or a test's).</summary>
    public static Func<string?> AppId = static () => NBManager.instance?.app_id;

    protected ChatHandler(string server_addr, string username, string password, string? nick, string? group_id, IEnumerable<string>? channels)
    {
        this.server_addr = server_addr ?? "";
        this.username = username ?? "";
        this.password = password ?? "";
        this.nick = nick ?? "";
        this.group_id = group_id ?? "";
        if (channels != null)
            foreach (var c in channels)
                if (!string.IsNullOrEmpty(c) && !this.channels.Contains(c)) this.channels.Add(c);
        var user = new IrcUser(this.nick.Length > 0 ? this.nick : this.username, this.username) { Password = this.password };
        _client = new IrcClient(this.server_addr, user);
        _client.ConnectionComplete += OnConnected;
        _client.UserJoined += (c, u) => UserJoined?.Invoke(this, c, u);
        _client.UserParted += (c, u) => UserParted?.Invoke(this, c, u);
        _client.UserKicked += OnKicked;
        _client.ChannelListReceived += c => ChannelListReceived?.Invoke(this, c);
        _client.PrivateMessage += OnPrivate;
        _client.ChannelMessage += OnChannel;
        _client.NetworkError += code =>
        {
            // A refused password (lost with a server restart, or spent) gets nobody in again.
            if (code == IrcClient.PasswordRefused) lock (banLock) passwordSpent = true;
            NetworkError?.Invoke(this, code);
        };
        // Listeners never see the connection password.
        _client.RawMessageSent += line => MessageSent?.Invoke(this, line.StartsWith("PASS ", StringComparison.Ordinal) ? "PASS ***" : line);
        _client.UserQuit += u => UserQuit?.Invoke(this, u);
    }

    protected ChatHandler(ChatConnectionInfo info, string? group_id) : this(info.server_addr, info.username, info.password, info.nick, group_id, info.channels) { }

    public string Password => password;

    /// <summary>
    /// The password has registered a connection: the chat server admits each password once, so a reconnection
    /// needs a fresh one (<see cref="Renew"/>).
    /// </summary>
    public bool PasswordSpent
    {
        get { lock (banLock) return passwordSpent; }
    }

    /// <summary>
    /// Takes a fresh chat-join reply's server and password for the next connection (same user and nick); the
    /// channels stay as configured. A bad address is refused and changes nothing.
    /// </summary>
    public void Renew(ChatConnectionInfo info)
    {
        lock (banLock)
        {
            _client.SetServer(info.server_addr);
            server_addr = info.server_addr;
            password = info.password ?? "";
            _client.User.Password = password;
            passwordSpent = false;
        }
    }
    /// <summary>A snapshot of the ban list, taken under its lock.</summary>
    public List<string> BanList
    {
        get { lock (banLock) return [.. ban_list]; }
    }
    public List<IrcUser> Users => _client.Users;
    public List<IrcChannel> Channels => _client.Channels;
    public List<string> ConfiguredChannels
    {
        get { lock (banLock) return [.. channels]; }
    }
    public IrcClient Client => _client;

    public abstract void OnChatMsgReceived(ChatMessage msg);

    // ---- connection ----

    /// <summary>Starts connecting on a new socket. A scrollback cut off by an earlier drop starts afresh.</summary>
    public void Connect()
    {
        ResetHistory();
        _client.Connect();
    }

    public void Quit() => _client.Disconnect();

    public void Disconnect(string? reason = null) => _client.Disconnect(reason);

    public void Reconnect()
    {
        _client.Close();
        Connect();
    }

    void ResetHistory()
    {
        lock (banLock)
        {
            history_segment = 0;
            history = [];
        }
    }

    void OnConnected()
    {
        lock (banLock) passwordSpent = true;
        ResetHistory();
        List<string> names;
        lock (banLock) names = [.. channels];
        JoinChannels(names);
        ConnectionComplete?.Invoke(this, EventArgs.Empty);
    }

    public void JoinChannel(string name)
    {
        if (!_client.InChannel(name)) _client.Join(name);
    }

    public void JoinChannels(IEnumerable<string> names)
    {
        foreach (var n in names.ToList()) JoinChannel(n);
    }

    public void Leave(string name) => _client.Part(name.StartsWith('#') ? name : "#" + name);

    // ---- posting ----

    static string Hashed(string id) => id.StartsWith('#') ? id : "#" + id;

    public void PostP2PMessage(IrcUser user, string text) => _client.SendMessage(user.Nick, text);

    public void PostSessMessage(string session_id, string text) => _client.SendMessage(Hashed(session_id), text);

    public void PostBroadcastMessage(string text) => _client.SendMessage("#" + AppId(), text);

    public void PostClanMessage(string clan_id, string text) => _client.SendMessage(Hashed(clan_id), text);

    public void RequestHistory(string? channel, long count, long? since = null)
    {
        if (string.IsNullOrEmpty(channel)) throw new ArgumentException("Cannot query history for null channel");
        var text = "scrollback " + Hashed(channel) + " " + count.ToString(CultureInfo.InvariantCulture);
        if (since is { } t) text += " since " + t.ToString(CultureInfo.InvariantCulture);
        _client.SendMessage(HistoryNick, text);
    }

    // ---- bans ----

    public void LoadBanList(IEnumerable<string> nicks)
    {
        lock (banLock)
        {
            ban_list.Clear();
            ban_list.AddRange(nicks);
        }
    }

    public void BanUser(string nickName)
    {
        lock (banLock)
            if (!ban_list.Contains(nickName)) ban_list.Add(nickName);
    }

    public void BanUser(IrcUser user) => BanUser(user.Nick);

    public bool IsBanned(string nickName)
    {
        lock (banLock) return ban_list.Contains(nickName);
    }

    public void UnbanUser(string nickName)
    {
        lock (banLock)
            if (!ban_list.Remove(nickName)) throw new InvalidOperationException("Nick " + nickName + " not found in ban list");
    }

    /// <summary>
    /// Whether lines from the nick are dropped: a listed nick, or one listed as "user-" and the user name (the form the
    /// game bans by), whatever display name follows it.
    /// </summary>
    public bool Drops(string nickName)
    {
        lock (banLock)
            foreach (var b in ban_list)
            {
                if (b == nickName) return true;
                var issued = b.StartsWith("user-", StringComparison.Ordinal) ? "user-" + b[5..].Replace('-', '~') : b;
                if (nickName == issued || nickName.StartsWith(issued + "-", StringComparison.Ordinal)) return true;
            }
        return false;
    }

    // ---- receiving ----

    static long Now() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    ChatMessage Build(IrcMessageData m, ChatMsgType type)
    {
        var msg = new ChatMessage { raw_msg = m, type = type, sender = m.User, message_text = m.Text, timestamp = Now() };
        if (m.IsChannelMessage) msg.channel = m.Target;
        if (type == ChatMsgType.SESSION) msg.session_id = m.Target.TrimStart('#');
        else if (type == ChatMsgType.GROUP) msg.group_id = m.Target.TrimStart('#');
        return msg;
    }

    void OnChannel(IrcMessageData m)
    {
        var type = m.Target == "#" + AppId() ? ChatMsgType.BROADCAST
            : group_id.Length > 0 && m.Target == "#" + group_id ? ChatMsgType.GROUP : ChatMsgType.SESSION;
        if (Drops(m.User.Nick)) return;
        OnChatMsgReceived(Build(m, type));
    }

    void OnPrivate(IrcMessageData m)
    {
        if (m.User.Nick == HistoryNick)
        {
            List<ChatMessage>? delivered = null;
            bool handled = true;
            lock (banLock)
            {
                if (m.Text.StartsWith("BEGINHIST", StringComparison.Ordinal)) history_segment++;
                else if (history_segment > 0 && m.Text.StartsWith("ENDHIST", StringComparison.Ordinal))
                {
                    if (--history_segment == 0)
                    {
                        delivered = history;
                        history = [];
                    }
                }
                else if (history_segment > 0) AddHistoryLine(m.Text);
                else handled = false;
            }
            // The listeners get a list of their own, raised outside the lock.
            if (delivered != null) OnMsgHistoryReceived?.Invoke([.. delivered]);
            if (handled) return;
        }
        if (Drops(m.User.Nick)) return;
        OnChatMsgReceived(Build(m, ChatMsgType.P2P));
    }

    /// <summary>"channel::!!::sender::!!::seconds::!!::text…"; a line that cannot be read is skipped.</summary>
    void AddHistoryLine(string line)
    {
        var fields = line.Split(HISTORY_MSG_FIELD_SEP);
        if (fields.Length < 3 || !long.TryParse(fields[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var stamp)) return;
        var sender = IrcUser.FromMask(fields[1]);
        if (Drops(sender.Nick)) return;
        history.Add(new ChatMessage { channel = fields[0], sender = sender, timestamp = stamp, message_text = string.Join(" ", fields.Skip(3)) });
    }

    void OnKicked(IrcChannel channel, IrcUser kicker, IrcUser kicked, string reason)
    {
        if (kicked.Nick != _client.User.Nick) return;
        lock (banLock) channels.Remove(channel.Name);
        UserKicked?.Invoke(this, channel, kicker, kicked, reason);
    }
}
