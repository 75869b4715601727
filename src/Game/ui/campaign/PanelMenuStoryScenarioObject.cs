/*
 * Shows one fight of a mission as a tile and animates its changes. EnableScenario fills in the
 * number, picture and boss, and UpdateScenario then sets status and stars at once. ToggleStatus
 * and ToggleStar are the animated counterparts; the status animation ends in UpdateStatus, so both
 * routes finish with the same look. A tap reports the stored index to PanelMenuStory.
 */
using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>
/// One fight of the selected mission in the story screen's list: its number (such as 2 - 3), the location picture,
/// the boss portrait, up to three stars and its status. Star gains and status changes animate; a tap selects it.
/// </summary>
public sealed class PanelMenuStoryScenarioObject : GameBehaviour
{
    public const string TextureFolder = "Textures/Levels/";
    public const string StarFull = "common_star", StarEmpty = "common_star_empty";
    /// <summary>The flash grows this much past the border in both directions.</summary>
    public const float FlashGrowth = 92f;
    /// <summary>Drawn in place of a portrait the atlas does not carry.</summary>
    public const string PortraitGlyph = "IconSkull";

    public UILabel? labelIndex;
    public UITexture? textureLocation;
    public UISprite? spriteBorder, spriteBorderStatus, spriteStatus, spriteBoss;
    public UIWidget? widgetStars;
    public List<UISprite> spriteStars = [];
    public GameObject? objBoss;

    /// <summary>
    /// Identifies the tile when it is tapped; it is -1 before EnableScenario and again after
    /// DisableScenario.
    /// </summary>
    int _index = -1;
    eStatus _status = eStatus.NONE;

    public eStatus Status => _status;
    public int Index => _index;
    /// <summary>The location picture's resource path; the tile draws its backdrop without a picture when none is shipped.</summary>
    public string LocationTexture { get; private set; } = "";
    /// <summary>
    /// Null when no texture can be loaded from LocationTexture.
    /// </summary>
    public Texture? LocationPicture { get; private set; }

    /// <summary>
    /// Shared by UpdateStatus and the animation, so the tween ends on the very colour that
    /// UpdateStatus then sets.
    /// </summary>
    public static Color GetStatusBorderColor(eStatus status, bool progress = false) => status switch
    {
        eStatus.COMPLETED => new Color(235, 235, 189),
        eStatus.LOCKED => new Color(74, 52, 36),
        _ => Color.White,
    };

    /// <summary>
    /// Darkens the picture to 35 percent while the fight is locked and leaves it untinted
    /// otherwise.
    /// </summary>
    public static Color GetStatusLocationColor(eStatus status, bool progress = false) =>
        status == eStatus.LOCKED ? Color.FromFloats(0.35f, 0.35f, 0.35f) : Color.White;

