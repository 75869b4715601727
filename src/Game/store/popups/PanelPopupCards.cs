using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Ui.Squad.Trade;

namespace Qorvanguard.Game.Store.Popups;

/// <summary>
/// A few trade offers the player can take now, drawn at random for a refresh period; the period and the draw are
/// kept in the card configuration, so they run on while the popup is closed and across restarts.
/// </summary>
public sealed class PanelPopupCards : PopUpBase
{
    public const string Template = "PanelCards";
    public const string CardTemplate = "Prefabs/UI/Menu/PanelMenuTradeCardObject";
    public const string RefreshKey = "k_card_refresh_time";

    public UIGrid? gridCharacters;
    public UILabel? labelNoCards, labelResetTime;
    public List<PanelMenuSquadCardObject> cards = [];
    readonly List<TradeConfig> shownOffers = [];

    /// <summary>The shared random pick: an index below the count; tests script it.</summary>
    public static Func<int, int> Pick { get; set; } = Random.Shared.Next;

    public static CardConfiguration? cardConfig => GameManager.ProgressionData?.storeActivities.cardConfiguration;

    /// <summary>The offers behind the cards shown, in order.</summary>
    public IReadOnlyList<TradeConfig> ShownOffers => shownOffers;

    public void Show()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Popup", false);
        if (cardConfig is not { } config) return;
        long now = GameManager.TimeInSeconds;
        if (config.tradeLastUpdateSec < 1) config.tradeLastUpdateSec = now;
        config.tradeElapseSec -= now - config.tradeLastUpdateSec;
        config.tradeLastUpdateSec = now;
        Refresh();
    }

    public void Refresh()
    {
        if (cardConfig is not { } config) return;
        var eligible = Trade.current.Where(o => o.CanTrade).ToList();
        if (config.tradeElapseSec < 1)
        {
            config.tradeCharacters.Clear();
            config.tradeElapseSec = (long)(config.refreshTradeHrs * 3600f);
            var draw = new List<TradeConfig>(eligible);
            for (int i = 0; i < config.maxTradeCard && draw.Count > 0; i++)
            {
                int k = Pick(draw.Count);
                config.tradeCharacters.Add(draw[k].character);
                draw.RemoveAt(k);
            }
            GameManager.RequestSave(true, false);
        }
        foreach (var c in cards)
            if (c) Destroy(c.GameObject);
        cards.Clear();
        shownOffers.Clear();
        // Random offers all name character -1: a repeat takes the next eligible offer of that character, not the first again.
        var used = new HashSet<TradeConfig>();
        foreach (var character in config.tradeCharacters)
        {
            var offer = eligible.FirstOrDefault(o => o.character == character && !used.Contains(o));
            if (offer is null || gridCharacters is null) continue;
            used.Add(offer);
            var card = UIGridExtension.AddChild<PanelMenuSquadCardObject>(gridCharacters.GameObject, CardTemplate);
            if (card is null) continue;
            card.GameObject.Name = "Cards";
            card.EnableProduct(Tile(offer));
            cards.Add(card);
            shownOffers.Add(offer);
        }
        labelNoCards?.GameObject.SetActive(cards.Count == 0);
        if (labelNoCards is not null && cards.Count == 0) labelNoCards.Text = LocalizedText.Get("k_TRADE_NO_CARDS");
        gridCharacters?.Reposition();
        StopAllRoutines();
        labelResetTime?.GameObject.SetActive(cards.Count > 0);
        if (cards.Count == 0) return;
        WriteResetTime();
        StartRoutine(nameof(TimelyUpdate));
    }

    static CardTradeTile Tile(TradeConfig offer) => new(offer.character, offer.rndRarity, offer.amount, offer.count)
    {
        PaidInGold = offer.priceCategory == UIProductCategory.GOLD && offer.amount > 0,
        PaidInGems = offer.priceCategory == UIProductCategory.GEM && offer.amount > 0,
    };

    void WriteResetTime()
    {
        if (labelResetTime is null) return;
        labelResetTime.Text = cards.Count == 0 ? "" : LocalizedText.Get(RefreshKey) + " " + KX_AsyncMultiplayer.FormattedTime(cardConfig?.tradeElapseSec ?? 0);
    }

    /// <summary>Counts the period down each real second while open; at its end a new set is drawn.</summary>
    IEnumerator TimelyUpdate()
    {
        while (true)
        {
            WriteResetTime();
            if (cardConfig is not { } config) yield break;
            config.tradeElapseSec -= 1;
            config.tradeLastUpdateSec = GameManager.TimeInSeconds;
            if (config.tradeElapseSec < 1)
            {
                Refresh();
                yield break;
            }
            yield return WaitRealSeconds.For(1f);
        }
    }

    internal static void ResetForTests() => Pick = Random.Shared.Next;
}
