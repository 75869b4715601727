using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Variables;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Shell;

/// <summary>The end of the login phase on the profile stored on this device.</summary>
public partial class GameManager
{
    /// <summary>The two characters every profile starts with.</summary>
    public static readonly ePlayerCharacter[] StarterCharacters = [(ePlayerCharacter)4, (ePlayerCharacter)25];

    /// <summary>
    /// Completes the start-up on the local profile: a new one gets the starter characters and an empty wallet, an
    /// existing one its characters back from its inventory. Acts once, and only on a local profile.
    /// </summary>
    public static void InitializationComplete(bool bIsNewProfile)
    {
        if (!IsLocalProfile || UIManager.InitializationComplete) return;
        Complete(bIsNewProfile);
    }

    static void Complete(bool bIsNewProfile)
    {
        var player = PlayerData;
        if (player is null) return;
        // The next start rebuilds the characters from the local inventory, which only the characters component keeps
        // in step with card gains and spends; an offline start has no online manager to make it, so it is made here,
        // before the starters are added.
        Online.AsyncQORUserInventory.Install();
        player.ClearAllCharacters();
        if (bIsNewProfile)
        {
            foreach (var c in StarterCharacters) player.AddCharacter(c, 1, false, null);
            player.DateInstalled = DeviceNow().ToString(CultureInfo.InvariantCulture);
            player.Wallet.Clear();
            var scores = player.ProfileScores;
            scores.level = Math.Max(1, player.Level);
            scores.xp = Math.Max(0, player.Xp);
            scores.rank = (int)Math.Max(player.Trophies, GameVariables.Instance?.PlayerData.MIN_TROPHIES ?? 0);
            player.InstalledTimestamp = TimeInSeconds;
        }
        else
        {
            foreach (var (key, item) in player.Inventory)
            {
                if (!key.StartsWith("ch_", StringComparison.Ordinal) || item is null) continue;
                var name = CardName(item.name);
                if (name is null || !Enum.TryParse<ePlayerCharacter>(name, true, out var id) || !Enum.IsDefined(id))
                {
                    Debug.Log("GameManager >> InitializationComplete: " + key + " names no character, skipped");
                    continue;
                }
                var record = player.AddCharacter(id, (int)Math.Clamp(item.quantity, 0, int.MaxValue), true, null);
                if (record is not null && item.attributes?.TryGetValue(PlayerData.ItemCustomDataKey, out var stats) == true && stats is string { Length: > 0 } packed)
                {
                    try { record.LoadStats(packed); }
                    catch (Exception e) when (e is FormatException or OverflowException) { Debug.Log("GameManager >> the stored stats of " + key + " do not read: " + e.Message); }
                }
            }
            foreach (var c in StarterCharacters)
                if (!player.GetCharacterOwned(c)) player.AddCharacter(c, 1, false, null);
        }
        player.RefreshAvgCombatRating();
        SaveData?.Save(false, false);
        UIManager.InitializationComplete = true;
        player.SessionIndex++;
        if (ProgressionData?.StoryModeData.ActiveStoryProgress is { AdventureIndex: >= 0, InProgress: false })
            player.ResetOwnedCharacters(eGameMode.STORY);
        if (ChestManager is { CachedRewardsCount: > 0 } chests) chests.MovePendingCacheRewardsToPendingRewards(null);
        KXA.OnInitializationComplete(player.Version);
        player.Version = DeviceInfoManager.GetBuildVersion();
        EngineLog.Info("Initialization complete on " + (IsLocalProfile ? "the local profile" : "the account") + " (" + (bIsNewProfile ? "new" : "existing") + "), characters " + player.GetAllCharacters.Count);
    }

    /// <summary>
    /// One line of what the profile holds (characters with their cards, wallet, level, experience, trophies, then
    /// each character's level, the daily quests' points and claims, keys, chests, kits, fighters out scouting and the queued grants it does
    /// not hold yet), so runs on different devices of one account, and a run and the one after it, can be
    /// compared from their logs.
    /// </summary>
    public static string ProfileSummary()
    {
        if (PlayerData is not { } p) return "no profile";
        var c = CultureInfo.InvariantCulture;
        var characters = p.GetAllCharacters.OrderBy(r => (int)r.CharID).ToList();
        var cards = string.Join(",", characters.Select(r => ((int)r.CharID).ToString(c) + "x" + r.CardCount.ToString(c)));
        var levels = string.Join(",", characters.Select(r => ((int)r.CharID).ToString(c) + ":" + r.Level.ToString(c)));
        var quests = Quests.DailyQuestSystem.QuestSaveData;
        var keys = string.Join(",", p.Keys.Keys.Where(k => k.Value != 0).OrderBy(k => k.Key).Select(k => k.Key + "=" + k.Value.ToString(c)));
        var chests = string.Join(",", (ChestManager?.Chests ?? []).GroupBy(x => x.ChestType).OrderBy(g => g.Key).Select(g => g.Key + "=" + g.Count().ToString(c)));
        var kits = string.Join(",", p.ItemPacks.Packs.Where(k => k.count != 0).OrderBy(k => k.id, StringComparer.Ordinal).Select(k => k.id + "=" + k.count.ToString(c)));
        var pending = string.Join(",", (ChestManager?.PendingRewards ?? []).Where(Waiting).Select(r => r.Type + ":" + r.Subtype.ToString(c) + "=" + r.Count.ToString(c)));
        return "characters " + cards + "; gold " + p.Wallet.Gold.ToString(c) + "; gems " + p.Wallet.Gems.ToString(c) + "; level " + p.Level.ToString(c) +
            "; xp " + p.Xp.ToString(c) + "; trophies " + p.Trophies.ToString(c) + "; levels " + levels +
            "; quest points " + (quests?.questPointCollected ?? 0).ToString(c) + "; quests claimed " + (quests?.claims ?? 0).ToString(c) +
            "; keys " + keys + "; chests " + chests + "; kits " + kits + "; scouts " + p.GetCharactersActive(eGameMode.SCOUTING).Count.ToString(c) +
            "; pending " + pending;
    }

    /// <summary>
    /// A queued grant the profile does not hold yet: not a chest (given before it is shown), a character added when
    /// it was queued, or gold or gems whose credit is on its way already.
    /// </summary>
    static bool Waiting(Rewards.RewardData r) => r.Type switch
    {
        Qorvanguard.Game.Rules.eRewardType.CHEST => false,
        Qorvanguard.Game.Rules.eRewardType.CHARACTER => r.bFromCached,
        Qorvanguard.Game.Rules.eRewardType.CURRENCY_SOFT or Qorvanguard.Game.Rules.eRewardType.CURRENCY_HARD => r.Id is not { } id || !Online.WalletOutbox.Credits(id),
        _ => true,
    };

    /// <summary>The character part of an inventory item name: parts two and three of three or more, else part two.</summary>
    public static string? CardName(string? itemName)
    {
        if (string.IsNullOrEmpty(itemName)) return null;
        var parts = itemName.Split('_');
        return parts.Length >= 3 ? parts[1] + "_" + parts[2] : parts.Length == 2 ? parts[1] : null;
    }
}
