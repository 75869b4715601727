using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;
using Group = Qorvanguard.Game.Rules.Characters.CharacterStatData.GroupType;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Rewards;

/// <summary>Opening a chest: its fixed content or its roll, the characters credited, the rewards sorted.</summary>
public partial class ChestManager
{
    static readonly eRewardType[] OpenOrder = [eRewardType.EXPERIENCE, eRewardType.CURRENCY_SOFT, eRewardType.CURRENCY_HARD, eRewardType.CHARACTER, eRewardType.CHARACTER_RARITY];

    /// <summary>
    /// Opens the first held chest of the type; a given callback is kept for later openings. A type the player does
    /// not hold calls the callback back with no rewards, so the opener never waits for an answer that won't come.
    /// </summary>
    public void OpenChest(eChestType type, ChestOpenCallback? callback)
    {
        if (callback != null) _callback = callback;
        var chest = _chestList.Find(c => c.ChestType == type && !c.IsOpened);
        if (chest is null)
        {
            Debug.Log("ChestManager.OpenChest: no " + EnumNames<eChestType>.Name(type) + " held");
            callback?.Invoke(type, [], []);
            return;
        }
        OpenChestNew(chest, null);
    }

    public void OpenChest(ChestData chest) => OpenChestNew(chest, null);

    /// <summary>
    /// Opens one chest. With a collect list the sorted rewards are appended to it and nothing else is told; without
    /// one the characters are cached and credited, analytics hears of it and the stored callback gets the result.
    /// A key chest's keys are taken only once the roll has succeeded: a failing roll keeps the keys and the chest.
    /// </summary>
    public void OpenChestNew(ChestData? chest, List<RewardData>? collect)
    {
        if (chest is null || chest.IsOpened) return;
        var player = Player;
        int level = player?.Level ?? 1;
        int trophies = (int)Math.Min(player?.Trophies ?? 0, int.MaxValue);
        int territory = player?.TerritoryLevel ?? 0;

        List<RewardData> rolled;
        try
        {
            rolled = BuildRewards(chest, level, trophies, territory);
        }
        catch (Exception e)
        {
            newRewardChoices.Clear();
            Debug.Log("ChestManager.OpenChestNew: the roll of " + EnumNames<eChestType>.Name(chest.ChestType) + " failed: " + e.Message);
            if (collect is null) _callback?.Invoke(chest.ChestType, [], []);
            return;
        }

        if (KeyContainer(chest.ChestType) is { } keyChest) player?.Keys.Consume(keyChest.key, keyChest.keysMax);
        chest.Open();

        var owned = new Dictionary<ePlayerCharacter, bool>();
        rolled.RemoveAll(entry => !Resolve(entry, level, owned));

        _chestList.Remove(chest);
        Raise(ChestCount, ChestState.OPENED, chest.ChestType);

        var sorted = new List<RewardData>();
        SortRewards(sorted, OpenOrder, rolled);
        if (collect != null)
        {
            collect.AddRange(sorted);
            return;
        }
        // The opening is one change: the chest gone, its other rewards queued for the reward screen and its cards
        // cached, each under a grant id of its own, until the account's inventory holds them. That save is on disk
        // before any card leaves for the backend, so a kill at any moment either leaves the chest unopened or lets
        // the next start show the rest and send the cards again under the same ids, which the backend applies once.
        var cards = sorted.FindAll(r => r.Type == eRewardType.CHARACTER);
        foreach (var r in sorted)
            if (r.Type != eRewardType.CHARACTER) AddPendingReward(r, false, false);
        foreach (var r in cards) CacheGrant(r);
        if (cards.Count > 0 && Online.OnlineServices.IsInitialized)
        {
            GameManager.SaveData?.Save(true, false);
            if (!Qorvanguard.Game.Player.Save.PlayerSaveData.WaitForWrites()) Debug.Log("ChestManager.OpenChestNew: the opening's save is still being written");
        }
        foreach (var r in cards)
        {
            var c = (ePlayerCharacter)r.Subtype;
            using (Online.AsyncQORUserInventory.Granting(r.Id)) Player?.AddCharacter(c, r.Count, false, GrantTag(c));
        }
        var opened = new List<(string, long)> { ("chest " + EnumNames<eChestType>.Name(chest.ChestType), -1) };
        if (KeyContainer(chest.ChestType) is { } keys) opened.Add(("key " + Qorvanguard.Game.Player.Items.PlayerKeys.GetKey(keys.key), -keys.keysMax));
        opened.AddRange(sorted.Select(HoldingsKind));
        Qorvanguard.Game.Player.HoldingsLog.Change("a " + EnumNames<eChestType>.Name(chest.ChestType) + " chest opened", [.. opened]);
        KXA.OnLootChestOpen(chest.ChestType);
        _callback?.Invoke(chest.ChestType, sorted, owned);
    }

