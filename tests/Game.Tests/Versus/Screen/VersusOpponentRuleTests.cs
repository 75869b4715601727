/*
 * Checks the rules the versus screen relies on, mostly by calling one small static method or view
 * and comparing the whole result as a tuple. The cases run from finding an opponent and loading
 * his squad, through open revenges and the cost of quitting, to the texts, colours and payouts
 * shown in the rows. Tests that read the balance tables load them first with BalanceData.LoadAll.
 * The revenge count and the defence count go through static state, so those two tests undo their
 * set-up in a finally block, which keeps a failed assertion from leaking into later tests.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Versus;
using Qorvanguard.Tests.Support;
using State = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Session_State;

namespace Qorvanguard.Game.Tests.Versus.Screen;

/// <summary>What the versus screen asks of the search and the opponents: the rule, the squad fought, the open revenges.</summary>
public sealed class VersusOpponentRuleTests : HeadlessTest
{
    /// <summary>
    /// A rating of 155 gives 139.5 and 170.5, and both bounds round up, to 140 and 171. A rating of
    /// 0 leaves a range of 0 to 0 rather than a negative lower bound.
    /// </summary>
    [Theory]
    [InlineData(100f, "[\"90\",\"110\"]")]
    [InlineData(155f, "[\"140\",\"171\"]")]
    [InlineData(0f, "[\"0\",\"0\"]")]
    public void The_search_rule_asks_a_tenth_either_side_of_the_rating_rounded_up(float rating, string range)
    {
        var rule = VersusOpponents.SearchRule(rating);
        Assert.Equal(range, rule["target_range"]);
        Assert.Equal(("versus_rival", "10", "x3", "x2"), (rule["rule_set"], rule["override_rule_id"], rule["src_field"], rule["target_field"]));
        // The rating is sent as text in the invariant culture, so a machine with a decimal comma
        // must still produce the same rule.
        Assert.Equal(rating.ToString(System.Globalization.CultureInfo.InvariantCulture), rule["src_val"]);
    }

    /// <summary>
    /// Packs a squad with slots 0 and 2 filled and slot 1 left alone. The expected count of 2
    /// therefore shows that defenders are counted by filled slots, not up to the first gap.
    /// </summary>
    static string Stored()
    {
        var squad = new PvpPlayerData(false) { Name = "Rook", Level = 9, Trophies = 640, UnLockedSquadCount = 3 };
        squad.DefenseSquad[0].CharId = ePlayerCharacter.Meliska;
        squad.DefenseSquad[0].UpgradeLevel = 3;
        squad.DefenseSquad[2].CharId = ePlayerCharacter.Korvath;
        squad.DefenseSquad[2].UpgradeLevel = 2;
        return squad.Pack();
    }

    /// <summary>
    /// Null, empty, malformed and well-formed but defenderless texts must all end in the default
    /// squad. The last row matters because its text unpacks properly and is refused only for having
    /// nobody to fight.
    /// </summary>
    public static TheoryData<string?, bool, int> Squads => new()
    {
        // stored text, stored squad used, defenders fought
        { Stored(), true, 2 },
        { null, false, 1 },
        { "", false, 1 },
        { "not^11;a^11;squad", false, 1 },
        { new PvpPlayerData(false) { Name = "empty" }.Pack(), false, 1 },
    };

    [Theory]
    [MemberData(nameof(Squads))]
    public void An_opponent_is_fought_with_his_stored_squad_or_the_default_one(string? stored, bool used, int defenders)
    {
        BalanceData.LoadAll();
        var opponent = new PvpPlayerData(false);
        Assert.Equal(used, VersusOpponents.LoadOpponentSquad(opponent, stored));
        Assert.Equal(defenders, opponent.GetDefenseCharCount());
        // The default squad is a single defender in slot 0, character number 4 at upgrade level 1,
        // which is why each refused text expects a count of 1.
        if (!used) Assert.Equal(((ePlayerCharacter)4, 1), (opponent.DefenseSquad[0].CharId, opponent.DefenseSquad[0].UpgradeLevel));
    }

    /// <summary>
    /// Twelve open revenges are cut to 10, while 3 and 0 pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(12, 10)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void The_open_revenges_are_counted_up_to_ten_in_history_order(int open, int counted)
    {
        var player = new KX_Player { userName = "me", sessions = new KX_Sessions() };
        // Two sessions already avenged follow the open ones, so the case of 0 still walks a list
        // of two and must count neither.
        for (int i = 0; i < open + 2; i++)
            player.sessions.sessionList!.Add(new KX_Session
            {
                id = "s" + i, userName = "me", from_user = "rook" + i, to_user = "me",
                to_state = i < open ? State.CanTakeRevenge : State.RevengeTakenAgainst,
            });
        var facade = new GameObject("KX_AsyncMultiplayer").AddComponent<KX_AsyncMultiplayer>();
        try
        {
            KX_AsyncMultiplayer.SetInstanceForTests(facade, player);
            // The sessions are already in place here, yet the count stays 0 until the login flag
            // is set on the next line.
            Assert.Equal(0, VersusRevenge.GetRevengeCount());
            KX_AsyncMultiplayer.SetLoggedInForTests(true);
            Assert.Equal(counted, VersusRevenge.GetRevengeCount());
            // The list itself is capped as well as the count: with 12 open sessions it holds s0 to
            // s9, the first ten in stored order.
            Assert.Equal(Enumerable.Range(0, counted).Select(i => "s" + i), VersusRevenge.OpenSessions(player.sessions.sessionList).Select(s => s.id));
        }
        finally
        {
            // The backend client's hubs are static: the facade made here must not hear later tests' answers.
            facade.UnRegisterEventHandlers();
            // The login flag and the instance are static too, so both are put back to leave the
            // next test logged out and without a player.
            KX_AsyncMultiplayer.SetLoggedInForTests(false);
            KX_AsyncMultiplayer.SetInstanceForTests(null, null);
            KX_AsyncMultiplayer.ResetForTests();
        }
    }

    [Fact]
    public void The_defence_count_the_menu_reads_is_the_records_while_it_is_set_up()
    {
        BalanceData.LoadAll();
        var record = new PVPRivalModeData();
        record.Player.DefenseSquad[1].SetCharData(ePlayerCharacter.Korvath, 2);
        // Initialize connects this record to the menu's static hook, through which the count of
        // its one defender is then read.
        record.Initialize();
        try { Assert.Equal(1, UIManager.VersusDefenceSquadCount()); }
        finally
        {
            record.ClearAllListeners();
            // The ready flag is static and would outlive this record, so it is lowered by hand
            // after the listeners are gone.
            PVPRivalModeData._isReady = false;
        }
        // The record still holds its defender, but with its listeners cleared the menu must read 0
        // instead of a stale count.
        Assert.Equal(0, UIManager.VersusDefenceSquadCount());
    }

    [Fact]
    public void Quitting_costs_the_validated_trophies_and_at_the_floor_one_free_quit_then_a_gem()
    {
        BalanceData.LoadAll();
        var player = new PlayerData();
        // The full cost of 20 is taken only while the player stands that far above the floor. At
        // 500 trophies he loses 20; at 5 above the floor he loses 5.
        var session = new PVPSession { QuitMatchCost = -20 };
        var quits = new FreeQuitCount();
        player.SetTrophies(500);
        Assert.Equal((-20, "-20", "Trophy", true), Cost());
        player.SetTrophies(PlayerData.MinTrophies + 5);
        Assert.Equal((-5, "-5", "Trophy", true), Cost());
        player.SetTrophies(PlayerData.MinTrophies);
        // At the floor there is no trophy left to take, so the one free quit applies and the cost
        // text is empty.
        var free = VersusQuitCost.Of(player, session, quits);
        Assert.Equal((true, 1, ""), (free.IsFree, free.FreeQuitsLeft, free.Text));
        // This uses up the free quit of the rival mode, so the same call now asks for one gem and
        // takes no trophies.
        quits.UpdateCount(eGameMode.VERSUS_RIVAL);
        Assert.Equal((0, "-1", "Gem", false), Cost());
        // A quick match counts its free quits apart.
        session.VersusType = eVersusType.QUICKMATCH;
        Assert.True(VersusQuitCost.Of(player, session, quits).IsFree);

        (int, string, string, bool) Cost()
        {
            // The cost is worked out anew on each call, so every assertion sees the trophies and
            // free quits as the lines before it left them.
            var c = VersusQuitCost.Of(player, session, quits);
            return (c.Trophies, c.Text, c.Sprite, c.TakesTrophies);
        }
    }

    /// <summary>
    /// Ten keys of ten hide the key text and show "x 2" for the waiting chests; three of ten show
    /// "3 / 10" and no chest text. Type NONE hides everything although its key counts are not zero.
    /// </summary>
    [Theory]
    [InlineData(Qorvanguard.Game.Rules.eChestType.TROPHY_CHEST, 10, 10, 2, true, true, "", "x 2", VersusTrophyChestView.ButtonAction.LootPage)]
    [InlineData(Qorvanguard.Game.Rules.eChestType.TROPHY_CHEST, 3, 10, 0, true, false, "3 / 10", "", VersusTrophyChestView.ButtonAction.InfoPopup)]
    [InlineData(Qorvanguard.Game.Rules.eChestType.NONE, 3, 10, 0, false, false, "", "", VersusTrophyChestView.ButtonAction.None)]
    public void The_trophy_chest_shows_its_keys_or_the_chests_waiting_and_its_button_leads_to_them(Qorvanguard.Game.Rules.eChestType type, int count, int max, int quantity,
        bool visible, bool full, string countText, string chests, VersusTrophyChestView.ButtonAction action)
    {
        var view = VersusTrophyChestView.Of(type, count, max, quantity);
        Assert.Equal((visible, full, countText, chests), (view.Visible, view.Full, view.CountText, view.ChestCountText));
        // The button is decided by the chest type and whether a chest is waiting, not by the key
        // count.
        Assert.Equal(action, VersusTrophyChestView.Button(type, quantity > 0));
    }

    [Fact]
    public void The_search_overlay_hides_on_an_answer_or_after_the_retry_window_with_the_not_found_text()
    {
        // The watch reads its time from this variable through the lambda, so the test moves the
        // clock forward without waiting.
        double t = 0;
        var hidden = new List<string?>();
        var watch = new VersusSearchWatch(() => t, hidden.Add);
        watch.Show();
        // One second short of the window, a step must not hide anything yet.
        t += VersusSearchWatch.RetryWindowSec - 1;
        watch.Step();
        Assert.Empty(hidden);
        // An answer hides the overlay with null, meaning there is no text to show.
        watch.Answered();
        Assert.Equal([null], hidden);
        watch.Show();
        t += VersusSearchWatch.RetryWindowSec;
        // The window is inclusive: a step at exactly its length hides with the not-found key. The
        // second step and the late answer add nothing, so one Show leads to one hide.
        watch.Step();
        watch.Step();
        watch.Answered();
        Assert.Equal([null, VersusSearchWatch.NotFoundKey], hidden);
    }

    /// <summary>
    /// Read by the second column, the rows form one ring: SWORD, DAGGER, HAMMERAXE, POLEARM, HAND,
    /// SWORD_DUAL and back to SWORD. A new weapon type would have to be linked in on both sides.
    /// </summary>
    [Theory]
    [InlineData(CharacterStatData.WeaponType.SWORD, CharacterStatData.WeaponType.DAGGER, CharacterStatData.WeaponType.SWORD_DUAL)]
    [InlineData(CharacterStatData.WeaponType.DAGGER, CharacterStatData.WeaponType.HAMMERAXE, CharacterStatData.WeaponType.SWORD)]
    [InlineData(CharacterStatData.WeaponType.HAMMERAXE, CharacterStatData.WeaponType.POLEARM, CharacterStatData.WeaponType.DAGGER)]
    [InlineData(CharacterStatData.WeaponType.POLEARM, CharacterStatData.WeaponType.HAND, CharacterStatData.WeaponType.HAMMERAXE)]
    [InlineData(CharacterStatData.WeaponType.HAND, CharacterStatData.WeaponType.SWORD_DUAL, CharacterStatData.WeaponType.POLEARM)]
    [InlineData(CharacterStatData.WeaponType.SWORD_DUAL, CharacterStatData.WeaponType.SWORD, CharacterStatData.WeaponType.HAND)]
    public void The_weapon_wheel_is_one_cycle_each_beating_the_next(CharacterStatData.WeaponType weapon, CharacterStatData.WeaponType beats, CharacterStatData.WeaponType beatenBy)
    {
        Assert.Equal((beats, beatenBy), VersusRows.Wheel(weapon));
        // The two marker values of the enum have no place in the ring and give null, so callers
        // need to handle a missing answer.
        Assert.Null(VersusRows.Wheel(CharacterStatData.WeaponType.NONE));
        Assert.Null(VersusRows.Wheel(CharacterStatData.WeaponType.MAX));
    }

    /// <summary>
    /// The rank is printed as given, so 0 reads "#0". A rank of -1 stands for no rank and turns the
    /// score into dashes too, even though a score was passed.
    /// </summary>
    [Theory]
    [InlineData(0, false, "#0", "120", "gold_rank", 216)]
    [InlineData(2, false, "#2", "120", "bronz_rank", 141)]
    [InlineData(3, false, "#3", "120", "common_rank", 6)]
    [InlineData(-1, false, "--  --  --", "--  --  --", "common_rank", 6)]
    [InlineData(1, true, "#1", "120", "you_component_bg", 157)]
    public void A_board_row_shows_its_rank_and_score_or_dashes_for_none(int rank, bool player, string rankText, string score, string sprite, byte red)
    {
        // The player flag changes only the sprite; the colour depends on the rank alone, and just
        // its red part is compared.
        Assert.Equal((rankText, score, sprite, red), (VersusRows.RankText(rank), VersusRows.ScoreText(rank, "120"), VersusRows.RankSprite(rank, player), VersusRows.RankColor(rank).R));
    }

    [Fact]
    public void A_rival_win_pays_once_per_defender_and_a_quick_match_once()
    {
        BalanceData.LoadAll();
        int quick = VersusRows.TrophiesOnWin(100, 120, 4, true);
        // Without this check a payout of 0 would satisfy the comparison below, since four times 0
        // is also 0.
        Assert.True(quick > 0);
        Assert.Equal(4 * quick, VersusRows.TrophiesOnWin(100, 120, 4, false));
    }
}
