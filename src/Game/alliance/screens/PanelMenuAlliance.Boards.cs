using Qorvanguard.Engine;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>The alliance screen's board popup: made from its own template and opened on the rival war's boards.</summary>
public sealed partial class PanelMenuAlliance
{
    public PanelMenuAllianceLeaderBoard? panelPopupLeaderBoard;

    public static event Action<eRivalLBStates>? OnAllianceRivalLBEvent;
    public static void RaiseAllianceRivalLB(eRivalLBStates state) => OnAllianceRivalLBEvent?.Invoke(state);

    /// <summary>Made once under the screen, hidden until asked for.</summary>
    void InitBoards()
    {
        if (panelPopupLeaderBoard is null && Resources.Load<GameObject>(PanelMenuAllianceLeaderBoard.Template) is { } t)
        {
            panelPopupLeaderBoard = EngineObject.Instantiate(t, Transform).GetComponent<PanelMenuAllianceLeaderBoard>();
            if (panelPopupLeaderBoard is not null) panelPopupLeaderBoard.GameObject.Name = "LeaderBoard";
        }
        panelPopupLeaderBoard?.InitMenu();
        panelPopupLeaderBoard?.GameObject.SetActive(false);
        OnAllianceRivalLBEvent -= OnAllianceRivalLB;
        OnAllianceRivalLBEvent += OnAllianceRivalLB;
    }

    void DestroyBoards() => OnAllianceRivalLBEvent -= OnAllianceRivalLB;

    public void OnAllianceRivalLB(eRivalLBStates state)
    {
        if (!InTransition) panelPopupLeaderBoard?.EnablePopup(state);
    }
}
