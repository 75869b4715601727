namespace Qorvanguard.Engine.Tests.Fixtures;

/// <summary>Draws its text from a chosen frame on, until a chosen frame.</summary>
public sealed class TimedLabel : GameBehaviour
{
    public string Text = "Ready";
    public int FromFrame;
    public int ToFrame = int.MaxValue;

    protected override void OnGuiPass(DrawList draw)
    {
        if (Time.FrameCount >= FromFrame && Time.FrameCount <= ToFrame) draw.Text(Text, new System.Numerics.Vector2(10, 10), 20f, new Color(255, 255, 255));
    }
}