    /// <summary>The chest's rewards before crediting: its forced text, else its forced items plus the roll.</summary>
    List<RewardData> BuildRewards(ChestData chest, int level, int trophies, int territory)
    {
        var r0 = new List<RewardData>();
        if (chest.IsForced)
        {
            chest.GetForcedRewards(r0);
            return r0;
        }
        if (chest.ForcedItems is { Count: > 0 } items) ConvertForcedItems(items, r0, level);
        Roll(chest, r0, level, trophies, territory);
        return r0;
    }

    void ConvertForcedItems(List<RewardData> items, List<RewardData> r0, int level)
    {
        foreach (var item in items)
        {
            if (item is null) continue;
            if (RewardData.IsCountedContent(item.Type))
            {
                r0.Add(new RewardData(item.Type, -1, item.Count));
                continue;
            }
            if (item.Type is not (eRewardType.CHARACTER or eRewardType.CHARACTER_RARITY)) continue;
            // A negative subtype means the count field holds the character or rarity and the count is 1.
            int value = item.Subtype < 0 ? item.Count : item.Subtype;
            int count = item.Subtype < 0 ? 1 : item.Count;
            if (count < 1) continue;
            if (item.Type == eRewardType.CHARACTER)
            {
                if (value is < 0 or > 61) continue;
                AddCharacter(r0, (ePlayerCharacter)value, count);
                continue;
            }
            if (value is < 1 or > 4) continue;
            var pool = RarityPool(level, (Rarity)value);
            if (pool.Count == 0) continue;
            var drawn = pool[NewGachaCalculation.GetRandom(0, pool.Count)];
            // Chests that share the list (the copies of one grant) then carry that character.
            item.Type = eRewardType.CHARACTER;
            item.Subtype = (int)drawn;
            AddCharacter(r0, drawn, count);
        }
    }

    static void AddCharacter(List<RewardData> r0, ePlayerCharacter c, int count)
    {
        var found = r0.Find(r => r.Type == eRewardType.CHARACTER && r.Subtype == (int)c);
        if (found != null) found.Count += count;
        else r0.Add(new RewardData(eRewardType.CHARACTER, (int)c, count));
    }

    /// <summary>The gacha's characters of the rarity at the level, then the player's own of that rarity the pool lacks.</summary>
    static List<ePlayerCharacter> RarityPool(int level, Rarity rarity)
    {
        var pool = Gacha?.GetCharacterList(level, rarity) ?? [];
        foreach (var c in Player?.GetCharactersOwned(rarity, Group.NONE) ?? [])
            if (!pool.Contains(c)) pool.Add(c);
        return pool;
    }

