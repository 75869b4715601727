using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Rewards;

/// <summary>The cache of grants whose backend record is not confirmed yet, by the tag of the backend request.</summary>
public partial class ChestManager
{
    /// <summary>One group of cached rewards under the tag of the backend request that records them.</summary>
    public class CacheReward
    {
        List<RewardData> rewards = [];
        string tag = "";
        bool bPending;

        public CacheReward() { }

        public CacheReward(IEnumerable<RewardData> copies, string tag)
        {
            rewards = copies.ToList();
            this.tag = tag;
            bPending = true;
        }

        public string Tag => tag;
        public bool IsPending => bPending;
        public List<RewardData> Rewards => rewards;

        public void Clear()
        {
            rewards = [];
            tag = "";
            bPending = false;
        }

        /// <summary>"rewards!…#tag#1"; the empty text for a group without rewards or tag, or not pending.</summary>
        public string Pack()
        {
            if (rewards.Count == 0 || string.IsNullOrEmpty(tag) || !bPending) return "";
            return ChestData.PackForcedData(rewards) + "#" + tag + "#1";
        }

        public void Load(string? text)
        {
            if (string.IsNullOrEmpty(text)) return;
            var parts = text.Split('#');
            if (parts.Length < 2) return;
            var pieces = parts[0].Split('!');
            if (pieces.Length >= 1)
            {
                rewards = [];
                foreach (var piece in pieces)
                {
                    var trimmed = piece.Trim();
                    if (trimmed.Length == 0) continue;
                    var r = new RewardData();
                    if (!r.Load(trimmed)) continue;
                    r.bFromCached = true;
                    rewards.Add(r);
                }
            }
            tag = parts[1];
            bPending = parts.Length >= 3 && PackedNumber.TryInt(parts[2], out int p) && p == 1;
        }
    }

    public int CachedRewardsCount => _cachedRewards.Count;

    public IReadOnlyList<CacheReward> CachedRewards => _cachedRewards;

    static string TagOrNow(string? tag) => string.IsNullOrEmpty(tag) ? PackedNumber.Text(GameManager.TimeInSeconds) : tag;

    static RewardData CachedCopy(RewardData r)
    {
        var copy = new RewardData(r.Pack()) { bFromCached = true };
        return copy;
    }

    /// <summary>Caches a copy of one grant, only while the online facade is up and the reward may be cached.</summary>
    public void AddCachedReward(RewardData? reward, string? tag)
    {
        if (reward is null || !OnlineServices.IsInitialized || reward.bAvoidCaching) return;
        _cachedRewards.Add(new CacheReward([CachedCopy(reward)], TagOrNow(tag)));
    }

    /// <summary>What a grant adds to the player's holdings, in the holdings log's words (a character's cards by item).</summary>
    public static (string Kind, long Delta) HoldingsKind(RewardData r) => (r.Type switch
    {
        eRewardType.CURRENCY_SOFT => "gold",
        eRewardType.CURRENCY_HARD => "gems",
        eRewardType.EXPERIENCE => "xp",
        eRewardType.TROPHIES => "trophies",
        eRewardType.QUEST_POINT => "quest points",
        eRewardType.CHARACTER => "card " + Qorvanguard.Game.Player.PlayerData.InventoryName((Rules.Characters.ePlayerCharacter)r.Subtype),
        eRewardType.CHEST => "chest " + EnumNames<eChestType>.Name((eChestType)r.Subtype),
        eRewardType.STAR => "key " + Qorvanguard.Game.Player.Items.PlayerKeys.eKey.TERRITORY,
        _ when Qorvanguard.Game.Player.Items.PlayerKeys.GetKey(r.Type) is var key and not Qorvanguard.Game.Player.Items.PlayerKeys.eKey.NONE => "key " + key,
        _ when Screens.PanelMenuReward.KitProduct(r.Type) is { } kit => "kit " + kit,
        _ => EnumNames<eRewardType>.Name(r.Type),
    }, r.Count);

    /// <summary>The tag a character's card grant is credited and cached under.</summary>
    public static string GrantTag(Rules.Characters.ePlayerCharacter character) => "Character_" + EnumNames<Rules.Characters.ePlayerCharacter>.Name(character);

