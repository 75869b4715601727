/*
 * Handles one chat client from the first byte to the closed socket. RunAsync cuts the incoming
 * bytes into lines and awaits HandleAsync for each, which registers the client or carries out its
 * command, while WriteAsync, started beforehand by StartWriting, drains the outbox that Send
 * fills. The server's connection list, channel sets and tickets are shared with other connections
 * and are touched under server.gate; recipients are copied there and sent to after it is released.
 * Ending has two stages: Close stops new lines and leaves the channels, then Shut cuts the socket
 * once the outbox has drained, or at once through Drop.
 */
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using System.Threading.Channels;

namespace Qorvanguard.StandIn.Chat;

public sealed partial class ChatServer
{
    /// <summary>One client's socket: its registration, line budget and channels; lines are read on its own task.</summary>
    sealed class Connection(ChatServer server, Socket socket)
    {
        /// <summary>
        /// The stream owns the socket, so disposing the stream in Shut also releases the socket.
        /// </summary>
        readonly NetworkStream stream = new(socket, ownsSocket: true);
        // Lines go out on the connection's own writer, so a sender never waits for a slow reader.
        readonly Channel<byte[]> outbox = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
        /// <summary>
        /// Bytes accepted by Send and not yet fully written, including the line being written now.
        /// Senders and the writer change it from different threads, hence Interlocked.
        /// </summary>
        long queuedBytes;
        /// <summary>
        /// One-way flags, 0 to 1, held as int for Interlocked.Exchange: closed means no new lines
        /// and no channels, shut means the socket itself is gone. A connection can be closed for a
        /// while before it is shut.
        /// </summary>
        int closed, shut;
        /// <summary>
        /// Line budget, starting full. Spend runs only on the reading task, one line at a time, so
        /// tokens, lastRefill and dropped need no lock.
        /// </summary>
        double tokens = Burst;
        long lastRefill = Environment.TickCount64;
        /// <summary>
        /// Lines refused over the connection's whole life; a quiet spell refills the tokens but
        /// does not reset this count.
        /// </summary>
        int dropped;
        /// <summary>
        /// Only tested for null, as the sign that USER has arrived. The user name shown in Mask
        /// comes from the ticket, not from here.
        /// </summary>
        string? user;

        /// <summary>When the socket was taken (the system's tick, in milliseconds).</summary>
        public long AcceptedAt { get; } = Environment.TickCount64;
        /// <summary>The password the socket gave, not yet registered.</summary>
        public string? Pass { get; private set; }
        /// <summary>
        /// Set as soon as a well-formed NICK arrives, so it proves nothing about identity until
        /// Registered is true.
        /// </summary>
        public string? Nick { get; private set; }
        /// <summary>
        /// Stays null until registration succeeds, then keeps the ticket after it has left
        /// server.tickets, which is how EndSession and EndAccount still find the connection.
        /// </summary>
        public Ticket? Ticket { get; private set; }
        public bool Registered { get; private set; }
        /// <summary>
        /// Not registered yet, but it gave a live password no other waiting socket gave, while its account had a
        /// connection to spare: a member on his way.
        /// </summary>
        public bool Vouched { get; private set; }
        /// <summary>
        /// Has to be set before Close, because Close runs server.Remove, which builds the QUIT line
        /// for the peers from it; null becomes "Connection closed" there. Drop and End keep an
        /// earlier reason, QUIT and the flood check overwrite it.
        /// </summary>
        public string? QuitReason { get; private set; }
        public string Mask => Nick + "!" + new string((Ticket?.UserName ?? "unknown").Select(ch => Refused(ch) ? '_' : ch).ToArray()) + "@127.0.0.1";

        /// <summary>
        /// Queues one line and returns without waiting, so it may be called from other connections'
        /// tasks and while holding the gate. After Close it does nothing, which is why a farewell
        /// line must be sent before Close.
        /// </summary>
        public void Send(string line)
        {
            if (Volatile.Read(ref closed) != 0) return;
            var bytes = Encoding.UTF8.GetBytes(line + "\r\n");
            // The size is added before the test, so concurrent senders cannot each pass on the
            // same old total. With 131,000 bytes queued, a 100-byte line makes 131,100, over the
            // 131,072 limit: it is not queued and the connection is dropped.
            if (Interlocked.Add(ref queuedBytes, bytes.Length) > MaxQueuedBytes)
            {
                Drop("SendQ exceeded");
                return;
            }
            outbox.Writer.TryWrite(bytes);
        }

