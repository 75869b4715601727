using System.Globalization;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// A user's notification box: posts go in, polls take them out. A poll carries "ack", the last message id its
/// client received; only those are settled (and let go), so a reply lost on the way is sent again by the next poll. Push
/// registration is checked and answered, not kept: the desktop has no push service. What players post is bounded:
/// a message's custom fields, the players' messages a box keeps unread (the oldest gives way), and a poll's answer.
/// </summary>
public static class NotificationRoutes
{
    public const int MaxTokenLength = 4096;
    public const int MaxMessageLength = 1000;
    public const long MaxLimit = 100;
    public const string UserMessage = "user_message";
    /// <summary>The custom names and values of one message, in characters at most.</summary>
    public const int MaxCustomChars = 16_000;
    /// <summary>
    /// Players' messages a box keeps undelivered at most: a further post drops the oldest of them. The service's own
    /// messages (matches, gifts, friends, clans) are never dropped for a post.
    /// </summary>
    public const int MaxUserMessagesPerBox = 100;
    /// <summary>A poll's messages stop once their text passes this many characters (the first always goes).</summary>
    public const int MaxPollChars = 256 * 1024;

    public static WireObject Push(NimbrelCall call, NimbrelTransaction tx, string mode, string id, bool register)
    {
        Accounts.Find(tx, mode, id);
        if (string.IsNullOrEmpty(call.First("os"))) throw NimbrelError.BadRequest("\"os\" is required");
        var token = call.First("device_id");
        if (register && (string.IsNullOrEmpty(token) || token.Length > MaxTokenLength)) throw NimbrelError.BadRequest("\"device_id\" is the device's push token");
        return [];
    }

    public static WireObject Post(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var account = Accounts.Find(tx, mode, id);
        // A player writes only to those he plays with, so no signed-in stranger can fill anyone's box.
        if (!call.ByOperator && !MayWrite(tx, Callers.Caller(call, tx), account)) throw NotAContact();
        var msg = call.First("msg");
        if (string.IsNullOrEmpty(msg) || msg.Length > MaxMessageLength) throw NimbrelError.BadRequest("\"msg\" is a text of 1 to " + MaxMessageLength.ToString(CultureInfo.InvariantCulture) + " characters");
        // The message's data travel under "custom", where every reader of the box looks for them.
        var custom = new WireObject();
        int chars = 0;
        foreach (var (name, values) in call.Fields)
            if (name.StartsWith("custom:", StringComparison.Ordinal) && values.Count > 0 && name.Length <= 200 && values[0].Length <= Accounts.MaxAttributeLength)
            {
                custom.Set(name["custom:".Length..], values[0]);
                Bounds.PerCall(custom.Count, "custom fields");
                chars += name.Length + values[0].Length;
                if (chars > MaxCustomChars) throw NimbrelError.BadRequest("A message's custom fields hold at most " + MaxCustomChars.ToString(CultureInfo.InvariantCulture) + " characters");
            }
        // A client's post is always a plain user message: only the service itself emits sessions, leagues, gifts,
        // friend and clan messages, so neither the text nor the custom fields may name one of those kinds.
        var body = new WireObject().Set("msg", UserMessage).Set("text", msg);
        if (custom.Count > 0) body.Set("custom", custom);
        tx.Execute("INSERT INTO notifications (account_id, body, delivered) VALUES (@p0, @p1, 0)", account, WireJson.Write(body));
        // The box keeps the newest of the players' messages: one sender's flood cannot grow it without end.
        tx.Execute("DELETE FROM notifications WHERE id IN (SELECT id FROM notifications WHERE account_id = @p0 AND delivered = 0 AND " + IsUserMessage +
                   " ORDER BY id DESC LIMIT -1 OFFSET @p1)", account, MaxUserMessagesPerBox);
        return [];
    }

    /// <summary>A stored body that a player's post wrote (the service's own messages name their kind in "msg").</summary>
    const string IsUserMessage = "json_extract(body, '$.msg') = '" + UserMessage + "'";

    public static NimbrelError NotAContact() => new(403, "E_NOT_A_CONTACT", "Messages go only to yourself, your friends and your clan mates");

    /// <summary>The sender himself, a friend of his, or a member of his clan.</summary>
    static bool MayWrite(NimbrelTransaction tx, long sender, long receiver) =>
        sender == receiver
        || tx.Long("SELECT COUNT(*) FROM friend_edges WHERE a = @p0 AND b = @p1", sender, receiver) > 0
        || tx.Long("SELECT COUNT(*) FROM clan_members s JOIN clan_members r ON r.clan_id = s.clan_id WHERE s.account_id = @p0 AND r.account_id = @p1", sender, receiver) > 0;

    public static WireObject Poll(NimbrelCall call, NimbrelTransaction tx, string mode, string id)
    {
        var account = Accounts.Find(tx, mode, id);
        long limit = call.Whole("limit", 50, 1, MaxLimit);
        long ack = call.Whole("ack", 0, 0, long.MaxValue);
        // What the client acknowledged is his: nothing reads it again, so the box holds only what is still owed.
        tx.Execute("DELETE FROM notifications WHERE account_id = @p0 AND id <= @p1", account, ack);
        var msgs = new List<object?>();
        long chars = 0;
        foreach (var row in tx.Rows("SELECT id, body FROM notifications WHERE account_id = @p0 AND delivered = 0 ORDER BY id LIMIT @p1", account, limit))
        {
            var stored = (string)row[1]!;
            // The rest waits for the next poll, which the client sends once it acknowledges these.
            if (msgs.Count > 0 && chars + stored.Length > MaxPollChars) break;
            chars += stored.Length;
            // The stored body is the message object; the id goes in front of its members.
            var messageId = Convert.ToInt64(row[0], CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
            msgs.Add(new WireRaw("{\"id\":" + messageId + "," + stored[1..]));
        }
        return new WireObject().Set("notifications", new WireObject().Set("count", msgs.Count).Set("msgs", msgs));
    }
}
