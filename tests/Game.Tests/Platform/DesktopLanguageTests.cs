namespace Qorvanguard.Game.Tests.Platform;

/// <summary>
/// The desktop game tells its services the language its locale names: before, it reported English whatever the
/// desktop said, so every profile's "language" and "lang" were English.
/// </summary>
public sealed class DesktopLanguageTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "qv-language-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData("", "de_DE.UTF-8", "German")]
    [InlineData("pt_BR.UTF-8", "de_DE.UTF-8", "Portuguese")]
    [InlineData("", "C.UTF-8", "English")]
    public void The_game_reports_the_language_of_the_desktops_locale(string lcAll, string lang, string expected)
    {
        GameProcess.Run(["--headless", "--frames", "30", "--fixed-dt", "0.0333", "--offline", "--data-dir", root],
            new Dictionary<string, string> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = "", ["LANG"] = lang });

        var log = File.ReadAllText(Path.Combine(root, "qorvanguard.log"));
        Assert.Contains("Device language: " + expected + "\n", log.Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        GameProcess.StopUnder(root);
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
