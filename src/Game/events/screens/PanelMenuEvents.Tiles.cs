using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Events.Screens;

/// <summary>
/// HOME's tiles in the list's window: pinned over their territories' event nodes where the map has one, in the
/// grid's cells otherwise, and scrolled as far as they reach past the window.
/// </summary>
public sealed partial class PanelMenuEvents
{
    int nodeCount;
    readonly HashSet<string> unplacedReported = new(StringComparer.Ordinal);
    Camera? mainCamera;
    // Grown with the list when it is rebuilt, never each frame.
    Vector2[] tileCentres = new Vector2[16];
    bool[] tileShown = new bool[16], tilePinned = new bool[16];

    /// <summary>Keeps the tiles over their territories' event nodes each frame; tiles of one territory stand beside each other.</summary>
    IEnumerator DelayedEventsNodes()
    {
        mainCamera = MenuManager.Instance?.cameraMain?.GetComponent<Camera>();
        nodeCount = totalEvents?.Count ?? 0;
        if (tileCentres.Length < nodeCount)
        {
            tileCentres = new Vector2[nodeCount];
            tileShown = new bool[nodeCount];
            tilePinned = new bool[nodeCount];
        }
        isEventNodePositioned = true;
        // Said once for each such event rather than every frame its tile stays unplaced.
        if (App.IsDebugBuild)
            for (int i = 0; i < nodeCount; i++)
                if (string.IsNullOrEmpty(totalEvents![i].Location) && unplacedReported.Add(totalEvents[i].LeagueId ?? "")) EngineLog.Warning("Plz. add location for event node");
        while (true)
        {
            PlaceTiles();
            yield return null;
        }
    }

