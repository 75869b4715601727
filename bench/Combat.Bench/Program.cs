using Qorvanguard.Combat.Bench;

// A headless fight of 22 enemies over three waves and a boss against a fighter who never acts: the frame time
// and the bytes allocated per frame while the fight is ACTIVE. Enemies are beaten between frames, one every
// two seconds, so that every wave and the boss come in; those frames are timed like the rest.
if (args.Length > 0 && args[0] == "--window")
{
    // The bot's story fight in a 1280 x 720 window with its panels, against a bare raylib loop of its 3D primitives.
    Environment.ExitCode = FightWindowFrames.Run();
    return;
}
if (args.Length > 0 && args[0] == "--bot")
{
    // Three minutes of the bot playing the story boss fight, retried whenever it ends.
    var bot = BotFightFrames.Run(args.Length > 1 && int.TryParse(args[1], out int botSeed) ? botSeed : 23);
    Console.WriteLine($"bot: {bot.Frames} frames in {bot.WallSeconds:F2} s, {bot.ActiveFrames} ACTIVE, fights {bot.Fights}, won {bot.Wins}");
    Console.WriteLine($"frame time in ACTIVE: mean {bot.MeanMs:F4} ms, p99 {bot.P99Ms:F4} ms, max {bot.MaxMs:F4} ms");
    Console.WriteLine($"allocated in ACTIVE: mean {bot.MeanBytes:F1} B/frame, frames allocating {bot.AllocatingFrames}, max {bot.MaxBytes} B");
    return;
}
var result = FightFrames.Run(args.Length > 0 && int.TryParse(args[0], out int seed) ? seed : 23);
Console.WriteLine($"frames {result.Frames}, enemies seen {result.EnemiesSeen}, waves {result.Waves}, boss {(result.BossSeen ? "yes" : "no")}");
Console.WriteLine($"frame time: mean {result.MeanMs:F4} ms, p99 {result.P99Ms:F4} ms, max {result.MaxMs:F4} ms");
Console.WriteLine($"allocated: mean {result.MeanBytes:F1} B/frame, frames allocating {result.AllocatingFrames}, max {result.MaxBytes} B");
