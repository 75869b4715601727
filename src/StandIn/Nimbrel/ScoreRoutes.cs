using System.Globalization;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// Profile scores: fetch, and set with "+n", "-n" or an absolute value per score; the reply always carries them all.
/// The defence-win count ("x8") is the one score another player writes: the attacker who lost counts "+1" for the
/// match, whether his count or the match's record comes first; a match gives one win, counted by him or by the
/// defender himself, and no other player's count touches it.
/// </summary>
public static class ScoreRoutes
{
    public const string DefenceWins = "x8";
    /// <summary>The reply's word on a defence win counted by its attacker: "counted", "held" until its match, or "repeat".</summary>
    public const string DefenceWinField = "defence_win";
    /// <summary>Counts an attacker may have waiting for their matches: per defender, and in all; beyond them the oldest goes.</summary>
    public const int MaxHeldPerDefender = 3, MaxHeldInAll = 20;

    /// <summary>Whether the call is exactly one defence win, "+1" on "x8" and nothing else (no league).</summary>
    public static bool IsDefenceWin(NimbrelCall call)
    {
        bool win = false;
        foreach (var (name, values) in call.Fields)
        {
            if (name is "secret_key" or ChangeIds.Field) continue;
            if (name != DefenceWins || values.Count != 1 || values[0] != "+1") return false;
            win = true;
        }
        return win;
    }

    /// <summary>
    /// The caller's count of a defence win of another player's: applied at once against a match the caller lost to him
    /// and not yet counted, else held (bounded) until such a match is recorded; a held count with no match is never
    /// applied. A repeat of the same change id changes nothing.
    /// </summary>
    public static WireObject CountDefenceWin(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var defender = Accounts.Find(tx, mode, id);
        var attacker = Callers.Caller(call, tx);
        // The change id is the attacker's: nobody else's id can stand in for his count.
        if (ChangeIds.Repeated(call, tx, attacker, ChangeIds.Kind.Score)) return Answer(tx, defender, "repeat");
        var credit = tx.Scalar("SELECT sess_id FROM defence_credits WHERE account_id = @p0 AND attacker = @p1 ORDER BY sess_id LIMIT 1", defender, attacker);
        if (credit != null)
        {
            tx.Execute("DELETE FROM defence_credits WHERE account_id = @p0 AND sess_id = @p1", defender, credit);
            AddDefenceWin(tx, defender);
            return Answer(tx, defender, "counted");
        }
        // Over the bound the oldest count goes: its match, sent right after it, would have come long ago (a lost
        // fight against a computer-made opponent has none).
        tx.Execute("INSERT INTO defence_claims (attacker, account_id, created) VALUES (@p0, @p1, @p2)", attacker, defender, call.Now.ToUnixTimeSeconds());
        DropOldest(tx, "attacker = @p0 AND account_id = @p1", MaxHeldPerDefender, attacker, defender);
        DropOldest(tx, "attacker = @p0", MaxHeldInAll, attacker);
        return Answer(tx, defender, "held");
    }

    /// <summary>
    /// A recorded match the attacker lost: a count of his held for it is applied now; else the defender's credit waits
    /// for the attacker's count.
    /// </summary>
    public static void DefenceWon(NimbrelTransaction tx, long defender, long attacker, string sessId)
    {
        if (tx.Scalar("SELECT id FROM defence_claims WHERE attacker = @p0 AND account_id = @p1 ORDER BY id LIMIT 1", attacker, defender) is { } claim)
        {
            tx.Execute("DELETE FROM defence_claims WHERE id = @p0", claim);
            AddDefenceWin(tx, defender);
        }
        else tx.Execute("INSERT INTO defence_credits (account_id, sess_id, attacker) VALUES (@p0, @p1, @p2)", defender, sessId, attacker);
    }

    static void DropOldest(NimbrelTransaction tx, string where, int keep, params object?[] args)
    {
        var ids = tx.Rows("SELECT id FROM defence_claims WHERE " + where + " ORDER BY id DESC", args);
        for (int i = keep; i < ids.Count; i++) tx.Execute("DELETE FROM defence_claims WHERE id = @p0", ids[i][0]);
    }

