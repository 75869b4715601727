/*
 * Tests the ad configuration's rules and the course of a show request without a real ad network.
 * Start loads a JSON configuration and registers a ScriptedAdapter as the IRONSOURCE SDK. Rule
 * tests then query the placement, tier and country checks, while show tests take the request id
 * the adapter recorded and report the result to AdMediationManager themselves. Tests about days
 * and delays replace AdMonetizationManager.LocalNow with a clock they move by hand. Configuration,
 * adapters and clock are static state, so loading another configuration replaces the one before.
 */
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Platform.Preferences;
using Tier = Qorvanguard.Game.Liveops.Ads.TierWiseAdMonetizationConfig.Tier;

namespace Qorvanguard.Game.Tests.Liveops;

/// <summary>The configuration's rules and the request processing, over a scripted adapter.</summary>
public sealed class AdMediationTests : SecondShareTestBase
{
    /// <summary>An adapter whose stock and answers the test sets; shows wait for the test to report.</summary>
    sealed class ScriptedAdapter : KXAdSDK
    {
        /// <summary>
        /// Stock starts as available, so when a test sees no ad, the cause is a rule and not an
        /// empty adapter.
        /// </summary>
        public bool Video = true, Interstitial = true;
        /// <summary>
        /// Kept in call order. Preloads carry no request info and are stored with id 0; for shows
        /// the id is what a test needs to report the result.
        /// </summary>
        public readonly List<(string Call, string Placement, int RequestId)> Calls = [];
        public bool FailShowsAtOnce;
        public override void PreloadVideoAd(string placement) => Calls.Add(("PreloadVideoAd", placement, 0));
        public override void PreloadInterstitialAds(string placement) => Calls.Add(("PreloadInterstitialAds", placement, 0));
        public override bool IsRewardVideoAvailable(string placement) => Video;
        public override bool IsInterstitialAvailable(string placement) => Interstitial;
        public override void ShowVideoAd(string placement, AdRequestInfo info) => Show("ShowVideoAd", placement, info);
        public override void ShowInterstitialAds(string placement, AdRequestInfo info) => Show("ShowInterstitialAds", placement, info);

        void Show(string call, string placement, AdRequestInfo info)
        {
            Calls.Add((call, placement, info.RequestId));
            // The failure is reported from inside the show call, so the manager has to move on to
            // the next SDK before that call has returned.
            if (FailShowsAtOnce) AdMediationManager.OnAdRequestFailed(info.RequestId);
        }
    }

    /// <summary>
    /// Upper and lower case are mixed, so lookups succeed only if names are normalised: "Home" is
    /// asked for as "home", and "Others" is read as "others". Home has its own order, ending in
    /// FYBER, for which no adapter is registered. "capped" has no order of its own and falls back
    /// on the default ones.
    /// </summary>
    const string Config = """
    {
      "enabledAdSdk": ["ironsource"],
      "defaultSdkOrderForVideoRewardAds": ["ironsource"],
      "defaultSdkOrderForInterstitialAds": ["IRONSOURCE"],
      "sdkKeys": { "ironsourceAndroidKey": "live-key" },
      "placements": [
        { "name": "Home", "frequencyPerDay": { "Others": 3 }, "sdkOrder": ["IRONSOURCE", "FYBER"], "sdkPlacementKeys": { "IRONSOURCE": "home_rv" } },
        { "name": "capped", "frequencyPerDay": { "Germany": 2, "others": 0 } }
      ]
    }
    """;

    /// <summary>
    /// Loads the configuration, then registers the adapter, which has to be created as a component
    /// on a GameObject. The adapter is returned so that a test can change its stock and read its
    /// calls.
    /// </summary>
    ScriptedAdapter Start(string config = Config)
    {
        AdMediationConfig.Initialize(config);
        var adapter = new Engine.GameObject("adapter").AddComponent<ScriptedAdapter>();
        AdMediationManager.RegisterAdSDK(AdSdk.IRONSOURCE, adapter);
        return adapter;
    }

