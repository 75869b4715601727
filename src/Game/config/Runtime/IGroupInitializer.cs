namespace Qorvanguard.Game.Config.Runtime;

public interface IGroupInitializer
{
    bool IsInitialized { get; }
    void Initialize(IEnumerable<IGroupInitializer> rewards);
}
