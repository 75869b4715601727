using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Rewards;

/// <summary>
/// The price of an expedition brought back at once, paid as part of its claim: a local profile's is taken from the
/// wallet before the claim's save, which then holds both; an account's is saved with the claim under a change id
/// chosen first and debited under that id only once the claim is on disk. A start that finds the price still saved
/// with its claim (a kill before its debit was written down) debits it then, under the same id, so a kill at any
/// moment leaves either the expedition out and the gems kept, or the expedition claimed and its price paid once.
/// </summary>
public static class ScoutingRecall
{
    public const string Sink = "SCOUTING_SKIP";

    /// <summary>The marker of a recall's debit in the wallet's outbox, which keeps it once applied.</summary>
    public static string Marker(eScoutNode node) => "recall:" + node;

    /// <summary>
    /// Before the claim: a local profile's price is taken now (null returned, true when it was covered); an account's
    /// gets the id its debit will carry (returned, the wallet untouched), when the wallet covers it.
    /// </summary>
    public static bool Prepare(Currency price, out NodeCache.RecallPrice? recall)
    {
        recall = null;
        if (GameManager.PlayerData?.Wallet is not { } wallet || price.Amount < 1) return false;
        if (!WalletOutbox.InUse) return wallet.AttemptDebit(price.Type, price.Amount, Sink, 1, null, false, null, null, ePlayerCharacter.None);
        if (!wallet.IsDebitPossible(price.Type, price.Amount, out _)) return false;
        recall = new NodeCache.RecallPrice(Guid.NewGuid().ToString(NBManager.GUID_FORMAT_STRING), price.Type, price.Amount);
        return true;
    }

    /// <summary>
    /// The claim holding the price is on disk: the debit is written down under its id (the wallet's outbox then owns
    /// it) and the mark leaves the node. A debit the outbox already holds is not taken again.
    /// </summary>
    public static void Pay(NodeCache node)
    {
        if (node.Recall is not { } recall) return;
        if (!WalletOutbox.InUse)
        {
            // Signed out since: kept for a start signed in as the account.
            EngineLog.Warning("Scouting: the recall's price waits for the account's sign-in");
            return;
        }
        if (!WalletOutbox.Holds(recall.Id) && GameManager.PlayerData?.Wallet is { } wallet)
        {
            bool taken;
            using (WalletOutbox.BeginHeld(recall.Id, Marker(node.NodeID)))
                taken = wallet.AttemptDebit(recall.Currency, recall.Amount, Sink, 1, null, false, null, null, ePlayerCharacter.None);
            if (!taken) EngineLog.Warning("Scouting: the wallet no longer covers the recall's price of " + recall.Amount + " " + recall.Currency);
        }
        node.MarkRecall(null);
        GameManager.RequestSave(false, false);
    }

    /// <summary>A start: a recall saved with its claim whose debit was never written down is paid now.</summary>
    public static void Settle(NodeCache node)
    {
        if (node.Recall is not { } recall || !WalletOutbox.InUse) return;
        if (!WalletOutbox.Holds(recall.Id))
            EngineLog.Info("Scouting: the recall of " + node.NodeID + " was claimed before its price was written down: paid now");
        Pay(node);
    }
}