    [Fact]
    public void Normalisation_fills_in_defaults_and_upper_cases_the_sdk_lists()
    {
        AdMediationConfig.Initialize("{\"enabledAdSdk\":[\"ironsource\"],\"placements\":[{\"name\":\"Home\",\"frequencyPerDay\":{\"Others\":3}}]}");
        var config = AdMediationConfig.Instance!;
        // Missing parts are filled unevenly: the safe age becomes 13 and the tier configuration
        // and disabled countries become objects, but adMonetizationKeys stays null, so code that
        // reads it must allow for that.
        Assert.Equal(13, config.safeAgeForChildren);
        Assert.Equal(["IRONSOURCE"], config.enabledAdSdk);
        Assert.NotNull(config.tierWiseAdMonetizationConfig);
        Assert.Empty(config.disabledCountryList!);
        Assert.Null(config.adMonetizationKeys);
        Assert.Same(config.placements![0], config.GetPlacementInfo("home"));
        Assert.Equal(3, config.placements[0].frequencyPerDay!["others"]);
        // Text that does not parse drops the earlier configuration instead of keeping it, and key
        // lookups then return the caller's fallback.
        AdMediationConfig.Initialize("not json");
        Assert.Null(AdMediationConfig.Instance);
        Assert.Equal("fallback", AdMediationManager.GetSDKKey("ironsourceAndroidKey", "fallback"));
    }

    /// <summary>
    /// A safe age of 0 means 13, and only ages below the limit are refused: 12 fails, 13 passes. An
    /// age of -1 is not treated as a child's. The ban list is matched by the lower-case name, so
    /// the "IRONSOURCE" row stays enabled at age 5. A configured 16 replaces the 13 and refuses age
    /// 14.
    /// </summary>
    [Theory]
    [InlineData("[\"ironsource\"]", 0, 12f, false)]
    [InlineData("[\"ironsource\"]", 0, 13f, true)]
    [InlineData("[\"ironsource\"]", 0, -1f, true)]
    [InlineData("[\"IRONSOURCE\"]", 0, 5f, true)]
    [InlineData("[\"ironsource\"]", 16, 14f, false)]
    public void Children_rule_uses_the_lower_case_list_and_thirteen_by_default(string banned, int safeAge, float age, bool enabled)
    {
        Start("{\"enabledAdSdk\":[\"IRONSOURCE\"],\"safeAgeForChildren\":" + safeAge + ",\"sdkNotAllowedForChildrenList\":" + banned + "}");
        Assert.Equal(enabled, AdMediationManager.IsSDkEnabled(AdSdk.IRONSOURCE, age));
    }

    /// <summary>
    /// An empty country code is refused. In both pairs of lists, the SDK's own and the general one,
    /// being enabled outweighs being disabled. An SDK with an enable list is refused in countries
    /// missing from it, as "fr" shows.
    /// </summary>
    [Theory]
    [InlineData("de", "", "[]", "[]", true)]
    [InlineData("", "", "[]", "[]", false)]
    [InlineData("de", "\"disableAdSdkForCountry\":{\"IRONSOURCE\":[\"de\"]}", "[]", "[]", false)]
    [InlineData("de", "\"disableAdSdkForCountry\":{\"IRONSOURCE\":[\"de\"]},\"enableAdSdkForCountry\":{\"IRONSOURCE\":[\"de\"]}", "[]", "[]", true)]
    [InlineData("fr", "\"enableAdSdkForCountry\":{\"IRONSOURCE\":[\"de\"]}", "[]", "[]", false)]
    [InlineData("de", "", "[\"de\"]", "[\"de\"]", true)]
    [InlineData("de", "", "[]", "[\"de\"]", false)]
    public void Country_rules_by_code(string code, string sdkLists, string enabledCountries, string disabledCountries, bool enabled)
    {
        SetCountry("Germany", code);
        Start("{\"enabledAdSdk\":[\"IRONSOURCE\"]," + (sdkLists.Length > 0 ? sdkLists + "," : "")
              + "\"enabledCountryList\":" + enabledCountries + ",\"disabledCountryList\":" + disabledCountries + "}");
        Assert.Equal(enabled, AdMediationManager.IsSDkEnabled(AdSdk.IRONSOURCE, 16));
    }

