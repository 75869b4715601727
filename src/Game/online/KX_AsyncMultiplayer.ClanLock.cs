/*
 * Asks for the clan's lock or gives it back, and mirrors what the server answers in lockData of
 * the player's clan. AcquireLock and ReleaseLock only send; results arrive through the hub
 * handlers, which hear nothing until RegisterClanLockHandlers(true) has run. A grant and a refusal
 * can both name a holder and two times, from which a KX_ClanLock is built for the listeners. The
 * tag given to a request comes back with its answer and ties the two together.
 */
using Qorvanguard.Game.Backend;
using LockHub = Qorvanguard.Game.Backend.Nimbrel.Events.Groups.Lock;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The clan lock: a lease one member takes before changing the clan's shared data. The record here is advisory; the
/// server refuses shared writes from anyone but the holder and keeps the same grace the record counts down.
/// </summary>
public sealed partial class KX_AsyncMultiplayer
{
    public static event Action<KX_ClanLock?>? OnAcquireClanLockSuccessEvent;
    /// <summary>
    /// Carries the current holder's lock, or null when the refusal names none, then the error code,
    /// its text and the request's tag.
    /// </summary>
    public static event Action<KX_ClanLock?, int, string?, string?>? OnAcquireClanLockFailureEvent;

    /// <summary>Shortest lease asked for; anything shorter would run out before a write round-trip completes.</summary>
    public const long MinLockSeconds = 30;
    public const long DefaultLockSeconds = 60;

    /// <summary>
    /// A lease under the minimum becomes the default, not the minimum: 10, 0 or -5 give 60, while
    /// 30 stays 30 and 600 stays 600. No upper limit is applied here.
    /// </summary>
    public static long LockTimeout(long timeDurationSec) => timeDurationSec < MinLockSeconds ? DefaultLockSeconds : timeDurationSec;

    public void AcquireLock(long timeDurationSec, string? tag)
    {
        // Without a player, clan or backend user the call ends silently: nothing is sent and
        // neither event is raised.
        if (!PlayerExists || !InClan || PlayerBackendUser is not { } user) return;
        // Taken before the lambda, so the request names the clan held at the time of the call even
        // if the player's clan changes before it runs.
        var c = player!.clan;
        SendClan(tag, () => KX_Clan.Create(c)!.Lock(user, LockTimeout(timeDurationSec), tag));
    }

    public void ReleaseLock(string? tag)
    {
        if (!PlayerExists || !InClan || PlayerBackendUser is not { } user) return;
        var c = player!.clan;
        SendClan(tag, () => KX_Clan.Create(c)!.Unlock(user, tag));
    }

    /// <summary>
    /// A time the answer leaves out is recorded as -1, which keeps it apart from a real 0.
    /// </summary>
    static long LockTime(IReadOnlyDictionary<string, long> times, string key) => times.TryGetValue(key, out long v) ? v : -1;

    KX_User? ListedMember(string? userName) => string.IsNullOrEmpty(userName) ? null : player?.clan?.GetMember(userName);

    void OnGroupLockSuccess(NBUserGroup group, NBUser holder, Dictionary<string, long> times, string? tag)
    {
        Log("OnGroupLockSuccess " + group.IdToString() + " tag " + tag);
        // Only the player's own clan gets the record, and it is stored before the event below so
        // that listeners read the new lock.
        if (PlayerExists && group is NBClan c && MemberOf(c) && player!.clan is { } held)
            held.lockData = KX_ClanLock.Create(ListedMember(holder.attribs.GetValueOrDefault("username")), LockTime(times, "end_time"), LockTime(times, "remaining_time"), tag);
        OnSuccess(times, tag);
        OnAcquireClanLockSuccessEvent?.Invoke(player?.clan?.lockData);
    }

    void OnGroupLockFailed(NBException e, string? tag)
    {
        Log("OnGroupLockFailed " + e.Message + " tag " + tag);
        Fail(e, tag);
        OnAcquireClanLockFailureEvent?.Invoke(RefusedLock(e.extra_data, tag), e.err_code, e.err_str, tag);
    }

    /// <summary>The holder's lock a refusal names: stored in the player's clan when he has one, with the times read before the holder.</summary>
    internal KX_ClanLock? RefusedLock(Dictionary<string, object?>? extra, string? tag)
    {
        if (extra == null) return null;
        KX_ClanLock? made = null;
        NBUser? holder = null;
        long end = -1, remaining = -1;
        foreach (var (k, v) in extra)
        {
            if (k == "lock_time" && v is Dictionary<string, object?> { Count: > 0 } t)
            {
                // Only a value that arrives as a long counts; one of any other type leaves the -1
                // in place.
                if (t.GetValueOrDefault("end_time") is long e1) end = e1;
                if (t.GetValueOrDefault("remaining_time") is long r1) remaining = r1;
            }
            else if (k == "cur_owner" && v is Dictionary<string, object?> attrs)
            {
                holder = new NBUser();
                // UpdateAttribs is given the attributes nested under "attribs", so the bare map is
                // wrapped first.
                holder.UpdateAttribs(new Dictionary<string, object?> { ["attribs"] = attrs });
                if (PlayerExists && InClan)
                    made = player!.clan!.lockData = KX_ClanLock.Create(ListedMember(attrs.GetValueOrDefault("username") as string), end, remaining, tag);
            }
        }
        // A player without a clan has nowhere to store the lock, so it is built from the refusal's
        // own user attributes and only returned.
        if (made == null && holder != null) made = KX_ClanLock.Create(KX_User.Create(holder), end, remaining, tag);
        return made;
    }

    void OnGroupUnlockSuccess(NBUserGroup group, NBUser holder, string? tag)
    {
        Log("OnGroupUnlockSuccess " + group.IdToString() + " tag " + tag);
        // An unlock of another clan leaves the player's own lock record alone, though listeners
        // are still told.
        if (PlayerExists && group is NBClan c && MemberOf(c)) player!.clan?.ReleaseLock();
        OnSuccess(holder, tag);
        OnReleaseClanLockSuccessEvent?.Invoke(tag);
    }

    void OnGroupUnlockFailed(NBException e, string? tag) => Failed("OnGroupUnlockFailed", e, tag, OnReleaseClanLockFailureEvent);

    void RegisterClanLockHandlers(bool on)
    {
        // Call with true once per matching false: a second true would subscribe each handler
        // again, and one answer would then be processed twice.
        if (on)
        {
            LockHub.OnGroupLockSuccess += OnGroupLockSuccess; LockHub.OnGroupLockFailed += OnGroupLockFailed;
            LockHub.OnGroupUnlockSuccess += OnGroupUnlockSuccess; LockHub.OnGroupUnlockFailed += OnGroupUnlockFailed;
        }
        else
        {
            LockHub.OnGroupLockSuccess -= OnGroupLockSuccess; LockHub.OnGroupLockFailed -= OnGroupLockFailed;
            LockHub.OnGroupUnlockSuccess -= OnGroupUnlockSuccess; LockHub.OnGroupUnlockFailed -= OnGroupUnlockFailed;
        }
    }
}
