namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>Player levels that open features and versus defence slots. Built in; no overlay.</summary>
public class UnlockCalculation
{
    public static string AssetPath = "Configs/_UnlockCalculation";

    /// <summary>Answered for a defence slot that does not exist.</summary>
    public const int MissingSlotLevel = 99;

    public int ScoutingUnlockLevel;
    public int EventsUnlockLevel;
    public int VersusUnlockLevel;
    public int AllianceUnlockLevel;
    public List<PVPSlotData>? PVPDefenseSlots = [];
    public List<TeamSlotData> TeamSlots = [];

    public bool GetScoutingUnlocked(int level) => level >= ScoutingUnlockLevel;
    public bool GetEventsUnlocked(int level) => level >= EventsUnlockLevel;
    public bool GetVersusUnlocked(int level) => level >= VersusUnlockLevel;
    public bool GetAllianceUnlocked(int level) => level >= AllianceUnlockLevel;

    /// <summary>The features that open exactly at this level; versus and alliance modes stand as one entry each.</summary>
    public List<eGameMode> GetModesUnlocked(int level)
    {
        var modes = new List<eGameMode>();
        if (level == ScoutingUnlockLevel) modes.Add(eGameMode.SCOUTING);
        if (level == EventsUnlockLevel) modes.Add(eGameMode.EVENT);
        if (level == VersusUnlockLevel) modes.Add(eGameMode.VERSUS_EVENT);
        if (level == AllianceUnlockLevel) modes.Add(eGameMode.ALLIANCE_EVENT);
        return modes;
    }

    public int GetSlotLevelUnlocked(int index) =>
        PVPDefenseSlots != null && index >= 0 && index < PVPDefenseSlots.Count ? PVPDefenseSlots[index].UnlockLevel : MissingSlotLevel;

    public bool GetSlotUnlocked(int index, int level) =>
        PVPDefenseSlots != null && index >= 0 && index < PVPDefenseSlots.Count && level >= PVPDefenseSlots[index].UnlockLevel;

    public int GetAllSlotsUnlocked(int level) => PVPDefenseSlots?.Count(s => s.UnlockLevel <= level) ?? 0;

    public List<int> GetSlotsUnlocked(int level) =>
        PVPDefenseSlots?.Where(s => s.UnlockLevel == level).Select(s => s.Index).ToList() ?? [];

    public void SetVersusAllianceUnlock(int Level) => AllianceUnlockLevel = Level;

    /// <summary>
    /// The alliance's unlock level a debug build's developer key chose for the rest of the process: the balance
    /// loads again on an in-game restart (a sign-in, a profile switch), and the lock would come back with them.
    /// </summary>
    public static int? AllianceUnlockForRun { get; set; }

    /// <summary>Alliances open one level above the cap, so no level test opens them, unless a developer key lifted the lock for the run.</summary>
    public void CloseAlliances(int maxLevel) => AllianceUnlockLevel = AllianceUnlockForRun ?? maxLevel + 1;
}
