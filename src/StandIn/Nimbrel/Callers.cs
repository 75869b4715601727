using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// Who sent a request. The game's secret only says which game is asking; a login (or the creation of an account)
/// issues a random session token bound to that account, and a request that acts for an account must carry one of
/// that account's tokens ("Authorization: Bearer …"). Tokens are kept as their SHA-256 only, live
/// <see cref="IdleLife"/> past their last use, outlive a restart of the server, and end at the account's logout.
/// </summary>
public static class Callers
{
    public const string Scheme = "Bearer ";
    /// <summary>The field of a login's (and an account creation's) answer that holds the new session's token.</summary>
    public const string AnswerField = "session_token";
    public static readonly TimeSpan IdleLife = TimeSpan.FromDays(30);
    /// <summary>A token's last use is written at most this often, so reads stay reads.</summary>
    static readonly TimeSpan TouchEvery = TimeSpan.FromHours(1);
    const int MaxTokenLength = 200;

    /// <summary>The token of an "Authorization" header value, or null.</summary>
    public static string? TokenOf(string? header)
    {
        if (header == null || !header.StartsWith(Scheme, StringComparison.Ordinal)) return null;
        var token = header[Scheme.Length..].Trim();
        return token.Length is > 0 and <= MaxTokenLength ? token : null;
    }

    /// <summary>The form a token is kept and compared in: its SHA-256.</summary>
    public static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>A new session of the account; the token is answered once and never stored or logged in the clear.</summary>
    public static string Issue(NimbrelTransaction tx, long account, DateTimeOffset now)
    {
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        long at = now.ToUnixTimeSeconds();
        tx.Execute("DELETE FROM caller_sessions WHERE account_id = @p0 AND last_used < @p1", account, at - (long)IdleLife.TotalSeconds);
        tx.Execute("INSERT INTO caller_sessions (token_hash, account_id, created, last_used) VALUES (@p0, @p1, @p2, @p2)", Hash(token), account, at);
        return token;
    }

    /// <summary>The account whose live session the token is, or null.</summary>
    public static long? Resolve(NimbrelTransaction tx, string? token, DateTimeOffset now)
    {
        if (string.IsNullOrEmpty(token)) return null;
        var hash = Hash(token);
        var row = tx.Rows("SELECT account_id, last_used FROM caller_sessions WHERE token_hash = @p0", hash).FirstOrDefault();
        if (row == null) return null;
        long at = now.ToUnixTimeSeconds(), used = Convert.ToInt64(row[1], CultureInfo.InvariantCulture);
        if (at - used >= (long)IdleLife.TotalSeconds)
        {
            tx.Execute("DELETE FROM caller_sessions WHERE token_hash = @p0", hash);
            return null;
        }
        if (at - used >= (long)TouchEvery.TotalSeconds) tx.Execute("UPDATE caller_sessions SET last_used = @p0 WHERE token_hash = @p1", at, hash);
        return Convert.ToInt64(row[0], CultureInfo.InvariantCulture);
    }

    /// <summary>Ends the session the token names.</summary>
    public static void Revoke(NimbrelTransaction tx, string token) =>
        tx.Execute("DELETE FROM caller_sessions WHERE token_hash = @p0", Hash(token));

    public static NimbrelError NotLoggedIn() => new(401, "E_NOT_LOGGED_IN", "Log in to act for this account");
    public static NimbrelError NotYours() => new(403, "E_NOT_YOUR_ACCOUNT", "That account is not yours");

    /// <summary>The request's caller; refused when it carries no live session.</summary>
    public static long Caller(NimbrelCall call, NimbrelTransaction tx) => call.CallerIn(tx) ?? throw NotLoggedIn();

    /// <summary>Refuses a call that carries no live session (an operator's call passes).</summary>
    public static void RequireLoggedIn(NimbrelCall call, NimbrelTransaction tx)
    {
        if (!call.ByOperator) Caller(call, tx);
    }

    /// <summary>The account, refused unless it is the caller's own.</summary>
    public static long Own(NimbrelCall call, NimbrelTransaction tx, long account) =>
        call.ByOperator || Caller(call, tx) == account ? account : throw NotYours();

    /// <summary>Whether the caller is the account itself (or acts for any account).</summary>
    public static bool IsOwn(NimbrelCall call, NimbrelTransaction tx, long account) => call.ByOperator || Caller(call, tx) == account;

    /// <summary>The account a path's mode and id name, refused unless it is the caller's own.</summary>
    public static long Own(NimbrelCall call, NimbrelTransaction tx, string mode, string id) => Own(call, tx, Accounts.Find(tx, mode, id));
}
