namespace Qorvanguard.Game.Player.Progression;

/// <summary>A progress record with a status of its own.</summary>
interface IProgressRecord
{
    eStatus Status { get; set; }
}
