using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The loading cover: a tip that changes after 0.1925 s per character of the tip's key, never the same tip twice in
/// a row, from a list chosen by the player's progress through the gameplay tutorials; and, once the UI manager
/// allows it, the native loading indicator in the bottom-right corner.
/// </summary>
public sealed class PanelLoading : PanelBase
{
    public const float SecondsPerCharacter = 0.1925f;
    public const float TIP_CHAR_DELAY = SecondsPerCharacter;

    public static event Action? OnTipRefreshEvent;

    public UILabel? labelTip;
    /// <summary>The cover's own spinner, made transparent: the native indicator stands in for it.</summary>
    public UIWidget? spriteloading;

    public static readonly string[] tutorialTips1 = ["k_TIP_GAME_18"];
    public static readonly string[] tutorialTips2 = ["k_TIP_TUT2_1", "k_TIP_TUT2_2"];
    public static readonly string[] tutorialTips3 = ["k_TIP_TUT3_1", "k_TIP_TUT3_2"];
    public static readonly string[] tutorialTips4 = ["k_TIP_TUT4_1", "k_TIP_TUT4_2"];
    public static readonly string[] loadingTips = BuildLoadingTips();

    static string[] BuildLoadingTips()
    {
        var keys = new List<string>(72);
        void Add(string prefix, IEnumerable<int> numbers)
        {
            foreach (int n in numbers) keys.Add(prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Add("k_TIP_GAME_", Enumerable.Range(1, 18));
        Add("k_TIP_SP_", Enumerable.Range(1, 7));
        Add("k_TIP_SCOUT_", [3]);
        Add("k_TIP_MISC_", [.. Enumerable.Range(1, 14), 16, 18, 19, 20, 22, 23]);
        Add("k_TIP_VERSUS_", Enumerable.Range(1, 5));
        Add("k_TIP_EVENTS_", [1, 4, 5, 6, 7]);
        Add("k_TIP_LOOT_", Enumerable.Range(1, 3));
        Add("k_TIP_FUN_", Enumerable.Range(1, 6));
        Add("k_TIP_MAP_", Enumerable.Range(1, 7));
        return [.. keys];
    }

    int lastTip = -1;
    bool tipActive;

    public int LastTip => lastTip;
    public bool TipActive => tipActive;

    public static void RaiseTipRefresh() => OnTipRefreshEvent?.Invoke();

    protected override void InitializePanel()
    {
        SetID((int)Liveops.Analytics.KXA.eScreenNames.Loading);
        if (spriteloading is not null) spriteloading.Alpha = 0f;
        OnTipRefreshEvent += OnTipRefresh;
    }

    protected override void DestroyPanel() => OnTipRefreshEvent -= OnTipRefresh;

    protected override void PrepareEnablePanel(bool instant)
    {
        if (UIManager.CanShowNativeIndicator)
            Platform.Images.KXProgressBar_Circle.ShowProgressBar(Platform.Images.ProgressBarPosition.RIGHT_BOTTOM, 0, null, 2, 10);
        if (!tipActive) RestartTips();
    }

    protected override void PrepareDisablePanel(bool instant)
    {
        if (UIManager.CanShowNativeIndicator) Platform.Images.KXProgressBar_Circle.HideProgressBar();
        tipActive = false;
        StopRoutine(nameof(Tips));
    }

    /// <summary>A refresh while the cover shows starts the tips again with a fresh choice of list.</summary>
    public void OnTipRefresh()
    {
        if (!GameObject.ActiveInHierarchy) return;
        RestartTips();
    }

    void RestartTips()
    {
        StopRoutine(nameof(Tips));
        StartRoutine(nameof(Tips));
    }

    /// <summary>The next tip index: any but the last one shown.</summary>
    public static int NextTip(int last, int count, int roll) => count <= 1 ? 0 : last < 0 ? roll % count : (last + 1 + roll % (count - 1)) % count;

    /// <summary>The tip list for the player's progress through the gameplay tutorials.</summary>
    public static string[] CurrentTips()
    {
        var t = GameManager.ProgressionData?.TutorialData;
        if (t is null) return loadingTips;
        return !t.GetTutorialComplete(Player.eTutorial.GAMEPLAY_1) ? tutorialTips1
            : !t.GetTutorialComplete(Player.eTutorial.GAMEPLAY_2) ? tutorialTips2
            : !t.GetTutorialComplete(Player.eTutorial.GAMEPLAY_3) ? tutorialTips3
            : !t.GetTutorialComplete(Player.eTutorial.GAMEPLAY_4) ? tutorialTips4 : loadingTips;
    }

    // A tip stays 0.1925 s of game time per character of its key (not of its text).
    IEnumerator Tips()
    {
        lastTip = -1;
        tipActive = true;
        var keys = CurrentTips();
        while (true)
        {
            lastTip = NextTip(lastTip, keys.Length, Rand.Range(0, 1 << 20));
            if (labelTip is not null) labelTip.Text = LocalizedText.Get(keys[lastTip]);
            yield return WaitSeconds.For(keys[lastTip].Length * TIP_CHAR_DELAY);
        }
    }
}
