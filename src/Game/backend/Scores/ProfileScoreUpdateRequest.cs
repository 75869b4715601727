using System.Globalization;

namespace Qorvanguard.Game.Backend;

/// <summary>POST "scores/profile/{mode}/{id}/set": "league_id" when given, one field per score with its change text, then the change id.</summary>
public sealed class ProfileScoreUpdateRequest : BaseRequest
{
    public readonly NBProfileScores record;
    public readonly NBUser owner;
    public readonly List<KeyValuePair<string, string>> changes;

    public ProfileScoreUpdateRequest(NBProfileScores record, IDictionary<string, string> changes, string? league_id, string? TAG, string? requestId = null)
        : base(REQ_TYPE.HTTP_POST, "scores/profile/{0}/{1}/set", TAG)
    {
        this.record = record;
        owner = record.parent;
        this.changes = [.. changes];
        foreach (var (name, text) in this.changes)
        {
            var number = text.StartsWith('+') || text.StartsWith('-') ? text[1..] : text;
            if (!double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
                throw new ArgumentException("A score change is a number, or + or - and a number: " + name + " " + text, nameof(changes));
        }
        if (!string.IsNullOrEmpty(league_id)) AddField("league_id", league_id);
        foreach (var (name, text) in this.changes) AddField(name, text);
        // One id per change, the same on every retry (and on a later start's, when given): a retried "+1" counts
        // once, two equal changes twice.
        AddField(WalletChangeRequest.RequestIdField, requestId ?? Guid.NewGuid().ToString(NBManager.GUID_FORMAT_STRING));
    }

    public override string GetURL() => "scores/profile/" + owner.Path + "/set";

    public override bool ProcessResponse(string? output)
    {
        new ProfileScoreUpdateResponse(this).Parse(output);
        return true;
    }
}
