/*
 * Groups owned/unowned chance pairs into one list per rarity, each empty rather than null until
 * filled.
 */
namespace Qorvanguard.Game.Rewards;

/// <summary>Owned and unowned chances per rarity.</summary>
public class OwnedUnOwned
{
    public List<OwnedUnOwnedProbablity> common = [];
    public List<OwnedUnOwnedProbablity> rare = [];
    public List<OwnedUnOwnedProbablity> epic = [];
    public List<OwnedUnOwnedProbablity> legendary = [];
}
