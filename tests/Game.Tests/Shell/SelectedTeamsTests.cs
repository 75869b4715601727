/*
 * Checks what PersistentData starts with and how its SelectedTeams stores, selects, packs, loads
 * and prunes squads. Squads sit in a dictionary keyed by the mode's number, a semicolon and an
 * optional tag, while CurrentCharacters is a separate list that SelectTeam and Load fill from it.
 * EventManager and GameManager hold static state, so both are reset before and after each test.
 * The last test reaches the squads only through EventManager's static signal.
 */
using System.Text.Json;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Shell;

/// <summary>The current selection's defaults and mode tests, and the saved squads with their save section.</summary>
public sealed class SelectedTeamsTests : HeadlessTest
{
    readonly PersistentData data;
    SelectedTeams Teams => data.SelectedTeams;

    /// <summary>
    /// Casts plain ids to characters without checking them, so -1 can stand for an empty slot.
    /// </summary>
    static List<ePlayerCharacter> Squad(params int[] ids) => [.. ids.Select(i => (ePlayerCharacter)i)];

    public SelectedTeamsTests()
    {
        EventManager.ResetForTests();
        GameManager.ResetForTests();
        data = new PersistentData();
    }

    public override void Dispose()
    {
        EventManager.ResetForTests();
        GameManager.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void A_new_selection_starts_on_no_fight_of_the_story()
    {
        Assert.Equal((-1, -1, -1), (data.CurrentAdventure, data.CurrentMission, data.CurrentScenario));
        Assert.Equal((eGameMode.STORY, Qorvanguard.Game.Rules.eDifficulty.EASY, eIngameButtonType.NONE), (data.CurrentGameMode, data.CurrentDifficulty, data.CurrentIngameSelection));
        Assert.Empty(data.CurrentCharacters);
        Assert.Empty(Teams.Teams);
    }

    /// <summary>
    /// After the mode come the expected event, pitrun, bounty and rival flags. BOUNTY is the row
    /// that sets two, event and bounty; VERSUS_RIVAL_CHALLENGE sets none, despite its name.
    /// </summary>
    [Theory]
    [InlineData(eGameMode.EVENT, true, false, false, false)]
    [InlineData(eGameMode.ALLIANCE_EVENT, true, false, false, false)]
    [InlineData(eGameMode.VERSUS_EVENT, true, false, false, false)]
    [InlineData(eGameMode.BOUNTY, true, false, true, false)]
    [InlineData(eGameMode.ALLEGIANCE_EVENT, true, false, false, false)]
    [InlineData(eGameMode.PITRUN, false, true, false, false)]
    [InlineData(eGameMode.VERSUS_RIVAL, false, false, false, true)]
    [InlineData(eGameMode.ALLIANCE_RIVAL, false, false, false, true)]
    [InlineData(eGameMode.VERSUS_RIVAL_QUICKFIGHT, false, false, false, true)]
    [InlineData(eGameMode.VERSUS_RIVAL_CHALLENGE, false, false, false, false)]
    [InlineData(eGameMode.STORY, false, false, false, false)]
    public void Mode_tests(eGameMode mode, bool eventActive, bool pitrun, bool bounty, bool rival)
    {
        data.CurrentGameMode = mode;
        Assert.Equal((eventActive, pitrun, bounty, rival), (data.EventActive, data.PitrunActive, data.BountyActive, data.RivalActive));
    }

    /// <summary>
    /// Columns: mode, squad given, tag, expected key, squad expected. EVENT is 1, so with tag L1
    /// its key is "1;L1"; without a tag nothing follows the semicolon. The -1 slots drop out and
    /// the rest keep their order: -1, 12, -1, 3 becomes 12, 3. A null last column means nothing may
    /// be stored, which holds for two modes and for an empty squad.
    /// </summary>
    public static TheoryData<eGameMode, int[], string?, string, int[]?> SetCases => new()
    {
        { eGameMode.STORY, [-1, 12, -1, 3], null, "0;", [12, 3] },
        { eGameMode.EVENT, [4, 25], "L1", "1;L1", [4, 25] },
        { eGameMode.VERSUS_RIVAL, [7], "", "5;", [7] },
        { eGameMode.VERSUS_DEFENSE, [7], null, "6;", null },
        { eGameMode.NONE, [7], null, "-1;", null },
        { eGameMode.STORY, [], null, "0;", null },
    };

    [Theory]
    [MemberData(nameof(SetCases))]
    public void SetTeam_stores_the_squad_without_empty_slots_under_its_key_and_ignores_the_modes_never_stored(eGameMode mode, int[] squad, string? tag, string key, int[]? stored)
    {
        Teams.SetTeam(mode, Squad(squad), tag);
        if (stored is null) Assert.Empty(Teams.Teams);
        else Assert.Equal(Squad(stored), Teams.Teams[key]);
    }

    [Fact]
    public void SetTeam_refills_the_stored_list_in_place_even_from_itself()
    {
        Teams.SetTeam(eGameMode.STORY, Squad(1, 2), null);
        // GetTeam hands out the stored list itself, not a copy, so the next call has one list as
        // both source and target. SetTeam has to cope with that without reading a list it is
        // changing.
        var live = Teams.GetTeam(eGameMode.STORY, null)!;
        Teams.SetTeam(eGameMode.STORY, live, null);
        Teams.SetTeam(eGameMode.STORY, Squad(5, 6, 7), null);
        // Whoever took the list earlier still holds the stored one and sees 5, 6, 7 in it;
        // replacing the list in the dictionary would leave such holders with old ids.
        Assert.Same(live, Teams.GetTeam(eGameMode.STORY, null));
        Assert.Equal(Squad(5, 6, 7), live);
    }

    /// <summary>
    /// Adding 3, 7, 3 keeps the first 3 and ignores the second, and -1 is skipped. VERSUS_DEFENSE
    /// and NONE are not stored, so GetTeam then gives null rather than an empty list.
    /// </summary>
    [Theory]
    [InlineData(eGameMode.PITRUN, new[] { 3, 7, 3 }, new[] { 3, 7 })]
    [InlineData(eGameMode.ALLEGIANCE_EVENT, new[] { -1, 9 }, new[] { 9 })]
    [InlineData(eGameMode.VERSUS_DEFENSE, new[] { 3 }, null)]
    [InlineData(eGameMode.NONE, new[] { 3 }, null)]
    public void AddToTeam_adds_each_character_once(eGameMode mode, int[] added, int[]? stored)
    {
        foreach (var c in added) Teams.AddToTeam(mode, (ePlayerCharacter)c, "T");
        Assert.Equal(stored is null ? null : Squad(stored), Teams.GetTeam(mode, "T"));
    }

    [Theory]
    [InlineData(eGameMode.STORY, new[] { 4, 25 })]
    [InlineData(eGameMode.EVENT, new int[0])]
    public void SelectTeam_makes_the_stored_squad_current_and_a_mode_without_one_leaves_it_empty(eGameMode mode, int[] current)
    {
        Teams.SetTeam(eGameMode.STORY, Squad(4, 25), null);
        // A squad that is stored nowhere: if 9 survives, SelectTeam did nothing. The EVENT row
        // thus shows that a mode without a squad clears the current one.
        data.CurrentCharacters = Squad(9);
        Teams.SelectTeam(mode, null);
        Assert.Equal(Squad(current), data.CurrentCharacters);

        // A mode that is never stored leaves the current squad alone, unlike EVENT above, which
        // empties it. The STORY row shows this: 4, 25 stay.
        Teams.SelectTeam(eGameMode.VERSUS_DEFENSE, null);
        Assert.Equal(Squad(current), data.CurrentCharacters);
    }

    [Fact]
    public void Pack_writes_one_json_member_per_key_with_the_ids_in_order_and_load_reads_it_back()
    {
        // With no squads the packed text is empty, not "{}".
        Assert.Equal("", Teams.Pack());
        Teams.SetTeam(eGameMode.STORY, Squad(4, 25), null);
        Assert.Equal("{\"0;\":[4,25]}", Teams.Pack());
        Teams.SetTeam(eGameMode.EVENT, Squad(7), "L1");
        var text = Teams.Pack();
        // The names are sorted before comparing, so the order of the members in the text is not
        // part of the contract.
        using (var doc = JsonDocument.Parse(text))
            Assert.Equal(["0;", "1;L1"], doc.RootElement.EnumerateObject().Select(p => p.Name).Order());

        var other = new PersistentData();
        other.SelectedTeams.Load(text);
        Assert.Equal(Teams.Teams, other.SelectedTeams.Teams);
        // Load also makes the story squad current, with no call to SelectTeam.
        Assert.Equal(Squad(4, 25), other.CurrentCharacters);
        // The current squad must be its own list; were it the stored one, editing the selection
        // would change the saved squad too.
        Assert.NotSame(other.SelectedTeams.GetTeam(eGameMode.STORY, null), other.CurrentCharacters);
    }

    /// <summary>
    /// Besides missing text, the rows cover an object cut off midway, valid JSON with an array at
    /// its root, and plain words. None may throw or drop a squad.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("{\"0;\":[4,")]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    public void Load_of_empty_or_unreadable_text_keeps_the_squads_held_and_restores_the_story_squad(string? text)
    {
        Teams.SetTeam(eGameMode.STORY, Squad(4, 25), null);
        Teams.SetTeam(eGameMode.VERSUS_RIVAL, Squad(2), null);
        // Differs from the story squad, so finding 4, 25 afterwards proves that Load restored it
        // even though it read nothing.
        data.CurrentCharacters = Squad(9);
        Teams.Load(text);
        Assert.Equal(2, Teams.Teams.Count);
        Assert.Equal(Squad(4, 25), data.CurrentCharacters);
    }

    [Fact]
    public void The_event_refresh_drops_squads_of_leagues_that_no_longer_run_and_keeps_untagged_ones()
    {
        // The refresh judges tags against this manager's events, so it is in place and filled
        // before the signal is raised.
        var events = GameManager.EventManager = new EventManager();
        events.Events.Add(new EventData(new Qorvanguard.Game.Online.KX_League { id = "RUN", Status = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_LeagueStatus.Started }));
        events.Events.Add(new EventData(new Qorvanguard.Game.Online.KX_League { id = "OVER", Status = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_LeagueStatus.Completed }));
        Teams.SetTeam(eGameMode.STORY, Squad(1), null);
        Teams.SetTeam(eGameMode.EVENT, Squad(2), "RUN");
        Teams.SetTeam(eGameMode.EVENT, Squad(3), "OVER");
        // GONE matches no event at all, where OVER matches a finished one; both must go. The rival
        // mode shows that pruning is not limited to EVENT squads.
        Teams.SetTeam(eGameMode.ALLIANCE_RIVAL, Squad(4), "GONE");

        EventManager.RaiseInitialized();

        Assert.Equal(["0;", "1;RUN"], Teams.Teams.Keys.Order());
    }
}