    /// <summary>
    /// With a range of 1 to 100, a spend of 0 lies below and allows both types, 50 allows rewarded
    /// videos only, 100 still counts as inside, and 150 allows nothing.
    /// </summary>
    [Theory]
    [InlineData(0, AdType.AD_INTERSTITIAL, true)]
    [InlineData(0, AdType.AD_REWARD_VIDEO, true)]
    [InlineData(50, AdType.AD_REWARD_VIDEO, true)]
    [InlineData(50, AdType.AD_INTERSTITIAL, false)]
    [InlineData(150, AdType.AD_REWARD_VIDEO, false)]
    [InlineData(100, AdType.AD_REWARD_VIDEO, true)]
    public void Spending_range_allows_all_below_rewarded_inside_and_none_above(int spend, AdType type, bool allowed)
    {
        Start("{\"enabledAdSdk\":[\"IRONSOURCE\"],\"tierWiseAdMonetizationConfig\":{\"paidUserRangeToShowAds\":{\"OTHERS\":{\"min\":1,\"max\":100}}}}");
        var tiers = AdMediationConfig.Instance!.tierWiseAdMonetizationConfig!;
        Assert.Equal(allowed, tiers.CanShowAdToPaidUsers(type, Tier.OTHERS, spend));
        // This range has no max, and then every row passes, even a spend of 150: a range lacking a
        // limit restricts nobody.
        AdMediationConfig.Initialize("{\"tierWiseAdMonetizationConfig\":{\"paidUserRangeToShowAds\":{\"OTHERS\":{\"min\":1}}}}");
        Assert.True(AdMediationConfig.Instance!.tierWiseAdMonetizationConfig!.CanShowAdToPaidUsers(type, Tier.OTHERS, spend));
    }

    [Fact]
    public void The_first_tier_listing_the_country_wins_and_the_tests_read_its_rows()
    {
        // Both tiers list the country in different case, and TIER_2 is reached first. The test
        // sets no country itself, so it relies on the base class providing Germany.
        Start("""
        {"tierWiseAdMonetizationConfig":{
          "countriesTierForRewardedAds":{"TIER_2":["germany"],"TIER_5":["Germany"]},
          "minUserXPToShowRewardedAds":{"TIER_2":100,"OTHERS":0},
          "minDaysToShowRewardedAds":{"OTHERS":2}}}
        """);
        var tiers = AdMediationConfig.Instance!.tierWiseAdMonetizationConfig!;
        Assert.Equal(Tier.TIER_2, tiers.GetUserTierBasedOnCountry(AdType.AD_REWARD_VIDEO));
        // There is no country table for interstitials, so the tier falls back to OTHERS.
        Assert.Equal(Tier.OTHERS, tiers.GetUserTierBasedOnCountry(AdType.AD_INTERSTITIAL));
        Assert.False(tiers.IsMinXPLevelExpiredToShowAds(Tier.TIER_2, AdType.AD_REWARD_VIDEO, 99));
        Assert.True(tiers.IsMinXPLevelExpiredToShowAds(Tier.TIER_2, AdType.AD_REWARD_VIDEO, 100));
        TierWiseAdMonetizationConfig.SetFirstLaunchDate();
        // TIER_2 has no row for days, so the 2 from OTHERS applies.
        Assert.False(tiers.IsMinDaysExpiredToShowAds(Tier.TIER_2, AdType.AD_REWARD_VIDEO));
        // Read after the launch date was stored, so that adding 2 days does not fall short of the
        // limit.
        var now = DateTime.Now;
        AdMonetizationManager.LocalNow = () => now.AddDays(2);
        Assert.True(tiers.IsMinDaysExpiredToShowAds(Tier.TIER_2, AdType.AD_REWARD_VIDEO));
    }

    [Fact]
    public void Daily_caps_by_country_with_the_others_row_and_a_new_day_starting_over()
    {
        var adapter = Start();
        var now = new DateTime(2030, 5, 1, 23, 0, 0);
        AdMonetizationManager.LocalNow = () => now;
        var config = AdMediationConfig.Instance!;
        var home = config.GetPlacementInfo("home")!;
        // France has no row in home, so the others row with its cap of 3 applies, and three
        // counted shows reach it.
        for (int i = 0; i < 3; i++) home.SetFrequencyValueForDays();
        Assert.True(home.IsAdFrequencyReached("France"));
        Assert.False(AdMediationManager.IsVideoAdAvailable("home", 0, 0));
        // Two hours past 23:00 is 01:00 on the next date. The count starts over with the calendar
        // day, not after 24 hours, so the following show is number 1 and not 4.
        now = now.AddHours(2);
        Assert.False(home.IsAdFrequencyReached("France"));
        home.SetFrequencyValueForDays();
        Assert.Equal(1, home.GetFrequencyValueForDays());

        var capped = config.GetPlacementInfo("capped")!;
        capped.SetFrequencyValueForDays();
        capped.SetFrequencyValueForDays();
        Assert.True(capped.IsAdFrequencyReached("Germany"));
        // The same two shows reach Germany's cap of 2 but not the others row's 0, so a cap of 0
        // means no limit rather than no ads.
        Assert.False(capped.IsAdFrequencyReached("France"));
        Assert.True(adapter);
    }

