/*
 * Gives the player tests a known world made of process-wide statics: balance tables, clock, save
 * hub and analytics observers. The test runner creates one instance per test, so the constructor
 * clears the statics and fills them, the test calls NewProfile and moves Clock, and Dispose clears
 * them again. What the code under test reports ends up in Transactions, AnalyticsEvents and
 * SaveHub for the test to read. Since the statics are shared, tests built on this class must not
 * run at the same time.
 */
using Qorvanguard.Game.Config;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Items;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Ui.Hub;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Tests.Player;

/// <summary>
/// Small balance data, a scripted server clock, a recording save hub and a clean slate of every static the player
/// classes touch, before and after each test.
/// </summary>
public abstract class PlayerFixture : IDisposable
{
    /// <summary>Seconds per health unit and per global energy unit.</summary>
    protected const int HealthInterval = 100, EnergyInterval = 100;

    protected readonly ScriptedClock Clock = new();
    protected readonly RecordingSaveHub SaveHub = new();
    /// <summary>
    /// Filled by the analytics observer set in the constructor. The quantity is signed, for example
    /// -20 for trophies lost, and setup calls can add entries too, so clear the list before
    /// expecting a single one.
    /// </summary>
    protected readonly List<(KXA.eTransactionType type, KXA.eReward reward, long qty, long balance, int charId)> Transactions = [];
    protected readonly List<(string name, string sub)> AnalyticsEvents = [];

    protected PlayerFixture()
    {
        // Must come first, because it clears the same statics that the rest of the constructor
        // fills.
        ResetStatics();
        // Answers null for any file asked for, so the tests rest on the values set here and not on
        // data from disk.
        PluginDataFiles.Reader = _ => null;
        // This one entry gives a new profile its 15 energy, the maximum the energy tests count
        // from.
        var vars = new GameVariables { energyLevels = [new EnergyLevel { energy = 15, level = 100 }] };
        vars.PlayerWallet = new WALLET_DATA { GoldInitial = 0, GemsInitial = 5, GoldMax = 1000, GemsMax = 100, GemsToGold = 100 };
        BalanceData.GameVariables = vars;

        var calc = new GameCalculation();
        // The curve below stops at level 9, which begins at 800, so level 10 is reached only at
        // MAX_XP: 9000 experience is still level 9.
        calc.m_XpCalc.MAX_PLAYERLEVEL = 10;
        calc.m_XpCalc.MAX_XP = 10000;
        // Level n begins at (n - 1) x 100 experience.
        for (int n = 1; n < 10; n++) calc.m_XpCalc.XpCurveBaseData.Add(new XpValues { LevelNo = n, Value = (n - 1) * 100 });
        // Each list has one entry per upgrade, so MaxLevel 5 needs four. Going from level 1 to 2
        // takes the first entry, 2 cards.
        calc.m_UpgradeCalc.Upgradedata.Add(new UpgradeValues { Rarity = Rarity.COMMON, MaxLevel = 5, CardCount = [2, 4, 8, 16], UpgradeCost = [10, 20, 40, 80] });
        calc.m_UpgradeCalc.Upgradedata.Add(new UpgradeValues { Rarity = Rarity.RARE, MaxLevel = 5, CardCount = [2, 4, 8, 16], UpgradeCost = [10, 20, 40, 80] });
        calc.m_UpgradeCalc.Upgradedata.Add(new UpgradeValues { Rarity = Rarity.LEGENDARY, MaxLevel = 3, CardCount = [1, 1], UpgradeCost = [50, 50] });
        calc.m_EnergyCalc.unit_health_refill_rate_sec = HealthInterval;
        calc.m_EnergyCalc.unit_energy_refill_rate_sec = EnergyInterval;
        calc.m_EnergyCalc.unit_energy_cost = 2;
        BalanceData.Calculations = calc;

        // Stats run from the minimum at level 1 to the maximum at the top level: a COMMON health
        // of 100 to 200 over five levels is 125 at level 2. Add characters before Initialize is
        // called.
        var roster = new PlayerCharacterDataList();
        roster.characterDataList.Add(Stat(ePlayerCharacter.Korvath, Rarity.COMMON, 100, 200, tapMin: 6, tapMax: 18));
        roster.characterDataList.Add(Stat(ePlayerCharacter.Meliska, Rarity.COMMON, 100, 200, tapMin: 10, tapMax: 18));
        roster.characterDataList.Add(Stat(ePlayerCharacter.Brannoc, Rarity.RARE, 120, 240, tapMin: 14, tapMax: 18));
        roster.characterDataList.Add(Stat(ePlayerCharacter.Korvath_Legend, Rarity.LEGENDARY, 150, 300, tapMin: 18, tapMax: 18));
        roster.characterDataList.Add(Stat(ePlayerCharacter.Meliska_Legend, Rarity.LEGENDARY, 150, 300, tapMin: 16, tapMax: 18));
        roster.Initialize();
        BalanceData.PlayerStats = roster;
        BalanceData.Unlocks = new UnlockCalculation { VersusUnlockLevel = 3 };

        // From here on game time follows Clock, so refills happen only when a test advances it.
        OnlineServices.ServerClock = Clock;
        GameManager.SaveData = SaveHub;
        GameManager.IsLocalProfile = true;
        // These lambdas hold on to this instance through static fields; the reset in Dispose is
        // what lets go of them.
        PlayerAnalytics.TransactionObserver = (t, r, q, b, c) => Transactions.Add((t, r, q, b, c));
        PlayerAnalytics.EventObserver = (n, s) => AnalyticsEvents.Add((n, s));
    }