    /// <summary>
    /// Fills the tile's content but not its status or stars, which come from UpdateScenario.
    /// </summary>
    public void EnableScenario(int i, string id, string loc, ePlayerCharacter boss)
    {
        _index = i;
        if (labelIndex is not null) labelIndex.Text = id;
        LocationTexture = TextureFolder + loc;
        LocationPicture = Resources.Load<Texture>(LocationTexture);
        // A location without a picture leaves the tile's backdrop showing.
        if (textureLocation is not null) textureLocation.MainTexture = LocationPicture;
        // None and Max do not stand for a boss, so for them the portrait object is hidden.
        if (boss != ePlayerCharacter.None && boss != ePlayerCharacter.Max)
        {
            var stats = BalanceData.PlayerStats;
            string icon = stats?.GetCharacterData(boss)?.Icon ?? "";
            // A boss without an icon borrows the one of character value 0. If the default atlas
            // lacks the resulting name too, the skull glyph replaces it below.
            if (icon.Length == 0) icon = stats?.GetCharacterData((ePlayerCharacter)0)?.Icon ?? "";
            if (spriteBoss is not null)
            {
                spriteBoss.SpriteName = icon;
                if (!UIAtlas.Default.Contains(icon)) spriteBoss.SpriteName = PortraitGlyph;
                // Called after the final name is chosen, so the size is taken from the sprite
                // actually drawn.
                spriteBoss.MakePixelPerfect();
            }
            objBoss?.SetActive(true);
        }
        else objBoss?.SetActive(false);
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public void DisableScenario()
    {
        _index = -1;
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    public void UpdateScenario(eStatus status, int starcnt, bool boss)
    {
        UpdateStatus(status);
        UpdateStar(starcnt);
        // Runs after UpdateStatus, which enables the lock sprite for a locked fight; deactivating
        // its object hides it regardless.
        if (GameManager.bStoryUnlockCheat) spriteStatus?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Sets the resting look of a status. Stars are visible only for COMPLETED, and the lock only
    /// for LOCKED.
    /// </summary>
    public void UpdateStatus(eStatus status)
    {
        switch (status)
        {
            case eStatus.LOCKED:
                if (spriteStatus is not null)
                {
                    spriteStatus.Enabled = true;
                    spriteStatus.SpriteName = PanelMenuStoryMissionObject.LockClosed;
                    spriteStatus.MakePixelPerfect();
                    // Alpha and scale are restored because the unlock animation leaves the lock
                    // faded to 0 and doubled in size.
                    spriteStatus.Alpha = 1f;
                    spriteStatus.Transform.LocalScale = Vector3.One;
                }
                if (widgetStars is not null) widgetStars.Alpha = 0f;
                break;
            case eStatus.COMPLETED:
                if (spriteStatus is not null) spriteStatus.Enabled = false;
                if (widgetStars is not null) widgetStars.Alpha = 1f;
                break;
            case eStatus.NONE or eStatus.UNLOCKED or eStatus.ACTIVE:
                if (spriteStatus is not null) spriteStatus.Enabled = false;
                if (widgetStars is not null) widgetStars.Alpha = 0f;
                break;
        }
        if (spriteBorder is not null) spriteBorder.Color = GetStatusBorderColor(status);
        if (textureLocation is not null) textureLocation.Color = GetStatusLocationColor(status);
        // Switches off the flash that DelayedToggleStatus turns on.
        if (spriteBorderStatus is not null) spriteBorderStatus.Enabled = false;
        _status = status;
    }

    /// <summary>
    /// Fills stars from the left: with three sprites and a count of 2, indexes 0 and 1 are full and
    /// index 2 is empty. A count beyond the list fills them all, and zero or less empties them all.
    /// </summary>
    public void UpdateStar(int starcnt)
    {
        for (int i = 0; i < spriteStars.Count; i++) spriteStars[i].SpriteName = i < starcnt ? StarFull : StarEmpty;
    }

    /// <summary>
    /// Takes the position of a single star, counted from 0, not a number of stars. On a hidden tile
    /// it does nothing, so the star's sprite is left to UpdateStar.
    /// </summary>
    public void ToggleStar(int index)
    {
        if (!GameObject.ActiveInHierarchy) return;
        StopRoutine(nameof(DelayedToggleStar));
        StartRoutine(nameof(DelayedToggleStar), index);
    }

    IEnumerator DelayedToggleStar(int index)
    {
        // An index outside the list ends the routine before any star is touched.
        if (index < 0 || index >= spriteStars.Count) yield break;
        var star = spriteStars[index];
        // The full sprite is set before the growth, so the star is already lit as it swells to
        // double size and returns, 0.25 seconds in all.
        star.SpriteName = StarFull;
        TweenScale.Begin(star.GameObject, 0.125f, new Vector3(2f));
        yield return WaitSeconds.For(0.125f);
        TweenScale.Begin(star.GameObject, 0.125f, Vector3.One);
    }

    /// <summary>
    /// A hidden tile takes the status at once; a visible one reaches it at the end of the routine.
    /// </summary>
    public void ToggleStatus(eStatus newStatus)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            UpdateStatus(newStatus);
            return;
        }
        StartRoutine(DelayedToggleStatus(newStatus));
    }

    IEnumerator DelayedToggleStatus(eStatus newStatus)
    {
        // The stars fade in alongside the colour change, with no wait of their own. Unlocking
        // instead plays the lock first, so it takes 0.25 + 0.25 = 0.5 seconds against 0.25 for
        // other statuses.
        if (newStatus == eStatus.COMPLETED && widgetStars is not null) TweenAlpha.Begin(widgetStars.GameObject, 0.25f, 1f);
        else if (newStatus == eStatus.UNLOCKED)
        {
            if (spriteStatus is not null)
            {
                spriteStatus.SpriteName = PanelMenuStoryMissionObject.LockOpen;
                spriteStatus.MakePixelPerfect();
                TweenScale.Begin(spriteStatus.GameObject, 0.25f, new Vector3(2f));
                TweenAlpha.Begin(spriteStatus.GameObject, 0.25f, 0f);
            }
            AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Unlock", false);
            yield return WaitSeconds.For(0.25f);
        }
        var border = GetStatusBorderColor(newStatus);
        if (spriteBorder is not null) TweenColor.Begin(spriteBorder.GameObject, 0.25f, border);
        if (textureLocation is not null) TweenColor.Begin(textureLocation.GameObject, 0.25f, GetStatusLocationColor(newStatus));
        if (spriteBorderStatus is not null)
        {
            spriteBorderStatus.Enabled = true;
            spriteBorderStatus.Color = border;
            // Starts the flash fully visible, since the fade of an earlier one ends at 0.
            spriteBorderStatus.Alpha = 1f;
            // The target size comes from the border, or from the flash's own size without one. A
            // border 200 wide gives 200 + 92 = 292.
            float w = (spriteBorder?.Width ?? spriteBorderStatus.Width) + FlashGrowth, h = (spriteBorder?.Height ?? spriteBorderStatus.Height) + FlashGrowth;
            TweenWidth.Begin(spriteBorderStatus.GameObject, 0.25f, w);
            TweenHeight.Begin(spriteBorderStatus.GameObject, 0.25f, h);
            TweenAlpha.Begin(spriteBorderStatus.GameObject, 0.25f, 0f);
        }
        yield return WaitSeconds.For(0.25f);
        // Status reports the old value until this call, which also hides the flash and fixes the
        // final colours.
        UpdateStatus(newStatus);
    }

    public void OnButton_Select()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        PanelMenuStory.RaiseSelectScenario(_index);
    }
}
