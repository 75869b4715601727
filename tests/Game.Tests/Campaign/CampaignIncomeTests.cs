using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Tests.Campaign;

/// <summary>The territories' income on the campaign map: its widget, the hand collection, and when the automatic one may run.</summary>
public sealed class CampaignIncomeTests : ScoutingFixture
{
    const string Collect = "PanelMenuScouting/Territories/Income/Collect";

    static EndlessIncome Income => GameManager.EndlessIncomeManager!;

    public CampaignIncomeTests()
    {
        if (GameManager.EndlessIncomeManager is null) WorldServices.Create();
    }

    /// <summary>A minute's coins and gems in territory 1's pot, for as many minutes as asked, without reaching its caps.</summary>
    void Earn(double coinsPerMinute, double gemsPerMinute, int minutes)
    {
        var g = Income.GetGenerator(0)!;
        g.SetMaxValues(0, 0);
        g.Intiate(coinsPerMinute, gemsPerMinute, GameManager.TimeInSeconds);
        Clock.Advance(60 * minutes);
        g.Update(GameManager.TimeInSeconds);
        Income.IncomeAccumalted();
    }

    Incomeinfo Widget => Screen.GetComponentsInChildren<Incomeinfo>(includeInactive: true).Single();

    void OpenCampaign()
    {
        Nav.SubState = Nav.NavigationSubState.STORY_CAMPAIGN;
        OpenScouting();
    }

    public override void Dispose()
    {
        Nav.SubState = Nav.NavigationSubState.NONE;
        GameManager.State = GameManager.GameState.NULL;
        UIManager.InitializationComplete = false;
        base.Dispose();
    }

    [Fact]
    public void The_campaign_maps_widget_shows_the_share_and_the_waiting_income_and_collects_it_by_hand_only_when_some_waits()
    {
        OpenCampaign();
        var w = Widget;
        Assert.True(w.GameObject.ActiveInHierarchy);
        float share = BalanceData.Adventures!.GetTotalCapture(eFactionNames.Player);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "Player Control {0:00}%", share), w.labelTotalPlayerControl!.Text);
        Assert.Equal((0.5f, "0", "0"), (w.BtnCollect!.Alpha, w.labelCoins!.Text, w.labelGems!.Text));
        long gold = Player.Wallet.Gold, gems = Player.Wallet.Gems;
        // Dimmed, the button does nothing.
        Assert.True(Backend.Click(Collect));
        Seconds(0.2f);
        Assert.Equal((gold, gems), (Player.Wallet.Gold, Player.Wallet.Gems));

        Earn(12.5, 1.5, 3);
        Seconds(1.1f);
        Assert.Equal((1f, "37", "4"), (w.BtnCollect.Alpha, w.labelCoins.Text, w.labelGems.Text));
        Assert.True(Backend.Click(Collect));
        Seconds(0.2f);
        Assert.Equal((gold + 37, gems + 4), (Player.Wallet.Gold, Player.Wallet.Gems));
        Assert.Equal(("0", "0"), (w.labelCoins.Text, w.labelGems.Text));
        // The pot keeps its fraction for the next collection.
        Assert.Equal((0, 0), (Income.CoinsAccumlated, Income.GemsAccumlated));
        Assert.Equal(0.5, Income.GetGenerator(0)!.Coins * 3 - 37, 3);
    }

    [Fact]
    public void The_capped_income_is_collected_with_its_toast_only_once_the_menu_is_up()
    {
        Assert.True(BalanceData.Factions!.GetFaction(eFactionNames.Player)!.territoriesCaptured.Count > 0, "the sample world gives the player territory 1");
        var g = Income.GetGenerator(0)!;
        g.SetMaxValues(30, 0);
        g.Intiate(20, 0, GameManager.TimeInSeconds);
        Clock.Advance(120);
        g.Update(GameManager.TimeInSeconds);
        Assert.True(g.isMaxCoins);
        long gold = Player.Wallet.Gold;
        var toasts = new List<string>();
        var shown = EndlessIncome.ShowToast;
        EndlessIncome.ShowToast = (title, amounts) => toasts.Add(title + " " + amounts);
        try
        {
            UIManager.InitializationComplete = true;
            GameManager.State = GameManager.GameState.MENU;

            // Under the touch-to-start screen nothing is collected: its toast would be seen by nobody.
            UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.INTRO_TOUCH, UIManager.MenuState.NULL, UIManager.GameState.NULL);
            Seconds(1f);
            Assert.Equal(gold, Player.Wallet.Gold);
            Assert.Empty(toasts);

            // On HOME the income is collected at its first 20-second update since the app's start, not at once.
            UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.HOME, UIManager.MenuState.INTRO_TOUCH, UIManager.GameState.NULL);
            Seconds(1f);
            Assert.Equal(gold, Player.Wallet.Gold);
            Seconds(19f);
            Assert.Equal(gold + 30, Player.Wallet.Gold);
            Assert.Equal([EndlessIncome.ToastTitle + " 30|0"], toasts);
        }
        finally { EndlessIncome.ShowToast = shown; }
    }

    /// <summary>
    /// The automatic collection's toast is the banner's income layout: no icon of its own, the capped currencies'
    /// totals (the other 0), half a second down and one second shown, at normal priority.
    /// </summary>
    [Theory]
    [InlineData(true, false, "37|0")]
    [InlineData(false, true, "0|4")]
    [InlineData(true, true, "37|4")]
    public void The_collection_toast_is_the_income_banner_shown_for_a_second(bool coinsMax, bool gemsMax, string amounts)
    {
        OpenCampaign();
        Assert.NotNull(EndlessIncome.ShowToast);
        Earn(12.5, 1.5, 3);
        Income.Collect(coinsMax, gemsMax);
        var toast = Assert.Single(DropDownNotification.Instance!.Queue, n => n.msg == EndlessIncome.ToastTitle);
        Assert.Equal((eNotificationType.Income, "", amounts, 0.5f, 1f, false),
            (toast.type, toast.iconName, toast.extraData, toast.down_duration, toast.stay_duration, toast.bIsHighPriority));
    }
}