        /// <summary>
        /// Takes no cancellation token: the writer ends when the outbox is completed and empty.
        /// AcceptAsync calls this before deciding on a newcomer, so one turned away without
        /// RunAsync still gets its ERROR line and has its socket closed.
        /// </summary>
        public void StartWriting() => _ = Task.Run(WriteAsync, CancellationToken.None);

        async Task WriteAsync()
        {
            try
            {
                // Turns false only once the outbox is completed and drained, so lines queued
                // before Close still go out before Shut below.
                while (await outbox.Reader.WaitToReadAsync().ConfigureAwait(false))
                    while (outbox.Reader.TryRead(out var bytes))
                    {
                        // A fresh limit for each line: a long queue may take longer in total, as
                        // long as no single write exceeds WriteTimeout.
                        using var limit = new CancellationTokenSource(server.WriteTimeout);
                        await stream.WriteAsync(bytes, limit.Token).ConfigureAwait(false);
                        Interlocked.Add(ref queuedBytes, -bytes.Length);
                    }
            }
            catch (OperationCanceledException) { Drop("Write timed out"); }
            catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException) { Drop(null); }
            // After a plain Close this is what cuts the socket, and that also releases a read
            // still pending in RunAsync. After a Drop it finds the flag set and does nothing.
            Shut();
        }

        /// <summary>Ends the connection at once: what is still queued for it is not sent.</summary>
        public void Drop(string? reason)
        {
            if (reason != null && QuitReason == null) QuitReason = reason;
            // Close comes first so that the peers are told and further sends stop; Shut then makes
            // any write in progress fail instead of waiting for the queue.
            Close();
            Shut();
        }

