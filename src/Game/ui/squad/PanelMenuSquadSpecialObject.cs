/*
 * Draws a special move's icon in its locked or open look and reports a tap by the icon's index.
 * EnableSpecial sets the resting look and stores that index, so it has to run before a tap is
 * meaningful. UnlockSpecial then animates from the locked look to the open one over half a second,
 * and a later EnableSpecial puts back what the animation changed.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>A special-move icon: locked ("LVL n") below its unlock level, with an unlock effect when a level-up reaches it.</summary>
public sealed class PanelMenuSquadSpecialObject : GameBehaviour
{
    public static readonly Color Locked = Color.FromFloats(0.25f, 0.25f, 0.25f, 1f), BorderLocked = Color.FromFloats(0.5f, 0.5f, 0.5f, 1f);

    public UISprite? spriteIcon, spriteBorder, spriteBorderUnlock, spriteLocked;
    public UILabel? labelLocked;
    int _index, _level;

    public int Index => _index;
    public int Level => _level;
    public bool IsLocked => spriteLocked is { } l && l.GameObject.ActiveSelf;

    /// <summary>Action raised to the fight's information panel too (outside the squad screen).</summary>
    public static event Action<int>? OnGameInfoSpecialSelectEvent;

    internal static void ResetForTests() => OnGameInfoSpecialSelectEvent = null;

    public void EnableSpecial(int i, string icon, int level, int unlockLevel)
    {
        _index = i;
        if (spriteIcon is not null) spriteIcon.SpriteName = icon.Length > 0 && UIAtlas.Default.Contains(icon) ? icon : "IconStar";
        SquadTween.Show(spriteBorderUnlock, false);
        // Level 0 is locked even when unlockLevel is 0, and the label then reads "LVL 1" through
        // the Math.Max below; level 5 with unlockLevel 5 is open.
        bool locked = level < 1 || level < unlockLevel;
        if (spriteIcon is not null) spriteIcon.Color = locked ? Locked : Color.White;
        if (spriteBorder is not null) spriteBorder.Color = locked ? BorderLocked : Color.White;
        SquadTween.Show(spriteLocked, locked);
        if (spriteLocked is not null)
        {
            // UnlockSpecial grows this sprite to 2 and may swap in the open lock, so an icon used
            // again needs both put back.
            spriteLocked.Transform.LocalScale = System.Numerics.Vector3.One;
            if (locked && UIAtlas.Default.Contains("LockClosed")) spriteLocked.SpriteName = "LockClosed";
        }
        SquadTween.Show(labelLocked, locked);
        if (locked)
        {
            // The unlock effect fades lock and label to 0; without this reset they would be active
            // yet invisible.
            if (spriteLocked is not null) spriteLocked.Alpha = 1f;
            if (labelLocked is not null)
            {
                labelLocked.Alpha = 1f;
                labelLocked.Text = "LVL " + Math.Max(unlockLevel, 1).ToString(CultureInfo.InvariantCulture);
            }
        }
        // Keeps the level that unlocks the move, not the level reached.
        _level = unlockLevel;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public void DisableSpecial()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    public void UnlockSpecial()
    {
        SquadTween.Fade(labelLocked, 0f, 0.5f);
        if (spriteBorderUnlock is not null)
        {
            // A ring that widens from the icon's size to twice it while it fades.
            spriteBorderUnlock.GameObject.SetActive(true);
            spriteBorderUnlock.Size = new System.Numerics.Vector2(88f, 88f);
            spriteBorderUnlock.Alpha = 1f;
            spriteBorderUnlock.Transform.LocalScale = System.Numerics.Vector3.One;
            SquadTween.Scale(spriteBorderUnlock, 2f, 0.5f);
            SquadTween.Fade(spriteBorderUnlock, 0f, 0.5f);
        }
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Unlock", false);
        if (spriteLocked is not null && UIAtlas.Default.Contains("LockOpen")) spriteLocked.SpriteName = "LockOpen";
        SquadTween.Scale(spriteLocked, 2f, 0.5f);
        SquadTween.Fade(spriteLocked, 0f, 0.5f);
        // Icon and border turn from their locked greys to white in the same 0.5 seconds as the
        // fades.
        if (spriteIcon is not null) TweenColor.Begin(spriteIcon.GameObject, 0.5f, Color.White);
        if (spriteBorder is not null) TweenColor.Begin(spriteBorder.GameObject, 0.5f, Color.White);
    }

    public void OnButton_Select()
    {
        // The squad screen's event is raised first, then the static one, which is null while
        // nobody subscribes.
        PanelMenuSquad.RaiseSquadSpecialSelect(_index);
        OnGameInfoSpecialSelectEvent?.Invoke(_index);
    }
}
