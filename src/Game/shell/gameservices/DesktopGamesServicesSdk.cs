using System.Text.Json;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The desktop's stand-in for the games-services SDK. Every sign-in request (automatic, manual or the local user's)
/// is answered on a later frame with the next scripted outcome; with nothing scripted it fails, as there is no
/// games service on the desktop. Progress reports and screens are recorded; signed in, the highest progress of each
/// achievement is kept in the data folder (as a real service keeps it across devices), and its achievements screen
/// is a window overlay listing them.
/// </summary>
public sealed class DesktopGamesServicesSdk : IGamesServicesSdk
{
    readonly Queue<SignInStatus> script = new();
    readonly List<(string Id, double Progress)> reported = [];
    Driver? driver;

    public bool IsAuthenticated { get; private set; }
    public bool DebugLog { get; private set; }
    public bool Active { get; private set; }
    public int Requests { get; private set; }
    public int AchievementScreens { get; private set; }
    public int LeaderboardScreens { get; private set; }
    public IReadOnlyList<(string Id, double Progress)> Reported => reported;

    /// <summary>The stand-in's own name where the game names its games service; the settings show the service's glyph beside their label.</summary>
    public string ServiceName => "GAMES HUB";
    public string ServiceSprite => "GooglePlay";

    public const string ProgressFile = "GamesServices/achievements.json";
    static string ProgressPath => Path.Combine(App.PersistentDataPath, ProgressFile);

    /// <summary>The kept progress by achievement id; empty when nothing was reported while signed in.</summary>
    public static Dictionary<string, double> StoredProgress()
    {
        try
        {
            if (File.Exists(ProgressPath)) return JsonSerializer.Deserialize<Dictionary<string, double>>(File.ReadAllText(ProgressPath)) ?? [];
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            EngineLog.Warning("Games service stand-in: unreadable progress file, " + e.Message);
        }
        return [];
    }

    static void Store(string id, double progress)
    {
        var kept = StoredProgress();
        if (kept.TryGetValue(id, out var before) && before >= progress) return;
        kept[id] = progress;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(ProgressPath)!);
            File.WriteAllText(ProgressPath, JsonSerializer.Serialize(kept));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("Games service stand-in: progress not kept, " + e.Message);
        }
    }

    /// <summary>The outcomes of the next requests, in order.</summary>
    public DesktopGamesServicesSdk Script(params SignInStatus[] outcomes)
    {
        foreach (var o in outcomes) script.Enqueue(o);
        return this;
    }

    public void EnableDebugLog(bool on) => DebugLog = on;
    public void Activate() => Active = true;
    public void Authenticate(Action<SignInStatus> callback) => Answer(s => callback(s));
    public void ManuallyAuthenticate(Action<SignInStatus> callback) => Answer(s => callback(s));
    public void AuthenticateLocalUser(Action<bool> callback) => Answer(s => callback(s == SignInStatus.Success));

    void Answer(Action<SignInStatus> callback)
    {
        Requests++;
        var outcome = script.Count > 0 ? script.Dequeue() : SignInStatus.Canceled;
        Later(() =>
        {
            if (outcome == SignInStatus.Success) IsAuthenticated = true;
            callback(outcome);
        });
    }

    void Later(Action a)
    {
        if (driver is not { } d || !d)
        {
            var go = new GameObject("GamesServicesStandIn");
            EngineObject.KeepAcrossScenes(go);
            driver = d = go.AddComponent<Driver>();
        }
        d.Pending.Add(a);
    }

    public void ShowAchievementsUI()
    {
        AchievementScreens++;
        if (!IsAuthenticated) return;
        if (overlay is not { } o || !o)
        {
            var go = new GameObject("GamesServicesOverlay");
            EngineObject.KeepAcrossScenes(go);
            overlay = o = go.AddComponent<DesktopGamesServicesOverlay>();
        }
        o.Show();
    }

    DesktopGamesServicesOverlay? overlay;

    /// <summary>The achievements screen while it shows.</summary>
    public DesktopGamesServicesOverlay? Overlay => overlay is { } o && o && o.Showing ? o : null;
    public void ShowLeaderboardUI() => LeaderboardScreens++;

    public void ReportProgress(string achievementID, double progress, Action<bool> callback)
    {
        reported.Add((achievementID, progress));
        if (IsAuthenticated) Store(achievementID, progress);
        Later(() => callback(IsAuthenticated));
    }

    /// <summary>Delivers the answers a frame after their request.</summary>
    sealed class Driver : GameBehaviour
    {
        public readonly List<Action> Pending = [];
        readonly List<Action> running = [];
        int requestFrame = -1;

        protected override void Update()
        {
            if (Pending.Count == 0) return;
            if (requestFrame < 0) { requestFrame = Time.FrameCount; return; }
            running.AddRange(Pending);
            Pending.Clear();
            requestFrame = -1;
            foreach (var a in running) a();
            running.Clear();
        }
    }
}