    [Fact]
    public void A_show_without_configuration_fails_once_with_no_sdk_tried()
    {
        var answers = new List<AdRequestInfo>();
        // Nothing is loaded here, so the callback runs before ShowVideoAd returns, and
        // RequestedSDK stays NONE.
        AdMediationManager.ShowVideoAd("home", 0, 0, answers.Add);
        var info = Assert.Single(answers);
        Assert.True(info.isRequestFailed);
        Assert.False(info.IsRequestSuccessfull);
        Assert.Equal(AdSdk.NONE, info.RequestedSDK);
        Assert.False(AdMediationManager.IsVideoAdAvailable("home", 0, 0));
    }

    [Fact]
    public void A_rewarded_show_succeeds_once_counts_its_cap_and_uses_the_alias()
    {
        var adapter = Start();
        var answers = new List<AdRequestInfo>();
        Assert.True(AdMediationManager.IsVideoAdAvailable("home", 0, 0));
        AdMediationManager.ShowVideoAd("home", 0, 0, answers.Add);
        var (call, placement, id) = Assert.Single(adapter.Calls);
        // The adapter receives the key from sdkPlacementKeys, not the placement's own name.
        Assert.Equal(("ShowVideoAd", "home_rv"), (call, placement));
        Assert.Empty(answers);
        AdMediationManager.OnAdRequestSuccess(id, "GOLD", 25, false);
        // The first report ends the request, so a repeated one finds nothing to answer: the
        // callback is not run again and the daily count stays at 1.
        AdMediationManager.OnAdRequestSuccess(id, "GOLD", 25, false);
        var info = Assert.Single(answers);
        Assert.True(info.IsRequestSuccessfull && info.ShouldReleaseReward);
        Assert.Equal(("GOLD", 25), (info.Currency, info.Quantity));
        Assert.Equal(1, AdMediationConfig.Instance!.GetPlacementInfo("home")!.GetFrequencyValueForDays());
        Assert.Null(AdMediationManager.currentAdRequest);
    }

    [Fact]
    public void A_second_show_or_a_refused_request_never_takes_the_first_ones_answer()
    {
        var adapter = Start();
        var first = new List<AdRequestInfo>();
        var second = new List<AdRequestInfo>();
        var refused = new List<AdRequestInfo>();
        AdMediationManager.ShowVideoAd("home", 0, 0, first.Add);
        AdMediationManager.ShowInterstitialAd("home", 0, 0, second.Add);
        // The empty placement is refused at once, while the preload below passes and stays silent,
        // which is why the shared list ends up with a single entry.
        AdMediationManager.ShowVideoAd("", 0, 0, refused.Add);
        AdMediationManager.PreloadVideoAd("home", 0, 0, refused.Add);
        Assert.True(Assert.Single(refused).isRequestFailed);
        var firstId = adapter.Calls[0].RequestId;
        var secondId = adapter.Calls[1].RequestId;
        // Results arrive in the reverse order of the shows, so each must find its callback by
        // request id and not through the latest request. The interstitial succeeds without
        // releasing a reward.
        AdMediationManager.OnAdRequestSuccess(secondId, "", 0, false);
        AdMediationManager.OnAdRequestSuccess(firstId, "GOLD", 10, false);
        Assert.True(Assert.Single(first).ShouldReleaseReward);
        var interstitial = Assert.Single(second);
        Assert.True(interstitial.IsRequestSuccessfull);
        Assert.False(interstitial.ShouldReleaseReward);
        Assert.Equal(("", 0), (interstitial.Currency, interstitial.Quantity));
    }

