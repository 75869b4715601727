using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Combat;
using Qorvanguard.Game.Tests.LiveEvents.Records;

namespace Qorvanguard.Game.Tests.LiveEvents.Modes;

/// <summary>
/// Event fights played headless to a forced win: the fighter's level comes from the event, set the way the events
/// screen sets it at the fight start — the pit run's drawn character, the allegiance side's level raised to the
/// player's own copy.
/// </summary>
[Trait("Category", "LiveEventModes")]
public sealed class EventModeFightTests : FightTest
{
    const int Adventure = 1, Mission = 5, Scenario = 0;
    const ePlayerCharacter Fighter = ePlayerCharacter.Hathra;

    public EventModeFightTests() => EventData.ResetForTests();

    public override void Dispose()
    {
        EventData.ResetForTests();
        base.Dispose();
    }

    /// <summary>Starts the fight in the mode and wins it by force; answers the fighter's level factor.</summary>
    float FoughtFactor(eGameMode mode, int ownedLevel)
    {
        var owned = Select(Fighter, Adventure, Mission, Scenario, mode);
        // The event's seeded mission, holding one known story scenario as the fight to play.
        var story = Engine.Resources.Load<MissionData>(BalanceData.Adventures!.GetMissionPath(Adventure, Mission)!)!;
        var seeded = new MissionData();
        seeded.Scenarios.Add(story.Scenarios[Scenario]);
        BalanceData.MissionSeeded = seeded;
        // The player's own copy at that level: its saved values with the level replaced.
        var values = owned.Pack().Split(',');
        values[2] = ownedLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        owned.LoadStats(string.Join(",", values));
        Assert.Equal(ownedLevel, owned.Level);
        StartFight();
        RunTo(() => UIManager.StateGame == UIManager.GameState.INFO, what: "the pre-fight screen");
        float factor = PlayerUnitController.Instance!.LevelFactor;
        Assert.True(PreFightStart.Play());
        RunTo(() => CombatManager.State == CombatManager.CombatState.ACTIVE, what: "the fight");
        // The forced outcome: every foe down, and the fight ended there.
        KillAll();
        CombatManager.Instance!.EndCombat(false);
        RunTo(() => UIManager.StateGame == UIManager.GameState.RESULTS, what: "the results");
        Assert.Equal(factor, PlayerUnitController.Instance!.LevelFactor);
        return factor;
    }

    static float Factor(int level) => BalanceData.PlayerStats!.GetCharacterData(Fighter)!.LevelFactor(level);

    [Fact]
    public void A_pit_run_fight_is_fought_at_the_drawn_characters_level_not_the_players_copy()
    {
        var record = new EventData(EventContentTests.Read("pitrun"));
        var run = new PitRunProgression(record, MissionSeedData.Generate(3), 2);
        record.pitRunProgression = run;
        run.characterDataList!.Add(new CharacterData(Fighter, 7, -1));
        run.SelectCharacter(run.characterDataList[0]);
        EventManager.SetFightSources(record);
        Assert.Equal(Factor(7), FoughtFactor(eGameMode.PITRUN, 2));
        Assert.NotEqual(Factor(2), Factor(7));
    }

    [Theory]
    [InlineData(2, 12)]
    [InlineData(15, 15)]
    public void An_allegiance_fight_is_fought_at_the_sides_level_raised_to_the_players_copy(int owned, int level)
    {
        var record = new EventData(EventContentTests.Read("allegiance"));
        record.SelectGroup("Korvath,12", true);
        EventManager.SetFightSources(record);
        Assert.Equal(Factor(level), FoughtFactor(eGameMode.ALLEGIANCE_EVENT, owned));
    }
}
