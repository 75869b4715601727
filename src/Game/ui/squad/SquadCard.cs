using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rewards.Screens;
using SquadState = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState;
using SquadSort = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadSort;
using RarityType = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;
using WeaponType = Qorvanguard.Game.Rules.Characters.CharacterStatData.WeaponType;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>
/// A character card as the squad screens use it: the shared card (portrait, name, level) inside a frame that adds
/// the card's state, the values the sorts read, the weapon and its advantage, the rating, the health bar, the
/// upgrade arrow and the selection glow. A tap calls the operation named in <see cref="inputFunction"/>.
/// </summary>
public sealed class SquadCard : GameBehaviour
{
    public const string Template = "Prefabs/UI/Menu/SquadCard";
    public static readonly Color Glow = new(255, 228, 160);
    public static readonly Color Disadvantaged = Color.FromFloats(0.65f, 0.65f, 0.65f, 1f);
    public static readonly Color Grey = Color.FromFloats(0.25f, 0.25f, 0.25f, 1f);

    public GameObject? holder;
    public UISprite? spriteSelectedGlow;
    public UISprite? spriteHighlight;
    public UISprite? spriteFaction;
    public UILabel? labelRating;
    public UILabel? labelStatus;
    public UIProgressBar? healthBar;
    /// <summary>Opens the heal and revive popup for a hurt or defeated fighter.</summary>
    public GameObject? buttonHeal;
    public UISprite? spriteUpgradeArrow;
    public string inputFunction = "OnButton_SelectForTeam";

    PanelMenuSquadObject? card;
    PlayerCharacterData? pcd;

    public PanelMenuSquadObject? Card => card;
    public ePlayerCharacter CharID { get; private set; } = ePlayerCharacter.None;
    public bool Owned { get; private set; }
    public bool Unlocked { get; private set; }
    public int Unlock { get; private set; }
    public RarityType Rarity { get; private set; }
    public WeaponType Weapon { get; private set; }
    public CharacterStatData.GroupType Faction { get; private set; }
    public int RatingAdjusted { get; private set; }
    public int Advantage { get; private set; }
    public int EnergyRequired { get; set; }
    public SquadState State { get; private set; }
    public bool Highlighted { get; private set; }
    public bool Available => pcd?.IsPlayerAvailable ?? false;
    int storedRating;

    /// <summary>The owned character's combat rating at its level, else the rating the card last showed.</summary>
    public int Rating => pcd is not null ? pcd.CombatRating : storedRating;

    /// <summary>A card frame with the shared card inside, under parent; null without the templates.</summary>
    public static SquadCard? Create(Transform parent, string name)
    {
        var frame = Resources.Load<GameObject>(Template);
        var inner = Resources.Load<GameObject>(PanelMenuReward.TemplateCard);
        if (frame is null || inner is null) return null;
        var go = Instantiate(frame, parent);
        go.Name = name;
        var c = go.GetComponent<SquadCard>();
        if (c is null) return null;
        var holderT = c.holder?.Transform ?? go.Transform;
        c.card = Instantiate(inner, holderT).GetComponent<PanelMenuSquadObject>();
        // The frame takes the card's taps and hands them on by its input function; the shared card's own touch
        // target lies over the frame's and would swallow them (its buttons inside keep their own).
        if (c.card?.GetComponent<UICollider>() is { } own) own.Enabled = false;
        // The frame carries the rating in its own badge; the card's rating row would sit under the name twice.
        c.card?.HideRating();
        return c;
    }

    /// <summary>Binds the card: the owned look from the player's record, else the roster look at level 0.</summary>
    public void InitSquad(ePlayerCharacter id, bool owned)
    {
        CharID = id;
        var player = GameManager.PlayerData;
        var stat = BalanceData.PlayerStats?.GetCharacterData(id);
        pcd = owned ? player?.GetCharacter(id) : null;
        Owned = pcd is not null;
        card?.InitSquad((int)id, Owned, false);
        Rarity = stat?.Rarity ?? RarityType.NONE;
        Weapon = stat?.Weapon ?? WeaponType.NONE;
        Faction = stat?.Group ?? CharacterStatData.GroupType.NONE;
        int unlock = -1;
        bool inPool = RewardServices.NewGacha?.GetCharacterLevelUnlock(id, out unlock) ?? false;
        Unlock = Owned ? 0 : inPool ? unlock : -1;
        Unlocked = Owned || (inPool && (player?.Level ?? 0) >= unlock);
        storedRating = pcd?.CombatRating ?? stat?.GetCombatRating(0f) ?? 0;
        RatingAdjusted = storedRating;
        if (labelRating is not null) labelRating.Text = storedRating.ToString(CultureInfo.InvariantCulture);
        ShowFaction();
        SetAvailability(State == SquadState.NONE ? SquadState.ALL : State);
    }

