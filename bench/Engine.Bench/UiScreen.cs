using System.Numerics;

namespace Qorvanguard.Engine.Bench;

/// <summary>
/// A screen of about 500 widgets: a header and two scroll lists of rows from the list-row layout (a sliced
/// back, an icon, two labels and a button with its label), the pointer moving over the rows and the lists
/// scrolling a little every frame, so each frame lays out, hit-tests and emits the whole tree.
/// </summary>
public sealed class UiScreen
{
    public const int RowsPerList = 42;
    public const int ViewHeight = 900;

    readonly UIScrollView[] lists = new UIScrollView[2];
    int frame;

    public int WidgetCount { get; }
    public UIRoot Root { get; }

    public UiScreen()
    {
        Root = UIRoot.Create();
        var panel = NewWidget<UIPanel>("Screen", Root.Transform, Vector2.Zero, Vector2.Zero);
        var header = NewWidget<UISprite>("Header", panel.Transform, new Vector2(0, 500), new Vector2(1800, 70));
        header.SpriteName = "Blank";
        header.Color = new Color(30, 34, 46);
        var title = NewWidget<UILabel>("Title", header.Transform, Vector2.Zero, new Vector2(800, 60));
        title.FontSize = 44;
        title.Text = "Muster of the Emberguard";
        var row = Resources.Load<GameObject>("Prefabs/UI/Common/ListRow") ?? throw new InvalidOperationException("no list row layout");
        for (int l = 0; l < 2; l++)
        {
            var view = NewWidget<UIPanel>("List" + l, panel.Transform, new Vector2(l == 0 ? -420 : 420, -40), new Vector2(600, ViewHeight));
            view.Stretch = false;
            view.Clipping = true;
            view.GameObject.AddComponent<UICollider>();
            lists[l] = view.GameObject.AddComponent<UIScrollView>();
            var rows = new GameObject("Rows");
            rows.Transform.SetParent(view.Transform, false);
            rows.Transform.LocalPosition = new Vector3(0, ViewHeight / 2f - 56, 0);
            var grid = rows.AddComponent<UIGrid>();
            grid.Arrangement = UIGridArrangement.Vertical;
            grid.CellHeight = 104;
            for (int i = 0; i < RowsPerList; i++)
            {
                var r = EngineObject.Instantiate(row, rows.Transform);
                r.Name = "Row" + i;
                r.Transform.Find("Title")!.GameObject.GetComponent<UILabel>()!.Text = (l == 0 ? "Ashkel Wolfbane " : "Brisca the Kingless ") + (i + 1);
                r.Transform.Find("Detail")!.GameObject.GetComponent<UILabel>()!.Text = "Level " + (i % 30 + 1) + " – power " + (1200 + 37 * i);
            }
        }
        WidgetCount = Root.GameObject.GetComponentsInChildren<UIWidget>().Count;
    }

    static T NewWidget<T>(string name, Transform parent, Vector2 at, Vector2 size) where T : UIWidget, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var w = go.AddComponent<T>();
        if (size != Vector2.Zero) w.Size = size;
        return w;
    }

    /// <summary>This frame's input: the pointer sweeps over both lists; the lists drift down and back.</summary>
    public void Feed(InputState input)
    {
        frame++;
        float t = frame % 120 / 120f;
        input.PointerPosition = UIRoot.UIToScreen(new Vector2(t < 0.5f ? -420 : 420, 400 - 800 * (t * 2 % 1)));
        float step = (frame / 60) % 2 == 0 ? -4f : 4f;
        foreach (var l in lists) l.Scroll(new Vector2(0, step));
    }
}
