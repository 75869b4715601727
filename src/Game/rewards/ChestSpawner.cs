using System.Xml.Serialization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Protocols;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Calculations;

namespace Qorvanguard.Game.Rewards;

/// <summary>
/// Chooses the chest type of each new progress chest (a pity counter, a super-chest roll, then the order list walked
/// per logic) and keeps its counters and the current star and trophy chests in "Counter.xml". The file is read with
/// DTDs off and written through a temporary file, so a crash mid-write keeps the old counters.
/// </summary>
[XmlRoot(nameof(ChestSpawner))]
public class ChestSpawner
{
    public const string FileName = "Counter.xml";
    /// <summary>Points a chest type needs when the threshold list does not name it.</summary>
    public const int DefaultMaxCount = 15;

    public int pityCount;
    public int superGachaIntervalCount;
    public int starIndex;
    public int trophyIndex;
    public long preTime;
    public string starData = "";
    public string trophyData = "";

    [XmlIgnore] public StarTrophyRewardList? m_rewardConfig;

    /// <summary>The server clock in seconds; tests replace it.</summary>
    [XmlIgnore] public static Func<long> ServerTimeSeconds { get; set; } = () => Shell.GameManager.TimeInSeconds;

    static readonly iDocument Storage = new();

    public ChestSpawner() { }

    public void Reset()
    {
        pityCount = superGachaIntervalCount = starIndex = trophyIndex = 0;
        preTime = 0;
        starData = trophyData = "";
    }

    public void Init()
    {
        m_rewardConfig = RewardServices.LoadAsset<StarTrophyRewardList>(StarTrophyRewardList.AssetPath);
        m_rewardConfig?.Load();
    }

    /// <summary>The saved spawner, or a new one when the file is missing or unreadable; configured either way.</summary>
    public static ChestSpawner GetSpawner()
    {
        var spawner = Storage.GetObject(FileName, typeof(ChestSpawner)) as ChestSpawner ?? new ChestSpawner();
        spawner.starData ??= "";
        spawner.trophyData ??= "";
        spawner.Init();
        return spawner;
    }

    public void Save() => Storage.SetObject(this, FileName, typeof(ChestSpawner));

    public static void DeleteFile()
    {
        var path = Path.Combine(App.PersistentDataPath, FileName);
        if (File.Exists(path)) File.Delete(path);
    }

    [XmlIgnore] public bool isPityTime => pityCount >= (m_rewardConfig?.pityTimerThreshold ?? 0);
    [XmlIgnore] public bool isSuperGachaTime => superGachaIntervalCount >= (m_rewardConfig?.superGachaIntervalThreshold ?? 0);

    /// <summary>One super-chest roll: a draw of 0..100 (both ends) at or below the chance.</summary>
    [XmlIgnore] public bool isDicedToSucess => Rand.Range(0f, 100f) <= Math.Clamp(m_rewardConfig?.superGachaDicingProbability ?? 0f, 0f, 1f) * 100f;

    /// <summary>
    /// The current chest of the logic. A waiting chest stays until its seconds to spawn run out; then, and for a
    /// waiting trophy chest at once, the next chest is made.
    /// </summary>
    public CountBasedChest? GetCountBasedChest(string? id, eSpawnLogic logic)
    {
        if (m_rewardConfig?.rewardOrderList is not { Count: > 0 }) return CountBasedChest.GetRandomChest(id);
        var data = logic == eSpawnLogic.TROPHY ? trophyData : starData;
        if (!string.IsNullOrEmpty(data))
        {
            var chest = new CountBasedChest(id, (eChestType)(-1), "", 5) { logicMode = logic };
            chest.Load(data);
            bool waiting = (int)chest.ChestType == -1;
            if (!waiting || (logic == eSpawnLogic.STAR && chest.elapseToSpawn > 0)) return chest;
        }
        return GetNewChest(id, logic);
    }

    public CountBasedChest GetNewChest(string? id, eSpawnLogic logic)
    {
        eChestType type;
        if (isPityTime)
        {
            pityCount = superGachaIntervalCount = 0;
            type = eChestType.SUPER;
        }
        else if (!isSuperGachaTime) type = GetFromOrderedList(logic);
        else type = GetFromDiced(logic);
        pityCount++;
        superGachaIntervalCount++;
        var thresholds = logic == eSpawnLogic.TROPHY ? m_rewardConfig?.trophyThresholds : m_rewardConfig?.starThresholds;
        var chest = new CountBasedChest(id, type, "", GetMaxCount(thresholds, type)) { logicMode = logic };
        Store(chest, logic);
        return chest;
    }

    public eChestType GetFromDiced(eSpawnLogic logic)
    {
        if (!isDicedToSucess) return GetFromOrderedList(logic);
        superGachaIntervalCount = 0;
        return eChestType.SUPER;
    }

    /// <summary>The next type of the order list for the logic; an index left beyond a shortened list wraps into it.</summary>
    public eChestType GetFromOrderedList(eSpawnLogic logic)
    {
        var list = m_rewardConfig?.rewardOrderList;
        if (list is not { Count: > 0 }) return eChestType.SILVER;
        ref int index = ref logic == eSpawnLogic.TROPHY ? ref trophyIndex : ref starIndex;
        int at = ((index % list.Count) + list.Count) % list.Count;
        index = (at + 1) % list.Count;
        return list[at];
    }

    public static int GetMaxCount(List<RequirementRecord>? records, eChestType type)
    {
        foreach (var r in records ?? [])
            if (r != null && r.type == type) return r.maxCount;
        return DefaultMaxCount;
    }

    /// <summary>Starts the wait after a claim: the chest waits (type -1) for the configured seconds.</summary>
    public void InitiateInterval(CountBasedChest chest, eSpawnLogic logic)
    {
        preTime = ServerTimeSeconds();
        chest.ChestType = (eChestType)(-1);
        chest.elapseToSpawn = m_rewardConfig?.chestSpawnInverval ?? 0;
        Store(chest, logic);
    }

    internal void Store(CountBasedChest chest, eSpawnLogic logic)
    {
        if (logic == eSpawnLogic.TROPHY) trophyData = chest.Pack();
        else starData = chest.Pack();
        Save();
    }
}
