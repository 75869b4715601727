using Qorvanguard.Engine;

namespace Qorvanguard.Game.Backend;

/// <summary>
/// {"random":{"data":[…]}}: each entry a user with its mode, id, profile scores, flags and text attributes. A
/// number among the attributes is kept as its text and a null entry skipped, so one odd entry does not leave the
/// search without an answer; a reply without the list is the failure event (-20). An empty list is a success.
/// </summary>
public sealed class RandomOppnSearchResponse(RandomOppnSearchRequest of) : BaseResponse(of)
{
    const string Failed = "OnRandomOppnSearchFailed";

    public override void Parse(string? output)
    {
        if (!ParseOrFail(output, Nimbrel.Events.Lobby.RaiseEvent, Failed)) return;
        if (raw_data!.Map("random")?.List("data") is not { } data)
        {
            RaiseInvalid(Nimbrel.Events.Lobby.RaiseEvent, Failed);
            return;
        }
        var users = new List<NBUser>();
        foreach (var item in data)
        {
            if (item is not Dictionary<string, object?> entry) { EngineLog.Warning("Opponent search: an entry that is no object was skipped"); continue; }
            if (ParseOppn(entry) is { } u) users.Add(u);
        }
        Nimbrel.Events.Lobby.RaiseEvent("OnRandomOppnsFound", users, request.TAG);
    }

    /// <summary>One opponent; none (logged) when it lacks its profile scores or names its mode or id in another kind than text.</summary>
    public static NBUser? ParseOppn(Dictionary<string, object?> entry)
    {
        string? mode = null, id = null;
        foreach (var (k, v) in entry)
        {
            var key = k.ToLowerInvariant();
            if (key is not ("mode" or "id")) continue;
            if (v is not (null or string)) return Skip(key);
            if (key == "mode") mode = v as string;
            else id = v as string;
        }
        if (!entry.Keys.Any(k => k.Equals("profile_scores", StringComparison.OrdinalIgnoreCase))) return Skip("profile_scores");
        var user = new NBUser(mode, id);
        var attribs = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (k, v) in entry)
        {
            switch (k.ToLowerInvariant())
            {
                case "mode" or "id": break;
                case "profile_scores":
                    if (v is Dictionary<string, object?> scores) user.update_scores(new Dictionary<string, object?> { ["profile_scores"] = scores });
                    break;
                case "is_bot": user.is_bot = Flag(v) ?? user.is_bot; break;
                case "deleted": user.deleted = Flag(v) ?? user.deleted; break;
                case "locked": user.locked = Flag(v) ?? user.locked; break;
                default:
                    // A number is kept as its text; an object or a list has no attribute form.
                    if (v is null or string or long or double or bool) attribs[k] = NBJson.TextForm(v);
                    break;
            }
        }
        user.update_attribs(new Dictionary<string, object?> { ["attribs"] = attribs });
        return user;
    }

    static bool? Flag(object? v) => v switch
    {
        bool b => b,
        string s => string.Equals(s, "true", StringComparison.OrdinalIgnoreCase),
        _ => null,
    };

    static NBUser? Skip(string what)
    {
        EngineLog.Warning("Opponent search: an entry with an unreadable \"" + what + "\" was skipped");
        return null;
    }
}
