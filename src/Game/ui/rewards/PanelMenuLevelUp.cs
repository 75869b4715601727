using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Rewards;

/// <summary>
/// The rise of the player's level as a short show over the menu: the old number slides in, turns into the new one
/// with a pulse and holds; the skip button cuts the hold. It then calls back whoever asked and closes.
/// </summary>
public sealed class PanelMenuLevelUp : PanelBase
{
    public delegate void LevelUpCallback();

    public const float TIME_TWEEN = 0.5f, TIME_LEVEL = 1.75f, TIME_UNLOCK = 3f, TIME_PULSE = 0.125f;

    public static event Action<int, LevelUpCallback>? OnShowLevelUpEvent;

    /// <summary>Raises the event; false when nobody listens (the caller must not wait for an answer then).</summary>
    public static bool RaiseShowLevelUp(int level, LevelUpCallback callback)
    {
        if (OnShowLevelUpEvent is not { } e) return false;
        e(level, callback);
        return true;
    }

    public UIWidget? spriteBkg;
    public UIWidget? widgetLevel;
    public UILabel? labelLevel;
    public UILabel? labelTitle;
    public UIWidget? spriteLevelGlow;

    LevelUpCallback? _callback;
    bool unlockSkip;
    int shownLevel;

    public int ShownLevel => shownLevel;

    protected override void InitializePanel() => OnShowLevelUpEvent += OnShowLevelUp;

    protected override void DestroyPanel() => OnShowLevelUpEvent -= OnShowLevelUp;

    protected override void PrepareDisablePanel(bool instant) => StopAllRoutines();

    /// <summary>A new request during a show starts over with the new level and callback.</summary>
    void OnShowLevelUp(int level, LevelUpCallback callback)
    {
        _callback = callback;
        Enable(true);
        StopAllRoutines();
        StartRoutine(DelayedShowLevelUp(level));
    }

    public void OnButton_Skip() => unlockSkip = true;

    IEnumerator DelayedShowLevelUp(int level)
    {
        if (spriteBkg is not null) spriteBkg.Alpha = 0f;
        TweenAlpha.Begin(spriteBkg?.GameObject ?? GameObject, TIME_TWEEN, 0.85f);
        SetLevel(Math.Max(1, level - 1));
        if (widgetLevel is not null)
        {
            widgetLevel.Transform.LocalPosition = new Vector3(0f, -600f, 0f);
            TweenPosition.Begin(widgetLevel.GameObject, TIME_TWEEN, Vector3.Zero).Ease = Ease.EaseOut;
        }
        yield return WaitSeconds.For(TIME_TWEEN);
        SetLevel(level);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Unlock", false);
        if (widgetLevel is not null)
        {
            widgetLevel.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
            TweenScale.Begin(widgetLevel.GameObject, TIME_PULSE, Vector3.One);
        }
        if (spriteLevelGlow is not null) TweenAlpha.Begin(spriteLevelGlow.GameObject, 0.6f, 0.35f).Style = TweenStyle.PingPong;
        unlockSkip = false;
        yield return StartRoutine(SkippableHold.Wait(TIME_LEVEL, () => unlockSkip));
        var callback = _callback;
        _callback = null;
        callback?.Invoke();
        Disable(false);
    }

    void SetLevel(int level)
    {
        shownLevel = level;
        if (labelLevel is not null) labelLevel.Text = level.ToString(CultureInfo.InvariantCulture);
    }

    internal static void ResetEventsForTests() => OnShowLevelUpEvent = null;
}
