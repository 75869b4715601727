using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The overlay every tutorial talks through: a dimmer over the screen, a banner that slides in and types its texts,
/// a pointing hand, a highlight frame, and widgets of other screens lifted above the dimmer and put back later.
/// Nobody holds it: it is driven by its static events (one instance in the menu, one in a fight).
/// </summary>
public sealed partial class PanelTutorial : PanelBase
{
    public delegate void TutorialTextCallback();

    public const int CHARS_PER_SECOND = 100;
    public const float DELAY_PERIOD = 0.5f;
    public const float DELAY_NEWLINE = 0.5f;
    public const int BANNER_INIT = 384;
    public const int BANNER_OFFSET = 280;
    public const int BANNER_HEIGHT = 212;
    public const float BannerLow = -410f, BannerRaised = -184f;
    /// <summary>Room between the shown banner's right end and the screen's edge, so its corners and texts stay inside.</summary>
    public const float BannerMargin = 24f;
    public const float FadeTime = 0.25f;
    /// <summary>The label's extra space between lines (the bundled font's lines touch).</summary>
    public const float LineSpacing = 0f;
    /// <summary>Room between the banner's edges and its text box.</summary>
    public const float TextMargin = 60f;

    public static event Action<bool, bool, bool>? OnTutorialEnableEvent;
    public static event Action<float>? OnTutorialHeightEvent;
    public static event Action<string?, Vector3>? OnTutorialInputEvent;
    public static event Action<GameObject?, bool, bool>? OnTutorialWidgetEvent;
    public static event Action<bool, bool>? OnTutorialHideEvent;
    public static event Action<bool, bool, bool>? OnTutorialHideBannerEvent;
    public static event Action<IReadOnlyList<string>?, bool, TutorialTextCallback?>? OnTutorialTextEvent;
    public static event Action<bool>? OnTutorialContinueEvent;

    public UIWidget? widgetTutorial;
    public UIWidget? widgetLabel;
    public UIWidget? spriteBackground;
    public UISprite? spriteBanner;
    public UILabel? labelContinue;
    public UILabel? labelTutorial;
    public TutorialHand? animInput;
    public UIWidget? widgetHighlight;
    public GameObject? objSkip;

    TutorialTextCallback? _callback;
    string textFull = "";
    int textOffset;
    bool textActive, textSkip, textPause, textContinue = true;
    int bannerWidth;
    Vector3 bannerPosOn, bannerPosOff;
    bool bannerMenu;
    readonly Dictionary<int, Transform?> widgetParents = [];
    readonly Dictionary<int, Vector3> widgetPositions = [];
    readonly Dictionary<int, int> widgetOrder = [];

    public static void RaiseEnable(bool enable, bool raised, bool instant) => OnTutorialEnableEvent?.Invoke(enable, raised, instant);
    public static void RaiseHeight(float height) => OnTutorialHeightEvent?.Invoke(height);
    public static void RaiseInput(string? anim, Vector3 pos) => OnTutorialInputEvent?.Invoke(anim, pos);
    public static void RaiseWidget(GameObject? obj, bool reset, bool highlight) => OnTutorialWidgetEvent?.Invoke(obj, reset, highlight);
    public static void RaiseHide(bool hide, bool instant) => OnTutorialHideEvent?.Invoke(hide, instant);
    public static void RaiseHideBanner(bool hideBackground, bool hideBanner, bool instant) => OnTutorialHideBannerEvent?.Invoke(hideBackground, hideBanner, instant);
    public static void RaiseText(IReadOnlyList<string>? text, bool block, TutorialTextCallback? callback) => OnTutorialTextEvent?.Invoke(text, block, callback);
    public static void RaiseContinue(bool enabled) => OnTutorialContinueEvent?.Invoke(enabled);

