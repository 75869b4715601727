/*
 * Takes in chat traffic and turns it into the state of the kept channels. Live lines and history
 * go through KX_ChatChannel.AddMessage, and those it accepts are queued in tempReceivedMessages;
 * joins, parts and quits update or refresh the user lists. These callbacks hold banLock, which
 * guards the channels as well as the bans, while they touch that state. The rest posts chat lines
 * as clan activities and keeps bans, which the base class holds by IRC nickname and UpdateBanList
 * writes to the saved data.
 */
using System.Globalization;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Backend.Chat;

namespace Qorvanguard.Game.Online;

/// <summary>What the chat handler receives (messages, history, joins, parts and quits), the clan activities it posts, and the ban list.</summary>
public sealed partial class KX_ChatHandler
{
    // ---- receiving ----

    public override void OnChatMsgReceived(ChatMessage msg)
    {
        lock (banLock)
        {
            if (cleared) return;
            KX_ChatChannel? channel;
            // A line without a channel is a private message, so its conversation is found by the
            // sender; without a usable nickname there is nowhere to put it.
            if (string.IsNullOrEmpty(msg.channel))
            {
                var peer = NickName(msg.sender);
                if (peer.Length == 0) return;
                channel = PrivateChannel(IrcNickName(peer));
            }
            else
            {
                channel = GetChannel(msg.channel);
                // The first line from an unknown channel creates it, typed by the kind of message:
                // BROADCAST gives Global, GROUP gives Clan.
                if (channel == null)
                {
                    channel = new KX_ChatChannel { name = msg.channel, channelType = KX_ChatChannel.GetChannelType(msg.type) };
                    chatChannels ??= [];
                    chatChannels.Add(channel);
                }
            }
            // Status lines change usersOnline and end here, so they do not show up as chat. A
            // repeated online notice, or an offline one from somebody not listed, returns without
            // a refresh.
            if (msg.message_text.StartsWith(statusPrefix, StringComparison.Ordinal))
            {
                var who = NickName(msg.sender);
                if (who.Length == 0) return;
                channel.usersOnline ??= [];
                if (msg.message_text.Contains(onlinePrefix, StringComparison.Ordinal))
                {
                    if (channel.usersOnline.Contains(who)) return;
                    channel.usersOnline.Add(who);
                }
                else if (msg.message_text.Contains(offlinePrefix, StringComparison.Ordinal) && channel.usersOnline.Contains(who)) channel.usersOnline.Remove(who);
                else return;
                RefreshChannels();
                RefreshChannelUsers(channel);
                return;
            }
            // AddMessage gives null for a line already held or without a sender name, so such a
            // line is not queued.
            if (channel.AddMessage(msg, false) is { } added) tempReceivedMessages?.Add(added);
        }
    }

    void OnChatHistoryReceived(List<ChatMessage> list)
    {
        // The adapter's event is shared by every handler: only lines of this handler's channels are taken.
        if (list.Count == 0) return;
        lock (banLock)
        {
            if (cleared) return;
            // Set once, by the first batch. The lower bound of 1 keeps it marked as set even when
            // the clock still reads 0.
            if (tempWaitTimeStamp < 1) tempWaitTimeStamp = Math.Max(1, Now);
            // Oldest first, because a channel appends and drops index 0 once over its limit: added
            // in reverse, the newest lines would be the ones lost.
            foreach (var m in list.OrderBy(m => m.timestamp))
            {
                if (string.IsNullOrEmpty(m.message_text) || m.message_text.StartsWith(statusPrefix, StringComparison.Ordinal)) continue;
                if (m.sender == null || NickName(m.sender).Length == 0) continue;
                // Unlike a live line, history does not create a channel.
                if (GetChannel(m.channel) is not { } ch) continue;
                // Set ahead of AddMessage, so the fetch also counts as finished when its lines
                // were all held already.
                ch.bIsHistoryReceived = true;
                ch.bIsHistoryFetching = false;
                if (ch.AddMessage(m, true) is { } added) tempReceivedMessages?.Add(added);
            }
        }
    }

    void OnUserJoined(object? sender, IrcChannel channel, IrcUser user)
    {
        if (sender != this) return;
        lock (banLock)
        {
            foreach (var c in Channels) AddChannel(c);
            if (user.Nick == Client.User.Nick) Qorvanguard.Engine.EngineLog.Info("Chat: joined " + channel.Name);
            if (!isConnected) ReConnectChat();
            if (OnUserJoinedChannel != null && channel.Name == tempChannelJoined)
            {
                // The event is not raised here: the name and the flag are left under the lock for
                // a later step to pick up.
                tempUserJoined = NickName(user);
                bNotifyUserJoined = true;
            }
            if (GetChannel(channel.Name) is { } ch) RefreshChannelUsers(ch);
        }
        // Sent after the lock is released, so the send does not hold up others waiting for it. It
        // follows another user's join as well as our own.
        SendStatus(true);
    }

