/*
 * Checks where the quest chest's flight begins, by calling DailyQuestSystem.ChestStart under three
 * conditions: menu camera in its home pose, camera turned round, and no menu scene. The last two
 * must give the same fixed fallback point.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Quests;

namespace Qorvanguard.Game.Tests.World.Menu;

/// <summary>The quest chest's flight starts where the menu camera shows the world's point under the quests screen.</summary>
public sealed class QuestChestStartTests : MenuWorldFixture
{
    public static TheoryData<string> Poses => new() { "home", "turned away" };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_chest_rises_from_below_the_screen_in_the_home_pose_and_starts_mid_screen_when_the_point_is_out_of_sight(string pose)
    {
        Host.RunFrames(5);
        // Half a turn about the vertical axis puts the point behind the camera, so ChestStart has
        // to use its fallback of (0, 0.125, 0).
        if (pose == "turned away") Cam.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        var start = DailyQuestSystem.ChestStart();

        if (pose == "home")
        {
            Assert.Equal(0f, start.X, 1f);
            Assert.True(start.Y < -UIRoot.ReferenceHeight / 2f, $"the chest starts at {start}, inside the screen");
        }
        else Assert.Equal(new Vector3(0f, 0.125f, 0f), start);
    }

    [Fact]
    public void Without_the_menu_scene_the_chest_starts_at_the_screens_middle()
    {
        Qorvanguard.Game.World.MenuManager.ResetForTests();
        Assert.Equal(new Vector3(0f, 0.125f, 0f), DailyQuestSystem.ChestStart());
    }
}
