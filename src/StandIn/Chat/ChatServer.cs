using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Threading.Channels;
using Qorvanguard.StandIn.Nimbrel;

namespace Qorvanguard.StandIn.Chat;

/// <summary>
/// The stand-in's chat server: the IRC line protocol over plain TCP on loopback, in-process, on an ephemeral port.
/// A client registers with the password and nick the chat-join route issued it, so nobody speaks under another
/// member's name; a password registers one connection, and the logout of the session that fetched it refuses it and
/// closes the connection it registered. The app channel admits the app's accounts and a clan's channel only that clan's members, checked
/// on every join, every line and by a sweep that kicks members who left. The "history" nick answers scrollbacks from
/// the lines stored in SQLite. Every line sent is built from parsed parts (see <see cref="IrcLine"/>).
/// </summary>
public sealed class ChatServer : IAsyncDisposable
{
    public const int MaxLineBytes = 512;
    public const int MaxNickLength = 64;
    public const int MaxChannelLength = 100;
    public const int Burst = 10;
    public const int FarOverBudget = 20;
    public const int MaxPerAccount = 3;
    /// <summary>Registered members at most; sockets still registering have a quota of their own.</summary>
    public const int MaxConnections = 200;
    /// <summary>
    /// Sockets not yet registered at most: a further one takes the place of the oldest that has not given a live
    /// password, never a member's or one about to become a member; when every waiting socket has given one, the
    /// newcomer is turned away.
    /// </summary>
    public const int MaxUnregistered = 64;
    /// <summary>Bytes queued towards one client at most: a client that stops reading is dropped, never waited for.</summary>
    public const int MaxQueuedBytes = 128 * 1024;
    const int SocketSendBuffer = 64 * 1024;
    public const int MaxScrollback = 100;
    public const string HistoryNick = "history";
    public const string AdminNick = "joker";
    public const string NickPrefix = "user-";
    public const string ServerName = "chat.qorvanguard.local";
    public const string HistorySeparator = "::!!::";
    /// <summary>The start of the game's presence notices ("online", "offline") on a clan channel.</summary>
    public const string PresencePrefix = "<<::>>";
    /// <summary>How long an issued chat password admits a (re)connection.</summary>
    public static readonly TimeSpan TicketLife = TimeSpan.FromMinutes(30);

    /// <param name="Session">The hash of the caller's session that fetched the password (null: none, a test's).</param>
    public sealed record Ticket(string Password, string Nick, string UserName, long Account, DateTimeOffset Expires, string? Session = null);

    readonly NimbrelDatabase db;
    readonly string appId;
    readonly TimeProvider time;
    readonly object gate = new();
    readonly Dictionary<string, Ticket> tickets = new(StringComparer.Ordinal);
    readonly List<Connection> connections = [];
    readonly Dictionary<string, HashSet<Connection>> channels = new(StringComparer.Ordinal);
    TcpListener? listener;
    CancellationTokenSource? stop;
    Task? acceptLoop, sweepLoop;

    public ChatServer(NimbrelDatabase db, string appId, TimeProvider? time = null)
    {
        this.db = db;
        this.appId = appId;
        this.time = time ?? TimeProvider.System;
    }

    public int Port { get; private set; }
    public bool IsRunning => listener != null;
    /// <summary>The address the join route names: host and port.</summary>
    public string Address => "127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);
    public string AppChannel => "#" + appId;
    /// <summary>A client that has not registered by then is dropped.</summary>
    public TimeSpan RegisterTimeout { get; set; } = TimeSpan.FromSeconds(10);
    /// <summary>How long one write to a client may take before the client is dropped.</summary>
    public TimeSpan WriteTimeout { get; set; } = TimeSpan.FromSeconds(10);
    /// <summary>Lines a connection may send per second once its burst is spent.</summary>
    public double LinesPerSecond { get; set; } = 1;
    /// <summary>How often the clan channels' members are checked against the clans.</summary>
    public TimeSpan SweepInterval { get; set; } = TimeSpan.FromSeconds(1);
    /// <summary>Where connection events go (never a password or a text).</summary>
    public Action<string>? Log { get; set; }

