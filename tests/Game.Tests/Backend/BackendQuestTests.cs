using System.Text;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Hub = Qorvanguard.Game.Backend.Nimbrel.Events;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>The quest and achievement requests against the stand-in on loopback, with two accounts of their own.</summary>
[Trait("Category", "QuestLibraries")]
public sealed class BackendQuestTests : BackendClientTest
{
    /// <summary>
    /// The two quests that are not deleted, in the 32-digit form used in request addresses. A third
    /// id, written out where needed, belongs to the deleted quest.
    /// </summary>
    const string Arena = "7a2d3b0f4c5e4f609b8c2d3e4f5a6b71";
    const string March = "6f1c2a9e3b4d4e5f8a7b1c2d3e4f5a60";

    /// <summary>Every request still goes to the stand-in; the transport keeps a copy of each as it passes.</summary>
    ScriptedTransport Recorded()
    {
        // Read before Script installs the wrapper. Looked up inside the lambda instead, it would
        // find the wrapper itself and call it without end.
        var real = WebRequest.Transport;
        // The script function returns a finished reply, so the asynchronous send has to be waited
        // for here.
        Script(r => real.SendAsync(r, CancellationToken.None).GetAwaiter().GetResult(), out var recorded);
        return recorded;
    }

    /// <summary>
    /// Joins address and body with a space, even if there is no body. A test can thus match the end
    /// of the address, as in "/username/quest_a ".
    /// </summary>
    static string Sent(WebRequestData r) => r.Url + " " + (r.Body is null ? "" : Encoding.UTF8.GetString(r.Body));

    List<NBUserQuestProgress> UserQuests(NBUser user, string? status = null)
    {
        var tag = NewTag();
        user.FetchQuests(status, tag);
        Assert.Equal(["OnUserQuestsListRetrieved"], Await(tag));
        return (List<NBUserQuestProgress>)Events.Last("OnUserQuestsListRetrieved")[0]!;
    }

    /// <summary>
    /// Null leaves the filter out and returns the deleted quest as well. False is a real value: it
    /// sends "deleted=0" and drops that quest, leaving two.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { March, Arena, "8b3e4c1a5d6f4a718c9d3e4f5a6b7c82" }, false)]
    [InlineData(false, new[] { March, Arena }, true)]
    public void The_quest_list_sends_the_deleted_filter_only_when_given(bool? deleted, string[] ids, bool sendsField)
    {
        var recorded = Recorded();
        var tag = NewTag();
        NBManager.FetchAllQuests(deleted, tag);
        Assert.Equal(["OnQuestsListRetrieved"], Await(tag));
        var quests = (List<NBQuest>)Events.Last("OnQuestsListRetrieved")[0]!;
        Assert.Equal(ids, quests.Select(q => q.id.ToString("N")));
        Assert.Equal(sendsField, Sent(recorded.Sent[^1]).Contains("deleted=0", StringComparison.Ordinal));
        Assert.DoesNotContain("deleted=1", Sent(recorded.Sent[^1]), StringComparison.Ordinal);
        var arena = quests.Single(q => q.id.ToString("N") == Arena);
        // "+02:00" on the wire: two hours earlier in UTC.
        Assert.Equal((new DateTime(2026, 12, 20, 6, 0, 0, DateTimeKind.Utc), DateTimeKind.Utc), (arena.start_time, arena.start_time.Kind));
        Assert.Equal(("arena_fights", true), (arena.criteria![0]["field"], arena.repeatable));
    }

