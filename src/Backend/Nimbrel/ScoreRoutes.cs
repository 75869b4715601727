/*
 * Reads and changes one account's rows in profile_scores, inside the transaction the caller passes
 * in. Fetch and Set both resolve the account from mode and id through Accounts.Find before they
 * touch a score. Set then applies the call's fields one by one and reads the scores back, so its
 * reply shows the values as stored after the change.
 */
using System.Globalization;

namespace Qorvanguard.Backend.Nimbrel;

/// <summary>Profile scores: fetch, and set with "+n", "-n" or an absolute value per score; the reply always carries them all.</summary>
public static class ScoreRoutes
{
    public static WireObject Fetch(NimbrelTransaction tx, string mode, string id) =>
        new WireObject().Set("profile_scores", Accounts.Scores(tx, Accounts.Find(tx, mode, id)));

    public static WireObject Set(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var account = Accounts.Find(tx, mode, id);
        foreach (var (name, values) in call.Fields)
        {
            if (name is "secret_key" or "league_id") continue;
            foreach (var text in values)
            {
                // A leading sign makes the value a change, so an absolute score cannot be written
                // with a minus. With 10 stored, "+5" gives 15, "-5" gives 5 and "5" gives 5.
                bool relative = text.StartsWith('+') || text.StartsWith('-');
                if (!double.TryParse(relative ? text[1..] : text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
                    throw NimbrelError.BadRequest("A score change is a number, or + or - and a number");
                // Read again for each value, so a name sent twice builds on its own first result.
                var old = tx.Scalar("SELECT value FROM profile_scores WHERE account_id = @p0 AND name = @p1", account, name);
                double current = old == null ? 0 : Convert.ToDouble(old, CultureInfo.InvariantCulture);
                double next = !relative ? v : text[0] == '+' ? current + v : current - v;
                if (old == null) tx.Execute("INSERT INTO profile_scores (account_id, name, value) VALUES (@p0, @p1, @p2)", account, name, next);
                else tx.Execute("UPDATE profile_scores SET value = @p0 WHERE account_id = @p1 AND name = @p2", next, account, name);
            }
        }
        return new WireObject().Set("profile_scores", Accounts.Scores(tx, account));
    }
}
