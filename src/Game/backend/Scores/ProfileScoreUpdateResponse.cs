namespace Qorvanguard.Game.Backend;

/// <summary>The reply's scores replace the record; without them the changes are applied locally.</summary>
public sealed class ProfileScoreUpdateResponse(ProfileScoreUpdateRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        var r = (ProfileScoreUpdateRequest)request;
        if (!ParseOrFail(output, Nimbrel.Events.Scores.RaiseEvent, "OnProfileScoreUpdateFailed")) return;
        if (raw_data!.Map("profile_scores") is { } scores) r.record.set(scores);
        else r.record.ApplyChanges(r.changes);
        Nimbrel.Events.Scores.RaiseEvent("OnProfileScoresUpdated", r.owner, r.record, r.TAG);
    }
}