    public void Start()
    {
        if (listener != null) return;
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start(64);
        listener = l;
        Port = ((IPEndPoint)l.LocalEndpoint).Port;
        stop = new CancellationTokenSource();
        acceptLoop = AcceptAsync(l, stop.Token);
        sweepLoop = SweepAsync(stop.Token);
    }

    public async Task StopAsync()
    {
        var l = listener;
        if (l == null) return;
        listener = null;
        stop!.Cancel();
        l.Stop();
        Connection[] all;
        lock (gate) all = [.. connections];
        foreach (var c in all) c.Drop(null);
        try { await Task.WhenAll(acceptLoop!, sweepLoop!).ConfigureAwait(false); }
        catch (OperationCanceledException) { }
        stop.Dispose();
        stop = null;
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    // ---- identity ----

    static bool Refused(char ch) => char.IsControl(ch) || ch is ' ' or ',' or '*' or '?' or '!' or '@';

    /// <summary>
    /// The nick issued for an account: "user-", the user name with each "-" written "~", "-" and the display name with
    /// every refused character replaced by "_", cut to the length cap.
    /// </summary>
    public static string NickFor(string userName, string? displayName)
    {
        var sb = new StringBuilder(NickPrefix);
        foreach (var ch in userName) sb.Append(ch == '-' ? '~' : Refused(ch) ? '_' : ch);
        if (!string.IsNullOrEmpty(displayName))
        {
            sb.Append('-');
            foreach (var ch in displayName) sb.Append(Refused(ch) ? '_' : ch);
        }
        return sb.Length > MaxNickLength ? sb.ToString(0, MaxNickLength) : sb.ToString();
    }

    public static bool IsValidNick(string nick) =>
        nick.Length is > 0 and <= MaxNickLength && nick[0] is not ('#' or ':') && !nick.Any(Refused);

    public static bool IsReserved(string nick) =>
        string.Equals(nick, HistoryNick, StringComparison.OrdinalIgnoreCase) || string.Equals(nick, AdminNick, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// A new password for one connection of the account; an older unused one of the account stays valid until it
    /// expires or its session ends.
    /// </summary>
    public Ticket Issue(long account, string userName, string? displayName, string? session = null)
    {
        var now = time.GetUtcNow();
        var ticket = new Ticket(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24)), NickFor(userName, displayName), userName, account, now + TicketLife, session);
        lock (gate)
        {
            foreach (var (k, t) in tickets.ToArray())
                if (t.Expires <= now) tickets.Remove(k);
            tickets[ticket.Password] = ticket;
            if (issued.Count == IssuedKept) issued.Dequeue();
            issued.Enqueue(ticket.Password);
        }
        return ticket;
    }

    /// <summary>The live ticket of the password, under the gate; null when none.</summary>
    Ticket? Live(string? password) =>
        !string.IsNullOrEmpty(password) && tickets.TryGetValue(password, out var t) && t.Expires > time.GetUtcNow() ? t : null;

    /// <summary>
    /// Ends a session's chat: the passwords it fetched admit nobody any more, and the connections they registered
    /// are closed. Answers how many connections closed.
    /// </summary>
    public int EndSession(string session)
    {
        Connection[] hit;
        lock (gate)
        {
            foreach (var (k, t) in tickets.ToArray())
                if (t.Session == session) tickets.Remove(k);
            hit = connections.Where(c => c.Ticket?.Session == session).ToArray();
        }
        foreach (var c in hit) c.End("Logged out");
        return hit.Length;
    }

    // ---- test and route hooks ----

    /// <summary>Closes every connection of the user without a word, as a dropped network would; answers how many.</summary>
    public int CloseConnectionsOf(string userName)
    {
        Connection[] hit;
        lock (gate) hit = connections.Where(c => c.Ticket?.UserName == userName).ToArray();
        foreach (var c in hit) c.Drop(null);
        return hit.Length;
    }

    /// <summary>The nicks on a channel, sorted.</summary>
    public IReadOnlyList<string> NamesOf(string channel)
    {
        lock (gate) return channels.TryGetValue(channel, out var set) ? set.Select(c => c.Nick!).Order(StringComparer.Ordinal).ToList() : [];
    }

