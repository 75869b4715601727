/*
 * Announces wallet results through static events that RaiseEvent selects by name. The three
 * success events share one signature, as do the three failure events, so the casts cannot tell a
 * debit from a credit and the name alone decides who hears the result. Handlers run before
 * RaiseEvent returns.
 */
namespace Qorvanguard.Game.Backend.Nimbrel.Events;

/// <summary>Outcomes of the wallet refresh, debit and credit; the wallet is the user's own, updated in place.</summary>
public static class Wallet
{
    /// <summary>
    /// The event passes a wallet and a tag but no amount, so a handler that needs the change must
    /// compare with a figure it noted earlier.
    /// </summary>
    public static event Action<NBWallet, string?>? OnWalletUpdated;
    public static event Action<NBException, string?>? OnWalletUpdateFailed;
    public static event Action<NBWallet, string?>? OnWalletDebitSuccess;
    public static event Action<NBException, string?>? OnWalletDebitFailed;
    public static event Action<NBWallet, string?>? OnWalletCreditSuccess;
    public static event Action<NBException, string?>? OnWalletCreditFailed;

    public static void RaiseEvent(string? event_name, params object?[] args)
    {
        EventLog.Raising(event_name);
        switch (event_name)
        {
            case "OnWalletUpdated": OnWalletUpdated?.Invoke((NBWallet)args[0]!, (string?)args[1]); break;
            case "OnWalletUpdateFailed": OnWalletUpdateFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnWalletDebitSuccess": OnWalletDebitSuccess?.Invoke((NBWallet)args[0]!, (string?)args[1]); break;
            case "OnWalletDebitFailed": OnWalletDebitFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
            case "OnWalletCreditSuccess": OnWalletCreditSuccess?.Invoke((NBWallet)args[0]!, (string?)args[1]); break;
            case "OnWalletCreditFailed": OnWalletCreditFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
        }
    }
}
