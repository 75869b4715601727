using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The signed-in player's connection after the start-up. A call lost on the way (no answer, no connection) and a
/// call refused for its secret or session (401) both mean the backend must be reached again: the player is told
/// once, and the facade signs in again by itself, with back-off, for as long as the player is signed in; once
/// signed in it sends the wallet's unacknowledged changes again and rejoins chat. The clan chat is kept the same
/// way: a join that was refused or lost is asked again with back-off (at most 4 s apart, beside a sign-in still
/// under way) while the player is signed in and in a clan.
/// </summary>
public sealed partial class KX_AsyncMultiplayer
{
    public const string ReconnectTag = "reconnect-sign-in";

    public enum ConnectionState { Online = 0, Lost = 1, SigningIn = 2 }

    public enum ChatState { Off = 0, Joining = 1, Joined = 2, Retrying = 3 }

    /// <summary>Seconds between tries, the last one repeated.</summary>
    internal static readonly double[] Backoff = [1, 2, 4, 8, 15, 30];

    // A sign-in that never answers is given up after this long and tried again.
    const double SignInBound = 30;

    ConnectionState connection;
    int connectionTries;
    double nextSignIn;
    int chatTries;
    double nextChatJoin;
    string? lastChatRefusal;
    // When the last sign-in after an outage was answered (real seconds since the start).
    float signedInAgainAt = float.NegativeInfinity;

    /// <summary>The player was signed in and the backend could not be reached or refused the session: told once per outage.</summary>
    public static event Action<string>? OnConnectionLostEvent;

    /// <summary>The facade signed in again by itself after an outage.</summary>
    public static event Action<string?>? OnSignedInAgainEvent;

    public ConnectionState Connection => connection;

    /// <summary>The clan chat's state: off (no clan, chat off or not signed in), joining, joined, or waiting to retry.</summary>
    public ChatState Chat
    {
        get
        {
            if (!KX_ServerLayer.bEnableChat || !bIsLoggedIn || !InClan) return ChatState.Off;
            if (chatHandler is { IsConnected: true }) return ChatState.Joined;
            if (bIsJoining) return ChatState.Joining;
            return ChatState.Retrying;
        }
    }

    /// <summary>Seconds until the next try to join chat while <see cref="Chat"/> is retrying (0 when none is waiting).</summary>
    public double ChatRetryInSeconds => Chat == ChatState.Retrying ? Math.Max(0, nextChatJoin - RealTime()) : 0;

    /// <summary>The chat's state as a line for the log and the screens.</summary>
    public string ChatStateText => Chat switch
    {
        ChatState.Retrying => "retrying in " + ChatRetryInSeconds.ToString("0", CultureInfo.InvariantCulture) + " s" + (lastChatRefusal is { } r ? " (" + r + ")" : ""),
        var s => s.ToString().ToLowerInvariant(),
    };

    static double Delay(int tries) => Backoff[Math.Clamp(tries, 0, Backoff.Length - 1)];

    /// <summary>Whether a failed call says the backend was not reached, or refused the caller's secret or session.</summary>
    internal static bool MeansConnectionLost(object? exception, int code, string? codeText)
    {
        if (WalletOutbox.IsRetryable(code, codeText)) return true;
        if (exception is not NBException e) return code == NBException.NO_NETWORK;
        if (e.err_code == NBException.NO_NETWORK) return true;
        var text = e.err_msg ?? "";
        return text.Contains("Cannot connect", StringComparison.OrdinalIgnoreCase) || BaseRequest.IsConnectionFailure(text)
            || text.Contains("Request aborted", StringComparison.Ordinal);
    }

    /// <summary>A failed call of the signed-in player (from the facade's failure path).</summary>
    void NoteFailure(object? exception, int code, string? codeText, string? tag)
    {
        // The start-up has its own watchdog and retries; this keeper takes over once the player plays.
        if (tag == ReconnectTag || !Shell.UIManager.InitializationComplete || !bIsLoggedIn || player == null || string.IsNullOrEmpty(userName)) return;
        if (!MeansConnectionLost(exception, code, codeText)) return;
        if (connection != ConnectionState.Online) return;
        // A call of the outage just ended, answered only now, is no new outage.
        if (exception is NBException { request: { time_start: > 0 } sent } && sent.time_start < signedInAgainAt) return;
        connection = ConnectionState.Lost;
        connectionTries = 0;
        nextSignIn = RealTime() + Delay(0);
        var why = WalletOutbox.IsRetryable(code, codeText) ? "refused (" + (codeText ?? code.ToString(CultureInfo.InvariantCulture)) + ")" : "lost";
        EngineLog.Warning("Online: the connection was " + why + "; signing in again as " + userName + " once the server answers");
        DisconnectChatServer();
        OnConnectionLostEvent?.Invoke(why);
    }

