/*
 * Drives the tiles and rows of the versus screens: squad defence slots, the opponent's defenders,
 * the mode tiles and the sessions open to revenge, plus the filter for shown player names. An
 * Enable method fills a widget and stores its identity (an index, a mode or a session id); a later
 * tap hands that identity to a static Raise method of PanelMenuVersus, so these classes decide
 * little about what a tap leads to. Disable methods hide the object and reset that identity.
 * Widget references may be null, in which case that part of the look is skipped. Enemy tiles can
 * also animate between statuses, and setting a look directly stops such a routine first.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Squad;
using Qorvanguard.Game.Versus;

namespace Qorvanguard.Game.Versus.Screens;

/// <summary>
/// SINGLE to TROPHYCHALLENGE number the real modes from 0, so MAX equals their count. NONE marks a
/// disabled tile and is also what a tile raises when its selection is taken back.
/// </summary>
public enum eVersuModes { NONE = -1, SINGLE = 0, RIVALS = 1, REVENGE = 2, TROPHYCHALLENGE = 3, MAX = 4 }

/// <summary>
/// SELECT shows the tile's description over a bright picture; ENTER swaps the description for the
/// enter button and darkens the picture.
/// </summary>
public enum eVsModeObjState { SELECT = 0, ENTER = 1 }

/// <summary>One slot of the player's versus defence squad; its label sits lower than the squad screen's.</summary>
public class PanelMenuVersusDefenseObject : PanelMenuSquadDefenseObject
{
    public override float Offset => -40f;

    /// <summary>
    /// The slot takes the tap, open or filled: the card over it is only its picture, and the card's own touch target
    /// would keep a filled slot from opening its chooser.
    /// </summary>
    protected override void LeaveTap(SquadCard card)
    {
        if (card.GetComponent<UICollider>() is { } own) own.Enabled = false;
    }

    /// <summary>
    /// Dims the border of an inactive slot to a quarter. The border is set after the base call, so
    /// this alpha is the one that stands.
    /// </summary>
    public override void EnableDefense(ePlayerCharacter id, bool active)
    {
        base.EnableDefense(id, active);
        Border(active ? 1f : 0.25f);
    }

    /// <summary>
    /// Keeps the border at full strength whatever active says, unlike the overload that takes a
    /// character.
    /// </summary>
    public override void EnableDefense(int unlock, bool active)
    {
        base.EnableDefense(unlock, active);
        Border(1f);
    }

    /// <summary>
    /// The border stays at full strength here too, so active reaches only the base class.
    /// </summary>
    public override void EnableDefense(bool active)
    {
        base.EnableDefense(active);
        Border(1f);
    }

    void Border(float alpha)
    {
        if (spriteBorder is not null) spriteBorder.Alpha = alpha;
    }

    /// <summary>
    /// Overridable so that a derived slot can send the tap elsewhere while OnButton_Select keeps
    /// playing the click sound.
    /// </summary>
    public virtual void SelectDefense() => PanelMenuVersus.RaiseDefenseSelect(Index);

    public void OnButton_Select()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        SelectDefense();
    }
}

/// <summary>One defender of the opponent, fought in order: its card, rating and level, the lock, and two red slashes once beaten.</summary>
public class PanelMenuVersusEnemyObject : GameBehaviour
{
    public UISprite? spriteBkg, spriteGradientFgd, spriteCharacter, spriteActive, spriteLocked, spriteComplete1, spriteComplete2;
    public UILabel? labelRating, labelLevel, labelName;

    /// <summary>
    /// Place in the fight order, passed on when the tile is tapped; -1 until EnableEnemy has run
    /// and again after DisableEnemy.
    /// </summary>
    public int Index { get; private set; } = -1;
    /// <summary>
    /// Follows the look, but not always at the same moment: an animated change to COMPLETED writes
    /// it only after the slashes have played.
    /// </summary>
    public eStatus Status { get; private set; } = eStatus.LOCKED;
    public ePlayerCharacter CharId { get; private set; } = ePlayerCharacter.None;

    /// <summary>
    /// Sideways shift of the portrait by the numeric value of the character id; an id without an
    /// entry stays centred. Id 4 gives (-36, 0, 0), id 8 gives (0, 0, 0).
    /// </summary>
    static readonly Dictionary<int, float> Positions = new()
    {
        [2] = -4, [4] = -36, [5] = -18, [7] = -38, [9] = -14, [11] = -8, [13] = -26, [14] = -28, [19] = -20, [32] = -12, [46] = -14, [47] = -10,
    };

    public static Vector3 GetEnemyPosition(ePlayerCharacter id) => new(Positions.GetValueOrDefault((int)id), 0f, 0f);

    /// <summary>
    /// The listed ids are drawn at 1.1 and others at 1.05. The list is separate from Positions: id
    /// 8 is enlarged but not shifted, id 4 is shifted but keeps 1.05.
    /// </summary>
    public static float GetEnemyScale(ePlayerCharacter id) => (int)id is 8 or 9 or 13 or 35 or 47 or 48 ? 1.1f : 1.05f;

    /// <summary>
    /// Fills the tile and sets its status look without animation. A character without a stats
    /// record gets an empty rating and name, while its level is still shown. The object is
    /// activated last, once its contents are in place.
    /// </summary>
    public void EnableEnemy(int i, ePlayerCharacter id, int level, eStatus status)
    {
        Index = i;
        CharId = id;
        var record = BalanceData.PlayerStats?.GetCharacterData(id);
        if (spriteCharacter is not null)
        {
            spriteCharacter.SpriteName = Rewards.Screens.PanelMenuSquadObject.PortraitSprite(record);
            spriteCharacter.Transform.LocalPosition = GetEnemyPosition(id);
            // The scale goes on the parent and the shift on the sprite itself, so the shift is
            // scaled as well: id 13 moves by -26 * 1.1 = -28.6 in the space around the parent.
            if (spriteCharacter.Transform.Parent is { } parent)
            {
                float s = GetEnemyScale(id);
                parent.LocalScale = new Vector3(s, s, 1f);
            }
        }
        Set(labelRating, record is null ? "" : record.GetCombatRating(level).ToString(CultureInfo.InvariantCulture));
        Set(labelLevel, "LVL " + level.ToString(CultureInfo.InvariantCulture));
        Set(labelName, record is null ? "" : LocalizedText.Get(record.Name));
        UpdateEnemy(status);
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    static void Set(UILabel? l, string text)
    {
        if (l is not null) l.Text = text;
    }

    /// <summary>
    /// The gradient's colour as the template had it, read the first time it is needed. It must be
    /// captured before the first write to the sprite, otherwise an already scaled colour would be
    /// taken for the template's.
    /// </summary>
    Color? gradientTint;

    static void Look(UIWidget? w, Color c, float alpha)
    {
        if (w is null) return;
        w.Color = c;
        w.Alpha = alpha;
    }

    /// <summary>The gradient keeps its template tint (it darkens the card under the names); the look scales it.</summary>
    void Gradient(Color c, float alpha)
    {
        if (spriteGradientFgd is null) return;
        // Scaling starts from the stored tint and not from the current colour, so repeated calls
        // do not darken the gradient further. Channels run from 0 to 255: a tint of 102 and a look
        // of 51 give 0.4 * 0.2 = 0.08. White returns the template tint unchanged.
        var t = gradientTint ??= spriteGradientFgd.Color;
        spriteGradientFgd.Color = Color.FromFloats(t.R / 255f * c.R / 255f, t.G / 255f * c.G / 255f, t.B / 255f * c.B / 255f, 1f);
        spriteGradientFgd.Alpha = alpha;
    }

    /// <summary>
    /// Sets the active state only when it differs, so repainting a status does not switch an object
    /// that is already right.
    /// </summary>
    static void Show(Component? c, bool on)
    {
        if (c is not null && c.GameObject.ActiveSelf != on) c.GameObject.SetActive(on);
    }

    static Color Grey(float v) => Color.FromFloats(v, v, v, 1f);

    /// <summary>The look of a status, at once.</summary>
    public void UpdateEnemy(eStatus status)
    {
        // A toggle still waiting between its slashes would otherwise go on after this call and
        // overwrite Status with COMPLETED.
        StopAllRoutines();
        switch (status)
        {
            case eStatus.COMPLETED:
                Look(spriteBkg, Color.White, 0.25f); Look(spriteCharacter, Color.White, 0.25f); Gradient(Color.White, 0.5f);
                Look(labelRating, Color.White, 0.25f); Look(labelName, Color.White, 0.25f); Look(labelLevel, Color.White, 0.25f);
                Show(spriteLocked, false); Show(spriteActive, false); Show(spriteComplete1, true); Show(spriteComplete2, true);
                // The slash animation grows a mark to 1.2 and back; one cut short in between could
                // leave it enlarged.
                ResetScale(spriteComplete1); ResetScale(spriteComplete2);
                break;
            case eStatus.LOCKED:
                Look(spriteBkg, Grey(0.5f), 1f); Look(spriteCharacter, Grey(0.25f), 1f); Gradient(Grey(0.25f), 1f);
                Look(labelRating, Color.White, 0.25f); Look(labelName, Color.White, 0.25f); Look(labelLevel, Color.White, 0.25f);
                Show(spriteActive, false); Show(spriteComplete1, false); Show(spriteComplete2, false);
                if (spriteLocked is not null)
                {
                    // The unlock animation leaves the icon as an open lock, scaled to 1.5 and
                    // faded out. Sprite, scale and alpha are therefore set back before the closed
                    // lock fades in over one second.
                    spriteLocked.SpriteName = "LockClosed";
                    spriteLocked.Transform.LocalScale = Vector3.One;
                    Show(spriteLocked, true);
                    spriteLocked.Alpha = 0f;
                    TweenAlpha.Begin(spriteLocked.GameObject, 1f, 1f);
                }
                break;
            // Covers ACTIVE and any status without its own case: the card is fully lit, and only
            // ACTIVE adds the marker sprite.
            default:
                Look(spriteBkg, Color.White, 1f); Look(spriteCharacter, Color.White, 1f); Gradient(Color.White, 1f);
                Look(labelRating, Color.White, 1f); Look(labelName, Color.White, 1f); Look(labelLevel, Color.White, 0.75f);
                Show(spriteLocked, false); Show(spriteComplete1, false); Show(spriteComplete2, false);
                Show(spriteActive, status == eStatus.ACTIVE);
                // ToggleEnemy drops this alpha to 0 before fading it in, so it is restored here in
                // case that fade did not finish.
                if (spriteActive is not null) spriteActive.Alpha = 1f;
                break;
        }
        Status = status;
    }

    static void ResetScale(Component? c)
    {
        if (c is not null) c.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Animates into a status; a toggle still running on the tile is cut short first.</summary>
    public void ToggleEnemy(eStatus newStatus)
    {
        StopAllRoutines();
        StartRoutine(nameof(DelayedToggleEnemy), newStatus);
    }

    /// <summary>
    /// ACTIVE starts its tweens and ends at once, COMPLETED plays over time, and any other status
    /// only changes Status and leaves the look as it is. Use UpdateEnemy when such a status must
    /// also be drawn.
    /// </summary>
    IEnumerator DelayedToggleEnemy(eStatus newStatus)
    {
        if (newStatus == eStatus.ACTIVE)
        {
            // Set before the tweens start, so other code can read the tile as active while it is
            // still lighting up.
            Status = eStatus.ACTIVE;
            foreach (var w in new UIWidget?[] { spriteBkg, spriteCharacter })
                if (w is not null) TweenColor.Begin(w.GameObject, 0.25f, Color.White);
            if (spriteGradientFgd is not null)
            {
                // Lightens with the card, to its template tint rather than to plain white.
                var tint = gradientTint ??= spriteGradientFgd.Color;
                spriteGradientFgd.Alpha = 1f;
                // Only the tint's red, green and blue are wanted as the target; its alpha is
                // raised to full to agree with the Alpha set just above.
                TweenColor.Begin(spriteGradientFgd.GameObject, 0.25f, tint with { A = 255 });
            }
            Look(labelName, Color.White, 1f); Look(labelRating, Color.White, 1f); Look(labelLevel, Color.White, 0.75f);
            Show(spriteComplete1, false); Show(spriteComplete2, false);
            AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Unlock", false);
            if (spriteLocked is not null)
            {
                // The open lock grows to one and a half times its size while it fades, and is not
                // deactivated afterwards: it stays active at alpha 0.
                spriteLocked.SpriteName = "LockOpen";
                TweenScale.Begin(spriteLocked.GameObject, 0.5f, new Vector3(1.5f, 1.5f, 1f));
                TweenAlpha.Begin(spriteLocked.GameObject, 0.5f, 0f);
            }
            if (spriteActive is not null)
            {
                // Made transparent before being shown, so the marker does not flash at full
                // strength ahead of its fade.
                spriteActive.Alpha = 0f;
                Show(spriteActive, true);
                TweenAlpha.Begin(spriteActive.GameObject, 1f, 1f);
            }
            yield break;
        }
        if (newStatus != eStatus.COMPLETED)
        {
            Status = newStatus;
            yield break;
        }
        Look(spriteBkg, Color.White, 0.25f); Look(spriteCharacter, Color.Black, 0.5f); Gradient(Color.White, 0.5f);
        Look(labelRating, Color.White, 0.25f); Look(labelName, Color.White, 0.25f); Look(labelLevel, Color.White, 0.25f);
        Show(spriteActive, false); Show(spriteLocked, false);
        // The marks are struck one after the other. Each present mark takes 0.125 s to grow and
        // 0.125 s to shrink, so two take 0.5 s; a missing mark still plays its sound but adds no
        // wait.
        foreach (var mark in new[] { spriteComplete1, spriteComplete2 })
        {
            AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Slash", false);
            if (mark is null) continue;
            mark.Transform.LocalScale = Vector3.One;
            Show(mark, true);
            TweenScale.Begin(mark.GameObject, 0.125f, new Vector3(1.2f, 1.2f, 1f));
            yield return WaitSeconds.For(0.125f);
            TweenScale.Begin(mark.GameObject, 0.125f, Vector3.One);
            yield return WaitSeconds.For(0.125f);
        }
        // Reached only when the animation runs to its end; if the routine is stopped earlier,
        // Status keeps its former value.
        Status = eStatus.COMPLETED;
    }

    /// <summary>
    /// Clears only the index; Status and CharId keep their last values until the tile is enabled
    /// again.
    /// </summary>
    public void DisableEnemy()
    {
        Index = -1;
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    /// <summary>
    /// Sends the index without looking at Status, so taps on locked or beaten defenders are raised
    /// too and the receiver has to tell them apart.
    /// </summary>
    public virtual void SelectEnemy() => PanelMenuVersus.RaiseSelectScenario(Index);

    public void OnButton_Select()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        SelectEnemy();
    }
}

/// <summary>One versus mode tile: its card picture, title, description and warning line, a tag, and its enter button once selected.</summary>
public sealed class PanelMenuVersusModeObject : GameBehaviour
{
    public const string PATH_TEXTURE = "Textures/Card/";
    public const string PATH_TEXTURE_DEFAULT = "Textures/Card/Offer_SpecialOffer01";
    public const string VS_SINGLE = "Offer_SpecialOffer03", VS_RIVALS = "Offer_SpecialOffer01", VS_REVENGE = "Offer_SpecialOffer05", VS_CHALLENGE = "Offer_SpecialOffer08";
    /// <summary>The level from which the versus modes open: they open with the screen, so no tile is ever locked by it.</summary>
    public const int ModesUnlockLevel = 0;

    public UITexture? textureBackground;
    public UISprite? SpriteEnterBtn;
    public UILabel? labelName, labelDesc, labelLocked, labelTag, labelWarningDesc;
    public GameObject? objLocked, objTag, objEnter;
    public UICollider? collider;
    /// <summary>
    /// Tint of the card picture while the tile is in ENTER state, which keeps the enter button
    /// readable over it.
    /// </summary>
    public Color DarkColor = Color.FromFloats(0.45f, 0.45f, 0.45f, 1f);

    public eVersuModes Mode { get; private set; } = eVersuModes.NONE;
    public eVsModeObjState State { get; private set; } = eVsModeObjState.SELECT;

    static string Loc(string k) => LocalizedText.Get(k);

    /// <summary>The card picture of a mode; none outside the four.</summary>
    public static string? Picture(eVersuModes m) => m switch
    {
        eVersuModes.SINGLE => VS_SINGLE,
        eVersuModes.RIVALS => VS_RIVALS,
        eVersuModes.REVENGE => VS_REVENGE,
        eVersuModes.TROPHYCHALLENGE => VS_CHALLENGE,
        _ => null,
    };

    /// <summary>The tile's picture widget holds its own picture (the template's is never shared), so each tile starts without one.</summary>
    public void InitEvent()
    {
        // LoadPicture fills only an empty picture, so this clearing is what allows a new card to
        // load. Call it before a tile is given a different mode, or the earlier mode's card stays.
        if (textureBackground is not null) textureBackground.MainTexture = null;
        State = eVsModeObjState.SELECT;
    }

    /// <summary>
    /// Sets up the tile for a mode, either closed or already opened on its enter button. NONE and
    /// MAX match no case and have no picture, so the texts and card keep what they had.
    /// </summary>
    public void EnableEvent(eVersuModes m, bool isEnterState)
    {
        Mode = m;
        State = isEnterState ? eVsModeObjState.ENTER : eVsModeObjState.SELECT;
        int revenge = PanelMenuVersus.GetRevengeCount();
        // Default for the modes; the REVENGE case below overrides it when there is nobody to
        // avenge.
        EnterButton(true);
        switch (m)
        {
            case eVersuModes.SINGLE: Texts("k_Vs_1vs1_title", "k_Vs_1vs1_desc", "k_Vs_1vs1_desc_alt", Color.White); break;
            case eVersuModes.RIVALS: Texts("k_Vs_PVP_Rivals", "k_Vs_rival_desc", "k_Vs_rival_desc_alt", Color.White); break;
            case eVersuModes.REVENGE:
                // With no revenge waiting, the warning line changes to its alternative text in red
                // and the button turns grey.
                Texts("k_revenge", "k_Vs_revenge_desc", revenge > 0 ? "k_Vs_revenge_desc_alt" : "k_Vs_revenge_desc_alt2", revenge > 0 ? Color.White : new Color(230, 60, 50));
                EnterButton(revenge > 0);
                break;
            case eVersuModes.TROPHYCHALLENGE: Texts("k_Vs_Challenge_title", "k_COMING_SOON", null, Color.White); break;
        }
        LoadPicture(Picture(m));
        // A missing player counts as level 0, and 0 < 0 is false, so the tile is left unlocked in
        // that case as well.
        ShowLock((GameManager.PlayerData?.Level ?? 0) < ModesUnlockLevel);
        if (isEnterState)
        {
            labelDesc?.GameObject.SetActive(false);
            objEnter?.SetActive(true);
        }
        // Runs after ShowLock because both write the picture's colour; the one chosen from State
        // is what remains.
        EnableStateVal();
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    /// <summary>The mode's card, loaded once into the tile's own picture; a card that fails to load gives the default one.</summary>
    void LoadPicture(string? name)
    {
        // Returns early for a picture already in place, so enabling the same tile again does not
        // load its card a second time.
        if (name is null || textureBackground is null || textureBackground.MainTexture is not null) return;
        textureBackground.MainTexture = Resources.Load<Texture>(PATH_TEXTURE + name) ?? Resources.Load<Texture>(PATH_TEXTURE_DEFAULT);
    }

    /// <summary>A locked tile says from which level it opens, greys its title and card and takes no touch.</summary>
    internal void ShowLock(bool locked)
    {
        var tint = locked ? Color.FromFloats(0.25f, 0.25f, 0.25f, 1f) : Color.White;
        if (locked && labelLocked is not null) labelLocked.Text = string.Format(CultureInfo.InvariantCulture, Loc("k_EVENT_UNLOCKED_LEVEL"), ModesUnlockLevel);
        if (labelName is not null) labelName.Color = tint;
        if (textureBackground is not null) textureBackground.Color = tint;
        objLocked?.SetActive(locked);
        if (collider is not null) collider.Enabled = !locked;
    }

    /// <summary>The enter button's sprite, tinted: the button sprites are drawn white.</summary>
    void EnterButton(bool available)
    {
        if (SpriteEnterBtn is null) return;
        SpriteEnterBtn.SpriteName = available ? "ButtonGreen" : "ButtonGray";
        SpriteEnterBtn.Color = available ? new Color(62, 142, 78) : new Color(90, 98, 117);
    }

    /// <summary>
    /// Takes text keys, not finished texts. A null warning leaves the warning label's text and
    /// colour untouched.
    /// </summary>
    void Texts(string title, string desc, string? warning, Color warningColor)
    {
        if (labelName is not null) labelName.Text = Loc(title);
        if (labelDesc is not null) labelDesc.Text = Loc(desc);
        if (warning is not null && labelWarningDesc is not null)
        {
            labelWarningDesc.Text = Loc(warning);
            labelWarningDesc.Color = warningColor;
        }
    }

    /// <summary>
    /// Redraws the tile from State alone: description and enter button are never shown together.
    /// </summary>
    public void EnableStateVal()
    {
        bool enter = State == eVsModeObjState.ENTER;
        labelDesc?.GameObject.SetActive(!enter);
        objEnter?.SetActive(enter);
        if (textureBackground is not null) textureBackground.Color = enter ? DarkColor : Color.White;
    }

    /// <summary>
    /// A null or empty tag hides the tag object.
    /// </summary>
    public void EnableTag(string? tag)
    {
        if (objTag is null) return;
        objTag.SetActive(!string.IsNullOrEmpty(tag));
        if (labelTag is not null) labelTag.Text = tag ?? "";
    }

    /// <summary>
    /// State and the loaded picture are kept; InitEvent is what resets them.
    /// </summary>
    public void DisableEvent()
    {
        Mode = eVersuModes.NONE;
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    public void OnButton_Select()
    {
        // The challenge is announced as coming soon, so a tap neither opens the tile nor raises a
        // selection.
        if (Mode == eVersuModes.TROPHYCHALLENGE) return;
        // A second tap closes the tile again. Listeners then receive NONE in place of the mode,
        // which tells them that nothing is selected.
        State = State == eVsModeObjState.SELECT ? eVsModeObjState.ENTER : eVsModeObjState.SELECT;
        EnableStateVal();
        PanelMenuVersus.RaiseModeSelect(State == eVsModeObjState.ENTER ? Mode : eVersuModes.NONE);
    }

    public void OnButton_Enter()
    {
        // Counts again at the moment of the tap, since the number may have changed after the
        // button was drawn.
        if (Mode == eVersuModes.REVENGE && PanelMenuVersus.GetRevengeCount() < 1) return;
        PanelMenuVersus.RaiseModeEnter(Mode);
    }
}

/// <summary>One stored session the player may avenge: the attacker, his level, type, defenders, rating, best card and the trophies a win pays.</summary>
public sealed class PanelMenuVersusRevengeObject : GameBehaviour
{
    public GameObject? ObjBest;
    public UITexture? textureUser;
    public UIWidget? textureDefault;
    public UILabel? labelName, labelType, labelLevel, labelTrophy, labelDefenseRatingCnt, labelDefenderCnt;
    public UISprite? spriteRevengebtn, spriteSelected;
    public SquadCard? squadBestObject;

    /// <summary>
    /// Session id sent when the row is tapped; null once the row is disabled.
    /// </summary>
    public string? Id { get; private set; }
    /// <summary>
    /// Serves as an in-use mark here: 0 on a filled row, -1 on an unused one.
    /// </summary>
    public int index = -1;
    public ePlayerCharacter Best { get; private set; } = ePlayerCharacter.None;

    static string Loc(string k) => LocalizedText.Get(k);

    /// <summary>
    /// Fills the row from a stored session. The attacker comes from the session's opponent info, or
    /// is populated from the session when that has no user; if there is still none, level and
    /// rating show 0.
    /// </summary>
    public void EnableRevengeObj(KX_Session session)
    {
        Id = session.id;
        index = 0;
        ShowPicture(session.OppnInfo?.GetPic());
        var oppn = session.OppnInfo?.GetUser() ?? session.PopulateAndGetOpponent();
        // The session's own record of the attacker's display name first: the user record made from it may lack it.
        Set(labelName, VersusShown.Name(session.OppnDisplayName is { Length: > 0 } shown ? shown : AsyncGameManager.GetUserName(oppn)));
        Set(labelLevel, string.Format(CultureInfo.InvariantCulture, "Lvl {0}", oppn?.profileScores?.level ?? 0));
        // A member name in any letter case; a number or a list of names is no type.
        bool quick = EnumNames<eVersusType>.TryParseIgnoreCase(session.gameType, out var t) && t == eVersusType.QUICKMATCH;
        Set(labelType, Loc(quick ? "k_Vs_1vs1_title" : "k_Vs_PVP_Rivals"));
        // The row promises what its match pays: the reward and the defenders of the squad the match will fight.
        var (reward, defenders) = VersusRevengeRequest.Promise(session, GameManager.PlayerData?.AvgHighestCombatRating ?? 0);
        Set(labelDefenderCnt, defenders.ToString(CultureInfo.InvariantCulture));
        Set(labelDefenseRatingCnt, ((int)(oppn?.profileScores?.x3 ?? 0)).ToString(CultureInfo.InvariantCulture));
        var squad = new PvpPlayerData(false, VersusDefence.SquadTag);
        // Cleared before the squad is read, so a squad that fails to load does not leave the
        // previous session's defender here.
        Best = ePlayerCharacter.None;
        try
        {
            squad.LoadSquad(session.customData);
            squad.GetBestDefender(out var id, out int level, out _);
            Best = id;
            // The card is created once under ObjBest and reused when the row is filled again;
            // without ObjBest there is no card to show.
            squadBestObject ??= ObjBest is null ? null : SquadCard.Create(ObjBest.Transform, "Card");
            if (id != ePlayerCharacter.None) PanelMenuVersus.ShowOpponentCard(squadBestObject, id, level);
            else squadBestObject?.DisableSquad();
        }
        catch (FormatException)
        {
            // A broken attacker squad shows no best card; the row itself still fills.
            squadBestObject?.DisableSquad();
        }
        Set(labelTrophy, "+" + reward.ToString(CultureInfo.InvariantCulture));
        HighLightSelection(true);
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    /// <summary>A row filled from its parts rather than from a session: no best card, the trophies as given.</summary>
    public void EnableRevengeObj(Texture? pic, string? sessionId, string? name, int trophy, int level, eVersusType type, int defenseRating)
    {
        ShowPicture(pic);
        Id = sessionId;
        index = 0;
        Set(labelName, VersusShown.Name(name));
        Set(labelTrophy, trophy.ToString(CultureInfo.InvariantCulture));
        Set(labelLevel, string.Format(CultureInfo.InvariantCulture, "Lvl {0}", level));
        Set(labelDefenseRatingCnt, defenseRating.ToString(CultureInfo.InvariantCulture));
        Set(labelType, Loc(type == eVersusType.QUICKMATCH ? "k_Vs_1vs1_title" : "k_Vs_PVP_Rivals"));
        HighLightSelection(false);
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    /// <summary>The attacker's picture when his side has one, else the default head.</summary>
    void ShowPicture(Texture? pic)
    {
        // A picture with no width or height counts as missing, so the default head appears instead
        // of an empty square.
        bool has = pic is { Width: > 0, Height: > 0 };
        if (textureUser is not null)
        {
            textureUser.MainTexture = has ? pic : null;
            textureUser.GameObject.SetActive(has);
        }
        textureDefault?.GameObject.SetActive(!has);
    }

    static void Set(UILabel? l, string text)
    {
        if (l is not null) l.Text = text;
    }

    /// <summary>
    /// Changes the marker's alpha and leaves its object active. Rows filled from a session start
    /// highlighted, rows filled from parts do not.
    /// </summary>
    public void HighLightSelection(bool val)
    {
        if (spriteSelected is not null) spriteSelected.Alpha = val ? 1f : 0f;
    }

    public void DisableRevengeObj()
    {
        index = -1;
        Id = null;
        // Lets go of the attacker's picture as well, so a reused row does not show the previous
        // one.
        ShowPicture(null);
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    public void OnButton_Select()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        PanelMenuVersus.RaiseSelectRevenge(Id);
    }
}

/// <summary>Other players' names as the versus rows show them: without the brackets of colour markup or control characters.</summary>
public static class VersusShown
{
    /// <summary>
    /// Limit on the characters kept, not on those read: dropped brackets and control characters do
    /// not use it up.
    /// </summary>
    public const int MaxChars = 40;

    /// <summary>
    /// Removes only the bracket characters, not the text between them: "[ff0000]Ann" becomes
    /// "ff0000Ann", which a label no longer reads as a colour. Null, empty or entirely dropped
    /// input gives an empty string, and a name of 50 letters is cut to its first 40.
    /// </summary>
    public static string Name(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var b = new System.Text.StringBuilder(Math.Min(text.Length, MaxChars));
        foreach (char c in text)
        {
            if (c is '[' or ']' || char.IsControl(c)) continue;
            b.Append(c);
            if (b.Length >= MaxChars) break;
        }
        return b.ToString();
    }
}
