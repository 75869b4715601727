using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.World;

/// <summary>
/// The scouting nodes of the menu map and their loot markers: each time the scouting screen loads its nodes, every
/// node whose cache has a reward gets one marker, a chest picture for a chest and a coin picture otherwise; quest
/// nodes show none.
/// </summary>
public sealed class MapController : GameBehaviour
{
    public const string TemplateRoot = "Prefabs/Menu/Map/", ChestTemplate = "Scouting_Chest", MiscTemplate = "Scouting_Misc";
    public const string ChestPicture = "Textures/Scouting/Chests/Chest_", CoinPicture = "Textures/Scouting/Currency/coins";

    public readonly List<MapNode> mapNodes = [];
    public readonly List<MapNodeLoot> mapLoot = [];
    public readonly Dictionary<eScoutNode, MapNodeLoot> dicNodes = [];

    public void Initialize()
    {
        mapNodes.Clear();
        // The nodes are the map's own, in the menu world's tree: a search of every live object took a hundredth of
        // a second in the world's last build stage once the menu's screens were built.
        mapNodes.AddRange(Transform.Root.GetComponentsInChildren<MapNode>(includeInactive: true).Where(n => !n.IsDestroyed).OrderBy(n => (int)n.nodeID));
    }

    public MapNode? GetNode(eScoutNode id) => mapNodes.Find(n => n.nodeID == id);

    public MapNodeLoot? GetNodeLoot(eScoutNode id) => mapLoot.Find(l => !l.IsDestroyed && l.Node == id && l.Active);

    public void SetNodes(ScoutingDataList? config, int level)
    {
        foreach (var l in mapLoot) if (!l.IsDestroyed) l.Active = false;
        var nodes = config?.NodeData;
        if (nodes is null) return;
        var cache = GameManager.PlayerData?.ScoutingCache;
        for (int i = 0; i < nodes.Count; i++)
        {
            var entry = nodes[i];
            if (entry is null || i >= mapNodes.Count) continue;
            var node = mapNodes[i];
            node.nodeType = entry.NodeType;
            var reward = cache?.GetNodeCache((eScoutNode)i)?.Reward;
            if (reward is null) continue;
            if (dicNodes.TryGetValue(entry.NodeID, out var old))
            {
                mapLoot.Remove(old);
                dicNodes.Remove(entry.NodeID);
                if (!old.IsDestroyed) DestroyNow(old.GameObject);
            }
            if (reward.chestType == eChestType.NONE && reward.rewardType == eRewardType.NONE) continue;
            if (MakeLoot(reward, entry.NodeID) is not { } loot) continue;
            loot.EnableLoot(node);
            dicNodes[entry.NodeID] = loot;
        }
        foreach (var n in mapNodes)
            if (n.nodeType == eNodeType.Quest && dicNodes.TryGetValue(n.nodeID, out var marker)) marker.Active = false;
    }

    MapNodeLoot? MakeLoot(ScoutingReward reward, eScoutNode id)
    {
        bool chest = reward.chestType != eChestType.NONE;
        string picture = chest ? ChestPicture + reward.chestType : CoinPicture;
        string template = chest ? ChestTemplate : MiscTemplate;
        string name = "Loot_" + (chest ? reward.chestType.ToString() : reward.rewardType.ToString());
        if (Resources.Load<GameObject>(TemplateRoot + template) is not { } t) return null;
        var go = Instantiate(t, Transform);
        go.Name = name;
        var loot = go.GetComponent<MapNodeLoot>();
        if (loot is null) return null;
        loot.InitLoot(id, false);
        loot.SetTexture(picture, null);
        mapLoot.RemoveAll(l => l.Node == id);
        mapLoot.Add(loot);
        return loot;
    }

    /// <summary>The two marker templates: a small chest with its lid, and a coin.</summary>
    public static void RegisterTemplates()
    {
        Resources.RegisterTemplate(TemplateRoot + ChestTemplate, static () => Marker(SceneShape.Box, new System.Numerics.Vector3(0.22f, 0.16f, 0.16f), eChestType.BRONZE));
        Resources.RegisterTemplate(TemplateRoot + MiscTemplate, static () => Marker(SceneShape.Disc, new System.Numerics.Vector3(0.14f, 0f, 0f), eChestType.NONE));
    }

    static GameObject Marker(SceneShape shape, System.Numerics.Vector3 size, eChestType chest)
    {
        var go = new GameObject("Scouting_Loot");
        var face = ShapeRenderer.Create(go.Transform, "Face", shape, System.Numerics.Vector3.Zero, size, Color.White, MapLayers.Default);
        face.RimColor = new Color(30, 24, 20);
        face.RimWidth = 0.02f;
        var loot = go.AddComponent<MapNodeLoot>();
        loot.render = face;
        loot.chestType = chest;
        if (chest != eChestType.NONE)
            loot.render1 = ShapeRenderer.Create(go.Transform, "Lid", SceneShape.Box, new System.Numerics.Vector3(0f, 0.1f, 0f), new System.Numerics.Vector3(0.24f, 0.05f, 0.18f), Color.White, MapLayers.Default);
        return go;
    }
}
