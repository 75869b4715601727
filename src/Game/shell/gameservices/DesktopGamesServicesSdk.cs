using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The desktop's stand-in for the games-services SDK. Every sign-in request (automatic, manual or the local user's)
/// is answered on a later frame with the next scripted outcome; with nothing scripted it fails, as there is no
/// games service on the desktop. Progress reports and screens are recorded.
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

    public void ShowAchievementsUI() => AchievementScreens++;
    public void ShowLeaderboardUI() => LeaderboardScreens++;

    public void ReportProgress(string achievementID, double progress, Action<bool> callback)
    {
        reported.Add((achievementID, progress));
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
