namespace Qorvanguard.Engine;

public sealed class EngineOptions
{
    /// <summary>Root of every writable folder.</summary>
    public string? DataRoot { get; init; }
    /// <summary>The built-in content folder; default: "content" beside the executable.</summary>
    public string? ContentRoot { get; init; }
    /// <summary>When set, game, unscaled and real time all advance by this each frame; without a window the default is 1/30 s.</summary>
    public float? FixedFrameTime { get; init; }
    /// <summary>
    /// The seed of the random source (<see cref="Rand"/>). Without one a run on a fixed frame time starts from
    /// <see cref="EngineHost.FixedFrameSeed"/>, so it repeats; a run on the wall clock draws unseeded.
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>
    /// Keeps the resources and the default atlas already loaded in the process: the game's one host starts after
    /// workers have read them ahead, where a host made after another one (tests) starts afresh.
    /// </summary>
    public bool KeepLoadedResources { get; init; }
}
