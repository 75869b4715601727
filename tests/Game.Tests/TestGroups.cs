using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Qorvanguard.Tests.Support;

/// <summary>
/// Runs one group of the game's tests. Each test project of the game compiles its own folders of tests/Game.Tests
/// and the fixtures shared across folders (tests/Game.Tests/Groups.props), and finds only the test classes of its own
/// folders: a group is the folder's namespace, Qorvanguard.Game.Tests.&lt;Folder&gt;. The project that names no folders of its own takes
/// every folder no other project names, so each test class runs in exactly one process. The groups come from
/// tests/Game.Tests/Groups.props as the assembly's "TestGroups" metadata (<see cref="TestGroupSet"/>).
/// </summary>
public sealed class TestGroupFramework(IMessageSink diagnosticMessageSink) : XunitTestFramework(diagnosticMessageSink)
{
    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo) =>
        new GroupDiscoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new GroupExecutor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    sealed class GroupDiscoverer(IAssemblyInfo assemblyInfo, ISourceInformationProvider sourceProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkDiscoverer(assemblyInfo, sourceProvider, diagnosticMessageSink)
    {
        readonly TestGroupSet groups = TestGroupSet.Of(assemblyInfo);

        protected override bool IsValidTestClass(ITypeInfo type) => base.IsValidTestClass(type) && groups.Owns(type.Name);
    }

    // Running all tests discovers them again through the executor's own discoverer.
    sealed class GroupExecutor(AssemblyName assemblyName, ISourceInformationProvider sourceProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkExecutor(assemblyName, sourceProvider, diagnosticMessageSink)
    {
        protected override ITestFrameworkDiscoverer CreateDiscoverer() =>
            new GroupDiscoverer(AssemblyInfo, SourceInformationProvider, DiagnosticMessageSink);
    }
}

/// <summary>
/// The groups one test project runs and those the others run: a group is a folder ("Shell") or a folder below it
/// ("Shell.Screens"), and a class belongs to the longest group its namespace lies in. Written "own|others"; the
/// project with no groups of its own runs every class that lies in none.
/// </summary>
public sealed class TestGroupSet
{
    const string Root = "Qorvanguard.Game.Tests.";

    readonly HashSet<string> own;
    readonly string[] all;

    TestGroupSet(string folders)
    {
        var parts = folders.Split('|');
        own = Split(parts[0]).ToHashSet(StringComparer.Ordinal);
        all = [.. own, .. parts.Length > 1 ? Split(parts[1]) : []];
    }

    static string[] Split(string list) => list.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public static TestGroupSet Parse(string folders) => new(folders);

    static TestGroupSet Of(Assembly assembly)
    {
        var folders = assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "TestGroups")?.Value;
        // Without the metadata the project runs everything (a project built outside the groups).
        return new TestGroupSet(folders ?? "");
    }

    internal static TestGroupSet Of(IAssemblyInfo info) =>
        info is IReflectionAssemblyInfo reflected ? Of(reflected.Assembly) : new TestGroupSet("");

    /// <summary>Whether the class of this full name (namespace included) runs here.</summary>
    public bool Owns(string className)
    {
        string? group = null;
        foreach (var g in all)
        {
            if (className.Length > Root.Length + g.Length && className.StartsWith(Root, StringComparison.Ordinal)
                && string.CompareOrdinal(className, Root.Length, g, 0, g.Length) == 0 && className[Root.Length + g.Length] == '.'
                && (group == null || g.Length > group.Length))
                group = g;
        }
        return group == null ? own.Count == 0 : own.Contains(group);
    }
}
