namespace Qorvanguard.Game.Backend;

/// <summary>
/// One polled notification: its receiver, its type from its kind (or its event's type), its attributes and, for
/// most kinds, a typed payload. A message that fails to read midway is logged and becomes <c>MSG_TYPE_NONE</c>
/// without a payload, so no handler trusts a type whose data never came.
/// </summary>
public sealed class NBNotificationMessage
{
    public readonly NBUser receiver;
    public NBMsgType type;
    public readonly Dictionary<string, object?> custom_attrs = new(StringComparer.Ordinal);
    public object? data_type;
    public object? data;
    public readonly Dictionary<string, object?> raw_msg;
    /// <summary>The box's id of the message, which the next poll acknowledges.</summary>
    public readonly long id;

    public NBNotificationMessage(NBUser receiver, Dictionary<string, object?> raw)
    {
        this.receiver = receiver;
        raw_msg = raw;
        raw.TryWhole("id", out id);
        try { NotificationReaders.ParseOneMsg(this); }
        catch (Exception e) when (e is FormatException or InvalidCastException or ArgumentException or KeyNotFoundException or OverflowException)
        {
            Engine.EngineLog.Error(e.Message);
            Engine.EngineLog.Error("NOTIFICATION DATA: " + Player.Save.MiniJson.Serialize(raw));
            type = NBMsgType.MSG_TYPE_NONE;
            data = null;
            data_type = null;
        }
    }

    /// <summary>Adds an attribute; a name already held fails the message (the attributes are added, never replaced).</summary>
    internal void Add(string key, object? value)
    {
        if (!custom_attrs.TryAdd(key, value)) throw new ArgumentException("The message already holds \"" + key + "\"");
    }

    static string Group(string name) =>
        name.StartsWith("clan_", StringComparison.Ordinal) ? name[5..] : name.StartsWith("faction_", StringComparison.Ordinal) ? name[8..] :
        name.StartsWith("team_", StringComparison.Ordinal) ? name[5..] : "";

    /// <summary>The type a lower-cased kind gives before its reader runs; a timer's type is its reader's.</summary>
    internal static NBMsgType KindType(string name) => name switch
        {
            "session_closed" => NBMsgType.MSG_TYPE_SESSION_CLOSED,
            "session_joined" => NBMsgType.MSG_TYPE_USER_JOINED_SESSION,
            "session_left" => NBMsgType.MSG_TYPE_USER_LEFT_SESSION,
            "user_action" => NBMsgType.MSG_TYPE_USER_ACTION,
            "new_challenge" => NBMsgType.MSG_TYPE_NEW_CHALLENGE,
            "challenge_reply" => NBMsgType.MSG_TYPE_CHALLENGE_REPLY,
            "new_completed_session" or "new_completed_challenge" => NBMsgType.MSG_TYPE_NEW_COMPLETED_SESSION,
            "achievements_completed" => NBMsgType.MSG_TYPE_ACHIEVEMENT_COMPLETED,
            "event_joined" => NBMsgType.MSG_TYPE_EVENT_JOINED,
            "friend_request" => NBMsgType.MSG_TYPE_FRIEND_REQUEST,
            "test_msg" => NBMsgType.MSG_TYPE_TEST,
            _ => Group(name) switch
            {
                "invite" => NBMsgType.MSG_TYPE_GROUP_INVITE,
                "membership_accepted" => NBMsgType.MSG_TYPE_GROUP_MEMB_REQ_ACCEPTED,
                "membership_rejected" => NBMsgType.MSG_TYPE_GROUP_MEMB_REQ_REJECTED,
                "member_left" => NBMsgType.MSG_TYPE_GROUP_MEMBER_LEFT,
                "member_removed" => NBMsgType.MSG_TYPE_GROUP_MEMBER_REMOVED,
                "dissolved" => NBMsgType.MSG_TYPE_GROUP_DISSOLVED,
                _ => NBMsgType.MSG_TYPE_NONE,
            },
        };
}
