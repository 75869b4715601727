using System.Globalization;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>The app's achievements and an account's progress on them (a new account is at 0.0 with its first goal next).</summary>
public static class AchievementRoutes
{
    public static WireObject List() =>
        new WireObject().Set("achievements", QuestCatalogue.Achievements.Select(a => With(a.Head, new WireObject().Set("goals", a.Goals))).ToList());

    public static WireObject UserList(NimbrelTransaction tx, string mode, string id)
    {
        var account = Accounts.Find(tx, mode, id);
        var list = new List<WireObject>();
        foreach (var a in QuestCatalogue.Achievements)
        {
            var row = tx.Rows("SELECT completion, goals_done FROM user_achievements WHERE account_id = @p0 AND achievement_id = @p1", account, a.Id);
            double completion = row.Count == 0 ? 0.0 : Convert.ToDouble(row[0][0], CultureInfo.InvariantCulture);
            int done = row.Count == 0 ? 0 : Math.Clamp(Convert.ToInt32(row[0][1], CultureInfo.InvariantCulture), 0, a.Goals.Count);
            list.Add(With(a.Head, new WireObject()
                .Set("completion", completion)
                .Set("completed_goals", a.Goals.Take(done).ToList())
                .Set("next_goal", done < a.Goals.Count ? a.Goals[done] : null)));
        }
        return new WireObject().Set("achievements", list);
    }

    static WireObject With(WireObject head, WireObject more)
    {
        var o = new WireObject();
        o.AddRange(head);
        o.AddRange(more);
        return o;
    }
}
