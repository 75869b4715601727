using Qorvanguard.Game.Config.Protocols;

namespace Qorvanguard.Game.Liveops.StarterPack;

/// <summary>The built-in chain of starter packs, overlaid by the remotely delivered "Configs/_StarterPacks.txt".</summary>
public sealed class StarterPackSO
{
    public static string AssetPath = "Configs/_StarterPacks";

    public List<StarterPackOffer> packs = [];

    /// <summary>Takes the remote file's list when it parses and has one; otherwise keeps the built-in list.</summary>
    public void Load()
    {
        var wrapper = new iCDNJSON().GetObject<StarterPackWrapper>(AssetPath + ".txt");
        if (wrapper?.packs != null) packs = wrapper.packs;
    }
}
