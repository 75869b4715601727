using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The loading cover: a spinner and a tip that changes after 0.1925 s per character of the tip shown, never the
/// same tip twice in a row. Tip keys come from its template.
/// </summary>
public sealed class PanelLoading : PanelBase
{
    public const float SecondsPerCharacter = 0.1925f;

    public static event Action? OnTipRefreshEvent;

    public UILabel? labelTip;
    public UIWidget? spinner;
    /// <summary>The tips once the gameplay tutorials are done, and those shown before each of the first four is.</summary>
    public string[] tipKeys = [];
    public string[] tutorialTips1 = [], tutorialTips2 = [], tutorialTips3 = [], tutorialTips4 = [];

    int lastTip = -1;

    public int LastTip => lastTip;

    public static void RaiseTipRefresh() => OnTipRefreshEvent?.Invoke();

    protected override void InitializePanel()
    {
        SetID((int)Liveops.Analytics.KXA.eScreenNames.Loading);
        OnTipRefreshEvent += RefreshTips;
    }

    protected override void DestroyPanel() => OnTipRefreshEvent -= RefreshTips;

    protected override void PrepareEnablePanel(bool instant) => RefreshTips();

    void RefreshTips()
    {
        if (!GameObject.ActiveInHierarchy) return;
        StopRoutine(nameof(Tips));
        StartRoutine(nameof(Tips));
    }

    /// <summary>The next tip index: any but the last one shown.</summary>
    public static int NextTip(int last, int count, int roll) => count <= 1 ? 0 : last < 0 ? roll % count : (last + 1 + roll % (count - 1)) % count;

    /// <summary>The tip list for the player's progress through the gameplay tutorials.</summary>
    public string[] CurrentTips()
    {
        var t = GameManager.ProgressionData?.TutorialData;
        if (t is null) return tipKeys;
        string[] list = !t.GetTutorialComplete(Player.eTutorial.GAMEPLAY_1) ? tutorialTips1
            : !t.GetTutorialComplete(Player.eTutorial.GAMEPLAY_2) ? tutorialTips2
            : !t.GetTutorialComplete(Player.eTutorial.GAMEPLAY_3) ? tutorialTips3
            : !t.GetTutorialComplete(Player.eTutorial.GAMEPLAY_4) ? tutorialTips4 : tipKeys;
        return list.Length > 0 ? list : tipKeys;
    }

    // A tip stays 0.1925 s of game time per character of its key.
    IEnumerator Tips()
    {
        lastTip = -1;
        var keys = CurrentTips();
        while (keys.Length > 0)
        {
            lastTip = NextTip(lastTip, keys.Length, Rand.Range(0, 1 << 20));
            if (labelTip is not null) labelTip.Text = LocalizedText.Get(keys[lastTip]);
            yield return WaitSeconds.For(keys[lastTip].Length * SecondsPerCharacter);
        }
    }

    protected override void Update()
    {
        if (spinner is not null) spinner.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, -Time.UnscaledTime * 4f);
    }
}
