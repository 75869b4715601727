using System.Formats.Nrbf;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Tests.Platform;

public sealed class NrbfDictionaryFormatTests
{
    static Dictionary<string, object?> Sample() => new()
    {
        ["i"] = 5, ["b"] = true, ["f"] = 2.5f, ["l"] = 1L << 40, ["s"] = "Grüße", ["n"] = null, ["empty"] = "", ["d"] = 0.1,
    };

    [Fact]
    public void RoundTripKeepsEveryKindExactly()
    {
        var back = NrbfDictionaryFormat.Read(new MemoryStream(NrbfDictionaryFormat.Write(Sample())))!;
        Assert.Equal(Sample().Count, back.Count);
        foreach (var (k, v) in Sample())
        {
            Assert.Equal(v, back[k]);
            Assert.Equal(v?.GetType(), back[k]?.GetType());
        }
    }

    [Fact]
    public void WrittenGraphIsTheFormattersDictionaryShape()
    {
        var bytes = NrbfDictionaryFormat.Write(Sample());
        Assert.True(NrbfDecoder.StartsWithPayloadHeader(bytes));
        var root = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(new MemoryStream(bytes)));
        Assert.True(root.TypeNameMatches(typeof(Dictionary<string, object>)));
        Assert.Equal(["Version", "Comparer", "HashSize", "KeyValuePairs"], root.MemberNames);
        Assert.StartsWith("System.Collections.Generic.GenericEqualityComparer`1", root.GetClassRecord("Comparer")!.TypeName.FullName);
        Assert.Equal(8, root.GetArrayRecord("KeyValuePairs")!.Lengths[0]);
        Assert.Equal(11, bytes[^1]); // MessageEnd
    }

    [Fact]
    public void EmptyDictionaryRoundTrips()
    {
        Assert.Empty(NrbfDictionaryFormat.Read(new MemoryStream(NrbfDictionaryFormat.Write(new Dictionary<string, object?>())))!);
    }

    [Fact]
    public void BytesAfterTheEndRecordAreIgnored()
    {
        var bytes = NrbfDictionaryFormat.Write(new Dictionary<string, object?> { ["k"] = "v" }).Concat(new byte[] { 0x55, 0, 7, 11, 0xFF }).ToArray();
        Assert.Equal("v", NrbfDictionaryFormat.Read(new MemoryStream(bytes))!["k"]);
    }

    [Fact]
    public void OtherGraphsAreNotTakenForADictionary()
    {
        // A string-only payload: header, one BinaryObjectString root, end.
        var w = new MemoryStream();
        var bw = new BinaryWriter(w);
        bw.Write((byte)0); bw.Write(1); bw.Write(-1); bw.Write(1); bw.Write(0);
        bw.Write((byte)6); bw.Write(1); bw.Write("just text");
        bw.Write((byte)11);
        Assert.Null(NrbfDictionaryFormat.Read(new MemoryStream(w.ToArray())));
    }

    [Fact]
    public void ValuesOfOtherKindsAreRefusedOnWrite()
    {
        Assert.Throws<NotSupportedException>(() => NrbfDictionaryFormat.Write(new Dictionary<string, object?> { ["x"] = DateTime.Now }));
    }
}
