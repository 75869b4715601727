using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Social;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Online.Startup;

/// <summary>
/// The start-up's device search answered straight into the login handler, with no facade: which found profiles
/// belong to this device, which one is offered, and what the road writes and shows.
/// </summary>
[Trait("Category", "OnlineStartup")]
public sealed class LoginSearchAnswerTests : OnlineStartupTest
{
    readonly List<bool> completions = [];
    readonly List<string> raised = [];
    readonly bool wasDebug = App.IsDebugBuild;

    public LoginSearchAnswerTests()
    {
        App.IsDebugBuild = true;
        AsyncLoginHandler.Complete = completions.Add;
        AsyncLoginHandler.LocalSaveLoaded = () => true;
        AsyncLoginHandler.ListenersReady = () => true;
        AsyncMessageManager.ShowUserChoiceSelectionEvent += l => raised.Add("choice " + l?.userName);
        AsyncMessageManager.ShowProfileSelectionEvent += l => raised.Add("list " + l?.Count);
        AsyncMessageManager.ShowLoginMessageEvent += m => raised.Add("message " + m);
    }

    /// <summary>Found profiles as (user name, whether its device id is this device's); the expected outcome.</summary>
    public static TheoryData<string[], string[], string?, bool[]> DeviceAnswers => new()
    {
        // The last one is another device's: the two of this device stay, the later of them is offered.
        { ["mine_a:this", "mine_b:this", "theirs:other"], ["mine_a", "mine_b"], "mine_b", [] },
        { ["only:this"], ["only"], "only", [] },
        { ["theirs:other", "blank:"], [], null, [true] },
    };

    [Theory]
    [MemberData(nameof(DeviceAnswers))]
    public void A_device_search_offers_the_last_profile_of_this_device_and_logs_how_many_it_found(string[] found, string[] valid, string? offered, bool[] completed)
    {
        Assert.False(FacebookController.Instance.IsUserLoggedIn());
        var handler = new AsyncLoginHandler(new AsyncLoginSettings());
        try
        {
            using var capture = EngineLog.Capture();
            handler.OnAsyncSuccess([1_000_000.0, null]);
            var logins = found.Select(f => f.Split(':')).Select(f => new KX_Login
            {
                userName = f[0],
                deviceID = f[1] switch { "this" => KX_AsyncMultiplayer.DeviceID, "other" => "another-device", _ => "" },
            }).ToList();
            handler.OnsearchSuccess(logins);

            Assert.Equal(valid, (handler.ValidLoginDetails ?? []).Select(l => l.userName));
            Assert.Equal(offered == null ? [] : ["choice " + offered], raised);
            Assert.Equal(completed, completions);
            var counted = capture.Lines.Where(l => l.Text.Contains("OnSearchProfilesSuccessEvent", StringComparison.Ordinal)).ToList();
            if (valid.Length == 0) Assert.Empty(counted);
            else Assert.Equal((LogLevel.Error, "<color=red>OnSearchProfilesSuccessEvent " + valid.Length + "</color>"), Assert.Single(counted));
        }
        finally { handler.UnSubscribeListener(); }
    }

    public override void Dispose()
    {
        App.IsDebugBuild = wasDebug;
        AsyncLoginHandler.ResetForTests();
        UIManager.InitializationComplete = false;
        base.Dispose();
    }
}
