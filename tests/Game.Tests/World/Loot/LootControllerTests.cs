/*
 * Drives the loot chest and its preview without a window: a test builds a chest or a preview rig,
 * makes a call, steps the host by Dt and reads the state that results. Drag behaviour goes through
 * a slot object that the chest keeps reading frame after frame, so a test can move the pointer by
 * changing the slot between steps. Both controllers have static hooks (DragPointOf, BuildChest),
 * which outlive a test object; the constructor sets the first, one test replaces the second, and
 * Dispose calls both resets.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.World;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.World.Loot;

public sealed class LootControllerTests : HeadlessTest
{
    /// <summary>
    /// Waits below are counted in frames of this length: 21 steps make 0.7 s and 24 make 0.8 s.
    /// </summary>
    const float Dt = 1f / 30f;

    /// <summary>
    /// PositionDrag and WorldFull are settable so that a test can change them after handing the
    /// slot over. DragScale is the scale the chest should shrink to when the drag is off the scene.
    /// </summary>
    sealed class Slot : ILootDragSlot
    {
        public eChestType ChestType => eChestType.FREE;
        public Vector3 PositionDrag { get; set; }
        public bool WorldFull { get; set; }
        public float DragScale => 0.5f;
    }

    /// <summary>
    /// With the identity mapping a slot's PositionDrag is already the world point, so chest
    /// positions can be compared with it directly.
    /// </summary>
    public LootControllerTests() => LootController.DragPointOf = ui => ui;

    public override void Dispose()
    {
        LootController.ResetForTests();
        LootPreviewController.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Builds an unparented chest with locks. The type and the locks are assigned before InitLoot
    /// runs, and the locks must exist for the check on their Physical flag.
    /// </summary>
    static LootController Chest()
    {
        var t = ChestModel.Build(eChestType.FREE, null, withLocks: true);
        var loot = t.GameObject.AddComponent<LootController>();
        loot.chestType = eChestType.FREE;
        loot.locks = [.. t.GameObject.GetComponentsInChildren<LockController>()];
        loot.InitLoot();
        return loot;
    }

    /// <summary>
    /// Over the scene the target is full scale in 0.25 s; elsewhere it is the slot's DragScale,
    /// 0.5, in 0.1 s. LastScaleTween is read after one step, since the drag is carried out by the
    /// frame update.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 0.25f)]
    [InlineData(false, 0.5f, 0.1f)]
    public void The_first_drag_frame_always_tweens_to_the_scale_of_where_the_drag_is(bool overScene, float to, float time)
    {
        var loot = Chest();
        Assert.False(loot.Shown);
        loot.DragLoot(new Slot { WorldFull = overScene, PositionDrag = new Vector3(1f, 2f, 3f) });
        Host.Step(Dt);
        Assert.Equal((to, time), loot.LastScaleTween);
    }

    [Fact]
    public void Over_the_scene_the_chest_eases_toward_the_pointer_and_tilts_after_it()
    {
        var loot = Chest();
        var slot = new Slot { WorldFull = true, PositionDrag = Vector3.Zero };
        loot.DragLoot(slot);
        Host.Step(Dt);
        // The first step took the chest to the origin, so this opens a gap of 3 units. One frame
        // later X must lie between 0.5 and 1.5, which proves easing: a snap would give 3.
        slot.PositionDrag = new Vector3(3f, 0f, 0f);
        Host.Step(Dt);
        Assert.InRange(loot.Position.X, 0.5f, 1.5f);
        Assert.NotEqual(Quaternion.Identity, loot.Rotation);
        // Sixty frames are 2 s, enough to settle. The 0.05 below is a tolerance, while the 3 in
        // the scale check is a number of decimals.
        for (int i = 0; i < 60; i++) Host.Step(Dt);
        Assert.Equal(3f, loot.Position.X, 0.05f);
        Assert.Equal(1f, loot.Scale, 3);
        Assert.All(loot.locks, l => Assert.True(l.Physical));
    }

    [Fact]
    public void A_release_without_a_slot_stops_the_drag_where_the_chest_is()
    {
        var loot = Chest();
        var slot = new Slot { WorldFull = false, PositionDrag = new Vector3(1f, 1f, 1f) };
        loot.DragLoot(slot);
        Host.Step(Dt);
        // A null slot ends the drag. The old slot is then moved to 5, 5, 5, so a chest that still
        // followed it would leave 1, 1, 1.
        loot.DragLoot(null);
        slot.PositionDrag = new Vector3(5f, 5f, 5f);
        Host.Step(Dt);
        Assert.Equal(new Vector3(1f, 1f, 1f), loot.Position);
    }

    [Fact]
    public void A_move_without_time_lands_at_once_and_a_timed_move_spins_and_shrinks_short_of_the_target()
    {
        var loot = Chest();
        // With a duration of zero, position and scale apply inside the call, with no step needed.
        // The 90 degree turn is not applied: the rotation stays identity.
        loot.MoveLoot(new Vector3(2f, 0f, 0f), new Vector3(90f), 0.5f, 0f);
        Assert.Equal((new Vector3(2f, 0f, 0f), Quaternion.Identity, 0.5f), (loot.Position, loot.Rotation, loot.Scale));

        // The timed move covers 10 units, from X = 2 to 12. After 32 frames, about 1.07 s for a
        // 0.5 s move, the chest need only be within one unit of the target, with its scale almost
        // zero.
        loot.MoveLoot(new Vector3(12f, 0f, 0f), new Vector3(360f, 0f, 0f), 0f, 0.5f);
        Host.Step(Dt);
        Host.Step(Dt);
        Assert.NotEqual(Quaternion.Identity, loot.Rotation);
        for (int i = 0; i < 30; i++) Host.Step(Dt);
        Assert.InRange(loot.Position.X, 11f, 12f);
        Assert.InRange(loot.Scale, 0f, 0.05f);
        // ResetLoot must undo the shrink as well as the move, otherwise the next use would start
        // with an invisible chest.
        loot.ResetLoot();
        Assert.Equal((LootController.RestPosition, 1f, false), (loot.Position, loot.Scale, loot.Shown));
    }

    /// <summary>
    /// The camera starts disabled, so finding it enabled later can only be the controller's doing.
    /// </summary>
    static LootPreviewController Previews(out Camera cam)
    {
        var go = new GameObject("Preview");
        var ctl = go.AddComponent<LootPreviewController>();
        ctl.chestBase = new GameObject("Base");
        cam = new GameObject("PreviewCamera").AddComponent<Camera>();
        cam.Enabled = false;
        // As the chest popup leaves it: the camera draws into the popup's picture.
        cam.TargetTexture = new RenderTexture(64, 64);
        ctl.cameraPreview = cam;
        return ctl;
    }

    /// <summary>
    /// The four removals are SILVER replaced by GOLD, the explicit DisablePreview, and the two in
    /// the loop. The unload count is still 0 after two of them and 1 after the fourth.
    /// </summary>
    [Fact]
    public void A_preview_shown_over_another_destroys_it_and_four_removals_unload_once()
    {
        var ctl = Previews(out var cam);
        ctl.EnablePreview(eRewardType.CHEST, (int)eChestType.SILVER);
        var first = ctl.Current!;
        Assert.True(cam.Enabled);
        // The object's name is built from the reward type, CHEST, not from the chest type, SILVER.
        Assert.Equal("Chest_CHEST", first.GameObject.Name);
        ctl.EnablePreview(eRewardType.CHEST, (int)eChestType.GOLD);
        Host.Step(Dt);
        Assert.True(first.IsDestroyed);
        Assert.Single(ctl.chestBase!.Transform.Children);
        ctl.DisablePreview();
        Assert.False(cam.Enabled);
        Assert.Equal(0, ctl.UnloadCount);
        for (int i = 0; i < 2; i++)
        {
            ctl.EnablePreview(eRewardType.CHEST, (int)eChestType.SILVER);
            ctl.DisablePreview();
        }
        Assert.Equal(1, ctl.UnloadCount);
    }

    [Fact]
    public void A_preview_of_anything_but_a_chest_removes_the_shown_one_and_still_turns_the_camera_on()
    {
        var ctl = Previews(out var cam);
        ctl.EnablePreview(eRewardType.CHEST, (int)eChestType.SILVER);
        // Switched off by hand so that the check below sees what the second EnablePreview does,
        // not what the first one left behind.
        cam.Enabled = false;
        ctl.EnablePreview(eRewardType.CURRENCY_HARD, 0);
        Assert.Null(ctl.Current);
        Assert.True(cam.Enabled);
    }

    [Fact]
    public void Without_a_picture_to_draw_into_the_preview_camera_stays_off()
    {
        // Only the camera depends on the texture: the preview object is still built without it.
        var ctl = Previews(out var cam);
        cam.TargetTexture = null;
        ctl.EnablePreview(eRewardType.CHEST, (int)eChestType.SILVER);
        Assert.NotNull(ctl.Current);
        Assert.False(cam.Enabled);
    }

    [Fact]
    public void A_chest_preview_starts_its_effects_after_three_quarters_of_a_real_second()
    {
        ParticleEffect? idle = null;
        // The hook has to be in place before EnablePreview, which builds the chest through it. It
        // attaches an idle effect and captures it in a local, so the test can watch when it
        // starts.
        LootPreviewController.BuildChest = (type, parent) =>
        {
            var t = ChestModel.Build(type, parent, withLocks: false);
            var p = t.GameObject.AddComponent<ChestPreview>();
            p.vfxIdle = idle = new GameObject("Idle").AddComponent<ParticleEffect>();
            idle.Definition = new ParticleEffectDef { Key = "Glow", Rate = 5f, Duration = 10f };
            idle.Transform.SetParent(t, keepWorld: false);
            return t.GameObject;
        };
        var ctl = Previews(out _);
        ctl.EnablePreview(eRewardType.CHEST, (int)eChestType.SILVER);
        // A paused game (a popup over the store) still starts the glow: the wait is in real time.
        Time.TimeScale = 0f;
        // The wait is 0.75 s: 21 frames (0.7 s) must leave the effect idle, and 3 more (0.8 s)
        // must have started it. TimeScale is static, so the finally block restores it even when an
        // assertion throws.
        try
        {
            for (int i = 0; i < 21; i++) Host.Step(Dt);
            Assert.False(idle!.IsPlaying);
            for (int i = 0; i < 3; i++) Host.Step(Dt);
            Assert.True(idle.IsPlaying);
        }
        finally { Time.TimeScale = 1f; }
    }
}
