/*
 * Feeds hand-written JSON replies to the quest and achievement calls and checks which event each
 * one raises and what the records hold afterwards. Script installs the reply, the call runs under
 * a tag, and Await returns the raised event names. Other tests need no reply: they cover how
 * quests are built from a dictionary, which calls are refused before sending, and how the event
 * hubs filter names. The hubs are static, so a handler added here has to be removed again.
 */
using Qorvanguard.Game.Backend;
using Hub = Qorvanguard.Game.Backend.Nimbrel.Events;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>Replies the stand-in never sends, scripted: how the quest and achievement records read each.</summary>
[Trait("Category", "QuestLibraries")]
public sealed class BackendQuestReplyTests : BackendClientTest
{
    /// <summary>
    /// Shared by the replies that need a valid quest. Its start, 08:00 at +02:00, is 06:00 in UTC.
    /// </summary>
    const string QuestJson = "{\"id\":\"6f1c2a9e3b4d4e5f8a7b1c2d3e4f5a60\",\"name\":\"Q\",\"start_time\":\"2026-12-20 08:00:00 +02:00\"}";
    const string Goal = "{\"description\":\"d\",\"reward\":null,\"requirements\":{\"operator\":\">=\",\"field\":\"f\",\"value\":\"1\"}}";

    /// <summary>
    /// The three arguments are pasted in as raw JSON, not quoted, so a case can pass a number,
    /// null, an object or an array.
    /// </summary>
    static string UserAchievement(string completion, string next, string completed) =>
        "{\"status\":\"ok\",\"achievements\":[{\"id\":\"a\",\"name\":\"A\",\"descr\":\"x\",\"incremental\":true,\"repeatable\":false,\"total_goals\":2," +
        "\"completion\":" + completion + ",\"next_goal\":" + next + ",\"completed_goals\":" + completed + "}]}";

    /// <summary>
    /// Covers a percentage written as 50 and as 50.0, which both read as 50f, and a next goal that
    /// is null or present.
    /// </summary>
    [Theory]
    [InlineData("50", "null", "[]", 50f, false, 0)]
    [InlineData("50.0", Goal, "[" + Goal + "]", 50f, true, 1)]
    public void A_user_achievement_reads_either_number_form_and_a_missing_next_goal(string completion, string next, string completed, float percent, bool hasNext, int done)
    {
        Script(_ => ScriptedTransport.Ok(UserAchievement(completion, next, completed)), out _);
        var tag = NewTag();
        NBManager.FetchUserAchievements(new NBUser("username", "u"), tag);
        Assert.Equal(["OnUserAchievementsRetrieved"], Await(tag));
        var a = ((List<UserAchievement>)Events.Last("OnUserAchievementsRetrieved")[0]!).Single();
        Assert.Equal((percent, hasNext, done), (a.completion_percentage, a.next_goal is not null, a.completed_goals.Count));
        // A null reward in the JSON still gives a reward object; only its data is null.
        if (hasNext) Assert.Null(a.next_goal!.reward!.data);
    }

    /// <summary>
    /// A reply with status "ok" still ends in the failure event if its content cannot be read. The
    /// second case shows why this matters: it carries wins of 2 but no completion_count, and none
    /// of it may reach the record.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"ok\"}", "OnUserQuestProgressUpdateFailed")]
    [InlineData("{\"status\":\"ok\",\"user_quest\":{\"status\":\"active\",\"progress\":{\"wins\":2},\"quest\":" + QuestJson + "}}", "OnUserQuestProgressUpdateFailed")]
    [InlineData("{\"status\":\"ok\",\"user_quest\":{\"status\":\"active\",\"quest\":" + QuestJson + "}}", "OnUserQuestProgressUpdateFailed")]
    [InlineData("{\"status\":\"ok\",\"user_quest\":{\"status\":\"active\",\"progress\":null,\"quest\":{\"id\":\"x\",\"name\":\"Q\"}}}", "OnUserQuestProgressUpdateFailed")]
    [InlineData("{\"status\":\"ok\",\"user_quest\":{\"status\":\"active\",\"progress\":null,\"quest\":{\"id\":\"6f1c2a9e3b4d4e5f8a7b1c2d3e4f5a60\",\"name\":\"Q\",\"end_time\":\"2026-12-20T08:00:00Z\"}}}", "OnUserQuestProgressUpdateFailed")]
    [InlineData("{\"status\":\"error\",\"error\":{\"code\":404,\"code_str\":\"E_NO_QUEST\",\"message\":\"No such quest\"}}", "OnUserQuestProgressUpdateFailed")]
    [InlineData("{\"status\":\"ok\",\"user_quest\":{\"status\":\"complete\",\"progress\":null,\"completion_count\":3,\"quest\":" + QuestJson + "}}", "OnUserQuestProgressUpdated")]
    public void A_progress_reply_is_read_whole_or_reported_as_the_failure_and_null_progress_keeps_the_map(string reply, string raised)
    {
        // Starts at wins 1 while the call sends 2. The assert on 1.0 then shows both that the sent
        // value is not stored locally and that a null progress in a good reply leaves the map
        // alone.
        var record = new NBUserQuestProgress(new NBUser("username", "u"), new NBQuest()) { status = "active", progress = new() { ["wins"] = 1.0 } };
        Script(_ => ScriptedTransport.Ok(reply), out _);
        var tag = NewTag();
        record.UpdateProgress(new Dictionary<string, double> { ["wins"] = 2 }, tag);
        Assert.Equal([raised], Await(tag));
        Assert.Equal(1.0, record.progress["wins"]);
        // Success replaces the status, the count and the quest together. Failure keeps the old
        // status and the empty quest, so the record is never half updated.
        if (raised == "OnUserQuestProgressUpdated")
            Assert.Equal(("complete", 3L, new DateTime(2026, 12, 20, 6, 0, 0, DateTimeKind.Utc)), (record.status, record.completion_count, record.quest.start_time));
        else Assert.Equal(("active", Guid.Empty), (record.status, record.quest.id));
    }