    /// <summary>
    /// Caches a card grant, given a grant id of its own when it has none, until the account's inventory answers the
    /// credit sent under that id (a reward that may not be cached otherwise included: this is its record that it
    /// still has to reach the backend). Only while the online facade is up; the grant keeps its id either way.
    /// </summary>
    public void CacheGrant(RewardData reward)
    {
        reward.Id ??= Guid.NewGuid().ToString("N");
        if (!OnlineServices.IsInitialized) return;
        var copy = CachedCopy(reward);
        copy.bAvoidCaching = false;
        _cachedRewards.Add(new CacheReward([copy], GrantTag((Rules.Characters.ePlayerCharacter)reward.Subtype)));
        GameManager.RequestSave();
    }

    /// <summary>Caches copies of every reward of the list as one group.</summary>
    public void AddCachedReward(List<RewardData>? rewards, string? tag)
    {
        if (rewards is null) return;
        _cachedRewards.Add(new CacheReward(rewards.Select(CachedCopy), TagOrNow(tag)));
    }

    /// <summary>
    /// Drops every group whose tag contains the given one (case-sensitive), or only those of exactly that tag; a save
    /// is asked for when one went.
    /// </summary>
    public void RemoveCachedReward(string? tag, bool exact = false)
    {
        if (string.IsNullOrEmpty(tag) || _cachedRewards.Count == 0) return;
        int removed = 0;
        for (int i = _cachedRewards.Count - 1; i >= 0; i--)
        {
            var own = _cachedRewards[i].Tag;
            if (exact ? own != tag : !own.Contains(tag, StringComparison.Ordinal)) continue;
            _cachedRewards[i].Clear();
            _cachedRewards.RemoveAt(i);
            removed++;
        }
        if (removed > 0) GameManager.RequestSave(false, false);
    }

    public List<CacheReward>? GetPendingCachedRewards(string? tag)
    {
        if (string.IsNullOrEmpty(tag) || _cachedRewards.Count == 0) return null;
        var found = _cachedRewards.FindAll(g => g.IsPending && g.Tag.Contains(tag, StringComparison.Ordinal));
        return found.Count > 0 ? found : null;
    }

    /// <summary>
    /// Queues the cached groups (all, or those whose tag contains the given one) as pending rewards marked from-cache
    /// and avoid-caching, then clears the whole cache. Replays credit again on purpose: on a backend profile the
    /// backend's holdings replace the local ones, so an unconfirmed grant is not counted twice.
    /// </summary>
    public void MovePendingCacheRewardsToPendingRewards(string? tag = null)
    {
        // An experience grant whose update reached the backend unanswered is in the scores the login read.
        if (OwnScores() is { } held) ConfirmExperience(held.xp);
        // One the device still holds (its save took the grant with the copy) is not given again: its experience,
        // sent whole, takes the grant to the backend. Only one the backend's copy replaced on this device is replayed.
        if (GameManager.PlayerData is { } player && ConfirmExperience(player.Xp))
            AsyncGameManager.GetInstance?.asyncProfileScores?.UpdatePlayerProfileScores("", Math.Max(1, player.Level), player.Xp, -1, "ProfileScores_EXPERIENCE");
        foreach (var group in _cachedRewards)
        {
            if (!group.IsPending) continue;
            if (!string.IsNullOrEmpty(tag) && !group.Tag.Contains(tag, StringComparison.Ordinal)) continue;
            AddPendingRewards(group.Rewards, true, true);
            group.Clear();
        }
        ClearCachedRewards(false);
    }

    public void ClearCachedRewards(bool bNonPendingOnly)
    {
        foreach (var group in _cachedRewards)
            if (!bNonPendingOnly || !group.IsPending) group.Clear();
        if (!bNonPendingOnly) _cachedRewards.Clear();
        GameManager.RequestSave(false, false);
    }

    // ---- the backend's answers ----

