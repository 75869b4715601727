/*
 * Checks how queued input reaches the static Input class frame by frame, and what the backend
 * remembers of the last drawn frame. The tests queue input on Backend and then step Host, which
 * takes one queued entry per step, so Input has to be read between steps. StepAndRead joins one
 * step with the three pointer flags, which lets a gesture be written as a row of expected frames.
 */
using System.Numerics;
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests;

public sealed class InputAndDrawTests : EngineTest
{
    /// <summary>
    /// Down and Up are edges that last one frame, while Held is the state the frame ends in. A
    /// press and release inside one frame is therefore (true, false, true).
    /// </summary>
    readonly record struct PointerFrame(bool Down, bool Held, bool Up);

    PointerFrame StepAndRead()
    {
        Host.Step(0.1f);
        return new PointerFrame(Input.PointerDown, Input.PointerHeld, Input.PointerUp);
    }

    [Fact]
    public void Tap_GivesAPressEdge_ThenAReleaseEdge()
    {
        Backend.Tap(120, 80);
        Assert.Equal(new PointerFrame(true, true, false), StepAndRead());
        Assert.Equal(new Vector2(120, 80), Input.PointerPosition);
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        Assert.Equal(new PointerFrame(false, false, true), StepAndRead());
        // The touch still counts in the frame it ends in, and is gone only in the one after.
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Assert.Equal(new PointerFrame(false, false, false), StepAndRead());
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void QuickClicks_EachPressAndReleaseInOneFrame_InOrder()
    {
        // Each quick click takes one frame where Tap takes two, so Held is never true, yet the
        // clicks stay two separate presses.
        Backend.QuickClick(40, 30, clicks: 2);
        Assert.Equal(new PointerFrame(true, false, true), StepAndRead());
        Assert.Equal(new Vector2(40, 30), Input.PointerPosition);
        Assert.Equal(new PointerFrame(true, false, true), StepAndRead());
        Assert.Equal(new PointerFrame(false, false, false), StepAndRead());
        // A press held across frames, then released: the edges land in their own frames.
        Backend.Enqueue(s => s.AddPointerEvent(true, new Vector2(5, 5)));
        // An empty entry uses up one frame, in which the press is simply still held.
        Backend.Enqueue(_ => { });
        Backend.Enqueue(s => s.AddPointerEvent(false, new Vector2(9, 9)));
        Assert.Equal(new PointerFrame(true, true, false), StepAndRead());
        Assert.Equal(new PointerFrame(false, true, false), StepAndRead());
        Assert.Equal(new PointerFrame(false, false, true), StepAndRead());
        Assert.Equal(new Vector2(9, 9), Input.PointerPosition);
    }

    [Fact]
    public void KeyTappedBetweenFrames_IsDownAndUpInOneFrame()
    {
        Backend.Enqueue(s => s.TapKey(Key.Escape));
        Host.Step(0.1f);
        Assert.True(Input.BackPressed);
        Assert.True(Input.KeyUp(Key.Escape));
        Assert.False(Input.KeyHeld(Key.Escape));
        Host.Step(0.1f);
        Assert.False(Input.BackPressed);
    }

    [Fact]
    public void Drag_HoldsBetweenItsEdges_AndMoves()
    {
        var phases = new List<TouchPhase?>();
        // Reads the phase inside Update, so the list holds what components see; null marks a frame
        // without a touch.
        NewProbe("Reader").OnUpdateDo = _ => phases.Add(Input.TouchCount > 0 ? Input.GetTouch(0).Phase : null);
        // Two moving frames split the way from 0 to 100 into steps of 50: press at 0, then 50,
        // then 100, and the release in a fourth frame.
        Backend.Drag(new Vector2(0, 0), new Vector2(100, 0), frames: 2);
        Assert.Equal(new PointerFrame(true, true, false), StepAndRead());
        Assert.Equal(new PointerFrame(false, true, false), StepAndRead());
        Assert.Equal(new Vector2(50, 0), Input.PointerPosition);
        Assert.Equal(new PointerFrame(false, true, false), StepAndRead());
        Assert.Equal(new PointerFrame(false, false, true), StepAndRead());
        Assert.Equal(new Vector2(100, 0), Input.PointerPosition);
        StepAndRead();
        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended, null], phases);
    }

    [Fact]
    public void Back_IsPressedForOneFrame()
    {
        // Unlike TapKey, Back keeps the key held through its first frame and lets go in the
        // second.
        Backend.Back();
        Host.Step(0.1f);
        Assert.True(Input.BackPressed);
        Assert.True(Input.KeyHeld(Key.Escape));
        Host.Step(0.1f);
        Assert.False(Input.BackPressed);
        Assert.True(Input.KeyUp(Key.Escape));
        Host.Step(0.1f);
        Assert.False(Input.KeyUp(Key.Escape));
        Assert.False(Input.KeyHeld(Key.Escape));
    }

    [Fact]
    public void TypedText_LastsOneFrame()
    {
        Backend.TypeText("ab");
        Host.Step(0.1f);
        Assert.Equal("ab", Input.TypedText);
        Host.Step(0.1f);
        Assert.Equal("", Input.TypedText);
    }

    [Fact]
    public void ComponentsSeeTheInputOfTheirFrame()
    {
        var b = new GameObject("B").AddComponent<Button>();
        Host.Step(0.1f);
        Backend.Tap(150, 120);   // inside
        Backend.Tap(10, 10);     // outside
        // The two taps take four frames, so five see both through.
        Host.RunFrames(5);
        Assert.Equal(1, b.Presses);
    }

    [Fact]
    public void LastTexts_HoldTheDrawnFrame_AndClickHitsACommandByPath()
    {
        var play = new GameObject("Play").AddComponent<Button>();
        var quit = new GameObject("Quit").AddComponent<Button>();
        quit.Label = "Quit";
        quit.Area = new Rect(100, 200, 200, 50);
        Host.Step(0.1f);
        Assert.Equal(["Play", "Quit"], Backend.LastTexts);
        // Two buttons give four draw commands, two of which carry the texts above.
        Assert.Equal(4, Backend.LastFrame.Count);

        // Click looks the path up and returns false when nothing has it. The press itself arrives
        // in the frames run afterwards.
        Assert.True(Backend.Click("Menu/Quit"));
        Assert.False(Backend.Click("Menu/Nothing"));
        Host.RunFrames(2);
        Assert.Equal(1, quit.Presses);
        Assert.Equal(0, play.Presses);

        // Disabling the component and deactivating the whole object both take a button out of the
        // next drawn frame.
        quit.Enabled = false;
        Host.Step(0.1f);
        Assert.Equal(["Play"], Backend.LastTexts);
        play.GameObject.SetActive(false);
        Host.Step(0.1f);
        Assert.Empty(Backend.LastTexts);
        Assert.Empty(Backend.LastFrame);
    }
}
