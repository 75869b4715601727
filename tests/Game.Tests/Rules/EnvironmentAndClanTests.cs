/*
 * Checks the environment list and the clan rules, both held in memory and optionally replaced by
 * overlay text. Environment tests begin with Environments and cover lookup, the texture fallback
 * and list editing. Clan tests mostly begin with Reference, which fills the rules by calling
 * DefaultVaues, and then ask which card rarities a trophy count may request. The donation methods
 * pick a bucket by its MinMaxTrophy range and fall back to the first rule, so the order of
 * donationRequestSlots matters.
 */
using Qorvanguard.Game.Rules.Clans;
using Qorvanguard.Game.Rules.Environments;
using G = Qorvanguard.Game.Rules.Characters.CharacterStatData.GroupType;
using R = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Tests.Rules;

public class EnvironmentAndClanTests : OverlayFixture
{
    /// <summary>
    /// The first and third scenes differ only in letter case, which shows that the earlier entry
    /// wins. Bare_01 has no Texture, to reach the texture fallback.
    /// </summary>
    static EnvironmentDataList Environments() => new()
    {
        _environments =
        [
            new EnvironmentData("Ashfall_01", "k_ENV_A") { Texture = "Tex_Ashfall", Group = G.Ashborn },
            new EnvironmentData("Bare_01", "k_ENV_B") { Group = G.Ashborn },
            new EnvironmentData("ASHFALL_01", "second") { Texture = "Other", Group = G.Ironmaw },
        ],
    };

    [Fact]
    public void Environment_lookup_ignores_letter_case_and_answers_with_the_first_entry()
    {
        var e = Environments();
        Assert.Equal("k_ENV_A", e.GetEnvironment("ashFALL_01").Name);
        Assert.Equal("Tex_Ashfall", e.GetEnvironmentTexture("ASHFALL_01"));
        // An unknown scene yields a blank entry and not null, so callers can read its fields
        // without a check.
        var unknown = e.GetEnvironment("Nowhere_01");
        Assert.Equal("", unknown.Scene);
        Assert.Equal(G.NONE, unknown.Group);
        // ThePit_01 is the answer both for an unknown scene and for a known one without a texture.
        Assert.Equal("ThePit_01", e.GetEnvironmentTexture("Nowhere_01"));
        Assert.Equal("ThePit_01", e.GetEnvironmentTexture("Bare_01"));
        Assert.Equal(2, e.GetEnvironments(G.Ashborn).Count);
        Assert.Empty(e.GetEnvironments(G.Outcasts));
    }

    [Fact]
    public void Editing_operations()
    {
        var e = Environments();
        // An index of -1 appends, so the new entry lands at index 3 behind the three existing
        // ones.
        e.AddEnvironment(-1);
        Assert.Equal("NewScene", e.GetEnvironments()[^1].Scene);
        // The arguments are an index and an offset: 3 moved by -3 ends at 0. Removing index 0 then
        // brings Ashfall_01 back to the front.
        e.ShiftEnvironment(3, -3);
        Assert.Equal("NewScene", e.GetEnvironments()[0].Scene);
        e.RemoveEnvironment(0);
        Assert.Equal("Ashfall_01", e.GetEnvironments()[0].Scene);
        e.Init();
        Assert.Empty(e.GetEnvironments());
    }

    static ClanRulesDataList Reference()
    {
        var c = new ClanRulesDataList();
        c.DefaultVaues();
        return c;
    }

    [Fact]
    public void Reference_rules_and_the_bucket_end_excluded()
    {
        var c = Reference();
        Assert.Equal(1000, c.dataList.cost);
        Assert.Equal(30, c.dataList.createRules!.clanMaxMembers);
        Assert.Equal(2, c.GetDonationCount(R.COMMON, 150));
        Assert.Equal(1, c.GetDonationCount(R.RARE, 150));
        Assert.Equal(0, c.GetDonationCount(R.EPIC, 150));
        Assert.Equal([R.COMMON, R.RARE], c.GetAvailableRarityForDonationRequest(150));
        Assert.Equal([R.COMMON, R.RARE], c.GetAvailableRarityForDonationRequest(300)); // outside every bucket: the first rule
    }

    [Fact]
    public void Two_buckets_and_the_first_rule_as_fallback()
    {
        var c = Reference();
        // The new bucket starts at 300, where the first one ends. Since an end is excluded, 300
        // belongs only to this bucket, and epicCardlimit is the one limit set, so EPIC is the
        // whole answer.
        c.dataList.donationRequestSlots!.Add(new DonationRequestRule { slotID = "300-1000", MinMaxTrophy = new(300, 1000), epicCardlimit = 1 });
        Assert.Equal([R.EPIC], c.GetAvailableRarityForDonationRequest(300));
        // 5000 lies above both buckets; the answer comes from the first rule, not from the nearest
        // bucket.
        Assert.Equal([R.COMMON, R.RARE], c.GetAvailableRarityForDonationRequest(5000));
    }

    [Fact]
    public void Available_rarities_come_as_a_new_list_each_call()
    {
        var c = Reference();
        var first = c.GetAvailableRarityForDonationRequest(100);
        // Clearing the result must not reach the stored rules, or the next call would return fewer
        // than two rarities.
        first.Clear();
        Assert.Equal(2, c.GetAvailableRarityForDonationRequest(100).Count);
        // A limit of 0 removes the rarity from the answer; with both at 0 the list is empty, not
        // null.
        c.dataList.donationRequestSlots![0].commonCardlimit = 0;
        c.dataList.donationRequestSlots![0].rareCardlimit = 0;
        Assert.Empty(c.GetAvailableRarityForDonationRequest(100));
    }

    [Fact]
    public void An_overlay_replaces_the_rules_whole_and_a_missing_bucket_list_reads_as_empty()
    {
        var c = Reference();
        Overlays[ClanRulesDataList.AssetPath + ".txt"] = """{"cost":250,"costType":1}""";
        c.Load();
        Assert.Equal(250, c.dataList.cost);
        // createRules is absent from the overlay and becomes null instead of keeping the reference
        // values, while donatedCardExpiry falls back to its default of 8640.
        Assert.Null(c.dataList.createRules);
        Assert.Equal(8640, c.dataList.donatedCardExpiry);
        Assert.NotNull(c.dataList.donationRequestSlots);
        // With no buckets there is no first rule to fall back on, so the list is empty and the
        // count is 0.
        Assert.Empty(c.GetAvailableRarityForDonationRequest(100));
        Assert.Equal(0, c.GetDonationCount(R.COMMON, 100));
    }

    [Fact]
    public void An_overlay_reads_pairs_as_x_and_y()
    {
        var c = new ClanRulesDataList();
        // The one bucket spans 0 to 99999, so 1234 falls inside it. Its card limit is read under
        // the key legendryCardlimit, spelled exactly so.
        Overlays[ClanRulesDataList.AssetPath + ".txt"] = """{"createRules":{"clanNameCharLimit":{"x":4,"y":16}},"donationRequestSlots":[{"slotID":"all","MinMaxTrophy":{"x":0,"y":99999},"legendryCardlimit":1}]}""";
        c.Load();
        Assert.Equal(16f, c.dataList.createRules!.clanNameCharLimit.y);
        Assert.Equal([R.LEGENDARY], c.GetAvailableRarityForDonationRequest(1234));
    }
}
