using Qorvanguard.Game.Online;
using Login = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Login_Type;

namespace Qorvanguard.Game.Tests.Online.Startup;

/// <summary>The login and profile requests: what each sends, and the search stages on the stand-in.</summary>
[Trait("Category", "OnlineStartup")]
public sealed class LoginRequestTests : FacadeFlowTest
{
    /// <summary>
    /// Joining the pairs as they come makes the comparison cover order and repeats too. A null
    /// value and an empty one look alike here, both as "key=".
    /// </summary>
    static string Sent(List<KeyValuePair<string, string?>> a) => string.Join(";", a.Select(kv => kv.Key + "=" + kv.Value));

    [Fact]
    public void Account_attributes_go_in_their_fixed_order_and_the_Facebook_picture_wins()
    {
        KX_ServerLayer.gameID = "qv";
        KX_ServerLayer.deviceID = "kxd";
        KX_ServerLayer.version = "1.2";
        // The input order does not matter: country is given first yet is sent after the language.
        // Both pictures are given, and picture_url takes the Facebook one while the other still
        // goes out as GP_PicUrl. "French" also yields lang=fr.
        var data = new Dictionary<string, object?>
        {
            ["country"] = "NZ", ["FB_ID"] = "F1", ["GP_ID"] = "G1", ["GP_PicUrl"] = "http://127.0.0.1/g.png", ["FB_PicUrl"] = "http://127.0.0.1/f.png",
            ["firstName"] = "Ada", ["language"] = "French", ["latitude"] = 1.5,
        };
        var game = new KX_GameData();
        game.SetAttribute("tier", "gold");
        var sent = KX_AsyncMultiplayer.CreateLoginAttributes(data, game, "", null, ["Normal", "Guest"]);
        Assert.Equal("first_name=Ada;device_id=" + KX_AsyncMultiplayer.DeviceID + ";device=" + KX_AsyncMultiplayer.Device +
                     ";kx_game_id=qv;kx_device_id=kxd;kx_version=1.2;googleid=G1;GP_ID=G1;GP_PicUrl=http://127.0.0.1/g.png;picture_url=http://127.0.0.1/f.png;" +
                     "fbid=F1;FB_ID=F1;FB_PicUrl=http://127.0.0.1/f.png;latitude=1.5;language=French;lang=fr;country=NZ;gameData_tier=gold;customData=;roles=Normal,Guest",
            Sent(sent));
        // Null and empty differ: above, the empty custom data is sent as "customData=" and the
        // null extras are left out, while here null custom data is left out and extras are sent.
        // An empty role list sends no roles entry.
        Assert.Equal("gameData_tier=gold;extras=x", Sent(KX_AsyncMultiplayer.CreateLoginAttributes([], game, null, "x", [])));
    }

    [Fact]
    public void A_created_account_holds_its_attributes_on_the_stand_in_and_is_logged_in()
    {
        StartFacade();
        var user = "c" + Guid.NewGuid().ToString("N")[..10];
        Facade.CreateLogin(user, Login.UserName, new Dictionary<string, object?> { ["firstName"] = "Ada" }, null, "{}", null, ["Normal"], false, "made");
        // The failure names are awaited as well, so a refused creation ends the wait at once and
        // shows up in the next assertion instead of as a timeout.
        AwaitFacade("made", "login", "login failed", "create failed");
        Assert.Equal(["created", "login"], NamesFor("made").Take(2));
        Assert.Equal(("Ada", "Normal", "{}"), (Facade.CurrentPlayer!.firstName, Facade.CurrentPlayer.roles, Facade.CurrentPlayer.customData));
        Assert.Equal("Ada", KX_AsyncMultiplayer.ProfileData!["firstName"]);
    }

