using System.Diagnostics;
using Qorvanguard.StandIn.Nimbrel;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>The stand-in run alone as a child process (the executable beside the tests) over a given database file.</summary>
public sealed class StandInProcess : IDisposable
{
    readonly Process process;

    StandInProcess(Process process, string baseUrl, string startLine)
    {
        this.process = process;
        BaseUrl = baseUrl;
        StartLine = startLine;
    }

    public string BaseUrl { get; }
    /// <summary>The line the stand-in printed when it was ready (its addresses).</summary>
    public string StartLine { get; }

    /// <param name="secret">The secret given in the environment; null starts it without one (it then uses the
    /// secret written beside the database).</param>
    /// <param name="urls">The address to listen on; a port the system chooses by default.</param>
    public static StandInProcess Start(string database, string? secret, string urls = "http://127.0.0.1:0")
    {
        var info = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Qorvanguard.StandIn.dll"), "--urls", urls, "--db", database })
            info.ArgumentList.Add(a);
        if (secret != null) info.Environment[NimbrelOptions.SecretVariable] = secret;
        else info.Environment.Remove(NimbrelOptions.SecretVariable);
        var p = Process.Start(info)!;
        Qorvanguard.Tests.Support.Patience.Watch(p);
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null && errors.Count < 50) errors.Enqueue(e.Data); };
        p.BeginErrorReadLine();
        var ready = p.StandardOutput.ReadLineAsync();
        // A start on a loaded machine may take a minute: given up only once the child has had the processor for it.
        var patience = new Qorvanguard.Tests.Support.Patience(30);
        while (!ready.Wait(100) && !patience.Spent) { }
        if (!ready.IsCompleted || ready.Result is not { } line || !line.Contains("listening on ", StringComparison.Ordinal))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            // What it said instead, so a start that fails once can be told apart.
            throw new InvalidOperationException("the stand-in did not start: " + (ready.IsCompleted ? ready.Result ?? "(its output ended)" : "(no line in " + patience.Account + ")")
                + " " + string.Join(" | ", errors));
        }
        var url = line[(line.IndexOf("listening on ", StringComparison.Ordinal) + 13)..].Split(',')[0];
        return new StandInProcess(p, url, line);
    }

    /// <summary>Ends the process at once, as a crash would: no shutdown, no flush.</summary>
    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }
}
