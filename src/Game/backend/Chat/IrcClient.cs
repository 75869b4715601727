using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace Qorvanguard.Game.Backend.Chat;

/// <summary>An IRC user: nick, user name and host; the password is the own user's connection password.</summary>
public sealed class IrcUser(string nick, string? userName = null, string? hostName = null)
{
    public string Nick { get; internal set; } = nick;
    public string UserName { get; } = userName ?? "";
    public string HostName { get; } = hostName ?? "";
    /// <summary>The password the next registration sends; a renewed login gives a fresh one.</summary>
    public string Password { get; set; } = "";

    /// <summary>A nick or a full mask "nick!user@host" (host empty when there are only two parts).</summary>
    public static IrcUser FromMask(string mask)
    {
        if (mask.IndexOfAny(['!', '@']) < 0) return new IrcUser(mask);
        var parts = mask.Split('!', '@');
        return new IrcUser(parts[0], parts.Length > 1 ? parts[1] : "", parts.Length > 2 ? parts[2] : "");
    }

    public override string ToString() => Nick;
}

/// <summary>A joined channel and the users the server listed on it.</summary>
public sealed class IrcChannel(string name)
{
    readonly Dictionary<string, IrcUser> users = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    /// <summary>A snapshot of the channel's users.</summary>
    public List<IrcUser> Users
    {
        get { lock (users) return [.. users.Values]; }
    }

    internal void Add(IrcUser u)
    {
        lock (users) users[u.Nick] = u;
    }

    internal bool Remove(string nick)
    {
        lock (users) return users.Remove(nick);
    }

    public bool Has(string nick)
    {
        lock (users) return users.ContainsKey(nick);
    }
}

/// <summary>A received PRIVMSG: its target, sender and text, and whether the target is a channel.</summary>
public sealed class IrcMessageData(string target, IrcUser user, string text)
{
    public string Target { get; } = target;
    public IrcUser User { get; } = user;
    public string Text { get; } = text;
    public bool IsChannelMessage => Target.Length > 0 && Target[0] is '#' or '&';
}

/// <summary>
/// Our small IRC client (RFC 1459 lines over plain TCP): registers with PASS/NICK/USER, keeps the joined channels and
/// their users, answers PING, and raises its events on its own reading thread (sent lines on the writing thread).
/// A connection that does not complete within <see cref="ConnectTimeout"/> is closed with a network error, so the
/// owner's reconnect road always gets an answer.
/// </summary>
public sealed class IrcClient
{
    public const int DefaultPort = 6667;
    public const int NotConnected = 10057;
    public const int TimedOut = 10060;
    public const int ConnectionReset = 10054;
    /// <summary>The server refused the registration's password (IRC 464): only a fresh one gets in.</summary>
    public const int PasswordRefused = 464;
    /// <summary>Longest line accepted from the server; longer ones close the connection.</summary>
    public const int MaxReadLine = 8192;

    string host;
    int port;
    readonly object writeGate = new();
    readonly Dictionary<string, IrcChannel> channels = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, IrcUser> users = new(StringComparer.Ordinal);
    Socket? socket;
    NetworkStream? stream;
    int generation;
    bool errorRaised;

    public event Action? ConnectionComplete;
    public event Action<IrcChannel, IrcUser>? UserJoined;
    public event Action<IrcChannel, IrcUser>? UserParted;
    public event Action<IrcChannel, IrcUser, IrcUser, string>? UserKicked;
    public event Action<IrcChannel>? ChannelListReceived;
    public event Action<IrcMessageData>? PrivateMessage;
    public event Action<IrcMessageData>? ChannelMessage;
    public event Action<int>? NetworkError;
    public event Action<string>? RawMessageSent;
    public event Action<IrcUser>? UserQuit;

    /// <summary>The server as "host" or "host:port"; more than one ":" or a port that is no number is refused.</summary>
    public IrcClient(string serverAddress, IrcUser user)
    {
        (host, port) = ParseAddress(serverAddress);
        User = user;
    }

    static (string Host, int Port) ParseAddress(string? serverAddress)
    {
        var parts = (serverAddress ?? "").Split(':');
        if (parts.Length > 2 || parts[0].Length == 0) throw new ArgumentException("Bad chat server address", nameof(serverAddress));
        int port = DefaultPort;
        if (parts.Length == 2 && (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535))
            throw new ArgumentException("Bad chat server port", nameof(serverAddress));
        return (parts[0], port);
    }

    /// <summary>The server the next connection goes to (a renewed login may name another); refused as the constructor refuses.</summary>
    public void SetServer(string serverAddress)
    {
        var (h, p) = ParseAddress(serverAddress);
        lock (writeGate) (host, port) = (h, p);
    }

    public IrcUser User { get; }
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(10);
    /// <summary>How often a keep-alive PING goes out on a quiet registered connection.</summary>
    public TimeSpan PingInterval { get; set; } = TimeSpan.FromSeconds(60);
    public bool IsConnected { get; private set; }
    public bool IsRegistered { get; private set; }