    void Roll(ChestData chest, List<RewardData> r0, int level, int trophies, int territory)
    {
        var gacha = Gacha;
        if (gacha?.GetGachaContainer(chest.ChestType) is not { } container) return;
        newRewardChoices.Clear();
        newRewardChoices.AddRange(gacha.RollChoices(container, level, trophies, territory));
        bool characterMet = false;
        var roster = BalanceData.PlayerStats;
        foreach (var choice in newRewardChoices)
        {
            if (choice.rewardType is eRewardType.CHARACTER or eRewardType.CHARACTER_RARITY)
            {
                characterMet = true;
                var available = choice.GetCharacters(gacha.GetLevelDevendentCharacterList(level));
                foreach (var r in r0) available.Remove((ePlayerCharacter)r.Subtype);
                if (available.Count == 0) { EngineLog.Error("No Choice Left!"); continue; }
                for (int i = available.Count - 1; i >= 0; i--)
                    if (roster != null && !roster.IsValidCharacter(available[i])) available.RemoveAt(i);
                if (available.Count == 0) { EngineLog.Error("No Choice Left!"); continue; }
                var character = available[NewGachaCalculation.GetRandom(0, available.Count)];
                int count = gacha.GetRewardCount(level, container, choice, character);
                if (count >= 1 && !r0.Exists(r => r.Type == choice.rewardType && r.Subtype == (int)character))
                    r0.Add(new RewardData(eRewardType.CHARACTER, (int)character, count));
            }
            else if (RewardData.IsCountedContent(choice.rewardType))
            {
                if (r0.Exists(r => r.Type == choice.rewardType)) continue;
                int count = gacha.GetRewardCount(level, container, choice, ePlayerCharacter.None);
                if (count >= 1) r0.Add(new RewardData(choice.rewardType, -1, count));
            }
        }
        if (characterMet && !r0.Exists(r => r.Type is eRewardType.CHARACTER or eRewardType.CHARACTER_RARITY))
        {
            var commons = Player?.GetAllCharactersOwned(Rarity.COMMON, Group.NONE);
            if (commons is { Count: > 0 })
            {
                int count = NewGachaCalculation.GetRandom(0, 5);
                var character = commons.Count >= 2 ? commons[NewGachaCalculation.GetRandom(0, commons.Count)].CharID : commons[0].CharID;
                if (count > 0 && character != ePlayerCharacter.None) r0.Add(new RewardData(eRewardType.CHARACTER, (int)character, count));
            }
        }
        newRewardChoices.Clear();
    }

    /// <summary>
    /// Makes one character entry ready to credit (a rarity entry is first drawn from its pool). False drops the
    /// entry: a rarity whose pool is empty would otherwise become character -1, credited nowhere but cached and listed.
    /// </summary>
    bool Resolve(RewardData entry, int level, Dictionary<ePlayerCharacter, bool> owned)
    {
        if (entry.Type == eRewardType.CHARACTER_RARITY)
        {
            if (entry.Subtype is < 1 or > 4 || entry.Count < 1) return true;
            var pool = RarityPool(level, (Rarity)entry.Subtype);
            if (pool.Count == 0) return false;
            entry.Type = eRewardType.CHARACTER;
            entry.Subtype = (int)pool[NewGachaCalculation.GetRandom(0, pool.Count)];
        }
        else if (entry.Type != eRewardType.CHARACTER) return true;
        var c = (ePlayerCharacter)entry.Subtype;
        var player = Player;
        owned.TryAdd(c, player?.GetCharacterOwned(c) ?? false);
        entry.bIsNew = !(player?.IsCharacterOwned(c) ?? false);
        return true;
    }

    /// <summary>
    /// Appends the rewards by the order of types; characters by ascending rarity of their roster record (stable);
    /// everything not placed follows in input order. Rewards already in the sorted list stay in front.
    /// </summary>
    public static void SortRewards(List<RewardData>? sorted, IReadOnlyList<eRewardType>? order, List<RewardData>? rewards)
    {
        if (rewards is not { Count: > 0 } || sorted is null || order is not { Count: > 0 }) return;
        var placed = new HashSet<RewardData>(ReferenceEqualityComparer.Instance);
        var roster = BalanceData.PlayerStats;
        foreach (var type in order)
        {
            if (type is eRewardType.CHARACTER or eRewardType.CHARACTER_RARITY)
            {
                var ranked = rewards.Where(r => r.Type == type && !placed.Contains(r))
                    // A rarity card's subtype is its rarity; a character's rarity comes from its roster record.
                    .Select(r => (r, rarity: type == eRewardType.CHARACTER_RARITY ? (Rarity?)r.Subtype : roster?.GetCharacterData((ePlayerCharacter)r.Subtype)?.Rarity))
                    .Where(x => x.rarity is >= Rarity.NONE and <= Rarity.LEGENDARY)
                    .OrderBy(x => (int)x.rarity!.Value);
                foreach (var (r, _) in ranked) if (placed.Add(r)) sorted.Add(r);
            }
            else
            {
                foreach (var r in rewards) if (r.Type == type && placed.Add(r)) sorted.Add(r);
            }
        }
        foreach (var r in rewards) if (placed.Add(r)) sorted.Add(r);
    }
}
