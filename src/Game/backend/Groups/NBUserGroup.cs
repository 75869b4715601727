namespace Qorvanguard.Game.Backend;

/// <summary>
/// A group of users (a clan or a faction), shared by reference between the caller, its requests and their replies.
/// Every reply about the group is applied to the one record in place.
/// </summary>
public abstract class NBUserGroup
{
    public Guid id;
    public string? name, description, image_url, membership;
    public readonly Dictionary<string, object?> attributes = new(StringComparer.Ordinal);
    // The service's credit and tax texts; the game keeps them as they come and never reads them.
    public string? join_credits, join_taxes, activity_credits, activity_taxes, resources;
    public NBGroupProfileScores scores;
    public NBGroupWallet? wallet;
    public bool npc;

    protected NBUserGroup() { scores = new NBGroupProfileScores(this); }
    protected NBUserGroup(Guid id) : this() { this.id = id; }

    /// <summary>The group type text that names the kind in paths ("clan", "faction").</summary>
    public abstract string GroupType { get; }

    /// <summary>The id as 32 lower-case hexadecimal digits, the one form paths and fields carry.</summary>
    public string IdToString() => id.ToString(NBManager.GUID_FORMAT_STRING);

    /// <summary>
    /// Applies a group object. Every key is checked before any field changes, so a bad object leaves the record
    /// exactly as it was.
    /// </summary>
    public virtual void update(Dictionary<string, object?> data)
    {
        Check(data);
        Apply(data);
    }

    protected virtual void Check(Dictionary<string, object?> data)
    {
        if (!data.TryGetValue("id", out var rawId) || rawId is not string idText) throw new FormatException("The group object has no text \"id\"");
        ParseId(idText);
        foreach (var key in (string[])["name", "description", "image_url", "membership", "join_credits", "join_taxes", "activity_credits", "activity_taxes", "resources"])
            if (data.TryGetValue(key, out var v) && v is not (null or string)) throw new FormatException("The group's \"" + key + "\" is not text");
        foreach (var key in (string[])["attributes", "profile_scores", "wallet"])
            if (data.TryGetValue(key, out var v) && v is not (null or Dictionary<string, object?>)) throw new FormatException("The group's \"" + key + "\" is not an object");
        if (data.TryGetValue("attributes", out var a) && a is null) throw new FormatException("The group's \"attributes\" is not an object");
        if (data.Map("profile_scores") is { } ps) NBGroupProfileScores.Check(ps);
        if (data.Map("wallet")?.Map("currencies") is { } cur) NBGroupProfileScores.Check(cur);
        if (data.TryGetValue("npc", out var n) && n is not bool) throw new FormatException("The group's \"npc\" is not a boolean");
    }

    protected virtual void Apply(Dictionary<string, object?> data)
    {
        id = ParseId((string)data["id"]!);
        if (data.TryGetValue("name", out var v)) name = v as string;
        if (data.TryGetValue("description", out v)) description = v as string;
        if (data.TryGetValue("image_url", out v)) image_url = v as string;
        if (data.TryGetValue("membership", out v)) membership = v as string;
        if (data.Map("attributes") is { } attrs)
        {
            attributes.Clear();
            foreach (var (k, value) in attrs) attributes[k] = value;
        }
        // A null credit or tax text keeps the one held; only a null display text clears.
        join_credits = data.Text("join_credits") ?? join_credits;
        join_taxes = data.Text("join_taxes") ?? join_taxes;
        activity_credits = data.Text("activity_credits") ?? activity_credits;
        activity_taxes = data.Text("activity_taxes") ?? activity_taxes;
        resources = data.Text("resources") ?? resources;
        if (data.Map("profile_scores") is { } ps) scores.set(ps);
        if (data.Map("wallet") is { } w) (wallet ??= new NBGroupWallet(this)).set(w);
        if (data.TryGetValue("npc", out v)) npc = (bool)v!;
    }

    /// <summary>
    /// Reads an id in the standard text forms only: 32 digits, or 8-4-4-4-12 groups, either optionally in braces or
    /// parentheses. The hex-brace form a lenient parser also takes is refused.
    /// </summary>
    public static Guid ParseId(string? text) =>
        TryParseId(text, out var g) ? g : throw new FormatException("Not a group id: \"" + text + "\"");

    /// <summary>The same reading as <see cref="ParseId"/>, answering false for a text in no standard form.</summary>
    public static bool TryParseId(string? text, out Guid id)
    {
        // The exact parser still trims white space, which no standard form carries.
        if (text != null && text.Length == text.Trim().Length)
            foreach (var format in (string[])["N", "D", "B", "P"])
                if (Guid.TryParseExact(text, format, out id)) return true;
        id = Guid.Empty;
        return false;
    }

    public void ListGroupStateKeys(string version, string? TAG) => NBManager.ListGroupStateKeys(this, version, TAG);

    public void FetchGroupState(NBUser? user, string version, IList<string>? keys, string? TAG) => NBManager.FetchGroupState(this, user, version, keys, TAG);

    public void UpdateGroupState(NBUser? user, IDictionary<string, string?> states, string version, string? TAG) =>
        NBManager.UpdateGroupState(this, user, states, version, TAG);

    public void Lock(NBUser user, long timeout, string? TAG)
    {
        CheckLockUser(user);
        GroupCallRequest.GroupLock(this, user, timeout, TAG).Execute();
    }

    public void Unlock(NBUser user, string? TAG)
    {
        CheckLockUser(user);
        GroupCallRequest.GroupUnlock(this, user, TAG).Execute();
    }

    static void CheckLockUser(NBUser user)
    {
        if (string.IsNullOrEmpty(user.mode)) throw new ArgumentException("user mode cannot be empty");
        if (string.IsNullOrEmpty(user.id)) throw new ArgumentException("user id cannot be empty");
    }

    internal static ulong Count(Dictionary<string, object?> data, string key) =>
        data.TryGetValue(key, out var v) && v is long l && l >= 0 ? (ulong)l : throw new FormatException("The group's \"" + key + "\" is not a whole number");

}
