/*
 * Checks FightBot in two ways: by a full story boss fight and by its choice of answer to single
 * enemy attacks. PlayBossFight loads the fight, seeds the random numbers, adds the bot and runs
 * frames until the results or defeat screen, then gathers the outcome in a Result. The fact turns
 * that Result into JSON and compares it as text with the golden file, so a change in fight timing,
 * scoring or random draws can fail it. The theory needs no fight and asks FightBot.Answer
 * directly.
 */
using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using CState = Qorvanguard.Game.Combat.CombatManager.CombatState;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>
/// Whole fights played by the bot through the player's attempt events, headless and seeded: the story boss fight
/// is won with the committed score, time, flawless bonus, keys and stars (Combat/Golden/; QV_WRITE_GOLDEN=1
/// rewrites the file after an intended change).
/// </summary>
public sealed class BotFightTests : FightTest
{
    static string GoldenPath => Path.Combine(AppContext.BaseDirectory, "Combat", "Golden", "bot_boss_fight.json");

    /// <summary>
    /// The compiler fills in the caller's path, so call it with no argument. It leads to the golden
    /// file beside the source, while GoldenPath reads the copy next to the built tests.
    /// </summary>
    static string SourcePath([System.Runtime.CompilerServices.CallerFilePath] string file = "") =>
        Path.Combine(Path.GetDirectoryName(file)!, "Golden", "bot_boss_fight.json");

    /// <summary>
    /// The members are written to the golden JSON by name and in this order, so renaming, adding or
    /// moving one changes the text and needs a new golden file.
    /// </summary>
    public sealed record Result(bool Won, int Score, float Time, int ScoreTime, int ScoreFlawless, bool Flawless, int TimeKeys, int FlawlessKeys, int ScoreKeys, int Stars, int Kills, int Combo, int Finishers);

    Result PlayBossFight()
    {
        Select(ePlayerCharacter.Hathra, 1, 2, 0);
        RewardServices.FightRewardConfig = RewardServices.LoadAsset<FightRewardList>(FightRewardList.AssetPath);
        StartFight();
        RunTo(() => UIManager.StateGame == UIManager.GameState.INFO, what: "the pre-fight screen");
        // Seeded only after loading has reached the pre-fight screen, so draws made during the
        // load cannot shift the fight's own sequence.
        Rand.Seed(25);
        Assert.True(PreFightStart.Play());
        var bot = ObjectManager.Instance!.GameObject.AddComponent<FightBot>();
        // Either ending stops the run, so a lost fight still yields a Result with Won false. The
        // limit is 600 s at 30 frames a second.
        RunTo(() => UIManager.StateGame is UIManager.GameState.RESULTS or UIManager.GameState.DEATH, maxFrames: 30 * 600, what: "the end of the fight");
        var o = ObjectiveManager.Instance!;
        var info = ObjectManager.Instance!.ScenarioInfo;
        int stars = o.GetObjectiveThresholds(eGameMode.STORY, info.enemies, info.enemyHealth, out int scoreTime, out _, out int scoreFlawless, out _, out _,
            out int timeKeys, out int flawlessKeys, out int scoreKeys);
        // Guards against a fight that ended without the bot giving any input.
        Assert.True(bot.Taps > 0);
        return new Result(UIManager.StateGame == UIManager.GameState.RESULTS, o.Score, MathF.Round(o.Time, 3), scoreTime, scoreFlawless, o.Flawless,
            timeKeys, flawlessKeys, scoreKeys, stars, o.Kills, o.Combo, o.Finishers);
    }

    public override void Dispose()
    {
        // The reward list is static and set by PlayBossFight, so it is cleared here to keep it out
        // of later tests.
        RewardServices.FightRewardConfig = null;
        base.Dispose();
    }

    [Fact]
    public void The_bot_wins_the_story_boss_fight_with_the_committed_score_time_bonuses_keys_and_stars()
    {
        var result = PlayBossFight();
        // Line ends are made plain \n here and on the file's text below, so the comparison does
        // not depend on the platform or on checkout settings.
        var json = JsonSerializer.Serialize(result, new JsonSerializerOptions { WriteIndented = true }).Replace("\r\n", "\n") + "\n";
        if (Environment.GetEnvironmentVariable("QV_WRITE_GOLDEN") == "1")
        {
            // Writes to the source tree, then returns before the comparison.
            File.WriteAllText(SourcePath(), json);
            return;
        }
        Assert.True(result.Won, "the bot lost: " + json + TimelineText);
        Assert.True(File.Exists(GoldenPath), "missing golden file");
        Assert.Equal(File.ReadAllText(GoldenPath).Replace("\r\n", "\n"), json);
    }

    [Theory]
    [InlineData(UnitController.UnitAttackType.FAST, UnitController.UnitAttackType.FAST)]
    [InlineData(UnitController.UnitAttackType.STEALTH, UnitController.UnitAttackType.FAST)]
    [InlineData(UnitController.UnitAttackType.RANGED, UnitController.UnitAttackType.FAST)]
    [InlineData(UnitController.UnitAttackType.CHARGE, UnitController.UnitAttackType.DIFFUSE)]
    [InlineData(UnitController.UnitAttackType.LUNGE, UnitController.UnitAttackType.DIFFUSE)]
    [InlineData(UnitController.UnitAttackType.DASH, UnitController.UnitAttackType.DIFFUSE)]
    [InlineData(UnitController.UnitAttackType.SPIN, UnitController.UnitAttackType.NONE)]
    [InlineData(UnitController.UnitAttackType.DEFEND, UnitController.UnitAttackType.NONE)]
    public void The_bot_answers_each_rim_with_the_input_that_beats_it(UnitController.UnitAttackType enemyAttack, UnitController.UnitAttackType answer)
    {
        // A bare enemy with only its attack type set is enough for Answer.
        var enemy = new GameObject("Enemy").AddComponent<EnemyUnitController>();
        enemy.SetAttackType(enemyAttack);
        Assert.Equal(answer, FightBot.Answer(enemy));
    }
}
