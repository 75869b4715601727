using System.Text;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Rewards;

/// <summary>
/// One reward option of a scouting node: a chest, direct rewards, or a smart reward made for the player when it is
/// put on offer; with its expedition duration and price. Packed as "smart~chest~type~seconds~currency~amount~entries".
/// </summary>
public class ScoutingReward
{
    public bool IsSmart;
    public eChestType chestType = eChestType.NONE;
    public eRewardType rewardType;
    public List<ScoutingRewardData>? rewards;
    public long timeTotalSec = 10800;
    public Currency cost = new();

    readonly List<RewardData> scratch = [];

    public void Clear()
    {
        IsSmart = false;
        chestType = eChestType.NONE;
        rewardType = eRewardType.NONE;
        timeTotalSec = 10800;
        cost = new Currency(eCurrency.None, 0);
        rewards = null;
    }

    /// <summary>Copies every field and entry into target (made when absent) and returns it.</summary>
    public ScoutingReward Copy(ref ScoutingReward? target)
    {
        target ??= new ScoutingReward();
        target.Clear();
        target.IsSmart = IsSmart;
        target.chestType = chestType;
        target.rewardType = rewardType;
        target.timeTotalSec = timeTotalSec;
        target.cost = new Currency(cost?.Type ?? eCurrency.Gold, cost?.Amount ?? 0);
        target.rewards = rewards?.Select(r => r.Copy()).ToList();
        return target;
    }

    public static ScoutingReward FreeChest() => new()
    {
        chestType = eChestType.FREE,
        rewardType = eRewardType.CHEST,
        rewards = [new ScoutingRewardData(eRewardType.CHEST, (int)eChestType.FREE, 1)],
        timeTotalSec = 10800,
        cost = new Currency(eCurrency.Gold, 0),
    };

    /// <summary>
    /// The option's rewards as records of origin "SCOUTING"; a chest option without entries gives its one chest.
    /// The list is this option's own and is refilled by the next call: copy what you keep.
    /// </summary>
    public List<RewardData> GetRewards()
    {
        scratch.Clear();
        const string origin = nameof(eGameMode.SCOUTING);
        if (rewards is { Count: > 0 })
            foreach (var r in rewards) scratch.Add(new RewardData(origin, r.rewardType, r.subType, r.qty));
        else if (chestType != eChestType.NONE)
            scratch.Add(new RewardData(origin, eRewardType.CHEST, (int)chestType, 1));
        return scratch;
    }

    /// <summary>The chest the option gives: rolled when it is one plain chest, else with the entries as its fixed contents.</summary>
    public ChestData? GetRewardChest()
    {
        var records = GetRewards();
        if (records.Count == 0) return null;
        string? forced = records.Count == 1 && records[0].Type == eRewardType.CHEST ? null : ChestData.PackForcedData(records);
        var p = GameManager.PlayerData;
        var type = chestType == eChestType.NONE ? eChestType.FREE : chestType;
        return new ChestData(type, eGameMode.SCOUTING, p?.Level ?? 1, p?.Trophies ?? 0, forced);
    }

    public string Pack()
    {
        if ((rewards is null || rewards.Count == 0) && chestType != eChestType.NONE)
            (rewards ??= []).Add(new ScoutingRewardData(eRewardType.CHEST, (int)chestType, 1));
        var sb = new StringBuilder();
        sb.Append(IsSmart ? "1" : "0").Append('~')
            .Append(PackedNumber.Text((int)chestType)).Append('~')
            .Append(PackedNumber.Text((int)rewardType)).Append('~')
            .Append(PackedNumber.Text(timeTotalSec)).Append('~')
            .Append(PackedNumber.Text((int)(cost?.Type ?? eCurrency.Gold))).Append('~')
            .Append(PackedNumber.Text(cost?.Amount ?? 0)).Append('~');
        foreach (var r in rewards ?? []) sb.Append(r.Pack()).Append('!');
        return sb.ToString();
    }

    /// <summary>Reads an option text; false, with the option unchanged, for fewer than seven parts or a bad number.</summary>
    public bool Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var p = text.Split('~');
        if (p.Length < 7) return false;
        if (!PackedNumber.TryInt(p[1], out int chest) || !PackedNumber.TryInt(p[2], out int type) || !PackedNumber.TryLong(p[3], out long seconds) ||
            !PackedNumber.TryInt(p[4], out int currency) || !PackedNumber.TryInt(p[5], out int amount))
            return false;
        IsSmart = p[0].Trim() == "1";
        chestType = (eChestType)chest;
        rewardType = (eRewardType)type;
        timeTotalSec = seconds;
        cost = new Currency((eCurrency)currency, amount);
        rewards ??= [];
        rewards.Clear();
        foreach (var piece in p[6].Split('!'))
        {
            var trimmed = piece.Trim();
            if (trimmed.Length == 0) continue;
            var entry = new ScoutingRewardData();
            entry.Load(trimmed);
            rewards.Add(entry);
        }
        return true;
    }
}