    /// <summary>The passwords issued last, used or not (a test's check that none reached a log).</summary>
    internal List<string> IssuedPasswords
    {
        get { lock (gate) return [.. issued]; }
    }

    const int IssuedKept = 256;
    readonly Queue<string> issued = new();

    public int ConnectionCount
    {
        get { lock (gate) return connections.Count; }
    }

    // ---- connections ----

    async Task AcceptAsync(TcpListener l, CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            Socket socket;
            try { socket = await l.AcceptSocketAsync(cancel).ConfigureAwait(false); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            // A fixed kernel buffer per client (no autotuning to megabytes): a client that stops reading fills it
            // and then its own queue, and is dropped within a bounded memory.
            try { socket.SendBufferSize = SocketSendBuffer; } catch (SocketException) { }
            var c = new Connection(this, socket);
            c.StartWriting();
            Connection? oldest = null;
            bool full;
            lock (gate)
            {
                int waiting = 0;
                foreach (var x in connections)
                    if (!x.Registered)
                    {
                        if (!x.Vouched) oldest ??= x;
                        waiting++;
                    }
                full = waiting >= MaxUnregistered;
                if (!full) oldest = null;
                connections.Add(c);
            }
            if (full)
            {
                // The oldest socket that gave no live password goes; with none such, the newcomer.
                var gone = oldest ?? c;
                gone.Send(IrcLine.Build(null, "ERROR", gone == c ? "Too many connections waiting" : "Registration timed out"));
                gone.Close();
                if (gone == c) continue;
            }
            _ = Task.Run(() => c.RunAsync(cancel), CancellationToken.None);
        }
    }

    async Task SweepAsync(CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            try { await Task.Delay(SweepInterval, cancel).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            List<(string Channel, Connection Member)> members = [];
            lock (gate)
                foreach (var (name, set) in channels)
                    if (name != AppChannel)
                        foreach (var c in set) members.Add((name, c));
            if (members.Count == 0) continue;
            try
            {
                var accounts = members.Select(m => m.Member.Ticket!.Account).Distinct().ToList();
                var clanOf = await db.ReadAsync(tx => accounts.ToDictionary(a => a, a => tx.Scalar("SELECT clan_id FROM clan_members WHERE account_id = @p0", a) as string),
                    cancel).ConfigureAwait(false);
                foreach (var (channel, member) in members)
                    if (clanOf[member.Ticket!.Account] != channel[1..]) Kick(channel, member, "Not a member of this clan");
            }
            catch (OperationCanceledException) { return; }
            catch (Exception e) { Log?.Invoke("chat sweep failed: " + e.GetType().Name); }
        }
    }

    void Remove(Connection c)
    {
        List<Connection> peers;
        lock (gate)
        {
            if (!connections.Remove(c)) return;
            peers = [];
            foreach (var (name, set) in channels.ToArray())
                if (set.Remove(c))
                {
                    peers.AddRange(set);
                    if (set.Count == 0) channels.Remove(name);
                }
        }
        if (c.Nick != null && c.Registered)
        {
            var quit = IrcLine.Build(c.Mask, "QUIT", c.QuitReason ?? "Connection closed");
            foreach (var p in peers.Distinct()) p.Send(quit);
        }
    }

    void Kick(string channel, Connection member, string reason)
    {
        List<Connection> told;
        lock (gate)
        {
            if (!channels.TryGetValue(channel, out var set) || !set.Contains(member)) return;
            told = [.. set];
            set.Remove(member);
            if (set.Count == 0) channels.Remove(channel);
        }
        var line = IrcLine.Build(ServerName, "KICK", channel, member.Nick!, reason);
        foreach (var c in told) c.Send(line);
        Log?.Invoke("chat: kicked " + member.Nick + " from " + channel);
    }

    /// <summary>Which clan channel names the account may be on: its clan's; null when none.</summary>
    async Task<string?> ClanChannelOf(long account) =>
        await db.ReadAsync(tx => tx.Scalar("SELECT clan_id FROM clan_members WHERE account_id = @p0", account) as string).ConfigureAwait(false) is { } id
            ? "#" + id : null;

