using System.Diagnostics;
using Qorvanguard.Bench;
using Qorvanguard.Engine;
using Qorvanguard.Engine.Bench;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Squad;
using Qorvanguard.Game.World;
using Raylib_cs;

namespace Qorvanguard.Squad.Bench;

/// <summary>
/// The squad screen's roster (every card owned, sorted by rating) over the menu world with its blur, in a 1280 x 720
/// window (run under xvfb-run), against a bare raylib loop drawing the same UI list in the same window; then the
/// same frames without the 3D picture, so the list's own cost stands beside the bare loop's. No frame cap.
/// </summary>
public static class SquadWindowFrames
{
    const string Template = "Prefabs/UI/Menu/PanelMenuSquad";

    public static int Run(int rounds = 6, int frames = 60)
    {
        var root = Path.Combine(Path.GetTempPath(), "qv-bench-squadwindow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var parts = new FramePartsBackend(new RaylibBackend(1280, 720, "Qorvanguard squad bench"));
        var host = new EngineHost(parts, new EngineOptions { DataRoot = root, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        App.TargetFrameRate = 0;
        Rand.Seed(23);
        BalanceData.LoadAll();
        RewardServices.LoadTables();
        var player = GameManager.PlayerData = new PlayerData();
        player.SetLevel(30);
        var progression = GameManager.ProgressionData = new PlayerProgressionData();
        progression.TutorialData.SetTutorialCompleteAll();
        int owned = 0;
        foreach (var rarity in Enum.GetValues<CharacterStatData.RarityType>())
            foreach (var stat in BalanceData.PlayerStats!.GetCharacters(rarity) ?? [])
            {
                var id = PlayerCharacterDataList.GetCharacterID(stat.ID);
                if (owned >= 48 || (int)id >= 62 || player.GetCharacterOwned(id)) continue;
                player.AddCharacter(id, 2, false, null);
                owned++;
            }
        GameManager.PersistentData.CurrentCharacter = player.GetAllCharacters[0].CharID;
        MenuScene.Build(tour: false);
        var ui = UIRoot.Create();
        var screen = EngineObject.Instantiate(UILayout.Load(Template)!, ui.Transform).GetComponent<PanelMenuSquad>()!;
        screen.Initialize(true);
        screen.Enable(true);
        screen.LoadSquadAll();
        for (int i = 0; i < 150; i++) host.Step(EngineHost.HeadlessFrameTime);
        if (Environment.GetEnvironmentVariable("QV_BENCH_SHOT") is { Length: > 0 } shot)
        {
            parts.CaptureNextFrame(shot);
            host.Step(EngineHost.HeadlessFrameTime);
        }
        Console.WriteLine($"squad: {owned} cards owned, state {screen.State}; " + FramePartsBackend.Describe(host.DrawList) +
                          $"; {Scene3D.Draw.Count} 3D commands, {Scene3D.Draw.Cameras.Count} cameras, effects on {Scene3D.Draw.Cameras.Count(c => c.Effects.Active)}");
        if (Environment.GetEnvironmentVariable("QV_BENCH_LIST") == "1") foreach (var line in FramePartsBackend.List(host.DrawList)) Console.WriteLine("  " + line);
        var picture = new DrawCommand[host.DrawList.Count];
        for (int i = 0; i < picture.Length; i++) picture[i] = host.DrawList[i];
        var font = BarePicture.LoadFont();
        (string Name, bool Scene)[] variants = [("whole frame", false), ("without the 3D picture", true)];
        var ours = variants.Select(_ => new List<double>()).ToArray();
        var present = variants.Select(_ => new List<double>()).ToArray();
        var bare = new List<double>();
        long allocated = 0;
        var sw = new Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            for (int v = 0; v < variants.Length; v++)
            {
                parts.SkipScene = variants[v].Scene;
                parts.TakePresentMs();
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                for (int f = 0; f < frames; f++) host.Step(EngineHost.HeadlessFrameTime);
                ours[v].Add(sw.Elapsed.TotalMilliseconds / frames);
                present[v].Add(parts.TakePresentMs() / frames);
                if (r > 0 && v == 0) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            parts.SkipScene = false;
            sw.Restart();
            for (int f = 0; f < frames; f++) BarePicture.Draw(picture, font, host.DrawList.Background);
            bare.Add(sw.Elapsed.TotalMilliseconds / frames);
        }
        double b = Median(bare);
        Console.WriteLine($"bare raylib loop, the same UI list: {b:F3} ms/frame");
        for (int v = 0; v < variants.Length; v++)
        {
            double o = Median(ours[v]), p = Median(present[v]);
            Console.WriteLine($"squad {variants[v].Name,-24} {o,8:F3} ms/frame (drawing and swap {p:F3}, the rest {o - p:F3}), ratio to the bare loop {o / b:F3}");
        }
        Console.WriteLine($"squad whole frame: {allocated / (double)((rounds - 1) * frames):F1} B/frame once warm ({rounds} rounds of {frames} frames each)");
        Raylib.UnloadFont(font);
        host.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        return b > 0 ? 0 : 2;
    }

    static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }
}
