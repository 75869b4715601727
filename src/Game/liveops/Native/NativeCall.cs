namespace Qorvanguard.Game.Liveops.Native;

/// <summary>One call into the native library as the recorder saw it: its number in the run, the function and its texts.</summary>
public sealed record NativeCall(long Sequence, string Function, IReadOnlyList<string?> Args)
{
    public string? Arg(int index) => index < Args.Count ? Args[index] : null;
}
