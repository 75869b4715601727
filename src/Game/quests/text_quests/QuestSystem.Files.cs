/*
 * Builds the section list from text resources: a main file gives the number of sections, and each
 * section file is walked line by line, with '#' markers telling what the next data line means.
 * ReadData drives this and leaves its result in sectionList, where a section's position serves as
 * its id. Constructing a set also restores its saved state, so reading the files brings back
 * earlier play. Apart from that, ResolveOldUserPrefs copies quest records from old preference keys
 * to new ones, numbered by a layout table.
 */
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Quests.TextQuests;

public partial class QuestSystem
{
    public const string MainFile = "quest_system/quest_system.txt";
    public const string SectionFile = "quest_system/quest_system_section_{0}.txt";

    /// <summary>How long the last <see cref="ReadData"/> took, for the start-up figures.</summary>
    public static double LastReadMilliseconds { get; private set; }

    /// <summary>One section of the layout table of the old-key migration: its id, set count and quests per set.</summary>
    public sealed class QuestDataStruct
    {
        public int id;
        public int no_of_set;
        public List<int> no_of_quest_in_set = new();
    }

    /// <summary>
    /// Gives null when the resource is missing. Blank lines are kept as empty strings, so the
    /// callers skip them themselves.
    /// </summary>
    static string[]? ReadLines(string file) =>
        Resources.Load<TextAsset>(file)?.Text.Replace("\r", "").Split('\n').Select(l => l.Trim()).ToArray();

