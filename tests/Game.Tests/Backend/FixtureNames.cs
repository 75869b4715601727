using Qorvanguard.StandIn.Nimbrel;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>The user names of the stand-in's fixture players and bots, from the fixtures the tests run with.</summary>
public static class FixtureNames
{
    public static string Fixture(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", name));

    public static readonly IReadOnlyList<VersusFixtures.Player> All =
        [.. VersusFixtures.Parse(Fixture(VersusFixtures.FixtureName)), .. ClanFixtures.Parse(Fixture(ClanFixtures.FixtureName)).Players];

    public static readonly IReadOnlySet<string> Players = All.Select(p => p.UserName).ToHashSet(StringComparer.Ordinal);
}
