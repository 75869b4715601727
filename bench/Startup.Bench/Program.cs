using System.Diagnostics;
using System.Globalization;
using Qorvanguard.Bench;
using Qorvanguard.Startup.Bench;

// The start-up in the Release window under xvfb-run, from process start: a new data folder to the licence and a
// returning account to HOME, each run several times, beside the waits the start-up is made to take (priced with
// the same run's frames). Usage, from the repository:
//   dotnet run -c Release --project bench/Startup.Bench [-- --runs 3] [--game DLL] [--against DLL] [--returning DIR] [--no-build] [--trace-frames MS]
// --against runs a second build (e.g. one of main) interleaved with the first, so both meet the same machine load.
// --returning takes a prepared account folder; without it one is made through the online round-trip test and a
// headless run that accepts the licence and skips the training. --trace-frames MS has each launch log its frames of at least MS with their
// parts; the report counts the frames over 100 ms after the first and names them.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
var root = BenchFiles.FindRoot();
int runs = 3;
string? game = null, against = null, returning = null;
bool build = true;
string? trace = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--runs": runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--game": game = Path.GetFullPath(args[++i]); break;
        case "--against": against = Path.GetFullPath(args[++i]); break;
        case "--returning": returning = Path.GetFullPath(args[++i]); break;
        case "--no-build": build = false; break;
        case "--trace-frames": trace = args[++i]; break;
        default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
    }
}
if (game is null)
{
    if (build && Run("dotnet", ["build", Path.Combine(root, "src/Desktop"), "-c", "Release", "-v", "q", "-nologo"], root, null) != 0) return 1;
    game = Path.Combine(root, "src/Desktop/bin/Release/net10.0/Qorvanguard.dll");
}
var work = Directory.CreateTempSubdirectory("qv-startup-").FullName;
Console.WriteLine("work folder " + work + ", " + Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture) + " cores");
var licenceScript = Path.Combine(work, "licence.script");
// Each road stays up a little after its end: the collection held through the start-up comes in those frames.
File.WriteAllText(licenceScript, "when \"Accept\" within 1500\nwait 65\nquit\n");
var homeScript = Path.Combine(work, "home.script");
File.WriteAllText(homeScript, File.ReadAllText(Path.Combine(root, ".ci/screens/cold-start.script")).Replace("wait 5\n", "wait 65\n", StringComparison.Ordinal));

returning ??= PrepareReturning(root, game, work);
if (returning is null) { Console.Error.WriteLine("the returning account could not be prepared"); return 1; }

var builds = against is null ? new[] { ("game", game) } : [("game", game), ("against", against)];
var results = builds.ToDictionary(b => b.Item1, _ => (New: new List<StartupLog>(), Returning: new List<StartupLog>()));
// A copy of the account per build: its launches follow one another on it, so later launches are second launches.
foreach (var (name, _) in builds) BenchFiles.CopyFolder(returning, Path.Combine(work, name + "-returning"));
for (int r = 1; r <= runs; r++)
    foreach (var (name, dll) in builds)
    {
        var fresh = Path.Combine(work, $"{name}-new-{r}");
        if (Launch(dll, fresh, licenceScript, Path.Combine(work, $"{name}-new-{r}.log"), root, trace) is { } a) results[name].New.Add(a);
        if (Launch(dll, Path.Combine(work, name + "-returning"), homeScript, Path.Combine(work, $"{name}-returning-{r}.log"), root, trace) is { } b) results[name].Returning.Add(b);
    }

foreach (var (name, dll) in builds)
{
    Console.WriteLine();
    Console.WriteLine($"{name}: {dll}");
    Report("new data folder", results[name].New, "EULA first frame", MandatedWaits.ToGate);
    Report("returning account", results[name].Returning, "HOME first frame", MandatedWaits.ToHome);
}
return 0;

