/*
 * Times the squad roster's sort and grid layout without a window, or hands over to
 * SquadWindowFrames when the first argument is --window. The headless path fills one grid with 62
 * cards, then takes each sort through an unmeasured warm-up and a timed loop over the same cards.
 * It prints the mean microseconds and allocated bytes of one sort plus layout.
 */
using System.Diagnostics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Ui.Squad;
using SquadSort = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadSort;

// The story list's sort: 62 cards ordered by each sort and laid out in their grid, headless; with --window the
// roster screen in a window beside a bare raylib loop drawing its list.
if (args.Length > 0 && args[0] == "--window")
{
    // Both loops under the game's allocator settings.
    NativeHeapTrim.BoundFreeEnds();
    return Qorvanguard.Squad.Bench.SquadWindowFrames.Run();
}
var root = Path.Combine(Path.GetTempPath(), "qv-squad-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(root);
using var host = new EngineHost(new HeadlessBackend(), new EngineOptions { DataRoot = root, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
BalanceData.LoadAll();
RewardServices.LoadTables();
var ui = UIRoot.Create();
var grid = new GameObject("Grid").AddComponent<UIGrid>();
grid.Transform.SetParent(ui.Transform, false);
grid.CellWidth = 146f;
grid.CellHeight = 196f;
grid.MaxPerLine = 6;
var cards = new List<SquadCard>();
for (int i = 0; i < 62; i++)
{
    // Two digits keep the names in number order when compared as text: 02 comes before 10, where a
    // bare 2 would follow it.
    var c = SquadCard.Create(grid.Transform, i.ToString("00") + "_SquadObject")!;
    c.InitSquad((Qorvanguard.Game.Rules.Characters.ePlayerCharacter)i, false);
    cards.Add(c);
}
host.RunFrames(2);
const int warm = 500, runs = 5000;
Console.WriteLine($"{"sort",-10} {"us/sort",9} {"B/sort",9}");
foreach (var sort in new[] { SquadSort.ALL, SquadSort.RARITY, SquadSort.RATING, SquadSort.WEAPON, SquadSort.ADVANTAGE })
{
    for (int i = 0; i < warm; i++) PanelMenuSquad.Layout(PanelMenuSquad.Sorted(cards, sort, true, false), grid, false, null);
    // The counter covers this thread only. The stopwatch object made after this reading is counted
    // too, but spread over 5000 runs it is lost in the rounding.
    long before = GC.GetAllocatedBytesForCurrentThread();
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < runs; i++) PanelMenuSquad.Layout(PanelMenuSquad.Sorted(cards, sort, true, false), grid, false, null);
    sw.Stop();
    Console.WriteLine($"{sort,-10} {sw.Elapsed.TotalMicroseconds / runs,9:F2} {(GC.GetAllocatedBytesForCurrentThread() - before) / (double)runs,9:F0}");
}
try { Directory.Delete(root, true); } catch (IOException) { }
return 0;
