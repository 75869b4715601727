using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.World;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The rest of what the menu presents from the online world and from the fights just played: donation toasts, the
/// alliance feed, chat-channel notes, versus sessions, missed donations, new quests, offers after fights and the
/// attacks that happened in the background.
/// </summary>
public partial class UIManager
{
    public const string ChatChannelFormat = "{0} :: {1} -> {2}";

    /// <summary>Chat channel kinds: user to user and global.</summary>
    public const int ChannelUserToUser = 0, ChannelGlobal = 2;

    /// <summary>The last global and user-to-user chat channel seen (by name).</summary>
    public string? globalChannel, privateChannel;

    /// <summary>The alliance screen shows its chat (the chat lines then need no toast); false until that screen exists.</summary>
    public static Func<bool> AllianceChatShown { get; set; } = static () => false;

    /// <summary>The online facade holds a player who is not a guest.</summary>
    public static Func<bool> PlayerIsNotGuest { get; set; } = static () => KX_AsyncMultiplayer.Instance?.CurrentPlayer is { bIsGuest: false };

    /// <summary>The online facade holds a player who belongs to an alliance.</summary>
    public static Func<bool> PlayerInClan { get; set; } = static () => KX_AsyncMultiplayer.Instance?.CurrentPlayer?.HasJoinedClan == true;

    /// <summary>Characters in the player's versus defence squad; none until the versus records exist.</summary>
    public static Func<int> VersusDefenceSquadCount { get; set; } = static () => 0;

    /// <summary>The versus screen hands out its pending reward and closes its opponent (on HOME); none until that screen exists.</summary>
    public static Action? VersusGiveRewardAndCloseOpponent { get; set; }

    /// <summary>Opens the daily quest list; none until the quest screens exist.</summary>
    public static Action? ShowQuestList { get; set; }

    /// <summary>The quests panel's badges and progress after the rewards were seen; none until that panel exists.</summary>
    public static Action? QuestsShowProgress { get; set; }

    /// <summary>The offers engine's trigger: (event, result, equal comparison, count) → an offer was shown; none until the store's offers exist.</summary>
    public static Func<int, bool, bool, int, bool>? TriggerOfferEvent { get; set; }

    /// <summary>The offers engine's current adventure, mission and scenario (1-based).</summary>
    public static Action<int, int, int>? SetOfferAMS { get; set; }

    public const int ANY_MODE_LOSS = 15, FIGHTNO_MISSION_SELECT = 17, FIGHTNO_SCENARIO_SELECT = 21;

    // ---- donations ----

    public static void OnClanDonationReceived(string? sender, string? itemName, int quantity) => DonationToast("k_DD_DONATED", sender, itemName, quantity);

    public static void OnClanDonationRequestReceived(string? sender, string? itemName, int quantity) => DonationToast("k_DD_REQUESTED", sender, itemName, quantity);

    // Only for a character the player owns: the toast shows its rarity's colour and name.
    static void DonationToast(string key, string? sender, string? itemName, int quantity)
    {
        if (string.IsNullOrEmpty(sender) || itemName is null || quantity <= 0) return;
        var who = CharacterOf(itemName);
        if (who == ePlayerCharacter.None || GameManager.PlayerData?.GetCharacter(who) is not { } owned) return;
        var rarity = owned.Rarity;
        string name = EnumNames<CharacterStatData.RarityType>.Name(rarity);
        string icon = "Card" + (name.Length > 0 ? char.ToUpperInvariant(name[0]) + name[1..].ToLowerInvariant() : "") + "Reward";
        string character = owned.StatData?.Name is { Length: > 0 } n ? LocalizedText.Get(n) : EnumNames<ePlayerCharacter>.Name(who);
        Toast(Text(key, sender, GetRarityHexColor(rarity), quantity.ToString(CultureInfo.InvariantCulture), character), icon, null, 1f);
    }

    /// <summary>The character an item name carries (its card part, any letter case); none when it names no character.</summary>
    public static ePlayerCharacter CharacterOf(string itemName) =>
        Enum.TryParse<ePlayerCharacter>(DonationHistoryRequest.CardName(itemName), true, out var id) && Enum.IsDefined(id) && PlayerCharacterDataList.GetCharacterIDValid(id)
            ? id : ePlayerCharacter.None;

    // ---- the alliance feed ----

    /// <summary>The chat counts as open on the alliance screen while it shows its chat.</summary>
    public static bool ChatOpen => _stateMenu == MenuState.ALLIANCE && AllianceChatShown();

