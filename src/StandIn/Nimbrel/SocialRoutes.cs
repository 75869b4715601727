using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// Social access tokens: a linked account's token is stored as its SHA-256 only (never in the clear) with its
/// expiry; the token-information route answers the seconds left for a token it knows.
/// </summary>
public static class SocialRoutes
{
    public const int MaxTokenLength = 4096;

    public static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>The account of a social identity: its own identity, else the one account whose link attribute holds the id.</summary>
    static long Account(NimbrelTransaction tx, string mode, string id)
    {
        var kind = IdentityModes.Require(mode);
        if (Accounts.TryFind(tx, kind, id) is { } account) return account;
        if (kind is not ("fbid" or "googleid")) throw NimbrelError.NoProfile();
        var rows = tx.Rows("SELECT account_id FROM attributes WHERE name = @p0 AND value = @p1 LIMIT 2", kind, id);
        return rows.Count == 1 ? Convert.ToInt64(rows[0][0], CultureInfo.InvariantCulture) : throw NimbrelError.NoProfile();
    }

    /// <summary>Stores a linked account's token; only that account's own caller hands it over.</summary>
    public static WireObject Token(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var account = Callers.Own(call, tx, Account(tx, mode, id));
        var token = call.First("token");
        if (string.IsNullOrEmpty(token) || token.Length > MaxTokenLength) throw NimbrelError.BadRequest("\"token\" missing");
        long? expires = call.First("expires") is { } e ? call.Whole("expires", 0, 0, long.MaxValue) : null;
        var kind = IdentityModes.Require(mode);
        tx.Execute("DELETE FROM social_tokens WHERE account_id = @p0 AND kind = @p1", account, kind);
        tx.Execute("INSERT INTO social_tokens (account_id, kind, token_hash, expires) VALUES (@p0, @p1, @p2, @p3)", account, kind, Hash(token), expires);
        return [];
    }

    /// <summary>{"expires_in": seconds} for a known token (a token without expiry: a day), else an error object.</summary>
    public static string TokenInfo(NimbrelDatabase db, string? token, DateTimeOffset now) =>
        db.RunAsync(tx =>
        {
            if (string.IsNullOrEmpty(token)) return "{\"error\":\"invalid_request\"}";
            var row = tx.Rows("SELECT expires FROM social_tokens WHERE token_hash = @p0", Hash(token)).FirstOrDefault();
            if (row == null) return "{\"error\":\"invalid_token\"}";
            long left = row[0] == null ? 86400 : Convert.ToInt64(row[0], CultureInfo.InvariantCulture) - now.ToUnixTimeSeconds();
            return left <= 0 ? "{\"error\":\"invalid_token\"}" : "{\"expires_in\":" + left.ToString(CultureInfo.InvariantCulture) + "}";
        }).GetAwaiter().GetResult();
}
