using System.Globalization;

namespace Qorvanguard.Game.Backend;

/// <summary>POST "quests/{quest}/{mode}/{id}/progress" with one field per progress entry.</summary>
public sealed class UserQuestProgressRequest : BaseRequest
{
    public readonly NBUserQuestProgress record;
    public readonly Dictionary<string, double>? new_progress;

    public UserQuestProgressRequest(NBUserQuestProgress record, Dictionary<string, double>? new_progress, string? TAG) : base(REQ_TYPE.HTTP_POST, "quests/{0}/{1}/{2}/progress", TAG)
    {
        this.record = record;
        this.new_progress = new_progress;
        if (new_progress != null)
            foreach (var (key, value) in new_progress) AddField(key, value.ToString("G15", CultureInfo.InvariantCulture));
    }

    public override string GetURL() => "quests/" + record.quest.id.ToString(NBManager.GUID_FORMAT_STRING) + "/" + record.owner.Path + "/progress";

    /// <summary>A missing or empty map is the caller's mistake: it fails here, with the bare message, and nothing is sent.</summary>
    public override void Execute()
    {
        if (new_progress == null) throw new ArgumentNullException(null, "new progress map is null");
        if (new_progress.Count == 0) throw new ArgumentException("new progress map is empty");
        base.Execute();
    }

    public override bool ProcessResponse(string? output)
    {
        new UserQuestProgressResponse(this).Parse(output);
        return true;
    }
}