    protected static PlayerCharacterStatData Stat(ePlayerCharacter id, Rarity rarity, float healthMin, float healthMax,
        float tapMin = 6, float tapMax = 18, CharacterStatData.TierType tier = CharacterStatData.TierType.TIER_1) => new()
    {
        ID = id.ToString(),
        Rarity = rarity,
        Tier = tier,
        Weapon = CharacterStatData.WeaponType.SWORD,
        Health = new CharacterStatValue(healthMin, healthMax),
        EnergyMax = new CharacterStatValue(5, 10),
        SpeedNav = new CharacterStatValue(14, 20),
        TapDamage = new CharacterStatValue(tapMin, tapMax),
        ComboMultiplier = new CharacterStatValue(3.5f, 7.5f),
    };

    /// <summary>A new profile that is the run's profile.</summary>
    protected PlayerData NewProfile()
    {
        var p = new PlayerData();
        // Code that looks up the player through GameManager must see the same object the test
        // holds. A second call replaces the first profile.
        GameManager.PlayerData = p;
        return p;
    }

    /// <summary>
    /// Read through GameManager, so it can be compared directly with stored refill times.
    /// </summary>
    protected long Now => GameManager.TimeInSeconds;

    /// <summary>
    /// Runs at both ends of a test, so one that starts after a foreign test is not affected by what
    /// that left behind. A new static used by the player classes needs its reset added here.
    /// </summary>
    static void ResetStatics()
    {
        BalanceData.ResetForTests();
        GameManager.ResetForTests();
        OnlineServices.ResetForTests();
        UIManager.ResetForTests();
        EventManager.ResetForTests();
        PanelMenuNavigation.ResetForTests();
        UIStoreController.ResetForTests();
        PlayerWallet.ResetForTests();
        PlayerKeys.ResetForTests();
        PlayerAnalytics.ResetForTests();
        PlayerData.ResetEventsForTests();
        CharacterStatusData.ResetForTests();
        PanelPopupCurrencyConvert.bCacheTransaction = false;
        Qorvanguard.Game.Rewards.RewardServices.ResetForTests();
    }

    /// <summary>
    /// An override must call this base method, or the statics and the file reader set by the
    /// constructor leak into the next test.
    /// </summary>
    public virtual void Dispose()
    {
        ResetStatics();
        PluginDataFiles.ResetForTests();
        GC.SuppressFinalize(this);
    }
}
