/*
 * Draws one trade offer as a menu tile and answers taps on it. EnableTrade stores the TradeConfig,
 * then fills the title, both card sides through Side and the price through DrawPrice;
 * OnSelectTrade and OnTradeLocked later work from that stored offer. The widget fields are
 * nullable and checked before use, so a tile lacking one still draws the rest. Nothing redraws by
 * itself: when the player's cards change, EnableTrade has to run again to update the lock.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rewards.Screens;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Ui.Squad.Trade;

/// <summary>One trade offer's tile: the cards given and received with their counts, the price, and a lock that explains itself.</summary>
public sealed class PanelMenuTradeObject : GameBehaviour
{
    public const string Template = "Prefabs/UI/Menu/PanelMenuTradeObject";

    public UILabel? labelTitle, labelCountFrom, labelCountTo, labelComingSoon, labelCost, labelCostDiscount;
    public UISprite? spriteRarityBkg, spriteCharFrom, spriteCardFrom, spriteGradientFrom, spriteCharTo, spriteCardTo, spriteGradientTo, spriteCurrency, spriteCurrencyDiscount;
    public GameObject? widgetTrade, objLocked, bonusDisplayObj;
    public UITable? tableCost;
    /// <summary>The portrait of "any card of the rarity" (the cards given, a random fighter received).</summary>
    public const string NoPortrait = "IconQuestion";
    TradeConfig? _config;

    public TradeConfig? Config => _config;

    /// <summary>
    /// Title colour by rarity; COMMON, NONE and unlisted values share the grey default.
    /// </summary>
    public static Color GetStatColor(Rarity r) => r switch
    {
        Rarity.RARE => new Color(114, 215, 255),
        Rarity.EPIC => new Color(214, 137, 255),
        Rarity.LEGENDARY => new Color(252, 227, 150),
        _ => new Color(131, 136, 136),
    };

    /// <summary>
    /// With disable false this changes nothing, so a tile already hidden stays hidden until
    /// EnableTrade.
    /// </summary>
    public void InitTrade(bool disable)
    {
        if (disable) GameObject.SetActive(false);
    }

    public void DisableTrade() => GameObject.SetActive(false);

    /// <summary>
    /// A null config keeps the tile itself visible but swaps the trade widget for the coming-soon
    /// label.
    /// </summary>
    public void EnableTrade(TradeConfig? config)
    {
        // Stored before the null check, so a reused tile forgets its former offer and
        // OnTradeLocked then does nothing.
        _config = config;
        GameObject.SetActive(true);
        widgetTrade?.SetActive(config is not null);
        labelComingSoon?.GameObject.SetActive(config is null);
        if (config is null) return;
        var r = config.ReceivedRarity;
        if (labelTitle is not null)
        {
            labelTitle.Text = EnumNames<Rarity>.Name(r);
            labelTitle.Color = GetStatColor(r);
        }
        if (spriteRarityBkg is not null) spriteRarityBkg.Color = PanelMenuSquadObject.GetGradientColor(r, true);
        // The given side shows the question icon because any cards of reqRarity count toward the
        // price, not those of one fighter.
        Side(spriteCharFrom, spriteCardFrom, spriteGradientFrom, labelCountFrom, NoPortrait, config.reqRarity, config.reqCount);
        // The fighter received shows his own portrait, as his card does.
        var portrait = config.IsRandom ? NoPortrait : PanelMenuSquadObject.PortraitSprite(BalanceData.PlayerStats?.GetCharacterData(config.character));
        Side(spriteCharTo, spriteCardTo, spriteGradientTo, labelCountTo, portrait, r, config.count);
        DrawPrice(config);
        // CanTrade also fails while a named character is not owned, since GetSummedUnits then
        // counts 0 cards however many the player holds.
        objLocked?.SetActive(!config.CanTrade);
    }

    static void Side(UISprite? portrait, UISprite? card, UISprite? gradient, UILabel? count, string icon, Rarity rarity, int n)
    {
        if (portrait is not null) portrait.SpriteName = icon;
        if (gradient is not null)
        {
            bool legendary = rarity == Rarity.LEGENDARY;
            gradient.SpriteName = legendary ? "CardGradientLegendary" : "CardGradient";
            // The card's own gradient geometry: lower and flatter on a legendary card.
            gradient.Transform.LocalPosition = new System.Numerics.Vector3(0f, legendary ? -61f : -38f, 0f);
            gradient.Size = legendary ? new System.Numerics.Vector2(174f, 86f) : new System.Numerics.Vector2(176f, 98f);
            gradient.Color = PanelMenuSquadObject.GetGradientColor(rarity, true);
        }
        if (card is not null) card.Color = PanelMenuSquadObject.GetBackgroundGradientColor(rarity, true);
        if (count is not null) count.Text = "x" + n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The price shown is what is paid now, and the discount label adds the saving back: amount 80
    /// with savedBonus 20 shows 80 beside 100. A free offer never counts as discounted, whatever
    /// its savedBonus. Without labelCost the whole price block is left as it was.
    /// </summary>
    void DrawPrice(TradeConfig config)
    {
        if (labelCost is null) return;
        bool free = config.IsFree;
        labelCost.Text = free ? "FREE" : config.amount.ToString(CultureInfo.InvariantCulture);
        if (spriteCurrency is not null)
        {
            spriteCurrency.GameObject.SetActive(!free);
            spriteCurrency.SpriteName = PanelMenuTrade.CurrencySprite(config);
        }
        bool discounted = !free && config.savedBonus >= 1;
        labelCostDiscount?.GameObject.SetActive(discounted);
        spriteCurrencyDiscount?.GameObject.SetActive(discounted);
        if (discounted && labelCostDiscount is not null) labelCostDiscount.Text = (config.amount + config.savedBonus).ToString(CultureInfo.InvariantCulture);
        bonusDisplayObj?.SetActive(discounted);
        if (tableCost is not null)
        {
            // The table sits 22 units lower when discounted, and is repositioned after the
            // currency and discount widgets are switched, so the layout follows the new
            // visibility.
            tableCost.Transform.LocalPosition = new System.Numerics.Vector3(0f, discounted ? -150f : -128f, 0f);
            tableCost.Reposition();
        }
    }

    public void OnSelectTrade()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        // The tile passes itself, so listeners can read the offer from Config; the counter rises
        // only after they have run.
        PanelMenuTrade.RaiseSelectTrade(this);
        KXA.totalTradesOpened++;
    }

    /// <summary>Why the offer is locked: the fixed character is not owned, the cards to give are too few, or no character of the random rarity is owned.</summary>
    public static string LockedMessage(TradeConfig c)
    {
        // Missing player data counts as not owned, and the enum name stands in when the balance
        // data has no entry.
        if (!c.IsRandom && GameManager.PlayerData?.GetCharacterOwned(c.character) != true)
            return Format("k_OWN_CHAR_MSG", LocalizedText.Get(BalanceData.PlayerStats?.GetCharacterData(c.character)?.Name ?? EnumNames<ePlayerCharacter>.Name(c.character)));
        if (c.rndRarity == Rarity.NONE || IsPlayerHasRarity(c.rndRarity)) return Format("k_INSUFFICIENT_R_CARDS", RarityName(c.reqRarity));
        return Format("k_OWN_RARITY_MSG", RarityName(c.rndRarity));
    }

    static string RarityName(Rarity r) => LocalizedText.Get(CharacterStatData.GetRarity(r));

    static string Format(string key, string arg) => string.Format(CultureInfo.InvariantCulture, LocalizedText.Get(key), arg);

    public void OnTradeLocked()
    {
        if (_config is null) return;
        PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>("PanelOk", "Ok", OnPopupButtonPressed)
            .ShowPopup("k_TRADE_LOCKED_HDR", LockedMessage(_config), "Ok", null);
    }

    public void OnPopupButtonPressed(string tag, PopupButtonClick button, PopUpBase popup) => popup.ClosePopup(true);

    /// <summary>
    /// The range test rejects NONE before the player is asked; missing player data gives false.
    /// </summary>
    public static bool IsPlayerHasRarity(Rarity r) =>
        r is >= Rarity.COMMON and <= Rarity.LEGENDARY && GameManager.PlayerData?.GetCharactersOwned(r, CharacterStatData.GroupType.NONE) is { Count: > 0 };
}
