/*
 * Finds text keys written as whole string literals in the sources under src and checks that the
 * built-in localization table has a row for each. It reads the source tree as text, so it needs
 * the repository on disk; RepositoryRoot finds it and also serves the layout checks.
 */
using System.Text.RegularExpressions;

namespace Qorvanguard.Game.Tests.Content;

/// <summary>Every text key the code names in full has an English text in the built-in table.</summary>
public partial class TextKeyTests
{
    /// <summary>
    /// The last character must be a letter or digit, so a prefix completed at run time, such as
    /// "k_BUTTON_", is skipped while "k_BUTTON_CLAIM" is captured without its quotes.
    /// </summary>
    [GeneratedRegex("\"(k_[A-Za-z0-9_]*[A-Za-z0-9])\"")]
    private static partial Regex KeyLiteral();

    /// <summary>The repository the tests were built from (the content checks read its code).</summary>
    internal static string RepositoryRoot()
    {
        var root = typeof(TextKeyTests).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "RepositoryRoot")?.Value;
        // The path is recorded in the assembly when it is built, so it can be stale if the tests
        // run elsewhere; finding the solution file there confirms it.
        if (root is null || !File.Exists(Path.Combine(root, "Qorvanguard.sln")))
            throw new DirectoryNotFoundException("the repository this test was built from is not at " + root);
        return root;
    }

    [Fact]
    public void Every_key_named_in_the_code_has_an_english_text()
    {
        var root = RepositoryRoot();
        // Skips the header row and keeps the text before the first comma as the key. Only the
        // key's presence is tested, not its text.
        var table = File.ReadLines(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "LocalizationData", "LocalizationCSV.csv"))
            .Skip(1).Select(l => l.Split(',')[0]).ToHashSet(StringComparer.Ordinal);
        var missing = Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => KeyLiteral().Matches(File.ReadAllText(f)).Select(m => (Key: m.Groups[1].Value, File: Path.GetRelativePath(root, f))))
            .Where(k => !table.Contains(k.Key))
            .Select(k => k.Key + " (" + k.File + ")")
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(missing.Count == 0, "text keys without an English text:\n" + string.Join("\n", missing));
    }
}
