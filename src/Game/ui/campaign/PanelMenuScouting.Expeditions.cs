/*
 * Runs the scouting half of the screen as three chains started by the tiles' static events.
 * Picking a node opens the squad, and the chosen character goes through the wallet's debit into
 * DelayedInitScout, which records the expedition and plays the departure. A skip goes through a
 * popup to either a rewarded ad, which shortens the time, or a priced claim. A claim runs through
 * a ScoutingClaim whose callbacks grant the reward, then DelayedClaimScout shows it and
 * DelayedClaimReward hands the screen back. The chains share selectedNode and selectedCharacter,
 * while stateProgress and bWaitForSuccess mark a sequence under way.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.World;
using Currency = Qorvanguard.Game.Rewards.Currency;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;
using NodeState = Qorvanguard.Game.Ui.Campaign.PanelMenuScoutingObject.NodeState;
using Step = Qorvanguard.Game.Liveops.Analytics.KXA.eScoutNodeState;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>
/// The expeditions: the node list from the configuration and the characters' status, sending a character (the
/// price to a multiple of 5), skipping with gems or shortening by ads, and claiming once the character's item
/// write is confirmed.
/// </summary>
public sealed partial class PanelMenuScouting
{
    /// <summary>(character, weapon type) of a confirmed claim, for the daily quests' USE actions.</summary>
    public static event Action<ePlayerCharacter, CharacterStatData.WeaponType>? OnScoutQuestActionsEvent;

    /// <summary>The weapon type the daily quests last recorded; the quests install theirs.</summary>
    public static Func<CharacterStatData.WeaponType> WeaponUsed { get; set; } = static () => CharacterStatData.WeaponType.NONE;

    /// <summary>The achievements' scouting-complete callback, called with 1 after every claim.</summary>
    public static Action<int>? OnScottingComplete { get; set; }

    /// <summary>
    /// Kept so that OnAppFocus can close the popup from outside; whoever closes it clears this
    /// field first. Read it through SkipPopup, which treats a destroyed popup as none.
    /// </summary>
    PanelPopupPurchase? adSkipPopup;
    /// <summary>
    /// The tile whose skip popup started the ad, held until OnSkipAdResult may need to turn it to
    /// its claim state.
    /// </summary>
    PanelMenuScoutingObject? t_scoutObj;
    /// <summary>
    /// True from the start of a claim until its result arrives or Begin refuses it; ClaimScoutNode
    /// ignores further claims meanwhile.
    /// </summary>
    bool bWaitForSuccess;
    /// <summary>
    /// The one claim whose result OnClaimWritten accepts. DestroyPanel clears it, so a result
    /// arriving after teardown is dropped.
    /// </summary>
    ScoutingClaim? claim;

    public bool WaitingForWrite => bWaitForSuccess;
    public PanelPopupPurchase? SkipPopup => adSkipPopup is { IsDestroyed: false } ? adSkipPopup : null;

    static PlayerData? Player => GameManager.PlayerData;
    static Player.Progression.PlayActivities? Activities => GameManager.ProgressionData?.PlayActivities;
    static ScoutingNodeData? NodeData(eScoutNode n) => RewardServices.Scouting?.GetScoutingNode(n);

    // ---- the node list ----

    public void LoadScoutingObjects()
    {
        // Below the unlock level, or when the tile template failed to load and no list exists, the
        // tiles are left as they are.
        if (PlayerLevel < UnlockLevel || scoutingObjects is null) return;
        foreach (var t in scoutingObjects) t.DisableNode();
        MenuManager.RaiseUnitReset(ePlayerCharacter.Max);
        MenuManager.Instance?.map?.SetNodes(RewardServices.Scouting, PlayerLevel);
        // Characters come before offers: their pass puts running and finished expeditions on the
        // tiles, and the loop below skips tiles in those states. In the other order an offer could
        // be put on a node that a character already holds.
        if (Player is { } player)
            foreach (var c in player.GetCharactersActive(eGameMode.SCOUTING))
            {
                // A record that does not read frees its character rather than holding it busy for ever.
                if (ScoutingExpedition.FreeIfInvalid(c)) continue;
                LoadScoutingCharacter(c.CharID);
            }
        var config = RewardServices.Scouting;
        for (int i = 0; i < scoutingObjects.Count; i++)
        {
            // One index ties everything together: tile 2 belongs to adventure 2's territory and to
            // entry 2 of the configured node list. A tile with a missing or locked territory, no
            // node, a quest node or no reward type stays disabled.
            var tile = scoutingObjects[i];
            var territory = BalanceData.Adventures?.GetAdventure(i)?.Territory;
            var node = config?.NodeData is { } list && i < list.Count ? list[i] : null;
            if (territory is null || territory.IsLocked || node is null || node.NodeType == eNodeType.Quest || node.RewardType == eChestType.NONE) continue;
            if (tile.State is NodeState.ACTIVE or NodeState.COMPLETE) continue;
            // The two overloads show different things: a node, when the slot is open at the
            // player's level, or the level number at which it will open. A node found above proves
            // that config is not null.
            if (config!.GetScoutingSlotUnlocked(i, PlayerLevel)) tile.EnableNode(node);
            else tile.EnableNode(config.GetScoutingSlotUnlockedLevel(i));
        }
        // DelayedScoutingUpdate loops without end, so the earlier run is stopped first; otherwise
        // each reload would add another loop placing the same tiles.
        StopRoutine(nameof(DelayedScoutingUpdate));
        StartRoutine(nameof(DelayedScoutingUpdate));
    }

    /// <summary>
    /// Rebuilds a character's tile and map figure from the saved record, so it also serves after an
    /// ad has moved the expedition's end. A character that is not scouting, or whose record is
    /// empty or unreadable, changes nothing.
    /// </summary>
    public void LoadScoutingCharacter(ePlayerCharacter c)
    {
        var record = Player?.GetCharacter(c);
        if (record is null || string.IsNullOrEmpty(record.StatusData.customData) || record.StatusData.gameMode != eGameMode.SCOUTING) return;
        if (ScoutingExpedition.Of(record) is not { } e) return;
        GetScoutingObject((int)e.Node)?.EnableNode(c, e.End, e.Duration);
        MenuManager.RaiseUnitScout(c, e.Node, OnUnitScout);
    }

    /// <summary>
    /// The character being sent stands in "Idle" while stateProgress is on, because
    /// DelayedInitScout plays its "ScoutEntry" later; the others go straight to "ScoutIdle".
    /// </summary>
    void OnUnitScout(ePlayerCharacter c) =>
        MenuManager.RaiseUnitAnim(c, stateProgress && c == selectedCharacter ? "Idle" : "ScoutIdle");

    // ---- sending ----

    void OnSelectScoutNode(eScoutNode node)
    {
        if (InTransition) return;
        // The SQUAD state change hands this node to the squad screen, and OnSquadSelect later
        // prices the same one.
        selectedNode = node;
        ChangeState(eScoutingState.SQUAD);
        ExitQuestInfo();
        KXA.SendScout(Step.EXPLORE, (int)node);
    }

    public void OnSquadSelect(ePlayerCharacter c)
    {
        // None is the squad screen's answer for backing out: the selection is dropped and the
        // nodes come back without any charge.
        if (c == ePlayerCharacter.None)
        {
            selectedCharacter = ePlayerCharacter.None;
            ChangeState(eScoutingState.SCOUTING);
            Ui?.HideSquad();
            return;
        }
        var record = Player?.GetCharacter(c);
        if (record is null) return;
        if (record.StatusData.bIsActive)
        {
            Debug.Log("Player already scouting?!?!");
            return;
        }
        // Stored before the debit because InitScoutNode receives just a success flag;
        // DelayedInitScout takes the character from this field.
        selectedCharacter = c;
        if (NodeData(selectedNode) is not { } node) return;
        // Two prices are kept: the node's adjusted price in totalCost, and what this character
        // pays after its own reduction in reducedCost. The debit uses the second, and the
        // analytics events carry both.
        int adjusted = node.getAdjustedPrice();
        int price = PlayerCharacterData.GetScoutingCost(record.StatData!, record.LevelFactor, adjusted);
        totalCost = adjusted;
        reducedCost = price;
        // A price reduced to 0 skips the wallet and starts at once. A price of 5, say, goes to
        // AttemptDebit, and InitScoutNode then runs as its callback with the outcome.
        if (price < 1) InitScoutNode(true);
        else Player!.Wallet.AttemptDebit(node.CostEntry.Type, price, "SCOUTING_ENTRY", 1, InitScoutNode, false, null, null, ePlayerCharacter.None);
    }

    public void InitScoutNode(bool success)
    {
        if (!success)
        {
            Debug.Log("Too poor to scout!");
            return;
        }
        StopRoutine(nameof(DelayedInitScout));
        StartRoutine(nameof(DelayedInitScout));
    }

    IEnumerator DelayedInitScout()
    {
        Ui?.ShowBlocker();
        // Must be set before State changes below: ChangeState stops all of the screen's routines
        // unless stateProgress is on, and that would end this one halfway. It also makes the back
        // button answer with a toast.
        stateProgress = true;
        var c = selectedCharacter;
        if (NodeData(selectedNode) is not { } node || Player?.GetCharacter(c) is not { } record)
        {
            EngineLog.Error("Can't start null node: " + selectedNode);
            stateProgress = false;
            Ui?.HideBlocker();
            yield break;
        }
        // The route's full time is kept for analytics, while the character's shortened time sets
        // the real end. With now at 1000 and a duration of 600, the tile is given the end 1600.
        long duration = PlayerCharacterData.GetScoutingTime(record.StatData, record.LevelFactor, node.RouteSeconds);
        totalScoutTime = node.RouteSeconds;
        reducedScoutTime = duration;
        long now = GameManager.TimeInSeconds;
        // The expedition goes on the record before the state change, since that change can reload
        // the tiles from the characters' records and would otherwise find this node without its
        // character.
        ScoutingExpedition.SetCustomData(node, record, Activities);
        Player.UpdateCharactersScouting();
        // The setter just starts DelayedChangeState, which stores the state some frames later; the
        // loop below waits for that before the departure plays. The waits after it add up to 3.6
        // seconds.
        State = eScoutingState.SCOUTING;
        GetScoutingObject((int)selectedNode)?.EnableNode(c, duration + now, duration);
        KXA.SendScout(Step.SCOUTING, (int)selectedNode, (int)c, record.CombatRating, totalScoutTime, reducedScoutTime, totalCost, reducedCost);
        GameManager.RequestSave(false, false);
        while (_state != eScoutingState.SCOUTING) yield return null;
        MenuManager.RaiseUnitDissolve(c, true, 0f, false);
        yield return WaitSeconds.For(1.5f);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Dissolve", false);
        MenuManager.RaiseUnitDissolve(c, false, 0.5f, false);
        yield return WaitSeconds.For(0.35f);
        MenuManager.RaiseUnitAnim(c, "ScoutEntry");
        yield return WaitSeconds.For(1f);
        // With stateProgress on, the state change left the tiles faded to 0, so they are brought
        // back here once the character has left.
        panelScouting?.Enable(false);
        FadeScouting(1f, 1f);
        yield return WaitSeconds.For(0.75f);
        selectedNode = eScoutNode.Node1;
        selectedCharacter = ePlayerCharacter.None;
        Ui?.HideBlocker();
        MenuManager.Instance?.territories?.RefreshMap(Hub.PanelMenuNavigation.NavigationSubState.STORY_QUESTS);
        stateProgress = false;
    }

    // ---- skipping ----

    void OnSkipScoutNode(eScoutNode node, ePlayerCharacter c, Currency price)
    {
        if (c == ePlayerCharacter.None || InTransition) return;
        if (Player?.GetCharacter(c) is not { } record)
        {
            Debug.Log("Invalid data..?");
            return;
        }
        // The popup's callback receives neither node, character nor price, so all three are kept
        // in fields for OnPopupSkip.
        selectedskipCost = price;
        selectedNode = node;
        selectedCharacter = c;
        if (NodeData(node) is not { } data) return;
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupPurchase>("PanelPurchase", "", OnPopupSkip);
        adSkipPopup = popup;
        string title = LocalizedText.Get("k_POP_SC_RETRIEVE_TITLE");
        // With an ad on offer the popup has a centre button for it beside the gem option;
        // otherwise it offers the gem price alone.
        if (isVideoAvaliable && PanelMenuScoutingObject.CanShowAd)
        {
            string body = string.Format(CultureInfo.InvariantCulture, LocalizedText.Get("k_PP_SCOUTINGPOPAD"),
                "[FFBA4FFF]" + price.Amount.ToString(CultureInfo.InvariantCulture) + "[FFFFFF]",
                "[FFBA4FFF]" + data.AdSkipMins.ToString(CultureInfo.InvariantCulture) + "[FFFFFF]");
            popup.ShowPopupWithAdOption(title, body, eCurrency.Gems, price.Amount, GetScoutingObject((int)node)?.TimeLeft ?? 0, null);
            KXA.OnScreen(KXA.eScreenNames.Pop_Up_Scout_Skip_Ads);
        }
        else
        {
            string name = LocalizedText.Get(record.StatData?.Name ?? c.ToString());
            popup.ShowPopup(title, string.Format(CultureInfo.InvariantCulture, LocalizedText.Get("k_POP_SC_RETRIEVE"), price.Amount, name), eCurrency.Gems, price.Amount, null);
            KXA.OnScreen(KXA.eScreenNames.Pop_Up_Scout_Skip_Currency);
        }
    }

    public void OnPopupSkip(string tag, PopupButtonClick button, PopUpBase popup)
    {
        // Without a network the popup stays open and adSkipPopup keeps it, so the player can press
        // again once the connection is back.
        if (!PanelMenuScouting.NetworkAvailable())
        {
            FloatingText.Show(LocalizedText.Get("k_POP_NETWORK_INACTIVE"), FloatingText.Red, 3f);
            return;
        }
        if (button == PopupButtonClick.CenterButtonClick)
        {
            // Minutes become seconds, with 30 minutes when the node has no data: 30 * 60 gives a
            // reduction of 1800.
            float reduction = (NodeData(selectedNode)?.AdSkipMins ?? 30) * 60f;
            t_scoutObj = GetScoutingObject((int)selectedNode);
            // Copied to locals for the ad's callback, because the selection fields may have
            // changed by the time the ad ends.
            var node = selectedNode;
            var c = selectedCharacter;
            KXAdSupportManager.ShowVideoRewardAd(AdPlacement, info => OnSkipAdResult(info, node, c, reduction));
        }
        else if (button == PopupButtonClick.LeftButtonClick && Player is { } player)
        {
            // Nothing is debited here: the check decides between the store prompt and the claim,
            // and the claim carries the price.
            if (player.Wallet.Gems < selectedskipCost.Amount)
            {
                PopupManager.GetInstance.ActivatePopUp<PanelPopupYesNo>("PanelYesNo", "", OnPopupStore)
                    .ShowPopup(LocalizedText.Get("k_POP_SC_GEMS_TITLE"), LocalizedText.Get("k_POP_SC_GEMS"), "", null);
                KXA.OnScreen(KXA.eScreenNames.Pop_Up_Scout_Skip_Currency);
            }
            // The price is paid as part of the claim: a kill at any moment leaves both or neither.
            else if (GetScoutingObject((int)selectedNode) is { } tile)
                ClaimScoutNode(selectedNode, selectedCharacter, Step.RETRIEVE, new Currency(tile.SkipCost.Type, tile.SkipCost.Amount));
        }
        adSkipPopup = null;
        popup.ClosePopup(true);
    }

    void OnSkipAdResult(AdRequestInfo info, eScoutNode node, ePlayerCharacter c, float reduction)
    {
        KXAdSupportManager.ResumeAudio();
        // Both flags are needed: an ad that ran without releasing its reward gets the same notice
        // as one that failed, and the time stays as it was.
        if (!info.isRequestSuccessfull || !info.shouldReleaseReward)
        {
            PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>("PanelOk", "Ok", static (_, _, p) => p.ClosePopup(true))
                .ShowPopup(LocalizedText.Get("k_POP_VIDEO_HEADER"), LocalizedText.Get("k_POP_VIDEO_INVALID"), "Ok", null);
            KXA.OnScreen(KXA.eScreenNames.Pop_Up_Ads_Unavailable);
            return;
        }
        KXA.OnScreen(KXA.eScreenNames.Watch_Ads);
        var tile = GetScoutingObject((int)node);
        // Read before the offset is applied, so the reduction counts once. With 2400 seconds left
        // and 1800 off, newTime is 600; with 1200 left it stops at 0, and the tile then goes to
        // its claim state.
        double left = tile?.TimeLeft ?? 0;
        long newTime = Math.Max(0, (long)(left - reduction));
        // The offset is stored in the activities first because SetCustomDataOffset is given them
        // to rewrite the character's record. LoadScoutingCharacter then reads that record, so the
        // order of these steps matters.
        Activities?.SetScoutOffset(node, reduction);
        ScoutingExpedition.SetCustomDataOffset(NodeData(node), Player?.GetCharacter(c), Activities);
        GameManager.RequestSave(true, false);
        LoadScoutingCharacter(c);
        if (newTime == 0) StartRoutine(DelayedSetClaimState(t_scoutObj));
        KXA.OnTransaction(KXA.eTransactionType.Source, KXA.eReward.TIME_BONOUS, (long)reduction, (long)(tile?.TimeLeft ?? 0), (int)ePlayerCharacter.None, null, null, null, null);
        Debug.LogFormat("Scouting ad: reductSecs={0} scoutObj2.timeLeft={1} newTime={2}", reduction, left, newTime);
    }

    static IEnumerator DelayedSetClaimState(PanelMenuScoutingObject? tile)
    {
        yield return WaitSeconds.For(0.5f);
        tile?.SetNormalState();
        tile?.SetClaimState();
    }

    public void OnPopupStore(string tag, PopupButtonClick button, PopUpBase popup)
    {
        if (button == PopupButtonClick.LeftButtonClick)
        {
            Hub.PanelMenuNavigation.RaiseAttemptNavigation(Hub.PanelMenuNavigation.NavigationState.STORE, Hub.PanelMenuNavigation.NavigationSubState.STORE_MAIN);
            Hub.MenuScreenLinks.RaiseStoreSubNavigationWithText("k_LT_GEMS");
        }
        popup.ClosePopup(true);
    }

    protected override void OnAppFocus(bool focused)
    {
        // Acts on regaining focus, not on losing it: a skip popup left open is closed, and the
        // player must ask again from the tile.
        if (!focused || SkipPopup is not { } popup) return;
        adSkipPopup = null;
        popup.ClosePopup(true);
    }

    // ---- claiming ----

    void OnClaimScoutNode(eScoutNode node, ePlayerCharacter c)
    {
        if (InTransition) return;
        ClaimScoutNode(node, c, Step.CLAIM);
    }

    /// <summary>
    /// Gives the reward and frees the character, then waits for its item write; a recall's price (the expedition
    /// brought back at once) is paid as part of the claim (see <see cref="ScoutingRecall"/>).
    /// </summary>
    public void ClaimScoutNode(eScoutNode node, ePlayerCharacter c, Step step, Currency? price = null)
    {
        if (bWaitForSuccess) return;
        Ui?.ShowBlocker();
        selectedNode = node;
        selectedCharacter = c;
        // Set before Begin, which may report the result before it returns. OnClaimWritten would
        // then clear the flag, and setting it afterwards would leave the screen refusing claims.
        bWaitForSuccess = true;
        KXA.SendScout(step, (int)node, (int)c, Player?.GetCharacter(c)?.CombatRating, totalScoutTime, reducedScoutTime, totalCost, reducedCost);
        // Stored before Begin because GrantClaim, which the claim calls back, reads it for the
        // holdings log.
        claimPrice = price;
        claim = new ScoutingClaim(node, c, OnClaimWritten, () => GrantClaim(node, c), CreditClaimCards, price);
        // A refused claim undoes the flag, the claim and the blocker, so the player can try again.
        if (!claim.Begin())
        {
            bWaitForSuccess = false;
            claim = null;
            Ui?.HideBlocker();
            return;
        }
        // A flag still set means that the result is outstanding, so the timeout starts. If the
        // claim finished inside Begin, claim is already null and there is nothing to time.
        if (bWaitForSuccess) StartRoutine(DelayedClaimTimeout(claim));
    }

    IEnumerator DelayedClaimTimeout(ScoutingClaim waiting)
    {
        // Counts real time, so a changed game speed does not stretch the wait. The claim comes in
        // as a parameter, so the timeout reaches its own claim even if the field has moved on.
        yield return WaitRealSeconds.For(ScoutingClaim.TimeoutSeconds);
        waiting.TimeOut();
    }

    void OnClaimWritten(ScoutingClaim done)
    {
        // Drops a result from a claim that is no longer current, so a late answer cannot start the
        // reward sequence twice.
        if (!ReferenceEquals(done, claim)) return;
        claim = null;
        bWaitForSuccess = false;
        // The reward is given either way (a later start frees the character on the account); the quests count
        // the claim only once it is confirmed.
        if (done.Result == ScoutingClaim.Outcome.Written) OnScoutQuestActionsEvent?.Invoke(done.Character, WeaponUsed());
        StopRoutine(nameof(DelayedClaimScout));
        StartRoutine(nameof(DelayedClaimScout));
    }

    /// <summary>
    /// GrantClaim leaves the chest and the lesson's state here for DelayedClaimScout, which runs
    /// later as a separate routine.
    /// </summary>
    eChestType claimedChest;
    bool claimTutorialDone;
    Currency? claimPrice;
    readonly List<RewardData> claimCards = [];

    /// <summary>
    /// The claim's reward, given before the character is freed: the option the node held (direct rewards queued, cards
    /// also cached under grant ids of their own until the account holds them; a chest given), the node freed, and the
    /// scouting lesson's first node made afresh.
    /// </summary>
    void GrantClaim(eScoutNode node, ePlayerCharacter c)
    {
        var cache = Player?.ScoutingCache;
        // Freeing the node rotates its offer: the claimed option is then the cached copy.
        cache?.GetNodeCache(node)?.Reset();
        var reward = cache?.GetNodeCache(node)?.CachedReward;
        var chest = eChestType.NONE;
        // Each entry is a kind and its change, for the log line below. A recall for 20 gems that
        // yields a chest lists scouts -1, gems -20 and that chest 1.
        var claimed = new List<(string, long)> { ("scouts", -1) };
        if (claimPrice is { } price) claimed.Add((price.Type == eCurrency.Gems ? "gems" : "gold", -price.Amount));
        if (reward is not null && RewardServices.ChestManager is { } chests)
        {
            // No chest type means direct rewards, queued as pending for DelayedClaimScout to show.
            // Character cards are also held in claimCards, which CreditClaimCards sends on.
            if (reward.chestType == eChestType.NONE)
            {
                var records = reward.GetRewards().Select(r => new RewardData(r.Origin, r)).ToList();
                claimCards.Clear();
                if (reward.rewardType is eRewardType.CHARACTER or eRewardType.CHARACTER_RARITY) ScoutingClaim.HoldCards(records, claimCards);
                chests.AddPendingRewards(records, false, false);
                claimed.AddRange(records.Select(ChestManager.HoldingsKind));
            }
            else if (reward.GetRewardChest() is { } given)
            {
                chest = reward.chestType;
                chests.GiveChest(given, 1, false);
                claimed.Add(("chest " + chest, 1));
            }
        }
        Qorvanguard.Game.Player.HoldingsLog.Change("the expedition of " + c + (claimPrice is null ? "" : " recalled and") + " claimed", [.. claimed]);
        var tutorials = GameManager.ProgressionData?.TutorialData;
        // Read before the lesson is marked complete below, so DelayedClaimScout can still tell
        // that this claim belongs to it. Without progression data the lesson counts as done, which
        // is why tutorials cannot be null inside the branch.
        claimTutorialDone = tutorials?.GetTutorialComplete(eTutorial.SCOUTING) ?? true;
        if (!claimTutorialDone)
        {
            cache?.ReinitializeNode(eScoutNode.Node1);
            tutorials!.SetTutorialComplete(eTutorial.SCOUTING);
        }
        claimedChest = chest;
        GameManager.RequestSave(false, false);
    }

    /// <summary>
    /// The claim's cards, credited once the claim is on disk, each under its grant's id: a later start that finds the
    /// grant still cached sends it again under that id, and the account applies it once.
    /// </summary>
    void CreditClaimCards() => ScoutingClaim.CreditCards(claimCards);

    /// <summary>
    /// Plays the claim's presentation; the reward itself was given in GrantClaim. The blocker and
    /// stateProgress stay on when it ends, and DelayedClaimReward releases them after the reward
    /// window calls OnClaimReward.
    /// </summary>
    IEnumerator DelayedClaimScout()
    {
        var node = selectedNode;
        var c = selectedCharacter;
        var config = NodeData(node);
        if (config is null)
        {
            EngineLog.Error("Can't claim null node: " + node);
            Ui?.HideBlocker();
            yield break;
        }
        var loot = MenuManager.Instance?.map?.GetNodeLoot(node);
        Ui?.ShowBlocker();
        stateProgress = true;
        var cache = Player?.ScoutingCache;
        var chest = claimedChest;
        bool tutorialDone = claimTutorialDone;
        // The lesson's claim re-created the first node, so its tile is initialised from that
        // node's configuration and cache instead of being enabled with the usual offer.
        if (!tutorialDone) config = NodeData(eScoutNode.Node1) ?? config;
        yield return null;
        FadeScouting(0f, 0.25f);
        MenuManager.RaiseUnitAnim(c, "ScoutExit");
        MenuManager.RaiseUnitDissolve(c, true, 0.5f, true);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Dissolve", false);
        yield return WaitSeconds.For(0.5f);
        MenuManager.RaiseUnitReset(c);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "ChestSpin", false);
        if (chest == eChestType.NONE) UIManager.ShowRewards(RewardServices.ChestManager?.PendingRewards ?? [], OnClaimReward);
        else UIManager.ShowChestReward("SCOUTING", chest, RewardStart(loot), new Vector3(0.85f), OnClaimReward);
        if (tutorialDone) GetScoutingObject((int)node)?.EnableNode(config);
        else GetScoutingObject((int)node)?.InitializeNode(config, cache?.GetNodeCache(node));
        Player?.UpdateCharactersScouting();
        if (!tutorialDone && Online.OnlineServices.Facade is not null && !Online.KX_AsyncMultiplayer.IsLoginCreated)
            DropDownNotification.ShowMessage(LocalizedText.Get("k_DP_LOGIN_REQUEST"), (string?)null, null, eNotificationType.Normal, null, 0.5f, 7f, false);
        OnScottingComplete?.Invoke(1);
        GameManager.AchivementManager?.OnScottingComplete?.Invoke(1);
    }

    /// <summary>Where the chest's flight starts: the node's loot marker a little raised, in the UI's world.</summary>
    static Vector3 RewardStart(MapNodeLoot? loot)
    {
        // Goes from world to screen to UI coordinates. Without a loot marker or a camera the
        // flight starts from the origin.
        var cam = MenuManager.Instance?.cameraMain?.GetComponent<Camera>();
        if (loot is null || cam is null) return Vector3.Zero;
        var screen = cam.WorldToScreenPoint(loot.Transform.Position + new Vector3(0f, 0.125f, 0f));
        var ui = UIRoot.ScreenToUI(new Vector2(screen.X, screen.Y));
        return new Vector3(ui.X, ui.Y, 0f);
    }

    public void OnClaimReward()
    {
        StopRoutine(nameof(DelayedClaimReward));
        StartRoutine(nameof(DelayedClaimReward));
    }

    IEnumerator DelayedClaimReward()
    {
        yield return null;
        UIManager.ToggleCamera(UIManager.CameraScouting);
        // Reloaded before the fade and the unblocking, so the player gets the tiles back already
        // showing the freed node.
        LoadScoutingObjects();
        FadeScouting(1f, 1f);
        Ui?.HideBlocker();
        stateProgress = false;
    }

    /// <summary>The home screen granted the node's reward itself: the tile shows the node free again.</summary>
    public void RefreshNode(eScoutNode node)
    {
        if (NodeData(node) is { } config) GetScoutingObject((int)node)?.EnableNode(config);
        Player?.UpdateCharactersScouting();
    }
}
