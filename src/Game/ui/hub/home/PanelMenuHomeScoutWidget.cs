/*
 * Fills a fixed pool of slots with the running expeditions and keeps their countdowns moving. Init
 * builds the pool once from a prefab, with its slots hidden; Enable then reloads the slots from
 * the player's data and restarts a routine that ticks the visible ones. Init has to come before
 * Enable, or there are no slots to fill.
 */
using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>The scouting widget: the four expeditions that end first, each counting down.</summary>
public sealed class PanelMenuHomeScoutWidget : PanelMenuHomeWidget
{
    public const int NODE_MAX = 4;
    public const string Template = "Prefabs/UI/Menu/PanelMenuHomeScoutObject";

    public UILabel? labelTitle;
    public GameObject? objInactive;
    public UIGrid? gridNodes;
    public List<PanelMenuHomeScoutNodeObject> nodeObjects = [];

    public override void Init() => InitNodes();

    public void InitNodes()
    {
        nodeObjects = [];
        if (Resources.Load<GameObject>(Template) is not { } template)
        {
            EngineLog.Error("No PanelMenuHomeScoutObject!");
            return;
        }
        for (int i = 0; i < NODE_MAX; i++)
        {
            var node = Instantiate(template, (gridNodes?.GameObject ?? GameObject).Transform).GetComponent<PanelMenuHomeScoutNodeObject>();
            // A prefab copy without the component is skipped, so the pool can be smaller than
            // NODE_MAX; LoadNodes therefore goes by the list's own count.
            if (node is null) continue;
            node.Disable();
            nodeObjects.Add(node);
        }
    }

    public override void Enable()
    {
        base.Enable();
        LoadNodes();
        // Stopping first keeps a repeated Enable from leaving two tick loops running side by side.
        StopRoutine(nameof(DelayedUpdateNodes));
        StartRoutine(nameof(DelayedUpdateNodes));
    }

    public void LoadNodes()
    {
        var running = ScoutWidgetSummary.Collect();
        // The list is sorted by end time, so slot i gets the i-th to finish: with six running and
        // four slots the two latest are left out, with two running slots 2 and 3 are hidden.
        for (int i = 0; i < nodeObjects.Count; i++)
        {
            if (i >= running.Count)
            {
                nodeObjects[i].Disable();
                continue;
            }
            var s = running[i];
            long offset = ScoutWidgetSummary.Offset(s.Node);
            var cache = GameManager.PlayerData?.ScoutingCache.GetNodeCache(s.Node);
            // Without the new model or a cached reward, the slot shows the node's configured
            // chest, or BRONZE when the node has no configuration.
            if (PanelMenuHomeScoutingRewardObject.isNewScouting && cache?.Reward is { } reward) nodeObjects[i].Enable(reward, s.TimeEnd, offset);
            else nodeObjects[i].Enable(Game.Rewards.RewardServices.Scouting?.GetScoutingNode(s.Node)?.RewardType ?? Qorvanguard.Game.Rules.eChestType.BRONZE, s.TimeEnd, offset);
        }
        if (labelTitle is not null) labelTitle.Enabled = running.Count > 0;
        objInactive?.SetActive(running.Count == 0);
        gridNodes?.Reposition();
    }

    IEnumerator DelayedUpdateNodes()
    {
        while (true)
        {
            foreach (var n in nodeObjects)
                if (n.GameObject.ActiveSelf) n.Set();
            yield return WaitRealSeconds.For(1f);
        }
    }
}
