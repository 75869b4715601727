namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// The ids of applied changes ("request_id"), kept per account in the change's own transaction: a change whose id
/// is on record was applied before and is not applied again; a change that is refused rolls back its id too.
/// </summary>
public static class ChangeIds
{
    public const string Field = "request_id";
    public const int MaxLength = 64;

    /// <summary>The tables that keep them: one per kind of change.</summary>
    public enum Kind { Wallet, Inventory, Score }

    /// <summary>True when the change was applied before; else its id goes on record in this transaction.</summary>
    public static bool Repeated(NimbrelCall call, NimbrelTransaction tx, long account, Kind kind)
    {
        var requestId = call.First(Field);
        if (string.IsNullOrEmpty(requestId)) return false;
        if (requestId.Length > MaxLength) throw NimbrelError.BadRequest("Bad request id");
        var table = kind switch { Kind.Wallet => "wallet_requests", Kind.Inventory => "inventory_requests", _ => "score_requests" };
        if (tx.Long("SELECT COUNT(*) FROM " + table + " WHERE account_id = @p0 AND request_id = @p1", account, requestId) > 0) return true;
        tx.Execute("INSERT INTO " + table + " (account_id, request_id) VALUES (@p0, @p1)", account, requestId);
        return false;
    }
}
