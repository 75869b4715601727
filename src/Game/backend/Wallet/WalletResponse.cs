namespace Qorvanguard.Game.Backend;

/// <summary>A wallet reply (list, credit, debit): "wallet", else "updated_wallet", merged into the user's own wallet.</summary>
public sealed class WalletResponse(BaseRequest request, NBWallet wallet, string successEvent, string failureEvent) : BaseResponse(request)
{
    public override void Parse(string? output)
    {
        var change = request as WalletChangeRequest;
        if (!ParseOrFail(output, Nimbrel.Events.Wallet.RaiseEvent, failureEvent))
        {
            // A reply that did not read says nothing of the change: it counts as lost.
            if (err_code != NBException.SERVER_ERROR) change?.RaiseAnswered(false, err_code, err_str);
            return;
        }
        var w = raw_data!.ContainsKey("wallet") ? raw_data.Map("wallet") : raw_data.Map("updated_wallet");
        if (w == null) { RaiseInvalid(Nimbrel.Events.Wallet.RaiseEvent, failureEvent); return; }
        wallet.update(w);
        // The change is settled before the wallet's answer is heard: a listener adding the unsettled changes to
        // the backend's amounts must not count this one twice.
        change?.RaiseAnswered(true, 0, null);
        Nimbrel.Events.Wallet.RaiseEvent(successEvent, wallet, request.TAG);
    }
}
