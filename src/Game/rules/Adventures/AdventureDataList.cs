using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Utilities;
using Qorvanguard.Game.Rules.Missions;

namespace Qorvanguard.Game.Rules.Adventures;

/// <summary>
/// The story campaign's adventures in campaign order (the list index is the adventure index and the territory
/// id). Built in at <see cref="AssetPath"/>, no overlay. Out-of-range indices, negative ones included, answer
/// with the fallbacks of each lookup.
/// </summary>
public class AdventureDataList
{
    public static string AssetPath = "Configs/Adventures/Adventures";

    public const string InvalidText = "Invalid!";
    public const string FallbackMap = "Map_01";
    public const string FallbackArea = "Marrowfen";
    const string Folder = "Configs/Adventures/";

    public List<AdventureData>? _adventures = [];

    public int Count => _adventures?.Count ?? 0;

    public int GetAdventureCount() => Count;

    bool InRange(int index) => index >= 0 && index < Count;

    public AdventureData? GetAdventure(int index) => InRange(index) ? _adventures![index] : null;

    public string GetAdventureID(int index) => GetAdventure(index)?.ID ?? InvalidText;

    public string GetAdventureName(int index) => GetAdventure(index)?.Name ?? InvalidText;

    public string GetAdventureMap(int index) => GetAdventure(index)?.Map ?? FallbackMap;

    public string GetAdventureArea(int index) => GetAdventure(index)?.Area ?? FallbackArea;

    public int GetAdventureMissions(int index) => GetAdventure(index)?.Missions?.Count ?? 0;

    public List<int>? GetMissionsUnlockLevel(int index) => GetAdventure(index)?.UnlockLevel;

    public List<Vector2Data> GetAdventureNodes(int index) => GetAdventure(index)?.MapNodes ?? [];

    /// <summary>The resource path of mission <paramref name="index"/>; empty when either index is out of range.</summary>
    public string GetMissionPath(int adventure, int index)
    {
        var a = GetAdventure(adventure);
        if (a?.Missions is not { } missions || index < 0 || index >= missions.Count) return "";
        return GetMissionPath(adventure, missions[index]);
    }

    public string GetMissionPath(int adventure, string path) => GetAdventure(adventure) is { } a ? Folder + a.ID + "/" + path : "";

    public MissionData? GetMissionData(int adventureIndex, int index)
    {
        var path = GetMissionPath(adventureIndex, index);
        return path.Length == 0 ? null : Resources.Load<MissionData>(path);
    }

    public string GetMissionName(int adventureIndex, int index) => GetMissionData(adventureIndex, index)?.Name ?? "";

    public eChestType GetMissionReward(int adventureIndex, int index) => GetMissionData(adventureIndex, index)?.Rewards.Chest ?? eChestType.NONE;

    public string GetMissionId(int adventure, int index) =>
        GetAdventure(adventure) is { } a && index >= 0 && index < (a.Missions?.Count ?? 0) ? a.ID : "";

    /// <summary>The loadable missions of the adventure in order; empty names and missing assets are skipped.</summary>
    public List<MissionData> GetAllMissionData(int adventureIndex)
    {
        var result = new List<MissionData>();
        if (GetAdventure(adventureIndex)?.Missions is not { } missions) return result;
        foreach (var name in missions)
        {
            if (string.IsNullOrEmpty(name)) continue;
            if (Resources.Load<MissionData>(GetMissionPath(adventureIndex, name)) is { } m) result.Add(m);
        }
        return result;
    }

    public static int GetMissionMaxStarCount(MissionData? mData) => 3 * (mData?.GetScenarioCount() ?? 0);

    public int GetTerritoryIndex(eTerritories territoryID)
    {
        for (int i = 0; i < Count; i++)
            if (_adventures![i]?.Territory?.m_Territory == territoryID) return i;
        return -1;
    }

    public TerritoryData? GetTerritory(eTerritories id)
    {
        int i = GetTerritoryIndex(id);
        return i < 0 ? null : _adventures![i]?.Territory;
    }

    public int TerritoriesUnlocked => (_adventures ?? []).Count(a => a?.Territory is { IsLocked: false });

    /// <summary>The faction's held nodes as a percentage of all mission nodes; 0 when there are no missions or no such faction.</summary>
    public float GetTotalCapture(eFactionNames name)
    {
        int total = 0;
        foreach (var a in _adventures ?? []) total += a?.Missions?.Count ?? 0;
        if (total == 0) return 0f;
        var faction = BalanceData.Factions?.GetFaction(name);
        return (faction?.NodesCaptured ?? 0) / (float)total * 100f;
    }

