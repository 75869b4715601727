using System.Diagnostics;

namespace Qorvanguard.StandIn.Bench;

/// <summary>A server run as a child process on a loopback port it chose; its first "listening on" line gives the address.</summary>
sealed class ServerProcess : IDisposable
{
    readonly Process process;

    ServerProcess(Process process, string baseUrl)
    {
        this.process = process;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public static ServerProcess Start(IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment) info.Environment[k] = v;
        var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            var line = p.StandardOutput.ReadLine();
            if (line == null) break;
            int at = line.IndexOf("listening on ", StringComparison.Ordinal);
            if (at < 0) continue;
            // The rest of its output is drained so a chatty server never blocks on a full pipe.
            _ = Task.Run(() => { while (p.StandardOutput.ReadLine() != null) { } });
            return new ServerProcess(p, line[(at + 13)..].Split(',')[0].Trim());
        }
        p.Kill(entireProcessTree: true);
        throw new InvalidOperationException("the server did not start: dotnet " + string.Join(' ', arguments));
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
    }
}
