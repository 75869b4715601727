/*
 * Works the energy popup through its buttons and checks the energy, the wallet and the kit counts
 * that result. SetEnergy comes before opening, because the popup opens only below the full 10.
 * OpenFromHeader needs the menu's header; InFight destroys it, so those tests open the popup
 * before that or through UIManager or a fight screen. Rows are addressed by index: 0 is
 * EnergyPack01, paid in gems, 1 is EnergyPack02, paid in gold, and 2 is the EnergyGold pack.
 * Frames are run after each opening, before the rows are read.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Store.Popups;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Tests.StoreOffers;

/// <summary>The energy popup opened from the header's energy button: rows, preselection, use, buy, the low-currency road and packs.</summary>
[Trait("Category", "StoreOffers")]
public sealed class EnergyPopupTests : KitPopupFixture
{
    void SetEnergy(int energy)
    {
        Player.RefillFullEnergy();
        // UpdateEnergy subtracts, so the bar is filled first and the difference spent: for 2 of 10
        // it takes off 8.
        Player.UpdateEnergy(Player.Energy - energy);
    }

    /// <summary>A fight: the menu's header is gone, so the popup's own low-currency road answers.</summary>
    void InFight()
    {
        EngineObject.Destroy(Header.GameObject);
        // The frame lets the destroyed header go before the state changes to a fight.
        Host.RunFrames(1);
        UIManager.SetStatesForTests(UIManager.UIState.GAME, UIManager.MenuState.NULL, UIManager.MenuState.NULL, UIManager.GameState.PLAYER);
    }

    PanelPopupHealth OpenFromHeader()
    {
        Click(Header, "Top/GroupEnergy/EnergyBack/Add");
        Host.RunFrames(3);
        // The popup is returned whether or not it opened, so callers check ActiveSelf.
        return Energy;
    }

    [Fact]
    public void At_full_energy_the_header_button_shows_the_tooltip_and_no_popup()
    {
        SetEnergy(10);
        OpenFromHeader();
        Assert.False(Energy.GameObject.ActiveSelf);
        Assert.False(MenuScreenBack.isEnergyPoupOn);
    }

    /// <summary>In a fight the pre-fight and defeat screens' energy button opens this popup below full, and at full only the tooltip, no message.</summary>
    [Theory]
    [InlineData("Prefabs/UI/Game/PanelGameInfo", 2, true)]
    [InlineData("Prefabs/UI/Game/PanelGameInfo", 10, false)]
    [InlineData("Prefabs/UI/Game/PanelGameDeath", 2, true)]
    [InlineData("Prefabs/UI/Game/PanelGameDeath", 10, false)]
    public void The_fight_screens_energy_button_opens_the_popup_below_full_and_the_tooltip_at_full(string screen, int energy, bool opens)
    {
        SetEnergy(energy);
        InFight();
        var panel = UIManager.LoadPanel(screen, Ui.GameObject)!;
        Host.RunFrames(1);
        // The two screens are different types, each with its own OnAddEnergy, so the call is
        // chosen by the loaded type.
        if (panel is Game.Ui.Fight.PanelGameInfo info) info.OnAddEnergy();
        else ((Game.Ui.Fight.PanelGameDeath)panel).OnAddEnergy();
        Host.RunFrames(3);
        Assert.Equal(opens, Energy.GameObject.ActiveSelf);
        Assert.Equal(opens, PanelPopupHealth.isEnergyPoupOn);
        Assert.Null(PopupManager.Current);
    }

    [Fact]
    public void Below_full_the_popup_lists_every_energy_kit_with_its_count_and_a_single_kit_is_preselected()
    {
        SetEnergy(2);
        // This is the only kit held, which is what makes the popup select its row and set the
        // amount to 1.
        Give("EnergyPack02", 1);
        var popup = OpenFromHeader();
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.True(PanelPopupHealth.isEnergyPoupOn);
        Assert.Equal(3, popup.itemCount);
        Assert.Equal(["EnergyPack01", "EnergyPack02", "EnergyGold"], popup.EnergyObjects.Where(r => r.GameObject.ActiveSelf).Select(r => r.Info!.name));
        // The row objects carry their index as a two-digit prefix, so their names sort in the
        // order of the list.
        Assert.Equal(["00_Energy", "01_Energy", "02_Energy"], popup.EnergyObjects.Select(r => r.GameObject.Name));
        Assert.Equal(1, popup.selectIndex);
        Assert.Equal(1, popup.EnergyObjects[1].Amount);
        Assert.Equal(0, popup.EnergyObjects[0].Amount);
        Assert.False(popup.labelEnergyFull!.GameObject.ActiveSelf);
        Assert.True(popup.EnergyObjects[2].buttonPurchase!.GameObject.ActiveSelf);
        Assert.NotEqual("", popup.labelTime!.Text);
    }

    [Fact]
    public void A_rows_held_count_and_limit_stand_clear_of_its_amount_buttons()
    {
        SetEnergy(2);
        // Ten kits make the held count two digits wide, a tighter fit than a single digit.
        Give("EnergyPack02", 10);
        var popup = OpenFromHeader();
        foreach (var row in popup.EnergyObjects.Where(r => r.GameObject.ActiveSelf && r.objOwned is { ActiveSelf: true }))
        {
            // Row-local x of the drawn texts' edges (the labels are centred) against the minus button's left edge.
            float owned = row.objOwned!.Transform.LocalPosition.X;
            // Half the printed width is added to a label's centre for its right edge and taken
            // away for its left edge. The positions of the parent groups are added so that all the
            // edges share the row's coordinates.
            float countRight = owned + row.labelOwned!.Transform.LocalPosition.X + row.labelOwned.PrintedSize.X / 2f;
            float maxLeft = owned + row.labelMax!.Transform.LocalPosition.X - row.labelMax.PrintedSize.X / 2f;
            float maxRight = owned + row.labelMax.Transform.LocalPosition.X + row.labelMax.PrintedSize.X / 2f;
            float minusLeft = row.objAmount!.Transform.LocalPosition.X + row.widgetAmountSubtract!.Transform.LocalPosition.X - row.widgetAmountSubtract.Width / 2f;
            Assert.True(countRight <= maxLeft && maxRight < minusLeft, row.Info!.name + ": " + row.labelOwned.Text + " " + row.labelMax.Text + " reaches " + maxRight + ", the minus starts at " + minusLeft);
        }
    }

    [Fact]
    public void A_run_whose_kit_lists_nobody_read_yet_still_lists_the_kits()
    {
        var fresh = new Game.Player.PlayerData();
        GameManager.PlayerData = fresh;
        // Leaves 2 energy on the new profile, so it is below full. Nothing has asked this profile
        // for its kits before the popup does.
        fresh.UpdateEnergy(fresh.Energy - 2);
        UIManager.Instance!.ShowEnergyPopup("k_ENERGY_PACKS", null, PanelTooltip.eAnchor.CENTER);
        Host.RunFrames(3);
        Assert.Equal(3, Energy.itemCount);
        Assert.False(Energy.labelEnergyFull!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Both cases hold two kits in all, of one kind or of two kinds. Preselection needs exactly one
    /// kit, so selectIndex stays at -1.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(1, 1)]
    public void Two_kits_held_preselect_nothing(int first, int second)
    {
        SetEnergy(2);
        Give("EnergyPack01", first);
        Give("EnergyPack02", second);
        var popup = OpenFromHeader();
        Assert.Equal(-1, popup.selectIndex);
        Assert.All(popup.EnergyObjects, r => Assert.Equal(0, r.Amount));
    }

    [Fact]
    public void Using_three_kits_of_five_at_two_of_ten_fills_to_ten_and_spends_the_three()
    {
        SetEnergy(2);
        Give("EnergyPack01", 3);
        var popup = OpenFromHeader();
        var row = popup.EnergyObjects[0];
        // Three kits of 5 on top of 2 would make 17. Energy stops at 10, and all three kits are
        // still spent.
        row.SetAmount(3);
        Click(row, "Use");
        Assert.Equal(10, Player.Energy);
        Assert.Equal(0, Player.ItemPacks.GetData("EnergyPack01").count);
        // Full now: the list empties and says so.
        Assert.Equal(0, popup.itemCount);
        Assert.True(popup.labelEnergyFull!.GameObject.ActiveSelf);
        Assert.True(popup.btnContinue!.GameObject.ActiveSelf);
        // The time label is cleared as the popup updates, not in the click itself, so some frames
        // have to pass.
        Seconds(0.2f);
        Assert.Equal("", popup.labelTime!.Text);
    }

    [Fact]
    public void Buying_two_kits_at_fifteen_gems_debits_thirty_and_adds_the_two_to_the_row_asked_for()
    {
        SetEnergy(2);
        var popup = OpenFromHeader();
        var row = popup.EnergyObjects[0];
        row.SetAmount(2);
        Click(row, "Buy");
        // Two kits at 15 gems cost 30 of the 100 gems held.
        Assert.Equal(70, Player.Wallet.Gems);
        Assert.Equal(2, Player.ItemPacks.GetData("EnergyPack01").count);
        Assert.Equal(0, Player.ItemPacks.GetData("EnergyPack02").count);
    }

    [Fact]
    public void The_answer_adds_the_row_and_amount_of_the_request_even_after_the_choice_changed()
    {
        SetEnergy(2);
        var popup = OpenFromHeader();
        WalletUpdateCallback? held = null;
        // A wallet that answers later: the low-gold road in a fight keeps the callback until the gems are converted.
        InFight();
        // The handler keeps the callback instead of calling it, which leaves the purchase open
        // while the selection changes.
        PlayerWallet.OnLowCurrencyEvent += (_, _, _, cb) => held = cb;
        // 100 gold doesn't cover the gold kit, so the purchase raises the low-currency event.
        Player.Wallet.Init(100, 100);
        var gold = popup.EnergyObjects[1];
        gold.SetAmount(1);
        Click(gold, "Buy");
        Assert.NotNull(held);
        // The selection moves to three of the other kit before the answer arrives. If the popup
        // read its current choice at that point, it would add three EnergyPack01 instead of one
        // EnergyPack02.
        popup.EnergyObjects[0].SetAmount(3);
        popup.OnItemsAmountChange(popup.EnergyObjects[0], 3, false);
        held!(true);
        Assert.Equal((1, 0), (Player.ItemPacks.GetData("EnergyPack02").count, Player.ItemPacks.GetData("EnergyPack01").count));
    }

    /// <summary>
    /// 300 gold is too little for the kit in both cases. With 100 gems the popup offers to convert;
    /// with 1 gem it can only ask whether to get gold.
    /// </summary>
    [Theory]
    [InlineData(100, typeof(PanelPopupCurrencyConvert), "")]
    [InlineData(1, typeof(PanelPopupYesNo), "GOLD")]
    public void Gold_short_in_a_fight_offers_the_conversion_with_gems_enough_else_the_gold_question(int gems, Type popupType, string tag)
    {
        SetEnergy(2);
        InFight();
        Player.Wallet.Init(300, gems);
        UIManager.Instance!.ShowEnergyPopup("k_OUT_OF_ENERGY", null, PanelTooltip.eAnchor.CENTER);
        Host.RunFrames(3);
        var row = Energy.EnergyObjects[1];
        row.SetAmount(1);
        Click(row, "Buy");
        Host.RunFrames(2);
        var shown = PopupManager.Current;
        Assert.NotNull(shown);
        Assert.IsType(popupType, shown);
        Assert.Equal(tag, shown.CallbackTag);
        // Showing either popup takes nothing yet; the gold is untouched until the player answers.
        Assert.Equal(300, Player.Wallet.Gold);
    }

    [Fact]
    public void The_gem_question_yes_highlights_the_gem_pack_row_and_closes()
    {
        SetEnergy(2);
        InFight();
        Player.Wallet.Init(1000, 0);
        UIManager.Instance!.ShowEnergyPopup("k_OUT_OF_ENERGY", null, PanelTooltip.eAnchor.CENTER);
        Host.RunFrames(3);
        // Tells the popup which row holds the gem pack. The yes button selects that row and
        // scrolls to it, and as it is the last of three the position ends at 1.
        Energy.gemPackIndex = 2;
        var row = Energy.EnergyObjects[0];
        row.SetAmount(1);
        Click(row, "Buy");
        Host.RunFrames(2);
        var question = Assert.IsType<PanelPopupYesNo>(PopupManager.Current);
        Assert.Equal("GEMS", question.CallbackTag);
        question.Press(PopupButtonClick.LeftButtonClick);
        Host.RunFrames(2);
        Assert.Equal(1, Energy.EnergyObjects[2].Amount);
        Assert.Equal(1f, Energy.ScrollPosition);
        Assert.Null(PopupManager.Current);
    }

    [Fact]
    public void Two_pack_purchases_credit_each_pack_once_and_the_waiting_rewards_once()
    {
        SetEnergy(2);
        var waiting = new RewardData("Chest", eRewardType.CURRENCY_HARD, -1, 7);
        GameManager.ChestManager!.AddPendingReward(waiting);
        var popup = OpenFromHeader();
        var pack = popup.EnergyObjects[2];
        Click(pack, "Purchase");
        Assert.Equal(85, Player.Wallet.Gems);
        Assert.Equal([(eRewardType.CURRENCY_SOFT, 1500)], Presented[0].Select(r => (r.Type, r.Count)));
        // While the pack is being presented, the waiting reward is kept in backupRewards, so only
        // the pack's own 1500 is shown and credited.
        Assert.Equal([waiting], popup.backupRewards);
        // Ends the presentation, upon which the popup hands the kept reward back to the chest
        // manager.
        PresentedDone!();
        Assert.Equal([waiting], GameManager.ChestManager.PendingRewards);
        // The waiting reward is claimed elsewhere before the second pack.
        GameManager.ChestManager.ResetPendingRewards();
        Click(pack, "Purchase");
        Assert.Equal([(eRewardType.CURRENCY_SOFT, 1500)], Presented[1].Select(r => (r.Type, r.Count)));
        PresentedDone!();
        Assert.Empty(GameManager.ChestManager.PendingRewards);
        // The backup must be emptied after each round. A reward left over from the first purchase
        // would return to the pending list here, although it was already claimed.
        Assert.Empty(popup.backupRewards);
    }

    [Fact]
    public void The_back_button_and_the_back_key_close_the_popup()
    {
        SetEnergy(2);
        // The second pass opens the popup again, so it also checks that closing by the key leaves
        // it usable. Energy is still 2, as neither way of closing spends or adds any.
        foreach (bool byKey in new[] { true, false })
        {
            var popup = OpenFromHeader();
            Assert.True(popup.GameObject.ActiveSelf);
            if (byKey)
            {
                ((HeadlessBackend)Host.Backend).Back();
                Host.Step(1f / 30f);
                Host.Step(1f / 30f);
            }
            else Click(popup, "Box/Back");
            // Closing is given a second of frames to finish before the popup is expected to be
            // inactive.
            Seconds(1f);
            Assert.False(popup.GameObject.ActiveSelf, byKey ? "the back key" : "the button");
            Assert.False(MenuScreenBack.isEnergyPoupOn);
        }
    }
}
