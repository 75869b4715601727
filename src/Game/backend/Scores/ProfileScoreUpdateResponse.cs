namespace Qorvanguard.Game.Backend;

/// <summary>The reply's scores replace the record; without them the changes are applied locally.</summary>
public sealed class ProfileScoreUpdateResponse(ProfileScoreUpdateRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        var r = (ProfileScoreUpdateRequest)request;
        if (!ParseOrFail(output, Nimbrel.Events.Scores.RaiseEvent, "OnProfileScoreUpdateFailed")) return;
        // Another player's defence win is counted when its match is on record: the service says whether it was.
        if (raw_data!.Text("defence_win") is { } counted) Qorvanguard.Engine.EngineLog.Info("Defence win for " + r.owner.id + ": " + counted);
        if (raw_data!.Map("profile_scores") is { } scores) r.record.set(scores);
        else r.record.ApplyChanges(r.changes);
        Nimbrel.Events.Scores.RaiseEvent("OnProfileScoresUpdated", r.owner, r.record, r.TAG);
    }
}