static void Report(string road, List<StartupLog> logs, string end, Func<StartupLog, double> mandated)
{
    Console.WriteLine($"  {road} (ms from process start; mandated = the start-up's own waits at the run's frames)");
    Console.WriteLine($"    {"run",-6} {"first frame",11} {"licence",8} {"touch gate",10} {"HOME",7} {"longest frame",16} {"frame before/after gate",24} {"mandated",9} {"over",7} {">100ms",7} {"GC paused",9}");
    var rows = new List<double?[]>();
    for (int i = 0; i < logs.Count; i++)
    {
        var log = logs[i];
        var (worst, at) = log.LongestFrame();
        double? endMs = log.Mark(end);
        double m = mandated(log);
        var row = new double?[] { log.Mark("first frame"), log.Mark("EULA first frame"), log.Mark("INTRO_TOUCH first frame"), log.Mark("HOME first frame"), worst, MandatedWaits.BeforeGate(log), MandatedWaits.AfterGate(log), m, endMs - m };
        rows.Add(row);
        Console.WriteLine($"    {i + 1,-6} {Ms(row[0]),11} {Ms(row[1]),8} {Ms(row[2]),10} {Ms(row[3]),7} {Ms(worst) + " (f" + at + ")",16} {row[5]!.Value,12:0.0}/{row[6]!.Value,-11:0.0} {Ms(m),9} {Ms(row[8]),7} {log.LongFrames(100),7} {Ms(log.PausedMs),9}");
        foreach (var line in log.Traced) Console.WriteLine("           " + line);
    }
    int clean = logs.Count(l => l.LongFrames(100) == 0);
    Console.WriteLine($"    launches without a frame over 100 ms after the first: {clean} of {logs.Count}");
    if (rows.Count == 0) { Console.WriteLine("    no run reached its end"); return; }
    var median = Enumerable.Range(0, rows[0].Length).Select(c => Median(rows.Select(r => r[c]))).ToArray();
    Console.WriteLine($"    {"median",-6} {Ms(median[0]),11} {Ms(median[1]),8} {Ms(median[2]),10} {Ms(median[3]),7} {Ms(median[4]),16} {median[5] ?? 0,12:0.0}/{median[6] ?? 0,-11:0.0} {Ms(median[7]),9} {Ms(median[8]),7}");
}

static double? Median(IEnumerable<double?> values)
{
    var v = values.Where(x => x.HasValue).Select(x => x!.Value).Order().ToList();
    return v.Count == 0 ? null : v[v.Count / 2];
}

static string Ms(double? ms) => ms is { } v ? v.ToString("0", CultureInfo.InvariantCulture) : "-";

static StartupLog? Launch(string dll, string data, string script, string logFile, string root, string? trace)
{
    string[] traced = trace is null ? [] : ["--trace-frames", trace];
    // The one-minute load average as the launch begins: the figures mean little beside a load above the core count.
    string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
    int code = Run("xvfb-run", ["-a", "dotnet", dll, "--data-dir", data, "--script", script, "--log", logFile, .. traced], root, TimeSpan.FromMinutes(2));
    if (!File.Exists(logFile)) { Console.Error.WriteLine($"no log from {data} (exit {code})"); return null; }
    var log = StartupLog.Parse(File.ReadLines(logFile));
    Console.WriteLine($"  {Path.GetFileName(logFile)}: load {load}, exit {code}, " + string.Join(", ", log.Marks.Select(m => m.Key + " " + Ms(m.Value))));
    return code == 0 ? log : null;
}

static string? PrepareReturning(string root, string game, string work)
{
    var account = Path.Combine(work, "account");
    var env = new Dictionary<string, string> { ["QORVANGUARD_ROUNDTRIP_KEEP"] = account };
    if (Run("dotnet", ["test", Path.Combine(root, "tests/Game.Tests"), "--filter", "Category=OnlineRoundTrip", "-v", "q", "-nologo"], root, TimeSpan.FromMinutes(15), env) != 0) return null;
    // Accepting the licence alone leads a new player into the training fights: the account skips them, as a player
    // offered the skip does, through a copy of the game whose stand-in's game variables offer it.
    var skipping = Path.Combine(work, "skipping-game");
    BenchFiles.CopyBuildOfferingTheSkip(game, skipping);
    var skip = Path.Combine(root, ".ci/screens/skip-training.script");
    bool done = Run("dotnet", [Path.Combine(skipping, Path.GetFileName(game)), "--headless", "--data-dir", account, "--script", skip], root, TimeSpan.FromMinutes(3)) == 0;
    Directory.Delete(skipping, recursive: true);
    return done ? account : null;
}

static int Run(string file, string[] arguments, string cwd, TimeSpan? timeout, Dictionary<string, string>? env = null)
{
    var start = new ProcessStartInfo(file) { WorkingDirectory = cwd, RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var a in arguments) start.ArgumentList.Add(a);
    if (env is not null) foreach (var (k, v) in env) start.Environment[k] = v;
    using var p = Process.Start(start)!;
    p.OutputDataReceived += (_, _) => { };
    p.ErrorDataReceived += (_, _) => { };
    p.BeginOutputReadLine();
    p.BeginErrorReadLine();
    if (!p.WaitForExit(timeout ?? Timeout.InfiniteTimeSpan))
    {
        p.Kill(entireProcessTree: true);
        return -1;
    }
    return p.ExitCode;
}
