namespace Qorvanguard.Engine.Tests.Fixtures;

/// <summary>Copies a template of its own while it is itself being made (constructor) and as it wakes.</summary>
public sealed class Spawner : GameBehaviour
{
    /// <summary>What a new spawner copies in its constructor and in its Awake; none when null.</summary>
    public static GameObject? OnMake, OnWake;

    public GameObject? Target, Self;
    [NonTemplate] public GameObject? Made, Woken;

    public Spawner()
    {
        if (OnMake is { } t) Made = EngineObject.Instantiate(t);
    }

    protected override void Awake()
    {
        if (OnWake is { } t) Woken = EngineObject.Instantiate(t);
    }
}
