/*
 * Covers KX_Player as the record other parts are derived from: the KX_User copy made by
 * CreateUser, the NBUser made by GetNBUser, and the sub-records made by Initialize. Most tests
 * build a bare player with the Player helper and call Initialize only when they need the maps and
 * sub-records, which are null until then. Some tests put a player or user into the facade's static
 * instance first, because the result depends on it. Picture tests share the static texture cache
 * of KX_WWWRequest, keyed by user name.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Login = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Login_Type;

namespace Qorvanguard.Game.Tests.Online.Records;

/// <summary>The player record: its predicates, the user copy, the backend user, pictures and clearing.</summary>
[Trait("Category", "OnlineRecords")]
public sealed class PlayerRecordTests : RecordTest
{
    /// <summary>
    /// A null argument leaves the clan or login out altogether, while an empty text creates it with
    /// an empty id. If either link id is given, the login exists and the other id is "".
    /// </summary>
    static KX_Player Player(string? clanId = null, string? fb = null, string? gp = null)
    {
        var p = new KX_Player { userName = "wren" };
        if (clanId != null) p.clan = new KX_Clan { id = clanId, name = "Ash" };
        if (fb != null || gp != null) p.login = new KX_Login { FB_ID = fb ?? "", GP_ID = gp ?? "" };
        return p;
    }

    /// <summary>
    /// An empty id never counts: a clan with id "" is not joined, and asking about "" is false even
    /// for a member of c1. The columns after the asked id are joined, joined to that id, Facebook
    /// linked and Google linked.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "c1", false, false, false, false)]
    [InlineData("c1", null, null, "c1", true, true, false, false)]
    [InlineData("c1", null, null, "", true, false, false, false)]
    [InlineData("c1", null, null, "c2", true, false, false, false)]
    [InlineData("", null, null, "", false, false, false, false)]
    [InlineData(null, "F1", null, "c1", false, false, true, false)]
    [InlineData(null, "", "G1", "c1", false, false, false, true)]
    public void Clan_and_link_predicates(string? clan, string? fb, string? gp, string ask, bool joined, bool joinedTo, bool fbLinked, bool gpLinked)
    {
        var p = Player(clan, fb, gp);
        Assert.Equal((joined, joinedTo, fbLinked, gpLinked), (p.HasJoinedClan, p.IsJoinedToClan(ask), p.IsFBLinked, p.IsGPLinked));
        // Without a login the id still reads as an empty text, not null.
        Assert.Equal(fb ?? "", p.FB_ID);
        Assert.Equal(fbLinked, p.IsFBLinkedWith("F1"));
        // Holds for the rows whose own Facebook id is empty too: two empty ids are not a match.
        Assert.False(p.IsFBLinkedWith(""));
    }

    [Fact]
    public void The_user_copy_is_one_object_refreshed_in_place_that_keeps_what_an_empty_map_or_a_null_leaves()
    {
        var p = Player("c1");
        p.Initialize();
        p.existingLeagues!["pvp"] = "L1|||";
        p.email = "wren@example.org";
        var copy = p.CreateUser();
        p.country = "NZ";
        // Emptied in place and, below, the scores set to null: the two cases in which the refresh
        // must keep what the copy already has.
        p.existingLeagues.Clear();
        var scores = p.profileScores;
        p.profileScores = null;
        Assert.Same(copy, p.CreateUser());
        // A caller that kept the copy sees the refresh.
        Assert.Equal("NZ", copy.country);
        Assert.Equal("L1|||", copy.existingLeagues!["pvp"]);
        Assert.Same(scores, copy.profileScores);
        Assert.Equal(("c1", "Ash"), (copy.clanId, copy.clanName));
        // The game data is shared, not duplicated, so a change through the player shows in the
        // copy.
        Assert.Same(p.gameData, copy.gameData);
        // The player's address is deliberately set above so that this shows it is not passed on to
        // the copy.
        Assert.Equal("", copy.email);
        // A map with entries replaces the copy's content as a whole: "ev" comes in and the
        // retained "pvp" goes.
        p.existingLeagues["ev"] = "L2|||";
        p.CreateUser();
        Assert.Equal(["ev"], copy.existingLeagues.Keys);
    }

    [Fact]
    public void GetNBUser_reuses_the_facades_user_and_sets_no_position_with_a_zero_coordinate()
    {
        var facade = new GameObject("KX_AsyncMultiplayer").AddComponent<KX_AsyncMultiplayer>();
        KX_AsyncMultiplayer.RealTime = () => 1;
        var current = new NBUser("username", "wren");
        // Both fields are private, so they are set by name through reflection. Renaming either
        // makes GetField return null and the test fail here, not at compile time.
        typeof(KX_AsyncMultiplayer).GetField("currentPlayerUser", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(facade, current);
        typeof(KX_AsyncMultiplayer).GetField("instance", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!.SetValue(null, facade);
        var p = new KX_Player { userName = "wren", latitude = 0, longitude = 4, country = "NZ", bIsBot = true };
        var nb = p.GetNBUser();
        Assert.Same(current, nb);
        // Latitude 0 holds back longitude 4 as well: the position is written as a pair or not at
        // all.
        Assert.DoesNotContain(nb.changed_attribs, a => a.Key is "latitude" or "longitude");
        Assert.Contains(nb.changed_attribs, a => a.Key == "country" && a.Value == "NZ");
        Assert.True(nb.is_bot);
    }

    /// <summary>The player's coordinates are 32-bit: written in their own shortest form, not widened first (48.1 would go out as 48.099998474121094).</summary>
    [Theory]
    [InlineData(48.1f, 11.6f, "48.1", "11.6")]
    [InlineData(-33.87f, 151.21f, "-33.87", "151.21")]
    [InlineData(0.1f, -0.1f, "0.1", "-0.1")]
    public void GetNBUser_writes_the_players_coordinates_in_their_own_text_form(float lat, float lon, string latText, string lonText)
    {
        var p = new KX_Player { userName = "wren", latitude = lat, longitude = lon };
        var nb = p.GetNBUser();
        var written = nb.changed_attribs.Where(a => a.Key is "latitude" or "longitude").Select(a => a.Key + "=" + a.Value).ToList();
        // The order is checked too: longitude is written before latitude.
        Assert.Equal(["longitude=" + lonText, "latitude=" + latText], written);
    }

    [Fact]
    public void The_facades_clan_handle_is_the_players_own_clan_for_its_id_and_a_bare_one_otherwise()
    {
        var facade = new GameObject("KX_AsyncMultiplayer").AddComponent<KX_AsyncMultiplayer>();
        // The "N" form is 32 hex digits without dashes, and IdToString has to give back that same
        // text.
        string mine = Guid.NewGuid().ToString("N"), other = Guid.NewGuid().ToString("N");
        KX_AsyncMultiplayer.SetInstanceForTests(facade, Player(mine));
        Assert.Equal(("Ash", mine), (facade.GetClan(mine).name, facade.GetClan(mine).IdToString()));
        // For another clan's id the handle carries the id and nothing else, so its name is null.
        Assert.Equal((null, other), (facade.GetClan(other).name, facade.GetClan(other).IdToString()));
        Assert.Throws<ArgumentException>(() => facade.GetClan(""));
    }

    [Fact]
    public void Pictures_come_from_the_cache_unless_forced_and_only_Google_and_Facebook_types_load()
    {
        var cached = Picture();
        KX_WWWRequest.AddTexture(cached, "wren");
        var p = new KX_Player { userName = "wren", picUrl = "http://127.0.0.1:1/wren.png", login = new KX_Login { GP_PicUrl = "http://127.0.0.1:1/gp.png" } };
        p.LoadPicture(false);
        Assert.Same(cached, p.GetPic());
        // Nothing pending shows that the unforced load was met from the cache without starting a
        // request.
        Assert.Equal(0, KX_WWWRequest.PendingCount);
        // A type other than Google or Facebook changes nothing, so picUrl keeps its address; the
        // Google call at the end replaces it with the login's.
        p.LoadPicture(Login.Twitter);
        Assert.Equal("http://127.0.0.1:1/wren.png", p.picUrl);
        // A forced load drops the old texture at once: it leaves the record and the cache, is
        // destroyed, and one request is pending in its place.
        p.LoadPicture(true);
        Assert.Null(p.GetPic());
        Assert.True(KX_WWWRequest.IsDestroyed(cached));
        Assert.Null(KX_WWWRequest.GetTexture("wren"));
        Assert.Equal(1, KX_WWWRequest.PendingCount);
        p.LoadPicture(Login.Google);
        Assert.Equal("http://127.0.0.1:1/gp.png", p.picUrl);
    }

    [Fact]
    public void SetPic_keeps_a_texture_the_cache_holds_and_Clear_keeps_the_name_and_clan_misc_data()
    {
        var cached = Picture();
        KX_WWWRequest.AddTexture(cached, "wren");
        var p = Player("c1");
        p.Initialize();
        p.SetPic(cached);
        // Replacing a picture must not destroy the old texture while the cache still holds it,
        // since others may be given it by key.
        p.SetPic(Picture());
        Assert.False(KX_WWWRequest.IsDestroyed(cached));
        p.clanMiscData!["clan_id"] = "c1";
        p.bIsDeleted = true;
        // Clear drops the login, clan and league map but keeps what identifies the player: the
        // name, the deleted flag and the clan's misc data.
        p.Clear();
        Assert.Equal("wren", p.userName);
        Assert.Equal("c1", p.clanMiscData["clan_id"]);
        Assert.True(p.bIsDeleted);
        Assert.Null(p.login);
        Assert.Null(p.clan);
        Assert.Null(p.existingLeagues);
    }

    [Fact]
    public void Initialize_creates_the_sub_records_under_the_players_name_and_the_JSON_form_needs_its_marker()
    {
        var p = new KX_Player { userName = "wren", clan = new KX_Clan { id = "c1", owner = new KX_User { userName = "wren" } } };
        // A sub-record that already exists under an older name has to be renamed by Initialize,
        // not skipped because it is there.
        p.leagues = new KX_Leagues { userName = "before a rename" };
        p.clan.requests = null;
        p.Initialize();
        Assert.Equal(("wren", "wren", "wren", "wren"), (p.login!.userName, p.profileScores!.userName, p.wallet!.userName, p.gameData!.userName));
        // Distinct folds the seven names into one, so a single sub-record with another name makes
        // the list longer and fails the check.
        Assert.Equal(["wren"], new[] { p.sessions!.userName, p.rewards!.userName, p.gifts!.userName, p.friends!.userName, p.leagues.userName,
            p.friendRequests!.userName, p.giftRequests!.userName }.Distinct());
        Assert.Equal(0f, p.wallet.KX_currency);
        // Follows from the clan's owner having the player's user name; the test never sets the
        // flag itself.
        Assert.True(p.bIsClanOwner);
        Assert.Equal(0, p.clan.requests!.count);
        Assert.Equal("wren", KX_Player.Create(p.ToJson())!.userName);
        // The same kind of text without the type marker is refused, even though its user name is
        // readable.
        Assert.Null(KX_Player.Create("{\"userName\":\"wren\"}"));
        Assert.Null(p.ToDictionary()!["existingLeagues"] as string);
    }

    [Fact]
    public void The_physics_step_update_of_an_initialised_player_allocates_nothing()
    {
        var p = Player();
        p.Initialize();
        // Run once before measuring, so that one-time allocations of the first call are not
        // counted. The loop then has to add 0 bytes on this thread over 100 calls.
        p.Update(0.1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) p.Update(0.1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ClearClan_forgets_the_clan_its_role_and_the_backend_users_groups()
    {
        var p = Player("c1");
        p.clanRole = ClanRole.owner;
        p.bIsClanOwner = true;
        p.recentClanJoinedTimestamp = 5;
        p.clanMiscData = new() { ["clan_id"] = "c1" };
        p.ClearClan();
        // The misc data is emptied here but stays a usable map, unlike in Clear, which keeps its
        // entries. Role, owner flag and join time go back to none, false and 0.
        Assert.Equal((false, ClanRole.none, false, 0L, 0), (p.HasJoinedClan, p.clanRole, p.bIsClanOwner, p.recentClanJoinedTimestamp, p.clanMiscData.Count));
    }
}
