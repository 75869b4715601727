/*
 * Maps a decoded request path to the handler that answers it, for the one transaction the service
 * opened around the call. NimbrelService checks the secret and the app id, cuts the app id off the
 * path and then runs Dispatch, through the database's write path for a POST and its read path for
 * a GET. Dispatch tests the segments case by case, calls Own first where the path names an account
 * that must be the caller's, and hands over to a route class. The handler's object becomes the
 * reply's payload, while a refusal travels as a NimbrelError. The cases are tried from top to
 * bottom, so their order is part of the routing.
 */
namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>Chooses the route of a call by its verb and path segments (after the app id).</summary>
public static class NimbrelRoutes
{
    /// <summary>
    /// Needs at least one segment, since the first is read without a test; the service refuses a
    /// path with nothing after the app id. A GET that turns out to write is run again as a change,
    /// so this method can run twice for one request and must keep no state outside the transaction.
    /// Paths beginning with "fault" are answered before they get here.
    /// </summary>
    public static WireObject Dispatch(NimbrelCall call, NimbrelTransaction tx)
    {
        var s = call.Segments;
        // The service lets only GET and POST through, so a guard with !post means GET, and a guard
        // that names no verb serves both.
        bool post = call.IsPost;
        switch (s[0])
        {
            // The "or" joins the two words inside the pattern, so the POST test holds for both.
            // The last argument is true for "lock" and false for "unlock".
            case "profile" when s.Length == 2 && s[1] is "lock" or "unlock" && post: return AdminRoutes.Lock(call, tx, s[1] == "lock");
            // The service has already passed this path to AdminRoutes.CheckCaller, which is why no
            // account check stands here.
            case "inventory" when s.Length == 4 && s[1] == "admin" && s[2] == "item" && s[3] == "new" && post: return AdminRoutes.NewItem(call, tx);
            case "profile" when s.Length == 2 && s[1] == "search" && post: return ProfileRoutes.Search(call, tx);
            case "profile" when s.Length == 3 && post: return ProfileRoutes.Update(call, tx, s[1], s[2]);
            // Only a GET arrives here, as the case above takes each POST of three segments;
            // swapped, this one would swallow the updates.
            case "profile" when s.Length == 3: return ProfileRoutes.Fetch(call, tx, s[1], s[2]);
            case "profile" when s.Length == 4 && s[3] == "new" && post: return ProfileRoutes.Create(call, tx, s[1], s[2]);
            case "profile" when s.Length == 4 && s[3] == "login" && post: return ProfileRoutes.Login(call, tx, s[1], s[2]);
            // A state change: never on a GET, which a link or a prefetch may send.
            case "profile" when s.Length == 4 && s[3] == "logout" && post: return ProfileRoutes.Logout(call, tx, s[1], s[2]);
            // Reached by a GET alone. Without this case it would fall through to the 404 at the
            // end, which would hide that the path exists.
            case "profile" when s.Length == 4 && s[3] == "logout": throw new NimbrelError(405, "E_BAD_METHOD", "Logout is a POST");
            // Own returns nothing and refuses by throwing, so it must come before the handler;
            // here, as in the cases below, a refused call never reaches the route class.
            case "profile" when s.Length == 4 && s[3] == "history" && !post: Own(call, tx, s[1], s[2]); return ProfileRoutes.History(call, tx, s[1], s[2]);
            case "session" when s.Length == 4 && s[3] == "new_completed" && post: Own(call, tx, s[1], s[2]); return SessionRoutes.NewCompleted(call, tx, s[1], s[2]);
            // Takes what the case above left over, whatever the verb or length, so a new session
            // route must be placed before it.
            case "session": return SessionRoutes.NotServed();
            case "leagues" when s.Length == 4 && s[3] == "running" && !post: return LeagueRoutes.Running(call, tx, s[1], s[2]);
            case "leagues" when s.Length == 4 && s[3] == "future" && !post: return LeagueRoutes.Future(call, tx, s[1], s[2]);
            case "leagues" when s.Length == 2 && !post: return LeagueRoutes.Details(call, s[1]);
            case "leagues" when s.Length == 3 && s[2] == "join" && post: return LeagueRoutes.Join(call, tx, s[1]);
            case "leaderboards" when s.Length == 1 && !post: return LeaderboardRoutes.Global(call, tx);
            case "leaderboards" when s.Length == 4 && s[1] == "user" && !post: return LeaderboardRoutes.User(call, tx, s[2], s[3]);
            case "leaderboards" when s.Length == 6 && s[1] == "user" && s[5] == "entry" && !post: return LeaderboardRoutes.Entry(call, tx, s[2], s[3], s[4]);
            case "leaderboards" when s.Length == 6 && s[1] == "user" && s[5] == "nearby" && !post: return LeaderboardRoutes.Nearby(call, tx, s[2], s[3], s[4]);
            case "gifts" when s.Length == 5 && s[3] == "request" && s[4] == "new" && post: Own(call, tx, s[1], s[2]); return GiftRoutes.New(call, tx, s[1], s[2]);
            case "gifts" when s.Length == 5 && s[3] == "request" && s[4] == "reply" && post: Own(call, tx, s[1], s[2]); return GiftRoutes.Reply(call, tx, s[1], s[2]);
            case "gifts" when s.Length == 4 && s[3] == "list" && !post: Own(call, tx, s[1], s[2]); return GiftRoutes.List(call, tx, s[1], s[2]);
            // The handler gets neither the call nor the transaction, so its answer cannot depend
            // on the account in the path.
            case "gifts" when s.Length == 4 && s[3] == "send" && post: return GiftRoutes.Send();
            case "activity" when s.Length == 1 && !post: return ActivityRoutes.App(call, tx);
            case "activity" when s.Length == 4 && s[3] == "inbox" && !post: Own(call, tx, s[1], s[2]); return ActivityRoutes.Inbox(call, tx, s[1], s[2]);
            case "activity" when s.Length == 4 && s[3] == "outbox" && !post: Own(call, tx, s[1], s[2]); return ActivityRoutes.Outbox(call, tx, s[1], s[2]);
            case "activity" when s.Length == 4 && s[3] == "post" && post: Own(call, tx, s[1], s[2]); return ActivityRoutes.Post(call, tx, s[1], s[2]);
            case "invites" when s.Length == 4 && s[3] == "send" && post: Own(call, tx, s[1], s[2]); return ActivityRoutes.Invite(call, tx, s[1], s[2]);
            // Serves GET and POST alike. Its second segment is a fixed word and not half of an
            // account, so there is no pair to give to Own.
            case "invites" when s.Length == 3 && s[1] == "trackback": return ActivityRoutes.Trackback(call, tx, s[2]);
            case "lobby" when s.Length == 4 && s[3] == "random" && !post: Own(call, tx, s[1], s[2]); return LobbyRoutes.Random(call, tx, s[1], s[2]);
            case "lobby" when s.Length == 3 && !post: Own(call, tx, s[1], s[2]); return LobbyPageRoute.Page(call, tx, s[1], s[2]);
            // Open as the profile is, which carries the wallet too.
            case "wallet" when s.Length == 3 && !post: return WalletRoutes.List(tx, s[1], s[2]);
            case "wallet" when s.Length == 4 && s[3] == "credit" && post: Own(call, tx, s[1], s[2]); return WalletRoutes.Credit(call, tx, s[1], s[2]);
            case "wallet" when s.Length == 4 && s[3] == "debit" && post: Own(call, tx, s[1], s[2]); return WalletRoutes.Debit(call, tx, s[1], s[2]);
            // Group paths go over whole, and GroupRoutes reads the remaining segments and the verb
            // from the call itself.
            case "scores" when s.Length >= 7 && s[1] == "groups": return GroupRoutes.Scores(call, tx);
            case "scores" when s.Length == 4 && s[1] == "profile" && !post: return ScoreRoutes.Fetch(tx, s[2], s[3]);
            // The one score a caller writes for another player: the defence win of a match he lost to him.
            case "scores" when s.Length == 5 && s[1] == "profile" && s[4] == "set" && post && ScoreRoutes.IsDefenceWin(call) && !Callers.IsOwn(call, tx, Accounts.Find(tx, s[2], s[3])):
                // Must stay ahead of the next case, which matches the same path and would refuse
                // the call in Own because the account is another player's. A defence win sent for
                // the caller's own account fails the last test of the guard and is handled there
                // as an ordinary score.
                return ScoreRoutes.CountDefenceWin(call, tx, s[2], s[3]);
            case "scores" when s.Length == 5 && s[1] == "profile" && s[4] == "set" && post: Own(call, tx, s[2], s[3]); return ScoreRoutes.Set(call, tx, s[2], s[3]);
            // Must precede the "keys" case: a GET of storage/groups/a/b/keys has five segments
            // too, and would there be read as an account with mode "groups" and id "a".
            case "storage" when s.Length >= 5 && s[1] == "groups": return GroupRoutes.Storage(call, tx);
            case "storage" when s.Length == 4 && post: Own(call, tx, s[1], s[2]); return StorageRoutes.Update(call, tx, s[1], s[2], s[3]);
            case "storage" when s.Length == 4: return StorageRoutes.Fetch(call, tx, s[1], s[2], s[3]);
            case "storage" when s.Length == 5 && s[4] == "keys" && !post: Own(call, tx, s[1], s[2]); return StorageRoutes.Keys(tx, s[1], s[2], s[3]);
            case "notifications" when s.Length == 5 && s[1] == "push" && s[4] is "register" or "unregister" && post:
                // The fixed word "push" takes s[1], so the account sits in s[2] and s[3] here, one
                // place later than in the other notification routes.
                Own(call, tx, s[2], s[3]);
                return NotificationRoutes.Push(call, tx, s[2], s[3], s[4] == "register");
            // A message to another player's box: from a logged-in caller to himself, a friend or a clan mate.
            case "notifications" when s.Length == 4 && s[3] == "post" && post: Callers.RequireLoggedIn(call, tx); return NotificationRoutes.Post(call, tx, s[1], s[2]);
            case "notifications" when s.Length == 3 && !post: Own(call, tx, s[1], s[2]); return NotificationRoutes.Poll(call, tx, s[1], s[2]);
            case "inventory" when s.Length >= 8 && s[1] == "groups": return GroupRoutes.Inventory(call, tx);
            case "inventory" when s.Length == 2 && s[1] == "list" && !post: return InventoryRoutes.List(call, tx);
            case "inventory" when s.Length == 2 && s[1] == "items" && post: return InventoryRoutes.Items(call, tx);
            case "inventory" when s.Length == 3 && s[1] == "item" && !post: return InventoryRoutes.Item(tx, s[2]);
            case "inventory" when s.Length == 5 && s[1] == "user" && s[4] == "list" && !post: return InventoryRoutes.UserList(tx, s[2], s[3]);
            case "inventory" when s.Length == 5 && s[1] == "user" && s[4] == "clear" && post: Own(call, tx, s[2], s[3]); return InventoryRoutes.Clear(call, tx, s[2], s[3]);
            // The fifth segment is free here, so "clear" has to be matched above; otherwise a POST
            // to inventory/user/a/b/clear would be an update with "clear" as its last argument.
            case "inventory" when s.Length == 5 && s[1] == "user" && post: Own(call, tx, s[2], s[3]); return InventoryRoutes.Update(call, tx, s[2], s[3], s[4]);
            // Here s[4] is the free part and s[5] the action, which Change receives as text; a new
            // action must be added to this pattern as well, or its path ends in the 404.
            case "inventory" when s.Length == 6 && s[1] == "user" && s[5] is "acquire" or "release" or "credit" or "debit" or "transfer" && post:
                Own(call, tx, s[2], s[3]);
                return InventoryRoutes.Change(call, tx, s[2], s[3], s[4], s[5]);
            case "social" when s.Length == 5 && s[1] == "graph" && s[4] == "token" && post: return SocialRoutes.Token(call, tx, s[2], s[3]);
            case "social" when s.Length == 4 && s[1] == "graph" && !post: return FriendRoutes.Graph(call, tx, s[2], s[3]);
            // One ownership check covers both verbs: a POST sends a request and a GET lists them.
            case "social" when s.Length == 5 && s[1] == "graph" && s[4] == "friend_requests": Own(call, tx, s[2], s[3]); return post ? FriendRoutes.Send(call, tx, s[2], s[3]) : FriendRoutes.List(call, tx, s[2], s[3]);
            case "social" when s.Length == 6 && s[1] == "graph" && s[4] == "friend_requests" && s[5] == "reply" && post: Own(call, tx, s[2], s[3]); return FriendRoutes.Reply(call, tx, s[2], s[3]);
            case "social" when s.Length == 6 && s[1] == "graph" && s[4] == "friend_requests" && s[5] == "unfriend" && post: Own(call, tx, s[2], s[3]); return FriendRoutes.Unfriend(call, tx, s[2], s[3]);
            case "quests" when s.Length == 1 && !post: return QuestRoutes.List(call);
            case "quests" when s.Length == 3 && !post: return QuestRoutes.UserList(call, tx, s[1], s[2]);
            // The account is s[2] and s[3], because s[1] comes before it; in the list route above
            // it is s[1] and s[2]. Own and the handler must be given the same pair.
            case "quests" when s.Length == 4 && post: Own(call, tx, s[2], s[3]); return QuestRoutes.SetStatus(call, tx, s[1], s[2], s[3]);
            case "quests" when s.Length == 5 && s[4] == "progress" && post: Own(call, tx, s[2], s[3]); return QuestRoutes.SetProgress(call, tx, s[1], s[2], s[3]);
            case "achievements" when s.Length == 1 && !post: return AchievementRoutes.List();
            case "achievements" when s.Length == 4 && s[1] == "user" && !post: return AchievementRoutes.UserList(tx, s[2], s[3]);
            // Clan and faction paths of three or more segments go on with either verb and no Own
            // call here, so a check on the caller belongs in the receiving class.
            case "groups" when s.Length >= 3 && s[1] == "clan": return ClanRoutes.Dispatch(call, tx);
            case "groups" when s.Length >= 3 && s[1] == "faction": return GroupRoutes.Faction(call, tx);
            case "chat" when s.Length == 5 && s[1] == "user" && s[4] == "join" && !post: Own(call, tx, s[2], s[3]); return ChatRoutes.Join(call, tx, s[2], s[3]);
            case "timer" when s.Length == 2 && s[1] == "current_time": return TimerRoutes.CurrentTime(call);
            // The path holds no mode and id, so the account is taken from the call through
            // Callers.Caller and not compared by Own.
            case "timer" when s.Length == 3 && s[2] == "cancel": return TimerRoutes.Cancel(tx, Callers.Caller(call, tx), s[1]);
            case "timer" when s.Length == 4 && s[3] == "add": Own(call, tx, s[1], s[2]); return TimerRoutes.Add(call, tx, s[1], s[2]);
        }
        // Also reached by a known path with the wrong verb: a POST to wallet/a/b passes no wallet
        // guard and ends here, where logout has its own 405. The service turns the error into an
        // envelope, so the client still sees HTTP 200.
        throw NimbrelError.NotFound("No such route");
    }

    /// <summary>Refuses a call that acts for, or reads the private data of, an account not its caller's.</summary>
    static void Own(NimbrelCall call, NimbrelTransaction tx, string mode, string id) => Callers.Own(call, tx, mode, id);
}
