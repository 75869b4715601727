/*
 * Plays scouting expeditions from the tap on a tile to the claimed reward, with restarts, kills,
 * ads, gems and failed writes in between. Most tests credit gold, open the screen and call the
 * fixture's Send, then move the scripted clock and call StartRun to come back over the same save.
 * The outcome is read from three places that must agree: the tile's state, the character's
 * StatusData and the node's cache entry. A claim grants its reward first and frees the character
 * afterwards, and the interrupted claims check that this gap never loses or doubles a reward.
 */
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Ui.Campaign;
using NodeState = Qorvanguard.Game.Ui.Campaign.PanelMenuScoutingObject.NodeState;

namespace Qorvanguard.Game.Tests.Campaign;

/// <summary>An expedition from the scouting screen: sent, carried over a restart, shortened by ads, claimed, and claimed again after a failed write.</summary>
public sealed class ScoutingExpeditionTests : ScoutingFixture
{
    /// <summary>
    /// Read anew on each use, because StartRun refills Owned from the profile; after a restart the
    /// tests rely on the same character still coming first.
    /// </summary>
    ePlayerCharacter Scout => Owned[0];

    /// <summary>
    /// The expedition as kept with the character: node, end time, duration and the seconds cut off,
    /// joined by semicolons.
    /// </summary>
    string Record => Player.GetCharacter(Scout)!.StatusData.customData;

    void Gold(int amount) => Player.Wallet.AttemptCredit(eCurrency.Gold, amount, null, false, null, "TEST");

    /// <summary>
    /// Needs an active expedition on Node1, since only then does the tap open the skip popup. The
    /// button's callback is called directly, so whether the popup shows its ad button plays no part
    /// here.
    /// </summary>
    void WatchAd()
    {
        Tile(eScoutNode.Node1).OnButton_Select();
        var popup = Screen.SkipPopup!;
        Assert.NotNull(popup);
        Screen.OnPopupSkip("", PopupButtonClick.CenterButtonClick, popup);
        Ads.Answer(true, 1);
        Seconds(0.1f);
    }

