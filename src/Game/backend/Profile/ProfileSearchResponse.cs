namespace Qorvanguard.Game.Backend;

/// <summary>"count" and "profiles": each found profile becomes a user without mode and id.</summary>
public sealed class ProfileSearchResponse(ProfileSearchRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        if (!ParseOrFail(output, Nimbrel.Events.UserProfile.RaiseEvent, "OnProfileSearchFailed")) return;
        if (!raw_data!.TryWhole("count", out var count)) { RaiseInvalid(Nimbrel.Events.UserProfile.RaiseEvent, "OnProfileSearchFailed"); return; }
        var users = new List<NBUser>();
        if (count > 0)
        {
            foreach (var item in raw_data!.List("profiles") ?? [])
            {
                if (item is not Dictionary<string, object?> p) continue;
                var user = new NBUser();
                user.ReadFlags(p);
                user.update_attribs(p);
                if (p.ContainsKey("profile_scores")) user.update_scores(p);
                users.Add(user);
            }
        }
        Nimbrel.Events.UserProfile.RaiseEvent("OnProfileSearchCompleted", users, request.TAG);
    }
}
