using Qorvanguard.Engine;
using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Online;

namespace Qorvanguard.Game.Tests.Alliance.Screens;

/// <summary>
/// The alliance screen built by the UI manager from its layout, with the game's facade on a fresh stand-in and the
/// alliance request queue listening. Frames step at 1/30 s; answers come over loopback.
/// </summary>
public abstract class AllianceScreenFixture : FacadeFlowTest
{
    protected UIManager Ui = null!;
    protected PanelMenuAlliance Screen = null!;
    protected AsyncAlliance Queue = null!;
    protected readonly List<(AsyncAlliance.AllianceAPIs Api, bool Ok, object?[]? Payload)> Answers = [];

    protected AllianceScreenFixture()
    {
        BalanceData.LoadAll();
        // A popup another test left open would stand in front of this test's own.
        PopupManager.ResetForTests();
        ResetScreens();
        UIManager.InitializationComplete = true;
        PanelMenuAlliance.IsNotGuest = static () => true;
        PanelMenuAlliance.NetworkConnected = static () => true;
        Queue = new AsyncAlliance();
        PanelMenuAllianceBase.TestAlliance = Queue;
        AsyncMessageManager.AllianceServerResponseEvent += r => Answers.Add((r.apiType, r.isSuccess, r.response));
    }

    static void ResetScreens()
    {
        PanelMenuAlliance.ResetForTests();
        PanelMenuAllianceHome.ResetForTests();
        PanelMenuAllianceClanSearch.ResetForTests();
        PanelMenuAllianceCreate.ResetForTests();
        PanelMenuAllianceIconSelect.ResetForTests();
        PanelMenuAllianceUserInfo.ResetForTests();
    }

    public override void Dispose()
    {
        Queue?.UnSubscribeListener();
        PanelMenuAllianceBase.TestAlliance = null;
        UIManager.InitializationComplete = false;
        ResetScreens();
        PopupManager.ResetForTests();
        AsyncMessageManager.ResetForTests();
        Qorvanguard.Game.Rules.Calculations.UnlockCalculation.AllianceUnlockForRun = null;
        BalanceData.Unlocks?.SetVersusAllianceUnlock((BalanceData.Calculations?.m_XpCalc.MAX_PLAYERLEVEL ?? 0) + 1);
        base.Dispose();
    }

    /// <summary>The UI manager and the alliance screen, initialised but not shown.</summary>
    protected void BuildScreen()
    {
        Ui = new GameObject("UIManager").AddComponent<UIManager>();
        Ui.Create(UIPanelId.Blocker);
        Ui.Create(UIPanelId.MenuAlliance);
        Host.RunFrames(3);
        Screen = (PanelMenuAlliance)Ui[UIPanelId.MenuAlliance]!;
    }

    protected static void Unlock() => BalanceData.Unlocks!.SetVersusAllianceUnlock(0);

    protected void Show()
    {
        Screen.Enable(true);
        Host.RunFrames(15);
    }

    protected void Frames(int n) => Host.RunFrames(n);

    /// <summary>Where the answers stand now: an answer awaited later counts from here, so a quick one is not missed.</summary>
    protected int Mark => Answers.Count;

    /// <summary>Steps (near real time) until the request queue handed out an answer of that kind since the mark.</summary>
    protected void AwaitAnswer(AsyncAlliance.AllianceAPIs api, int since, double seconds = 15)
    {
        RunUntilReal(() => Answers.Skip(since).Any(a => a.Api == api), seconds, "an alliance answer " + api);
        Host.RunFrames(12);
    }

    protected static void Click(Component c) => Assert.True(UIEvents.Send(c.GameObject, UIEvents.Click), c.GameObject.Name + " takes no tap");
    protected static void Click(GameObject g) => Assert.True(UIEvents.Send(g, UIEvents.Click), g.Name + " takes no tap");

    protected static PopUpBase? OpenPopup => PopupManager.Current;
    protected static string PopupBody => PopupManager.Current switch { PanelPopupOk ok => ok.Body, PanelPopupYesNo yn => yn.Body, _ => "" };
}
