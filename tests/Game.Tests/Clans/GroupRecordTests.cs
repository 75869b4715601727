/*
 * Checks how clan and faction records read the service's JSON, with neither server nor engine. Obj
 * parses a JSON text into the dictionary that constructors and update take, and the tests then
 * compare the record's fields. An update is all or nothing: a bad part throws FormatException and
 * leaves the earlier values in place. Absent, null and empty values mean different things for
 * different fields, and the tests pin these differences down.
 */
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Tests.Clans;

/// <summary>Clan and faction records: the id forms, the update rules, owner flags and role, scores and wallet.</summary>
[Trait("Category", "Clans")]
public sealed class GroupRecordTests
{
    /// <summary>
    /// The form ids are written back in: lower case, without hyphens or brackets.
    /// </summary>
    const string Digits = "123456789abc4def8123456789abcdef";

    /// <summary>
    /// The text must be a JSON object; an array or a number at the top would fail in the cast.
    /// </summary>
    static Dictionary<string, object?> Obj(string json) => (Dictionary<string, object?>)NBJson.Deserialize(json)!;

    /// <summary>
    /// The spellings differ in hyphens, braces, parentheses and letter case and name one id, so all
    /// must come back as Digits.
    /// </summary>
    [Theory]
    [InlineData("12345678-9ABC-4DEF-8123-456789ABCDEF")]
    [InlineData("{12345678-9abc-4def-8123-456789abcdef}")]
    [InlineData("(12345678-9ABC-4DEF-8123-456789ABCDEF)")]
    [InlineData("123456789ABC4DEF8123456789ABCDEF")]
    [InlineData(Digits)]
    public void Every_standard_id_form_writes_back_as_the_32_digits(string text)
    {
        Assert.Equal(Digits, new NBClan(text).IdToString());
        Assert.Equal(Digits, new NBFaction(text).IdToString());
        // The id inside a JSON object accepts the same spellings as the constructor's text.
        Assert.Equal(Digits, new NBClan(Obj("{\"id\":\"" + text + "\"}")).IdToString());
    }

    /// <summary>
    /// Stricter than Guid.Parse, which reads the 0x form and ignores a leading space. The others
    /// hold a letter that is no hex digit, an unpaired brace and too few digits.
    /// </summary>
    [Theory]
    [InlineData("{0x12345678,0x9abc,0x4def,{0x81,0x23,0x45,0x67,0x89,0xab,0xcd,0xef}}")]
    [InlineData("12345678-9abc-4def-8123-456789abcdeg")]
    [InlineData("12345678-9abc-4def-8123-456789abcdef}")]
    [InlineData(" 123456789abc4def8123456789abcdef")]
    [InlineData("11")]
    public void Other_id_texts_are_refused_and_leave_the_record_untouched(string text)
    {
        Assert.Throws<FormatException>(() => new NBClan(text));
        var clan = new NBClan(Obj("{\"id\":\"" + Digits + "\",\"name\":\"Ash\"}"));
        // The valid name "Other" travels with the bad id; that "Ash" survives shows the id is
        // judged before any field is kept.
        Assert.Throws<FormatException>(() => clan.update(Obj("{\"id\":\"" + text.Replace("\"", "") + "\",\"name\":\"Other\"}")));
        Assert.Equal((Digits, "Ash"), (clan.IdToString(), clan.name));
    }

    [Fact]
    public void An_empty_group_has_the_zero_id_and_scores_but_no_wallet()
    {
        foreach (NBUserGroup g in (NBUserGroup[])[new NBClan(), new NBFaction()])
        {
            Assert.Equal(new string('0', 32), g.IdToString());
            // The scores exist from the start and point back to their group, whereas the wallet
            // stays null until data for one arrives.
            Assert.Same(g, g.scores.parent);
            Assert.Null(g.wallet);
            Assert.False(g.npc);
        }
        Assert.Equal(("clan", "faction"), (new NBClan().GroupType, new NBFaction().GroupType));
        // Comparing the full Message matters: an ArgumentException given a parameter name would
        // append it to the text.
        Assert.Equal("clan id cannot be null/empty", Assert.Throws<ArgumentException>(() => new NBClan("")).Message);
        // The cast picks the constructor that takes an id text; a bare null would also fit the
        // ones taking a dictionary or a user.
        Assert.Equal("clan id cannot be null/empty", Assert.Throws<ArgumentException>(() => new NBClan((string?)null)).Message);
        Assert.Equal("faction id cannot be null/empty", Assert.Throws<ArgumentException>(() => new NBFaction("")).Message);
    }

