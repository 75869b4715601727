using System.Globalization;
using System.Text.RegularExpressions;

namespace Qorvanguard.Startup.Bench;

/// <summary>One start-up as its --log tells it: the marks (milliseconds from process start), the frames and the loaders.</summary>
public sealed partial class StartupLog
{
    public Dictionary<string, double> Marks { get; } = new(StringComparer.Ordinal);
    /// <summary>The frame each mark was taken in (the first frame is 1).</summary>
    public Dictionary<string, int> MarkFrames { get; } = new(StringComparer.Ordinal);
    /// <summary>Frame lengths in milliseconds from the first frame to the end of the road (the last frame list logged).</summary>
    public List<double> Frames { get; } = [];
    /// <summary>(loader, frames it took) in the order they ran.</summary>
    public List<(string Name, int Frames)> Loaders { get; } = [];
    /// <summary>The frames just after the road's end, where the collection held through the start-up falls.</summary>
    public List<double> FramesAfter { get; } = [];
    /// <summary>The catalogue's items were asked for (the server's catalogue version was not the cached one).</summary>
    public bool CatalogueFetched { get; private set; }
    /// <summary>The frame trace's lines (with --trace-frames): each long frame with its parts, routines and collections.</summary>
    public List<string> Traced { get; } = [];
    /// <summary>The collector's pauses from process start to the last "Start-up collections" line (the frames after the road's end included).</summary>
    public double? PausedMs { get; private set; }

    public double? Mark(string what) => Marks.TryGetValue(what, out var ms) ? ms : null;

    public static StartupLog Parse(IEnumerable<string> lines)
    {
        var log = new StartupLog();
        foreach (var line in lines)
        {
            if (MarkLine().Match(line) is { Success: true } m)
            {
                log.Marks.TryAdd(m.Groups[1].Value, double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
                if (m.Groups[3].Success) log.MarkFrames.TryAdd(m.Groups[1].Value, int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
            }
            else if (LoaderLine().Match(line) is { Success: true } l)
                log.Loaders.Add((l.Groups[1].Value, int.Parse(l.Groups[2].Value, CultureInfo.InvariantCulture)));
            else if (PausedLine().Match(line) is { Success: true } g) log.PausedMs = double.Parse(g.Groups[1].Value, CultureInfo.InvariantCulture);
            else if (TraceLine().Match(line) is { Success: true } t) log.Traced.Add(t.Value);
            else if (line.Contains("PricingTool.GetPricingItems()->>Url:", StringComparison.Ordinal)) log.CatalogueFetched = true;
            else if (line.StartsWith("Start-up frames to ", StringComparison.Ordinal) && line.IndexOf(':') is var colon and > 0)
                ReadFrames(line[(colon + 1)..], log.Frames);
            else if (line.StartsWith("Start-up frames after ", StringComparison.Ordinal) && line.IndexOf(':') is var at and > 0)
                ReadFrames(line[(at + 1)..], log.FramesAfter);
        }
        return log;
    }

    static void ReadFrames(string list, List<double> into)
    {
        into.Clear();
        foreach (var part in list.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            into.Add(double.Parse(part, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The typical frame of the run between two frames (first frame 1, both included; the first frame itself is
    /// left out): the median, or a frame at 30 per second when the log holds none.
    /// </summary>
    public double MedianFrame(int from = 2, int to = int.MaxValue)
    {
        var part = Frames.Skip(Math.Max(1, from - 1)).Take(Math.Max(0, Math.Min(to, Frames.Count) - Math.Max(1, from - 1))).Order().ToList();
        return part.Count == 0 ? 1000.0 / 30 : part[part.Count / 2];
    }

    /// <summary>
    /// The longest frame after the first and its number (the first frame is 1), the frames just after the road's
    /// end included: they follow the last one of <see cref="Frames"/>.
    /// </summary>
    public (double Ms, int Frame) LongestFrame()
    {
        double worst = 0;
        int at = 0;
        for (int i = 1; i < Frames.Count + FramesAfter.Count; i++)
        {
            double ms = i < Frames.Count ? Frames[i] : FramesAfter[i - Frames.Count];
            if (ms > worst) { worst = ms; at = i + 1; }
        }
        return (worst, at);
    }

    /// <summary>Frames after the first (the frames just after the road's end included) of at least the given length.</summary>
    public int LongFrames(double ms)
    {
        int n = 0;
        for (int i = 1; i < Frames.Count + FramesAfter.Count; i++)
            if ((i < Frames.Count ? Frames[i] : FramesAfter[i - Frames.Count]) >= ms) n++;
        return n;
    }

    [GeneratedRegex(@"^Start-up collections .*paused (\d+) ms")]
    private static partial Regex PausedLine();

    [GeneratedRegex(@"Frame \d+: \d+ ms.*$")]
    private static partial Regex TraceLine();

    [GeneratedRegex(@"^Start-up: (.+) at (\d+) ms from process start(?:, frame (\d+))?")]
    private static partial Regex MarkLine();

    [GeneratedRegex(@"^Start-up loader (\S+): [\d.]+ ms over (\d+) frames")]
    private static partial Regex LoaderLine();
}
