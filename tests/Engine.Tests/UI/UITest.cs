using System.Numerics;
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests.UI;

/// <summary>A headless host (1280 × 720: 2/3 pixel per UI unit) with a UI root and helpers to build widgets.</summary>
public abstract class UITest : EngineTest
{
    protected readonly UIRoot Root;

    protected UITest() => Root = UIRoot.Create();

    protected static T Add<T>(string name, Transform parent, float x = 0, float y = 0, float w = 100, float h = 100) where T : UIWidget, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, keepWorld: false);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        var widget = go.AddComponent<T>();
        widget.Size = new Vector2(w, h);
        return widget;
    }

    /// <summary>A sprite that is a touch target and logs what it receives.</summary>
    protected static UISprite Target(string name, Transform parent, float x = 0, float y = 0, float w = 100, float h = 100)
    {
        var s = Add<UISprite>(name, parent, x, y, w, h);
        s.SpriteName = "Blank";
        s.GameObject.AddComponent<UICollider>();
        s.GameObject.AddComponent<TouchLog>();
        return s;
    }

    /// <summary>The centre of a UI point in window pixels.</summary>
    protected static Vector2 Px(float x, float y) => UIRoot.UIToScreen(new Vector2(x, y));

    protected List<DrawCommand> Commands(string path) => Backend.LastFrame.Where(c => c.Path == path).ToList();

    protected void Frame(int n = 1) => Host.RunFrames(n, 1f / 30f);
}
