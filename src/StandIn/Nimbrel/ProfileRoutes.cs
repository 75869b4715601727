/*
 * Serves the account requests: most routes turn the path's mode and id into an account's row id,
 * then read or change that account inside the caller's transaction. Create and Login issue a
 * session in caller_sessions, Logout revokes one, and EndSessions deletes all of an account's. A
 * change that must also end a chat is noted in call.ChatEnds instead of being carried out here.
 * Search filters accounts by their attributes with ParseQuery and Matches, and History pages
 * through the rows that RecordHistory inserts.
 */
using System.Globalization;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>Accounts: create, login, logout, fetch, update (renames included), search and history.</summary>
public static class ProfileRoutes
{
    const string AttribPrefix = "attrib:";
    public const int MaxSearchResults = 50;
    /// <summary>
    /// The order has no effect on the result, since ParseQuery compares positions and lengths.
    /// </summary>
    static readonly string[] Operators = [">=", "<=", "~=", ">", "<", "="];

    /// <summary>
    /// Yields "attrib:name" fields as pairs with the prefix cut off; a field sent with two values
    /// gives two pairs of the same name, in the order sent.
    /// </summary>
    static IEnumerable<KeyValuePair<string, string>> AttribFields(NimbrelCall call)
    {
        foreach (var (name, values) in call.Fields)
            if (name.StartsWith(AttribPrefix, StringComparison.Ordinal))
                foreach (var v in values) yield return new(name[AttribPrefix.Length..], v);
    }

    /// <summary>Ends an account's sessions (an operator's lock): its tokens, and its chat once the change is kept.</summary>
    public static void EndSessions(NimbrelCall call, NimbrelTransaction tx, long account, string reason)
    {
        tx.Execute("DELETE FROM caller_sessions WHERE account_id = @p0", account);
        // No session row is left at this point, so the status is set without the NOT EXISTS test
        // that Logout needs.
        tx.Execute("UPDATE accounts SET login_status = @p0 WHERE id = @p1", "logged_out", account);
        call.ChatEnds[account] = reason;
    }

    public static WireObject Create(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        // The new row's id is what the later steps write against, so this comes first; the profile
        // is read after them and so shows the attributes just set.
        var account = Accounts.Create(tx, mode, id, call.Now);
        Accounts.SetAttributes(tx, account, AttribFields(call));
        Accounts.BindNewAccount(call, tx, account);
        if (call.WelcomeNewAccounts) FriendRoutes.Welcome(tx, account, call.Now);
        // Its maker is its first caller: the new player's first credits and scores go out before his login.
        return new WireObject().Set("profile", Accounts.Profile(tx, account)).Set(Callers.AnswerField, Callers.Issue(tx, account, call.Now));
    }

    public static WireObject Login(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var account = Accounts.Find(tx, mode, id);
        // Its result is not used, so a refusal has to come as an exception. It runs before the
        // lock test, so that only a caller who passes the login is told the account is locked, and
        // the status changes only after both.
        Accounts.CheckLogin(call, tx, account);
        if (AdminRoutes.IsLocked(tx, account)) throw AdminRoutes.Locked();
        tx.Execute("UPDATE accounts SET login_status = @p0 WHERE id = @p1", "logged_in", account);
        return new WireObject().Set(Callers.AnswerField, Callers.Issue(tx, account, call.Now));
    }

    /// <summary>Ends the caller's session; only the account's own caller logs it out.</summary>
    public static WireObject Logout(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var account = Callers.Own(call, tx, mode, id);
        // Must precede the update below, whose NOT EXISTS would otherwise still find this session
        // and leave the account marked as logged in.
        Callers.Revoke(tx, call.SessionToken!);
        // The account's other sessions (another device's) go on: it is logged out when none is left.
        tx.Execute("UPDATE accounts SET login_status = @p0 WHERE id = @p1 AND NOT EXISTS (SELECT 1 FROM caller_sessions WHERE account_id = @p1)", "logged_out", account);
        return [];
    }

    /// <summary>
    /// The profile; a locked one is refused as its login is. With faults on, an account whose "fault" attribute is
    /// "profile_fetch" fails here (a login's chained fetch).
    /// </summary>
    public static WireObject Fetch(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var account = Accounts.Find(tx, mode, id);
        if (AdminRoutes.IsLocked(tx, account)) throw AdminRoutes.Locked();
        // The flag is tested first, so with faults off the attribute is not even queried.
        if (call.FaultsEnabled && tx.Scalar("SELECT value FROM attributes WHERE account_id = @p0 AND name = @p1", account, "fault") as string == "profile_fetch")
            throw new NimbrelError(500, "E_INJECTED_FAULT", "Profile fetch failed");
        var profile = Accounts.Profile(tx, account);
        // Operators and the account's own caller get the profile as built; for others the loop
        // below replaces only the "attribs" member in place and leaves the rest as it is.
        if (call.ByOperator || call.CallerIn(tx) == account) return profile;
        // Another caller sees what a search would show: no e-mail or device and social ids but the one the path names.
        for (int i = 0; i < profile.Count; i++)
            if (profile[i].Key == "attribs" && profile[i].Value is WireObject attribs)
                profile[i] = new("attribs", SearchPrivacy.Shown(attribs, [mode]));
        return profile;
    }

