/*
 * Holds the fixed display data that ChestData's static lookups read by casting a chest type to an
 * array index. GetChestSprite and GetChestPath read rows from BRONZE to SEASON_3_CHEST,
 * GetChestNameKey starts at SILVER and GetChestPriority at TERRITORY_CHEST. Outside those ranges
 * they answer with their own fallbacks: sprite ChestBW, model Chest_01, key k_CHEST_BRONZE and
 * priority 99. The name column holds localisation keys, not shown text; GetChestName resolves them
 * at each call, so the table need not change with the language.
 */
namespace Qorvanguard.Game.Rewards;

/// <summary>How each chest type looks: sprite, 3D model, name key and loot-screen priority (smaller first).</summary>
internal static class ChestLooks
{
    /// <summary>
    /// The row position is the chest type's number: BRONZE is row 0, TERRITORY_CHEST row 15 and
    /// SEASON_3_CHEST row 61, 62 rows in all. The trailing names are only comments, so a row
    /// inserted, removed or moved gives every type after it another chest's look without an error.
    /// A type added past the end needs its row here, the upper bounds in ChestData's lookups
    /// raised, and the 0 to 61 check in GetForcedItems widened. Rows may share a look: GOLD_STORE
    /// and GOLD_OFFER are identical. Equal priorities are normal too, such as 5 for
    /// DIAMOND_EVENT_CHEST and DIAMOND_SWORD.
    /// </summary>
    public static readonly (string Sprite, string Model, string NameKey, int Priority)[] Table =
    [
        ("ChestSpecial3", "Chest_14", "k_CHEST_BRONZE", 99), // BRONZE
        ("ChestSilver", "Chest_02", "k_CHEST_SILVER", 99), // SILVER
        ("ChestGold", "Chest_03", "k_CHEST_GOLD", 99), // GOLD
        ("ChestPlatinum", "Chest_04", "k_CHEST_PLATINUM", 99), // PLATINUM
        ("ChestSuper", "Chest_05", "k_CHEST_SUPER", 99), // SUPER
        ("ChestWood", "Chest_06", "k_CHEST_FREE", 99), // FREE
        ("ChestConclave", "Chest_11", "k_CHEST_BRONZE_ST", 99), // BRONZE_STORE
        ("ChestSilver", "Chest_01", "k_CHEST_SILVER", 99), // SILVER_STORE
        ("ChestLegendary", "Chest_09", "k_CHEST_GOLD_ST", 99), // GOLD_STORE
        ("ChestEpic", "Chest_08", "k_CHEST_PLATINUM_ST", 99), // PLATINUM_STORE
        ("ChestPromo", "Chest_07", "k_CHEST_SUPER_ST", 99), // SUPER_STORE
        ("ChestLegendary", "Chest_09", "k_CHEST_GOLD_ST", 99), // GOLD_OFFER
        ("ChestEpic", "Chest_08", "k_CHEST_PLATINUM_ST", 99), // PLATINUM_OFFER
        ("ChestPromo", "Chest_07", "k_CHEST_SUPER_ST", 99), // SUPER_OFFER
        ("ChestEvent", "Chest_10", "k_CHEST_EVENT", 99), // EVENT
        ("ChestBronze", "Chest_01", "k_CHEST_TERRITORY", 0), // TERRITORY_CHEST
        ("ChestBronze", "Chest_01", "k_CHEST_MISSION", 0), // MISSION_CHEST
        ("ChestConclave", "Chest_11", "k_CHEST_TROPHY", 99), // TROPHY_CHEST
        ("ChestBW", "Chest_01", "k_CHEST_BRONZE", 99), // SILVER_UPGRADE_CHEST
        ("ChestEvent", "Chest_10", "k_WEAPON_SWORD", 12), // SWORD_CHEST
        ("ChestEvent", "Chest_10", "k_CHEST_LONGARMS", 13), // LONGARMS_CHEST
        ("ChestEvent", "Chest_10", "k_CHEST_MELEE", 14), // MELEE_CHEST
        ("ChestMilestone", "Chest_06", "k_CHEST_MILESTONE", 6), // MILESTONE_CHEST
        ("ChestGold", "Chest_03", "k_CHEST_GOLD", 3), // GOLD_EVENT_CHEST
        ("ChestSilver", "Chest_02", "k_CHEST_SILVER", 2), // SILVER_EVENT_CHEST
        ("ChestPlatinum", "Chest_04", "k_CHEST_PLATINUM", 4), // PLATINUM_EVENT_CHEST
        ("ChestSuper", "Chest_05", "k_CHEST_SUPER", 5), // DIAMOND_EVENT_CHEST
        ("ChestSpecial1", "Chest_12", "k_CHEST_COG", 7), // COMMON_CHEST
        ("ChestSpecial3", "Chest_14", "k_CHEST_CLIPPER", 8), // RARE_CHEST
        ("ChestEpic", "Chest_08", "k_RARITY_EPIC", 9), // EPIC_CHEST
        ("ChestLegendary", "Chest_09", "k_RARITY_LEGEND", 10), // LEGENDARY_CHEST
        ("ChestBW", "Chest_01", "k_CHEST_BRONZE", 15), // HERALD_CHEST
        ("ChestPromo", "Chest_07", "k_CHEST_KELVARO", 16), // KELVAROS_CHEST
        ("ChestBronze", "Chest_01", "k_CHEST_TERRITORY", 0), // FTUE_TERRITORY_CHEST
        ("ChestBronze", "Chest_01", "k_CHEST_MISSION", 0), // FTUE_MISSION_CHEST
        ("ChestSpecial2", "Chest_13", "k_CHEST_EVENT", 1), // EVENT_CHEST
        ("ChestSilver", "Chest_02", "k_NAV_SCOUTING", 2), // FTUE_SILVER_CHEST
        ("ChestWood", "Chest_18", "k_CHEST_FREE", 99), // FREE_CHEST
        ("ChestSpecial5", "Chest_16", "k_s_REGENT", 99), // REGENTS_CHEST
        ("ChestSpecial6", "Chest_17", "k_s_BARON", 99), // BARONS_CHEST
        ("ChestSuper", "Chest_05", "k_CHEST_DIAMOND_SWORD", 5), // DIAMOND_SWORD
        ("ChestSuper", "Chest_05", "k_CHEST_DIAMOND_MELEE", 5), // DIAMOND_MELEE
        ("ChestSuper", "Chest_05", "k_CHEST_DIAMOND_LONGARMS", 5), // DIAMOND_LONGARMS
        ("ChestPlatinum", "Chest_04", "k_CHEST_PLATINUM_SWORD", 4), // PLATINUM_SWORD
        ("ChestPlatinum", "Chest_04", "k_CHEST_PLATINUM_MELEE", 4), // PLATINUM_MELEE
        ("ChestPlatinum", "Chest_04", "k_CHEST_PLATINUM_LONGARMS", 4), // PLATINUM_LONGARMS
        ("ChestGold", "Chest_03", "k_CHEST_GOLD_SWORD", 3), // GOLD_SWORD
        ("ChestGold", "Chest_03", "k_CHEST_GOLD_MELEE", 3), // GOLD_MELEE
        ("ChestGold", "Chest_03", "k_CHEST_GOLD_LONGARMS", 3), // GOLD_LONGARMS
        ("ChestSpecial1", "Chest_12", "k_CHEST_BOUNTY_KORVATH", 7), // BOUNTY_COMMON_1
        ("ChestSpecial1", "Chest_12", "k_CHEST_BOUNTY_BRANNOC", 7), // BOUNTY_COMMON_2
        ("ChestSpecial1", "Chest_12", "k_CHEST_BOUNTY_HATHRA", 7), // BOUNTY_COMMON_3
        ("ChestSpecial1", "Chest_12", "k_CHEST_BOUNTY_QUELLIN", 7), // BOUNTY_COMMON_4
        ("ChestSpecial3", "Chest_14", "k_CHEST_BOUNTY_OSBREC", 8), // BOUNTY_RARE_1
        ("ChestSpecial3", "Chest_14", "k_CHEST_BOUNTY_LYSK", 8), // BOUNTY_RARE_2
        ("ChestSpecial3", "Chest_14", "k_CHEST_BOUNTY_RAVENNE", 8), // BOUNTY_RARE_3
        ("ChestSpecial3", "Chest_14", "k_CHEST_BOUNTY_WENLOW", 8), // BOUNTY_RARE_4
        ("ChestEpic", "Chest_08", "k_CHEST_BOUNTY_TIRROW", 9), // BOUNTY_EPIC_1
        ("ChestEpic", "Chest_08", "k_CHEST_BOUNTY_EDRIMOR", 9), // BOUNTY_EPIC_2
        ("ChestEpic", "Chest_08", "k_CHEST_BOUNTY_ULVESK", 9), // BOUNTY_EPIC_3
        ("ChestEpic", "Chest_08", "k_CHEST_BOUNTY_ASHKEL", 9), // BOUNTY_EPIC_4
        ("ChestPromo", "Chest_07", "k_CHEST_SEASON_3", 0), // SEASON_3_CHEST
    ];
}
