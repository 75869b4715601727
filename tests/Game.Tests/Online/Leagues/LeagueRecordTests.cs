/*
 * Builds league, board, score and reward records by hand and checks how the online classes read,
 * merge and count them down, with no server involved. The helpers turn short arguments or JSON
 * text into backend records, which the tests pass to the Create, Populate, AddLeague and Update
 * methods. The constructor installs one player, a fixed server time and two listeners in static
 * places that the code under test reads, and Dispose takes them out again. League tests therefore
 * move two things together: the static server time and the seconds passed to Update.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Tests.Online.Records;
using Status = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_LeagueStatus;

namespace Qorvanguard.Game.Tests.Online.Leagues;

/// <summary>Board entries and boards, leagues with their configuration, countdowns on the server clock, and rewards.</summary>
[Trait("Category", "OnlineLeagues")]
public sealed class LeagueRecordTests : RecordTest
{
    /// <summary>
    /// The server second at which each test begins. Start and end stamps are written as offsets
    /// from it, so Now + 100 reads as a hundred seconds ahead, and only SetTimeForTests moves the
    /// time the code sees.
    /// </summary>
    const long Now = 1_900_000_000;
    readonly KX_Player player;
    /// <summary>
    /// One text per status change, as league id, old status and new status, such as
    /// "up:UpComing&gt;Started". Comparing the whole list checks order and count as well as
    /// content.
    /// </summary>
    readonly List<string> statusEvents = [];
    int polls;

    /// <summary>
    /// The time is fixed before anything is created, and the player is initialised before he is
    /// installed beside the facade. His Uploader is replaced by one that does nothing, so changes
    /// made by a test are not sent anywhere. The user name wren and first name Wren come back in
    /// the own-entry tests.
    /// </summary>
    public LeagueRecordTests()
    {
        KX_AsyncMultiplayer.SetTimeForTests(Now);
        var facade = new GameObject("KX_AsyncMultiplayer").AddComponent<KX_AsyncMultiplayer>();
        player = new KX_Player { userName = "wren", firstName = "Wren" };
        player.Initialize();
        player.Uploader = (_, _, _) => { };
        KX_AsyncMultiplayer.SetInstanceForTests(facade, player);
        KX_AsyncMultiplayer.OnLeagueStatusChangedEvent += OnStatus;
        KX_AsyncMultiplayer.OnPollNotificationsOnce += OnPoll;
        KX_ServerLayer.gameID = "qv";
    }

    void OnStatus(KX_League? l, Status from, Status to, string? tag) => statusEvents.Add(l!.id + ":" + from + ">" + to);
    void OnPoll(string? tag) => polls++;

    /// <summary>
    /// The events, the installed instance, the time and the language delegate are static, so
    /// whatever is left in them would reach the next test. The delegate is put back here because
    /// the localisation test replaces it.
    /// </summary>
    public override void Dispose()
    {
        KX_AsyncMultiplayer.OnLeagueStatusChangedEvent -= OnStatus;
        KX_AsyncMultiplayer.OnPollNotificationsOnce -= OnPoll;
        KX_AsyncMultiplayer.SetInstanceForTests(null, null);
        KX_AsyncMultiplayer.SetTimeForTests(0);
        KX_League.SystemLanguage = () => App.SystemLanguage;
        base.Dispose();
    }

    /// <summary>
    /// Names the game id set in the constructor and no device. AddLeague returns 0 for a league
    /// carrying it, so tests about other matters use it to get past the platform check.
    /// </summary>
    const string CrossPlatform = """{"config_type":"platform","config_data":[{"game_id":"qv"}]}""";

    /// <summary>
    /// Starts from a zeroed record and fills only what the tests need. The caller passes remaining
    /// separately from the stamps, so a test can give a value that disagrees with them, such as -2
    /// for an upcoming league or 0 for an endless one. Each config is JSON text holding both
    /// config_type and config_data, since a missing config_data key throws.
    /// </summary>
    static NBLeague League(string id, long start, long end, long remaining, params string[] configs)
    {
        var l = NBLeague.Zeroed();
        l.league_id = id;
        l.name = "League " + id;
        l.start_time = KX_AsyncMultiplayer.ConvertFromUnixTimestamp(start);
        l.start_time_timestamp = start;
        l.end_time_timestamp = end;
        l.remaining_time = remaining;
        foreach (var c in configs)
        {
            var o = (Dictionary<string, object?>)NBJson.Deserialize(c)!;
            // The as-cast turns config_data that is not a list into null instead of failing, so
            // the league receives it as absent data.
            l.configs.Add(new NBLeagueConfig { config_type = o.Text("config_type"), config_data = o["config_data"] as List<object?> });
        }
        return l;
    }

    /// <summary>
    /// A null delta means the entry has no position change, which the code takes as not played;
    /// zero is a real value and differs from null.
    /// </summary>
    static LBEntry Entry(long? delta, ulong rank, double score, params (string, string?)[] attribs) =>
        new() { user = User(attribs), rank = rank, score = score, pos_delta = delta };

    /// <summary>
    /// The cast demands a JSON object at the top, so a row holding a list or a number would fail
    /// here and never reach the code under test.
    /// </summary>
    static Dictionary<string, object?> Obj(string json) => (Dictionary<string, object?>)NBJson.Deserialize(json)!;

    // ---- entries and boards

    [Theory]
    [InlineData(true, "Ironbound", "c9")]
    [InlineData(false, "wren", "")]
    public void An_entry_is_a_clan_only_with_tag_name_and_id(bool tag, string expectedName, string expectedClan)
    {
        // Name and id are present in both rows and only the tag varies. With it the entry takes
        // the clan's name and id; without it the same two attributes are ignored and the user name
        // stands.
        var attribs = new List<(string, string?)> { ("username", "wren"), ("name", "Ironbound"), ("id", "c9") };
        if (tag) attribs.Add(("tag", "IB"));
        var s = KX_GameScore.Create(Entry(null, 3, 40, [.. attribs]), 10, 99)!;
        Assert.Equal((tag, expectedName, expectedClan, 10L, 99.0), (s.IsClanBased, s.userName, s.clanId, s.totalEntries, s.totalScore));
    }

    /// <summary>
    /// Presence decides, not size or sign: 0 and -4 both count as played, and only null does not.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0L, true)]
    [InlineData(-4L, true)]
    public void Played_means_a_position_change_is_present(long? delta, bool played) =>
        Assert.Equal(played, KX_GameScore.Create(Entry(delta, 1, 1, ("username", "u")), -1, -1)!.DidPlayed);

    /// <summary>
    /// The first name is first_name when filled, otherwise fname. The display_name rule is matched
    /// without regard to case, and an unknown rule gives the user name u77. Rows with a null rule
    /// check the first name only, so their expectedName is not compared.
    /// </summary>
    [Theory]
    [InlineData("", "Fen", null, "Fen")]
    [InlineData("Ada", "Fen", null, "Ada")]
    [InlineData("Ada", "", "firstname", "Ada")]
    [InlineData("Ada", "", "FIRSTNAME", "Ada")]
    [InlineData("Ada", "", "nonsense", "u77")]
    public void First_name_falls_back_to_fname_and_display_name_picks_the_rule(string first, string fname, string? rule, string expectedName)
    {
        var attribs = new List<(string, string?)> { ("username", "u77"), ("first_name", first), ("fname", fname) };
        if (rule != null) attribs.Add(("display_name", rule));
        var s = KX_GameScore.Create(Entry(null, 1, 1, [.. attribs]), -1, -1)!;
        Assert.Equal(first.Length > 0 ? first : fname, s.firstName);
        if (rule != null) Assert.Equal(expectedName, s.name);
    }

    /// <summary>
    /// Totals of -1 mean not known yet, which keeps them apart from a real zero. An answer without
    /// entries leaves the list null instead of creating an empty one, so readers must allow for
    /// null. Entries take the id of the board they are put on, and Clear returns everything but
    /// that id to the fresh state.
    /// </summary>
    [Fact]
    public void A_fresh_board_is_empty_and_an_empty_answer_leaves_its_lists_absent()
    {
        var board = new KX_GameScores { id = "b1" };
        Assert.Equal((-1L, -1.0), (board.totalEntries, board.totalScore));
        board.Populate(ref board.global, new NBLeaderboard { lb_id = "b1" });
        Assert.Null(board.global);
        board.PopulateYou(Entry(2, 5, 10, ("username", "wren")), 30, 100);
        board.Populate(ref board.nearBy, Lb("", Entry(null, 4, 12, ("username", "ash"))));
        Assert.Equal(("b1", "b1"), (board.you!.id, board.nearBy![0].id));
        board.Clear();
        Assert.Equal((-1L, -1.0, true, true, true), (board.totalEntries, board.totalScore, board.you == null, board.global == null, board.nearBy == null));
    }

    /// <summary>
    /// The entry total is the number of entries passed in, so the answer is consistent with itself
    /// unless a test changes it.
    /// </summary>
    static NBLeaderboard Lb(string id, params LBEntry[] entries)
    {
        var lb = new NBLeaderboard { lb_id = id, total_entries = entries.Length, total_score = 0 };
        lb.entries.AddRange(entries);
        return lb;
    }

    /// <summary>
    /// The own entry arrives first as a plain user. The global list then brings an entry with tag,
    /// name and id, which marks the board as clan based, and only then is the own entry rewritten
    /// from player.clan. Its user name and clan id change to Ironbound and c9 while the displayed
    /// name stays.
    /// </summary>
    [Fact]
    public void On_a_clan_board_the_own_entry_folds_into_the_players_clan_and_keeps_his_name()
    {
        player.clan = new KX_Clan { id = "c9", name = "Ironbound" };
        var board = new KX_GameScores { id = "clans" };
        board.PopulateYou(Entry(0, 7, 5, ("username", "wren"), ("first_name", "Wren")), 2, 50);
        // Taken before the list arrives, because the fold changes the entry in place and the old
        // name could not be compared afterwards.
        var displayed = board.you!.name;
        board.Populate(ref board.global, Lb("clans", Entry(null, 1, 90, ("tag", "OW"), ("name", "Owlguard"), ("id", "c1"))));
        Assert.True(board.bIsClanBased);
        Assert.Equal((true, "Ironbound", "c9", displayed), (board.you.IsClanBased, board.you.userName, board.you.clanId, board.you.name));
    }

    /// <summary>
    /// Both the board id and the user name must match. The call for "other" changes nothing, and
    /// the call for b1 sets ash and leaves fen alone. The tag joins a fixed prefix, the board id
    /// and the user name with semicolons.
    /// </summary>
    [Fact]
    public void Profile_scores_land_only_on_that_user_on_that_board()
    {
        var board = new KX_GameScores { id = "b1" };
        board.Populate(ref board.global, Lb("b1", Entry(null, 1, 9, ("username", "ash")), Entry(null, 2, 8, ("username", "fen"))));
        var scores = new KX_ProfileScores { userName = "ash" };
        board.UpdateProfileScores(scores, "other");
        Assert.All(board.global!, s => Assert.NotSame(scores, s.profileScores));
        board.UpdateProfileScores(scores, "b1");
        Assert.Same(scores, board.global![0].profileScores);
        Assert.NotSame(scores, board.global[1].profileScores);
        Assert.Equal("KX_Async.KX_GameScore;b1;ash", board.global[0].ProfileScoresTag);
    }

    /// <summary>
    /// LoadPicture finds the texture in the cache under the user name, so the entry and the cache
    /// then share one object. Replacing the entry's picture must leave the old one alive, or others
    /// drawing it from the cache would hold a destroyed texture.
    /// </summary>
    [Fact]
    public void SetPic_never_frees_a_picture_the_shared_cache_still_draws()
    {
        var cached = Picture();
        KX_WWWRequest.AddTexture(cached, "ash");
        var s = new KX_GameScore { userName = "ash" };
        s.LoadPicture(false);
        Assert.Same(cached, s.GetPic());
        s.SetPic(Picture());
        Assert.False(KX_WWWRequest.IsDestroyed(cached));
        // The cache is reached through static calls, so the picture added under "ash" is dropped
        // before another test can find it.
        KX_WWWRequest.Clear();
    }

    // ---- leaderboard configuration

    [Theory]
    [InlineData("""{"lb_field":"league_scores[\"x\"]"}""", "league")]
    [InlineData("""{"lb_field":"scores[\"rank\"]"}""", "profile")]
    [InlineData("""{"lb_field":"session.data[\"w\"]"}""", "session")]
    [InlineData("""{"lb_params":["user.groups.clan.segment.segment_id"]}""", "param,clanuser,leaguegroup,clangroup")]
    [InlineData("""{"lb_params":["user.segment.segment_id"]}""", "param,leaguegroup,usergroup")]
    [InlineData("""{"lb_params":["user.attrib.event_group_id"]}""", "param,eventgroup,userattrib")]
    [InlineData("""{"lb_params":[""]}""", "")]
    [InlineData("""{"lb_params":"user.segment.segment_id"}""", "")]
    [InlineData("""{"lb_target":"groups:clan"}""", "clan")]
    public void Board_flags_follow_field_parameter_and_target(string json, string expected)
    {
        // One path can raise several flags. "user.groups.clan.segment.segment_id" sets the
        // parameter, clan user, league group and clan group flags, while "user.segment.segment_id"
        // sets parameter, league group and user group. Parameters count only inside a list: the
        // same path given as a bare string sets none.
        var c = KX_LeaderboardConfig.Create(Obj(json))!;
        // Flags are added in a fixed order, and the expected texts must list them in that same
        // order.
        var flags = new List<string>();
        if (c.bIsLeagueBased) flags.Add("league");
        if (c.bIsSessionBased) flags.Add("session");
        if (c.bIsProfileScoreBased) flags.Add("profile");
        if (c.bIsExtraParamBased) flags.Add("param");
        if (c.bIsBasedOn_event_group_id) flags.Add("eventgroup");
        if (c.bIsUserAttribBased) flags.Add("userattrib");
        if (c.bIsClanUserBased) flags.Add("clanuser");
        if (c.bIsLeagueGroupBased) flags.Add("leaguegroup");
        if (c.bIsUserGroupBased) flags.Add("usergroup");
        if (c.bIsClanGroupBased) flags.Add("clangroup");
        if (c.bIsClanBased) flags.Add("clan");
        Assert.Equal(expected, string.Join(",", flags));
    }

    /// <summary>
    /// Keys are handled in the order they stand in the JSON. The own entry copies the board id at
    /// the moment user_rank is read, so an lb_id that follows still reaches the config but not the
    /// entry. The presence of global_delta makes the entry played, and the names come from the
    /// installed player.
    /// </summary>
    [Theory]
    [InlineData("""{"lb_id":"b1","user_rank":{"rank_global":4,"score":12.5,"global_delta":1}}""", "b1", 4, 12.5, true)]
    [InlineData("""{"user_rank":{"rank_global":4,"score":12.5},"lb_id":"b1"}""", "", 4, 12.5, false)]
    public void The_own_entry_takes_the_board_id_only_when_lb_id_comes_first(string json, string youId, long rank, double score, bool played)
    {
        var c = KX_LeaderboardConfig.Create(Obj(json))!;
        Assert.Equal(("b1", youId, rank, score, played, "wren", "Wren"), (c.id, c.you!.id, c.you.rank, c.you.score, c.you.DidPlayed, c.you.userName, c.you.name));
    }

    /// <summary>
    /// The clan inside user_rank is not enough by itself: without lb_target the own entry stays the
    /// user wren. The target is written ahead of user_rank because keys are read in order.
    /// </summary>
    [Theory]
    [InlineData(true, "Ironbound", true)]
    [InlineData(false, "wren", false)]
    public void A_clan_target_with_a_clan_makes_the_own_entry_the_players_clan(bool target, string name, bool clanBased)
    {
        player.clan = new KX_Clan { id = "c9", name = "Ironbound" };
        var json = "{" + (target ? "\"lb_target\":\"groups:clan\"," : "") + "\"user_rank\":{\"clan\":{\"id\":\"c9\",\"name\":\"Ironbound\"}}}";
        var c = KX_LeaderboardConfig.Create(Obj(json))!;
        Assert.Equal((name, clanBased), (c.you!.userName, c.you.IsClanBased));
    }

    // A league group's clan as a whole clan record gives its emblem, counts and trophies; a bare row, or a record
    // that does not read as a clan, keeps just its id and name.
    [Theory]
    [InlineData("""{"id":"0123456789abcdef0123456789abcdef","name":"Stoneharbor","membership":"closed","member_count":11,"max_member_count":12,"attributes":{"customData":"{\"IconName\":\"7\"}"},"profile_scores":{"sum_rank":2180}}""", "7", 11, 12, 2180, "closed")]
    [InlineData("""{"id":"0123456789abcdef0123456789abcdef","name":"Stoneharbor"}""", null, 0, 0, 0, "none")]
    [InlineData("""{"id":"0123456789abcdef0123456789abcdef","name":"Stoneharbor","member_count":"many","attributes":{"customData":"{\"IconName\":\"7\"}"}}""", null, 0, 0, 0, "none")]
    [InlineData("""{"id":"c9","name":"Stoneharbor","attributes":{"customData":"{\"IconName\":\"7\"}"},"profile_scores":{"rank":5}}""", null, 0, 0, 0, "none")]
    public void A_group_clan_row_reads_the_clan_record_it_carries(string json, string? icon, int members, int most, int trophies, string privacy)
    {
        // The icon sits in customData, which is JSON text inside the JSON, and the 2180 trophies
        // come from sum_rank. In the third row one unreadable member_count discards the whole
        // record, including its readable icon, and leaves only the id and name.
        var clan = KX_Clan.Create(Obj(json))!;
        Assert.Equal("Stoneharbor", clan.name);
        Assert.Equal((icon, members, most, trophies, privacy),
            (AsyncAlliance.ClanIcon(clan), clan.memberCount, clan.memberMax, clan.profileScores?.rank ?? 0, clan.privacy.ToString()));
    }

    /// <summary>
    /// An empty user_rank object still creates an own entry. It takes total_entries when that was
    /// given and otherwise keeps -1 for unknown.
    /// </summary>
    [Theory]
    [InlineData("""{"total_entries":250,"user_rank":{}}""", 250L)]
    [InlineData("""{"user_rank":{}}""", -1L)]
    public void Total_entries_reach_the_own_entry(string json, long expected) =>
        Assert.Equal(expected, KX_LeaderboardConfig.Create(Obj(json))!.you!.totalEntries);

    /// <summary>
    /// Each row gives one key a value of the wrong kind and expects its default: -1 for clamps and
    /// totals, null for the own entry, false for the clan flag. A top clamp of 1.5 is skipped too,
    /// whereas the whole number 90 is accepted in the test of clamps. One bad key must not stop the
    /// keys after it, which the description shows.
    /// </summary>
    [Theory]
    [InlineData("lb_id", "5")]
    [InlineData("lb_name", "true")]
    [InlineData("lb_field", "[1]")]
    [InlineData("lb_save_order", "1")]
    [InlineData("lb_ordering", "{}")]
    [InlineData("lb_bottom_clamp", "\"low\"")]
    [InlineData("lb_top_clamp", "1.5")]
    [InlineData("lb_exclude_clamped", "\"1\"")]
    [InlineData("user_rank", "[]")]
    [InlineData("total_entries", "\"250\"")]
    [InlineData("total_score", "\"9\"")]
    [InlineData("lb_target", "3")]
    [InlineData("lb_params", "{}")]
    public void A_value_of_another_kind_is_skipped_and_the_rest_is_read(string key, string value)
    {
        // The valid lb_id is left out when lb_id is itself the bad key, as the object would
        // otherwise name that key twice.
        var c = KX_LeaderboardConfig.Create(Obj("{\"" + key + "\":" + value + ",\"lb_description\":\"weekly\"" + (key == "lb_id" ? "" : ",\"lb_id\":\"b1\"") + "}"))!;
        Assert.Equal("weekly", c.description);
        Assert.Equal((-1.0, -1.0, -1L, -1.0, null, false), (c.bottomClamp, c.topClamp, c.totalEntries, c.totalScore, c.you, c.bIsClanBased));
        if (key != "lb_id") Assert.Equal("b1", c.id);
    }

    /// <summary>
    /// Each clamp has a flag beside its value, since -1 alone could not tell an absent clamp from
    /// one set to -1. The number 1 switches lb_exclude_clamped on, while the text "1" is skipped as
    /// the wrong kind. An object with no keys gives null instead of a config full of defaults.
    /// </summary>
    [Fact]
    public void Save_order_ordering_and_clamps_are_read()
    {
        var c = KX_LeaderboardConfig.Create(Obj("""{"lb_save_order":"add","lb_ordering":"asc","lb_bottom_clamp":3,"lb_top_clamp":90,"lb_exclude_clamped":1,"total_score":12.5}"""))!;
        Assert.Equal((KX_AsyncMultiplayer.KX_Score_Save_Type.Add, KX_AsyncMultiplayer.KX_Score_Order_Type.Ascending, true, 3.0, true, 90.0, true, 12.5),
            (c.scoreSaveType, c.scoreOredring, c.bIsBottomClamp, c.bottomClamp, c.bIsTopClamp, c.topClamp, c.bIsExcludeClamped, c.totalScore));
        Assert.Null(KX_LeaderboardConfig.Create(Obj("{}")));
    }

    /// <summary>
    /// The key alone decides the kind, so it is set even when the value is unusable. The size may
    /// be a number or digits in text; a missing size, the word "many" or a value that is no object
    /// gives -1.
    /// </summary>
    [Theory]
    [InlineData("""{"groups:clan":{"segment_size":20}}""", 20, true, false)]
    [InlineData("""{"user":{"segment_size":"12"}}""", 12, false, true)]
    [InlineData("""{"user":{}}""", -1, false, true)]
    [InlineData("""{"user":{"segment_size":"many"}}""", -1, false, true)]
    [InlineData("""{"user":5}""", -1, false, true)]
    public void Group_entries_give_kind_and_size(string json, int size, bool clan, bool user)
    {
        var g = KX_GroupConfig.Create(Obj(json))!;
        Assert.Equal((size, clan, user), (g.groupSize, g.IsClanBased, g.IsUserBased));
    }

    /// <summary>
    /// The game id must be this game's or "any", and a missing or numeric one admits nobody. For
    /// this game the device must also match, ignoring case, so "Android" admits android and refuses
    /// ios. Only the "any" rows mark the league as cross platform.
    /// </summary>
    [Theory]
    [InlineData("""{"game_id":"qv","device":"Android"}""", "android", true, false)]
    [InlineData("""{"game_id":"qv","device":"Android"}""", "ios", false, false)]
    [InlineData("""{"game_id":"other","device":"Android"}""", "android", false, false)]
    [InlineData("""{"game_id":"any"}""", "ios", true, true)]
    [InlineData("""{"game_id":"any","device":"NONE"}""", "ios", true, true)]
    [InlineData("""{"device":"android"}""", "android", false, false)]
    [InlineData("""{"game_id":7,"device":"android"}""", "android", false, false)]
    public void Platform_entries_admit_this_game_and_device_or_every_platform(string json, string device, bool admitted, bool cross)
    {
        player.login = new KX_Login { device = device };
        var league = KX_League.Create(League("P", Now, Now + 100, 100, "{\"config_type\":\"platform\",\"config_data\":[" + json + "]}"))!;
        Assert.Equal((admitted, cross), (league.IsValidLeague(), league.bIsCrossPlatform));
    }

    // ---- leagues

    [Fact]
    public void A_league_added_twice_is_one_league_and_keeps_its_fetched_boards()
    {
        var leagues = new KX_Leagues();
        var board = """{"config_type":"LeaderBoards","config_data":[{"lb_id":"b1","lb_field":"league_scores[\"w\"]"}]}""";
        Assert.Equal(0, leagues.AddLeague(League("L1", Now - 10, Now + 3600, 3600, CrossPlatform, board), Status.Started));
        // Stands for scores already loaded for the board. Adding the same league again refreshes
        // the existing record, and losing this object would throw away a fetched board each time
        // the league list is read.
        var fetched = new KX_GameScores { id = "b1" };
        leagues.GetLeaderboardConfig("b1")!.gameScores = fetched;
        Assert.Equal(0, leagues.AddLeague(League("L1", Now - 10, Now + 3600, 3600, CrossPlatform, board), Status.Started));
        Assert.Single(leagues.leagueList!);
        Assert.Same(fetched, leagues.GetLeague("L1")!.leaderboardConfigs![0].gameScores);
        Assert.True(leagues.GetLeague("L1")!.bIsLeagueBased);
    }

    /// <summary>
    /// Three leagues cover the cases: one running, one that starts and then ends, and one with no
    /// end. Each change of status must give exactly one event and one poll, however far past zero
    /// an update goes.
    /// </summary>
    [Fact]
    public void Countdowns_carry_the_margin_and_step_through_their_states_with_one_event_and_one_poll_each()
    {
        var leagues = new KX_Leagues();
        leagues.AddLeague(League("run", Now - 10, Now + 3600, 3600, CrossPlatform), Status.Started);
        leagues.AddLeague(League("up", Now + 100, Now + 200, -2, CrossPlatform), Status.UpComing);
        leagues.AddLeague(League("endless", Now - 10, 0, 0, CrossPlatform), Status.Started);
        // Thirty seconds are added to each countdown. The running league has 3600 + 30 = 3630, and
        // the upcoming one counts to its start, 100 + 30 = 130, with the -2 it was given left
        // unused.
        Assert.Equal((3630.0, 130.0), (leagues.GetLeague("run")!.timeRemaining, leagues.GetLeague("up")!.timeRemaining));
        Assert.Empty(statusEvents);

        // The time and the elapsed seconds move together: Update subtracts 131 from the
        // countdowns, and the new countdown of a league that starts is worked out from the server
        // time. 130 - 131 is below zero, so "up" starts; "run" still has 3499.
        KX_AsyncMultiplayer.SetTimeForTests(Now + 131);
        leagues.Update(131);
        Assert.Equal(["up:UpComing>Started"], statusEvents);
        Assert.Equal(1, polls);
        // The end is at 200 and the time at 131, so 69 seconds are left, plus the margin of 30.
        Assert.Equal(69 + 30, leagues.GetLeague("up")!.timeRemaining);

        // 131 + 3569 = 3700, so the time and the total of updates still agree. Both remaining
        // countdowns, 3499 and 99, fall below zero in this one step, and the events come in the
        // order the leagues were added.
        KX_AsyncMultiplayer.SetTimeForTests(Now + 3700);
        leagues.Update(3569);
        Assert.Equal(["up:UpComing>Started", "run:Started>Completed", "up:Started>Completed"], statusEvents);
        Assert.Equal(3, polls);
        // "endless" has an end stamp and a remaining time of 0, which means no end. It must stay
        // started after any number of seconds, and the leagues already completed must not report
        // again.
        leagues.Update(100_000);
        Assert.Equal(Status.Started, leagues.GetLeague("endless")!.Status);
        Assert.Equal(3, polls);
    }

    /// <summary>
    /// The first add sets a status without a change to report. Adding the same id with another
    /// status is a change, so a refresh from the server can start a league before its own countdown
    /// does.
    /// </summary>
    [Fact]
    public void A_league_first_added_upcoming_raises_an_event_only_when_refreshed_as_started()
    {
        var leagues = new KX_Leagues();
        leagues.AddLeague(League("L", Now + 50, Now + 500, -2, CrossPlatform), Status.UpComing);
        Assert.Empty(statusEvents);
        leagues.AddLeague(League("L", Now + 50, Now + 500, 450, CrossPlatform), Status.Started);
        Assert.Equal(["L:UpComing>Started"], statusEvents);
    }

    /// <summary>
    /// 90061 is 86400 + 3600 + 60 + 1, one of each unit. Zero is still written out in full, unlike
    /// the negative values.
    /// </summary>
    [Theory]
    [InlineData(90061, "01D : 01H : 01M : 01S")]
    [InlineData(0, "00D : 00H : 00M : 00S")]
    [InlineData(-1, "")]
    [InlineData(-2, "")]
    public void Remaining_time_reads_as_days_hours_minutes_seconds(double seconds, string text) =>
        Assert.Equal(text, new KX_League { timeRemaining = seconds }.TimeRemainingStr);

    /// <summary>
    /// A league for another game is refused with -1 unless the player already holds it. The
    /// existing map has a type as its key and a value that opens with the league id before "|||"; a
    /// match admits the league, marks it eligible and gives it that key as type_id.
    /// </summary>
    [Fact]
    public void Platform_and_the_existing_map_decide_admission_and_eligibility()
    {
        var other = "{\"config_type\":\"platform\",\"config_data\":[{\"game_id\":\"other\",\"device\":\"x\"}]}";
        var leagues = new KX_Leagues();
        Assert.Equal(-1, leagues.AddLeague(League("foreign", Now, Now + 100, 100, other), Status.Started));
        player.existingLeagues!["pvp"] = "known|||b1^;^^,^";
        Assert.Equal(0, leagues.AddLeague(League("known", Now, Now + 100, 100, other), Status.Started));
        Assert.Equal((true, "pvp"), (leagues.GetLeague("known")!.bIsEligible, leagues.GetLeague("known")!.type_id));
        leagues.AddLeague(League("open", Now, Now + 100, 100, CrossPlatform), Status.Started);
        Assert.False(leagues.GetLeague("open")!.bIsEligible);
        // With this switch on, the running list keeps eligible leagues only. "open" passed the
        // platform check but is not in the map, so it drops out.
        KX_ServerLayer.bUseRunningLeagues_KX = true;
        Assert.Equal(["known"], leagues.RunningLeagues.Select(l => l.id));
    }

    /// <summary>
    /// The list is searched for the device language and the first match wins, so the later English
    /// entry named "Late" is ignored. With no match, as for French, the league keeps the name it
    /// came with.
    /// </summary>
    [Theory]
    [InlineData("English", "Banners", "Weekly banners")]
    [InlineData("French", "League L", "")]
    public void Localisation_replaces_name_and_description_for_the_device_language(string language, string name, string description)
    {
        KX_League.SystemLanguage = () => language;
        var loc = """{"config_type":"localization","config_data":[{"German":{"name":"Banner"}},{"English":{"name":"Banners","description":"Weekly banners"}},{"English":{"name":"Late"}}]}""";
        var l = KX_League.Create(League("L", Now, Now + 10, 10, loc))!;
        Assert.Equal((name, description), (l.name, l.description));
    }

    /// <summary>
    /// Four user rows give a count of 2, as the null row and the row with no user name text are
    /// left out. Clan members arrive as dictionaries, not user objects, so member_type decides how
    /// each row is read.
    /// </summary>
    [Fact]
    public void Groups_count_their_members_by_kind()
    {
        var users = new NBLeagueSegmentInfo { segment_id = Guid.NewGuid(), member_type = NBLeagueSegmentInfo.MemberKind.User };
        users.members.Add(new NBUser("username", "a"));
        users.members.Add(User(("username", "b")));
        users.members.Add(User(("username", "")));
        users.members.Add(null);
        var g = KX_LeagueGroup.Create(users)!;
        Assert.Equal((2, true), (g.Count, g.bIsUserBased));
        var clans = new NBLeagueSegmentInfo { segment_id = Guid.NewGuid(), member_type = NBLeagueSegmentInfo.MemberKind.Clan };
        clans.members.Add(new Dictionary<string, object?> { ["id"] = "c1", ["name"] = "A" });
        clans.members.Add(new Dictionary<string, object?> { ["id"] = "c2", ["name"] = "B" });
        Assert.Equal(2, KX_LeagueGroup.Create(clans)!.Count);
    }

    /// <summary>
    /// These lists may be read often, so a getter must hand back the same list object and create no
    /// garbage.
    /// </summary>
    [Fact]
    public void Running_and_upcoming_lists_are_reused_and_allocate_nothing_once_warm()
    {
        var leagues = new KX_Leagues();
        // Both switches are off because these leagues are not in the player's existing map, and
        // with the switches on the lists would be limited to eligible leagues.
        KX_ServerLayer.bUseRunningLeagues_KX = false;
        KX_ServerLayer.bUseUpcomingLeagues_KX = false;
        for (int i = 0; i < 4; i++) leagues.AddLeague(League("r" + i, Now, Now + 100, 100, CrossPlatform), Status.Started);
        leagues.AddLeague(League("u", Now + 10, Now + 100, -2, CrossPlatform), Status.UpComing);
        // The first reads build the lists, so they have to come before the allocation count is
        // taken.
        var running = leagues.RunningLeagues;
        var upcoming = leagues.UpcomingLeagues;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            Assert.Same(running, leagues.RunningLeagues);
            Assert.Same(upcoming, leagues.UpcomingLeagues);
        }
        // The loop makes 2000 reads, a thousand of each list. Whole-number division gives the
        // bytes per read, so 2000 bytes in total would already show as 1.
        long perCall = (GC.GetAllocatedBytesForCurrentThread() - before) / 2000;
        Assert.Equal((4, 1, 0L), (running.Count, upcoming.Count, perCall));
    }

    // ---- rewards

    static KX_GameScore Final(long rank, long? delta = 1) => new() { id = "b1", userName = "wren", rank = rank, score = 10, delta = delta, totalEntries = 40, totalScore = 400 };

    /// <summary>
    /// The constructor finds the board by the score's id and may write to the league it is given.
    /// An equal entry leaves the held object in place. A different rank replaces it and brings its
    /// totals along: rank 3 with 41 entries moves the board from 40 to 41. An id that matches no
    /// board leaves lbConfig null.
    /// </summary>
    [Fact]
    public void A_candidate_keeps_an_equal_board_entry_and_replaces_another_rank()
    {
        var league = new KX_League { id = "L", leaderboardConfigs = [new() { id = "b0" }, new() { id = "b1" }] };
        var held = Final(5);
        league.leaderboardConfigs[1].you = held;
        league.leaderboardConfigs[1].totalEntries = 40;
        var equal = new KX_LeagueRewardData(league, Final(5));
        Assert.Same(league.leaderboardConfigs[1], equal.lbConfig);
        Assert.Same(held, league.leaderboardConfigs[1].you);

        var moved = Final(3);
        moved.totalEntries = 41;
        // Built only for its effect on the league, whose second board now holds the moved entry.
        new KX_LeagueRewardData(league, moved);
        Assert.Equal((moved, 41L, 400.0), (league.leaderboardConfigs[1].you, league.leaderboardConfigs[1].totalEntries, league.leaderboardConfigs[1].totalScore));
        Assert.Null(new KX_LeagueRewardData(league, new KX_GameScore { id = "zz" }).lbConfig);
    }

    /// <summary>
    /// The null reward is not stored, while the one with no points is, so the count is 2 and index
    /// 1 exists but is not valid. A reward that expires on 999 is still good at 999 and expired at
    /// 1000. Asking also sets bExpired on the reward.
    /// </summary>
    [Fact]
    public void A_reward_is_collected_once_and_expires_after_its_second()
    {
        var rewards = new KX_Rewards();
        var data = new KX_Async.KX_RewardData { expireOn = 999, customData = "gold:10" };
        rewards.AddReward(new KX_Reward { points = 10, rewardData = data });
        rewards.AddReward(new KX_Reward { points = 0 });
        rewards.AddReward(null);
        Assert.Equal(2, rewards.count);
        Assert.True(rewards.IsExpired(0, 1000));
        Assert.True(rewards.GetReward(0)!.bExpired);
        Assert.False(rewards.IsExpired(0, 999));
        // The first collection returns the data object itself and marks the reward claimed; a
        // second one no longer returns it. An invalid reward or an index outside the list gives
        // the same answer as a claimed one and does not throw.
        Assert.Same(data, rewards.CollectReward(0));
        Assert.Equal("", rewards.CollectReward(0));
        Assert.False(rewards.GetReward(1)!.IsValid);
        Assert.Equal("", rewards.CollectReward(1));
        Assert.Equal("", rewards.CollectReward(7));
        // The claimed mark must survive being written and read back, or a reloaded reward could be
        // collected again.
        var back = KX_Reward.Create(rewards.GetReward(0)!.ToJson())!;
        Assert.Equal((true, 999L, "gold:10"), (back.bClaimed, back.rewardData!.expireOn, back.rewardData.customData));
    }
}