    public string ToJSON() => KXJsonHelper.Serialize(_adventures) ?? "";

    // The save's copy of ToJSON and what it was made from. At run time only the territory records change (in place,
    // or replaced by saved ones); the rest is the built-in asset, whose lists are never edited in place. So the text
    // is made again when a territory's saved form, an adventure, a field or a list's length differs from then.
    string? _savedText;
    string? _savedTerritories;
    List<AdventureData>? _savedList;
    Shape[] _savedShape = [];

    readonly record struct Shape(AdventureData? Adventure, TerritoryData? Territory, string? Id, string? Name, string? Map, string? Area,
        List<string>? Missions, int MissionCount, List<Vector2Data>? Nodes, int NodeCount, List<int>? Unlock, int UnlockCount,
        eBonusType Bonus, int MaxCoins, int MaxGems, List<IncomeThreshold>? Thresholds, int ThresholdCount)
    {
        public static Shape Of(AdventureData? a) => a is null ? default : new(a, a.Territory, a.ID, a.Name, a.Map, a.Area,
            a.Missions, a.Missions?.Count ?? 0, a.MapNodes, a.MapNodes?.Count ?? 0, a.UnlockLevel, a.UnlockLevel?.Count ?? 0,
            a.bonusSupport, a.maxIncome.MaxCoins, a.maxIncome.MaxGems, a.IncomeThresholds, a.IncomeThresholds?.Count ?? 0);
    }

    /// <summary>
    /// <see cref="ToJSON"/> for a save, made again only when the list has changed since the last call.
    /// <paramref name="territories"/> are the territory records just written as <paramref name="territoriesText"/>
    /// (the progression's "territorySaveData"); an adventure whose territory is not among them is always written anew.
    /// </summary>
    public string SaveText(IReadOnlyList<TerritoryData?> territories, string territoriesText)
    {
        var list = _adventures;
        int count = list?.Count ?? 0;
        bool same = _savedText is not null && ReferenceEquals(list, _savedList) && count == _savedShape.Length
            && string.Equals(territoriesText, _savedTerritories, StringComparison.Ordinal);
        for (int i = 0; same && i < count; i++) same = Shape.Of(list![i]) == _savedShape[i];
        if (same) return _savedText!;

        var text = ToJSON();
        bool covered = true;
        for (int i = 0; covered && i < count; i++)
            if (list![i]?.Territory is { } t && !Holds(territories, t)) covered = false;
        // A failed serialisation (empty text) is tried again by the next save, as before.
        if (covered && list is not null && text.Length > 0)
        {
            _savedText = text;
            _savedTerritories = territoriesText;
            _savedList = list;
            if (_savedShape.Length != count) _savedShape = new Shape[count];
            for (int i = 0; i < count; i++) _savedShape[i] = Shape.Of(list[i]);
        }
        else _savedText = null;
        return text;
    }

    /// <summary>
    /// Makes the save's text of the list as it was read, for a worker before any other thread holds the list: the
    /// serializer's writing code is compiled off the frames, and a first save that finds the list unchanged reuses it.
    /// </summary>
    public void PrepareSaveText()
    {
        // The territory records as the progression's save lists them: by territory number.
        var territories = new List<TerritoryData?>(Count);
        for (int i = 0; i < Count; i++) territories.Add(GetTerritory((eTerritories)i));
        SaveText(territories, TerritoryJson.WriteList(territories));
    }

    static bool Holds(IReadOnlyList<TerritoryData?> territories, TerritoryData t)
    {
        for (int i = 0; i < territories.Count; i++)
            if (ReferenceEquals(territories[i], t)) return true;
        return false;
    }

    /// <summary>Replaces the list by the text's; none (null) when the text is empty or does not read.</summary>
    public void FromJSON(string? json) => _adventures = KXJsonHelper.Deserialize<List<AdventureData>>(json);

    public void Init() => _adventures = [];

    public void AddAdventure(AdventureData data) => (_adventures ??= []).Add(data);

    public void ShiftAdventure(int index, int dir)
    {
        if (!InRange(index)) return;
        var a = _adventures![index];
        _adventures.RemoveAt(index);
        _adventures.Insert(Math.Clamp(index + dir, 0, _adventures.Count), a);
    }

    public void RemoveAdventure(int index)
    {
        if (InRange(index)) _adventures!.RemoveAt(index);
    }
}