    /// <summary>
    /// Code that walks the criteria must expect null for a quest built from data without them. The
    /// same case shows that a null name is accepted.
    /// </summary>
    [Fact]
    public void A_quest_made_without_data_has_an_empty_criteria_list_and_one_from_data_none()
    {
        Assert.NotNull(new NBQuest().criteria);
        Assert.Empty(new NBQuest().criteria!);
        Assert.Null(new NBQuest(new Dictionary<string, object?> { ["id"] = Guid.NewGuid().ToString("N"), ["name"] = null }).criteria);
    }

    // A quest's id is a GUID in one of the standard text forms, in either case; the hexadecimal-brace form and
    // blanks around the text are not standard forms.
    [Theory]
    [InlineData("6f1c2a9e3b4d4e5f8a7b1c2d3e4f5a60", true)]
    [InlineData("6F1C2A9E-3B4D-4E5F-8A7B-1C2D3E4F5A60", true)]
    [InlineData("{6f1c2a9e-3b4d-4e5f-8a7b-1c2d3e4f5a60}", true)]
    [InlineData("(6f1c2a9e-3b4d-4e5f-8a7b-1c2d3e4f5a60)", true)]
    [InlineData("{0x6f1c2a9e,0x3b4d,0x4e5f,{0x8a,0x7b,0x1c,0x2d,0x3e,0x4f,0x5a,0x60}}", false)]
    [InlineData(" 6f1c2a9e3b4d4e5f8a7b1c2d3e4f5a60", false)]
    [InlineData("6f1c2a9e3b4d4e5f8a7b1c2d3e4f5a60 ", false)]
    public void A_quest_id_reads_only_in_a_standard_guid_form(string id, bool reads)
    {
        var data = new Dictionary<string, object?> { ["id"] = id, ["name"] = "Q" };
        // Whichever form was read, the id prints as the same 32 lowercase digits. A rejected form
        // throws from the constructor, so no quest with an empty id is left behind.
        if (reads) Assert.Equal("6f1c2a9e3b4d4e5f8a7b1c2d3e4f5a60", new NBQuest(data).id.ToString(NBManager.GUID_FORMAT_STRING));
        else Assert.Throws<FormatException>(() => new NBQuest(data));
    }

    // A caller's mistake is refused at the call with the client's own wording as the whole message (no parameter
    // suffix), and no request leaves.
    public static TheoryData<string, string> Refusals => new()
    {
        { "status Complete", "status string 'Complete' not one of complete, active, in_progress, inactive" },
        { "status blank", "status string '' not one of complete, active, in_progress, inactive" },
        { "progress null", "new progress map is null" },
        { "progress empty", "new progress map is empty" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_quest_call_says_only_its_message_and_sends_nothing(string call, string message)
    {
        var record = new NBUserQuestProgress(new NBUser("username", "u"), new NBQuest());
        Script(_ => ScriptedTransport.Ok("{\"status\":\"ok\"}"), out var sent);
        // The case name picks the call, and the last arm serves "progress empty". A new row in
        // Refusals needs its own arm, or it would silently test the empty map.
        Action act = call switch
        {
            "status Complete" => () => record.UpdateStatus("Complete", NewTag()),
            "status blank" => () => record.UpdateStatus("", NewTag()),
            "progress null" => () => record.UpdateProgress(null, NewTag()),
            _ => () => record.UpdateProgress([], NewTag()),
        };
        // ThrowsAny also accepts derived types, which the null map needs because it throws
        // ArgumentNullException.
        Assert.Equal(message, Assert.ThrowsAny<ArgumentException>(act).Message);
        // Runs one frame so that a request queued by mistake would show up before the list is
        // checked.
        Host.Step(1f / 30f);
        Assert.Empty(sent.Sent);
        Assert.Empty(Events.Names);
    }

    [Fact]
    public void A_hub_raises_only_its_own_events()
    {
        var heard = 0;
        Action<List<Achievement>, string?> all = (_, _) => heard++;
        Hub.Achievements.OnAllAchievementsRetrieved += all;
        try
        {
            // Each name goes to the hub that does not own it, and then a null name is raised. None
            // of these may reach a handler or throw.
            Hub.Achievements.RaiseEvent("OnQuestsListRetrieved", new List<NBQuest>(), "t");
            Hub.Quests.RaiseEvent("OnAllAchievementsRetrieved", new List<Achievement>(), "t");
            Hub.Achievements.RaiseEvent(null);
            Assert.Equal(0, heard);
            // The same handler does hear the right name on the right hub, so the zero above is not
            // due to a broken subscription.
            Hub.Achievements.RaiseEvent("OnAllAchievementsRetrieved", new List<Achievement>(), "t");
            Assert.Equal(1, heard);
        }
        finally { Hub.Achievements.OnAllAchievementsRetrieved -= all; }
        Assert.Equal(["OnAllAchievementsRetrieved"], Events.Names);
    }
}
