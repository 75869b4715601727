/*
 * Sends push tokens through the facade and collects the answers from its static events. The bool
 * returned by each call tells at once whether a request was accepted, while the event arrives
 * later, once frames have been run. The second half removes the saved login but keeps the current
 * player, which separates the two conditions.
 */
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Online.Startup;

/// <summary>The push token registered for the logged-in player on the stand-in, and removed.</summary>
[Trait("Category", "OnlineStartup")]
public sealed class PushRegistrationTests : FacadeFlowTest
{
    [Fact]
    public void A_token_registers_under_the_token_as_tag_and_unregisters_and_nothing_goes_without_token_or_saved_login()
    {
        var heard = new List<string?>();
        KX_AsyncMultiplayer.OnRegisterDeviceTokenSuccessEvent += t => heard.Add("registered " + t);
        KX_AsyncMultiplayer.OnUnRegisterDeviceTokenSuccessEvent += t => heard.Add("unregistered " + t);
        KX_AsyncMultiplayer.OnRegisterDeviceTokenFailureEvent += (c, s, t) => heard.Add("failed " + s);
        LoggedIn();
        Assert.False(Facade.RegisterDeviceToken("", "t"));
        // The empty tag is replaced by the token itself, which is why "tok-7f3a" comes back in the
        // success event.
        Assert.True(Facade.RegisterDeviceToken("tok-7f3a", ""));
        Assert.True(Facade.UnRegisterDeviceToken("gone"));
        RunUntilReal(() => heard.Count == 2, 10, "the registration answers");
        // The answers are sorted before comparing, so the test does not depend on which request is
        // answered first.
        Assert.Equal(["registered tok-7f3a", "unregistered gone"], heard.Order(StringComparer.Ordinal));
        Assert.Contains(Server.Requests.Entries, e => e.Path.EndsWith("/register", StringComparison.Ordinal));

        KX_AsyncMultiplayer.Clear();
        KX_AsyncMultiplayer.Load();
        Assert.False(KX_AsyncMultiplayer.IsLoginCreated);
        // The player object survives the clearing, so the refusals below come from the missing
        // saved login and not from a missing player.
        Assert.NotNull(Facade.CurrentPlayer);
        Assert.False(Facade.RegisterDeviceToken("tok-7f3a", "t"));
        Assert.False(Facade.UnRegisterDeviceToken("t"));
    }
}
