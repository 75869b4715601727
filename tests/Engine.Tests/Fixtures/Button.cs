namespace Qorvanguard.Engine.Tests.Fixtures;

/// <summary>A labelled rectangle that counts presses inside it and draws its label.</summary>
public sealed class Button : GameBehaviour
{
    public Rect Area = new(100, 100, 200, 50);
    public string Label = "Play";
    public int Presses;

    protected override void Update()
    {
        if (Input.PointerDown && Area.Contains(Input.PointerPosition)) Presses++;
    }

    protected override void OnGuiPass(DrawList draw)
    {
        draw.Quad(Area, new Color(40, 40, 40), "Menu/" + Label);
        draw.Text(Label, new System.Numerics.Vector2(Area.X, Area.Y), 20f, new Color(255, 255, 255));
    }
}
