/*
 * Measures frames of the squad roster over the blurred menu world against plain raylib loops that
 * draw the same picture. Run builds a player, the world and the screen, steps the engine, then
 * takes one snapshot of the UI list and one of the 3D world for the bare loops to replay. Each
 * round times both engine variants and then both bare loops in the same window, and the report
 * uses the medians over the rounds. The bare loops draw in the window of the engine's backend, so
 * the host has to live until they are done.
 */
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
/// window (run under xvfb-run), against a bare raylib loop drawing the same primitives in the same window: the
/// world's shapes, the same blur passes and the same UI list (<see cref="BareBlurredWorld"/>); then the same frames
/// without the 3D picture against the bare loop drawing the list alone, and the time of the UI pass. No frame cap.
/// </summary>
public static class SquadWindowFrames
{
    const string Template = "Prefabs/UI/Menu/PanelMenuSquad";

    /// <summary>
    /// Needs at least two rounds for the allocation figure, which leaves the first one out of both
    /// its sum and its divisor. Returns 0 when the median time of the bare blurred loop is above
    /// zero, otherwise 2.
    /// </summary>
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
                // Stops adding at 48 cards and passes over ids from 62 up and characters already
                // owned, so the count printed later is of cards added here.
                if (owned >= 48 || (int)id >= 62 || player.GetCharacterOwned(id)) continue;
                player.AddCharacter(id, 2, false, null);
                owned++;
            }
        // Takes the first owned character, so the roster must not be empty by now.
        GameManager.PersistentData.CurrentCharacter = player.GetAllCharacters[0].CharID;
        MenuScene.Build(tour: false);
        var ui = UIRoot.Create();
        var screen = EngineObject.Instantiate(UILayout.Load(Template)!, ui.Transform).GetComponent<PanelMenuSquad>()!;
        screen.Initialize(true);
        screen.Enable(true);
        screen.LoadSquadAll();
        // The snapshots below read what the engine last drew, so the screen and the world must
        // have been stepped before them.
        for (int i = 0; i < 150; i++) host.Step(EngineHost.HeadlessFrameTime);
        if (Environment.GetEnvironmentVariable("QV_BENCH_SHOT") is { Length: > 0 } shot)
        {
            parts.CaptureNextFrame(shot);
            host.Step(EngineHost.HeadlessFrameTime);
        }
        Console.WriteLine($"squad: {owned} cards owned, state {screen.State}; " + FramePartsBackend.Describe(host.DrawList) +
                          $"; {Scene3D.Draw.Count} 3D commands, {Scene3D.Draw.Cameras.Count} cameras, effects on {Scene3D.Draw.Cameras.Count(c => c.Effects.Active)}");
        if (Environment.GetEnvironmentVariable("QV_BENCH_LIST") == "1") foreach (var line in FramePartsBackend.List(host.DrawList)) Console.WriteLine("  " + line);
        // The bare loops walk this array and not the host's list, so they replay the commands
        // present at this point however many the list holds later.
        var picture = new DrawCommand[host.DrawList.Count];
        for (int i = 0; i < picture.Length; i++) picture[i] = host.DrawList[i];
        var font = BarePicture.LoadFont();
        // Only valid after the steps above: the constructor reads the drawn 3D list and the main
        // camera, throws if that camera has no unmasked blur, and loads its textures and shader
        // into the open window.
        var world = new BareBlurredWorld(parts.Width, parts.Height);
        // The bare loop's picture goes beside the engine's: roster.png gives roster-bare.png, for
        // comparing the two by eye.
        if (Environment.GetEnvironmentVariable("QV_BENCH_SHOT") is { Length: > 0 } bareShot)
            world.Frame(picture, font, host.DrawList.Background, Path.ChangeExtension(bareShot, null) + "-bare.png");
        // Each variant of our frame against the bare loop drawing what it draws: the blurred world and the list, or the list alone.
        (string Name, bool SkipScene)[] variants = [("whole frame", false), ("without the 3D picture", true)];
        // The lists share one index: 0 is the blurred world with the UI list, 1 the UI list alone.
        // The ratios printed below pair ours[v] with bare[v], so the order of the variants must
        // match that of the bare loops.
        var ours = variants.Select(_ => new List<double>()).ToArray();
        var present = variants.Select(_ => new List<double>()).ToArray();
        var bare = variants.Select(_ => new List<double>()).ToArray();
        var build = new List<double>();
        long allocated = 0;
        var sw = new Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            for (int v = 0; v < variants.Length; v++)
            {
                parts.SkipScene = variants[v].SkipScene;
                // These results are dropped. The readings after the loop are divided by the frame
                // count, so they must cover the frames of this variant only.
                parts.TakePresentMs();
                parts.TakeUiPassMs();
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                for (int f = 0; f < frames; f++) host.Step(EngineHost.HeadlessFrameTime);
                ours[v].Add(sw.Elapsed.TotalMilliseconds / frames);
                present[v].Add(parts.TakePresentMs() / frames);
                if (v == 0) build.Add(parts.TakeUiPassMs() / frames);
                // The first round counts as warm-up. With 6 rounds of 60 frames, the sum covers 5
                // x 60 = 300 frames, the same number the report divides by.
                if (r > 0 && v == 0) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            // The last variant leaves this true, so it is put back once the engine's frames of the
            // round are done.
            parts.SkipScene = false;
            sw.Restart();
            for (int f = 0; f < frames; f++) world.Frame(picture, font, host.DrawList.Background);
            bare[0].Add(sw.Elapsed.TotalMilliseconds / frames);
            sw.Restart();
            for (int f = 0; f < frames; f++) BarePicture.Draw(picture, font, host.DrawList.Background);
            bare[1].Add(sw.Elapsed.TotalMilliseconds / frames);
        }
        Console.WriteLine($"bare raylib loop: the blurred world ({world.Primitives} primitives) and the UI list {Median(bare[0]):F3} ms/frame, the UI list alone {Median(bare[1]):F3} ms/frame");
        for (int v = 0; v < variants.Length; v++)
        {
            // Each median is taken by itself, so the frame time and the drawing time may come from
            // different rounds, and "the rest" is a difference of medians.
            double o = Median(ours[v]), p = Median(present[v]), b = Median(bare[v]);
            Console.WriteLine($"squad {variants[v].Name,-24} {o,8:F3} ms/frame (drawing and swap {p:F3}, the rest {o - p:F3}), ratio to the bare loop drawing the same {o / b:F3}");
        }
        Console.WriteLine($"squad UI pass (the list built or kept): {Median(build):F3} ms/frame");
        Console.WriteLine($"squad whole frame: {allocated / (double)((rounds - 1) * frames):F1} B/frame once warm ({rounds} rounds of {frames} frames each)");
        // The world and the font hold raylib resources loaded in the host's window, so they are
        // released before the host.
        world.Dispose();
        Raylib.UnloadFont(font);
        host.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        return Median(bare[0]) > 0 ? 0 : 2;
    }

    /// <summary>
    /// Sorts the caller's list in place and takes the upper middle for an even count: of six
    /// values, index 3, the fourth smallest. An empty list throws.
    /// </summary>
    static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }
}
