using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Engine;
using Qorvanguard.Game.Tests.Backend;
using Qorvanguard.Game.Tests.Online;
using Login = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Login_Type;

namespace Qorvanguard.Game.Tests.Clans.Chat;

/// <summary>The game itself, headless, as a new member of an open fixture clan: it joins the chat and both channels.</summary>
[Trait("Category", "Chat")]
public sealed class ChatRealRunTests : FacadeFlowTest
{
    [Fact]
    public async Task A_new_member_of_a_fixture_clan_joins_the_chat_and_both_channels_and_logs_no_password_or_device_key()
    {
        var user = "ch_" + Guid.NewGuid().ToString("N")[..10];
        // The account is made with the key of the device the game then runs on (this data folder).
        using var wire = StandInClient.For(Server);
        wire.DeviceKey = Qorvanguard.Game.Online.DeviceKey.Get()!;
        Assert.Equal("ok", (await wire.Post("profile/username/" + user + "/new", ("attrib:username", user), ("attrib:display_name", "Ember Pupil"))).GetProperty("status").GetString());
        var clan = ClanFixtures.IdOf("Emberwatch");
        Assert.Equal("ok", (await wire.Post("groups/clan/" + clan + "/user/username/" + user + "/join")).GetProperty("status").GetString());
        // The game reads its login at start in a run of its own, so the name and login type have
        // to be saved before it, not just set.
        Prefs.SetString("KX_AM_userName", user);
        Prefs.SetInt("KX_AM_loginType", (int)Login.UserName);
        Prefs.Save();

        var log = Path.Combine(DataRoot, "chat.log");
        // 600 frames of 0.0333 s give the game about 20 s of its own time to log in, ask for the
        // chat and reach both channels.
        Platform.GameProcess.Run(["--headless", "--frames", "600", "--fixed-dt", "0.0333", "--data-dir", DataRoot, "--backend", Server.BaseUrl, "--log", log],
            new Dictionary<string, string> { [NimbrelOptions.SecretVariable] = Server.Nimbrel.Options.Secret });
        var text = File.ReadAllText(log);
        Assert.Contains("Chat: asking to join as " + user, text, StringComparison.Ordinal);
        Assert.Contains("Chat: connected to " + Server.Nimbrel.Chat!.Address, text, StringComparison.Ordinal);
        Assert.Contains("Chat: joined #" + Server.Nimbrel.Options.AppId, text, StringComparison.Ordinal);
        Assert.Contains("Chat: joined #" + clan, text, StringComparison.Ordinal);
        var issued = Server.Nimbrel.Chat.IssuedPasswords;
        // A check over an empty list would pass without testing anything, so at least one password
        // must have been issued first.
        Assert.NotEmpty(issued);
        Assert.All(issued, p => Assert.DoesNotContain(p, text, StringComparison.Ordinal));
        Assert.DoesNotContain(wire.DeviceKey, text, StringComparison.Ordinal);
    }
}
