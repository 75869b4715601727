using System.Text.Json.Serialization;
using Qorvanguard.Game.Rules.Characters;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;

namespace Qorvanguard.Game.Rules.Adventures;

/// <summary>
/// A faction of the territory war: its map colour, leaders and flag, and (at run time) its capture records, which
/// are the very records of the territories' ruler lists until an attack gives a territory its own copies.
/// </summary>
public class FactionData
{
    public eFactionNames ID = eFactionNames.None;
    public string Name = "";
    public ColorData color = ColorData.White;
    public List<ePlayerCharacter> leaders = [];
    /// <summary>The flag image's resource name (the mission node markers draw it).</summary>
    public string Flag = "";
    public string SmallFlag = "";
    public string TallFlag = "";

    [JsonIgnore]
    public List<TerritoryCaptured> territoriesCaptured = [];

    public int NodesCaptured
    {
        get
        {
            int n = 0;
            foreach (var t in territoriesCaptured ?? []) n += t?.Nodes ?? 0;
            return n;
        }
    }

    public int TerritoriesFullyCaptured
    {
        get
        {
            int n = 0;
            foreach (var t in territoriesCaptured ?? []) if (t is { InFullyCaptured: true }) n++;
            return n;
        }
    }

    public bool IsCaptured(eTerritories territory)
    {
        foreach (var t in territoriesCaptured ?? []) if (t != null && t.ID == territory && t.InFullyCaptured) return true;
        return false;
    }

    public float GetControl(eTerritories territory) => GetTerritoryCaptured(territory)?.m_PercentageCaptured ?? 0f;

    public TerritoryCaptured? GetTerritoryCaptured(eTerritories territory)
    {
        foreach (var t in territoriesCaptured ?? []) if (t != null && t.ID == territory) return t;
        return null;
    }

    TerritoryCaptured? Own(TerritoryCaptured record)
    {
        foreach (var t in territoriesCaptured ?? []) if (t != null && t.FactionID == record.FactionID && t.ID == record.ID) return t;
        return null;
    }

    /// <summary>Adds the node to this faction's record of the territory, or adopts the given record itself.</summary>
    public void Capture(TerritoryCaptured? record, eNodes node)
    {
        if (record is null) return;
        if (Own(record) is { } own) own.CaptureNode(node);
        else (territoriesCaptured ??= []).Add(record);
    }

    /// <summary>Takes the node off this faction's record of the territory; a record left empty leaves the list.</summary>
    public void Release(TerritoryCaptured? record, eNodes node)
    {
        if (record is null || Own(record) is not { } own) return;
        own.ReleaseNode(node);
        if (own.Nodes == 0) territoriesCaptured.Remove(own);
    }

    /// <summary>The enemy clan that fights for this faction; the player's faction and unknown ids have none.</summary>
    public GroupType GetEnemyType() => EnemyType(ID);

    public static GroupType EnemyType(eFactionNames id) => (int)id switch
    {
        1 => (GroupType)1,
        2 => (GroupType)2,
        3 => (GroupType)3,
        4 => (GroupType)4,
        5 => (GroupType)12,
        6 => (GroupType)6,
        7 => (GroupType)5,
        8 => (GroupType)10,
        9 => (GroupType)8,
        10 => (GroupType)9,
        11 => (GroupType)11,
        12 => (GroupType)14,
        13 => (GroupType)15,
        _ => GroupType.NONE,
    };
}
