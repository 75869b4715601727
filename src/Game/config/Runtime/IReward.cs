namespace Qorvanguard.Game.Config.Runtime;

public interface IReward
{
    double ElapseDuration { get; set; }
    object Amount { get; }
    string Type { get; }
    bool IsDeliverable { get; }
    void Attempt(string parameter);
    void Claim(bool skip);
    void Reset();
    void Advance(double deltaSeconds);
    void Deliver();
}
