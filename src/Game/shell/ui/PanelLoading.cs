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
    public string[] tipKeys = [];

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

    IEnumerator Tips()
    {
        while (tipKeys.Length > 0)
        {
            lastTip = NextTip(lastTip, tipKeys.Length, Rand.Range(0, 1 << 20));
            var text = LocalizedText.Get(tipKeys[lastTip]);
            if (labelTip is not null) labelTip.Text = text;
            yield return WaitRealSeconds.For(MathF.Max(1f, text.Length * SecondsPerCharacter));
        }
    }

    protected override void Update()
    {
        if (spinner is not null) spinner.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, -Time.UnscaledTime * 4f);
    }
}
