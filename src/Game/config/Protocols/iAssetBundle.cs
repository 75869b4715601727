namespace Qorvanguard.Game.Config.Protocols;

/// <summary>Read like <see cref="iWeb"/>: XML from a URL.</summary>
public class iAssetBundle : iWeb { }
