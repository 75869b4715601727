/*
 * Covers the account page feature from its switch down to the address it opens. The constructor
 * marks the platform plugins as initialised, a state the switch test later undoes. The send tests
 * hand a payload by reference to AccountInfo.SendData and read the outcome in two places: whether
 * the reference became null, and what the inherited Opened list holds. The last test works one
 * layer lower, replacing SystemUrlOpener.Launcher so that accepted addresses land in a list.
 */
using System.Net.Http;
using Qorvanguard.StandIn.Services;
using Qorvanguard.Game.Config.Remote;
using Qorvanguard.Game.Liveops.Account;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Tests.Liveops;

public sealed class AccountInfoTests : LiveopsServiceTestBase
{
    public AccountInfoTests()
    {
        PluginsManager.hasInitilized = true;
        PluginsManager.gameId = "qorvanguard-android";
    }

    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("true", true)]
    [InlineData("1", true)]
    [InlineData("yes", false)]
    [InlineData("0", false)]
    [InlineData("", false)]
    public void The_feature_is_offered_only_for_true_or_1(string value, bool enabled)
    {
        var backend = StartBackend();
        var reply = System.Text.Json.Nodes.JsonNode.Parse(backend.Fixtures.GetText(GameVariablesService.Fixture)!)!.AsObject();
        reply["gameVariables"]![AccountInfo.EnableVariable] = value;
        // The edited reply goes back before InitializeGameBalancing, so the value under test is in
        // place when the balancing starts.
        backend.Fixtures.Set(GameVariablesService.Fixture, reply.ToJsonString());
        InitializeGameBalancing();
        Assert.Equal(enabled, AccountInfo.IsEnabled);
        // With the flag down even the "TRUE" and "1" rows answer false, so IsEnabled needs both
        // conditions and is worked out again at each read.
        PluginsManager.hasInitilized = false;
        Assert.False(AccountInfo.IsEnabled);
    }

    [Fact]
    public async Task The_request_goes_enciphered_in_the_address_and_the_page_accepts_it()
    {
        var backend = StartBackend();
        var payload = new DataToSend(DataToSend.Environment.Prod);
        payload.devData.AddUserManagementData(DevData.UserManagement.Nimbrel, "first");
        // The key is added a second time; the decrypted text must carry nb-user, so a later value
        // replaces the earlier one.
        payload.devData.AddUserManagementData(DevData.UserManagement.Nimbrel, "nb-user");
        payload.devData.FacebookToken = "secret-token";
        DataToSend? reference = payload;
        AccountInfo.SendData(ref reference);
        Assert.Null(reference);
        var url = Assert.Single(Opened);
        Assert.StartsWith(backend.BaseUrl + "/deactivateAccount/?data=", url, StringComparison.Ordinal);
        Assert.DoesNotContain("secret-token", url, StringComparison.Ordinal);

        // The 6 is the length of "?data=". The value is unescaped first because decryption needs
        // the text as it was before it entered the query.
        var plain = CryptoUtil.DecryptData(Uri.UnescapeDataString(url[(url.IndexOf("?data=", StringComparison.Ordinal) + 6)..]))!;
        Assert.Contains("\"Nimbrel\":\"nb-user\"", plain, StringComparison.Ordinal);
        Assert.Contains("\"env\":\"Prod\"", plain, StringComparison.Ordinal);

        using var http = new HttpClient();
        var page = await http.GetAsync(url);
        Assert.True(page.IsSuccessStatusCode);
    }

    [Fact]
    public void A_payload_without_a_device_id_or_a_plain_http_page_sends_nothing()
    {
        DataToSend? payload = new DataToSend(DataToSend.Environment.Prod) { deviceId = "" };
        AccountInfo.SendData(ref payload);
        Assert.NotNull(payload);

        AccountInfo.ServiceBaseUrl = () => "http://accounts.example";
        // A new payload has its own device id, which leaves the plain http page as the reason for
        // the refusal.
        payload = new DataToSend(DataToSend.Environment.Prod);
        AccountInfo.SendData(ref payload);
        Assert.Empty(Opened);
    }

    [Fact]
    public void The_desktop_opener_refuses_unsafe_addresses_and_never_logs_the_query()
    {
        var launched = new List<string>();
        SystemUrlOpener.Launcher = launched.Add;
        SystemUrlOpener.Open("https://accounts.example/deactivateAccount/?data=secret");
        SystemUrlOpener.Open("http://127.0.0.1:5/page");
        SystemUrlOpener.Open("http://accounts.example/page");
        SystemUrlOpener.Open("file:///etc/passwd");
        SystemUrlOpener.Open("javascript:alert(1)");
        // Plain http passes for the loopback address but not for a named host.
        Assert.Equal(["https://accounts.example/deactivateAccount/?data=secret", "http://127.0.0.1:5/page"], launched);
        Assert.DoesNotContain(Log.Texts, t => t.Contains("secret", StringComparison.Ordinal));
        Assert.Contains(Log.Texts, t => t.Contains("OpenUrl: https://accounts.example/deactivateAccount/?(redacted)", StringComparison.Ordinal));
    }
}
