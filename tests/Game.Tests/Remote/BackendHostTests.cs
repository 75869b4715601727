/*
 * Runs the loopback backend over real sockets and checks what the game would get from it. The
 * first two tests each start their own host, call it over HTTP and NTP, and stop it in a finally
 * block so that its ports are freed even when an assertion fails. The in-process test goes through
 * static state on BackendHost instead, so it has to stop that instance before it can assert that
 * it is gone. The remaining tests need no server: they check which URLs may be bound and how the
 * game's addresses follow a new base.
 */
using System.Net;
using System.Text.Json.Nodes;
using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Services;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Internet;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Tests.Remote;

public sealed class BackendHostTests : RemoteTestBase
{
    /// <summary>
    /// One client serves the whole class. GetAsync and SendAsync hand back error statuses to be
    /// asserted on, while GetStringAsync throws on them, so the text reads below also prove a
    /// success status.
    /// </summary>
    static readonly HttpClient Http = new();

    [Fact]
    public async Task Serves_the_game_variables_enciphered_with_the_layer_key_and_its_own_addresses_filled_in()
    {
        var backend = new BackendHost();
        await backend.StartAsync();
        try
        {
            Assert.StartsWith("http://127.0.0.1:", backend.BaseUrl);
            var body = await Http.GetStringAsync(backend.BaseUrl + ServicePaths.GameVariables + "?gameId=g");
            // Deciphering with the game's own layer key and IV proves that both sides agree on
            // them; a mismatch would fail here or at the JSON parse.
            var plain = CryptoUtil.DecryptData(body, LayerCipherSettings.Key, LayerCipherSettings.IV, System.Security.Cryptography.PaddingMode.PKCS7);
            var reply = JsonNode.Parse(plain!)!;
            Assert.Equal(backend.BaseUrl + "/cdn/kx_internet_check_config.json", reply["files"]![0]!["cdnUrl"]!.GetValue<string>());

            var missingId = await Http.GetAsync(backend.BaseUrl + ServicePaths.GameVariables);
            Assert.Equal(HttpStatusCode.BadRequest, missingId.StatusCode);

            // A missing fixture gives 503 and a missing gameId gives 400, so the two causes stay
            // apart. Reset brings the removed fixture back within the same running host, as the
            // 200 that follows shows.
            backend.Fixtures.Remove(GameVariablesService.Fixture);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await Http.GetAsync(backend.BaseUrl + ServicePaths.GameVariables + "?gameId=g")).StatusCode);
            backend.Fixtures.Reset();
            Assert.Equal(HttpStatusCode.OK, (await Http.GetAsync(backend.BaseUrl + ServicePaths.GameVariables + "?gameId=g")).StatusCode);

