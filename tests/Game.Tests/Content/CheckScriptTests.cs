using Qorvanguard.Engine;

namespace Qorvanguard.Game.Tests.Content;

/// <summary>The window check scripts CI runs late in its run read without error, so a bad line fails here first.</summary>
public sealed class CheckScriptTests
{
    public static TheoryData<string> Scripts
    {
        get
        {
            var d = new TheoryData<string>();
            var root = TextKeyTests.RepositoryRoot();
            foreach (var f in Directory.EnumerateFiles(Path.Combine(root, ".ci"), "*.script", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                d.Add(Path.GetRelativePath(root, f));
            return d;
        }
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Each_check_script_reads(string script)
    {
        var path = Path.Combine(TextKeyTests.RepositoryRoot(), script);
        var e = Record.Exception(() => InputScript.Load(path));
        Assert.True(e is null, script + ": " + e?.Message);
    }
}
