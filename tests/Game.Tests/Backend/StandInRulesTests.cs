/*
 * Runs requests a client should not make against an in-process host and checks both the reply and
 * what the server kept. xUnit calls InitializeAsync before each case and DisposeAsync after it, so
 * every case has its own host, client and fault queue. Well-formed requests go through the shared
 * client, whose PinnedSession picks the session sent; the broken body goes over a raw socket.
 * Refusals are confirmed by a second look at the fault queue, the balance or the timer row.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;
using Qorvanguard.StandIn;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>The stand-in's rules for clients that misbehave: their faults are theirs, and a user reaches only its own state.</summary>
[Trait("Category", "BackendCore")]
public sealed class StandInRulesTests : IAsyncLifetime
{
    // The shortest grace Kestrel takes (its heartbeat ticks each second): the one wait on the real clock here.
    readonly BackendHost host = new() { SlowBodyGrace = TimeSpan.FromSeconds(1.5) };
    readonly ConcurrentQueue<string> faults = new();
    StandInClient client = null!;

    public async Task InitializeAsync()
    {
        // Set before the start, so that a fault logged while the host comes up is queued as well.
        host.Nimbrel.FaultLog = faults.Enqueue;
        await host.StartAsync();
        client = StandInClient.For(host);
    }

    public async Task DisposeAsync()
    {
        client.Dispose();
        await host.DisposeAsync();
    }

    /// <summary>
    /// The id doubles as the device id, which is how wallet/deviceid/slow reaches the account made
    /// here as guest slow.
    /// </summary>
    async Task NewGuest(string id) =>
        Assert.Equal("ok", (await client.Post("profile/guest/" + id + "/new", ("attrib:deviceid", id))).GetProperty("status").GetString());

    /// <summary>A POST whose body declares 100 bytes and sends 10; then the sender waits, or closes its side.</summary>
    async Task<(int Status, string Body)> ShortBody(bool closeSending)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", host.Port);
        var stream = tcp.GetStream();
        // Written by hand on a socket because an HTTP client would not send fewer bytes than its
        // Content-Length; "gold=1&xx=" is the 10 of the 100 declared.
        var head = "POST " + new Uri(client.Prefix).AbsolutePath + "wallet/deviceid/slow/credit HTTP/1.1\r\nHost: 127.0.0.1\r\n" +
                   "Content-Type: application/x-www-form-urlencoded\r\nContent-Length: 100\r\n\r\ngold=1&xx=";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        if (closeSending) tcp.Client.Shutdown(SocketShutdown.Send);
        using var reader = new MemoryStream();
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        // The copy ends when the server closes the connection. A reset keeps whatever had arrived,
        // while a server that holds on for 30 seconds cancels the copy and fails the test.
        try { await stream.CopyToAsync(reader, bound.Token); }
        catch (IOException) { }
        var text = Encoding.UTF8.GetString(reader.ToArray());
        if (text.Length == 0) return (0, "");
        Assert.StartsWith("HTTP/1.1 ", text);
        int split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        // "HTTP/1.1 " is 9 characters, so "HTTP/1.1 408" yields 408; the body starts after the 4
        // characters of the blank line.
        return (int.Parse(text.AsSpan(9, 3), System.Globalization.CultureInfo.InvariantCulture), text[(split + 4)..]);
    }

    [Theory]
    [InlineData(false, 408, "E_REQUEST_TIMEOUT")]
    // A sender that closed its side has left: there is nobody to answer.
    [InlineData(true, 0, null)]
    public async Task A_body_too_slow_or_cut_off_is_a_client_error_and_no_fault(bool closeSending, int status, string? code)
    {
        await NewGuest("slow");
        var (answered, body) = await ShortBody(closeSending);
        Assert.Equal(status, answered);
        if (code != null) Assert.Contains("\"" + code + "\"", body);
        Assert.Empty(faults);
        // The part that did arrive held a complete gold=1, so a zero balance shows that a cut body
        // is not applied in part.
        Assert.Equal(0.0, StandInClient.Balance(await client.Get("wallet/deviceid/slow"), "gold"));
    }

    [Fact]
    public async Task Logout_is_refused_as_a_get_and_done_as_a_post()
    {
        await NewGuest("out");
        Assert.Equal("E_BAD_METHOD", StandInClient.CodeStr(await client.Get("profile/guest/out/logout")));
        Assert.Equal("ok", (await client.Post("profile/guest/out/logout")).GetProperty("status").GetString());
    }

    [Fact]
    public async Task A_timer_is_cancelled_only_by_the_account_whose_session_asks()
    {
        await NewGuest("ta");
        await NewGuest("tb");
        var timer = (await client.Get("timer/guest/tb/add", ("timeout", "60"))).GetProperty("timer_id").GetString()!;
        long? Cancelled() => host.Nimbrel.Database.RunAsync(tx => tx.Long("SELECT cancelled FROM timers WHERE id = @p0", timer)).GetAwaiter().GetResult();
        // The path names no account: the session carried decides whose timer may go.
        client.PinnedSession = client.SessionOf("guest", "ta");
        // To another account the timer is answered as missing, and the row read next shows it was
        // left uncancelled.
        Assert.Equal("E_NO_TIMER", StandInClient.CodeStr(await client.Get("timer/" + timer + "/cancel")));
        Assert.Equal(0L, Cancelled());
        client.PinnedSession = "not-a-session";
        Assert.Equal("E_NOT_LOGGED_IN", StandInClient.CodeStr(await client.Get("timer/" + timer + "/cancel")));
        client.PinnedSession = client.SessionOf("guest", "tb");
        Assert.Equal("ok", (await client.Get("timer/" + timer + "/cancel")).GetProperty("status").GetString());
        Assert.Equal(1L, Cancelled());
        client.PinnedSession = null;
    }
}