    /// <summary>
    /// A wallet change lost on the way, or refused for its session, while the player plays: it stays in the outbox
    /// and is sent again once signed in, so its caller is not answered yet (a purchase waits for its payment rather
    /// than failing while the backend may have taken it).
    /// </summary>
    bool HeldForResend(NBException exception) =>
        exception.request is WalletChangeRequest change && Shell.UIManager.InitializationComplete && bIsLoggedIn
        && MeansConnectionLost(exception, exception.err_code, exception.err_str) && WalletOutbox.IsPending(change.RequestId);

    /// <summary>
    /// The connection's and the chat's tries, from the facade's step. The chat does not wait for the sign-in: its
    /// join goes with the session the player holds, which outlives a restart of the server.
    /// </summary>
    void ReconnectStep()
    {
        double now = RealTime();
        switch (connection)
        {
            case ConnectionState.Lost when now >= nextSignIn:
                SignInAgain(now);
                break;
            case ConnectionState.SigningIn when now >= nextSignIn:
                // No answer within the bound: the try counts as failed.
                SignInFailed("no answer");
                break;
        }
        ChatKeeperStep(now);
    }

    /// <summary>
    /// Seconds between chat joins while they fail: a join refused at once costs nothing, and the chat comes back
    /// within this long of the server, however long it was gone.
    /// </summary>
    const double ChatRetryMax = 4;

    static double ChatDelay(int tries) => Math.Min(Delay(tries), ChatRetryMax);

    void SignInAgain(double now)
    {
        if (string.IsNullOrEmpty(userName) || loginType == KX_Login_Type.None)
        {
            connection = ConnectionState.Online;
            return;
        }
        RegisterEventHandlers();
        if (!InitialCheck(ReconnectTag, true))
        {
            connectionTries++;
            nextSignIn = now + Delay(connectionTries);
            return;
        }
        connection = ConnectionState.SigningIn;
        nextSignIn = now + SignInBound;
        EngineLog.Info("Online: signing in again as " + userName + " (try " + (connectionTries + 1).ToString(CultureInfo.InvariantCulture) + ")");
        GetUser(loginType, userName)!.Login(null, ReconnectTag);
    }

    void SignInFailed(string? why)
    {
        connectionTries++;
        double wait = Delay(connectionTries);
        connection = ConnectionState.Lost;
        nextSignIn = RealTime() + wait;
        EngineLog.Info("Online: signing in again failed (" + why + "), next try in " + wait.ToString(CultureInfo.InvariantCulture) + " s");
    }

    /// <summary>The answer to a sign-in of <see cref="SignInAgain"/>: the session is new, the player carries on.</summary>
    void SignedInAgain(NBUser user)
    {
        connection = ConnectionState.Online;
        signedInAgainAt = Time.RealtimeSinceStartup;
        connectionTries = 0;
        bIsLoggedIn = true;
        EngineLog.Info("Online: signed in again as " + userName);
        WalletOutbox.Resend(this, userName);
        DonationOutbox.Resend(this, userName);
        VersusOutbox.Resend(userName);
        // A squad change the outage left half sent is finished now rather than by the next start; one the start-up
        // has not yet read the characters for is finished by the start-up.
        if (Shell.UIManager.InitializationComplete && !Shell.GameManager.IsLocalProfile) SquadOutbox.Settle(userName);
        // The chat joins at once rather than after its back-off.
        chatTries = 0;
        nextChatJoin = 0;
        ReconnectChatIfClan();
        OnSignedInAgainEvent?.Invoke(userName);
    }

    void ChatKeeperStep(double now)
    {
        if (!Shell.UIManager.InitializationComplete || Chat != ChatState.Retrying || now < nextChatJoin || bIsJoining) return;
        nextChatJoin = now + ChatDelay(chatTries);
        chatTries++;
        EngineLog.Info("Chat: joining again (try " + chatTries.ToString(CultureInfo.InvariantCulture) + ")");
        if (chatHandler == null) JoinChatServer(null, null);
        else chatHandler.ReConnectChat();
    }

    /// <summary>A chat join refused or lost: the next try waits its back-off.</summary>
    void ChatJoinFailed(string? why)
    {
        lastChatRefusal = why;
        if (nextChatJoin <= RealTime()) nextChatJoin = RealTime() + ChatDelay(chatTries);
        EngineLog.Info("Chat: " + ChatStateText);
    }

    void ChatJoined()
    {
        chatTries = 0;
        lastChatRefusal = null;
    }
}
