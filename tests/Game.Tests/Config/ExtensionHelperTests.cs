/*
 * Pins down the helpers that turn cell text and bracketed meta text into values, records and
 * types, and back again. The simple readers answer a default for text they cannot read, whereas
 * the reflective SetFieldValue throws. Meta text is split into groups, which Initialize reads into
 * one record and Construct into a list, and ToMeta writes the same form back. Type names resolve
 * through the registry that the base class fills, and the elapsed-time test replaces the shared
 * clock.
 */
using System.Diagnostics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config;
using Qorvanguard.Game.Config.Extensions;
using static Qorvanguard.Game.Tests.Config.Fixtures;

namespace Qorvanguard.Game.Tests.Config;

public class ExtensionHelperTests : ConfigTestBase
{
    /// <summary>
    /// A trailing minus and parentheses both mean negative: 2.5- gives -2.5 and (3) gives -3. Null
    /// and text that is no number give 0, so a caller cannot tell them from a real zero.
    /// </summary>
    [Theory]
    [InlineData("1,234.5", 1234.5f)]
    [InlineData("1.5e2", 150f)]
    [InlineData(" -2.5 ", -2.5f)]
    [InlineData("2.5-", -2.5f)]
    [InlineData("(3)", -3f)]
    [InlineData("abc", 0f)]
    [InlineData(null, 0f)]
    public void ToFloat_reads_the_invariant_forms(string? text, float expected) => Assert.Equal(expected, text.ToFloat());

    /// <summary>
    /// A fraction is not cut down: 4.2 gives 0, not 4. The value 99999999999 exceeds the int limit
    /// of 2147483647 and also gives 0 instead of wrapping or throwing.
    /// </summary>
    [Theory]
    [InlineData(" 42 ", 42)]
    [InlineData("-7", -7)]
    [InlineData("4.2", 0)]
    [InlineData("99999999999", 0)]
    [InlineData(null, 0)]
    public void ToInt_reads_whole_numbers_only(string? text, int expected) => Assert.Equal(expected, text.ToInt());

    /// <summary>
    /// Outer blanks are ignored. Other words such as yes, and null, count as false without an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(" TRUE ", true)]
    [InlineData("false", false)]
    [InlineData("yes", false)]
    [InlineData(null, false)]
    public void ToBool_reads_true_and_false_in_any_case(string? text, bool expected) => Assert.Equal(expected, text.ToBool());

    /// <summary>
    /// A trailing separator yields a last empty piece, yet wholly empty text yields no pieces,
    /// where string.Split would give one. Reading past the end answers empty text, while a negative
    /// index throws. GetTruncated drops the first piece and its separator, so a:b:c leaves b:c.
    /// </summary>
    [Fact]
    public void Components_keep_empty_pieces_and_answer_empty_past_the_end()
    {
        Assert.Equal(["a", "b", ""], "a;b;".GetComponents(';'));
        Assert.Empty("".GetComponents(';'));
        Assert.Equal("", "a;b".GetComponent(5, ';'));
        Assert.True("a,,b".hasComponent("", ','));
        Assert.Throws<ArgumentOutOfRangeException>(() => "a".GetComponent(-1, ';'));
        Assert.Equal("b:c", "a:b:c".GetTruncated(':'));
    }

    /// <summary>
    /// Both bounds count, so 5 lies in 5 to 5. Swapped bounds are not put in order: 5 is not found
    /// in 6 to 4.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5, true)]
    [InlineData(5, 6, 4, false)]
    [InlineData(4, 5, 9, false)]
    public void InRange_is_inclusive(int v, int min, int max, bool expected) => Assert.Equal(expected, v.InRange(min, max));

    /// <summary>
    /// Ordered comparisons with NaN are false, so even the widest float range excludes it.
    /// </summary>
    [Fact]
    public void InRange_of_NaN_is_false() => Assert.False(float.NaN.InRange(float.MinValue, float.MaxValue));

    /// <summary>
    /// The index picks a group, and text without brackets counts as the single group 0. Index 1
    /// therefore finds nothing, and the false tells a caller to stop.
    /// </summary>
    [Fact]
    public void Initialize_sets_members_from_one_group_and_answers_false_past_the_groups()
    {
        var r = new OfferRecord();
        Assert.True(r.Initialize("count:5;name:Pack", 0, ";", ':'));
        Assert.Equal(5, r.count);
        Assert.Equal("Pack", r.name);
        Assert.False(new OfferRecord().Initialize("count:5;name:Pack", 1, ";", ':'));
    }

