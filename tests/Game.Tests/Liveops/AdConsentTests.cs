/*
 * Puts the consent question to the desktop consent SDK, with real worker threads and the test
 * host's frames. A test first sets what the SDK will report and which additional consent text is
 * stored, then asks through KXGoogleMobileAds and collects the answers. The SDK replies off the
 * main thread and a frame delivers the reply, so a test has to let real time pass and also step
 * frames before it reads the result.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Ads.Consent;

namespace Qorvanguard.Game.Tests.Liveops;

public sealed class AdConsentTests : SecondShareTestBase
{
    DesktopConsentSdk Sdk => (DesktopConsentSdk)KXGoogleMobileAds.Sdk;

    /// <summary>
    /// The default age equals the minimum of 16, so it is not under age. EEA is passed every time,
    /// but reaches the request only together with test device ids.
    /// </summary>
    static GoogleConsentParams Settings(int age = 16, bool nonGdprAnswer = false, List<string>? testIds = null) =>
        new(age, 16, nonGdprAnswer, testIds, DebugGeography.EEA);

    List<bool> Ask(GoogleConsentParams settings)
    {
        var answers = new List<bool>();
        KXGoogleMobileAds.Instance.AskConsentForIronsource(settings, answers.Add);
        RunUntilReal(() => answers.Count > 0, 10, "the consent answer");
        // Extra frames after the first answer give a duplicate the chance to arrive; it would
        // lengthen the list and break the exact comparisons.
        Host.RunFrames(3);
        return answers;
    }

    [Fact]
    public void With_the_desktop_defaults_the_answer_is_true_within_a_frame_or_two_on_the_main_thread()
    {
        int thread = Environment.CurrentManagedThreadId;
        int answeredOn = -1, frames = 0;
        bool? answer = null;
        KXGoogleMobileAds.Instance.AskConsentForIronsource(Settings(), a => { answer = a; answeredOn = Environment.CurrentManagedThreadId; });
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (answer == null && sw.Elapsed.TotalSeconds < 5)
        {
            // The SDK answers on a worker thread; give it its moment, then let a frame deliver the answer.
            Thread.Sleep(50);
            Host.Step(1f / 60f);
            frames++;
        }
        Assert.True(answer);
        // Two frames are accepted because the worker may reply just after the first 50 ms pause,
        // which leaves delivery to the second frame.
        Assert.True(frames <= 2, "answered after " + frames + " frames");
        Assert.Equal(thread, answeredOn);
        Assert.True(KXGoogleMobileAds.Instance.IsConsentObtained);
    }

    /// <summary>
    /// With Obtained and no privacy options required, the text decides: 2878 must be a whole entry
    /// between the tildes, so 28780, 12878 and the one after "dv." do not count. With Obtained and
    /// options Required, the same text gives false or true purely by nonGdprAnswer. Unknown gives
    /// false even with 2878 listed.
    /// </summary>
    [Theory]
    [InlineData(ConsentStatus.NotRequired, PrivacyOptionsRequirementStatus.Required, "", true, true)]
    [InlineData(ConsentStatus.Obtained, PrivacyOptionsRequirementStatus.NotRequired, "2~1.2878.35~dv.", false, true)]
    [InlineData(ConsentStatus.Obtained, PrivacyOptionsRequirementStatus.NotRequired, "2~28780.12878~dv.2878", false, false)]
    [InlineData(ConsentStatus.Obtained, PrivacyOptionsRequirementStatus.NotRequired, "", false, false)]
    [InlineData(ConsentStatus.Obtained, PrivacyOptionsRequirementStatus.Required, "2~2878~dv.", false, false)]
    [InlineData(ConsentStatus.Obtained, PrivacyOptionsRequirementStatus.Required, "2~2878~dv.", true, true)]
    [InlineData(ConsentStatus.Unknown, PrivacyOptionsRequirementStatus.NotRequired, "2~2878~dv.", false, false)]
    public void The_decision_table_over_status_privacy_options_and_the_additional_consent_text(
        ConsentStatus status, PrivacyOptionsRequirementStatus privacy, string additionalConsent, bool nonGdprAnswer, bool expected)
    {
        Sdk.ConsentStatus = status;
        Sdk.PrivacyOptionsRequirementStatus = privacy;
        DefaultSharedPreferences.SetString(DefaultSharedPreferences.ADDITIONAL_CONSENT_KEY, additionalConsent);
        Assert.Equal([expected], Ask(Settings(nonGdprAnswer: nonGdprAnswer)));
    }

    [Fact]
    public void Errors_give_the_identifier_answer_false_and_the_table_still_decides()
    {
        Sdk.UpdateError = new ConsentError("offline", 2);
        // A failed update is still answered, and here with true, so an error alone is not a
        // refusal.
        Assert.Equal([true], Ask(Settings()));
        // Cleared so that only the form error acts on the second question, which ends false
        // although 2878 is listed.
        Sdk.UpdateError = null;
        Sdk.FormError = new ConsentError("form", 3);
        Sdk.ConsentStatus = ConsentStatus.Obtained;
        DefaultSharedPreferences.SetString(DefaultSharedPreferences.ADDITIONAL_CONSENT_KEY, "2~2878~dv.");
        Assert.Equal([false], Ask(Settings()));
    }

    [Theory]
    [InlineData(15, true)]
    [InlineData(16, false)]
    public void The_request_is_tagged_under_the_age_of_consent_below_the_minimum(int age, bool minor)
    {
        Ask(Settings(age));
        Assert.Equal(minor, Sdk.LastRequest!.TagForUnderAgeOfConsent);
        // Without test ids the geography stays null even though Settings passed EEA.
        Assert.Null(Sdk.LastRequest.DebugGeography);
        Ask(Settings(age, testIds: ["HASH"]));
        Assert.Equal(DebugGeography.EEA, Sdk.LastRequest!.DebugGeography);
        Assert.Equal(["HASH"], Sdk.LastRequest.TestDeviceHashedIds!);
    }

    [Fact]
    public void A_required_form_is_a_dialog_whose_choice_is_stored_and_decides()
    {
        Sdk.ConsentStatus = ConsentStatus.Required;
        var answers = new List<bool>();
        KXGoogleMobileAds.Instance.AskConsentForIronsource(Settings(), answers.Add);
        RunUntilReal(() => Sdk.OpenDialog != null, 10, "the consent dialog");
        // The dialog exists before it is drawn; its title reaches the draw list only once a frame
        // has run.
        Host.RunFrames(1);
        Assert.Contains(Localization.Get("k_CONSENT_TITLE"), Host.DrawList.Texts());
        Sdk.OpenDialog!.Choose(true);
        RunUntilReal(() => answers.Count > 0, 10, "the answer after the choice");
        Assert.Equal([true], answers);
        Assert.Equal(DesktopConsentSdk.ACCEPTED_TEXT, DefaultSharedPreferences.GetString(DefaultSharedPreferences.ADDITIONAL_CONSENT_KEY, ""));
        Assert.Empty(EngineObject.FindAll<ConsentDialog>());
    }

    [Fact]
    public void An_unanswered_form_times_out_false_and_a_late_answer_is_not_delivered_again()
    {
        // Shortened before the question is asked, so that the unanswered form ends within the
        // test.
        KXGoogleMobileAds.TimeoutSeconds = 2f;
        Sdk.ConsentStatus = ConsentStatus.Required;
        var answers = new List<bool>();
        KXGoogleMobileAds.Instance.AskConsentForIronsource(Settings(), answers.Add);
        RunUntilReal(() => Sdk.OpenDialog != null, 10, "the consent dialog");
        RunUntil(() => answers.Count > 0, 90, "the time-out");
        Assert.Equal([false], answers);
        // The dialog can still be answered after the time-out. The pause and the frames let that
        // reply travel the whole way, and the list must still hold the single false.
        Sdk.OpenDialog!.Choose(true);
        Thread.Sleep(50);
        Host.RunFrames(5);
        Assert.Equal([false], answers);
    }
}
