using System.Globalization;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// Profile scores: fetch, and set with "+n", "-n" or an absolute value per score; the reply always carries them all.
/// The defence-win count ("x8") is the one score another player writes: one "+1" per recorded match its owner won
/// as defender, nothing else.
/// </summary>
public static class ScoreRoutes
{
    public const string DefenceWins = "x8";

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
