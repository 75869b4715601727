/*
 * Chooses which character each CARD product sells and keeps that choice, with its purchase count,
 * between refreshes. GetProducts is the way in: when there are no picks or their time is up, it
 * has RefreshCards count down the lock-outs and PickCards choose again, then copies the saved
 * offers and the player's card state onto the products. Each pick may lock its character out of
 * later picks through cardLimit. MadePurchase updates the offer, which the next GetProducts call
 * reads back, so product and offer are tied by product name.
 */
using Qorvanguard.Game.Config.Extensions;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Store.Offers;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Store;

/// <summary>
/// The card offers: settings, refresh clocks of cards and trades, lock-outs, the picked offers and the characters
/// offered for trade. Kept in the store activities and saved with them.
/// </summary>
[Serializable]
public class CardConfiguration
{
    public int maxCard = 3;
    public float refreshHrs = 6;
    public int maxTradeCard = 3;
    public float refreshTradeHrs = 24;
    /// <summary>
    /// GetProducts tests just the sign: a negative value skips the lock-out countdown for one
    /// refresh, since RefreshCards then sets it to refreshHrs in seconds (6 h gives 21600).
    /// </summary>
    public long elapseSec = 21600;
    /// <summary>Server time of the last card refresh; the picks last <see cref="refreshHrs"/> from it.</summary>
    public long lastUpdateSec;
    public long tradeElapseSec;
    public long tradeLastUpdateSec;
    /// <summary>
    /// An entry blocks its character for as long as it is in the list, even at count 0.
    /// </summary>
    public List<CardLimitation> cardLimit = [];
    public List<CardProduct> cardProducts = [];
    public List<ePlayerCharacter> tradeCharacters = [];

