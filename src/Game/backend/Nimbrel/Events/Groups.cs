/*
 * Lets callers raise an event by its string name while subscribers attach to ordinary typed static
 * events, with one hub class per area of group work. A hub's table maps each name to a lambda that
 * reads the matching event, and RaiseEvent hands that table, the name and the argument array to
 * NamedEvents.Raise. Raise logs, looks the name up, checks argument count and types, then calls
 * the handlers one by one. Declaration, table entry and the raisers' argument order must therefore
 * change together. Nothing is queued, so a handler attached after a raise does not hear of it.
 */
namespace Qorvanguard.Game.Backend.Nimbrel.Events.Groups;

/// <summary>Outcomes of the clan operations and the clan activity poll; every event carries the caller's tag last.</summary>
public static class Clan
{
    /// <summary>
    /// The handlers receive the same list instance, so one that sorts or trims it changes what the
    /// handlers after it see. An array, or a List with another element type, fails the type check
    /// in Raise.
    /// </summary>
    public static event Action<List<NBClan>, string?>? OnClanListRetrieved;
    public static event Action<NBException, string?>? OnClanListFailed;
    public static event Action<NBUser, NBClan, string?>? OnClanCreated;
    public static event Action<NBException, string?>? OnClanCreationFailed;
    public static event Action<NBClan, string?>? OnClanDetailsRetrieved;
    public static event Action<NBException, string?>? OnClanDetailsFailed;
    /// <summary>
    /// Two strings end this event, one more than in OnClanLeft, and only the last is the tag. The
    /// type check sees two strings either way, so swapping them goes unnoticed.
    /// </summary>
    public static event Action<NBUser, NBClan, string?, string?>? OnClanJoined;
    public static event Action<NBException, string?>? OnClanJoinFailed;
    public static event Action<NBUser, NBClan, string?>? OnClanLeft;
    public static event Action<NBException, string?>? OnClanLeaveFailed;
    /// <summary>
    /// The dictionary is keyed by NBUser objects, so finding an entry depends on how that type
    /// defines equality. Values may be null and need a test before use.
    /// </summary>
    public static event Action<NBClan, Dictionary<NBUser, string?>, string?>? OnClanMemberListRetrieved;
    public static event Action<NBException, string?>? OnClanMemberListFailed;
    public static event Action<NBClan, List<NBUser>, string?>? OnClanAdminListRetrieved;
    public static event Action<NBException, string?>? OnClanAdminListFailed;
    public static event Action<NBClan, List<NBActivityRecord>, string?>? OnClanActivityFeedRetrieved;
    public static event Action<NBException, string?>? OnClanActivityFeedFailed;
    public static event Action<NBUser, NBClan, string?>? OnClanActivityPosted;
    public static event Action<NBException, string?>? OnClanActivityPostFailed;
    public static event Action<NBUser, NBClan, string?>? OnClanMsgPosted;
    public static event Action<NBException, string?>? OnClanMsgPostFailed;
    /// <summary>
    /// The count must arrive as a boxed long. With a subscriber attached, raising with list, 5, tag
    /// boxes an int and throws "OnClanSearchCompleted: argument 1 is not a Int64"; passing 5L is
    /// accepted.
    /// </summary>
    public static event Action<List<NBClan>, long, string?>? OnClanSearchCompleted;
    public static event Action<NBException, string?>? OnClanSearchFailed;
    public static event Action<List<NBGroupConfig>, string?>? OnClanConfigRetrieved;
    /// <summary>
    /// Failure names cannot be derived from the success names: OnClanConfigRetrieved is paired with
    /// OnClanConfigListFailed. A guessed OnClanConfigFailed has no table entry and reaches nobody,
    /// without an exception.
    /// </summary>
    public static event Action<NBException, string?>? OnClanConfigListFailed;
    public static event Action<List<NBClanRole>, string?>? OnClanRolesRetrieved;
    public static event Action<NBException, string?>? OnClanRoleListFailed;
    public static event Action<Dictionary<string, bool>, string?>? OnClanPermissionsRetrieved;
    public static event Action<NBException, string?>? OnClanPermissionListFailed;
    public static event Action<NBUser, List<NBGroupInvite>, string?>? OnClanInvitesRetrieved;
    public static event Action<NBException, string?>? OnClanInviteListFailed;
    public static event Action<List<NBGroupTrailRecord>, string?>? OnClanTrailRetrieved;
    public static event Action<NBException, string?>? OnClanTrailFailed;
    /// <summary>
    /// The bool is a non-nullable value type, so a null in its place is rejected with
    /// ArgumentException, while a null tag passes.
    /// </summary>
    public static event Action<NBUser, NBClan, bool, string?>? OnClanDeleted;
    public static event Action<NBException, string?>? OnClanDeletionFailed;
    public static event Action<NBUser, NBClan, string?>? OnClanUpdated;
    public static event Action<NBException, string?>? OnClanUpdateFailed;
    public static event Action<NBUser, NBClan, List<NBUser>, string?>? OnClanAdminsUpdated;
    public static event Action<NBException, string?>? OnClanAdminsUpdateFailed;
    public static event Action<NBClan, List<NBClanMembershipRequest>, string?>? OnClanMembershipRequestsRetrieved;
    public static event Action<NBException, string?>? OnClanMembershipReqListingFailed;
    public static event Action<NBUser, NBClan, List<NBClanMembershipRequest>, string?>? OnClanMembershipsUpdated;
    public static event Action<NBException, string?>? OnClanMembershipUpdateFailed;
    public static event Action<NBUser, NBClan, string?>? OnClanInvitesSent;
    public static event Action<NBException, string?>? OnClanInvitesFailed;
    /// <summary>
    /// The clan comes first here, then two users, whereas OnClanLeft starts with the user. The type
    /// check catches a clan and a user in each other's place but not the two users exchanged, so
    /// raisers and handlers must agree on their order.
    /// </summary>
    public static event Action<NBClan, NBUser, NBUser, string?>? OnClanMemberRemoved;
    public static event Action<NBException, string?>? OnClanMemberRemovalFailed;
    public static event Action<NBClan, NBUser, NBUser, string?>? OnClanOwnershipTransferred;
    public static event Action<NBException, string?>? OnClanOwnershipTransferFailed;
    /// <summary>
    /// The string before the tag is declared non-null, but only the compiler looks at that
    /// annotation. Raise lets a null through here just as it does for the tag, so supplying a value
    /// is up to the raiser.
    /// </summary>
    public static event Action<NBClan, NBUser, string, string?>? OnClanPromotionSucceeded;
    public static event Action<NBException, string?>? OnClanPromotionFailed;
    public static event Action<NBClan, NBUser, string, string?>? OnClanDemotionSucceeded;
    public static event Action<NBException, string?>? OnClanDemotionFailed;

