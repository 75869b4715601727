using Qorvanguard.Combat.Bench;

// A headless fight of 22 enemies over three waves and a boss against a fighter who never acts: the frame time
// and the bytes allocated per frame while the fight is ACTIVE. Enemies are beaten between frames, one every
// two seconds, so that every wave and the boss come in; those frames are timed like the rest.
var result = FightFrames.Run(args.Length > 0 && int.TryParse(args[0], out int seed) ? seed : 23);
Console.WriteLine($"frames {result.Frames}, enemies seen {result.EnemiesSeen}, waves {result.Waves}, boss {(result.BossSeen ? "yes" : "no")}");
Console.WriteLine($"frame time: mean {result.MeanMs:F4} ms, p99 {result.P99Ms:F4} ms, max {result.MaxMs:F4} ms");
Console.WriteLine($"allocated: mean {result.MeanBytes:F1} B/frame, frames allocating {result.AllocatingFrames}, max {result.MaxBytes} B");