    [Fact]
    public void Status_changes_are_checked_sent_in_order_and_kept_per_account()
    {
        var first = Created("username", "quest_a");
        var second = Created("username", "quest_b");
        var record = UserQuests(first).Single(q => q.quest.id.ToString("N") == Arena);
        // A quest the account has never touched is still listed, as inactive and with an empty
        // progress map instead of null.
        Assert.Equal(("inactive", 0), (record.status, record.progress!.Count));

        // The status text is compared by case, so "Complete" is refused at the call although
        // "complete" is valid.
        var wrong = Assert.Throws<ArgumentException>(() => record.UpdateStatus("Complete", NewTag()));
        Assert.StartsWith("status string 'Complete' not one of complete, active, in_progress, inactive", wrong.Message, StringComparison.Ordinal);

        // Recording starts after the fetches above, so the status change is the only request in
        // the list.
        var recorded = Recorded();
        var tag = NewTag();
        record.UpdateStatus("in_progress", tag);
        Assert.Equal(["OnUserQuestStatusUpdated"], Await(tag));
        Assert.Single(recorded.Sent);
        Assert.Contains("/quests/" + Arena + "/username/quest_a ", Sent(recorded.Sent[0]), StringComparison.Ordinal);
        Assert.Contains("status=in_progress", Sent(recorded.Sent[0]), StringComparison.Ordinal);
        var updated = (NBUserQuestProgress)Events.Last("OnUserQuestStatusUpdated")[0]!;
        // A status update delivers a new object and leaves the record it was called on at
        // "inactive". Callers must take the one from the event; progress updates behave
        // differently and change the record in place.
        Assert.NotSame(record, updated);
        Assert.Equal(("in_progress", "inactive"), (updated.status, record.status));

        // The unchecked call reaches the stand-in, which refuses the text and stores nothing.
        tag = NewTag();
        NBManager.UpdateUserQuestStatus(first, record.quest, "done", tag);
        Assert.Equal(["OnUserQuestStatusUpdateFailed"], Await(tag));
        Assert.Equal("E_BAD_STATUS", ((NBException)Events.Last("OnUserQuestStatusUpdateFailed")[0]!).err_str);

        // A deleted quest is no longer played: its status cannot be set.
        tag = NewTag();
        NBManager.UpdateUserQuestStatus(first, new NBQuest { id = Guid.Parse("8b3e4c1a5d6f4a718c9d3e4f5a6b7c82") }, "active", tag);
        Assert.Equal(["OnUserQuestStatusUpdateFailed"], Await(tag));
        Assert.Equal("E_NO_QUEST", ((NBException)Events.Last("OnUserQuestStatusUpdateFailed")[0]!).err_str);

        // Fetched again after the two refused calls: the stored status is still the one from the
        // accepted update, and the second account has not moved.
        Assert.Equal("in_progress", UserQuests(first).Single(q => q.quest.id.ToString("N") == Arena).status);
        Assert.Equal([Arena], UserQuests(first, "in_progress").Select(q => q.quest.id.ToString("N")));
        Assert.All(UserQuests(second), q => Assert.Equal("inactive", q.status));
    }

    [Fact]
    public void Progress_sends_one_field_per_entry_updates_the_record_in_place_and_stays_with_its_account()
    {
        // The other account gets its progress first. If progress were shared, the new user's map
        // would not be empty below.
        var other = Created("username", "quest_other");
        var otherRecord = UserQuests(other).Single(q => q.quest.id.ToString("N") == March);
        var tag = NewTag();
        otherRecord.UpdateProgress(new Dictionary<string, double> { ["wins"] = 2 }, tag);
        Assert.Equal(["OnUserQuestProgressUpdated"], Await(tag));

        var user = Created("username", "quest_new");
        var record = UserQuests(user).Single(q => q.quest.id.ToString("N") == March);
        Assert.Empty(record.progress!);
        var recorded = Recorded();
        tag = NewTag();
        record.UpdateProgress(new Dictionary<string, double> { ["wins"] = 1, ["streak"] = 0.5 }, tag);
        Assert.Equal(["OnUserQuestProgressUpdated"], Await(tag));
        var body = Encoding.UTF8.GetString(recorded.Sent[0].Body!);
        Assert.Contains("/quests/" + March + "/username/quest_new/progress", recorded.Sent[0].Url, StringComparison.Ordinal);
        // The entries are sorted because the order of the fields is not part of the contract, and
        // the key field is left out. Numbers are written in short form with a point: 1 as "1" and
        // 0.5 as "0.5".
        Assert.Equal(["streak=0.5", "wins=1"], body.Split('&').Where(f => !f.StartsWith("secret_key=", StringComparison.Ordinal)).Order());
        Assert.Same(record, Events.Last("OnUserQuestProgressUpdated")[0]);
        // Sending progress also moved the inactive quest to "in_progress", without a status call.
        Assert.Equal((1.0, 0.5, "in_progress"), (record.progress!["wins"], record.progress["streak"], record.status));

        // Each account reads back its own wins, 2 and 1, for the same quest.
        Assert.Equal(2.0, UserQuests(other).Single(q => q.quest.id.ToString("N") == March).progress!["wins"]);
        Assert.Equal(1.0, UserQuests(user).Single(q => q.quest.id.ToString("N") == March).progress!["wins"]);
        Assert.Throws<ArgumentException>(() => record.UpdateProgress([], NewTag()));
        // Assert.Throws wants the exact type, so an empty map and a null map must keep their two
        // different exceptions.
        Assert.Throws<ArgumentNullException>(() => record.UpdateProgress(null, NewTag()));
    }

