/*
 * Loads the faction, attack event, buff and adventure tables and checks the rules that hold within
 * and between them. The constructor loads all four, and xUnit builds a new instance for each test,
 * so a table that fails to load fails every test here. Each test then collects its faults in a
 * list and passes it to NoFaults at the end, so one run names all the broken entries instead of
 * stopping at the first. The territory test also needs the factions, to look up the rulers.
 */
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.World;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Content;

/// <summary>The war's built-in assets hold together: each check names the file and entry that broke it.</summary>
public sealed class WorldContentTests : HeadlessTest
{
    /// <summary>
    /// Used only in failure messages; the loading itself goes by each type's AssetPath.
    /// </summary>
    const string FactionsFile = "Configs/Factions/_Factions", EventsFile = "Configs/Adventures/AttackEvents", BuffsFile = "Configs/Buffs/Buff";

    readonly FactionDataList factions;
    readonly AttackEventSO events;
    readonly BuffSO buffs;
    readonly AdventureDataList adventures;

    // Read once this test's host is up: field initialisers run before the base constructor, while the content
    // root and the resource registry are still as the previous test left them.
    public WorldContentTests()
    {
        factions = Loaded<FactionDataList>(FactionDataList.AssetPath, FactionsFile);
        events = Loaded<AttackEventSO>(AttackEventSO.AssetPath, EventsFile);
        buffs = Loaded<BuffSO>(BuffSO.AssetPath, BuffsFile);
        adventures = Loaded<AdventureDataList>(AdventureDataList.AssetPath, "Configs/Adventures/Adventures");
    }

    /// <summary>
    /// Turns a null result into a failure that names the file, so the fields can be used without
    /// null checks afterwards.
    /// </summary>
    static T Loaded<T>(string path, string file) where T : class
    {
        var asset = BuiltInAsset.Load<T>(path);
        Assert.True(asset is not null, file + " does not load as " + typeof(T).Name);
        return asset!;
    }

    static void NoFaults(List<string> faults, string what) => Assert.True(faults.Count == 0, what + ":\n" + string.Join("\n", faults));

    [Fact]
    public void There_is_one_faction_per_id_from_the_player_to_13_each_with_a_colour_and_a_flag()
    {
        // Compares as a sequence, so the ids must run 0, 1, 2 up to 13 in that order; a gap, a
        // repeat or a swap fails at once, before the other faults are gathered.
        Assert.Equal(Enumerable.Range(0, 14), factions._factions!.Select(f => (int)f.ID));
        var faults = new List<string>();
        foreach (var f in factions._factions!)
        {
            if (f.color.a <= 0f) faults.Add($"{FactionsFile} faction {f.ID}: invisible colour");
            if (string.IsNullOrEmpty(f.Flag)) faults.Add($"{FactionsFile} faction {f.ID}: no flag");
            if (f.ID != eFactionNames.Player && f.leaders.Count == 0) faults.Add($"{FactionsFile} faction {f.ID}: no leader");
        }
        // Groups by the whole colour value, so two factions share a colour only when their colours
        // compare equal; near matches pass.
        var colours = factions._factions!.GroupBy(f => f.color).Where(g => g.Count() > 1).Select(g => $"{FactionsFile}: factions {string.Join(", ", g.Select(f => f.ID))} share a colour");
        faults.AddRange(colours);
        NoFaults(faults, "factions");
    }

    [Fact]
    public void Every_trigger_kind_has_one_entry_with_an_ordered_interval_and_the_pacing_is_positive()
    {
        var faults = new List<string>();
        foreach (var kind in Enum.GetValues<AttackEvent.Type>())
        {
            // Goes through the enum rather than the file, so a kind with no entry at all is
            // reported as 0 entries.
            var entries = events.m_AttackEventConfig!.AttackEvents.Where(e => e.CurrentType == kind).ToList();
            if (entries.Count != 1) faults.Add($"{EventsFile} {kind}: {entries.Count} entries");
            foreach (var e in entries)
                if (e.MinInterval <= 0 || e.MaxInterval < e.MinInterval) faults.Add($"{EventsFile} {kind}: interval {e.MinInterval}..{e.MaxInterval}");
        }
        // The wait between attacks must be above zero, whereas the cap factors below may start at
        // zero. In both, the maximum may equal the minimum.
        var cap = events.m_InGameInvasionCapConfig;
        if (cap.timePerAttackMin <= 0 || cap.timePerAttackMax < cap.timePerAttackMin) faults.Add($"{EventsFile}: wait {cap.timePerAttackMin}..{cap.timePerAttackMax}");
        if (cap.invasionMin < 0 || cap.invasionMax < cap.invasionMin) faults.Add($"{EventsFile}: cap factors {cap.invasionMin}..{cap.invasionMax}");
        if (events.m_nodeCount < 1) faults.Add($"{EventsFile}: the war starts with no node held");
        // The stored notification id must equal the one computed from the territory and node, so
        // editing either of those in the asset means updating the id too.
        var tutorial = events.m_attackData;
        if (tutorial.Attacker is eFactionNames.None or eFactionNames.Player || tutorial.NotificationID != AttackData.CreateNotificationID(tutorial.Territory, tutorial.NodeCaptured))
            faults.Add($"{EventsFile}: the tutorial attack reads as {tutorial.Attacker} on {tutorial.Territory}/{tutorial.NodeCaptured} (id {tutorial.NotificationID})");
        NoFaults(faults, "attack events");
    }

