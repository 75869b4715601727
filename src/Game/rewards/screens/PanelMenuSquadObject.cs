/*
 * Draws one character card: binds an id, moves the card to a look state and paints either the
 * owned look or the roster look. The Enable methods call ChangeState first and refresh afterwards,
 * because both drawing overloads of RefreshSquad read _state to decide availability, rating and
 * the alpha of widgetStory. Both looks go through DrawIdentity, which resets sprite tints, and
 * then lay a bright or dimmed tone on top. Widget fields may be null, and the helpers at the end
 * skip those. EnableGenericItem is a separate path that swaps the character content for a rarity
 * or weapon icon without entering a state.
 */
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Squad;
using RarityType = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;
using WeaponType = Qorvanguard.Game.Rules.Characters.CharacterStatData.WeaponType;
using GroupType = Qorvanguard.Game.Rules.Characters.CharacterStatData.GroupType;
using SquadState = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>
/// The small character card nearly every screen shows a character with. A card is always in one look state: the
/// state decides what is visible, whether it takes taps and which rating it shows. Owned characters are drawn from
/// the player's record, the others from the roster (locked, missing or "???").
/// </summary>
public sealed partial class PanelMenuSquadObject : GameBehaviour
{
    public enum eSquadObjectType { None = 0, Character = 1, Rarity = 2, Weapon = 3 }

    /// <summary>
    /// Tone for the background of a card that is not available. A portrait given this value comes
    /// out in the lighter PortraitDim instead, see SetPortrait.
    /// </summary>
    static readonly Color Dim = Color.FromFloats(0.25f, 0.25f, 0.25f, 1f);
    static readonly Color EngineGrey = Color.FromFloats(0.5f, 0.5f, 0.5f, 1f);

    // Content and portrait.
    public UIWidget? widgetCard;
    public GameObject? objWidgetContent, objWidgetGeneric, gameGetMore;
    public UISprite? spriteGenericBG, spriteGenericIcon;
    public UISprite? spriteBkg;
    /// <summary>The character's portrait from the atlas, painted from its fight figure.</summary>
    public UISprite? spritePortrait;
    public UILabel? labelName;
    public UILabel? labelLevel;
    public UISprite? spriteGradient, spriteBackground;
    // Selection.
    public UISprite? spriteSelected, spriteSelectedGlow;
    public UIWidget? gameobjectHilight;
    public PanelInputButton? selectButton;
    // Weapon and advantage.
    public UISprite? spriteWeapon, spriteWeaponAdvantage, spriteWeaponFrame, spriteAdvantage, spriteIndicatorArrow;
    // Status.
    public UILabel? labelStatus;
    public UISprite? spriteStatus, spriteStatusAlt;
    public UIWidget? widgetNew, widgetInfo, widgetStory, widgetComplete;
    public UILabel? labelRating;
    // Upgrade.
    public UIWidget? widgetUpgrade;
    public GameObject? gameObjectUpdradeBar, gameObjectUpgrade;
    public UISprite? spriteUpdradeBar, spriteUpgradeArrow;
    public UIProgressBar? progressUpgrade;
    public UILabel? labelUpgradeLevel;
    /// <summary>
    /// InitUpgradeLevel picks one of the two for both the arrow and the card bar, depending on
    /// whether the bound record is ready for an upgrade.
    /// </summary>
    public Color notUpgradable = new(150, 150, 150, 255), upgradeReady = new(0x78, 0xC5, 0x00, 255);
    // Duplicates.
    public UIWidget? widgetduplicateInfo;
    public UILabel? labelduplicateCount;

    /// <summary>
    /// Says which identity is current: _id for Character, StoreRarityType for Rarity,
    /// StoreWeaponType for Weapon. The store fields are not cleared when the kind changes, so this
    /// has to be read before them.
    /// </summary>
    public eSquadObjectType squadType = eSquadObjectType.Character;
    ePlayerCharacter _id = ePlayerCharacter.None;
    /// <summary>
    /// _activeDef holds the last value given to EnableSquadDefense and affects the drawing in the
    /// DEFENSE state alone.
    /// </summary>
    bool _owned, _unlocked, _new, _upgradeable, _activeDef;
    /// <summary>
    /// _unlock is 0 for an owned character, the player level that unlocks one seen from the roster,
    /// and -1 when no such level is known. _ratingAdjusted and _advantage come from the story path,
    /// so they describe the last scenario passed in.
    /// </summary>
    int _unlock, _tier, _rating, _ratingAdjusted, _energyRequired, _advantage;
    RarityType _rarity;
    WeaponType _weapon;
    GroupType _group;
    SquadState _state = SquadState.NONE;
    /// <summary>
    /// Set by the owned look and cleared by InitSquad. The upgrade indicator and the duplicate
    /// count depend on it and show nothing after a roster binding.
    /// </summary>
    PlayerCharacterData? _pcd;
    /// <summary>
    /// Read when DrawIdentity runs, so a change reaches the selection sprite at the next refresh.
    /// </summary>
    public bool highlighted;
    public int duplicateCount;
    public bool selected;
    public bool needsCTA;
    public RarityType StoreRarityType = RarityType.NONE;
    public WeaponType StoreWeaponType = WeaponType.NONE;
    public float hilightSize = 1.2f, normalSize = 1f;
    public Color red = new(0xFF, 0x00, 0x23, 255), white = Color.White, green = new(0x78, 0xC5, 0x00, 255);