    void OnChannelListReceived(object? sender, IrcChannel channel)
    {
        if (sender != this) return;
        lock (banLock)
            if (Client.InChannel(channel.Name)) RefreshChannelUsers(AddChannel(channel));
    }

    void OnUserParted(object? sender, IrcChannel channel, IrcUser user)
    {
        if (sender != this) return;
        lock (banLock)
        {
            var nick = NickName(user);
            // After the client itself has left, a part still matters if some kept channel lists
            // the nickname.
            if (Client.InChannel(channel.Name) || chatChannels?.Any(c => c.HasUser(nick)) == true)
            {
                var ch = AddChannel(channel);
                ch.RemoveUser(nick);
                RefreshChannelUsers(ch);
            }
        }
    }

    void OnUserQuit(object? sender, IrcUser user)
    {
        if (sender != this) return;
        lock (banLock)
        {
            var joined = Channels;
            if (joined.Count == 0 || chatChannels is not { Count: > 0 }) return;
            var nick = NickName(user);
            // A quit names no channel, so one is looked up by nickname: it must still be joined
            // and must not be Global. Without a match nothing is refreshed.
            var ch = chatChannels.Find(c => c.channelType != KX_ChatChannel.ChannelType.Global && joined.Any(j => j.Name == c.name) && c.HasUser(nick));
            if (ch == null) return;
            RefreshChannels();
            RefreshChannelUsers(ch);
        }
    }

    // ---- clan activity ----

    public object? PostClanActivity(KX_ChatChannel? chatChannel, KX_ChatMessage? chatMsg, bool bFireEvent)
    {
        if (Player is not { HasJoinedClan: true } p || chatChannel?.name == null || chatMsg == null) return null;
        // The clan's id is the channel name without its hash: "#123" gives "123".
        var clanId = chatChannel.name.Replace("#", "", StringComparison.Ordinal);
        object? activity = p.IsJoinedToClan(clanId) ? AddClanActivity(p.clan!, chatMsg) : null;
        // Raised even when no activity was made, with null in place of the list, so listeners must
        // accept null.
        if (bFireEvent) ClanActivitiesRaised?.Invoke(p.clan!, activity == null ? null : [activity], "KX_Async.KX_ChatMessage");
        return activity;
    }

    // ---- bans ----

    public void LoadBanList()
    {
        if (KX_AsyncMultiplayer.SavedData is { } saved && saved.TryGetValue(BanListKey, out var list) && !string.IsNullOrEmpty(list))
            LoadBanList(list.Split('$', StringSplitOptions.RemoveEmptyEntries));
    }

    bool Listed(string uName)
    {
        lock (banLock) return chatChannels?.Any(c => c.HasUser(uName)) == true;
    }

    /// <summary>
    /// Hides the base method and does not override it: a call through a base-typed reference would
    /// skip these checks and the saving. The result is false for the player's own name, a name on
    /// no kept channel, or one already banned.
    /// </summary>
    public new bool BanUser(string? uName)
    {
        if (string.IsNullOrEmpty(uName) || uName == KX_AsyncMultiplayer.UserName || !Listed(uName) || IsBanned(IrcNickName(uName))) return false;
        // The ban goes in before UpdateBanList, which reads BanList afresh; the other way round
        // the old list would be stored.
        base.BanUser(IrcNickName(uName));
        UpdateBanList();
        return true;
    }

    public new bool UnbanUser(string? uName)
    {
        if (string.IsNullOrEmpty(uName) || uName == KX_AsyncMultiplayer.UserName || !Listed(uName) || !IsBanned(IrcNickName(uName))) return false;
        base.UnbanUser(IrcNickName(uName));
        UpdateBanList();
        return true;
    }

    /// <summary>
    /// Stores the list in the player's saved data. The upload is forced: an unforced one is dropped while another
    /// upload is in flight, and two bans in a row would keep only the first.
    /// </summary>
    public void UpdateBanList()
    {
        // Two bans are stored as "a$b", the form LoadBanList splits again. Without an Instance
        // nothing is stored.
        var bans = BanList;
        KX_AsyncMultiplayer.Instance?.UpdatePlayerSavedData(new Dictionary<string, string> { [BanListKey] = string.Join("$", bans) }, false, true, null);
    }
}
