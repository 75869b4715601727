namespace Qorvanguard.Game.Config.Runtime;

public interface ITimer
{
    void TimelyUpdate(double deltaSeconds);
}
