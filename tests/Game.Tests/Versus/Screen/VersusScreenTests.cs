/*
 * Drives the versus screen as a player would and checks its state, its labels, the wallet and the
 * stored records. The fixture's helpers open the screen, place defenders, start matches and read
 * widgets by path, while MatchMaking.Searches and Facade.Updates record what was asked for and
 * sent. RaiseSubNavigation moves between the defence and modes tabs, and the tests run a few
 * frames after it so that the change has taken hold before anything is read. Searches need a
 * placed defender, so the search tests call PlaceDefender first, except where the refusal itself
 * is under test. The clock, the guest check and the search answer can be replaced by delegates,
 * which lets a test choose time and outcome.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Ui.Squad;
using Qorvanguard.Game.Versus.Screens;
using Qorvanguard.Game.Versus;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Tests.Versus.Screen;

/// <summary>The versus screen reached from the menu's bar: its states and gates, the defence slots, the search and the match panel.</summary>
[Trait("Category", "VersusScreen")]
public sealed class VersusScreenTests : VersusScreenFixture
{
    [Fact]
    public void The_layouts_check_clean_and_the_screen_builds_its_rows_once()
    {
        // Check returns its findings, so an empty result is the pass. It runs before the screen
        // opens, so a broken layout is reported as such and not as a wrong row count.
        foreach (var t in new[] { "Prefabs/UI/Menu/PanelMenuVersus", PanelMenuVersus.ModeTemplate, PanelMenuVersus.DefenseTemplate,
                     PanelMenuVersus.RevengeTemplate, PanelMenuVersus.EnemyTemplate })
            Assert.Empty(UILayout.Check(t));
        var screen = OpenVersus();
        // Counts in the order modes, defence, revenge, enemies. The last valid indices are
        // therefore 4, 7, 9 and 9, which the names and the out-of-range lookup below rely on.
        Assert.Equal((5, 8, 10, 10), (screen.modeObjects.Count, screen.defenseObjects.Count, screen.revengeObjects.Count, screen.enemyObjects.Count));
        Assert.Equal("00_Defense", screen.defenseObjects[0].GameObject.Name);
        Assert.Equal("09_Enemy", screen.enemyObjects[9].GameObject.Name);
        Assert.Equal("Mode_04", screen.modeObjects[4].GameObject.Name);
        // The mode list's view spans the screen right of the navigation bar, its first tile at the view's left edge.
        var modes = screen.panelScrollModes!;
        Assert.Equal((UIManager.RelativeSize.X - 220f, 650f), (modes.Width, modes.Height));
        // Positions are measured from the view's centre, so its left edge is at minus half its
        // width and the first tile's centre lies half a cell right of that. With a view 1000 wide
        // and cells of 200 this gives 100 - 500 = -400.
        Assert.Equal(screen.gridModes!.CellWidth * 0.5f - modes.Width * 0.5f, screen.gridModes.Transform.LocalPosition.X);
        Assert.Equal(["Squad_00", "Squad_01", "Squad_02"], screen.SquadRevengeOppObjects.Select(c => c.GameObject.Name));
        Assert.All(screen.SquadRevengeOppObjects, c => Assert.False(c.GameObject.ActiveSelf));
        // Index 8 is the first one past the eight slots; the lookup must answer null there, not
        // throw.
        Assert.Null(screen.GetDefenseObject(8));
        Assert.Equal(["Defence", "Versus"], screen.subNavigation!.Tabs.Select(t => t.labelNav!.Text));
    }

    [Fact]
    public void The_name_field_starts_empty_under_its_grey_prompt()
    {
        var screen = OpenVersus();
        var field = screen.defaultSearchtxt!;
        var hint = field.PlaceholderLabel!;
        // The prompt sits in its own label, so the value stays empty. A prompt written into the
        // value would read as a typed name.
        Assert.Equal("", field.Value);
        Assert.Equal((Qorvanguard.Game.Liveops.LocalizedText.Get("k_ENTER_NAME"), new Color(140, 140, 140)), (hint.Text, hint.Color));
    }

    [Theory]
    // level offset from the versus level, a defender placed earlier, named: the state and which overlay shows
    [InlineData(-1, false, true, eVersusState.LOCKED, "locked")]
    [InlineData(-1, true, true, eVersusState.DEFENSE, "")]
    [InlineData(0, false, false, eVersusState.LOCKED, "login")]
    [InlineData(0, false, true, eVersusState.DEFENSE, "")]
    public void The_screen_opens_on_the_defence_unless_locked_by_level_without_a_defender_or_for_a_guest(int levelOffset, bool defender, bool named,
        eVersusState expected, string overlay)
    {
        // The handlers are attached before the menu loads, so an overlay raised while the screen
        // opens is caught. The list keeps the order and number of overlays, so a second one would
        // fail the comparison below.
        var shown = new List<string>();
        PanelLocked.OnShowLockedEvent += (s, _) => shown.Add("locked " + s);
        PanelLocked.OnShowLoginEvent += (s, _, _) => shown.Add("login " + s);
        Player.SetLevel(BalanceData.Unlocks!.VersusUnlockLevel + levelOffset);
        if (defender)
        {
            // A placed defender is held in two records, the rival's squad slot and the character's
            // own status. Both are set, as they would be after a real placement.
            Rival.Player.UpdateDefenseSquad(0, Owned[0]);
            Player.GetCharacter(Owned[0])!.StatusData.Set(eGameMode.VERSUS_DEFENSE, -1, 0, "");
        }
        PanelMenuVersus.NotGuest = () => named;
        LoadMenu();
        // Below the level the bar keeps the button, so the screen is asked for directly as the bar would.
        ui.OnMenuUITransition(UIManager.MenuState.VERSUS);
        Host.RunFrames(20);
        // The rows trace the gates. One level short without a defender is locked; the same level
        // with a defender opens the defence. At the level itself, a guest also ends in LOCKED, but
        // is shown the login overlay instead of the locked one.
        Assert.Equal(expected, Screen.State);
        Assert.Equal(overlay.Length == 0 ? [] : [overlay + " VERSUS"], shown);
        if (expected != eVersusState.LOCKED) Assert.True(Shown("Defense"));
    }

    [Fact]
    public void The_header_shield_shows_only_with_its_defence_rating()
    {
        var screen = OpenVersus();
        // The squad is changed directly in the record after the screen has opened, so the tab is
        // left and entered again before the header is read.
        Rival.Player.UpdateDefenseSquad(0, Owned[0]);
        PanelMenuVersus.RaiseSubNavigation(eVersusState.VERSUS);
        Host.RunFrames(5);
        PanelMenuVersus.RaiseSubNavigation(eVersusState.DEFENSE);
        Host.RunFrames(5);
        Assert.Equal(eVersusState.DEFENSE, screen.State);
        Assert.Equal(Rival.Player.GetPVPRatingTotal().ToString(System.Globalization.CultureInfo.InvariantCulture), Text("Header/DefenseRating"));
        Assert.True(Shown("Header/DefenseRating"));
        Assert.True(Shown("Header/DefenseRating/Icon"));
        // Off the defence tab the number goes, and its shield with it: a shield alone reads as a rating of nothing.
        PanelMenuVersus.RaiseSubNavigation(eVersusState.VERSUS);
        Host.RunFrames(5);
        Assert.Equal(eVersusState.VERSUS, screen.State);
        Assert.False(Shown("Header/DefenseRating"));
        // The shield is a child of the rating label and hides with it. This lookup makes sure that
        // no separate icon stands beside the label, where it would stay visible alone.
        Assert.Null(screen.Transform.Find("Header/RatingIcon"));
    }

    [Fact]
    public void The_first_defender_starts_the_income_and_stores_the_squad_a_replaced_one_is_freed_and_collect_waits_for_claim()
    {
        var screen = OpenVersus();
        Assert.Equal(eVersusState.DEFENSE, screen.State);
        Assert.Equal("Defence Squad", Text("Header/Title/Label"));
        // Slots 0 and 1 open at the versus level, slot 2 later, slots past the table never.
        Assert.Equal(["Open", "Open", "LVL 10", "LVL 15", "LVL 22", "LVL 99", "LVL 99", "LVL 99"],
            screen.defenseObjects.Select(d => d.Text == "" ? "card" : d.Text).ToArray());
        // Slot 2 still asks for level 10, so a tap on it must leave the state at DEFENSE; a tap on
        // an open slot would move it to DEFENSE_SQUAD.
        Click("Defense/Grid/02_Defense");
        Assert.Equal(eVersusState.DEFENSE, screen.State);
        Assert.True(Shown("Defense/IncomeBox/Inactive"));

        PlaceDefender(0, Owned[0]);
        // One placement has to reach the slot, the character's mode, the income, the upload, the
        // local copy and the DefenseSquads table. They are checked one by one because a missed one
        // leaves the records disagreeing.
        Assert.Equal(Owned[0], Rival.Player.DefenseSquad[0].CharId);
        Assert.Equal(eGameMode.VERSUS_DEFENSE, Player.GetCharacter(Owned[0])!.StatusData.gameMode);
        Assert.Equal(eCoinGenerationStates.Active, Rival.Player.SquadIncomeObj!.State);
        // x1 follows the number of defenders and x2 the highest rating. It is 1 here and 2 further
        // down, where replacing the defender in slot 0 while slot 1 is filled keeps the count at
        // two.
        Assert.Equal("me x1=1,x2=" + Rival.Player.GetHighestCR(), Facade.Updates[^1]);
        Assert.Equal(Rival.Player.Pack(), Rival.Playerlocaldata);
        Assert.Equal(Owned[0], DefenseSquads.Versus![0]);
        Assert.Equal(Owned[0], screen.defenseObjects[0].squadObject!.CharID);
        // The packed text is kept as a snapshot, to show later that a second defender does not
        // restart the income.
        var started = Rival.Player.SquadIncomeObj.Pack();
        Host.RunFrames(3);
        Assert.False(Shown("Defense/IncomeBox/Inactive"));
        Assert.Equal("Collect", Text("Defense/IncomeBox/Gen/Collect/Status"));
        Assert.Equal("ButtonGray", Screen.spriteIncome!.SpriteName);

        // A second defender leaves the income as it was; one placed over the first frees it.
        PlaceDefender(1, Owned[1]);
        Assert.Equal(started, Rival.Player.SquadIncomeObj.Pack());
        PlaceDefender(0, Owned[2]);
        // The displaced character must go back to NONE, or he would still count as a defender
        // while holding no slot.
        Assert.Equal(eGameMode.NONE, Player.GetCharacter(Owned[0])!.StatusData.gameMode);
        Assert.Equal("me x1=2,x2=" + Rival.Player.GetHighestCR(), Facade.Updates[^1]);

        // Collect outside Claim only sounds.
        long gold = Player.Wallet.Gold;
        // The income is still Active and not yet in Claim, so the click must pay nothing.
        Click("Defense/IncomeBox/Gen/Collect");
        Assert.Equal(gold, Player.Wallet.Gold);
    }

    [Fact]
    public void A_defence_slot_opens_the_squad_screen_in_its_defence_form_with_one_dock_and_no_fight_button()
    {
        OpenVersus();
        Click("Defense/Grid/00_Defense");
        var squad = ui[UIPanelId.MenuSquad]!;
        Host.RunFrames(20);
        // A missing path gives false just like a hidden object. ActiveInHierarchy also takes
        // hidden parents into account, so an object under a closed panel counts as off.
        bool On(string path) => squad.Transform.Find(path)?.GameObject.ActiveInHierarchy == true;
        Assert.StartsWith("DEFENSE | ", Text(squad, "Story/Mode"));
        Assert.True(On("Defense/Left"));
        Assert.False(On("Story/Right/Select"));
        Assert.False(On("Story/Right/InfoButton"));
        Assert.Equal(1, squad.Transform.Find("Story/Right/Docks")!.ChildCount);
    }

    [Fact]
    public void A_failed_squad_upload_reloads_the_squad_from_its_local_copy()
    {
        OpenVersus();
        PlaceDefender(0, Owned[0]);
        // Taken after the first placement, so this copy holds one defender. The direct change
        // below brings the memory to two without touching the copy, and the reload must bring the
        // count back to one.
        var stored = Rival.Playerlocaldata;
        // Something changed the record in memory; the failed upload puts the stored squad back.
        Rival.Player.UpdateDefenseSquad(1, Owned[1]);
        AsyncMessageManager.OnUpdateUserSaveDataFailure("E_NETWORK", "pvpSquadData");
        Host.RunFrames(2);
        Assert.Equal(stored, Rival.Player.Pack());
        Assert.Equal(1, Rival.Player.GetDefenseCharCount());
    }

    [Fact]
    public void A_rival_match_pays_its_fee_searches_by_rating_and_shows_both_sides_against_a_fixture_players_squad()
    {
        var bram = FixturePlayers().First(p => p.UserName == "Bramstone");
        OpenVersus();
        PlaceDefender(0, Owned[0]);
        // No search without a defender was tested by the popup; here the modes list.
        PanelMenuVersus.RaiseSubNavigation(eVersusState.VERSUS);
        Host.RunFrames(5);
        Assert.Equal("Versus Modes", Text("Header/Title/Label"));
        // Only the first four tiles are compared, because the fifth is built but stays inactive.
        Assert.Equal(["1 vs 1", "Rivals", "Revenge", "Trophy Challenge"], Screen.modeObjects.Take(4).Select(m => m.labelName!.Text));
        Assert.False(Screen.modeObjects[4].GameObject.ActiveSelf);
        Assert.False(Screen.modeObjects[2].objTag!.ActiveSelf);
        Assert.Equal("No attacker to answer yet.", Screen.modeObjects[2].labelWarningDesc!.Text);

        // Read after the defender is placed, so the difference checked below is the search fee
        // alone.
        long gold = Player.Wallet.Gold;
        // His own attacks in this mode: one won, one lost (his attack and defence wins in the scores are other figures).
        var stats = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["winStreak"] = PanelMenuVersus.GetBotWinStreakData(eGameMode.VERSUS_RIVAL, 1, 1, 0, 1, 1),
        });
        StartRivalAgainst(bram, gameStats: stats);
        int fee = BalanceData.GameVariables!.VersusSquad.FindMatchCost;
        Assert.Equal(gold - fee, Player.Wallet.Gold);
        // Single both proves that one search was made and hands back its rule and tag. The rule is
        // compared with one built from the player's average rating, so the check does not depend
        // on a fixed number.
        var (rule, tag) = Assert.Single(MatchMaking.Searches);
        Assert.Equal("VERSUS_RIVAL", tag);
        Assert.Equal(VersusOpponents.SearchRule(Player.AvgHighestCombatRating), rule);
        Assert.Equal(eVersusState.MATCH, Screen.State);
        Assert.False(Screen.SearchShowing);
        Assert.True(Rival.PvpSessionOn);
        Assert.Equal(["Bramstone"], MatchMaking.Selected);
        // The number of fights comes from the opponent's squad: one for each defender. The labels
        // under VS and beside his name are checked against the same count.
        Assert.Equal(bram.Squad.Count, Session.ScenarioMax);
        Assert.Equal("Rivals", Text("Header/Title/Label"));
        Assert.Equal("Bram Stone", Text("Match/Opponent/Name"));
        Assert.Equal("nz", Screen.SpriteOpponentCountry!.SpriteName);
        Assert.Equal("VS", Text("Match/VS"));
        // The count under VS says what it counts: one fight for each of his defenders.
        Assert.Equal(("Fights to win", bram.Squad.Count.ToString()), (Text("Match/FightsTitle"), Text("Match/Fights")));
        Assert.Equal(bram.Squad.Count.ToString(), Text("Match/Opponent/SquadCnt"));
        // The prefixes are RGBA colour codes: wins in green, the dash in yellow, losses in red.
        // The 1 - 1 comes from the stats passed in above, not from his profile scores.
        Assert.Equal("[00FF00FF]1[FFFF00FF] - [FF0000FF]1", Text("Match/Opponent/WinLoss"));
        Assert.Equal("1", Text("Match/Opponent/Streak"));
        Assert.Equal("+" + Session.RewardOnWin, Text("Header/Reward/Label"));
        Assert.True(Shown("Header/Quit"));
        // Neither side has a picture here: each shows the default one; a picture, once there, takes its place.
        Assert.Equal((true, false, true, false), (Shown("Match/Player/DefaultPic"), Shown("Match/Player/Pic"), Shown("Match/Opponent/DefaultPic"), Shown("Match/Opponent/Pic")));
        // 64 bytes are 4 x 4 pixels of four bytes each. LoadMatch is then called again to draw the
        // panel with the picture set.
        var face = new Texture(4, 4, new byte[64], "face");
        Screen.opponentCurrent.Pic = face;
        Screen.LoadMatch();
        Assert.Equal((false, true), (Shown("Match/Opponent/DefaultPic"), Shown("Match/Opponent/Pic")));
        Assert.Same(face, Screen.textureUser_Opponent!.MainTexture);
    }

    [Theory]
    // the stored text: missing-key answers keep the screen where it is; empty and broken ones give the default squad
    [InlineData("")]
    [InlineData("^11;garbage^1;^0;not-a-squad")]
    public void An_empty_or_broken_stored_squad_is_fought_as_the_default_squad(string stored)
    {
        var ash = FixturePlayers().First(p => !p.IsBot);
        OpenVersus();
        PlaceDefender(0, Owned[0]);
        StartRivalAgainst(ash, stored);
        Assert.Equal(eVersusState.MATCH, Screen.State);
        // The squad may carry empty slots, so they are filtered out first. Exactly one filled slot
        // must remain, holding the default character at upgrade level 1, while the opponent keeps
        // his own name.
        var only = Assert.Single(Session.Opponent.DefenseSquad, s => !s.IsEmpty);
        Assert.Equal(((ePlayerCharacter)4, 1), (only.CharId, only.UpgradeLevel));
        Assert.Equal(ash.DisplayName, Session.OppDisplayName);
    }

    [Fact]
    public void Without_a_defender_no_fee_is_taken_and_a_search_that_finds_nobody_keeps_the_fee_and_says_so()
    {
        OpenVersus();
        PanelMenuVersus.RaiseSubNavigation(eVersusState.VERSUS);
        Host.RunFrames(5);
        long gold = Player.Wallet.Gold;
        // Entering a mode takes two clicks, first the tile and then the Enter button inside it.
        // Without a defender the second one must end in the popup, before any fee or search.
        Click("Versus/Modes/Grid/Mode_01");
        Click("Versus/Modes/Grid/Mode_01/Enter/Button");
        Assert.Equal(gold, Player.Wallet.Gold);
        Assert.Empty(MatchMaking.Searches);
        Assert.Equal("No defenders", ((PanelPopupOk)PopupManager.Current!).Title);
        // The popup is closed before the test goes on to the defence tab and places a defender.
        PopupManager.Current!.Press(PopupButtonClick.CenterButtonClick);
        Host.RunFrames(5);

        PanelMenuVersus.RaiseSubNavigation(eVersusState.DEFENSE);
        Host.RunFrames(5);
        PlaceDefender(0, Owned[0]);
        PanelMenuVersus.RaiseSubNavigation(eVersusState.VERSUS);
        Host.RunFrames(5);
        // A null answer means the search ended with nobody found, unlike a search that gets no
        // answer at all.
        MatchMaking.Answer = () => null;
        Click("Versus/Modes/Grid/Mode_01");
        Click("Versus/Modes/Grid/Mode_01/Enter/Button");
        // The refused attempt took nothing, so this drop can only be the fee of the second search.
        // It is not paid back, yet the session must be off and the modes tab showing again.
        Assert.True(Player.Wallet.Gold < gold);
        Assert.False(Screen.SearchShowing);
        Assert.False(Rival.PvpSessionOn);
        Assert.Equal(eVersusState.VERSUS, Screen.State);
    }

    [Fact]
    public void A_search_the_facade_drops_hides_its_overlay_after_the_retry_window_with_the_not_found_text()
    {
        double now = 0;
        // The lambda reads the local variable on each call, so raising now moves the screen's time
        // without waiting. It is set before the screen opens.
        PanelMenuVersus.Clock = () => now;
        OpenVersus();
        PlaceDefender(0, Owned[0]);
        PanelMenuVersus.RaiseSubNavigation(eVersusState.VERSUS);
        Host.RunFrames(5);
        Click("Versus/Modes/Grid/Mode_01");
        Click("Versus/Modes/Grid/Mode_01/Enter/Button");
        Assert.True(Screen.SearchShowing);
        Assert.Equal("Searching for an opponent...", Text("SearchOverlay/Label"));
        // One second short of the window the overlay must still show; two more put the time one
        // second past it. Frames are run after each step so that the screen can look at the clock.
        now += VersusSearchWatch.RetryWindowSec - 1;
        Host.RunFrames(2);
        Assert.True(Screen.SearchShowing);
        now += 2;
        Host.RunFrames(2);
        Assert.False(Screen.SearchShowing);
    }

    [Fact]
    public void A_quick_match_against_a_bot_builds_the_bot_for_the_quick_mode_and_keeps_its_best_defender()
    {
        var bot = FixturePlayers().First(p => p.IsBot);
        OpenVersus();
        PlaceDefender(0, Owned[0]);
        // The capture starts before the match, because the warning is logged while the bot is
        // being set up.
        using var log = EngineLog.Capture();
        StartRivalAgainst(bot, quick: true);
        Assert.Equal("VERSUS_RIVAL_QUICKFIGHT", MatchMaking.Searches[^1].Tag);
        // The bot's made-up record is warned about with its five numbers, as the session holds them.
        Session.WinLossStreak.GetStreakData(eGameMode.VERSUS_RIVAL_QUICKFIGHT, out int ws, out int best, out int ls, out int wins, out int losses);
        Assert.Contains((LogLevel.Warning, $"Vs Bot winStreak={ws},{best},{ls},{wins},{losses}"), log.Lines);
        Assert.Equal(eVersusState.MATCH, Screen.State);
        Assert.True(Session.bIsBot);
        Assert.Equal(eVersusType.QUICKMATCH, Session.VersusType);
        // A quick match leaves one defender in the squad, and so a single fight.
        Assert.Equal(1, Session.Opponent.GetDefenseCharCount());
        Assert.Equal(1, Session.ScenarioMax);
        Assert.Contains(((int)eGameMode.VERSUS_RIVAL_QUICKFIGHT), Session.WinLossStreak.Data.Keys);
        Assert.Equal("1 vs 1", Text("Header/Title/Label"));
    }

    [Theory]
    [InlineData("  ro ok\n\t", "rook")]
    [InlineData("a b", "ab")]
    public void A_typed_name_loses_its_blanks(string typed, string sent) => Assert.Equal(sent, PanelMenuVersus.Strip(typed));

    [Fact]
    public void The_name_search_shows_its_players_oneself_is_refused_and_a_defender_holder_is_fought_without_a_fee()
    {
        var bram = FixturePlayers().First(p => p.UserName == "Bramstone");
        OpenVersus();
        PlaceDefender(0, Owned[0]);
        PanelMenuVersus.RaiseSubNavigation(eVersusState.VERSUS);
        Host.RunFrames(5);
        long gold = Player.Wallet.Gold;
        // An empty name asks nothing, but the next chosen player is one found by name.
        Screen.defaultSearchtxt!.Value = " \t";
        Click("Versus/SearchBar/Find");
        Assert.False(Screen.SearchShowing);
        // This user carries the same userName as the local player below, which is what makes the
        // second row oneself.
        var me = new KX_User { userName = "me", name = "Me", profileScores = new KX_ProfileScores { x1 = 1 } };
        var player = new KX_Player { userName = "me", name = "Me" };
        var facade = new GameObject("KX_AsyncMultiplayer").AddComponent<KX_AsyncMultiplayer>();
        try
        {
            KX_AsyncMultiplayer.SetInstanceForTests(facade, player);
            // The result is raised by hand under the screen's own search tag, so no request has to
            // be sent.
            KX_AsyncMultiplayer.RaiseSearchUsersSuccess([UserOf(bram), me], PanelMenuVersus.TagSearchUsers);
            Host.RunFrames(2);
            // The found players come up in the member list popup, by trophies.
            Assert.True(Shown("MemberList/Box/Search"));
            Assert.False(Shown("Versus/Results"));
            var rows = Screen.panelPopupMemberList!.SearchMemberObjects!.Where(r => r.GameObject.ActiveSelf).ToList();
            Assert.Equal(["Bramstone", "me"], rows.Select(r => r.User?.userName));
            Assert.StartsWith("Bram Stone", rows[0].labelName!.Text);
            Assert.True(UIEvents.Send(rows[1].GameObject, UIEvents.Click));
            Host.RunFrames(5);
            Assert.Equal("You cannot fight your own squad.", ((PanelPopupOk)PopupManager.Current!).Body);
            PopupManager.Current!.Press(PopupButtonClick.CenterButtonClick);
            Host.RunFrames(3);
        }
        finally
        {
            // The instance is static and would outlive this test, so the handlers and the instance
            // are removed even when an assertion above fails.
            facade.UnRegisterEventHandlers();
            KX_AsyncMultiplayer.SetInstanceForTests(null, null);
        }
        Click("MemberList/Box/Search/View/Grid/Search_0");
        Assert.False(Shown("MemberList"));
        // An opponent chosen by name needs no matchmaking: the gold is unchanged, no search is
        // recorded, and the screen goes straight to fetching his squad.
        Assert.Equal(gold, Player.Wallet.Gold);
        Assert.Equal("Fetching the opponent's squad...", Text("SearchOverlay/Label"));
        Assert.Empty(MatchMaking.Searches);
    }
}
