/*
 * Shows the eight defence slots of the versus or alliance squad and decides whether the selected
 * character may enter or leave the slot being edited. InitDefense builds the slot objects, then
 * EnableDefense records the slot, its occupant and the mode and repaints the row. Update applies
 * the rule to a newly selected character and stores the result in buttonActive, which
 * UpdateDefenseButtons combines with the first dock before showing the button. The squad lists are
 * only read here: a press is passed on to PanelMenuSquad under the method name held in
 * InputFunction.
 */
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Shell;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>
/// The defence-slot choice: the eight slots of the versus or alliance squad, the selection's weapon and rating,
/// and the select or remove button with its rule (a versus squad keeps at least one defender).
/// </summary>
public sealed class SquadDefensePanel : SquadPanel
{
    /// <summary>
    /// Slots also stands in for the alliance squad's count when there is no paid rival.
    /// DefaultLockedLevel is the level handed to a locked slot when the unlock table is missing.
    /// </summary>
    public const int Slots = 8, DefaultLockedLevel = 99;

    public UILabel? labelTitle, labelRating, labelWeapon, labelSelect, labelRemoveDesc;
    public UISprite? spriteWeapon, spriteWeaponRarity, spriteSelect;
    public UIGrid? gridDefense;
    public GameObject? buttonSelect, objRemove;
    public UIButton? buttonSelectButton;
    public readonly List<PanelMenuSquadDefenseObject> defense = [];
    public bool modeVersus;
    public int slotIndex;
    /// <summary>
    /// The occupant of slotIndex as passed to EnableDefense. Update compares it with the selection,
    /// so a character already placed elsewhere is refused while the slot's own one is accepted.
    /// </summary>
    public ePlayerCharacter slotID = ePlayerCharacter.None;
    UIManager.eCharacterButtonState buttonState;
    /// <summary>
    /// Result of the last rule check in Update, before the dock condition is applied; the button
    /// can be hidden while this is true.
    /// </summary>
    bool buttonActive;

    public UIManager.eCharacterButtonState State => buttonState;
    public bool ButtonActive => buttonActive;
    public bool SelectShown => buttonSelect is { } b && b.ActiveSelf;
    public bool RemoveNoticeShown => objRemove is { } o && o.ActiveSelf;
    public string SelectText => labelSelect?.Text ?? "";
    public string SelectSprite => spriteSelect?.SpriteName ?? "";
    public string InputFunction { get; private set; } = "";

    public override void Init()
    {
        // The offset is taken from the current position, so each call on a notched screen lowers
        // the button by another 176.
        if (UIManager.HasNotch && buttonSelect is not null) buttonSelect.Transform.LocalPosition -= new Vector3(0f, 176f, 0f);
    }

    public void InitDefense()
    {
        defense.Clear();
        var template = Resources.Load<GameObject>(PanelMenuSquadDefenseObject.Template);
        if (template is null || gridDefense is null) { EngineLog.Error("No PanelMenuSquadDefenseObject"); return; }
        for (int i = 0; i < Slots; i++)
        {
            var go = Instantiate(template, gridDefense.Transform);
            go.Name = "Defense_" + i.ToString(CultureInfo.InvariantCulture);
            var slot = go.GetComponent<PanelMenuSquadDefenseObject>();
            // LoadSlots uses the list position as the slot number, which holds only while each
            // clone carries this component; a skipped clone would shift the later ones down by
            // one.
            if (slot is null) continue;
            slot.InitSlot(i, 0.6f);
            defense.Add(slot);
        }
        gridDefense.Reposition();
    }

    static string Loc(string k) => Liveops.LocalizedText.Get(k);

    public void EnableDefense(int index, ePlayerCharacter id, eGameMode mode, UIManager.eCharacterButtonState state)
    {
        slotIndex = index;
        slotID = id;
        modeVersus = mode == eGameMode.VERSUS_DEFENSE;
        if (labelTitle is not null) labelTitle.Text = Loc(modeVersus ? "k_SQ_DEFENSE_VS" : "k_SQ_DEFENSE_AL");
        // SendMessage looks the handler up by this text, so renaming either method on
        // PanelMenuSquad means changing it here too.
        InputFunction = modeVersus ? "OnButton_SelectVersusDefense" : "OnButton_SelectAllianceDefense";
        buttonState = state;
        // Comes last because the repaint reads slotIndex and modeVersus set above.
        RefreshDefense();
    }

    public void RefreshDefense()
    {
        if (modeVersus) LoadVersusDefense();
        else LoadAllianceDefense();
    }

    public void LoadVersusDefense() => LoadSlots(DefenseSquads.Versus, versus: true);
    public void LoadAllianceDefense() => LoadSlots(DefenseSquads.Alliance, versus: false);

