using System.Diagnostics;
using System.Globalization;
using Qorvanguard.Bench;
using System.Text;

// The game's resident memory over time in the Release window under xvfb-run, on a returning account at HOME:
// idle, or after a tour of every screen from the menu bar and the header and then a second tour (or more). Usage,
// from the repository:
//   dotnet run -c Release --project bench/Memory.Bench [-- --mode idle|tour] [--minutes 10] [--tours 2] [--game DLL] [--against DLL]
// --against runs another build (e.g. one of main) beside the first at the same time, each on its own copy of the
// account and its own stand-in, so both meet the same machine load. The account is made by a headless run that
// accepts the licence and skips the training against a stand-in whose game variables offer the skip.
// Reported: VmRSS every 30 s from HOME's first frame (or from the end of the first tour), its change over the window, and
// every sample held against the warmed-up level (idle: the 30 s sample; tour: the first). Each run's folder keeps every
// sample with its anonymous, file-backed and shared parts (rss.csv).
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
var root = BenchFiles.FindRoot();
// The variable through which the game gets the secret of a stand-in it did not start itself.
const string SecretVariable = "QORVANGUARD_BACKEND_SECRET";
string mode = "idle";
double minutes = 10;
int tours = 2;
string? game = null, against = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--mode": mode = args[++i]; break;
        case "--minutes": minutes = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--tours": tours = Math.Max(2, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
        case "--game": game = Path.GetFullPath(args[++i]); break;
        case "--against": against = Path.GetFullPath(args[++i]); break;
        default: Console.Error.WriteLine("usage: Memory.Bench [--mode idle|tour] [--minutes M] [--tours N] [--game DLL] [--against DLL]"); return 2;
    }
}
if (mode is not ("idle" or "tour")) { Console.Error.WriteLine("--mode is idle or tour"); return 2; }
if (game is null)
{
    if (Run("dotnet", ["build", Path.Combine(root, "src/Desktop"), "-c", "Release", "-v", "q", "-nologo"], root, TimeSpan.FromMinutes(10)) != 0) return 1;
    game = Path.Combine(root, "src/Desktop/bin/Release/net10.0/Qorvanguard.dll");
}
var work = Directory.CreateTempSubdirectory("qv-memory-").FullName;
Console.WriteLine("work folder " + work);
var builds = against is null ? new[] { ("game", game) } : [("game", game), ("against", against)];
var script = Path.Combine(work, mode + ".script");
File.WriteAllText(script, Script(mode, minutes, tours, root));
var runs = new List<(string Name, Process Game, Process StandIn, string Marks)>();
try
{
    foreach (var (name, dll) in builds)
    {
        var dir = Path.Combine(work, name);
        var (standIn, url, secret) = StartStandIn(dll, dir);
        var data = Path.Combine(dir, "data");
        if (Run("dotnet", [dll, "--headless", "--data-dir", data, "--backend", url, "--script", Path.Combine(root, ".ci/screens/skip-training.script")], root, TimeSpan.FromMinutes(5), secret) != 0)
        {
            Console.Error.WriteLine(name + ": the account could not be prepared");
            return 1;
        }
        var marks = Path.Combine(dir, "marks");
        Directory.CreateDirectory(marks);
        var start = new ProcessStartInfo("xvfb-run") { WorkingDirectory = marks, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment[SecretVariable] = secret;
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll, "--data-dir", data, "--backend", url, "--script", script, "--log", Path.Combine(dir, "game.log") })
            start.ArgumentList.Add(a);
        var p = Process.Start(start)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        runs.Add((name, p, standIn, marks));
    }
    // The game's own process under xvfb-run and dotnet: the one whose command line names the data folder.
    var pids = runs.Select(r => FindGame(Path.Combine(work, r.Name, "data"))).ToArray();
    var samples = runs.Select(_ => new List<(double T, long Kb)>()).ToArray();
    var from = new double?[runs.Count];
    var clock = Stopwatch.StartNew();
    var limit = TimeSpan.FromMinutes(minutes + (mode == "tour" ? 10 + 2.5 * (tours - 1) : 4));
    // The tours after the first run inside the window; the script's frames may come slower than 30 a second.
    double window = minutes * 60 + (mode == "tour" ? 150 * (tours - 1) : 0);
    while (runs.Any(r => !r.Game.HasExited) && clock.Elapsed < limit)
    {
        for (int i = 0; i < runs.Count; i++)
        {
            if (pids[i] is not { } pid || Rss(pid) is not { } parts) continue;
            long kb = parts.Rss;
            // The window starts at the mark the script leaves: HOME's first frame, or the end of the first tour.
            if (from[i] is null && File.Exists(Path.Combine(runs[i].Marks, "from.png"))) from[i] = clock.Elapsed.TotalSeconds;
            // Up to the window's end: the quit that follows gives memory back.
            if (from[i] is { } f && clock.Elapsed.TotalSeconds - f <= window)
            {
                samples[i].Add((clock.Elapsed.TotalSeconds - f, kb));
                // Every sample with its kinds of pages, to tell the heaps' moves from the mapped files'.
                File.AppendAllText(Path.Combine(work, runs[i].Name, "rss.csv"), string.Create(CultureInfo.InvariantCulture,
                    $"{clock.Elapsed.TotalSeconds - f:0.0},{kb},{parts.Anon},{parts.File},{parts.Shmem}\n"));
            }
        }
        Thread.Sleep(1000);
    }
    for (int i = 0; i < runs.Count; i++)
    {
        var s = samples[i];
        Console.WriteLine();
        Console.WriteLine($"{runs[i].Name}: {builds[i].Item2} ({mode}, VmRSS in MB from {(mode == "tour" ? "the first tour's end, the second tour first" : "HOME's first frame")})");
        if (s.Count == 0) { Console.WriteLine("  no samples (the script did not reach its mark)"); continue; }
        var line = new StringBuilder("  ");
        for (double t = 0; t <= s[^1].T + 0.5; t += 30)
        {
            var at = s.MinBy(x => Math.Abs(x.T - t));
            line.Append(CultureInfo.InvariantCulture, $"{at.T:0}s {at.Kb / 1024.0:0.0}  ");
        }
        Console.WriteLine(line);
        double first = s[0].Kb / 1024.0, last = s[^1].Kb / 1024.0, high = s.Max(x => x.Kb) / 1024.0;
        Console.WriteLine($"  start {first:0.0} MB, end {last:0.0} MB ({last - first:+0.0;-0.0} MB over {s[^1].T / 60:0.0} min), highest {high:0.0} MB");
        // The warmed-up level: idle, the 30 s sample (the start-up's own memory goes back in HOME's first seconds);
        // tour, the first one (the first tour warmed every screen). Every sample from it on is held against it.
        double warm = mode == "tour" ? 0 : 30;
        var settled = s.Where(x => x.T >= warm).ToList();
        if (settled.Count > 0)
        {
            double level = settled[0].Kb / 1024.0, low = settled.Min(x => x.Kb) / 1024.0, top = settled.Max(x => x.Kb) / 1024.0;
            Console.WriteLine($"  from {warm:0} s: {level:0.0} MB; lowest {low:0.0} (at {settled.MinBy(x => x.Kb).T:0} s, {low - level:+0.0;-0.0} MB), " +
                $"highest {top:0.0} (at {settled.MaxBy(x => x.Kb).T:0} s, {top - level:+0.0;-0.0} MB): every sample within " +
                $"{Math.Max(top - level, level - low):0.0} MB of it, a spread of {top - low:0.0} MB");
        }
    }
}
finally
{
    foreach (var r in runs)
    {
        if (!r.Game.HasExited) r.Game.Kill(entireProcessTree: true);
        if (!r.StandIn.HasExited) r.StandIn.Kill(entireProcessTree: true);
    }
}
return 0;

