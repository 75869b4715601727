namespace Qorvanguard.Game.Rewards;

/// <summary>One item slot of a chest: the chance in percent that it pays out and what it can give.</summary>
public class NewGachaItem
{
    public int probablity;
    public List<NewGachaChoice> rewardChoices = [];
    public int TotalProbablity;

    public void AddReward(NewGachaChoice? choice)
    {
        if (choice is null) return;
        (rewardChoices ??= []).Add(choice);
        RefreshTotalProbablity();
    }

    public void RemoveReward(NewGachaChoice? choice)
    {
        if (choice is null) return;
        rewardChoices?.Remove(choice);
        RefreshTotalProbablity();
    }

    public void RefreshTotalProbablity() => TotalProbablity = rewardChoices?.Sum(c => c?.probablitiy ?? 0) ?? 0;
}
