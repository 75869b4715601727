using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>The game client's side of the caller sessions: kept from the login's answer, sent, never logged, dropped.</summary>
[Trait("Category", "BackendCore")]
public sealed class ClientSessionTests : BackendClientTest
{
    [Fact]
    public async Task The_client_acts_with_its_login_session_keeps_it_out_of_the_log_and_ends_it_at_logout()
    {
        using var log = EngineLog.Capture();
        NBManager.debug_output = true;
        var ann = Created("deviceid", "c_ann", ("display_name", "Ann"));
        Assert.True(NBManager.HasSession);
        var created = NBManager.CurrentSession!;
        var login = NewTag();
        ann.Login(null, login);
        Assert.Equal(["OnLoginSucceeded"], Await(login));
        var token = NBManager.CurrentSession!;
        Assert.NotEqual(created, token);

        // A checked call of the account's own goes through with the session.
        ann.SetAttribute("display_name", "Annie");
        var update = NewTag();
        ann.UpdateProfile(update);
        Assert.Equal(["OnProfileUpdated"], Await(update));

        // Written in another account's name, the same call carries Ann's session and is refused.
        Created("deviceid", "c_bob");
        var login2 = NewTag();
        ann.Login(null, login2);
        Assert.Equal(["OnLoginSucceeded"], Await(login2));
        var mallory = new NBUser("deviceid", "c_bob");
        mallory.SetAttribute("display_name", "Mallory");
        var forged = NewTag();
        // The client forgets Bob's own session, as a client that never was Bob.
        NBManager.ForgetSession(NBManager.SessionFor("deviceid/c_bob", []));
        mallory.UpdateProfile(forged);
        Assert.Equal(["OnProfileUpdateFailed"], Await(forged));

        var logout = NewTag();
        var last = NBManager.CurrentSession!;
        ann.Logout(logout);
        Assert.Equal(["OnLogoutSucceeded"], Await(logout));
        Assert.False(NBManager.HasSession);

        using var peer = StandInClient.For(Server);
        foreach (var t in (string[])[created, token, last])
        {
            Assert.DoesNotContain(log.Texts, line => line.Contains(t, StringComparison.Ordinal));
            Assert.DoesNotContain(Server.Requests.Entries, e => (e.Path + e.Query).Contains(t, StringComparison.Ordinal));
        }
        Assert.Contains(log.Texts, line => line.Contains("\"session_token\":\"***\"", StringComparison.Ordinal));
        // The logged-out session is over on the server too.
        peer.PinnedSession = last;
        Assert.Equal("E_NOT_LOGGED_IN", StandInClient.CodeStr(await peer.Get("activity/deviceid/c_ann/inbox")));
        Assert.DoesNotContain("Mallory", (await peer.Get("profile/deviceid/c_bob")).GetProperty("attribs").GetRawText(), StringComparison.Ordinal);
    }

}
