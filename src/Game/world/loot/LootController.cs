/*
 * Moves, scales and shows a single chest through two frame routines, one that follows a drag slot
 * and one that eases to a target. InitLoot has to run first, since it collects the meshes and
 * colliders that the show and hide calls work on. DragLoot and MoveLoot each stop whatever is
 * running before they touch the chest, and ResetLoot also ends it, so the routines never compete
 * for the transform. The drag routine has no end of its own and runs until one of these calls
 * stops it.
 */
using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.World;

/// <summary>
/// One 3D chest of the menu scene: it follows the loot screen's drag (small over the screen, full size and tilting
/// after the pointer over the scene), flies away spinning and shrinking when released, and rests hidden far below.
/// Only one routine runs on it at a time.
/// </summary>
public sealed class LootController : GameBehaviour
{
    public const float DRAG_LERP = 10f, ROT_LERP = 5f, ROT_MOD = 100f;
    public static readonly Vector3 RestPosition = new(-100f, -100f, -100f);
    /// <summary>The drag point sits this far off the pointer: screen x, screen y, and depth in front of the camera.</summary>
    public static readonly Vector3 DragOffset = new(0f, 0.5f, 4f);

    public ShapeRenderer[] meshes = [];
    public Collider[] colliders = [];
    /// <summary>
    /// InitLoot does not fill this, so whoever builds the chest must assign its locks; while it is
    /// empty, ToggleLocks does nothing.
    /// </summary>
    public LockController[] locks = [];
    public ParticleEffect? dragVFX;
    public eChestType chestType = eChestType.NONE;

    float _scale = 1f;
    Transform? _transform;
    Routine? routine;

