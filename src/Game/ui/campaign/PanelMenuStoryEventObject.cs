/*
 * Fills, places and updates one event node of an adventure page. EnableEvent loads the node with
 * its data and a fixed position; Anchor can then tie it to a map spot or a row, and a routine
 * calls Place each frame until DisableEvent clears both. UpdateEvent applies status and difficulty
 * at once, while ToggleStatus plays an animation first and ends in the same two update methods.
 * The line's tint depends on the stored status, so status has to be set before difficulty. Taps
 * and swipes are handed to PanelMenuStory.
 */
using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>A live event placed on an adventure page; a tap opens the event's card.</summary>
public sealed class PanelMenuStoryEventObject : GameBehaviour
{
    public const float TIME_TRANSITION = 0.25f;
    public const string CardPopup = "PanelEventCardPopup";
    public static Color colorLocked => StoryLooks.colorLocked;

    /// <summary>Fills the event card once it is open (the events screens' card); nothing until they provide one.</summary>
    public static Action<PopUpBase, EventData?>? LoadCard { get; set; }

    public UILabel? labelIndex, labelName;
    public UISprite? spriteNode, spriteNodeBorder, spriteNodePulse, spriteMarker, spriteChest, spriteStatus, spriteLine, spriteIcon;

    /// <summary>The mode's icon, its colour and the event's name (the events screen's looks); none until that screen provides them.</summary>
    public static Func<EventData, (string Icon, Color Color, string Name)>? Look { get; set; }

    /// <summary>
    /// The map spot being followed; while this and rowOrigin are both null, OnEnable starts no
    /// placement routine.
    /// </summary>
    Transform? worldPosition;
    Camera? cameraMain;
    Vector2 offset;
    /// <summary>
    /// Maps the projected UI point to the row's origin; Place applies it before adding offset.
    /// </summary>
    Func<Vector2, Vector2>? rowOrigin;

    int _index = -1;
    eDifficulty _difficulty = eDifficulty.EASY;
    /// <summary>
    /// Kept so that UpdateStatus can decide whether an open or locked node has a chest to show.
    /// </summary>
    eChestType _chest = eChestType.NONE;
    /// <summary>
    /// Changed only at the end of UpdateStatus, so during an animation it still holds the status
    /// the node is leaving.
    /// </summary>
    eStatus _status = eStatus.NONE;
    EventData? _eventData;

    public eStatus Status => _status;
    public EventData? EventData => _eventData;
    public int Index => _index;

    public void InitEvent(Transform? parent)
    {
        if (parent is not null) spriteLine?.Transform.SetParent(parent, true);
        // Moved out of the node, the line would stay on the page while the node is hidden.
        if (spriteLine is not null) spriteLine.Enabled = false;
    }