    async Task<bool> ClanExists(string channel) =>
        await db.ReadAsync(tx => tx.Long("SELECT COUNT(*) FROM clans WHERE id = @p0", channel[1..]) ?? 0).ConfigureAwait(false) > 0;

    static bool IsChannelName(string name) =>
        name.Length is > 1 and <= MaxChannelLength && name[0] == '#' && !name.Any(ch => char.IsControl(ch) || ch is ' ' or ',' or '\a');

    /// <summary>One client's socket: its registration, line budget and channels; lines are read on its own task.</summary>
    sealed class Connection(ChatServer server, Socket socket)
    {
        readonly NetworkStream stream = new(socket, ownsSocket: true);
        // Lines go out on the connection's own writer, so a sender never waits for a slow reader.
        readonly Channel<byte[]> outbox = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
        long queuedBytes;
        int closed, shut;
        double tokens = Burst;
        long lastRefill = Environment.TickCount64;
        int dropped;
        string? pass, user;

        public string? Nick { get; private set; }
        public Ticket? Ticket { get; private set; }
        public bool Registered { get; private set; }
        /// <summary>Not registered yet, but it gave a live password no other waiting socket gave: a member on his way.</summary>
        public bool Vouched { get; private set; }
        public string? QuitReason { get; private set; }
        public string Mask => Nick + "!" + new string((Ticket?.UserName ?? "unknown").Select(ch => Refused(ch) ? '_' : ch).ToArray()) + "@127.0.0.1";

        public void Send(string line)
        {
            if (Volatile.Read(ref closed) != 0) return;
            var bytes = Encoding.UTF8.GetBytes(line + "\r\n");
            if (Interlocked.Add(ref queuedBytes, bytes.Length) > MaxQueuedBytes)
            {
                Drop("SendQ exceeded");
                return;
            }
            outbox.Writer.TryWrite(bytes);
        }

        public void StartWriting() => _ = Task.Run(WriteAsync, CancellationToken.None);

        async Task WriteAsync()
        {
            try
            {
                while (await outbox.Reader.WaitToReadAsync().ConfigureAwait(false))
                    while (outbox.Reader.TryRead(out var bytes))
                    {
                        using var limit = new CancellationTokenSource(server.WriteTimeout);
                        await stream.WriteAsync(bytes, limit.Token).ConfigureAwait(false);
                        Interlocked.Add(ref queuedBytes, -bytes.Length);
                    }
            }
            catch (OperationCanceledException) { Drop("Write timed out"); }
            catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException) { Drop(null); }
            Shut();
        }

        /// <summary>Ends the connection at once: what is still queued for it is not sent.</summary>
        public void Drop(string? reason)
        {
            if (reason != null && QuitReason == null) QuitReason = reason;
            Close();
            Shut();
        }