    public void ReadData()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        (sectionList ??= new List<QuestSection>()).Clear();
        (recentClaimList ??= new List<Quest>()).Clear();
        // The lists are already emptied here, so a missing main file leaves no sections rather
        // than those of an earlier read.
        var main = ReadLines(MainFile);
        if (main is null || main.All(l => l.Length == 0))
        {
            EngineLog.Error("Cannot find " + MainFile);
            return;
        }
        int count = ReadSectionCount(main);
        for (int i = 0; i < count; i++)
        {
            var name = string.Format(SectionFile, i);
            var lines = ReadLines(name);
            if (lines is null || lines.All(l => l.Length == 0))
            {
                EngineLog.Error("Cannot find " + name);
                // A missing file does not stop the read, but later sections move down: if file 1
                // of 0 to 2 is absent, section 2 lands at position 1 and ReadSection warns about
                // it.
                continue;
            }
            ReadSection(name, lines);
        }
        LastReadMilliseconds = clock.Elapsed.TotalMilliseconds;
        EngineLog.Info("QuestSystem read " + sectionList.Count + " sections from " + MainFile + " in " + LastReadMilliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " ms" + QS_Colour);
    }

    static readonly string[] MainMarkers = ["#Sections", "#Section_Data_Starts", "#Section_Data_Ends", "#Quest_Set_Starts", "#Quest_Set_Ends"];

    /// <summary>
    /// Returns the first number that follows a "#Sections" marker. "#Sections", "# note", "3" gives
    /// 3, since the note leaves the marker standing. A negative number becomes 0, and so does a
    /// file without a count, in which case no section file is opened.
    /// </summary>
    static int ReadSectionCount(string[] lines)
    {
        string? marker = null;
        foreach (var line in lines)
        {
            if (line == "#EOF") break;
            if (line.StartsWith('#'))
            {
                // A comment keeps the marker it follows.
                if (MainMarkers.FirstOrDefault(m => line.Contains(m[1..])) is { } m) marker = m;
                continue;
            }
            if (line.Length == 0 || marker is null) continue;
            if (marker.Contains("Sections"))
            {
                if (QuestText.TryInt(line, out var n)) return Math.Max(0, n);
                EngineLog.Warning("QuestSystem: section count '" + line + "' is not a number" + QS_Colour);
            }
            // Each marker covers one data line; further lines are ignored until the next marker.
            marker = null;
        }
        return 0;
    }

    /// <summary>
    /// A small state machine: marker remembers the last known '#' line and the next data line uses
    /// it up. The expected order is global header, #Global_Ends, then sets with their quests, then
    /// #EOF. The section joins the list only at #EOF, so a file must have that line for its section
    /// to exist.
    /// </summary>
    void ReadSection(string file, string[] lines)
    {
        int setCount = 0, sectionId = -1;
        QuestSection? section = null;
        QuestSet? set = null;
        string? marker = null;
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            if (line == "#EOF")
            {
                // No section was built, because the header did not parse, gave a set count below 1
                // or was never closed by #Global_Ends.
                if (section is null) return;
                section.Refresh();
                if (section.sectionId != sectionList!.Count)
                    EngineLog.Warning("QuestSystem: " + file + " has section id " + section.sectionId + " at position " + sectionList.Count + "; sections are found by position" + QS_Colour);
                sectionList.Add(section);
                return;
            }
            if (line.StartsWith('#'))
            {
                // The longer names are tested before "#Quest", because "#Quest_Set_Starts"
                // contains "#Quest" as well and would otherwise be taken for a quest marker.
                if (line.Contains("#Global_Starts")) marker = "#Global_Starts";
                else if (line.Contains("#Global_Ends"))
                {
                    marker = "#Global_Ends";
                    if (setCount >= 1) section = new QuestSection(tag, sectionId, setCount);
                }
                else if (line.Contains("#Quest_Set_Starts")) marker = "#Quest_Set_Starts";
                else if (line.Contains("#Quest_Set_Ends"))
                {
                    // The closed set stays current: a data line right after this marker is read as one more of its quests.
                    marker = "#Quest_Set_Ends";
                    // Refresh has to wait for this marker, when the quests have been added, since
                    // it sorts and counts them and marks a set without valid quests as Empty.
                    if (set is not null) { set.Refresh(); section?.AddQuestSet(set); }
                }
                else if (line.Contains("#Quest")) marker = "#Quest";
                continue;
            }
            if (line.Length == 0 || marker is null) continue;
            if (marker.Contains("Global_Starts"))
            {
                // The header is two lines: the set count, then the section id.
                var next = n + 1 < lines.Length ? lines[n + 1] : "";
                // Steps over the section id, which is taken from the very next line, so no blank
                // or comment may stand between the two numbers. "3" then "0" means three sets in
                // section 0.
                n++;
                if (!QuestText.TryInt(line, out var c) || !QuestText.TryInt(next, out var id)) Skipped(file, line + " / " + next);
                else { setCount = c; sectionId = id; }
            }
            else if (marker.Contains("Quest_Set_Starts")) set = ReadSet(file, line, sectionId) ?? set;
            else if (marker.Contains("Quest")) ReadQuest(file, line, sectionId, set);
            // Uses the marker up: of two data lines after one "#Quest", only the first is read.
            marker = null;
        }
    }

    /// <summary>
    /// A line too short to have the column counts as not deleted; "y" and "Y" both count as
    /// deleted.
    /// </summary>
    static bool Deleted(string[] f, int index) => index < f.Length && f[index].Trim().Equals("y", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Columns are id, quest count, deletion mark and name: "2|3|y|Guide" is set 2 with three
    /// quests, marked deleted. Fewer than four columns give null without a warning; numbers that do
    /// not parse are logged.
    /// </summary>
    static QuestSet? ReadSet(string file, string line, int sectionId)
    {
        var f = line.Split('|').Select(s => s.Trim()).ToArray();
        if (f.Length < 4) return null;
        if (!QuestText.TryFloat(f[0], out var id) || !QuestText.TryInt(f[1], out var quests)) { Skipped(file, line); return null; }
        return new QuestSet(tag, sectionId, id, quests, f[3], Deleted(f, 2));
    }

    /// <summary>
    /// Needs six columns, the last being the deletion mark, and a current set, from which the quest
    /// takes its set id. Backslashes are stripped from the fourth and fifth columns.
    /// </summary>
    static void ReadQuest(string file, string line, int sectionId, QuestSet? set)
    {
        var f = line.Split('|').Select(s => s.Trim()).ToArray();
        if (f.Length < 6 || set is null) return;
        if (!QuestText.TryFloat(f[0], out var id) || !QuestText.TryInt(f[1], out var category)) { Skipped(file, line); return; }
        set.AddQuest(new Quest(tag, sectionId, set.setId, id, category, f[2], f[3].Replace("\\", ""), f[4].Replace("\\", ""), Deleted(f, 5)));
    }

    static void Skipped(string file, string line) =>
        EngineLog.Warning("QuestSystem: " + file + ": a number does not parse, line skipped: " + line + QS_Colour);

    public const string LayoutFile = "quest_system/quest_system_layout.txt";

    /// <summary>Copies the per-quest records of the old key family into the new one by the layout table.</summary>
    public void ResolveOldUserPrefs() => ResolveOldUserPrefs(ReadLines(LayoutFile) ?? []);

    /// <summary>
    /// A row is the id, the number of sets and the quests per set: "1,2,5^4" gives id 1, 2 sets and
    /// counts 5 and 4. One count that does not parse drops the whole row.
    /// </summary>
    public static List<QuestDataStruct> ReadLayout(IEnumerable<string> lines)
    {
        var table = new List<QuestDataStruct>();
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line == "#EOF") break;
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // At most nine rows are taken; lines after that are not even checked.
            if (table.Count == 9) break;
            var f = line.Split(',');
            if (f.Length < 3 || !QuestText.TryInt(f[0], out var id) || !QuestText.TryInt(f[1], out var sets)) { Skipped(LayoutFile, line); continue; }
            var counts = new List<int>();
            bool ok = true;
            foreach (var c in f[2].Trim().Split('^'))
                if (QuestText.TryInt(c, out var q)) counts.Add(q); else ok = false;
            if (!ok) { Skipped(LayoutFile, line); continue; }
            table.Add(new QuestDataStruct { id = id, no_of_set = sets, no_of_quest_in_set = counts });
        }
        return table;
    }

    /// <summary>
    /// Old keys number quests within each set, new keys number them straight through the row. With
    /// counts 2^3 in the first row, Quest_0_1_2 becomes NewQuest_0_1_2 and Quest_0_2_1 becomes
    /// NewQuest_0_1_3. The first number is the row's position in the table, not its id.
    /// </summary>
    public static void ResolveOldUserPrefs(IEnumerable<string> layout)
    {
        var table = ReadLayout(layout);
        for (int s = 0; s < table.Count; s++)
        {
            int n = 1;
            for (int k = 1; k <= table[s].no_of_quest_in_set.Count; k++)
                for (int q = 1; q <= table[s].no_of_quest_in_set[k - 1]; q++)
                {
                    var oldKey = "Quest_" + s + "_" + k + "_" + q;
                    // The number advances before the old key is looked up, so a missing record
                    // leaves a gap instead of shifting the quests after it.
                    var newKey = "NewQuest_" + s + "_1_" + n++;
                    if (!Prefs.HasKey(oldKey)) continue;
                    var text = Prefs.GetString(oldKey);
                    EngineLog.Error("Key = " + oldKey);
                    EngineLog.Error("Data = " + text);
                    EngineLog.Error("NewData = " + text);
                    EngineLog.Error("newkey = " + newKey);
                    // The old record stays where it is, so running this again copies it over the
                    // new key once more.
                    Prefs.SetString(newKey, text);
                }
        }
    }
}