    /// <summary>The roster's get-more tile: the card's own plus face, leading to the store; no rating or emblem.</summary>
    public void SetGetMore()
    {
        CharID = ePlayerCharacter.None;
        Owned = false;
        Unlocked = false;
        Unlock = -1;
        State = SquadState.ALL;
        if (card is not null)
        {
            card.GameObject.SetActive(true);
            card.SetGetMoreState();
        }
        if (labelRating is not null) labelRating.Text = "";
        SquadTween.Show(labelRating?.Transform.Parent?.GameObject, false);
        SquadTween.Show(healthBar, false);
        SquadTween.Show(spriteFaction, false);
        if (labelStatus is not null) labelStatus.Text = "";
    }

    public void RefreshSquad() => InitSquad(CharID, Owned || (GameManager.PlayerData?.GetCharacterOwned(CharID) ?? false));

    /// <summary>The faction's emblem in its colour (the weapon is on the card's own tag).</summary>
    void ShowFaction()
    {
        if (spriteFaction is null) return;
        bool known = Faction != CharacterStatData.GroupType.NONE;
        SquadTween.Show(spriteFaction, known);
        if (!known) return;
        spriteFaction.SpriteName = FactionLooks.Emblem(Faction);
        spriteFaction.Color = FactionLooks.Colour(Faction);
    }

    void SetAvailability(SquadState state)
    {
        bool available = state switch
        {
            SquadState.LOOT or SquadState.REWARD or SquadState.DEFENSE or SquadState.VERSUS_INFO => true,
            _ => Owned && (pcd?.IsPlayerAvailable ?? false),
        };
        if (state == SquadState.ALL || state == SquadState.INFO) available = Owned;
        SetColor(available ? Color.White : Grey);
        if (labelStatus is not null)
        {
            bool busy = pcd is { StatusData.bIsActive: true };
            labelStatus.Text = busy ? Liveops.LocalizedText.Get("k_SQ_BUSY") : pcd is { Health: <= 0 } ? Liveops.LocalizedText.Get("k_SQ_KO") : "";
        }
    }

    void ChangeState(SquadState s)
    {
        State = s;
        GameObject.SetActive(s != SquadState.NONE);
        SetAvailability(s);
    }

    public void DisableSquad() => ChangeState(SquadState.NONE);

    public void EnableSquadInfo() => ChangeState(SquadState.ALL);

    /// <summary>The story look: only owned characters are shown; with refresh the scenario's ratings are applied.</summary>
    public void EnableSquadStory(ScenarioInfoData info, int energy, bool canRefreshSquad)
    {
        if (!Owned) { DisableSquad(); return; }
        ChangeState(SquadState.STORY);
        EnergyRequired = energy;
        if (canRefreshSquad) RefreshSquadStory(pcd, info);
    }

    /// <summary>The advantage against the scenario's main weapon and the rating adjusted for its enemies.</summary>
    public int RefreshSquadStory(PlayerCharacterData? data, ScenarioInfoData info)
    {
        var stat = data?.StatData ?? BalanceData.PlayerStats?.GetCharacterData(CharID);
        if (stat is null) return Advantage = 0;
        Advantage = CharacterStatData.GetWeaponAdvantage(stat.Weapon, info.weaponMain);
        RatingAdjusted = stat.GetCombatRatingAdjusted(Rating, info);
        return Advantage;
    }

    public void EnableSquadScouting()
    {
        if (!Owned) { DisableSquad(); return; }
        ChangeState(SquadState.SCOUTING);
    }

    /// <summary>
    /// The defence look. An owned character is drawn from the player's record whatever the card was bound with; the
    /// shared card dims the defender of the slot being edited and names what it is busy with, and shows any other
    /// plain. The frame's away mark stays empty: the card's own status says it where it belongs.
    /// </summary>
    public void EnableSquadDefense(bool active, bool owned)
    {
        if (owned && !Owned) InitSquad(CharID, true);
        ChangeState(SquadState.DEFENSE);
        card?.EnableSquadDefense(active, owned);
        SetColor(active ? Grey : Color.White);
        if (labelStatus is not null) labelStatus.Text = "";
    }

    public void EnableSquadDefenseInfo()
    {
        if (!Owned) { DisableSquad(); return; }
        ChangeState(SquadState.DEFENSE_INFO);
    }

    public void EnableSquadLoot() => ChangeState(SquadState.LOOT);

    /// <summary>The rating label shows a value (plain or adjusted), in white.</summary>
    public void ShowRating(int rating, Color color)
    {
        if (labelRating is not null)
        {
            labelRating.Text = rating.ToString(CultureInfo.InvariantCulture);
            labelRating.Color = color;
        }
    }

    /// <summary>Tints the card: its rarity background and portrait take the colour times their own.</summary>
    public void SetColor(Color c)
    {
        Tint = c;
        if (card is null) return;
        var bkg = RewardLooks.RarityColor(Rarity == RarityType.NONE ? RarityType.COMMON : Rarity);
        if (card.spriteBkg is { } b) b.Color = Multiply(bkg, c);
        card.TonePortrait(c);
    }

    public Color Tint { get; private set; } = Color.White;

