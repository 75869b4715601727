using System.Text.Json;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// The operator's side of the stand-in: a new catalogue item and profile locks, taken with the operator's secret
/// only, and the short list of ordinary routes the operator's secret also opens (a reported player's profile,
/// leagues and boards, and the clearing session and score changes sent in his name). Every game process holds the
/// game's secret, so it never opens the administrative routes.
/// </summary>
public static class AdminRoutes
{
    public const int LockedCode = -10007;
    public const string LockedCodeStr = "E_PROFILE_LOCKED";
    public const int MaxUsersPerLock = 50;

    public static NimbrelError Locked() => new(LockedCode, LockedCodeStr, "Profile locked");

    /// <summary>Refuses the game's secret on an administrative route and the operator's on any route not listed.</summary>
    public static void CheckCaller(string method, string[] s, bool byOperator)
    {
        bool admin = IsAdmin(method, s);
        if (admin && !byOperator) throw new NimbrelError(401, "E_INVALID_SECRET", "Invalid secret key");
        if (byOperator && !admin && !OperatorMayUse(method, s)) throw new NimbrelError(403, "E_NOT_ALLOWED", "Not open to this key");
    }

    static bool IsAdmin(string method, string[] s) =>
        method == "POST" && ((s.Length == 2 && s[0] == "profile" && s[1] is "lock" or "unlock")
                             || (s.Length == 4 && s[0] == "inventory" && s[1] == "admin" && s[2] == "item" && s[3] == "new"));

    /// <summary>The ordinary routes the operator's tools use; all others stay the game's.</summary>
    public static bool OperatorMayUse(string method, string[] s)
    {
        bool get = method == "GET", post = method == "POST";
        return s[0] switch
        {
            // Profile read and update (the existing-leagues map), not login, search or creation.
            "profile" => s.Length == 3 && s[1] != "search",
            "leagues" => (s.Length == 2 && get) || (s.Length == 3 && s[2] == "join" && post),
            "leaderboards" => get && (s.Length == 1 || (s.Length >= 4 && s[1] == "user")),
            "session" => post && s.Length == 4 && s[3] == "new_completed",
            "scores" => post && s.Length == 5 && s[1] == "profile" && s[4] == "set",
            // The creator lists the catalogue before it adds what is missing.
            "inventory" => get && s.Length == 2 && s[1] == "list",
            _ => false,
        };
    }

    /// <summary>"item": a JSON object with "name", "description", "parents" and "status"; a name already in the catalogue is refused.</summary>
    public static WireObject NewItem(NimbrelCall call, NimbrelTransaction tx)
    {
        string name, description, status;
        try
        {
            using var doc = JsonDocument.Parse(call.First("item") ?? throw NimbrelError.BadRequest("\"item\" is required"));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw NimbrelError.BadRequest("\"item\" is a JSON object");
            name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()!.Trim() : "";
            description = root.TryGetProperty("description", out var d) && d.ValueKind == JsonValueKind.String ? d.GetString()! : "";
            status = root.TryGetProperty("status", out var st) && st.ValueKind == JsonValueKind.String ? st.GetString()! : "ACTIVE";
        }
        catch (JsonException) { throw NimbrelError.BadRequest("\"item\" is a JSON object"); }
        if (name.Length is 0 or > 200 || name.Any(char.IsControl)) throw NimbrelError.BadRequest("An item needs a name of 1 to 200 characters");
        if (description.Length > 1000 || status.Length > 100) throw NimbrelError.BadRequest("Item text too long");
        if (tx.Long("SELECT COUNT(*) FROM inventory_items WHERE name = @p0", name) > 0)
            throw new NimbrelError(409, "E_ITEM_EXISTS", "An item of that name exists");
        var id = Guid.NewGuid().ToString("N");
        tx.Execute("INSERT INTO inventory_items (id, name, type, description, status, total_units, available_units, max_transfer_units) " +
                   "VALUES (@p0, @p1, @p2, @p3, @p4, @p5, @p5, @p5)", id, name, "character", description, status, InventoryRoutes.Infinite);
        return new WireObject().Set("item", new WireObject().Set("id", id).Set("name", name).Set("description", description).Set("status", status));
    }

    /// <summary>
    /// "users": a JSON array of {"mode", "id"}; every named profile must exist, and all are changed or none. A lock
    /// ends the player's sessions and chat; after an unlock he signs in again.
    /// </summary>
    public static WireObject Lock(NimbrelCall call, NimbrelTransaction tx, bool locked)
    {
        var accounts = new List<long>();
        try
        {
            using var doc = JsonDocument.Parse(call.First("users") ?? throw NimbrelError.BadRequest("\"users\" is required"));
            if (doc.RootElement.ValueKind != JsonValueKind.Array || doc.RootElement.GetArrayLength() is 0 or > MaxUsersPerLock)
                throw NimbrelError.BadRequest("\"users\" is an array of 1 to " + MaxUsersPerLock + " profiles");
            foreach (var u in doc.RootElement.EnumerateArray())
            {
                if (u.ValueKind != JsonValueKind.Object || !u.TryGetProperty("mode", out var m) || m.ValueKind != JsonValueKind.String
                    || !u.TryGetProperty("id", out var i) || i.ValueKind != JsonValueKind.String)
                    throw NimbrelError.BadRequest("A profile is named by \"mode\" and \"id\"");
                accounts.Add(Accounts.Find(tx, m.GetString()!, i.GetString()!));
            }
        }
        catch (JsonException) { throw NimbrelError.BadRequest("\"users\" is a JSON array"); }
        foreach (var a in accounts)
        {
            tx.Execute("UPDATE accounts SET locked = @p0 WHERE id = @p1", locked ? 1 : 0, a);
            // A lock takes effect at once: a session issued before it acts for the player no more.
            if (locked) ProfileRoutes.EndSessions(call, tx, a, "Profile locked");
        }
        return [];
    }

    public static bool IsLocked(NimbrelTransaction tx, long account) =>
        Accounts.Flag(tx.Scalar("SELECT locked FROM accounts WHERE id = @p0", account));
}
