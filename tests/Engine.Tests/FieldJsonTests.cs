/*
 * Pins down which members of an object FieldJson writes, reads and overwrites, using UnitRecord as
 * the sample. ToJson and FromJson are checked apart and then as a round trip, while Overwrite is
 * checked on an object that already holds values. The rejected inputs are malformed text and a
 * root that is not an object.
 */
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests;

public sealed class FieldJsonTests
{
    [Fact]
    public void Writes_PublicAndTemplateFieldsOnly_EnumsAsNumbers()
    {
        var u = new UnitRecord { Name = "Scout", Rank = Rank.Sergeant, Armour = 5, Hidden = 8, Title = "t" };
        var json = FieldJson.ToJson(u);
        Assert.Contains("\"Name\":\"Scout\"", json);
        Assert.Contains("\"Rank\":1", json);
        Assert.Contains("\"armour\":5", json);
        Assert.DoesNotContain("hidden", json);
        Assert.DoesNotContain("Title", json);
        Assert.DoesNotContain("Scratch", json);
        Assert.DoesNotContain("Map", json);
        // With the name's value taken out, a remaining space could only come from formatting, so
        // this proves the default output is compact.
        Assert.DoesNotContain(" ", json.Replace("\"Scout\"", "", StringComparison.Ordinal));
    }

    [Fact]
    public void RoundTrip_KeepsTheFields()
    {
        var u = new UnitRecord { Name = "A", Hp = 7, Speed = 0.1f, Rank = Rank.Captain, Levels = [4, 5], Escort = new UnitRecord { Name = "B" }, Armour = 3 };
        // Uses the indented form, so the reader is also shown to accept whitespace between tokens.
        var back = FieldJson.FromJson<UnitRecord>(FieldJson.ToJson(u, pretty: true))!;
        Assert.Equal("A", back.Name);
        Assert.Equal(7, back.Hp);
        Assert.Equal(0.1f, back.Speed);
        Assert.Equal(Rank.Captain, back.Rank);
        Assert.Equal([4, 5], back.Levels);
        Assert.Equal("B", back.Escort!.Name);
        Assert.Equal(3, back.Armour);
    }

    [Fact]
    public void FromJson_IgnoresUnknownAndNonFormMembers()
    {
        var u = FieldJson.FromJson<UnitRecord>("""{ "Name": "X", "Unknown": 1, "Title": "no", "hidden": 1, "Scratch": 99 }""")!;
        Assert.Equal("X", u.Name);
        // Title, Hidden and Scratch keep the values a new UnitRecord starts with, though the text
        // names them.
        Assert.Equal("property", u.Title);
        Assert.Equal(9, u.Hidden);
        Assert.Equal(4, u.Scratch);
    }

    [Fact]
    public void FromJson_OfMalformedText_Throws_OfEmptyText_GivesNull()
    {
        // ThrowsAny also accepts subclasses, which the JSON reader throws for truncated text.
        // Blank text is not an error but gives null.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => FieldJson.FromJson<UnitRecord>("{ \"Hp\": "));
        Assert.Null(FieldJson.FromJson<UnitRecord>("  "));
    }

    [Fact]
    public void Overwrite_WritesPresentMembers_AndKeepsAbsentOnes()
    {
        var u = new UnitRecord { Name = "Keep", Hp = 1, Levels = [9], Armour = 6 };
        // Name, Levels and Armour are absent from the text and must keep the values set above, not
        // fall back to a new record's.
        FieldJson.Overwrite("""{ "Hp": 55, "Rank": 2, "Unknown": true }""", u);
        Assert.Equal("Keep", u.Name);
        Assert.Equal(55, u.Hp);
        Assert.Equal(Rank.Captain, u.Rank);
        Assert.Equal([9], u.Levels);
        Assert.Equal(6, u.Armour);
    }

    [Fact]
    public void Overwrite_OfANonObject_Throws()
    {
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => FieldJson.Overwrite("[1]", new UnitRecord()));
    }
}