    /// <summary>
    /// The bad count stays at 0 and costs one warning, while the name after it is still set. A
    /// result of true therefore does not mean that every entry was read.
    /// </summary>
    [Fact]
    public void Initialize_logs_a_bad_entry_and_goes_on()
    {
        using var log = EngineLog.Capture();
        var r = new OfferRecord();
        // The two Replace calls turn this into [count:abc;name:Pack] before it is read.
        Assert.True(r.Initialize("[count:abc,name=Pack]".Replace(',', ';').Replace('=', ':'), 0, ";", ':'));
        Assert.Equal("Pack", r.name);
        Assert.Equal(0, r.count);
        Assert.Equal(1, Warnings(log));
    }

    /// <summary>
    /// The first group updates the element already present, changing count from 9 to 1 but keeping
    /// the name, which the text does not mention. The other two groups become new elements.
    /// </summary>
    [Fact]
    public void Construct_updates_existing_elements_and_appends_the_rest()
    {
        var list = new List<OfferRecord> { new() { count = 9, name = "keep" } };
        list.Construct("[count:1][count:2][count:3]", 0, ";", ':');
        Assert.Equal([1, 2, 3], list.Select(x => x.count));
        Assert.Equal("keep", list[0].name);
    }

    [Theory]
    [InlineData(";", ':')]
    [InlineData(",", '=')]
    public void Meta_text_round_trips_in_both_dialects(string separator, char delimiter)
    {
        var source = new OfferRecord { count = 3, name = "Gold Pack", price = 1.5f, kind = eStatus.DONE, active = true };
        var meta = source.ToMeta(separator, delimiter);
        // Entries follow the declaration order of the fields, with enums by name and the float
        // with a point. The non-public hidden appears because it is marked, even at its default 0.
        Assert.Equal($"[count{delimiter}3{separator}name{delimiter}Gold Pack{separator}price{delimiter}1.5{separator}kind{delimiter}DONE{separator}active{delimiter}True{separator}hidden{delimiter}0]", meta);
        var copy = new OfferRecord();
        Assert.True(copy.Initialize(meta, 0, separator, delimiter));
        Assert.Equal((3, "Gold Pack", 1.5f, eStatus.DONE, true), (copy.count, copy.name, copy.price, copy.kind, copy.active));
    }

    /// <summary>
    /// Zeros and false are written but an empty name is not, so reading this text into a record
    /// already in use would leave its old name in place.
    /// </summary>
    [Fact]
    public void ToMeta_leaves_out_empty_texts_and_joins_sequences()
    {
        var a = new OfferRecord { count = 1 };
        Assert.Equal("[count:1;price:0;kind:LOCKED;active:False;hidden:0]", a.ToMeta(";", ':'));
        var two = new[] { new OfferRecord { count = 1, name = "a" }, new OfferRecord { count = 2, name = "b" } };
        var meta = two.ToMeta(";", ':');
        var back = new List<OfferRecord>();
        back.Construct(meta, 0, ";", ':');
        Assert.Equal(["a", "b"], back.Select(x => x.name));
    }

    /// <summary>
    /// The mark on hidden opens it to both reading and writing, while the unmarked private field
    /// untouched stays out of the text.
    /// </summary>
    [Fact]
    public void Meta_writers_include_marked_non_public_fields()
    {
        var r = new OfferRecord();
        r.Initialize("hidden:4", 0, ";", ':');
        Assert.Equal(4, r.Hidden);
        Assert.Contains("hidden:4", r.ToMeta(";", ':'));
        Assert.DoesNotContain("untouched", r.ToMeta(";", ':'));
    }

    /// <summary>
    /// Values come in the order of the given names, with OPEN as 1. The separator also follows the
    /// last record, so splitting on it yields an empty final piece.
    /// </summary>
    [Fact]
    public void ToRAW_gives_enum_numbers_and_ends_sequences_with_the_separator()
    {
        var two = new[] { new OfferRecord { count = 1, kind = eStatus.OPEN }, new OfferRecord { count = 2 } };
        Assert.Equal("1|1!2|0!", two.ToRAW("!", '|', ["count", "kind"]));
    }