    static Color Multiply(Color a, Color b) => new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), a.A);

    public void SetGlow(float alpha)
    {
        if (spriteSelectedGlow is not null)
        {
            spriteSelectedGlow.Color = Glow;
            spriteSelectedGlow.Alpha = alpha;
        }
    }

    /// <summary>
    /// A team pick's mark: only the highlight fades. The card keeps its size, so a fighter taken into the team and
    /// let go again (or reset by a defence pick) stands as large as the cards never touched.
    /// </summary>
    public void Hilight(bool on, float time)
    {
        Highlighted = on;
        SquadTween.Fade(spriteHighlight, on ? 1f : 0f, time);
    }

    /// <summary>The health bar: hidden at full health when asked, else the share of health held.</summary>
    public void ShowHealth(bool show, bool onlyBelowMax)
    {
        if (healthBar is null) return;
        bool on = show && pcd is not null && (!onlyBelowMax || pcd.Health < pcd.HealthMax);
        SquadTween.Show(healthBar, on);
        SquadTween.Show(buttonHeal, show && pcd is not null && pcd.Health < pcd.HealthMax);
        if (on) healthBar.SetInstant(pcd!.HealthMax <= 0 ? 0f : pcd.RawHealth / pcd.HealthMax);
    }

    public float HealthShown => healthBar is { } b && b.GameObject.ActiveSelf ? b.Value : -1f;

    /// <summary>The upgrade arrow of an owned character that can be upgraded.</summary>
    public void InitUpgradeLevel(bool onlyArrow) => SquadTween.Show(spriteUpgradeArrow, pcd?.IsPlayerUpgradeReady ?? false);

    /// <summary>Places the card at once and shows it fully (a sort's layout).</summary>
    public void ResetSquad(Vector3 at)
    {
        Transform.LocalPosition = at;
        if (GetComponent<UIWidget>() is { } w) w.Alpha = 1f;
    }

    public void OnButton_Press()
    {
        if (inputFunction.Length > 0) SendMessage(inputFunction);
    }

    public void OnButton_SelectForTeam() => PanelMenuSquad.RaiseSquadSelectForTeam(this);
    public void OnButton_ShowToolInfo() => PanelMenuSquad.RaiseSquadShowToolInfo(this);
    public void OnButton_Select() => PanelMenuSquad.RaiseSquadSelect(CharID, true);
    public void OnButton_BuyHealth() => PanelMenuSquad.RaiseHealOrReviveSelect(CharID);
    public void OnButton_GetMore() => card?.OnButton_GetMore();

    /// <summary>The sort key of a weapon: SWORD 0, DAGGER 1, HAMMERAXE 2, POLEARM 3, HAND 4, anything else 5.</summary>
    public static int GetWeaponSort(WeaponType w) => w switch
    {
        WeaponType.SWORD => 0, WeaponType.DAGGER => 1, WeaponType.HAMMERAXE => 2, WeaponType.POLEARM => 3, WeaponType.HAND => 4, _ => 5,
    };

    /// <summary>The flat glyph a weapon is drawn with: blade, short blade, T, shaft, X, fist.</summary>
    public static string GetWeaponGlyph(WeaponType w) => w switch
    {
        WeaponType.SWORD => "/", WeaponType.DAGGER => "-", WeaponType.HAMMERAXE => "T", WeaponType.POLEARM => "|",
        WeaponType.SWORD_DUAL => "X", WeaponType.HAND => "o", _ => "",
    };

    /// <summary>The sort key: the comparison puts the lower key first.</summary>
    public int SortKey(SquadSort sort, bool adjusted) => sort switch
    {
        SquadSort.ALL => (int)CharID,
        SquadSort.RARITY => -(int)Rarity,
        SquadSort.RATING => -(adjusted ? RatingAdjusted : Rating),
        SquadSort.WEAPON => GetWeaponSort(Weapon),
        _ => 0,
    };

    /// <summary>
    /// Card order: owned first; unlocked before locked, lower unlock first among locked; outside the roster with
    /// the heal bonus on, hurt characters first; lower key first; equal keys by rating (higher first), then id.
    /// </summary>
    public static int Compare(SquadCard x, SquadCard y, int keyX, int keyY, bool isSquadAll)
    {
        if (x.Owned != y.Owned) return x.Owned ? -1 : 1;
        if (x.Unlocked != y.Unlocked) return x.Unlocked ? -1 : 1;
        if (!x.Unlocked && x.Unlock != y.Unlock) return x.Unlock.CompareTo(y.Unlock);
        if (!isSquadAll && GameManager.BonusManager is { bIsHealBonus: true } && x.pcd is { } px && y.pcd is { } py)
        {
            bool hx = px.Health < px.HealthMax, hy = py.Health < py.HealthMax;
            if (hx != hy) return hx ? -1 : 1;
        }
        if (keyX != keyY) return keyX.CompareTo(keyY);
        int rx = x.Rating, ry = y.Rating;
        return rx == ry ? ((int)x.CharID).CompareTo((int)y.CharID) : ry.CompareTo(rx);
    }
}
