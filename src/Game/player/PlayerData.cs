using Qorvanguard.Game.Events;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Liveops.Social;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Items;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Player;

/// <summary>
/// The local player's profile: level and experience, trophies, the global energy clock, the owned characters and
/// the holdings beside them. It changes only through its operations, which apply the rules (level-up, trophy floor,
/// energy regeneration), raise their events and, where stated, ask the save hub to save. The balance data must be
/// loaded before a profile is made.
/// </summary>
public partial class PlayerData
{
    readonly List<PlayerCharacterData> _characters;
    readonly List<ePlayerCharacter> _ownedCharacters;
    // Pending war attacks on the player; the territory war pushes and pops them. Not saved.
    readonly Stack<AttackData> _attackDataList;
    long applicationQuitTime;
    readonly PlayerWallet _wallet;
    KX_ProfileScores _profileScores;
    Dictionary<string, InventoryItem> _inventory;
    readonly ScoutingCache _scoutingCache;
    FactionData? _faction;
    readonly ItemPacks _itempacks;
    readonly PlayerKeys _keys;
    readonly WinLossStreakData _winLossStreak;

    int _level;
    long _xp;
    long _xplimit;
    long _xpStart;
    long _trophies;
    long _avgCombatRating;
    long _avgHighestCombatRating;
    long _highestCombatRating;
    int _energy;
    long _energyRefillTime;
    int _charactersScouting;
    readonly List<PlayerCharacterData> _commonCharacters;
    readonly List<PlayerCharacterData> _rareCharacters;
    readonly List<PlayerCharacterData> _epicCharacters;
    readonly List<PlayerCharacterData> _legendaryCharacters;

    public PlayerData()
    {
        _level = 1;
        _xp = 0;
        _xplimit = 0;
        _xpStart = 0;
        _trophies = MinTrophies;
        _avgCombatRating = 0;
        _avgHighestCombatRating = 0;
        _highestCombatRating = 0;
        _energy = 15;
        _energyRefillTime = -1;
        _characters = [];
        _ownedCharacters = [];
        _commonCharacters = [];
        _rareCharacters = [];
        _epicCharacters = [];
        _legendaryCharacters = [];
        _attackDataList = new Stack<AttackData>();
        _wallet = new PlayerWallet();
        _xplimit = XpLimitOf(_level + 1);
        _xpStart = XpLimitOf(_level);
        _scoutingCache = new ScoutingCache();
        InitPlayerFactionInfo();
        _itempacks = new ItemPacks();
        _keys = new PlayerKeys();
        _winLossStreak = new WinLossStreakData();
        _profileScores = new KX_ProfileScores();
        _inventory = new Dictionary<string, InventoryItem>(StringComparer.Ordinal);
        // Matchmaking reads the streaks of the run's profile.
        MatchMakingCalculation.WinStreakSource = mode =>
            (GameManager.PlayerData ?? this).WinLossStreak.GetData(mode, WinLossStreakData.eType.WIN_STREAK);
        // Mission rules (objectives, scouting choices) read the run's owned characters.
        OwnedCharacters.Source = () => (GameManager.PlayerData ?? this).GetAllCharacters;
    }

    static GameCalculation Calc => BalanceData.Calculations ?? throw new InvalidOperationException("the game calculations are not loaded");

    static long XpLimitOf(int level) => Calc.GetXpLimit(level);

    /// <summary>The lowest trophy count a player holds (the balance data's floor).</summary>
    public static int MinTrophies => BalanceData.GameVariables?.PlayerData.MIN_TROPHIES ?? 0;

    static long Now => GameManager.TimeInSeconds;

    // ---- properties ----

    public Stack<AttackData> Attacks => _attackDataList;
    public long ApplicationQuitTime => applicationQuitTime;
    public KX_ProfileScores ProfileScores => _profileScores;
    public IReadOnlyDictionary<string, InventoryItem> Inventory => _inventory;
    public ScoutingCache ScoutingCache => _scoutingCache;
    public FactionData? Faction => _faction;
    public ItemPacks ItemPacks => _itempacks;
    public PlayerKeys Keys => _keys;
    public WinLossStreakData WinLossStreak => _winLossStreak;
    public PlayerWallet Wallet => _wallet;
    public int Level => _level;
    public long Xp => _xp;
    public long Trophies => _trophies;
    public long XpLimit => _xplimit;
    public long XpStart => _xpStart;
    public long AvgCombatRating => _avgCombatRating;
    public long AvgHighestCombatRating => _avgHighestCombatRating;
    public long HighestCombatRating => _highestCombatRating;
    public int Energy => _energy;
    public long EnergyRefillTime => _energyRefillTime;

