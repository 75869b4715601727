namespace Qorvanguard.Game.Backend.Nimbrel.Achievements;

/// <summary>A goal's reward: the reply's object as it came (no data when the reply's value was null).</summary>
public class Reward
{
    public Dictionary<string, object?>? data;

    public Reward() { }

    public static Reward Create(Dictionary<string, object?>? reward_data) => new() { data = reward_data };
}