    /// <summary>
    /// Resets the node for a new event. The position given here lasts only while nothing is
    /// anchored, because Place overwrites it on each frame of following.
    /// </summary>
    public void EnableEvent(EventData? data, int j, int index, Vector2 position, eChestType chest)
    {
        _eventData = data;
        _index = index;
        Transform.LocalPosition = new Vector3(position.X, position.Y, 0f);
        if (labelIndex is not null) labelIndex.Text = "";
        if (spriteLine is not null) spriteLine.Enabled = false;
        if (spriteMarker is not null) spriteMarker.Alpha = 0f;
        if (spriteNodePulse is not null) spriteNodePulse.Enabled = false;
        _chest = chest;
        StoryLooks.ShowChest(spriteChest, chest);
        // With no data, no Look set, or a null result, the block is skipped and the icon, colours
        // and name stay as they were.
        if (data is not null && Look?.Invoke(data) is { } look)
        {
            if (spriteIcon is not null)
            {
                spriteIcon.SpriteName = look.Icon;
                spriteIcon.Color = look.Color;
            }
            if (spriteNodeBorder is not null) spriteNodeBorder.Color = look.Color;
            if (spriteNodePulse is not null) spriteNodePulse.Color = look.Color;
            if (labelName is not null) labelName.Text = look.Name;
        }
        // Activation comes last, so the node is already filled when it appears.
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    /// <summary>
    /// Keeps the node over a map spot (projected each frame, moved to its row's origin when the page gives one, then
    /// by the offset in UI units); without a spot it stays where it is.
    /// </summary>
    public void Anchor(CameraCinematicMenu? camera, Transform? anchor, Vector2 uiOffset, Func<Vector2, Vector2>? row = null)
    {
        worldPosition = anchor;
        rowOrigin = row;
        // A menu camera that is missing or carries no Camera component falls back to the main
        // camera.
        cameraMain = camera?.GetComponent<Camera>() ?? Camera.Main;
        offset = uiOffset;
        // Stopping first keeps a repeated Anchor call from leaving two placement loops running. A
        // node that is hidden now gets its loop from OnEnable when it is shown.
        StopRoutine(nameof(DelayedPlace));
        if ((anchor is not null || row is not null) && GameObject.ActiveInHierarchy) StartRoutine(nameof(DelayedPlace));
    }

    /// <summary>
    /// Resumes following after the node was hidden, using the spot or row that Anchor stored
    /// earlier.
    /// </summary>
    protected override void OnEnable()
    {
        if (worldPosition is not null || rowOrigin is not null)
        {
            StopRoutine(nameof(DelayedPlace));
            StartRoutine(nameof(DelayedPlace));
        }
    }

    IEnumerator DelayedPlace()
    {
        while (true)
        {
            Place();
            yield return null;
        }
    }

    /// <summary>
    /// Works in UI space first: projected spot or page centre, then row origin, then offset. Only
    /// the finished point is converted to the parent's local space, with Z flattened to 0.
    /// </summary>
    public void Place()
    {
        if (Transform.Parent is not { } parent) return;
        Vector2 ui;
        // When there is a spot but no camera at all, the row branch below is tried instead.
        if (worldPosition is not null && (cameraMain ?? Camera.Main) is { } cam)
        {
            var screen = cam.WorldToScreenPoint(worldPosition.Position);
            ui = UIRoot.ScreenToUI(new Vector2(screen.X, screen.Y));
        }
        // A territory without an event spot on the map: the row starts from the page's centre.
        else if (rowOrigin is not null) ui = new Vector2(parent.Position.X, parent.Position.Y);
        else return;
        if (rowOrigin is not null) ui = rowOrigin(ui);
        ui += offset;
        Transform.LocalPosition = parent.InverseTransformPoint(new Vector3(ui, 0f)) with { Z = 0f };
    }

    public void DisableEvent()
    {
        // Both sources are cleared so that the next activation does not resume following the old
        // spot.
        worldPosition = null;
        rowOrigin = null;
        StopRoutine(nameof(DelayedPlace));
        if (spriteLine is not null) spriteLine.Enabled = false;
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    public void UpdateEvent(eDifficulty difficulty, eStatus status, int stars, int starsMax)
    {
        // Status goes first because UpdateDifficulty reads it to choose between the locked colour
        // and the difficulty colour.
        UpdateStatus(status);
        UpdateDifficulty(difficulty);
        if (spriteNodeBorder is not null) spriteNodeBorder.FillAmount = 1f;
        // Deactivating the whole object keeps the lock hidden even though UpdateStatus has just
        // enabled the sprite for a locked node.
        if (GameManager.bStoryUnlockCheat) spriteStatus?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Sets the final look of a status without animation. The lock shows only for LOCKED, and the
    /// chest disappears once the event is COMPLETED or NONE.
    /// </summary>
    public void UpdateStatus(eStatus status)
    {
        float alpha = 1f;
        switch (status)
        {
            case eStatus.LOCKED:
                if (spriteStatus is not null)
                {
                    spriteStatus.Enabled = true;
                    spriteStatus.Alpha = 1f;
                    spriteStatus.SpriteName = PanelMenuStoryMissionObject.LockClosed;
                    spriteStatus.MakePixelPerfect();
                }
                if (spriteChest is not null) spriteChest.Enabled = _chest != eChestType.NONE;
                // Hides the index label while locked; the unlock animation fades it back to 1.
                alpha = 0f;
                break;
            case eStatus.UNLOCKED or eStatus.ACTIVE:
                if (spriteStatus is not null) spriteStatus.Enabled = false;
                if (spriteChest is not null) spriteChest.Enabled = _chest != eChestType.NONE;
                break;
            case eStatus.NONE or eStatus.COMPLETED:
                if (spriteStatus is not null) spriteStatus.Enabled = false;
                if (spriteChest is not null) spriteChest.Enabled = false;
                break;
        }
        if (labelIndex is not null) labelIndex.Alpha = alpha;
        _status = status;
    }

    public void UpdateDifficulty(eDifficulty difficulty)
    {
        // Stored even when there is no line, since DelayedToggleStatus passes it back in after a
        // status change.
        _difficulty = difficulty;
        if (spriteLine is null) return;
        TweenColor.Begin(spriteLine.GameObject, TIME_TRANSITION, _status != eStatus.LOCKED ? PanelMenuStory.GetDifficultyColor(difficulty, true) : colorLocked);
    }

    public void UpdateNodeColor(Color color)
    {
        if (spriteNode is not null) TweenColor.Begin(spriteNode.GameObject, TIME_TRANSITION, color);
    }

    /// <summary>
    /// A hidden node takes the status directly instead of animating. On a visible one, a newer call
    /// stops the running animation, so the latest request decides the final status.
    /// </summary>
    public void ToggleStatus(eStatus status)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            UpdateStatus(status);
            return;
        }
        StopRoutine(nameof(DelayedToggleStatus));
        StartRoutine(nameof(DelayedToggleStatus), status);
    }

    IEnumerator DelayedToggleStatus(eStatus status)
    {
        // Tests the status being left, not the new one, so the unlock part plays only when the
        // node was locked.
        if (_status == eStatus.LOCKED)
        {
            if (spriteStatus is not null)
            {
                spriteStatus.SpriteName = PanelMenuStoryMissionObject.LockOpen;
                spriteStatus.MakePixelPerfect();
                TweenScale.Begin(spriteStatus.GameObject, 0.5f, new Vector3(2f));
                TweenAlpha.Begin(spriteStatus.GameObject, 0.5f, 0f);
            }
            if (labelIndex is not null) TweenAlpha.Begin(labelIndex.GameObject, 1f, 1f);
            AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Unlock", false);
            // Outlasts the lock's 0.5 second tweens by a quarter second before the next step.
            // Going from LOCKED to COMPLETED with a chest takes 0.75 + 0.25 + 0.25 = 1.25 seconds
            // in total.
            yield return WaitSeconds.For(0.75f);
        }
        // The chest swells and shrinks back before UpdateStatus, which hides it for a completed
        // event.
        if (status == eStatus.COMPLETED && spriteChest is not null)
        {
            TweenScale.Begin(spriteChest.GameObject, 0.25f, new Vector3(1.5f));
            yield return WaitSeconds.For(0.25f);
            TweenScale.Begin(spriteChest.GameObject, 0.25f, Vector3.One);
            yield return WaitSeconds.For(0.25f);
        }
        UpdateStatus(status);
        // Tints the line again, because leaving LOCKED changes its colour even when the difficulty
        // is the same.
        UpdateDifficulty(_difficulty);
    }

    public void OnButton_Select()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        // The event's price is the discounted one in a territory the player owns.
        if (_eventData?.modeData is { } mode) mode.IsDiscounted = GameManager.PlayerData?.IsTerritoryOwned(_eventData.Location) == true;
        // The card opens only if its prefab can be loaded; the selection below is raised either
        // way.
        if (Resources.Load<GameObject>(PopupManager.pathPrefix + CardPopup) is not null)
        {
            var card = PopupManager.GetInstance.ActivatePopUp<PopUpBase>(CardPopup, null);
            card.callbackOnEscape = true;
            LoadCard?.Invoke(card, _eventData);
        }
        PanelMenuStory.RaiseSelectLeague(_index, _eventData);
    }

    /// <summary>
    /// The sign is flipped, so a swipe of 1 asks for the adventure at step -1.
    /// </summary>
    public void OnButton_Swipe(int dir) => PanelMenuStory.RaiseSelectAdventure(-dir, true);
}
