/*
 * Shows one character in the squad screen's side panel: it fills labels, bars and buttons from the
 * player's record and the roster's stats, and slides widgets in and out as the screen's state
 * changes. Init comes first, since it builds the preview cards and the special slots that the
 * later calls fill. The state overload of Update picks the layout and records whether loot is
 * showing; the data overload reads that flag when it decides which buttons appear. DelayedUpgrade
 * and DelayedUpgradeCost are routines that present an upgrade over several frames, and both expect
 * a record that already holds the new level and the cards left.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Shell;
using SquadState = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>
/// The character panel: name, rarity, level, the two special moves, health (energy) with its refill view, the
/// cards with the upgrade view and button, the stats/bio toggle, and the level-up and card-drain presentations.
/// </summary>
public sealed class SquadBasePanel : SquadPanel
{
    public const string TemplateSpecial = "Prefabs/UI/Menu/PanelMenuSquadSpecialObject";
    static readonly Color GreyText = Color.FromFloats(0.5f, 0.5f, 0.5f, 1f);

    public UILabel? labelName, labelRarity, labelLevel, labelLevelMax, labelLevelUpgrade;
    public UIWidget? widgetCharacter, widgetSpecials, widgetEnergy, widgetUpgrade, widgetSort, widgetToggle, widgetCharSelection;
    public UILabel? labelInfo, labelEnergy, labelEnergyUpgrade, labelEnergyCost, labelEnergyTime;
    public UISprite? spriteInfo;
    /// <summary>The character's faction flag in the header: the faction's banner picture.</summary>
    public UITexture? spriteFactionFlag;
    /// <summary>The energy button's refill transition: it plays while the character has health left to top up.</summary>
    public TweenTransition? adRefillTransition;
    /// <summary>The refill's flash over the health bar.</summary>
    public UISprite? effectEnergy;
    public UIGrid? gridSpecials;
    public UIProgressBar? barEnergy, barEnergyUpgrade, barCards, barUpgrade;
    public GameObject? buttonEnergy, buttonCards, buttonUpgrade, buttonTrade, objBio, objStats, objLeftCharSwith, objRightCharSwith;
    public UILabel? labelCards, labelUpgrade, labelUpgradeTitle, labelUpgradeCost, labelSort, labelToggle;
    public UISprite? spriteUpgradeCost, spriteUpgrade, spriteUpdradeBar, spriteUpdradeArrow;
    public GameObject? holderPrev, holderCurrent, holderNext;
    /// <summary>
    /// Preview cards built by Init under the three holders; one stays null when its holder or the
    /// card templates are missing, and Bind then skips it.
    /// </summary>
    SquadCard? switchPrev, switchCurrent, switchNext;
    public Color colorInfoActive = new(226, 178, 74), colorInfoInactive = new(90, 96, 112);
    public Color notUpgradable = new(90, 96, 112), upgradeReady = new(120, 197, 0);

    /// <summary>
    /// The index here is the slot number used by LoadSpecials. Init fills it with up to two slots,
    /// and it stays empty when the template cannot be loaded.
    /// </summary>
    public readonly List<PanelMenuSquadSpecialObject> specials = [];
    public bool statsActive = true;
    /// <summary>
    /// Read from the button's motion state, which is kept apart from whether the button is shown.
    /// </summary>
    public bool EnergyPulsing => SquadButtonMotion.StateOf(buttonEnergy) == SquadButtonMotion.Pulse;
    public bool UpgradeLookGreen { get; private set; }
    /// <summary>The upgrade button beats while the character can be upgraded (its upgrade tween).</summary>
    public bool UpgradeTweenOn => SquadButtonMotion.StateOf(buttonUpgrade) == SquadButtonMotion.Pulse;

    /// <summary>
    /// Run this once: each run appends another pair of slots to the specials list and creates new
    /// preview cards. The preview cards are made before the template check, so the switcher still
    /// works when the specials cannot be built.
    /// </summary>
    public override void Init()
    {
        switchPrev = SwitchCard(holderPrev);
        switchCurrent = SwitchCard(holderCurrent);
        switchNext = SwitchCard(holderNext);
        var template = Resources.Load<GameObject>(TemplateSpecial);
        if (template is null || gridSpecials is null)
        {
            EngineLog.Error("No PanelMenuSquadSpecialObject");
            return;
        }
        for (int i = 0; i < 2; i++)
        {
            var go = Instantiate(template, gridSpecials.Transform);
            go.Name = "Special_" + i.ToString(CultureInfo.InvariantCulture);
            // Only an instance that carries the component becomes a slot, so the list can hold
            // fewer than two entries and its users go by its count.
            if (go.GetComponent<PanelMenuSquadSpecialObject>() is { } s) specials.Add(s);
        }
        // The grid is laid out once both slots are under it.
        gridSpecials.Reposition();
        if (labelToggle is not null) labelToggle.Text = Loc(statsActive ? "k_BUTTON_STATS" : "k_BUTTON_BIO");
    }

    static string Loc(string k) => Liveops.LocalizedText.Get(k);

    static SquadCard? SwitchCard(GameObject? holder)
    {
        if (holder is null) return null;
        var c = SquadCard.Create(holder.Transform, "Preview");
        if (c is not null) c.inputFunction = "";
        return c;
    }

    public SquadCard? SwitchPrev => switchPrev;
    public SquadCard? SwitchNext => switchNext;
    public bool LeftArrowShown => objLeftCharSwith is { } o && o.ActiveSelf;
    public bool RightArrowShown => objRightCharSwith is { } o && o.ActiveSelf;

    public void ShowTrade(bool on) => SquadTween.Show(buttonTrade, on);
    public void SetSortLabel(string text) { if (labelSort is not null) labelSort.Text = text; }
    public void ShowUpgradeButton(bool on) => SquadTween.Show(buttonUpgrade, on);
    public void FadeSwitcher(float alpha, float time) => SquadTween.Fade(widgetCharSelection, alpha, time);
    /// <summary>A flash over the health bar: the refill's sparkle, grown and faded out in half a second.</summary>
    public void PlayEnergyEffect()
    {
        if (effectEnergy is null) return;
        SquadTween.Show(effectEnergy, true);
        // Opacity and scale are set back before the tweens start, so a second refill begins from
        // the small, opaque flash and not from the faded end of the last one.
        effectEnergy.Alpha = 1f;
        effectEnergy.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
        SquadTween.Scale(effectEnergy, 1.6f, 0.5f);
        SquadTween.Fade(effectEnergy, 0f, 0.5f);
    }

    /// <summary>
    /// An arrow shows only when there is a neighbour on its side, so at either end of the list the
    /// null neighbour hides both the arrow and its preview.
    /// </summary>
    public void ShowSwitch(SquadCard? prev, SquadCard? current, SquadCard? next)
    {
        SquadTween.Show(objLeftCharSwith, prev is not null);
        SquadTween.Show(objRightCharSwith, next is not null);
        Bind(switchPrev, prev);
        Bind(switchCurrent, current);
        Bind(switchNext, next);
    }

    static void Bind(SquadCard? preview, SquadCard? from)
    {
        if (preview is null) return;
        if (from is null) { preview.GameObject.SetActive(false); return; }
        preview.GameObject.SetActive(true);
        // The preview is bound afresh from the id and ownership alone; the source card stays where
        // it is, and SquadCard.InitSquad looks up the record and stats itself.
        preview.InitSquad(from.CharID, from.Owned);
    }

    /// <summary>
    /// Lays the panel out for a screen state. It reads upgradeActive and energyActive, so set those
    /// before calling; it writes lootActive, which the data overload needs, so when both change
    /// this overload goes first.
    /// </summary>
    public override void Update(SquadState newState, bool instant)
    {
        float d = instant ? 0f : 0.5f;
        // True while the upgrade or the refill view covers the normal character view.
        bool view = upgradeActive || energyActive;
        // Views are parked 1024 units to the left when out of use. With the upgrade view open the
        // character goes to x = -1024 while the upgrade widget comes to x = 0; the height depends
        // only on whether the state is ALL.
        SquadTween.Move(widgetCharacter, new Vector3(view ? -1024f : 0f, newState == SquadState.ALL ? -12f : -148f, 0f), d);
        SquadTween.Move(widgetUpgrade, new Vector3(upgradeActive ? 0f : -1024f, 0f, 0f), d);
        SquadTween.Move(widgetEnergy, new Vector3(energyActive ? 0f : -1024f, 0f, 0f), d);
        // The specials make way only for the refill view and stay in place beside the upgrade
        // view.
        SquadTween.Move(widgetSpecials, new Vector3(energyActive ? -1024f : 0f, 212f, 0f), d);
        SquadTween.Fade(widgetSort, newState is SquadState.LOOT or SquadState.INFO ? 0f : 1f, d);
        SquadTween.Fade(widgetToggle, newState == SquadState.INFO ? 1f : 0f, d);
        lootActive = newState == SquadState.LOOT;
        // Outside INFO and LOOT, with no view open, the button offers info and the panel returns
        // to stats. Otherwise it reads as a back button.
        if (newState is not (SquadState.INFO or SquadState.LOOT) && !view)
        {
            if (labelInfo is not null) labelInfo.Text = Loc("k_BUTTON_INFO");
            if (spriteInfo is not null) spriteInfo.Color = colorInfoActive;
            if (!statsActive) ToggleStats();
        }
        else
        {
            if (labelInfo is not null) labelInfo.Text = Loc("k_BUTTON_BACK");
            if (spriteInfo is not null) spriteInfo.Color = colorInfoInactive;
            // ToggleStats flips the current side, hence the checks on statsActive first. Loot
            // forces the bio and an open view forces the stats, while plain INFO keeps whichever
            // side the player chose.
            if (newState == SquadState.LOOT) { if (statsActive) ToggleStats(); }
            else if (view && !statsActive) ToggleStats();
        }
        base.Update(newState, instant);
    }

    /// <summary>
    /// Fills the panel from the roster stats and, for an owned character, the player's record. A
    /// null squadData means not owned; a null statData leaves everything as it was.
    /// </summary>
    public override void Update(PlayerCharacterData? squadData, PlayerCharacterStatData? statData, SquadCard? squadObj)
    {
        if (statData is null) return;
        bool owned = squadData is not null;
        int health = owned ? squadData!.Health : 0;
        // An unowned character shows 0 health out of the whole-number part of its lowest health,
        // at level 0.
        int healthMax = owned ? squadData!.HealthMax : (int)MathF.Floor(statData.Health.Min);
        int level = owned ? squadData!.Level : 0;
        // Without the balance calculations the top level is 0, so the level test below fails and
        // the upgrade button stays hidden.
        int maxLevel = BalanceData.Calculations?.GetMaxLevel(statData.Rarity) ?? 0;
        if (labelName is not null) labelName.Text = Loc(statData.Name).ToUpperInvariant();
        SquadLooks.SetMarked(labelRarity, UIManager.GetRarityHexColor(statData.Rarity) + Loc(CharacterStatData.GetRarity(statData.Rarity)) + "[FFFFFF]");
        if (labelLevel is not null) labelLevel.Text = Loc("k_LEVEL") + "  " + level.ToString(CultureInfo.InvariantCulture);
        if (labelLevelMax is not null) labelLevelMax.Text = string.Format(CultureInfo.InvariantCulture, "(MAX: {0})", maxLevel);
        ShowFactionFlag(statData.Group);
        LoadSpecials(statData, level);
        string energy = health.ToString(CultureInfo.InvariantCulture) + "/" + healthMax.ToString(CultureInfo.InvariantCulture);
        // The cast keeps the fraction, so 30 of 120 gives 0.25 where integer division would give
        // 0; a maximum of zero or less gives an empty bar.
        float energyShare = healthMax <= 0 ? 0f : health / (float)healthMax;
        foreach (var l in new[] { labelEnergy, labelEnergyUpgrade }) if (l is not null) l.Text = energy;
        foreach (var b in new[] { barEnergy, barEnergyUpgrade }) b?.SetInstant(energyShare);
        int required = owned ? squadData!.CardsRequired : BalanceData.Calculations?.GetCardCountLimit(statData.Rarity, 0) ?? 0;
        ShowCards(owned ? squadData!.CardCount : 0, required);
        // This flag comes from the record and decides the cards button. The upgrade button's look
        // below depends on the card count instead, so the two can differ.
        bool ready = owned && squadData!.IsPlayerUpgradeReady;
        SquadTween.Show(buttonCards, ready && !lootActive);
        if (ready && !lootActive) SquadButtonMotion.Play(buttonCards, SquadButtonMotion.Pulse);
        if (labelUpgradeCost is not null) labelUpgradeCost.Text = (owned ? squadData!.UpgradeCost : 0).ToString(CultureInfo.InvariantCulture);
        // The button needs both a card requirement and a level still to gain. An unowned character
        // can pass this test and then sees the button in grey, because "enough" requires
        // ownership.
        bool showUpgrade = required > 0 && level < maxLevel;
        bool enough = owned && squadData!.CardCount >= required;
        if (showUpgrade && enough) GreenUpgradeButton();
        else DisableUpgradeButton();
        // The upgrade tween: on and from its start while the cards are there, off otherwise.
        SquadButtonMotion.Play(buttonUpgrade, showUpgrade && enough ? SquadButtonMotion.Pulse : SquadButtonMotion.Idle, restart: showUpgrade && enough);
        if (spriteUpdradeBar is not null) spriteUpdradeBar.Color = showUpgrade && enough ? upgradeReady : notUpgradable;
        if (spriteUpdradeArrow is not null) spriteUpdradeArrow.Color = showUpgrade && enough ? upgradeReady : notUpgradable;
        SquadTween.Show(buttonUpgrade, showUpgrade);
        bool energyButton = owned && squadData!.IsPlayerRefillable && !lootActive;
        SquadTween.Show(buttonEnergy, energyButton);
        if (energyButton)
        {
            // Out of health the button beats and the refill transition rests on the plus; with some left it idles
            // while the plus and the heart take turns.
            SquadButtonMotion.Play(buttonEnergy, health == 0 ? SquadButtonMotion.Pulse : SquadButtonMotion.Idle);
            if (health != 0) adRefillTransition?.Play();
            else adRefillTransition?.Stop();
            if (buttonEnergy!.GetComponent<UIWidget>() is { } ew) ew.Color = health == 0 ? SquadLooks.Red : SquadLooks.Green;
        }
        if (labelEnergyCost is not null) labelEnergyCost.Text = owned ? squadData!.GetRefillEnergyCost().ToString(CultureInfo.InvariantCulture) : "";
    }

    /// <summary>
    /// "Banner_" and the faction's flag name: its picture at its own size, drawn at 0.8. The season groups stand for
    /// no faction and have no banner: they fly their own small flag of the same size.
    /// </summary>
    void ShowFactionFlag(CharacterStatData.GroupType group)
    {
        if (spriteFactionFlag is null) return;
        string name = PanelInfoPopup.GetFactionFlag(group);
        var picture = World.FlagColors.Picture("Banner_" + name) ?? World.FlagColors.Picture(name + "Small_01");
        spriteFactionFlag.MainTexture = picture;
        // With no picture the texture is cleared but the widget keeps its last size.
        if (picture is not null) spriteFactionFlag.Size = new Vector2(picture.Width, picture.Height);
        spriteFactionFlag.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
    }

    /// <summary>
    /// Writes the same count and share to the upgrade view and the cards button. With 30 cards of
    /// 20 the text reads 30/20 while the bar stops at 1; a requirement below 1 means no further
    /// cards are needed, so the bar is full and nothing is divided by zero.
    /// </summary>
    void ShowCards(int cards, int required)
    {
        string text = cards.ToString(CultureInfo.InvariantCulture) + "/" + (required < 1 ? Loc("k_ENERGY_MAX") : required.ToString(CultureInfo.InvariantCulture));
        float share = required < 1 ? 1f : Math.Min(cards / (float)required, 1f);
        foreach (var l in new[] { labelUpgrade, labelCards }) if (l is not null) l.Text = text;
        foreach (var b in new[] { barUpgrade, barCards }) b?.SetInstant(share);
    }

    void GreenUpgradeButton()
    {
        UpgradeLookGreen = true;
        SquadLooks.Named(spriteUpgrade, "button_green");
        foreach (var w in new UIWidget?[] { spriteUpgradeCost, labelUpgradeCost, labelUpgradeTitle }) if (w is not null) w.Color = Color.White;
    }

    /// <summary>The grey look of the upgrade button.</summary>
    public void DisableUpgradeButton()
    {
        UpgradeLookGreen = false;
        SquadLooks.Named(spriteUpgrade, "button_gray");
        foreach (var w in new UIWidget?[] { spriteUpgradeCost, labelUpgradeCost, labelUpgradeTitle }) if (w is not null) w.Color = GreyText;
    }

    /// <summary>Slot j shows the special counted from the end of the roster's list (slot 0 the last).</summary>
    public void LoadSpecials(PlayerCharacterStatData statData, int level)
    {
        for (int j = 0; j < specials.Count; j++)
        {
            // With two specials, slot 0 takes index 1 and slot 1 takes index 0. With one, slot 0
            // takes index 0 and slot 1 gets -1, which disables it.
            int i = statData.Specials.Count - 1 - j;
            if (i < 0) specials[j].DisableSpecial();
            else specials[j].EnableSpecial(i, statData.Specials[i].Icon, level, statData.Specials[i].LevelRequired);
        }
    }

    public void ToggleStats()
    {
        statsActive = !statsActive;
        SquadTween.Show(objStats, statsActive);
        SquadTween.Show(objBio, !statsActive);
        if (labelToggle is not null) labelToggle.Text = Loc(statsActive ? "k_BUTTON_STATS" : "k_BUTTON_BIO");
    }

    public void UpdateTime(double timeLeft)
    {
        // The countdown is written only while the refill view is open, so calls at other times do
        // nothing.
        if (energyActive && labelEnergyTime is not null) labelEnergyTime.Text = SquadTimeText.Countdown(timeLeft);
    }

    public void UpdateUpgrade(PlayerCharacterData squadData)
    {
        ShowCards(squadData.CardCount, squadData.CardsRequired);
        SquadTween.Show(buttonCards, false);
    }

    /// <summary>
    /// Picks the first duration when the player skips and the second at normal pace.
    /// </summary>
    float T(bool skip, float a, float b) => skip ? a : b;

    /// <summary>The new level flies from the button to the level label; specials unlocked at that level open.</summary>
    public IEnumerator DelayedUpgrade(PlayerCharacterData squadData, bool skipUpgrade)
    {
        string text = Loc("k_LEVEL") + "  " + squadData.Level.ToString(CultureInfo.InvariantCulture);
        SquadTween.PopIn(labelLevelUpgrade, text);
        SquadTween.Scale(labelLevelUpgrade, 1f, T(skipUpgrade, 0f, 0.25f));
        yield return WaitSeconds.For(T(skipUpgrade, 0.2f, 0.75f));
        float fly = T(skipUpgrade, 0.1f, 0.25f);
        SquadTween.Land(labelLevelUpgrade, labelLevel, fly);
        yield return WaitSeconds.For(fly);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Pulse", false);
        float pulse = T(skipUpgrade, 0.05f, 0.125f);
        // The main level label takes the new text only now, after the flying label has landed, so
        // the number does not change early.
        if (labelLevel is not null)
        {
            labelLevel.Text = text;
            labelLevel.Transform.LocalScale = Vector3.One * 1.5f;
        }
        SquadTween.Scale(labelLevel, 1f, pulse);
        yield return WaitSeconds.For(pulse);
        SquadTween.Show(labelLevelUpgrade, false);
        int count = squadData.StatData?.Specials.Count ?? 0;
        // LoadSpecials fills slots from 0 upwards, so the first "count" slots are the ones in use;
        // the second bound covers a character with more specials than slots.
        for (int i = 0; i < count && i < specials.Count; i++)
        {
            // Each slot whose level equals the new one adds 1.5 s, or 0.3 s when skipped, to a
            // base of 1.625 s or 0.45 s.
            if (specials[i].Level != squadData.Level) continue;
            yield return WaitSeconds.For(T(skipUpgrade, 0.1f, 0.5f));
            specials[i].UnlockSpecial();
            yield return WaitSeconds.For(T(skipUpgrade, 0.2f, 1f));
        }
        yield return WaitSeconds.For(T(skipUpgrade, 0.1f, 0.5f));
    }

    /// <summary>The card bar drains from the cards held before the upgrade to those left, over 0.5 s.</summary>
    public IEnumerator DelayedUpgradeCost(PlayerCharacterData squadData)
    {
        // The record already holds the new level, so the cards just spent are the requirement of
        // the level before it. With 5 cards left and 20 spent, the bar starts from 25 and falls at
        // 40 a second, reaching 5 after half a second.
        int total = squadData.CardCount, required = squadData.CardsRequired, consumed = Math.Max(0, squadData.GetCardsRequired(squadData.Level - 1));
        float shown = total + consumed, rate = consumed * 2f;
        if (labelUpgrade is not null)
        {
            // The text jumps straight to the cards left; only the bar drains.
            labelUpgrade.Text = total.ToString(CultureInfo.InvariantCulture) + "/" + (required < 1 ? Loc("k_ENERGY_MAX") : required.ToString(CultureInfo.InvariantCulture));
            labelUpgrade.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
            SquadTween.Scale(labelUpgrade, 1f, 0.125f);
        }
        // With nothing more required the bar stays full for the same half second, and the division
        // by the requirement below is never reached.
        if (required < 1)
        {
            barUpgrade?.SetInstant(1f);
            yield return WaitSeconds.For(0.5f);
            yield break;
        }
        while (shown > total)
        {
            // Clamping to the cards left makes the last step land exactly on the total, which ends
            // the loop even after a long frame. When nothing was spent the loop does not run and
            // the bar is left alone.
            shown = Math.Max(shown - rate * Time.UnscaledDeltaTime, total);
            barUpgrade?.SetInstant(Math.Min(shown / required, 1f));
            yield return null;
        }
    }
}
