using Qorvanguard.Engine;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>The alliance events lobby, opened over HOME by the home's lobby button and closed by back from its first page.</summary>
public sealed partial class PanelMenuAlliance
{
    public PanelMenuAllianceEvents? panelEvents;

    public bool LobbyShown => panelEvents is { Active: true } p && p.GameObject.ActiveSelf;

    /// <summary>The home's lobby button: a member opens the lobby.</summary>
    public void OnButton_AllianceLobby()
    {
        Sound("Button");
        if (InTransition || stateTransition || !HasJoinedClan || _state != eAllianceState.HOME) return;
        OpenLobby();
    }

    /// <summary>Made from its template at its first opening, when it starts on its own; each later opening looks again.</summary>
    public void OpenLobby()
    {
        if (panelEvents is null && Resources.Load<GameObject>(PanelMenuAllianceEvents.Template) is { } t)
        {
            panelEvents = EngineObject.Instantiate(t, Transform).GetComponent<PanelMenuAllianceEvents>();
            if (panelEvents is null) return;
            panelEvents.GameObject.Name = "Events";
            panelEvents.InitMenu();
            panelEvents.ShowFirst();
            return;
        }
        panelEvents?.EnableMenu();
    }

    public void CloseLobby()
    {
        if (panelEvents is { Active: true } p) p.DisableMenu(0);
    }

    /// <summary>Back while the lobby shows: a step back inside it, and from its first page back to HOME. True when the lobby took it.</summary>
    bool BackFromLobby()
    {
        if (!LobbyShown) return false;
        if (panelEvents!.AtFirstPage) CloseLobby();
        else PanelMenuAllianceEvents.OnAllianceEventBack();
        return true;
    }
}