    /// <summary>Whether the heal-reduction territory bonus is on; the sort then puts characters short of health first.</summary>
    public static Func<bool> HealReductionActive { get; set; } = static () => GameManager.BonusManager?.bIsHealBonus == true;

    public ePlayerCharacter CharID => _id;
    /// <summary>
    /// Setting this neither redraws the card nor fetches a record; the state methods read it on
    /// their next call.
    /// </summary>
    public bool Owned { get => _owned; set => _owned = value; }
    public bool Unlocked => _unlocked;
    public int Unlock => _unlock;
    public int Tier => _tier;
    public RarityType Rarity => _rarity;
    public WeaponType Weapon => _weapon;
    public GroupType Faction => _group;
    public int RatingAdjusted => _ratingAdjusted;
    public int EnergyRequired { get => _energyRequired; set => _energyRequired = value; }
    public int Advantage => _advantage;
    public SquadState State => _state;
    public bool Highlighted => highlighted;
    public bool IsNew => _new;
    public bool Upgradeable => _upgradeable;
    public bool ActiveDefender => _activeDef;
    /// <summary>The player's record the card was last bound to as owned; none for a roster binding.</summary>
    public PlayerCharacterData? Record => _pcd;
    /// <summary>
    /// With a bound record the rating is worked out afresh from the record's current Level, so it
    /// can differ from the label, which was drawn from LevelFactor. Without a record, or without
    /// its StatData, it is the figure stored by the last refresh.
    /// </summary>
    public int Rating => _pcd is { StatData: { } stat } pcd ? stat.GetCombatRating(pcd.Level) : _rating;

    /// <summary>Binds the card to a character by number (kept for the callers that pass one).</summary>
    public void InitSquad(int id, bool owned, bool ignoreAdvIndicator) => InitSquad((ePlayerCharacter)id, owned, ignoreAdvIndicator);

    public void InitSquad(ePlayerCharacter e, bool owned, bool ignoreAdvIndicator)
    {
        // The roster look uses _id to find the unlock level, so the id is set before anything is
        // drawn.
        _id = e;
        _owned = owned;
        // Passing true keeps an arrow that a story refresh has already set.
        if (!ignoreAdvIndicator) Show(spriteIndicatorArrow, false);
        // Undoes EnableGenericItem, which leaves the generic icon on and the character content
        // off.
        objWidgetGeneric?.SetActive(false);
        objWidgetContent?.SetActive(true);
        // A rebinding never keeps another character's record: its cards and health would be shown for this one.
        _pcd = null;
        duplicateCount = 0;
        // During a pit run or an allegiance event the player's record is passed over, and the
        // roster branch rates the card at the event's level instead. The same branch catches a
        // character claimed as owned that has no record.
        if (owned && !IsPitrunOrAlliganceEvent && GameManager.PlayerData?.GetCharacter(e) is { } record)
            RefreshSquad(record);
        else
        {
            // Ownership stands if a record exists. In an event this leaves _owned true with _pcd
            // null, a pairing for which InitUpgradeLevel hides its widget and the duplicate count
            // is 0.
            _owned = owned && GameManager.PlayerData?.GetCharacter(e) is not null;
            RefreshSquad(BalanceData.PlayerStats?.GetCharacterData(e), 0);
        }
        squadType = eSquadObjectType.Character;
    }

    // ---- States ---------------------------------------------------------------------------------------------

    public void DisableSquad() => ChangeState(SquadState.NONE);

    public void EnableSquadInfo(bool all)
    {
        // With all set, a character the player lacks is still listed if the gacha reports an
        // unlock for it. A missing gacha service compares as not true, so the card is then hidden.
        if (all && !_owned && RewardServices.NewGacha?.GetCharacterUnlock(_id) != true) { ChangeState(SquadState.NONE); return; }
        ChangeState(SquadState.INFO);
        RefreshOwnedOrRoster(0);
    }

    public void EnableSquadStory(ScenarioInfoData info, int energy, bool canRefreshSquad)
    {
        if (!_owned) { ChangeState(SquadState.NONE); return; }
        ChangeState(SquadState.STORY);
        _energyRequired = energy;
        // With canRefreshSquad false the card enters the state but keeps its previous drawing,
        // rating and advantage until RefreshSquadStory is called.
        if (canRefreshSquad) RefreshSquadStory(GameManager.PlayerData?.GetCharacter(_id), info);
    }

    public int RefreshSquadStory(PlayerCharacterData? data, ScenarioInfoData info)
    {
        // Without a record the card's own id picks the roster entry, and level 0 rates it.
        var stat = BalanceData.PlayerStats?.GetCharacterData(data?.CharID ?? _id);
        int level = data?.Level ?? 0;
        if (stat is not null)
        {
            _rating = stat.GetCombatRating(level);
            // Stored before the refresh because the roster look prints _ratingAdjusted in the
            // STORY state.
            _ratingAdjusted = stat.GetCombatRatingAdjusted(_rating, info);
            SetText(labelRating, _ratingAdjusted);
        }
        if (data is null || IsPitrunOrAlliganceEvent) RefreshSquad(stat, 0);
        else RefreshSquad(data);
        // Runs after the refresh because the roster look puts the plain WeaponFill back, which
        // would wipe out a green or red fill set earlier.
        if (stat is not null) SetCharacterAdvantage(stat, info);
        return _advantage;
    }

