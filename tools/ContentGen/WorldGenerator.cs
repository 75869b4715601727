using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Events;
using Qorvanguard.Game.World;

namespace Qorvanguard.Tools.ContentGen;

/// <summary>
/// The territory war's assets: the fourteen factions with colours, leaders and flags; the attack triggers, cap and
/// pacing; the buffs on offer. Fixed tables, so the output is the same on every run.
/// </summary>
public static class WorldGenerator
{
    // One colour per faction, far enough apart to tell neighbouring territories on the map.
    static readonly (string hex, string banner)[] Palette =
    [
        ("2EC4F0", "Player"), ("D9482B", "Ashborn"), ("7A8C99", "Gravewardens"), ("3E9B46", "Thornveil"), ("8C5A2E", "Ironmaw"),
        ("6B3FA0", "Duskriders"), ("E0C25A", "Saltreavers"), ("4B5FD1", "Hollowkin"), ("F28A1D", "Emberguard"),
        ("5E7D3A", "Mirefolk"), ("C9C2B0", "Bonecourt"), ("9FD8F2", "Rimebound"), ("B23A7A", "Veilborn"), ("8F1D1D", "Cinderhost"),
    ];

    static ColorData Hex(string hex) => new(
        Convert.ToInt32(hex[..2], 16) / 255f, Convert.ToInt32(hex[2..4], 16) / 255f, Convert.ToInt32(hex[4..], 16) / 255f, 1f);

    // The map's colours of a territory running an event, per event mode: a see-through fill, a bright border and the
    // node's own colour. The first three are the fill and border the menu scene has always shown for those modes.
    static readonly (eGameMode mode, float[] fill, float[] border, string node)[] EventPalette =
    [
        (eGameMode.ALLEGIANCE_EVENT, [0.62f, 0.3f, 0.9f, 0.55f], [0.85f, 0.6f, 1f, 1f], "B07CF2"),
        (eGameMode.PITRUN, [0.9f, 0.35f, 0.2f, 0.5f], [1f, 0.7f, 0.4f, 1f], "F2703A"),
        (eGameMode.BOUNTY, [0.95f, 0.8f, 0.3f, 0.5f], [1f, 0.95f, 0.6f, 1f], "F5D04A"),
        (eGameMode.EVENT, [0.25f, 0.6f, 0.95f, 0.5f], [0.6f, 0.85f, 1f, 1f], "4AA8F5"),
        (eGameMode.ALLIANCE_EVENT, [0.25f, 0.8f, 0.45f, 0.5f], [0.6f, 1f, 0.7f, 1f], "48D070"),
        (eGameMode.ALLIANCE_RIVAL, [0.85f, 0.2f, 0.3f, 0.5f], [1f, 0.55f, 0.6f, 1f], "E04050"),
    ];

    public static EventTerritoryDataList EventTerritories()
    {
        var list = new EventTerritoryDataList();
        foreach (var (mode, fill, border, node) in EventPalette)
            list.m_data.Add(new EventTerritoryData
            {
                m_gameMode = mode,
                m_territoryColor = new ColorData(fill[0], fill[1], fill[2], fill[3]),
                m_territoryBorderColor = new ColorData(border[0], border[1], border[2], border[3]),
                m_nodeColor = Hex(node),
            });
        return list;
    }

    public static FactionDataList Factions(IReadOnlyList<PlayerCharacterStatData> players)
    {
        var list = new FactionDataList
        {
            LockedTerritoryColor = new ColorData(0.82f, 0.82f, 0.8f, 1f),
            LockedTerritoryBoundaryColor = new ColorData(0.55f, 0.55f, 0.52f, 1f),
        };
        for (int f = 0; f < (int)eFactionNames.Max; f++)
        {
            var id = (eFactionNames)f;
            var group = FactionData.EnemyType(id);
            var (hex, banner) = Palette[f];
            list._factions!.Add(new FactionData
            {
                ID = id,
                Name = banner,
                color = Hex(hex),
                // The player's faction is led by the player's own squad; the others by their clan's heroes.
                leaders = group == CharacterStatData.GroupType.NONE ? [] : players.Where(p => p.Group == group).Select(p => p.CharID).Take(3).ToList(),
                Flag = "Banner_" + banner,
                SmallFlag = "Banner_" + banner + "_Small",
                TallFlag = "Banner_" + banner + "_Tall",
            });
        }
        return list;
    }

    static AttackEvent Trigger(AttackEvent.Type type, float min, float max) =>
        new() { m_CurrentType = type, m_MinInterval = min, m_MaxInterval = max, m_IntervalMultiplier = 1f };

    public static AttackEventSO AttackEvents() => new()
    {
        m_nodeCount = 3,
        // The menu tutorial's scripted raid: the Ashborn take back the first node of the first territory.
        m_attackData = new AttackData((eFactionNames)1, eFactionNames.Player, eTerritories.Territory_1, eNodes.Node_1, 5f),
        m_AttackEventConfig = new AttackEventConfig
        {
            m_AttackEvents =
            [
                Trigger(AttackEvent.Type.Mission_Complete, 30f, 90f),
                Trigger(AttackEvent.Type.Enter_PVP_Fight, 45f, 120f),
                Trigger(AttackEvent.Type.Enter_Event, 45f, 120f),
                Trigger(AttackEvent.Type.Idle, 240f, 480f),
                Trigger(AttackEvent.Type.Offline, 600f, 1800f),
            ],
        },
        m_InGameInvasionCapConfig = new InGameInvasionCapConfig { invasionMin = 0.2f, invasionMax = 0.6f, timePerAttackMin = 20f, timePerAttackMax = 60f, totalTime = 3600f },
        m_OutOfGameInvasionCapConfig = new OutOfGameInvasionCapConfig
        {
            invasionMin = 0.1f, invasionMax = 0.4f, timePerAttackMin = 600f, timePerAttackMax = 1800f, totalTime = 86400f,
            successChanceMin = 0.2f, successChanceMax = 0.5f,
        },
    };

    static Buff Buff(string id, Buff.Type type, float amount, float seconds, eCurrency currency, int price) => new()
    {
        m_BuffID = id, m_BuffType = type, m_Amount = amount, m_Duration = seconds, m_Cost = new Currency { Type = currency, Amount = price },
    };

    public static BuffSO Buffs() => new()
    {
        ProtectionBoostTimeLimit = 8 * 3600,
        IncomeBoostTimeLimit = 12 * 3600,
        TerritoryProtectionBuff =
        [
            Buff("protection_1", Game.World.Buff.Type.Territory_Protection, 0f, 3600f, eCurrency.Gems, 40),
            Buff("protection_2", Game.World.Buff.Type.Territory_Protection, 0f, 3 * 3600f, eCurrency.Gems, 100),
            Buff("protection_3", Game.World.Buff.Type.Territory_Protection, 0f, 6 * 3600f, eCurrency.Gems, 180),
        ],
        IncomeBoostBuff =
        [
            Buff("income_boost_1", Game.World.Buff.Type.Income_Boost, 25f, 3600f, eCurrency.Gold, 2500),
            Buff("income_boost_2", Game.World.Buff.Type.Income_Boost, 50f, 2 * 3600f, eCurrency.Gems, 60),
            Buff("income_boost_3", Game.World.Buff.Type.Income_Boost, 100f, 4 * 3600f, eCurrency.Gems, 150),
        ],
    };
}
