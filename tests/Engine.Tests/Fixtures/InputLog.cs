/*
 * Polls Input once per Update and turns what it finds into text lines that tests can compare in
 * order.
 */
namespace Qorvanguard.Engine.Tests.Fixtures;

/// <summary>Writes each frame's input edges, moves, typed text and wheel turns as "frame: what".</summary>
public sealed class InputLog : GameBehaviour
{
    public readonly List<string> Lines = [];
    System.Numerics.Vector2 last;

    protected override void Update()
    {
        int f = Time.FrameCount;
        var p = Input.PointerPosition;
        // One pointer line per frame at most: a press or release hides a move in the same frame.
        if (Input.PointerDown) Lines.Add(f + ": down " + p.X + "," + p.Y);
        else if (Input.PointerUp) Lines.Add(f + ": up " + p.X + "," + p.Y);
        else if (Input.PointerHeld && p != last) Lines.Add(f + ": move " + p.X + "," + p.Y);
        // Stored even when nothing is held, so a drag is measured from the previous frame's
        // position.
        last = p;
        for (var k = Key.None + 1; k < Key.Max; k++)
        {
            if (Input.KeyDown(k)) Lines.Add(f + ": key down " + k);
            if (Input.KeyUp(k)) Lines.Add(f + ": key up " + k);
        }
        if (Input.TypedText.Length > 0) Lines.Add(f + ": typed " + Input.TypedText);
        if (Input.ScrollDelta != 0f) Lines.Add(f + ": wheel " + Input.ScrollDelta);
    }
}
