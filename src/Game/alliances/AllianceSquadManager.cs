namespace Qorvanguard.Game.Alliances;

/// <summary>The alliance defence squads; ready once initialised (the player is in no clan until the online layer says so).</summary>
public class AllianceSquadManager
{
    public bool IsReady { get; private set; }

    public void Initialize() => IsReady = true;
}
