using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards.Screens;
using Weapon = Qorvanguard.Game.Rules.Characters.CharacterStatData.WeaponType;

namespace Qorvanguard.Game.Versus.Screens;

/// <summary>
/// The weapon advantage wheel of the weapon information popup: the weapon's icon in the middle, its own background
/// white, the weapon it beats green and the one that beats it red. The six weapons form one cycle in which each
/// beats the next: sword, dagger, hammer and axe, polearm, hand, dual sword, and back to sword.
/// </summary>
public sealed class PanelMenuWeaponAdvDisWheel : GameBehaviour, ILayoutReadable
{
    static readonly Weapon[] Cycle = [Weapon.SWORD, Weapon.DAGGER, Weapon.HAMMERAXE, Weapon.POLEARM, Weapon.HAND, Weapon.SWORD_DUAL];

    public UISprite? spriteSwordBg, spriteDualSwordBg, spriteHandBg, spritePoleArmBg, spriteHammerBg, spriteDaggerBg, spriteMainIcon;
    public Color red = new(196, 64, 56), green = new(72, 168, 88), white = new(255, 255, 255);

    public void ReadLayout(LayoutSettings s)
    {
        if (s.TryColor("red", out var r)) red = r;
        if (s.TryColor("green", out var g)) green = g;
        if (s.TryColor("white", out var w)) white = w;
    }

    UISprite? Background(Weapon w) => w switch
    {
        Weapon.SWORD => spriteSwordBg,
        Weapon.DAGGER => spriteDaggerBg,
        Weapon.HAMMERAXE => spriteHammerBg,
        Weapon.POLEARM => spritePoleArmBg,
        Weapon.HAND => spriteHandBg,
        Weapon.SWORD_DUAL => spriteDualSwordBg,
        _ => null,
    };

    /// <summary>The weapon this one beats; none outside the six.</summary>
    public static Weapon Beats(Weapon w) => Array.IndexOf(Cycle, w) is var i and >= 0 ? Cycle[(i + 1) % Cycle.Length] : Weapon.NONE;

    /// <summary>The weapon that beats this one; none outside the six.</summary>
    public static Weapon BeatenBy(Weapon w) => Array.IndexOf(Cycle, w) is var i and >= 0 ? Cycle[(i + Cycle.Length - 1) % Cycle.Length] : Weapon.NONE;

    /// <summary>Colours the wheel for a weapon; a weapon outside the six hides the middle icon and leaves the backgrounds.</summary>
    public void Init(Weapon weaponType)
    {
        if (Array.IndexOf(Cycle, weaponType) < 0)
        {
            spriteMainIcon?.GameObject.SetActive(false);
            return;
        }
        if (spriteMainIcon is not null)
        {
            spriteMainIcon.GameObject.SetActive(true);
            spriteMainIcon.SpriteName = PanelMenuSquadObject.GetWeaponSprite(weaponType);
        }
        Tint(weaponType, white);
        Tint(Beats(weaponType), green);
        Tint(BeatenBy(weaponType), red);
    }

    void Tint(Weapon w, Color c)
    {
        if (Background(w) is { } bg) bg.Color = c;
    }
}
