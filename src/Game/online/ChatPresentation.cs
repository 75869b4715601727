using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Online;

/// <summary>
/// What the menu shows of chat: the channel joined, the latest global or private line and the last channel sent
/// on. Clan lines reach the menu as clan activities instead, so they are not shown twice.
/// </summary>
public static class ChatPresentation
{
    static bool listening;

    public static void Listen()
    {
        if (listening) return;
        listening = true;
        ClanFeedPresentation.Listen();
        KX_AsyncMultiplayer.OnJoinChatServerSuccessEvent += OnJoined;
        KX_AsyncMultiplayer.OnChatMessageReceivedEvent += OnReceived;
        KX_AsyncMultiplayer.OnChatMessageSentSuccessEvent += OnSent;
    }

    public static void Stop()
    {
        listening = false;
        ClanFeedPresentation.Stop();
        KX_AsyncMultiplayer.OnJoinChatServerSuccessEvent -= OnJoined;
        KX_AsyncMultiplayer.OnChatMessageReceivedEvent -= OnReceived;
        KX_AsyncMultiplayer.OnChatMessageSentSuccessEvent -= OnSent;
    }

    /// <summary>A channel as a player reads it: his clan's name for the clan channel, the localised name of the others.</summary>
    public static string Title(KX_ChatChannel channel) => channel.channelType switch
    {
        KX_ChatChannel.ChannelType.Clan => KX_AsyncMultiplayer.Instance?.CurrentPlayer?.clan?.name is { Length: > 0 } n ? ClanNames.Plain(n) : Localization.Get("k_CHAT_CLAN"),
        KX_ChatChannel.ChannelType.Global => Localization.Get("k_CHAT_GLOBAL"),
        _ => Localization.Get("k_CHAT_PRIVATE"),
    };

    static void OnJoined(List<KX_ChatChannel>? channels, string? tag)
    {
        if (channels is not { Count: > 0 }) return;
        UIManager.OnJoinChatServerSuccess(channels.Select(Title).ToList());
    }

    static void OnReceived(KX_ChatChannel? channel)
    {
        if (channel is null or { channelType: KX_ChatChannel.ChannelType.Clan } || channel.messages is not { Count: > 0 } list) return;
        var last = list[^1];
        if (last.fromName == KX_AsyncMultiplayer.UserName) return;
        UIManager.Instance?.OnChatMessageReceived((int)channel.channelType, Title(channel), last.displayName, last.message);
    }

    static void OnSent(KX_ChatChannel? channel, string? nick, string? line, string? tag)
    {
        if (channel != null && !string.IsNullOrEmpty(nick)) UIManager.Instance?.OnChatMessageSentSuccess((int)channel.channelType, Title(channel));
    }
}