    /// <summary>A snapshot of the joined channels.</summary>
    public List<IrcChannel> Channels
    {
        get { lock (channels) return [.. channels.Values]; }
    }

    /// <summary>A snapshot of the users met on any channel.</summary>
    public List<IrcUser> Users
    {
        get { lock (users) return [.. users.Values]; }
    }

    public IrcChannel? GetChannel(string name)
    {
        lock (channels) return channels.GetValueOrDefault(name);
    }

    public bool InChannel(string name)
    {
        lock (channels) return channels.ContainsKey(name);
    }

    /// <summary>Starts connecting on a new socket without blocking; fails while a connection is up.</summary>
    public void Connect()
    {
        int gen;
        lock (writeGate)
        {
            if (IsConnected) throw new InvalidOperationException("The chat client is already connected");
            gen = ++generation;
            errorRaised = false;
            IsConnected = true;
            IsRegistered = false;
        }
        lock (channels) channels.Clear();
        _ = Task.Run(() => RunAsync(gen));
    }

    /// <summary>Sends QUIT (with the reason when given) and closes the connection.</summary>
    public void Disconnect(string? reason = null)
    {
        if (IsConnected && socket != null)
        {
            try { Write(string.IsNullOrEmpty(reason) ? "QUIT" : "QUIT :" + reason, raiseOnFail: false); }
            catch (ArgumentException) { Write("QUIT", raiseOnFail: false); }
        }
        Close();
    }

    /// <summary>Closes the socket without a word; no network error is raised for a close the owner asked for.</summary>
    public void Close()
    {
        Socket? s;
        lock (writeGate)
        {
            generation++;
            IsConnected = false;
            IsRegistered = false;
            s = socket;
            socket = null;
            stream = null;
        }
        try { s?.Shutdown(SocketShutdown.Both); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        s?.Dispose();
        lock (channels) channels.Clear();
    }

    public void Join(string channel) => Send("JOIN " + Word(channel));

    public void Part(string channel)
    {
        if (!InChannel(channel)) throw new InvalidOperationException("Not on channel " + channel);
        Send("PART " + Word(channel));
    }

    /// <summary>One PRIVMSG line; a text with CR, LF or NUL is refused.</summary>
    public void SendMessage(string target, string text)
    {
        if (text.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0) throw new ArgumentException("A chat text cannot hold CR, LF or NUL", nameof(text));
        Send("PRIVMSG " + Word(target) + " :" + text);
    }

    static string Word(string s) =>
        s.Length == 0 || s.AsSpan().IndexOfAny(" \r\n\0,") >= 0 ? throw new ArgumentException("Bad IRC name: " + s) : s;

    /// <summary>Writes a line; without a connection the network error 10057 is raised here and nothing is sent.</summary>
    public void Send(string line)
    {
        if (line.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0) throw new ArgumentException("A line cannot hold CR, LF or NUL", nameof(line));
        Write(line, raiseOnFail: true);
    }

    void Write(string line, bool raiseOnFail)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\r\n");
        int gen;
        bool ok = false;
        lock (writeGate)
        {
            gen = generation;
            if (stream != null)
            {
                try
                {
                    stream.Write(bytes);
                    ok = true;
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException) { }
            }
        }
        if (ok)
        {
            RawMessageSent?.Invoke(line);
            return;
        }
        if (!raiseOnFail) return;
        Fail(gen, NotConnected);
    }

    void Fail(int gen, int code)
    {
        lock (writeGate)
        {
            if (gen != generation || errorRaised) return;
            errorRaised = true;
        }
        Close();
        NetworkError?.Invoke(code);
    }

