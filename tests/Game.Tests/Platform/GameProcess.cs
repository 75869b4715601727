using System.Diagnostics;
using System.Text.Json.Nodes;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Platform;

/// <summary>The game itself, built beside the tests, run as a child process to its end.</summary>
static class GameProcess
{
    /// <summary>A script's path to the navigation bar's button of a state.</summary>
    public static string BarButton(Game.Ui.Hub.PanelMenuNavigation.NavigationState state) => "PanelMenuNavigation/" + Game.Ui.Hub.PanelMenuNavigation.ButtonPath(state);

    /// <summary>
    /// Runs the game with the options and environment given; fails the test unless it ends with code 0. Returns
    /// what it wrote to the terminal's error stream (its warnings and errors).
    /// </summary>
    public static string Run(IEnumerable<string> options, IReadOnlyDictionary<string, string>? environment = null)
    {
        // Beside the tests' own output: <repo>/tests/Game.Tests/bin/<configuration>/<framework>/.
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var repo = output.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        var desktop = Path.Combine(repo, "src", "Desktop", "bin", output.Parent!.Name, output.Name, "Qorvanguard.dll");
        Assert.True(File.Exists(desktop), "the game is not built: " + desktop);
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var info = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(desktop);
        foreach (var o in options) info.ArgumentList.Add(o);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) info.Environment[k] = v;
        using var game = Process.Start(info)!;
        var dataDir = options.SkipWhile(o => o != "--data-dir").Skip(1).FirstOrDefault() ?? "";
        Running[game] = Path.GetFullPath(dataDir);
        try
        {
            Qorvanguard.Tests.Support.Patience.Watch(game);
            _ = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            // Bounded by its frames, the game ends by itself: the watchdog catches a game spinning or blocked for good,
            // whatever the machine's load (a run's frames take a few minutes of processor at the most).
            var patience = new Qorvanguard.Tests.Support.Patience(180);
            while (!game.WaitForExit(100))
                if (patience.Spent)
                {
                    Kill(game);
                    Assert.Fail("the game did not end (" + patience.Account + ")");
                }
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, "the game ended with " + game.ExitCode + ": " + errors.Result[^Math.Min(errors.Result.Length, 3000)..]);
            return errors.Result;
        }
        finally { Running.TryRemove(game, out _); }
    }

    // The games running now and their data folders, so a test that fails while its games run can end them.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Process, string> Running = new();

    static void Kill(Process game)
    {
        try
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception) { }
    }

    /// <summary>
    /// Ends every game still running on a data folder under root: a test that fails before its games end (a wait
    /// that gave up) calls it from its teardown, or they would run on to the end of their frames beside later tests.
    /// </summary>
    public static void StopUnder(string root)
    {
        var prefix = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        foreach (var (game, dir) in Running)
            if ((dir + Path.DirectorySeparatorChar).StartsWith(prefix, StringComparison.Ordinal)) Kill(game);
    }

    /// <summary>
    /// A data folder under root whose game signs in with the account by name from the device that holds its key
    /// (the key the account was made with), and the script it runs ("script.txt").
    /// </summary>
    public static string SignedInFolder(string root, string name, string user, string deviceKey, string script)
    {
        var dir = Path.Combine(root, name);
        Directory.CreateDirectory(Path.Combine(dir, "files"));
        File.WriteAllText(Path.Combine(dir, "files", "prefs.json"),
            new JsonObject { ["KX_AM_userName"] = "s:" + user, ["KX_AM_loginType"] = "i:" + (int)KX_AsyncMultiplayer.KX_Login_Type.UserName }.ToJsonString());
        File.WriteAllText(Path.Combine(dir, "files", DeviceKey.FileName), deviceKey);
        File.WriteAllText(Path.Combine(dir, "script.txt"), script);
        return dir;
    }

    /// <summary>The game headless on a folder of <see cref="SignedInFolder"/> against the stand-in, its script run to the end, its log beside it.</summary>
    public static Task RunScripted(string dir, string backendUrl, string secret, int frames) => Task.Run(() => Run(
        ["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fixed-dt", "0.0333", "--data-dir", dir,
         "--backend", backendUrl, "--script", Path.Combine(dir, "script.txt"), "--log", Path.Combine(dir, "game.log")],
        new Dictionary<string, string> { [NimbrelOptions.SecretVariable] = secret }));

    /// <summary>The game log of a folder of <see cref="SignedInFolder"/>, empty before the game wrote one.</summary>
    public static string LogOf(string dir) => File.Exists(Path.Combine(dir, "game.log")) ? File.ReadAllText(Path.Combine(dir, "game.log")) : "";

    /// <summary>Waits for each game to end; one that failed fails the test with its reason.</summary>
    public static void Finish(params Task[] games)
    {
        foreach (var g in games) g.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Waits for what the processes do, as long as they use the processor for it (<see cref="Qorvanguard.Tests.Support.Patience"/>);
    /// a process that ended meanwhile ends the wait with its failure and its log's tail, so a script that got stuck says where.
    /// </summary>
    public static void Await(Func<bool> done, string what, double seconds, params (Task Game, string Dir)[] games)
    {
        var patience = new Qorvanguard.Tests.Support.Patience(seconds);
        while (!done())
        {
            foreach (var (game, dir) in games)
                if (game.IsCompleted)
                {
                    var tail = string.Join("\n", LogOf(dir).Split('\n').TakeLast(30));
                    Assert.Fail("waiting for " + what + ", the game in " + Path.GetFileName(dir) + " ended: " +
                        (game.Exception?.GetBaseException().Message ?? "with code 0") + "\n" + tail);
                }
            patience.Check(what);
            Thread.Sleep(20);
        }
    }
}
