using System.Globalization;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Qorvanguard.StandIn.Nimbrel;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>A clan mate's flood of a message box, and bodies no server can read.</summary>
public sealed partial class StandInHostileClientTests
{
    // ---- message boxes ----

    async Task<string> ClanOf(string owner, string member)
    {
        var clan = (await wire.Post("groups/clan/user/username/" + owner + "/new", ("name", "Box Hall " + owner), ("membership", "open")))
            .GetProperty("clan").GetProperty("id").GetString()!;
        Assert.Equal("ok", Status(await wire.Post("groups/clan/" + clan + "/user/username/" + member + "/join")));
        return clan;
    }

    static (string, string)[] Message(string text, int fields, int valueLength) =>
        [("msg", text), .. Enumerable.Range(0, fields).Select(i => ("custom:f" + i.ToString(CultureInfo.InvariantCulture), new string('v', valueLength)))];

    async Task<JsonElement> PostTo(string from, string to, params (string, string)[] fields)
    {
        wire.PinnedSession = wire.SessionOf("username", from);
        try { return await wire.Post("notifications/username/" + to + "/post", fields); }
        finally { wire.PinnedSession = null; }
    }

    async Task<List<JsonElement>> Poll(string user, long ack = 0) =>
        [.. (await wire.Get("notifications/username/" + user, ("limit", "100"), ("ack", ack.ToString(CultureInfo.InvariantCulture))))
            .GetProperty("notifications").GetProperty("msgs").EnumerateArray()];

    public static TheoryData<string, int, int> RefusedMessages() => new()
    {
        { "101 custom fields", Bounds.MaxPerCall + 1, 1 },
        { "950 custom fields of 4,000 letters", 950, Accounts.MaxAttributeLength },
        { "5 custom fields of 4,000 letters", 5, Accounts.MaxAttributeLength },
    };

    [Theory]
    [MemberData(nameof(RefusedMessages))]
    public async Task A_message_over_the_bounds_of_its_custom_fields_is_refused_and_kept_nowhere(string what, int fields, int length)
    {
        await Account("hs_victim");
        await Account("hs_mate");
        await ClanOf("hs_victim", "hs_mate");
        Assert.True(StandInClient.CodeStr(await PostTo("hs_mate", "hs_victim", Message("big", fields, length))) == "E_BAD_REQUEST", what);
        Assert.Empty(await Poll("hs_victim"));
        // The most a message may carry still goes.
        Assert.Equal("ok", Status(await PostTo("hs_mate", "hs_victim", Message("full", Bounds.MaxPerCall, 100))));
        Assert.Equal(Bounds.MaxPerCall, Assert.Single(await Poll("hs_victim")).GetProperty("custom").EnumerateObject().Count());
    }

    [Fact]
    public async Task A_flooded_box_keeps_the_newest_players_messages_and_every_service_message_and_a_poll_answers_a_bounded_size()
    {
        await Account("hs_box");
        await Account("hs_flood");
        await ClanOf("hs_box", "hs_flood");
        // A message of the service's own comes first: a friend request.
        Assert.Equal("ok", Status(await wire.Post("social/graph/username/hs_flood/friend_requests", ("friends", "[{\"mode\":\"username\",\"id\":\"hs_box\"}]"))));
        int sent = NotificationRoutes.MaxUserMessagesPerBox + 30;
        for (int i = 0; i < sent; i++)
            Assert.Equal("ok", Status(await PostTo("hs_flood", "hs_box", Message("m" + i.ToString(CultureInfo.InvariantCulture), 3, 4000))));
        var stored = await host.Nimbrel.Database.ReadAsync(tx => tx.Long("SELECT COUNT(*) FROM notifications WHERE json_extract(body, '$.msg') = 'user_message' AND " +
            "account_id = (SELECT account_id FROM identities WHERE mode = 'username' AND ident = 'hs_box')"));
        Assert.Equal(NotificationRoutes.MaxUserMessagesPerBox, stored);

        // Polled to the end, acknowledging as the game does: the friend request, then the newest posts in order.
        var seen = new List<JsonElement>();
        long ack = 0;
        while (true)
        {
            var raw = await wire.GetText("notifications/username/hs_box?limit=100&ack=" + ack.ToString(CultureInfo.InvariantCulture));
            Assert.InRange(raw.Length, 1, NotificationRoutes.MaxPollChars + 20_000);
            var msgs = JsonDocument.Parse(raw).RootElement.GetProperty("notifications").GetProperty("msgs").EnumerateArray().Select(m => m.Clone()).ToList();
            if (msgs.Count == 0) break;
            seen.AddRange(msgs);
            ack = msgs[^1].GetProperty("id").GetInt64();
        }
        // What was acknowledged is let go: the box holds nothing more.
        Assert.Equal(0L, await host.Nimbrel.Database.ReadAsync(tx => tx.Long("SELECT COUNT(*) FROM notifications WHERE " +
            "account_id = (SELECT account_id FROM identities WHERE mode = 'username' AND ident = 'hs_box')")));
        Assert.Contains(seen, m => m.GetProperty("msg").GetString() == "friend_request");
        Assert.Equal(Enumerable.Range(sent - NotificationRoutes.MaxUserMessagesPerBox, NotificationRoutes.MaxUserMessagesPerBox).Select(i => "m" + i.ToString(CultureInfo.InvariantCulture)),
            seen.Where(m => m.GetProperty("msg").GetString() == NotificationRoutes.UserMessage).Select(m => m.GetProperty("text").GetString()));
    }

