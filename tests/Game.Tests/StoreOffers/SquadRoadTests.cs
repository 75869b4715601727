/*
 * Walks from the squad screen to two popups by sending real click events to its buttons, then
 * checks that the right popup opened in the right state. The constructor creates the heal panel
 * and gives the trade source an empty collection before a test runs; disposal resets that source
 * because it is static. Frames are run after each click so the popup can open before it is
 * inspected.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store.Popups;
using Qorvanguard.Game.Tests.Squad;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Ui.Squad;

namespace Qorvanguard.Game.Tests.StoreOffers;

/// <summary>The squad screen's roads to the heal and revive popup and the cards popup, as a player taps them.</summary>
[Trait("Category", "StoreOffers")]
public sealed class SquadRoadTests : SquadFixture
{
    public SquadRoadTests()
    {
        Ui.Create(UIPanelId.HealRevives);
        Host.RunFrames(2);
        // With no items to offer, the cards popup is expected to show its no-cards label.
        Game.Ui.Squad.Trade.Trade.Source = () => new Game.Config.Pricing.ItemCollection();
    }

    public override void Dispose()
    {
        Game.Ui.Squad.Trade.Trade.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void A_hurt_story_cards_heal_button_opens_the_heal_popup_for_that_fighter()
    {
        var hurt = Player.GetCharacter(Owned[0])!;
        // Half health makes this fighter hurt, while the second owned fighter is left alone as the
        // fit comparison.
        hurt.SetHealth(hurt.HealthMax / 2, true);
        OpenStory(3);
        var fit = Card(Owned[1]).buttonHeal!;
        Assert.False(fit.ActiveSelf, "a fit fighter's card has no heal button");
        var button = Card(hurt.CharID).buttonHeal!;
        Assert.True(button.ActiveInHierarchy, "the heal button shows on a hurt fighter's card");
        Assert.True(UIEvents.Send(button, UIEvents.Click));
        Host.RunFrames(3);
        var popup = (PanelPopupHealRevives)Ui[UIPanelId.HealRevives]!;
        Assert.True(popup.GameObject.ActiveSelf);
        // The popup must carry the tapped card's fighter, not merely be open.
        Assert.Equal(hurt.CharID, popup.charSelected);
        Assert.Equal(Game.Liveops.LocalizedText.Get("k_heal"), popup.header!.label!.Text);
        Assert.True(MenuScreenBack.isHealPoupOn);
    }

    [Fact]
    public void The_info_states_trade_button_opens_the_cards_popup()
    {
        Squad.Enable(true);
        // The screen gets time to settle before the fighter is chosen and the state changed; the
        // trade button is looked up after another wait.
        Seconds(0.5f);
        Squad.SquadID = Owned[0];
        Squad.ChangeState(PanelMenuSquad.SquadState.INFO, 0f);
        Seconds(1f);
        var trade = Squad.Transform.Find("Base/Left/Trade")!.GameObject;
        Assert.True(trade.ActiveInHierarchy, "the trade button shows in the character's info");
        Assert.True(UIEvents.Send(trade, UIEvents.Click));
        Host.RunFrames(2);
        var cards = Assert.IsType<PanelPopupCards>(PopupManager.Current);
        Assert.True(cards.labelNoCards!.GameObject.ActiveSelf);
        // Pressing close must leave no current popup.
        cards.Press(PopupButtonClick.CloseButtonClick);
        Host.RunFrames(2);
        Assert.Null(PopupManager.Current);
    }
}
