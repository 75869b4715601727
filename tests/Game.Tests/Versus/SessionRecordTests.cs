/*
 * Checks how a PVPSession turns an opponent's occupied defence slots into scenarios, a win reward
 * and a packed text, and how the attack squad's own text is read. Tests fill chosen slots through
 * With, then call InitScenarios or CreateOpponent before they read scenarios or pack. The
 * constructor loads the balance tables, and xUnit builds a new instance per test, so each starts
 * from loaded data.
 */
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Versus;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Versus.Records;

/// <summary>The match session built from an opponent's squad, its saved text and the attack squad's.</summary>
public sealed class SessionRecordTests : HeadlessTest
{
    public SessionRecordTests() => BalanceData.LoadAll();

    /// <summary>
    /// Fills only the listed slots and builds no scenarios; a test must still call InitScenarios or
    /// CreateOpponent.
    /// </summary>
    static PVPSession With(params (int slot, ePlayerCharacter id, int level)[] defenders)
    {
        var s = new PVPSession();
        foreach (var (slot, id, level) in defenders) s.Opponent.DefenseSquad[slot].SetCharData(id, level);
        return s;
    }

    [Fact]
    public void Each_defender_gets_a_scenario_linked_to_its_slot_and_the_first_becomes_active()
    {
        // The gaps between slots keep the two numberings apart: scenarios count 0, 1, 2 while the
        // link list holds slots 0, 3, 5, so scenario 1 belongs to slot 3.
        var s = With((0, ePlayerCharacter.Korvath, 2), (3, ePlayerCharacter.Meliska, 2), (5, ePlayerCharacter.Brannoc, 2));
        s.InitScenarios();
        Assert.Equal([0, 1, 2], s.ScenarioLst.Select(x => x.Index));
        Assert.Equal([0, 3, 5], s.ScenarioLinkCharIndexLst);
        Assert.Equal((3, 0), (s.ScenarioMax, s.ScenariosCompleted));
        Assert.NotNull(s.MissionSeed);
        Assert.Same(s.ScenarioLst[0], s.SetNextActiveScenario());
        Assert.Equal((0, eStatus.ACTIVE), (s.ScenarioIndex, s.ScenarioLst[0].Status));

        // With ScenarioIndex still 0, finishing two scenarios must lead to index 2. Stepping on by
        // one would land on 1, so the choice has to go by status.
        s.ScenarioLst[0].Status = eStatus.COMPLETED;
        s.ScenarioLst[1].Status = eStatus.COMPLETED;
        Assert.Same(s.ScenarioLst[2], s.SetNextActiveScenario());
        Assert.True(s.ScenarioLst[2].ChangedStatus);
        s.ScenarioLst[2].Status = eStatus.COMPLETED;
        // When everything is completed the result is null but the index stays at 2, so callers
        // must test the result and not the index.
        Assert.Null(s.SetNextActiveScenario());
        Assert.Equal(2, s.ScenarioIndex);
    }

    [Fact]
    public void A_session_without_defenders_activates_nothing_instead_of_failing()
    {
        var s = new PVPSession();
        s.InitScenarios();
        // No occupied slot means no scenario to pick: null comes back and the index is -1, unlike
        // a finished session, which keeps its last index.
        Assert.Null(s.SetNextActiveScenario());
        Assert.Equal(-1, s.ScenarioIndex);
    }

    [Fact]
    public void The_win_reward_counts_once_per_defender()
    {
        var s = With((0, ePlayerCharacter.Korvath, 1), (1, ePlayerCharacter.Meliska, 1), (4, ePlayerCharacter.Brannoc, 1), (7, ePlayerCharacter.Dunstrel, 1));
        // The reward is 7 × 4 occupied slots = 28, while the quit cost of -3 is taken as given.
        // The call comes before CreateOpponent, so the count cannot depend on that step.
        s.SetRewards(7, -3);
        Assert.Equal((28, -3), (s.RewardOnWin, s.QuitMatchCost));
        s.CreateOpponent();
        Assert.Equal((eSessionState.INPROGRESS, 0, eStatus.ACTIVE), (s.State, s.ScenarioIndex, s.ScenarioLst[0].Status));
        Assert.Equal(0, s.RewardOnWin % 4);
        Assert.True(s.QuitMatchCost <= 0);
    }

    [Fact]
    public void A_quick_match_keeps_only_the_first_of_the_strongest_defenders()
    {
        var s = With((0, ePlayerCharacter.Korvath, 1), (2, ePlayerCharacter.Korvath, 9), (5, ePlayerCharacter.Korvath, 9));
        // Comparing nullable ratings yields false if either is null, so this also proves that both
        // levels have a roster rating.
        Assert.True(CharData.RosterRating(ePlayerCharacter.Korvath, 9) > CharData.RosterRating(ePlayerCharacter.Korvath, 1));
        s.SetQuickMatchSquad();
        // Slots 2 and 5 tie at level 9 and the lower index wins; slots 0 and 5 are emptied.
        Assert.Equal([2], Enumerable.Range(0, 8).Where(i => !s.Opponent.DefenseSquad[i].IsEmpty));
    }

