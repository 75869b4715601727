using Qorvanguard.Game.Backend;
using Hub = Qorvanguard.Game.Backend.Nimbrel.Events;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The facade's door to chat: the join asks the backend for the connection data and creates the one chat handler,
/// which the facade steps on the main thread; sending, history and channel joins go through it. A join mark is set
/// only when a join request is actually sent, and every answer to it (or a transport that gives up on it) clears
/// the mark, so no early exit, lost request or refused channel join blocks chat joins for the run.
/// </summary>
public sealed partial class KX_AsyncMultiplayer
{
    public const string ChatHistoryTag = "GetChatHistory";
    public const string ChatSendTag = "SendChatMessage";

    KX_ChatHandler? chatHandler;
    bool bIsJoining;

    public static event Action<List<KX_ChatChannel>?, string?>? OnJoinChatServerSuccessEvent;
    public static event Action<int, string?, string?>? OnJoinChatServerFailureEvent;
    public static event Action<KX_ChatChannel?, string?, string?, string?>? OnChatMessageSentSuccessEvent;
    public static event Action<int, string?, string?>? OnChatMessageSentFailureEvent;
    public static event Action<KX_ChatChannel?>? OnChatMessageReceivedEvent;
    public static event Action<List<KX_ChatChannel>?>? OnChatChannelsRefreshedEvent;

    public KX_ChatHandler? ChatHandler => chatHandler;
    public bool IsJoiningChat => bIsJoining;

    internal static void RaiseChatMessageReceived(KX_ChatChannel? channel) => OnChatMessageReceivedEvent?.Invoke(channel);

    internal static void RaiseChatChannelsRefreshed(List<KX_ChatChannel> channels) => OnChatChannelsRefreshedEvent?.Invoke(channels);

    void RegisterChatHandlers(bool on)
    {
        if (on)
        {
            Hub.Chat.OnChatJoinSuccess += OnChatJoinSuccessEvent;
            Hub.Chat.OnChatJoinFailed += OnChatJoinFailedEvent;
        }
        else
        {
            Hub.Chat.OnChatJoinSuccess -= OnChatJoinSuccessEvent;
            Hub.Chat.OnChatJoinFailed -= OnChatJoinFailedEvent;
        }
    }

    /// <summary>Every frame: a handler whose server keeps refusing its address joins again (its own step runs on the clock).</summary>
    void ChatStep()
    {
        if (!KX_ServerLayer.bEnableChat || player == null) return;
        if (chatHandler is { IsStale: true } && !bIsJoining)
        {
            Qorvanguard.Engine.EngineLog.Info("Chat: the server keeps refusing its old address; joining again");
            DisconnectChatServer();
            JoinChatServer(null, null);
        }
        else if (chatHandler is { NeedsFreshPassword: true } h && !bIsJoining) AskFreshPassword(h);
    }

    /// <summary>
    /// The chat server admits each password once: a reconnection of the handler goes out with a new join's
    /// password (and address, which a restart may have moved); the join's answer renews the handler.
    /// </summary>
    void AskFreshPassword(KX_ChatHandler handler)
    {
        if (!PlayerExists || currentPlayerUser == null || !InitialCheck(null, false)) return;
        handler.FreshPasswordAsked();
        bIsJoining = true;
        Qorvanguard.Engine.EngineLog.Info("Chat: asking for a fresh chat login to reconnect as " + player!.userName);
        NBManager.JoinChat(currentPlayerUser, null, null);
    }

    // ---- requests ----

    public void JoinChatServer(List<string>? channels, string? tag)
    {
        if (!KX_ServerLayer.bEnableChat || bIsJoining) return;
        if (chatHandler != null || !PlayerExists || currentPlayerUser == null || !InitialCheck(tag, false)) return;
        bIsJoining = true;
        Qorvanguard.Engine.EngineLog.Info("Chat: asking to join as " + player!.userName);
        NBManager.JoinChat(currentPlayerUser, channels, tag);
    }

    public void JoinChatChannel(string? channelName, string? tag)
    {
        if (!KX_ServerLayer.bEnableChat || bIsJoining) return;
        if (!PlayerExists || string.IsNullOrEmpty(channelName) || currentPlayerUser == null) return;
        if (chatHandler != null)
        {
            // A channel already held answers nothing, so the mark is set only when a join with its callback goes out.
            var name = channelName.StartsWith('#') ? channelName : "#" + channelName;
            if (chatHandler.GetChannel(name) != null || !InitialCheck(tag, true)) return;
            bIsJoining = true;
            chatHandler.JoinChatChannel(name, OnJoinChatChannel, tag);
            return;
        }
        if (!InitialCheck(tag, false)) return;
        bIsJoining = true;
        NBManager.JoinChat(currentPlayerUser, [channelName], tag);
    }

    void OnJoinChatChannel(string? userName, KX_ChatChannel? channel, string? tag)
    {
        bIsJoining = false;
        OnJoinChatServerSuccessEvent?.Invoke(chatHandler?.ChatChannelsConnected, tag);
    }