// HOME, then (tour) every screen of the menu bar, the settings and the inbox, twice or --tours times, with a mark
// after the first tour; then the window's minutes idle on HOME.
static string Script(string mode, double minutes, int tours, string root)
{
    var s = new StringBuilder();
    s.AppendLine("whenever \"Advertisement\" key Escape");
    // The back key on a screen of the bar, or its home button in a screen's inner state, asks to quit: stay.
    s.AppendLine("whenever \"Leave the war?\" key Escape");
    // A screen not yet open at the account's level says so in a popup.
    s.AppendLine("whenever \"Coming soon\" click text \"OK\"");
    s.AppendLine("whenever \"Unlocks at level\" click text \"OK\"");
    s.AppendLine("when \"Touch to start\" within 1800");
    s.AppendLine("wait 120");
    s.AppendLine("click PanelMenuIntro/Touch");
    s.AppendLine("when \"War Camp\" within 600");
    s.AppendLine("wait 150");
    if (mode == "tour")
    {
        for (int round = 0; round < tours; round++)
        {
            // The bar's buttons are named by their place in its list of states, HOME's (hidden) first.
            foreach (var (button, node) in new[] { ("Squad", "Nav_1"), ("Story", "Nav_2"), ("Alliance", "Nav_3"), ("Versus", "Nav_4"), ("Stash", "Nav_5"), ("Store", "Nav_6") })
            {
                s.AppendLine("click PanelMenuNavigation/" + node);
                s.AppendLine("wait 150");
                if (round == 0) s.AppendLine($"shot \"tour-{button}.png\"");
                // Back by the bar's top button (home, or back in a screen's inner state) at its place: the back key
                // on a screen of the bar asks to quit. Twice for an inner state.
                s.AppendLine("click 73 107");
                s.AppendLine("wait 60");
                s.AppendLine("click 73 107");
                s.AppendLine("wait 90");
            }
            s.AppendLine("click PanelMenuPlayer/Top/SettingsButton");
            s.AppendLine("wait 120");
            if (round == 0) s.AppendLine("shot \"tour-Settings.png\"");
            s.AppendLine("key Escape");
            s.AppendLine("wait 60");
            s.AppendLine("click PanelMenuPlayer/Top/GroupInbox/InboxButton");
            s.AppendLine("wait 120");
            if (round == 0) s.AppendLine("shot \"tour-Inbox.png\"");
            s.AppendLine("key Escape");
            s.AppendLine("wait 90");
            // A settled moment after the first tour starts the window.
            if (round == 0) { s.AppendLine("wait 300"); s.AppendLine("shot \"from.png\""); }
        }
    }
    else s.AppendLine("shot \"from.png\"");
    s.AppendLine($"wait {(int)(minutes * 60 * 30)}");
    s.AppendLine("quit");
    return s.ToString();
}

