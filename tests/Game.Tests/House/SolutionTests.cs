/*
 * Checks the repository as it lies on disk, starting from the root folder that the build wrote
 * into the test assembly's metadata. One test compares the project files found under four top
 * folders with the paths quoted in the solution's text, in both directions. The other counts the
 * lines of the source files under src.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace Qorvanguard.Game.Tests.House;

/// <summary>
/// What `dotnet build` at the root builds is the solution: a project left out of it is never built, so it rots
/// unseen. And a source file past the house limit is split by what its parts do.
/// </summary>
public sealed partial class SolutionTests
{
    const int MaxLines = 750;

    /// <summary>
    /// First throws when the assembly carries no such entry, so the tests fail rather than search a
    /// wrong folder.
    /// </summary>
    static string RepositoryRoot() =>
        typeof(SolutionTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "RepositoryRoot").Value!;

    /// <summary>
    /// The ending keeps out the other quoted texts of a solution, such as project names and ids.
    /// </summary>
    [GeneratedRegex("\"([^\"]+\\.csproj)\"")]
    private static partial Regex ProjectEntry();

    /// <summary>
    /// Paths come back relative to the root with forward slashes, the form the solution's entries
    /// are turned into, so the two compare as plain text.
    /// </summary>
    static IEnumerable<string> ProjectFiles(string root) =>
        new[] { "src", "bench", "tests", "tools" }
            .Select(d => Path.Combine(root, d))
            .Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "*.csproj", SearchOption.AllDirectories))
            .Where(p => !p.Split(Path.DirectorySeparatorChar).Any(s => s is "bin" or "obj"))
            .Select(p => Path.GetRelativePath(root, p).Replace('\\', '/'));

    [Fact]
    public void The_solution_holds_every_project_of_the_repository()
    {
        var root = RepositoryRoot();
        var listed = ProjectEntry().Matches(File.ReadAllText(Path.Combine(root, "Qorvanguard.sln")))
            .Select(m => m.Groups[1].Value.Replace('\\', '/'))
            .ToHashSet(StringComparer.Ordinal);
        var missing = ProjectFiles(root).Where(p => !listed.Contains(p)).Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "not in Qorvanguard.sln: " + string.Join(", ", missing));
        var gone = listed.Where(p => !File.Exists(Path.Combine(root, p))).ToList();
        Assert.True(gone.Count == 0, "Qorvanguard.sln names projects that are not there: " + string.Join(", ", gone));
    }

    [Fact]
    public void No_source_file_is_past_the_line_limit()
    {
        var src = Path.Combine(RepositoryRoot(), "src");
        var over = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Split(Path.DirectorySeparatorChar).Any(s => s is "bin" or "obj"))
            .Select(p => (Path: Path.GetRelativePath(src, p), Lines: File.ReadLines(p).Count()))
            .Where(f => f.Lines > MaxLines)
            .Select(f => $"{f.Path} ({f.Lines})")
            .ToList();
        Assert.True(over.Count == 0, $"past {MaxLines} lines: " + string.Join(", ", over));
    }
}
