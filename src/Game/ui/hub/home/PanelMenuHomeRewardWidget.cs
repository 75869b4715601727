/*
 * Polls the daily reward manager once a second in a single routine that Enable and OnEnable both
 * restart by name. While the reward is locked the routine writes the remaining time to the label,
 * and when the answer changes SetStatus swaps the countdown for the collect look or back.
 */
using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>The daily-reward widget: a countdown to the next daily reward, or a glowing collect look once it is unlocked.</summary>
public sealed class PanelMenuHomeRewardWidget : PanelMenuHomeWidget
{
    public UISprite? spriteGlow;
    public GameObject? objTime;
    public UILabel? labelTime;
    public GameObject? objCollect;

    public bool Ready { get; private set; }

    public override void Enable()
    {
        base.Enable();
        StopRoutine(nameof(DelayedUpdateDailyReward));
        StartRoutine(nameof(DelayedUpdateDailyReward));
    }

    protected override void OnEnable()
    {
        StopRoutine(nameof(DelayedUpdateDailyReward));
        StartRoutine(nameof(DelayedUpdateDailyReward));
    }

    public void SetStatus(bool ready)
    {
        Ready = ready;
        if (spriteGlow is not null) spriteGlow.Enabled = ready;
        objTime?.SetActive(!ready);
        objCollect?.SetActive(ready);
    }

    /// <summary>
    /// A missing manager counts as locked, since null == true is false.
    /// </summary>
    static bool Unlocked => GameManager.DailyRewardManager?.CurrentRewardUnlocked == true;

    IEnumerator DelayedUpdateDailyReward()
    {
        bool ready = Unlocked;
        // Set once up front, because the loop calls SetStatus only on a change.
        SetStatus(ready);
        while (true)
        {
            bool now = Unlocked;
            if (now != ready) SetStatus(ready = now);
            if (!ready && labelTime is not null)
                labelTime.Text = KX_AsyncMultiplayer.FormattedTime(GameManager.DailyRewardManager?.GetTimeRemaining(GameManager.TimeInSeconds) ?? 0);
            yield return WaitRealSeconds.For(1f);
        }
    }
}