    /// <summary>
    /// The entries are lambdas because delegates are immutable: += stores a new delegate in the
    /// event, so a table of the delegates themselves would keep the nulls present at initialization
    /// and miss later subscribers. The strings must match the names raisers use, case included, and
    /// renaming an event does not change its string. Table fills the dictionary with Add, so a name
    /// listed twice throws and surfaces as a TypeInitializationException when this class is
    /// initialized.
    /// </summary>
    static readonly Dictionary<string, Func<Delegate?>> Events = NamedEvents.Table(
        ("OnClanListRetrieved", () => OnClanListRetrieved),
        ("OnClanListFailed", () => OnClanListFailed),
        ("OnClanCreated", () => OnClanCreated),
        ("OnClanCreationFailed", () => OnClanCreationFailed),
        ("OnClanDetailsRetrieved", () => OnClanDetailsRetrieved),
        ("OnClanDetailsFailed", () => OnClanDetailsFailed),
        ("OnClanJoined", () => OnClanJoined),
        ("OnClanJoinFailed", () => OnClanJoinFailed),
        ("OnClanLeft", () => OnClanLeft),
        ("OnClanLeaveFailed", () => OnClanLeaveFailed),
        ("OnClanMemberListRetrieved", () => OnClanMemberListRetrieved),
        ("OnClanMemberListFailed", () => OnClanMemberListFailed),
        ("OnClanAdminListRetrieved", () => OnClanAdminListRetrieved),
        ("OnClanAdminListFailed", () => OnClanAdminListFailed),
        ("OnClanActivityFeedRetrieved", () => OnClanActivityFeedRetrieved),
        ("OnClanActivityFeedFailed", () => OnClanActivityFeedFailed),
        ("OnClanActivityPosted", () => OnClanActivityPosted),
        ("OnClanActivityPostFailed", () => OnClanActivityPostFailed),
        ("OnClanMsgPosted", () => OnClanMsgPosted),
        ("OnClanMsgPostFailed", () => OnClanMsgPostFailed),
        ("OnClanSearchCompleted", () => OnClanSearchCompleted),
        ("OnClanSearchFailed", () => OnClanSearchFailed),
        ("OnClanConfigRetrieved", () => OnClanConfigRetrieved),
        ("OnClanConfigListFailed", () => OnClanConfigListFailed),
        ("OnClanRolesRetrieved", () => OnClanRolesRetrieved),
        ("OnClanRoleListFailed", () => OnClanRoleListFailed),
        ("OnClanPermissionsRetrieved", () => OnClanPermissionsRetrieved),
        ("OnClanPermissionListFailed", () => OnClanPermissionListFailed),
        ("OnClanInvitesRetrieved", () => OnClanInvitesRetrieved),
        ("OnClanInviteListFailed", () => OnClanInviteListFailed),
        ("OnClanTrailRetrieved", () => OnClanTrailRetrieved),
        ("OnClanTrailFailed", () => OnClanTrailFailed),
        ("OnClanDeleted", () => OnClanDeleted),
        ("OnClanDeletionFailed", () => OnClanDeletionFailed),
        ("OnClanUpdated", () => OnClanUpdated),
        ("OnClanUpdateFailed", () => OnClanUpdateFailed),
        ("OnClanAdminsUpdated", () => OnClanAdminsUpdated),
        ("OnClanAdminsUpdateFailed", () => OnClanAdminsUpdateFailed),
        ("OnClanMembershipRequestsRetrieved", () => OnClanMembershipRequestsRetrieved),
        ("OnClanMembershipReqListingFailed", () => OnClanMembershipReqListingFailed),
        ("OnClanMembershipsUpdated", () => OnClanMembershipsUpdated),
        ("OnClanMembershipUpdateFailed", () => OnClanMembershipUpdateFailed),
        ("OnClanInvitesSent", () => OnClanInvitesSent),
        ("OnClanInvitesFailed", () => OnClanInvitesFailed),
        ("OnClanMemberRemoved", () => OnClanMemberRemoved),
        ("OnClanMemberRemovalFailed", () => OnClanMemberRemovalFailed),
        ("OnClanOwnershipTransferred", () => OnClanOwnershipTransferred),
        ("OnClanOwnershipTransferFailed", () => OnClanOwnershipTransferFailed),
        ("OnClanPromotionSucceeded", () => OnClanPromotionSucceeded),
        ("OnClanPromotionFailed", () => OnClanPromotionFailed),
        ("OnClanDemotionSucceeded", () => OnClanDemotionSucceeded),
        ("OnClanDemotionFailed", () => OnClanDemotionFailed));