        void Shut()
        {
            // The reader, the writer, the sweep and StopAsync can all lead here; only the first
            // caller does the work.
            if (Interlocked.Exchange(ref shut, 1) != 0) return;
            outbox.Writer.TryComplete();
            // Shutdown throws when the peer has already gone. Swallowing that lets the Dispose
            // below run and free the socket.
            try { socket.Shutdown(SocketShutdown.Both); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
            stream.Dispose();
        }

        /// <summary>A reply numeric; a middle part echoed from the client that is no single word goes as "*".</summary>
        void Numeric(string code, params string[] ps)
        {
            var parts = new string[ps.Length + 1];
            // The first parameter of a numeric is its addressee, "*" while the client has no nick
            // yet.
            parts[0] = Nick ?? "*";
            for (int i = 0; i < ps.Length; i++)
            {
                var p = ps[i].Replace('\0', '_');
                // Only the last parameter may hold spaces, be empty or start with ":". An echoed
                // target "a b" in a 401 would shift the parameters after it, so it goes out as
                // "*".
                parts[i + 1] = i < ps.Length - 1 && (p.Length == 0 || p.Contains(' ') || p.StartsWith(':')) ? "*" : p;
            }
            Send(IrcLine.Build(ServerName, code, parts));
        }

        /// <summary>Tells the client why and closes the connection: its peers hear it quit with that reason.</summary>
        public void End(string reason)
        {
            if (QuitReason == null) QuitReason = reason;
            // Sent before Close, since Send ignores a closed connection.
            Send(IrcLine.Build(null, "ERROR", reason));
            Close();
        }

        /// <summary>Leaves every channel at once; the lines queued so far still go out (within the write limit), then the socket closes.</summary>
        public void Close()
        {
            // The exchange lets exactly one caller remove the connection, so the peers hear one
            // QUIT. Remove takes the gate, which is re-entrant, so TryRegister can call Close
            // while holding it.
            if (Interlocked.Exchange(ref closed, 1) != 0) return;
            outbox.Writer.TryComplete();
            server.Remove(this);
        }

        public async Task RunAsync(CancellationToken cancel)
        {
            // Cancelled in the finally block, so the registration timer does not outlive the
            // connection.
            using var registerWatch = new CancellationTokenSource();
            _ = Task.Delay(server.RegisterTimeout, registerWatch.Token).ContinueWith(t =>
            {
                if (!t.IsCanceled && !Registered)
                {
                    Send(IrcLine.Build(null, "ERROR", "Registration timed out"));
                    Close();
                }
            }, TaskScheduler.Default);
            // Twice the line limit. At most 511 bytes are carried over between reads, so there is
            // always room left; a read into an empty span would return 0 and look like the client
            // hanging up.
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
                        // One read may bring several lines or part of one: the inner loop handles
                        // each complete line and leaves the rest for the next read.
                        int lf = Array.IndexOf(buffer, (byte)'\n', start, filled - start);
                        if (lf < 0) break;
                        // The line with its line end may fill at most the protocol's 512 bytes.
                        if (lf - start + 1 > MaxLineBytes) { Close(); return; }
                        // Accepts both CRLF and a bare LF. For "PING\r\n" starting at 0, lf is 5
                        // and end is 4, so the text is "PING".
                        int end = lf > start && buffer[lf - 1] == '\r' ? lf - 1 : lf;
                        // Decoding after the split cannot cut a character in two, as no multi-byte
                        // UTF-8 sequence contains the byte of a line feed.
                        var text = Encoding.UTF8.GetString(buffer, start, end - start);
                        start = lf + 1;
                        if (text.Length > 0)
                        {
                            // Awaited, so the lines of one client are carried out in order and
                            // never overlap. An ArgumentException abandons that line only; the
                            // connection goes on.
                            try { await HandleAsync(text).ConfigureAwait(false); }
                            catch (ArgumentException) { }
                        }
                        // A line such as QUIT may have closed the connection; lines already
                        // buffered behind it are ignored.
                        if (Volatile.Read(ref closed) != 0) return;
                    }
                    // Moves the unfinished line to the front: with 700 bytes filled and start at
                    // 600, the last 100 move to index 0 and the next read appends after them.
                    Array.Copy(buffer, start, buffer, 0, filled - start);
                    filled -= start;
                    // 512 bytes without a line end can no longer become a line within the limit.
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
            // Refills by elapsed time, up to Burst. At one line per second an empty budget holds
            // 2.5 tokens after 2,500 ms: two lines pass and a third is refused.
            long now = Environment.TickCount64;
            tokens = Math.Min(Burst, tokens + (now - lastRefill) / 1000.0 * server.LinesPerSecond);
            lastRefill = now;
            if (tokens >= 1)
            {
                tokens -= 1;
                return true;
            }
            // Refused lines are skipped without a reply until the 21st, which closes the
            // connection.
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
            // PASS, NICK, USER, PONG and QUIT are dealt with in the first switch, before the
            // budget is charged. Whatever falls through costs one token, even a PING or an unknown
            // command.
            var line = IrcLine.Parse(text);
            if (line == null) return;
            switch (line.Command)
            {
                case "PASS":
                    if (Registered) return;
                    // AcceptAsync reads Pass and Vouched under the gate when it picks a socket to
                    // push out, so both change together here. An account with two registered
                    // connections and one other vouched socket already holds three, so this socket
                    // is not vouched for, though it may still try to register.
                    lock (server.gate)
                    {
                        Pass = line.Param(0);
                        // The account's waiting sockets count against its own cap, so its passwords hold no more
                        // places than it may have connections.
                        Vouched = server.Live(Pass) is { } t && !server.connections.Any(c => c != this && c.Vouched && c.Pass == Pass)
                                  && server.HeldBy(t.Account, this) < MaxPerAccount;
                    }
                    return;
                case "NICK": Nicked(line); return;
                case "USER":
                    if (Registered) { Numeric("462", "You may not reregister"); return; }
                    if (line.Params.Count < 4) { Numeric("461", "USER", "Not enough parameters"); return; }
                    user = line.Param(0);
                    // NICK and USER may come in either order: each calls TryRegister, and the
                    // later one completes the registration.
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
                // Echoes the client's token, or the server name when it sent none. This stands
                // before the registration check, so a client may ping while still registering.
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
                // After registration only the exact same nick is accepted, silently; a change of
                // case alone is refused.
                if (nick != Nick) Numeric("432", nick, "Your nick is the one issued with your chat login");
                return;
            }
            Nick = nick;
            TryRegister();
        }