    static void AddDefenceWin(NimbrelTransaction tx, long account)
    {
        var old = tx.Scalar("SELECT value FROM profile_scores WHERE account_id = @p0 AND name = @p1", account, DefenceWins);
        if (old == null) tx.Execute("INSERT INTO profile_scores (account_id, name, value) VALUES (@p0, @p1, @p2)", account, DefenceWins, 1.0);
        else tx.Execute("UPDATE profile_scores SET value = @p0 WHERE account_id = @p1 AND name = @p2",
            ScoreChange.Apply(Convert.ToDouble(old, CultureInfo.InvariantCulture), "+1"), account, DefenceWins);
    }

    static WireObject Answer(NimbrelTransaction tx, long defender, string outcome) =>
        new WireObject().Set("profile_scores", Accounts.Scores(tx, defender)).Set(DefenceWinField, outcome);

    public static WireObject Fetch(NimbrelTransaction tx, string mode, string id) =>
        new WireObject().Set("profile_scores", Accounts.Scores(tx, Accounts.Find(tx, mode, id)));

    public static WireObject Set(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var account = Accounts.Find(tx, mode, id);
        Bounds.PerCall(call.Fields.Count, "scores");
        // A change with an id is applied once, however often it is sent; two changes with ids of their own both count.
        if (ChangeIds.Repeated(call, tx, account, ChangeIds.Kind.Score)) return new WireObject().Set("profile_scores", Accounts.Scores(tx, account));
        if (call.Fields.TryGetValue(DefenceWins, out var wins) && !Unchanged(tx, account, wins))
        {
            var credit = tx.Scalar("SELECT sess_id FROM defence_credits WHERE account_id = @p0 ORDER BY sess_id LIMIT 1", account);
            if (wins.Count != 1 || wins[0] != "+1" || credit == null)
                throw new NimbrelError(403, "E_NOT_ALLOWED", "\"x8\" counts one defence win after a recorded match");
            tx.Execute("DELETE FROM defence_credits WHERE account_id = @p0 AND sess_id = @p1", account, credit);
        }
        // Sent with an event league's id, the names its boards rank by change the caller's own scores in that league.
        var league = call.Events.Find(call.First("league_id"));
        var leagueFields = league != null ? EventCalendar.Fields(league) : null;
        if (league != null && !league.Running(call.Now) && call.Fields.Keys.Any(leagueFields!.Contains))
            throw new NimbrelError(LeagueRoutes.NoLeagueCode, "E_NO_LEAGUE_DATA_FOUND", "No such league, or it has ended");
        foreach (var (name, values) in call.Fields)
        {
            if (name is "secret_key" or "league_id" or ChangeIds.Field) continue;
            Bounds.Name(name, "score");
            if (leagueFields != null && leagueFields.Contains(name))
            {
                foreach (var text in values) EventCalendar.ChangeScore(tx, league!, account, name, text);
                continue;
            }
            foreach (var text in values)
            {
                var old = tx.Scalar("SELECT value FROM profile_scores WHERE account_id = @p0 AND name = @p1", account, name);
                double current = old == null ? 0 : Convert.ToDouble(old, CultureInfo.InvariantCulture);
                double next = ScoreChange.Apply(current, text);
                if (old == null) tx.Execute("INSERT INTO profile_scores (account_id, name, value) VALUES (@p0, @p1, @p2)", account, name, next);
                else tx.Execute("UPDATE profile_scores SET value = @p0 WHERE account_id = @p1 AND name = @p2", next, account, name);
            }
        }
        Bounds.PerAccount(tx, "profile_scores", account, "profile scores");
        return new WireObject().Set("profile_scores", Accounts.Scores(tx, account));
    }

    /// <summary>A write that leaves the count as it is (a new profile's scores all set to 0).</summary>
    static bool Unchanged(NimbrelTransaction tx, long account, List<string> values)
    {
        var old = tx.Scalar("SELECT value FROM profile_scores WHERE account_id = @p0 AND name = @p1", account, DefenceWins);
        double current = old == null ? 0 : Convert.ToDouble(old, CultureInfo.InvariantCulture);
        return values.TrueForAll(t => t.Length > 0 && t[0] is not ('+' or '-') &&
            double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v == current);
    }
}
