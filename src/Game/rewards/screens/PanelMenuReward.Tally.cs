using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>
/// Crediting a reward as its presentation lands. The credit, the removal from the pending rewards and the save mark
/// happen together in one frame, so one flush holds both or neither: a replay after a restart pays exactly once.
/// </summary>
public sealed partial class PanelMenuReward
{
    public const string SourceReward = "REWARD";

    /// <summary>(action, count, what) for the quest system: a character collected is (COLLECT, N, CHARACTER).</summary>
    public static event Action<string, int, eRewardType>? OnQuestAction;
    /// <summary>Quest points won, for the daily quests' record.</summary>
    public static event Action<int>? OnQuestPoints;
    /// <summary>A target was hit: (world position) for the header's burst.</summary>
    public static event Action<Vector3>? OnExperienceEffectEvent;
    /// <summary>The versus screen's trophy chest counts trophies and trophy keys as they land (the versus screen listens).</summary>
    public static event Action? OnToggleTrophyChestEvent;
    /// <summary>The header's currency display lights up (true) as gold or gems land; the header listens.</summary>
    public static event Action<eCurrency, bool>? OnCurrencyToggleEvent;
    /// <summary>The header's currency display plays its burst as gold or gems land.</summary>
    public static event Action<eCurrency>? OnCurrencyEffectEvent;
    /// <summary>The header's experience display lights up as experience lands.</summary>
    public static event Action<bool>? OnExperienceToggleEvent;

    /// <summary>The store's kit product of a kit reward type.</summary>
    public static string? KitProduct(eRewardType type) => type switch
    {
        eRewardType.HEAL_SMALL => "HealPack01",
        eRewardType.HEAL_MEDIUM => "HealPack02",
        eRewardType.HEAL_LARGE => "HealPack03",
        eRewardType.REVIVE => "RevivePack01",
        eRewardType.ENERGY_SMALL => "EnergyPack01",
        eRewardType.ENERGY_MEDIUM => "EnergyPack02",
        eRewardType.ENERGY_LARGE => "EnergyPack03",
        _ => null,
    };

    /// <summary>The buff id of a buff reward: its name in lower case without "buff_".</summary>
    public static string BuffId(eRewardType type) => type.ToString().ToLowerInvariant().Replace("buff_", "", StringComparison.Ordinal);

    /// <summary>The grants this screen has credited: a presentation waiting behind another may show the same ones again.</summary>
    readonly HashSet<RewardData> tallied = new(ReferenceEqualityComparer.Instance);

    public void TallyReward(RewardData r)
    {
        var player = GameManager.PlayerData;
        var chests = RewardServices.ChestManager;
        if (!tallied.Add(r)) return;
        int n = r.Count;
        switch (r.Type)
        {
            case eRewardType.CHARACTER:
                Pulse(widgetSquad);
                Effect(widgetSquad);
                break;
            case eRewardType.CHEST:
                Pulse(widgetLoot);
                lootCountDisplay++;
                SetLootCount(lootCountDisplay);
                Effect(widgetLoot);
                break;
            case eRewardType.CURRENCY_SOFT or eRewardType.CURRENCY_HARD:
            {
                string tag = "Wallet_" + r.Type;
                var currency = r.Type == eRewardType.CURRENCY_SOFT ? eCurrency.Gold : eCurrency.Gems;
                // A grant whose credit is in the wallet outbox was paid before a kill cut this save short: the
                // outbox sends that credit again, so it is only taken off the queue here. A credit the outbox
                // holds needs no cached copy: the outbox itself sends it again until the backend answers.
                if (r.Id is { } grant && WalletOutbox.Credits(grant)) EngineLog.Info("Reward: " + r.Type + " x" + n + " was credited before; not again");
                else
                {
                    using var credit = WalletOutbox.BeginCredit(r.Id);
                    if (OnlineServices.IsInitialized && !WalletOutbox.InUse) chests?.AddCachedReward(r, tag);
                    player?.Wallet.AttemptCredit(currency, n, null, false, tag, SourceReward);
                }
                OnCurrencyToggleEvent?.Invoke(currency, true);
                OnCurrencyEffectEvent?.Invoke(currency);
                break;
            }
            case eRewardType.EXPERIENCE:
            {
                string tag = "ProfileScores_" + r.Type;
                player?.AddXp(n, tag);
                // The copy names the experience the device then holds: an update answered with that much confirms
                // it, whichever update carried it (one sent after an outage under another tag included).
                if (OnlineServices.IsInitialized) chests?.AddCachedReward(r, ChestManager.ExperienceTag(tag, player?.Xp));
                OnExperienceToggleEvent?.Invoke(true);
                if (CountingPosition(eRewardType.EXPERIENCE, false) is { } xpAt) OnExperienceEffectEvent?.Invoke(xpAt);
                break;
            }
            case eRewardType.TROPHIES:
                // The profile score goes out with the credit, not before: a cut presentation must not send it twice.
                bool credited = Ui.Fight.PanelGameResults.CreditedAtWin(r);
                TrophyStep(r, credited);
                if (player is not null && !credited) player.AddTrophies(player.ValidateTrophies(n));
                OnToggleTrophyChestEvent?.Invoke();
                break;
            case eRewardType.STAR or eRewardType.KEY_TERRITORY:
                player?.Keys.Add(eRewardType.KEY_TERRITORY, n, false);
                Ui.Campaign.PanelMenuStory.RaiseToggleStarChest();
                break;
            case eRewardType.ENERGY:
                player?.UpdateEnergy(-n);
                break;
            case eRewardType.ENERGY_SMALL or eRewardType.ENERGY_MEDIUM or eRewardType.ENERGY_LARGE or eRewardType.REVIVE
                or eRewardType.HEAL_SMALL or eRewardType.HEAL_MEDIUM or eRewardType.HEAL_LARGE:
                if (player is not null && KitProduct(r.Type) is { } id) player.ItemPacks.Add(player.ItemPacks.GetData(id), n);
                Effect(widgetLoot);
                break;
            case eRewardType.KEY_TROPHY:
                player?.Keys.Add(r.Type, n, false);
                OnToggleTrophyChestEvent?.Invoke();
                break;
            case eRewardType.KEY_EVENT:
                player?.Keys.Add(r.Type, n, false);
                // The events screen's own event: its chest bar counts the key as it lands.
                Events.Screens.PanelMenuEvents.RaiseToggleEventChest();
                break;
            case eRewardType.KEY_KELVARO or eRewardType.KEY_EPIC or eRewardType.KEY_LEGENDARY or eRewardType.KEY_COMMON
                or eRewardType.KEY_RARE or eRewardType.KEY_WEAPONLONGARM or eRewardType.KEY_WEAPONMELEE or eRewardType.KEY_WEAPONSWORD:
                player?.Keys.Add(r.Type, n, false);
                break;
            case >= eRewardType.BUFF_PROTECTION_1 and <= eRewardType.BUFF_INCOME_BOOST_3:
                if (n > 0) BuffManager.Instance.Inventory.Add(BuffId(r.Type), n);
                break;
            case eRewardType.QUEST_POINT:
                if (n > 0) OnQuestPoints?.Invoke(n);
                break;
        }
        // A star is queued as a territory key: that is the pending entry it takes away.
        chests?.RemovePendingReward(r.Type == eRewardType.STAR ? eRewardType.KEY_TERRITORY : r.Type, r.Subtype);
        GameManager.RequestSave();
    }