    /// <summary>A read-only view of every owned record, in the order added.</summary>
    public IReadOnlyList<PlayerCharacterData> GetAllCharacters => _characters.AsReadOnly();

    public long InstalledTimestamp { get; set; }
    public string? Version { get; set; }
    public ulong ClanActivitiesSeenTimeStamp { get; set; }
    public bool skipGameUpdate { get; set; }
    public bool isPaidUser { get; set; }
    public int SessionIndex { get; set; }
    public string? LastStoryPlayed { get; set; }
    public string? DateInstalled { get; set; }
    public string? DateLastPurchased { get; set; }
    public string? LastPlayedFight { get; set; }

    /// <summary>The fill of the experience bar; full at the level cap, where both thresholds meet.</summary>
    public float XpFactor => _xplimit - _xpStart <= 0 ? 1f : (float)(_xp - _xpStart) / (_xplimit - _xpStart);

    /// <summary>Territories the player's faction holds completely; 0 without a faction.</summary>
    public int TerritoryLevel => _faction?.TerritoriesFullyCaptured ?? 0;

    public int MaxEnergy => BalanceData.GameVariables?.GetMaxEnergy(_level) ?? 15;

    // ---- creation and loading ----

    /// <summary>The save hub's entry for a loaded "PlayerStats" section.</summary>
    public void Init(IDictionary<string, object?>? data)
    {
        if (InstalledTimestamp < 1) InstalledTimestamp = Now;
        Load(data);
        // The progression section is unpacked before this one, so the story record can be repaired now.
        GameManager.ProgressionData?.StoryModeData.CheckForMissionIncompleteProgress();
        InitPlayerFactionInfo();
    }

    /// <summary>Looks the player's faction up again (the faction list may have been loaded or rebuilt since).</summary>
    public void InitPlayerFactionInfo() => _faction = BalanceData.Factions?.GetFaction(eFactionNames.Player);

    // ---- territories ----

    /// <summary>The territory named by an <see cref="eTerritories"/> member (any letter case) is held 100 percent.</summary>
    public bool IsTerritoryOwned(string? territory)
    {
        if (string.IsNullOrEmpty(territory) || _faction is null) return false;
        eTerritories id = eTerritories.None;
        foreach (var name in EnumNames<eTerritories>.Names)
        {
            if (!string.Equals(name, territory, StringComparison.OrdinalIgnoreCase)) continue;
            EnumNames<eTerritories>.TryParse(name, out id);
            break;
        }
        if (id == eTerritories.None) return false;
        return FirstCaptured(id) is { m_PercentageCaptured: >= 100f };
    }

    /// <summary>The player's faction lists the node among the captured nodes of its first record for the territory.</summary>
    public bool IsNodeCaptured(eTerritories territory, eNodes node) => FirstCaptured(territory)?.nodesCaptured?.Contains(node) == true;

    TerritoryCaptured? FirstCaptured(eTerritories territory)
    {
        foreach (var t in _faction?.territoriesCaptured ?? []) if (t != null && t.ID == territory) return t;
        return null;
    }

    // ---- level and experience ----

    /// <summary>Adds experience, gaining as many levels as it covers; a level-up refills energy once.</summary>
    public void AddXp(int xp, string? tag)
    {
        int levelMax = Calc.playerLevelMax;
        if (xp < 1) return;
        _xp += xp;
        if (_xp > Calc.PlayerXpMax) _xp = Calc.PlayerXpMax;
        bool gained = false;
        if (_level < levelMax && _xplimit > 0)
        {
            while (_xp >= _xplimit && _level < levelMax)
            {
                _level += 1;
                _xplimit = XpLimitOf(_level + 1);
                _xpStart = XpLimitOf(_level);
                gained = true;
            }
        }
        if (gained)
        {
            FacebookController.Instance.LogAchievedLevelEvent(_level);
            RefillFullEnergy();
        }
        MirrorLevelToScores();
        UIManager.RaiseExperienceChange(_xp, xp, gained, tag);
    }

    /// <summary>Sets the level and puts experience at its start (a developer control); no energy, no save.</summary>
    public void SetLevel(int level)
    {
        int oldLevel = _level;
        long oldXp = _xp;
        _level = Math.Clamp(level, 1, Math.Max(1, Calc.playerLevelMax));
        _xplimit = XpLimitOf(_level + 1);
        _xpStart = XpLimitOf(_level);
        _xp = _xpStart;
        MirrorLevelToScores();
        UIManager.RaiseExperienceChange(_xp, _xp - oldXp, oldLevel < _level, null);
    }

