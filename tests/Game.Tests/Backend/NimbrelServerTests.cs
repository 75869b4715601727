/*
 * Drives the server over HTTP and checks the JSON envelopes it sends back: wallet arithmetic,
 * storage, profiles, malformed requests and the masking of secrets in its log. xUnit builds a new
 * instance for each case, so InitializeAsync gives every one a fresh host and client, and ids may
 * repeat between tests. Ordinary calls go through StandInClient's Get and Post. Requests that a
 * well-behaved client would not send go through Raw, which is given the target and body as they
 * are. Refusals are recognised by code_str, and many tests read the state again afterwards to see
 * that a refusal changed nothing.
 */
using System.Text;
using System.Text.Json;
using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Nimbrel;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>The game backend's stand-in on loopback, spoken to below the client library.</summary>
[Trait("Category", "BackendCore")]
public sealed class NimbrelServerTests : IAsyncLifetime
{
    readonly BackendHost host = new();
    /// <summary>
    /// Set in InitializeAsync, which xUnit runs before the test method, as the client needs a host
    /// that has started.
    /// </summary>
    StandInClient client = null!;

    public async Task InitializeAsync()
    {
        await host.StartAsync();
        client = StandInClient.For(host);
    }

    /// <summary>
    /// The client goes first, so its connections are closed before the host shuts down.
    /// </summary>
    public async Task DisposeAsync()
    {
        client.Dispose();
        await host.DisposeAsync();
    }

    /// <summary>
    /// Creates the account under guest with a deviceid attribute; the tests then address it as
    /// deviceid/&lt;id&gt;. A failed setup stops the test here and not at a later check.
    /// </summary>
    async Task NewGuest(string id) =>
        Assert.Equal("ok", (await client.Post("profile/guest/" + id + "/new", ("attrib:deviceid", id))).GetProperty("status").GetString());

    /// <summary>
    /// "1E+07" is the form in which .NET writes some floating numbers, so the exponent and its plus
    /// sign must be read.
    /// </summary>
    [Theory]
    [InlineData("250", 250.0)]
    [InlineData("12.5", 12.5)]
    [InlineData("1E+07", 10_000_000.0)]
    [InlineData("0", 0.0)]
    public async Task Credits_read_invariant_amounts_with_exponents(string amount, double expected)
    {
        await NewGuest("d1");
        var reply = await client.Post("wallet/deviceid/d1/credit", ("gems", amount));
        Assert.Equal("ok", reply.GetProperty("status").GetString());
        Assert.Equal(expected, StandInClient.Balance(reply, "gems"));
        // A zero credit creates the currency.
        Assert.True(reply.GetProperty("wallet").GetProperty("currencies").TryGetProperty("gems", out _));
    }

    /// <summary>
    /// The rows cover a negative sign, values that are not finite, a finite one that is far too
    /// large, and a comma as decimal mark.
    /// </summary>
    [Theory]
    [InlineData("credit", "-5")]
    [InlineData("credit", "NaN")]
    [InlineData("credit", "Infinity")]
    [InlineData("credit", "1e300")]
    [InlineData("credit", "12,5")]
    [InlineData("debit", "-1")]
    public async Task Bad_amounts_are_refused_and_change_nothing(string verb, string amount)
    {
        await NewGuest("d2");
        await client.Post("wallet/deviceid/d2/credit", ("gold", "10"));
        // Gold is named twice, first with a valid 1 and then with the bad amount. If the first
        // were applied before the second was checked, the balance would be 11 after a credit or 9
        // after a debit, and not 10.
        var reply = await client.Post("wallet/deviceid/d2/" + verb, ("gold", "1"), ("gold", amount));
        Assert.Equal("E_WALLET_INVALID_AMOUNT", StandInClient.CodeStr(reply));
        Assert.Equal(10.0, StandInClient.Balance(await client.Get("wallet/deviceid/d2"), "gold"));
    }