    /// <summary>
    /// One record goes through several updates, so later expectations rest on what earlier ones
    /// left in place.
    /// </summary>
    [Fact]
    public void Updates_clear_texts_on_null_keep_credits_on_null_and_replace_attributes_whole()
    {
        var clan = new NBClan(Obj("{\"id\":\"" + Digits + "\",\"name\":\"Ash\",\"description\":\"d\",\"join_credits\":\"5 gold\"," +
                                  "\"attributes\":{\"a\":1,\"b\":\"x\"},\"member_count\":4,\"max_member_count\":30,\"npc\":true}"));
        Assert.Equal(("Ash", "5 gold", 4UL, 30UL, true), (clan.name, clan.join_credits, clan.member_count, clan.max_member_count, clan.npc));
        Assert.Equal(["a", "b"], clan.attributes.Keys);

        // Absent keys keep their fields; null clears a display text but keeps a credit text.
        clan.update(Obj("{\"id\":\"" + Digits + "\",\"name\":null,\"join_credits\":null}"));
        Assert.Equal(((string?)null, "d", "5 gold", 4UL, true), (clan.name, clan.description, clan.join_credits, clan.member_count, clan.npc));
        Assert.Equal(2, clan.attributes.Count);

        // Attributes are swapped, not merged: a and b vanish and c is left. An empty object
        // therefore clears them, while leaving the key out keeps them.
        clan.update(Obj("{\"id\":\"" + Digits + "\",\"attributes\":{\"c\":[1]}}"));
        Assert.Equal(["c"], clan.attributes.Keys);
        clan.update(Obj("{\"id\":\"" + Digits + "\",\"attributes\":{}}"));
        Assert.Empty(clan.attributes);
    }

    /// <summary>
    /// Apart from the first two cases, which lack a usable id, each has a valid id, the name "New"
    /// and one faulty part. A part applied too early would show as a changed name or id.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"New\"}")]
    [InlineData("{\"id\":7,\"name\":\"New\"}")]
    [InlineData("{\"id\":\"$ID\",\"name\":\"New\",\"description\":5}")]
    [InlineData("{\"id\":\"$ID\",\"name\":\"New\",\"attributes\":[1]}")]
    [InlineData("{\"id\":\"$ID\",\"name\":\"New\",\"attributes\":null}")]
    [InlineData("{\"id\":\"$ID\",\"name\":\"New\",\"member_count\":\"4\"}")]
    [InlineData("{\"id\":\"$ID\",\"name\":\"New\",\"member_count\":-1}")]
    [InlineData("{\"id\":\"$ID\",\"name\":\"New\",\"owner\":\"ann\"}")]
    [InlineData("{\"id\":\"$ID\",\"name\":\"New\",\"npc\":\"true\"}")]
    [InlineData("{\"id\":\"$ID\",\"name\":\"New\",\"profile_scores\":{\"rank\":\"3\"}}")]
    [InlineData("{\"id\":\"$ID\",\"name\":\"New\",\"wallet\":{\"currencies\":{\"gold\":\"3\"}}}")]
    [InlineData("{\"id\":\"$ID\",\"name\":\"New\",\"role\":{\"name\":\"owner\",\"description\":\"d\",\"perms\":[]}}")]
    [InlineData("{\"id\":\"$ID\",\"name\":\"New\",\"role\":{\"name\":\"owner\",\"description\":\"d\",\"perms\":[1],\"conditions\":{}}}")]
    public void A_bad_clan_object_fails_and_changes_nothing(string json)
    {
        // The clan needs a local member here, because the role is not read without one and the two
        // bad role cases would then pass unnoticed.
        var clan = new NBClan(Digits, new NBUser("username", "ann"));
        clan.update(Obj("{\"id\":\"" + Digits + "\",\"name\":\"Old\",\"member_count\":2,\"profile_scores\":{\"rank\":1.5}}"));
        // The id put in for $ID is valid but differs from Digits, so the comparison below would
        // also reveal an id taken over before the failure.
        Assert.Throws<FormatException>(() => clan.update(Obj(json.Replace("$ID", "0f8fad5b-d9cb-469f-a165-70867728950e"))));
        Assert.Equal((Digits, "Old", 2UL, 1.5), (clan.IdToString(), clan.name, clan.member_count, clan.scores.scores["rank"]));
        Assert.Null(clan.wallet);
        Assert.Equal("", clan.member_role.name);
    }

    [Fact]
    public void Owner_flags_are_all_set_and_only_a_true_text_counts()
    {
        var clan = new NBClan(Obj("{\"id\":\"" + Digits + "\",\"owner\":{\"is_bot\":\"TRUE\",\"deleted\":\"yes\",\"attribs\":{\"username\":\"ann\"}}}"));
        var owner = clan.owner!;
        // "TRUE" counts whatever its case, "yes" is false and the missing flag is false too, not
        // null.
        Assert.Equal(((bool?)true, (bool?)false, (bool?)false), (owner.is_bot, owner.deleted, owner.locked));
        Assert.Equal("ann", owner.attribs["username"]);
        Assert.Null(owner.mode);
        clan.update(Obj("{\"id\":\"" + Digits + "\",\"owner\":{\"locked\":true}}"));
        // A new owner object replaces the old one outright: is_bot falls back to false and the
        // username is gone. Here the flag is a JSON boolean, which counts as well as the text.
        Assert.NotSame(owner, clan.owner);
        Assert.Equal(((bool?)false, (bool?)true), (clan.owner!.is_bot, clan.owner.locked));
        Assert.False(clan.owner.attribs.ContainsKey("username"));
    }

