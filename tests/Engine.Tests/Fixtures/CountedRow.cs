namespace Qorvanguard.Engine.Tests.Fixtures;

/// <summary>A row that counts how often it is constructed and finalised, with a value its copy makes anew.</summary>
public sealed class CountedRow : GameBehaviour
{
    static int constructed, finalised;
    public static int Constructed => Volatile.Read(ref constructed);
    public static int Finalised => Volatile.Read(ref finalised);

    public int hp = 1;
    public Loadout gear = new();

    public CountedRow() => Interlocked.Increment(ref constructed);

    ~CountedRow() => Interlocked.Increment(ref finalised);
}
