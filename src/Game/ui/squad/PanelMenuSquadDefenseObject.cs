using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;
using SquadState = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>One defence slot: a defender's card, an open slot ("SELECT"/"OPEN") or a locked one ("LVL n"); green border on the slot being edited.</summary>
public class PanelMenuSquadDefenseObject : GameBehaviour
{
    public const string Template = "Prefabs/UI/Menu/PanelMenuSquadDefenseObject";
    /// <summary>The engine's green (0, 1, 0, 1) of the edited slot's border.</summary>
    public static readonly Color Green = new(0, 255, 0);

    public UILabel? labelUnlock;
    public UISprite? spriteUnlock, spriteBorder;
    public GameObject? objSquad;
    public SquadCard? squadObject;
    int _index;

    public int Index => _index;
    public virtual float Offset => -30f;
    public string Text => labelUnlock is { } l && l.GameObject.ActiveSelf ? l.Text : "";
    public bool LockShown => spriteUnlock is { } s && s.GameObject.ActiveSelf;
    public bool Edited => spriteBorder is { } b && b.Color == Green;

    /// <summary>Gives the slot its defender's card, under the slot's card holder, and its index.</summary>
    public void InitSlot(int index, float scale)
    {
        var card = SquadCard.Create((objSquad ?? GameObject).Transform, "Card");
        if (card is not null) LeaveTap(card);
        InitDefense(index, card, scale);
    }

    /// <summary>
    /// Who takes a tap on a filled slot. The squad screen's slot has no touch of its own, so its defender's card
    /// takes it and selects the defender, as a list card does in the other squad states; an empty slot's card is
    /// hidden and a tap there does nothing.
    /// </summary>
    protected virtual void LeaveTap(SquadCard card) => card.inputFunction = nameof(SquadCard.OnButton_Select);

    public void InitDefense(int i, SquadCard? card, float scale)
    {
        squadObject = card;
        _index = i;
        if (objSquad is not null) objSquad.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    static string Loc(string k) => Liveops.LocalizedText.Get(k);

    public virtual void EnableDefense(ePlayerCharacter id, bool active)
    {
        if (squadObject is not null)
        {
            squadObject.InitSquad(id, !active);
            squadObject.EnableSquadDefense(active, true);
        }
        Label(active ? Loc("k_BUTTON_SELECT") : null, 0f);
        SquadTween.Show(spriteUnlock, false);
        SetActive(active);
    }

    public virtual void EnableDefense(int unlock, bool active)
    {
        squadObject?.DisableSquad();
        Label("LVL " + unlock.ToString(CultureInfo.InvariantCulture), Offset);
        SquadTween.Show(spriteUnlock, true);
        SetActive(active);
    }

    public virtual void EnableDefense(bool active)
    {
        squadObject?.DisableSquad();
        Label(Loc(active ? "k_BUTTON_SELECT" : "k_BUTTON_OPEN"), 0f);
        SquadTween.Show(spriteUnlock, false);
        SetActive(active);
    }

    void Label(string? text, float y)
    {
        if (labelUnlock is null) return;
        labelUnlock.GameObject.SetActive(text is not null);
        if (text is null) return;
        labelUnlock.Text = text;
        labelUnlock.Transform.LocalPosition = new Vector3(0f, y, 0f);
    }

    public void SetActive(bool active)
    {
        if (spriteBorder is not null) spriteBorder.Color = active ? Green : Color.White;
    }

    public SquadState CardState => squadObject?.State ?? SquadState.NONE;
}
