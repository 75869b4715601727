using System.Globalization;
using System.Text.Json;
using Qorvanguard.Game.Combat;
using Qorvanguard.Tools.AtlasGen;
using Qorvanguard.Tools.GroundGen;

// Paints each territory's ground texture into content/Resources/Textures/Ground/<territory>.png: the pattern and
// second tone of its look (content/Resources/Configs/ArenaLooks.json) over its arenas' ground colour, by the
// parameters of content/source/ground.json. Deterministic: the same data gives the same bytes.
// Usage: dotnet run --project tools/GroundGen [-- <repository root>]
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
string root = args.Length > 0 ? Path.GetFullPath(args[0]) : FindRoot(Directory.GetCurrentDirectory());
var resources = Path.Combine(root, "content", "Resources");
var settings = JsonSerializer.Deserialize<GroundSettings>(File.ReadAllText(Path.Combine(root, "content", "source", "ground.json")))
               ?? throw new InvalidDataException("ground.json is empty");
var looks = ArenaLook.Parse(File.ReadAllText(Path.Combine(resources, "Configs", "ArenaLooks.json")));
var arenas = Path.Combine(resources, "Configs", "Arenas");
var dir = Path.Combine(resources, "Textures", "Ground");
Directory.CreateDirectory(dir);
int written = 0;
foreach (var (key, look) in looks.OrderBy(l => l.Key, StringComparer.Ordinal))
{
    if (!settings.Patterns.TryGetValue(look.Pattern, out var pattern)) throw new InvalidDataException($"ground.json has no pattern {look.Pattern} (look {key})");
    // The territory's arenas share one ground colour: the first one's is taken.
    var file = Directory.GetFiles(arenas, key + (key == ArenaLook.DefaultKey ? ".json" : "_*.json")).Order(StringComparer.Ordinal).FirstOrDefault()
               ?? Path.Combine(arenas, ArenaLook.DefaultKey + ".json");
    var arena = ArenaDescription.Parse(file, File.ReadAllText(file));
    var pixels = new GroundPainter(settings, pattern, look, arena.Ground, key).Paint();
    File.WriteAllBytes(Path.Combine(dir, key + ".png"), PngWriter.Encode(settings.Size, settings.Size, pixels));
    written++;
}
Console.WriteLine($"{written} ground textures of {settings.Size}x{settings.Size} in {dir}");
return 0;

static string FindRoot(string dir)
{
    for (var d = new DirectoryInfo(dir); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Qorvanguard.sln"))) return d.FullName;
    throw new DirectoryNotFoundException("run inside the repository or pass its root");
}