    /// <summary>
    /// A null or unknown name returns quietly after the log call. For an event with subscribers, a
    /// wrong count or type throws ArgumentException to the caller before any handler has run, while
    /// an exception thrown inside a handler is logged and the next handler still runs. The handler
    /// list is fixed when the event is read, so subscribing or unsubscribing from within a handler
    /// takes effect at the next raise.
    /// </summary>
    public static void RaiseEvent(string? event_name, params object?[] args) => NamedEvents.Raise(Events, event_name, args);
}

/// <summary>Outcomes of the faction operations; nothing in the game listens to them yet.</summary>
public static class Faction
{
    public static event Action<List<NBFaction>, string?>? OnFactionListRetrieved;
    public static event Action<NBException, string?>? OnFactionListFailed;
    public static event Action<NBFaction, string?>? OnFactionDetailsRetrieved;
    public static event Action<NBException, string?>? OnFactionDetailsFailed;
    public static event Action<NBUser, NBFaction, string?>? OnFactionJoined;
    public static event Action<NBException, string?>? OnFactionJoinFailed;
    public static event Action<NBUser, NBFaction, string?>? OnFactionLeft;
    public static event Action<NBException, string?>? OnFactionLeaveFailed;
    /// <summary>
    /// Has the same parameter types as OnFactionJoined and OnFactionLeft, so raising under the
    /// wrong one of these names passes the checks and reaches the wrong subscribers.
    /// </summary>
    public static event Action<NBUser, NBFaction, string?>? OnFactionMsgPosted;
    public static event Action<NBException, string?>? OnFactionMsgPostFailed;
    /// <summary>
    /// The faction leads and the records follow, whereas OnFactionActivityPosted starts with the
    /// user. The two take three arguments each, so only the type check tells a mixed-up raise
    /// apart.
    /// </summary>
    public static event Action<NBFaction, List<NBActivityRecord>, string?>? OnFactionActivityFeedRetrieved;
    public static event Action<NBException, string?>? OnFactionActivityFeedFailed;
    public static event Action<NBUser, NBFaction, string?>? OnFactionActivityPosted;
    public static event Action<NBException, string?>? OnFactionActivityPostFailed;