    [Fact]
    public void Profile_searches_ask_for_the_login_fields_and_a_second_user_search_is_told_it_is_busy()
    {
        var user = LoggedIn(new() { ["first_name"] = "Zephyrine" });
        var extra = new List<string> { "name" };
        Facade.SeachProfiles(new() { ["username"] = user }, extra, "find");
        // The search adds its fields to the caller's own list, after what was there, and has done
        // so by the time the call returns. A list reused for another search would already hold
        // them.
        Assert.Equal(["name", "device_id", "kx_device_id", "device", "kx_version", "display_name"], extra);
        AwaitFacade("find", "profiles");
        Assert.Equal([user], ((List<KX_Login>)Value("profiles")!).Select(l => l.userName));

        int busy = 0;
        KX_AsyncMultiplayer.OnSearchUsersFailureEvent += (c, s, t) => { if (c == KX_AsyncMultiplayer.SearchBusyCode && t == "second") busy++; };
        // No frame is run between the two calls, so the first search is still open when the second
        // comes. The second returns false and raises its failure before returning, and the first
        // still gets its answer afterwards.
        Assert.True(Facade.SearchUsers("Zephyrine", null, "first"));
        Assert.False(Facade.SearchUsers("Other", null, "second"));
        Assert.Equal(1, busy);
        AwaitFacade("first", "users");
        Assert.Equal([user], ((List<KX_User>)Value("users")!).Select(u => u.userName));
    }

    [Fact]
    public void An_emptied_device_id_keeps_the_old_one_and_is_the_tag_when_none_is_given()
    {
        var user = LoggedIn();
        Facade.UpdateDeviceID("dev-new", user, Login.UserName, "d1");
        AwaitFacade("d1", "device id", "device id failed");
        Facade.UpdateDeviceID("", user, Login.UserName, null);
        // With no tag given, the device id itself serves as the tag. That id is empty here, so the
        // answer is awaited under the empty tag, and "dev-new" has moved to old_device_id.
        AwaitFacade("", "device id", "device id failed");
        var attribs = Facade.CurrentPlayerUser!.attribs;
        Assert.Equal(("dev-new", ""), (attribs["old_device_id"], attribs["device_id"]));
    }

    /// <summary>
    /// Each Guest entry goes, not just the first: "Guest,Test,Guest" becomes "Test". A list of
    /// Guest alone becomes an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData("Normal,Guest", "Normal")]
    [InlineData("Guest,Test,Guest", "Test")]
    [InlineData("Guest", "")]
    public void A_renamed_guest_loses_the_guest_role(string roles, string expected) =>
        Assert.Equal(expected, KX_AsyncMultiplayer.RolesWithoutGuest(roles));

    [Fact]
    public void A_forced_fetch_without_a_player_or_a_name_sends_nothing_and_mapped_keys_pass_unknown_ones()
    {
        StartFacade();
        int before = Server.Requests.Entries.Count;
        // The cast picks the overload that takes a name. An unchanged request count and an idle
        // facade show that the call stopped before sending and left nothing pending.
        Facade.GetProfile((string?)null, true, "nobody");
        Assert.Equal(before, Server.Requests.Entries.Count);
        Assert.False(KX_AsyncMultiplayer.IsBusy);
        // Both picture keys share one server name, and a key without a mapping, such as "device",
        // comes back as it is.
        Assert.Equal(("picture_url", "picture_url", "device", "fbid"),
            (KX_AsyncMultiplayer.GetMappedKey("GP_PicUrl"), KX_AsyncMultiplayer.GetMappedKey("FB_PicUrl"), KX_AsyncMultiplayer.GetMappedKey("device"), KX_AsyncMultiplayer.GetMappedKey("FB_ID")));
    }

    /// <summary>
    /// Debug swaps Normal for Test, and a guest gets Guest added at the end, so the two flags act
    /// independently.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Normal")]
    [InlineData(true, false, "Normal,Guest")]
    [InlineData(false, true, "Test")]
    [InlineData(true, true, "Test,Guest")]
    public void A_new_accounts_roles_are_test_roles_in_a_debug_build(bool guest, bool debug, string roles)
    {
        Assert.Equal(roles, string.Join(",", AsyncLoginHandler.LoginRoles(guest, debug)));
    }
}