    /// <summary>
    /// Moves the banner off a lesson's target, given the lowest and highest UI y the target fills: it stays where
    /// it is if that leaves the target clear, else stands raised, else under the top of the screen.
    /// </summary>
    public static void RaiseKeepClear(float bottom, float top) => current?.KeepClear(bottom, top);

    public string TextFull => textFull;
    public int TextOffset => textOffset;
    public bool TextActive => textActive;
    public bool TextPause => textPause;
    public bool BannerMenu => bannerMenu;
    public int BannerWidth => bannerWidth;
    public Vector3 BannerPosOn => bannerPosOn;
    public Vector3 BannerPosOff => bannerPosOff;
    public bool IsLifted(GameObject obj) => widgetParents.ContainsKey(obj.InstanceId);

    static PanelTutorial? current;

    /// <summary>
    /// Whether a shown text waits for a tap to go on. Its button is the whole screen, so a press then is the text's:
    /// passed on to the fight under it, the tap that closed a lesson's text set the fighter walking.
    /// </summary>
    public static bool TakesEveryPress => current is { } p && p && p.objSkip is { ActiveInHierarchy: true };

    static float ScreenWidth => UIManager.RelativeSize.X;

    /// <summary>
    /// UI units a screen keeps free at the banner's right for its own buttons (the fight's special buttons); the
    /// banner then ends that far from the edge instead of at the margin. 0 leaves the margin alone.
    /// </summary>
    public static float RightRoom { get; set; }

    float BannerRight => MathF.Max(BannerMargin, RightRoom);

    // The banner's width and its text box follow the room it has.
    void LayoutBanner()
    {
        bannerWidth = (int)(UIManager.RelativeSize.X - BANNER_OFFSET - BannerRight) - (UIManager.HasNotch ? (int)UIManager.NotchOffsetX : 0);
        if (widgetLabel is not null)
        {
            widgetLabel.Width = MathF.Max(BANNER_INIT, bannerWidth - 2f * TextMargin);
            widgetLabel.Transform.LocalPosition = widgetLabel.Transform.LocalPosition with { X = -bannerWidth / 2f };
        }
    }

    protected override void InitializePanel()
    {
        current = this;
        ResetText("");
        bannerMenu = GameManager.State == GameManager.GameState.MENU;
        LayoutBanner();
        if (spriteBackground is not null) spriteBackground.Alpha = bannerMenu ? 0.75f : 0.25f;
        if (bannerMenu) DeveloperKeys.Install<TutorialDeveloperKeys>(Transform);
        if (widgetTutorial is not null) widgetTutorial.Transform.LocalPosition = new Vector3(ScreenWidth / 2f + BANNER_OFFSET, BannerLow, 0f);
        animInput?.GameObject.SetActive(false);
        if (widgetHighlight is not null) widgetHighlight.Alpha = 0f;
        PrepareTweens();
        OnTutorialEnableEvent += OnTutorialEnable;
        OnTutorialHeightEvent += OnTutorialHeight;
        OnTutorialInputEvent += OnTutorialInput;
        OnTutorialWidgetEvent += OnTutorialWidget;
        OnTutorialHideEvent += OnTutorialHide;
        OnTutorialHideBannerEvent += OnTutorialHideBanner;
        OnTutorialTextEvent += OnTutorialText;
        OnTutorialContinueEvent += OnTutorialContinue;
        PanelQORNetworkServerErrorPopUp.OnServerErrorPopupEvent += OnServerErrorPopup;
    }

    protected override void DestroyPanel()
    {
        if (ReferenceEquals(current, this)) current = null;
        OnTutorialEnableEvent -= OnTutorialEnable;
        OnTutorialHeightEvent -= OnTutorialHeight;
        OnTutorialInputEvent -= OnTutorialInput;
        OnTutorialWidgetEvent -= OnTutorialWidget;
        OnTutorialHideEvent -= OnTutorialHide;
        OnTutorialHideBannerEvent -= OnTutorialHideBanner;
        OnTutorialTextEvent -= OnTutorialText;
        OnTutorialContinueEvent -= OnTutorialContinue;
        PanelQORNetworkServerErrorPopUp.OnServerErrorPopupEvent -= OnServerErrorPopup;
    }