    /// <summary>
    /// A raise of OnFactionJoined with user, faction and tag finds its lambda here, which returns
    /// the event's current delegate; its three parameters match the three arguments, and the
    /// handlers are called. An event declared above but left out of this table could be subscribed
    /// to but not raised by name.
    /// </summary>
    static readonly Dictionary<string, Func<Delegate?>> Events = NamedEvents.Table(
        ("OnFactionListRetrieved", () => OnFactionListRetrieved),
        ("OnFactionListFailed", () => OnFactionListFailed),
        ("OnFactionDetailsRetrieved", () => OnFactionDetailsRetrieved),
        ("OnFactionDetailsFailed", () => OnFactionDetailsFailed),
        ("OnFactionJoined", () => OnFactionJoined),
        ("OnFactionJoinFailed", () => OnFactionJoinFailed),
        ("OnFactionLeft", () => OnFactionLeft),
        ("OnFactionLeaveFailed", () => OnFactionLeaveFailed),
        ("OnFactionMsgPosted", () => OnFactionMsgPosted),
        ("OnFactionMsgPostFailed", () => OnFactionMsgPostFailed),
        ("OnFactionActivityFeedRetrieved", () => OnFactionActivityFeedRetrieved),
        ("OnFactionActivityFeedFailed", () => OnFactionActivityFeedFailed),
        ("OnFactionActivityPosted", () => OnFactionActivityPosted),
        ("OnFactionActivityPostFailed", () => OnFactionActivityPostFailed));

    /// <summary>
    /// With no handler attached the lambda returns null and Raise stops before looking at the
    /// arguments. Mistakes in a raiser's arguments therefore stay hidden until the event gets its
    /// first subscriber.
    /// </summary>
    public static void RaiseEvent(string? event_name, params object?[] args) => NamedEvents.Raise(Events, event_name, args);
}

/// <summary>Outcomes of group storage: states fetched, written and their keys listed.</summary>
public static class Storage
{
    /// <summary>
    /// Shares its parameter types with OnGroupStateUpdated, so one method can subscribe to both,
    /// but it cannot tell from its arguments which of the two was raised.
    /// </summary>
    public static event Action<NBUserGroup, string, NBGroupState, string?>? OnGroupStateRetrieved;
    public static event Action<NBException, string?>? OnGroupStateRetrievalFailed;
    public static event Action<NBUserGroup, string, NBGroupState, string?>? OnGroupStateUpdated;
    public static event Action<NBException, string?>? OnGroupStateUpdateFailed;
    /// <summary>
    /// The key list may be null, which is not the same as an empty list, so a handler must test it
    /// before enumerating.
    /// </summary>
    public static event Action<NBUserGroup, string, List<string>?, string?>? OnGroupStateKeysRetrieved;
    public static event Action<NBException, string?>? OnGroupStateKeyRetrievalFailed;

