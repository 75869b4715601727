namespace Qorvanguard.Game.Liveops.Native;

/// <summary>
/// The entry points of the maker's native library "kxplugins". Every call is fire-and-forget: nothing is read back,
/// so a replacement only has to accept the calls with their arguments and in their order.
/// </summary>
public interface INativePlugins
{
    void _InitializePluginsManagerWithBlockedDevices(string? gameId, string? blockedDevices);
    void _InitializePluginsManager(string? gameId);
    void _SetDebugFlag(int value);
    void _InitializeKXA(string? gameId, string? kxaCheckUrl, string? defaultUrlToSendKXA, string? configDataForInit);
    void _SetCustomHeadersForKXA(string? jsonArrayOfHeaders);
    void _SendEvent(string? eventName, string? subEvent, string? currencyName, string? currencyValue, string? accountBalance);
    void _SetNBUserId(string? nbUserId);
    void _OnPause();
    void _OnResume();
    void _OnApplicationQuit();
    void _PrintNativeLog(string? msg);
}
