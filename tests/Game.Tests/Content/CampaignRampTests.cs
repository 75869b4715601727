using System.Text.Json;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Tests.Content;

/// <summary>
/// The campaign's ramp: each adventure's fights rate within the range its campaign inputs give it, rising from
/// mission to mission, whether the generator wrote them or they were written by hand. The first territory's last
/// missions once rated 37 to 60, above the second territory's, and met a new player's fighters with "Fight anyway?".
/// </summary>
public class CampaignRampTests : Qorvanguard.Game.Tests.Rewards.GameTablesFixture
{
    public static TheoryData<int> Adventures() => [.. Enumerable.Range(0, 8)];

    [Theory]
    [MemberData(nameof(Adventures))]
    public void An_adventures_fights_rate_within_its_range_and_rise_from_mission_to_mission(int adventure)
    {
        using var source = JsonDocument.Parse(File.ReadAllText(Path.Combine(TextKeyTests.RepositoryRoot(), "content", "source", "adventures.json")));
        var inputs = source.RootElement.GetProperty("adventures")[adventure];
        int low = inputs.GetProperty("rating")[0].GetInt32(), high = inputs.GetProperty("rating")[1].GetInt32();
        int missions = inputs.GetProperty("missions").GetInt32();
        var broke = new List<string>();
        int before = 0;
        for (int m = 0; m < missions; m++)
        {
            var mission = BalanceData.Adventures!.GetMissionData(adventure, m)!;
            var ratings = mission.Scenarios!.Select(s => s.GetInfo(eDifficulty.EASY).CombatRating).ToList();
            // The generator rates a mission's earlier fights a little below its last (2 a fight, at most 3 fights).
            if (ratings.Min() < low - 4 || ratings.Max() > high) broke.Add($"mission {m + 1} rates {ratings.Min()} to {ratings.Max()}, outside {low} to {high}");
            if (ratings.Max() < before) broke.Add($"mission {m + 1} rates {ratings.Max()}, below the mission before it ({before})");
            before = ratings.Max();
        }
        Assert.True(broke.Count == 0, string.Join("; ", broke));
    }
}
