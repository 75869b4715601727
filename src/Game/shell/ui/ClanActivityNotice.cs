namespace Qorvanguard.Game.Shell;

/// <summary>
/// One recent alliance activity as the menu's toasts read it: its kind by the activity type's name ("CLAN_JOINED"),
/// whether it is new and the player's own, and the names and texts its toast shows. The online layer builds these
/// from its activity feed.
/// </summary>
public sealed record ClanActivityNotice(string Type, bool IsNew, bool IsOwn)
{
    /// <summary>The member the activity is about (joined, left, promoted, new owner, removed).</summary>
    public string UserName { get; init; } = "";
    /// <summary>That member's role, lower case ("owner", "co_leader", "member", "rookie"); the toast's icon.</summary>
    public string Role { get; init; } = "";
    /// <summary>The role text of a promotion or demotion.</summary>
    public string RoleText { get; init; } = "";
    /// <summary>The member who removed the other one.</summary>
    public string ByUserName { get; init; } = "";
    /// <summary>The removal was the player's own doing.</summary>
    public bool ByPlayer { get; init; }
    /// <summary>The previous owner of a transferred alliance was the player.</summary>
    public bool OldOwnerIsPlayer { get; init; }
    /// <summary>The player's alliance name (an ownership handed to the player).</summary>
    public string ClanName { get; init; } = "";
    /// <summary>The detail's message (alliance and info messages, chat lines).</summary>
    public string Message { get; init; } = "";
    /// <summary>The detail's tag (an alliance message about a rival war carries "ALLIANCE_RIVAL").</summary>
    public string DetailTag { get; init; } = "";
}