    /// <summary>
    /// An unclosed bracket before a long run of letters can make a backtracking pattern slow down
    /// steeply with length; the one-second limit catches that.
    /// </summary>
    [Fact]
    public void Unclosed_meta_text_is_read_in_linear_time()
    {
        var text = "[" + new string('a', 5000) + "[x";
        var sw = Stopwatch.StartNew();
        var groups = text.GetSimplifiedGroups(stringExtension.MetaPattern(";"));
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(1));
        // The group starts at the last opening bracket, so the long run before it is dropped, and
        // x counts although nothing closes it.
        Assert.Equal(["x"], Assert.Single(groups));
        Assert.Equal(2, "[a:1][b:2]".GetSimplifiedGroups(stringExtension.MetaPattern(";")).Count);
        Assert.Empty(Assert.Single("[]".GetSimplifiedGroups(stringExtension.MetaPattern(";"))));
    }

    /// <summary>
    /// Enum names match in any case, a number given to a text member becomes text, and an unknown
    /// member name is ignored. Unreadable text and null for an int throw, unlike in Initialize,
    /// which logs a bad entry and goes on.
    /// </summary>
    [Fact]
    public void SetFieldValue_converts_in_the_invariant_culture()
    {
        var r = new OfferRecord();
        r.SetFieldValue("count", "5");
        r.SetFieldValue("price", "2.5");
        r.SetFieldValue("kind", "open");
        r.SetFieldValue("name", 12);
        r.SetFieldValue("nothing", "x");
        Assert.Equal((5, 2.5f, eStatus.OPEN, "12"), (r.count, r.price, r.kind, r.name));
        Assert.Throws<ArgumentException>(() => r.SetFieldValue("count", "abc"));
        Assert.Throws<ArgumentNullException>(() => r.SetFieldValue("count", null));
    }

    /// <summary>
    /// The value 59.9996 is rounded up before it is split, which gives a full minute. Days appear
    /// from 86400 seconds on: 93784 is 86400 + 7200 + 180 + 4, hence 01:02:03:04. A negative
    /// duration carries its sign in each part.
    /// </summary>
    [Theory]
    [InlineData(59.9996, "00:01:00")]
    [InlineData(3725, "01:02:05")]
    [InlineData(93784, "01:02:03:04")]
    [InlineData(86400, "01:00:00:00")]
    [InlineData(-3725, "-01:-02:-05")]
    public void ToTime_formats_durations(double secs, string expected) => Assert.Equal(expected, secs.ToTime());

    /// <summary>
    /// Two weights of 50 give running sums of 50 and 100. A roll of 49 is below the first sum and
    /// picks first; a roll of 50 is not, so it moves on to second.
    /// </summary>
    [Fact]
    public void Weighted_choice_switches_at_the_running_sum()
    {
        var items = new List<string> { "first", "second" };
        for (int r = 1; r <= 49; r++) Assert.Equal("first", IEnumeratorExtension.PickWeighted(items, _ => 50f, r));
        for (int r = 50; r <= 99; r++) Assert.Equal("second", IEnumeratorExtension.PickWeighted(items, _ => 50f, r));
        // These weights add up to only 2, so a roll of 99 runs past them and falls to the last
        // item.
        Assert.Equal("second", IEnumeratorExtension.PickWeighted(items, _ => 1f, 99));
    }

    /// <summary>
    /// Generators with equal seeds must give the same 20 picks, which shows that the draw comes
    /// from the one passed in. An empty list answers the type's default, 0 for int, and a limit of
    /// 0 throws.
    /// </summary>
    [Fact]
    public void Weighted_choice_draws_from_the_injected_source()
    {
        var items = Enumerable.Range(0, 10).ToList();
        var rngA = new Random(7);
        var rngB = new Random(7);
        var first = Enumerable.Range(0, 20).Select(_ => items.Random(x => 10f, 100, rngA)).ToList();
        var second = Enumerable.Range(0, 20).Select(_ => items.Random(x => 10f, 100, rngB)).ToList();
        Assert.Equal(first, second);
        Assert.True(first.Distinct().Count() > 1);
        Assert.Equal(0, new List<int>().Random(x => 1f, 100, rngA));
        Assert.Throws<ArgumentOutOfRangeException>(() => items.Random(x => 1f, 0, rngA));
    }

    /// <summary>
    /// Only the registry is consulted, so even a framework type such as System.IO.File gives null.
    /// A type can also be registered under an alias, as Offer is here.
    /// </summary>
    [Fact]
    public void Types_resolve_only_when_registered()
    {
        Assert.Null(typeof(Unregistered).FullName.ToType());
        Assert.Null("System.IO.File".ToType());
        Assert.Null("".ToType());
        Assert.Equal(typeof(OfferRecord), typeof(OfferRecord).FullName.ToType());
        TypeRegistry.Register("Offer", typeof(Unregistered));
        Assert.Equal(typeof(Unregistered), "Offer".ToType());
        Assert.Equal(typeof(List<OfferRecord>), typeof(OfferRecord).FullName!.ToGenericType(typeof(List<>)));
    }

    /// <summary>
    /// A list that already has the wanted type comes back as the same object, so changes to the
    /// result reach the source. Text is left whole, although a string is itself a sequence of
    /// characters.
    /// </summary>
    [Fact]
    public void Cast_turns_sequences_into_the_wanted_collection()
    {
        var list = new List<int> { 1, 2 };
        Assert.Same(list, list.Cast(typeof(List<int>)));
        Assert.Equal([1, 2], (int[])list.Cast(typeof(int[]))!);
        Assert.Equal([1, 2], (HashSet<int>)list.Cast(typeof(HashSet<int>))!);
        Assert.Equal("abc", "abc".Cast(typeof(List<char>)));
    }

    /// <summary>
    /// Separate objects with equal members hash alike, list contents included, so editing a list in
    /// place changes the hash.
    /// </summary>
    [Fact]
    public void Hash_follows_member_values()
    {
        var a = new CounterState { opened = 2, history = [1] };
        var b = new CounterState { opened = 2, history = [1] };
        Assert.Equal(a.GetHash<System.Security.Cryptography.MD5>(), b.GetHash<System.Security.Cryptography.MD5>());
        b.history.Add(3);
        Assert.NotEqual(a.GetHash<System.Security.Cryptography.MD5>(), b.GetHash<System.Security.Cryptography.MD5>());
    }

    /// <summary>
    /// The walk from deep goes up to b, which sits directly under root, and answers b's index 1.
    /// The root has no such ancestor and gives -1.
    /// </summary>
    [Fact]
    public void Child_index_walks_up_to_the_root()
    {
        var root = new GameObject("root");
        var a = new GameObject("a"); a.Transform.SetParent(root.Transform);
        var b = new GameObject("b"); b.Transform.SetParent(root.Transform);
        var deep = new GameObject("deep"); deep.Transform.SetParent(b.Transform);
        Assert.Equal(1, deep.Transform.GetChildIndex(root.Transform));
        Assert.Equal(0, a.Transform.GetChildIndex(root.Transform));
        Assert.Equal(-1, root.Transform.GetChildIndex(root.Transform));
    }

    /// <summary>
    /// The last hex pair is alpha, 80 being 128, and unreadable colour text gives white. A missing
    /// third vector number becomes 0, so 1 2.5 is written back as 1 2.5 0.
    /// </summary>
    [Fact]
    public void Colours_and_vectors_read_their_cell_forms()
    {
        Assert.Equal(new Color(255, 0, 0, 128), "#FF000080".ToColor());
        Assert.Equal(new Color(0, 0, 255), "blue".ToColor());
        Assert.Equal(Color.White, "#nothex".ToColor());
        Assert.Equal("#FF000080", new Color(255, 0, 0, 128).ToHex());
        Assert.Equal(new System.Numerics.Vector3(1, 2.5f, 0), "1 2.5".ToVector());
        Assert.Equal("1 2.5 0", new System.Numerics.Vector3(1, 2.5f, 0).ToStringVector());
    }

    /// <summary>
    /// The given time is subtracted from now, so a moment 5 seconds ahead gives -5. Unreadable text
    /// gives 0, just as the present moment does.
    /// </summary>
    [Fact]
    public void Seconds_passed_use_the_injected_clock()
    {
        var now = new DateTime(2024, 5, 1, 12, 0, 0);
        WallClock.Now = () => now;
        Assert.Equal(90, stringExtension.ToTimeText(now.AddSeconds(-90)).GetSecondsPased());
        Assert.Equal(-5, stringExtension.ToTimeText(now.AddSeconds(5)).GetSecondsPased());
        Assert.Equal(0, "not a time".GetSecondsPased());
    }
}