    /// <summary>Each new recent activity, in order, as its toast (the player's own only for promotions, demotions and ownership).</summary>
    public static void OnClanActivitiesReceived(IReadOnlyList<ClanActivityNotice>? recent)
    {
        if (recent is null) return;
        foreach (var a in recent)
        {
            if (!a.IsNew) continue;
            switch (a.Type)
            {
                case "CLAN_JOINED" when !a.IsOwn: Toast(Text("k_DD_JOINALLIANCE", a.UserName), a.Role, a.Type, 1f); break;
                case "CLAN_LEFT" when !a.IsOwn: Toast(Text("k_DD_LEFTALLIANCE", a.UserName), a.Role, a.Type, 1f); break;
                case "CLAN_MEMBER_PROMOTED":
                    Toast(a.IsOwn ? Text("k_DD_PROMOTED_YOU", a.RoleText) : Text("k_DD_PROMOTED", a.UserName, a.RoleText), a.Role, a.Type, 1f);
                    break;
                case "CLAN_MEMBER_DEMOTED":
                    Toast(a.IsOwn ? Text("k_DD_DEMOTED_YOU", a.RoleText) : Text("k_DD_DEMOTED", a.UserName, a.RoleText), a.Role, a.Type, 1f);
                    break;
                case "CLAN_OWNERSHIP_TRANSFER" when a.IsOwn: Toast(Text("k_DD_ALLIANCEOWNERSHIP_YOU", a.ClanName), "owner", a.Type, 1f); break;
                case "CLAN_OWNERSHIP_TRANSFER" when !a.OldOwnerIsPlayer: Toast(Text("k_DD_ALLIANCEOWNERSHIP", a.UserName), "owner", a.Type, 1f); break;
                case "CLAN_MEMBER_REMOVED" when !a.IsOwn && !a.ByPlayer: Toast(Text("k_DD_KICKED", a.UserName, a.ByUserName), a.Role, a.Type, 1f); break;
                case "CLAN_MSG" when !a.IsOwn && a.DetailTag == nameof(eGameMode.ALLIANCE_RIVAL): Toast(a.Message, "crown", a.Type, 1f); break;
                case "CLAN_USER_MSG" when !a.IsOwn && !ChatOpen: OnClanUserMessage(a.UserName, a.Message); break;
                case "CLAN_INFO_UPDATED" when !a.IsOwn: Toast(a.Message, "Info", a.Type, 1f); break;
            }
        }
    }

    // ---- chat channels ----

    void RememberChannel(int type, string? name)
    {
        if (type == ChannelUserToUser) privateChannel = name;
        else if (type == ChannelGlobal) globalChannel = name;
    }

    public void OnChatMessageSentSuccess(int channelType, string? channelName) => RememberChannel(channelType, channelName);

    /// <summary>The channel's latest line floats in cyan for 9 s.</summary>
    public void OnChatMessageReceived(int channelType, string? channelName, string? nick, string? message)
    {
        RememberChannel(channelType, channelName);
        if (string.IsNullOrEmpty(message)) return;
        FloatingText.Show(string.Format(CultureInfo.InvariantCulture, ChatChannelFormat, channelName, nick, message), FloatingText.Cyan, 9f);
    }

    /// <summary>The last channel joined floats in green for 4 s.</summary>
    public static void OnJoinChatServerSuccess(IReadOnlyList<string>? channels)
    {
        if (channels is not { Count: > 0 }) return;
        FloatingText.Show(channels[^1], FloatingText.Green, 4f);
    }

    // ---- versus sessions ----

    /// <summary>New sessions refresh the versus button, once versus can matter to this player.</summary>
    public static void OnGetSessionsSuccess()
    {
        if (GameManager.PlayerData is { } player && BalanceData.Unlocks is { } unlocks && !unlocks.GetVersusUnlocked(player.Level) && VersusDefenceSquadCount() == 0) return;
        if (OnlineServices.GameLayer is null) return;
        if (!PlayerIsNotGuest()) return;
        Nav.RaiseRefreshNavigation(Nav.NavigationState.VERSUS, Nav.NavigationSubState.NONE);
    }

    // ---- missed donations ----

    /// <summary>The last missed request's donations, once, while the player is in an alliance.</summary>
    public void AttemptShowMissedDonations()
    {
        if (!PlayerInClan() || MissedDonations is not { Count: > 0 } missed) return;
        PanelPopupDonationHistory.CreatePopup(missed[^1]);
        MissedDonations = null;
    }

    // ---- quests ----

    static bool DailyQuestsTaught => GameManager.ProgressionData?.TutorialData.GetTutorialComplete(eTutorial.DAILY_QUESTS_3) == true;

