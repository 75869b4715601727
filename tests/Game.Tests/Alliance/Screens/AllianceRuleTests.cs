/*
 * Tests the alliance rules that run on plain calls, with balance data loaded but no UI built. Most
 * cases hand a value to one static method and compare the returned text, role or flag. The paging,
 * timeout and ordering tests instead make an AsyncAlliance queue, drive it through its search,
 * Step and AddResponse calls, and unsubscribe it at the end. Balance data, the queue's clock and
 * the message events are static and shared, so a test that changes one of them has to put it back,
 * in a finally block or in Dispose.
 */
using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using APIs = Qorvanguard.Game.Online.AsyncAlliance.AllianceAPIs;
using Filters = Qorvanguard.Game.Online.AsyncAlliance.SearchFilters;

namespace Qorvanguard.Game.Tests.Alliance.Screens;

/// <summary>The alliance screens' rules that need no screen: tags, role buttons, failure texts, paging, text cleaning.</summary>
[Trait("Category", "Alliance")]
public sealed class AllianceRuleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the balance is loaded again before each
    /// one and the tests can use Calculations and Unlocks without a null check.
    /// </summary>
    public AllianceRuleTests() => BalanceData.LoadAll();

    /// <summary>
    /// The clock is a static delegate. Restoring it here, not in the timeout test, puts it back
    /// even when an assertion there fails.
    /// </summary>
    public void Dispose() => AsyncAlliance.Now = static () => Engine.Time.RealtimeSinceStartupAsDouble;

    /// <summary>
    /// The developer key's lifted lock holds for the run: an in-game restart (a sign-in, a profile switch) loads the
    /// balance again, which alone would close the alliance again ("Coming soon").
    /// </summary>
    [Fact]
    public void The_developer_keys_lifted_alliance_lock_holds_through_a_balance_reload()
    {
        try
        {
            // Being locked at the top level is the needed starting point: without it, the open
            // results below would not show that the lift did anything.
            Assert.True(PanelMenuAlliance.LockedAt(BalanceData.Calculations!.m_XpCalc.MAX_PLAYERLEVEL));
            AllianceDeveloperKeys.LiftLock();
            Assert.False(PanelMenuAlliance.LockedAt(1));
            BalanceData.LoadAll();
            Assert.Equal(1, BalanceData.Unlocks!.AllianceUnlockLevel);
            Assert.False(PanelMenuAlliance.LockedAt(1));
        }
        finally
        {
            // Clear the run's value first, then reload. LoadAll takes up the lifted level, as the
            // check for 1 above shows, so reloading first would leave the alliance open for later
            // tests.
            Qorvanguard.Game.Rules.Calculations.UnlockCalculation.AllianceUnlockForRun = null;
            BalanceData.LoadAll();
        }
        Assert.True(PanelMenuAlliance.LockedAt(BalanceData.Calculations!.m_XpCalc.MAX_PLAYERLEVEL));
    }

    /// <summary>
    /// The tag is the second underscore field, not the whole rest: "YESNO_Dissolve_x" gives
    /// "Dissolve" and drops "x". Null, or a text with no underscore, gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("YESNO_Kick", "Kick")]
    [InlineData("YESNO", "")]
    [InlineData("YESNO_Dissolve_x", "Dissolve")]
    [InlineData(null, "")]
    public void GetTag_is_the_part_after_the_first_underscore(string? tag, string expected) => Assert.Equal(expected, PanelMenuAllianceBase.GetTag(tag));

    /// <summary>
    /// "Alliance@abc@Search" splits at the @ signs into three fields and yields the middle one,
    /// which may be empty. A text without any @ comes back whole.
    /// </summary>
    [Theory]
    [InlineData("Alliance@abc@Search", "abc")]
    [InlineData("Alliance@@Search", "")]
    [InlineData("CLAN_JOINED", "CLAN_JOINED")]
    [InlineData("", "")]
    public void The_callers_tag_is_the_middle_field(string tag, string expected) => Assert.Equal(expected, AsyncAlliance.CallerTag(tag));

    /// <summary>
    /// A numeric icon comes back as text, 12 as "12". An array, a missing key, malformed JSON and
    /// an empty string all give null instead of throwing, so callers must expect null.
    /// </summary>
    [Theory]
    [InlineData("{\"IconName\":\"ic_3\"}", "ic_3")]
    [InlineData("{\"IconName\":12}", "12")]
    [InlineData("[\"IconName\"]", null)]
    [InlineData("{\"other\":1}", null)]
    [InlineData("not json", null)]
    [InlineData("", null)]
    public void ClanIcon_reads_IconName_of_an_object_only(string customData, string? expected) => Assert.Equal(expected, AsyncAlliance.ClanIcon(customData));

    [Fact]
    public void As_loaded_the_alliance_is_locked_at_every_level()
    {
        int max = BalanceData.Calculations!.m_XpCalc.MAX_PLAYERLEVEL;
        foreach (var level in new[] { 0, 1, 10, max }) Assert.True(PanelMenuAlliance.LockedAt(level), "level " + level);
        // A level equal to the unlock level is already open, so 1 opens level 1. For the same
        // reason the finally block sets max + 1: max itself would leave top-level players
        // unlocked.
        BalanceData.Unlocks!.SetVersusAllianceUnlock(1);
        try { Assert.False(PanelMenuAlliance.LockedAt(1)); }
        finally { BalanceData.Unlocks.SetVersusAllianceUnlock(max + 1); }
    }

    // viewer, user, co-leaders already → transfer, kick, promote, demote
    [Theory]
    [InlineData(ClanRole.owner, ClanRole.co_leader, 1, "TK-D")]
    [InlineData(ClanRole.owner, ClanRole.member, 2, "TKP-")]
    [InlineData(ClanRole.owner, ClanRole.member, 3, "TK--")]
    [InlineData(ClanRole.owner, ClanRole.rookie, 3, "TKP-")]
    [InlineData(ClanRole.co_leader, ClanRole.member, 0, "-K--")]
    [InlineData(ClanRole.co_leader, ClanRole.rookie, 0, "-KP-")]
    [InlineData(ClanRole.co_leader, ClanRole.co_leader, 0, "----")]
    [InlineData(ClanRole.co_leader, ClanRole.owner, 0, "----")]
    [InlineData(ClanRole.member, ClanRole.rookie, 0, "----")]
    [InlineData(ClanRole.rookie, ClanRole.member, 0, "----")]
    public void The_role_buttons_follow_the_viewers_rank(ClanRole viewer, ClanRole user, int coLeaders, string expected)
    {
        // The four flags become one string, so a failure shows the whole button set at once. An
        // owner viewing a member sees promote with 2 co-leaders ("TKP-") but not with 3 ("TK--"),
        // since that step would add a fourth. A rookie only rises to member, so 3 co-leaders do
        // not block it.
        var (t, k, p, d) = PanelMenuAllianceUserInfo.Buttons(viewer, user, coLeaders);
        Assert.Equal(expected, (t ? "T" : "-") + (k ? "K" : "-") + (p ? "P" : "-") + (d ? "D" : "-"));
    }

    [Theory]
    [InlineData(true, ClanRole.rookie, ClanRole.member, "Promote")]
    [InlineData(true, ClanRole.member, ClanRole.co_leader, "Promote")]
    [InlineData(false, ClanRole.co_leader, ClanRole.member, "Demote")]
    [InlineData(false, ClanRole.member, ClanRole.rookie, "Demote")]
    [InlineData(false, ClanRole.rookie, ClanRole.none, null)]
    [InlineData(true, ClanRole.owner, ClanRole.none, null)]
    [InlineData(true, ClanRole.co_leader, ClanRole.none, null)]
    public void Promotion_and_demotion_move_one_step_and_stop_at_the_ends(bool promote, ClanRole from, ClanRole to, string? tag)
    {
        // Null means there is no step to take. Promoting a co_leader gives null, so promotion
        // stops below owner, and demoting a rookie gives null too. In those rows the expected role
        // is not compared.
        var next = PanelMenuAllianceHome.NextRole(promote, from);
        Assert.Equal(tag, next?.Tag);
        if (next is { } n) Assert.Equal(to, n.Role);
    }

    /// <summary>
    /// The payload is read by position: status, error code, extras, caller tag. Extras may be null,
    /// and a text that depends on them needs its key in this dictionary.
    /// </summary>
    static AllianceServerRespond Failure(APIs api, string error, Dictionary<string, object?>? extra = null) => new(api, false, [409, error, extra, "t"]);

    [Fact]
    public void Failure_texts_quota_with_its_time_silent_denial_and_unknown_errors()
    {
        string quota = LocalizedText.Get("k_POP_AL_ERROR_REQUEST");
        // With 3700 seconds left, the quota text is followed by a blank line and the formatted
        // time in colour markup. With 0 left, the bare quota text is expected, without the time
        // line.
        var body = PanelMenuAlliance.ServerEndErrorMessage(Failure(APIs.SendItem, "E_GIFT_QUOTA_EXCEEDED", new() { ["remaining_time"] = 3700L }), out bool silent);
        Assert.False(silent);
        Assert.Equal(quota + "\n\n[FFFF00]" + KX_AsyncMultiplayer.FormattedTime(3700) + "[-]", body);
        Assert.Equal(quota, PanelMenuAlliance.ServerEndErrorMessage(Failure(APIs.SendItem, "E_GIFT_QUOTA_EXCEEDED", new() { ["remaining_time"] = 0L }), out _));

        // A permission denial is reported through the out flag, so a caller has to look at silent
        // before showing the returned text.
        PanelMenuAlliance.ServerEndErrorMessage(Failure(APIs.RemoveMember, "E_GROUP_CLAN_PERMISSION_DENIED"), out silent);
        Assert.True(silent);

        Assert.Equal(LocalizedText.Get("k_POP_AL_ERROR_NAME"), PanelMenuAlliance.ServerEndErrorMessage(Failure(APIs.Create, "E_GROUP_NAME_EXISTS"), out _));
        // For a validation failure the error code alone is not enough: the attr entry in the
        // extras names the refused field and so selects the tag text.
        Assert.Equal(LocalizedText.Get("k_POP_AL_ERROR_TAG_IN"),
            PanelMenuAlliance.ServerEndErrorMessage(Failure(APIs.Create, "E_GROUP_ATTR_VALIDATION_FAILED", new() { ["attr"] = "attributes['tag']" }), out _));
        // The same error code reads differently by request: on a promotion it gives the promote
        // text, on a join request the full-clan text. The api type must therefore reach the
        // message builder along with the code.
        Assert.Equal(LocalizedText.Get("k_POP_AL_ERROR_PROMOTE"), PanelMenuAlliance.ServerEndErrorMessage(Failure(APIs.PromoteMember, "E_GROUP_MEMBERSHIP_FULL"), out _));
        Assert.Equal(LocalizedText.Get("k_POP_AL_ERROR_FULL"), PanelMenuAlliance.ServerEndErrorMessage(Failure(APIs.JoinRequest, "E_GROUP_MEMBERSHIP_FULL"), out _));
        Assert.Equal(LocalizedText.Get("k_POP_ERROR_MISC"), PanelMenuAlliance.ServerEndErrorMessage(Failure(APIs.Search, "E_SOMETHING_NEW"), out _));
    }

    /// <summary>The payloads the alliance module hands on for failures: most carry the code, the text and the tag, some extras before the tag.</summary>
    public static TheoryData<object?[]> FailureShapes => new()
    {
        new object?[] { 401, "E_NOT_LOGGED_IN", "RequestJoins" },
        new object?[] { 401, "E_NOT_LOGGED_IN", null, "t" },
        new object?[] { 401, "E_NOT_LOGGED_IN" },
        new object?[] { 401, null, "Unauthorized", 7 },
        new object?[] { "401" },
    };

    /// <summary>
    /// Each row is one object array passed as a single argument, not spread over parameters. The
    /// rows put a string where the extras would be, leave the code null, or hold a single element,
    /// so the builder cannot count on length or types.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailureShapes))]
    public void A_failure_of_any_shape_reads_as_the_general_failure_text(object?[] payload)
    {
        Assert.Equal(LocalizedText.Get("k_POP_ERROR_MISC"), PanelMenuAlliance.ServerEndErrorMessage(new AllianceServerRespond(APIs.RequestJoins, false, payload), out bool silent));
        Assert.False(silent);
    }

    [Fact]
    public void Success_texts_tell_a_kicked_player_apart_and_pass_answered_requests_through()
    {
        Assert.Equal(PanelMenuAllianceBase.Format("k_POP_AL_REMOVE_OTHER", "Cid"), PanelMenuAlliancePopups.GetPopUpApiSuccessText(APIs.RemoveMember, "Cid", false));
        Assert.Equal(PanelMenuAllianceBase.Format("k_POP_AL_REMOVE_YOU", ""), PanelMenuAlliancePopups.GetPopUpApiSuccessText(APIs.RemoveMember, "", true));
        // Compares the two texts for the same name, so the test also fails if both keys were given
        // the same wording.
        Assert.NotEqual(PanelMenuAlliancePopups.GetPopUpApiSuccessText(APIs.RemoveMember, "Cid", false), PanelMenuAlliancePopups.GetPopUpApiSuccessText(APIs.RemoveMember, "Cid", true));
        Assert.Equal("as handed", PanelMenuAlliancePopups.GetPopUpApiSuccessText(APIs.RespondJoins, "as handed", false));
        Assert.Equal("", PanelMenuAlliancePopups.GetPopUpApiSuccessText(APIs.Search, "x", false));
    }

    [Fact]
    public void The_filter_cycle_never_reaches_country()
    {
        var seen = new List<Filters>();
        var f = Filters.Name;
        // The assignment inside Add feeds each result into the next call. Five steps from Name
        // lead back to Name, and the sixth shows that the cycle starts over with Tag.
        for (int i = 0; i < 6; i++) seen.Add(f = PanelMenuAllianceClanSearch.NextFilter(f));
        Assert.Equal([Filters.Tag, Filters.MembersCount, Filters.Type_Open, Filters.Type_Closed, Filters.Name, Filters.Tag], seen);
        // Country is not reached by cycling, but a search already standing on it still gets out,
        // to Name.
        Assert.Equal(Filters.Name, PanelMenuAllianceClanSearch.NextFilter(Filters.Country));
    }

    [Fact]
    public void Searches_page_by_twenty_and_open_and_closed_keep_their_own_start()
    {
        var q = new AsyncAlliance();
        try
        {
            var starts = new List<int>();
            // Runs one search and records the start index the queue used for it, so the order of
            // the calls matches the expected list.
            void Search(Filters f, bool reset) { q.SearchClanByFilter(f, "ab", reset); starts.Add(q.searchIndex); }
            Search(Filters.Name, false);
            Search(Filters.Tag, false);
            Search(Filters.Tag, false);
            Search(Filters.Tag, true);
            Search(Filters.MembersCount, false);
            // Repeating the filter moves on by 20, while a changed filter or a reset goes back to
            // 0. On a new queue, a Name search without reset already lands on 20.
            Assert.Equal([20, 0, 20, 0, 0], starts);

            starts.Clear();
            Search(Filters.Type_Open, false);
            for (int i = 0; i < 3; i++)
            {
                // For the open and closed filters the search does not advance by itself: the
                // stored start is raised here by one page before each repeat, giving 20, 40 and
                // 60. Closed then begins at 0 because it has its own entry.
                q.IndexSearch[Filters.Type_Open] += AsyncAlliance.defaultSearchcount;
                Search(Filters.Type_Open, false);
            }
            Search(Filters.Type_Closed, false);
            Assert.Equal([0, 20, 40, 60, 0], starts);
        }
        finally { q.UnSubscribeListener(); }
    }

    [Fact]
    public void A_request_without_any_answer_times_out_into_a_network_error()
    {
        double now = 100;
        // The delegate captures the local variable, so adding to now moves the queue's clock
        // without waiting.
        AsyncAlliance.Now = () => now;
        var q = new AsyncAlliance();
        var answers = new List<AllianceServerRespond>();
        var waits = new List<(bool, APIs)>();
        // The delegates are kept in variables so that the same ones can be removed from the static
        // events in the finally block.
        AsyncAlliance.AllianceServerResponseEvent handler = answers.Add;
        AsyncAlliance.AllianceWaitServerResponseEvent wait = (e, a) => waits.Add((e, a));
        AsyncMessageManager.AllianceServerResponseEvent += handler;
        AsyncMessageManager.AllianceWaitServerResponseEvent += wait;
        try
        {
            q.LeaveClan("x");
            // The wait event comes during the LeaveClan call itself, before any Step.
            Assert.Equal([(true, APIs.LeaveClan)], waits);
            now += AsyncAlliance.AnswerTimeout - 1;
            q.Step();
            Assert.Empty(answers);
            // The clock now stands exactly AnswerTimeout after the request, so the limit is
            // inclusive: one second earlier gave no answer, and this Step gives the error.
            now += 1;
            q.Step();
            Assert.Equal(APIs.NetworkError, Assert.Single(answers).apiType);
            Assert.Equal((true, APIs.None), waits[^1]);
            Assert.Equal(APIs.None, q.currentRunningAPI);
            // With no API running any more, a further Step must not report the same timeout twice.
            q.Step();
            Assert.Single(answers);
        }
        finally
        {
            AsyncMessageManager.AllianceServerResponseEvent -= handler;
            AsyncMessageManager.AllianceWaitServerResponseEvent -= wait;
            q.UnSubscribeListener();
        }
    }

    [Fact]
    public void Answers_are_handed_out_in_order_and_one_added_while_handling_comes_nested()
    {
        var q = new AsyncAlliance();
        var order = new List<string>();
        AsyncAlliance.AllianceServerResponseEvent handler = r =>
        {
            order.Add("in " + r.apiType);
            // Adding a response from inside the handler delivers it before AddResponse returns.
            // That is why ClanInfo's in and out both fall before "out Search", and before the
            // responseQueue callback, which runs only after that entry.
            if (r.apiType == APIs.Search) q.AddResponse(new AllianceServerRespond(APIs.ClanInfo, true, null));
            order.Add("out " + r.apiType);
            r.responseQueue?.Invoke();
        };
        AsyncMessageManager.AllianceServerResponseEvent += handler;
        try
        {
            q.AddResponse(new AllianceServerRespond(APIs.Search, true, null));
            Assert.Equal(["in Search", "in ClanInfo", "out ClanInfo", "out Search"], order);
        }
        finally
        {
            AsyncMessageManager.AllianceServerResponseEvent -= handler;
            q.UnSubscribeListener();
        }
    }

    /// <summary>
    /// A real line break is removed with nothing in its place, so the words on either side join. A
    /// typed backslash followed by n becomes a space.
    /// </summary>
    [Theory]
    [InlineData("line one\nline two", "line oneline two")]
    [InlineData("a\\nb", "a b")]
    [InlineData("x\r\ny", "xy")]
    public void A_description_stays_on_one_line(string typed, string expected) => Assert.Equal(expected, ClanTexts.OneLine(typed));

    /// <summary>
    /// Each refused row spoils one field: four are empty, "Ir" has 2 letters where 3 are needed,
    /// and "short" has 5 where 10 are needed. The last row is accepted, which is a null result.
    /// </summary>
    [Theory]
    [InlineData("", "TAG", "ClanIcon_1", "a motto here", "k_POP_AL_NAME")]
    [InlineData("Iron", "", "ClanIcon_1", "a motto here", "k_POP_AL_TAG")]
    [InlineData("Iron", "TAG", "", "a motto here", "k_POP_AL_ICON")]
    [InlineData("Iron", "TAG", "ClanIcon_1", "", "k_POP_AL_DESC")]
    [InlineData("Ir", "TAG", "ClanIcon_1", "a motto here", "k_POP_AL_NAME_CHAR")]
    [InlineData("Iron", "TAG", "ClanIcon_1", "short", "k_POP_AL_DESC_CHAR")]
    [InlineData("Iron", "TAG", "ClanIcon_1", "a motto here", null)]
    public void Creation_checks_the_fields_in_order(string name, string tag, string icon, string desc, string? refusedWith)
    {
        var refused = ClanTexts.CreateCheck(name, tag, icon, desc);
        // The _CHAR texts have a place for the minimum length, 3 for the name and 10 for the
        // description; the others are looked up as they are.
        if (refusedWith == null) Assert.Null(refused);
        else Assert.Equal(refusedWith.EndsWith("_CHAR", StringComparison.Ordinal)
            ? PanelMenuAllianceBase.Format(refusedWith, refusedWith.Contains("NAME") ? 3 : 10) : LocalizedText.Get(refusedWith), refused!.Value.Message);
    }

    /// <summary>
    /// The number is the part after the underscore, sent as text. A sprite name without one, or an
    /// empty name, sends "0".
    /// </summary>
    [Theory]
    [InlineData("ClanIcon_12", "12")]
    [InlineData("ClanIcon_5", "5")]
    [InlineData("", "0")]
    [InlineData("nounderscore", "0")]
    public void The_icon_sent_is_the_sprites_number(string sprite, string expected) => Assert.Equal(expected, PanelMenuAllianceCreate.IconNumber(sprite));

    [Fact]
    public void The_navigation_bars_alliance_options_have_readable_captions()
    {
        var options = Ui.Hub.PanelMenuNavigation.SubOptionsOf(Ui.Hub.PanelMenuNavigation.NavigationState.ALLIANCE);
        Assert.Equal(3, options.Count);
        foreach (var o in options)
        {
            var key = Ui.Hub.PanelMenuNavigation.GetNavigationText(o);
            Assert.NotEqual("Error", key);
            // A caption equal to its own key would mean the lookup found no text, and the player
            // would see the raw key.
            Assert.NotEqual(key, LocalizedText.Get(key));
        }
    }
}
