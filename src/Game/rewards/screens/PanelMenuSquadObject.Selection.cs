using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Ui.Squad;
using SquadState = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>The card's interactive side: highlight, taps by state, the fight and heal-list picks, health and its buttons.</summary>
public sealed partial class PanelMenuSquadObject
{
    public const float TIME_HIGHLIGHT = 0.125f, TIME_CTA = 0.5f;

    // Health.
    public UIProgressBar? healthBar, healBar;
    public UILabel? labelhealthval;
    public UIWidget? widgetRestore;
    public GameObject? buttonHeal, buttonRevive;
    public UILabel? labelHeal, labelRevive;
    public UISprite? spriteHealCurrency, spriteReviceCurrrency;
    public UITable? healTable, reviveTable;
    public ParticleEffect? effectHeal, effectRevive;

    static PanelMenuSquadObject? _current;

    /// <summary>The card last picked in a fight or the heal list; gone with its card, so no screen acts on a destroyed one.</summary>
    public static PanelMenuSquadObject? current
    {
        get => _current is { } c && c ? c : null;
        set => _current = value;
    }

    /// <summary>Raised by a fight pick with the chosen character (the fight's info panel listens).</summary>
    public static event Action<ePlayerCharacter>? OnSelectChar;

    /// <summary>Raised by a heal-list pick (the heal and revive popup listens).</summary>
    public static event Action? OnItemsTeamSelectEvent;

