using System.Runtime.InteropServices;

namespace Qorvanguard.Engine.Tests;

/// <summary>
/// Memory a thread freed in the middle of its arena stays resident until it is trimmed: a burst of small native
/// blocks freed behind one still in use (so the arena's end cannot shrink) is given back by the trim. A burst
/// freed at the arena's end goes back as it is freed once the free ends are bounded, even after a large freed block
/// would have raised the C library's own threshold above the burst.
/// </summary>
[Collection(nameof(NativeHeapTrimTests))]
public sealed unsafe class NativeHeapTrimTests
{
    static long ResidentKb() =>
        long.Parse(File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal)).Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);

    [Fact]
    public void AFreedBurst_IsGivenBack()
    {
        if (!NativeHeapTrim.Available) return; // not glibc: nothing to give back through it
        long before = 0, after = 0;
        var thread = new Thread(() =>
        {
            const int Blocks = 48 * 1024, Size = 1024;
            var blocks = new nint[Blocks];
            for (int i = 0; i < Blocks; i++)
            {
                blocks[i] = (nint)NativeMemory.Alloc(Size);
                new Span<byte>((void*)blocks[i], Size).Fill(1);
            }
            void* pin = NativeMemory.Alloc(Size);
            for (int i = 0; i < Blocks; i++) NativeMemory.Free((void*)blocks[i]);
            before = ResidentKb();
            Assert.True(NativeHeapTrim.Trim());
            after = ResidentKb();
            NativeMemory.Free(pin);
        });
        thread.Start();
        thread.Join();
        // 48 MB were freed; at least half of it must leave the resident set.
        Assert.True(before - after >= 24 * 1024, $"resident {before} kB before the trim, {after} kB after");
    }

    [Fact]
    public void AFreedBurstAtAThreadArenasEnd_GoesBack_OnceTheEndsAreBounded()
    {
        if (!NativeHeapTrim.BoundFreeEnds()) return; // not glibc: no such bound
        const int Blocks = 12 * 1024, Size = 4096, Large = 30 << 20;
        using SemaphoreSlim filled = new(0), free = new(0), freed = new(0);
        var thread = new Thread(() =>
        {
            // Everything the frees below call is run once first: the compiler's own blocks would land above the burst.
            void* first = NativeMemory.Alloc(64);
            filled.Release(); free.Wait(); freed.Release(); free.Wait();
            // A large block, mapped on its own and freed: unbounded, the C library's threshold for giving back an
            // arena's free end rises to twice its size, above the burst's.
            void* large = NativeMemory.Alloc(Large);
            new Span<byte>(large, Large).Fill(1);
            NativeMemory.Free(large);
            var blocks = new nint[Blocks];
            for (int i = 0; i < Blocks; i++)
            {
                blocks[i] = (nint)NativeMemory.Alloc(Size);
                new Span<byte>((void*)blocks[i], Size).Fill(1);
            }
            filled.Release();
            free.Wait();
            // Last first: each block joins the arena's free end; even the trim leaves that end alone.
            for (int i = Blocks - 1; i >= 0; i--) NativeMemory.Free((void*)blocks[i]);
            NativeHeapTrim.Trim();
            freed.Release();
            NativeMemory.Free(first);
        });
        thread.Start();
        filled.Wait(); free.Release(); freed.Wait(); free.Release();
        // The resident size is read on this thread, whose reads allocate in an arena of their own.
        filled.Wait();
        long before = ResidentKb();
        free.Release();
        freed.Wait();
        long after = ResidentKb();
        thread.Join();
        // 48 MB were freed at the arena's end; at least half of it must leave the resident set.
        Assert.True(before - after >= 24 * 1024, $"resident {before} kB with the burst, {after} kB after its frees and a trim");
    }
}

/// <summary>The tests read the whole process's resident size: no other test may allocate meanwhile.</summary>
[CollectionDefinition(nameof(NativeHeapTrimTests), DisableParallelization = true)]
public sealed class ResidentSizeCollection;
