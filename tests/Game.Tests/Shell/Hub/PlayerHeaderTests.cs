/*
 * Loads the player header on its own over a local player with known balances, then steps frames to
 * watch its counters, popups and effects. The constructor sets the numbers that the tests
 * calculate with: 100 gold, 5 gems, 10 energy and levels of 100 experience. A test changes the
 * wallet, energy or experience, or raises one of the header's static events, and then reads labels
 * by path or the popup in PopupManager.Current. The counters move over several frames, so a final
 * number can be read only after the host has been stepped.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Ui.Hub;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Tests.Shell.Hub;

/// <summary>The player header from its layout: counters that count, the energy refill offer and the answers to a failed debit.</summary>
public sealed class PlayerHeaderTests : ShellTest
{
    readonly PlayerData player;
    readonly PanelMenuPlayer header;

    public PlayerHeaderTests()
    {
        // Full energy is 10 and a missing unit costs 2.5 gems, a price that makes rounding matter.
        var vars = new GameVariables { energyLevels = [new EnergyLevel { energy = 10, level = 100, unitPrice = 2.5f }] };
        // One gem buys 100 gold, which decides below whether a shortfall can be converted with the
        // gems held.
        vars.PlayerWallet = new WALLET_DATA { GoldInitial = 100, GemsInitial = 5, GoldMax = 5000000, GemsMax = 5000000, GemsToGold = 100 };
        BalanceData.GameVariables = vars;
        // Created after the game variables, because the player starts with the initial gold and
        // gems set there. 500 experience over five curve levels make 100 for each level.
        player = LocalPlayer(maxLevel: 6, maxXp: 500, curveLevels: 5);
        // One unit of energy returns every 300 seconds, which is the five minutes that the
        // countdown starts from.
        BalanceData.Calculations!.m_EnergyCalc.unit_energy_refill_rate_sec = 300;
        player.RefillFullEnergy();
        var root = UIRoot.Create("Root");
        header = (PanelMenuPlayer)UIManager.LoadPanel("Prefabs/UI/Menu/PanelMenuPlayer", root.GameObject)!;
        Host.RunFrames(2);
        header.Enable(true);
        Host.RunFrames(1);
    }

    string Text(string path) => header.Transform.Find(path)!.GameObject.GetComponent<UILabel>()!.Text;

    string Gold => Text("Top/GroupCurrency/GoldBack/Label");
    string Gems => Text("Top/GroupCurrency/GemsBack/Label");

    /// <summary>
    /// Steps whole frames of a thirtieth of a second, so times are rounded: 0.25 s is 7.5 frames
    /// and becomes 8, as MathF.Round takes a half to the even number.
    /// </summary>
    void Seconds(float s)
    {
        for (int i = 0, n = (int)MathF.Round(s * 30f); i < n; i++) Host.Step(1f / 30f);
    }

    [Fact]
    public void Gold_counts_up_over_half_a_second_and_a_spend_counts_down()
    {
        Assert.Equal("100", Gold);
        player.Wallet.AttemptCredit(eCurrency.Gold, 900, null, false, null, "test");
        Seconds(0.25f);
        int mid = int.Parse(Gold.Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture);
        // A steady count from 100 to 1,000 would stand near 580 after 8 of 15 frames. The wide
        // range leaves the curve of the movement open but rules out a jump to either end.
        Assert.InRange(mid, 300, 800);
        Seconds(0.35f);
        Assert.Equal("1,000", Gold);
        player.Wallet.AttemptDebit(eCurrency.Gold, 400, null, 1, null, false, null, null, Game.Rules.Characters.ePlayerCharacter.None);
        Seconds(0.2f);
        // Strictly between the old 1,000 and the new 600, so the label must be moving downwards at
        // this point.
        Assert.InRange(int.Parse(Gold.Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture), 601, 999);
        Seconds(0.4f);
        Assert.Equal("600", Gold);
    }

    [Fact]
    public void Gems_above_the_cap_show_the_cap_and_a_change_above_it_shows_no_movement()
    {
        // 5 + 2,499,995 = 2,500,000 gems: above what the header can show but below the wallet's
        // maximum of 5,000,000, so it is the display that is capped.
        player.Wallet.AttemptCredit(eCurrency.Gems, 2_499_995, null, false, null, "test");
        Seconds(0.6f);
        Assert.Equal("999,999", Gems);
        player.Wallet.AttemptCredit(eCurrency.Gems, 200_000, null, false, null, "test");
        // A single frame is enough here, because a counter that still moved would show another
        // number right after the credit.
        Host.Step(1f / 30f);
        Assert.Equal("999,999", Gems);
        Assert.Equal(PanelMenuPlayer.MAX_DISPLAY, header.totalCurrencyHard);
    }

    [Fact]
    public void Experience_across_two_level_ups_bumps_the_level_twice_and_ends_on_the_remainder_in_about_half_a_second()
    {
        var levels = new List<string>();
        // Levels 1 and 2 take 100 each, so 250 experience end at level 3 with 50 left.
        player.AddXp(250, null);
        float t = 0;
        while (header.displayedExperience != 50 || header.displayedLevel != 3)
        {
            Host.Step(1f / 30f);
            t += 1f / 30f;
            string level = Text("Top/GroupExperience/Level/Label");
            // A label is noted only when it differs from the last one, so the three entries
            // expected below are the starting level and two bumps.
            if (levels.Count == 0 || levels[^1] != level) levels.Add(level);
            // Ends the loop with a clear failure if the tally never reaches its target.
            Assert.True(t < 2f, "the tally never ended");
        }
        Assert.InRange(t, 0.4f, 0.7f);
        Assert.Equal(3, levels.Count);
        Assert.Equal("50 / 100", Text("Top/GroupExperience/XPLabel"));
    }

    [Fact]
    public void Experience_reads_as_plain_whole_numbers_where_gold_carries_separators()
    {
        // Twenty times the curve makes the first level 2,000 wide, so the numbers have four digits
        // and a separator would show.
        foreach (var step in BalanceData.Calculations!.m_XpCalc.XpCurveBaseData) step.Value *= 20;
        BalanceData.Calculations.m_XpCalc.MAX_XP = 10_000;
        var wide = new PlayerData();
        GameManager.PlayerData = wide;
        // The header has to be pointed at the new player; its counters were set up for the one
        // from the constructor.
        header.InitPlayer();
        Assert.Equal("0 / 2000", Text("Top/GroupExperience/XPLabel"));
        wide.AddXp(1500, null);
        // Looks at the label in mid-count as well, since the moving number and the final one could
        // be formatted differently.
        Seconds(0.25f);
        Assert.DoesNotContain(",", Text("Top/GroupExperience/XPLabel"));
        Seconds(0.5f);
        Assert.Equal("1500 / 2000", Text("Top/GroupExperience/XPLabel"));
    }

    [Fact]
    public void The_top_level_ends_the_tally_on_max()
    {
        // Far more than the 500 experience that the whole curve holds, so the tally has to run
        // through the remaining levels and stop at the top.
        player.AddXp(10_000, null);
        Seconds(1f);
        Assert.Equal("MAX", Text("Top/GroupExperience/XPLabel"));
    }

    /// <summary>
    /// One missing unit at 2.5 costs 2 and at 3.5 costs 4, both halves going to the even number;
    /// three units at 2.5 make 7.5 and cost 8. Full or overfull energy costs 0 and never a negative
    /// price.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0, 1, 2)]
    [InlineData(3.5f, 0, 1, 4)]
    [InlineData(2.5f, 7, 10, 8)]
    [InlineData(2.5f, 10, 10, 0)]
    [InlineData(2.5f, 12, 10, 0)]
    public void The_refill_costs_the_missing_units_rounded_half_to_even(float unitPrice, int energy, int max, int price)
    {
        Assert.Equal(price, PanelMenuPlayer.RefillPrice(unitPrice, energy, max));
    }

    [Fact]
    public void Paying_gems_for_the_refill_fills_energy_and_too_few_gems_asks_for_the_store()
    {
        // Spends 4 of the 10 units; refilling them costs 4 × 2.5 = 10 gems, more than the 5 that
        // are held.
        player.UpdateEnergy(4);
        PanelMenuPlayer.RaiseBuyEnergy();
        var offer = Assert.IsType<PanelPopupPurchase>(PopupManager.Current);
        Assert.Equal(10, header.Amount);
        Assert.Contains("[FFBA4FFF]10[FFFFFF]", offer.Body);
        offer.Press(PopupButtonClick.LeftButtonClick);
        var ask = Assert.IsType<PanelPopupYesNo>(PopupManager.Current);
        // Energy is unchanged, as nothing may be refilled before the gems are paid.
        Assert.Equal(6, player.Energy);
        // The header's own question, asked before any debit, not the wallet's answer to a refused one.
        Assert.Equal(Qorvanguard.Game.Liveops.Analytics.KXA.eScreenNames.Pop_Up_Gems_Pack, Qorvanguard.Game.Liveops.Analytics.KXA.CurrentScreen());

        // Both handlers write to one list, so the check covers the order too: the store is opened
        // first and its gem tab chosen after that.
        var heard = new List<string>();
        Nav.OnAttemptNavigationEvent += (s, sub) => heard.Add(s + " " + sub);
        MenuScreenLinks.OnStoreSubNavigationWithText += tab => heard.Add(tab);
        ask.Press(PopupButtonClick.LeftButtonClick);
        Assert.Equal(["STORE STORE_MAIN", "k_LT_GEMS"], heard);
        Assert.Null(PopupManager.Current);

        // Now 25 gems are held, so the same offer goes through and leaves 25 - 10 = 15.
        player.Wallet.AttemptCredit(eCurrency.Gems, 20, null, false, null, "test");
        PanelMenuPlayer.RaiseBuyEnergy();
        PopupManager.Current!.Press(PopupButtonClick.LeftButtonClick);
        Assert.Equal(10, player.Energy);
        Assert.Equal(15, player.Wallet.Gems);
        Assert.Null(PopupManager.Current);
    }

    /// <summary>
    /// The player holds 100 gold and 5 gems. For 1,000 gold 900 are missing, which would take 9
    /// gems, so the store is offered; for 300 only 200 are missing and 2 gems are enough. The store
    /// question answers the caller with false at once, while the conversion leaves the answer open
    /// until the player decides.
    /// </summary>
    [Theory]
    [InlineData(eCurrency.Gems, 50, 0, "PanelPopupYesNo GEMS", false)]
    [InlineData(eCurrency.Gold, 1000, 0, "PanelPopupYesNo GOLD", false)]
    [InlineData(eCurrency.Gold, 300, 0, "PanelPopupCurrencyConvert ", null)]
    [InlineData(eCurrency.Gold, 300, 10, "PanelPopupCurrencyConvert ", null)]
    public void A_failed_debit_asks_for_the_store_or_offers_the_conversion(eCurrency currency, int price, int extraGems, string popup, bool? answered)
    {
        if (extraGems > 0) player.Wallet.AttemptCredit(eCurrency.Gems, extraGems, null, false, null, "test");
        // Nullable, so that "not answered yet" can be told apart from a refusal.
        bool? heard = null;
        Assert.False(player.Wallet.AttemptDebit(currency, price, null, 1, ok => heard = ok, false, null, null, Game.Rules.Characters.ePlayerCharacter.None));
        var shown = PopupManager.Current!;
        Assert.Equal(popup, shown.GetType().Name + " " + shown.CallbackTag);
        Assert.Equal(answered, heard);
    }

    [Theory]
    [InlineData(eCurrency.Gold, "GOLD", "You need more gold for this. Visit the store for gold?")]
    [InlineData(eCurrency.Gems, "GEMS", "You need more gems for this. Visit the store for a gem pack?")]
    public void A_squad_price_the_backend_refused_is_told_as_a_short_balance_at_once_or_when_the_header_opens(eCurrency currency, string tag, string body)
    {
        // The outbox keeps a refusal in static state. It is taken out before the test and again in
        // the finally block, so none is carried over from or into another test.
        Game.Online.SquadOutbox.TakeRefusal();
        try
        {
            Game.Online.SquadOutbox.TellRefused(currency);
            var told = Assert.IsType<PanelPopupYesNo>(PopupManager.Current);
            Assert.Equal((tag, body), (told.CallbackTag, told.Body));
            told.Press(PopupButtonClick.RightButtonClick);
            Assert.Null(PopupManager.Current);

            // Refused while the header is away (a start before the menu): told when it opens, once.
            header.Disable(true);
            Host.RunFrames(1);
            Game.Online.SquadOutbox.TellRefused(currency);
            // With the header disabled nobody shows the refusal, so it must wait without a popup.
            Assert.Null(PopupManager.Current);
            header.Enable(true);
            Host.RunFrames(2);
            told = Assert.IsType<PanelPopupYesNo>(PopupManager.Current);
            Assert.Equal((tag, body), (told.CallbackTag, told.Body));
            told.Press(PopupButtonClick.RightButtonClick);
            // Opening the header a second time proves that the first telling used the refusal up.
            header.Disable(true);
            Host.RunFrames(1);
            header.Enable(true);
            Host.RunFrames(2);
            Assert.Null(PopupManager.Current);
        }
        finally { Game.Online.SquadOutbox.TakeRefusal(); }
    }

    [Fact]
    public void The_conversion_trades_the_gems_for_the_shortfall_and_then_takes_the_price()
    {
        // 100 gold held, 300 asked: 200 short, which 2 gems buy.
        bool? heard = null;
        player.Wallet.AttemptDebit(eCurrency.Gold, 300, null, 1, ok => heard = ok, false, null, null, Game.Rules.Characters.ePlayerCharacter.None);
        var convert = Assert.IsType<PanelPopupCurrencyConvert>(PopupManager.Current);
        Assert.Equal((2L, 200), (convert.gemsreduce, convert.deltaGold));
        convert.Press(PopupButtonClick.LeftButtonClick);
        Assert.True(heard);
        // The 2 gems add 200 to the 100 gold held and the price takes all 300, so 0 gold and 5 - 2
        // = 3 gems remain.
        Assert.Equal((0L, 3L), (player.Wallet.Gold, player.Wallet.Gems));
        Assert.Null(PopupManager.Current);
    }

    [Fact]
    public void The_inbox_badge_shows_a_positive_count_and_the_inbox_button_marks_the_icon_before_the_menu_changes()
    {
        var badge = header.Transform.Find("Top/GroupInbox/InboxButton/Badge")!.GameObject;
        PanelMenuPlayer.RaiseInboxRefresh(3);
        Assert.True(badge.ActiveSelf);
        Assert.Equal("3", Text("Top/GroupInbox/InboxButton/Badge/Label"));
        PanelMenuPlayer.RaiseInboxRefresh(0);
        Assert.False(badge.ActiveSelf);
        Assert.Equal(0, header.InboxBadgeCount);

        bool flagged = false;
        // The handler runs during the transition, so the flag is true only if the click marked the
        // icon before the menu state changed. Setting the mark afterwards would leave it false.
        UIManager.OnMenuUITransitionEvent += m => flagged = m == UIManager.MenuState.INBOX && MenuScreenLinks.inbox_iconClicked;
        Assert.True(UIEvents.Send(header.Transform.Find("Top/GroupInbox/InboxButton")!.GameObject, UIEvents.Click));
        Assert.True(flagged);
    }

    [Theory]
    [InlineData("Top/GroupCurrency/GoldBack")]
    [InlineData("Top/GroupCurrency/StoreButton")]
    [InlineData("Top/SettingsButton")]
    [InlineData("Top/GroupEnergy/EnergyBack/Add")]
    public void Every_header_button_clicks_as_it_answers(string path)
    {
        var audio = AudioManager.Create();
        try
        {
            // The interface sounds have to be loaded before the click, or there would be no clip
            // to find.
            audio.LoadAudioGroups(AudioManager.UiGroups);
            Assert.True(UIEvents.Send(header.Transform.Find(path)!.GameObject, UIEvents.Click));
            // A missing source or clip becomes an empty name, so the test fails on the comparison
            // and not with a null reference.
            Assert.Contains("Button", audio.SourceOf(eAudioSource.UI)?.Engine.Clip?.Name ?? "");
        }
        finally { EngineObject.DestroyNow(audio.GameObject); }
    }

    [Fact]
    public void Full_energy_hides_the_countdown_and_a_spend_starts_it()
    {
        var countdown = header.Transform.Find("Top/GroupEnergy/Countdown")!.GameObject;
        header.InitEnergy();
        Assert.False(countdown.ActiveSelf);
        Assert.Equal("10 / 10", Text("Top/GroupEnergy/EnergyBack/Caption"));
        // Spends 3 of the 10 units, so 7 remain.
        player.UpdateEnergy(3);
        // The regeneration tick starts the clock; the header's redraw follows the next energy event.
        player.UpdateGlobalEnergy();
        PanelMenuPlayer.RaiseRefreshEnergy();
        Host.Step(1f / 30f);
        Assert.True(countdown.ActiveSelf);
        Assert.Equal("7 / 10", Text("Top/GroupEnergy/EnergyBack/Caption"));
        Assert.True(EnergyCountdown.Owns(header));
        // With 300 seconds for a unit the clock reads 05m 00s at the very start or 04m and some
        // seconds just after; both are accepted.
        Assert.Matches("^0[45]m [0-5][0-9]s$", Text("Top/GroupEnergy/Countdown/Label"));
    }

    [Fact]
    public void The_energy_count_stands_clear_of_its_bar_on_the_dark_pill_where_it_reads_at_every_fill()
    {
        header.InitEnergy();
        Host.RunFrames(1);
        var energy = header.Transform.Find("Top/GroupEnergy/EnergyBack")!;
        var caption = energy.Find("Caption")!.GameObject.GetComponent<UILabel>()!;
        var bar = energy.Find("Bar")!.GameObject.GetComponent<UIProgressBar>()!;
        var pill = energy.GameObject.GetComponent<UISprite>()!;
        // Over the bar the count would cross the bright fill and the dark track alike: no one colour reads on both.
        var printed = caption.PrintedSize;
        var rect = caption.ScreenRect;
        // Turns the label's own units into screen pixels. The printed text can be smaller than the
        // label's box, so its edges are the centre plus and minus half of the scaled text height.
        float scale = rect.Height / caption.Height;
        float textBottom = rect.Center.Y + printed.Y * scale / 2f, textTop = rect.Center.Y - printed.Y * scale / 2f;
        // Screen y grows downwards, so the text is clear of the bar if it ends above the bar's top
        // or starts below its bottom.
        Assert.True(textBottom <= bar.ScreenRect.Y || textTop >= bar.ScreenRect.YMax,
            $"the count ({textTop:0}..{textBottom:0} px) overlaps the bar ({bar.ScreenRect.Y:0}..{bar.ScreenRect.YMax:0} px)");
        // Clearing the bar isn't enough; the text must also start within the pill, whose colour
        // the contrast below is measured against.
        Assert.InRange(textTop, pill.ScreenRect.Y, pill.ScreenRect.YMax);
        Assert.True(Qorvanguard.Tests.Support.Legibility.Contrast(caption.Color, pill.Color) >= 4.5f);
    }

    /// <summary>
    /// Energy starts at 10 - 4 = 6 and reaches 7 only if a video is available, plays through and
    /// carries a reward. A video that plays but gives a quantity of 0 is treated like a failed one.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1, 7, false)]
    [InlineData(true, false, 1, 6, true)]
    [InlineData(true, true, 0, 6, true)]
    [InlineData(false, true, 1, 6, true)]
    public void Watching_the_video_refills_one_unit_and_a_video_that_is_missing_or_fails_says_so(bool available, bool succeeds, int reward, int energy, bool invalidShown)
    {
        var ads = new Game.Liveops.Ads.ScriptedAdMediation { ShowSucceeds = succeeds, RewardQuantity = reward };
        if (available) ads.SetVideoAvailable(PanelMenuPlayer.AdPlacement);
        Game.Liveops.Ads.AdMediationManager.Mediation = ads;
        player.UpdateEnergy(4);
        PanelMenuPlayer.RaiseBuyEnergy();
        PopupManager.Current!.Press(PopupButtonClick.CenterButtonClick);
        Assert.Equal(energy, player.Energy);
        var shown = PopupManager.Current;
        // The pattern is false when no popup is open, which is what the successful case expects.
        // Otherwise the popup must be the plain OK one with the text for an invalid video.
        Assert.Equal(invalidShown, shown is PanelPopupOk { CallbackTag: "Ok" } ok && ok.Body == Localization.Get("k_POP_VIDEO_INVALID"));
    }

    [Theory]
    [InlineData(eRewardType.CURRENCY_SOFT, "gold")]
    [InlineData(eRewardType.CURRENCY_HARD, "gems")]
    [InlineData(eRewardType.EXPERIENCE, "xp")]
    public void A_landing_reward_pulses_and_bursts_the_header_display_it_lands_on(eRewardType type, string display)
    {
        var reward = (Qorvanguard.Game.Rewards.Screens.PanelMenuReward)UIManager.LoadPanel("Prefabs/UI/Menu/PanelMenuReward", header.Transform.Parent!.GameObject)!;
        Host.RunFrames(2);
        // The tally is called directly, so the pulse can be read in the same frame without playing
        // the reward screen.
        reward.TallyReward(new RewardData("Test", type, -1, 10));
        var pulsed = new Dictionary<string, GameObject?> { ["gold"] = header.iconGold, ["gems"] = header.iconGems, ["xp"] = header.barExperience?.GameObject }
            .Where(p => p.Value!.Transform.LocalScale.X > 1.01f).Select(p => p.Key);
        // Exactly one display may have grown beyond its resting scale, so a reward that pulses a
        // neighbour as well fails.
        Assert.Equal([display], pulsed);
        var bursts = new Dictionary<string, UIWidget?> { ["gold"] = header.vfxGold, ["gems"] = header.vfxGem, ["xp"] = header.vfxXP };
        Assert.All(bursts.Values, b => Assert.Same(header.Transform, b?.Transform.Parent));
        if (display == "xp")
        {
            // Experience bursts where its sender says (the reward screen names the level label of the menu's header).
            Assert.DoesNotContain(bursts, p => p.Value!.GameObject.ActiveSelf);
            // The burst is sent to the position of the level label, which is why the counter
            // compared below is that label and not the experience bar.
            PanelMenuPlayer.RaiseExperienceEffect(Qorvanguard.Game.Rewards.Screens.PanelMenuReward.UIPosition(header.labelLevel!));
        }
        Assert.Equal([display], bursts.Where(p => p.Value!.GameObject.ActiveSelf).Select(p => p.Key));
        // The burst is drawn on its counter: gold and gems over their icons, where the screen shows them.
        Host.RunFrames(2);
        var burst = bursts[display]!;
        // An active object alone doesn't prove that a player sees it; the burst must have been
        // placed on the screen and not be fully transparent.
        Assert.True(burst.WasPlaced && burst.Alpha > 0f, display + " burst not drawn");
        var counter = display switch { "gold" => header.iconGold!, "gems" => header.iconGems!, _ => header.labelLevel!.GameObject };
        var icon = counter.GetComponent<UIWidget>()!;
        var (b, i) = (burst.ScreenRect.Center, icon.ScreenRect.Center);
        // Centres are compared in screen space, as the burst hangs directly under the header while
        // its counter sits deeper in the layout.
        Assert.True(Vector2.Distance(b, i) < 1f, "burst at " + b + ", its counter drawn at " + i);
    }

    /// <summary>The three bursts are the menu effects the header names, each hidden until a landing plays it.</summary>
    [Theory]
    [InlineData(PanelMenuPlayer.EffectExperience, "xp")]
    [InlineData(PanelMenuPlayer.EffectGems, "gems")]
    [InlineData(PanelMenuPlayer.EffectGold, "gold")]
    public void The_header_bursts_are_the_named_menu_effects_and_wait_hidden(string effect, string display)
    {
        var burst = display switch { "xp" => header.vfxXP, "gems" => header.vfxGem, _ => header.vfxGold };
        var template = Resources.Load<GameObject>(Qorvanguard.Game.Ui.Fight.UiBurst.Folder + effect)?.GetComponent<UISprite>();
        Assert.NotNull(template);
        var sprite = Assert.IsType<UISprite>(burst);
        // The burst must match its template in sprite, size and colour, so two effects swapped
        // between displays are noticed.
        Assert.Equal((template.SpriteName, template.Size, template.Color), (sprite.SpriteName, sprite.Size, sprite.Color));
        Assert.Equal(header.GameObject.Layer, sprite.GameObject.Layer);
        Assert.False(sprite.GameObject.ActiveSelf);
    }
}
