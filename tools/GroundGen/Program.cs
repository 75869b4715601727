using System.Globalization;
using System.Text.Json;
using Qorvanguard.Game.Combat;
using Qorvanguard.Tools.AtlasGen;
using Qorvanguard.Tools.GroundGen;

// Paints each territory's ground texture into content/Resources/Textures/Ground/<territory>.png: the pattern and
// second tone of its look (content/Resources/Configs/ArenaLooks.json) over its arenas' ground colour, by the
// parameters of content/source/ground.json. Deterministic: the same data gives the same bytes.
// It also paints each environment's scenario-tile picture into content/Resources/Textures/Levels/<texture>.png (the
// environment list's texture name): the territory's sky, backdrop and ground in perspective.
// Usage: dotnet run --project tools/GroundGen [-- [--levels] <repository root>] (--levels writes the level pictures alone).
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
var paths = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
bool levelsOnly = args.Contains("--levels");
string root = paths.Length > 0 ? Path.GetFullPath(paths[0]) : FindRoot(Directory.GetCurrentDirectory());
var resources = Path.Combine(root, "content", "Resources");
var settings = JsonSerializer.Deserialize<GroundSettings>(File.ReadAllText(Path.Combine(root, "content", "source", "ground.json")))
               ?? throw new InvalidDataException("ground.json is empty");
var looks = ArenaLook.Parse(File.ReadAllText(Path.Combine(resources, "Configs", "ArenaLooks.json")));
var arenas = Path.Combine(resources, "Configs", "Arenas");
var dir = Path.Combine(resources, "Textures", "Ground");
Directory.CreateDirectory(dir);
int written = 0;
var grounds = new Dictionary<string, byte[]>(StringComparer.Ordinal);
foreach (var (key, look) in looks.OrderBy(l => l.Key, StringComparer.Ordinal))
{
    if (!settings.Patterns.TryGetValue(look.Pattern, out var pattern)) throw new InvalidDataException($"ground.json has no pattern {look.Pattern} (look {key})");
    // The territory's arenas share one ground colour: the first one's is taken.
    var file = Directory.GetFiles(arenas, key + (key == ArenaLook.DefaultKey ? ".json" : "_*.json")).Order(StringComparer.Ordinal).FirstOrDefault()
               ?? Path.Combine(arenas, ArenaLook.DefaultKey + ".json");
    var arena = ArenaDescription.Parse(file, File.ReadAllText(file));
    var pixels = new GroundPainter(settings, pattern, look, arena.Ground, key).Paint();
    grounds[key] = pixels;
    if (levelsOnly) continue;
    File.WriteAllBytes(Path.Combine(dir, key + ".png"), PngWriter.Encode(settings.Size, settings.Size, pixels));
    written++;
}
if (!levelsOnly) Console.WriteLine($"{written} ground textures of {settings.Size}x{settings.Size} in {dir}");

var levels = Path.Combine(resources, "Textures", "Levels");
Directory.CreateDirectory(levels);
int pictures = 0;
using (var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(resources, "Configs", "_EnvironmentList.json"))))
    foreach (var env in list.RootElement.GetProperty("_environments").EnumerateArray())
    {
        string scene = env.TryGetProperty("Scene", out var sc) ? sc.GetString() ?? "" : "";
        string texture = env.TryGetProperty("Texture", out var tx) ? tx.GetString() ?? "" : "";
        if (texture.Length == 0) continue;
        string key = scene.Split('_')[0];
        if (!looks.ContainsKey(key)) key = ArenaLook.DefaultKey;
        int variant = int.TryParse(scene[(scene.LastIndexOf('_') + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0;
        var picture = LevelPicture.Paint(looks[key], grounds[key], settings.Size, variant);
        File.WriteAllBytes(Path.Combine(levels, texture + ".png"), PngWriter.Encode(LevelPicture.W, LevelPicture.H, picture));
        pictures++;
    }
Console.WriteLine($"{pictures} level pictures of {LevelPicture.W}x{LevelPicture.H} in {levels}");
return 0;

static string FindRoot(string dir)
{
    for (var d = new DirectoryInfo(dir); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Qorvanguard.sln"))) return d.FullName;
    throw new DirectoryNotFoundException("run inside the repository or pass its root");
}