    public void SetCharacterAdvantage(PlayerCharacterStatData stat, ScenarioInfoData info)
    {
        // The sign alone decides the look: 1 gives a green arrow and fill, -1 a red arrow and
        // fill, and 0 the plain fill with no arrow.
        _advantage = CharacterStatData.GetWeaponAdvantage(stat.Weapon, info.weaponMain);
        if (_advantage > 0)
        {
            Arrow(UIFlip.Horizontally, green);
            SetSprite(spriteWeaponAdvantage, "WeaponFillGreen");
        }
        else if (_advantage < 0)
        {
            Arrow(UIFlip.Vertically, red);
            SetSprite(spriteWeaponAdvantage, "WeaponFillRed");
        }
        else
        {
            SetSprite(spriteWeaponAdvantage, "WeaponFill");
            Show(spriteIndicatorArrow, false);
        }
    }

    void Arrow(UIFlip flip, Color color)
    {
        if (spriteIndicatorArrow is null) return;
        Show(spriteIndicatorArrow, true);
        // One arrow picture serves both directions; the flip and the colour make the difference.
        spriteIndicatorArrow.Flip = flip;
        spriteIndicatorArrow.Color = color;
    }

    public void EnableSquadDefense(bool active, bool owned)
    {
        ChangeState(SquadState.DEFENSE);
        // Set before the refresh, since the owned look in DEFENSE dims the card when this is true
        // and does not ask there whether the fighter is available.
        _activeDef = active;
        if (owned && GameManager.PlayerData?.GetCharacter(_id) is { } record) RefreshSquad(record);
        else RefreshSquad(BalanceData.PlayerStats?.GetCharacterData(_id), 0);
        // The owned look may just have lit the badge for a new character, so it is turned off
        // afterwards.
        SetAlpha(widgetNew, 0f);
    }

    public void EnableSquadDefenseInfo() => EnableOwnedState(SquadState.DEFENSE_INFO);

    public void EnableSquadScouting() => EnableOwnedState(SquadState.SCOUTING);

    void EnableOwnedState(SquadState state)
    {
        if (!_owned) { ChangeState(SquadState.NONE); return; }
        ChangeState(state);
        // Draws from the player's record. If that is missing, the state has changed but the former
        // drawing stays.
        RefreshSquad();
    }

    /// <summary>An opponent's character: drawn available and rated at the opponent's level.</summary>
    public void EnableSquadVersusInfo(int level)
    {
        ChangeState(SquadState.VERSUS_INFO);
        // VERSUS_INFO is the one state in which the roster look rates the card by its level
        // argument.
        RefreshSquad(BalanceData.PlayerStats?.GetCharacterData(_id), level);
    }

    /// <summary>The card as it comes out of a chest or a reward.</summary>
    public void EnableSquadLoot(bool owned)
    {
        ChangeState(SquadState.LOOT);
        if (owned && GameManager.PlayerData?.GetCharacter(_id) is { } record) RefreshSquad(record);
        else RefreshSquad(BalanceData.PlayerStats?.GetCharacterData(_id), 0);
    }

    /// <summary>
    /// No redraw happens here. Availability and rating are worked out during a refresh, so a card
    /// drawn under another state keeps that look until it is bound or refreshed again.
    /// </summary>
    public void EnableSquadStore(SquadState state) => ChangeState(state);

    public void EnableSquadMisc()
    {
        ChangeState(SquadState.REWARD);
        EnableCross(false);
        RefreshSquad(BalanceData.PlayerStats?.GetCharacterData(_id), 0);
    }

    void RefreshOwnedOrRoster(int level)
    {
        if (_owned && !IsPitrunOrAlliganceEvent && GameManager.PlayerData?.GetCharacter(_id) is { } record) RefreshSquad(record);
        else RefreshSquad(BalanceData.PlayerStats?.GetCharacterData(_id), level);
    }

