namespace Qorvanguard.Game.Backend;

/// <summary>
/// A saved update: the id follows the identity attribute when that attribute is the mode's own ("deviceid" of a
/// device user, "email", "username"); a social user's id stays its social id whatever its "deviceid" becomes. The
/// user's groups follow the profile the answer carries.
/// </summary>
public sealed class ProfileUpdateResponse(ProfileUpdateRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        var r = (ProfileUpdateRequest)request;
        if (!ParseOrFail(output, Nimbrel.Events.UserProfile.RaiseEvent, "OnProfileUpdateFailed")) return;
        var user = r.user;
        var identity = user.IdentityAttribute;
        bool idFollows = identity != "deviceid" || user.mode is "deviceid" or "guest";
        foreach (var (name, value) in r.sent)
            if (idFollows && name == identity && !string.IsNullOrEmpty(value)) user.id = value;
        user.ForgetSent(r.sent);
        // The answer's profile names the user's groups as they are now; the ones held may date from an earlier answer
        // (a clan as its founding answer had it), and the facade takes the player's clan from them again.
        if (raw_data?.Map("profile") is { } profile) user.update_groups(profile);
        Nimbrel.Events.UserProfile.RaiseEvent("OnProfileUpdated", user, r.TAG);
    }
}