    [Fact]
    public void The_session_text_round_trips_all_fourteen_fields()
    {
        var s = With((1, ePlayerCharacter.Korvath, 3), (6, ePlayerCharacter.Meliska, 2));
        s.UpdateOpponentInfo("rival", 9, 410, 2);
        s.CreateOpponent();
        (s.OppDisplayName, s.bIsBot, s.VersusType) = ("Ri^44;val", true, eVersusType.QUICKMATCH);
        s.WinLossStreak.UpdateStreak(eGameMode.VERSUS_RIVAL, 1, true);
        s.VersusAttackSquad.Load("1^88;5^88;3^8;7^8;^88;");
        string text = s.Pack();
        // Each field ends with the separator, so Split returns one extra empty piece after the
        // last field, hence the minus one.
        Assert.Equal(14, text.Split(PVPSession.Separator).Length - 1);

        var back = new PVPSession();
        back.Load(text);
        // Packing again and comparing the text also covers the fields that are not asserted one by
        // one below.
        Assert.Equal(text, back.Pack());
        // The display name comes back without its caret: Pack removes it so that "^44;" inside a
        // name cannot be taken for a field end.
        Assert.Equal(("rival", "Ri44;val", true, eVersusType.QUICKMATCH, eSessionState.INPROGRESS), (back.Opponent.Name, back.OppDisplayName, back.bIsBot, back.VersusType, back.State));
        Assert.Equal([1, 6], back.ScenarioLinkCharIndexLst);
        Assert.Equal(eStatus.ACTIVE, back.ScenarioLst[0].Status);
    }

    [Fact]
    public void A_ten_field_text_from_an_older_build_keeps_the_later_fields()
    {
        var s = With((0, ePlayerCharacter.Korvath, 3));
        s.CreateOpponent();
        // Split drops the separators, so each of the ten fields gets its own back; without the
        // last one the text would not end in a closed field.
        string ten = string.Concat(s.Pack().Split(PVPSession.Separator).Take(10).Select(f => f + PVPSession.Separator));
        var back = new PVPSession { bIsBot = false };
        back.VersusAttackSquad.Load("1^88;5^88;3^8;^88;");
        back.WinLossStreak.UpdateStreak(eGameMode.VERSUS_RIVAL, 2, true);
        string streak = back.WinLossStreak.Pack();
        // The values set on back beforehand must survive, because a ten-field text says nothing
        // about them.
        back.Load(ten);
        Assert.Equal((false, eVersusType.NORMAL, streak, true), (back.bIsBot, back.VersusType, back.WinLossStreak.Pack(), back.VersusAttackSquad.IsAttackSquadSet));
        Assert.Throws<FormatException>(() => new PVPSession().Load(string.Concat(s.Pack().Split(PVPSession.Separator).Take(8).Select(f => f + PVPSession.Separator))));
    }

    /// <summary>
    /// The fields are the set flag, the mode and the fighter ids, each id closed by "^8;". The
    /// second case leaves the last id unclosed and still yields 3 and 7; the third is the unset
    /// form, with mode -1 and no ids.
    /// </summary>
    [Theory]
    [InlineData("1^88;5^88;3^8;7^8;^88;", true, 5, new[] { 3, 7 })]
    [InlineData("1^88;5^88;3^8;7^88;", true, 5, new[] { 3, 7 })]
    [InlineData("0^88;-1^88;^88;", false, -1, new int[0])]
    public void Attack_squad_texts(string text, bool set, int mode, int[] fighters)
    {
        var a = new VersusAttackSquadData();
        a.Load(text);
        Assert.Equal((set, (eGameMode)mode), (a.IsAttackSquadSet, a.Mode));
        Assert.Equal(fighters.Select(f => (ePlayerCharacter)f), a.CharSquad);
    }

    [Theory]
    [InlineData("1^88;5^88;")]
    [InlineData("1^88;")]
    [InlineData("1^88;x^88;^88;")]
    public void An_attack_squad_text_short_of_its_three_fields_or_with_a_bad_number_is_a_format_error_and_changes_nothing(string text)
    {
        // A good text goes in first, so the asserts after the failed load show that parsing must
        // finish before any field is assigned.
        var a = new VersusAttackSquadData();
        a.Load("1^88;5^88;3^8;^88;");
        Assert.Throws<FormatException>(() => a.Load(text));
        Assert.Equal((true, (eGameMode)5), (a.IsAttackSquadSet, a.Mode));
        Assert.Equal([(ePlayerCharacter)3], a.CharSquad);
    }

    [Fact]
    public void Ending_the_mission_empties_the_opponent_squad()
    {
        var s = With((0, ePlayerCharacter.Korvath, 3));
        // The slot status falls back to LOCKED as well, whereas emptying a slot through
        // UpdateDefenseSquad leaves its status alone.
        s.ResetVersusMission();
        Assert.All(s.Opponent.DefenseSquad, d => Assert.Equal((ePlayerCharacter.None, 0, 0, eStatus.LOCKED), (d.CharId, d.UpgradeLevel, d.CombatRating, d.Status)));
        Assert.False(s.VersusAttackSquad.IsAttackSquadSet);
    }
}
