namespace Qorvanguard.Engine.Tests.Fixtures;

/// <summary>Message targets with and without an argument; one of them private, as the engine calls any.</summary>
public sealed class Receiver : GameBehaviour
{
    public readonly List<string> Got = [];

    public void Hit() => Got.Add("Hit()");
    public void Hit(int amount) => Got.Add("Hit(" + amount + ")");
    void Named(string who) => Got.Add("Named(" + who + ")");
    public void Fail() => throw new InvalidOperationException("receiver failed");
    public void Pick() => Got.Add("Pick()");
    public void Pick(string? text) => Got.Add("Pick(" + text + ")");
}
