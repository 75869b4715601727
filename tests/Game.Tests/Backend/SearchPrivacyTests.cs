/*
 * Searches for a freshly created profile through NBUser.Search and checks what the result reveals.
 * Each test creates the profile, searches under a new tag, awaits that tag's events and then reads
 * the arguments of the last one. A whole private value finds the profile and shows that value
 * alone, while a partial or range query on a private attribute is refused.
 */
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>A profile search finds identities by their whole value only and shows no private value it was not given.</summary>
[Trait("Category", "BackendCore")]
public sealed class SearchPrivacyTests : BackendClientTest
{
    [Theory]
    // query name, query value, found, private attributes shown
    [InlineData("device_id", "dev-ann-1", true, new[] { "device_id" })]
    [InlineData("username", "annsearch", true, new string[0])]
    [InlineData("fbid", "fb-991", true, new[] { "fbid" })]
    public void Results_show_only_the_private_values_the_query_named(string name, string value, bool found, string[] shown)
    {
        Created("username", "annsearch", ("device_id", "dev-ann-1"), ("email", "ann@example.org"), ("fbid", "fb-991"), ("first_name", "Ann"));
        var tag = NewTag();
        NBUser.Search(new Dictionary<string, string> { [name] = value }, null, tag);
        Assert.Equal(["OnProfileSearchCompleted"], Await(tag));
        var users = (List<NBUser>)Events.Last("OnProfileSearchCompleted")[0]!;
        Assert.Equal(found, users.Count == 1);
        var attribs = users[0].attribs;
        Assert.Equal("Ann", attribs["first_name"]);
        // Where keeps the order of this array, so a case that shows several names must list them
        // in the same order. The username case expects none of the three, as it names no private
        // value.
        Assert.Equal(shown, new[] { "device_id", "email", "fbid" }.Where(attribs.ContainsKey));
    }

    [Theory]
    [InlineData("device_id", "~=dev")]
    [InlineData("email", ">=a")]
    [InlineData("fbid", "~=fb")]
    public void Private_attributes_are_not_searched_by_a_part_or_a_range(string name, string query)
    {
        Created("username", "bensearch", ("device_id", "dev-ben-1"), ("email", "ben@example.org"), ("fbid", "fb-992"));
        var tag = NewTag();
        NBUser.Search(new Dictionary<string, string> { [name] = query }, null, tag);
        // The query itself is refused, so the test expects the failure event and not an empty
        // result list.
        Assert.Equal(["OnProfileSearchFailed"], Await(tag));
        Assert.Equal("E_BAD_REQUEST", ((NBException)Events.Last("OnProfileSearchFailed")[0]!).err_str);
    }
}
