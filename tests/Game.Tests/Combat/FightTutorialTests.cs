using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using AType = Qorvanguard.Game.Combat.UnitController.UnitAttackType;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>
/// The first tutorial fight: a scripted player makes each lesson's expected touch and the bot fights between the
/// lessons; the fight ends in the results with the tutorial's fixed scores.
/// </summary>
public sealed class FightTutorialTests : FightTest
{
    readonly List<string> texts = [];
    readonly List<string> gestures = [];

    public FightTutorialTests()
    {
        CloseTutorialTexts = false;
        PanelTutorial.OnTutorialTextEvent += (keys, block, done) =>
        {
            if (keys is not null) texts.AddRange(keys);
            if (keys is not null && !keys[0].StartsWith("k_TUTORIAL_IP_", StringComparison.Ordinal)) lessons++;
            // The player closes a blocking text a moment later.
            if (block) dismiss = (done, 10);
        };
        PanelTutorial.OnTutorialInputEvent += (g, _) => { if (!string.IsNullOrEmpty(g)) gestures.Add(g); };
    }

    /// <summary>Makes the touch the tutorial asks for, once per request.</summary>
    void Script(ref TutorialInputType answered, ref UnitController? answeredTarget)
    {
        var type = FightTutorialEvents.Type;
        var target = FightTutorialEvents.Target;
        if (type is TutorialInputType.NONE or TutorialInputType.INVALID || target is null) return;
        if (type == answered && ReferenceEquals(target, answeredTarget) && lessons == lastTexts) return;
        answered = type;
        answeredTarget = target;
        lastTexts = lessons;
        var player = PlayerUnitController.Instance!;
        if (gestures.Count > 0 && gestures[^1] == "Special")
        {
            PlayerUnitController.AttemptSpecial(PlayerInput.Special(player.specialIndex < 0 ? 0 : player.specialIndex, target.Position, target));
            return;
        }
        PlayerUnitController.AttemptAttack(target, type switch
        {
            TutorialInputType.SWIPE => AType.DIFFUSE,
            TutorialInputType.TAP_DOUBLE => AType.FINISHER,
            _ => AType.FAST,
        });
    }

    int lastTexts = -1, lessons;
    (PanelTutorial.TutorialTextCallback? Done, int Frames) dismiss;

    [Fact]
    public void The_first_tutorial_fight_runs_its_lessons_in_order_and_ends_with_the_fixed_scores()
    {
        Select(ePlayerCharacter.Hathra, 0, 0, 0);
        RewardServices.FightRewardConfig = RewardServices.LoadAsset<FightRewardList>(FightRewardList.AssetPath);
        StartFight();
        // The bot fights between the lessons; the script makes each lesson's touch.
        FightBot? bot = null;
        var answered = TutorialInputType.NONE;
        UnitController? answeredTarget = null;
        for (int i = 0; i < 30 * 600 && UIManager.StateGame is not (UIManager.GameState.RESULTS or UIManager.GameState.DEATH); i++)
        {
            if (UIManager.StateGame == UIManager.GameState.INFO) PreFightStart.Play();
            if (bot is null && CombatManager.State == CombatManager.CombatState.ACTIVE) { bot = ObjectManager.Instance!.GameObject.AddComponent<FightBot>(); bot.decisionTime = 1.1f; }
            // Between lessons only: after the latest lesson was answered and while the fight runs.
            if (bot is not null) bot.Enabled = lastTexts == lessons && lessons > 0 && Time.TimeScale == 1f && FightTutorialEvents.Type == TutorialInputType.INVALID && !(ObjectManager.Instance?.EnemyIntro ?? false);
            Script(ref answered, ref answeredTarget);
            if (dismiss.Done is { } done && --dismiss.Frames <= 0)
            {
                dismiss = default;
                done();
            }
            Frame();
        }
        Assert.True(UIManager.StateGame == UIManager.GameState.RESULTS, "texts " + string.Join(",", texts) + "; gestures " + string.Join(",", gestures) + "; " + TimelineText);
        Assert.Equal(eTutorial.GAMEPLAY_1, CombatManager.Tutorial);
        // The first lesson: frozen on the walked-in foe's quick strike, the tap gesture over it, released by the tap.
        Assert.Equal("k_TUTORIAL_1_1_2", texts[0]);
        Assert.Equal("Tap", gestures[0]);
        Assert.Equal(1f, Time.TimeScale);
        var o = ObjectiveManager.Instance!;
        var info = ObjectManager.Instance!.ScenarioInfo;
        o.GetObjectiveThresholds(eGameMode.STORY, info.enemies, info.enemyHealth, out int scoreTime, out _, out int scoreFlawless, out _, out _, out _, out _, out _);
        Assert.Equal((1759, 654, 612), (o.Score, scoreTime, scoreFlawless));
    }
}