    public eChestType ChestType => chestType;
    public float Scale
    {
        get => _scale;
        // The value is kept beside the transform because the scale tweens start from it; a direct
        // write to LocalScale would leave it out of date.
        set { _scale = value; Transform.LocalScale = new Vector3(value); }
    }
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }
    /// <summary>
    /// The first mesh answers for the whole chest, as ToggleLoot and ResetLoot switch the meshes
    /// together.
    /// </summary>
    public bool Shown => meshes.Length > 0 && meshes[0].Enabled;
    /// <summary>The scale tween the drag last started: its target and time.</summary>
    public (float To, float Time) LastScaleTween { get; private set; }

    /// <summary>Converts a UI position to the drag point in the world; the scene's cameras by default.</summary>
    public static Func<Vector3, Vector3> DragPointOf { get; set; } = DefaultDragPoint;

    /// <summary>
    /// Shapes added under the chest after this call are missed by ToggleLoot until it runs again.
    /// The chest ends up hidden.
    /// </summary>
    public void InitLoot()
    {
        _scale = 1f;
        _transform = Transform;
        meshes = [.. GameObject.GetComponentsInChildren<ShapeRenderer>()];
        colliders = [.. GameObject.GetComponentsInChildren<Collider>()];
        ToggleLoot(false);
    }

    public void ToggleLoot(bool show)
    {
        foreach (var m in meshes) m.Enabled = show;
        foreach (var c in colliders) c.Enabled = show;
    }

    public void ToggleLocks(bool physical)
    {
        foreach (var l in locks)
        {
            l.Physical = physical;
            // Locks that stop swinging are also stilled and hung straight, so no old speed or
            // angle carries over to the next swing.
            if (physical) continue;
            l.Velocity = Vector3.Zero;
            l.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>
    /// A null slot ends the drag and its effect, leaving the chest where the last frame put it.
    /// </summary>
    public void DragLoot(ILootDragSlot? slot)
    {
        StopAll();
        if (slot is null) { dragVFX?.Stop(); return; }
        dragVFX?.Play();
        routine = StartRoutine(DelayedDrag(slot));
    }

    public void MoveLoot(Vector3 target, Vector3 rotationRate, float scale, float time)
    {
        StopAll();
        // With no time to fill, the chest is placed at once and rotationRate is ignored; the
        // rotation becomes identity, so a caller that wants another facing must set it after this
        // call.
        if (time > 0f) { routine = StartRoutine(DelayedMove(target, rotationRate, scale, time)); return; }
        Transform.Position = target;
        Transform.Rotation = Quaternion.Identity;
        Scale = scale;
    }

    public void ResetLoot()
    {
        Transform.Position = RestPosition;
        Transform.Rotation = Quaternion.Identity;
        Scale = 1f;
        foreach (var m in meshes) m.Enabled = false;
        StopAll();
    }

    void StopAll()
    {
        StopAllRoutines();
        routine = null;
    }

    IEnumerator DelayedDrag(ILootDragSlot slot)
    {
        float s0 = slot.DragScale;
        var tilt = Transform.Rotation;
        // Starts as the opposite of the slot's state so that the first pass of the loop counts as
        // a crossing and sets up the scale tween, the locks and the sound.
        bool inScene = !slot.WorldFull;
        float scaleFrom = s0, scaleTo = s0, scaleTime = 0f, scaleElapsed = 0f;
        Scale = s0;
        var pos = DragPointOf(slot.PositionDrag);
        Transform.Position = pos;
        while (true)
        {
            float dt = Time.DeltaTime;
            var point = DragPointOf(slot.PositionDrag);
            if (slot.WorldFull != inScene)
            {
                inScene = slot.WorldFull;
                (scaleFrom, scaleTo, scaleTime, scaleElapsed) = (_scale, inScene ? 1f : s0, inScene ? 0.25f : 0.1f, 0f);
                LastScaleTween = (scaleTo, scaleTime);
                ToggleLocks(false);
                if (inScene) AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "LootDrag", false);
            }
            if (scaleTime > 0f && scaleElapsed < scaleTime)
            {
                scaleElapsed += dt;
                Scale = scaleFrom + (scaleTo - scaleFrom) * MathX.Clamp01(scaleElapsed / scaleTime);
            }
            if (inScene)
            {
                // Closes a share of the gap each frame: 0.02 s gives 0.2 of it, and a frame of 0.1
                // s or longer lands on the point without overshooting.
                float t = MathX.Clamp01(dt * DRAG_LERP);
                pos += (point - pos) * t;
                // The tilt comes from the gap still left, in degrees: a pointer 0.1 units to the
                // right asks for -10 about y, and the tilt fades as the chest catches up.
                var target = new Vector3(ROT_MOD * (point.Y - pos.Y), -ROT_MOD * (point.X - pos.X), 0f);
                tilt = Quaternion.Slerp(tilt, MathX.FromEuler(target), MathX.Clamp01(dt * ROT_LERP));
                Transform.LocalRotation = tilt;
                ToggleLocks(true);
            }
            else
            {
                // No lag over the screen; this also lets the smoothing begin from the pointer when
                // the chest enters the scene.
                pos = point;
                var cam = Camera.Main?.Transform.Position ?? pos - Vector3.UnitZ;
                Transform.Position = pos;
                // The target is the camera's position mirrored through the chest, which turns it
                // along the line of sight wherever it is on the screen. The position is set first
                // because LookAt works from it.
                Transform.LookAt(2f * pos - cam);
            }
            Transform.Position = pos;
            yield return null;
        }
    }

    IEnumerator DelayedMove(Vector3 target, Vector3 rate, float scale, float time)
    {
        var p0 = Transform.Position;
        // The spin counts from zero and not from the present rotation; a rate of 360 turns the
        // chest about 180 degrees in half a second.
        var r = Vector3.Zero;
        float timer = time, s0 = _scale;
        while (timer > 0f)
        {
            float dt = Time.DeltaTime;
            r += rate * dt;
            // Smoothstep, slow at both ends: a quarter of the time gives about 0.16 of the way,
            // half gives 0.5. Position and scale share it, while the spin stays even.
            float x = MathX.Clamp01(1f - timer / time), k = x * x * (3f - 2f * x);
            Transform.Position = p0 + (target - p0) * k;
            Transform.Rotation = MathX.FromEuler(r);
            Scale = s0 + (scale - s0) * k;
            timer -= dt;
            yield return null;
        }
    }

    /// <summary>The UI point to the screen, nudged, then into the world at a fixed depth before the main camera.</summary>
    static Vector3 DefaultDragPoint(Vector3 ui)
    {
        var screen = UIRoot.UIToScreen(new Vector2(ui.X, ui.Y)) + new Vector2(DragOffset.X, DragOffset.Y);
        if (Camera.Main is not { } cam) return new Vector3(screen, DragOffset.Z);
        var ray = cam.ScreenPointToRay(screen);
        float along = Vector3.Dot(ray.Direction, cam.Transform.Forward);
        // Dividing by the ray's forward part keeps the depth at 4 across the screen: at 0.8 the
        // direction is multiplied by 5, and 5 x 0.8 is 4. The lower bound prevents division by
        // zero.
        return cam.Transform.Position + ray.Direction * (DragOffset.Z / MathF.Max(along, 1e-3f));
    }

    internal static void ResetForTests() => DragPointOf = DefaultDragPoint;
}
