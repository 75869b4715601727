namespace Qorvanguard.Game.Online;

/// <summary>
/// Where the game finds the online layer's services. Each slot is empty until the online layer exists; callers treat
/// an empty slot as "not logged in". Wallet answers are relayed through one static event, so listeners made before
/// the facade still hear it.
/// </summary>
public static class OnlineServices
{
    static IWalletAnswers? walletAnswers;

    public static IOnlineFacade? Facade { get; set; }
    public static IOnlineGameLayer? GameLayer { get; set; }
    public static IServerClock? ServerClock { get; set; }

    /// <summary>The facade's saved-data side (login, device id, the user's storage) that the save uses.</summary>
    public static ISavedDataFacade? SaveFacade { get; set; }

    /// <summary>The backend's wallet answers (success, tag), relayed from <see cref="WalletAnswers"/>.</summary>
    public static event Action<bool, string?>? WalletAnswered;

    public static IWalletAnswers? WalletAnswers
    {
        get => walletAnswers;
        set
        {
            if (walletAnswers != null) walletAnswers.Answered -= Relay;
            walletAnswers = value;
            if (walletAnswers != null) walletAnswers.Answered += Relay;
        }
    }

    public static bool IsInitialized => Facade?.IsInitialized == true;

    static void Relay(bool success, string? tag) => WalletAnswered?.Invoke(success, tag);

    internal static void ResetForTests()
    {
        WalletAnswers = null;
        WalletAnswered = null;
        Facade = null;
        GameLayer = null;
        ServerClock = null;
        SaveFacade = null;
    }
}
