using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>A developer overlay: a "Switch scene" button near the bottom right that loads the scene of <see cref="levelToLoad"/>.</summary>
public sealed class SwitchScene : GameBehaviour
{
    public int levelToLoad;

    Rect Button => new(Screen.Width - 260f, Screen.Height - 110f, 250f, 100f);

    protected override void Update()
    {
        if (Input.PointerUp && Button.Contains(Input.PointerPosition)) Scenes.Load(levelToLoad);
    }

    protected override void OnGuiPass(DrawList draw)
    {
        var b = Button;
        draw.Quad(b, new Color(44, 48, 66), "debug/switchscene");
        draw.Text("Switch scene", new Vector2(b.X + 20f, b.Y + 38f), 22f, Color.White);
    }
}
