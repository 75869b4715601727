using Qorvanguard.Engine;

namespace Qorvanguard.Game.Tests.Config;

/// <summary>A component with members and methods for bound references to reach.</summary>
public sealed class Probe : GameBehaviour
{
    public int number;
    public string text = "";
    public string? path;
    public List<int> items = [];
    public object? payload;
    public readonly List<string> seen = [];

    /// <summary>Every write is recorded, so a test sees which records acted.</summary>
    public string Mark { get => ""; set => seen.Add(value); }

    public void Hit(string what) => seen.Add(what);
    public void Fail() => throw new InvalidOperationException("bound call failed");
}