    void LoadSlots(List<ePlayerCharacter>? squad, bool versus)
    {
        // Without player data the level counts as 0 for the unlock check.
        int level = GameManager.PlayerData?.Level ?? 0;
        var unlocks = BalanceData.Unlocks;
        for (int i = 0; i < defense.Count; i++)
        {
            bool active = i == slotIndex;
            // A squad list may be missing or shorter than the row; the slots past its end count as
            // empty.
            var c = squad is not null && i < squad.Count ? squad[i] : ePlayerCharacter.None;
            // Three cases: an occupied slot shows its character, even if its level lock would
            // still apply; an empty one is open in alliance mode or once unlocked; otherwise it
            // shows the level that opens it. With three versus defenders, slots 0 to 2 show them,
            // and slot 3 depends on GetSlotUnlocked(3, level).
            if (!DefenseSquads.IsEmpty(c)) defense[i].EnableDefense(c, active);
            else if (!versus || (unlocks?.GetSlotUnlocked(i, level) ?? false)) defense[i].EnableDefense(active);
            else defense[i].EnableDefense(unlocks?.GetSlotLevelUnlocked(i) ?? DefaultLockedLevel, active);
        }
    }

    public override void Update(PlayerCharacterData? squadData, PlayerCharacterStatData? statData, SquadCard? squadObj)
    {
        if (statData is null) return;
        // The weapon's atlas picture when the layout has one, else its short text mark.
        if (spriteWeapon is not null) spriteWeapon.SpriteName = Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject.GetWeaponSprite(statData.Weapon);
        if (labelWeapon is not null) labelWeapon.Text = spriteWeapon is null ? SquadCard.GetWeaponGlyph(statData.Weapon) : "";
        if (spriteWeaponRarity is not null) spriteWeaponRarity.Color = Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject.GetBackgroundGradientColor(statData.Rarity, true);
        if (labelRating is not null) labelRating.Text = squadData is null ? "0" : statData.GetCombatRating(squadData.Level).ToString(CultureInfo.InvariantCulture);
        var squad = modeVersus ? DefenseSquads.Versus : DefenseSquads.Alliance;
        var rival = DefenseSquads.AllianceRival();
        // A paid rival supplies both the alliance count and the minimum. Without one the pair is 8
        // and 0, so the minimum cannot block a removal.
        int count = modeVersus ? DefenseSquads.Count(squad) : rival is { IsPaid: true } ? rival.characterDataList?.Count ?? 0 : Slots;
        int min = modeVersus ? 1 : rival is { IsPaid: true } ? rival.CharMin : 0;
        // The character must be owned and either idle or the very occupant of this slot.
        bool eligible = squadData is not null && (!squadData.StatusData.bIsActive || squadData.CharID == slotID);
        bool active;
        // The caption and colour keep their last values here, which does not show because the
        // button is hidden.
        if (!eligible) active = false;
        else if (squad is not null && squad.Contains(squadData!.CharID))
        {
            if (labelSelect is not null) labelSelect.Text = Loc("k_BUTTON_REMOVE");
            SquadLooks.Named(spriteSelect, "button_red");
            // Strictly greater, since the count still includes the one to be removed: with a
            // minimum of 1, two defenders allow a removal and a single one does not.
            active = count > min;
        }
        else
        {
            if (labelSelect is not null) labelSelect.Text = Loc("k_BUTTON_SELECT");
            SquadLooks.Named(spriteSelect, "button_green");
            active = true;
        }
        // Must be stored before UpdateDefenseButtons runs, because that method reads the field as
        // well as its argument.
        buttonActive = active;
        if (labelRemoveDesc is not null)
            labelRemoveDesc.Text = modeVersus ? Loc("k_VS_DEF_MIN") : rival is not null ? string.Format(CultureInfo.InvariantCulture, Loc("k_RIVAL_DEF_MIN"), rival.CharMin) : "";
        // The notice appears only when the minimum is what blocks removing this slot's own
        // character, not when the selection is busy elsewhere or not owned.
        SquadTween.Show(objRemove, !active && squadData is not null && squadData.CharID == slotID && min >= count);
        UpdateDefenseButtons(active);
    }

    /// <summary>The select button shows only while allowed and the first dock holds a character.</summary>
    public void UpdateDefenseButtons(bool active)
    {
        var team = GameManager.PersistentData.CurrentCharacters;
        // Both flags must hold, so a caller can hide the button with false but cannot force it on
        // with true against the rule found by Update.
        SquadTween.Show(buttonSelect, active && buttonActive && team.Count > 0 && team[0] != ePlayerCharacter.None);
    }

    public void OnButton_Select()
    {
        if (PanelMenuSquad.Instance is { } s) s.SendMessage(InputFunction);
    }
}