    /// <summary>
    /// The fields a catalogue text may set, by name: every public field; only those of a scalar kind take a
    /// value, so the lists stay as saved.
    /// </summary>
    public static readonly string[] DownloadableSettings = typeof(CardConfiguration)
        .GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public).Select(f => f.Name).ToArray();

    /// <summary>Applies the first group of a meta text to the settings; false when nothing applied.</summary>
    public bool ApplySettings(string? meta) => MetaText.Fill(this, meta, 0, DownloadableSettings);

    static PlayerCharacterData? Owned(ePlayerCharacter id) => GameManager.PlayerData?.GetCharacter(id);

    /// <summary>
    /// The CARD products to show, set up from the current picks. The picks are made when there are none and made
    /// again once <see cref="refreshHrs"/> of server time have passed since the last refresh.
    /// </summary>
    public List<UIProduct> GetProducts(List<UIProduct> products)
    {
        var found = new List<UIProduct>();
        if (!products.Any(p => p.category == UIProductCategory.CARD && p.isVisible)) return found;
        long now = GameManager.TimeInSeconds;
        // Zero means no refresh has been stamped yet, so then an empty pick list alone triggers
        // picking.
        bool due = lastUpdateSec > 0 && now - lastUpdateSec >= (long)(refreshHrs * 3600f);
        if (cardProducts.Count == 0 || due)
        {
            RefreshCards(products, elapseSec >= 0);
            lastUpdateSec = now;
            GameManager.RequestSave(true, false);
        }
        int number = 0;
        foreach (var offer in cardProducts)
        {
            // An offer whose product is no longer in the list is passed over without using up a
            // number; the offer itself stays saved.
            var product = products.Find(p => p.name == offer.productName);
            if (product is null) continue;
            UIProductExtension.InitCardProduct(product, offer);
            var owned = Owned(offer.character);
            product.cardMaxed = isMaxed(offer.character);
            product.cardsRequired = owned?.CardsRequired ?? 0;
            product.cardCount = owned?.CardCount ?? 0;
            product.owned = owned is not null;
            // Numbers follow pick order, while the returned list is sorted by rarity; the sort is
            // stable, so equal rarities keep their pick order.
            product.number = ++number;
            product.hidden = offer.hidden;
            // With maxCards 5, four bought leaves 1 and the product stays open; five bought leaves
            // 0 and closes it.
            product.purchaseMaxed = product.maxCards - offer.purchaseCount < 1;
            found.Add(product);
        }
        return found.OrderBy(p => p.rarity).ToList();
    }

    public void RefreshCards(List<UIProduct> products, bool canUpdateLimit)
    {
        // The countdown runs before picking, so lock-outs added by this refresh keep their full
        // count until the next one.
        if (canUpdateLimit) DecrementAndClearUpLimitation();
        elapseSec = (long)(refreshHrs * 3600f);
        PickCards(products);
    }

    /// <summary>
    /// Rebuilds the offers from scratch, which also drops their purchase counts. Lock-outs are
    /// added inside the loop, so a character picked for one product is unavailable to the following
    /// ones when repeatX is above 0.
    /// </summary>
    public void PickCards(List<UIProduct> products)
    {
        cardProducts.Clear();
        var cards = products.Where(p => p.category == UIProductCategory.CARD && p.isVisible).OrderBy(p => p.order).ToList();
        for (int i = 0; i < cards.Count; i++)
        {
            // The limit counts offers made, not products tried, and the first product by order is
            // tried whatever maxCard says.
            if (i > 0 && cardProducts.Count >= maxCard) break;
            var product = cards[i];
            // The order of the tries sets priority: random, forced, upgrade, new. The last three
            // refuse a product that has rarity text, so when its random try fails it gets no
            // offer.
            if (CanMakeRandomCardProduct(product, out var id))
            {
                product.cardMaxed = false;
                var offer = GetCardProduct(product, id);
                // The flag is kept on the offer as well because GetProducts copies it from there
                // to the product on each call.
                offer.hidden = true;
                cardProducts.Add(offer);
                product.hidden = true;
                AddLimitation(id, product.repeatX);
            }
            else if (CanMakeForceCardProduct(product, out id))
            {
                product.cardMaxed = false;
                cardProducts.Add(GetCardProduct(product, id));
                AddLimitation(id, product.repeatX);
            }
            else if (CanMakeUpgradeCardProduct(product, out var character))
            {
                cardProducts.Add(GetCardProduct(product, character!.CharID));
                product.cardMaxed = false;
                AddLimitation(character.CharID, product.repeatX);
            }
            else if (CanMakeNewCardProduct(product, out var fresh))
            {
                product.cardMaxed = false;
                cardProducts.Add(GetCardProduct(product, fresh));
                AddLimitation(fresh, product.repeatX);
            }
        }
    }

    /// <summary>
    /// Draws a rarity, stores it on the product, then looks for an owned character of that rarity
    /// before a new one.
    /// </summary>
    public bool CanMakeRandomCardProduct(UIProduct product, out ePlayerCharacter charID)
    {
        charID = ePlayerCharacter.None;
        if (product.raritypb.Length == 0 && product.adplacement.Length == 0) return false;
        product.rarity = GetRandomRarity(product.raritypb);
        if (product.rarity == Rarity.NONE) return false;
        var text = product.raritypb;
        // Both helpers refuse a product with rarity text, so it is blanked for the calls; the
        // finally block puts it back on each way out.
        product.raritypb = "";
        try
        {
            if (CanMakeUpgradeCardProduct(product, out var character)) { charID = character!.CharID; return true; }
            return CanMakeNewCardProduct(product, out charID);
        }
        finally { product.raritypb = text; }
    }

    /// <summary>
    /// Takes the first entry of the item's forced list that is neither locked nor maxed and fits
    /// pickType, so list order is priority. The product's rarity is not compared.
    /// </summary>
    public bool CanMakeForceCardProduct(UIProduct product, out ePlayerCharacter charID)
    {
        charID = ePlayerCharacter.None;
        if (product.raritypb.Length > 0) return false;
        var forced = MetaText.FillList<CardProduct>(product.item?.Extra_3, MetaText.CardKeys);
        foreach (var f in forced)
            if (isCharacterAvaliable(f.character) && isCharacterPickable(f.character, product.pickType))
            {
                charID = f.character;
                return true;
            }
        return false;
    }

    /// <summary>
    /// Draws among the player's characters of the product's rarity whose progression lies within
    /// minPercent and maxPercent, both ends included. A true result comes with a non-null
    /// character, which callers rely on.
    /// </summary>
    public bool CanMakeUpgradeCardProduct(UIProduct product, out PlayerCharacterData? character)
    {
        character = null;
        if (product.raritypb.Length > 0 || product.pickType == eCardPickType.unowned || GameManager.PlayerData is not { } player) return false;
        var candidates = player.GetAllCharacters.Where(c => c.Rarity == product.rarity)
            .Where(c => OffersExtension.GetProgressionPercent(c) is var p && p >= product.minPercent && p <= product.maxPercent).ToList();
        while (candidates.Count > 0)
        {
            var pick = candidates.Random(null, 0)!;
            if (isCharacterAvaliable(pick.CharID))
            {
                character = pick;
                return true;
            }
            // Dropping the refused character shrinks the pool, so the loop ends when nobody is
            // available.
            candidates.Remove(pick);
        }
        return false;
    }

    /// <summary>
    /// Takes the first available, unowned character in the order of the gacha list for the player's
    /// level, or level 1 without player data. The three caught exception types count as no card
    /// found.
    /// </summary>
    public bool CanMakeNewCardProduct(UIProduct product, out ePlayerCharacter charID)
    {
        charID = ePlayerCharacter.None;
        if (product.raritypb.Length > 0 || product.pickType == eCardPickType.owned) return false;
        try
        {
            var level = GameManager.PlayerData?.Level ?? 1;
            if (RewardServices.NewGacha?.GetCharacterList(level, product.rarity) is not { } list) return false;
            foreach (var id in list)
                if (isCharacterAvaliable(id) && !isCharacterOwned(id))
                {
                    charID = id;
                    return true;
                }
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException) { }
        return false;
    }

    public CardProduct GetCardProduct(UIProduct product, ePlayerCharacter charID) =>
        new() { productName = product.name, character = charID, purchaseCount = 0 };

    public CardProduct? GetCardProduct(string name) => cardProducts.Find(c => c.productName == name);

    /// <summary>Books one card bought from the offer of the product's name.</summary>
    public void MadePurchase(UIProduct productUnlock)
    {
        var offer = GetCardProduct(productUnlock.name);
        // Two or more in the first bundle item counts as buying the whole offer, so the count
        // jumps straight to maxCards.
        bool all = productUnlock.bundleitems.Count > 0 && productUnlock.bundleitems[0].quantity >= 2;
        if (all)
        {
            productUnlock.purchaseMaxed = true;
            if (offer is not null) offer.purchaseCount = productUnlock.maxCards;
            return;
        }
        if (offer is null) return;
        // The last card closes the offer and leaves the prices as they are.
        if (offer.purchaseCount + 1 == productUnlock.maxCards)
        {
            productUnlock.purchaseMaxed = true;
            offer.purchaseCount = productUnlock.maxCards;
            return;
        }
        productUnlock.purchaseMaxed = false;
        offer.purchaseCount += 1;
        // The price just paid comes off before the next one is set. With maxCardPrice 1000,
        // originalAmount 100 and increamentalCost 50, the first purchase leaves 900 and a price of
        // 150, the second 750 and 200.
        productUnlock.maxCardPrice -= (int)productUnlock.amount;
        offer.maxPrice = productUnlock.maxCardPrice;
        productUnlock.amount = productUnlock.originalAmount + offer.purchaseCount * productUnlock.increamentalCost;
    }

    public void AddLimitation(ePlayerCharacter character, int limit)
    {
        // A repeatX of zero or less means no lock-out, so the character can be picked again at
        // once.
        if (limit <= 0) return;
        cardLimit.Add(new CardLimitation { character = character, count = limit, limit = limit });
    }

    /// <summary>A lock-out made for N refreshes survives N countdowns and goes at the next.</summary>
    public void DecrementAndClearUpLimitation()
    {
        // Removal comes before the decrement: a count of 2 falls to 1, then 0, still blocking both
        // times, and is removed at the third refresh.
        cardLimit.RemoveAll(l => l.count <= 0);
        foreach (var l in cardLimit) l.count -= 1;
    }

    public bool isCharacterAvaliable(ePlayerCharacter character) =>
        !cardLimit.Any(l => l.character == character) && !isMaxed(character);

    public bool isCharacterPickable(ePlayerCharacter character, eCardPickType pickType) => pickType switch
    {
        eCardPickType.owned => isCharacterOwned(character),
        eCardPickType.unowned => !isCharacterOwned(character),
        _ => true,
    };

    /// <summary>
    /// Without player data nobody counts as owned, and likewise nobody as maxed in isMaxed.
    /// </summary>
    public bool isCharacterOwned(ePlayerCharacter character) => GameManager.PlayerData?.GetCharacterOwned(character) == true;

    public bool isMaxed(ePlayerCharacter character) => Owned(character)?.IsMaxedOut == true;

    /// <summary>A rarity drawn from weighted rarity text; NONE when it holds no positive weight.</summary>
    public static Rarity GetRandomRarity(string? raritypb)
    {
        // Each item's value is its weight in the draw.
        var items = RItem.GetItems(raritypb);
        if (items.Count == 0) return Rarity.NONE;
        return items.Random(i => i.value, 100)!.rarity;
    }
}