    protected override void PrepareEnablePanel(bool instant)
    {
        if (spriteBanner is not null)
        {
            spriteBanner.Width = BANNER_INIT;
            Tween(spriteBanner, bannerWidth, instant ? 0f : delayOn);
        }
        Move(bannerPosOn, instant ? 0f : delayOn);
        if (labelTutorial is not null) labelTutorial.Alpha = 0f;
        ResetText("");
    }

    protected override void PrepareDisablePanel(bool instant)
    {
        if (labelTutorial is not null) Fade(labelTutorial, 0f, instant ? 0f : delayOff / 2f);
        if (spriteBanner is not null) Tween(spriteBanner, BANNER_INIT, instant ? 0f : delayOff);
        Move(bannerPosOff, instant ? 0f : delayOff);
        StopAllRoutines();
    }

    // Every tween the banner plays is made with the panel, while its scene loads: a fight's hint, shown in a fight
    // frame, only plays them.
    void PrepareTweens()
    {
        if (spriteBanner is not null) Tweener.Prepare<TweenWidth>(spriteBanner.GameObject);
        if (widgetTutorial is not null)
        {
            Tweener.Prepare<TweenPosition>(widgetTutorial.GameObject);
            Tweener.Prepare<TweenAlpha>(widgetTutorial.GameObject);
        }
        if (labelTutorial is not null) Tweener.Prepare<TweenAlpha>(labelTutorial.GameObject);
        if (spriteBackground is not null) Tweener.Prepare<TweenAlpha>(spriteBackground.GameObject);
    }

    static void Fade(UIWidget w, float alpha, float duration)
    {
        if (duration > 0f) { TweenAlpha.Begin(w.GameObject, duration, alpha); return; }
        if (w.GetComponent<TweenAlpha>() is { } t) t.Stop();
        w.Alpha = alpha;
    }

    static void Tween(UIWidget w, float width, float duration)
    {
        if (duration > 0f) { TweenWidth.Begin(w.GameObject, duration, width); return; }
        if (w.GetComponent<TweenWidth>() is { } t) t.Stop();
        w.Width = width;
    }

    void Move(Vector3 pos, float duration)
    {
        if (widgetTutorial is null) return;
        if (duration > 0f) { TweenPosition.Begin(widgetTutorial.GameObject, duration, pos); return; }
        if (widgetTutorial.GetComponent<TweenPosition>() is { } t) t.Stop();
        widgetTutorial.Transform.LocalPosition = pos;
    }

    public void OnTutorialEnable(bool enable, bool raised, bool instant)
    {
        if (!enable)
        {
            Disable(true);
            return;
        }
        float y = raised ? BannerRaised : BannerLow;
        float z = widgetTutorial?.Transform.LocalPosition.Z ?? 0f;
        LayoutBanner();
        bannerPosOn = new Vector3(ScreenWidth / 2f - BannerRight, y, z);
        bannerPosOff = new Vector3(ScreenWidth / 2f + BANNER_OFFSET, y, z);
        if (bannerMenu && Active && GameObject.ActiveSelf)
        {
            Move(bannerPosOn, 0f);
            if (labelTutorial is not null) labelTutorial.Alpha = 0f;
            ResetText("");
            return;
        }
        Move(bannerPosOff, 0f);
        // The request's own instant decides whether the banner slides in from the right or stands there at once.
        Enable(instant);
    }

    public void OnTutorialHeight(float height)
    {
        bannerPosOn.Y = height;
        bannerPosOff.Y = height;
        Move(bannerPosOn, 0f);
    }

    /// <summary>Room kept between the banner and a target it gives way to.</summary>
    public const float ClearMargin = 12f;
    /// <summary>Room the banner leaves at the top of the screen for the fight's health bar.</summary>
    public const float TopRoom = 130f;

