using System.Collections;
using Qorvanguard.Game.Platform.Utilities;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Versus;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Player.Progression;

/// <summary>
/// The player's progression across every feature, saved as the "progessionData" section: tutorials, campaign,
/// versus and alliance-rival records, key chests, store and play activities, the rate-us prompt, the texts of the
/// features that start in the menu, and the territory states.
/// </summary>
public class PlayerProgressionData
{
    public const string SectionKey = "progessionData";

    readonly TutorialProgressionData m_tutorial = new();
    readonly StoryModeProgressionData m_storymode = new();
    readonly PVPRivalModeData m_pvprivalmode = new();
    readonly AllianceRivalProgressionData m_allianceProgressionData = new();
    KeyBasedChest? _trophyChest;
    KeyBasedChest? _eventChest;
    StoreActivities _storeActivities = new();
    readonly RateUsProgressionData m_rateUs = new();
    string? m_dailyReward;
    string? m_dailyQuestData;
    string? m_buffSaveData;
    TerritorySaveData m_territorySaveData = new();
    PlayActivities m_playActivities = new();

    public PlayerProgressionData()
    {
        m_storymode.InitFromSO();
        _trophyChest = KeyBasedChest.Create(eChestType.TROPHY_CHEST, eGameMode.VERSUS_RIVAL);
        _eventChest = KeyBasedChest.Create(eChestType.EVENT_CHEST, eGameMode.EVENT);
    }

    public TutorialProgressionData TutorialData => m_tutorial;
    public StoryModeProgressionData StoryModeData => m_storymode;
    public PVPRivalModeData PVPRivalModeData => m_pvprivalmode;
    public AllianceRivalProgressionData AllianceProgressData => m_allianceProgressionData;
    public KeyBasedChest? TrophyChest { get => _trophyChest; set => _trophyChest = value; }
    public KeyBasedChest? EventChest { get => _eventChest; set => _eventChest = value; }
    public StoreActivities storeActivities => _storeActivities;
    public RateUsProgressionData RateUsData => m_rateUs;
    public string? DailyRewardData { get => m_dailyReward; set => m_dailyReward = value; }
    public string? DailyQuestData { get => m_dailyQuestData; set => m_dailyQuestData = value; }
    public string? BuffSaveData { get => m_buffSaveData; set => m_buffSaveData = value; }
    public PlayActivities PlayActivities => m_playActivities;
    public bool IsEulaAccepted { get; set; }
    public bool IsDailyRewardCleared { get; set; }

    public Dictionary<string, object?> Pack()
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["storyMode"] = m_storymode.Pack(),
            ["pvprivalmode"] = m_pvprivalmode.Pack(),
            // Written as well as read, so alliance-rival progress survives a restart.
            ["alliancerivalmode"] = m_allianceProgressionData.Pack(),
            ["tutorial"] = m_tutorial.Pack(),
            ["eulaAccepted"] = IsEulaAccepted ? "1" : "0",
            ["IsDailyRewardCleared"] = IsDailyRewardCleared ? "1" : "0",
            ["storeActivities"] = _storeActivities.ToJson(),
            ["m_playActivities"] = PlayActivities.ToJson(m_playActivities),
            ["rateUs"] = m_rateUs.Pack(),
            ["newDailyReward"] = m_dailyReward,
        };
        // The quests and buffs start in the menu; a save before that keeps the text they were loaded from.
        PutIfAny(map, "dailyQuestData", DailyQuestSystem.Instance?.SaveData() is { Length: > 0 } quests ? quests : m_dailyQuestData);
        PutIfAny(map, "buffSaveData", BuffManager.Exists && BuffManager.Instance.Initialized ? BuffManager.Instance.GetJson() : m_buffSaveData);
        m_territorySaveData.LoadAdventureData();
        var territories = m_territorySaveData.ToJson();
        // The territories' text tells the list whether it has changed since its text was last made.
        PutIfAny(map, "adventureData", BalanceData.Adventures?.SaveText(m_territorySaveData.TerritoryList, territories));
        PutIfAny(map, "territorySaveData", territories);
        return map;
    }

    static void PutIfAny(Dictionary<string, object?> map, string key, string? text)
    {
        if (!string.IsNullOrEmpty(text)) map[key] = text;
    }

    /// <summary>Restores what the map holds; a missing key leaves its record as it was.</summary>
    public void Load(IDictionary<string, object?>? data)
    {
        if (data is null || data.Count == 0) return;
        if (data.TryGetValue("storyMode", out var story)) m_storymode.Load(story as string);
        if (data.TryGetValue("tutorial", out var tutorial)) m_tutorial.Load(tutorial as IEnumerable);
        if (data.TryGetValue("alliancerivalmode", out var alliance))
        {
            // A malformed series must not stop the rest of the save from loading; the series is rebuilt from the war's data.
            try { m_allianceProgressionData.Load(alliance as string); }
            catch (FormatException) { m_allianceProgressionData.Clear(); }
        }
        if (data.TryGetValue("eulaAccepted", out var eula)) IsEulaAccepted = eula as string == "1";
        if (data.TryGetValue("IsDailyRewardCleared", out var cleared)) IsDailyRewardCleared = cleared as string == "1";
        if (data.TryGetValue("storeActivities", out var store)) _storeActivities = StoreActivities.FromJson(store as string);
        if (data.TryGetValue("m_playActivities", out var play)) m_playActivities = PlayActivities.FromJson(play as string);
        if (data.TryGetValue("rateUs", out var rateUs)) m_rateUs.Load(rateUs as string);
        if (data.TryGetValue("newDailyReward", out var daily)) m_dailyReward = daily as string;
        if (data.TryGetValue("dailyQuestData", out var quests)) m_dailyQuestData = quests as string;
        if (data.TryGetValue("buffSaveData", out var buffs)) m_buffSaveData = buffs as string;
        if (data.TryGetValue("pvprivalmode", out var pvp)) m_pvprivalmode.Load(pvp as IDictionary<string, object?>);
        if (data.TryGetValue("territorySaveData", out var territories) && TerritorySaveData.FromJson(territories as string) is { } saved)
        {
            m_territorySaveData = saved;
            saved.PopulateAdventureData();
            // The factions hold the rulers of the records now in place.
            BalanceData.Factions?.RefreshFactions(BalanceData.Adventures);
        }
    }

    public void Init(IDictionary<string, object?>? data) => Load(data);
}
