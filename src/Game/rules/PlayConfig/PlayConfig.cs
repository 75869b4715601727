using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Pricing;
using Qorvanguard.Game.Config.Remote;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;

namespace Qorvanguard.Game.Rules.PlayConfig;

/// <summary>
/// Play settings the operator changes without a build: message lifetime and icon, the rarity weights of a random
/// card, the free-energy switch with its catalogue windows, and the progress ranges of smart scouting rewards.
/// One per run (<see cref="Current"/>).
/// </summary>
public class PlayConfig
{
    public const string RangesPath = "Configs/Offers/_RangesOfCharacterLevel";
    const string DefaultRarity = "90.10";

    /// <summary>The item catalogue once fetched; null before.</summary>
    public static Func<ItemCollection?>? Catalogue { get; set; }

    /// <summary>
    /// The server time in seconds; null answer when it cannot be read. The windows are announced on the server's
    /// clock, so a device clock set forward must not open them.
    /// </summary>
    public static Func<long?>? TimeInSeconds { get; set; } = ServerSeconds;

    static long? ServerSeconds() => GameManager.TimeInSeconds;

    /// <summary>The remote game variable lookup (text, or null when absent).</summary>
    public static Func<string, string?> Variable { get; set; } = GameBalancingPlugin.GetVariableValue;

    static PlayConfig? _current;

    public List<EnergyConfig> energyConfigs = [];
    public int lastEnergy = 1;
    public bool initialized;
    IntRangeCollection? m_characterFilters;

    /// <summary>
    /// The play configuration of the run, made on first use. Until the catalogue has arrived it retries the
    /// windows on every use, so an early first use does not fix an empty window list for the whole run.
    /// </summary>
    public static PlayConfig Current
    {
        get
        {
            _current ??= GetConfig();
            if (!_current.initialized) _current.Initialize();
            return _current;
        }
    }

    public static PlayConfig GetConfig()
    {
        var config = new PlayConfig();
        config.Initialize();
        return config;
    }

    public void Initialize()
    {
        try
        {
            if (Catalogue?.Invoke() is not { } catalogue) return;
            energyConfigs = catalogue.ToObjects<EnergyConfig>(c => c.category == ConfigCategory.FREE_ENERGY, null);
            initialized = true;
        }
        catch (Exception e)
        {
            EngineLog.Error("Failed Play Config Initialization: " + e.Message);
        }
    }

    public float messageHrs
    {
        get
        {
            try
            {
                var text = Variable("MESSAGE_DURATION");
                if (text is null) return 24f;
                float hours = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var h) ? h : 0f;
                return hours > 0f && float.IsFinite(hours) ? hours : 24f;
            }
            catch (Exception) { return 24f; }
        }
    }

    public string? messageURL
    {
        get
        {
            try { return Variable("MESSAGE_URL"); }
            catch (Exception) { return ""; }
        }
    }

    /// <summary>A rarity drawn by the weights of "RARITY_PROBABILITY" (COMMON, RARE, EPIC, LEGENDARY); COMMON when that fails.</summary>
    public RarityType randomRarity
    {
        get
        {
            try
            {
                var text = Variable("RARITY_PROBABILITY");
                return DrawRarity(string.IsNullOrEmpty(text) ? DefaultRarity : text, Rand.Range(0f, 1f));
            }
            catch (Exception) { return RarityType.COMMON; }
        }
    }

    /// <summary>The rarity at the unit sample u under the weights; COMMON when no weight is positive or the text does not read.</summary>
    public static RarityType DrawRarity(string weights, float u)
    {
        var parts = weights.Split('.');
        var pool = new List<(RarityType rarity, int weight)>();
        for (int i = 0; i < parts.Length && i < 4; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w)) return RarityType.COMMON;
            if (w > 0) pool.Add((RarityType.COMMON + i, w));
        }
        int total = pool.Sum(p => p.weight);
        if (total <= 0) return RarityType.COMMON;
        float target = Math.Clamp(u, 0f, 0.999999f) * total;
        foreach (var (rarity, weight) in pool)
        {
            if (target < weight) return rarity;
            target -= weight;
        }
        return pool[^1].rarity;
    }

    /// <summary>The free-energy switch: on exactly for the text "True".</summary>
    public static bool enabled => string.Equals(Variable("FREE_ENERGY_FIGHT"), "True", StringComparison.Ordinal);

    public bool freeEnergy
    {
        get
        {
            try
            {
                if (!enabled) return false;
                foreach (var w in energyConfigs) if (w.isActive) return true;
                return false;
            }
            catch (Exception e)
            {
                EngineLog.Error("Failed Play Config freeEnergy Property: " + e.Message);
                return false;
            }
        }
    }

    public IntRangeCollection characterFilters => m_characterFilters ??= IntRangeCollection.FromResource(RangesPath);

    /// <summary>The owned characters a smart scouting reward chooses from; null without a profile.</summary>
    public List<IOwnedCharacterView>? GetCharacters()
    {
        var owned = OwnedCharacters.Get();
        if (owned is null) return null;
        var inRanges = InRanges(owned);
        return inRanges.Count > 0 ? inRanges : NotMaxedByRating(owned, _ => true);
    }

    public List<IOwnedCharacterView> GetCharacters(RarityType rarity)
    {
        var owned = (OwnedCharacters.Get() ?? []).Where(c => c.Rarity == rarity).ToList();
        var inRanges = InRanges(owned);
        if (inRanges.Count > 0) return inRanges;
        var drawn = randomRarity;
        return NotMaxedByRating(owned, c => c.Rarity == drawn);
    }

    public List<IOwnedCharacterView> GetMaxedCharacters(RarityType[] rarities) =>
        (OwnedCharacters.Get() ?? []).Where(c => c.IsMaxedOut && rarities.Contains(c.Rarity)).ToList();

    // Range by range, each character of the profile in its order; a character in two ranges appears twice.
    List<IOwnedCharacterView> InRanges(IReadOnlyList<IOwnedCharacterView> owned)
    {
        var result = new List<IOwnedCharacterView>();
        foreach (var range in characterFilters)
            foreach (var c in owned)
                if (range.IsInRange(c.ProgressPercent)) result.Add(c);
        return result;
    }

    // OrderBy is stable, so equal ratings keep the profile's order.
    static List<IOwnedCharacterView> NotMaxedByRating(IReadOnlyList<IOwnedCharacterView> owned, Func<IOwnedCharacterView, bool> keep) =>
        owned.Where(c => !c.IsMaxedOut && keep(c)).OrderBy(c => c.CombatRating).ToList();

    internal static void ResetForTests()
    {
        _current = null;
        Catalogue = null;
        TimeInSeconds = ServerSeconds;
        Variable = GameBalancingPlugin.GetVariableValue;
    }
}