        void TryRegister()
        {
            // PASS has to arrive before the later of NICK and USER; otherwise Pass is still null
            // here, no ticket is found and the client is refused with 464.
            if (Registered || Nick == null || user == null) return;
            // Checks and registration form one step under the gate. Otherwise two sockets could
            // both take an account's last place or both use the same password.
            lock (server.gate)
            {
                var ticket = server.Live(Pass);
                // The nick must match the issued one exactly. The closed test covers a connection
                // that was ended meanwhile, by its timer for instance: it is already off the list
                // and must not use up the ticket.
                if (ticket == null || ticket.Nick != Nick || Volatile.Read(ref closed) != 0)
                {
                    Vouched = false;
                    Numeric("464", "Password incorrect");
                    Send(IrcLine.Build(null, "ERROR", "Password incorrect"));
                    Close();
                    return;
                }
                Vouched = false;
                // This connection is not counted yet, so two registered ones let a third in and
                // three refuse a fourth. A refusal here or below leaves the ticket unused.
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
                // A nick (or a user name) another account is on under: a private line to it would reach both.
                if (server.connections.Any(c => c.Registered && c.Ticket!.Account != ticket.Account &&
                                                (string.Equals(c.Nick, Nick, StringComparison.OrdinalIgnoreCase) || c.Ticket.UserName == ticket.UserName)))
                {
                    Numeric("433", Nick, "Nickname is already in use");
                    Send(IrcLine.Build(null, "ERROR", "Nickname is already in use"));
                    Close();
                    return;
                }
                // One connection per password: a copy of it registers nothing more.
                server.tickets.Remove(ticket.Password);
                // Ticket is set before Registered because code that sees Registered true goes on
                // to read Ticket without a null check.
                Ticket = ticket;
                Registered = true;
            }
            Numeric("001", "Welcome to the Qorvanguard chat " + Mask);
            Numeric("422", "MOTD File is missing");
            server.Log?.Invoke("chat: " + Nick + " registered");
        }

