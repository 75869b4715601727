using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>
/// A headless fight over the built-in content: the balance data loaded, a player who owns the fighter, the fight's
/// statics cleared before and after, and a timeline of the level, combat and fight UI states in game seconds.
/// </summary>
public abstract class FightTest : HeadlessTest
{
    protected readonly List<(float Time, string What)> Timeline = [];
    protected static float GameTime => Time.TimeSinceStart;
    CombatManager.CombatState lastCombat;
    (PanelTutorial.TutorialTextCallback? Done, int Frames) tutorialClose;
    protected bool CloseTutorialTexts = true;
    readonly IDisposable logSink;

    protected FightTest()
    {
        ResetFight();
        Rand.Seed(23);
        BalanceData.LoadAll();
        GameManager.PlayerData = new PlayerData();
        GameManager.ProgressionData = new PlayerProgressionData();
        LevelManager.OnLevelStateChangeEvent += (next, _) => Mark("level " + next);
        UIManager.OnGameUITransitionEvent += s => Mark("ui " + s);
        UnitController.OnUnitEnabledEvent += u => Mark("enabled " + u.Name);
        // No tutorial panel runs headless: the player closes a blocking tutorial text a few frames after it shows.
        PanelTutorial.OnTutorialTextEvent += (_, block, done) => { if (CloseTutorialTexts && block && done is not null) tutorialClose = (done, 5); };
        logSink = EngineLog.AddSink((level, text) => { if (level != LogLevel.Info) Mark(level + ": " + text); });
    }

    protected static void ResetFight()
    {
        GameManager.ResetForTests();
        UIManager.ResetForTests();
        AudioManager.ResetForTests();
        BalanceData.ResetForTests();
        CameraManager.ResetForTests();
        LevelManager.ResetForTests();
        CombatManager.ResetForTests();
        ObjectManager.ResetForTests();
        PlayerUnitController.ResetForTests();
        ObjectiveManager.ResetForTests();
        FightPanelEvents.ResetForTests();
        Game.Ui.Fight.PanelGameInput.ResetForTests();
        Game.Ui.Fight.PanelGameSpecial.ResetForTests();
        Game.Ui.Fight.PanelGamePause.ResetForTests();
        Game.Ui.Fight.PanelGameInfo.ResetForTests();
        Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject.ResetForTests();
        Qorvanguard.Game.Ui.Squad.PanelMenuSquadSpecialObject.ResetForTests();
        PanelTutorial.ResetForTests();
        UnitController.ClearEvents();
        CharacterStatusData.ResetForTests();
        Time.TimeScale = 1f;
    }

    protected string TimelineText => string.Join(", ", Timeline.Select(t => t.Time.ToString("0.000") + " " + t.What));

    protected void Mark(string what) => Timeline.Add((Time.TimeSinceStart, what));

    /// <summary>Owns the fighter and selects a story scenario.</summary>
    protected PlayerCharacterData Select(ePlayerCharacter character, int adventure, int mission, int scenario, eGameMode mode = eGameMode.STORY)
    {
        var owned = GameManager.PlayerData!.GetCharacter(character) ?? GameManager.PlayerData.AddCharacter(character, 1, false, null)!;
        var p = GameManager.PersistentData;
        p.CurrentCharacter = character;
        p.CurrentAdventure = adventure;
        p.CurrentMission = mission;
        p.CurrentScenario = scenario;
        p.CurrentDifficulty = eDifficulty.EASY;
        p.CurrentGameMode = mode;
        return owned;
    }

    protected void StartFight()
    {
        GameScenes.Register();
        Scenes.Load(GameScenes.Game);
    }

    /// <summary>The length of each frame: a slow machine's window runs frames of up to a third of a second.</summary>
    protected float FrameTime { get; set; } = EngineHost.HeadlessFrameTime;

    /// <summary>One frame of the fixed step, tracking game time and the combat state's changes.</summary>
    protected void Frame()
    {
        if (tutorialClose.Done is { } done && --tutorialClose.Frames <= 0)
        {
            tutorialClose = default;
            done();
        }
        Host.Step(FrameTime);
        if (CombatManager.State != lastCombat)
        {
            lastCombat = CombatManager.State;
            Mark("combat " + lastCombat);
        }
    }

    /// <summary>
    /// The keys the won fight's results screen hands on: the screen, which this fight scene runs without, is opened
    /// over the fight as it ended, and its one fight reward that is not experience is read.
    /// </summary>
    protected int ResultsKeys()
    {
        Game.Rewards.RewardServices.FightRewardConfig ??= Game.Rewards.RewardServices.LoadAsset<Game.Rewards.FightRewardList>(Game.Rewards.FightRewardList.AssetPath);
        var root = UIRoot.Create("Results");
        var results = (Game.Ui.Fight.PanelGameResults)UIManager.LoadPanel(Game.Ui.Fight.FightScreensHost.ResultsPath, root.GameObject)!;
        results.Enable(false);
        string origin = Game.Liveops.LocalizedText.Get("k_RESULTS_FIGHT_COM");
        RunTo(() => results.GrantedRewards.Count > 0, what: "the results' rewards");
        return results.GrantedRewards.Single(r => r.Origin == origin && r.Type != Qorvanguard.Game.Rules.eRewardType.EXPERIENCE).Count;
    }

    protected void RunTo(Func<bool> condition, int maxFrames = 3000, string what = "condition")
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Frame();
        }
        Assert.Fail("timed out waiting for " + what + "; timeline: " + string.Join(", ", Timeline.Select(t => t.Time.ToString("0.00") + " " + t.What)));
    }

    protected void RunFor(float seconds)
    {
        float end = GameTime + seconds;
        while (GameTime < end - 1e-4f) Frame();
    }

    /// <summary>The game time of the first mark of that text after the given time.</summary>
    protected float TimeOf(string what, float after = -1f)
    {
        foreach (var (t, w) in Timeline) if (w == what && t > after) return t;
        Assert.Fail("never reached \"" + what + "\"; timeline: " + string.Join(", ", Timeline.Select(t => t.Time.ToString("0.00") + " " + t.What)));
        return 0f;
    }

    protected static void KillAll()
    {
        foreach (var e in CombatManager.Instance!.GetEnemies().ToArray())
            e.DamageUnit(PlayerUnitController.Instance, UnitController.UnitAttackType.FAST, e.Health + 1f, 1f, false, false);
    }

    public override void Dispose()
    {
        logSink.Dispose();
        ResetFight();
        base.Dispose();
    }
}