    [Fact]
    public async Task A_debit_takes_every_currency_or_none()
    {
        await NewGuest("d3");
        await client.Post("wallet/deviceid/d3/credit", ("gold", "100"), ("gems", "5"));
        // The gold alone would be covered, 40 of 100, but the gems fall short, 6 of 5. The error
        // names gems, and the gold must stay at 100.
        var refused = await client.Post("wallet/deviceid/d3/debit", ("gold", "40"), ("gems", "6"));
        Assert.Equal("E_WALLET_INSUFFICIENT_FUNDS", StandInClient.CodeStr(refused));
        Assert.Equal("gems", refused.GetProperty("error").GetProperty("extra_data").GetProperty("currency").GetString());
        var wallet = await client.Get("wallet/deviceid/d3");
        Assert.Equal(100.0, StandInClient.Balance(wallet, "gold"));
        Assert.Equal(5.0, StandInClient.Balance(wallet, "gems"));
        // Taking exactly what is held is allowed: 5 of 5 gems leaves 0.
        var taken = await client.Post("wallet/deviceid/d3/debit", ("gold", "40"), ("gems", "5"));
        Assert.Equal(60.0, StandInClient.Balance(taken, "gold"));
        Assert.Equal(0.0, StandInClient.Balance(taken, "gems"));
        // A currency never held cannot be debited.
        Assert.Equal("E_WALLET_INSUFFICIENT_FUNDS", StandInClient.CodeStr(await client.Post("wallet/deviceid/d3/debit", ("keys", "1"))));
    }

    [Fact]
    public async Task A_balance_stays_within_its_limit()
    {
        await NewGuest("big");
        // The changing n makes each body different; an identical post would be answered from the
        // reply cache and not credited. Nine credits of 1E+12 bring gold to 9e12.
        for (int i = 0; i < 9; i++)
            Assert.Equal("ok", (await client.Post("wallet/deviceid/big/credit", ("gold", "1E+12"), ("n", i.ToString(System.Globalization.CultureInfo.InvariantCulture)))).GetProperty("status").GetString());
        // At 9e12 even one more gold is refused, and the balance read next is still the old one.
        Assert.Equal("E_WALLET_LIMIT", StandInClient.CodeStr(await client.Post("wallet/deviceid/big/credit", ("gold", "1"))));
        Assert.Equal(9e12, StandInClient.Balance(await client.Get("wallet/deviceid/big"), "gold"));
    }

