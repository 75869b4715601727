using System.Reflection;
using System.Text.RegularExpressions;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Tests.House;

/// <summary>
/// docs/architecture.md's layers, listed there from the bottom up, hold in the code: a <c>using</c> directive in one
/// layer's files that names a namespace of a layer above it is an upward use, counted per pair of layers, and no pair
/// may pass its allowance. A new upward use fails here: move the type it needs down, or go through the service
/// locator, an event or a seam the lower layer owns. A count that falls may lower its allowance.
/// </summary>
public sealed partial class LayerTests
{
    // Today's upward uses, each pair with what its uses are for and what they go through.
    static readonly (string From, string To, int Allowed, string Why)[] Allowances =
    [
        ("shell", "features", 72, "the composition root: the game manager's loaders and locator and the UI manager's menus, tutorials and shell popups start and show the features' systems and screens"),
        ("player", "shell", 21, "the player's records ask the service locator (GameManager) for the save, the player and the progression"),
        ("player", "features", 19, "the progression records keep the features' records: the war's attacks (AttackData), quests, offers and store items, reward data, the map's territories; an owned character and an attack record read the navigation's selection"),
        ("shell", "online", 13, "the start-up's login, the login popups and the menu's notices call the online facade (KX_AsyncMultiplayer, OnlineServices)"),
        ("player", "online", 7, "the save and the wallet's mirror go to the cloud save and the server wallet through the online facade; an owned character's refill asks OnlineServices whether a save predates a version"),
        ("platform", "config", 4, "the plug-in layer's start-up starts the remote configuration's plug-ins (GameBalancingPlugin, GameVariableAPI)"),
        ("rules", "features", 5, "balance records name the map's territories (eTerritories) and build reward data (RewardData)"),
        ("config", "liveops", 3, "the remote data files feed the news feed (NewsFeed)"),
        ("platform", "liveops", 3, "the plug-ins manager starts the live-ops plug-ins (analytics events, the native bridge, push notifications)"),
        ("rules", "shell", 3, "play settings, bot squads and territories read the player through the service locator (GameManager)"),
        ("rules", "player", 3, "bot squads and territories read the player's records (PlayerData)"),
        ("rules", "liveops", 2, "balance records report their changes to analytics (KXA) and name localized texts (LocalizedText)"),
        ("liveops", "features", 2, "analytics names the menus' reward data; the ads' support names the store's product categories"),
        ("liveops", "shell", 1, "the forced update shows its popup through the popup manager"),
    ];

    static string RepositoryRoot() =>
        typeof(LayerTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "RepositoryRoot").Value!;

    [Fact]
    public void No_layer_uses_a_layer_above_it_beyond_its_allowance()
    {
        var root = RepositoryRoot();
        var layers = Layers(File.ReadAllText(Path.Combine(root, "docs", "architecture.md")));
        var counts = UpwardUses(root, layers);
        var over = counts
            .Where(c => Allowances.FirstOrDefault(a => a.From == c.Key.From && a.To == c.Key.To) is var a && c.Value.Count > (a.From is null ? 0 : a.Allowed))
            .Select(c => c.Key.From + " -> " + c.Key.To + ": " + c.Value.Count + " (allowed " +
                (Allowances.FirstOrDefault(a => a.From == c.Key.From && a.To == c.Key.To).Allowed) + "):\n  " + string.Join("\n  ", c.Value))
            .ToList();
        Assert.True(over.Count == 0, "uses of a layer above, past the allowance (see docs/architecture.md):\n" + string.Join("\n", over));
        // Every allowance names two layers of the page in upward order, with its reason.
        var rank = layers.Select((l, i) => (l.Name, i)).ToDictionary(x => x.Name, x => x.i);
        Assert.All(Allowances, a => Assert.True(rank.ContainsKey(a.From) && rank.ContainsKey(a.To) && rank[a.From] < rank[a.To] && a.Why.Length > 0, a.From + " -> " + a.To));
    }

    [Fact]
    public void The_page_gives_every_folder_of_the_game_a_layer()
    {
        var root = RepositoryRoot();
        var layers = Layers(File.ReadAllText(Path.Combine(root, "docs", "architecture.md")));
        var game = Path.Combine(root, "src", "Game");
        var unplaced = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Select(f => Relative(root, f))
            .Where(f => !f.Contains("/bin/", StringComparison.Ordinal) && !f.Contains("/obj/", StringComparison.Ordinal) && LayerOf(layers, f) is null)
            .Select(f => f[..f.LastIndexOf('/')]).Distinct().Order().ToList();
        Assert.True(unplaced.Count == 0, "folders in no layer of docs/architecture.md: " + string.Join(", ", unplaced));
    }

    // Directives the count reads and the namespace each names; the rest are no directives.
    [Theory]
    [InlineData("using Qorvanguard.Game.Shell;", "Qorvanguard.Game.Shell")]
    [InlineData("global using Qorvanguard.Game.Shell;", "Qorvanguard.Game.Shell")]
    [InlineData("using static Qorvanguard.Game.Shell.GameManager;", "Qorvanguard.Game.Shell.GameManager")]
    [InlineData("using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;", "Qorvanguard.Game.Shell.UIManager.MenuState")]
    [InlineData("using Rows = System.Collections.Generic.List<Qorvanguard.Game.Shell.UIManager>;", "System.Collections.Generic.List")]
    [InlineData("        using var scope = Qorvanguard.Game.Shell.GameManager.Open();", null)]
    [InlineData("        using (Qorvanguard.Game.Shell.GameManager.Open()) { }", null)]
    [InlineData("// using Qorvanguard.Game.Shell;", null)]
    public void A_directive_names_its_namespace(string line, string? named) =>
        Assert.Equal(named is null ? [] : [named], Directives(line));

