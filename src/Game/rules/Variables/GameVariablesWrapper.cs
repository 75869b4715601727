namespace Qorvanguard.Game.Rules.Variables;

/// <summary>
/// The overlay text's form. A fresh wrapper holds no sections (a null section is an absent one), the one-entry
/// default tables and two empty buff ids, so a text that omits a table or the ids installs those.
/// </summary>
public class GameVariablesWrapper
{
    public REWARD_CALCULATION? RewardCalculation;
    public VERSUS_SQUAD? VersusSquad;
    public ALLIANCE_SQUAD? AllianceSquad;
    public GAME_INPUT? GameInput;
    public GAME_SCORING? GameScoring;
    public COMBAT_MANAGER? CombatManager;
    public COMBAT_RATING? CombatRating;
    public ENEMY_UNIT? EnemyUnit;
    public FIGHT_RATING? FightRating;
    public WALLET_DATA? PlayerWallet;
    public PLAYER_DATA? PlayerData;
    public GAME_VERSION_DATA? GameVersionData;
    public LPN_DATA? LpnData;
    public SKIPFTUE_DATA? SkipFtueData;
    public EnergyLevel[]? energyLevels = [new EnergyLevel()];
    public HealthPriceLevel[]? healthRevivePriceLevels = [new HealthPriceLevel()];
    public string? defaultTerritoryProtection = "";
    public string? defaultIncomeBoost = "";
}
