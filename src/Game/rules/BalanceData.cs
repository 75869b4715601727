using System.Diagnostics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Clans;
using Qorvanguard.Game.Rules.Environments;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Rules.Variables;
using Log = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Rules;

/// <summary>
/// The balance assets of the run, each a single instance, loaded once at start in the start-up loader's order
/// (built-in asset, then its overlay) and read-only afterwards. The game's persistent data hands these out.
/// </summary>
public static class BalanceData
{
    public static GameVariables? GameVariables { get; internal set; }
    public static PlayerCharacterDataList? PlayerStats { get; internal set; }
    public static EnemyCharacterDataList? EnemyStats { get; internal set; }
    public static BossCharacterDataList? BossStats { get; internal set; }
    public static EnvironmentDataList? Environments { get; internal set; }
    public static GameCalculation? Calculations { get; internal set; }
    public static UnlockCalculation? Unlocks { get; internal set; }
    public static ClanRulesDataList? ClanRulelist { get; internal set; }
    public static BonusCalculation? BonusCalculation { get; internal set; }
    public static AdventureDataList? Adventures { get; internal set; }

    /// <summary>The one shared mission record that every seeded mode regenerates.</summary>
    public static MissionData? MissionSeeded { get; internal set; }

    /// <summary>The factions of the territory war, linked to the territories' rulers once both are loaded.</summary>
    public static FactionDataList? Factions { get; set; }

    /// <summary>The player's active territory bonuses; set by the territory war.</summary>
    public static Bonuses? BonusManager { get; set; }

    /// <summary>The characters the gacha configuration offers; set once that configuration is loaded.</summary>
    public static Func<List<ePlayerCharacter>>? GachaCharacters { get; set; }

    /// <summary>Milliseconds the last <see cref="LoadAll"/> took.</summary>
    public static double LastLoadMilliseconds { get; private set; }

    /// <summary>Loads every balance asset of the rules with its overlay; an asset that fails stays null (logged).</summary>
    public static void LoadAll()
    {
        var clock = Stopwatch.StartNew();
        GameVariables = BuiltInAsset.Load<GameVariables>(GameVariables.AssetPath);
        GameVariables?.Load();

        Adventures = BuiltInAsset.Load<AdventureDataList>(AdventureDataList.AssetPath);
        Factions = BuiltInAsset.Load<FactionDataList>(FactionDataList.AssetPath);
        Factions?.RefreshFactions(Adventures);

        PlayerStats = BuiltInAsset.Load<PlayerCharacterDataList>(PlayerCharacterDataList.AssetPath);
        PlayerStats?.Load();
        PlayerStats?.Initialize();

        EnemyStats = BuiltInAsset.Load<EnemyCharacterDataList>(EnemyCharacterDataList.AssetPath);
        EnemyStats?.Load();

        BossStats = BuiltInAsset.Load<BossCharacterDataList>(BossCharacterDataList.AssetPath);
        BossStats?.Load();

        Environments = BuiltInAsset.Load<EnvironmentDataList>(EnvironmentDataList.AssetPath);

        Calculations = BuiltInAsset.Load<GameCalculation>(GameCalculation.AssetPath);
        Calculations?.Load();
        PlayerStats?.ReportBadMaxLevels();

        Unlocks = BuiltInAsset.Load<UnlockCalculation>(UnlockCalculation.AssetPath);
        if (Unlocks != null && Calculations != null) Unlocks.CloseAlliances(Calculations.m_XpCalc.MAX_PLAYERLEVEL);

        // The gacha configuration loads here in the full start-up order; the roster then honours its valid set.
        if (GachaCharacters != null) PlayerStats?.Initialize();

        MissionSeeded = Resources.Load<MissionData>(MissionSeedData.AssetPath);
        if (MissionSeeded is null) Log.Log("missing built-in asset " + MissionSeedData.AssetPath);

        ClanRulelist = BuiltInAsset.Load<ClanRulesDataList>(ClanRulesDataList.AssetPath);
        ClanRulelist?.Load();

        BonusCalculation = BuiltInAsset.Load<BonusCalculation>(BonusCalculation.AssetPath);
        BonusCalculation?.Load();

        LastLoadMilliseconds = clock.Elapsed.TotalMilliseconds;
        Log.Log("balance assets loaded in " + LastLoadMilliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " ms");
    }

    internal static void ResetForTests()
    {
        GameVariables = null;
        PlayerStats = null;
        EnemyStats = null;
        BossStats = null;
        Environments = null;
        Calculations = null;
        Unlocks = null;
        ClanRulelist = null;
        BonusCalculation = null;
        Adventures = null;
        MissionSeeded = null;
        Factions = null;
        BonusManager = null;
        GachaCharacters = null;
        MatchMakingCalculation.WinStreakSource = null;
    }
}
