using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Shell;

/// <summary>The frame-rate readout, the 60-frame scenes and the language choice.</summary>
public sealed class RuntimeAidsTests : ShellTest
{
    [Theory]
    [InlineData(59.5f, "FPS :60")]
    [InlineData(58.5f, "FPS :58")]
    [InlineData(30.2f, "FPS :30")]
    public void The_readout_rounds_halves_to_even(float fps, string label) => Assert.Equal(label, Fps.Label(fps));

    [Fact]
    public void The_readout_shows_pause_while_time_is_stopped_and_a_frame_rate_scene_runs_at_60()
    {
        var o = new GameObject("Fps");
        var fps = o.AddComponent<Fps>();
        o.AddComponent<FrameRate>();
        Host.RunFrames(30, 1f / 30f);
        Assert.Equal("FPS :30", fps.label);
        Assert.Equal(60, App.TargetFrameRate);
        Time.TimeScale = 0f;
        Host.RunFrames(30, 1f / 30f);
        Assert.Equal("Pause", fps.label);
    }

    [Theory]
    [InlineData("English", "English")]
    [InlineData("French", "French")]
    [InlineData("Klingon", "English")]
    [InlineData("ChineseTraditional", "Chinese (Simplified)")]
    [InlineData("Portuguese", "Portuguese (Brazil)")]
    public void The_language_is_the_devices_when_the_table_has_it_else_english(string device, string chosen)
    {
        Localization.LoadTable("Key,English,French,Chinese (Simplified),Portuguese (Brazil)\nk_A,One,Un,Yi,Um\n");
        LocalizationSetup.SetLanguage("English");
        LocalizationSetup.SetLanguage(device);
        Assert.Equal(chosen, Localization.Language);
    }

    [Fact]
    public void A_language_with_a_region_falls_back_to_the_table_column_without_it()
    {
        Localization.LoadTable("Key,English,Portuguese\nk_A,One,Um\n");
        LocalizationSetup.SetLanguage("Portuguese");
        Assert.Equal("Portuguese", Localization.Language);
        Assert.Equal("Um", Localization.Get("k_A"));
        LocalizationSetup.SetLanguage("English");
    }
}
