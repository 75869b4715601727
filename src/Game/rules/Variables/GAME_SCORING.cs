/*
 * Supplies the defaults of the GameScoring section of GameVariables as plain fields without range
 * checks; an overlay that carries the section swaps the whole object, so values tuned here then no
 * longer apply.
 */
namespace Qorvanguard.Game.Rules.Variables;

/// <summary>Fight score constants.</summary>
public class GAME_SCORING
{
    public int SCORE_COMBO = 1;
    public int SCORE_COUNTER = 10;
    public int SCORE_FINISHER = 10;
    public float SCORE_SPECIAL = 100.0f;
    public int SCORE_DODGE = 525;
    public int MAX_SCORE_COMBO = 25;
    public float MAX_TIME_PERCENT = 0.75f;
    public int FLAWLESS_COMBO_AMOUNT = 2;
    public float TIME_BONUS_HEALTH_FACTOR = 0.09f;
    public int TIME_BONUS_HEALTH_ADJUST = 500;
    public float TIME_BONUS_HEALTH_ADJUST_FACTOR = 0.03f;
    public int TIME_BONUS_SCORE = 125;
    public int MIN_BONUS_SCORE = 10;
    public int SCORE_PER_KILL = 100;
}