    public static WireObject Update(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var account = Accounts.Find(tx, mode, id);
        // A caller who does not own the account is not refused outright: his fields go to
        // DetachDevice alone and never reach SetAttributes.
        if (!Callers.IsOwn(call, tx, account))
        {
            // Another account's profile is not given back: the detach is all this caller may do to it.
            Accounts.DetachDevice(call, tx, account, [.. AttribFields(call)]);
            return [];
        }
        // Taken before the attributes are written, since the comparison below needs the old names;
        // an update that leaves them unchanged does not end the chat.
        var before = ChatRoutes.ChatNamesOf(tx, account);
        Accounts.SetAttributes(tx, account, AttribFields(call));
        // A rename takes the old name off the chat: its connections and passwords carry the name they were issued.
        if (ChatRoutes.ChatNamesOf(tx, account) != before) call.ChatEnds[account] = "Renamed";
        return new WireObject().Set("profile", Accounts.Profile(tx, account));
    }

    /// <summary>Every "query" must hold ("name op value", op one of = ~= &gt; &lt; &gt;= &lt;=); an empty search finds nobody.</summary>
    public static WireObject Search(NimbrelCall call, NimbrelTransaction tx)
    {
        // Parsed up front, so one malformed query refuses the whole search before any account is
        // read.
        var queries = call.All("query").Select(ParseQuery).ToList();
        // Private attributes accept "=" alone, because partial or range matches would let a caller
        // narrow down a hidden value step by step. When no query offends, FirstOrDefault gives a
        // tuple whose Name is null, and the pattern does not match.
        if (queries.FirstOrDefault(q => SearchPrivacy.IsPrivate(q.Name) && q.Op != "=") is { Name: { } hidden })
            throw NimbrelError.BadRequest("Profiles are found by the whole " + hidden + " only");
        // The names the caller searched by are handed to SearchPrivacy.Shown, as Fetch hands it
        // the path's mode.
        var named = queries.Select(q => q.Name).ToHashSet(StringComparer.Ordinal);
        var extra = (call.First("extra_fields") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var found = new List<object?>();
        if (queries.Count > 0)
        {
            // The first query's name picks the candidates. Nobody is missed by this: all queries
            // must hold, and Matches fails an account that lacks the attribute. With "level>=10"
            // first, only accounts that have a "level" are loaded, and its value is then tested
            // along with the other queries.
            var (first, _, _) = queries[0];
            foreach (var row in tx.Rows("SELECT account_id FROM attributes WHERE name = @p0 ORDER BY account_id", first))
            {
                long account = Convert.ToInt64(row[0], CultureInfo.InvariantCulture);
                var attribs = Accounts.Attributes(tx, account);
                if (!queries.All(q => Matches(attribs, q))) continue;
                var profile = new WireObject()
                    .Set("is_bot", Accounts.Flag(tx.Scalar("SELECT is_bot FROM accounts WHERE id = @p0", account)))
                    .Set("attribs", SearchPrivacy.Shown(attribs, named));
                if (extra.Contains("profile_scores")) profile.Set("profile_scores", Accounts.Scores(tx, account));
                found.Add(profile);
                // Candidates come in account id order, so a cut search keeps the lowest ids;
                // "count" is the number returned, not the number that would match.
                if (found.Count == MaxSearchResults) break;
            }
        }
        return new WireObject().Set("count", found.Count).Set("profiles", found);
    }

    /// <summary>
    /// Splits at the leftmost operator, and at the longest one where two start together. In
    /// "level&gt;=10" both "&gt;=" and "&gt;" start at 5 and "=" at 6, so the result is "level",
    /// "&gt;=", "10". Later operators stay in the value: "name=a&gt;b" looks for "a&gt;b". Spaces
    /// are not trimmed, and the value may be empty.
    /// </summary>
    static (string Name, string Op, string Value) ParseQuery(string text)
    {
        int best = -1;
        string op = "";
        foreach (var candidate in Operators)
        {
            int i = text.IndexOf(candidate, StringComparison.Ordinal);
            // Index 0 would leave no name, so it does not count: "=5" ends in the refusal below.
            if (i > 0 && (best < 0 || i < best || (i == best && candidate.Length > op.Length))) { best = i; op = candidate; }
        }
        if (best < 0) throw NimbrelError.BadRequest("A query is name, operator, value");
        return (text[..best], op, text[(best + op.Length)..]);
    }

    /// <summary>
    /// A missing attribute, or one that is not a string, fails whatever the operator. "=" compares
    /// text exactly, so "10" does not equal "10.0", though "&gt;=" would hold between them.
    /// </summary>
    static bool Matches(WireObject attribs, (string Name, string Op, string Value) q)
    {
        var value = attribs.FirstOrDefault(a => a.Key == q.Name).Value as string;
        if (value == null) return false;
        if (q.Op == "=") return value == q.Value;
        if (q.Op == "~=") return value.Contains(q.Value, StringComparison.OrdinalIgnoreCase);
        // Compares as numbers only when both sides parse, so "9" is below "10"; otherwise by
        // character code, where "9" is above "10a".
        int cmp = double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var a) &&
                  double.TryParse(q.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var b)
            ? a.CompareTo(b) : string.CompareOrdinal(value, q.Value);
        // The default arm is "<=": "=" and "~=" have returned above.
        return q.Op switch { ">" => cmp > 0, "<" => cmp < 0, ">=" => cmp >= 0, _ => cmp <= 0 };
    }

