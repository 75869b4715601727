using Qorvanguard.Combat.Bench;

// A headless fight of 22 enemies over three waves and a boss against a fighter who never acts: the frame time
// and the bytes allocated per frame while the fight is ACTIVE. Enemies are beaten between frames, one every
// two seconds, so that every wave and the boss come in; those frames are timed like the rest.
if (args.Length > 0 && args[0] == "--window")
{
    // The bot's story fight in a 1280 x 720 window with its panels, against a bare raylib loop of its 3D primitives;
    // both under the game's allocator settings.
    Qorvanguard.Engine.NativeHeapTrim.BoundFreeEnds();
    Environment.ExitCode = FightWindowFrames.Run();
    return;
}
if (args.Length > 0 && args[0] == "--bot-one")
{
    // One measured bot run in a fresh process, for --bot: the fight's statics start clean each time.
    int seedOne = args.Length > 1 && int.TryParse(args[1], out int s1) ? s1 : 23;
    bool quests = args.Length > 2 && args[2] == "quests";
    BotFightFrames.Run(seedOne, quests); // warms the code paths, so the measured run pays for no first compile
    var r = BotFightFrames.Run(seedOne, quests);
    Console.WriteLine(System.Text.Json.JsonSerializer.Serialize(r));
    Console.WriteLine("kills " + BotFightFrames.QuestKills.ToString(System.Globalization.CultureInfo.InvariantCulture));
    return;
}
if (args.Length > 0 && args[0] == "--bot")
{
    // Three minutes of the bot playing the story boss fight, retried whenever it ends: without daily quests, then
    // the same fight with three started kill quests listening, side by side, each in a fresh process.
    string seedText = args.Length > 1 ? args[1] : "23";
    var bot = BotOne(seedText, false, out _);
    var withQuests = BotOne(seedText, true, out float kills);
    foreach (var (name, r) in (ReadOnlySpan<(string, BotFightFrames.Result)>)[("without quests", bot), ("with quests", withQuests)])
    {
        Console.WriteLine($"bot {name}: {r.Frames} frames in {r.WallSeconds:F2} s, {r.ActiveFrames} ACTIVE, fights {r.Fights}, won {r.Wins}");
        Console.WriteLine($"  frame time in ACTIVE: mean {r.MeanMs:F4} ms, p99 {r.P99Ms:F4} ms, max {r.MaxMs:F4} ms");
        Console.WriteLine($"  allocated in ACTIVE: mean {r.MeanBytes:F1} B/frame, frames allocating {r.AllocatingFrames}, max {r.MaxBytes} B");
    }
    Console.WriteLine($"kills counted by the squad quest: {kills}");
    Console.WriteLine($"mean frame time with quests / without: {(bot.MeanMs > 0 ? withQuests.MeanMs / bot.MeanMs : 0):F3}");
    Console.WriteLine($"kill report against three started quests, warm: {BotFightFrames.KillReportBytes()} B");
    return;
}
var result = FightFrames.Run(args.Length > 0 && int.TryParse(args[0], out int seed) ? seed : 23);
Console.WriteLine($"frames {result.Frames}, enemies seen {result.EnemiesSeen}, waves {result.Waves}, boss {(result.BossSeen ? "yes" : "no")}");
Console.WriteLine($"frame time: mean {result.MeanMs:F4} ms, p99 {result.P99Ms:F4} ms, max {result.MaxMs:F4} ms");
Console.WriteLine($"allocated: mean {result.MeanBytes:F1} B/frame, frames allocating {result.AllocatingFrames}, max {result.MaxBytes} B");

static BotFightFrames.Result BotOne(string seed, bool quests, out float kills)
{
    var start = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true };
    if (!Environment.ProcessPath!.EndsWith("Combat.Bench", StringComparison.Ordinal) && !Environment.ProcessPath.EndsWith("Combat.Bench.exe", StringComparison.Ordinal))
        start.ArgumentList.Add(typeof(BotFightFrames).Assembly.Location);
    foreach (var a in (ReadOnlySpan<string>)["--bot-one", seed, quests ? "quests" : "none"]) start.ArgumentList.Add(a);
    using var child = System.Diagnostics.Process.Start(start)!;
    var lines = child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    child.WaitForExit();
    var json = lines.Last(l => l.StartsWith('{'));
    kills = float.Parse(lines.Last(l => l.StartsWith("kills ", StringComparison.Ordinal))[6..], System.Globalization.CultureInfo.InvariantCulture);
    return System.Text.Json.JsonSerializer.Deserialize<BotFightFrames.Result>(json)!;
}
