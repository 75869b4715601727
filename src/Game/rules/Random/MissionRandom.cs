using Qorvanguard.Engine;

namespace Qorvanguard.Game.Rules.Random;

/// <summary>
/// The one seeded source of mission, scenario and wave generation. Missions are rebuilt from stored seed texts on
/// every device, so the sequence is binding: the subtractive generator below is reproduced bit for bit (signed
/// 32-bit arithmetic, double-precision scaling), and nothing else in the game draws from it.
/// </summary>
public static class MissionRandom
{
    const int M = int.MaxValue;
    const int SeedConstant = 161803398;

    static int _startSeed;
    // The generator state: 56 cells (cell 0 unused) and two cursors; null until the first Initialize.
    static int[]? _cells;
    static int _p, _q;

    public static int StartSeed => _startSeed;

    public static void Initialize(int newSeed)
    {
        _startSeed = newSeed;
        Reset();
    }

    /// <summary>Restarts the sequence from the start seed.</summary>
    public static void Reset()
    {
        _cells = new int[56];
        Seed(_cells, _startSeed);
        _p = 0;
        _q = 21;
    }

    /// <summary>A value in [0, num).</summary>
    public static int Next(int num)
    {
        if (_cells is null) return Rand.Range(0, num);
        return (int)(Unit() * num);
    }

    /// <summary>A value in [lo, hi) for lo the smaller and hi the larger argument; lo when both are equal (one draw is still spent).</summary>
    public static int Range(int a, int b)
    {
        int lo = Math.Min(a, b), hi = Math.Max(a, b);
        if (_cells is null) return Rand.Range(lo, hi);
        long span = (long)hi - lo;
        return (int)(lo + (long)(Unit() * span));
    }

    public static float Range(float a, float b)
    {
        double u = _cells is null ? Rand.Range(0f, 1f) : Unit();
        return (float)(a + u * ((double)b - a));
    }

    static double Unit() => RawDraw() * (1.0 / M);

    static int RawDraw()
    {
        var s = _cells!;
        if (++_p >= 56) _p = 1;
        if (++_q >= 56) _q = 1;
        int v = unchecked(s[_p] - s[_q]);
        if (v == M) v--;
        if (v < 0) v = unchecked(v + M);
        s[_p] = v;
        return v;
    }

    static void Seed(int[] s, int seed)
    {
        unchecked
        {
            int sub = seed == int.MinValue ? M : Math.Abs(seed);
            int mj = SeedConstant - sub;
            s[55] = mj;
            int mk = 1;
            for (int i = 1; i < 55; i++)
            {
                int ii = 21 * i % 55;
                s[ii] = mk;
                mk = mj - mk;
                if (mk < 0) mk += M;
                mj = s[ii];
            }
            for (int k = 0; k < 4; k++)
                for (int i = 1; i < 56; i++)
                {
                    s[i] -= s[1 + (i + 30) % 55];
                    if (s[i] < 0) s[i] += M;
                }
        }
    }

    internal static void ResetForTests()
    {
        _startSeed = 0;
        _cells = null;
        _p = _q = 0;
    }
}
