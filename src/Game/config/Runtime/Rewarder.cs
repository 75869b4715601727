using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Components;

namespace Qorvanguard.Game.Config.Runtime;

/// <summary>Drives timed rewards fed by a <see cref="Timer"/> and reports availability once per enabling and then on change.</summary>
public class Rewarder : GameBehaviour, ITimer
{
    public List<IReward> rewards = [];
    public ConfigEvent<bool> RewardAvaliblity = new();
    public ConfigEvent<IEnumerable<IReward>> RewardDelivery = new();
    public Poller poller = new();

    public bool rewardsAvaliable => rewards.Any(r => r.IsDeliverable);

    protected override void Awake() =>
        poller.Add(this, r => r.rewardsAvaliable, null, available => RewardAvaliblity.Invoke(available));

    protected override void OnEnable()
    {
        Initialize();
        EngineLog.Info("Loaded : " + rewards.Count + ", rewardsAvaliable= " + (rewardsAvaliable ? "True" : "False"));
        RewardAvaliblity.Invoke(rewardsAvaliable);
    }

    void Initialize()
    {
        var group = rewards.OfType<IGroupInitializer>().ToList();
        foreach (var g in group) if (!g.IsInitialized) InitializeRewards(g, group);
    }

    public void InitializeRewards(IGroupInitializer reward, IEnumerable<IGroupInitializer> all) => reward.Initialize(all);

    public void TimelyUpdate(double deltaSeconds)
    {
        Initialize();
        foreach (var r in rewards) r.Advance(deltaSeconds);
        poller.Poll(false);
    }

    public void ClaimAvaliablity()
    {
        if (rewardsAvaliable) RewardDelivery.Invoke(rewards.Where(r => r.IsDeliverable).ToList());
    }

    public void Attempt(string parameter)
    {
        foreach (var r in rewards.ToList()) r.Attempt(parameter);
    }

    public void Claim(bool cancel)
    {
        foreach (var r in rewards.ToList()) r.Claim(cancel);
    }
}
