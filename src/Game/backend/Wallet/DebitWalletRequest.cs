namespace Qorvanguard.Game.Backend;

public sealed class DebitWalletRequest(NBWallet wallet, IDictionary<string, float> currencies, string? TAG, string? requestId = null)
    : WalletChangeRequest(wallet, currencies, "debit", TAG, requestId)
{
    public override bool ProcessResponse(string? output)
    {
        new WalletResponse(this, wallet, "OnWalletDebitSuccess", "OnWalletDebitFailed").Parse(output);
        return true;
    }
}