    /// <summary>Raised by a card of the trade list with itself (the trade screen listens).</summary>
    public static event Action<PanelMenuSquadObject>? OnSquadSelectForTradeEvent;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_current, this)) _current = null;
        base.OnDestroy();
    }

    public void HighlightSquad(bool highlight, bool loot, bool showAdvantage)
    {
        highlighted = highlight;
        float to = highlight ? 1f : 0f;
        FadeTo(spriteSelected, to, TIME_HIGHLIGHT);
        FadeTo(spriteSelectedGlow, to, TIME_HIGHLIGHT);
        var content = widgetCard?.GameObject;
        if (content is not null)
        {
            float size = highlight ? hilightSize : normalSize;
            var scale = TweenScale.Begin(content, TIME_HIGHLIGHT, new Vector3(size, size, 1f));
            if (highlight && needsCTA)
            {
                // A pulse that calls for the tap, until the next highlight tween replaces it.
                scale.From = Vector3.One;
                scale.Duration = TIME_CTA;
                scale.Style = TweenStyle.PingPong;
            }
            TweenPosition.Begin(content, TIME_HIGHLIGHT, highlight ? new Vector3(0f, 6f, 0f) : Vector3.Zero);
        }
        if (showAdvantage) StartRoutine(DelayedGlow());
        if (highlight && _new && !loot && _pcd is { } pcd)
        {
            _new = false;
            pcd.IsNew = false;
            FadeTo(widgetNew, 0f, 0.5f);
            GameManager.RequestSave();
            PanelMenuNavigation.RaiseRefreshNavigation(PanelMenuNavigation.NavigationState.SQUAD, PanelMenuNavigation.NavigationSubState.NONE);
        }
    }

    System.Collections.IEnumerator DelayedGlow()
    {
        yield return WaitSeconds.For(0.1f);
        AddColorToGlow();
    }

    public void AddColorToGlow()
    {
        if (spriteSelectedGlow is null) return;
        if (_advantage < 0) spriteSelectedGlow.Color = red;
        else if (_advantage > 0) spriteSelectedGlow.Color = green;
    }

    public void Hilight(bool state, float time)
    {
        if (selected == state) return;
        selected = state;
        FadeTo(gameobjectHilight, state ? 1f : 0f, time);
    }

    public void ResetSquad(float time)
    {
        if (widgetCard is null) return;
        TweenAlpha.Begin(widgetCard.GameObject, time, 0f).Ease = Ease.EaseInOut;
    }

    public void ResetSquad(Vector3 startPos, Vector3 endPos, float time)
    {
        if (widgetCard is not null) widgetCard.Alpha = 0f;
        Transform.LocalPosition = startPos;
        TweenPosition.Begin(GameObject, time, endPos).Ease = Ease.EaseInOut;
        if (widgetCard is not null) TweenAlpha.Begin(widgetCard.GameObject, time, 1f).Ease = Ease.EaseInOut;
    }

    /// <summary>The fight screens' pick: none during the intro; a dead character on the death screen only with a heal or revive showing.</summary>
    public void StartFight()
    {
        if (UIManager.StateGame == UIManager.GameState.INTRO) return;
        if (UIManager.StateGame == UIManager.GameState.DEATH && _pcd is { } pcd && pcd.Health <= 0
            && !(buttonHeal?.ActiveInHierarchy == true || buttonRevive?.ActiveInHierarchy == true)) return;
        PlayButton();
        if (current is { } prev && prev != this) prev.HighlightSquad(false, false, false);
        GameManager.PersistentData.CurrentCharacter = _id;
        OnSelectChar?.Invoke(_id);
        HighlightSquad(true, false, true);
        current = this;
    }

    public void HealCharSelect()
    {
        PlayButton();
        if (current is not { } prev || prev == this) return;
        prev.HighlightSquad(false, false, false);
        GameManager.PersistentData.CurrentCharacter = _id;
        HighlightSquad(true, false, false);
        current = this;
        OnItemsTeamSelectEvent?.Invoke();
    }

    /// <summary>Health with halves to the even neighbour, as the card shows and compares it.</summary>
    public static int RoundHealth(double value) => (int)Math.Round(value, MidpointRounding.ToEven);

    (int Health, int Max)? HealthValues()
    {
        if (!_owned || GameManager.PlayerData?.GetCharacter(_id) is not { } pcd || pcd.StatData is null) return null;
        // The record's own maximum, which a refill fills to: the roster's unrounded value can lie above it, and a full
        // fighter would be offered a heal.
        return (RoundHealth(pcd.RawHealth), RoundHealth(pcd.HealthMax));
    }

    /// <summary>
    /// Enlarges the heal and revive buttons by scale and narrows them to width (card units before the scale), for a
    /// screen that draws its cards small: the button keeps to its card's column and stays a size a finger can hit.
    /// The row moves down by drop so the taller button clears the card. It leaves the card's face for the card's
    /// frame: the picked card's face grows, and a button grown with it ran past the screen's edge and over the
    /// next card's button.
    /// </summary>
    Vector3? restoreAt;

    public void FitRestore(float scale, float width, float drop)
    {
        if (widgetRestore is null) return;
        var t = widgetRestore.Transform;
        // A card built again for the next showing keeps its first place, not one dropped twice.
        if (restoreAt is null)
        {
            var face = widgetCard?.Transform;
            if (face?.Parent is { } frame)
            {
                // The face at rest stands at the frame's origin at scale 1: its own space is the frame's.
                restoreAt = face.InverseTransformPoint(t.Position) with { Z = 0f };
                t.SetParent(frame, false);
            }
            else restoreAt = t.LocalPosition;
        }
        t.LocalScale = new Vector3(scale, scale, 1f);
        t.LocalPosition = restoreAt.Value - new Vector3(0f, drop, 0f);
        foreach (var (button, label, currency) in new[] { (buttonHeal, labelHeal, spriteHealCurrency), (buttonRevive, labelRevive, spriteReviceCurrrency) })
        {
            if (button is null) continue;
            if (button.GetComponent<UICollider>() is { } collider) collider.Size = new Vector2(width, collider.Size.Y);
            if (button.Transform.Find("Back")?.GetComponent<UIWidget>() is { } back) back.Width = width;
            float icon = currency?.Width ?? 0f;
            if (currency is not null) currency.Transform.LocalPosition = new Vector3(width / 2f - icon / 2f - 4f, 0f, 0f);
            if (label is not null)
            {
                label.Width = width - icon - 12f;
                label.Transform.LocalPosition = new Vector3(-icon / 2f - 2f, 0f, 0f);
            }
        }
    }

    public void ShowHealth(bool canRefill, bool healprogress, bool showhealhtval, bool onlyOnLessHealth)
    {
        if (HealthValues() is not var (health, max))
        {
            Show(healthBar, false);
            return;
        }
        if (healthBar is not null) healthBar.Value = max > 0 ? health / (float)max : 0f;
        var vars = GameVariables.Instance;
        if (!canRefill || health >= max)
        {
            buttonHeal?.SetActive(false);
            buttonRevive?.SetActive(false);
            Show(widgetRestore, false);
        }
        else if (health <= 0)
        {
            buttonHeal?.SetActive(false);
            buttonRevive?.SetActive(true);
            if (labelRevive is not null) labelRevive.Text = "REVIVE";
            SetSprite(spriteReviceCurrrency, (vars?.healthReviveCurrency ?? eCurrency.Gems) == eCurrency.Gems ? "Gem" : "Gold");
            Show(widgetRestore, true);
        }
        else
        {
            buttonHeal?.SetActive(true);
            if (labelHeal is not null) labelHeal.Text = "HEAL";
            SetSprite(spriteHealCurrency, (vars?.healthHealCurrency ?? eCurrency.Gold) == eCurrency.Gems ? "Gem" : "Gold");
            buttonRevive?.SetActive(false);
            Show(widgetRestore, true);
            healTable?.Reposition();
        }
        Show(healthBar, !(onlyOnLessHealth && health >= max));
        if (healprogress)
        {
            Show(healBar, true);
            Show(labelhealthval, showhealhtval);
            if (labelhealthval is not null)
                labelhealthval.Text = health.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ShowHealthAlways(bool always)
    {
        if (HealthValues() is not var (health, max))
        {
            Show(healthBar, false);
            return;
        }
        if (healthBar is not null) healthBar.Value = max > 0 ? health / (float)max : 0f;
        Show(healthBar, always || health < max);
    }

    public void UpdateHeal(int healval)
    {
        if (HealthValues() is not var (health, max) || healBar is null) return;
        healBar.Value = max > 0 ? (health + healval) / (float)max : 0f;
    }

    public void ShowEffect(bool healEffect)
    {
        if (healEffect && effectHeal is not null) effectHeal.Play();
        else effectRevive?.Play();
    }

    public void ChangeSelection(string functionName)
    {
        if (selectButton is not null) selectButton.inputFunction = functionName;
    }

    /// <summary>The card becomes the tile that leads to the store's chests.</summary>
    public void SetGetMoreState()
    {
        ChangeSelection("OnButton_GetMore");
        gameGetMore?.SetActive(true);
        objWidgetGeneric?.SetActive(false);
        objWidgetContent?.SetActive(false);
    }

    public void OnButton_Select()
    {
        switch (_state)
        {
            case SquadState.VERSUS_INFO or SquadState.LOOT:
                return;
            case SquadState.STORE_POPUP:
                ShowStoreInfo();
                return;
            default:
                PanelMenuSquad.RaiseSquadSelect(_id, true);
                return;
        }
    }

    /// <summary>What the store popup's card stands for, in the info popup: the character, the rarity or the weapon.</summary>
    void ShowStoreInfo()
    {
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelInfoPopup>(PanelInfoPopup.Template, "ok", OnPopupOk);
        popup.restrictBackbutton = false;
        switch (squadType)
        {
            case eSquadObjectType.Rarity: popup.ShowRarityInfoPopup(StoreRarityType); break;
            case eSquadObjectType.Weapon: popup.ShowWeaponInfoPopup(StoreWeaponType); break;
            default: popup.ShowCharacterInfoPopup(_id); break;
        }
    }

    public void OnPopupOk(string tag, PopupButtonClick button, PopUpBase popup)
    {
        if (PopupManager.HasInstance) PopupManager.GetInstance.DeactivatePopup();
    }

    public void OnButton_SelectForTeam()
    {
        PlayButton();
        // The squad screen's frame around this card is what the team docks take.
        if (GameObject.GetComponentInParent<SquadCard>() is { } frame) PanelMenuSquad.RaiseSquadSelectForTeam(frame);
    }

    public void OnButton_SelectForTrade()
    {
        PlayButton();
        OnSquadSelectForTradeEvent?.Invoke(this);
    }

    public void OnButton_ShowToolInfo()
    {
        if (GameObject.GetComponentInParent<SquadCard>() is { } frame) PanelMenuSquad.RaiseSquadShowToolInfo(frame);
    }

    public void OnBuyHealth()
    {
        PlayButton();
        PanelMenuSquad.RaiseHealOrReviveSelect(_id);
    }

    public void OnButton_Upgrade()
    {
        PlayButton();
        PanelMenuSquad.RaiseSquadUpgrade(_id);
    }

    /// <summary>The get-more tile: the store, on its chests tab.</summary>
    public void OnButton_GetMore()
    {
        PanelMenuNavigation.RaiseAttemptNavigation(PanelMenuNavigation.NavigationState.STORE, PanelMenuNavigation.NavigationSubState.STORE_MAIN);
        MenuScreenLinks.RaiseStoreSubNavigationWithText("k_LT_CHESTS");
    }

    public void OnButton_Select_Player() { }

    static void PlayButton() => AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);

    static void FadeTo(UIWidget? w, float to, float time)
    {
        if (w is null) return;
        if (time <= 0f) { w.Alpha = to; return; }
        TweenAlpha.Begin(w.GameObject, time, to);
    }

    internal static void ResetForTests()
    {
        _current = null;
        OnSelectChar = null;
        OnItemsTeamSelectEvent = null;
        OnSquadSelectForTradeEvent = null;
    }
}