    [Fact]
    public void The_role_is_read_only_while_the_local_member_is_set_and_is_copied_by_value()
    {
        const string withRole = "{\"id\":\"" + Digits + "\",\"role\":{\"name\":\"co-leader\",\"description\":\"helps\",\"perms\":[\"invite\",\"remove\"],\"conditions\":{\"min\":\"3\"}}}";
        var stranger = new NBClan(Obj(withRole));
        // The same object that gives a role further down leaves it blank here, since this clan was
        // made without a local member.
        Assert.Equal("", stranger.member_role.name);

        var own = new NBClan(new NBUser("username", "ann"));
        own.update(Obj(withRole));
        Assert.Equal(("co-leader", "helps"), (own.member_role.name, own.member_role.description));
        Assert.Equal(["invite", "remove"], own.member_role.perms);
        Assert.Equal("3", own.member_role.conditions!["min"]);
        // Taken before the next update to show that it is independent: it still reads "co-leader"
        // when the record has moved on to "member".
        var copy = own.member_role;
        own.update(Obj("{\"id\":\"" + Digits + "\",\"role\":{\"name\":\"member\",\"description\":\"\",\"perms\":[],\"conditions\":{}}}"));
        Assert.Equal(("co-leader", "member"), (copy.name, own.member_role.name));
        // Without "role" the role held stays.
        own.update(Obj("{\"id\":\"" + Digits + "\"}"));
        Assert.Equal("member", own.member_role.name);
    }

    /// <summary>
    /// Unlike a clan, a faction cannot be updated without member_count and geo_auto_allocate, and
    /// the flag must be a JSON boolean; the text "true", good enough for an owner flag, is refused.
    /// </summary>
    [Fact]
    public void A_faction_needs_its_count_and_flag()
    {
        var f = new NBFaction(Obj("{\"id\":\"" + Digits + "\",\"name\":\"North\",\"member_count\":120,\"geo_auto_allocate\":true}"));
        Assert.Equal(("North", 120UL, true), (f.name, f.member_count, f.geo_auto_allocate));
        Assert.Throws<FormatException>(() => f.update(Obj("{\"id\":\"" + Digits + "\",\"name\":\"X\",\"geo_auto_allocate\":false}")));
        Assert.Throws<FormatException>(() => f.update(Obj("{\"id\":\"" + Digits + "\",\"name\":\"X\",\"member_count\":3}")));
        Assert.Throws<FormatException>(() => new NBFaction(Obj("{\"id\":\"" + Digits + "\",\"member_count\":3,\"geo_auto_allocate\":\"true\"}")));
        Assert.Equal(("North", 120UL, true), (f.name, f.member_count, f.geo_auto_allocate));
    }

    [Fact]
    public void The_group_wallet_replaces_its_currencies_and_scores_replace_whole()
    {
        var clan = new NBClan(Obj("{\"id\":\"" + Digits + "\",\"wallet\":{\"currencies\":{\"a\":1.5,\"c\":2.0}},\"profile_scores\":{\"rank\":3.0,\"x1\":4}}"));
        var wallet = clan.wallet!;
        Assert.Same(clan, wallet.parent);
        // Amounts are read back as float, scores as double, even when the JSON number is whole, as
        // with x1.
        Assert.Equal(1.5f, wallet.get("a"));
        Assert.Equal(4.0, clan.scores.scores["x1"]);

        clan.update(Obj("{\"id\":\"" + Digits + "\",\"wallet\":{\"currencies\":{\"a\":5.0,\"b\":6.0}}}"));
        // The wallet object stays the same while its contents are replaced, so a caller may hold
        // on to it; c is gone because the new currencies did not list it.
        Assert.Same(wallet, clan.wallet);
        Assert.Equal(["a", "b"], wallet.currencies.Keys.Order());
        Assert.Throws<KeyNotFoundException>(() => wallet.get("c"));

        // Without a "currencies" key the wallet keeps its two entries; with an empty one it is
        // cleared.
        wallet.set(Obj("{\"other\":1}"));
        Assert.Equal(2, wallet.currencies.Count);
        wallet.set(Obj("{\"currencies\":{}}"));
        Assert.Empty(wallet.currencies);

        // A wallet or score object of null keeps what is held.
        clan.update(Obj("{\"id\":\"" + Digits + "\",\"wallet\":null,\"profile_scores\":null}"));
        Assert.Same(wallet, clan.wallet);
        Assert.Equal(2, clan.scores.scores.Count);
        // The scores object has no inner key: the dictionary itself is the set of scores, so an
        // empty one clears them at once.
        clan.scores.set(Obj("{}"));
        Assert.Empty(clan.scores.scores);
    }
}
