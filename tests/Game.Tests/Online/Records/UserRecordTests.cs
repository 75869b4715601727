/*
 * Checks how user records are built from backend users, by name or from JSON, and how they produce
 * a backend user again. Most tests build a backend user with the inherited helper, pass it to
 * Create or CopyFrom and compare fields. CopyFrom works on an existing record, so several tests
 * set values first to see which survive. The picture test also relies on the static texture cache,
 * keyed by user name.
 */
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Online.Records;

/// <summary>Other users' records from backend users: the attribute walk, the sticky flags, clans and the backend user back.</summary>
[Trait("Category", "OnlineRecords")]
public sealed class UserRecordTests : RecordTest
{
    [Fact]
    public void The_attribute_walk_fills_the_fields_and_strips_every_game_data_prefix()
    {
        // The empty "fbid" must not spoil the value under "FB_ID", "TRUE" is read whatever its
        // case, and an unknown key is passed over.
        var u = KX_User.Create(User(("username", "rook"), ("first_name", "Rook"), ("fbid", ""), ("FB_ID", "F9"), ("locked", "TRUE"),
            ("latitude", "51.5"), ("longitude", "-0.12"), ("gameData_gameData_tier", "gold"), ("gameData_title", ""), ("roles", "Guest"),
            ("existingLeagues", "{\"pvp\":\"L1|||\"}"), ("unknown", "x")))!;
        Assert.Equal(("rook", "Rook", "F9"), (u.userName, u.firstName, u.FB_ID));
        Assert.True(u.bLocked);
        Assert.True(u.bIsGuest);
        Assert.Equal((51.5, -0.12), (u.latitude, u.longitude));
        // Both prefixes are stripped from gameData_gameData_tier, leaving "tier". The title has
        // empty text and so creates no key.
        Assert.Equal(["tier"], u.gameData!.attribs.Keys);
        Assert.Equal("gold", u.gameData.GetAttribute("tier"));
        Assert.Equal("L1|||", u.existingLeagues!["pvp"]);
    }

    [Theory]
    [InlineData("locked", "yes")]
    [InlineData("latitude", "51,5")]
    [InlineData("latitude", "NaN")]
    public void Unreadable_flag_and_position_texts_are_ignored(string key, string text)
    {
        // Starts from known values, so an ignored text shows as latitude 3 rather than 0. The user
        // name comes after the bad text and must still be read.
        var u = new KX_User { bLocked = false, latitude = 3 };
        u.CopyFrom(User((key, text), ("username", "rook")));
        Assert.False(u.bLocked);
        Assert.Equal(3, u.latitude);
        Assert.Equal("rook", u.userName);
    }

    [Fact]
    public void A_user_without_attributes_still_takes_flags_scores_and_the_last_clan()
    {
        var nb = new NBUser { deleted = true, is_bot = true };
        nb.profile_scores!.scores["level"] = 7;
        // With two clans the later one wins. Its id is given in braces with hyphens and is stored
        // as 32 bare digits.
        nb.groups = [new NBClan(new Dictionary<string, object?> { ["id"] = "11111111-1111-1111-1111-111111111111", ["name"] = "Ash" }), new NBClan(new Dictionary<string, object?> { ["id"] = "{12121212-1212-1212-1212-121212121212}", ["name"] = "Ember" })];
        var keep = new NBUser("username", "kept");
        var u = new KX_User { nbUser = keep };
        u.CopyFrom(nb);
        // A backend user already held is kept, although the copy came from another one.
        Assert.Same(keep, u.nbUser);
        Assert.True(u.bDeleted && u.bIsBot);
        Assert.Equal(7, u.profileScores!.level);
        Assert.Equal(("12121212121212121212121212121212", "Ember"), (u.clanId, u.clanName));
        // Deleted and locked stay set once set.
        u.CopyFrom(new NBUser { deleted = false });
        Assert.True(u.bDeleted);
    }

    /// <summary>
    /// Matching is by exact case: "Owner" does not give the owner role but falls back to member, as
    /// a null role does.
    /// </summary>
    [Theory]
    [InlineData("co_leader", ClanRole.co_leader)]
    [InlineData("MEMBER", ClanRole.member)]
    [InlineData("Owner", ClanRole.member)]
    [InlineData(null, ClanRole.member)]
    public void A_clan_member_takes_a_role_only_by_its_exact_name(string? role, ClanRole expected)
    {
        var u = KX_User.Create(User(("username", "m")), "c1", "Ash", role)!;
        Assert.Equal((expected, "c1", "Ash"), (u.clanRole, u.clanId, u.clanName));
    }

    [Fact]
    public void Create_by_name_and_JSON_need_a_name_type_and_marker()
    {
        Assert.Null(KX_User.Create("rook", KX_AsyncMultiplayer.KX_Login_Type.None));
        Assert.Null(KX_User.Create("", KX_AsyncMultiplayer.KX_Login_Type.UserName));
        var u = KX_User.Create("rook", KX_AsyncMultiplayer.KX_Login_Type.UserName)!;
        u.clanRole = ClanRole.owner;
        var back = KX_User.Create(u.ToJson())!;
        Assert.Equal(("rook", ClanRole.owner), (back.userName, back.clanRole));
        // Swapping the type marker in otherwise valid JSON must be enough to have it refused.
        Assert.Null(KX_User.Create(u.ToJson().Replace("KX_Async.KX_User", "KX_Async.KX_Player", StringComparison.Ordinal)));
        Assert.False(u.IsJoinedToClan(""));
    }

    [Fact]
    public void GetNBUser_writes_the_identity_and_sets_no_position_while_a_coordinate_is_zero()
    {
        var u = new KX_User { userName = "rook", firstName = "Rook", latitude = 10, longitude = 0, bLocked = true };
        var nb = u.GetNBUser();
        Assert.Equal(("username", "rook"), (nb.mode, nb.id));
        // Latitude 10 with longitude 0 writes neither coordinate. The user name is filtered out
        // here because the line above already checks it as the id.
        Assert.Equal(["first_name"], nb.changed_attribs.Select(a => a.Key).Where(k => k != "username"));
        Assert.True(nb.locked);
        // The backend user is built once and handed out again on later calls.
        Assert.Same(nb, u.GetNBUser());
    }

    [Fact]
    public void A_cached_picture_is_taken_without_a_download_and_a_replaced_one_is_kept_while_the_cache_holds_it()
    {
        var cached = Picture();
        // Registered under the user's name, which is the key LoadPicture has to find it by. No
        // pending request may result.
        KX_WWWRequest.AddTexture(cached, "rook");
        var u = new KX_User { userName = "rook", picUrl = "http://127.0.0.1:1/rook.png" };
        u.LoadPicture(false);
        Assert.Same(cached, u.GetPic());
        Assert.Equal(0, KX_WWWRequest.PendingCount);
        u.SetPic(Picture());
        // The cache still hands this texture to others, so replacing it on one user must not
        // destroy it.
        Assert.False(KX_WWWRequest.IsDestroyed(cached));
        Assert.Same(cached, KX_WWWRequest.GetTexture("rook"));
        // This picture was never put in the cache, so the user is its only holder and the next
        // SetPic destroys it.
        var own = u.pic!;
        u.SetPic(Picture());
        Assert.True(KX_WWWRequest.IsDestroyed(own));
    }
}