    [Fact]
    public void Every_buff_names_a_reward_type_has_a_price_and_fits_its_limit()
    {
        var faults = new List<string>();
        foreach (var type in Enum.GetValues<Buff.Type>())
        {
            var list = buffs.GetBuff(type)!;
            if (list.Count == 0) faults.Add($"{BuffsFile} {type}: no buffs on offer");
            foreach (var b in list)
            {
                // The list is fetched by type, so this catches a buff filed under one type while
                // declaring another.
                if (b.BuffType != type) faults.Add($"{BuffsFile} {b.BuffID}: listed under {type} but is {b.BuffType}");
                if (BuffManager.GetBuffRewardType(b.BuffID) == eRewardType.NONE) faults.Add($"{BuffsFile} {b.BuffID}: names no reward type");
                if (b.Cost.Amount <= 0) faults.Add($"{BuffsFile} {b.BuffID}: free");
                // The duration must stay strictly below the type's limit; one equal to the limit
                // is reported.
                if (b.Duration <= 0 || b.Duration >= buffs.TimeLimit(type)) faults.Add($"{BuffsFile} {b.BuffID}: duration {b.Duration} against limit {buffs.TimeLimit(type)}");
                if (type == Buff.Type.Income_Boost && b.Amount <= 0) faults.Add($"{BuffsFile} {b.BuffID}: boosts nothing");
            }
        }
        NoFaults(faults, "buffs");
    }

    [Fact]
    public void Each_territory_has_its_own_bonus_kind_income_brackets_and_a_ruler_holding_every_node()
    {
        var faults = new List<string>();
        const string file = "Configs/Adventures/Adventures";
        // Lives outside the loop so that a bonus kind already taken by an earlier territory is
        // recognised.
        var kinds = new HashSet<eBonusType>();
        for (int i = 0; i < adventures.Count; i++)
        {
            var a = adventures.GetAdventure(i)!;
            // Add returns false for a kind already in the set, which is how a repeat is caught.
            // NONE and MAX are ruled out first and never reach the set.
            if (a.bonusSupport is eBonusType.NONE or eBonusType.MAX || !kinds.Add(a.bonusSupport)) faults.Add($"{file} {a.ID}: bonus {a.bonusSupport}");
            // The limits must be in ascending order and end at exactly 100: 25,50,100 passes,
            // while 50,25,100 and 25,50 are reported. Equal neighbours pass, since sorting leaves
            // them as they are.
            var limits = a.IncomeThresholds.Select(t => t.Limit).ToList();
            if (limits.Count == 0 || limits[^1] != 100 || !limits.SequenceEqual(limits.Order())) faults.Add($"{file} {a.ID}: income limits {string.Join(",", limits)}");
            foreach (var t in a.IncomeThresholds)
                if (t.NodeIncomeDetails.coinsGenMins < 1 || t.NodeIncomeDetails.gemsGenMins < 1) faults.Add($"{file} {a.ID}: an income bracket every 0 minutes");
            if (a.maxIncome.MaxCoins < 1) faults.Add($"{file} {a.ID}: no coin cap");
            // Joins the nodes of all rulers and sorts them, so the result must be each node
            // exactly once. With 3 missions, 0,1,2 passes, while 0,2 (a node nobody holds) and
            // 0,1,1 (one held twice) are reported. The message gives counts only, so the last case
            // reads as 3 of 3.
            var held = a.Territory.m_TerritoryRulers.SelectMany(r => r.nodesCaptured ?? []).Order().ToList();
            if (!held.SequenceEqual(Enumerable.Range(0, a.Missions.Count).Select(n => (eNodes)n))) faults.Add($"{file} {a.ID}: rulers hold {held.Count} of {a.Missions.Count} nodes");
            // A ruler must be neither the player nor None, and its id must also be found in the
            // faction table.
            if (a.Territory.m_TerritoryRulers.Any(r => r.FactionID is eFactionNames.Player or eFactionNames.None || factions.GetFaction(r.FactionID) is null))
                faults.Add($"{file} {a.ID}: a ruler that is no computer faction");
            // The territory's enum number must equal its position in the list, so reordering the
            // adventures breaks this rule.
            if ((int)a.Territory.m_Territory != i) faults.Add($"{file} {a.ID}: territory {a.Territory.m_Territory} at index {i}");
        }
        NoFaults(faults, "territories");
    }
}
