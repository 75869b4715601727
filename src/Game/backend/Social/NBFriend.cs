using System.Globalization;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Backend;

public enum SocialFilterMode { ALL = 0, REGISTERED = 1, UNREGISTERED = 2 }

public enum NBFriendStatus { REGISTERED = 0, UNREGISTERED = 1 }

/// <summary>One entry of a friend page: identity, status, attributes, a backend user when the entry gives one, and a picture.</summary>
public sealed class NBFriend
{
    static readonly string[] Services = ["fb", "facebook", "google", "g+", "tw", "twitter"];

    public string? mode;
    public string? id = "";
    public NBFriendStatus status = NBFriendStatus.UNREGISTERED;
    public readonly Dictionary<string, string> attrs = new(StringComparer.Ordinal);
    public NBUser? user;
    public string? src;
    public Texture? picture;

    /// <summary>Reads one friend entry of the user's friend page; throws when "status" or the picture's address is missing.</summary>
    public static NBFriend Read(Dictionary<string, object?> o, NBUser of)
    {
        var f = new NBFriend { mode = o.TryGetValue("mode", out var m) && m is string ms ? ms : of.mode };
        if (o.Text("src") is { } source)
        {
            f.src = source;
            if (Array.IndexOf(Services, source) >= 0) f.mode = source;
        }
        f.id = o.TryGetValue("id", out var i) && i != null ? NBJson.TextForm(i) : "";
        var status = o.Text("status") ?? throw new FormatException("\"status\" is required");
        f.status = status.ToLowerInvariant() == "unregistered" ? NBFriendStatus.UNREGISTERED : NBFriendStatus.REGISTERED;
        f.attrs["picture_url"] = o.Map("picture")?.Map("data")?.Text("url") ?? throw new FormatException("\"picture\".\"data\".\"url\" is required");
        if (o.Map("attribs") is { } attribs)
        {
            f.user = new NBUser(f.mode, f.id);
            f.user.update_attribs(new Dictionary<string, object?> { ["attribs"] = attribs });
            if (o.Map("profile_scores") is { } scores) f.user.update_scores(new Dictionary<string, object?> { ["profile_scores"] = scores });
        }
        foreach (var (k, v) in o)
            if (k is not ("id" or "mode" or "status" or "picture" or "attribs" or "profile_scores")) f.attrs[k] = NBJson.TextForm(v) ?? "";
        return f;
    }

    /// <summary>A blank 128 × 128 picture at once; the image at the friend's address replaces it once downloaded. A second call starts nothing.</summary>
    public void LoadPicture()
    {
        if (picture != null) return;
        picture = new Texture(128, 128, new byte[128 * 128 * 4], "friend");
        if (attrs.TryGetValue("picture_url", out var url) && url.Length > 0) Nimbrel.Utils.LoadImgToTexture(url, t => picture = t);
    }
}

/// <summary>A friend request waiting for the user.</summary>
public struct NBFriendRequest
{
    public string? req_id;
    public NBUser? sender;
    public DateTime? expiry;

    public static NBFriendRequest Read(Dictionary<string, object?> o)
    {
        var r = new NBFriendRequest { req_id = o.Text("id") ?? throw new FormatException("\"id\" is required") };
        if (o.Text("expiry") is { } e) r.expiry = DateTimeOffset.ParseExact(e, NBManager.DEFAULT_DATE_FORMAT, NBManager.ci, DateTimeStyles.None).UtcDateTime;
        if (o.Map("sender") is { } s)
        {
            var u = new NBUser();
            u.update_attribs(s);
            Identify(u);
            r.sender = u;
        }
        return r;
    }

    /// <summary>A user known only by attributes takes the first identity they hold, in the identity order.</summary>
    internal static void Identify(NBUser u)
    {
        foreach (var name in NBUser.ID_ATTRS)
            if (u.attribs.TryGetValue(name, out var v) && !string.IsNullOrEmpty(v))
            {
                u.mode = NBUser.getServiceForMode(name);
                u.id = v;
                return;
            }
    }
}
