using Qorvanguard.Game.Config.Extensions;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.PlayConfig;
using Qorvanguard.Game.Shell;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Store.Offers;

/// <summary>
/// Checks offer recipes for one choice of the offer rules: an Upgrade recipe is valid only when its chest brings
/// the cards the characters in progress still need and its coin pack covers the gold their upgrades lack.
/// </summary>
public class ControlSwitchValidator
{
    public ControlSwitch? controlSwitch;
    /// <summary>The characters chosen for the offer with the cards each still needs; grows across the recipes checked.</summary>
    public Dictionary<PlayerCharacterData, int> selectedCharacters = [];
    public List<IntRange> progressionRange = [new(80, 99), new(60, 79), new(40, 59), new(20, 39), new(1, 19)];
    public List<PlayerCharacterData> commonCharacters = [], rareCharacters = [], epicCharacters = [], legendaryCharacters = [];
    List<RewardData> m_rewards = [];

    public List<RewardData> rewards => m_rewards;

    static readonly Rarity[] Rarities = [Rarity.COMMON, Rarity.RARE, Rarity.EPIC, Rarity.LEGENDARY];

    static readonly string[] RawFields = ["Type", "Subtype", "Count"];

    /// <summary>
    /// Only Upgrade recipes are checked. One whose chest or coin pack names no pool row, or whose chest has no
    /// summary, cannot be checked and is rejected.
    /// </summary>
    public bool isValid(ControlSwitch recipe)
    {
        controlSwitch = recipe;
        if (recipe.OfferType != eOfferType.Upgrade) return true;
        if (OffersExtension.ChestPool.Find(c => c.Name == recipe.PrimaryChest) is not { } chest) return false;
        if (ChestSummary(chest.Type) is null) return false;
        if (!IsSquadSituationMet(chest.Type, GameManager.PlayerData?.Level ?? 1)) return false;
        if (OffersExtension.CoinPool.Find(r => r.Name == recipe.CoinPack) is not { } gold) return false;
        SelectCharacters(chest.Type);
        if (!IsCoinSituationMet(gold)) return false;
        recipe.forceData = m_rewards.ToRAW("!", '|', RawFields);
        return true;
    }

    static ChestInfo? ChestSummary(eChestType chest)
    {
        var player = GameManager.PlayerData;
        return RewardServices.NewGacha?.GetChestInfo(chest, player?.Level ?? 1, (int)Math.Min(player?.Trophies ?? 0, int.MaxValue), player?.TerritoryLevel ?? 0);
    }

    public bool IsSquadSituationMet(eChestType chest, int level)
    {
        var player = GameManager.PlayerData;
        var info = RewardServices.NewGacha?.GetChestInfo(chest, level, (int)Math.Min(player?.Trophies ?? 0, int.MaxValue), player?.TerritoryLevel ?? 0);
        return Compare(info?.gauranteedCardList ?? [], RequiredCards());
    }

    /// <summary>Every rarity the chest guarantees must be needed at least that many times.</summary>
    public bool Compare(List<GuaranteedCard> chestCards, List<GuaranteedCard> required)
    {
        foreach (var c in chestCards)
            if (required.Find(r => r.type == c.type) is not { } need || need.count < c.count) return false;
        return true;
    }

    List<PlayerCharacterData> ListOf(Rarity rarity) => rarity switch
    {
        Rarity.COMMON => commonCharacters,
        Rarity.RARE => rareCharacters,
        Rarity.EPIC => epicCharacters,
        _ => legendaryCharacters,
    };

    /// <summary>The cards still needed per rarity by the characters in progress, band by band.</summary>
    public List<GuaranteedCard> RequiredCards()
    {
        var counts = new Dictionary<Rarity, int>();
        foreach (var r in Rarities)
        {
            counts[r] = 0;
            ListOf(r).Clear();
        }
        var owned = GameManager.PlayerData?.GetAllCharacters ?? [];
        foreach (var band in progressionRange)
            foreach (var c in owned)
            {
                if (!band.IsInRange(c.GetProgressionPercent()) || !counts.ContainsKey(c.Rarity)) continue;
                ListOf(c.Rarity).Add(c);
                counts[c.Rarity] += c.GetRequiredCardCount();
            }
        return Rarities.Where(r => counts[r] >= 1).Select(r => new GuaranteedCard(r, counts[r])).ToList();
    }

    void SelectCharacters(eChestType chest)
    {
        var info = ChestSummary(chest);
        foreach (var g in info?.gauranteedCardList ?? [])
        {
            if (g.count < 1) continue;
            var first = ListOf(g.type).OrderByDescending(c => c.CombatRating).FirstOrDefault();
            if (first is not null && !selectedCharacters.ContainsKey(first)) selectedCharacters[first] = first.GetRequiredCardCount();
        }
        m_rewards = GetChestRewards();
    }

    public List<RewardData> GetChestRewards() =>
        selectedCharacters.Select(kv => new RewardData("Offer", eRewardType.CHARACTER, (int)kv.Key.CharID, kv.Value)).ToList();

    public bool IsCoinSituationMet(IntRange gold)
    {
        long needed = selectedCharacters.Keys.Sum(c => (long)c.GetUpgradeCost(c.Level));
        int shortfall = (int)Math.Clamp(needed - (GameManager.PlayerData?.Wallet.Gold ?? 0), int.MinValue, int.MaxValue);
        return shortfall < 0 || gold.IsInRange(shortfall);
    }
}