    /// <summary>
    /// OnGroupStateKeyRetrievalFailed has Key in the singular where its success event has Keys;
    /// raisers must use these exact spellings.
    /// </summary>
    static readonly Dictionary<string, Func<Delegate?>> Events = NamedEvents.Table(
        ("OnGroupStateRetrieved", () => OnGroupStateRetrieved),
        ("OnGroupStateRetrievalFailed", () => OnGroupStateRetrievalFailed),
        ("OnGroupStateUpdated", () => OnGroupStateUpdated),
        ("OnGroupStateUpdateFailed", () => OnGroupStateUpdateFailed),
        ("OnGroupStateKeysRetrieved", () => OnGroupStateKeysRetrieved),
        ("OnGroupStateKeyRetrievalFailed", () => OnGroupStateKeyRetrievalFailed));

    /// <summary>
    /// Successes here take four arguments and failures two. Passing four to a failure event that
    /// has a subscriber throws "OnGroupStateUpdateFailed takes 2 arguments, not 4".
    /// </summary>
    public static void RaiseEvent(string? event_name, params object?[] args) => NamedEvents.Raise(Events, event_name, args);
}

/// <summary>Outcomes of the group wallet requests.</summary>
public static class Wallet
{
    /// <summary>
    /// Retrieval, debit and credit successes all carry a wallet and a tag, so the name alone tells
    /// them apart: a credit raised as OnGroupWalletDebited would pass the checks.
    /// </summary>
    public static event Action<NBGroupWallet, string?>? OnGroupWalletRetrieved;
    public static event Action<NBException, string?>? OnGroupWalletRetrievalFailed;
    public static event Action<NBGroupWallet, string?>? OnGroupWalletDebited;
    public static event Action<NBException, string?>? OnGroupWalletDebitFailed;
    public static event Action<NBGroupWallet, string?>? OnGroupWalletCredited;
    public static event Action<NBException, string?>? OnGroupWalletCreditFailed;

    static readonly Dictionary<string, Func<Delegate?>> Events = NamedEvents.Table(
        ("OnGroupWalletRetrieved", () => OnGroupWalletRetrieved),
        ("OnGroupWalletRetrievalFailed", () => OnGroupWalletRetrievalFailed),
        ("OnGroupWalletDebited", () => OnGroupWalletDebited),
        ("OnGroupWalletDebitFailed", () => OnGroupWalletDebitFailed),
        ("OnGroupWalletCredited", () => OnGroupWalletCredited),
        ("OnGroupWalletCreditFailed", () => OnGroupWalletCreditFailed));

    /// <summary>
    /// Handlers run in subscription order on the calling thread, so the call returns only after the
    /// last one has finished, and a slow handler holds up the caller.
    /// </summary>
    public static void RaiseEvent(string? event_name, params object?[] args) => NamedEvents.Raise(Events, event_name, args);
}

/// <summary>Outcomes of the group score requests; every raise is logged.</summary>
public static class Scores
{
    /// <summary>
    /// Carries the group ahead of the scores, while OnGroupScoresRefreshed passes the scores and
    /// tag alone; a handler for the refresh gets no separate group argument.
    /// </summary>
    public static event Action<NBUserGroup, NBGroupProfileScores, string?>? OnGroupScoreUpdated;
    public static event Action<NBException, string?>? OnGroupScoreUpdateFailed;
    public static event Action<NBGroupProfileScores, string?>? OnGroupScoresRefreshed;
    public static event Action<NBException, string?>? OnGroupScoreRefreshFailed;

    /// <summary>
    /// The refresh success says Scores and its failure says Score, so neither string can be built
    /// from the other.
    /// </summary>
    static readonly Dictionary<string, Func<Delegate?>> Events = NamedEvents.Table(
        ("OnGroupScoreUpdated", () => OnGroupScoreUpdated),
        ("OnGroupScoreUpdateFailed", () => OnGroupScoreUpdateFailed),
        ("OnGroupScoresRefreshed", () => OnGroupScoresRefreshed),
        ("OnGroupScoreRefreshFailed", () => OnGroupScoreRefreshFailed));

    /// <summary>
    /// The flag makes Raise write to EngineLog.Info instead of calling EventLog.Raising. That
    /// happens before the lookup, so a misspelt name or an event without subscribers still leaves a
    /// line such as "RaiseEvent: raising OnGroupScoreUpdated".
    /// </summary>
    public static void RaiseEvent(string? event_name, params object?[] args) => NamedEvents.Raise(Events, event_name, args, alwaysLog: true);
}

