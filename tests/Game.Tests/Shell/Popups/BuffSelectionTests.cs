/*
 * Opens the buff popups, works them by clicks and frames, and checks the effect on texts, wallet,
 * stock and running buffs. BuffManager.ShowPopup makes the selection popup through a static
 * factory that the constructor sets and Dispose clears. Running buffs are read from the manager's
 * save data by territory, so a test that needs some puts them there before calling Open. The last
 * test takes another popup, which it opens directly and which answers through a callback.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.Shell.Popups;

/// <summary>The buff selection popup's cards, its countdown and its settlement through the buff manager.</summary>
public sealed class BuffSelectionTests : WorldPopupTest
{
    const eTerritories T = eTerritories.Territory_3;

    public BuffSelectionTests()
    {
        PanelPopupBuffSelection.ResetForTests();
        // Must be set before ShowPopup is called, since the manager gets its popup from here.
        BuffManager.PopupFactory = PanelPopupBuffSelection.Open;
    }

    public override void Dispose()
    {
        BuffManager.PopupFactory = null;
        PanelPopupBuffSelection.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Taken from the history of popups, of which the last must be exactly this type; with an empty
    /// history it throws.
    /// </summary>
    static PanelPopupBuffSelection Shown => Assert.IsType<PanelPopupBuffSelection>(PopupManager.History.Last());

    /// <summary>
    /// Two frames pass before the popup is handed back, so its texts and cards are filled in when
    /// the test reads them.
    /// </summary>
    PanelPopupBuffSelection Open(Buff.Type type)
    {
        BuffManager.Instance.ShowPopup(type, T);
        Host.RunFrames(2);
        return Shown;
    }

    [Fact]
    public void Without_buffs_of_the_kind_the_time_left_is_zero_and_no_countdown_runs()
    {
        var popup = Open(Buff.Type.Territory_Protection);
        Assert.Equal("00m 00s", popup.TimeLimit!.Text);
        Assert.Equal("8h 0m 0s", popup.TimeMax!.Text);
        Assert.Equal(Localization.Get("k_story_mission_hireprotection"), popup.Title!.Text);
        Assert.Equal(BuffManager.Instance.RawData!.TerritoryProtectionBuff.Count, popup.cards.Count);
        Assert.Equal(["Char_0", "Char_1", "Char_2"], popup.cards.Select(c => c.GameObject.Name).Take(3));
        Assert.Contains("protection_1", Backend.LastTexts);
        // Six seconds pass, enough for several ticks, so a countdown running from zero would have
        // shown.
        Host.RunFrames(60, 0.1f);
        Assert.Equal("00m 00s", popup.TimeLimit.Text);
    }

    [Fact]
    public void A_kind_with_no_offers_shows_no_cards_and_its_own_time_limit()
    {
        // The offers are emptied before opening, because the cards are made from them. The limit
        // does not depend on them: 12 hours for this kind, against 8 for protection.
        BuffManager.Instance.RawData!.IncomeBoostBuff.Clear();
        var popup = Open(Buff.Type.Income_Boost);
        Assert.Empty(popup.cards);
        Assert.Equal(Buff.Type.Income_Boost, popup.SelectedBuffType);
        Assert.Equal("12h 0m 0s", popup.TimeMax!.Text);
    }

    [Fact]
    public void Two_running_boosts_add_up_and_count_down_each_second()
    {
        long now = GameManager.TimeInSeconds;
        BuffManager.Instance.SaveData.TerritoryBuff[T] =
        [
            new Buff { m_BuffID = "a", m_BuffType = Buff.Type.Income_Boost, m_Duration = 600, m_Timestamp = now },
            new Buff { m_BuffID = "b", m_BuffType = Buff.Type.Income_Boost, m_Duration = 1200, m_Timestamp = now },
        ];
        var popup = Open(Buff.Type.Income_Boost);
        // 600 and 1200 seconds started at the same moment make 1800, shown as 30 minutes.
        Assert.Equal("30m 0s", popup.TimeLimit!.Text);
        Assert.Equal("12h 0m 0s", popup.TimeMax!.Text);
        // Eleven frames of 0.1 seconds are 1.1 seconds: past the first tick but short of the
        // second, hence 1799.
        Host.RunFrames(11, 0.1f);
        Assert.Equal("29m 59s", popup.TimeLimit.Text);
        Assert.Equal(1799, popup.totalBuffTime);
    }

    [Fact]
    public void Tapping_a_card_lowers_the_last_one_raises_it_and_moves_the_choose_button()
    {
        var popup = Open(Buff.Type.Territory_Protection);
        Assert.True(Backend.Click("PanelPopupBuffSelection/Box/Cards/Char_0"));
        Host.RunFrames(20);
        Assert.True(popup.cards[0].ChooseShown);
        Assert.True(Backend.Click("PanelPopupBuffSelection/Box/Cards/Char_2"));
        Host.RunFrames(4);
        float midway = popup.cards[2].body!.LocalPosition.Y;
        // A lowered card rests at -70 and a raised one at 0; a value strictly between them after
        // four frames shows that the card slides instead of jumping.
        Assert.InRange(midway, -69f, -1f);
        Host.RunFrames(20);
        Assert.Equal(-70f, popup.cards[0].body!.LocalPosition.Y, 2);
        Assert.Equal(0f, popup.cards[2].body!.LocalPosition.Y, 2);
        Assert.False(popup.cards[0].ChooseShown);
        Assert.True(popup.cards[2].ChooseShown);
        Assert.Equal(2, popup.charIndex);
    }

    [Fact]
    public void An_offer_the_manager_would_not_activate_shows_no_choose_button_even_selected()
    {
        var limit = BuffManager.Instance.RawData!.ProtectionBoostTimeLimit;
        // One running buff already fills the whole limit, so any further protection would exceed
        // it.
        BuffManager.Instance.SaveData.TerritoryBuff[T] =
            [new Buff { m_BuffID = "x", m_BuffType = Buff.Type.Territory_Protection, m_Duration = limit, m_Timestamp = GameManager.TimeInSeconds }];
        var popup = Open(Buff.Type.Territory_Protection);
        popup.SetBuff(0);
        Host.RunFrames(20);
        Assert.False(popup.cards[0].ChooseShown);
    }

    [Fact]
    public void Choosing_an_offer_not_in_stock_sells_one_and_closes_then_choosing_it_again_activates_it()
    {
        var wallet = GameManager.PlayerData!.Wallet;
        // Enough of both currencies, so the purchase succeeds whichever one the offer costs.
        wallet.Init(100000, 100000);
        var popup = Open(Buff.Type.Territory_Protection);
        var offer = BuffManager.Instance.RawData!.TerritoryProtectionBuff[0];
        long gold = wallet.Gold, gems = wallet.Gems;
        popup.SetBuff(0);
        Host.RunFrames(20);
        Assert.True(Backend.Click("PanelPopupBuffSelection/Box/Cards/Char_0/Body/Choose"));
        Host.RunFrames(2);
        Assert.False(popup.IsOpen);
        Assert.Equal(1, BuffManager.Instance.Inventory.GetBuffCount(offer.BuffID));
        // The offer is paid in one currency only, so the other difference is zero and the sum
        // equals the price.
        Assert.Equal(offer.Cost.Amount, (gold - wallet.Gold) + (gems - wallet.Gems));
        // Buying only puts the buff in stock; nothing runs in the territory yet. The lookup may
        // give null, which counts as empty.
        Assert.Empty(BuffManager.Instance.GetBuffsInTerritory(T, Buff.Type.Territory_Protection) ?? []);

        var again = Open(Buff.Type.Territory_Protection);
        Assert.NotSame(popup, again);
        again.SetBuff(0);
        Host.RunFrames(20);
        // With one in stock, the card shows the hire mark in place of the price, and the same
        // button now activates instead of buying.
        Assert.True(again.cards[0].objHire!.ActiveSelf);
        Assert.False(again.cards[0].objCurrency!.ActiveSelf);
        Assert.True(Backend.Click("PanelPopupBuffSelection/Box/Cards/Char_0/Body/Choose"));
        Host.RunFrames(2);
        // Unlike a purchase, an activation leaves the popup open, and uses up the one in stock.
        Assert.True(again.IsOpen);
        Assert.Single(BuffManager.Instance.GetBuffsInTerritory(T, Buff.Type.Territory_Protection)!);
        Assert.Equal(0, BuffManager.Instance.Inventory.GetBuffCount(offer.BuffID));
        // The offer in the raw data must stay unstamped, as it is offered again later.
        Assert.Equal(0, offer.Timestamp);
        Assert.NotEqual("00m 00s", again.TimeLimit!.Text);
        // The countdown had ended at zero before the activation; the new time counts down like any other.
        long left = again.totalBuffTime;
        Host.RunFrames(11, 0.1f);
        Assert.Equal(left - 1, again.totalBuffTime);
    }

    [Fact]
    public void The_single_offer_popup_words_its_buff_hands_a_copy_on_buy_and_without_a_video_opens_the_video_message()
    {
        var boost = BuffManager.Instance.RawData!.IncomeBoostBuff[0];
        var got = new List<(eTerritories, Buff)>();
        var popup = PopupManager.GetInstance.ActivatePopUp<PopupConfirmBuffPurchase>(PopupConfirmBuffPurchase.Template, null);
        popup.Prepare(T, [boost], (t, b) => got.Add((t, b)));
        Host.RunFrames(1);
        Assert.Equal("+" + boost.Amount + "%\n Boost for " + boost.Duration + " sec.", popup.Content!.Text);
        Assert.Equal("Buy " + boost.Cost.Amount, popup.Cost!.Text);
        Assert.True(Backend.Click("PopupConfirmBuffPurchase/Box/Buy"));
        Host.RunFrames(2);
        Assert.False(popup.IsOpen);
        var (territory, copy) = Assert.Single(got);
        Assert.Equal(T, territory);
        // The callback gets an object of its own, so changing it leaves the shared offer as it
        // was.
        Assert.NotSame(boost, copy);
        Assert.Equal(boost.BuffID, copy.BuffID);

        var second = PopupManager.GetInstance.ActivatePopUp<PopupConfirmBuffPurchase>(PopupConfirmBuffPurchase.Template, null);
        second.Prepare(T, [boost], (t, b) => got.Add((t, b)));
        Host.RunFrames(1);
        second.OnButton_FreeRefill();
        Host.RunFrames(2);
        Assert.False(second.IsOpen);
        var message = Assert.IsType<PanelPopupOk>(PopupManager.Current);
        Assert.Equal(Localization.Get("k_POP_VIDEO_HEADER"), message.Title);
        // Still the one buff from the first purchase: the free refill handed out none.
        Assert.Single(got);
    }
}
