/*
 * Loads the collectable inbox rewards each time the component is enabled and publishes their
 * number through batchCount. The list is filled in the callback of Inbox.GetRewardList, so code
 * reading messages or hasMessages must expect it to be empty until then.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.References;
using Qorvanguard.Game.Liveops.Inbox;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>A template's list of the inbox's collectable rewards, its count written to a member of another component.</summary>
public sealed class UIInboxController : GameBehaviour
{
    public ReferenceProperty? batchCount;
    public List<UIMessage> messages = [];

    public bool hasMessages => messages.Count > 0;

    protected override void OnEnable()
    {
        // Reset before the request, so a null answer leaves a zero count and an empty list.
        if (batchCount is not null) batchCount.Value = 0;
        messages.Clear();
        Inbox.GetRewardList(list =>
        {
            if (list is null) return;
            messages = list.ToUIMessages(true);
            if (batchCount is not null) batchCount.Value = messages.Count;
        });
    }

    public void Collect(UIMessage message) => messages.Remove(message);

    public void CollectAll()
    {
        foreach (var m in messages) m.CollectReward();
        messages.Clear();
    }

    public void OnClose() => Destroy(GameObject, 0.1f);
}
