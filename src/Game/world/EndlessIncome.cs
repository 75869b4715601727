/*
 * Runs the income of the territories and pays it into the player's wallet. Each generator sits in
 * the list at its territory's number, and that index also serves as its key in the save. Update
 * ticks the generators of held territories, IncomeAccumalted sums the pots into two cached totals,
 * and Collect announces and pays those totals when a pot is full. A successful attack that
 * involves the player recalculates or clears the territory concerned. Load should come before
 * Intialize, which settles elapsed minutes using the restored times and amounts.
 */
using System.Globalization;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.World;

/// <summary>
/// The territories' income: one generator per territory, ticking per minute for the territories the player
/// holds, paid out by hand or automatically once a pot reaches its cap. Saved as the "EndlessIncome" section.
/// </summary>
public class EndlessIncome : ISaveMapSection, IDisposable
{
    public const string ToastTitle = "Territories Income Collected";

    /// <summary>
    /// Indexed by territory number, so entries must not be removed or reordered.
    /// </summary>
    public readonly List<IncomeGeneration> IncomeGenerators = [];
    /// <summary>
    /// Whole coins and gems over all generators as of the last IncomeAccumalted; CollectIncome pays
    /// these figures, not the pots directly.
    /// </summary>
    int _coinsAccumlated;
    int _gemsAccumlated;

    /// <summary>The drop-down toast (title, extra "coins{delimiter}gems"); installed by the UI.</summary>
    public static Action<string, string>? ShowToast { get; set; }

    /// <summary>The toast's delimiter between the two amounts.</summary>
    public static char ToastDelimiter { get; set; } = '|';

    public EndlessIncome()
    {
        for (int i = 0; i < (int)eTerritories.Max; i++)
        {
            var a = BalanceData.Adventures?.GetAdventure(i);
            int coins = 0, gems = 0;
            // Sums the pay of the brackets just to learn whether the territory can yield coins or
            // gems at all.
            foreach (var t in a?.IncomeThresholds ?? [])
            {
                coins += t?.NodeIncomeDetails?.coins ?? 0;
                gems += t?.NodeIncomeDetails?.gems ?? 0;
            }
            // A territory without adventure data still gets a generator, with zero caps and no
            // yield, so that the indexes stay aligned.
            IncomeGenerators.Add(new IncomeGeneration(a?.maxIncome.MaxCoins ?? 0, a?.maxIncome.MaxGems ?? 0, coins > 0, gems > 0));
        }
        // The event belongs to the type, so it holds on to this object and keeps calling it until
        // Dispose unsubscribes.
        WarAI.AttackSuccessfulEvent += AttackSuccessful;
    }

    public void Dispose()
    {
        WarAI.AttackSuccessfulEvent -= AttackSuccessful;
        GC.SuppressFinalize(this);
    }

    public int CoinsAccumlated => _coinsAccumlated;
    public int GemsAccumlated => _gemsAccumlated;

    public IncomeGeneration? GetGenerator(int id) => id >= 0 && id < IncomeGenerators.Count ? IncomeGenerators[id] : null;

    static FactionData? Player => BalanceData.Factions?.GetFaction(eFactionNames.Player);

    /// <summary>Menu entry after the buffs load: running boosts, the amounts of every held territory, the totals.</summary>
    public void Intialize()
    {
        // Buffs are listed in activation order, so the first boost is the one running; those
        // behind it are still waiting.
        for (int i = 0; i < (int)eTerritories.Max; i++)
            if (BuffManager.Instance.GetBuffsInTerritory((eTerritories)i, Buff.Type.Income_Boost) is { Count: > 0 } boosts)
                BoostIncome((eTerritories)i, boosts[0].Amount);
        foreach (var tc in Player?.territoriesCaptured.ToArray() ?? []) Intialize(tc);
        IncomeAccumalted();
    }

