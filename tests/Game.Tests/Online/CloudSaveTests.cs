using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Login = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Login_Type;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>The facade's cloud save on the stand-in, and user names with every separator the device may draw.</summary>
[Trait("Category", "OnlineFacade")]
public sealed class CloudSaveTests : FacadeFlowTest
{
    int uploads;

    public CloudSaveTests()
    {
        OnlineSaveEvents.OnUpdateSavedDataAnswered += (_, _) => uploads++;
    }

    [Fact]
    public void Uploads_merge_into_the_cache_one_at_a_time_unless_forced_and_the_next_login_reads_them_back()
    {
        var user = LoggedIn();
        Assert.NotNull(KX_AsyncMultiplayer.SavedData);
        Facade.UpdatePlayerSavedData(new Dictionary<string, string> { ["gameData"] = "g1", ["jsonSave"] = "j1" }, false, false, "s1");
        Assert.True(Facade.IsSaveDataBusy);
        // A second upload while the first is unanswered is dropped; a forced one goes out.
        Facade.UpdatePlayerSavedData(new Dictionary<string, string> { ["gameData"] = "dropped" }, false, false, "s2");
        var merged = new Dictionary<string, string> { ["pvpSquadData"] = "p1" };
        Facade.UpdatePlayerSavedData(merged, false, true, "s3");
        Assert.Equal(["gameData", "jsonSave", "pvpSquadData"], merged.Keys.Order(StringComparer.Ordinal));
        RunUntilReal(() => uploads == 2, 15, "two upload answers");
        Assert.False(Facade.IsSaveDataBusy);
        Assert.Equal("g1", KX_AsyncMultiplayer.SavedData!["gameData"]);

        Facade.Logout();
        Assert.Null(KX_AsyncMultiplayer.SavedData);
        Facade.Login(user, Login.UserName, "back");
        AwaitFacade("back", "saved data", "saved data failed");
        var data = (Dictionary<string, string?>)Value("saved data")!;
        Assert.Equal(("g1", "j1", "p1"), (data["gameData"], data["jsonSave"], data["pvpSquadData"]));
    }

    [Fact]
    public void A_server_error_of_another_request_leaves_an_upload_in_flight()
    {
        LoggedIn();
        Facade.UpdatePlayerSavedData(new Dictionary<string, string> { ["gameData"] = "g1" }, false, false, "up");
        Facade.OnServerError(NBException.ServerError("Server error: refused", null), "other");
        Assert.True(Facade.IsSaveDataBusy);
        RunUntilReal(() => uploads == 1, 15, "the upload's answer");
        Assert.False(Facade.IsSaveDataBusy);
    }

    [Theory]
    [InlineData('_')]
    [InlineData('-')]
    [InlineData('+')]
    [InlineData(':')]
    [InlineData('<')]
    [InlineData('>')]
    [InlineData('.')]
    [InlineData('(')]
    [InlineData(')')]
    [InlineData('{')]
    [InlineData('}')]
    [InlineData('[')]
    [InlineData(']')]
    public void A_device_user_name_with_any_separator_creates_and_logs_in(char separator)
    {
        StartFacade();
        var name = Guid.NewGuid().ToString("D").Replace('-', separator);
        Facade.CreateLogin(Login.UserName, name, null, false, "sep");
        Assert.Contains("login", AwaitFacade("sep", "login", "login failed", "create failed"));
        Assert.Equal(name, Facade.CurrentPlayer!.userName);
        Assert.Equal(name, Facade.CurrentPlayerUser!.attribs["username"]);
    }
}