    public void ChangeState(SquadState newState)
    {
        // Entering the current state again runs none of its steps. NONE is the exception, because
        // EnableGenericItem can switch the object on while the state stays NONE, and hiding the
        // card must still work then.
        if (newState == _state)
        {
            if (newState == SquadState.NONE && GameObject.ActiveSelf) GameObject.SetActive(false);
            return;
        }
        // The old state's effects are undone first and the new state's applied second, so the new
        // state wins where both touch the same thing. From DEFENSE to STORE, touches and info are
        // switched on and then both off.
        switch (_state)
        {
            case SquadState.NONE: GameObject.SetActive(true); break;
            case SquadState.INFO or SquadState.STORY or SquadState.DEFENSE_INFO: Show(widgetStory, false); break;
            case SquadState.SCOUTING: Show(widgetStory, true); break;
            case SquadState.DEFENSE or SquadState.VERSUS_INFO: Show(widgetStory, false); SetTouches(true); EnableInfo(true); break;
            case SquadState.LOOT or SquadState.STORE: SetTouches(true); EnableInfo(true); break;
            case SquadState.REWARD: SetTouches(true); break;
            case SquadState.STORE_POPUP: SetTouches(false); EnableInfo(true); break;
        }
        switch (newState)
        {
            case SquadState.NONE: GameObject.SetActive(false); break;
            // Activating widgetStory is half of showing it. The refresh also sets its alpha, which
            // can be 0, so both have to agree before the row is visible.
            case SquadState.INFO or SquadState.STORY or SquadState.DEFENSE_INFO: Show(widgetStory, true); break;
            case SquadState.SCOUTING: Show(widgetStory, false); break;
            case SquadState.DEFENSE or SquadState.VERSUS_INFO: Show(widgetStory, true); EnableInfo(false); break;
            case SquadState.LOOT: EnableInfo(false); break;
            case SquadState.REWARD: SetTouches(false); break;
            case SquadState.STORE: SetTouches(false); EnableInfo(false); break;
            case SquadState.STORE_POPUP: SetTouches(true); EnableInfo(false); break;
        }
        // Assigned last, so the two switches above work on the old and the new value; a refresh
        // called after this method sees the new one.
        _state = newState;
    }

    /// <summary>Whether the card takes taps (its collider).</summary>
    public bool TakesTouches => GameObject.GetComponent<UICollider>() is { Enabled: true };

    public void SetTouches(bool on)
    {
        if (GameObject.GetComponent<UICollider>() is { } c) c.Enabled = on;
    }

    // ---- Looks ----------------------------------------------------------------------------------------------

    public void RefreshSquad()
    {
        if (GameManager.PlayerData?.GetCharacter(_id) is { } record) RefreshSquad(record);
    }

    /// <summary>The owned look, drawn from the player's record; nothing for none.</summary>
    public void RefreshSquad(PlayerCharacterData? data)
    {
        if (data is null) return;
        // A record without its own StatData borrows the roster entry. If neither exists, the card
        // shows ??? with COMMON art and keeps the tier, weapon and group it had.
        var stat = data.StatData ?? BalanceData.PlayerStats?.GetCharacterData(data.CharID);
        var rarity = stat?.Rarity ?? RarityType.COMMON;
        DrawIdentity(stat, rarity);
        // In DEFENSE an active defender counts as unavailable, and in LOOT or REWARD the card is
        // bright whatever the fighter's condition. Elsewhere the record decides.
        bool available = _state switch
        {
            SquadState.STORY => data.IsPlayerAvailable,
            SquadState.DEFENSE => !_activeDef,
            SquadState.LOOT or SquadState.REWARD => true,
            _ => data.IsPlayerAvailable,
        };
        // In STORY the fill belongs to SetCharacterAdvantage, so it is left alone.
        if (_state != SquadState.STORY) SetSprite(spriteWeaponAdvantage, "WeaponFill");
        // Placed after the switch so that the trade menu overrides the result for every state.
        if (UIManager.StateMenu == UIManager.MenuState.TRADE) available = true;
        if (spriteGradient is not null) spriteGradient.Color = GetGradientColor(rarity, available);
        _upgradeable = data.IsUpgradeReady || data.IsPlayerUpgradeReady;
        if (!available)
        {
            Paint(Dim, 0.125f, 0.75f, darkWeapon: true);
            if (data.StatusData.bIsActive)
            {
                SetSprite(spriteStatus, GetStatusSprite(data.StatusData.gameMode));
                if (labelStatus is not null) labelStatus.Text = GetStatusLabel(data.StatusData.gameMode);
            }
            else
            {
                // Unavailable and not away: the fighter has fallen (no health left).
                SetSprite(spriteStatus, FallenSprite);
                if (labelStatus is not null) labelStatus.Text = "";
            }
            Show(labelStatus, true);
            Show(spriteStatus, true);
            SetAlpha(widgetStory, 0.5f);
        }
        else MakeEnabled();
        _new = data.IsNew;
        // InitUpgradeLevel at the end of this method reads _owned and _pcd, so both are set before
        // it runs.
        _owned = _unlocked = true;
        _pcd = data;
        // This asks the record itself and not the local flag, so a new fighter drawn bright by the
        // trade menu or a reward still gets no badge while unavailable.
        SetAlpha(widgetNew, data.IsNew && data.IsPlayerAvailable ? 1f : 0f);
        Show(spriteStatusAlt, false);
        if (labelStatus is not null) labelStatus.Transform.LocalPosition = new Vector3(0f, -56f, 0f);
        _unlock = 0;
        CopyRoster(stat);
        if (stat is not null)
            _rating = _state == SquadState.SCOUTING ? stat.GetScoutRating(data.LevelFactor) : stat.GetCombatRating(data.LevelFactor);
        SetText(labelRating, _rating);
        if (labelLevel is not null) labelLevel.Text = "LV " + data.Level.ToString(CultureInfo.InvariantCulture);
        InitUpgradeLevel(false);
    }