/// <summary>Outcomes of the group lock; every raise is logged.</summary>
public static class Lock
{
    /// <summary>
    /// The dictionary of longs comes with the lock only; OnGroupUnlockSuccess takes three
    /// arguments, so the two raises cannot share one argument list.
    /// </summary>
    public static event Action<NBUserGroup, NBUser, Dictionary<string, long>, string?>? OnGroupLockSuccess;
    public static event Action<NBException, string?>? OnGroupLockFailed;
    public static event Action<NBUserGroup, NBUser, string?>? OnGroupUnlockSuccess;
    public static event Action<NBException, string?>? OnGroupUnlockFailed;

    static readonly Dictionary<string, Func<Delegate?>> Events = NamedEvents.Table(
        ("OnGroupLockSuccess", () => OnGroupLockSuccess),
        ("OnGroupLockFailed", () => OnGroupLockFailed),
        ("OnGroupUnlockSuccess", () => OnGroupUnlockSuccess),
        ("OnGroupUnlockFailed", () => OnGroupUnlockFailed));

    /// <summary>
    /// Without the flag the name would go to EventLog.Raising and no longer directly to
    /// EngineLog.Info.
    /// </summary>
    public static void RaiseEvent(string? event_name, params object?[] args) => NamedEvents.Raise(Events, event_name, args, alwaysLog: true);
}

/// <summary>Outcomes of the group inventory requests.</summary>
public static class Inventory
{
    /// <summary>
    /// Inside this namespace the plain name Inventory means this class, so the hub of the same name
    /// in the enclosing Events namespace has to be qualified there.
    /// </summary>
    public static event Action<NBGroupInventory, string?>? OnGroupInventoryRetrieved;
    public static event Action<NBException, string?>? OnGroupInventoryListFailed;
    public static event Action<NBGroupInventory, NBGroupInventoryItem, string?>? OnGroupInventoryItemCredited;
    public static event Action<NBException, string?>? OnGroupInventoryItemCreditFailed;
    public static event Action<NBGroupInventory, NBGroupInventoryItem, string?>? OnGroupInventoryItemDebited;
    public static event Action<NBException, string?>? OnGroupInventoryItemDebitFailed;
    /// <summary>
    /// Passes the item and two strings but no inventory, unlike the credit and debit events. The
    /// strings are told apart by position alone, and the tag is a third string after them.
    /// </summary>
    public static event Action<NBGroupInventoryItem, string, string, string?>? OnGroupInventoryItemTransferred;
    public static event Action<NBException, string?>? OnGroupInventoryItemTransferFailed;
    public static event Action<NBGroupInventoryItem, string?>? OnGroupInventoryItemUpdated;
    public static event Action<NBException, string?>? OnGroupInventoryItemUpdateFailed;

    static readonly Dictionary<string, Func<Delegate?>> Events = NamedEvents.Table(
        ("OnGroupInventoryRetrieved", () => OnGroupInventoryRetrieved),
        ("OnGroupInventoryListFailed", () => OnGroupInventoryListFailed),
        ("OnGroupInventoryItemCredited", () => OnGroupInventoryItemCredited),
        ("OnGroupInventoryItemCreditFailed", () => OnGroupInventoryItemCreditFailed),
        ("OnGroupInventoryItemDebited", () => OnGroupInventoryItemDebited),
        ("OnGroupInventoryItemDebitFailed", () => OnGroupInventoryItemDebitFailed),
        ("OnGroupInventoryItemTransferred", () => OnGroupInventoryItemTransferred),
        ("OnGroupInventoryItemTransferFailed", () => OnGroupInventoryItemTransferFailed),
        ("OnGroupInventoryItemUpdated", () => OnGroupInventoryItemUpdated),
        ("OnGroupInventoryItemUpdateFailed", () => OnGroupInventoryItemUpdateFailed));

    /// <summary>
    /// Arguments are matched by position, not by name. A debit, for example, is raised with
    /// inventory, item, tag; giving the item first fails the type check once a handler is attached.
    /// </summary>
    public static void RaiseEvent(string? event_name, params object?[] args) => NamedEvents.Raise(Events, event_name, args);
}