    [Fact]
    public void Sent_restarted_cut_by_two_ads_claimed_and_claimed_again_after_a_failed_write()
    {
        Gold(500);
        long gold = Player.Wallet.Gold;
        // Taken before the frames that open and send. The exact end time in the record, t0 +
        // duration, matches only while those frames leave the scripted clock on the same second.
        long t0 = GameManager.TimeInSeconds;
        OpenScouting();
        var node = RewardServices.Scouting!.GetScoutingNode(eScoutNode.Node1)!;
        Assert.Equal(eChestType.SILVER, Player.ScoutingCache.GetNodeCache(eScoutNode.Node1)!.Reward!.chestType);
        Send(eScoutNode.Node1, Scout);
        long duration = node.TimeTotal;
        Assert.Equal("Node1;" + (t0 + duration) + ";" + duration + ";0", Record);
        Assert.Equal(gold - node.CostEntry.Amount, Player.Wallet.Gold);
        Assert.Equal(NodeState.ACTIVE, Tile(eScoutNode.Node1).State);
        Assert.Equal(Scout, Player.ScoutingCache.GetNodeCache(eScoutNode.Node1)!.CharID);

        // A restart over the same data folder, 1000 s later on the server clock: the countdown is back.
        Clock.Advance(1000);
        StartRun();
        OpenScouting();
        var tile = Tile(eScoutNode.Node1);
        Assert.Equal(NodeState.ACTIVE, tile.State);
        Assert.Equal(Scout, tile.CharID);
        Assert.InRange(tile.TimeLeft, duration - 1000 - 2, duration - 1000);
        // A node of three hours fits this label: 10800 - 1000 = 9800 s, which is 2 h 43 min 20 s.
        Assert.StartsWith("02h 43m", tile.labelTime!.Text);
        Assert.Contains(Backend.LastTexts, t => t.StartsWith("02h 43m", StringComparison.Ordinal));
        Assert.Contains("Skip", Backend.LastTexts);
        // One gem less than the 18 asked right after sending, so the price follows the time left.
        Assert.Equal(17, tile.SkipCost.Amount);

        // Two ads of 30 minutes each: 3600 s off, kept in the record's offset.
        PanelMenuScoutingObject.AdVariable = static () => "true";
        double before = tile.TimeLeft;
        WatchAd();
        WatchAd();
        // End time and duration stay as they were sent and only the last field grows, so the time
        // left is the end less the clock less the offset.
        Assert.Equal("Node1;" + (t0 + duration) + ";" + duration + ";3600", Record);
        Assert.Equal(3600, Player.GetCharacter(Scout)!.StatusData.timeOffset);
        Assert.InRange(tile.TimeLeft, duration - 1000 - 3600 - 1, duration - 1000 - 3600);
        Assert.True(before - tile.TimeLeft > 3598);

        // Past the end after a restart the tile is ready at once.
        Clock.Advance(duration);
        StartRun();
        OpenScouting();
        tile = Tile(eScoutNode.Node1);
        Assert.Equal(NodeState.COMPLETE, tile.State);
        Assert.Contains("Claim", Backend.LastTexts);
        Assert.Contains("Returned", Backend.LastTexts);
        int silver = RewardServices.ChestManager!.GetChestCount(eChestType.SILVER);

        // The claim gives the chest before the character is freed; the character's item write then fails: the chest
        // stays given once, the character free and the node marked claimed, so a later start finishes the freeing.
        AsyncQORUserInventory.Write = c => KX_AsyncMultiplayer.RaiseUpdateUserItemFailure(500, "down", Qorvanguard.Game.Player.PlayerData.InventoryName(c.CharID));
        // The failing write is put in only now, so the sending and both restarts ran without it
        // and the claim's own write is the one that fails.
        tile.OnButton_Select();
        Seconds(3f);
        Assert.Equal(silver + 1, RewardServices.ChestManager!.GetChestCount(eChestType.SILVER));
        Assert.Equal(eGameMode.NONE, Player.GetCharacter(Scout)!.StatusData.gameMode);
        Assert.Equal(Scout, Player.ScoutingCache.GetNodeCache(eScoutNode.Node1)!.ClaimedBy);
        // A failed write must end the wait as well; a raised blocker would leave the menu without
        // input.
        Assert.False(Screen.WaitingForWrite);
        Assert.False(Blocked);

        // After a reload, whose start sends the freeing again, the node is free and nothing is claimable again; a
        // start that finds the character free drops the mark.
        AsyncQORUserInventory.ResetForTests();
        StartRun();
        OpenScouting();
        Assert.Equal(silver + 1, RewardServices.ChestManager!.GetChestCount(eChestType.SILVER));
        Assert.Equal(eGameMode.NONE, Player.GetCharacter(Scout)!.StatusData.gameMode);
        Assert.Equal(NodeState.IDLE, Tile(eScoutNode.Node1).State);
        Assert.False(Player.ScoutingCache.GetNodeCache(eScoutNode.Node1)!.IsOccupied);
        // The start above has already freed the character, so this further pass finds him free and
        // can clear ClaimedBy.
        Player.ScoutingCache.Initialize();
        Assert.Equal(ePlayerCharacter.None, Player.ScoutingCache.GetNodeCache(eScoutNode.Node1)!.ClaimedBy);
    }

