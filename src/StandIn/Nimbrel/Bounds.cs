using System.Globalization;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// The sizes a client may send, the same wherever one kind of value appears: an identity (a path's id, a user
/// name), a name (a score, a currency, a storage version), a storage key, and how many of them one call or one
/// account may hold. Every refusal is a 400 that says the limit.
/// </summary>
public static class Bounds
{
    /// <summary>An identity's letters at most: the width of its column.</summary>
    public const int MaxIdent = 200;
    public const int MaxName = 100;
    public const int MaxKey = 200;
    /// <summary>Scores, currencies or attributes one call may name.</summary>
    public const int MaxPerCall = 100;
    /// <summary>Profile scores or attributes one account may hold.</summary>
    public const int MaxPerAccount = 200;

    static string Limit(int n) => n.ToString(CultureInfo.InvariantCulture);

    static bool Clean(string s)
    {
        foreach (var ch in s)
            if (char.IsControl(ch)) return false;
        return true;
    }

    public static string Ident(string id) =>
        id.Length is > 0 and <= MaxIdent && Clean(id) ? id : throw NimbrelError.BadRequest("An id has 1 to " + Limit(MaxIdent) + " letters and no control characters");

    /// <summary>A score's, a currency's or a storage version's name.</summary>
    public static string Name(string name, string what) =>
        name.Length is > 0 and <= MaxName && Clean(name) ? name : throw NimbrelError.BadRequest("A " + what + " name has 1 to " + Limit(MaxName) + " letters and no control characters");

    public static string Key(string key) =>
        key.Length is > 0 and <= MaxKey && Clean(key) ? key : throw NimbrelError.BadRequest("A storage key has 1 to " + Limit(MaxKey) + " letters and no control characters");

    /// <summary>Refuses a call that names more than <see cref="MaxPerCall"/> values of a kind.</summary>
    public static void PerCall(int count, string what)
    {
        if (count > MaxPerCall) throw NimbrelError.BadRequest("At most " + Limit(MaxPerCall) + " " + what + " in one call");
    }

    /// <summary>Refuses a change that leaves an account with more than <see cref="MaxPerAccount"/> rows of the table.</summary>
    public static void PerAccount(NimbrelTransaction tx, string table, long account, string what)
    {
        if (tx.Long("SELECT COUNT(*) FROM " + table + " WHERE account_id = @p0", account) > MaxPerAccount)
            throw NimbrelError.BadRequest("An account holds at most " + Limit(MaxPerAccount) + " " + what);
    }
}
