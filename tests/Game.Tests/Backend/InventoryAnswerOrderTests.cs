/*
 * Sets two answers about one fighter's cards against each other and checks which copy the client
 * shows. Each case gives the account one card, wraps the live transport in a gate, sends a request
 * whose answer the gate keeps, then sends a second change and waits for its event. Only then is
 * the gate opened and the stale answer awaited. The client's map is compared with fixed values,
 * and a second inventory object filled from the server must show the same.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>
/// Answers of the player's inventory overtaken on the way, on the stand-in: the server applies a change, its answer
/// is held back while a later change is answered, then it arrives. The client keeps the newer copy.
/// </summary>
[Trait("Category", "BackendInventory")]
public sealed class InventoryAnswerOrderTests : BackendClientTest
{
    /// <summary>The real transport, holding back the answers of the requests a test picks until it lets them go.</summary>
    sealed class HeldAnswers(IWebTransport inner, Func<string, bool> holds) : IWebTransport
    {
        /// <summary>
        /// Continuations run elsewhere, so Release returns at once and does not run the waiting
        /// request's remaining code on the test's own thread.
        /// </summary>
        readonly TaskCompletionSource gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
        int applied;

        /// <summary>Held requests the server has answered (and so applied).</summary>
        public int Applied => Volatile.Read(ref applied);

        public void Release() => gate.TrySetResult();

        /// <summary>
        /// The choice to hold is made from the path alone, so the query plays no part. The request
        /// itself goes out at once; only its reply waits.
        /// </summary>
        public async Task<WebResponseData> SendAsync(WebRequestData request, CancellationToken cancel)
        {
            bool hold = holds(new Uri(request.Url).AbsolutePath);
            var reply = await inner.SendAsync(request, cancel).ConfigureAwait(false);
            if (!hold) return reply;
            // Counted after the inner reply is in and before the wait, so Applied == 1 tells the
            // test that the server is done with the held request while the client has not yet seen
            // the answer.
            Interlocked.Increment(ref applied);
            // The gate stays open once released. The last read of the test relies on this: in the
            // list cases its path is one that is held too.
            await gate.Task.WaitAsync(cancel).ConfigureAwait(false);
            return reply;
        }
    }

    const string Data = "ITEMCUSTOMDATA";

    /// <summary>
    /// Waits for the catalogue's event, because the test looks fighters up by name in Items
    /// straight afterwards.
    /// </summary>
    NBInventory Catalogue()
    {
        var catalogue = new NBInventory();
        catalogue.Refresh();
        RunUntilReal(() => Events.Names.Contains("OnGlobalInventoryRetrieved"), 15, "the catalogue");
        return catalogue;
    }

    /// <summary>
    /// Compares with a list of one, so a different event or a second one for the same tag fails
    /// too.
    /// </summary>
    void Done(string tag, string expected) => Assert.Equal([expected], Await(tag));

    public static TheoryData<string> Overtaken => new()
    {
        "a credit's answer, read before the record was written",
        "an item update's answer, read before a credit",
        "a list, read before the record was written",
        "a list, read before another fighter's first cards",
    };

    [Theory]
    [MemberData(nameof(Overtaken))]
    public void An_answer_overtaken_by_a_later_one_never_brings_back_what_the_later_one_changed(string road)
    {
        var catalogue = Catalogue();
        var user = Created("username", "ord");
        var inventory = new NBUserInventory(user);
        var scout = catalogue.Items.Single(i => i.Name == "ch_Hathra").Id;
        var other = catalogue.Items.Single(i => i.Name == "ch_Tobbrin").Id;
        string first = NewTag();
        inventory.AcquireItem(scout, 1, first);
        Done(first, "OnUserInventoryItemAcquired");
        var item = inventory.items[scout];
        string away = NewTag();
        // Gives the record a known old value: a stale answer carries "away", which can be told
        // from the "home" written later.
        item.UpdateState(user, new Dictionary<string, string> { [Data] = "away" }, null, null, away);
        Done(away, "OnUserInventoryItemUpdated");

        string itemPath = "/" + scout.ToString(NBManager.GUID_FORMAT_STRING);
        // Picks the one request to hold by the end of its path. The later change of the same case
        // ends differently, so it passes the gate and is answered first.
        Func<string, bool> holds = road switch
        {
            _ when road.StartsWith("a credit", StringComparison.Ordinal) => p => p.EndsWith("/acquire", StringComparison.Ordinal),
            _ when road.StartsWith("an item update", StringComparison.Ordinal) => p => p.EndsWith(itemPath, StringComparison.Ordinal),
            _ => p => p.Contains("/inventory/user/", StringComparison.Ordinal) && p.EndsWith("/list", StringComparison.Ordinal),
        };
        var held = new HeldAnswers(WebRequest.Transport, holds);
        WebRequest.Transport = held;

        // The held request, applied by the server; then the later change, answered first.
        string late = NewTag(), later = NewTag();
        string lateEvent, laterEvent;
        // Only a delegate: nothing is sent until write() runs, after the server has answered the
        // held request. Two cases replace it below.
        Action write = () => item.UpdateState(user, new Dictionary<string, string> { [Data] = "home" }, null, null, later);
        Action credit = () => inventory.AcquireItem(scout, 1, later);
        switch (road)
        {
            case "a credit's answer, read before the record was written":
                inventory.AcquireItem(scout, 1, late);
                (lateEvent, laterEvent) = ("OnUserInventoryItemAcquired", "OnUserInventoryItemUpdated");
                break;
            case "an item update's answer, read before a credit":
                item.UpdateState(user, new Dictionary<string, string> { [Data] = "home" }, null, null, late);
                write = credit;
                (lateEvent, laterEvent) = ("OnUserInventoryItemUpdated", "OnUserInventoryItemAcquired");
                break;
            case "a list, read before another fighter's first cards":
                inventory.Refresh(late);
                write = () => inventory.AcquireItem(other, 3, later);
                (lateEvent, laterEvent) = ("OnUserInventoryRetrieved", "OnUserInventoryItemAcquired");
                break;
            default:
                inventory.Refresh(late);
                (lateEvent, laterEvent) = ("OnUserInventoryRetrieved", "OnUserInventoryItemUpdated");
                break;
        }
        // Without this wait the later change could reach the server first, and the held answer
        // would then not be stale.
        RunUntilReal(() => held.Applied == 1, 15, "the server's answer to the held request");
        write();
        Done(later, laterEvent);
        held.Release();
        // The stale answer must be fully handled before the maps are compared, or the check would
        // pass without having tested it.
        Done(late, lateEvent);

        (string?, long, long) Shown(NBUserInventory of) =>
            (of.items[scout].Attribs![Data], of.items[scout].units, of.items.TryGetValue(other, out var o) ? o.units : 0);
        // Record, cards of the first fighter, cards of the second. The acquire in the setup gives
        // 1; a credit in the case makes it 1 + 1 = 2. The case with another fighter writes no
        // record, so "away" stays and the 3 new cards must survive the older list.
        var expected = road switch
        {
            "a list, read before another fighter's first cards" => ("away", 1L, 3L),
            "a list, read before the record was written" => ("home", 1L, 0L),
            _ => ("home", 2L, 0L),
        };
        Assert.Equal(expected, Shown(inventory));
        // What the server holds, read afresh.
        var fresh = new NBUserInventory(new NBUser("username", user.id!));
        string read = NewTag();
        fresh.Refresh(read);
        Done(read, "OnUserInventoryRetrieved");
        Assert.Equal(expected, Shown(fresh));
        // The map's own entry still hears its item's answers: a list takes no entry's place.
        Assert.Same(item, inventory.items[scout]);
    }
}