    [Fact]
    public void A_claim_killed_before_the_character_is_freed_on_the_account_is_finished_by_the_next_start_and_gives_its_chest_once()
    {
        Gold(500);
        OpenScouting();
        Send(eScoutNode.Node1, Scout);
        // One second past the full time, so the restarted run finds the expedition over.
        Clock.Advance(RewardServices.Scouting!.GetScoutingNode(eScoutNode.Node1)!.TimeTotal + 1);
        StartRun();
        OpenScouting();
        int silver = RewardServices.ChestManager!.GetChestCount(eChestType.SILVER);
        var away = Player.GetCharacter(Scout)!.StatusData;
        // The values are copied out before the claim sets the character to NONE, so they can be
        // put back later as the account's copy.
        var expedition = (away.gameMode, away.timeEnd, away.timeOffset, away.customData);

        // The claim's save holds the chest and the claimed node; the freeing never reaches the account, whose copy
        // of the character still has it away when the next start reads it.
        AsyncQORUserInventory.Write = static _ => { };
        Tile(eScoutNode.Node1).OnButton_Select();
        // One frame is enough for the claim to give the chest and mark the node. The save that
        // follows by hand fixes that state on the device.
        Host.RunFrames(1);
        GameManager.SaveData!.Save(true, false);
        AsyncQORUserInventory.ResetForTests();
        StartRun();
        // Puts the character back on the expedition while the node is already marked as claimed.
        // Initialize must then free him on the strength of the mark and give no second chest.
        Player.GetCharacter(Scout)!.StatusData.Set(expedition.gameMode, expedition.timeEnd, expedition.timeOffset, expedition.customData);
        Player.ScoutingCache.Initialize();
        Assert.Equal(eGameMode.NONE, Player.GetCharacter(Scout)!.StatusData.gameMode);
        Assert.Equal(silver + 1, RewardServices.ChestManager!.GetChestCount(eChestType.SILVER));

        // The start after it finds the character free: the claim is done, nothing more is given.
        Player.ScoutingCache.Initialize();
        Assert.Equal(ePlayerCharacter.None, Player.ScoutingCache.GetNodeCache(eScoutNode.Node1)!.ClaimedBy);
        OpenScouting();
        Assert.Equal(NodeState.IDLE, Tile(eScoutNode.Node1).State);
        Assert.Equal(silver + 1, RewardServices.ChestManager!.GetChestCount(eChestType.SILVER));
    }

    [Fact]
    public void A_claims_cards_leave_for_the_account_only_once_the_claim_is_saved_so_a_kill_as_they_leave_never_claims_it_again()
    {
        // The facade is static, so the finally clears it even after a failed assert; otherwise
        // later tests would run as logged in.
        try
        {
            Gold(500);
            OpenScouting();
            // The node's option of fighter cards.
            Player.ScoutingCache.GetNodeCache(eScoutNode.Node1)!.SetRewardIndex(3);
            // Guards the set-up: if index 3 were not the card option, the rest would test another
            // kind of reward.
            Assert.Equal(eRewardType.CHARACTER_RARITY, Player.ScoutingCache.GetNodeCache(eScoutNode.Node1)!.Reward!.rewardType);
            Send(eScoutNode.Node1, Scout);
            Clock.Advance(RewardServices.Scouting!.GetScoutingNode(eScoutNode.Node1)!.TimeTotal + 1);
            StartRun();
            OpenScouting();
            // Logged in: a card grant stays cached, under its id, until the account holds it.
            OnlineServices.Facade = new Qorvanguard.Game.Tests.Rewards.LoggedInFacade();

            // The process dies as the first card is credited: the account has it from then on.
            Dictionary<string, byte[]>? atTheCredit = null;
            int sent = 0;
            void Credited(Qorvanguard.Game.Player.Owned.PlayerCharacterData _, int n, bool __, string? ___)
            {
                // Only the first credit takes the snapshot, while each later one still adds to the
                // count of cards sent.
                atTheCredit ??= Files();
                sent += n;
            }
            Qorvanguard.Game.Player.PlayerData.OnCharacterAddedEvent += Credited;
            try
            {
                Tile(eScoutNode.Node1).OnButton_Select();
                Host.RunFrames(1);
            }
            finally { Qorvanguard.Game.Player.PlayerData.OnCharacterAddedEvent -= Credited; }
            Assert.NotNull(atTheCredit);
            Assert.True(sent > 0);

            // The next start holds the claim: the node is not claimable again, and the cards come once, under their ids.
            AsyncQORUserInventory.ResetForTests();
            // StartRun tears the old run down, its flush included, before it applies these files,
            // so nothing saved after the first credit reaches the new run.
            StartRun(killedAt: atTheCredit);
            OpenScouting();
            Assert.NotEqual(NodeState.COMPLETE, Tile(eScoutNode.Node1).State);
            var offered = RewardServices.ChestManager!.PendingRewards.Where(r => r.Type == eRewardType.CHARACTER).ToList();
            // Since sent is above zero, equal sums also rule out an empty list, on which the check
            // of the ids below would pass without looking at anything.
            Assert.Equal(sent, offered.Sum(r => r.Count));
            Assert.All(offered, r => Assert.True(r.bFromCached && r.Id != null, "a card offered without its grant's id"));
        }
        finally { OnlineServices.Facade = null; }
    }

