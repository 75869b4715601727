namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// What a profile search may look for and show of other players. Social and device identities and e-mail are
/// private, since a login needs no password: they are found by the whole value only (a device looking for its own
/// profile, a social login for its account), never by a partial match or a range, and a result shows only the
/// private values its caller already named.
/// </summary>
public static class SearchPrivacy
{
    static readonly HashSet<string> Private = new(StringComparer.OrdinalIgnoreCase)
    {
        "email", "fbid", "googleid", "twitterid", "deviceid", "device_id", "FB_ID", "GP_ID", "FB_Email", "kx_device_id", "fault",
    };

    public static bool IsPrivate(string attribute) =>
        Private.Contains(attribute) || attribute.EndsWith("_token", StringComparison.OrdinalIgnoreCase);

    /// <summary>The attributes a search hands out: the public ones and the private ones the query named.</summary>
    public static WireObject Shown(WireObject attribs, IReadOnlyCollection<string> named)
    {
        var shown = new WireObject();
        foreach (var (name, value) in attribs)
            if (!IsPrivate(name) || named.Contains(name)) shown.Set(name, value);
        return shown;
    }
}
