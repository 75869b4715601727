namespace Qorvanguard.Game.Liveops.StarterPack;

/// <summary>The remote configuration file: {"packs": [offer...]}.</summary>
public sealed class StarterPackWrapper
{
    public List<StarterPackOffer>? packs;
}
