namespace Qorvanguard.Game.Backend;

/// <summary>A wallet reply (list, credit, debit): "wallet", else "updated_wallet", merged into the user's own wallet.</summary>
public sealed class WalletResponse(BaseRequest request, NBWallet wallet, string successEvent, string failureEvent) : BaseResponse(request)
{
    public override void Parse(string? output)
    {
        if (!ParseOrFail(output, Nimbrel.Events.Wallet.RaiseEvent, failureEvent)) return;
        var w = raw_data!.ContainsKey("wallet") ? raw_data.Map("wallet") : raw_data.Map("updated_wallet");
        if (w == null) { RaiseInvalid(Nimbrel.Events.Wallet.RaiseEvent, failureEvent); return; }
        wallet.update(w);
        Nimbrel.Events.Wallet.RaiseEvent(successEvent, wallet, request.TAG);
    }
}
