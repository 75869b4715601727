namespace Qorvanguard.Game.Rewards;

/// <summary>
/// Where the rewards underneath the screens hand over to the reward screen. Until the screens install theirs, the
/// presentation is skipped and the caller is answered at once.
/// </summary>
public static class RewardScreens
{
    /// <summary>Shows the rewards, then calls back.</summary>
    public static Action<IReadOnlyList<RewardData>, Action?> Show { get; set; } = (_, done) => done?.Invoke();

    public static void ShowRewards(IReadOnlyList<RewardData> rewards, Action? done) => Show(rewards, done);

    internal static void ResetForTests() => Show = (_, done) => done?.Invoke();
}
