/*
 * Runs the inventory flows through the facade against a test server and its database. The
 * constructor subscribes to the facade's events and writes them as short texts into one list;
 * tests send a request, step frames until the expected text appears, and then compare the
 * holdings, the database or the server's request log. Tests that use the catalogue log in first
 * and then call LoadCatalogue, since items are created by catalogue name. Later tests add the
 * AsyncUserInventory bridge and the AsyncQORUserInventory component, which turn holdings into
 * characters. The managers are static and are reset before and after each test.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Items;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Online.Inventory;

/// <summary>The facade's inventory requests, the inventory bridge and the characters-as-items rebuild, on the stand-in.</summary>
[Trait("Category", "OnlineInventory")]
public sealed class OnlineInventoryTests : FacadeFlowTest
{
    /// <summary>
    /// Handlers add to this list under its lock, and tests wait on a copy of it.
    /// </summary>
    readonly List<string> heard = [];
    readonly List<(AsyncUserInventory.InventoryAPI Api, bool Ok)> reports = [];

    /// <summary>
    /// The resets come before the new player data and the subscriptions, so a test starts with its
    /// own player and its own listeners.
    /// </summary>
    public OnlineInventoryTests()
    {
        GameManager.ResetForTests();
        UIManager.ResetForTests();
        AsyncQORUserInventory.ResetForTests();
        AsyncMessageManager.ResetForTests();
        BalanceData.LoadAll();
        GameManager.PlayerData = new PlayerData();
        // The tag is the last part of the text, so an event with an empty tag leaves a trailing
        // space; the waits below have to spell that space out.
        KX_AsyncMultiplayer.OnGlobalInventroySuccessEvent += (g, t) => Hear("catalogue " + t);
        KX_AsyncMultiplayer.OnUserInventroySuccessEvent += (u, t) => Hear("inventory " + t);
        KX_AsyncMultiplayer.OnUserInventoryUpdated += (u, t) => Hear("updated " + t);
        // A credit reported without an inventory gets the ending " elsewhere", so it cannot be
        // taken for a credit to the player's own holdings.
        KX_AsyncMultiplayer.OnUserInventoryCreditedEvent += (u, i, t) => Hear("credited " + i?.name + " " + i?.quantity + (u == null ? " elsewhere" : ""));
        KX_AsyncMultiplayer.OnUserInventoryDebitedEvent += (u, i, t) => Hear("debited " + i?.name + " " + i?.quantity);
        KX_AsyncMultiplayer.OnUserInventroyDebitFailureEvent += (c, s, t) => Hear("debit failed " + s);
        KX_AsyncMultiplayer.OnUpdateUserItemSuccessEvent += (u, i, t) => Hear("item " + i?.name + " " + i?.attributes.GetValueOrDefault("ITEMCUSTOMDATA"));
        AsyncMessageManager.AsyncUserInventoryEvent += (api, ok, inv, item) => { lock (reports) reports.Add((api, ok)); };
    }

    void Hear(string what)
    {
        lock (heard) heard.Add(what);
    }

    /// <summary>
    /// Returns a copy, so a search through it is not disturbed by a handler adding an entry
    /// meanwhile.
    /// </summary>
    List<string> Heard() { lock (heard) return [.. heard]; }

    /// <summary>
    /// The text has to equal a whole entry, not part of one. An entry from earlier in the test ends
    /// the wait at once, so clear the list before waiting for the same text again.
    /// </summary>
    void AwaitHeard(string what) => RunUntilReal(() => Heard().Contains(what), 15, what);

    /// <summary>
    /// An event can be heard while other requests are still running. Waiting for IsBusy to fall
    /// keeps those from changing the request log or the holdings during the checks that follow.
    /// </summary>
    void Settle() => RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 15, "the requests in flight");

    /// <summary>
    /// Needs a logged-in player and a facade that holds no items yet: the catalogue's answer starts
    /// the inventory fetch only then, and otherwise the second wait would run out.
    /// </summary>
    void LoadCatalogue()
    {
        Facade.LoadGlobalInventory("cat");
        // The argument "cat" does not come back as the event's tag, so the entry ends right after
        // the space.
        AwaitHeard("catalogue ");
        AwaitHeard("inventory ");
        Settle();
    }

    [Fact]
    public void The_catalogue_starts_the_inventory_fetch_and_requests_follow_the_holdings()
    {
        LoggedIn();
        LoadCatalogue();
        // The number of names the test server's catalogue gives; it has to follow when that
        // catalogue changes.
        Assert.Equal(62, Facade.GlobalInv!.Count);
        Assert.True(Facade.UserInv!.IsEmpty);

        Facade.TransferItemGlobalToUserInventory(KX_GlobalInventory.CreateItem("ch_Hathra", 2, null), "give");
        AwaitHeard("credited ch_Hathra 2");
        Assert.Equal(2L, Facade.UserInv.GetItem("ch_Hathra")!.quantity);
        Settle();

        // Refused before anything is counted or sent: more than held, items that are no cards and too many cards.
        int sent = Server.Requests.Entries.Count;
        // Two cards are held, so a debit of 3 is turned down on the client.
        Facade.DebitUserInventory(KX_GlobalInventory.CreateItem("ch_Hathra", 3, null), "over");
        Facade.TransferItemGlobalToUserInventory(new KX_Item(Guid.NewGuid().ToString("N"), "gold_bar", 1, (IDictionary<string, string>?)null), "mint");
        Facade.TransferItemGlobalToUserInventory(KX_GlobalInventory.CreateItem("ch_Hathra", KX_AsyncMultiplayer.MaxAcquireUnits + 1, null), "pile");
        // An update is refused as well when the item is not held, even though ch_Vesk is a proper
        // card name.
        Facade.UpdateUserInventoryItem(new KX_Item(Guid.NewGuid().ToString("N"), "ch_Vesk", 1, (IDictionary<string, string>?)null), new() { ["ITEMCUSTOMDATA"] = "x" }, "unheld");
        // One frame gives a request that was queued by mistake the chance to go out before the log
        // is compared.
        Host.Step(1f / 30f);
        Assert.Equal(sent, Server.Requests.Entries.Count);
        Assert.Equal(0, KX_AsyncMultiplayer.RequestCount);

        // One of the two cards is taken, which leaves one for the item update that follows; that
        // update needs a held item.
        Facade.DebitUserInventory(KX_GlobalInventory.CreateItem("ch_Hathra", 1, null), "take");
        AwaitHeard("debited ch_Hathra 1");
        Facade.UpdateUserInventoryItem(Facade.UserInv.GetItem("ch_Hathra"), new() { ["ITEMCUSTOMDATA"] = "packed" }, "data");
        AwaitHeard("item ch_Hathra packed");
        Settle();

        // With items held, a catalogue answer fetches no inventory.
        heard.Clear();
        // The list had to be emptied first, because the catalogue entry from the start of the test
        // would otherwise satisfy the wait before this answer arrives.
        Facade.LoadGlobalInventory("again");
        AwaitHeard("catalogue ");
        Settle();
        Assert.DoesNotContain("inventory ", Heard());
    }

    [Fact]
    public async Task An_acquisition_in_another_users_name_goes_out_and_the_server_refuses_it()
    {
        var user = LoggedIn();
        var other = "other_" + user;
        // The other account really exists, so the refusal is about whose account it is and not
        // about an unknown user.
        await Server.Nimbrel.Database.RunAsync(tx => Qorvanguard.StandIn.Nimbrel.Accounts.Create(tx, "username", other, DateTimeOffset.UtcNow));
        LoadCatalogue();
        var failures = new List<string?>();
        KX_AsyncMultiplayer.OnUserInventroyCreditFailureEvent += (c, m, t) => { lock (failures) failures.Add(t + " " + m); };
        // This overload takes the user in whose name the acquisition goes out. The client lets it
        // pass, which leaves the decision to the server.
        Facade.TransferItemGlobalToUserInventory(KX_GlobalInventory.CreateItem("ch_Hathra", 1, null), KX_User.Create(other, KX_AsyncMultiplayer.KX_Login_Type.UserName), "gift");
        RunUntilReal(() => { lock (failures) return failures.Count == 1; }, 15, "the refusal");
        Assert.Equal(["gift E_NOT_YOUR_ACCOUNT"], failures);
        Settle();
        // The event alone would not show that nothing was stored, so the other account's item rows
        // are counted in the database too.
        var held = await Server.Nimbrel.Database.RunAsync(tx => tx.Scalar(
            "SELECT COUNT(*) FROM user_items u JOIN identities i ON i.account_id = u.account_id WHERE i.mode = 'username' AND i.ident = @p0", other));
        Assert.Equal(0L, Convert.ToInt64(held, System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(Facade.UserInv!.IsEmpty);
    }

    [Fact]
    public void A_card_grant_the_server_holds_drops_its_cached_copy_and_that_of_no_other_character()
    {
        LoggedIn();
        LoadCatalogue();
        using var chests = new Qorvanguard.Game.Rewards.ChestManager();
        // Korvath and Korvath_Legend are both cached because one tag begins with the other:
        // matching by prefix would drop both when Korvath is credited.
        foreach (var c in new[] { ePlayerCharacter.Korvath, ePlayerCharacter.Korvath_Legend, ePlayerCharacter.Hathra })
            chests.AddCachedReward([new Qorvanguard.Game.Rewards.RewardData(Qorvanguard.Game.Rules.eRewardType.CHARACTER, (int)c, 2)], "Character_" + c);
        // The request's tag equals the cached reward's tag, and the credit's answer carries it
        // back to the chest manager, which drops that entry.
        Facade.TransferItemGlobalToUserInventory(KX_GlobalInventory.CreateItem("ch_Korvath", 2, null), "Character_Korvath");
        AwaitHeard("credited ch_Korvath 2");
        Settle();
        Assert.Equal(["Character_Korvath_Legend", "Character_Hathra"], chests.CachedRewards.Select(g => g.Tag));

        // Two grants of one character with ids of their own: the answer to one's credit drops that one only, and
        // the character's tag alone drops neither.
        var first = new Qorvanguard.Game.Rewards.RewardData(Qorvanguard.Game.Rules.eRewardType.CHARACTER, (int)ePlayerCharacter.Vesk, 1);
        var second = new Qorvanguard.Game.Rewards.RewardData(Qorvanguard.Game.Rules.eRewardType.CHARACTER, (int)ePlayerCharacter.Vesk, 1);
        chests.CacheGrant(first);
        chests.CacheGrant(second);
        // Both grants share character, count and tag, so the request carries the first one's Id to
        // tell them apart when the credit is answered.
        Assert.True(Facade.SendCardChange("acquire", "ch_Vesk", 1, first.Id!));
        AwaitHeard("credited ch_Vesk 1");
        Settle();
        chests.OnUserInventoryCredited("Character_Vesk");
        // The second grant is still cached after its own answer failed to come and after the plain
        // character tag was reported.
        Assert.Equal([second.Id], chests.CachedRewards.Where(g => g.Tag == "Character_Vesk").Select(g => g.Rewards[0].Id));
    }

    /// <summary>
    /// The server can know the clan in two ways: from the clan tables when true, from the clan_id
    /// attribute on the accounts when false. The transfer has to work with either.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_transfer_goes_to_a_clan_member_only_and_settles_its_request(bool byClanTables)
    {
        var user = LoggedIn();
        await Server.Nimbrel.Database.RunAsync(tx =>
        {
            var me = Qorvanguard.StandIn.Nimbrel.Accounts.Find(tx, "username", user);
            var mate = Qorvanguard.StandIn.Nimbrel.Accounts.Create(tx, "username", "mate_" + user, DateTimeOffset.UtcNow);
            if (byClanTables)
            {
                tx.Execute("INSERT INTO clans (id, name, name_key, description, image_url, membership, min_member_count, max_member_count, attributes, npc, created) " +
                           "VALUES ('c9', 'Nine', 'NINE', '', '', 'open', 0, 30, '{}', 0, 0)");
                // Both accounts join the clan, since the server has to find sender and receiver in
                // the same one.
                foreach (var account in new[] { me, mate })
                    tx.Execute("INSERT INTO clan_members (clan_id, account_id, role, joined) VALUES ('c9', @p0, 'member', 0)", account);
                return 0;
            }
            Qorvanguard.StandIn.Nimbrel.Accounts.SetAttributes(tx, me, new Dictionary<string, string> { ["clan_id"] = "c9" });
            Qorvanguard.StandIn.Nimbrel.Accounts.SetAttributes(tx, mate, new Dictionary<string, string> { ["clan_id"] = "c9" });
            return 0;
        });
        LoadCatalogue();
        Facade.TransferItemGlobalToUserInventory(KX_GlobalInventory.CreateItem("ch_Vesk", 4, null), "give");
        AwaitHeard("credited ch_Vesk 4");
        Settle();
        // The client checks the receiver against its own copy of the clan, so that copy is filled
        // by hand with the same id and the mate's name.
        Facade.CurrentPlayer!.clan = new KX_Clan { id = "c9", members = [new KX_User { userName = "mate_" + user }] };

        int sent = Server.Requests.Entries.Count;
        // The first transfer names somebody outside the clan and the second asks for 5 of 4 cards;
        // neither reaches the server.
        Facade.TransferItemFromUserToUserInventory("ch_Vesk", 1, "stranger", "t1");
        Facade.TransferItemFromUserToUserInventory("ch_Vesk", 5, "mate_" + user, "t2");
        Assert.Equal(sent, Server.Requests.Entries.Count);

        Facade.TransferItemFromUserToUserInventory("ch_Vesk", 3, "mate_" + user, "t3");
        Settle();
        // 4 cards less the 3 sent leave 1, and the request count is back at 0 once the transfer
        // has been answered.
        Assert.Equal(1L, Facade.UserInv!.GetItem("ch_Vesk")!.quantity);
        Assert.Equal(0, KX_AsyncMultiplayer.RequestCount);
    }

    [Fact]
    public async Task A_local_profile_pushes_its_items_one_per_answer_and_parks_an_unknown_one()
    {
        var user = LoggedIn();
        // The account already holds one of the cards, without its record.
        await Server.Nimbrel.Database.RunAsync(tx => tx.Execute(
            "INSERT INTO user_items (account_id, item_id, units, attribs) SELECT @p0, id, 2, '{}' FROM inventory_items WHERE name = 'ch_Hathra'",
            Qorvanguard.StandIn.Nimbrel.Accounts.Find(tx, "username", user)));
        var local = GameManager.PlayerData!;
        // This name is not in the catalogue, so no item can be created for it and nothing can be
        // pushed.
        local.LoadInventory("{\"ch_Nobody\":{\"name\":\"ch_Nobody\",\"quantity\":1}}");
        foreach (var id in new[] { ePlayerCharacter.Hathra, ePlayerCharacter.Tobbrin, ePlayerCharacter.Vesk })
        {
            var record = local.AddCharacter(id, 2, true, null)!;
            // The explicit credit puts the two cards into the local inventory, which is what the
            // bridge reads its pushes from.
            local.CreditInventoryItem(record, 2, null);
        }
        // Hathra's record is stored with its local item, so there is data to send even though the
        // account already has the cards.
        local.UpdateInventoryItem(local.GetCharacter(ePlayerCharacter.Hathra)!, null);
        GameManager.SyncLocalProfile = true;
        var bridge = new AsyncUserInventory();
        try
        {
            LoadCatalogue();
            // A pushed item leaves the local inventory, so the end is reached with three items on
            // the account, the unknown one left locally and no request running.
            RunUntilReal(() => Facade.UserInv!.items!.Count == 3 && local.Inventory.Count == 1 && !KX_AsyncMultiplayer.IsBusy, 15, "the pushes");
            // Three known items give two acquisitions: Hathra's 2 cards are already on the
            // account, so just Tobbrin and Vesk are acquired.
            Assert.Equal(2, Server.Requests.Entries.Count(e => e.Path.EndsWith("/acquire", StringComparison.Ordinal)));
            // The quantity stays at 2 and does not become 4, while the missing record has been
            // added to the item.
            Assert.Equal(2L, Facade.UserInv!.GetItem("ch_Hathra")!.quantity);
            Assert.False(string.IsNullOrEmpty(Facade.UserInv.GetItem("ch_Hathra")!.attributes.GetValueOrDefault("ITEMCUSTOMDATA")));
            Assert.Equal(["ch_Nobody"], local.Inventory.Keys);
            // The unknown item is parked, and parked items do not count as pending; otherwise the
            // sync could not come to an end.
            Assert.Equal(["ch_Nobody"], bridge.ParkedItems);
            Assert.False(bridge.HasPendingLocalItems);
            // The item update's answer during the sync reports the inventory first, then the item's data.
            List<AsyncUserInventory.InventoryAPI> order;
            lock (reports) order = reports.Where(r => r.Ok).Select(r => r.Api).ToList();
            int data = order.IndexOf(AsyncUserInventory.InventoryAPI.UserItemDataUpdated);
            // The check for more than 0 covers a missing entry, where IndexOf gives -1, and also
            // makes sure there is a report before it to compare.
            Assert.True(data > 0 && order[data - 1] == AsyncUserInventory.InventoryAPI.UserInventoryUpdated);
        }
        finally { bridge.UnSubscribeListener(); }
    }

    [Fact]
    public async Task The_first_copy_rebuilds_the_characters_and_completes_once()
    {
        var user = LoggedIn();
        await Server.Nimbrel.Database.RunAsync(tx =>
        {
            var account = Qorvanguard.StandIn.Nimbrel.Accounts.Find(tx, "username", user);
            // The rows are written before the catalogue is loaded, so the first inventory answer
            // already contains them.
            foreach (var (name, count) in new[] { ("ch_Hathra", 3), ("ch_Vesk", 7) })
                tx.Execute("INSERT INTO user_items (account_id, item_id, units, attribs) SELECT @p0, id, @p1, '{}' FROM inventory_items WHERE name = @p2", account, count, name);
            return 0;
        });
        // Korvath exists locally but not on the server. The rebuild has to drop him, because the
        // roster is made from the server's items.
        GameManager.PlayerData!.AddCharacter(ePlayerCharacter.Korvath, 5, true, null);
        var bridge = new AsyncUserInventory();
        var component = new GameObject("characters").AddComponent<AsyncQORUserInventory>();
        // Set before the catalogue is loaded, since the first inventory copy arrives during that
        // load.
        component.bridge = bridge;
        try
        {
            LoadCatalogue();
            // The first copy rebuilt the roster during the start-up: the two server items, nothing else.
            var player = GameManager.PlayerData!;
            Assert.True(UIManager.InitializationComplete);
            // The card counts equal the units of the items: 3 for Hathra and 7 for Vesk.
            Assert.Equal([(ePlayerCharacter.Hathra, 3), (ePlayerCharacter.Vesk, 7)],
                player.GetAllCharacters.Select(c => (c.CharID, c.CardCount)).OrderBy(c => c.CharID));
            int session = player.SessionIndex;
            Assert.Equal(1, session);
            // The first completion starts the notification poll.
            Assert.True(KX_AsyncMultiplayer.IsPollNotificationsActive);
            // Further copies still update the inventory but must not complete the start-up again,
            // or the session index would rise above 1.
            component.UpdateUserInventory(Facade.UserInv);
            component.UpdateUserInventory(Facade.UserInv);
            Assert.Equal(session, player.SessionIndex);
        }
        finally
        {
            // Bridge and component listen to events that outlive the test; left subscribed, they
            // would react to what later tests do.
            bridge.UnSubscribeListener();
            component.UnSubscribeListener();
            EngineObject.Destroy(component.GameObject);
        }
    }

    [Fact]
    public void A_new_account_with_an_empty_inventory_starts_with_the_two_starters_credited()
    {
        LoggedIn();
        var bridge = new AsyncUserInventory();
        var component = new GameObject("characters").AddComponent<AsyncQORUserInventory>();
        component.bridge = bridge;
        try
        {
            LoadCatalogue();
            // The account has no rows at all, so these two credits come from the component's
            // handling of an empty inventory, with one card per starter.
            AwaitHeard("credited ch_Hathra 1");
            AwaitHeard("credited ch_Tobbrin 1");
            Settle();
            Assert.True(UIManager.InitializationComplete);
            // The roster is sorted but the expected pair is not, so the first two starter
            // characters have to stand in the order of the enum.
            Assert.Equal([GameManager.StarterCharacters[0], GameManager.StarterCharacters[1]], GameManager.PlayerData!.GetAllCharacters.Select(c => c.CharID).Order());
            Assert.Equal(2, Facade.UserInv!.items!.Count);
            // This road completes the start-up without the first completion's steps.
            Assert.Equal(0, GameManager.PlayerData.SessionIndex);
            Assert.False(KX_AsyncMultiplayer.IsPollNotificationsActive);
        }
        finally
        {
            bridge.UnSubscribeListener();
            component.UnSubscribeListener();
            EngineObject.Destroy(component.GameObject);
        }
    }

    /// <summary>
    /// The last value tells whether the defender is released. No clan releases him; a clan with
    /// events not yet known keeps him in place, since a war could still be on.
    /// </summary>
    [Theory]
    // in a clan, events known → the defender stands down
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void The_first_completion_stands_the_clan_defenders_down_without_a_clan_or_a_rival_war_on(bool inClan, bool eventsKnown, bool reset)
    {
        LoggedIn();
        if (inClan) Facade.CurrentPlayer!.clan = new KX_Clan { id = Guid.NewGuid().ToString("N"), name = "Wall" };
        var events = new Qorvanguard.Game.Events.EventManager();
        GameManager.EventManager = events;
        // Null leagues mark the events as known while giving none, which makes this the case of a
        // clan without a war.
        if (eventsKnown) events.OnGetFutureLeaguesSuccess(null, null);
        var defender = GameManager.PlayerData!.AddCharacter(ePlayerCharacter.Vesk, 1, true, null)!;
        // Puts the character on defence, so that a mode of NONE at the end must come from the
        // completion.
        defender.StatusData.Set(eGameMode.ALLIANCE_DEFENSE, 0, 0, null);
        var component = new GameObject("characters").AddComponent<AsyncQORUserInventory>();
        try
        {
            // Calling the component directly with no inventory is enough to reach the first
            // completion, so this test needs no catalogue.
            component.UpdateUserInventory(null);
            Assert.True(UIManager.InitializationComplete);
            Assert.Equal(reset ? eGameMode.NONE : eGameMode.ALLIANCE_DEFENSE, defender.StatusData.gameMode);
        }
        finally
        {
            component.UnSubscribeListener();
            EngineObject.Destroy(component.GameObject);
            // The event manager was also put into a static property, which is set back to null
            // after it has been disposed of.
            events.Dispose();
            GameManager.EventManager = null;
        }
    }

    [Fact]
    public void On_a_local_profile_without_the_facade_cards_and_states_go_to_the_local_inventory_only()
    {
        // There is no login here: with this flag set, card changes go to the player's own
        // inventory and need no facade.
        GameManager.IsLocalProfile = true;
        var component = new GameObject("characters").AddComponent<AsyncQORUserInventory>();
        try
        {
            var player = GameManager.PlayerData!;
            var record = player.AddCharacter(ePlayerCharacter.Vesk, 12, false, null)!;
            // The item is fetched once and kept, so the later checks also show that removing cards
            // changes this same object: 12 less 10 gives 2.
            var item = player.Inventory[PlayerData.InventoryName(ePlayerCharacter.Vesk)];
            Assert.Equal(12L, item.quantity);
            player.RemoveCharacter(ePlayerCharacter.Vesk, 10);
            Assert.Equal(2L, item.quantity);
            // Resetting the status is a state change, and it writes the packed record into the
            // item's custom data without any further call.
            record.StatusData.Reset();
            Assert.Equal(record.Pack(), item.attributes![PlayerData.ItemCustomDataKey]);
            // Looks for inventory paths only, so other requests in the log do not matter here.
            Assert.DoesNotContain(Server.Requests.Entries, e => e.Path.Contains("/inventory/", StringComparison.Ordinal));
        }
        finally
        {
            component.UnSubscribeListener();
            EngineObject.Destroy(component.GameObject);
            GameManager.IsLocalProfile = false;
        }
    }

    /// <summary>
    /// The static managers and the shared catalogue map are put back before the base class takes
    /// down what it set up.
    /// </summary>
    public override void Dispose()
    {
        GameManager.ResetForTests();
        UIManager.ResetForTests();
        AsyncQORUserInventory.ResetForTests();
        AsyncMessageManager.ResetForTests();
        new KX_GlobalInventory().Clear();
        base.Dispose();
    }
}