    [Fact]
    public void A_failure_falls_through_the_order_and_ends_with_the_last_sdk_tried()
    {
        var adapter = Start();
        adapter.FailShowsAtOnce = true;
        var answers = new List<AdRequestInfo>();
        AdMediationManager.ShowVideoAd("home", 0, 0, answers.Add);
        var info = Assert.Single(answers);
        Assert.True(info.isRequestFailed);
        // IRONSOURCE fails inside its show call, then FYBER is tried and has no adapter. The
        // request is answered once, names FYBER as the last one tried, and is no longer in flight.
        Assert.Equal(AdSdk.FYBER, info.RequestedSDK);
        Assert.Single(adapter.Calls);
        Assert.Empty(AdMediationManager.RequestsInFlight);
    }

    [Fact]
    public void A_preload_that_passes_is_never_answered_and_an_unknown_sdk_is_passed_over()
    {
        // The ordinal replace touches the enabled list and the video order; the interstitial order
        // is in upper case and stays as it was. Neither "story" nor "store" is a configured
        // placement, so the default orders are used.
        var adapter = Start(Config.Replace("[\"ironsource\"]", "[\"NOSUCHSDK\", \"ironsource\"]", StringComparison.Ordinal));
        var answers = new List<AdRequestInfo>();
        AdMediationManager.PreloadVideoAd("story", 0, 0, answers.Add);
        AdMediationManager.PreloadInterstitialAd("store", 0, 0, answers.Add);
        Assert.Empty(answers);
        Assert.Equal(["PreloadVideoAd", "PreloadInterstitialAds"], adapter.Calls.Select(c => c.Call));
    }

    [Fact]
    public void Interstitial_pacing_needs_each_delay_exceeded_and_rewarded_shows_reset_it()
    {
        const string paced = """
        {"enabledAdSdk":["IRONSOURCE"],"defaultSdkOrderForInterstitialAds":["IRONSOURCE"],"defaultSdkOrderForVideoRewardAds":["IRONSOURCE"],
         "adMonetizationKeys":{"interstitialDelayOnConsecutiveLaunch":1,"interstitialDelayInSec":30,"interstitialDelayOnRewardedAdsInSec":20,"interstitialDelayAfterLaunchInSec":10}}
        """;
        var now = new DateTime(2030, 1, 1, 12, 0, 0);
        // The clock is replaced before the start, so times recorded from then on come from it and
        // not from the real one.
        AdMonetizationManager.LocalNow = () => now;
        // The first start of the run counts the launch; a second one does not. Each loads the built-in file.
        KXAdMediationManager.Initialize(16);
        KXAdMediationManager.Initialize(16);
        Assert.Equal(1, AdMonetizationManager.GetUserSessionCount());
        // Has to follow the two starts, because a later one would replace these delays with the
        // built-in file.
        Start(paced);
        now = now.AddSeconds(60);
        // 60 seconds exceed the launch delay of 10, but a session count of 1 does not exceed the
        // configured 1.
        Assert.False(AdMediationManager.CheckAdMonetizationConditions(AdType.AD_INTERSTITIAL));

        // Written straight to the preferences, since another start in the same run would not raise
        // the count.
        KXPlayerPref.SetInt(AdMonetizationManager.USER_SESSION_COUNT_KEY, 2);
        Assert.True(AdMediationManager.CheckAdMonetizationConditions(AdType.AD_INTERSTITIAL));
        // The adapter reports nothing back, so the 20 second delay runs from the show itself. At
        // exactly 20 seconds an interstitial is still refused, and at 20.5 it is allowed. Rewarded
        // videos are not held back.
        AdMediationManager.ShowVideoAd("any", 0, 0, _ => { });
        Assert.True(AdMediationManager.CheckAdMonetizationConditions(AdType.AD_REWARD_VIDEO));
        now = now.AddSeconds(20);
        Assert.False(AdMediationManager.CheckAdMonetizationConditions(AdType.AD_INTERSTITIAL));
        now = now.AddSeconds(0.5);
        Assert.True(AdMediationManager.CheckAdMonetizationConditions(AdType.AD_INTERSTITIAL));
        AdMonetizationManager.SetLastInterstitialAdShownTime();
        now = now.AddSeconds(30);
        // The 30 seconds between interstitials must likewise be exceeded, so exactly 30 is still
        // too early.
        Assert.False(AdMediationManager.CheckAdMonetizationConditions(AdType.AD_INTERSTITIAL));
    }
}
