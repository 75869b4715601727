using Qorvanguard.Engine;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The owner of the game's online modules. So far it holds the module callback hub, through which the modules
/// report (which module, success, parameters) to each other; the start-up that creates the modules comes with
/// the online start-up.
/// </summary>
public sealed class AsyncGameManager : GameBehaviour
{
    public enum AsyncCallType { None = 0, AsyncInitilizer = 1, LoginHandler = 2, AsyncSaveData = 3, ErrorsHandlers = 4, MatchMaking = 5, ProfileScores = 6, Alliance = 7, UserInventory = 8 }

    public const string ISRestart = "isRestart";

    /// <summary>The module callback hub: (which module, success, parameters).</summary>
    public static event Action<AsyncCallType, bool, List<object?>>? AsyncModuleCallBackEvent;

    public static void RaiseModuleCallBack(AsyncCallType type, bool success, List<object?> parameters) =>
        AsyncModuleCallBackEvent?.Invoke(type, success, parameters);

    internal static void ResetForTests() => AsyncModuleCallBackEvent = null;
}
