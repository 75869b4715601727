/*
 * Joins a user to chat and turns the backend's answer into connection details. The constructor
 * fills the form fields, and ProcessResponse hands the reply text to a new ChatJoinResponse, which
 * reads user and session ids back through the request it was built with. Parse ends in
 * OnChatJoinSuccess with a ChatConnectionInfo and the caller's TAG, or takes the OnChatJoinFailed
 * route.
 */
namespace Qorvanguard.Game.Backend;

/// <summary>GET "chat/user/{mode}/{id}/join" with "sess_id" once per non-empty session id, in list order.</summary>
public sealed class ChatJoinRequest : BaseRequest
{
    public readonly NBUser user;
    public readonly List<string>? session_ids;

    public ChatJoinRequest(NBUser user, List<string>? session_ids, string? TAG) : base("chat/user/{0}/{1}/join", TAG)
    {
        this.user = user;
        this.session_ids = session_ids;
        // Fields are added here, at construction, so later changes to the list do not alter them;
        // a null list adds none.
        if (session_ids != null)
            foreach (var s in session_ids)
                if (!string.IsNullOrEmpty(s)) AddField("sess_id", s);
    }

    public override string GetURL() => "chat/user/" + user.Path + "/join";

    public override bool ProcessResponse(string? output)
    {
        new ChatJoinResponse(this).Parse(output);
        return true;
    }
}

/// <summary>{"connect":{"server","auth":{"username","password","nick"?},"channels"}} into a <see cref="ChatConnectionInfo"/>.</summary>
public sealed class ChatJoinResponse(ChatJoinRequest of) : BaseResponse(of)
{
    public NBUser User => ((ChatJoinRequest)request).user;
    public List<string>? SessionIds => ((ChatJoinRequest)request).session_ids;

    public override void Parse(string? output)
    {
        if (!ParseOrFail(output, Nimbrel.Events.Chat.RaiseEvent, "OnChatJoinFailed")) return;
        var info = new ChatConnectionInfo();
        // A reply without "connect" skips this block and still raises success, with nothing copied
        // into info.
        if (raw_data!.Map("connect") is { } connect)
        {
            if (connect.Text("server") is { } server) info.server_addr = server;
            // Without a user name and a password there is nobody to connect as.
            if (connect.Map("auth") is not { } auth || auth.Text("username") is not { } name || auth.Text("password") is not { } pass)
            {
                RaiseInvalid(Nimbrel.Events.Chat.RaiseEvent, "OnChatJoinFailed");
                return;
            }
            info.username = name;
            info.password = pass;
            if (auth.Text("nick") is { } nick) info.nick = nick;
            // Missing channels count as an empty list, and entries that are not strings are
            // skipped.
            foreach (var c in connect.List("channels") ?? [])
                if (c is string ch) info.channels.Add(ch);
        }
        Nimbrel.Events.Chat.RaiseEvent("OnChatJoinSuccess", info, request.TAG);
    }
}
