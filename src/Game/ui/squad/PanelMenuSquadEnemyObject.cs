using System.Globalization;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>An enemy preview icon: portrait, weapon and count ("x3"); a negative count hides it.</summary>
public sealed class PanelMenuSquadEnemyObject : GameBehaviour
{
    public UISprite? spriteCharacter, spriteWeapon;
    public UILabel? labelWeapon, labelCount;

    /// <summary>The weapon as shown: its icon's sprite name, else its text mark.</summary>
    public string Weapon => spriteWeapon is { } s && s.GameObject.ActiveSelf ? s.SpriteName : labelWeapon?.Text ?? "";
    public string Count => labelCount?.Text ?? "";

    public void EnableEnemy(string character, Rules.Characters.CharacterStatData.WeaponType weapon, int count)
    {
        if (count < 0) { DisableEnemy(); return; }
        if (spriteCharacter is not null) spriteCharacter.SpriteName = character.Length > 0 && UIAtlas.Default.Contains(character) ? character : "IconSkull";
        SquadLooks.ShowWeapon(spriteWeapon, labelWeapon, weapon);
        if (labelCount is not null) labelCount.Text = count >= 1 ? "x" + count.ToString(CultureInfo.InvariantCulture) : "";
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public void DisableEnemy()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }
}
