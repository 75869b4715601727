using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Campaign.Territory;

/// <summary>
/// A full-screen word about territories: the backdrop fades in, the content slides in from the left with its side
/// groups and out to the right without them, and at the end the whole panel fades out and calls back whoever asked.
/// </summary>
public abstract class TerritoryAnnouncement : PanelBase
{
    public const float Fade = 0.25f, Hold = 3f, FadeOut = 0.5f, BackAlpha = 0.75f;

    public PanelMenuHeaderObject? header;
    public UIWidget? spriteBkg, spriteBkgBase, widgetContent;
    public Vector3 posOffLeft, posOffRight;
    Action? _callback;

    /// <summary>The widgets that fade in and out with the content.</summary>
    protected abstract IEnumerable<UIWidget?> Groups { get; }

    protected override void InitializePanel()
    {
        float w = UIManager.RelativeSize.X;
        posOffLeft = new Vector3(-w, 0f, 0f);
        posOffRight = new Vector3(w, 0f, 0f);
    }

    protected override void PrepareEnablePanel(bool instant)
    {
        foreach (var w in Groups.Prepend(spriteBkgBase).Prepend(spriteBkg))
            if (w is not null) TweenAlpha.Begin(w.GameObject, 0f, 0f);
        TweenAlpha.Begin(GameObject, 0f, 1f);
    }

    /// <summary>Who hears when the panel has faded out; a newer request's replaces it unheard.</summary>
    protected void AnswerTo(Action? callback) => _callback = callback;

    protected IEnumerator FadeInBackdrop()
    {
        if (spriteBkg is not null) TweenAlpha.Begin(spriteBkg.GameObject, Fade, BackAlpha);
        if (spriteBkgBase is not null) TweenAlpha.Begin(spriteBkgBase.GameObject, Fade, 1f);
        yield return WaitSeconds.For(Fade);
    }

    protected void SlideIn()
    {
        if (widgetContent is not null)
        {
            widgetContent.Transform.LocalPosition = posOffLeft;
            TweenPosition.Begin(widgetContent.GameObject, Fade, Vector3.Zero);
        }
        FadeGroups(1f);
    }

    protected void SlideOut()
    {
        FadeGroups(0f);
        if (widgetContent is not null) TweenPosition.Begin(widgetContent.GameObject, Fade, posOffRight);
    }

    void FadeGroups(float alpha)
    {
        foreach (var w in Groups)
            if (w is not null) TweenAlpha.Begin(w.GameObject, Fade, alpha);
    }

    /// <summary>The whole panel fades out; then the requester hears back and the panel closes.</summary>
    protected IEnumerator FadeOutAndAnswer()
    {
        TweenAlpha.Begin(GameObject, FadeOut, 0f);
        yield return WaitSeconds.For(FadeOut);
        var done = _callback;
        _callback = null;
        done?.Invoke();
        Disable(false);
    }
}