            // Fixture names from request paths stay inside the fixture folder.
            Assert.Equal(HttpStatusCode.NotFound, (await Http.GetAsync(backend.BaseUrl + "/cdn/..%2F..%2Fgame_variables.json")).StatusCode);
            // Asks the fixture store directly, with no URL routing in front of it, so the refusal
            // has to come from the name lookup itself.
            Assert.Null(backend.Fixtures.GetBytes("../Qorvanguard.StandIn.dll"));
        }
        finally { await backend.StopAsync(); }
    }

    [Fact]
    public async Task Country_HEAD_time_text_and_NTP_answer_from_the_stand_ins_clock()
    {
        // The time has no fraction of a second because the Date header and the Unix-seconds text
        // carry whole seconds; with milliseconds the Date comparison below would fail.
        var t = new DateTimeOffset(2030, 1, 2, 3, 4, 5, TimeSpan.Zero);
        var backend = new BackendHost(time: new ManualTimeProvider(t));
        await backend.StartAsync();
        try
        {
            using var head = await Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, backend.BaseUrl + ServicePaths.Country + "/"));
            // Single also fails when the header is sent twice.
            Assert.Equal("de", head.Headers.GetValues("country_code").Single());
            Assert.Equal(t.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture),
                await Http.GetStringAsync(backend.BaseUrl + ServicePaths.CurrentTime));
            using var date = await Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, backend.BaseUrl + ServicePaths.DateText));
            Assert.Equal(t, date.Headers.Date);
            // Compared to the exact millisecond with no allowance for elapsed time, which works
            // because the host is given a manual clock.
            Assert.Equal(t.ToUnixTimeMilliseconds(), KXInternetThread.GetMillisFromNTPServer(backend.NtpServer, out _));
        }
        finally { await backend.StopAsync(); }
    }

    /// <summary>
    /// Port 0 is accepted and returned unchanged; when binding, it asks the system to pick a free
    /// port.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5123", 5123)]
    [InlineData("http://localhost:0", 0)]
    public void Run_alone_accepts_loopback_urls(string url, int port) => Assert.Equal(port, Program.ParseLoopbackUrl(url));

    /// <summary>
    /// The last row has a loopback host but an https scheme, so the scheme counts as well as the
    /// host.
    /// </summary>
    [Theory]
    [InlineData("http://0.0.0.0:5000")]
    [InlineData("http://192.168.1.2:5000")]
    [InlineData("https://127.0.0.1:5000")]
    public void Run_alone_refuses_other_hosts(string url) => Assert.Throws<ArgumentException>(() => Program.ParseLoopbackUrl(url));

    [Fact]
    public void Pointing_at_a_base_moves_every_project_address_and_the_shipped_time_servers()
    {
        // The starting address is asserted first, so a base left behind by another test shows up
        // here and not as a puzzling failure further down.
        var before = ProjectManager.Instance.gameVariableApiUrl;
        Assert.Equal("http://127.0.0.1:47600/gamevariables/getGameVariables", before);
        ServiceAddresses.PointAt("http://127.0.0.1:5999", "127.0.0.1:6000");
        Assert.Equal("http://127.0.0.1:5999/gamevariables/getGameVariables", ProjectManager.Instance.gameVariableApiUrl);
        Assert.Equal("http://127.0.0.1:5999/country/", ProjectManager.Instance.countryUrl);
        // This object is made after the first PointAt, yet it gives the second base at the end of
        // the test, so its built-in server list is worked out when read and not copied at
        // creation.
        var config = KXInternetConfigData.GetDefaultData();
        Assert.Equal("http://127.0.0.1:5999/generate_204", config.GetFirstServer());
        // The position is passed by reference and starts at the first entry, so the call yields
        // the second one, the NTP address.
        int position = 0;
        Assert.Equal("127.0.0.1:6000", config.GetNextServer(ref position));

        ServiceAddresses.PointAt("http://127.0.0.1:6001");
        Assert.Equal("http://127.0.0.1:6001/currency/getCurrencyData", ProjectManager.Instance.currencyUrl);
        Assert.Equal("http://127.0.0.1:6001/generate_204", config.GetFirstServer());
    }

    [Fact]
    public async Task The_embedded_server_binds_its_ports_at_once_and_answers_requests_sent_while_it_comes_up()
    {
        // Nothing waits for the web host: the first requests go out at once and must still be answered in full.
        var services = BackendHost.BeginInProcess();
        try
        {
            // The account service's own requests wait for its fixtures, which are seeded behind the first answers.
            using var client = new Qorvanguard.Game.Tests.Backend.StandInClient(services.BaseUrl, services.AppId, services.Secret);
            // Started but not awaited, so it is in flight while the calls below run; its result is
            // collected at the end, before the host is stopped.
            var clan = client.Get("groups/clan/" + Qorvanguard.StandIn.Nimbrel.ClanFixtures.IdOf("Thornkeep") + "/members");
            Assert.Same(services, BackendHost.BeginInProcess());
            var body = await Http.GetStringAsync(services.BaseUrl + ServicePaths.GameVariables + "?gameId=g");
            var plain = CryptoUtil.DecryptData(body, LayerCipherSettings.Key, LayerCipherSettings.IV, System.Security.Cryptography.PaddingMode.PKCS7);
            // The server's own address is in the first answer, not an empty one.
            Assert.Equal(services.BaseUrl + "/cdn/kx_internet_check_config.json", JsonNode.Parse(plain!)!["files"]![0]!["cdnUrl"]!.GetValue<string>());
            Assert.True(KXInternetThread.GetMillisFromNTPServer(services.NtpServer, out _) > 0);
            Assert.Equal(services.BaseUrl, BackendHost.InProcess!.BaseUrl);
            Assert.False(string.IsNullOrEmpty(services.Secret));
            Assert.Equal(5, (await clan).GetProperty("members").GetArrayLength());
        }
        finally { await BackendHost.StopInProcessAsync(); }
        // The local variable still holds the old address after the stop, which lets the last call
        // show that nothing answers there.
        Assert.Null(BackendHost.InProcess);
        await Assert.ThrowsAsync<HttpRequestException>(() => Http.GetStringAsync(services.BaseUrl + ServicePaths.CurrentTime));
    }
}
