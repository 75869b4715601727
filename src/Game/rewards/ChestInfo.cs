namespace Qorvanguard.Game.Rewards;

/// <summary>
/// What a chest can give without opening it, as the menu's summaries read it: the guaranteed rewards and least
/// currencies with their ranges, the guaranteed cards by rarity, and the character-card promises. The gacha tables
/// fill it; any list may be missing.
/// </summary>
public sealed class ChestInfo
{
    public List<GuaranteedRewards>? gauranteedRewardsList = [];
    public List<AtleastCurrency>? leastCurrencyList = [];
    public List<GuaranteedCard>? gauranteedCardList = [];
    public int leastCharacterCards;
    public int uniqueCharacterCards;
    public bool characterPack;
}
