/*
 * Checks when an announced version counts as an update, by parsing JSON text with
 * ParseGameUpdateConfigData and reading IsVersionChanged from the record. The version and platform
 * cases share a helper that builds the text and sets the static PlatformSource, which stays set
 * for later parses in the same test. The last test also presses a button of the optional-update
 * popup, which stores the skipped version as a preference that later parses consult.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.ForceUpdate;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Liveops;

public sealed class ForceUpdateRuleTests : SecondShareTestBase
{
    /// <summary>
    /// The text says IsVersionChanged is true, yet equal versions must give false, so the parse
    /// works the flag out itself. The extra text goes last in the object, where a repeated key such
    /// as IsSDKEnable overrides the earlier one.
    /// </summary>
    static bool Changed(string current, string announced, string extra = "", Plateform platform = Plateform.Android)
    {
        GameUpdateConfigData.PlatformSource = () => platform;
        var json = "{\"CurrentBuildVersion\":\"" + current + "\",\"NewVersion\":\"" + announced + "\",\"AppStoreUrlAndroid\":\"https://s\","
                   + "\"AppStoreUrlIOS\":\"https://i\",\"AppStoreUrlAmazon\":\"https://a\",\"IsSDKEnable\":true,\"IsVersionChanged\":true" + extra + "}";
        return GameUpdateConfigData.ParseGameUpdateConfigData(json).IsVersionChanged;
    }

    /// <summary>
    /// Version parts compare as numbers: 1.10.0 is newer than 1.9.9, and the shorter 1.3 is newer
    /// than 1.2.0. An announced text that is no version, such as next, still counts as a change.
    /// Exclusions ignore letter case, and an empty country list excludes nobody.
    /// </summary>
    [Theory]
    [InlineData("1.2.0", "1.2.0", "", true, false)]
    [InlineData("1.2.0", "1.2.1", "", true, true)]
    [InlineData("1.2.0", "1.3", "", true, true)]
    [InlineData("1.2.0", "1.1.9", "", true, false)]
    [InlineData("1.10.0", "1.9.9", "", true, false)]
    [InlineData("1.2.0-RC", "1.2.0-rc", "", true, false)]
    [InlineData("1.2.0", "next", "", true, true)]
    [InlineData("1.2.0", "1.2.1", ",\"ExcludedVersions\":[\"1.2.0\"]", true, false)]
    [InlineData("1.2.0-rc", "1.2.1", ",\"ExcludedVersions\":[\"1.2.0-RC\"]", true, false)]
    [InlineData("1.2.0", "1.2.1", ",\"EligibleCountry\":[\"France\"]", true, false)]
    [InlineData("1.2.0", "1.2.1", ",\"EligibleCountry\":[\"GERMANY\"]", true, true)]
    [InlineData("1.2.0", "1.2.1", ",\"EligibleCountry\":[]", true, true)]
    [InlineData("1.2.0", "1.2.1", ",\"IsSDKEnable\":false", true, false)]
    public void The_rule_over_versions_exclusions_and_countries(string current, string announced, string extra, bool _, bool changed) =>
        Assert.Equal(changed, Changed(current, announced, extra));

    [Theory]
    [InlineData(Plateform.Android, true)]
    [InlineData(Plateform.IOS, true)]
    [InlineData(Plateform.Amazon, true)]
    [InlineData(Plateform.TIZEN, false)]
    [InlineData(Plateform.TVOS_IOS, false)]
    public void Only_a_platform_with_a_store_page_can_report_a_change(Plateform platform, bool changed) =>
        Assert.Equal(changed, Changed("1.0", "2.0", "", platform));

    [Fact]
    public void Without_a_build_version_in_the_text_the_installed_one_counts()
    {
        var installed = DeviceInfoManager.GetBuildVersion()!;
        var record = GameUpdateConfigData.ParseGameUpdateConfigData("{\"NewVersion\":\"" + installed + "\",\"AppStoreUrlAndroid\":\"https://s\",\"IsSDKEnable\":true}");
        Assert.False(record.IsVersionChanged);
        Assert.Equal(installed.ToLowerInvariant(), record.CurrentBuildVersion);
    }

    [Fact]
    public void A_version_skipped_at_the_prompt_is_honoured_by_the_rule_until_another_is_announced()
    {
        Assert.True(Changed("1.0", "2.0"));
        KXGameUpdateManager.configData = null;
        var prompt = new GameObject("GameForceUpdate").AddComponent<GameForceUpdate>();
        // This text has only the Android address, so it relies on the platform that the Changed
        // call above left in PlatformSource.
        GameForceUpdate.savedAppStoreData = GameUpdateConfigData.ParseGameUpdateConfigData("{\"CurrentBuildVersion\":\"1.0\",\"NewVersion\":\"2.0\",\"AppStoreUrlAndroid\":\"https://s\",\"IsSDKEnable\":true}");
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>(GameForceUpdate.POPUP_TEMPLATE, GameForceUpdate.TAG_OPTIONAL_UPDATE, prompt.OnPopupButtonPressed);
        popup.Press(PopupButtonClick.RightButtonClick);
        Assert.Equal("2.0", KXPlayerPref.GetString(GameUpdateConfigData.SkipVersionPreference, ""));
        Assert.True(prompt.GameUpdateCheckCompleted);
        Assert.False(Changed("1.0", "2.0"));
        // The skip holds for exactly 2.0, so announcing 2.1 counts as a change again.
        Assert.True(Changed("1.0", "2.1"));
    }
}
