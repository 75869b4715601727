/*
 * Checks how clan data from the backend is turned into game-side records, written out and read
 * back, and shown as screen rows. Most tests build a small input in memory, with the static
 * helpers or inline, pass it through one conversion or state change, and compare several results
 * at once as a tuple or joined text. The helpers return a new object on each call, so a test may
 * change what it gets. The lock test is different: it sets a static clock and subscribes to a
 * static event, and has to put both back before it ends.
 */
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Clans.Records;

/// <summary>The clan record, roles, join requests, view models and member statistics, from backend records alone.</summary>
[Trait("Category", "Clans")]
public sealed class ClanRecordTests
{
    /// <summary>
    /// 32 hex digits without hyphens, a form that parses as a Guid. Tests compare it as text after
    /// a round trip, so it must stay in the form IdToString returns: lower case, no hyphens.
    /// </summary>
    const string Digits = "123456789abc4def8123456789abcdef";

    /// <summary>
    /// JSON that doesn't parse to an object throws here, so a mistyped fixture fails at once and
    /// not as a puzzling assert later.
    /// </summary>
    static NBClan Backend(string json) => new(NBJson.Deserialize(json) as Dictionary<string, object?> ?? throw new FormatException());

    static KX_Clan Known() => new() { id = Digits, name = "Ironhold", privacy = ClanPrivacy.closed, description = "old" };

