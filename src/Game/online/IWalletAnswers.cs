namespace Qorvanguard.Game.Online;

/// <summary>
/// The backend's answers to wallet changes, carrying the tag of the request: the credit and debit success events
/// answer true; the credit and debit failure events and the server-error event answer false.
/// </summary>
public interface IWalletAnswers
{
    event Action<bool, string?>? Answered;
}
