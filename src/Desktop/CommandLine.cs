/*
 * Turns the argument list into one settings object, which DesktopRunner reads when it starts and
 * while its frame loop runs. Parse walks the arguments once, checks values as it meets them, and
 * tests the rules between options only after the last one, so their order on the command line does
 * not matter. A bad argument ends parsing with an ArgumentException, and no partly filled object
 * is returned. When a single-value option is repeated, the last one wins; --screenshot-at collects
 * its values instead.
 */
using System.Globalization;

namespace Qorvanguard.Desktop;

/// <summary>The executable's options. Later features add theirs here; names are kept stable for scripts and checks.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    /// <summary>
    /// Null here, as in the other nullable settings, means the option was not given.
    /// </summary>
    public int? Frames { get; private set; }
    public float? FixedDt { get; private set; }
    /// <summary>The random source's seed; without it a fixed frame time's run starts from the engine's fixed seed.</summary>
    public int? Seed { get; private set; }
    /// <summary>
    /// When null, DesktopRunner takes App.DefaultDataRoot().
    /// </summary>
    public string? DataDir { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>
    /// When null, DesktopRunner still writes a log, under its default name in the data folder.
    /// </summary>
    public string? LogFile { get; private set; }
    public bool Help { get; private set; }
    /// <summary>A stand-in server that is already running, instead of the one started in-process.</summary>
    public string? BackendUrl { get; private set; }
    /// <summary>Start no stand-in server: every service is unreachable.</summary>
    public bool Offline { get; private set; }
    /// <summary>Appends every call to the native analytics library as JSON lines to this file.</summary>
    public string? AnalyticsLog { get; private set; }
    /// <summary>A launcher shortcut or deep link the app was opened with.</summary>
    public string? DeepLink { get; private set; }
    /// <summary>The launcher shortcut the app was opened from.</summary>
    public string? Shortcut { get; private set; }
    /// <summary>The scene to start instead of the start-up scene.</summary>
    public string? Scene { get; private set; }
    /// <summary>A file of timed input steps.</summary>
    public string? Script { get; private set; }
    /// <summary>Frames at least this many milliseconds long are logged with where their time went.</summary>
    public double? TraceFramesMs { get; private set; }
    /// <summary>Frames (the first is 1) to write as PNGs, in frame order.</summary>
    public IReadOnlyList<(int Frame, string File)> ScreenshotsAt => screenshotsAt;
    /// <summary>
    /// Kept sorted by frame with no frame twice; Parse relies on the last entry being the latest
    /// frame.
    /// </summary>
    readonly List<(int Frame, string File)> screenshotsAt = [];

    public const string Usage = """
        Qorvanguard — squad melee role-playing game

        Usage: Qorvanguard [options]
          --headless          run without a window
          --frames N          quit with exit code 0 after N frames
          --fixed-dt S        every frame advances game, unscaled and real time by S seconds
          --seed N            seed the random source (a run on a fixed frame time is seeded with 1 without it)
          --data-dir DIR      root of every data folder (default: $XDG_DATA_HOME/Qorvanguard or ~/.local/share/Qorvanguard)
          --screenshot FILE   write the last frame as a PNG before quitting (window only)
          --log FILE          also write the log to FILE
          --backend URL       use a stand-in server that is already running at URL
          --offline           start no stand-in server (the game falls back to cached and built-in data)
          --analytics-log FILE  append every analytics call to FILE as JSON lines (relative: in the data folder)
          --deep-link TEXT    open the app as if from this deep link
          --shortcut ID       open the app as if from this launcher shortcut
          --scene NAME        start this scene instead of the start-up
          --script FILE       feed the timed input steps of FILE (clicks, drags, keys, text, waits)
          --screenshot-at N:FILE  write frame N (the first is 1) as a PNG (window only; repeatable)
          --trace-frames MS   log each frame of at least MS milliseconds with the time of its parts and long routines
          --help              show this text
        """;

    /// <summary>Parses the arguments; throws ArgumentException with a readable message on a bad one.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the argument after the option and moves the loop's index past it, so it is not
            // read as an option itself. It must be called once per option. The text is taken as it
            // stands, even when it begins with dashes.
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException(a + " needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--frames":
                    // Zero is refused because the frame loop stops when its counter, which starts
                    // at 0, equals N - 1: with 3 it stops after the frame counted as 2, and with 0
                    // it would never match.
                    c.Frames = int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
                        ? n : throw new ArgumentException("--frames takes a whole number above 0");
                    break;
                case "--fixed-dt":
                    // The range test also turns away NaN and infinity, which TryParse accepts.
                    c.FixedDt = float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) && dt > 0f && dt <= 1f
                        ? dt : throw new ArgumentException("--fixed-dt takes seconds above 0 and at most 1");
                    break;
                case "--seed":
                    // Zero and negative seeds are valid; spaces around the number are not.
                    c.Seed = int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
                        ? seed : throw new ArgumentException("--seed takes a whole number");
                    break;
                case "--data-dir": c.DataDir = PathValue(Value(), a, "a folder"); break;
                case "--screenshot": c.Screenshot = Value(); break;
                case "--log": c.LogFile = PathValue(Value(), a, "a file name"); break;
                case "--backend":
                    var url = Value();
                    // The address is kept as typed, less its trailing slashes, so that a path
                    // beginning with a slash can be appended. Uri gives the scheme in lower case,
                    // so capitals in it pass the test.
                    c.BackendUrl = Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == "http" || u.Scheme == "https")
                        ? url.TrimEnd('/') : throw new ArgumentException("--backend takes an http(s) address");
                    break;
                case "--offline": c.Offline = true; break;
                case "--analytics-log": c.AnalyticsLog = Value(); break;
                case "--deep-link": c.DeepLink = Value(); break;
                case "--shortcut": c.Shortcut = Value(); break;
                case "--scene": c.Scene = Value(); break;
                case "--script": c.Script = Value(); break;
                case "--screenshot-at": c.AddScreenshotAt(Value()); break;
                case "--trace-frames":
                    c.TraceFramesMs = double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var ms) && ms > 0 && ms < 1e6
                        ? ms : throw new ArgumentException("--trace-frames takes milliseconds above 0");
                    break;
                // Only sets the flag; parsing goes on, so a bad argument after it still throws.
                case "--help" or "-h": c.Help = true; break;
                default: throw new ArgumentException("unknown option " + a);
            }
        }
        if (c.Offline && c.BackendUrl is not null) throw new ArgumentException("--offline and --backend exclude each other");
        // The list is sorted, so testing its last entry covers them all. With --frames 60, a
        // screenshot at 60 passes and one at 61 is refused; without --frames there is no known end
        // to test against.
        if (c.Frames is { } last && c.screenshotsAt.Count > 0 && c.screenshotsAt[^1].Frame > last)
            throw new ArgumentException("--screenshot-at " + c.screenshotsAt[^1].Frame + " is after the last frame (--frames " + last + ")");
        return c;
    }

    /// <summary>
    /// Splits at the first colon only, so the file name may hold more of them: "60:a:b.png" gives
    /// frame 60 and "a:b.png".
    /// </summary>
    void AddScreenshotAt(string value)
    {
        int colon = value.IndexOf(':');
        // An index of -1 is a missing colon, 0 an empty frame number, and a colon at the end an
        // empty file name. NumberStyles.None allows digits only, so "+60" fails as well.
        if (colon <= 0 || colon == value.Length - 1
            || !int.TryParse(value.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            throw new ArgumentException("--screenshot-at takes FRAME:FILE with a frame of at least 1, e.g. 60:start.png");
        if (screenshotsAt.Any(s => s.Frame == frame)) throw new ArgumentException("--screenshot-at " + frame + " is given twice");
        screenshotsAt.Add((frame, value[(colon + 1)..]));
        // Sorted after each addition, so the options may come in any frame order.
        screenshotsAt.Sort((a, b) => a.Frame.CompareTo(b.Frame));
    }

    /// <summary>
    /// DesktopRunner gives the data folder to Path.GetFullPath outside its try block, where an
    /// empty path or one with a NUL character would throw; refusing it here yields a message that
    /// names the option.
    /// </summary>
    static string PathValue(string value, string option, string what) =>
        string.IsNullOrWhiteSpace(value) || value.Contains('\0', StringComparison.Ordinal)
            ? throw new ArgumentException(option + " takes " + what) : value;
}
