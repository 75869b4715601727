using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>
/// The squad screen as the menu tutorials and the heal lessons guide it: its cards, docks, buttons and bars, and
/// the screen's own input-blocking layer (shown while an upgrade runs and while a lesson holds the screen).
/// </summary>
public sealed partial class PanelMenuSquad : ITutorialSquadScreen
{
    GameObject? blockPanel;

    /// <summary>
    /// A transparent cover over the squad screen's own controls, under the tutorial overlay: the controls a lesson
    /// lifts above the overlay stay tappable while the rest of the screen is not. Hidden until shown.
    /// </summary>
    public GameObject BlockPanel
    {
        get
        {
            if (blockPanel is not null && blockPanel) return blockPanel;
            var go = new GameObject("Block");
            go.Transform.SetParent(Transform, false);
            var cover = go.AddComponent<UISprite>();
            cover.SpriteName = "Blank";
            cover.Color = Color.Black;
            cover.Stretch = true;
            // Clear enough to see through, not so clear that the touch router treats it as faded out.
            cover.Alpha = 0.01f;
            go.AddComponent<UICollider>();
            go.SetActive(false);
            return blockPanel = go;
        }
    }

    void ShowBlockPanel(bool on)
    {
        if (on || blockPanel is not null) BlockPanel.SetActive(on);
    }

    int ITutorialSquadScreen.SquadState => (int)_state;
    GameObject? ITutorialSquadScreen.BlockPanel => BlockPanel;
    GameObject? ITutorialSquadScreen.GetStorySquadObject(ePlayerCharacter id) => GetStorySquadObject(id)?.GameObject;
    GameObject? ITutorialSquadScreen.GetHealButton(ePlayerCharacter id) => GetStorySquadObject(id)?.buttonHeal;
    GameObject? ITutorialSquadScreen.StoryDocksGrid => storyPanel?.gridDocks?.GameObject;
    GameObject? ITutorialSquadScreen.EnemyWeapon => storyPanel?.spriteEnemyWeapon?.Transform.Parent?.GameObject;
    GameObject? ITutorialSquadScreen.StorySelectButton => storyPanel?.buttonSelect;
    GameObject? ITutorialSquadScreen.UpgradeButton => basePanel?.buttonUpgrade;
    void ITutorialSquadScreen.OpenUpgrade()
    {
        if (!upgradeActive) ToggleUpgrade(true, false);
    }
    GameObject? ITutorialSquadScreen.CardCountBar => basePanel?.barCards?.Transform.Parent?.GameObject;
    GameObject? ITutorialSquadScreen.ScoutRewards => scoutPanel?.labelReward?.GameObject;
    GameObject? ITutorialSquadScreen.ScoutSelectButton => scoutPanel?.buttonSelect?.GameObject;
    UICollider? ITutorialSquadScreen.CloseHealOrReviveCollider => null;
    bool ITutorialSquadScreen.SidesSliding => SubPanels.Any(p => p.IsShown && p.Sliding);

    /// <summary>The select button's pulse (a scale tween on it, when it has one) is held still while a lesson points elsewhere.</summary>
    void ITutorialSquadScreen.SetSelectPulse(bool on)
    {
        if (storyPanel?.buttonSelect?.GetComponent<TweenScale>() is { } pulse) pulse.Enabled = on;
    }

    /// <summary>The card's upgrade arrow bobs to call for the tap; the upgrade lesson points at the dock instead.</summary>
    void ITutorialSquadScreen.SetCardArrows(ePlayerCharacter id, bool on)
    {
        if (GetStorySquadObject(id)?.Card?.spriteUpgradeArrow is { } arrow)
            foreach (var tween in arrow.GameObject.GetComponents<Tweener>()) tween.Enabled = on;
    }

    /// <summary>
    /// The upgrade marker of the card docked in <paramref name="dock"/>; a tap on it opens that character's upgrade,
    /// as the card's own upgrade button does (a docked card takes no taps of its own).
    /// </summary>
    GameObject? ITutorialSquadScreen.GetDockUpgradeObject(int dock)
    {
        if (storyPanel is not { } story || dock < 0 || dock >= story.docks.Count) return null;
        if (story.docks[dock].Docked?.Card is not { gameObjectUpgrade: { } marker } card) return null;
        // The marker's own box is a thin strip across the card's middle, its bar and arrow hang at the card's foot:
        // a tap where the hand's fingertip shows missed the strip and undocked the card. The whole card answers.
        var face = marker.Transform.Parent?.Find("Background")?.GetComponent<UIWidget>() ?? marker.GetComponent<UIWidget>();
        var collider = marker.GetComponent<UICollider>() ?? marker.AddComponent<UICollider>();
        if (face is not null) collider.Size = face.Size;
        collider.Enabled = true;
        var button = marker.GetComponent<PanelInputButton>() ?? marker.AddComponent<PanelInputButton>();
        button.inputTarget = card.GameObject;
        button.inputFunction = nameof(card.OnButton_Upgrade);
        return marker;
    }
}