    public static WireObject History(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var account = Accounts.Find(tx, mode, id);
        long start = call.Whole("start", 0, 0, int.MaxValue);
        long limit = call.Whole("limit", 20, 1, 100);
        // A sort direction cannot be a bound parameter, so it is joined into the SQL; whatever the
        // request says, only one of these two words gets there.
        string order = call.First("order") == "asc" ? "ASC" : "DESC";
        var rows = tx.Rows("SELECT sess_id, result, league_id, score, oppn_score, oppn_account_id, extra, oppn_extra, start_time, end_time, creator " +
                           "FROM history WHERE account_id = @p0 ORDER BY id " + order + " LIMIT @p1 OFFSET @p2", account, limit + 1, start);
        // One row more than asked was read to learn whether another page exists. With limit 20, 21
        // rows mean there is one; 20 are sent and the next page starts at start + 20.
        bool more = rows.Count > limit;
        var data = new List<object?>();
        foreach (var r in rows.Take((int)limit))
        {
            // The indexes follow the column order of the SELECT above, so the two must change
            // together.
            var record = new WireObject().Set("sess_id", r[0]).Set("result", r[1]);
            // A NULL here, as in the scores, times and creator, leaves the member out, whereas
            // "extra" and "oppn_extra" are written as null.
            if (r[2] != null) record.Set("league_id", Convert.ToInt64(r[2], CultureInfo.InvariantCulture));
            if (r[3] != null) record.Set("score", Convert.ToDouble(r[3], CultureInfo.InvariantCulture));
            if (r[4] != null) record.Set("oppn_score", Convert.ToDouble(r[4], CultureInfo.InvariantCulture));
            // Stored text goes into the answer as raw JSON, so what RecordHistory is given must
            // already be valid JSON.
            record.Set("extra", r[6] is string e ? new WireRaw(e) : null);
            record.Set("oppn_extra", r[7] is string oe ? new WireRaw(oe) : null);
            record.Set("oppn", r[5] != null ? Accounts.Attributes(tx, Convert.ToInt64(r[5], CultureInfo.InvariantCulture)) : new WireObject());
            // Times are stored as whole Unix seconds and turned into the wire's date form only
            // here.
            if (r[8] != null) record.Set("start_time", NimbrelCall.FormatDate(DateTimeOffset.FromUnixTimeSeconds(Convert.ToInt64(r[8], CultureInfo.InvariantCulture))));
            if (r[9] != null) record.Set("end_time", NimbrelCall.FormatDate(DateTimeOffset.FromUnixTimeSeconds(Convert.ToInt64(r[9], CultureInfo.InvariantCulture))));
            if (r[10] != null) record.Set("creator", Accounts.Flag(r[10]));
            data.Add(record);
        }
        var history = new WireObject().Set("count", data.Count);
        // An empty page has "count" 0 and no "data" member.
        if (data.Count > 0) history.Set("data", data);
        return new WireObject()
            .Set("paging", more ? new WireObject().Set("next", new WireObject().Set("start", start + limit)) : null)
            .Set("history", history);
    }

    /// <summary>Records one finished match in a user's history (the sessions routes write through this).</summary>
    public static void RecordHistory(NimbrelTransaction tx, long account, string sessId, string result, long? leagueId, double? score,
        double? oppnScore, long? oppnAccount, string? extraJson, string? oppnExtraJson, long? start, long? end, bool? creator) =>
        tx.Execute("INSERT INTO history (account_id, sess_id, result, league_id, score, oppn_score, oppn_account_id, extra, oppn_extra, start_time, end_time, creator) " +
                   "VALUES (@p0, @p1, @p2, @p3, @p4, @p5, @p6, @p7, @p8, @p9, @p10, @p11)",
            account, sessId, result, leagueId, score, oppnScore, oppnAccount, extraJson, oppnExtraJson, start, end, creator is null ? null : creator.Value ? 1 : 0);
}
