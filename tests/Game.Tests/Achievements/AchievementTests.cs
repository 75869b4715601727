/*
 * Drives AchivementManager with small lists made in code and compares its records with what a
 * recording games service was sent. A saved section goes in through Init or Load, Initialize
 * starts the handlers, and the tests then raise the manager's events. Reports are recorded only
 * while signed in, so a test that expects the first one signs in before Initialize. The service
 * and the faction data are set through statics, so each test puts its own in place before it
 * relies on them.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Tests.Shell;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Tests.Achievements;

/// <summary>
/// The achievement records in the save (their five packed values, older or wrapped sections, keys that name no
/// record) and the ten handlers counting their events and reporting to the desktop games service.
/// </summary>
[Trait("Category", "SettingsInbox")]
public sealed class AchievementTests : ShellTest
{
    /// <summary>
    /// ReportsOf reads whatever instance is here. SignIn replaces it, so the field and
    /// QORGameServices.Sdk must be set together or the reports land on another object.
    /// </summary>
    DesktopGamesServicesSdk sdk = new();

    /// <summary>
    /// Ids follow the position, "ach_0", "ach_1" and so on, which is how the tests ask ReportsOf
    /// for one entry's reports.
    /// </summary>
    static AchievementList List(params (eAchivementType Type, int Threshold)[] entries) =>
        new() { lstAchievements = entries.Select((e, i) => new AchData { achievementId = "ach_" + i, type = e.Type, threshold = e.Threshold }).ToList() };

    /// <summary>
    /// Puts a fresh service in place and runs frames until the answer is in. The closing assertion
    /// makes a failed sign-in show here and not later as missing reports.
    /// </summary>
    void SignIn()
    {
        sdk = new DesktopGamesServicesSdk().Script(SignInStatus.Success, SignInStatus.Success);
        QORGameServices.Sdk = sdk;
        QORGameServices.Instance.GoogleSignIn();
        Host.RunFrames(3);
        Assert.True(QORGameServices.Instance.IsUserLoggedIn());
    }

    /// <summary>
    /// Progress in percent, in the order sent. Rounding to one decimal lets thirds and sevenths be
    /// compared exactly: 1 of 3 reads 33.3.
    /// </summary>
    List<double> ReportsOf(string id) => sdk.Reported.Where(r => r.Id == id).Select(r => Math.Round(r.Progress, 1)).ToList();

    /// <summary>
    /// A label, the saved section, and the threshold, count and completion expected at positions 0
    /// to 2. The list's own thresholds are 10, 20 and 30, so (20, 0, false) at position 1 means
    /// nothing was taken from the save. In "older save" that position reads (5, 5, true) instead.
    /// In "wrapper not a map" the wrapper key alone decides: the well-formed "0" beside it is not
    /// read.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object?>, (int Threshold, int Count, bool Complete)[]> Sections => new()
    {
        // Saved when the list had two entries: the third keeps the asset's threshold at count 0.
        { "older save", new() { ["0"] = "0$$;10$$;4$$;0$$;0$$;", ["1"] = "1$$;5$$;5$$;1$$;1$$;" }, [(10, 4, false), (5, 5, true), (30, 0, false)] },
        // The saved threshold wins over the asset's later 50.
        { "saved threshold", new() { ["2"] = "2$$;100$$;60$$;0$$;0$$;" }, [(10, 0, false), (20, 0, false), (100, 60, false)] },
        { "wrapped", new() { [AchivementManager.WrapperKey] = new Dictionary<string, object?> { ["1"] = "1$$;20$$;7$$;0$$;0$$;" } }, [(10, 0, false), (20, 7, false), (30, 0, false)] },
        { "wrapper not a map", new() { [AchivementManager.WrapperKey] = "0$$;10$$;9$$;0$$;0$$;", ["0"] = "0$$;10$$;9$$;0$$;0$$;" }, [(10, 0, false), (20, 0, false), (30, 0, false)] },
        // Keys that are no position of the list, short or unreadable texts: skipped, the good entry still read.
        { "bad entries", new() { ["x"] = "0$$;1$$;1$$;1$$;0$$;", ["-1"] = "0$$;1$$;1$$;1$$;0$$;", ["7"] = "7$$;1$$;1$$;1$$;0$$;", ["0"] = "0$$;10$$;", ["1"] = "1$$;ten$$;2$$;0$$;0$$;", ["2"] = "2$$;30$$;12$$;0$$;0$$;" }, [(10, 0, false), (20, 0, false), (30, 12, false)] },
    };

    [Theory]
    [MemberData(nameof(Sections))]
    public void Saved_sections_load_by_position_and_pack_back_the_five_values(string what, Dictionary<string, object?> section, (int Threshold, int Count, bool Complete)[] expected)
    {
        var list = List((eAchivementType.ENEMY_KILL, 10), (eAchivementType.PURCHASE, 20), (eAchivementType.SCORING, 30));
        // The label switches this on, so renaming the row would drop the 50 without failing. It is
        // set before the manager is built, so the expected 100 can come only from the save.
        if (what == "saved threshold") list.lstAchievements[2].threshold = 50;
        var manager = new AchivementManager(list);
        manager.Init(section);
        Assert.Equal(expected, manager.m_achivementList.Select(a => (a.Threshold, a.Count, a.IsComplete)).ToArray());
        // Ids come from the list position even where the saved entry was missing or skipped.
        Assert.Equal(["0", "1", "2"], manager.m_achivementList.Select(a => a.AchivementID));
        Assert.Equal(["ach_0", "ach_1", "ach_2"], manager.m_achivementList.Select(a => a.GooglePlayAchivementID));

        // A fresh run reads back exactly what was packed.
        var again = new AchivementManager(list);
        again.Load(manager.Pack());
        Assert.Equal(manager.Pack(), again.Pack());
        // The reward flag is compared here only; the expected values above leave it out.
        Assert.Equal(manager.m_achivementList.Select(a => (a.Threshold, a.Count, a.IsComplete, a.IsRewarded)), again.m_achivementList.Select(a => (a.Threshold, a.Count, a.IsComplete, a.IsRewarded)));
    }

    /// <summary>
    /// The order is id, threshold, count, complete, rewarded, with the two flags as 0 or 1. A list
    /// without entries gives no records and packs to nothing.
    /// </summary>
    [Fact]
    public void A_record_packs_as_five_values_each_followed_by_the_separator()
    {
        var record = new AchievementBase { AchivementID = "3", Threshold = 100, Count = 42 };
        Assert.Equal("3$$;100$$;42$$;0$$;0$$;", record.Pack());
        Assert.True(record.Load("3$$;100$$;42$$;1$$;1$$;"));
        Assert.True(record.IsComplete && record.IsRewarded);
        Assert.Empty(new AchivementManager(new AchievementList()).Pack());
        Assert.Empty(new AchivementManager(List()).m_achivementList);
    }

    /// <summary>
    /// A chest product whose single bundle item carries the given chest type, for the purchase row
    /// of Handlers.
    /// </summary>
    static UIProduct Chest(eChestType first) => new() { category = UIProductCategory.CHEST, bundleitems = [new UIItem { chest = first }] };

    /// <summary>
    /// Replaces all faction data with a player who holds the given number of territories in full
    /// and one more at 60 percent. The partial one must not count: Held(6) is reported as 6 / 7 =
    /// 85.7 percent, Held(7) as 100.
    /// </summary>
    static void Held(int territories)
    {
        var player = new FactionData { ID = eFactionNames.Player };
        for (int i = 0; i < territories; i++) player.territoriesCaptured.Add(new TerritoryCaptured { FactionID = eFactionNames.Player, ID = (eTerritories)i, m_PercentageCaptured = 100f });
        player.territoriesCaptured.Add(new TerritoryCaptured { FactionID = eFactionNames.Player, ID = eTerritories.Territory_8, m_PercentageCaptured = 60f });
        BalanceData.Factions = new FactionDataList { _factions = [player] };
    }

    // The type, its threshold, the events raised one after another, then the count, the completion and the reports (creation first).
    public static TheoryData<eAchivementType, int, Action<AchivementManager>[], int, bool, double[]> Handlers => new()
    {
        { eAchivementType.ENEMY_KILL, 10, Enumerable.Repeat<Action<AchivementManager>>(m => m.OnKillingEnemies?.Invoke(1), 12).ToArray(), 10, true, [0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100] },
        { eAchivementType.WIN_PVP, 2, [m => m.OnPvpWin?.Invoke(1), m => m.OnPvpWin?.Invoke(1)], 2, true, [0, 50, 100] },
        { eAchivementType.SP_MOVES, 4, [m => m.OnUsingSpMoves?.Invoke(1)], 1, false, [0, 25] },
        // The last fight's score, not the best: a lower score lowers the count.
        { eAchivementType.SCORING, 1000, [m => m.OnScoring?.Invoke(800), m => m.OnScoring?.Invoke(300)], 300, false, [0, 80, 30] },
        { eAchivementType.PURCHASE, 2, [m => m.OnPurchase?.Invoke(Chest(eChestType.SUPER_STORE), 1), m => m.OnPurchase?.Invoke(Chest(eChestType.BRONZE_STORE), 1),
            m => m.OnPurchase?.Invoke(new UIProduct { category = UIProductCategory.CHEST }, 1), m => m.OnPurchase?.Invoke(new UIProduct { category = UIProductCategory.GEM, bundleitems = [new UIItem { chest = eChestType.SUPER_STORE }] }, 1)], 1, false, [0, 50] },
        { eAchivementType.BOROUGH_LORD, 3, [_ => Held(6), m => m.OnTerritoryFullyCapture?.Invoke(), _ => Held(7), m => m.OnTerritoryFullyCapture?.Invoke(), m => m.OnTerritoryFullyCapture?.Invoke()], 0, true, [0, 85.7, 100] },
        { eAchivementType.EVENT_CHAMP, 5, [m => m.OnEventMileStoneComplete?.Invoke(3), m => m.OnEventMileStoneComplete?.Invoke(2)], 2, false, [0, 60, 40] },
        { eAchivementType.LEGENDARY, 3, [m => m.OnLegendaryCharacterUnlock?.Invoke(1), m => m.OnLegendaryCharacterUnlock?.Invoke(3), m => m.OnLegendaryCharacterUnlock?.Invoke(4)], 3, true, [0, 33.3, 100] },
        { eAchivementType.WASTELAND_WANDERER, 4, [m => m.OnScottingComplete?.Invoke(1), m => m.OnScottingComplete?.Invoke(1)], 2, false, [0, 25, 50] },
        { eAchivementType.MARROWFEN_UPRISING, 10, [m => m.OnCharacterCollect?.Invoke(6), m => m.OnCharacterCollect?.Invoke(12)], 12, true, [0, 60, 100] },
    };

    /// <summary>
    /// The rows differ in how an event changes the count. Kills add up: twelve against a threshold
    /// of 10 stop at 10, with eleven reports counting the 0 at the start. Event milestones replace
    /// it: 3 then 2 of 5 reports 60, then 40. Collected characters may pass the threshold: 12 of 10
    /// keeps count 12 but reports 100. Of the four purchases only the SUPER_STORE chest counts.
    /// Territories are read from the faction data, so that record completes with its count still 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Handlers))]
    public void Each_handler_counts_its_event_reports_to_the_games_service_and_goes_silent_once_complete(
        eAchivementType type, int threshold, Action<AchivementManager>[] events, int count, bool complete, double[] reports)
    {
        // Clears territories left by an earlier row, so the BOROUGH_LORD record starts from 0
        // percent.
        Held(0);
        // Must come before Initialize, or the leading 0 in the expected reports would be dropped.
        SignIn();
        var manager = new AchivementManager(List((type, threshold)));
        manager.Initialize();
        // The rows raise events with a null check, since a delegate has no target once its last
        // handler has let go.
        foreach (var raise in events) raise(manager);
        var record = manager.m_achivementList[0];
        Assert.Equal((count, complete), (record.Count, record.IsComplete));
        // The whole sequence is compared, so a report sent after completion fails the row as well.
        Assert.Equal(reports, ReportsOf("ach_0"));
        Assert.Equal(!complete, manager.m_achivementHandlerList[0].m_isRegister);
    }

    [Fact]
    public void A_second_initialize_counts_each_event_once_and_a_complete_record_reports_100_without_listening()
    {
        SignIn();
        var manager = new AchivementManager(List((eAchivementType.ENEMY_KILL, 10), (eAchivementType.SP_MOVES, 0), (eAchivementType.ENEMY_KILL, 4)));
        // Only position 2 is in the save, complete at 4 of 4; the other two start from the list
        // with count 0.
        manager.Init(new Dictionary<string, object?> { ["2"] = "2$$;4$$;4$$;1$$;0$$;" });
        manager.Initialize();
        manager.Initialize();
        manager.RaiseKillingEnemies(1);
        // One kill gives 1; a handler subscribed twice would have made it 2.
        Assert.Equal(1, manager.m_achivementList[0].Count);
        Assert.Equal(4, manager.m_achivementList[2].Count);
        Assert.False(manager.m_achivementHandlerList[2].m_isRegister);
        // One report for each Initialize and none for the kill, although this record has the same
        // event type as the first.
        Assert.Equal([100, 100], ReportsOf("ach_2"));
        // A threshold of 0 is done at once rather than a division by zero.
        Assert.All(ReportsOf("ach_1"), p => Assert.Equal(100, p));
    }

    [Fact]
    public void Reports_before_the_sign_in_are_dropped_the_sign_in_sends_them_again_and_the_stand_in_keeps_and_lists_them()
    {
        QORGameServices.Sdk = sdk = new DesktopGamesServicesSdk();
        var list = List((eAchivementType.ENEMY_KILL, 4), (eAchivementType.SCORING, 100));
        GameManager.PersistentData.AchievementList = list;
        var manager = new AchivementManager(list);
        manager.Initialize();
        manager.RaiseKillingEnemies(1);
        // The report is lost but the record keeps its count of 1, and that is where the 25 percent
        // after the sign-in comes from (1 of 4).
        Assert.Empty(sdk.Reported);

        HomeDeveloperKeys.SignInGamesService();
        Host.RunFrames(3);
        Assert.True(QORGameServices.Instance.IsUserLoggedIn());
        Assert.Equal([25], ReportsOf("ach_0"));
        manager.OnScoring?.Invoke(70);
        manager.OnScoring?.Invoke(40);
        var kept = DesktopGamesServicesSdk.StoredProgress();
        Assert.Equal(25, kept["ach_0"]);
        // The stored progress keeps the highest value: the later score of 40 does not lower the
        // 70.
        Assert.Equal(70, kept["ach_1"]);
        Assert.True(File.Exists(Path.Combine(App.PersistentDataPath, DesktopGamesServicesSdk.ProgressFile)));

        QORGameServices.Instance.ShowAchievements();
        var overlay = Assert.IsType<DesktopGamesServicesOverlay>(sdk.Overlay);
        Assert.Equal(["25 %", "70 %"], overlay.Rows.Select(r => r.Percent));
        // The back action must exist and return true: without one the result is null, which fails
        // the assertion. Closing also clears the service's Overlay.
        Assert.True(UIManager.FrontOverlayBack?.Invoke());
        Assert.Null(sdk.Overlay);
    }
}
