using System.Globalization;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Rewards;

/// <summary>
/// A progress chest that fills with stars or trophies: full, it can be claimed, which gives the chest through the
/// chest manager and starts the wait before the next one. Packed as "id$type$count$max$seconds$custom".
/// </summary>
public class CountBasedChest
{
    /// <summary>The first loot tutorial's chest: 23 gold and two cards of character 2.</summary>
    public const string tutorialChestData = "3|-1|23!1|2|2!";

    public static event Action<CountBasedChest>? OnChestCountReached;
    public static event Action<CountBasedChest>? OnChestClaimed;

    static ChestSpawner? m_spawner;

    /// <summary>The shared spawner, loaded on first use.</summary>
    public static ChestSpawner Spawner
    {
        get => m_spawner ??= ChestSpawner.GetSpawner();
        internal set => m_spawner = value;
    }

    string _id;
    eChestType _chestType;
    public string customData;
    public eSpawnLogic logicMode = eSpawnLogic.STAR;
    int _count, _prevCount, _max;
    float _progress;
    int _elapseToSpawn;
    bool bToBeClaimed;

    public CountBasedChest(string? id, eChestType type, string? custom, int max)
    {
        _id = id ?? "";
        _chestType = type;
        customData = custom ?? "";
        _max = Math.Max(1, max);
    }

    public string ID => _id;
    public eChestType ChestType { get => _chestType; set => _chestType = value; }
    public int Count => _count;
    public int PrevCount => _prevCount;
    public int CountMax => _max;
    public float Progress => _progress;
    public float PrevProgress => _prevCount / (float)_max;
    public int elapseToSpawn { get => _elapseToSpawn; set => _elapseToSpawn = value; }
    public bool IsToBeClaimed => bToBeClaimed;
    bool Waiting => (int)_chestType == -1;

    public string Pack() => string.Join('$', _id, ((int)_chestType).ToString(CultureInfo.InvariantCulture), _count.ToString(CultureInfo.InvariantCulture),
        _max.ToString(CultureInfo.InvariantCulture), _elapseToSpawn.ToString(CultureInfo.InvariantCulture), customData);

    /// <summary>Reads a packed chest; a text whose numbers do not read leaves the chest as it was.</summary>
    public void Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var f = text.Split('$');
        if (f.Length < 4 || !Int(f[1], out int type) || !Int(f[2], out int count) || !Int(f[3], out int max))
        {
            Debug.Log("unreadable progress chest '" + text + "'");
            return;
        }
        _id = f[0];
        _chestType = (eChestType)type;
        _count = count;
        _max = Math.Max(1, max);
        string custom = "";
        if (f.Length > 4)
        {
            if (f[4].Length > 0 && Int(f[4], out int seconds))
            {
                _elapseToSpawn = seconds;
                if (f.Length > 5) custom = f[5];
            }
            else custom = f[4];
        }
        customData = custom;
        _progress = _count / (float)_max;
        bToBeClaimed = _count >= _max;
    }

    static bool Int(string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    public static CountBasedChest? GetChest(string? id, bool init, eSpawnLogic logic)
    {
        Debug.Log("WWWWWWW init = " + (init ? "True" : "False"));
        if (init) return new CountBasedChest("starChest", eChestType.FTUE_TERRITORY_CHEST, "", 9);
        if (string.IsNullOrEmpty(id)) return null;
        var chest = Spawner.GetCountBasedChest(id, logic);
        if (chest != null) chest.logicMode = logic;
        return chest;
    }

    /// <summary>A chest without configuration: SILVER of 10 or 15 points, or GOLD of 20, by a draw of 80..299.</summary>
    public static CountBasedChest? GetRandomChest(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        return (GachaRandom.Range(80, 300) / 100) switch
        {
            0 => new CountBasedChest(id, eChestType.SILVER, "", 10),
            1 => new CountBasedChest(id, eChestType.SILVER, "", 15),
            _ => new CountBasedChest(id, eChestType.GOLD, "", 20),
        };
    }

    public void AddCount(int points)
    {
        if (Waiting) return;
        if (points > 0)
        {
            _prevCount = _count;
            _count = Math.Min(_count + points, _max);
            _progress = _count / (float)_max;
        }
        if (_count >= _max)
        {
            bToBeClaimed = true;
            OnChestCountReached?.Invoke(this);
        }
    }

    public int GetClampedAdd(int points) => Waiting || _prevCount + points <= _max ? points : _max - _prevCount;

    /// <summary>
    /// Gives the full chest. While the first loot tutorial is open it gives the tutorial chest and no wait follows.
    /// A chest type without a container gives nothing: the chest stays claimable and the answer is false.
    /// </summary>
    public bool ClaimReward(eGameMode mode)
    {
        if (!bToBeClaimed || _count < _max) return false;
        var manager = RewardServices.ChestManager;
        bool tutorialDone = manager?.IsLootTutorialComplete ?? true;
        var player = GameManager.PlayerData;
        string custom = tutorialDone ? customData : tutorialChestData;
        if (manager?.GiveReward(_chestType, mode, player?.Level ?? 1, player?.Trophies ?? 0, custom) is null) return false;
        bToBeClaimed = false;
        customData = custom;
        if (tutorialDone) Spawner.InitiateInterval(this, logicMode);
        GameManager.SaveData?.Save(true, false);
        OnChestClaimed?.Invoke(this);
        return true;
    }

    public void UpdateElapseTime()
    {
        var spawner = Spawner;
        long now = ChestSpawner.ServerTimeSeconds();
        _elapseToSpawn = (int)Math.Clamp(_elapseToSpawn + spawner.preTime - now, int.MinValue, int.MaxValue);
        spawner.preTime = now;
        // The packed chest keeps the countdown too, so the next read sees when the wait is over.
        spawner.Store(this, logicMode);
    }

    internal static void ResetForTests()
    {
        m_spawner = null;
        OnChestCountReached = null;
        OnChestClaimed = null;
    }
}
