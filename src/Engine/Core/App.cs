namespace Qorvanguard.Engine;

/// <summary>Application facts and folders. Every folder lies under one data root so tests and runs never share state by accident.</summary>
public static class App
{
    static string dataRoot = DefaultDataRoot();
    static string contentRoot = DefaultContentRoot;

    /// <summary>The content copied beside the program.</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Root of every writable folder: persistent, cache and the application data folder.</summary>
    public static string DataRoot
    {
        get => dataRoot;
        set => dataRoot = Path.GetFullPath(value);
    }

    /// <summary>The read-only built-in content (streaming assets and Resources/).</summary>
    public static string ContentRoot
    {
        get => contentRoot;
        set => contentRoot = Path.GetFullPath(value);
    }

    /// <summary>The platform's own application data folder (what the Android side calls the app data dir).</summary>
    public static string ApplicationDataFolder => DataRoot;
    public static string PersistentDataPath => Path.Combine(DataRoot, "files");
    public static string TemporaryCachePath => Path.Combine(DataRoot, "cache");
    public static string StreamingAssetsPath => ContentRoot;
    public static string DataPath => AppContext.BaseDirectory.TrimEnd('/', '\\');
    /// <summary>The built-in resources folder; joined once per content root, as texts measure through it every frame.</summary>
    public static string ResourcesPath
    {
        get
        {
            var root = ContentRoot;
            // Root and folder are published as one object: workers that read resources at start-up ask at the same
            // moment, and none may see the new root beside the old (or no) folder.
            var joined = resources;
            if (joined is null || !ReferenceEquals(joined.Root, root)) resources = joined = new(root, Path.Combine(root, "Resources"));
            return joined.Folder;
        }
    }

    sealed record JoinedResources(string Root, string Folder);

    static JoinedResources? resources;

    public static RuntimePlatform Platform { get; set; } = RuntimePlatform.Android;
    public static bool IsEditor { get; set; }
    public static bool IsDebugBuild { get; set; } =
#if DEBUG
        true;
#else
        false;
#endif
    public static string Version { get; set; } = "0.1.0";
    public static string Identifier { get; set; } = "com.tovringames.qorvanguard";
    public static string SystemLanguage { get; set; } = "English";
    public static bool IsPlaying { get; internal set; }

    /// <summary>Overridable so tests can take the network away.</summary>
    public static Func<NetworkReachability> ReachabilityProbe { get; set; } = DefaultReachability;
    public static NetworkReachability Reachability => ReachabilityProbe();

    public static int TargetFrameRate { get; set; } = 30;
    public static string Clipboard { get; set; } = "";

    /// <summary>Addresses handed to the platform's opener; the desktop host may open them, tests read them.</summary>
    public static Action<string> UrlOpener { get; set; } = DefaultUrlOpener;
    public static void OpenUrl(string url) => UrlOpener(url);

    internal static bool QuitRequested;

    /// <summary>
    /// Every setting back to its value at start (the folders excepted: each host is given its own), so one run
    /// or test never leaks a platform, probe or opener into the next.
    /// </summary>
    internal static void ResetSettings()
    {
        Platform = RuntimePlatform.Android;
        IsEditor = false;
        IsDebugBuild =
#if DEBUG
            true;
#else
            false;
#endif
        Version = "0.1.0";
        Identifier = "com.tovringames.qorvanguard";
        SystemLanguage = "English";
        ReachabilityProbe = DefaultReachability;
        TargetFrameRate = 30;
        Clipboard = "";
        UrlOpener = DefaultUrlOpener;
        QuitRequested = false;
    }

    static NetworkReachability DefaultReachability() => NetworkReachability.ReachableViaLocalAreaNetwork;
    static void DefaultUrlOpener(string url) => EngineLog.Info("OpenUrl: " + url);
    public static void Quit() => QuitRequested = true;

    public static string DefaultDataRoot()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(baseDir, "Qorvanguard");
    }
}
