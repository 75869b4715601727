using Qorvanguard.Engine;

namespace Qorvanguard.Game.Platform;

/// <summary>Host of the plug-in layer's timed routines and owner of the plug-in data folder.</summary>
public static class KXEngineManager
{
    public static string GetKXPluginsDataFolderPath() => App.ApplicationDataFolder + "/vantrogames";
}