    /// <summary>
    /// A character from the cache of unconfirmed grants is added when its presentation begins, once: the flag is
    /// cleared with the adding, so a cut presentation does not add it again. Its card credit goes under the grant's
    /// own id and the grant stays cached until the account's inventory answers it, so a kill before that sends it
    /// again and the backend, which may have applied it already, applies it once. The quests count it either way.
    /// </summary>
    internal void CharacterEarlyStep(RewardData r)
    {
        if (r.bFromCached)
        {
            var id = (ePlayerCharacter)r.Subtype;
            RewardServices.ChestManager?.CacheGrant(r);
            using (AsyncQORUserInventory.Granting(r.Id)) GameManager.PlayerData?.AddCharacter(id, r.Count, false, ChestManager.GrantTag(id));
            r.bFromCached = false;
            GameManager.RequestSave();
        }
        ReportCollect(r.Count);
    }

    internal static void RaiseQuestPointsForTests(int count) => OnQuestPoints?.Invoke(count);

    /// <summary>Tells the quests that characters were collected.</summary>
    public static void ReportCollect(int count) => OnQuestAction?.Invoke("COLLECT", count, eRewardType.CHARACTER);

    /// <summary>The rank change for the profile scores: "+D" from 1 up, else "-" and its size ("-0" for none).</summary>
    public static string RankChange(int d) => d >= 1 ? "+" + d : "-" + Math.Abs(d);

    /// <summary>The trophies' profile score: the change under "rank" to the server, and on a local profile its own rank.</summary>
    static void TrophyStep(RewardData r, bool credited)
    {
        if (GameManager.PlayerData is not { } player) return;
        // Trophies already added are sent as they are; a local profile's rank followed them then.
        int d = credited ? r.Count : player.ValidateTrophies(r.Count);
        if (OnlineServices.Facade is { IsInitialized: true } facade)
        {
            string tag = "ProfileScores_" + r.Type;
            RewardServices.ChestManager?.AddCachedReward(r, tag);
            facade.UpdateProfileScores(facade.userName, new Dictionary<string, string> { ["rank"] = RankChange(d) }, null, tag);
        }
        if (GameManager.IsLocalProfile && !credited) player.ProfileScores.rank = Math.Max(0, player.ProfileScores.rank + d);
    }

    void Effect(UIWidget? at)
    {
        if (at is not null) OnExperienceEffectEvent?.Invoke(at.Transform.Position);
    }

    internal static void ResetEventsForTests()
    {
        OnQuestAction = null;
        OnQuestPoints = null;
        OnExperienceEffectEvent = null;
        OnToggleTrophyChestEvent = null;
        OnCurrencyToggleEvent = null;
        OnCurrencyEffectEvent = null;
        OnExperienceToggleEvent = null;
        VideoAvailable = DefaultVideoAvailable;
        ResetOffersForTests();
    }
}
