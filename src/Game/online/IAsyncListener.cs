namespace Qorvanguard.Game.Online;

/// <summary>An online module: it adds its handlers to the facade's static events when made, and can take them away.</summary>
public interface IAsyncListener
{
    void SubscribeListener();
    void UnSubscribeListener();
    string callTag { get; }
}
