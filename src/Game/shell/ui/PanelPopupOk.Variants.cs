using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Ui.Squad;
using Weapon = Qorvanguard.Game.Rules.Characters.CharacterStatData.WeaponType;

namespace Qorvanguard.Game.Shell;

/// <summary>The fight-information and weapon-advantage forms of the one-button popup ("PanelSelectFight", "PanelSoloTeam").</summary>
public partial class PanelPopupOk
{
    public const string EnemyTemplate = "Prefabs/UI/Menu/PanelMenuSquadEnemyObject";

    public UIGrid? enemiesGrid;
    public UILabel? labelRating;
    public UISprite? spriteGlow;
    public Color colorDefault = Color.White;
    public Color colorAdvantage = new(80, 200, 90);
    public Color colorDisadvantage = new(220, 70, 60);
    public PanelMenuSquadLegendObject? playerLegend;
    public List<PanelMenuSquadEnemyObject> enemies = [];

    /// <summary>The story screen's selected scenario; none until the story screen exists.</summary>
    public static Func<ScenarioInfoData>? SelectedScenario { get; set; }

    /// <summary>The legend's highlight colour and the weapon whose arrow it shows (NONE: no arrow).</summary>
    public Color LegendColor { get; private set; } = Color.White;
    public Weapon ArrowWeapon { get; private set; }
    public Weapon SelectedWeapon { get; private set; }

    /// <summary>The fight information: three enemy widgets filled by the squad screen's loader, and the scenario's rating.</summary>
    public void ShowPopup(ScenarioInfoData infoData, PopupCallback? callback)
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Popup", false);
        enemies.Clear();
        if (enemiesGrid is not null)
        {
            foreach (var e in UIGridExtension.PopulateChilds<PanelMenuSquadEnemyObject>(enemiesGrid, EnemyTemplate, 3, null))
            {
                e.GameObject.Name = "Enemy_" + enemies.Count.ToString(CultureInfo.InvariantCulture);
                e.DisableEnemy();
                enemies.Add(e);
            }
        }
        SquadStoryPanel.LoadEnemies(infoData, enemies, enemiesGrid);
        if (labelRating is not null) labelRating.Text = infoData._combatRating.ToString(CultureInfo.InvariantCulture);
        _callback = callback;
    }

    /// <summary>The weapon advantage of a character against the selected scenario's main weapon.</summary>
    public void ShowPopup(PlayerCharacterData? data, PlayerCharacterStatData statData, PopupCallback? callback)
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Popup", false);
        var main = SelectedScenario?.Invoke().weaponMain ?? Weapon.NONE;
        (LegendColor, ArrowWeapon) = AdvantageLook(statData.Weapon, main, colorDefault, colorAdvantage, colorDisadvantage);
        SelectedWeapon = statData.Weapon;
        if (spriteGlow is not null) spriteGlow.Color = LegendColor;
        if (playerLegend is not null)
        {
            playerLegend.colorSelected = LegendColor;
            playerLegend.SelectArrow(ArrowWeapon);
            playerLegend.Select(SelectedWeapon);
        }
        SetWarning(false);
        _callback = callback;
    }

    /// <summary>Neutral: no arrow; favourable: the character's weapon in the advantage colour; unfavourable: the scenario's weapon in the disadvantage colour.</summary>
    public static (Color Color, Weapon Arrow) AdvantageLook(Weapon own, Weapon main, Color neutral, Color good, Color bad)
    {
        int a = CharacterStatData.GetWeaponAdvantage(own, main);
        return a switch
        {
            > 0 => (good, own),
            < 0 => (bad, main),
            _ => (neutral, Weapon.NONE),
        };
    }
}
