using System.Text.RegularExpressions;
using Qorvanguard.Engine;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Content;

/// <summary>
/// Every layout under content/Resources/Prefabs (animator controllers aside) keeps each layout rule (one check per rule, naming the file and
/// node that broke it), and every sprite name the code or the layouts set is in the atlas.
/// </summary>
public sealed partial class LayoutContentTests : HeadlessTest
{
    [GeneratedRegex("(?:SpriteName\\s*=\\s*|\"sprite\"\\s*:\\s*|[Ss]prite\\s*\\(\\s*)\"([A-Za-z][A-Za-z0-9_]*)\"")]
    private static partial Regex SpriteLiteral();


    /// <summary>Animator controllers share the template folders but are clip tables, checked by the animation content checks.</summary>
    const string AnimatorControllers = "Prefabs/Units/Anim/";

    /// <summary>The fight's decal templates and materials are data of the fight, checked by the fight's content checks.</summary>
    const string FightEnvironment = "Prefabs/Environment/";

    List<LayoutIssue> Issues()
    {
        var issues = new List<LayoutIssue>();
        foreach (var path in Resources.List("Prefabs"))
            if (!path.StartsWith(AnimatorControllers, StringComparison.Ordinal) && !path.StartsWith(FightEnvironment, StringComparison.Ordinal)) issues.AddRange(UILayout.Check(path));
        return issues;
    }

    public static TheoryData<string> Rules => new(LayoutIssue.Rules);

    [Theory]
    [MemberData(nameof(Rules))]
    public void Every_layout_keeps_the_rule(string rule)
    {
        var broken = Issues().Where(i => i.Rule == rule).Select(i => i.ToString()).ToList();
        Assert.True(broken.Count == 0, rule + ":\n" + string.Join("\n", broken));
    }

    [Fact]
    public void There_are_layouts_to_check()
    {
        Assert.Contains("Prefabs/UI/Common/ListRow", Resources.List("Prefabs"));
    }

    [Fact]
    public void Every_sprite_name_the_code_sets_is_in_the_atlas()
    {
        var root = TextKeyTests.RepositoryRoot();
        var atlas = UIAtlas.Default;
        Assert.NotNull(atlas.Texture);
        var missing = Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => SpriteLiteral().Matches(File.ReadAllText(f)).Select(m => (Name: m.Groups[1].Value, File: Path.GetRelativePath(root, f))))
            .Where(s => !atlas.Contains(s.Name))
            .Select(s => s.Name + " (" + s.File + ")")
            .Distinct()
            .ToList();
        Assert.True(missing.Count == 0, "sprite names not in the atlas:\n" + string.Join("\n", missing));
    }

    [GeneratedRegex("\"Icon\"\\s*:\\s*\"([^\"]+)\"")]
    private static partial Regex RosterIcon();

    /// <summary>The rosters name each character's portrait and each special's icon; the cards and fight buttons draw them from the atlas.</summary>
    [Fact]
    public void Every_portrait_and_special_icon_the_rosters_name_is_in_the_atlas()
    {
        var atlas = UIAtlas.Default;
        var named = Directory.EnumerateFiles(Path.Combine(App.ResourcesPath, "Configs", "Characters"), "*.json", SearchOption.AllDirectories)
            .SelectMany(f => RosterIcon().Matches(File.ReadAllText(f)).Select(m => (Name: m.Groups[1].Value, File: Path.GetFileName(f)))).ToList();
        Assert.Contains(named, n => n.Name.StartsWith("Icon_SP_", StringComparison.Ordinal));
        var missing = named.Where(n => !atlas.Contains(n.Name)).Select(n => n.Name + " (" + n.File + ")").Distinct().ToList();
        Assert.True(missing.Count == 0, "sprite names not in the atlas:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_character_group_has_its_emblem_in_the_atlas()
    {
        var atlas = UIAtlas.Default;
        var missing = Enum.GetValues<Qorvanguard.Game.Rules.Characters.CharacterStatData.GroupType>()
            .Where(g => g is not (Qorvanguard.Game.Rules.Characters.CharacterStatData.GroupType.NONE or Qorvanguard.Game.Rules.Characters.CharacterStatData.GroupType.MAX))
            .Select(Qorvanguard.Game.Ui.Squad.FactionLooks.Emblem).Where(n => !atlas.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "emblems not in the atlas: " + string.Join(", ", missing));
    }
}