    [Fact]
    public void A_name_belongs_to_the_layer_that_declares_its_namespace_and_engine_names_to_the_engine()
    {
        var declared = new Dictionary<string, string> { ["Qorvanguard.Game.Shell"] = "shell", ["Qorvanguard.Game.Rewards"] = "features" };
        Assert.Equal("shell", NamedLayer(declared, "Qorvanguard.Game.Shell.UIManager.MenuState"));
        Assert.Equal("features", NamedLayer(declared, "Qorvanguard.Game.Rewards"));
        Assert.Equal("engine", NamedLayer(declared, "Qorvanguard.Engine.UI"));
        Assert.Null(NamedLayer(declared, "System.Text.Json"));
        Assert.Null(NamedLayer(declared, "Qorvanguard.Game.ShellExtras"));
    }

    // ---- the count ----

    sealed record Layer(string Name, string[] Folders);

    /// <summary>The page's layer table, from the bottom up: each layer with its folders (relative to the repository).</summary>
    static List<Layer> Layers(string page)
    {
        var section = page[page.IndexOf("## Layers", StringComparison.Ordinal)..];
        section = section[..section.IndexOf("\n## ", 3, StringComparison.Ordinal)];
        var layers = new List<Layer>();
        foreach (var row in section.Split('\n').Where(l => l.StartsWith('|')))
        {
            var cells = row.Split('|').Select(c => c.Trim()).ToArray();
            if (cells.Length < 4 || cells[1] is "layer" || cells[1].StartsWith('-')) continue;
            var folders = Backticked().Matches(cells[2]).Select(m => m.Groups[1].Value)
                .Select(f => f.StartsWith("src/", StringComparison.Ordinal) ? f : "src/Game/" + f).ToArray();
            layers.Add(new Layer(cells[1], folders));
        }
        Assert.NotEmpty(layers);
        return layers;
    }

    [GeneratedRegex("`([^`]+/)`")]
    private static partial Regex Backticked();

    static string Relative(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');

    /// <summary>The layer of a file: the one with the longest folder the file lies in.</summary>
    static string? LayerOf(List<Layer> layers, string file) =>
        layers.SelectMany(l => l.Folders.Select(f => (l.Name, Folder: f)))
            .Where(x => file.StartsWith(x.Folder, StringComparison.Ordinal))
            .OrderByDescending(x => x.Folder.Length).Select(x => x.Name).FirstOrDefault();

    [GeneratedRegex(@"^[ \t]*(?:global[ \t]+)?using[ \t]+(?:static[ \t]+)?(?:\w+[ \t]*=[ \t]*)?([\w.]+)[^;\n(]*;", RegexOptions.Multiline)]
    private static partial Regex Directive();

    static IEnumerable<string> Directives(string text) => Directive().Matches(text).Select(m => m.Groups[1].Value).Where(n => n != "var");

    [GeneratedRegex(@"^[ \t]*namespace[ \t]+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    /// <summary>The layer a directive's name belongs to: the engine's, or that of the longest namespace of the game it lies in.</summary>
    static string? NamedLayer(Dictionary<string, string> declared, string name)
    {
        if (name == "Qorvanguard.Engine" || name.StartsWith("Qorvanguard.Engine.", StringComparison.Ordinal)) return "engine";
        for (var n = name; ; n = n[..n.LastIndexOf('.')])
        {
            if (declared.TryGetValue(n, out var layer)) return layer;
            if (!n.Contains('.')) return null;
        }
    }

    /// <summary>The upward directives per pair of layers, each as "file: name".</summary>
    static Dictionary<(string From, string To), List<string>> UpwardUses(string root, List<Layer> layers)
    {
        var rank = layers.Select((l, i) => (l.Name, i)).ToDictionary(x => x.Name, x => x.i);
        var files = layers.SelectMany(l => l.Folders).Distinct()
            .Select(f => Path.Combine(root, f))
            .Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "*.cs", SearchOption.AllDirectories))
            .Select(f => (Path: f, Name: Relative(root, f)))
            .Where(f => !f.Name.Contains("/bin/", StringComparison.Ordinal) && !f.Name.Contains("/obj/", StringComparison.Ordinal))
            .Distinct()
            .Select(f => (f.Name, Layer: LayerOf(layers, f.Name)!, Text: File.ReadAllText(f.Path)))
            .ToList();
        // A namespace is the layer's whose files declare it most often (the lower layer on a tie).
        var declared = files
            .SelectMany(f => Namespace().Matches(f.Text).Select(m => (Ns: m.Groups[1].Value, f.Layer)))
            .GroupBy(x => x.Ns)
            .ToDictionary(g => g.Key, g => g.GroupBy(x => x.Layer).OrderByDescending(l => l.Count()).ThenBy(l => rank[l.Key]).First().Key);
        var uses = new Dictionary<(string, string), List<string>>();
        foreach (var f in files)
            foreach (var name in Directives(f.Text))
            {
                if (NamedLayer(declared, name) is not { } to || rank[to] <= rank[f.Layer]) continue;
                if (!uses.TryGetValue((f.Layer, to), out var list)) uses[(f.Layer, to)] = list = [];
                list.Add(f.Name + ": " + name);
            }
        return uses;
    }
}