    /// <summary>The roster look: a character seen from the roster, not from the player's record.</summary>
    public void RefreshSquad(PlayerCharacterStatData? stat, int lvl)
    {
        // With no roster entry there is nothing to draw, so the card hides itself and gives up its
        // current state.
        if (stat is null) { ChangeState(SquadState.NONE); return; }
        // These states show characters that need not belong to the player, so a missing record
        // does not dim them. In the remaining states the card gets the locked, missing or ??? look
        // below.
        bool available = _state is SquadState.DEFENSE or SquadState.VERSUS_INFO or SquadState.LOOT or SquadState.REWARD
            or SquadState.STORE or SquadState.STORE_POPUP;
        var rarity = stat.Rarity;
        DrawIdentity(stat, rarity);
        SetSprite(spriteWeaponAdvantage, "WeaponFill");
        if (spriteGradient is not null) spriteGradient.Color = GetGradientColor(rarity, available);
        _upgradeable = false;
        SetAlpha(widgetUpgrade, 0f);
        // _unlock and _unlocked are not touched on this path and keep their earlier values.
        if (available)
        {
            Paint(Color.White, 1f, 1f, darkWeapon: false);
            Show(labelStatus, false);
            Show(spriteStatus, false);
        }
        else
        {
            SetBackground(Dim);
            SetAlpha(labelName, 0.125f);
            SetAlpha(spriteWeaponFrame, 0.75f);
            SetWeaponDarken(false);
            // No player data counts as level 0, which leaves a character with a positive unlock
            // level locked.
            int level = GameManager.PlayerData?.Level ?? 0;
            // With an unlock level of 12, a player at level 9 sees the lock and the level text,
            // and _unlocked is false; at level 12 the card shows the missing status and _unlocked
            // is true. If the gacha gives no level, or there is no gacha service, the ??? look
            // applies.
            if (RewardServices.NewGacha?.GetCharacterLevelUnlock(_id, out int unlock) == true)
            {
                _unlock = unlock;
                if (level < unlock)
                {
                    SetSprite(spriteStatus, "LockClosed");
                    if (labelStatus is not null) labelStatus.Text = string.Format(CultureInfo.InvariantCulture, LocalizedText.Get("k_LEVEL_VALUE"), unlock);
                    _unlocked = false;
                }
                else
                {
                    SetSprite(spriteStatus, "StatusMissing");
                    StatusAt(LocalizedText.Get("k_STATUS_NOTFOUND"));
                    _unlocked = true;
                }
            }
            else
            {
                _unlock = -1;
                SetSprite(spriteStatus, "StatusMissing");
                StatusAt("???");
                _unlocked = false;
            }
            Show(labelStatus, true);
            Show(spriteStatus, true);
            Show(spriteStatusAlt, false);
            // Has to follow the branches above because they decide _unlocked: a locked or unknown
            // character becomes a black shape, one within reach is merely dimmed.
            SetPortrait(_unlocked ? Dim : Color.Black);
        }
        _new = false;
        SetAlpha(widgetNew, 0f);
        // Faint in INFO, full in DEFENSE_INFO and VERSUS_INFO, and invisible elsewhere, even where
        // ChangeState has activated the widget, as it does for DEFENSE.
        SetAlpha(widgetStory, _state switch
        {
            SquadState.INFO => 0.125f,
            SquadState.DEFENSE_INFO or SquadState.VERSUS_INFO => 1f,
            _ => 0f,
        });
        CopyRoster(stat);
        // Scouting rates a roster character at factor 0. The default case uses EventLevel, which
        // is 0 outside a pit run or an allegiance event.
        _rating = _state switch
        {
            SquadState.VERSUS_INFO => stat.GetCombatRating(lvl),
            SquadState.SCOUTING => stat.GetScoutRating(0f),
            _ => stat.GetCombatRating(EventLevel),
        };
        // RefreshSquadStory has worked out the scenario's figure beforehand; _rating is still the
        // unadjusted one.
        if (_state == SquadState.STORY) SetText(labelRating, _ratingAdjusted);
        else SetText(labelRating, _rating);
        if (labelLevel is not null) labelLevel.Text = "";
        if (!_owned) Show(widgetUpgrade, false);
    }

    /// <summary>
    /// The level a roster card is rated at: in a pit run or an allegiance event the event's own level, else 0. The
    /// events screen answers it; until it does, level 0.
    /// </summary>
    public static Func<int> EventRosterLevel { get; set; } = static () => 0;

    /// <summary>
    /// The delegate is not asked outside those events, so ordinary roster cards are rated at level
    /// 0 whatever it would answer.
    /// </summary>
    static int EventLevel => IsPitrunOrAlliganceEvent ? EventRosterLevel() : 0;

    void StatusAt(string text)
    {
        if (labelStatus is null) return;
        labelStatus.Text = text;
        labelStatus.Transform.LocalPosition = new Vector3(0f, -56f, 0f);
    }

    void CopyRoster(CharacterStatData? stat)
    {
        if (stat is null) return;
        _tier = (int)stat.Tier;
        _rarity = stat.Rarity;
        _weapon = stat.Weapon;
        _group = stat.Group;
    }