    /// <summary>The amounts of one held territory from the player's record: the bracket of its share, times its nodes.</summary>
    public void Intialize(TerritoryCaptured? tc)
    {
        // A generator is left as it was when there is no record, no node is held or the id is out
        // of range.
        if (tc is null || tc.Nodes == 0 || GetGenerator((int)tc.ID) is not { } gen) return;
        var adventure = BalanceData.Adventures?.GetAdventure((int)tc.ID);
        var thresholds = adventure?.IncomeThresholds ?? [];
        var k = Bracket(thresholds, tc.m_PercentageCaptured);
        // Bracket returns 0 even for an empty list, hence the range check before indexing.
        var income = k >= 0 && k < thresholds.Count ? thresholds[k]?.NodeIncomeDetails : null;
        long now = GameManager.TimeInSeconds;
        // Settles the minutes already due at the old amounts; after Intiate they would be counted
        // at the new ones.
        gen.Update(now);
        gen.SetMaxValues(adventure?.maxIncome.MaxCoins ?? 0, adventure?.maxIncome.MaxGems ?? 0);
        // Passing now puts the next tick one full minute ahead. For example, 30 coins per 60
        // minutes on 4 nodes gives 30 * 4 / 60 = 2 coins a minute.
        gen.Intiate(PerTick(income?.coins ?? 0, income?.coinsGenMins ?? 60, tc.Nodes), PerTick(income?.gems ?? 0, income?.gemsGenMins ?? 60, tc.Nodes), now);
    }

    /// <summary>A Limit is the upper end of its bracket; the last bracket runs from its Limit up to 100.</summary>
    public static int Bracket(IReadOnlyList<IncomeThreshold?> thresholds, float percentage)
    {
        // With limits 25, 50 and 75: a share of 10 reaches no limit and gives 0, 25 gives 1, 60
        // gives 2, and 80 also gives 2 because the last bracket has no successor. The list must be
        // in ascending order of Limit.
        for (int i = thresholds.Count - 1; i >= 0; i--)
            if (thresholds[i] is { } t && percentage >= t.Limit) return i == thresholds.Count - 1 ? i : i + 1;
        return 0;
    }

    /// <summary>Per-tick amount, divided in single precision as the income was tuned.</summary>
    public static float PerTick(int amount, int minutes, int nodes) => amount >= 1 && minutes != 0 ? amount * nodes / (float)minutes : 0f;

    public void Update()
    {
        bool coinsMax = false, gemsMax = false;
        long now = GameManager.TimeInSeconds;
        var held = Player?.territoriesCaptured;
        // Lost territories do not tick, but what is left in their pots still counts in the totals.
        foreach (var tc in held ?? [])
            if (tc != null && GetGenerator((int)tc.ID) is { } gen)
            {
                gen.Update(now);
                coinsMax |= gen.isMaxCoins;
                gemsMax |= gen.isMaxGems;
            }
        // The totals must be refreshed after the ticks, since Collect pays from them.
        IncomeAccumalted();
        // While territories are held, or nothing whole is waiting, payment depends on a full pot.
        // A player who holds none but has at least one coin or gem waiting is paid everything at
        // once, as no pot would fill any more.
        if ((held?.Count ?? 0) > 0 || (_coinsAccumlated < 1 && _gemsAccumlated < 1)) Collect(coinsMax, gemsMax);
        else Collect(true, true);
    }

    public void Collect(bool isCoinsMax, bool isGemsMax)
    {
        if (!isCoinsMax && !isGemsMax) return;
        // The text is built before CollectIncome, which sets the totals to zero. A currency not
        // being paid shows as 0.
        string extra = string.Create(CultureInfo.InvariantCulture, $"{(isCoinsMax ? _coinsAccumlated : 0)}{ToastDelimiter}{(isGemsMax ? _gemsAccumlated : 0)}");
        ShowToast?.Invoke(ToastTitle, extra);
        CollectIncome(isCoinsMax, isGemsMax);
    }