    public void DisconnectChatServer()
    {
        if (chatHandler == null) return;
        chatHandler.Clear();
        chatHandler = null;
    }

    /// <summary>Clears a clan's chat handler; the facade forgets it when it is its own, so a later join starts afresh.</summary>
    internal void DropChatHandler(KX_ChatHandler handler)
    {
        if (ReferenceEquals(handler, chatHandler)) DisconnectChatServer();
        else handler.Clear();
    }

    public void GetChatHistory(KX_ChatChannel? channel, long limit, long secondsBefore)
    {
        if (!KX_ServerLayer.bEnableChat || !PlayerExists || chatHandler is not { IsConnected: true } || channel == null) return;
        if (!InitialCheck(ChatHistoryTag, true)) return;
        long since = ConvertToUnixTimestamp(currentDateTime) - (secondsBefore < 60 ? 86400 : secondsBefore);
        chatHandler.GetChatHistory(channel, limit < 1 ? 50 : limit, since);
    }

    bool CanSend(string? msg) =>
        KX_ServerLayer.bEnableChat && PlayerExists && chatHandler != null && !string.IsNullOrEmpty(msg) && InitialCheck(ChatSendTag, true);

    public bool SendChatMessage(KX_ChatChannel? channel, string? msg)
    {
        if (!CanSend(msg)) return false;
        return chatHandler!.IsAvailable((ulong)Math.Max(0, TimeInSeconds)) && chatHandler.SendMessage(channel, msg, null);
    }

    public bool SendChatMessage(string? uName, string? msg)
    {
        if (string.IsNullOrEmpty(uName) || uName == player?.userName || !CanSend(msg)) return false;
        return chatHandler!.IsAvailable((ulong)Math.Max(0, TimeInSeconds)) && chatHandler.SendPrivateMessage(uName, msg);
    }

    /// <summary>
    /// The chat check that several answers make for a player in a clan: join when there is no handler, reconnect one
    /// that is not connected.
    /// </summary>
    public void ReconnectChatIfClan()
    {
        if (!KX_ServerLayer.bEnableChat || !PlayerExists || !InClan) return;
        if (chatHandler == null) JoinChatServer(null, null);
        else if (!chatHandler.IsConnected) chatHandler.ReConnectChat();
    }

    // ---- answers ----

    void OnChatJoinSuccessEvent(ChatConnectionInfo info, string? tag)
    {
        Qorvanguard.Engine.EngineLog.Info("Chat: join answered, " + info);
        try
        {
            if (chatHandler == null) chatHandler = new KX_ChatHandler(info, InClan ? clan?.id : null);
            else if (!chatHandler.IsConnected)
            {
                chatHandler.Renew(info);
                chatHandler.ReConnectChat();
            }
        }
        catch (ArgumentException e)
        {
            // An address the chat client cannot use: the join failed.
            OnChatJoinFailedEvent(new NBException(NBException.SERVER_ERROR, "E_CHAT_ADDRESS", e.Message, null, null), tag);
            return;
        }
        OnSuccess(info, tag, false);
        ChatJoined();
        OnJoinChatServerSuccessEvent?.Invoke(chatHandler.ChatChannelsConnected, tag);
        bIsJoining = false;
    }

    void OnChatJoinFailedEvent(NBException exception, string? tag)
    {
        Qorvanguard.Engine.EngineLog.Info("Chat: join refused, " + exception.err_str);
        Log("OnChatJoinFailedEvent " + exception.Message + " tag " + tag);
        OnFaliure(exception, exception.err_code, exception.err_str, tag, false);
        OnJoinChatServerFailureEvent?.Invoke(exception.err_code, exception.err_str, tag);
        bIsJoining = false;
        ChatJoinFailed(exception.err_str);
    }

    /// <summary>A chat join the backend never answered (the server was not reached): the next try waits its back-off.</summary>
    void ChatJoinLost(NBException exception)
    {
        Qorvanguard.Engine.EngineLog.Info("Chat: join lost, " + exception.err_msg);
        bIsJoining = false;
        OnJoinChatServerFailureEvent?.Invoke(exception.err_code, exception.err_str, exception.request?.TAG);
        ChatJoinFailed(exception.err_msg);
    }

    /// <summary>
    /// A line the chat handler wrote. Only chat messages were counted when sent (with the request count ignored),
    /// so no sent line counts down an unrelated request.
    /// </summary>
    public void OnChatMsgSentSuccess(KX_ChatChannel? chatChannel, string? userNick, string? msg, string? tag)
    {
        OnSuccess(msg, tag, true);
        OnChatMessageSentSuccessEvent?.Invoke(chatChannel, userNick, msg, tag);
    }

    public void OnChatMsgFailed(NBException exception, string? tag)
    {
        Log("OnChatMsgFailed " + exception.Message + " tag " + tag);
        OnFaliure(exception, exception.err_code, exception.err_str, tag, true);
        OnChatMessageSentFailureEvent?.Invoke(exception.err_code, exception.err_str, tag);
    }
}
