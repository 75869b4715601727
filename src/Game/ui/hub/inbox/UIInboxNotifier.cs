using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Inbox;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>A badge's count of new inbox entries, refreshed from the service whenever it is shown.</summary>
public sealed class UIInboxNotifier : GameBehaviour
{
    public int batchCount;

    protected override void OnEnable() =>
        Inbox.RefreshServerInboxData((_, _) => batchCount = Inbox.GetNewRewardCount(), true, Localization.Language, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
}
