using System.Globalization;

namespace Qorvanguard.Game.Rules.Missions;

/// <summary>A fight's objective with the score constants and the star thresholds derived from the enemies.</summary>
public struct ScenarioObjectiveData
{
    public const int SCORE_INCREASE_PER_ENEMY = 20;
    public const int SCORE_MAX_COMBO = 25;
    public const int SCORE_COMBO_THRESHOLD = 30;
    public const float ONE_STAR_PERCENT = 0.33f;
    public const float TWO_STAR_PERCENT = 0.66f;
    public const float SCORE_MULTIPLIER_PAST_MAX = 5.0f;
    public const float SCORE_MULTIPLIER_INCREASE_MAX = 5.0f;

    public eGameObjective Objective;
    public float Time;

    public ScenarioObjectiveData(eGameObjective objective, float time)
    {
        Objective = objective;
        Time = time;
    }

    /// <summary>The nearest hundred, exact halves to the even hundred.</summary>
    public static int RoundThreshold(float score) => 100 * SafeMath.Trunc(Math.Round(score / 100f, MidpointRounding.ToEven));

    /// <summary>The one-, two- and three-star scores of a fight with these enemies.</summary>
    public static int[] GetThresholds(ScenarioInfoData info)
    {
        int a = info.enemyHealth + 20 * info.enemies;
        float s;
        if (a <= 750) s = a * ((a - 30) / 60 + 1);
        else s = ((a - 750) / 3750f * 5f + 25f) * (a - 750) + 9750f;
        s *= 1.3f;
        return [RoundThreshold(s * ONE_STAR_PERCENT), RoundThreshold(s * TWO_STAR_PERCENT), RoundThreshold(s)];
    }

    public static string GetThresholdsDisplay(ScenarioInfoData info) =>
        string.Join(" --- ", GetThresholds(info).Select(t => t.ToString(CultureInfo.InvariantCulture)));
}