    public void CollectIncome(bool isCoins, bool isGems)
    {
        var wallet = GameManager.PlayerData?.Wallet;
        if (isCoins)
        {
            if (_coinsAccumlated > 0) wallet?.AttemptCredit(eCurrency.Gold, _coinsAccumlated, null, false, null, "REWARD");
            _coinsAccumlated = 0;
        }
        if (isGems)
        {
            if (_gemsAccumlated > 0) wallet?.AttemptCredit(eCurrency.Gems, _gemsAccumlated, null, false, null, "REWARD");
            _gemsAccumlated = 0;
        }
        // One full pot empties that currency in each generator, because the total just credited
        // was summed over all of them. Claim leaves the fractions behind, which the totals never
        // included.
        foreach (var g in IncomeGenerators) g.Claim(isCoins, isGems);
        GameManager.RequestSave(false, false);
    }

    public void IncomeAccumalted()
    {
        int coins = 0, gems = 0;
        foreach (var g in IncomeGenerators)
        {
            // Each pot is cut to whole units before adding, so two pots of 0.6 contribute 0 and
            // not 1. This matches what Claim removes.
            coins += g.CoinsCollected;
            gems += g.GemsCollected;
        }
        bool changed = coins != _coinsAccumlated || gems != _gemsAccumlated;
        _coinsAccumlated = coins;
        _gemsAccumlated = gems;
        // Ticks that move just fractions leave the totals alone and ask for no save.
        if (changed) GameManager.RequestSave(false, false);
    }

    public void BoostIncome(eTerritories onTerritoy, float boostPercent)
    {
        // Guards the direct indexing below; ids outside the real territories are ignored.
        if (onTerritoy < eTerritories.Territory_1 || onTerritoy >= eTerritories.Max) return;
        IncomeGenerators[(int)onTerritoy].BoostIncome(boostPercent);
    }

    void AttackSuccessful(AttackData attackData, TerritoryData loadedTerritoryData)
    {
        // Battles between two other factions do not touch the player's income.
        if (attackData.Attacker != eFactionNames.Player && attackData.AttackedOn != eFactionNames.Player) return;
        var tc = Player?.GetTerritoryCaptured(attackData.Territory);
        // No record means the player holds nothing there now. Intialize then returns at once on
        // the null; with a record it recalculates the amounts from the new share and node count.
        if (tc is null) GetGenerator((int)attackData.Territory)?.Clear();
        Intialize(tc);
        if (attackData.AttackedOn == eFactionNames.Player && GameManager.ProgressionData?.StoryModeData is { } story)
        {
            var active = story.ActiveStoryProgress;
            if (!active.InProgress || (active.AdventureIndex != (int)attackData.Territory && active.MissionIndex != (int)attackData.NodeCaptured))
                story.ResetMissionProgress((int)attackData.Territory, (int)attackData.NodeCaptured);
        }
        GameManager.RequestSave(false, false);
    }

    public Dictionary<string, object?> Pack()
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        // Keys are the territory numbers as text, "0", "1" and so on. Renumbering the territories
        // would hand saved pots to the wrong ones.
        for (int i = 0; i < IncomeGenerators.Count; i++) map[i.ToString(CultureInfo.InvariantCulture)] = IncomeGenerators[i].Pack();
        return map;
    }

    public void Init(IDictionary<string, object?>? data) => Load(data);

    public void Load(IDictionary<string, object?>? data)
    {
        if (data is null || data.Count == 0) return;
        // Walks the generators and not the saved keys, so unknown keys are ignored and a missing
        // or non-text value leaves that generator fresh.
        for (int i = 0; i < IncomeGenerators.Count; i++)
            if (data.TryGetValue(i.ToString(CultureInfo.InvariantCulture), out var v) && v is string text && text.Length > 0)
                IncomeGenerators[i].Load(text);
    }
}
