using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Variables;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// Paged tutorial pictures with page markers: ten pages and ten markers made up front, more pages when a list is
/// longer (markers stay at ten), paging wraps round at both ends.
/// </summary>
public sealed class PanelMenuSkipTutorialImages : GameBehaviour
{
    public const string PageTemplate = "Prefabs/UI/Menu/PanelMenuSkipTutorialImageObject";
    public const int INIT_NEWS = 10, INIT_MARKER = 10;
    public const float TIME_TRANSITION = 0.25f;

    public static event Action<int, bool>? OnTutorialImageNextEvent;

    public GameObject? gridTutorialImages;
    public GameObject? gridMarkers;
    public UISprite? spriteMarker;

    int ImageIndex;
    int ImagesMax;
    readonly List<PanelMenuSkipTutorialImageObject> ImagesObjects = [];
    readonly List<UISprite> markerObjects = [];

    public int Index => ImageIndex;
    public int MaxImages => ImagesMax;
    public int MarkersShown => markerObjects.Count(m => m.GameObject.ActiveSelf);
    public int PagesMade => ImagesObjects.Count;

    public static void RaiseNext(int direction, bool automatic) => OnTutorialImageNextEvent?.Invoke(direction, automatic);

    public void Init()
    {
        InitTutorialImages();
        InitMarkers();
    }

    public void InitTutorialImages()
    {
        ImagesObjects.Clear();
        if (Resources.Load<GameObject>(PageTemplate) is null)
        {
            EngineLog.Error("No PanelMenuSkipTutorialImageObject!");
            return;
        }
        for (int i = 0; i < INIT_NEWS; i++) NewPage()?.DisableTutObj();
    }

    PanelMenuSkipTutorialImageObject? NewPage()
    {
        var parent = gridTutorialImages ?? GameObject;
        if (Resources.Load<GameObject>(PageTemplate) is not { } template) return null;
        var page = Instantiate(template, parent.Transform).GetComponent<PanelMenuSkipTutorialImageObject>();
        if (page is not null) ImagesObjects.Add(page);
        return page;
    }

    public void InitMarkers()
    {
        markerObjects.Clear();
        if (spriteMarker is null) return;
        markerObjects.Add(spriteMarker);
        for (int i = 1; i < INIT_MARKER; i++)
            markerObjects.Add(Instantiate(spriteMarker.GameObject, (gridMarkers ?? GameObject).Transform).GetComponent<UISprite>()!);
        foreach (var m in markerObjects)
        {
            m.Alpha = 0.5f;
            m.Transform.LocalScale = new System.Numerics.Vector3(0.6f, 0.6f, 1f);
            m.GameObject.SetActive(false);
        }
    }

    public PanelMenuSkipTutorialImageObject? GetImageObject(int index)
    {
        while (index >= ImagesObjects.Count)
            if (NewPage() is null) return null;
        return ImagesObjects[index];
    }

    /// <summary>The marker at the index, or a new copy of the first added for it.</summary>
    public UISprite? GetMarkerObject(int index)
    {
        if (spriteMarker is null) return null;
        while (index >= markerObjects.Count)
            markerObjects.Add(Instantiate(spriteMarker.GameObject, (gridMarkers ?? GameObject).Transform).GetComponent<UISprite>()!);
        return markerObjects[index];
    }

    /// <summary>The page shown takes a button state's look at once (the slide show flashes it before turning on).</summary>
    public void ToggleButtonState(UIButton.ButtonState state)
    {
        if (ImageIndex >= 0 && ImageIndex < ImagesObjects.Count) ImagesObjects[ImageIndex].ToggleWhiteTexture(state);
    }

    public void LoadTutorialImages(IReadOnlyList<UISkipImage> list)
    {
        ImagesMax = list.Count;
        for (int i = 0; i < ImagesMax; i++) GetImageObject(i)?.EnableTutObj(list[i]);
        for (int i = ImagesMax; i < ImagesObjects.Count; i++) ImagesObjects[i].DisableTutObj();
    }

    public void LoadMarkers(int count)
    {
        for (int i = 0; i < markerObjects.Count; i++) markerObjects[i].GameObject.SetActive(count > 1 && i < count);
        (gridMarkers?.GetComponent<UIGrid>())?.Reposition();
    }

    public void LoadSkipFtueImages(IReadOnlyList<UISkipImage> list)
    {
        LoadTutorialImages(list);
        LoadMarkers(list.Count);
        if (list.Count == 0) SetTutorialImages(-1, true);
        else SetTutorialImages(ImageIndex >= list.Count || ImageIndex < 0 ? 0 : ImageIndex, true);
    }

    public void SetTutorialImages(int index, bool instant)
    {
        float duration = instant ? 0f : TIME_TRANSITION;
        if (ImageIndex >= 0 && ImageIndex < ImagesObjects.Count)
        {
            if (ImageIndex < markerObjects.Count) Mark(markerObjects[ImageIndex], false, duration);
            ImagesObjects[ImageIndex].ToggleTutObj(false, instant);
        }
        ImageIndex = index;
        if (index < 0) return;
        if (index < markerObjects.Count) Mark(markerObjects[index], true, duration);
        if (index < ImagesObjects.Count) ImagesObjects[index].ToggleTutObj(true, instant);
    }

    // A marker lit grows to full size and alpha, one left fades and shrinks back, over the page's change. At once
    // it takes the end values now and stops a change still running, which would otherwise overwrite them.
    static void Mark(UISprite marker, bool on, float duration)
    {
        float s = on ? 1f : 0.6f;
        var alpha = TweenAlpha.Begin(marker.GameObject, duration, on ? 1f : 0.5f);
        var scale = TweenScale.Begin(marker.GameObject, duration, new System.Numerics.Vector3(s, s, 1f));
        if (duration > 0f) return;
        alpha.Sample(1f);
        alpha.Stop();
        scale.Sample(1f);
        scale.Stop();
    }

    /// <summary>The page after turning by <paramref name="direction"/>, wrapping round at both ends.</summary>
    public static int Wrap(int index, int direction, int count)
    {
        if (count <= 0) return -1;
        int target = index + direction;
        if (target < 0) return count - 1;
        if (target >= count) return 0;
        return target;
    }

    public void NextImage(int direction) => SetTutorialImages(Wrap(ImageIndex, direction, ImagesMax), false);
    public void NextImage() => NextImage(1);
    public void ResetToStart() => SetTutorialImages(0, true);
}
