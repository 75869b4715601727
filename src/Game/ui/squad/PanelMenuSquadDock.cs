using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>A team dock: holds the docked character's card and fades its highlight in when it is the dock to fill next.</summary>
public sealed class PanelMenuSquadDock : GameBehaviour
{
    public const string Template = "Prefabs/UI/Menu/PanelMenuSquadDock";

    public GameObject? gridCharacter;
    public UIWidget? hilight;
    bool _state, _tutorialActive;

    /// <summary>Raised for the trade screen's docks after the squad screen's event.</summary>
    public static event Action<PanelMenuSquadDock>? OnTradeDockSelectEvent;

    public bool state => _state;
    public bool TutorialActive { get => _tutorialActive; set => _tutorialActive = value; }
    public SquadCard? Docked { get; private set; }

    public void Hilight(bool on)
    {
        if (_state == on) return;
        _state = on;
        SquadTween.Fade(hilight, on ? 1f : 0f, 0.3f);
    }

    public void OnSelect()
    {
        if (_tutorialActive) return;
        PanelMenuSquad.RaiseSquadDockSelect(this);
        OnTradeDockSelectEvent?.Invoke(this);
    }

    /// <summary>Puts the character's card in the dock, as tall as the dock's inner panel lets it be (its name stays readable), with its upgrade marker when ready.</summary>
    public void Fill(ePlayerCharacter c, bool upgradeReady)
    {
        ClearCards();
        var parent = gridCharacter?.Transform ?? Transform;
        Docked = SquadCard.Create(parent, "Docked");
        if (Docked is null) return;
        Docked.inputFunction = "";
        Docked.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        Docked.InitSquad(c, true);
        SquadTween.Show(Docked.spriteUpgradeArrow, upgradeReady);
        if (Docked.GetComponent<UICollider>() is { } col) col.Enabled = false;
    }

    public void ClearCards()
    {
        if (Docked is not null) DestroyNow(Docked.GameObject);
        Docked = null;
    }

    internal static void ResetForTests() => OnTradeDockSelectEvent = null;
}
