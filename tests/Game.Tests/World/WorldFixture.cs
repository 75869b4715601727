using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Player;
using Qorvanguard.Game.World;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.World;

/// <summary>
/// The built-in balance data (eight territories, each held by one computer faction; the factions, attack events
/// and buffs), a scripted server clock, a seeded random source, a recording save hub, a profile with every
/// adventure playable, and a clean slate of the war's statics before and after each test.
/// </summary>
public abstract class WorldFixture : HeadlessTest
{
    protected readonly ScriptedClock Clock = new();
    protected readonly RecordingSaveHub SaveHub = new();
    protected readonly Qorvanguard.Game.Tests.Platform.OwnThreadLines Logs = new();
    readonly bool debugLog = Qorvanguard.Game.Platform.Diagnostics.Debug.DebugLogEnabled;

    protected WorldFixture()
    {
        ResetStatics();
        Rand.Seed(1234);
        OnlineServices.ServerClock = Clock;
        GameManager.SaveData = SaveHub;
        BalanceData.LoadAll();
        GameManager.bStoryUnlockCheat = true;
        GameManager.PlayerData = new PlayerData();
        GameManager.PlayerData.InitPlayerFactionInfo();
        GameManager.ProgressionData = new PlayerProgressionData();
        Qorvanguard.Game.Platform.Diagnostics.Debug.DebugLogEnabled = true;
    }

    protected static AdventureDataList Adventures => BalanceData.Adventures!;
    protected static FactionDataList Factions => BalanceData.Factions!;
    protected static FactionData PlayerFaction => Factions.GetFaction(eFactionNames.Player)!;
    protected static TerritoryData Territory(int i) => Adventures.GetTerritory((eTerritories)i)!;
    protected static Stack<AttackData> Stack => GameManager.PlayerData!.Attacks;
    protected long Now => GameManager.TimeInSeconds;

    /// <summary>The player takes these nodes of the territory, as winning their missions does.</summary>
    protected static void Take(int territory, params int[] nodes)
    {
        foreach (var n in nodes) WarAI.Instance.PlayerAttack((eTerritories)territory, (eNodes)n);
    }

    /// <summary>The player takes every node of the territory.</summary>
    protected static void TakeAll(int territory)
    {
        for (int n = 0; n < Adventures.GetAdventureMissions(territory); n++) Take(territory, n);
    }

    /// <summary>A bare territory with the given rulers (faction, nodes), shares counted.</summary>
    protected static TerritoryData Ruled(int id, params (int faction, int[] nodes)[] rulers)
    {
        var t = new TerritoryData { m_Territory = (eTerritories)id, m_TerritoryStatus = eStatus.COMPLETED };
        foreach (var (f, nodes) in rulers)
            t.m_TerritoryRulers.Add(new TerritoryCaptured { FactionID = (eFactionNames)f, ID = t.m_Territory, nodesCaptured = [.. nodes.Select(n => (eNodes)n)] });
        t.CalculateCapturedNodes();
        return t;
    }

    static void ResetStatics()
    {
        BalanceData.ResetForTests();
        GameManager.ResetForTests();
        OnlineServices.ResetForTests();
        WarAI.ResetForTests();
        BuffManager.ResetForTests();
        TerritoryData.ResetEventsForTests();
        Bonuses.ResetEventsForTests();
        IncomeGeneration.ResetEventsForTests();
        TerritoriesController.ResetForTests();
        WorldServices.ResetForTests();
        Qorvanguard.Game.Player.Save.SaveOwners.ResetForTests();
        KXPlayerPref.ResetForTests();
        ScenarioProgressionData.ResetEventsForTests();
        MissionProgressionData.ResetEventsForTests();
        AdventureDifficultyProgressionData.ResetEventsForTests();
    }

    public override void Dispose()
    {
        Logs.Dispose();
        Qorvanguard.Game.Platform.Diagnostics.Debug.DebugLogEnabled = debugLog;
        GameManager.ProgressionData?.StoryModeData.ClearListeners();
        ResetStatics();
        base.Dispose();
    }
}