    async Task RunAsync(int gen)
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        using var timeout = new CancellationTokenSource(ConnectTimeout);
        try
        {
            await s.ConnectAsync(host, port, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
            s.Dispose();
            Fail(gen, e is OperationCanceledException ? TimedOut : (e as SocketException)?.ErrorCode ?? ConnectionReset);
            return;
        }
        NetworkStream ns;
        lock (writeGate)
        {
            if (gen != generation)
            {
                s.Dispose();
                return;
            }
            socket = s;
            stream = ns = new NetworkStream(s, ownsSocket: false);
        }
        // Registration must end within the connect time-out too.
        _ = Task.Delay(ConnectTimeout).ContinueWith(_ =>
        {
            if (gen == generation && !IsRegistered) Fail(gen, TimedOut);
        }, TaskScheduler.Default);
        if (User.Password.Length > 0) Write("PASS " + User.Password, raiseOnFail: true);
        Write("NICK " + User.Nick, raiseOnFail: true);
        Write("USER " + (User.UserName.Length > 0 ? User.UserName : User.Nick) + " 0 * :" + (User.UserName.Length > 0 ? User.UserName : User.Nick), raiseOnFail: true);
        _ = KeepAliveAsync(gen);
        var buffer = new byte[MaxReadLine];
        int filled = 0;
        try
        {
            while (gen == generation)
            {
                int n = await ns.ReadAsync(buffer.AsMemory(filled)).ConfigureAwait(false);
                if (n == 0) break;
                filled += n;
                int start = 0;
                while (true)
                {
                    int lf = Array.IndexOf(buffer, (byte)'\n', start, filled - start);
                    if (lf < 0) break;
                    int end = lf > start && buffer[lf - 1] == '\r' ? lf - 1 : lf;
                    var text = Encoding.UTF8.GetString(buffer, start, end - start);
                    start = lf + 1;
                    if (gen != generation) return;
                    if (text.Length == 0) continue;
                    // A listener's fault must not end the reading of the connection.
                    try { Handle(text, gen); }
                    catch (Exception e) when (e is not OutOfMemoryException) { Qorvanguard.Engine.EngineLog.Error("chat: a handler failed: " + e.Message); }
                }
                Array.Copy(buffer, start, buffer, 0, filled - start);
                filled -= start;
                if (filled == buffer.Length) break;
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException) { }
        Fail(gen, ConnectionReset);
    }

    async Task KeepAliveAsync(int gen)
    {
        while (gen == generation)
        {
            await Task.Delay(PingInterval).ConfigureAwait(false);
            if (gen != generation) return;
            if (IsRegistered) Write("PING :" + host, raiseOnFail: true);
        }
    }

    IrcUser Known(string mask)
    {
        var u = IrcUser.FromMask(mask);
        lock (users)
        {
            if (users.TryGetValue(u.Nick, out var known) && (u.UserName.Length == 0 || known.UserName == u.UserName)) return known;
            users[u.Nick] = u;
            return u;
        }
    }

    static (string? Prefix, string Command, List<string> Params) Parse(string line)
    {
        string? prefix = null;
        int i = 0;
        if (line.StartsWith(':'))
        {
            int sp = line.IndexOf(' ');
            if (sp < 0) return (null, "", []);
            prefix = line[1..sp];
            i = sp + 1;
        }
        var ps = new List<string>();
        string command = "";
        while (i < line.Length)
        {
            if (line[i] == ' ') { i++; continue; }
            if (line[i] == ':' && command.Length > 0) { ps.Add(line[(i + 1)..]); break; }
            int next = line.IndexOf(' ', i);
            var word = next < 0 ? line[i..] : line[i..next];
            if (command.Length == 0) command = word.ToUpperInvariant();
            else ps.Add(word);
            if (next < 0) break;
            i = next + 1;
        }
        return (prefix, command, ps);
    }

    void Handle(string line, int gen)
    {
        var (prefix, command, ps) = Parse(line);
        string P(int i) => i < ps.Count ? ps[i] : "";
        switch (command)
        {
            case "PING":
                Write("PONG :" + P(0), raiseOnFail: true);
                break;
            case "376" or "422":
                if (IsRegistered) break;
                IsRegistered = true;
                ConnectionComplete?.Invoke();
                break;
            case "464" when !IsRegistered:
                Fail(gen, PasswordRefused);
                break;
            case "433" or "ERROR" when !IsRegistered:
                Fail(gen, ConnectionReset);
                break;
            case "JOIN" when prefix != null:
            {
                var who = Known(prefix);
                var name = P(0);
                IrcChannel ch;
                lock (channels)
                {
                    if (who.Nick == User.Nick)
                    {
                        if (!channels.TryGetValue(name, out ch!)) channels[name] = ch = new IrcChannel(name);
                    }
                    else if (!channels.TryGetValue(name, out ch!)) break;
                }
                ch.Add(who);
                UserJoined?.Invoke(ch, who);
                break;
            }
            case "PART" when prefix != null:
            {
                var who = Known(prefix);
                if (GetChannel(P(0)) is not { } ch) break;
                ch.Remove(who.Nick);
                if (who.Nick == User.Nick) lock (channels) channels.Remove(ch.Name);
                UserParted?.Invoke(ch, who);
                break;
            }
            case "KICK":
            {
                if (GetChannel(P(0)) is not { } ch) break;
                var kicker = Known(prefix ?? "");
                var kicked = Known(P(1));
                ch.Remove(kicked.Nick);
                if (kicked.Nick == User.Nick) lock (channels) channels.Remove(ch.Name);
                UserKicked?.Invoke(ch, kicker, kicked, P(2));
                break;
            }
            case "QUIT" when prefix != null:
            {
                var who = Known(prefix);
                foreach (var ch in Channels) ch.Remove(who.Nick);
                UserQuit?.Invoke(who);
                break;
            }
            case "353":
            {
                if (GetChannel(P(2)) is not { } ch) break;
                foreach (var n in P(3).Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    ch.Add(Known(n.TrimStart('@', '+')));
                break;
            }
            case "366":
                if (GetChannel(P(1)) is { } listed) ChannelListReceived?.Invoke(listed);
                break;
            case "PRIVMSG" when prefix != null && ps.Count >= 2:
            {
                var msg = new IrcMessageData(P(0), Known(prefix), P(1));
                if (msg.IsChannelMessage) ChannelMessage?.Invoke(msg);
                else PrivateMessage?.Invoke(msg);
                break;
            }
        }
    }
}
