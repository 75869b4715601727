using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.World;
using NodeState = Qorvanguard.Game.Ui.Campaign.PanelMenuScoutingObject.NodeState;

namespace Qorvanguard.Game.Tests.Save;

/// <summary>An expedition brought back at once for gems, killed as its price leaves and just before it is written down.</summary>
public sealed partial class KillRecoveryTests
{
    const ePlayerCharacter Scout = ePlayerCharacter.Hathra;

    /// <summary>The menu's scouting screen over the run's profile, open on its nodes (the scouting level reached, lessons done).</summary>
    PanelMenuScouting OpenScoutingScreen()
    {
        PanelMenuScouting.ResetForTests();
        RewardServices.OnMenuStart();
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.Create(UIPanelId.Blocker);
        ui.Create(UIPanelId.MenuSquad);
        ui.Create(UIPanelId.MenuScout);
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.SCOUTING, UIManager.MenuState.HOME, UIManager.GameState.NULL);
        PanelMenuScouting.NetworkAvailable = static () => true;
        Host.RunFrames(3);
        var screen = (PanelMenuScouting)ui[UIPanelId.MenuScout]!;
        screen.Enable(true);
        Host.RunFrames(30, 1f / 30f);
        return screen;
    }

    void CloseScoutingScreen()
    {
        PanelMenuScouting.ResetForTests();
        PopupManager.ResetForTests();
        MenuManager.ResetForTests();
        UIManager.ResetForTests();
        Host.RunFrames(1);
    }

    const string ScoutItem = "SELECT u.attribs FROM user_items u JOIN identities i ON i.account_id = u.account_id JOIN inventory_items t ON t.id = u.item_id " +
                             "WHERE i.mode = 'username' AND i.ident = 'bob' AND t.name = @p0";

    string ScoutRecord() => Db(tx => tx.Scalar(ScoutItem, Qorvanguard.Game.Player.PlayerData.InventoryName(Scout)) as string) ?? "{}";

    /// <summary>The account's record of the scout as the stand-in holds it: away when it carries a status.</summary>
    bool AwayOnTheAccount()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(ScoutRecord());
        return doc.RootElement.TryGetProperty(Qorvanguard.Game.Player.PlayerData.ItemCustomDataKey, out var packed) && packed.GetString()!.Split(',').Length > 13;
    }

    /// <summary>The account's rows the recall's calls change: its saved data, items, wallet and applied wallet changes.</summary>
    static readonly string[] AccountTables = ["storage", "user_items", "wallet", "wallet_requests"];

    Dictionary<string, List<object?[]>> AccountRows(params string[] tables) => Db(tx =>
    {
        long account = Qorvanguard.StandIn.Nimbrel.Accounts.Find(tx, "username", "bob");
        return tables.ToDictionary(t => t, t => tx.Rows("SELECT * FROM " + t + " WHERE account_id = @p0", account));
    });

    /// <summary>The process died at the moment: what the stand-in heard after it never left, and its rows go back.</summary>
    void RestoreAccount(Dictionary<string, List<object?[]>> rows) => Db(tx =>
    {
        long account = Qorvanguard.StandIn.Nimbrel.Accounts.Find(tx, "username", "bob");
        foreach (var (table, kept) in rows)
        {
            tx.Execute("DELETE FROM " + table + " WHERE account_id = @p0", account);
            foreach (var row in kept)
                tx.Execute("INSERT INTO " + table + " VALUES (" + string.Join(", ", row.Select((_, i) => "@p" + i)) + ")", row);
        }
        return 0;
    });

    bool AwayOnTheDevice => GameManager.PlayerData!.GetCharacter(Scout)?.StatusData.gameMode == eGameMode.SCOUTING;

    int Silver => RewardServices.ChestManager!.GetChestCount(eChestType.SILVER);

    [Theory]
    [InlineData("as its gems leave")]
    [InlineData("just before its gems are written down")]
    [InlineData("after it")]
    public void A_recall_killed_as_its_gems_leave_or_before_they_are_written_down_is_claimed_and_paid_once_or_not_at_all(string moment)
    {
        RewardServices.LoadTables();
        var (gold, gems) = FirstRun();
        var core = SignedIn();
        Inventory();
        GameManager.ProgressionData!.TutorialData.SetTutorialCompleteAll();
        core.LivePlayer.SetLevel(5);
        // The account's level, as the game's scores component sends it with every change of experience: a level held
        // by the device alone is the backend's level 1 again at the next login, and a later start's file (saved with
        // it) looks behind the server copy.
        KX_AsyncMultiplayer.Instance!.UpdateProfileScores("bob", AsyncProfileScores.ChangedScores(null, 5, core.LivePlayer.Xp, -1), "", null);
        server.Settle();
        Own(core.LivePlayer, Scout, 2);
        RewardServices.OnMenuStart();
        // Out on the first route, hours from its end.
        var node = RewardServices.Scouting!.GetScoutingNode(eScoutNode.Node1)!;
        core.LivePlayer.ScoutingCache.GetNodeCache(eScoutNode.Node1)!.SetCharacter(Scout);
        ScoutingExpedition.SetCustomData(node, core.LivePlayer.GetCharacter(Scout), GameManager.ProgressionData!.PlayActivities);
        Play(core, "101");
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy && AwayOnTheAccount(), 20, "the expedition on the account");
        int silver = Silver;
        var before = Files();
        // A minute of play later (the saves after it are newer than the account's copy).
        Clock.Advance(60);

        // Pay: the process dies as the gems are written down and leave, or (the same files without that write) just
        // before, or lives on.
        var screen = OpenScoutingScreen();
        var tile = screen.GetScoutingObject((int)eScoutNode.Node1)!;
        Assert.Equal(NodeState.ACTIVE, tile.State);
        int price = tile.SkipCost.Amount;
        Assert.True(price > 0);
        // The files and the account's rows at the debit's event, as its change is written down (and leaves), and
        // the rows before any of the recall's calls.
        Dictionary<string, byte[]>? atTheDebit = null;
        Dictionary<string, List<object?[]>>? rowsAtTheDebit = null;
        var rowsBefore = AccountRows(AccountTables);
        void Debited(long _, int delta, string? __)
        {
            if (delta >= 0 || atTheDebit is not null) return;
            atTheDebit = Files();
            rowsAtTheDebit = AccountRows(AccountTables);
        }
        UIManager.OnHardCurrencyChangeEvent += Debited;
        try
        {
            tile.OnButton_Select();
            screen.OnPopupSkip("", PopupButtonClick.LeftButtonClick, screen.SkipPopup!);
        }
        finally { UIManager.OnHardCurrencyChangeEvent -= Debited; }
        Assert.NotNull(atTheDebit);
        Host.RunFrames(90, 1f / 30f);
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 20, "the recall's calls");
        server.Settle();
        core.Hub.Flush();
        var killed = moment == "after it" ? Files() : atTheDebit;
        if (moment == "just before its gems are written down")
        {
            // The same files without the debit's record, which never left either.
            killed = new Dictionary<string, byte[]>(atTheDebit);
            if (before.TryGetValue(WalletOutbox.FileName, out var outbox)) killed[WalletOutbox.FileName] = outbox;
            else killed.Remove(WalletOutbox.FileName);
            RestoreAccount(rowsAtTheDebit!);
            RestoreAccount(new() { ["wallet"] = rowsBefore["wallet"], ["wallet_requests"] = rowsBefore["wallet_requests"] });
        }
        // Killed as the debit leaves: it lands, and nothing sent after it does.
        if (moment == "as its gems leave") RestoreAccount(new() { ["storage"] = rowsAtTheDebit!["storage"], ["user_items"] = rowsAtTheDebit["user_items"] });
        CloseScoutingScreen();

        // The next start, and the one after it: the same verdict, nothing paid or given twice.
        (long, long)? held = null;
        for (int start = 0; start < 2; start++)
        {
            RestartWithCharacters(killed);
            RewardServices.OnMenuStart();
            RunUntilReal(() => WalletOutbox.Pending("bob").Count == 0 && !KX_AsyncMultiplayer.IsBusy, 20, "the answers " + moment);
            server.Settle();
            var wallet = BackendWallet("bob");

            bool paid = wallet == (gold, gems - price);
            Assert.True(paid || wallet == (gold, gems), moment + ": the account holds " + wallet);
            Assert.True(held is null || held == wallet, moment + ": the start after holds " + wallet + ", not " + held);
            held = wallet;
            // Paid is claimed, on the device and on the account; unpaid is still out, its chest not given.
            Assert.True(paid != AwayOnTheDevice, moment + ": paid " + paid + ", the scout away on the device " + AwayOnTheDevice);
            Assert.True(paid != AwayOnTheAccount(), moment + ": paid " + paid + ", the scout away on the account " + AwayOnTheAccount());
            Assert.True(Silver == silver + (paid ? 1 : 0), moment + ": " + (Silver - silver) + " chests given, paid " + paid);
            RunUntilReal(() => GameManager.PlayerData!.Wallet.Gems == wallet.Item2, 20, "the device's gems " + moment);
            GameManager.SaveData!.Save(true, false);
            Core!.Hub.Flush();
            killed = Files();
        }
        // Its claim is saved before its price is written down: from then on the next start pays it.
        Assert.True(held == (gold, gems - price), moment + ": the recall was not made");
    }
}