        void Shut()
        {
            if (Interlocked.Exchange(ref shut, 1) != 0) return;
            outbox.Writer.TryComplete();
            try { socket.Shutdown(SocketShutdown.Both); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
            stream.Dispose();
        }

        /// <summary>A reply numeric; a middle part echoed from the client that is no single word goes as "*".</summary>
        void Numeric(string code, params string[] ps)
        {
            var parts = new string[ps.Length + 1];
            parts[0] = Nick ?? "*";
            for (int i = 0; i < ps.Length; i++)
            {
                var p = ps[i].Replace('\0', '_');
                parts[i + 1] = i < ps.Length - 1 && (p.Length == 0 || p.Contains(' ') || p.StartsWith(':')) ? "*" : p;
            }
            Send(IrcLine.Build(ServerName, code, parts));
        }

        /// <summary>Tells the client why and closes the connection: its peers hear it quit with that reason.</summary>
        public void End(string reason)
        {
            if (QuitReason == null) QuitReason = reason;
            Send(IrcLine.Build(null, "ERROR", reason));
            Close();
        }

        /// <summary>Leaves every channel at once; the lines queued so far still go out (within the write limit), then the socket closes.</summary>
        public void Close()
        {
            if (Interlocked.Exchange(ref closed, 1) != 0) return;
            outbox.Writer.TryComplete();
            server.Remove(this);
        }

        public async Task RunAsync(CancellationToken cancel)
        {
            using var registerWatch = new CancellationTokenSource();
            _ = Task.Delay(server.RegisterTimeout, registerWatch.Token).ContinueWith(t =>
            {
                if (!t.IsCanceled && !Registered)
                {
                    Send(IrcLine.Build(null, "ERROR", "Registration timed out"));
                    Close();
                }
            }, TaskScheduler.Default);
            var buffer = new byte[MaxLineBytes * 2];
            int filled = 0;
            try
            {
                while (!cancel.IsCancellationRequested && Volatile.Read(ref closed) == 0)
                {
                    int n = await stream.ReadAsync(buffer.AsMemory(filled), cancel).ConfigureAwait(false);
                    if (n == 0) break;
                    filled += n;
                    int start = 0;
                    while (true)
                    {
                        int lf = Array.IndexOf(buffer, (byte)'\n', start, filled - start);
                        if (lf < 0) break;
                        // The line with its line end may fill at most the protocol's 512 bytes.
                        if (lf - start + 1 > MaxLineBytes) { Close(); return; }
                        int end = lf > start && buffer[lf - 1] == '\r' ? lf - 1 : lf;
                        var text = Encoding.UTF8.GetString(buffer, start, end - start);
                        start = lf + 1;
                        if (text.Length > 0)
                        {
                            try { await HandleAsync(text).ConfigureAwait(false); }
                            catch (ArgumentException) { }
                        }
                        if (Volatile.Read(ref closed) != 0) return;
                    }
                    Array.Copy(buffer, start, buffer, 0, filled - start);
                    filled -= start;
                    if (filled >= MaxLineBytes) { Close(); return; }
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or OperationCanceledException) { }
            finally
            {
                registerWatch.Cancel();
                Close();
            }
        }

        /// <summary>Takes one token from the budget; a client far over it is disconnected.</summary>
        bool Spend()
        {
            long now = Environment.TickCount64;
            tokens = Math.Min(Burst, tokens + (now - lastRefill) / 1000.0 * server.LinesPerSecond);
            lastRefill = now;
            if (tokens >= 1)
            {
                tokens -= 1;
                return true;
            }
            if (++dropped > FarOverBudget)
            {
                QuitReason = "Excess flood";
                Send(IrcLine.Build(null, "ERROR", "Excess flood"));
                Close();
            }
            return false;
        }

        async Task HandleAsync(string text)
        {
            var line = IrcLine.Parse(text);
            if (line == null) return;
            switch (line.Command)
            {
                case "PASS":
                    if (Registered) return;
                    lock (server.gate)
                    {
                        pass = line.Param(0);
                        Vouched = server.Live(pass) != null && !server.connections.Any(c => c != this && c.Vouched && c.pass == pass);
                    }
                    return;
                case "NICK": Nicked(line); return;
                case "USER":
                    if (Registered) { Numeric("462", "You may not reregister"); return; }
                    if (line.Params.Count < 4) { Numeric("461", "USER", "Not enough parameters"); return; }
                    user = line.Param(0);
                    TryRegister();
                    return;
                case "PONG": return;
                case "QUIT":
                    QuitReason = line.Params.Count > 0 && line.Param(0).Length > 0 ? "Quit: " + line.Param(0) : "Quit";
                    Close();
                    return;
            }
            if (!Spend()) return;
            if (line.Command == "PING")
            {
                Send(IrcLine.Build(ServerName, "PONG", ServerName, line.Params.Count > 0 ? line.Param(0) : ServerName));
                return;
            }
            if (!Registered)
            {
                Numeric("451", "You have not registered");
                return;
            }
            switch (line.Command)
            {
                case "JOIN": await JoinAsync(line).ConfigureAwait(false); break;
                case "PART": Part(line); break;
                case "NAMES": Names(line.Param(0)); break;
                case "PRIVMSG": await PrivMsgAsync(line).ConfigureAwait(false); break;
                // Kicks are the server's: a member who leaves or is removed from a clan.
                case "KICK": Numeric("481", "Permission Denied- You're not an IRC operator"); break;
                default: Numeric("421", line.Command, "Unknown command"); break;
            }
        }

        void Nicked(IrcLine line)
        {
            var nick = line.Param(0);
            if (line.Params.Count == 0 || nick.Length == 0) { Numeric("431", "No nickname given"); return; }
            if (!IsValidNick(nick) || IsReserved(nick)) { Numeric("432", nick, "Erroneous nickname"); return; }
            if (Registered)
            {
                if (nick != Nick) Numeric("432", nick, "Your nick is the one issued with your chat login");
                return;
            }
            Nick = nick;
            TryRegister();
        }

        void TryRegister()
        {
            if (Registered || Nick == null || user == null) return;
            lock (server.gate)
            {
                var ticket = server.Live(pass);
                if (ticket == null || ticket.Nick != Nick || Volatile.Read(ref closed) != 0)
                {
                    Vouched = false;
                    Numeric("464", "Password incorrect");
                    Send(IrcLine.Build(null, "ERROR", "Password incorrect"));
                    Close();
                    return;
                }
                Vouched = false;
                if (server.connections.Count(c => c.Registered && c.Ticket!.Account == ticket.Account) >= MaxPerAccount)
                {
                    Send(IrcLine.Build(null, "ERROR", "Too many connections for this account"));
                    Close();
                    return;
                }
                if (server.connections.Count(c => c.Registered) >= MaxConnections)
                {
                    Send(IrcLine.Build(null, "ERROR", "Too many connections"));
                    Close();
                    return;
                }
                // One connection per password: a copy of it registers nothing more.
                server.tickets.Remove(ticket.Password);
                Ticket = ticket;
                Registered = true;
            }
            Numeric("001", "Welcome to the Qorvanguard chat " + Mask);
            Numeric("422", "MOTD File is missing");
            server.Log?.Invoke("chat: " + Nick + " registered");
        }

        async Task<bool> Admitted(string channel)
        {
            if (channel == server.AppChannel) return true;
            return await server.ClanChannelOf(Ticket!.Account).ConfigureAwait(false) == channel;
        }

        async Task JoinAsync(IrcLine line)
        {
            if (line.Params.Count == 0) { Numeric("461", "JOIN", "Not enough parameters"); return; }
            foreach (var channel in line.Param(0).Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!IsChannelName(channel)) { Numeric("403", channel, "No such channel"); continue; }
                if (!await Admitted(channel).ConfigureAwait(false))
                {
                    if (channel != server.AppChannel && await server.ClanExists(channel).ConfigureAwait(false)) Numeric("473", channel, "Cannot join channel (members only)");
                    else Numeric("403", channel, "No such channel");
                    continue;
                }
                List<Connection> members;
                lock (server.gate)
                {
                    if (Volatile.Read(ref closed) != 0) return;
                    if (!server.channels.TryGetValue(channel, out var set)) server.channels[channel] = set = [];
                    if (!set.Add(this)) continue;
                    members = [.. set];
                }
                var joined = IrcLine.Build(Mask, "JOIN", channel);
                foreach (var m in members) m.Send(joined);
                Names(channel);
            }
        }

        void Names(string channel)
        {
            string[] nicks = [];
            lock (server.gate)
                if (server.channels.TryGetValue(channel, out var set) && set.Contains(this)) nicks = set.Select(c => c.Nick!).ToArray();
            // One reply line per handful of nicks keeps every line within the protocol's length.
            for (int i = 0; i < nicks.Length; i += 6)
                Numeric("353", "=", channel, string.Join(' ', nicks.Skip(i).Take(6)));
            Numeric("366", channel, "End of /NAMES list");
        }

        void Part(IrcLine line)
        {
            foreach (var channel in line.Param(0).Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                List<Connection> told;
                lock (server.gate)
                {
                    if (!server.channels.TryGetValue(channel, out var set) || !set.Contains(this)) told = [];
                    else
                    {
                        told = [.. set];
                        set.Remove(this);
                        if (set.Count == 0) server.channels.Remove(channel);
                    }
                }
                if (told.Count == 0) { Numeric("442", channel, "You're not on that channel"); continue; }
                var parted = IrcLine.Build(Mask, "PART", channel);
                foreach (var m in told) m.Send(parted);
            }
        }

        async Task PrivMsgAsync(IrcLine line)
        {
            if (line.Params.Count < 1 || line.Param(0).Length == 0) { Numeric("411", "No recipient given (PRIVMSG)"); return; }
            if (line.Params.Count < 2 || line.Param(1).Length == 0) { Numeric("412", "No text to send"); return; }
            string target = line.Param(0), text = line.Param(1);
            if (text.Contains('\0')) { Numeric("412", "Text refused"); return; }
            if (target.StartsWith('#'))
            {
                List<Connection> others;
                lock (server.gate)
                    others = server.channels.TryGetValue(target, out var set) && set.Contains(this) ? set.Where(c => c != this).ToList() : null!;
                if (others == null) { Numeric("404", target, "Cannot send to channel"); return; }
                if (!await Admitted(target).ConfigureAwait(false))
                {
                    server.Kick(target, this, "Not a member of this clan");
                    return;
                }
                // A presence notice says who is on now: relayed, never kept for a later scrollback.
                if (!text.StartsWith(PresencePrefix, StringComparison.Ordinal))
                {
                    var now = server.time.GetUtcNow().ToUnixTimeSeconds();
                    await server.db.RunAsync(tx => tx.Execute("INSERT INTO chat_messages (channel, sender, sent_at, text) VALUES (@p0, @p1, @p2, @p3)",
                        target, Nick, now, text)).ConfigureAwait(false);
                }
                var relay = IrcLine.Build(Mask, "PRIVMSG", target, text);
                foreach (var c in others) c.Send(relay);
                return;
            }
            if (string.Equals(target, HistoryNick, StringComparison.OrdinalIgnoreCase))
            {
                await ScrollbackAsync(text).ConfigureAwait(false);
                return;
            }
            // A private message names the nick, or "user-" and the user name (the nick's first part).
            List<Connection> to;
            lock (server.gate)
                to = server.connections.Where(c => c.Registered && (c.Nick == target || NickPrefix + c.Ticket!.UserName == target)).ToList();
            if (to.Count == 0) { Numeric("401", target, "No such nick"); return; }
            var pm = IrcLine.Build(Mask, "PRIVMSG", to[0].Nick!, text);
            foreach (var c in to) c.Send(pm);
        }

        /// <summary>"scrollback {channel} {count} [since {seconds}]": the newest lines, oldest first, between BEGINHIST and ENDHIST.</summary>
        async Task ScrollbackAsync(string request)
        {
            var parts = request.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            const string History = HistoryNick + "!" + HistoryNick + "@" + ServerName;
            void Say(string t) => Send(IrcLine.Build(History, "PRIVMSG", Nick!, t));
            if (parts.Length is not (3 or 5) || parts[0] != "scrollback" || !IsChannelName(parts[1]) ||
                !long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var count) ||
                (parts.Length == 5 && (parts[3] != "since" || !long.TryParse(parts[4], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))))
            {
                Say("usage: scrollback {channel} {count} [since {seconds}]");
                return;
            }
            string channel = parts[1];
            long since = parts.Length == 5 ? long.Parse(parts[4], CultureInfo.InvariantCulture) : long.MinValue;
            count = Math.Min(count, MaxScrollback);
            var rows = count > 0 && await Admitted(channel).ConfigureAwait(false)
                ? await server.db.ReadAsync(tx => tx.Rows(
                    // Presence notices an older server kept take no line of the scrollback.
                    "SELECT sender, sent_at, text FROM (SELECT id, sender, sent_at, text FROM chat_messages WHERE channel = @p0 AND sent_at >= @p1 " +
                    "AND substr(text, 1, @p3) <> @p4 ORDER BY sent_at DESC, id DESC LIMIT @p2) ORDER BY sent_at, id",
                    channel, since, count, PresencePrefix.Length, PresencePrefix)).ConfigureAwait(false)
                : [];
            Say("BEGINHIST " + channel);
            foreach (var r in rows)
                Say(channel + HistorySeparator + (string)r[0]! + HistorySeparator +
                    Convert.ToInt64(r[1], CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture) + HistorySeparator + (string)r[2]!);
            Say("ENDHIST " + channel);
        }
    }
}
