namespace Qorvanguard.Game.Backend;

public sealed class CreditWalletRequest(NBWallet wallet, IDictionary<string, float> currencies, string? TAG, string? requestId = null)
    : WalletChangeRequest(wallet, currencies, "credit", TAG, requestId)
{
    public override bool ProcessResponse(string? output)
    {
        new WalletResponse(this, wallet, "OnWalletCreditSuccess", "OnWalletCreditFailed").Parse(output);
        return true;
    }
}