    /// <summary>
    /// A blocker panel that does not exist counts as not blocking.
    /// </summary>
    bool Blocked => Ui[UIPanelId.Blocker] is { } b && b.GameObject.ActiveSelf;

    [Fact]
    public void Gems_bring_a_scout_back_at_once_and_too_few_gems_offer_the_store()
    {
        Gold(500);
        OpenScouting();
        Send(eScoutNode.Node1, Scout);
        var tile = Tile(eScoutNode.Node1);
        int price = tile.SkipCost.Amount;
        Assert.Equal(18, price);

        // Without the ad variable the popup offers gems only; too few gems open the question about the store.
        tile.OnButton_Select();
        var popup = Screen.SkipPopup!;
        Assert.False(popup.objAd!.ActiveSelf);
        // The whole balance goes, so the price of 18 cannot be met.
        Player.Wallet.AttemptDebit(eCurrency.Gems, (int)Player.Wallet.Gems, null, 1, null, false, null, null, ePlayerCharacter.None);
        Screen.OnPopupSkip("", PopupButtonClick.LeftButtonClick, popup);
        Assert.IsType<Qorvanguard.Game.Shell.PanelPopupYesNo>(PopupManager.Current);
        Assert.Equal(NodeState.ACTIVE, tile.State);
        PopupManager.Current!.ClosePopup(true);

        // Read after the debit. Exactly the price is credited next, so ending on this figure shows
        // that the price was taken once.
        long gems = Player.Wallet.Gems;
        Player.Wallet.AttemptCredit(eCurrency.Gems, price, null, false, null, "TEST");
        int silver = RewardServices.ChestManager!.GetChestCount(eChestType.SILVER);
        tile.OnButton_Select();
        Screen.OnPopupSkip("", PopupButtonClick.LeftButtonClick, Screen.SkipPopup!);
        // Paying also claims: the chest arrives and the character is free without another tap on
        // the tile.
        Seconds(3f);
        Assert.Equal(gems, Player.Wallet.Gems);
        Assert.Equal(silver + 1, RewardServices.ChestManager!.GetChestCount(eChestType.SILVER));
        Assert.Equal(eGameMode.NONE, Player.GetCharacter(Scout)!.StatusData.gameMode);
    }