    [Fact]
    public async Task Numbers_keep_their_kind_on_the_wire()
    {
        await NewGuest("d4");
        await client.Post("wallet/deviceid/d4/credit", ("gold", "5"));
        await client.Post("scores/profile/deviceid/d4/set", ("rating", "1200"));
        // Read as text, because a parsed number no longer shows whether it was written as 5 or as
        // 5.0.
        var wallet = await client.GetText("wallet/deviceid/d4");
        Assert.Contains("\"gold\":5.0", wallet, StringComparison.Ordinal);
        Assert.Contains("\"rating\":1200.0", await client.GetText("scores/profile/deviceid/d4"), StringComparison.Ordinal);
        var time = await client.GetText("timer/current_time");
        // The digits must be followed directly by a comma or a closing brace, so a timestamp with
        // a decimal point fails.
        Assert.Matches("\"timestamp\":[0-9]+[},]", time);
        var error = await client.GetText("profile/deviceid/nobody");
        Assert.Contains("\"code\":404,", error, StringComparison.Ordinal);
        Assert.Contains("\"code_str\":\"E_NO_PROFILE\"", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// JSON has no literal for NaN, so it is written as null. Large values keep the point in front
    /// of the exponent, as in 1.0E+20.
    /// </summary>
    [Theory]
    [InlineData(5.0, "5.0")]
    [InlineData(12.5, "12.5")]
    [InlineData(1e20, "1.0E+20")]
    [InlineData(-0.25, "-0.25")]
    [InlineData(double.NaN, "null")]
    public void Floating_numbers_always_carry_a_point(double value, string text) =>
        Assert.Equal(text, WireJson.Floating(value));

    [Fact]
    public async Task Concurrent_credits_and_debits_end_exact_and_retried_posts_apply_once()
    {
        await NewGuest("busy");
        await client.Post("wallet/deviceid/busy/credit", ("gold", "100"));
        // 25 credits of 1..25 and 25 debits of 101..125 (some must be refused), each sent twice at once by its own client:
        // the repeat is answered from the reply cache, so each operation counts once.
        var tasks = Enumerable.Range(1, 50).Select(async i =>
        {
            // A client for each operation, using the session of the shared account since it has
            // not signed in itself.
            using var mine = StandInClient.For(host);
            mine.PinnedSession = client.SessionOf("deviceid", "busy");
            bool credit = i <= 25;
            // Each amount occurs once within its verb: i = 26 gives a debit of 101 and i = 50 one
            // of 125. Two operations are thus not taken for repeats of each other.
            string amount = (credit ? i : 100 + i - 25).ToString(System.Globalization.CultureInfo.InvariantCulture);
            string path = "wallet/deviceid/busy/" + (credit ? "credit" : "debit");
            // The repeat goes out while the first may still be running, as a retry after a lost reply would.
            var both = await Task.WhenAll(mine.Post(path, ("gold", amount)), mine.Post(path, ("gold", amount)));
            bool firstOk = both[0].GetProperty("status").GetString() == "ok", secondOk = both[1].GetProperty("status").GetString() == "ok";
            // An applied change is answered to its repeat from the cache; a refusal changed nothing, so a repeat that
            // came after it is judged afresh and may go through once the balance allows (the balance below counts it once).
            if (firstOk && secondOk) Assert.Equal(both[0].GetRawText(), both[1].GetRawText());
            // The operation counts as done if either of the two posts was accepted, and its amount
            // is counted once.
            return (credit, amount: double.Parse(amount, System.Globalization.CultureInfo.InvariantCulture), ok: firstOk || secondOk);
        }).ToArray();
        var results = await Task.WhenAll(tasks);
        // Start 100 plus credits 1 + 2 + … + 25 = 325, less the debits that went through. If a
        // repeat had been applied twice, the balance would differ from this sum.
        double expected = 100 + results.Where(r => r.credit).Sum(r => r.amount) - results.Where(r => !r.credit && r.ok).Sum(r => r.amount);
        Assert.All(results.Where(r => r.credit), r => Assert.True(r.ok));
        Assert.Contains(results, r => !r.credit && r.ok);
        // At most 425 gold is ever available, enough for four of these debits at best (101 + 102 +
        // 103 + 104 = 410), so some have to be refused.
        Assert.Contains(results, r => !r.credit && !r.ok);
        double balance = StandInClient.Balance(await client.Get("wallet/deviceid/busy"), "gold");
        // Exact comparison works here because all amounts are small whole numbers, which a double
        // holds without rounding.
        Assert.Equal(expected, balance);
        Assert.True(balance >= 0);
    }

    [Fact]
    public async Task Storage_round_trips_non_ascii_states_and_checks_the_checksum()
    {
        await NewGuest("s1");
        const string states = "[{\"key\":\"save\",\"value\":\"R\\u00e9sum\\u00e9 \\u2694 \\ud83d\\udee1\"}]";
        // The checksum is taken over the states text as sent, escapes included, and not over the
        // decoded characters.
        var sum = Convert.ToHexStringLower(System.Security.Cryptography.SHA1.HashData(Encoding.UTF8.GetBytes(states)));
        Assert.Equal("E_STORAGE_NO_STATE", StandInClient.CodeStr(await client.Get("storage/deviceid/s1/latest")));
        // The states are valid and the checksum has the right length, so only the comparison can
        // refuse this. The same states then go through with the proper sum.
        var wrong = await client.Post("storage/deviceid/s1/latest", ("version", "latest"), ("checksum_method", "sha1"), ("states", states), ("checksum", new string('0', 40)));
        Assert.Equal("E_STORAGE_CHECKSUM_MISMATCH", StandInClient.CodeStr(wrong));
        var written = await client.Post("storage/deviceid/s1/latest", ("version", "latest"), ("checksum_method", "sha1"), ("states", states), ("checksum", sum));
        Assert.Equal("ok", written.GetProperty("status").GetString());
        var fetched = await client.Get("storage/deviceid/s1/latest");
        var entry = fetched.GetProperty("states")[0];
        // The value comes back decoded, so what was stored is the characters and not the escape
        // sequences.
        Assert.Equal("Résumé ⚔ 🛡", entry.GetProperty("value").GetString());
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d [+-]\d\d:\d\d$", entry.GetProperty("last_modified").GetString());
        Assert.Equal(["save"], (await client.Get("storage/deviceid/s1/latest/keys")).GetProperty("keys").EnumerateArray().Select(k => k.GetString()));
        // Asking for a key that is not stored gives an empty list, not an error.
        Assert.Equal(0, (await client.Get("storage/deviceid/s1/latest", ("keys", "[\"other\"]"))).GetProperty("states").GetArrayLength());
    }

    [Fact]
    public async Task A_taken_username_refuses_a_rename_and_moves_nothing()
    {
        Assert.Equal("ok", (await client.Post("profile/username/ann/new", ("attrib:username", "ann"))).GetProperty("status").GetString());
        Assert.Equal("ok", (await client.Post("profile/username/bob/new", ("attrib:username", "bob"))).GetProperty("status").GetString());
        // (The same body again would be a repeat, answered from the reply cache.)
        Assert.Equal("E_PROFILE_EXISTS", StandInClient.CodeStr(await client.Post("profile/username/ann/new", ("attrib:username", "ann"), ("attrib:level", "1"))));
        // The level travels with a rename that is refused. Its absence further down shows that the
        // update is dropped as a whole and not applied attribute by attribute.
        Assert.Equal("E_PROFILE_EXISTS", StandInClient.CodeStr(await client.Post("profile/username/bob", ("attrib:username", "ann"), ("attrib:level", "3"))));
        var bob = await client.Get("profile/username/bob");
        Assert.Equal("bob", bob.GetProperty("attribs").GetProperty("username").GetString());
        Assert.False(bob.GetProperty("attribs").TryGetProperty("level", out _));
        // A rename to a free name works, and from then on the account answers to the new name
        // only.
        Assert.Equal("ok", (await client.Post("profile/username/bob", ("attrib:username", "cid"))).GetProperty("status").GetString());
        Assert.Equal("E_NO_PROFILE", StandInClient.CodeStr(await client.Get("profile/username/bob")));
        Assert.Equal("cid", (await client.Get("profile/username/cid")).GetProperty("attribs").GetProperty("username").GetString());
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    public async Task Picture_addresses_are_http_or_https(string url)
    {
        await NewGuest("p1");
        Assert.Equal("E_BAD_REQUEST", StandInClient.CodeStr(await client.Post("profile/deviceid/p1", ("attrib:picture_url", url))));
        // The same attribute with an https address is accepted, so the refusals above are about
        // the address itself.
        Assert.Equal("ok", (await client.Post("profile/deviceid/p1", ("attrib:picture_url", "https://127.0.0.1/p.png"))).GetProperty("status").GetString());
    }

    [Fact]
    public async Task A_password_is_kept_hashed_and_checked_at_login()
    {
        await client.Post("profile/email/a@b.c/new", ("attrib:email", "a@b.c"), ("attrib:password", "hunter2"));
        var profile = await client.Get("profile/email/a@b.c");
        // The password is sent as an attribute but must not come back among the attributes of the
        // profile.
        Assert.False(profile.GetProperty("attribs").TryGetProperty("password", out _));
        Assert.Equal("E_INVALID_PASSWORD", StandInClient.CodeStr(await client.Post("profile/email/a@b.c/login", ("password", "nope"))));
        Assert.Equal("ok", (await client.Post("profile/email/a@b.c/login", ("password", "hunter2"))).GetProperty("status").GetString());
        // An unknown account is reported as missing before any password comes into it.
        Assert.Equal("E_NO_PROFILE", StandInClient.CodeStr(await client.Post("profile/email/x@y.z/login")));
    }

    /// <summary>
    /// {S} marks the place of the secret. The rows are static and the client exists only once a
    /// test runs, so the test fills it in.
    /// </summary>
    public static TheoryData<string, string, string> HostileRequests()
    {
        var d = new TheoryData<string, string, string>();
        d.Add("wrong secret", "GET", "profile/guest/x?secret_key=wrong");
        d.Add("no secret", "GET", "timer/current_time");
        d.Add("dot segments", "GET", "profile/../../../etc/passwd?secret_key={S}");
        d.Add("encoded dots", "GET", "profile/%2e%2e/%2E%2E/etc?secret_key={S}");
        d.Add("backslashes", "GET", "profile/..\\..\\etc?secret_key={S}");
        d.Add("encoded backslash", "GET", "profile/a%5c..%5cb?secret_key={S}");
        d.Add("bad escape", "GET", "profile/%zz/x?secret_key={S}");
        d.Add("invalid UTF-8 in the path", "GET", "profile/guest/%c3%28?secret_key={S}");
        d.Add("invalid UTF-8 in the query", "GET", "profile/guest/x?secret_key={S}&name=%ff%fe");
        // Climbs out of the app's own path and names another app, with the right secret.
        d.Add("unknown app", "GET", "../other/timer/current_time?secret_key={S}");
        d.Add("no path", "GET", "");
        d.Add("an other verb", "PUT", "timer/current_time?secret_key={S}");
        return d;
    }

    [Theory]
    [MemberData(nameof(HostileRequests))]
    public async Task Hostile_requests_get_an_error_envelope(string what, string method, string path)
    {
        // An empty path asks for the bare /v1/app; the others are put behind the id of the app.
        var target = path.Length == 0 ? "/v1/app" : "/v1/app/" + host.Nimbrel.Options.AppId + "/" + path.Replace("{S}", client.Secret, StringComparison.Ordinal);
        // The target goes out as plain text, because a Uri would resolve dot segments and turn
        // backslashes round before sending.
        var (status, body) = await StandInClient.Raw(host.BaseUrl, method, target, []);
        // Refusals travel in a normal HTTP 200, with the error in the JSON status.
        Assert.True(status == 200, what + ": HTTP " + status);
        var reply = JsonDocument.Parse(body).RootElement;
        Assert.Equal("error", reply.GetProperty("status").GetString());
        // A general server error would also be an envelope, but it would mean that the request was
        // not recognised and refused on purpose.
        Assert.NotEqual("E_SERVER_ERROR", StandInClient.CodeStr(reply));
    }

    public static TheoryData<string, byte[]> HostileBodies()
    {
        var d = new TheoryData<string, byte[]>();
        d.Add("malformed states", Encoding.ASCII.GetBytes("secret_key={S}&states=%5B%7B%22key%22&checksum=x"));
        // 0xC3 opens a two-byte UTF-8 sequence and 0x28 cannot continue it, so the pair is not
        // valid text.
        d.Add("invalid UTF-8 in the body", [.. Encoding.ASCII.GetBytes("secret_key={S}&states="), 0xC3, 0x28]);
        d.Add("wrong secret in the body", Encoding.ASCII.GetBytes("secret_key=nope&states=[]"));
        return d;
    }

    [Theory]
    [MemberData(nameof(HostileBodies))]
    public async Task Hostile_bodies_get_an_error_envelope(string what, byte[] body)
    {
        await NewGuest("h1");
        // Latin-1 maps each byte to one character and back, so the invalid bytes survive the
        // replacement. Decoding as UTF-8 would have swapped them for a replacement character.
        var text = Encoding.Latin1.GetString(body).Replace("{S}", client.Secret, StringComparison.Ordinal);
        // No content type at all: the form is read whatever the header says.
        var (status, reply) = await StandInClient.Raw(host.BaseUrl, "POST", "/v1/app/" + host.Nimbrel.Options.AppId + "/storage/deviceid/h1/latest", Encoding.Latin1.GetBytes(text), contentType: null);
        Assert.True(status == 200, what + ": HTTP " + status);
        Assert.Equal("error", JsonDocument.Parse(reply).RootElement.GetProperty("status").GetString());
    }

    [Fact]
    public async Task A_50_MB_body_is_refused_and_the_server_keeps_serving()
    {
        var body = new byte[50 * 1024 * 1024];
        Array.Fill(body, (byte)'a');
        var (status, reply) = await StandInClient.Raw(host.BaseUrl, "POST", "/v1/app/" + host.Nimbrel.Options.AppId + "/profile/guest/big/new", body);
        Assert.NotEqual(500, status);
        // The refusal may come as an HTTP error status other than 500 or as an envelope; the code
        // can be checked only in the second case.
        if (status == 200) Assert.Equal("E_REQUEST_TOO_LARGE", StandInClient.CodeStr(JsonDocument.Parse(reply).RootElement));
        // A small request afterwards shows that the large one did not take the server down.
        Assert.Equal("ok", (await client.Get("timer/current_time")).GetProperty("status").GetString());
    }

    [Fact]
    public void The_request_log_never_holds_the_secret()
    {
        // Only the value is replaced: the leading question mark, the parameter name and the other
        // parameters stay as they were. The second call shows the same for a text without the
        // question mark.
        Assert.Equal("?secret_key=***&a=1", NimbrelService.MaskQuery("?secret_key=abc&a=1"));
        Assert.Equal("a=1&password=***", NimbrelService.MaskQuery("a=1&password=pw"));
    }

    [Fact]
    public async Task Logged_requests_mask_the_secret()
    {
        await client.Get("timer/current_time");
        // Searches the logged queries for the client's real secret, so it tests what the running
        // server writes and not just the masking function.
        Assert.All(host.Requests.Entries, e => Assert.DoesNotContain(client.Secret, e.Query, StringComparison.Ordinal));
    }
}