static (Process, string, string) StartStandIn(string gameDll, string dir)
{
    // A copy of the build's stand-in whose game variables offer the training skip.
    var backend = Path.Combine(dir, "backend");
    BenchFiles.CopyBuildOfferingTheSkip(gameDll, backend);
    var server = Path.Combine(dir, "server");
    Directory.CreateDirectory(server);
    var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var a in new[] { Path.Combine(backend, "Qorvanguard.StandIn.dll"), "--urls", "http://127.0.0.1:0", "--db", Path.Combine(server, "nimbrel.db") })
        start.ArgumentList.Add(a);
    var p = Process.Start(start)!;
    var url = new TaskCompletionSource<string>();
    p.OutputDataReceived += (_, e) =>
    {
        if (e.Data is { } line && line.IndexOf("listening on ", StringComparison.Ordinal) is int at and >= 0)
            url.TrySetResult(line[(at + "listening on ".Length)..].Split(',')[0].Trim());
    };
    p.ErrorDataReceived += (_, _) => { };
    p.BeginOutputReadLine();
    p.BeginErrorReadLine();
    if (!url.Task.Wait(TimeSpan.FromMinutes(2))) throw new InvalidOperationException("the stand-in did not start");
    // The secret the stand-in wrote beside its database: without it the game signs in offline.
    return (p, url.Task.Result, File.ReadAllText(Path.Combine(server, "secret")).Trim());
}

static int? FindGame(string data)
{
    for (int tries = 0; tries < 600; tries++)
    {
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                var cmd = File.ReadAllText(Path.Combine(dir, "cmdline")).Split('\0');
                if (cmd.Length > 1 && Path.GetFileName(cmd[0]) == "dotnet" && cmd.Contains(data)) return pid;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        Thread.Sleep(100);
    }
    return null;
}

// VmRSS and its anonymous, file-backed and shared parts, in kB.
static (long Rss, long Anon, long File, long Shmem)? Rss(int pid)
{
    try
    {
        long rss = -1, anon = 0, file = 0, shmem = 0;
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            int colon = line.IndexOf(':');
            if (colon < 0) continue;
            switch (line[..colon])
            {
                case "VmRSS": rss = Kb(line); break;
                case "RssAnon": anon = Kb(line); break;
                case "RssFile": file = Kb(line); break;
                case "RssShmem": shmem = Kb(line); break;
            }
        }
        return rss < 0 ? null : (rss, anon, file, shmem);
    }
    catch (IOException) { }
    return null;
}

static long Kb(string statusLine) => long.Parse(statusLine.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);

static int Run(string file, string[] arguments, string cwd, TimeSpan timeout, string? secret = null)
{
    var start = new ProcessStartInfo(file) { WorkingDirectory = cwd, RedirectStandardOutput = true, RedirectStandardError = true };
    if (secret is not null) start.Environment[SecretVariable] = secret;
    foreach (var a in arguments) start.ArgumentList.Add(a);
    using var p = Process.Start(start)!;
    p.OutputDataReceived += (_, _) => { };
    p.ErrorDataReceived += (_, _) => { };
    p.BeginOutputReadLine();
    p.BeginErrorReadLine();
    if (!p.WaitForExit(timeout)) { p.Kill(entireProcessTree: true); return -1; }
    return p.ExitCode;
}
