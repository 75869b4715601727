using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Extensions;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Liveops.Inbox;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// One inbox entry as shown. The public data fields are the keys of the entry's reward-data text ("[key=value,...]"),
/// so they keep these names; the server may fill only <see cref="DataKeys"/>.
/// </summary>
public class UIMessage : IAnalyticsInboxEntry
{
    public const string Separator = ",";
    public const char Delimiter = '=';

    public UIRewardType rewardType;
    public ePlayerCharacter character = ePlayerCharacter.None;
    public eChestType chest = eChestType.NONE;
    public eGameMode gameMode = eGameMode.NONE;
    public string forceData = "";
    public int playerLevel;
    public long playerTrophy;
    public bool IsLocked;
    public int rewardQuantity;
    public List<UIRewardData> chestBundle = [];
    public string eventName = "";
    public string rank = "";
    public string eventObjective = "";
    public float elapseTime;
    public string messageDetail = "";
    public bool isMessage;
    public string eventid = "";
    public string url = "";
    public string urlText = "";
    public string rewardProduct = "";
    public string tag = "";
    public bool isUNRead;
    public Texture? texture;
    public string rewardName = "";
    public string rewardDescription = "";
    public Reward? kxReward;

    /// <summary>The reward-data keys an inbox record may set; the title, body, picture, read state and countdown are the client's.</summary>
    public static readonly string[] DataKeys =
    [
        nameof(rewardType), nameof(character), nameof(chest), nameof(gameMode), nameof(forceData), nameof(playerLevel), nameof(playerTrophy),
        nameof(IsLocked), nameof(rewardQuantity), nameof(eventName), nameof(rank), nameof(eventObjective), nameof(messageDetail), nameof(isMessage),
        nameof(eventid), nameof(url), nameof(urlText), nameof(rewardProduct), nameof(tag),
    ];

    public bool isCurrency => rewardType is UIRewardType.GEM or UIRewardType.GOLD;

    public string quantity => rewardType == UIRewardType.CHEST ? "x" + Num(rewardQuantity) : Num(rewardQuantity);

    public string rewardIcon => rewardType switch
    {
        UIRewardType.CHARACTER => Rules.EnumNames<ePlayerCharacter>.Name(character),
        UIRewardType.CHEST => UIMessageExtension.ToIconName(chest),
        UIRewardType.GEM => "Gem",
        UIRewardType.GOLD => "Gold",
        UIRewardType.XP => "XP",
        _ => "",
    };

    public UIMessage thisMessage => this;