        /// <summary>
        /// Asks the database on each call, so a change of clan counts from the next JOIN or
        /// message. An account without a clan gives null, which matches no channel. Needs Ticket,
        /// so call it for registered connections only.
        /// </summary>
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
                    // An existing clan answers "members only"; an unknown name answers as if there
                    // were no such channel.
                    if (channel != server.AppChannel && await server.ClanExists(channel).ConfigureAwait(false)) Numeric("473", channel, "Cannot join channel (members only)");
                    else Numeric("403", channel, "No such channel");
                    continue;
                }
                List<Connection> members;
                lock (server.gate)
                {
                    // The connection may have closed during the database calls above. Remove has
                    // then already cleared its channels, and adding it now would leave a dead
                    // member in the set.
                    if (Volatile.Read(ref closed) != 0) return;
                    if (!server.channels.TryGetValue(channel, out var set)) server.channels[channel] = set = [];
                    // Joining a channel again is skipped, so the members see no second JOIN.
                    if (!set.Add(this)) continue;
                    // Copied after adding this connection, so the joiner also receives its own
                    // JOIN line.
                    members = [.. set];
                }
                var joined = IrcLine.Build(Mask, "JOIN", channel);
                foreach (var m in members) m.Send(joined);
                Names(channel);
            }
        }

        void Names(string channel)
        {
            // Stays empty when the channel does not exist or this client is not on it; the answer
            // is then only the 366 end line. Otherwise 13 nicks give three 353 lines, of 6, 6 and
            // 1.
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
                        // Copied before the removal, so the leaver gets its own PART line as
                        // confirmation.
                        told = [.. set];
                        set.Remove(this);
                        // An empty set is taken out at once, so server.channels lists only
                        // channels with someone on them.
                        if (set.Count == 0) server.channels.Remove(channel);
                    }
                }
                // Empty only when this client was not on the channel, since a set it belongs to
                // holds at least itself.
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
                // Null means not on the channel. A member who is alone there gets an empty list
                // instead, and the message is still stored.
                if (others == null) { Numeric("404", target, "Cannot send to channel"); return; }
                // Membership is checked again for each line, because the member may have left the
                // clan since joining and the sweep may not have come round yet.
                if (!await Admitted(target).ConfigureAwait(false))
                {
                    server.Kick(target, this, "Not a member of this clan");
                    return;
                }
                // A presence notice says who is on now: relayed, never kept for a later scrollback.
                if (!text.StartsWith(PresencePrefix, StringComparison.Ordinal))
                {
                    var now = server.time.GetUtcNow().ToUnixTimeSeconds();
                    // Stored before it is relayed: if the insert fails, nobody receives a line
                    // that the scrollback would lack.
                    await server.db.RunAsync(tx => tx.Execute("INSERT INTO chat_messages (channel, sender, sent_at, text) VALUES (@p0, @p1, @p2, @p3)",
                        target, Nick, now, text)).ConfigureAwait(false);
                }
                var relay = IrcLine.Build(Mask, "PRIVMSG", target, text);
                foreach (var c in others) c.Send(relay);
                return;
            }
            // Handled before the search for a recipient. IsReserved keeps clients from taking this
            // nick in any case, so no real user is hidden by it.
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
            // The target may have been the user name form, so the line carries the first match's
            // nick. Each matching connection gets it, as one account may be on several times.
            var pm = IrcLine.Build(Mask, "PRIVMSG", to[0].Nick!, text);
            foreach (var c in to) c.Send(pm);
        }

        /// <summary>"scrollback {channel} {count} [since {seconds}]": the newest lines, oldest first, between BEGINHIST and ENDHIST.</summary>
        async Task ScrollbackAsync(string request)
        {
            var parts = request.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            const string History = HistoryNick + "!" + HistoryNick + "@" + ServerName;
            void Say(string t) => Send(IrcLine.Build(History, "PRIVMSG", Nick!, t));
            // Exactly three or five words. NumberStyles.None refuses a sign, so count cannot be
            // negative, while the since value may be.
            if (parts.Length is not (3 or 5) || parts[0] != "scrollback" || !IsChannelName(parts[1]) ||
                !long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var count) ||
                (parts.Length == 5 && (parts[3] != "since" || !long.TryParse(parts[4], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))))
            {
                Say("usage: scrollback {channel} {count} [since {seconds}]");
                return;
            }
            string channel = parts[1];
            // Without "since" the bound is the smallest long, so no stored line is too old.
            long since = parts.Length == 5 ? long.Parse(parts[4], CultureInfo.InvariantCulture) : long.MinValue;
            // A request for 500 lines is cut to 100. Zero stays zero and skips the query below.
            count = Math.Min(count, MaxScrollback);
            // A client not admitted to the channel gets an empty history, not an error. The inner
            // query picks the newest lines and the outer one turns them round: with lines at 10,
            // 20 and 30 and a count of 2 it picks 30 and 20, then returns 20 and 30. The id
            // settles equal times.
            var rows = count > 0 && await Admitted(channel).ConfigureAwait(false)
                ? await server.db.ReadAsync(tx => tx.Rows(
                    // Presence notices an older server kept take no line of the scrollback.
                    "SELECT sender, sent_at, text FROM (SELECT id, sender, sent_at, text FROM chat_messages WHERE channel = @p0 AND sent_at >= @p1 " +
                    "AND substr(text, 1, @p3) <> @p4 ORDER BY sent_at DESC, id DESC LIMIT @p2) ORDER BY sent_at, id",
                    channel, since, count, PresencePrefix.Length, PresencePrefix)).ConfigureAwait(false)
                : [];
            // The begin and end markers go out even when there are no rows, so the client can tell
            // an empty answer from one still on its way.
            Say("BEGINHIST " + channel);
            foreach (var r in rows)
                Say(channel + HistorySeparator + (string)r[0]! + HistorySeparator +
                    Convert.ToInt64(r[1], CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture) + HistorySeparator + (string)r[2]!);
            Say("ENDHIST " + channel);
        }
    }
}
