using System.Text.Json.Nodes;
using Qorvanguard.StandIn.Services;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.ForceUpdate;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Liveops;

public sealed class GameForceUpdateTests : LiveopsServiceTestBase
{
    const string StoreUrl = "https://store.example/apps/qorvanguard";

    /// <summary>
    /// The rule travels as JSON text inside a JSON string, hence the inner ToJsonString. It names
    /// no CurrentBuildVersion, so the installed version is the one compared, and 99.0.0 stands for
    /// an update. The fixture is replaced before InitializeGameBalancing is called, so that the new
    /// rule is the one loaded.
    /// </summary>
    void ServeUpdateRule(string newVersion, bool forced = true, string storeUrl = StoreUrl)
    {
        var backend = StartBackend();
        var reply = JsonNode.Parse(backend.Fixtures.GetText(GameVariablesService.Fixture)!)!.AsObject();
        reply["gameVariables"]!["forceUpdateConfig"] = new JsonObject
        {
            ["NewVersion"] = newVersion,
            ["AppStoreUrlAndroid"] = storeUrl,
            ["IsForceUpdate"] = forced,
            ["IsSDKEnable"] = true,
            ["EligibleCountry"] = new JsonArray(),
            ["ExcludedVersions"] = new JsonArray(),
        }.ToJsonString();
        backend.Fixtures.Set(GameVariablesService.Fixture, reply.ToJsonString());
        InitializeGameBalancing();
    }

    /// <summary>
    /// The network probe is set before the component exists, so that its first frames already see
    /// the chosen state. The check itself does not start here: the caller still has to call
    /// initialization.
    /// </summary>
    GameForceUpdate StartCheck(bool online = true)
    {
        GameForceUpdate.NetworkProbe = () => online;
        var component = new GameObject("GameForceUpdate").AddComponent<GameForceUpdate>();
        Host.RunFrames(2);
        return component;
    }

    [Fact]
    public void A_forced_update_holds_the_start_at_a_closeless_popup_that_opens_the_store()
    {
        ServeUpdateRule("99.0.0");
        var check = StartCheck();
        check.initialization();
        RunUntil(() => PopupManager.Current != null, 90, "the forced-update popup");
        var popup = (PanelPopupOk)PopupManager.Current!;
        Assert.Equal(GameForceUpdate.TAG_FORCE_UPDATE, popup.CallbackTag);
        Assert.Equal(Localization.Get("k_POP_UPDATE"), popup.Body);

        // The back key is taken and refused: the popup stays.
        Assert.True(PopupManager.GetInstance.AttemptClosePopup());
        popup.Press(PopupButtonClick.CloseButtonClick);
        // Closing is refused, while the centre button opens the store and leaves the popup up. The
        // 60 frames that follow show that neither press lets the start continue later on.
        popup.Press(PopupButtonClick.CenterButtonClick);
        Host.RunFrames(60);
        Assert.True(popup.IsOpen);
        Assert.False(check.GameUpdateCheckCompleted);
        Assert.Equal([StoreUrl], Opened);
    }

    [Fact]
    public void An_announced_version_equal_to_the_build_lets_the_start_go_on()
    {
        ServeUpdateRule(DeviceInfoManager.GetBuildVersion()!);
        var check = StartCheck();
        Host.RunFrames(40);
        // Forty frames pass without completion because initialization has not been called yet,
        // even though the versions are equal and the network is there.
        Assert.False(check.GameUpdateCheckCompleted);
        check.initialization();
        // Connected from the start: the check runs within a frame of the go.
        Host.RunFrames(1);
        Assert.True(check.GameUpdateCheckCompleted);
        Assert.Empty(PopupManager.History);
    }

    [Fact]
    public void A_store_address_outside_https_and_store_schemes_is_not_opened()
    {
        ServeUpdateRule("99.0.0", storeUrl: "file:///etc/passwd");
        var check = StartCheck();
        check.initialization();
        RunUntil(() => PopupManager.Current != null, 90, "the forced-update popup");
        // The popup still appears for a file address. The scheme is judged on the press, which
        // then opens nothing.
        PopupManager.Current!.Press(PopupButtonClick.CenterButtonClick);
        Assert.Empty(Opened);
    }

    [Fact]
    public void Offline_start_shows_a_retry_popup_and_a_second_retry_does_not_start_another_ping()
    {
        ServeUpdateRule("99.0.0", forced: false);
        var check = StartCheck(online: false);
        check.initialization();
        RunUntil(() => PopupManager.Current != null, 90, "the offline popup");
        var popup = (PanelPopupOk)PopupManager.Current!;
        Assert.Equal(GameForceUpdate.TAG_OFFLINE, popup.CallbackTag);
        // The first press starts the ping, shown by networkPing and the changed body text. The
        // second press comes while that ping is running and must not add another popup to the
        // history.
        popup.Press(PopupButtonClick.CenterButtonClick);
        Host.RunFrames(2);
        Assert.True(check.networkPing);
        Assert.Equal(Localization.Get("k_POP_NETWORK_CONNECT"), popup.Body);
        popup.Press(PopupButtonClick.CenterButtonClick);
        Assert.Single(PopupManager.History);
        // Closing the offline popup is not passing the check.
        popup.Press(PopupButtonClick.CloseButtonClick);
        Host.RunFrames(5);
        Assert.False(check.GameUpdateCheckCompleted);
    }

    /// <summary>
    /// Empty text and text that is not JSON give a record without a change instead of an exception.
    /// The third row passes, and each row after it spoils one thing: the store address, the
    /// enabling flag or the country.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("not json", false)]
    [InlineData("{\"NewVersion\":\"2\",\"AppStoreUrlAndroid\":\"https://s\",\"IsSDKEnable\":true}", true)]
    [InlineData("{\"NewVersion\":\"2\",\"AppStoreUrlAndroid\":\"\",\"IsSDKEnable\":true}", false)]
    [InlineData("{\"NewVersion\":\"2\",\"AppStoreUrlAndroid\":\"https://s\",\"IsSDKEnable\":false}", false)]
    [InlineData("{\"NewVersion\":\"2\",\"AppStoreUrlAndroid\":\"https://s\",\"IsSDKEnable\":true,\"EligibleCountry\":[\"zz\"]}", false)]
    public void The_update_record_counts_a_change_only_when_every_rule_allows(string json, bool changed)
    {
        DeviceInfoAndroid.Initialize();
        Assert.Equal(changed, GameUpdateConfigData.ParseGameUpdateConfigData(json).IsVersionChanged);
    }
}