    void OnlineServices_Subscribe(bool on)
    {
        // A credit recorded as a profile score change (trophies, experience) is confirmed by that update's answer:
        // without it the group stays cached and comes back, shown and credited again, at the next start.
        if (on)
        {
            OnlineServices.WalletAnswered += OnWalletAnswered;
            KX_AsyncMultiplayer.OnUpdateProfileScoresSuccessEvent += OnProfileScoresAnswered;
            KX_AsyncMultiplayer.OnUserInventoryCreditedEvent += OnInventoryCredited;
            Backend.InventoryChangeIds.Answered += OnInventoryChangeAnswered;
        }
        else
        {
            OnlineServices.WalletAnswered -= OnWalletAnswered;
            KX_AsyncMultiplayer.OnUpdateProfileScoresSuccessEvent -= OnProfileScoresAnswered;
            KX_AsyncMultiplayer.OnUserInventoryCreditedEvent -= OnInventoryCredited;
            Backend.InventoryChangeIds.Answered -= OnInventoryChangeAnswered;
        }
    }

    void OnInventoryCredited(KX_UserInventory? inventory, KX_Item? item, string? tag) => OnUserInventoryCredited(tag);

    /// <summary>
    /// The backend answered a card credit sent under a grant's id: applied (now or before), or refused for good,
    /// the grant leaves the cache. A refused session says nothing of the credit: it stays to be sent again.
    /// </summary>
    void OnInventoryChangeAnswered(string id, bool applied, int code, string? codeText)
    {
        if (!applied && WalletOutbox.IsRetryable(code, codeText)) return;
        int removed = _cachedRewards.RemoveAll(g => g.Rewards.Exists(r => r.Id == id));
        if (removed > 0) GameManager.RequestSave(false, false);
    }

    void OnProfileScoresAnswered(KX_ProfileScores? scores, string? tag)
    {
        OnUpdateProfileScoresSuccess(tag);
        // An answer for a rival's record says nothing of the player's experience.
        if (scores != null && ReferenceEquals(scores, OwnScores())) ConfirmExperience(scores.xp);
    }

    static KX_ProfileScores? OwnScores() => KX_AsyncMultiplayer.IsInitialized ? KX_AsyncMultiplayer.Instance?.CurrentPlayer?.profileScores : null;

    const string ExperienceMark = "@";

    /// <summary>The cache tag of an experience grant: its update's tag and the experience the device held with it.</summary>
    public static string ExperienceTag(string tag, long? held) =>
        held is { } xp ? tag + ExperienceMark + xp.ToString(System.Globalization.CultureInfo.InvariantCulture) : tag;

    /// <summary>
    /// The backend holds this much experience: every cached experience grant the device held no more than that with
    /// is on the account. A profile score is set whole, so the update of one grant lost to an outage is carried by
    /// the next update that answers; replayed at the next start, its copy would count the grant twice.
    /// </summary>
    public bool ConfirmExperience(double held)
    {
        int removed = _cachedRewards.RemoveAll(g => g.Tag.IndexOf(ExperienceMark, StringComparison.Ordinal) is var at and > 0
            && g.Rewards.TrueForAll(r => r.Type == eRewardType.EXPERIENCE)
            && long.TryParse(g.Tag.AsSpan(at + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var xp) && xp <= held);
        if (removed > 0) GameManager.RequestSave(false, false);
        return removed > 0;
    }

    void OnWalletAnswered(bool success, string? tag)
    {
        if (success) OnCreditWalletSuccess(tag);
    }

    /// <summary>A confirmed grant drops its cached groups; failures leave them for the next start.</summary>
    public void OnCreditWalletSuccess(string? tag) => RemoveCachedReward(tag);

    public void OnUpdateProfileScoresSuccess(string? tag) => RemoveCachedReward(tag);

    /// <summary>
    /// A card grant the server holds drops its cached copy. Only that character's: "Character_Korvath" is part of
    /// "Character_Korvath_Legend", whose unconfirmed copy must stay to be shown and sent again. A grant with an id
    /// of its own leaves only on the answer to that id: another grant of the same character may still be on its way.
    /// </summary>
    public void OnUserInventoryCredited(string? tag)
    {
        if (string.IsNullOrEmpty(tag)) return;
        if (_cachedRewards.RemoveAll(g => g.Tag == tag && !g.Rewards.Exists(r => r.Id != null)) > 0) GameManager.RequestSave(false, false);
    }
}
