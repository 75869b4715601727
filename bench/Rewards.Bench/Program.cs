/*
 * Times chest openings in one of two ways: "--quick" as first argument runs a hand-written loop
 * over ChestOpenBench's static World and OpenOne, and anything else goes to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Rewards.Bench;

// "--quick": every container at levels 1, 13 and 30, a plain timing and allocation loop per opening.
if (args.Length > 0 && args[0] == "--quick")
{
    const int warm = 200, runs = 2000;
    Console.WriteLine($"{"chest",-22} {"level",5} {"us/open",9} {"B/open",9}");
    foreach (int level in new[] { 1, 13, 30 })
    {
        // Reseeds Rand as well, so each level starts from the same seed.
        var chests = ChestOpenBench.World(level);
        // World stops adding XP when the level's limit is not positive, so the table prints the
        // level attained.
        int reached = Qorvanguard.Game.Shell.GameManager.PlayerData!.Level;
        var types = RewardServices.NewGacha!._gachaContainers.Select(c => c.Chest).ToList();
        double sumUs = 0, sumBytes = 0;
        foreach (var type in types)
        {
            // Unmeasured openings keep JIT and first-use costs out of the figures.
            for (int i = 0; i < warm; i++) ChestOpenBench.OpenOne(chests, type, level);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < runs; i++) ChestOpenBench.OpenOne(chests, type, level);
            sw.Stop();
            double us = sw.Elapsed.TotalMicroseconds / runs, bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)runs;
            sumUs += us;
            sumBytes += bytes;
            Console.WriteLine($"{type,-22} {reached,5} {us,9:F2} {bytes,9:F0}");
        }
        // Unweighted: each container counts once.
        Console.WriteLine($"{"mean of " + types.Count,-22} {reached,5} {sumUs / types.Count,9:F2} {sumBytes / types.Count,9:F0}");
    }
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
