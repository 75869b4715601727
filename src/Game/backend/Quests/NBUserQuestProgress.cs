namespace Qorvanguard.Game.Backend;

/// <summary>A user's progress on one quest.</summary>
public class NBUserQuestProgress
{
    public static readonly IReadOnlyList<string> VALID_STATUS_STRS = ["complete", "active", "in_progress", "inactive"];

    public NBUser owner;
    public NBQuest quest;
    public string? status;
    public Dictionary<string, double>? progress;
    public long completion_count;

    public NBUserQuestProgress(NBUser owner, NBQuest quest)
    {
        this.owner = owner;
        this.quest = quest;
    }

    public NBUserQuestProgress(NBUser owner, Dictionary<string, object?> quest_data)
    {
        this.owner = owner;
        quest = new NBQuest();
        update(quest_data);
    }

    /// <summary>Reads the whole reply before changing anything, so an unreadable one leaves the record as it was.</summary>
    public void update(Dictionary<string, object?> quest_data)
    {
        var newStatus = BackendRead.Text(BackendRead.Required(quest_data, "status"), "status");
        Dictionary<string, double>? newProgress = null;
        if (BackendRead.Required(quest_data, "progress") is { } p)
        {
            newProgress = new Dictionary<string, double>();
            foreach (var (key, value) in BackendRead.Map(p, "progress"))
                newProgress[key] = value is double d ? d : throw new FormatException("\"progress\" holds a value that is not a floating number");
        }
        long? count = BackendRead.Has(quest_data, "completion_count", out var c) ? BackendRead.Whole(c, "completion_count") : null;
        var newQuest = new NBQuest(BackendRead.Map(BackendRead.Required(quest_data, "quest"), "quest"));

        status = newStatus;
        if (newProgress != null)
        {
            (progress ??= new Dictionary<string, double>()).Clear();
            foreach (var (k, v) in newProgress) progress[k] = v;
        }
        if (count is { } n) completion_count = n;
        quest = newQuest;
    }

    /// <summary>
    /// Only the four texts the service knows are sent; any other fails here, before a request exists, with the bare
    /// message (no parameter suffix) so what a caller shows or logs is the client's own wording.
    /// </summary>
    public void UpdateStatus(string new_status, string? tag)
    {
        if (!VALID_STATUS_STRS.Contains(new_status))
            throw new ArgumentException("status string '" + new_status + "' not one of " + string.Join(", ", VALID_STATUS_STRS));
        NBManager.UpdateUserQuestStatus(this, new_status, tag);
    }

    public void UpdateProgress(Dictionary<string, double>? new_progress, string? tag) => NBManager.UpdateUserQuestProgress(this, new_progress, tag);
}