    void MirrorLevelToScores()
    {
        if (!GameManager.IsLocalProfile) return;
        _profileScores.xp = Math.Max(0, _xp);
        _profileScores.level = Math.Max(1, _level);
    }

    /// <summary>Thresholds from the level; experience raised to the level's start or levels gained up to the cap.</summary>
    void CatchUpLevel()
    {
        int levelMax = Calc.playerLevelMax;
        _xplimit = XpLimitOf(_level + 1);
        _xpStart = XpLimitOf(_level);
        if (_xp < _xpStart)
        {
            _xp = _xpStart;
            return;
        }
        while (_xp >= _xplimit && _level < levelMax)
        {
            _level += 1;
            _xplimit = XpLimitOf(_level + 1);
            _xpStart = XpLimitOf(_level);
        }
    }

    // ---- trophies ----

    /// <summary>The part of a trophy change that may really be applied, given the floor.</summary>
    public int ValidateTrophies(int add) => (int)(Math.Max(_trophies + add, (long)MinTrophies) - _trophies);

    public void AddTrophies(int amount)
    {
        int applied = ValidateTrophies(amount);
        _trophies += applied;
        if (GameManager.IsLocalProfile) _profileScores.rank = (int)Math.Max(_trophies, MinTrophies);
        PlayerAnalytics.Transaction(amount < 0 ? KXA.eTransactionType.Sink : KXA.eTransactionType.Source, "TROPHIES", applied, _trophies, -1);
        UIManager.RaiseTrophiesChange((int)_trophies, amount);
    }

    public void SetTrophies(long value)
    {
        _trophies = Math.Max(value, MinTrophies);
        if (OnlineServices.Facade is { IsInitialized: true } facade)
            facade.UpdateProfileScores(facade.userName, new Dictionary<string, string> { ["rank"] = _trophies.ToString(System.Globalization.CultureInfo.InvariantCulture) }, null, null);
        if (GameManager.IsLocalProfile) _profileScores.rank = (int)Math.Max(_trophies, MinTrophies);
        UIManager.RaiseTrophiesChange((int)_trophies, (int)Math.Clamp(value, int.MinValue, int.MaxValue));
    }

    // ---- energy ----

    /// <summary>The once-a-second regeneration tick: starts the clock, earns whole units, stops at the maximum.</summary>
    public void UpdateGlobalEnergy()
    {
        int old = _energy;
        int max = MaxEnergy;
        if (_energyRefillTime == -1 && _energy < max)
        {
            _energyRefillTime = Now;
        }
        else
        {
            _energy = Math.Clamp(_energy + GetRefilledEnergy(), 0, max);
            if (_energy >= max) _energyRefillTime = -1;
            if (_energy == old) return;
            EventManager.RaiseEnergyUpdate();
        }
        GameManager.RequestSave();
    }

    int GetRefilledEnergy()
    {
        if (_energyRefillTime == -1) return 0;
        int unit = Calc.GetEnergyUnitRefillInSeconds(false);
        // A rate of 0 or less in the data earns nothing rather than dividing by zero.
        if (unit <= 0) return 0;
        long now = Now;
        int units = SafeMath.Floor(MathF.Floor((float)(now - _energyRefillTime) / unit));
        if (units <= 0) return 0;
        _energyRefillTime = now;
        return units;
    }

    /// <summary>Spends energy (a negative count adds), within 0 and the level's maximum.</summary>
    public void UpdateEnergy(int count)
    {
        _energy = (int)Math.Clamp((long)_energy - count, 0, MaxEnergy);
        GameManager.RequestSave(forcedLocal: true);
        EventManager.RaiseEnergyUpdate();
    }

    public void RefillFullEnergy()
    {
        _energy = MaxEnergy;
        GameManager.RequestSave(forcedLocal: true);
        EventManager.RaiseEnergyUpdate();
    }

    // ---- other state ----

    public void SetApplicationQuit() => applicationQuitTime = Now;

    /// <summary>Back to level 1 and the trophy floor with every holding and character list emptied.</summary>
    public void ClearAll()
    {
        _level = 1;
        _xp = 0;
        _trophies = MinTrophies;
        _wallet.Clear();
        _scoutingCache.Clear();
        _itempacks.Clear();
        _keys.Clear();
        _winLossStreak.Clear();
        ClearAllCharacters();
        GameManager.KeyChests?.ClearAll();
    }

    public void Clear() { }

    public void UnlockAllCharacters() { }
}
