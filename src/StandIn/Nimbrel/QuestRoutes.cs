using System.Globalization;
using System.Text.Json;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// The app's quests and each account's progress on them. The client sends status texts unchecked, so the server is
/// the authority: only the four known statuses are stored, progress numbers must be finite, not negative and
/// bounded, a quest is completed only once its criteria are met by the stored progress and only once unless it
/// repeats, a call changes nothing but the progress of the account its path names, and a list shows that
/// account's rows only.
/// </summary>
public static class QuestRoutes
{
    public static readonly string[] Statuses = ["complete", "active", "in_progress", "inactive"];
    public const double MaxProgress = 1e12;
    public const int MaxProgressEntries = 32;
    public const int MaxProgressKeyLength = 100;
    const string Unstarted = "inactive";

    public static WireObject List(NimbrelCall call)
    {
        bool? deleted = call.First("deleted") switch
        {
            null => null,
            "1" => true,
            "0" => false,
            _ => throw NimbrelError.BadRequest("\"deleted\" must be 0 or 1"),
        };
        return new WireObject().Set("quests", QuestCatalogue.Quests.Where(q => deleted == null || q.Deleted == deleted).Select(q => q.Wire).ToList());
    }

    public static WireObject UserList(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var account = Accounts.Find(tx, mode, id);
        var filter = call.First("status");
        if (filter != null) RequireStatus(filter);
        var list = new List<WireObject>();
        foreach (var quest in QuestCatalogue.Quests.Where(q => !q.Deleted))
        {
            var entry = Entry(tx, account, quest);
            if (filter == null || (string)entry[0].Value! == filter) list.Add(entry);
        }
        return new WireObject().Set("user_quests", list);
    }

    public static WireObject SetStatus(NimbrelCall call, NimbrelTransaction tx, string questId, string mode, string id)
    {
        var account = Accounts.Find(tx, mode, id);
        var quest = Playable(questId);
        var status = RequireStatus(call.First("status"));
        var row = tx.Rows("SELECT status, progress, completion_count FROM user_quests WHERE account_id = @p0 AND quest_id = @p1", account, quest.Id);
        if (status == "complete")
        {
            // A completion is the server's to grant: once for a quest that does not repeat, and only on met criteria.
            bool done = row.Count > 0 && (string)row[0][0]! == "complete";
            long count = row.Count == 0 ? 0 : Convert.ToInt64(row[0][2], CultureInfo.InvariantCulture);
            if (!quest.Repeatable && count > 0) throw new NimbrelError(409, "E_QUEST_ALREADY_COMPLETE", "This quest is completed and does not repeat");
            // Told again while complete, a repeatable quest stays as it is.
            if (done) return new WireObject().Set("user_quest", Entry(tx, account, quest));
            var progress = row.Count == 0 ? [] : ReadProgress((string)row[0][1]!);
            if (quest.Criteria.FirstOrDefault(c => !c.MetBy(progress)) is { } unmet)
                throw new NimbrelError(409, "E_QUEST_CRITERIA_NOT_MET", "\"" + unmet.Field + "\" must be " + unmet.Operator + " " + unmet.Value.ToString(CultureInfo.InvariantCulture));
        }
        if (tx.Execute("UPDATE user_quests SET status = @p0 WHERE account_id = @p1 AND quest_id = @p2", status, account, quest.Id) == 0)
            tx.Execute("INSERT INTO user_quests (account_id, quest_id, status, progress, completion_count) VALUES (@p0, @p1, @p2, '{}', 0)", account, quest.Id, status);
        if (status == "complete") tx.Execute("UPDATE user_quests SET completion_count = completion_count + 1 WHERE account_id = @p0 AND quest_id = @p1", account, quest.Id);
        return new WireObject().Set("user_quest", Entry(tx, account, quest));
    }

    /// <summary>Each field but the secret is one entry; entries given replace the stored ones, others stay.</summary>
    public static WireObject SetProgress(NimbrelCall call, NimbrelTransaction tx, string questId, string mode, string id)
    {
        var account = Accounts.Find(tx, mode, id);
        var quest = Playable(questId);
        var given = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var (name, values) in call.Fields)
        {
            if (name == "secret_key") continue;
            if (name.Length is 0 or > MaxProgressKeyLength || values.Count != 1) throw new NimbrelError(400, "E_BAD_PROGRESS", "Bad progress entry");
            if (!double.TryParse(values[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v < 0 || v > MaxProgress)
                throw new NimbrelError(400, "E_BAD_PROGRESS", "\"" + name + "\" must be a number from 0 to " + MaxProgress.ToString("0", CultureInfo.InvariantCulture));
            given[name] = v;
        }
        if (given.Count == 0) throw new NimbrelError(400, "E_BAD_PROGRESS", "No progress given");
        var row = tx.Rows("SELECT progress FROM user_quests WHERE account_id = @p0 AND quest_id = @p1", account, quest.Id);
        var stored = row.Count == 0 ? new Dictionary<string, double>(StringComparer.Ordinal) : ReadProgress((string)row[0][0]!);
        foreach (var (k, v) in given) stored[k] = v;
        if (stored.Count > MaxProgressEntries) throw new NimbrelError(400, "E_BAD_PROGRESS", "Too many progress entries");
        var text = WireJson.Write(ProgressWire(stored));
        if (row.Count == 0)
            tx.Execute("INSERT INTO user_quests (account_id, quest_id, status, progress, completion_count) VALUES (@p0, @p1, 'in_progress', @p2, 0)", account, quest.Id, text);
        else tx.Execute("UPDATE user_quests SET progress = @p0 WHERE account_id = @p1 AND quest_id = @p2", text, account, quest.Id);
        return new WireObject().Set("user_quest", Entry(tx, account, quest));
    }

    static string RequireStatus(string? status) =>
        status != null && Statuses.Contains(status, StringComparer.Ordinal) ? status
            : throw new NimbrelError(400, "E_BAD_STATUS", "status must be one of " + string.Join(", ", Statuses));

    static QuestCatalogue.QuestDef Playable(string questId) =>
        QuestCatalogue.Quest(questId) is { Deleted: false } q ? q : throw new NimbrelError(404, "E_NO_QUEST", "No such quest");

    /// <summary>The account's record of a quest; one it never touched is unstarted with no progress.</summary>
    static WireObject Entry(NimbrelTransaction tx, long account, QuestCatalogue.QuestDef quest)
    {
        var row = tx.Rows("SELECT status, progress, completion_count FROM user_quests WHERE account_id = @p0 AND quest_id = @p1", account, quest.Id);
        var status = row.Count == 0 ? Unstarted : (string)row[0][0]!;
        var progress = row.Count == 0 ? [] : ReadProgress((string)row[0][1]!);
        long count = row.Count == 0 ? 0 : Convert.ToInt64(row[0][2], CultureInfo.InvariantCulture);
        return new WireObject().Set("status", status).Set("progress", ProgressWire(progress)).Set("completion_count", count).Set("quest", quest.Wire);
    }

    static Dictionary<string, double> ReadProgress(string json)
    {
        var map = new Dictionary<string, double>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(json);
        foreach (var p in doc.RootElement.EnumerateObject()) map[p.Name] = p.Value.GetDouble();
        return map;
    }

    // Always floating numbers, so the client reads each with its point ("5.0").
    static WireObject ProgressWire(Dictionary<string, double> map)
    {
        var wire = new WireObject();
        foreach (var (k, v) in map) wire.Set(k, v);
        return wire;
    }
}
