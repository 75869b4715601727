using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.FightScreens;

/// <summary>The fight camera's framing of a running fight in the 1280 × 720 window.</summary>
public sealed class FightFramingTests : FightInPlayTest
{
    public FightFramingTests() => StartInPlay();

    // A foe is a figure about two units tall.
    const float FoeHeight = 2f;

    [Fact]
    public void Every_waiting_slot_round_the_player_shows_its_foe_whole_and_the_camera_follows_the_player_over_the_arena()
    {
        var rig = EngineObject.FindFirst<CameraManager>()!;
        var camera = rig.cameraMain!;
        float r = ObjectManager.Instance!.Arena!.Radius;
        float e = r - ArenaLevel.CameraEdge;
        Assert.Equal(new Vector4(-e, -e, e, e), rig.cameraBounds);

        // Where the player stands, the camera settles on him; then every waiting point of the ring must be seen
        // feet to head (the one straight toward the camera is the hardest).
        foreach (var at in new[] { Vector3.Zero, new Vector3(-4f, 0f, -3f), new Vector3(3f, 0f, 2f) })
        {
            Player.Transform.Position = at;
            for (int i = 0; i < 90; i++) rig.Step(1f / 30f);
            for (int i = 0; i < CombatManager.OFFSET_MAX; i++)
            {
                float a = MathF.Tau * i / CombatManager.OFFSET_MAX;
                var foot = at + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * CombatManager.OFFSET_DIST_IDLE;
                foreach (var p in new[] { foot, foot + new Vector3(0f, FoeHeight, 0f) })
                {
                    var s = camera.WorldToScreenPoint(p);
                    Assert.True(s.Z > 0f && s.X >= 0f && s.X <= camera.PixelWidth && s.Y >= 0f && s.Y <= camera.PixelHeight,
                        $"with the player at {at}, the foe's {(p.Y > 0f ? "head" : "feet")} at {p} is drawn at {s}");
                }
            }
        }
    }
}