    /// <summary>Portrait, name, selection and gradient geometry, weapon frame and sprite, background: what both looks share.</summary>
    void DrawIdentity(CharacterStatData? stat, RarityType rarity)
    {
        // SetSprite gives a sprite its base tint again, which drops the dimming of the previous
        // drawing. Callers therefore have to lay their tone on after DrawIdentity, not before.
        if (spritePortrait is not null) SetSprite(spritePortrait, PortraitSprite(stat));
        if (labelName is not null) labelName.Text = stat?.Name is { Length: > 0 } name ? LocalizedText.Get(name).ToUpperInvariant() : "???";
        bool legendary = rarity == RarityType.LEGENDARY;
        SetSprite(spriteSelected, legendary ? "CardSelectedLegendary" : "CardSelected");
        if (spriteSelected is not null) spriteSelected.Alpha = highlighted ? 1f : 0f;
        if (spriteGradient is not null)
        {
            // The legendary gradient has its own geometry: 86 high at y -61, against 98 high at y
            // -38 for the other rarities. Picture, position and size are set together in both
            // cases, since a card can be rebound from one kind to the other.
            spriteGradient.SpriteName = legendary ? "CardGradientLegendary" : "CardGradient";
            spriteGradient.Transform.LocalPosition = new Vector3(0f, legendary ? -61f : -38f, 0f);
            spriteGradient.Size = legendary ? new Vector2(174f, 86f) : new Vector2(176f, 98f);
        }
        SetSprite(spriteAdvantage, GetAdvantageSprite(rarity, _advantage));
        Show(spriteAdvantage, false);
        SetSprite(spriteWeaponFrame, GetWeaponFrame(rarity));
        if (spriteWeapon is not null)
        {
            SetSprite(spriteWeapon, GetWeaponSprite(stat?.Weapon ?? WeaponType.NONE));
            spriteWeapon.Transform.LocalScale = new Vector3(0.625f, 0.625f, 1f);
        }
        // The background can sit in either of two fields, and spriteBackground wins when both are
        // set. SetBackground and SetColor make the same choice, so a change here has to be made
        // there too.
        SetSprite(spriteBackground ?? spriteBkg, GetBackgroundSprite(rarity));
    }

    public void EnableInfo(bool enable)
    {
        Show(widgetInfo, enable);
        // The name sits 20 units to the left while the info widget shows and is centred without
        // it.
        if (labelName is not null) labelName.Transform.LocalPosition = new Vector3(enable ? -20f : 0f, -60f, 0f);
    }

    public void MakeEnabled()
    {
        Show(labelStatus, false);
        Show(spriteStatus, false);
        Paint(Color.White, 1f, 1f, darkWeapon: false);
        // A loot card keeps the row invisible even when bright. EnabledLook(true) sets the alpha
        // to 1 after this call and so overrides the exception.
        SetAlpha(widgetStory, _state == SquadState.LOOT ? 0f : 1f);
    }

    /// <summary>Available (true) or dimmed; named apart from the behaviour's own Enabled switch.</summary>
    public void EnabledLook(bool val)
    {
        if (val)
        {
            MakeEnabled();
            SetAlpha(widgetStory, 1f);
            return;
        }
        // Dims what is already drawn, and leaves the status icon, its text and the alpha of the
        // weapon frame as they are.
        SetPortrait(Dim);
        SetBackground(Dim);
        SetAlpha(labelName, 0.125f);
        SetAlpha(widgetStory, 0.5f);
        SetWeaponDarken(false);
    }

    /// <summary>True draws the weapon sprites white; false greys them (a character that cannot fight now).</summary>
    public void SetWeaponDarken(bool state)
    {
        var c = state ? Color.White : EngineGrey;
        // The colour is built from each sprite's base tint and not from its present colour, so
        // repeated calls do not darken it further.
        foreach (var s in (ReadOnlySpan<UISprite?>)[spriteWeapon, spriteWeaponAdvantage, spriteWeaponFrame])
            if (s is not null) s.Color = Multiply(RewardLooks.Tint(s.SpriteName), c);
    }

    void Paint(Color tone, float nameAlpha, float frameAlpha, bool darkWeapon)
    {
        SetPortrait(tone);
        SetBackground(tone);
        SetAlpha(labelName, nameAlpha);
        SetAlpha(spriteWeaponFrame, frameAlpha);
        // The two flags run opposite ways: darkWeapon true becomes state false, which is the grey
        // setting.
        SetWeaponDarken(!darkWeapon);
    }

    /// <summary>
    /// The portrait in its own colours times the look's tone: full for a character at hand, dimmed for one not owned
    /// or not available, black for one still locked or unknown.
    /// </summary>
    void SetPortrait(Color tone)
    {
        // Black and white pass through, and any other tone, such as Dim, becomes PortraitDim. The
        // background gets Dim itself, so a portrait is dimmed less than the card behind it.
        _portraitTone = tone == Color.Black ? Color.Black : tone == Color.White ? Color.White : PortraitDim;
        if (spritePortrait is not null) spritePortrait.Color = _portraitTone;
    }

    /// <summary>
    /// The tone the card itself chose last. SetColor and TonePortrait write the sprite without
    /// updating this, which is how TonePortrait can still tell a bright portrait from a dimmed one.
    /// </summary>
    Color _portraitTone = Color.White;
    static readonly Color PortraitDim = Color.FromFloats(0.45f, 0.45f, 0.45f, 1f);