    /// <summary>
    /// Three ways to miss the rule: NaN is a floating-point value but has no size, 1e13 is a number
    /// beyond the limit, and "lots" is no number.
    /// </summary>
    [Theory]
    [InlineData("NaN")]
    [InlineData("1e13")]
    [InlineData("lots")]
    public void The_stand_in_refuses_progress_that_is_not_a_bounded_number(string value)
    {
        var user = Created("username", "quest_bounds");
        // Fetched before the rewriting transport goes in, because that one decodes the body of
        // each request and cannot handle one without a body.
        var record = UserQuests(user).Single(q => q.quest.id.ToString("N") == March);
        var real = WebRequest.Transport;
        // The client writes numbers itself; the wire form is rewritten to what a hostile client could send.
        Script(r => real.SendAsync(r with { Body = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(r.Body!).Replace("wins=1", "wins=" + value, StringComparison.Ordinal)) },
            CancellationToken.None).GetAwaiter().GetResult(), out _);
        var tag = NewTag();
        record.UpdateProgress(new Dictionary<string, double> { ["wins"] = 1 }, tag);
        Assert.Equal(["OnUserQuestProgressUpdateFailed"], Await(tag));
        Assert.Equal("E_BAD_PROGRESS", ((NBException)Events.Last("OnUserQuestProgressUpdateFailed")[0]!).err_str);
        // The refusal leaves the local map empty as well; the attempted value is not kept.
        Assert.Empty(record.progress!);
    }

    [Fact]
    public void A_new_accounts_achievements_are_at_zero_with_their_first_goal_next()
    {
        var user = Created("username", "ach_new");
        var tag = NewTag();
        user.FetchAchievements(tag);
        Assert.Equal(["OnUserAchievementsRetrieved"], Await(tag));
        var list = (List<UserAchievement>)Events.Last("OnUserAchievementsRetrieved")[0]!;
        Assert.Equal(["veteran", "collector"], list.Select(a => a.id));
        // No goal is completed yet, and each record refers back to the user who asked for it.
        Assert.All(list, a => Assert.Equal((0f, 0, user), (a.completion_percentage, a.completed_goals.Count, a.owner)));
        Assert.Equal(("Win 10 fights", 200L, ">="), (list[0].next_goal!.description, list[0].next_goal!.reward!.data!["gold"], list[0].next_goal!.requirement!.op));
        // A goal without a reward still has a reward object, so check its data for null before
        // reading an amount.
        Assert.Null(list[1].next_goal!.reward!.data);

        tag = NewTag();
        NBManager.FetchAllAchievements(tag);
        Assert.Equal(["OnAllAchievementsRetrieved"], Await(tag));
        var all = (List<Achievement>)Events.Last("OnAllAchievementsRetrieved")[0]!;
        // The general list carries every goal of an achievement, while the user's list shows the
        // next one: goals[1] is the step to 100 fights that follows the 10 seen above.
        Assert.Equal([2, 1], all.Select(a => a.total_goals));
        Assert.Equal("Win 100 fights", all[0].goals[1].description);
    }
}
