using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Diagnostics;

namespace Qorvanguard.Game.Rules.Variables;

/// <summary>
/// The game's tuning constants in named sections, three level tables and a few single values. Built in at
/// <see cref="AssetPath"/>, overlaid once at start by the delivered text of the same name, read-only afterwards.
/// </summary>
public class GameVariables
{
    public static string AssetPath = "Configs/_GameVariables";

    /// <summary>The asset of the loaded balance data; null before the start-up loader ran.</summary>
    public static GameVariables? Instance => BalanceData.GameVariables;

    public REWARD_CALCULATION RewardCalculation = new();
    public VERSUS_SQUAD VersusSquad = new();
    public ALLIANCE_SQUAD AllianceSquad = new();
    public GAME_INPUT GameInput = new();
    public GAME_SCORING GameScoring = new();
    public COMBAT_MANAGER CombatManager = new();
    public COMBAT_RATING CombatRating = new();
    public ENEMY_UNIT EnemyUnit = new();
    public FIGHT_RATING FightRating = new();
    public WALLET_DATA PlayerWallet = new();
    public PLAYER_DATA PlayerData = new();
    public GAME_VERSION_DATA GameVersionData = new();
    public LPN_DATA LpnData = new();
    public SKIPFTUE_DATA SkipFtueData = new();
    public eCurrency energyRefillCurrency = eCurrency.Gems;
    public eCurrency healthReviveCurrency = eCurrency.Gems;
    public eCurrency healthHealCurrency = eCurrency.Gold;
    public EnergyLevel[] energyLevels = [new EnergyLevel()];
    public HealthPriceLevel[] healthRevivePriceLevels = [new HealthPriceLevel()];
    public HealthPriceLevel[] healthHealPriceLevels = [new HealthPriceLevel()];
    public int maxTeamSize;
    public string defaultTerritoryProtection = "protection_1";
    public string defaultIncomeBoost = "income_boost_1";

    /// <summary>Applies the downloaded overlay, if any.</summary>
    public void Load()
    {
        EngineLog.Warning("Load path=" + AssetPath);
        Apply(BalanceOverlay.GetObject<GameVariablesWrapper>(AssetPath + ".txt"));
    }

    /// <summary>The same overlay from the built-in copy of the delivered file.</summary>
    public void LoadCDN() =>
        Apply(BalanceOverlay.GetBuiltInObject<GameVariablesWrapper>("TovrinGamesData/game_variable_api_files/cdn_files/" + AssetPath));

    /// <summary>Each section the text carries replaces the built-in one whole, built from the record defaults.</summary>
    internal void Apply(GameVariablesWrapper? w)
    {
        if (w is null) return;
        RewardCalculation = w.RewardCalculation ?? RewardCalculation;
        VersusSquad = w.VersusSquad ?? VersusSquad;
        AllianceSquad = w.AllianceSquad ?? AllianceSquad;
        GameInput = w.GameInput ?? GameInput;
        GameScoring = w.GameScoring ?? GameScoring;
        CombatManager = w.CombatManager ?? CombatManager;
        CombatRating = w.CombatRating ?? CombatRating;
        EnemyUnit = w.EnemyUnit ?? EnemyUnit;
        FightRating = w.FightRating ?? FightRating;
        PlayerWallet = w.PlayerWallet ?? PlayerWallet;
        PlayerData = w.PlayerData ?? PlayerData;
        GameVersionData = w.GameVersionData ?? GameVersionData;
        LpnData = w.LpnData ?? LpnData;
        SkipFtueData = w.SkipFtueData ?? SkipFtueData;
        energyLevels = w.energyLevels ?? energyLevels;
        healthRevivePriceLevels = w.healthRevivePriceLevels ?? healthRevivePriceLevels;
        // The ids are always taken from the text; an overlay that lacks them blanks both.
        defaultTerritoryProtection = w.defaultTerritoryProtection ?? "";
        defaultIncomeBoost = w.defaultIncomeBoost ?? "";
        if (defaultTerritoryProtection.Length == 0 || defaultIncomeBoost.Length == 0)
            Debug.Log("overlay leaves a buff id empty");
    }

    public int GetMaxEnergy(int level)
    {
        var e = Find(energyLevels, level);
        return e?.energy ?? 15;
    }

    public float GetEnergyPrice(int level)
    {
        var e = Find(energyLevels, level);
        return e?.unitPrice ?? 1.0f;
    }

    public float GetHealthRevivePrice(int level) => Find(healthRevivePriceLevels, level)?.unitPrice ?? 0.5f;

    public float GetHealthHealPrice(int level) => Find(healthHealPriceLevels, level)?.unitPrice ?? 0.5f;

    // The first entry reaching the level, else the last entry; null for an empty table.
    static EnergyLevel? Find(EnergyLevel[]? table, int level)
    {
        if (table is null || table.Length == 0) return null;
        foreach (var e in table) if (e != null && e.level >= level) return e;
        return table[^1];
    }

    static HealthPriceLevel? Find(HealthPriceLevel[]? table, int level)
    {
        if (table is null || table.Length == 0) return null;
        foreach (var e in table) if (e != null && e.level >= level) return e;
        return table[^1];
    }
}
