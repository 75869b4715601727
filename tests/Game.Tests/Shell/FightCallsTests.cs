/*
 * Checks how GameManager enters and leaves fights. Entry calls store the squad under a key made
 * for the mode, move the state to GAME and ask for one deferred save; completion calls write to
 * the record of the story, alliance rival or versus mode. The constructor puts the game in the
 * menu with new progression and a squad of C12 and C3, and the tests compare SaveHub's counters
 * before and after to see which kind of save was asked for.
 */
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Progression;
using State = Qorvanguard.Game.Shell.GameManager.GameState;

namespace Qorvanguard.Game.Tests.Shell;

/// <summary>Fight entry: selection, the squad's key, the state change, the save; completion: the mode's record.</summary>
public sealed class FightCallsTests : CampaignFixture
{
    /// <summary>
    /// C12 and C3 form the starting squad; C7 is the character chosen for most entries and is left
    /// out of that squad on purpose, so the two can be told apart.
    /// </summary>
    static readonly ePlayerCharacter C3 = (ePlayerCharacter)3, C7 = (ePlayerCharacter)7, C12 = (ePlayerCharacter)12;

    public FightCallsTests()
    {
        GameManager.State = State.MENU;
        NewProgression();
        GameManager.PersistentData.CurrentCharacters = [C12, C3];
    }

    static PersistentData P => GameManager.PersistentData;

    /// <summary>
    /// A key is the mode's number, a semicolon and the league's id, which is empty for modes
    /// without an event. The last two rows store the chosen character alone, the others the whole
    /// current squad.
    /// </summary>
    public static TheoryData<string, string, ePlayerCharacter[]> Entries => new()
    {
        { "story", "0;", [C12, C3] },
        { "versus", "5;", [C12, C3] },
        { "quick", "16;", [C12, C3] },
        { "event", "1;L1", [C12, C3] },
        { "rival", "2;L2", [C12, C3] },
        { "pitrun", "9;L3", [C7] },
        { "allegiance", "15;L4", [C7] },
    };