    /// <summary>The shown banner's y, in the panel's space.</summary>
    public float BannerY => bannerPosOn.Y;

    public void KeepClear(float bottom, float top)
    {
        float c = UIPlacement.Centre(Transform).Y, half = BANNER_HEIGHT / 2f + ClearMargin;
        bottom -= c;
        top -= c;
        float high = UIRoot.ReferenceHeight / 2f - TopRoom - BANNER_HEIGHT / 2f;
        ReadOnlySpan<float> spots = [bannerPosOn.Y, BannerRaised, high];
        foreach (float y in spots)
        {
            if (y - half < top && bottom < y + half) continue;
            if (y != bannerPosOn.Y) OnTutorialHeight(y);
            return;
        }
    }

    public void OnTutorialInput(string? anim, Vector3 pos)
    {
        if (animInput is null) return;
        if (string.IsNullOrEmpty(anim))
        {
            if (animInput.GameObject.ActiveSelf) animInput.GameObject.SetActive(false);
            LogAskEnds();
            return;
        }
        if (!animInput.GameObject.ActiveSelf) animInput.GameObject.SetActive(true);
        animInput.Play(anim);
        var here = UIPlacement.Centre(Transform);
        var at = pos - here;
        animInput.Transform.LocalPosition = at;
        // A hand held up from below a low target would lie over the lesson's text: it hangs from above instead
        // (not when the banner stands above the target, where a hanging hand would reach into it).
        animInput.Hanging = BannerShown && bannerPosOn.Y < at.Y && at.Y - TutorialHand.Reach < bannerPosOn.Y + BANNER_HEIGHT / 2f + 20f;
        LogAsk(anim, pos);
    }

    bool BannerShown => widgetTutorial is { } w && w.GameObject.ActiveInHierarchy && w.Alpha > 0f && Active;

    public void OnTutorialWidget(GameObject? obj, bool reset, bool highlight)
    {
        if (obj is null) return;
        int id = obj.InstanceId;
        if (reset)
        {
            if (!widgetParents.ContainsKey(id))
            {
                widgetParents[id] = obj.Transform.Parent;
                widgetPositions[id] = obj.Transform.LocalPosition;
                widgetOrder[id] = obj.Transform.SiblingIndex;
            }
            RaiseAbove(obj.Transform);
            UIPlacement.Reparent(obj.Transform, Transform);
            if (widgetHighlight is not null)
            {
                widgetHighlight.Transform.LocalPosition = UIPlacement.Centre(obj.Transform) - UIPlacement.Centre(Transform);
                if (highlight && obj.GetComponent<UIWidget>() is { } w) widgetHighlight.Size = w.Size + new Vector2(24f, 24f);
                widgetHighlight.Alpha = highlight ? 1f : 0f;
                // The frame draws over what was lifted after it.
                widgetHighlight.Transform.SetAsLastSibling();
            }
            return;
        }
        if (widgetParents.Remove(id, out var parent))
        {
            obj.Transform.SetParent(parent, false);
            if (widgetPositions.Remove(id, out var pos)) obj.Transform.LocalPosition = pos;
            // Back in its place among its siblings too: a grid or table lays its cells out in that order.
            if (widgetOrder.Remove(id, out var order)) obj.Transform.SiblingIndex = order;
        }
        else EngineLog.Warning("PanelTutorial >> " + obj.Name + " was not lifted");
        if (widgetHighlight is not null) widgetHighlight.Alpha = 0f;
        if (widgetParents.Count == 0) RestoreDepth();
    }

    // The overlay's own depth while nothing of a deeper screen is lifted; unset until something was.
    int? ownDepth;

