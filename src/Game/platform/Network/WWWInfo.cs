using Qorvanguard.Engine;

namespace Qorvanguard.Game.Platform.Network;

/// <summary>Holds one web request the plug-in manager keeps until it is asked to dispose it.</summary>
public sealed class WWWInfo(WebRequest? www)
{
    public WebRequest? www = www;
    public bool isDisposed;

    public void Dispose()
    {
        www?.Abort();
        www?.Dispose();
        www = null;
        isDisposed = true;
    }
}
