/*
 * Drives the versus screen's member popup through the game's own objects and checks what its rows,
 * labels and popups show. A test usually puts the player in a clan with InClan, opens the screen
 * through the fixture, then fills the popup either directly (EnableClanMembers,
 * EnableSearchMembers) or by tapping the screen's buttons. The results are read back from the
 * visible rows, the draw list, the current popup or the recorded tooltips. The facade and the
 * tooltip handler hang on static state, so Dispose has to detach both before the next test.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Versus.Screens;
using Qorvanguard.Game.Versus;

namespace Qorvanguard.Game.Tests.Versus.Screen;

/// <summary>
/// The member list popup on the versus screen: the clan's members or a name search's users, by trophies, opened from
/// the screen's buttons and closed by its back button or by choosing an opponent.
/// </summary>
public sealed class VersusMemberListTests : VersusScreenFixture
{
    /// <summary>
    /// Null until the test first calls InClan. Later calls in the same test reuse it, so a second
    /// clan replaces the first on the same object.
    /// </summary>
    KX_AsyncMultiplayer? _facade;
    /// <summary>
    /// Starts empty for each test because xUnit builds a new instance of the class per test case,
    /// so a test can compare the whole list.
    /// </summary>
    readonly List<string> _tooltips = [];

    /// <summary>
    /// The event is static and outlives this instance; the same method group is removed in Dispose,
    /// which a lambda would not allow.
    /// </summary>
    public VersusMemberListTests() => PanelTooltip.OnShowTooltipEvent += OnTooltip;

    void OnTooltip(Transform? t, string text, float offset) => _tooltips.Add(text);

    public override void Dispose()
    {
        PanelTooltip.OnShowTooltipEvent -= OnTooltip;
        // Tests that never enter a clan leave the facade null, hence the conditional call.
        _facade?.UnRegisterEventHandlers();
        base.Dispose();
    }

    /// <summary>
    /// The trophies go into the scores' rank field, while the rank a row shows is the place in the
    /// sorted list. User name and display name start out equal; a test that needs them to differ
    /// overwrites name afterwards.
    /// </summary>
    static KX_User Member(string name, int trophies, long x1 = 1, int level = 7) =>
        new() { userName = name, name = name, profileScores = new KX_ProfileScores { userName = name, rank = trophies, x1 = x1, level = level } };

    /// <summary>The facade logged in as "me", in a clan whose members are listed in the given order.</summary>
    void InClan(params KX_User[] members)
    {
        var player = new KX_Player { userName = "me", name = "me" };
        // One facade per test: each listens on the backend client's static hubs until it is unregistered.
        _facade ??= new GameObject("KX_AsyncMultiplayer").AddComponent<KX_AsyncMultiplayer>();
        // This player's user name "me" is what the clan list skips, so a clan meant to contain the
        // player needs a member called "me".
        KX_AsyncMultiplayer.SetInstanceForTests(_facade, player);
        KX_AsyncMultiplayer.SetLoggedInForTests(true);
        var clan = new KX_Clan { id = "clan-1", name = "Ironhold", memberMax = 30, memberCount = members.Length, members = [.. members] };
        _facade.SetClanForTests(clan);
    }

    /// <summary>
    /// Read through the screen at each use, so a test has to open the versus screen before touching
    /// it.
    /// </summary>
    PanelMenuMemebers List => Screen.panelPopupMemberList!;

    /// <summary>
    /// Rows are pooled and hidden, not removed, so the full collection also holds unused ones.
    /// Filtering on the active flag keeps list order, which the rank checks depend on.
    /// </summary>
    static List<PanelMenuAllianceMemberObject> ShownRows(PanelMenuMemebers list) => [.. list.ClanMemberObjects!.Where(r => r.GameObject.ActiveSelf)];

    /// <summary>
    /// A missing label and an empty one both read as "", so an assertion on "" doesn't tell them
    /// apart.
    /// </summary>
    static string Label(UILabel? l) => l?.Text ?? "";

    /// <summary>
    /// With no defender placed, the Members button answers with the defence popup and leaves the
    /// list closed, so tests that go through that button fill slot 0 first.
    /// </summary>
    PanelMenuVersus VersusWithDefender()
    {
        var screen = OpenVersus();
        PlaceDefender(0, Owned[0]);
        PanelMenuVersus.RaiseSubNavigation(eVersusState.VERSUS);
        Host.RunFrames(5);
        return screen;
    }

    [Fact]
    public void The_layouts_check_clean_and_each_list_starts_with_twenty_hidden_rows()
    {
        Assert.Empty(UILayout.Check(PanelMenuMemebers.SearchTemplate));
        OpenVersus();
        Assert.False(List.GameObject.ActiveSelf);
        Assert.Equal(20, List.ClanMemberObjects!.Count);
        Assert.Equal(20, List.SearchMemberObjects!.Count);
        // First and last names pin the numbering from 0 to 19 for the rows made up front. Rows
        // added later are named "Member_" plus their index.
        Assert.Equal(("Clan_0", "Clan_19", "Search_19"), (List.ClanMemberObjects[0].GameObject.Name, List.ClanMemberObjects[19].GameObject.Name, List.SearchMemberObjects[19].GameObject.Name));
        Assert.All(List.ClanMemberObjects, r => Assert.False(r.GameObject.ActiveSelf));
    }

    /// <summary>
    /// A score of "-" builds a user with no profileScores at all, as opposed to "0", which has
    /// scores with zero trophies. The first string is also the key into Expected, so the two tables
    /// must use the same names.
    /// </summary>
    public static TheoryData<string, string[], string> ClanCases => new()
    {
        // clan (name:trophies, in the clan's order; "me" is the player) → the rows shown as rank:name, and the empty text
        { "only the player", ["me:500"], "k_NO_OPP_FOUND" },
        { "ties keep the clan's order", ["me:10", "ash:300", "birch:300", "cedar:900", "dune:300"], "" },
        { "the player on top", ["me:2000", "ash:100", "birch:700"], "" },
        { "no scores counts as none", ["me:5", "ash:-", "birch:40", "cedar:0"], "" },
    };

    /// <summary>
    /// Ranks are counted with the player still in the order, so his place leaves a gap. In the last
    /// case birch (40) is 1, the player (5) is 2 and not shown, then ash (no scores, taken as 0)
    /// and cedar (0) tie and keep the clan's order as 3 and 4.
    /// </summary>
    static readonly Dictionary<string, string[]> Expected = new()
    {
        ["only the player"] = [],
        ["ties keep the clan's order"] = ["1:cedar", "2:ash", "3:birch", "4:dune"],
        ["the player on top"] = ["2:birch", "3:ash"],
        ["no scores counts as none"] = ["1:birch", "3:ash", "4:cedar"],
    };

    [Theory]
    [MemberData(nameof(ClanCases))]
    public void The_clan_list_goes_by_trophies_stable_skipping_the_player_who_keeps_his_place(string name, string[] clan, string empty)
    {
        InClan([.. clan.Select(c => c.Split(':')).Select(p => p[1] == "-" ? new KX_User { userName = p[0], name = p[0] } : Member(p[0], int.Parse(p[1])))]);
        OpenVersus();
        List.EnableClanMembers();
        Host.RunFrames(2);
        Assert.True(List.GameObject.ActiveSelf);
        Assert.Equal(Expected[name], ShownRows(List).Select(r => Label(r.labelRank) + ":" + Label(r.labelName)));
        Assert.Equal(empty == "" ? "" : LocalizedText.Get(empty), Label(List.labelNoRecordFound));
        Assert.Equal(LocalizedText.Get("k_SEL_OPP"), List.header!.labelHeader!.Text);
        Assert.True(List.panelClanMembers!.ActiveSelf);
        Assert.False(List.panelSearchMembers!.ActiveSelf);
    }

    [Fact]
    public void The_player_is_skipped_by_his_user_name_so_a_mate_who_shares_his_display_name_is_listed()
    {
        // Skipping by display name would drop the mate and show "2:Someone"; skipping by user name
        // leaves only the mate, first with 300 trophies.
        var mate = Member("mate", 300);
        mate.name = "me";
        var self = Member("me", 100);
        self.name = "Someone";
        InClan(self, mate);
        OpenVersus();
        List.EnableClanMembers();
        Assert.Equal(["1:me"], ShownRows(List).Select(r => Label(r.labelRank) + ":" + Label(r.labelName)));
        Assert.Same(mate, ShownRows(List)[0].User);
    }

    [Fact]
    public void Twenty_five_others_grow_the_list_by_rows_named_by_their_index_and_a_shorter_clan_hides_the_rest()
    {
        // Trophies fall from 1000 to 976, so m0 to m24 are already in rank order and the player
        // with 1 comes last. The 25 rows needed exceed the 20 made up front by five, indexes 20 to
        // 24.
        InClan([Member("me", 1), .. Enumerable.Range(0, 25).Select(i => Member("m" + i, 1000 - i))]);
        OpenVersus();
        List.EnableClanMembers();
        Assert.Equal(25, List.ClanMemberObjects!.Count);
        Assert.Equal(Enumerable.Range(20, 5).Select(i => "Member_" + i), List.ClanMemberObjects.Skip(20).Select(r => r.GameObject.Name));
        Assert.Equal(25, ShownRows(List).Count);
        Assert.Equal("m24", Label(ShownRows(List)[24].labelName));

        // Only one row is needed now; the other 24 must be hidden, yet stay in the pool for reuse.
        InClan(Member("me", 1), Member("solo", 3));
        List.EnableClanMembers();
        Assert.Equal(["1:solo"], ShownRows(List).Select(r => Label(r.labelRank) + ":" + Label(r.labelName)));
        Assert.Equal(25, List.ClanMemberObjects.Count);
    }

    [Fact]
    public void A_member_without_defenders_is_faded_and_the_row_reused_for_one_with_defenders_is_not()
    {
        InClan(Member("me", 1), Member("idle", 50, x1: 0));
        OpenVersus();
        List.EnableClanMembers();
        var row = ShownRows(List)[0];
        Assert.Equal(128, row.labelName!.Color.A);
        Assert.Equal(128, row.labelTrophy!.Color.A);

        // The same row object now shows another member, so the alpha has to be written back to 255
        // as well as lowered to 128; otherwise the fade would stick to the row.
        InClan(Member("me", 1), Member("ready", 50, x1: 2));
        List.EnableClanMembers();
        Assert.Same(row, ShownRows(List)[0]);
        Assert.Equal(255, row.labelName.Color.A);
        Assert.Equal(255, row.labelTrophy.Color.A);
    }

    [Fact]
    public void A_search_lists_its_users_by_trophies_the_player_included_and_an_empty_one_says_so()
    {
        InClan(Member("me", 1));
        OpenVersus();
        // Given out of order to show the sorting. Unlike in the clan list, the player is listed
        // here and takes rank 2.
        List.EnableSearchMembers([Member("low", 5, x1: 0), Member("me", 90), Member("high", 400)]);
        var rows = List.SearchMemberObjects!.Where(r => r.GameObject.ActiveSelf).ToList();
        Assert.Equal(["1:high", "2:me", "3:low"], rows.Select(r => Label(r.labelRank) + ":" + Label(r.labelName)));
        Assert.Equal("LVL 7", Label(rows[0].labelLevel));
        Assert.Equal(128, rows[2].labelName!.Color.A);
        Assert.Equal("", Label(List.labelNoRecordFound));
        Assert.Equal(LocalizedText.Get("k_OPP_FOUND"), List.header!.labelHeader!.Text);
        Assert.True(List.panelSearchMembers!.ActiveSelf);
        Assert.False(List.panelClanMembers!.ActiveSelf);

        // Follows a filled search on purpose: the three rows shown before must be hidden again.
        List.EnableSearchMembers([]);
        Assert.DoesNotContain(List.SearchMemberObjects!, r => r.GameObject.ActiveSelf);
        Assert.Equal(LocalizedText.Get("k_NO_OPP_FOUND"), Label(List.labelNoRecordFound));
    }

    /// <summary>Where the row's rank and name texts are drawn: the name by its text, the rank as the text "1" on its line.</summary>
    (Rect Rank, Rect Name) DrawnRankAndName(string name)
    {
        var draw = Host.DrawList;
        // Single fails if the name is drawn twice or not at all, so the caller has to pick a name
        // that appears nowhere else on the screen.
        var named = Enumerable.Range(0, draw.Count).Select(i => draw[i]).Single(c => c.Kind == DrawKind.Text && c.Text == name);
        float line = named.Rect.Y + named.Rect.Height / 2f;
        // Other texts may also read "1", so only one whose vertical centre lies less than 4 from
        // the name's counts: with the name centred at 110, a centre of 113 matches and 114 does
        // not.
        var rank = Enumerable.Range(0, draw.Count).Select(i => draw[i])
            .Single(c => c.Kind == DrawKind.Text && c.Text == "1" && MathF.Abs(c.Rect.Y + c.Rect.Height / 2f - line) < 4f);
        return (rank.Rect, named.Rect);
    }

    [Fact]
    public void A_rows_rank_and_name_are_drawn_apart_in_the_clan_and_the_search_lists()
    {
        InClan(Member("me", 1), Member("Brixa", 900));
        OpenVersus();
        List.EnableClanMembers();
        Host.RunFrames(2);
        var (rank, name) = DrawnRankAndName("Brixa");
        // At least 8 units must separate the two: a rank ending at 40 needs a name starting at 48
        // or later.
        Assert.True(rank.XMax + 8f <= name.X, $"clan row: rank ends at {rank.XMax}, name starts at {name.X}");

        List.EnableSearchMembers([Member("bram_iq", 400), Member("me", 1)]);
        Host.RunFrames(2);
        (rank, name) = DrawnRankAndName("bram_iq");
        Assert.True(rank.XMax + 8f <= name.X, $"search row: rank ends at {rank.XMax}, name starts at {name.X}");
    }

    [Fact]
    public void Members_outside_a_clan_gives_the_alliance_tooltip_and_without_a_defender_the_defence_popup()
    {
        OpenVersus();
        PanelMenuVersus.RaiseSubNavigation(eVersusState.VERSUS);
        Host.RunFrames(5);
        Click("Versus/SearchBar/Members");
        Assert.False(List.GameObject.ActiveSelf);
        int unlock = BalanceData.Unlocks!.AllianceUnlockLevel;
        // Comparing the whole list also fails on a second tooltip from the same tap.
        Assert.Equal([string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedText.Get("k_EV_LOCKED_LVL"), unlock)], _tooltips);

        // Now in a clan but still without a defender, so the tap gets past the clan check and
        // stops at the next one.
        InClan(Member("me", 1), Member("ash", 10));
        Click("Versus/SearchBar/Members");
        Assert.False(List.GameObject.ActiveSelf);
        Assert.Equal(LocalizedText.Get("k_POP_VS_DEF"), (PopupManager.Current as PanelPopupOk)?.Body);
    }

    [Fact]
    public void Members_in_a_clan_opens_the_list_the_back_button_closes_it_and_a_chosen_member_with_defenders_is_fetched()
    {
        InClan(Member("me", 1), Member("idle", 900, x1: 0), Member("ash", 300, x1: 3));
        VersusWithDefender();
        Click("Versus/SearchBar/Members");
        Assert.True(List.GameObject.ActiveSelf);
        Assert.Equal(eVersusType.MEMBERS, Screen.m_VersusType);

        // Back closes only the popup; the screen behind it stays in the VERSUS state.
        PanelMenuVersus.RaiseVersusBack();
        Host.RunFrames(3);
        Assert.False(List.GameObject.ActiveSelf);
        Assert.Equal(eVersusState.VERSUS, Screen.State);

        Click("Versus/SearchBar/Members");
        var rows = ShownRows(List);
        Assert.Equal(["idle", "ash"], rows.Select(r => Label(r.labelName)));
        // The refused choice leaves the list open, so another member can be picked without opening
        // it again.
        Click(List, rows[0]);
        Assert.True(List.GameObject.ActiveSelf);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedText.Get("k_POP_VS_NODEF"), "idle"), (PopupManager.Current as PanelPopupOk)?.Body);
        // Closed before the next tap, so that the later check for no popup concerns that tap
        // alone.
        PopupManager.Current!.ClosePopup(true);
        Host.RunFrames(3);

        // A member with defenders is fetched by name, with no fee: the overlay says so (the bare facade here has no
        // service to answer, so it comes down again at once).
        long gold = Player.Wallet.Gold;
        Click(List, rows[1]);
        Assert.False(List.GameObject.ActiveSelf);
        Assert.Null(PopupManager.Current as PanelPopupOk);
        Assert.Equal(LocalizedText.Get("k_CONNECT_FETCH"), Text("SearchOverlay/Label"));
        Assert.Equal(gold, Player.Wallet.Gold);
    }

    /// <summary>
    /// A bot keeps the way he was found on the match: the member list and the name search stay themselves (the
    /// daily quests of those ways count on it), the quick match and the rival match are stored as they are.
    /// </summary>
    [Theory]
    [InlineData("members", eVersusType.MEMBERS)]
    [InlineData("search", eVersusType.SEARCH)]
    [InlineData("quick", eVersusType.QUICKMATCH)]
    [InlineData("rival", eVersusType.NORMAL)]
    public void A_bot_is_stored_on_the_match_as_the_way_he_was_found(string way, eVersusType stored)
    {
        var bot = Member("bot_ash", 300, x1: 3);
        bot.bIsBot = true;
        InClan(Member("me", 1), bot);
        VersusWithDefender();
        // The members and search ways hand over the found bot by calling OnMatchMakingSuccess
        // after the row is tapped; the two mode tiles get him from MatchMaking.Answer, which must
        // be set before the tap.
        switch (way)
        {
            case "members":
                Click("Versus/SearchBar/Members");
                // The player is skipped, so the bot is the one visible row; Single would fail on
                // any other.
                Click(List, ShownRows(List).Single());
                AsyncMessageManager.OnMatchMakingSuccess(bot, "hack");
                break;
            case "search":
                Screen.defaultSearchtxt!.Value = "bot_ash";
                Click("Versus/SearchBar/Find");
                Assert.Equal(eVersusType.SEARCH, Screen.m_VersusType);
                // The Find button sets the screen's type to SEARCH; the result itself is supplied
                // here by hand.
                List.EnableSearchMembers([bot]);
                Click(List, List.SearchMemberObjects!.First(r => r.GameObject.ActiveSelf));
                AsyncMessageManager.OnMatchMakingSuccess(bot, "hack");
                break;
            default:
                MatchMaking.Answer = () => bot;
                string tile = way == "quick" ? "Versus/Modes/Grid/Mode_00" : "Versus/Modes/Grid/Mode_01";
                // The tile is tapped first, then the Enter button beneath it.
                Click(tile);
                Click(tile + "/Enter/Button");
                break;
        }
        Seconds(0.5f);
        Assert.Equal(eVersusState.MATCH, Screen.State);
        Assert.True(Session.bIsBot);
        Assert.True(Rival.PvpSessionOn);
        // The way is kept in two places, the session and the screen, and both must agree; a rival
        // match is stored as NORMAL.
        Assert.Equal(stored, Session.VersusType);
        Assert.Equal(stored, Screen.m_VersusType);
    }

    /// <summary>
    /// Checks that the popup is really showing before the event is sent straight to the row, and
    /// fails by the row's name when nothing handles the tap. The frames afterwards let the effects
    /// of the tap play out before the caller asserts.
    /// </summary>
    void Click(PanelMenuMemebers list, Component row)
    {
        Assert.True(list.GameObject.ActiveInHierarchy);
        Assert.True(UIEvents.Send(row.GameObject, UIEvents.Click), row.GameObject.Name + " takes no tap");
        Host.RunFrames(5);
    }
}
