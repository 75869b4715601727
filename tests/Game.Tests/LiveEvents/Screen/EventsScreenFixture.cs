/*
 * Builds the menu world that the events screen tests run in and offers the helpers they drive it
 * with. The constructor clears static state, loads the balance tables, creates a player and an
 * event manager, and opens the guest and network gates; Dispose takes this down again. A test adds
 * its events first, then calls OpenEvents, which loads the menu if needed and navigates to the
 * screen. Time passes only when frames are run, through Seconds, Click or Host.RunFrames, and
 * results are read back from the widgets or the last drawn frame.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Events.Screens;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.LiveEvents.Records;
using Qorvanguard.Game.Tests.Shell;
using Qorvanguard.Game.Ui.Hub;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Tests.LiveEvents.Screen;

/// <summary>
/// The loaded menu on HOME for a named player at the events level, the game's tables, and an event manager fed
/// with the stand-in's fixture events as running leagues. The events screen is reached from the story tab of the
/// navigation bar, as the player goes.
/// </summary>
public abstract class EventsScreenFixture : ShellTest
{
    /// <summary>
    /// One frame at 30 frames per second, so Seconds(0.5f) runs 15 frames and Seconds(3.1f) runs
    /// 93.
    /// </summary>
    protected const float Dt = 1f / 30f;
    /// <summary>
    /// Stays null until LoadMenu runs; OpenEvents tests for that, so a test may load the menu
    /// itself first and touch Screen only afterwards.
    /// </summary>
    protected UIManager ui = null!;
    protected PlayerData Player = null!;
    protected EventManager Manager = null!;

    protected EventsScreenFixture()
    {
        PanelMenuEvents.ResetForTests();
        PanelMenuSubNavigation.ResetForTests();
        MenuScreenBack.ResetForTests();
        EventData.ResetForTests();
        BalanceData.LoadAll();
        RewardServices.LoadTables();
        GameManager.PersistentData.EventTerritoryConfig = BalanceJson.Read<Game.Rules.Events.EventTerritoryDataList>(Resources.Load<TextAsset>(Game.Rules.Events.EventTerritoryDataList.AssetPath)!.Bytes);
        GameManager.IsLocalProfile = false;
        Player = new PlayerData();
        GameManager.PlayerData = Player;
        GameManager.ProgressionData = new PlayerProgressionData();
        RewardServices.CreateChestManager();
        GameManager.ProgressionData.TutorialData.SetTutorialCompleteAll();
        // Takes the level from the unlock table, so BalanceData.LoadAll has to come before it. The
        // player then stands exactly on the threshold, where one level less locks the screen.
        Player.SetLevel(BalanceData.Unlocks!.EventsUnlockLevel);
        Player.Wallet.Init(1000, 50);
        // No facade object: a live one would start its polls, which outlive the test.
        Manager = new EventManager();
        GameManager.EventManager = Manager;
        // The three gates are static delegates that answer yes by default; a test that wants a
        // guest replaces NotGuest before the screen opens.
        PanelMenuEvents.NotGuest = static () => true;
        PanelMenuEvents.NetworkAvailable = static () => true;
        PanelMenuEvents.NetworkConnected = static () => true;
    }

    /// <summary>
    /// Clears the static state the test leaves behind, so the next one starts afresh. The manager
    /// is disposed before the global reference to it is dropped, and the base class goes last.
    /// </summary>
    public override void Dispose()
    {
        PanelMenuEvents.ResetForTests();
        PanelMenuSubNavigation.ResetForTests();
        MenuScreenBack.ResetForTests();
        Manager.Dispose();
        GameManager.EventManager = null;
        SetInstanceForTests(null, null);
        KX_AsyncMultiplayer.ResetForTests();
        EventData.ResetForTests();
        PopupManager.ResetForTests();
        RewardServices.ResetForTests();
        Game.World.TerritoriesController.ResetForTests();
        base.Dispose();
    }

    protected PanelMenuEvents Screen => (PanelMenuEvents)ui[UIPanelId.MenuEvents]!;

    protected void Seconds(float s) => Host.RunFrames((int)MathF.Round(s / Dt), Dt);

    /// <summary>A fixture event as a running league with the given seconds left.</summary>
    protected EventData Add(string fixture, double remaining = 3 * 86400, int minCR = -1)
    {
        var league = EventContentTests.Read(fixture);
        league.bIsEligible = true;
        league.Status = KX_LeagueStatus.Started;
        league.timeRemaining = remaining;
        // Tests set requirements, rewards or rating on the returned event before the screen opens,
        // so its tiles are built from the changed values.
        var e = Manager.AddEvent(league, false)!;
        // Any negative rating keeps the fixture's own; 0 is a real override.
        if (minCR >= 0) e.minCR = minCR;
        return e;
    }

    /// <summary>Running copies of one fixture event, each its own league, over the given territory when one is named.</summary>
    protected List<EventData> AddCopies(string fixture, int count, string? location = null, int minCR = -1)
    {
        var made = new List<EventData>(count);
        for (int i = 0; i < count; i++)
        {
            var league = EventContentTests.Read(fixture);
            // Copies of one fixture would share an id; the suffix gives "_0", "_1" and so on,
            // making each a league of its own.
            league.id += "_" + i;
            league.bIsEligible = true;
            league.Status = KX_LeagueStatus.Started;
            league.timeRemaining = 3 * 86400;
            var e = Manager.AddEvent(league, false);
            Assert.NotNull(e);
            if (location is not null) e!.modeData!.location = location;
            if (minCR >= 0) e!.minCR = minCR;
            made.Add(e!);
        }
        return made;
    }

    /// <summary>The clip the tiles are drawn under (pixels).</summary>
    protected Rect ListClip()
    {
        // Replays the frame's clip commands as a stack, so the top at the first tile draw is the
        // innermost clip in force there.
        var clips = new Stack<Rect>();
        foreach (var c in Backend.LastFrame)
        {
            if (c.Kind == DrawKind.PushClip) clips.Push(c.Rect);
            else if (c.Kind == DrawKind.PopClip) clips.Pop();
            else if (c.Path?.Contains("Home/Scroll/Nodes/") == true)
            {
                Assert.NotEmpty(clips);
                return clips.Peek();
            }
        }
        throw new InvalidOperationException("no tile drawn");
    }

    /// <summary>The tile's back as drawn (pixels; its sliced pieces together), or null when nothing of it shows.</summary>
    protected Rect? TileRect(int i)
    {
        string path = "Home/Scroll/Nodes/Event_" + i.ToString("00") + "/Back";
        // The bounds start inside out, so the first matching piece sets all four and no match
        // leaves x0 above x1, which gives null.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in Backend.LastFrame)
        {
            if (c.Path?.EndsWith(path) != true) continue;
            x0 = MathF.Min(x0, c.Rect.X); y0 = MathF.Min(y0, c.Rect.Y);
            x1 = MathF.Max(x1, c.Rect.XMax); y1 = MathF.Max(y1, c.Rect.YMax);
        }
        return x0 <= x1 ? new Rect(x0, y0, x1 - x0, y1 - y0) : null;
    }

    /// <summary>The menu on HOME, as after the start-up.</summary>
    protected void LoadMenu()
    {
        ui = new GameObject("UIManager").AddComponent<UIManager>();
        foreach (var id in UIManager.MenuPanels) ui.Create(id);
        ui.Create(UIPanelId.Blocker);
        Host.RunFrames(2);
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.NULL, UIManager.MenuState.NULL, UIManager.GameState.NULL);
        ui.OnMenuUITransition(UIManager.MenuState.HOME);
        Host.RunFrames(20);
    }

    protected void Click(PanelBase panel, string path)
    {
        var node = panel.Transform.Find(path);
        Assert.True(node is not null, path + " is missing");
        // Nodes without a click handler are driven by a press and a release instead; the test
        // fails if the node takes neither.
        if (!UIEvents.Send(node!.GameObject, UIEvents.Click))
        {
            Assert.True(UIEvents.Send(node.GameObject, UIEvents.Press, true), path + " takes no click");
            UIEvents.Send(node.GameObject, UIEvents.Press, false);
        }
        Host.RunFrames(20);
    }

    protected void Click(string path) => Click(Screen, path);

    /// <summary>HOME, the story button of the bar, then its events tab.</summary>
    protected PanelMenuEvents OpenEvents()
    {
        // Reuses a menu the test has already loaded, keeping whatever it set up there.
        if (ui is null) LoadMenu();
        PanelMenuNavigation.RaiseAttemptNavigation(PanelMenuNavigation.NavigationState.STORY, PanelMenuNavigation.NavigationSubState.STORY_EVENTS);
        Seconds(1f);
        Assert.Equal(UIManager.MenuState.EVENTS, UIManager.StateMenu);
        Assert.True(Screen.GameObject.ActiveSelf);
        return Screen;
    }

    protected string Text(string path) => Screen.Transform.Find(path)?.GameObject.GetComponent<UILabel>()?.Text ?? throw new InvalidOperationException("no label " + path);

    protected bool Shown(string path) => Screen.Transform.Find(path)?.GameObject.ActiveInHierarchy == true;

    /// <summary>
    /// A missing node or widget gives -1, which matches neither the 0 nor the 1 that tests compare
    /// with.
    /// </summary>
    protected float AlphaOf(string path) => Screen.Transform.Find(path)?.GameObject.GetComponent<UIWidget>()?.Alpha ?? -1f;

    /// <summary>
    /// The screen keeps inactive tile objects in its list, so only active ones count as shown, in
    /// list order.
    /// </summary>
    protected List<EventData?> TileEvents() => Screen.eventObjects.Where(t => t.GameObject.ActiveSelf).Select(t => t.Data).ToList();
}
