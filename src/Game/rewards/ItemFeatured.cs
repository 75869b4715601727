using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rewards;

/// <summary>A featured character of a chest: its chance and amount range.</summary>
public sealed class ItemFeatured(ePlayerCharacter character, float probability, RangeMinMax range)
{
    public ePlayerCharacter charID = character;
    public float probablity = probability;
    public RangeMinMax countRange = range;
}
