/*
 * Turns each quest or achievement call into a request object that is executed at once. Nothing is
 * returned or stored here, so a caller has only its TAG, passed on to the request, to mark the
 * call.
 */
namespace Qorvanguard.Game.Backend;

public sealed partial class NBManager
{
    public static void FetchAllQuests(bool? deleted, string? TAG) => new QuestsListRequest(deleted, TAG).Execute();

    public static void FetchUserQuests(NBUser owner, string? quest_status, string? TAG) => new UserQuestsListRequest(owner, quest_status, TAG).Execute();

    /// <summary>Sends any status text unchecked; <see cref="NBUserQuestProgress.UpdateStatus"/> is the checked way.</summary>
    public static void UpdateUserQuestStatus(NBUser owner, NBQuest quest, string? new_status, string? TAG) =>
        new UserQuestStatusUpdateRequest(owner, quest, new_status, TAG).Execute();

    /// <summary>
    /// Takes owner and quest from the record, which must not be null, and joins the overload above,
    /// so the text goes out just as unchecked.
    /// </summary>
    public static void UpdateUserQuestStatus(NBUserQuestProgress record, string? new_status, string? TAG) =>
        UpdateUserQuestStatus(record.owner, record.quest, new_status, TAG);

    public static void UpdateUserQuestProgress(NBUserQuestProgress record, Dictionary<string, double>? new_progress, string? TAG) =>
        new UserQuestProgressRequest(record, new_progress, TAG).Execute();

    public static void FetchAllAchievements(string? TAG) => new AllAchievementsRequest(TAG).Execute();

    public static void FetchUserAchievements(NBUser user, string? TAG) => new UserAchievementsRequest(user, TAG).Execute();
}