    /// <summary>
    /// The expected text is name|description|privacy, starting from the values in Known. In the
    /// second row the quotes and outer spaces go, so "Iron" hold with its trailing space becomes
    /// Iron hold. In the last row "secret" matches no privacy, so the old closed stays.
    /// </summary>
    public static TheoryData<string, string> Copies => new()
    {
        { "{\"id\":\"" + Digits + "\",\"name\":\"\"}", "Ironhold|old|closed" },
        { "{\"id\":\"" + Digits + "\",\"name\":\"\\\"Iron\\\" hold \",\"description\":\" new \\\"one\\\"\"}", "Iron hold|new one|closed" },
        { "{\"id\":\"" + Digits + "\",\"membership\":\"OPEN\"}", "Ironhold|old|open" },
        { "{\"id\":\"" + Digits + "\",\"membership\":\"secret\"}", "Ironhold|old|closed" },
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void CopyFrom_cleans_texts_keeps_empty_ones_and_reads_privacy_without_regard_to_case(string json, string expected)
    {
        var clan = Known();
        clan.CopyFrom(Backend(json));
        Assert.Equal(expected, clan.name + "|" + clan.description + "|" + clan.privacy);
    }

    [Fact]
    public void CopyFrom_reads_attributes_counts_owner_and_scores_and_never_moves_you()
    {
        var clan = Known();
        // The player starts as rookie while the payload below carries the role owner. That role
        // must land on bob, the clan's owner, and leave this object alone.
        var you = new KX_User { userName = "ann", clanRole = ClanRole.rookie };
        clan.you = you;
        // customData and existingEventsData are JSON texts inside JSON strings, hence the double
        // escaping. The events text is parsed once more into a dictionary, whose values stay plain
        // strings such as 1~{}.
        clan.CopyFrom(Backend("{\"id\":\"" + Digits + "\",\"member_count\":7,\"max_member_count\":30,\"min_member_count\":1,\"npc\":true," +
            "\"attributes\":{\"tag\":\"IRN\",\"country\":\"NO\",\"latitude\":\"12.3456789\",\"customData\":\"{\\\"IconName\\\":\\\"12\\\"}\"," +
            "\"existingEventsData\":\"{\\\"7\\\":\\\"1~{}\\\"}\"},\"owner\":{\"attribs\":{\"username\":\"bob\"}},\"role\":{\"name\":\"owner\",\"description\":\"\",\"perms\":[],\"conditions\":{}}," +
            "\"profile_scores\":{\"rank\":1500.0}}"));
        Assert.Equal((7, 30, 1, true, "IRN", "NO"), (clan.memberCount, clan.memberMax, clan.memberMin, clan.bIsBot, clan.tag, clan.country));
        // The latitude arrives as text and is held with float precision, so the expected value
        // takes the same rounding. Comparing with the double 12.3456789 would fail.
        Assert.Equal((double)12.3456789f, clan.latitude);
        Assert.Equal(new Dictionary<string, string> { ["7"] = "1~{}" }, clan.existingEventsData);
        Assert.Equal(("bob", ClanRole.owner), (clan.owner!.userName, clan.owner.clanRole));
        Assert.Equal(1500, clan.profileScores!.rank);
        Assert.Same(you, clan.you);
        Assert.Equal(ClanRole.rookie, you.clanRole);
        // With 7 members and a minimum of 1 the clan can't be dissolved; with 1 member and a
        // minimum of 1, on the next line, it can.
        Assert.False(clan.CanBeDissolved);
        Assert.True(new KX_Clan { memberMin = 1, memberCount = 1 }.CanBeDissolved);

        // An empty listing changes nothing; a listing without the player keeps him as he was.
        clan.CopyMembersFrom([]);
        Assert.Empty(clan.members!);
        // Role names match by exact case: co_leader is recognised, while "Owner" with a capital is
        // not and falls back to member. The listing also replaces the earlier count of 7 with 2.
        clan.CopyMembersFrom([new(NBUserWith("cid"), "co_leader"), new(NBUserWith("dan"), "Owner")]);
        Assert.Equal(["cid:co_leader", "dan:member"], clan.members!.Select(m => m.userName + ":" + m.clanRole));
        Assert.Same(you, clan.you);
        Assert.Equal((2, 1), (clan.memberCount, clan.GetCount(ClanRole.co_leader)));

        // Two users without attributes are two members.
        clan.CopyMembersFrom(new Dictionary<NBUser, string?>(ReferenceEqualityComparer.Instance) { [new NBUser()] = null, [new NBUser()] = "rookie" });
        Assert.Equal(2, clan.members!.Count);
    }

    static NBUser NBUserWith(string name)
    {
        var u = new NBUser();
        // The name sits two levels deep: the outer map holds attribs, and that inner map holds
        // username.
        u.update_attribs(new Dictionary<string, object?> { ["attribs"] = new Dictionary<string, object?> { ["username"] = name } });
        return u;
    }

    [Fact]
    public void Creation_forms_and_the_attribute_map()
    {
        Assert.Null(KX_Clan.Create("", "x", ClanPrivacy.open));
        Assert.Null(KX_Clan.Create("c", "x", ClanPrivacy.none));
        // An id of any form is enough for IsValid, but converting to a backend clan needs one that
        // parses, which is why "not-an-id" gives null below.
        Assert.True(new KX_Clan { id = "c" }.IsValid);
        var backend = KX_Clan.Create(Known())!;
        Assert.Equal((Digits, "Ironhold", "closed"), (backend.IdToString(), backend.name, backend.membership));
        Assert.Null(KX_Clan.Create(new KX_Clan { id = "not-an-id" }));

        // The name stays at the top level and tag moves into a nested attributes map. An incoming
        // attributes entry is dropped, and level keeps its key but loses its value, because 3L is
        // not a string.
        var map = KX_Clan.PopulateClanAttribs(new Dictionary<string, object?> { ["name"] = "Ironhold", ["tag"] = "IRN", ["attributes"] = "x", ["level"] = 3L })!;
        Assert.Equal("Ironhold", map["name"]);
        Assert.Equal(new Dictionary<string, object?> { ["tag"] = "IRN", ["level"] = null }, (Dictionary<string, object?>)map["attributes"]!);
        Assert.Null(KX_Clan.PopulateClanAttribs(new Dictionary<string, object?>()));

        var logged = new KX_Clan { id = "c", owner = new KX_User { userName = "bob", email = "bob@example.com" } }.ToJson();
        Assert.DoesNotContain("bob@example.com", logged);
    }

    [Fact]
    public void The_logged_form_names_every_public_field_and_derived_value_but_the_picture_and_chat()
    {
        var clan = Known();
        clan.savedData!["RivalData"] = "l|g|b|2";
        clan.lockData = KX_ClanLock.Create(new KX_User { userName = "ann" }, 100, 50, "Coop");
        var logged = clan.ToDictionary()!;
        // Names come from reflection, so a public field or property added to KX_Clan fails this
        // test until ToDictionary writes it or the filter below excludes it.
        var names = typeof(KX_Clan).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Select(f => f.Name)
            .Concat(typeof(KX_Clan).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Select(p => p.Name))
            .Where(n => n is not ("chatHandler" or "chatChannel"));
        // Joining the missing names, instead of asserting a bool, makes the failure message list
        // them.
        Assert.Equal("", string.Join(",", names.Where(n => !logged.ContainsKey(n))));
        // The filter above doesn't exclude pic, so both asserts can hold only while pic is not a
        // public instance field or property.
        Assert.False(logged.ContainsKey("pic"));
        Assert.Equal("l|g|b|2", ((Dictionary<string, object?>)logged["savedData"]!)["RivalData"]);
        Assert.Equal("Coop", ((Dictionary<string, object?>)logged["lockData"]!)["tag"]);
    }

    [Fact]
    public void The_logged_form_reads_back_with_its_owner_members_own_entry_scores_and_saved_data()
    {
        var clan = Known();
        clan.owner = new KX_User { userName = "bob", clanRole = ClanRole.owner };
        clan.members = [clan.owner, new KX_User { userName = "ann", clanRole = ClanRole.co_leader }];
        // A separate object with the same user name as the second member. After reading back, the
        // two become one object, so a change to the member also shows in you.
        clan.you = new KX_User { userName = "ann", clanRole = ClanRole.co_leader };
        clan.profileScores = new KX_ClanProfileScores { id = Digits, name = "Ironhold", x1 = 4 };
        clan.savedData!["RivalData"] = "l|g|b|2";
        // Larger than a 32-bit unsigned integer can hold (4,294,967,295), so narrowing anywhere on
        // the way out or back would show.
        clan.membersRefreshTimestamp = 5_000_000_000;
        var back = KX_Clan.Create(clan.ToJson())!;
        Assert.Equal(("bob", ClanRole.owner), (back.owner?.userName, back.owner?.clanRole ?? ClanRole.none));
        Assert.Equal(["bob", "ann"], back.members!.Select(m => m.userName));
        // The player's own entry is his listed member record, as after a member listing.
        Assert.Same(back.members![1], back.you);
        Assert.Equal(ClanRole.co_leader, back.you!.clanRole);
        Assert.Equal(4, back.profileScores?.x1);
        Assert.Equal("l|g|b|2", back.savedData?["RivalData"]);
        Assert.Equal(5_000_000_000UL, back.membersRefreshTimestamp);
        Assert.Equal(1, back.GetCount(ClanRole.co_leader));
    }

    /// <summary>
    /// Omitting perms gives an empty array, while passing a bare null makes the array itself null
    /// and so sends no list. The roles test needs both cases.
    /// </summary>
    static NBClanRole Role(string name, params string[]? perms) => new(name, "", perms == null ? null : [.. perms], null);

    [Fact]
    public void Roles_match_names_exactly_and_an_empty_later_list_keeps_the_permissions()
    {
        var table = new KX_ClanRoles();
        // "Kick" is dropped because its case differs, leaving two permissions from three names.
        Assert.Equal([ClanPermissions.kick, ClanPermissions.promote], table.AddRole(Role("co_leader", "kick", "Kick", "promote"))!.permissions);
        table.AddRole(Role("co_leader"));
        table.AddRole(Role("co_leader", null));
        Assert.Equal([ClanPermissions.kick, ClanPermissions.promote], table.GetPermissions(ClanRole.co_leader));
        // An unknown role name returns null and adds no entry, whereas none and max are accepted
        // as roles. With co_leader that makes the count of 3 below.
        Assert.Null(table.AddRole(Role("Owner", "kick")));
        Assert.Empty(table.AddRole(Role("none", "kick"))!.permissions!);
        Assert.Equal([ClanPermissions.donate], table.AddRole(Role("max", "donate"))!.permissions);
        Assert.Null(table.GetPermissions(ClanRole.rookie));
        Assert.Equal(3, table.Count);
        table.Clear();
        Assert.Equal(0, table.Count);
    }

    static NBClanMembershipRequest Asking(string id, string user, DateTime? expiry = null) => new(NBUserGroup.ParseId(id), NBUserWith(user), expiry, false, null);

    [Fact]
    public void Join_requests_are_held_once_keep_their_answers_and_count_what_is_left()
    {
        var list = new KX_ClanJoinRequests();
        var one = Asking(Digits, "cid");
        // Tuple elements are evaluated left to right, so isNew is read after the call has set it.
        // Adding the same request again returns the same index, 0, with isNew false.
        Assert.Equal((0, true), (list.AddRequest(one, out var isNew), isNew));
        Assert.Equal((0, false), (list.AddRequest(one, out isNew), isNew));
        Assert.Single(list.requestList!);
        Assert.Equal(1, list.PendingReplies);
        list.requestList![0].bReplied = true;
        list.Refresh();
        list.AddRequest(one, out _);
        Assert.True(list.requestList[0].bReplied);
        Assert.Equal(0, list.PendingReplies);

        // An empty clan id is refused with -1 and nothing is added, so index 0 below is still
        // cid's request.
        Assert.Equal(-1, list.AddRequest(new NBClanMembershipRequest(Guid.Empty, NBUserWith("x"), null, false, null), out _));
        var never = list.requestList[0];
        // A request without an expiry gets the whole seconds from the Unix epoch to
        // DateTime.MaxValue, so it doesn't count as expired.
        Assert.Equal((Math.Floor((DateTime.MaxValue - DateTime.UnixEpoch).TotalSeconds), false), (never.expiresAt, never.bExpired));
        // One day before the epoch gives a negative time, -86400 seconds, which must still read as
        // expired.
        list.AddRequest(Asking("0123456789abcdef0123456789abcdef", "dan", new DateTime(1969, 12, 31, 0, 0, 0, DateTimeKind.Utc)), out _);
        Assert.True(list.requestList[1].bExpired);
        Assert.Equal(("cid", "cid"), (never.userName, never.GetKey()));
        Assert.Equal(Digits, KX_ClanJoinRequest.Create(never).IdToString);

        list.PendingReplies = -3;
        Assert.Equal(0, list.PendingReplies);
        list.PoolLimit = 0;
        Assert.Equal(KX_ClanJoinRequests.DefaultPoolLimit, list.PoolLimit);
        Assert.Equal("20|||", list.PoolTag);
        list.Refresh();
        Assert.Equal(1, new KX_Clan { requests = list }.PendingJoinRequests);
        // A pending count with no requests behind it is not shown: 4 is set, yet the clan reports
        // 0.
        Assert.Equal(0, new KX_Clan { requests = new KX_ClanJoinRequests { PendingReplies = 4 } }.PendingJoinRequests);
    }

    [Theory]
    [InlineData(7, 30, "MEMBERS: 7", "/30", "07")]
    [InlineData(12, 30, "MEMBERS: 12", "/30", "12")]
    [InlineData(0, 5, "MEMBERS: 0", "/5", "00")]
    public void A_clan_row_shows_its_counts(int members, int max, string tag, string status, string online)
    {
        // The online text comes from the same member count, padded to two digits, so 7 gives 07.
        // With no custom data the icon falls back to ClanIcon_0.
        var row = new UIClan().Copy(new KX_Clan { memberCount = members, memberMax = max, country = "NO", privacy = ClanPrivacy.invite });
        Assert.Equal((tag, status, online), (row.memebersTagTxt, row.membersStatusTxt, row.onlineMemberCountTxt));
        Assert.Equal(("ClanIcon_0", "no", "TYPE: INVITE", "LOCATION:     NO"), (row.clanIcon, row.location, row.typeTxt, row.locatonTxt));
    }

    /// <summary>
    /// An icon name holding a path or colour markup, an empty name and unreadable JSON end in the
    /// same default, so text from custom data can't pick an arbitrary sprite.
    /// </summary>
    [Theory]
    [InlineData("{\"IconName\":\"12\"}", "ClanIcon_12")]
    [InlineData("{\"IconName\":\"\"}", "ClanIcon_0")]
    [InlineData("{}", "ClanIcon_0")]
    [InlineData("{\"IconName\":\"../x\"}", "ClanIcon_0")]
    [InlineData("{\"IconName\":\"[ff0000]1\"}", "ClanIcon_0")]
    [InlineData("not json", "ClanIcon_0")]
    public void A_clan_icon_is_used_only_when_it_is_a_plain_name(string customData, string icon) =>
        Assert.Equal(icon, new UIClan().Copy(new KX_Clan { customData = customData }).clanIcon);

    [Theory]
    [InlineData(ClanPrivacy.closed, 1, ClanPrivacy.max)]
    [InlineData(ClanPrivacy.max, 1, ClanPrivacy.max)]
    [InlineData(ClanPrivacy.open, -1, ClanPrivacy.none)]
    [InlineData(ClanPrivacy.none, -1, ClanPrivacy.none)]
    [InlineData(ClanPrivacy.open, 1, ClanPrivacy.invite)]
    public void ChangeType_steps_along_the_privacies_and_stops_at_both_ends(ClanPrivacy from, int step, ClanPrivacy to)
    {
        var row = new UIClan { ctype = from };
        // A step past either end leaves the value as it is, so none and max act as stops and the
        // choice doesn't wrap round.
        row.ChangeType(step);
        Assert.Equal(to, row.ctype);
    }

    [Fact]
    public void Member_rows_number_their_users_and_hold_other_players_texts_without_markup()
    {
        // Level 0 is shown as 1, and so is the level of the second user, who has no scores at all.
        // The row's rank is its position in the list; the score's rank of 700 appears as trophies.
        var rookie = new KX_User { userName = "cid", name = "[ff0000]Cid", clanRole = ClanRole.rookie, profileScores = new KX_ProfileScores { level = 0, rank = 700 } };
        var lead = new KX_User { userName = "ann", name = "Ann", clanRole = ClanRole.co_leader };
        var rows = new[] { rookie, lead }.ToUIUsers("Ann");
        Assert.Equal([("Cid", 1, 1, 700, "RewardColumn_bg", "Promote", false), ("Ann", 2, 1, 0, "ladderSilver", "Demote", true)],
            rows.Select(r => (r.name!, r.rank, r.level, r.trophies, r.bg!, r.command!, r.IsYou)));
        // AsEnumerable selects LINQ's Reverse, which yields a new sequence and leaves rows
        // untouched. The ranks arrive as 2, 1 and must come out as 1, 2.
        Assert.Equal([1, 2], rows.AsEnumerable().Reverse().ToUIUserOrder().Select(r => r.rank));
        Assert.Equal("ladderGolden", UIUser.GetSprite(ClanRole.owner));
        Assert.Equal("Iron", new UIClan().Copy(new KX_Clan { name = "[00ff00]Iron[-]" }).name);
    }

    [Theory]
    [InlineData(ClanRole.owner, "WARDEN")]
    [InlineData(ClanRole.co_leader, "STEWARD")]
    [InlineData(ClanRole.member, "SENTRY")]
    [InlineData(ClanRole.rookie, "NOVICE")]
    [InlineData(ClanRole.none, "NOVICE")]      // a role outside the four never shows its raw name
    public void A_member_rows_role_reads_as_the_alliance_screens_name_it(ClanRole role, string text) =>
        Assert.Equal(text, new UIUser().Copy(new KX_User { userName = "cid", clanRole = role }).position);

    /// <summary>
    /// The highest value is the larger of the saved and the current trophies: 900 against 1200
    /// gives 1200, and 1500 against 1200 gives 1500. A donation text that is no number counts as 0,
    /// and missing heroes read as "1".
    /// </summary>
    [Theory]
    [InlineData("{}", 900, 0, "1", 900)]
    [InlineData("{\"HighestTrophies\":\"900\",\"Donations\":\"4\",\"HerosFound\":\"3/40\"}", 1200, 4, "3/40", 1200)]
    [InlineData("{\"HighestTrophies\":\"1500\",\"Donations\":\"many\"}", 1200, 0, "1", 1500)]
    public void Member_statistics_read_from_custom_data(string customData, int trophies, int donations, string heroes, int highest)
    {
        var s = AllianceQORPlayerStats.GetQORPlayerStats(new KX_User { customData = customData, profileScores = new KX_ProfileScores { rank = trophies } })!;
        Assert.Equal((donations, heroes, highest, "Not joined any alliance"), (s.donationCount, s.HerosFound, s.HighestTrophies, s.clanName));
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("")]
    [InlineData("\"text\"")]
    [InlineData("{broken")]
    public void Custom_data_that_is_no_object_gives_no_statistics(string customData) =>
        Assert.Null(AllianceQORPlayerStats.GetQORPlayerStats(new KX_User { customData = customData }));

    /// <summary>
    /// The text is well-formed JSON, 8 characters over the limit because of its wrapper, so the
    /// null result comes from its length and not from a parse failure.
    /// </summary>
    [Fact]
    public void Oversized_custom_data_of_another_user_is_not_read() =>
        Assert.Null(AllianceQORPlayerStats.GetQORPlayerStats(new KX_User { customData = "{\"x\":\"" + new string('a', AsyncQORPlayerData.MaxCustomDataChars) + "\"}" }));

    [Fact]
    public void A_lock_counts_down_with_its_grace_and_runs_out_once()
    {
        int expired = 0;
        // A named local function lets the finally block unsubscribe the same handler that was
        // added.
        void Count() => expired++;
        KX_AsyncMultiplayer.OnClanLockExpired += Count;
        try
        {
            KX_AsyncMultiplayer.SetTimeForTests(1000);
            var held = KX_ClanLock.Create(new KX_User { userName = "ann" }, 1050, 50, "t");
            // The end time of 1050 is extended by a grace of 10, so at 1000 there are 60 seconds
            // left, at 1059 one, and at 1060 none.
            Assert.Equal((60L, false), (held.timeRemaining, held.IsExpired));
            KX_AsyncMultiplayer.SetTimeForTests(1059);
            held.Update();
            Assert.Equal((1L, 0), (held.timeRemaining, expired));
            KX_AsyncMultiplayer.SetTimeForTests(1060);
            held.Update();
            // The second update after the end must not raise the event again, so the counter stays
            // at 1.
            held.Update();
            Assert.Equal((0L, true, 1), (held.timeRemaining, held.IsExpired, expired));

            // A lock that is already over when created reports itself expired without raising the
            // event.
            var spent = KX_ClanLock.Create(null, 1050, 0, null);
            Assert.Equal((true, 1), (spent.IsExpired, expired));
            spent.Clear();
            Assert.False(spent.IsExpired);

            KX_AsyncMultiplayer.SetTimeForTests(1000);
            // The holder and the player are different objects with the same user name, so
            // ownership can't rest on object identity. Without a user the clan stays locked, but
            // not by you.
            var clan = new KX_Clan { you = new KX_User { userName = "ann" }, lockData = KX_ClanLock.Create(new KX_User { userName = "ann" }, 1050, 50, null) };
            Assert.Equal((true, true), (clan.IsLocked, clan.IsLockedByYou));
            clan.lockData.user = null;
            Assert.Equal((true, false), (clan.IsLocked, clan.IsLockedByYou));
            clan.ReleaseLock();
            Assert.Equal((false, null), (clan.IsLocked, clan.lockData));
        }
        finally
        {
            // The event and the clock are static and outlive this test, so they are reset even
            // when an assert throws; otherwise later tests would run with this handler and time.
            KX_AsyncMultiplayer.OnClanLockExpired -= Count;
            KX_AsyncMultiplayer.SetTimeForTests(0);
        }
    }
}
