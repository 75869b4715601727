/*
 * Follows the start-up from a saved account login to the point where saved data is either accepted
 * or rejected. Each test seeds an account, saves its login in the preferences and then starts the
 * manager, in that order, because the start-up reads the login it finds. The catalogue and
 * inventory requests are replaced by entries in road, and errors land in popups, so the two lists
 * show which way the start-up went.
 */
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Online.Startup;

/// <summary>The start-up road after an account's login, as its saved data is answered on the stand-in.</summary>
[Trait("Category", "OnlineStartup")]
public sealed class SavedDataRoadTests : OnlineStartupTest
{
    readonly List<(int Code, AsyncErrorHandler.AsyncErrorTypes Type)> popups = [];
    readonly List<string> road = [];

    public SavedDataRoadTests()
    {
        AsyncLoginHandler.LocalSaveLoaded = () => true;
        // Reporting no catalogue sends the road to the catalogue request; the inventory request is
        // recorded too, so a wrong turn would show.
        AsyncSaveData.HasCatalogue = () => false;
        AsyncSaveData.RequestCatalogue = () => road.Add("catalogue");
        AsyncSaveData.RequestUserInventory = () => road.Add("inventory");
        AsyncErrorHandler.OnAsyncNetworkErrorEvent += (code, _, _, type) => popups.Add((code, type));
    }

    [Fact]
    public async Task An_account_without_saved_data_goes_on_to_the_catalogue()
    {
        await Seed("fresh_one", null);
        SaveLogin("fresh_one");
        Start();
        RunUntilReal(() => road.Count > 0, 15, "the inventory road");
        Assert.Equal(["catalogue"], road);
        Assert.DoesNotContain(popups, p => p.Type == AsyncErrorHandler.AsyncErrorTypes.serverError);
    }

    [Fact]
    public async Task Saved_data_that_cannot_be_read_stops_the_road_with_the_server_error_and_sends_nothing()
    {
        var account = await Seed("broken_one", null);
        // The broken text is written straight into the table as the latest gameData, with its
        // brace never closed, so parsing must fail once the server returns it.
        await Server.Nimbrel.Database.RunAsync(tx => tx.Execute(
            "INSERT INTO storage (account_id, version, skey, svalue, last_modified) VALUES (@p0, 'latest', 'gameData', '{not json', '2026-01-01 00:00:00 +00:00')", account));
        SaveLogin("broken_one");
        Start();
        RunUntilReal(() => popups.Count > 0, 15, "the error popup");
        // Thirty more frames, each with a short real pause, give late answers time to arrive.
        // Without them the empty road and the missing upload would prove little.
        for (int i = 0; i < 30; i++) { Host.Step(1f / 30f); Thread.Sleep(2); }
        Assert.Contains(popups, p => p.Type == AsyncErrorHandler.AsyncErrorTypes.serverError);
        Assert.Empty(road);
        Assert.False(UIManager.InitializationComplete);
        // An upload at this point would overwrite the player's unreadable data with a new state,
        // so no storage POST may appear.
        Assert.DoesNotContain(Server.Requests.Entries, e => e.Method == "POST" && e.Path.Contains("/storage/", StringComparison.Ordinal));
    }
}
