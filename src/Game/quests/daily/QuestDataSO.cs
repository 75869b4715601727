/*
 * Reads the daily quest definitions from JSON, checks them and answers lookups into them. FromJson
 * deserializes a text into a QuestDataSO and hands it out only when Fault finds nothing to object
 * to, so a caller gets a checked object or null. QuestDataHandler keeps the object passed to Init
 * in static fields, and CurrentSetKey selects the set from which the current and next lookups
 * start. Until both are filled, or when a key or position matches nothing, the lookups give null,
 * -1 or a fresh default object.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Quests;

public class KX_QuestSetConfigData
{
    [JsonPropertyName("UnlockTime")] public float m_UnlockTime;
}

/// <summary>One quest set: its quests in order and the key of the set that follows it.</summary>
public class KX_QuestSetData
{
    [JsonPropertyName("ID")] public string m_ID = "";
    /// <summary>
    /// The name by which CurrentSetKey, m_InitialSetKey and another set's m_NextSetKey refer to
    /// this set; m_ID takes no part in those lookups.
    /// </summary>
    [JsonPropertyName("Key")] public string m_Key = "";
    [JsonPropertyName("NextSetKey")] public string m_NextSetKey = "";
    [JsonPropertyName("ConfigData")] public KX_QuestSetConfigData? m_ConfigData;
    /// <summary>
    /// An explicit null in the JSON replaces this empty default, which is why Fault still tests the
    /// list for null.
    /// </summary>
    [JsonPropertyName("Quests")] public List<QuestData> m_QuestData = [];

    public void Clear()
    {
        foreach (var q in m_QuestData) q.Clear();
    }
}

public class KX_QuestConfigData
{
    /// <summary>
    /// Must equal the m_Key of one of the sets, otherwise FromJson refuses the whole text.
    /// </summary>
    [JsonPropertyName("InitialSetKey")] public string m_InitialSetKey = "";
    [JsonPropertyName("DisplayQuestNumber")] public int m_DisplayQuestNumber;
    [JsonPropertyName("AvailableSkips")] public int m_AvailableSkips;
    [JsonPropertyName("SkipResetDuration")] public float m_SkipResetDuration;
    [JsonPropertyName("QuestCoolDownTime")] public float m_QuestCoolDownTime;
    [JsonPropertyName("QuestSetCoolDownTime")] public float m_QuestSetCoolDownTime;
}

/// <summary>All daily quest definitions: the sets in order, the configuration and the mega-reward table.</summary>
public class QuestDataSO
{
    public static readonly string AssetPath = "Assets/Resources/TovrinGamesData/game_variable_api_files/cdn_files/Configs/Quests/";
    public static readonly string ResourcePath = "TovrinGamesData/game_variable_api_files/cdn_files/Configs/Quests/QuestData";

    /// <summary>
    /// List order matters: positions in it are the indexes that GetSetIndex returns and
    /// GetQuestSet(int) takes.
    /// </summary>
    public List<KX_QuestSetData> QuestSetData = [];
    public KX_QuestConfigData Config = new();
    public QuestMegaReward megaReward = new();

    /// <summary>Member names as written, enumerations as numbers, public fields.</summary>
    public static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Reads a definitions text; refuses (logging why, and giving none) one that does not read, names an
    /// enumeration value that does not exist, has no sets or starts at a set it does not hold.
    /// </summary>
    public static QuestDataSO? FromJson(string? text, string what)
    {
        // A missing or blank text gives null without a log entry, unlike the refusals below.
        if (string.IsNullOrWhiteSpace(text)) return null;
        QuestDataSO? data;
        try { data = JsonSerializer.Deserialize<QuestDataSO>(text, Json); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Debug.Log("Quest data " + what + " does not read: " + e.Message);
            return null;
        }
        // The JSON literal null deserializes to a null object without an exception, so it is
        // caught here and not above.
        var fault = data is null ? "is empty" : data.Fault();
        if (fault is null) return data;
        Debug.Log("Quest data " + what + " refused: " + fault);
        return null;
    }

    /// <summary>
    /// Returns the first fault found, or null when the definitions can be used. The set list and
    /// the configuration are tested first because the later loops rely on them.
    /// </summary>
    string? Fault()
    {
        if (QuestSetData is null || QuestSetData.Count == 0) return "no quest sets";
        // The search tolerates null entries in the list, since they are not rejected until the
        // loop below.
        if (Config is null || QuestSetData.FindIndex(s => s?.m_Key == Config.m_InitialSetKey) < 0)
            return "initial set \"" + Config?.m_InitialSetKey + "\" is not among the sets";
        foreach (var set in QuestSetData)
        {
            if (set?.m_QuestData is null) return "a set without quests";
            foreach (var q in set.m_QuestData)
            {
                var f = q is null ? "empty" : QuestFault(q);
                if (f is not null) return "quest \"" + q?.m_Key + "\": " + f;
            }
        }
        // A missing mega-reward table is no fault; the handler then offers an empty one.
        foreach (var r in megaReward?.questChestRewards ?? [])
            if (!Enum.IsDefined(r.chestType) || !Enum.IsDefined(r.chestRewardRequirement.rewardType)) return "a mega reward names an unknown value";
        return null;
    }

    /// <summary>
    /// The serializer stores a number in an enumeration without checking that a member has it, so
    /// each value is tested here. A RelationalOperator of 9, for example, would load although the
    /// members run from 0 to 7. NONE and MAX are real members and pass.
    /// </summary>
    static string? QuestFault(QuestData q)
    {
        if (!Enum.IsDefined(q.m_State) || !Enum.IsDefined(q.m_Book)) return "unknown state or book";
        foreach (var r in q.m_RewardData)
        {
            if (!Enum.IsDefined(r.m_ChestType)) return "unknown chest type";
            foreach (var g in r.m_Rewards)
                if (!Enum.IsDefined(g.Type)) return "unknown reward type";
        }
        foreach (var band in q.m_LevelObjectiveData)
            foreach (var o in band.m_QuestObjectiveData)
            {
                if (!Enum.IsDefined(o.m_GameMode) || !Enum.IsDefined(o.m_VesusMode)) return "unknown game or versus mode";
                // Each enumeration field of a condition is checked, including the squad entries;
                // an empty squad passes because TrueForAll is true for an empty list.
                foreach (var c in o.m_Conditions)
                    if (!(Enum.IsDefined(c.m_Action) && Enum.IsDefined(c.m_UseAction) && Enum.IsDefined(c.m_CharaterRole)
                          && Enum.IsDefined(c.m_PlayerCharacter) && Enum.IsDefined(c.m_EnemyCharacter) && Enum.IsDefined(c.m_CharacterRarity)
                          && Enum.IsDefined(c.m_RewardType) && Enum.IsDefined(c.m_WeaponType) && Enum.IsDefined(c.m_RelationalOperator)
                          && Enum.IsDefined(c.m_Operator) && c.m_PlayerSquad.TrueForAll(Enum.IsDefined)))
                        return "a condition names an unknown value";
            }
        return null;
    }
}

/// <summary>The loaded definitions and the set in play. Lookups by key take the first match in list order.</summary>
public static class QuestDataHandler
{
    /// <summary>
    /// Null until Init is given definitions, and again after Init(null); the members below allow
    /// for that.
    /// </summary>
    public static QuestDataSO? m_RawQuestData;
    public static string CurrentSetKey = "";
    /// <summary>
    /// GetCurrentQuestSet searches by CurrentSetKey and does not read this field, so assigning it
    /// alone does not change the current lookups.
    /// </summary>
    public static KX_QuestSetData? CurrentSetData;

    /// <summary>
    /// Replaces the definitions but leaves CurrentSetKey as it was, so a key chosen earlier is
    /// looked up in the new data.
    /// </summary>
    public static void Init(QuestDataSO? asset) => m_RawQuestData = asset;

    /// <summary>
    /// Without data each read builds a new default object, so a value written to it is gone at the
    /// next read.
    /// </summary>
    public static KX_QuestConfigData Config => m_RawQuestData?.Config ?? new KX_QuestConfigData();

    public static QuestMegaReward megaReward => m_RawQuestData?.megaReward ?? new QuestMegaReward();

    /// <summary>
    /// Gives -1 both when no set has the key and when nothing is loaded.
    /// </summary>
    public static int GetSetIndex(string? setKey) => m_RawQuestData?.QuestSetData.FindIndex(s => s.m_Key == setKey) ?? -1;

    /// <summary>
    /// An index of zero or more proves that data is loaded, which is what justifies the
    /// null-forgiving operator.
    /// </summary>
    public static KX_QuestSetData? GetSetData(string? setKey) => GetSetIndex(setKey) is var i and >= 0 ? m_RawQuestData!.QuestSetData[i] : null;

    public static List<QuestData>? GetQuestSet(string? setKey) => GetSetData(setKey)?.m_QuestData;

    public static List<QuestData>? GetQuestSet(int index) =>
        m_RawQuestData is { } d && index >= 0 && index < d.QuestSetData.Count ? d.QuestSetData[index].m_QuestData : null;

    public static KX_QuestSetData? GetCurrentQuestSet() => GetSetData(CurrentSetKey);

    /// <summary>
    /// Gives null when there is no current set, or when its m_NextSetKey names no set.
    /// </summary>
    public static KX_QuestSetData? GetNextQuestSet() => GetCurrentQuestSet() is { } current ? GetSetData(current.m_NextSetKey) : null;

    /// <summary>
    /// Searches the current set alone; a quest of another set is not found even if its key exists
    /// there.
    /// </summary>
    public static QuestData? GetCurrentQuest(string? questKey) => GetCurrentQuestSet()?.m_QuestData.Find(q => q.m_Key == questKey);

    public static QuestData? GetQuest(int setIndex, int questIndex) =>
        GetQuestSet(setIndex) is { } list && questIndex >= 0 && questIndex < list.Count ? list[questIndex] : null;

    internal static void ResetForTests()
    {
        m_RawQuestData = null;
        CurrentSetKey = "";
        CurrentSetData = null;
    }
}
