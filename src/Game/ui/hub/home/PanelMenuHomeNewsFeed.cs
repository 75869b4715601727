/*
 * Shows one feed card at a time, with page markers. InitFeed fills both pools; LoadFeed binds the
 * feeds to cards, hides the spare ones and selects a card; NextNews goes through Wrap to SetNews,
 * which fades the old card out and the new one in. These steps share newsIndex and newsMax, and an
 * empty feed list sets newsIndex to -1, meaning nothing is selected. GetNewsObject and
 * GetMarkerObject extend the pools for lists longer than ten.
 */
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// The home screen's single-card carousel: ten cards and ten page markers made up front (the pools only grow),
/// one card selected at a time, markers only for lists of two or more.
/// </summary>
public sealed class PanelMenuHomeNewsFeed : GameBehaviour
{
    public const string Template = "Prefabs/UI/Menu/PanelMenuHomeNewsObject";
    public const int INIT_NEWS = 10, INIT_MARKER = 10;
    public const float TIME_TRANSITION = 0.25f;

    public UIGrid? gridNews;
    public UIGrid? gridMarkers;
    public UISprite? spriteMarker;

    int newsIndex;
    int newsMax;
    readonly List<PanelMenuHomeNewsObject> newsObjects = [];
    readonly List<UISprite> markerObjects = [];

    public int Index => newsIndex;
    public int Count => newsMax;
    public IReadOnlyList<PanelMenuHomeNewsObject> NewsObjects => newsObjects;
    public IReadOnlyList<UISprite> MarkerObjects => markerObjects;

    public void InitFeed()
    {
        InitNews();
        InitMarkers();
    }

    public void InitNews()
    {
        if (Resources.Load<GameObject>(Template) is not { } template)
        {
            EngineLog.Error("No PanelMenuHomeNewsObject!");
            return;
        }
        // Counting from the present pool size makes a repeated call add nothing once ten cards
        // exist.
        for (int i = newsObjects.Count; i < INIT_NEWS; i++)
            NewCard(template, i.ToString("00", CultureInfo.InvariantCulture))?.DisableNews();
    }

    PanelMenuHomeNewsObject? NewCard(GameObject template, string name)
    {
        var go = Instantiate(template, (gridNews?.GameObject ?? GameObject).Transform);
        go.Name = name;
        var card = go.GetComponent<PanelMenuHomeNewsObject>();
        if (card is not null) newsObjects.Add(card);
        return card;
    }

    public void InitMarkers()
    {
        if (spriteMarker is null || markerObjects.Count > 0) return;
        // The assigned sprite itself serves as marker 0, so the loop starts at 1 and makes nine
        // clones.
        markerObjects.Add(spriteMarker);
        for (int i = 1; i < INIT_MARKER; i++)
        {
            var m = Instantiate(spriteMarker.GameObject, (gridMarkers?.GameObject ?? GameObject).Transform).GetComponent<UISprite>()!;
            m.Alpha = 0.5f;
            m.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
            m.GameObject.SetActive(false);
            markerObjects.Add(m);
        }
    }

    /// <summary>The card of an index, made from the template when the pool is short; none without a template.</summary>
    public PanelMenuHomeNewsObject? GetNewsObject(int index)
    {
        if (index < newsObjects.Count) return newsObjects[index];
        if (Resources.Load<GameObject>(Template) is not { } template)
        {
            EngineLog.Error("No PanelMenuHomeNewsObject!");
            return null;
        }
        // Gives up when an instance has no card component: the pool would not grow and the loop
        // would not end.
        while (newsObjects.Count <= index)
            if (NewCard(template, "News_" + newsObjects.Count.ToString("00", CultureInfo.InvariantCulture)) is null) return null;
        return newsObjects[index];
    }

    public UISprite? GetMarkerObject(int index)
    {
        if (spriteMarker is null) return null;
        while (markerObjects.Count <= index)
        {
            var m = Instantiate(spriteMarker.GameObject, (gridMarkers?.GameObject ?? GameObject).Transform).GetComponent<UISprite>()!;
            m.GameObject.Name = "Marker_" + markerObjects.Count.ToString("00", CultureInfo.InvariantCulture);
            markerObjects.Add(m);
        }
        return markerObjects[index];
    }

    public void LoadFeed(List<UIFeed> feeds)
    {
        LoadNews(feeds);
        LoadMarkers(newsMax);
        // An index past the end of the new list falls back to 0: with 3 feeds, 4 becomes 0 while 2
        // is kept.
        int selection = newsMax < 1 ? -1 : newsIndex > newsMax - 1 ? 0 : newsIndex;
        // Has to follow LoadNews, because EnableNews leaves a card's alpha at 0 and the selection
        // raises it to 1.
        SetNews(selection, true);
    }

    void LoadNews(List<UIFeed> feeds)
    {
        newsMax = feeds.Count;
        for (int i = 0; i < newsMax; i++) GetNewsObject(i)?.EnableNews(feeds[i]);
        for (int i = newsMax; i < newsObjects.Count; i++) newsObjects[i].DisableNews();
    }

    void LoadMarkers(int count)
    {
        if (count > 1)
        {
            // Called for its side effect: asking for the last marker grows the pool to count.
            GetMarkerObject(count - 1);
            for (int i = 0; i < markerObjects.Count; i++) markerObjects[i].GameObject.SetActive(i < count);
            gridMarkers?.Reposition();
            return;
        }
        foreach (var m in markerObjects) m.GameObject.SetActive(false);
    }

    public void SetNews(int index, bool instant)
    {
        float time = instant ? 0f : TIME_TRANSITION;
        // The old selection is cleared first, so an instant reselection of the same index still
        // ends with that card shown.
        if (newsIndex >= 0)
        {
            Mark(newsIndex, 0.5f, 0.6f, time);
            if (newsIndex < newsObjects.Count) newsObjects[newsIndex].ToggleNews(false, instant);
        }
        newsIndex = index;
        if (newsIndex < 0) return;
        Mark(newsIndex, 1f, 1f, time);
        if (newsIndex < newsObjects.Count) newsObjects[newsIndex].ToggleNews(true, instant);
    }

    void Mark(int index, float alpha, float scale, float time)
    {
        // Without spriteMarker the marker pool is empty; cards are then switched with no marker to
        // change.
        if (index >= markerObjects.Count) return;
        var m = markerObjects[index];
        var to = new Vector3(scale, scale, 1f);
        if (time <= 0f)
        {
            m.Alpha = alpha;
            m.Transform.LocalScale = to;
            return;
        }
        TweenAlpha.Begin(m.GameObject, time, alpha);
        TweenScale.Begin(m.GameObject, time, to);
    }

    /// <summary>The index <paramref name="dir"/> steps away, wrapping at both ends.</summary>
    public static int Wrap(int index, int dir, int count)
    {
        // A step beyond an end lands on the opposite end whatever its size: index 4, dir 3, count
        // 5 gives 0, not 2.
        int target = index + dir;
        if (target < 0) return count - 1;
        if (target >= count) return 0;
        return target;
    }

    public void NextNews(int dir) => SetNews(Wrap(newsIndex, dir, newsMax), false);
    public void NextNews() => NextNews(1);
}