    // ---- bodies no server can read ----

    /// <summary>A POST whose chunked body opens with the chunk-size line given; answers the status and the body.</summary>
    async Task<(int Status, string Body)> Chunked(string sizeLine, string? target = null)
    {
        target ??= "/v1/app/" + host.Nimbrel.Options.AppId + "/wallet/username/hs_body/credit?secret_key=" + StandInClient.Escape(host.Nimbrel.Options.Secret);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", new Uri(host.BaseUrl).Port);
        var stream = tcp.GetStream();
        var request = "POST " + target + " HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/x-www-form-urlencoded\r\n" +
                      "Authorization: Bearer " + wire.SessionOf("username", "hs_body") + "\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n" +
                      sizeLine + "\r\ngold=5&more=" + new string('x', 64) + "\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reply = new MemoryStream();
        try { await stream.CopyToAsync(reply); }
        catch (IOException) { }
        var text = Encoding.UTF8.GetString(reply.ToArray());
        Assert.True(text.StartsWith("HTTP/1.1 ", StringComparison.Ordinal), "no answer to chunk size " + sizeLine + ": " + text);
        int split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return (int.Parse(text.AsSpan(9, 3), CultureInfo.InvariantCulture), split < 0 ? "" : text[(split + 4)..]);
    }

    [Theory]
    [InlineData("FFFFFFFF")]
    [InlineData("7FFFFFFFFFFFFFFF")]
    [InlineData("FFFFFFFFFFFFFFFF")]
    [InlineData("10000000000000000000")]
    [InlineData("ZZ")]
    [InlineData("-1")]
    public async Task A_body_that_cannot_be_read_is_the_clients_fault_a_400_with_no_fault_of_the_servers_logged(string sizeLine)
    {
        var faults = new List<string>();
        host.Nimbrel.FaultLog = line => { lock (faults) faults.Add(line); };
        await Account("hs_body");
        var (status, body) = await Chunked(sizeLine);
        Assert.Equal(400, status);
        if (body.Length > 0) Assert.Equal("E_BAD_REQUEST", StandInClient.CodeStr(JsonDocument.Parse(body).RootElement));
        lock (faults) Assert.Empty(faults);
        Assert.Equal(0, StandInClient.Balance(await wire.Get("wallet/username/hs_body"), "gold"));
        // The league service beside the backend answers it as its own bad request (its errors travel in the body).
        var (leagueStatus, leagueBody) = await Chunked(sizeLine, LeagueServiceRoutes.RunningPath);
        Assert.True(leagueStatus == 400 || (leagueStatus == 200 && JsonDocument.Parse(leagueBody).RootElement.GetProperty("error").GetProperty("code").GetInt32() == 400),
            "the league service answered " + leagueStatus + " " + leagueBody);
        lock (faults) Assert.Empty(faults);
    }
}
