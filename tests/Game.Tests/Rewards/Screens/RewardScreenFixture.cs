using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Save;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Object = Qorvanguard.Engine.EngineObject;

namespace Qorvanguard.Game.Tests.Rewards.Screens;

/// <summary>
/// The reward and level-up screens built from their layouts under a UI root, over a local profile with the real
/// save hub and the game's reward tables; frames step at the headless 1/30 s.
/// </summary>
public abstract class RewardScreenFixture : SaveFixture
{
    protected const float Dt = 1f / 30f;
    protected PanelMenuReward Reward = null!;
    protected PanelMenuLevelUp LevelUp = null!;
    protected ChestManager Chests = null!;
    protected readonly List<int> LevelUps = [];
    protected UIRoot? Root;

    protected RewardScreenFixture()
    {
        // A tally raises the story screen's star chest event: no story screen of an earlier test may hear it.
        Qorvanguard.Game.Ui.Campaign.PanelMenuStory.ResetForTests();
        RewardServices.LoadTables();
        Rand.Seed(30);
        StartRun();
    }

    /// <summary>A run of the game on device "a": profile, chest manager, the menu's screens.</summary>
    protected GameCore StartRun()
    {
        var core = Boot("a", beforeLoad: () => RewardServices.CreateChestManager());
        core.EndLoginPhase(localProfile: true);
        Chests = RewardServices.ChestManager!;
        // Lists end without the rate-us question (nobody would answer it here) unless a test asks for it.
        GameManager.ProgressionData!.RateUsData.SetRateLevel(-1);
        // The last run's screens die with its process.
        if (Root is not null) Object.DestroyNow(Root.GameObject);
        var root = UIRoot.Create();
        Root = root;
        Reward = (PanelMenuReward)UIManager.LoadPanel("Prefabs/UI/Menu/PanelMenuReward", root.GameObject)!;
        LevelUp = (PanelMenuLevelUp)UIManager.LoadPanel("Prefabs/UI/Menu/PanelMenuLevelUp", root.GameObject)!;
        PanelMenuLevelUp.OnShowLevelUpEvent += (level, _) => LevelUps.Add(level);
        Host.RunFrames(3);
        return core;
    }

    public override void Dispose()
    {
        PanelMenuReward.ResetEventsForTests();
        PanelMenuLevelUp.ResetEventsForTests();
        Qorvanguard.Game.Liveops.Ads.AdMediationManager.ResetForTests();
        RewardServices.ResetForTests();
        OnlineServices.Facade = null;
        base.Dispose();
    }

    protected static RewardData R(string origin, eRewardType type, int count, int subtype = -1) => new(origin, type, subtype, count);

    /// <summary>A tap anywhere on the dimmed screen: the skip control.</summary>
    protected void Tap()
    {
        var dim = Reward.Transform.Find("Dim")!.GameObject;
        Assert.True(UIEvents.Send(dim, UIEvents.Click), "the dim takes no tap");
    }

    protected void Seconds(float s) => Host.RunFrames((int)MathF.Round(s / Dt), Dt);

    protected bool HintShown => Reward.Transform.Find("Hint")!.GameObject.ActiveSelf;

    /// <summary>Steps until the row waits for its tap, then taps; fails if no row comes.</summary>
    protected void TapWhenRowWaits(int maxFrames = 200)
    {
        RunUntil(() => !HintShown, maxFrames, "the last row to be gone");
        RunUntil(() => HintShown, maxFrames, "a row waiting for its tap");
        Tap();
    }
}
