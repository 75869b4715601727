namespace Qorvanguard.Game.Alliances;

/// <summary>
/// The alliance defence squads; ready once initialised (the player is in no clan until the online layer says so).
/// Until the rival war exists it answers as a manager with no rival event: nothing selected, no rival data or
/// history, no participation; resetting, starting a rival event and checking defenders do nothing.
/// </summary>
public class AllianceSquadManager
{
    public bool IsReady { get; private set; }

    public void Initialize() => IsReady = true;

    /// <summary>The rival event the alliance screens show; none while no rival war runs.</summary>
    public object? SelectedEvent => null;
    public bool HasRivalData => false;
    public bool HasRivalHistory => false;
    public bool IsParticipatedInRival => false;

    public void Reset() { }

    /// <summary>Selects the running rival event; false: there is none to select.</summary>
    public bool InitRivalEvent() => false;

    public void CrossCheckDefenders() { }
}