    /// <summary>
    /// An object lifted out of a screen drawn over the overlay (a popup) would still lie under that screen's dimmer:
    /// the overlay goes just above that screen until everything lifted is put back.
    /// </summary>
    void RaiseAbove(Transform lifted)
    {
        if (GetComponent<UIPanel>() is not { } own) return;
        var from = lifted;
        while (from.Parent is { } up && up != Transform.Parent) from = up;
        if (from.Parent != Transform.Parent || from.GameObject.GetComponent<UIPanel>() is not { } screen) return;
        ownDepth ??= own.Depth;
        if (screen.Depth >= own.Depth) own.Depth = screen.Depth + 1;
    }

    void RestoreDepth()
    {
        if (ownDepth is { } depth && GetComponent<UIPanel>() is { } own) own.Depth = depth;
        ownDepth = null;
    }

    public void OnTutorialHide(bool hide, bool instant) => FadeOverlay(hide ? 0f : 0.5f, hide ? 0f : 1f, instant);

    public void OnTutorialHideBanner(bool hideBackground, bool hideBanner, bool instant) => FadeOverlay(hideBackground ? 0f : 0.6f, hideBanner ? 0f : 1f, instant);

    void FadeOverlay(float background, float banner, bool instant)
    {
        if (spriteBackground is not null)
        {
            Fade(spriteBackground, background, instant ? 0f : FadeTime);
            // A faded-out dimmer lets touches through; a shown one leaves only the lifted controls to touch.
            if (spriteBackground.GetComponent<UICollider>() is { } blocker) blocker.Enabled = background > 0f;
        }
        if (widgetTutorial is not null) Fade(widgetTutorial, banner, instant ? 0f : FadeTime);
    }

    public void OnTutorialText(IReadOnlyList<string>? text, bool block, TutorialTextCallback? callback)
    {
        StopAllRoutines();
        if (text is not null)
        {
            LogSays(text);
            _callback = callback;
            StartRoutine(DelayedUpdateTutorial(text, block));
        }
        else
        {
            textActive = false;
            ResetText("");
        }
        objSkip?.SetActive(block);
    }

    public void OnTutorialContinue(bool enabled) => textContinue = enabled;

    public void OnServerErrorPopup(int count) => textPause = count > 0;

    /// <summary>A tap: a text still printing completes at once, a finished one lets the sequence go on.</summary>
    public void OnButton_Skip()
    {
        if (textActive) textActive = false;
        else if (!textSkip) textSkip = true;
    }

    public static Vector3 GetUnitScale(Vector3 direction) =>
        new(direction.X == 0f ? 1f : direction.X, direction.Y == 0f ? 1f : direction.Y, direction.Z == 0f ? 1f : direction.Z);

    /// <summary>Turns the hand: (-1, 0, 0) mirrors it; the panel never turns it back itself.</summary>
    public void SetAnimInputDirection(Vector3 direction)
    {
        if (animInput is not null) animInput.Transform.LocalScale = GetUnitScale(direction);
    }

    /// <summary>Fixes the label's place for the whole text, so printing fills it without moving it; leaves it empty.</summary>
    public void ResetText(string text)
    {
        textOffset = 0;
        labelContinue?.GameObject.SetActive(false);
        if (labelTutorial is not { } label) return;
        label.Text = text;
        label.Pivot = new Vector2(0.5f, 0.5f);
        label.Overflow = UILabelOverflow.Resize;
        if (text.Length == 0) return;
        float w = label.PrintedSize.X;
        float boxWidth = widgetLabel?.Width ?? w;
        if (w < boxWidth)
        {
            label.Pivot = new Vector2(0f, 0.5f);
            label.Transform.LocalPosition = new Vector3(-w / 2f, 0f, 0f);
        }
        else
        {
            label.Transform.LocalPosition = Vector3.Zero;
            label.Width = boxWidth;
            label.Overflow = UILabelOverflow.Wrap;
            label.Pivot = new Vector2(0f, 1f);
            float h = label.PrintedSize.Y;
            float y;
            if (h >= BANNER_HEIGHT)
            {
                label.Overflow = UILabelOverflow.Shrink;
                label.Height = BANNER_HEIGHT;
                y = BANNER_HEIGHT / 2f - LineSpacing;
            }
            else y = h / 2f;
            label.Transform.LocalPosition = new Vector3(-boxWidth / 2f, y, 0f);
        }
        label.Text = "";
    }

