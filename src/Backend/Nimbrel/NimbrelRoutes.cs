/*
 * Maps a backend call to the handler that answers it, in one switch on the first path segment with
 * guards on segment count, fixed words and verb. The variable segments go to the handler as plain
 * strings, and the transaction is passed through without being opened or completed here. The
 * handler's WireObject is returned unchanged, while a refusal leaves as a thrown NimbrelError.
 * Guards are tried from top to bottom, so where two can match the same path their order decides.
 */
namespace Qorvanguard.Backend.Nimbrel;

/// <summary>Chooses the route of a call by its verb and path segments (after the app id).</summary>
public static class NimbrelRoutes
{
    /// <summary>
    /// Needs at least one segment, because s[0] is read before any length is checked. Segments are
    /// compared exactly, case included, so "Profile" matches nothing and ends in the not-found
    /// error.
    /// </summary>
    public static WireObject Dispatch(NimbrelCall call, NimbrelTransaction tx)
    {
        var s = call.Segments;
        // The verb is reduced to POST or not: a "!post" guard accepts whatever other verb reaches
        // it, not GET alone.
        bool post = call.IsPost;
        switch (s[0])
        {
            // The "or" belongs to the pattern and binds tighter than "&&", so both words still
            // need the length and the POST. The flag passed on is true for "lock" and false for
            // "unlock".
            case "profile" when s.Length == 2 && s[1] is "lock" or "unlock" && post: return AdminRoutes.Lock(call, tx, s[1] == "lock");
            case "inventory" when s.Length == 4 && s[1] == "admin" && s[2] == "item" && s[3] == "new" && post: return AdminRoutes.NewItem(call, tx);
            case "profile" when s.Length == 2 && s[1] == "search" && post: return ProfileRoutes.Search(call, tx);
            // Has to stand before the fetch below, which tests no verb and would otherwise take
            // each update as a read.
            case "profile" when s.Length == 3 && post: return ProfileRoutes.Update(call, tx, s[1], s[2]);
            case "profile" when s.Length == 3: return ProfileRoutes.Fetch(call, tx, s[1], s[2]);
            case "profile" when s.Length == 4 && s[3] == "new" && post: return ProfileRoutes.Create(call, tx, s[1], s[2]);
            case "profile" when s.Length == 4 && s[3] == "login" && post: return ProfileRoutes.Login(call, tx, s[1], s[2]);
            // A state change: never on a GET, which a link or a prefetch may send.
            case "profile" when s.Length == 4 && s[3] == "logout" && post: return ProfileRoutes.Logout(tx, s[1], s[2]);
            // Reached only when the verb is not POST, since the case above takes the rest. Without
            // it such a call would fall to the not-found error and hide that the path exists.
            case "profile" when s.Length == 4 && s[3] == "logout": throw new NimbrelError(405, "E_BAD_METHOD", "Logout is a POST");
            case "profile" when s.Length == 4 && s[3] == "history" && !post: return ProfileRoutes.History(call, tx, s[1], s[2]);
            case "session" when s.Length == 4 && s[3] == "new_completed" && post: return SessionRoutes.NewCompleted(call, tx, s[1], s[2]);
            // Catches whatever the case above leaves under "session", whatever its length or verb,
            // so these calls never reach the not-found error at the end.
            case "session": return SessionRoutes.NotServed();
            case "leagues" when s.Length == 4 && s[3] == "running" && !post: return LeagueRoutes.Running(call, tx, s[1], s[2]);
            case "leagues" when s.Length == 4 && s[3] == "future" && !post: return LeagueRoutes.Future(call, tx, s[1], s[2]);
            case "leagues" when s.Length == 2 && !post: return LeagueRoutes.Details(call, s[1]);
            case "leagues" when s.Length == 3 && s[2] == "join" && post: return LeagueRoutes.Join(call, tx, s[1]);
            case "leaderboards" when s.Length == 1 && !post: return LeaderboardRoutes.Global(call, tx);
            case "leaderboards" when s.Length == 4 && s[1] == "user" && !post: return LeaderboardRoutes.User(call, tx, s[2], s[3]);
            case "leaderboards" when s.Length == 6 && s[1] == "user" && s[5] == "entry" && !post: return LeaderboardRoutes.Entry(call, tx, s[2], s[3], s[4]);
            case "leaderboards" when s.Length == 6 && s[1] == "user" && s[5] == "nearby" && !post: return LeaderboardRoutes.Nearby(call, tx, s[2], s[3], s[4]);
            case "gifts" when s.Length == 5 && s[3] == "request" && s[4] == "new" && post: return GiftRoutes.New(call, tx, s[1], s[2]);
            case "gifts" when s.Length == 5 && s[3] == "request" && s[4] == "reply" && post: return GiftRoutes.Reply(call, tx, s[1], s[2]);
            case "gifts" when s.Length == 4 && s[3] == "list" && !post: return GiftRoutes.List(call, tx, s[1], s[2]);
            case "gifts" when s.Length == 4 && s[3] == "send" && post: return GiftRoutes.Send();
            case "activity" when s.Length == 1 && !post: return ActivityRoutes.App(call, tx);
            case "activity" when s.Length == 4 && s[3] == "inbox" && !post: return ActivityRoutes.Inbox(call, tx, s[1], s[2]);
            case "activity" when s.Length == 4 && s[3] == "outbox" && !post: return ActivityRoutes.Outbox(call, tx, s[1], s[2]);
            case "activity" when s.Length == 4 && s[3] == "post" && post: return ActivityRoutes.Post(call, tx, s[1], s[2]);
            case "invites" when s.Length == 4 && s[3] == "send" && post: return ActivityRoutes.Invite(call, tx, s[1], s[2]);
            // No verb test: a followed link and a POST both arrive here.
            case "invites" when s.Length == 3 && s[1] == "trackback": return ActivityRoutes.Trackback(call, tx, s[2]);
            case "lobby" when s.Length == 4 && s[3] == "random" && !post: return LobbyRoutes.Random(call, tx, s[1], s[2]);
            case "wallet" when s.Length == 3 && !post: return WalletRoutes.List(tx, s[1], s[2]);
            case "wallet" when s.Length == 4 && s[3] == "credit" && post: return WalletRoutes.Credit(call, tx, s[1], s[2]);
            case "wallet" when s.Length == 4 && s[3] == "debit" && post: return WalletRoutes.Debit(call, tx, s[1], s[2]);
            // Group paths hand over the whole call instead of picked segments, leaving verb and
            // remaining segments to the group handler; only the least length is checked here.
            case "scores" when s.Length >= 7 && s[1] == "groups": return GroupRoutes.Scores(call, tx);
            case "scores" when s.Length == 4 && s[1] == "profile" && !post: return ScoreRoutes.Fetch(tx, s[2], s[3]);
            case "scores" when s.Length == 5 && s[1] == "profile" && s[4] == "set" && post: return ScoreRoutes.Set(call, tx, s[2], s[3]);
            // Must come before the "keys" case: a GET of storage/groups/a/b/keys has five segments
            // and fits both. With four segments, storage/groups/a/b misses this guard and is
            // served below as ordinary storage, with "groups" as its first argument.
            case "storage" when s.Length >= 5 && s[1] == "groups": return GroupRoutes.Storage(call, tx);
            case "storage" when s.Length == 4 && post: return StorageRoutes.Update(call, tx, s[1], s[2], s[3]);
            case "storage" when s.Length == 4: return StorageRoutes.Fetch(call, tx, s[1], s[2], s[3]);
            case "storage" when s.Length == 5 && s[4] == "keys" && !post: return StorageRoutes.Keys(tx, s[1], s[2], s[3]);
            // One handler serves both words: notifications/push/a/b/register passes "a", "b" and
            // true, and unregister passes false.
            case "notifications" when s.Length == 5 && s[1] == "push" && s[4] is "register" or "unregister" && post:
                return NotificationRoutes.Push(call, tx, s[2], s[3], s[4] == "register");
            case "notifications" when s.Length == 4 && s[3] == "post" && post: return NotificationRoutes.Post(call, tx, s[1], s[2]);
            case "notifications" when s.Length == 3 && !post: return NotificationRoutes.Poll(call, tx, s[1], s[2]);
            case "inventory" when s.Length >= 8 && s[1] == "groups": return GroupRoutes.Inventory(call, tx);
            case "inventory" when s.Length == 2 && s[1] == "list" && !post: return InventoryRoutes.List(call, tx);
            case "inventory" when s.Length == 2 && s[1] == "items" && post: return InventoryRoutes.Items(call, tx);
            case "inventory" when s.Length == 3 && s[1] == "item" && !post: return InventoryRoutes.Item(tx, s[2]);
            case "inventory" when s.Length == 5 && s[1] == "user" && s[4] == "list" && !post: return InventoryRoutes.UserList(tx, s[2], s[3]);
            // Must precede the general five-segment POST below, which would take "clear" as the
            // value of its last segment.
            case "inventory" when s.Length == 5 && s[1] == "user" && s[4] == "clear" && post: return InventoryRoutes.Clear(call, tx, s[2], s[3]);
            case "inventory" when s.Length == 5 && s[1] == "user" && post: return InventoryRoutes.Update(call, tx, s[2], s[3], s[4]);
            // The last segment is both checked and passed on, so a new action needs adding to this
            // list as well as to the handler. Another word here gives not found.
            case "inventory" when s.Length == 6 && s[1] == "user" && s[5] is "acquire" or "release" or "credit" or "debit" or "transfer" && post:
                return InventoryRoutes.Change(call, tx, s[2], s[3], s[4], s[5]);
            case "social" when s.Length == 5 && s[1] == "graph" && s[4] == "token" && post: return SocialRoutes.Token(call, tx, s[2], s[3]);
            case "social" when s.Length == 4 && s[1] == "graph" && !post: return FriendRoutes.Graph(call, tx, s[2], s[3]);
            // Both verbs share this path: POST sends a request, anything else lists them.
            case "social" when s.Length == 5 && s[1] == "graph" && s[4] == "friend_requests": return post ? FriendRoutes.Send(call, tx, s[2], s[3]) : FriendRoutes.List(call, tx, s[2], s[3]);
            case "social" when s.Length == 6 && s[1] == "graph" && s[4] == "friend_requests" && s[5] == "reply" && post: return FriendRoutes.Reply(call, tx, s[2], s[3]);
            case "social" when s.Length == 6 && s[1] == "graph" && s[4] == "friend_requests" && s[5] == "unfriend" && post: return FriendRoutes.Unfriend(call, tx, s[2], s[3]);
            case "quests" when s.Length == 1 && !post: return QuestRoutes.List(call);
            case "quests" when s.Length == 3 && !post: return QuestRoutes.UserList(call, tx, s[1], s[2]);
            case "quests" when s.Length == 4 && post: return QuestRoutes.SetStatus(call, tx, s[1], s[2], s[3]);
            case "quests" when s.Length == 5 && s[4] == "progress" && post: return QuestRoutes.SetProgress(call, tx, s[1], s[2], s[3]);
            case "achievements" when s.Length == 1 && !post: return AchievementRoutes.List();
            case "achievements" when s.Length == 4 && s[1] == "user" && !post: return AchievementRoutes.UserList(tx, s[2], s[3]);
            // Any verb and any length from three up goes on, so the clan handler has to do its own
            // matching.
            case "groups" when s.Length >= 3 && s[1] == "clan": return ClanRoutes.Dispatch(call, tx);
            case "groups" when s.Length >= 3 && s[1] == "faction": return GroupRoutes.Faction(call, tx);
            case "chat" when s.Length == 5 && s[1] == "user" && s[4] == "join" && !post: return ChatRoutes.Join(call, tx, s[2], s[3]);
            // The three timer cases test no verb, so GET and POST act alike, even for cancel and
            // add.
            case "timer" when s.Length == 2 && s[1] == "current_time": return TimerRoutes.CurrentTime(call);
            case "timer" when s.Length == 5 && s[4] == "cancel": return TimerRoutes.Cancel(tx, s[1], s[2], s[3]);
            case "timer" when s.Length == 4 && s[3] == "add": return TimerRoutes.Add(call, tx, s[1], s[2]);
        }
        // A known path with the wrong verb ends here too: a GET on wallet/a/b/credit is reported
        // as not found. Within this switch only logout answers 405 instead.
        throw NimbrelError.NotFound("No such route");
    }
}