    /// <summary>After a frame: the quest list when forced, or when the daily quests are taught and new ones came.</summary>
    public IEnumerator AttemptShowNewAvailableQuests(bool forceShow)
    {
        yield return null;
        var quests = Quests.DailyQuestSystem.Instance;
        if (!forceShow && !(DailyQuestsTaught && quests?.NewQuestsAvailable == true)) yield break;
        ShowQuestList?.Invoke();
        if (quests is not null) quests.NewQuestsAvailable = false;
    }

    // ---- offers after fights ----

    /// <summary>A second after the menu is back: a loss offer, or a story fight-count offer, then the activities are spent.</summary>
    public IEnumerator DelayedTriggerOfferEvents()
    {
        yield return UIUtility.WaitForRealSeconds(1f);
        TriggerOffersNow();
    }

    /// <summary>The offer triggers of the fights just played (the routine's step after its wait).</summary>
    public static void TriggerOffersNow()
    {
        if (GameManager.ProgressionData?.PlayActivities is not { } play) return;
        // A win after a loss takes the loss back: neither offers anything.
        if (play.winActivity.hasPlayed && play.winActivity.count > 0)
        {
            play.lossActivity.Clear();
            play.winActivity.Clear();
        }
        if (play.lossActivity.hasPlayed)
        {
            bool shown = TriggerOfferEvent?.Invoke(ANY_MODE_LOSS, false, true, play.lossActivity.count) == true;
            play.lossActivity.Clear();
            if (shown) return;
        }
        var selection = GameManager.PersistentData;
        if (selection.CurrentGameMode == eGameMode.STORY && play.fightActivity.hasPlayed)
        {
            SetOfferAMS?.Invoke(selection.CurrentAdventure + 1, selection.CurrentMission + 1, selection.CurrentScenario + 1);
            int fights = play.fightActivity.count;
            if (TriggerOfferEvent?.Invoke(FIGHTNO_MISSION_SELECT, false, false, fights) != true)
                TriggerOfferEvent?.Invoke(FIGHTNO_SCENARIO_SELECT, false, false, fights);
            play.fightActivity.Clear();
        }
    }

    // ---- attacks that happened in the background ----

    /// <summary>
    /// While the menu loads: attacks on territories the player does not hold (or is defending) run out, their income
    /// boosts end, and a held territory that was defended or attacked is marked defended.
    /// </summary>
    public static void CallPendingAttacks()
    {
        UIManagerFacade.CallPendingAttacks();
        if (BalanceData.Adventures is not { } adventures) return;
        for (int id = 0; id < (int)eTerritories.Max; id++)
        {
            var territoryId = (eTerritories)id;
            if (adventures.GetTerritory(territoryId) is not { } t) continue;
            bool controlled = t.IsPlayerControlled;
            if ((!controlled || t.IsDefending) && !t.IsLocked)
            {
                EndIncomeBoost(territoryId);
                if (t.HasAttackProgress && t.inProgressAttackData is { } attack)
                {
                    KXA.SendOnAttack(attack, KXA.eAttackStatus.COMPLETE, (int)(t.inProgressAttackedNodeData?.FactionID ?? eFactionNames.None));
                    t.AttackComplete();
                }
            }
            if (!t.IsPlayerControlled) continue;
            if (t.IsDefending || t.HasAttackProgress)
            {
                if (t.IsDefending) t.Defended();
                // The map's defence pulse runs until this flag drops; the territory's progress waits on it.
                if (MenuManager.Instance?.territories?.GetTerritory(territoryId) is { } onMap) onMap.Defend = false;
                Ui.Hub.MenuScreenLinks.defendedTerritory = territoryId;
            }
        }
    }

    static void EndIncomeBoost(eTerritories territory)
    {
        var buffs = BuffManager.Instance.SaveData;
        if (!buffs.TerritoryBuff.TryGetValue(territory, out var list)) return;
        var boost = list.Find(b => b.BuffType == Buff.Type.Income_Boost);
        if (boost is not null && buffs.Deactivate(territory, boost)) BuffManager.BuffDeactivated(territory, boost);
    }

    static void ResetPresentationsForTests()
    {
        AllianceChatShown = static () => false;
        PlayerInClan = static () => KX_AsyncMultiplayer.Instance?.CurrentPlayer?.HasJoinedClan == true;
        PlayerIsNotGuest = static () => KX_AsyncMultiplayer.Instance?.CurrentPlayer is { bIsGuest: false };
        VersusDefenceSquadCount = static () => 0;
        VersusGiveRewardAndCloseOpponent = null;
        ShowQuestList = null;
        QuestsShowProgress = null;
        TriggerOfferEvent = null;
        SetOfferAMS = null;
    }
}
