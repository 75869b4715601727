/*
 * Places a box collider in front of a camera, drives the backend's pointer at the screen centre
 * and counts how often the object's input function runs. The constructor builds the camera and the
 * input component; each test then adds a target, sets the static OnInterface hook and runs one
 * frame before touching.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Shell.Screens;

/// <summary>A held touch on a 3D object reaches its input button every frame, unless it is on the interface or too far.</summary>
public sealed class WorldSpaceInputTests : ShellTest
{
    sealed class Counter : GameBehaviour
    {
        public int Hits;
        public void Hit(GameObject _) => Hits++;
    }

    Counter Target(float z)
    {
        var go = new GameObject("Flag" + z);
        // The camera stands at z = -10, so a target at 0 is 10 units away and one at 120 is 130
        // away, out of reach though still straight ahead.
        go.Transform.Position = new Vector3(0, 0, z);
        go.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
        var counter = go.AddComponent<Counter>();
        go.AddComponent<PanelInputButton>().inputFunction = nameof(Counter.Hit);
        return counter;
    }

    public WorldSpaceInputTests()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.Transform.LookAt(Vector3.Zero);
        new GameObject("WorldInput").AddComponent<WorldSpaceInput>().inputCamera = cam;
    }

    public override void Dispose()
    {
        WorldSpaceInput.ResetForTests();
        base.Dispose();
    }

    void Hold(int frames)
    {
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        Backend.Drag(centre, centre, frames: frames);
        Host.RunFrames(frames + 2);
    }

    [Theory]
    [InlineData(0f, false, true)]
    [InlineData(0f, true, false)]
    [InlineData(120f, false, false)]
    public void A_held_touch_sends_every_frame_off_the_interface_and_within_reach(float z, bool onInterface, bool reached)
    {
        var flag = Target(z);
        WorldSpaceInput.OnInterface = _ => onInterface;
        Host.RunFrames(1);
        Hold(4);
        // Hold(4) runs 4 + 2 = 6 frames: a hit per held frame gives at least 4, and one per frame
        // run at most 6.
        if (reached) Assert.InRange(flag.Hits, 4, 6);
        else Assert.Equal(0, flag.Hits);
    }

    [Fact]
    public void A_click_pressed_and_released_between_two_frames_sends_once()
    {
        var flag = Target(0f);
        WorldSpaceInput.OnInterface = _ => false;
        Host.RunFrames(1);
        Backend.QuickClick(Screen.Width / 2f, Screen.Height / 2f);
        Host.RunFrames(3);
        Assert.Equal(1, flag.Hits);
    }
}
