using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>One card of the news strip: its picture, its text block and, for a card with a time limit, a countdown.</summary>
public sealed class PanelMenuHomeNewsObject : GameBehaviour
{
    public UISprite? texture;
    /// <summary>The downloaded picture, drawn over the card's plain backing.</summary>
    public UITexture? picture;
    public UIWidget? widgetInfo;
    public UILabel? labelTitle, labelSubtitle;
    public UIWidget? widgetTimer;
    public UILabel? labelTimer;
    /// <summary>The card's own alpha (the whole card fades in and out).</summary>
    public UIWidget? body;

    UIFeed? _feed;

    public UIFeed? Feed => _feed;
    /// <summary>The picture shown: the service card's thumbnail, else the entry's own.</summary>
    public Texture? Picture { get; private set; }
    public float CardAlpha => body?.Alpha ?? 0f;

    public void EnableNews(UIFeed feed)
    {
        _feed = feed;
        Picture = feed.newFeed?.GetThumbnailImage(false, true) ?? feed.thumbnail;
        if (picture is not null) picture.MainTexture = Picture;
        if (feed.hasDetails)
        {
            if (labelTitle is not null) labelTitle.Text = Shown(feed.text);
            if (labelSubtitle is not null) labelSubtitle.Text = Shown(feed.subtext);
            if (widgetInfo is not null) widgetInfo.Alpha = 1f;
        }
        else if (widgetInfo is not null) widgetInfo.Alpha = 0f;
        if (feed.hasTime && widgetTimer is not null) widgetTimer.Alpha = 1f;
        GameObject.SetActive(true);
        if (feed.hasTime) RestartCountdown();
        else if (widgetTimer is not null) widgetTimer.Alpha = 0f;
        if (Picture is null && feed.newFeed is not null) StartRoutine(nameof(DelayedPicture));
        if (body is not null) body.Alpha = 0f;
    }

    /// <summary>Built-in cards carry text keys; the service sends plain text.</summary>
    public static string Shown(string text) => text.StartsWith("k_", StringComparison.Ordinal) ? Liveops.LocalizedText.Get(text) : text;

    public void DisableNews()
    {
        _feed = null;
        Picture = null;
        if (picture is not null) picture.MainTexture = null;
        GameObject.SetActive(false);
    }

    public void ToggleNews(bool toggle, bool instant)
    {
        if (body is null) return;
        if (instant) body.Alpha = toggle ? 1f : 0f;
        else TweenAlpha.Begin(body.GameObject, PanelMenuHomeNewsFeed.TIME_TRANSITION, toggle ? 1f : 0f);
    }

    protected override void OnEnable()
    {
        if (_feed is null)
        {
            if (widgetTimer is not null) widgetTimer.Alpha = 0f;
        }
        else RestartCountdown();
    }

    /// <summary>A thumbnail still downloading is looked for twice a second for a while, then drawn once it is there.</summary>
    IEnumerator DelayedPicture()
    {
        for (int i = 0; i < PictureTries && _feed?.newFeed is { } card && Picture is null; i++)
        {
            yield return WaitRealSeconds.For(0.5f);
            if (_feed?.newFeed is not { } now || !ReferenceEquals(now, card)) yield break;
            Picture = now.GetThumbnailImage(false, true);
            if (Picture is not null && picture is not null) picture.MainTexture = Picture;
        }
    }

    public const int PictureTries = 60;

    void RestartCountdown()
    {
        StopRoutine(nameof(DelayedUpdateNews));
        StartRoutine(nameof(DelayedUpdateNews));
    }

    IEnumerator DelayedUpdateNews()
    {
        if (widgetTimer is not null) widgetTimer.Alpha = 1f;
        while (true)
        {
            if (_feed is null || !_feed.hasTime)
            {
                if (widgetTimer is not null) widgetTimer.Alpha = 0f;
                yield break;
            }
            if (labelTimer is not null) labelTimer.Text = _feed.timeLeftTxt;
            yield return WaitRealSeconds.For(0.5f);
        }
    }

    public void OnButton_Select()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        if (_feed is not null) PanelMenuHome.RaiseFeedSelect(_feed);
    }

    public void OnSwipe_Next(int dir) => PanelMenuHome.RaiseFeedNext(-dir, false);
}
