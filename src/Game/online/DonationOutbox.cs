using System.Globalization;
using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Platform.Utilities;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The clan donations the backend has not yet answered, kept in "donation-outbox.json" in the data folder. A donation
/// is written here, with the reward it earns, before its call leaves under a change id; its reward is queued once the
/// backend took the card, and the donation leaves the file once the save holds that reward. One whose answer was lost
/// (a kill, an outage) is sent again with the same id at the next login: the backend answers a donation it took
/// before as taken, without a second card, so the reward is paid exactly once; one it refuses for good earns nothing.
/// </summary>
public static class DonationOutbox
{
    public const string FileName = "donation-outbox.json";
    // The tag of a donation sent again by a later start: its answer is the outbox's alone.
    const string ResendTag = "donation-outbox/";

    /// <summary>One donation: the donor, the request, the asker, the card (catalogue id and name), units and reward.</summary>
    public sealed record Entry(string Id, string User, string RequestId, string Asker, string ItemId, string ItemName, long Units, int Gold, int Xp);

    // The calls of this run awaiting their answer are kept by tag: a donation that could not be written down is still paid.
    static readonly OutboxCalls<Entry> calls = new(FileName, "Donation",
        e => !string.IsNullOrEmpty(e.Id) && !string.IsNullOrEmpty(e.User) && !string.IsNullOrEmpty(e.RequestId) && !string.IsNullOrEmpty(e.ItemId) && e.Units > 0,
        e => e.Id, e => e.User);

    /// <summary>The account's donations not yet settled, oldest first.</summary>
    public static IReadOnlyList<Entry> Pending(string? user) => calls.Pending(user);

    /// <summary>The gold and experience one card of this fighter earns its donor (none for a fighter not owned).</summary>
    public static (int Gold, int Xp) RewardOf(string? itemName)
    {
        var who = string.IsNullOrEmpty(itemName) ? Rules.Characters.ePlayerCharacter.None : UIManager.CharacterOf(itemName);
        if (who == Rules.Characters.ePlayerCharacter.None || GameManager.PlayerData?.GetCharacter(who) is not { } owned) return (0, 0);
        if (BalanceData.Calculations?.m_XpCalc.GetDonatedReward(owned.Rarity, 1) is not { } reward) return (0, 0);
        return ((int)Math.Clamp((long)reward.goldReward * AllianceQORPlayerStats.OneTimeDonationQuantity, 0, int.MaxValue), (int)Math.Clamp(reward.xpReward, 0, int.MaxValue));
    }

    /// <summary>Writes the donation down before its call leaves under the entry's id; the call's tag finds it again.</summary>
    public static Entry Record(string user, string requestId, string asker, string itemId, string itemName, long units, string? tag)
    {
        var (gold, xp) = RewardOf(itemName);
        var entry = new Entry(Guid.NewGuid().ToString(NBManager.GUID_FORMAT_STRING), user, requestId, asker, itemId, itemName, units, gold, xp);
        if (!calls.Add(entry, tag)) EngineLog.Warning("Donation: the card for " + requestId + " is sent without a record a later start could settle");
        return entry;
    }

    /// <summary>Sends every unsettled donation of the account again under its id; the number sent.</summary>
    public static int Resend(KX_AsyncMultiplayer facade, string? user)
    {
        int sent = 0;
        foreach (var e in Pending(user))
        {
            if (calls.InFlight(e)) continue;
            if (Store.PurchaseDelivery.InSave(e.Id))
            {
                calls.Remove(e);
                continue;
            }
            var tag = ResendTag + e.Id;
            if (!calls.Resending(e, tag)) continue;
            if (facade.ResendDonation(e, tag)) sent++;
            else calls.Forget(tag);
        }
        if (sent > 0) EngineLog.Info("Donation: " + sent.ToString(CultureInfo.InvariantCulture) + " unanswered donation(s) sent again");
        return sent;
    }

    /// <summary>Whether the call of this tag is a donation sent again by a later start (its answer goes nowhere else).</summary>
    public static bool IsResend(string? tag) => tag?.StartsWith(ResendTag, StringComparison.Ordinal) == true;

    /// <summary>The backend took the card (now or before, under the same id): the reward is queued and saved once.</summary>
    public static void Accepted(string? tag)
    {
        if (calls.Answered(tag) is { } e) Reward(e);
    }

    /// <summary>
    /// The backend refused the donation: for good (the request closed, not a member, no card), it earns nothing and
    /// leaves the file; a refused session or a lost call leaves it to be sent again.
    /// </summary>
    public static void Refused(string? tag, int code, string? codeText)
    {
        if (calls.Answered(tag) is { } e && code is 400 or 403 or 404 or 409 && !WalletOutbox.IsRetryable(code, codeText)) calls.Remove(e);
    }

    static void Reward(Entry e)
    {
        if (!Store.PurchaseDelivery.InSave(e.Id))
        {
            // Without the reward queue the donation waits for a start that has one.
            if (GameManager.ChestManager is not { } chests) return;
            var origin = LocalizedText.Get("k_REWARD_DONATION");
            var list = new List<Rewards.RewardData>();
            if (e.Gold > 0) list.Add(new(origin, Qorvanguard.Game.Rules.eRewardType.CURRENCY_SOFT, -1, e.Gold));
            if (e.Xp > 0) list.Add(new(origin, Qorvanguard.Game.Rules.eRewardType.EXPERIENCE, -1, e.Xp));
            if (list.Count > 0) chests.AddPendingRewards(list, false, false);
            // The queued reward and the mark of this donation reach the disk in one save: a save holding one
            // holds the other, so a later start neither pays it again nor misses it.
            if (!Store.PurchaseDelivery.Keep(e.Id)) return;
            EngineLog.Info("Donation: the reward of the card given to " + e.Asker + " is queued");
        }
        calls.Remove(e);
    }

    internal static void ResetForTests() => calls.Reset();
}
