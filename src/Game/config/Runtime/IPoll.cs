namespace Qorvanguard.Game.Config.Runtime;

public interface IPoll
{
    void PollState(bool updateWithPrevious);
}