    [Fact]
    public void Without_a_video_the_watch_button_changes_nothing_and_a_refused_video_says_so()
    {
        Gold(500);
        OpenScouting();
        Send(eScoutNode.Node1, Scout);
        PanelMenuScoutingObject.AdVariable = static () => "TRUE";
        string record = Record;
        Tile(eScoutNode.Node1).OnButton_Select();
        Ads.Available = false;
        Screen.OnPopupSkip("", PopupButtonClick.CenterButtonClick, Screen.SkipPopup!);
        // No video was asked for, yet the popup closes and the unchanged record shows that no time
        // was cut.
        Assert.Null(Ads.Pending);
        Assert.Null(Screen.SkipPopup);
        Assert.Equal(record, Record);

        Ads.Available = true;
        Tile(eScoutNode.Node1).OnButton_Select();
        Screen.OnPopupSkip("", PopupButtonClick.CenterButtonClick, Screen.SkipPopup!);
        Ads.Answer(false, 0);
        // The message lists the current popup and the queue, because the expected one may be
        // waiting behind another.
        Assert.True(PopupManager.Current is Qorvanguard.Game.Shell.PanelPopupOk, "current " + PopupManager.Current?.GetType().Name + " queue " + string.Join(",", PopupManager.GetInstance.Queue.Select(p => p.GetType().Name + ":" + p.CallbackTag + ":" + p.priorityOrder)));
        Assert.Equal(record, Record);
    }

    [Fact]
    public void The_first_claim_of_the_tutorial_node_completes_the_tutorial_and_rolls_node_1_anew()
    {
        GameManager.ProgressionData!.TutorialData.ResetTutorial(Qorvanguard.Game.Player.eTutorial.SCOUTING);
        // Called without first, so the run does not complete the tutorials again and the reopened
        // lesson stays open.
        StartRun();
        OpenScouting();
        long gold = Player.Wallet.Gold;
        Send(eScoutNode.Node1, Scout);
        // This test credits no gold: the tutorial's expedition is free, so the balance must not
        // move.
        Assert.Equal(gold, Player.Wallet.Gold);
        // Seven days, 604800 s, to be past the node's end.
        Clock.Advance(7 * 86400);
        // There is no restart here, so the tiles are loaded again to take in the moved clock.
        Screen.LoadScoutingObjects();
        Host.RunFrames(2);
        Tile(eScoutNode.Node1).OnButton_Select();
        Seconds(3f);
        Assert.True(GameManager.ProgressionData!.TutorialData.GetTutorialComplete(Qorvanguard.Game.Player.eTutorial.SCOUTING));
        Assert.False(Player.ScoutingCache.GetNodeCache(eScoutNode.Node1)!.IsOccupied);
        Assert.Equal(NodeState.IDLE, Tile(eScoutNode.Node1).State);
    }

    [Fact]
    public void The_squad_screens_pick_sends_the_character()
    {
        Gold(500);
        OpenScouting();
        // The check is a static hook, so the earlier one is kept and put back in the finally for
        // the tests that follow.
        var network = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.NetworkAvailable;
        Qorvanguard.Game.Ui.Squad.PanelMenuSquad.NetworkAvailable = static () => true;
        try { PickInSquadScreen(); }
        finally { Qorvanguard.Game.Ui.Squad.PanelMenuSquad.NetworkAvailable = network; }
        Assert.Equal(eGameMode.SCOUTING, Player.GetCharacter(Owned[1])!.StatusData.gameMode);
        Assert.Equal(eScoutingState.SCOUTING, Screen.State);
        Assert.Equal(NodeState.ACTIVE, Tile(eScoutNode.Node1).State);
        Assert.Equal(Owned[1], Tile(eScoutNode.Node1).CharID);
    }

    /// <summary>
    /// Covers the stretch that Send skips by calling OnSquadSelect itself: here the squad panel's
    /// own buttons must bring the pick back to the scouting screen.
    /// </summary>
    void PickInSquadScreen()
    {
        Tile(eScoutNode.Node1).OnButton_Select();
        Seconds(1f);
        var squad = (Qorvanguard.Game.Ui.Squad.PanelMenuSquad)Ui[UIPanelId.MenuSquad]!;
        Assert.True(squad.GameObject.ActiveSelf);
        // The character has to be chosen for the team first, as the confirming button below takes
        // the choice made here.
        squad.GetStorySquadObject(Owned[1])!.OnButton_SelectForTeam();
        Seconds(0.5f);
        squad.OnButton_Select();
        // The same five seconds that Send allows for the start sequence.
        Seconds(5f);
    }
}
