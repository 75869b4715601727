using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>Fills grids and tables with rows made from a template, and fits a grid's columns to its panel.</summary>
public static class UIGridExtension
{
    /// <summary>Replaces the grid's children with <paramref name="count"/> rows of the template; the grid is laid out again either way.</summary>
    public static List<T> PopulateChilds<T>(UIGrid grid, string templatePath, int count, Action<int, T>? callback = null) where T : Component
    {
        var list = Fill<T>(grid.GameObject, templatePath, count, callback, clear: true);
        grid.Reposition();
        return list;
    }

    public static List<T> PopulateChilds<T>(UITable table, string templatePath, int count, Action<int, T>? callback = null) where T : Component
    {
        var list = Fill<T>(table.GameObject, templatePath, count, callback, clear: true);
        table.Reposition();
        return list;
    }

    /// <summary>Adds rows under any object, keeping what is there.</summary>
    public static List<T> PopulateChilds<T>(GameObject parent, string templatePath, int count, Action<int, T>? callback = null) where T : Component =>
        Fill<T>(parent, templatePath, count, callback, clear: false);

    public static T? AddChild<T>(GameObject parent, string templatePath, Action<T>? callback = null) where T : Component
    {
        var template = Resources.Load<GameObject>(templatePath);
        if (template is null) return null;
        var c = AddChild(parent, template).GetComponent<T>();
        if (c is not null) callback?.Invoke(c);
        return c;
    }

    /// <summary>
    /// The toolkit's add-child: the copy takes the parent's layer and sits at the parent's origin, unturned, at
    /// scale one, whatever the template's root was saved with, so a row lands where its list puts it.
    /// </summary>
    static GameObject AddChild(GameObject parent, GameObject template)
    {
        var go = EngineObject.Instantiate(template, parent.Transform);
        go.Layer = parent.Layer;
        var t = go.Transform;
        t.LocalPosition = System.Numerics.Vector3.Zero;
        t.LocalRotation = System.Numerics.Quaternion.Identity;
        t.LocalScale = System.Numerics.Vector3.One;
        return go;
    }

    static List<T> Fill<T>(GameObject parent, string templatePath, int count, Action<int, T>? callback, bool clear) where T : Component
    {
        var list = new List<T>();
        var template = Resources.Load<GameObject>(templatePath);
        if (clear)
            for (int i = parent.Transform.ChildCount - 1; i >= 0; i--) EngineObject.DestroyNow(parent.Transform.GetChild(i).GameObject);
        if (template is null) return list;
        for (int i = 0; i < count; i++)
        {
            var go = AddChild(parent, template);
            go.SetActive(true);
            if (go.GetComponent<T>() is not { } c) continue;
            callback?.Invoke(i, c);
            list.Add(c);
        }
        return list;
    }

    /// <summary>Items per row = panel width / cell width, rounded down with <paramref name="floor"/>, else to the nearest (halves to even).</summary>
    public static int Columns(float panelWidth, float cellWidth, bool floor)
    {
        if (cellWidth <= 0f) return 0;
        float n = panelWidth / cellWidth;
        return (int)(floor ? MathF.Floor(n) : MathF.Round(n, MidpointRounding.ToEven));
    }

    public static void SetColumn(UIGrid grid, UIWidget panel, bool floor) => grid.MaxPerLine = Columns(panel.Width, grid.CellWidth, floor);
}
