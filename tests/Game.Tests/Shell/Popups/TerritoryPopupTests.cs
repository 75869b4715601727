/*
 * Tests the territory information popup, the reward popup and the bonus tooltip against a prepared
 * game world. The constructor supplies scripted adverts, a working network and the built-in store
 * catalogue; Dispose puts that static state back. Tests set up coins, bonuses, buffs or tutorial
 * state first and open the popup afterwards, because it reads them when it is initialised. A later
 * change needs a refresh or a new popup to be seen. Videos are never played: the Buy hook answers
 * in their place.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.Shell.Popups;

/// <summary>The territory information popup's sections, offers and refresh, the reward popup's level rows and the bonus tooltip.</summary>
public sealed class TerritoryPopupTests : WorldPopupTest
{
    readonly ScriptedAdMediation ads = new();

    public TerritoryPopupTests()
    {
        // These are static hooks shared by the whole process, so whatever is replaced here or in a
        // test must also be reset in Dispose.
        AdMediationManager.Mediation = ads;
        PanelQORNetworkServerErrorPopUp.NetworkProbe = () => true;
        Catalogue(_ => true);
    }

    /// <summary>The game's built-in store catalogue, or the part of it the filter keeps.</summary>
    static void Catalogue(Func<Qorvanguard.Game.Config.Pricing.Item, bool> keep)
    {
        var c = new Qorvanguard.Game.Config.Pricing.ItemCollection();
        // Keyed by item name, so if a name occurred twice the later item would replace the earlier
        // one.
        foreach (var i in Tests.StoreCore.CatalogueContentTests.Items("content/Resources/TovrinGamesData/pricing_tool_data/pricing_data_android.txt").Where(keep))
            c[i.ItemName!] = i;
        GameManager.virtualItems = c;
        // The store's product list is converted once and kept: this catalogue's is made now.
        c.ToProducts(true);
    }

    public override void Dispose()
    {
        // This class's own statics are reset before the base class takes the world down.
        GameManager.virtualItems = null;
        UIStoreController.ResetForTests();
        AdMediationManager.ResetForTests();
        TerritoryVideoProduct.ResetForTests();
        PanelQORNetworkServerErrorPopUp.ResetForTests();
        FloatingText.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The one territory these tests use. The adventure, the income generator and the buffs are all
    /// looked up by this same number.
    /// </summary>
    const eTerritories T = (eTerritories)2;
    static AdventureData Adventure => Adventures.GetAdventure((int)T)!;

    /// <summary>
    /// The tutorial state is set between activation and Initialize, so that the first filling of
    /// the sections already follows it. The two frames then let the texts be drawn. The callback
    /// closes the popup on any button result.
    /// </summary>
    PanelPopupTerritoryInfo Open(bool tutorial = false)
    {
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupTerritoryInfo>(PanelPopupTerritoryInfo.Template, "", (_, _, p) => p.ClosePopup(true));
        popup.TutorialActive = tutorial;
        popup.restrictBackbutton = tutorial;
        popup.Initialize(Adventure);
        Host.RunFrames(2);
        return popup;
    }

    /// <summary>
    /// The popup shows sixty times this rate: 125 / 60.0 per minute appears as 125. The generator
    /// must be set before Open for the first display to have it.
    /// </summary>
    static void Coins(double perMinute) => GameManager.EndlessIncomeManager!.GetGenerator((int)T)!.Intiate(perMinute, 0, GameManager.TimeInSeconds + 600);

    /// <summary>
    /// Sets both the switch and the percentage, as the popup shows the bonus only while the switch
    /// is on.
    /// </summary>
    static void GoldBonus(float percentage)
    {
        GameManager.BonusManager!.bIsTerritoryGoldBonus = true;
        BalanceData.BonusCalculation!.GetBonusContainer(eBonusType.TERRITORY_GOLD_INCOME)!.percentage = percentage;
    }

    // A store that throws during the look-up: the popup goes on without the offers, and a debug build says why on screen.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_product_look_up_is_logged_in_full_and_shown_in_debug_builds(bool debug)
    {
        // The flag is static, so the old value is kept and restored in the finally block even when
        // a check fails.
        bool was = App.IsDebugBuild;
        App.IsDebugBuild = debug;
        try
        {
            // The inner exception is there because the on-screen text must name both messages, "no
            // catalogue" and "late".
            TerritoryVideoProduct.Find = _ => throw new InvalidOperationException("no catalogue", new TimeoutException("late"));
            var popup = Open();
            Assert.Null(popup.incomeBoostProduct);
            // The failed look-up costs only the offers: the popup still finishes its
            // initialisation.
            Assert.True(popup.m_init);
            var shown = FloatingText.Shown.ToList();
            if (debug) Assert.Contains(shown, t => t.StartsWith("Sucker: Error Message: no catalogue, InnerException: late, Source: ", StringComparison.Ordinal));
            else Assert.DoesNotContain(shown, t => t.StartsWith("Sucker", StringComparison.Ordinal));
        }
        finally { App.IsDebugBuild = was; }
    }

    [Fact]
    public void The_popup_shows_its_name_sections_and_texts_from_its_layout()
    {
        Coins(125 / 60.0);
        var popup = Open();
        var texts = Backend.LastTexts;
        Assert.Contains(Localization.Get(Adventures.GetAdventureName((int)T)), texts);
        Assert.Contains(Localization.Get("k_TERRITORY_INCOME"), texts);
        Assert.Contains(Localization.Get("k_TERRITORY_PROTECTION"), texts);
        Assert.Contains(Localization.Get("k_TerritoryUnprotected_Desc"), texts);
        Assert.Contains("125", texts);
        // With no boost running, the remaining time is shown as zero rather than left blank.
        Assert.Contains("00m 00s", texts);
        Assert.NotNull(popup.m_incomeBoostBuff);
        Assert.NotNull(popup.m_protectionBuff);
        // The click goes through the drawn layout by its path, so it also proves that the close
        // button is wired and can be reached.
        Assert.True(Backend.Click("PanelPopupTerritoryInfo/Box/Close"));
        Host.RunFrames(2);
        Assert.False(popup.IsOpen);
    }

    [Theory]
    [InlineData(false, 0f, 125)]
    [InlineData(true, 10f, 137)]
    [InlineData(true, 20f, 150)]
    public void The_coin_rate_grows_by_the_whole_part_of_the_gold_bonus(bool bonus, float percentage, int shown)
    {
        // A bonus of 10% on 125 is 12.5, of which 12 counts, giving 137. A bonus of 20% is exactly
        // 25, giving 150.
        Coins(125 / 60.0);
        if (bonus) GoldBonus(percentage);
        var popup = Open();
        var income = popup.m_incomeGenerationContent!;
        Assert.Equal(shown, income.CoinRate);
        Assert.Equal(shown.ToString(), income.labelCoinsGenerating!.Text);
        Assert.Equal(bonus, income.sceneObjectBonus!.ActiveSelf);
        // The label shows the percentage itself, not the coins it adds, inside the green colour
        // code.
        if (bonus) Assert.Equal("[5CFF5DFF]+" + percentage + "%[-]", income.labelBonusAmount!.Text);
    }

    [Fact]
    public void A_running_income_boost_shows_the_rate_in_green_with_its_time_and_bar()
    {
        Coins(125 / 60.0);
        var boost = BuffManager.Instance.RawData!.GetBuff(Buff.Type.Income_Boost, BalanceData.GameVariables!.defaultIncomeBoost)!.Copy();
        // One boost is put in the inventory and then selected for the territory, all before the
        // popup opens, so its first display already finds the boost running.
        BuffManager.Instance.Inventory.Add(boost.BuffID, 1);
        BuffManager.Instance.OnBuffSelect(T, boost);
        var popup = Open();
        var income = popup.m_incomeGenerationContent!;
        Assert.Equal("[5CFF5DFF]" + income.CoinRate + "[-]", income.labelCoinsGenerating!.Text);
        Assert.NotEqual("00m 00s", income.m_duration!.Text);
        Assert.True(income.m_boostDurationBar!.Value > 0f);
    }

    [Fact]
    public void Before_the_attack_tutorial_the_protection_is_dimmed_and_its_video_grey_even_with_a_video_then_lit()
    {
        // Both videos are available, so the grey protection button can only come from the
        // unfinished tutorial. The income button, with the same supply, is pressable.
        ads.SetVideoAvailable(TerritoryVideoProduct.ProtectionPlacement).SetVideoAvailable(TerritoryVideoProduct.IncomePlacement);
        var popup = Open();
        var protection = popup.m_territoryProtectionContent!;
        Assert.Equal(TerritoryProtectionContent.Dimmed, protection.m_desc!.Alpha, 3);
        Assert.Equal(TerritoryProtectionContent.Dimmed, protection.widgetContainer!.Alpha, 3);
        Assert.False(protection.VideoPressable);
        Assert.Equal(BuffDisplayContent.SpriteUnavailable, protection.m_buttonWatchAds!.SpriteName);
        Assert.True(popup.m_incomeGenerationContent!.VideoPressable);

        // Completing the tutorial does not redraw the open popup in this test; the explicit
        // Refresh does. The description goes to full alpha while the container goes to 0, so the
        // two move in opposite directions.
        GameManager.ProgressionData!.TutorialData.SetTutorialComplete(eTutorial.AI_ATTACK);
        popup.Refresh();
        Assert.Equal(1f, protection.m_desc.Alpha);
        Assert.Equal(0f, protection.widgetContainer.Alpha);
        Assert.True(protection.VideoPressable);
        Assert.Equal(BuffDisplayContent.SpriteAvailable, protection.m_buttonWatchAds.SpriteName);
    }

    [Fact]
    public void In_the_tutorial_the_income_boost_is_granted_without_a_video_and_the_protection_only_refreshes()
    {
        var popup = Open(tutorial: true);
        Assert.True(popup.m_incomeGenerationContent!.m_useBuff!.ActiveSelf);
        Assert.False(popup.m_incomeGenerationContent.m_watchAds!.ActiveSelf);
        // The timed refresh waits during the tutorial, so the single extra refresh counted below
        // comes from the click.
        int before = popup.Refreshes;
        Assert.True(Backend.Click("PanelPopupTerritoryInfo/Box/Protection/UseBuff/Button"));
        Host.RunFrames(2);
        // The look-up may give null for a territory without buffs, which counts as an empty list
        // here.
        Assert.Empty(BuffManager.Instance.GetBuffsInTerritory(T, Buff.Type.Territory_Protection) ?? []);
        Assert.Equal(before + 1, popup.Refreshes);
        Assert.True(Backend.Click("PanelPopupTerritoryInfo/Box/Income/UseBuff/Button"));
        Host.RunFrames(2);
        Assert.Single(BuffManager.Instance.GetBuffsInTerritory(T, Buff.Type.Income_Boost)!);
        // The granted boost is used up by its activation and does not stay in the inventory as a
        // spare.
        Assert.Equal(0, BuffManager.Instance.Inventory.GetBuffCount(BalanceData.GameVariables!.defaultIncomeBoost));
    }

    [Fact]
    public void A_watched_video_grants_and_activates_the_boost_a_declined_one_nothing()
    {
        GameManager.ProgressionData!.TutorialData.SetTutorialComplete(eTutorial.AI_ATTACK);
        ads.SetVideoAvailable(TerritoryVideoProduct.IncomePlacement).SetVideoAvailable(TerritoryVideoProduct.ProtectionPlacement);
        // The purchase reports back with a text: an empty one means success, any other is an
        // error. The first use is therefore declined and the second succeeds, and a third would
        // find the queue empty, where Dequeue throws.
        var answers = new Queue<string>(["declined", ""]);
        TerritoryVideoProduct.Buy = (_, done) => done(answers.Dequeue());
        var popup = Open();
        popup.UseTerritoryProtection();
        Assert.Empty(BuffManager.Instance.GetBuffsInTerritory(T, Buff.Type.Territory_Protection) ?? []);
        // The loading mark must be off again after a declined video, so that the second use can go
        // ahead.
        Assert.False(Adventures.GetTerritory(T)!.isAdLoading);
        popup.UseTerritoryProtection();
        Assert.Single(BuffManager.Instance.GetBuffsInTerritory(T, Buff.Type.Territory_Protection)!);
        Assert.Equal(Localization.Get("k_ProtectionStatus_Desc"), popup.m_territoryProtectionContent!.m_status!.Text);
    }

    [Fact]
    public void The_video_offers_are_the_stores_buff_products_holding_the_buffs_and_a_priced_one_is_never_watched_for()
    {
        GameManager.ProgressionData!.TutorialData.SetTutorialComplete(eTutorial.AI_ATTACK);
        ads.SetVideoAvailable(TerritoryVideoProduct.IncomePlacement).SetVideoAvailable(TerritoryVideoProduct.ProtectionPlacement);
        var popup = Open();
        // Product and advert placement are compared as a pair, so a boost tied to the other
        // boost's placement would fail.
        Assert.Equal(("Buff_IncomeBoost_Video", TerritoryVideoProduct.IncomePlacement), (popup.incomeBoostProduct!.name, popup.incomeBoostProduct.adplacement));
        Assert.Equal(("Buff_Protection_Video", TerritoryVideoProduct.ProtectionPlacement), (popup.protectionProduct!.name, popup.protectionProduct.adplacement));

        // A catalogue whose only protection is the one sold for gems: found, but no video is offered for it.
        popup.ClosePopup(true);
        Host.RunFrames(2);
        // Replaced while no popup is open, because the offers are looked up on opening: the new
        // popup has to find its product in the reduced catalogue.
        Catalogue(i => i.ItemName != "Buff_Protection_Video");
        var bought = new List<string>();
        // This purchase would succeed at once, so the empty list below proves that the use stopped
        // before buying, not that the purchase failed.
        TerritoryVideoProduct.Buy = (p, done) => { bought.Add(p.name); done(""); };
        popup = Open();
        Assert.Equal("Buff_Protection", popup.protectionProduct!.name);
        Assert.False(popup.m_territoryProtectionContent!.VideoPressable);
        popup.UseTerritoryProtection();
        Assert.Empty(bought);
        Assert.Empty(BuffManager.Instance.GetBuffsInTerritory(T, Buff.Type.Territory_Protection) ?? []);
    }

    [Fact]
    public void Without_a_network_a_use_floats_the_notice_and_buys_nothing()
    {
        // Replaces the probe from the constructor. The video is available and Buy would succeed,
        // so only the missing network can stop the use.
        PanelQORNetworkServerErrorPopUp.NetworkProbe = () => false;
        ads.SetVideoAvailable(TerritoryVideoProduct.IncomePlacement);
        bool bought = false;
        TerritoryVideoProduct.Buy = (_, done) => { bought = true; done(""); };
        var popup = Open();
        popup.UseIncomeBoost();
        Assert.False(bought);
        Assert.Contains(Localization.Get("k_POP_NETWORK_INACTIVE"), FloatingText.Shown);
        Assert.Empty(BuffManager.Instance.GetBuffsInTerritory(T, Buff.Type.Income_Boost) ?? []);
    }

    [Fact]
    public void The_popup_refreshes_every_0_9_s_while_open_but_waits_while_the_tutorial_holds_it()
    {
        var popup = Open(tutorial: true);
        int start = popup.Refreshes;
        // Sixty frames of 0.05 s make 3 s, time enough for three refreshes, yet none may happen
        // while the tutorial holds the popup.
        Host.RunFrames(60, 0.05f);
        Assert.Equal(start, popup.Refreshes);
        popup.TutorialActive = false;
        // Forty frames make 2 s, with refreshes due at about 0.9 s and 1.8 s. The next would fall
        // at 2.7 s, and the time spent waiting is not made up for, so exactly two are expected.
        Host.RunFrames(40, 0.05f);
        Assert.Equal(start + 2, popup.Refreshes);
    }

    [Theory]
    [InlineData(eChestType.TERRITORY_CHEST, 2, new[] { -1, 3, 4 })]
    [InlineData(eChestType.TROPHY_CHEST, 2, new[] { -1, 4, 5 })]
    public void The_reward_popup_gathers_the_reached_levels_in_its_first_row_and_titles_the_rest(eChestType chest, int level, int[] titles)
    {
        // Each level from 0 to 4 gets one character, numbered one higher than the level, so a
        // row's characters show which levels it gathered.
        var byLevel = Enumerable.Range(0, 5).ToDictionary(l => l, l => new List<ePlayerCharacter> { (ePlayerCharacter)(l + 1) });
        GameManager.PersistentData.BoroughLord = byLevel;
        GameManager.PersistentData.TrophyChestCharacters = byLevel;
        // The level comes from a different source for each chest: from territories taken for one,
        // from the trophy count for the other.
        if (chest == eChestType.TERRITORY_CHEST) for (int t = 0; t < level; t++) TakeAll(t);
        else
        {
            GameManager.PersistentData.TrophyChestRanges = Enumerable.Range(0, 5).ToDictionary(l => l, l => new RangeMinMax { Min = l * 100, Max = (l + 1) * 100 });
            // AddTrophies adds to what the player has, so the present count is taken off first.
            // Level 2 ends at 250 trophies, the middle of the range from 200 to 300.
            GameManager.PlayerData!.AddTrophies(level * 100 + 50 - (int)GameManager.PlayerData.Trophies);
        }
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupTerritoryReward>(PanelPopupTerritoryReward.Template, chest == eChestType.TROPHY_CHEST ? "TrophyChest" : "", (_, _, p) => p.ClosePopup(true));
        popup.ShowPopup(chest);
        Assert.Equal(level, popup._currentLevel);
        // The full number of rows is made every time, and those not needed are inactive, so the
        // checks below look only at the active ones.
        Assert.Equal(PanelPopupTerritoryReward.RowCount, popup.listBoroughObjects.Count);
        Host.RunFrames(2);
        var shown = popup.listBoroughObjects.Where(r => r.GameObject.ActiveSelf).ToList();
        Assert.Equal(titles, shown.Select(r => r.Level));
        // At level 2 the first row, whose level is -1, holds characters 1 to 3, for levels 0, 1
        // and 2. The rows after it are titled 3 and 4 for the territory chest but 4 and 5 for the
        // trophy chest, which counts its titles from one.
        Assert.Equal(Enumerable.Range(1, level + 1).Select(i => (ePlayerCharacter)i), shown[0].Characters);
        Assert.Contains(chest == eChestType.TROPHY_CHEST ? Localization.Get("k_NAV_VERSUS") + " " + Localization.Get("k_LEVEL_TITLE") + " " + (level + 1)
            : Localization.Get("k_territory_info_bl") + " " + level, Backend.LastTexts);
        // Each title stays on one line beside its fighters' names, never wrapped under itself or over them.
        foreach (var row in shown.Skip(1))
        {
            Assert.Equal(1, row.labelLevel!.LineCount);
            Assert.True(row.labelLevel.ScreenRect.XMax <= row.labelCharacters!.ScreenRect.X, row.labelLevel.Text + " runs into the names");
        }
    }

    [Fact]
    public void The_territory_chests_key_report_counts_the_keys_of_the_storys_key_chest()
    {
        // A fresh progression takes the shared star chest when an earlier test of the process left the chest tables loaded.
        Game.Rewards.RewardServices.ResetForTests();
        var progression = new Qorvanguard.Game.Player.Progression.PlayerProgressionData();
        // Made once an earlier test loaded the reward tables, it holds the key chest already: it starts without one.
        progression.StoryModeData.StarChest = null;
        GameManager.ProgressionData = progression;
        // Without a chest the report is a pair of zeros and not an error.
        Assert.Equal((0, 0), PanelPopupTerritoryReward.TerritoryKeys());
        try
        {
            Game.Rewards.RewardServices.LoadTables();
            var chest = Game.Rewards.KeyBasedChest.Create(eChestType.TERRITORY_CHEST, eGameMode.STORY)!;
            progression.StoryModeData.StarChest = chest;
            GameManager.PlayerData!.Keys.Add(Game.Player.Items.PlayerKeys.GetKey(chest.Key), 2, true);
            // The chest has to count again after the keys are added, so that the two new keys
            // appear in the report.
            chest.Refresh();
            // Makes sure the tables gave the chest a real size, as the comparison below would also
            // hold for a size of zero.
            Assert.True(chest.CountMax > 0);
            Assert.Equal((2, chest.CountMax), PanelPopupTerritoryReward.TerritoryKeys());
        }
        finally { Game.Rewards.KeyBasedChest.ResetForTests(); }
    }

    [Fact]
    public void The_bonus_widget_takes_its_icon_and_explains_its_bonus_at_its_percentage_in_a_tooltip()
    {
        BalanceData.BonusCalculation!.GetBonusContainer(eBonusType.TERRITORY_GOLD_INCOME)!.percentage = 15f;
        var go = new GameObject("Bonus");
        // The object stays inactive until type and icon are set, so the widget first wakes with
        // both in place and can choose its sprite from the type.
        go.SetActive(false);
        var widget = go.AddComponent<WidgetTerritoryBonusInfo>();
        widget.type = eBonusType.TERRITORY_GOLD_INCOME;
        widget.spriteIcon = go.AddComponent<UISprite>();
        go.SetActive(true);
        Host.RunFrames(1);
        Assert.Equal("TerritoryBonusGold", widget.spriteIcon.SpriteName);
        int shown = 0;
        PanelTooltip.OnShowTooltipConfigEvent += Count;
        try
        {
            widget.OnBonusInfoButtonClick();
            // The second type has no tooltip here: the click raises no event, so the count stays
            // at 1 and the text is still that of the gold bonus.
            widget.type = eBonusType.QUEST_REWARD;
            widget.OnBonusInfoButtonClick();
        }
        finally { PanelTooltip.OnShowTooltipConfigEvent -= Count; }
        Assert.Equal(1, shown);
        Assert.Equal(string.Format(Localization.Get("k_TerritoryGoldBonus_desc"), 15f), PanelTooltip.config.text);
        // A named local function, so that the very same handler can be removed from the static
        // event in the finally block.
        void Count() => shown++;
    }
}