    public long RewardId => kxReward?.rewardId ?? 0;
    public bool IsRewardVisited() => kxReward?.IsRewardVisited() ?? !isUNRead;
    public void SetIsRewardVisited(bool visited)
    {
        isUNRead = !visited;
        kxReward?.SetIsRewardVisited(visited);
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Fills the data keys from the first group of a reward-data text; a link that is not http or https is dropped,
    /// as a tap hands it to the system.
    /// </summary>
    public void ReadData(string? meta)
    {
        if (string.IsNullOrWhiteSpace(meta)) return;
        var groups = meta.GetSimplifiedGroups(stringExtension.MetaPattern(Separator));
        if (groups.Count == 0) return;
        foreach (var entry in groups[0])
        {
            // Only the first "=" splits: a link's query keeps its own.
            int eq = entry.IndexOf(Delimiter, StringComparison.Ordinal);
            if (eq < 0) continue;
            var key = entry[..eq].Trim();
            if (Array.IndexOf(DataKeys, key) < 0) continue;
            try { this.TrySetFieldValue(key, entry[(eq + 1)..].Trim()); }
            catch (Exception e) when (e is ArgumentException or InvalidCastException or FormatException or System.Reflection.TargetException)
            {
                EngineLog.Warning("UIMessage >> " + key + ": " + e.Message);
            }
        }
        if (url.Length > 0 && !PanelMenuSettings.IsWebAddress(url))
        {
            EngineLog.Warning("UIMessage >> refused the link " + url);
            url = "";
        }
        if (rewardType == UIRewardType.CHEST && forceData.Length == 0 && groups.Count > 1) chestBundle.Construct(meta, 1, Separator, Delimiter);
    }

    /// <summary>
    /// Grants the entry. Gems, gold and experience only become pending rewards here, saved with the game before the
    /// record is marked collected, and are credited at the reward screen's tally: a process ended in between
    /// finds them pending at the next start and pays them once.
    /// </summary>
    public void CollectReward()
    {
        var chests = GameManager.ChestManager;
        switch (rewardType)
        {
            case UIRewardType.CHARACTER:
                GameManager.PlayerData?.AddCharacter(character, rewardQuantity, false, null);
                // Credited here; queued only so the reward strip shows it (the strip credits no character).
                chests?.AddPendingReward(new RewardData("", eRewardType.CHARACTER, (int)character, rewardQuantity), false, true);
                break;
            case UIRewardType.CHEST:
                for (int i = 0; i < rewardQuantity; i++) chests?.GiveChest(this, 1, false);
                chests?.AddPendingReward(new RewardData("", eRewardType.CHEST, (int)chest, rewardQuantity), false, false);
                break;
            case UIRewardType.GEM: chests?.AddPendingReward(new RewardData("", eRewardType.CURRENCY_HARD, -1, rewardQuantity), false, true); break;
            case UIRewardType.GOLD: chests?.AddPendingReward(new RewardData("", eRewardType.CURRENCY_SOFT, -1, rewardQuantity), false, true); break;
            case UIRewardType.XP: chests?.AddPendingReward(new RewardData("", eRewardType.EXPERIENCE, -1, rewardQuantity), false, true); break;
        }
        // Written at once, not at the next flush: the record is marked collected right after.
        GameManager.RequestSave(true, false);
        kxReward?.SetIsRewardCollected(true);
    }

    /// <summary>The entry as a chest record, with the inbox's extra-info stamp.</summary>
    public static implicit operator ChestData(UIMessage m)
    {
        ChestData made;
        if (m.forceData.Length == 0 && m.chestBundle.Count > 0)
        {
            var rewards = m.chestBundle.ToRewards();
            made = rewards.Count > 0 ? new ChestData(m.chest, m.gameMode, m.playerLevel, m.playerTrophy, rewards)
                : new ChestData(m.chest, m.gameMode, m.playerLevel, m.playerTrophy, "");
        }
        else
        {
            var forced = m.chestBundle.Count > 0
                ? m.chestBundle.ToRewards().ToRAW("!", '|', ["Type", "Subtype", "Count"])
                : m.forceData;
            made = new ChestData(m.chest, m.gameMode, m.playerLevel, m.playerTrophy, forced);
        }
        if (m.eventid.Length > 0)
            made.extraInfo = string.Format(CultureInfo.InvariantCulture, "inbox_event_{0};{1};{2};", m.eventid, m.eventName, m.rank);
        else if (m.kxReward is { rewardId: > 0 } record)
            made.extraInfo = string.Format(CultureInfo.InvariantCulture, "inbox_reward_{0};{1};", record.rewardId, record.RewardName);
        return made;
    }

    /// <summary>
    /// A local message: the name (a text key's text, or a text already made as it is) and the description, expiring after the configured
    /// hours (24 by default), with the message icon as its only picture.
    /// </summary>
    public static bool PushMessage(string name, string description)
    {
        var play = Rules.PlayConfig.PlayConfig.Current;
        double hours = play.messageHrs;
        // The rival war's result passes its title already made ("Old Bulwark won the rival war"): not a key to look up.
        var title = Localization.Exists(name) ? LocalizedText.Get(name) : name;
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var record = new Reward
        {
            rewardName = string.IsNullOrEmpty(title) ? name : title,
            description = description,
            npc_icon_url = play.messageURL ?? "",
            createdTimeStamp = now,
            expiredTimeStamp = now + (long)(hours * 3_600_000),
            rewardData = new UIMessage { isMessage = true }.ToMeta(Separator, Delimiter, true),
        };
        return Inbox.PushLocalRewardToInbox(record, 0);
    }
}
