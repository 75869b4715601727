namespace Qorvanguard.Game.Ui.Fight;

/// <summary>
/// The total-score count of the results: base score, then the time bonus, then the flawless bonus, each a count-up,
/// while the shown total passes the reward thresholds one per frame. Without drawing, so the count can be tested;
/// the screen reads the shown values and the granted thresholds. Fewer than three thresholds grant nothing and
/// the bar's end falls back to the final total.
/// </summary>
public sealed class ScoreTally
{
    readonly int scoreBase, scoreTime, scoreFlawless;
    readonly int[] thresholds;
    readonly int quantity;
    readonly Action<int>? grant;
    readonly float speed;
    CountUp count;
    int phase = -1;

    public ScoreTally(int scoreBase, int scoreTime, int scoreFlawless, int[]? thresholds, int rewardQuantity, Action<int>? grant, float speed = CountUp.DefaultSpeed)
    {
        this.speed = speed;
        this.scoreBase = scoreBase;
        this.scoreTime = scoreTime;
        this.scoreFlawless = scoreFlawless;
        this.thresholds = thresholds is { Length: >= 3 } t ? t : [];
        quantity = rewardQuantity;
        this.grant = grant;
        Next();
    }

    public int Total => scoreBase + scoreTime + scoreFlawless;
    /// <summary>The bar's end: the third threshold, else the final total (at least 1).</summary>
    public int BarEnd => thresholds.Length >= 3 && thresholds[2] > 0 ? thresholds[2] : Math.Max(1, Total);
    public int ShownTotal { get; private set; }
    public int ShownTime { get; private set; }
    public int ShownFlawless { get; private set; }
    /// <summary>0 base, 1 time bonus, 2 flawless bonus, 3 ended.</summary>
    public int Phase => phase;
    public bool Done => phase >= 3;
    public int NextThreshold { get; private set; }
    public int TotalReward { get; private set; }
    public string RewardText => "+" + TotalReward.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public float Fill => ShownTotal / (float)BarEnd;

    void Next()
    {
        phase++;
        int start = phase switch { 0 => 0, 1 => scoreBase, 2 => scoreBase + scoreTime, _ => Total };
        int add = phase switch { 0 => scoreBase, 1 => scoreTime, 2 => scoreFlawless, _ => 0 };
        count = new CountUp(start, start + add, speed);
        ShownTime = scoreTime;
        if (phase >= 2) ShownTime = 0;
        ShownFlawless = scoreFlawless;
        if (phase >= 3) ShownFlawless = 0;
    }

    /// <summary>One frame of the count; true when the phase ended in this frame (the screen waits between phases).</summary>
    public bool Step(float dt, bool skip)
    {
        if (Done) return false;
        if (skip)
        {
            ShownTotal = Total;
            ShownTime = ShownFlawless = 0;
            phase = 3;
            while (UpdateThreshold()) { }
            return true;
        }
        ShownTotal = count.Step(dt, false);
        if (phase == 1) ShownTime = (int)(scoreTime * (1f - Progress()));
        else if (phase == 2) ShownFlawless = (int)(scoreFlawless * (1f - Progress()));
        UpdateThreshold();
        if (!count.Done) return false;
        Next();
        return true;
    }

    float Progress() => count.End <= count.Start ? 1f : (ShownTotal - count.Start) / (count.End - count.Start);

    // At most one threshold a frame, so the markers light one after another.
    bool UpdateThreshold()
    {
        if (thresholds.Length < 3 || NextThreshold >= thresholds.Length || ShownTotal < thresholds[NextThreshold]) return false;
        int index = NextThreshold++;
        TotalReward += quantity;
        grant?.Invoke(index);
        return true;
    }
}
