using System.Globalization;
using System.Numerics;
using System.Text;
using Qorvanguard.Tools.AtlasGen;

// Draws the UI atlas of flat shapes and the character portraits (painted from the rosters' fight figures) into content/Resources/UI (Atlas.png and its index Atlas.json),
// the popups' grade backgrounds into content/Resources/Textures/Card and the help pages' pictures into content/Resources/Textures/Tutorial.
// and the fight levels' flags and sigils into content/Resources/Textures/Flags and Textures/Sigils.
// Deterministic: the same sprites give the same bytes. Usage: dotnet run --project tools/AtlasGen [-- [--flags] <repository root>]
// (--flags writes the flags and sigils alone, leaving the atlas and the other pictures as they are; --cards the large
// card's backgrounds, frames and back alone, into content/Resources/Textures/Card and Materials/Card; --scouting the
// scouting map's loot pictures alone, into content/Resources/Textures/Scouting; --store the chests' store pictures
// alone, into content/Resources/Materials/Store; --backdrops the menu backdrop's pictures alone, into
// content/Resources/Textures/Backdrop).
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
var paths = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
string root = paths.Length > 0 ? Path.GetFullPath(paths[0]) : FindRoot(Directory.GetCurrentDirectory());
if (args.Contains("--scouting"))
{
    ScoutingPictures.Write(root);
    Console.WriteLine("scouting pictures written");
    return 0;
}
if (args.Contains("--backdrops"))
{
    BackdropPictures.Write(root);
    Console.WriteLine("backdrop pictures written");
    return 0;
}
if (args.Contains("--store"))
{
    StorePictures.Write(root);
    Console.WriteLine("store pictures written");
    return 0;
}
if (args.Contains("--cards"))
{
    CardArt.Write(root);
    Console.WriteLine("card art written");
    return 0;
}
FlagPictures.Write(root);
if (args.Contains("--flags"))
{
    Console.WriteLine("flags and sigils written");
    return 0;
}
const int AtlasWidth = 1024, Padding = 2, Samples = 4;

var specs = Sprites.All(root).ToList();
var dupes = specs.GroupBy(s => s.Name).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
if (dupes.Count > 0) throw new InvalidOperationException("sprite names twice: " + string.Join(", ", dupes));

// Shelf packing in list order.
var places = new List<(SpriteDrawing Drawing, int X, int Y)>();
int x = Padding, y = Padding, shelf = 0;
foreach (var s in specs)
{
    if (x + s.Width + Padding > AtlasWidth) { x = Padding; y += shelf + Padding; shelf = 0; }
    places.Add((s, x, y));
    x += s.Width + Padding;
    shelf = Math.Max(shelf, s.Height);
}
int height = 1;
while (height < y + shelf + Padding) height *= 2;

var pixels = new byte[AtlasWidth * height * 4];
foreach (var (s, px, py) in places)
    for (int j = 0; j < s.Height; j++)
        for (int i = 0; i < s.Width; i++)
        {
            float a;
            int r = 255, g = 255, b = 255;
            if (s.Pixels is { } picture)
            {
                int src = (j * s.Width + i) * 4;
                (r, g, b, a) = (picture[src], picture[src + 1], picture[src + 2], picture[src + 3] / 255f);
            }
            else if (s.Alpha is { } ramp) a = Math.Clamp(ramp(i + 0.5f, j + 0.5f), 0f, 1f);
            else if (s.Layers is { } layers)
            {
                // Each sample takes the topmost layer's colour; the pixel is their mean, its alpha the share covered.
                int hits = 0, sr = 0, sg = 0, sb = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2(i + (sx + 0.5f) / Samples, j + (sy + 0.5f) / Samples);
                        for (int l = layers.Count - 1; l >= 0; l--)
                        {
                            if (!layers[l].Shape.Contains(p)) continue;
                            hits++; sr += layers[l].R; sg += layers[l].G; sb += layers[l].B;
                            break;
                        }
                    }
                a = hits / (float)(Samples * Samples);
                if (hits > 0) { r = (sr + hits / 2) / hits; g = (sg + hits / 2) / hits; b = (sb + hits / 2) / hits; }
            }
            else
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                        if (s.Shape!.Contains(new Vector2(i + (sx + 0.5f) / Samples, j + (sy + 0.5f) / Samples))) hits++;
                a = hits / (float)(Samples * Samples);
            }
            int o = ((py + j) * AtlasWidth + px + i) * 4;
            pixels[o] = (byte)r; pixels[o + 1] = (byte)g; pixels[o + 2] = (byte)b;
            pixels[o + 3] = (byte)MathF.Round(a * 255f);
        }

var dir = Path.Combine(root, "content", "Resources", "UI");
Directory.CreateDirectory(dir);
File.WriteAllBytes(Path.Combine(dir, "Atlas.png"), PngWriter.Encode(AtlasWidth, height, pixels));
var json = new StringBuilder("{\n  \"texture\": \"UI/Atlas.png\",\n  \"sprites\": [\n");
for (int k = 0; k < places.Count; k++)
{
    var (s, px, py) = places[k];
    json.Append($"    {{\"name\": \"{s.Name}\", \"x\": {px + s.Inset}, \"y\": {py + s.Inset}, \"width\": {s.Width - 2 * s.Inset}, \"height\": {s.Height - 2 * s.Inset}, " +
                $"\"borderLeft\": {s.Border}, \"borderTop\": {s.Border}, \"borderRight\": {s.Border}, \"borderBottom\": {s.Border}}}");
    json.Append(k + 1 < places.Count ? ",\n" : "\n");
}
json.Append("  ]\n}\n");
File.WriteAllText(Path.Combine(dir, "Atlas.json"), json.ToString());
CardBackgrounds.Write(root);
CardArt.Write(root);
ScoutingPictures.Write(root);
StorePictures.Write(root);
VersusModeCards.Write(root);
OfferPictures.Write(root);
TutorialPictures.Write(root);
BackdropPictures.Write(root);
Console.WriteLine($"{places.Count} sprites in a {AtlasWidth}x{height} atlas");
return 0;

static string FindRoot(string dir)
{
    for (var d = new DirectoryInfo(dir); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Qorvanguard.sln"))) return d.FullName;
    throw new DirectoryNotFoundException("run inside the repository or pass its root");
}
