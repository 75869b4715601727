using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Environments;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tools.ContentGen;

// Writes the generated balance content from content/source into content/Resources. Deterministic: same inputs,
// same bytes. Usage: dotnet run --project tools/ContentGen [-- <repository root>]
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
string root = args.Length > 0 ? Path.GetFullPath(args[0]) : FindRoot(Directory.GetCurrentDirectory());
string source = Path.Combine(root, "content", "source");
string resources = Path.Combine(root, "content", "Resources");

var src = ContentSources.Read(source);
var variables = FieldJson.FromJson<GameVariables>(File.ReadAllText(Path.Combine(resources, "Configs", "_GameVariables.json")))
    ?? throw new InvalidDataException("Configs/_GameVariables.json does not read");
var tuning = variables.CombatRating;
var texts = new LocalisationTable();
foreach (var (key, english) in src.HandKeptTexts) texts.Add(key, english);

var roster = new RosterGenerator(src, texts, tuning);
var players = roster.Players();
var enemies = roster.Enemies();
var bosses = roster.Bosses(players);
var calc = new CalculationGenerator(src, tuning).Build(players);
var environments = new EnvironmentDataList();
foreach (var s in src.Scenes)
{
    string key = "k_ENV_" + s.Scene.ToUpperInvariant();
    environments._environments.Add(new EnvironmentData(s.Scene, key) { Texture = s.Texture, Group = s.Group });
    texts.Add(key, s.English);
}

WriteRoster("Configs/Characters/Player/_PlayerCharacterDataList.json", players);
WriteRoster("Configs/Characters/Enemy/_EnemyCharacterDataList.json", enemies);
WriteRoster("Configs/Characters/Boss/_BossCharacterDataList.json", bosses);
Write("Configs/_EnvironmentList.json", environments);
Write("Configs/_GameCalculation.json", calc);

// The campaign is expanded by the game's own generator over the rosters just written.
using (AdventureGenerator.LoadBalance(Path.Combine(root, "content")))
{
    var adventureSource = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(source, "adventures.json"))).RootElement;
    var (adventures, missions) = new AdventureGenerator(adventureSource, src.Scenes, players, texts).Build();
    Write("Configs/Adventures/Adventures.json", adventures);
    foreach (var (path, mission) in missions) Write(path + ".json", mission);
    Console.WriteLine($"{adventures.Count} adventures, {missions.Count} generated missions");
}
var rewards = new RewardContentGenerator(players);
WriteText("Configs/_NewGachaCalculation.json", RewardContentGenerator.ToJson(rewards.Gacha()));
WriteText("Configs/_ScoutingDataList.json", RewardContentGenerator.ToJson(rewards.Scouting()));
WriteText("Configs/_FightRewardList.json", RewardContentGenerator.ToJson(RewardContentGenerator.FightRewards()));
foreach (var line in File.ReadAllLines(Path.Combine(source, "localisation", "chests.csv")).Skip(1).Where(l => l.Length > 0))
{
    int comma = line.IndexOf(',');
    texts.Add(line[..comma], line[(comma + 1)..]);
}
WriteText("LocalizationData/LocalizationCSV.csv", texts.ToCsv());

// The territory war: factions, attack triggers and the buffs on offer. The attack record keeps its values in
// non-public fields, which only the serializer's own writer sees.
Write("Configs/Factions/_Factions.json", WorldGenerator.Factions(players));
WriteText("Configs/Adventures/AttackEvents.json", Qorvanguard.Game.Rules.BalanceJson.Write(WorldGenerator.AttackEvents()) + "\n");
Write("Configs/Buffs/Buff.json", WorldGenerator.Buffs());
WriteText("Configs/_EventTerritoryData.json", Qorvanguard.Game.Rules.BalanceJson.Write(WorldGenerator.EventTerritories()) + "\n");

// Synthesised sounds: one clip per entry of the hand-kept sound list, one loop per music layer.
var sounds = FieldJson.FromJson<SoundList>(File.ReadAllText(Path.Combine(resources, "Audio", "SoundList.json")))
    ?? throw new InvalidDataException("Audio/SoundList.json does not read");
Console.WriteLine($"{AudioGenerator.WriteAll(resources, sounds)} sound clips");
Console.WriteLine($"{AudioGenerator.WriteVoiceGroups(resources, sounds)} voice sets");

foreach (var group in players.GroupBy(p => p.Rarity).OrderBy(g => g.Key))
    Console.WriteLine($"{group.Key,-10} rating at level 1: {group.Min(p => p.GetCombatRating(tuning, 0f)),3}-{group.Max(p => p.GetCombatRating(tuning, 0f)),3}" +
                      $"  at the cap: {group.Min(p => p.GetCombatRating(tuning, 1f)),3}-{group.Max(p => p.GetCombatRating(tuning, 1f)),3}");
Console.WriteLine($"{players.Count} players, {enemies.Count} enemy kinds, {bosses.Count} bosses, {environments._environments.Count} scenes");
return 0;

// Rosters are written one compact record per line: a third of the indented size, so the start-up load stays
// cheap, and a change still shows as the records it touched.
void WriteRoster<T>(string path, List<T> records) where T : class =>
    WriteText(path, "{\"characterDataList\":[\n" + string.Join(",\n", records.Select(r => FieldJson.ToJson(r))) + "\n]}\n");

void Write(string path, object asset) => WriteText(path, FieldJson.ToJson(asset, pretty: true) + "\n");

void WriteText(string path, string text)
{
    var file = Path.Combine(resources, path);
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    File.WriteAllText(file, text.Replace("\r\n", "\n"));
}

static string FindRoot(string dir)
{
    for (var d = new DirectoryInfo(dir); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Qorvanguard.sln"))) return d.FullName;
    throw new DirectoryNotFoundException("run inside the repository or pass its root");
}
