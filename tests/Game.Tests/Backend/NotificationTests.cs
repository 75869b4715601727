using Qorvanguard.Game.Backend;
using Hub = Qorvanguard.Game.Backend.Nimbrel.Events.Notifications;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>The notifications module on the stand-in: post fields, message kinds, polls that acknowledge, and the poll loop.</summary>
[Trait("Category", "OnlineStartup")]
public sealed class NotificationTests : BackendClientTest
{
    readonly List<List<NBNotificationMessage>> polls = [];
    readonly List<string?> posted = [];

    public NotificationTests()
    {
        Hub.OnNotificationMsgsReceived += OnPolled;
        Hub.OnPostNotificationSuccess += OnPosted;
    }

    void OnPolled(List<NBNotificationMessage> list, string? tag) { lock (polls) polls.Add(list); }

    void OnPosted(string? tag) { lock (posted) posted.Add(tag); }

    [Fact]
    public void A_post_sends_its_fields_in_order_with_custom_names_prefixed_once()
    {
        var r = new PostNotificationRequest(new NBUser("username", "rook"), "gift_requested", [new("item", "ch_4"), new("custom:from", "ada")], null, "ding", 1, true, "t");
        Assert.Equal(["secret_key", "msg", "sound", "push", "push_only", "custom:item", "custom:from"], r.Fields.Select(f => f.Key));
        Assert.Equal("notifications/username/rook/post", r.GetURL());
    }

    [Fact]
    public void Push_registration_names_the_platform_or_the_os_given_to_the_module()
    {
        var register = new RegisterDeviceRequest(new NBUser("username", "rook"), "ios", "tok", "r");
        Assert.Equal(["secret_key", "os", "device_id"], register.Fields.Select(f => f.Key));
        Assert.Equal("notifications/push/username/rook/register", register.GetURL());
        var unregister = new UnregisterDeviceRequest(new NBUser("username", "rook"), "winphone81", "u");
        Assert.Equal([("os", "winphone81")], unregister.Fields.Skip(1).Select(f => (f.Key, f.Value.Single())));
        Assert.Equal("notifications/push/username/rook/unregister", unregister.GetURL());
    }

    [Fact]
    public void Polled_messages_come_again_until_a_later_poll_acknowledges_them_and_an_empty_box_gives_an_empty_list()
    {
        var rook = Created("username", "rook_n");
        NBManager.PostNotification("username", "rook_n", "gift_requested", [new("item", "ch_4")], null, null, 1, false, "p1");
        RunUntilReal(() => posted.Count == 1, 10, "the first post");
        NBManager.PostNotification(rook, "friend_request", null, null, null, 0, false, "p2");
        RunUntilReal(() => posted.Count == 2, 10, "the posts");
        NBManager.StartNotificationLoop(rook, true, "poll");
        RunUntilReal(() => polls.Count == 1, 10, "the first poll");
        // A client's post is a plain message whatever its text names: only the service emits typed messages.
        Assert.Equal([NBMsgType.MSG_TYPE_NONE, NBMsgType.MSG_TYPE_NONE],
            polls[0].Select(m => m.type));
        Assert.Equal("ch_4", polls[0][0].custom_attrs["item"]);
        // A reply lost on the way: a poll that acknowledges nothing gets the same messages again.
        new NotificationRequest(rook, 10, 0, "lost").Execute();
        RunUntilReal(() => polls.Count == 2, 10, "the repeated poll");
        Assert.Equal(2, polls[1].Count);
        NBManager.StartNotificationLoop(rook, true, "poll");
        RunUntilReal(() => polls.Count == 3, 10, "the acknowledging poll");
        Assert.Empty(polls[2]);
    }

