/*
 * Tests showing reward videos and interstitials through a scripted mediation, with fake audio and
 * a fake wallet handed to the static ad manager. An ad request mutes the audio, the mediation
 * answers, and then either the caller's callback or, when that is null, the default handler deals
 * with the result. The default handler credits the reward, saves and restores the audio, whereas a
 * caller's own callback has to call ResumeAudio itself. The last test covers the lookup of
 * settings by tier.
 */
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Tests.Liveops;

public sealed class KXAdSupportManagerTests : LiveopsServiceTestBase
{
    sealed class Audio : IAdAudio
    {
        public bool MuteMusic { get; set; }
        public bool MuteSFX { get; set; }
    }

    /// <summary>
    /// Records credits in order and counts saves, so a test can tell a save without a credit from
    /// no save at all.
    /// </summary>
    sealed class Wallet : IAdRewardWallet
    {
        public readonly List<(eCurrency, int, string)> Credits = [];
        public int Saves;
        public void AttemptCredit(eCurrency currency, int amount, string source) => Credits.Add((currency, amount, source));
        public void Save() => Saves++;
    }

    readonly ScriptedAdMediation mediation = new();
    readonly Audio audio = new();
    readonly Wallet wallet = new();

    /// <summary>
    /// The manager keeps these in static properties. xUnit builds a new instance of the class for
    /// each test case, so each case replaces them with fresh fakes.
    /// </summary>
    public KXAdSupportManagerTests()
    {
        AdMediationManager.Mediation = mediation;
        KXAdSupportManager.Audio = audio;
        KXAdSupportManager.Wallet = wallet;
    }

    /// <summary>
    /// The four cases cover each mix of player settings. Whatever the player had already muted must
    /// still be muted after ResumeAudio, so the manager has to remember which of the two it muted
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void An_ad_mutes_what_is_on_and_gives_back_only_that(bool musicMutedByPlayer, bool sfxMutedByPlayer)
    {
        audio.MuteMusic = musicMutedByPlayer;
        audio.MuteSFX = sfxMutedByPlayer;
        bool mutedDuringAd = false;
        mediation.SetVideoAvailable("FreeEnergy");
        KXAdSupportManager.ShowVideoRewardAd("FreeEnergy", info =>
        {
            // Read inside the callback and before ResumeAudio, the one point where the muting by
            // the ad can be seen.
            mutedDuringAd = audio.MuteMusic && audio.MuteSFX;
            KXAdSupportManager.ResumeAudio();
        });
        Assert.True(mutedDuringAd);
        Assert.Equal(musicMutedByPlayer, audio.MuteMusic);
        Assert.Equal(sfxMutedByPlayer, audio.MuteSFX);
    }

    /// <summary>
    /// No ad has been marked as available, so both calls end before anything is requested, muted or
    /// called back.
    /// </summary>
    [Fact]
    public void Nothing_is_shown_or_called_back_without_an_available_ad()
    {
        bool called = false;
        KXAdSupportManager.ShowVideoRewardAd("FreeEnergy", _ => called = true);
        KXAdSupportManager.ShowInterstitialAd("home", _ => called = true);
        Assert.False(called);
        Assert.Empty(mediation.Requests);
        Assert.False(audio.MuteMusic);
    }

    /// <summary>
    /// The currency text is matched by name regardless of case, and just gold and gems are
    /// credited. Other names and malformed texts credit nothing, yet the wallet is still saved once
    /// and the audio restored.
    /// </summary>
    [Theory]
    [InlineData("gold", 50, eCurrency.Gold, 50)]
    [InlineData("GEM", 7, eCurrency.Gems, 7)]
    [InlineData("KEY", 3, null, 0)]
    [InlineData("diamonds", 3, null, 0)]
    // Not names: a category number, blanks around a name, a comma list.
    [InlineData("9", 50, null, 0)]
    [InlineData(" GOLD", 50, null, 0)]
    [InlineData("GOLD,GEM", 50, null, 0)]
    public void The_default_handler_credits_gold_or_gems_and_always_saves(string currency, int quantity, eCurrency? expected, int amount)
    {
        mediation.SetVideoAvailable("ScoutingScreen");
        mediation.RewardCurrency = currency;
        mediation.RewardQuantity = quantity;
        KXAdSupportManager.ShowVideoRewardAd("ScoutingScreen", null);
        if (expected is { } c) Assert.Equal([(c, amount, "REWARD")], wallet.Credits);
        else Assert.Empty(wallet.Credits);
        Assert.Equal(1, wallet.Saves);
        Assert.False(audio.MuteMusic);
    }

    [Fact]
    public void A_failed_show_through_the_default_handler_leaves_the_audio_muted()
    {
        mediation.SetInterstitialAvailable("store");
        mediation.ShowSucceeds = false;
        KXAdSupportManager.ShowInterstitialAd("store", null);
        Assert.True(audio.MuteMusic);
        Assert.Equal(0, wallet.Saves);
    }

    [Fact]
    public void A_delayed_interstitial_shows_after_its_delay_and_restores_the_audio()
    {
        mediation.SetInterstitialAvailable("home");
        KXAdSupportManager.ShowInterstitialAd_Delay("home", 2f, null);
        // These frames end before the 2 second delay has passed, so no request may exist yet.
        Host.RunFrames(30);
        Assert.Empty(mediation.Requests);
        RunUntil(() => mediation.Requests.Count == 1, 60, "the delayed show");
        // The null callback brings in the default handler, which restores the audio after a
        // successful show.
        Assert.False(audio.MuteMusic);
        Assert.False(audio.MuteSFX);
    }

    /// <summary>
    /// The lookup tries the tier itself, then OTHERS, then the default of the value type. TIER_2
    /// finds its own 3, TIER_5 gets 9 from OTHERS, and once OTHERS is removed it gets 0. A missing
    /// dictionary gives null for a reference type.
    /// </summary>
    [Fact]
    public void Tier_lookup_falls_back_to_others_then_to_the_default()
    {
        var days = new Dictionary<TierWiseAdMonetizationConfig.Tier, int> { [TierWiseAdMonetizationConfig.Tier.TIER_2] = 3, [TierWiseAdMonetizationConfig.Tier.OTHERS] = 9 };
        Assert.Equal(3, TierWiseAdMonetizationConfig.GetValueFromDictByTier(days, TierWiseAdMonetizationConfig.Tier.TIER_2, "days"));
        Assert.Equal(9, TierWiseAdMonetizationConfig.GetValueFromDictByTier(days, TierWiseAdMonetizationConfig.Tier.TIER_5, "days"));
        days.Remove(TierWiseAdMonetizationConfig.Tier.OTHERS);
        Assert.Equal(0, TierWiseAdMonetizationConfig.GetValueFromDictByTier(days, TierWiseAdMonetizationConfig.Tier.TIER_5, "days"));
        Assert.Null(TierWiseAdMonetizationConfig.GetValueFromDictByTier<Dictionary<string, int>>(null, TierWiseAdMonetizationConfig.Tier.TIER_1, "range"));
    }
}