    /// <summary>A holder's tint over the portrait: it darkens a portrait at full tone, never one the card has dimmed itself.</summary>
    public void TonePortrait(Color tint)
    {
        if (spritePortrait is not null) spritePortrait.Color = _portraitTone == Color.White ? tint : _portraitTone;
    }

    /// <summary>The card's own rating row stays hidden, for a holder that shows the rating in its own badge.</summary>
    public void HideRating()
    {
        if (widgetStory is null) return;
        widgetStory.GameObject.SetActive(false);
        // Dropping the reference makes the change last for this instance: ChangeState and the
        // refreshes skip a null widget and so cannot bring the row back.
        widgetStory = null;
    }

    /// <summary>The atlas sprite of a character's portrait; a stand-in figure for a record without one.</summary>
    public static string PortraitSprite(CharacterStatData? stat) =>
        stat?.Icon is { Length: > 0 } icon && UIAtlas.Default.Contains(icon) ? icon : "IconPerson";

    void SetBackground(Color tone)
    {
        var bg = spriteBackground ?? spriteBkg;
        if (bg is not null) bg.Color = Multiply(RewardLooks.Tint(bg.SpriteName), tone);
    }

    /// <summary>Tints the card; only a living, available owned character takes the colour. White also drops the arrow.</summary>
    public void SetColor(Color colour)
    {
        // Runs ahead of the ownership test, so white removes the arrow from roster cards as well.
        if (colour == Color.White) Show(spriteIndicatorArrow, false);
        // The record is looked up again instead of taken from _pcd, so the test uses the player's
        // present data and also works for a card without a bound record.
        if (!_owned || GameManager.PlayerData?.GetCharacter(_id) is not { } record || record.Health <= 0 || !record.IsPlayerAvailable) return;
        // Writes the plain colour over the sprite tints. A later refresh restores the sprites
        // through SetSprite, but the labels and widgetStory keep this colour until SetColor runs
        // again.
        foreach (var w in (ReadOnlySpan<UIWidget?>)[labelName, spriteWeapon, spriteAdvantage, spriteBackground ?? spriteBkg, labelRating, widgetStory, spriteWeaponFrame])
            if (w is not null) w.Color = colour;
        if (spritePortrait is not null) spritePortrait.Color = colour;
    }

    public void EnableCross(bool enable) => Show(widgetComplete, enable);

    /// <summary>The owned character's card count on the "xN" badge; hidden below 1.</summary>
    public void ShowDuplication()
    {
        // With 3 cards the badge reads x3. With 0, or without a bound record, it is hidden and its
        // text emptied.
        duplicateCount = GetDuplicationCount();
        Show(widgetduplicateInfo, duplicateCount >= 1);
        if (labelduplicateCount is not null) labelduplicateCount.Text = duplicateCount >= 1 ? "x" + duplicateCount.ToString(CultureInfo.InvariantCulture) : "";
    }

    /// <summary>The bound owned character's card count; 0 for a card bound to a character the player does not own.</summary>
    public int GetDuplicationCount() => _owned && _pcd is { } pcd && pcd.CharID == _id ? pcd.CardCount : 0;

    /// <summary>
    /// Redraws the upgrade indicator alone; portrait, status and rating stay as they were.
    /// </summary>
    public void Refresh() => InitUpgradeLevel(false);

    /// <summary>Hides the card-count indicator, for a holder that draws the count itself.</summary>
    public void HideUpgradeLevel() => Show(widgetUpgrade, false);

    /// <summary>The upgrade indicator: the card bar with its count, or the arrow alone.</summary>
    public void InitUpgradeLevel(bool onlyArrow)
    {
        // A card without a bound record has no count to show, so the widget is hidden instead of
        // drawn with zeros.
        if (!_owned || _pcd is not { } pcd) { Show(widgetUpgrade, false); return; }
        bool ready = pcd.IsPlayerUpgradeReady;
        var colour = ready ? upgradeReady : notUpgradable;
        Show(widgetUpgrade, true);
        // Activation is not enough here, because the roster look sets this alpha to 0.
        SetAlpha(widgetUpgrade, 1f);
        if (spriteUpgradeArrow is not null) spriteUpgradeArrow.Color = colour;
        var arrow = spriteUpgradeArrow?.GameObject;
        if (!onlyArrow)
        {
            gameObjectUpdradeBar?.SetActive(true);
            if (spriteUpdradeBar is not null) spriteUpdradeBar.Color = colour;
            // A requirement below 1 stands for no further upgrade: the text ends in the MAX
            // wording and the bar is full, which also keeps the division below from meeting zero.
            // With 12 of 50 cards the label reads 12/50 and the bar stands at 0.24; with 70 of 50
            // the bar stops at 1.
            int required = pcd.CardsRequired;
            if (labelUpgradeLevel is not null)
                labelUpgradeLevel.Text = pcd.CardCount.ToString(CultureInfo.InvariantCulture) + "/"
                    + (required < 1 ? LocalizedText.Get("k_ENERGY_MAX") : required.ToString(CultureInfo.InvariantCulture));
            if (progressUpgrade is not null) progressUpgrade.Value = required < 1 ? 1f : MathF.Min(pcd.CardCount / (float)required, 1f);
            ArrowTween(arrow, new Vector3(-88f, -138f, 0f), new Vector3(-88f, -122f, 0f), ready);
            // With the bar, the arrow shows in either colour. In arrow-only mode it shows just
            // when an upgrade is ready.
            arrow?.SetActive(true);
        }
        else
        {
            gameObjectUpdradeBar?.SetActive(false);
            if (labelUpgradeLevel is not null) labelUpgradeLevel.Text = "";
            // The resting place is set first, because a tween stopped midway would otherwise
            // decide where the arrow stays.
            if (arrow is not null) arrow.Transform.LocalPosition = new Vector3(-88f, 96f, 0f);
            ArrowTween(arrow, new Vector3(-88f, 80f, 0f), new Vector3(-88f, 96f, 0f), ready);
            arrow?.SetActive(ready);
        }
    }

