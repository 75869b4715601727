/*
 * Runs one star's flight as a routine. ToggleStar drops whatever flight is still running; the new
 * one places the object at the start, tweens it to the end while the sprite shrinks, then hides
 * the sprite, replays the burst and calls PanelMenuStory.RaiseToggleStarChest. Flying is true from
 * the routine's start until just before that call.
 */
using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>A star that flies into the star-chest bar; its arrival shows one more star there.</summary>
public sealed class PanelMenuStoryStarObject : GameBehaviour
{
    public const float TIME_MOVE = 0.35f;

    public UISprite? spriteStarAdd;
    /// <summary>The trail while flying and the burst on arrival.</summary>
    public GameObject? vfxStarLoop, vfxStarAdd;

    public bool Flying { get; private set; }

    public void InitializeStar()
    {
        vfxStarLoop?.SetActive(false);
        vfxStarAdd?.SetActive(false);
        spriteStarAdd?.GameObject.SetActive(false);
    }

    public void ToggleStar(Vector3 posStart, Vector3 posEnd)
    {
        // A flight cut off here never reports its arrival, so of overlapping calls only the last
        // one does.
        StopAllRoutines();
        StartRoutine(DelayedToggleStar(posStart, posEnd));
    }

    IEnumerator DelayedToggleStar(Vector3 posStart, Vector3 posEnd)
    {
        Flying = true;
        if (spriteStarAdd is not null)
        {
            spriteStarAdd.Transform.LocalScale = Vector3.One;
            spriteStarAdd.GameObject.SetActive(true);
        }
        Transform.Position = posStart;
        // The tween works in the parent's local space while posEnd is a world point, hence the
        // conversion.
        var move = TweenPosition.Begin(GameObject, TIME_MOVE, Transform.Parent is { } p ? p.InverseTransformPoint(posEnd) : posEnd);
        move.Ease = Ease.EaseInOut;
        if (spriteStarAdd is not null) TweenScale.Begin(spriteStarAdd.GameObject, TIME_MOVE, new Vector3(0.1f));
        yield return null;
        vfxStarLoop?.SetActive(true);
        yield return WaitSeconds.For(TIME_MOVE);
        spriteStarAdd?.GameObject.SetActive(false);
        vfxStarLoop?.SetActive(false);
        if (vfxStarAdd is not null)
        {
            // Off and on again, so that a burst still active from an earlier star restarts.
            vfxStarAdd.SetActive(false);
            vfxStarAdd.SetActive(true);
        }
        Flying = false;
        PanelMenuStory.RaiseToggleStarChest();
    }
}