    /// <summary>
    /// Turns a row's name into the matching entry call. A name without a case enters nothing, and
    /// the test then fails on the missing key.
    /// </summary>
    static void Enter(string kind)
    {
        switch (kind)
        {
            case "story": GameManager.AttemptLoadStoryScenario(C7, 0, eDifficulty.EASY, 1, 0); break;
            case "versus": GameManager.AttemptLoadVersusScenario(eGameMode.VERSUS_RIVAL, C7, eDifficulty.EASY, 2); break;
            case "quick": GameManager.AttemptLoadVersusScenario(eGameMode.VERSUS_RIVAL_QUICKFIGHT, C7, eDifficulty.EASY, 2); break;
            case "event": GameManager.AttemptLoadEventScenario(C7, eDifficulty.EASY, 1, eGameMode.EVENT, new EventData(new Qorvanguard.Game.Online.KX_League { id = "L1" })); break;
            case "rival": GameManager.AttemptLoadAllianveRivalScenario(C7, eDifficulty.EASY, 1, new EventData(new Qorvanguard.Game.Online.KX_League { id = "L2" })); break;
            case "pitrun": GameManager.AttemptLoadEventScenario(C7, eDifficulty.EASY, 4, eGameMode.PITRUN, new EventData(new Qorvanguard.Game.Online.KX_League { id = "L3" })); break;
            case "allegiance": GameManager.AttemptLoadEventScenario(C7, eDifficulty.EASY, 0, eGameMode.ALLEGIANCE_EVENT, new EventData(new Qorvanguard.Game.Online.KX_League { id = "L4" })); break;
        }
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void Each_entry_stores_the_squad_under_its_modes_key_switches_to_the_fight_and_asks_for_one_deferred_save(string kind, string key, ePlayerCharacter[] squad)
    {
        // The counter keeps running, so the check is on its growth and not on its value.
        int deferred = SaveHub.Deferred;
        Enter(kind);
        Assert.Equal(squad, P.SelectedTeams.Teams[key]);
        // The entry must write its own key and no other.
        Assert.Single(P.SelectedTeams.Teams);
        Assert.Equal(State.GAME, GameManager.State);
        Assert.Equal(deferred + 1, SaveHub.Deferred);
        Assert.Equal(0, SaveHub.ForcedLocal);
    }

    /// <summary>
    /// With no squad the chosen character becomes the squad, both in the current list and in the
    /// team stored for the mode. The entry also records the fight's name on the player, which is
    /// why calculations and a player are set up first.
    /// </summary>
    [Fact]
    public void A_story_entry_with_an_empty_squad_fights_alone_and_names_the_fight_it_played()
    {
        P.CurrentCharacters = [];
        BalanceData.Calculations = BuiltInAsset.Load<Qorvanguard.Game.Rules.Calculations.GameCalculation>(Qorvanguard.Game.Rules.Calculations.GameCalculation.AssetPath);
        GameManager.PlayerData = new PlayerData();
        GameManager.AttemptLoadStoryScenario(C7, 1, eDifficulty.EASY, 0, 2);
        Assert.Equal([C7], P.CurrentCharacters);
        Assert.Equal([C7], P.SelectedTeams.Teams["0;"]);
        Assert.Equal((C7, 1, 0, 2, eGameMode.STORY), (P.CurrentCharacter, P.CurrentAdventure, P.CurrentMission, P.CurrentScenario, P.CurrentGameMode));
        var adventure = BalanceData.Adventures!.GetAdventure(1)!;
        // The name joins difficulty, adventure name, mission name and scenario number with dots;
        // it ends in .2 here, the last argument of the entry.
        Assert.Equal("EASY." + adventure.Name + "." + BalanceData.Adventures.GetMissionName(1, 0) + ".2", GameManager.PlayerData.LastStoryPlayed);
    }

    /// <summary>
    /// Squad 12, 3 with 7 chosen fights with 12, the first member; squad 12, 7 fights with 7, as it
    /// belongs; an empty squad leaves just the chosen 7.
    /// </summary>
    [Theory]
    [InlineData(new[] { 12, 3 }, 7, 12)]
    [InlineData(new[] { 12, 7 }, 7, 7)]
    [InlineData(new int[0], 7, 7)]
    public void A_versus_entry_fights_with_the_squads_first_member_unless_the_character_is_in_it_or_the_squad_is_empty(int[] squad, int chosen, int fights)
    {
        P.CurrentCharacters = [.. squad.Select(i => (ePlayerCharacter)i)];
        GameManager.AttemptLoadVersusScenario(eGameMode.VERSUS_RIVAL, (ePlayerCharacter)chosen, eDifficulty.EASY, 0);
        Assert.Equal((ePlayerCharacter)fights, P.CurrentCharacter);
    }

    [Fact]
    public void Pit_run_entries_grow_the_events_squad_once_per_character()
    {
        var league = new EventData(new Qorvanguard.Game.Online.KX_League { id = "PIT" });
        // The third entry repeats C3. The squad stays at C3, C7, so a repeat neither adds a second
        // copy nor changes the order.
        foreach (var c in new[] { C3, C7, C3 }) GameManager.AttemptLoadEventScenario(c, eDifficulty.EASY, 0, eGameMode.PITRUN, league);
        Assert.Equal([C3, C7], P.SelectedTeams.GetTeam(eGameMode.PITRUN, "PIT"));
    }

    [Fact]
    public void Quitting_a_fight_returns_to_the_menu_from_the_fight_or_the_pause()
    {
        GameManager.State = State.PAUSE;
        GameManager.AttemptQuitStoryScenario();
        // PrevState still names the pause, so the change went straight to the menu without passing
        // through GAME.
        Assert.Equal((State.MENU, State.PAUSE), (GameManager.State, GameManager.PrevState));
    }

    /// <summary>
    /// The stars kept are the higher of before and won: 2 then 3 gives 3, while 3 then 1 stays 3.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 2)]
    [InlineData(2, 3, 3)]
    [InlineData(3, 2, 3)]
    [InlineData(3, 1, 3)]
    public void Story_completion_raises_the_stars_never_lowers_them_and_completes_the_scenario(int before, int won, int after)
    {
        var story = GameManager.ProgressionData!.StoryModeData;
        story.InitFromSO();
        P.CurrentAdventure = 0;
        P.CurrentMission = 1;
        P.CurrentScenario = 1;
        // Skipped at zero, so that the first row starts from a scenario that was never completed.
        if (before > 0) story.CompleteAdventureScenario(0, eDifficulty.EASY, 1, 1, before);
        int saves = SaveHub.Deferred + SaveHub.ForcedLocal;

        GameManager.AttemptCompleteStoryScenario(won);

        var scenario = Mission(story, 0, 1).GetScenarioProgressionData(1)!;
        Assert.Equal((after, eStatus.COMPLETED), (scenario.Stars, scenario.Status));
        // Both counters are summed, so the check rules out a deferred as well as a forced save
        // from the completion itself.
        Assert.Equal(saves, SaveHub.Deferred + SaveHub.ForcedLocal);
    }

    [Fact]
    public void Alliance_rival_completion_saves_locally_only_when_it_changed_the_scenario()
    {
        var rival = new AllianceRivalData(null, null) { fight = 0, oppnName = "Rivals" };
        rival.oppnCharDataList!.Add(new CharacterData { charID = C7, level = 1, index = 0 });
        var source = Qorvanguard.Game.Versus.AllianceRivalProgressionData.RivalSource;
        // The rival source is static; the old one is kept and put back in the finally block so
        // that later tests do not see this rival.
        Qorvanguard.Game.Versus.AllianceRivalProgressionData.RivalSource = () => rival;
        try
        {
            GameManager.ProgressionData!.AllianceProgressData.InitScenarios();
            GameManager.AttemptCompleteAllianceRivalScenario();
            // The second call meets a scenario that is already complete, changes nothing and so
            // must not save: the forced count stays at 1.
            GameManager.AttemptCompleteAllianceRivalScenario();
        }
        finally { Qorvanguard.Game.Versus.AllianceRivalProgressionData.RivalSource = source; }
        Assert.Equal(eStatus.COMPLETED, GameManager.ProgressionData!.AllianceProgressData.CurrentScenarioStatus);
        Assert.Equal(1, SaveHub.ForcedLocal);

        var session = GameManager.ProgressionData.PVPRivalModeData.PvpSession;
        // The opponent needs a character before InitScenarios builds the session's scenarios from
        // it, and the next scenario must be made active before it can be completed.
        session.Opponent.DefenseSquad[0].CharId = ePlayerCharacter.Korvath;
        session.InitScenarios();
        session.SetNextActiveScenario();
        GameManager.AttemptCompleteVersusScenario();
        GameManager.AttemptCompleteVersusScenario();
        Assert.Equal(eStatus.COMPLETED, session.CurrentScenerio!.Status);
        // Still the one save from the alliance rival: completing the versus scenario twice added
        // none.
        Assert.Equal(1, SaveHub.ForcedLocal);
    }
}
