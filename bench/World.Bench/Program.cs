using System.Diagnostics;
using System.Globalization;
using Qorvanguard.World.Bench;

// The territory income's catch-up after a long absence: eight held territories, one step per elapsed minute
// each, in one call. Usage: dotnet run -c Release --project bench/World.Bench [-- <days>]
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
int days = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 30;
const int Runs = 15;
IncomeCatchUp.Run(1); // warm the code paths
var times = new double[Runs];
long steps = 0;
for (int r = 0; r < Runs; r++)
{
    var clock = Stopwatch.StartNew();
    steps = IncomeCatchUp.Run(days);
    times[r] = clock.Elapsed.TotalMilliseconds;
}
Array.Sort(times);
Console.WriteLine($"income catch-up over {days} days: {steps} steps, median {times[Runs / 2]:0.00} ms, best {times[0]:0.00} ms, worst {times[^1]:0.00} ms");
return times[Runs / 2] < 50 ? 0 : 1;
