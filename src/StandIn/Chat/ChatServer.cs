using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Qorvanguard.StandIn.Nimbrel;

namespace Qorvanguard.StandIn.Chat;

/// <summary>
/// The stand-in's chat server: the IRC line protocol over plain TCP on loopback, in-process, on an ephemeral port.
/// A client registers with the password and nick the chat-join route issued it, so nobody speaks under another
/// member's name, nor two accounts under one nick; a password registers one connection, and the logout of the session
/// that fetched it refuses it and closes the connection it registered. An account holds no more live passwords than
/// the connections it may have, and its rename or lock closes its connections. The app channel admits the app's
/// accounts and a clan's channel only that clan's members, checked on every join, every line and by a sweep that
/// kicks members who left. The "history" nick answers scrollbacks from the lines stored in SQLite. Every line sent
/// is built from parsed parts (see <see cref="IrcLine"/>).
/// </summary>
public sealed partial class ChatServer : IAsyncDisposable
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
    /// Sockets not yet registered at most. A further one takes the place of the oldest that has waited past
    /// <see cref="WaitingGrace"/> without a live password; when all are younger, of the newest such; never a member's
    /// or one about to become a member (a live password within its account's cap). When every waiting socket is one
    /// of those, the newcomer is turned away.
    /// </summary>
    public const int MaxUnregistered = 256;
    /// <summary>
    /// How long a new socket keeps its place while it has yet to send its password: a storm of later sockets cannot
    /// push out a member who connected before it.
    /// </summary>
    public static readonly TimeSpan WaitingGrace = TimeSpan.FromSeconds(2);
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
    public sealed record Ticket(string Password, string Nick, string UserName, long Account, DateTimeOffset Expires, string? Session = null)
    {
        /// <summary>The order of issue: the oldest of an account's passwords gives way to a new one.</summary>
        internal long Serial { get; init; }
    }

    readonly NimbrelDatabase db;
    readonly string appId;
    readonly TimeProvider time;
    readonly object gate = new();
    readonly Dictionary<string, Ticket> tickets = new(StringComparer.Ordinal);
    readonly List<Connection> connections = [];
    readonly Dictionary<string, HashSet<Connection>> channels = new(StringComparer.Ordinal);
    long serial;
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
    /// A new password for one connection of the account. An older unused one of the account stays valid until it
    /// expires or its session ends, or until the account has fetched <see cref="MaxPerAccount"/> newer ones: an
    /// account holds no more passwords than the connections it may have, so its passwords cannot fill the places
    /// of the sockets waiting to register.
    /// </summary>
    public Ticket Issue(long account, string userName, string? displayName, string? session = null)
    {
        var now = time.GetUtcNow();
        var ticket = new Ticket(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24)), NickFor(userName, displayName), userName, account, now + TicketLife, session);
        lock (gate)
        {
            ticket = ticket with { Serial = ++serial };
            Ticket? oldest = null;
            int held = 0;
            foreach (var (k, t) in tickets.ToArray())
                if (t.Expires <= now) tickets.Remove(k);
                else if (t.Account == account)
                {
                    held++;
                    if (oldest == null || t.Serial < oldest.Serial) oldest = t;
                }
            if (held >= MaxPerAccount) tickets.Remove(oldest!.Password);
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

    /// <summary>
    /// Ends an account's chat (its rename or lock): its passwords admit nobody any more, and its connections are
    /// closed with the reason. Answers how many connections closed.
    /// </summary>
    public int EndAccount(long account, string reason)
    {
        Connection[] hit;
        lock (gate)
        {
            foreach (var (k, t) in tickets.ToArray())
                if (t.Account == account) tickets.Remove(k);
            hit = connections.Where(c => c.Ticket?.Account == account).ToArray();
        }
        foreach (var c in hit) c.End(reason);
        return hit.Length;
    }

    /// <summary>
    /// Under the gate: whether a waiting socket is a member on his way: it gave a live password no other waiting
    /// socket gave, within its account's cap of connections.
    /// </summary>
    bool OnHisWay(Connection waiting) => waiting.Vouched && Live(waiting.Pass) != null;

    /// <summary>Under the gate: the account's registered connections and its other sockets on their way.</summary>
    int HeldBy(long account, Connection except) =>
        connections.Count(c => c != except && (c.Registered ? c.Ticket!.Account == account : c.Vouched && Live(c.Pass) is { } t && t.Account == account));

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
            Connection? gone = null;
            lock (gate)
            {
                // Connections are kept in the order they came: the first waiting one is the oldest.
                int waiting = 0;
                Connection? stale = null, newest = null;
                long now = Environment.TickCount64;
                foreach (var x in connections)
                    if (!x.Registered)
                    {
                        waiting++;
                        if (OnHisWay(x)) continue;
                        if (stale == null && now - x.AcceptedAt >= (long)WaitingGrace.TotalMilliseconds) stale = x;
                        newest = x;
                    }
                // Full: the oldest socket past its grace without a live password goes, else the newest within it
                // (those before it keep their places through a storm), else the newcomer.
                if (waiting >= MaxUnregistered) gone = stale ?? newest ?? c;
                connections.Add(c);
            }
            if (gone != null)
            {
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
}
