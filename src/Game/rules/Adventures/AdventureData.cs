namespace Qorvanguard.Game.Rules.Adventures;

/// <summary>
/// One region of the story campaign: the missions of one territory with the sprites and node positions of its
/// story map, the territory's authored state, the unlock level of each mission, and the territory's bonus and
/// income settings. The list index of a mission is its node.
/// </summary>
public class AdventureData
{
    public const string DefaultArea = "Area_Placeholder";

    public string ID = "New";
    public string Name = "New";
    public string Map = "Map_01";
    public string Area = DefaultArea;
    public List<string> Missions = [];
    public List<Vector2Data> MapNodes = [];
    public TerritoryData Territory = new();
    public List<int> UnlockLevel = [];
    public eBonusType bonusSupport = eBonusType.NONE;
    public MaxIncomeDetails maxIncome;
    public List<IncomeThreshold> IncomeThresholds = [];

    /// <summary>The editor's blank adventure; the bonus and income settings keep their values.</summary>
    public void Init()
    {
        ID = "New";
        Name = "New";
        Map = "Map_01";
        Area = DefaultArea;
        Missions = [];
        MapNodes = [];
        Territory = new TerritoryData();
        UnlockLevel = [];
    }
}
