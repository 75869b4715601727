using System.Runtime.InteropServices;

namespace Qorvanguard.Engine.Tests;

/// <summary>
/// Memory a thread freed in the middle of its arena stays resident until it is trimmed: a burst of small native
/// blocks freed behind one still in use (so the arena's end cannot shrink) is given back by the trim.
/// </summary>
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
}