    static void ArrowTween(GameObject? arrow, Vector3 from, Vector3 to, bool run)
    {
        if (arrow is null) return;
        var move = arrow.GetComponent<TweenPosition>();
        if (!run)
        {
            move?.Stop();
            arrow.GetComponent<TweenScale>()?.Stop();
            return;
        }
        // Begin is given the end value alone, so the start is set on the returned tween. PingPong
        // then repeats the movement until a call with run false stops it.
        move = TweenPosition.Begin(arrow, 0.5f, to);
        move.From = from;
        move.Style = TweenStyle.PingPong;
        var grow = TweenScale.Begin(arrow, 0.5f, new Vector3(1.15f, 1.15f, 1f));
        grow.From = Vector3.One;
        grow.Style = TweenStyle.PingPong;
    }

    /// <summary>A chest's generic item in place of a character: a rarity card, or a weapon on its support rarity's background.</summary>
    public void EnableGenericItem(RarityType rarity, WeaponType weapon, RarityType supportRarity, bool isColliderOn)
    {
        if (_state == SquadState.NONE) GameObject.SetActive(true);
        objWidgetContent?.SetActive(false);
        objWidgetGeneric?.SetActive(true);
        gameGetMore?.SetActive(false);
        SetTouches(isColliderOn);
        // A rarity takes precedence over a weapon when both are given. With neither, the
        // containers have been switched, but the icon and squadType keep their former values.
        if (rarity is not RarityType.NONE)
        {
            Show(spriteGenericBG, false);
            Icon(spriteGenericIcon, GetRarityIcon(rarity), 1.3f);
            StoreRarityType = rarity;
            squadType = eSquadObjectType.Rarity;
        }
        else if (weapon is not WeaponType.NONE)
        {
            Show(spriteGenericBG, true);
            // Without a support rarity the background keeps the picture it had.
            if (supportRarity is not RarityType.NONE) SetSprite(spriteGenericBG, GetBackgroundSprite(supportRarity));
            Icon(spriteGenericIcon, GetWeaponSprite(weapon), 1.7f);
            StoreWeaponType = weapon;
            squadType = eSquadObjectType.Weapon;
        }
    }

    /// <summary>Whether the card's character may enter an event: the event's own test for an owned one, else every part it names.</summary>
    public bool EligibleSquad(CardEligibility data)
    {
        // A character missing from the roster is eligible for nothing, whatever the event asks.
        if (BalanceData.PlayerStats?.GetCharacterData(_id) is not { } stat) return false;
        if (GameManager.PlayerData?.GetCharacterOwned(_id) == true && data.OwnedTest is { } test) return test(stat);
        return data.Admits(stat);
    }

    static void Icon(UISprite? s, string name, float scale)
    {
        if (s is null) return;
        RewardLooks.Show(s, name);
        s.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>True while a pit run or an allegiance event fight runs: cards then never show the player's own levels.</summary>
    public static bool IsPitrunOrAlliganceEvent =>
        UIManager.StateMenu == UIManager.MenuState.NULL
        && GameManager.PersistentData.CurrentGameMode is eGameMode.PITRUN or eGameMode.ALLEGIANCE_EVENT;

    // ---- Small helpers ------------------------------------------------------------------------------------

    static void SetSprite(UISprite? s, string name)
    {
        if (s is null) return;
        s.SpriteName = name;
        s.Color = RewardLooks.Tint(name);
    }

    static void Show(Component? c, bool on)
    {
        // Compares first, so an object already in the wanted state is not switched again.
        // ActiveSelf is the object's own flag, so a hidden parent does not disturb the comparison.
        if (c is not null && c.GameObject.ActiveSelf != on) c.GameObject.SetActive(on);
    }

    static void SetAlpha(UIWidget? w, float a)
    {
        if (w is not null) w.Alpha = a;
    }

    static void SetText(UILabel? l, int value)
    {
        if (l is not null) l.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Channel product scaled back to 0..255 with the fraction cut off: 200 times 127 is 25400, and
    /// divided by 255 that gives 99. A factor of 255 leaves the other unchanged, and the largest
    /// product, 65025, comes back as 255, so the cast to byte does not overflow.
    /// </summary>
    static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
