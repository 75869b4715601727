using System.Globalization;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// The wallet. The client chooses the amounts, so the server is the authority: amounts are read in the invariant
/// form (exponents allowed), negative, non-finite and oversized ones are refused, and a debit either takes every
/// currency it names or nothing, never leaving a balance below zero. Balances are kept as whole millionths so
/// sums stay exact. A zero credit creates the currency. A change's id ("request_id") is stored with the change in
/// its transaction, so a retried change, however late and across restarts, is answered with the current wallet
/// without applying again; a refused change stores nothing and may be tried again.
/// </summary>
public static class WalletRoutes
{
    /// <summary>The largest amount one field may move (beyond it a 32-bit float client is no longer exact anyway).</summary>
    public const decimal MaxAmount = 1_000_000_000_000m;
    /// <summary>The largest balance, in millionths; it keeps every sum within a 64-bit whole number.</summary>
    public const long MaxBalanceMicros = 9_000_000_000_000_000_000;

    public static WireObject List(NimbrelTransaction tx, string mode, string id) =>
        new WireObject().Set("wallet", Accounts.Wallet(tx, Accounts.Find(tx, mode, id)));

    public static WireObject Credit(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var account = Accounts.Find(tx, mode, id);
        var amounts = Amounts(call);
        if (ChangeIds.Repeated(call, tx, account, ChangeIds.Kind.Wallet)) return new WireObject().Set("wallet", Accounts.Wallet(tx, account));
        foreach (var (currency, micros) in amounts)
        {
            // Guarded in the statement, like the debit: the sum never passes the limit.
            if (tx.Execute("UPDATE wallet SET micros = micros + @p0 WHERE account_id = @p1 AND currency = @p2 AND micros <= @p3",
                    micros, account, currency, MaxBalanceMicros - micros) > 0) continue;
            if (tx.Long("SELECT COUNT(*) FROM wallet WHERE account_id = @p0 AND currency = @p1", account, currency) > 0)
                throw new NimbrelError(400, "E_WALLET_LIMIT", "The balance would pass its limit") { ExtraData = new WireObject().Set("currency", currency) };
            tx.Execute("INSERT INTO wallet (account_id, currency, micros) VALUES (@p0, @p1, @p2)", account, currency, micros);
        }
        return new WireObject().Set("wallet", Accounts.Wallet(tx, account));
    }

    public static WireObject Debit(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var account = Accounts.Find(tx, mode, id);
        var amounts = Amounts(call);
        if (ChangeIds.Repeated(call, tx, account, ChangeIds.Kind.Wallet)) return new WireObject().Set("wallet", Accounts.Wallet(tx, account));
        foreach (var (currency, micros) in amounts)
        {
            // Guarded in the statement itself: the balance never goes below zero, whatever runs beside it.
            if (tx.Execute("UPDATE wallet SET micros = micros - @p0 WHERE account_id = @p1 AND currency = @p2 AND micros >= @p0", micros, account, currency) == 0 && micros > 0)
                throw new NimbrelError(402, "E_WALLET_INSUFFICIENT_FUNDS", "Insufficient funds")
                {
                    ExtraData = new WireObject().Set("currency", currency),
                };
        }
        return new WireObject().Set("wallet", Accounts.Wallet(tx, account));
    }

    static List<(string Currency, long Micros)> Amounts(NimbrelCall call)
    {
        var list = new List<(string, long)>();
        Bounds.PerCall(call.Fields.Count, "currencies");
        foreach (var (name, values) in call.Fields)
        {
            // The change id tells a retry from a second, equal change.
            if (name is "secret_key" or ChangeIds.Field) continue;
            Bounds.Name(name, "currency");
            foreach (var text in values) list.Add((name, Micros(text)));
        }
        return list;
    }

    public static long Micros(string text)
    {
        if (!decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var amount) || amount < 0 || amount > MaxAmount)
            throw new NimbrelError(400, "E_WALLET_INVALID_AMOUNT", "An amount is a number from 0 to " + MaxAmount.ToString(CultureInfo.InvariantCulture));
        return (long)decimal.Round(amount * 1_000_000m, MidpointRounding.ToEven);
    }
}
