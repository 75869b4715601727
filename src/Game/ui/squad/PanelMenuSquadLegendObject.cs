/*
 * Recolours the legend's entries and shows at most one arrow, matching each array by position to
 * the weapon's enum value less one, so both arrays must be filled in enum order.
 */
using Qorvanguard.Engine;
using WeaponType = Qorvanguard.Game.Rules.Characters.CharacterStatData.WeaponType;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>The weapon legend: one entry per weapon (SWORD .. HAND), the selected one coloured, an arrow at one of them.</summary>
public sealed class PanelMenuSquadLegendObject : GameBehaviour
{
    public static readonly Color colorDeselected = Color.FromFloats(0.25f, 0.25f, 0.25f, 1f);

    public UISprite[] spriteSelected = [];
    public UISprite[] spriteArrow = [];
    public Color colorSelected = Color.FromFloats(0.75f, 0.75f, 0.75f, 1f);
    public int selectedIndex, arrowIndex;

    public void Select(WeaponType w)
    {
        selectedIndex = (int)w - 1;
        for (int i = 0; i < spriteSelected.Length; i++) spriteSelected[i].Color = i == selectedIndex ? colorSelected : colorDeselected;
    }

    public void SelectArrow(WeaponType w)
    {
        // NONE becomes -1, which no loop index equals, so every arrow is hidden; a weapon of value
        // 3 shows spriteArrow[2].
        arrowIndex = w == WeaponType.NONE ? -1 : (int)w - 1;
        for (int i = 0; i < spriteArrow.Length; i++) SquadTween.Show(spriteArrow[i], i == arrowIndex);
    }
}
