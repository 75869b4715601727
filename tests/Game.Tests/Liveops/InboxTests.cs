using System.Text.Json.Nodes;
using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Services;
using Qorvanguard.Game.Liveops.Inbox;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Tests.Liveops;

public sealed class InboxTests : SecondShareTestBase
{
    /// <summary>A clock that stands still, so expiry can be judged at an exact millisecond.</summary>
    sealed class FrozenTime(long unixMillis) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeMilliseconds(unixMillis);
        /// <summary>
        /// A constant timestamp means that a stopwatch based on this clock measures no elapsed
        /// time, so the server time stays at the instant it was started with.
        /// </summary>
        public override long GetTimestamp() => 1000;
    }

    /// <summary>
    /// A cloud store held in memory, which lets a test look at the mirrored keys directly. The
    /// constructor installs it as the static instance, so creating one is enough and the reference
    /// need not be kept.
    /// </summary>
    sealed class CloudStore : PluginsCloudPref
    {
        public CloudStore()
        {
            cloudDataDict = [];
            // The random part of the name keeps test runs from sharing a file.
            filePath = Path.Combine(Path.GetTempPath(), "qv-cloud-" + Guid.NewGuid().ToString("N") + ".bin");
            instance = this;
        }

        /// <summary>
        /// Left empty so that the dictionary holds just what the flags wrote.
        /// </summary>
        public override void SyncDataWithCloudPref(Dictionary<string, object?> dict) { }

        public static void Uninstall() => instance = null;
    }

    /// <summary>
    /// A fixed instant in Unix milliseconds. Entries place their creation and expiry relative to
    /// it, so the results do not depend on the day the tests run.
    /// </summary>
    const long Now = 1_800_000_000_000;

    /// <summary>
    /// The cloud store is static and would otherwise reach the next test. Setting it to null does
    /// no harm in tests that did not install one.
    /// </summary>
    public override void Dispose()
    {
        CloudStore.Uninstall();
        base.Dispose();
    }

    /// <summary>
    /// Waits for the callback and returns its list, which is null when there is nothing to list.
    /// Since done takes the value of ok, a callback with ok false would not end the wait, which
    /// then runs into the 20-second limit. The timestamp is the real time, unlike in the tests that
    /// freeze the clock.
    /// </summary>
    List<Reward>? Refresh()
    {
        bool done = false;
        List<Reward>? result = null;
        Inbox.RefreshServerInboxData((list, ok) => { result = list; done = ok; }, true, "English", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        RunUntilReal(() => done, 20, "the inbox refresh");
        return result;
    }

    /// <summary>
    /// Imitates a new run of the game: the inbox and the preferences are dropped from memory and
    /// the preferences are created again, while the files stay. The inbox clock is dropped too, so
    /// a test that needs a frozen one must freeze it again afterwards.
    /// </summary>
    static void Restart()
    {
        Inbox.ResetForTests();
        KXPlayerPref.ResetForTests();
        KXPlayerPref.CreateInstance();
    }

    /// <summary>
    /// The clock goes in before the stopwatch starts, so that the start stamp and later readings
    /// come from the same frozen source.
    /// </summary>
    static void FreezeClock(long at)
    {
        Inbox.Instance.serverTime.Clock = new FrozenTime(at);
        Inbox.Instance.serverTime.StartStopwatch(at);
    }

    /// <summary>The stand-in with only its first two entries (a gold and a gem gift), so counts and order are the two's.</summary>
    BackendHost TwoEntryBackend()
    {
        var backend = StartBackend();
        var fixture = JsonNode.Parse(backend.Fixtures.GetText(InboxService.Fixture)!)!.AsObject();
        var two = new JsonArray();
        // A JSON node can have just one parent, so each entry is cloned before it joins the new
        // array.
        foreach (var entry in fixture["rewardResponseList"]!.AsArray())
            if ((long)entry!["rwd_id"]! is 9001 or 9002) two.Add(entry.DeepClone());
        fixture["rewardResponseList"] = two;
        backend.Fixtures.Set(InboxService.Fixture, fixture.ToJsonString());
        return backend;
    }

    /// <summary>
    /// The defaults describe an entry that is live at Now: created one second before and expiring
    /// one second after. A test overrides only the value it is about.
    /// </summary>
    static Reward Entry(long id, long created = Now - 1000, long expires = Now + 1000, int priority = 0, bool local = false) =>
        new() { rewardId = id, createdTimeStamp = created, expiredTimeStamp = expires, priority = priority, isLocal = local };

    [Fact]
    public void Service_entries_are_listed_in_priority_order_and_their_flags_survive_a_restart()
    {
        TwoEntryBackend();
        var list = Refresh()!;
        Assert.Equal([9002L, 9001L], list.Select(r => r.RewardId));
        Assert.Equal("A gift for taking the field." + Environment.NewLine + "Claim it before it fades.", list[1].Description);
        Assert.Equal(2, Inbox.GetNewRewardCount());
        // The service puts 9002 first, so list[1] is 9001, which is marked visited and stays
        // listed, and list[0] is 9002, which is marked collected and drops out at once. After the
        // restart the service sends both again, and the stored flags alone leave one entry and no
        // new ones.
        list[1].SetIsRewardVisited(true);
        list[0].SetIsRewardCollected(true);
        Assert.Equal([9001L], Inbox.GetAllRewardList()!.Select(r => r.RewardId));

        Restart();
        var again = Refresh()!;
        var welcome = Assert.Single(again);
        Assert.True(welcome.IsRewardVisited());
        Assert.False(welcome.IsRewardCollected());
        Assert.Equal(0, Inbox.GetNewRewardCount());
    }

    /// <summary>The stand-in's inbox answering "ok" with no entries and the version it answered before.</summary>
    static void AnswerWithoutEntries(BackendHost backend, string status = "ok")
    {
        var fixture = JsonNode.Parse(backend.Fixtures.GetText(InboxService.Fixture)!)!.AsObject();
        fixture["status"] = status;
        fixture["rewardResponseList"] = new JsonArray();
        backend.Fixtures.Set(InboxService.Fixture, fixture.ToJsonString());
    }

    [Fact]
    public void An_answer_without_entries_lists_the_last_good_reply()
    {
        var backend = TwoEntryBackend();
        Assert.Equal(2, Refresh()!.Count);
        Assert.True(File.Exists(Inbox.filePathServerResponse));
        // The field name rwd_name occurs in the plain reply, so its absence shows that the file
        // does not hold the reply as readable text.
        Assert.DoesNotContain("rwd_name", File.ReadAllText(Inbox.filePathServerResponse), StringComparison.Ordinal);
        AnswerWithoutEntries(backend);
        // Without the restart the entries could still come from memory. After it, the file is the
        // source left for the two entries.
        Restart();
        Assert.Equal([9002L, 9001L], Refresh()!.Select(r => r.RewardId));
    }

    // Only an answer that was read brings the cached entries back: offline, nothing the service could not confirm
    // is offered, and the entries already listed in this run stay.
    [Fact]
    public void A_failed_answer_leaves_the_list_as_it_was_and_does_not_read_the_cache()
    {
        var backend = TwoEntryBackend();
        Assert.Equal(2, Refresh()!.Count);
        Stop(backend);
        Assert.Equal([9002L, 9001L], Refresh()!.Select(r => r.RewardId));
        Restart();
        // The cache file exists, as the next line confirms, but with no answer from the service it
        // is not used, so the new run has no list at all.
        Assert.Null(Refresh());
        Assert.True(File.Exists(Inbox.filePathServerResponse));
    }

    // The game writes the reply behind the frame: an answer without entries lists it before it is on disk, and the
    // file ends on disk enciphered.
    [Fact]
    public void A_reply_written_behind_stands_in_before_it_reaches_the_disk_and_then_ends_on_it()
    {
        var backend = TwoEntryBackend();
        StoreWriteBehind.Enabled = true;
        try
        {
            // While the hold lasts, the reply waits in the queue and no file appears. The
            // restarted inbox therefore has to find the reply among the pending writes.
            using (StoreWriteBehind.HoldForTests())
            {
                Assert.Equal(2, Refresh()!.Count);
                Assert.False(File.Exists(Inbox.filePathServerResponse));
                AnswerWithoutEntries(backend);
                Restart();
                Assert.Equal([9002L, 9001L], Refresh()!.Select(r => r.RewardId));
            }
            // The flush comes after the hold has ended, because the held write could not reach the
            // disk before.
            Assert.True(StoreWriteBehind.Flush(TimeSpan.FromSeconds(30)));
            Assert.DoesNotContain("rwd_name", File.ReadAllText(Inbox.filePathServerResponse), StringComparison.Ordinal);
        }
        finally
        {
            // Also reached when an assertion fails. Pending writes are finished before the static
            // switch goes off, so that none lands during a later test.
            StoreWriteBehind.Flush(TimeSpan.FromSeconds(30));
            StoreWriteBehind.Enabled = false;
        }
    }

    [Fact]
    public void An_unreadable_cache_is_set_aside_and_the_next_good_reply_replaces_it()
    {
        TwoEntryBackend();
        Refresh();
        File.WriteAllText(Inbox.filePathServerResponse, "not a cipher");
        Restart();
        Assert.Equal(2, Refresh()!.Count);
        var folder = Path.GetDirectoryName(Inbox.filePathServerResponse)!;
        // The unreadable text is kept under a name with the .unreadable- suffix, while the usual
        // path holds the newly fetched reply.
        Assert.Single(Directory.GetFiles(folder, Path.GetFileName(Inbox.filePathServerResponse) + ".unreadable-*"));
        Assert.DoesNotContain("not a cipher", File.ReadAllText(Inbox.filePathServerResponse), StringComparison.Ordinal);
    }

    [Fact]
    public void A_refused_reply_leaves_the_cached_entries_in_place()
    {
        var backend = TwoEntryBackend();
        Refresh();
        // The error answer also carries no entries. It must not overwrite the cached reply, and
        // because the backend keeps giving it after the restart, the two entries found then come
        // from that cache.
        AnswerWithoutEntries(backend, status: "error");
        Refresh();
        Restart();
        Assert.Equal(2, Refresh()!.Count);
    }

    [Fact]
    public void The_request_names_the_device_game_language_and_a_default_version()
    {
        DeviceInfoManager.language = "German";
        // An empty reward version is sent as 0.0. The list of keys is compared in order, so moving
        // a field in the request breaks this test as well as renaming one.
        var json = JsonNode.Parse(new ServerRequestData("").ToJsonString())!.AsObject();
        Assert.Equal(["unique_id", "game_id", "version", "lan", "rewardVersion"], json.Select(p => p.Key));
        Assert.Equal("0.0", json["rewardVersion"]!.GetValue<string>());
        Assert.Equal("German", json["lan"]!.GetValue<string>());
        Assert.Equal(ProjectManager.Instance.GameId, json["game_id"]!.GetValue<string>());
    }

    [Fact]
    public void An_entry_is_live_through_its_expiry_millisecond_and_a_future_one_is_counted_but_not_shown()
    {
        FreezeClock(Now);
        // An entry whose expiry equals the current millisecond is still live, and one millisecond
        // later it has expired. The static question by id is asked after entry 2 has been found
        // expired.
        Assert.False(Entry(1, expires: Now).IsExpired);
        Assert.True(Entry(2, expires: Now - 1).IsExpired);
        Assert.True(Reward.IsRewardExpired("2"));
        var future = Entry(3, created: Now + 5000);
        var started = Entry(4, created: Now - 1);
        var atNow = Entry(5, created: Now);
        // An entry is shown once its creation time lies before the current time, so the one
        // created exactly at Now is hidden like the future one. The count of new rewards takes all
        // three.
        Inbox.Instance.serverRewardsList = [future, started, atNow];
        Assert.Equal([4L], Inbox.GetAllRewardList()!.Select(r => r.RewardId));
        Assert.Equal(3, Inbox.GetNewRewardCount());
    }

    /// <summary>
    /// All keys sort upwards. By priority, entries 1, 3 and 4 tie at 1 and keep their order, then
    /// comes 2. By creation, 2 (-30) precedes 1 (-20), then 3 and 4 tie at -10. By expiry the
    /// offsets 10, 20, 30 and 40 give 4, 3, 1, 2. An unknown key such as name leaves the order as
    /// received.
    /// </summary>
    [Theory]
    [InlineData("PRIORITY", new long[] { 1, 3, 4, 2 })]
    [InlineData("create_ts", new long[] { 2, 1, 3, 4 })]
    [InlineData("expire_ts", new long[] { 4, 3, 1, 2 })]
    [InlineData("name", new long[] { 1, 2, 3, 4 })]
    public void Sorting_is_stable_by_the_named_key_in_any_case(string key, long[] expected)
    {
        FreezeClock(Now);
        var reply = new ServerResponseData
        {
            status = "OK",
            sortByKey = key,
            rewardsList =
            [
                Entry(1, created: Now - 20, expires: Now + 30, priority: 1),
                Entry(2, created: Now - 30, expires: Now + 40, priority: 2),
                Entry(3, created: Now - 10, expires: Now + 20, priority: 1),
                Entry(4, created: Now - 10, expires: Now + 10, priority: 1),
            ],
        };
        Assert.True(reply.IsSuccess);
        Assert.Equal(expected, reply.GetServerRewards(0)!.Select(r => r.RewardId));
    }

    [Fact]
    public void Dropping_an_entry_removes_only_its_own_cloud_mirrors()
    {
        new CloudStore();
        FreezeClock(Now);
        // The ids overlap as text: 112 ends with 12 and 120 begins with it. Removing the mirrors
        // of entry 12 by a partial match would take those of the others too.
        foreach (var id in new[] { 12, 112, 120 }) Entry(id).SetIsRewardVisited(true);
        var reply = new ServerResponseData { status = "ok", rewardsList = [Entry(12, expires: Now - 1), Entry(112), Entry(120)] };
        reply.FilterOnlyActiveRewards(0);
        Assert.Equal([112L, 120L], reply.rewardsList!.Select(r => r.RewardId));
        Assert.Equal(["112_isVisited", "120_isVisited"], PluginsCloudPref.instance!.cloudDataDict!.Keys.Order());
        Assert.Equal("yes", PluginsCloudPref.GetStringFromCloud("112_isVisited"));
        // The flag of a local entry is not mirrored, so no cloud key appears for it.
        var local = Entry(7, local: true);
        local.SetIsRewardCollected(true);
        Assert.False(PluginsCloudPref.instance.cloudDataDict.ContainsKey("7_isCollected"));
    }

    [Fact]
    public void Local_entries_get_unique_ids_refuse_repeats_and_past_expiries_and_survive_a_restart()
    {
        FreezeClock(Now);
        // An expiry of -1 means that the entry does not expire, which the year-long jump further
        // down confirms. No ids are given: pushing the entry assigns one, and pushing the same
        // object again is refused.
        var first = new Reward { rewardName = "a", expiredTimeStamp = -1 };
        var second = new Reward { rewardName = "b", expiredTimeStamp = -1 };
        Assert.True(Inbox.PushLocalRewardToInbox(first, 0));
        Assert.True(Inbox.PushLocalRewardToInbox(second, 0));
        Assert.NotEqual(first.RewardId, second.RewardId);
        Assert.False(Inbox.PushLocalRewardToInbox(first, 0));
        Assert.False(Inbox.PushLocalRewardToInbox(new Reward { expiredTimeStamp = Now - 1 }, 0));
        Assert.False(Inbox.PushLocalRewardToInbox(null, 0));
        first.SetIsRewardCollected(true);
        Assert.Equal([second.RewardId], Inbox.GetAllRewardList()!.Select(r => r.RewardId));

        Restart();
        // Moves the clock 365 days ahead, at 86,400,000 milliseconds a day. The second entry is
        // still there, and the first stays away because it was collected before the restart.
        FreezeClock(Now + 365L * 86400000);
        var list = Inbox.Instance.RefreshLocalInbox(0)!;
        var kept = Assert.Single(list);
        Assert.Equal(second.RewardId, kept.RewardId);
        Assert.True(kept.IsLocal);
    }

    [Fact]
    public void Without_entries_there_is_no_list_and_the_callback_hears_none()
    {
        bool called = false;
        // Starts as an empty list, so that finding null afterwards proves that the callback itself
        // passed null.
        List<Reward>? got = [];
        Inbox.GetRewardList(list => { called = true; got = list; });
        Assert.True(called);
        Assert.Null(got);
    }

    [Fact]
    public void An_undecipherable_reply_is_logged_and_still_answered()
    {
        var backend = StartBackend();
        // Points the inbox at another path of the same backend, whose reply it cannot decipher.
        // The callback still arrives, with no list, and nothing is written to the cache.
        ProjectManager.Instance.inboxSystemUrl = backend.BaseUrl + "/newsfeed/getNewsFeed";
        Assert.Null(Refresh());
        Assert.False(File.Exists(Inbox.filePathServerResponse));
    }
}
