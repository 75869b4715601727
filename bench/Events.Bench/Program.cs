using Qorvanguard.Bench;
using System.Diagnostics;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Events.Screens;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Events;
using Qorvanguard.Game.Shell;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

// The events screen's HOME with 10 running events (the stand-in's fixture events, several times over) in a 1280 x 720
// window (run under xvfb-run), against a bare raylib loop drawing the same picture; and the bytes the idle screen
// allocates per frame once warm (its countdowns write their texts once a second).
const int Rounds = 6, FramesPerBlock = 200;
var root = Path.Combine(Path.GetTempPath(), "qv-bench-events-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(root);
var window = new RaylibBackend(1280, 720, "Events bench");
using var host = new EngineHost(window, new EngineOptions { DataRoot = root, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
App.TargetFrameRate = 0;
BalanceData.LoadAll();
RewardServices.LoadTables();
GameManager.PersistentData.EventTerritoryConfig = BalanceJson.Read<EventTerritoryDataList>(Resources.Load<TextAsset>(EventTerritoryDataList.AssetPath)!.Bytes);
GameManager.PlayerData = new PlayerData();
GameManager.PlayerData.SetLevel(10);
GameManager.ProgressionData = new PlayerProgressionData();
RewardServices.CreateChestManager();
var manager = new EventManager();
GameManager.EventManager = manager;
var folder = FixtureFolder();
var files = new[] { "event", "pitrun", "bounty", "allegiance", "sprint" };
for (int i = 0; i < 10; i++)
{
    var o = (Dictionary<string, object?>)NBJson.Deserialize(File.ReadAllText(Path.Combine(folder, files[i % files.Length] + ".json")))!;
    o["league_id"] = "bench_" + i;
    o["start_time"] = "2026-12-01 00:00:00 +00:00";
    o["start_time_timestamp"] = 1796083200L;
    o["end_time_timestamp"] = 1796083200L + 7 * 86400;
    var nb = NBLeague.Zeroed();
    nb.Update(o);
    var league = KX_League.Create(nb)!;
    league.bIsEligible = true;
    league.Status = KX_LeagueStatus.Started;
    league.timeRemaining = 3 * 86400 + i * 3600;
    manager.AddEvent(league, false);
}
PanelMenuEvents.NotGuest = static () => true;
var ui = UIRoot.Create();
var go = EngineObject.Instantiate(UILayout.Load(PanelMenuEvents.Layout)!, ui.Transform);
var screen = go.GetComponent<PanelMenuEvents>()!;
screen.Initialize(true);
screen.Enable(true);
for (int i = 0; i < 120; i++) host.Step();
// The countdowns tick from the league's remaining time, as the facade's clock would move it.
var shown = screen.TotalEvents;
Action tick = () => { for (int i = 0; i < shown.Count; i++) shown[i].league!.timeRemaining -= 1.0 / 60.0; };
Console.WriteLine("tiles shown: " + screen.eventObjects.Count(t => t.GameObject.ActiveSelf) + ", state " + screen.State);
var picture = new DrawCommand[host.DrawList.Count];
for (int i = 0; i < picture.Length; i++) picture[i] = host.DrawList[i];
var font = BarePicture.LoadFont();
double engine = 0, bare = 0;
long bytes = 0;
int measured = 0;
var sw = new Stopwatch();
for (int r = 0; r < Rounds; r++)
{
    long before = GC.GetAllocatedBytesForCurrentThread();
    sw.Restart();
    for (int i = 0; i < FramesPerBlock; i++) { tick(); host.Step(); }
    engine += sw.Elapsed.TotalMilliseconds;
    if (r > 0) { bytes += GC.GetAllocatedBytesForCurrentThread() - before; measured += FramesPerBlock; }
    sw.Restart();
    for (int i = 0; i < FramesPerBlock; i++) BarePicture.Draw(picture, font, host.DrawList.Background);
    bare += sw.Elapsed.TotalMilliseconds;
}
// The same idle screen with the clock held: no countdown text changes, so nothing is formatted.
long still = GC.GetAllocatedBytesForCurrentThread();
for (int i = 0; i < FramesPerBlock * 2; i++) host.Step();
double stillBytes = (GC.GetAllocatedBytesForCurrentThread() - still) / (double)(FramesPerBlock * 2);
int frames = Rounds * FramesPerBlock;
Console.WriteLine($"events HOME in a window: 10 events, {picture.Length} draw commands; engine {engine / frames:F3} ms/frame, bare raylib {bare / frames:F3} ms/frame, " +
                  $"ratio {engine / bare:F2}; {bytes / (double)measured:F1} B per idle frame once warm with the countdowns running ({measured} frames), " +
                  $"{stillBytes:F1} B per frame with the clock held");
// The same tiles with hours left: every countdown's text changes each second (as "2h 5m 7s" does).
for (int i = 0; i < shown.Count; i++) shown[i].league!.timeRemaining = 2 * 3600 + i * 60 + 30.5;
for (int i = 0; i < 120; i++) { tick(); host.Step(); }
long hoursBefore = GC.GetAllocatedBytesForCurrentThread();
for (int i = 0; i < FramesPerBlock * 3; i++) { tick(); host.Step(); }
double hoursBytes = (GC.GetAllocatedBytesForCurrentThread() - hoursBefore) / (double)(FramesPerBlock * 3);
Console.WriteLine($"events HOME with hours left on every tile (each text changes once a second): {hoursBytes:F1} B per idle frame ({FramesPerBlock * 3} frames)");
// INFO of the ladder event once warm: its summary timer writes once a second, the rest stands still.
var ladder = manager.Events.First(e => e.Mode == eGameMode.EVENT);
screen.OnEventEnter(ladder);
for (int i = 0; i < 240; i++) { ladder.league!.timeRemaining -= 1.0 / 60.0; host.Step(); }
long infoBefore = GC.GetAllocatedBytesForCurrentThread();
for (int i = 0; i < FramesPerBlock * 3; i++) { ladder.league!.timeRemaining -= 1.0 / 60.0; host.Step(); }
double infoBytes = (GC.GetAllocatedBytesForCurrentThread() - infoBefore) / (double)(FramesPerBlock * 3);
long infoStill = GC.GetAllocatedBytesForCurrentThread();
for (int i = 0; i < FramesPerBlock * 2; i++) host.Step();
double infoStillBytes = (GC.GetAllocatedBytesForCurrentThread() - infoStill) / (double)(FramesPerBlock * 2);
Console.WriteLine($"events INFO idle once warm ({screen.State}): {infoBytes:F1} B per frame with its timer running, {infoStillBytes:F1} B per frame with the clock held");
// A 50-row board refresh on INFO: the ladder's ranked board answered with 50 other players and the player's own
// entry (pinned), once to make the rows, then measured over repeated answers of the same size.
var ranked = new KX_GameScores { id = screen.Data!.league!.leaderboardConfigs![^1].id, you = new KX_GameScore { userName = "bench_me", name = "Me", rank = 51, score = 10, delta = 1 }, global = [] };
for (int i = 0; i < 50; i++) ranked.global.Add(new KX_GameScore { userName = "Player" + i, name = "Player " + i, rank = i + 1, score = 5000 - i * 37.5, delta = 1 });
screen.OnLeaderboardFetched(ranked, "");
host.Step();
const int Refreshes = 40;
long boardBefore = GC.GetAllocatedBytesForCurrentThread();
for (int i = 0; i < Refreshes; i++) screen.OnLeaderboardFetched(ranked, "");
double boardBytes = (GC.GetAllocatedBytesForCurrentThread() - boardBefore) / (double)Refreshes;
Console.WriteLine($"a 50-row board refresh on INFO of {screen.Data?.league?.name} ({ranked.id}): {screen.leaderboardObjects.Count(r => r.GameObject.ActiveSelf)} rows shown, {boardBytes:F0} B allocated per refresh");
Raylib.UnloadFont(font);
try { Directory.Delete(root, recursive: true); } catch (IOException) { }

static string FixtureFolder()
{
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
    {
        var f = Path.Combine(d.FullName, "src", "StandIn", "Fixtures", "events");
        if (Directory.Exists(f)) return f;
    }
    throw new DirectoryNotFoundException("src/StandIn/Fixtures/events");
}
