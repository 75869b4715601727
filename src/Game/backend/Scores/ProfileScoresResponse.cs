namespace Qorvanguard.Game.Backend;

/// <summary>The fetched scores replace the user's record; a reply without them is a failure, so a caller never waits in vain.</summary>
public sealed class ProfileScoresResponse(ProfileScoresRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        var r = (ProfileScoresRequest)request;
        if (!ParseOrFail(output, Nimbrel.Events.Scores.RaiseEvent, "OnProfileScoresRetrievalFailed")) return;
        if (!r.user.update_scores(raw_data!)) { RaiseInvalid(Nimbrel.Events.Scores.RaiseEvent, "OnProfileScoresRetrievalFailed"); return; }
        Nimbrel.Events.Scores.RaiseEvent("OnProfileScoresRetrieved", r.user, r.user.profile_scores, r.TAG);
    }
}