    // The batch's count is read as its low 32 bits taken as a signed number; once at least 1, every listed message is read.
    [Theory]
    [InlineData("0", 0)]
    [InlineData("1", 2)]
    [InlineData("4294967296", 0)]
    [InlineData("2147483648", 0)]
    [InlineData("4294967297", 2)]
    [InlineData("-1", 0)]
    public void A_batch_count_is_read_by_its_low_32_bits_as_a_signed_number(string count, int read)
    {
        Script(_ => ScriptedTransport.Ok("{\"status\":\"ok\",\"notifications\":{\"count\":" + count +
            ",\"msgs\":[{\"msg\":\"test_msg\"},{\"msg\":\"user_action\"}]}}"), out _);
        new NotificationRequest(new NBUser("username", "rook"), 10, 0, "count").Execute();
        RunUntilReal(() => polls.Count == 1, 10, "the poll's answer");
        Assert.Equal(read, polls[0].Count);
    }

    // Every entry of the list is a message, a null one too (a message of no type); an entry that is no object is left out.
    [Theory]
    [InlineData("[null,{\"msg\":\"test_msg\"}]", new[] { NBMsgType.MSG_TYPE_NONE, NBMsgType.MSG_TYPE_TEST })]
    [InlineData("[{\"msg\":\"test_msg\"},null,null]", new[] { NBMsgType.MSG_TYPE_TEST, NBMsgType.MSG_TYPE_NONE, NBMsgType.MSG_TYPE_NONE })]
    [InlineData("[{\"msg\":\"test_msg\"},5,\"x\"]", new[] { NBMsgType.MSG_TYPE_TEST })]
    public void Each_listed_entry_yields_one_message(string msgs, NBMsgType[] types)
    {
        Script(_ => ScriptedTransport.Ok("{\"status\":\"ok\",\"notifications\":{\"count\":3,\"msgs\":" + msgs + "}}"), out _);
        new NotificationRequest(new NBUser("username", "rook"), 10, 0, "entries").Execute();
        RunUntilReal(() => polls.Count == 1, 10, "the poll's answer");
        Assert.Equal(types, polls[0].Select(m => m.type));
        Assert.All(polls[0], m => Assert.NotNull(m.raw_msg));
    }

    [Fact]
    public void The_loop_polls_at_once_then_every_interval_and_a_second_start_replaces_the_first()
    {
        var ada = Created("username", "ada_n");
        Manager.notification_poll_interval = 2;
        NBManager.StartNotificationLoop(ada, false, "loop");
        NBManager.StartNotificationLoop(ada, false, "loop");
        for (int i = 0; i < 130; i++) { Host.Step(1f / 30f); Thread.Sleep(1); }
        RunUntilReal(() => Manager.RunningRequests == 0, 10, "the polls' replies");
        // Each start polls at once; after that one loop runs (two would have polled six times by 4.3 s).
        Assert.Equal(4, Server.Requests.Count("/v1/app/" + Server.Nimbrel.Options.AppId + "/notifications/username/ada_n"));
        NBManager.StopNotificationLoop();
        for (int i = 0; i < 90; i++) Host.Step(1f / 30f);
        RunUntilReal(() => Manager.RunningRequests == 0, 10, "nothing more");
        Assert.Equal(4, Server.Requests.Count("/v1/app/" + Server.Nimbrel.Options.AppId + "/notifications/username/ada_n"));
    }

    [Fact]
    public void A_single_poll_between_two_rounds_leaves_the_loop_polling()
    {
        var ada = Created("username", "ada_once");
        Manager.notification_poll_interval = 2;
        NBManager.StartNotificationLoop(ada, false, "loop");
        for (int i = 0; i < 15; i++) { Host.Step(1f / 30f); Thread.Sleep(1); }
        NBManager.StartNotificationLoop(ada, true, "once");
        for (int i = 0; i < 115; i++) { Host.Step(1f / 30f); Thread.Sleep(1); }
        RunUntilReal(() => Manager.RunningRequests == 0, 10, "the polls' replies");
        // The loop's polls at 0, 2 and 4 s and the single one: a single poll that ended the loop would leave two.
        Assert.Equal(4, Server.Requests.Count("/v1/app/" + Server.Nimbrel.Options.AppId + "/notifications/username/ada_once"));
        NBManager.StopNotificationLoop();
    }

    public override void Dispose()
    {
        Hub.OnNotificationMsgsReceived -= OnPolled;
        Hub.OnPostNotificationSuccess -= OnPosted;
        base.Dispose();
    }
}