    void PlaceTiles()
    {
        if (totalEvents is null) return;
        int n = Math.Min(nodeCount, Math.Min(totalEvents.Count, eventObjects.Count));
        var map = MenuManager.Instance?.territories;
        var moved = scrollView?.Moved ?? Vector2.Zero;
        var home = panelEventHome?.Transform.LocalPosition ?? Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            tileShown[i] = false;
            tilePinned[i] = false;
            var tile = eventObjects[i];
            if (!tile.GameObject.ActiveInHierarchy) continue;
            tileShown[i] = true;
            if (mainCamera is not null && map is not null && Territory(totalEvents[i].Location) is { } id && map.GetTerritory(id)?.GetEventNode() is { } node)
            {
                var screen = mainCamera.WorldToScreenPoint(node.Transform.Position);
                var ui = UIRoot.ScreenToUI(new Vector2(screen.X, screen.Y));
                tileCentres[i] = new Vector2(ui.X, ui.Y + TileLift);
                tilePinned[i] = true;
            }
            else
            {
                // A tile without a node keeps its cell of the grid; it is measured where it stands unscrolled.
                var p = tile.Transform.Position;
                tileCentres[i] = new Vector2(p.X - moved.X - home.X, p.Y - moved.Y - home.Y);
            }
        }
        var window = ListWindow();
        PanelMenuScouting.KeepTilesClear(tileCentres, tilePinned, n, TileArea(window));
        moved = KeepListInWindow(n, window, moved);
        for (int i = 0; i < n; i++)
        {
            if (!tilePinned[i]) continue;
            eventObjects[i].UpdateNode(tileCentres[i].X + moved.X, tileCentres[i].Y + moved.Y, 0f);
            eventObjects[i].Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>
    /// The tiles scroll only as far as they reach past the window, along the axes they do not fit; tiles that fit
    /// stay where the map puts them. Answers the content's move, kept inside that range.
    /// </summary>
    Vector2 KeepListInWindow(int n, (float Left, float Bottom, float Right, float Top) window, Vector2 moved)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            if (!tileShown[i]) continue;
            var c = tileCentres[i];
            if (!float.IsFinite(c.X) || !float.IsFinite(c.Y)) continue;
            var w = eventObjects[i].GetComponent<UIWidget>();
            float hw = (w?.Width ?? PanelMenuScouting.TileWidth) / 2f, hh = (w?.Height ?? PanelMenuScouting.TileHeight) / 2f;
            x0 = MathF.Min(x0, c.X - hw); x1 = MathF.Max(x1, c.X + hw);
            y0 = MathF.Min(y0, c.Y - hh); y1 = MathF.Max(y1, c.Y + hh);
        }
        bool any = x0 <= x1;
        float left = any ? MathF.Min(0f, window.Right - x1) : 0f, right = any ? MathF.Max(0f, window.Left - x0) : 0f;
        float down = any ? MathF.Min(0f, window.Top - y1) : 0f, up = any ? MathF.Max(0f, window.Bottom - y0) : 0f;
        // Scrolling moves content the other way: too wide, the row may move left; too tall, the list may move up.
        var kept = new Vector2(Math.Clamp(moved.X, left, right), Math.Clamp(moved.Y, down, up));
        if (scrollView is null) return Vector2.Zero;
        bool wide = left < 0f || right > 0f, tall = down < 0f || up > 0f;
        scrollView.Movement = wide && tall ? UIScrollMovement.Both : tall ? UIScrollMovement.Vertical : UIScrollMovement.Horizontal;
        if (kept != moved) scrollView.MoveTo(kept);
        return kept;
    }
    /// <summary>UI units between a node and its tile's centre.</summary>
    public const float TileLift = 110f;

    /// <summary>Scrolls the list, as far as it reaches, so the tile stands where the map's tiles may stand inside the window.</summary>
    public void ScrollIntoView(PanelMenuEventsObject tile)
    {
        if (scrollView is null || tile.GetComponent<UIWidget>() is not { } w) return;
        var area = TileArea(ListWindow());
        var home = panelEventHome?.Transform.LocalPosition ?? Vector3.Zero;
        var p = tile.Transform.Position - home;
        float hw = w.Width / 2f, hh = w.Height / 2f;
        float dx = p.X - hw < area.Left ? area.Left - (p.X - hw) : p.X + hw > area.Right ? area.Right - (p.X + hw) : 0f;
        float dy = p.Y + hh > area.Top ? area.Top - (p.Y + hh) : p.Y - hh < area.Bottom ? area.Bottom - (p.Y - hh) : 0f;
        if (dx == 0f && dy == 0f) return;
        scrollView.MoveTo(scrollView.Moved + new Vector2(dx, dy));
        PlaceTiles();
    }

    /// <summary>UI units of the screen's height the list's window leaves free: the header's band above and as much below.</summary>
    public const float ListInset = 224f;

    /// <summary>The list's window spans the UI's width and its height less the two bands.</summary>
    void SizeScrollPanel()
    {
        if (panelScrollHome?.GetComponent<UIPanel>() is not { } window) return;
        var size = UIManager.RelativeSize;
        window.Width = (int)size.X;
        window.Height = (int)size.Y - ListInset;
    }

    /// <summary>The list's window in UI units (x right, y up) where the list view rests, unscrolled.</summary>
    (float Left, float Bottom, float Right, float Top) ListWindow()
    {
        float half = UIRoot.UnitWidth / 2f, halfH = UIRoot.ReferenceHeight / 2f;
        if (panelScrollHome?.GetComponent<UIPanel>() is not { } window) return (-half, -halfH, half, halfH);
        var c = panelScrollHome.Transform.Position - (panelEventHome?.Transform.LocalPosition ?? Vector3.Zero);
        var moved = scrollView?.Moved ?? Vector2.Zero;
        float x = c.X - moved.X, y = c.Y - moved.Y;
        return (x - window.Width / 2f, y - window.Height / 2f, x + window.Width / 2f, y + window.Height / 2f);
    }

    /// <summary>Where the map's tiles may stand: inside the list's window, right of the navigation bar and under the tab strip.</summary>
    static (float Left, float Bottom, float Right, float Top) TileArea((float Left, float Bottom, float Right, float Top) window)
    {
        float half = UIRoot.UnitWidth / 2f, halfH = UIRoot.ReferenceHeight / 2f;
        return (MathF.Max(window.Left, -half + 240f), window.Bottom, MathF.Min(window.Right, half), MathF.Min(window.Top, halfH - 140f));
    }
}
