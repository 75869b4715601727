namespace Qorvanguard.Game.Backend;

/// <summary>GET "wallet/{mode}/{id}".</summary>
public sealed class ListWalletRequest : BaseRequest
{
    public readonly NBWallet wallet;

    public ListWalletRequest(NBWallet wallet, string? TAG) : base("wallet/{0}/{1}", TAG) { this.wallet = wallet; }

    public override string GetURL() => "wallet/" + wallet.owner.Path;

    public override bool ProcessResponse(string? output)
    {
        new WalletResponse(this, wallet, "OnWalletUpdated", "OnWalletUpdateFailed").Parse(output);
        return true;
    }
}
