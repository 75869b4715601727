using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>A request to the stand-in's fault route, read as a wallet reply (the route answers wallet-shaped).</summary>
public sealed class FaultProbeRequest(string kind, string key, NBWallet wallet, string tag, REQ_TYPE type = REQ_TYPE.HTTP_GET)
    : BaseRequest(type, "fault/{0}/{1}", tag)
{
    public override string GetURL() => "fault/" + NBUrl.EscapeSegment(kind) + "/" + NBUrl.EscapeSegment(key);

    public override bool ProcessResponse(string? output)
    {
        new WalletResponse(this, wallet, "OnWalletUpdated", "OnWalletUpdateFailed").Parse(output);
        return true;
    }
}
