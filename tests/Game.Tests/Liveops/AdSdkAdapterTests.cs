/*
 * Runs rewarded videos and interstitials from mediation through KXIronSourceManager down to the
 * desktop SDK, stepping the host frame by frame. Most tests start mediation, set a switch on Sdk
 * or show an ad, then run frames until the callback has put an answer in a list. The lists are the
 * evidence: an empty list means the request is still open, and a second entry means it was
 * answered twice. A switch that affects what loads at the start has to be set before
 * StartMediation.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Liveops.Ads.Mediation;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Tests.Liveops;

/// <summary>The adapter over the desktop advertisement SDK, started by mediation from the built-in configuration.</summary>
public sealed class AdSdkAdapterTests : SecondShareTestBase
{
    /// <summary>
    /// Records credits in place of applying them. The source is dropped, so the assertions compare
    /// currency and amount alone.
    /// </summary>
    sealed class Wallet : IAdRewardWallet
    {
        public readonly List<(eCurrency, int)> Credits = [];
        public void AttemptCredit(eCurrency currency, int amount, string source) => Credits.Add((currency, amount));
        public void Save() { }
    }

    /// <summary>
    /// Looked up on each use, so it follows whatever SDK the manager holds at that moment. The cast
    /// throws if that is not the desktop one.
    /// </summary>
    DesktopAdMediationSdk Sdk => (DesktopAdMediationSdk)KXIronSourceManager.Sdk;

    /// <summary>
    /// Returns only once a rewarded video is loaded, so a test may show one straight away. The 16
    /// is the player's age, which the segment check in the first test reads back.
    /// </summary>
    void StartMediation()
    {
        KXAdMediationManager.Initialize(16);
        RunUntil(() => Sdk.IsRewardedVideoAvailable(), 120, "the first rewarded video to load");
    }

    // The built-in pacing holds interstitials back in the first launch and its first minutes.
    static void PassInterstitialPacing()
    {
        KXPlayerPref.SetInt(AdMonetizationManager.USER_SESSION_COUNT_KEY, 5);
        // A delegate and not a fixed time, so the clock keeps running, one hour ahead.
        AdMonetizationManager.LocalNow = () => DateTime.Now.AddHours(1);
    }

    /// <summary>
    /// Hands back the list the callback fills, usually still empty at this point. The caller runs
    /// frames and then looks at it again; a refused show has its answer in the list already.
    /// </summary>
    List<AdRequestInfo> ShowRewarded(string placement = "FreeEnergy")
    {
        var answers = new List<AdRequestInfo>();
        AdMediationManager.ShowVideoAd(placement, answers.Add);
        return answers;
    }

    [Fact]
    public void The_adapter_starts_the_sdk_once_with_the_configured_key_a_kept_user_id_and_the_age_segment()
    {
        StartMediation();
        // Both entry points are called again on a running adapter. A second manager object would
        // break the Single assertion below.
        KXIronSourceManager.Initialize();
        KXAdMediationManager.Initialize(16);
        Host.RunFrames(2);
        Assert.Single(EngineObject.FindAll<KXIronSourceManager>());
        Assert.Same(KXIronSourceManager.instance, AdMediationManager.GetSdkInstance(AdSdk.IRONSOURCE));
        Assert.Equal("desktop-dummy-app-key", Sdk.AppKey);
        // The id given to the SDK must equal the one stored under GUID_KEY, which is what lets it
        // survive a restart.
        Assert.Equal(KXPlayerPref.GetString(KXIronSourceManager.GUID_KEY, ""), Sdk.UserId);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", Sdk.UserId);
        Assert.Equal(("Age above 13", 16), Sdk.Segment);
        Assert.True(Sdk.ClientSideCallbacks);
        Assert.False(Sdk.TracksNetworkState);
        Assert.True(Sdk.InterstitialLoadRequests >= 1);
    }

    /// <summary>
    /// The fraction is cut before the comparison: 12.9 becomes 12 and falls below 13, while exactly
    /// 13 counts as above. In the last row 14 is below a safe age of 16, yet the name still says
    /// 13: the label is fixed text and does not follow the configured age.
    /// </summary>
    [Theory]
    [InlineData(12.9f, 13, "Age below 13", 12)]
    [InlineData(13.0f, 13, "Age above 13", 13)]
    [InlineData(14f, 16, "Age below 13", 14)]
    public void The_segment_names_the_truncated_age_against_the_safe_age(float age, int safeAge, string name, int segmentAge)
    {
        AdMediationConfig.Initialize("{\"safeAgeForChildren\":" + safeAge + "}");
        // The age reaches the segment through the saved preference, so it has to be stored before
        // SetSegments runs.
        AdMediationManager.SaveCurrentAgeIntoPref(age);
        KXIronSourceManager.SetSegments();
        Assert.Equal((name, segmentAge), Sdk.Segment);
    }

    [Fact]
    public void An_adapter_made_while_the_configuration_lacks_its_sdk_is_not_in_the_registry()
    {
        // The list of enabled SDKs must be in place before the manager initializes. The manager
        // object is made regardless; only its entry in the registry depends on the list.
        AdMediationConfig.Initialize("{\"enabledAdSdk\":[\"FYBER\"]}");
        KXIronSourceManager.Initialize();
        Assert.NotNull(KXIronSourceManager.instance);
        Assert.Null(AdMediationManager.GetSdkInstance(AdSdk.IRONSOURCE));
    }

    [Fact]
    public void A_rewarded_video_through_the_facade_credits_its_reward_once_after_its_length()
    {
        var wallet = new Wallet();
        KXAdSupportManager.Wallet = wallet;
        StartMediation();
        Assert.True(KXAdSupportManager.IsVideoAvailable("FreeEnergy"));
        KXAdSupportManager.ShowVideoRewardAd("FreeEnergy", null);
        // Far enough in for the ad to be on screen, but short of its end, so a credit paid at the
        // start of the video would be caught here.
        Host.RunFrames(60);
        Assert.NotNull(Sdk.Current);
        Assert.Empty(wallet.Credits);
        RunUntil(() => Sdk.Current == null, 200, "the ad to close");
        // Keeps running after the close so that a second credit would have time to arrive and make
        // the list longer than one.
        Host.RunFrames(90);
        Assert.Equal([(eCurrency.Gold, 25)], wallet.Credits);
    }

    [Fact]
    public void Two_shows_in_a_row_are_each_answered_once_and_only_the_watched_one_rewarded()
    {
        StartMediation();
        var first = ShowRewarded();
        var second = ShowRewarded();
        // No frame has run since the two shows, so the refusal of the second must come inside the
        // call itself, while the first stays open.
        Assert.True(Assert.Single(second).isRequestFailed);
        RunUntil(() => first.Count > 0, 300, "the first show's answer");
        Host.RunFrames(90);
        var info = Assert.Single(first);
        Assert.True(info.ShouldReleaseReward);
        Assert.Single(second);

        RunUntil(() => Sdk.IsRewardedVideoAvailable(), 120, "the next rewarded video");
        var third = ShowRewarded();
        RunUntil(() => third.Count > 0, 300, "the third show's answer");
        Host.RunFrames(90);
        Assert.True(Assert.Single(third).ShouldReleaseReward);
        // The third request has ended by now; the first list still holding one entry shows that
        // its callback was not called again.
        Assert.Single(first);
    }

    [Fact]
    public void An_ad_closed_early_fails_once_after_the_grace_period_and_rewards_nothing()
    {
        StartMediation();
        var answers = ShowRewarded();
        Host.RunFrames(30);
        Sdk.Close();
        Host.RunFrames(30);
        // The close alone must not fail the request, because a reward may still follow it. Thirty
        // frames later the adapter has to be waiting still.
        Assert.Empty(answers);
        RunUntil(() => answers.Count > 0, 120, "the failure after the grace period");
        Host.RunFrames(120);
        var info = Assert.Single(answers);
        Assert.True(info.isRequestFailed);
        Assert.False(info.ShouldReleaseReward);
        // A request left in this collection after its answer would still count as running.
        Assert.Empty(AdMediationManager.RequestsInFlight);
    }

    [Fact]
    public void A_reward_that_follows_the_close_within_the_grace_period_still_counts_once()
    {
        StartMediation();
        // Makes the SDK report the close before the reward, so the request must stay open across
        // the close. The 120 frames after the answer would expose a failure sent later by the
        // grace period.
        Sdk.RewardAfterClose = true;
        var answers = ShowRewarded();
        RunUntil(() => answers.Count > 0, 300, "the late reward");
        Host.RunFrames(120);
        Assert.True(Assert.Single(answers).ShouldReleaseReward);
    }

    [Fact]
    public void A_finished_video_without_its_reward_event_ends_failed()
    {
        StartMediation();
        // The video plays and closes as usual but no reward event comes, so the request can end
        // only by failing.
        Sdk.NoReward = true;
        var answers = ShowRewarded();
        RunUntil(() => answers.Count > 0, 400, "the failure");
        Assert.True(Assert.Single(answers).isRequestFailed);
    }

    [Fact]
    public void A_showing_error_and_a_capped_placement_end_the_request_failed()
    {
        StartMediation();
        Sdk.NextShowError = "Internal error";
        var answers = ShowRewarded();
        RunUntil(() => answers.Count > 0, 30, "the error");
        Assert.True(Assert.Single(answers).isRequestFailed);
        // The cap is kept by placement name, so it has to be the same name the availability check
        // asks for.
        Sdk.CappedPlacements.Add("FreeEnergy");
        Assert.False(AdMediationManager.IsVideoAdAvailable("FreeEnergy"));
    }

    [Fact]
    public void An_interstitial_without_stock_fails_once_and_asks_for_a_load()
    {
        // Set before mediation starts, because starting already asks for an interstitial and stock
        // loaded then would spoil the case.
        Sdk.NoInterstitialStock = true;
        StartMediation();
        PassInterstitialPacing();
        // Taken as a baseline since the start has made requests of its own; the show must add
        // exactly one.
        int loads = Sdk.InterstitialLoadRequests;
        var answers = new List<AdRequestInfo>();
        AdMediationManager.ShowInterstitialAd("home", answers.Add);
        Assert.True(Assert.Single(answers).isRequestFailed);
        Assert.Equal(loads + 1, Sdk.InterstitialLoadRequests);
    }

    [Fact]
    public void An_interstitial_closes_as_a_success_without_reward_and_the_next_one_loads()
    {
        StartMediation();
        PassInterstitialPacing();
        RunUntil(() => Sdk.IsInterstitialReady(), 60, "the interstitial to load");
        var answers = new List<AdRequestInfo>();
        AdMediationManager.ShowInterstitialAd("home", answers.Add);
        RunUntil(() => answers.Count > 0, 200, "the interstitial's close");
        var info = Assert.Single(answers);
        // Success and reward are separate flags: an interstitial that was seen is a success that
        // pays nothing.
        Assert.True(info.IsRequestSuccessfull);
        Assert.False(info.ShouldReleaseReward);
        // Nothing in the test asks for another load, so becoming ready again shows that the close
        // leads to one.
        RunUntil(() => Sdk.IsInterstitialReady(), 60, "the next interstitial");
    }

    [Fact]
    public void The_overlay_draws_its_countdown_and_close_button_while_an_ad_shows()
    {
        StartMediation();
        ShowRewarded();
        // Only a couple of frames, since the countdown is matched as the exact text "5 s" and
        // would move on if the ad ran longer.
        Host.RunFrames(2);
        var draw = Host.DrawList;
        bool close = false, countdown = false;
        for (int i = 0; i < draw.Count; i++)
        {
            close |= draw[i].Path == "ad/close";
            countdown |= draw[i].Path == "ad/countdown" && draw[i].Text == "5 s";
        }
        Assert.True(close && countdown);
    }

    [Fact]
    public void An_ad_draws_in_front_of_a_screen_made_after_the_sdk_started()
    {
        // The SDK starts at boot; the menu's screens come later, as the store's tabs did under its interstitial.
        StartMediation();
        // Must stay after StartMediation: a screen made earlier would not test whether the ad
        // rises above later ones.
        var screen = UIRoot.Create("Store");
        var label = new GameObject("Chests");
        label.Transform.SetParent(screen.Transform, false);
        label.AddComponent<UILabel>().Text = "Chests";
        ShowRewarded();
        Host.RunFrames(2);
        var draw = Host.DrawList;
        // Keeps the last command of the label and the first of the ad, with -1 for not found. With
        // the label at 3 and 7, an ad starting at 8 passes, while one starting at 5 fails although
        // most of it may lie on top.
        int screenLast = -1, adFirst = -1;
        for (int i = 0; i < draw.Count; i++)
        {
            if (draw[i].Path == "Chests") screenLast = i;
            if (adFirst < 0 && draw[i].Path is { } p && p.StartsWith("ad/", StringComparison.Ordinal)) adFirst = i;
        }
        Assert.True(screenLast >= 0 && adFirst >= 0, "both drawn");
        Assert.True(adFirst > screenLast, "the ad's shade and panel come after the screen's last command, not under it");
    }

    [Theory]
    [InlineData("on the close button", 984f, 184f, true)]
    [InlineData("on the ad's face", 640f, 360f, false)]
    [InlineData("outside the ad's box", 100f, 650f, false)]
    public void An_ad_in_front_takes_every_tap_and_a_button_beneath_hears_none(string where, float x, float y, bool closes)
    {
        var under = UIRoot.Create("Screen");
        var button = new GameObject("Button");
        button.Transform.SetParent(under.Transform, false);
        // Stretched so that the button lies beneath all three tap points.
        button.AddComponent<UIWidget>().Stretch = true;
        button.AddComponent<UICollider>();
        int clicks = 0, presses = 0;
        UIEventListener.Get(button).onClick += _ => clicks++;
        // Counts the press going down and ignores the release, so one tap adds one.
        UIEventListener.Get(button).onPress += (_, down) => { if (down) presses++; };
        StartMediation();
        ShowRewarded();
        Host.RunFrames(3);
        Assert.NotNull(Sdk.Current);
        Backend.Tap(x, y);
        Host.RunFrames(4);
        Assert.True(closes == (Sdk.Current == null), where);
        Assert.Equal(0, clicks);
        Assert.Equal(0, presses);
        // With the ad gone the button answers again.
        Sdk.Close();
        Host.RunFrames(2);
        // The control for the zeros above: the same point now gives one click, so it was the ad
        // that held the first tap back. In the first row the tap had already closed the ad, and
        // Close runs with none showing.
        Backend.Tap(x, y);
        Host.RunFrames(4);
        Assert.Equal(1, clicks);
    }

    // Events the adapter only logs: each shows in the debug log under its own name, and only while it is enabled.
    [Theory]
    [InlineData("RewardedVideoAdOpenedEvent")]
    [InlineData("RewardedVideoAdStartedEvent")]
    [InlineData("RewardedVideoAdEndedEvent")]
    [InlineData("InterstitialAdOpenedEvent")]
    [InlineData("InterstitialAdShowSucceededEvent")]
    [InlineData("OfferwallOpenedEvent")]
    [InlineData("OfferwallShowFailedEvent")]
    [InlineData("OfferwallClosedEvent")]
    public void An_sdk_progress_event_is_logged_by_the_adapter(string handler)
    {
        // The flag is static and outlives the test, so its old value is put back even when an
        // assertion throws.
        bool debugLog = Qorvanguard.Game.Platform.Diagnostics.Debug.DebugLogEnabled;
        Qorvanguard.Game.Platform.Diagnostics.Debug.DebugLogEnabled = true;
        try { ProgressEventIsLogged(handler); }
        finally { Qorvanguard.Game.Platform.Diagnostics.Debug.DebugLogEnabled = debugLog; }
    }

    void ProgressEventIsLogged(string handler)
    {
        StartMediation();
        // Pairs each handler name with the SDK call that raises it. The last arm takes whatever is
        // left, so a new row without an arm of its own raises OfferwallClosed and fails on the
        // missing log line.
        Action raise = handler switch
        {
            "RewardedVideoAdOpenedEvent" => AdMediationSdkEvents.RewardedVideoOpened,
            "RewardedVideoAdStartedEvent" => AdMediationSdkEvents.RewardedVideoStarted,
            "RewardedVideoAdEndedEvent" => AdMediationSdkEvents.RewardedVideoEnded,
            "InterstitialAdOpenedEvent" => AdMediationSdkEvents.InterstitialOpened,
            "InterstitialAdShowSucceededEvent" => AdMediationSdkEvents.InterstitialShown,
            "OfferwallOpenedEvent" => AdMediationSdkEvents.OfferwallOpened,
            "OfferwallShowFailedEvent" => () => AdMediationSdkEvents.OfferwallShowFailed("no offerwall"),
            _ => AdMediationSdkEvents.OfferwallClosed,
        };
        string line = "KXIronSourceManager->" + handler + "->>Called";
        using (var log = EngineLog.Capture())
        {
            raise();
            Host.RunFrames(2);
            Assert.Single(log.Texts, t => t.Contains(line, StringComparison.Ordinal));
        }
        // The same event is raised again with the component disabled. A fresh capture is used so
        // that the line logged in the first half is not seen.
        KXIronSourceManager.instance!.Enabled = false;
        using (var log = EngineLog.Capture())
        {
            raise();
            Host.RunFrames(2);
            Assert.DoesNotContain(log.Texts, t => t.Contains(line, StringComparison.Ordinal));
        }
    }
}
