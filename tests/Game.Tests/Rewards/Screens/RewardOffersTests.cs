/*
 * Drives the reward screen through its video offer, its rate-us and login prompts and its tally
 * sound. The offer tests share one path: MakeAdReward makes the offer, ShowRewards starts it,
 * RunUntil steps frames until PromptWait, and then a button method or the countdown ends it. A
 * scripted advertisement layer answers the video requests, and page openings are collected in a
 * list instead of leaving the game. Mediation, URL opener, preferences and popup history are
 * static state, so setup and teardown matter to later tests.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Object = Qorvanguard.Engine.EngineObject;

namespace Qorvanguard.Game.Tests.Rewards.Screens;

/// <summary>The reward screen's advertisement offer and its end prompts, over a scripted advertisement layer.</summary>
public sealed class RewardOffersTests : RewardScreenFixture
{
    /// <summary>
    /// Has a video ready under "DailyBonus"; whether showing it succeeds is set by each test
    /// through ShowSucceeds.
    /// </summary>
    readonly ScriptedAdMediation ads = new ScriptedAdMediation { RewardQuantity = 1 }.SetVideoAvailable("DailyBonus");
    readonly List<string> opened = [];

    /// <summary>
    /// The base constructor has already started a run and built the screens when this body
    /// executes. Deleting the preference makes the login prompt's shown count start from nothing.
    /// </summary>
    public RewardOffersTests()
    {
        AdMediationManager.Mediation = ads;
        App.UrlOpener = opened.Add;
        Prefs.DeleteKey(PanelMenuReward.PrefkeyloginPopCnt);
    }

    /// <summary>
    /// Clears what this class touched; the base then resets the advertisement layer and the reward
    /// services.
    /// </summary>
    public override void Dispose()
    {
        PopupManager.ResetForTests();
        Prefs.DeleteKey(PanelMenuReward.PrefkeyloginPopCnt);
        base.Dispose();
    }

    /// <summary>
    /// The ways an offer can end. RunOut presses nothing and lets the countdown finish.
    /// </summary>
    public enum Choice { RunOut, Decline, Watch, WatchFails }

    /// <summary>
    /// A failed video still pays the 50 gold, but also brings up an OK popup. Declining or running
    /// out pays nothing, yet the callback comes once in all four cases.
    /// </summary>
    [Theory]
    [InlineData(Choice.RunOut, false)]
    [InlineData(Choice.Decline, false)]
    [InlineData(Choice.Watch, true)]
    [InlineData(Choice.WatchFails, true)]
    public void An_offer_is_credited_only_after_a_video_watched_or_failed(Choice choice, bool credited)
    {
        ads.ShowSucceeds = choice != Choice.WatchFails;
        var ad = R("", eRewardType.CURRENCY_SOFT, 50).MakeAdReward(3, "");
        long gold = GameManager.PlayerData!.Wallet.Gold;
        int calls = 0;
        Reward.Enable(false);
        Reward.ShowRewards([ad], () => calls++);
        RunUntil(() => Reward.PromptWait, 60, "the countdown");
        // Fifteen frames let the first tick pass; a watch press before it is ignored.
        Seconds(0.5f);
        if (choice == Choice.Decline) Reward.OnButton_ADSkip();
        if (choice is Choice.Watch or Choice.WatchFails) Reward.OnButton_WatchAD();
        RunUntil(() => calls == 1, 300, "the callback");
        Assert.Equal(credited ? gold + 50 : gold, GameManager.PlayerData!.Wallet.Gold);
        // An offer has no second chance: it leaves the pending list as soon as it is shown.
        Assert.Empty(Chests.PendingRewards);
        Assert.Equal(choice == Choice.WatchFails, PopupManager.History.Any(p => p is PanelPopupOk));
        if (choice is Choice.Watch or Choice.WatchFails) Assert.Equal("DailyBonus", ads.Requests[^1].placementKey);
    }

    /// <summary>
    /// The cap of sixty applies to the label only: promptSec starts at 75 and is still at 72 or 73
    /// after two seconds.
    /// </summary>
    [Fact]
    public void The_countdown_runs_in_real_time_at_most_sixty_and_the_watch_control_waits_for_its_first_tick()
    {
        var ad = R("", eRewardType.CURRENCY_SOFT, 50).MakeAdReward(75, "DailyBonus");
        Reward.Enable(false);
        Reward.ShowRewards([ad], null);
        RunUntil(() => Reward.PromptWait, 60, "the countdown");
        // Pressed as soon as the countdown appears, before its first tick, so no video view may
        // open.
        Reward.OnButton_WatchAD();
        Assert.False(Reward.InAdView);
        Assert.Equal("60", Reward.labelTimeSec!.Text);
        // Scaled time stands still while frames go on, so any drop in promptSec must come from
        // unscaled time. The scale is static, hence the finally.
        Time.TimeScale = 0f;
        try
        {
            Seconds(2f);
        }
        finally { Time.TimeScale = 1f; }
        Assert.InRange(ad.promptSec, 72, 73);
        Reward.OnButton_ADSkip();
    }

    /// <summary>
    /// Five seconds outlast the three-second countdown, yet the offer stays open and uncalled: once
    /// a video view is open, running out no longer ends it.
    /// </summary>
    [Fact]
    public void A_video_that_never_answers_blocks_watching_again_and_only_the_decline_ends_the_offer()
    {
        var ad = R("", eRewardType.CURRENCY_SOFT, 50).MakeAdReward(3, "DailyBonus");
        int calls = 0;
        Reward.Enable(false);
        Reward.ShowRewards([ad], () => calls++);
        RunUntil(() => Reward.PromptWait, 60, "the countdown");
        Seconds(0.3f);
        // The layer says a video is there, but the show never calls back.
        AdMediationManager.Mediation = new SilentVideo();
        Reward.OnButton_WatchAD();
        Assert.True(Reward.InAdView);
        Seconds(5f);
        Assert.True(Reward.PromptWait);
        Assert.Equal(0, calls);
        Reward.OnButton_ADSkip();
        RunUntil(() => calls == 1, 120, "the callback");
    }

    /// <summary>
    /// Reports a video as available so that the watch press goes through, then drops the callback
    /// so that the show never finishes.
    /// </summary>
    sealed class SilentVideo : IAdMediation
    {
        public bool IsVideoAdAvailable(string placement) => true;
        public bool IsInterstitialAdAvailable(string placement) => false;
        public void PreloadVideoAd(string placement, AdMediationManager.OnAdRequestResult? callback) { }
        public void PreloadInterstitialAd(string placement, AdMediationManager.OnAdRequestResult? callback) { }
        public void ShowVideoAd(string placement, AdMediationManager.OnAdRequestResult callback) { }
        public void ShowInterstitialAd(string placement, AdMediationManager.OnAdRequestResult callback) { }
    }

    /// <summary>
    /// The time away is subtracted but stops at zero: 12 - 5 leaves 7, shown as "07", while 12 - 20
    /// leaves 0, shown as "00".
    /// </summary>
    [Theory]
    [InlineData(5, 12, 7)]
    [InlineData(20, 12, 0)]
    public void Time_away_during_a_countdown_comes_off_it(int awaySeconds, int seconds, int left)
    {
        var ad = R("", eRewardType.CURRENCY_SOFT, 50).MakeAdReward(seconds, "DailyBonus");
        Reward.Enable(false);
        Reward.ShowRewards([ad], null);
        RunUntil(() => Reward.PromptWait, 60, "the countdown");
        // No frame runs between losing and regaining focus, so the change can only come from the
        // focus handling and the clock, not from ordinary ticks.
        Host.SetFocus(false);
        Clock.Advance(awaySeconds);
        Host.SetFocus(true);
        Assert.Equal(left, ad.promptSec);
        Assert.Equal(left.ToString("D2"), Reward.labelTimeSec!.Text);
        Reward.OnButton_ADSkip();
    }

    /// <summary>
    /// Each stage appends its name to one list, so a single comparison checks the whole sequence.
    /// </summary>
    [Fact]
    public void After_a_level_rise_the_level_up_comes_first_then_rate_us_then_login_then_the_callback()
    {
        var order = new List<string>();
        // Calls done at once, so the level-up needs no tap to finish.
        PanelMenuLevelUp.OnShowLevelUpEvent += (_, done) => { order.Add("level"); done(); };
        // The header hears the level-up's end through its event: a new level refills the energy it shows.
        Action energy = () => order.Add("energy");
        Qorvanguard.Game.Ui.Hub.PanelMenuPlayer.RefreshEnergy += energy;
        // The login popup is the online layer's: its handler asks the dialogs for a name.
        var online = new GameObject("AsyncGameManager").AddComponent<AsyncGameManager>();
        online.asyncLoginhandler = new AsyncLoginHandler(new AsyncLoginSettings());
        Action<Action<string?>?> asked = _ => order.Add("login");
        AsyncMessageManager.ShowLoginPopUpEvent += asked;
        // Meets the conditions of both prompts: a local profile with no further nodes needed for
        // the login, and a rate level of 1 replacing the -1 with which the fixture turns rate-us
        // off.
        GameManager.IsLocalProfile = true;
        NodesNeeded(0);
        var rate = GameManager.ProgressionData!.RateUsData;
        rate.SetRateLevel(1);
        Clock.Advance(TimeSpan.FromDays(30).TotalSeconds);
        Reward.Enable(false);
        Reward.ShowRewards([R("", eRewardType.EXPERIENCE, 100000)], () => order.Add("callback"));
        TapWhenRowWaits();
        RunUntil(() => Reward.RateUsActive, 400, "the rate-us popup");
        // Rate-us has no event here, so the test records it on seeing the popup. The sequence
        // waits for the answer below, which keeps "login" behind it.
        order.Add("rate");
        var popup = Assert.IsType<PanelPopupRateUs>(PopupManager.History[^1]);
        Assert.True(popup.callbackOnEscape);
        Reward.OnPopupButtonPressed("ok", PopupButtonClick.RightButtonClick, popup);
        RunUntil(() => order.Contains("callback"), 120, "the callback");
        // These static events would otherwise keep calling into a finished test.
        Qorvanguard.Game.Ui.Hub.PanelMenuPlayer.RefreshEnergy -= energy;
        Assert.Equal(["level", "energy", "rate", "login", "callback"], order);
        // The right button both ends further prompts (-1) and opens the page; the login prompt has
        // counted itself once.
        Assert.Equal(-1, rate.LevelNext);
        Assert.Equal([Reward.RATE_URL], opened);
        Assert.Equal(1, Prefs.GetInt(PanelMenuReward.PrefkeyloginPopCnt));
        AsyncMessageManager.ShowLoginPopUpEvent -= asked;
        Object.DestroyNow(online.GameObject);
    }

    /// <summary>
    /// Left and right both stop the prompt, but only right opens the page. Centre and close
    /// postpone it by two levels, so a player at level 4 would be asked again at 6. A negative
    /// levelsOn stands for "stopped".
    /// </summary>
    [Theory]
    [InlineData(PopupButtonClick.LeftButtonClick, -1, 0)]
    [InlineData(PopupButtonClick.RightButtonClick, -1, 1)]
    [InlineData(PopupButtonClick.CenterButtonClick, 2, 0)]
    [InlineData(PopupButtonClick.CloseButtonClick, 2, 0)]
    public void The_rate_us_answers_stop_or_postpone_the_prompt(PopupButtonClick button, int levelsOn, int opens)
    {
        var rate = GameManager.ProgressionData!.RateUsData;
        int level = GameManager.PlayerData!.Level;
        Reward.OnPopupButtonPressed("ok", button, null!);
        Assert.Equal(levelsOn < 0 ? -1 : level + levelsOn, rate.LevelNext);
        Assert.Equal(opens, opened.Count);
        Assert.False(Reward.RateUsActive);
    }

    /// <summary>
    /// The return value and the number of pages opened must agree, so a refused address is neither
    /// reported nor opened.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/qorvanguard", true)]
    [InlineData("http://store.example/qorvanguard", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("not an address", false)]
    public void The_remote_store_page_opens_only_as_https(string url, bool opens)
    {
        Assert.Equal(opens, PanelMenuReward.OpenRateUrl(url));
        Assert.Equal(opens ? 1 : 0, opened.Count);
    }

    /// <summary>The captured nodes the login prompt needs, counted from the player's own.</summary>
    static void NodesNeeded(int more)
    {
        // A player without a faction counts as holding 0. The requirement is set relative to what
        // is held: more = 0 is just met, more = 1 is one short.
        int held = GameManager.PlayerData!.Faction?.NodesCaptured ?? 0;
        Qorvanguard.Game.Rules.Variables.GameVariables.Instance!.PlayerData.NO_OF_NODES_LOGINPOPUP = held + more;
        Qorvanguard.Game.Rules.Variables.GameVariables.Instance.PlayerData.NO_LOGINPOPUP_REMINDER = 1;
    }

    /// <summary>
    /// Each failing case breaks one condition: a node too few, one showing already at the reminder
    /// limit of 1, or a profile that is not local.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0, true)]
    [InlineData(true, 1, 0, false)]
    [InlineData(true, 0, 1, false)]
    [InlineData(false, 0, 0, false)]
    public void The_login_prompt_is_for_local_profiles_with_enough_nodes_and_not_too_often(bool local, int moreNodes, int shown, bool valid)
    {
        GameManager.IsLocalProfile = local;
        NodesNeeded(moreNodes);
        Prefs.SetInt(PanelMenuReward.PrefkeyloginPopCnt, shown);
        Assert.Equal(valid, Reward.isValidToShowLoginPopup());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void The_tally_sound_pulses_and_its_stop_fades_the_state_source_after_the_time_even_without_a_loop(float time)
    {
        var audio = AudioManager.Create();
        audio.InitAudioGroups();
        // The state source is started by the test itself, so there is something playing for the
        // tally's stop to silence.
        var state = audio.SourceOf(eAudioSource.UI_STATE)!.Engine;
        audio.PlayAudio(eAudioSource.UI_STATE, "Popup", true);
        Reward.Enable(false);
        Reward.ShowTally(time);
        Assert.True(audio.SourceOf(eAudioSource.UI)!.Engine.IsPlaying, "the pulse");
        // Allows 0.6 seconds beyond the tally's time for the fade, which is 18 frames when the
        // time is 0.
        Seconds(time + 0.6f);
        Assert.False(state.IsPlaying, "the state source after the stop");
    }

    [Fact]
    public void An_offer_counting_down_allocates_nothing_per_frame_once_warm()
    {
        var ad = R("", eRewardType.CURRENCY_SOFT, 50).MakeAdReward(30, "DailyBonus");
        Reward.Enable(false);
        Reward.ShowRewards([ad], null);
        RunUntil(() => Reward.PromptWait, 60, "the countdown");
        // Two seconds of warm-up keep first-use allocations out of the measurement. The next 60
        // frames cover two more seconds, so ticks of the label are measured as well.
        Host.RunFrames(60, Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(60, Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Confirms that the measured frames belonged to a running countdown; only about 4 of its
        // 30 seconds are used.
        Assert.True(Reward.PromptWait);
        Reward.OnButton_ADSkip();
    }
}
