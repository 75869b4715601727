namespace Qorvanguard.Game.Rewards;

/// <summary>Chances of an owned and of an unowned character.</summary>
public class OwnedUnOwnedProbablity
{
    public int ownedPercentage;
    public int unOwnedProbablity;

    public OwnedUnOwnedProbablity() { }

    public OwnedUnOwnedProbablity(int owned, int unOwned)
    {
        ownedPercentage = owned;
        unOwnedProbablity = unOwned;
    }

    public OwnedUnOwnedProbablity GetCopy() => new(ownedPercentage, unOwnedProbablity);
}