    public void FinishText()
    {
        textOffset = textFull.Length;
        if (labelTutorial is not null) labelTutorial.Text = textFull;
        textActive = false;
    }

    IEnumerator DelayedUpdateTutorial(IReadOnlyList<string> text, bool block)
    {
        if (labelTutorial is not null)
        {
            labelTutorial.Text = "";
            Fade(labelTutorial, 1f, delayOn);
        }
        yield return WaitRealSeconds.For(delayOn);
        objSkip?.SetActive(block);
        for (int k = 0; k < text.Count; k++)
        {
            yield return StartRoutine(nameof(DelayedUpdateText), text[k]);
            if (block) yield return StartRoutine(nameof(DelayedTextDelay));
        }
        if (_callback is { } done)
        {
            _callback = null;
            done();
        }
        if (!bannerMenu && block) objSkip?.SetActive(false);
    }

    /// <summary>Characters revealed per step: the per-second speed spread over the frames of a second at this frame time.</summary>
    public static int StepBudget(float unscaledDeltaTime, int length)
    {
        int frames = unscaledDeltaTime > 0f ? (int)MathF.Ceiling(1f / unscaledDeltaTime) : int.MaxValue;
        return Math.Min(CHARS_PER_SECOND / Math.Max(1, frames), length);
    }

    /// <summary>The pause after revealing the character at <paramref name="i"/>: a line break, or . ! ? , ending a word.</summary>
    public static float PauseAfter(string text, int i)
    {
        char ch = text[i];
        if (ch == '\n') return DELAY_NEWLINE;
        if (ch is '.' or '!' or '?' or ',' && (i == text.Length - 1 || text[i + 1] <= ' ')) return DELAY_PERIOD;
        return 0f;
    }

    IEnumerator DelayedUpdateText(string key)
    {
        textActive = true;
        textFull = LocalizedText.Get(key) ?? "";
        int n = textFull.Length;
        int c = StepBudget(Time.UnscaledDeltaTime, n);
        ResetText(textFull);
        while (textOffset < n && textActive)
        {
            while (textPause) yield return null;
            int i = textOffset;
            float delay = 0f;
            int count = 0;
            while (true)
            {
                if (delay > 0f) break;
                textOffset++;
                if (textOffset > n) break;
                delay = PauseAfter(textFull, i);
                count++;
                if (count >= c || count >= n) break;
            }
            if (textOffset >= n)
            {
                FinishText();
                yield break;
            }
            if (labelTutorial is not null) labelTutorial.Text = textFull[..textOffset];
            if (delay > 0f) yield return WaitRealSeconds.For(delay);
            else yield return null;
        }
        FinishText();
    }

    IEnumerator DelayedTextDelay()
    {
        labelContinue?.GameObject.SetActive(textContinue);
        textSkip = false;
        // A said text goes on by itself; only a told one (its continue prompt shown) waits for the tap.
        if (textContinue) LogContinueAsk();
        while (!textSkip) yield return null;
        if (textContinue) LogContinueTaken();
        labelContinue?.GameObject.SetActive(false);
    }

    internal static void ResetForTests()
    {
        current = null;
        RightRoom = 0f;
        OnTutorialEnableEvent = null;
        OnTutorialHeightEvent = null;
        OnTutorialInputEvent = null;
        OnTutorialWidgetEvent = null;
        OnTutorialHideEvent = null;
        OnTutorialHideBannerEvent = null;
        OnTutorialTextEvent = null;
        OnTutorialContinueEvent = null;
    }
}
